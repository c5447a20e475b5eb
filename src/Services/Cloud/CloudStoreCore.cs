using System.Collections.Concurrent;
using System.Diagnostics;
using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>Settings of the store. Only tests lower the password work.</summary>
public sealed record CloudStoreOptions
{
    /// <summary>PBKDF2 iterations for new password hashes (each hash keeps its own count).</summary>
    public int PasswordIterations { get; init; } = CloudAccounts.DefaultIterations;
    /// <summary>How often a store looks for changes other processes made to documents it watches.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(10);
    /// <summary>The store's clock: server timestamps and the present time come from it.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>How many transaction attempts are made before it fails as a conflict.</summary>
    public int TransactionAttempts { get; init; } = 5;
    /// <summary>Who may read and write what.</summary>
    public CloudRules Rules { get; init; } = CloudRules.Default;
}

/// <summary>
/// The store's logic over one back-end: documents with the access rules, accounts and sign-in
/// tokens, server timestamps, queries and the watchers behind live listeners. Every call names
/// its caller by sign-in token (null: signed out); the user id is looked up from it, never
/// taken from the request. Calls are synchronous and safe from any thread; watcher callbacks
/// run on worker threads, one at a time per watcher, in change order.
/// The embedded store calls it in-process; the cloud server calls it for its clients.
/// </summary>
public sealed class CloudStoreCore : IDisposable
{
    private readonly ICloudBackend _backend;
    private readonly ConcurrentDictionary<string, WatchedDocument> _watchers = new(StringComparer.Ordinal);
    private readonly object _pollGate = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _poller;
    private long _lastSeen;
    private int _disposed;

    public CloudStoreCore(ICloudBackend backend, CloudStoreOptions? options = null)
    {
        _backend = backend;
        Options = options ?? new CloudStoreOptions();
    }

    public CloudStoreOptions Options { get; }
    public ICloudBackend Backend => _backend;

    /// <summary>The store's present time.</summary>
    public CloudTimestamp Now() => CloudTimestamp.FromDateTimeOffset(_backend is ICloudBackendClock db ? db.DatabaseNow() : Options.Clock.GetUtcNow());

    private CloudTimestamp NowIn(ICloudBackendTransaction tx) =>
        tx is ICloudBackendClock db ? CloudTimestamp.FromDateTimeOffset(db.DatabaseNow()) : Now();

    // ---- identity ----------------------------------------------------------------------------

    /// <summary>The caller's user id; null when signed out. A token the store does not know is refused.</summary>
    public string? UidOf(string? token)
    {
        if (token is null) return null;
        return _backend.UidOfToken(CloudAccounts.HashSecret(token)) ?? throw CloudException.TokenUnknown();
    }

    private static string? HashOf(string? token) => token is null ? null : CloudAccounts.HashSecret(token);

    /// <summary>
    /// As <see cref="UidOf"/>, inside a write transaction: the token is looked up on the
    /// transaction's own connection, so a write needs no second one.
    /// </summary>
    private static string? UidIn(ICloudBackendTransaction tx, string? tokenHash) =>
        tokenHash is null ? null : tx.UidOfToken(tokenHash) ?? throw CloudException.TokenUnknown();

    /// <summary>The account of a kept token, or null when the store no longer knows it.</summary>
    public CloudUser? Resume(string token)
    {
        var uid = _backend.UidOfToken(CloudAccounts.HashSecret(token ?? ""));
        return uid is null ? null : _backend.FindAccount(uid) is { } a ? CloudUser.Of(a) : null;
    }

