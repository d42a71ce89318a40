#!/usr/bin/env python3
"""Soak run: the autopilot plays many levels in a row in the Release program, headless.

Checks that nothing was logged as an error, that the managed heap after a full collection stays
flat (within a tolerance) from the tenth level start to the last, and that the number of handlers on
every static notification and on the event bus is the same at every level start from the second on
(the first level makes what is made on first use; what it added is listed). Prints a short summary
and exits non-zero when a check fails.

    python3 tools/soak.py                 # 300 levels
    python3 tools/soak.py --levels 40 --keep
    python3 tools/soak.py --check-only --data-dir DIR   # judge a run made before
    python3 tools/soak.py --level 6 --levels 330 --fair-to 305 --fairness   # the fairness figures of levels 6-305

Fairness (--fairness): the first attempt at every level decides it: won, failed, or given up (stuck or
timeout). The targets are at most 1 % given up as stuck and at least 95 % won on the first attempt, and
the hand-built levels 1-5 always won. The figures are also given per block kind: how many levels held the
block, how many of those were won on the first attempt, and how many first attempts failed or were given
up inside it, so a block that still snags is named, and the first attempts lost by cause (KnockedOff: a hammer).
"""
import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROGRAM = os.path.join(ROOT, "src", "Drenvik.Desktop", "bin", "Release", "net10.0", "drenvik")


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--levels", type=int, default=300, help="levels to play (default 300)")
    ap.add_argument("--flat-from", type=int, default=10, help="level start from which the heap must stay flat (default 10)")
    ap.add_argument("--tolerance", type=float, default=0.05, help="allowed heap change from that level start (default 0.05)")
    ap.add_argument("--no-build", action="store_true", help="use the Release program as it is")
    ap.add_argument("--data-dir", help="folder for the save, log and report (default: a new temporary folder)")
    ap.add_argument("--keep", action="store_true", help="keep the data folder (it is always kept on failure)")
    ap.add_argument("--level", type=int, help="start at this level (default: where a new save starts, level 1)")
    ap.add_argument("--fairness", action="store_true", help="judge the fairness targets too (see above)")
    ap.add_argument("--fair-to", type=int, help="with --fairness: the last level judged (default: the last level played)")
    ap.add_argument("--check-only", action="store_true", help="do not run: judge the report and log already in --data-dir")
    args = ap.parse_args()
    if args.levels < 1:
        ap.error("--levels must be at least 1")
    if args.check_only:
        if not args.data_dir:
            ap.error("--check-only needs --data-dir")
        return judge(args.data_dir, args, None, None)
    if args.data_dir and os.path.isdir(args.data_dir) and os.listdir(args.data_dir):
        ap.error(f"--data-dir {args.data_dir} must be new or empty (a save left there would start the run at its level)")

    if not args.no_build:
        build = subprocess.run(["dotnet", "build", "-c", "Release", os.path.join(ROOT, "src", "Drenvik.Desktop"), "--nologo", "-v", "q"],
                               capture_output=True, text=True)
        if build.returncode != 0:
            print(build.stdout[-4000:] + build.stderr[-4000:], file=sys.stderr)
            print("soak: the Release build failed", file=sys.stderr)
            return 2
    if not os.path.exists(PROGRAM):
        print(f"soak: no program at {PROGRAM}; build it with dotnet build -c Release src/Drenvik.Desktop", file=sys.stderr)
        return 2

    data = args.data_dir or tempfile.mkdtemp(prefix="drenvik-soak-")
    os.makedirs(data, exist_ok=True)
    report_path = os.path.join(data, "report.json")
    command = [PROGRAM, "--headless", "--autoplay", "--levels", str(args.levels), "--data-dir", data,
               "--report", report_path, "--soak-samples"]
    if args.level:
        command += ["--level", str(args.level)]
    print("soak: " + " ".join(command), flush=True)
    started = time.monotonic()
    run = subprocess.run(command, capture_output=True, text=True)
    wall = time.monotonic() - started

    return judge(data, args, run, wall)


def judge(data, args, run, wall):
    report_path = os.path.join(data, "report.json")
    failures = []
    if run is not None and run.returncode != 0:
        failures.append(f"the program exited with {run.returncode}: {run.stderr.strip()[-2000:]}")
    try:
        with open(report_path, encoding="utf-8") as f:
            report = json.load(f)
    except (OSError, ValueError) as e:
        print(f"soak: FAILED: no readable report ({e}); data in {data}", file=sys.stderr)
        return 1
    log_lines = read_log(os.path.join(data, "drenvik.log"))
    failures += check(report, log_lines, args, wall)
    failures += fairness(report, args)

    if failures:
        print("soak: FAILED", file=sys.stderr)
        for f in failures:
            print("  - " + f, file=sys.stderr)
        print(f"soak: data kept in {data}", file=sys.stderr)
        return 1
    print("soak: passed")
    if args.keep or args.data_dir or run is None:
        print(f"soak: data in {data}")
    else:
        shutil.rmtree(data, ignore_errors=True)
    return 0


