#!/usr/bin/env bash
# Headless autoplay measurements (Release build, each run a fresh process and a fresh data folder):
#   (a) Level 1 with the right policy from a cold process, RUNS_A runs alternated with a floor run
#       (`--help`: the process's start, our assemblies, the usage text), medians:
#       - whole process: game time of the win / wall time from launch to exit of a run without
#         --stats (which ends at the win), measured outside (the runtime's own start and the
#         process's end included; goal >= 500x),
#       - in-process: game time / wall time from the entry point to the WinEvent (`from the entry point`
#         in the --stats line),
#       and bytes allocated on frames in which no action starts (no bot input, no new tween; goal 0).
#       The parse cache (XDG_CACHE_HOME/Halvane/Caddow/content) is filled by one unmeasured run first;
#       CADDOW_CONTENT_CACHE=off measures without it.
#   (b) levels 1-5 with the random policy for SEEDS seeds: total wall and game time and their ratio
#       (goal >= 500x), the peak managed heap, and the hub listeners before and after every level
#       (must be equal: no leaked subscription).
# BUILD native (the default) measures the natively compiled executable (src/Caddow with -p:CaddowNative=true,
# published to artifacts/native/Caddow), jit the normal ReadyToRun build; the floor is `--help` of the same one.
# Usage: bench/autoplay/run.sh [seeds] [runs_a] [native|jit]
set -euo pipefail
cd "$(dirname "$0")/../.."
SEEDS=${1:-20}
RUNS_A=${2:-5}
BUILD=${3:-native}

case "$BUILD" in
  native)
    dotnet publish -c Release -v q src/Caddow -p:CaddowNative=true --artifacts-path artifacts/native -o artifacts/native/Caddow >/dev/null
    EXE=(artifacts/native/Caddow/Caddow) ;;
  jit)
    dotnet build -c Release -v q src/Caddow >/dev/null
    EXE=(dotnet src/Caddow/bin/Release/net10.0/Caddow.dll) ;;
  *) echo "usage: $0 [seeds] [runs_a] [native|jit]" >&2; exit 2 ;;
esac
echo "build: $BUILD"
GAME=("${EXE[@]}" autoplay --headless --stats)
PLAIN=("${EXE[@]}" autoplay --headless)
OUT=$(mktemp -d)
trap 'rm -rf "$OUT"' EXIT

field() { grep -o "$1 [0-9.]*" | head -1 | awk '{print $NF}'; }

echo "== (a) Level 1, policy right, cold process ($RUNS_A runs, alternated with the floor)"
"${GAME[@]}" --levels 1-1 --policy right --seed 1 >/dev/null 2>&1 || true
ms() { date +%s%N; }
for r in $(seq 1 "$RUNS_A"); do
  t0=$(ms); "${EXE[@]}" --help >/dev/null; t1=$(ms)
  echo $(( (t1 - t0) / 1000 )) >>"$OUT/floor.txt"
  t0=$(ms); "${PLAIN[@]}" --levels 1-1 --policy right --seed "$r" >"$OUT/p$r.txt" || { cat "$OUT/p$r.txt"; exit 1; }; t1=$(ms)
  echo $(( (t1 - t0) / 1000 )) >"$OUT/a$r.process"
  "${GAME[@]}" --levels 1-1 --policy right --seed "$r" >"$OUT/a$r.txt" || { cat "$OUT/a$r.txt"; exit 1; }
