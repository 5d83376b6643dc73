#!/bin/sh
# Adds Rickshaw Rounds to your desktop's application menu, started from this folder.
# Run it again after moving the folder; remove the two files it names to take it away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/rickshaw-rounds.png" "$icons/rickshaw-rounds.png"
sed -e "s|^Exec=.*|Exec=\"$here/rickshaw-rounds\"|" -e "/^# Started/d" -e "\$aPath=$here" \
  "$here/rickshaw-rounds.desktop" > "$apps/rickshaw-rounds.desktop"
echo "added $apps/rickshaw-rounds.desktop and $icons/rickshaw-rounds.png"
