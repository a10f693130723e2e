#!/usr/bin/env python3
"""Writes the play-to-earn entry screens' templates (UI/NFT_*); look at one with --scene NftPreview.NAME.
Same helpers (tools/uikit) and colours as the casual game's generator; edit and rerun rather than hand-editing the JSON.
Run from the repository root: python3 tools/nft-entry/templates.py"""
import os, sys
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.palette import ENTRY_BACKDROP, GOLD, INK, SOFT  # noqa: E402
from uikit.modal import button, modal, status_line  # noqa: E402
from uikit.templates import at, image, label, node, ref, resolve, text, write_template  # noqa: E402

RES = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Zembo.Game", "Assets", "Resources")
SPR = "Sprites/Nft/"
# The offline banner's height, which the screens give up at the top while it shows.
OFFLINE_STRIP = 90


def write(path, data):
    write_template(RES, path, resolve(data))


def paragraph(name, value, x, y, w, h, size=42, color=SOFT, align="UpperCenter"):
    t = text(value, size, color, bold=False, align=align)
    t["fields"]["Wrap"] = True
    return node(name, at(x, y, w, h), [t])


def open_screen():
    frames = [SPR + f"Splash_{i}" for i in range(12)]
    write("UI/NFT_OpenScreen", node("NFT_OpenScreen", None, [
        image(ENTRY_BACKDROP, raycast=True),
        {"type": "NFT_OpenScreen", "fields": {"loadImages": frames, "loadingImage": ref("Loading", "Image")}},
    ], [
        node("Glow", at(0, 230, 600, 600), [image("#3C2C6B", radius=300)]),
        node("Loading", at(0, 230, 400, 400), [image(sprite=frames[0])]),
        node("TitleShadow", at(6, -174, 960, 150), [text("ZEMBO", 130, "#150E30")]),
        node("Title", at(0, -168, 960, 150), [text("ZEMBO", 130, GOLD, outline="#3A1D7A")]),
        label("Subtitle", "PLAY TO EARN", 0, -280, 900, 80, 56, "#FFFFFF", outline=INK),
        label("Hint", "Connecting to the Zembo server...", 0, -620, 960, 60, 40, SOFT, bold=False),
    ]))


def blocking(name, btn, icon, title, message):
    write("UI/" + name, modal(name, 900, 1060, title, [
        node("Icon", at(0, 230, 260, 260), [image(sprite=SPR + icon)]),
        paragraph("Message", message, 0, -70, 760, 300, 44),
        button(btn, "OK", at(0, -390, 520, 160)),
    ], {btn: ref(btn, "Button")}, close=False))


def question_mark_tips():
    # The title is the panel's own text, shrunk to fit before the close button.
    write("UI/NFT_QuestionMarkTips", modal("NFT_QuestionMarkTips", 920, 860, "TIPS", [
        paragraph("ContextText", "", 0, 20, 780, 420, 44, "#FFFFFF"),
        button("FuncBtn", "JOIN DISCORD", at(0, -310, 600, 150), "secondary"),
        button("CopyBtn", "COPY", at(0, -310, 600, 150), "secondary"),
    ], {
        "CloseBtn": ref("CloseBtn", "Button"), "TitelText": ref("TitelText", "Text"),
        "ContextText": ref("ContextText", "Text"), "FuncBtn": ref("FuncBtn", "Button"),
        "CopyBtn": ref("CopyBtn", "Button"), "CopyText": ref("CopyBtn/Face/Text", "Text"),
    }, title_name="TitelText"))


def copy_tips():
    write("UI/NFT_CopyTips", node("NFT_CopyTips", at(0, 0, 360, 120), [
        image(sprite=SPR + "copy_pill"),
        {"type": "NFT_CopyTips", "fields": {"Self": ref(".", "Image"), "Text": ref("Check", "Image"), "Label": ref("Label", "Text")}},
    ], [
        node("Check", at(-110, 0, 70, 70), [image(sprite=SPR + "check")]),
        label("Label", "COPIED", 40, 0, 220, 80, 48, "#FFFFFF"),
    ]))


