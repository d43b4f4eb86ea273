#!/usr/bin/env bash
# A board drawn by the game's renderer (bench/DrawBench) beside the bare loop (bench/BareWindow) drawing as many
# boxes, alternating, under one virtual X server. Prints each pair's frame times, the medians and their ratio.
#   bench/drawpairs.sh [PAIRS] [FRAMES] [BOXES] [LEVEL FILE]
#     default 5 pairs of 60 frames: the stress board against 21,290 boxes (its mesh parts at full detail)
#     bench/drawpairs.sh 5 60 617 src/Game/content/levels/12-gravelhold.txt
# Set SKIP_BUILD=1 to time the builds already made, NO_MSAA=1 to open both windows without multisampling,
# BARE_GROUND=1 to lay the bare loop's boxes on a ground plane that fills its window (the yardstick for a level,
# whose board fills the window):
#     BARE_GROUND=1 bench/drawpairs.sh 9 60 547 src/Game/content/levels/12-gravelhold.txt
set -euo pipefail
cd "$(dirname "$0")/.."
pairs="${1:-5}"
frames="${2:-60}"
boxes="${3:-21290}"
level=("${@:4}")
export BARE_GROUND="${BARE_GROUND:-0}"

if [ "${SKIP_BUILD:-0}" != 1 ]; then
  dotnet build -c Release bench/DrawBench -v quiet -nologo >/dev/null
  dotnet build -c Release bench/BareWindow -v quiet -nologo >/dev/null
fi

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" env SKIP_BUILD=1 "$0" "$@"
fi

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
field() { grep -o "$1=[0-9.]*" | head -1 | cut -d= -f2; }

board_times=()
bare_times=()
for ((i = 1; i <= pairs; i++)); do
  board="$(dotnet bench/DrawBench/bin/Release/net10.0/DrawBench.dll "$frames" "${level[@]}")"
  bare="$(dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll "$boxes" "$frames")"
  board_times+=("$(field frameMs <<<"$board")")
  bare_times+=("$(field frameMs <<<"$bare")")
done

echo "board: $board"
b=$(printf '%s\n' "${board_times[@]}" | median)
r=$(printf '%s\n' "${bare_times[@]}" | median)
echo "board frames: ${board_times[*]} ms; median $b"
echo "bare ($boxes boxes, ground plane $BARE_GROUND): ${bare_times[*]} ms; median $r"
ratios=()
for ((i = 0; i < pairs; i++)); do
  ratios+=("$(awk -v g="${board_times[$i]}" -v b="${bare_times[$i]}" 'BEGIN { printf "%.2f", g / b }')")
done
echo "pair ratios: ${ratios[*]}; median $(printf '%s\n' "${ratios[@]}" | median)"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
