#!/usr/bin/env python3
"""Writes the casual game's templates (game screen, main menu, the eight levels, the floating coin
number and the bubble pop) into src/Zembo.Game/Assets/Resources. Layout lives here as code so the
eight level shapes stay readable; edit and rerun rather than hand-editing the JSON.

Run from the repository root:  python3 tools/casual-art/templates.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.palette import (CORAL, CORAL_DARK, CYAN, GAME_PANEL, GAME_PANEL_DARK, GOLD, INK, MINT, MINT_DARK,  # noqa: E402
                           SLATE, SLATE_DARK, VIOLET, VIOLET_DARK)
from uikit import generators  # noqa: E402
import game_panels  # noqa: E402
from uikit.templates import at, image, label, node, push_button, ref, text, write_template  # noqa: E402

RES = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Zembo.Game", "Assets", "Resources")
SPR = "Sprites/Casual/"


def write(path, data):
    write_template(RES, path, data)


# ---- game screen -------------------------------------------------------------------------------

def game_ui():
    top = [
        node("Bar", at(0, -16, 1048, 340, (0.5, 1), (0.5, 1)), [image(GAME_PANEL, radius=48)]),
        push_button("Button_Exit", at(52, -48, 124, 124, (0, 1), (0, 1)), CORAL, CORAL_DARK,
                    [label("Text", "X", 0, 0, 124, 110, 64, "#FFFFFF", outline=CORAL_DARK)], radius=34, parent="Top"),
        push_button("Button_Pause", at(196, -48, 124, 124, (0, 1), (0, 1)), SLATE, SLATE_DARK,
                    [node("BarL", at(-18, 0, 20, 56), [image("#FFFFFF", radius=6)]),
                     node("BarR", at(18, 0, 20, 56), [image("#FFFFFF", radius=6)])], radius=34, parent="Top"),
        label("Label_Stage", "STAGE", 0, -62, 300, 50, 34, "#B9B4FF", anchor=(0.5, 1)),
        node("Text_Stage", at(0, -124, 300, 96, (0.5, 1)), [text("1", 80, "#FFFFFF", outline=INK)]),
        node("CoinPill", at(-48, -58, 320, 104, (1, 1), (1, 1)), [image(GAME_PANEL_DARK, radius=52)]),
        node("CoinIcon", at(-300, -62, 96, 96, (1, 1), (0.5, 1)), [image(sprite=SPR + "coin")]),
        node("Text_Coin", at(-64, -58, 220, 104, (1, 1), (1, 1)), [text("500", 60, GOLD, align="MiddleRight", outline=INK),
             {"type": "CoinCounter", "fields": {"Text": {"ref": "Top/Text_Coin", "component": "Text"}}}]),
        node("Image_Slider_di", at(30, -232, 860, 48, (0.5, 1)), [image(GAME_PANEL_DARK, radius=24)], [
            node("Image_Slider", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-12, -12]},
                 [image(CYAN, radius=18, Type="Filled", FillMethod="Horizontal", FillOrigin=0, FillAmount=1)]),
        ]),
        node("LineIcon", at(-478, -232, 60, 60, (0.5, 1)), [image(sprite=SPR + "head")]),
        node("Text_Quota", at(-220, -300, 420, 60, (0.5, 1)), [text("POP 3 MORE", 40, "#B9B4FF", align="MiddleLeft")]),
        # The run of clears without a time-out, from two on.
        node("StreakIcon", at(110, -300, 52, 52, (0.5, 1)), [image(sprite=SPR + "flame")], active=False),
        node("Text_Streak", at(195, -300, 120, 60, (0.5, 1)), [text("x2", 42, "#FFC857", align="MiddleLeft", outline=INK)]),
        node("Text_Clock", at(330, -300, 200, 60, (0.5, 1)), [text("10s", 44, "#FFFFFF", align="MiddleRight")]),
    ]
    top += game_panels.upgrade_cards()

    hand_path = [[-400, -120], [-200, -120], [0, -120], [200, -120], [400, -120]]
    children = [
        # The window's bars beside the canvas take the background's top and bottom colours (sprites.py background()).
        node("Background", None, [image(sprite=SPR + "background"),
                                  {"type": "LetterboxColors", "fields": {"Top": "#362C78", "Bottom": "#14183A"}}]),
        node("Glow", at(0, 0, 1000, 1000), [image("#4B3FB51F", sprite=SPR + "dot")]),
        node("LevelPoint", None, []),
        node("Trail", None, [{"type": "LineTrail", "fields": {
            "fingerControl": {"ref": "FingerControl"}, "Sprite": SPR + "dot", "Color": "#9BF6FFE6",
            "Count": 180, "Spacing": 12, "Life": 1.1, "Size": 56}}]),
        node("FingerControl", at(0, 0, 72, 72), [
            {"type": "BoxCollider2D", "enabled": False, "fields": {}},
            {"type": "FingerControl", "fields": {"follow": {"ref": "FingerControl/Follow"}}},
        ], [node("Follow", at(0, 0, 132, 132), [image("#E9FDFF", sprite=SPR + "head")], active=False)]),
        node("EffectPos", None, []),
        node("AddNumPos", None, []),
        node("Top", None, [], top),
        node("CoinFlight", None, [{"type": "CoinFlight", "fields": {
            "Target": {"ref": "Top/CoinIcon"}, "Sprite": SPR + "coin", "Count": 12, "Seconds": 0.55, "Size": 64}}]),
        node("Impact", None, [{"type": "BombImpact", "fields": {
            "Flash": {"ref": "Impact/Flash", "component": "Image"},
            "Shaken": [{"ref": "LevelPoint"}, {"ref": "Top"}],
            "Numbers": [{"ref": f"Impact/Number_{i}", "component": "Text"} for i in range(3)]}}],
            [node("Flash", None, [image("#FF3B3B00")])] +
            [node(f"Number_{i}", at(0, 0, 300, 120), [text("-11", 84, "#FF6B6B", outline="#5A0A14")]) for i in range(3)]),
        node("FingerGuide", None, [], [
            label("Text", "Hold and draw through the bubbles!", 0, 60, 1000, 90, 54, "#FFFFFF", outline=INK),
            node("Ripple", at(-400, -120, 150, 150), [image("#FFFFFFAA", sprite=SPR + "ring"),
                 {"type": "GuideMotion", "fields": {"Points": hand_path, "SecondsPerLeg": 0.55, "PulseAmount": 0.15, "BobSpeed": 9}}]),
            node("Hand", at(-370, -210, 190, 190), [image(sprite=SPR + "hand"),
                 {"type": "GuideMotion", "fields": {"Points": [[p[0] + 30, p[1] - 90] for p in hand_path], "SecondsPerLeg": 0.55}}]),
        ], active=False),
        # A strip between the lowest level piece and the cards, so the hint never covers the playfield.
        node("UpgradeGuide", None, [], [
            node("Bubble", at(30, -516, 640, 48, (0.5, 0.5)), [image("#FFFFFFF0", radius=24)], [
                label("Text", "Spend your coins on upgrades!", 0, 0, 620, 46, 34, INK),
            ]),
            node("Arrow", at(-340, -516, 48, 48), [image(GOLD, sprite=SPR + "arrow"),
                 {"type": "GuideMotion", "fields": {"BobAmplitude": 4, "BobSpeed": 6}}]),
        ], active=False),
    ] + game_panels.panels()
    root = node("GameUI", None, [
        {"type": "GameUI", "fields": game_ui_refs()},
        {"type": "LevelHud", "fields": {"gameUI": {"ref": "."}, "QuotaText": {"ref": "Top/Text_Quota"}, "ClockText": {"ref": "Top/Text_Clock"},
                                        "StreakText": ref("Top/Text_Streak", "Text"), "StreakIcon": ref("Top/StreakIcon")}},
    ], children)
    write("UI/GameUI", root)


def game_ui_refs():
    """Every field of the game screen that names one of its parts, by the part's path (the template wires them all)."""
    paths = {
        "Button_Exit": "Top/Button_Exit", "Text_Stage": "Top/Text_Stage", "Image_Slider": "Top/Image_Slider_di/Image_Slider",
        "LevelPoint": "LevelPoint", "fingerControl": "FingerControl", "winUI": "WinUI", "Button_Next": "WinUI/Button_Next",
        "loseUI": "LoseUI", "Button_Back": "LoseUI/Button_Back", "Button_Again": "LoseUI/Button_Again",
        "Button_AdJump": "LoseUI/Button_AdJump", "fingerGuide": "FingerGuide", "upgradeGuide": "UpgradeGuide",
        "Text_Coin": "Top/Text_Coin", "_coinIcon": "Top/CoinIcon", "EffectPos": "EffectPos", "AddNumPos": "AddNumPos",
        "Button_Pause": "Top/Button_Pause", "pauseUI": "PauseUI", "Button_Resume": "PauseUI/Button_Resume",
        "Button_Settings": "PauseUI/Button_Settings", "Button_Menu": "PauseUI/Button_Menu",
        "notice": "Notice", "Text_Notice": "Notice/Text",
        "coinFlight": "CoinFlight", "bombImpact": "Impact", "winCount": "WinUI/Text_Earned", "Text_WinProgress": "WinUI/Text_Progress",
        "Text_WinLost": "WinUI/Text_Lost", "coinCounter": "Top/Text_Coin", "Text_StarHint": "WinUI/Text_StarHint",
        "winCelebration": "WinUI", "chainCallouts": "Callouts",
    }
    for name, _, _, _ in game_panels.UPGRADES:
        field = name[len("Button_"):]
        for suffix in ("", "_AD"):
            button = "Top/" + name + suffix
            paths[name + suffix] = button
            paths[field + "Level" + suffix] = button + "/Text_Level" + suffix
            paths[field + "Price" + suffix] = button + "/Text_Price" + suffix
            paths[field + "Next" + suffix] = button + "/Face/Text_Next" + suffix
    fields = {field: ref(path) for field, path in paths.items()}
    # The coin and video cards of each upgrade, in the order of UpgradeKind.
    fields["coinCards"] = [ref("Top/" + name) for name, _, _, _ in game_panels.UPGRADES]
    fields["videoCards"] = [ref("Top/" + name + "_AD") for name, _, _, _ in game_panels.UPGRADES]
    return fields


