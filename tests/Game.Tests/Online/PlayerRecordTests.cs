/*
 * Drives the player record through its public calls, then checks either the bytes on disk or what
 * a new process loads from them. PlayerRecordGame.Restart drops the live record but keeps the data
 * folder, so a value seen after it must have been saved before it. The manual clock stands at
 * PlayerRecordGame.Start until a test moves it, and a restart leaves it where it is, which makes
 * the day counts exact. Because a restart replaces the record, a test has to take it from
 * _g.Record again afterwards. xUnit builds the class anew for each case, so no case sees another's
 * folder.
 */
using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>The general player record: its stored form, restarts, damaged records, slots and custom marks.</summary>
public class PlayerRecordTests : IDisposable
{
    private readonly PlayerRecordGame _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// These match the tag bytes that StoredKinds returns; a change of tags in the binary form has
    /// to be made here too.
    /// </summary>
    private const byte Text = 3, Int = 4, Bool = 6;

    [Fact]
    public void Save_writes_the_fields_then_the_slots_then_the_custom_entries_each_in_its_kind()
    {
        var r = _g.Record;
        r.IncreaseDiamond(12);
        r.SetUserCountryCode("DE");
        r.SetSlotName(3, "Mine");
        // "later" is not a registered key, so it has to come after the eleven registered ones.
        r.SetCustomData("later", "x");

        var expected = new List<(string, byte)>
        {
            ("name", Text), ("avatar", Text), ("diamond", Int), ("coin", Int), ("score", Int), ("firstDay", Text),
            ("dayLoged", Int), ("continuosDaily", Int), ("lastestDailyDate", Text), ("firstDailyDate", Text),
            ("countryCode", Text), ("playCount", Int), ("isFirstOpen", Bool),
        };
        // Name and description alternate slot by slot. With 13 fields, 14 slots of two entries and
        // 12 custom entries, 53 entries are expected.
        for (int i = 0; i < 14; i++)
        {
            expected.Add(("slotName" + i, Text));
            expected.Add(("slotDescript" + i, Text));
        }
        foreach (var key in new[] { "birdKiller", "bomber", "eggBreaker", "escape", "serial10", "serial20", "serial5", "classic", "stomped", "fossil", "timer", "later" })
            expected.Add((key, Text));
        // List equality compares position by position, so a moved key fails here just as a missing
        // key or a changed kind does.
        Assert.Equal(expected, PlayerRecordGame.StoredKinds());

        var o = PlayerRecordGame.StoredObject();
        Assert.Equal("12", o["diamond"].Value);
        Assert.Equal("DE", o["countryCode"].Value);
        Assert.Equal("Mine", o["slotName3"].Value);
        Assert.Equal("true", o["isFirstOpen"].Value);
    }

    [Fact]
    public void A_first_start_saves_the_defaults_before_the_custom_keys_are_registered()
    {
        // Must come before the first use of _g.Record, because that access already writes the
        // defaults.
        Assert.False(KvStorageLocal.exist(UserData.keyStorage));
        var r = _g.Record;
        // The stored keys are the fixed ones alone while the record in memory already holds the
        // custom keys, which shows that the save ran before they were registered.
        Assert.Equal(UserData.FixedKeys(), PlayerRecordGame.StoredObject().Keys);
        Assert.Equal(UserData.RegisteredCustomKeys, r.dicCustomData.Keys);
        Assert.All(r.dicCustomData.Values, v => Assert.Equal("", v));
        Assert.True(r.IsFirstOpenUser());
        Assert.Equal("Empty", r.GetSlotName(13));
        Assert.Equal("...", r.GetSlotDes(0));
    }

