#!/usr/bin/env bash
# Headless autoplay measurements (Release build, each run a fresh process and a fresh data folder):
#   (a) Level 1 with the right policy, from start-up to the win: wall time to the WinEvent, the game
#       time it stands for, their ratio (goal >= 500x real time), and bytes allocated on frames in which
#       no action starts (no bot input, no new tween; goal 0), over RUNS_A runs.
#   (b) levels 1-5 with the random policy for SEEDS seeds: total wall and game time and their ratio
#       (goal >= 500x), the peak managed heap, and the hub listeners before and after every level
#       (must be equal: no leaked subscription).
# Usage: bench/autoplay/run.sh [seeds] [runs_a]
set -euo pipefail
cd "$(dirname "$0")/../.."
SEEDS=${1:-20}
RUNS_A=${2:-5}

dotnet build -c Release -v q src/Caddow >/dev/null
GAME=(dotnet src/Caddow/bin/Release/net10.0/Caddow.dll autoplay --headless --stats)
OUT=$(mktemp -d)
trap 'rm -rf "$OUT"' EXIT

field() { grep -o "$1 [0-9.]*" | head -1 | awk '{print $NF}'; }

echo "== (a) Level 1, policy right, start-up to WinEvent ($RUNS_A runs)"
for r in $(seq 1 "$RUNS_A"); do
  "${GAME[@]}" --levels 1-1 --policy right --seed "$r" >"$OUT/a$r.txt" || { cat "$OUT/a$r.txt"; exit 1; }
done
for r in $(seq 1 "$RUNS_A"); do
  f="$OUT/a$r.txt"
  line=$(grep '^  level 1: ended' "$f")
  game=$(echo "$line" | grep -o 'game [0-9.]*' | awk '{print $2}')
  wall=$(echo "$line" | grep -o 'wall [0-9.]*' | awk '{print $2}')
  stats=$(grep '^stats:' "$f")
  startup=$(echo "$stats" | grep -o 'start-up [0-9.]*' | awk '{print $2}')
  idle=$(echo "$stats" | grep -o 'frames without an action starting [0-9]* ([0-9]* allocating nothing, [0-9]* B in all, at most [0-9]* B)')
  awk -v g="$game" -v w="$wall" -v s="$startup" -v i="$idle" 'BEGIN {
    printf "run: game %.1f s, wall %.3f s (start-up %.3f s): %.0fx real time, %.0fx after start-up; %s\n", g, w, s, g / w, g / (w - s), i }'
done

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
