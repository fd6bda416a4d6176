#!/usr/bin/env bash
# Soak of every level: one random 10,000-frame recording of drags, clicks, touches, keys and window
# sizes, replayed twice through each level record under content/resources/Levels (whatever records
# exist), headless with a fixed frame time. Fails on an error line, a non-finite transform, a heap
# that grows by 8 MB or more, or two passes whose state-machine traces differ; prints one line per
# level with the heap weighed every 1000 frames and where the traces first differ, if they do.
#   tests/soak.sh [FRAMES]      (default 10000)
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-10000}"
dotnet build tests/Slashfall.Desktop.Tests -v quiet -nologo >/dev/null
log=$(mktemp)
set +e
SLASHFALL_SOAK_FRAMES="$frames" dotnet test tests/Slashfall.Desktop.Tests --no-build \
  --filter "FullyQualifiedName~LevelSoakTests.Level_RandomRecordingTwice" \
  --logger "console;verbosity=detailed" >"$log" 2>&1
status=$?
set -e
grep -E '^ *level [0-9]+ \(seed|Passed!|Failed!|Error Message|^ *Assert' "$log" || cat "$log"
rm -f "$log"
exit "$status"
