/*
 * Parses and checks the options, then builds one Player per client, each with its own folder under
 * a shared temporary root. All players must be signed in and listening before the timed loops
 * start, so setup cost stays out of the latencies. Each loop calls Write on a fixed schedule while
 * snapshots arrive through OnSnapshot; the two meet in the player's table of sent times, which is
 * locked because they can run on different threads. Once the loops end, Drain waits for
 * stragglers, and only then are the totals summed and reported.
 */
using System.Diagnostics;
using System.Globalization;
using DinoHatchery.Services;

namespace DinoHatchery.Bench.CloudLatency;

/// <summary>
/// Many players on one cloud server: each client signs in with its own install, listens to its
/// own player document and writes it 5 times a second; the time from the start of a write to the
/// stored snapshot of it (not the echo) is noted. Talks to loopback addresses only and stops by
/// itself when its time is up (plus at most 15 s for the last answers).
/// </summary>
internal static class ServerLoad
{
    private const int WritesPerSecond = 5;
    private const int MaxClients = 200;
    private const int MaxSeconds = 300;

    public static int Run(string[] args)
    {
        var servers = new List<Uri>();
        int clients = 50, seconds = 30;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances i past the value it returns, so the loop never reads a value as an option.
            // When the value is missing i stays put, and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--cloud": servers.Add(Uri.TryCreate(Next(), UriKind.Absolute, out var u) && u.Scheme is "http" or "https" ? u : throw new ArgumentException("--cloud needs a server's http address")); break;
                case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (servers.Count == 0) throw new ArgumentException("--cloud needs the server's http address");
        foreach (var server in servers)
            if (!CloudWire.IsLoopback(server.Host)) throw new ArgumentException($"{server.Host} is not a loopback address: the load test talks to this machine only");
        if (clients is < 1 or > MaxClients) throw new ArgumentException($"--clients must be 1 to {MaxClients}");
        if (seconds is < 1 or > MaxSeconds) throw new ArgumentException($"--seconds must be 1 to {MaxSeconds}");

        var root = Path.Combine(Path.GetTempPath(), "dino-cloud-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var players = new List<Player>();
        try
        {
            // With several servers a client writes through one and listens through the next, so
            // every change crosses from one server to another.
            for (int c = 0; c < clients; c++) players.Add(new Player(servers[c % servers.Count], servers[(c + 1) % servers.Count], Path.Combine(root, "c" + c)));
            // A timeout only makes WaitAll return false, so the Ready check below turns it into an
            // error; a client whose start failed makes WaitAll itself throw.
            Task.WaitAll(players.Select(p => p.StartAsync()).ToArray(), TimeSpan.FromSeconds(60));
            if (players.Any(p => !p.Ready)) throw new TimeoutException("not every client could sign in and listen within 60 s");

            Console.WriteLine($"{clients} client(s) on {string.Join(" and ", servers)}, each writing its own document {WritesPerSecond} times a second for {seconds} s");
            long start = Stopwatch.GetTimestamp();
            // In Stopwatch ticks: at a frequency of 10,000,000 the period is 2,000,000 ticks, or
            // 200 ms. With 50 clients, client 25 then starts 100 ms after client 0.
            long period = Stopwatch.Frequency / WritesPerSecond;
            int total = seconds * WritesPerSecond;
            var loops = players.Select((p, index) => Task.Run(async () =>
            {
                // Spread the clients over the period, as players are.
                long offset = period * index / clients;
                for (int seq = 1; seq <= total; seq++)
                {
                    // Each due time is counted from the common start, not from the previous write,
                    // so delays don't add up. A loop that is late skips the wait and writes at
                    // once until it has caught up.
                    long due = start + offset + seq * period;
                    var wait = (due - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
                    if (wait > 0) await Task.Delay((int)wait).ConfigureAwait(false);
                    p.Write(seq);
                }
            })).ToArray();
            Task.WaitAll(loops);
            Task.WaitAll(players.Select(p => p.Drain()).ToArray(), TimeSpan.FromSeconds(15));

            var latencies = players.SelectMany(p => p.Latencies).ToList();
            int writes = players.Sum(p => p.Started);
            Program.Report(latencies, writes);
            int failed = players.Sum(p => p.Failed);
            // What remains after failed, timed and folded writes: 150 started, 2 failed, 140 timed
            // and 5 folded leave 3. A write still unanswered and unseen when the drain time runs
            // out counts here too.
            int unseen = players.Sum(p => p.Started - p.Failed - p.Latencies.Count - p.Folded);
            Console.WriteLine($"failed writes: {failed}; writes whose snapshot never came: {unseen}; listener errors: {players.Sum(p => p.ListenErrors)}");
            // Only failed writes change the exit code; unseen snapshots and listener errors are
            // just printed.
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            // Players go first, since their stores were given folders under the root that is
            // deleted next.
            foreach (var p in players) p.Dispose();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { /* best effort */ }
        }
    }

    private sealed class Player(Uri server, Uri listenServer, string folder) : IDisposable
    {
        private readonly ServerCloudStore _store = new(server, folder);
        /// <summary>
        /// Null when both addresses are equal; _store then listens as well as writes.
        /// </summary>
        private readonly ServerCloudStore? _reader = listenServer == server ? null : new(listenServer, folder);
        /// <summary>
        /// Start tick by sequence number for writes neither seen nor failed yet. Every access holds
        /// the lock on this dictionary, which also covers Latencies and Folded while snapshots
        /// update them.
        /// </summary>
        private readonly Dictionary<int, long> _sent = new();
        private readonly List<Task> _writes = new();
        private IDisposable? _listener;
        private string _uid = "";
        private int _failed, _errors;

        public bool Ready { get; private set; }
        public List<double> Latencies { get; } = new();
        public int Started { get; private set; }
        public int Folded { get; private set; }
        public int Failed => Volatile.Read(ref _failed);
        public int ListenErrors => Volatile.Read(ref _errors);

        public async Task StartAsync()
        {
            Directory.CreateDirectory(folder);
            _uid = (await _store.SignInWithProviderAsync(SignInProviders.Google).ConfigureAwait(false)).Uid;
            var reader = _reader ?? _store;
            // Both stores must sign in as the same user, otherwise the reader would listen to a
            // different document from the one being written.
            if (_reader is not null && (await _reader.SignInWithProviderAsync(SignInProviders.Google).ConfigureAwait(false)).Uid != _uid)
                throw new InvalidOperationException("the two servers do not share one database");
            var first = new TaskCompletionSource();
            // Set before Listen, so even a snapshot delivered during that call is noticed. Later
            // snapshots invoke it again, which TrySetResult tolerates.
            _firstSeen = _ => first.TrySetResult();
            _listener = reader.Listen("users", _uid, OnSnapshot, _ => Interlocked.Increment(ref _errors));
            await first.Task.WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
            Ready = true;
        }

        private Action<DocumentSnapshot>? _firstSeen;

        private void OnSnapshot(DocumentSnapshot s)
        {
            // Read before parsing and waiting for the lock, so neither adds to the latency.
            long now = Stopwatch.GetTimestamp();
            // Comes before the filter below: a first snapshot with no usable gameData still shows
            // that the listener works and lets StartAsync finish.
            _firstSeen?.Invoke(s);
            if (s.HasPendingWrites || s.Fields?["gameData"] is not string text || !int.TryParse(text, CultureInfo.InvariantCulture, out int seq)) return;
            lock (_sent)
            {
                // A repeated snapshot of the same number finds no entry and is ignored, so a write
                // is timed at most once.
                if (!_sent.Remove(seq, out long sent)) return;
                Latencies.Add((now - sent) * 1000.0 / Stopwatch.Frequency);
                // Earlier writes this snapshot already holds were folded into it.
                foreach (var earlier in _sent.Keys.Where(k => k < seq).ToList())
                {
                    _sent.Remove(earlier);
                    Folded++;
                }
            }
        }

        public void Write(int seq)
        {
            // Recorded before the write is sent, so a snapshot that comes back quickly finds its
            // start time.
            lock (_sent) _sent[seq] = Stopwatch.GetTimestamp();
            Started++;
            var write = _store.SetAsync("users", _uid, new Dictionary<string, object?>
            {
                ["gameData"] = seq.ToString(CultureInfo.InvariantCulture),
                ["Timestamp"] = ServerTimestamp.Placeholder,
            }).ContinueWith(t =>
            {
                if (!t.IsFaulted) return;
                Interlocked.Increment(ref _failed);
                // No stored snapshot is expected for a failed write, so its entry must go or Drain
                // would wait its full time for it. The continuation itself completes normally,
                // which keeps Drain's WhenAll from throwing over a failed write.
                lock (_sent) _sent.Remove(seq);
                Console.Error.WriteLine("a write failed: " + t.Exception!.GetBaseException().Message);
            }, TaskScheduler.Default);
            lock (_writes) _writes.Add(write);
        }

        /// <summary>Waits for the writes' answers and for the snapshots of those that were stored.</summary>
        public async Task Drain()
        {
            Task[] all;
            lock (_writes) all = _writes.ToArray();
            await Task.WhenAll(all).ConfigureAwait(false);
            // At most 100 checks 50 ms apart, about 5 s once all writes are answered; entries
            // still left are reported as unseen.
            for (int i = 0; i < 100; i++)
            {
                lock (_sent) if (_sent.Count == 0) return;
                await Task.Delay(50).ConfigureAwait(false);
            }
        }

        public void Dispose()
        {
            // Stops the listener before the store it listens through is disposed. It is null if
            // StartAsync never got as far as listening.
            _listener?.Dispose();
            _reader?.Dispose();
            _store.Dispose();
        }
    }
}