# ---- main menu ---------------------------------------------------------------------------------

def nft_hub():
    """The play-to-earn hub strip lives inside the menu, hidden until the hub opens; its layout belongs
    to the hub's screens, so it comes from tools/nft-hub/templates.py."""
    hub = generators.load("nft-hub/templates.py").main_menu_strip()
    hub["active"] = False
    return hub


def goal_row(i, y):
    path = f"Goals/Goal_{i}"
    row = node(f"Goal_{i}", at(0, y, 860, 74), [{"type": "GoalRow", "fields": {
        "Text_Goal": ref(path + "/Text_Goal", "Text"), "Text_Count": ref(path + "/Text_Count", "Text"),
        "Text_Reward": ref(path + "/Text_Reward", "Text"), "Image_Bar": ref(path + "/Bar/Fill", "Image"), "Tick": ref(path + "/Tick")}}], [
        node("Dot", at(-400, 6, 44, 44), [image("#3A3C78", radius=22)]),
        node("Tick", at(-400, 6, 48, 48), [image(sprite=SPR + "tick")], active=False),
        node("Text_Goal", at(-90, 14, 560, 44), [text("Pop 100 bubbles", 32, "#FFFFFF", align="MiddleLeft")]),
        node("Bar", at(-90, -20, 560, 12), [image(GAME_PANEL_DARK, radius=6)], [
            node("Fill", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-4, -4]},
                 [image(MINT, radius=4, Type="Filled", FillMethod="Horizontal", FillOrigin=0, FillAmount=0.3)]),
        ]),
        node("Text_Count", at(236, 0, 140, 44), [text("37/100", 30, "#C9C6FF", align="MiddleRight")]),
        node("Coin", at(336, 0, 36, 36), [image(sprite=SPR + "coin")]),
        node("Text_Reward", at(400, 0, 80, 44), [text("+200", 30, GOLD, align="MiddleLeft")]),
    ])
    return row


