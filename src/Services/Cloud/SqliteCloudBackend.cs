using System.Globalization;
using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace DinoHatchery.Services;

/// <summary>
/// The store's data in the cloud database file: documents, the change log other processes poll,
/// accounts and sign-in token hashes. A write transaction takes the file's write lock at once
/// (BEGIN IMMEDIATE), so the reads it makes cannot be changed under it by another process.
/// </summary>
public sealed partial class SqliteCloudBackend : ICloudBackend
{
    private readonly CloudDatabase _db;
    private readonly bool _ownsDatabase;
    private long _commits;

    public SqliteCloudBackend(CloudDatabase db, bool ownsDatabase = false)
    {
        _db = db;
        _ownsDatabase = ownsDatabase;
    }

    /// <summary>How many change-log entries are kept; older ones are pruned now and then.</summary>
    public int ChangeLogKeep { get; init; } = 10_000;

    /// <summary>The most works one commit takes from the queue.</summary>
    public const int MaxGroup = 128;

    private readonly object _queueGate = new();
    private readonly Queue<PendingWork> _queue = new();
    private bool _writing;
    [ThreadStatic] private static SqliteCloudBackend? t_committing;

    /// <summary>
    /// Runs the work in a write transaction. Works that callers on other threads hand in at the
    /// same time commit together (group commit): the first caller takes every waiting work, runs
    /// each in a savepoint of one transaction, commits once and answers each caller on its own; the
    /// next group is taken by the first caller still waiting. A work that throws is rolled back to
    /// its savepoint alone; when the commit fails, every work of the group fails with it. Works
    /// run in the order they were handed in, so a caller's writes keep their order.
    /// </summary>
    public T Atomic<T>(Func<ICloudBackendTransaction, T> work)
    {
        if (t_committing == this) throw new InvalidOperationException("a write transaction cannot start another on the same store");
        var item = new PendingWork(tx => work(tx));
        bool lead;
        lock (_queueGate)
        {
            _queue.Enqueue(item);
            lead = !_writing;
            _writing = true;
        }
        if (!lead) lead = item.WaitForAnswerOrTurn();
        if (lead) CommitGroup();
        return (T)item.Answer()!;
    }

    /// <summary>How many works wait for a group that has not started yet.</summary>
    public int QueuedWorks { get { lock (_queueGate) return _queue.Count; } }

    /// <summary>Commits the works at the head of the queue (the caller's own first), then hands the turn on.</summary>
    private void CommitGroup()
    {
        var group = new List<PendingWork>();
        lock (_queueGate)
            while (group.Count < MaxGroup && _queue.TryDequeue(out var next)) group.Add(next);
        try
        {
            t_committing = this;
            RunGroup(group);
        }
        finally
        {
            t_committing = null;
            PendingWork? successor = null;
            lock (_queueGate)
            {
                if (!_queue.TryPeek(out successor)) _writing = false;
            }
            foreach (var w in group) w.Finish();
            successor?.TakeTurn();
        }
    }

    private void RunGroup(List<PendingWork> group)
    {
        CloudConnection? connection = null;
        try
        {
            connection = Connect();
            Execute(connection.Sqlite, "BEGIN IMMEDIATE;");
        }
        catch (Exception ex)
        {
            connection?.Dispose();
            foreach (var w in group) w.Fail(ex);
            return;
        }
        using (connection)
        {
            var c = connection.Sqlite;
            try
            {
                bool changed = false;
                foreach (var w in group)
                {
                    if (group.Count > 1) Execute(c, "SAVEPOINT work;");
                    var tx = new Transaction(c);
                    try
                    {
                        w.Succeed(w.Work(tx));
                        tx.FlushCounts();
                    }
                    catch (Exception ex) when (group.Count > 1 && ex is not SqliteException { SqliteErrorCode: 5 or 10 or 13 })
                    {
                        // Busy, I/O and full-disk failures may have ended the whole transaction:
                        // those fail the group below instead.
                        Execute(c, "ROLLBACK TO work;");
                        Execute(c, "RELEASE work;");
                        w.Fail(ex);
                        continue;
                    }
                    catch (Exception ex) when (group.Count == 1)
                    {
                        w.Fail(ex);
                        throw;
                    }
                    if (group.Count > 1) Execute(c, "RELEASE work;");
                    changed |= tx.Changed;
                }
                // One group commits at a time, so the count needs no lock.
                if (changed && ++_commits % 16 == 0) Prune(c);
                Execute(c, "COMMIT;");
            }
            catch (Exception ex)
            {
                try { Execute(c, "ROLLBACK;"); } catch (SqliteException) { /* already rolled back */ }
                // Nothing of the group is stored: none may be answered as done.
                foreach (var w in group) w.Fail(ex, evenIfDone: true);
            }
        }
    }

