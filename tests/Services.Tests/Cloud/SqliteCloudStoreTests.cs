/*
 * Runs the embedded store on a real SQLite file and checks both what its API returns and which
 * rows and files remain. Open stacks a SQLite backend, a core and a store over cloud.db in one
 * temporary folder, while the sign-in token lives in a separate data folder. Calling Open again in
 * a test therefore acts as a restart or as a second client of the same cloud. Sql looks at the
 * file over its own connection, past the store, and a wrapping backend can be slipped in to make
 * one operation fail.
 */
using Microsoft.Data.Sqlite;
using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>What the embedded store keeps in cloud.db and in the data folder.</summary>
public sealed class SqliteCloudStoreTests : IDisposable
{
    private readonly TempFolder _cloud = new();
    private readonly TempFolder _data = new();
    private readonly List<IDisposable> _owned = new();

    private string CloudFile => _cloud.File(CloudDatabase.FileName);

    /// <summary>
    /// Successive calls open the same cloud.db through separate handles. Leaving out dataDirectory
    /// reuses _data, so a reopened store finds the token kept there by an earlier one; pass another
    /// folder to get a client with its own sign-in. The wrap function sits between the core and
    /// SQLite, so it sees what the core asks of the database.
    /// </summary>
    private (EmbeddedCloudStore Store, CloudStoreCore Core) Open(string? dataDirectory = null, Func<ICloudBackend, ICloudBackend>? wrap = null)
    {
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        ICloudBackend backend = new SqliteCloudBackend(db!, ownsDatabase: true);
        if (wrap is not null) backend = wrap(backend);
        var core = new CloudStoreCore(backend, TestRules.Options());
        var store = new EmbeddedCloudStore(core, dataDirectory ?? _data.Path, ownsCore: true);
        _owned.Add(store);
        _owned.Add(backend);
        return (store, core);
    }

