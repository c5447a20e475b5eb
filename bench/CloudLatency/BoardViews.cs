using System.Diagnostics;
using System.Globalization;
using DinoHatchery.Server;
using DinoHatchery.Services;

namespace DinoHatchery.Bench.CloudLatency;

/// <summary>
/// What a board view costs the server on PostgreSQL: on a database of its own (loopback only,
/// dropped afterwards) it seeds a lifetime board, then shows it as the game does, a player's rank
/// (a count), the ten around the player and the top 100, answered once by reading the whole
/// collection and sorting it in memory (as a back-end without an index is answered), once from
/// the index. Then it raises scores, on the board and, for comparison, on a collection without one.
/// Prints per view p50, p95 and the memory the server allocated. Bounded in players and views.
///   dotnet run -c Release --project bench/CloudLatency -- boards [--players 50000] [--views 200] [--writes 500] [--postgres CONNECTION]
/// </summary>
public static class BoardViews
{
    private const int MaxPlayers = 200_000;
    private const int MaxViews = 2_000;
    private const int MaxWrites = 5_000;
    private const int MemoryViews = 30;
    private const string Board = "clasicScore";

    public static int Run(string[] args)
    {
        int players = 50_000, views = 200, writes = 500;
        string? postgres = Environment.GetEnvironmentVariable("DINO_TEST_POSTGRES");
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--players": players = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--views": views = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--writes": writes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = Next(); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (players is < 1 or > MaxPlayers) throw new ArgumentException($"--players must be 1 to {MaxPlayers}");
        if (views is < 1 or > MaxViews) throw new ArgumentException($"--views must be 1 to {MaxViews}");
        if (writes is < 1 or > MaxWrites) throw new ArgumentException($"--writes must be 1 to {MaxWrites}");
        if (string.IsNullOrWhiteSpace(postgres)) throw new ArgumentException("give --postgres CONNECTION or set DINO_TEST_POSTGRES");
        return ServerBattle.OnFreshPostgres(postgres, conn => Measure(conn, players, views, writes)) ? 0 : 1;
    }

    private static bool Measure(string connectionString, int players, int views, int writes)
    {
        using var storage = PostgresServerStorage.Open(connectionString);
        using var core = new CloudStoreCore(storage.Backend, new CloudStoreOptions());
        var clock = Stopwatch.StartNew();
        BoardSeeder.Seed(core, players, seed: 1, ["Rex", "Trixie", "Stego", "Ptera", "Bronto"]);
        Console.WriteLine($"seeded {players} players in {clock.Elapsed.TotalSeconds:0.0} s");

        // Documents stored before the index: the first indexed answer builds it.
        clock.Restart();
        core.Count(null, BoardSeeder.Collection, CloudQuery.Desc(Board).WhereAtLeast(0L));
        Console.WriteLine($"first indexed answer (builds the {Board} index from the stored documents): {clock.Elapsed.TotalMilliseconds:0} ms");

        var rnd = new Random(7);
        var ids = Enumerable.Range(0, players).Select(i => BoardSeeder.IdOf(1, i)).ToList();
        long ScoreOf(string id) => (long)storage.Backend.ReadDocument(BoardSeeder.Collection, id)!.Fields[Board]!;
        var viewers = Enumerable.Range(0, views).Select(_ => ScoreOf(ids[rnd.Next(players)])).ToList();

        var backend = storage.Backend;
        IReadOnlyList<StoredDocument> InMemory(CloudQuery q) => q.Run(backend.ReadCollection(BoardSeeder.Collection));
        // Reading the whole board takes long: a few of these views show it well enough.
        var before = View("whole collection in memory", viewers.Take(MemoryViews).ToList(), score =>
        {
            long rank = InMemory(CloudQuery.Desc(Board).WhereAtLeast(score)).Count;
            InMemory(CloudQuery.Desc(Board).StartingAt(score).Take(10));
            InMemory(CloudQuery.Desc(Board).Take(100));
            return rank;
        });
        var after = View("index", viewers, score =>
        {
            long rank = core.Count(null, BoardSeeder.Collection, CloudQuery.Desc(Board).WhereAtLeast(score));
            core.Query(null, BoardSeeder.Collection, CloudQuery.Desc(Board).StartingAt(score).Take(10));
            core.Query(null, BoardSeeder.Collection, CloudQuery.Desc(Board).Take(100));
            return rank;
        });
        bool same = before.SequenceEqual(after.Take(before.Count));
        Console.WriteLine(same ? "both give the same ranks" : "the ranks differ between the two");

        // Raising scores: a commit on the board (document and index) against one on a collection without an index.
        var plain = ids.Select(id => DocumentWrite.ForSet("boardBenchPlain", id, new Dictionary<string, object?> { [Board] = 0L }, merge: false)).ToList();
        for (int i = 0; i < plain.Count; i += 5_000) core.OperatorCommit(plain.Skip(i).Take(5_000).ToList());
        Writes("score raise on the board", core, BoardSeeder.Collection, ids, rnd, writes);
        Writes("same write, collection without an index", core, "boardBenchPlain", ids, rnd, writes);
        return same;
    }

    private static List<long> View(string how, List<long> viewers, Func<long, long> view)
    {
        view(viewers[0]); // warm-up: connections, prepared statements
        var ms = new List<double>();
        var ranks = new List<long>();
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        foreach (var score in viewers)
        {
            long start = Stopwatch.GetTimestamp();
            ranks.Add(view(score));
            ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        double mb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)viewers.Count / (1 << 20);
        Console.WriteLine($"board view (rank + 10 around + top 100), {how}: {Figures(ms)}, {mb:0.00} MB allocated a view");
        return ranks;
    }

    private static void Writes(string how, CloudStoreCore core, string collection, List<string> ids, Random rnd, int count)
    {
        var ms = new List<double>();
        for (int i = 0; i < count; i++)
        {
            var id = ids[rnd.Next(ids.Count)];
            var fields = new Dictionary<string, object?> { [Board] = (long)rnd.Next(0, 2_000_000), ["displayName"] = "Rex" };
            long start = Stopwatch.GetTimestamp();
            core.OperatorCommit([DocumentWrite.ForSet(collection, id, fields, merge: true)]);
            ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine($"{how}: {Figures(ms)}");
    }

    private static string Figures(List<double> ms)
    {
        ms.Sort();
        double P(double q) => Program.Percentile(ms, q);
        return $"p50 {P(0.5):0.00} ms, p95 {P(0.95):0.00} ms, max {ms[^1]:0.00} ms ({ms.Count})";
    }
}
