/*
 * Plays the start scene through its canvas alone, without going through a MainMenu component, and
 * checks the daily panel and the achievements panel. Each test prepares operator settings or user
 * data first, loads the scene and steps three frames, then finds elements by name and clicks them
 * with Tap. Results are read from the panels' active state and the diamond count in UserData.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;

namespace DinoHatchery.Game.Tests.Rewards;

/// <summary>The daily reward and the achievements reached by clicks from the title card.</summary>
public class TitleCardRewardsTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    /// <summary>
    /// The step after the press lets the game handle it before the release arrives in a later
    /// frame.
    /// </summary>
    private void Tap(GameObject element)
    {
        var at = UILayout.BoxOf(element)!.Value.Center;
        _o.Game.Input.Press(at); _o.Game.Step();
        _o.Game.Input.Release(at); _o.Game.Step();
    }

    /// <summary>An element of the title card's canvas by name, shown or hidden.</summary>
    private static GameObject Find(string name) =>
        GameObject.Find("Canvas")?.transform.Find(name)?.gameObject ?? throw new Xunit.Sdk.XunitException("no " + name);

    [Fact]
    public void A_start_with_the_switch_on_shows_the_daily_panel_once_and_claim_closes_it()
    {
        // Has to come before the load, because the panel is expected to be up already three frames
        // after it.
        _o.OperatorSets(("DAILY_REWARD_ENABLE", "true"));
        _o.Game.Load("HDOriginStartGame");
        _o.Game.Step(3);
        var daily = Find(RewardPanels.DailyPanelName).GetComponent<DailyRewardPanel>()!;
        Assert.True(daily.gameObject.activeSelf);
        Assert.Equal(1, UserData.Instance.GetDiamond());

        Tap(daily.btnReceived!.gameObject);
        // Leaves the panel just over a second of frames to finish closing after the claim.
        _o.Game.Step(70);
        Assert.False(daily.gameObject.activeSelf);

        _o.Game.Load("HDOriginStartGame");
        _o.Game.Step(3);
        // Looked up again because the panel held in the variable belongs to the earlier load. The
        // diamond count staying at 1 shows that a second start pays nothing.
        Assert.False(Find(RewardPanels.DailyPanelName).activeSelf);
        Assert.Equal(1, UserData.Instance.GetDiamond());
    }

    [Fact]
    public void With_the_in_app_default_there_is_no_daily_panel()
    {
        _o.Game.Load("HDOriginStartGame");
        _o.Game.Step(3);
        Assert.False(Find(RewardPanels.DailyPanelName).activeSelf);
        Assert.Equal(0, UserData.Instance.GetDiamond());
    }

    [Fact]
    public void The_achievements_button_opens_the_panel_with_the_earned_badges_and_ok_or_escape_close_it()
    {
        UserData.Instance.SetCustomData("escape", "true");
        _o.Game.Load("HDOriginStartGame");
        _o.Game.Step(3);
        var panel = Find(RewardPanels.AchievementPanelName).GetComponent<AchievementPanelUI>()!;
        Assert.False(panel.gameObject.activeSelf);

        Tap(Find("BtnAchievements"));
        Assert.True(panel.gameObject.activeSelf);
        // Only index 2 is unlocked, matching the single "escape" entry set before the load.
        Assert.Equal([false, false, true, false, false, false, false], panel.listAchievement.Select(b => b.IsShownUnlocked));
        Tap(panel.transform.Find("Card/btnClose")!.gameObject);
        _o.Game.Step(2);
        Assert.False(panel.gameObject.activeSelf);

        Tap(Find("BtnAchievements"));
        Assert.True(panel.gameObject.activeSelf);
        // Unlike the button above, which gets two more frames, the key must close the panel within
        // a single step.
        _o.Game.Input.Key(KeyCode.Escape); _o.Game.Step();
        Assert.False(panel.gameObject.activeSelf);
    }
}
