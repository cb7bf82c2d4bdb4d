#!/bin/sh
# Adds Brain Twist to the desktop's application menu for this user: the icon in every size and a
# menu entry that starts the game from this folder. Run it again after moving the folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/icons" "$data/applications"
cp -r "$here/icons/hicolor" "$data/icons/"
# The Exec line quotes the path, so spaces are fine; characters that a desktop entry would read
# as special are refused rather than escaped.
case "$here" in
  *[\\\"\`\$\|\&%]*) echo "Move the game to a folder whose path has none of \\ \" \` \$ | & % and run this again." >&2; exit 1 ;;
esac
sed "s|^Exec=.*|Exec=\"$here/BrainTwist\"|" "$here/braintwist.desktop" > "$data/applications/braintwist.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Brain Twist is in the application menu."
