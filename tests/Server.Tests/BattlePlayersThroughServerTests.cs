using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DinoHatchery.Services;
using DinoHatchery.Services.Tests;

namespace DinoHatchery.Server.Tests;

/// <summary>
/// Scripted battle players as game processes of their own, each with its own data folder, on a
/// server on loopback (or on two servers over one PostgreSQL, half the players on each), all
/// clicking Battle at one start time with bot mode off. Each plays a few seconds of battle
/// (--leave-after), publishes its final score and leaves; the run is bounded in time.
/// </summary>
public sealed class BattlePlayersThroughServerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<CloudServerHost> _servers = new();
    private PostgresTestDatabase? _db;

    public void Dispose()
    {
        foreach (var s in _servers) s.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _db?.Dispose();
        _folder.Dispose();
    }

    private sealed record Run(string Name, int Code, string Output)
    {
        public int Seat => int.Parse(Regex.Match(Output, @"^seat (\d) room", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        public string Room => Regex.Match(Output, @"^seat \d room (\S+)", RegexOptions.Multiline).Groups[1].Value;
        public bool HostedTheStart
        {
            get
            {
                int host = Output.IndexOf("\nhost seat", StringComparison.Ordinal), start = Output.IndexOf("\nstart at", StringComparison.Ordinal);
                return host >= 0 && start > host;
            }
        }
    }

    private static string GamePath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = here.Parent!.Name; // bin/<configuration>/net10.0
        var dir = here;
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DinoHatchery.sln"))) dir = dir.Parent;
        var path = Path.Combine(dir!.FullName, "src", "App", "bin", configuration, "net10.0", "DinoHatchery.dll");
        Assert.True(File.Exists(path), "the game is not built: " + path);
        return path;
    }

    [SkippableTheory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void Players_through_the_server_meet_in_one_room_see_each_other_finish_and_leave_no_seat_held(int count, bool twoServersOnPostgres)
    {
        if (twoServersOnPostgres)
        {
            _db = PostgresTestDatabase.Create();
            for (int i = 0; i < 2; i++) _servers.Add(TestServers.Start(PostgresServerStorage.Open(_db.ConnectionString)));
        }
        else _servers.Add(TestServers.Start(SqliteServerStorage.Open(_folder.File("cloud-server.db"))));
        foreach (var (key, value) in new[] { ("BOT_MODE_FOR_ONLINE_MODE", "false"), ("SHOW_CONSENT_DIALOG", "false") })
            _servers[0].Storage.SetConfig(key, value, DateTimeOffset.UtcNow);

        // One start time a little ahead, so every player is signed in and asks at once: bots take no seat first.
        var startAt = DateTimeOffset.UtcNow.AddSeconds(14).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var game = GamePath();
        var players = Enumerable.Range(1, count).Select(i =>
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            var server = _servers[(i - 1) * _servers.Count / count];
            foreach (var a in new[] { game, "battle-player", "--data", _folder.File("p" + i), "--cloud", server.Address.ToString().TrimEnd('/'),
                         "--name", "Player" + i, "--leave-after", "4", "--start-at", startAt, "--timeout", "90" })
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

        // Afterwards no seat of the room is held by a player: each is free or a bot's.
        var room = _servers[0].Core.Backend.ReadDocument(CloudRules.RoomsCollection, runs[0].Room)!.Fields;
        for (int n = 1; n <= 4; n++)
            Assert.True(room["empty" + n] is true || room["boted" + n] is true, $"seat {n} is still held\n" + all);
    }
}
