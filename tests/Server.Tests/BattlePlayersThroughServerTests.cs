using DinoHatchery.Services;
using DinoHatchery.Services.Tests;
using DinoHatchery.Tests.Shared;

namespace DinoHatchery.Server.Tests;

/// <summary>
/// Scripted battle players as game processes of their own, each with its own data folder, on a
/// server on loopback (or on two servers over one PostgreSQL, half the players on each), all
/// told to click Battle at one moment with bot mode off. Each plays a few seconds of battle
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

        var game = BuiltOutput.Find("src", "App", "DinoHatchery.dll");
        var runs = BattlePlayerRuns.PlayAll(count, i => ("dotnet", [game, "battle-player", "--data", _folder.File("p" + i),
            "--cloud", _servers[(i - 1) * _servers.Count / count].Address.ToString().TrimEnd('/'),
            "--name", "Player" + i, "--leave-after", BattlePlayerRuns.LeaveAfter(count), BattlePlayerRuns.StartWhenTold, "--timeout", "90"]));
        string all = BattlePlayerRuns.CheckMet(runs);

        // Afterwards no seat of the room is held by a player: each is free or a bot's.
        var room = _servers[0].Core.Backend.ReadDocument(CloudRules.RoomsCollection, runs[0].Room)!.Fields;
        for (int n = 1; n <= 4; n++)
            Assert.True(room["empty" + n] is true || room["boted" + n] is true, $"seat {n} is still held\n" + all);
    }
}

/// <summary>Where a project of the repository put its build, in the configuration the tests were built in.</summary>
public static class BuiltOutput
{
    /// <summary>The file under the project folder's bin/&lt;configuration&gt;/net10.0 (the path's last part is the file).</summary>
    public static string Find(params string[] projectAndFile)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = here.Parent!.Name; // bin/<configuration>/net10.0
        var dir = here;
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DinoHatchery.sln"))) dir = dir.Parent;
        var path = Path.Combine([dir!.FullName, .. projectAndFile[..^1], "bin", configuration, "net10.0", projectAndFile[^1]]);
        Assert.True(File.Exists(path), "not built: " + path);
        return path;
    }
}
