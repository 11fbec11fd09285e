#!/usr/bin/env sh
# Adds Starline to the desktop's application menu for this user: the menu entry points at the game in
# this folder, so run this again after moving the folder. Nothing is copied but the entry and the icon.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/starline.png" "$icons/starline.png"
# The folder's path goes into a sed replacement: escape what sed would read there.
path=$(printf '%s' "$here/Starline" | sed 's/[\\&|]/\\&/g')
sed "s|^Exec=.*|Exec=\"$path\"|" "$here/starline.desktop" > "$apps/starline.desktop"
echo "added $apps/starline.desktop"
