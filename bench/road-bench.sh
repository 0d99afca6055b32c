#!/usr/bin/env bash
# The road's benchmark: frame times of every scene in the frame-time mode of the showcase program
# (bench/Tavlo.Showcase) beside its bare raylib loop, and the resident memory along a fresh install,
# over ten rounds of map, capture and list and over ten rounds from the title to the map and back.
# Release build, on the test display (an Xvfb of its own unless DISPLAY is set); prints its tables.
# Given a published build's program file (what a player runs, e.g. dist/tavlo-linux-x64/Tavlo), the
# game's memory is measured on it; the frame times and the title-to-map rounds stay on the showcase.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ $# -gt 0 ]; then
  export TAVLO_ROAD_PROGRAM="$(realpath "$1")"
fi
TAVLO_ROAD_BENCH=1 dotnet test tests/Tavlo.EndToEnd.Tests -c Release --filter "FullyQualifiedName~RoadBenchmark" \
  --logger "console;verbosity=detailed"
