using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play field's calls into the sound manager, the analytics loggers and the remote
/// configuration, in one place, each guarded so that a failing service never stops a frame.
/// Until the sound manager is in the build, a clip only leaves a debug line.
/// </summary>
internal static class FieldServices
{
    public static void PlayClip(string clip) => Log.Debug("sound: " + clip);

    public static void PlayMusic(string clip) => Log.Debug("music: " + clip);

    public static void TrackStepGame(string step) => Guard("retention step " + step, () => RetentionTracker.TrackStepGame(step, "", ""));

    public static void LogLevelStart(string level) => Guard("level start", () => FirebaseHelper.Instance.LogLevelStart(level));

    /// <summary>A screen view with the day number as its value.</summary>
    public static void LogScreenView(string screen) =>
        Guard("screen view", () => FirebaseHelper.Instance.LogScreenView(screen, UserData.Instance.GetUserD_Value()));

    public static float RemoteFloat(string key, float defaultValue)
    {
        float v = defaultValue;
        Guard("remote " + key, () => FirebaseHelper.InitFloatValueFirebase(ref v, key, defaultValue));
        return v;
    }

    private static void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }
}
