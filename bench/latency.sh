#!/usr/bin/env bash
# Key-to-screen latency: a key pressed through the X server's test extension (as hardware keys arrive), then the
# window's pixels read back until the picture changes (bench/latency/keyprobe.c, built here with cc and libX11).
# Measures the bare Raylib-cs window (bench/BareWindow turns its background on a key) and the game in play (the
# falling pill moved left and right; the box read is the top of the bottle), Release builds under a private Xvfb:
#   bench/latency.sh [presses per run, default 20] [rounds, default 2] [REPO...]   (REPO default: this one)
# Rounds are interleaved; sound as the settings have it. Prints, per window:
#   latency: target=bare latency_ms_median=... latency_ms_p90=... samples=N timeouts=T
#   latency: target=game repo=R latency_ms_median=... latency_ms_p90=... samples=N timeouts=T
# GAME_FLAGS adds settings to the game's runs.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
presses=${1:-20}
rounds=${2:-2}
shift 2 2>/dev/null || shift $#
repos=()
for r in "${@:-.}"; do repos+=("$(cd "$r" && pwd)"); done
release_build bench/BareWindow
for r in "${repos[@]}"; do release_build "$r/src/Pillfall.Desktop"; done
tmp=$(mktemp -d)
own_display 'rm -rf "$tmp"'
cc -O2 -o "$tmp/keyprobe" bench/latency/keyprobe.c -lX11 -l:libXtst.so.6
printf 'wait-for %s\nquit\n' "$tmp/stop" > "$tmp/hold.script"

# Presses keys at a running window and appends its samples to a file: pid name-pattern x y w h quiet-ms out.
probe() {
  local pid=$1 name=$2 x=$3 y=$4 w=$5 h=$6 quiet=$7 out=$8 win
  win=$(xdotool search --sync --onlyvisible --pid "$pid" --name "$name" | head -n1)
  xdotool windowfocus --sync "$win"
  sleep 2
  "$tmp/keyprobe" "$win" "$x" "$y" "$w" "$h" Left,Right "$presses" "$quiet" 120 >> "$out" || true
}

for round in $(seq "$rounds"); do
  dotnet "$bare_dll" 0 100000000 >/dev/null 2>&1 & pid=$!
  probe "$pid" '^Bare$' 220 430 100 100 50 "$tmp/bare"
  kill "$pid"; wait "$pid" 2>/dev/null || true
  for i in "${!repos[@]}"; do
    rm -rf "$tmp/data" "$tmp/stop"
    dotnet "${repos[$i]}/$game_dll" --script "$tmp/hold.script" --real-input --seed 7 --data-dir "$tmp/data" \
      --Game:FirstScene=GameScene --Database:Url=off ${GAME_FLAGS:-} >/dev/null 2>&1 & pid=$!
    probe "$pid" '^Pillfall$' 45 210 235 170 150 "$tmp/game.$i"
    touch "$tmp/stop"; wait "$pid" 2>/dev/null || true
  done
done

report() { # label file
  local n t
  n=$(grep -c '^sample_ms=' "$2" || true); t=$(grep -c '^timeout' "$2" || true)
  grep '^sample_ms=' "$2" | field sample_ms | sort -g > "$2.sorted" || true
  awk -v label="$1" -v n="$n" -v t="$t" '{a[NR]=$1} END {
    if (NR == 0) { printf "latency: %s latency_ms_median=none samples=0 timeouts=%d\n", label, t; exit }
    printf "latency: %s latency_ms_median=%.1f latency_ms_p90=%.1f samples=%d timeouts=%d\n", label, a[int((NR+1)/2)], a[int(NR*0.9+0.999)], n, t
  }' "$2.sorted"
}
report "target=bare" "$tmp/bare"
for i in "${!repos[@]}"; do report "target=game repo=${repos[$i]}" "$tmp/game.$i"; done