def community():
    links = [("DiscardBtn", "DISCORD", "discord"), ("TelegramBtn", "TELEGRAM", "telegram"), ("TweitterBtn", "TWITTER", "twitter")]
    fields = {"CloseBtn": ref("CloseBtn", "Button")}
    fields.update({n: ref(n, "Button") for n, *_ in links})
    buttons = [button(n, caption, at(0, 130 - i * 200, 620, 160), kind) for i, (n, caption, kind) in enumerate(links)]
    write("UI/NFT_Community", modal("NFT_Community", 900, 1100, "COMMUNITY", [
        paragraph("Message", "News, events and help from the Zembo team.", 0, 300, 760, 110, 40),
    ] + buttons, fields))


def guide_flow():
    write("UI/NFT_GuideFlow", modal("NFT_GuideFlow", 960, 940, "MORE GAMES", [
        paragraph("Message", "More games from the Zembo world. Tap one to visit it.", 0, 220, 800, 110, 40),
        node("ButtonsRoot", at(0, -150, 840, 550), [{"type": "GridLayoutGroup", "fields": {"CellSize": [260, 260], "CellSpacing": [30, 30], "Columns": 3}}]),
        node("ButtonTemplate", at(0, 0, 260, 260), [image("#FFFFFF", radius=40, raycast=True), {"type": "Button", "fields": {}}], active=False),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "ButtonsRoot": ref("ButtonsRoot"), "ButtonTemplate": ref("ButtonTemplate", "Button")}))


def wallet_create():
    write("UI/NFT_WalletCreate", modal("NFT_WalletCreate", 940, 1280, "ZEMBO WALLET", [
        node("Icon", at(0, 300, 300, 300), [image(sprite=SPR + "wallet")]),
        paragraph("Message", "Your wallet holds your Zembos and the ZUQ they earn. Create a new one, or import a wallet you already have.",
                  0, 20, 800, 240, 42),
        button("RegisterBtn", "CREATE WALLET", at(0, -240, 640, 160)),
        button("LoginBtn", "IMPORT WALLET", at(0, -440, 640, 140), "neutral", size=48),
    ], {"RegisterBtn": ref("RegisterBtn", "Button"), "LoginBtn": ref("LoginBtn", "Button"), "CloseBtn": ref("CloseBtn", "Button")}))


def text_box(name, value, x, y, w, h, size, align="MiddleCenter"):
    t = text(value, size, "#FFFFFF", bold=False, align=align)
    t["fields"]["Wrap"] = True
    return node(name + "Box", at(x, y, w, h), [image(INK, radius=28)], [
        node(name, {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-40, -30]}, [t]),
    ])


def wallet_register():
    write("UI/NFT_WalletRegister", modal("NFT_WalletRegister", 980, 1640, "BACK IT UP", [
        label("AdressLabel", "Wallet address", -90, 530, 700, 60, 40, GOLD, align="MiddleLeft"),
        button("AdressCopyBtn", "COPY", at(330, 530, 200, 100), "secondary", size=40),
        text_box("AdressText", "", 0, 410, 880, 110, 30),
        label("SecretLabel", "Secret words", -90, 270, 700, 60, 40, GOLD, align="MiddleLeft"),
        button("SecretCopyBtn", "COPY", at(330, 270, 200, 100), "secondary", size=40),
        text_box("SecretText", "", 0, 80, 880, 300, 44),
        paragraph("Warning", "Write these words down in order and keep them somewhere safe. Anyone who has them owns your wallet; nobody can restore them for you.",
                  0, -200, 860, 220, 36, "#FFB3B3"),
        button("CompleteBtn", "I SAVED THEM", at(0, -450, 640, 160)),
        button("LoginBtn", "IMPORT ANOTHER WALLET", at(0, -640, 640, 120), "neutral", size=40),
    ], {
        "CompleteBtn": ref("CompleteBtn", "Button"), "AdressCopyBtn": ref("AdressCopyBtn", "Button"),
        "SecretCopyBtn": ref("SecretCopyBtn", "Button"), "LoginBtn": ref("LoginBtn", "Button"),
        "AdressText": ref("AdressTextBox/AdressText", "Text"), "SecretText": ref("SecretTextBox/SecretText", "Text"),
    }, close=False))


