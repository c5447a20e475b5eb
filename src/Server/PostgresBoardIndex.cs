using System.Collections.Concurrent;
using DinoHatchery.Engine;
using DinoHatchery.Services;
using Npgsql;
using NpgsqlTypes;

namespace DinoHatchery.Server;

// The board index on PostgreSQL: ordered queries and counts on the integer fields the rules name,
// answered from board_entries and the bucket counts, never by reading the documents of a board.
//
// An index is built from the stored documents the first time it is asked for; from then on each
// write keeps it in its own transaction, just before it commits. Count changes are only ever
// appended (board_count_changes), so writers on any server never wait for one another on a count
// row, however many scores land in one bucket; every FoldEvery board commits a server folds them
// into board_counts, one folder at a time. A count reads totals and pending changes in one
// statement, so it sees every committed change once.
//
// Locks, so that nothing can wait in a circle: a writer takes its documents' locks first, and the
// shared lock of an index that is not built yet only at its very end, in a fixed order. The one
// building an index holds that lock alone, then the folders' lock, and nothing else.
public sealed partial class PostgresCloudBackend
{
    /// <summary>The first key of the advisory locks of board indexes (the second: a hash of "collection/field").</summary>
    private const int BoardLocks = 0x42_4F_52_44; // "BORD"

    /// <summary>The advisory lock of folding count changes into the totals.</summary>
    private const long FoldLock = 0x44_49_4E_4F_46_4C_44; // "DINOFLD"

    /// <summary>How many commits that change a board a server makes between two folds of the count changes.</summary>
    public const int FoldEvery = 64;

    /// <summary>
    /// The most count changes one fold takes (the writer that folds waits for it): a server's
    /// writes between two folds make far fewer, so should a backlog build up it goes in steps.
    /// </summary>
    private const int FoldRows = 5_000;

    private long _boardCommits;
    private readonly ConcurrentDictionary<(string Collection, string Field), bool> _built = new();

    public IReadOnlyList<StoredDocument>? QueryIndexed(string collection, IndexedQuery query)
    {
        EnsureBuilt(collection, query.Field);
        using var lease = Open();
        string dir = query.Descending ? "DESC" : "ASC"; // one of two constants, never caller text
        // Read in the entries' own order (the primary key), so a limited query stops after its rows.
        using var cmd = new NpgsqlCommand($"""
            SELECT e.id, d.fields, d.version FROM board_entries e
            JOIN documents d ON d.path = (e.collection || '/' || e.id) COLLATE "default"
            WHERE e.collection = $1 AND e.field = $2 AND e.value >= $3 AND e.value <= $4
            ORDER BY e.value {dir}, e.id {dir}
            LIMIT $5
            """, lease.Connection);
        cmd.Parameters.Add(P(collection));
        cmd.Parameters.Add(P(query.Field));
        cmd.Parameters.Add(P(query.AtLeast ?? long.MinValue));
        cmd.Parameters.Add(P(query.AtMost ?? long.MaxValue));
        cmd.Parameters.Add(new NpgsqlParameter { Value = query.Limit is int n ? (long)n : DBNull.Value, NpgsqlDbType = NpgsqlDbType.Bigint });
        using var r = cmd.ExecuteReader();
        return StoredDocument.ReadAll(r, collection);
    }

