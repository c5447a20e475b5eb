using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using DinoHatchery.Engine;
using DinoHatchery.Services;
using Npgsql;

namespace DinoHatchery.Server;

/// <summary>
/// Tells the other servers on the database of committed changes: NOTIFY on the change channel,
/// one line "number path" per change (the number alone for a path that would not fit or holds a
/// line break; the others then read the change log). The notices are sent after the commit, not
/// inside the write: PostgreSQL serialises the commits of every transaction that notifies, which
/// would run all writes one after another again. Notices that pile up while one is sent go out
/// together. A notice that cannot be sent is only logged: the other servers' look at the change
/// log still finds the change.
/// </summary>
public sealed class ChangeNotices(NpgsqlDataSource source) : IDisposable
{
    /// <summary>The most bytes of one notice (PostgreSQL takes a little under 8000).</summary>
    public const int MaxPayloadBytes = 7000;

    private readonly ConcurrentQueue<DocumentChange> _queue = new();
    private int _running;
    private volatile bool _stopped;

    public void Send(IEnumerable<DocumentChange> changes)
    {
        if (_stopped) return;
        foreach (var c in changes) _queue.Enqueue(c);
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    private void Drain()
    {
        while (true)
        {
            var batch = new List<DocumentChange>();
            while (batch.Count < 10_000 && _queue.TryDequeue(out var c)) batch.Add(c);
            if (batch.Count > 0 && !_stopped) Notify(batch);
            if (!_queue.IsEmpty) continue;
            Volatile.Write(ref _running, 0);
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }

    private void Notify(List<DocumentChange> changes)
    {
        try
        {
            using var c = source.OpenConnection();
            using var tx = c.BeginTransaction();
            foreach (var payload in Payloads(changes))
            {
                using var cmd = new NpgsqlCommand("SELECT pg_notify($1, $2)", c, tx);
                cmd.Parameters.Add(new NpgsqlParameter { Value = PostgresServerStorage.Channel });
                cmd.Parameters.Add(new NpgsqlParameter { Value = payload });
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            Log.Warning($"server: {changes.Count} change notice(s) could not be sent; other servers find them in the change log: {ex.Message}");
        }
    }

    /// <summary>The notices' texts: as many lines as fit in each.</summary>
    public static IEnumerable<string> Payloads(IEnumerable<DocumentChange> changes)
    {
        var sb = new StringBuilder();
        int bytes = 0;
        foreach (var change in changes)
        {
            var number = change.Sequence.ToString(CultureInfo.InvariantCulture);
            int pathBytes = Encoding.UTF8.GetByteCount(change.Path);
            bool withPath = pathBytes + number.Length + 2 <= MaxPayloadBytes && !change.Path.Contains('\n');
            var line = withPath ? number + " " + change.Path : number;
            int lineBytes = withPath ? number.Length + 1 + pathBytes : number.Length;
            if (sb.Length > 0 && bytes + 1 + lineBytes > MaxPayloadBytes)
            {
                yield return sb.ToString();
                sb.Clear();
                bytes = 0;
            }
            if (sb.Length > 0) { sb.Append('\n'); bytes++; }
            sb.Append(line);
            bytes += lineBytes;
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    /// <summary>Reads a notice: each change with its path, or with none when only its number came.</summary>
    public static IEnumerable<(long Sequence, string? Path)> Parse(string payload)
    {
        foreach (var line in payload.Split('\n'))
        {
            int space = line.IndexOf(' ');
            var number = space < 0 ? line : line[..space];
            if (!long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out long seq)) { yield return (0, null); continue; }
            yield return (seq, space > 0 && space < line.Length - 1 ? line[(space + 1)..] : null);
        }
    }

    public void Dispose() => _stopped = true;
}
