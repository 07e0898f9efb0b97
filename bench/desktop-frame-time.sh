#!/usr/bin/env bash
# Uncapped frame time of the demo scene against MonoGame's empty loop (clear and present only), at
# the same window size, plus the bytes the game thread allocates per frame after warm-up. The goal is
# on what the host adds: the demo's frame time minus the empty loop's, at most 1.5 times the empty
# loop's frame time.
#
#   bench/desktop-frame-time.sh [WIDTHxHEIGHT]     (default 540x960; e.g. 720x960 to go through the letterbox)
#
# FRAMES (default 3301: 300 warm-up + 3000 measured; the first update is not drawn) and RUNS (default 3; the median run of each
# mode is reported, which keeps other load on the machine from deciding the result) can be set in
# the environment. Without DISPLAY the script starts itself again under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."

window="${1:-540x960}"
frames="${FRAMES:-3301}"
runs="${RUNS:-3}"

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" env ALSOFT_DRIVERS=null "$0" "$@"
fi
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
export SDL_VIDEODRIVER=x11

dotnet build src/Orbitfall.Desktop -c Release -nologo -v q >/dev/null
exe=src/Orbitfall.Desktop/bin/Release/net10.0/Orbitfall.Desktop.dll
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

field() { sed -n "s/.* $1=\([^ ]*\).*/\1/p"; }

declare -a empty_lines demo_lines
for ((i = 0; i < runs; i++)); do
  # Alternate the two so drifting load on the machine hits both alike.
  empty_lines+=("$(dotnet "$exe" --empty-loop --fps 0 --frames "$frames" --stats --window "$window" --data-dir "$data" 2>/dev/null | grep '^stats:')")
  demo_lines+=("$(dotnet "$exe" --demo --fps 0 --frames "$frames" --stats --window "$window" --data-dir "$data" --seed 1 2>/dev/null | grep '^stats:')")
done

median_line() {
  # The run whose mean frame time is the median of the runs.
  for l in "$@"; do echo "$(echo "$l" | field mean_ms) $l"; done | sort -n | awk -v n="$#" 'NR == int((n + 1) / 2) { $1 = ""; sub(/^ /, ""); print }'
}

empty="$(median_line "${empty_lines[@]}")"
demo="$(median_line "${demo_lines[@]}")"

e_ms="$(echo "$empty" | field mean_ms)"
d_ms="$(echo "$demo" | field mean_ms)"
echo "window $window, $(echo "$demo" | field frames) measured frames after $(echo "$demo" | field warmup) warm-up, median of $runs runs each"
echo "empty loop: mean $e_ms ms  p50 $(echo "$empty" | field p50_ms) ms  p99 $(echo "$empty" | field p99_ms) ms  alloc/frame $(echo "$empty" | field alloc_bytes_per_frame) B"
echo "demo:       mean $d_ms ms  p50 $(echo "$demo" | field p50_ms) ms  p99 $(echo "$demo" | field p99_ms) ms  alloc/frame $(echo "$demo" | field alloc_bytes_per_frame) B (engine step $(echo "$demo" | field step_alloc_bytes_per_frame) B, host $(echo "$demo" | field host_alloc_bytes_per_frame) B)"
awk -v d="$d_ms" -v e="$e_ms" 'BEGIN {
  printf "ratio demo/empty: %.2fx\n", d / e
  printf "the host adds %.4f ms per frame for the demo: %.2fx the frame time of the empty loop (goal: 1.50x or less)\n", d - e, (d - e) / e
}'
echo "all runs (mean ms): empty $(for l in "${empty_lines[@]}"; do echo -n "$(echo "$l" | field mean_ms) "; done)| demo $(for l in "${demo_lines[@]}"; do echo -n "$(echo "$l" | field mean_ms) "; done)"
