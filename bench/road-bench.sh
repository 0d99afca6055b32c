#!/usr/bin/env bash
# The road's benchmark: frame times of every scene in the frame-time mode of the showcase program
# (bench/Tavlo.Showcase) beside its bare raylib loop, and the resident memory along a fresh install,
# over ten rounds of map, capture and list and over ten rounds from the title to the map and back.
# Release build, on the test display (an Xvfb of its own unless DISPLAY is set); prints its tables.
set -euo pipefail
cd "$(dirname "$0")/.."
TAVLO_ROAD_BENCH=1 dotnet test tests/Tavlo.EndToEnd.Tests -c Release --filter "FullyQualifiedName~RoadBenchmark" \
  --logger "console;verbosity=detailed"
