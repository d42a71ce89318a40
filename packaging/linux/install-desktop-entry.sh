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
# The folder's path may hold spaces: the launcher line quotes it.
sed -e "s|^Exec=.*|Exec=\"$here/drenvik\"|" -e "s|^Icon=.*|Icon=drenvik|" "$here/drenvik.desktop" > "$apps/drenvik.desktop"
chmod 644 "$apps/drenvik.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Drenvik is in the application menu (entry: $apps/drenvik.desktop)."
