namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>
/// Snapshots a listener delivered, in order, for a test to wait on. The waits end as soon as
/// the snapshot is there; their limit only keeps a broken store from hanging the run.
/// </summary>
public sealed class SnapshotLog
{
    private readonly List<DocumentSnapshot> _items = new();
    private readonly List<CloudException> _errors = new();

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public void Add(DocumentSnapshot s)
    {
        lock (_items) { _items.Add(s); Monitor.PulseAll(_items); }
    }

    public void Fail(CloudException e)
    {
        lock (_items) { _errors.Add(e); Monitor.PulseAll(_items); }
    }

    public IReadOnlyList<DocumentSnapshot> Items { get { lock (_items) return _items.ToList(); } }
    public IReadOnlyList<CloudException> Errors { get { lock (_items) return _errors.ToList(); } }

    /// <summary>Waits until the log holds a snapshot that passes the test; answers the log then.</summary>
    public IReadOnlyList<DocumentSnapshot> WaitFor(Func<IReadOnlyList<DocumentSnapshot>, bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (_items)
        {
            while (!done(_items))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException("the listener never delivered what the test waits for; it has " + Describe(_items));
                Monitor.Wait(_items, left);
            }
            return _items.ToList();
        }
    }

    public IReadOnlyList<DocumentSnapshot> WaitForCount(int count) => WaitFor(l => l.Count >= count);

    public CloudException WaitForError()
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (_items)
        {
            while (_errors.Count == 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException("no listener error came");
                Monitor.Wait(_items, left);
            }
            return _errors[0];
        }
    }

    private static string Describe(List<DocumentSnapshot> items) =>
        items.Count + " snapshot(s): " + string.Join(" | ", items.Select(s => s.Fields is null ? "(missing)" : string.Join(",", s.Fields.Select(f => f.Key + "=" + f.Value)) + (s.HasPendingWrites ? " (pending)" : "")));
}

public static class CloudTestExtensions
{
    /// <summary>The map a test writes, in the order given.</summary>
    public static Dictionary<string, object?> Fields(params (string Key, object? Value)[] pairs)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    }

    public static async Task<T> Within<T>(this Task<T> task) => await task.WaitAsync(SnapshotLog.Patience);
    public static async Task Within(this Task task) => await task.WaitAsync(SnapshotLog.Patience);

    /// <summary>Starts every write together and answers which were accepted (a refusal by a rule counts as lost).</summary>
    public static async Task<bool[]> AllAtOnce(IEnumerable<Func<Task<bool>>> writes)
    {
        using var go = new ManualResetEventSlim();
        var tasks = writes.Select(w => Task.Run(async () =>
        {
            go.Wait();
            try { return await w(); }
            catch (CloudException ex) when (ex.Code == CloudErrorCode.PermissionDenied) { return false; }
        })).ToList();
        go.Set();
        return await Task.WhenAll(tasks).WaitAsync(SnapshotLog.Patience);
    }

    public static async Task<CloudException> Refused(Func<Task> call)
    {
        var ex = await Assert.ThrowsAsync<CloudException>(async () => await call().WaitAsync(SnapshotLog.Patience));
        return ex;
    }
}
