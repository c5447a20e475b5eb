using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>
/// Pet-pair boards for tests, written as 12 lines of 16 characters: '.' an empty cell, '#' a ring
/// cell during generation (-2), and a kind as one of <see cref="Symbols"/> (kind = its index).
/// </summary>
internal static class PetBoards
{
    public const string Symbols = "0123456789abcdefghijklmnopqrstuvwxyzABCD";

    public static int[,] Parse(params string[] rows)
    {
        Assert.Equal(GamePlay.matrixHeight, rows.Length);
        var m = new int[GamePlay.matrixHeight, GamePlay.matrixWidth];
        for (int r = 0; r < rows.Length; r++)
        {
            Assert.Equal(GamePlay.matrixWidth, rows[r].Length);
            for (int c = 0; c < rows[r].Length; c++)
            {
                char ch = rows[r][c];
                m[r, c] = ch == '.' ? -1 : ch == '#' ? -2 : Symbols.IndexOf(ch);
                Assert.True(m[r, c] >= -2, $"unknown cell '{ch}'");
            }
        }
        return m;
    }

    /// <summary>A board with only these pets on it (row, column, kind).</summary>
    public static int[,] With(params (int r, int c, int kind)[] pets)
    {
        var m = Empty();
        foreach (var (r, c, k) in pets) m[r, c] = k;
        return m;
    }

    public static int[,] Empty()
    {
        var m = new int[GamePlay.matrixHeight, GamePlay.matrixWidth];
        for (int r = 0; r < GamePlay.matrixHeight; r++)
            for (int c = 0; c < GamePlay.matrixWidth; c++) m[r, c] = -1;
        return m;
    }

    public static string Show(int[,] m)
    {
        var lines = new List<string>();
        for (int r = 0; r < m.GetLength(0); r++)
        {
            var chars = new char[m.GetLength(1)];
            for (int c = 0; c < chars.Length; c++)
                chars[c] = m[r, c] == -1 ? '.' : m[r, c] == -2 ? '#' : m[r, c] < Symbols.Length ? Symbols[m[r, c]] : '?';
            lines.Add(new string(chars));
        }
        return string.Join("\n", lines);
    }

    /// <summary>How many tiles of each kind, and which cells hold pets.</summary>
    public static (SortedDictionary<int, int> counts, HashSet<(int, int)> cells) Census(int[,] m)
    {
        var counts = new SortedDictionary<int, int>();
        var cells = new HashSet<(int, int)>();
        for (int r = 0; r < m.GetLength(0); r++)
            for (int c = 0; c < m.GetLength(1); c++)
                if (m[r, c] >= 0)
                {
                    counts[m[r, c]] = counts.GetValueOrDefault(m[r, c]) + 1;
                    cells.Add((r, c));
                }
        return (counts, cells);
    }

    /// <summary>
    /// A stuck board whose first pet, at (2, 7), is alone in its row: rows 3 to 10 are full, the
    /// pets open to the empty rows or the ring never share a kind with one they could reach, and
    /// the lone pet's kind (39) appears once more, deep inside, at (6, 7).
    /// </summary>
    public static int[,] StuckWithLonePet()
    {
        var m = Empty();
        m[2, 7] = 39;
        for (int c = 1; c <= 14; c++) m[3, c] = c - 1;                         // 0 .. 13
        for (int r = 4; r <= 10; r++) { m[r, 1] = 10 + r; m[r, 14] = 17 + r; } // 14 .. 20, 21 .. 27
        for (int c = 2; c <= 13; c++) m[10, c] = c <= 12 ? 26 + c : 0;         // 28 .. 38, 0
        // Inside, kinds 1 .. 12 in a pattern where no two equal kinds touch.
        for (int r = 4; r <= 9; r++)
            for (int c = 2; c <= 13; c++) m[r, c] = 1 + (r * 5 + c) % 12;
        m[6, 7] = 39;
        return m;
    }

    /// <summary>
    /// A full board (140 pets, every kind an even number of times, 40 kinds) on which no pair
    /// joins: the pets along the edge, the only ones open to the ring, never share a kind with
    /// one they could reach (one kind per side, corners on two sides), and no two equal pets touch.
    /// </summary>
    public static int[,] FullWithNoMove(int seed = 3)
    {
        for (int attempt = 0; ; attempt++)
        {
            var m = Empty();
            for (int c = 1; c <= 14; c++) { m[1, c] = c - 1; m[10, c] = 13 + c; }
            for (int r = 2; r <= 9; r++) { m[r, 1] = 26 + r; m[r, 14] = r <= 5 ? 34 + r : 22 + r; }
            var counts = Census(m).counts;
            // Odd kinds need one more inside; then pairs of every kind until the 96 inner cells are full.
            var inner = new List<int>();
            for (int k = 0; k < Data.totalPet; k++) if (counts.GetValueOrDefault(k) % 2 == 1) inner.Add(k);
            for (int k = 0; inner.Count < 96; k = (k + 1) % Data.totalPet) { inner.Add(k); inner.Add(k); }
            var rng = new System.Random(seed * 1000 + attempt);
            bool stuck = false;
            for (int r = 2; r <= 9 && !stuck; r++)
                for (int c = 2; c <= 13 && !stuck; c++)
                {
                    var fits = inner.Where(k => k != m[r - 1, c] && k != m[r, c - 1] && k != m[r + 1, c] && k != m[r, c + 1]).ToList();
                    if (fits.Count == 0) { stuck = true; break; }
                    int kind = fits[rng.Next(fits.Count)];
                    m[r, c] = kind;
                    inner.Remove(kind);
                }
            if (!stuck) return m;
        }
    }
}

/// <summary>A random source that always draws the lowest value.</summary>
internal sealed class LowestRandom : IRandom
{
    public int Draws { get; private set; }
    public int Range(int minInclusive, int maxExclusive) { Draws++; return minInclusive; }
    public float Range(float minInclusive, float maxInclusive) { Draws++; return minInclusive; }
    public float Value => Range(0f, 1f);
}

/// <summary>Counts the draws made through it, passing them to another source.</summary>
internal sealed class CountingRandom(IRandom inner) : IRandom
{
    public int Draws { get; private set; }
    public int Range(int minInclusive, int maxExclusive) { Draws++; return inner.Range(minInclusive, maxExclusive); }
    public float Range(float minInclusive, float maxInclusive) { Draws++; return inner.Range(minInclusive, maxInclusive); }
    public float Value => Range(0f, 1f);
}
