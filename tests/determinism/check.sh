#!/usr/bin/env bash
# Determinism check: plays one stroke recording of the first level several ways and demands the
# same state machine trace and the same per-frame hash of every body's pose from each of them:
# headless on every core, headless on one core, in a window (under Xvfb when there is no display),
# and twice through --verify-replay. The recording is made here: its strokes and clicks aim at the
# screen points of the bodies and buttons that the game itself reports (--targets), so it follows
# the enemies wherever the models and the camera put them.
#
#   tests/determinism/check.sh [WORK_DIR]
#   LEVEL=8 BOSS_STROKES=8 tests/determinism/check.sh     (another level; strokes through each boss)
#
# Needs the .NET SDK and python3; the window run needs xvfb-run (skipped, with a note, without it).
# Exit 0 when every run agrees, 1 when one differs (the first differing line is shown).
set -euo pipefail
cd "$(dirname "$0")/../.."
work="${1:-$(mktemp -d -t slashfall-determinism-XXXXXX)}"
mkdir -p "$work"
dt=0.016666668
level="${LEVEL:-1}"
boss_strokes="${BOSS_STROKES:-1}"

echo "building..."
dotnet build src/Slashfall.Desktop -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
game=(dotnet src/Slashfall.Desktop/bin/Release/net10.0/Slashfall.Desktop.dll)

fresh_data() { rm -rf "$1"; mkdir -p "$1"; }

# 1. Where things are: 40 idle frames, then the game names its bodies' and buttons' screen points.
python3 - "$work/idle.jsonl" <<'PY'
import json, sys
with open(sys.argv[1], "w") as f:
    for frame in range(1, 41):
        f.write(json.dumps({"frame": frame, "dt": 1 / 60, "width": 540, "height": 960, "x": 270, "y": 940, "buttons": 0}) + "\n")
PY
fresh_data "$work/data-targets"
"${game[@]}" --headless --level "$level" --replay "$work/idle.jsonl" --fixed-dt "$dt" --data-dir "$work/data-targets" --targets "$work/targets.jsonl" >"$work/targets.log" 2>&1

# 2. The recording: answer the tracking question, then one quick stroke through each enemy and the boss.
python3 - "$work/targets.jsonl" "$work/strokes.jsonl" "$boss_strokes" <<'PY'
import json, sys
targets = [json.loads(line) for line in open(sys.argv[1]) if line.strip()]
frames = []
def idle(n, x=270, y=940):
    for _ in range(n):
        frames.append({"x": x, "y": y, "buttons": 0})
def drag(x0, y0, x1, y1, n):
    for i in range(n + 1):
        t = i / n
        frames.append({"x": x0 + (x1 - x0) * t, "y": y0 + (y1 - y0) * t, "buttons": 1})
    frames.append({"x": x1, "y": y1, "buttons": 0})
idle(40)
share = next((t for t in targets if t["tag"] == "Button" and t["name"] == "Share"), None)
if share:
    drag(share["x"], share["y"], share["x"], share["y"], 3)
idle(20)
for t in targets:
    if t["tag"] in ("Enemy", "Boss"):
        half = max(t["width"] * 0.8, 40)
        for stroke in range(int(sys.argv[3]) if t["tag"] == "Boss" else 1):
            # A boss loses a piece a cut: later strokes go a little lower each time.
            y = t["y"] + stroke * t.get("height", 0) * 0.08
            drag(t["x"] - half, y, t["x"] + half, y + 4, 6)
            idle(24 if t["tag"] == "Boss" else 12)
idle(300)
with open(sys.argv[2], "w") as f:
    for number, frame in enumerate(frames, start=1):
        frame.update({"frame": number, "dt": 1 / 60, "width": 540, "height": 960})
        f.write(json.dumps(frame) + "\n")
strokes = sum(1 for t in targets if t['tag'] in ('Enemy', 'Boss'))
print(f"recording: {len(frames)} frames, {strokes} strokes")
if strokes == 0:
    sys.exit("no enemy on the screen to aim at: see targets.log")
PY

run() { # name, then any prefix command and extra flags
  local name=$1; shift
  fresh_data "$work/data-$name"
  "$@" --level "$level" --replay "$work/strokes.jsonl" --fixed-dt "$dt" --data-dir "$work/data-$name" \
    --trace "$work/$name.trace.jsonl" --state-log "$work/$name.states.jsonl" >"$work/$name.log" 2>&1
  local sliced; sliced=$(grep -c "\"kind\":\"event\".*\"event\":\"Enemy Sliced\"" "$work/$name.trace.jsonl" || true)
  echo "$name: $(wc -l <"$work/$name.states.jsonl") frames, $sliced enemies sliced, last $(tail -n 1 "$work/$name.states.jsonl")"
  grep -h "Cut deliveries" "$work/$name.log" | sed 's/^/  /' || true
}

run headless-all-cores "${game[@]}" --headless
run headless-one-core env DOTNET_PROCESSOR_COUNT=1 taskset -c 0 "${game[@]}" --headless
runs=(headless-all-cores headless-one-core)
if [ -n "${DISPLAY:-}" ]; then
  run window "${game[@]}"; runs+=(window)
elif command -v xvfb-run >/dev/null 2>&1; then
  run window xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}"; runs+=(window)
else
  echo "window: skipped (no display and no xvfb-run)"
fi

status=0
for other in "${runs[@]:1}"; do
  for kind in trace states; do
    if ! cmp -s "$work/${runs[0]}.$kind.jsonl" "$work/$other.$kind.jsonl"; then
      echo "DIFFERENT: $kind of $other against ${runs[0]}:"
      diff "$work/${runs[0]}.$kind.jsonl" "$work/$other.$kind.jsonl" | head -n 4 || true
      status=1
    fi
  done
done

fresh_data "$work/data-verify"
if "${game[@]}" --verify-replay "$work/strokes.jsonl" --level "$level" --fixed-dt "$dt" --data-dir "$work/data-verify" >"$work/verify.log" 2>&1; then
  echo "verify-replay: $(tail -n 1 "$work/verify.log")"
else
  echo "verify-replay FAILED:"; cat "$work/verify.log"; status=1
fi

[ "$status" -eq 0 ] && echo "deterministic: every run gave byte-equal traces and body hashes ($work)"
exit "$status"
