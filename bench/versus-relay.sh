#!/usr/bin/env bash
# The room server against the bare relay, taking turns in one run: each round runs the relay and the server
# (at each send window given) one after the other at each size, all pinned alike (bench/loadgen.sh's
# SERVER_CPUS and LOAD_CPUS). For each run it prints the CPU per delivered message and its ratio to the
# relay's of the same round and size, and, counted by `perf stat` over 10 s of the measured window, the
# target's writes (sendto), reads (recvfrom), epoll waits and context switches, and the generators'
# epoll waits (their wake-ups to read), each per 1 000 delivered messages. Build first:
#   dotnet build Zelmar.sln -c Release
#   bench/versus-relay.sh [ROUNDS] [ROOMS...]            e.g. bench/versus-relay.sh 3 1000 2500
# Environment: WINDOWS (default "10"): the server's RoomServer:SendWindowMs values to run, e.g. "0 10 20";
#   WARMUP and SECONDS_MEASURED (default 10 and 30): the generator's --warmup and --seconds;
#   PORT as for bench/loadgen.sh (default 7720). Without perf the counts are left out.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
shift || true
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(1000 2500)
windows=${WINDOWS:-10}
warmup=${WARMUP:-10}
measured=${SECONDS_MEASURED:-30}
port=${PORT:-7720}
log=$(mktemp -d)
results=$log/results.txt
counts() { # pid seconds -> "sendto recvfrom epoll switches"
  perf stat -x, -e syscalls:sys_enter_sendto,syscalls:sys_enter_recvfrom,syscalls:sys_enter_epoll_wait,context-switches \
      -p "$1" -- sleep "$2" 2>&1 | awk -F, '{ printf "%s ", $1 }'
}
run() { # target rooms window out
  local target=$1 rooms=$2 window=$3 out=$4
  SERVER_ENV="RoomServer__SendWindowMs=$window ${SERVER_ENV:-}" TARGET=$target PORT=$port \
      bench/loadgen.sh "$rooms" --warmup "$warmup" --seconds "$measured" >"$out" 2>&1 &
  local script=$!
  if command -v perf >/dev/null; then
    # The generators connect and play their warm-up; the counts are taken inside the measured window.
    sleep $((warmup + 12 + rooms / 500))
    local server generators
    server=$(pgrep -f "Urls=http://127.0.0.1:$port |--relay $port\$" | head -1 || true)
    generators=$(pgrep -d, -f "Zelmar.LoadGen.dll --client .* --server ws://127.0.0.1:$port " || true)
    if [ -n "$server" ] && [ -n "$generators" ]; then
      counts "$server" 10 >"$out.server-counts" &
      counts "$generators" 10 >"$out.generator-counts"
      wait $!
    fi
  fi
  wait $script || true
}
figure() { # out -> "µs p99 lost late sends reads waits switches generator-waits" (counts per 1 000 deliveries)
  local us p99 lost late rate
  us=$(grep -oP 'CPU per delivered message: server \K[0-9.]+' "$1" || echo "?")
  p99=$(grep -oP 'relay latency ms: .*p99 \K[0-9.]+' "$1" || echo "?")
  lost=$(grep -oP '^lost \K[0-9,]+' "$1" || echo "?")
  late=$(grep -q 'RAN LATE' "$1" && echo "LATE" || echo "on-time")
  rate=$(grep -oP '\(\K[0-9,]+(?= deliveries a second)' "$1" | tr -d , || echo 0)
  local s="? ? ? ?" g="? ? ? ?"
  [ -s "$1.server-counts" ] && s=$(cat "$1.server-counts")
  [ -s "$1.generator-counts" ] && g=$(cat "$1.generator-counts")
  echo "$us $p99 $lost $late $(echo "$s $g" | awk -v r="${rate:-0}" '{ for (i = 1; i <= 5; i++) { f = (i <= 4) ? $i : $7; if (r > 0 && f ~ /^[0-9]+$/) printf "%.0f ", f / (10 * r) * 1000; else printf "? " } }')"
}
line() { # label figures
  read -r us p99 lost late sends reads waits switches gwaits <<<"$2"
  printf "%s: %s µs, p99 %s ms, lost %s, %s; per 1000 delivered: %s writes, %s reads, %s epoll waits, %s context switches; generators' epoll waits %s" \
      "$1" "$us" "$p99" "$lost" "$late" "$sends" "$reads" "$waits" "$switches" "$gwaits"
}
for round in $(seq 1 "$rounds"); do
  for rooms in "${sizes[@]}"; do
    out=$log/$round-$rooms-relay.txt
    run relay "$rooms" 0 "$out"
    relay=$(figure "$out")
    relay_us=${relay%% *}
    echo "$(line "round $round, $rooms rooms, relay" "$relay"), load $(cut -d' ' -f1 /proc/loadavg)" | tee -a "$results"
    for window in $windows; do
      out=$log/$round-$rooms-server-$window.txt
      run server "$rooms" "$window" "$out"
      server=$(figure "$out")
      ratio=$(awk -v a="${server%% *}" -v b="$relay_us" 'BEGIN { if (a + 0 > 0 && b + 0 > 0) printf "%.2f", a / b; else print "?" }')
      echo "$(line "round $round, $rooms rooms, server (window $window ms)" "$server"), load $(cut -d' ' -f1 /proc/loadavg); CPU ratio to the relay $ratio" | tee -a "$results"
    done
  done
done
echo "=== all runs (full outputs in $log)"
cat "$results"