def goals_box():
    """Today's three goals with their progress and coins: something to chase, new each day."""
    return node("Goals", at(0, -255, 900, 290), [image("#12133A", radius=36)], [
        label("Title", "TODAY'S GOALS", -200, 112, 420, 50, 34, GOLD, align="MiddleLeft"),
        node("Text_GoalsRenew", at(250, 112, 340, 44), [text("new in 14 h", 28, "#9C98D8", align="MiddleRight", bold=False)]),
    ] + [goal_row(i, 50 - i * 80) for i in range(3)])


def from_bottom(rect):
    """The same place on a full 1920-unit screen, anchored to the screen's bottom edge instead of its middle."""
    x, y = rect["pos"]
    return dict(rect, anchor=[rect["anchor"][0], 0], pos=[x, y + 960])


def main_ui():
    deco = []
    # Floating bubbles around the card's edge, clear of the buttons, the texts, the goals and the upgrade cards below the card.
    for i, (x, y, s, c) in enumerate([(-400, 560, 130, "pink"), (410, 570, 150, "blue"), (-440, 160, 100, "yellow"),
                                      (445, 150, 100, "green"), (-440, -5, 100, "purple"), (440, 5, 100, "pink")]):
        deco.append(node(f"Deco_{i}", at(x, y, s, s), [image(sprite=SPR + "bubble_" + c),
                         {"type": "GuideMotion", "fields": {"BobAmplitude": 14 + 4 * i, "BobSpeed": 1.2 + 0.3 * i}}]))
    card = [# A card behind the title and the Play button keeps the game screen's guide from showing through.
            # The card stays below the game screen's top bar and the hub's, so everything on it is clear of both.
            node("Card", at(0, 40, 980, 1140), [image("#1B1C45F5", radius=70)])] + deco + [
        node("LogoShadow", at(6, 474, 640, 200), [text("ZEMBO", 180, "#2A145E")]),
        node("Logo", at(0, 480, 640, 200), [text("ZEMBO", 180, GOLD, outline="#3A1D7A")]),
        label("Tagline", "Draw the line. Pop the bubbles.", 0, 362, 800, 60, 44, "#E6E3FF", bold=False),
        # Every layout's best stars added up, out of three for each of the eight.
        label("Text_Stars", "★ 0/24", 0, 292, 400, 60, 46, GOLD, outline=INK),
        push_button("Button_Start", at(0, 160, 600, 170), MINT, MINT_DARK,
                    [label("Text", "PLAY", 0, 0, 560, 150, 96, "#FFFFFF", outline=MINT_DARK)], radius=76),
        push_button("Button_Earn", at(0, 22, 600, 110), VIOLET, VIOLET_DARK,
                    [label("Text", "PLAY TO EARN", 0, 0, 560, 96, 52, "#FFFFFF", outline=VIOLET_DARK)], radius=54),
        label("Text_Progress", "Clear a level to start your record!", 0, -72, 760, 50, 32, "#C9C6FF", bold=False),
        goals_box(),
        node("BombTip", at(-400, -462, 70, 70), [image(sprite=SPR + "bomb")]),
        label("Tip", "Dodge the bombs!", -175, -462, 360, 70, 38, "#FFB3B3", align="MiddleLeft"),
        push_button("Button_Settings", at(270, -462, 300, 86), SLATE, SLATE_DARK,
                    [label("Text", "SETTINGS", 0, 0, 280, 72, 38, "#FFFFFF", outline=SLATE_DARK)], radius=40),
    ]
    # The card keeps its place from the screen's bottom edge: when the offline banner takes a strip at the top, the
    # top bars move down into the room above the card instead of pushing the card onto the hub's buttons below it.
    for item in card:
        item["rect"] = from_bottom(item["rect"])
    children = [node("Dim", None, [image("#090A22E0", raycast=True)])] + card + [nft_hub()]
    root = node("MainUI", None, [{"type": "MainUI", "fields": {"Button_Start": {"ref": "Button_Start", "component": "Button"},
                                                               "Button_Earn": {"ref": "Button_Earn", "component": "Button"},
                                                               "Button_Settings": {"ref": "Button_Settings", "component": "Button"},
                                                               "Text_Progress": {"ref": "Text_Progress", "component": "Text"},
                                                               "Text_Stars": ref("Text_Stars", "Text"),
                                                               "Text_GoalsRenew": ref("Goals/Text_GoalsRenew", "Text"),
                                                               "Goals": [ref(f"Goals/Goal_{i}", "GoalRow") for i in range(3)],
                                                               "NFT_Main": {"ref": "NFT_Main"}}}], children)
    write("UI/MainUI", root)


