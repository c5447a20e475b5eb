using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Row builders: random rows at the top, the hidden anchor row, and rows rebuilt from id grids.
public partial class EggMatrix
{
    /// <summary>Eggs in an unshifted row of a field this wide: the width when odd, one less when even.</summary>
    public static int OddRowCount(int width) => (width & 1) == 1 ? width : width - 1;

    /// <summary>Eggs in a shifted row of a field this wide: the width rounded down to even.</summary>
    public static int EvenRowCount(int width) => width - (width & 1);

    /// <summary>The egg count of the next generated row for the current width and layout.</summary>
    public int NextRowCount(bool shifted) => shifted ? EvenRowCount(numcolMax) : OddRowCount(numcolMax);

    /// <summary>
    /// Cells and x positions of a generated row, in the order the eggs are made: the middle,
    /// then pair by pair outward, left before right. A shifted row holds 2 x (num / 2) eggs,
    /// at least 2; an unshifted row 2 x (num / 2) + 1.
    /// </summary>
    public static List<(int col, float x)> RowLayout(int num, bool shifted)
    {
        var cells = new List<(int, float)>(MATRIX_WIDTH);
        if (shifted)
        {
            cells.Add((7, EVENT_MID_POS));
            cells.Add((6, -EVENT_MID_POS));
            if (num > 3)
            {
                int pairs = Math.Max(num / 2, 2) - 1;
                for (int i = 0; i < pairs; i++)
                {
                    cells.Add((5 - i, -(i + 1) * EGG_WIDTH - EVENT_MID_POS));
                    cells.Add((8 + i, (i + 1) * EGG_WIDTH + EVENT_MID_POS));
                }
            }
        }
        else
        {
            cells.Add((7, 0f));
            int pairs = num / 2;
            for (int i = 0; i < pairs; i++)
            {
                cells.Add((6 - i, -(i + 1) * EGG_WIDTH));
                cells.Add((8 + i, (i + 1) * EGG_WIDTH));
            }
        }
        // A width beyond the grid can only come from outside data; such cells are dropped.
        cells.RemoveAll(c => c.Item1 < 0 || c.Item1 >= MATRIX_WIDTH);
        return cells;
    }

    /// <summary>Appends a row of random colours in play at the next row height.</summary>
    public void GenEggRow(int num, bool even) => AppendGeneratedRow(num, even, anchor: false);

    /// <summary>Appends the hidden anchor row that closes a field.</summary>
    public void GenEggRowTOP(int num, bool even) => AppendGeneratedRow(num, even, anchor: true);

    private void AppendGeneratedRow(int num, bool shifted, bool anchor)
    {
        var row = new GameObject?[MATRIX_WIDTH];
        var layout = RowLayout(num, shifted);
        foreach (var (col, x) in layout)
        {
            var egg = anchor ? GenEggById(ID_ANCHOR, false) : GenEggByRandom();
            if (egg == null) continue;
            PlaceInField(egg, new Vector3(x, topHeightRow, topZDeep));
            if (anchor) egg.GetComponent<EggScript>()?.HideSprite();
            row[col] = egg;
        }
        for (int col = 0; col < MATRIX_WIDTH; col++)
        {
            var script = row[col]?.GetComponent<EggScript>();
            if (script is null) continue;
            script.ShowDynamite();
            script.SetEggInfo(rowCount, col);
        }
        rowCount++;
        topZDeep += ROW_Z_STEP;
        topHeightRow += EGG_HEGHT;
        matrix.Add(row);
        firstRun = true;
    }

    private void PlaceInField(GameObject egg, Vector3 localPos)
    {
        egg.transform.SetParent(transform, false);
        egg.SetActive(true);
        egg.transform.localScale = Vector3.One;
        egg.transform.localPosition = localPos;
    }

    /// <summary>
    /// Appends <paramref name="row"/> random rows, then the anchor row, with the ceiling above
    /// the last random row. No game step builds a field this way; it is kept for tools.
    /// </summary>
    public void GenTimerOneTime(int row)
    {
        for (int i = 0; i < row; i++)
        {
            GenEggRow(NextRowCount(even), even);
            even = !even;
        }
        PutUpCeling();
        GenEggRowTOP(NextRowCount(even), even);
        even = !even;
    }

    /// <summary>
    /// Per-frame row supply: at most one random row per call, while the top row is below the
    /// creation point. In timer games each new row counts down the rows still to come, lifts
    /// the ceiling, and the last one is followed by the anchor row.
    /// </summary>
    public void AutoGenEgg()
    {
        if (!firstRun) return;
        if (matrix.Count == 0)
        {
            GenEggRow(numcolMax, even);
            return;
        }
        float topY = GetRowWorldPos(matrix.Count - 1).Y;
        if (topY >= WorldY(createrPoint, float.NegativeInfinity)) return;

        GenEggRow(NextRowCount(even), even);
        even = !even;
        if (!GAMEPLAY.isGameTimer()) return;
        numRowGen--;
        PutUpCeling();
        if (numRowGen == 0)
        {
            GenEggRowTOP(NextRowCount(even), even);
            even = !even;
        }
    }

    /// <summary>The fossil mode's row supply; the same as <see cref="AutoGenEgg"/>.</summary>
    public void AutoGenEggFosil() => AutoGenEgg();

    /// <summary>
    /// Rebuilds eggs from id grids (id + 1 per cell, negative for empty) and bonus grids (the
    /// bonus id, 0 or less for none). Row 0 is shifted; rows alternate upward from
    /// <see cref="topHeightRow"/>. Stomped fields are then closed with the anchor row.
    /// </summary>
    public void GenObjectFromMatrix(IReadOnlyList<int[]> idMatrix, IReadOnlyList<int[]>? idBonusMatrix)
    {
        even = true;
        for (int r = 0; r < idMatrix.Count; r++)
        {
            var ids = idMatrix[r];
            for (int j = 0; j < MATRIX_WIDTH && j < ids.Length; j++)
            {
                int v = ids[j];
                if (v < 0) continue;
                if (r >= matrix.Count)
                {
                    Log.Error($"rebuilt grid row {r} has no field row ({matrix.Count} rows); egg skipped");
                    continue;
                }
                var egg = GenEggById(v - 1);
                if (egg == null) continue;
                PlaceInField(egg, new Vector3(GetXPosOfCol(j, even), topHeightRow, topZDeep));
                var script = egg.GetComponent<EggScript>()!;
                script.ShowDynamite();
                script.SetEggInfo(r, j);
                var old = matrix[r][j];
                if (old != null && !ReferenceEquals(old, egg)) Destroy(old);
                matrix[r][j] = egg;

                int b = idBonusMatrix is not null && r < idBonusMatrix.Count && j < idBonusMatrix[r].Length ? idBonusMatrix[r][j] : 0;
                if (b > 0)
                {
                    script.SetMeSpec(b);
                    if (GAMEPLAY.isGameFosil() && b == FOSIL_PIECE_BONUS) LoadPieceIntoEgg(egg);
                }
            }
            even = !even;
            topZDeep += ROW_Z_STEP;
            topHeightRow += EGG_HEGHT;
        }

        if (!GAMEPLAY.isGameStombed()) return;
        float formerTopY = topHeightRow - EGG_HEGHT;
        GenEggRowTOP(NextRowCount(even), even);
        even = !even;
        if (ceiling != null)
        {
            var p = ceiling.transform.localPosition;
            ceiling.transform.localPosition = new Vector3(p.X, formerTopY + 0.4f, -0.41f);
        }
        UpdateLowestPos();
    }
}
