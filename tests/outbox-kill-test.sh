#!/usr/bin/env bash
# Kill test of the analytics outbox: starts a process that logs bursts of events into an outbox from
# its first frame on, kills it (SIGKILL) at a random moment, counts acknowledged against stored, and
# repeats. Prints how many acknowledged events were lost and the loss window (acknowledged to
# committed) at p50/p99/p99.9/max, the first burst of each process on its own line.
#   tests/outbox-kill-test.sh [KILLS] [--immediate]      (default 300 kills)
# --immediate logs the first burst the moment the outbox is made, before its file has opened (the
# game's first event comes long after that; this shows the start-up journal bridging the open).
set -euo pipefail
cd "$(dirname "$0")/.."
kills="${1:-300}"
immediate=0
[ "${2:-}" = "--immediate" ] && immediate=1
dotnet build -c Release tests/Slashfall.Services.Tests -v quiet -nologo >/dev/null
bin="$PWD/tests/Slashfall.Services.Tests/bin/Release/net10.0"
# The test-support startup hook runs the kill report in place of the test assembly's entry point.
DOTNET_STARTUP_HOOKS="$bin/Slashfall.Testing.dll" SLASHFALL_TEST_CHILD="Slashfall.Services.Tests.Delivery.OutboxKillReport, Slashfall.Services.Tests" \
  SLASHFALL_TEST_OUTBOX_KILL_RUNS="$kills" SLASHFALL_TEST_OUTBOX_BURST_IMMEDIATE="$immediate" dotnet "$bin/Slashfall.Services.Tests.dll"
