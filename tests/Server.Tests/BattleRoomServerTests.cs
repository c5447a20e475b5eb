/*
 * Exercises the battle-room rules, the room pool made at start and competing claims against
 * running servers. The rule tests are written once in an abstract class and run on SQLite and
 * PostgreSQL through two fixtures, each owning one server and one signed-in client per player
 * name. Such a test stores a room directly in the server, sends a write through a player's client
 * and compares the stored JSON before and after. Those tests reuse the id room01 on a shared
 * server, so each has to store its room before writing. The pool and race tests start servers of
 * their own.
 */
using DinoHatchery.Services;
using DinoHatchery.Services.Tests;
using DinoHatchery.Services.Tests.Cloud;
using Npgsql;
using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Server.Tests;

/// <summary>What the battle-room tests through a server share: rooms written as the operator does, players of their own, the rooms' rule table.</summary>
public static class RoomFixtures
{
    public const string Rooms = CloudRules.RoomsCollection;

    /// <summary>Every case of the room-rules table, in one list.</summary>
    public static TheoryData<string, string, string, Dictionary<string, object?>, bool> Table
    {
        get
        {
            // Rows arrive as object arrays, so the casts fix the column order: case name, writer,
            // tweak, write, allowed. A table with other columns fails here, while the cases are
            // being listed.
            var all = new TheoryData<string, string, string, Dictionary<string, object?>, bool>();
            foreach (var table in new[] { RoomRulesTests.Claims, RoomRulesTests.Hostings, RoomRulesTests.HostClaims, RoomRulesTests.OwnSeat, RoomRulesTests.HostOnly, RoomRulesTests.DeadMarks })
                foreach (var row in table)
                    all.Add((string)row[0], (string)row[1], (string)row[2], (Dictionary<string, object?>)row[3], (bool)row[4]);
            return all;
        }
    }

    /// <summary>
    /// A copy of the fields with every stamp moved by <paramref name="seconds"/> (the epoch of a
    /// never-written stamp stays) and every player map's "userId" put through <paramref name="uid"/>.
    /// </summary>
    public static Dictionary<string, object?> Moved(IEnumerable<KeyValuePair<string, object?>> fields, long seconds, Func<string, string> uid)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in fields)
        {
            // Nested maps are copied by recursion with the same shift, so the table's shared rows
            // stay unchanged. A list matches neither of the first two arms and is carried over as
            // the same object, with no stamps inside it moved.
            copy[k] = v switch
            {
                CloudTimestamp t when t != default => new CloudTimestamp(t.Seconds + seconds, t.Nanoseconds),
                IEnumerable<KeyValuePair<string, object?>> map => Moved(map, seconds, uid),
                _ => v,
            };
            // Applies at every depth the recursion reaches, and overwrites the value copied just
            // above.
            if (k == "userId" && v is string id) copy[k] = uid(id);
        }
        return copy;
    }

    /// <summary>
    /// Goes straight to the server's core as the operator, not through a player's client. The write
    /// is a Set, so it puts down the whole room and leaves nothing of what an earlier test stored
    /// under that id.
    /// </summary>
    public static void PutRoom(CloudServerHost server, string id, IReadOnlyDictionary<string, object?> fields) =>
        server.Core.OperatorCommit([new DocumentWrite(WriteKind.Set, Rooms, id, CloudValues.Normalize(fields))]);

    /// <summary>
    /// A missing room reads as an empty map, so the before and after texts can be compared without
    /// a null check.
    /// </summary>
    public static string StoredJson(CloudServerHost server, string id) =>
        CloudValues.ToJson(server.Core.Backend.ReadDocument(Rooms, id)?.Fields ?? new OrderedDictionary<string, object?>());

    public static Dictionary<string, object?> Player(string uid) => Fields(("userId", uid), ("displayName", "p"), ("avatar", "1"), ("country", "us"));

    /// <summary>
    /// Changes the dictionary it is given and returns that same one, so pass a fresh dictionary,
    /// not one shared between cases.
    /// </summary>
    public static Dictionary<string, object?> Stamped(Dictionary<string, object?> fields)
    {
        fields["Timestamp"] = ServerTimestamp.Placeholder;
        return fields;
    }

    /// <summary>
    /// For seat 2 this writes player2, liveStatus2, empty2, boted2 and Timestamp, and names no
    /// field of another seat.
    /// </summary>
    public static Dictionary<string, object?> ClaimOf(int n, string uid) =>
        Stamped(Fields(("player" + n, Player(uid)), ("liveStatus" + n, ServerTimestamp.Placeholder), ("empty" + n, false), ("boted" + n, false)));

    /// <summary>
    /// Takes seat 1 as host and resets the rest: seats 2 to 4 become empty and not bots, and the
    /// four scores return to 0. The player maps and heartbeats of seats 2 to 4 are not part of the
    /// write.
    /// </summary>
    public static Dictionary<string, object?> HostingOf(string uid)
    {
        var f = Fields(("player1", Player(uid)), ("empty1", false), ("boted1", false), ("startedGame", false), ("hostedIndex", 1), ("liveStatus1", ServerTimestamp.Placeholder));
        foreach (int k in new[] { 2, 3, 4 }) { f["boted" + k] = false; f["empty" + k] = true; }
        foreach (int k in new[] { 1, 2, 3, 4 }) f["score" + k] = 0;
        return Stamped(f);
    }

    /// <summary>A room as the pool makes it, with seats taken: seat number, user id and the heartbeat's age in seconds.</summary>
    public static OrderedDictionary<string, object?> RoomWith(CloudTimestamp now, long writtenAgo, int host, params (int Seat, string Uid, long BeatAgo)[] seats)
    {
        var room = RoomPool.NewRoom("room01", now);
        // Seats that are not listed stay as the pool made them.
        foreach (var (seat, uid, ago) in seats)
        {
            room["player" + seat] = Player(uid);
            room["empty" + seat] = false;
            // Ages become whole-second stamps: with now at 1000 s, an age of 50 is stored as 950.
            // The fraction of now is dropped, so the real age can be up to a second more.
            room["liveStatus" + seat] = new CloudTimestamp(now.Seconds - ago, 0);
        }
        room["hostedIndex"] = (long)host;
        room["Timestamp"] = new CloudTimestamp(now.Seconds - writtenAgo, 0);
        return room;
    }
}

