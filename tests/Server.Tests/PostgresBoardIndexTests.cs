/*
 * Compares the indexed answers of CloudStoreCore with the same CloudQuery run in memory over the
 * whole collection, which serves as the reference. Server() opens a storage on the test's
 * database, wraps its back-end in WatchedBackend to count collection reads, and records storage
 * and store in _owned for Dispose. One test makes random commits on a single server and checks a
 * random query after each; the other empties the index tables under existing documents and lets
 * three servers write and read at once before comparing. Random seeds are fixed, so the first test
 * repeats the same steps on every run.
 */
using DinoHatchery.Services;
using DinoHatchery.Services.Tests.Cloud;
using Npgsql;

namespace DinoHatchery.Server.Tests;

/// <summary>
/// The boards on PostgreSQL come from its index: every answer is the one a read of the whole
/// collection gives, through random writes, deletions and several servers at once, and none of
/// them reads the collection.
/// </summary>
public sealed class PostgresBoardIndexTests : IDisposable
{
    private const string Lifetime = "lifeTimeLeaderboard";
    private const string Tournament = "Tournaments/2026-12-T1/Scores";
    private static readonly string[] LifetimeFields = ["clasicScore", "stompedScore", "fossilScore", "timeScore1"];

    // Ids whose byte order differs from a language's order (case, accents, digits, a space).
    private static readonly string[] Ids =
        ["a", "A", "b", "B", "a b", "a-1", "a_1", "a1", "aa", "Z", "z9", "10", "9", "é", "e", "ü", "Ω", "x.y", "player-0001", "player-0002",
         "player-10", "player-2", "seed-1-0000001", "u", "U", "~", "0", "00"];

    private readonly PostgresTestDatabase _db;
    private readonly List<IDisposable> _owned = new();

    /// <summary>
    /// The database is created with a language's order, so the ids above would come back in a
    /// different order from the reference wherever a comparison fell back on that order.
    /// </summary>
    public PostgresBoardIndexTests() => _db = PostgresTestDatabase.Create(languageOrder: true);

    public void Dispose()
    {
        // Server() adds the storage before the store that uses it, so going backwards closes each
        // store while its storage is still open; the database goes last.
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
        _db.Dispose();
    }

    /// <summary>A server's store over the database, its back-end watched for reads of whole collections.</summary>
    private (CloudStoreCore Core, WatchedBackend Backend) Server()
    {
        var storage = PostgresServerStorage.Open(_db.ConnectionString);
        var watched = new WatchedBackend(storage.Backend);
        var core = new CloudStoreCore(watched, TestRules.Options());
        _owned.Add(storage);
        _owned.Add(core);
        return (core, watched);
    }

    public static TheoryData<string, int> Spreads => new()
    {
        { "few values, many ties", 1 },
        { "values at the edges of the count buckets", 2 },
        { "values from far below zero to far above", 3 },
    };

