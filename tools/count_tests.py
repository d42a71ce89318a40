"""Sums the passed and failed counts of every test assembly in `dotnet test` output."""
import re
import sys

passed = failed = 0
pattern = re.compile(r"(Passed|Failed)!\s+-\s+Failed:\s+(\d+),\s+Passed:\s+(\d+)")
with open(sys.argv[1], encoding="utf-8", errors="replace") as f:
    for line in f:
        m = pattern.search(line)
        if m:
            failed += int(m.group(2))
            passed += int(m.group(3))
print(passed, failed)
