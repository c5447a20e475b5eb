using System.Globalization;
using BenchmarkDotNet.Attributes;
using DinoHatchery.Services;

namespace DinoHatchery.Bench;

/// <summary>
/// The reads of the tournament panel, through the cloud interface on the embedded store, over a
/// seeded tournament of a million entries: the top ten by "score" and the rank estimate's query
/// (start at the median score, limit 10). The tournament is built once in a temporary cloud.db
/// per seed and kept for later runs.
/// </summary>
[MemoryDiagnoser]
public class TournamentBenchmarks
{
    public const int Entries = 1_000_000;
    public const int Seed = 11;
    private const int Batch = 5_000;
    public static readonly string Scores = TournamentCalendar.ScoresOf("daily_20240122_Classic");

    private SeededCloud _cloud = null!;
    private long _median;

    [GlobalSetup]
    public void Setup()
    {
        _cloud = new SeededCloud($"dino-tournament-bench-{Seed}-{Entries}", Entries, (core, store) =>
        {
            store.CountAsync(Scores, CloudQuery.Desc("score")).GetAwaiter().GetResult(); // builds the (empty) index
            SeedTournament(core);
        });
        _median = _cloud.Median(Scores, "score");
        Console.WriteLine($"// {_cloud.Count(Scores, "score", 0)} entries, median score {_median}");
    }

    /// <summary>Entries as the game writes them (score, store time, name, avatar, country), scores bunched low.</summary>
    private static void SeedTournament(CloudStoreCore core)
    {
        var random = new Random(Seed);
        var batch = new List<DocumentWrite>(Batch);
        for (int i = 0; i < Entries; i++)
        {
            double normal = Math.Sqrt(-2.0 * Math.Log(1.0 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
            var fields = new OrderedDictionary<string, object?>
            {
                ["score"] = (long)Math.Clamp(Math.Exp(Math.Log(4_000) + normal * 0.9), 0, 2_000_000),
                ["timestamp"] = ServerTimestamp.Placeholder,
                ["displayName"] = "user_" + random.Next(9898898, 999999999).ToString(CultureInfo.InvariantCulture),
                ["avatar"] = random.Next(BoardSeeder.AvatarCount).ToString(CultureInfo.InvariantCulture),
                ["country"] = BoardSeeder.Countries[random.Next(BoardSeeder.Countries.Length)].ToUpperInvariant(),
            };
            batch.Add(new DocumentWrite(WriteKind.Set, Scores, $"{BoardSeeder.IdPrefix}{Seed}-{i:D7}", fields));
            if (batch.Count == Batch || i == Entries - 1)
            {
                core.OperatorCommit(batch);
                batch.Clear();
                if ((i + 1) % 100_000 == 0) Console.WriteLine($"// seeded {i + 1} of {Entries}");
            }
        }
    }

    [Benchmark]
    public int TopTen() => _cloud.Store.QueryAsync(Scores, CloudQuery.Desc("score").Take(10)).GetAwaiter().GetResult().Count;

    [Benchmark]
    public int EstimateQuery() => _cloud.Store.QueryAsync(Scores, CloudQuery.Desc("score").StartingAt(_median).Take(10)).GetAwaiter().GetResult().Count;

    [GlobalCleanup]
    public void Cleanup() => _cloud.Dispose();
}
