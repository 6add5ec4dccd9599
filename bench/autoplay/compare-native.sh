#!/usr/bin/env bash
# Holds the natively compiled executable to the normal build: headless autoplay of levels 1-5 with each policy
# and seeds 1-3 (the ad network seeded alike), each build in a fresh data folder; the console, every file of logs/, a dump of prefs.db, the
# other stored files (device and install ids, the notification schedule) must be the same byte for byte once
# wall-clock times, GUIDs and the data folder's path are normalised. Exit 0 when all agree.
# Usage: bench/autoplay/compare-native.sh [--no-build] [extra autoplay switches...]
set -euo pipefail
cd "$(dirname "$0")/../.."
BUILD=1
if [[ "${1:-}" == "--no-build" ]]; then BUILD=0; shift; fi
if (( BUILD )); then
  dotnet build -c Release -v q src/Caddow >/dev/null
  dotnet publish -c Release -v q src/Caddow -p:CaddowNative=true --artifacts-path artifacts/native -o artifacts/native/Caddow >/dev/null
fi
NORMAL=(dotnet src/Caddow/bin/Release/net10.0/Caddow.dll)
NATIVE=(artifacts/native/Caddow/Caddow)
OUT=$(mktemp -d)
trap '[[ -n "${KEEP:-}" ]] || rm -rf "$OUT"' EXIT

# Wall-clock stamps (ISO dates, with or without fraction and offset), GUIDs, and the folder itself.
normalise() {
  sed -E -e "s#$2#DATA#g" \
    -e 's/[0-9]{4}-[0-9]{2}-[0-9]{2}T[0-9]{2}:[0-9]{2}:[0-9]{2}(\.[0-9]+)?(Z|[+-][0-9]{2}:[0-9]{2})?/TIME/g' \
    -e 's/[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}/GUID/g' \
    -e 's/[0-9a-f]{32}/GUID/g' "$1"
}

# Everything a run leaves, normalised, into one file per run.
snapshot() {
  local data=$1 console=$2 into=$3
  {
    echo "== console"; normalise "$console" "$data"
    (cd "$data" && find . -type f ! -name run.lock ! -name 'prefs.db*' | LC_ALL=C sort) | while read -r f; do
      echo "== $f"; normalise "$data/$f" "$data"; echo
    done
    echo "== prefs.db"
    sqlite3 "$data/prefs.db" .dump | normalise /dev/stdin "$data"
  } >"$into"
}

fails=0
for policy in right random wrong-first; do
  for seed in 1 2 3; do
    for build in normal native; do
      data="$OUT/$build-$policy-$seed"
      if [[ $build == normal ]]; then exe=("${NORMAL[@]}"); else exe=("${NATIVE[@]}"); fi
      "${exe[@]}" autoplay --headless --levels 1-5 --policy "$policy" --seed "$seed" --ads-seed "$seed" --data-dir "$data" "$@" >"$OUT/$build.console" 2>&1 || true
      snapshot "$data" "$OUT/$build.console" "$OUT/$build-$policy-$seed.txt"
    done
    if cmp -s "$OUT/normal-$policy-$seed.txt" "$OUT/native-$policy-$seed.txt"; then
      echo "same: policy $policy, seed $seed ($(wc -c <"$OUT/native-$policy-$seed.txt") bytes, $(grep -c '^level' "$OUT/native-$policy-$seed.txt") level lines)"
    else
      echo "DIFFERENT: policy $policy, seed $seed"
      diff "$OUT/normal-$policy-$seed.txt" "$OUT/native-$policy-$seed.txt" | head -20 || true
      fails=$((fails + 1))
    fi
  done
done
echo "$fails of 9 runs differ"
[[ $fails -eq 0 ]]
