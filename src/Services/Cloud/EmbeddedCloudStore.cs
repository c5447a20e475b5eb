using DinoHatchery.Engine;
using Microsoft.Data.Sqlite;

namespace DinoHatchery.Services;

/// <summary>
/// The cloud store as this process uses it, on a store core in the same process (the embedded
/// cloud.db). It keeps the sign-in token in the data folder, runs every call on a worker thread,
/// and gives its listeners the echo of its own writes before the stored result. Its writes are
/// committed one after another in the order they were started, and a read waits for the writes
/// started before it, as a client of a real document database keeps its own writes in order:
/// a whole-document replace followed by a field update must never land the other way round.
/// </summary>
public sealed class EmbeddedCloudStore : ICloudStore
{
    private readonly CloudStoreCore _core;
    private readonly bool _ownsCore;
    private readonly SignInFiles _files;
    private readonly ClientSession _session;
    private readonly ClientListeners _listeners = new();
    private readonly OrderedWrites _order = new();
    private int _disposed;

    /// <summary>Opens the store and restores a kept sign-in, so it is known from the start.</summary>
    public EmbeddedCloudStore(CloudStoreCore core, string? dataDirectory, bool ownsCore = false)
    {
        _core = core;
        _ownsCore = ownsCore;
        _files = new SignInFiles(dataDirectory);
        _session = new ClientSession(_files, "the sign-in is no longer known to the cloud; signed out");
        var kept = _session.KeptToken();
        if (kept is not null)
        {
            try
            {
                _session.Resumed(kept, core.Resume(kept)); // null: the store no longer knows it, signed out
            }
            catch (Exception ex)
            {
                Log.Warning("the kept sign-in cannot be checked now: " + ex.Message);
            }
        }
    }

    public CloudStoreCore Core => _core;

    public CloudUser? CurrentUser => _session.User;

    public event Action<CloudUser?>? StateChanged
    {
        add => _session.StateChanged += value;
        remove => _session.StateChanged -= value;
    }

    private string? Token => _session.Token;

    // ---- accounts ---------------------------------------------------------------------------

    public Task<CloudUser> SignUpWithEmailAsync(string email, string password) =>
        Run(() => Begin(_core.SignUpWithEmail(email, password)));

    public Task<CloudUser> SignInWithEmailAsync(string email, string password) =>
        Run(() => Begin(_core.SignInWithEmail(email, password)));

    public Task<CloudUser> SignInWithProviderAsync(string provider) =>
        Run(() => Begin(_core.SignInWithProvider(provider, _files.ProviderSecret())));

    private CloudUser Begin(SessionGrant grant)
    {
        if (_session.Begin(grant.Token, grant.User) is { } old) TryRevoke(old);
        _session.RaiseState(grant.User);
        return grant.User;
    }

    public void SignOut()
    {
        if (!_session.End(out var old)) return;
        if (old is not null) TryRevoke(old);
        _session.RaiseState(null);
    }

    private void TryRevoke(string token)
    {
        try { _core.SignOut(token); }
        catch (Exception ex) { Log.Warning("the old sign-in could not be revoked: " + ex.Message); }
    }

    public Task<CloudUser> UpdateDisplayNameAsync(string name) => Run(() =>
    {
        var updated = _core.UpdateDisplayName(Token, name);
        _session.Renamed(updated);
        return updated;
    });

    public Task DeleteAccountAsync() => Run(() =>
    {
        var token = Token;
        _core.DeleteAccount(token);
        _session.Deleted(token);
        return 0;
    });

    public Task<CloudUser?> CheckSignInAsync() => Run(() =>
    {
        var token = Token;
        if (token is null) return null;
        var user = _core.Resume(token);
        if (user is null) _session.Dropped(token);
        return user;
    });

    // ---- documents --------------------------------------------------------------------------