    public SessionGrant SignUpWithEmail(string email, string password)
    {
        CloudAccounts.CheckEmail(email);
        CloudAccounts.CheckNewPassword(password);
        var (hash, salt) = CloudAccounts.HashPassword(password, Options.PasswordIterations);
        return _backend.Atomic(tx =>
        {
            if (tx.FindAccountByEmail(CloudAccounts.NormalizeEmail(email)) is not null) throw CloudException.EmailInUse();
            var account = new AccountRecord
            {
                Uid = CloudAccounts.NewUid(),
                Email = email.Trim(),
                Provider = SignInProviders.Password,
                PasswordHash = hash,
                PasswordSalt = salt,
                PasswordIterations = Options.PasswordIterations,
                Created = Options.Clock.GetUtcNow(),
            };
            tx.InsertAccount(account);
            return Grant(tx, account);
        });
    }

    public SessionGrant SignInWithEmail(string email, string password)
    {
        CloudAccounts.CheckEmail(email);
        if ((password ?? "").Length > CloudAccounts.MaxPasswordLength) throw CloudException.PasswordTooLong();
        var account = _backend.Atomic(tx => tx.FindAccountByEmail(CloudAccounts.NormalizeEmail(email))) ?? throw CloudException.UserNotFound();
        if (!CloudAccounts.PasswordMatches(account, password!)) throw CloudException.WrongPassword();
        return _backend.Atomic(tx => tx.FindAccount(account.Uid) is { } still ? Grant(tx, still) : throw CloudException.UserNotFound());
    }

    /// <summary>Signs in with a device provider's stand-in: the account bound to this install's secret, made on first use.</summary>
    public SessionGrant SignInWithProvider(string provider, string installSecret)
    {
        if (!SignInProviders.IsStandIn(provider)) throw new CloudException(CloudErrorCode.InvalidArgument, $"unknown sign-in provider {provider}");
        if (string.IsNullOrEmpty(installSecret)) throw new CloudException(CloudErrorCode.InvalidArgument, "the provider gave no identity");
        var subject = CloudAccounts.HashSecret(provider + "\n" + installSecret);
        return _backend.Atomic(tx =>
        {
            var account = tx.FindAccountByProvider(provider, subject);
            if (account is null)
            {
                account = new AccountRecord
                {
                    Uid = CloudAccounts.NewUid(),
                    Provider = provider,
                    ProviderSubjectHash = subject,
                    Created = Options.Clock.GetUtcNow(),
                };
                tx.InsertAccount(account);
            }
            return Grant(tx, account);
        });
    }

    private SessionGrant Grant(ICloudBackendTransaction tx, AccountRecord account)
    {
        var token = CloudAccounts.NewToken();
        tx.InsertToken(CloudAccounts.HashSecret(token), account.Uid, Options.Clock.GetUtcNow());
        return new SessionGrant(CloudUser.Of(account), token);
    }

    /// <summary>Revokes the token; an unknown one is already signed out.</summary>
    public void SignOut(string token) => _backend.Atomic(tx => { tx.DeleteToken(CloudAccounts.HashSecret(token ?? "")); return 0; });

    public CloudUser UpdateDisplayName(string? token, string name)
    {
        var checkedName = CloudAccounts.CheckDisplayName(name);
        var uid = UidOf(token) ?? throw CloudException.SignedOut();
        return _backend.Atomic(tx =>
        {
            tx.UpdateDisplayName(uid, checkedName);
            return CloudUser.Of(tx.FindAccount(uid) ?? throw CloudException.TokenUnknown());
        });
    }

    /// <summary>
    /// Deletes the account, every token of it, its player document and its lifetime entry in one
    /// transaction: when any step fails nothing is deleted.
    /// </summary>
    public void DeleteAccount(string? token)
    {
        var uid = UidOf(token) ?? throw CloudException.SignedOut();
        var changed = _backend.Atomic(tx =>
        {
            var written = new List<Written>();
            foreach (var collection in AccountCollections)
                if (Delete(tx, collection, uid, tx.ReadDocument(collection, uid)) is { } gone) written.Add(gone);
            tx.DeleteTokensOf(uid);
            tx.DeleteAccount(uid);
            return written;
        });
        NotifyLocal(changed);
    }

