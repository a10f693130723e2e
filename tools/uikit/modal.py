"""The play-to-earn screens' one modal kit: a modal (dim, card, rim, title, close button), a button of a few
kinds and a status line. The entry, hub and wallet generators all build their panels from it, so the panels look
alike; every modal's buttons arm as the modal appears (see `armed`)."""
from uikit.palette import (AMBER, AMBER_DARK, CORAL, CORAL_DARK, DIM, DISCORD, DISCORD_DARK, GOLD, GREEN, GREEN_DARK,
                           INK, PANEL, RIM, SLATE, SLATE_DARK, TELEGRAM, TELEGRAM_DARK, TWITTER, TWITTER_DARK, VIOLET,
                           VIOLET_DARK, WHITE)
from uikit.templates import ARM_SECONDS, at, image, label, node, ref

# A button's face and the darker base under it, by what the button does.
KINDS = {
    "primary": (GREEN, GREEN_DARK),        # the panel's main action
    "secondary": (VIOLET, VIOLET_DARK),    # another way on
    "neutral": (SLATE, SLATE_DARK),        # back, cancel, settings
    "danger": (CORAL, CORAL_DARK),         # close, log out, what cannot be undone
    "discord": (DISCORD, DISCORD_DARK),
    "telegram": (TELEGRAM, TELEGRAM_DARK),
    "twitter": (TWITTER, TWITTER_DARK),
    "energy": (AMBER, AMBER_DARK),
}

RIM_WIDTH = 8            # the rim shows this much around the card's body
CORNER = 56              # the card's corner radius
TITLE_FROM_TOP = 80      # the title's middle, below the card's top edge
CLOSE_SIZE = 96
CLOSE_INSET = 34         # from the card's top and right edges
TITLE_GAP = 24           # between the title's box (a shrunk title fills it) and the close button


def inset(px):
    """A rect that fills its parent but for px units (px / 2 on each side)."""
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-px, -px]}


def button(name, caption, rect, kind="primary", size=52, radius=None, extra=None, active=True):
    """A pressable button: a darker base under a lighter face lifted by 6 units, its caption (the face's "Text",
    even when empty) outlined in the base's colour and shrunk to fit. `extra` adds objects to the face (an icon);
    a caption of None leaves only those."""
    face, shadow = KINDS[kind]
    w, h = rect["size"]
    radius = radius if radius is not None else min(44, h // 3)
    inner = [label("Text", caption, 0, 0, w - 24, h - 20, size, WHITE, outline=shadow, best_fit=True)] if caption is not None else []
    return node(name, rect, [image(shadow, radius=radius, raycast=True), {"type": "Button", "fields": {"TargetGraphic": ref("./Face", "Image")}}], [
        node("Face", {"anchorMin": [0, 0], "anchorMax": [1, 1], "pos": [0, 6], "size": [0, -12]},
             [image(face, radius=radius)], (extra or []) + inner),
    ], active=active)


def armed(tree):
    """Makes every button in `tree` arm as it appears (ARM_SECONDS, the engine's Button.ArmSeconds, drawn as a
    brightening face): the press that opened a panel, or the second click of a double-click on its opener, lands
    on whatever the panel put under the pointer and must not answer it. Returns `tree`."""
    for component in tree.get("components", []):
        if component["type"] == "Button":
            component["fields"]["ArmSeconds"] = ARM_SECONDS
    for child in tree.get("children", []):
        armed(child)
    return tree


def status_line(x, y, w, h=80, size=34, name="Status"):
    """A panel's status line (NftStatus): what a call is doing and for how long, or what failed, with RETRY at its right."""
    retry_w = 200
    # The line keeps clear of the button's place, so the two never overlap.
    return node(name, at(x, y, w, h), [{"type": "NftStatus", "fields": {
        "Line": ref("./Line", "Text"), "RetryBtn": ref("./RetryBtn", "Button")}}], [
        node("Line", {"anchorMin": [0, 0], "anchorMax": [1, 1], "pos": [-(retry_w + 20) // 2, 0], "size": [-(retry_w + 20), 0]},
             [{"type": "Text", "fields": {"Value": "", "FontSize": size, "Color": "#FFE08A", "Bold": False, "Alignment": "MiddleCenter",
                                          "RaycastTarget": False, "Wrap": True, "BestFit": True, "MinFontSize": 22}}]),
        button("RetryBtn", "RETRY", at(-retry_w // 2, 0, retry_w, min(h, 90), (1, 0.5)), "secondary", size=34, active=False),
    ])


def close_button(rect=None, name="CloseBtn"):
    """The "X" that closes a panel; by default in the top right corner of a modal's card."""
    rect = rect or at(-CLOSE_INSET, -CLOSE_INSET, CLOSE_SIZE, CLOSE_SIZE, (1, 1), (1, 1))
    return button(name, "X", rect, "danger", size=52, radius=rect["size"][1] // 2)


def modal(name, w, h, title, children, fields=None, y=0, close=True, title_name="Title"):
    """A panel over a dimmed screen that takes every press, so nothing behind reacts: a card (named Panel) with
    its rim, `title` in gold at the top (an object named `title_name`; None for no title) and, with `close`, the
    close button in its corner. `children` are placed relative to the card's middle; `fields` are those of the
    panel component, whose type is `name`."""
    card = [node("Body", inset(2 * RIM_WIDTH), [image(PANEL, radius=CORNER - RIM_WIDTH)])]
    if title is not None:
        card.append(label(title_name, title, 0, -TITLE_FROM_TOP, w - 2 * (CLOSE_INSET + CLOSE_SIZE + TITLE_GAP), 100, 64, GOLD,
                          outline=INK, anchor=(0.5, 1), best_fit=True, min_font_size=30))
    card += children
    if close:
        card.append(close_button())
    return armed(node(name, None, [{"type": name, "fields": fields or {}}], [
        node("Dim", None, [image(DIM, raycast=True)]),
        node("Panel", at(0, y, w, h), [image(RIM, radius=CORNER)], card),
    ]))
