#!/bin/sh
# Adds Stardrift to the desktop's application menu for this user, pointing at this unpacked folder.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/metainfo"
for size in 16 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/usr/share/icons/hicolor/${size}x${size}/apps/stardrift.png" "$data/icons/hicolor/${size}x${size}/apps/stardrift.png"
done
sed "s|^Exec=.*|Exec=\"$here/AppRun\"|" "$here/stardrift.desktop" > "$data/applications/stardrift.desktop"
cp "$here/usr/share/metainfo/org.stardrift.Stardrift.metainfo.xml" "$data/metainfo/"
echo "Stardrift is in the application menu now (launcher: $data/applications/stardrift.desktop)."