/// <summary>A server with the players of the rules table signed in, one client each.</summary>
public abstract class RoomServerFixture : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Keeps one account per name for the fixture's lifetime, so a name gives the same user id in
    /// the stored room, in the write and for the client that sends it.
    /// </summary>
    private readonly Dictionary<string, ServerCloudStore> _players = new(StringComparer.Ordinal);
    private readonly List<IDisposable> _owned = new();

    /// <summary>
    /// Stays null when Unavailable is set, so a test has to check Unavailable and skip before it
    /// uses the server.
    /// </summary>
    public CloudServerHost? Server { get; protected set; }
    /// <summary>Why the tests cannot run here (no PostgreSQL), or null.</summary>
    public string? Unavailable { get; protected set; }
    /// <summary>Whether the server's clock stands still, so ages are exact.</summary>
    public abstract bool ExactClock { get; }

    /// <summary>
    /// Each client gets a randomly named file of its own, so clients share no saved sign-in.
    /// Nothing signs it in here; the fixture disposes it.
    /// </summary>
    public ServerCloudStore Client()
    {
        var s = new ServerCloudStore(Server!.Address, _folder.File(Guid.NewGuid().ToString("N")));
        _owned.Add(s);
        return s;
    }

    /// <summary>The signed-in client of a player named in the table ("h", "p2", "gone", "new").</summary>
    public ServerCloudStore PlayerNamed(string name)
    {
        if (_players.TryGetValue(name, out var s)) return s;
        // Blocks on the sign-up because UidOf is handed to Moved as a plain synchronous function.
        // The random part keeps the address unique.
        s = Client();
        s.SignUpWithEmailAsync($"{name}-{Guid.NewGuid():N}@example.com", "secret-1").Within().GetAwaiter().GetResult();
        // Stored only once the sign-up has succeeded, so a failed one is tried again at the next
        // request for that name.
        return _players[name] = s;
    }

    /// <summary>
    /// The bot's id is passed through, as it has no account here. Any other name is signed up on
    /// first use, so this call may send a request to the server.
    /// </summary>
    public string UidOf(string name) => name == CloudRules.BotUserId ? name : PlayerNamed(name).CurrentUser!.Uid;

    public virtual void Dispose()
    {
        // Clients close before the server they talk to, and the folder with their files goes last.
        foreach (var d in _owned) d.Dispose();
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }
}

