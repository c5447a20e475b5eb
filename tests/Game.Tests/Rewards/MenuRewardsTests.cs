/*
 * Drives the main menu scene with simulated presses and checks the daily reward panel, its button
 * and the achievements panel. A test first makes its operator settings or user data, then calls
 * StartMenu, which loads the scene and returns its MainMenu. From there Find reaches canvas
 * elements by path, Tap and Back send input through the game's own frames, and the asserts read
 * visibility, note text and the diamond count. xUnit builds a new instance of the class for each
 * test, so the game host and the consent flag start afresh.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;

namespace DinoHatchery.Game.Tests.Rewards;

/// <summary>The daily reward and the achievements reached by clicks in the main menu.</summary>
public class MenuRewardsTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    /// <summary>
    /// Press and release each get their own frame, so the game sees a full click rather than both
    /// changes at once. An element without a layout box makes .Value throw, which fails the test
    /// here instead of clicking nowhere.
    /// </summary>
    private void Tap(GameObject element)
    {
        var at = UILayout.BoxOf(element)!.Value.Center;
        _o.Game.Input.Press(at); _o.Game.Step();
        _o.Game.Input.Release(at); _o.Game.Step();
    }

    private void Back()
    {
        _o.Game.Input.Key(KeyCode.Escape);
        _o.Game.Step();
    }

    /// <summary>An element of the menu's canvas by its path, shown or hidden.</summary>
    private static GameObject Find(string path) =>
        GameObject.Find("Canvas")?.transform.Find(path)?.gameObject ?? throw new Xunit.Sdk.XunitException("no " + path);

    /// <summary>The menu, with the consent question switched off so nothing covers it.</summary>
    private MainMenu StartMenu()
    {
        // A test may call StartMenu twice to imitate a second start; the flag keeps the setting
        // from being sent again within the same test.
        if (!_consentOff)
        {
            _o.OperatorSets(("SHOW_CONSENT_DIALOG", "false"));
            _consentOff = true;
        }
        _o.Game.Load("HDOriginStartGame");
        _o.Game.Step(3);
        var menu = EngineObject.FindObjectOfType<MainMenu>();
        Assert.NotNull(menu);
        return menu;
    }

    private bool _consentOff;

    private PopupOkScript Note(MainMenu menu) => menu.popupOk!.GetComponent<PopupOkScript>()!;

    [Fact]
    public void A_start_with_the_switch_on_shows_the_daily_panel_once_and_claim_closes_it()
    {
        _o.OperatorSets(("DAILY_REWARD_ENABLE", "true"));
        var menu = StartMenu();
        var daily = menu.daily!;
        Assert.Same(daily, Find(RewardPanels.DailyPanelName).GetComponent<DailyRewardPanel>());
        Assert.True(daily.gameObject.activeSelf);
        Assert.Equal(0, daily.curentDayIndex);
        // The diamond is already there before the claim button is touched, so showing the panel is
        // what pays. The count stays 1 after the claim and after the second start.
        Assert.Equal(1, UserData.Instance.GetDiamond());

        Tap(daily.btnReceived!.gameObject);
        // The claim does not have to hide the panel at once; 70 frames, a little over a second at
        // 60 per second, give it time to close.
        _o.Game.Step(70);
        Assert.False(daily.gameObject.activeSelf);

        // The second load builds a new menu, so the variable is reassigned and the panel is read
        // from the new object.
        menu = StartMenu();
        Assert.False(menu.daily!.gameObject.activeSelf);
        Assert.Equal(1, UserData.Instance.GetDiamond());

        // The menu's button says today's reward is taken, and pays nothing.
        Tap(Find("OnlineCard/BtnDailyReward"));
        Assert.True(Note(menu).gameObject.activeSelf);
        Assert.Contains("day 2", Note(menu).content);
        Assert.False(menu.daily.gameObject.activeSelf);
        Assert.Equal(1, UserData.Instance.GetDiamond());
    }

    [Fact]
    public void With_the_in_app_default_there_is_no_daily_panel_and_the_button_says_so()
    {
        var menu = StartMenu();
        Assert.False(menu.daily!.gameObject.activeSelf);
        Tap(Find("OnlineCard/BtnDailyReward"));
        Assert.Equal("There is no daily reward at the moment.", Note(menu).content);
        Assert.Equal(0, UserData.Instance.GetDiamond());
        // An empty date shows that neither the start nor the tap on the button recorded a reward
        // as taken.
        Assert.Empty(UserData.Instance.gUserData.lastestDailyDate);
    }

    [Fact]
    public void The_back_key_closes_the_daily_panel_as_its_claim_does_and_asks_nothing_else()
    {
        _o.OperatorSets(("DAILY_REWARD_ENABLE", "true"));
        var menu = StartMenu();
        Back();
        // The claim is registered in the very frame of the key, while hiding is only checked after
        // the wait below.
        Assert.True(menu.daily!.claimed);
        _o.Game.Step(70);
        Assert.False(menu.daily.gameObject.activeSelf);
        // One key press must be used up by the panel; if it also reached the menu, the exit
        // question would open.
        Assert.False(Find("PopupExit").activeSelf);
    }

    [Fact]
    public void The_achievements_button_opens_the_panel_with_the_earned_badges_and_ok_or_the_back_key_close_it()
    {
        // Set before the menu loads, so that the third of the seven badges is expected unlocked
        // below and the other six locked.
        UserData.Instance.SetCustomData("escape", "true");
        var menu = StartMenu();
        var panel = menu.achievementPanel!;
        Assert.False(panel.gameObject.activeSelf);

        Tap(Find("OnlineCard/BtnAchievements"));
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal([false, false, true, false, false, false, false], panel.listAchievement.Select(b => b.IsShownUnlocked));
        Tap(panel.transform.Find("Card/btnClose")!.gameObject);
        Assert.False(panel.gameObject.activeSelf);

        Tap(Find("OnlineCard/BtnAchievements"));
        Assert.True(panel.gameObject.activeSelf);
        Back();
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(Find("PopupExit").activeSelf);
    }
}
