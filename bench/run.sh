#!/usr/bin/env bash
# The benchmarks: start-up, table open, idle, memory, busy frames, the simulator, the computer levels'
# strength and speed, the analysis of a recorded game and the online tables' round trips, each against
# its peer, printed as one table.
# usage: bench/run.sh [--runs N] [--only-window] [--only-opponents] [--only-expert] [--only-analysis] [--only-online]
# [--only-rules] [--only-sim] [--workers W] [--games G]   (from anywhere; W is the strength arenas' threads, all cores
# unless told, G their games, 4,000 unless told; --only-expert the expert's goals alone; --only-rules the rules-only
# simulator against the bare rules reference alone, --only-sim the engine simulator's rows alone (one worker, all cores,
# three to six seats), each without building the bare windows or opening a display; starts its own
# Xvfb when DISPLAY is not set; the native build needs clang and zlib1g-dev, the Aisleriot row the aisleriot
# package, the decision-time rows taskset for one core)
# The bare rules reference is the folder DURAK_BARE_RULES when set; else shared/bench/bare-rules beside this
# checkout, or beside the main checkout when this is one of its git worktrees.
set -eu
cd "$(dirname "$0")/.."
headless=no
for arg in "$@"; do case $arg in --only-rules | --only-sim) headless=yes ;; esac; done
# The README's command builds the game when its sources changed. The bare window is built twice: compiled
# ahead to native code (the floor, the peer of every row), and on the runtime the way the game once was.
./durak --help >/dev/null
case $(uname -m) in x86_64) rid=linux-x64 ;; aarch64 | arm64) rid=linux-arm64 ;; esac
if [ $headless = no ]; then
  # The online rows start the table server, which runs in a copy of the game built for the runtime.
  ./durak serve --help >/dev/null
  dotnet publish bench/Durak.BareWindow -c Release -r "$rid" -p:PublishAot=true \
    -o artifacts/bare-window-aot -nologo -v q >/dev/null
  dotnet publish bench/Durak.BareWindow -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -o artifacts/bare-window -nologo -v q >/dev/null
fi
# The rules-only simulator is held against a bare rules reference when one is at hand (it is not part of
# the project: it is built from a copy, outside the repository).
bare=${DURAK_BARE_RULES:-}
if [ -z "$bare" ]; then
  bare=../shared/bench/bare-rules
  # A worktree's common git folder is the main checkout's .git: the reference sits beside that checkout.
  common=$(git rev-parse --path-format=absolute --git-common-dir 2>/dev/null || true)
  if [ ! -d "$bare" ] && [ -n "$common" ] && [ -d "$(dirname "$common")/../shared/bench/bare-rules" ]; then
    bare=$(dirname "$common")/../shared/bench/bare-rules
  fi
fi
reference=()
if [ -d "$bare" ]; then
  scratch=$(mktemp -d)
  cp -r "$bare" "$scratch/bare-rules" && chmod -R u+w "$scratch"
  if dotnet build "$scratch/bare-rules" -c Release -o "$scratch/out" -nologo -v q >/dev/null 2>&1; then
    reference=(--bare-rules "$scratch/out/bare-rules.dll")
  fi
fi
dotnet run -c Release --project bench/Durak.Bench -- --root . "${reference[@]}" "$@"
