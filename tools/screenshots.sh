#!/usr/bin/env bash
# Saves a series of screenshots of every stage and screen, several moments each, at five window
# shapes, for judging how the game looks: ./tools/screenshots.sh [OUT_DIR] (default: shots/).
# Each picture is one run of the game with the built-in player, stopped at that moment. Needs the
# Release build (dotnet build -c Release) and Xvfb; runs a few virtual displays side by side.
# SHAPES="1280x720 540x960" or STAGES="stove pause" narrow the series.
set -uo pipefail
cd "$(dirname "$0")/.."

out=${1:-shots}
dll=${GAME_DLL:-src/Brewhouse.Desktop/bin/Release/net10.0/Brewhouse.dll}
[ -f "$dll" ] || { echo "screenshots.sh: no build at $dll; run dotnet build -c Release" >&2; exit 1; }
command -v Xvfb >/dev/null 2>&1 || { echo "screenshots.sh: Xvfb is not installed" >&2; exit 1; }
mkdir -p "$out" || exit 1

shapes=${SHAPES:-"1280x720 1920x1080 1024x768 540x960 1024x400"}
jobs=${JOBS:-4}

# stage name, the station a run starts at ("-": none, so the start screen), the game seconds at
# which to stop ("end": when the built-in player is done, on the end screen).
moments() {
    cat <<'LIST'
start - 0.5 3
sanitation sanitation 1.5 5 9 12.8
malt prepMalt 1.5 4 6.5 9.5 10.5
stove stove 1 3 5 7 8
bottling bottleing 1 2.5 4 5.5 7.5
pouring pourDrink 1 2.5 3.5 4.2
end pourDrink end
brewingContainer brewingContainer 1 3 5 7 8.2
fermentation fermentation 1 2.5 4 5.5 6.6
pause - 2
pause stove 3
LIST
}

displays=()
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; }
trap cleanup EXIT
for _ in $(seq 1 "$jobs"); do
    fd=$(mktemp)
    Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp >"$fd" 2>/dev/null &
    pids+=($!)
    for _ in $(seq 1 50); do [ -s "$fd" ] && break; sleep 0.1; done
    [ -s "$fd" ] || { echo "screenshots.sh: Xvfb did not start" >&2; exit 1; }
    displays+=(":$(head -n1 "$fd")")
    rm -f "$fd"
    # The pointer out of the way in a corner (a virtual display puts it in the middle, over a button).
    command -v xdotool >/dev/null 2>&1 && DISPLAY=${displays[-1]} xdotool mousemove 0 0 2>/dev/null
done

# One picture: shape, stage, station, seconds, display. A person's run (no built-in player) keeps its
# settings in a folder of its own, so the player's file is left alone; --window keeps every picture to
# its shape.
shot() {
    local shape=$1 stage=$2 station=$3 t=$4 display=$5
    local file="$out/${stage}_${shape}_${t}.png" cfg err
    [ "$t" != end ] && file="$out/${stage}_${shape}_${t}s.png"
    cfg=$(mktemp -d)
    local args=(--window "$shape")
    if [ "$station" != - ]; then args+=(--autoplay --start-at "$station"); fi
    if [ "$stage" = pause ]; then
        pause_shot "$shape" "$t" "$display" "$file" "$cfg" "${args[@]}"
    else
        [ "$t" != end ] && args+=(--max-seconds "$t")
        err=$(DISPLAY=$display BREWHOUSE_CONFIG_DIR=$cfg timeout 120 dotnet "$dll" "${args[@]}" --screenshot "$file" </dev/null 2>&1 >/dev/null) \
            || echo "screenshots.sh: $stage at $shape, ${t}s failed: ${err%%$'\n'*}" >&2
    fi
    rm -rf "$cfg"
}

# The pause card: Esc pressed into the window after a while (the game's clock stops while paused, so
# the picture is taken from the display). Needs xdotool and ImageMagick's import.
pause_shot() {
    local shape=$1 t=$2 display=$3 file=$4 cfg=$5
    shift 5
    if ! command -v xdotool >/dev/null 2>&1 || ! command -v import >/dev/null 2>&1; then
        echo "screenshots.sh: no xdotool or import: no pause pictures" >&2
        return
    fi
    DISPLAY=$display BREWHOUSE_CONFIG_DIR=$cfg timeout 60 dotnet "$dll" "$@" </dev/null >/dev/null 2>&1 &
    local pid=$! win=""
    # A slow machine running several windows side by side may take a while to open one.
    for _ in $(seq 1 400); do
        win=$(DISPLAY=$display xdotool search --pid "$pid" --name Brewhouse 2>/dev/null | head -n1)
        [ -z "$win" ] && win=$(DISPLAY=$display xdotool search --name '^Brewhouse$' 2>/dev/null | head -n1)
        [ -n "$win" ] && break
        sleep 0.1
    done
    if [ -z "$win" ]; then echo "screenshots.sh: pause at $shape: no window" >&2; kill "$pid" 2>/dev/null; return; fi
    sleep "$t"
    DISPLAY=$display xdotool windowmove "$win" 0 0 windowfocus --sync "$win" mousemove 2 2
    sleep 0.3
    # Held for a few frames: a press and release between two frames would not count.
    DISPLAY=$display xdotool keydown Escape
    sleep 0.3
    DISPLAY=$display xdotool keyup Escape
    sleep 1
    DISPLAY=$display import -window root -crop "${shape}+0+0" +repage "$file"
    # Q on the pause card quits the game as a person would; a game that does not stop is stopped.
    DISPLAY=$display xdotool keydown q
    sleep 0.3
    DISPLAY=$display xdotool keyup q
    for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
}

n=0
running=()
while read -r stage station times; do
    case " ${STAGES:-$stage} " in *" $stage "*) ;; *) continue ;; esac
    for shape in $shapes; do
        for t in $times; do
            shot "$shape" "$stage" "$station" "$t" "${displays[$((n % jobs))]}" &
            running+=($!)
            n=$((n + 1))
            # A plain wait would wait for the displays too.
            if [ $((n % jobs)) -eq 0 ]; then wait "${running[@]}"; running=(); fi
        done
    done
done < <(moments)
[ ${#running[@]} -gt 0 ] && wait "${running[@]}"
echo "screenshots.sh: $(ls "$out"/*.png 2>/dev/null | wc -l) pictures in $out"
