/*
 * Lets several clients write to room01 of one database file at the same moment and checks that the
 * store accepts one write; a last test covers topping up the room pool. Each test calls Provision,
 * then Players, and reads the room. Fields from that read become the condition of UpdateIfAsync,
 * so a write prepared on an outdated read is turned away. AllAtOnce releases the racing writes
 * together and answers in the order of the players, which is how a test finds the winner. The
 * clients share the folder and the clock.
 */
using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>
/// Players racing for the same place in a battle room, each a client of its own on one cloud.db
/// (as separate game processes are), all writing at once: exactly one of them wins.
/// </summary>
public sealed class RoomRaceTests : IDisposable
{
    private readonly TempFolder _cloud = new();
    /// <summary>
    /// The clients and Provision all take the time from this clock, so one Advance ages heartbeats
    /// and room stamps for them alike.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly List<ICloudStore> _stores = new();

    /// <summary>
    /// Opens a database handle of its own on the shared file, so the clients meet in the file and
    /// not in memory. Ownership runs from store to core to backend to database, so disposing the
    /// store is enough to close it.
    /// </summary>
    private ICloudStore NewClient()
    {
        Assert.True(CloudDatabase.TryOpen(_cloud.File(CloudDatabase.FileName), out var db, out var error), error);
        var core = new CloudStoreCore(new SqliteCloudBackend(db!, ownsDatabase: true), TestRules.Options(_clock));
        var store = new EmbeddedCloudStore(core, null, ownsCore: true);
        _stores.Add(store);
        return store;
    }

    private async Task<(ICloudStore Store, string Uid)[]> Players(int count)
    {
        var players = new (ICloudStore, string)[count];
        for (int i = 0; i < count; i++)
        {
            var store = NewClient();
            var user = await store.SignUpWithEmailAsync($"p{i}-{Guid.NewGuid():N}@example.com", "secret-1").Within();
            players[i] = (store, user.Uid);
        }
        return players;
    }

    private void Provision()
    {
        Assert.True(CloudDatabase.TryOpen(_cloud.File(CloudDatabase.FileName), out var db, out var error), error);
        // The backend is not made owner of the database here, so the using has to close it.
        using (db) RoomPool.Provision(new SqliteCloudBackend(db!), 2, CloudTimestamp.FromDateTimeOffset(_clock.GetUtcNow()));
    }

    /// <summary>The fields with the store's stamp, as every write of the game carries it.</summary>
    private static Dictionary<string, object?> Stamped(Dictionary<string, object?> fields)
    {
        fields["Timestamp"] = ServerTimestamp.Placeholder;
        return fields;
    }

    private static Dictionary<string, object?> Player(string uid) => Fields(("userId", uid), ("displayName", "p"), ("avatar", "1"), ("country", "us"));

    private static Dictionary<string, object?> ClaimOf(int n, string uid) =>
        Stamped(Fields(("player" + n, Player(uid)), ("liveStatus" + n, ServerTimestamp.Placeholder), ("empty" + n, false), ("boted" + n, false)));

    /// <summary>
    /// The seat as it was read, used as the condition of a claim: once one claim has changed these
    /// fields, the others made from the same read no longer match.
    /// </summary>
    private static Dictionary<string, object?> Seat(IReadOnlyDictionary<string, object?> room, int n) =>
        Fields(("empty" + n, room["empty" + n]), ("player" + n, room["player" + n]), ("liveStatus" + n, room["liveStatus" + n]), ("boted" + n, room["boted" + n]));

    /// <summary>
    /// The whole reset goes in one write, since the room rules refuse a hosting that leaves an old
    /// score standing.
    /// </summary>
    private static Dictionary<string, object?> HostingOf(string uid)
    {
        var f = Fields(("player1", Player(uid)), ("empty1", false), ("boted1", false), ("startedGame", false));
        foreach (int k in new[] { 2, 3, 4 }) { f["boted" + k] = false; f["empty" + k] = true; }
        f["hostedIndex"] = 1;
        f["liveStatus1"] = ServerTimestamp.Placeholder;
        foreach (int k in new[] { 1, 2, 3, 4 }) f["score" + k] = 0;
        return Stamped(f);
    }

    private async Task<IReadOnlyDictionary<string, object?>> Read(ICloudStore store) =>
        (await store.GetAsync(CloudRules.RoomsCollection, "room01").Within()).Fields!;


    [Fact]
    public async Task Eight_claims_of_one_free_seat_have_exactly_one_winner_and_the_seat_carries_its_id()
    {
        Provision();
        var players = await Players(8);
        var room = await Read(players[0].Store);
        // The lambda delays each call, so no write begins before AllAtOnce opens its gate. All
        // eight conditions come from the one read above.
        var won = await AllAtOnce(players.Select(p => (Func<Task<bool>>)(() =>
            p.Store.UpdateIfAsync(CloudRules.RoomsCollection, "room01", Seat(room, 2), ClaimOf(2, p.Uid)))));

        Assert.Single(won, w => w);
        var winner = players[Array.IndexOf(won, true)].Uid;
        var after = await Read(players[0].Store);
        Assert.Equal(winner, ((IReadOnlyDictionary<string, object?>)after["player2"]!)["userId"]);
        Assert.Equal(false, after["empty2"]);
    }