    /// <summary>The collections whose document named by the user id goes with the account.</summary>
    public static readonly IReadOnlyList<string> AccountCollections = ["users", "lifeTimeLeaderboard"];

    // ---- documents --------------------------------------------------------------------------

    /// <summary>Checks a collection path and a document id: no empty segment, an id without "/".</summary>
    public static void CheckPath(string collection, string? id = null)
    {
        if (string.IsNullOrEmpty(collection) || collection.Split('/').Any(s => s.Length == 0) || collection.Split('/').Length % 2 == 0)
            throw new CloudException(CloudErrorCode.InvalidArgument, $"\"{collection}\" is not a collection path");
        if (id is not null && (id.Length == 0 || id.Contains('/')))
            throw new CloudException(CloudErrorCode.InvalidArgument, id.Length == 0 ? "a document id is empty" : $"the document id \"{id}\" holds a \"/\"");
    }

    public StoredDocument? Get(string? token, string collection, string id)
    {
        CheckPath(collection, id);
        Options.Rules.CheckRead(UidOf(token), collection, id);
        return _backend.ReadDocument(collection, id);
    }

    public IReadOnlyList<StoredDocument> ReadCollection(string? token, string collection)
    {
        CheckPath(collection);
        Options.Rules.CheckList(UidOf(token), collection);
        return _backend.ReadCollection(collection);
    }

    /// <summary>
    /// The documents the query selects. On a field the rules keep indexed the back-end answers from
    /// its index; otherwise (or when it keeps none) the query runs over the collection in memory.
    /// </summary>
    public IReadOnlyList<StoredDocument> Query(string? token, string collection, CloudQuery query)
    {
        CheckPath(collection);
        Options.Rules.CheckList(UidOf(token), collection);
        if (Indexed(collection, query) is { } iq && _backend.QueryIndexed(collection, iq) is { } found) return found;
        return query.Run(_backend.ReadCollection(collection));
    }

    /// <summary>How many documents the query selects; on an indexed field from the back-end's kept counts.</summary>
    public long Count(string? token, string collection, CloudQuery? query)
    {
        if (query is null) return ReadCollection(token, collection).Count;
        CheckPath(collection);
        Options.Rules.CheckList(UidOf(token), collection);
        if (Indexed(collection, query) is { } iq && _backend.CountIndexed(collection, iq.Field, iq.AtLeast, iq.AtMost) is long n)
            return query.Limit is int limit ? Math.Min(n, limit) : n;
        return query.Run(_backend.ReadCollection(collection)).Count;
    }

    /// <summary>The query in the index's terms, or null when its field is not indexed or a bound is not an integer.</summary>
    private IndexedQuery? Indexed(string collection, CloudQuery query)
    {
        if (string.IsNullOrEmpty(query.OrderBy) || !Options.Rules.IntegerIndexesOf(collection).Contains(query.OrderBy)) return null;
        if ((query.HasStartAt && query.StartAt is not long) || (query.HasAtLeast && query.AtLeast is not long)) return null;
        long? atLeast = query.HasAtLeast ? (long)query.AtLeast! : null;
        long? atMost = null;
        if (query.HasStartAt)
        {
            long start = (long)query.StartAt!;
            if (query.Descending) atMost = start;
            else atLeast = atLeast is long a ? Math.Max(a, start) : start;
        }
        return new IndexedQuery(query.OrderBy, query.Descending, atLeast, atMost, query.Limit);
    }

    /// <summary>
    /// Writes as the operator's console does: no access rule is asked (value kinds, sizes and
    /// server timestamps still hold), all in one transaction. For seeding and clearing made-up data.
    /// </summary>
    public void OperatorCommit(IReadOnlyList<DocumentWrite> writes)
    {
        foreach (var w in writes) CheckPath(w.Collection, w.Id);
        var normalized = writes.Select(w => w.Fields is null ? w : w with { Fields = CloudValues.Normalize(w.Fields!) }).ToList();
        var changed = _backend.Atomic(tx =>
        {
            var now = Now();
            var written = new List<Written>();
            foreach (var w in normalized)
                if (Apply(tx, null, w, now, askRules: false) is { } done) written.Add(done);
            return written;
        });
        NotifyLocal(changed);
    }

