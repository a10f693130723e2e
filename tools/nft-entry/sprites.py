#!/usr/bin/env python3
"""Draws the play-to-earn screens' sprites into Assets/Resources/Sprites/Nft (standard library only).
Run from the repository root: python3 tools/nft-entry/sprites.py [one_drawing]"""
import math, os, sys
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.drawing import canvas, mix, paint, rounded_box, seg_dist, smooth  # noqa: E402
from uikit.png import write_png  # noqa: E402

OUT = os.path.join(os.getcwd(), "src", "Zembo.Game", "Assets", "Resources", "Sprites", "Nft")
GOLD, DEEP, SHINE = (255, 200, 61), (214, 140, 20), (255, 240, 170)


def splash_frames(count=12):
    """A ZUQ coin that spins in: its width grows from a sliver to the full face, then holds."""
    size = 256
    c, r = 128, 110
    for i in range(count):
        t = i / (count - 1)
        squash = max(0.06, abs(math.cos((1 - t) * math.pi * 1.5)) if t < 1 else 1.0)
        img = canvas(size, size)

        def body(x, y):
            ex = (x - c) / (r * squash)
            ey = (y - c) / r
            d = math.hypot(ex, ey)
            a = 1 - smooth(0.985, 1.0, d)
            if a <= 0:
                return None
            col = DEEP if d > 0.88 else mix(SHINE, GOLD, min(1, math.hypot(ex + 0.35, ey + 0.35) / 1.2))
            if abs(d - 0.72) < 0.03:
                col = mix(col, DEEP, 0.7)
            return (*col, 255 * a)

        def mark(x, y):
            # A "Z" stamped on the face, squashed with the coin.
            ux = (x - c) / squash
            uy = y - c
            d = min(seg_dist(ux, uy, -38, -40, 38, -40), seg_dist(ux, uy, 38, -40, -38, 40), seg_dist(ux, uy, -38, 40, 38, 40))
            a = 1 - smooth(9, 12, d)
            return (*DEEP, 255 * a) if a > 0 else None

        paint(img, size, size, body)
        if squash > 0.3:
            paint(img, size, size, mark)
        write_png(os.path.join(OUT, f"Splash_{i}.png"), size, size, img)


def check():
    size = 128
    img = canvas(size, size)

    def fn(x, y):
        d = min(seg_dist(x, y, 30, 66, 54, 90), seg_dist(x, y, 54, 90, 100, 38))
        a = 1 - smooth(8, 11, d)
        return (255, 255, 255, 255 * a) if a > 0 else None

    paint(img, size, size, fn)
    write_png(os.path.join(OUT, "check.png"), size, size, img)


def warning():
    """A yellow warning triangle with an exclamation mark."""
    size = 256
    img = canvas(size, size)
    A, B, C = (128, 30), (232, 214), (24, 214)

    def tri(x, y):
        def side(p, q):
            return (q[0] - p[0]) * (y - p[1]) - (q[1] - p[1]) * (x - p[0])
        inside = side(A, B) >= 0 and side(B, C) >= 0 and side(C, A) >= 0
        edge = min(seg_dist(x, y, *A, *B), seg_dist(x, y, *B, *C), seg_dist(x, y, *C, *A))
        if not inside and edge > 14:
            return None
        a = 1.0 if inside else 1 - smooth(12, 14, edge)
        col = GOLD if edge > 10 or not inside else DEEP
        return (*col, 255 * a)

    def bang(x, y):
        d = min(seg_dist(x, y, 128, 90, 128, 152), math.hypot(x - 128, y - 185) - 1)
        a = 1 - smooth(11, 14, d)
        return (60, 30, 90, 255 * a) if a > 0 else None

    paint(img, size, size, tri)
    paint(img, size, size, bang)
    write_png(os.path.join(OUT, "warning.png"), size, size, img)


def update():
    """A circular arrow: the build must be renewed."""
    size = 256
    img = canvas(size, size)
    c, r = 128, 82

    def ring(x, y):
        d = math.hypot(x - c, y - c)
        ang = math.atan2(y - c, x - c)
        if -0.9 < ang < -0.2:
            return None
        a = 1 - smooth(18, 21, abs(d - r))
        return (61, 220, 132, 255 * a) if a > 0 else None

    def head(x, y):
        a0 = -0.2
        px, py = c + r * math.cos(a0), c + r * math.sin(a0)
        nx, ny = math.cos(a0), math.sin(a0)
        dx, dy = math.sin(a0), -math.cos(a0)
        pts = [(px + dx * 56, py + dy * 56), (px + nx * 44, py + ny * 44), (px - nx * 44, py - ny * 44)]
        s = [(pts[(i + 1) % 3][0] - pts[i][0]) * (y - pts[i][1]) - (pts[(i + 1) % 3][1] - pts[i][1]) * (x - pts[i][0]) for i in range(3)]
        inside = all(v >= 0 for v in s) or all(v <= 0 for v in s)
        return (61, 220, 132, 255) if inside else None

    paint(img, size, size, ring)
    paint(img, size, size, head)
    write_png(os.path.join(OUT, "update.png"), size, size, img)


def wallet():
    """A violet wallet with a gold clasp."""
    size = 256
    img = canvas(size, size)

    def back(x, y):
        d = rounded_box(x, y, 128, 100, 96, 40, 24)
        a = 1 - smooth(-1, 1, d)
        return (91, 52, 184, 255 * a) if a > 0 else None

    def body(x, y):
        d = rounded_box(x, y, 128, 150, 108, 70, 28)
        a = 1 - smooth(-1, 1, d)
        return (*mix((139, 92, 246), (110, 70, 210), (y - 80) / 140), 255 * a) if a > 0 else None

    def clasp(x, y):
        d = rounded_box(x, y, 214, 150, 40, 26, 14)
        a = 1 - smooth(-1, 1, d)
        if a <= 0:
            return None
        col = DEEP if math.hypot(x - 206, y - 150) < 9 else GOLD
        return (*col, 255 * a)

    for fn in (back, body, clasp):
        paint(img, size, size, fn)
    write_png(os.path.join(OUT, "wallet.png"), size, size, img)


def copy_pill():
    """The copy tip's dark rounded background (the fade tints it, so its colour lives in the picture)."""
    w, h, rad = 360, 120, 60
    img = canvas(w, h)

    def fn(x, y):
        dx, dy = abs(x - w / 2) - w / 2 + rad + 2, abs(y - h / 2) - h / 2 + rad + 2
        d = math.hypot(max(dx, 0), max(dy, 0)) + min(max(dx, dy), 0) - rad
        a = 1 - smooth(-1, 1, d)
        return (21, 22, 58, 230 * a) if a > 0 else None

    paint(img, w, h, fn)
    write_png(os.path.join(OUT, "copy_pill.png"), w, h, img)



if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    if len(sys.argv) > 1:
        globals()[sys.argv[1]]()
    else:
        splash_frames()
        check()
        warning()
        update()
        wallet()
        copy_pill()
    print("sprites written to", OUT)

