#!/usr/bin/env bash
# Start-up of the Linux player build against the bare window (bench/Tarnwick.Baseline) built the
# same two ways, natively (NativeAOT) and self-contained over the JIT (ReadyToRun): process start
# to exit of one frame (`--frames 1` for the game), timed by hyperfine side by side, in rounds whose
# order turns so no build always runs first. Prints each build's median and mean and the ratios.
#
# Usage: xvfb-run -a build/startup-compare.sh [--rounds R] [--runs N] [GAME_DIR...]
#   GAME_DIR  an unpacked player build (holding Tarnwick); default: the linux-x64 archive in
#             artifacts/player, made by build/player-builds.sh (run it first, --native for the native one)
# Needs hyperfine and jq (and xprop, from x11-utils, to keep the display from resetting between runs).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rounds=4
runs=10
games=()
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=$2; shift ;;
    --runs) runs=$2; shift ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) games+=("$1") ;;
  esac
  shift
done
for tool in hyperfine jq; do
  command -v "$tool" >/dev/null || { echo "startup-compare: $tool is not installed (apt-get install $tool)" >&2; exit 1; }
done
[ -n "${DISPLAY:-}" ] || { echo "startup-compare: no display; run it under xvfb-run -a" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ ${#games[@]} -eq 0 ]; then
  archive=$(ls "$root"/artifacts/player/tarnwick-*-linux-x64.tar.gz 2>/dev/null | sort -V | tail -1)
  [ -n "$archive" ] || { echo "startup-compare: no linux-x64 player archive; run build/player-builds.sh linux-x64 first" >&2; exit 1; }
  tar -xzf "$archive" -C "$work"
  games=("$(echo "$work"/tarnwick-*/)")
fi

# The bare window, both ways; no compiler server left running beside the timed runs. Each builds
# under a folder of its own: the two would otherwise share obj/ in the source tree with each other
# and with the developer's builds.
q=(-c Release -r linux-x64 -v q -nologo -p:UseSharedCompilation=false)
dotnet publish "$root/bench/Tarnwick.Baseline" "${q[@]}" --artifacts-path "$work/build-native" -p:PublishAot=true -o "$work/bare-native" >/dev/null
dotnet publish "$root/bench/Tarnwick.Baseline" "${q[@]}" --artifacts-path "$work/build-jit" --self-contained -p:PublishReadyToRun=true -o "$work/bare-jit" >/dev/null

# An X server with no client left resets, and the next client to connect waits for it: between
# timed runs that wait would fall on whichever build connects soonest (the native bare window waited
# about 25 ms a run for it under xvfb-run). A client held open for the whole comparison keeps the
# server up, as a desktop session does.
if command -v xprop >/dev/null; then
  xprop -root -spy >/dev/null 2>&1 &
  holder=$!
  trap 'kill "$holder" 2>/dev/null; rm -rf "$work"' EXIT
else
  echo "startup-compare: xprop is not installed (apt-get install x11-utils): a display that resets between runs skews the figures" >&2
fi

names=(bare-native bare-jit)
cmds=("$work/bare-native/Tarnwick.Baseline" "$work/bare-jit/Tarnwick.Baseline")
for g in "${games[@]}"; do
  g=${g%/}
  # A native build is one executable with no managed assemblies beside it.
  if [ -e "$g/Tarnwick.Desktop.dll" ]; then kind=jit; else kind=native; fi
  name="game-$kind"
  i=2
  while printf '%s\n' "${names[@]}" | grep -qx "$name"; do name="game-$kind-$i"; i=$((i + 1)); done
  mkdir -p "$work/data-$name"
  names+=("$name")
  cmds+=("$g/Tarnwick --frames 1 --data-dir $work/data-$name")
done

n=${#names[@]}
for r in $(seq 0 $((rounds - 1))); do
  args=()
  for k in $(seq 0 $((n - 1))); do
    j=$(( (k + r) % n ))
    args+=(-n "${names[$j]}" "${cmds[$j]}")
  done
  hyperfine -N --warmup 2 --runs "$runs" --style none --export-json "$work/round-$r.json" "${args[@]}" >/dev/null
done

# Every run of every round, by name: median and mean in milliseconds.
jq -s '[.[].results[]] | group_by(.command) | map({name: .[0].command, times: (map(.times) | add | sort)})
  | map({name, runs: (.times | length), median: (.times[(.times | length) / 2 | floor] * 1000), mean: ((.times | add) / (.times | length) * 1000)})' \
  "$work"/round-*.json > "$work/summary.json"
jq -r '.[] | "\(.name) runs=\(.runs) median_ms=\(.median * 10 | round / 10) mean_ms=\(.mean * 10 | round / 10)"' "$work/summary.json"
median() { jq -r --arg n "$1" '.[] | select(.name == $n) | .median' "$work/summary.json"; }
bn=$(median bare-native)
bj=$(median bare-jit)
for name in "${names[@]:2}"; do
  m=$(median "$name")
  awk -v name="$name" -v g="$m" -v bn="$bn" -v bj="$bj" \
    'BEGIN {printf "%s_vs_bare_native=%.2f %s_vs_bare_jit=%.2f\n", name, g / bn, name, g / bj}'
done
