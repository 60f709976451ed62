#!/bin/sh
# Adds Curbside to the desktop's application menu for this user: copies the icons into the icon theme
# folder and writes a desktop entry that starts the game from the folder this script is in.
# Run it from the unpacked archive: ./install-desktop-entry.sh   (remove with: ./install-desktop-entry.sh --remove)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
entry="$data/applications/curbside.desktop"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for s in 16 32 48 64 128 256 512; do rm -f "$data/icons/hicolor/${s}x${s}/apps/curbside.png"; done
  echo "Removed the Curbside menu entry."
  exit 0
fi
for s in 16 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/icons/curbside-$s.png" "$data/icons/hicolor/${s}x${s}/apps/curbside.png"
done
mkdir -p "$data/applications"
# The entry names the program by its full path (quoted, for folders with spaces) and keeps the themed icon.
sed -e "s|^Exec=.*|Exec=\"$here/curbside\"|" -e "s|^Icon=.*|Icon=curbside|" "$here/curbside.desktop" > "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Curbside is in the application menu ($entry)."
