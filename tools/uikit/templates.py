"""Builders for the JSON templates the game loads: objects, rects, images, texts and references."""
import json
import os
import sys

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
RESOURCES = os.path.join(REPO, "src", "Zembo.Game", "Assets", "Resources")


def header():
    """The first line of every generated template: which script writes it, and that it is not edited by hand."""
    script = os.path.relpath(os.path.abspath(sys.modules["__main__"].__file__), REPO).replace(os.sep, "/")
    return f"// Written by {script}; do not edit by hand: change the script and run python3 tools/regenerate.py\n"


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


# Seconds a button that appears under the player's finger (a card taking another's place, a panel opening
# where the player taps) waits before it takes a press; the engine's Button.ArmSeconds, shown as a brightening face.
ARM_SECONDS = 0.3


def push_button(name, rect, face, shadow, children, radius=36, parent="", arm=False):
    """A button that looks pressable: a darker base under a lighter face lifted by 14 units.
    `parent` is the path of the button's parent inside the template, for the face reference.
    `arm` makes it ignore presses for ARM_SECONDS each time it appears (see ARM_SECONDS)."""
    fields = {"TargetGraphic": {"ref": (parent + "/" if parent else "") + name + "/Face", "component": "Image"}}
    if arm:
        fields["ArmSeconds"] = ARM_SECONDS
    return node(name, rect, [
        image(shadow, radius=radius, raycast=True),
        {"type": "Button", "fields": fields},
    ], [
        node("Face", {"anchorMin": [0, 0], "anchorMax": [1, 1], "pos": [0, 7], "size": [0, -14]},
             [image(face, radius=radius)], children),
    ])


def zembo_image(name, rect, path=None):
    """The thirteen layer images of a Zembo picture (an NFT_ZembosImage); the first also takes a downloaded picture.
    `path` is this object's path inside the template, for the layer references ("./" paths when left out)."""
    base = (path if path is not None else ".") + "/Layer"
    layers = [node("Layer" + str(i + 1), None, [image("#FFFFFF00", PreserveAspect=True)]) for i in range(13)]
    return node(name, rect, [{"type": "NFT_ZembosImage", "fields": {"Images": [ref(base + str(i + 1), "Image") for i in range(13)]}}], layers)


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def resolve(tree, base=""):
    """Writes every reference of `tree` as a path from the template's root (`base` is the path of `tree` in it):
    "." is the root, "./a/b" is below the object holding the component, a path from the root stays as it is, and
    "@Name/a/b" or "Name/a/b" is below the one object called Name (more than one, or none, is an error)."""
    paths, names = set(), {}

    def index(n, path):
        paths.add(path)
        names.setdefault(n["name"], []).append(path)
        for c in n.get("children", []):
            index(c, path + "/" + c["name"] if path else c["name"])

    index(tree, base)

    def by_name(r):
        head, _, rest = r.partition("/")
        found = names.get(head, [])
        if len(found) != 1:
            raise SystemExit(f"{tree['name']}: reference {r!r} names {len(found)} objects called {head!r}")
        return (found[0] or ".") + ("/" + rest if rest else "")

    def fix(value, here):
        if isinstance(value, list):
            return [fix(v, here) for v in value]
        if not (isinstance(value, dict) and "ref" in value):
            return value
        r = value["ref"]
        if r == ".":
            found = r
        elif r.startswith("./"):
            found = (here + "/" if here else "") + r[2:]
        elif r.startswith("@"):
            found = by_name(r[1:])
        elif r in paths:
            found = r
        else:
            found = by_name(r)
        return dict(value, ref=found)

    def walk(n, path):
        for c in n.get("components", []):
            if "fields" in c:
                c["fields"] = {k: fix(v, path) for k, v in c["fields"].items()}
        for c in n.get("children", []):
            walk(c, path + "/" + c["name"] if path else c["name"])

    walk(tree, base)
    return tree


def write_template(root, path, data):
    """Writes `data` as root/path.json under the generator's header line, one space per indent level."""
    full = os.path.join(root, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write(header())
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")