    [Fact]
    public async Task Two_hostings_of_one_abandoned_room_have_exactly_one_winner()
    {
        Provision();
        var players = await Players(3);
        // A player in seat 2 went quiet; a minute later the room is abandoned.
        var fresh = await Read(players[0].Store);
        Assert.True(await players[0].Store.UpdateIfAsync(CloudRules.RoomsCollection, "room01", Seat(fresh, 2), ClaimOf(2, players[0].Uid)).Within());
        // The claim stamped the room's Timestamp, so that stamp is now 61 s old although seat 2 is
        // still taken.
        _clock.Advance(TimeSpan.FromSeconds(61));
        var room = await Read(players[1].Store);

        // Both hostings expect the Timestamp of the same read. The first one accepted replaces it
        // with a time 61 s later, so the second finds another value and loses.
        var won = await AllAtOnce(players.Skip(1).Select(p => (Func<Task<bool>>)(() =>
            p.Store.UpdateIfAsync(CloudRules.RoomsCollection, "room01", Fields(("Timestamp", room["Timestamp"])), HostingOf(p.Uid)))));

        Assert.Single(won, w => w);
        var after = await Read(players[0].Store);
        // Player 0 took no part in the race, so won[0] belongs to players[1].
        Assert.Equal(players[1 + Array.IndexOf(won, true)].Uid, ((IReadOnlyDictionary<string, object?>)after["player1"]!)["userId"]);
        Assert.Equal(true, after["empty2"]); // the quiet player lost its seat
    }

    [Fact]
    public async Task Two_host_claims_after_the_host_went_stale_have_exactly_one_winner()
    {
        Provision();
        var players = await Players(3);
        var store0 = players[0].Store;
        var r = await Read(store0);
        Assert.True(await store0.UpdateIfAsync(CloudRules.RoomsCollection, "room01", Fields(("Timestamp", r["Timestamp"])), HostingOf(players[0].Uid)).Within());
        // Seats 2 and 3 are claimed after these 40 s, so that 10 s more put the host past the 45 s
        // limit while both claimers stay live.
        _clock.Advance(TimeSpan.FromSeconds(40));
        for (int i = 1; i <= 2; i++)
        {
            r = await Read(store0);
            Assert.True(await players[i].Store.UpdateIfAsync(CloudRules.RoomsCollection, "room01", Seat(r, i + 1), ClaimOf(i + 1, players[i].Uid)).Within());
        }
        _clock.Advance(TimeSpan.FromSeconds(10)); // the host's heartbeat is 50 s old, the others' 10 s
        var room = await Read(store0);
        // With hostedIndex in the condition, the winner's change from 1 to 2 or 3 makes the other
        // claim fail. A fresh heartbeat from the host would defeat both.
        var expected = Fields(("hostedIndex", room["hostedIndex"]), ("liveStatus1", room["liveStatus1"]), ("empty1", room["empty1"]), ("boted1", room["boted1"]));

        var won = await AllAtOnce(new[] { 1, 2 }.Select(i => (Func<Task<bool>>)(() =>
            players[i].Store.UpdateIfAsync(CloudRules.RoomsCollection, "room01", expected, Stamped(Fields(("hostedIndex", i + 1)))))));

        Assert.Single(won, w => w);
        // won[0] is player 1 in seat 2 and won[1] is player 2 in seat 3, hence the offset of 2.
        Assert.Equal(2L + Array.IndexOf(won, true), (await Read(store0))["hostedIndex"]);
    }

    [Fact]
    public async Task Provisioning_tops_the_pool_up_and_never_resets_a_room()
    {
        Provision();
        var players = await Players(1);
        var room = await Read(players[0].Store);
        Assert.True(await players[0].Store.UpdateIfAsync(CloudRules.RoomsCollection, "room01", Seat(room, 3), ClaimOf(3, players[0].Uid)).Within());

        Assert.True(CloudDatabase.TryOpen(_cloud.File(CloudDatabase.FileName), out var db, out var error), error);
        using (db)
        {
            var backend = new SqliteCloudBackend(db!);
            var now = CloudTimestamp.FromDateTimeOffset(_clock.GetUtcNow());
            // Two rooms exist, so a pool of five needs three more; the repeated call finds it full
            // and adds none.
            Assert.Equal(3, RoomPool.Provision(backend, 5, now));
            Assert.Equal(0, RoomPool.Provision(backend, 5, now));
            Assert.Equal(0, RoomPool.EnsurePool(backend, now));
            Assert.Equal(["room01", "room02", "room03", "room04", "room05"], backend.ReadCollection(CloudRules.RoomsCollection).Select(d => d.Id));
        }
        // Seat 3 was claimed before the top-up; a room made afresh would show it free again.
        Assert.Equal(false, (await Read(players[0].Store))["empty3"]);
    }

    public void Dispose()
    {
        // The stores go first, so that their database handles are closed before the folder is
        // removed.
        foreach (var s in _stores) s.Dispose();
        _cloud.Dispose();
    }
}
