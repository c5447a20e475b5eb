using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DinoHatchery.Tests.Shared;

/// <summary>
/// Scripted battle players as game processes of their own, started together and waited for
/// (bounded), and what every such run must show: one room, a seat each, one host at the start,
/// four live seats, every other player's final score seen, and with two players the bots' scores.
/// </summary>
public static class BattlePlayerRuns
{
    public sealed record Run(string Name, int Code, string Output)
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

    /// <summary>One start time a little ahead, so every player is signed in and asks at once: bots take no seat first.</summary>
    public static string StartTime() => DateTimeOffset.UtcNow.AddSeconds(14).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts player 1 to <paramref name="count"/> (named "Player" + number) with the program and arguments given for each, and waits for them all.</summary>
    public static List<Run> PlayAll(int count, Func<int, (string Program, string[] Args)> commandOf)
    {
        var players = Enumerable.Range(1, count).Select(i =>
        {
            var (program, args) = commandOf(i);
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            return (Name: "Player" + i, Process: process, Out: process.StandardOutput.ReadToEndAsync(), Err: process.StandardError.ReadToEndAsync());
        }).ToList();

        var runs = new List<Run>();
        foreach (var p in players)
        {
            try { Assert.True(p.Process.WaitForExit(TimeSpan.FromSeconds(120)), p.Name + " did not end"); }
            finally { if (!p.Process.HasExited) p.Process.Kill(entireProcessTree: true); }
            p.Process.WaitForExit();
            runs.Add(new Run(p.Name, p.Process.ExitCode, p.Out.Result + p.Err.Result));
            p.Process.Dispose();
        }
        return runs;
    }

    /// <summary>Checks what every battle of scripted players shows; answers all their output, for further messages.</summary>
    public static string CheckMet(List<Run> runs)
    {
        string all = string.Join("\n---\n", runs.Select(r => r.Name + ":\n" + r.Output));
        Assert.True(runs.All(r => r.Code == 0), all);
        Assert.Single(runs.Select(r => r.Room).Distinct());
        Assert.Equal(runs.Count, runs.Select(r => r.Seat).Distinct().Count());
        Assert.True(runs.Count(r => r.HostedTheStart) == 1, "one host at the start\n" + all);
        Assert.All(runs, r => Assert.Contains("seats live 4", r.Output));
        foreach (var me in runs)
            foreach (var other in runs.Where(o => o != me))
                Assert.True(Regex.IsMatch(me.Output, $@"^dead seat {other.Seat} player {other.Name} final \d+$", RegexOptions.Multiline),
                    $"{me.Name} saw {other.Name}'s final score\n" + all);
        if (runs.Count == 2)
            Assert.All(runs, r => Assert.Matches(@"(?m)^score seat \d bot ", r.Output)); // the bots' live scores reach both
        return all;
    }
}
