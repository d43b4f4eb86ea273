#!/usr/bin/env bash
# The window's resident memory level by level: the release build plays with the scripted player for FRAMES frames
# in a window (a fresh data directory, level 1 on, N pressed every 100 frames to move past each end window), while its resident set is read every half second. Prints the
# resident memory when each level ends, and the spread over the levels after the first.
#   bench/memory.sh [FRAMES]        default 200000 frames; SKIP_BUILD=1 uses the build already in artifacts/
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-200000}"
if [ "${SKIP_BUILD:-0}" != 1 ]; then
  build/release.sh linux-x64 >/dev/null
fi

data="$(mktemp -d)"
log="$(mktemp)"
script="$(mktemp)"
trap 'rm -rf "$data" "$log" "$script"' EXIT
# N on an end window moves on (Next level, or Skip after a loss); during play it does nothing.
for ((f = 100; f < frames; f += 100)); do echo "$f key n"; done >"$script"
xvfb-run -a -s "-screen 0 1280x720x24" artifacts/gravelhold-linux-x64/Gravelhold --autoplay --seed 1 --level 1 \
  --frames "$frames" --data-dir "$data" --input-script "$script" >"$log" 2>/dev/null &
runner=$!
pid=""
while [ -z "$pid" ] && kill -0 "$runner" 2>/dev/null; do
  pid="$(pgrep -n -f '^artifacts/gravelhold-linux-x64/Gravelhold --autoplay' || true)"
done

# One line per level end: the resident set then (kB) and the level's line.
seen=0
while kill -0 "$pid" 2>/dev/null; do
  rss="$(awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0)"
  ends="$(grep -c '": [A-Za-z]* after ' "$log" || true)"
  if [ "$ends" -gt "$seen" ]; then
    seen="$ends"
    echo "$seen $rss $(grep '": [A-Za-z]* after ' "$log" | tail -1 | cut -c1-60)"
  fi
  sleep 0.5
done | tee /dev/stderr | awk 'NR > 1 { if (min == "" || $2 < min) min = $2; if ($2 > max) max = $2; n++ }
  END { if (n) printf "levels 2-%d: resident %d-%d MB, spread %.1f %%\n", n + 1, min / 1024, max / 1024, (max - min) * 100 / min }'
wait "$runner" || true
