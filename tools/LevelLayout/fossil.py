#!/usr/bin/env python3
"""One-off layout helper for the fossil rounds.

Writes the 90 piece strings from the round tables and picks each round's hidden cells: the
eggs of the block nearest to a point a little above and right of the piece egg (the centre
of the piece picture), as round 1's cells are. Prints C# to paste into FosilRounds.cs; the
game reads what is committed there, not this file.

    python3 tools/LevelLayout/fossil.py
"""
FOSSILS = ["TYRANNOSAURUS", "TRICERATOPS", "STEGOSAURUS", "PTERANODON", "ANKYLOSAURUS",
           "BRONTOSAURUS", "PARASAUROLOPHUS", "ARCHAEOPTERYX", "PLATEOSAURUS", "DIMETRODON",
           "COELACANTH", "CRINOID", "AMMONITE", "BRACHIOPOD", "TRILOBYTE"]

# round: piece WIDTH SETUP COLORS ROWS KRONEY FX FY BONUS FALLSPEED FALLSPEEDUP hidden
PANIC = """
TRILOBYTE1 18 PIPE 3 5 20 3 4 1 0.02 0.04 5
TRILOBYTE2 18 PIPE 3 7 15 3 3 - 0.02 0.04 3
TRILOBYTE3 16 FILL 4 6 20 2 2 - 0.02 0.04 3
BRACHIOPOD1 20 PIPE 4 5 30 4 4 1 0.03 0.04 4
BRACHIOPOD2 20 PIPE 4 7 30 4 4 - 0.03 0.04 5
BRACHIOPOD3 20 TRIANGLE 4 6 20 4 4 - 0.03 0.03 7
AMMONITE1 19 ITRIANGLE 4 9 30 4 6 1 0.02 0.03 11
AMMONITE2 19 PIPE 5 7 45 3 4 - 0.02 0.03 10
AMMONITE3 19 PIPE 5 9 40 2 5 - 0.02 0.02 10
CRINOID1 21 PIPE 4 7 40 4 6 1 0.04 0.03 7
CRINOID2 23 ITRIANGLE 4 9 45 5 5 - 0.04 0.03 14
CRINOID3 20 PIPE 5 9 40 2 5 - 0.02 0.02 8
COELACANTH1 21 PIPE 4 6 30 3 5 1 0.06 0.03 8
COELACANTH2 23 FILL 4 7 25 3 5 - 0.03 0.03 11
COELACANTH3 21 FILL 4 6 15 4 4 - 0.02 0.02 13
DIMETRODON1 23 ITRIANGLE 5 9 40 3 5 - 0.02 0.02 10
DIMETRODON2 24 PIPE 5 7 25 5 6 - 0.02 0.02 15
DIMETRODON3 23 TRIANGLE 4 9 25 3 6 - 0.04 0.04 12
PLATEOSAURUS1 23 PIPE 5 9 30 4 5 - 0.02 0.02 9
PLATEOSAURUS2 24 PIPE 4 8 12 3 5 - 0.06 0.02 11
PLATEOSAURUS3 23 PIPE 6 8 30 3 6 - 0.02 0.02 10
ARCHAEOPTERYX1 19 PIPE 6 8 50 2 5 - 0.02 0.02 13
ARCHAEOPTERYX2 24 ITRIANGLE 5 8 45 5 6 - 0.01 0.02 16
ARCHAEOPTERYX3 23 TRIANGLE 6 7 40 5 5 - 0.02 0.02 14
PARASAUROLOPHUS1 24 PIPE 5 8 45 2 5 - 0.04 0.02 14
PARASAUROLOPHUS2 26 ITRIANGLE 5 7 40 3 5 - 0.01 0.02 11
PARASAUROLOPHUS3 25 TRIANGLE 6 9 40 5 8 - 0.01 0.02 12
BRONTOSAURUS1 27 PIPE 5 8 40 4 7 - 0.015 0.015 26
BRONTOSAURUS2 27 PIPE 4 8 40 5 7 - 0.035 0.03 15
BRONTOSAURUS3 27 ITRIANGLE 6 9 45 4 7 - 0.01 0.01 17
ANKYLOSAURUS1 27 TRIANGLE 5 8 40 5 7 - 0.01 0.01 22
ANKYLOSAURUS2 25 ITRIANGLE 6 10 45 5 7 - 0.01 0.01 22
ANKYLOSAURUS3 28 ITRIANGLE 4 8 50 7 5 - 0.04 0.03 16
PTERANODON1 28 PIPE 6 8 15 5 5 - 0.02 0.01 14
PTERANODON2 26 TRIANGLE 6 7 35 5 6 - 0.01 0.01 21
PTERANODON3 27 PIPE 7 8 50 4 6 - 0.01 0.03 23
STEGOSAURUS1 26 PIPE 6 7 35 6 6 - 0.005 0.02 20
STEGOSAURUS2 27 ITRIANGLE 5 10 45 3 6 - 0.02 0.03 23
STEGOSAURUS3 28 ITRIANGLE 6 7 40 6 5 - 0.01 0.01 17
TRICERATOPS1 26 PIPE 5 10 11 4 6 - 0.01 0.03 23
TRICERATOPS2 28 TRIANGLE 6 9 40 3 6 - 0.01 0.02 22
TRICERATOPS3 28 PIPE 6 8 50 4 5 - 0.01 0.01 21
TYRANNOSAURUS1 26 PIPE 7 7 80 3 6 - 0.015 0.02 11
TYRANNOSAURUS2 23 TRIANGLE 6 10 90 3 7 - 0.015 0.03 15
TYRANNOSAURUS3 27 PIPE 9 9 150 5 7 - 0.0050 0.0025 17
"""

