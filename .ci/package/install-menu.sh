#!/bin/sh
# Puts Furlong into the desktop's application menu, pointing at this folder (run it again after moving the folder).
set -eu
here=$(dirname "$(readlink -f "$0")")
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/furlong\"|" -e "s|^Icon=.*|Icon=$here/furlong.png|" "$here/furlong.desktop" > "$apps/furlong.desktop"
echo "Furlong is in the menu: $apps/furlong.desktop"