def read_log(path):
    try:
        with open(path, encoding="utf-8", errors="replace") as f:
            return f.read().splitlines()
    except OSError:
        return None


def check(report, log_lines, args, wall):
    failures = []
    levels = report.get("levels", [])
    results = {}
    for entry in levels:
        results[entry["Result"]] = results.get(entry["Result"], 0) + 1
    played = report.get("levelsPlayed", len(levels))
    if wall is None:
        wall = report.get("wallSeconds", 0)
    print(f"soak: {played} levels played in {wall:.0f} s wall ({report.get('gameSeconds', 0) / 3600:.2f} h of game time, "
          f"{report.get('frames', 0)} frames): " + ", ".join(f"{n} {r}" for r, n in sorted(results.items())) +
          f"; reached level {report.get('level')}")
    if played < args.levels:
        failures.append(f"only {played} of {args.levels} levels were played")

    # Errors: the report's count and the log's own lines (an exception is logged as an error).
    errors = report.get("errorsLogged", 0)
    bad_lines = [l for l in (log_lines or []) if " Error " in l or "Exception" in l]
    print(f"soak: errors logged {errors}, error lines in drenvik.log {len(bad_lines)}")
    if log_lines is None:
        failures.append("drenvik.log is missing")
    if errors:
        failures.append(f"{errors} error(s) were logged")
    if bad_lines:
        failures.append("drenvik.log has errors, first: " + bad_lines[0][:300])

    samples = report.get("soakSamples") or []
    if not samples:
        failures.append("the report has no soak samples")
        return failures

    # Heap after a full collection, flat from the chosen level start on.
    heaps = [s["heapBytes"] for s in samples]
    k = min(args.flat_from, len(samples)) - 1
    base = heaps[k]
    tail = heaps[k:]
    low, high = min(tail), max(tail)
    worst = max(tail, key=lambda h: abs(h - base))
    change = (worst - base) / base
    print(f"soak: heap at level start {k + 1}: {mib(base)}, at the last ({len(heaps)}): {mib(heaps[-1])}, "
          f"from {k + 1} on between {mib(low)} and {mib(high)} (largest change {change:+.1%})")
    if abs(change) > args.tolerance:
        at = k + tail.index(worst) + 1
        failures.append(f"the heap moved {change:+.1%} from level start {k + 1} ({mib(base)}) to {mib(worst)} at start {at}, more than {args.tolerance:.0%}")

    # Handlers: the same at every level start from the second on (a notification that disappears counts as 0).
    names = set()
    for s in samples:
        names.update(s["handlers"])
    first = samples[min(1, len(samples) - 1)]["handlers"]
    setup = sorted(n for n in names if samples[0]["handlers"].get(n, 0) != first.get(n, 0))
    if setup:
        print(f"soak: set up during the first level ({len(setup)}): " + "; ".join(
            f"{short(n)} {samples[0]['handlers'].get(n, 0)} -> {first.get(n, 0)}" for n in setup[:6]) + (" ..." if len(setup) > 6 else ""))
    largest = (0, None, 0, 0, 0)
    for s in samples[1:]:
        for name in names:
            a, b = first.get(name, 0), s["handlers"].get(name, 0)
            if abs(b - a) > largest[0]:
                largest = (abs(b - a), name, a, b, s["play"])
    print(f"soak: {len(names)} notifications counted at {len(samples)} level starts; "
          + ("the handler counts never changed" if largest[1] is None else
             f"largest change: {largest[1]} {largest[2]} -> {largest[3]} at start {largest[4]}"))
    if largest[1] is not None:
        failures.append(f"handler count of {largest[1]} changed from {largest[2]} to {largest[3]} at level start {largest[4]}")

    # Collection sizes are for finding what grows; shown, not judged (some follow the level's content).
    grown = []
    base_sizes = samples[k]["sizes"]
    for name, size in samples[-1]["sizes"].items():
        before = base_sizes.get(name, 0)
        if size > before:
            grown.append((size - before, name, before, size))
    if grown:
        grown.sort(reverse=True)
        print("soak: largest collection growth since start %d: " % (k + 1) +
              "; ".join(f"{n} {a} -> {b}" for _, n, a, b in grown[:3]))

    steady = report.get("steadyPlay")
    if steady:
        alloc = steady["allocatedBytesPerFrame"]
        print(f"soak: steady play {steady['frames']} frames, {alloc['mean']:.2f} B mean, {alloc['max']} B max, "
              f"{alloc['framesAllocating']} frames allocating (Jitter2's own pool growth {steady['jitterPoolGrowth']['bytes']} B)")
    return failures


