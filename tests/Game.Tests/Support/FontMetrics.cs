using System.Buffers.Binary;
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests;

/// <summary>
/// The advance widths of the game's label font (the bold face the window draws every text with),
/// read from the font file, so a test knows how wide a text is drawn without a window: the width
/// of a line is the sum of its glyphs' advances plus the window's spacing of a 24th of the size
/// between characters.
/// </summary>
public sealed class FontMetrics
{
    public const string LabelFont = "fonts/DejaVuSans-Bold.ttf";
    private static readonly Lazy<FontMetrics> Shared = new(() => Load(Path.Combine(AssetStore.LocateDefaultRoot(), LabelFont)));

    private readonly Dictionary<int, float> _advance; // per code point, in ems
    private readonly float _missing;

    private FontMetrics(Dictionary<int, float> advance, float missing)
    {
        _advance = advance;
        _missing = missing;
    }

    /// <summary>The label font of the game's assets.</summary>
    public static FontMetrics Labels => Shared.Value;

    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="size"/>, as the window measures it.</summary>
    public float Width(string text, float size)
    {
        if (text.Length == 0) return 0;
        float ems = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            ems += _advance.TryGetValue(cp, out var a) ? a : _missing;
            count++;
        }
        return ems * size + (count - 1) * size / 24f;
    }

    /// <summary>
    /// The share of its size a text is drawn at in a box of <paramref name="box"/>, by the window's rule:
    /// a line too wide breaks at its blanks when the box has room for two lines, then what is still
    /// too wide or too tall shrinks to fit.
    /// </summary>
    public float DrawnScale(string text, float size, System.Numerics.Vector2 box)
    {
        var lines = text.Split('\n');
        if (box.X > 0 && box.Y >= size * 2.2f && lines.Any(l => Width(l, size) > box.X))
            lines = lines.SelectMany(l => Wrap(l, box.X, size)).ToArray();
        float widest = lines.Max(l => Width(l, size));
        float height = size * (1 + (lines.Length > 1 ? 1.15f : 1f) * (lines.Length - 1));
        float k = box.X > 0 && widest > box.X ? box.X / widest : 1f;
        if (lines.Length > 1 && box.Y > 0 && height * k > box.Y) k = box.Y / height;
        return k;
    }

    private IEnumerable<string> Wrap(string line, float width, float size)
    {
        var current = "";
        foreach (var word in line.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Width(candidate, size) > width)
            {
                yield return current;
                current = word;
            }
            else current = candidate;
        }
        yield return current;
    }

    /// <summary>Reads the advances of a TrueType file's Unicode characters (its 'head', 'hhea', 'hmtx' and format-4 'cmap' tables).</summary>
    public static FontMetrics Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
        short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
        int U32(int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
        var tables = new Dictionary<string, int>();
        for (int i = 0, n = U16(4); i < n; i++)
        {
            int rec = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = U32(rec + 8);
        }
        float unitsPerEm = U16(tables["head"] + 18);
        int metrics = U16(tables["hhea"] + 34);
        int hmtx = tables["hmtx"];
        float AdvanceOf(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1)) / unitsPerEm;

        int cmap = tables["cmap"], sub = -1;
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int at = cmap + U32(rec + 4);
            if (U16(rec) is 0 or 3 && U16(at) == 4) { sub = at; break; }
        }
        if (sub < 0) throw new InvalidDataException(path + " has no Unicode character map of format 4");
        int segments = U16(sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        var advance = new Dictionary<int, float>();
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s), delta = S16(deltas + 2 * s), offset = U16(offsets + 2 * s);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (offset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(offsets + 2 * s + offset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) advance[c] = AdvanceOf(glyph);
            }
        }
        return new FontMetrics(advance, AdvanceOf(0));
    }
}