    public long? CountIndexed(string collection, string field, long? atLeast, long? atMost)
    {
        EnsureBuilt(collection, field);
        if (atLeast is long lo && atMost is long hi && lo > hi) return 0;
        // (values >= lo) less (values >= hi + 1), every range of both tables in one statement: one snapshot.
        var bounds = new List<(int Sign, long From)> { (1, atLeast ?? long.MinValue) };
        if (atMost is long top && top < long.MaxValue) bounds.Add((-1, top + 1));
        using var lease = Open();
        using var cmd = new NpgsqlCommand { Connection = lease.Connection };
        cmd.Parameters.Add(P(collection));
        cmd.Parameters.Add(P(field));
        var parts = new List<string>();
        foreach (var (sign, from) in bounds)
            foreach (var (level, first, last) in BoardCounts.AtLeastRanges(from))
            {
                if (first > last) continue;
                cmd.Parameters.Add(new NpgsqlParameter { Value = (short)level, NpgsqlDbType = NpgsqlDbType.Smallint });
                cmd.Parameters.Add(P(first));
                cmd.Parameters.Add(P(last));
                int l = cmd.Parameters.Count - 2, a = l + 1, b = l + 2;
                foreach (var table in (string[])["board_counts", "board_count_changes"]) // this method's own names
                    parts.Add($"SELECT {sign} * COALESCE(SUM(n), 0) AS n FROM {table} " +
                              $"WHERE collection = $1 AND field = $2 AND level = ${l} AND bucket >= ${a} AND bucket <= ${b}");
            }
        if (parts.Count == 0) return 0;
        cmd.CommandText = "SELECT COALESCE(SUM(n), 0)::bigint FROM (" + string.Join(" UNION ALL ", parts) + ") AS ranges";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Builds the index of a (collection, field) from the stored documents the first time any
    /// server asks for it (documents written before this build kept none); writes keep it from
    /// then on. Servers that ask at once build it once: the others wait and find it built.
    /// </summary>
    private void EnsureBuilt(string collection, string field)
    {
        if (_built.ContainsKey((collection, field))) return;
        int entries = Atomic(tx => ((Transaction)tx).BuildIndex(collection, field));
        if (entries > 0) Log.Info($"cloud: the board index of {collection}.{field} was built from {entries} stored documents");
        _built[(collection, field)] = true;
    }

    /// <summary>Folds the committed count changes into the totals; a failure leaves them to the next fold.</summary>
    private static void FoldCounts(NpgsqlConnection c)
    {
        try
        {
            using var cmd = new NpgsqlCommand("SELECT dino_board_fold($1, $2)", c);
            cmd.Parameters.Add(P(FoldLock));
            cmd.Parameters.Add(P(FoldRows));
            cmd.ExecuteScalar();
        }
        catch (NpgsqlException ex)
        {
            Log.Warning("cloud: the board counts were not folded this time: " + ex.Message);
        }
    }

    private sealed partial class Transaction
    {
        /// <summary>The board entries this transaction changes: the value before its first write and after its last.</summary>
        private readonly Dictionary<(string Collection, string Field, string Id), (long? Before, long? After)> _entries = new();
        private readonly Dictionary<(string Collection, string Field, int Level, long Bucket), long> _countChanges = new();

        public void Reindex(string collection, string id, string field, long? before, long? after)
        {
            var key = (collection, field, id);
            _entries[key] = (_entries.TryGetValue(key, out var known) ? known.Before : before, after);
            for (int level = 0; level < BoardCounts.Levels; level++)
            {
                if (before is long was) Count((collection, field, level, BoardCounts.Bucket(was, level)), -1);
                if (after is long now) Count((collection, field, level, BoardCounts.Bucket(now, level)), +1);
            }
        }

        private void Count((string, string, int, long) key, long delta) => _countChanges[key] = _countChanges.GetValueOrDefault(key) + delta;

        /// <summary>Writes the transaction's board changes (one round trip, before it commits); false when there were none.</summary>
        public bool FlushBoards()
        {
            if (_entries.Count == 0) return false;
            var entries = _entries.Where(e => e.Value.Before != e.Value.After).ToList();
            var counts = _countChanges.Where(k => k.Value != 0).ToList();
            _entries.Clear();
            _countChanges.Clear();
            if (entries.Count == 0 && counts.Count == 0) return false;
            using var cmd = new NpgsqlCommand("SELECT dino_board_write($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11)", c, tx);
            cmd.Parameters.Add(P(BoardLocks));
            cmd.Parameters.Add(Array(NpgsqlDbType.Text, entries.Select(e => e.Key.Collection)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Text, entries.Select(e => e.Key.Field)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Text, entries.Select(e => e.Key.Id)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Bigint, entries.Select(e => e.Value.Before)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Bigint, entries.Select(e => e.Value.After)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Text, counts.Select(k => k.Key.Collection)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Text, counts.Select(k => k.Key.Field)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Smallint, counts.Select(k => (short)k.Key.Level)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Bigint, counts.Select(k => k.Key.Bucket)));
            cmd.Parameters.Add(Array(NpgsqlDbType.Bigint, counts.Select(k => k.Value)));
            cmd.ExecuteNonQuery();
            return true;
        }

        private static NpgsqlParameter Array<T>(NpgsqlDbType type, IEnumerable<T> values) =>
            new() { Value = values.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | type };

        /// <summary>
        /// Builds the index from the documents unless it is built already; answers the entries made.
        /// Holding the index's lock alone, it waits for the writers that changed it meanwhile and
        /// keeps new ones waiting, so every document is read as its last write left it.
        /// </summary>
        public int BuildIndex(string collection, string field)
        {
            Run("SELECT pg_advisory_xact_lock($1, hashtext($2))", P(BoardLocks), P(collection + "/" + field));
            using (var seen = new NpgsqlCommand("SELECT 1 FROM board_indexes_built WHERE collection = $1 AND field = $2", c, tx))
            {
                seen.Parameters.Add(P(collection));
                seen.Parameters.Add(P(field));
                if (seen.ExecuteScalar() is not null) return 0;
            }
            Run("SELECT pg_advisory_xact_lock($1)", P(FoldLock));
            foreach (var table in (string[])["board_entries", "board_counts", "board_count_changes"]) // this method's own names
                Run($"DELETE FROM {table} WHERE collection = $1 AND field = $2", P(collection), P(field));
            // An integer is kept as a plain JSON number (a double as an object), as the store reads it back.
            int entries = Run("""
                INSERT INTO board_entries (collection, field, value, id)
                SELECT collection, $2, (fields::jsonb ->> $2)::bigint, id FROM documents
                WHERE collection = $1 AND jsonb_typeof(fields::jsonb -> $2) = 'number'
                """, P(collection), P(field));
            Run("""
                INSERT INTO board_counts (collection, field, level, bucket, n)
                SELECT collection, field, l, value >> ($3 * l), COUNT(*) FROM board_entries, generate_series(0, $4 - 1) AS l
                WHERE collection = $1 AND field = $2
                GROUP BY collection, field, l, value >> ($3 * l)
                """, P(collection), P(field), P(BoardCounts.Shift), P(BoardCounts.Levels));
            Run("INSERT INTO board_indexes_built (collection, field) VALUES ($1, $2)", P(collection), P(field));
            return entries;
        }

        private int Run(string sql, params NpgsqlParameter[] parameters)
        {
            using var cmd = new NpgsqlCommand(sql, c, tx);
            cmd.Parameters.AddRange(parameters);
            return cmd.ExecuteNonQuery();
        }
    }
}
