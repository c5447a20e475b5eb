using System.Collections.Concurrent;
using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>
/// The live listeners a client holds, by document path. A write the client makes is echoed to
/// its own listeners of that document before it is stored.
/// </summary>
internal sealed class ClientListeners
{
    private readonly ConcurrentDictionary<string, List<ClientListener>> _byPath = new(StringComparer.Ordinal);

    public ClientListener Add(string collection, string id, Action<DocumentSnapshot> onSnapshot, Action<CloudException>? onError)
    {
        var listener = new ClientListener(this, collection, id, onSnapshot, onError);
        var list = _byPath.GetOrAdd(listener.Path, _ => new List<ClientListener>());
        lock (list) list.Add(listener);
        return listener;
    }

    /// <summary>Shows the write to the listeners of its document; answers those that showed it (to take it back on failure).</summary>
    public List<ClientListener> Echo(DocumentWrite write)
    {
        var echoed = new List<ClientListener>();
        foreach (var l in Of(write.Path))
            if (l.Echo(write)) echoed.Add(l);
        return echoed;
    }

    public ClientListener[] Of(string path)
    {
        if (!_byPath.TryGetValue(path, out var list)) return [];
        lock (list) return list.ToArray();
    }

    public ClientListener[] All() => _byPath.Values.SelectMany(l => { lock (l) return l.ToArray(); }).ToArray();

    public void Forget(ClientListener l)
    {
        if (_byPath.TryGetValue(l.Path, out var list))
            lock (list) list.Remove(l);
    }

    public void DisposeAll()
    {
        foreach (var l in All()) l.Dispose();
    }
}

/// <summary>
/// One live listener of a client: the stored content as the store last sent it, the view with
/// the client's own writes echoed on top, and one queue that delivers snapshots in order.
/// </summary>
internal sealed class ClientListener(ClientListeners owner, string collection, string id,
    Action<DocumentSnapshot> onSnapshot, Action<CloudException>? onError) : IDisposable
{
    private readonly SerialQueue _queue = new();
    private readonly object _gate = new();
    private IDisposable? _watch;
    private OrderedDictionary<string, object?>? _stored;
    private OrderedDictionary<string, object?>? _view;
    private bool _known;
    private volatile bool _stopped;

    public string Collection { get; } = collection;
    public string Id { get; } = id;
    public string Path { get; } = collection + "/" + id;
    public bool Stopped => _stopped;

    /// <summary>Keeps what stops the store's side of the listener; stopped at once when the listener already is.</summary>
    public void Attach(IDisposable watch)
    {
        lock (_gate)
        {
            if (!_stopped) { _watch = watch; return; }
        }
        watch.Dispose();
    }

    public void OnStored(StoredDocument? doc) => OnStored(doc is null ? null : CloudValues.Copy(doc.Fields));

    public void OnStored(OrderedDictionary<string, object?>? fields)
    {
        lock (_gate)
        {
            _stored = fields;
            _view = fields;
            _known = true;
        }
        Deliver(new DocumentSnapshot(Collection, Id, fields is null ? null : CloudValues.Copy(fields)));
    }

    /// <summary>Shows the caller's own write before it is stored; false when there is nothing to show it on.</summary>
    public bool Echo(DocumentWrite write)
    {
        OrderedDictionary<string, object?>? echo;
        lock (_gate)
        {
            if (!_known || _stopped) return false;
            if (write.Kind == WriteKind.Update && _view is null) return false; // the update will fail
            echo = write.Kind == WriteKind.Delete ? null
                : CloudValues.ResolvePlaceholders(CloudValues.Apply(_view, write.Kind, write.Fields!), null);
            _view = echo;
        }
        Deliver(new DocumentSnapshot(Collection, Id, echo is null ? null : CloudValues.Copy(echo), HasPendingWrites: true));
        return true;
    }

    /// <summary>The echoed write failed: show the stored content again.</summary>
    public void Revert()
    {
        OrderedDictionary<string, object?>? stored;
        lock (_gate)
        {
            stored = _stored;
            _view = stored;
        }
        Deliver(new DocumentSnapshot(Collection, Id, stored is null ? null : CloudValues.Copy(stored)));
    }

    public void Fail(CloudException ex) => _queue.Enqueue(() =>
    {
        if (_stopped) return;
        if (onError is null) Log.Warning($"cloud: listening to {Path} failed: {ex.Message}");
        else onError(ex);
    });

    private void Deliver(DocumentSnapshot snapshot) => _queue.Enqueue(() =>
    {
        if (!_stopped) onSnapshot(snapshot);
    });

    public void Dispose()
    {
        IDisposable? watch;
        lock (_gate)
        {
            _stopped = true;
            watch = _watch;
            _watch = null;
        }
        watch?.Dispose();
        owner.Forget(this);
    }
}