public sealed class SqliteRoomServerFixture : RoomServerFixture
{
    private readonly TempFolder _db = new();

    /// <summary>
    /// The clock starts at T, the moment the rule table's stamps are built around, so the shift
    /// computed in the rule test comes out as 0.
    /// </summary>
    public SqliteRoomServerFixture() =>
        Server = TestServers.Start(SqliteServerStorage.Open(_db.File("cloud-server.db")), TestServers.Settings(new ManualClock(RoomRulesTests.T.ToDateTimeOffset())));

    public override bool ExactClock => true;

    public override void Dispose()
    {
        // The base stops the server first, since the database file in this folder is in use until
        // then.
        base.Dispose();
        _db.Dispose();
    }
}

public sealed class PostgresRoomServerFixture : RoomServerFixture
{
    private readonly PostgresTestDatabase? _db;

    public PostgresRoomServerFixture()
    {
        // An exception leaving a fixture's constructor would fail the tests of the class. The
        // reason is kept instead, Server stays null, and each test skips itself with that message.
        try { _db = PostgresTestDatabase.Create(); }
        catch (SkipException ex) { Unavailable = ex.Message; return; }
        Server = TestServers.Start(PostgresServerStorage.Open(_db.ConnectionString));
    }

    public override bool ExactClock => false;

    public override void Dispose()
    {
        base.Dispose();
        _db?.Dispose();
    }
}

/// <summary>
/// The rooms' rule table through a server on a loopback port: each write sent by the player's own
/// client over HTTP, each refusal a refusal there with nothing stored.
/// </summary>
public abstract class RoomRulesThroughServerTests(RoomServerFixture fixture)
{
    private RoomServerFixture F => fixture;

    /// <summary>
    /// MemberData looks the name up on the test class, so the shared table is passed on from here.
    /// </summary>
    public static TheoryData<string, string, string, Dictionary<string, object?>, bool> Table => RoomFixtures.Table;

    [SkippableTheory]
    [MemberData(nameof(Table))]
    public async Task A_room_write_is_decided_as_the_rules_say(string name, string writer, string tweak, Dictionary<string, object?> write, bool allowed)
    {
        Skip.If(F.Unavailable is not null, F.Unavailable);
        // A database's clock runs on, so an age can be held exactly only where the server's clock stands still.
        Skip.If(!F.ExactClock && tweak.Contains("exactly", StringComparison.Ordinal), "an exact age needs a clock that stands still");
        var server = F.Server!;
        // The table's stamps are set around T. Adding the same distance to the stored room and to
        // the write keeps their ages: on a server 100 s past T, a stamp at T - 50 becomes T + 50,
        // still 50 s old.
        long shift = server.Core.Now().Seconds - RoomRulesTests.T.Seconds;
        RoomFixtures.PutRoom(server, "room01", RoomFixtures.Moved(RoomRulesTests.Room(tweak), shift, F.UidOf));
        // Read back after storing, so both sides of the later comparison come from the server's
        // own form of the room.
        string before = RoomFixtures.StoredJson(server, "room01");

        var fields = RoomFixtures.Moved(write, shift, F.UidOf);
        // "no stamp" is a marker in the table, not a field. Remove takes it out and returns true,
        // which leaves the write without a Timestamp; otherwise one is added unless the row brings
        // its own.
        if (!fields.Remove("no stamp") && !fields.ContainsKey("Timestamp")) fields["Timestamp"] = ServerTimestamp.Placeholder;
        // A row without a writer is sent by a client that has not signed in.
        var client = writer is null ? F.Client() : F.PlayerNamed(writer);
        CloudException? refused = null;
        // Only a CloudException counts as a refusal; any other exception fails the test.
        try { await client.UpdateAsync(RoomFixtures.Rooms, "room01", fields).Within(); }
        catch (CloudException ex) { refused = ex; }

        // Both halves are checked each way. An accepted write that stored nothing would pass on
        // the missing exception alone, and a refused one that still changed the room would pass on
        // the exception alone.
        if (allowed)
        {
            Assert.True(refused is null, $"{name}: refused with {refused?.Message}");
            Assert.NotEqual(before, RoomFixtures.StoredJson(server, "room01"));
        }
        else
        {
            Assert.True(refused is not null, $"{name}: was allowed");
            Assert.Equal(before, RoomFixtures.StoredJson(server, "room01"));
        }
    }

