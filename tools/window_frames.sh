#!/usr/bin/env bash
# Window frame times: the autopilot plays for SECONDS (default 60) in the 540x960 window under Xvfb
# (software GL), then the frame report's figures are printed and the spikes checked: no frame in
# play may take more than 3 x the median. Frames that load a level are listed apart (their cost is
# the scene load). Exits 0 when there is no spike in play, 1 when there is, 2 when it cannot run.
#   tools/window_frames.sh [SECONDS] [REPORT.json]
#   WINDOW_FRAMES_ARGS="--quality high" tools/window_frames.sh   (extra options for the game, unquoted)
set -uo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-60}
report=${2:-$(mktemp -d)/window-frames.json}
data=$(mktemp -d)
program=src/Drenvik.Desktop/bin/Release/net10.0/drenvik.dll

command -v xvfb-run >/dev/null 2>&1 || { echo "window frames: xvfb-run is not installed"; exit 2; }
# An up-to-date release build is a few seconds.
dotnet build -c Release src/Drenvik.Desktop -v q -nologo >"$data/build.txt" 2>&1 || { cat "$data/build.txt"; exit 2; }
frames=$((seconds * 60))
timeout $((seconds + 90)) xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet "$program" --autoplay --levels 1000 --frames "$frames" --size 540x960 --data-dir "$data" --report "$report" ${WINDOW_FRAMES_ARGS:-} >"$data/run.txt" 2>&1
status=$?
if [ $status -ne 0 ] || [ ! -f "$report" ]; then
  tail -20 "$data/run.txt"
  echo "window frames: the run failed (exit $status)"
  exit 2
fi
python3 - "$report" <<'EOF'
import json, sys
r = json.load(open(sys.argv[1]))
f = r["frameStatistics"]
def spread(k): return "median {median:.2f}  p95 {p95:.2f}  max {max:.2f} ms".format(**f[k])
print(f"window frames: {f['measuredFrames']} frames measured in {r['wallSeconds']} s, levels played {r.get('levelsPlayed')}, errors {r['errorsLogged']}")
print("  frame    " + spread("frameMs"))
print("  drawing  " + spread("renderMs") + "   (of which showing it: " + spread("presentMs") + ")")
print("  interval " + spread("frameIntervalMs"))
s = f["spikes"]
print(f"  spikes above {s['factor']} x median ({s['thresholdMs']:.2f} ms): {s['count']}, of them in play: {s['outsideSceneLoads']}")
for w in s["worst"]:
    print(f"    frame {w['frame']}: {w['frameMs']:.2f} ms (drawing {w['drawMs']:.2f}, showing {w['presentMs']:.2f}, {w['allocatedBytes']} B allocated){' - level load' if w['sceneLoad'] else ''}")
for l in f["sceneLoadFrames"]:
    print(f"  level load frame {l['frame']}: {l['frameMs']:.2f} ms (drawing {l['drawMs']:.2f}, {l['allocatedBytes']} B allocated)")
ok = s["outsideSceneLoads"] == 0 and r["errorsLogged"] == 0
print("window frames: " + ("ok" if ok else "FAILED"))
sys.exit(0 if ok else 1)
EOF
