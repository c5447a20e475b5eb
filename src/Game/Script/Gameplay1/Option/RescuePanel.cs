using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The continue offer of the play scene. What stands here is the hand-off with the field:
/// the question whether an offer is shown, the deferred end, and the two outcomes. Until
/// the offer itself (captions, free and video continues, hourglass) is in the build, no
/// offer is shown unless <see cref="offerContinue"/> is set, and the field is crushed at once.
/// </summary>
public class RescuePanel : Singleton<RescuePanel>
{
    /// <summary>How the game ends when the offer is not taken; set by the field.</summary>
    public Action? EndGameAction;
    /// <summary>Show an offer when the field asks (never in a battle).</summary>
    public bool offerContinue;
    /// <summary>An offer is open.</summary>
    public bool isShowing;

    protected override void Awake() { }

    /// <summary>True when an offer is now shown; the field then leaves its crush as <see cref="EndGameAction"/>.</summary>
    public bool CheckShowRescue()
    {
        if (GAMEPLAY.isGameBattle() || !offerContinue) return false;
        isShowing = true;
        return true;
    }

    /// <summary>Grants the continue: playing again and, outside timer games, the field pushed up.</summary>
    public void HelpTheDumb()
    {
        isShowing = false;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        var field = EggMatrix.Instance;
        if (GAMEPLAY.isGameClassic() || GAMEPLAY.isGameBattle() || GAMEPLAY.isGameFosil()) field.HelpDumbClassic();
        else if (GAMEPLAY.isGameStombed()) field.HelpDumbStomb();
    }

    /// <summary>The continue is not taken: the deferred end runs, else the default end.</summary>
    public void ShowResultEnd()
    {
        isShowing = false;
        var end = EndGameAction;
        if (end is not null)
        {
            end();
            return;
        }
        EndPanel.Instance.ShowEndGame(false);
        var field = EggMatrix.Instance;
        field.sideBar?.ChangeZoved();
        field.CrusdMedown(true);
    }
}
