#!/usr/bin/env bash
# One load run against a fresh room server: the server pinned to SERVER_CPUS, the load generator to
# LOAD_CPUS (leave both empty to share every core). Build first: dotnet build Zelmar.sln -c Release
#   bench/loadgen.sh ROOMS [extra load generator options, e.g. --warmup 10 --seconds 30]
# Environment: SERVER_CPUS (default 0-7), LOAD_CPUS (default 8-14), PORT (default 7720),
#   SERVER_ENV (extra environment for the server, e.g. "DOTNET_gcServer=0"),
#   COUNTERS (a dotnet-counters executable: the runtime counters of both processes go to
#   /tmp/zelmar-loadgen-{server,load}.csv, one line a second).
set -euo pipefail
cd "$(dirname "$0")/.."
rooms=${1:-250}
shift || true
port=${PORT:-7720}
server_cpus=${SERVER_CPUS-0-7}
load_cpus=${LOAD_CPUS-8-14}
pin() { if [ -n "$1" ]; then echo "taskset -c $1"; fi; }
echo "uptime before: $(uptime)"
env ${SERVER_ENV:-} $(pin "$server_cpus") dotnet src/Zelmar.Server/bin/Release/net10.0/Zelmar.Server.dll \
    --RoomServer:Urls=http://127.0.0.1:$port --RoomServer:LeaderboardPath=:memory: \
    --Logging:LogLevel:Default=Warning >/tmp/zelmar-loadgen-server-$port.log 2>&1 &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do
  if (exec 3<>/dev/tcp/127.0.0.1/$port) 2>/dev/null; then break; fi
  sleep 0.1
done
$(pin "$load_cpus") dotnet bench/Zelmar.LoadGen/bin/Release/net10.0/Zelmar.LoadGen.dll \
    --rooms "$rooms" --server ws://127.0.0.1:$port --server-pid $server "$@" &
load=$!
if [ -n "${COUNTERS:-}" ]; then
  sleep 1
  for who in server load; do
    pid=$server; [ $who = load ] && pid=$load
    "$COUNTERS" collect -p $pid --counters System.Runtime -o /tmp/zelmar-loadgen-$who.csv >/dev/null 2>&1 &
  done
fi
wait $load
echo "server: ${server_cpus:-all cores}, load generator: ${load_cpus:-all cores}; uptime after: $(uptime)"
