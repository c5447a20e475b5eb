/*
 * Sets out how a cloud store must keep values, order writes, answer queries, notify listeners and
 * run transactions, and provides the helpers that open clients for the tests. A derived class
 * supplies OpenStore; Open, NewFolder and NewStore build on it and record what they create, so
 * that Dispose can close the clients before their folders. Tests that need several parties open
 * several clients, which reach the same cloud but each hold a sign-in of their own. Queries start
 * from a seeded board, and listener tests collect snapshots in a SnapshotLog and wait for the
 * expected ones.
 */
using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>
/// What every back-end of the cloud store must do, as the game sees it through
/// <see cref="ICloudStore"/>. A back-end's test class derives from this and says how to open one
/// more client of one shared cloud (a client is what one game process holds; each has its own
/// data folder, where it keeps its sign-in).
/// </summary>
public abstract partial class CloudStoreContract : IDisposable
{
    /// <summary>
    /// Clients in the order they were opened; Dispose closes them from last to first.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// Folders must outlast the clients that keep their sign-in there, so they are listed
    /// separately and disposed afterwards.
    /// </summary>
    private readonly List<TempFolder> _folders = new();

    /// <summary>A new client of this test's cloud, keeping its sign-in in <paramref name="dataDirectory"/>.</summary>
    protected abstract ICloudStore OpenStore(string dataDirectory);

    /// <summary>
    /// Opens a client and hands its disposal to the test class. A test that calls OpenStore
    /// directly has to dispose the client itself. Passing the same folder again gives another
    /// client with the same remembered sign-in.
    /// </summary>
    protected ICloudStore Open(string dataDirectory)
    {
        var s = OpenStore(dataDirectory);
        _owned.Add(s);
        return s;
    }

    /// <summary>
    /// The folder is owned by this instance, and only its path is given out, so a test can open it
    /// more than once.
    /// </summary>
    protected string NewFolder()
    {
        var f = new TempFolder();
        _folders.Add(f);
        return f.Path;
    }

    /// <summary>
    /// The folder is new, so the client starts signed out and shares nothing but the cloud with the
    /// others.
    /// </summary>
    protected ICloudStore NewStore() => Open(NewFolder());

    /// <summary>
    /// Static, so it counts across all test instances in the process; Interlocked keeps numbers
    /// distinct when tests run in parallel.
    /// </summary>
    private static int _emails;
    /// <summary>
    /// The GUID keeps addresses apart between runs against a cloud that remembers accounts, where
    /// the counter would start again. The result looks like player7- followed by 32 lower-case hex
    /// digits and the domain.
    /// </summary>
    protected static string NewEmail() => $"player{Interlocked.Increment(ref _emails)}-{Guid.NewGuid():N}@example.com";

    /// <summary>
    /// Leaves the client signed in as a new account. The password is the same for all, and tests
    /// that sign in again rely on "secret-1".
    /// </summary>
    protected static async Task<CloudUser> SignUp(ICloudStore store) => await store.SignUpWithEmailAsync(NewEmail(), "secret-1").Within();

    /// <summary>
    /// xUnit creates one instance per test case and disposes it afterwards, so clients and folders
    /// never carry over to the next case. An override has to call this base method, or both lists
    /// stay undisposed.
    /// </summary>
    public virtual void Dispose()
    {
        // Called through Enumerable because List has its own Reverse, which turns the list round
        // in place and returns nothing to loop over.
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
        foreach (var f in _folders) f.Dispose();
        GC.SuppressFinalize(this);
    }

    // ---- values ---------------------------------------------------------------------------

    public static TheoryData<string, object?, object?> ValueKinds => new()
    {
        { "text", "Dino", "Dino" },
        { "empty text", "", "" },
        { "int reads back as long", 42, 42L },
        { "long", 9_000_000_000L, 9_000_000_000L },
        { "negative", -7, -7L },
        { "double", 2.5, 2.5 },
        { "whole double stays double", 3.0, 3.0 },
        { "float", 0.5f, 0.5 },
        { "true", true, true },
        { "false", false, false },
        { "null", null, null },
        { "timestamp", new CloudTimestamp(1_700_000_000, 123_456_789), new CloudTimestamp(1_700_000_000, 123_456_789) },
    };

