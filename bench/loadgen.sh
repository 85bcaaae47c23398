#!/usr/bin/env bash
# One load run against a fresh room server: the server pinned to SERVER_CPUS, the load generators to
# LOAD_CPUS (set both empty to share every core). Build first: dotnet build Zelmar.sln -c Release
#   bench/loadgen.sh ROOMS [extra load generator options, e.g. --warmup 10 --seconds 30]
# Environment:
#   SERVER_CPUS (default 0-7), LOAD_CPUS (default 8-14), PORT (default 7720);
#   GENERATORS: how many generator processes share the rooms (default: one per 625 rooms). Each holds
#     its own sockets (a process may open at most `ulimit -n` files) and its own heap, so that one
#     generator's garbage collection stops only its own clocks; their figures are merged;
#   SERVER_ENV: extra environment for the server, e.g. "DOTNET_gcServer=0";
#   LOAD_ENV: environment of the generators. By default each generator's collector uses two heaps, not
#     tied to cores, and no background collection: with several generators on the same cores, one
#     collector thread per core in each of them stopped their clocks for seconds in all;
#   COUNTERS: a dotnet-counters executable; the server's runtime counters go to
#     /tmp/zelmar-loadgen-server.csv, one line a second.
set -euo pipefail
cd "$(dirname "$0")/.."
rooms=${1:-250}
shift || true
port=${PORT:-7720}
server_cpus=${SERVER_CPUS-0-7}
load_cpus=${LOAD_CPUS-8-14}
generators=${GENERATORS:-$(( (rooms + 624) / 625 ))}
pin() { if [ -n "$1" ]; then echo "taskset -c $1"; fi; }
echo "uptime before: $(uptime)"
env ${SERVER_ENV:-} $(pin "$server_cpus") dotnet src/Zelmar.Server/bin/Release/net10.0/Zelmar.Server.dll \
    --RoomServer:Urls=http://127.0.0.1:$port --RoomServer:LeaderboardPath=:memory: \
    --Logging:LogLevel:Default=Warning >/tmp/zelmar-loadgen-server-$port.log 2>&1 &
server=$!
out=$(mktemp -d)
trap 'kill $server 2>/dev/null || true; rm -rf "$out"' EXIT
for _ in $(seq 1 100); do
  if (exec 3<>/dev/tcp/127.0.0.1/$port) 2>/dev/null; then break; fi
  sleep 0.1
done
if [ -n "${COUNTERS:-}" ]; then
  "$COUNTERS" collect -p $server --counters System.Runtime -o /tmp/zelmar-loadgen-server.csv >/dev/null 2>&1 &
fi
pids=()
first=0
for g in $(seq 0 $((generators - 1))); do
  share=$(( rooms / generators + (g < rooms % generators ? 1 : 0) ))
  env ${LOAD_ENV-DOTNET_GCHeapCount=2 DOTNET_GCNoAffinitize=1 DOTNET_gcConcurrent=0} $(pin "$load_cpus") dotnet bench/Zelmar.LoadGen/bin/Release/net10.0/Zelmar.LoadGen.dll \
      --rooms "$share" --first-room $first --server ws://127.0.0.1:$port --server-pid $server \
      --summary "$out/$g.json" "$@" >"$out/$g.txt" 2>&1 &
  pids+=($!)
  first=$((first + share))
done
failed=0
for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
if [ "$generators" -gt 1 ] || [ $failed = 1 ]; then
  for g in $(seq 0 $((generators - 1))); do echo "--- generator $g"; cat "$out/$g.txt"; done
fi
if [ $failed = 0 ]; then
  echo "=== $rooms rooms"
  dotnet bench/Zelmar.LoadGen/bin/Release/net10.0/Zelmar.LoadGen.dll --merge "$out"/*.json
fi
echo "server: ${server_cpus:-all cores}, load generators: ${load_cpus:-all cores} ($generators); uptime after: $(uptime)"
