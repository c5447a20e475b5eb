using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.EndToEnd;

/// <summary>
/// One game of each mode played from the first shot to the end panel by a scripted pointer,
/// checked on what the player sees and on what the game stored.
/// </summary>
public class WholeGameTests
{
    /// <summary>The error-level trace lines a play scene writes once as it starts.</summary>
    private static readonly string[] StartTraces = ["set config default", "using admob: True", "have tut: 0"];

    /// <summary>What every game shows and stores once its end panel is open.</summary>
    private static void AssertEnded(WholeGame g, string modeName, int success, int storedScore, string finalScoreText)
    {
        Assert.True(g.EndShown);
        Assert.Equal(GAMEPLAY.GAMEOVER, GAMEPLAY.GameStatus);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(g.OfferOpen);
        Assert.Equal(finalScoreText, g.End.lb_finalScore!.text);

        // The panel slides in once and stays: one sound, one end screen, one level end.
        g.Step(90);
        Assert.True(g.EndShown);
        Assert.Equal(0f, g.End.transform.position.X, 3);
        Assert.Equal(0f, g.End.transform.position.Y, 3);
        var events = g.StoredEvents();
        Assert.Equal(1, events.Count(e => e.StartsWith("level_end ")));
        Assert.Contains($"level_end level_name=\"{modeName}\" success={success} score={storedScore}", events);
        Assert.Equal(1, events.Count(e => e.StartsWith($"screen_view screen_name=\"{modeName}_End\"")));
        Assert.Contains($"level_start level_name=\"{modeName}\"", events);
        // The first game of the install asks for a store review, once.
        Assert.Equal([$"G_Show_RequestRating Mode=\"{modeName}\""], events.Where(e => e.StartsWith("G_Show_RequestRating")));
        Assert.Equal(1, Prefs.GetInt(EndPanel.ShowedRatingKey));

        // Nothing went wrong on the way: no exception, and no error line repeated frame after frame.
        var errors = g.ErrorLines();
        Assert.DoesNotContain(errors.Keys, m => m.Contains("Exception") || m.Contains("exception"));
        // (A line logged every frame would come thousands of times; round and zoom traces come once a round.)
        Assert.All(errors.Where(e => !StartTraces.Contains(e.Key)), e => Assert.True(e.Value < 60, $"logged {e.Value} times: {e.Key}"));
    }

    public static TheoryData<int, string, int> ClassicGames => new()
    {
        // Two free continues taken; the third offer needs a video, none is ready: crushed at once.
        { GAMEPLAY.SKILL_MODE_EASY, "AA", 2 },
        // The first free continue refused: crushed after the offer.
        { GAMEPLAY.SKILL_MODE_NOMARL, "R", 1 },
        { GAMEPLAY.SKILL_MODE_HARD, "AR", 2 },
    };

    [Theory]
    [MemberData(nameof(ClassicGames))]
    public void A_classic_game_is_played_to_its_end_panel(int skill, string answers, int offers)
    {
        using var g = new WholeGame(GAMEPLAY.MODE_CLASIC, skill);
        g.PlayToTheEnd(60 * 60 * 12, n => answers[n - 1] == 'A' ? WholeGame.Answer.Accept : WholeGame.Answer.Refuse);

        Assert.Equal(offers, g.OffersSeen);
        Assert.Equal(g.Shots, g.Played("rubbershot"));
        int score = g.Field.GetFinalScore();
        Assert.True(score > 0, "a game of random shots still breaks a few groups");
        Assert.Equal(score, g.Field.sideBar!.scorePanel!.score);
        Assert.Equal(score, g.Field.sideBar!.scorePanel!.getFinalScore());
        AssertEnded(g, "Classic", 0, score, score.ToString());

        var events = g.StoredEvents();
        Assert.Equal(offers, events.Count(e => e == "G_Show_Continue"));
        Assert.Equal(answers.Count(a => a == 'A'), events.Count(e => e == "G_FreeContinue Mode=\"Classic\""));
        if (answers.All(a => a == 'A')) Assert.Contains("G_Show_Reward_Ads_Not_Ready Mode=\"Classic\"", events);

        // The field was crushed and slid out; the launcher sank with it.
        Assert.False(g.Field.isCrush);
        Assert.True(g.Field.transform.localPosition.Y < PlayScenes.FIELD_START_Y - 5f);
        Assert.True(g.End.newBestBadge!.activeSelf);

        var stored = g.StoredProfile();
        Assert.Equal(score, stored.BestClassicScore);
        Assert.Equal(0, stored.BestTimerScore);
    }

