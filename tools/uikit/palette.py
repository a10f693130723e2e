"""The colours of every generated screen, by name: change a colour here and rerun tools/regenerate.py.

Values are "#RRGGBB" or "#RRGGBBAA" texts, as the templates take them. Where a screen family uses
its own shade of a shared role, the name says the family (GAME_ casual game, ENTRY_ the play-to-earn
entry's splash); the play-to-earn modals share one look (uikit/modal.py).
"""

# ---- every screen family ------------------------------------------------------------------------
WHITE = "#FFFFFF"
GOLD = "#FFD04A"                              # titles, coins, balances
VIOLET, VIOLET_DARK = "#8B5CF6", "#5B34B8"    # video and secondary buttons
SLATE, SLATE_DARK = "#5A5F8A", "#363A60"      # back and neutral buttons
CORAL, CORAL_DARK = "#FF6B6B", "#C23E4A"      # close and warning buttons
MINT, MINT_DARK = "#3DDC84", "#1E9E5A"        # the casual game's main buttons
GREEN, GREEN_DARK = "#2ECC71", "#1E8E4E"      # the play-to-earn screens' main buttons
INK = "#15163A"                               # text outlines, input fields
DIM = "#090A22E0"                             # the dimmed screen behind a modal
CYAN = "#46E3FF"                              # the line bar, stamina
SOFT = "#C9C6FF"                              # body text on a panel

# ---- casual game --------------------------------------------------------------------------------
GAME_PANEL, GAME_PANEL_DARK = "#1B1C45E6", "#0E0F2A"

# ---- play-to-earn screens -----------------------------------------------------------------------
BACK = "#1E1746"                              # full-screen panel background
PANEL = "#2A2160"                             # the body of every play-to-earn modal
RIM = "#3A2F7E"                               # the rim around it
DISCORD, DISCORD_DARK = "#5865F2", "#3A45B8"
TELEGRAM, TELEGRAM_DARK = "#2AABEE", "#1B7BB0"
TWITTER, TWITTER_DARK = "#1DA1F2", "#1579B8"
AMBER, AMBER_DARK = "#F5A623", "#B8740E"      # the hub's energy button
STAMINA = CYAN
HEALTH = "#FF5C8A"
INSET = "#15102F"                             # sunken boxes inside a panel
ROW = "#352A73"                               # list rows

ENTRY_BACKDROP = "#2A1F4D"                    # the splash of the entry check
