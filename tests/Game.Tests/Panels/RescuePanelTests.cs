/*
 * Checks the offer to continue that appears when the eggs reach the limit line: how many a run
 * gets, which are free and which cost a video, and how each one ends. A test starts a play scene,
 * calls Danger to bring up an offer, then accepts with ShowVideo, declines or lets the countdown
 * run out. Each offer raises rescueTime by one; counts 1 and 2 are free and later ones need a
 * video. Setting rescueTime to 2 before a danger is therefore the short way to a video offer.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Panels;

public class RescuePanelTests
{
    /// <summary>
    /// With NUM_CONTINUE 4 and a video ready, dangers 1 and 2 are free, 3 and 4 cost a video and
    /// the fifth crushes. With 3 and no video, the third danger already crushes, because a video
    /// offer is made only if one can be shown.
    /// </summary>
    public static TheoryData<int, bool, string> Sequences => new()
    {
        // NUM_CONTINUE, video ready, what each danger brings until the field is crushed
        { 1, true, "free crush" },
        { 2, true, "free free crush" },
        { 3, false, "free free crush" },
        { 3, true, "free free video crush" },
        { 4, true, "free free video video crush" },
        { 0, true, "crush" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_danger_of_a_run_brings_the_continue_the_count_allows(int numContinue, bool videoReady, string expected)
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        if (videoReady) StandInVideos.MakeReady(t.Game);
        int videos = 0;
        t.Rescue.numContinue = numContinue;
        var seen = new List<string>();
        // The bound of 8 lies above the longest sequence, so a panel that keeps offering fails the
        // comparison instead of looping forever.
        for (int i = 0; i < 8 && !t.Field.isCrush; i++)
        {
            t.Danger();
            if (!t.Rescue.isShowing) { seen.Add("crush"); break; }
            // Danger has already counted this offer, so 1 and 2 are the free ones.
            bool free = t.Rescue.rescueTime <= 2;
            seen.Add(free ? "free" : "video");
            // Accepts the offer. A free one is granted within this call, while a video one waits
            // for the reward.
            t.Rescue.ShowVideo();
            if (!free)
            {
                videos++;
                StandInVideos.WatchToTheEnd(t.Game); // the video's reward arrives
            }
            Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
            // Gives the panel time to close; the next danger has to find it inactive.
            t.Seconds(0.7f);
            Assert.False(t.Rescue.gameObject.activeSelf);
        }
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.Equal(seen.Count(s => s == "video"), videos);
        Assert.True(t.Field.isCrush);
    }

    [Fact]
    public void A_battle_never_offers_a_continue()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_BATTLE);
        Assert.False(t.Rescue.CheckShowRescue());
        t.Danger();
        Assert.True(t.Field.isCrush);
    }

    [Fact]
    public void A_new_round_makes_the_next_offer_a_free_one_again()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_STOMBED);
        // From 3 the new round goes back to 1, not 0, so the next danger makes it 2, the second
        // free offer. The end of the test shows that a count of 0 is left alone and not raised to
        // 1.
        t.Rescue.rescueTime = 3;
        t.Rescue.CheckUpdateRescueWHenNextLevel();
        Assert.Equal(1, t.Rescue.rescueTime);
        t.Danger();
        Assert.Equal(RescuePanel.SecondFreeOfferCaption, t.Rescue.lbRescue!.text);
        Assert.Equal("Rescue", t.Rescue.lbWatchVideo!.text);
        Assert.False(t.Rescue.circleCountDown!.isRunning); // free offers wait for the player
        t.Rescue.rescueTime = 0;
        t.Rescue.CheckUpdateRescueWHenNextLevel();
        Assert.Equal(0, t.Rescue.rescueTime);
    }

    [Fact]
    public void The_hourglass_sounds_its_alert_at_four_fifths_and_its_end_crushes_without_asking_again()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        StandInVideos.MakeReady(t.Game);
        // Set before the danger, because the offer starts the countdown with this length. Four
        // fifths of 8 s is 6.4 s: the checks fall at about 6.32 s, still running, at 6.53 s, in
        // alert, and at 8.15 s, over.
        t.Rescue.countdownTime = 8f;
        t.Rescue.rescueTime = 2;
        t.Danger();
        var circle = t.Rescue.circleCountDown!;
        Assert.Equal(RescuePanel.VideoOfferCaption, t.Rescue.lbRescue!.text);
        Assert.True(circle.isRunning);
        Assert.Equal("8", circle.lbCountDown!.text);
        var clock = circle.kronkey!;
        t.Seconds(6.3f);
        Assert.Equal(ContinueCircle.RunningState, clock.CurrentState);
        t.Seconds(0.2f);
        Assert.Equal(ContinueCircle.AlertState, clock.CurrentState);
        Assert.Equal("1", circle.lbCountDown.text); // 1.4 s left
        Assert.False(t.Field.isCrush);
        t.Seconds(1.6f);
        Assert.True(t.Field.isCrush);
        Assert.False(circle.isRunning);
        Assert.Null(t.Rescue.EndGameAction);
        // Still the count of the one offer: running out went straight to the crush without opening
        // another.
        Assert.Equal(3, t.Rescue.rescueTime);
        Assert.Equal(1, t.Log.Count("time out end game"));
    }

    [Fact]
    public void Only_the_first_outcome_of_an_offer_counts()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        StandInVideos.MakeReady(t.Game);
        t.Rescue.rescueTime = 2;
        t.Danger();
        int token = t.Rescue.currentOfferToken;
        int ends = 0;
        var crush = t.Rescue.EndGameAction!;
        // Wraps the action that the offer has just set, so this has to come after Danger. It
        // counts the ends and still crushes the field.
        t.Rescue.EndGameAction = () => { ends++; crush(); };
        t.Rescue.ShowVideo();
        t.Rescue.ShowResultEnd();          // the video was skipped
        t.Rescue.ShowResultEnd();          // and said so twice
        t.Rescue.HelpTheDumb();            // then a late reward
        // Even the offer's own token no longer helps once the offer is settled. The three ignored
        // calls are the second end and both rewards.
        t.Rescue.HelpTheDumb(token);
        Assert.Equal(1, ends);
        Assert.True(t.Field.isCrush);
        Assert.Equal(GAMEPLAY.GAMEOVER, GAMEPLAY.GameStatus);
        Assert.Null(t.Rescue.EndGameAction);
        Assert.Equal(3, t.Log.Count("is ignored"));
    }

    [Fact]
    public void A_video_that_cannot_be_shown_ends_the_game()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        StandInVideos.MakeReady(t.Game);
        t.Rescue.rescueTime = 2;
        t.Danger();
        // The loaded videos expire between the offer and the accept: none can be shown.
        AdsWraper.Instance.BackupStandIn!.ExpireLoadedVideos();
        t.Step();
        t.Rescue.ShowVideo();
        Assert.True(t.Field.isCrush);
        t.Seconds(3f);
        Assert.True(t.End.isShown);
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_TIMER, false)]
    [InlineData(GAMEPLAY.MODE_STOMBED, true)]
    [InlineData(GAMEPLAY.MODE_CLASIC, true)]
    [InlineData(GAMEPLAY.MODE_FOSSILL, true)]
    public void A_granted_continue_resumes_play_and_pushes_the_field_up_outside_timer_games(int mode, bool pushed)
    {
        using var t = new PlayFixture(mode);
        // Opens the offer directly, without a danger. It is the first of the run and so free,
        // which is why no video has to be ready.
        Assert.True(t.Rescue.CheckShowRescue());
        t.Rescue.EndGameAction = () => Assert.Fail("no end");
        t.Rescue.ShowVideo();
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.Equal(pushed, t.Field.moveUpNow);
    }

    [Fact]
    public void Declining_crushes_the_field_and_the_end_panel_opens_once_it_has_slid_out()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        t.Danger();
        t.Click("Card/circleRescue/btn_no", t.Rescue.gameObject);
        Assert.True(t.Field.isCrush);
        // The crush only starts the field sliding out, so the end panel must not be open in the
        // same frame.
        Assert.False(t.End.isShown);
        t.Seconds(3f);
        Assert.True(t.End.isShown);
        Assert.True(t.End.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("8", 8f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("0", 5f)]
    [InlineData("-3", 5f)]
    [InlineData("soon", 5f)]
    public void The_hourglass_length_comes_from_the_remote_configuration(string remote, float seconds)
    {
        // PlayFixture switches the online services off, so this test uses the online harness and
        // loads the play scene itself. The configuration has to be fetched before the load, since
        // the panel takes its values when it starts. Zero, negative and unreadable lengths all
        // give 5 s.
        using var o = new DinoHatchery.Game.Tests.Online.OnlineGame();
        o.OperatorSets(("COUNT_DOWN_TIME", remote), ("NUM_CONTINUE", "5"));
        o.StartAndFetch();
        GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
        // A scene name stays registered across tests, so it is added only once. The builder reads
        // the mode at load time and so serves every mode.
        if (!SceneManager.IsRegistered(PlayFixture.SceneName)) SceneManager.Register(PlayFixture.SceneName, () => PlayScenes.Build(GAMEPLAY.gameMode));
        o.Game.Load(PlayFixture.SceneName);
        o.Game.Step();
        Assert.Equal(seconds, RescuePanel.Instance.countdownTime);
        Assert.Equal(5, RescuePanel.Instance.numContinue);
        GAMEPLAY.ResetProcessState();
    }
}
