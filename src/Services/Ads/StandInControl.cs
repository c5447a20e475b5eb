namespace DinoHatchery.Services.Ads;

/// <summary>How a stand-in ad network behaves: what developers and tests set to see each path of the game.</summary>
public enum StandInControl
{
    /// <summary>Starts, fills every load and shows its videos.</summary>
    Fill,
    /// <summary>The start fails and nothing ever loads.</summary>
    Off,
    /// <summary>Starts, but every load fails for want of an ad.</summary>
    NoFill,
    /// <summary>Starts and loads, but a show fails to open.</summary>
    FailShow,
    /// <summary>The video closes itself as soon as its close button shows: the player skipped it.</summary>
    Skip,
}

public static class StandInControls
{
    /// <summary>The names as they are set in the remote configuration, in the order of the enum.</summary>
    public static readonly IReadOnlyList<string> Names = ["fill", "off", "no-fill", "fail-show", "skip"];

    /// <summary>The control of a name (case and surrounding blanks ignored); false for a name off the list.</summary>
    public static bool TryParse(string? text, out StandInControl control)
    {
        control = StandInControl.Fill;
        if (text is null) return false;
        var name = text.Trim();
        for (int i = 0; i < Names.Count; i++)
        {
            if (!string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            control = (StandInControl)i;
            return true;
        }
        return false;
    }

    public static string NameOf(StandInControl control) => Names[(int)control];
}
