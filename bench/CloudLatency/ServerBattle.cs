using System.Diagnostics;
using System.Globalization;
using DinoHatchery.Server;
using DinoHatchery.Services;
using Npgsql;

namespace DinoHatchery.Bench.CloudLatency;

/// <summary>
/// Full battle rooms on a cloud server this tool starts on loopback, on SQLite and then on
/// PostgreSQL (a fresh database of its own, dropped afterwards). Four light clients a room, each
/// with its own account (made before the measured part) and a listener on its room, play one
/// battle's traffic: the seat (the first client hosts, the others claim), a heartbeat every 30 s,
/// two score pushes a second, the host's start, a dead mark and the leave. The clients run in
/// child processes (--client-processes, 4 by default, each with whole rooms; see
/// <see cref="BattleClients"/>), so this process measures the server alone. Prints p50, p95 and
/// the worst time from a score write to each other member's stored snapshot, and fails unless
/// p95 is 100 ms or less, every seat went once to its one client, and every member's last score
/// and dead mark reached the other three as the store holds it. A failed hosting, claim or write
/// is counted, never an abort. Stops by itself: the time given, plus at most 150 s to sign in and
/// take the seats and two minutes for the last answers; a client process that does not report in
/// time is counted and ended.
/// </summary>
internal static class ServerBattle
{
    private const int MaxRooms = 250;
    private const int MaxSeconds = 300;
    private const double TargetP95 = 100;

    public static int Run(string[] args)
    {
        int rooms = 250, seconds = 180;
        string? only = null;
        int processes = 4;
        string? postgres = Environment.GetEnvironmentVariable("DINO_TEST_POSTGRES");
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--rooms": rooms = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = Next(); break;
                case "--only": only = Next(); break;
                case "--client-processes": processes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (rooms is < 1 or > MaxRooms) throw new ArgumentException($"--rooms must be 1 to {MaxRooms}");
        if (seconds is < 1 or > MaxSeconds) throw new ArgumentException($"--seconds must be 1 to {MaxSeconds}");
        if (processes is < 1 or > 16) throw new ArgumentException("--client-processes must be 1 to 16");
        if (only is not (null or "sqlite" or "postgresql")) throw new ArgumentException("--only takes sqlite or postgresql");

        bool ok;
        var folder = Path.Combine(Path.GetTempPath(), "dino-battle-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            ok = only == "postgresql" || Measure("SQLite", SqliteServerStorage.Open(Path.Combine(folder, "cloud-server.db")), rooms, seconds, folder, processes);
            if (only == "sqlite") { }
            else if (string.IsNullOrWhiteSpace(postgres)) Console.WriteLine("PostgreSQL: not run (give --postgres CONNECTION or set DINO_TEST_POSTGRES)");
            else ok &= OnFreshPostgres(postgres, conn => Measure("PostgreSQL", PostgresServerStorage.Open(conn), rooms, seconds, folder, processes));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { /* best effort */ }
        }
        return ok ? 0 : 1;
    }

