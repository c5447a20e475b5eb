namespace DinoHatchery.Game;

/// <summary>
/// The plain fields of the general player record. The property names are also the record's
/// stored keys, written in this order (see <see cref="UserData"/>). Dates are date texts: the
/// decimal text of a UTC instant's 64-bit binary form.
/// </summary>
public sealed class GeneralUserData
{
    public string name { get; set; } = "";
    public string avatar { get; set; } = "";
    public int diamond { get; set; }
    public int coin { get; set; }
    public int score { get; set; }
    /// <summary>First day of play on this device; stamped by the first day-number query.</summary>
    public string firstDay { get; set; } = "";
    /// <summary>The day number for which the once-a-day retention step last ran.</summary>
    public int dayLoged { get; set; }
    /// <summary>The daily-reward streak.</summary>
    public int continuosDaily { get; set; }
    /// <summary>When the last daily reward was received.</summary>
    public string lastestDailyDate { get; set; } = "";
    /// <summary>When the current daily-reward streak started.</summary>
    public string firstDailyDate { get; set; } = "";
    public string countryCode { get; set; } = "";
    public int playCount { get; set; }
    /// <summary>True until the intro scene has run once.</summary>
    public bool isFirstOpen { get; set; } = true;
}
