/*
 * Exercises the unlock path from Achievements.Unlock to the badges on screen, and the panel that
 * later shows what was unlocked. An unlock stores a mark in UserData's custom data under the
 * type's name and, when the remote switch is on, pops up the matching badge on the strip.
 * PlayScene and OpenPanel build the two views; both apply the operator setting before
 * StartAndFetch, so the fetched switch is in place when the strip or panel comes up. Strip and
 * panel share one badge order, AchievementBadges.Order, so an index means the same badge in
 * either.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;

namespace DinoHatchery.Game.Tests.Rewards;

/// <summary>The achievement strip of the play scenes, the achievement panel and the badges.</summary>
public class AchievementTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    /// <summary>A classic play scene with the remote switch as given, a few frames in.</summary>
    private AchievementSideBar PlayScene(bool show = true)
    {
        // Has to come before StartAndFetch, which brings the setting into the game; no setting is
        // made when the switch is on.
        if (!show) _o.OperatorSets(("SHOW_ACHIEVEMENT", "false"));
        _o.StartAndFetch();
        GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
        _o.Game.Load("HDOriginGamePlay1");
        _o.Game.Step(3);
        var strip = EggMatrix.Instance.sideBar!.achievementSideBar;
        Assert.NotNull(strip);
        return strip;
    }

    /// <summary>
    /// Counts over the whole event record, so a later call includes plays that an earlier one
    /// already counted.
    /// </summary>
    private int Played(string clip) => _o.Game.Audio.Events.Count(e => e.Clip == clip);

    [Fact]
    public void The_strip_registers_with_the_side_bar_and_its_seven_badges_start_hidden()
    {
        var strip = PlayScene();
        Assert.True(strip.tobeEnable);
        Assert.Equal(7, strip.listAchievement.Length);
        Assert.All(strip.listAchievement, b => Assert.False(b.gameObject.activeSelf));
        // Pins array position to badge index, which the lookups by index below rely on: position 0
        // is Badge0_eggBreaker and position 6 is Badge6_serial20.
        Assert.Equal(AchievementBadges.Order.Select(t => "Badge" + AchievementBadges.IndexOf(t) + "_" + t), strip.listAchievement.Select(b => b.gameObject.name));
    }

    [Fact]
    public void An_unlock_pops_the_badge_in_with_both_sounds_and_its_clip_hides_it_at_the_end()
    {
        var strip = PlayScene();
        Assert.True(Achievements.Unlock(AchievementType.bomber));
        var badge = strip.listAchievement[AchievementBadges.Bomber];
        Assert.True(badge.gameObject.activeSelf);
        Assert.Equal(AchievementItem.ShowUpState, badge.animator!.CurrentState);
        Assert.Equal(1, Played("Award1"));
        Assert.Equal(0, Played("Beep1"));
        // The second sound comes from partway through the pop-up: it is absent right after the
        // unlock and has played once by frame 31, while the badge is still up.
        _o.Game.Step(31);
        Assert.Equal(1, Played("Beep1"));
        Assert.True(badge.gameObject.activeSelf);
        // Turns the clip length from seconds into frames at 60 a second, takes off the 31 already
        // run and adds 2, because the cast drops a fraction and the end event needs a frame to
        // fire.
        _o.Game.Step((int)(RewardPanels.StripShowUpLength * 60) - 31 + 2);
        Assert.False(badge.gameObject.activeSelf);
        Assert.Equal("true", UserData.Instance.GetCustomData("bomber"));
        Assert.All(strip.listAchievement.Where(b => b != badge), b => Assert.False(b.gameObject.activeSelf));
    }

    [Fact]
    public void With_the_switch_off_the_mark_is_set_and_no_badge_plays()
    {
        var strip = PlayScene(show: false);
        Assert.False(strip.tobeEnable);
        Assert.True(Achievements.Unlock(AchievementType.serial5));
        _o.Game.Step(30);
        Assert.Equal("true", UserData.Instance.GetCustomData("serial5"));
        Assert.All(strip.listAchievement, b => Assert.False(b.gameObject.activeSelf));
        Assert.Equal(0, Played("Award1") + Played("Beep1"));
    }

    [Fact]
    public void A_marked_achievement_is_never_shown_again()
    {
        var strip = PlayScene();
        // The stored value is "yes" rather than "true" to show that another value also blocks the
        // unlock, and that the refused unlock does not overwrite it.
        UserData.Instance.SetCustomData("birdKiller", "yes");
        Assert.False(Achievements.Unlock(AchievementType.birdKiller));
        Assert.Empty(strip.unlocked);
        Assert.False(strip.listAchievement[AchievementBadges.BirdKiller].gameObject.activeSelf);
        Assert.Equal("yes", UserData.Instance.GetCustomData("birdKiller"));
    }

    /// <summary>
    /// The two values sit just outside the valid range of 0 to 6.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void An_index_without_a_badge_is_ignored_with_a_log_line(int index)
    {
        var strip = PlayScene();
        strip.UnlockAchievemnt(index);
        Assert.True(_o.Log.Contains("no badge " + index));
        Assert.All(strip.listAchievement, b => Assert.False(b.gameObject.activeSelf));
    }

    [Fact]
    public void Each_type_unlocks_the_badge_of_its_own_index()
    {
        var strip = PlayScene();
        // Enum.GetValues goes by numeric value, so the expected list is each type's badge index in
        // that order; serial20 comes first and lands on badge 6.
        foreach (var type in Enum.GetValues<AchievementType>()) Achievements.Unlock(type);
        // serial20, serial5, serial10, eggBreaker, birdKiller, bomber, escape
        Assert.Equal([6, 4, 5, 0, 3, 1, 2], strip.unlocked);
        // No frame has been stepped since the unlocks, so no clip has reached the end event that
        // hides its badge.
        Assert.All(strip.listAchievement, b => Assert.True(b.gameObject.activeSelf));
    }

    // ---- the panel -------------------------------------------------------------------------------

    private AchievementPanelUI OpenPanel(bool show = true)
    {
        if (!show) _o.OperatorSets(("SHOW_ACHIEVEMENT", "false"));
        _o.StartAndFetch();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = RewardPanels.BuildAchievementPanel(canvas.transform);
        // Freshly built badges are covered even if marks are already stored; the unlocked look
        // comes from activating the panel and stepping a frame.
        Assert.All(panel.listAchievement, b =>
        {
            Assert.True(b.cover!.gameObject.activeSelf);
            Assert.False(b.icon!.gameObject.activeSelf);
        });
        panel.gameObject.SetActive(true);
        _o.Game.Step();
        return panel;
    }

    public static TheoryData<string[]> MarkSets => new()
    {
        Array.Empty<string>(),
        new[] { "escape" },
        new[] { "eggBreaker", "serial20" },
        new[] { "serial5", "serial10", "bomber", "birdKiller" },
        new[] { "serial20", "serial5", "serial10", "eggBreaker", "birdKiller", "bomber", "escape" },
    };

    [Theory]
    [MemberData(nameof(MarkSets))]
    public void The_panel_shows_exactly_the_marked_badges_unlocked(string[] marks)
    {
        // OpenPanel calls StartAndFetch a second time, so the marks written here also have to
        // survive that call.
        _o.StartAndFetch();
        foreach (var m in marks) UserData.Instance.SetCustomData(m, "true");
        var panel = OpenPanel();
        for (int i = 0; i < 7; i++)
        {
            var badge = panel.listAchievement[i];
            // Order gives the type at a position, and its name is the custom data key. With
            // eggBreaker and serial20 marked, positions 0 and 6 show their icons and the other
            // five keep their covers.
            bool marked = marks.Contains(AchievementBadges.Order[i].ToString());
            Assert.True(badge.gameObject.activeSelf);
            Assert.Equal(marked, badge.IsShownUnlocked);
            Assert.Equal(!marked, badge.cover!.gameObject.activeSelf);
            Assert.Equal(marked, badge.icon!.gameObject.activeSelf);
        }
        // The panel's clip has no end event: the badges stay.
        _o.Game.Step(300);
        Assert.Equal(marks.Length, panel.listAchievement.Count(b => b.IsShownUnlocked));
    }

    [Fact]
    public void With_the_switch_off_the_panel_shows_every_badge_locked()
    {
        // A mark is stored on purpose: without it the badges would be locked anyway and the test
        // would say nothing about the switch.
        UserData.Instance.SetCustomData("escape", "true");
        var panel = OpenPanel(show: false);
        Assert.False(panel.tobeEnable);
        Assert.All(panel.listAchievement, b => Assert.False(b.IsShownUnlocked));
    }

    [Fact]
    public void A_badge_without_a_cover_just_shows_its_object()
    {
        _o.StartAndFetch();
        var go = new GameObject("Bare");
        var badge = go.AddComponent<AchievementItem>();
        go.SetActive(false);
        badge.ShowUp();
        Assert.True(go.activeSelf);
        Assert.True(badge.IsShownUnlocked);
        // Called by hand because this bare object has no clip to raise the end event.
        badge.onEndShowUp();
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void The_legacy_platform_leaderboard_does_nothing_and_knows_no_achievement()
    {
        var board = LeaderBoard.Instance;
        Assert.False(board.IsConnected());
        Assert.False(board.CheckAchivementUnlocked(board.achievementIds[0]));
        board.OnPlayerConnected();
        board.SumitScore();
        Assert.True(_o.Log.Contains("Player Connected"));
        Assert.True(_o.Log.Contains("submit score"));
        Assert.Equal([500, 2000, 10000, 10000, 10000], board.achievementScores);
    }
}
