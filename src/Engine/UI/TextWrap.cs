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
    /// Advance of a character of the bold label face as a share of the font size, the spacing
    /// between characters included: a close estimate of how wide a short caption is drawn.
    /// </summary>
    public const float BoldCharWidth = 0.66f;

    /// <summary>The estimated width of one line of <paramref name="text"/> drawn in the bold label face at <paramref name="fontSize"/>.</summary>
    public static float EstimatedWidth(string? text, float fontSize) => (text?.Length ?? 0) * fontSize * BoldCharWidth;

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