    public static TheoryData<string, WriteKind> WholeRoomWrites => new()
    {
        { "replacing a room", WriteKind.Set },
        { "merging into a room", WriteKind.Merge },
        { "deleting a room", WriteKind.Delete },
    };

    [SkippableTheory]
    [MemberData(nameof(WholeRoomWrites))]
    public async Task No_player_replaces_merges_or_deletes_a_room(string name, WriteKind kind)
    {
        Skip.If(F.Unavailable is not null, F.Unavailable);
        var server = F.Server!;
        RoomFixtures.PutRoom(server, "room01", RoomFixtures.Moved(RoomRulesTests.Room(""), server.Core.Now().Seconds - RoomRulesTests.T.Seconds, F.UidOf));
        string before = RoomFixtures.StoredJson(server, "room01");
        var p2 = F.PlayerNamed("p2");
        var fields = RoomFixtures.Stamped(Fields(("score2", 250)));
        Task write = kind switch
        {
            WriteKind.Set => p2.SetAsync(RoomFixtures.Rooms, "room01", fields),
            WriteKind.Merge => p2.SetAsync(RoomFixtures.Rooms, "room01", fields, merge: true),
            _ => p2.DeleteAsync(RoomFixtures.Rooms, "room01"),
        };
        // ThrowsAsync accepts exactly CloudException, not a type derived from it.
        await Assert.ThrowsAsync<CloudException>(() => write.Within());
        Assert.True(before == RoomFixtures.StoredJson(server, "room01"), name);
    }

    [SkippableFact]
    public async Task A_write_to_a_room_the_pool_does_not_have_is_refused_and_makes_none()
    {
        Skip.If(F.Unavailable is not null, F.Unavailable);
        var p2 = F.PlayerNamed("p2");
        await Assert.ThrowsAsync<CloudException>(() => p2.UpdateAsync(RoomFixtures.Rooms, "room9999", RoomFixtures.ClaimOf(1, F.UidOf("p2"))).Within());
        // The conditional form reports the refusal as false where the plain update throws. No
        // fields are expected here, so a differing value cannot be the reason for it.
        Assert.False(await p2.UpdateIfAsync(RoomFixtures.Rooms, "room9999", Fields(), RoomFixtures.ClaimOf(1, F.UidOf("p2"))).Within());
        Assert.Null(F.Server!.Core.Backend.ReadDocument(RoomFixtures.Rooms, "room9999"));
    }
}

/// <summary>
/// The class fixture gives all tests of this class one server and one set of accounts. Tests within
/// a class run one after another, which lets them reuse room01.
/// </summary>
public sealed class RoomRulesThroughSqliteServerTests(SqliteRoomServerFixture f) : RoomRulesThroughServerTests(f), IClassFixture<SqliteRoomServerFixture>;

public sealed class RoomRulesThroughPostgresServerTests(PostgresRoomServerFixture f) : RoomRulesThroughServerTests(f), IClassFixture<PostgresRoomServerFixture>;

