#!/bin/sh
# Adds Overtime to the desktop's application menu for this user, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/overtime.png" "$icons/overtime.png"
# Quoted for the desktop entry's Exec key: a folder with blanks still starts.
sed -e "s|^Exec=.*|Exec=\"$here/Overtime\"|" -e "s|^Icon=.*|Icon=$icons/overtime.png|" "$here/overtime.desktop" > "$apps/overtime.desktop"
chmod 644 "$apps/overtime.desktop"
echo "Overtime added to the application menu: $apps/overtime.desktop"