    /// <summary>One caller's work waiting in the queue, with its answer once its group has committed.</summary>
    private sealed class PendingWork(Func<ICloudBackendTransaction, object?> work)
    {
        private readonly ManualResetEventSlim _signal = new();
        private object? _result;
        private ExceptionDispatchInfo? _error;
        private bool _done, _turn;

        public Func<ICloudBackendTransaction, object?> Work => work;

        public void Succeed(object? result) => _result = result;

        public void Fail(Exception ex, bool evenIfDone = false)
        {
            if (_error is null || evenIfDone) _error = ExceptionDispatchInfo.Capture(ex);
        }

        /// <summary>The group this work was in has ended.</summary>
        public void Finish()
        {
            lock (this) _done = true;
            _signal.Set();
        }

        /// <summary>This work heads the queue: its caller commits the next group.</summary>
        public void TakeTurn()
        {
            lock (this) _turn = true;
            _signal.Set();
        }

        /// <summary>Waits until the work was committed by another caller (false) or it is this caller's turn to commit (true).</summary>
        public bool WaitForAnswerOrTurn()
        {
            _signal.Wait();
            lock (this) return !_done && _turn;
        }

        public object? Answer()
        {
            _error?.Throw();
            return _result;
        }
    }

    private void Prune(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM document_changes WHERE seq <= (SELECT MAX(seq) FROM document_changes) - $keep;";
        cmd.Parameters.AddWithValue("$keep", ChangeLogKeep);
        cmd.ExecuteNonQuery();
    }

    public StoredDocument? ReadDocument(string collection, string id)
    {
        using var c = Connect();
        return Transaction.Read(c.Sqlite, collection, id);
    }

