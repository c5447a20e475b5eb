using DinoHatchery.Services;

namespace DinoHatchery.Server;

/// <summary>
/// Where the server keeps everything: the documents and accounts behind the store core, the
/// operator's remote values and the analytics log.
/// </summary>
public interface IServerStorage : IDisposable
{
    ICloudBackend Backend { get; }

    /// <summary>What the operator commands and the start-up line call it (never with a password).</summary>
    string Description { get; }

    IReadOnlyList<OperatorValue> ReadConfig();
    void SetConfig(string key, string value, DateTimeOffset when);
    bool UnsetConfig(string key);

    void AppendEvents(IReadOnlyList<AnalyticsEvent> events);
    IReadOnlyList<AnalyticsEvent> TailEvents(int count);

    /// <summary>
    /// Tells the core of changes other servers on the same database commit, as soon as they do.
    /// A storage only one server uses does nothing. Disposing the result stops it.
    /// </summary>
    IDisposable FollowOtherServers(CloudStoreCore core);
}

/// <summary>The server's data in one SQLite file, in the same tables as the game's cloud.db.</summary>
public sealed class SqliteServerStorage : IServerStorage
{
    private readonly CloudDatabase _db;

    private SqliteServerStorage(CloudDatabase db, string path)
    {
        _db = db;
        Backend = new SqliteCloudBackend(db);
        Description = "SQLite " + Path.GetFullPath(path);
    }

    public static SqliteServerStorage Open(string path) =>
        CloudDatabase.TryOpen(path, out var db, out var error)
            ? new SqliteServerStorage(db!, path)
            : throw new ServerStartException(error);

    public ICloudBackend Backend { get; }
    public string Description { get; }

    public IReadOnlyList<OperatorValue> ReadConfig() => new RemoteConfigConsole(_db).List();

    public void SetConfig(string key, string value, DateTimeOffset when)
    {
        if (!new RemoteConfigConsole(_db, new FixedClock(when)).Set(key, value, out var error))
            throw new CloudException(CloudErrorCode.InvalidArgument, error);
    }

    public bool UnsetConfig(string key) => new RemoteConfigConsole(_db).Unset(key);

    public void AppendEvents(IReadOnlyList<AnalyticsEvent> events) => AnalyticsTable.Append(_db, events);
    public IReadOnlyList<AnalyticsEvent> TailEvents(int count) => AnalyticsTable.Tail(_db, count);

    public IDisposable FollowOtherServers(CloudStoreCore core) => new Nothing();

    public void Dispose()
    {
        Backend.Dispose();
        _db.Dispose();
    }

    private sealed class Nothing : IDisposable { public void Dispose() { } }

    private sealed class FixedClock(DateTimeOffset when) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => when;
    }
}

/// <summary>The server cannot start: the message says why, for the operator.</summary>
public sealed class ServerStartException(string message) : Exception(message);