    /// <summary>
    /// Commits the writes together, checking each against the rules and the preconditions against
    /// the stored versions (<see cref="CloudErrorCode.Conflict"/> when one moved). Answers the
    /// commit time that replaced the placeholders.
    /// </summary>
    public CloudTimestamp Commit(string? token, IReadOnlyList<DocumentWrite> writes, IReadOnlyList<ReadPrecondition>? preconditions = null)
    {
        foreach (var w in writes) CheckPath(w.Collection, w.Id);
        var tokenHash = HashOf(token);
        var normalized = writes.Select(w => w.Fields is null ? w : w with { Fields = CloudValues.Normalize(w.Fields!) }).ToList();
        var (time, changed) = _backend.Atomic(tx =>
        {
            var uid = UidIn(tx, tokenHash);
            foreach (var p in preconditions ?? [])
                if (tx.ReadDocument(p.Collection, p.Id)?.Version != p.Version) throw CloudException.Conflict();
            // Every document the commit writes is read (and, where writers run side by side,
            // locked) before the clock, so the stamp comes after every earlier write of them.
            foreach (var w in normalized) tx.ReadDocument(w.Collection, w.Id);
            var now = NowIn(tx);
            var written = new List<Written>();
            foreach (var w in normalized)
                if (Apply(tx, uid, w, now) is { } done) written.Add(done);
            return (now, written);
        });
        NotifyLocal(changed);
        return time;
    }

    /// <summary>
    /// Updates the document only while every field of <paramref name="expected"/> still holds its
    /// value; answers false (and writes nothing) when one differs or the document is missing.
    /// </summary>
    public bool UpdateIf(string? token, string collection, string id, IReadOnlyDictionary<string, object?> expected, IReadOnlyDictionary<string, object?> fields)
    {
        CheckPath(collection, id);
        var tokenHash = HashOf(token);
        var want = CloudValues.Normalize(expected!);
        var write = new DocumentWrite(WriteKind.Update, collection, id, CloudValues.Normalize(fields!));
        var done = _backend.Atomic(tx =>
        {
            var uid = UidIn(tx, tokenHash);
            Options.Rules.CheckRead(uid, collection, id);
            var doc = tx.ReadDocument(collection, id);
            if (doc is null) return null;
            foreach (var (k, v) in want)
                if (!doc.Fields.TryGetValue(k, out var have) || !CloudValues.AreEqual(have, v)) return null;
            return Apply(tx, uid, write, NowIn(tx));
        });
        if (done is { } w) NotifyLocal([w]);
        return done is not null;
    }

    /// <summary>
    /// A document a commit wrote, as stored: its content (null: deleted) and the number of the
    /// change, so the watchers here get it without reading it back.
    /// </summary>
    private sealed record Written(string Path, StoredDocument? Document, long Number);

