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
