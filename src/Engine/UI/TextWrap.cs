using System.Text;

namespace DinoHatchery.Engine;

/// <summary>
/// Breaks a text into lines that fit a width, for labels that show a paragraph. The width of a
/// character is estimated as a share of the font size (the game's font is close to even).
/// </summary>
public static class TextWrap
{
    /// <summary>Average advance of a character as a share of the font size.</summary>
    public const float AverageCharWidth = 0.56f;

    /// <summary>
    /// The estimated width of one line of <paramref name="text"/> drawn in the bold label face at
    /// <paramref name="fontSize"/>: each character's advance by its kind (blank, narrow, wide,
    /// capital or digit, other), as shares of the size, plus the spacing of a 24th between characters.
    /// </summary>
    public static float EstimatedWidth(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        float ems = 0;
        foreach (char c in text) ems += BoldAdvance(c);
        return (ems + (text.Length - 1) / 24f) * fontSize;
    }

    private static float BoldAdvance(char c) => c switch
    {
        ' ' => 0.35f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.34f,
        'f' or 'r' or 't' or '(' or ')' or '[' or ']' or '-' => 0.47f,
        'm' or 'w' or 'M' or 'W' or 'ш' or 'щ' or 'ж' or 'ю' or 'ы' or 'Ш' or 'Щ' or 'Ж' or 'Ю' or 'Ы' => 0.98f,
        _ when char.IsUpper(c) || char.IsDigit(c) => 0.77f,
        _ => 0.68f,
    };

    /// <summary>The most characters that fit one line of <paramref name="width"/> at <paramref name="fontSize"/>.</summary>
    public static int CharsPerLine(float fontSize, float width, float charWidth = AverageCharWidth) =>
        fontSize <= 0 || width <= 0 ? int.MaxValue : Math.Max(1, (int)(width / (fontSize * charWidth)));

    /// <summary>
    /// Joins the words into lines of at most <paramref name="maxChars"/> characters, breaking at
    /// spaces (and inside a word only when the word alone is longer than a line). Line breaks
    /// already in the text stay.
    /// </summary>
    public static string Wrap(string? text, int maxChars)
    {
        if (string.IsNullOrEmpty(text) || maxChars <= 0 || text.Length <= maxChars && !text.Contains('\n')) return text ?? "";
        var result = new StringBuilder(text.Length + 8);
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) result.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var w = word;
                if (line.Length > 0 && line.Length + 1 + w.Length <= maxChars) { line.Append(' ').Append(w); continue; }
                if (line.Length > 0) { result.Append(line).Append('\n'); line.Clear(); }
                while (w.Length > maxChars)
                {
                    result.Append(w, 0, maxChars).Append('\n');
                    w = w[maxChars..];
                }
                line.Append(w);
            }
            result.Append(line);
        }
        return result.ToString();
    }

    public static string Wrap(string? text, float fontSize, float width) => Wrap(text, CharsPerLine(fontSize, width));
}