    public Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields, bool merge = false) =>
        Write(DocumentWrite.ForSet(collection, id, fields, merge));

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        Write(DocumentWrite.ForUpdate(collection, id, fields));

    public Task DeleteAsync(string collection, string id) => Write(DocumentWrite.ForDelete(collection, id));

    // The echo goes out in the same order as the commits, so listeners see the writes as stored.
    private Task Write(DocumentWrite write) =>
        _order.Write(write, _listeners, () => RunWithToken(token => _core.Commit(token, [write])));

    private Task<T> ReadAfterWrites<T>(Func<string?, T> call) => _order.Read(() => RunWithToken(call));

    public Task<DocumentSnapshot> GetAsync(string collection, string id) => ReadAfterWrites(token =>
        _core.Get(token, collection, id) is { } d ? DocumentSnapshot.Of(d) : new DocumentSnapshot(collection, id, null));

    public Task<IReadOnlyList<DocumentSnapshot>> GetCollectionAsync(string collection) => ReadAfterWrites(token =>
        (IReadOnlyList<DocumentSnapshot>)_core.ReadCollection(token, collection).Select(DocumentSnapshot.Of).ToList());

    public Task<IReadOnlyList<DocumentSnapshot>> QueryAsync(string collection, CloudQuery query) => ReadAfterWrites(token =>
        (IReadOnlyList<DocumentSnapshot>)_core.Query(token, collection, query).Select(DocumentSnapshot.Of).ToList());

    public Task<long> CountAsync(string collection, CloudQuery? query = null) => ReadAfterWrites(token => _core.Count(token, collection, query));

    public Task<CloudTimestamp> GetServerTimeAsync() => Run(_core.Now);

    public Task<bool> UpdateIfAsync(string collection, string id, IReadOnlyDictionary<string, object?> expected, IReadOnlyDictionary<string, object?> fields)
    {
        var want = CloudValues.Normalize(expected);
        var change = CloudValues.Normalize(fields);
        return RunWithToken(token => _core.UpdateIf(token, collection, id, want, change));
    }

    public Task<T> RunTransactionAsync<T>(Func<ICloudTransaction, Task<T>> body) =>
        BufferedTransaction.RunAsync(body, _core.Options.TransactionAttempts,
            (collection, id) => RunWithToken(token => _core.Get(token, collection, id)),
            tx => RunWithToken(token => _core.Commit(token, tx.Writes, tx.Reads)));

    // ---- listeners ----------------------------------------------------------------------------

    public IDisposable Listen(string collection, string id, Action<DocumentSnapshot> onSnapshot, Action<CloudException>? onError = null)
    {
        var listener = _listeners.Add(collection, id, onSnapshot, onError);
        // The first content is read before this returns, so a write started right after it is
        // echoed on top of that content and its result comes after it.
        try
        {
            var token = Token;
            try
            {
                var watch = _core.Watch(token, collection, id, listener.OnStored, out var initial);
                listener.OnStored(initial);
                listener.Attach(watch);
            }
            catch (CloudException ex) when (ex.Code == CloudErrorCode.Unauthenticated && token is not null)
            {
                _session.Dropped(token);
                throw;
            }
        }
        catch (CloudException ex) { listener.Fail(ex); }
        catch (Exception ex) when (ex is SqliteException or ObjectDisposedException)
        {
            listener.Fail(new CloudException(CloudErrorCode.Unavailable, "The cloud database failed: " + ex.Message, ex));
        }
        return listener;
    }

    // ---- plumbing ---------------------------------------------------------------------------

    /// <summary>Runs the call on a worker thread; failures become <see cref="CloudException"/>s.</summary>
    private Task<T> Run<T>(Func<T> call) => Task.Run(() =>
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        try { return call(); }
        catch (CloudException) { throw; }
        catch (SqliteException ex) { throw new CloudException(CloudErrorCode.Unavailable, "The cloud database failed: " + ex.Message, ex); }
        catch (ObjectDisposedException ex) { throw new CloudException(CloudErrorCode.Unavailable, "The cloud is closed.", ex); }
    });

    /// <summary>The same with the caller's token; a token the store dropped signs this install out.</summary>
    private Task<T> RunWithToken<T>(Func<string?, T> call) => Run(() =>
    {
        var token = Token;
        try { return call(token); }
        catch (CloudException ex) when (ex.Code == CloudErrorCode.Unauthenticated && token is not null)
        {
            _session.Dropped(token);
            throw;
        }
    });

    public void Dispose()
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        _order.SettleBeforeClose("to the cloud database");
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _listeners.DisposeAll();
        if (_ownsCore) _core.Dispose();
    }
}
