using System.Diagnostics;
using System.Text.RegularExpressions;
using DinoHatchery.Services;
using DinoHatchery.Services.Tests;
using DinoHatchery.Tests.Shared;

namespace DinoHatchery.Server.Tests;

/// <summary>
/// Battles of scripted player processes through a server on loopback that something goes wrong
/// in: the server stops and comes back on its port and database, or one player's process is
/// stopped for a minute and then continued. Both runs are bounded in time; battle clocks and
/// heartbeats run on real time, so these take as long as a real outage does.
/// </summary>
public sealed class BattleOutageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private CloudServerHost? _server;

    public void Dispose()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }

    private string Database => _folder.File("cloud-server.db");

    private CloudServerHost StartServer(int port = 0)
    {
        var settings = TestServers.Settings() with { Urls = [$"http://127.0.0.1:{port}"] };
        return TestServers.Start(SqliteServerStorage.Open(Database), settings);
    }

    private BattlePlayerRuns.Players StartPlayers(int count, Func<int, string[]> extra)
    {
        _server = StartServer();
        foreach (var (key, value) in new[] { ("BOT_MODE_FOR_ONLINE_MODE", "false"), ("SHOW_CONSENT_DIALOG", "false") })
            _server.Storage.SetConfig(key, value, DateTimeOffset.UtcNow);
        var game = BuiltOutput.Find("src", "App", "DinoHatchery.dll");
        string cloud = _server.Address.ToString().TrimEnd('/');
        var players = BattlePlayerRuns.Players.Start(count, i => ("dotnet",
            [game, "battle-player", "--data", _folder.File("p" + i), "--cloud", cloud, "--name", "Player" + i, BattlePlayerRuns.StartWhenTold, .. extra(i)]));
        try { players.GoTogether(); }
        catch
        {
            players.Dispose();
            throw;
        }
        return players;
    }

    /// <summary>Every seat of the room is free or a bot's; one given up without a leave may instead have gone stale, so that a search takes it.</summary>
    private void AssertNoSeatHeld(string roomId, string all, int? leftWithoutLeave = null)
    {
        var room = _server!.Core.Backend.ReadDocument(CloudRules.RoomsCollection, roomId)!.Fields;
        for (int n = 1; n <= 4; n++)
        {
            bool stale = n == leftWithoutLeave && room["liveStatus" + n] is CloudTimestamp beat
                && DateTimeOffset.UtcNow - beat.ToDateTimeOffset() > TimeSpan.FromSeconds(45);
            Assert.True(room["empty" + n] is true || room["boted" + n] is true || stale, $"seat {n} is still held\n" + all);
        }
    }

    [Fact]
    public void A_server_restarted_within_10_s_during_a_battle_leaves_every_player_playing_to_its_end()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var players = StartPlayers(2, _ => ["--leave-after", "18", "--timeout", "110"]);
        players.WaitForAll("^battle scene$", TimeSpan.FromSeconds(75));

        // Down and up again on the same port and database; the players are told nothing.
        int port = _server!.Address.Port;
        var outage = Stopwatch.StartNew();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server = null;
        var down = outage.Elapsed;
        while (outage.Elapsed < down + TimeSpan.FromSeconds(2)) Thread.Sleep(100); // a moment of nobody answering
        _server = StartServer(port);
        outage.Stop();
        Assert.True(outage.Elapsed < TimeSpan.FromSeconds(10), $"the restart took {outage.Elapsed.TotalSeconds:0.0} s (the stop {down.TotalSeconds:0.0} s)");
        var marks = players.All.Select(p => p.LineCount).ToList();

        var runs = players.Finish(TimeSpan.FromSeconds(90));
        string all = BattlePlayerRuns.CheckMet(runs);
        Assert.All(runs, r => Assert.DoesNotContain("dialog ", r.Output));
        // What came after the restart: the listener is back (the bots' scores go on arriving) and
        // the final scores, sent after it, reached everybody.
        for (int i = 0; i < runs.Count; i++)
        {
            string after = players.All[i].Output(marks[i]);
            Assert.True(Regex.IsMatch(after, @"(?m)^score seat \d bot "), $"{runs[i].Name} saw no live score after the restart\n" + all);
            foreach (var other in runs.Where(o => o != runs[i]))
                Assert.True(BattlePlayerRuns.SawFinal(after, other), $"{runs[i].Name} saw {other.Name}'s final score after the restart\n" + all);
        }
        AssertNoSeatHeld(runs[0].Room, all);
    }

    [Fact]
    public void A_player_stopped_for_60_s_is_greyed_out_by_the_others_who_play_on_and_it_shows_the_lost_connection_when_continued()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The others finish after the stopped player's last heartbeat is surely older than 45 s.
        using var players = StartPlayers(3, i => ["--leave-after", i == 1 ? "150" : "55", "--timeout", "170"]);
        players.WaitForAll("^battle scene$", TimeSpan.FromSeconds(75));

        var stopped = players[1];
        stopped.Suspend();
        var suspendedAt = Stopwatch.StartNew();
        var others = players.All.Where(p => p != stopped).ToList();
        int seat = int.Parse(Regex.Match(stopped.Output(), @"(?m)^seat (\d) room").Groups[1].Value);
        foreach (var p in others)
            Assert.True(p.WaitFor($"^greyed seat {seat}$", TimeSpan.FromSeconds(58) - suspendedAt.Elapsed),
                $"{p.Name} did not grey out seat {seat} while its player was stopped\n" + p.Output());
        while (suspendedAt.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
        stopped.Continue();

        var runs = players.Finish(TimeSpan.FromSeconds(60));
        string all = BattlePlayerRuns.AllOutput(runs);
        var me = runs[0];
        Assert.True(me.Code == BattlePlayerRuns.Disconnected, "the stopped player came back to the lost connection\n" + all);
        Assert.Matches(@"(?m)^dialog Lost Connection: You are disconnected from the battle\nmenu$", me.Output);
        foreach (var other in runs.Skip(1))
        {
            // Greyed out as a finished player, and the others went on to finish their own battle.
            Assert.True(other.Code == 0, other.Name + " played to its end\n" + all);
            Assert.Matches($@"(?m)^dead seat {seat} player {me.Name} final \d+$", other.Output);
            Assert.Matches(@"(?m)^finished with score \d+$", other.Output);
            Assert.DoesNotContain("dialog ", other.Output);
            foreach (var third in runs.Skip(1).Where(r => r != other))
                Assert.True(BattlePlayerRuns.SawFinal(other.Output, third), $"{other.Name} saw {third.Name}'s final score\n" + all);
        }
        AssertNoSeatHeld(me.Room, all, leftWithoutLeave: seat);
    }
}
