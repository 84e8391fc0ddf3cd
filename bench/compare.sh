#!/usr/bin/env bash
# Prints the performance table: each row of Pillfall beside its yardstick, measured in the same run, rounds
# interleaved (game, yardstick, peers, game, ...) and medians taken, under a private Xvfb (Release builds).
# The game is the real program started as a player starts it (no script, a fresh data folder), with its sound on
# into a private PulseAudio server whose only output is a null sink (its own runtime folder and socket; a user's
# sound server is never reached). Keys and clicks are X test-extension events (xdotool, bench/xprobe.c).
#   CPU on the home screen at rest, S s        vs the bare Raylib-cs window (bench/BareWindow) showing a square
#   CPU in play (first game of level 1), S s   vs the same bare window
#   both drawing whole frames, home / play     the game with --Graphics:RedrawChangesOnly=false vs the bare window
#   equal draw count, home / play              the same game vs the bare window drawing as many sprites a frame as
#                                              the game's whole frame has draws (draw-list, --whole)
#   peak memory (VmHWM) over the session       vs the bare window drawing the play screen's draw count
#   key to screen (P in play: pause, resume)   vs the bare window moving its square on any key
#   first click that works (HARDEST, clicked   vs the bare window's first frame (it reacts from then on)
#     every 40 ms from process start until the mode panel shows)
#   first frame after process start            vs the bare window's first frame
#   start to window shown                      vs the bare window; and ltris, quadrapassel beside them
#   ltris, quadrapassel (when installed): CPU at their menu / in play, peak memory, start to window shown
#   full-board play (frame-cost harness, no sound, N s of frames) CPU and memory vs the bare window, same sprites
#   CPU in the first 3 s (start + home)        vs the bare window showing 3 s of frames
#   durable PUTs/s, 64 clients; their p99      vs plain SQLite (WAL, synchronous=FULL, 64 rows a commit); vs a bare
#                                              Kestrel endpoint under the same 64 clients
#   one client's median PUT                    vs one SQLite commit + one loopback round trip
#   service start and memory at 10 k, 100 k, 1 M records (bench/service-scale.sh, when there)
# Usage: bench/compare.sh [rounds, default 3] [seconds of each CPU measure, default 30] [key presses a round, default 30]
# BENCH_WITHOUT="ltris pulseaudio ..." takes those programs for missing (skips their rows); BENCH_SHOTS=DIR keeps
# the first round's pictures of each program in play there, to see that play was reached.
# Nothing is installed: a row whose tool is missing says so and is skipped. The machine's other load shows in CPU
# figures: compare ratios from one run, not figures across runs.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
rounds=${1:-3}
seconds=${2:-30}
presses=${3:-30}
frames=$((seconds * 60))
warmup=180
# Debian keeps games in /usr/games, on a player's PATH but not always on a script's.
export PATH="$PATH:/usr/games"
have() { [[ " ${BENCH_WITHOUT:-} " != *" $1 "* ]] && command -v "$1" >/dev/null 2>&1; }
shot() { [ -z "${BENCH_SHOTS:-}" ] || { mkdir -p "$BENCH_SHOTS"; import -window "$win" "$BENCH_SHOTS/$1.png" 2>/dev/null || true; }; }

release_build bench/Pillfall.Benchmarks bench/BareWindow src/Pillfall.Desktop
tmp=$(mktemp -d)
m=$tmp/m
mkdir -p "$m" "$tmp/home"
pids=()
stop_all() { local p; for p in ${pids[@]+"${pids[@]}"}; do kill "$p" 2>/dev/null || true; done; }
if ! have Xvfb; then
  echo "Xvfb missing: no window row can be measured (apt-get install xvfb)" >&2
  no_display=1
else
  no_display=
  own_display 'stop_all; rm -rf "$tmp"'
fi
[ -z "$no_display" ] || trap 'rm -rf "$tmp"' EXIT
# What each group of rows lacks, empty when it can run.
lack_game=; lack_probe=; lack_time=
[ -z "$no_display" ] || lack_game="Xvfb"
have xdotool || lack_game="${lack_game:+$lack_game, }xdotool"
have pulseaudio || lack_game="${lack_game:+$lack_game, }pulseaudio"
have /usr/bin/time || lack_time="/usr/bin/time"
[ -z "$no_display" ] || lack_time="Xvfb"
if [ -n "$lack_game" ]; then
  lack_probe=$lack_game
elif ! have cc || [ ! -f /usr/include/X11/Xlib.h ]; then
  lack_probe="a C compiler and the X11 headers"
