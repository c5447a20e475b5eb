using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// What the dialogs and the settings panel need from the game state and the player record, in
/// one place. Until those are in the build the mode name is the classic one and the day number 0.
/// </summary>
internal static class OptionServices
{
    public static string GamePlayName() => "Classic";

    public static int DayNumber() => 0;

    public static void LogScreenView(string screen)
    {
        try { FirebaseHelper.Instance.LogScreenView(screen, DayNumber()); }
        catch (Exception ex) { Log.Exception(ex, "screen view " + screen); }
    }
}
