#!/bin/sh
# Regenerates assets/CardSets/{default,four-colour}. Needs node, npm and rsvg-convert (librsvg2-bin).
set -e; cd "$(dirname "$0")"; [ -d node_modules ] || npm ci --no-audit --no-fund; node render.mjs
