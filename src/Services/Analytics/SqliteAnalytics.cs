/*
 * Queues analytics events in memory and stores them in batches from one background task, with the
 * SQL and the JSON form of the parameters kept in a separate static class. LogEvent counts an
 * event and queues it; the write loop drains the queue, hands each batch to the store delegate and
 * counts it as done. Flush compares those two counters under a shared lock. Dispose, also run at
 * process exit, ends the queue and waits for the loop to drain it.
 */
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>
/// Analytics on the cloud database. <see cref="LogEvent"/> stamps the event and queues it; one
/// background writer appends queued events in batches, so a game frame never waits for the
/// database (which another process may be writing). Events still queued at exit are written
/// before the process ends.
/// </summary>
public sealed class SqliteAnalytics : IAnalytics, IDisposable
{
    /// <summary>
    /// Caps one store call, and so one transaction: 600 waiting events go out as 256, 256 and 88.
    /// </summary>
    private const int MaxBatch = 256;
    private readonly Action<IReadOnlyList<AnalyticsEvent>> _store;
    private readonly TimeProvider _clock;
    /// <summary>
    /// Being unbounded, the queue refuses a write only once it has been completed. SingleReader
    /// holds because WriteLoopAsync is its sole reader.
    /// </summary>
    private readonly Channel<AnalyticsEvent> _queue =
        Channel.CreateUnbounded<AnalyticsEvent>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    /// <summary>
    /// Guards _queued and _done, and is the monitor Flush waits on.
    /// </summary>
    private readonly object _progressGate = new();
    private long _queued;
    /// <summary>
    /// Counts events that are finished with, whether stored, lost in a failed batch or refused by
    /// the queue; it does not pass _queued.
    /// </summary>
    private long _done;
    private int _disposed;

    public SqliteAnalytics(CloudDatabase db, string installId, TimeProvider? clock = null)
        : this(batch => AnalyticsTable.Append(db, batch), installId, clock)
    {
    }

    /// <summary>The same queue with another place to store the batches in (the cloud server's log).</summary>
    public SqliteAnalytics(Action<IReadOnlyList<AnalyticsEvent>> store, string installId, TimeProvider? clock = null)
    {
        _store = store;
        InstallId = installId;
        _clock = clock ?? TimeProvider.System;
        // Started after _store is set, because the loop may use it at once on another thread.
        _writer = Task.Run(WriteLoopAsync);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string InstallId { get; }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        // The id 0 is a placeholder, as Append leaves the id to the table. The parameters are
        // copied so that a caller reusing its array cannot change an event still in the queue.
        var e = new AnalyticsEvent(0, _clock.GetUtcNow(), InstallId, name ?? "", (parameters ?? []).ToArray());
        // Counted before it is queued; otherwise the writer could finish the event first and _done
        // would run ahead.
        lock (_progressGate) _queued++;
        // Dispose may complete the queue after the check above. The refused event is then marked
        // done, or Flush would wait for it in vain.
        if (!_queue.Writer.TryWrite(e)) MarkDone(1);
    }

