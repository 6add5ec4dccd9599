#!/usr/bin/env bash
# The long forms of the reliability campaign (Release build), each printing its figures:
#   kill  KILLS    the real executable killed with SIGKILL at random moments of a headless autoplay of
#                  levels 1-3, each kill followed by integrity_check, both records parsed, and the stored
#                  progress held against the wins the run printed (default 200)
#   fuzz  INPUTS   mutated inputs from a seeded generator to each reader of outside text (scene loader:
#                  scenes and templates, remote configuration, records): crashes, hangs and allocations the
#                  input's size does not justify (default 100000 per reader)
#   soak  MINUTES  levels 1-5 played again and again in one process, managed heap and resident memory
#                  sampled after every play (default 60)
# Usage: bench/reliability/run.sh [kill|fuzz|soak|all] [count]
set -euo pipefail
cd "$(dirname "$0")/../.."
WHAT=${1:-all}
dotnet build -c Release -v q bench/Reliability >/dev/null
RUN=(dotnet bench/Reliability/bin/Release/net10.0/Reliability.dll)
case "$WHAT" in
  kill) "${RUN[@]}" kill "${2:-200}" ;;
  fuzz) "${RUN[@]}" fuzz "${2:-100000}" ;;
  soak) "${RUN[@]}" soak "${2:-60}" ;;
  all)
    "${RUN[@]}" kill 200
    "${RUN[@]}" fuzz 100000
    "${RUN[@]}" soak 60
    ;;
  *) echo "usage: $0 [kill|fuzz|soak|all] [count]" >&2; exit 2 ;;
esac
