#!/usr/bin/env bash
# The smallest seat-protocol bot (docs/seat-protocol.md): for every question line it answers the first move
# offered. Try it: ./durak arena --a cmd:"bash tools/bots/first-move.sh" --b normal --games 100
while IFS= read -r question; do
  echo 0
done
