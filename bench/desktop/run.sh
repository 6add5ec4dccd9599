#!/usr/bin/env bash
# The game's real start (the Main scene: loading, then the idle main menu) against a blank Raylib-cs window
# (bench/BlankWindow) as the floor, blank and game runs alternating, medians; then a windowed autoplay of
# levels 1-5. One line per goal, ending in "ok" or "MISSED":
#   startup    launch to first presented frame, game / blank                        (goal <= 1.3)
#   idle cpu   CPU seconds per wall second on the idle main menu at 60 fps, / blank  (goal <= 2)
#   menu rss   peak resident set at the menu, game / blank                           (goal <= 1.8)
#   longest    longest frame of the autoplay after its first 10 frames (level starts and win popups
#              are not marked in the frame file, so this is the longest of every frame)  (goal <= 33 ms)
#   allocating frames that allocated after level 1 was won (the warm-up level)      (goal 0)
#   play rss   peak resident set over levels 1-5                                    (goal <= 400 MiB)
#   per level  resident set when each level was won; "flat" means level 5 within 10 % of level 2
# Usage: bench/desktop/run.sh [runs]   (runs under xvfb-run when there is no DISPLAY)
#   IDLE_SETTLE  seconds before the 5 s of idle CPU are counted (default 10: the loading bar and the level's
#                intro have ended and the menu waits for a tap)
#   AUTOPLAY=0   skips the autoplay (it takes about 4 minutes)
#   BENCH200=1   adds the idle CPU of Scenes/Bench200 (200 sprites, 50 UI elements), as a figure only
# A game run with CADDOW_REPORT_FIRST_FRAME=1 also prints first-frame-steps-ms= (ms since its entry point as each
# step of the main thread to the first frame ended: runner, window, page, built, started, frame, rendered, presented).
set -euo pipefail
cd "$(dirname "$0")/../.."
RUNS=${1:-5}
IDLE_SETTLE=${IDLE_SETTLE:-10}

if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

dotnet build -c Release -v q bench/BlankWindow >/dev/null
dotnet build -c Release -v q src/Caddow >/dev/null
BLANK=(dotnet bench/BlankWindow/bin/Release/net10.0/BlankWindow.dll)
GAME=(dotnet src/Caddow/bin/Release/net10.0/Caddow.dll)
export CADDOW_REPORT_FIRST_FRAME=1
TICKS=$(getconf CLK_TCK)
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

