using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The honest answer of a button whose screen is not in this build yet: an OK dialog that says
/// so, in the player's language, and a log line. The menu and the play scenes' panels share it.
/// </summary>
public static class NotInBuildYet
{
    /// <summary>The dialog's title and text for the screen named by <paramref name="nameKey"/> (<paramref name="name"/> without a text).</summary>
    public static (string Title, string Text) Texts(string nameKey, string name)
    {
        string screen = LocallizeManage.GetText(nameKey, name);
        string text = LocallizeManage.GetText("notInBuildText", "{0} is not in this build yet. It is on its way!").Replace("{0}", screen);
        return (LocallizeManage.GetText("notInBuild", "Not in this build yet"), text);
    }

    /// <summary>Shows the answer in <paramref name="dialog"/>; false (and only the log line) when the screen has no dialog.</summary>
    public static bool Show(PopupOkScript? dialog, string nameKey, string name)
    {
        Log.Info(name + " is not in this build yet");
        if (dialog == null) return false;
        var (title, text) = Texts(nameKey, name);
        dialog.Show(title, text);
        return true;
    }
}