    /// <summary>
    /// The hand-made record holds five keys, one of them an integer field whose text does not
    /// parse. That field reads 0, just like an absent one, and an absent slot falls back to "Empty"
    /// and "...".
    /// </summary>
    [Fact]
    public void A_record_with_missing_keys_loads_with_the_empty_values_for_them()
    {
        var o = new JSONObject();
        o["diamond"].AsInt = 5;
        o["countryCode"] = "FR";
        o["slotName3"] = "Mine";
        o["playCount"] = "not a number";
        o["escape"] = "true";
        PlayerRecordGame.StoreObject(o);
        _g.Restart();

        var r = _g.Record;
        Assert.Equal(5, r.GetDiamond());
        Assert.Equal("FR", r.GetUserCountryCode());
        Assert.Equal(0, r.GetPlayCount());
        Assert.Equal(0, r.gUserData.coin);
        Assert.Equal("", r.gUserData.firstDay);
        Assert.Equal("Mine", r.GetSlotName(3));
        Assert.Equal("Empty", r.GetSlotName(0));
        Assert.Equal("...", r.GetSlotDes(3));
        Assert.Equal("true", r.GetCustomData("escape"));
        Assert.Equal("", r.GetCustomData("bomber"));
        // An existing record without the flag belongs to a player who has played already.
        Assert.False(r.IsFirstOpenUser());
        // Missing keys are not damage: no copy under the ".bad" key may appear.
        Assert.False(KvStorageLocal.exist(UserData.keyStorage + ".bad"));
    }

