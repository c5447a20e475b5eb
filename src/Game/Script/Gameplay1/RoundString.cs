using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// One stomped round read from its text: tokens ending in "|", each named by its first two
/// characters ("N:" name, "W:" width, "C:" lowering, "S:" meter size, "B:" shaking bound,
/// "G:col,row,egg,bonus" a cell, "Q:egg,bonus" a launcher queue entry). Text after the last
/// "|" is not read. Egg values are egg id + 1; rows count from the top of the field.
/// </summary>
public sealed class RoundLayout
{
    public string? Name;
    /// <summary>Every "W:" in the order of the text; the last one is the round's width.</summary>
    public readonly List<int> Widths = new();
    public int? LowerTo;
    public int? MeterSize;
    public int? ShakerChance;
    /// <summary>Launcher queue entries (egg value, bonus id), at most <see cref="RoundString.QUEUE_SIZE"/>.</summary>
    public readonly List<(int egg, int bonus)> Queue = new();
    /// <summary>Rows of the grid after the last "W:"; 0 while there is none.</summary>
    public int Rows;
    public int EvenRowOffset;
    public int OddRowOffset;
    public bool TopRowEven;
    /// <summary>Egg values (id + 1) and bonus ids by grid row (0 the lowest) and slot; -1 is empty.</summary>
    public int[][]? Eggs;
    public int[][]? Bonuses;
    /// <summary>"G:" tokens that were stored in the grid (a later one for the same cell counts again).</summary>
    public int CellsPlaced;
    /// <summary>What was wrong with the text; each item was skipped or replaced by a safe value.</summary>
    public readonly List<string> Problems = new();

    public int? Width => Widths.Count > 0 ? Widths[^1] : null;
}

/// <summary>The round-string reader shared by the play field, the designer and the data checks.</summary>
public static class RoundString
{
    public const int QUEUE_SIZE = 256;
    /// <summary>The smallest meter that can run: with a meter of one the gauge has no range.</summary>
    public const int MIN_METER = 2;
    /// <summary>The shaking chance of every bound from 0 to 999.</summary>
    public const int DEFAULT_SHAKER_CHANCE = 8080;
    /// <summary>Rows of the field when a round starts (the reset grid).</summary>
    public const int BASE_ROWS = 20;

    /// <summary>The one-in-N chance per frame that an egg starts shaking, for a "B:" number.</summary>
    public static long ShakerChanceOf(int bound)
    {
        double inner = Math.Truncate((1 - (double)(bound / 1000)) * 10000 + 100);
        return (long)Math.Truncate(inner / 1.25);
    }

    /// <summary>Slot offsets of the rows counted from the top: even rows, odd rows.</summary>
    public static (int even, int odd) Offsets(int width)
    {
        int even = (EggMatrix.MATRIX_WIDTH - width) / 2;
        return (even, (width & 1) == 0 ? even + 1 : even);
    }

