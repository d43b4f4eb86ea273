#!/usr/bin/env bash
# Start-up to the first presented frame, the game's release build beside a bare Raylib-cs program (bench/BareWindow)
# that opens a window with the same settings, presents one frame and exits. Runs alternate, so both see the same
# machine; each figure is the whole process, start to exit, in milliseconds. Prints both medians and their ratio.
#   bench/startup.sh [RUNS] [GAME OPTIONS...]     default 10 runs, a fresh data directory each (level 1)
# Set SKIP_BUILD=1 to time the builds already in artifacts/. Set BEFORE=FOLDER (a copy of an earlier build's folder) to
# time that build too, in the same alternation, and print its ratio beside this one's. Without a display it runs under xvfb-run -a, which picks
# a free display, so two runs never collide.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-10}"
shift || true

if [ "${SKIP_BUILD:-0}" != 1 ]; then
  build/release.sh linux-x64 >/dev/null
  dotnet publish bench/BareWindow/BareWindow.csproj -c Release -r linux-x64 --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -o artifacts/bare-linux-x64 -v quiet -nologo >/dev/null
fi

# Its own virtual X server, on a display no other run holds, when there is no display to use.
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" env SKIP_BUILD=1 BEFORE="${BEFORE:-}" "$0" "$runs" "$@"
fi

now_ms() { echo $(( $(date +%s%N) / 1000000 )); }
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

bare_times=()
game_times=()
before_times=()
for ((i = 1; i <= runs; i++)); do
  start=$(now_ms)
  artifacts/bare-linux-x64/BareWindow >/dev/null
  bare_times+=($(( $(now_ms) - start )))

  data="$(mktemp -d)"
  start=$(now_ms)
  artifacts/gravelhold-linux-x64/Gravelhold --frames 1 --data-dir "$data" "$@" >/dev/null 2>&1
  game_times+=($(( $(now_ms) - start )))
  rm -rf "$data"

  if [ -n "${BEFORE:-}" ]; then
    data="$(mktemp -d)"
    start=$(now_ms)
    "$BEFORE/Gravelhold" --frames 1 --data-dir "$data" "$@" >/dev/null 2>&1
    before_times+=($(( $(now_ms) - start )))
    rm -rf "$data"
  fi
done

bare=$(printf '%s\n' "${bare_times[@]}" | median)
game=$(printf '%s\n' "${game_times[@]}" | median)
echo "bare window: ${bare_times[*]} ms; median $bare ms"
echo "game:        ${game_times[*]} ms; median $game ms"
awk -v g="$game" -v b="$bare" 'BEGIN { printf "ratio (game / bare, medians of %d): %.2f\n", '"$runs"', g / b }'
if [ -n "${BEFORE:-}" ]; then
  before=$(printf '%s\n' "${before_times[@]}" | median)
  echo "before:      ${before_times[*]} ms; median $before ms"
  awk -v g="$before" -v b="$bare" 'BEGIN { printf "ratio before (before / bare, medians of %d): %.2f\n", '"$runs"', g / b }'
fi
