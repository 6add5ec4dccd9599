#!/usr/bin/env bash
# The level list in the real window (bench/Caddow.Bench/LevelListWindowBench.cs):
#   open    click on the level-list button to the first presented frame showing the list (median, worst of 20)
#   glide   bytes allocated per frame while a page glides (goal 0)
#   drag    bytes allocated per frame while the pointer drags the pages (goal 0)
#   frames  frame times while dragging (median, p99)
# Usage: bench/levelpopup/run.sh   (runs under xvfb-run when there is no DISPLAY)
set -euo pipefail
cd "$(dirname "$0")/../.."
if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
dotnet build -c Release -v q bench/Caddow.Bench >/dev/null
dotnet bench/Caddow.Bench/bin/Release/net10.0/Caddow.Bench.dll level-list-window 2>/dev/null | grep -E '^(open|glide|drag|frames|level-list)'
