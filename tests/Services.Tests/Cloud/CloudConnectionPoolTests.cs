using System.Collections.Concurrent;
using System.Data;

namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>
/// The cloud database lends each caller a connection of its own: never one that another caller
/// still holds, never one still inside the transaction its last caller left open.
/// </summary>
public sealed class CloudConnectionPoolTests : IDisposable
{
    private readonly TempFolder _cloud = new();
    private readonly List<CloudDatabase> _databases = new();

    private CloudDatabase Open()
    {
        Assert.True(CloudDatabase.TryOpen(_cloud.File(CloudDatabase.FileName), out var db, out var error), error);
        _databases.Add(db!);
        return db!;
    }

    public void Dispose()
    {
        foreach (var db in _databases) db.Dispose();
        _cloud.Dispose();
    }

    private static object? Scalar(CloudConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(CloudConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long Marks(CloudConnection c) => (long)Scalar(c, "SELECT COUNT(*) FROM documents WHERE collection = 'marks';")!;

    private const string Mark = "INSERT INTO documents (path, collection, id, fields, version) VALUES ('marks/left', 'marks', 'left', '{}', 1);";

    [Theory]
    [InlineData("BEGIN IMMEDIATE;")]
    [InlineData("BEGIN;")]
    [InlineData("SAVEPOINT work;")]
    public void A_connection_handed_back_inside_a_transaction_reaches_no_next_caller_in_it(string begin)
    {
        var db = Open();
        using (var careless = db.Connect())
        {
            Execute(careless, begin);
            Execute(careless, Mark);
        }

        // Taking a connection sets its sync level, which SQLite refuses inside a transaction.
        using var next = db.Connect();
        Assert.Equal(0L, Marks(next)); // the unfinished write was rolled back, not inherited
        Execute(next, "BEGIN IMMEDIATE;"); // and the write lock it held is free again
        Execute(next, Mark);
        Execute(next, "COMMIT;");
        using var other = Open().Connect();
        Assert.Equal(1L, Marks(other));
    }

    [Fact]
    public void A_use_disposed_twice_hands_its_connection_back_once()
    {
        var db = Open();
        var first = db.Connect();
        first.Dispose();
        using var second = db.Connect();
        first.Dispose(); // late, after its connection went to the next caller
        using var third = db.Connect();

        Assert.NotSame(second.Sqlite, third.Sqlite);
        Execute(second, "BEGIN IMMEDIATE;");
        Execute(second, Mark);
        Assert.Equal(0L, Marks(third)); // not inside the second's transaction
        Execute(second, "ROLLBACK;");
    }

    [Fact]
    public void A_connection_goes_back_to_the_pool_and_is_closed_once_the_database_is()
    {
        var db = Open();
        var held = db.Connect();
        var heldConnection = held.Sqlite;
        var lent = db.Connect();
        var connection = lent.Sqlite;
        lent.Dispose();
        Assert.Throws<ObjectDisposedException>(() => lent.Sqlite);
        using (var again = db.Connect()) Assert.Same(connection, again.Sqlite);

        db.Dispose();
        Assert.Equal(ConnectionState.Closed, connection.State); // idle ones close with the database
        Assert.Equal(0L, Marks(held)); // one in use works on until handed back
        held.Dispose();
        Assert.Equal(ConnectionState.Closed, heldConnection.State);
        Assert.Throws<ObjectDisposedException>(() => db.Connect());
    }

    [Fact]
    public void Callers_at_once_each_hold_a_connection_no_other_holds()
    {
        // Two databases on one file, as two stores of one process are; a third is opened and
        // closed over and over beside them.
        var dbs = new[] { Open(), Open() };
        var held = new ConcurrentDictionary<SqliteConnectionKey, int>();
        int shared = 0;
        using var stop = new CancellationTokenSource();
        var churn = Task.Factory.StartNew(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                Assert.True(CloudDatabase.TryOpen(_cloud.File(CloudDatabase.FileName), out var db, out var error), error);
                db!.Dispose();
            }
        }, TaskCreationOptions.LongRunning);
        var callers = Enumerable.Range(0, 8).Select(t => Task.Factory.StartNew(() =>
        {
            var mine = new List<CloudConnection>();
            for (int i = 0; i < 300; i++)
            {
                for (int k = 0; k <= (i + t) % 3; k++)
                {
                    var c = dbs[(i + k + t) % 2].Connect();
                    if (!held.TryAdd(new SqliteConnectionKey(c.Sqlite), t)) Interlocked.Increment(ref shared);
                    mine.Add(c);
                }
                foreach (var c in mine)
                {
                    held.TryRemove(new KeyValuePair<SqliteConnectionKey, int>(new SqliteConnectionKey(c.Sqlite), t));
                    c.Dispose();
                }
                mine.Clear();
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        Assert.True(Task.WaitAll(callers, TimeSpan.FromSeconds(60)));
        stop.Cancel();
        Assert.True(churn.Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, shared);
        Assert.All(dbs, db => Assert.InRange(db.IdleConnections, 1, CloudDatabase.MaxIdleConnections));
    }

    /// <summary>A connection by its native handle, the thing two callers must never share.</summary>
    private readonly record struct SqliteConnectionKey(IntPtr Handle)
    {
        public SqliteConnectionKey(Microsoft.Data.Sqlite.SqliteConnection c) : this(c.Handle!.DangerousGetHandle()) { }
    }
}
