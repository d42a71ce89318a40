#!/usr/bin/env python3
"""Packs a folder as a release archive whose bytes depend only on the files' names, contents and
executable bits: entries sorted by name, every date SOURCE_DATE_EPOCH (else 1980-01-01), owner and group
0 without names, modes 0755 (folders and executables) or 0644, no compressor time stamp. Two builds of one
commit therefore give the same archive, and its checksum can be checked against another build's.

    tools/pack.py tar ARCHIVE.tar.gz FOLDER     (the folder is stored under its own name)
    tools/pack.py zip ARCHIVE.zip FOLDER
"""
import gzip
import io
import os
import stat
import sys
import tarfile
import time
import zipfile

# Zip dates start in 1980 and have no time zone; both formats get the same moment.
EARLIEST = 315532800


def entries(folder):
    """(path in the archive, path on disk) of the folder and everything in it, sorted by name (a folder before its contents)."""
    base = os.path.dirname(os.path.abspath(folder))
    found = []
    for dirpath, _, filenames in os.walk(folder):
        found.append(dirpath)
        found.extend(os.path.join(dirpath, name) for name in filenames)
    return sorted((os.path.relpath(path, base).replace(os.sep, "/"), path) for path in found)


def mode_of(path):
    st = os.lstat(path)
    if stat.S_ISLNK(st.st_mode):
        sys.exit(f"pack: {path} is a symbolic link; a release holds plain files only")
    executable = stat.S_ISDIR(st.st_mode) or st.st_mode & 0o100
    return 0o755 if executable else 0o644


def pack_tar(archive, folder, epoch):
    raw = io.BytesIO()
    with tarfile.open(fileobj=raw, mode="w", format=tarfile.GNU_FORMAT) as tar:
        for name, path in entries(folder):
            info = tar.gettarinfo(path, arcname=name)
            info.mtime = epoch
            info.uid = info.gid = 0
            info.uname = info.gname = ""
            info.mode = mode_of(path)
            if info.isdir():
                tar.addfile(info)
            else:
                with open(path, "rb") as f:
                    tar.addfile(info, f)
    with open(archive, "wb") as out:
        # No file name and a fixed time in the gzip header.
        with gzip.GzipFile(filename="", mode="wb", fileobj=out, compresslevel=9, mtime=epoch) as gz:
            gz.write(raw.getvalue())


def pack_zip(archive, folder, epoch):
    when = time.gmtime(max(epoch, EARLIEST))[:6]
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for name, path in entries(folder):
            is_dir = os.path.isdir(path)
            info = zipfile.ZipInfo(name + "/" if is_dir else name, date_time=when)
            info.create_system = 3  # Unix, so the modes below are read by unzip and the macOS Archive Utility
            info.external_attr = ((stat.S_IFDIR if is_dir else stat.S_IFREG) | mode_of(path)) << 16
            if is_dir:
                info.external_attr |= 0x10  # the DOS folder bit, for Windows' own unpacker
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read(), compress_type=zipfile.ZIP_DEFLATED, compresslevel=9)


def main():
    if len(sys.argv) != 4 or sys.argv[1] not in ("tar", "zip"):
        sys.exit(__doc__)
    kind, archive, folder = sys.argv[1:]
    if not os.path.isdir(folder):
        sys.exit(f"pack: {folder} is not a folder")
    epoch = int(os.environ.get("SOURCE_DATE_EPOCH", EARLIEST))
    (pack_tar if kind == "tar" else pack_zip)(archive, folder, epoch)


if __name__ == "__main__":
    main()