def first_attempts(levels, last=None):
    """The first attempt at each level, in order of level."""
    first = {}
    for entry in levels:
        if last is not None and entry["Level"] > last:
            continue
        first.setdefault(entry["Level"], entry)
    return [first[k] for k in sorted(first)]


def fairness(report, args):
    """Won, failed and given up on the first attempt, overall and per block kind; judged when asked."""
    firsts = first_attempts(report.get("levels", []), args.fair_to)
    if not firsts:
        return ["no level was played"] if args.fairness else []
    failures = []
    hand = [e for e in firsts if e["Level"] <= 5]
    generated = [e for e in firsts if e["Level"] > 5]
    for name, group in (("hand-built levels", hand), ("generated levels", generated)):
        if not group:
            continue
        n = len(group)
        counts = {}
        for e in group:
            kind = "given up" if e["Result"] in ("stuck", "timeout") else e["Result"]
            counts[kind] = counts.get(kind, 0) + 1
        stuck = sum(1 for e in group if e["Result"] == "stuck")
        print(f"soak: {name} {group[0]['Level']}-{group[-1]['Level']}, first attempts: {n}: "
              f"won {counts.get('won', 0)} ({counts.get('won', 0) / n:.1%}), failed {counts.get('failed', 0)} ({counts.get('failed', 0) / n:.1%}), "
              f"stuck {stuck} ({stuck / n:.1%}), timeout {sum(1 for e in group if e['Result'] == 'timeout')}")
        if args.fairness:
            if name.startswith("hand") and counts.get("won", 0) != n:
                failures.append(f"hand-built levels not won on the first attempt: {[e['Level'] for e in group if e['Result'] != 'won']}")
            if name.startswith("generated"):
                if stuck > 0.01 * n:
                    failures.append(f"{stuck} of {n} generated levels given up as stuck (more than 1 %)")
                if counts.get("won", 0) < 0.95 * n:
                    failures.append(f"{counts.get('won', 0)} of {n} generated levels won on the first attempt (less than 95 %)")
    kinds = {}
    for e in generated:
        for b in set(e.get("Blocks", [])):
            k = kinds.setdefault(b, {"levels": 0, "won": 0, "failed": 0, "stuck": 0, "timeout": 0})
            k["levels"] += 1
            if e["Result"] == "won":
                k["won"] += 1
        where = e.get("Where")
        if e["Result"] != "won" and where:
            k = kinds.setdefault(where, {"levels": 0, "won": 0, "failed": 0, "stuck": 0, "timeout": 0})
            k[e["Result"]] = k.get(e["Result"], 0) + 1
    if kinds:
        print("soak: per block kind (levels holding it, won on the first attempt, first attempts failed / stuck / timed out in it):")
        for name in sorted(kinds, key=lambda b: (-(kinds[b]["failed"] + kinds[b]["stuck"] + kinds[b]["timeout"]), b)):
            k = kinds[name]
            print(f"soak:   {name:32} {k['levels']:4} {k['won']:4} ({k['won'] / max(1, k['levels']):.0%})   "
                  f"{k['failed']:3} / {k['stuck']:3} / {k['timeout']:3}")
    lost = [e for e in firsts if e["Result"] != "won"]
    causes = {}
    for e in lost:
        cause = e.get("FailCause") or e["Result"]
        causes[cause] = causes.get(cause, 0) + 1
    if lost:
        print("soak: first attempts lost, by cause: " + ", ".join(f"{c} {n}" for c, n in sorted(causes.items(), key=lambda x: -x[1])))
    for e in lost[:40]:
        print(f"soak:   level {e['Level']} {e['Result']} in {e.get('Where') or '?'}: {e.get('Why') or ''}")
    return failures


def short(name):
    # The last two dotted parts are enough to recognise a notification in a summary line.
    return ".".join(name.split(".")[-2:])


def mib(n):
    return f"{n / (1024 * 1024):.2f} MiB"


if __name__ == "__main__":
    sys.exit(main())
