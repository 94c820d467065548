#!/bin/sh
# Adds Crewfall to the desktop's menu for this user: the entry points at the program in this
# folder, wherever the folder has been put. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/crewfall.png" "$icons/crewfall.png"
sed -e "s|^Exec=.*|Exec=\"$here/crewfall\"|" -e "s|^Icon=.*|Icon=$icons/crewfall.png|" \
  "$here/crewfall.desktop" > "$apps/crewfall.desktop"
echo "Crewfall is in the menu: $apps/crewfall.desktop"