    /// <summary>Runs the work on a database of its own on the given PostgreSQL (on this machine only), dropped afterwards.</summary>
    internal static bool OnFreshPostgres(string admin, Func<string, bool> work)
    {
        var csb = new NpgsqlConnectionStringBuilder(admin);
        if (!string.IsNullOrEmpty(csb.Host) && !csb.Host.StartsWith('/') && !CloudWire.IsLoopback(csb.Host))
            throw new ArgumentException($"{csb.Host} is not a loopback address: the benchmark talks to this machine only");
        var name = "dino_bench_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name} TEMPLATE template0", c); // the name is ours
            cmd.ExecuteNonQuery();
        }
        try { return work(new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString); }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(admin);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
            cmd.ExecuteNonQuery();
        }
    }

    private static bool Measure(string storageName, IServerStorage storage, int rooms, int seconds, string folder, int processes)
    {
        var settings = new ServerSettings { Urls = ["http://127.0.0.1:0"], Rooms = rooms };
        var host = CloudServerHost.StartAsync(settings, storage).GetAwaiter().GetResult();
        var children = new List<BattleClientProcess>();
        try
        {
            // The clients play in processes of their own, each with whole rooms, so this process
            // measures the server alone.
            int perProcess = (rooms + processes - 1) / processes;
            for (int first = 1; first <= rooms; first += perProcess)
                children.Add(BattleClientProcess.Start(host.Address, Path.Combine(folder, storageName + first), first, Math.Min(perProcess, rooms - first + 1), seconds));
            var seated = children.Select(c => c.WaitForSeats(TimeSpan.FromSeconds(150))).ToList();
            int notStarted = seated.Sum(s => s?.NotStarted ?? 0), notHosted = seated.Sum(s => s?.NotHosted ?? 0), notClaimed = seated.Sum(s => s?.NotClaimed ?? 0);
            int lostProcesses = seated.Count(s => s is null);
            var seats = seated.Where(s => s is not null).SelectMany(s => s!.Seats).ToList();
            int wrongSeats = rooms * 4 - seats.Count;
            foreach (var (room, seat, uid) in seats)
            {
                var fields = host.Core.Backend.ReadDocument(CloudRules.RoomsCollection, room)!.Fields;
                if (fields["player" + seat] is not IReadOnlyDictionary<string, object?> map || map["userId"] as string != uid || fields["empty" + seat] is not false) wrongSeats++;
            }

            Console.WriteLine($"{storageName}: {rooms} room(s), {rooms * 4} clients in {children.Count} processes, two score pushes a second each for {seconds} s");
            long start = Stopwatch.GetTimestamp();
            foreach (var c in children) c.Go(start, rooms * 4);
            // Where a run stands every 10 s: answered writes, failures, the p95 of the snapshots the
            // clients saw in those 10 s and this process's thread pool, so a backlog shows as it builds.
            using var progress = new Timer(_ => Console.WriteLine(
                $"  {Stopwatch.GetElapsedTime(start).TotalSeconds:0} s: writes answered {children.Sum(c => c.Answered)}, failed {children.Sum(c => c.Failed)}; " +
                $"last 10 s p95 {children.Max(c => c.WindowP95):F1} ms; server thread pool {ThreadPool.ThreadCount} threads, {ThreadPool.PendingWorkItemCount} queued"),
                null, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10));
            var results = children.Select(c => c.WaitForResults(TimeSpan.FromSeconds(seconds + 120))).ToList();
            lostProcesses += results.Count(r => r is null);

            int differ = 0;
            var finals = results.Where(r => r is not null).SelectMany(r => r!.Finals).ToList();
            differ += rooms * 4 - finals.Count;
            foreach (var (room, seat, final) in finals)
            {
                var fields = host.Core.Backend.ReadDocument(CloudRules.RoomsCollection, room)!.Fields;
                // The stored score is the dead mark from before the leave (the leave writes no score).
                if (fields["score" + seat] is not long stored || stored != final) differ++;
            }
            var latencies = results.Where(r => r is not null).SelectMany(r => r!.Latencies).ToList();
            int expected = results.Where(r => r is not null).Sum(r => r!.Expected);
            Program.Report(latencies, expected);
            var ms = latencies.OrderBy(x => x).ToList();
            double p95 = ms.Count == 0 ? double.PositiveInfinity : Program.Percentile(ms, 0.95);
            int failed = results.Sum(r => r?.Failed ?? 0), unseen = results.Sum(r => r?.Unseen ?? 0), listenErrors = results.Sum(r => r?.ListenErrors ?? 0);
            Console.WriteLine($"seats: clients not signed in or listening: {notStarted}; hostings failed: {notHosted}; claims failed: {notClaimed}; held by another: {wrongSeats}; " +
                              $"failed writes: {failed}; last scores not seen: {unseen}; stored scores differing: {differ}; listener errors: {listenErrors}" +
                              (lostProcesses > 0 ? $"; client processes that did not report: {lostProcesses}" : ""));
            bool ok = p95 <= TargetP95 && lostProcesses == 0 && notStarted == 0 && notHosted == 0 && notClaimed == 0 && wrongSeats == 0 && unseen == 0 && differ == 0 && failed == 0;
            Console.WriteLine($"{storageName}: {(ok ? "met" : "NOT met")} (p95 target {TargetP95} ms)");
            return ok;
        }
        finally
        {
            foreach (var c in children) c.Dispose();
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
