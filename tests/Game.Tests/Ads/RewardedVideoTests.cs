using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game.Tests.Ads;

/// <summary>
/// A classic play scene with the online services and the stand-in networks up, a video loaded,
/// and (for rescue requests) the third continue offer of the run open, waiting for its video.
/// </summary>
public sealed class VideoGame : IDisposable
{
    /// <summary>
    /// The switches choose the networks: primary sets USE_OTHER_ADS, parallel lets the backup
    /// network run beside it. rewardAfterClose is in seconds, and null leaves the reward at its
    /// usual time.
    /// </summary>
    public VideoGame(bool primary, bool parallel = false, float? rewardAfterClose = null)
    {
        // Assigned even when null, because the member is static and a delay from an earlier case
        // would otherwise still be in it at this point.
        AdStandIns.PrimaryRewardAfterClose = rewardAfterClose;
        G = new AdsGame(("USE_OTHER_ADS", primary ? "true" : "false"), ("UNITY_PARRALEL_ADMOB", parallel ? "true" : "false"));
        G.StartAndBringUp();
        // Mode and status are set before the scene loads. The events expected in the tests carry
        // Mode="Classic", so another mode here would break their comparison.
        GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        G.Game.Load("HDOriginGamePlay1");
        G.Step();
        StandInVideos.MakeReady(G.Game);
    }

    public AdsGame G { get; }
    public GameTestHost Game => G.Game;
    public AdsWraper Ads => AdsWraper.Instance;
    public RescuePanel Rescue => RescuePanel.Instance;
    public EggMatrix Field => EggMatrix.Instance;

    /// <summary>
    /// The null-forgiving mark checks nothing at run time: a network that was not made comes back
    /// as null and fails at the caller's first use of it.
    /// </summary>
    public StandInAdNetwork Network(bool primary) => primary ? Ads.PrimaryStandIn! : Ads.BackupStandIn!;

    /// <summary>The eggs reach the limit line after two free continues: the video offer opens.</summary>
    public void OpenVideoOffer()
    {
        // Two continues counted as used make the next one the third, which is offered for a video;
        // the caption check below confirms that it is this offer.
        Rescue.rescueTime = 2;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        Field.CrusdMedown(false);
        Assert.True(Rescue.isShowing, "the video offer opens");
        Assert.Equal(RescuePanel.VideoOfferCaption, Rescue.lbRescue!.text);
    }

    /// <summary>The last thing asked of the music: "pause" or "resume".</summary>
    public string LastMusicCall() => Game.Audio.Events.Last(e => e.Kind is "pause" or "resume").Kind;

    /// <summary>
    /// Flattens an event to its name and parameters parted by spaces, such as
    /// G_Show_Reward_Ads_Full Mode="Classic" AdUse="Admob". An event without parameters is the bare
    /// name with no space after it, which matters to the prefix checks.
    /// </summary>
    public IReadOnlyList<string> StoredEvents() =>
        G.Online.StoredEvents().Select(e => e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(" ", e.Parameters))).ToList();

    public void Dispose() => G.Dispose();
}

public class RewardedVideoTests
{
    /// <summary>
    /// The late-reward rows exist for the primary network alone, since the delay is set through
    /// PrimaryRewardAfterClose. Together they bracket the wait after a close: 0.1 s still earns the
    /// reward, 0.3 s does not.
    /// </summary>
    public static TheoryData<bool, bool, string, string> Outcomes => new()
    {
        // primary network, rescue request, how the video goes -> what happens
        { true, true, "watched", "continue" },
        { true, true, "closed early", "run ended" },
        { true, true, "reward 0.1 s after the close", "continue" },
        { true, true, "reward 0.3 s after the close", "run ended" },
        { true, true, "failed to open", "run ended" },
        { true, false, "watched", "action" },
        { true, false, "closed early", "nothing" },
        { true, false, "reward 0.1 s after the close", "action" },
        { true, false, "reward 0.3 s after the close", "nothing" },
        { true, false, "failed to open", "nothing" },
        { false, true, "watched", "continue" },
        { false, true, "closed early", "run ended" },
        { false, true, "failed to open", "run ended" },
        { false, false, "watched", "action" },
        { false, false, "closed early", "nothing" },
        { false, false, "failed to open", "nothing" },
    };

