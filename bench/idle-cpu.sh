#!/usr/bin/env bash
# Idle cost of the window against the bare window loop: level 1 played at its normal pace, the
# hero standing still and nobody at the keys, each process alone on a display of its own. After
# a settling time the display's focus goes to its root window (xdotool), so the window is
# unfocused, as behind another program; then the CPU the process uses
# over the measured seconds (utime + stime from /proc, in cores) and its resident memory at the end.
# Runs alternate; prints each pair and the medians. Needs Xvfb, xdotool and xwininfo.
# Usage: bench/idle-cpu.sh [--runs R] [--settle S] [--seconds S] [WINDOW_DLL]
#   WINDOW_DLL: a built Tarnwick.Desktop.dll to measure instead of this checkout's Release build.
set -euo pipefail
runs=3 settle=10 seconds=20 game=""
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --settle) settle=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    *) game=$1; shift ;;
  esac
done
root=$(cd "$(dirname "$0")/.." && pwd)
if [ -z "$game" ]; then
  dotnet build "$root/src/Tarnwick.Desktop" -c Release -v q -nologo >/dev/null
  game="$root/src/Tarnwick.Desktop/bin/Release/net10.0/Tarnwick.Desktop.dll"
fi
dotnet build "$root/bench/Tarnwick.Baseline" -c Release -v q -nologo >/dev/null
base="$root/bench/Tarnwick.Baseline/bin/Release/net10.0/Tarnwick.Baseline.dll"
work=$(mktemp -d)
xvfb="" pid=""
cleanup() {
  [ -n "$pid" ] && kill "$pid" 2>/dev/null || true
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
tick=$(getconf CLK_TCK)

# measure NAME COMMAND...: prints "cores mib" for one run.
measure() {
  local n
  for n in $(seq 90 150); do [ -e "/tmp/.X$n-lock" ] || break; done
  Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
  DISPLAY=":$n" "$@" >/dev/null 2>&1 & pid=$!
  sleep "$settle"
  DISPLAY=":$n" xdotool windowfocus "$(DISPLAY=":$n" xwininfo -root | awk '/Window id:/ {print $4}')"
  sleep 1
  local a b rss
  a=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  sleep "$seconds"
  b=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  rss=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status")
  kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
  kill "$xvfb"; wait "$xvfb" 2>/dev/null || true; xvfb=""
  awk -v a="$a" -v b="$b" -v t="$tick" -v s="$seconds" -v r="$rss" 'BEGIN {printf "%.3f %.1f\n", (b - a) / t / s, r / 1024}'
}

wc=() wm=() bc=() bm=()
for i in $(seq "$runs"); do
  read -r c m < <(measure dotnet "$game" --data-dir "$work/data")
  wc+=("$c"); wm+=("$m")
  read -r c m < <(measure dotnet "$base" --loop)
  bc+=("$c"); bm+=("$m")
  echo "run=$i window_cores=${wc[-1]} window_rss_mib=${wm[-1]} bare_cores=${bc[-1]} bare_rss_mib=${bm[-1]}"
done
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
echo "runs=$runs seconds=$seconds window_cores=$(median "${wc[@]}") window_rss_mib=$(median "${wm[@]}") bare_cores=$(median "${bc[@]}") bare_rss_mib=$(median "${bm[@]}")"
