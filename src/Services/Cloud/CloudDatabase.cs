using System.Data;
using DinoHatchery.Engine;
using Microsoft.Data.Sqlite;

namespace DinoHatchery.Services;

/// <summary>
/// The embedded database that stands in for the game's cloud: one SQLite file in the user's
/// data folder, in write-ahead-log mode so that several game processes on this machine read
/// and write it at the same time. Every operation takes its own connection from the database's
/// pool, so the stores that sit on it may be used from any thread.
/// </summary>
/// <remarks>
/// The pool is this class's own, not the SQLite driver's. When the driver's pool runs dry it
/// looks for connections their users dropped without closing, and it can take one that another
/// thread is opening at that very moment for such a one and hand it out a second time: two
/// threads then work on one connection, one's statements inside the other's transaction. It also
/// hands a connection on as it was left, inside an unfinished transaction. Here a connection
/// is with one caller at a time, and one that comes back inside a transaction is closed, which
/// rolls the transaction back.
/// </remarks>
public sealed class CloudDatabase : IDisposable
{
    public const string FileName = "cloud.db";

    /// <summary>How long a statement waits for another process's write lock before it gives up.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The most idle connections kept open for the next callers; more are closed when handed back.</summary>
    public const int MaxIdleConnections = 16;

    private readonly string _connectionString;
    private readonly SqliteConnection? _memoryAnchor;
    private readonly Stack<SqliteConnection> _idle = new();
    private int _disposed;

    private CloudDatabase(string connectionString, string? path, SqliteConnection? memoryAnchor)
    {
        _connectionString = connectionString;
        FilePath = path;
        _memoryAnchor = memoryAnchor;
    }

    /// <summary>The database file; null for a private in-memory database.</summary>
    public string? FilePath { get; }

    public bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    /// <summary>How many open connections wait in the pool for a caller.</summary>
    public int IdleConnections { get { lock (_idle) return _idle.Count; } }

    /// <summary>
    /// Opens (creating when needed) the database file and brings its tables up to date.
    /// A file that is not a database, or one that cannot be opened, is left untouched and reported.
    /// </summary>
    public static bool TryOpen(string path, out CloudDatabase? database, out string error)
    {
        database = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Cache = SqliteCacheMode.Private,
                Pooling = false, // pooled here, see the remarks on the class
                DefaultTimeout = (int)BusyTimeout.TotalSeconds,
                ForeignKeys = true,
            }.ToString();
            var db = new CloudDatabase(cs, path, null);
            try
            {
                using (var c = db.Connect())
                {
                    // The log mode is a property of the file: set once, every process sees it.
                    using var wal = c.CreateCommand();
                    wal.CommandText = "PRAGMA journal_mode=WAL;";
                    var mode = wal.ExecuteScalar() as string;
                    if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                        Log.Warning($"cloud database {path}: write-ahead log not available (journal mode {mode}); sharing between processes will be slower");
                    CloudSchema.Upgrade(c.Sqlite);
                }
            }
            catch
            {
                db.Dispose();
                throw;
            }
            database = db;
            error = "";
            return true;
        }
        catch (Exception ex)
        {
            error = $"cloud database {path} cannot be opened: {ex.Message}";
            return false;
        }
    }

    /// <summary>A database that lives only as long as this object (no data folder, or tests).</summary>
    public static CloudDatabase OpenInMemory()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = "dino-cloud-" + Guid.NewGuid().ToString("N"),
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
            DefaultTimeout = (int)BusyTimeout.TotalSeconds,
            ForeignKeys = true,
        }.ToString();
        // A shared in-memory database exists while at least one connection to it is open.
        var anchor = new SqliteConnection(cs);
        anchor.Open();
        var db = new CloudDatabase(cs, null, anchor);
        CloudSchema.Upgrade(anchor);
        return db;
    }

    /// <summary>
    /// An open connection of this database, for the caller alone until it disposes it (then it
    /// goes back to the pool).
    /// </summary>
    public CloudConnection Connect()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        SqliteConnection? idle;
        lock (_idle) _idle.TryPop(out idle);
        return new CloudConnection(this, idle ?? OpenNew());
    }

    private SqliteConnection OpenNew()
    {
        var c = new SqliteConnection(_connectionString);
        try
        {
            c.Open();
            if (FilePath is not null)
            {
                using var cmd = c.CreateCommand();
                // With the write-ahead log, NORMAL keeps the file whole on a crash and only
                // the last moments may be lost on a power cut; FULL would sync on every write.
                // The setting belongs to the connection, so it is made once, as it opens.
                cmd.CommandText = "PRAGMA synchronous=NORMAL;";
                cmd.ExecuteNonQuery();
            }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Takes a connection back from its caller: into the pool when it is fit for the next one, else closed.</summary>
    internal void Return(SqliteConnection c)
    {
        if (c.State == ConnectionState.Open && !InTransaction(c))
        {
            lock (_idle)
            {
                if (!IsDisposed && _idle.Count < MaxIdleConnections)
                {
                    _idle.Push(c);
                    return;
                }
            }
        }
        else if (c.State == ConnectionState.Open)
        {
            // Its caller failed to end its transaction; closing the connection rolls it back.
            Log.Warning("cloud database: a connection came back inside a transaction; it is closed and its transaction rolled back");
        }
        c.Dispose();
    }

    private static bool InTransaction(SqliteConnection c) => SQLitePCL.raw.sqlite3_get_autocommit(c.Handle) == 0;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        // Idle connections keep the file open; let them go so the folder can be moved or removed.
        // Connections still in use are closed when their callers hand them back.
        List<SqliteConnection> idle;
        lock (_idle)
        {
            idle = [.. _idle];
            _idle.Clear();
        }
        foreach (var c in idle) c.Dispose();
        _memoryAnchor?.Dispose();
    }
}

/// <summary>
/// One caller's use of a connection of the cloud database. Disposing it hands the connection
/// back; a second dispose does nothing, so a connection never goes back twice (and never reaches
/// two callers at once).
/// </summary>
public sealed class CloudConnection : IDisposable
{
    private readonly SqliteConnection _connection;
    private CloudDatabase? _owner;

    internal CloudConnection(CloudDatabase owner, SqliteConnection connection)
    {
        _owner = owner;
        _connection = connection;
    }

    /// <summary>The connection itself, while this use lasts.</summary>
    public SqliteConnection Sqlite
    {
        get
        {
            ObjectDisposedException.ThrowIf(Volatile.Read(ref _owner) is null, this);
            return _connection;
        }
    }

    public SqliteCommand CreateCommand() => Sqlite.CreateCommand();

    public SqliteTransaction BeginTransaction() => Sqlite.BeginTransaction();

    public void Dispose() => Interlocked.Exchange(ref _owner, null)?.Return(_connection);
}
