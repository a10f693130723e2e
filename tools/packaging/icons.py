#!/usr/bin/env python3
"""Makes the program's icons from the game's emblem (standard library only).

    python3 tools/packaging/icons.py SOURCE.png OUT_FOLDER

writes OUT_FOLDER/NxN.png for the hicolor sizes (16 to 512) and OUT_FOLDER/Zembo.icns (macOS, PNG
entries). The source is an 8-bit RGBA PNG, square, at least 512 pixels wide.
"""
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.png import save_png  # noqa: E402

SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
# The icns entry types that hold PNG data of each size.
ICNS_TYPES = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path} is not a PNG file")
    at, idat, width, height = 8, b"", 0, 0
    while at < len(data):
        length, kind = struct.unpack(">I4s", data[at:at + 8])
        body = data[at + 8:at + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            if depth != 8 or colour != 6:
                sys.exit(f"{path}: only 8-bit RGBA is read")
        elif kind == b"IDAT":
            idat += body
        at += 12 + length
    raw = zlib.decompress(idat)
    stride = width * 4
    rows, previous = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            left = line[x - 4] if x >= 4 else 0
            up = previous[x]
            corner = previous[x - 4] if x >= 4 else 0
            if kind == 1:
                line[x] = (line[x] + left) & 255
            elif kind == 2:
                line[x] = (line[x] + up) & 255
            elif kind == 3:
                line[x] = (line[x] + (left + up) // 2) & 255
            elif kind == 4:
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                line[x] = (line[x] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 255
        rows.append(line)
        previous = line
    return width, height, rows


def halve(size, rows):
    """One 2x2 box step, averaging colours weighted by their alpha."""
    half = size // 2
    out = []
    for y in range(half):
        a, b = rows[2 * y], rows[2 * y + 1]
        line = bytearray(half * 4)
        for x in range(half):
            i = 8 * x
            quads = (a[i:i + 4], a[i + 4:i + 8], b[i:i + 4], b[i + 4:i + 8])
            alpha = sum(q[3] for q in quads)
            for c in range(3):
                line[4 * x + c] = (sum(q[c] * q[3] for q in quads) + alpha // 2) // alpha if alpha else 0
            line[4 * x + 3] = (alpha + 2) // 4
        out.append(line)
    return out


def scaled(size, rows, target):
    """Nearest-size power-of-two steps down, then (for 24 and 48) a last box step of the next size up."""
    while size >= 2 * target:
        rows, size = halve(size, rows), size // 2
    if size == target:
        return rows
    # size is between target and 2*target: sample boxes of size/target pixels.
    step = size / target
    out = []
    for y in range(target):
        line = bytearray(target * 4)
        y0, y1 = int(y * step), max(int(y * step) + 1, int((y + 1) * step))
        for x in range(target):
            x0, x1 = int(x * step), max(int(x * step) + 1, int((x + 1) * step))
            px = [rows[sy][4 * sx:4 * sx + 4] for sy in range(y0, y1) for sx in range(x0, x1)]
            alpha = sum(p[3] for p in px)
            for c in range(3):
                line[4 * x + c] = sum(p[c] * p[3] for p in px) // alpha if alpha else 0
            line[4 * x + 3] = alpha // len(px)
        out.append(line)
    return out


def main(source, folder):
    width, height, rows = read_png(source)
    if width != height or width < max(SIZES):
        sys.exit(f"{source} must be square and at least {max(SIZES)} pixels wide")
    os.makedirs(folder, exist_ok=True)
    pngs = {}
    for target in sorted(SIZES, reverse=True):
        pixels = scaled(width, rows, target)
        path = os.path.join(folder, f"{target}x{target}.png")
        save_png(path, target, target, b"".join(b"\x00" + bytes(line) for line in pixels))
        pngs[target] = open(path, "rb").read()
        # Each smaller size starts from the last one made, never from a blurrier one.
        if target * 2 <= width:
            width, rows = target, pixels
    entries = b"".join(kind + struct.pack(">I", 8 + len(pngs[s])) + pngs[s] for s, kind in sorted(ICNS_TYPES.items()))
    with open(os.path.join(folder, "Zembo.icns"), "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(entries)) + entries)


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2])
