"""The game screen's upgrade cards and the panels over its playfield (win, time's up, pause), the message
bar and the streak's callouts. Imported by templates.py, which writes them into UI/GameUI."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.palette import (CORAL, GOLD, INK, MINT, MINT_DARK, SLATE, SLATE_DARK, VIOLET,  # noqa: E402
                           VIOLET_DARK)
from uikit.templates import at, image, label, node, push_button, ref, text  # noqa: E402

SPR = "Sprites/Casual/"

# ---- upgrade cards -----------------------------------------------------------------------------

UPGRADES = [
    ("Button_AddLenght", "LONGER LINE", SPR + "line_icon", "Length"),
    ("Button_AddLenghtCoin", "LINE COINS", SPR + "coin", "LengthCoin"),
    ("Button_AddBubbleCoin", "BUBBLE COINS", SPR + "bubble_blue", "BubbleCoin"),
]

# The cards sit on the bottom edge; their top stays below the upgrade hint, which stays below every level.
CARD_Y, CARD_W, CARD_H = 292, 316, 236
# No text on a card is smaller than this (14 px in the default 540 x 960 window).
CARD_MIN_FONT = 28


def upgrade_button(name, title, icon, kind, x, video):
    suffix = "_AD" if video else ""
    face, shadow = (VIOLET, VIOLET_DARK) if video else (MINT, MINT_DARK)
    path = "Top/" + name + suffix
    inner = [
        label("Title", title, 0, 84, 300, 42, 32, "#FFFFFF", outline=INK),
        node("Icon", at(-100, 20, 76, 76), [image(sprite=icon)]),
        # The level, price and next-step texts are the button's own children: the screen finds them by name.
        label("Text_Next" + suffix, "line 20 → 20.5", 0, -30, 300, 38, CARD_MIN_FONT, "#F1ECFF" if video else "#0B4A2A"),
    ]
    card = {"type": "UpgradeCard", "fields": {"Kind": kind, "Text_LevelUp": ref(path + "/Text_LevelUp", "Text")}}
    if video:
        inner += [
            node("Video", at(-122, -80, 46, 46), [image(sprite=SPR + "video")]),
            label("Free", "FREE", -64, -80, 70, 44, CARD_MIN_FONT, "#FFFFFF", outline=INK),
            # How far the coins are from the price: a bar and "463/1000", so the card reads as a goal, not a lock.
            node("Progress", at(62, -80, 172, 48), [image(INK + "DD", radius=24)], [
                node("Fill", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-8, -8]},
                     [image(GOLD + "88", radius=20, Type="Filled", FillMethod="Horizontal", FillOrigin=0, FillAmount=0.5)]),
            ]),
        ]
        card["fields"].update({"Text_Have": ref(path + "/Text_Have_AD", "Text"),
                               "Image_Progress": ref(path + "/Face/Progress/Fill", "Image")})
    else:
        inner += [node("Coin", at(-62, -80, 46, 46), [image(sprite=SPR + "coin")])]
    # A card takes its twin's place under the finger when coins pass a price: a double tap must not buy and then ask for a video.
    button = push_button(name + suffix, at(x, CARD_Y, CARD_W, CARD_H, (0.5, 0)), face, shadow, inner, radius=40, parent="Top", arm=True)
    button["components"].append(card)
    level = node("Text_Level" + suffix, at(44, 24, 170, 56), [text("LV.1", 44, "#FFE7A0" if video else GOLD, outline=INK)])
    if video:
        have = node("Text_Have_AD", at(20, -73, 80, 44), [text("0", CARD_MIN_FONT, "#FFFFFF", align="MiddleRight")])
        slash = label("Slash", "/", 66, -73, 16, 44, CARD_MIN_FONT, "#FFFFFF")
        price = node("Text_Price" + suffix, at(108, -73, 68, 44), [text("500", CARD_MIN_FONT, "#FFE7A0", align="MiddleLeft")])
        button["children"] += [level, have, slash, price]
    else:
        price = node("Text_Price" + suffix, at(30, -73, 170, 52), [text("500", 40, INK, bold=True)])
        button["children"] += [level, price]
    # "LV.3" rises from the card as a step is bought; hidden until then.
    button["children"].append(node("Text_LevelUp", at(0, 150, 300, 70), [text("LV.2", 52, GOLD, outline=INK)], active=False))
    return button


def upgrade_cards():
    cards = []
    for i, (name, title, icon, kind) in enumerate(UPGRADES):
        x = (i - 1) * 340
        cards.append(upgrade_button(name, title, icon, kind, x, False))
        cards.append(upgrade_button(name, title, icon, kind, x, True))
    return cards


# ---- panels over the playfield -----------------------------------------------------------------

def overlay(name, title, subtitle, title_color, children, title_y=300, components=None):
    parts = [
        node("Dim", None, [image("#07081CB3", raycast=True)]),
        node("Panel", at(0, 20, 820, 840), [image("#262866", radius=60)], [
            node("Rim", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-16, -16]}, [image("#31348A", radius=54)]),
        ]),
        label("Title", title, 0, title_y, 760, 130, 96, title_color, outline=INK),
    ]
    if subtitle is not None:
        parts.append(label("Subtitle", subtitle, 0, 190, 760, 70, 42, "#C9C6FF", bold=False))
    return node(name, None, components or [], parts + children, active=False)


def big_button(name, caption, y, face, shadow, parent, size=(580, 150), font=64, icon=None):
    inner = [label("Text", caption, 40 if icon else 0, 0, size[0] - 40, size[1] - 20, font, "#FFFFFF", outline=shadow)]
    if icon:
        inner.insert(0, node("Video", at(-190, 0, 80, 80), [image(sprite=icon)]))
    return push_button(name, at(0, y, *size), face, shadow, inner, radius=56 if size[1] >= 150 else 48, parent=parent, arm=True)


def win_panel():
    stars = []
    for i, (x, y) in enumerate([(-160, 196), (0, 216), (160, 196)]):
        # An empty star, and the gold one that pops in over it when earned.
        stars.append(node(f"Star_{i + 1}", at(x, y, 140, 140), [image(sprite=SPR + "star_empty")], [
            node("Gold", None, [image(sprite=SPR + "star")], active=False),
        ], active=False))
    show = {"type": "WinCelebration", "fields": {
        "Stars": [ref(f"WinUI/Star_{i + 1}/Gold") for i in range(3)], "Chest": ref("WinUI/Chest", "Image"),
        "ChestShut": SPR + "chest", "ChestOpen": SPR + "chest_open", "Text_Chest": ref("WinUI/Text_Chest", "Text")}}
    return overlay("WinUI", "LEVEL CLEAR!", None, GOLD, stars + [
        label("Text_StarHint", "", 0, 104, 760, 50, 36, "#FFE7A0"),
        node("Coins", at(-250, 10, 120, 120), [image(sprite=SPR + "coin"),
             {"type": "GuideMotion", "fields": {"BobAmplitude": 8, "BobSpeed": 3, "PulseAmount": 0.06}}]),
        node("Text_Earned", at(-20, 10, 320, 130), [text("+0", 100, GOLD, align="MiddleLeft", outline=INK),
             {"type": "CountUp", "fields": {"Text": ref("WinUI/Text_Earned", "Text"), "Seconds": 0.9, "Ticks": True}}]),
        # What bombs took in the level, so the coins beside minus this are the counter's change.
        label("Text_Lost", "", -110, -72, 460, 46, 32, "#FF9C9C", bold=False),
        # Every fifth clear in a row opens the chest; before that it shows how many clears are still to go.
        node("Chest", at(250, 28, 150, 150), [image(sprite=SPR + "chest")], active=False),
        label("Text_Chest", "", 250, -72, 240, 46, 32, "#FFE7A0"),
        label("Text_Progress", "Streak 1  ·  Best 1  ·  1 cleared", 0, -152, 760, 56, 36, "#C9C6FF", bold=False),
        big_button("Button_Next", "NEXT", -292, MINT, MINT_DARK, "WinUI", size=(540, 150), font=76),
    ], title_y=330, components=[show])


def lose_panel():
    return overlay("LoseUI", "TIME'S UP!", "Pop the bubbles within 10 seconds.", CORAL, [
        big_button("Button_Again", "TRY AGAIN", 40, MINT, MINT_DARK, "LoseUI"),
        big_button("Button_AdJump", "SKIP LEVEL", -140, VIOLET, VIOLET_DARK, "LoseUI", font=60, icon=SPR + "video"),
        big_button("Button_Back", "MENU", -300, SLATE, SLATE_DARK, "LoseUI", size=(360, 120), font=50),
    ])


def pause_panel():
    return overlay("PauseUI", "PAUSED", "The level waits for you.", "#FFFFFF", [
        big_button("Button_Resume", "RESUME", 40, MINT, MINT_DARK, "PauseUI"),
        big_button("Button_Settings", "SETTINGS", -140, VIOLET, VIOLET_DARK, "PauseUI", font=60),
        big_button("Button_Menu", "MENU", -300, SLATE, SLATE_DARK, "PauseUI", size=(360, 120), font=50),
    ])


def callouts():
    """Chains of bubbles in one stroke call out where they happen ("x3 NICE!"); a few texts reused in turn."""
    names = [f"Callout_{i}" for i in range(3)]
    return node("Callouts", None, [{"type": "ChainCallouts", "fields": {"Texts": [ref("Callouts/" + n, "Text") for n in names]}}],
                [node(n, at(0, 0, 600, 110), [text("x3 NICE!", 72, GOLD, outline=INK)], active=False) for n in names])


def panels():
    return [
        callouts(),
        win_panel(),
        lose_panel(),
        pause_panel(),
        # Over the hud row inside the top bar: a message never covers the playfield or a panel's texts.
        node("Notice", at(0, -302, 1000, 84, (0.5, 1)), [image(INK + "F5", radius=34)], [
            label("Text", "", 0, 0, 980, 80, 38, "#FFFFFF"),
        ], active=False),
    ]
