"""Finds the game to run: the one named by CHROMA_LANE_GAME, else the newest build in the tree (release first)."""
import glob
import os
import sys

CANDIDATES = [
    "build/release/publish/ChromaLane",
    "build/release/chroma-lane-*/ChromaLane",
    "src/Desktop/bin/Release/net10.0/ChromaLane",
    "src/Desktop/bin/Debug/net10.0/ChromaLane",
]


def find_game(root="."):
    named = os.environ.get("CHROMA_LANE_GAME")
    if named:
        if not os.access(named, os.X_OK):
            sys.exit(f"CHROMA_LANE_GAME={named} is not a program")
        return named
    found = [p for pattern in CANDIDATES for p in glob.glob(os.path.join(root, pattern)) if os.access(p, os.X_OK)]
    if not found:
        sys.exit("no build of the game found (looked for " + ", ".join(CANDIDATES) + "); build it, or set CHROMA_LANE_GAME")
    # The newest build is the one just made, whichever kind it is.
    return max(found, key=os.path.getmtime)