    /// <summary>The tokens of a round string in order: prefix and value. The text after the last "|" is dropped.</summary>
    public static IEnumerable<(string prefix, string value)> Tokens(string? text)
    {
        if (string.IsNullOrEmpty(text)) yield break;
        var parts = text.Split('|');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            var token = parts[i];
            if (token.Length < 2) continue;
            yield return (token[..2], token[2..]);
        }
    }

    /// <summary>
    /// Reads a round string onto a grid of <paramref name="rowsBefore"/> rows. Malformed pieces
    /// never throw: each is listed in <see cref="RoundLayout.Problems"/> and skipped or replaced.
    /// </summary>
    public static RoundLayout Read(string? text, int rowsBefore = BASE_ROWS)
    {
        var round = new RoundLayout { Rows = 0 };
        int rows = rowsBefore;
        bool queueFullTold = false;
        foreach (var (prefix, value) in Tokens(text))
        {
            switch (prefix)
            {
                case "N:":
                    round.Name = value;
                    break;
                case "W:":
                    if (!Number(value, out int width) || width < 1 || width > EggMatrix.MATRIX_WIDTH)
                    {
                        round.Problems.Add($"width \"{value}\" is not 1 to {EggMatrix.MATRIX_WIDTH}; skipped");
                        break;
                    }
                    round.Widths.Add(width);
                    (round.EvenRowOffset, round.OddRowOffset) = Offsets(width);
                    if ((width & 1) == 0)
                    {
                        rows++;
                        round.TopRowEven = true;
                    }
                    round.Rows = rows;
                    round.Eggs = EmptyGrid(rows);
                    round.Bonuses = EmptyGrid(rows);
                    break;
                case "C:":
                    if (Number(value, out int lower)) round.LowerTo = lower - 12;
                    else round.Problems.Add($"lowering \"{value}\" is not a number; skipped");
                    break;
                case "S:":
                    if (!Number(value, out int size)) round.Problems.Add($"meter size \"{value}\" is not a number; skipped");
                    else if (size < MIN_METER)
                    {
                        round.Problems.Add($"meter size {size} is below {MIN_METER}; {MIN_METER} used");
                        round.MeterSize = MIN_METER;
                    }
                    else round.MeterSize = size;
                    break;
                case "B:":
                    if (!Number(value, out int bound)) round.Problems.Add($"shaking bound \"{value}\" is not a number; skipped");
                    else
                    {
                        long chance = ShakerChanceOf(bound);
                        if (chance <= 0)
                        {
                            round.Problems.Add($"shaking bound {bound} gives no chance ({chance}); {DEFAULT_SHAKER_CHANCE} used");
                            chance = DEFAULT_SHAKER_CHANCE;
                        }
                        round.ShakerChance = (int)Math.Min(chance, int.MaxValue);
                    }
                    break;
                case "G:":
                    ReadCell(round, value);
                    break;
                case "Q:":
                    if (!Numbers(value, 2, out var q))
                    {
                        round.Problems.Add($"queue entry \"{value}\" is not egg,bonus; skipped");
                        break;
                    }
                    if (round.Queue.Count >= QUEUE_SIZE)
                    {
                        if (!queueFullTold) round.Problems.Add($"more than {QUEUE_SIZE} queue entries; the rest is dropped");
                        queueFullTold = true;
                        break;
                    }
                    round.Queue.Add((q[0], q[1]));
                    break;
            }
        }
        return round;
    }

    private static void ReadCell(RoundLayout round, string value)
    {
        if (round.Eggs is null || round.Bonuses is null) return; // no grid before the first "W:"
        if (!Numbers(value, 4, out var g))
        {
            round.Problems.Add($"cell \"{value}\" is not col,row,egg,bonus; skipped");
            return;
        }
        int col = g[0], row = g[1];
        int offset = (row & 1) == 0 ? round.EvenRowOffset : round.OddRowOffset;
        int gridRow = round.Rows - 1 - row, slot = col + offset;
        if (row < 0 || gridRow < 0 || slot < 0 || slot >= EggMatrix.MATRIX_WIDTH)
        {
            round.Problems.Add($"cell {col},{row} lies outside the field; skipped");
            return;
        }
        round.Eggs[gridRow][slot] = g[2];
        round.Bonuses[gridRow][slot] = g[3];
        round.CellsPlaced++;
    }

    private static int[][] EmptyGrid(int rows)
    {
        var grid = new int[rows][];
        for (int r = 0; r < rows; r++) grid[r] = Enumerable.Repeat(-1, EggMatrix.MATRIX_WIDTH).ToArray();
        return grid;
    }

    private static bool Number(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool Numbers(string text, int count, out int[] values)
    {
        var parts = text.Split(',');
        values = new int[count];
        if (parts.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!Number(parts[i], out values[i])) return false;
        return true;
    }

    /// <summary>Logs what a round string got wrong, one line each, under the round's name.</summary>
    public static void Report(RoundLayout round, string where)
    {
        foreach (var p in round.Problems) Log.Warning($"{where} \"{round.Name ?? "?"}\": {p}");
    }
}
