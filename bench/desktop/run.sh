#!/usr/bin/env bash
# Desktop measurements against a blank Raylib-cs window (bench/BlankWindow) as the floor, in the same run:
#   startup  time from launch to the first presented frame (goal: ratio <= 1.5)
#   idle     CPU seconds per wall second at 60 fps on Scenes/Bench200 (200 sprites, 50 UI elements) (goal: ratio <= 2)
#   memory   peak resident set (figure only)
# Usage: bench/desktop/run.sh [runs]   (runs under xvfb-run when there is no DISPLAY)
set -euo pipefail
cd "$(dirname "$0")/../.."
RUNS=${1:-5}

if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

dotnet build -c Release -v q bench/BlankWindow >/dev/null
dotnet build -c Release -v q src/Caddow >/dev/null
BLANK=(dotnet bench/BlankWindow/bin/Release/net10.0/BlankWindow.dll)
GAME=(dotnet src/Caddow/bin/Release/net10.0/Caddow.dll --data-dir "$(mktemp -d)")
export CADDOW_REPORT_FIRST_FRAME=1
TICKS=$(getconf CLK_TCK)

now_ms() { date +%s%3N; }

# Prints milliseconds from launch to the first presented frame.
startup_ms() {
  local t0 line
  t0=$(now_ms)
  line=$("$@" 2>/dev/null | grep -m1 '^first-frame-unix-ms=' || true)
  wait 2>/dev/null || true
  echo $(( ${line#first-frame-unix-ms=} - t0 ))
}

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

# Prints "cpu_per_wall_second peak_rss_kib" for a program left idle: CPU counted from 3 s to 8 s after launch.
idle_cost() {
  "$@" >/dev/null 2>&1 &
  local pid=$!
  sleep 3
  local pid_real
  pid_real=$(pgrep -P "$pid" -f dll | head -1 || true)
  [[ -z "$pid_real" ]] && pid_real=$pid
  local a b
  a=$(awk '{print $14+$15}' "/proc/$pid_real/stat")
  sleep 5
  b=$(awk '{print $14+$15}' "/proc/$pid_real/stat")
  local rss
  rss=$(awk '/VmHWM/ {print $2}' "/proc/$pid_real/status")
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  awk -v a="$a" -v b="$b" -v t="$TICKS" -v r="$rss" 'BEGIN {printf "%.4f %d\n", (b-a)/t/5, r}'
}

echo "runs: $RUNS"
# The Main scene as a player starts it: a first-ever launch (a fresh data folder each run) and a second launch
# (a data folder kept from an earlier run, so rasters come from its cache), alternated with the blank window.
kept=$(mktemp -d)
dotnet src/Caddow/bin/Release/net10.0/Caddow.dll --data-dir "$kept" --ads-fill 0 --exit-after 0.5 >/dev/null 2>&1 || true
b=(); f=(); k=()
for _ in $(seq "$RUNS"); do
  b+=("$(startup_ms "${BLANK[@]}" 0.5)")
  fresh=$(mktemp -d)
  f+=("$(startup_ms dotnet src/Caddow/bin/Release/net10.0/Caddow.dll --data-dir "$fresh" --ads-fill 0 --exit-after 0.5)")
  rm -rf "$fresh"
  k+=("$(startup_ms dotnet src/Caddow/bin/Release/net10.0/Caddow.dll --data-dir "$kept" --ads-fill 0 --exit-after 0.5)")
done
rm -rf "$kept"
blank=$(printf '%s\n' "${b[@]}" | median)
for pair in "fresh:${f[*]}" "kept:${k[*]}"; do
  game=$(printf '%s\n' ${pair#*:} | median)
  awk -v b="$blank" -v g="$game" -v s="Main (${pair%%:*})" 'BEGIN {printf "startup  %-16s blank %5d ms  caddow %5d ms  ratio %.2f  (goal <= 1.3)\n", s, b, g, g/b}'
done

for scene in Scenes/Demo Scenes/Bench200; do
  blank=$(for _ in $(seq "$RUNS"); do startup_ms "${BLANK[@]}" 0.5; done | median)
  game=$(for _ in $(seq "$RUNS"); do startup_ms "${GAME[@]}" --scene "$scene" --exit-after 0.5; done | median)
  awk -v b="$blank" -v g="$game" -v s="$scene" 'BEGIN {printf "startup  %-16s blank %5d ms  caddow %5d ms  ratio %.2f  (goal <= 1.5)\n", s, b, g, g/b}'
done

read -r blank_cpu blank_rss < <(idle_cost "${BLANK[@]}" 30)
read -r game_cpu game_rss < <(idle_cost "${GAME[@]}" --scene Scenes/Bench200 --exit-after 30)
awk -v b="$blank_cpu" -v g="$game_cpu" 'BEGIN {printf "idle cpu Scenes/Bench200  blank %.3f s/s  caddow %.3f s/s  ratio %.2f  (goal <= 2)\n", b, g, (b > 0 ? g/b : 0)}'
awk -v b="$blank_rss" -v g="$game_rss" 'BEGIN {printf "peak rss Scenes/Bench200  blank %d MiB  caddow %d MiB  ratio %.2f\n", b/1024, g/1024, g/b}'
