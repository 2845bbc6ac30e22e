#!/usr/bin/env bash
# Makes the software-centre screenshots (packaging/screenshots/*.png, named in quorrel.metainfo.xml) with the
# game's own look-at pages, so they show the game as it is drawn today. Runs the published program (or the one
# given) on a virtual display when there is no display.
#
# usage: packaging/screenshots.sh [EXECUTABLE]
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
exe="${1:-$here/../src/Quorrel.Desktop/bin/Release/net10.0/linux-x64/publish/quorrel}"
[ -x "$exe" ] || { echo "screenshots.sh: no executable at '$exe' (dotnet publish src/Quorrel.Desktop -c Release -r linux-x64)" >&2; exit 1; }
out="$here/screenshots"
mkdir -p "$out"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

# NAME PAGE FRAMES: the first board with its swipe hint, a streak of quick hits, the shop.
shots=("first-board scene 240" "combo board-streak 240" "shop shop 240")
run() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1400x24" "$@"; fi
}
for s in "${shots[@]}"; do
    read -r name page frames <<< "$s"
    run "$exe" --gallery "$page" --frames "$frames" --size 720x1280 --screenshot "$out/$name.png" --data-dir "$data/$name" > /dev/null
    echo "wrote $out/$name.png"
done