/// <summary>The pool the server makes at start: missing rooms only, never a reset, a size in range.</summary>
public sealed class RoomPoolAtStartTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static ServerSettings WithRooms(int rooms) => TestServers.Settings() with { Rooms = rooms };

    [Fact]
    public async Task A_restart_with_more_rooms_adds_the_missing_ones_and_leaves_a_taken_seat_as_it_is()
    {
        var path = _folder.File("cloud-server.db");
        // The block ends the first server before the next one opens the same database file.
        await using (var server = TestServers.Start(SqliteServerStorage.Open(path), WithRooms(5)))
        {
            Assert.Equal(5, server.Core.Backend.ReadCollection(RoomFixtures.Rooms).Count);
            using var player = new ServerCloudStore(server.Address, _folder.File("p"));
            var me = await player.SignUpWithEmailAsync($"p{Guid.NewGuid():N}@example.com", "secret-1").Within();
            // Takes seat 2 of room03, the mark that the restart must preserve.
            await player.UpdateAsync(RoomFixtures.Rooms, "room03", RoomFixtures.ClaimOf(2, me.Uid)).Within();
        }
        await using (var server = TestServers.Start(SqliteServerStorage.Open(path), WithRooms(8)))
        {
            var rooms = server.Core.Backend.ReadCollection(RoomFixtures.Rooms);
            // Compares order as well as content, which the index on the next line depends on:
            // position 2 is room03.
            Assert.Equal(["room01", "room02", "room03", "room04", "room05", "room06", "room07", "room08"], rooms.Select(r => r.Id));
            Assert.Equal(false, rooms[2].Fields["empty2"]);
        }
        await using (var server = TestServers.Start(SqliteServerStorage.Open(path), WithRooms(3)))
            Assert.Equal(8, server.Core.Backend.ReadCollection(RoomFixtures.Rooms).Count); // a smaller pool removes nothing
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(10_001)]
    public async Task A_pool_size_out_of_range_stops_the_server_with_a_message_naming_it(int rooms)
    {
        var storage = SqliteServerStorage.Open(_folder.File("cloud-server.db"));
        var ex = await Assert.ThrowsAsync<ServerStartException>(() => CloudServerHost.StartAsync(WithRooms(rooms), storage));
        // A failed start returns no host to dispose, so the test closes the storage itself before
        // the folder is deleted.
        storage.Dispose();
        Assert.Contains("--rooms", ex.Message);
        // Invariant formatting keeps the expected text, such as -3, the same under any system
        // language.
        Assert.Contains(rooms.ToString(System.Globalization.CultureInfo.InvariantCulture), ex.Message);
    }

    [SkippableFact]
    public async Task Two_servers_starting_together_on_one_PostgreSQL_make_each_room_once()
    {
        using var db = PostgresTestDatabase.Create();
        // Task.Run moves both starts to pool threads, so the synchronous part of one doesn't hold
        // back the other, and ToArray sets both going before the wait.
        var starts = Enumerable.Range(0, 2).Select(_ => Task.Run(() => CloudServerHost.StartAsync(WithRooms(30), PostgresServerStorage.Open(db.ConnectionString)))).ToArray();
        var servers = await Task.WhenAll(starts);
        try
        {
            // The count alone would not show a room written twice, as the second write lands on
            // the same id. The change log below would then hold more than 30 rows.
            Assert.Equal(30, servers[0].Core.Backend.ReadCollection(RoomFixtures.Rooms).Count);
            await using var c = new NpgsqlConnection(db.ConnectionString);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM document_changes WHERE path LIKE 'onlineRooms/%'", c);
            // PostgreSQL returns COUNT(*) as a 64-bit integer, so the value is unboxed as long.
            Assert.Equal(30L, (long)(await cmd.ExecuteScalarAsync())!); // each made once, none written over
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }
}

/// <summary>
/// Two servers on one PostgreSQL, players spread over both, every claim sent at once: exactly
/// one wins, with the condition the game sends and with the rules alone.
/// </summary>
public sealed class RoomRacesAcrossServersTests : IDisposable
{
    private readonly PostgresTestDatabase _db;
    private readonly CloudServerHost[] _servers;
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _owned = new();

    /// <summary>
    /// xUnit builds the class anew for each test case, so every race has its own database and pair
    /// of servers.
    /// </summary>
    public RoomRacesAcrossServersTests()
    {
        _db = PostgresTestDatabase.Create();
        _servers = [TestServers.Start(PostgresServerStorage.Open(_db.ConnectionString)), TestServers.Start(PostgresServerStorage.Open(_db.ConnectionString))];
    }

    public void Dispose()
    {
        // Clients go first, then the servers, and only then the database both servers use.
        foreach (var d in _owned) d.Dispose();
        foreach (var s in _servers) s.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _db.Dispose();
        _folder.Dispose();
    }

    private async Task<(ServerCloudStore Store, string Uid)[]> Players(int count)
    {
        var players = new (ServerCloudStore, string)[count];
        for (int i = 0; i < count; i++)
        {
            // Even indexes go to the first server and odd ones to the second. With eight players
            // of whom the first only fills a seat, claimants 2, 4 and 6 meet 1, 3, 5 and 7 from
            // the other server.
            var s = new ServerCloudStore(_servers[i % 2].Address, _folder.File(Guid.NewGuid().ToString("N")));
            _owned.Add(s);
            players[i] = (s, (await s.SignUpWithEmailAsync($"p{i}-{Guid.NewGuid():N}@example.com", "secret-1").Within()).Uid);
        }
        return players;
    }

    /// <summary>
    /// Taken from a server rather than the test's own clock, so seeded ages are measured on the
    /// time the servers use.
    /// </summary>
    private CloudTimestamp Now => _servers[0].Core.Now();


