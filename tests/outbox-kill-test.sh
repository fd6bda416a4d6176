#!/usr/bin/env bash
# Kill test of the analytics outbox: starts a process that logs bursts of events into an outbox from
# its first frame on, kills it (SIGKILL) at a random moment, counts acknowledged against stored, and
# repeats. Prints how many acknowledged events were lost and the loss window (Add called to safe
# from a crash) at p50/p99/p99.9/max, the first burst of each process on its own line.
#   tests/outbox-kill-test.sh [KILLS] [--immediate] [--crowd N]      (default 300 kills)
# --immediate logs the first burst the moment the outbox is made, before its files have opened (the
# game's first event comes long after that; this shows the start-up journal bridging the open).
# --crowd N runs the test on one core shared with N busy loops: an overloaded machine, without
# loading anyone else's cores.
set -euo pipefail
cd "$(dirname "$0")/.."
kills=300
immediate=0
crowd=0
while [ $# -gt 0 ]; do
  case "$1" in
    --immediate) immediate=1 ;;
    --crowd) crowd="$2"; shift ;;
    *) kills="$1" ;;
  esac
  shift
done
dotnet build -c Release tests/Slashfall.Services.Tests -v quiet -nologo >/dev/null
bin="$PWD/tests/Slashfall.Services.Tests/bin/Release/net10.0"
pin=()
busy=()
if [ "$crowd" -gt 0 ]; then
  core=$(( $(nproc) - 1 ))
  pin=(taskset -c "$core")
  for _ in $(seq "$crowd"); do
    taskset -c "$core" sh -c 'while :; do :; done' &
    busy+=($!)
  done
  trap 'kill "${busy[@]}" 2>/dev/null' EXIT
  echo "on core $core with $crowd busy loops"
fi
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
# The test-support startup hook runs the kill report in place of the test assembly's entry point.
DOTNET_STARTUP_HOOKS="$bin/Slashfall.Testing.dll" SLASHFALL_TEST_CHILD="Slashfall.Services.Tests.Delivery.OutboxKillReport, Slashfall.Services.Tests" \
  SLASHFALL_TEST_OUTBOX_KILL_RUNS="$kills" SLASHFALL_TEST_OUTBOX_BURST_IMMEDIATE="$immediate" "${pin[@]}" dotnet "$bin/Slashfall.Services.Tests.dll"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
