#!/usr/bin/env bash
# Builds the linux packages and tries them as a player would get them: the .deb unpacked into a
# scratch root (its `brewhouse` command) and the tarball's binary. The native build must play the
# built-in player's runs exactly as the JIT build does (the same trace byte for byte, the summary's
# wall time aside) and open its window. Needs the JIT build (dotnet build -c Release) and a DISPLAY.
set -uo pipefail
cd "$(dirname "$0")/.."

log() { echo "check-package.sh: $*" >&2; }
die() { log "$*"; exit 1; }

jit=src/Brewhouse.Desktop/bin/Release/net10.0/Brewhouse.dll
[ -f "$jit" ] || die "no JIT build at $jit (dotnet build -c Release first)"
[ -n "${DISPLAY:-}" ] || die "no DISPLAY for the window run"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export BREWHOUSE_CONFIG_DIR="$work/config" BREWHOUSE_AUDIO=0

./package.sh --linux-only --out "$work/dist" || die "package.sh failed"
deb=$(ls "$work"/dist/*.deb) && tarball=$(ls "$work"/dist/*.tar.gz) || die "package.sh made no .deb or tarball"
dpkg-deb -x "$deb" "$work/root" || die "the .deb does not unpack"
brewhouse="$work/root/usr/bin/brewhouse"
[ -x "$brewhouse" ] || die "the .deb has no usable usr/bin/brewhouse"
tar -C "$work" -xzf "$tarball" || die "the tarball does not unpack"
tar_binary=$(ls "$work"/brewhouse-*-linux-x64/Brewhouse) || die "the tarball has no binary"

# The summary's wall time is the one thing allowed to differ.
trace() { "$@" | sed 's/ wall_seconds=[0-9.]*//'; return "${PIPESTATUS[0]}"; }

failed=0
for run in "--seed 1" "--seed 2" "--seed 3 --retries 1"; do
    # shellcheck disable=SC2086
    trace dotnet "$jit" --headless --autoplay --trace $run >"$work/jit.txt" || { log "the JIT build failed on $run"; failed=1; continue; }
    # shellcheck disable=SC2086
    trace "$brewhouse" --headless --autoplay --trace $run >"$work/native.txt" || { log "the packaged build failed on $run"; failed=1; continue; }
    if ! cmp -s "$work/jit.txt" "$work/native.txt"; then
        log "the packaged build's trace differs from the JIT build's on $run:"
        diff "$work/jit.txt" "$work/native.txt" | head -n 10 >&2
        failed=1
    fi
done

# The tarball's binary from another folder: it finds its library and font beside itself.
(cd / && "$tar_binary" --headless --max-seconds 1 >"$work/tar.txt") || { log "the tarball's binary failed headless"; failed=1; }

# The window, through the installed command: it opens, draws and closes by itself.
shot="$work/shot.png"
if ! "$brewhouse" --start-at stove --autoplay --max-seconds 2 --screenshot "$shot" >"$work/window.txt" 2>"$work/window.err"; then
    log "the packaged build's window run failed:"; cat "$work/window.err" >&2; failed=1
elif ! grep -q 'fps_median=' "$work/window.txt" || [ ! -s "$shot" ]; then
    log "the packaged build's window run drew nothing"; failed=1
fi

[ "$failed" = 0 ] && log "the packages install and play as the JIT build does ($(du -h "$deb" | cut -f1) .deb, $(du -h "$tarball" | cut -f1) tarball)"
exit "$failed"
