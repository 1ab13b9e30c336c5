#!/usr/bin/env python3
"""Tries to break the game the way a damaged machine or a careless hand would, and prints what it tried and what broke.

Run from the repository root after a build: python3 tools/break_it.py [--quick] [--no-window]
The game run is the newest build in the tree (a release first), or the one CHROMA_LANE_GAME names.

The fault table:
  files     every file the game opens (traced with strace from real runs, so a new file is in the table without
            anyone listing it) put back as a FIFO, a link to /dev/zero, a folder, an over-size (sparse) file, a file
            cut in half, garbage, and, in the data folder, a link to a file elsewhere (which must stay untouched);
  values    each stored value mistyped in turn (the others must survive);
  replays   crafted and cut replay files (a clear exit 2 or a playback, never a crash);
  instances a second game on a held folder (exit 3);
  kills     a few kill -9 during unattended play (the level reached never goes down).
A case fails when the game hangs (past its time), crashes (signal, "Unhandled exception"), stops without a message,
takes far more memory than a normal run, or writes through a link out of its data folder. Exits 1 on any failure.
"""
import glob
import json
import os
import re
import resource
import shutil
import signal
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from gamebuild import find_game  # noqa: E402

GAME = os.path.abspath(find_game())
QUICK = "--quick" in sys.argv
WINDOW = "--no-window" not in sys.argv and shutil.which("xvfb-run") is not None
ASSETS = os.path.abspath("assets")
TIMEOUT = int(os.environ.get("BREAK_IT_TIMEOUT", "90"))
tried = 0
failures = []


def command(mode, root):
    if mode == "headless":
        return [GAME, "--headless", "--autoplay", "--frames", "600", "--seed", "1", "--data-dir", f"{root}/data",
                "--assets", f"{root}/assets", "--remote-config", f"{root}/remote.json"]
    if mode == "window":
        return ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", GAME, "--data-dir", f"{root}/data", "--assets", f"{root}/assets",
                "--frames", "90", "--seed", "1", "--sound-log", f"{root}/sound.log", "--screenshot", f"{root}/shot.png"]
    return [GAME, "--validate-levels", "--assets", f"{root}/assets", "--level", f"{root}/level.json", "--report", f"{root}/report.md"]


def run(argv, timeout=TIMEOUT, trace=None):
    """(exit code or None when it hung, output, peak resident kilobytes)"""
    if trace:
        argv = ["strace", "-f", "-qq", "-e", "trace=open,openat,creat,rename,renameat,renameat2", "-o", trace] + argv
    env = dict(os.environ)
    env.pop("DISPLAY", None)
    before = resource.getrusage(resource.RUSAGE_CHILDREN).ru_maxrss
    p = subprocess.Popen(argv, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, env=env, start_new_session=True)
    try:
        out, _ = p.communicate(timeout=timeout)
        code = p.returncode
    except subprocess.TimeoutExpired:
        os.killpg(p.pid, signal.SIGKILL)
        out, _ = p.communicate()
        code = None
    # The peak of every child so far: a new high is this run's.
    peak = resource.getrusage(resource.RUSAGE_CHILDREN).ru_maxrss
    return code, out.decode("utf-8", "replace"), peak if peak > before else 0


def judge(what, code, out, peak, normal, mode="headless"):
    global tried
    tried += 1
    problem = None
    if code is None:
        problem = f"still running after {TIMEOUT} s"
    elif code < 0 or code in (134, 137, 139) or "Unhandled exception" in out:
        problem = f"crashed (exit {code})"
    elif code != 0 and "ChromaLane: " not in out and "problem: " not in out:
        problem = f"exit {code} without a message"
    elif peak and normal and peak > max(2 * normal, 600_000):
        problem = f"took {peak // 1024} MB, normally {normal // 1024} MB"
    if problem:
        failures.append(f"{what}: {problem}\n    " + "\n    ".join(out.strip().splitlines()[-4:]))
        print(f"FAIL {what}: {problem}", flush=True)
    return problem is None


def template(base):
    shutil.copytree(ASSETS, f"{base}/assets")
    with open(f"{base}/remote.json", "w") as f:
        f.write('{"label": "remote"}')
    with open(f"{base}/level.json", "w") as f:
        f.write('{ "theme": "candy", "targets": ["0:1 0:2"], "shooters": ["0:1 0:2"] }')
    with open(f"{base}/report.md", "w") as f:
        f.write("# Levels\n")
    first = "window" if WINDOW else "headless"
    code, out, _ = run(command(first, base))
    if code != 0:
        sys.exit(f"the game does not even start cleanly ({first}, exit {code}):\n{out}")


