#!/usr/bin/env bash
# Start-up of the window against the bare baseline: process start to exit of `--frames 1`, both
# built Release, run alternately in one display. Prints each pair, the medians and their ratio.
# Usage: bench/startup-ratio.sh [RUNS]   (under xvfb-run -a when there is no display)
set -euo pipefail
runs=${1:-10}
root=$(cd "$(dirname "$0")/.." && pwd)
# No compiler server: one left running would share the machine with the timed runs.
dotnet build "$root/src/Tarnwick.Desktop" -c Release -v q -nologo -p:UseSharedCompilation=false >/dev/null
dotnet build "$root/bench/Tarnwick.Baseline" -c Release -v q -nologo -p:UseSharedCompilation=false >/dev/null
game="$root/src/Tarnwick.Desktop/bin/Release/net10.0/Tarnwick.Desktop"
base="$root/bench/Tarnwick.Baseline/bin/Release/net10.0/Tarnwick.Baseline"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
ms() { local s e; s=$(date +%s%N); "$@" >/dev/null 2>&1; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
# One untimed run of each first, so the files are in the page cache for every timed one.
ms "$base" >/dev/null; ms "$game" --frames 1 --data-dir "$data" >/dev/null
b=(); g=()
for _ in $(seq "$runs"); do
  b+=("$(ms "$base")")
  g+=("$(ms "$game" --frames 1 --data-dir "$data")")
  echo "baseline_ms=${b[-1]} game_ms=${g[-1]}"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
mb=$(median "${b[@]}"); mg=$(median "${g[@]}")
echo "runs=$runs baseline_median_ms=$mb game_median_ms=$mg ratio=$(awk -v g="$mg" -v b="$mb" 'BEGIN {printf "%.2f", g / b}')"
