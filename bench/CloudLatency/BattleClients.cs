/*
 * Holds both ends of a line-based protocol between the battle mode and a client process. In the
 * child, Run takes its clients through each phase together, and they share one dictionary from
 * room, seat and score to the time of the write; a client that meets the score in a snapshot turns
 * the difference into a latency. In the parent, BattleClientProcess starts the child, parses its
 * lines as they arrive and completes one task for the seats and one for the results. The parent
 * waits for the seats, calls Go, then waits for the results.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using DinoHatchery.Services;

namespace DinoHatchery.Bench.CloudLatency;

/// <summary>
/// The clients of some battle rooms, in a process of their own that the battle mode starts:
///   CloudLatency battle-clients SERVER FIRST-ROOM ROOMS SECONDS DATA-FOLDER
/// Four clients a room sign in, listen to their room and take their seats, then report the seats
/// ("seat ROOM N UID", then "seated NOT-STARTED NOT-HOSTED NOT-CLAIMED") and wait for "go START
/// TOTAL" on their input, START being the shared monotonic clock's count the pushes are timed
/// from. They play, report progress every 10 s, and end with each member's dead mark ("final"),
/// the times from write to snapshot ("lat"), the totals ("result") and "done". The process stops
/// by itself: every step has its limit, and it ends when its input closes.
/// </summary>
internal static class BattleClients
{
    private static readonly TimeSpan GoWait = TimeSpan.FromSeconds(180);
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        if (args.Length != 5) throw new ArgumentException("battle-clients SERVER FIRST-ROOM ROOMS SECONDS DATA-FOLDER");
        var server = new Uri(args[0]);
        if (!CloudWire.IsLoopback(server.Host)) throw new ArgumentException($"{server.Host} is not a loopback address: the benchmark talks to this machine only");
        int firstRoom = int.Parse(args[1], CultureInfo.InvariantCulture), rooms = int.Parse(args[2], CultureInfo.InvariantCulture);
        int seconds = int.Parse(args[3], CultureInfo.InvariantCulture);
        string folder = args[4];
        var sent = new ConcurrentDictionary<(string Room, int Seat, long Score), long>();
        var clients = new List<Client>();
        var output = Console.Out;
        try
        {
            // The last number is the client's index, counted from room 1 and not from this
            // process's first room, so processes with different rooms get different indexes. Room
            // 3, seat 2 gives (3 - 1) * 4 + 2 - 1 = 9.
            for (int r = firstRoom; r < firstRoom + rooms; r++)
                for (int seat = 1; seat <= 4; seat++)
                    clients.Add(new Client(server, Path.Combine(folder, $"{r}-{seat}"), RoomPool.IdOf(r), seat, (r - 1) * 4 + seat - 1, sent));
            int notStarted;
            // The gate lets 32 clients at a time sign in and listen. A client that fails here
            // stays in the list, so the later phases still try it and count it again if they fail
            // too.
            using (var gate = new SemaphoreSlim(32))
                notStarted = Outcomes(clients.Select(c => c.StartAsync(gate)), TimeSpan.FromSeconds(60)).Count(ok => !ok);
            // Hosts first, then the others claim their seats, as the game's search does. A hosting
            // or claim that fails or is refused is counted, and the run goes on.
            int notHosted = Outcomes(clients.Where(c => c.Seat == 1).Select(c => c.HostAsync()), TimeSpan.FromSeconds(60)).Count(ok => !ok);
            int notClaimed = Outcomes(clients.Where(c => c.Seat > 1).Select(c => c.ClaimAsync()), TimeSpan.FromSeconds(60)).Count(ok => !ok);
            // The outcomes are dropped because Write already counts a failed update in the
            // client's Failed, which reaches the parent in the progress and result lines.
            Outcomes(clients.Where(c => c.Seat == 1).Select(async c => { await c.StartBattleAsync().ConfigureAwait(false); return true; }), TimeSpan.FromSeconds(60));
            foreach (var c in clients) output.WriteLine($"seat {c.Room} {c.Seat} {c.Uid}");
            output.WriteLine($"seated {notStarted} {notHosted} {notClaimed}");
            output.Flush();

            // ReadLine blocks without a limit of its own, so it runs on a task that can be waited
            // for with one. A closed input gives null, which fails the pattern just as a malformed
            // line does, and the process ends with 1 after disposing its clients.
            var go = Task.Run(Console.In.ReadLine);
            if (!go.Wait(GoWait) || go.Result?.Split(' ') is not ["go", var startText, var totalText]) return 1;
            long start = long.Parse(startText, CultureInfo.InvariantCulture);
            int total = int.Parse(totalText, CultureInfo.InvariantCulture);

            var window = new ConcurrentQueue<double>();
            foreach (var c in clients) c.Window = window;
            // Each tick empties the window, so the percentile covers only the latencies since the
            // last tick, while the answered and failed counts run from the start. The list is
            // sorted before Percentile gets it, and an empty window reports 0.
            using var progress = new Timer(_ =>
            {
                var last = new List<double>();
                while (window.TryDequeue(out var l)) last.Add(l);
                last.Sort();
                double p95 = last.Count == 0 ? 0 : Program.Percentile(last, 0.95);
                lock (output) { output.WriteLine(FormattableString.Invariant($"progress {clients.Sum(c => c.Answered)} {clients.Sum(c => c.Failed)} {p95:F1}")); output.Flush(); }
            }, null, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10));
            Task.WaitAll(clients.Select(c => Task.Run(() => c.PlayAsync(start, total, seconds))).ToArray());
            Task.WaitAll(clients.Select(c => c.FinishAsync()).ToArray(), TimeSpan.FromSeconds(30));
            // The last answers: every member's dead mark at the other three.
            var deadline = Stopwatch.GetTimestamp() + 15 * Stopwatch.Frequency;
            // Compares each member's last seen score with the final score of every other member of
            // its room. A dead mark that never arrives keeps this false, so the loop below also
            // stops at the deadline.
            bool AllSeen() => clients.All(c => clients.Where(o => o.Room == c.Room && o != c).All(o => c.LastSeen(o.Seat) == o.Final));
            while (!AllSeen() && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(50);
            // Counts pairs of a writer and an observer, so one dead mark that nobody received adds
            // 3.
            int unseen = clients.Sum(c => clients.Count(o => o.Room == c.Room && o != c && o.LastSeen(c.Seat) != c.Final));
            progress.Change(Timeout.Infinite, Timeout.Infinite);
            Task.WaitAll(clients.Select(c => c.LeaveAsync()).ToArray(), TimeSpan.FromSeconds(30));

            lock (output)
            {
                foreach (var c in clients) output.WriteLine($"final {c.Room} {c.Seat} {c.Final}");
                // These lines and the finals must come before the result line, on which the parent
                // completes its report. Chunks of 1000 keep a line's length bounded, and without
                // latencies no lat line is written at all.
                foreach (var chunk in clients.SelectMany(c => c.Latencies).Chunk(1000))
                    output.WriteLine("lat " + string.Join(" ", chunk.Select(l => l.ToString("R", CultureInfo.InvariantCulture))));
                // Each push and the dead mark, seen by the three others.
                output.WriteLine($"result {clients.Sum(c => c.Pushes + 1) * 3} {clients.Sum(c => c.Failed)} {unseen} {clients.Sum(c => c.ListenErrors)}");
                output.WriteLine("done");
                output.Flush();
            }
            return 0;
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    /// <summary>Waits at most <paramref name="limit"/> for the steps; one that failed, was refused or is still running counts as false.</summary>
    private static bool[] Outcomes(IEnumerable<Task<bool>> steps, TimeSpan limit)
    {
        // ToArray starts every step before the wait begins, so they run side by side under one
        // limit. The continuation turns a failure into false, which keeps WaitAll from throwing,
        // and the results stay in the order of the steps.
        var all = steps.Select(t => t.ContinueWith(d => d.IsCompletedSuccessfully && d.Result, TaskScheduler.Default)).ToArray();
        Task.WaitAll(all, limit);
        return all.Select(t => t.IsCompletedSuccessfully && t.Result).ToArray();
    }

    private sealed class Client(Uri server, string folder, string room, int seat, int index, ConcurrentDictionary<(string, int, long), long> sent) : IDisposable
    {
        private readonly ServerCloudStore _store = new(server, folder);
        /// <summary>
        /// Indexed by seat number, 1 to 4, with slot 0 unused. Its lock also covers the additions
        /// to Latencies.
        /// </summary>
        private readonly long[] _lastSeen = new long[5];
        private readonly List<Task> _writes = new();
        private IDisposable? _listener;
        /// <summary>
        /// The latest snapshot without pending local writes, replaced whole by the listener.
        /// HostAsync takes its condition from it and LeaveAsync the last heartbeat.
        /// </summary>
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
                // Completes at the first snapshot, after OnSnapshot has handled it, so the room's
                // fields can be there before HostAsync needs them. The listener goes on firing,
                // hence TrySetResult, which ignores the later calls.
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
            // Read before anything else, so that neither the field lookups nor a wait for the lock
            // counts towards the latency.
            long now = Stopwatch.GetTimestamp();
            // A snapshot with pending writes shows this client's own change before the store has
            // confirmed it, so it says nothing about the way from write to snapshot.
            if (s.HasPendingWrites || s.Fields is not { } f) return;
            _room = f;
            lock (_lastSeen)
            {
                for (int k = 1; k <= 4; k++)
                {
                    // Heartbeats and other members' pushes bring the same scores again, and
                    // comparing with the last seen value keeps each from being timed twice. The 0
                    // written by the host equals the array's initial value, so it is not taken for
                    // a push.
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

        /// <summary>
        /// The update is conditional on the Timestamp this client last saw, so it is refused if the
        /// room has been written since. Without a snapshot there is nothing to compare with, and
        /// the hosting counts as failed.
        /// </summary>
        public Task<bool> HostAsync()
        {
            var f = new Dictionary<string, object?>
            {
                ["player1"] = Player(Uid), ["empty1"] = false, ["boted1"] = false, ["liveStatus1"] = ServerTimestamp.Placeholder,
                ["hostedIndex"] = 1L, ["startedGame"] = false, ["randomSeed"] = 7L, ["Timestamp"] = ServerTimestamp.Placeholder,
            };
            // A claim requires its seat's empty flag to be true, so seats 2 to 4 must be opened
            // here before the others try. Run after a claim, this would open the taken seat again.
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

        public async Task PlayAsync(long start, int count, int seconds)
        {
            long period = Stopwatch.Frequency / 2;
            // Spreads the clients evenly over the half-second period so that they do not all push
            // at once: index 9 of 400 starts 500 * 9 / 400 = 11.25 ms into it.
            long offset = period * index / count;
            long nextBeat = start + offset + (long)(Heartbeat.TotalSeconds * Stopwatch.Frequency);
            var rnd = new Random(index);
            for (int push = 1; push <= seconds * 2; push++)
            {
                // Each push is due at a time counted from the common start, not from the previous
                // push, so delays do not add up. A client that has fallen behind skips the wait
                // and pushes at once until it has caught up.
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
                // Recorded before the write is sent, since a snapshot could otherwise reach
                // another client before the time is there to look up. Each push adds at least 1 to
                // the score, so no push reuses the key of an earlier one.
                sent[(room, seat, _score)] = Stopwatch.GetTimestamp();
                // Not awaited, so slow answers do not slow the pushes down; Write keeps the task
                // for FinishAsync and counts a failure.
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

        /// <summary>
        /// Stamps the room's Timestamp with every update. The returned task is the continuation,
        /// which notes a failure instead of passing it on, so waiting for it does not throw on a
        /// failed update. Answered includes the failed ones, and only a client's first three
        /// failures are printed.
        /// </summary>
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

/// <summary>The battle mode's handle on one client process: its reports as they come, and its input.</summary>
internal sealed class BattleClientProcess : IDisposable
{
    public sealed record SeatReport(int NotStarted, int NotHosted, int NotClaimed, List<(string Room, int Seat, string Uid)> Seats);
    public sealed record ResultReport(int Expected, int Failed, int Unseen, int ListenErrors, List<(string Room, int Seat, long Final)> Finals, List<double> Latencies);

    private readonly Process _process;
    private readonly TaskCompletionSource<SeatReport> _seated = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<ResultReport> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<(string, int, string)> _seats = new();
    private readonly List<(string, int, long)> _finals = new();
    private readonly List<double> _latencies = new();
    private int _errorLines;

    private BattleClientProcess(Process process)
    {
        _process = process;
        // Null data marks the end of the child's output. Cancelling then wakes a caller still
        // waiting for a report that can no longer come, and changes nothing if the report was
        // already set.
        _process.OutputDataReceived += (_, e) => { if (e.Data is { } line) OnLine(line); else { _seated.TrySetCanceled(); _done.TrySetCanceled(); } };
        _process.ErrorDataReceived += (_, e) =>
        {
            // Lines beyond the twentieth are dropped but still read, since a child whose error
            // pipe fills up would block.
            if (e.Data is { } line && Interlocked.Increment(ref _errorLines) <= 20) Console.Error.WriteLine("  client process: " + line);
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Answered { get; private set; }
    public int Failed { get; private set; }
    public double WindowP95 { get; private set; }

    public static BattleClientProcess Start(Uri server, string folder, int firstRoom, int rooms, int seconds)
    {
        var info = Program.Self(["battle-clients", server.ToString(), I(firstRoom), I(rooms), I(seconds), folder], input: true);
        return new BattleClientProcess(Process.Start(info) ?? throw new InvalidOperationException("a client process did not start"));
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void OnLine(string line)
    {
        var p = line.Split(' ');
        switch (p[0])
        {
            // A client that never signed in has an empty uid, but the line's trailing space still
            // makes four parts, so its seat is reported too.
            case "seat" when p.Length == 4: _seats.Add((p[1], int.Parse(p[2], CultureInfo.InvariantCulture), p[3])); break;
            case "seated" when p.Length == 4:
                // The report holds the list itself, not a copy, which works because the child
                // writes its seat lines before this one. The result case relies on the same order
                // for the finals and latencies.
                _seated.TrySetResult(new SeatReport(N(p[1]), N(p[2]), N(p[3]), _seats));
                break;
            case "progress" when p.Length == 4:
                Answered = N(p[1]);
                Failed = N(p[2]);
                WindowP95 = double.Parse(p[3], CultureInfo.InvariantCulture);
                break;
            case "final" when p.Length == 4: _finals.Add((p[1], N(p[2]), long.Parse(p[3], CultureInfo.InvariantCulture))); break;
            case "lat": _latencies.AddRange(p.Skip(1).Select(t => double.Parse(t, CultureInfo.InvariantCulture))); break;
            case "result" when p.Length == 5:
                _done.TrySetResult(new ResultReport(N(p[1]), N(p[2]), N(p[3]), N(p[4]), _finals, _latencies));
                break;
        }
    }

    private static int N(string t) => int.Parse(t, CultureInfo.InvariantCulture);

    /// <summary>The seats once every client of the process has tried to take its own; null when it did not report in time.</summary>
    public SeatReport? WaitForSeats(TimeSpan limit) => Wait(_seated.Task, limit);

    public void Go(long start, int total)
    {
        try
        {
            _process.StandardInput.WriteLine($"go {start.ToString(CultureInfo.InvariantCulture)} {I(total)}");
            _process.StandardInput.Flush();
        }
        catch (IOException) { /* it has ended; its results will be missing */ }
    }

    public ResultReport? WaitForResults(TimeSpan limit) => Wait(_done.Task, limit);

    /// <summary>
    /// Null stands for both a timeout and a child that ended early: the cancelled task makes Wait
    /// throw an AggregateException, which is caught here.
    /// </summary>
    private static T? Wait<T>(Task<T> task, TimeSpan limit) where T : class
    {
        try { return task.Wait(limit) ? task.Result : null; }
        catch (AggregateException) { return null; }
    }

    public void Dispose()
    {
        // Closing the input ends a child that is still waiting for go. One that is already playing
        // no longer reads its input, so it gets 15 seconds to finish before it is killed with its
        // descendants.
        try { _process.StandardInput.Close(); } catch (IOException) { /* ended */ }
        if (!_process.WaitForExit(15_000)) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
