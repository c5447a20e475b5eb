using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The pet-pair rules on a board of 12 x 16 cells (a ring of empty cells around 10 x 14 pets;
/// -1 empty, 0 or more a pet kind, -2 a ring cell while a board is being made): picking the
/// level's kinds, the pair list, planting adjacent pairs, whether two cells join by a path of
/// at most two turns, the hint and the reshuffle. It keeps no state between calls, only the
/// scratch lists the hint search reuses so a search on the main loop allocates nothing.
/// Every draw goes through <see cref="Rand"/>.
/// </summary>
public sealed class Caculator
{
    public const int PairsPerBoard = Data.row * Data.line / 2;
    /// <summary>Planting gives up after this many failed draws in a row.</summary>
    public const int MaxFailedDraws = 100_000;

    /// <summary>Whether the hint search logs how many kinds it looks at (off for measurements).</summary>
    public bool logHints = true;

    // ---- level set-up ------------------------------------------------------------------------

    /// <summary><paramref name="numPic"/> distinct kinds of the 40, in drawing order; a count outside 1..40 is clamped.</summary>
    public int[] GetPicToUseArray(int numPic)
    {
        int n = Math.Clamp(numPic, 1, Data.totalPet);
        if (n != numPic) Log.Warning("a level asks for " + numPic + " pet kinds; using " + n);
        var pool = new List<int>(Data.totalPet);
        for (int i = 0; i < Data.totalPet; i++) pool.Add(i);
        var result = new int[n];
        for (int i = 0; i < n; i++)
        {
            int at = Rand.Range(0, pool.Count);
            result[i] = pool[at];
            pool.RemoveAt(at);
        }
        return result;
    }

    /// <summary>The 140 entries of a board, two per pair, cycling through the kinds in order.</summary>
    public List<int> GetPicGenArray(int[]? picToUseArray)
    {
        var list = new List<int>(PairsPerBoard * 2);
        if (picToUseArray is null || picToUseArray.Length == 0)
        {
            Log.Warning("a level has no pet kinds; its board stays empty");
            return list;
        }
        for (int p = 0; p < PairsPerBoard; p++)
        {
            int kind = picToUseArray[p % picToUseArray.Length];
            list.Add(kind);
            list.Add(kind);
        }
        return list;
    }

    /// <summary>
    /// Plants up to <paramref name="minPair"/> adjacent equal pairs (at most a board's 70; none for a
    /// negative count) on empty pet cells, taking entries from the front of <paramref name="picgen"/>.
    /// Stops after <see cref="MaxFailedDraws"/> failed draws in a row or when the list runs short.
    /// </summary>
    public void SetConnectPicArray(int[,] matrix, List<int> picgen, int minPair)
    {
        int target = minPair < 0 ? 0 : Math.Min(minPair, PairsPerBoard);
        int planted = 0, failed = 0;
        Span<int> nr = stackalloc int[4];
        Span<int> nc = stackalloc int[4];
        while (planted < target && failed < MaxFailedDraws && picgen.Count >= 2)
        {
            int r = Rand.Range(1, Data.row + 1);
            int c = Rand.Range(1, Data.line + 1);
            if (matrix[r, c] != -1) { failed++; continue; }
            int n = 0;
            // up, down, left, right
            if (IsEmptyPetCell(matrix, r - 1, c)) { nr[n] = r - 1; nc[n++] = c; }
            if (IsEmptyPetCell(matrix, r + 1, c)) { nr[n] = r + 1; nc[n++] = c; }
            if (IsEmptyPetCell(matrix, r, c - 1)) { nr[n] = r; nc[n++] = c - 1; }
            if (IsEmptyPetCell(matrix, r, c + 1)) { nr[n] = r; nc[n++] = c + 1; }
            if (n == 0) { failed++; continue; }
            matrix[r, c] = picgen[0];
            picgen.RemoveAt(0);
            int pick = Rand.Range(0, n);
            matrix[nr[pick], nc[pick]] = picgen[0];
            picgen.RemoveAt(0);
            planted++;
            failed = 0;
        }
    }

    private static bool IsEmptyPetCell(int[,] m, int r, int c) =>
        r >= 1 && r <= Data.row && c >= 1 && c <= Data.line && m[r, c] == -1;

    // ---- paths -------------------------------------------------------------------------------

    /// <summary>
    /// Whether the straight line between two cells of one row or column is free: both ends empty
    /// and every cell between them below 0 (a single cell: it holds -1).
    /// </summary>
    public bool CheckLine(int[,] matrix, int row1, int line1, int row2, int line2) => Free(matrix, row1, line1, row2, line2);

    private static bool Free(int[,] m, int r1, int c1, int r2, int c2)
    {
        if (r1 != r2 && c1 != c2) return false;
        int h = m.GetLength(0), w = m.GetLength(1);
        if ((uint)r1 >= (uint)h || (uint)r2 >= (uint)h || (uint)c1 >= (uint)w || (uint)c2 >= (uint)w) return false;
        if (m[r1, c1] >= 0 || m[r2, c2] >= 0) return false;
        if (r1 == r2)
        {
            if (c1 == c2) return m[r1, c1] == -1;
            int lo = Math.Min(c1, c2), hi = Math.Max(c1, c2);
            for (int c = lo + 1; c < hi; c++) if (m[r1, c] >= 0) return false;
            return true;
        }
        int top = Math.Min(r1, r2), bottom = Math.Max(r1, r2);
        for (int r = top + 1; r < bottom; r++) if (m[r, c1] >= 0) return false;
        return true;
    }

    /// <summary>A found route: its number of points (2 to 4), its length and its turn cells.</summary>
    private struct Route
    {
        public int points, length, ar, ac, br, bc;
    }

    /// <summary>The path between two cells with at most two turns through empty cells, or null.</summary>
    public List<MyVec2>? IsConnected(int[,] matrix, MyVec2 firstPos, MyVec2 secondPos)
    {
        if (!Join(matrix, firstPos.x, firstPos.y, secondPos.x, secondPos.y, out var route)) return null;
        return PathOf(firstPos.x, firstPos.y, secondPos.x, secondPos.y, route);
    }

    private static List<MyVec2> PathOf(int fr, int fc, int sr, int sc, in Route route)
    {
        var path = new List<MyVec2>(route.points) { new(fr, fc) };
        if (route.points >= 3) path.Add(new MyVec2(route.ar, route.ac));
        if (route.points == 4) path.Add(new MyVec2(route.br, route.bc));
        path.Add(new MyVec2(sr, sc));
        return path;
    }

    private static bool Join(int[,] m, int fr, int fc, int sr, int sc, out Route best)
    {
        best = default;
        int h = m.GetLength(0), w = m.GetLength(1);
        if ((uint)fr >= (uint)h || (uint)sr >= (uint)h || (uint)fc >= (uint)w || (uint)sc >= (uint)w) return false;
        if (fr == sr && fc == sc) return false;

        // Straight along one row or column.
        if (fr == sr && (Math.Abs(fc - sc) < 2 || Free(m, sr, sc + Math.Sign(fc - sc), fr, fc + Math.Sign(sc - fc)))
            || fc == sc && (Math.Abs(fr - sr) < 2 || Free(m, sr + Math.Sign(fr - sr), sc, fr + Math.Sign(sr - fr), fc)))
        {
            best = new Route { points = 2, length = Math.Abs(fr - sr) + Math.Abs(fc - sc) };
            return true;
        }

        bool found = false;
        Route cand;
        // Down, up: the turn walks along the first tile's column.
        int besideCol = fc < sc ? sc - 1 : sc + 1;
        for (int step = 1; step >= -1; step -= 2)
        {
            for (int k = fr + step; k >= 0 && k < h; k += step)
            {
                if (m[k, fc] >= 0) break;
                if (!Free(m, k, fc, k, besideCol)) continue;
                if (k == sr)
                {
                    cand = new Route { points = 3, ar = k, ac = fc };
                }
                else
                {
                    int besideRow = k < sr ? sr - 1 : sr + 1;
                    if (!Free(m, k, sc, besideRow, sc)) continue;
                    cand = new Route { points = 4, ar = k, ac = fc, br = k, bc = sc };
                }
                Consider(ref best, ref found, cand, fr, fc, sr, sc);
                break;
            }
        }
        // Right, left: the turn walks along the first tile's row.
        int besideRow2 = fr < sr ? sr - 1 : sr + 1;
        for (int step = 1; step >= -1; step -= 2)
        {
            for (int k = fc + step; k >= 0 && k < w; k += step)
            {
                if (m[fr, k] >= 0) break;
                if (!Free(m, fr, k, besideRow2, k)) continue;
                if (k == sc)
                {
                    cand = new Route { points = 3, ar = fr, ac = k };
                }
                else
                {
                    int besideCol2 = k < sc ? sc - 1 : sc + 1;
                    if (!Free(m, sr, k, sr, besideCol2)) continue;
                    cand = new Route { points = 4, ar = fr, ac = k, br = sr, bc = k };
                }
                Consider(ref best, ref found, cand, fr, fc, sr, sc);
                break;
            }
        }
        return found;
    }

    /// <summary>Keeps the earlier route unless the new one has fewer points or is strictly shorter.</summary>
    private static void Consider(ref Route best, ref bool found, Route cand, int fr, int fc, int sr, int sc)
    {
        cand.length = cand.points == 3
            ? Math.Abs(fr - cand.ar) + Math.Abs(fc - cand.ac) + Math.Abs(cand.ar - sr) + Math.Abs(cand.ac - sc)
            : Math.Abs(fr - cand.ar) + Math.Abs(fc - cand.ac) + Math.Abs(cand.ar - cand.br) + Math.Abs(cand.ac - cand.bc)
              + Math.Abs(cand.br - sr) + Math.Abs(cand.bc - sc);
        if (!found || cand.points < best.points || cand.length < best.length)
        {
            best = cand;
            found = true;
        }
    }

    /// <summary>The length of a path: the sum of its legs' row and column steps.</summary>
    public int GetPathPointNumber(List<MyVec2>? lstPath)
    {
        if (lstPath is null) return 0;
        int total = 0;
        for (int i = 1; i < lstPath.Count; i++)
            total += Math.Abs(lstPath[i].x - lstPath[i - 1].x) + Math.Abs(lstPath[i].y - lstPath[i - 1].y);
        return total;
    }

    // ---- hint ----------------------------------------------------------------------------------

    private int[] _slotOfKind = Filled(Data.totalPet, -1);
    private int[] _kindOfSlot = new int[Data.totalPet];
    private int[][] _cells = NewCellLists(Data.totalPet);
    private int[] _cellCount = new int[Data.totalPet];
    private int[] _order = new int[Data.totalPet];
    private static readonly string[] KindsMessages = Enumerable.Range(0, Data.totalPet + 1)
        .Select(n => "hint: " + n + " pet kinds can still pair").ToArray();

    /// <summary>
    /// A path between two tiles of one kind that can be removed now; an empty list when the board
    /// holds no pets; null when pets are left but no pair joins. Kinds are tried in a random order.
    /// </summary>
    public List<MyVec2>? GetHintResult(int[,] matrix)
    {
        int h = matrix.GetLength(0), w = matrix.GetLength(1);
        int kinds = 0;
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                int v = matrix[r, c];
                if (v < 0) continue;
                if (!(Opens(matrix, r - 1, c, v) || Opens(matrix, r + 1, c, v) || Opens(matrix, r, c - 1, v) || Opens(matrix, r, c + 1, v)))
                    continue;
                if (v >= _slotOfKind.Length) Grow(v + 1, h * w);
                int slot = _slotOfKind[v];
                if (slot < 0)
                {
                    slot = kinds++;
                    _slotOfKind[v] = slot;
                    _kindOfSlot[slot] = v;
                    _cellCount[slot] = 0;
                    if (_cells[slot].Length < h * w) _cells[slot] = new int[h * w];
                }
                _cells[slot][_cellCount[slot]++] = r * w + c;
            }
        }
        if (kinds == 0) return new List<MyVec2>();
        if (logHints) Log.Debug(kinds < KindsMessages.Length ? KindsMessages[kinds] : "hint: " + kinds + " pet kinds can still pair");

        List<MyVec2>? answer = null;
        for (int i = 0; i < kinds; i++) _order[i] = i;
        int left = kinds;
        while (left > 0 && answer is null)
        {
            int pick = Rand.Range(0, left);
            int slot = _order[pick];
            Array.Copy(_order, pick + 1, _order, pick, left - pick - 1);
            left--;
            var cells = _cells[slot];
            int n = _cellCount[slot];
            for (int i = 0; i < n && answer is null; i++)
            {
                int fr = cells[i] / w, fc = cells[i] % w;
                for (int j = i + 1; j < n; j++)
                {
                    int sr = cells[j] / w, sc = cells[j] % w;
                    if (Join(matrix, fr, fc, sr, sc, out var route))
                    {
                        answer = PathOf(fr, fc, sr, sc, route);
                        break;
                    }
                }
            }
        }
        for (int s = 0; s < kinds; s++) _slotOfKind[_kindOfSlot[s]] = -1;
        return answer;
    }

    /// <summary>A neighbour that lets a pet of kind <paramref name="kind"/> take part: empty, or the same kind.</summary>
    private static bool Opens(int[,] m, int r, int c, int kind)
    {
        if ((uint)r >= (uint)m.GetLength(0) || (uint)c >= (uint)m.GetLength(1)) return false;
        int v = m[r, c];
        return v < 0 || v == kind;
    }

    private void Grow(int kinds, int cells)
    {
        int old = _slotOfKind.Length;
        Array.Resize(ref _slotOfKind, kinds);
        for (int i = old; i < kinds; i++) _slotOfKind[i] = -1;
        Array.Resize(ref _kindOfSlot, kinds);
        Array.Resize(ref _cellCount, kinds);
        Array.Resize(ref _order, kinds);
        Array.Resize(ref _cells, kinds);
        for (int i = old; i < kinds; i++) _cells[i] = new int[cells];
    }

    private static int[] Filled(int n, int value)
    {
        var a = new int[n];
        Array.Fill(a, value);
        return a;
    }

    private static int[][] NewCellLists(int n)
    {
        var a = new int[n][];
        for (int i = 0; i < n; i++) a[i] = new int[12 * 16];
        return a;
    }

    // ---- reshuffle -----------------------------------------------------------------------------

    /// <summary>Shuffles the kinds over the occupied cells; which cells are occupied stays the same.</summary>
    public void ResetMatrix(int[,] matrix)
    {
        int h = matrix.GetLength(0), w = matrix.GetLength(1);
        var kinds = new List<int>();
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                if (matrix[r, c] >= 0) kinds.Add(matrix[r, c]);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                if (matrix[r, c] < 0) continue;
                int at = Rand.Range(0, kinds.Count);
                matrix[r, c] = kinds[at];
                kinds.RemoveAt(at);
            }
    }
}
