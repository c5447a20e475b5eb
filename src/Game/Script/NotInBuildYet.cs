using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The honest answer of a button whose screen is not in this build yet: an OK dialog that says
/// so, in the player's language, and a log line.
/// </summary>
public static class NotInBuildYet
{
    /// <summary>Shows the answer in <paramref name="dialog"/>; false (and only the log line) when the screen has no dialog.</summary>
    public static bool Show(PopupOkScript? dialog, string what, string textKey, string text)
    {
        Log.Info(what + " is not in this build yet");
        if (dialog == null) return false;
        dialog.Show(LocallizeManage.GetText("comingSoon", "Coming Soon"), LocallizeManage.GetText(textKey, text));
        return true;
    }
}
