#!/usr/bin/env python3
"""Kills unattended headless play with SIGKILL at random moments and checks that nothing was lost.

Run from the repository root after a build: python3 tools/kill_soak.py [RUNS]
The game run is the newest build in the tree (a release first), or the one CHROMA_LANE_GAME names.
After every kill the stored level index must not have gone down, prefs.json must read as JSON, every event
file line must be whole JSON, and no temporary file may be left behind. Exits 1 on the first loss.
"""
import glob
import json
import os
import random
import signal
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from gamebuild import find_game  # noqa: E402

RUNS = int(sys.argv[1]) if len(sys.argv) > 1 else 40
GAME = find_game()


def main():
    data = tempfile.mkdtemp(prefix="kill-soak-")
    print(f"running {GAME}")
    reached = 0
    for run in range(RUNS):
        game = subprocess.Popen([GAME, "--headless", "--autoplay", "--frames", "2000000000", "--seed", str(run),
                                 "--data-dir", data], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(random.uniform(1.0, 3.5))
        game.send_signal(signal.SIGKILL)
        game.wait()
        prefs = os.path.join(data, "prefs.json")
        index = json.load(open(prefs))["LevelIndex"] if os.path.exists(prefs) else 0
        if index < reached:
            sys.exit(f"run {run}: the stored level index went down from {reached} to {index}")
        reached = index
        for events in glob.glob(os.path.join(data, "*.jsonl")):
            for line in open(events):
                json.loads(line)
        if glob.glob(os.path.join(data, "*.tmp")):
            sys.exit(f"run {run}: a temporary file was left in {data}")
    print(f"{RUNS} kills, level index reached {reached}, nothing lost ({data})")


if __name__ == "__main__":
    main()
