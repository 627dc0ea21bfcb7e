#!/usr/bin/env bash
# Runs lpeg_bench.lua under the real lpeg (Debian's lua5.4 with lua-lpeg) and under ours (`aquarium lua`,
# Release build) in the same run, and prints both with the ratio ours / real of the medians.
#   bash bench/lpeg/compare.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-7}
dotnet build -c Release src/Aquarium.Desktop -v quiet -nologo >/dev/null
real=$(lua5.4 bench/lpeg/lpeg_bench.lua "$runs")
ours=$(dotnet src/Aquarium.Desktop/bin/Release/net10.0/aquarium.dll lua bench/lpeg/lpeg_bench.lua "$runs" | grep -v 'load lua file')
echo "real lpeg:"; echo "$real" | sed 's/^/  /'
echo "ours:"; echo "$ours" | sed 's/^/  /'
paste <(echo "$real") <(echo "$ours") | awk -F'\t' '{ split($3, r, " "); split($8, o, " "); printf "%s: ours / real = %.2fx\n", $1, o[2] / r[2] }'
