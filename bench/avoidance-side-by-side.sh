#!/usr/bin/env bash
# Measures the avoidance step of the C# library and of its C++ reference side by side: for every row
# (agents, workers) and every round, ours then the reference, so both see the same machine load.
# Prints one line per row: the median ns per agent-step of each, their ratio, and both checksums.
# Ours first steps a throwaway scenario for 1.5 s so its measured steps run optimised code (see
# AvoidanceCommand.cs); the reference is compiled ahead of time and needs no such warm-up.
#   bench/avoidance-side-by-side.sh [--rounds R] [--steps S] [--warmup K] [--seed X] [--rows "1000:1 10000:8 ..."]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=3 steps=100 warmup=50 seed=1
rows="1000:1 10000:1 50000:1 1000:8 10000:8"
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=$2 ;; --steps) steps=$2 ;; --warmup) warmup=$2 ;; --seed) seed=$2 ;; --rows) rows=$2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
  shift 2
done

dotnet build -c Release bench/Aquarium.Benchmarks -v q -nologo >/dev/null
ours="dotnet bench/Aquarium.Benchmarks/bin/Release/net10.0/Aquarium.Benchmarks.dll avoidance"
reference="bench/AvoidanceReference/run.sh"
$reference --agents 0 --workers 1 --steps 0 --warmup 0 >/dev/null  # builds it

field() { sed -n "s/.*\"$1\":\([^,}]*\).*/\1/p"; }
median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
printf '%-8s %-8s %-12s %-12s %-7s %-22s %s\n' agents workers ours_ns reference_ns ratio ours_checksum reference_checksum
for row in $rows; do
  agents=${row%%:*} workers=${row##*:}
  args="--agents $agents --workers $workers --steps $steps --warmup $warmup --seed $seed"
  ours_ns=() ref_ns=()
  for ((round = 0; round < rounds; round++)); do
    line=$($ours $args); ours_ns+=("$(field ns_per_agent_step <<<"$line")"); ours_sum=$(field checksum <<<"$line")
    line=$($reference $args); ref_ns+=("$(field ns_per_agent_step <<<"$line")"); ref_sum=$(field checksum <<<"$line")
  done
  o=$(printf '%s\n' "${ours_ns[@]}" | median) r=$(printf '%s\n' "${ref_ns[@]}" | median)
  printf '%-8s %-8s %-12s %-12s %-7s %-22s %s\n' "$agents" "$workers" "$o" "$r" "$(awk -v o="$o" -v r="$r" 'BEGIN { printf "%.2f", o / r }')" "$ours_sum" "$ref_sum"
done
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
