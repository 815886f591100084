#!/bin/sh
# Adds MatchStack to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
if [ -f "$here/matchstack.png" ]; then
  cp "$here/matchstack.png" "$data/icons/hicolor/256x256/apps/matchstack.png"
else
  "$here/MatchStack" --write-icon "$data/icons/hicolor/256x256/apps/matchstack.png"
fi
sed -e "s|^Exec=.*|Exec=\"$here/MatchStack\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/matchstack.png|" \
  "$here/matchstack.desktop" > "$data/applications/matchstack.desktop"
echo "added $data/applications/matchstack.desktop"
