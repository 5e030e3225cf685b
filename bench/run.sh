#!/usr/bin/env bash
# The benchmarks: start-up, frame cost, idle cost and simulator speed, printed as one table.
# usage: bench/run.sh [--runs N]   (from anywhere; starts its own Xvfb when DISPLAY is not set)
set -eu
cd "$(dirname "$0")/.."
dotnet build -c Release -v q src/Durak >/dev/null
dotnet run -c Release --project bench/Durak.Bench -- --game src/Durak/bin/Release/net10.0/durak.dll "$@"