elif ! cc -O2 -o "$tmp/xprobe" bench/xprobe.c -lX11 -l:libXtst.so.6 2>"$tmp/cc.err"; then
  lack_probe="the X test-extension library (libxtst6)"
fi
[ -z "$lack_game" ] || echo "not measured: the real game's rows ($lack_game missing)" >&2
[ -z "$lack_probe" ] || echo "not measured: key-to-screen and first-click rows ($lack_probe missing)" >&2
peers=()
for p in ltris quadrapassel; do
  if have "$p"; then peers+=("$p"); else echo "not measured: $p (not installed)" >&2; fi
done
[ -z "$lack_game" ] || peers=()

# The private sound server: a null sink, its socket in a runtime folder of its own, anonymous clients.
if [ -z "$lack_game" ]; then
  mkdir -p "$tmp/pulse"
  export XDG_RUNTIME_DIR=$tmp/pulse
  HOME=$tmp/home pulseaudio --daemonize=no --exit-idle-time=-1 -n --disable-shm=yes \
    --load="module-null-sink sink_name=bench_null" --load="module-native-protocol-unix auth-anonymous=1" \
    --load=module-always-sink >"$tmp/pulse.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 100); do [ -S "$tmp/pulse/pulse/native" ] && break; sleep 0.05; done
  [ -S "$tmp/pulse/pulse/native" ] || { echo "the private sound server did not start: $(cat "$tmp/pulse.log")" >&2; lack_game="a working pulseaudio"; lack_probe=$lack_game; peers=(); }
  export PULSE_SERVER=unix:$tmp/pulse/pulse/native PULSE_SINK=bench_null
fi

put() { [ -z "$2" ] || echo "$2" >> "$m/$1"; }  # put NAME VALUE: one more round's figure
med() { [ -s "$m/$1" ] && median < "$m/$1" || true; }
now_ns() { date +%s%N; }
hz=$(getconf CLK_TCK)
# CPU seconds the process has used (all its threads), and its peak resident size in KiB.
# A process that has ended reads as nothing, and a round's figure that is nothing is not kept.
cpu_s() { sed 's/^.*) //' "/proc/$1/stat" 2>/dev/null | awk -v hz="$hz" '{ printf "%.3f\n", ($12 + $13) / hz }'; }
peak_kib() { awk '/^VmHWM:/ { print $2 }' "/proc/$1/status" 2>/dev/null || true; }
# CPU seconds the process uses over the next N seconds.
cpu_over() { local a b; a=$(cpu_s "$1"); sleep "$2"; b=$(cpu_s "$1"); [ -n "$a" ] && [ -n "$b" ] && awk -v a="$a" -v b="$b" 'BEGIN { printf "%.3f\n", b - a }' || true; }
streams() { if have pactl; then pactl list short sink-inputs 2>/dev/null | wc -l; else echo "?"; fi; }

# launch NAME COMMAND...: starts it with its output in $tmp/NAME.out, waits until its window is shown; sets pid,
# win and shown_ms (from start to the window shown, polled every 10 ms) and t0 (the start, ns).
launch() {
  local name=$1; shift
  win=
  t0=$(now_ns)
  "$@" >"$tmp/$name.out" 2>&1 &
  pid=$!
  pids+=("$pid")
  for _ in $(seq 3000); do
    win=$(xdotool search --onlyvisible --pid "$pid" 2>/dev/null | head -n1 || true)
    [ -n "$win" ] && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.01
  done
  shown_ms=$(( ($(now_ns) - t0) / 1000000 ))
  if [ -z "$win" ]; then
    echo "$name showed no window: $(tail -n5 "$tmp/$name.out")" >&2
    finish
    return 1
  fi
  # X test-extension keys go to the window with the keyboard's focus.
  xdotool windowfocus --sync "$win" 2>/dev/null || true
}
finish() { kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; }
click_at() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.3; xdotool click 1; }

# The game as a player starts it: fresh data, sound on. $1 names the run, the rest are extra options.
game_run() {
  local name=$1; shift
  rm -rf "$tmp/data"
  launch "$name" dotnet "$game_dll" --data-dir "$tmp/data" "$@"
}
# From the home screen into play: EASY (1), PLAY (Enter in the mode panel), then the first game's help (Enter on OK).
into_play() { xdotool key 1; sleep 0.8; xdotool key Return; sleep 1.5; xdotool key Return; sleep 1; }

