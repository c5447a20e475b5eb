using DinoHatchery.Engine;
using Microsoft.Data.Sqlite;

namespace DinoHatchery.Services;

/// <summary>
/// The embedded database that stands in for the game's cloud: one SQLite file in the user's
/// data folder, in write-ahead-log mode so that several game processes on this machine read
/// and write it at the same time. Every operation takes its own pooled connection, so the
/// stores that sit on it may be used from any thread.
/// </summary>
public sealed class CloudDatabase : IDisposable
{
    public const string FileName = "cloud.db";

    /// <summary>How long a statement waits for another process's write lock before it gives up.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(5);

    private readonly string _connectionString;
    private readonly SqliteConnection? _memoryAnchor;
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
                Pooling = true,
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
                    CloudSchema.Upgrade(c);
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

    /// <summary>An open connection of this database; the caller disposes it (it goes back to the pool).</summary>
    public SqliteConnection Connect()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var c = new SqliteConnection(_connectionString);
        try
        {
            c.Open();
            if (FilePath is not null)
            {
                using var cmd = c.CreateCommand();
                // With the write-ahead log, NORMAL keeps the file whole on a crash and only
                // the last moments may be lost on a power cut; FULL would sync on every write.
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

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _memoryAnchor?.Dispose();
        // Pooled connections keep the file open; let them go so the folder can be moved or removed.
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }
}
