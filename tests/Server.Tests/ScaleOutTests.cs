/*
 * Runs real server hosts and ServerCloudStore clients against each other. ScaleOutTests starts two
 * hosts on one fresh PostgreSQL database per test, with their own clocks set decades apart, and
 * checks that listeners, transactions and timestamps behave as if there were a single server.
 * ServerRestartTests stops a host on a SQLite file and starts another on the same file and
 * address, while one client and its listener live through the gap. Tests wait on SnapshotLog
 * before the next step, since snapshots and errors arrive on their own time.
 */
using DinoHatchery.Services;
using DinoHatchery.Services.Tests;
using DinoHatchery.Services.Tests.Cloud;
using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Server.Tests;

/// <summary>Two servers on one PostgreSQL, each with its own players, as behind a load balancer.</summary>
public sealed class ScaleOutTests : IDisposable
{
    private readonly PostgresTestDatabase _db;
    private readonly CloudServerHost _first;
    private readonly CloudServerHost _second;
    private readonly List<IDisposable> _owned = new();
    private readonly TempFolder _folder = new();

    public ScaleOutTests()
    {
        _db = PostgresTestDatabase.Create();
        // Clocks far apart on purpose: the stamps must come from the database's clock.
        _first = TestServers.Start(PostgresServerStorage.Open(_db.ConnectionString), TestServers.Settings(new ManualClock(new DateTimeOffset(2001, 1, 1, 0, 0, 0, TimeSpan.Zero))));
        _second = TestServers.Start(PostgresServerStorage.Open(_db.ConnectionString), TestServers.Settings(new ManualClock(new DateTimeOffset(2099, 1, 1, 0, 0, 0, TimeSpan.Zero))));
    }

    public void Dispose()
    {
        // Clients close before the hosts they talk to, and the hosts before the database they
        // read; the folder with the clients' files goes last.
        foreach (var d in _owned) d.Dispose();
        _first.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _second.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _db.Dispose();
        _folder.Dispose();
    }

    private ServerCloudStore Client(CloudServerHost on)
    {
        // A folder of its own for each client keeps one client's saved sign-in from being picked
        // up by another.
        var s = new ServerCloudStore(on.Address, _folder.File(Guid.NewGuid().ToString("N")));
        _owned.Add(s);
        return s;
    }

    [SkippableFact]
    public async Task A_write_through_one_server_reaches_a_listener_on_the_other()
    {
        var writer = Client(_first);
        var reader = Client(_second);
        var me = await writer.SignUpWithEmailAsync($"p{Guid.NewGuid():N}@example.com", "secret-1").Within();
        var log = new SnapshotLog();
        using var reg = reader.Listen("lifeTimeLeaderboard", me.Uid, log.Add, log.Fail);
        // The first snapshot says the document is missing. Waiting for it proves the listener is
        // in place, so what follows must come as a change and not as the initial reading.
        Assert.False(log.WaitForCount(1)[0].Exists);

        await writer.SetAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", 120), ("Timestamp", ServerTimestamp.Placeholder))).Within();
        Assert.Equal(120L, log.WaitFor(l => l.Any(s => s.Exists)).Last().Fields!["clasicScore"]);
        await writer.UpdateAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", 130))).Within();
        // An update of an existing document must cross over as well as its creation; the pattern
        // is 130L because whole numbers come back as long.
        log.WaitFor(l => l.Last().Fields?["clasicScore"] is 130L);
        Assert.Empty(log.Errors);
    }

    [SkippableFact]
    public async Task A_transaction_on_one_server_that_meets_a_write_through_the_other_is_run_again()
    {
        var email = $"p{Guid.NewGuid():N}@example.com";
        var first = Client(_first);
        var second = Client(_second);
        var me = await first.SignUpWithEmailAsync(email, "secret-1").Within();
        await second.SignInWithEmailAsync(email, "secret-1").Within();
        await first.SetAsync(TestRules.Collection, me.Uid, Fields(("score1", 10))).Within();

        // The first attempt reads 10, then the other server writes 50, so the commit must be
        // refused. The second attempt reads 50 and writes 51; without the rerun the result would
        // be 11 and the other write lost.
        int attempts = 0;
        await first.RunTransactionAsync(async tx =>
        {
            attempts++;
            var score = (long)(await tx.GetAsync(TestRules.Collection, me.Uid)).Fields!["score1"]!;
            // Interferes in the first attempt only; doing it each time would make every attempt
            // collide.
            if (attempts == 1) await second.UpdateAsync(TestRules.Collection, me.Uid, Fields(("score1", 50)));
            tx.Update(TestRules.Collection, me.Uid, Fields(("score1", score + 1)));
            return 0;
        }).Within();

        Assert.Equal(2, attempts);
        Assert.Equal(51L, (await second.GetAsync(TestRules.Collection, me.Uid).Within()).Fields!["score1"]);
    }

