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
