#!/bin/sh
# Adds Gravelhold to the desktop's launcher for this user: the entry points at this folder, wherever it was unpacked.
# Run it again after moving the folder. Nothing outside ~/.local/share (or $XDG_DATA_HOME) is touched.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
id=org.gravelhold.Gravelhold

case "$here" in
  *'
'*) echo "install-desktop-entry.sh: this folder's path holds a line break, which a desktop entry cannot name; move the folder" >&2
    exit 1 ;;
esac

# The program's path as the desktop entry format wants it in Exec: in double quotes, with a backslash before each
# ", `, $ and \ inside them, each % doubled (a lone one starts a field code), and then every backslash doubled
# once more, because the whole value is itself an escaped string.
quoted="$(printf '%s\n' "$here/Gravelhold" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')"

mkdir -p "$data/applications"
# The line goes in through the environment: no character of the path means anything to the tool that writes it.
entry="$data/applications/$id.desktop"
EXEC_LINE="Exec=\"$quoted\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' \
  "$here/share/applications/$id.desktop" >"$entry.partial"
mv "$entry.partial" "$entry"

for icon in "$here"/share/icons/hicolor/*/apps/"$id".*; do
  [ -e "$icon" ] || continue
  size="$(basename "$(dirname "$(dirname "$icon")")")"
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/"
done

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Gravelhold is in the launcher (entry: $entry)."
