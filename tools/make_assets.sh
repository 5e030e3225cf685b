#!/bin/sh
# Regenerates everything under assets/ (cards first: the icon is built from them).
set -e; cd "$(dirname "$0")"; cards/render.sh; python3 ui/make_ui.py; fonts/copy_fonts.sh; sounds/make_sounds.sh
