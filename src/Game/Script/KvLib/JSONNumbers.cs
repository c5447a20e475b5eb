using System.Globalization;

namespace DinoHatchery.Game;

/// <summary>
/// How the record tree turns numbers and truth values into text and back. Always the
/// invariant culture: a record written under one system language reads the same under any other.
/// </summary>
internal static class JSONNumbers
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string FromInt(int value) => value.ToString(Invariant);

    /// <summary>General format, at most 7 significant digits: 1.5, 0.0001, 1E-05, 1E+07, 7654321.</summary>
    public static string FromFloat(float value) => value.ToString("G7", Invariant);

    /// <summary>General format, at most 15 significant digits.</summary>
    public static string FromDouble(double value) => value.ToString("G15", Invariant);

    public static string FromBool(bool value) => value ? "true" : "false";

    /// <summary>A 32-bit integer with optional blanks and sign; anything else is 0.</summary>
    public static int ToInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, Invariant, out var v) ? v : 0;

    /// <summary>A decimal number with optional blanks, sign, point, exponent and group separators; anything else is 0.</summary>
    public static float ToFloat(string? text) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out var v) ? v : 0f;

    public static double ToDouble(string? text) =>
        double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out var v) ? v : 0d;

    /// <summary>"true"/"false" in any case (blanks ignored); any other non-empty text is true.</summary>
    public static bool ToBool(string? text) =>
        bool.TryParse(text, out var v) ? v : !string.IsNullOrEmpty(text);
}
