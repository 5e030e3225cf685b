#!/bin/sh
# Copies DejaVu Sans (regular, bold) and its licence from Debian's fonts-dejavu-core into assets/Fonts.
set -e; d="$(dirname "$0")/../../assets/Fonts"; mkdir -p "$d"; cp /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf "$d/"; cp /usr/share/doc/fonts-dejavu-core/copyright "$d/LICENSE"
