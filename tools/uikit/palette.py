"""The colours of every generated screen, by name: change a colour here and rerun tools/regenerate.py.

Values are "#RRGGBB" or "#RRGGBBAA" texts, as the templates take them. Where a screen family uses
its own shade of a shared role, the name says the family (GAME_ casual game, ENTRY_ play-to-earn
entry screens, HUB_ play-to-earn hub, WALLET_ wallet screens).
"""

# ---- every screen family ------------------------------------------------------------------------
WHITE = "#FFFFFF"
GOLD = "#FFD04A"                              # titles, coins, balances
VIOLET, VIOLET_DARK = "#8B5CF6", "#5B34B8"    # video and secondary buttons
SLATE, SLATE_DARK = "#5A5F8A", "#363A60"      # back and neutral buttons
CORAL, CORAL_DARK = "#FF6B6B", "#C23E4A"      # close and warning buttons
MINT, MINT_DARK = "#3DDC84", "#1E9E5A"        # the casual game's main buttons
GREEN = "#2ECC71"                             # the play-to-earn screens' main buttons
INK = "#15163A"                               # text outlines, input fields
DIM = "#090A22E0"                             # the dimmed screen behind a modal
CYAN = "#46E3FF"                              # the line bar, stamina

# ---- casual game --------------------------------------------------------------------------------
GAME_PANEL, GAME_PANEL_DARK = "#1B1C45E6", "#0E0F2A"

# ---- play-to-earn screens -----------------------------------------------------------------------
BACK = "#1E1746"                              # full-screen panel background
PANEL = "#2A2160"                             # panel body of the hub and wallet screens
DISCORD, DISCORD_DARK = "#5865F2", "#3A45B8"
STAMINA = CYAN
HEALTH = "#FF5C8A"
INSET = "#15102F"                             # hub: sunken boxes inside a panel
ROW = "#352A73"                               # wallet: list rows

ENTRY_BACKDROP = "#2A1F4D"
ENTRY_PANEL, ENTRY_RIM = "#262866", "#31348A"
ENTRY_SOFT = "#C9C6FF"                        # body text

HUB_RIM = "#3A2F7E"
HUB_DIM = "#07051ACC"
HUB_INK = "#130E33"
HUB_SOFT = "#CFC8FF"
HUB_GREEN_DARK = "#1E8E4E"
HUB_CORAL_DARK = "#B83A46"

WALLET_RIM = "#3A2F7D"
WALLET_SOFT = "#C9BFF2"
