using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The menu's entries to the other screens. Each screen connects its panel to its hook in
/// MainMenuScene.ConnectScreens (set the hook to what opens the panel). A button whose hook is
/// still empty says honestly that its screen is not in this build yet; it changes no scene.
/// </summary>
public partial class MainMenu
{
    /// <summary>Opens the lifetime leaderboards.</summary>
    public Action? openLeaderboards;
    /// <summary>Opens the daily, weekly and monthly tournaments.</summary>
    public Action? openTournaments;
    /// <summary>Opens the online battle's waiting room.</summary>
    public Action? openBattle;
    /// <summary>
    /// The back key of the other screens' panels that lie under the menu's dialogs (topmost
    /// first): each answers true when it took the key. A dialog of the menu open over one of
    /// them answers first.
    /// </summary>
    public readonly List<Func<bool>> screenBackKeys = new();
    /// <summary>The back key of the screens on their own canvas over the whole menu, its dialogs included (topmost first).</summary>
    public readonly List<Func<bool>> screenOverMenuBackKeys = new();
    /// <summary>Opens the daily reward (the panel itself is <see cref="daily"/>).</summary>
    public Action? openDailyReward;
    /// <summary>Opens the achievements.</summary>
    public Action? openAchievements;
    /// <summary>Opens the sign-in forms and the account panel.</summary>
    public Action? openAccount;
    /// <summary>The achievement panel behind its button, when the achievements are in.</summary>
    public AchievementPanelUI? achievementPanel;

    public void LeaderboardsClick() => OpenScreen(openLeaderboards, "leaderboard", "Leaderboard");

    public void TournamentsClick() => OpenScreen(openTournaments, "tournament", "Tournament");

    public void BattleClick() => OpenScreen(openBattle, "battle", "Battle");

    public void DailyRewardClick() => OpenScreen(openDailyReward, "dailyReward", "Daily Reward");

    public void AchievementsClick() => OpenScreen(openAchievements, "achievements", "Achievements");

    public void AccountClick() => OpenScreen(openAccount, "account", "Account");

    /// <summary>The settings panel.</summary>
    public void SettingsClick()
    {
        if (gs == null) return;
        Click();
        gs.gameObject.SetActive(true);
    }

    private void OpenScreen(Action? open, string nameKey, string name)
    {
        Click();
        if (open is null)
        {
            ShowNotInBuild(nameKey, name);
            return;
        }
        Guard("opening " + name, open);
    }

    /// <summary>The OK dialog telling that a screen is not in this build yet.</summary>
    public void ShowNotInBuild(string nameKey, string name)
    {
        var (title, text) = NotInBuildYet.Texts(nameKey, name);
        ShowPopUpOk(title, text);
    }

    /// <summary>
    /// The back key acts on the topmost thing only: a screen on its own canvas, an open dialog,
    /// another screen's panel, then the settings panel, then an open sub-panel (as a click beside
    /// it would). False when none is open, so the key is the exit question's.
    /// </summary>
    public bool BackKeyClosesTopmost()
    {
        // Screens on their own canvas lie over everything of the menu: they answer first.
        foreach (var screen in screenOverMenuBackKeys)
            if (screen()) return true;
        var ok = popupOk != null ? popupOk.GetComponent<PopupOkScript>() : null;
        if (ok != null && ok.gameObject.activeInHierarchy)
        {
            if (ok.state == DialogState.Shown) ok.onClickBtnOK();
            return true;
        }
        var ask = YesNo();
        if (ask != null && ask.gameObject.activeInHierarchy)
        {
            if (ask.state == DialogState.Shown) ask.onClickBtnNo();
            return true;
        }
        // The other screens' panels lie under the dialogs and over the menu's own panels.
        foreach (var screen in screenBackKeys)
            if (screen()) return true;
        // The daily reward closes as its claim button does (its diamonds are already paid).
        if (daily != null && daily.gameObject.activeInHierarchy)
        {
            daily.ClaimClick();
            return true;
        }
        if (achievementPanel != null && achievementPanel.gameObject.activeInHierarchy)
        {
            achievementPanel.gameObject.SetActive(false);
            return true;
        }
        if (dd != null && dd.IsExpanded)
        {
            dd.Hide();
            return true;
        }
        if (gs != null && gs.gameObject.activeInHierarchy)
        {
            gs.OnHide();
            return true;
        }
        if (coverGeneral != null && coverGeneral.activeInHierarchy && coverGeneral.GetComponent<Button>() is { } cover)
        {
            cover.onClick.Invoke();
            return true;
        }
        return false;
    }
}