    /// <summary>
    /// Stores one field per row and compares both the value and its runtime type.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ValueKinds))]
    public async Task Each_kind_of_value_reads_back_as_written(string kind, object? written, object? expected)
    {
        var store = NewStore();
        var me = await SignUp(store);
        var fields = await RoundTrip(store, me, Fields(("kind", written)));
        Assert.True(fields.ContainsKey("kind"), kind);
        var read = fields["kind"];
        Assert.Equal(expected, read);
        // The type is part of the contract: an int 42 must come back as long, a float 0.5 as
        // double, and 3.0 must not turn into a whole number. For null, both sides give a null
        // type.
        Assert.Equal(expected?.GetType(), read?.GetType());
    }

    /// <summary>Writes the fields to the player's own document of the test collection and reads them back.</summary>
    private async Task<OrderedDictionary<string, object?>> RoundTrip(ICloudStore store, CloudUser me, Dictionary<string, object?> fields)
    {
        // A plain set replaces the whole document, so the fields read back come from this write
        // alone.
        await store.SetAsync(TestCollection, me.Uid, fields).Within();
        var snap = await store.GetAsync(TestCollection, me.Uid).Within();
        // IsType demands exactly this type and fails on null, so it also proves that the document
        // exists.
        return Assert.IsType<OrderedDictionary<string, object?>>(snap.Fields);
    }

    /// <summary>A collection whose rule lets a player keep any fields in its own document (registered by the tests).</summary>
    protected const string TestCollection = TestRules.Collection;

    /// <summary>
    /// The names are out of alphabetical order at each level, so a store that sorted its keys would
    /// fail. The order has to hold for the document, the map inside it and the map inside that.
    /// </summary>
    [SkippableFact]
    public async Task Maps_nest_and_every_level_keeps_the_written_field_order()
    {
        var store = NewStore();
        var me = await SignUp(store);
        var inner = Fields(("zeta", 1), ("alpha", "a"), ("mid", Fields(("y", true), ("b", 2.5))));
        var fields = await RoundTrip(store, me, Fields(("z", 1), ("a", inner), ("m", "x"), ("Timestamp", ServerTimestamp.Placeholder)));
        Assert.Equal(["z", "a", "m", "Timestamp"], fields.Keys);
        var map = Assert.IsType<OrderedDictionary<string, object?>>(fields["a"]);
        Assert.Equal(["zeta", "alpha", "mid"], map.Keys);
        Assert.Equal(["y", "b"], Assert.IsType<OrderedDictionary<string, object?>>(map["mid"]).Keys);
    }

    /// <summary>
    /// Brackets the write between two readings of the store's own clock, so a difference from the
    /// test machine's clock does not matter. Both ends are inclusive, since readings close together
    /// may be equal.
    /// </summary>
    [SkippableFact]
    public async Task A_server_timestamp_is_the_stores_time_at_the_commit()
    {
        var store = NewStore();
        var me = await SignUp(store);
        var before = await store.GetServerTimeAsync().Within();
        var fields = await RoundTrip(store, me, Fields(("Timestamp", ServerTimestamp.Placeholder)));
        var after = await store.GetServerTimeAsync().Within();
        var stamp = Assert.IsType<CloudTimestamp>(fields["Timestamp"]);
        Assert.True(stamp.CompareTo(before) >= 0 && stamp.CompareTo(after) <= 0, $"{before} <= {stamp} <= {after}");
    }

