#!/usr/bin/env python3
"""Reruns every asset generator under tools/, in order, writing the generated art, sounds, templates,
levels and effects under src/Zembo.Game/Assets/Resources. The output is byte-for-byte
the same on every run, so after a change to a script the diff shows exactly what the change did.

    python3 tools/regenerate.py            # rerun everything
    python3 tools/regenerate.py --check    # and fail if the assets then differ from the last commit
"""
import os
import subprocess
import sys

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ASSETS = "src/Zembo.Game/Assets"

# Sprites and sounds first, then the templates that name them. The main menu (casual-art) takes
# the play-to-earn hub strip from nft-hub's script by importing it, not from its output.
GENERATORS = [
    "app-assets/generate.py",   # splash, loading ring and no-network pictures, sound clips
    "casual-art/sprites.py",    # Sprites/Casual
    "nft-hub/sprites.py",       # Sprites/NftHub
    "nft-entry/sprites.py",     # Sprites/Nft
    "nft-wallet/sprites.py",    # ICON/*, Sprites/NftWallet
    "casual-art/templates.py",  # UI/GameUI, UI/MainUI, Prefabs/Level_1..8, Prefabs/AddNum, Effect/ps_qp
    "nft-hub/templates.py",     # the hub panels UI/NFT_Result, NFT_SignIn, NFT_Zembos*, NFT_Buy*, ...
    "nft-entry/templates.py",   # the entry panels UI/NFT_OpenScreen, NFT_Wallet*, ...
    "nft-wallet/templates.py",  # the wallet panels UI/NFT_Blance, NFT_Trade, ...
]


def run(script):
    # A fixed hash seed keeps any set or dict-of-set order the same from run to run.
    env = dict(os.environ, PYTHONHASHSEED="0")
    done = subprocess.run([sys.executable, os.path.join("tools", script)], cwd=REPO, env=env,
                          stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if done.returncode != 0:
        sys.stderr.write(done.stdout)
        sys.exit(f"tools/{script} failed (exit code {done.returncode})")
    print("ran tools/" + script)


def changed_assets():
    status = subprocess.run(["git", "status", "--porcelain", "--untracked-files=all", "--", ASSETS],
                            cwd=REPO, stdout=subprocess.PIPE, text=True)
    if status.returncode != 0:
        sys.exit("--check compares with the last commit and needs a git checkout")
    return status.stdout.splitlines()


def main(args):
    for script in GENERATORS:
        run(script)
    if "--check" in args:
        changed = changed_assets()
        if changed:
            print("the generators' output differs from the commit (rerun python3 tools/regenerate.py and commit):")
            print("\n".join(changed))
            sys.exit(1)
        print("generated assets match the commit")


if __name__ == "__main__":
    main(sys.argv[1:])
