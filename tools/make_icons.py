#!/usr/bin/env python3
"""Makes every platform's icon from content/Icons/drenvik.png (512 x 512) and writes them under packaging/:

  packaging/windows/drenvik.ico                      16, 20, 24, 32, 40, 48, 64, 128, 256 px (small ones as
                                                     bitmaps, which every Windows tool reads; 64 px and up as PNG)
  packaging/macos/drenvik.icns                       16-512 px, with the @2x entries Retina screens use
  packaging/linux/icons/hicolor/NxN/apps/drenvik.png 16, 22, 24, 32, 48, 64, 128, 256, 512 px

The outputs are committed (the build embeds the .ico), so only a changed picture needs this run again:
    python3 tools/make_icons.py   (needs Pillow: pip install pillow, or Debian's python3-pil with /usr/bin/python3)
The files are byte-for-byte the same on every run, so a changed output in git always means a changed picture.
"""
import io
import os
import struct
import sys

from PIL import Image

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE = os.path.join(ROOT, "content", "Icons", "drenvik.png")
ICO_SIZES = [16, 20, 24, 32, 40, 48, 64, 128, 256]
ICO_BITMAP_BELOW = 64
LINUX_SIZES = [16, 22, 24, 32, 48, 64, 128, 256, 512]
# (type, pixels): the PNG-bearing icns types; ic11-ic14 are the @2x images of 16, 32, 128 and 256 points.
ICNS_TYPES = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512),
              (b"ic11", 32), (b"ic12", 64), (b"ic13", 256), (b"ic14", 512)]


def scaled(source, size):
    if source.size == (size, size):
        return source.copy()
    return source.resize((size, size), Image.LANCZOS)


def png_bytes(image):
    out = io.BytesIO()
    # No text or time chunks: the same picture always gives the same bytes.
    image.save(out, format="PNG", optimize=True)
    return out.getvalue()


def bitmap_bytes(image):
    """An icon directory's bitmap image: a 32-bit BGRA DIB, bottom row first, then its 1-bit transparency mask."""
    w, h = image.size
    header = struct.pack("<IiiHHIIiiII", 40, w, h * 2, 1, 32, 0, 0, 0, 0, 0, 0)
    pixels = image.load()
    colour = bytearray()
    for y in range(h - 1, -1, -1):
        for x in range(w):
            r, g, b, a = pixels[x, y]
            colour += bytes((b, g, r, a))
    row = ((w + 31) // 32) * 4
    mask = bytearray()
    for y in range(h - 1, -1, -1):
        line = bytearray(row)
        for x in range(w):
            if pixels[x, y][3] == 0:
                line[x // 8] |= 0x80 >> (x % 8)
        mask += line
    return header + bytes(colour) + bytes(mask)


def ico(source):
    images = []
    for size in ICO_SIZES:
        image = scaled(source, size)
        images.append((size, bitmap_bytes(image) if size < ICO_BITMAP_BELOW else png_bytes(image)))
    out = bytearray(struct.pack("<HHH", 0, 1, len(images)))
    offset = 6 + 16 * len(images)
    for size, data in images:
        side = 0 if size >= 256 else size  # 0 stands for 256 in the directory
        out += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    for _, data in images:
        out += data
    return bytes(out)


def icns(source):
    entries = b""
    for kind, size in ICNS_TYPES:
        data = png_bytes(scaled(source, size))
        entries += kind + struct.pack(">I", 8 + len(data)) + data
    return b"icns" + struct.pack(">I", 8 + len(entries)) + entries


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)
    print(f"{os.path.relpath(path, ROOT)}: {len(data)} bytes")


def main():
    source = Image.open(SOURCE).convert("RGBA")
    if source.size != (512, 512):
        sys.exit(f"make_icons: {SOURCE} is {source.size[0]} x {source.size[1]}; the icons need a 512 x 512 picture")
    write(os.path.join(ROOT, "packaging", "windows", "drenvik.ico"), ico(source))
    write(os.path.join(ROOT, "packaging", "macos", "drenvik.icns"), icns(source))
    for size in LINUX_SIZES:
        write(os.path.join(ROOT, "packaging", "linux", "icons", "hicolor", f"{size}x{size}", "apps", "drenvik.png"),
              png_bytes(scaled(source, size)))


if __name__ == "__main__":
    main()
