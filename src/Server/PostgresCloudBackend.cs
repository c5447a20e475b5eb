using DinoHatchery.Engine;
using DinoHatchery.Services;
using Npgsql;
using NpgsqlTypes;

namespace DinoHatchery.Server;

/// <summary>The store core's seam on PostgreSQL; see <see cref="PostgresServerStorage"/>.</summary>
public sealed partial class PostgresCloudBackend(NpgsqlDataSource source) : ICloudBackend, ICloudBackendClock
{
    /// <summary>
    /// The first key of the transaction advisory locks on documents; the second is a hash of the
    /// document's path. A write transaction takes a document's lock before it reads or writes it
    /// and holds it to its end, so writes of one document (made or not yet) run one after another
    /// on every server of the database, and writes of different documents run side by side.
    /// </summary>
    private const int DocumentLocks = 0x44_49_4E_4F; // "DINO"

    /// <summary>How often a transaction that met a deadlock or a serialization failure is run again.</summary>
    public const int RetriesAfterDeadlock = 5;

    private long _commits;
    private readonly ChangeNotices _notices = new(source);

    /// <summary>How many change-log entries are kept; older ones are pruned now and then.</summary>
    public int ChangeLogKeep { get; init; } = 10_000;

    public T Atomic<T>(Func<ICloudBackendTransaction, T> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            try { return RunOnce(work); }
            catch (PostgresException ex) when (ex.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < RetriesAfterDeadlock)
            {
                // Two transactions locked the same documents in opposite orders and the database
                // ended this one: nothing of it was stored, so it runs again from its start.
                Log.Debug("cloud: a write transaction met a deadlock and runs again: " + ex.SqlState);
            }
        }
    }

    private T RunOnce<T>(Func<ICloudBackendTransaction, T> work)
    {
        using var lease = Open();
        var c = lease.Connection;
        using var tx = c.BeginTransaction();
        var t = new Transaction(c, tx);
        var result = work(t);
        bool boards = t.FlushBoards();
        if (t.Changed && Interlocked.Increment(ref _commits) % 64 == 0)
        {
            using var prune = new NpgsqlCommand("DELETE FROM document_changes WHERE seq <= (SELECT MAX(seq) FROM document_changes) - $1", c, tx);
            prune.Parameters.Add(new NpgsqlParameter { Value = (long)ChangeLogKeep });
            prune.ExecuteNonQuery();
        }
        tx.Commit();
        if (t.Changes.Count > 0) _notices.Send(t.Changes);
        if (boards && Interlocked.Increment(ref _boardCommits) % FoldEvery == 0) FoldCounts(c);
        return result;
    }

    public DateTimeOffset DatabaseNow()
    {
        using var lease = Open();
        var c = lease.Connection;
        return Transaction.Now(c, null);
    }

    public StoredDocument? ReadDocument(string collection, string id)
    {
        using var lease = Open();
        var c = lease.Connection;
        return Transaction.Read(c, null, collection, id);
    }

    public IReadOnlyList<StoredDocument> ReadCollection(string collection)
    {
        using var lease = Open();
        var c = lease.Connection;
        using var cmd = new NpgsqlCommand("SELECT id, fields, version FROM documents WHERE collection = $1 ORDER BY id COLLATE \"C\"", c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = collection });
        using var r = cmd.ExecuteReader();
        return StoredDocument.ReadAll(r, collection);
    }

    public long LatestChange()
    {
        using var lease = Open();
        var c = lease.Connection;
        using var cmd = new NpgsqlCommand("SELECT COALESCE(MAX(seq), 0) FROM document_changes", c);
        return (long)cmd.ExecuteScalar()!;
    }

    public IReadOnlyList<DocumentChange> ChangesSince(long sequence, out bool gap)
    {
        using var lease = Open();
        var c = lease.Connection;
        var list = new List<DocumentChange>();
        using (var cmd = new NpgsqlCommand("SELECT seq, path FROM document_changes WHERE seq > $1 ORDER BY seq", c))
        {
            cmd.Parameters.Add(new NpgsqlParameter { Value = sequence });
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new DocumentChange(r.GetInt64(0), r.GetString(1)));
        }
        // Writers run side by side, so a number may be missing because its write has not
        // committed yet (or never will): only numbers pruned away are a gap.
        if (list.Count > 0 && list[0].Sequence > sequence + 1)
        {
            using var min = new NpgsqlCommand("SELECT COALESCE(MIN(seq), 0) FROM document_changes", c);
            gap = (long)min.ExecuteScalar()! > sequence + 1;
        }
        else if (list.Count == 0)
        {
            using var max = new NpgsqlCommand("SELECT COALESCE(MAX(seq), 0), COALESCE(MIN(seq), 0) FROM document_changes", c);
            using var r = max.ExecuteReader();
            r.Read();
            gap = r.GetInt64(0) > sequence && r.GetInt64(1) > sequence + 1;
        }
        else gap = false;
        return list;
    }

    public string? UidOfToken(string tokenHash)
    {
        using var lease = Open();
        var c = lease.Connection;
        return Transaction.TokenOwner(c, null, tokenHash);
    }

    public AccountRecord? FindAccount(string uid)
    {
        using var lease = Open();
        var c = lease.Connection;
        return Transaction.AccountWhere(c, null, "uid = $1", uid).FirstOrDefault();
    }

    public IReadOnlyList<AccountRecord> ListAccounts()
    {
        using var lease = Open();
        var c = lease.Connection;
        return Transaction.AccountWhere(c, null, "$1::text IS NULL OR TRUE", null);
    }

    /// <summary>How long a call waits for one of the connections before it fails as unavailable.</summary>
    public static readonly TimeSpan ConnectionWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The calls that may hold a connection at once: the pool's size, less a few for the change
    /// listener, the notices and the operator's calls. Calls block on their thread; a waiter here
    /// sleeps on a plain semaphore, while one waiting inside an exhausted pool needs a free pool
    /// thread to be woken, and under load there may be none.
    /// </summary>
    private readonly ConnectionSlots _slots = new(Math.Max(1, new NpgsqlConnectionStringBuilder(source.ConnectionString).MaxPoolSize - 4));

    private Lease Open()
    {
        if (!_slots.Take(ConnectionWait))
            throw new CloudException(CloudErrorCode.Unavailable, $"the cloud's PostgreSQL had no free connection within {ConnectionWait.TotalSeconds:0} s");
        try { return new Lease(source.OpenConnection(), _slots); }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
        {
            _slots.Give();
            throw new CloudException(CloudErrorCode.Unavailable, "the cloud's PostgreSQL cannot be reached: " + ex.Message, ex);
        }
        catch
        {
            _slots.Give();
            throw;
        }
    }

    /// <summary>A pooled connection and its place among the calls that may hold one.</summary>
    private sealed class Lease(NpgsqlConnection connection, ConnectionSlots slots) : IDisposable
    {
        private int _disposed;

        public NpgsqlConnection Connection => connection;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
            try { connection.Dispose(); }
            finally { slots.Give(); }
        }
    }

    public void Dispose() => _notices.Dispose();

    private static NpgsqlParameter P(object? value) => new() { Value = value ?? DBNull.Value };

    private sealed partial class Transaction(NpgsqlConnection c, NpgsqlTransaction tx) : ICloudBackendTransaction, ICloudBackendClock
    {
        public bool Changed { get; private set; }

        private readonly HashSet<string> _locked = new(StringComparer.Ordinal);
        private readonly Dictionary<string, StoredDocument?> _read = new(StringComparer.Ordinal);
        private DateTimeOffset? _clockAfterLock;

        /// <summary>
        /// The database's present time: the one read with the last document lock taken, so a
        /// write is stamped after every write of its document before it; a fresh one otherwise.
        /// </summary>
        public DateTimeOffset DatabaseNow() => _clockAfterLock ?? Now(c, tx);

        internal static DateTimeOffset Now(NpgsqlConnection c, NpgsqlTransaction? tx)
        {
            using var cmd = new NpgsqlCommand("SELECT clock_timestamp()", c, tx);
            return Utc((DateTime)cmd.ExecuteScalar()!);
        }

        private static DateTimeOffset Utc(DateTime t) => new(DateTime.SpecifyKind(t, DateTimeKind.Utc));

        /// <summary>
        /// The document as this transaction sees it. The first read takes the document's lock and
        /// reads it and the clock after it in one round trip (the schema's dino_lock_and_read); the
        /// lock is held to the end, so later reads answer from what was read.
        /// </summary>
        public StoredDocument? ReadDocument(string collection, string id)
        {
            var path = collection + "/" + id;
            if (_read.TryGetValue(path, out var known)) return known;
            StoredDocument? doc;
            if (_locked.Contains(path)) doc = Read(c, tx, collection, id);
            else
            {
                using var cmd = new NpgsqlCommand("SELECT fields, version, now FROM dino_lock_and_read($1, $2)", c, tx);
                cmd.Parameters.Add(P(DocumentLocks));
                cmd.Parameters.Add(P(path));
                using var r = cmd.ExecuteReader();
                r.Read();
                doc = r.IsDBNull(0) ? null : DocumentRow(r, collection, id);
                _clockAfterLock = Utc(r.GetDateTime(2));
                _locked.Add(path);
            }
            _read[path] = doc;
            return doc;
        }

        internal static StoredDocument? Read(NpgsqlConnection c, NpgsqlTransaction? tx, string collection, string id)
        {
            // Inside a write transaction the row stays locked until the commit too, so a condition
            // and the rules read what the write then replaces, whichever server runs it.
            using var cmd = new NpgsqlCommand("SELECT fields, version FROM documents WHERE path = $1" + (tx is null ? "" : " FOR UPDATE"), c, tx);
            cmd.Parameters.Add(P(collection + "/" + id));
            using var r = cmd.ExecuteReader();
            return r.Read() ? DocumentRow(r, collection, id) : null;
        }

        /// <summary>A document from a row that starts with (fields as stored JSON, version).</summary>
        private static StoredDocument DocumentRow(NpgsqlDataReader r, string collection, string id) =>
            new(collection, id, CloudValues.FromJson(r.GetString(0)), r.GetInt64(1));

        /// <summary>The document's lock, when this transaction does not hold it yet.</summary>
        private void Lock(string path)
        {
            if (!_locked.Add(path)) return;
            using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock($1, hashtext($2))", c, tx);
            cmd.Parameters.Add(P(DocumentLocks));
            cmd.Parameters.Add(P(path));
            cmd.ExecuteNonQuery();
        }

        /// <summary>The changes this transaction made, for the other servers once it has committed.</summary>
        public List<DocumentChange> Changes { get; } = new();

        // Each write is one statement: its change number and the document's new content under it.
        public long PutDocument(string collection, string id, string fieldsJson)
        {
            var path = collection + "/" + id;
            Lock(path);
            Changed = true;
            using var cmd = new NpgsqlCommand("""
                WITH change AS (INSERT INTO document_changes (path) VALUES ($1) RETURNING seq)
                INSERT INTO documents (path, collection, id, fields, version) SELECT $1, $2, $3, $4, seq FROM change
                ON CONFLICT (path) DO UPDATE SET fields = excluded.fields, version = excluded.version
                RETURNING version
                """, c, tx);
            cmd.Parameters.Add(P(path));
            cmd.Parameters.Add(P(collection));
            cmd.Parameters.Add(P(id));
            cmd.Parameters.Add(P(fieldsJson));
            long seq = (long)cmd.ExecuteScalar()!;
            _read.Remove(path);
            Changes.Add(new DocumentChange(seq, path));
            return seq;
        }

        public long DeleteDocument(string collection, string id)
        {
            var path = collection + "/" + id;
            Lock(path);
            using var cmd = new NpgsqlCommand("""
                WITH gone AS (DELETE FROM documents WHERE path = $1 RETURNING path)
                INSERT INTO document_changes (path) SELECT path FROM gone RETURNING seq
                """, c, tx);
            cmd.Parameters.Add(P(path));
            if (cmd.ExecuteScalar() is not long seq) return 0;
            _read[path] = null;
            Changed = true;
            Changes.Add(new DocumentChange(seq, path));
            return seq;
        }

        public AccountRecord? FindAccount(string uid) => AccountWhere(c, tx, "uid = $1", uid).FirstOrDefault();
        public AccountRecord? FindAccountByEmail(string normalizedEmail) => AccountWhere(c, tx, "email_key = $1", normalizedEmail).FirstOrDefault();
        public AccountRecord? FindAccountByProvider(string provider, string subjectHash) =>
            AccountWhere(c, tx, "provider_key = $1", provider + ":" + subjectHash).FirstOrDefault();

        internal static List<AccountRecord> AccountWhere(NpgsqlConnection c, NpgsqlTransaction? tx, string where, string? value)
        {
            // The condition is one of this class's own constants; the value goes in as a parameter.
            using var cmd = new NpgsqlCommand(
                AccountRows.SelectWhere + where + " ORDER BY created_utc, uid", c, tx);
            cmd.Parameters.Add(new NpgsqlParameter { Value = (object?)value ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
            using var r = cmd.ExecuteReader();
            return AccountRows.ReadAll(r, row => Utc(row.GetDateTime(AccountRows.CreatedColumn)));
        }

        public void InsertAccount(AccountRecord a)
        {
            using var cmd = new NpgsqlCommand("""
                INSERT INTO accounts (uid, email, email_key, provider, provider_key, password_hash, password_salt, password_iterations, display_name, created_utc)
                VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10)
                """, c, tx);
            cmd.Parameters.Add(P(a.Uid));
            cmd.Parameters.Add(P(a.Email));
            cmd.Parameters.Add(new NpgsqlParameter { Value = a.Email.Length > 0 ? CloudAccounts.NormalizeEmail(a.Email) : DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
            cmd.Parameters.Add(P(a.Provider));
            cmd.Parameters.Add(new NpgsqlParameter { Value = a.ProviderSubjectHash is null ? DBNull.Value : a.Provider + ":" + a.ProviderSubjectHash, NpgsqlDbType = NpgsqlDbType.Text });
            cmd.Parameters.Add(new NpgsqlParameter { Value = (object?)a.PasswordHash ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Bytea });
            cmd.Parameters.Add(new NpgsqlParameter { Value = (object?)a.PasswordSalt ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Bytea });
            cmd.Parameters.Add(P(a.PasswordIterations));
            cmd.Parameters.Add(P(a.DisplayName));
            cmd.Parameters.Add(new NpgsqlParameter { Value = a.Created.UtcDateTime, NpgsqlDbType = NpgsqlDbType.TimestampTz });
            cmd.ExecuteNonQuery();
        }

        public void UpdateDisplayName(string uid, string displayName) => Exec("UPDATE accounts SET display_name = $2 WHERE uid = $1", uid, displayName);
        public void DeleteAccount(string uid) => Exec("DELETE FROM accounts WHERE uid = $1", uid);

        public void InsertToken(string tokenHash, string uid, DateTimeOffset created)
        {
            using var cmd = new NpgsqlCommand("INSERT INTO sign_in_tokens (token_hash, uid, created_utc) VALUES ($1, $2, $3)", c, tx);
            cmd.Parameters.Add(P(tokenHash));
            cmd.Parameters.Add(P(uid));
            cmd.Parameters.Add(new NpgsqlParameter { Value = created.UtcDateTime, NpgsqlDbType = NpgsqlDbType.TimestampTz });
            cmd.ExecuteNonQuery();
        }

        public string? UidOfToken(string tokenHash) => TokenOwner(c, tx, tokenHash);

        internal static string? TokenOwner(NpgsqlConnection c, NpgsqlTransaction? tx, string tokenHash)
        {
            using var cmd = new NpgsqlCommand("SELECT uid FROM sign_in_tokens WHERE token_hash = $1", c, tx);
            cmd.Parameters.Add(P(tokenHash));
            return cmd.ExecuteScalar() as string;
        }

        public void DeleteToken(string tokenHash) => Exec("DELETE FROM sign_in_tokens WHERE token_hash = $1", tokenHash);
        public void DeleteTokensOf(string uid) => Exec("DELETE FROM sign_in_tokens WHERE uid = $1", uid);

        private void Exec(string sql, string a, string? b = null)
        {
            using var cmd = new NpgsqlCommand(sql, c, tx);
            cmd.Parameters.Add(P(a));
            if (b is not null) cmd.Parameters.Add(P(b));
            cmd.ExecuteNonQuery();
        }
    }
}
