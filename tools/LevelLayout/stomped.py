#!/usr/bin/env python3
"""One-off layout helper for the stomped rounds.

Each round is drawn as hex art: row k of the picture is row k of the field counted from the
top. Even rows put a cell at every even character (col = index / 2), odd rows are shifted
half an egg right and put a cell at every odd character (col = (index - 1) / 2). A '.' or a
blank is an empty cell; 1-9 are egg values 1-9 and a-j are 10-19. Bonuses are listed apart.

The script checks each drawing against its round's header (cells, rows, egg values, bonus
cells), that every cell lies inside the walls and hangs from the top row, and prints the
round strings. The game reads the strings committed in StompedRounds.cs, not this file.

    python3 tools/LevelLayout/stomped.py
"""
import sys

VAL = {c: i for i, c in enumerate("123456789", 1)}
VAL.update({c: 10 + i for i, c in enumerate("abcdefghij")})

def parse(art, width):
    cells = []
    for k, line in enumerate(art):
        for i, ch in enumerate(line):
            if ch in ". ":
                continue
            if (i % 2) != (k % 2):
                raise SystemExit(f"row {k}: '{ch}' at char {i} is off the hex lattice")
            col = i // 2
            limit = width if k % 2 == 0 else width - 1
            if col >= limit:
                raise SystemExit(f"row {k}: col {col} is outside the walls (width {width})")
            cells.append((col, k, VAL[ch]))
    return cells

def hanging(cells):
    """Every cell reaches row 0 through neighbours (odd rows sit half an egg right)."""
    have = {(c, r) for c, r, _ in cells}
    def nbrs(c, r):
        yield (c - 1, r); yield (c + 1, r)
        for dr in (-1, 1):
            if r % 2 == 1: yield (c, r + dr); yield (c + 1, r + dr)
            else: yield (c - 1, r + dr); yield (c, r + dr)
    seen = {(c, r) for c, r in have if r == 0}
    todo = list(seen)
    while todo:
        p = todo.pop()
        for q in nbrs(*p):
            if q in have and q not in seen:
                seen.add(q); todo.append(q)
    return have - seen

def build(rnd):
    cells = parse(rnd["art"], rnd["W"])
    bonus = {(c, r): b for c, r, v, b in rnd.get("bonus", [])}
    for c, r, v, b in rnd.get("bonus", []):
        if (c, r, v) not in cells:
            raise SystemExit(f"{rnd['N']}: bonus cell {c},{r} does not hold egg value {v}")
    rows = sorted({r for _, r, _ in cells})
    vals = sorted({v for _, _, v in cells})
    problems = []
    if len(cells) != rnd["cells"]: problems.append(f"{len(cells)} cells, want {rnd['cells']}")
    if (rows[0], rows[-1]) != rnd["rows"]: problems.append(f"rows {rows[0]}-{rows[-1]}, want {rnd['rows']}")
    if vals != sorted(rnd["values"]): problems.append(f"values {vals}, want {sorted(rnd['values'])}")
    loose = hanging(cells)
    if loose: problems.append(f"cells not hanging from the top: {sorted(loose)}")
    tokens = [f"N:{rnd['N']}", f"W:{rnd['W']}", f"C:{rnd['C']}", f"S:{rnd['S']}", f"B:{rnd['B']}"]
    tokens += [f"Q:{q}" for q in rnd["Q"]]
    tokens += [f"G:{c},{r},{v},{bonus.get((c, r), 0)}" for c, r, v in sorted(cells, key=lambda t: (t[1], t[0]))]
    text = "|".join(tokens) + "|"
    if rnd.get("unterminated"):
        text = text[:-1]
    return text, problems

from rounds import ROUNDS, CUSTOM  # noqa: E402

bad = False
for group in (ROUNDS, CUSTOM):
    for rnd in group:
        text, problems = build(rnd)
        if problems:
            bad = True
            print(f"// {rnd['N']}: " + "; ".join(problems), file=sys.stderr)
        print(f'        "{text}",')
    print()
sys.exit(1 if bad else 0)