    /// <summary>
    /// Takes one document through merge, update and replace in turn, each step building on the
    /// content left by the one before.
    /// </summary>
    [SkippableFact]
    public async Task Merge_keeps_other_fields_set_replaces_them_and_update_of_a_missing_document_fails()
    {
        var store = NewStore();
        var me = await SignUp(store);
        await store.SetAsync("users", me.Uid, Fields(("avatar", "3"), ("displayName", "Rex"))).Within();

        await store.SetAsync("users", me.Uid, Fields(("gameData", "g1")), merge: true).Within();
        var merged = (await store.GetAsync("users", me.Uid).Within()).Fields!;
        // A field added by a merge goes behind the existing ones, and the untouched fields keep
        // their places.
        Assert.Equal(["avatar", "displayName", "gameData"], merged.Keys);

        await store.UpdateAsync("users", me.Uid, Fields(("avatar", "4"))).Within();
        var updated = (await store.GetAsync("users", me.Uid).Within()).Fields!;
        Assert.Equal("4", updated["avatar"]);
        // Updating avatar changes its value in place; it must not move to the end.
        Assert.Equal(["avatar", "displayName", "gameData"], updated.Keys);

        await store.SetAsync("users", me.Uid, Fields(("gameData", "g2"))).Within();
        var replaced = (await store.GetAsync("users", me.Uid).Within()).Fields!;
        Assert.Equal(["gameData"], replaced.Keys);

        // The values themselves are allowed for the player's own entry, so the refusal can only
        // come from the document being missing. The read that follows shows the failed update did
        // not create it.
        var ex = await Refused(() => store.UpdateAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", 10))));
        Assert.Equal(CloudErrorCode.NotFound, ex.Code);
        Assert.False((await store.GetAsync("lifeTimeLeaderboard", me.Uid).Within()).Exists);
    }

    /// <summary>
    /// Starts 80 writes and one read without waiting, then checks that the outcome is that of the
    /// strict start order.
    /// </summary>
    [SkippableFact]
    public async Task A_clients_writes_land_in_the_order_it_started_them_and_its_reads_see_them()
    {
        // The game starts a whole-document replace and then a field update without waiting between
        // them (a profile push, then the panel's avatar): the update must never be applied first.
        var store = NewStore();
        var me = await SignUp(store);
        var writes = new List<Task>();
        for (int i = 0; i < 40; i++)
        {
            writes.Add(store.SetAsync("users", me.Uid, Fields(("gameData", "g" + i))));
            // Each set drops the avatar and the update after it puts it back. An update overtaking
            // its set would either find no document or have its avatar wiped, so the final pair
            // "g39" and "39" depends on the order being kept.
            writes.Add(store.UpdateAsync("users", me.Uid, Fields(("avatar", i.ToString()))));
        }
        var read = store.GetAsync("users", me.Uid); // started after all of them, without waiting
        await Task.WhenAll(writes).Within();
        // The read was queued behind the writes, so it must return the result of the last pair,
        // not some state in between.
        var seen = (await read.Within()).Fields!;
        Assert.Equal("g39", seen["gameData"]);
        Assert.Equal("39", seen["avatar"]);
        Assert.Equal(["gameData", "avatar"], seen.Keys);
    }

    [SkippableFact]
    public async Task A_client_closed_right_after_starting_writes_lets_them_land_first()
    {
        // A player leaves a battle room and quits at once: the seat's release must not die with the process.
        var folder = NewFolder();
        // Opened directly and not through Open, because closing this client is a step of the test
        // itself.
        var store = OpenStore(folder);
        var me = await SignUp(store);
        await store.SetAsync("users", me.Uid, Fields(("gameData", "g"))).Within();
        // The tasks are dropped on purpose: nothing but Dispose is left to see that the writes are
        // finished.
        for (int i = 0; i < 40; i++) _ = store.UpdateAsync("users", me.Uid, Fields(("avatar", i.ToString())));
        // Dispose may not return before the started writes have landed, or the next client could
        // read an older avatar.
        store.Dispose();

        // The same folder brings back the sign-in, which is needed because only the owner may read
        // a player document.
        var again = Open(folder);
        var seen = (await again.GetAsync("users", me.Uid).Within()).Fields!;
        Assert.Equal("39", seen["avatar"]);
    }

    /// <summary>
    /// Writes a map with two entries and then sends a map with one. The merge keeps userId and
    /// changes avatar; the update puts the new map in place of the old, so userId disappears.
    /// </summary>
    [SkippableFact]
    public async Task A_merge_merges_maps_deeply_while_an_update_replaces_a_map_whole()
    {
        var store = NewStore();
        var me = await SignUp(store);
        await store.SetAsync(TestCollection, me.Uid, Fields(("seat", Fields(("userId", "u"), ("avatar", "1"))))).Within();
        await store.SetAsync(TestCollection, me.Uid, Fields(("seat", Fields(("avatar", "2")))), merge: true).Within();
        var merged = (OrderedDictionary<string, object?>)(await store.GetAsync(TestCollection, me.Uid).Within()).Fields!["seat"]!;
        Assert.Equal(["userId", "avatar"], merged.Keys);
        Assert.Equal("2", merged["avatar"]);

        await store.UpdateAsync(TestCollection, me.Uid, Fields(("seat", Fields(("avatar", "5"))))).Within();
        var replaced = (OrderedDictionary<string, object?>)(await store.GetAsync(TestCollection, me.Uid).Within()).Fields!["seat"]!;
        Assert.Equal(["avatar"], replaced.Keys);
    }

    /// <summary>
    /// Missing has to show in both ways callers may test for it, Exists being false and Fields
    /// being null, and the read itself must not fail.
    /// </summary>
    [SkippableFact]
    public async Task A_deleted_document_reads_as_missing()
    {
        var store = NewStore();
        var me = await SignUp(store);
        await store.SetAsync("users", me.Uid, Fields(("gameData", "g"))).Within();
        await store.DeleteAsync("users", me.Uid).Within();
        var snap = await store.GetAsync("users", me.Uid).Within();
        Assert.False(snap.Exists);
        Assert.Null(snap.Fields);
    }

    // ---- queries --------------------------------------------------------------------------

    /// <summary>
    /// Boards of six players: A 500, B 300, C 300, F 300, D 100, and E with no classic score.
    /// Expected orders name the players; a group of letters (BCF) stands for the tied players in
    /// document-id order, in the query's direction; a single letter of the group is that one player
    /// (descending, F is the first of the tie).
    /// </summary>
    public static TheoryData<string, string, int?, string> QueryCases => new()
    {
        { "desc", "", null, "A BCF D" },
        { "asc", "", null, "D BCF A" },
        { "desc", "startAt 300", null, "BCF D" },
        { "desc", "startAt 400", null, "BCF D" },
        { "asc", "startAt 300", null, "BCF A" },
        { "asc", "startAt 301", null, "A" },
        { "desc", "atLeast 300", null, "A BCF" },
        { "desc", "atLeast 1000", null, "" },
        { "desc", "", 2, "A F" },
        { "desc", "startAt 300", 1, "F" },
        { "desc", "atLeast 100", 0, "" },
        { "asc", "atLeast 300", 2, "B C" },
    };

    /// <summary>
    /// Builds the query a row describes, runs it on the seeded board, and compares the ids,
    /// translated to player letters, with the expanded expectation.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(QueryCases))]
    public async Task Queries_order_filter_and_limit_with_ties_by_document_id(string order, string filter, int? limit, string expected)
    {
        var (reader, names) = await SeedBoard();
        var query = order == "desc" ? CloudQuery.Desc("clasicScore") : CloudQuery.Asc("clasicScore");
        // Both filter words are 8 characters long including the space, so filter[8..] is the
        // number: "startAt 300" gives 300. A start value need not be on the board; descending from
        // 400 begins with the 300s, and ascending from 301 leaves only A.
        if (filter.StartsWith("startAt ")) query = query.StartingAt(int.Parse(filter[8..]));
        if (filter.StartsWith("atLeast ")) query = query.WhereAtLeast(int.Parse(filter[8..]));
        // A limit of 0 also matches the pattern and asks for no results, while null leaves the
        // query without a limit.
        if (limit is int l) query = query.Take(l);

        var result = await reader.QueryAsync("lifeTimeLeaderboard", query).Within();
        var want = Expand(expected, names, order == "desc");
        Assert.Equal(want, result.Select(d => names[d.Id]).ToList());
        // Counting takes the same query, so it must respect the starting point and the limit too,
        // not just the filter.
        Assert.Equal(want.Count, await reader.CountAsync("lifeTimeLeaderboard", query).Within());
    }

    /// <summary>
    /// Player E has only a stomped score. Ordering by clasicScore leaves that entry out, giving 5,
    /// while the plain count gives 6. The exact numbers require a cloud that holds no entries from
    /// other tests.
    /// </summary>
    [SkippableFact]
    public async Task Count_of_a_whole_collection_includes_documents_without_the_ordered_field()
    {
        var (reader, _) = await SeedBoard();
        Assert.Equal(6, await reader.CountAsync("lifeTimeLeaderboard").Within());
        Assert.Equal(5, await reader.CountAsync("lifeTimeLeaderboard", CloudQuery.Desc("clasicScore")).Within());
    }

    /// <summary>
    /// Turns an expectation into single letters in result order. "A BCF D" becomes A, F, C, B, D
    /// when descending, and "D BCF A" becomes D, B, C, F, A when ascending. Tokens of one letter
    /// come out unchanged.
    /// </summary>
    private static List<string> Expand(string expected, Dictionary<string, string> names, bool descending)
    {
        // Inverts the map from id to letter, which works because each letter belongs to one
        // player.
        var byName = names.ToDictionary(p => p.Value, p => p.Key);
        var list = new List<string>();
        foreach (var token in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Ordinal comparison sets the tie order the store must match; a culture-aware sort
            // could place ids differently.
            var tied = token.Select(c => c.ToString()).OrderBy(n => byName[n], StringComparer.Ordinal).ToList();
            if (descending) tied.Reverse();
            list.AddRange(tied);
        }
        return list;
    }

    /// <summary>
    /// Fills the lifetime board with six accounts and returns a signed-out reader with the map from
    /// id to player letter.
    /// </summary>
    private async Task<(ICloudStore Reader, Dictionary<string, string> Names)> SeedBoard()
    {
        var writer = NewStore();
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        // The score -1 is only a marker for "no classic score" and is never written.
        foreach (var (name, score) in new[] { ("A", 500), ("B", 300), ("C", 300), ("D", 100), ("E", -1), ("F", 300) })
        {
            // Signing up again on the same client makes the new account the current one, so each
            // entry is written by its own owner, as the rules require.
            var me = await SignUp(writer);
            names[me.Uid] = name;
            var entry = score < 0 ? Fields(("stompedScore", 50)) : Fields(("clasicScore", score));
            await writer.SetAsync("lifeTimeLeaderboard", me.Uid, entry).Within();
        }
        // Rename the tied players so that B, C, F come in document-id order.
        var tied = names.Where(p => p.Value is "B" or "C" or "F").Select(p => p.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();
        // Ids need not sort in sign-up order. The three entries hold the same score, so their
        // letters can be swapped freely without making the board data untrue.
        names[tied[0]] = "B"; names[tied[1]] = "C"; names[tied[2]] = "F";
        writer.SignOut();
        return (NewStore(), names); // a signed-out reader: the boards are public
    }

    // ---- listeners ------------------------------------------------------------------------

    [SkippableFact]
    public async Task A_listener_gets_the_content_then_its_own_write_as_an_echo_then_as_stored()
    {
        var store = NewStore();
        var me = await SignUp(store);
        var log = new SnapshotLog();
        using var reg = store.Listen("users", me.Uid, log.Add, log.Fail);
        // The first snapshot is the present content. The document does not exist yet, so its
        // fields are null.
        Assert.Null(log.WaitForCount(1)[0].Fields);

        await store.SetAsync("users", me.Uid, Fields(("gameData", "g"), ("Timestamp", ServerTimestamp.Placeholder))).Within();
        var seen = log.WaitFor(l => l.Count >= 3);

        Assert.True(seen[1].HasPendingWrites);
        Assert.Equal("g", seen[1].Fields!["gameData"]);
        // The store's time is not known until the commit, so the echo carries the Timestamp field
        // with null, and only the stored version has a real value.
        Assert.Null(seen[1].Fields!["Timestamp"]);
        Assert.False(seen[2].HasPendingWrites);
        Assert.IsType<CloudTimestamp>(seen[2].Fields!["Timestamp"]);
        // Waiting asked for at least three snapshots; this makes sure that no more had arrived by
        // then.
        Assert.Equal(3, log.Items.Count);
    }

    [SkippableFact]
    public async Task A_refused_write_is_echoed_and_then_taken_back()
    {
        var store = NewStore();
        var me = await SignUp(store);
        // Written before listening starts, so that the first snapshot already holds "g" and the
        // rollback has something to return to.
        await store.SetAsync("users", me.Uid, Fields(("gameData", "g"))).Within();
        var log = new SnapshotLog();
        using var reg = store.Listen("users", me.Uid, log.Add, log.Fail);
        log.WaitForCount(1);

        // The unknown field "cheat" makes the store refuse the whole write, including the valid
        // gameData beside it.
        await Refused(() => store.SetAsync("users", me.Uid, Fields(("gameData", "h"), ("cheat", "1"))));
        // Three snapshots are expected: the content, the echo of the attempted write, and the
        // content restored after the refusal.
        var seen = log.WaitForCount(3);
        Assert.True(seen[1].HasPendingWrites);
        Assert.Equal("g", seen[2].Fields!["gameData"]);
        Assert.False(seen[2].Fields!.ContainsKey("cheat"));
    }

    [SkippableFact]
    public async Task A_stopped_listener_delivers_nothing_more()
    {
        var store = NewStore();
        var me = await SignUp(store);
        var log = new SnapshotLog();
        // Held without using, because the registration has to end in the middle of the test.
        var reg = store.Listen("users", me.Uid, log.Add, log.Fail);
        log.WaitForCount(1);
        reg.Dispose();
        await store.SetAsync("users", me.Uid, Fields(("gameData", "g"))).Within();
        // A second listener on the same document proves the change has been delivered by now.
        var witness = new SnapshotLog();
        using var w = store.Listen("users", me.Uid, witness.Add, witness.Fail);
        witness.WaitFor(l => l.Any(s => s.Exists));
        // The single entry is the initial snapshot received before the registration was disposed.
        Assert.Single(log.Items);
    }

    /// <summary>
    /// The listening client never signs in, which is enough for the public board, and it follows a
    /// create, an update and a delete made by the first client.
    /// </summary>
    [SkippableFact]
    public async Task Two_clients_of_one_cloud_see_each_others_writes_and_listener_changes()
    {
        var folder = NewFolder();
        var first = Open(folder);
        var second = NewStore();
        var me = await SignUp(first);

        var log = new SnapshotLog();
        using var reg = second.Listen("lifeTimeLeaderboard", me.Uid, log.Add, log.Fail);
        Assert.False(log.WaitForCount(1)[0].Exists);

        await first.SetAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", 120), ("Timestamp", ServerTimestamp.Placeholder))).Within();
        var seen = log.WaitFor(l => l.Any(s => s.Exists));
        Assert.Equal(120L, seen.Last().Fields!["clasicScore"]);
        // Pending writes belong to the client that makes them, so this one sees the stored version
        // only.
        Assert.False(seen.Last().HasPendingWrites);
        Assert.Equal(120L, (await second.GetAsync("lifeTimeLeaderboard", me.Uid).Within()).Fields!["clasicScore"]);

        await first.UpdateAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", 130))).Within();
        // The pattern matches a boxed long and is simply false while the fields are still null, so
        // the wait goes on without an exception.
        log.WaitFor(l => l.Last().Fields?["clasicScore"] is 130L);
        await first.DeleteAsync("lifeTimeLeaderboard", me.Uid).Within();
        log.WaitFor(l => !l.Last().Exists);
    }

    [SkippableFact]
    public async Task Listening_to_a_document_the_rules_keep_from_the_caller_reports_an_error()
    {
        var owner = NewStore();
        var other = NewStore();
        var me = await SignUp(owner);
        // The listener is signed in as someone else, so the error comes from ownership and not
        // from a missing sign-in.
        await SignUp(other);
        var log = new SnapshotLog();
        using var reg = other.Listen("users", me.Uid, log.Add, log.Fail);
        // The refusal must reach the error callback; Listen itself returns normally, and no
        // snapshot may be delivered.
        Assert.Equal(CloudErrorCode.PermissionDenied, log.WaitForError().Code);
        Assert.Empty(log.Items);
    }

    // ---- conditional updates and transactions ---------------------------------------------

    [SkippableFact]
    public async Task A_conditional_update_writes_only_while_the_named_fields_hold()
    {
        var store = NewStore();
        var me = await SignUp(store);
        await store.SetAsync(TestCollection, me.Uid, Fields(("empty1", true), ("hostedIndex", 1))).Within();

        // The condition holds, so both fields change and the result is true. The next call sets
        // the same condition against empty1, which is now false, and must return false without
        // writing.
        Assert.True(await store.UpdateIfAsync(TestCollection, me.Uid, Fields(("empty1", true)), Fields(("empty1", false), ("hostedIndex", 2))).Within());
        Assert.False(await store.UpdateIfAsync(TestCollection, me.Uid, Fields(("empty1", true)), Fields(("hostedIndex", 3))).Within());
        // A missing document counts as a condition that does not hold, giving false where a plain
        // update would fail with NotFound.
        Assert.False(await store.UpdateIfAsync(TestCollection, "nobody-" + me.Uid, Fields(("empty1", true)), Fields(("hostedIndex", 3))).Within());

        var f = (await store.GetAsync(TestCollection, me.Uid).Within()).Fields!;
        Assert.Equal(false, f["empty1"]);
        Assert.Equal(2L, f["hostedIndex"]);
    }

    [SkippableFact]
    public async Task A_transaction_that_meets_another_write_is_run_again_on_the_new_content()
    {
        var email = NewEmail();
        var first = NewStore();
        var second = NewStore();
        var me = await first.SignUpWithEmailAsync(email, "secret-1").Within();
        // Both clients use the same account, because the rule lets only the owner write the
        // document.
        await second.SignInWithEmailAsync(email, "secret-1").Within();
        await first.SetAsync(TestCollection, me.Uid, Fields(("score1", 10))).Within();

        int attempts = 0;
        var seenScores = new List<long>();
        // The body can run more than once, so anything it changes outside the transaction, like
        // attempts and seenScores here, adds up over the runs.
        await first.RunTransactionAsync(async tx =>
        {
            attempts++;
            var snap = await tx.GetAsync(TestCollection, me.Uid);
            var score = (long)snap.Fields!["score1"]!;
            seenScores.Add(score);
            // Disturbs only the first run, between its read and its commit. That run read 10, the
            // other client writes 50, so the commit must fail and the second run reads 50.
            if (attempts == 1) await second.UpdateAsync(TestCollection, me.Uid, Fields(("score1", 50)));
            tx.Update(TestCollection, me.Uid, Fields(("score1", score + 1)));
            return 0;
        }).Within();

        Assert.Equal(2, attempts);
        Assert.Equal([10L, 50L], seenScores);
        // The result 51 is built on the other client's 50. A value of 11 would mean the first run
        // had been committed over it.
        Assert.Equal(51L, (await first.GetAsync(TestCollection, me.Uid).Within()).Fields!["score1"]);
    }

    /// <summary>
    /// Disturbs each run of the transaction, so the retries must end at some point with a Conflict.
    /// The number of tries is left to the back-end.
    /// </summary>
    [SkippableFact]
    public async Task A_transaction_that_keeps_meeting_writes_fails_as_a_conflict_and_writes_nothing()
    {
        var email = NewEmail();
        var first = NewStore();
        var second = NewStore();
        var me = await first.SignUpWithEmailAsync(email, "secret-1").Within();
        await second.SignInWithEmailAsync(email, "secret-1").Within();
        await first.SetAsync(TestCollection, me.Uid, Fields(("score1", 0))).Within();

        int bump = 100;
        var ex = await Refused(() => first.RunTransactionAsync(async tx =>
        {
            await tx.GetAsync(TestCollection, me.Uid);
            // Each run writes a new number, so the document changes every time between the
            // transaction's read and its commit.
            await second.UpdateAsync(TestCollection, me.Uid, Fields(("score1", ++bump)));
            tx.Update(TestCollection, me.Uid, Fields(("score1", -1)));
            return 0;
        }));
        Assert.Equal(CloudErrorCode.Conflict, ex.Code);
        // The last outside write must still stand; -1 would show that a transaction had got
        // through. The cast is needed because whole numbers read back as long.
        Assert.Equal((long)bump, (await first.GetAsync(TestCollection, me.Uid).Within()).Fields!["score1"]);
    }

    // ---- the store's present time ---------------------------------------------------------

    [SkippableFact]
    public async Task The_stores_present_time_moves_on_and_needs_no_sign_in()
    {
        var store = NewStore();
        var a = await store.GetServerTimeAsync().Within();
        var b = await store.GetServerTimeAsync().Within();
        // Equal readings are accepted, since two quick calls may fall on the same instant; only
        // going backwards is wrong.
        Assert.True(b.CompareTo(a) >= 0);
        // A store whose seconds start near zero would fail here even though its time moves
        // forward.
        Assert.True(a.Seconds > 1_600_000_000);
    }
}
