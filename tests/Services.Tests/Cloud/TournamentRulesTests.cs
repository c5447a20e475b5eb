/*
 * Checks how tournament ids follow from a date, and which score entries the store accepts from a
 * player. The calendar tests call TournamentCalendar directly; the others write through embedded
 * stores that share one cloud.db and one hand-moved clock. That clock decides which tournament is
 * running and what time is stamped on an entry, so the tests advance it instead of waiting. Entry
 * supplies a well-formed entry, which the refusal cases then spoil.
 */
using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>The tournament calendar and what the store lets a player write into a tournament.</summary>
public sealed class TournamentRulesTests : IDisposable
{
    private readonly TempFolder _cloud = new();
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// Sunday, one minute before both the day and the week end in UTC. Two advances of 30 seconds
    /// reach Monday 00:00 exactly, so changing this start shifts the ids and times expected below.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2024, 1, 21, 23, 59, 0, TimeSpan.Zero));

    /// <summary>
    /// Types 0, 1 and 2 give daily, weekly and monthly ids, and the date in the id is the first day
    /// of the period. Friday 2024-03-01 thus goes back to Monday 2024-02-26, across the leap day.
    /// </summary>
    [Theory]
    [InlineData("2024-01-21T23:59:00Z", 1, "weekly_20240115_Classic")] // Sunday belongs to the week from Monday 15th
    [InlineData("2024-01-22T00:00:00Z", 1, "weekly_20240122_Classic")] // Monday 00:00 starts the next
    [InlineData("2024-01-15T00:00:00Z", 1, "weekly_20240115_Classic")]
    [InlineData("2024-01-31T12:00:00Z", 2, "monthly_20240101_Classic")]
    [InlineData("2024-02-01T00:00:00Z", 2, "monthly_20240201_Classic")]
    [InlineData("2024-01-21T23:59:59Z", 0, "daily_20240121_Classic")]
    [InlineData("2024-01-22T00:00:00Z", 0, "daily_20240122_Classic")]
    [InlineData("2024-03-01T00:00:00Z", 1, "weekly_20240226_Classic")] // a week across a month's end
    [InlineData("2025-01-01T08:00:00Z", 1, "weekly_20241230_Classic")] // and across a year's
    public void Tournament_ids_follow_the_UTC_calendar(string at, int type, string id) =>
        Assert.Equal(id, TournamentCalendar.TournamentId(type, DateTimeOffset.Parse(at).UtcDateTime));