STRATEGIC = """
TRILOBYTE1 18 PIPE 4 5 50 3 4 1 5
TRILOBYTE2 18 PIPE 4 7 40 3 3 - 3
TRILOBYTE3 16 FILL 4 6 30 2 2 - 3
BRACHIOPOD1 20 PIPE 4 5 50 4 4 1 4
BRACHIOPOD2 20 PIPE 4 7 40 4 4 - 5
BRACHIOPOD3 20 PIPE 5 6 30 4 4 - 7
AMMONITE1 19 ITRIANGLE 4 9 50 4 6 1 11
AMMONITE2 19 PIPE 5 7 45 3 4 - 10
AMMONITE3 19 PIPE 5 9 40 2 5 - 10
CRINOID1 21 PIPE 5 7 50 4 6 1 7
CRINOID2 23 ITRIANGLE 5 9 45 5 5 - 14
CRINOID3 20 PIPE 5 9 40 2 5 - 8
COELACANTH1 21 FILL 4 6 30 3 5 1 8
COELACANTH2 23 FILL 4 7 25 3 5 - 11
COELACANTH3 21 FILL 5 6 40 4 4 - 13
DIMETRODON1 23 ITRIANGLE 5 9 50 3 5 - 10
DIMETRODON2 24 PIPE 6 7 25 5 6 - 15
DIMETRODON3 23 TRIANGLE 6 9 40 3 6 - 12
PLATEOSAURUS1 23 PIPE 5 9 30 4 5 - 9
PLATEOSAURUS2 24 PIPE 6 8 25 3 5 - 11
PLATEOSAURUS3 23 PIPE 6 9 20 3 4 - 10
ARCHAEOPTERYX1 18 PIPE 6 8 50 2 5 - 13
ARCHAEOPTERYX2 24 ITRIANGLE 5 8 45 5 6 - 16
ARCHAEOPTERYX3 22 TRIANGLE 6 9 40 5 5 - 13
PARASAUROLOPHUS1 24 PIPE 6 8 45 2 5 - 14
PARASAUROLOPHUS2 26 ITRIANGLE 5 8 35 3 5 - 9
PARASAUROLOPHUS3 23 TRIANGLE 6 9 45 5 8 - 10
BRONTOSAURUS1 27 PIPE 6 8 45 4 7 - 26
BRONTOSAURUS2 27 PIPE 6 8 35 5 7 - 15
BRONTOSAURUS3 27 ITRIANGLE 7 9 45 4 7 - 17
ANKYLOSAURUS1 26 TRIANGLE 6 8 45 5 7 - 22
ANKYLOSAURUS2 25 ITRIANGLE 7 10 45 5 7 - 22
ANKYLOSAURUS3 28 PIPE 7 10 50 7 7 - 15
PTERANODON1 28 PIPE 7 8 45 5 5 - 14
PTERANODON2 27 TRIANGLE 7 7 45 5 6 - 21
PTERANODON3 27 FILL 6 6 50 3 5 - 22
STEGOSAURUS1 26 PIPE 7 8 35 6 6 - 21
STEGOSAURUS2 27 ITRIANGLE 7 10 45 3 6 - 23
STEGOSAURUS3 27 PIPE 7 10 50 6 5 - 17
TRICERATOPS1 26 PIPE 7 7 50 4 6 - 23
TRICERATOPS2 28 TRIANGLE 8 9 50 3 6 - 22
TRICERATOPS3 28 PIPE 7 10 50 4 5 - 21
TYRANNOSAURUS1 26 PIPE 8 7 80 3 6 - 11
TYRANNOSAURUS2 23 TRIANGLE 10 10 90 4 8 - 17
TYRANNOSAURUS3 27 ITRIANGLE 9 10 200 5 7 - 15
"""

