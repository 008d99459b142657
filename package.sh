#!/usr/bin/env bash
# Makes the player's packages in dist/ (or --out DIR):
#   brewhouse-VERSION-linux-x64.tar.gz   the native build, its raylib, font, desktop entry and icons
#   brewhouse_VERSION_amd64.deb          the same under /opt/brewhouse, a `brewhouse` command, the entry
#   brewhouse-VERSION-win-x64.zip        self-contained, precompiled (not with --linux-only)
#   brewhouse-VERSION-osx-arm64.tar.gz   self-contained, precompiled (not with --linux-only)
# Linux is compiled ahead of time to one native binary; Windows and macOS cannot be linked natively
# from here, so they are precompiled and carry the runtime. Installs what the native build needs
# (clang, zlib1g-dev, dpkg-deb, zip) through apt-get when it is missing.
set -euo pipefail
cd "$(dirname "$0")"

log() { echo "package.sh: $*" >&2; }
die() { log "$*"; exit 1; }

out=dist
linux_only=0
while [ $# -gt 0 ]; do
    case "$1" in
        --out) [ $# -ge 2 ] || die "--out needs a folder"; out="$2"; shift 2 ;;
        --out=*) out="${1#--out=}"; shift ;;
        --linux-only) linux_only=1; shift ;;
        -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; echo "usage: ./package.sh [--out DIR] [--linux-only]"; exit 0 ;;
        *) die "unknown option '$1' (usage: ./package.sh [--out DIR] [--linux-only])" ;;
    esac
done
[ -n "$out" ] || die "--out needs a folder"

command -v dotnet >/dev/null 2>&1 || die "the .NET 10 SDK (dotnet) is not installed"

# ---- tools: only what is missing ------------------------------------------------------------------
# The native linker step calls clang; Debian may ship it only as clang-NN.
cc=""
for c in clang $(compgen -c clang- 2>/dev/null | grep -E '^clang-[0-9]+$' | sort -t- -k2 -n -r); do
    command -v "$c" >/dev/null 2>&1 && { cc="$c"; break; }
