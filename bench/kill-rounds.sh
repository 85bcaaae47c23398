#!/usr/bin/env bash
# Two hundred bot-table rounds killed with SIGKILL at random moments (the kill test of the test run, which
# does twenty): prints how many results were shown before the kills, and fails only if one was lost or a
# profile did not open as it was left. Takes a few minutes. Usage: bench/kill-rounds.sh [KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tests/Zelmar.EndToEnd.Tests -c Release -nologo -v quiet
ZELMAR_KILLS="${1:-200}" dotnet test tests/Zelmar.EndToEnd.Tests -c Release --no-build -nologo \
  --filter "FullyQualifiedName~KillTests" --logger "console;verbosity=detailed" | grep -E "kills \(seed|Test Run|Passed:|Failed:|Error Message|kill [0-9]+ after" || true
