#!/usr/bin/env bash
# Idle cost of the window against the bare window loop: level 1 played at its normal pace, the
# hero standing still and nobody at the keys, each process alone on a display of its own. After
# a settling time the focus is set (xdotool): in the focused mode on the program's own window, so
# the game keeps playing at its 60 fps cap; in the unfocused mode on the display's root window, as
# behind another program, where the game pauses and draws at its low rate. Then the CPU the process
# uses over the measured seconds (utime + stime from /proc, in cores) and its resident memory at
# the end. Runs alternate; prints each run and the medians. Needs Xvfb, xdotool and xwininfo.
# Usage: bench/idle-cpu.sh [--runs R] [--settle S] [--seconds S] [--mode focused|unfocused|both] [WINDOW_DLL]
#   --mode: which focus to measure (both, the default, measures each in every run).
#   WINDOW_DLL: a built Tarnwick.Desktop.dll to measure instead of this checkout's Release build.
set -euo pipefail
runs=3 settle=10 seconds=20 mode=both game=""
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --settle) settle=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --mode) mode=$2; shift 2 ;;
    *) game=$1; shift ;;
  esac
done
case "$mode" in
  focused) modes=(focused) ;;
  unfocused) modes=(unfocused) ;;
  both) modes=(focused unfocused) ;;
  *) echo "--mode is focused, unfocused or both, not '$mode'" >&2; exit 2 ;;
esac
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

# measure MODE COMMAND...: prints "cores mib" for one run.
measure() {
  local focus=$1 n target
  shift
  for n in $(seq 90 150); do [ -e "/tmp/.X$n-lock" ] || break; done
  Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
  DISPLAY=":$n" "$@" >/dev/null 2>&1 & pid=$!
  sleep "$settle"
  if [ "$focus" = focused ]; then
    target=$(DISPLAY=":$n" xdotool search --onlyvisible --pid "$pid" | head -n 1)
    [ -n "$target" ] || { echo "no window of process $pid on :$n" >&2; exit 1; }
  else
    target=$(DISPLAY=":$n" xwininfo -root | awk '/Window id:/ {print $4}')
  fi
  DISPLAY=":$n" xdotool windowfocus "$target"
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

median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", (b > 0) ? a / b : 0}'; }
for focus in "${modes[@]}"; do
  wc=() wm=() bc=() bm=()
  for i in $(seq "$runs"); do
    read -r c m < <(measure "$focus" dotnet "$game" --data-dir "$work/data")
    wc+=("$c"); wm+=("$m")
    read -r c m < <(measure "$focus" dotnet "$base" --loop)
    bc+=("$c"); bm+=("$m")
    echo "mode=$focus run=$i window_cores=${wc[-1]} window_rss_mib=${wm[-1]} bare_cores=${bc[-1]} bare_rss_mib=${bm[-1]}"
  done
  c1=$(median "${wc[@]}") m1=$(median "${wm[@]}") c2=$(median "${bc[@]}") m2=$(median "${bm[@]}")
  echo "mode=$focus runs=$runs seconds=$seconds window_cores=$c1 bare_cores=$c2 cores_ratio=$(ratio "$c1" "$c2") window_rss_mib=$m1 bare_rss_mib=$m2 rss_ratio=$(ratio "$m1" "$m2")"
done
