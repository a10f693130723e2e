"""Helpers shared by the art and template generators under tools/ (standard library only)."""