    public bool Flush(TimeSpan timeout)
    {
        // An infinite wait, or one longer than a wait can be, lasts until the events are stored.
        bool untilDone = timeout == Timeout.InfiniteTimeSpan || timeout.TotalMilliseconds >= int.MaxValue;
        long deadline = Environment.TickCount64 + (long)Math.Max(0, timeout.TotalMilliseconds);
        lock (_progressGate)
        {
            // Fixed at entry, so events logged later do not prolong the wait. With 10 queued and 7
            // done, it returns once _done reaches 10. A zero timeout only checks the present
            // state.
            long target = _queued;
            while (_done < target)
            {
                // Wait gives up the lock while it sleeps, which lets MarkDone in; the loop then
                // tests the count again, since one batch may not be enough.
                if (untilDone) { Monitor.Wait(_progressGate); continue; }
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_progressGate, (int)left);
            }
            return true;
        }
    }

    private async Task WriteLoopAsync()
    {
        var reader = _queue.Reader;
        var batch = new List<AnalyticsEvent>(MaxBatch);
        // Turns false only when the queue is completed and empty, so events queued before Dispose
        // are still handed to the store.
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // The same list serves each round, so a store delegate must not keep it after
            // returning.
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var e)) batch.Add(e);
            if (batch.Count == 0) continue;
            try
            {
                _store(batch);
            }
            catch (Exception ex)
            {
                // Analytics never stops the game: the batch is lost and said so once.
                Log.Warning($"analytics: {batch.Count} event(s) could not be stored: {ex.Message}");
            }
            // Reached after a failed store too, so a lost batch does not hold up Flush.
            MarkDone(batch.Count);
        }
    }

    private void MarkDone(int count)
    {
        lock (_progressGate)
        {
            _done += count;
            // Wakes all waiters, as several Flush calls may be waiting for different targets.
            Monitor.PulseAll(_progressGate);
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    /// <summary>Stores what is queued (waiting at most a few seconds) and stops the writer.</summary>
    public void Dispose()
    {
        // Only the first caller does the work; a later or concurrent one returns at once without
        // waiting for the writer.
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        // Must come before the wait, because the write loop ends only once the queue is completed.
        _queue.Writer.TryComplete();
        try
        {
            if (!_writer.Wait(TimeSpan.FromSeconds(5)))
                Log.Warning("analytics: the writer did not finish in time; the last events may be lost");
        }
        catch (AggregateException ex)
        {
            Log.Warning("analytics writer failed: " + ex.InnerException?.Message);
        }
    }
}

/// <summary>The SQL of the event log, in one place.</summary>
public static class AnalyticsTable
{
    /// <summary>
    /// Stores the batch in one transaction: if an insert throws, the transaction is disposed
    /// uncommitted and none of the batch is kept. One command is reused, with only its values
    /// changing per event.
    /// </summary>
    public static void Append(CloudDatabase db, IReadOnlyList<AnalyticsEvent> events)
    {
        using var c = db.Connect();
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO analytics_events (time_utc, install_id, name, parameters)
            VALUES ($time, $install, $name, $parameters);
            """;
        var time = cmd.Parameters.Add("$time", Microsoft.Data.Sqlite.SqliteType.Text);
        var install = cmd.Parameters.Add("$install", Microsoft.Data.Sqlite.SqliteType.Text);
        var name = cmd.Parameters.Add("$name", Microsoft.Data.Sqlite.SqliteType.Text);
        var parameters = cmd.Parameters.Add("$parameters", Microsoft.Data.Sqlite.SqliteType.Text);
        foreach (var e in events)
        {
            time.Value = e.Time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
            install.Value = e.InstallId;
            name.Value = e.Name;
            parameters.Value = WriteParameters(e.Parameters);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>The last <paramref name="count"/> events of every install, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Tail(CloudDatabase db, int count)
    {
        // SQLite reads a negative LIMIT as no limit, so such counts must not reach the query.
        if (count <= 0) return [];
        using var c = db.Connect();
        using var cmd = c.CreateCommand();
        // The inner query picks the newest rows and the outer one puts them back in ascending
        // order: of ids 1 to 10, a count of 3 gives 8, 9, 10.
        cmd.CommandText = """
            SELECT id, time_utc, install_id, name, parameters FROM
              (SELECT * FROM analytics_events ORDER BY id DESC LIMIT $count)
            ORDER BY id;
            """;
        cmd.Parameters.AddWithValue("$count", count);
        using var r = cmd.ExecuteReader();
        var list = new List<AnalyticsEvent>();
        while (r.Read())
        {
            // A time that cannot be parsed leaves the default value, and the row is still
            // returned.
            DateTimeOffset.TryParse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time);
            list.Add(new AnalyticsEvent(r.GetInt64(0), time, r.GetString(2), r.GetString(3), ReadParameters(r.GetString(4))));
        }
        return list;
    }

    // Parameters are kept as a JSON array so their order, their kind and repeated names survive:
    // [{"name":"Mode","text":"Classic"},{"name":"score","int":120},{"name":"x","float":0.5}]
    public static string WriteParameters(IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        // The writer's own block ends before the buffer is read, since disposing it flushes the
        // remaining bytes.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Value)
                {
                    case long l: w.WriteNumber("int", l); break;
                    // The key carries the kind: a double of 5 may be written as a bare 5, but
                    // under "float" it reads back as a double.
                    case double d when double.IsFinite(d): w.WriteNumber("float", d); break;
                    // JSON has no number for NaN or the infinities, so they are kept as text,
                    // which ReadParameters parses back.
                    case double d: w.WriteString("float", d.ToString(CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("text", p.Value as string ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static IReadOnlyList<AnalyticsParameter> ReadParameters(string json)
    {
        var list = new List<AnalyticsParameter>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var p in doc.RootElement.EnumerateArray())
            {
                var name = p.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
                if (p.TryGetProperty("int", out var i) && i.TryGetInt64(out var l)) list.Add(new(name, l));
                else if (p.TryGetProperty("float", out var f))
                    list.Add(new(name, f.ValueKind == JsonValueKind.Number ? f.GetDouble()
                        : double.Parse(f.GetString() ?? "NaN", CultureInfo.InvariantCulture)));
                else list.Add(new(name, p.TryGetProperty("text", out var t) ? t.GetString() ?? "" : ""));
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // Entries read before the failure stay in the list, and the whole raw text follows
            // them as one more parameter.
            list.Add(new("unreadable", json));
        }
        return list;
    }
}
