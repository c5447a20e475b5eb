using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play field's calls into the sound manager, the analytics loggers and the remote
/// configuration, in one place. Until those services are in the build each call only
/// leaves a debug line (and a remote read answers its default).
/// </summary>
internal static class FieldServices
{
    public static void PlayClip(string clip) => Log.Debug("sound: " + clip);

    public static void PlayMusic(string clip) => Log.Debug("music: " + clip);

    public static void TrackStepGame(string step) => Log.Debug("retention step: " + step);

    public static void LogLevelStart(string level) => Log.Debug("level start: " + level);

    public static void LogScreenView(string screen) => Log.Debug("screen view: " + screen + " day " + UserData.Instance.GetUserD_Value());

    public static float RemoteFloat(string key, float defaultValue) => defaultValue;
}
