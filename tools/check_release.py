#!/usr/bin/env python3
"""Checks release archives as a packager would before accepting them; prints what it found and exits
non-zero on the first archive with a problem (every problem of it listed).

    tools/check_release.py VERSION ARCHIVE...

Every archive: named drenvik-VERSION-RID, entries sorted, one date for all (SOURCE_DATE_EPOCH when set),
owner 0, LICENSE and THIRD-PARTY-NOTICES.txt inside, naming every shipped component. Linux: the icons in
every hicolor size, the desktop entry's keys, the AppStream file (appstreamcli validates it where
installed). Windows: drenvik.exe's icon group (16-256 px) and version block, read from the PE file. macOS:
the bundle's layout, Info.plist, the .icns sizes, no debug symbols.
"""
import os
import plistlib
import re
import shutil
import struct
import subprocess
import sys
import tarfile
import tempfile
import xml.etree.ElementTree as ET
import zipfile

# The numbered form of a version, as Directory.Build.targets takes it: from a v-tag or a dotted version only
# (a short hash can be all digits), each part at most four digits.
NUMBERS = re.compile(r"^(?:v(?=\d)|(?=\d{1,4}\.\d))(\d{1,4}(\.\d{1,4}){0,3})(?![\d.])")


def numbered(version, parts=4):
    """The version's numbers (at most `parts` of them), or None when it has none."""
    m = NUMBERS.match(version)
    return ".".join(m.group(1).split(".")[:parts]) if m else None


COMPONENTS = [".NET runtime", "Jitter2", "Raylib-cs", "raylib", "System.CommandLine", "Comfortaa"]
LINUX_ICON_SIZES = [16, 22, 24, 32, 48, 64, 128, 256, 512]
ICNS_SIZES = {16, 32, 64, 128, 256, 512}


def png_size(data):
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        return None
    return struct.unpack(">II", data[16:24])


class Archive:
    """The entries of a tar.gz or zip: names in stored order, and for each its bytes, date, owner and mode."""

    def __init__(self, path):
        self.path = path
        self.files, self.order, self.dates, self.owners, self.modes = {}, [], set(), set(), {}
        if path.endswith(".tar.gz"):
            with tarfile.open(path, "r:gz") as tar:
                for member in tar.getmembers():
                    name = member.name.rstrip("/")
                    self.order.append(name)
                    self.dates.add(member.mtime)
                    self.owners.add((member.uid, member.gid, member.uname, member.gname))
                    self.modes[name] = member.mode
                    if member.isfile():
                        self.files[name] = tar.extractfile(member).read()
        else:
            with zipfile.ZipFile(path) as z:
                for info in z.infolist():
                    name = info.filename.rstrip("/")
                    self.order.append(name)
                    self.dates.add(info.date_time)
                    self.modes[name] = (info.external_attr >> 16) & 0o7777
                    if not info.is_dir():
                        self.files[name] = z.read(info)


