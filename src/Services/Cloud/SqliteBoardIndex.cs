using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DinoHatchery.Services;

/// <summary>
/// Counts by value range at four levels: a document with value v counts in bucket v at level 0,
/// v >> 8 at level 1, v >> 16 at level 2 and v >> 24 at level 3. The number of values at or above
/// x is then the sum of at most four short bucket ranges (under 256 buckets each), whatever the
/// size of the board or how its scores bunch up.
/// </summary>
public static class BoardCounts
{
    public const int Levels = 4;
    public const int Shift = 8;

    public static long Bucket(long value, int level) => value >> (Shift * level);

    /// <summary>The bucket ranges (level, first, last, both included) whose counts add up to the values at or above <paramref name="x"/>.</summary>
    public static (int Level, long First, long Last)[] AtLeastRanges(long x)
    {
        var ranges = new (int, long, long)[Levels];
        ranges[0] = (0, x, Bucket(x, 1) << Shift | 0xFF);
        for (int level = 1; level < Levels; level++)
        {
            long last = level == Levels - 1 ? long.MaxValue : Bucket(x, level + 1) << Shift | 0xFF;
            ranges[level] = (level, Bucket(x, level) + 1, last);
        }
        return ranges;
    }
}

// The board index of the cloud database: ordered queries and counts on the integer fields the
// rules name, answered from board_entries and board_counts without reading the documents table.
public sealed partial class SqliteCloudBackend
{
    private readonly ConcurrentDictionary<(string, string), bool> _built = new();

    public IReadOnlyList<StoredDocument>? QueryIndexed(string collection, IndexedQuery query)
    {
        EnsureBuilt(collection, query.Field);
        using var c = Connect();
        using var cmd = c.CreateCommand();
        string dir = query.Descending ? "DESC" : "ASC"; // one of two constants, never caller text
        cmd.CommandText = $"""
            SELECT d.id, d.fields, d.version FROM board_entries e
            JOIN documents d ON d.path = e.collection || '/' || e.id
            WHERE e.collection = $c AND e.field = $f AND e.value >= $lo AND e.value <= $hi
            ORDER BY e.value {dir}, e.id {dir} LIMIT $n;
            """;
        cmd.Parameters.AddWithValue("$c", collection);
        cmd.Parameters.AddWithValue("$f", query.Field);
        cmd.Parameters.AddWithValue("$lo", query.AtLeast ?? long.MinValue);
        cmd.Parameters.AddWithValue("$hi", query.AtMost ?? long.MaxValue);
        cmd.Parameters.AddWithValue("$n", query.Limit ?? -1);
        using var r = cmd.ExecuteReader();
        return StoredDocument.ReadAll(r, collection);
    }

    public long? CountIndexed(string collection, string field, long? atLeast, long? atMost)
    {
        EnsureBuilt(collection, field);
        if (atLeast is long lo && atMost is long hi && lo > hi) return 0;
        using var c = Connect();
        long n = CountAtLeast(c.Sqlite, collection, field, atLeast ?? long.MinValue);
        if (atMost is long top && top < long.MaxValue) n -= CountAtLeast(c.Sqlite, collection, field, top + 1);
        return n;
    }

