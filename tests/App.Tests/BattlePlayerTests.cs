using DinoHatchery.Services;
using DinoHatchery.Tests.Shared;

namespace DinoHatchery.App.Tests;

/// <summary>
/// Scripted battle players as separate processes on one shared cloud.db, each with its own data
/// folder, all told to click Battle at one moment with bot mode off. Each plays a few seconds of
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

        var exe = Path.Combine(AppContext.BaseDirectory, "DinoHatchery");
        var runs = BattlePlayerRuns.PlayAll(count, i => (exe, ["battle-player", "--data", Path.Combine(_root, "p" + i), "--cloud", CloudFile, "--name", "Player" + i,
            "--leave-after", BattlePlayerRuns.LeaveAfter(count), BattlePlayerRuns.StartWhenTold, "--timeout", "90"]));
        string all = BattlePlayerRuns.CheckMet(runs);

        // Afterwards no seat of the room is held by a player: each is free or a bot's.
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db)
        {
            var room = new SqliteCloudBackend(db!).ReadDocument(CloudRules.RoomsCollection, runs[0].Room)!.Fields;
            for (int n = 1; n <= 4; n++)
                Assert.True(room["empty" + n] is true || room["boted" + n] is true, $"seat {n} is still held\n" + all);
        }
    }

    [Fact]
    public void A_player_told_to_wait_never_asks_for_a_seat_and_ends_when_its_driver_goes_away()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(CloudFile)!);
        var exe = Path.Combine(AppContext.BaseDirectory, "DinoHatchery");
        using var player = new BattlePlayerRuns.Player("Player1", exe, ["battle-player", "--data", Path.Combine(_root, "p1"), "--cloud", CloudFile,
            "--name", "Player1", BattlePlayerRuns.StartWhenTold, "--timeout", "90"]);
        Assert.True(player.WaitFor("^waiting for go$", BattlePlayerRuns.SignInLimit), player.Output());
        player.CloseInput();
        Assert.True(player.WaitForExit(TimeSpan.FromSeconds(60)), "the player did not end\n" + player.Output());

        Assert.Equal(1, player.ExitCode);
        Assert.Contains("end failed: standard input closed before \"go\" came", player.Output());
        Assert.DoesNotMatch(@"(?m)^seat ", player.Output());
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db)
            Assert.DoesNotContain(new SqliteCloudBackend(db!).ReadCollection(CloudRules.RoomsCollection),
                r => Enumerable.Range(1, 4).Any(n => r.Fields.TryGetValue("empty" + n, out var free) && free is false));
    }
}
