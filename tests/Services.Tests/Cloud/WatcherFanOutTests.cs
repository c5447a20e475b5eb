namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>
/// How a change reaches the listeners of a document: a commit made here hands every watcher the
/// stored content without reading it again, a change made elsewhere is read once for all of them,
/// and a change number that shows up late in the change log is still delivered.
/// </summary>
public sealed class WatcherFanOutTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _cloud = new();
    private readonly List<IDisposable> _owned = new();
    private readonly CountingBackend _here;
    private readonly CloudStoreCore _core, _elsewhere;
    private readonly string _token, _uid;

    public WatcherFanOutTests()
    {
        // The poll only runs when a test asks for it.
        var options = TestRules.Options() with { PollInterval = TimeSpan.FromHours(1) };
        _here = new CountingBackend(Open());
        _core = Own(new CloudStoreCore(_here, options));
        _elsewhere = Own(new CloudStoreCore(Open(), options));
        var grant = _core.SignInWithProvider(SignInProviders.Google, "install-secret");
        (_token, _uid) = (grant.Token, grant.User.Uid);
    }

    private SqliteCloudBackend Open()
    {
        Assert.True(CloudDatabase.TryOpen(_cloud.File(CloudDatabase.FileName), out var db, out var error), error);
        return Own(new SqliteCloudBackend(db!, ownsDatabase: true));
    }

    private T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    public void Dispose()
    {
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
        _cloud.Dispose();
    }

    private void Write(CloudStoreCore core, string id, long n) =>
        core.Commit(_token, [DocumentWrite.ForSet(TestRules.Collection, id, new Dictionary<string, object?> { ["n"] = n }, merge: false)]);

    /// <summary>Watchers of one document; each keeps the values of "n" it was given, in order.</summary>
    private List<List<long>> Watch(string id, int count)
    {
        var seen = new List<List<long>>();
        for (int i = 0; i < count; i++)
        {
            var mine = new List<long>();
            seen.Add(mine);
            _owned.Add(_core.Watch(_token, TestRules.Collection, id, d =>
            {
                lock (seen) { mine.Add(d?.Fields["n"] is long n ? n : -1); Monitor.PulseAll(seen); }
            }, out _));
        }
        return seen;
    }

    private static void WaitUntil(List<List<long>> seen, Func<List<long>, bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (seen)
            while (!seen.All(done))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException("the watchers have " + string.Join(" / ", seen.Select(s => string.Join(",", s))));
                Monitor.Wait(seen, left);
            }
    }

    [Fact]
    public void A_commit_here_reaches_every_watcher_unread_and_one_elsewhere_is_read_once_for_all()
    {
        var id = "doc-" + _uid;
        Write(_core, id, 1);
        var seen = Watch(id, 40);
        _here.Reads = 0;

        Write(_core, id, 2);
        WaitUntil(seen, s => s.Count >= 1);
        Assert.Equal(0, _here.Reads);

        Write(_elsewhere, id, 3);
        _core.PollOnce();
        WaitUntil(seen, s => s.Count >= 2);
        Assert.Equal(1, _here.Reads);
        // Looking at the change log again reads nothing: every watcher holds that version already.
        _core.PollOnce();
        Assert.Equal(1, _here.Reads);
        lock (seen) Assert.All(seen, s => Assert.Equal([2L, 3L], s));
    }

    [Fact]
    public void A_change_number_that_shows_up_after_a_higher_one_is_still_delivered()
    {
        string late = "late-" + _uid, early = "early-" + _uid;
        Write(_core, late, 1);
        Write(_core, early, 1);
        var seenLate = Watch(late, 1);
        var seenEarly = Watch(early, 1);

        // Another server numbers the first write, then the second, but the second commits first.
        Write(_elsewhere, late, 2);
        long hidden = _here.LatestChange();
        Write(_elsewhere, early, 2);
        _here.Hidden = hidden;
        _core.PollOnce();
        WaitUntil(seenEarly, s => s.Count == 1);
        lock (seenLate) Assert.Empty(seenLate[0]);

        _here.Hidden = 0;
        _core.PollOnce();
        WaitUntil(seenLate, s => s.Count == 1);
        lock (seenLate) Assert.Equal([2L], seenLate[0]);
        lock (seenEarly) Assert.Equal([2L], seenEarly[0]);
    }

    /// <summary>Counts the reads made outside write transactions, and can keep one change number out of the log for a while.</summary>
    private sealed class CountingBackend(ICloudBackend inner) : ICloudBackend
    {
        private int _reads;

        public int Reads { get => Volatile.Read(ref _reads); set => Volatile.Write(ref _reads, value); }
        public long Hidden { get; set; }

        public T Atomic<T>(Func<ICloudBackendTransaction, T> work) => inner.Atomic(work);

        public StoredDocument? ReadDocument(string collection, string id)
        {
            Interlocked.Increment(ref _reads);
            return inner.ReadDocument(collection, id);
        }

        public IReadOnlyList<StoredDocument> ReadCollection(string collection) => inner.ReadCollection(collection);
        public long LatestChange() => inner.LatestChange();

        public IReadOnlyList<DocumentChange> ChangesSince(long sequence, out bool gap)
        {
            var all = inner.ChangesSince(sequence, out gap);
            return Hidden == 0 ? all : all.Where(c => c.Sequence != Hidden).ToList();
        }

        public string? UidOfToken(string tokenHash) => inner.UidOfToken(tokenHash);
        public AccountRecord? FindAccount(string uid) => inner.FindAccount(uid);
        public IReadOnlyList<AccountRecord> ListAccounts() => inner.ListAccounts();
        public void Dispose() { }
    }
}
