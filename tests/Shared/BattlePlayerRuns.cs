using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace DinoHatchery.Tests.Shared;

/// <summary>
/// Scripted battle players as game processes of their own, started together and waited for
/// (bounded), and what every such run must show: one room, a seat each, one host at the start,
/// four live seats, every other player's final score seen, and with two players the bots' scores.
/// </summary>
public static class BattlePlayerRuns
{
    /// <summary>The battle-player's exit code after the lost-connection dialog took it back to the menu.</summary>
    public const int Disconnected = 3;

    public sealed record Run(string Name, int Code, string Output, string LogTail = "")
    {
        public int Seat => int.Parse(Regex.Match(Output, @"^seat (\d) room", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        public string Room => Regex.Match(Output, @"^seat \d room (\S+)", RegexOptions.Multiline).Groups[1].Value;
        /// <summary>Whether it was the host when the battle started.</summary>
        public bool HostedTheStart
        {
            get
            {
                int host = Output.IndexOf("\nhost seat", StringComparison.Ordinal), start = Output.IndexOf("\nstart at", StringComparison.Ordinal);
                return host >= 0 && start > host;
            }
        }
    }

    /// <summary>
    /// The battle-player's option to click Battle only when told: give it to every player, and
    /// <see cref="Players.GoTogether"/> starts them at one moment once all are signed in, however
    /// long each took to start, so the host seats no bot before the last one asks.
    /// </summary>
    public const string StartWhenTold = "--start-when-told";

    /// <summary>
    /// Seconds of battle before each player finishes and leaves (--leave-after). With two players
    /// the bots' live scores must reach both, and the host sends them only from 4 s of its battle
    /// on, so those battles last long enough for that to arrive on a slow machine too.
    /// </summary>
    public static string LeaveAfter(int count) => count == 2 ? "9" : "4";

    /// <summary>How long all the players together may take to start and sign in.</summary>
    public static readonly TimeSpan SignInLimit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Starts player 1 to <paramref name="count"/> (named "Player" + number) with the program and
    /// arguments given for each (which hold <see cref="StartWhenTold"/>), starts them together and
    /// waits for them all.
    /// </summary>
    public static List<Run> PlayAll(int count, Func<int, (string Program, string[] Args)> commandOf)
    {
        using var players = Players.Start(count, commandOf);
        players.GoTogether();
        return players.Finish(TimeSpan.FromSeconds(120));
    }

    /// <summary>Checks what every battle of scripted players shows; answers all their output, for further messages.</summary>
    public static string CheckMet(List<Run> runs)
    {
        string all = AllOutput(runs);
        Assert.True(runs.All(r => r.Code == 0), all);
        Assert.Single(runs.Select(r => r.Room).Distinct());
        Assert.Equal(runs.Count, runs.Select(r => r.Seat).Distinct().Count());
        Assert.True(runs.Count(r => r.HostedTheStart) == 1, "one host at the start\n" + all);
        Assert.All(runs, r => Assert.Contains("seats live 4", r.Output));
        foreach (var me in runs)
            foreach (var other in runs.Where(o => o != me))
                Assert.True(SawFinal(me.Output, other), $"{me.Name} saw {other.Name}'s final score\n" + all);
        if (runs.Count == 2) // the bots' live scores reach both
            foreach (var r in runs)
                Assert.True(Regex.IsMatch(r.Output, @"(?m)^score seat \d bot "), $"{r.Name} saw no bot's live score\n" + all);
        return all;
    }

    /// <summary>Every player's lines, then the end of its log file, which says why a search or a write went wrong.</summary>
    public static string AllOutput(IEnumerable<Run> runs) =>
        string.Join("\n---\n", runs.Select(r => r.Name + ":\n" + r.Output))
        + string.Concat(runs.Where(r => r.LogTail.Length > 0).Select(r => "\n--- end of " + r.Name + "'s log:\n" + r.LogTail));

    /// <summary>Whether <paramref name="output"/> (a player's lines, or part of them) shows the other player's final score.</summary>
    public static bool SawFinal(string output, Run other) =>
        Regex.IsMatch(output, $@"^dead seat {other.Seat} player {other.Name} final \d+$", RegexOptions.Multiline);

    /// <summary>
    /// Running players whose lines can be waited for while they play, and that can be stopped and
    /// continued as a whole process (SIGSTOP / SIGCONT). Disposing kills whatever still runs.
    /// </summary>
    public sealed class Players : IDisposable
    {
        private readonly List<Player> _all;

        private Players(List<Player> all) => _all = all;

        public IReadOnlyList<Player> All => _all;
        public Player this[int number] => _all[number - 1];

        public static Players Start(int count, Func<int, (string Program, string[] Args)> commandOf) =>
            new(Enumerable.Range(1, count).Select(i =>
            {
                var (program, args) = commandOf(i);
                return new Player("Player" + i, program, args);
            }).ToList());

        /// <summary>Waits until every player has printed a line matching <paramref name="pattern"/>; fails the test, with their output, when one has not in time.</summary>
        public void WaitForAll(string pattern, TimeSpan limit)
        {
            var deadline = DateTime.UtcNow + limit;
            foreach (var p in _all)
                if (!p.WaitFor(pattern, deadline - DateTime.UtcNow))
                    Assert.Fail($"{p.Name} printed no line like \"{pattern}\" within {limit.TotalSeconds} s\n" + Everything());
        }

        /// <summary>Waits (bounded) until every player is signed in and waits to be told, then tells them all to go.</summary>
        public void GoTogether()
        {
            WaitForAll("^waiting for go$", SignInLimit);
            foreach (var p in _all) p.Tell("go");
        }

        /// <summary>Waits for every player to end (bounded), killing any that does not, and answers their runs.</summary>
        public List<Run> Finish(TimeSpan limit)
        {
            var deadline = DateTime.UtcNow + limit;
            var runs = new List<Run>();
            foreach (var p in _all)
            {
                var left = deadline - DateTime.UtcNow;
                try { Assert.True(p.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero), p.Name + " did not end\n" + Everything()); }
                finally { p.Kill(); }
                runs.Add(new Run(p.Name, p.ExitCode, p.Output(), p.LogTail()));
            }
            return runs;
        }

        private string Everything() => AllOutput(_all.Select(p => new Run(p.Name, 0, p.Output(), p.LogTail())));

        public void Dispose()
        {
            foreach (var p in _all) p.Dispose();
        }
    }

