#!/usr/bin/env bash
# Start-up of a built program against the bare window, each run on a fresh data folder: the game headless
# (to its first interactive frame), the game in a window under Xvfb (to its first drawn frame and to its
# first interactive frame), and the bare window (bench/Window.Benchmarks, published the same way) to its
# first drawn frame, drawing what a level draws. Window runs go in pairs, game then bare; each pair gives
# game / bare for both of the game's figures, and the medians of those are printed with their range.
# Also each window run's peak memory (GNU time) and the game's first frames.
# Usage: tools/startup_times.sh [PROGRAM] [RUNS] [BARE]
#   PROGRAM  default: out/release/stage/linux-x64/*/drenvik (tools/release.sh linux-x64 makes it)
#   RUNS     runs of each kind, default 5
#   BARE     default: out/bare-window/linux-x64/bare-window (published here when missing)
set -euo pipefail
cd "$(dirname "$0")/.."
program=${1:-$(ls -d out/release/stage/linux-x64/*/drenvik 2>/dev/null | head -1 || true)}
runs=${2:-5}
bare=${3:-out/bare-window/linux-x64/bare-window}
[ -n "$program" ] && [ -x "$program" ] || { echo "startup_times: no program (run tools/release.sh linux-x64, or name one)" >&2; exit 2; }
if [ ! -x "$bare" ]; then
  dotnet publish bench/Window.Benchmarks -c Release -r linux-x64 -o "$(dirname "$bare")" -nologo -v:q >/dev/null
fi
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
dotnet build -c Release bench/Game.Benchmarks -v q -nologo >"$scratch/build.txt" 2>&1 || { cat "$scratch/build.txt"; exit 2; }
dotnet bench/Game.Benchmarks/bin/Release/net10.0/Game.Benchmarks.dll --capture-draws "$scratch/level.draws" 3 >/dev/null

echo "program: $program, bare: $bare ($(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg))"
for i in $(seq 1 "$runs"); do
  "$program" --headless --frames 60 --data-dir "$scratch/headless-$i" --report "$scratch/headless-$i.json" >/dev/null 2>&1
  if command -v xvfb-run >/dev/null 2>&1; then
    /usr/bin/time -f %M -o "$scratch/window-$i.mem" xvfb-run -a -s "-screen 0 1280x1024x24" \
      "$program" --frames 90 --size 540x960 --data-dir "$scratch/window-$i" --report "$scratch/window-$i.json" >/dev/null 2>&1
    /usr/bin/time -f %M -o "$scratch/bare-$i.mem" xvfb-run -a -s "-screen 0 1280x1024x24" \
      "$bare" "$scratch/level.draws" --frames 90 --size 540x960 --report "$scratch/bare-$i.json" >/dev/null 2>&1
  fi
done
python3 - "$scratch" "$runs" <<'PY'
import json, os, statistics, sys
scratch, runs = sys.argv[1], int(sys.argv[2])
def rep(name):
    p = os.path.join(scratch, name + ".json")
    return json.load(open(p)) if os.path.exists(p) else None
def mem(name): return int(open(os.path.join(scratch, name + ".mem")).read().split()[-1]) / 1024
def spread(v): return f"{statistics.median(v):.3f} ({min(v):.3f}-{max(v):.3f})"
headless, drawn, interactive, first, r_drawn, r_inter, r_mem = [], [], [], [], [], [], []
for i in range(1, runs + 1):
    h = rep(f"headless-{i}")
    headless.append(h["startup"]["firstInteractiveFrameSeconds"])
    w, b = rep(f"window-{i}"), rep(f"bare-{i}")
    line = f"run {i}: headless {headless[-1]:.3f} s (content check: {h['startup'].get('contentCheck')})"
    if w and b:
        s, bs = w["startup"], b["startup"]["firstDrawnFrameSeconds"]
        drawn.append(s["firstDrawnFrameSeconds"]); interactive.append(s["firstInteractiveFrameSeconds"]); first.append(bs)
        r_drawn.append(drawn[-1] / bs); r_inter.append(interactive[-1] / bs); r_mem.append(mem(f"window-{i}") / mem(f"bare-{i}"))
        frames = ", ".join(f"{x:.0f}" for x in w["frameStatistics"]["firstFrames"]["frameMs"][:3])
        bare_frames = ", ".join(f"{x:.0f}" for x in b["frameStatistics"]["firstFrames"]["frameMs"][:3])
        line += (f"; window: first drawn {drawn[-1]:.3f} s, interactive {interactive[-1]:.3f} s (frame {s['frame']}), first frames {frames} ms, peak {mem(f'window-{i}'):.0f} MiB"
                 f"; bare: first drawn {bs:.3f} s, first frames {bare_frames} ms, peak {mem(f'bare-{i}'):.0f} MiB")
    print(line)
print(f"headless first interactive frame: median {spread(headless)} s")
if drawn:
    print(f"window first drawn frame: median {spread(drawn)} s; first interactive frame: median {spread(interactive)} s; bare first drawn frame: median {spread(first)} s")
    print(f"game / bare, pair by pair: first drawn {spread(r_drawn)}, first interactive {spread(r_inter)}, peak memory {spread(r_mem)}")
PY
