#!/usr/bin/env bash
# Builds the C++ reference of the avoidance step with g++ (-O3, OpenMP) and runs it with the options
# of `Aquarium.Benchmarks avoidance`:
#   bench/AvoidanceReference/run.sh --agents N --workers W [--steps S] [--warmup K] [--seed X]
# It prints the same JSON line, checksum included. -ffp-contract=off keeps every multiply and add
# rounded on its own, as the C# build does, so the checksums can match bit for bit.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
mkdir -p "$here/bin"
binary="$here/bin/avoidance-reference"
if [ ! -x "$binary" ] || [ -n "$(find "$here" -maxdepth 1 \( -name '*.cpp' -o -name '*.h' \) -newer "$binary")" ]; then
  g++ -std=c++17 -O3 -march=native -ffp-contract=off -fopenmp -Wall -Wextra -o "$binary" "$here"/*.cpp
fi
exec "$binary" "$@"