    [Fact]
    public void With_a_video_ready_the_third_offer_runs_its_hourglass_and_its_end_crushes_the_field()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_CLASIC, videos: true);
        StandInVideos.MakeReady(g.Game);
        int offerFrame = -1;
        string? caption = null;
        g.PlayToTheEnd(60 * 60 * 12, n =>
        {
            if (n < 3) return WholeGame.Answer.Accept;
            offerFrame = g.Frames;
            caption = g.Rescue.lbRescue!.text;
            return WholeGame.Answer.Wait;
        });

        Assert.Equal(3, g.OffersSeen);
        Assert.Equal(RescuePanel.VideoOfferCaption, caption);
        // The hourglass ran its 5 s, then the field was crushed and slid out (about a second).
        Assert.InRange(g.Frames - offerFrame, 5 * 60 - 45, 5 * 60 + 2 * 60);
        Assert.Contains("time out end game", g.Log.Messages(LogLevel.Info));
        int score = g.Field.GetFinalScore();
        AssertEnded(g, "Classic", 0, score, score.ToString());
        var events = g.StoredEvents();
        Assert.Contains("G_Show_Reward_Ads_Ready Mode=\"Classic\"", events);
        Assert.DoesNotContain("G_Show_Reward_Ads Mode=\"Classic\"", events); // no video was asked for
    }

    [Theory]
    [InlineData(WholeGame.Viewing.Watch)]
    [InlineData(WholeGame.Viewing.CloseEarly)]
    public void After_two_free_continues_a_watched_video_continues_the_game_and_a_closed_one_ends_it(WholeGame.Viewing viewing)
    {
        using var g = new WholeGame(GAMEPLAY.MODE_CLASIC, videos: true) { VideoViewing = viewing };
        string? caption = null;
        int videoOfferAt = -1, shotsAtOffer = -1;
        g.PlayToTheEnd(60 * 60 * 12, n =>
        {
            if (n == 3)
            {
                caption = g.Rescue.lbRescue!.text;
                videoOfferAt = g.Frames;
                shotsAtOffer = g.Shots;
            }
            return WholeGame.Answer.Accept;
        });

        bool watched = viewing == WholeGame.Viewing.Watch;
        // Half a minute of play lets the shots load a video before the third offer.
        Assert.True(videoOfferAt > 30 * 60, $"the video offer came after {videoOfferAt} frames");
        Assert.Equal(RescuePanel.VideoOfferCaption, caption);
        Assert.Equal(1, g.VideosSeen);
        // A watched video's continue runs the game on to a fourth danger, which ends it.
        Assert.Equal(3, g.OffersSeen);
        int score = g.Field.GetFinalScore();
        AssertEnded(g, "Classic", 0, score, score.ToString());
        var events = g.StoredEvents();
        Assert.Equal(2, events.Count(e => e == "G_FreeContinue Mode=\"Classic\""));
        Assert.Contains("G_Show_Reward_Ads Mode=\"Classic\"", events);
        Assert.Equal(watched ? 1 : 0, events.Count(e => e == "G_Show_Reward_Ads_Full Mode=\"Classic\" AdUse=\"Admob\""));
        Assert.Equal(watched ? 0 : 1, events.Count(e => e == "G_Show_Reward_Ads_Skipped Mode=\"Classic\" AdUse=\"Admob\""));
        Assert.Contains(events, e => e.StartsWith(watched ? "RT_ContinueShow_SuccessClassic" : "RT_ContinueShow_SkippedClassic"));
        Assert.Single(events, e => e.StartsWith("ad_impression") && e.Contains("\"RescueAd\""));
        // The continue of a watched video plays on; a closed one ends the run at once.
        if (watched) Assert.True(g.Shots > shotsAtOffer, "shots after the video's continue");
        else Assert.Equal(shotsAtOffer, g.Shots);
    }

    [Fact]
    public void With_the_primary_network_switched_off_the_backup_networks_video_serves_the_continue()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_CLASIC, videos: true, remote: [("USE_OTHER_ADS", "false")]);
        g.PlayToTheEnd(60 * 60 * 12, _ => WholeGame.Answer.Accept);

        Assert.Equal(3, g.OffersSeen);
        Assert.Equal(1, g.VideosSeen);
        Assert.Null(AdsWraper.Instance.primaryNetwork);
        Assert.Equal(1, AdsWraper.Instance.BackupStandIn!.VideosShown);
        int score = g.Field.GetFinalScore();
        AssertEnded(g, "Classic", 0, score, score.ToString());
        var events = g.StoredEvents();
        Assert.Equal(["G_Show_Reward_Ads_Full Mode=\"Classic\""], events.Where(e => e.StartsWith("G_Show_Reward_Ads_Full")));
        Assert.Contains(events, e => e.StartsWith("RT_ContinueShow_SuccessClassic"));
    }

    [Fact]
    public void With_no_network_and_no_cloud_the_game_offers_no_video_starts_no_ad_network_and_stores_nothing()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_CLASIC, videos: true, offline: true);
        g.PlayToTheEnd(60 * 60 * 12, _ => WholeGame.Answer.Accept);
        Assert.Equal(2, g.OffersSeen);
        Assert.True(g.EndShown);
        Assert.False(MyAdManager.Instance.isInited);
        Assert.Null(AdsWraper.Instance.primaryNetwork);
        Assert.Null(AdsWraper.Instance.backupNetwork);
        Assert.Equal(0, g.VideosSeen);
        Assert.False(File.Exists(Path.Combine(g.Game.DataDirectory, DinoHatchery.Services.CloudDatabase.FileName)));
        Assert.Empty(g.StoredEvents());
    }

    [Theory]
    [InlineData(GAMEPLAY.SKILL_MODE_EASY, 60)]
    [InlineData(GAMEPLAY.SKILL_MODE_NOMARL, 30)]
    [InlineData(GAMEPLAY.SKILL_MODE_HARD, 15)]
    public void A_timer_game_ends_when_its_rows_are_cleared(int skill, int rows)
    {
        using var g = new WholeGame(GAMEPLAY.MODE_TIMER, skill);
        g.Step();
        Assert.Equal(rows, g.Field.numRow);
        int diamonds = UserData.Instance.GetDiamond();
        g.PlayToTheEnd(60 * 60 * 15, _ => WholeGame.Answer.Refuse, g.BestAim);

        Assert.Equal(0, g.OffersSeen); // a timer field never reaches the limit line
        Assert.Equal(0, g.Field.numRow);
        Assert.True(g.Field.HighestRow >= rows);
        int t = g.Field.GetTimePlayed();
        Assert.Equal(g.Field.sideBar!.scorePanel!.secPlayed, t);
        Assert.InRange(t, 1, g.Frames / 60);
        AssertEnded(g, "Timmer", 1, 10000 - t, EndPanel.FormatTime(t));

        Assert.Equal(diamonds + EndPanel.TimerDiamonds(t), UserData.Instance.GetDiamond());
        var stored = g.StoredProfile();
        Assert.Equal(10000 - t, stored.BestTimerScore);
        Assert.Equal(0, stored.BestClassicScore);
    }

    public static TheoryData<int, bool, string, int> StompedGames => new()
    {
        // A player who is careful for three rounds and then tires takes the first free continue and refuses the second.
        { GAMEPLAY.SKILL_MODE_EASY, true, "AR", 2 },
        // A careless one refuses the first offer.
        { GAMEPLAY.SKILL_MODE_HARD, false, "R", 1 },
    };

    [Theory]
    [MemberData(nameof(StompedGames))]
    public void A_stomped_game_is_played_to_its_end_panel(int skill, bool careful, string answers, int offers)
    {
        using var g = new WholeGame(GAMEPLAY.MODE_STOMBED, skill);
        g.PlayToTheEnd(60 * 60 * 12, n => answers[n - 1] == 'A' ? WholeGame.Answer.Accept : WholeGame.Answer.Refuse,
            careful ? () => g.Field.getRoundCleared() < 3 ? g.BestAim() : g.RandomAim() : null);

        Assert.Equal(offers, g.OffersSeen);
        int score = g.Field.GetFinalScore();
        int rounds = g.Field.getRoundCleared();
        if (careful) Assert.True(rounds >= 3, $"a careful player clears rounds ({rounds})");
        AssertEnded(g, "Stombed", 0, score, score.ToString());
        Assert.Equal(rounds.ToString(), g.End.lb_whirmleyWacked!.text);
        Assert.Equal(LocallizeManage.GetText("roundCleared"), g.End.lb_modeSpec!.text);
        Assert.StartsWith(LocallizeManage.GetText("stompedEnd") + " - ", g.End.lb_finalRank!.text);
        Assert.Equal(score, g.StoredProfile().BestStompedScore);
    }

    [Fact]
    public void A_panic_fossil_game_ends_when_its_last_piece_is_freed()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_FOSSILL, GAMEPLAY.SKILL_MODE_EASY);
        g.PlayToTheEnd(60 * 60 * 15, _ => WholeGame.Answer.Accept, g.BestAim);

        // Every piece of the variant was freed and the progress panel shown after each.
        Assert.Equal(FosilRounds.ROUNDS_PER_VARIANT, g.Field.getRoundCleared());
        Assert.Equal(FosilRounds.ROUNDS_PER_VARIANT, g.FossilPanelsSeen);
        Assert.False(g.Field.isCrush);
        int score = g.Field.GetFinalScore();
        Assert.True(score >= FosilRounds.ROUNDS_PER_VARIANT * EggMatrix.FOSIL_STAGE_BONUS);
        AssertEnded(g, "Fossil", 0, score, score.ToString());
        Assert.Equal(FosilRounds.ROUNDS_PER_VARIANT.ToString(), g.End.lb_whirmleyWacked!.text);
        Assert.Equal(LocallizeManage.GetText("fossilsAssembled"), g.End.lb_modeSpec!.text);
        Assert.Equal(score, g.StoredProfile().BestFossilScore);
    }

    [Fact]
    public void A_strategic_fossil_game_is_crushed_at_the_limit_line_after_its_continues()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_FOSSILL, GAMEPLAY.SKILL_MODE_NOMARL);
        g.PlayToTheEnd(60 * 60 * 12, n => n == 1 ? WholeGame.Answer.Accept : WholeGame.Answer.Refuse);

        Assert.Equal(2, g.OffersSeen);
        int score = g.Field.GetFinalScore();
        AssertEnded(g, "Fossil", 0, score, score.ToString());
        Assert.Equal(g.Field.getRoundCleared().ToString(), g.End.lb_whirmleyWacked!.text);
        Assert.Equal(score, g.StoredProfile().BestFossilScore);
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, GAMEPLAY.SKILL_MODE_EASY)]
    [InlineData(GAMEPLAY.MODE_TIMER, GAMEPLAY.SKILL_MODE_HARD)]
    [InlineData(GAMEPLAY.MODE_STOMBED, GAMEPLAY.SKILL_MODE_NOMARL)]
    [InlineData(GAMEPLAY.MODE_FOSSILL, GAMEPLAY.SKILL_MODE_EASY)]
    public void A_game_saved_from_the_side_bar_is_resumed_and_played_to_its_end(int mode, int skill)
    {
        using var g = new WholeGame(mode, skill);
        bool timer = mode == GAMEPLAY.MODE_TIMER;
        Func<float>? aim = timer ? g.BestAim : null;
        Assert.True(g.PlayUntil(() => g.Shots >= 12 && g.ReadyToShoot && !g.Field.IsShowLstFosil, 60 * 60 * 5, _ => WholeGame.Answer.Accept, aim));
        var bar = g.Field.sideBar!;
        int savedScore = g.Field.GetFinalScore();
        int savedSeconds = bar.scorePanel!.secPlayed;
        int savedEggs = g.Field.EggsInGrid().Count();

        // Save into the first slot under the offered name, then leave as the dialog's OK does.
        g.Tap(bar.btnPause!.transform.parent.Find("btnSave")!.gameObject);
        var save = PanelSaveGame.Instance;
        Assert.True(save.gameObject.activeInHierarchy);
        g.Tap(save.slotButton[0].gameObject);
        g.Tap(save.inputNamePanel!.transform.Find("BtnSave")!.gameObject);
        g.Step(20);
        var ok = bar.ok!.transform.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "BtnOK");
        g.Tap(ok.gameObject);
        Assert.True(g.StepUntil(() => SceneManager.GetActiveScene().name == "HDOriginStartGame", 600));
        Assert.Equal(GAMEPLAY.GetGamePlayName(), UserInfo.Instance.GetSlotName(0));

        // The menu's load button: the slot's state, then its play scene through the loading scene.
        GAMEPLAY.ResetMe();
        GAMEPLAY.gameMode = GAMEPLAY.MODE_MAIN_MENU;
        Assert.True(GAMEPLAY.LoadMyStage(0));
        Assert.Equal(mode, GAMEPLAY.gameMode);
        GAMEPLAY.slotLoading = 0;
        GAMEPLAY.isLoadFromSavedGame = true;
        GAMEPLAY.sceneToLoad = WholeGame.Scene(mode);
        SceneManager.LoadScene("LoadingSceneOriginMidGame");
        Assert.True(g.StepUntil(() => SceneManager.GetActiveScene().name == WholeGame.Scene(mode) && EngineObject.FindObjectOfType<EggMatrix>() != null, 600));
        g.Step(5);
        Assert.Equal(savedScore, g.Field.GetFinalScore());
        Assert.Equal(savedEggs, g.Field.EggsInGrid().Count());
        if (timer) Assert.Equal(savedSeconds, g.Field.sideBar!.scorePanel!.secPlayed);
        int diamonds = UserData.Instance.GetDiamond();

        g.PlayToTheEnd(60 * 60 * 12, _ => WholeGame.Answer.Refuse, aim);
        int score = g.Field.GetFinalScore();
        Assert.True(score >= savedScore);
        var events = g.StoredEvents();
        Assert.Contains($"level_start level_name=\"Load_{GAMEPLAY.GetGamePlayName()}\"", events);
        // Leaving after the save keeps a classic best and logs a level end; the end panel logs its own.
        Assert.Equal(timer ? 1 : 2, events.Count(e => e.StartsWith("level_end ")));
        Assert.True(g.EndShown);
        Assert.Equal(1f, Time.timeScale);
        if (timer)
        {
            // A resumed timer game pays no diamonds; its best is kept like any other.
            Assert.Equal(diamonds, UserData.Instance.GetDiamond());
            Assert.Equal(10000 - g.Field.GetTimePlayed(), g.StoredProfile().BestTimerScore);
        }
        else
        {
            var stored = g.StoredProfile();
            Assert.Equal(score, mode switch
            {
                GAMEPLAY.MODE_STOMBED => stored.BestStompedScore,
                GAMEPLAY.MODE_FOSSILL => stored.BestFossilScore,
                _ => stored.BestClassicScore,
            });
        }
    }

    [Fact]
    public void After_the_end_panel_the_same_game_is_played_again()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_CLASIC);
        g.PlayToTheEnd(60 * 60 * 12, _ => WholeGame.Answer.Refuse);
        int best = g.Field.GetFinalScore();
        var oldField = g.Field;

        g.Step(70); // the panel has slid in
        g.Tap(g.EndButton("btn_replay"));
        Assert.True(g.StepUntil(() => SceneManager.GetActiveScene().name == "HDOriginGamePlay1" && EngineObject.FindObjectOfType<EggMatrix>() is { } f && f != oldField, 600));
        g.Step(30);
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(g.EndShown);
        Assert.Equal(0, g.Field.GetFinalScore());
        Assert.Equal(0, g.Rescue.rescueTime);

        Assert.True(g.StepUntil(() => g.ReadyToShoot, 120));
        g.Shoot(0);
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.Equal(best, UserInfo.Instance.BestClassicScore);
    }

    [Fact]
    public void From_the_end_panel_the_menu_button_leaves_for_the_main_menu()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_TIMER, GAMEPLAY.SKILL_MODE_HARD);
        g.PlayToTheEnd(60 * 60 * 15, _ => WholeGame.Answer.Refuse, g.BestAim);
        g.Step(70);
        g.Tap(g.EndButton("btn_menu"));
        Assert.True(g.StepUntil(() => SceneManager.GetActiveScene().name == "HDOriginStartGame", 600));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(UserInfo.Instance.BestTimerScore > 0);
    }
}

