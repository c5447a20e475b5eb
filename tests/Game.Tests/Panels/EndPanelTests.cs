/*
 * Drives the end panel inside a play scene: each test sets a score, a clock or a mode, calls
 * ShowEndGame, then reads the card's labels, the stored bests and diamonds, or the scene a button
 * leads to. Mode, status, language and bests sit in static or singleton state shared by the
 * process, so a fixture is created first and disposed at the end of the test. The review test
 * works without PlayFixture: it registers and loads the scene through OnlineGame and puts the
 * static state back itself.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Panels;

public class EndPanelTests
{
    /// <summary>Ends the game, opens the end panel and presses its Leaderboard button: the scene's boards and their question.</summary>
    private static (LeaderboardFirebase Boards, PopupYesNo Ask) PressLeaderboardAtTheEnd(PlayFixture t)
    {
        // ShowEndGame is called directly, without a lost game before it, so the status a finished
        // game would have is set by hand.
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        t.End.ShowEndGame(false);
        // The panel is at rest 1.1 seconds after opening, as another test here checks, so after
        // two seconds the button is pressed on a settled card.
        t.Seconds(2f);
        t.End.lbBtn!.GetComponent<Button>()!.Click();
        // Single makes the helper fail unless exactly one boards object has its panel wired, so
        // the question returned is the one this button opened.
        var boards = EngineObject.FindObjectsOfType<LeaderboardFirebase>().Single(b => b.panel != null);
        return (boards, boards.popupYesNo!.GetComponent<PopupYesNo>()!);
    }

    [Theory]
    [InlineData(0, "Login required", "Sign in with the Account button of the main menu to join the boards.")]
    [InlineData(5, "Anmeldung erforderlich", "Melde dich über den Konto-Knopf im Hauptmenü an, um in die Bestenlisten zu kommen.")]
    public void The_leaderboard_button_asks_a_signed_out_player_to_sign_in_from_the_menu(int language, string title, string text)
    {
        // The language is set before the scene loads, so the dialogs are built in it from the
        // start rather than translated later.
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC, beforeLoad: () => UserInfo.Instance.Language = language);
        var (boards, ask) = PressLeaderboardAtTheEnd(t);
        Assert.Equal(title, ask.title);
        Assert.False(boards.IsShown);
        // Yes does not open the boards for a signed-out player; it leads to the side bar's OK
        // dialog, which repeats the question's title and says where to sign in.
        ask.onClickBtnYes();
        t.Seconds(0.5f);
        var ok = t.Field.sideBar!.ok!;
        Assert.Equal(DialogState.Shown, ok.state);
        Assert.Equal((title, text), (ok.title, ok.content));
        ok.onClickBtnOK();
        t.Seconds(0.5f);
        Assert.True(t.End.isShown);
    }

    [Fact]
    public void Escape_answers_the_boards_question_over_the_end_panel_and_leaves_the_panel_to_its_buttons()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        var (boards, ask) = PressLeaderboardAtTheEnd(t);
        Assert.Equal(DialogState.Shown, ask.state);

        // The topmost dialog takes the key, so this first Escape closes the question and must
        // leave the end panel beneath it open.
        t.Game.Input.Key(KeyCode.Escape);
        t.Seconds(0.5f);
        Assert.NotEqual(DialogState.Shown, ask.state);
        Assert.False(boards.IsShown);
        Assert.Equal(DialogState.Hidden, t.Field.sideBar!.ok!.state); // No: nothing more is said
        Assert.True(t.End.isShown);

        // With nothing over it the end panel keeps to its own buttons.
        t.Game.Input.Key(KeyCode.Escape);
        t.Seconds(0.5f);
        Assert.True(t.End.isShown);
        // The side bar's own yes/no dialog must stay away too: Escape on a finished game may
        // neither close the panel nor raise another question.
        Assert.NotEqual(DialogState.Shown, t.Field.sideBar.yn!.state);
    }

    /// <summary>
    /// Minutes are not folded into hours: 765 is 12 × 60 + 45, and 3601 is 60 × 60 + 1, which reads
    /// "60:01".
    /// </summary>
    [Theory]
    [InlineData(7, "0:07")]
    [InlineData(0, "0:00")]
    [InlineData(60, "1:00")]
    [InlineData(765, "12:45")]
    [InlineData(3601, "60:01")]
    public void Times_show_unpadded_minutes_and_two_digit_seconds(int seconds, string text) =>
        Assert.Equal(text, EndPanel.FormatTime(seconds));

    /// <summary>
    /// The rows fit 5 × (10 − whole minutes)²: 59 seconds is minute 0 and pays 500, 60 seconds is
    /// minute 1 and pays 5 × 81 = 405, 599 seconds is minute 9 and pays 5. From 600 seconds on the
    /// pay stays 0; without that stop the square would grow again for 5000.
    /// </summary>
    [Theory]
    [InlineData(59, false, 500)]
    [InlineData(60, false, 405)]
    [InlineData(599, false, 5)]
    [InlineData(600, false, 0)]
    [InlineData(5000, false, 0)]
    [InlineData(59, true, 0)] // a resumed timer game pays none
    public void A_timer_game_pays_diamonds_for_the_minutes_it_stayed_under_ten(int seconds, bool resumed, int diamonds)
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        GAMEPLAY.isLoadFromSavedGame = resumed;
        t.Score.secPlayed = seconds;
        t.End.ShowEndGame(false);
        // The whole balance is compared, not a difference, so this relies on the fixture starting
        // with no diamonds.
        Assert.Equal(diamonds, UserData.Instance.GetDiamond());
        Assert.Equal(EndPanel.FormatTime(seconds), t.End.lb_finalScore!.text);
        // Timer bests are stored as 10000 minus the seconds, which makes a faster clear the larger
        // number: 59 seconds is kept as 9941. The resumed row expects the same value, so resuming
        // costs the diamonds but not the best.
        Assert.Equal(10000 - seconds, UserInfo.Instance.BestTimerScore);
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, "Endless", "Whirlies whacked")]
    [InlineData(GAMEPLAY.MODE_STOMBED, "Stomped", "Rounds cleared")]
    [InlineData(GAMEPLAY.MODE_FOSSILL, "Fossil Hunt", "Fossils assembled")]
    public void The_end_shows_the_modes_results_and_keeps_a_higher_best(int mode, string title, string caption)
    {
        using var t = new PlayFixture(mode);
        // All three bests start at 900, below the 2600 scored next, so whichever mode runs has an
        // old best to beat.
        UserInfo.Instance.SetLocalBestClassicScore(900);
        UserInfo.Instance.SetLocalBestStompedScore(900);
        UserInfo.Instance.SetLocalBestFossilScore(900);
        t.Score.PlusSocre(2600);
        // The half second is carried up: 125.5 becomes 126 seconds, shown as "2:06", where cutting
        // it off would give "2:05".
        t.Field.gameTime = 125.5f;
        t.End.ShowEndGame(false);

        Assert.Equal("2600", t.End.lb_finalScore!.text);
        Assert.Equal("2:06", t.End.lb_timePlayed!.text);
        Assert.Equal(title + " - Hatchling", t.End.lb_finalRank!.text);
        Assert.Equal(caption, t.End.lb_modeSpec!.text);
        // Each mode keeps its best in a property of its own, so the one to check follows the mode
        // under test.
        int best = mode switch
        {
            GAMEPLAY.MODE_CLASIC => UserInfo.Instance.BestClassicScore,
            GAMEPLAY.MODE_STOMBED => UserInfo.Instance.BestStompedScore,
            _ => UserInfo.Instance.BestFossilScore,
        };
        Assert.Equal(2600, best);
        Assert.True(t.End.newBestBadge!.activeSelf);
        // The card moves in after opening; by 1.1 seconds it must have come to rest at the origin.
        t.Seconds(1.1f);
        Assert.Equal(System.Numerics.Vector3.Zero, t.End.transform.position);
    }

    [Theory]
    [InlineData(0, 95, true)]      // a first cleared timer game is the player's best, whatever its time
    [InlineData(95, 94, true)]     // a faster clear
    [InlineData(95, 95, false)]    // as fast is not better
    [InlineData(95, 300, false)]   // slower
    public void A_timer_best_is_the_fastest_clear_and_only_a_faster_one_shows_the_badge(int bestSeconds, int seconds, bool badge)
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        // Zero seconds stands for "no best yet" and must be stored as 0. Put through the formula
        // it would become 10000, a best that no clear could beat. With a real best, 95 seconds is
        // 9905 and a clear in 94 gives 9906, which wins by one.
        UserInfo.Instance.SetLocalBestTimerScore(bestSeconds == 0 ? 0 : 10000 - bestSeconds);
        t.Score.secPlayed = seconds;
        t.End.ShowEndGame(false);
        Assert.Equal(badge, t.End.newBestBadge!.activeSelf);
        int fastest = bestSeconds == 0 ? seconds : Math.Min(bestSeconds, seconds);
        Assert.Equal(10000 - fastest, UserInfo.Instance.BestTimerScore);
    }

    [Fact]
    public void A_lower_score_keeps_the_best_and_shows_no_badge()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        UserInfo.Instance.SetLocalBestClassicScore(5000);
        t.Score.PlusSocre(40);
        t.End.ShowEndGame(false);
        Assert.Equal(5000, UserInfo.Instance.BestClassicScore);
        Assert.False(t.End.newBestBadge!.activeSelf);
    }

    [Fact]
    public void A_game_ends_once_the_second_call_pays_and_logs_nothing_more()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        t.Score.secPlayed = 30;
        t.End.ShowEndGame(false);
        t.End.ShowEndGame(false);
        // Thirty seconds pay 500, so a second payment would show as 1000. The log count then
        // proves that the second call was turned away, and that the first did not write the
        // message.
        Assert.Equal(500, UserData.Instance.GetDiamond());
        Assert.Equal(1, t.Log.Count("the end panel is already shown"));
    }

    [Fact]
    public void Replay_reloads_the_scene_through_the_loading_scene_unpaused()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        t.End.ShowEndGame(false);
        // Paused time and a finished status are forced here so that the button has something to
        // undo; a replay that kept either would start frozen or already over.
        Time.timeScale = 0f;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        t.Click("Card/btn_replay", t.End.gameObject);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
        // The play scene is only the target held in the static field; the scene active right after
        // the press is the loading scene.
        Assert.Equal(PlayFixture.SceneName, GAMEPLAY.sceneToLoad);
        Assert.Equal("LoadingSceneOriginMidGame", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_menu_button_goes_back_through_the_loading_scene_of_the_art_variant()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        t.End.ShowEndGame(false);
        // The flag changes after the panel has opened, so the button has to read it when pressed.
        // It decides both the menu to reach and the loading scene on the way.
        GAMEPLAY.isHDGame = true;
        t.Click("Card/btn_menu", t.End.gameObject);
        Assert.Equal("HDStartGame", GAMEPLAY.sceneToLoad);
        Assert.Equal("LoadingSceneMidGame", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Both calls return finished tasks, and the request yields a non-null info, so asking and
    /// launching can each be counted within a few frames.
    /// </summary>
    private sealed class CountingReviews : IReviewManager
    {
        public int Requests, Launches;
        public Task<ReviewInfo?> RequestReviewFlowAsync() { Requests++; return Task.FromResult<ReviewInfo?>(new ReviewInfo("r")); }
        public Task LaunchReviewFlowAsync(ReviewInfo info) { Launches++; return Task.CompletedTask; }
    }

    [Fact]
    public void The_review_is_asked_once_per_install_when_the_remote_switch_allows_it()
    {
        using var o = new DinoHatchery.Game.Tests.Online.OnlineGame();
        o.StartAndFetch(); // the in-app default of REQUEST_RATING is on
        var reviews = new CountingReviews();
        EndPanel.ReviewManagerFactory = () => reviews;
        try
        {
            GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
            // The scene registry can outlast a test, hence the check before registering. The
            // builder reads gameMode when the scene loads, so the later change to battle mode
            // gives a battle scene without registering again.
            if (!SceneManager.IsRegistered(PlayFixture.SceneName)) SceneManager.Register(PlayFixture.SceneName, () => PlayScenes.Build(GAMEPLAY.gameMode));
            // Each pass loads a new scene with its own end panel, so what holds back the second
            // request is the stored key, not the panel's already-shown state.
            for (int game = 0; game < 2; game++)
            {
                o.Game.Load(PlayFixture.SceneName);
                o.Game.Step();
                EndPanel.Instance.ShowEndGame(false);
                o.Game.Step(30);
            }
            Assert.Equal((1, 1), (reviews.Requests, reviews.Launches));
            Assert.Equal(1, Prefs.GetInt(EndPanel.ShowedRatingKey));

            // The battle clock's end makes no request either way.
            Prefs.SetInt(EndPanel.ShowedRatingKey, 0);
            GAMEPLAY.gameMode = GAMEPLAY.MODE_BATTLE;
            o.Game.Load(PlayFixture.SceneName);
            o.Game.Step();
            var matcher = OnlineMatching.Instance;
            matcher.isBotedMode = true;
            matcher.HostBotedRoom(new Dictionary<string, object?> { ["roomId"] = "1" });
            EndPanel.Instance.ShowEndGame(true);
            o.Game.Step(30);
            Assert.Equal(1, reviews.Requests);
            Assert.InRange(matcher.GetDataFromRoom<long>("score1"), 0, OnlineMatching.DEAD_LIMIT); // no dead mark
        }
        finally
        {
            // The factory and the game state are static and would leak into later tests, so they
            // are reset even when an assertion fails.
            EndPanel.ReviewManagerFactory = null;
            GAMEPLAY.ResetProcessState();
        }
    }
}
