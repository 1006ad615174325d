#!/bin/sh
# Adds Nitro Lane to the desktop's application menu, pointing at this folder (run it again after moving it).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/nitrolane.png" "$icons/nitrolane.png"
sed -e "s|^Exec=.*|Exec=\"$here/NitroLane\"|" -e "s|^Icon=.*|Icon=$icons/nitrolane.png|" "$here/NitroLane.desktop" > "$apps/nitrolane.desktop"
echo "added $apps/nitrolane.desktop"
