"""Builders for the JSON templates the game loads: objects, rects, images, texts and references."""
import json
import os


def node(name, rect=None, components=None, children=None, active=True, tag=None):
    n = {"name": name}
    if not active:
        n["active"] = False
    if tag:
        n["tag"] = tag
    n["rect"] = rect or {"stretch": True}
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def at(x, y, w, h, anchor=(0.5, 0.5), pivot=None):
    r = {"anchor": list(anchor), "pos": [x, y], "size": [w, h]}
    if pivot:
        r["pivot"] = list(pivot)
    return r


def image(color="#FFFFFF", sprite=None, radius=0, raycast=False, **extra):
    f = {"Color": color, "RaycastTarget": raycast}
    if sprite:
        f["Sprite"] = sprite
    if radius:
        f["CornerRadius"] = radius
    f.update(extra)
    return {"type": "Image", "fields": f}


def text(value, size, color="#FFFFFF", bold=True, align="MiddleCenter", outline=None, wrap=False, best_fit=False,
         min_font_size=20):
    f = {"Value": value, "FontSize": size, "Color": color, "Bold": bold, "Alignment": align, "RaycastTarget": False, "Wrap": wrap}
    if outline:
        f["OutlineColor"] = outline
    if best_fit:
        f["BestFit"] = True
        f["MinFontSize"] = min_font_size
    return {"type": "Text", "fields": f}


def label(name, value, x, y, w, h, size, color="#FFFFFF", anchor=(0.5, 0.5), **kw):
    return node(name, at(x, y, w, h, anchor), [text(value, size, color, **kw)])


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def write_template(root, path, data):
    """Writes `data` as root/path.json, one space per indent level, as the templates are kept in the repository."""
    full = os.path.join(root, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")