OPENED = re.compile(r'^\d+\s+(?:openat|open|creat)\((?:AT_FDCWD, )?"([^"]+)"(?:, ([A-Z_|]+))?')
RENAMED = re.compile(r'^\d+\s+rename(?:at2?)?\((?:AT_FDCWD, )?"[^"]+", (?:AT_FDCWD, )?"([^"]+)"')


def traced_files(trace, root):
    seen, files = set(), []
    for line in open(trace, errors="replace"):
        m = OPENED.match(line)
        path = None
        if m and "O_DIRECTORY" not in (m.group(2) or ""):
            path = m.group(1)
        elif RENAMED.match(line):
            path = RENAMED.match(line).group(1)
        if not path or not path.startswith(root + "/") or path.endswith(".tmp") or os.path.isdir(path):
            continue
        if "ENOENT" in line and "O_CREAT" not in line:
            continue
        rel = path[len(root) + 1:]
        group = rel.startswith("assets/") or rel.startswith("data/replays/")
        key = (os.path.dirname(rel), "" if rel.startswith("data/replays/") else os.path.splitext(rel)[1]) if group else rel
        if key not in seen:
            seen.add(key)
            files.append(rel)
    return files


def make(kind, path, original):
    if kind == "a FIFO":
        os.mkfifo(path)
    elif kind == "a link to /dev/zero":
        os.symlink("/dev/zero", path)
    elif kind == "a folder":
        os.mkdir(path)
    elif kind == "an over-size file":
        with open(path, "wb") as f:
            f.truncate(2 << 30)
    elif kind == "half a file":
        with open(path, "wb") as f:
            f.write(original[: len(original) // 2])
    elif kind == "garbage":
        with open(path, "wb") as f:
            f.write(os.urandom(max(64, len(original))))
    elif kind == "a link out":
        outside = path + ".outside"
        with open(outside, "wb") as f:
            f.write(b"theirs\n")
        os.symlink(outside, path)


def files_table(work, base):
    if shutil.which("strace") is None:
        print("strace is not installed: the file table is skipped")
        return
    modes = ["headless", "validate"] + (["window"] if WINDOW else [])
    roles, normal = [], {}
    for mode in modes:
        root = f"{work}/trace-{mode}"
        shutil.copytree(base, root)
        run(command(mode, root), trace=f"{work}/{mode}.trace")
        normal[mode] = run(command(mode, root))[2]
        for rel in traced_files(f"{work}/{mode}.trace", root):
            if all(r != rel for r, _ in roles):
                roles.append((rel, mode))
    print(f"{len(roles)} files opened: " + ", ".join(r for r, _ in roles), flush=True)
    kinds = ["a FIFO", "a link to /dev/zero", "a folder", "an over-size file"]
    if not QUICK:
        kinds += ["half a file", "garbage", "a link out"]
    for rel, mode in roles:
        for kind in kinds:
            if kind == "a link out" and not rel.startswith("data/"):
                continue
            root = tempfile.mkdtemp(dir=work)
            shutil.rmtree(root)
            shutil.copytree(base, root, symlinks=True)
            path = f"{root}/{rel}"
            if rel.startswith("data/replays/"):
                path = sorted(glob.glob(f"{root}/data/replays/*"))[0]
            original = open(path, "rb").read() if os.path.isfile(path) else b""
            if os.path.lexists(path):
                os.remove(path)
            os.makedirs(os.path.dirname(path), exist_ok=True)
            make(kind, path, original)
            code, out, peak = run(command(mode, root))
            ok = judge(f"{rel} as {kind} ({mode})", code, out, peak, normal[mode], mode)
            if ok and rel.endswith("chroma-lane.lock") and kind in ("a FIFO", "a link to /dev/zero", "a folder", "a link out") and code == 0:
                failures.append(f"{rel} as {kind} ({mode}): the game ran without its lock")
                print(f"FAIL {rel} as {kind} ({mode}): the game ran without its lock", flush=True)
            if ok and kind == "a link out" and open(path + ".outside", "rb").read() != b"theirs\n":
                failures.append(f"{rel} as {kind} ({mode}): wrote through the link to {path}.outside")
            shutil.rmtree(root, ignore_errors=True)


def values_table(work, base):
    keys = json.load(open(f"{base}/data/prefs.json")) if os.path.exists(f"{base}/data/prefs.json") else {}
    # The values the game keeps, set as a player who has played a while would have them.
    for key, value in (("LevelIndex", 7), ("Audio", 1), ("Music", 0), ("Vibration", 1), ("ColorSymbols", 1), ("AdConsent", 1)):
        keys.setdefault(key, value)
    for key in sorted(keys):
        for bad in (True, None, "yes", 1.5, [1]):
            root = tempfile.mkdtemp(dir=work)
            data = dict(keys)
            data[key] = bad
            if key != "LevelIndex":
                data["LevelIndex"] = 7
            os.makedirs(f"{root}/data")
            json.dump(data, open(f"{root}/data/prefs.json", "w"))
            shutil.copytree(f"{base}/assets", f"{root}/assets")
            code, out, peak = run([GAME, "--headless", "--frames", "60", "--data-dir", f"{root}/data", "--assets", f"{root}/assets"])
            if judge(f"stored value {key} = {json.dumps(bad)}", code, out, peak, 0) and key != "LevelIndex":
                try:
                    kept = json.load(open(f"{root}/data/prefs.json")).get("LevelIndex")
                except (OSError, ValueError):
                    kept = None
                if kept != 7:
                    failures.append(f"stored value {key} = {json.dumps(bad)}: the level reached became {kept}, was 7")
            shutil.rmtree(root, ignore_errors=True)


def replays_table(work, base):
    made = sorted(glob.glob(f"{base}/data/replays/*"))
    if not made:
        return
    good = open(made[-1]).read()
    header = good[: good.index("frames\n") + len("frames\n")]
    crafted = {
        "a crafted fetch time": header + "remote-fetch Success 3155378975999999998\nf 0.0166667\n",
        "a huge frame count": header + "f 0.0166667 99999999999\n",
        "a screen of zero": header.replace("screen ", "screen 0 ", 1),
        "cut mid-line": good[: len(good) * 2 // 3],
        "cut in the header": header[: len(header) // 2],
        "nothing but a magic line": "chroma-lane replay 1\n",
        "garbage": os.urandom(4096).decode("latin-1"),
    }
    for name, text in crafted.items():
        path = f"{work}/{name.replace(' ', '-')}.replay"
        with open(path, "w", encoding="utf-8", errors="replace") as f:
            f.write(text)
        code, out, peak = run([GAME, "--replay", path, "--headless", "--assets", f"{base}/assets"])
        judge(f"replay with {name}", code, out, peak, 0)


def instances(work, base):
    data = f"{work}/held"
    first = subprocess.Popen([GAME, "--headless", "--autoplay", "--frames", "100000000", "--data-dir", data, "--assets", f"{base}/assets"],
                             stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        for _ in range(100):
            if os.path.exists(f"{data}/prefs.json") or os.path.exists(f"{data}/game.log"):
                break
            time.sleep(0.1)
        time.sleep(0.5)
        code, out, peak = run([GAME, "--headless", "--frames", "5", "--data-dir", data, "--assets", f"{base}/assets"])
        global tried
        tried += 1
        if code != 3:
            failures.append(f"a second game on a held folder: exit {code}, not 3\n    {out.strip()[-300:]}")
    finally:
        first.kill()
        first.wait()


def kills(work, base):
    data = f"{work}/killed"
    reached = 0
    global tried
    for n in range(3 if QUICK else 12):
        p = subprocess.Popen([GAME, "--headless", "--autoplay", "--frames", "2000000000", "--seed", str(n), "--data-dir", data,
                              "--assets", f"{base}/assets"], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(1.0 + (n % 5) * 0.5)
        p.send_signal(signal.SIGKILL)
        p.wait()
        tried += 1
        if not os.path.exists(f"{data}/prefs.json"):
            continue  # killed before the first level was won: nothing to lose yet
        try:
            index = json.load(open(f"{data}/prefs.json")).get("LevelIndex", 0)
        except (OSError, ValueError) as e:
            failures.append(f"kill {n}: prefs.json unreadable after kill -9 ({e})")
            continue
        if index < reached:
            failures.append(f"kill {n}: the level reached went down from {reached} to {index}")
        reached = max(reached, index)


def main():
    work = tempfile.mkdtemp(prefix="break-it-")
    print(f"breaking {GAME} in {work}")
    base = f"{work}/base"
    os.makedirs(base)
    template(base)
    started = time.time()
    for table in (files_table, values_table, replays_table, instances, kills):
        before = len(failures)
        table(work, base)
        print(f"{table.__name__}: {tried} cases tried so far, {len(failures) - before} failures", flush=True)
    print(f"\n{tried} cases tried in {time.time() - started:.0f} s, {len(failures)} failures")
    for f in failures:
        print("FAIL " + f)
    if not failures:
        shutil.rmtree(work, ignore_errors=True)
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()
