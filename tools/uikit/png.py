"""PNG writing for the sprite generators: 8-bit RGBA, no interlace, zlib level 9."""
import os
import struct
import zlib


def clamp8(v):
    return max(0, min(255, int(round(v))))


def save_png(path, w, h, raw):
    """Writes `raw`, rows of RGBA bytes each led by its filter byte, creating the folder if needed."""
    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


def write_png(path, w, h, pixels):
    """`pixels` is row-major (r, g, b, a) in 0..255, floats allowed."""
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            raw += bytes(clamp8(v) for v in pixels[y * w + x])
    save_png(path, w, h, raw)
