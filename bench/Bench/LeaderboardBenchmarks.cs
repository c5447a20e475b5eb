using BenchmarkDotNet.Attributes;
using DinoHatchery.Services;

namespace DinoHatchery.Bench;

/// <summary>
/// The board queries the leaderboard panel makes, through the cloud interface on the embedded
/// store, over a seeded board of a million entries: the top ten, the rank estimate's query (start
/// at the median score, limit 10) and the count of entries at or above the median. The board is
/// built once in a temporary cloud.db per seed and kept for later runs.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardBenchmarks
{
    public const int Entries = 1_000_000;
    public const int Seed = 7;
    private const string Board = "clasicScore";

    private SeededCloud _cloud = null!;
    private long _median;

    [GlobalSetup]
    public void Setup()
    {
        _cloud = new SeededCloud($"dino-board-bench-{Seed}-{Entries}", Entries, (core, store) =>
        {
            store.CountAsync(BoardSeeder.Collection, CloudQuery.Desc(Board)).GetAwaiter().GetResult(); // builds the (empty) index
            BoardSeeder.Seed(core, Entries, Seed, ["Pebblefoot", "Mossbelly", "Twigsnap", "Rexalina", "Dottybones"],
                done => { if (done % 100_000 == 0) Console.WriteLine($"// seeded {done} of {Entries}"); });
        });
        _median = _cloud.Median(BoardSeeder.Collection, Board);
        Console.WriteLine($"// median {Board}: {_median}");
    }

    private long Count(long atLeast) => _cloud.Count(BoardSeeder.Collection, Board, atLeast);

    [Benchmark]
    public int TopTen() => _cloud.Store.QueryAsync(BoardSeeder.Collection, CloudQuery.Desc(Board).Take(10)).GetAwaiter().GetResult().Count;

    [Benchmark]
    public int EstimateQuery() => _cloud.Store.QueryAsync(BoardSeeder.Collection, CloudQuery.Desc(Board).StartingAt(_median).Take(10)).GetAwaiter().GetResult().Count;

    [Benchmark]
    public long CountAtMedian() => Count(_median);

    [GlobalCleanup]
    public void Cleanup() => _cloud.Dispose();
}
