"""Colour and geometry helpers shared by the sprite generators."""
import math


def hexrgb(h):
    """"#RRGGBB" or "RRGGBB" to an (r, g, b) tuple in 0..255."""
    h = h.lstrip("#")
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))


def blend(dst, rgb, a):
    """Source-over blend of a straight-alpha colour with coverage `a` in 0..1 onto `dst` (0..255)."""
    dr, dg, db, da = dst
    b = da / 255.0 * (1 - a)
    out = a + b
    if out <= 0:
        return (0, 0, 0, 0)
    return ((rgb[0] * a + dr * b) / out, (rgb[1] * a + dg * b) / out, (rgb[2] * a + db * b) / out, out * 255)


def over(dst, src):
    """Source-over blend of straight-alpha colours in 0..255."""
    return blend(dst, src[:3], src[3] / 255.0)


def smooth(edge0, edge1, x):
    t = max(0.0, min(1.0, (x - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


def canvas(w, h):
    return [(0, 0, 0, 0)] * (w * h)


def paint(img, w, h, fn):
    """fn(x, y) -> (r, g, b, a) or None, in pixel centres."""
    for y in range(h):
        for x in range(w):
            c = fn(x + 0.5, y + 0.5)
            if c is not None and c[3] > 0:
                img[y * w + x] = over(img[y * w + x], c)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def rounded_box(x, y, cx, cy, hw, hh, r):
    dx, dy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(dx, 0), max(dy, 0)) + min(max(dx, dy), 0) - r


def seg_dist(px, py, ax, ay, bx, by):
    """Distance from (px, py) to the segment from (ax, ay) to (bx, by)."""
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


def in_polygon(px, py, pts):
    """Even-odd test of (px, py) against the closed polygon `pts`."""
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > py) != (yj > py) and px < (xj - xi) * (py - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside
