#!/bin/sh
# Adds Gravelhold to the desktop's launcher for this user: the entry points at this folder, wherever it was unpacked.
# Run it again after moving the folder. Nothing outside ~/.local/share is touched.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
id=org.gravelhold.Gravelhold
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
sed "s|^Exec=.*|Exec=\"$here/Gravelhold\"|" "$here/share/applications/$id.desktop" >"$data/applications/$id.desktop"
cp "$here/share/icons/hicolor/256x256/apps/$id.png" "$data/icons/hicolor/256x256/apps/$id.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Gravelhold is in the launcher (entry: $data/applications/$id.desktop)."
