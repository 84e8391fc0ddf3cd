#!/usr/bin/env bash
# Start-up: time from process start to the first frame shown, the game against a bare Raylib-cs window,
# median of N runs each, under the current DISPLAY (or a private Xvfb). Release builds.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
runs=${1:-9}
release_build src/Pillfall.Desktop bench/BareWindow
[ -n "${DISPLAY:-}" ] || own_display
tmp=$(mktemp -d)
printf 'quit\n' > "$tmp/quit.script"
for i in $(seq "$runs"); do
  dotnet "$bare_dll" 2>&1 | first_frame_ms >> "$tmp/bare"
  dotnet "$game_dll" --script "$tmp/quit.script" --data-dir "$tmp/data" 2>&1 | first_frame_ms >> "$tmp/game"
done
bare=$(median < "$tmp/bare"); game=$(median < "$tmp/game")
awk -v b="$bare" -v g="$game" 'BEGIN { printf "bare window: %d ms, Pillfall: %d ms, ratio %.2f (budget 1.5)\n", b, g, g / b }'
