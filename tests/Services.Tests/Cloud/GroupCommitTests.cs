using Microsoft.Data.Sqlite;

namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>
/// Write transactions handed to the cloud database at the same time commit together. Each caller
/// still gets its own answer: a work that fails is rolled back alone, the others are stored.
/// </summary>
public sealed class GroupCommitTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder _cloud = new();
    private readonly SqliteCloudBackend _backend;

    public GroupCommitTests()
    {
        Assert.True(CloudDatabase.TryOpen(_cloud.File(CloudDatabase.FileName), out var db, out var error), error);
        _backend = new SqliteCloudBackend(db!, ownsDatabase: true);
    }

    public void Dispose()
    {
        _backend.Dispose();
        _cloud.Dispose();
    }

    private static long Counter(ICloudBackendTransaction tx) =>
        tx.ReadDocument("counters", "c")?.Fields["n"] is long n ? n : 0;

    private static void PutCounter(ICloudBackendTransaction tx, long n) =>
        tx.PutDocument("counters", "c", CloudValues.ToJson(new OrderedDictionary<string, object?> { ["n"] = n }));

    /// <summary>
    /// Holds the commit turn with a first work until <paramref name="queued"/> more works wait behind
    /// it, so those form one group; answers the outcome of each queued work.
    /// </summary>
    private List<Task<long>> RunAsOneGroup(int queued, Func<int, ICloudBackendTransaction, long> work)
    {
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var first = Task.Factory.StartNew(() => _backend.Atomic(tx =>
        {
            holding.Set();
            release.Wait(Patience);
            return 0L;
        }), TaskCreationOptions.LongRunning);
        Assert.True(holding.Wait(Patience));
        var rest = Enumerable.Range(0, queued)
            .Select(i => Task.Factory.StartNew(() => _backend.Atomic(tx => work(i, tx)), TaskCreationOptions.LongRunning))
            .ToList();
        var deadline = DateTime.UtcNow + Patience;
        while (_backend.QueuedWorks < queued && DateTime.UtcNow < deadline) Thread.Yield();
        Assert.Equal(queued, _backend.QueuedWorks);
        release.Set();
        Assert.True(first.Wait(Patience));
        Task.WaitAny(Task.WhenAll(rest), Task.Delay(Patience));
        Assert.All(rest, t => Assert.True(t.IsCompleted));
        return rest;
    }

    [Fact]
    public void Works_of_one_group_see_each_other_and_a_failing_one_is_rolled_back_alone()
    {
        var outcomes = RunAsOneGroup(30, (i, tx) =>
        {
            long n = Counter(tx) + 1;
            PutCounter(tx, n);
            tx.PutDocument("marks", "m" + i, "{}");
            // Every fifth fails after its writes; one breaks a constraint of the table itself.
            if (i % 5 == 4) throw new CloudException(CloudErrorCode.PermissionDenied, "refused by the test");
            if (i == 7) tx.InsertToken("token-of-nobody", "no-such-account", DateTimeOffset.UnixEpoch);
            return n;
        });

        var refused = outcomes.Where((_, i) => i % 5 == 4).ToList();
        Assert.All(refused, t => Assert.Equal(CloudErrorCode.PermissionDenied, Assert.IsType<CloudException>(t.Exception!.GetBaseException()).Code));
        Assert.IsType<SqliteException>(outcomes[7].Exception!.GetBaseException());
        var stored = outcomes.Where(t => t.IsCompletedSuccessfully).ToList();
        Assert.Equal(30 - 6 - 1, stored.Count);
        // Each stored work counted on from the one before it: the answers are 1..N, each once.
        Assert.Equal(Enumerable.Range(1, stored.Count).Select(n => (long)n), stored.Select(t => t.Result).Order());
        Assert.Equal(stored.Count, (long)_backend.ReadDocument("counters", "c")!.Fields["n"]!);
        var marks = _backend.ReadCollection("marks").Select(d => d.Id).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 30).Where(i => i % 5 != 4 && i != 7).Select(i => "m" + i).ToHashSet(), marks);
        // The change log holds the stored writes only (two for each work that went through).
        var changes = _backend.ChangesSince(0, out _);
        Assert.Equal(2 * stored.Count, changes.Count(c => c.Path.StartsWith("counters/", StringComparison.Ordinal) || c.Path.StartsWith("marks/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Many_writers_at_once_lose_no_update()
    {
        const int writers = 16, each = 40;
        var threads = Enumerable.Range(0, writers).Select(_ => Task.Factory.StartNew(() =>
        {
            for (int k = 0; k < each; k++) _backend.Atomic(tx => { PutCounter(tx, Counter(tx) + 1); return 0; });
        }, TaskCreationOptions.LongRunning)).ToArray();
        Assert.True(Task.WaitAll(threads, Patience));
        Assert.Equal((long)(writers * each), _backend.ReadDocument("counters", "c")!.Fields["n"]);
    }

    [Fact]
    public void A_write_transaction_started_inside_another_is_refused_not_left_waiting()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => _backend.Atomic(_ => _backend.Atomic(tx => { PutCounter(tx, 1); return 0; })));
        Assert.Contains("cannot start another", ex.Message);
        Assert.Null(_backend.ReadDocument("counters", "c"));
        // The store goes on working afterwards.
        _backend.Atomic(tx => { PutCounter(tx, 5); return 0; });
        Assert.Equal(5L, _backend.ReadDocument("counters", "c")!.Fields["n"]);
    }
}
