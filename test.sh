#!/usr/bin/env bash
# Builds and runs every test of the solution in Release.
# Works on a fresh Debian machine: installs what the window tests need (a virtual X server, xdotool)
# when it is missing, starts a virtual display when none is usable, builds the benchmarks (so a broken
# one fails here too), checks the code's layout (dotnet format whitespace), runs the tests and the
# window checks with real input (tests/scripts/window-checks.sh), then builds the linux packages and
# tries them (tools/check-package.sh; package.sh installs the native compiler's needs). Arguments go on to `dotnet test` (a filtered run skips the window checks and the
# packages). Returns non-zero when the build, a test, a check or the packages fail.
set -uo pipefail
cd "$(dirname "$0")"

log() { echo "test.sh: $*" >&2; }

if ! command -v dotnet >/dev/null 2>&1; then
    log "the .NET 10 SDK (dotnet) is not installed"
    exit 1
fi

# ---- packages: only what is missing -------------------------------------------------------------
missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
# The window checks' real input: key taps and clicks through the X server.
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
if [ ${#missing[@]} -gt 0 ]; then
    if ! command -v apt-get >/dev/null 2>&1; then
        log "missing ${missing[*]} and no apt-get to install them"
        exit 1
    fi
    sudo=()
    if [ "$(id -u)" -ne 0 ]; then
        if command -v sudo >/dev/null 2>&1; then sudo=(sudo); else log "missing ${missing[*]}; run as root to install them"; exit 1; fi
    fi
    log "installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    "${sudo[@]}" apt-get update -qq && "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
        || { log "could not install ${missing[*]}"; exit 1; }
fi

# ---- a display -----------------------------------------------------------------------------------
display_usable() {
    [ -n "${DISPLAY:-}" ] || return 1
    if command -v xdpyinfo >/dev/null 2>&1; then
        xdpyinfo >/dev/null 2>&1
    else
        local n="${DISPLAY#*:}"
        [ -S "/tmp/.X11-unix/X${n%%.*}" ]
    fi
}

xvfb_pid=""
cleanup() { if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; fi; }
trap cleanup EXIT

if ! display_usable; then
    # A display of our own, on the first free number (Xvfb picks it): one left behind by another run
    # may be stopped by that run while our window tests still draw on it.
    fd_file=$(mktemp)
    Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp >"$fd_file" 2>/dev/null &
    xvfb_pid=$!
    for _ in $(seq 1 50); do
        [ -s "$fd_file" ] && break
        if ! kill -0 "$xvfb_pid" 2>/dev/null; then log "Xvfb did not start"; xvfb_pid=""; break; fi
        sleep 0.1
    done
    [ -s "$fd_file" ] && export DISPLAY=":$(head -n1 "$fd_file")"
    rm -f "$fd_file"
fi
export DISPLAY

# ---- the benchmarks build, the tests run ---------------------------------------------------------
dotnet build bench/Brewhouse.Bench/Brewhouse.Bench.csproj -c Release -nologo -v quiet || { log "the benchmarks do not build"; exit 1; }
# The layout the .editorconfig sets (indentation, spacing, line breaks): `dotnet format whitespace` mends it.
dotnet format whitespace Brewhouse.slnx --verify-no-changes -v quiet || { log "the code's layout is off: run dotnet format whitespace Brewhouse.slnx"; exit 1; }
dotnet test Brewhouse.slnx -c Release "$@"
status=$?
[ $# -eq 0 ] || exit $status

# What only the window with real input shows (quick taps, Esc in a timed run, a stop signal, an
# oversized remembered window), against the build the tests just made.
tests/scripts/window-checks.sh || { log "a window check failed"; [ "$status" -ne 0 ] || status=1; }

# ---- the player's packages -------------------------------------------------------------------------
# Built and tried as installed: same traces as the JIT build, a window. BREWHOUSE_TEST_PACKAGES=0
# leaves them out.
if [ "${BREWHOUSE_TEST_PACKAGES:-1}" != 0 ]; then
    bash tools/check-package.sh || { log "the packages failed their check"; [ "$status" -ne 0 ] || status=1; }
fi
exit $status