def counts(setup, w, rows):
    if setup == "FILL": n = [w] * rows
    elif setup == "PIPE": n = [w // 2 + w % 2] * rows
    elif setup == "TRIANGLE":
        first = w if w % 2 else w - 1
        n = [first - i for i in range(rows)]
    elif setup == "ITRIANGLE":
        s = max(w - rows, 1)
        if s % 2 == 0: s += 1
        s = min(s, w)
        n = [min(s + i, w) for i in range(rows)]
    else: n = []
    return n

def block(w, rows, setup):
    """grid row -> list of slots; rows alternate centred (first) and shifted."""
    cells = {}
    for i, n in enumerate(counts(setup, w, rows)):
        centred = i % 2 == 0
        if centred:
            m = max(2 * (n // 2) + 1, 1)
            if w % 2 == 0: m = min(m, w - 1)      # a centred row never pokes through the walls
            cells[17 + i] = list(range(7 - m // 2, 7 + m // 2 + 1))
        else:
            m = max(2 * (n // 2), 2)
            cells[17 + i] = list(range(7 - m // 2, 7 + m // 2))
    return cells

def pos(row, slot):
    centred = (row - 17) % 2 == 0
    return ((slot - 7) * 0.51 + (0 if centred else 0.255), row * 0.5)

def hidden(w, rows, setup, fx, fy, count):
    cells = block(w, rows, setup)
    prow, pslot = 17 + rows - 1 - fy, fx + (15 - w) // 2
    assert pslot in cells[prow], ("piece outside block", w, rows, setup, fx, fy)
    px, py = pos(prow, pslot)
    cx, cy = px + 0.21, py + 0.25
    every = [(r, s) for r in cells for s in cells[r]]
    assert len(every) >= count
    every.sort(key=lambda c: ((pos(*c)[0] - cx) ** 2 + (pos(*c)[1] - cy) ** 2, -c[0], c[1]))
    return every[:count], (prow, pslot)

def fmt(x): return x

entries = [None] * 90
for block_start, text, panic in ((45, PANIC, True), (0, STRATEGIC, False)):
    for i, line in enumerate(text.strip().splitlines()):
        f = line.split()
        name, width, setup, colors, rows, kroney, fx, fy, bonus = f[:9]
        parts = [name, "WIDTH:" + width, "SETUP:" + setup, "COLORS:" + colors]
        if panic and i == 0: parts.append("EGGWIDTH:4")
        parts.append("ROWS:" + rows)
        if bonus != "-": parts.append("BONUS:" + bonus)
        parts += ["KRONEY:" + kroney, "FX:" + fx, "FY:" + fy]
        if panic: parts += ["FALLSPEED:" + f[9], "FALLSPEEDUP:" + f[10]]
        count = int(f[-1])
        w = int(width) // 2 - 1
        cells, piece = hidden(w, int(rows), setup, int(fx), int(fy), count)
        if panic and i == 0:
            cells = [(18, 6), (18, 7), (17, 6), (17, 7), (18, 5)]
        entry = block_start + 44 - i
        entries[entry] = (" ".join(parts), cells, 90 - entry, piece)

print("    public static readonly string[] Data_ =\n    [")
for e, (s, _, rnd, _) in enumerate(entries):
    print(f'        "{s}", // {e}: round {rnd}')
print("    ];\n")
print("    public static readonly PieceWraperPos[] DataHideEggs =\n    [")
for rnd in range(1, 91):
    s, cells, _, piece = entries[90 - rnd]
    body = ", ".join(f"({r}, {c})" for r, c in cells)
    print(f"        Cells({body}), // {rnd}: {s.split()[0]}")
print("    ];")
