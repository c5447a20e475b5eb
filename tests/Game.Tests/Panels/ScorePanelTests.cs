/*
 * Checks the score panel of the play scene: the six sprite positions that show a score or a time,
 * the clock of timer games, the diamonds paid for scores, the report to a battle room, saving, and
 * the cheer for overtaking another player. Shown turns the sprites back into text, so the display
 * is compared with what a player would read. PlusSocre adds to the score and SetScore replaces it;
 * outside timer games both feed the display and whatever listens to the score. The overtaking test
 * runs on the online harness, because its players come from the online ranking.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Panels;

public class ScorePanelTests
{
    /// <summary>What the six positions show: "-" hidden, a digit, ":" the colon.</summary>
    private static string Shown(ScorePanel p) => string.Concat(p.numLbList.Select(img =>
        !img!.gameObject.activeSelf ? "-" : Array.IndexOf(p.num_spriteList, img.sprite) is var i && i == ScorePanel.ColonIndex ? ":" : i.ToString()));

    /// <summary>
    /// The first position shows the hundred thousands without a limit of 9. 1,000,000 gives 10
    /// there, the colon, and 1,100,000 gives 11, which has no sprite and falls back to 0; the
    /// remaining five digits are zeros in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, "-----0")]
    [InlineData(7, "-----7")]
    [InlineData(1005, "--1005")]
    [InlineData(120340, "120340")]
    [InlineData(1_000_000, ":00000")] // index 10 of the sheet is the colon
    [InlineData(1_100_000, "000000")] // an index beyond the sheet shows sprite 0
    public void The_score_shows_without_leading_zeros(int score, string shown)
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        t.Score.PlusSocre(score);
        Assert.Equal(shown, Shown(t.Score));
        Assert.Equal(score, t.Score.getFinalScore());
        Assert.Equal(score, t.Field.GetFinalScore());
    }

    [Theory]
    [InlineData(0, "-00:00")]
    [InlineData(75, "-01:15")]
    [InlineData(659, "-10:59")]
    public void Timer_games_show_minutes_and_seconds(int seconds, string shown)
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        // A time fills the last five positions, so the first is hidden by hand to give a known
        // picture. 659 s is 10 × 60 + 59, shown as 10:59.
        t.Score.numLbList[0]!.gameObject.SetActive(false);
        t.Score.secPlayed = seconds;
        t.Score.ShowTime();
        Assert.Equal(shown, Shown(t.Score));
    }

    [Fact]
    public void The_timer_clock_runs_only_while_playing_and_carries_what_is_left_of_a_second()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        ((FixedFrameClock)t.Game.Host.FrameClock).SecondsPerFrame = 3f / 32f;
        // A frame lasts 3/32 s, which a float holds exactly, so no rounding error builds up. These
        // 20 frames make 1.875 s, enough to show a second if the clock ran too early.
        t.Step(20);
        Assert.Equal(0, t.Score.secPlayed); // still starting
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        // 107 × 3/32 is 10.03125: ten whole seconds go to secPlayed and 1/32 s stays in timer for
        // the next one.
        t.Step(107); // 10.03125 s
        Assert.Equal(10, t.Score.secPlayed);
        Assert.Equal(1f / 32f, t.Score.timer, 4);
        Time.timeScale = 0f;
        t.Step(50);
        Assert.Equal(10, t.Score.secPlayed);
        Assert.Equal(10, t.Field.GetTimePlayed());
    }

    [Fact]
    public void Timer_games_keep_no_score_here()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        t.Score.PlusSocre(50);
        // In a scoring mode this would pay four diamonds, so the zero below shows that timer games
        // skip the payment as well as the score.
        t.Score.SetScore(4000);
        Assert.Equal((0, 0), (t.Score.score, t.Score.getFinalScore()));
        Assert.Equal(0, UserData.Instance.GetDiamond());
    }

    [Theory]
    [InlineData(new[] { 2500, 3100 }, 3)]
    [InlineData(new[] { 2500, 2999, 2000 }, 2)] // the same thousands pay once
    [InlineData(new[] { 3000, 1000, 3500 }, 3)] // a lower score takes nothing back and a second rise pays no more
    [InlineData(new[] { -5000 }, 0)]            // a score never pays negative diamonds
    [InlineData(new[] { 999 }, 0)]
    public void Setting_a_score_pays_a_diamond_per_new_whole_thousand(int[] scores, int diamonds)
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        // For 2500 then 3100 the first pays 2 and the second 1. For 3000, 1000, 3500 the first
        // pays 3 and the last none, because thousands are measured against the highest already
        // paid and not against the previous score.
        foreach (var s in scores) t.Score.SetScore(s);
        Assert.Equal(diamonds, UserData.Instance.GetDiamond());
        Assert.Equal(scores[^1], t.Score.getFinalScore());
    }

    [Fact]
    public void A_battle_hears_of_every_score_change_at_once()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_BATTLE);
        var matcher = OnlineMatching.Instance;
        matcher.isBotedMode = true;
        // A room against a bot lives in this process, so the score can be read back without a
        // network. No frame is stepped between a change and its check, so the report has to happen
        // within the call.
        matcher.HostBotedRoom(new Dictionary<string, object?> { ["roomId"] = "1" });
        t.Score.PlusSocre(30);
        Assert.Equal(30, matcher.GetDataFromRoom<int>("score1"));
        t.Score.SetScore(1200);
        Assert.Equal(1200, matcher.GetDataFromRoom<int>("score1"));
    }

    [Fact]
    public void The_panel_keeps_its_part_of_a_save_slot()
    {
        // The first game is closed before the second starts, so the values can only cross over
        // through slot 2.
        using (var t = new PlayFixture(GAMEPLAY.MODE_TIMER))
        {
            t.Score.secPlayed = 95;
            t.Score.timer = 0.25f;
            t.Score.SaveMyStage(2);
        }
        // The slot must be chosen before the scene loads, because the panel restores itself while
        // starting; beforeLoad runs just ahead of that.
        using var r = new PlayFixture(GAMEPLAY.MODE_TIMER, loadFromSlot: true, beforeLoad: () => GAMEPLAY.slotLoading = 2);
        Assert.Equal((95, 0.25f, true), (r.Score.secPlayed, r.Score.timer, r.Score.runTimer));
        Assert.False(r.Score.canEarnDiamond);
        GameSaveInfo.ResetForTests();
    }

    [Fact]
    public void Overtaking_cheers_once_per_player_and_only_while_a_bigger_score_is_known()
    {
        using var o = new DinoHatchery.Game.Tests.Online.OnlineGame();
        o.OperatorSets(("ENABLE_REALTIME_SCORE_COMPARE", "true"), ("OPTIMIZE_REALTIME_SCORE_COMPARE", "false"));
        o.StartAndFetch();
        o.Game.Step();
        // Filled before the scene loads, as the panel picks its first target when it starts. One
        // score is a number and the other a text, and both have to be understood.
        FirebaseHelper.Instance.cachedBiggerScorePlayers["clasicScore"] =
            [new() { ["clasicScore"] = 100, ["displayName"] = "Low" }, new() { ["clasicScore"] = "500", ["displayName"] = "Ann" }];
        GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
        SceneManager.Register("OvertakeScene", () =>
        {
            PlayScenes.Build(GAMEPLAY.gameMode);
            var row = new GameObject("NextPlayer").AddComponent<LDItem>();
            // The row for the next player is attached while the scene is being built, so the panel
            // already has it when it starts.
            EggMatrix.FindObjectOfType<ScorePanel>()!.otherPlayerScore = row;
        });
        try
        {
            o.Game.Load("OvertakeScene");
            o.Game.Step();
            var score = EggMatrix.Instance.sideBar!.scorePanel!;
            Assert.Equal((true, 100), (score.HasScoreToBeat, score.scoreCompare));
            score.PlusSocre(60);
            Assert.False(score.isShowingScoreBeatAnimation);
            score.PlusSocre(60); // 120 passes Low
            Assert.True(score.isShowingScoreBeatAnimation);
            // During the cheer there is no target, so the next ten points cannot set off a second
            // one.
            Assert.False(score.HasScoreToBeat);
            score.PlusSocre(10);
            // Five seconds at 60 frames each, plus two frames of margin, see the cheer out. Only
            // then is the next target chosen, the first score above the current 130.
            o.Game.Step(5 * 60 + 2);
            Assert.False(score.isShowingScoreBeatAnimation);
            Assert.Equal((true, 500), (score.HasScoreToBeat, score.scoreCompare)); // next up: Ann
            score.PlusSocre(400); // 530 passes Ann
            Assert.True(score.isShowingScoreBeatAnimation);
            o.Game.Step(5 * 60 + 2);
            Assert.False(score.HasScoreToBeat); // nobody above 530 on the list
            score.PlusSocre(300);
            Assert.False(score.isShowingScoreBeatAnimation);
        }
        finally { GAMEPLAY.ResetProcessState(); }
    }
}