    /// <summary>
    /// The cases fail at successive stages of reading: raw text put in Prefs around KvStorageLocal,
    /// stored bytes that do not form a tree, and a sound tree whose element 0 is a text instead of
    /// an object.
    /// </summary>
    public static TheoryData<string> Damage => new() { "not enciphered", "not a tree", "no object" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_is_kept_aside_and_the_defaults_are_saved(string damage)
    {
        switch (damage)
        {
            case "not enciphered": Prefs.SetString(UserData.keyStorage, "garbage!!"); break;
            case "not a tree": KvStorageLocal.put(UserData.keyStorage, Convert.ToBase64String("not a tree"u8.ToArray())); break;
            case "no object": KvStorageLocal.WriteRecord(UserData.keyStorage, new JSONArray { "just a text" }); break;
        }
        Prefs.Save();
        // Taken raw from Prefs, so the comparison with the ".bad" entry demands an exact copy,
        // whatever the damage was.
        var stored = Prefs.GetString(UserData.keyStorage);
        _g.Restart();

        var r = _g.Record;
        Assert.Equal(0, r.GetDiamond());
        Assert.Equal(stored, Prefs.GetString(UserData.keyStorage + ".bad"));
        Assert.True(_g.Log.Contains("is damaged", LogLevel.Error));
        // The test does not touch _g.Record after this restart, so both checks below see what the
        // previous process left on disk.
        _g.Restart();
        Assert.Equal(UserData.FixedKeys(), PlayerRecordGame.StoredObject().Keys);
        Assert.Equal(stored, Prefs.GetString(UserData.keyStorage + ".bad"));
    }

    [Fact]
    public void A_registered_custom_key_survives_a_restart_and_an_unregistered_one_reads_empty_afterwards()
    {
        _g.Record.SetCustomData("escape", "true");
        _g.Record.SetCustomData("myOwnKey", "kept?");
        // Proves that the unregistered key did reach the disk, so its empty value after the
        // restart comes from loading, not from a lost save.
        Assert.Equal("kept?", PlayerRecordGame.StoredObject()["myOwnKey"].Value);
        _g.Restart();
        Assert.Equal("true", _g.Record.GetCustomData("escape"));
        Assert.Equal("", _g.Record.GetCustomData("myOwnKey"));
    }

    /// <summary>
    /// The first round changes memory only, so the restart falls back to the defaults saved at
    /// first access. In the second round SetCustomData saves the whole record and takes both
    /// changes along. The count ends at 1, not 2, because the first increase was lost.
    /// </summary>
    [Fact]
    public void Counters_that_do_not_save_reach_the_disk_with_the_next_save()
    {
        _g.Record.IncreasePlayCount();
        _g.Record.MakeFirstUserDone();
        _g.Restart();
        Assert.Equal(0, _g.Record.GetPlayCount());
        Assert.True(_g.Record.IsFirstOpenUser());

        _g.Record.IncreasePlayCount();
        _g.Record.MakeFirstUserDone();
        _g.Record.SetCustomData("escape", "true");
        _g.Restart();
        Assert.Equal(1, _g.Record.GetPlayCount());
        Assert.False(_g.Record.IsFirstOpenUser());
    }

    /// <summary>
    /// Valid ids run from 0 to 13; these are the nearest ones outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(14)]
    public void Slot_ids_outside_the_record_read_fresh_and_write_nothing(int id)
    {
        // The first access saves the defaults. Without it the snapshot below would be taken too
        // early and the final comparison would fail.
        _ = _g.Record;
        var before = Prefs.GetString(UserData.keyStorage);
        _g.Record.SetSlotName(id, "x");
        _g.Record.SetSlotDEs(id, "y");
        Assert.Equal("Empty", _g.Record.GetSlotName(id));
        Assert.Equal("...", _g.Record.GetSlotDes(id));
        Assert.Equal(before, Prefs.GetString(UserData.keyStorage));
        // Four calls use the bad id but two errors are expected, so logging this text from one
        // more accessor breaks the count.
        Assert.Equal(2, _g.Log.Count("has no save slot " + id, LogLevel.Error));
    }

    /// <summary>
    /// Profile slot n maps to record slot n - 6: slot 6 is record slot 0, and slot 19 is record
    /// slot 13, the last one.
    /// </summary>
    [Fact]
    public void Slots_six_and_up_of_the_profile_live_in_the_record_and_survive_a_restart()
    {
        UserInfo.Instance.SetSlotName(6, "Slot six");
        UserInfo.Instance.SetSlotDEs(19, "last");
        _g.Restart();
        Assert.Equal("Slot six", _g.Record.GetSlotName(0));
        Assert.Equal("last", UserInfo.Instance.GetSlotDes(19));
    }

    /// <summary>
    /// No other saving call follows the increases, so 3 + 4 = 7 survives only if IncreaseDiamond
    /// saves by itself, unlike IncreasePlayCount.
    /// </summary>
    [Fact]
    public void Diamonds_are_saved_as_they_are_earned()
    {
        _g.Record.IncreaseDiamond(3);
        _g.Record.IncreaseDiamond(4);
        _g.Restart();
        Assert.Equal(7, _g.Record.GetDiamond());
    }

    // ---- dates ---------------------------------------------------------------------------------

    private static string Stamp(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary().ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_date_text_is_the_binary_form_of_the_utc_instant()
    {
        var text = UserData.GetDateTimeString();
        long binary = long.Parse(text, CultureInfo.InvariantCulture);
        // DateTime.ToBinary keeps the kind in the top two bits and the ticks in the lower 62. The
        // bits 01 mean UTC, so the shift leaves 1.
        Assert.Equal(1UL, (ulong)binary >> 62);
        Assert.Equal(PlayerRecordGame.Start.UtcDateTime, UserData.GetDateTimeFromString(text));
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, UserData.GetDateTimeFromString(text)!.Value.Kind);
    }

    /// <summary>
    /// The expected values are differences of calendar dates, not elapsed time. Three hours across
    /// midnight count 1, nearly 24 hours within one date count 0, and 30 days 23 hours count 31.
    /// Going back 34 hours over two date changes gives -2, so the result is not held at zero.
    /// </summary>
    public static TheoryData<string, string, string, int> DayNumbers => new()
    {
        { "turn of the year", "2025-12-31T12:00:00Z", "2026-01-01T12:00:00Z", 1 },
        { "late stamp, early now", "2025-12-31T22:00:00Z", "2026-01-01T01:00:00Z", 1 },
        { "same day", "2026-03-10T00:00:00Z", "2026-03-10T23:59:59Z", 0 },
        { "leap day between", "2028-02-28T10:00:00Z", "2028-03-01T10:00:00Z", 2 },
        { "a month on", "2026-03-10T09:00:00Z", "2026-04-10T08:00:00Z", 31 },
        { "clock set back", "2026-03-10T09:00:00Z", "2026-03-08T23:00:00Z", -2 },
    };

    [Theory]
    [MemberData(nameof(DayNumbers))]
    public void The_day_number_counts_utc_calendar_days_from_the_first_day(string why, string first, string now, int expected)
    {
        // The text only labels the case in the test output; the discard keeps the parameter in
        // use.
        _ = why;
        // AdjustToUniversal keeps the parsed hours in UTC. Without it Parse would convert to local
        // time, and Stamp would then mark local hours as UTC.
        _g.Record.gUserData.firstDay = Stamp(DateTime.Parse(first, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
        _g.Clock.Now = DateTimeOffset.Parse(now, CultureInfo.InvariantCulture);
        Assert.Equal(expected, _g.Record.GetUserD_Value());
    }

    /// <summary>
    /// Text that parses as a number can still be refused. long.MaxValue carries the UTC kind bits
    /// 01, but its tick part, 2^62 - 1, lies beyond DateTime.MaxValue.
    /// </summary>
    public static TheoryData<string> GarbledDates => new()
    {
        "not a date", "12abc", "-5", long.MaxValue.ToString(CultureInfo.InvariantCulture),
        // A local-time stamp (kind bits 10) is never written by the record.
        (DateTime.SpecifyKind(new DateTime(2026, 1, 1), DateTimeKind.Utc).Ticks | (2L << 62)).ToString(CultureInfo.InvariantCulture),
    };

    [Theory]
    [MemberData(nameof(GarbledDates))]
    public void A_first_day_that_does_not_read_is_stamped_afresh(string garbled)
    {
        // Set in memory only; the query on the next line replaces it with the current time,
        // answers 0 and saves.
        _g.Record.gUserData.firstDay = garbled;
        Assert.Equal(0, _g.Record.GetUserD_Value());
        Assert.Equal(PlayerRecordGame.Start.UtcDateTime, UserData.GetDateTimeFromString(_g.Record.gUserData.firstDay));
        _g.Restart();
        _g.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, _g.Record.GetUserD_Value());
    }

    [Fact]
    public void The_first_day_number_query_stamps_and_saves_the_first_day()
    {
        Assert.Equal(0, _g.Record.GetUserD_Value());
        _g.Restart();
        _g.Clock.Advance(TimeSpan.FromDays(3));
        // Had the first query not saved its stamp, this one would stamp the day again and answer 0
        // instead of 3.
        Assert.Equal(3, _g.Record.GetUserD_Value());
    }

    // ---- daily reward dates ----------------------------------------------------------------------

    [Fact]
    public void Daily_dates_answer_minus_one_before_the_first_reward_and_follow_the_streak()
    {
        var r = _g.Record;
        Assert.Equal(-1, r.GetDailyDistanceDay());
        // With no reward received yet the streak counts as unbroken, although the distance is -1.
        Assert.True(r.CheckDailyContinuos());

        // Starts a streak at 1 and stamps the first and the latest date with the same instant.
        r.ResetContinous();
        var first = r.gUserData.firstDailyDate;
        Assert.Equal(1, r.GetContinuosDailyDay());
        Assert.Equal(PlayerRecordGame.Start.UtcDateTime, UserData.GetDateTimeFromString(first));
        Assert.Equal(first, r.gUserData.lastestDailyDate);
        Assert.Equal(0, r.GetDailyDistanceDay());

        _g.Restart();
        _g.Clock.Advance(TimeSpan.FromDays(1));
        r = _g.Record;
        Assert.Equal(1, r.GetDailyDistanceDay());
        Assert.True(r.CheckDailyContinuos());
        // Raises the streak from 1 to 2 and moves the latest date to now, while the first date
        // stays where the streak began.
        r.SetDailyDateReceived();
        Assert.Equal(2, r.GetContinuosDailyDay());
        Assert.Equal(first, r.gUserData.firstDailyDate);

        _g.Restart();
        Assert.Equal(2, _g.Record.GetContinuosDailyDay());
        Assert.Equal(_g.Clock.Now.UtcDateTime, UserData.GetDateTimeFromString(_g.Record.gUserData.lastestDailyDate));

        // A reset in mid-streak goes back to 1, not 0, and moves the first date to the current
        // day.
        _g.Record.ResetContinous();
        Assert.Equal(1, _g.Record.GetContinuosDailyDay());
        Assert.Equal(_g.Clock.Now.UtcDateTime, UserData.GetDateTimeFromString(_g.Record.gUserData.firstDailyDate));
    }

    [Fact]
    public void A_last_reward_date_that_does_not_read_counts_as_never_received_and_a_negative_streak_as_zero()
    {
        var r = _g.Record;
        r.gUserData.lastestDailyDate = "yesterday";
        r.gUserData.continuosDaily = -4;
        Assert.Equal(-1, r.GetDailyDistanceDay());
        Assert.True(_g.Log.Contains("does not read", LogLevel.Error));
        Assert.Equal(0, r.GetContinuosDailyDay());
        // The increase starts from the zero that is read, not from the stored -4, so the result is
        // 1 and not -3.
        r.IncreaseContinous();
        Assert.Equal(1, r.GetContinuosDailyDay());
    }
}