    /// <summary>One player process and every line it has printed so far (standard output and error together).</summary>
    public sealed class Player : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();
        private readonly string? _dataFolder;
        private int _streamsOpen = 2;
        private bool _stopped;

        public Player(string name, string program, string[] args)
        {
            Name = name;
            int data = Array.IndexOf(args, "--data");
            _dataFolder = data >= 0 && data + 1 < args.Length ? args[data + 1] : null;
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in args) start.ArgumentList.Add(a);
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => Add(e.Data);
            _process.ErrorDataReceived += (_, e) => Add(e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Name { get; }
        public int Id => _process.Id;
        public int ExitCode => _process.ExitCode;

        /// <summary>How many lines it has printed so far: a mark to look at only what came after.</summary>
        public int LineCount { get { lock (_lines) return _lines.Count; } }

        public string Output(int fromLine = 0)
        {
            lock (_lines) return string.Join("\n", _lines.Skip(fromLine));
        }

        private void Add(string? line)
        {
            lock (_lines)
            {
                if (line is null) _streamsOpen--;
                else _lines.Add(line);
                Monitor.PulseAll(_lines);
            }
        }

        /// <summary>Waits (bounded) for a line matching <paramref name="pattern"/>; false when none came in time or the player ended without one.</summary>
        public bool WaitFor(string pattern, TimeSpan limit)
        {
            var regex = new Regex(pattern);
            var deadline = DateTime.UtcNow + limit;
            lock (_lines)
            {
                int looked = 0;
                while (true)
                {
                    for (; looked < _lines.Count; looked++)
                        if (regex.IsMatch(_lines[looked])) return true;
                    var left = deadline - DateTime.UtcNow;
                    if (_streamsOpen == 0 || left <= TimeSpan.Zero) return false;
                    Monitor.Wait(_lines, left);
                }
            }
        }

        // The lines every frame or clock tick writes, which would hide the rest.
        private static readonly Regex Routine = new(@"\[Info\] (\d+( - \S+)?|GetEggFromQueue function call)\s*$");

        /// <summary>The last lines above debug level of the log file in its data folder, without the routine ones ("" when there is none).</summary>
        public string LogTail(int count = 40)
        {
            if (_dataFolder is null) return "";
            try
            {
                using var stream = new FileStream(Path.Combine(_dataFolder, "dino-hatchery.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var lines = new StreamReader(stream).ReadToEnd().Split('\n').Where(l => l.Length > 0 && !l.Contains("[Debug]") && !Routine.IsMatch(l));
                return string.Join("\n", lines.TakeLast(count));
            }
            catch (IOException) { return ""; }
            catch (UnauthorizedAccessException) { return ""; }
        }

        /// <summary>Writes one line to its standard input.</summary>
        public void Tell(string line)
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
        }

        /// <summary>Closes its standard input, as a driver that went away would.</summary>
        public void CloseInput() => _process.StandardInput.Close();

        public bool WaitForExit(TimeSpan limit)
        {
            if (!_process.WaitForExit(limit)) return false;
            _process.WaitForExit(); // the last lines are read
            return true;
        }

        /// <summary>Stops the whole process where it stands, as a laptop lid or a debugger would.</summary>
        public void Suspend() => Signal(SIGSTOP, stopped: true);

        public void Continue() => Signal(SIGCONT, stopped: false);

        private void Signal(int signal, bool stopped)
        {
            Assert.True(OperatingSystem.IsLinux(), "stopping a process needs Linux signals");
            Assert.Equal(0, kill(_process.Id, signal));
            _stopped = stopped;
        }

        public void Kill()
        {
            try
            {
                if (_process.HasExited) return;
                if (_stopped) kill(_process.Id, SIGCONT);
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            catch (InvalidOperationException) { /* never started or already gone */ }
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }

        private const int SIGCONT = 18, SIGSTOP = 19; // Linux

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);
    }
}
