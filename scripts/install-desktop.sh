#!/bin/sh
# Installs Broadside for the current user under ~/.local/share (nothing outside it, no root):
#   the self-contained build into ~/.local/share/broadside/app,
#   the menu entry into ~/.local/share/applications/broadside.desktop,
#   the icons into ~/.local/share/icons/hicolor/<N>x<N>/apps/broadside.png.
# Usage, from the repository root:
#   scripts/install-desktop.sh            publish a self-contained linux-x64 build, then install it
#   scripts/install-desktop.sh DIR        install an already published folder DIR (holding the Broadside executable)
#   scripts/install-desktop.sh --remove   take everything out again (progress and settings stay)
set -eu
repo=$(cd "$(dirname "$0")/.." && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
app="$share/broadside/app"
entry="$share/applications/broadside.desktop"
icons="$share/icons/hicolor"

if [ "${1:-}" = "--remove" ]; then
    rm -rf "$app" "$entry"
    for png in "$repo"/packaging/icons/broadside-*.png; do
        n=$(basename "$png" .png | sed 's/broadside-//')
        rm -f "$icons/${n}x${n}/apps/broadside.png"
    done
    echo "Broadside removed from $share"
    exit 0
fi

if [ $# -ge 1 ]; then
    build=$(cd "$1" && pwd)
else
    build="$repo/publish/linux-x64"
    dotnet publish "$repo/src/Broadside" -c Release -r linux-x64 --self-contained true -o "$build"
fi
[ -x "$build/Broadside" ] || { echo "no Broadside executable in $build" >&2; exit 1; }

rm -rf "$app"
mkdir -p "$app" "$(dirname "$entry")"
cp -R "$build"/. "$app"/
for png in "$repo"/packaging/icons/broadside-*.png; do
    n=$(basename "$png" .png | sed 's/broadside-//')
    mkdir -p "$icons/${n}x${n}/apps"
    cp "$png" "$icons/${n}x${n}/apps/broadside.png"
done
sed "s|@EXEC@|\"$app/Broadside\"|" "$repo/packaging/broadside.desktop" > "$entry"
chmod 0644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" || true
echo "Broadside installed: $app ($(du -sh "$app" | cut -f1)); menu entry $entry"
