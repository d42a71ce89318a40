#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.txt for one published build: every component the folder ships, read from
the build's own list of what it runs (drenvik.deps.json) and its fonts, each with its licence text, taken
from the restored package where the package carries one, else from packaging/notices/.
A shipped component without a known licence stops the release: add its notice before shipping it.

    tools/notices.py PUBLISHED-FOLDER OUTPUT-FILE
"""
import json
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PACKAGES = os.environ.get("NUGET_PACKAGES") or os.path.join(os.path.expanduser("~"), ".nuget", "packages")


def package_file(name, version, *candidates):
    folder = os.path.join(PACKAGES, name.lower(), version)
    for candidate in candidates:
        path = os.path.join(folder, candidate)
        if os.path.isfile(path):
            return path
    sys.exit(f"notices: the {name} {version} package holds none of {', '.join(candidates)} (looked in {folder})")


def committed(name):
    return os.path.join(ROOT, "packaging", "notices", name)


def read(path):
    with open(path, encoding="utf-8-sig") as f:
        return f.read().replace("\r\n", "\n").strip("\n")


def sections_for(library, version, runtime_licence):
    """(title, [licence files]) for one entry of the deps file; None for the game's own projects."""
    if library.startswith("runtimepack.Microsoft.NETCore.App.Runtime."):
        pack = library[len("runtimepack."):]
        return [(f".NET runtime {version} (MIT)", [package_file(pack, version, "LICENSE.TXT"),
                                                   package_file(pack, version, "THIRD-PARTY-NOTICES.TXT")])]
    if library == "Jitter2":
        return [(f"Jitter2 {version}, physics (MIT)", [package_file(library, version, "LICENSE", "LICENSE.md"),
                                                      package_file(library, version, "THIRD-PARTY-NOTICES.txt")])]
    if library == "Raylib-cs":
        return [(f"Raylib-cs {version}, the C# binding of raylib (zlib)", [committed("Raylib-cs.txt")]),
                ("raylib, windows, drawing, input and sound (zlib), with the libraries it compiles in", [committed("raylib.txt")])]
    if library == "System.CommandLine":
        # Published by the .NET Foundation under the runtime's own MIT licence; the package carries no copy.
        return [(f"System.CommandLine {version}, the command line (MIT)", [runtime_licence])]
    return "unknown"


def main():
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    folder, output = sys.argv[1:]
    with open(os.path.join(folder, "drenvik.deps.json"), encoding="utf-8") as f:
        deps = json.load(f)
    libraries = sorted(((key.split("/")[0], key.split("/")[1], value["type"]) for key, value in deps["libraries"].items()),
                       key=lambda entry: (entry[2] != "runtimepack", entry[0].lower()))
    runtime_licence = next((package_file(name[len("runtimepack."):], version, "LICENSE.TXT")
                            for name, version, kind in libraries if kind == "runtimepack"), None)
    sections = []
    unknown = []
    for name, version, kind in libraries:
        if kind == "project":
            continue
        found = sections_for(name, version, runtime_licence)
        if found == "unknown":
            unknown.append(f"{name} {version}")
        else:
            sections.extend(found)
    fonts = os.path.join(folder, "Content", "Fonts")
    if not os.path.isdir(fonts):
        sys.exit(f"notices: {fonts} is missing")
    licences = sorted(n for n in os.listdir(fonts) if n.lower().endswith(".txt"))
    for font in sorted(n for n in os.listdir(fonts) if n.lower().endswith((".ttf", ".otf"))):
        family = font.split("-")[0]
        match = [n for n in licences if n.startswith(family)]
        if not match:
            unknown.append(f"the font {font} (no licence file beside it)")
            continue
        sections.append((f"The font {font} (SIL Open Font License 1.1)", [os.path.join(fonts, m) for m in match]))
    if unknown:
        sys.exit("notices: no licence is known for " + "; ".join(unknown) + ". Add it to tools/notices.py before shipping it.")

    out = ["Drenvik ships these components made by others. Each one's licence follows in full.", ""]
    out += [f"  {i}. {title}" for i, (title, _) in enumerate(sections, 1)]
    out.append("")
    for i, (title, files) in enumerate(sections, 1):
        out += ["", "=" * 78, f"{i}. {title}", "=" * 78, ""]
        for path in files:
            out += [read(path), ""]
    with open(output, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(out).rstrip("\n") + "\n")


if __name__ == "__main__":
    main()
