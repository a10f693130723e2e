#!/usr/bin/env python3
"""Writes the templates of the NFT hub screens (level result, sign-in, Zembo list and details, shop,
potion, gift and buy-tips panels) into src/Zembo.Game/Assets/Resources/UI. The hub strip inside the
main menu (`main_menu_strip`) is drawn here too; the main menu's generator, tools/casual-art/templates.py,
takes it from here and writes UI/MainUI.

References: {"ref": "@Name"} names the one object of that name in the template; {"ref": "./A/B"} is
a path below the object that holds the component (uikit.templates.resolve writes them as paths from the root).
Every panel is a modal of the shared kit (uikit/modal.py).

Run from the repository root:  python3 tools/nft-hub/templates.py
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.palette import GOLD, GREEN, HEALTH, INK, INSET, PANEL, RIM, SOFT, STAMINA, VIOLET, WHITE  # noqa: E402
from uikit.modal import KINDS, button, inset, modal, status_line  # noqa: E402
from uikit.templates import at, image, label, node, ref, resolve, text, write_template, zembo_image  # noqa: E402

RES = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Zembo.Game", "Assets", "Resources")
SPR = "Sprites/NftHub/"


def comp(type_name, **fields):
    return {"type": type_name, "fields": fields}


def bar(name, x, y, w, h, color, anchor=(0.5, 0.5)):
    return node(name + "Back", at(x, y, w, h, anchor), [image(INSET, radius=h / 2)], [
        node(name, inset(8), [image(color, radius=(h - 8) / 2, Type="Filled", FillMethod="Horizontal", FillOrigin=0, FillAmount=1)]),
    ])


def stat(name, icon, x, y, value):
    return node(name + "Row", at(x, y, 210, 56), [], [
        node("Icon", at(-80, 0, 48, 48), [image(sprite=SPR + icon)]),
        node(name + "Text", at(24, 0, 150, 56), [text(value, 40, WHITE, align="MiddleLeft")]),
    ])


def zembo_card(name, rect, tag_name="AdvTag"):
    """A Zembo card: picture on a round backdrop, token name, efficiency, health and stamina."""
    w, h = rect["size"]
    return node(name, rect, [image(INSET, radius=40), comp("NFT_ZembosCard",
        Icon=ref("./Icon", "NFT_ZembosImage"), TokenText=ref("./TokenText", "Text"),
        EfficiencyText=ref("./EfficiencyRow/EfficiencyText", "Text"), HealthText=ref("./HealthRow/HealthText", "Text"),
        StaminaText=ref("./StaminaRow/StaminaText", "Text"), AdvTag=ref("./" + tag_name, "Image"))], [
        zembo_image("Icon", at(0, h / 2 - 40 - (w - 120) / 2, w - 120, w - 120, pivot=(0.5, 0.5))),
        # Until a Zembo is drawn on it (its read may fail), the card shows no figure it does not know.
        label("TokenText", "-", 0, -h / 2 + 150, w - 40, 56, 44, GOLD, outline=INK),
        stat("Efficiency", "efficiency", -w / 4 + 10, -h / 2 + 90, "-"),
        stat("Health", "health", w / 4 - 10, -h / 2 + 90, "-"),
        stat("Stamina", "stamina", 0, -h / 2 + 36, "-"),
        node(tag_name, at(w / 2 - 70, h / 2 - 44, 110, 52), [image(VIOLET, radius=26)], [
            label("Text", "PRO", 0, 0, 100, 48, 30, WHITE),
        ], active=False),
    ])


def write(path, data):
    write_template(RES, path, resolve(data))


# ---- level result --------------------------------------------------------------------------------

def result_group(index, lines, buttons):
    return node("Result" + str(index), at(0, -260, 900, 520), [], [
        label("Message", lines, 0, 150, 840, 180, 44, SOFT, bold=False, wrap=True),
    ] + buttons, active=False)


def nft_result():
    groups = [
        result_group(0, "Your Zembo is out of stamina.\nA potion fills it up again.", [
            button("ReplenishStaminaBtn", "REPLENISH STAMINA", at(0, -10, 640, 140), extra=[]),
        ]),
        result_group(1, "Your Zembo is out of stamina and the potion is cooling down.\nAsk the community for tips.", [
            button("JionDiscordBtn", "JOIN DISCORD", at(0, -10, 640, 140), "discord"),
        ]),
        result_group(2, "Your Zembo's health has run out.\nRenew it to keep earning.", [
            button("RestoreHealthBtn", "RESTORE HEALTH", at(0, -10, 640, 140), "danger"),
        ]),
        result_group(3, "Your free Zembo's health has run out.\nThe community knows what comes next.", [
            button("DiscordBtn2", "JOIN DISCORD", at(0, -10, 640, 140), "discord"),
        ]),
        result_group(4, "Your Zembo earned ZUQ for this level.", [
            button("WithdrawBtn", "WITHDRAW", at(-170, -10, 380, 140)),
            button("DiscordBtn", "DISCORD", at(220, -10, 380, 140), "discord"),
        ]),
        result_group(5, "A shop Zembo earns more and lasts longer.", [
            button("UpgradeBtn", "UPGRADE", at(0, -10, 640, 140), "secondary"),
        ]),
    ]
    return modal("NFT_Result", 980, 1400, "LEVEL RESULT", [
        node("BalancePill", at(0, 390, 760, 110), [image(INSET, radius=55)], [
            node("Icon", at(-320, 0, 84, 84), [image(sprite=SPR + "zuq")]),
            node("TopRewardText", at(30, 0, 620, 100), [text("-", 52, WHITE, outline=INK)]),
        ]),
        label("EarnedLabel", "EARNED", 0, 240, 600, 70, 44, SOFT),
        node("RewardRow", at(0, 120, 700, 170), [], [
            node("Icon", at(-230, 0, 130, 130), [image(sprite=SPR + "zuq")]),
            node("RewardText", at(60, 0, 460, 170), [text("-", 130, GOLD, align="MiddleLeft", outline=INK)]),
        ]),
        # What is being asked, or that an earning could not be saved.
        status_line(0, -5, 900, 70),
    ] + groups + [
        button("SkipBtn", "CONTINUE", at(0, 110, 520, 130, (0.5, 0)), "neutral", active=False),
    ], close=False, fields={
        "ReplenishStaminaBtn": ref("@ReplenishStaminaBtn", "Button"), "JionDiscordBtn": ref("@JionDiscordBtn", "Button"),
        "RestoreHealthBtn": ref("@RestoreHealthBtn", "Button"), "UpgradeBtn": ref("@UpgradeBtn", "Button"),
        "DiscordBtn": ref("@DiscordBtn", "Button"), "DiscordBtn2": ref("@DiscordBtn2", "Button"),
        "WithdrawBtn": ref("@WithdrawBtn", "Button"), "SkipBtn": ref("@SkipBtn", "Button"),
        "RewardText": ref("@RewardText", "Text"), "TopRewardText": ref("@TopRewardText", "Text"),
        "ResultTypes": [ref("@Result" + str(i)) for i in range(6)], "Status": ref("@Status", "NftStatus"),
    })


# ---- daily sign-in ---------------------------------------------------------------------------------

def day_button(i):
    x = (i % 4 - 1.5) * 215 if i < 4 else (i - 5) * 215
    y = 90 if i < 4 else -240
    w, h = (195, 270) if i < 6 else (195, 270)
    return node("Day" + str(i + 1), at(x, y, w, h), [image(INSET, radius=32, raycast=True), comp("Button", TargetGraphic=ref("./Face", "Image"))], [
        node("Face", inset(8), [image(RIM, radius=28)]),
        label("DayText", "DAY " + str(i + 1), 0, 96, 180, 50, 36, SOFT),
        node("Icon", at(0, 10, 100, 100), [image(sprite=SPR + "zuq")]),
        node("RewardText", at(0, -76, 180, 56), [text("0", 40, GOLD, outline=INK, best_fit=True)]),
        node("State", None, [], [
            # 0: just claimed through this button; 1: claimed earlier; 2: claimable now.
            node("0", inset(0), [image("#2ECC71AA", radius=32)], [node("Check", at(0, 0, 120, 120), [image(sprite=SPR + "check")])], active=False),
            node("1", inset(0), [image("#0A0820B0", radius=32)], [label("Text", "CLAIMED", 0, 0, 180, 50, 34, SOFT)], active=False),
            node("2", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [16, 16]}, [image("#FFD04A40", radius=38)], [
                # The badge takes presses too: they go to its day, which claims it.
                node("Badge", at(0, -146, 170, 54), [image(GOLD, radius=27, raycast=True)], [label("Text", "CLAIM", 0, 0, 160, 50, 34, INK, best_fit=True)]),
            ], active=False),
        ]),
    ])


def nft_signin():
    days = [day_button(i) for i in range(7)]
    return modal("NFT_SignIn", 980, 920, "DAILY SIGN-IN", [
        label("Hint", "A new reward every 24 hours.", 0, 290, 860, 60, 38, SOFT, bold=False),
        status_line(0, -410, 860, 70),
    ] + days, fields={
        "CloseBtn": ref("@CloseBtn", "Button"), "Status": ref("@Status", "NftStatus"),
        "SignInBtns": [ref("@Day" + str(i + 1), "Button") for i in range(7)],
    }, y=40)


# ---- Zembo list and details ---------------------------------------------------------------------

def list_item():
    """One row of the Zembo list: picture, token name and attributes on the left, the two buttons on the right."""
    card = node("Card", at(-150, 0, 540, 280), [comp("NFT_ZembosCard",
        Icon=ref("./Icon", "NFT_ZembosImage"), TokenText=ref("./TokenText", "Text"),
        EfficiencyText=ref("./EfficiencyRow/EfficiencyText", "Text"), HealthText=ref("./HealthRow/HealthText", "Text"),
        StaminaText=ref("./StaminaRow/StaminaText", "Text"), AdvTag=ref("./AdvTag", "Image"))], [
        node("IconBack", at(-150, 0, 230, 230), [image(RIM, radius=115)]),
        zembo_image("Icon", at(-150, 0, 220, 220)),
        label("TokenText", "#0", 110, 88, 280, 60, 46, GOLD, align="MiddleLeft", outline=INK),
        stat("Efficiency", "efficiency", 130, 20, "0~0"),
        stat("Health", "health", 130, -40, "0"),
        stat("Stamina", "stamina", 130, -100, "0"),
        node("AdvTag", at(-240, 110, 100, 48), [image(VIOLET, radius=24)], [label("Text", "PRO", 0, 0, 90, 44, 28, WHITE)], active=False),
    ])
    return node("ItemTemplate", at(0, 0, 860, 300), [image(PANEL, radius=40), comp("NFT_ZembosItem",
        Zembo=ref("./Card", "NFT_ZembosCard"), UseBtn=ref("./UseBtn", "Button"), DetailsBtn=ref("./DetailsBtn", "Button"),
        InUseMark=ref("./InUse"))], [
        card,
        button("UseBtn", "USE", at(300, 60, 220, 110), size=44, radius=36),
        # Where the Zembo in use has no USE button, it says that it is the one in use.
        node("InUse", at(300, 60, 220, 90), [image(INSET, radius=36)], [label("Text", "IN USE", 0, 0, 200, 70, 38, GREEN)], active=False),
        button("DetailsBtn", "DETAILS", at(300, -66, 220, 110), "secondary", size=40, radius=36),
    ], active=False)


def nft_zembos_list():
    return modal("NFT_ZembosList", 980, 1600, "MY ZEMBOS", [
        node("Viewport", at(0, -60, 900, 1360), [image(INSET, radius=36), comp("RectMask"),
                                                 comp("ScrollRect", Content=ref("./Content", "RectTransform"))], [
            node("Content", at(0, 0, 900, 1360, (0.5, 1), (0.5, 1)), [comp("VerticalLayoutGroup",
                Spacing=20, PaddingTop=14, PaddingBottom=14, ChildAlignment="UpperCenter", FitContent=True)], [list_item()]),
        ]),
        # While the items are not there: what is being read, or why it could not be, with RETRY.
        status_line(0, -60, 860, 120),
    ], fields={
        "CloseBtn": ref("@CloseBtn", "Button"), "AbilityListRoot": ref("@Content"), "AbilityListTemplate": ref("@ItemTemplate"),
        "Status": ref("@Status", "NftStatus"),
    })


def meter(name, icon, y, color, button_name):
    return node(name + "Row", at(0, y, 820, 110), [], [
        node("Icon", at(-370, 0, 72, 72), [image(sprite=SPR + icon)]),
        bar(name + "Bar", -40, 0, 520, 56, color),
        node(name + "Text", at(-40, 0, 500, 56), [text("0", 36, WHITE, outline=INK)]),
        button(button_name, "+", at(330, 0, 120, 100), size=64, radius=32),
    ])


def nft_zembos_details():
    return modal("NFT_ZembosDetails", 980, 1660, "ZEMBO", [
        node("PictureBack", at(0, 420, 560, 560), [image(INSET, radius=280)]),
        zembo_image("Image", at(0, 420, 520, 520)),
        node("AdvTag", at(240, 640, 140, 60), [image(VIOLET, radius=30)], [label("Text", "PRO", 0, 0, 130, 56, 34, WHITE)], active=False),
        button("LeftBtn", "<", at(-400, 420, 110, 150), "neutral", size=72, radius=36),
        button("RightBtn", ">", at(400, 420, 110, 150), "neutral", size=72, radius=36),
        label("TokenText", "#0", -150, 90, 400, 80, 60, GOLD, outline=INK),
        label("LevelText", "LV.1", 200, 90, 240, 80, 52, WHITE, outline=INK),
        node("EfficiencyRow", at(0, -10, 820, 90), [], [
            node("Icon", at(-370, 0, 72, 72), [image(sprite=SPR + "efficiency")]),
            label("Label", "EFFICIENCY", -130, 0, 360, 70, 40, SOFT, align="MiddleLeft"),
            label("EfficiencyText", "0~0", 230, 0, 300, 70, 48, WHITE, align="MiddleRight"),
        ]),
        meter("Health", "health", -120, HEALTH, "HealthBtn"),
        meter("Stamina", "stamina", -240, STAMINA, "StaminaBtn"),
        label("StaminaTimerText", "", -40, -298, 620, 44, 30, SOFT, bold=False),
        node("LevelRow", at(0, -360, 820, 110), [], [
            node("Icon", at(-370, 0, 72, 72), [image(sprite=SPR + "level")]),
            bar("LevelBar", -40, 0, 520, 56, GOLD),
            button("UpBtn", "UP", at(330, 0, 120, 100), "secondary", size=44, radius=32),
        ]),
        # The stamina now of the Zembo in use being read, or why it could not be, with RETRY.
        status_line(0, -452, 860, 70),
        button("UseBtn", "USE", at(-200, -560, 360, 140)),
        button("GainMoreBtn", "GET MORE", at(200, -560, 360, 140), "secondary", size=48),
    ], fields={
        "Status": ref("@Status", "NftStatus"),
        "CloseBtn": ref("@CloseBtn", "Button"), "Image": ref("@Image", "NFT_ZembosImage"),
        "TokenTexts": [ref("@TokenText", "Text")], "LevelTexts": [ref("@LevelText", "Text")],
        "EfficiencyTexts": [ref("@EfficiencyText", "Text")], "HealthText": [ref("@HealthText", "Text")],
        "StaminaTexts": [ref("@StaminaText", "Text")], "StaminaTimerText": ref("@StaminaTimerText", "Text"),
        "StaminaBars": [ref("@StaminaBar", "Image")], "HealthBars": [ref("@HealthBar", "Image")], "LevelBars": [ref("@LevelBar", "Image")],
        "UpBtns": [ref("@UpBtn", "Button")], "HealthBtns": [ref("@HealthBtn", "Button")], "StaminaBtns": [ref("@StaminaBtn", "Button")],
        "UseBtn": ref("@UseBtn", "Button"), "GainMoreBtn": ref("@GainMoreBtn", "Button"), "AdvTag": ref("@AdvTag", "Image"),
        "LeftBtn": ref("@LeftBtn", "Button"), "RightBtn": ref("@RightBtn", "Button"),
    }, y=0)


# ---- shop, potions, gift, buy tips ----------------------------------------------------------------

def nft_buy():
    return modal("NFT_Buy", 1000, 1200, "ZEMBO SHOP", [
        label("LastLabel", "YOURS", -250, 400, 400, 60, 40, SOFT),
        label("NextLabel", "ON OFFER", 250, 400, 400, 60, 40, GOLD),
        zembo_card("Last", at(-250, 90, 400, 560)),
        node("Arrow", at(0, 90, 70, 70), [image(sprite=SPR + "arrow")]),
        zembo_card("Next", at(250, 90, 400, 560)),
        node("PricePill", at(0, -280, 420, 100), [image(INSET, radius=50)], [
            node("PriceText", inset(0), [text("", 60, GOLD, outline=INK)]),
        ]),
        button("BuyBtn", "BUY", at(0, -440, 520, 150), size=64),
        status_line(0, -550, 900, 70),
    ], fields={
        "last": ref("@Last", "NFT_ZembosCard"), "next": ref("@Next", "NFT_ZembosCard"), "BuyBtn": ref("@BuyBtn", "Button"),
        "PriceText": ref("@PriceText", "Text"), "CloseBtn": ref("@CloseBtn", "Button"), "Status": ref("@Status", "NftStatus"),
    })


def potion_panel(name, title, icon, blurb, button_name, extra=None, fields=None, h=900, status_y=-80):
    """A potion's panel: icon, blurb, whatever `extra` adds in the middle, then the status line, the price and BUY along the bottom."""
    body = [
        # With something in the middle, icon and blurb sit just under the title, at a fixed distance from the top.
        node("Icon", at(0, 200 if not extra else h // 2 - 340, 220, 220), [image(sprite=SPR + icon)]),
        label("Blurb", blurb, 0, 30 if not extra else h // 2 - 530, 820, 140, 44, SOFT, bold=False, wrap=True),
    ] + (extra or []) + [
        status_line(0, status_y, 860, 64),
        node("PriceText", at(0, 300, 600, 70, (0.5, 0)), [text("-", 52, GOLD, outline=INK)]),
        button(button_name, "BUY", at(0, 110, 520, 150, (0.5, 0)), size=64),
    ]
    f = {button_name: ref("@" + button_name, "Button"), "CloseBtn": ref("@CloseBtn", "Button"), "PriceText": ref("@PriceText", "Text"),
         "Status": ref("@Status", "NftStatus")}
    f.update(fields or {})
    return modal(name, 920, h, title, body, fields=f)


def nft_gift():
    return modal("NFT_Gift", 920, 1200, "A GIFT FOR YOU", [
        label("Blurb", "Your wallet is ready and this Zembo is yours.\nIt earns ZUQ in every level you finish.", 0, 380, 820, 130, 40, SOFT, bold=False, wrap=True),
        zembo_card("Zembos", at(0, 20, 480, 560)),
        button("CLAIMBtn", "CLAIM", at(0, 110, 520, 150, (0.5, 0)), size=64),
    ], {"CLAIMBtn": ref("@CLAIMBtn", "Button"), "Zembos": ref("@Zembos", "NFT_ZembosCard")}, close=False)


def nft_buy_tips():
    return modal("NFT_BuyTips", 900, 760, "JOIN US", [
        node("Icon", at(0, 130, 160, 160), [image(sprite=SPR + "community")]),
        label("Blurb", "News, events and giveaways:\nmeet the other Zembo players.", 0, -40, 800, 140, 42, SOFT, bold=False, wrap=True),
        button("JoinBtn", "JOIN", at(0, 100, 520, 150, (0.5, 0)), "discord", size=64),
    ], fields={"CloseBtn": ref("@CloseBtn", "Button"), "JoinBtn": ref("@JoinBtn", "Button")})


# ---- the hub strip of the main menu ----------------------------------------------------------------

def hub_button(name, x, caption, icon, kind, active=True):
    return button(name, None, at(x, 0, 190, 190), kind, radius=44, extra=[
        node("Icon", at(0, 22, 96, 96), [image(sprite=SPR + icon)]),
        label("Text", caption, 0, -58, 184, 44, 30, WHITE, outline=KINDS[kind][1]),
    ], active=active)


def nft_main():
    """The hub strip; it lies over the whole menu but only its own controls take presses."""
    return node("NFT_Main", None, [comp("NFT_Main",
        BlanceText=ref("NFT_Main/TopBar/BalancePill/BlanceText", "Text"), HeadBtn=ref("NFT_Main/TopBar/HeadBtn", "Button"),
        HeadIcon=ref("NFT_Main/TopBar/HeadBtn/HeadIcon", "Image"), GoldText=ref("NFT_Main/TopBar/GoldPill/GoldText", "Text"),
        CoinBtn=ref("NFT_Main/TopBar/BalancePill", "Button"), CommunityBtn=ref("NFT_Main/Buttons/CommunityBtn", "Button"),
        GuideFlowBtn=ref("NFT_Main/Buttons/GuideFlowBtn", "Button"), PurchaseBtn=ref("NFT_Main/Buttons/PurchaseBtn", "Button"),
        EnergyBtn=ref("NFT_Main/Buttons/EnergyBtn", "Button"), SignInBtn=ref("NFT_Main/Buttons/SignInBtn", "Button"),
        StaminaTimerText=ref("NFT_Main/StaminaTimerText", "Text"), SpendingText=ref("NFT_Main/SpendingText", "Text"),
        BlanceCaption=ref("NFT_Main/TopBar/BalancePill/Caption", "Text"))], [
        node("TopBar", at(0, -24, 1040, 170, (0.5, 1), (0.5, 1)), [image("#1E1746E6", radius=50)], [
            node("HeadBtn", at(24, 0, 136, 136, (0, 0.5), (0, 0.5)), [image(GOLD, radius=68, raycast=True), comp("Button")], [
                node("HeadBack", inset(12), [image(RIM, radius=56)]),
                node("Default", inset(24), [image(sprite=SPR + "avatar")]),
                node("HeadIcon", inset(22), [image(radius=46, PreserveAspect=True)], active=False),
            ]),
            node("BalancePill", at(190, 0, 430, 110, (0, 0.5), (0, 0.5)), [image(INSET, radius=55, raycast=True), comp("Button")], [
                node("Icon", at(50, 0, 88, 88, (0, 0.5)), [image(sprite=SPR + "zuq")]),
                # The pill is the ZUQ's dollar value; the caption says so, since the icon alone reads as a count of tokens.
                node("Caption", at(10, 30, 250, 34), [text("ZUQ VALUE", 24, SOFT, align="MiddleRight")]),
                node("BlanceText", at(10, -14, 250, 70), [text("0", 46, WHITE, align="MiddleRight", outline=INK)]),
                node("Plus", at(-34, 0, 48, 48, (1, 0.5)), [image(GREEN, radius=24)], [label("Text", "+", 0, 2, 48, 48, 40, WHITE)]),
            ]),
            node("GoldPill", at(-24, 0, 330, 110, (1, 0.5), (1, 0.5)), [image(INSET, radius=55)], [
                node("Icon", at(50, 0, 84, 84, (0, 0.5)), [image(sprite="Sprites/Casual/coin")]),
                node("GoldText", at(30, 0, 230, 100), [text("0", 52, GOLD, align="MiddleRight", outline=INK)]),
            ]),
        ]),
        # What the spending account holds, in tokens, under the bar: a new player's USDC is not part of the pill's value.
        node("SpendingText", at(0, -206, 620, 44, (0.5, 1), (0.5, 1)), [text("", 30, WHITE, bold=False, outline=INK, best_fit=True)]),
        # The strip's bottom part lies over the game screen's upgrade cards, which the menu does not offer: a backdrop of
        # its own hides them (and takes their presses), so neither the refill line nor the buttons are drawn over a card.
        node("BottomBack", at(0, 96, 1040, 330, (0.5, 0), (0.5, 0)), [image("#1E1746", radius=50, raycast=True)]),
        node("StaminaTimerText", at(0, 330, 1000, 50, (0.5, 0), (0.5, 0)), [text("", 34, WHITE, outline=INK)]),
        node("Buttons", at(0, 120, 1040, 190, (0.5, 0), (0.5, 0)), [comp("HorizontalLayoutGroup", Spacing=20, ChildAlignment="MiddleCenter")], [
            hub_button("SignInBtn", -420, "SIGN IN", "calendar", "primary"),
            hub_button("GuideFlowBtn", -210, "GUIDE", "guide", "neutral"),
            hub_button("CommunityBtn", 0, "DISCORD", "community", "discord"),
            hub_button("PurchaseBtn", 210, "SHOP", "shop", "secondary", active=False),
            hub_button("EnergyBtn", 420, "ENERGY", "stamina", "energy", active=False),
        ]),
    ], active=False)


def main_menu_strip():
    """The hub strip inside the main menu (the node named NFT_Main of UI/MainUI), with its references
    written as paths from the menu's root; tools/casual-art/templates.py puts it into the menu."""
    return resolve(nft_main(), "NFT_Main")


def main():
    write("UI/NFT_Result", nft_result())
    write("UI/NFT_SignIn", nft_signin())
    write("UI/NFT_ZembosList", nft_zembos_list())
    write("UI/NFT_ZembosDetails", nft_zembos_details())
    write("UI/NFT_Buy", nft_buy())
    write("UI/NFT_BuyStamina", potion_panel("NFT_BuyStamina", "STAMINA", "potion_stamina",
        "A Potion Of Stamina fills your Zembo's stamina, so it earns in your next levels.", "BuyBtn"))
    write("UI/NFT_Renew", potion_panel("NFT_Renew", "RENEW HEALTH", "potion_health",
        "A Potion Of Health gives your Zembo its full health again.", "RenewBtn",
        extra=[zembo_card("Zembo", at(0, -120, 440, 520))], fields={"Zembo": ref("@Zembo", "NFT_ZembosCard")}, h=1560, status_y=-413))
    write("UI/NFT_Gift", nft_gift())
    write("UI/NFT_BuyTips", nft_buy_tips())


if __name__ == "__main__":
    main()
