#!/usr/bin/env bash
# Makes the icon's raster forms from gravelhold.svg, the one drawing: the desktop's icon theme sizes (hicolor/),
# the window's own icon sizes, and the macOS bundle's gravelhold.icns. The results are kept in the repository, so a
# build needs neither tool; run this again after changing the drawing (needs rsvg-convert and png2icns, Debian's
# librsvg2-bin and icnsutils).
set -euo pipefail
cd "$(dirname "$0")"
for size in 16 22 24 32 48 64 128 256 512; do
  mkdir -p "hicolor/${size}x${size}"
  rsvg-convert -w "$size" -h "$size" gravelhold.svg -o "hicolor/${size}x${size}/gravelhold.png"
done
# The sizes an .icns holds that png2icns can pack (its 1024 form it cannot).
png2icns gravelhold.icns hicolor/16x16/gravelhold.png hicolor/32x32/gravelhold.png hicolor/48x48/gravelhold.png \
  hicolor/128x128/gravelhold.png hicolor/256x256/gravelhold.png hicolor/512x512/gravelhold.png >/dev/null
