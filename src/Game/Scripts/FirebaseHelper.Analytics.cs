using DinoHatchery.Engine;
using DinoHatchery.Services;
using N = DinoHatchery.Services.AnalyticsNames;

namespace DinoHatchery.Game;

/// <summary>
/// Analytics: thin loggers that hand every event to the analytics service unchanged. While the
/// online services are not ready (before the check, or for ever after a failed one) every logger
/// returns without effect and without a log line. Integer values travel as 64-bit integers.
/// </summary>
public partial class FirebaseHelper
{
    private void Send(string name, params AnalyticsParameter[] parameters)
    {
        if (!isFirebaseReady || app is null) return;
        try { app.Analytics.LogEvent(name, parameters); }
        catch (Exception ex) { Log.Exception(ex, "analytics"); }
    }

    public void LogEvent(string name) => Send(name);

    public void LogEvent(string name, string paramName, float value) => Send(name, new AnalyticsParameter(paramName, (double)value));

    public void LogEvent(string name, string paramName, int value) => Send(name, new AnalyticsParameter(paramName, (long)value));

    public void LogEvent(string name, string paramName, string value) => Send(name, new AnalyticsParameter(paramName, value));

    /// <summary>
    /// One text parameter per value: parameter i is named <paramref name="paramNames"/>[i] with the
    /// value <paramref name="paramValue"/>[i]. A value without a name is left out (and logged)
    /// rather than failing the whole event.
    /// </summary>
    public void LogEvent(string name, string[] paramNames, string[] paramValue)
    {
        if (!isFirebaseReady) return;
        paramNames ??= [];
        paramValue ??= [];
        int count = paramValue.Length;
        if (paramNames.Length < count)
        {
            Log.Warning($"analytics event {name}: {paramValue.Length} values but {paramNames.Length} names; sending {paramNames.Length}");
            count = paramNames.Length;
        }
        var parameters = new AnalyticsParameter[count];
        for (int i = 0; i < count; i++) parameters[i] = new AnalyticsParameter(paramNames[i], paramValue[i]);
        Send(name, parameters);
    }

    public void LogScreenView(string screenName, int D_xValue) =>
        Send(N.ScreenView, new AnalyticsParameter(N.ParameterScreenName, screenName), new AnalyticsParameter(N.ParameterValue, (long)D_xValue));

    public void LogLevelStart(string levelName) => Send(N.LevelStart, new AnalyticsParameter(N.ParameterLevelName, levelName));

    public void LogLevelEnd(string levelName, int levelSuccess, int score) =>
        Send(N.LevelEnd, new AnalyticsParameter(N.ParameterLevelName, levelName),
            new AnalyticsParameter(N.ParameterSuccess, (long)levelSuccess), new AnalyticsParameter(N.ParameterScore, (long)score));

    public void LogUserLogin(int D_xValue) => Send(N.Login, new AnalyticsParameter(N.ParameterValue, (long)D_xValue));

    public void LogTutBegin() => Send(N.TutorialBegin);

    public void LogTutEnd() => Send(N.TutorialComplete);

    public void LogEarnCurency(string curencyName, int plus) =>
        Send(N.EarnVirtualCurrency, new AnalyticsParameter(N.ParameterVirtualCurrencyName, curencyName), new AnalyticsParameter(N.ParameterValue, (long)plus));

    public void LogAdImpression(string adFomat, string adUnitName, int D_xValue) =>
        Send(N.AdImpression, new AnalyticsParameter(N.ParameterAdFormat, adFomat),
            new AnalyticsParameter(N.ParameterValue, (long)D_xValue), new AnalyticsParameter(N.ParameterAdUnitName, adUnitName));

    public void LogAppOpen(int D_xValue, string startDate) =>
        Send(N.AppOpen, new AnalyticsParameter(N.ParameterValue, (long)D_xValue), new AnalyticsParameter(N.ParameterStartDate, startDate));

    public void LogPostScore(int score, string levelName) =>
        Send(N.PostScore, new AnalyticsParameter(N.ParameterScore, (long)score), new AnalyticsParameter(N.ParameterLevelName, levelName));
}
