#!/bin/sh
# Adds Drenvik to the desktop's application menu for this user (no root needed), pointing at the
# program in this folder. Run it again after moving the folder; --remove takes the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/512x512/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/drenvik.desktop" "$icons/drenvik.png"
  echo "Drenvik's menu entry is removed."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/drenvik.png" "$icons/drenvik.png"
# The launcher line quotes the folder's path (it may hold spaces), escaped as the entry format reads it
# (backslash, double quote, backtick, dollar, percent) and then for sed (backslash, ampersand, bar).
exec_path=$(printf '%s/drenvik' "$here" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g' -e 's/[\\&|]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^Icon=.*|Icon=drenvik|" "$here/drenvik.desktop" > "$apps/drenvik.desktop"
chmod 644 "$apps/drenvik.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Drenvik is in the application menu (entry: $apps/drenvik.desktop)."