done
median() { sort -g | awk '{v[NR]=$1} END {print (NR % 2) ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2}'; }
for r in $(seq 1 "$RUNS_A"); do
  f="$OUT/a$r.txt"
  line=$(grep '^  level 1: ended' "$f")
  game=$(echo "$line" | grep -o 'game [0-9.]*' | awk '{print $2}')
  entry=$(echo "$line" | grep -o '[0-9.]* s from the entry point' | awk '{print $1}')
  cpu=$(echo "$line" | grep -o 'main thread CPU [0-9.]*' | awk '{print $4}')
  process=$(awk '{print $1 / 1e6}' "$OUT/a$r.process")
  stats=$(grep '^stats:' "$f")
  idle=$(echo "$stats" | grep -o 'frames without an action starting [0-9]* ([0-9]* allocating nothing, [0-9]* B in all, at most [0-9]* B)')
  echo "$game $entry $process ${cpu:-0}" >>"$OUT/a.table"
  awk -v g="$game" -v e="$entry" -v p="$process" -v c="${cpu:-0}" -v i="$idle" 'BEGIN {
    printf "run: game %.1f s; whole process %.3f s (%.0fx); entry point to win %.3f s (%.0fx), main thread CPU %.3f s; %s\n", g, p, g / p, e, g / e, c, i }'
done
game=$(awk '{print $1}' "$OUT/a.table" | median)
entry=$(awk '{print $2}' "$OUT/a.table" | median)
process=$(awk '{print $3}' "$OUT/a.table" | median)
cpu=$(awk '{print $4}' "$OUT/a.table" | median)
floor=$(awk '{print $1 / 1e6}' "$OUT/floor.txt" | median)
awk -v g="$game" -v e="$entry" -v p="$process" -v c="$cpu" -v f="$floor" -v n="$RUNS_A" 'BEGIN {
  printf "median of %d: Level 1 = %.1f s of game time; whole process %.3f s = %.0fx real time cold (goal 500x); entry point to win %.3f s = %.0fx; main thread CPU to the win %.3f s (steadier than wall time on a shared machine); floor (--help) %.3f s\n", n, g, p, g / p, e, g / e, c, f }'
echo "(load average now: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores)"
echo
echo "== (b) levels 1-5, policy random, $SEEDS seeds"
total_wall=0; total_game=0; peak=0; won=0; levels=0; leaks=0
for s in $(seq 1 "$SEEDS"); do
  f="$OUT/b$s.txt"
  "${GAME[@]}" --levels 1-5 --policy random --seed "$s" >"$f" || true
  stats=$(grep '^stats:' "$f" || echo "")
  wall=$(echo "$stats" | grep -o 'wall [0-9.]*' | awk '{print $2}')
  game=$(echo "$stats" | grep -o 'game [0-9.]*' | awk '{print $2}')
  heap=$(echo "$stats" | grep -o 'heap [0-9.]*' | awk '{print $2}')
  total_wall=$(awk -v a="$total_wall" -v b="${wall:-0}" 'BEGIN {print a + b}')
  total_game=$(awk -v a="$total_game" -v b="${game:-0}" 'BEGIN {print a + b}')
  peak=$(awk -v a="$peak" -v b="${heap:-0}" 'BEGIN {print (b > a) ? b : a}')
  won=$((won + $(grep -c '^level [0-9]*: won' "$f" || true)))
  levels=$((levels + $(grep -c '^level [0-9]*:' "$f" || true)))
  leaks=$((leaks + $(grep -c 'LEAK' "$f" || true)))
  printf "seed %2d: %s\n" "$s" "$(grep '^level' "$f" | sed -E 's/^level ([0-9]+): (won|stuck|missing|not)[^,]*(, attempts ([0-9]+))?.*/L\1 \2\4/' | tr '\n' ' ')"
  grep '^  level' "$f" | sed -E 's/.*level ([0-9]+):.*hub listeners (before [0-9]+)[^,]*, (after [0-9-]+), (dangling [0-9]+)(.*)/    L\1 hub \2 \3 \4\5/'
done
awk -v w="$total_wall" -v g="$total_game" -v p="$peak" -v won="$won" -v n="$levels" -v l="$leaks" 'BEGIN {
  printf "total: %d of %d levels won, wall %.2f s, game %.0f s, %.0fx real time, peak managed heap %.1f MB, levels with leaked listeners %d\n", won, n, w, g, g / w, p, l }'
