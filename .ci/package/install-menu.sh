#!/bin/sh
# Puts Furlong into the desktop's application menu, pointing at this folder (run it again after moving the folder).
set -eu
here=$(dirname "$(readlink -f "$0")")
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"

# The desktop-entry rules: inside Exec's double quotes a backslash, double quote, dollar sign and
# backtick take a backslash before them; then, Exec being a string value, every backslash is doubled
# again; a percent sign is written twice so it is no field code. Icon, a plain string, doubles backslashes.
exec_path=$(printf '%s' "$here/furlong" | sed -e 's/[\\"$`]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
icon_path=$(printf '%s' "$here/furlong.png" | sed -e 's/\\/\\\\/g')

# Written beside the entry and renamed over it: a failure never leaves an empty or half entry.
tmp=$(mktemp "$apps/.furlong.desktop.XXXXXX")
trap 'rm -f "$tmp"' EXIT
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    Icon=*) printf 'Icon=%s\n' "$icon_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/furlong.desktop" > "$tmp"
chmod 644 "$tmp"
mv -f "$tmp" "$apps/furlong.desktop"
trap - EXIT
echo "Furlong is in the menu: $apps/furlong.desktop"
