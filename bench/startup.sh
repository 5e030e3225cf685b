#!/usr/bin/env bash
# Start-up benchmark: time to the first presented frame and peak memory of the Release build.
# usage: bench/startup.sh [--runs N] [--warmup N] [--scene NAME] [--seconds S]   (from the repository root)
# Uses DISPLAY if set, otherwise starts its own Xvfb.
set -eu
cd "$(dirname "$0")/.."
dotnet build -c Release -v q src/Durak >/dev/null
dotnet run -c Release --project bench/Durak.Bench.Startup -- --game src/Durak/bin/Release/net10.0/durak.dll "$@"
