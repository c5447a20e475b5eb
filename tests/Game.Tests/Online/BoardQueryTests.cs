/*
 * Exercises the leaderboard side of FirebaseHelper against a SQLite file: board queries, the rank
 * estimate, the bigger-score lists and the upload of new bests. Seed and Remote write to that file
 * through connections of their own, CloudGame.Start brings the game up on it, and SignUp adds the
 * player that unforced queries require. Answers come through callbacks while the game steps, so
 * Ask and StepUntil drive the frames until one arrives. Some refusals come inside the call and
 * others on a later frame, and the tests check which.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>The facade's board queries and the bigger-score lists, on a real cloud.db the test fills as the operator does.</summary>
public class BoardQueryTests : IDisposable
{
    private readonly CloudGame _c = new();
    public void Dispose() => _c.Dispose();

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Writes lifetime entries as the operator's console does (no rules), before or while the game runs.</summary>
    private void Seed(params (string Id, int Score)[] entries) => SeedFields(entries.Select(e =>
        (e.Id, new OrderedDictionary<string, object?> { ["displayName"] = "P" + e.Id, ["avatar"] = "1", ["clasicScore"] = (long)e.Score, ["country"] = "DE", ["Timestamp"] = ServerTimestamp.Placeholder })).ToArray());

    /// <summary>
    /// Opens a connection just for this commit, so it can be used with the game running or not. The
    /// core works on db and is therefore disposed before it. Fields are written as given, so a test
    /// can seed an entry that holds a score and nothing else.
    /// </summary>
    private void SeedFields(params (string Id, OrderedDictionary<string, object?> Fields)[] entries)
    {
        Assert.True(CloudDatabase.TryOpen(_c.CloudFile, out var db, out var error), error);
        using (db)
        using (var core = new CloudStoreCore(new SqliteCloudBackend(db!)))
            core.OperatorCommit([.. entries.Select(e => new DocumentWrite(WriteKind.Set, "lifeTimeLeaderboard", e.Id, e.Fields))]);
    }

    /// <summary>
    /// Called before Start, so that the values are in place when the game comes up. A refused value
    /// fails the test with the console's own message.
    /// </summary>
    private void Remote(params (string Key, string Value)[] values)
    {
        Assert.True(CloudDatabase.TryOpen(_c.CloudFile, out var db, out var error), error);
        using (db)
            foreach (var (k, v) in values) Assert.True(new RemoteConfigConsole(db!).Set(k, v, out var e), e);
    }

    /// <summary>Runs a board call and steps until it answers; answers the result or "error".</summary>
    private object Ask<T>(Action<Action<T>, Action> call)
    {
        // Null stands for no answer yet, so a call that answered null would look unanswered. A
        // failure comes back as the text "error"; where a list was expected, the cast in Ids then
        // throws.
        object? answer = null;
        call(r => answer = r!, () => answer = "error");
        _c.StepUntil(() => answer is not null, "the board's answer");
        return answer!;
    }

    private static List<string> Ids(object answer) => ((List<DocumentSnapshot>)answer).Select(d => d.Id).ToList();

    // ---- the rank estimate --------------------------------------------------------------------

    public static TheoryData<string, long[], long, long, int> Estimates => new()
    {
        { "ten gaps of 100", [900, 800, 700, 600, 500, 400, 300, 200, 100, 0], 900, 1500, 16 },
        { "all ten equal", [700, 700, 700, 700, 700, 700, 700, 700, 700, 700], 700, 1500, 1500 - 700 + 10 },
        { "fewer than ten, still divided by 9", [900, 450, 0], 900, 1800, (1800 - 900) / (900 / 9) + 10 },
        { "a best equal to the tenth", [500, 400, 300], 500, 500, 10 },
        { "a best above the tenth (a stale top list)", [900, 0], 900, 600, 7 },
        { "far above: never below 0", [2_000_000, 1_999_999], 2_000_000, 0, 0 },
        { "gaps near the 32-bit limit", [int.MaxValue, 0, int.MaxValue, 0, int.MaxValue, 0, int.MaxValue, 0, int.MaxValue, 0], int.MaxValue, int.MaxValue, 10 },
    };

    /// <summary>
    /// The expected ranks follow distance = (first score - last score) / 9 in whole numbers, at
    /// least 1, and rank = (top10Score - best) / distance + 10, at least 0. Scores from 900 to 0
    /// give 100, and (1500 - 900) / 100 + 10 = 16. A best of 900 above a tenth of 600 gives -3 + 10
    /// = 7. In the row near the 32-bit limit the two scores are equal, so the rank is 10 whatever
    /// the distance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Estimates))]
    public void The_rank_estimate(string name, long[] scores, long best, long top10Score, int rank)
    {
        // Assert.True takes a message, so a failure shows the name of the row.
        Assert.True(rank == FirebaseHelper.RankEstimate(scores, best, top10Score).Rank, name);
    }

    [Fact]
    public void The_rank_estimate_on_the_store_reads_the_ten_entries_at_or_below_the_best()
    {
        // The ten entries at or below 900 are p2 to p11, with 900 down to 0; p0 and p1 lie above
        // and must stay out. The 1500 is handed in by the caller and stands nowhere on the board.
        Seed([.. Enumerable.Range(0, 12).Select(i => ("p" + i, 1100 - 100 * i))]); // 1100 … 0
        var helper = _c.Start();
        _c.SignUp(helper);
        Assert.Equal(16, Ask<int>((done, error) => helper.getUserRankOpt("clasicScore", 900, 1500, done, error)));
        // The logged distance shows that the 16 comes from (1500 - 900) / 100 + 10.
        Assert.True(_c.Log.Contains("total: 900 - averageDis: 100"));
    }

    // ---- queries, sign-in and failures ---------------------------------------------------------

    [Fact]
    public void Top_ten_cursor_and_at_or_above_read_the_board_best_first()
    {
        // An entry's score is 100 times its number, so p14 leads with 1400 and the top ten ends at
        // p05. The cursor at 750 falls between p08 and p07, so the next two below it are p07 and
        // p06.
        Seed([.. Enumerable.Range(0, 15).Select(i => ("p" + i.ToString("D2"), 100 * i))]);
        var helper = _c.Start();
        _c.SignUp(helper);
        Assert.Equal([.. Enumerable.Range(5, 10).Reverse().Select(i => "p" + i.ToString("D2"))],
            Ids(Ask<List<DocumentSnapshot>>((done, error) => helper.LDGetTop10("clasicScore", done, error))));
        Assert.Equal(["p07", "p06"], Ids(Ask<List<DocumentSnapshot>>((done, error) => helper.LDGetUserRankByCursor("clasicScore", 750, 2, done, error))));
        Assert.Equal(["p14", "p13", "p12"], Ids(Ask<List<DocumentSnapshot>>((done, error) => helper.LDGetUserRank("clasicScore", 1200, done, error))));
        // The count path: 3 entries at or above 1200.
        Assert.Equal(3, Ask<int>((done, error) => helper.LDCountAtOrAbove("clasicScore", 1200, done, error)));
    }

    [Fact]
    public void The_count_leaves_out_the_players_own_entry()
    {
        Seed([.. Enumerable.Range(0, 57).Select(i => ("p" + i, 5000 + i))]);
        var helper = _c.Start();
        var me = _c.SignUp(helper);
        // Written after SignUp because it needs the player's Uid. Its 4000 meets the bound itself,
        // so counting it would give 58.
        SeedFields((me.Uid, new OrderedDictionary<string, object?> { ["clasicScore"] = 4000L }));
        Assert.Equal(57, Ask<int>((done, error) => helper.LDCountAtOrAbove("clasicScore", 4000, done, error)));
    }

    [Fact]
    public void Signed_out_only_forced_queries_run()
    {
        Seed(("bot", 500));
        var helper = _c.Start();
        // Without a sign-in the query ends in the error callback and an error line. With forceRun
        // the same board is read all the same.
        Assert.Equal("error", Ask<List<DocumentSnapshot>>((done, error) => helper.LDGetTop10("clasicScore", done, error)));
        Assert.True(_c.Log.Contains("user not login how to start adding data???", LogLevel.Error));
        Assert.Equal(["bot"], Ids(Ask<List<DocumentSnapshot>>((done, error) => helper.LDGetUserRankByCursor("clasicScore", 1000, 1, done, error, forceRun: true))));

        // The estimate's refusal comes through the job queue, not inside the call.
        bool refused = false;
        helper.getUserRankOpt("clasicScore", 0, 0, _ => { }, () => refused = true);
        Assert.False(refused);
        _c.StepUntil(() => refused, "the estimate's refusal");
    }

    public static TheoryData<string, string, int> BadCalls => new()
    {
        { "an unknown board", "highScore", 1 },
        { "a limit of 0", "clasicScore", 0 },
        { "a negative limit", "clasicScore", -5 },
    };

    /// <summary>
    /// The player is signed up, so the sign-in check cannot be what refuses the call. onError has
    /// run by the time the method returns, and the five steps give a query started by mistake the
    /// time to show up in done.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_bad_board_call_answers_onError_with_a_log_line_and_makes_no_query(string name, string board, int limit)
    {
        var helper = _c.Start();
        _c.SignUp(helper);
        bool failed = false, done = false;
        helper.LDGetUserRankByCursor(board, 100, limit, _ => done = true, () => failed = true);
        Assert.True(failed, name);
        for (int i = 0; i < 5; i++) _c.Game.Step();
        Assert.False(done);
        Assert.True(_c.Log.Messages(LogLevel.Error).Any(m => m.Contains(board) || m.Contains("limit")), name);
    }

    /// <summary>
    /// Unlike a bad argument, a store failure is not reported inside the call: onError and the
    /// warning come while the game steps. The table is dropped only after the sign-up, so that the
    /// start itself still works.
    /// </summary>
    [Fact]
    public void A_failing_store_answers_onError_on_a_later_frame()
    {
        var helper = _c.Start();
        _c.SignUp(helper);
        _c.Sql("DROP TABLE board_entries;");
        bool failed = false;
        helper.LDGetTop10("clasicScore", _ => { }, () => failed = true);
        Assert.False(failed);
        _c.StepUntil(() => failed, "the failure");
        Assert.True(_c.Log.Contains("board query (top ten) of clasicScore failed", LogLevel.Warning));
    }

    [Fact]
    public void The_rank_estimate_fails_on_an_entry_without_a_whole_number()
    {
        var helper = _c.Start();
        _c.SignUp(helper);
        // Seeded first, because the UPDATE needs the row of b. Both entries lie at or below 900,
        // and the single 850.5 turns the whole estimate into an error; it is neither rounded nor
        // passed over.
        Seed(("a", 900), ("b", 800));
        // A value the rules never let in, put there behind the store's back.
        _c.Sql("UPDATE documents SET fields = '{\"clasicScore\":850.5}' WHERE id = 'b';");
        Assert.Equal("error", Ask<int>((done, error) => helper.getUserRankOpt("clasicScore", 900, 0, done, error)));
    }

    // ---- the next player and the bigger-score lists ------------------------------------------------

    [Fact]
    public void The_next_player_to_beat_is_never_the_player()
    {
        // The player's own 1800 will be the higher of the two entries and the nearer to 2000, so a
        // search that did not leave out the player would answer Me.
        Seed(("other", 1500));
        var helper = _c.Start();
        var me = _c.SignUp(helper);
        SeedFields((me.Uid, new OrderedDictionary<string, object?> { ["displayName"] = "Me", ["clasicScore"] = 1800L }));
        var found = Ask<Dictionary<string, object>>((done, _) => helper.GetBiggerPlayerDataOpt("clasicScore", 2000, done, null));
        Assert.Equal("Pother", ((Dictionary<string, object>)found)["displayName"]);
    }

    /// <summary>
    /// From 0 upward the kept scores 1500, 3100 and 7000 lie 1500, 1600 and 3900 apart. The 2500 is
    /// left out, as it is only 1000 above 1500, and so is the 500.
    /// </summary>
    [Fact]
    public void The_bigger_score_walk_keeps_growing_distances_and_a_second_walk_adds_nothing()
    {
        Remote(("ENABLE_REALTIME_SCORE_COMPARE", "true"));
        Seed(("a", 7000), ("b", 3100), ("c", 2500), ("d", 1500), ("e", 500));
        var helper = _c.Start();
        // forceRun is needed because this test signs nobody up. The second pass meets the same
        // entries and must leave both the list and the ids as they were.
        for (int walk = 0; walk < 2; walk++)
        {
            bool done = false;
            helper.LoadBiggerScores("clasicScore", 0, forceRun: true, () => done = true);
            _c.StepUntil(() => done, "the walk");
        }
        Assert.Equal([1500L, 3100L, 7000L], helper.getBiggerScoreData("clasicScore")!.Select(e => (long)e["clasicScore"]));
        Assert.Equal(["d", "b", "a"], helper.cachedBiggerScorePlayerIds["clasicScore"]);

        // The list for clasicScore is also kept as JSON in the custom data under "classic". The
        // order of the keys is part of the check, and the Timestamp pattern shows that the
        // placeholder had become a real time when the list was saved.
        var stored = JSONNode.Parse(UserData.Instance.GetCustomData("classic"))!;
        Assert.Equal(["timeSaved", "scoreData"], stored.Keys);
        Assert.NotNull(UserData.GetDateTimeFromString(stored["timeSaved"].Value));
        var data = stored["scoreData"].AsArray;
        Assert.Equal(3, data.Count);
        Assert.Equal(["displayName", "avatar", "clasicScore", "country", "Timestamp"], data[0]!.Keys);
        Assert.Equal("1500", data[0]!["clasicScore"].Value);
        Assert.IsType<JSONText>(data[0]!["clasicScore"]); // every value as text
        Assert.Matches(@"^\d{4}-\d\d-\d\dT", data[0]!["Timestamp"].Value);
    }

    /// <summary>
    /// Fourteen entries are offered, but the list stops at BiggerScoreListMax and keeps those that
    /// came first. Adding p3 again puts its 99 at index 3, so a known id is replaced in place even
    /// when the list is full.
    /// </summary>
    [Fact]
    public void The_in_memory_list_holds_each_entry_once_and_at_most_eleven()
    {
        var helper = _c.Start();
        for (int i = 0; i < 14; i++)
            helper.AddCachedBiggerScorePlayer("fossilScore", new DocumentSnapshot("lifeTimeLeaderboard", "p" + i, new() { ["fossilScore"] = (long)i }));
        helper.AddCachedBiggerScorePlayer("fossilScore", new DocumentSnapshot("lifeTimeLeaderboard", "p3", new() { ["fossilScore"] = 99L }));
        var list = helper.getBiggerScoreData("fossilScore")!;
        Assert.Equal(FirebaseHelper.BiggerScoreListMax, list.Count);
        Assert.Equal(99L, list[3]["fossilScore"]);
    }

    /// <summary>
    /// Empty and broken text differ only in the line they log. Both leave no local list, so
    /// getBiggerScoreDataLocal answers null, and both lead to a fetch that has begun after 312
    /// steps. The fetch announces itself at error level, so the check looks for it there.
    /// </summary>
    [Theory]
    [InlineData("", "nodata request new data of stompedScore")]
    [InlineData("{not a record", "cannot be read")]
    public void A_missing_or_unreadable_stored_list_starts_the_delayed_fetch(string stored, string logged)
    {
        var helper = _c.Start();
        UserData.Instance.SetCustomData("stomped", stored);
        helper.loadCachedBiggerScorePlayer("stompedScore");
        Assert.True(_c.Log.Messages().Any(m => m.Contains(logged)));
        Assert.Null(helper.getBiggerScoreDataLocal("stompedScore"));
        _c.Game.Step(5 * 60 + 12);
        Assert.True(_c.Log.Contains("call get user rank to cache data", LogLevel.Error));
    }

    // ---- bests reach the board -----------------------------------------------------------------

    [Fact]
    public void A_new_timer_best_is_on_the_board_a_second_later_and_seen_by_another_client_of_the_file()
    {
        var helper = _c.Start();
        var me = _c.SignUp(helper);
        bool made = false;
        // The entry is created with its scores at 0 and waited for, so that the bests set below
        // update an entry that already exists.
        helper.LDLifeTimeAddOrReplaceData(new() { ["displayName"] = "Rex", ["avatar"] = "0", ["clasicScore"] = 0, ["stompedScore"] = 0, ["fossilScore"] = 0, ["timeScore1"] = 0 },
            (ok, _) => made = ok);
        _c.StepUntil(() => made, "the lifetime entry");

        // Setting the bests is enough to start the upload; no board method is called. The timer
        // best goes up as assigned, 10000 - 95 = 9905, under timeScore1. The wait below is for the
        // classic score alone, so the timer score has to be there by then too.
        UserInfo.Instance.BestTimerScore = 10000 - 95;
        UserInfo.Instance.BestClassicScore = 4321;
        _c.Game.Step(66);
        // The pattern matches a long only: a score set as an int is read back from the store as a
        // long.
        _c.StepUntil(() => _c.Stored("lifeTimeLeaderboard", me.Uid)?["clasicScore"] is 4321L, "the classic best on the board");
        Assert.Equal(9905L, _c.Stored("lifeTimeLeaderboard", me.Uid)!["timeScore1"]);

        // Another game on the same cloud.db (its own connection, store and sign-in) sees it in its top ten.
        Assert.True(CloudDatabase.TryOpen(_c.CloudFile, out var db, out var error), error);
        // With ownsCore the store disposes the core, while db belongs to the outer using and is
        // closed last. Blocking on Result works because this query does not depend on the game's
        // steps.
        using (db)
        using (var other = new EmbeddedCloudStore(new CloudStoreCore(new SqliteCloudBackend(db!), CloudGame.FastStore), Path.Combine(_c.Game.DataDirectory, "other"), ownsCore: true))
        {
            var top = other.QueryAsync("lifeTimeLeaderboard", CloudQuery.Desc("timeScore1").Take(10)).Result;
            Assert.Contains(me.Uid, top.Select(d => d.Id));
        }
    }

    [Fact]
    public void A_lower_board_value_written_by_the_player_keeps_the_higher_one()
    {
        var helper = _c.Start();
        var me = _c.SignUp(helper);
        bool made = false;
        helper.LDLifeTimeAddOrReplaceData(new() { ["displayName"] = "Rex", ["clasicScore"] = 5000 }, (ok, _) => made = ok);
        _c.StepUntil(() => made, "the lifetime entry");
        (bool, string)? answer = null;
        // The callback's verdict is left open here; what counts is that the stored score is still
        // 5000 after an update with 10.
        helper.LDLifeTimeUpdateNewData(new() { ["clasicScore"] = 10 }, (ok, why) => answer = (ok, why));
        _c.StepUntil(() => answer is not null, "the update");
        Assert.Equal(5000L, _c.Stored("lifeTimeLeaderboard", me.Uid)!["clasicScore"]);

        // Cleared so that the next wait cannot be satisfied by the earlier answer. The write then
        // goes to an id that is not the player's Uid, and must come back with false.
        answer = null;
        helper.UpdateData("lifeTimeLeaderboard", "someone-else", new() { ["clasicScore"] = 10 }, (ok, why) => answer = (ok, why));
        _c.StepUntil(() => answer is not null, "the refused write");
        Assert.False(answer!.Value.Item1);
    }
}