# ---- settings ----------------------------------------------------------------------------------

def settings_ui():
    def switch(name, title, y):
        return node(name, at(0, y, 700, 120), [], [
            label("Label", title, -150, 0, 380, 100, 52, "#FFFFFF", align="MiddleLeft"),
            push_button("Button", at(220, 0, 220, 100), MINT, MINT_DARK,
                        [label("Text", "ON", 0, 0, 200, 90, 48, "#FFFFFF", outline=INK)], radius=44, parent="Panel/" + name),
        ])

    def step(name, value, x):
        return push_button(name, at(x, 0, 110, 100), SLATE, SLATE_DARK,
                           [label("Text", value, 0, 0, 100, 90, 64, "#FFFFFF", outline=SLATE_DARK)], radius=40, parent="Panel/Volume")

    panel = node("Panel", at(0, 20, 860, 1060), [image("#262866", radius=60)], [
        node("Rim", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-16, -16]}, [image("#31348A", radius=54)]),
        label("Title", "SETTINGS", 0, 400, 760, 130, 96, GOLD, outline=INK),
        switch("Music", "Music", 230),
        switch("Sfx", "Sound effects", 90),
        switch("Vibration", "Vibration", -50),
        node("Volume", at(0, -210, 760, 120), [], [
            label("Label", "Volume", -230, 0, 260, 100, 52, "#FFFFFF", align="MiddleLeft"),
            step("Button_Down", "-", -30),
            node("Bar", at(130, 0, 180, 36), [image(GAME_PANEL_DARK, radius=18)], [
                node("Fill", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-8, -8]},
                     [image(CYAN, radius=14, Type="Filled", FillMethod="Horizontal", FillOrigin=0, FillAmount=0.8)]),
            ]),
            step("Button_Up", "+", 290),
            label("Text_Value", "80%", 130, -56, 180, 44, 32, "#C9C6FF", bold=False),
        ]),
        push_button("Button_Close", at(0, -400, 420, 130), SLATE, SLATE_DARK,
                    [label("Text", "CLOSE", 0, 0, 380, 110, 58, "#FFFFFF", outline=SLATE_DARK)], radius=52, parent="Panel"),
    ])
    fields = {"Button_" + name: ref(f"Panel/{name}/Button") for name in ("Music", "Sfx", "Vibration")}
    fields.update({"Text_" + name: ref(f"Panel/{name}/Button/Face/Text") for name in ("Music", "Sfx", "Vibration")})
    fields.update({"Button_VolumeDown": ref("Panel/Volume/Button_Down"), "Button_VolumeUp": ref("Panel/Volume/Button_Up"),
                   "Text_Volume": ref("Panel/Volume/Text_Value"), "Image_Volume": ref("Panel/Volume/Bar/Fill"),
                   "Button_Close": ref("Panel/Button_Close")})
    write("UI/SettingsUI", node("SettingsUI", None, [{"type": "SettingsUI", "fields": fields}], [
        node("Dim", None, [image("#07081CD0", raycast=True)]),
        panel,
    ]))


