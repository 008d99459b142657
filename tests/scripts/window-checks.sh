#!/usr/bin/env bash
# Checks of the window that only a real X display and real input show: a key tap and a click that go
# down and up between two frames, Esc in a run that must end by itself, a stop signal, a remembered
# window larger than the screen. Run by ./test.sh after the build (it needs DISPLAY and xdotool);
# prints one line per check and exits non-zero when any fails.
set -uo pipefail
cd "$(dirname "$0")/../.."

game=(dotnet src/Brewhouse.Desktop/bin/Release/net10.0/Brewhouse.dll)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

say() { echo "window-checks: $*" >&2; }
# Checks run in subshells too: a failure leaves a mark in the shared folder.
fail() { say "FAIL $1: $2"; touch "$work/failed"; }
pass() { say "ok   $1"; }

# Starts the game in the background with its own settings folder; sets pid and win (its window).
start() {
    local name=$1; shift
    mkdir -p "$work/$name"
    # The player's own settings and journal stay out of it: a brew in the journal adds a line to the
    # start screen and moves its buttons.
    BREWHOUSE_CONFIG_DIR="$work/$name" BREWHOUSE_DATA_DIR="$work/$name" "${game[@]}" "$@" >"$work/$name.out" 2>"$work/$name.err" &
    pid=$!
    win=""
    for _ in $(seq 1 200); do
        win=$(xdotool search --onlyvisible --pid "$pid" 2>/dev/null | head -n1)
        [ -n "$win" ] && break
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.05
    done
}

# A tap of zero length through the X server's test input (as a real keyboard arrives, unlike keys
# sent to a window, which raylib sees differently): the pointer on the window gives it the keys.
# (Two commands: chained after one that names the window, xdotool would send the key to that window.)
key() { xdotool mousemove --window "$win" 300 300; xdotool key "$1"; }

# Waits for the game to end by itself (at most a minute), sets rc.
finish() {
    local waited=0
    while kill -0 "$pid" 2>/dev/null && [ $waited -lt 600 ]; do sleep 0.1; waited=$((waited + 1)); done
    if kill -0 "$pid" 2>/dev/null; then kill -KILL "$pid"; wait "$pid" 2>/dev/null; rc=124; return; fi
    wait "$pid"; rc=$?
}

# A zero-length Enter on the start screen starts the normal run.
check_enter() {
    start enter --max-seconds 4 --trace
    sleep 1; key Return
    finish
    if [ $rc -eq 0 ] && grep -q ' station sanitation$' "$work/enter.out"; then pass "Enter tapped on the start screen starts the run"
    else fail "enter" "rc=$rc, no station line: $(head -c 300 "$work/enter.err")"; fi
}

# A click that goes down and up at once on the start screen's Stove button starts at the stove.
check_click() {
    start click --max-seconds 4 --trace
    xdotool mousemove --window "$win" 640 526; sleep 1; xdotool click 1
    finish
    if [ $rc -eq 0 ] && grep -q ' station stove$' "$work/click.out"; then pass "a click inside one frame presses a button"
    else fail "click" "rc=$rc, no stove line: $(head -c 300 "$work/click.err")"; fi
}

# A zero-length F11 toggles fullscreen, remembered in the settings.
check_f11() {
    start f11 --max-seconds 3
    sleep 1; key F11
    finish
    if [ $rc -eq 0 ] && grep -q '"fullscreen": true' "$work/f11/settings.json" 2>/dev/null; then pass "F11 tapped toggles fullscreen"
    else fail "f11" "rc=$rc, settings: $(tr -d '\n' <"$work/f11/settings.json" 2>/dev/null)"; fi
}

# Esc in a --max-seconds run does not pause it: the run ends by itself.
check_escape() {
    start escape --max-seconds 3
    # Held for a while, so that the press is seen however keys are read.
    sleep 1; xdotool mousemove --window "$win" 300 300; xdotool keydown Escape; sleep 0.3; xdotool keyup Escape
    finish
    if [ $rc -eq 0 ] && grep -q '^summary: ' "$work/escape.out"; then pass "Esc in a --max-seconds run leaves it to end by itself"
    else fail "escape" "rc=$rc (124: it never ended)"; fi
}

# SIGTERM ends the window run like closing it: the summary, the settings (muted with M) saved.
check_signal() {
    start signal --max-seconds 60
    sleep 1; key m; sleep 1
    kill -TERM "$pid"
    finish
    if [ $rc -eq 143 ] && grep -q '^summary: ' "$work/signal.out" && grep -q '"muted": true' "$work/signal/settings.json" 2>/dev/null; then
        pass "SIGTERM ends the window run with the summary and the settings saved"
    else fail "signal" "rc=$rc, summary: $(grep -c '^summary: ' "$work/signal.out"), settings: $(tr -d '\n' <"$work/signal/settings.json" 2>/dev/null)"; fi
}

# A remembered 8192x8192 window opens fitted to the screen, never at full size.
check_big_window() {
    mkdir -p "$work/big"
    echo '{"windowWidth": 8192, "windowHeight": 8192}' >"$work/big/settings.json"
    local screen_w
    screen_w=$(xdpyinfo 2>/dev/null | awk '/dimensions:/ { split($2, d, "x"); print d[1]; exit }')
    start big --max-seconds 1.5
    local peak=0
    while kill -0 "$pid" 2>/dev/null; do
        local hwm
        hwm=$(awk '/VmHWM/ { print $2 }' "/proc/$pid/status" 2>/dev/null)
        [ -n "$hwm" ] && [ "$hwm" -gt "$peak" ] && peak=$hwm
        sleep 0.05
    done
    finish
    local saved_w
    saved_w=$(grep -o '"windowWidth": [0-9]*' "$work/big/settings.json" | grep -o '[0-9]*$')
    # 8192x8192 at full size took 2.8 GB at its peak; fitted it stays near the usual quarter of that.
    if [ $rc -eq 0 ] && [ "$peak" -lt 1000000 ] && { [ -z "$screen_w" ] || [ "${saved_w:-99999}" -le "$screen_w" ]; }; then
        pass "a remembered 8192x8192 window opens at the screen's size (peak $((peak / 1024)) MB)"
    else fail "big window" "rc=$rc, peak ${peak} kB, saved width ${saved_w:-none} on a screen ${screen_w:-?} wide"; fi
}

if ! command -v xdotool >/dev/null 2>&1; then say "xdotool is missing: window checks skipped"; exit 0; fi
if [ -z "${DISPLAY:-}" ]; then say "no DISPLAY: window checks skipped"; exit 0; fi

# One at a time: the pointer and the keys go to whichever window is under the pointer.
check_click
check_enter
check_f11
check_escape
check_signal
check_big_window
[ ! -e "$work/failed" ]
