#!/usr/bin/env python3
"""Draws the icons of the NFT hub screens (ZUQ coin, stamina, health, efficiency, level, potions,
sign-in, guide, shop, community, avatar, check mark, arrow) into
src/Zembo.Game/Assets/Resources/Sprites/NftHub, and the Zembo stand-ins ZEMBO/free and ZEMBO/box, as
PNG files. Standard library only.

Run from the repository root:  python3 tools/nft-hub/sprites.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.drawing import hexrgb, in_polygon, over  # noqa: E402
from uikit.png import write_png  # noqa: E402

RES = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Zembo.Game", "Assets", "Resources")
OUT = os.path.join(RES, "Sprites", "NftHub")
ZEMBO_OUT = os.path.join(RES, "ZEMBO")
SIZE = 128
SS = 3  # samples per pixel side


class Icon:
    def __init__(self):
        self.px = [(0, 0, 0, 0)] * (SIZE * SIZE)

    def shape(self, inside, colour, box=(0, 0, SIZE, SIZE)):
        r, g, b = hexrgb(colour)
        x0, y0, x1, y1 = (max(0, int(box[0]) - 1), max(0, int(box[1]) - 1), min(SIZE, int(box[2]) + 2), min(SIZE, int(box[3]) + 2))
        for y in range(y0, y1):
            for x in range(x0, x1):
                hits = 0
                for sy in range(SS):
                    for sx in range(SS):
                        if inside(x + (sx + 0.5) / SS, y + (sy + 0.5) / SS):
                            hits += 1
                if hits:
                    self.px[y * SIZE + x] = over(self.px[y * SIZE + x], (r, g, b, 255 * hits / (SS * SS)))

    def circle(self, cx, cy, r, colour):
        self.shape(lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r, colour, (cx - r, cy - r, cx + r, cy + r))

    def rrect(self, x0, y0, x1, y1, rad, colour):
        def inside(x, y):
            qx = max(x0 + rad - x, 0, x - (x1 - rad))
            qy = max(y0 + rad - y, 0, y - (y1 - rad))
            return x0 <= x <= x1 and y0 <= y <= y1 and qx * qx + qy * qy <= rad * rad
        self.shape(inside, colour, (x0, y0, x1, y1))

    def line(self, ax, ay, bx, by, width, colour):
        dx, dy = bx - ax, by - ay
        ll = dx * dx + dy * dy

        def inside(x, y):
            t = max(0, min(1, ((x - ax) * dx + (y - ay) * dy) / ll))
            px, py = ax + t * dx - x, ay + t * dy - y
            return px * px + py * py <= width * width / 4
        self.shape(inside, colour, (min(ax, bx) - width, min(ay, by) - width, max(ax, bx) + width, max(ay, by) + width))

    def poly(self, pts, colour):
        xs = [p[0] for p in pts]
        ys = [p[1] for p in pts]
        self.shape(lambda x, y: in_polygon(x, y, pts), colour, (min(xs), min(ys), max(xs), max(ys)))

    def save(self, name, folder=OUT):
        write_png(os.path.join(folder, name + ".png"), SIZE, SIZE, self.px)


def zuq():
    i = Icon()
    i.circle(64, 66, 58, "#B8860B")
    i.circle(64, 62, 58, "#FFD04A")
    i.circle(64, 62, 46, "#FFB81C")
    for (a, b, c, d) in ((44, 40, 84, 40), (84, 40, 44, 84), (44, 84, 84, 84)):
        i.line(a, b, c, d, 13, "#5B34B8")
    i.save("zuq")


def check():
    i = Icon()
    i.line(28, 66, 54, 92, 20, "#FFFFFF")
    i.line(54, 92, 102, 38, 20, "#FFFFFF")
    i.save("check")


def bolt(name, colour, dark):
    i = Icon()
    pts = [(74, 6), (26, 72), (58, 72), (46, 122), (102, 50), (68, 50), (82, 6)]
    i.poly([(x + 3, y + 4) for x, y in pts], dark)
    i.poly(pts, colour)
    i.save(name)


def heart():
    i = Icon()
    for dy, colour in ((4, "#A8244C"), (0, "#FF5C8A")):
        i.circle(42, 46 + dy, 28, colour)
        i.circle(86, 46 + dy, 28, colour)
        i.poly([(16, 56 + dy), (112, 56 + dy), (64, 114 + dy)], colour)
    i.circle(38, 38, 8, "#FFC2D4")
    i.save("health")


def star(name, colour, dark):
    i = Icon()
    pts = []
    for k in range(10):
        r = 56 if k % 2 == 0 else 24
        a = -math.pi / 2 + k * math.pi / 5
        pts.append((64 + r * math.cos(a), 66 + r * math.sin(a)))
    i.poly([(x + 2, y + 4) for x, y in pts], dark)
    i.poly(pts, colour)
    i.save(name)


def level():
    i = Icon()
    i.rrect(14, 14, 114, 114, 24, "#8B5CF6")
    i.line(40, 74, 64, 50, 16, "#FFFFFF")
    i.line(64, 50, 88, 74, 16, "#FFFFFF")
    i.line(40, 96, 64, 72, 12, "#D9CCFF")
    i.line(64, 72, 88, 96, 12, "#D9CCFF")
    i.save("level")


def arrow():
    i = Icon()
    i.poly([(14, 48), (70, 48), (70, 20), (116, 64), (70, 108), (70, 80), (14, 80)], "#FFD04A")
    i.save("arrow")


def potion(name, liquid, dark):
    i = Icon()
    i.rrect(50, 8, 78, 22, 4, "#8D6E63")
    i.rrect(52, 20, 76, 48, 4, "#DDE7FF")
    i.circle(64, 82, 40, "#DDE7FF")
    i.circle(64, 84, 33, dark)
    i.circle(64, 86, 30, liquid)
    i.rrect(40, 56, 88, 70, 0, "#DDE7FF")
    i.circle(50, 72, 7, "#FFFFFF")
    i.save(name)


def community():
    i = Icon()
    i.rrect(10, 18, 118, 94, 28, "#FFFFFF")
    i.poly([(34, 88), (62, 88), (30, 118)], "#FFFFFF")
    for x in (38, 64, 90):
        i.circle(x, 56, 9, "#5865F2")
    i.save("community")


def avatar():
    i = Icon()
    i.circle(64, 46, 26, "#CFC8FF")
    i.shape(lambda x, y: ((x - 64) / 48) ** 2 + ((y - 124) / 46) ** 2 <= 1 and y <= 118, "#CFC8FF", (16, 78, 112, 118))
    i.save("avatar")


def calendar():
    i = Icon()
    i.rrect(12, 22, 116, 116, 18, "#FFFFFF")
    i.rrect(12, 22, 116, 50, 14, "#FF6B6B")
    i.rrect(12, 38, 116, 50, 0, "#FF6B6B")
    i.rrect(34, 10, 46, 34, 6, "#363A60")
    i.rrect(82, 10, 94, 34, 6, "#363A60")
    i.line(40, 82, 58, 100, 12, "#2ECC71")
    i.line(58, 100, 90, 64, 12, "#2ECC71")
    i.save("calendar")


def guide():
    i = Icon()
    i.poly([(10, 28), (62, 38), (62, 112), (10, 102)], "#FFFFFF")
    i.poly([(118, 28), (66, 38), (66, 112), (118, 102)], "#E6E3FF")
    for k in range(3):
        i.line(22, 54 + k * 16, 52, 60 + k * 16, 5, "#8B8FB8")
        i.line(106, 54 + k * 16, 76, 60 + k * 16, 5, "#8B8FB8")
    i.save("guide")


def shop():
    i = Icon()
    i.shape(lambda x, y: 36 <= x <= 92 and abs(((x - 64) / 26) ** 2 + ((y - 40) / 26) ** 2 - 1) < 0.25 and y <= 44, "#FFFFFF", (30, 10, 98, 46))
    i.rrect(18, 40, 110, 118, 16, "#FFFFFF")
    i.rrect(18, 40, 110, 58, 10, "#FFD04A")
    i.circle(64, 86, 12, "#8B5CF6")
    i.save("shop")


def zembo_free():
    """The stand-in of a free Zembo before its layers load: a round green creature with two eyes."""
    i = Icon()
    i.circle(64, 70, 50, "#2E9E5B")
    i.circle(64, 66, 48, "#5EDB8C")
    for cx in (46, 82):
        i.circle(cx, 58, 12, "#FFFFFF")
        i.circle(cx + 2, 60, 6, "#1E1746")
    i.rrect(50, 86, 78, 94, 4, "#1E1746")
    i.save("free", ZEMBO_OUT)


def zembo_box():
    """The stand-in of a Zembo still in its box: a wrapped present with a round seal."""
    i = Icon()
    i.rrect(16, 44, 112, 118, 12, "#6D3FD1")
    i.rrect(10, 32, 118, 56, 10, "#8B5CF6")
    i.rrect(56, 32, 72, 118, 2, "#FFD04A")
    i.circle(64, 84, 16, "#FFFFFF")
    i.circle(64, 84, 9, "#6D3FD1")
    i.rrect(50, 72, 64, 84, 2, "#6D3FD1")
    i.circle(64, 106, 4, "#FFFFFF")
    i.save("box", ZEMBO_OUT)


def main():
    os.makedirs(OUT, exist_ok=True)
    os.makedirs(ZEMBO_OUT, exist_ok=True)
    zembo_free()
    zembo_box()
    zuq()
    check()
    bolt("stamina", "#46E3FF", "#1B7F99")
    heart()
    star("efficiency", "#FFD04A", "#B8860B")
    level()
    arrow()
    potion("potion_stamina", "#46E3FF", "#1B7F99")
    potion("potion_health", "#FF5C8A", "#A8244C")
    community()
    avatar()
    calendar()
    guide()
    shop()


if __name__ == "__main__":
    main()