def wallet_login():
    t = text("", 44, "#FFFFFF", bold=False, align="UpperLeft")
    t["fields"]["Wrap"] = True
    ph = text("word1 word2 word3 ...", 44, "#6E6FA8", bold=False, align="UpperLeft")
    ph["fields"]["Wrap"] = True
    write("UI/NFT_WalletLogin", modal("NFT_WalletLogin", 960, 1300, "IMPORT WALLET", [
        paragraph("Message", "Type or paste your 12 secret words. They stay hidden until you press SHOW.", 0, 350, 820, 130, 42),
        button("ShowBtn", "SHOW", at(330, -180, 200, 90), "secondary", size=36),
        node("WordsInput", at(0, 60, 860, 380), [
            image(INK, radius=30, raycast=True),
            {"type": "InputField", "fields": {"TextComponent": ref("WordsInput/Text", "Text"), "Placeholder": ref("WordsInput/Placeholder", "Text"), "MultiLine": True,
                                       "ContentType": "Password"}},
        ], [
            node("Text", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-60, -50]}, [t]),
            node("Placeholder", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-60, -50]}, [ph]),
        ]),
        button("ImportBtn", "IMPORT", at(0, -300, 640, 150)),
        button("SkipBtn", "BACK", at(0, -470, 640, 120), "neutral", size=48),
    ], {
        "WordsInput": ref("WordsInput", "InputField"), "ImportBtn": ref("ImportBtn", "Button"), "SkipBtn": ref("SkipBtn", "Button"),
        "ShowBtn": ref("ShowBtn", "Button"), "ShowText": ref("ShowBtn/Face/Text", "Text"),
    }, close=False))


def backup():
    slots, refs = [], []
    for i in range(12):
        col, row = i % 3, i // 3
        x, y = -290 + col * 290, 250 - row * 140
        name = f"Word_{i + 1}"
        slots.append(node(name, at(x, y, 270, 110), [image(INK, radius=26)], [
            label("Number", f"{i + 1}", -98, 0, 56, 80, 30, "#8C8DC8", align="MiddleRight"),
            node("Text", at(40, 0, 180, 90), [text("", 38, "#FFFFFF", align="MiddleLeft", best_fit=True, min_font_size=18)]),
        ]))
        refs.append(ref(name + "/Text", "Text"))
    write("UI/NFT_Backup", modal("NFT_Backup", 980, 1260, "SECRET WORDS", [
        paragraph("Warning", "Keep these words offline and private. They are the only way back into your wallet.", 0, 400, 860, 120, 36, "#FFB3B3"),
    ] + slots + [
        button("CopyBtn", "COPY ALL", at(0, -400, 600, 150), "secondary"),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "CopyBtn": ref("CopyBtn", "Button"), "Texts": refs}))


def export_key():
    write("UI/NFT_ExportPrivateKey", modal("NFT_ExportPrivateKey", 960, 1000, "PRIVATE KEY", [
        paragraph("Warning", "Never share your private key. Anyone who has it controls your wallet.", 0, 250, 820, 130, 38, "#FFB3B3"),
        text_box("KeyText", "", 0, 0, 860, 240, 38),
        status_line(0, -170, 860, 80),
        button("CopyBtn", "COPY", at(0, -300, 600, 150), "secondary"),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "CopyBtn": ref("CopyBtn", "Button"), "KeyText": ref("KeyTextBox/KeyText", "Text"),
        "Status": ref("@Status", "NftStatus")}))


def backup_confirm():
    write("UI/NFT_BackupConfirm", modal("NFT_BackupConfirm", 900, 900, "HEADS UP", [
        node("Icon", at(0, 160, 200, 200), [image(sprite=SPR + "warning")]),
        paragraph("Message", "Your secret words are about to appear on screen. Make sure nobody can see it.", 0, -90, 760, 200, 42),
        button("ViewBtn", "SHOW WORDS", at(0, -300, 560, 150)),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "ViewBtn": ref("ViewBtn", "Button")}))


def confirm():
    """The question asked before money moves or access is given up: a text, a yes, a no, and an optional third way."""
    write("UI/NFT_Confirm", modal("NFT_Confirm", 940, 900, "", [
        paragraph("ContextText", "", 0, 90, 820, 330, 42, "#FFFFFF", align="MiddleCenter"),
        button("AltBtn", "", at(0, -150, 660, 130), "secondary", size=44),
        button("ConfirmBtn", "", at(170, -320, 380, 140), size=50),
        button("CancelBtn", "", at(-220, -320, 300, 140), "neutral", size=44),
    ], {
        "CloseBtn": ref("CloseBtn", "Button"), "TitelText": ref("TitelText", "Text"), "ContextText": ref("ContextText", "Text"),
        "ConfirmBtn": ref("ConfirmBtn", "Button"), "ConfirmText": ref("ConfirmBtn/Face/Text", "Text"),
        "CancelBtn": ref("CancelBtn", "Button"), "CancelText": ref("CancelBtn/Face/Text", "Text"),
        "AltBtn": ref("AltBtn", "Button"), "AltText": ref("AltBtn/Face/Text", "Text"),
    }, title_name="TitelText"))