draws_of() { # draws a whole frame of the scene has, median of frames 120-239 (draw-list, every frame drawn whole)
  dotnet "$bench_dll" draw-list 240 --scene "$1" --whole --list none 2>/dev/null |
    awk -F'[= ]' '/^frame=/ { if ($2 >= 120) print $4 }' | median
}
if [ -z "$lack_game" ]; then
  home_draws=$(draws_of HomeScene)
  play_draws=$(draws_of GameScene)
  echo "whole frames draw: home screen $home_draws, game screen $play_draws" >&2
fi
printf 'wait 180\nquit\n' > "$tmp/home.script"
measured() { local to=$1; shift; /usr/bin/time -f 'cpu_s=%U+%S peak_kib=%M' -o "$tmp/time" "$@" >"$tmp/out" 2>&1 || true; cat "$tmp/time" >> "$to"; }
cpu_of() { field cpu_s | awk -F+ '{print $1 + $2}'; }

for r in $(seq "$rounds"); do
  echo "round $r of $rounds ..." >&2
  if [ -z "$lack_game" ]; then
    # The game, as shipped.
    if game_run game; then
      put game_shown "$shown_ms"
      if [ -z "$lack_probe" ]; then
        # HARDEST's left end: on the mode panel that spot is its shade, so clicks after the one that worked do nothing.
        "$tmp/xprobe" firstclick "$win" 60 700 270 500 "$t0" 30 > "$tmp/click" || true
        v=$(field first_click_ms < "$tmp/click"); [ -n "$v" ] && [ "$v" != -1 ] && put game_click "$v"
        echo "first click: $(cat "$tmp/click")" >&2
        xdotool key Escape; sleep 1
      else
        sleep 3
      fi
      sleep 2
      put game_home_cpu "$(cpu_over "$pid" "$seconds")"
      into_play
      echo "game in play: $(streams) sound stream(s)" >&2
      put game_play_cpu "$(cpu_over "$pid" "$seconds")"
      [ "$r" != 1 ] || shot pillfall-play
      if [ -z "$lack_probe" ]; then
        # P pauses and resumes: its answer shades the whole window, where the board's own motion (the pill
        # falling, its clock) changes a few thousand pixels at most, so 100 000 changed pixels are the key's.
        "$tmp/xprobe" latency "$win" "$presses" 100000 p p > "$tmp/keys" || true
        echo "game keys: $(cat "$tmp/keys")" >&2
        v=$(field key_ms_median < "$tmp/keys"); [ -n "$v" ] && [ "$v" != -1.0 ] && put game_key "$v" && put key_read "$(field read_ms < "$tmp/keys")"
      fi
      put game_peak "$(peak_kib "$pid")"
      finish
      v=$(first_frame_ms < "$tmp/game.out"); [ -n "$v" ] && put game_first "$v"
    fi
    # The bare window (clearing, one square that a key moves): the yardstick at rest, in play, for keys and start.
    if launch bare dotnet "$bare_dll" --keys 0 0; then
      put bare_shown "$shown_ms"
      sleep 3
      put bare_cpu "$(cpu_over "$pid" "$seconds")"
      if [ -z "$lack_probe" ]; then
        "$tmp/xprobe" latency "$win" "$presses" 1 Left Right > "$tmp/keys" || true
        echo "bare keys: $(cat "$tmp/keys")" >&2
        v=$(field key_ms_median < "$tmp/keys"); [ -n "$v" ] && [ "$v" != -1.0 ] && put bare_key "$v"
      fi
      finish
      v=$(first_frame_ms < "$tmp/bare.out"); [ -n "$v" ] && put bare_first "$v"
    fi
    # The game drawing every frame whole.
    if game_run whole --Graphics:RedrawChangesOnly=false; then
      sleep 5
      put whole_home_cpu "$(cpu_over "$pid" "$seconds")"
      into_play
      put whole_play_cpu "$(cpu_over "$pid" "$seconds")"
      [ "$r" != 1 ] || shot pillfall-whole-play
      finish
    fi
    # The bare window drawing as many sprites a frame as the game's whole frames have draws.
    if launch bare_home dotnet "$bare_dll" "$home_draws" 0; then
      sleep 3
      put bare_home_cpu "$(cpu_over "$pid" "$seconds")"
      finish
    fi
    if launch bare_play dotnet "$bare_dll" "$play_draws" 0; then
      sleep 3
      put bare_play_cpu "$(cpu_over "$pid" "$seconds")"
      put bare_peak "$(peak_kib "$pid")"
      finish
    fi
    # The peers, with their own menus: ltris's is worked with the pointer (New Game, the game type from Demo to
    # Classic, Start Game), quadrapassel's new game is its play button.
    for p in ${peers[@]+"${peers[@]}"}; do
      # A fresh home each time: ltris keeps the game type chosen last.
      rm -rf "$tmp/peerhome"; mkdir -p "$tmp/peerhome"
      HOME=$tmp/peerhome launch "$p" "$p" || continue
      put "${p}_shown" "$shown_ms"
      sleep 3
      put "${p}_rest_cpu" "$(cpu_over "$pid" "$seconds")"
      case $p in
      ltris) click_at 160 267; sleep 0.5; click_at 160 327; sleep 0.5; click_at 160 225; sleep 2 ;;
      quadrapassel) click_at 490 535; sleep 2 ;;
      esac
      echo "$p in play: $(streams) sound stream(s)" >&2
      put "${p}_play_cpu" "$(cpu_over "$pid" "$seconds")"
      [ "$r" != 1 ] || shot "$p-play"
      put "${p}_peak" "$(peak_kib "$pid")"
      finish
    done
  fi
  if [ -z "$lack_time" ]; then
    # The full-board harness (the game screen kept full, no sound) and the bare window drawing as many sprites.
    measured "$tmp/play_game" dotnet "$bench_dll" frame-cost "$frames" "$warmup"
    line=$(grep '^frames=' "$tmp/out" || true)
    if [ -n "$line" ]; then
      put harness_cpu "$(echo "$line" | field cpu_s)"
      put harness_peak "$(tail -n1 "$tmp/play_game" | field peak_kib)"
      sprites=$(echo "$line" | field sprites)
      measured "$tmp/play_bare" dotnet "$bare_dll" "$sprites" "$frames" "$warmup"
      put harness_bare_cpu "$(grep '^frames=' "$tmp/out" | field cpu_s)"
      put harness_bare_peak "$(tail -n1 "$tmp/play_bare" | field peak_kib)"
    else
      echo "frame-cost run failed: $(tail -n5 "$tmp/out")" >&2
    fi
    for _ in 1 2 3; do
      measured "$tmp/home_game" dotnet "$game_dll" --script "$tmp/home.script" --data-dir "$tmp/data3"
      put start3_game "$(tail -n1 "$tmp/home_game" | cpu_of)"
      measured "$tmp/home_bare" dotnet "$bare_dll" "${sprites:-0}" 180
      put start3_bare "$(tail -n1 "$tmp/home_bare" | cpu_of)"
    done
  fi
