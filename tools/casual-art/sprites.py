#!/usr/bin/env python3
"""Draws the casual game's sprites (bubbles, bomb, coin, line head, guides; the rewards' stars, chest,
flame and tick come from reward_sprites.py) into
src/Zembo.Game/Assets/Resources/Sprites/Casual as PNG files. Standard library only.

Run from the repository root:  python3 tools/casual-art/sprites.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.drawing import canvas, hexrgb, mix, paint, rounded_box, smooth  # noqa: E402
from uikit.png import write_png  # noqa: E402
import reward_sprites  # noqa: E402

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Zembo.Game", "Assets", "Resources", "Sprites", "Casual")


def bubble(name, base_hex):
    size = 256
    img = canvas(size, size)
    base = hexrgb(base_hex)
    dark = mix(base, (30, 20, 70), 0.28)
    light = mix(base, (255, 255, 255), 0.5)
    c = size / 2
    r = 120

    def body(x, y):
        d = math.hypot(x - c, y - c)
        a = 1 - smooth(r - 1.5, r + 0.5, d)
        if a <= 0:
            return None
        # Lit from the top left: lighter there, deeper towards the rim.
        lx, ly = (x - c + 40) / r, (y - c + 45) / r
        shade = min(1.0, math.hypot(lx, ly) / 1.6)
        col = mix(light, dark, shade)
        rim = smooth(r - 14, r - 2, d)
        col = mix(col, mix(base, (255, 255, 255), 0.7), rim * 0.6)
        return (*col, 255 * a)

    def gloss(x, y):
        ex, ey = (x - (c - 38)) / 46, (y - (c - 52)) / 26
        d = math.hypot(ex, ey)
        a = (1 - smooth(0.6, 1.0, d)) * 0.85
        return (255, 255, 255, 255 * a) if a > 0 else None

    def spark(x, y):
        d = math.hypot(x - (c + 52), y - (c + 50))
        a = (1 - smooth(6, 10, d)) * 0.6
        return (255, 255, 255, 255 * a) if a > 0 else None

    paint(img, size, size, body)
    paint(img, size, size, gloss)
    paint(img, size, size, spark)
    write_png(os.path.join(OUT, name + ".png"), size, size, img)


def bomb():
    size = 256
    img = canvas(size, size)
    cx, cy, r = 120, 142, 100
    body_light, body_dark = (92, 96, 120), (22, 22, 34)

    def body(x, y):
        d = math.hypot(x - cx, y - cy)
        a = 1 - smooth(r - 1.5, r + 0.5, d)
        if a <= 0:
            return None
        shade = min(1.0, math.hypot(x - cx + 35, y - cy + 40) / (r * 1.5))
        col = mix(body_light, body_dark, shade)
        rim = smooth(r - 10, r - 1, d)
        col = mix(col, (235, 64, 80), rim * 0.8)
        return (*col, 255 * a)

    def cap(x, y):
        # A short neck tilted towards the top right.
        ux, uy = x - 190, y - 62
        ang = math.radians(40)
        px = ux * math.cos(ang) + uy * math.sin(ang)
        py = -ux * math.sin(ang) + uy * math.cos(ang)
        dx, dy = abs(px) - 26, abs(py) - 20
        d = math.hypot(max(dx, 0), max(dy, 0)) + min(max(dx, dy), 0) - 6
        a = 1 - smooth(-1, 1, d)
        return (70, 74, 92, 255 * a) if a > 0 else None

    def fuse(x, y):
        best = 1e9
        for i in range(41):
            t = i / 40
            fx = 205 + 22 * t + 8 * math.sin(t * 5)
            fy = 46 - 22 * t
            best = min(best, math.hypot(x - fx, y - fy))
        a = 1 - smooth(4, 6, best)
        return (200, 160, 100, 255 * a) if a > 0 else None

    def flame(x, y):
        d = math.hypot(x - 230, y - 22)
        a = 1 - smooth(10, 20, d)
        if a <= 0:
            return None
        col = mix((255, 245, 160), (255, 120, 30), smooth(2, 18, d))
        return (*col, 255 * a)

    def gloss(x, y):
        ex, ey = (x - (cx - 36)) / 34, (y - (cy - 44)) / 20
        a = (1 - smooth(0.5, 1.0, math.hypot(ex, ey))) * 0.55
        return (255, 255, 255, 255 * a) if a > 0 else None

    for fn in (cap, fuse, body, gloss, flame):
        paint(img, size, size, fn)
    write_png(os.path.join(OUT, "bomb.png"), size, size, img)


def coin():
    size = 128
    img = canvas(size, size)
    c, r = 64, 60
    gold, deep, shine = (255, 200, 61), (214, 140, 20), (255, 240, 170)

    def body(x, y):
        d = math.hypot(x - c, y - c)
        a = 1 - smooth(r - 1.5, r + 0.5, d)
        if a <= 0:
            return None
        col = deep if d > r - 8 else mix(shine, gold, min(1, math.hypot(x - c + 20, y - c + 20) / 70))
        if abs(d - (r - 18)) < 3:
            col = mix(col, deep, 0.7)
        return (*col, 255 * a)

    def mark(x, y):
        # A raised bar in the middle, like a stamped coin.
        dx, dy = abs(x - c) - 8, abs(y - c) - 22
        d = math.hypot(max(dx, 0), max(dy, 0)) + min(max(dx, dy), 0) - 4
        a = 1 - smooth(-1, 1, d)
        return (*deep, 255 * a) if a > 0 else None

    paint(img, size, size, body)
    paint(img, size, size, mark)
    write_png(os.path.join(OUT, "coin.png"), size, size, img)


def soft_dot():
    size = 64
    img = canvas(size, size)
    c = 32

    def fn(x, y):
        d = math.hypot(x - c, y - c) / 31
        a = (1 - smooth(0.35, 1.0, d))
        return (255, 255, 255, 255 * a) if a > 0 else None

    paint(img, size, size, fn)
    write_png(os.path.join(OUT, "dot.png"), size, size, img)


def head():
    size = 128
    img = canvas(size, size)
    c = 64

    def glow(x, y):
        d = math.hypot(x - c, y - c)
        a = (1 - smooth(20, 62, d)) * 0.8
        return (255, 255, 255, 255 * a) if a > 0 else None

    def core(x, y):
        d = math.hypot(x - c, y - c)
        a = 1 - smooth(21, 23, d)
        return (255, 255, 255, 255 * a) if a > 0 else None

    paint(img, size, size, glow)
    paint(img, size, size, core)
    write_png(os.path.join(OUT, "head.png"), size, size, img)


def ring():
    size = 128
    img = canvas(size, size)
    c = 64

    def fn(x, y):
        d = abs(math.hypot(x - c, y - c) - 52)
        a = 1 - smooth(5, 8, d)
        return (255, 255, 255, 255 * a) if a > 0 else None

    paint(img, size, size, fn)
    write_png(os.path.join(OUT, "ring.png"), size, size, img)


def capsule(x, y, ax, ay, bx, by, r):
    px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
    t = max(0, min(1, (px * vx + py * vy) / (vx * vx + vy * vy)))
    return math.hypot(px - vx * t, py - vy * t) - r


def hand():
    size = 256
    img = canvas(size, size)

    def sdf(x, y):
        finger = capsule(x, y, 112, 40, 112, 150, 24)
        palm = rounded_box(x, y, 136, 178, 62, 54, 30)
        knuckles = min(capsule(x, y, 156, 126, 156, 150, 21), capsule(x, y, 194, 136, 194, 158, 19))
        thumb = capsule(x, y, 70, 150, 98, 196, 21)
        return min(finger, palm, knuckles, thumb)

    def fn(x, y):
        d = sdf(x, y)
        if d > 8:
            return None
        outline = 1 - smooth(6, 8, d)
        fill = 1 - smooth(-1, 1, d)
        col = mix((40, 44, 80), (255, 255, 255), fill)
        return (*col, 255 * max(outline, fill))

    paint(img, size, size, fn)
    write_png(os.path.join(OUT, "hand.png"), size, size, img)


def arrow():
    size = 128
    img = canvas(size, size)

    def fn(x, y):
        # A fat arrow pointing down.
        shaft = rounded_box(x, y, 64, 40, 18, 34, 8)
        tri = max(y - 116, -(y - 60) - (26 - abs(x - 64)) * 0 - 0, abs(x - 64) - (116 - y) * 0.95)
        d = min(shaft, tri)
        a = 1 - smooth(-1, 1, d)
        return (255, 255, 255, 255 * a) if a > 0 else None

    paint(img, size, size, fn)
    write_png(os.path.join(OUT, "arrow.png"), size, size, img)


def video():
    size = 96
    img = canvas(size, size)

    def fn(x, y):
        body = rounded_box(x, y, 40, 48, 32, 24, 8)
        lens = max(x - 90, -(x - 70) + 0, abs(y - 48) - (x - 62) * 0.9)
        d = min(body, lens)
        a = 1 - smooth(-1, 1, d)
        return (255, 255, 255, 255 * a) if a > 0 else None

    def play(x, y):
        d = max(x - 54, 26 - x, abs(y - 48) - (54 - x) * 0.6)
        a = 1 - smooth(-1, 1, d)
        return (120, 70, 200, 255 * a) if a > 0 else None

    paint(img, size, size, fn)
    paint(img, size, size, play)
    write_png(os.path.join(OUT, "video.png"), size, size, img)


def line_icon():
    """The longer-line upgrade: a cyan stroke ending in the white line head, with a plus on top."""
    size = 128
    img = canvas(size, size)

    def fn(x, y):
        stroke = capsule(x, y, 18, 104, 82, 52, 9)
        head = math.hypot(x - 88, y - 46) - 20
        plus = min(rounded_box(x, y, 34, 30, 18, 5, 2), rounded_box(x, y, 34, 30, 5, 18, 2))
        if min(stroke, head, plus) > 3:
            return None
        if head <= 1.5:
            a = 1 - smooth(-1, 1, head)
            return (255, 255, 255, 255 * a)
        if plus <= 1.5:
            a = 1 - smooth(-1, 1, plus)
            return (255, 208, 74, 255 * a)
        a = 1 - smooth(-1, 1, stroke)
        return (70, 227, 255, 255 * a) if a > 0 else None

    paint(img, size, size, fn)
    write_png(os.path.join(OUT, "line_icon.png"), size, size, img)


def background():
    w, h = 4, 512
    img = canvas(w, h)
    top, bottom = (54, 44, 120), (20, 24, 58)

    def fn(x, y):
        return (*mix(top, bottom, y / h), 255)

    paint(img, w, h, fn)
    write_png(os.path.join(OUT, "background.png"), w, h, img)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, colour in (("bubble_blue", "3EC5FF"), ("bubble_pink", "FF5FA8"), ("bubble_yellow", "FFC928"),
                         ("bubble_green", "4BE38A"), ("bubble_purple", "A77BFF")):
        bubble(name, colour)
    bomb()
    coin()
    soft_dot()
    head()
    ring()
    hand()
    arrow()
    video()
    line_icon()
    background()
    reward_sprites.write_all(OUT)
    print("sprites written to", os.path.normpath(OUT))
