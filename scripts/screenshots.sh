#!/bin/sh
# Makes the README's screenshots again (docs/screenshots/*.png): the main menu, the garage, a battle with its HUD
# and a level-complete card, each from --script screenshot in a 1280x720 window under a virtual display (xvfb-run),
# with a fresh data folder and no ads; then shrinks each to 960x540 with a 200-colour palette (about 150 KB each).
# Needs: the .NET 10 SDK, xvfb-run (package xvfb) and ImageMagick's convert. Usage: scripts/screenshots.sh [OUT_DIR]
set -eu
repo=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$repo/docs/screenshots}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
dotnet build "$repo/src/Broadside" -c Release -v quiet -nologo >/dev/null

shot() { # NAME SCENE SCRIPT-LINES...
    name=$1; scene=$2; shift 2
    printf '%s\n' "$@" "screenshot $work/$name.png" "quit" > "$work/$name.txt"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$repo/src/Broadside/bin/Release/net10.0/Broadside.dll" \
        --data-dir "$work/data-$name" --ad-fill 0 --width 1280 --height 720 --scene "$scene" --script "$work/$name.txt" >/dev/null 2>&1
    convert "$work/$name.png" -resize 960x540 -strip -colors 200 -define png:compression-level=9 "PNG8:$out/$name.png"
    echo "$out/$name.png"
}

shot menu MainMenu "wait 3"
shot garage ShipSelection "wait 3" "key Right 0.1" "wait 1.5"
shot battle GamePlay "key W 9" "wait 7" "click EnemyShip0" "wait 0.6" "key Space 0.1" "wait 0.3"
# The first level won as scripts/level0-win.txt wins it (its commands, then the card once it has scaled in).
win=$(grep -v '^#' "$repo/scripts/level0-win.txt" | grep -v '^quit' | grep -v '^ *$')
# shellcheck disable=SC2086
IFS='
'
shot result GamePlay $win "wait 4"
