#!/usr/bin/env bash
# Makes the Windows download: quorrel-VERSION-win-x64.zip holding a folder Quorrel/ with quorrel.exe (the
# runtime, the game and its assets in one windowed program, its icon embedded) and raylib.dll beside it.
# Built on this machine; the player unpacks it anywhere and starts quorrel.exe.
#
# usage: packaging/windows-zip.sh [OUT_DIR]
#   publishes src/Quorrel.Desktop for win-x64 and writes the zip to OUT_DIR (default: the current folder)
# The icon is src/Quorrel.Desktop/quorrel.ico, drawn by the game: quorrel --write-icon quorrel.ico 256 remakes it.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$here/.."
case "${1:-}" in
    -h|--help)
        sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'
        exit 0 ;;
esac
[ $# -le 1 ] || { echo "windows-zip.sh: at most one argument, the folder for the zip (see --help)" >&2; exit 2; }
out="$(mkdir -p "${1:-.}" && cd "${1:-.}" && pwd)"

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)"
[ -n "$version" ] || { echo "windows-zip.sh: no <Version> in Directory.Build.props" >&2; exit 1; }

dotnet publish "$root/src/Quorrel.Desktop" -c Release -r win-x64 -nologo -v quiet
publish="$root/src/Quorrel.Desktop/bin/Release/net10.0/win-x64/publish"
for f in quorrel.exe raylib.dll; do
    [ -f "$publish/$f" ] || { echo "windows-zip.sh: the publish left no $f in $publish" >&2; exit 1; }
done
# Nothing else belongs beside the program: the assets are inside it.
extra="$(cd "$publish" && ls -A | grep -v -x -e quorrel.exe -e raylib.dll || true)"
[ -z "$extra" ] || { echo "windows-zip.sh: unexpected files beside quorrel.exe: $extra" >&2; exit 1; }

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
mkdir "$stage/Quorrel"
cp "$publish/quorrel.exe" "$publish/raylib.dll" "$stage/Quorrel/"
zip="$out/quorrel-$version-win-x64.zip"
rm -f "$zip"
# Python's zipfile is everywhere python3 is; zip(1) often is not.
(cd "$stage" && python3 -m zipfile -c "$zip" Quorrel)
echo "$zip ($(du -k "$zip" | cut -f1) KiB)"