    /// <summary>
    /// 3 and -1 are the nearest values on either side of the valid 0 to 2. IsType answers false for
    /// them, whereas TournamentId throws.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_type_outside_daily_weekly_and_monthly_is_refused(int type)
    {
        Assert.False(TournamentCalendar.IsType(type));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TournamentCalendar.TournamentId(type, DateTime.UtcNow));
        Assert.Contains("Invalid tournament type", e.Message);
    }

    /// <summary>
    /// Each call gets a new data folder, so a second store starts signed out and has to sign in by
    /// itself, though it shares the cloud file and the clock with the first.
    /// </summary>
    private EmbeddedCloudStore Open()
    {
        var data = new TempFolder();
        _owned.Add(data);
        Assert.True(CloudDatabase.TryOpen(_cloud.File(CloudDatabase.FileName), out var db, out var error), error);
        var backend = new SqliteCloudBackend(db!, ownsDatabase: true);
        var store = new EmbeddedCloudStore(new CloudStoreCore(backend, TestRules.Options(_clock)), data.Path, ownsCore: true);
        _owned.Add(store);
        _owned.Add(backend);
        return store;
    }

    /// <summary>
    /// Pairs in more are applied last, so they replace a default of the same key or add a new one.
    /// Keys are case-sensitive: "Timestamp" is added beside "timestamp" and does not replace it.
    /// </summary>
    private static Dictionary<string, object?> Entry(long score, params (string Key, object? Value)[] more)
    {
        var d = new Dictionary<string, object?> { ["score"] = score, ["timestamp"] = ServerTimestamp.Placeholder, ["displayName"] = "Rex", ["avatar"] = "3" };
        foreach (var (k, v) in more) d[k] = v;
        return d;
    }

    private static string Scores(string id) => TournamentCalendar.ScoresOf(id);

    /// <summary>
    /// Each row holds a label, a function from the player's uid to the document id, and the fields.
    /// The id is a function because the uid is known only after the test has signed up. The score
    /// above 32 bits is widened to long before 1 is added, so it does not overflow.
    /// </summary>
    public static TheoryData<string, Func<string, string>, Dictionary<string, object?>> Refusals() => new()
    {
        { "another player's entry", _ => "someone-else", Entry(10) },
        { "a past period", uid => "past", Entry(10) },
        { "a score below 0", uid => uid, Entry(-1) },
        { "a score above 32 bits", uid => uid, Entry((long)int.MaxValue + 1) },
        { "a text score", uid => uid, new Dictionary<string, object?> { ["score"] = "10", ["timestamp"] = ServerTimestamp.Placeholder } },
        { "no score", uid => uid, new Dictionary<string, object?> { ["timestamp"] = ServerTimestamp.Placeholder } },
        { "the player's own time", uid => uid, Entry(10, ("timestamp", new CloudTimestamp(1, 0))) },
        { "no time", uid => uid, new Dictionary<string, object?> { ["score"] = 10L } },
        { "a long name", uid => uid, Entry(10, ("displayName", new string('x', 65))) },
        { "a long avatar", uid => uid, Entry(10, ("avatar", "123456789")) },
        { "a three-letter country", uid => uid, Entry(10, ("country", "USA")) },
        { "a field of its own", uid => uid, Entry(10, ("Timestamp", ServerTimestamp.Placeholder)) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task The_store_refuses_entries_a_player_may_not_write(string what, Func<string, string> id, Dictionary<string, object?> fields)
    {
        var store = Open();
        var me = await store.SignUpWithEmailAsync("rex@example.com", "secret-1").Within();
        // The label picks the tournament, so renaming "a past period" in Refusals alone would
        // silently send that row to today's board. The other rows get daily_20240121_Classic.
        var tournament = what == "a past period" ? "daily_20240120_Classic" : TournamentCalendar.TournamentId(0, _clock.GetUtcNow().UtcDateTime);
        var e = await Assert.ThrowsAsync<CloudException>(() => store.SetAsync(Scores(tournament), id(me.Uid), fields).Within());
        Assert.Equal(CloudErrorCode.PermissionDenied, e.Code);
        // The error alone is not enough: the board must also have stayed empty.
        Assert.Empty(await store.GetCollectionAsync(Scores(tournament)).Within());
    }

    [Fact]
    public async Task An_entry_is_written_by_its_player_only_upwards_and_everyone_reads_the_boards()
    {
        var store = Open();
        var me = await store.SignUpWithEmailAsync("rex@example.com", "secret-1").Within();
        // By the clock this is weekly_20240115_Classic, in its last minute.
        var weekly = Scores(TournamentCalendar.TournamentId(1, _clock.GetUtcNow().UtcDateTime));
        await store.SetAsync(weekly, me.Uid, Entry(500, ("country", "de"))).Within();

        // A lower (or equal) score later, from a second process on the same folder, leaves 500 and its time.
        var second = Open();
        await second.SignInWithEmailAsync("rex@example.com", "secret-1").Within();
        // It is now 23:59:30, still in the same week, so a rewritten entry would show a later
        // stamp than the first one.
        _clock.Advance(TimeSpan.FromSeconds(30));
        foreach (var lower in new long[] { 400, 500 })
        {
            var e = await Assert.ThrowsAsync<CloudException>(() => second.SetAsync(weekly, me.Uid, Entry(lower)).Within());
            Assert.Equal(CloudErrorCode.PermissionDenied, e.Code);
        }
        var kept = (await second.GetAsync(weekly, me.Uid).Within()).Fields!;
        Assert.Equal(500L, kept["score"]);
        // Still 23:59:00, the time of the first write, so the refused attempts did not refresh the
        // stamp.
        Assert.Equal(new DateTimeOffset(2024, 1, 21, 23, 59, 0, TimeSpan.Zero), ((CloudTimestamp)kept["timestamp"]!).ToDateTimeOffset());

        // A signed-out reader sees the board.
        second.SignOut();
        var board = await second.QueryAsync(weekly, CloudQuery.Desc("score").Take(10)).Within();
        Assert.Equal([me.Uid], board.Select(d => d.Id));

        // Monday 00:00 by the store's clock: last week's tournament takes nothing more, the new one does.
        _clock.Advance(TimeSpan.FromSeconds(30));
        // 900 beats the stored 500, so the score gives no ground for refusal and only the ended
        // week does; the message check pins down that reason.
        var e2 = await Assert.ThrowsAsync<CloudException>(() => store.SetAsync(weekly, me.Uid, Entry(900)).Within());
        Assert.Contains("not running", e2.Message);
        // 100 is below last week's 500 but is accepted, because scores are compared within one
        // tournament only.
        await store.SetAsync(Scores("weekly_20240122_Classic"), me.Uid, Entry(100)).Within();
    }

    public void Dispose()
    {
        // Closes backends and stores before the cloud folder they work in; the data folders are in
        // the same list and come after the stores that use them.
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
        _cloud.Dispose();
    }
}
