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
    private readonly object _sessionGate = new();
    private readonly ClientListeners _listeners = new();
    private readonly OrderedWrites _order = new();
    private string? _token;
    private CloudUser? _user;
    private int _disposed;

    /// <summary>Opens the store and restores a kept sign-in, so it is known from the start.</summary>
    public EmbeddedCloudStore(CloudStoreCore core, string? dataDirectory, bool ownsCore = false)
    {
        _core = core;
        _ownsCore = ownsCore;
        _files = new SignInFiles(dataDirectory);
        var kept = _files.ReadToken();
        if (kept is not null)
        {
            try
            {
                _user = core.Resume(kept);
                if (_user is null) _files.DeleteToken(); // the store no longer knows it: signed out
                else _token = kept;
            }
            catch (Exception ex)
            {
                Log.Warning("the kept sign-in cannot be checked now: " + ex.Message);
            }
        }
    }

    public CloudStoreCore Core => _core;

    public CloudUser? CurrentUser { get { lock (_sessionGate) return _user; } }

    public event Action<CloudUser?>? StateChanged;

    private string? Token { get { lock (_sessionGate) return _token; } }

    // ---- accounts ---------------------------------------------------------------------------

    public Task<CloudUser> SignUpWithEmailAsync(string email, string password) =>
        Run(() => Begin(_core.SignUpWithEmail(email, password)));

    public Task<CloudUser> SignInWithEmailAsync(string email, string password) =>
        Run(() => Begin(_core.SignInWithEmail(email, password)));

    public Task<CloudUser> SignInWithProviderAsync(string provider) =>
        Run(() => Begin(_core.SignInWithProvider(provider, _files.ProviderSecret())));

    private CloudUser Begin(SessionGrant grant)
    {
        string? old;
        lock (_sessionGate)
        {
            old = _token;
            _token = grant.Token;
            _user = grant.User;
        }
        _files.WriteToken(grant.Token);
        if (old is not null && old != grant.Token) TryRevoke(old);
        RaiseState(grant.User);
        return grant.User;
    }

    public void SignOut()
    {
        string? old;
        lock (_sessionGate)
        {
            old = _token;
            if (old is null && _user is null) return;
            _token = null;
            _user = null;
        }
        _files.DeleteToken();
        if (old is not null) TryRevoke(old);
        RaiseState(null);
    }

    private void TryRevoke(string token)
    {
        try { _core.SignOut(token); }
        catch (Exception ex) { Log.Warning("the old sign-in could not be revoked: " + ex.Message); }
    }

    public Task<CloudUser> UpdateDisplayNameAsync(string name) => Run(() =>
    {
        var updated = _core.UpdateDisplayName(Token, name);
        lock (_sessionGate) if (_user?.Uid == updated.Uid) _user = updated;
        return updated;
    });

    public Task DeleteAccountAsync() => Run(() =>
    {
        var token = Token;
        _core.DeleteAccount(token);
        lock (_sessionGate)
        {
            if (_token != token) return 0;
            _token = null;
            _user = null;
        }
        _files.DeleteToken();
        RaiseState(null);
        return 0;
    });

    public Task<CloudUser?> CheckSignInAsync() => Run(() =>
    {
        var token = Token;
        if (token is null) return null;
        var user = _core.Resume(token);
        if (user is null) Dropped(token);
        return user;
    });

    /// <summary>The store answered that the token is unknown: signed out, with one state event.</summary>
    private void Dropped(string? token)
    {
        lock (_sessionGate)
        {
            if (token is null || _token != token) return;
            _token = null;
            _user = null;
        }
        _files.DeleteToken();
        Log.Info("the sign-in is no longer known to the cloud; signed out");
        RaiseState(null);
    }

    private void RaiseState(CloudUser? user)
    {
        var handlers = StateChanged;
        if (handlers is null) return;
        foreach (Action<CloudUser?> h in handlers.GetInvocationList())
        {
            try { h(user); }
            catch (Exception ex) { Log.Exception(ex, "a sign-in state listener"); }
        }
    }

    // ---- documents --------------------------------------------------------------------------

    public Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields, bool merge = false) =>
        Write(new DocumentWrite(merge ? WriteKind.Merge : WriteKind.Set, collection, id, CloudValues.Normalize(fields)));

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        Write(new DocumentWrite(WriteKind.Update, collection, id, CloudValues.Normalize(fields)));

    public Task DeleteAsync(string collection, string id) =>
        Write(new DocumentWrite(WriteKind.Delete, collection, id, null));

    private Task Write(DocumentWrite write)
    {
        // The echo goes out in the same order as the commits, so listeners see the writes as stored.
        List<ClientListener> echoed = [];
        return _order.Write(() => echoed = _listeners.Echo(write), () => RunWithToken(token =>
        {
            try { return _core.Commit(token, [write]); }
            catch
            {
                foreach (var l in echoed) l.Revert();
                throw;
            }
        }));
    }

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
                Dropped(token);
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
            Dropped(token);
            throw;
        }
    });

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _listeners.DisposeAll();
        if (_ownsCore) _core.Dispose();
    }
}
