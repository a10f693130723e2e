#!/usr/bin/env python3
"""Draws the wallet screens' asset icons (ICON/ZUQ, ICON/USDC, the default avatar ICON/touxiang) and
the receive panel's picture (Sprites/NftWallet/receive) as PNG files. Standard library only.

Run from the repository root:  python3 tools/nft-wallet/sprites.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.drawing import blend, hexrgb, seg_dist  # noqa: E402
from uikit.png import write_png  # noqa: E402

RES = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Zembo.Game", "Assets", "Resources")


def coverage(d):
    """Anti-aliased inside test for a signed distance in pixels (negative inside)."""
    return max(0.0, min(1.0, 0.5 - d))


def draw(size, layers):
    """Each layer is (colour, signed-distance function of x, y)."""
    px = []
    for y in range(size):
        for x in range(size):
            c = (0, 0, 0, 0)
            for rgb, sdf in layers:
                a = coverage(sdf(x + 0.5, y + 0.5))
                if a > 0:
                    c = blend(c, hexrgb(rgb), a)
            px.append(c)
    return px


def disc(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2


def strokes(segments, width):
    return lambda x, y: min(seg_dist(x, y, *s) for s in segments) - width / 2


def arc(cx, cy, r, start, end, width):
    """An arc from angle `start` to `end` (degrees, counter-clockwise, y down on screen)."""
    def sdf(x, y):
        a = math.degrees(math.atan2(cy - y, x - cx)) % 360
        lo, hi = start % 360, end % 360
        inside = lo <= a <= hi if lo <= hi else (a >= lo or a <= hi)
        if inside:
            return abs(math.hypot(x - cx, y - cy) - r) - width / 2
        ends = [(cx + r * math.cos(math.radians(t)), cy - r * math.sin(math.radians(t))) for t in (start, end)]
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - width / 2
    return sdf


def zuq(s=128):
    c = s / 2
    return draw(s, [
        ("#B8860B", disc(c, c + 3, 60)),
        ("#FFC93C", disc(c, c, 60)),
        ("#FFE48A", ring(c, c, 50, 5)),
        ("#8A5A00", strokes([(40, 40, 88, 40), (88, 40, 40, 88), (40, 88, 88, 88)], 13)),
    ])


def usdc(s=128):
    c = s / 2
    return draw(s, [
        ("#1B4F9C", disc(c, c + 3, 60)),
        ("#2775CA", disc(c, c, 60)),
        ("#FFFFFF", arc(c, c, 44, 120, 240, 7)),
        ("#FFFFFF", arc(c, c, 44, 300, 60, 7)),
        ("#FFFFFF", arc(c, c - 11, 13, 30, 270, 8)),
        ("#FFFFFF", arc(c, c + 11, 13, 210, 90, 8)),
        ("#FFFFFF", strokes([(c, 28, c, 100)], 7)),
    ])


def touxiang(s=256):
    c = s / 2
    shoulders = lambda x, y: max(math.hypot((x - c) / 1.35, y - 232) - 70, disc(c, c, 112)(x, y))
    return draw(s, [
        ("#4B3C8C", disc(c, c, 122)),
        ("#6C5BC4", disc(c, c, 112)),
        ("#E6E0FF", disc(c, 102, 44)),
        ("#E6E0FF", shoulders),
    ])


def receive(s=360):
    """A wallet with an arrow into it: the panel shows the address as text, not as a code."""
    def rounded_box(x0, y0, x1, y1, r):
        def sdf(x, y):
            qx = max(x0 + r - x, 0, x - (x1 - r))
            qy = max(y0 + r - y, 0, y - (y1 - r))
            outside = math.hypot(qx, qy)
            inside = min(max(x0 + r - x, x - (x1 - r), y0 + r - y, y - (y1 - r)), 0)
            return outside + inside - r
        return sdf
    return draw(s, [
        ("#FFFFFF", rounded_box(20, 20, 340, 340, 48)),
        ("#2ECC71", rounded_box(70, 130, 290, 290, 30)),
        ("#1E9E5A", rounded_box(210, 185, 300, 235, 18)),
        ("#FFFFFF", disc(240, 210, 10)),
        ("#1E1746", strokes([(180, 40, 180, 150), (140, 110, 180, 150), (220, 110, 180, 150)], 22)),
    ])


if __name__ == "__main__":
    write_png(os.path.join(RES, "ICON", "ZUQ.png"), 128, 128, zuq())
    write_png(os.path.join(RES, "ICON", "USDC.png"), 128, 128, usdc())
    write_png(os.path.join(RES, "ICON", "touxiang.png"), 256, 256, touxiang())
    write_png(os.path.join(RES, "Sprites", "NftWallet", "receive.png"), 360, 360, receive())
