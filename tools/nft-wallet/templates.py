#!/usr/bin/env python3
"""Writes the wallet screens' panel templates (balance, receive, settings, transfer, transfer
confirmation, trade, send-out, user, avatar choice, e-mail binding, e-mail tips) into
src/Zembo.Game/Assets/Resources/UI. Layout lives here as code; edit and rerun rather than hand-editing
the JSON. Fields are referenced by object name: every referenced name is unique in its template. The
small panels are modals of the shared kit (uikit/modal.py).

Run from the repository root:  python3 tools/nft-wallet/templates.py
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.palette import BACK, GOLD, GREEN, INK, PANEL, ROW, SOFT  # noqa: E402
from uikit.modal import armed, button, close_button, modal, status_line  # noqa: E402
from uikit.templates import at, image, label, node, ref, resolve, text, write_template, zembo_image  # noqa: E402

RES = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Zembo.Game", "Assets", "Resources")

# What an amount field says when it refuses what was typed.
AMOUNT_MESSAGE = "#FF9C9C"

def input_field(name, placeholder, x, y, w, h, content="Standard", limit=0, size=42):
    fields = {"TextComponent": {"ref": name + "/Text", "component": "Text"},
              "Placeholder": {"ref": name + "/Placeholder", "component": "Text"}, "ContentType": content}
    if limit:
        fields["CharacterLimit"] = limit
    inner = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-48, 0]}
    return node(name, at(x, y, w, h), [image("#F4F1FF", radius=24, raycast=True), {"type": "InputField", "fields": fields}], [
        node("Placeholder", inner, [text(placeholder, 40, "#8C86B0", bold=False, align="MiddleLeft")]),
        node("Text", inner, [text("", size, INK, bold=False, align="MiddleLeft")]),
    ])


def list_view(name, root, x, y, w, h, horizontal=False):
    """A masked scroll viewport whose content object `root` lays out its rows."""
    if horizontal:
        content_rect = {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "pos": [0, 0], "size": [w, 0]}
        layout = {"type": "HorizontalLayoutGroup", "fields": {"Spacing": 24, "PaddingLeft": 16, "PaddingRight": 16,
                                                                "ChildAlignment": "MiddleLeft", "FitContent": True}}
        scroll = {"Content": ref("./" + root, "RectTransform"), "Vertical": False, "Horizontal": True}
    else:
        content_rect = {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "pos": [0, 0], "size": [0, h]}
        layout = {"type": "VerticalLayoutGroup", "fields": {"Spacing": 16, "PaddingTop": 16, "PaddingBottom": 16,
                                                              "PaddingLeft": 16, "PaddingRight": 16, "StretchChildren": True,
                                                              "ChildAlignment": "UpperCenter", "FitContent": True}}
        scroll = {"Content": ref("./" + root, "RectTransform"), "Vertical": True}
    return node(name, at(x, y, w, h), [image("#00000000", raycast=True), {"type": "RectMask", "fields": {}},
                                       {"type": "ScrollRect", "fields": scroll}],
                [node(root, content_rect, [layout])])


def write(path, tree):
    write_template(RES, path, resolve(tree))


# ---- balance panel ------------------------------------------------------------------------------

def asset_row(name):
    """One asset row (inactive template outside the list root): icon, code, amount and dollar value."""
    return node(name, at(0, 0, 920, 140), [image(ROW, radius=30), {"type": "NFT_AssetItem", "fields": {
        "Icon": ref(name + "/Icon", "Image"), "NameText": ref(name + "/NameText", "Text"),
        "FreeText": ref(name + "/FreeText", "Text"), "toUsdText": ref(name + "/toUsdText", "Text")}}], [
        node("Icon", at(80, 0, 96, 96, (0, 0.5)), [image()]),
        node("NameText", at(150, 0, 300, 80, (0, 0.5), (0, 0.5)), [text("ZUQ", 46, "#FFFFFF", align="MiddleLeft")]),
        node("FreeText", at(-40, 24, 420, 60, (1, 0.5), (1, 0.5)), [text("0", 44, GOLD, align="MiddleRight", best_fit=True)]),
        node("toUsdText", at(-40, -30, 420, 50, (1, 0.5), (1, 0.5)), [text("≈$0", 34, SOFT, bold=False, align="MiddleRight", best_fit=True)]),
    ], active=False)


def tab_bar(left_is_button, button_name):
    """The two tabs at the top of a view: the current one as a lit label, the other as a button."""
    lit = node("Current", at(-230 if not left_is_button else 230, 0, 420, 110), [image(GREEN, radius=55)],
               [label("Label", "Spending" if not left_is_button else "Wallet", 0, 0, 400, 90, 48)])
    other = button(button_name, "Wallet" if not left_is_button else "Spending", at(230 if not left_is_button else -230, 0, 420, 110), "neutral", size=46, radius=55)
    return node("Tabs", at(0, 720, 940, 130), [image("#2A2160", radius=65)], [lit, other])


def spending_view():
    zembos = node("ZembosSection", at(0, -600, 1000, 420), [image(PANEL, radius=40)], [
        label("Title", "My Zembos", -160, 165, 600, 70, 44, GOLD, align="MiddleLeft"),
        list_view("ZembosView", "ZembosRoot", 0, -40, 960, 300, horizontal=True),
    ])
    # The list templates sit under an inactive holder, outside the roots that every Show clears.
    return node("Centralization", None, [], [
        tab_bar(False, "WalletBtn"),
        label("Title", "Spending account", -200, 560, 600, 80, 50, "#FFFFFF", align="MiddleLeft"),
        button("SpendingHelpBtn", "?", at(440, 560, 90, 90), "secondary", size=52, radius=45),
        button("HistoryBtn", "History", at(250, 560, 230, 90), "neutral", size=36),
        node("AssetsPanel", at(0, 180, 1000, 620), [image(PANEL, radius=40)], [
            list_view("AssetsView", "AssetsListRoot", 0, 0, 980, 600),
            # While the rows are not there: what is being read, or why it could not be, with RETRY.
            status_line(0, 0, 900, 120, name="AssetsStatus"),
        ]),
        button("SpendingTransferBtn", "Transfer", at(-330, -230, 300, 130)),
        button("ExchangeBNBBtn", "Exchange", at(0, -230, 300, 130)),
        button("HelpBtn", "Community", at(330, -230, 300, 130), "secondary"),
        zembos,
    ])


def wallet_view():
    card = node("Card", at(0, 400, 1000, 440), [image(PANEL, radius=40)], [
        label("TotalLabel", "Total value (USD)", 0, 160, 800, 60, 40, SOFT, bold=False),
        node("Dollar", at(0, 70, 900, 110), [], [
            node("BlanceText", at(0, 0, 860, 110), [text("-", 96, GOLD, best_fit=True)]),
        ]),
        button("WalletHelpBtn", "?", at(440, 160, 90, 90), "secondary", size=52, radius=45),
        node("AdressText", at(-120, -50, 560, 70), [text("", 42, "#FFFFFF", bold=False)]),
        button("CopyAdressBtn", "Copy", at(300, -50, 200, 90), "neutral", size=40),
        button("CopySecretBtn", "Copy private key", at(0, -160, 520, 100), "danger", size=40),
    ])
    return node("Distributed", None, [], [
        tab_bar(True, "SpendingBtn"),
        card,
        button("ReceiveBtn", "Receive", at(-330, 60, 300, 130)),
        button("TransferBtn", "Transfer", at(0, 60, 300, 130)),
        button("TradeBtn", "Trade", at(330, 60, 300, 130), "secondary"),
        label("AssetsTitle", "Wallet assets", -180, -80, 600, 70, 44, GOLD, align="MiddleLeft"),
        button("SendBtn", "Send out", at(330, -80, 300, 90), "secondary", size=40),
        node("WalletPanel", at(0, -500, 1000, 700), [image(PANEL, radius=40)], [
            list_view("WalletView", "WalletListRoot", 0, 0, 980, 680),
            status_line(0, 0, 900, 120, name="WalletStatus"),
        ]),
    ], active=False)


def zembo_item():
    return node("ZembosTemplate", at(0, 0, 220, 260), [image(ROW, radius=28, raycast=True), {"type": "NFT_ZembosPreviewItem", "fields": {
        "Icon": ref("ZembosTemplate/Icon", "NFT_ZembosImage"), "NameText": ref("ZembosTemplate/NameText", "Text"),
        "CountText": ref("ZembosTemplate/CountText", "Text")}}], [
        zembo_image("Icon", at(0, 30, 180, 180), "ZembosTemplate/Icon"),
        node("NameText", at(0, -95, 210, 50), [text("", 32, "#FFFFFF", best_fit=True)]),
        node("CountText", at(70, 100, 80, 40), [text("", 28, GOLD)]),
    ], active=False)


def balance():
    fields = {k: ref(k, "Button") for k in ["CloseBtn", "SettingBtn", "WalletBtn", "SpendingHelpBtn", "SpendingTransferBtn",
                                          "ExchangeBNBBtn", "HelpBtn", "SpendingBtn", "CopyAdressBtn", "CopySecretBtn",
                                          "ReceiveBtn", "TransferBtn", "TradeBtn", "WalletHelpBtn", "HistoryBtn", "SendBtn"]}
    fields.update({"Centralization": ref("Centralization"), "Distributed": ref("Distributed"),
                   "AssetsListRoot": ref("AssetsListRoot", "RectTransform"), "AssetsListTemplate": ref("AssetsListTemplate"),
                   "ZembosRoot": ref("ZembosRoot", "RectTransform"), "ZembosTemplate": ref("ZembosTemplate"),
                   "WalletListRoot": ref("WalletListRoot", "RectTransform"), "WalletListTemplate": ref("WalletListTemplate"),
                   "BlanceText": ref("BlanceText", "Text"), "AdressText": ref("AdressText", "Text"),
                   "AssetsStatus": ref("AssetsStatus", "NftStatus"), "WalletStatus": ref("WalletStatus", "NftStatus")})
    # A full-screen panel, but one that opens under the pointer like a modal: its buttons arm too.
    return armed(node("NFT_Blance", None, [{"type": "NFT_Blance", "fields": fields}], [
        node("Backdrop", None, [image(BACK, raycast=True)]),
        node("Header", at(0, -80, 1080, 160, (0.5, 1)), [], [
            close_button(at(-470, 0, 96, 96)),
            label("Title", "Balance", 0, 0, 600, 100, 64, "#FFFFFF"),
            button("SettingBtn", "Settings", at(390, 0, 240, 100), "neutral", size=40),
        ]),
        spending_view(),
        wallet_view(),
        node("Templates", None, [], [asset_row("AssetsListTemplate"), asset_row("WalletListTemplate"), zembo_item()], active=False),
    ]))


# ---- small wallet panels --------------------------------------------------------------------------

def receive():
    return modal("NFT_Receive", 920, 1100, "Receive", [
        node("ReceivePic", at(0, 120, 420, 420), [image(sprite="Sprites/NftWallet/receive")]),
        label("Hint", "Send only USDC or ZUQ to this address.", 0, -150, 820, 60, 36, SOFT, bold=False),
        node("AddressBox", at(0, -270, 840, 140), [image(ROW, radius=28)], [
            node("AddressText", at(0, 0, 800, 120), [text("", 36, "#FFFFFF", bold=False, wrap=True)]),
        ]),
        button("CopyAddressBtn", "Copy address", at(0, -440, 500, 120)),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "CopyAddressBtn": ref("CopyAddressBtn", "Button"),
        "ReceivePic": ref("ReceivePic", "Image"), "AddressText": ref("AddressText", "Text")})


def setting():
    return modal("NFT_Setting", 900, 700, "Wallet settings", [
        button("BackupBtn", "Back up the words", at(0, 60, 680, 140)),
        button("ExportBtn", "Export private key", at(0, -140, 680, 140), "secondary"),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "BackupBtn": ref("BackupBtn", "Button"), "ExportBtn": ref("ExportBtn", "Button")})


def transfer():
    dropdown = node("AssetDropDown", at(40, 300, 460, 110), [image("#F4F1FF", radius=24, raycast=True), {"type": "Dropdown", "fields": {
        "CaptionText": ref("AssetDropDown/Caption", "Text"), "Options": [{"Text": "USDC"}]}}], [
        node("Icon", at(60, 0, 70, 70, (0, 0.5)), [image(sprite="ICON/USDC")]),
        node("Caption", at(40, 0, 300, 90), [text("USDC", 44, INK)]),
    ])
    return modal("NFT_Transfer", 960, 1200, "Transfer", [
        label("FromTo", "Spending  >  Wallet", -60, 400, 600, 60, 40, SOFT, bold=False),
        button("DirBtn", "<>", at(330, 400, 120, 80), "neutral", size=40),
        label("AssetLabel", "Asset", -330, 300, 180, 60, 40, SOFT, bold=False),
        dropdown,
        label("AmountLabel", "Amount", -330, 150, 220, 60, 40, SOFT, bold=False),
        # Standard content: the panel reads "." or "," as the decimal mark and says why it refuses anything else.
        input_field("AmountInput", "0.00", -80, 40, 620, 120, "Standard", 18),
        button("AllAmountBnt", "ALL", at(330, 40, 180, 110), "secondary"),
        label("AmountMessage", "", 0, -62, 860, 80, 30, AMOUNT_MESSAGE, bold=False, wrap=True, best_fit=True),
        label("AvailableLabel", "Available (USDC):", -140, -135, 520, 60, 38, SOFT, bold=False, align="MiddleRight"),
        node("AvailableText", at(290, -135, 300, 60), [text("-", 42, GOLD, align="MiddleLeft", best_fit=True)]),
        label("Note", "A network fee is charged by the server.", 0, -215, 840, 56, 34, SOFT, bold=False),
        status_line(0, -295, 860, 80),
        button("TranferBtn", "Transfer", at(0, -420, 560, 140)),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "AssetDropDown": ref("AssetDropDown", "Dropdown"),
        "AllAmountBnt": ref("AllAmountBnt", "Button"), "AmountInput": ref("AmountInput", "InputField"),
        "TranferBtn": ref("TranferBtn", "Button"), "AvailableText": ref("AvailableText", "Text"), "DirBtn": ref("DirBtn", "Button"),
        "AmountMessage": ref("AmountMessage", "Text"), "Status": ref("Status", "NftStatus")})


def transfer_confirm():
    return modal("NFT_TransferConfirm", 900, 900, "Confirm transfer", [
        label("AmountLabel", "You send", -240, 220, 300, 60, 40, SOFT, bold=False),
        node("TransferText", at(150, 220, 500, 70), [text("", 46, GOLD, best_fit=True)]),
        label("FeeLabel", "Fee (taken from it)", -240, 110, 300, 60, 34, SOFT, bold=False),
        node("FeeText", at(150, 110, 500, 70), [text("", 46, "#FFFFFF", best_fit=True)]),
        label("ReceiveLabel", "Wallet receives", -240, 0, 300, 60, 40, SOFT, bold=False),
        node("ReceiveText", at(150, 0, 500, 70), [text("", 46, GOLD, best_fit=True)]),
        status_line(0, -125, 820, 100),
        button("CancelBtn", "Cancel", at(-200, -270, 340, 130), "neutral"),
        button("ConfirmBtn", "Confirm", at(200, -270, 340, 130)),
    ], {"FeeText": ref("FeeText", "Text"), "TransferText": ref("TransferText", "Text"), "ReceiveText": ref("ReceiveText", "Text"),
        "CancelBtn": ref("CancelBtn", "Button"), "ConfirmBtn": ref("ConfirmBtn", "Button"), "Status": ref("Status", "NftStatus")}, close=False)


def send_out():
    """Sending USDC or a Zembo from the wallet: the form, then the review (what leaves, the fee, what arrives) in its place,
    with one status line under both for what the server is asked (the wallet, the review, the send-out itself)."""
    what = node("WhatDropDown", at(80, 400, 560, 110), [image("#F4F1FF", radius=24, raycast=True), {"type": "Dropdown", "fields": {
        "CaptionText": ref("WhatDropDown/Caption", "Text"), "Options": [{"Text": "USDC"}]}}], [
        node("Caption", at(0, 0, 520, 90), [text("USDC", 42, INK, best_fit=True)]),
    ])
    form = node("FormView", None, [], [
        label("WhatLabel", "Send", -340, 400, 200, 60, 40, SOFT, bold=False),
        what,
        label("ToLabel", "To (address)", -270, 300, 340, 60, 40, SOFT, bold=False, align="MiddleLeft"),
        # A whole address (42 characters) fits the field at this size.
        input_field("ToInput", "0x...", 0, 210, 860, 120, "Standard", 42, size=32),
        node("AmountRow", None, [], [
            label("AmountLabel", "Amount (USDC)", -260, 105, 360, 60, 40, SOFT, bold=False, align="MiddleLeft"),
            # Standard content: the panel reads "." or "," as the decimal mark and says why it refuses anything else.
            input_field("AmountInput", "0.00", 0, 15, 860, 120, "Standard", 18),
            label("AmountMessage", "", 0, -75, 860, 70, 30, AMOUNT_MESSAGE, bold=False, wrap=True, best_fit=True),
            label("AvailableLabel", "In the wallet:", -140, -145, 420, 60, 36, SOFT, bold=False, align="MiddleRight"),
            node("AvailableText", at(256, -145, 340, 60), [text("-", 40, GOLD, align="MiddleLeft", best_fit=True)]),
        ]),
        label("Note", "The game pays the gas; its fee comes from your spending account.", 0, -225, 860, 60, 32, SOFT, bold=False),
        button("ReviewBtn", "Review", at(0, -480, 560, 140)),
    ])
    rows = []
    for i, (name, caption) in enumerate([("ToText", "To"), ("SendText", "You send"), ("FeeText", "Fee"), ("ReceiveText", "They receive")]):
        y = 360 - i * 130
        rows.append(label(name[:-4] + "Label", caption, -300, y, 260, 60, 38, SOFT, bold=False, align="MiddleLeft"))
        rows.append(node(name, at(120, y, 600, 120), [text("", 38, GOLD if name != "FeeText" else "#FFFFFF", align="MiddleLeft", best_fit=True, wrap=True)]))
    review = node("ReviewView", None, [], rows + [
        label("Check", "Check the address: what is sent to it cannot be called back.", 0, -175, 860, 80, 32, SOFT, bold=False, wrap=True),
        # Where the review's opener was: the Confirm under a double-click's second click has not armed yet.
        button("BackBtn", "Back", at(-200, -480, 340, 130), "neutral"),
        button("ConfirmBtn", "Confirm", at(200, -480, 340, 130)),
    ], active=False)
    names = ["FormView", "ReviewView", "AmountRow"]
    fields = {"CloseBtn": ref("CloseBtn", "Button"), "WhatDropDown": ref("WhatDropDown", "Dropdown"), "ToInput": ref("ToInput", "InputField"),
              "AmountInput": ref("AmountInput", "InputField"), "AvailableText": ref("AvailableText", "Text"), "ReviewBtn": ref("ReviewBtn", "Button"),
              "ToText": ref("ToText", "Text"), "SendText": ref("SendText", "Text"), "FeeText": ref("FeeText", "Text"),
              "ReceiveText": ref("ReceiveText", "Text"), "BackBtn": ref("BackBtn", "Button"), "ConfirmBtn": ref("ConfirmBtn", "Button"),
              "AmountMessage": ref("AmountMessage", "Text"), "Status": ref("Status", "NftStatus")}
    fields.update({n: ref(n) for n in names})
    return modal("NFT_SendOut", 960, 1240, "Send out", [form, review, status_line(0, -320, 860, 110)], fields)


def trade():
    return modal("NFT_Trade", 960, 1220, "Trade", [
        node("FromBox", at(0, 250, 860, 300), [image(ROW, radius=32)], [
            node("FromIcon", at(-350, 70, 90, 90), [image(sprite="ICON/ZUQ")]),
            label("FromName", "ZUQ", -200, 70, 180, 70, 46),
            node("FormBlanceText", at(200, 70, 400, 60), [text("Balance:-", 38, SOFT, bold=False, align="MiddleRight", best_fit=True)]),
            input_field("FormInput", "0", -80, -60, 560, 110, "Standard", 24),
            button("MaxBtn", "MAX", at(300, -60, 180, 100), "secondary"),
        ]),
        # The shop's arrow turned to point from what is given down to what comes back.
        node("Arrow", dict(at(0, 55, 70, 70), rotation=-90), [image(sprite="Sprites/NftHub/arrow")]),
        node("ToBox", at(0, -120, 860, 200), [image(ROW, radius=32)], [
            node("ToIcon", at(-350, 0, 90, 90), [image(sprite="ICON/USDC")]),
            label("ToName", "USDC", -190, 0, 200, 70, 46),
            node("BNBText", at(170, 0, 460, 80), [text("0.00", 52, GOLD, align="MiddleRight", best_fit=True)]),
        ]),
        label("AmountMessage", "", 0, -255, 860, 56, 32, AMOUNT_MESSAGE, bold=False, wrap=True, best_fit=True),
        node("RateText", at(0, -315, 840, 56), [text("Exchange Rate Loading...", 38, SOFT, bold=False)]),
        status_line(0, -387, 860, 76),
        button("TradeBtn", "Trade", at(0, -495, 560, 140)),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "TradeBtn": ref("TradeBtn", "Button"), "FormInput": ref("FormInput", "InputField"),
        "MaxBtn": ref("MaxBtn", "Button"), "FormBlanceText": ref("FormBlanceText", "Text"), "BNBText": ref("BNBText", "Text"),
        "RateText": ref("RateText", "Text"), "AmountMessage": ref("AmountMessage", "Text"), "Status": ref("Status", "NftStatus")})


# ---- user and e-mail panels ----------------------------------------------------------------------

def user():
    head = node("HeadIconBtn", at(0, 380, 300, 300), [image("#4B3C8C", radius=150, raycast=True), {"type": "Button", "fields": {}}], [
        node("Default", at(0, 0, 280, 280), [image(sprite="ICON/touxiang")]),
        node("HeadIcon", at(0, 0, 280, 280), [image(radius=140)]),
        label("Edit", "Change", 0, -170, 260, 50, 34, SOFT, bold=False),
    ])
    return modal("NFT_User", 960, 1300, "My account", [
        head,
        node("NameBox", at(0, 110, 860, 130), [image(ROW, radius=30)], [
            label("NameLabel", "Name", -330, 0, 160, 60, 38, SOFT, bold=False),
            node("UserNameBtn", at(40, 0, 440, 110), [image("#00000000", raycast=True), {"type": "Button", "fields": {}}], [
                node("UserNameText", at(0, 0, 440, 100), [text("", 46, "#FFFFFF", best_fit=True)]),
            ]),
            button("ChangeNameBtn", "Edit", at(330, 0, 160, 90), "neutral", size=38),
        ]),
        node("EmailBox", at(0, -50, 860, 130), [image("#F4F1FF", radius=30)], [
            label("EmailLabel", "E-mail", -330, 0, 160, 60, 38, "#5A5F8A", bold=False),
            node("EmailBtn", at(80, 0, 620, 110), [image("#00000000", raycast=True), {"type": "Button", "fields": {}}], [
                node("EmailText", at(0, 0, 600, 100), [text("", 36, "#000000", bold=False, wrap=True, best_fit=True)]),
            ]),
        ]),
        # The avatar being read, or why it could not be, with RETRY.
        status_line(0, -250, 860, 100),
        button("LogoutBtn", "Log out", at(0, -480, 520, 130), "danger"),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "UserNameText": ref("UserNameText", "Text"), "EmailBtn": ref("EmailBtn", "Button"),
        "Status": ref("@Status", "NftStatus"),
        "UserNameBtn": ref("UserNameBtn", "Button"), "LogoutBtn": ref("LogoutBtn", "Button"), "EmailText": ref("EmailText", "Text"),
        "HeadIcon": ref("HeadIcon", "Image"), "ChangeNameBtn": ref("ChangeNameBtn", "Button"), "HeadIconBtn": ref("HeadIconBtn", "Button")})


def profile():
    grid = node("ButtonsRoot", at(0, 40, 840, 760), [{"type": "GridLayoutGroup", "fields": {
        "CellSize": [180, 180], "CellSpacing": [40, 40], "Columns": 4, "ChildAlignment": "UpperCenter"}}])
    template = node("ButtonTemplate", at(0, 0, 180, 180), [image(ROW, radius=90, raycast=True), {"type": "Button", "fields": {}}], [
        node("Image", at(0, 0, 170, 170), [image("#4B3C8C", radius=85)], [
            node("Icon", at(0, 0, 160, 160), [image(sprite="ICON/touxiang")]),
        ]),
    ])
    return modal("NFT_Profile", 960, 1260, "Choose an avatar", [
        grid,
        # While the avatars are not there: what is being read, or why it could not be, with RETRY.
        status_line(0, 40, 860, 120),
        node("Templates", None, [], [template], active=False),
        button("CONFIRMBtn", "CONFIRM", at(0, -480, 520, 130)),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "ButtonsRoot": ref("ButtonsRoot", "RectTransform"),
        "ButtonTemplate": ref("ButtonTemplate", "Button"), "CONFIRMBtn": ref("CONFIRMBtn", "Button"),
        "Status": ref("@Status", "NftStatus")})


def bind_email():
    return modal("NFT_BindEmail", 960, 1000, "Bind e-mail", [
        input_field("EmailInput", "E-mail address", 0, 200, 820, 120, "EmailAddress", 120),
        input_field("CodeInput", "Verification code", -140, 40, 540, 120, "Alphanumeric", 12),
        button("SendCodeBtn", "Send code", at(280, 40, 260, 120), "secondary", size=40),
        node("TimingText", at(280, 40, 260, 120), [text("", 52, GOLD)], active=False),
        label("Hint", "We send a code to this address.", 0, -100, 820, 60, 34, SOFT, bold=False),
        button("BindBtn", "Bind", at(0, -320, 520, 140)),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "EmailInput": ref("EmailInput", "InputField"), "CodeInput": ref("CodeInput", "InputField"),
        "BindBtn": ref("BindBtn", "Button"), "SendCodeBtn": ref("SendCodeBtn", "Button"), "TimingText": ref("TimingText", "Text"),
        "TitelText": ref("TitelText", "Text")}, title_name="TitelText")


def email_tips():
    return modal("NFT_EmailTips", 900, 760, "TIPS", [
        node("TitelText", at(0, 40, 780, 320), [text("", 40, "#FFFFFF", bold=False, wrap=True)]),
        button("LoginBtn", "Bind e-mail", at(0, -250, 520, 130)),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "LoginBtn": ref("LoginBtn", "Button"), "TitelText": ref("TitelText", "Text")})


def history():
    """What moved in the player's account, newest first, a page at a time (MORE below the list fetches the next)."""
    row = node("RowTemplate", at(0, 0, 920, 170), [image(ROW, radius=28)], [
        node("Title", at(-170, 40, 520, 60), [text("", 40, "#FFFFFF", align="MiddleLeft", best_fit=True)]),
        node("Time", at(260, 40, 340, 60), [text("", 30, SOFT, bold=False, align="MiddleRight")]),
        node("Detail", at(0, -35, 860, 80), [text("", 30, SOFT, bold=False, align="MiddleLeft", wrap=True)]),
    ])
    return modal("NFT_History", 1000, 1560, "History", [
        list_view("HistoryView", "HistoryListRoot", 0, 80, 980, 1080),
        label("EmptyText", "", 0, 300, 860, 200, 40, SOFT, bold=False, wrap=True),
        # Below the rows: the page being read, or why it could not be, with RETRY.
        status_line(0, -530, 900, 100),
        button("MoreBtn", "MORE", at(0, -660, 360, 120), "secondary"),
        node("Templates", None, [], [row], active=False),
    ], {"CloseBtn": ref("CloseBtn", "Button"), "ListRoot": ref("HistoryListRoot", "RectTransform"),
        "RowTemplate": ref("RowTemplate"), "EmptyText": ref("EmptyText", "Text"), "MoreBtn": ref("MoreBtn", "Button"),
        "Status": ref("@Status", "NftStatus")})


if __name__ == "__main__":
    write("UI/NFT_Blance", balance())
    write("UI/NFT_Receive", receive())
    write("UI/NFT_Setting", setting())
    write("UI/NFT_Transfer", transfer())
    write("UI/NFT_TransferConfirm", transfer_confirm())
    write("UI/NFT_Trade", trade())
    write("UI/NFT_SendOut", send_out())
    write("UI/NFT_User", user())
    write("UI/NFT_Profile", profile())
    write("UI/NFT_BindEmail", bind_email())
    write("UI/NFT_EmailTips", email_tips())
    write("UI/NFT_History", history())
