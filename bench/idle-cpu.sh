#!/usr/bin/env bash
# CPU of the real game (Release) at rest on the home screen and in play, and its peak resident size, under a
# private Xvfb (or the current DISPLAY), sound as the settings have it (on by default):
#   bench/idle-cpu.sh [seconds, default 20] [rounds, default 3] [REPO...]   (REPO default: this one)
# Each round measures every REPO's build in turn (rounds interleaved), after 5 s of warm-up; the play is a script
# moving and turning the falling pill now and then. Prints one line a run and, per REPO, the medians:
#   idle: repo=R rest_cpu_cores=... play_cpu_cores=... peak_rss_kib=...
# GAME_FLAGS adds settings to every run (e.g. "--Graphics:MesaThreads=0").
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
seconds=${1:-20}
rounds=${2:-3}
shift 2 2>/dev/null || shift $#
repos=()
for r in "${@:-.}"; do repos+=("$(cd "$r" && pwd)"); done
for r in "${repos[@]}"; do release_build "$r/src/Pillfall.Desktop"; done
tmp=$(mktemp -d)
if [ -n "${DISPLAY:-}" ]; then trap 'rm -rf "$tmp"' EXIT; else own_display 'rm -rf "$tmp"'; fi
warm=5
ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# One run: the game on a scene with a script; prints "cores peak_kib".
measure() { # repo scene script
  local repo=$1 scene=$2 script=$3 pid c0 c1 t0 t1 peak
  rm -rf "$tmp/data" "$tmp/stop"
  dotnet "$repo/$game_dll" --script "$script" --data-dir "$tmp/data" --Game:FirstScene="$scene" \
    --Database:Url=off ${GAME_FLAGS:-} >"$tmp/log" 2>&1 &
  pid=$!
  sleep "$warm"
  c0=$(cpu_ticks "$pid"); t0=$(date +%s.%N)
  sleep "$seconds"
  c1=$(cpu_ticks "$pid"); t1=$(date +%s.%N)
  peak=$(awk '/^VmHWM:/ {print $2}' "/proc/$pid/status")
  touch "$tmp/stop"
  wait "$pid" || true
  awk -v a="$c0" -v b="$c1" -v t="$ticks" -v s="$t0" -v e="$t1" -v p="$peak" 'BEGIN { printf "%.3f %d\n", (b - a) / t / (e - s), p }'
}

printf 'wait-for %s\nquit\n' "$tmp/stop" > "$tmp/rest.script"
{
  for _ in $(seq $(((seconds + warm) / 2 + 2))); do printf 'wait 30\ntap Left\nwait 30\ntap Z\nwait 30\ntap Right\nwait 30\ntap X\n'; done
  printf 'wait-for %s\nquit\n' "$tmp/stop"
} > "$tmp/play.script"

for round in $(seq "$rounds"); do
  for i in "${!repos[@]}"; do
    read -r rest peak_rest < <(measure "${repos[$i]}" HomeScene "$tmp/rest.script")
    read -r play peak_play < <(measure "${repos[$i]}" GameScene "$tmp/play.script")
    peak=$((peak_rest > peak_play ? peak_rest : peak_play))
    echo "run: round=$round repo=${repos[$i]} rest_cpu_cores=$rest play_cpu_cores=$play peak_rss_kib=$peak rest_peak_kib=$peak_rest play_peak_kib=$peak_play"
    echo "$rest" >> "$tmp/rest.$i"; echo "$play" >> "$tmp/play.$i"; echo "$peak" >> "$tmp/peak.$i"
  done
done
for i in "${!repos[@]}"; do
  echo "idle: repo=${repos[$i]} rest_cpu_cores=$(median < "$tmp/rest.$i") play_cpu_cores=$(median < "$tmp/play.$i") peak_rss_kib=$(median < "$tmp/peak.$i")"
done
