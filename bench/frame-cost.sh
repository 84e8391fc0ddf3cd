#!/usr/bin/env bash
# Frame cost of the game screen in the desktop build (Release), with a full board in play, under the
# current DISPLAY (or a private Xvfb):
#  - the median frame's update and draw submission (budget 1 ms), and the same with Raylib's batch
#    flush to GL, which the buffer swap would otherwise do;
#  - the CPU time of the measured play against a bare Raylib-cs window drawing as many sprites for as
#    many frames (budget 1.3 times).
# Usage: bench/frame-cost.sh [seconds of play per run, default 30] [runs, default 3]
# HARNESS_FLAGS="--group-textures" tries drawing each texture's sprites together (see FrameCostHarness).
# HARNESS_FLAGS="--banner" measures with the in-window rectangle banner on screen.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
seconds=${1:-30}
runs=${2:-3}
frames=$((seconds * 60))
warmup=180
release_build bench/Pillfall.Benchmarks bench/BareWindow
[ -n "${DISPLAY:-}" ] || own_display
tmp=$(mktemp -d)
for i in $(seq "$runs"); do
  game=$(dotnet "$bench_dll" frame-cost "$frames" "$warmup" ${HARNESS_FLAGS:-} 2>/dev/null | grep '^frames=')
  echo "game: $game"
  sprites=$(echo "$game" | field sprites)
  bare=$(dotnet "$bare_dll" "$sprites" "$frames" "$warmup" 2>/dev/null | grep '^frames=')
  echo "bare: $bare"
  echo "$game" | field submit_median_ms >> "$tmp/submit"
  echo "$game" | field total_median_ms >> "$tmp/total"
  echo "$game" | field cpu_s >> "$tmp/game_cpu"
  echo "$bare" | field cpu_s >> "$tmp/bare_cpu"
  awk -v g="$(echo "$game" | field cpu_s)" -v b="$(echo "$bare" | field cpu_s)" 'BEGIN { print g / b }' >> "$tmp/ratio"
done
submit=$(median < "$tmp/submit"); total=$(median < "$tmp/total")
game_cpu=$(median < "$tmp/game_cpu"); bare_cpu=$(median < "$tmp/bare_cpu"); ratio=$(median < "$tmp/ratio")
awk -v s="$submit" -v t="$total" -v g="$game_cpu" -v b="$bare_cpu" -v r="$ratio" -v n="$runs" -v sec="$seconds" 'BEGIN {
  printf "median frame, update + draw submission: %.3f ms (budget 1 ms: %s); with the GL batch flush: %.3f ms\n", s, s <= 1 ? "met" : "NOT met", t
  printf "CPU over %d s of play: game %.1f s, bare window %.1f s (medians of %d runs); median ratio %.2f (budget 1.3: %s)\n", sec, g, b, n, r, r <= 1.3 ? "met" : "NOT met"
}'
rm -rf "$tmp"