    /// <summary>
    /// Returns the first column of the first row, unboxed to T. SQLite integers arrive as long, so
    /// asking for int would throw; a statement that yields no row fails too, which is why the batch
    /// of DELETEs ends in SELECT 0. Pooling is off so that disposing the connection really closes
    /// the file instead of parking the handle in a pool.
    /// </summary>
    private T Sql<T>(string sql)
    {
        using var c = new SqliteConnection($"Data Source={CloudFile};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (T)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task A_fresh_cloud_has_the_general_document_stamped()
    {
        var (store, _) = Open();
        var me = await store.SignInWithProviderAsync(SignInProviders.Google).Within();
        var general = await store.GetAsync("serverGeneral", "general").Within();
        var stamp = Assert.IsType<CloudTimestamp>(general.Fields!["Timestamp"]);
        // The window around the present shows that the stamp was made during this run and is not a
        // fixed value, while leaving room for a slow machine.
        Assert.InRange(stamp.ToDateTimeOffset(), DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(1));
        Assert.NotNull(me);
    }

    /// <summary>
    /// Builds six scores (4200 for the player, 0 to 4000 in steps of 1000 for the seeds), empties
    /// the index tables and reopens. The index must then be rebuilt from the documents alone.
    /// </summary>
    [Fact]
    public async Task Board_entries_stored_before_the_index_existed_are_indexed_on_the_first_query()
    {
        var (store, core) = Open();
        var me = await store.SignUpWithEmailAsync("board@example.com", "secret-1").Within();
        await store.SetAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", 4200))).Within();
        // The seed ids are not the player's uid, so these go in through the core as the operator
        // and not through the signed-in store.
        core.OperatorCommit([.. Enumerable.Range(0, 5).Select(i =>
            new DocumentWrite(WriteKind.Set, "lifeTimeLeaderboard", "seed-" + i, new OrderedDictionary<string, object?> { ["clasicScore"] = 1000 * i }))]);
        // A file from a build without the index: documents only.
        Sql<long>("DELETE FROM board_entries; DELETE FROM board_counts; DELETE FROM board_indexes_built; SELECT 0;");

        var (reopened, _) = Open();
        var top = await reopened.QueryAsync("lifeTimeLeaderboard", CloudQuery.Desc("clasicScore").Take(3)).Within();
        Assert.Equal([me.Uid, "seed-4", "seed-3"], top.Select(d => d.Id));
        // 3000, 4000 and 4200 reach the bound, so 3 also shows that the bound itself is included.
        Assert.Equal(3, await reopened.CountAsync("lifeTimeLeaderboard", CloudQuery.Desc("clasicScore").WhereAtLeast(3000)).Within());
        // Six rows for six documents: the rebuild covers the whole collection, including the score
        // of 0, and not just the three that the query returned.
        Assert.Equal(6L, Sql<long>("SELECT COUNT(*) FROM board_entries WHERE field = 'clasicScore';"));
    }

    /// <summary>
    /// The inputs lie at and beside powers of 256 (2^8, 2^16, 2^24), at the top of the 32-bit range
    /// and below zero, where an error of one in a bucket edge would show.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(255L)]
    [InlineData(256L)]
    [InlineData(65_535L)]
    [InlineData(16_777_216L)]
    [InlineData(int.MaxValue)]
    [InlineData(-300L)]
    public void Count_ranges_cover_every_value_at_or_above_once(long x)
    {
        // Every value near x and at the ends of the 32-bit range falls in exactly one range when it is >= x, in none below.
        long[] probes = [x - 70_000, x - 257, x - 1, x, x + 1, x + 255, x + 256, x + 65_536, x + 16_777_216, 0, int.MaxValue, long.MaxValue];
        var ranges = BoardCounts.AtLeastRanges(x);
        foreach (var v in probes)
        {
            // Counts how many ranges hold v, each judged by v's bucket at that range's own level.
            // For x = 256, the probe 255 must give 0 and 256, 257 and 511 must give 1. Two hits
            // would count a value twice once range totals are added, and none would lose it. Even
            // long.MaxValue needs exactly one, so the topmost range has to take in values beyond
            // 32 bits.
            int hits = ranges.Count(r => BoardCounts.Bucket(v, r.Level) >= r.First && BoardCounts.Bucket(v, r.Level) <= r.Last);
            Assert.True((v >= x ? 1 : 0) == hits, $"value {v} against {x}: {hits} ranges");
        }
    }

    [Fact]
    public async Task Passwords_are_kept_only_as_salted_slow_hashes()
    {
        var (store, _) = Open();
        await store.SignUpWithEmailAsync("one@example.com", "same-password").Within();
        await store.SignUpWithEmailAsync("two@example.com", "same-password").Within();

        // Reads the account records through a second handle while the store is still open; the
        // using block closes this handle.
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out _));
        using (db)
        {
            var stored = new SqliteCloudBackend(db!).ListAccounts();
            Assert.Equal(2, stored.Count);
            foreach (var a in stored)
            {
                Assert.Equal(CloudAccounts.SaltBytes, a.PasswordSalt!.Length);
                // 1000 comes from TestRules.Options, so the work factor is stored with the account
                // and not taken from the default.
                Assert.Equal(1000, a.PasswordIterations);
                Assert.NotEqual(System.Text.Encoding.UTF8.GetBytes("same-password"), a.PasswordHash);
            }
            // Both accounts use the same password, so only a separate salt for each can make the
            // hashes differ.
            Assert.NotEqual(stored[0].PasswordSalt, stored[1].PasswordSalt);
            Assert.NotEqual(stored[0].PasswordHash, stored[1].PasswordHash);
        }
        // In write-ahead mode, recent commits may still be only in the -wal file, so it is
        // searched as well when it exists. Decoding binary pages as UTF-8 garbles other bytes but
        // leaves an ASCII password readable, so the search would find it.
        var raw = File.ReadAllBytes(CloudFile).Concat(File.Exists(CloudFile + "-wal") ? File.ReadAllBytes(CloudFile + "-wal") : []).ToArray();
        Assert.DoesNotContain("same-password", System.Text.Encoding.UTF8.GetString(raw));
    }

    /// <summary>
    /// Uses plain options on purpose: TestRules lowers the count to 1000 to keep the other tests
    /// quick, so they would not notice a changed default.
    /// </summary>
    [Fact]
    public void The_default_password_work_is_600000_iterations()
    {
        Assert.Equal(600_000, new CloudStoreOptions().PasswordIterations);
    }