    private static long CountAtLeast(SqliteConnection c, string collection, string field, long x)
    {
        using var cmd = c.CreateCommand();
        var parts = new List<string>();
        cmd.Parameters.AddWithValue("$c", collection);
        cmd.Parameters.AddWithValue("$f", field);
        foreach (var (level, first, last) in BoardCounts.AtLeastRanges(x))
        {
            if (first > last) continue;
            parts.Add($"(SELECT COALESCE(SUM(n), 0) FROM board_counts WHERE collection = $c AND field = $f AND level = {level} " +
                      $"AND bucket >= $a{level} AND bucket <= $b{level})");
            cmd.Parameters.AddWithValue("$a" + level, first);
            cmd.Parameters.AddWithValue("$b" + level, last);
        }
        if (parts.Count == 0) return 0;
        cmd.CommandText = "SELECT " + string.Join(" + ", parts) + ";";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds the index of a (collection, field) from the stored documents the first time it is
    /// asked for (documents written before this build kept no index). Writes keep it from then on.
    /// </summary>
    private void EnsureBuilt(string collection, string field)
    {
        if (_built.ContainsKey((collection, field))) return;
        Atomic(tx => ((Transaction)tx).BuildIndex(collection, field));
        _built[(collection, field)] = true;
    }

    private sealed partial class Transaction
    {
        private readonly Dictionary<(string Collection, string Field, int Level, long Bucket), long> _countChanges = new();

        public void Reindex(string collection, string id, string field, long? before, long? after)
        {
            if (before is long was)
            {
                Entry("DELETE FROM board_entries WHERE collection = $c AND field = $f AND value = $v AND id = $i;", collection, field, was, id);
                Count(collection, field, was, -1);
            }
            if (after is long now)
            {
                Entry("INSERT OR REPLACE INTO board_entries (collection, field, value, id) VALUES ($c, $f, $v, $i);", collection, field, now, id);
                Count(collection, field, now, +1);
            }
        }

        private void Entry(string sql, string collection, string field, long value, string id)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$c", collection);
            cmd.Parameters.AddWithValue("$f", field);
            cmd.Parameters.AddWithValue("$v", value);
            cmd.Parameters.AddWithValue("$i", id);
            cmd.ExecuteNonQuery();
        }

        private void Count(string collection, string field, long value, int delta)
        {
            for (int level = 0; level < BoardCounts.Levels; level++)
            {
                var key = (collection, field, level, BoardCounts.Bucket(value, level));
                _countChanges[key] = _countChanges.GetValueOrDefault(key) + delta;
            }
        }

        /// <summary>Adds the transaction's count changes to the kept counts (once per transaction, before it commits).</summary>
        public void FlushCounts()
        {
            if (_countChanges.Count == 0) return;
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO board_counts (collection, field, level, bucket, n) VALUES ($c, $f, $l, $b, $n)
                ON CONFLICT (collection, field, level, bucket) DO UPDATE SET n = n + excluded.n;
                """;
            var pc = cmd.Parameters.Add("$c", SqliteType.Text);
            var pf = cmd.Parameters.Add("$f", SqliteType.Text);
            var pl = cmd.Parameters.Add("$l", SqliteType.Integer);
            var pb = cmd.Parameters.Add("$b", SqliteType.Integer);
            var pn = cmd.Parameters.Add("$n", SqliteType.Integer);
            foreach (var ((collection, field, level, bucket), n) in _countChanges)
            {
                if (n == 0) continue;
                pc.Value = collection; pf.Value = field; pl.Value = level; pb.Value = bucket; pn.Value = n;
                cmd.ExecuteNonQuery();
            }
            _countChanges.Clear();
        }

        public int BuildIndex(string collection, string field)
        {
            using (var seen = c.CreateCommand())
            {
                seen.CommandText = "SELECT 1 FROM board_indexes_built WHERE collection = $c AND field = $f;";
                seen.Parameters.AddWithValue("$c", collection);
                seen.Parameters.AddWithValue("$f", field);
                if (seen.ExecuteScalar() is not null) return 0;
            }
            foreach (var table in (string[])["board_entries", "board_counts"])
            {
                using var clear = c.CreateCommand();
                clear.CommandText = $"DELETE FROM {table} WHERE collection = $c AND field = $f;"; // table names are this method's own
                clear.Parameters.AddWithValue("$c", collection);
                clear.Parameters.AddWithValue("$f", field);
                clear.ExecuteNonQuery();
            }
            var values = new List<(string Id, long Value)>();
            using (var read = c.CreateCommand())
            {
                read.CommandText = "SELECT id, fields FROM documents WHERE collection = $c;";
                read.Parameters.AddWithValue("$c", collection);
                using var r = read.ExecuteReader();
                while (r.Read())
                    if (CloudValues.FromJson(r.GetString(1)).TryGetValue(field, out var v) && v is long l) values.Add((r.GetString(0), l));
            }
            foreach (var (id, value) in values) Reindex(collection, id, field, null, value);
            using (var mark = c.CreateCommand())
            {
                mark.CommandText = "INSERT INTO board_indexes_built (collection, field) VALUES ($c, $f);";
                mark.Parameters.AddWithValue("$c", collection);
                mark.Parameters.AddWithValue("$f", field);
                mark.ExecuteNonQuery();
            }
            return values.Count;
        }
    }
}