    /// <summary>
    /// Draws a score for the given spread. The same function supplies query bounds, so bounds often
    /// hit stored values exactly in the narrow spreads.
    /// </summary>
    private static long Value(Random rnd, int spread)
    {
        switch (spread)
        {
            // Six possible values, 0 to 500 in hundreds, over 28 ids: many entries tie, and their
            // order then rests on the id.
            case 1: return rnd.Next(0, 6) * 100;
            case 2:
                long[] edges = [0, 1, 255, 256, 65_535, 65_536, 16_777_215, 16_777_216, 1L << 32, -1, -256, -257, -65_536, -16_777_217, long.MaxValue, long.MinValue];
                long edge = edges[rnd.Next(edges.Length)];
                int step = rnd.Next(-2, 3);
                // Moves an edge by -2 to 2 without overflow. From 255 a step of 1 gives 256; from
                // long.MaxValue a step of 1 would wrap, since the edge is above long.MaxValue - 1,
                // so the edge itself is returned.
                return (step > 0 && edge > long.MaxValue - step) || (step < 0 && edge < long.MinValue - step) ? edge : edge + step;
            default: return rnd.NextInt64(-(1L << 40), 1L << 40);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Spreads))]
    public void Indexed_answers_are_those_of_the_whole_collection_through_random_writes_and_deletions(string name, int spread)
    {
        var (core, watched) = Server();
        var rnd = new Random(spread * 7919);
        var existing = new HashSet<string>();
        for (int step = 0; step < 260; step++)
        {
            var writes = new List<DocumentWrite>();
            // About one commit in six carries two to four writes, so the index must also follow
            // several changes, even to the same entry, within one transaction.
            int count = rnd.Next(6) == 0 ? rnd.Next(2, 5) : 1;
            for (int w = 0; w < count; w++) writes.Add(RandomWrite(rnd, spread, existing, writes));
            core.OperatorCommit(writes);
            // Runs through the writes in order after the commit, so the last write of an entry
            // decides whether it exists for the next step.
            foreach (var w in writes)
                if (w.Kind == WriteKind.Delete) existing.Remove(w.Path); else existing.Add(w.Path);

            var collection = rnd.Next(3) == 0 ? Tournament : Lifetime;
            var field = collection == Tournament ? "score" : LifetimeFields[rnd.Next(LifetimeFields.Length)];
            var query = rnd.Next(2) == 0 ? CloudQuery.Desc(field) : CloudQuery.Asc(field);
            if (rnd.Next(2) == 0) query = query.StartingAt(Value(rnd, spread));
            if (rnd.Next(3) == 0) query = query.WhereAtLeast(Value(rnd, spread));
            // A limit of 0 can come up and must give an empty answer; a third of the queries have
            // no limit.
            if (rnd.Next(3) > 0) query = query.Take(rnd.Next(0, 12));

            // The reference reads through Inner, past the counter, so it does not disturb the
            // check of CollectionReads below.
            var want = query.Run(watched.Inner.ReadCollection(collection));
            long readsBefore = watched.CollectionReads;
            var got = core.Query(null, collection, query);
            long counted = core.Count(null, collection, query);
            Assert.True(readsBefore == watched.CollectionReads, $"{name}, step {step}: {query} read the whole collection");
            // Order matters here, ties included, and comparing versions shows an index that
            // returns the right entry with stale content.
            Assert.True(want.Select(d => (d.Id, d.Version)).SequenceEqual(got.Select(d => (d.Id, d.Version))),
                $"{name}, step {step}: {query} gave [{string.Join(", ", got.Select(d => d.Id))}], the collection [{string.Join(", ", want.Select(d => d.Id))}]");
            // want has been cut by the query's limit, so Count must respect Take as well: 20
            // matches with a limit of 5 count as 5.
            Assert.True(want.Count == counted, $"{name}, step {step}: {query} counted {counted}, the collection has {want.Count}");
        }
    }

    /// <summary>
    /// A write of one of the two boards: a whole entry with some of its fields, a merge or update
    /// of one, a deletion (also of an entry that is not there); within a commit the same entry may
    /// be written again.
    /// </summary>
    private static DocumentWrite RandomWrite(Random rnd, int spread, HashSet<string> existing, List<DocumentWrite> earlier)
    {
        bool tournament = rnd.Next(3) == 0;
        var collection = tournament ? Tournament : Lifetime;
        var id = earlier.Count > 0 && rnd.Next(2) == 0 ? earlier[^1].Id : Ids[rnd.Next(Ids.Length)];
        // An id equal to the previous write's, repeated or drawn by chance, takes that write's
        // collection too, so both writes hit the same document.
        if (earlier.Count > 0 && id == earlier[^1].Id) collection = earlier[^1].Collection;
        string[] fields = collection == Tournament ? ["score"] : LifetimeFields;
        bool exists = existing.Contains(collection + "/" + id);
        // Looks at the commit's own earlier writes as well as the stored state: after a delete of
        // "a" in the same commit, "a" no longer exists and must not be chosen for an update.
        foreach (var w in earlier)
            if (w.Path == collection + "/" + id) exists = w.Kind != WriteKind.Delete;
        // Of ten draws, 0 and 1 delete, 2 to 5 replace the whole entry, 6 and 7 update it if it
        // exists, and the rest merge. Draws 6 and 7 fall back to a merge when the entry is
        // missing.
        int kind = rnd.Next(10);
        if (kind < 2) return DocumentWrite.ForDelete(collection, id);
        var values = new Dictionary<string, object?> { ["displayName"] = "Rex " + rnd.Next(100) };
        if (kind < 6)
        {
            // Each field is left out three times in ten, so a replaced entry can lose a score it
            // had and must then leave that field's board.
            foreach (var f in fields)
                if (rnd.Next(10) < 7) values[f] = Value(rnd, spread);
            return DocumentWrite.ForSet(collection, id, values, merge: false);
        }
        values[fields[rnd.Next(fields.Length)]] = Value(rnd, spread);
        return exists && kind < 8 ? DocumentWrite.ForUpdate(collection, id, values) : DocumentWrite.ForSet(collection, id, values, merge: true);
    }

    [SkippableFact]
    public async Task Documents_stored_before_the_index_are_indexed_once_while_servers_write_and_read_at_once()
    {
        var (first, _) = Server();
        var rnd = new Random(5);
        // Each field is kept with a chance of three in four, so the stored entries differ in which
        // boards they belong to.
        var stored = Enumerable.Range(0, 400).Select(i => new DocumentWrite(WriteKind.Set, Lifetime, $"player-{i:D4}",
            CloudValues.Normalize(LifetimeFields.Where(_ => rnd.Next(4) > 0).ToDictionary(f => f, f => (object?)(long)rnd.Next(0, 3000))))).ToList();
        first.OperatorCommit(stored);
        // As a database whose documents were written before the boards had an index.
        using (var c = new NpgsqlConnection(_db.ConnectionString))
        {
            c.Open();
            // Empties the index and the record of what was built but leaves the documents, so the
            // index has to be built again from them.
            using var wipe = new NpgsqlCommand("DELETE FROM board_entries; DELETE FROM board_counts; DELETE FROM board_count_changes; DELETE FROM board_indexes_built;", c);
            wipe.ExecuteNonQuery();
        }

        // The first server was already running when the index was emptied; the other two open
        // afterwards.
        var servers = new[] { first, Server().Core, Server().Core };
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            var r = new Random(100 + w);
            // Writes go through the first two servers only, while each of the three has a reader,
            // so the third sees changes made elsewhere and none of its own.
            var core = servers[w % 2];
            for (int i = 0; i < 90; i++)
            {
                // Ids run to 0449 but only 0000 to 0399 were stored, so some writes create entries
                // and some deletions find nothing.
                var id = $"player-{r.Next(0, 450):D4}";
                var write = r.Next(8) == 0
                    ? DocumentWrite.ForDelete(Lifetime, id)
                    : DocumentWrite.ForSet(Lifetime, id, new Dictionary<string, object?> { [LifetimeFields[r.Next(4)]] = (long)r.Next(0, 70_000) }, merge: true);
                core.OperatorCommit([write]);
            }
        }));
        var readers = Enumerable.Range(0, 3).Select(s => Task.Run(() =>
        {
            for (int i = 0; i < 20; i++)
                foreach (var f in LifetimeFields)
                {
                    servers[s].Query(null, Lifetime, CloudQuery.Desc(f).Take(10));
                    servers[s].Count(null, Lifetime, CloudQuery.Desc(f).WhereAtLeast(1500L));
                }
        }));
        // The limit turns a deadlock between servers into a failed test instead of a hung run.
        await Task.WhenAll(writers.Concat(readers)).WaitAsync(TimeSpan.FromMinutes(2));

        // Read after all the tasks have ended, so the collection no longer changes and one reading
        // can serve as reference for the three servers.
        var all = first.Backend.ReadCollection(Lifetime);
        foreach (var server in servers)
            foreach (var f in LifetimeFields)
                foreach (var query in new[] { CloudQuery.Desc(f), CloudQuery.Asc(f).WhereAtLeast(1000L), CloudQuery.Desc(f).StartingAt(2500L).WhereAtLeast(0L) })
                {
                    Assert.Equal(query.Run(all).Select(d => d.Id), server.Query(null, Lifetime, query).Select(d => d.Id));
                    Assert.Equal(query.Run(all).Count, server.Count(null, Lifetime, query));
                }
    }

    /// <summary>A back-end that passes everything on and counts the reads of whole collections.</summary>
    private sealed class WatchedBackend(ICloudBackend inner) : ICloudBackend, ICloudBackendClock
    {
        private long _reads;
        public ICloudBackend Inner => inner;
        public long CollectionReads => Interlocked.Read(ref _reads);

        public IReadOnlyList<StoredDocument> ReadCollection(string collection)
        {
            Interlocked.Increment(ref _reads);
            return inner.ReadCollection(collection);
        }

        public T Atomic<T>(Func<ICloudBackendTransaction, T> work) => inner.Atomic(work);
        public StoredDocument? ReadDocument(string collection, string id) => inner.ReadDocument(collection, id);
        public long LatestChange() => inner.LatestChange();
        public IReadOnlyList<DocumentChange> ChangesSince(long sequence, out bool gap) => inner.ChangesSince(sequence, out gap);
        public string? UidOfToken(string tokenHash) => inner.UidOfToken(tokenHash);
        public AccountRecord? FindAccount(string uid) => inner.FindAccount(uid);
        public IReadOnlyList<AccountRecord> ListAccounts() => inner.ListAccounts();
        public IReadOnlyList<StoredDocument>? QueryIndexed(string collection, IndexedQuery query) => inner.QueryIndexed(collection, query);
        public long? CountIndexed(string collection, string field, long? atLeast, long? atMost) => inner.CountIndexed(collection, field, atLeast, atMost);
        public DateTimeOffset DatabaseNow() => ((ICloudBackendClock)inner).DatabaseNow();
        /// <summary>
        /// Does nothing because the storage that made the inner back-end is in _owned and is
        /// disposed there.
        /// </summary>
        public void Dispose() { }
    }
}
