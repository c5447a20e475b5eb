/*
 * Checks the player's profile: how it is stored, reloaded and repaired, which changes go to the
 * cloud, and how tournament bests are kept per period and player. The tests drive the lazily
 * created UserInfo.Instance and then look behind it, at the stored record, the raw preferences or
 * the lists in which the fixture catches cloud writes. Dropping the instance stands for a restart
 * of the game. Cloud writes are delayed, so a test has to step frames before it looks at them,
 * while tournament periods follow the manual clock and the player id that the test sets.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Panels;

public class ProfileTests : PanelFixture
{
    /// <summary>
    /// Reads the storage and not the live object, so an assertion on it proves that a change was
    /// written. The record is an array whose element 0 holds the profile; with no record stored
    /// this throws, so Instance must have been used first.
    /// </summary>
    private static JSONNode Stored() => KvStorageLocal.ReadRecord(UserInfo.keyStorage)![0]!;

    [Fact]
    public void First_start_stores_the_fresh_profile_before_it_is_handed_out()
    {
        // This first access creates and writes the profile, so the storage can only be read after
        // it.
        var p = UserInfo.Instance;
        var r = Stored();
        Assert.Equal("noName", r["userName"].AsText);
        Assert.Equal([0, 0, 0, 0], new[] { "clasicScore", "stompedScore", "fossilScore", "timerScore" }.Select(k => r[k].AsInt));
        Assert.Equal(-1, r["widthDevice"].AsInt);
        Assert.Equal(0, r["language"].AsInt);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal("Empty", r["slotName" + i].AsText);
            Assert.Equal("...", r["slotDescript" + i].AsText);
        }
        Assert.Equal("", r["avatar"].AsText);
        // Comparing sequences also fixes the order of the keys, so adding, dropping or moving a
        // stored field fails here.
        Assert.Equal(["userName", "clasicScore", "stompedScore", "fossilScore", "timerScore", "widthDevice", "language",
            "slotName0", "slotDescript0", "slotName1", "slotDescript1", "slotName2", "slotDescript2", "slotName3", "slotDescript3",
            "slotName4", "slotDescript4", "slotName5", "slotDescript5", "avatar"], r.Keys);
        Assert.True(p.IS_NEWLY_USER);
    }

    [Fact]
    public void Every_field_survives_a_restart()
    {
        var p = UserInfo.Instance;
        p.USERNAME = "Rexy";
        p.AVATAR = "4";
        p.WidthDevice = 12;
        p.Language = 3;
        p.SetLocalBestClassicScore(1200);
        p.SetLocalBestStompedScore(800);
        p.SetLocalBestFossilScore(70);
        p.SetLocalBestTimerScore(9500);
        p.SetSlotName(5, "Morning");
        p.SetSlotDEs(5, "10/03 09:00");
        // Drops the instance in memory. Without this, q would be the same object as p and the test
        // would pass even if nothing had been stored.
        UserInfo.ResetForTests();

        var q = UserInfo.Instance;
        Assert.Equal(("Rexy", "4", 12, 3), (q.USERNAME, q.AVATAR, q.WidthDevice, q.Language));
        Assert.Equal((1200, 800, 70, 9500), (q.BestClassicScore, q.BestStompedScore, q.BestFossilScore, q.BestTimerScore));
        Assert.Equal(("Morning", "10/03 09:00"), (q.GetSlotName(5), q.GetSlotDes(5)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_without_an_avatar_or_other_keys_loads_with_fresh_values(bool emptyAvatar)
    {
        // The record has to be in place before the first use of Instance, which loads it. It holds
        // just the name and one score, plus an empty avatar in the second case.
        var o = new JSONObject();
        o["userName"] = "Old";
        o["clasicScore"].AsInt = 300;
        if (emptyAvatar) o["avatar"] = "";
        KvStorageLocal.WriteRecord(UserInfo.keyStorage, new JSONArray { o });

        var p = UserInfo.Instance;
        Assert.Equal(("Old", 300, ""), (p.USERNAME, p.BestClassicScore, p.AVATAR));
        Assert.Equal(("Empty", "..."), (p.GetSlotName(2), p.GetSlotDes(2)));
        Assert.Equal(0, p.WidthDevice); // a missing width reads 0
    }

    [Fact]
    public void An_undecipherable_profile_is_kept_under_its_backup_key_before_the_fresh_one_is_written()
    {
        // Written as plain text past the record encoder, so that decoding fails when the profile
        // loads.
        Prefs.SetString(UserInfo.keyStorage, "not a record");
        var p = UserInfo.Instance;
        Assert.Equal("noName", p.USERNAME);
        Assert.Equal("not a record", Prefs.GetString(UserInfo.keyStorage + KvStorageLocal.DamagedSuffix));
        Assert.Equal("noName", Stored()["userName"].AsText);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(13, false)]
    public void Slots_0_to_5_live_in_the_profile_and_the_others_in_the_player_record(int id, bool inProfile)
    {
        var p = UserInfo.Instance;
        p.SetSlotName(id, "Game " + id);
        p.SetSlotDEs(id, "date " + id);
        Assert.Equal(("Game " + id, "date " + id), (p.GetSlotName(id), p.GetSlotDes(id)));
        // A profile record has keys for slots 0 to 5 from the start, so the stored value is
        // compared too. For slot 6 and up the key is absent and the second half is not evaluated.
        Assert.Equal(inProfile, Stored().Keys.Contains("slotName" + id) && Stored()["slotName" + id].AsText == "Game " + id);
        // The player record counts its slots from 0 again: slot 6 is its slot 0, and slot 13 its
        // slot 7.
        if (!inProfile) Assert.Equal(("Game " + id, "date " + id), (UserData.Instance.GetSlotName(id - 6), UserData.Instance.GetSlotDes(id - 6)));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(0, 0, 0, 9000, true)] // a timer best alone still counts as new
    [InlineData(10, 0, 0, 0, false)]
    [InlineData(0, 10, 0, 0, false)]
    [InlineData(0, 0, 10, 0, false)]
    public void A_new_player_has_no_classic_stomped_or_fossil_best(int classic, int stomped, int fossil, int timer, bool newly)
    {
        var p = UserInfo.Instance;
        p.SetLocalBestClassicScore(classic);
        p.SetLocalBestStompedScore(stomped);
        p.SetLocalBestFossilScore(fossil);
        p.SetLocalBestTimerScore(timer);
        Assert.Equal(newly, p.IS_NEWLY_USER);
    }

    [Fact]
    public void A_lower_best_is_stored_and_still_sent_to_both_cloud_places_with_the_country()
    {
        UserData.Instance.SetUserCountryCode("DE");
        var p = UserInfo.Instance;
        // The SetLocal form stores without queuing a push, which is why a single push is expected
        // below. The property on the next line both stores and sends, even though 400 is below
        // 900.
        p.SetLocalBestStompedScore(900);
        p.BestStompedScore = 400;
        Assert.Equal(400, KvStorageLocal.ReadRecord(UserInfo.keyStorage)![0]!["stompedScore"].AsInt);
        // Seconds rounds up and adds a frame, so the checks fall after 25, 38 and 69 frames. The
        // profile push has to land between the first two, and the lifetime entry between the last
        // two.
        Seconds(0.4f);
        Assert.Empty(UserPushes);
        Seconds(0.2f);
        Assert.Single(UserPushes);
        Assert.Empty(LifetimePushes);
        Seconds(0.5f);
        var entry = Assert.Single(LifetimePushes);
        Assert.Equal(400, entry["stompedScore"]);
        Assert.Equal("DE", entry["country"]);
    }

    [Fact]
    public void Two_bests_within_half_a_second_both_push_the_profile_as_it_is_after_the_second()
    {
        var p = UserInfo.Instance;
        p.BestClassicScore = 1000;
        // Ten frames are less than the delay of the first push, so both pushes are still pending
        // when the second best is set.
        Step(10);
        p.BestTimerScore = 9400;
        Seconds(1.2f);
        Assert.Equal(2, UserPushes.Count);
        foreach (var push in UserPushes)
        {
            // The push carries the whole profile as an encoded record. Both hold both bests
            // because the profile is read when the push leaves, not when it was queued.
            var profile = KvStorageLocal.DecodeRecord((string)push["gameData"])![0]!;
            Assert.Equal((1000, 9400), (profile["clasicScore"].AsInt, profile["timerScore"].AsInt));
        }
        // The first key of a lifetime entry names the best that caused it. The timer best has
        // another key here than in the profile, where it is timerScore.
        Assert.Equal(["clasicScore", "timeScore1"], LifetimePushes.Select(d => d.Keys.First()));
        Assert.DoesNotContain(LifetimePushes, d => d.ContainsKey("country")); // no country stored yet
    }

    [Fact]
    public void Without_a_signed_in_player_the_cloud_writes_are_logged_and_dropped()
    {
        // Null hooks stand for having no player signed in. One best causes two cloud writes, hence
        // the two errors expected.
        UserInfo.PushUserDocument = null;
        UserInfo.PushLifetimeEntry = null;
        UserInfo.Instance.BestFossilScore = 50;
        Seconds(1.2f);
        Assert.Equal(2, Log.Count("user not login how to start adding data???", LogLevel.Error));
    }

    /// <summary>The running tournaments by the manual clock (standing in for the store's), kept for <paramref name="uid"/>; submissions caught.</summary>
    private List<(int Score, int Type)> TournamentsOn(Func<string?> uid)
    {
        // The id comes as a function so that a test can change players, or sign out by returning
        // null, after the hooks are set. The returned list goes on filling as scores are
        // submitted.
        var sent = new List<(int, int)>();
        UserInfo.TournamentPair = () => uid() is { } id ? (Clock.Now.UtcDateTime, id) : null;
        UserInfo.SubmitTournamentScore = (score, type) => sent.Add((score, type));
        return sent;
    }

    public override void Dispose()
    {
        // The hooks are static and would otherwise reach into whichever test runs next.
        UserInfo.ResetTournamentHooks();
        base.Dispose();
    }

    [Fact]
    public void Tournament_period_bests_are_kept_for_the_running_tournament_and_player_and_sent_when_beaten_or_new()
    {
        string? uid = "player-a";
        var sent = TournamentsOn(() => uid);
        var p = UserInfo.Instance;
        // Type 0 is the daily tournament; the weekly one is 1 and the monthly one 2, as the
        // submissions below show.
        void Daily(int score) => p.UpdateBestScore(score, UserInfo.DailyBestScoreKey, UserInfo.DailyResetDateKey, TimeSpan.FromDays(1), 0);

        Daily(500);                                   // Monday 10 March 2025, 09:00 UTC
        Assert.Equal((500, 1), (p.GetDailyBestScore(), sent.Count));
        // The stored period joins the tournament's id, which holds its first day, and the player's
        // id. A best counts only while both parts match, which the steps below rely on.
        Assert.Equal("daily_20250310_Classic|player-a", Prefs.GetString(UserInfo.DailyResetDateKey));
        Clock.Now = new DateTimeOffset(2025, 3, 10, 23, 59, 0, TimeSpan.Zero);
        Daily(400);                                   // the same UTC day: neither kept nor sent
        Assert.Equal((500, 1), (p.GetDailyBestScore(), sent.Count));
        Clock.Now = new DateTimeOffset(2025, 3, 11, 0, 1, 0, TimeSpan.Zero);
        Assert.Equal(0, p.GetDailyBestScore());      // yesterday's best is not today's
        Daily(400);                                   // one minute into the new day: the new daily tournament
        Assert.Equal((400, (400, 0)), (p.GetDailyBestScore(), sent[^1]));
        Assert.Equal("daily_20250311_Classic|player-a", Prefs.GetString(UserInfo.DailyResetDateKey));

        // The end of a tournament game checks the day, the week and the month in turn.
        p.TryUpdateBestScores(450);
        // 450 beats the day's 400, and the week and month had no best yet because Daily touches
        // neither. So all three take it and all three are sent; the skipped two are the earlier
        // daily 500 and 400.
        Assert.Equal((450, 450, 450), (p.GetDailyBestScore(), p.GetWeeklyBestScore(), p.GetMonthlyBestScore()));
        Assert.Equal([(450, 0), (450, 1), (450, 2)], sent.Skip(2));

        // A best of Sunday is not Monday's weekly best; the month goes on.
        Clock.Now = new DateTimeOffset(2025, 3, 16, 22, 0, 0, TimeSpan.Zero);
        p.TryUpdateBestScores(700);
        Assert.Equal((700, 700), (p.GetWeeklyBestScore(), p.GetMonthlyBestScore()));
        // Midnight belongs to the new week: at exactly 00:00 on Monday the weekly best already
        // reads 0, while March still holds its 700.
        Clock.Now = new DateTimeOffset(2025, 3, 17, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal((0, 700), (p.GetWeeklyBestScore(), p.GetMonthlyBestScore()));

        // Another account on this device starts from nothing, and gets its own entries.
        uid = "player-b";
        // The clock has not moved, so only the player's part of the stored period differs, and
        // that is enough to make the 700 of the month read as 0.
        Assert.Equal((0, 0, 0), (p.GetDailyBestScore(), p.GetWeeklyBestScore(), p.GetMonthlyBestScore()));
        int before = sent.Count;
        // 100 is far below the other player's 700 but is sent three times, since for this player
        // each period is new.
        p.TryUpdateBestScores(100);
        Assert.Equal(3, sent.Count - before);
        Assert.Equal("monthly_20250301_Classic|player-b", Prefs.GetString(UserInfo.MonthlyResetDateKey));

        // With no player (or no store clock) nothing is kept or sent.
        uid = null;
        p.TryUpdateBestScores(9000);
        Assert.Equal(before + 3, sent.Count);
        Assert.Equal(0, p.GetDailyBestScore());
        Assert.True(Log.Count("is neither kept nor sent", LogLevel.Error) >= 1);
    }

    [Theory]
    [InlineData("2025-03-10T08:00:00Z")]           // the rolling start of an older build
    [InlineData("last tuesday")]
    [InlineData("weekly_20250303_Classic|player-a")] // last week's
    public void A_stored_period_of_another_form_or_week_counts_as_past(string stored)
    {
        // The clock stands at 10 March, a Monday, so the running week starts that day. None of the
        // stored texts names that week, so the 9999 must read as 0 and a score as low as 10 must
        // count as a new best.
        var sent = TournamentsOn(() => "player-a");
        Prefs.SetInt(UserInfo.WeeklyBestScoreKey, 9999);
        Prefs.SetString(UserInfo.WeeklyResetDateKey, stored);
        Assert.Equal(0, UserInfo.Instance.GetWeeklyBestScore());
        UserInfo.Instance.UpdateBestScore(10, UserInfo.WeeklyBestScoreKey, UserInfo.WeeklyResetDateKey, TimeSpan.FromDays(7), 1);
        Assert.Equal((10, (10, 1)), (UserInfo.Instance.GetWeeklyBestScore(), sent.Single()));
    }

    [Fact]
    public void Changing_the_language_saves_first_and_then_lets_the_labels_render_again()
    {
        // Stays at -1 if the event is never raised, so the final check covers both that it was
        // raised and that the language was stored by then.
        int storedWhenCalled = -1;
        Action handler = () => storedWhenCalled = KvStorageLocal.ReadRecord(UserInfo.keyStorage)![0]!["language"].AsInt;
        LocallizeManage.OnLanguageChange += handler;
        // The event is static, so the handler has to come off even when the setter throws.
        try { UserInfo.Instance.Language = 2; }
        finally { LocallizeManage.OnLanguageChange -= handler; }
        Assert.Equal(2, storedWhenCalled);
    }
}