# ---- levels ------------------------------------------------------------------------------------

COLOURS = ["blue", "pink", "yellow", "green", "purple"]


def piece(index, kind, x, y, colour):
    name = f"{kind}_{index}"
    bomb = kind == "Bomb"
    return node(name, at(round(x), round(y), 240, 240), [
        image(sprite=SPR + ("bomb" if bomb else "bubble_" + colour)),
        {"type": "CircleCollider2D", "fields": {"Radius": 104}},
        {"type": "Bubble", "fields": {"bubbleType": kind, "BubbleText": {"ref": name + "/Text"}}},
    ], [node("Text", at(-8 if bomb else 0, -14 if bomb else 0, 220, 120), [text("+1", 92, "#FFFFFF", outline=INK if not bomb else "#B0182C")])],
        tag=kind)


def level(n, num, pieces):
    children = []
    b = 0
    for i, (kind, x, y) in enumerate(pieces):
        children.append(piece(i, kind, x, y, COLOURS[(b + n) % len(COLOURS)]))
        if kind == "Bubble":
            b += 1
    bubbles = sum(1 for p in pieces if p[0] == "Bubble")
    assert 0 < num <= bubbles, f"level {n}: quota {num} of {bubbles} bubbles"
    write(f"Prefabs/Level_{n}", node(f"Level_{n}", None,
                                      [{"type": "LevelInfo", "fields": {"Stage": n, "Num": num, "LineLenght": 1500}}], children))


