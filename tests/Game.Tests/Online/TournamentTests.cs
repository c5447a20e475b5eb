/*
 * Follows tournaments from submission to board: which tournament is running, what name and score
 * an entry gets, what the panel shows and how the back key leads out of it. A TournamentGame holds
 * the store's clock at Sunday 21 January 2024, 23:59 UTC unless told otherwise, while the device's
 * clock stands in 2031, so a wrong source of time gives a wrong tournament id. Answers reach the
 * main thread only as frames are stepped, so the tests wait with StepUntil for what should come
 * and step a fixed number of frames where nothing should. Scores are either seeded straight into
 * cloud.db or sent through FirebaseHelper and UserInfo.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;
using DinoHatchery.Game.Tests.Battle;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>Tournaments through the facade and the panel, on a real cloud.db with its own clock.</summary>
public class TournamentTests
{
    /// <summary>
    /// The ids carry the first day of their period: 21 January 2024 is a Sunday, its week began on
    /// Monday the 15th and its month on the 1st.
    /// </summary>
    private const string Daily = "daily_20240121_Classic", Weekly = "weekly_20240115_Classic", Monthly = "monthly_20240101_Classic";

    /// <summary>
    /// The rows stand on either side of a boundary in UTC: the last minute of Sunday still belongs
    /// to the week of the 15th, and midnight opens both the daily and the weekly tournament of the
    /// 22nd.
    /// </summary>
    [Theory]
    [InlineData("2024-01-21T23:59:00Z", 1, "weekly_20240115_Classic")]
    [InlineData("2024-01-22T00:00:00Z", 1, "weekly_20240122_Classic")]
    [InlineData("2024-01-31T18:00:00Z", 2, "monthly_20240101_Classic")]
    [InlineData("2024-02-01T00:00:00Z", 2, "monthly_20240201_Classic")]
    [InlineData("2024-01-21T23:59:59Z", 0, "daily_20240121_Classic")]
    [InlineData("2024-01-22T00:00:00Z", 0, "daily_20240122_Classic")]
    public void The_running_tournament_follows_the_stores_clock_not_the_devices(string storeTime, int type, string id)
    {
        using var g = new TournamentGame(signedIn: false, storeTime: DateTimeOffset.Parse(storeTime), menu: false);
        Assert.Null(g.Online.CurrentTournamentId(type)); // nothing is known before the store has answered
        DateTime? told = null;
        g.Online.WithStoreTime(now => told = now, _ => { });
        g.StepUntil(() => told is not null, "the store's clock");
        Assert.Equal(id, g.Online.CurrentTournamentId(type));
        // The middle part of the id, such as 20240115, must be the start date that the facade
        // reports for the same period.
        Assert.Equal(id.Split('_')[1], type switch { 0 => g.Online.GetDayStartDate(), 1 => g.Online.GetWeekStartDate(), _ => g.Online.GetMonthStartDate() });
    }

    /// <summary>
    /// Valid types are 0 to 2, so 3 and -1 lie just outside. The submission reports its refusal as
    /// a Failed result and the two reads through their error callbacks, and the three calls leave
    /// three errors in the log.
    /// </summary>
    [Fact]
    public void A_type_outside_the_three_is_refused_with_its_error_and_writes_nothing()
    {
        using var g = new TournamentGame(menu: false);
        TournamentSubmitResult? result = null;
        int errors = 0;
        g.Online.AddTournamentScore(100, 3, "Classic", r => result = r);
        g.Online.GetLeaderboardTournament(3, "Classic", (_, _) => Assert.Fail("no board of type 3"), () => errors++);
        g.Online.getUserRankOptTournament(-1, "Classic", 10, 20, (_, _) => Assert.Fail("no rank of type -1"), () => errors++, false);
        g.StepUntil(() => result is not null && errors == 2, "the refusals");
        Assert.Equal(TournamentSubmitResult.Failed, result);
        Assert.Equal(3, g.Log.Count("Invalid tournament type", LogLevel.Error));
        Assert.Equal(0, g.TournamentDocuments());
    }

    [Theory]
    [InlineData("Rosa", "rosa@x.org", "Rosa")]
    [InlineData("", "ann@x.org", "ann")]
    [InlineData("", "@x.org", "@x.org")]
    [InlineData("", "ann", "ann")]
    [InlineData(null, "ann@", "ann")]
    public void An_entry_shows_the_name_then_the_mail_before_its_at(string? name, string email, string shown) =>
        Assert.Equal(shown, FirebaseHelper.TournamentDisplayName(name, email));

    [Fact]
    public void Without_a_name_or_mail_an_entry_shows_a_new_user_number_from_the_games_random_source()
    {
        // Rand.Source is static, so the finally block puts the old source back for the tests that
        // follow.
        var before = Rand.Source;
        try
        {
            Rand.Source = new SeededRandom(3);
            var first = new[] { FirebaseHelper.TournamentDisplayName("", ""), FirebaseHelper.TournamentDisplayName(null, null) };
            // Seeding with 3 again restarts the sequence, so the next draw repeats the first
            // number.
            Rand.Source = new SeededRandom(3);
            Assert.Equal(first[0], FirebaseHelper.TournamentDisplayName("", "")); // the seeded source decides
            Assert.NotEqual(first[0], first[1]);
            foreach (var n in first)
            {
                Assert.StartsWith("user_", n);
                Assert.InRange(long.Parse(n["user_".Length..]), 9898898, 999999998);
            }
        }
        finally { Rand.Source = before; }
    }

    // ---- the panel ----------------------------------------------------------------------------

    public static TheoryData<string, int, string?, bool> RankCases() => new()
    {
        // case, the player's daily best, the own row, whether the estimate was asked
        { "estimate", 400, "Your Rank: 31 Rosa 400", true },
        { "fifth", 500, "Your Rank: 5 Rosa 500", false },
        { "fewer than ten", 400, null, false },
        { "no best", 0, null, false },
    };

    /// <summary>
    /// The own row comes from the player's entry when it is among the ten shown, or from the
    /// estimate when the board is full and the player has a best but no place on it. With fewer
    /// than ten entries, or with no best, there is no own row.
    /// </summary>
    [Theory]
    [MemberData(nameof(RankCases))]
    public void The_daily_board_shows_the_top_ten_and_the_own_row(string what, int best, string? own, bool estimated)
    {
        using var g = new TournamentGame();
        switch (what)
        {
            case "estimate":
                // The top scores run from 1400 down to 500 in steps of 100, so the player's 400
                // has no place among them, yet lies above the ten entries of 300 seeded next.
                for (int i = 0; i < 10; i++) g.Seed(Daily, "top" + i, 1400 - i * 100, "Top" + i, i == 0 ? "DE" : null);
                for (int i = 0; i < 10; i++) g.Seed(Daily, "low" + i, 300);
                break;
            case "fifth":
                // The player's 500 fits the series 900, 800, 700, 600, 500, so rank 5 can be read
                // from the board without an estimate.
                for (int i = 0; i < 10; i++)
                    if (i == 4) g.Seed(Daily, g.Uid, 500, "Rosa");
                    else g.Seed(Daily, "p" + i, 900 - i * 100, "P" + i);
                break;
            case "fewer than ten":
                for (int i = 0; i < 3; i++) g.Seed(Daily, "p" + i, 900 - i * 100);
                break;
            default:
                for (int i = 0; i < 10; i++) g.Seed(Daily, "p" + i, 900 - i * 100);
                break;
        }
        // This best goes into the prefs only, so in every case but "fifth" the store holds no
        // entry of the player.
        g.KeepPeriodBest(0, best, TournamentGame.SundayNight.UtcDateTime);

        g.OpenFromMenu();
        Assert.True(g.Panel.IsShown);
        g.ShowBoard("BtnDaily");
        // The estimate is a further answer after the board's. Where none is expected, ten frames
        // give a stray one time to show.
        if (estimated) g.StepUntil(() => g.OwnRow() is not null, "the rank estimate");
        else g.Step(10);

        Assert.Equal(own, g.OwnRow());
        // This log line marks a run of the estimate, so its count tells whether the estimate was
        // asked.
        Assert.Equal(estimated ? 1 : 0, g.Log.Count("total: 0 - averageDis: 0"));
        var rows = g.RowTexts();
        Assert.Equal(what == "fewer than ten" ? 3 : 10, rows.Length);
        if (what == "estimate")
        {
            Assert.Equal("1 Top0 1400", rows[0]);
            Assert.Equal("10 Top9 500", rows[9]);
            Assert.True(g.Panel.tournamentItems[0].flag!.gameObject.activeSelf); // "DE" has its flag
            Assert.False(g.Panel.tournamentItems[1].flag!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void An_answer_for_a_board_no_longer_shown_is_dropped_and_a_failed_read_shows_the_error_dialog()
    {
        using var g = new TournamentGame();
        g.Seed(Daily, "d", 111, "DailyOnly");
        g.Seed(Weekly, "w", 222, "WeeklyOnly");
        g.OpenFromMenu();
        // TapPanel steps only the two frames of press and release and does not wait for the board,
        // so the weekly tap can overtake the daily answer.
        g.TapPanel("BtnDaily");
        g.ShowBoard("BtnWeekly");  // pressed before the daily answer could be shown
        g.Step(20);
        // The daily answer has come back too (shown first or dropped), so it cannot land on the
        // weekly board later, nor fail against the store closed below.
        g.StepUntil(() => g.Log.Contains("UserID: d, "), "the daily board's answer");
        Assert.Equal(["1 WeeklyOnly 222"], g.RowTexts());
        Assert.Equal(1, g.Panel.shownType);

        // An entry with a score that is not a whole number shows its text; the estimate over it fails.
        var bad = new DocumentSnapshot("x", "y", new OrderedDictionary<string, object?> { ["score"] = "lots" });
        Assert.Null(FirebaseHelper.EstimateTournamentRank([bad], 10, 20));

        // A failing store: the loading indicator hides and the error dialog says so.
        g.Online.App!.Store.Dispose();
        g.TapPanel("BtnMonthly");
        g.StepUntil(() => g.Panel.yn!.gameObject.activeSelf, "the error dialog");
        Assert.False(g.Panel.loadingObj!.activeSelf);
        // The label's text can hold line breaks, which are turned into spaces so that the wording
        // alone is compared.
        Assert.Equal("There is an error getting data from server, please try again later!", g.Panel.yn.lb_content!.text.Replace('\n', ' '));
        Assert.Equal(1, g.Log.Count("Error getting leaderboard: ", LogLevel.Error));
    }

    [Fact]
    public void Signed_out_the_panel_asks_to_sign_in_and_Yes_opens_the_sign_in_form()
    {
        using var g = new TournamentGame(signedIn: false);
        bool formOpened = false;
        // The callback is replaced by one that sets a flag, so the test sees the Yes without a
        // sign-in form.
        g.Panel.openLogin = () => formOpened = true;
        g.OpenFromMenu();
        // The refusal brings up the panel's dialog alone: IsShown stays false while yn is active.
        Assert.False(g.Panel.IsShown);
        var dialog = g.Panel.yn!;
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Equal(("Login required", "You must login to use this feature!"), (dialog.lb_title!.text, dialog.lb_content!.text.Replace('\n', ' ')));
        g.Step(20);
        g.Tap(dialog.transform.FindDeep("BtnYes")!.gameObject);
        Assert.True(formOpened);
    }

    /// <summary>
    /// BackKeyClosesTopmost closes one layer per call and returns true if it used the key: the
    /// dialog goes first, then the panel, and the third call finds nothing to close.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_panels_dialog_then_the_panel()
    {
        using var g = new TournamentGame();
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        g.OpenFromMenu();
        g.Panel.onError();                           // the error dialog over the panel
        g.Step(20);
        Assert.True(menu.BackKeyClosesTopmost());
        g.Step(30);
        Assert.False(g.Panel.yn!.gameObject.activeSelf);
        Assert.True(g.Panel.IsShown);
        Assert.True(menu.BackKeyClosesTopmost());
        Assert.False(g.Panel.IsShown);
        Assert.False(menu.BackKeyClosesTopmost()); // the bare menu: the key is the exit question's
    }

    [Fact]
    public void The_back_key_on_a_board_goes_back_to_the_first_view_and_drops_the_boards_answer()
    {
        using var g = new TournamentGame();
        g.Seed(Daily, "d", 111, "DailyOnly");
        g.Seed(Weekly, "w", 222, "WeeklyOnly");
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        g.OpenFromMenu();
        g.ShowBoard("BtnDaily");
        Assert.True(menu.BackKeyClosesTopmost());
        Assert.True(g.Panel.IsShown);                          // the panel stays, at its first view
        Assert.True(g.Panel.firstImpressionScreen!.activeSelf);
        Assert.False(g.Panel.leaderboardPanel!.activeSelf);
        // -1 means that no board is shown; boards use their tournament type, such as 1 for the
        // weekly one.
        Assert.Equal(-1, g.Panel.shownType);

        // The key while a board is still being read (no frame between: its answer cannot be in yet);
        // the answer that comes after it shows nothing.
        g.Panel.ShowLeaderboardTournamentWeekly();
        Assert.True(g.Panel.loadingObj!.activeSelf);
        Assert.True(menu.BackKeyClosesTopmost());
        Assert.False(g.Panel.loadingObj.activeSelf);
        // The log line proves that the answer did arrive, so the checks after it are not merely
        // too early.
        g.StepUntil(() => g.Log.Count("came after the player moved on") == 1, "the weekly answer");
        Assert.False(g.Panel.leaderboardPanel.activeSelf);
        Assert.True(g.Panel.firstImpressionScreen.activeSelf);

        // The first view's own button shows the boards again; the key then the panel close it in two steps.
        g.TapPanel("BtnShowBoards");
        g.StepUntil(() => g.Panel.leaderboardPanel.activeSelf, "the daily board");
        Assert.Equal(["1 DailyOnly 111"], g.RowTexts());
        Assert.True(menu.BackKeyClosesTopmost());
        Assert.True(menu.BackKeyClosesTopmost());
        Assert.False(g.Panel.IsShown);
        g.OpenFromMenu();                                      // opened again: the first view
        Assert.True(g.Panel.firstImpressionScreen.activeSelf);
    }

    [Fact]
    public void A_tournament_game_from_the_panel_puts_its_score_on_all_three_boards()
    {
        using var g = new TournamentGame();
        g.OpenFromMenu();
        var panel = g.Panel;
        g.TapPanel("BtnPlay");
        panel.playTournament();                      // a second press while the game loads does nothing
        // These are static fields that carry the panel's choice over to the scene it loads.
        // isTournament is checked again on the menu, where it must be cleared.
        Assert.Equal((TournamentPanel.TournamentScene, true, 1), (GAMEPLAY.sceneToLoad, GAMEPLAY.isTournament, GAMEPLAY.skill_mode));
        // The scene's name alone is not enough: EggMatrix.Instance must exist before the game can
        // be played.
        g.StepUntil(() => SceneManager.GetActiveScene().name == TournamentPanel.TournamentScene && EggMatrix.Instance != null, "the tournament game");

        var player = new EndToEnd.WholeGame(g.Game, g.Log);
        player.PlayToTheEnd(60 * 60 * 12, _ => EndToEnd.WholeGame.Answer.Refuse);
        // The score is read before the menu button is tapped, while the game scene is still
        // loaded.
        int score = EggMatrix.Instance.GetFinalScore();
        // A best of 0 gives no own row on a board, so the checks below need a score above zero.
        Assert.True(score > 0);
        // The entries must be stored before the boards are read below, or a board could come back
        // empty.
        g.StepUntil(() => g.Log.Count("Score added successfully.") == 3, "the three entries");

        player.Tap(player.EndButton("btn_menu"));
        g.StepUntil(() => SceneManager.GetActiveScene().name == TournamentGame.Menu && GameObject.Find("BtnTournament") != null, "the menu");
        g.Step(3);
        Assert.False(GAMEPLAY.isTournament);
        g.OpenFromMenu();
        Assert.Equal(score.ToString(), g.Panel.lbWeeklyBestScore!.text);
        foreach (var board in new[] { "BtnDaily", "BtnWeekly", "BtnMonthly" })
        {
            g.ShowBoard(board);
            Assert.Equal([$"1 Rosa {score}"], g.RowTexts());
            Assert.Equal($"Your Rank: 1 Rosa {score}", g.OwnRow());
        }
        // What another game process on this data folder reads.
        Assert.Equal((long)score, g.Entry(Monthly)!["score"]);
    }

    // ---- submitting -----------------------------------------------------------------------------

    [Fact]
    public void Period_bests_reach_the_three_tournaments_only_when_beaten_or_new()
    {
        using var g = new TournamentGame();
        var profile = UserInfo.Instance;
        // The count runs over the whole test, so it grows from 3 to 5 and does not start again.
        int Added() => g.Log.Count("Score added successfully.");

        profile.TryUpdateBestScores(500);
        g.StepUntil(() => Added() == 3, "the three entries");
        foreach (var id in new[] { Daily, Weekly, Monthly })
        {
            var e = g.Entry(id)!;
            Assert.Equal((500L, "Rosa"), ((long)e["score"]!, (string)e["displayName"]!));
            Assert.Equal(TournamentGame.SundayNight, ((CloudTimestamp)e["timestamp"]!).ToDateTimeOffset()); // the store's time
        }

        profile.TryUpdateBestScores(400);           // the same UTC day: nothing sent
        // Thirty frames give a wrongly sent entry time to reach the log before the count is
        // checked.
        g.Step(30);
        Assert.Equal(3, Added());

        // Two minutes past 23:59 begin a new day and a new week but stay in January, so the daily
        // and weekly bests start from nothing while the monthly 500 stands.
        g.Advance(TimeSpan.FromMinutes(2));          // Monday 00:01 by the store's clock
        g.Panel.InitShowUI();
        Assert.Equal(("0", "500"), (g.Panel.lbWeeklyBestScore!.text, g.Panel.lbMonthlyBestScore!.text));
        // 400 is new for the day and the week but does not beat the month's 500, so two entries
        // follow: 3 + 2 = 5.
        profile.TryUpdateBestScores(400);
        g.StepUntil(() => Added() == 5, "the new day's and week's entries");
        Assert.Equal(400L, g.Entry("daily_20240122_Classic")!["score"]);
        Assert.Equal(400L, g.Entry("weekly_20240122_Classic")!["score"]);
        Assert.Equal(500L, g.Entry(Monthly)!["score"]);
    }

    [Fact]
    public void The_store_keeps_the_highest_score_and_takes_only_the_players_own_entry()
    {
        using var g = new TournamentGame(menu: false);
        var results = new List<TournamentSubmitResult>();
        // Each submission is waited for before the next is sent, so results lists them in the
        // order of the calls.
        g.Online.AddTournamentScore(500, 0, "Classic", results.Add);
        g.StepUntil(() => results.Count == 1);
        var stamp = g.Entry(Daily)!["timestamp"];

        // The clock moves on so that a rewritten entry would carry a later timestamp than stamp.
        g.Advance(TimeSpan.FromSeconds(20));
        g.Online.AddTournamentScore(400, 0, "Classic", results.Add);
        g.StepUntil(() => results.Count == 2);
        // This overload names the player. A uid other than the signed-in one gives Failed, and no
        // document appears under it.
        g.Online.AddTournamentScore("someone-else", 900, 0, "Classic", results.Add);
        g.StepUntil(() => results.Count == 3);
        Assert.Equal([TournamentSubmitResult.Stored, TournamentSubmitResult.Kept, TournamentSubmitResult.Failed], results);
        Assert.Equal((500L, stamp), ((long)g.Entry(Daily)!["score"]!, g.Entry(Daily)!["timestamp"]));
        Assert.Null(g.Entry(Daily, "someone-else"));
        Assert.Equal(1, g.Log.Count("belongs to another player"));
    }

    [Fact]
    public void A_submission_the_store_did_not_take_is_sent_again_when_the_panel_opens_and_lands()
    {
        using var g = new TournamentGame();
        // The trigger aborts inserts into the Tournaments collections alone, so the submission
        // fails in the database while other documents can still be written.
        g.Sql("CREATE TRIGGER no_scores BEFORE INSERT ON documents WHEN NEW.collection LIKE 'Tournaments/%' BEGIN SELECT RAISE(ABORT, 'the disk is full'); END;");
        var results = new List<TournamentSubmitResult>();
        g.Online.AddTournamentScore(700, 1, "Classic", results.Add);
        g.StepUntil(() => results.Count == 1);
        Assert.Equal(TournamentSubmitResult.Failed, results[0]);
        // A failed submission waits as tournament id, uid and score; type 1 has already been
        // turned into the weekly id.
        Assert.Equal([(Weekly, g.Uid, 700)], FirebaseHelper.PendingTournamentScores());
        Assert.Equal(1, g.Log.Count("Error adding score: ", LogLevel.Error));

        // The trigger has to go before the panel opens, because opening it sends the waiting
        // scores again.
        g.Sql("DROP TRIGGER no_scores;");
        g.OpenFromMenu();
        g.StepUntil(() => g.Entry(Weekly) is not null, "the resent entry");
        // The entry can be in cloud.db before the answer has reached the main thread, so the
        // emptied list gets a wait of its own.
        g.StepUntil(() => FirebaseHelper.PendingTournamentScores().Count == 0, "the waiting list to empty");
        Assert.Equal(700L, g.Entry(Weekly)!["score"]);
    }

    [Fact]
    public void Offline_the_end_of_a_tournament_game_keeps_and_sends_nothing()
    {
        using var g = new TournamentGame(menu: false);
        // A store time learned earlier could still name the running tournament, so it is forgotten
        // before the store goes away.
        g.Online.ForgetStoreClock();
        g.Online.App!.Store.Dispose();               // the store stops answering
        UserInfo.Instance.TryUpdateBestScores(800);
        g.StepUntil(() => g.Log.Count("is neither kept nor sent", LogLevel.Error) == 1, "the refusal");
        // Without the store's time there is no period to file the score under, so not even the
        // local best is written.
        Assert.Equal(0, Prefs.GetInt(UserInfo.DailyBestScoreKey, 0));
        // The count reads cloud.db by its path, so it still works after the facade's store is
        // disposed.
        Assert.Equal(0, g.TournamentDocuments());
    }
}
