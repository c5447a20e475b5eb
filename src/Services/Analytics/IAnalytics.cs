using System.Globalization;

namespace DinoHatchery.Services;

/// <summary>One parameter of an event: a name and a text, 64-bit integer or double value.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) { Name = name ?? ""; Value = value ?? ""; }
    public AnalyticsParameter(string name, long value) { Name = name ?? ""; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name ?? ""; Value = value; }

    public string Name { get; }
    /// <summary>A <see cref="string"/>, <see cref="long"/> or <see cref="double"/>.</summary>
    public object Value { get; }

    public override string ToString() => Value switch
    {
        string s => $"{Name}=\"{s}\"",
        double d => $"{Name}={d.ToString("0.0##############", CultureInfo.InvariantCulture)}",
        IFormattable f => $"{Name}={f.ToString(null, CultureInfo.InvariantCulture)}",
        _ => $"{Name}={Value}",
    };
}

/// <summary>An event as the log keeps it.</summary>
public sealed record AnalyticsEvent(
    long Id,
    DateTimeOffset Time,
    string InstallId,
    string Name,
    IReadOnlyList<AnalyticsParameter> Parameters)
{
    public override string ToString() =>
        $"{Time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}Z  {InstallId}  {Name}" +
        (Parameters.Count == 0 ? "" : "  " + string.Join(" ", Parameters));
}

/// <summary>
/// The analytics service: events are appended to the log with the time and the install.
/// Logging returns at once; the service's own failures are logged, never thrown.
/// </summary>
public interface IAnalytics
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>Waits (at most the timeout) until every event logged so far is stored; false on time-out.</summary>
    bool Flush(TimeSpan timeout);
}

/// <summary>The service's names of its standard events and their parameters.</summary>
public static class AnalyticsNames
{
    public const string ScreenView = "screen_view";
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string Login = "login";
    public const string TutorialBegin = "tutorial_begin";
    public const string TutorialComplete = "tutorial_complete";
    public const string EarnVirtualCurrency = "earn_virtual_currency";
    public const string AdImpression = "ad_impression";
    public const string AppOpen = "app_open";
    public const string PostScore = "post_score";

    public const string ParameterScreenName = "screen_name";
    public const string ParameterValue = "value";
    public const string ParameterLevelName = "level_name";
    public const string ParameterSuccess = "success";
    public const string ParameterScore = "score";
    public const string ParameterVirtualCurrencyName = "virtual_currency_name";
    public const string ParameterAdFormat = "ad_format";
    public const string ParameterAdUnitName = "ad_unit_name";
    public const string ParameterStartDate = "start_date";
}