    /// <summary>The write as the game sends it (only while the fields it read are unchanged) or as a plain update that only the rules stand against.</summary>
    private static Func<Task<bool>> Write(ServerCloudStore store, bool conditional, Dictionary<string, object?> expected, Dictionary<string, object?> fields) => conditional
        ? () => store.UpdateIfAsync(RoomFixtures.Rooms, "room01", expected, fields)
        : async () => { await store.UpdateAsync(RoomFixtures.Rooms, "room01", fields); return true; };

    /// <summary>
    /// Reads through the second server what was seeded through the first, so the result has to have
    /// reached the shared database.
    /// </summary>
    private OrderedDictionary<string, object?> Stored => _servers[1].Core.Backend.ReadDocument(RoomFixtures.Rooms, "room01")!.Fields;

    private static string UserOf(IReadOnlyDictionary<string, object?> room, int seat) => (string)((IReadOnlyDictionary<string, object?>)room["player" + seat]!)["userId"]!;

    /// <summary>
    /// Picks the named fields with their current values as the condition of a write. A name the
    /// room lacks throws.
    /// </summary>
    private static Dictionary<string, object?> Same(IReadOnlyDictionary<string, object?> room, params string[] keys) => keys.ToDictionary(k => k, k => room[k]);

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Claims_of_one_seat_through_both_servers_have_one_winner(bool conditional)
    {
        var players = await Players(8);
        RoomFixtures.PutRoom(_servers[0], "room01", RoomFixtures.RoomWith(Now, 2, 1, (1, players[0].Uid, 5)));
        // Read once before the race, so all claimants expect the same state. The first claim
        // stored changes these fields, and the conditions of the later ones no longer hold.
        var room = Stored;
        var won = await AllAtOnce(players.Skip(1).Select(p =>
            Write(p.Store, conditional, Same(room, "empty2", "player2", "liveStatus2", "boted2"), RoomFixtures.ClaimOf(2, p.Uid))));

        Assert.Single(won, w => w);
        // The seated player was skipped, so results start at players[1]: a win at index 3 belongs
        // to players[4]. The stored user id must be the winner's, not that of a claim reported as
        // lost.
        Assert.Equal(players[1 + Array.IndexOf(won, true)].Uid, UserOf(Stored, 2));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Two_hostings_of_one_abandoned_room_through_both_servers_have_one_winner(bool conditional)
    {
        var players = await Players(3);
        // The player in seat 1 went quiet and nobody wrote for a minute.
        RoomFixtures.PutRoom(_servers[0], "room01", RoomFixtures.RoomWith(Now, 61, 1, (1, players[0].Uid, 61)));
        // Timestamp alone is the condition here. It is 61 s old, and a hosting replaces it with
        // the server's time, so the second one finds it changed.
        var room = Stored;
        var won = await AllAtOnce(players.Skip(1).Select(p => Write(p.Store, conditional, Same(room, "Timestamp"), RoomFixtures.HostingOf(p.Uid))));

        Assert.Single(won, w => w);
        // The winner must have replaced the quiet player in seat 1.
        Assert.Equal(players[1 + Array.IndexOf(won, true)].Uid, UserOf(Stored, 1));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Two_host_claims_through_both_servers_have_one_winner(bool conditional)
    {
        var players = await Players(3);
        // The host in seat 1 is 50 s quiet; seats 2 and 3 are live.
        RoomFixtures.PutRoom(_servers[0], "room01", RoomFixtures.RoomWith(Now, 5, 1, (1, players[0].Uid, 50), (2, players[1].Uid, 5), (3, players[2].Uid, 5)));
        var room = Stored;
        // Players 1 and 2 sit in seats 2 and 3, so each names its own seat, i + 1, as host. The
        // condition covers the old host's number and the state of seat 1.
        var won = await AllAtOnce(new[] { 1, 2 }.Select(i =>
            Write(players[i].Store, conditional, Same(room, "hostedIndex", "liveStatus1", "empty1", "boted1"), RoomFixtures.Stamped(Fields(("hostedIndex", i + 1))))));

        Assert.Single(won, w => w);
        // Index 0 means seat 2 and index 1 seat 3. The sum is a long because the room holds its
        // integers as long, and a boxed int would not be equal to one.
        Assert.Equal(2L + Array.IndexOf(won, true), Stored["hostedIndex"]);
    }
}
