"""Loads another generator's script as a module, for the one place where a template holds a piece
drawn by a second generator (the hub strip inside the main menu)."""
import importlib.util
import os

TOOLS = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def load(script):
    """The module of tools/`script` (such as "nft-hub/templates.py"); its main block does not run."""
    name = "generator_" + script.removesuffix(".py").replace("/", "_").replace("-", "_")
    found = importlib.util.spec_from_file_location(name, os.path.join(TOOLS, script))
    module = importlib.util.module_from_spec(found)
    found.loader.exec_module(module)
    return module
