using Npgsql;

namespace DinoHatchery.Server;

/// <summary>
/// The server's tables in PostgreSQL, as numbered steps matching the cloud database's. The
/// database records the last step it has; the missing ones run in one transaction under an
/// advisory lock, so servers that start together build the tables once. A step that has
/// shipped is never changed; new ones go at the end.
/// </summary>
public static class PostgresSchema
{
    /// <summary>The advisory lock of schema changes.</summary>
    private const long SchemaLock = 0x44_49_4E_4F_53_43_48; // "DINOSCH"

    private static readonly string[] Steps =
    [
        // 1: remote configuration as the operator sets it, and the analytics event log.
        """
        CREATE TABLE IF NOT EXISTS remote_config (
            key         TEXT PRIMARY KEY NOT NULL,
            value       TEXT NOT NULL,
            updated_utc TIMESTAMPTZ NOT NULL
        );
        CREATE TABLE IF NOT EXISTS analytics_events (
            id          BIGSERIAL PRIMARY KEY,
            time_utc    TIMESTAMPTZ NOT NULL,
            install_id  TEXT NOT NULL,
            name        TEXT NOT NULL,
            parameters  TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS analytics_events_by_install ON analytics_events (install_id, id);
        """,
        // 2: documents with their change log, accounts and sign-in tokens; the general document
        // the server clock touches, stamped with the time it was made. Fields are kept as text:
        // their order is part of the document.
        """
        CREATE TABLE IF NOT EXISTS documents (
            path        TEXT PRIMARY KEY NOT NULL,
            collection  TEXT NOT NULL,
            id          TEXT NOT NULL,
            fields      TEXT NOT NULL,
            version     BIGINT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS documents_by_collection ON documents (collection, id);
        CREATE TABLE IF NOT EXISTS document_changes (
            seq         BIGSERIAL PRIMARY KEY,
            path        TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS accounts (
            uid                 TEXT PRIMARY KEY NOT NULL,
            email               TEXT NOT NULL,
            email_key           TEXT UNIQUE,
            provider            TEXT NOT NULL,
            provider_key        TEXT UNIQUE,
            password_hash       BYTEA,
            password_salt       BYTEA,
            password_iterations INTEGER NOT NULL,
            display_name        TEXT NOT NULL,
            created_utc         TIMESTAMPTZ NOT NULL
        );
        CREATE TABLE IF NOT EXISTS sign_in_tokens (
            token_hash  TEXT PRIMARY KEY NOT NULL,
            uid         TEXT NOT NULL REFERENCES accounts (uid) ON DELETE CASCADE,
            created_utc TIMESTAMPTZ NOT NULL
        );
        CREATE INDEX IF NOT EXISTS sign_in_tokens_by_uid ON sign_in_tokens (uid);
        WITH change AS (INSERT INTO document_changes (path) VALUES ('serverGeneral/general') RETURNING seq)
        INSERT INTO documents (path, collection, id, fields, version)
            SELECT 'serverGeneral/general', 'serverGeneral', 'general',
                   '{"Timestamp":{"ts":[' || floor(extract(epoch FROM clock_timestamp()))::bigint || ',0]}}', seq FROM change
            ON CONFLICT (path) DO NOTHING;
        """,
        // 3: a write transaction's first read of a document: its advisory lock (held to the end of
        // the transaction), then the document and the clock, each read after the lock was granted
        // (a function's statements each see what has committed by then): one round trip.
        """
        CREATE OR REPLACE FUNCTION dino_lock_and_read(lock_space integer, doc_path text)
            RETURNS TABLE (fields text, version bigint, now timestamptz)
            LANGUAGE plpgsql VOLATILE AS $fn$
        BEGIN
            PERFORM pg_advisory_xact_lock(lock_space, hashtext(doc_path));
            RETURN QUERY SELECT d.fields, d.version, clock_timestamp() FROM documents d WHERE d.path = doc_path FOR UPDATE;
            IF NOT FOUND THEN
                RETURN QUERY SELECT NULL::text, NULL::bigint, clock_timestamp();
            END IF;
        END
        $fn$;
        """,
        // 4: the indexes of the integer fields boards are ordered by. One entry per document and
        // field, ordered as the boards read them (ids byte by byte); counts by value range at four
        // levels (value, value >> 8, >> 16, >> 24), kept as folded totals plus the changes of
        // recent commits, which writers only ever append, so no two writers wait on one count
        // row; and which (collection, field) indexes have been built from the stored documents.
        """
        CREATE TABLE IF NOT EXISTS board_entries (
            collection  TEXT COLLATE "C" NOT NULL,
            field       TEXT COLLATE "C" NOT NULL,
            value       BIGINT NOT NULL,
            id          TEXT COLLATE "C" NOT NULL,
            PRIMARY KEY (collection, field, value, id)
        );
        CREATE TABLE IF NOT EXISTS board_counts (
            collection  TEXT COLLATE "C" NOT NULL,
            field       TEXT COLLATE "C" NOT NULL,
            level       SMALLINT NOT NULL,
            bucket      BIGINT NOT NULL,
            n           BIGINT NOT NULL,
            PRIMARY KEY (collection, field, level, bucket)
        );
        CREATE TABLE IF NOT EXISTS board_count_changes (
            seq         BIGSERIAL PRIMARY KEY,
            collection  TEXT COLLATE "C" NOT NULL,
            field       TEXT COLLATE "C" NOT NULL,
            level       SMALLINT NOT NULL,
            bucket      BIGINT NOT NULL,
            n           BIGINT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS board_count_changes_by_bucket ON board_count_changes (collection, field, level, bucket);
        CREATE TABLE IF NOT EXISTS board_indexes_built (
            collection  TEXT COLLATE "C" NOT NULL,
            field       TEXT COLLATE "C" NOT NULL,
            PRIMARY KEY (collection, field)
        );
        """,
        // 5: a write transaction's board changes in one round trip, just before it commits. An
        // index not built yet is not kept (its build reads the documents), but its writers hold its
        // lock shared to their end, so the one building it (holding it alone) reads every document
        // after their writes or before them; once they have the lock they look again, as it may
        // have been built while they waited. Entries: (collection, field, id, value before, value
        // after), a null value meaning none; count changes: (collection, field, level, bucket, change).
        """
        CREATE OR REPLACE FUNCTION dino_board_write(lock_space integer,
                e_collection text[], e_field text[], e_id text[], e_before bigint[], e_after bigint[],
                c_collection text[], c_field text[], c_level smallint[], c_bucket bigint[], c_n bigint[])
            RETURNS void LANGUAGE plpgsql VOLATILE AS $fn$
        DECLARE
            k text;
        BEGIN
            FOR k IN SELECT DISTINCT t.c || '/' || t.f FROM unnest(e_collection, e_field) AS t(c, f)
                     WHERE NOT EXISTS (SELECT 1 FROM board_indexes_built b WHERE b.collection = t.c AND b.field = t.f)
                     ORDER BY 1
            LOOP
                PERFORM pg_advisory_xact_lock_shared(lock_space, hashtext(k));
            END LOOP;
            DELETE FROM board_entries e
                USING unnest(e_collection, e_field, e_id, e_before) AS t(c, f, i, v)
                WHERE t.v IS NOT NULL AND e.collection = t.c AND e.field = t.f AND e.value = t.v AND e.id = t.i
                  AND EXISTS (SELECT 1 FROM board_indexes_built b WHERE b.collection = t.c AND b.field = t.f);
            INSERT INTO board_entries (collection, field, value, id)
                SELECT t.c, t.f, t.v, t.i FROM unnest(e_collection, e_field, e_id, e_after) AS t(c, f, i, v)
                WHERE t.v IS NOT NULL
                  AND EXISTS (SELECT 1 FROM board_indexes_built b WHERE b.collection = t.c AND b.field = t.f)
                ON CONFLICT DO NOTHING;
            INSERT INTO board_count_changes (collection, field, level, bucket, n)
                SELECT * FROM unnest(c_collection, c_field, c_level, c_bucket, c_n) AS t(c, f, l, k, n)
                WHERE EXISTS (SELECT 1 FROM board_indexes_built b WHERE b.collection = t.c AND b.field = t.f);
        END
        $fn$;
        -- Folds the oldest count changes committed so far (at most max_rows) into the totals, in
        -- one transaction with their removal, so a count sees each change once, folded or not.
        -- One folder at a time: -1 when another holds the lock.
        CREATE OR REPLACE FUNCTION dino_board_fold(fold_lock bigint, max_rows integer)
            RETURNS bigint LANGUAGE plpgsql VOLATILE AS $fn$
        DECLARE
            folded bigint;
        BEGIN
            IF NOT pg_try_advisory_xact_lock(fold_lock) THEN
                RETURN -1;
            END IF;
            WITH moved AS (DELETE FROM board_count_changes
                           WHERE seq IN (SELECT seq FROM board_count_changes ORDER BY seq LIMIT max_rows)
                           RETURNING collection, field, level, bucket, n),
                 sums AS (SELECT collection, field, level, bucket, SUM(n)::bigint AS n FROM moved GROUP BY collection, field, level, bucket)
            INSERT INTO board_counts (collection, field, level, bucket, n)
                SELECT collection, field, level, bucket, n FROM sums WHERE n <> 0
                ON CONFLICT (collection, field, level, bucket) DO UPDATE SET n = board_counts.n + excluded.n;
            GET DIAGNOSTICS folded = ROW_COUNT;
            RETURN folded;
        END
        $fn$;
        """,
        // 6: the board changes of step 5 entry by entry, each a lookup by the whole key, so no
        // plan kept from when the tables were small goes on scanning them once they have grown.
        """
        CREATE OR REPLACE FUNCTION dino_board_write(lock_space integer,
                e_collection text[], e_field text[], e_id text[], e_before bigint[], e_after bigint[],
                c_collection text[], c_field text[], c_level smallint[], c_bucket bigint[], c_n bigint[])
            RETURNS void LANGUAGE plpgsql VOLATILE AS $fn$
        DECLARE
            pair record;
            kept text[] := '{}';
            i integer;
        BEGIN
            FOR pair IN SELECT DISTINCT t.c, t.f, t.c || '/' || t.f AS k FROM unnest(e_collection, e_field) AS t(c, f) ORDER BY 3
            LOOP
                IF NOT EXISTS (SELECT 1 FROM board_indexes_built b WHERE b.collection = pair.c AND b.field = pair.f) THEN
                    PERFORM pg_advisory_xact_lock_shared(lock_space, hashtext(pair.k));
                    -- It may have been built while this waited.
                    CONTINUE WHEN NOT EXISTS (SELECT 1 FROM board_indexes_built b WHERE b.collection = pair.c AND b.field = pair.f);
                END IF;
                kept := kept || pair.k;
            END LOOP;
            FOR i IN 1 .. coalesce(array_length(e_collection, 1), 0)
            LOOP
                CONTINUE WHEN NOT (e_collection[i] || '/' || e_field[i]) = ANY (kept);
                IF e_before[i] IS NOT NULL THEN
                    DELETE FROM board_entries
                        WHERE collection = e_collection[i] AND field = e_field[i] AND value = e_before[i] AND id = e_id[i];
                END IF;
                IF e_after[i] IS NOT NULL THEN
                    INSERT INTO board_entries (collection, field, value, id) VALUES (e_collection[i], e_field[i], e_after[i], e_id[i])
                        ON CONFLICT DO NOTHING;
                END IF;
            END LOOP;
            INSERT INTO board_count_changes (collection, field, level, bucket, n)
                SELECT * FROM unnest(c_collection, c_field, c_level, c_bucket, c_n) AS t(c, f, l, b, n)
                WHERE t.c || '/' || t.f = ANY (kept);
        END
        $fn$;
        """,
    ];

    public static int CurrentVersion => Steps.Length;

    public static void Upgrade(NpgsqlDataSource source)
    {
        using var c = source.OpenConnection();
        using var tx = c.BeginTransaction();
        Execute(c, tx, $"SELECT pg_advisory_xact_lock({SchemaLock})");
        Execute(c, tx, "CREATE TABLE IF NOT EXISTS cloud_schema (version INTEGER NOT NULL)");
        using (var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM cloud_schema", c, tx))
        {
            int version = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            for (int step = version; step < Steps.Length; step++) Execute(c, tx, Steps[step]);
            if (version < CurrentVersion)
            {
                Execute(c, tx, "DELETE FROM cloud_schema");
                Execute(c, tx, $"INSERT INTO cloud_schema (version) VALUES ({CurrentVersion})"); // our own number
            }
        }
        tx.Commit();
    }

    private static void Execute(NpgsqlConnection c, NpgsqlTransaction tx, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        cmd.ExecuteNonQuery();
    }
}
