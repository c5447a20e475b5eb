using DinoHatchery.Services;
using Npgsql;
using NpgsqlTypes;

namespace DinoHatchery.Server;

/// <summary>The store core's seam on PostgreSQL; see <see cref="PostgresServerStorage"/>.</summary>
public sealed class PostgresCloudBackend(NpgsqlDataSource source) : ICloudBackend, ICloudBackendClock
{
    /// <summary>The advisory lock every write transaction holds until it ends.</summary>
    private const long WriteLock = 0x44_49_4E_4F_57_52; // "DINOWR"
    private long _commits;

    /// <summary>How many change-log entries are kept; older ones are pruned now and then.</summary>
    public int ChangeLogKeep { get; init; } = 10_000;

    public T Atomic<T>(Func<ICloudBackendTransaction, T> work)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Run(c, tx, $"SELECT pg_advisory_xact_lock({WriteLock})");
        var t = new Transaction(c, tx);
        var result = work(t);
        if (t.Changed && Interlocked.Increment(ref _commits) % 64 == 0)
        {
            using var prune = new NpgsqlCommand("DELETE FROM document_changes WHERE seq <= (SELECT MAX(seq) FROM document_changes) - $1", c, tx);
            prune.Parameters.Add(new NpgsqlParameter { Value = (long)ChangeLogKeep });
            prune.ExecuteNonQuery();
        }
        tx.Commit();
        return result;
    }

    public DateTimeOffset DatabaseNow()
    {
        using var c = Open();
        return Transaction.Now(c, null);
    }

    public StoredDocument? ReadDocument(string collection, string id)
    {
        using var c = Open();
        return Transaction.Read(c, null, collection, id);
    }

    public IReadOnlyList<StoredDocument> ReadCollection(string collection)
    {
        using var c = Open();
        using var cmd = new NpgsqlCommand("SELECT id, fields, version FROM documents WHERE collection = $1 ORDER BY id COLLATE \"C\"", c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = collection });
        using var r = cmd.ExecuteReader();
        var list = new List<StoredDocument>();
        while (r.Read()) list.Add(new StoredDocument(collection, r.GetString(0), CloudValues.FromJson(r.GetString(1)), r.GetInt64(2)));
        return list;
    }

    public long LatestChange()
    {
        using var c = Open();
        using var cmd = new NpgsqlCommand("SELECT COALESCE(MAX(seq), 0) FROM document_changes", c);
        return (long)cmd.ExecuteScalar()!;
    }

    public IReadOnlyList<DocumentChange> ChangesSince(long sequence, out bool gap)
    {
        using var c = Open();
        var list = new List<DocumentChange>();
        using (var cmd = new NpgsqlCommand("SELECT seq, path FROM document_changes WHERE seq > $1 ORDER BY seq", c))
        {
            cmd.Parameters.Add(new NpgsqlParameter { Value = sequence });
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new DocumentChange(r.GetInt64(0), r.GetString(1)));
        }
        gap = list.Count > 0 && list[0].Sequence > sequence + 1;
        if (list.Count == 0)
        {
            using var max = new NpgsqlCommand("SELECT COALESCE(MAX(seq), 0) FROM document_changes", c);
            gap = (long)max.ExecuteScalar()! > sequence;
        }
        return list;
    }

    public string? UidOfToken(string tokenHash)
    {
        using var c = Open();
        return Transaction.TokenOwner(c, null, tokenHash);
    }

    public AccountRecord? FindAccount(string uid)
    {
        using var c = Open();
        return Transaction.AccountWhere(c, null, "uid = $1", uid).FirstOrDefault();
    }

    public IReadOnlyList<AccountRecord> ListAccounts()
    {
        using var c = Open();
        return Transaction.AccountWhere(c, null, "$1::text IS NULL OR TRUE", null);
    }

    private NpgsqlConnection Open()
    {
        try { return source.OpenConnection(); }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "the cloud's PostgreSQL cannot be reached: " + ex.Message, ex);
        }
    }

    private static void Run(NpgsqlConnection c, NpgsqlTransaction tx, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        cmd.ExecuteNonQuery();
    }

    public void Dispose() { }

    private static NpgsqlParameter P(object? value) => new() { Value = value ?? DBNull.Value };

    private sealed class Transaction(NpgsqlConnection c, NpgsqlTransaction tx) : ICloudBackendTransaction, ICloudBackendClock
    {
        public bool Changed { get; private set; }

        public DateTimeOffset DatabaseNow() => Now(c, tx);

        internal static DateTimeOffset Now(NpgsqlConnection c, NpgsqlTransaction? tx)
        {
            using var cmd = new NpgsqlCommand("SELECT clock_timestamp()", c, tx);
            return new DateTimeOffset(DateTime.SpecifyKind((DateTime)cmd.ExecuteScalar()!, DateTimeKind.Utc));
        }

        public StoredDocument? ReadDocument(string collection, string id) => Read(c, tx, collection, id);

        internal static StoredDocument? Read(NpgsqlConnection c, NpgsqlTransaction? tx, string collection, string id)
        {
            // Inside a write transaction the row stays locked until the commit, so a condition and
            // the rules read what the write then replaces, whichever server runs it.
            using var cmd = new NpgsqlCommand("SELECT fields, version FROM documents WHERE path = $1" + (tx is null ? "" : " FOR UPDATE"), c, tx);
            cmd.Parameters.Add(P(collection + "/" + id));
            using var r = cmd.ExecuteReader();
            return r.Read() ? new StoredDocument(collection, id, CloudValues.FromJson(r.GetString(0)), r.GetInt64(1)) : null;
        }

        private long LogChange(string path)
        {
            Changed = true;
            long seq;
            using (var cmd = new NpgsqlCommand("INSERT INTO document_changes (path) VALUES ($1) RETURNING seq", c, tx))
            {
                cmd.Parameters.Add(P(path));
                seq = (long)cmd.ExecuteScalar()!;
            }
            // The payload is small (number and path); a path too long for one carries the number
            // alone and the other servers read the change log instead. Sent when the commit is.
            var payload = System.Text.Encoding.UTF8.GetByteCount(path) < 7000 ? seq + " " + path : seq.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using (var notify = new NpgsqlCommand("SELECT pg_notify($1, $2)", c, tx))
            {
                notify.Parameters.Add(P(PostgresServerStorage.Channel));
                notify.Parameters.Add(P(payload));
                notify.ExecuteNonQuery();
            }
            return seq;
        }

        public long PutDocument(string collection, string id, string fieldsJson)
        {
            var path = collection + "/" + id;
            long seq = LogChange(path);
            using var cmd = new NpgsqlCommand("""
                INSERT INTO documents (path, collection, id, fields, version) VALUES ($1, $2, $3, $4, $5)
                ON CONFLICT (path) DO UPDATE SET fields = excluded.fields, version = excluded.version
                """, c, tx);
            cmd.Parameters.Add(P(path));
            cmd.Parameters.Add(P(collection));
            cmd.Parameters.Add(P(id));
            cmd.Parameters.Add(P(fieldsJson));
            cmd.Parameters.Add(P(seq));
            cmd.ExecuteNonQuery();
            return seq;
        }

        public long DeleteDocument(string collection, string id)
        {
            var path = collection + "/" + id;
            using var cmd = new NpgsqlCommand("DELETE FROM documents WHERE path = $1", c, tx);
            cmd.Parameters.Add(P(path));
            return cmd.ExecuteNonQuery() > 0 ? LogChange(path) : 0;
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
            return AccountRows.ReadAll(r, row => new DateTimeOffset(DateTime.SpecifyKind(row.GetDateTime(AccountRows.CreatedColumn), DateTimeKind.Utc)));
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
