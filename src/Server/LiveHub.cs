using System.Collections.Concurrent;
using System.Threading.Channels;
using DinoHatchery.Engine;
using DinoHatchery.Services;
using Microsoft.AspNetCore.SignalR;

namespace DinoHatchery.Server;

/// <summary>
/// The live listeners of the games: a subscription is one document, checked against the rules
/// with the caller's token like any read. The hub sends its current content first, then each
/// change, in order.
/// </summary>
public sealed class LiveHub(LiveSubscriptions subscriptions) : Hub
{
    public WireError? Listen(string subscription, string? token, string collection, string id) =>
        subscriptions.Listen(Context.ConnectionId, subscription ?? "", token, collection ?? "", id ?? "");

    public void Unlisten(string subscription) => subscriptions.Unlisten(Context.ConnectionId, subscription ?? "");

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        subscriptions.Drop(Context.ConnectionId);
        return base.OnDisconnectedAsync(exception);
    }
}

/// <summary>Every subscription of every connection to this server, with one ordered outbox per connection.</summary>
public sealed class LiveSubscriptions(CloudStoreCore core, IHubContext<LiveHub> hub)
{
    /// <summary>The most subscriptions one connection may hold.</summary>
    public const int MaxPerConnection = 256;

    private readonly ConcurrentDictionary<string, Connection> _connections = new(StringComparer.Ordinal);

    /// <summary>
    /// Every listener of a document gets the same state of it: it is put in wire form once, for
    /// all of them. The wire form lives as long as that state is held by anyone (a listener's
    /// outbox, the store's last change), so documents nobody listens to any more leave nothing here.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<StoredDocument, WireDocument> _encoded = new();

    private WireDocument Encode(StoredDocument doc) => _encoded.GetValue(doc, WireDocument.Of);

    public WireError? Listen(string connectionId, string subscription, string? token, string collection, string id)
    {
        var connection = _connections.GetOrAdd(connectionId, cid => new Connection(cid, hub));
        if (subscription.Length is 0 or > 64) return CloudWire.ErrorOf(new CloudException(CloudErrorCode.InvalidArgument, "a subscription needs a name of 1 to 64 characters"));
        var sub = new Subscription(connection, subscription, Encode);
        try
        {
            lock (connection)
            {
                if (connection.Subscriptions.Count >= MaxPerConnection)
                    throw new CloudException(CloudErrorCode.InvalidArgument, $"a connection may hold at most {MaxPerConnection} listeners");
                if (connection.Subscriptions.Remove(subscription, out var replaced)) replaced.Dispose();
                connection.Subscriptions[subscription] = sub;
            }
            var watch = core.Watch(token, collection, id, sub.Changed, out var initial);
            sub.Start(watch, collection, id, initial);
            return null;
        }
        catch (CloudException ex)
        {
            Forget(connection, sub);
            return CloudWire.ErrorOf(ex);
        }
        catch (Exception ex)
        {
            Forget(connection, sub);
            Log.Warning($"live hub: subscribing to {collection}/{id} failed: {ex.Message}");
            return new WireError(nameof(CloudErrorCode.Unavailable), "The cloud server's database failed.");
        }
    }

    private static void Forget(Connection connection, Subscription sub)
    {
        lock (connection)
            if (connection.Subscriptions.TryGetValue(sub.Name, out var s) && s == sub) connection.Subscriptions.Remove(sub.Name);
        sub.Dispose();
    }

    public void Unlisten(string connectionId, string subscription)
    {
        if (!_connections.TryGetValue(connectionId, out var connection)) return;
        Subscription? sub;
        lock (connection) connection.Subscriptions.Remove(subscription, out sub);
        sub?.Dispose();
    }

    public void Drop(string connectionId)
    {
        if (!_connections.TryRemove(connectionId, out var connection)) return;
        Subscription[] subs;
        lock (connection)
        {
            subs = connection.Subscriptions.Values.ToArray();
            connection.Subscriptions.Clear();
        }
        foreach (var s in subs) s.Dispose();
        connection.Close();
    }

    public int Count => _connections.Values.Sum(c => { lock (c) return c.Subscriptions.Count; });

    private sealed class Connection
    {
        private readonly Channel<(string Sub, WireDocument Doc)> _outbox = Channel.CreateUnbounded<(string, WireDocument)>(new UnboundedChannelOptions { SingleReader = true });

        public Connection(string id, IHubContext<LiveHub> hub)
        {
            var client = hub.Clients.Client(id);
            _ = Task.Run(async () =>
            {
                await foreach (var (sub, doc) in _outbox.Reader.ReadAllAsync().ConfigureAwait(false))
                {
                    try { await client.SendAsync(CloudWire.SnapshotMethod, sub, doc).ConfigureAwait(false); }
                    catch (Exception ex) { Log.Debug("live hub: a snapshot could not be sent: " + ex.Message); }
                }
            });
        }

        public Dictionary<string, Subscription> Subscriptions { get; } = new(StringComparer.Ordinal);

        public void Send(string sub, WireDocument doc) => _outbox.Writer.TryWrite((sub, doc));
        public void Close() => _outbox.Writer.TryComplete();
    }

    /// <summary>
    /// One subscription: changes that come before its first content has been sent wait, so the
    /// game always gets the content first and the changes after it.
    /// </summary>
    private sealed class Subscription(Connection connection, string name, Func<StoredDocument, WireDocument> encode) : IDisposable
    {
        private readonly object _gate = new();
        private List<StoredDocument?>? _early = new();
        private IDisposable? _watch;
        private string _collection = "", _id = "";
        private bool _stopped;

        public string Name => name;

        public void Start(IDisposable watch, string collection, string id, StoredDocument? initial)
        {
            lock (_gate)
            {
                if (_stopped) { watch.Dispose(); return; }
                _watch = watch;
                _collection = collection;
                _id = id;
                Send(initial);
                foreach (var d in _early!) Send(d);
                _early = null;
            }
        }

        public void Changed(StoredDocument? doc)
        {
            lock (_gate)
            {
                if (_stopped) return;
                if (_early is not null) _early.Add(doc);
                else Send(doc);
            }
        }

        private void Send(StoredDocument? doc) =>
            connection.Send(name, doc is null ? WireDocument.Missing(_collection, _id) : encode(doc));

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
        }
    }
}
