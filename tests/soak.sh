#!/usr/bin/env bash
# Soak of every level: one random 10,000-frame recording of drags, clicks, touches, keys and window
# sizes, replayed twice through each level record under content/resources/Levels (whatever records
# exist), headless with a fixed frame time. Fails on an error line, a non-finite transform or a heap
# that grows by 8 MB or more; prints one line per level with the heap weighed every 500 frames and
# whether the two passes' state-machine traces are identical (and where they first differ).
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
