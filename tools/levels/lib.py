import json, os, sys
HEALTH = {0:1, 1:2, 2:2, 3:3, 4:3}
KINDS = {'': 0, 't': 1, 'h': 2, 'H': 3, 'X': 4}

def tcell(tok):
    if tok == '.': return '.', None
    k = KINDS[tok[:-1]] if not tok[0].isdigit() else 0
    return f"{k}:{tok[-1]}", (int(tok[-1]), HEALTH[k])

def scell(tok):
    if tok == '.': return '.', []
    if tok[0] == 's': return f"2:{tok[1]}", [(int(tok[1]), 4)]
    if '/' in tok:
        a, b = tok.split('/')
        return f"1:{a}/{b}", [(int(a), 4), (int(b), 4)] if a != b else [(int(a), 4)]
    return f"0:{tok}", [(int(tok), 4)]

def expand(rows):
    out = []
    for r in rows:
        if isinstance(r, tuple):  # ('gap', n, cols)
            out += ['.' + ' .' * (r[2] - 1)] * r[1]
        else:
            out.append(r)
    return out

def level(name, theme, speed, targets, shooters, tutorial=None, spacing=1.0, pspacing=1.2, spare=False):
    targets = expand(targets)
    health, ammo = {}, {}
    tl, sl = [], []
    for r in targets:
        cells = r.split()
        line = []
        for t in cells:
            c, h = tcell(t); line.append(c)
            if h: health[h[0]] = health.get(h[0], 0) + h[1]
        tl.append(' '.join(line))
    for r in shooters:
        line = []
        for t in r.split():
            c, a = scell(t); line.append(c)
            for col, n in a: ammo[col] = ammo.get(col, 0) + n
        sl.append(' '.join(line))
    widths = {len(x.split()) for x in tl}; sw = {len(x.split()) for x in sl}
    assert len(widths) == 1 and len(sw) == 1, (name, widths, sw)
    if not spare and health != ammo:
        print(f"UNBALANCED {name}: health {sorted(health.items())} ammo {sorted(ammo.items())}", file=sys.stderr)
    nshoot = sum(1 for r in shooters for t in r.split() if t != '.')
    d = {"theme": theme}
    if tutorial: d["tutorial"] = tutorial
    whole = lambda x: int(x) if float(x).is_integer() else x
    spacing, pspacing, speed = whole(spacing), whole(pspacing), whole(speed)
    d.update({"spacing": spacing, "playerUnitSpacing": pspacing, "moveSpeedY": speed, "targets": tl, "shooters": sl})
    return name, d, nshoot, sum(health.values())

def write(levels, folder):
    os.makedirs(folder, exist_ok=True)
    for name, d, n, h in levels:
        with open(os.path.join(folder, name), 'w') as f:
            f.write(json.dumps(d, indent=2) + "\n")
    with open(os.path.join(folder, 'levels.json'), 'w') as f:
        f.write(json.dumps({"levels": [l[0] for l in levels]}, indent=2) + "\n")
    for name, d, n, h in levels:
        print(f"{name}: speed {d['moveSpeedY']} shooters {n} health {h} rows {len(d['targets'])} cols {len(d['targets'][0].split())}", file=sys.stderr)

import random
def band_level(name, theme, speed, cols, bands, scols, arrange='easy', doubles=0, snipers=0, seed=1, tutorial=None, spacing=1.0, pspacing=1.2):
    """bands: front first: (kindprefix, colours (int or list per column), rows, gap_after)."""
    rng = random.Random(seed)
    rows = []  # front first
    need = []  # colours in the order the block needs them
    health = {}
    for b in bands:
        kp, colours, n = b[0], b[1], b[2]
        gap = b[3] if len(b) > 3 else 0
        if isinstance(colours, int): colours = [colours] * cols
        for _ in range(n):
            rows.append(' '.join(f"{kp}{c}" for c in colours))
            for c in colours:
                health[c] = health.get(c, 0) + HEALTH[KINDS[kp]]
                if c not in need: need.append(c)
        for _ in range(gap): rows.append(' '.join(['.'] * cols))
    # shooters in need order: each colour's shots, front band first
    order = []
    left = dict(health)
    seq = []
    for b in bands:
        colours = b[1] if isinstance(b[1], list) else [b[1]] * cols
        for _ in range(b[2]):
            for c in colours: seq.append((c, HEALTH[KINDS[b[0]]]))
    acc = {}
    for c, h in seq:
        acc[c] = acc.get(c, 0) + h
        while acc[c] >= 4:
            acc[c] -= 4; order.append(c)
    for c, a in acc.items():
        assert a == 0, f"{name}: colour {c} health not a multiple of 4"
    toks = [str(c) for c in order]
    # two-colour shooters: merge pairs of neighbouring different colours
    i = 0; made = 0
    while made < doubles and i + 1 < len(toks):
        a, b = toks[i], toks[i + 1]
        if a != b and '/' not in a and '/' not in b:
            toks[i:i + 2] = [f"{a}/{b}"]; made += 1
        i += 1
    idx = [j for j, t in enumerate(toks) if '/' not in t]
    for j in rng.sample(idx, min(snipers, len(idx))) if snipers else []:
        toks[j] = 's' + toks[j]
    n = len(toks)
    srows = -(-n // scols)
    grid = [['.'] * scols for _ in range(srows)]
    if arrange == 'easy':      # column-major in need order: even pressing left to right works
        cells = [(r, c) for c in range(scols) for r in range(srows)]
    elif arrange == 'rows':    # row-major: the front row holds what is needed first
        cells = [(r, c) for r in range(srows) for c in range(scols)]
    elif arrange == 'buried':  # what is needed first sits at the back, left columns hold the late colours
        cells = [(r, c) for r in reversed(range(srows)) for c in reversed(range(scols))]
    elif arrange.startswith('trap'):  # front row first, but the latest colours wait in front of the left columns
        k = int(arrange[4:] or 2)
        toks = toks[-k:][::-1] + toks[:-k]
        cells = [(0, c) for c in range(k)] + [(r, c) for r in range(srows) for c in range(scols) if not (r == 0 and c < k)]
        srows = -(-n // scols) + 1
        grid = [['.'] * scols for _ in range(srows)]
        cells = [(0, c) for c in range(k)] + [(r + (1 if c < k else 0), c) for r in range(srows - 1) for c in range(scols)]
    elif arrange == 'shuffle':
        cells = [(r, c) for r in range(srows) for c in range(scols)]; rng.shuffle(cells)
    elif arrange == 'mixed':   # need order row-major but each row shuffled, and the left column reversed
        cells = []
        for r in range(srows):
            row = [(r, c) for c in range(scols)]; rng.shuffle(row); cells += row
    for t, (r, c) in zip(toks, cells): grid[r][c] = t
    # empty cells must not sit in front of shooters: close columns up
    for c in range(scols):
        col = [grid[r][c] for r in range(srows) if grid[r][c] != '.']
        for r in range(srows): grid[r][c] = col[r] if r < len(col) else '.'
    return level(name, theme, speed, list(reversed(rows)), [' '.join(r) for r in grid], tutorial=tutorial, spacing=spacing, pspacing=pspacing)