    [Fact]
    public async Task The_token_is_kept_owner_only_in_the_data_folder_and_the_store_keeps_only_its_hash()
    {
        var (store, _) = Open();
        await store.SignUpWithEmailAsync("rex@example.com", "secret-1").Within();
        var path = _data.File(SignInFiles.TokenFileName);
        var token = File.ReadAllText(path).Trim();
        Assert.True(token.Length >= 40);
        // The comparison is exact, so any group or other permission bit fails it. Windows is left
        // out because GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The two counts belong together: 0 for the raw token would also hold for an empty table,
        // and 1 for its hash proves that the row is there.
        Assert.Equal(0L, Sql<long>($"SELECT COUNT(*) FROM sign_in_tokens WHERE token_hash = '{token}'"));
        Assert.Equal(1L, Sql<long>($"SELECT COUNT(*) FROM sign_in_tokens WHERE token_hash = '{CloudAccounts.HashSecret(token)}'"));

        // Signing out has to clear both sides, the file in the data folder and the row in
        // cloud.db.
        store.SignOut();
        Assert.False(File.Exists(path));
        Assert.Equal(0L, Sql<long>("SELECT COUNT(*) FROM sign_in_tokens"));
    }

    [Fact]
    public async Task An_unknown_kept_token_means_signed_out_and_is_removed()
    {
        // The file must be in place before Open, because the store is expected to have judged the
        // kept token by the time Open returns.
        File.WriteAllText(_data.File(SignInFiles.TokenFileName), "not-a-token-the-store-knows");
        var (store, _) = Open();
        Assert.Null(store.CurrentUser);
        Assert.False(File.Exists(_data.File(SignInFiles.TokenFileName)));
        Assert.Null(await store.CheckSignInAsync().Within());
    }

    [Fact]
    public async Task A_deletion_that_fails_midway_changes_nothing()
    {
        var (store, _) = Open(wrap: b => new FailingBackend(b));
        var me = await store.SignUpWithEmailAsync("rex@example.com", "secret-1").Within();
        await store.SetAsync("users", me.Uid, Fields(("gameData", "g"))).Within();
        await store.SetAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", 7))).Within();

        // The backend's SqliteException must surface as a CloudException with code Unavailable.
        // The checks below then go through user, documents, account and token, since a partial
        // rollback could lose any one of them.
        var ex = await Refused(() => store.DeleteAccountAsync());
        Assert.Equal(CloudErrorCode.Unavailable, ex.Code);

        Assert.Equal(me.Uid, store.CurrentUser?.Uid);
        Assert.True((await store.GetAsync("users", me.Uid).Within()).Exists);
        Assert.Equal(7L, (await store.GetAsync("lifeTimeLeaderboard", me.Uid).Within()).Fields!["clasicScore"]);
        Assert.Equal(1L, Sql<long>("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(1L, Sql<long>("SELECT COUNT(*) FROM sign_in_tokens"));
    }

    [Fact]
    public async Task A_listener_that_fell_behind_the_pruned_change_log_still_gets_the_latest_content()
    {
        var (writer, _) = Open();
        var me = await writer.SignInWithProviderAsync(SignInProviders.Google).Within();
        // Shares the writer's data folder, so it is signed in by the kept token without a call of
        // its own.
        var (reader, _) = Open(_data.Path);
        var log = new SnapshotLog();
        using var reg = reader.Listen("lifeTimeLeaderboard", me.Uid, log.Add, log.Fail);
        // Waits for the first snapshot, so that the listener has a position in the log before the
        // writes begin.
        log.WaitForCount(1);

        // Writes go straight to the file, as another process's would, and the log loses its start.
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out _));
        using (db)
        {
            // Keeping a single change makes pruning drop entries that the listener has not read
            // yet.
            var backend = new SqliteCloudBackend(db!) { ChangeLogKeep = 1 };
            var other = new CloudStoreCore(backend, TestRules.Options());
            var token = File.ReadAllText(_data.File(SignInFiles.TokenFileName)).Trim();
            for (int i = 1; i <= 130; i++)
                other.Commit(token, [new DocumentWrite(WriteKind.Set, "lifeTimeLeaderboard", me.Uid, CloudValues.Normalize(Fields(("clasicScore", i))))]);
            other.Dispose();
        }
        // Guards the test itself: if the log still had its start, the listener could catch up in
        // the ordinary way and the gap would go untested.
        Assert.True(Sql<long>("SELECT MIN(seq) FROM document_changes") > 2);
        // Only the last value, 130, is required; snapshots in between may be skipped.
        log.WaitFor(l => l.Last().Fields?["clasicScore"] is 130L);
    }

