#!/usr/bin/env python3
"""What hostile request bodies cost the standalone database host: CPU and memory, read from /proc.

  1. one 1 MB PATCH of ~96,000 paths to /Leaderboard/x.json, without a token: the host's CPU seconds for it
  2. 48 PUTs at once of a 1 MB array of 500,000 elements to /Leaderboard/x.json, without a token
  3. the same 48 with a player's own token, at that player's place (the rules read the data before refusing)
  after 2 and 3: the host's resident memory once the answers are in and after QUIET seconds of idle

Usage: bench/body-abuse.py PATH/TO/Pillfall.RealtimeDb.dll [QUIET seconds, default 20]
Linux only. Answers are printed with each figure, so a refusal that came early shows as such.
"""
import http.client
import json
import os
import subprocess
import sys
import tempfile
import threading
import time

dll = sys.argv[1]
quiet = float(sys.argv[2]) if len(sys.argv) > 2 else 20.0
data = tempfile.mkdtemp(prefix="pillfall-body-abuse-")
host = subprocess.Popen(
    ["dotnet", dll, "--urls", "http://127.0.0.1:0", "--data", data, "--issue-local-tokens", "true"],
    stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
port = None
for line in host.stdout:
    if "listening on " in line:
        port = int(line.split("listening on ")[1].split(",")[0].rsplit(":", 1)[1].strip().rstrip("/"))
        break
threading.Thread(target=lambda: [None for _ in host.stdout], daemon=True).start()
ticks = os.sysconf("SC_CLK_TCK")


def cpu():
    with open(f"/proc/{host.pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / ticks


def rss_mb():
    with open(f"/proc/{host.pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024


def send(method, path, body, headers=None):
    conn = http.client.HTTPConnection("127.0.0.1", port, timeout=600)
    try:
        conn.request(method, path, body=body, headers=headers or {})
        reply = conn.getresponse()
        return reply.status, reply.read().decode("utf-8", "replace")
    except (ConnectionError, http.client.HTTPException) as e:
        return 0, repr(e)
    finally:
        conn.close()


def patch_body(limit=1_000_000):
    parts, size, i = [], 2, 0
    while True:
        part = f'"p{i}":0'
        if size + len(part) + 1 > limit:
            break
        parts.append(part)
        size += len(part) + 1
        i += 1
    return "{" + ",".join(parts) + "}", i


def burst(path, body, headers):
    results = [None] * 48
    def one(k):
        results[k] = send("PUT", path, body, headers)
    threads = [threading.Thread(target=one, args=(k,)) for k in range(48)]
    [t.start() for t in threads]
    [t.join() for t in threads]
    statuses = sorted({r[0] for r in results})
    return statuses, results[0][1]


time.sleep(1)
print(f"idle after start: rss {rss_mb():.0f} MB")

body, paths = patch_body()
before = cpu()
started = time.time()
status = send("PATCH", "/Leaderboard/x.json", body, {"Content-Type": "application/json"})
print(f"PATCH of {paths} paths ({len(body)} bytes), no token: {status[0]} {status[1][:100]!r}; "
      f"host CPU {cpu() - before:.2f} s, wall {time.time() - started:.2f} s")

status, token = send("POST", "/local-auth/token", json.dumps({"uid": "p1"}))
token = json.loads(token)["token"] if status == 200 else ""
before = cpu()
status = send("PATCH", "/Leaderboard/p1.json", body, {"Content-Type": "application/json", "Authorization": "Bearer " + token})
print(f"the same PATCH as the player at its own place: {status[0]} {status[1][:100]!r}; host CPU {cpu() - before:.2f} s")

array = "[" + ",".join(["0"] * 500_000) + "]"
statuses, sample = burst("/Leaderboard/x.json", array, {})
print(f"48 PUTs of a 500,000-element array ({len(array)} bytes), no token: {statuses} {sample[:100]!r}; rss now {rss_mb():.0f} MB")
time.sleep(quiet)
print(f"  after {quiet:.0f} s idle: rss {rss_mb():.0f} MB")

statuses, sample = burst("/Leaderboard/p1.json", array, {"Authorization": "Bearer " + token})
print(f"48 PUTs of the same array, as the player at its own place: {statuses} {sample[:100]!r}; rss now {rss_mb():.0f} MB")
time.sleep(quiet)
print(f"  after {quiet:.0f} s idle: rss {rss_mb():.0f} MB")

host.kill()
host.wait()
subprocess.run(["rm", "-rf", data])
