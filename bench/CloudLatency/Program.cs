using System.Diagnostics;
using System.Globalization;
using DinoHatchery.Services;

namespace DinoHatchery.Bench.CloudLatency;

/// <summary>
/// How long a change takes from one game process to another's live listener on the embedded
/// cloud. The first process signs in and writes one document 500 times at 20 writes a second;
/// a second process on the same data folder listens to it and notes, for each snapshot, the time
/// since the write began (the monotonic clock is shared by the processes of one machine).
/// Prints p50, p95 and max. Stops by itself: the listener gives up 30 s after the last write is due.
///   dotnet run -c Release --project bench/CloudLatency -- embedded [writes]
/// The load mode drives a cloud server on this machine: each client signs in, listens to its own
/// player document and writes it 5 times a second; it prints the same figures and the failed writes.
///   dotnet run -c Release --project bench/CloudLatency -- load --cloud http://127.0.0.1:5080 --clients 50 --seconds 30
/// The boards mode measures board views on PostgreSQL, from the index and by reading the whole board; see <see cref="BoardViews"/>.
///   dotnet run -c Release --project bench/CloudLatency -- boards --players 50000
/// The battle mode starts a server on loopback itself (SQLite, then PostgreSQL) and plays full
/// battle rooms on it, four light clients a room, in client processes of its own; see <see cref="ServerBattle"/>.
///   dotnet run -c Release --project bench/CloudLatency -- battle --rooms 250
/// </summary>
public static class Program
{
    private const string Collection = "users";
    private const int WritesPerSecond = 20;

    public static int Main(string[] args)
    {
        try
        {
            return args.FirstOrDefault() switch
            {
                "embedded" => Writer(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 500),
                "listen" => Listener(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture)),
                "load" => ServerLoad.Run(args[1..]),
                "battle" => ServerBattle.Run(args[1..]),
                "battle-clients" => BattleClients.Run(args[1..]),
                "boards" => BoardViews.Run(args[1..]),
                _ => Usage(),
            };
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("CloudLatency: " + ex.Message);
            return 1;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: CloudLatency embedded [writes]");
        Console.Error.WriteLine("       CloudLatency load --cloud http://127.0.0.1:5080 [--clients 50] [--seconds 30]");
        Console.Error.WriteLine("       CloudLatency battle [--rooms 250] [--seconds 180] [--postgres CONNECTION] [--only sqlite|postgresql] [--client-processes 4]");
        Console.Error.WriteLine("       CloudLatency boards [--players 50000] [--views 200] [--writes 500] [--postgres CONNECTION]");
        return 2;
    }

    private static EmbeddedCloudStore OpenStore(string dataDirectory)
    {
        if (!CloudDatabase.TryOpen(Path.Combine(dataDirectory, CloudDatabase.FileName), out var db, out var error))
            throw new InvalidOperationException(error);
        return new EmbeddedCloudStore(new CloudStoreCore(new SqliteCloudBackend(db!, ownsDatabase: true)), dataDirectory, ownsCore: true);
    }

    private static int Writer(int writes)
    {
        if (writes < 1 || writes > 10_000) throw new ArgumentException("writes must be 1 to 10000");
        var data = Path.Combine(Path.GetTempPath(), "dino-cloud-latency-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var store = OpenStore(data);
            var me = store.SignInWithProviderAsync(SignInProviders.Google).Wait(TimeSpan.FromSeconds(30))
                ? store.CurrentUser! : throw new TimeoutException("sign-in took too long");
            store.SetAsync(Collection, me.Uid, new Dictionary<string, object?> { ["gameData"] = "0:0" }).Wait();

            using var child = StartListener(data, me.Uid, writes);
            var ready = child.StandardOutput.ReadLine();
            if (ready != "ready") throw new InvalidOperationException("the listener did not start: " + ready + child.StandardError.ReadToEnd());

            Console.WriteLine($"writing {writes} documents at {WritesPerSecond} a second; a second process listens");
            var period = Stopwatch.Frequency / WritesPerSecond;
            long start = Stopwatch.GetTimestamp();
            for (int seq = 1; seq <= writes; seq++)
            {
                long due = start + seq * period;
                while (Stopwatch.GetTimestamp() < due) Thread.Sleep(1);
                long sent = Stopwatch.GetTimestamp();
                store.SetAsync(Collection, me.Uid, new Dictionary<string, object?>
                {
                    ["gameData"] = seq.ToString(CultureInfo.InvariantCulture) + ":" + sent.ToString(CultureInfo.InvariantCulture),
                    ["Timestamp"] = ServerTimestamp.Placeholder,
                }).Wait();
            }

            var result = child.StandardOutput.ReadToEnd();
            if (!child.WaitForExit(60_000)) child.Kill(entireProcessTree: true);
            Report(result, writes);
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { /* best effort */ }
        }
    }

    private static Process StartListener(string data, string uid, int writes) =>
        Process.Start(Self(["listen", data, uid, writes.ToString(CultureInfo.InvariantCulture)]))
        ?? throw new InvalidOperationException("the listener process did not start");

    /// <summary>How to start this program again with the arguments, its output (and, when asked, its input) redirected.</summary>
    internal static ProcessStartInfo Self(IEnumerable<string> args, bool input = false)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot find this program");
        var info = new ProcessStartInfo(self) { RedirectStandardInput = input, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static int Listener(string data, string uid, int writes)
    {
        using var store = OpenStore(data);
        if (store.CurrentUser?.Uid != uid) throw new InvalidOperationException("the listener is not signed in as the writer");
        var latencies = new List<double>();
        var done = new ManualResetEventSlim();
        var first = new ManualResetEventSlim();
        using var reg = store.Listen(Collection, uid, s =>
        {
            long now = Stopwatch.GetTimestamp();
            first.Set();
            if (s.Fields?["gameData"] is not string text || text.Split(':') is not [var seqText, var sentText]) return;
            int seq = int.Parse(seqText, CultureInfo.InvariantCulture);
            long sent = long.Parse(sentText, CultureInfo.InvariantCulture);
            if (seq == 0) return;
            lock (latencies) latencies.Add((now - sent) * 1000.0 / Stopwatch.Frequency);
            if (seq >= writes) done.Set();
        }, e => Console.Error.WriteLine(e.Message));
        if (!first.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("no first snapshot");
        Console.WriteLine("ready");
        Console.Out.Flush();
        done.Wait(TimeSpan.FromSeconds(writes / (double)WritesPerSecond + 30));
        lock (latencies)
            Console.WriteLine(string.Join(" ", latencies.Select(l => l.ToString("R", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static void Report(string result, int writes) =>
        Report(result.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToList(), writes);

    internal static void Report(IEnumerable<double> latencies, int writes)
    {
        var ms = latencies.OrderBy(x => x).ToList();
        if (ms.Count == 0)
        {
            Console.WriteLine("the listener saw no change");
            return;
        }
        double P(double q) => Percentile(ms, q);
        Console.WriteLine($"snapshots: {ms.Count} of {writes} writes ({writes - ms.Count} folded into a later one)");
        Console.WriteLine($"write to snapshot: p50 {P(0.50):F1} ms, p95 {P(0.95):F1} ms, max {ms[^1]:F1} ms");
    }

    /// <summary>The value at fraction <paramref name="q"/> of an ascending, non-empty list (nearest rank).</summary>
    internal static double Percentile(IReadOnlyList<double> sorted, double q) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
}
