using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play scene's side bar. What stands here is what the field reaches through it: the
/// rows-to-go timer, the achievement strip and the character's leaving animation. Pause,
/// back key, save button and combo captions come with the side bar itself.
/// </summary>
public class SideBar : Behaviour
{
    public RowToGoTimer? rowToGoTimer;
    /// <summary>The score display.</summary>
    public ScorePanel? scorePanel;
    /// <summary>The achievement strip; it registers itself here when it starts.</summary>
    public AchievementSideBar? achievementSideBar;
    public Animator? zoved;
    /// <summary>The character has left (the game is over).</summary>
    public bool zovedLeft;

    /// <summary>The last combo the character called out (1 to 7).</summary>
    public int lastComboTalked;

    /// <summary>The character calls out a combo, 1 "Combo" to 7 "Tembrolo"; other values stay silent.</summary>
    public void ZovedTalkCombo(int combo)
    {
        var sound = KVSound.Instance;
        switch (combo)
        {
            case 1: sound.Play_Xcombo(); break;
            case 2: sound.Play_Xsupercombo(); break;
            case 3: sound.Play_Xcambriancombo(); break;
            case 4: sound.Play_Xtriassiccombo(); break;
            case 5: sound.Play_Xjurassiccombo(); break;
            case 6: sound.Play_Xcretaceouscombo(); break;
            case 7: sound.Play_Xdynamitecombo(); break;
            default: return;
        }
        lastComboTalked = combo;
        if (zoved != null && zoved.HasState("Zoved_Talking")) zoved.Play("Zoved_Talking");
    }

    /// <summary>The side bar's character leaves at the end of a game.</summary>
    public void ChangeZoved()
    {
        zovedLeft = true;
        if (zoved != null && zoved.HasState("ZovedOut")) zoved.Play("ZovedOut");
    }
}

/// <summary>Shows a timer game's rows to go.</summary>
public class RowToGoTimer : Behaviour
{
    public TextMesh? label;
    public int rows;

    public void SetRow(int row)
    {
        rows = row;
        if (label != null) label.text = row.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
