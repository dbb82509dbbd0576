#!/usr/bin/env bash
# What each additional figure on screen costs the window.
#
#   bench/figure-steps.sh [--repeat R] [--frames F] [--autoplay] [--keep DIR] WINDOW[=MAXN] ... [bare]
#
# WINDOW is a built Tarnwick.Desktop.dll (or executable), or a directory holding the desktop project
# (src/Tarnwick.Desktop below it or the project itself), built Release if it has no build yet.
# `bare` is the floor: bench/Tarnwick.Baseline drawing, with plain raylib calls, the last frame the
# first window drew at the same N (its --scene-dump of the first run), so the figures stand where
# the game put them, with the same meshes, camera and light; it has no HUD and runs no game.
# For N = 50, 100, ... up to MAXN (default 400, the most the stress level's four graves hold) it
# writes a level derived from bench/levels/stress-horde.json (same lands, towers, graves and fences)
# whose graves hold N zombies at once, half walkers and half brutes, and plays it under one Xvfb at
# 540x960 with --stats. With several windows, every point is run once per window in turn, R times
# over (default 3), so drift on the machine falls on all of them alike. Prints per window N ->
# steady_ms (the mean frame of the second half of the run, the crowd in; the whole mean for a
# window that does not print it), p99, draw_calls and cpu_ms (the CPU all the process's threads
# used per steady frame, which a busy machine moves far less than the wall time), the mean and
# spread of the runs and the least-squares slope in ms
# per figure; with two or more windows, the ratio of each slope to the first one's.
#
# The hero stands still unless --autoplay: the camera then stays on the start land and every zombie
# stands at a fence in view; the bot walks the camera away from the left graves and kills zombies, so
# fewer of them are on screen. A screenshot of the highest N of each window is kept in the keep dir.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
stress="$here/levels/stress-horde.json"
repeat=3 frames=1200 autoplay="" keep=""
windows=()
while (($#)); do
    case "$1" in
        --repeat) repeat="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --autoplay) autoplay=--autoplay; shift ;;
        --keep) keep="$2"; shift 2 ;;
        -h|--help) sed -n '2,/^set /p' "$0" | grep '^#' | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "unknown option $1" >&2; exit 2 ;;
        *) windows+=("$1"); shift ;;
    esac
