using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The end-of-game panel. What stands here is the opening the field asks for; the results,
/// best scores and the replay and menu buttons come with the panel itself.
/// </summary>
public class EndPanel : Singleton<EndPanel>
{
    public bool isShown;
    /// <summary>Shown when the panel opens.</summary>
    public GameObject? panel;

    protected override void Awake() { }

    public void ShowEndGame(bool isWin)
    {
        isShown = true;
        Log.Info("end of game: " + GAMEPLAY.GetGamePlayName() + (isWin ? " (won)" : ""));
        if (panel != null) panel.SetActive(true);
    }
}