    /// <summary>
    /// Takes one row through request, video and outcome. For example, a rescue on the primary
    /// network with a reward 0.3 s after the close is watched to the end, yet must end the run, log
    /// the ignored reward and store a Skipped event.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_reaches_the_request_that_asked_once_with_its_events_and_the_music_back(
        bool primary, bool rescue, string how, string expected)
    {
        float? late = how.StartsWith("reward 0.1") ? 0.1f : how.StartsWith("reward 0.3") ? 0.3f : null;
        using var v = new VideoGame(primary, rewardAfterClose: late);
        // Set after the constructor has loaded the video, so that the request is accepted and the
        // failure comes from the show itself.
        if (how == "failed to open") v.Network(primary).Control = StandInControl.FailShow;
        int actions = 0;
        if (rescue)
        {
            v.OpenVideoOffer();
            v.Rescue.ShowVideo();
        }
        else Assert.True(AdsWraper.ShowRewardAds(1, () => actions++));
        // Read before any further step: the request itself pauses the music and leaves the reload
        // budget full, even when the show is about to fail.
        Assert.Equal("pause", v.LastMusicCall());
        Assert.Equal(AdsWraper.MaxRetryRewardBudget, v.Ads.maxRetryReward);

        switch (how)
        {
            case "failed to open": StandInVideos.Settle(v.Game); break;
            case "closed early": StandInVideos.CloseEarly(v.Game); break;
            default: StandInVideos.WatchToTheEnd(v.Game); break;
        }
        v.Game.Step(60); // anything later than the outcome would come by now

        Assert.Null(RewardedVideoOverlay.Current);
        Assert.Equal("resume", v.LastMusicCall());
        Assert.Equal(expected == "action" ? 1 : 0, actions);
        if (rescue)
        {
            Assert.False(v.Rescue.isShowing); // the offer is settled
            // An ended run may show as eggs still being crushed or as the status already at game
            // over, so either one counts. For a continue both must be false.
            Assert.Equal(expected == "run ended", v.Field.isCrush || GAMEPLAY.GameStatus == GAMEPLAY.GAMEOVER);
            if (expected == "continue") Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        }
        else Assert.False(v.Field.isCrush);
        if (how.StartsWith("reward 0.3")) Assert.True(v.G.Log.Contains("a late reward is ignored"));

        var events = v.StoredEvents();
        string adUse = primary ? " AdUse=\"Admob\"" : "";
        // A reward 0.3 s late falls to the last arm and counts as a skip. A failed show on the
        // backup network expects no outcome event, hence the null.
        string? outcome = how switch
        {
            "watched" or "reward 0.1 s after the close" => "G_Show_Reward_Ads_Full Mode=\"Classic\"" + adUse,
            "failed to open" => primary ? "G_Show_Reward_Ads_Failed Mode=\"Classic\" AdUse=\"Admob\"" : null,
            _ => "G_Show_Reward_Ads_Skipped Mode=\"Classic\"" + adUse,
        };
        // Collects all three kinds of outcome, so a second event, or one that contradicts the
        // first, fails the comparison too.
        var outcomes = events.Where(e => e.StartsWith("G_Show_Reward_Ads_Full") || e.StartsWith("G_Show_Reward_Ads_Skipped") || e.StartsWith("G_Show_Reward_Ads_Failed")).ToList();
        Assert.Equal(outcome is null ? [] : [outcome], outcomes);
        string? step = how switch
        {
            "watched" or "reward 0.1 s after the close" => "RT_ContinueShow_SuccessClassic",
            "failed to open" => primary ? "RT_ContinueShow_FailedClassic" : null,
            _ => "RT_ContinueShow_SkippedClassic",
        };
        // The added space makes the whole name match and not just its beginning; it also means
        // that the event must have a parameter.
        if (step is not null) Assert.Single(events, e => e.StartsWith(step + " "));
        // One impression with value 0 is expected in each row, also for a failed show and for a
        // request made with an action.
        Assert.Single(events, e => e.StartsWith("ad_impression") && e.Contains("\"RewardAd\"") && e.Contains("\"RescueAd\"") && e.Contains("value=0"));
    }

    /// <summary>
    /// The first request leaves an action behind when its video is skipped. The later reward must
    /// go by the latest request, so that stale action must not run.
    /// </summary>
    [Fact]
    public void A_rescue_request_after_a_skipped_callback_request_grants_the_continue_not_the_earlier_action()
    {
        using var v = new VideoGame(primary: true);
        int actions = 0;
        Assert.True(AdsWraper.ShowRewardAds(1, () => actions++));
        StandInVideos.CloseEarly(v.Game);
        StandInVideos.MakeReady(v.Game);
        v.OpenVideoOffer();
        v.Rescue.ShowVideo();
        StandInVideos.WatchToTheEnd(v.Game);
        Assert.Equal(0, actions);
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.False(v.Field.isCrush);
        Assert.True(v.Field.moveUpNow);
    }

    /// <summary>
    /// The action runs when the reward arrives, not inside ShowRewardAds, so the call still returns
    /// true. The music resuming and rewardType going back to 0 show that the exception did not cut
    /// the settling short.
    /// </summary>
    [Fact]
    public void A_throwing_reward_action_is_logged_and_the_request_is_still_settled()
    {
        using var v = new VideoGame(primary: false);
        Assert.True(AdsWraper.ShowRewardAds(1, () => throw new InvalidOperationException("broken hint")));
        StandInVideos.WatchToTheEnd(v.Game);
        Assert.True(v.G.Log.Contains("broken hint", LogLevel.Error));
        Assert.Equal("resume", v.LastMusicCall());
        Assert.Equal(0, v.Ads.rewardType);
    }

    /// <summary>
    /// Both halves turn on the type: 1 looks for the action and finds null, while 7 goes to the
    /// continue offer and leaves its action unused. That is why the second half needs an offer
    /// open.
    /// </summary>
    [Fact]
    public void A_callback_request_without_an_action_grants_nothing_and_a_type_other_than_one_routes_to_the_continue()
    {
        using var v = new VideoGame(primary: true);
        Assert.True(AdsWraper.ShowRewardAds(1, null));
        StandInVideos.WatchToTheEnd(v.Game);
        Assert.True(v.G.Log.Contains("without an action: nothing to give"));

        StandInVideos.MakeReady(v.Game);
        v.OpenVideoOffer();
        v.Rescue.circleCountDown!.StopCountDown(); // the offer waits for the video, as its accept button has it
        int actions = 0;
        Assert.True(AdsWraper.ShowRewardAds(7, () => actions++));
        StandInVideos.WatchToTheEnd(v.Game);
        Assert.Equal(0, actions);
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
    }

    /// <summary>
    /// Separates the moment the network hands the reward over from the step in which the game acts
    /// on it. Game state may change only in the second.
    /// </summary>
    [Fact]
    public void The_primary_reward_changes_nothing_before_the_job_queue_runs_it()
    {
        using var v = new VideoGame(primary: true);
        int actions = 0;
        Assert.True(AdsWraper.ShowRewardAds(1, () => actions++));
        var network = v.Ads.PrimaryStandIn!;
        var video = StandInVideos.Current;
        v.Game.Step(60);
        // The baseline is taken a second into the video, so callbacks handed over by then do not
        // count as the reward.
        int handed = network.HandedOver;
        Assert.True(StandInVideos.StepUntil(v.Game, () => video.Watched, 400));
        Assert.True(network.HandedOver > handed); // the reward has been handed over on the network's thread
        Assert.Equal(0, actions);
        Assert.False(v.Ads.rewardingPlayer);
        v.Game.Step();
        Assert.Equal(1, actions);
        Assert.True(v.Ads.rewardingPlayer);
        // At 60 steps a second, 31 steps are about 0.52 s, just past the hold.
        v.Game.Step(31);
        Assert.False(v.Ads.rewardingPlayer); // the half-second hold is over
    }

    /// <summary>
    /// By the time of the close rewardingPlayer is false again, so a close judged by that flag
    /// alone would be booked as a skip and end the run.
    /// </summary>
    [Fact]
    public void A_reward_seconds_after_the_end_and_a_close_later_still_is_one_reward_not_a_skip()
    {
        using var v = new VideoGame(primary: true);
        v.OpenVideoOffer();
        v.Rescue.ShowVideo();
        var video = StandInVideos.Current;
        Assert.True(StandInVideos.StepUntil(v.Game, () => video.Watched, 400));
        v.Game.Step(60 * 4); // the player looks at "Reward earned" for a while; the reward's hold runs out
        Assert.True(video.TryClose());
        v.Game.Step(60);
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.False(v.Field.isCrush);
        Assert.DoesNotContain(v.StoredEvents(), e => e.StartsWith("G_Show_Reward_Ads_Skipped"));
    }

    [Fact]
    public void Callbacks_of_an_ad_or_placement_not_being_shown_are_logged_and_ignored()
    {
        using var v = new VideoGame(primary: false);
        // The offer is open but its video has not been asked for, so a callback wrongly accepted
        // would show at once as a closed offer or a crushed field.
        v.OpenVideoOffer();
        v.Ads.OnBackupAdsShowComplete(AdSettings.PlacementRewardedLow, BackupShowCompletionState.Completed);
        v.Ads.OnBackupAdsShowFailure(AdSettings.PlacementRewardedMedium, BackupShowError.NotReady, "not shown");
        Assert.True(v.Rescue.isShowing);
        Assert.Equal(2, v.G.Log.Count("which is not being shown, is ignored"));
        Assert.False(v.Field.isCrush);
    }

    /// <summary>
    /// No play scene is loaded here, and ShowRewardAds without arguments is the rescue request. The
    /// reward then has no offer to reach and must end in a log line.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rescue_outcome_outside_a_play_scene_is_logged_and_makes_no_panel(bool primary)
    {
        using var g = new AdsGame(("USE_OTHER_ADS", primary ? "true" : "false"), ("UNITY_PARRALEL_ADMOB", "false"));
        g.StartAndBringUp();
        StandInVideos.MakeReady(g.Game);
        Assert.True(AdsWraper.ShowRewardAds());
        StandInVideos.WatchToTheEnd(g.Game);
        Assert.True(g.Log.Contains("has no continue offer to go to"));
        // Inactive objects are searched as well, so a panel made but left hidden would also be
        // found.
        Assert.Empty(EngineObject.FindObjectsOfType<RescuePanel>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<SideBar>(includeInactive: true));
        Assert.Null(RescuePanel.RecordedInstance);
    }
}
