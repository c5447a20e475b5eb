using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Services;
using Npgsql;
using NpgsqlTypes;

namespace DinoHatchery.Server;

/// <summary>
/// The server's data in PostgreSQL, where several servers share one database: the same tables
/// as cloud.db, write transactions side by side under a transaction advisory lock per document
/// (so writes of one document, made or not yet, run one after another on every server; change
/// numbers may then commit out of order, which the store's look at the change log allows for),
/// server timestamps from the database's clock, and a NOTIFY per change carrying its number and
/// path to every server that LISTENs.
/// </summary>
public sealed class PostgresServerStorage : IServerStorage
{
    /// <summary>The channel every server LISTENs on.</summary>
    public const string Channel = "dino_cloud_changes";

    private readonly NpgsqlDataSource _source;
    private readonly PostgresCloudBackend _backend;

    private PostgresServerStorage(NpgsqlDataSource source, string description)
    {
        _source = source;
        _backend = new PostgresCloudBackend(source);
        Description = description;
    }

    /// <summary>Connects and brings the tables up to date; an unreachable database stops the start with a clear message.</summary>
    public static PostgresServerStorage Open(string connectionString)
    {
        NpgsqlConnectionStringBuilder csb;
        try { csb = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (Exception ex) { throw new ServerStartException("the PostgreSQL connection string cannot be read: " + ex.Message); }
        var description = $"PostgreSQL {csb.Host}:{csb.Port}/{csb.Database}";
        // The same few statements run for every write: prepared once per connection, the database
        // does not parse and plan them again each time.
        if (csb.MaxAutoPrepare == 0) csb.MaxAutoPrepare = 32;
        var source = NpgsqlDataSource.Create(csb.ConnectionString);
        try
        {
            PostgresSchema.Upgrade(source);
        }
        catch (Exception ex) when (ex is NpgsqlException or PostgresException or TimeoutException or InvalidOperationException)
        {
            source.Dispose();
            throw new ServerStartException($"{description} cannot be used: {ex.Message}");
        }
        return new PostgresServerStorage(source, description);
    }

    public ICloudBackend Backend => _backend;
    public string Description { get; }

    public IReadOnlyList<OperatorValue> ReadConfig()
    {
        using var c = _source.OpenConnection();
        using var cmd = new NpgsqlCommand("SELECT key, value, updated_utc FROM remote_config ORDER BY key", c);
        using var r = cmd.ExecuteReader();
        var list = new List<OperatorValue>();
        while (r.Read()) list.Add(new OperatorValue(r.GetString(0), r.GetString(1), new DateTimeOffset(r.GetDateTime(2), TimeSpan.Zero)));
        return list;
    }

    public void SetConfig(string key, string value, DateTimeOffset when)
    {
        if (!RemoteConfigConsole.IsValidKey(key))
            throw new CloudException(CloudErrorCode.InvalidArgument, $"\"{key}\" is not a valid key: use letters, digits and underscores, starting with a letter or underscore (at most 256)");
        using var c = _source.OpenConnection();
        using var cmd = new NpgsqlCommand("""
            INSERT INTO remote_config (key, value, updated_utc) VALUES ($1, $2, $3)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value, updated_utc = excluded.updated_utc
            """, c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = key });
        cmd.Parameters.Add(new NpgsqlParameter { Value = value ?? "" });
        cmd.Parameters.Add(new NpgsqlParameter { Value = when.UtcDateTime, NpgsqlDbType = NpgsqlDbType.TimestampTz });
        cmd.ExecuteNonQuery();
    }

    public bool UnsetConfig(string key)
    {
        using var c = _source.OpenConnection();
        using var cmd = new NpgsqlCommand("DELETE FROM remote_config WHERE key = $1", c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = key });
        return cmd.ExecuteNonQuery() > 0;
    }

    public void AppendEvents(IReadOnlyList<AnalyticsEvent> events)
    {
        using var c = _source.OpenConnection();
        using var tx = c.BeginTransaction();
        foreach (var e in events)
        {
            using var cmd = new NpgsqlCommand("INSERT INTO analytics_events (time_utc, install_id, name, parameters) VALUES ($1, $2, $3, $4)", c, tx);
            cmd.Parameters.Add(new NpgsqlParameter { Value = e.Time.UtcDateTime, NpgsqlDbType = NpgsqlDbType.TimestampTz });
            cmd.Parameters.Add(new NpgsqlParameter { Value = e.InstallId });
            cmd.Parameters.Add(new NpgsqlParameter { Value = e.Name });
            cmd.Parameters.Add(new NpgsqlParameter { Value = AnalyticsTable.WriteParameters(e.Parameters) });
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public IReadOnlyList<AnalyticsEvent> TailEvents(int count)
    {
        using var c = _source.OpenConnection();
        using var cmd = new NpgsqlCommand("""
            SELECT id, time_utc, install_id, name, parameters FROM
              (SELECT * FROM analytics_events ORDER BY id DESC LIMIT $1) AS last
            ORDER BY id
            """, c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = count });
        using var r = cmd.ExecuteReader();
        var list = new List<AnalyticsEvent>();
        while (r.Read())
            list.Add(new AnalyticsEvent(r.GetInt64(0), new DateTimeOffset(r.GetDateTime(1), TimeSpan.Zero), r.GetString(2), r.GetString(3), AnalyticsTable.ReadParameters(r.GetString(4))));
        return list;
    }

    public IDisposable FollowOtherServers(CloudStoreCore core) => new ChangeFollower(_source, core);

    public void Dispose()
    {
        _backend.Dispose();
        _source.Dispose();
    }

    /// <summary>
    /// LISTENs on the change channel and hands each change to the core's watchers. After a lost
    /// connection it connects again and has the core read the change log, so nothing is missed.
    /// </summary>
    private sealed class ChangeFollower : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;

        public ChangeFollower(NpgsqlDataSource source, CloudStoreCore core)
        {
            _loop = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    try
                    {
                        await using var c = await source.OpenConnectionAsync(_stop.Token).ConfigureAwait(false);
                        c.Notification += (_, n) =>
                        {
                            bool read = false;
                            foreach (var (seq, path) in ChangeNotices.Parse(n.Payload))
                            {
                                if (path is not null) core.ChangedElsewhere(path, seq);
                                else read = true;
                            }
                            if (read) SafePoll(core);
                        };
                        await using (var listen = new NpgsqlCommand("LISTEN " + Channel, c))
                            await listen.ExecuteNonQueryAsync(_stop.Token).ConfigureAwait(false);
                        SafePoll(core); // whatever came while not listening
                        while (!_stop.IsCancellationRequested)
                            await c.WaitAsync(_stop.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) { return; }
                    catch (Exception ex)
                    {
                        Log.Warning("server: listening for other servers' changes failed; trying again: " + ex.Message);
                        try { await Task.Delay(TimeSpan.FromSeconds(1), _stop.Token).ConfigureAwait(false); }
                        catch (OperationCanceledException) { return; }
                    }
                }
            });
        }

        private static void SafePoll(CloudStoreCore core)
        {
            try { core.PollOnce(); }
            catch (Exception ex) { Log.Warning("server: reading the change log failed: " + ex.Message); }
        }

        public void Dispose()
        {
            _stop.Cancel();
            try { _loop.Wait(TimeSpan.FromSeconds(3)); } catch (AggregateException) { /* stopped */ }
            _stop.Dispose();
        }
    }
}