def toast():
    """A short line over every panel that fades by itself: what just happened, or that the server cannot be reached."""
    write("UI/NFT_Toast", node("NFT_Toast", at(0, 640, 960, 150), [
        image("#141233EE", radius=60),
        {"type": "NFT_Toast", "fields": {"Self": ref(".", "Image"), "Label": ref("Label", "Text")}},
    ], [
        paragraph("Label", "", 0, 0, 900, 120, 40, "#FFFFFF", align="MiddleCenter"),
    ]))


def offline():
    """The banner across the top while the game server cannot be reached; it goes by itself once the server answers."""
    # A strip of its own: while it shows, the UI root reserves its height at the top and every screen is laid out
    # below it, so it hides no title and no close button. Its position is its height above the screens' top edge.
    strip = {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "pos": [0, OFFLINE_STRIP], "size": [0, OFFLINE_STRIP]}
    write("UI/NFT_Offline", node("NFT_Offline", strip, [
        {"type": "NFT_Offline", "fields": {"Label": ref("Label", "Text"), "Strip": ref("Strip")}},
    ], [
        node("Strip", None, [image(INK)], [
            node("Pill", at(0, 0, 1040, OFFLINE_STRIP - 14), [image("#8E2B3D", radius=36)], [
                paragraph("Label", "", 0, 0, 1000, OFFLINE_STRIP - 18, 32, "#FFFFFF", align="MiddleCenter"),
            ]),
        ]),
    ]))


def word_input(name, number, y):
    """One labelled field of the backup check: the number of the word asked for, and where to type it."""
    t = text("", 44, "#FFFFFF", bold=False, align="MiddleLeft")
    ph = text("word " + str(number), 44, "#6E6FA8", bold=False, align="MiddleLeft")
    return [
        label(name + "Label", f"Word {number}", -300, y, 220, 100, 44, SOFT, align="MiddleRight"),
        node(name, at(110, y, 560, 110), [
            image(INK, radius=30, raycast=True),
            {"type": "InputField", "fields": {"TextComponent": ref(name + "/Text", "Text"), "Placeholder": ref(name + "/Placeholder", "Text")}},
        ], [
            node("Text", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-60, -20]}, [t]),
            node("Placeholder", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-60, -20]}, [ph]),
        ]),
    ]


def backup_check():
    """After a new wallet: the player types three of its words back, so nobody leaves without a backup that works."""
    inputs = []
    for i, (number, y) in enumerate([(3, 170), (7, 30), (11, -110)]):
        inputs += word_input(f"WordInput{i + 1}", number, y)
    write("UI/NFT_BackupCheck", modal("NFT_BackupCheck", 960, 1160, "CHECK YOUR BACKUP", [
        paragraph("Message", "Type words 3, 7 and 11 of your secret words, as you wrote them down.", 0, 330, 820, 130, 42),
    ] + inputs + [
        button("CheckBtn", "CHECK", at(0, -300, 600, 150)),
        button("BackBtn", "SEE MY WORDS", at(0, -470, 600, 120), "neutral", size=44),
    ], {
        "Inputs": [ref(f"WordInput{i + 1}", "InputField") for i in range(3)],
        "CheckBtn": ref("CheckBtn", "Button"), "BackBtn": ref("BackBtn", "Button"),
    }, close=False))


if __name__ == "__main__":
    open_screen()
    blocking("NFT_ForceStop", "DetailsBtn", "warning", "SERVICE PAUSED",
             "The play-to-earn service is stopped for maintenance. Your Zembos and balances are safe. Please come back later.")
    blocking("NFT_ForceUpdate", "UpdateBtn", "update", "UPDATE NEEDED",
             "This version of Zembo is too old for the play-to-earn layer. Please install the latest version.")
    question_mark_tips()
    copy_tips()
    confirm()
    toast()
    offline()
    community()
    guide_flow()
    wallet_create()
    wallet_register()
    wallet_login()
    backup()
    export_key()
    backup_confirm()
    backup_check()
    print("templates written under", os.path.normpath(RES))
