#!/bin/sh
# Adds Tarnwick to the applications menu of this user: the menu entry points at the game in this
# folder, and the icon goes where desktops look for one. Run it again after moving the folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/tarnwick.png" "$data/icons/hicolor/256x256/apps/tarnwick.png"
sed -e "s|^Exec=.*|Exec=\"$here/Tarnwick\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/tarnwick.png|" \
  "$here/tarnwick.desktop" > "$data/applications/tarnwick.desktop"
echo "Tarnwick added to the applications menu ($data/applications/tarnwick.desktop)."