now_ms() { date +%s%3N; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
fresh() { mktemp -d -p "$WORK"; }
verdict() { awk -v v="$1" -v g="$2" -v op="$3" 'BEGIN {ok = (op == "le") ? (v <= g) : (v == g); print ok ? "ok" : "MISSED"}'; }

# Prints milliseconds from launch to the first presented frame.
startup_ms() {
  local t0 line
  t0=$(now_ms)
  line=$("$@" 2>/dev/null | grep -m1 '^first-frame-unix-ms=' || true)
  wait 2>/dev/null || true
  echo $(( ${line#first-frame-unix-ms=} - t0 ))
}

# Prints "cpu_per_wall_second peak_rss_kib" for a program left idle: CPU counted over 5 s after IDLE_SETTLE s.
idle_cost() {
  "$@" >/dev/null 2>&1 &
  local pid=$!
  sleep "$IDLE_SETTLE"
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

echo "runs: $RUNS (blank and game alternating), idle CPU counted from ${IDLE_SETTLE} s to $((IDLE_SETTLE + 5)) s"
# Start-up as a player meets it: a first-ever launch (a fresh data folder each run) and a second launch (a data
# folder kept from an earlier run, whose caches then serve), alternated with the blank window.
kept=$(fresh)
"${GAME[@]}" --data-dir "$kept" --ads-fill 0 --exit-after 0.5 >/dev/null 2>&1 || true
: >"$WORK/startup"
for _ in $(seq "$RUNS"); do
  b=$(startup_ms "${BLANK[@]}" 0.5)
  g=$(startup_ms "${GAME[@]}" --data-dir "$(fresh)" --ads-fill 0 --exit-after 0.5)
  k=$(startup_ms "${GAME[@]}" --data-dir "$kept" --ads-fill 0 --exit-after 0.5)
  echo "$b $g $k" >>"$WORK/startup"
done
: >"$WORK/idle"
for _ in $(seq "$RUNS"); do
  read -r bc br < <(idle_cost "${BLANK[@]}" $((IDLE_SETTLE + 20)))
  read -r gc gr < <(idle_cost "${GAME[@]}" --data-dir "$(fresh)" --ads-fill 0 --exit-after $((IDLE_SETTLE + 20)))
  echo "$bc $br $gc $gr" >>"$WORK/idle"
done

blank=$(awk '{print $1}' "$WORK/startup" | median); game=$(awk '{print $2}' "$WORK/startup" | median)
ratio=$(awk -v b="$blank" -v g="$game" 'BEGIN {printf "%.2f", g/b}')
printf "startup   Main scene  blank %5d ms  game %5d ms  ratio %5.2f  (goal <= 1.3)  %s  first launch\n" "$blank" "$game" "$ratio" "$(verdict "$ratio" 1.3 le)"
game=$(awk '{print $3}' "$WORK/startup" | median)
ratio=$(awk -v b="$blank" -v g="$game" 'BEGIN {printf "%.2f", g/b}')
printf "startup   Main scene  blank %5d ms  game %5d ms  ratio %5.2f  (goal <= 1.3)  %s  second launch\n" "$blank" "$game" "$ratio" "$(verdict "$ratio" 1.3 le)"
blank=$(awk '{print $1}' "$WORK/idle" | median); game=$(awk '{print $3}' "$WORK/idle" | median)
ratio=$(awk -v b="$blank" -v g="$game" 'BEGIN {printf "%.2f", (b > 0 ? g/b : 0)}')
printf "idle cpu  main menu   blank %.3f s/s  game %.3f s/s  ratio %5.2f  (goal <= 2)  %s\n" "$blank" "$game" "$ratio" "$(verdict "$ratio" 2 le)"
blank=$(awk '{print $2}' "$WORK/idle" | median); game=$(awk '{print $4}' "$WORK/idle" | median)
ratio=$(awk -v b="$blank" -v g="$game" 'BEGIN {printf "%.2f", g/b}')
printf "menu rss  main menu   blank %d MiB  game %d MiB  ratio %5.2f  (goal <= 1.8)  %s\n" $((blank / 1024)) $((game / 1024)) "$ratio" "$(verdict "$ratio" 1.8 le)"
echo "  runs (startup ms blank first second; idle s/s and KiB blank game):"
paste -d' ' "$WORK/startup" "$WORK/idle" | awk '{printf "    %d %d %d | %.3f %.3f | %d %d\n", $1, $2, $3, $4, $6, $5, $7}'

if [[ "${BENCH200:-0}" == 1 ]]; then
  read -r bc _ < <(idle_cost "${BLANK[@]}" $((IDLE_SETTLE + 20)))
  read -r gc _ < <(idle_cost "${GAME[@]}" --data-dir "$(fresh)" --scene Scenes/Bench200 --exit-after $((IDLE_SETTLE + 20)))
  awk -v b="$bc" -v g="$gc" 'BEGIN {printf "idle cpu  Bench200    blank %.3f s/s  game %.3f s/s  ratio %5.2f  (figure only)\n", b, g, (b > 0 ? g/b : 0)}'
fi

[[ "${AUTOPLAY:-1}" == 0 ]] && exit 0

# Windowed autoplay: each report line is stamped with the wall clock and the resident set as it arrives; the frame
# file's times, added up from the first frame, say which frames came after level 1 was won.
frames="$WORK/frames.txt"
mkfifo "$WORK/out"
"${GAME[@]}" autoplay --levels 1-5 --ads-fill 0 --data-dir "$(fresh)" --frame-times "$frames" >"$WORK/out" 2>/dev/null &
pid=$!
first=0
: >"$WORK/levels"
while IFS= read -r line; do
  t=$(now_ms)
  case "$line" in
    first-frame-unix-ms=*) first=${line#first-frame-unix-ms=} ;;
    level\ *:*)
      rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null || echo 0)
      hwm=$(awk '/VmHWM/ {print $2}' "/proc/$pid/status" 2>/dev/null || echo 0)
      echo "$((t - first)) $rss $hwm ${line%%,*}" >>"$WORK/levels"
      ;;
  esac
done <"$WORK/out"
code=0
wait "$pid" || code=$?
[[ $code -ne 0 ]] && echo "autoplay exited with $code (not every level won)"
won1=$(awk 'NR == 1 {print $1}' "$WORK/levels")
longest=$(awk 'NR > 10 && $2 > m {m = $2; f = $1} END {printf "%.1f %d", m, f}' "$frames")
slow=$(awk 'NR > 10 && $2 > 33 {n++} END {print n + 0}' "$frames")
read -r allocating after < <(awk -v w="${won1:-0}" 'NR > 1 {t += $2} NR > 1 && t > w {n++; if ($3 > 0) a++} END {print a + 0, n + 0}' "$frames")
peak=$(awk 'END {print $3}' "$WORK/levels")
printf "longest   autoplay 1-5  %s ms (frame %s; %d frames over 33 ms)  (goal <= 33 ms)  %s\n" ${longest} "$slow" "$(verdict "${longest%% *}" 33 le)"
printf "allocating after level 1  %d of %d frames  (goal 0)  %s\n" "$allocating" "$after" "$(verdict "$allocating" 0 eq)"
printf "play rss  levels 1-5  peak %d MiB  (goal <= 400 MiB)  %s\n" $((peak / 1024)) "$(verdict $((peak / 1024)) 400 le)"
awk '{printf "  %s at %.1f s, resident %d MiB\n", $4 " " $5, $1 / 1000, $2 / 1024}' "$WORK/levels"
flat=$(awk 'NR == 2 {a = $2} NR == 5 {b = $2} END {print (a > 0 && b <= a * 1.1) ? "ok" : "MISSED"}' "$WORK/levels")
echo "per level resident set flat from level 2 to 5 (within 10 %)  $flat"
