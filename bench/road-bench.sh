#!/usr/bin/env bash
# The road's benchmark: frame times of every scene in the program's frame-time mode beside the bare
# raylib loop, and the resident memory along the road and over ten rounds of map, capture and list.
# Release build, on the test display (an Xvfb of its own unless DISPLAY is set); prints two tables.
set -euo pipefail
cd "$(dirname "$0")/.."
TAVLO_ROAD_BENCH=1 dotnet test tests/Tavlo.EndToEnd.Tests -c Release --filter "FullyQualifiedName~RoadBenchmark" \
  --logger "console;verbosity=detailed"