    public IReadOnlyList<StoredDocument> ReadCollection(string collection)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, fields, version FROM documents WHERE collection = $c ORDER BY id;";
        cmd.Parameters.AddWithValue("$c", collection);
        using var r = cmd.ExecuteReader();
        return StoredDocument.ReadAll(r, collection);
    }

    public long LatestChange()
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(MAX(seq), 0) FROM document_changes;";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public IReadOnlyList<DocumentChange> ChangesSince(long sequence, out bool gap)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT seq, path FROM document_changes WHERE seq > $s ORDER BY seq;";
        cmd.Parameters.AddWithValue("$s", sequence);
        var list = new List<DocumentChange>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) list.Add(new DocumentChange(r.GetInt64(0), r.GetString(1)));
        gap = list.Count > 0 && list[0].Sequence > sequence + 1;
        if (list.Count == 0)
        {
            // Everything after the caller's point may have been pruned away already.
            using var max = c.CreateCommand();
            max.CommandText = "SELECT COALESCE(MAX(seq), 0) FROM document_changes;";
            gap = Convert.ToInt64(max.ExecuteScalar(), CultureInfo.InvariantCulture) > sequence;
        }
        return list;
    }

    public string? UidOfToken(string tokenHash)
    {
        using var c = Connect();
        return Transaction.TokenOwner(c.Sqlite, tokenHash);
    }

    public AccountRecord? FindAccount(string uid)
    {
        using var c = Connect();
        return Transaction.AccountWhere(c.Sqlite, "uid = $v", uid).FirstOrDefault();
    }

    public IReadOnlyList<AccountRecord> ListAccounts()
    {
        using var c = Connect();
        return Transaction.AccountWhere(c.Sqlite, "1 = 1 OR $v IS NULL", null);
    }

    private CloudConnection Connect()
    {
        try { return _db.Connect(); }
        catch (ObjectDisposedException ex) { throw new CloudException(CloudErrorCode.Unavailable, "the cloud database is closed", ex); }
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (_ownsDatabase) _db.Dispose();
    }

    private sealed partial class Transaction(SqliteConnection c) : ICloudBackendTransaction
    {
        public bool Changed { get; private set; }

        public StoredDocument? ReadDocument(string collection, string id) => Read(c, collection, id);

        internal static StoredDocument? Read(SqliteConnection c, string collection, string id)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT fields, version FROM documents WHERE path = $p;";
            cmd.Parameters.AddWithValue("$p", collection + "/" + id);
            using var r = cmd.ExecuteReader();
            return r.Read() ? new StoredDocument(collection, id, CloudValues.FromJson(r.GetString(0)), r.GetInt64(1)) : null;
        }

        private long LogChange(string path)
        {
            Changed = true;
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO document_changes (path) VALUES ($p); SELECT last_insert_rowid();";
            cmd.Parameters.AddWithValue("$p", path);
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }

        public long PutDocument(string collection, string id, string fieldsJson)
        {
            var path = collection + "/" + id;
            long seq = LogChange(path);
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO documents (path, collection, id, fields, version) VALUES ($p, $c, $i, $f, $v)
                ON CONFLICT (path) DO UPDATE SET fields = excluded.fields, version = excluded.version;
                """;
            cmd.Parameters.AddWithValue("$p", path);
            cmd.Parameters.AddWithValue("$c", collection);
            cmd.Parameters.AddWithValue("$i", id);
            cmd.Parameters.AddWithValue("$f", fieldsJson);
            cmd.Parameters.AddWithValue("$v", seq);
            cmd.ExecuteNonQuery();
            return seq;
        }

        public long DeleteDocument(string collection, string id)
        {
            var path = collection + "/" + id;
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM documents WHERE path = $p;";
            cmd.Parameters.AddWithValue("$p", path);
            return cmd.ExecuteNonQuery() > 0 ? LogChange(path) : 0;
        }

        public AccountRecord? FindAccount(string uid) => AccountWhere(c, "uid = $v", uid).FirstOrDefault();
        public AccountRecord? FindAccountByEmail(string normalizedEmail) => AccountWhere(c, "email_key = $v", normalizedEmail).FirstOrDefault();
        public AccountRecord? FindAccountByProvider(string provider, string subjectHash) =>
            AccountWhere(c, "provider_key = $v", provider + ":" + subjectHash).FirstOrDefault();

        internal static List<AccountRecord> AccountWhere(SqliteConnection c, string where, string? value)
        {
            using var cmd = c.CreateCommand();
            // The condition is one of this class's own constants; the value goes in as a parameter.
            cmd.CommandText = AccountRows.SelectWhere + where + " ORDER BY created_utc, uid;";
            cmd.Parameters.AddWithValue("$v", (object?)value ?? DBNull.Value);
            using var r = cmd.ExecuteReader();
            return AccountRows.ReadAll(r, row => DateTimeOffset.Parse(row.GetString(AccountRows.CreatedColumn), CultureInfo.InvariantCulture));
        }

        public void InsertAccount(AccountRecord a)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO accounts (uid, email, email_key, provider, provider_key, password_hash, password_salt, password_iterations, display_name, created_utc)
                VALUES ($uid, $email, $ek, $prov, $pk, $ph, $ps, $pi, $dn, $cr);
                """;
            cmd.Parameters.AddWithValue("$uid", a.Uid);
            cmd.Parameters.AddWithValue("$email", a.Email);
            cmd.Parameters.AddWithValue("$ek", a.Email.Length > 0 ? CloudAccounts.NormalizeEmail(a.Email) : DBNull.Value);
            cmd.Parameters.AddWithValue("$prov", a.Provider);
            cmd.Parameters.AddWithValue("$pk", a.ProviderSubjectHash is null ? DBNull.Value : a.Provider + ":" + a.ProviderSubjectHash);
            cmd.Parameters.AddWithValue("$ph", (object?)a.PasswordHash ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$ps", (object?)a.PasswordSalt ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$pi", a.PasswordIterations);
            cmd.Parameters.AddWithValue("$dn", a.DisplayName);
            cmd.Parameters.AddWithValue("$cr", a.Created.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
        }

        public void UpdateDisplayName(string uid, string displayName) =>
            Run("UPDATE accounts SET display_name = $b WHERE uid = $a;", uid, displayName);

        public void DeleteAccount(string uid) => Run("DELETE FROM accounts WHERE uid = $a;", uid);

        public void InsertToken(string tokenHash, string uid, DateTimeOffset created)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO sign_in_tokens (token_hash, uid, created_utc) VALUES ($h, $u, $c);";
            cmd.Parameters.AddWithValue("$h", tokenHash);
            cmd.Parameters.AddWithValue("$u", uid);
            cmd.Parameters.AddWithValue("$c", created.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
        }

        public string? UidOfToken(string tokenHash) => TokenOwner(c, tokenHash);

        internal static string? TokenOwner(SqliteConnection c, string tokenHash)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT uid FROM sign_in_tokens WHERE token_hash = $h;";
            cmd.Parameters.AddWithValue("$h", tokenHash);
            return cmd.ExecuteScalar() as string;
        }

        public void DeleteToken(string tokenHash) => Run("DELETE FROM sign_in_tokens WHERE token_hash = $a;", tokenHash);
        public void DeleteTokensOf(string uid) => Run("DELETE FROM sign_in_tokens WHERE uid = $a;", uid);

        private void Run(string sql, string a, string? b = null)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$a", a);
            if (b is not null) cmd.Parameters.AddWithValue("$b", b);
            cmd.ExecuteNonQuery();
        }
    }
}
