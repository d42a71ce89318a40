#!/usr/bin/env bash
# Start-up to the first interactive frame (startup.firstInteractiveFrameSeconds of the run report) of a
# built program, each run on a fresh data folder: headless, and in a window under Xvfb.
# Usage: tools/startup_times.sh [PROGRAM] [RUNS]
#   PROGRAM  default: out/release/stage/linux-x64/*/drenvik (tools/release.sh linux-x64 makes it)
#   RUNS     runs of each kind, default 5; prints every run and the median
set -euo pipefail
cd "$(dirname "$0")/.."
program=${1:-$(ls -d out/release/stage/linux-x64/*/drenvik 2>/dev/null | head -1 || true)}
runs=${2:-5}
[ -n "$program" ] && [ -x "$program" ] || { echo "startup_times: no program (run tools/release.sh linux-x64, or name one)" >&2; exit 2; }
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

entry() { # report -> "seconds frame contentCheck"
  python3 - "$1" <<'PY'
import json, sys
s = json.load(open(sys.argv[1]))["startup"]
print(s["firstInteractiveFrameSeconds"], s["frame"], s.get("contentCheck", "?"))
PY
}

measure() { # kind
  local values=()
  for i in $(seq 1 "$runs"); do
    local data="$scratch/$1-$i"
    if [ "$1" = headless ]; then
      "$program" --headless --frames 60 --data-dir "$data" --report "$data/report.json" >/dev/null 2>&1
    else
      xvfb-run -a -s "-screen 0 1280x1024x24" "$program" --frames 90 --data-dir "$data" --report "$data/report.json" >/dev/null 2>&1
    fi
    read -r seconds frame check < <(entry "$data/report.json")
    printf '%-8s run %d: %.3f s (frame %s, content check: %s)\n' "$1" "$i" "$seconds" "$frame" "$check"
    values+=("$seconds")
  done
  printf '%s\n' "${values[@]}" | sort -n | awk -v kind="$1" '{ v[NR] = $1 } END { printf "%-8s median %.3f s, %.3f-%.3f s over %d runs\n", kind, v[int((NR + 1) / 2)], v[1], v[NR], NR }'
}

echo "program: $program ($(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg))"
measure headless
if command -v xvfb-run >/dev/null 2>&1; then measure window; else echo "window: xvfb-run is not installed"; fi