    private Written? Apply(ICloudBackendTransaction tx, string? uid, DocumentWrite w, CloudTimestamp now, bool askRules = true)
    {
        var before = tx.ReadDocument(w.Collection, w.Id);
        if (w.Kind == WriteKind.Delete)
        {
            if (askRules) Options.Rules.CheckWrite(new WriteRequest(uid, w.Kind, w.Collection, w.Id, before?.Fields, null, null, now));
            return Delete(tx, w.Collection, w.Id, before);
        }
        if (w.Kind == WriteKind.Update && before is null)
            throw new CloudException(CloudErrorCode.NotFound, $"No document to update: {w.Path}");
        var written = w.Fields ?? new OrderedDictionary<string, object?>();
        var after = CloudValues.ResolvePlaceholders(CloudValues.Apply(before?.Fields, w.Kind, written), now);
        if (askRules)
        {
            Options.Rules.RuleOf(w.Collection)?.KeepOnWrite?.Invoke(before?.Fields, after);
            Options.Rules.CheckWrite(new WriteRequest(uid, w.Kind, w.Collection, w.Id, before?.Fields, written, after, now));
        }
        var json = CloudValues.ToJson(after);
        if (System.Text.Encoding.UTF8.GetByteCount(json) > CloudValues.MaxDocumentBytes)
            throw new CloudException(CloudErrorCode.InvalidArgument, $"{w.Path} would be larger than 1 MiB");
        long version = tx.PutDocument(w.Collection, w.Id, json);
        Reindex(tx, w.Collection, w.Id, before?.Fields, after);
        // The listeners get the content as a read gives it back.
        return new Written(w.Path, new StoredDocument(w.Collection, w.Id, CloudValues.FromJson(json), version), version);
    }

    /// <summary>Deletes the document (read beforehand or not) and takes it out of the indexes.</summary>
    private Written? Delete(ICloudBackendTransaction tx, string collection, string id, StoredDocument? before)
    {
        long number = tx.DeleteDocument(collection, id);
        if (number == 0) return null;
        Reindex(tx, collection, id, before?.Fields, null);
        return new Written(collection + "/" + id, null, number);
    }

    private void Reindex(ICloudBackendTransaction tx, string collection, string id,
        IReadOnlyDictionary<string, object?>? before, IReadOnlyDictionary<string, object?>? after)
    {
        foreach (var field in Options.Rules.IntegerIndexesOf(collection))
        {
            long? was = before is not null && before.TryGetValue(field, out var b) && b is long lb ? lb : null;
            long? now = after is not null && after.TryGetValue(field, out var a) && a is long la ? la : null;
            if (was != now) tx.Reindex(collection, id, field, was, now);
        }
    }

    // ---- watchers -----------------------------------------------------------------------------

    /// <summary>
    /// Watches one document: <paramref name="initial"/> is its stored content now (null when
    /// missing), read before this returns; the callback gets it again after each change, from this
    /// process or another. The caller must be allowed to read it.
    /// </summary>
    public IDisposable Watch(string? token, string collection, string id, Action<StoredDocument?> onChange, out StoredDocument? initial)
    {
        CheckPath(collection, id);
        Options.Rules.CheckRead(UidOf(token), collection, id);
        var path = collection + "/" + id;
        while (true)
        {
            var watched = _watchers.GetOrAdd(path, p => new WatchedDocument(this, collection, id));
            var w = new Watcher(watched, onChange);
            if (!watched.TryAdd(w, out initial)) continue; // it was just emptied and let go: take the new one
            EnsurePolling();
            return w;
        }
    }

    /// <summary>Hands a commit's documents to this process's watchers at once, without waiting for the poll or reading them again.</summary>
    private void NotifyLocal(IEnumerable<Written> written)
    {
        foreach (var w in written)
            if (_watchers.TryGetValue(w.Path, out var watched)) watched.Offer(w.Document, w.Number);
    }

    /// <summary>
    /// Another server on the same database committed a change of the document: its watchers here
    /// read it at once instead of at the next look at the change log.
    /// </summary>
    public void ChangedElsewhere(string path) => RefreshWatchersOf(path, 0);

    /// <summary>As <see cref="ChangedElsewhere(string)"/>, for the change numbered <paramref name="sequence"/>: nothing is read again when the watchers have that version already.</summary>
    public void ChangedElsewhere(string path, long sequence) => RefreshWatchersOf(path, sequence);

    private void RefreshWatchersOf(string path, long sequence)
    {
        if (_watchers.TryGetValue(path, out var watched)) watched.Refresh(sequence);
    }

