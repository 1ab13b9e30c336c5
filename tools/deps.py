#!/usr/bin/env python3
"""Draws the dependency picture in docs/architecture.md from the code itself, so it cannot drift.

  python3 tools/deps.py           rewrite the picture between the "deps" markers
  python3 tools/deps.py --check   exit 1 (naming what changed) when the picture is not what the code says

Projects and their references come from the .csproj files' ProjectReference lines; namespaces and theirs from
each source file's `namespace` line and its `using` lines (a file without a namespace counts to its project).
"""
import os
import re
import sys
import xml.etree.ElementTree as ET

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DOC = os.path.join(ROOT, "docs", "architecture.md")
BEGIN = "<!-- deps:begin (made by tools/deps.py; run it after changing references or namespaces) -->"
END = "<!-- deps:end -->"
PROJECT_DIRS = ["src", "tests", "bench"]
SKIP = {"bin", "obj"}


def projects():
    """(name, folder relative to the root, [referenced folder, ...]) for every project."""
    found = []
    for top in PROJECT_DIRS:
        for dirpath, dirnames, filenames in os.walk(os.path.join(ROOT, top)):
            dirnames[:] = sorted(d for d in dirnames if d not in SKIP)
            for f in sorted(filenames):
                if not f.endswith(".csproj"):
                    continue
                path = os.path.join(dirpath, f)
                refs = []
                for ref in ET.parse(path).getroot().iter("ProjectReference"):
                    target = os.path.normpath(os.path.join(dirpath, ref.get("Include").replace("\\", "/")))
                    refs.append(os.path.relpath(os.path.dirname(target), ROOT))
                found.append((os.path.relpath(dirpath, ROOT), sorted(set(refs))))
    return sorted(found)


NAMESPACE = re.compile(r"^\s*namespace\s+([\w.]+)", re.M)
USING = re.compile(r"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", re.M)


def group(namespace):
    return ".".join(namespace.split(".")[:2])


GLOBAL_USING = re.compile(r"^\s*global\s+using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", re.M)


def project_usings(base):
    """The using lines every file of a project has: the project file's Using items and `global using` lines."""
    found = set()
    for f in sorted(os.listdir(base)):
        if f.endswith(".csproj"):
            for u in ET.parse(os.path.join(base, f)).getroot().iter("Using"):
                if u.get("Include") and not u.get("Alias") and u.get("Remove") is None:
                    found.add(u.get("Include"))
    for dirpath, dirnames, filenames in os.walk(base):
        dirnames[:] = sorted(d for d in dirnames if d not in SKIP)
        for f in sorted(filenames):
            if f.endswith(".cs"):
                with open(os.path.join(dirpath, f), encoding="utf-8") as fh:
                    found.update(GLOBAL_USING.findall(fh.read()))
    return found


def namespaces():
    """The main namespaces of src/ (two parts deep) and which use which."""
    uses = {}
    for project in sorted(os.listdir(os.path.join(ROOT, "src"))):
        base = os.path.join(ROOT, "src", project)
        if not os.path.isdir(base):
            continue
        everywhere = {group(u) for u in project_usings(base)}
        for dirpath, dirnames, filenames in os.walk(base):
            dirnames[:] = sorted(d for d in dirnames if d not in SKIP)
            for f in sorted(filenames):
                if not f.endswith(".cs"):
                    continue
                with open(os.path.join(dirpath, f), encoding="utf-8") as fh:
                    text = fh.read()
                ns = NAMESPACE.search(text)
                own = group(ns.group(1)) if ns else project
                uses.setdefault(own, set()).update(group(u) for u in USING.findall(text))
                uses[own].update(everywhere)
    known = set(uses)
    return {g: sorted(u for u in targets if u in known and u != g) for g, targets in sorted(uses.items())}


def node(name):
    return re.sub(r"[^\w]", "_", name)


def picture():
    lines = [BEGIN, "", "Projects (an arrow: references):", "", "```mermaid", "flowchart LR"]
    for folder, refs in projects():
        lines.append(f'    {node(folder)}["{folder}"]')
        for r in refs:
            lines.append(f"    {node(folder)} --> {node(r)}")
    lines += ["```", "", "The main namespaces of `src/` (an arrow: has `using` lines for):", "", "```mermaid", "flowchart LR"]
    for g, targets in namespaces().items():
        lines.append(f'    {node("ns_" + g)}["{g}"]')
        for t in targets:
            lines.append(f"    {node('ns_' + g)} --> {node('ns_' + t)}")
    lines += ["```", "", END]
    return "\n".join(lines)


def main():
    check = "--check" in sys.argv[1:]
    with open(DOC, encoding="utf-8") as fh:
        doc = fh.read()
    start, end = doc.find(BEGIN), doc.find(END)
    if start < 0 or end < start:
        print(f"{os.path.relpath(DOC, ROOT)}: no dependency picture markers ({BEGIN!r} ... {END!r})", file=sys.stderr)
        return 1
    now = doc[start:end + len(END)]
    wanted = picture()
    if now == wanted:
        return 0
    if check:
        old, new = set(now.splitlines()), set(wanted.splitlines())
        print(f"{os.path.relpath(DOC, ROOT)}: the dependency picture is out of date; run python3 tools/deps.py", file=sys.stderr)
        for line in sorted(new - old):
            print(f"  missing: {line.strip()}", file=sys.stderr)
        for line in sorted(old - new):
            print(f"  no longer so: {line.strip()}", file=sys.stderr)
        return 1
    with open(DOC, "w", encoding="utf-8") as fh:
        fh.write(doc[:start] + wanted + doc[end + len(END):])
    return 0


if __name__ == "__main__":
    sys.exit(main())
