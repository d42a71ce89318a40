#!/bin/sh
# Adds Drenvik to the desktop's application menu for this user (no root needed), pointing at the
# program in this folder: the menu entry, its icon in every size and the software centre's description.
# Run it again after moving the folder; --remove takes them away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$share/applications"
icons="$share/icons/hicolor"
metainfo="$share/metainfo"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/drenvik.desktop" "$metainfo/org.drenvik.game.metainfo.xml"
  for dir in "$here"/icons/hicolor/*/; do rm -f "$icons/$(basename "$dir")/apps/drenvik.png"; done
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
  echo "Drenvik's menu entry is removed."
  exit 0
fi
mkdir -p "$apps" "$metainfo"
for dir in "$here"/icons/hicolor/*/; do
  size=$(basename "$dir")
  mkdir -p "$icons/$size/apps"
  cp "$dir/apps/drenvik.png" "$icons/$size/apps/drenvik.png"
done
cp "$here/org.drenvik.game.metainfo.xml" "$metainfo/"
# The launcher line quotes the folder's path (it may hold spaces), escaped as the entry format reads it
# (backslash, double quote, backtick, dollar, percent) and then for sed (backslash, ampersand, bar).
exec_path=$(printf '%s/drenvik' "$here" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g' -e 's/[\\&|]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^Icon=.*|Icon=drenvik|" "$here/drenvik.desktop" > "$apps/drenvik.desktop"
chmod 644 "$apps/drenvik.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Drenvik is in the application menu (entry: $apps/drenvik.desktop)."
