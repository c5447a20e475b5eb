using System.Diagnostics;
using System.Text.RegularExpressions;
using DinoHatchery.Services;

namespace DinoHatchery.App.Tests;

/// <summary>
/// Scripted battle players as separate processes on one shared cloud.db, each with its own data
/// folder, all clicking Battle at one start time with bot mode off. Each plays a few seconds of
/// battle (--leave-after), publishes its final score and leaves; the run is bounded in time.
/// </summary>
public sealed class BattlePlayerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dh-battle-" + Guid.NewGuid().ToString("N"));
    private string CloudFile => Path.Combine(_root, "shared", CloudDatabase.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch { }
    }

    private sealed record Run(string Name, int Code, string Output)
    {
        public int Seat => int.Parse(Regex.Match(Output, @"^seat (\d) room", RegexOptions.Multiline).Groups[1].Value);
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

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Players_on_one_shared_cloud_meet_in_one_room_see_each_other_finish_and_leave_no_seat_held(int count)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(CloudFile)!);
        var op = Path.Combine(_root, "operator");
        foreach (var (key, value) in new[] { ("BOT_MODE_FOR_ONLINE_MODE", "false"), ("SHOW_CONSENT_DIALOG", "false") })
            Assert.Equal(0, StartTests.RunProgram(op, "--cloud", CloudFile, "remote-config", "set", key, value).Code);

        // One start time a little ahead, so every player is signed in and asks at once: bots take no seat first.
        var startAt = DateTimeOffset.UtcNow.AddSeconds(14).ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var exe = Path.Combine(AppContext.BaseDirectory, "DinoHatchery");
        var players = Enumerable.Range(1, count).Select(i =>
        {
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "battle-player", "--data", Path.Combine(_root, "p" + i), "--cloud", CloudFile, "--name", "Player" + i,
                         "--leave-after", "4", "--start-at", startAt, "--timeout", "90" })
                start.ArgumentList.Add(a);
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
        string all = string.Join("\n---\n", runs.Select(r => r.Name + ":\n" + r.Output));

        Assert.True(runs.All(r => r.Code == 0), all);
        Assert.Single(runs.Select(r => r.Room).Distinct());
        Assert.Equal(count, runs.Select(r => r.Seat).Distinct().Count());
        Assert.True(runs.Count(r => r.HostedTheStart) == 1, "one host at the start\n" + all);
        Assert.All(runs, r => Assert.Contains("seats live 4", r.Output));
        foreach (var me in runs)
            foreach (var other in runs.Where(o => o != me))
                Assert.True(Regex.IsMatch(me.Output, $@"^dead seat {other.Seat} player {other.Name} final \d+$", RegexOptions.Multiline),
                    $"{me.Name} saw {other.Name}'s final score\n" + all);
        if (count == 2)
            Assert.All(runs, r => Assert.Matches(@"(?m)^score seat \d bot ", r.Output)); // the bots' live scores reach both

        // Afterwards no seat of the room is held by a player: each is free or a bot's.
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db)
        {
            var room = new SqliteCloudBackend(db!).ReadDocument(CloudRules.RoomsCollection, runs[0].Room)!.Fields;
            for (int n = 1; n <= 4; n++)
                Assert.True(room["empty" + n] is true || room["boted" + n] is true, $"seat {n} is still held\n" + all);
        }
    }
}
