using System.Globalization;

namespace DinoHatchery.Services;

/// <summary>Where a remote value came from.</summary>
public enum RemoteValueSource
{
    /// <summary>The key has no value at all (see <see cref="RemoteConfigValue.Error"/>).</summary>
    Missing,
    /// <summary>The in-app default installed by the game.</summary>
    Default,
    /// <summary>A value the operator set, fetched and activated.</summary>
    Remote,
}

/// <summary>
/// One remote-configuration value as the service answers it: a text with its source, or a
/// missing value with the reason the read was refused. Reading never throws.
/// </summary>
public readonly record struct RemoteConfigValue
{
    private RemoteConfigValue(string? text, RemoteValueSource source, string? error)
    {
        Text = text;
        Source = source;
        Error = error;
    }

    public static RemoteConfigValue FromDefault(string text) => new(text, RemoteValueSource.Default, null);
    public static RemoteConfigValue FromRemote(string text) => new(text, RemoteValueSource.Remote, null);
    public static RemoteConfigValue Refused(string error) => new(null, RemoteValueSource.Missing, error);

    /// <summary>The value's text; null when the read was refused.</summary>
    public string? Text { get; }
    public RemoteValueSource Source { get; }
    /// <summary>Why the read was refused; null for a value that was read.</summary>
    public string? Error { get; }
    public bool IsMissing => Text is null;

    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseTexts = ["0", "false", "f", "no", "n", "off", ""];

    /// <summary>
    /// The value as a boolean, by the service's whole-text patterns, ignoring case: "1", "true",
    /// "t", "yes", "y", "on" are true; "0", "false", "f", "no", "n", "off" and the empty text are
    /// false. Any other text, or a missing value, is a failure with its reason in <paramref name="error"/>.
    /// </summary>
    public bool TryGetBoolean(out bool value, out string error)
    {
        value = false;
        var text = Text;
        if (text is null) { error = Error ?? "no value"; return false; }
        if (TrueTexts.Any(t => string.Equals(t, text, StringComparison.OrdinalIgnoreCase))) { value = true; error = ""; return true; }
        if (FalseTexts.Any(t => string.Equals(t, text, StringComparison.OrdinalIgnoreCase))) { error = ""; return true; }
        error = $"[ConfigValue] Value \"{text}\" is not a recognised boolean";
        return false;
    }

    /// <summary>The value as a 32-bit decimal integer (invariant digits, surrounding blanks allowed).</summary>
    public bool TryGetInt32(out int value)
    {
        value = 0;
        return Text is not null && int.TryParse(Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The value as a finite 32-bit float (invariant format: "2", "2.5", "1e3").</summary>
    public bool TryGetSingle(out float value)
    {
        value = 0;
        return Text is not null
               && float.TryParse(Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
               && float.IsFinite(value);
    }

    /// <summary>The text form the service keeps for an in-app default of one of the four kinds.</summary>
    public static string TextOf(object value) => value switch
    {
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string s => s,
        null => "",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