done
((${#windows[@]})) || { echo "give at least one window binary or project dir (--help)" >&2; exit 2; }
for tool in jq awk Xvfb dotnet; do
    command -v "$tool" >/dev/null || { echo "figure-steps needs $tool" >&2; exit 2; }
done

work=$(mktemp -d /tmp/figure-steps.XXXXXX)
keep=${keep:-$work}
mkdir -p "$keep"
xpid=""
cleanup() {
    [[ -n "$xpid" ]] && kill "$xpid" 2>/dev/null
    if [[ "$keep" != "$work" ]]; then rm -rf "$work"; else rm -rf "$work/data"; fi
}
trap cleanup EXIT

# Resolves a window argument to a command line; builds a project that has no Release build.
resolve() {
    local arg="$1" dir dll
    if [[ "$arg" == bare ]]; then
        dll="$here/Tarnwick.Baseline/bin/Release/net10.0/Tarnwick.Baseline.dll"
        (cd "$here/Tarnwick.Baseline" && dotnet build -c Release -v q -nologo >&2) || return 1
        echo "dotnet $dll"
        return
    fi
    if [[ -f "$arg" ]]; then
        case "$arg" in *.dll) echo "dotnet $(realpath "$arg")" ;; *) realpath "$arg" ;; esac
        return
    fi
    [[ -d "$arg" ]] || { echo "no such window: $arg" >&2; return 1; }
    for dir in "$arg/src/Tarnwick.Desktop" "$arg"; do
        [[ -f "$dir/Tarnwick.Desktop.csproj" ]] || continue
        dll="$dir/bin/Release/net10.0/Tarnwick.Desktop.dll"
        if [[ ! -f "$dll" ]]; then
            (cd "$dir" && dotnet build -c Release -v q -nologo >&2) || return 1
        fi
        echo "dotnet $(realpath "$dll")"
        return
    done
    echo "no Tarnwick.Desktop project under $arg" >&2
    return 1
}

# Level with N zombies: one spawner on each grave of the stress level (a cell holds one), the N
# dealt evenly round them, walkers and brutes on alternate graves; each sends its share in about
# 2.5 s, so every N fills its graves in the same few seconds. Both kinds are sent from hero level 1
# on, so the mix does not change as the hero levels up.
level() {
    local n="$1" out="$2"
    sed 's#^[[:space:]]*//.*##' "$stress" | jq --argjson n "$n" --argjson fastest "$fastest" '
        .spawners as $s
        | ($s | length) as $g
        | .spawners = [range(0; $g) as $i
            | ((($n + $g - 1 - $i) / $g) | floor) as $limit
            | ([2.5 / $limit, $fastest] | max) as $rate
            | { cell: $s[$i].cell, facing: $s[$i].facing, rate: [$rate, $rate], limit: $limit, delay: 0, side: 2,
                zombies: [ { kind: (if $i % 2 == 0 then "walker" else "brute" end), from: 1 } ] }]' >"$out"
}

# One display for the whole run; Xvfb picks a free number and writes it to the fd.
Xvfb -displayfd 3 -screen 0 540x960x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xpid=$!
for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
[[ -s "$work/display" ]] || { echo "Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(head -n1 "$work/display")"

cmds=() maxes=() names=()
for w in "${windows[@]}"; do
    max=400
    if [[ "$w" == *=* ]]; then max="${w##*=}"; w="${w%=*}"; fi
    cmds+=("$(resolve "$w")")
    maxes+=("$max")
    names+=("$w")
done
top=0
for m in "${maxes[@]}"; do ((m > top)) && top=$m; done
# A level's spawner sends at most 100 zombies, once every 0.02 s at the fastest.
fastest=0.02
graves=$(sed 's#^[[:space:]]*//.*##' "$stress" | jq '.spawners | length')
((top <= graves * 100)) || { echo "at most $((graves * 100)) zombies: the stress level has $graves graves of at most 100" >&2; exit 2; }
for ((n = 50; n <= top; n += 50)); do level "$n" "$work/level-$n.json"; done

results="$work/results.txt"   # window-index N run mean p99 draws
: >"$results"
for ((r = 1; r <= repeat; r++)); do
    for ((n = 50; n <= top; n += 50)); do
        for i in "${!cmds[@]}"; do
            ((n <= maxes[i])) || continue
            data="$work/data/$i-$n-$r"
            mkdir -p "$data"
            shot=() scene=()
            ((r == 1 && n == maxes[i])) && shot=(--screenshot "$keep/window$i-n$n.png")
            if [[ "${names[i]}" == bare ]]; then
                [[ -s "$work/scene-$n" ]] || { echo "bare N=$n: the first window left no scene dump" >&2; continue; }
                scene=(--scene "$work/scene-$n")
            elif ((i == 0 && r == 1)); then
                # Recorded on the last frame and written after the times are taken.
                scene=(--scene-dump "$work/scene-$n")
            fi
            line=$(${cmds[i]} "${scene[@]}" --level "$work/level-$n.json" $autoplay --frames "$frames" --stats \
                --data-dir "$data" --width 540 --height 960 "${shot[@]}" 2>"$data/stderr" | grep '^frames=' || true)
            if [[ -z "$line" ]] || grep -q 'rejected' "$data/tarnwick.log" 2>/dev/null; then
                echo "window $i N=$n: no stats line or the level was refused; see $data" >&2
                cp -r "$data" "$keep/failed-$i-$n-$r"
                continue
            fi
            # The second half of the frames, when every zombie of N is in: the bare program has them all from
            # its first frame. A window that prints no steady mean is taken at its whole mean.
            mean=$(sed -n 's/.*steady_mean_ms=\([0-9.]*\).*/\1/p' <<<"$line")
            [[ -n "$mean" ]] || mean=$(sed -n 's/.*frame_mean_ms=\([0-9.]*\).*/\1/p' <<<"$line")
            p99=$(sed -n 's/.*frame_p99_ms=\([0-9.]*\).*/\1/p' <<<"$line")
            draws=$(sed -n 's/.*draw_calls=\([0-9.]*\).*/\1/p' <<<"$line")
            cpu=$(sed -n 's/.*steady_cpu_ms=\([0-9.]*\).*/\1/p' <<<"$line")
            echo "$i $n $r $mean $p99 ${draws:-na} ${cpu:-na}" >>"$results"
            printf 'run %d  window %d  N=%-3d  %s\n' "$r" "$i" "$n" "$line" >&2
            rm -rf "$data"
        done
    done
done
# Without --keep the results already sit in the keep dir.
[[ "$keep" == "$work" ]] || cp "$results" "$keep/results.txt"

for i in "${!cmds[@]}"; do
    echo "window $i: ${names[i]} (${repeat} runs per point${autoplay:+, autoplay})"
    awk -v w="$i" -v cf="$work/cpuslope-$i" '
        $1 == w {
            n = $2; k[n]++; s[n] += $4; p[n] += $5
            if (!(n in lo) || $4 < lo[n]) lo[n] = $4
            if (!(n in hi) || $4 > hi[n]) hi[n] = $4
            if ($6 != "na") { d[n] += $6; dk[n]++ }
            if ($7 != "na" && $7 > 0) { u[n] += $7; uk[n]++; cc++; cx += n; cy += $7; cxx += n * n; cxy += n * $7 }
            # the slope is fitted to every run, not to the means
            c++; sx += n; sy += $4; sxx += n * n; sxy += n * $4
        }
        END {
            printf "  %5s %14s %16s %10s %12s %12s\n", "N", "steady_ms", "spread(min-max)", "p99_ms", "draw_calls", "cpu_ms"
            for (n = 50; n <= 1000; n += 50) if (n in k)
                printf "  %5d %14.3f %7.3f-%-8.3f %10.3f %12s %12s\n", n, s[n] / k[n], lo[n], hi[n], p[n] / k[n], \
                    (n in dk) ? sprintf("%.1f", d[n] / dk[n]) : "n/a", (n in uk) ? sprintf("%.3f", u[n] / uk[n]) : "n/a"
            if (cc > 1 && cc * cxx - cx * cx > 0)
            {
                cs = (cc * cxy - cx * cy) / (cc * cxx - cx * cx)
                printf "  cpu_slope_ms_per_figure=%.5f (CPU of all the process'"'"'s threads per steady frame)\n", cs
                print cs > cf
            }
            if (c > 1 && c * sxx - sx * sx > 0) {
                b = (c * sxy - sx * sy) / (c * sxx - sx * sx); a = (sy - b * sx) / c
                printf "  slope_ms_per_figure=%.5f intercept_ms=%.3f\n", b, a
                print b > "/dev/stderr"
            }
        }' "$results" 2>"$work/slope-$i"
done
if ((${#cmds[@]} > 1)) && [[ -s "$work/slope-0" ]]; then
    base=$(cat "$work/slope-0")
    for ((i = 1; i < ${#cmds[@]}; i++)); do
        [[ -s "$work/slope-$i" ]] || continue
        awk -v a="$base" -v b="$(cat "$work/slope-$i")" -v i="$i" \
            'BEGIN { printf "slope ratio window %d / window 0 = %.3f\n", i, b / a }'
    done
fi
# Against the floor: each window's slope and its frame at the highest N shared with the bare program.
for b in "${!names[@]}"; do
    [[ "${names[b]}" == bare && -s "$work/slope-$b" ]] || continue
    for i in "${!cmds[@]}"; do
        [[ "${names[i]}" == bare || ! -s "$work/slope-$i" ]] && continue
        top=$((maxes[i] < maxes[b] ? maxes[i] : maxes[b]))
        awk -v w="$i" -v f="$b" -v n="$top" -v sw="$(cat "$work/slope-$i")" -v sf="$(cat "$work/slope-$b")" \
            -v cw="$(cat "$work/cpuslope-$i" 2>/dev/null)" -v cb="$(cat "$work/cpuslope-$b" 2>/dev/null)" '
            $2 == n && $1 == w { tw += $4; kw++ }
            $2 == n && $1 == f { tf += $4; kf++ }
            $2 == n && $1 == w && $7 != "na" { uw += $7; ukw++ }
            $2 == n && $1 == f && $7 != "na" { uf += $7; ukf++ }
            END {
                printf "window %d against the bare program: per-figure cost %.3fx", w, sw / sf
                if (kw && kf) printf ", fps at N=%d %.3fx", n, (tf / kf) / (tw / kw)
                if (cw != "" && cb != "") printf ", per-figure CPU %.3fx", cw / cb
                if (ukw && ukf) printf ", CPU per frame at N=%d %.3fx", n, (uw / ukw) / (uf / ukf)
                printf "\n"
            }' "$results"
    done
done
echo "screenshots and raw results: $keep"
