#!/usr/bin/env bash
# Window frame times, side by side: PAIRS pairs (default 5) of runs in the 540x960 window under Xvfb
# (software GL unless the machine has a GPU), each pair the game's autopilot playing for SECONDS (default 30)
# and, at the same time on a display of its own, the bare window (bench/Window.Benchmarks) drawing what a
# level of the game draws for as many frames: on a shared machine both see the same load, which one after
# the other they did not (a busy minute could double one run's figures). Prints each run's median, p95 and
# peak memory and game / bare pair by pair, then the medians of the ratios. The spike check: a frame in play above 3 x the game's median or above 33 ms is a
# spike. Exits 0 when no game run had a spike in play or an error, 1 when one had, 2 when it cannot run.
#   tools/window_frames.sh [SECONDS] [PAIRS]
#   WINDOW_FRAMES_ARGS="--quality high" tools/window_frames.sh   (options for the game, unquoted; --quality goes to both)
#   WINDOW_FRAMES_LEVEL=3   the level whose frame the bare window draws
set -uo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-30}
pairs=${2:-5}
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
game=src/Drenvik.Desktop/bin/Release/net10.0/drenvik.dll
bare=bench/Window.Benchmarks/bin/Release/net10.0/bare-window.dll
capturer=bench/Game.Benchmarks/bin/Release/net10.0/Game.Benchmarks.dll
args=${WINDOW_FRAMES_ARGS:-}
quality=$(sed -n 's/.*--quality[ =]\([a-z]*\).*/\1/p' <<<"$args")

command -v xvfb-run >/dev/null 2>&1 || { echo "window frames: xvfb-run is not installed"; exit 2; }
[ -x /usr/bin/time ] || { echo "window frames: /usr/bin/time (GNU time) is not installed"; exit 2; }
# Up-to-date release builds are a few seconds.
for p in src/Drenvik.Desktop bench/Game.Benchmarks; do
  dotnet build -c Release "$p" -v q -nologo >"$scratch/build.txt" 2>&1 || { cat "$scratch/build.txt"; exit 2; }
done
dotnet "$capturer" --capture-draws "$scratch/level.draws" "${WINDOW_FRAMES_LEVEL:-3}" >"$scratch/capture.txt" 2>&1 || { cat "$scratch/capture.txt"; exit 2; }
frames=$((seconds * 60))

run_game() { # pair
  local data="$scratch/game-$1"
  timeout $((seconds + 120)) /usr/bin/time -f %M -o "$data.mem" xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$game" --autoplay --levels 1000 --frames "$frames" --size 540x960 --data-dir "$data" --report "$data.json" $args >"$data.txt" 2>&1 \
    || { tail -20 "$data.txt"; echo "window frames: the game's run failed"; exit 2; }
}
run_bare() { # pair
  local out="$scratch/bare-$1"
  timeout $((seconds + 120)) /usr/bin/time -f %M -o "$out.mem" xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$bare" "$scratch/level.draws" --frames "$frames" --size 540x960 --report "$out.json" ${quality:+--quality "$quality"} >"$out.txt" 2>&1 \
    || { tail -20 "$out.txt"; echo "window frames: the bare window's run failed"; exit 2; }
}

echo "window frames: $pairs pairs of $seconds s, $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg) at the start; $(head -1 "$scratch/capture.txt")"
for i in $(seq 1 "$pairs"); do
  run_bare "$i" &
  bare_pid=$!
  run_game "$i"
  wait "$bare_pid" || exit 2
done
echo "  load $(cut -d' ' -f1-3 /proc/loadavg) at the end"
python3 - "$scratch" "$pairs" <<'PY'
import json, os, statistics, sys
scratch, pairs = sys.argv[1], int(sys.argv[2])
def load(kind, i):
    r = json.load(open(os.path.join(scratch, f"{kind}-{i}.json")))
    r["peakMiB"] = int(open(os.path.join(scratch, f"{kind}-{i}.mem")).read().split()[-1]) / 1024
    return r
ok, ratios = True, {"median": [], "p95": [], "memory": []}
renderer = None
for i in range(1, pairs + 1):
    g, b = load("game", i), load("bare", i)
    gf, bf = g["frameStatistics"], b["frameStatistics"]
    renderer = g.get("graphics", {}).get("renderer")
    s = gf["spikes"]
    pair = {"median": gf["frameMs"]["median"] / bf["frameMs"]["median"], "p95": gf["frameMs"]["p95"] / bf["frameMs"]["p95"], "memory": g["peakMiB"] / b["peakMiB"]}
    for k in ratios: ratios[k].append(pair[k])
    print(f"  pair {i}: game median {gf['frameMs']['median']:.2f} p95 {gf['frameMs']['p95']:.2f} max {gf['frameMs']['max']:.2f} ms, peak {g['peakMiB']:.0f} MiB; "
          f"bare median {bf['frameMs']['median']:.2f} p95 {bf['frameMs']['p95']:.2f} ms, peak {b['peakMiB']:.0f} MiB; "
          f"game / bare {pair['median']:.2f} / {pair['p95']:.2f} / memory {pair['memory']:.2f}; "
          f"spikes in play (above {s['thresholdMs']:.1f} ms) {s['outsideSceneLoads']}, levels {g.get('levelsPlayed')}, errors {g['errorsLogged']}")
    for w in s["worst"][:3]:
        if not w["sceneLoad"]: print(f"    frame {w['frame']}: {w['frameMs']:.2f} ms (drawing {w['drawMs']:.2f}, showing {w['presentMs']:.2f}, {w['allocatedBytes']} B allocated)")
    ok = ok and s["outsideSceneLoads"] == 0 and g["errorsLogged"] == 0
def spread(v): return f"{statistics.median(v):.2f} ({min(v):.2f}-{max(v):.2f})"
print(f"window frames, game / bare over {pairs} pairs (median, range): frame median {spread(ratios['median'])}, p95 {spread(ratios['p95'])}, peak memory {spread(ratios['memory'])}; renderer {renderer}")
print("window frames: " + ("ok" if ok else "FAILED (spikes in play or errors)"))
sys.exit(0 if ok else 1)
PY
