#!/bin/sh
# Regenerates assets/Audio (effects, then the three music tracks). Needs python3, sox and oggenc.
set -e; cd "$(dirname "$0")"; python3 sfx.py; python3 music.py
