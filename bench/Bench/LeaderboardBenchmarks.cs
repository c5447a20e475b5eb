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

    private CloudDatabase _db = null!;
    private CloudStoreCore _core = null!;
    private EmbeddedCloudStore _store = null!;
    private long _median;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"dino-board-bench-{Seed}-{Entries}");
        Directory.CreateDirectory(folder);
        var marker = Path.Combine(folder, "seeded");
        if (!CloudDatabase.TryOpen(Path.Combine(folder, CloudDatabase.FileName), out var db, out var error))
            throw new InvalidOperationException(error);
        _db = db!;
        _core = new CloudStoreCore(new SqliteCloudBackend(_db));
        _store = new EmbeddedCloudStore(_core, folder);
        if (!File.Exists(marker))
        {
            _store.CountAsync(BoardSeeder.Collection, CloudQuery.Desc(Board)).GetAwaiter().GetResult(); // builds the (empty) index
            BoardSeeder.Seed(_core, Entries, Seed, ["Pebblefoot", "Mossbelly", "Twigsnap", "Rexalina", "Dottybones"],
                done => { if (done % 100_000 == 0) Console.WriteLine($"// seeded {done} of {Entries}"); });
            File.WriteAllText(marker, Entries.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _median = Median();
        Console.WriteLine($"// median {Board}: {_median}");
    }

    /// <summary>The score with half of the board at or above it, by halving on the count.</summary>
    private long Median()
    {
        long total = Count(0), lo = 0, hi = int.MaxValue;
        while (lo < hi)
        {
            long mid = lo + (hi - lo + 1) / 2;
            if (Count(mid) * 2 >= total) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private long Count(long atLeast) => _store.CountAsync(BoardSeeder.Collection, CloudQuery.Desc(Board).WhereAtLeast(atLeast)).GetAwaiter().GetResult();

    [Benchmark]
    public int TopTen() => _store.QueryAsync(BoardSeeder.Collection, CloudQuery.Desc(Board).Take(10)).GetAwaiter().GetResult().Count;

    [Benchmark]
    public int EstimateQuery() => _store.QueryAsync(BoardSeeder.Collection, CloudQuery.Desc(Board).StartingAt(_median).Take(10)).GetAwaiter().GetResult().Count;

    [Benchmark]
    public long CountAtMedian() => Count(_median);

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _core.Dispose();
        _db.Dispose();
    }
}
