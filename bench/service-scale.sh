#!/usr/bin/env bash
# How the standalone database host scales with its data: for stores of 10 k, 100 k and 1 M leaderboard records
# (written straight into the store's file, in its format), the time from starting the host to its first answered
# GET, its resident size then and at its peak; and, on the 100 k store, 64 writers' PUTs (a process of their own,
# as bench/compare.sh's 64-client row) with their p50/p99 and the rate beside plain SQLite's, 64 rows a commit,
# then the resident size once the host has been quiet for 5 s; then 16 whole-table GETs at once, and the resident
# size before them, after them, and once quiet for 5 s again (what reads leave behind).
#
#   bench/service-scale.sh [REPO (whose host to measure; default this one)] [RECORD COUNTS, default "10000 100000 1000000"]
#
# One machine-readable line each:
#   records=N start_ms=T rss_mib=M peak_rss_mib=P
#   writers=64 records=N put_per_s=R p50_ms=A p99_ms=B sqlite64_rows_per_s=C failed=F ratio=X rss_mib=M peak_rss_mib=P quiet_rss_mib=Q
#   reads=16 records=N before_rss_mib=B rss_mib=M peak_rss_mib=P quiet_rss_mib=Q
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
repo=$(cd "${1:-.}" && pwd)
counts=${2:-"10000 100000 1000000"}
seconds=${SCALE_SECONDS:-5}
release_build bench/Pillfall.Benchmarks
[ "$repo" = "$(pwd)" ] || (cd "$repo" && dotnet build -c Release -v q src/Pillfall.RealtimeDb >/dev/null)
host_dll=$repo/src/Pillfall.RealtimeDb/bin/Release/net10.0/Pillfall.RealtimeDb.dll
work=$(mktemp -d)
host=
trap '[ -n "$host" ] && kill -9 "$host" 2>/dev/null; rm -rf "$work"' EXIT

# A store of N records in the layout the host keeps: one tree row per record, the config as one row, marked seeded.
seed() {
  python3 - "$1" "$2" <<'PY'
import random, sqlite3, sys
path, n = sys.argv[1], int(sys.argv[2])
db = sqlite3.connect(path)
db.execute("PRAGMA journal_mode=WAL")
db.executescript("""
CREATE TABLE tree(path TEXT PRIMARY KEY, json TEXT NOT NULL) WITHOUT ROWID;
CREATE TABLE meta(key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
CREATE TABLE journal(seq INTEGER PRIMARY KEY, path TEXT NOT NULL, json TEXT NOT NULL);
""")
rnd = random.Random(42)
def rows():
    yield "Config", '{"Admob_Ads":2,"MoreGame":[]}'
    for i in range(n):
        fid = str(10_000_000_000 + i * 7919)
        level, t = rnd.randint(1, 499), round(rnd.random() * 300, 2)
        yield ("Leaderboard/" + fid,
               '{"CountryCode":"VN","FbId":"%s","Level_Easy":%d,"Level_Hard":%d,"Level_Hardest":%d,'
               '"Time_Easy":%s,"Time_Hard":%s,"Time_Hardest":%s,"UserName":"Player %s"}'
               % (fid, level, level // 2, level // 3, repr(t), repr(round(t * 2, 2)), repr(round(t * 3, 2)), fid))
db.executemany("INSERT INTO tree VALUES (?, ?)", rows())
db.execute("INSERT INTO meta VALUES ('seeded', '1')")
db.commit()
db.close()
PY
}

rss() { awk -v k="$2" '$1 == k":" {printf "%.0f", $2 / 1024}' "/proc/$1/status"; }

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
for n in $counts; do
  dir=$work/store-$n
  mkdir -p "$dir"
  seed "$dir/realtime.db" "$n"
  start=$(date +%s%N)
  dotnet "$host_dll" --urls "http://127.0.0.1:$port" --data "$dir" --max-store-bytes 4294967296 >"$work/host.log" 2>&1 & host=$!
  until curl -fs -o /dev/null "http://127.0.0.1:$port/Leaderboard/10000000000.json"; do
    kill -0 "$host" 2>/dev/null || { cat "$work/host.log" >&2; exit 1; }
    sleep 0.005
  done
  start_ms=$(( ($(date +%s%N) - start) / 1000000 ))
  sleep 1
  echo "records=$n start_ms=$start_ms rss_mib=$(rss $host VmRSS) peak_rss_mib=$(rss $host VmHWM)"
  if [ "$n" = 100000 ]; then
    load=$(dotnet "$bench_dll" scale-load "http://127.0.0.1:$port/" "$dir" 64 "$seconds" "s$n")
    after=$(rss $host VmRSS)
    sleep 5
    ratio=$(awk -v a="$(echo "$load" | field put_per_s)" -v b="$(echo "$load" | field sqlite64_rows_per_s)" 'BEGIN {printf "%.2f", a / b}')
    echo "writers=64 records=$n $(echo "$load" | cut -d' ' -f3-) ratio=$ratio rss_mib=$after peak_rss_mib=$(rss $host VmHWM) quiet_rss_mib=$(rss $host VmRSS)"
    before=$(rss $host VmRSS)
    readers=()
    for _ in $(seq 16); do
      curl -fs -o /dev/null "http://127.0.0.1:$port/Leaderboard.json" & readers+=($!)
    done
    wait "${readers[@]}"
    after=$(rss $host VmRSS)
    sleep 5
    echo "reads=16 records=$n before_rss_mib=$before rss_mib=$after peak_rss_mib=$(rss $host VmHWM) quiet_rss_mib=$(rss $host VmRSS)"
  fi
  kill -TERM "$host"; wait "$host" 2>/dev/null || true; host=
done
