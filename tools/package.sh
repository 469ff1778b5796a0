#!/usr/bin/env bash
# Builds Mirelorn as a self-contained linux-x64 release: the player needs no .NET, only the usual
# desktop libraries (X11 or XWayland, OpenGL, ALSA or PulseAudio, ICU).
#
#   tools/package.sh [--out DIR]             DIR/mirelorn-VERSION-linux-x64.tar.gz (DIR: dist/)
#   tools/package.sh --server [--out DIR]    DIR/mirelorn-server-VERSION-linux-x64.tar.gz, the web host
#   tools/package.sh --install               builds the game and installs it under ~/.local
#   tools/package.sh --uninstall             removes what --install put there; the data folder stays
#
# The game's tarball is laid out like ~/.local: bin/mirelorn (the launcher), lib/mirelorn/ (the game
# with its assets beside it), share/applications/mirelorn.desktop and
# share/icons/hicolor/SIZExSIZE/apps/mirelorn.png, with install.sh at the top (./install.sh and
# ./install.sh --uninstall do what --install and --uninstall do here). Unpacked, bin/mirelorn runs
# the game from where it lies. The web host's tarball unpacks to mirelorn-server/ with the sample
# systemd unit inside (see the README).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/.." && pwd)"

usage() { sed -n '5,8p' "$0" | sed 's/^# \{0,1\}//' >&2; exit 2; }
mode=game
out="$root/dist"
while [ $# -gt 0 ]; do
    case "$1" in
        --server) mode=server ;;
        --install) mode=install ;;
        --uninstall) mode=uninstall ;;
        --out) [ $# -ge 2 ] && [ -n "$2" ] || usage; out="$2"; shift ;;
        -h|--help) sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) usage ;;
    esac
    shift
done

if [ "$mode" = uninstall ]; then
    exec bash "$here/package/install.sh" --uninstall
fi

command -v dotnet >/dev/null || { echo "package.sh: the .NET SDK is needed to build the package" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

version="$(dotnet msbuild "$root/src/Mirelorn/Mirelorn.csproj" -getProperty:Version -nologo)"
[ -n "$version" ] || version=0.0.0

publish() {
    dotnet publish "$1" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$2" -nologo -v quiet -clp:NoSummary
}

# A tarball owned by nobody in particular, its members in name order.
pack() {
    mkdir -p "$out"
    local tarball
    tarball="$(cd "$out" && pwd)/$2.tar.gz"
    tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner -czf "$tarball.part" "$1"
    mv -f "$tarball.part" "$tarball"
    echo "$tarball"
}

if [ "$mode" = server ]; then
    stage="$work/mirelorn-server"
    echo "Publishing the web host (self-contained, linux-x64)..." >&2
    publish "$root/src/Mirelorn.Server/Mirelorn.Server.csproj" "$stage"
    install -m 644 "$here/server/mirelorn-server.service" "$stage/mirelorn-server.service"
    tarball="$(pack mirelorn-server "mirelorn-server-$version-linux-x64")"
    echo "$tarball ($(du -h "$tarball" | cut -f1); unpacked $(du -sh "$stage" | cut -f1))" >&2
    echo "$tarball"
    exit 0
fi

name="mirelorn-$version-linux-x64"
stage="$work/$name"
echo "Publishing the game (self-contained, linux-x64)..." >&2
publish "$root/src/Mirelorn/Mirelorn.csproj" "$stage/lib/mirelorn"
install -D -m 755 "$here/package/mirelorn" "$stage/bin/mirelorn"
install -D -m 644 "$here/package/mirelorn.desktop" "$stage/share/applications/mirelorn.desktop"
for size in 48 128 256; do
    install -D -m 644 "$here/package/icons/mirelorn-$size.png" "$stage/share/icons/hicolor/${size}x${size}/apps/mirelorn.png"
done
install -m 755 "$here/package/install.sh" "$stage/install.sh"

if [ "$mode" = install ]; then
    bash "$stage/install.sh"
    exit 0
fi
tarball="$(pack "$name" "$name")"
echo "$tarball ($(du -h "$tarball" | cut -f1); unpacked $(du -sh "$stage" | cut -f1))" >&2
echo "$tarball"