    [SkippableFact]
    public async Task Both_servers_stamp_with_the_databases_clock()
    {
        var first = Client(_first);
        var second = Client(_second);
        var a = await first.SignUpWithEmailAsync($"p{Guid.NewGuid():N}@example.com", "secret-1").Within();
        var b = await second.SignUpWithEmailAsync($"p{Guid.NewGuid():N}@example.com", "secret-1").Within();

        // Six stamps, taken alternately through the two servers, each after the previous write has
        // finished.
        var stamps = new List<CloudTimestamp>();
        for (int i = 0; i < 3; i++)
        {
            await first.SetAsync("users", a.Uid, Fields(("gameData", "g"), ("Timestamp", ServerTimestamp.Placeholder))).Within();
            stamps.Add((CloudTimestamp)(await first.GetAsync("users", a.Uid).Within()).Fields!["Timestamp"]!);
            await second.SetAsync("users", b.Uid, Fields(("gameData", "g"), ("Timestamp", ServerTimestamp.Placeholder))).Within();
            stamps.Add((CloudTimestamp)(await second.GetAsync("users", b.Uid).Within()).Fields!["Timestamp"]!);
        }
        // One after another through either server, the stamps never go back.
        Assert.Equal(stamps.OrderBy(s => s).ToList(), stamps);
        var now = CloudTimestamp.FromDateTimeOffset(DateTimeOffset.UtcNow);
        // A stamp may be up to ten minutes old but not ahead of this machine's clock. One from the
        // first host's own clock of 2001 would be far too old, and one from the second's of 2099
        // would give a negative difference.
        Assert.All(stamps, s => Assert.InRange(now.Seconds - s.Seconds, 0, 600));
        var t1 = await first.GetServerTimeAsync().Within();
        var t2 = await second.GetServerTimeAsync().Within();
        Assert.InRange(Math.Abs(t1.Seconds - t2.Seconds), 0, 60);
    }

    [SkippableFact]
    public void Two_servers_starting_together_build_the_tables_once()
    {
        // Uses a database of its own, because the two hosts started by the constructor have
        // already opened the shared one.
        using var db = PostgresTestDatabase.Create();
        // Opens four storages in parallel, so several may find the tables missing at the same
        // moment.
        var opened = Enumerable.Range(0, 4).AsParallel().Select(_ => PostgresServerStorage.Open(db.ConnectionString)).ToList();
        try
        {
            var general = opened[0].Backend.ReadDocument("serverGeneral", "general");
            Assert.NotNull(general);
            Assert.IsType<CloudTimestamp>(general!.Fields["Timestamp"]);
            // The change log holds one entry, the creation of the general document; a second
            // server repeating the setup would have added another.
            Assert.Single(opened[0].Backend.ChangesSince(0, out _));
        }
        finally
        {
            foreach (var s in opened) s.Dispose();
        }
    }
}

/// <summary>The client when its server goes away and comes back.</summary>
public sealed class ServerRestartTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Calls_and_the_listener_fail_while_the_server_is_down_and_the_listener_comes_back_with_the_current_content()
    {
        // The file outlives the first host, so the restarted one finds the same account and
        // documents.
        var dbFile = _folder.File("cloud-server.db");
        var server = TestServers.Start(SqliteServerStorage.Open(dbFile));
        var address = server.Address;
        using var store = new ServerCloudStore(address, _folder.File("a"));
        var me = await store.SignUpWithEmailAsync($"p{Guid.NewGuid():N}@example.com", "secret-1").Within();
        await store.SetAsync("users", me.Uid, Fields(("gameData", "before"))).Within();
        var log = new SnapshotLog();
        using var reg = store.Listen("users", me.Uid, log.Add, log.Fail);
        // The listener must have delivered the content before the shutdown, so the error that
        // follows comes from losing a working connection.
        log.WaitFor(l => l.Any(s => s.Fields?["gameData"] is "before"));

        await server.DisposeAsync();
        Assert.Equal(CloudErrorCode.Unavailable, log.WaitForError().Code);
        var down = await Refused(() => store.GetAsync("users", me.Uid));
        Assert.Equal(CloudErrorCode.Unavailable, down.Code);

        // The same address and database again; meanwhile the document changed (an operator's restore).
        await using (var restarted = TestServers.Start(SqliteServerStorage.Open(dbFile), TestServers.Settings() with { Urls = [address.ToString()] }))
        {
            // Folder and address match the first client's, so this one finds the saved sign-in and
            // writes as the same player, without the first client taking part.
            var other = new ServerCloudStore(restarted.Address, _folder.File("a"));
            await other.SetAsync("users", me.Uid, Fields(("gameData", "after"))).Within();
            other.Dispose();
            // No new Listen is made: the registration from before the outage has to reconnect by
            // itself and fetch the content it missed.
            log.WaitFor(l => l.Last().Fields?["gameData"] is "after");
            // Losing the server must not sign the player out.
            Assert.Equal(me.Uid, store.CurrentUser?.Uid);
            Assert.Equal("after", (await store.GetAsync("users", me.Uid).Within()).Fields!["gameData"]);
        }
    }
}
