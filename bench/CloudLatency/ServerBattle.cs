using System.Collections.Concurrent;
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
/// two score pushes a second, the host's start, a dead mark and the leave. Prints p50, p95 and
/// the worst time from a score write to each other member's stored snapshot, and fails unless
/// p95 is 100 ms or less, every seat went once to its one client, and every member's last score
/// and dead mark reached the other three as the store holds it. Stops by itself: the time given,
/// plus at most a minute to sign in and 15 s for the last answers.
/// </summary>
internal static class ServerBattle
{
    private const int MaxRooms = 250;
    private const int MaxSeconds = 300;
    private const double TargetP95 = 100;
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        int rooms = 250, seconds = 180;
        string? only = null;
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
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (rooms is < 1 or > MaxRooms) throw new ArgumentException($"--rooms must be 1 to {MaxRooms}");
        if (seconds is < 1 or > MaxSeconds) throw new ArgumentException($"--seconds must be 1 to {MaxSeconds}");
        if (only is not (null or "sqlite" or "postgresql")) throw new ArgumentException("--only takes sqlite or postgresql");

        bool ok;
        var folder = Path.Combine(Path.GetTempPath(), "dino-battle-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            ok = only == "postgresql" || Measure("SQLite", SqliteServerStorage.Open(Path.Combine(folder, "cloud-server.db")), rooms, seconds, folder);
            if (only == "sqlite") { }
            else if (string.IsNullOrWhiteSpace(postgres)) Console.WriteLine("PostgreSQL: not run (give --postgres CONNECTION or set DINO_TEST_POSTGRES)");
            else ok &= OnFreshPostgres(postgres, conn => Measure("PostgreSQL", PostgresServerStorage.Open(conn), rooms, seconds, folder));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { /* best effort */ }
        }
        return ok ? 0 : 1;
    }

    /// <summary>Runs the work on a database of its own on the given PostgreSQL (on this machine only), dropped afterwards.</summary>
    private static bool OnFreshPostgres(string admin, Func<string, bool> work)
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

    private static bool Measure(string storageName, IServerStorage storage, int rooms, int seconds, string folder)
    {
        var settings = new ServerSettings { Urls = ["http://127.0.0.1:0"], Rooms = rooms };
        var host = CloudServerHost.StartAsync(settings, storage).GetAwaiter().GetResult();
        var sent = new ConcurrentDictionary<(string Room, int Seat, long Score), long>();
        var clients = new List<Client>();
        try
        {
            for (int c = 0; c < rooms * 4; c++)
                clients.Add(new Client(host.Address, Path.Combine(folder, storageName + c), RoomPool.IdOf(c / 4 + 1), c % 4 + 1, sent));
            int notStarted;
            using (var gate = new SemaphoreSlim(32))
                notStarted = Outcomes(clients.Select(c => c.StartAsync(gate)), TimeSpan.FromSeconds(60)).Count(ok => !ok);

            // The seats: hosts first, then the others claim theirs, as the game's search does. A
            // hosting or claim that fails or is refused is counted, and the run goes on.
            int notHosted = Outcomes(clients.Where(c => c.Seat == 1).Select(c => c.HostAsync()), TimeSpan.FromSeconds(60)).Count(ok => !ok);
            int notClaimed = Outcomes(clients.Where(c => c.Seat > 1).Select(c => c.ClaimAsync()), TimeSpan.FromSeconds(60)).Count(ok => !ok);
            int wrongSeats = 0;
            foreach (var c in clients)
            {
                var room = host.Core.Backend.ReadDocument(CloudRules.RoomsCollection, c.Room)!.Fields;
                if (room["player" + c.Seat] is not IReadOnlyDictionary<string, object?> map || map["userId"] as string != c.Uid || room["empty" + c.Seat] is not false) wrongSeats++;
            }
            Outcomes(clients.Where(c => c.Seat == 1).Select(async c => { await c.StartBattleAsync().ConfigureAwait(false); return true; }), TimeSpan.FromSeconds(60));

            Console.WriteLine($"{storageName}: {rooms} room(s), {clients.Count} clients, two score pushes a second each for {seconds} s");
            long start = Stopwatch.GetTimestamp();
            // Where a run stands every 10 s: answered writes, failures, the p95 of the snapshots
            // seen in those 10 s and the thread pool, so a backlog shows while it builds up.
            var window = new ConcurrentQueue<double>();
            foreach (var c in clients) c.Window = window;
            using var progress = new Timer(_ =>
            {
                var last = new List<double>();
                while (window.TryDequeue(out var l)) last.Add(l);
                last.Sort();
                string p95Last = last.Count == 0 ? "-" : last[(int)Math.Ceiling(0.95 * last.Count) - 1].ToString("F1", CultureInfo.InvariantCulture);
                Console.WriteLine($"  {Stopwatch.GetElapsedTime(start).TotalSeconds:0} s: writes answered {clients.Sum(c => c.Answered)}, failed {clients.Sum(c => c.Failed)}; " +
                                  $"last 10 s p95 {p95Last} ms; thread pool {ThreadPool.ThreadCount} threads, {ThreadPool.PendingWorkItemCount} queued");
            }, null, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10));
            var loops = clients.Select((c, index) => Task.Run(() => c.PlayAsync(start, index, clients.Count, seconds))).ToArray();
            Task.WaitAll(loops);
            Task.WaitAll(clients.Select(c => c.FinishAsync()).ToArray(), TimeSpan.FromSeconds(30));
            // The last answers: every member's dead mark at the other three.
            var deadline = Stopwatch.GetTimestamp() + 15 * Stopwatch.Frequency;
            bool AllSeen() => clients.All(c => clients.Where(o => o.Room == c.Room && o != c).All(o => c.LastSeen(o.Seat) == o.Final));
            while (!AllSeen() && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(50);

            int unseen = 0, differ = 0;
            foreach (var c in clients)
            {
                var room = host.Core.Backend.ReadDocument(CloudRules.RoomsCollection, c.Room)!.Fields;
                if (room["score" + c.Seat] is not long stored || stored != c.Final) differ++;
                unseen += clients.Count(o => o.Room == c.Room && o != c && o.LastSeen(c.Seat) != c.Final);
            }
            Task.WaitAll(clients.Select(c => c.LeaveAsync()).ToArray(), TimeSpan.FromSeconds(30));

            var latencies = clients.SelectMany(c => c.Latencies).ToList();
            Program.Report(latencies, clients.Sum(c => c.Pushes + 1) * 3); // each push and the dead mark, seen by three
            var ms = latencies.OrderBy(x => x).ToList();
            double p95 = ms.Count == 0 ? double.PositiveInfinity : ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(0.95 * ms.Count) - 1)];
            int failed = clients.Sum(c => c.Failed);
            Console.WriteLine($"seats: clients not signed in or listening: {notStarted}; hostings failed: {notHosted}; claims failed: {notClaimed}; held by another: {wrongSeats}; " +
                              $"failed writes: {failed}; last scores not seen: {unseen}; stored scores differing: {differ}; listener errors: {clients.Sum(c => c.ListenErrors)}");
            bool ok = p95 <= TargetP95 && notStarted == 0 && notHosted == 0 && notClaimed == 0 && wrongSeats == 0 && unseen == 0 && differ == 0 && failed == 0;
            Console.WriteLine($"{storageName}: {(ok ? "met" : "NOT met")} (p95 target {TargetP95} ms)");
            return ok;
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Waits at most <paramref name="limit"/> for the steps; one that failed, was refused or is still running counts as false.</summary>
    private static bool[] Outcomes(IEnumerable<Task<bool>> steps, TimeSpan limit)
    {
        var all = steps.Select(t => t.ContinueWith(d => d.IsCompletedSuccessfully && d.Result, TaskScheduler.Default)).ToArray();
        Task.WaitAll(all, limit);
        return all.Select(t => t.IsCompletedSuccessfully && t.Result).ToArray();
    }

    private sealed class Client(Uri server, string folder, string room, int seat, ConcurrentDictionary<(string, int, long), long> sent) : IDisposable
    {
        private readonly ServerCloudStore _store = new(server, folder);
        private readonly long[] _lastSeen = new long[5];
        private readonly List<Task> _writes = new();
        private IDisposable? _listener;
        private volatile IReadOnlyDictionary<string, object?>? _room;
        private long _score;
        private int _failed, _errors, _answered;

        public string Room => room;
        public int Seat => seat;
        public string Uid { get; private set; } = "";
        public List<double> Latencies { get; } = new();
        public ConcurrentQueue<double>? Window { get; set; }
        public int Pushes { get; private set; }
        public long Final { get; private set; } = -1;
        public int Failed => Volatile.Read(ref _failed);
        public int Answered => Volatile.Read(ref _answered);
        public int ListenErrors => Volatile.Read(ref _errors);
        public long LastSeen(int n) { lock (_lastSeen) return _lastSeen[n]; }

        public async Task<bool> StartAsync(SemaphoreSlim gate)
        {
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                Directory.CreateDirectory(folder);
                Uid = (await _store.SignInWithProviderAsync(SignInProviders.Google).ConfigureAwait(false)).Uid;
                var first = new TaskCompletionSource();
                _listener = _store.Listen(CloudRules.RoomsCollection, room, s =>
                {
                    OnSnapshot(s);
                    first.TrySetResult();
                }, _ => Interlocked.Increment(ref _errors));
                await first.Task.WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
                return true;
            }
            catch (Exception ex) when (ex is CloudException or TimeoutException)
            {
                Console.Error.WriteLine($"{room} seat {seat}: could not sign in and listen: {ex.Message}");
                return false;
            }
            finally { gate.Release(); }
        }

        private void OnSnapshot(DocumentSnapshot s)
        {
            long now = Stopwatch.GetTimestamp();
            if (s.HasPendingWrites || s.Fields is not { } f) return;
            _room = f;
            lock (_lastSeen)
            {
                for (int k = 1; k <= 4; k++)
                {
                    if (k == seat || f.GetValueOrDefault("score" + k) is not long v || v == _lastSeen[k]) continue;
                    _lastSeen[k] = v;
                    if (!sent.TryGetValue((room, k, v), out long at)) continue;
                    double ms = (now - at) * 1000.0 / Stopwatch.Frequency;
                    Latencies.Add(ms);
                    Window?.Enqueue(ms);
                }
            }
        }

        private static Dictionary<string, object?> Player(string uid) => new()
        {
            ["userId"] = uid, ["displayName"] = "bench", ["avatar"] = "1", ["country"] = "us",
        };

        public Task<bool> HostAsync()
        {
            var f = new Dictionary<string, object?>
            {
                ["player1"] = Player(Uid), ["empty1"] = false, ["boted1"] = false, ["liveStatus1"] = ServerTimestamp.Placeholder,
                ["hostedIndex"] = 1L, ["startedGame"] = false, ["randomSeed"] = 7L, ["Timestamp"] = ServerTimestamp.Placeholder,
            };
            for (int k = 2; k <= 4; k++) { f["empty" + k] = true; f["boted" + k] = false; }
            for (int k = 1; k <= 4; k++) f["score" + k] = 0L;
            if (_room is not { } seen) return Task.FromResult(false);
            return _store.UpdateIfAsync(CloudRules.RoomsCollection, room, new Dictionary<string, object?> { ["Timestamp"] = seen["Timestamp"] }, f);
        }

        public Task<bool> ClaimAsync() => _store.UpdateIfAsync(CloudRules.RoomsCollection, room,
            new Dictionary<string, object?> { ["empty" + seat] = true },
            new Dictionary<string, object?>
            {
                ["player" + seat] = Player(Uid), ["empty" + seat] = false, ["boted" + seat] = false,
                ["liveStatus" + seat] = ServerTimestamp.Placeholder, ["Timestamp"] = ServerTimestamp.Placeholder,
            });

        public Task StartBattleAsync() => Write(new() { ["timeStart"] = ServerTimestamp.Placeholder, ["startedGame"] = true });

        public async Task PlayAsync(long start, int index, int count, int seconds)
        {
            long period = Stopwatch.Frequency / 2;
            long offset = period * index / count;
            long nextBeat = start + offset + (long)(Heartbeat.TotalSeconds * Stopwatch.Frequency);
            var rnd = new Random(index);
            for (int push = 1; push <= seconds * 2; push++)
            {
                long due = start + offset + push * period;
                var wait = (due - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
                if (wait > 0) await Task.Delay((int)wait).ConfigureAwait(false);
                if (Stopwatch.GetTimestamp() >= nextBeat)
                {
                    nextBeat += (long)(Heartbeat.TotalSeconds * Stopwatch.Frequency);
                    _ = Write(new() { ["liveStatus" + seat] = ServerTimestamp.Placeholder });
                }
                _score += rnd.Next(1, 60);
                Pushes++;
                sent[(room, seat, _score)] = Stopwatch.GetTimestamp();
                _ = Write(new() { ["score" + seat] = _score });
            }
        }

        /// <summary>The dead mark, once every push has been answered.</summary>
        public async Task FinishAsync()
        {
            Task[] all;
            lock (_writes) all = _writes.ToArray();
            await Task.WhenAll(all).ConfigureAwait(false);
            Final = _score + CloudRules.RoomDeadMark;
            sent[(room, seat, Final)] = Stopwatch.GetTimestamp();
            await Write(new() { ["score" + seat] = Final }).ConfigureAwait(false);
        }

        /// <summary>Frees the seat with the last heartbeat the store gave it, as the game's leave does.</summary>
        public Task LeaveAsync() => Write(new()
        {
            ["liveStatus" + seat] = _room?.GetValueOrDefault("liveStatus" + seat) as CloudTimestamp? ?? default,
            ["empty" + seat] = true,
        });

        private Task Write(Dictionary<string, object?> fields)
        {
            fields["Timestamp"] = ServerTimestamp.Placeholder;
            var t = _store.UpdateAsync(CloudRules.RoomsCollection, room, fields).ContinueWith(t =>
            {
                Interlocked.Increment(ref _answered);
                if (!t.IsFaulted) return;
                if (Interlocked.Increment(ref _failed) <= 3) Console.Error.WriteLine($"{room} seat {seat}: a write failed: {t.Exception!.GetBaseException().Message}");
            }, TaskScheduler.Default);
            lock (_writes) _writes.Add(t);
            return t;
        }

        public void Dispose()
        {
            _listener?.Dispose();
            _store.Dispose();
        }
    }
}
