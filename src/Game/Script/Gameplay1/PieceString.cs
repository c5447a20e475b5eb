using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// One fossil round read from its text: the piece name, then KEY:VALUE fields separated by
/// blanks. "SETUP" takes a word, "FALLSPEED" and "FALLSPEEDUP" decimals with a point, every
/// other key an integer.
/// </summary>
public sealed class PieceData
{
    public string Name = "";
    public string? Setup;
    /// <summary>The integer keys (WIDTH, COLORS, ROWS, KRONEY, FX, FY, BONUS, EGGWIDTH, ...).</summary>
    public readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
    public float FallSpeed = PieceString.DEFAULT_FALL_SPEED;
    public float FallSpeedUp = PieceString.DEFAULT_FALL_SPEED_UP;
    /// <summary>What was wrong with the text; each item was skipped or replaced by a safe value.</summary>
    public readonly List<string> Problems = new();

    public int Get(string key, int fallback) => Values.TryGetValue(key, out var v) ? v : fallback;
    public bool Has(string key) => Values.ContainsKey(key);
}

public static class PieceString
{
    public const float DEFAULT_FALL_SPEED = 0.02f;
    public const float DEFAULT_FALL_SPEED_UP = 0.04f;
    /// <summary>The keys every built-in string carries.</summary>
    public static readonly string[] RequiredKeys = ["WIDTH", "COLORS", "ROWS", "KRONEY", "FX", "FY"];

    /// <summary>Reads a piece string; null for an empty text. Malformed fields never throw: they are listed and skipped.</summary>
    public static PieceData? Read(string? text)
    {
        if (text is null) return null;
        var fields = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length == 0) return null;
        var piece = new PieceData { Name = fields[0].Trim() };
        bool speedSeen = false, speedUpSeen = false;
        for (int i = 1; i < fields.Length; i++)
        {
            int colon = fields[i].IndexOf(':');
            if (colon < 0) continue;
            string key = fields[i][..colon].Trim(), value = fields[i][(colon + 1)..].Trim();
            switch (key)
            {
                case "SETUP":
                    if (piece.Setup is not null) piece.Problems.Add("SETUP given twice; the first kept");
                    else piece.Setup = value;
                    break;
                case "FALLSPEED":
                    ReadSpeed(piece, key, value, ref speedSeen, ref piece.FallSpeed);
                    break;
                case "FALLSPEEDUP":
                    ReadSpeed(piece, key, value, ref speedUpSeen, ref piece.FallSpeedUp);
                    break;
                default:
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                        piece.Problems.Add($"{key} \"{value}\" is not a whole number; skipped");
                    else if (!piece.Values.TryAdd(key, n))
                        piece.Problems.Add($"{key} given twice; the first kept");
                    break;
            }
        }
        foreach (var key in RequiredKeys)
            if (!piece.Has(key)) piece.Problems.Add($"{key} is missing");
        return piece;
    }

    private static void ReadSpeed(PieceData piece, string key, string value, ref bool seen, ref float target)
    {
        if (seen)
        {
            piece.Problems.Add($"{key} given twice; the first kept");
            return;
        }
        seen = true;
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) target = f;
        else piece.Problems.Add($"{key} \"{value}\" is not a number; the default kept");
    }

    /// <summary>Field width in columns for a WIDTH value: WIDTH / 2 - 1.</summary>
    public static int ColumnsOf(int width) => width / 2 - 1;

    public static void Report(PieceData piece, string where)
    {
        foreach (var p in piece.Problems) Log.Warning($"{where} {piece.Name}: {p}");
    }
}

/// <summary>
/// The block shapes of the fossil rounds. A block is built upward from grid row 17; its first
/// row uses the centred layout and the layouts alternate. A centred row holds an odd count,
/// a shifted row an even one, both centred on the field.
/// </summary>
public static class FosilShape
{
    public const int BASE_ROW = 17;

    /// <summary>The wanted egg count of each row from the bottom up, by the shape's rule.</summary>
    public static int[] RowCounts(string? setup, int width, int rows)
    {
        rows = Math.Max(0, rows);
        var n = new int[rows];
        switch (setup)
        {
            case "FILL":
                Array.Fill(n, width);
                break;
            case "PIPE":
                Array.Fill(n, width / 2 + width % 2);
                break;
            case "TRIANGLE":
            {
                int first = (width & 1) == 1 ? width : width - 1;
                for (int i = 0; i < rows; i++) n[i] = first - i;
                break;
            }
            case "ITRIANGLE":
            {
                int s = Math.Max(width - rows, 1);
                if ((s & 1) == 0) s++;
                s = Math.Min(s, width);
                for (int i = 0; i < rows; i++) n[i] = Math.Min(s + i, width);
                break;
            }
            default:
                return [];
        }
        return n;
    }

    /// <summary>
    /// Eggs the row generator lays for a wanted count: 2 x (n / 2) + 1 in a centred row (at
    /// least 1), 2 x (n / 2) in a shifted one (at least 2). A centred row of an even-width field
    /// holds at most width - 1 eggs, as the other modes' rows do: a full centred row would stick
    /// half an egg into each wall.
    /// </summary>
    public static int EggsInRow(int wanted, bool centred, int width)
    {
        if (centred)
        {
            int m = Math.Max(2 * (wanted / 2) + 1, 1);
            if ((width & 1) == 0) m = Math.Min(m, Math.Max(1, width - 1));
            return m;
        }
        return Math.Max(2 * (wanted / 2), 2);
    }

    /// <summary>Slots of a row of <paramref name="count"/> eggs centred on the field (either layout).</summary>
    public static IEnumerable<int> Slots(int count) => Enumerable.Range(7 - count / 2, Math.Max(0, count));

    /// <summary>The block: for each grid row from 17 up, its slots.</summary>
    public static List<(int row, int[] slots)> Block(string? setup, int width, int rows)
    {
        var block = new List<(int, int[])>();
        var counts = RowCounts(setup, width, rows);
        for (int i = 0; i < counts.Length; i++)
        {
            bool centred = (i & 1) == 0;
            int m = EggsInRow(counts[i], centred, width);
            block.Add((BASE_ROW + i, Slots(m).Where(s => s >= 0 && s < EggMatrix.MATRIX_WIDTH).ToArray()));
        }
        return block;
    }

    /// <summary>The piece egg's cell: row FY from the block's top, slot FX from the field's left edge.</summary>
    public static (int row, int slot) PieceCell(int width, int rows, int fx, int fy) =>
        (BASE_ROW + rows - 1 - fy, fx + (EggMatrix.MATRIX_WIDTH - width) / 2);
}