def levels():
    B, X = "Bubble", "Bomb"
    # 1: the first game: one straight row under the finger guide.
    level(1, 3, [(B, x, -120) for x in (-400, -200, 0, 200, 400)])
    # 2: a ring around a bomb.
    ring = [(B, 310 * math.cos(a), -40 + 310 * math.sin(a)) for a in [math.pi / 2 - i * math.pi / 4 for i in range(8)]]
    level(2, 6, ring + [(X, 0, -40)])
    # 3: a zigzag with a bomb under each inner peak.
    zig = [(B, -420 + i * 140, -40 + (170 if i % 2 == 0 else -170)) for i in range(7)]
    level(3, 6, zig[:3] + [(X, -140, -210)] + zig[3:] + [(X, 140, -210)])
    # 4: a grid whose middle is mined.
    grid = []
    for r, y in enumerate((330, 110, -110, -330)):
        for c, x in enumerate((-390, -130, 130, 390)):
            grid.append((X if (r in (1, 2) and c in (1, 2)) else B, x, y - 40))
    level(4, 9, grid)
    # 5: an X of bubbles with a bomb at the crossing and two beside it.
    xs = []
    for t in (-2, -1, 1, 2):
        xs.append((B, t * 190, t * 190 - 40))
    for t in (2, 1, -1, -2):
        xs.append((B, t * 190, -t * 190 - 40))
    level(5, 6, xs[:4] + [(X, 0, -40)] + xs[4:] + [(X, -380, -40), (X, 380, -40)])
    # 6: a heart.
    heart = []
    for i in range(12):
        t = i / 12 * 2 * math.pi
        hx = 16 * math.sin(t) ** 3
        hy = 13 * math.cos(t) - 5 * math.cos(2 * t) - 2 * math.cos(3 * t) - math.cos(4 * t)
        heart.append((B, hx * 29, hy * 29 + 75))
    level(6, 9, heart + [(X, -120, 85), (X, 120, 85)])
    # 7: two columns with a wall of bombs between them.
    cols = [(B, -320, 400 - i * 200) for i in range(5)] + [(X, 0, 300 - i * 200) for i in range(4)] + [(B, 320, -400 + i * 200) for i in range(5)]
    level(7, 8, cols)
    # 8: a spiral out from the centre, mines along the way.
    spiral = []
    for i in range(14):
        a = i * 0.75
        r = 160 + i * 24
        spiral.append((X if i in (3, 7, 11) else B, r * math.cos(a), -40 + r * math.sin(a)))
    level(8, 9, spiral)


def add_num():
    # Small beside the bubbles' big values, so the line's pay never reads as a bubble.
    write("Prefabs/AddNum", node("AddNum", at(0, 0, 120, 44), [
        text("+1", 28, "#FFFFFF00", outline="#3A1D7A"),
        {"type": "NumAnima", "fields": {}},
    ], active=False))


def pop_effect():
    write("Effect/ps_qp", node("ps_qp", at(0, 0, 10, 10), [
        # The object goes 2 s after it appears, long after the ring and the sparks are done.
        {"type": "DestorySelf", "fields": {}},
    ], [
        node("Ring", at(0, 0, 110, 110), [image("#FFFFFFE6", sprite=SPR + "ring"),
                                          {"type": "PopRing", "fields": {"Duration": 0.4, "EndScale": 2.4}}]),
        node("Sparks", at(0, 0, 10, 10), [{"type": "ParticleBurst", "fields": {
            "Color": "#FFF6C8", "EndColor": "#FFFFFF00", "Sprite": SPR + "dot", "Count": 14,
            "Lifetime": 0.5, "MinSpeed": 260, "MaxSpeed": 620, "Gravity": -900, "StartSize": 34, "EndSize": 6}}]),
    ], active=False))


if __name__ == "__main__":
    game_ui()
    main_ui()
    settings_ui()
    levels()
    add_num()
    pop_effect()
    print("templates written under", os.path.normpath(RES))
