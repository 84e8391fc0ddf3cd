# Shared by the bench scripts (sourced, not run).

# A display of our own: Xvfb picks a free number and writes it to the given descriptor. Exports DISPLAY and
# leaves the server's pid in $xvfb; on exit the server is stopped and the optional cleanup command runs.
own_display() {
  local dfile
  dfile=$(mktemp)
  exec 3>"$dfile"
  Xvfb -displayfd 3 -screen 0 1920x1200x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
  exec 3>&-
  trap "kill $xvfb 2>/dev/null; ${1:-}" EXIT
  for _ in $(seq 50); do [ -s "$dfile" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n1 "$dfile")"
  rm -f "$dfile"
}

# The value of NAME=VALUE in each line read.
field() { sed -n "s/.*\b$1=\([^ ]*\).*/\1/p"; }

# The median of the numbers read, one a line.
median() { sort -g | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

# Release builds of the given projects, quietly, and the programs they make (paths from the repo root).
release_build() { local p; for p in "$@"; do dotnet build -c Release -v q "$p" >/dev/null; done; }
bench_dll=bench/Pillfall.Benchmarks/bin/Release/net10.0/Pillfall.Benchmarks.dll
bare_dll=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
game_dll=src/Pillfall.Desktop/bin/Release/net10.0/Pillfall.dll

# The milliseconds to the first frame, from the log lines read.
first_frame_ms() { sed -n 's/.*First frame shown \([0-9]*\) ms.*/\1/p'; }
