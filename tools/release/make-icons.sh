#!/usr/bin/env bash
# Redraws the PNG icons from the SVG (Debian: librsvg2-bin). Run after changing the SVG; the PNGs are committed.
set -euo pipefail
cd "$(dirname "$0")"
command -v rsvg-convert >/dev/null || { echo "make-icons: rsvg-convert is missing (apt-get install librsvg2-bin)" >&2; exit 1; }
for size in 48 64 128 256 512; do
  mkdir -p "icons/${size}x${size}"
  rsvg-convert -w "$size" -h "$size" io.sortie.Sortie.svg -o "icons/${size}x${size}/io.sortie.Sortie.png"
done
