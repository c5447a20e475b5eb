using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The player's funnel: steps sent once per install, each remembered by a flag in the settings.</summary>
public static class RetentionTracker
{
    /// <summary>
    /// Sends the step once per install. Without a value the parameter is "DeviceID" with this
    /// install's random identifier, whatever name the caller gave. The flag is set also when the
    /// event was dropped because the online services were not ready, so such a step is never sent.
    /// </summary>
    public static void TrackStepGame(string stepName, string param, string value)
    {
        if (string.IsNullOrEmpty(stepName)) return;
        if (Prefs.GetInt(stepName, 0) != 0) return;
        var helper = FirebaseHelper.Instance;
        if (string.IsNullOrEmpty(value))
        {
            param = "DeviceID";
            value = DeviceId.Value;
        }
        helper.LogEvent(stepName, param ?? "", value);
        Prefs.SetInt(stepName, 1);
    }
}
