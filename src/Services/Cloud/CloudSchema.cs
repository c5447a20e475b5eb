using DinoHatchery.Engine;
using Microsoft.Data.Sqlite;

namespace DinoHatchery.Services;

/// <summary>
/// The tables of the cloud database, as numbered steps. The file records the last step it has
/// (SQLite's user version); opening it runs the missing steps in one write transaction, so two
/// processes that start together never both build the same table. New tables are added as a
/// new step at the end; a step that has shipped is never changed.
/// </summary>
public static class CloudSchema
{
    private static readonly string[] Steps =
    [
        // 1: remote configuration as the operator sets it, and the analytics event log.
        """
        CREATE TABLE IF NOT EXISTS remote_config (
            key         TEXT PRIMARY KEY NOT NULL,
            value       TEXT NOT NULL,
            updated_utc TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS analytics_events (
            id          INTEGER PRIMARY KEY AUTOINCREMENT,
            time_utc    TEXT NOT NULL,
            install_id  TEXT NOT NULL,
            name        TEXT NOT NULL,
            parameters  TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS analytics_events_by_install ON analytics_events (install_id, id);
        """,
        // 2: documents with their change log, accounts and sign-in tokens. The general document
        // the server clock touches exists from the start, stamped with the time it was made.
        """
        CREATE TABLE IF NOT EXISTS documents (
            path        TEXT PRIMARY KEY NOT NULL,
            collection  TEXT NOT NULL,
            id          TEXT NOT NULL,
            fields      TEXT NOT NULL,
            version     INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS documents_by_collection ON documents (collection, id);
        CREATE TABLE IF NOT EXISTS document_changes (
            seq         INTEGER PRIMARY KEY AUTOINCREMENT,
            path        TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS accounts (
            uid                 TEXT PRIMARY KEY NOT NULL,
            email               TEXT NOT NULL,
            email_key           TEXT UNIQUE,
            provider            TEXT NOT NULL,
            provider_key        TEXT UNIQUE,
            password_hash       BLOB,
            password_salt       BLOB,
            password_iterations INTEGER NOT NULL,
            display_name        TEXT NOT NULL,
            created_utc         TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS sign_in_tokens (
            token_hash  TEXT PRIMARY KEY NOT NULL,
            uid         TEXT NOT NULL REFERENCES accounts (uid) ON DELETE CASCADE,
            created_utc TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS sign_in_tokens_by_uid ON sign_in_tokens (uid);
        INSERT INTO document_changes (path) VALUES ('serverGeneral/general');
        INSERT OR IGNORE INTO documents (path, collection, id, fields, version)
            VALUES ('serverGeneral/general', 'serverGeneral', 'general',
                    '{"Timestamp":{"ts":[' || CAST(strftime('%s','now') AS INTEGER) || ',0]}}', last_insert_rowid());
        """,
        // 3: the indexes of integer fields that boards are ordered by: one entry per document and
        // field, counts by value range at four levels (value, value >> 8, >> 16, >> 24) kept in the
        // write's transaction, and which (collection, field) indexes have been built from the
        // documents already stored.
        """
        CREATE TABLE IF NOT EXISTS board_entries (
            collection  TEXT NOT NULL,
            field       TEXT NOT NULL,
            value       INTEGER NOT NULL,
            id          TEXT NOT NULL,
            PRIMARY KEY (collection, field, value, id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS board_counts (
            collection  TEXT NOT NULL,
            field       TEXT NOT NULL,
            level       INTEGER NOT NULL,
            bucket      INTEGER NOT NULL,
            n           INTEGER NOT NULL,
            PRIMARY KEY (collection, field, level, bucket)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS board_indexes_built (
            collection  TEXT NOT NULL,
            field       TEXT NOT NULL,
            PRIMARY KEY (collection, field)
        ) WITHOUT ROWID;
        """,
    ];

    /// <summary>The step this build brings a database up to.</summary>
    public static int CurrentVersion => Steps.Length;

    internal static void Upgrade(SqliteConnection c)
    {
        if (ReadVersion(c) >= CurrentVersion) return;
        Execute(c, "BEGIN IMMEDIATE;");
        try
        {
            // Read again under the write lock: another process may have just done it.
            int version = ReadVersion(c);
            for (int step = version; step < Steps.Length; step++)
                Execute(c, Steps[step]);
            if (version < CurrentVersion)
                Execute(c, $"PRAGMA user_version = {CurrentVersion};"); // a pragma takes no parameter; the number is ours
            Execute(c, "COMMIT;");
        }
        catch
        {
            try { Execute(c, "ROLLBACK;"); } catch (SqliteException) { /* already rolled back by SQLite */ }
            throw;
        }
    }

    internal static int ReadVersion(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        int version = Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        if (version > CurrentVersion)
            Log.Info($"cloud database has tables of a newer build (step {version}, this build knows {CurrentVersion}); using the ones it knows");
        return version;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
