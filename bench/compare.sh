#!/usr/bin/env bash
# Prints the performance table: each row of Pillfall beside its yardstick, measured in the same run,
# rounds interleaved (game, yardstick, game, ...) and medians taken, under a private Xvfb (Release builds).
#   CPU over N s of full-board play      vs a bare Raylib-cs window drawing as many sprites as many frames
#   peak memory (max RSS) over that play vs the same bare window
#   CPU in the first 3 s (start + home)  vs the bare window showing 3 s of frames
#   first frame after process start      vs the bare window's first frame
#   durable PUTs/s, 64 clients           vs plain SQLite, WAL, synchronous=FULL, batches of 64 rows
#                                           (the standalone host, written to by 64 clients in a process of their own)
#   one client's median PUT              vs one SQLite commit + one loopback round trip
# Usage: bench/compare.sh [rounds, default 3] [seconds of play, default 30]
# The machine's other load shows in CPU figures: compare ratios from one run, not figures across runs.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
rounds=${1:-3}
seconds=${2:-30}
frames=$((seconds * 60))
warmup=180
release_build bench/Pillfall.Benchmarks bench/BareWindow src/Pillfall.Desktop
tmp=$(mktemp -d)
own_display 'rm -rf "$tmp"'
printf 'wait 180\nquit\n' > "$tmp/home.script"

# Runs a command and appends "cpu_s=U+S peak_kib=M" of the whole process to the named file; its stdout and stderr go to $tmp/out.
measured() { local to=$1; shift; /usr/bin/time -f 'cpu_s=%U+%S peak_kib=%M' -o "$tmp/time" "$@" >"$tmp/out" 2>&1 || true; cat "$tmp/time" >> "$to"; }
cpu_of() { field cpu_s | awk -F+ '{print $1 + $2}'; }

for r in $(seq "$rounds"); do
  echo "round $r of $rounds ..." >&2
  measured "$tmp/play_game" dotnet "$bench_dll" frame-cost "$frames" "$warmup"
  line=$(grep '^frames=' "$tmp/out" || true)
  [ -n "$line" ] || { echo "frame-cost run failed:" >&2; cat "$tmp/out" >&2; exit 1; }
  echo "$line" | field cpu_s >> "$tmp/play_game_cpu"
  sprites=$(echo "$line" | field sprites)
  measured "$tmp/play_bare" dotnet "$bare_dll" "$sprites" "$frames" "$warmup"
  grep '^frames=' "$tmp/out" | field cpu_s >> "$tmp/play_bare_cpu"
  for _ in 1 2 3; do
    measured "$tmp/home_game" dotnet "$game_dll" --script "$tmp/home.script" --data-dir "$tmp/data"
    first_frame_ms < "$tmp/out" >> "$tmp/first_game"
    measured "$tmp/home_bare" dotnet "$bare_dll" "$sprites" 180
    first_frame_ms < "$tmp/out" >> "$tmp/first_bare"
  done
done
echo "database rows ..." >&2
db=$(dotnet "$bench_dll" db-compare "$rounds" 3 | grep '^put64_per_s=')
# The raw figures, one line each, before the table.
for f in play_game play_bare home_game home_bare; do echo "$f: $(tr '\n' ' ' < "$tmp/$f")" >&2; done
for f in play_game_cpu play_bare_cpu first_game first_bare; do echo "$f: $(tr '\n' ' ' < "$tmp/$f")" >&2; done
echo "db: $db" >&2

play_g=$(median < "$tmp/play_game_cpu"); play_b=$(median < "$tmp/play_bare_cpu")
mem_g=$(field peak_kib < "$tmp/play_game" | median); mem_b=$(field peak_kib < "$tmp/play_bare" | median)
home_g=$(cpu_of < "$tmp/home_game" | median); home_b=$(cpu_of < "$tmp/home_bare" | median)
first_g=$(median < "$tmp/first_game"); first_b=$(median < "$tmp/first_bare")
awk -v pg="$play_g" -v pb="$play_b" -v mg="$mem_g" -v mb="$mem_b" -v hg="$home_g" -v hb="$home_b" \
    -v fg="$first_g" -v fb="$first_b" -v sec="$seconds" -v n="$rounds" -v sp="$sprites" \
    -v put="$(echo "$db" | field put64_per_s)" -v sql="$(echo "$db" | field sqlite64_rows_per_s)" \
    -v p50="$(echo "$db" | field put1_p50_ms)" -v commit="$(echo "$db" | field commit_p50_ms)" -v trip="$(echo "$db" | field loopback_p50_ms)" 'BEGIN {
  verdict = "met"; nv = "not met"
  printf "| What | Pillfall | Yardstick | Ratio | Goal |\n|---|---|---|---|---|\n"
  printf "| CPU over %d s of full-board play | %.1f CPU-s | bare Raylib-cs window, %d sprites: %.1f | %.2f | <= 1.15 (%s) |\n", sec, pg, sp, pb, pg / pb, (pg / pb <= 1.15) ? verdict : nv
  printf "| Peak memory over %d s of play | %.0f MiB | bare window, same sprites, same time: %.0f MiB | %.2f | <= 1.3 (%s) |\n", sec, mg / 1024, mb / 1024, mg / mb, (mg / mb <= 1.3) ? verdict : nv
  printf "| CPU in the first 3 s (start + home screen) | %.2f CPU-s | bare window: %.2f | %.2f | <= 1.3 (%s) |\n", hg, hb, hg / hb, (hg / hb <= 1.3) ? verdict : nv
  printf "| First frame after start | %d ms | %d ms | %.2f | <= 1.2 (%s) |\n", fg, fb, fg / fb, (fg / fb <= 1.2) ? verdict : nv
  printf "| Durable PUTs/s, 64 clients, local service (standalone host) | %.1f k/s | plain Microsoft.Data.Sqlite, WAL, synchronous=FULL, batches of 64: %.0f k rows/s | %.2f | >= 0.3 (%s) |\n", put / 1000, sql / 1000, put / sql, (put / sql >= 0.3) ? verdict : nv
  printf "| Durable PUT, 1 client, p50 | %.3f ms | one SQLite commit %.3f ms + one loopback round trip %.3f ms | %.2f | <= 0.25 ms (%s) |\n", p50, commit, trip, p50 / (commit + trip), (p50 <= 0.25) ? verdict : nv
  printf "\nMedians of %d interleaved rounds (3 start-ups a round); CPU figures include whatever else the machine runs.\n", n
}'