/// <summary>
/// The reads and buffered writes of one transaction attempt of a client. Each first read of a
/// document becomes a precondition of the commit: the document must still have that version.
/// </summary>
internal sealed class BufferedTransaction(Func<string, string, Task<StoredDocument?>> read) : ICloudTransaction
{
    private readonly Dictionary<string, ReadPrecondition> _reads = new(StringComparer.Ordinal);
    public List<DocumentWrite> Writes { get; } = new();
    public IReadOnlyList<ReadPrecondition> Reads { get { lock (_reads) return _reads.Values.ToList(); } }

    public async Task<DocumentSnapshot> GetAsync(string collection, string id)
    {
        var doc = await read(collection, id).ConfigureAwait(false);
        lock (_reads) _reads.TryAdd(collection + "/" + id, new ReadPrecondition(collection, id, doc?.Version));
        return doc is null ? new DocumentSnapshot(collection, id, null) : DocumentSnapshot.Of(doc);
    }

    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, bool merge = false) =>
        Writes.Add(DocumentWrite.ForSet(collection, id, fields, merge));

    public void Update(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        Writes.Add(DocumentWrite.ForUpdate(collection, id, fields));

    public void Delete(string collection, string id) => Writes.Add(DocumentWrite.ForDelete(collection, id));

    /// <summary>Runs the body and commits it, again on the new content while the commit meets another write.</summary>
    public static Task<T> RunAsync<T>(Func<ICloudTransaction, Task<T>> body, int attempts,
        Func<string, string, Task<StoredDocument?>> read, Func<BufferedTransaction, Task> commit) => Task.Run(async () =>
    {
        for (int attempt = 1; ; attempt++)
        {
            var tx = new BufferedTransaction(read);
            var result = await body(tx).ConfigureAwait(false);
            try
            {
                await commit(tx).ConfigureAwait(false);
                return result;
            }
            catch (CloudException ex) when (ex.Code == CloudErrorCode.Conflict && attempt < attempts)
            {
                Log.Info($"cloud: a transaction met another write (attempt {attempt}); trying again");
            }
        }
    });
}

/// <summary>
/// Keeps a client's own writes in the order it started them: each commits after the one before
/// it (whatever that one's outcome), and a read waits for the writes started before it, as a
/// client of a real document database keeps its own writes in order.
/// </summary>
internal sealed class OrderedWrites
{
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;

