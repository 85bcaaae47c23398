#!/usr/bin/env bash
# What hiding the hands costs the room server: the light load (bench/loadgen.sh) against a fresh server with
# RoomServer:Room:HideHands off and on, taking turns, several times in the same session, then a table of the
# server's CPU per delivered message and the passes' latency on the other three devices of a room, and the
# mean difference. Build first: dotnet build Zelmar.sln -c Release
#   bench/hidden-hands.sh [ROOMS (1000)] [PAIRS (3)] [load generator options (default --warmup 10 --seconds 30)]
# Environment: as bench/loadgen.sh (SERVER_CPUS, LOAD_CPUS, PORT, NICE, SERVER_ENV, ...), and DEAL_SEED (default 7):
# the rooms' deal seed where they hide the hands, and the one the masters deal from where they do not, so that
# both settings play the very same rounds, and every session too.
# WAIT_QUIET=S: on a shared machine, before each run wait up to S seconds while another load generator runs
# (another benchmark's), so that the two do not measure each other. Each run's whole output is kept in
# /tmp/zelmar-hidden-hands-PAIR-SETTING.txt.
set -euo pipefail
cd "$(dirname "$0")/.."
rooms=${1:-1000}
pairs=${2:-3}
shift $(( $# < 2 ? $# : 2 ))
extra=("$@")
[ ${#extra[@]} -gt 0 ] || extra=(--warmup 10 --seconds 30)
commit=$(git rev-parse --short HEAD 2>/dev/null || echo "?")
rows=$(mktemp)
trap 'rm -f "$rows"' EXIT
field() { grep -oP "$1" <<<"$2" | head -1 || true; }
echo "hidden hands off and on, $rooms rooms, $pairs pairs, ${extra[*]}; commit $commit; $(date -u '+%Y-%m-%d %H:%M UTC')"
for pair in $(seq 1 "$pairs"); do
  # Off first in odd pairs and on first in even ones, so that a drift of the machine's load over the session
  # falls on both settings alike.
  if [ $((pair % 2)) = 1 ]; then order="off on"; else order="on off"; fi
  for setting in $order; do
    hidden=$([ "$setting" = on ] && echo true || echo false)
    log=/tmp/zelmar-hidden-hands-$pair-$setting.txt
    for _ in $(seq 1 "${WAIT_QUIET:-0}"); do
      pgrep -f "Zelmar.LoadGen.dll --client" >/dev/null || break
      sleep 1
    done
    if ! SERVER_ENV="${SERVER_ENV:-} RoomServer__Room__HideHands=$hidden RoomServer__Room__DealSeed=${DEAL_SEED:-7}" \
        bench/loadgen.sh "$rooms" --deal-seed "${DEAL_SEED:-7}" "${extra[@]}" >"$log" 2>&1; then
      echo "run $pair ($setting) failed:" >&2; tail -20 "$log" >&2; exit 1
    fi
    out=$(cat "$log")
    told=$(field 'hands: \K(hidden|the rooms did not)' "$out")
    if { [ "$setting" = on ] && [ "$told" != hidden ]; } || { [ "$setting" = off ] && [ "$told" = hidden ]; }; then
      echo "run $pair ($setting): the rooms did not do as set (\"$told\"): is this the server that hides hands?" >&2; exit 1
    fi
    late=$(grep -q "RAN LATE" <<<"$out" && echo LATE || echo on-time)
    faults=$(grep -qE "REFUSED|COULD NOT BE FOLLOWED|HELD ANOTHER HAND" <<<"$out" && echo FAULTS || echo none)
    hands=$(field 'own hands compared with the room.s at the rounds. ends: \K[0-9,]+, differing [0-9,]+' "$out")
    printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$pair" "$setting" \
      "$(field 'CPU per delivered message: server \K[0-9.]+' "$out")" \
      "$(field 'in user mode.*?: server \K[0-9.]+' "$out")" \
      "$(field 'server CPU: \K[0-9.]+' "$out")" \
      "$(field 'pass latency ms .*?: p50 \K[0-9.]+' "$out")" \
      "$(field 'pass latency ms .*?  p99 \K[0-9.]+' "$out")" \
      "$(field 'relay latency ms: .*?  p99 \K[0-9.]+' "$out")" \
      "$(field 'lost \K[0-9,]+' "$out")/$(field 'reordered \K[0-9,]+' "$out")/$(field 'refusals \K[0-9]+' "$out")/$(field 'could not follow in its own round: \K[0-9,]+' "$out")" \
      "$late" "$faults" "$(field 'load average \(1, 5, 15 min\): \K[0-9.]+' "$out")" "${hands:--}" >>"$rows"
    tail -1 "$rows"
  done
done
echo
echo "| pair | hidden | server µs per delivered message (user) | server cores | pass p50 / p99 ms | relay p99 ms | lost/reordered/refused/unfollowed | hands compared at the end | generator | faults | load average |"
echo "|---|---|---|---|---|---|---|---|---|---|---|"
awk -F'\t' '{ printf "| %s | %s | %s (%s) | %s | %s / %s | %s | %s | %s | %s | %s | %s |\n", $1, $2, $3, $4, $5, $6, $7, $8, $9, $13, $10, $11, $12 }' "$rows"
awk -F'\t' '
  { n[$2]++; cpu[$2] += $3; if ($7 + 0 > worst[$2]) worst[$2] = $7 + 0; if ($10 == "LATE" || $11 == "FAULTS") bad++ }
  END {
    if (n["off"] == 0 || n["on"] == 0) exit
    off = cpu["off"] / n["off"]; on = cpu["on"] / n["on"]
    printf "mean server CPU per delivered message: off %.2f µs, on %.2f µs (%+.1f %%); worst pass p99: off %.1f ms, on %.1f ms\n", off, on, 100 * (on - off) / off, worst["off"], worst["on"]
    if (bad > 0) printf "%d run(s) ran late or had faults: they do not count\n", bad
  }' "$rows"
