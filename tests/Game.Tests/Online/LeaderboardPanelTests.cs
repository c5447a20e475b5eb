/*
 * Checks the ranking rows by themselves and then the leaderboard panel as the main menu opens it.
 * Row tests build a panel on a bare canvas and fill one row directly. Panel tests write board
 * entries into cloud.db from the operator's side, sign up through the menu, click the leaderboard
 * button and step until the top ten and the player's own row are in. Answers are cached in static
 * members of LeaderboardFirebase, by tab and by board name, and several tests check when that
 * cache is used or dropped. Ranks are counted from 0 in code and shown from 1.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Account;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>The ranking rows, and the leaderboard panel of the main menu on a real cloud.db the test fills as the operator does.</summary>
public class LeaderboardPanelTests : IDisposable
{
    /// <summary>
    /// Made on first use of G, so a test can put in an AccountGame with other settings before it
    /// touches G; for a test that made none, Dispose() does nothing.
    /// </summary>
    private AccountGame? _g;
    public void Dispose() => _g?.Dispose();

    private AccountGame G => _g ??= new AccountGame();

    // ---- rows -------------------------------------------------------------------------------

    /// <summary>A row as the panel builds it, pointing at a panel with the avatar and flag pictures.</summary>
    private static LDItem Row(int index)
    {
        // SetLb hands the row the panel that holds the avatar and flag lists; the row finds its
        // pictures through it.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var lb = LeaderboardScreens.Build(canvas.transform);
        var row = lb.top10Players[index]!;
        row.SetLb(lb);
        return row;
    }

    /// <summary>
    /// Timer scores are stored as 10000 minus the seconds, so that a faster time ranks higher: 9905
    /// is 95 seconds, shown as 1:35, and 0 is 10000 seconds, shown as 166:40. A stored 12000 would
    /// give a negative time, so its plain text is shown. The rank label is the rank plus one.
    /// </summary>
    public static TheoryData<int, string, object, bool, string, string> LoadCases => new()
    {
        { 0, "timeScore1", 9905L, true, "1:35", "1" },
        { 3, "timeScore1", 0L, true, "166:40", "4" },
        { 9, "clasicScore", 123456L, false, "123456", "10" },
        { 2, "timeScore1", 12000L, true, "12000", "3" },          // not a timer value: its text
        { 4, "clasicScore", "lots", false, "lots", "5" },          // not an integer: its text
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void A_row_from_an_entry(int rank, string board, object value, bool isTimer, string score, string rankLabel)
    {
        // Reading the property starts the game, which must be running before the row's objects are
        // built.
        _ = G;
        var row = Row(rank);
        row.LoadData(rank, board, new Dictionary<string, object> { ["displayName"] = "A very long dinosaur name", ["avatar"] = "7", ["country"] = "DE", [board] = value }, isTimer);
        Assert.Equal(score, row.lbScore!.text);
        Assert.Equal(rankLabel, row.lbRank!.text); // the first three keep the medal's number of the scene
        // The name is cut to 15 characters and an ellipsis.
        Assert.Equal("A very long din…", row.lbName!.text);
        Assert.Same(row.lb!.avatarList!.lstHolder[7], row.avatar!.sprite);
        Assert.True(row.flag!.gameObject.activeSelf);
        // The entry says "DE" but pictures are listed under lower-case codes, so the row lowers
        // the code before looking it up.
        Assert.Same(row.lb.flagList!.GetSpriteByName("de"), row.flag.sprite);
    }

    /// <summary>
    /// Ranks count from 0, so 0 is "1st". Places one to three have suffixes of their own; the
    /// others listed take "th", and so rank 21 reads "22th".
    /// </summary>
    public static TheoryData<int, string> Ordinals => new()
    {
        { 0, "1st" }, { 1, "2nd" }, { 2, "3rd" }, { 3, "4th" }, { 10, "11th" }, { 21, "22th" },
    };

    [Theory]
    [MemberData(nameof(Ordinals))]
    public void Ranks_with_their_suffix(int rank, string label)
    {
        _ = G;
        // One slot outside the first three serves all ranks, so the label has to come from the
        // rank passed in and not from the row's place on the board.
        var row = Row(5);
        row.ShowData(rank, "", 10, "Rex", false, true, false, false, "");
        Assert.Equal(label, row.lbRank!.text);
    }

    [Theory]
    [InlineData("xx", "3", false)]   // a code without a picture hides the flag, a good avatar shows
    [InlineData("", "99", false)]    // no code; an avatar out of the list leaves the picture
    [InlineData("FR", "abc", true)]  // looked up lower-cased; not a number leaves the picture
    public void Flags_and_avatars_of_a_row(string country, string avatar, bool flagShown)
    {
        _ = G;
        var row = Row(6);
        // Kept from before the call: an avatar out of the list or not a number must leave this
        // very picture in place and not clear it.
        var before = row.avatar!.sprite;
        row.ShowData(6, avatar, 10, "Rex", false, false, false, false, country);
        Assert.Equal(flagShown, row.flag!.gameObject.activeSelf);
        Assert.Same(avatar == "3" ? row.lb!.avatarList!.lstHolder[3] : before, row.avatar.sprite);
    }

    [Fact]
    public void Only_a_row_that_may_be_lit_shows_the_highlight_and_a_finished_player_greys()
    {
        _ = G;
        var plain = Row(1);
        // Asks for the highlight on a top-ten row, which has no highlight child. The request must
        // be ignored without an error, while the dead tint still applies.
        plain.ShowData(1, "", 5, "A", false, false, isPlayerHighLight: true, isPlayerDead: true, "");
        Assert.Null(plain.transform.Find(LDItem.HighlightChild));
        Assert.Equal(LDItem.DeadTint, plain.avatar!.color);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var own = LeaderboardScreens.Build(canvas.transform).myPlayer!;
        own.ShowData(1, "", 5, "A", false, false, isPlayerHighLight: false, isPlayerDead: false, "");
        Assert.False(own.transform.Find(LDItem.HighlightChild)!.gameObject.activeSelf);
        own.ShowData(1, "", 5, "A", false, false, isPlayerHighLight: true, isPlayerDead: false, "");
        Assert.True(own.transform.Find(LDItem.HighlightChild)!.gameObject.activeSelf);
    }

    // ---- the panel --------------------------------------------------------------------------

    private LeaderboardFirebase Panel => EngineHost.Current!.FindComponents<LeaderboardFirebase>(true).Single(b => b.panel != null);

    /// <summary>
    /// Commits as the operator, so entries can belong to ids with no account. Set writes the whole
    /// entry, replacing one the id already has, and the name becomes "P" plus the id: "a" shows as
    /// "Pa".
    /// </summary>
    private void Seed(params (string Id, string Board, long Score)[] entries)
    {
        Assert.True(CloudDatabase.TryOpen(G.Cloud.CloudFile, out var db, out var error), error);
        using (db)
        using (var core = new CloudStoreCore(new SqliteCloudBackend(db!)))
            core.OperatorCommit([.. entries.Select(e => new DocumentWrite(WriteKind.Set, "lifeTimeLeaderboard", e.Id,
                new OrderedDictionary<string, object?> { ["displayName"] = "P" + e.Id, ["avatar"] = "2", [e.Board] = e.Score, ["country"] = "FR" }))]);
    }

    /// <summary>Signs up through the menu's account; the sign-in's entry is taken off the boards again (a player outside the top ten).</summary>
    private void SignUpOffTheBoards()
    {
        var me = G.SignUp().Uid;
        // The sign-in's own writes must have landed first; otherwise the entry could be written
        // after the delete and put the player back on the board.
        G.Settle();
        Assert.True(CloudDatabase.TryOpen(G.Cloud.CloudFile, out var db, out var error), error);
        using (db)
        using (var core = new CloudStoreCore(new SqliteCloudBackend(db!)))
            core.OperatorCommit([new DocumentWrite(WriteKind.Delete, "lifeTimeLeaderboard", me, null)]);
    }

    /// <summary>Opens the boards with the menu's button and steps until the tab's rows (and own rank, when asked) are in.</summary>
    private LeaderboardFirebase OpenBoards(bool ownRow = true)
    {
        G.Click("BtnLeaderboard");
        var lb = Panel;
        // The rows and the player's own rank come as separate answers, so they are awaited one
        // after the other.
        G.StepUntil(() => !lb.loadingObj!.activeSelf && lb.mainBoardObj!.activeSelf, "the top ten");
        if (ownRow) G.StepUntil(() => lb.playerObj!.activeSelf, "the own row");
        return lb;
    }

    /// <summary>
    /// The panel keeps ten row objects whatever the board holds; those without an entry are
    /// inactive and left out.
    /// </summary>
    private static string[] Names(LeaderboardFirebase lb) =>
        [.. lb.top10Players.Where(r => r!.gameObject.activeSelf).Select(r => r!.lbName!.text)];

    [Fact]
    public void A_board_of_three_fills_three_rows_and_estimates_the_own_rank_with_a_tenth_score_of_0()
    {
        Seed(("a", "clasicScore", 900), ("b", "clasicScore", 500), ("c", "clasicScore", 100));
        SignUpOffTheBoards();
        // Sets the best on the device only. The player's entry is off the board, so the rank has
        // to be worked out from this value.
        UserInfo.Instance.SetLocalBestClassicScore(300);
        var lb = OpenBoards();
        Assert.Equal(["Pa", "Pb", "Pc"], Names(lb));
        Assert.False(lb.emptyObj!.activeSelf);
        // Entries at or below 300: 100 only, no gap: average 1, (0 - 300) / 1 + 10 is below 0 → 0, shown as 1.
        Assert.Equal("1", lb.myPlayer!.lbRank!.text);
        Assert.True(G.Log.Contains("userScore: 300"));
    }

    [Fact]
    public void The_player_on_top_shows_1_without_a_rank_query_and_an_estimate_of_10_shows_11()
    {
        G.SignUp();
        var me = G.Helper.getCurrentUser()!.Uid;
        // Seeded after the sign-up because it needs the uid; it replaces the entry the sign-in
        // made.
        Seed((me, "clasicScore", 5000), ("x", "clasicScore", 10));
        UserInfo.Instance.SetLocalBestClassicScore(5000);
        var lb = OpenBoards();
        Assert.Equal("1", lb.myPlayer!.lbRank!.text);
        Assert.True(G.Log.Contains("found user in list rank: 0"));
        // That line is logged when the rank is asked for. Its absence shows that a player found
        // among the top ten gets the rank from the list.
        Assert.False(G.Log.Contains("userScore:"));

        // Feeds the result in directly: rank 10 counted from 0 is the eleventh place.
        lb.ShowPlayerRank(10, 0);
        Assert.Equal("11", lb.myPlayer.lbRank.text);
    }

    [Fact]
    public void The_count_path_shows_58_for_57_others_at_or_above_the_best()
    {
        // The menu isn't opened yet, so the operator's setting is in the cloud before the first
        // fetch reads it. With the optimized rank off, the panel counts the entries instead of
        // estimating.
        _g = new AccountGame(open: false);
        G.OperatorSets(("USE_OPTIMIZE_RANK_GET", "false"));
        G.Game.Load(MainMenuScene.OriginMenu);
        G.StepUntil(() => FirebaseHelper.Instance.firebaseFetched, "the first fetch");
        G.Game.Step();
        // Scores 2000 to 2056, all above the player's 1500: 57 entries ahead make place 58.
        Seed([.. Enumerable.Range(0, 57).Select(i => ("p" + i, "clasicScore", 2000L + i))]);
        SignUpOffTheBoards();
        UserInfo.Instance.SetLocalBestClassicScore(1500);
        var lb = OpenBoards();
        Assert.Equal("58", lb.myPlayer!.lbRank!.text);
    }

    [Fact]
    public void The_timer_tab_shows_minutes_and_a_best_of_0_as_166_40_and_a_loaded_tab_opens_without_a_query()
    {
        Seed(("t", "timeScore1", 9905));
        SignUpOffTheBoards();
        var lb = OpenBoards();
        lb.tabGroups[3].isOn = true;
        // Waiting for the name "Pt" makes sure that the timer's rows are in; active objects alone
        // could still be those of the tab before.
        G.StepUntil(() => lb.mainBoardObj!.activeSelf && lb.playerObj!.activeSelf && Names(lb).SequenceEqual(["Pt"]), "the timer board");
        Assert.Equal("1:35", lb.top10Players[0]!.lbScore!.text);
        // The player has no timer best, and 0 reads as 10000 seconds: 166 minutes and 40 seconds.
        Assert.Equal("166:40", lb.myPlayer!.lbScore!.text);

        lb.Close();
        // Counted before the click, as earlier steps may have logged the same line. No frame is
        // stepped after the click, so the asserts below hold only if the cached rows are drawn
        // inside it.
        int cached = G.Log.Count("show cached data");
        G.Click("BtnLeaderboard");
        Assert.True(lb.IsShown);
        Assert.Equal(3, lb.curentIndex); // it opens on the tab it last showed
        Assert.Equal(cached + 1, G.Log.Count("show cached data"));
        Assert.True(lb.mainBoardObj!.activeSelf && lb.playerObj!.activeSelf);
        Assert.False(lb.loadingObj!.activeSelf);
    }

    [Fact]
    public void A_new_best_resets_its_tab_and_own_rank_and_a_late_answer_of_another_tab_is_not_drawn()
    {
        Seed(("a", "clasicScore", 900), ("s", "stompedScore", 700));
        SignUpOffTheBoards();
        var lb = OpenBoards();
        Assert.True(LeaderboardFirebase.isLoadedLeaderboardList[0]);
        Assert.True(LeaderboardFirebase.cachedPlayerRankLeaderboard.ContainsKey("clasicScore"));
        // Goes through the property, which drops the cached board and the cached own rank; the
        // other tests use SetLocalBestClassicScore to set the device's value.
        UserInfo.Instance.BestClassicScore = 950;
        Assert.False(LeaderboardFirebase.isLoadedLeaderboardList[0]);
        Assert.False(LeaderboardFirebase.cachedPlayerRankLeaderboard.ContainsKey("clasicScore"));

        // Ask for stomped, then switch back to classic before its answer is drawn.
        lb.tabGroups[1].isOn = true;
        lb.tabGroups[0].isOn = true;
        G.StepUntil(() => LeaderboardFirebase.isLoadedLeaderboardList[1] && LeaderboardFirebase.isLoadedLeaderboardList[0], "both answers");
        G.Game.Step(5);
        Assert.Equal(0, lb.curentIndex);
        Assert.Equal(["Pa"], Names(lb).Take(1));
        // The stomped answer wasn't drawn, but it was kept: its rows are in the cache for when
        // that tab is opened.
        Assert.Equal("Ps", LeaderboardFirebase.cachedDataLeaderboard["stompedScore"][0].Fields!["displayName"]);
    }

    [Theory]
    [InlineData(1200, 900, 1200)]  // the device's best is higher: it stays, and goes to the board
    [InlineData(400, 900, 900)]    // the board's is higher: the device takes it, sending nothing lower
    public void The_best_check_brings_device_and_board_together(int local, int board, int after)
    {
        G.SignUp();
        var me = G.Helper.getCurrentUser()!.Uid;
        Seed((me, "clasicScore", board));
        UserInfo.Instance.SetLocalBestClassicScore(local);
        OpenBoards();
        Assert.Equal(after, UserInfo.Instance.BestClassicScore);
        // Time for a push to go out. In the second case the board holds 900 from the start, so
        // without these frames the check would pass before a lower value could have arrived.
        G.Game.Step(90);
        G.StepUntil(() => G.Cloud.Stored("lifeTimeLeaderboard", me)?["clasicScore"] is long v && v == after, "the board's value");
    }

    /// <summary>
    /// Nobody signs up in this test. The panel stays closed and its yes/no popup asks instead; the
    /// Yes handler is called directly, and the frames after each action give the popup and the form
    /// time to appear.
    /// </summary>
    [Fact]
    public void Signed_out_the_panel_asks_to_log_in_and_Yes_opens_the_sign_in_form()
    {
        G.Click("BtnLeaderboard");
        G.Game.Step(30);
        var lb = Panel;
        Assert.False(lb.IsShown);
        var ask = lb.popupYesNo!.GetComponent<PopupYesNo>()!;
        Assert.Equal(("Login required", "You must login to use this function!"), (ask.title, ask.content));
        ask.onClickBtnYes();
        G.Game.Step(30);
        Assert.True(G.Form.IsShown);
    }

    [Fact]
    public void A_failing_store_hides_the_indicator_and_the_own_row_and_the_next_showing_asks_again()
    {
        G.SignUp();
        // Renaming the table makes the board query fail while leaving the entries in place, so
        // renaming it back below restores the store. This comes after the sign-up, whose entry
        // needs the table.
        G.Cloud.Sql("ALTER TABLE board_entries RENAME TO board_entries_away;");
        G.Click("BtnLeaderboard");
        var lb = Panel;
        G.StepUntil(() => !lb.loadingObj!.activeSelf, "the indicator to hide");
        Assert.False(lb.mainBoardObj!.activeSelf);
        Assert.False(lb.playerObj!.activeSelf);
        // A failed answer doesn't mark the tab as loaded. Were it marked, the second showing would
        // draw from the cache and not ask the store again.
        Assert.False(LeaderboardFirebase.isLoadedLeaderboardList[0]);

        G.Cloud.Sql("ALTER TABLE board_entries_away RENAME TO board_entries;");
        lb.Close();
        G.Click("BtnLeaderboard");
        G.StepUntil(() => lb.mainBoardObj.activeSelf, "the board on the second showing");
        Assert.Equal("kim", lb.top10Players[0]!.lbName!.text); // the sign-in's own entry, the only one
        Assert.True(LeaderboardFirebase.isLoadedLeaderboardList[0]);
    }

    [Fact]
    public void From_the_menu_every_tab_and_back_with_the_close_button_and_the_back_key()
    {
        // One entry on each of the four boards, with a name of its own, so the name shown tells
        // which board was drawn.
        Seed(("a", "clasicScore", 3), ("b", "stompedScore", 3), ("c", "fossilScore", 3), ("d", "timeScore1", 3));
        SignUpOffTheBoards();
        var lb = OpenBoards();
        string[] expected = ["Pa", "Pb", "Pc", "Pd"];
        // Starts at 1 because OpenBoards() has already waited for tab 0.
        for (int tab = 1; tab < 4; tab++)
        {
            lb.tabGroups[tab].isOn = true;
            int t = tab;
            G.StepUntil(() => lb.mainBoardObj!.activeSelf && Names(lb).SequenceEqual([expected[t]]), "tab " + tab);
            // Exactly one toggle may be on: turning a tab on has to turn the one before it off.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i == t), lb.tabGroups.Select(g => g.isOn));
        }
        lb.panel!.transform.Find("Card")!.Find("BtnClose")!.GetComponent<Button>()!.Click();
        Assert.False(lb.IsShown);
        G.Click("BtnLeaderboard");
        Assert.True(lb.IsShown);
        // The result tells whether the key closed something, so it must be true while the panel is
        // open.
        Assert.True(G.Menu.BackKeyClosesTopmost());
        Assert.False(lb.IsShown);
    }
}