    [Fact]
    public async Task Two_stores_in_one_process_each_keep_their_own_sign_in_by_data_folder()
    {
        var (a, _) = Open(_data.Path);
        using var otherFolder = new TempFolder();
        var (b, _) = Open(otherFolder.Path);
        var ua = await a.SignUpWithEmailAsync("a@example.com", "secret-1").Within();
        var ub = await b.SignUpWithEmailAsync("b@example.com", "secret-1").Within();
        Assert.NotEqual(ua.Uid, ub.Uid);
        // A fresh store on each folder restores that folder's user, although both accounts sit in
        // the same cloud.db.
        Assert.Equal(ua.Uid, Open(_data.Path).Store.CurrentUser?.Uid);
        Assert.Equal(ub.Uid, Open(otherFolder.Path).Store.CurrentUser?.Uid);
    }

    public void Dispose()
    {
        // Stores and backends go in reverse order of opening, and before the folders that hold
        // their files.
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
        _cloud.Dispose();
        _data.Dispose();
    }

    /// <summary>A back-end whose account deletion fails after the documents and tokens have gone in the same transaction.</summary>
    private sealed class FailingBackend(ICloudBackend inner) : ICloudBackend
    {
        /// <summary>
        /// The wrapped transaction runs inside the real one, so an exception thrown by the work
        /// leaves through inner.Atomic, and undoing the earlier deletes is left to the real
        /// backend.
        /// </summary>
        public T Atomic<T>(Func<ICloudBackendTransaction, T> work) => inner.Atomic(tx => work(new FailingTransaction(tx)));
        public StoredDocument? ReadDocument(string collection, string id) => inner.ReadDocument(collection, id);
        public IReadOnlyList<StoredDocument> ReadCollection(string collection) => inner.ReadCollection(collection);
        public long LatestChange() => inner.LatestChange();
        public IReadOnlyList<DocumentChange> ChangesSince(long sequence, out bool gap) => inner.ChangesSince(sequence, out gap);
        public string? UidOfToken(string tokenHash) => inner.UidOfToken(tokenHash);
        public AccountRecord? FindAccount(string uid) => inner.FindAccount(uid);
        public IReadOnlyList<AccountRecord> ListAccounts() => inner.ListAccounts();
        public void Dispose() { }

        private sealed class FailingTransaction(ICloudBackendTransaction tx) : ICloudBackendTransaction
        {
            public StoredDocument? ReadDocument(string collection, string id) => tx.ReadDocument(collection, id);
            public long PutDocument(string collection, string id, string fieldsJson) => tx.PutDocument(collection, id, fieldsJson);
            public long DeleteDocument(string collection, string id) => tx.DeleteDocument(collection, id);
            public AccountRecord? FindAccount(string uid) => tx.FindAccount(uid);
            public AccountRecord? FindAccountByEmail(string normalizedEmail) => tx.FindAccountByEmail(normalizedEmail);
            public AccountRecord? FindAccountByProvider(string provider, string subjectHash) => tx.FindAccountByProvider(provider, subjectHash);
            public void InsertAccount(AccountRecord account) => tx.InsertAccount(account);
            public void UpdateDisplayName(string uid, string displayName) => tx.UpdateDisplayName(uid, displayName);
            /// <summary>
            /// The one member that does not forward. Code 10 is SQLite's I/O error, a failure of
            /// the database and not a refusal by the rules.
            /// </summary>
            public void DeleteAccount(string uid) => throw new SqliteException("disk I/O error (made by the test)", 10);
            public void InsertToken(string tokenHash, string uid, DateTimeOffset created) => tx.InsertToken(tokenHash, uid, created);
            public string? UidOfToken(string tokenHash) => tx.UidOfToken(tokenHash);
            public void DeleteToken(string tokenHash) => tx.DeleteToken(tokenHash);
            public void DeleteTokensOf(string uid) => tx.DeleteTokensOf(uid);
        }
    }
}