    /// <summary>Runs <paramref name="inOrder"/> at once in the order of the calls, then the commit after the earlier ones.</summary>
    public Task Write(Action inOrder, Func<Task> commit)
    {
        lock (_gate)
        {
            inOrder();
            var next = _last.ContinueWith(_ => commit(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            _last = next;
            return next;
        }
    }

    /// <summary>
    /// A write of one document: echoed to the client's listeners in the order of the calls, then
    /// committed after the earlier ones; the listeners that showed it show the stored content
    /// again when the commit fails.
    /// </summary>
    public Task Write(DocumentWrite write, ClientListeners listeners, Func<Task> commit)
    {
        List<ClientListener> echoed = [];
        return Write(() => echoed = listeners.Echo(write), async () =>
        {
            try { await commit().ConfigureAwait(false); }
            catch
            {
                foreach (var l in echoed) l.Revert();
                throw;
            }
        });
    }

    /// <summary>How long a closing client waits for the writes still under way.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Waits until every write started so far has been committed or refused, at most
    /// <see cref="CloseWait"/>: a client that closes lets its last writes go out first, so a
    /// player who leaves a room and quits at once does not leave the seat held. Logs when some
    /// are still going.
    /// </summary>
    public void SettleBeforeClose(string where)
    {
        Task last;
        lock (_gate) last = _last;
        bool settled;
        try { settled = last.Wait(CloseWait); }
        catch (AggregateException) { settled = true; } // refused: settled all the same
        if (!settled) Log.Warning($"cloud: closing with writes {where} still under way after {CloseWait.TotalSeconds} s");
    }

    /// <summary>Runs a read once the writes started before it have been committed (or refused).</summary>
    public Task<T> Read<T>(Func<Task<T>> read)
    {
        Task earlier;
        lock (_gate) earlier = _last;
        if (earlier.IsCompleted) return read();
        return earlier.ContinueWith(_ => read(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }
}

/// <summary>
/// A client's sign-in: the token and user it holds, the token kept in the data folder, and the
/// sign-in state events. Each change of the pair happens under one lock; the events go out after it.
/// </summary>
internal sealed class ClientSession(SignInFiles files, string droppedMessage)
{
    private readonly object _gate = new();
    private string? _token;
    private CloudUser? _user;

    public event Action<CloudUser?>? StateChanged;

    public string? Token { get { lock (_gate) return _token; } }
    public CloudUser? User { get { lock (_gate) return _user; } }

    /// <summary>The token kept in the data folder by an earlier run, if any.</summary>
    public string? KeptToken() => files.ReadToken();

    /// <summary>The store answered about the kept token: signed in as that user, or (null) the token is forgotten.</summary>
    public void Resumed(string token, CloudUser? user)
    {
        if (user is null) { files.DeleteToken(); return; }
        lock (_gate)
        {
            _token = token;
            _user = user;
        }
    }

    /// <summary>Holds the kept token unchecked, for the next call that reaches the store to tell.</summary>
    public void HoldUnchecked(string token)
    {
        lock (_gate) _token = token;
    }

    /// <summary>A new sign-in: answers the token it replaces (to revoke), or null when there is none.</summary>
    public string? Begin(string token, CloudUser user)
    {
        string? old;
        lock (_gate)
        {
            old = _token;
            _token = token;
            _user = user;
        }
        files.WriteToken(token);
        return old is not null && old != token ? old : null;
    }

    /// <summary>Signs out; false when nothing was signed in. <paramref name="old"/> is the token to revoke.</summary>
    public bool End(out string? old)
    {
        lock (_gate)
        {
            old = _token;
            if (old is null && _user is null) return false;
            _token = null;
            _user = null;
        }
        files.DeleteToken();
        return true;
    }

    /// <summary>The store sent the user anew (a new name): kept when it is still the one signed in.</summary>
    public void Renamed(CloudUser updated)
    {
        lock (_gate) if (_user?.Uid == updated.Uid) _user = updated;
    }

    /// <summary>The store confirmed the token: its user is kept while the token is still the one held.</summary>
    public void Confirmed(string token, CloudUser user)
    {
        lock (_gate) if (_token == token) _user = user;
    }

    /// <summary>The account of this token was deleted: signed out, with one state event, unless a new sign-in came since.</summary>
    public void Deleted(string? token)
    {
        lock (_gate)
        {
            if (_token != token) return;
            _token = null;
            _user = null;
        }
        files.DeleteToken();
        RaiseState(null);
    }

    /// <summary>The store answered that the token is unknown: signed out, with one state event.</summary>
    public void Dropped(string? token)
    {
        lock (_gate)
        {
            if (token is null || _token != token) return;
            _token = null;
            _user = null;
        }
        files.DeleteToken();
        Log.Info(droppedMessage);
        RaiseState(null);
    }

    public void RaiseState(CloudUser? user)
    {
        var handlers = StateChanged;
        if (handlers is null) return;
        foreach (Action<CloudUser?> h in handlers.GetInvocationList())
        {
            try { h(user); }
            catch (Exception ex) { Log.Exception(ex, "a sign-in state listener"); }
        }
    }
}