done
echo "database rows ..." >&2
db=
for attempt in 1 2; do
  db=$(dotnet "$bench_dll" db-compare "$rounds" 3 2>"$tmp/db.err" | grep '^put64_per_s=' || true)
  [ -z "$db" ] || break
  # A run whose load process failed says why (its own exception is above the harness's); one more try.
  echo "db-compare failed (attempt $attempt): $(grep -v '^round' "$tmp/db.err" | head -n 12)" >&2
done
scale=
if [ -x bench/service-scale.sh ]; then
  echo "service scale rows ..." >&2
  scale=$(bench/service-scale.sh 2>"$tmp/scale.err" | grep '^records=' || true)
  [ -n "$scale" ] || echo "bench/service-scale.sh printed no records= line: $(tail -n5 "$tmp/scale.err")" >&2
fi

# The raw figures, one line a measure, before the table.
for f in "$m"/*; do [ -e "$f" ] && echo "$(basename "$f"): $(tr '\n' ' ' < "$f")" >&2; done
echo "db: $db" >&2
if [ -n "$scale" ]; then echo "scale: $(echo "$scale" | tr '\n' ' ')" >&2; fi

# row WHAT PILLFALL YARDSTICK [RATIO] [GOAL]
row() { printf '| %s | %s | %s | %s | %s |\n' "$1" "$2" "$3" "${4:--}" "${5:--}"; }
ratio() { [ -n "$1" ] && [ -n "$2" ] && awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", a / b }'; }
fmt() { [ -n "$2" ] && awk -v v="$2" -v f="$1" 'BEGIN { printf f, v }'; }
mib() { [ -n "$1" ] && awk -v v="$1" 'BEGIN { printf "%.0f MiB", v / 1024 }'; }
verdict() { [ -n "$1" ] && awk -v r="$1" -v g="$2" -v op="$3" 'BEGIN { ok = op == "<=" ? r <= g : r >= g; printf "%s %s (%s)", op, g, ok ? "met" : "not met" }'; }
nm() { echo "not measured ($1 missing)"; }
cpu_row() { # WHAT GAME-NAME YARD-NAME YARD-TEXT LACK
  local g b
  g=$(med "$2"); b=$(med "$3")
  if [ -n "$5" ]; then row "$1" "$(nm "$5")" "$4"; return; fi
  row "$1" "$(fmt '%.2f CPU-s' "$g")" "$4: $(fmt '%.2f' "$b")" "$(ratio "$g" "$b")"
}

printf '| What | Pillfall | Yardstick | Ratio | Goal |\n|---|---|---|---|---|\n'
cpu_row "CPU, home screen at rest, $seconds s (sound on)" game_home_cpu bare_cpu "bare Raylib-cs window, one square" "$lack_game"
cpu_row "CPU in play, $seconds s (level 1, sound on)" game_play_cpu bare_cpu "the same bare window" "$lack_game"
cpu_row "CPU, whole frames, home screen, $seconds s" whole_home_cpu bare_cpu "bare window (whole frames, one square)" "$lack_game"
cpu_row "CPU, whole frames, in play, $seconds s" whole_play_cpu bare_cpu "bare window (whole frames, one square)" "$lack_game"
cpu_row "CPU at equal draw count, home screen, $seconds s (whole frames)" whole_home_cpu bare_home_cpu "bare window, ${home_draws:-?} sprites a frame" "$lack_game"
cpu_row "CPU at equal draw count, in play, $seconds s (whole frames)" whole_play_cpu bare_play_cpu "bare window, ${play_draws:-?} sprites a frame" "$lack_game"
if [ -n "$lack_game" ]; then row "Peak memory, home then play (sound on)" "$(nm "$lack_game")" "bare window"
else g=$(med game_peak); b=$(med bare_peak); row "Peak memory, home then play (sound on)" "$(mib "$g")" "bare window, ${play_draws:-?} sprites: $(mib "$b")" "$(ratio "$g" "$b")"; fi
if [ -n "$lack_probe" ]; then row "Key to screen (P in play)" "$(nm "$lack_probe")" "bare window moving a square"
else g=$(med game_key); b=$(med bare_key); row "Key to screen, median of $presses presses a round (P in play: pause, resume)" "$(fmt '%.1f ms' "$g")" "bare window moving a square on a key: $(fmt '%.1f ms' "$b")" "$(ratio "$g" "$b")"; fi
if [ -n "$lack_probe" ]; then row "Start to the first click that works" "$(nm "$lack_probe")" "bare window's first frame"
else g=$(med game_click); b=$(med bare_first); row "Start to the first click that works (HARDEST opens its panel)" "$(fmt '%.0f ms' "$g")" "bare window's first frame: $(fmt '%.0f ms' "$b")" "$(ratio "$g" "$b")"; fi
if [ -n "$lack_game" ]; then row "First frame after start" "$(nm "$lack_game")" "bare window"
else g=$(med game_first); b=$(med bare_first); row "First frame after start (as a player starts it)" "$(fmt '%.0f ms' "$g")" "bare window: $(fmt '%.0f ms' "$b")" "$(ratio "$g" "$b")" "$(verdict "$(ratio "$g" "$b")" 1.2 '<=')"; fi
if [ -n "$lack_game" ]; then row "Start to window shown" "$(nm "$lack_game")" "bare window"
else g=$(med game_shown); b=$(med bare_shown); row "Start to window shown" "$(fmt '%.0f ms' "$g")" "bare window: $(fmt '%.0f ms' "$b")" "$(ratio "$g" "$b")"; fi
for p in ltris quadrapassel; do
  if [[ " ${peers[*]} " != *" $p "* ]]; then
    row "Peer: $p" "-" "not measured ($([ -n "$lack_game" ] && echo "$lack_game" || echo "$p") missing)"; continue
  fi
  row "Peer $p: CPU at rest, $seconds s" "home screen: $(fmt '%.2f CPU-s' "$(med game_home_cpu)")" "$p's menu: $(fmt '%.2f' "$(med "${p}_rest_cpu")")" "$(ratio "$(med game_home_cpu)" "$(med "${p}_rest_cpu")")"
  row "Peer $p: CPU in play, $seconds s" "$(fmt '%.2f CPU-s' "$(med game_play_cpu)")" "$p: $(fmt '%.2f' "$(med "${p}_play_cpu")")" "$(ratio "$(med game_play_cpu)" "$(med "${p}_play_cpu")")"
  row "Peer $p: peak memory" "$(mib "$(med game_peak)")" "$p: $(mib "$(med "${p}_peak")")" "$(ratio "$(med game_peak)" "$(med "${p}_peak")")"
  row "Peer $p: start to window shown" "$(fmt '%.0f ms' "$(med game_shown)")" "$p: $(fmt '%.0f ms' "$(med "${p}_shown")")" "$(ratio "$(med game_shown)" "$(med "${p}_shown")")"
done
if [ -n "$lack_time" ]; then
  row "CPU over $seconds s of full-board play (frame-cost harness)" "$(nm "$lack_time")" "bare window, same sprites"
else
  g=$(med harness_cpu); b=$(med harness_bare_cpu)
  row "CPU over $seconds s of full-board play (frame-cost harness, no sound)" "$(fmt '%.1f CPU-s' "$g")" "bare window, ${sprites:-?} sprites: $(fmt '%.1f' "$b")" "$(ratio "$g" "$b")" "$(verdict "$(ratio "$g" "$b")" 1.15 '<=')"
  g=$(med harness_peak); b=$(med harness_bare_peak)
  row "Peak memory over $seconds s of full-board play (harness)" "$(mib "$g")" "bare window, same sprites, same time: $(mib "$b")" "$(ratio "$g" "$b")" "$(verdict "$(ratio "$g" "$b")" 1.3 '<=')"
  g=$(med start3_game); b=$(med start3_bare)
  row "CPU in the first 3 s (start + home screen)" "$(fmt '%.2f CPU-s' "$g")" "bare window: $(fmt '%.2f' "$b")" "$(ratio "$g" "$b")" "$(verdict "$(ratio "$g" "$b")" 1.3 '<=')"
fi
if [ -n "$db" ]; then
  put64=$(echo "$db" | field put64_per_s); sql=$(echo "$db" | field sqlite64_rows_per_s)
  row "Durable PUTs/s, 64 clients, local service (standalone host)" "$(fmt '%.1f k/s' "$(awk -v v="$put64" 'BEGIN{print v/1000}')")" "plain Microsoft.Data.Sqlite, WAL, synchronous=FULL, batches of 64: $(fmt '%.0f k rows/s' "$(awk -v v="$sql" 'BEGIN{print v/1000}')")" "$(ratio "$put64" "$sql")" "$(verdict "$(ratio "$put64" "$sql")" 0.3 '>=')"
  p99=$(echo "$db" | field put64_p99_ms); k99=$(echo "$db" | field kestrel64_p99_ms)
  row "PUT p99 under 64 clients (standalone host)" "$(fmt '%.2f ms' "$p99")" "bare Kestrel endpoint, same 64 clients: $(fmt '%.2f ms' "$k99")" "$(ratio "$p99" "$k99")"
  p50=$(echo "$db" | field put1_p50_ms); c=$(echo "$db" | field commit_p50_ms); t=$(echo "$db" | field loopback_p50_ms)
  row "Durable PUT, 1 client, p50" "$(fmt '%.3f ms' "$p50")" "one SQLite commit $(fmt '%.3f ms' "$c") + one loopback round trip $(fmt '%.3f ms' "$t")" "$(ratio "$p50" "$(awk -v a="$c" -v b="$t" 'BEGIN{print a+b}')")" "<= 0.25 ms ($(awk -v v="$p50" 'BEGIN{print (v <= 0.25 ? "met" : "not met")}'))"
else
  row "Database rows" "not measured (db-compare failed)" "-"
fi
for n in 10000 100000 1000000; do
  label="Service at $(awk -v n="$n" 'BEGIN { print (n >= 1000000 ? n / 1000000 " M" : n / 1000 " k") }') records: start, memory"
  if [ ! -x bench/service-scale.sh ]; then row "$label" "not measured (bench/service-scale.sh missing)" "-"; continue; fi
  line=$(echo "$scale" | grep "^records=$n " || true)
  if [ -z "$line" ]; then row "$label" "not measured (no records=$n line)" "-"; continue; fi
  row "$label" "$(echo "$line" | field start_ms) ms, $(echo "$line" | field rss_mib) MiB" "-"
done
printf '\nMedians of %d interleaved rounds; CPU figures include whatever else the machine runs.\n' "$rounds"
if [ -n "$(med key_read)" ]; then
  printf 'Key-to-screen times are from the X test-extension press to the first read of the window that shows the answer;\n'
  printf 'one read costs %s ms, so each time is up to that much late.\n' "$(med key_read)"
fi