def pe_resources(exe):
    """{(type, id): [data, ...]} of a PE file's resource section."""
    e_lfanew = struct.unpack_from("<I", exe, 0x3C)[0]
    assert exe[e_lfanew:e_lfanew + 4] == b"PE\0\0", "not a PE file"
    sections, optional_size = struct.unpack_from("<HxxxxxxxxxxxxH", exe, e_lfanew + 6)
    optional = e_lfanew + 24
    magic = struct.unpack_from("<H", exe, optional)[0]
    directories = optional + (112 if magic == 0x20B else 96)
    resource_rva, _ = struct.unpack_from("<II", exe, directories + 2 * 8)
    table = optional + optional_size
    spans = []
    for i in range(sections):
        _, vsize, vaddr, rawsize, rawptr = struct.unpack_from("<8sIIII", exe, table + 40 * i)
        spans.append((vaddr, max(vsize, rawsize), rawptr))

    def at(rva):
        for vaddr, size, rawptr in spans:
            if vaddr <= rva < vaddr + size:
                return rawptr + rva - vaddr
        raise ValueError(f"RVA {rva:#x} is in no section")

    base = at(resource_rva)

    def directory(offset):
        named, ids = struct.unpack_from("<HH", exe, base + offset + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", exe, base + offset + 16 + 8 * i)
            yield name, target

    found = {}
    for kind, type_dir in directory(0):
        for ident, lang_dir in directory(type_dir & 0x7FFFFFFF):
            for _, entry in directory(lang_dir & 0x7FFFFFFF):
                rva, size = struct.unpack_from("<II", exe, base + entry)
                found.setdefault((kind, ident & 0x7FFFFFFF), []).append(exe[at(rva):at(rva) + size])
    return found


def version_strings(block):
    text = block.decode("utf-16-le", errors="replace")
    keys = ["CompanyName", "FileDescription", "FileVersion", "InternalName", "LegalCopyright", "OriginalFilename",
            "ProductName", "ProductVersion", "Comments"]
    return {k: m.group(1) for k in keys if (m := re.search(k + "\0+([^\0]+)", text))}


def check_windows(a, top, version, problems):
    exe = a.files.get(f"{top}/drenvik.exe")
    if exe is None:
        problems.append("no drenvik.exe")
        return
    resources = pe_resources(exe)
    groups = [data for (kind, _), blobs in resources.items() if kind == 14 for data in blobs]
    if not groups:
        problems.append("drenvik.exe holds no icon")
    else:
        count = struct.unpack_from("<H", groups[0], 4)[0]
        sizes = sorted({groups[0][6 + 14 * i] or 256 for i in range(count)})
        icons = {ident: blobs[0] for (kind, ident), blobs in resources.items() if kind == 3}
        for i in range(count):
            ident = struct.unpack_from("<H", groups[0], 6 + 14 * i + 12)[0]
            if ident not in icons:
                problems.append(f"the icon group names image {ident}, which the file lacks")
        if sizes[0] > 16 or sizes[-1] < 256:
            problems.append(f"drenvik.exe's icon has the sizes {sizes}, not 16 to 256 px")
        print(f"  drenvik.exe icon: {', '.join(map(str, sizes))} px")
    blocks = [data for (kind, _), blobs in resources.items() if kind == 16 for data in blobs]
    if not blocks:
        problems.append("drenvik.exe has no version block")
        return
    strings = version_strings(blocks[0])
    numbers = numbered(version) or "0.0.0"
    want = {"ProductName": "Drenvik", "FileDescription": "Drenvik", "ProductVersion": version}
    for key, value in want.items():
        if strings.get(key) != value:
            problems.append(f"drenvik.exe's {key} is {strings.get(key)!r}, not {value!r}")
    if not strings.get("FileVersion", "").startswith(numbers):
        problems.append(f"drenvik.exe's FileVersion {strings.get('FileVersion')!r} is not {numbers}")
    if "Copyright" not in strings.get("LegalCopyright", ""):
        problems.append("drenvik.exe's version block has no copyright")
    print(f"  drenvik.exe version block: {strings.get('ProductName')} {strings.get('ProductVersion')} (file {strings.get('FileVersion')}), "
          f"{strings.get('FileDescription')!r}")


def check_linux(a, top, version, problems):
    for size in LINUX_ICON_SIZES:
        data = a.files.get(f"{top}/icons/hicolor/{size}x{size}/apps/drenvik.png")
        if data is None or png_size(data) != (size, size):
            problems.append(f"no {size} x {size} icon in icons/hicolor")
    entry = a.files.get(f"{top}/drenvik.desktop", b"").decode()
    for line in ["Version=1.4", "StartupWMClass=Drenvik", "Terminal=false", "Icon=drenvik", "Type=Application"]:
        if line not in entry.splitlines():
            problems.append(f"the desktop entry lacks {line}")
    if a.modes.get(f"{top}/drenvik", 0) & 0o111 != 0o111:
        problems.append("drenvik is not executable")
    meta = a.files.get(f"{top}/org.drenvik.game.metainfo.xml")
    if meta is None:
        problems.append("no AppStream metainfo file")
        return
    tree = ET.fromstring(meta)
    for tag in ["id", "name", "summary", "metadata_license", "project_license", "description", "launchable", "content_rating"]:
        if tree.find(tag) is None:
            problems.append(f"the metainfo file has no <{tag}>")
    release = tree.find("releases/release")
    if release is None or release.get("version") != version or not re.fullmatch(r"\d{4}-\d\d-\d\d", release.get("date", "")):
        problems.append(f"the metainfo file's release is not {version} with a date")
    if tree.findtext("launchable") != "drenvik.desktop":
        problems.append("the metainfo file does not launch drenvik.desktop")
    with tempfile.TemporaryDirectory() as tmp:
        for name, tool, args in [("org.drenvik.game.metainfo.xml", "appstreamcli", ["validate", "--no-net"]),
                                 ("drenvik.desktop", "desktop-file-validate", [])]:
            if shutil.which(tool) is None:
                print(f"  {tool} is not installed; {name} checked by its fields only")
                continue
            path = os.path.join(tmp, name)
            with open(path, "wb") as f:
                f.write(a.files[f"{top}/{name}"])
            run = subprocess.run([tool, *args, path], capture_output=True, text=True)
            if run.returncode != 0:
                problems.append(f"{tool} rejects {name}: {run.stdout.strip()} {run.stderr.strip()}")
            else:
                print(f"  {tool}: {name} valid")


def check_macos(a, version, problems):
    contents = "Drenvik.app/Contents"
    plist = a.files.get(f"{contents}/Info.plist")
    if plist is None:
        problems.append("no Info.plist")
    else:
        info = plistlib.loads(plist)
        if info.get("LSMinimumSystemVersion") != "14.0":
            problems.append(f"LSMinimumSystemVersion is {info.get('LSMinimumSystemVersion')}, not 14.0")
        numbers = numbered(version, 3) or "0.0.0"
        if info.get("CFBundleShortVersionString") != numbers:
            problems.append(f"CFBundleShortVersionString is {info.get('CFBundleShortVersionString')}, not {numbers}")
        if info.get("CFBundleExecutable") not in (None, "") and f"{contents}/MacOS/{info['CFBundleExecutable']}" not in a.files:
            problems.append("CFBundleExecutable names no file in Contents/MacOS")
    if any(n.endswith(".pdb") for n in a.files):
        problems.append("the bundle holds debug symbols (.pdb)")
    if any(n.startswith(f"{contents}/MacOS/Content/") for n in a.files):
        problems.append("content sits in Contents/MacOS")
    if f"{contents}/Resources/Content/content-check.stamp" not in a.files:
        problems.append("no Contents/Resources/Content with its stamp")
    if a.modes.get(f"{contents}/MacOS/drenvik", 0) & 0o111 != 0o111:
        problems.append("Contents/MacOS/drenvik is not executable")
    icns = a.files.get(f"{contents}/Resources/drenvik.icns", b"")
    sizes, at = set(), 8
    while at + 8 <= len(icns):
        length = struct.unpack_from(">I", icns, at + 4)[0]
        if (size := png_size(icns[at + 8:at + length])) is not None:
            sizes.add(size[0])
        at += max(length, 8)
    if not ICNS_SIZES <= sizes:
        problems.append(f"drenvik.icns holds {sorted(sizes)} px, not {sorted(ICNS_SIZES)}")
    else:
        print(f"  drenvik.icns: {', '.join(map(str, sorted(sizes)))} px")


def check(path, version):
    problems = []
    name = os.path.basename(path)
    m = re.fullmatch(r"drenvik-(.+)-((?:linux|win|osx)-(?:x64|arm64))\.(tar\.gz|zip)", name)
    if not m or m.group(1) != version:
        return [f"the name is not drenvik-{version}-RID.tar.gz/.zip"]
    rid = m.group(2)
    a = Archive(path)
    print(f"{name}: {len(a.order)} entries, {os.path.getsize(path) / 1048576:.1f} MB")
    if a.order != sorted(a.order):
        problems.append("the entries are not sorted by name")
    if len(a.dates) != 1:
        problems.append(f"the entries carry {len(a.dates)} different dates")
    epoch = os.environ.get("SOURCE_DATE_EPOCH")
    if epoch and path.endswith(".tar.gz") and a.dates != {int(epoch)}:
        problems.append(f"the entries' date is not SOURCE_DATE_EPOCH ({epoch})")
    if a.owners and a.owners != {(0, 0, "", "")}:
        problems.append(f"the entries' owners are {a.owners}, not 0")
    top = "Drenvik.app/Contents/Resources" if rid.startswith("osx") else f"drenvik-{version}-{rid}"
    for notice in ["LICENSE", "THIRD-PARTY-NOTICES.txt"]:
        if f"{top}/{notice}" not in a.files:
            problems.append(f"no {notice} in {top}")
    notices = a.files.get(f"{top}/THIRD-PARTY-NOTICES.txt", b"").decode("utf-8", errors="replace")
    for component in COMPONENTS:
        if component not in notices.split("=" * 78)[0]:
            problems.append(f"THIRD-PARTY-NOTICES.txt does not list {component}")
    if b"MIT License" not in a.files.get(f"{top}/LICENSE", b""):
        problems.append("LICENSE is not the MIT licence")
    if rid.startswith("linux"):
        check_linux(a, top, version, problems)
    elif rid.startswith("win"):
        check_windows(a, top, version, problems)
    else:
        check_macos(a, version, problems)
    return problems


def main():
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    version = sys.argv[1]
    failed = False
    for path in sys.argv[2:]:
        problems = check(path, version)
        for p in problems:
            print(f"  PROBLEM: {p}")
        failed |= bool(problems)
    if failed:
        sys.exit("check_release: the archives above are not fit to ship")
    print("check_release: every archive is fit to ship")


if __name__ == "__main__":
    main()