done
missing=()
[ -n "$cc" ] || missing+=(clang)
command -v dpkg-deb >/dev/null 2>&1 || missing+=(dpkg)
# The native link takes zlib's development library (libz.so) as well.
[ -e /usr/lib/x86_64-linux-gnu/libz.so ] || [ -e /usr/lib/libz.so ] || missing+=(zlib1g-dev)
[ "$linux_only" = 1 ] || command -v zip >/dev/null 2>&1 || missing+=(zip)
if [ ${#missing[@]} -gt 0 ]; then
    command -v apt-get >/dev/null 2>&1 || die "missing ${missing[*]} and no apt-get to install them"
    sudo=()
    if [ "$(id -u)" -ne 0 ]; then
        command -v sudo >/dev/null 2>&1 || die "missing ${missing[*]}; run as root to install them"
        sudo=(sudo)
    fi
    log "installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    "${sudo[@]}" apt-get update -qq && "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
        || die "could not install ${missing[*]}"
    [ -n "$cc" ] || cc=clang
fi

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Brewhouse.Desktop/Brewhouse.Desktop.csproj | head -n1)
[ -n "$version" ] || die "no <Version> in src/Brewhouse.Desktop/Brewhouse.Desktop.csproj"

mkdir -p "$out" || die "cannot make $out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

publish() { # RID FOLDER [extra msbuild properties]
    local rid="$1" dir="$2"; shift 2
    log "building $rid"
    dotnet publish src/Brewhouse.Desktop -c Release -r "$rid" -o "$dir" -nologo -v quiet "$@" >"$work/publish-$rid.log" 2>&1 \
        || { cat "$work/publish-$rid.log" >&2; die "the $rid build failed"; }
    # Warnings are errors in the build; the native compiler's own (trimming, AOT) would only warn here.
    if grep -E 'warning (IL|CS)[0-9]+' "$work/publish-$rid.log" >&2; then die "the $rid build has warnings"; fi
}

# ---- icons and the desktop entry -------------------------------------------------------------------
log "drawing the icons"
dotnet run --project tools/Brewhouse.Icons -c Release -v quiet -- "$work/icons" >/dev/null || die "the icons could not be drawn"

desktop_entry() { # EXEC
    cat <<EOF
[Desktop Entry]
Type=Application
Name=Brewhouse
GenericName=Home-brewing game
Comment=From clean kit to a full glass
Exec=$1
Icon=brewhouse
Terminal=false
Categories=Game;Simulation;
Keywords=beer;brewing;kitchen;
EOF
}

# The game's own folder: what the binary finds beside itself.
lay_out() { # FROM TO
    mkdir -p "$2/Assets/Fonts"
    install -m 755 "$1/Brewhouse" "$1/libraylib.so" "$2/"
    cp "$1"/Assets/Fonts/* "$2/Assets/Fonts/"
    cp LICENSE "$2/"
}

icons_into() { # SHARE_FOLDER
    local size
    for f in "$work"/icons/brewhouse-*.png; do
        size=${f##*-}; size=${size%.png}
        mkdir -p "$1/icons/hicolor/${size}x${size}/apps"
        cp "$f" "$1/icons/hicolor/${size}x${size}/apps/brewhouse.png"
    done
}

# ---- linux: the native build -------------------------------------------------------------------------
publish linux-x64 "$work/linux-x64" -p:CppCompilerAndLinker="$cc"

name="brewhouse-$version-linux-x64"
tree="$work/tar/$name"
lay_out "$work/linux-x64" "$tree"
mkdir -p "$tree/share/applications"
desktop_entry brewhouse >"$tree/share/applications/brewhouse.desktop"
icons_into "$tree/share"
cat >"$tree/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Puts Brewhouse in this user's application menu, started from this folder; nothing outside
# ~/.local is touched. Run it again after moving the folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=\"$here/Brewhouse\"|" "$here/share/applications/brewhouse.desktop" >"$data/applications/brewhouse.desktop"
cp -r "$here/share/icons" "$data/"
echo "Brewhouse is in the application menu (Games)."
EOF
chmod +x "$tree/install-desktop-entry.sh"
tar -C "$work/tar" -czf "$out/$name.tar.gz" "$name"
log "made $out/$name.tar.gz"

# The .deb: the same folder under /opt, a command on the PATH, the entry and icons where desktops look.
root="$work/deb"
lay_out "$work/linux-x64" "$root/opt/brewhouse"
mkdir -p "$root/usr/bin" "$root/usr/share/applications" "$root/DEBIAN"
# Relative, so the package also runs when unpacked into another root.
ln -s ../../opt/brewhouse/Brewhouse "$root/usr/bin/brewhouse"
desktop_entry brewhouse >"$root/usr/share/applications/brewhouse.desktop"
icons_into "$root/usr/share"
installed_kb=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat >"$root/DEBIAN/control" <<EOF
Package: brewhouse
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: Brewhouse developers <brewhouse@localhost>
Installed-Size: $installed_kb
Depends: libc6 (>= 2.27), libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6
Recommends: libasound2 | libpulse0
Description: home-brewing game in a small 3D kitchen
 Clean the kit, steep the malt, boil, ferment, bottle and pour your own beer,
 one station at a time, with the mouse.
EOF
chmod -R go-w "$root"
dpkg-deb --root-owner-group -Zxz --build "$root" "$out/brewhouse_${version}_amd64.deb" >/dev/null || die "dpkg-deb failed"
log "made $out/brewhouse_${version}_amd64.deb"

[ "$linux_only" = 1 ] && exit 0

# ---- windows and macos: precompiled, self-contained --------------------------------------------------
publish win-x64 "$work/win-x64"
name="brewhouse-$version-win-x64"
mkdir -p "$work/zip"
mv "$work/win-x64" "$work/zip/$name"
cp LICENSE "$work/zip/$name/"
rm -f "$out/$name.zip"
(cd "$work/zip" && zip -qr "$out/$name.zip" "$name")
log "made $out/$name.zip"

publish osx-arm64 "$work/osx-arm64"
name="brewhouse-$version-osx-arm64"
mkdir -p "$work/mac"
mv "$work/osx-arm64" "$work/mac/$name"
cp LICENSE "$work/mac/$name/"
tar -C "$work/mac" -czf "$out/$name.tar.gz" "$name"
log "made $out/$name.tar.gz"
