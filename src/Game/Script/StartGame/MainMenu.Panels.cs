using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The sliding sub-panels: mode, skill, fossil variant, more games and the load list, over one cover.</summary>
public partial class MainMenu
{
    public void NewGameClick()
    {
        OpenPanel(panelNewGame);
        EggLands();
        RefreshCover(panelNewGame);
    }

    public void EndlesPuzzleClick() => ChooseMode(GAMEPLAY.MODE_CLASIC, "Gameplay_Classic");

    public void TimeClick() => ChooseMode(GAMEPLAY.MODE_TIMER, "Gameplay_Timer");

    public void StompedPuzzleClick() => ChooseMode(GAMEPLAY.MODE_STOMBED, "Gameplay_Stombed");

    private void ChooseMode(int mode, string eventMode)
    {
        gameMode = mode;
        OpenPanel(panelLevelChoose);
        ClosePanel(panelNewGame, PospanelNewGame);
        EggLands();
        LogEvent("G_Gameplay_Click", "Mode", eventMode);
        RefreshCover(panelLevelChoose);
    }

    public void FosillClick()
    {
        gameMode = GAMEPLAY.MODE_FOSSILL;
        OpenPanel(panelModeFossil);
        ClosePanel(panelNewGame, PospanelNewGame);
        EggLands();
        LogEvent("G_Gameplay_Click", "Mode", "Gameplay_Fossil");
        RefreshCover(panelModeFossil);
    }

    /// <summary>The more-games panel was opened by the menu's own button, not from the mode panel: its back returns to the menu.</summary>
    public bool moreGamesFromMenu;

    /// <summary>The menu's more-games button: the same panel, whose back then closes it to the menu.</summary>
    public void MoreGamesFromMenuClick()
    {
        ExtraGameClick();
        moreGamesFromMenu = true;
    }

    public void ExtraGameClick()
    {
        moreGamesFromMenu = false;
        OpenPanel(panelMoreGame);
        ClosePanel(panelNewGame, PospanelNewGame);
        EggLands();
        LogEvent("G_Gameplay_Click", "Mode", "Gameplay_MoreGame");
        RefreshCover(panelMoreGame);
    }

    /// <summary>
    /// The pet-pair puzzle's difficulty choice. It refreshes the cover like every other opener, so
    /// a click beside the skill panel acts as that panel's back (and not as the hidden more-games
    /// panel's, which would leave two panels open).
    /// </summary>
    public void PetGameClick()
    {
        if (!SceneManager.IsRegistered(PetPairScene))
        {
            EggLands();
            ShowNotInBuild("petPair", "Pet Pair");
            return;
        }
        isPetLevelChoosing = true;
        OpenPanel(panelLevelChoose);
        ClosePanel(panelMoreGame, PospanelFossil);
        EggLands();
        LogEvent("G_Gameplay_Click", "Mode", "Gameplay_PetGame");
        RefreshCover(panelLevelChoose);
    }

    public void LoadGameClick()
    {
        OpenPanel(panelLoadgame);
        EggLands();
        LogEvent("G_Gameplay_LoadOldGame");
        RefreshCover(panelLoadgame);
    }

    public void BackClickNewGame()
    {
        Click();
        ClosePanel(panelNewGame, PospanelNewGame);
        if (coverGeneral != null) coverGeneral.SetActive(false);
    }

    public void BackClickLevelChoose()
    {
        Click();
        // The pet-pair puzzle's difficulty, reached from the menu's more-games button, goes back there.
        var back = isPetLevelChoosing && moreGamesFromMenu ? panelMoreGame : panelNewGame;
        OpenPanel(back);
        ClosePanel(panelLevelChoose, PospanelLevelChoose);
        isPetLevelChoosing = false;
        RefreshCover(back);
    }

    public void BackClickFossilMode()
    {
        Click();
        OpenPanel(panelNewGame);
        ClosePanel(panelModeFossil, PospanelFossil);
        RefreshCover(panelNewGame);
    }

    public void BackClickExtraGameMode()
    {
        Click();
        ClosePanel(panelMoreGame, PospanelFossil);
        isPetLevelChoosing = false;
        if (moreGamesFromMenu)
        {
            moreGamesFromMenu = false;
            if (coverGeneral != null) coverGeneral.SetActive(false);
            return;
        }
        OpenPanel(panelNewGame);
        RefreshCover(panelNewGame);
    }

    public void BackClickLoadGame()
    {
        Click();
        ClosePanel(panelLoadgame, PosPanelLoadLevel);
        if (coverGeneral != null) coverGeneral.SetActive(false);
    }

    /// <summary>A sub-panel is open (at the centre, or on its way there).</summary>
    public bool IsPanelOpen(GameObject? panel) =>
        panel != null && panel.activeInHierarchy && _openPanels.Contains(panel);

    private readonly HashSet<GameObject> _openPanels = new();

    private void OpenPanel(GameObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        _openPanels.Add(panel);
        Tween.Kill(panel.transform);
        Tween.MoveLocal(panel.transform, center, PanelSlideSeconds);
    }

    /// <summary>Slides the panel back to its start; it stays active.</summary>
    private void ClosePanel(GameObject? panel, Vector3 start)
    {
        if (panel == null) return;
        _openPanels.Remove(panel);
        Tween.Kill(panel.transform);
        Tween.MoveLocal(panel.transform, start, PanelSlideSeconds);
    }

    /// <summary>Arms the cover with the opened panel's back button and shows it.</summary>
    private void RefreshCover(GameObject? panel)
    {
        if (panel == null) return;
        panel.BroadcastMessage(nameof(ButtonAsignableRuntime.CopyMyFunctionToTargetBtn));
        if (coverGeneral != null) coverGeneral.SetActive(true);
    }
}
