"""Exits 0 when the data folder holds a readable save file with the level number saved at quit."""
import json
import os
import sys

folder = sys.argv[1]
path = os.path.join(folder, "save.json")
try:
    with open(path, encoding="utf-8") as f:
        save = json.load(f)
except (OSError, ValueError) as e:
    print(f"save check: {path}: {e}")
    sys.exit(1)
values = save.get("values", save)
entry = values.get("CLN")
level = entry.get("value") if isinstance(entry, dict) else entry
if level != 1:
    print(f"save check: expected CLN 1 in {path}, found {entry!r}")
    sys.exit(1)
print("save check: CLN", level)