    private void EnsurePolling()
    {
        lock (_pollGate)
        {
            if (_poller is not null || Volatile.Read(ref _disposed) != 0) return;
            _lastSeen = SafeLatest();
            _poller = Task.Run(PollLoopAsync);
        }
    }

    private long SafeLatest()
    {
        try { return _backend.LatestChange(); }
        catch (Exception ex) { Log.Warning("cloud: the change log cannot be read: " + ex.Message); return 0; }
    }

    private async Task PollLoopAsync()
    {
        using var timer = new PeriodicTimer(Options.PollInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                if (_watchers.IsEmpty) continue;
                try { PollOnce(); }
                catch (Exception ex) { Log.Warning("cloud: looking for changes failed: " + ex.Message); }
            }
        }
        catch (OperationCanceledException) { /* disposed */ }
    }

    /// <summary>How long a missing change number is waited for before the poll takes it as never coming (a write that failed).</summary>
    public static readonly TimeSpan ChangeHoleWait = TimeSpan.FromSeconds(10);

    private long _holeAt;
    private long _holeSince;

    /// <summary>
    /// Reads the change log since the last look and refreshes the watchers of what changed. Where
    /// a database numbers changes before they commit (several writers at once), a number may show
    /// up after higher ones: the look then starts again from the first missing number until it
    /// comes or <see cref="ChangeHoleWait"/> has passed, and watchers already holding a version
    /// read nothing again.
    /// </summary>
    public void PollOnce()
    {
        lock (_pollGate)
        {
            long latest = _backend.LatestChange();
            if (latest <= _lastSeen) return;
            var changes = _backend.ChangesSince(_lastSeen, out bool gap);
            long reached = Math.Max(latest, changes.Count > 0 ? changes[^1].Sequence : 0);
            if (gap)
            {
                _lastSeen = reached;
                _holeAt = 0;
                foreach (var path in _watchers.Keys) RefreshWatchersOf(path, 0);
                return;
            }
            long expected = _lastSeen + 1;
            (long From, long To)? hole = null;
            foreach (var c in changes)
            {
                if (c.Sequence > expected && hole is null) hole = (expected, c.Sequence - 1);
                expected = c.Sequence + 1;
                RefreshWatchersOf(c.Path, c.Sequence);
            }
            if (hole is { } h)
            {
                long now = Stopwatch.GetTimestamp();
                if (_holeAt != h.From) { _holeAt = h.From; _holeSince = now; }
                // Until the wait is over, look from the hole again; then go past it (a later hole
                // is looked at the next time).
                _lastSeen = Stopwatch.GetElapsedTime(_holeSince, now) < ChangeHoleWait ? h.From - 1 : h.To;
                return;
            }
            _holeAt = 0;
            _lastSeen = reached;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        try { _poller?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { /* cancelled */ }
        _stop.Dispose();
    }

    /// <summary>
    /// The watchers of one document. A commit made here hands them what it stored; a change made
    /// elsewhere is read once for all of them, and changes that come while a read is waiting fold
    /// into that read. Offers, read results and new watchers take turns under one lock, and each
    /// watcher delivers only what is newer than what it has, so none gets an older state after a
    /// newer one.
    /// </summary>
    private sealed class WatchedDocument(CloudStoreCore core, string collection, string id)
    {
        private readonly object _gate = new();
        private readonly List<Watcher> _watchers = new();
        private long _known; // the highest change number of this document offered or read
        private long _offers; // how many commits here were offered
        private int _dirty, _running;
        private bool _retired;

        public string Path { get; } = collection + "/" + id;

        /// <summary>Adds the watcher with the content it starts from; false when this entry was let go meanwhile.</summary>
        public bool TryAdd(Watcher w, out StoredDocument? initial)
        {
            lock (_gate)
            {
                initial = null;
                if (_retired) return false;
                initial = core._backend.ReadDocument(collection, id);
                w.StartFrom(initial);
                _watchers.Add(w);
                return true;
            }
        }

        public void Remove(Watcher w)
        {
            lock (_gate)
            {
                _watchers.Remove(w);
                if (_watchers.Count > 0) return;
                _retired = true;
                core._watchers.TryRemove(new KeyValuePair<string, WatchedDocument>(Path, this));
            }
        }

        /// <summary>A commit here stored this content (null: deleted) in change <paramref name="number"/>.</summary>
        public void Offer(StoredDocument? doc, long number)
        {
            lock (_gate)
            {
                _offers++;
                if (number > _known) _known = number;
                foreach (var w in _watchers) w.Offer(doc, number);
            }
        }

        /// <summary>The document changed (in change <paramref name="sequence"/>; 0: unknown): read it once for every watcher.</summary>
        public void Refresh(long sequence)
        {
            if (sequence > 0 && Volatile.Read(ref _known) >= sequence) return;
            Volatile.Write(ref _dirty, 1);
            if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
        }

        private void Drain()
        {
            while (true)
            {
                while (Interlocked.Exchange(ref _dirty, 0) == 1) ReadAndOffer();
                Volatile.Write(ref _running, 0);
                if (Volatile.Read(ref _dirty) == 0 || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
            }
        }

        private void ReadAndOffer()
        {
            long offers;
            lock (_gate)
            {
                if (_watchers.Count == 0) return;
                offers = _offers;
            }
            // The read runs outside the lock, so commits here are handed on while it waits.
            StoredDocument? doc;
            try { doc = core._backend.ReadDocument(collection, id); }
            catch (Exception ex)
            {
                Log.Warning($"cloud: {Path} cannot be read for its listeners: {ex.Message}");
                return;
            }
            lock (_gate)
            {
                // A missing document's number is not known from a read: 0. When a commit was
                // handed on during the read, "missing" may be older than it: read once more.
                if (doc is null && _offers != offers)
                {
                    Volatile.Write(ref _dirty, 1);
                    return;
                }
                long number = doc?.Version ?? 0;
                if (number > _known) _known = number;
                foreach (var w in _watchers) w.Offer(doc, number);
            }
        }
    }

    /// <summary>
    /// One watcher: its deliveries run one at a time, in the order offered. A content is delivered
    /// when its version is newer than the state delivered last; a deletion when the document was
    /// there and the deletion is not older than that content.
    /// </summary>
    private sealed class Watcher(WatchedDocument watched, Action<StoredDocument?> onChange) : IDisposable
    {
        private readonly SerialQueue _queue = new();
        private bool _exists;
        private long _number; // the change number of the state delivered last (0: not known)
        private volatile bool _stopped;

        public void StartFrom(StoredDocument? initial)
        {
            _exists = initial is not null;
            _number = initial?.Version ?? 0;
        }

        public void Offer(StoredDocument? doc, long number) => _queue.Enqueue(() =>
        {
            if (_stopped) return;
            bool newer = doc is not null ? number > _number : _exists && (number == 0 || number > _number);
            if (!newer)
            {
                if (doc is null && number > _number) _number = number;
                return;
            }
            _exists = doc is not null;
            if (number > 0) _number = number;
            try { onChange(doc); }
            catch (Exception ex) { Log.Exception(ex, "a document listener"); }
        });

        public void Dispose()
        {
            if (_stopped) return;
            _stopped = true;
            watched.Remove(this);
        }
    }
}

/// <summary>Runs queued actions on the thread pool one at a time, in the order queued.</summary>
public sealed class SerialQueue
{
    private readonly ConcurrentQueue<Action> _items = new();
    private int _running;

    public void Enqueue(Action action)
    {
        _items.Enqueue(action);
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    private void Drain()
    {
        while (true)
        {
            while (_items.TryDequeue(out var a))
            {
                try { a(); }
                catch (Exception ex) { Log.Exception(ex, "a queued cloud callback"); }
            }
            Volatile.Write(ref _running, 0);
            if (_items.IsEmpty || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }
}
