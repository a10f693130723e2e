"""The casual game's reward pictures: the win panel's stars, the streak chest (shut and open), the streak
flame and the daily goals' tick. Imported by sprites.py, which writes them with the other sprites."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.drawing import canvas, in_polygon, mix, paint, rounded_box, seg_dist, smooth  # noqa: E402
from uikit.png import write_png  # noqa: E402


def star_points(cx, cy, outer, inner, n=5):
    pts = []
    for i in range(n * 2):
        r = outer if i % 2 == 0 else inner
        a = -math.pi / 2 + i * math.pi / n
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def edge(pts, x, y):
    """Signed distance to a polygon's outline: negative inside."""
    d = min(seg_dist(x, y, *pts[i], *pts[(i + 1) % len(pts)]) for i in range(len(pts)))
    return -d if in_polygon(x, y, pts) else d


def star(out, name, fill, rim, shine):
    size = 192
    img = canvas(size, size)
    c = size / 2
    pts = star_points(c, c + 6, 88, 40)
    inner = star_points(c, c + 6, 62, 28)

    def body(x, y):
        d = edge(pts, x, y)
        a = 1 - smooth(-1.2, 1.2, d)
        if a <= 0:
            return None
        col = rim if edge(inner, x, y) > 0 else mix(shine, fill, min(1, math.hypot(x - c + 18, y - c + 24) / 70))
        return (*col, 255 * a)

    paint(img, size, size, body)
    write_png(os.path.join(out, name + ".png"), size, size, img)


def chest(out, name, open_lid):
    size = 192
    img = canvas(size, size)
    wood, dark, band, gold = (176, 98, 44), (110, 56, 24), (232, 178, 60), (255, 220, 110)

    def box(x, y):
        d = rounded_box(x, y, 96, 128, 76, 44, 12)
        a = 1 - smooth(-1, 1, d)
        if a <= 0:
            return None
        col = mix(wood, dark, (y - 84) / 110)
        if abs(x - 96) < 10 or d > -7:
            col = band
        return (*col, 255 * a)

    def lid(x, y):
        # Shut: a dome on the box. Open: tilted back, showing the coins inside.
        cy = 78 if not open_lid else 50
        d = rounded_box(x, y, 96, cy, 78, 24 if not open_lid else 16, 18)
        a = 1 - smooth(-1, 1, d)
        if a <= 0:
            return None
        col = band if d > -7 or abs(x - 96) < 10 else mix(wood, (214, 128, 64), 0.4)
        return (*col, 255 * a)

    def treasure(x, y):
        if not open_lid:
            return None
        d = math.hypot((x - 96) / 68, (y - 80) / 22)
        a = 1 - smooth(0.9, 1.0, d)
        return (*gold, 255 * a) if a > 0 else None

    def lock(x, y):
        d = rounded_box(x, y, 96, 104, 12, 14, 5)
        a = 1 - smooth(-1, 1, d)
        return (*gold, 255 * a) if a > 0 else None

    paint(img, size, size, treasure)
    paint(img, size, size, box)
    paint(img, size, size, lid)
    paint(img, size, size, lock)
    write_png(os.path.join(out, name + ".png"), size, size, img)


def flame(out):
    size = 128
    img = canvas(size, size)

    def drop(cx, cy, w, h, col):
        def fn(x, y):
            # A teardrop: a round bottom of radius w at cy and a tip h above it.
            if y >= cy:
                d = math.hypot(x - cx, y - cy) - w
            else:
                t = (y - (cy - h)) / h
                if t < 0:
                    return None
                d = abs(x - cx) - w * t ** 1.4
            a = 1 - smooth(-1.2, 1.2, d)
            return (*col, 255 * a) if a > 0 else None
        return fn

    paint(img, size, size, drop(64, 80, 38, 70, (255, 96, 48)))
    paint(img, size, size, drop(64, 90, 24, 46, (255, 196, 64)))
    paint(img, size, size, drop(64, 100, 11, 24, (255, 246, 200)))
    write_png(os.path.join(out, "flame.png"), size, size, img)


def tick(out):
    size = 96
    img = canvas(size, size)

    def disc(x, y):
        d = math.hypot(x - 48, y - 48)
        a = 1 - smooth(43, 45, d)
        return (61, 220, 132, 255 * a) if a > 0 else None

    def mark(x, y):
        d = min(seg_dist(x, y, 27, 50, 42, 65), seg_dist(x, y, 42, 65, 70, 33))
        a = 1 - smooth(6, 8, d)
        return (255, 255, 255, 255 * a) if a > 0 else None

    paint(img, size, size, disc)
    paint(img, size, size, mark)
    write_png(os.path.join(out, "tick.png"), size, size, img)


def write_all(out):
    star(out, "star", (255, 208, 74), (214, 140, 20), (255, 244, 190))
    star(out, "star_empty", (70, 68, 120), (44, 42, 86), (92, 90, 150))
    chest(out, "chest", False)
    chest(out, "chest_open", True)
    flame(out)
    tick(out)
