/*
 * Covers how the client side starts up, signs in and gives up. ServerCloudAppTests runs a host on
 * a SQLite file: ServerCloudServiceCheck either returns an app whose remote values and analytics
 * reach that host, or a status that explains why there is none. SilentServerTests replaces the
 * host with a bare TCP listener that accepts and holds connections, so only the client's own time
 * limit can end a call.
 */
using DinoHatchery.Engine;
using DinoHatchery.Services;
using DinoHatchery.Services.Tests;

namespace DinoHatchery.Server.Tests;

/// <summary>The game's side of a cloud server: the service check, remote values and analytics.</summary>
public sealed class ServerCloudAppTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CloudServerHost _server;

    public ServerCloudAppTests() => _server = TestServers.Start(SqliteServerStorage.Open(_folder.File("cloud-server.db")));

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }

    [Fact]
    public async Task The_check_passes_and_remote_values_and_analytics_go_to_the_server()
    {
        // The value is placed straight in the host's storage, so the client can learn of it only
        // by fetching.
        _server.Storage.SetConfig("NUM_CONTINUE", "7", DateTimeOffset.UtcNow);
        var result = await new ServerCloudServiceCheck(_server.Address, _folder.File("game"), offline: false).CheckAndFixDependenciesAsync();
        Assert.Equal(DependencyStatus.Available, result.Status);
        using var app = result.App!;

        await app.RemoteConfig.SetDefaultsAsync([new("NUM_CONTINUE", 3)]);
        await app.RemoteConfig.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, app.RemoteConfig.Info.LastFetchStatus);
        // A fetched value stays aside until it is activated: the fetch has succeeded, yet the
        // default 3 is still served, and 7 appears only after ActivateAsync.
        Assert.Equal("3", app.RemoteConfig.GetValue("NUM_CONTINUE").Text);
        await app.RemoteConfig.ActivateAsync();
        Assert.Equal("7", app.RemoteConfig.GetValue("NUM_CONTINUE").Text);

        app.Analytics.LogEvent("RT_FirstScene", new AnalyticsParameter("DeviceID", app.InstallId), new AnalyticsParameter("n", 5L));
        // The storage is read directly on the next line, so the event has to have reached the
        // server by then.
        Assert.True(app.Analytics.Flush(TimeSpan.FromSeconds(20)));
        var e = Assert.Single(_server.Storage.TailEvents(10));
        Assert.Equal(("RT_FirstScene", app.InstallId), (e.Name, e.InstallId));
        // Parameters keep their order and type: text prints in quotes, the long without.
        Assert.Equal(["DeviceID=\"" + app.InstallId + "\"", "n=5"], e.Parameters.Select(p => p.ToString()));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_makes_the_run_offline_and_says_so()
    {
        using var log = Log.Capture();
        // Nothing listens on this port, so the check meets a dead address and must report it as a
        // status and in the log, not as an exception.
        var nobody = new Uri("http://127.0.0.1:" + FreePort() + "/");
        var result = await new ServerCloudServiceCheck(nobody, _folder.File("game"), offline: false).CheckAndFixDependenciesAsync();
        Assert.Equal(DependencyStatus.UnavailableServer, result.Status);
        Assert.Null(result.App);
        Assert.True(log.Contains("this run is offline"));

        // The server is running here, so the offline flag alone has to decide the status.
        var offline = await new ServerCloudServiceCheck(_server.Address, _folder.File("game"), offline: true).CheckAndFixDependenciesAsync();
        Assert.Equal(DependencyStatus.UnavailableOffline, offline.Status);
    }

    [Fact]
    public async Task The_sign_in_is_kept_per_back_end()
    {
        var game = _folder.File("game");
        // The store is closed before the files are read and reopened below, so what is found comes
        // from disk and not from a live client.
        using (var store = new ServerCloudStore(_server.Address, game))
            await store.SignUpWithEmailAsync($"p{Guid.NewGuid():N}@example.com", "secret-1");
        Assert.Null(new SignInFiles(game).ReadToken()); // cloud.db's sign-in is another one
        Assert.NotNull(new SignInFiles(ServerCloudStore.SignInFolder(game, _server.Address)).ReadToken());
        // Same folder and same address: the user is back without signing in. The store below has
        // the same folder but another address, and finds nobody.
        using var again = new ServerCloudStore(_server.Address, game);
        Assert.NotNull(again.CurrentUser);
        using var other = new ServerCloudStore(new Uri("http://127.0.0.1:" + FreePort() + "/"), game);
        Assert.Null(other.CurrentUser);
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The number is read while the
    /// listener is bound and then released, so a caller can use it as an address where nobody
    /// answers.
    /// </summary>
    public static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>A server that takes the connection and then never answers: every call still ends, with its error.</summary>
public sealed class SilentServerTests : IDisposable
{
    private readonly System.Net.Sockets.TcpListener _silent = new(System.Net.IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps the accepted connections open and referenced until Dispose; a closed one would give
    /// the client an error at once instead of silence.
    /// </summary>
    private readonly List<System.Net.Sockets.TcpClient> _held = new();
    private readonly TempFolder _folder = new();

    public SilentServerTests()
    {
        _silent.Start();
        // Accepts in the background for as long as the test runs. Stop in Dispose makes the
        // pending accept throw, and the catch ends the loop quietly.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var c = await _silent.AcceptTcpClientAsync();
                    // The lock is needed because Dispose goes through the list on another thread.
                    lock (_held) _held.Add(c); // read nothing, answer nothing
                }
            }
            catch (Exception ex) when (ex is ObjectDisposedException or System.Net.Sockets.SocketException) { /* stopped */ }
        });
    }

    public void Dispose()
    {
        _silent.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task Every_call_ends_within_its_limit_with_an_error_and_the_listener_reports_one()
    {
        var address = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)_silent.LocalEndpoint).Port}/");
        // A limit of 300 ms keeps the test short: five calls in turn need about a second and a
        // half.
        using var store = new ServerCloudStore(address, _folder.Path, callLimit: TimeSpan.FromMilliseconds(300));
        // Held as functions so that each call starts only when the loop reaches it, with its own
        // time limit.
        var calls = new (string Name, Func<Task> Call)[]
        {
            ("sign-in", () => store.SignInWithEmailAsync("rex@example.com", "secret-1")),
            ("read", () => store.GetAsync("lifeTimeLeaderboard", "x")),
            ("write", () => store.SetAsync("users", "x", new Dictionary<string, object?> { ["gameData"] = "g" })),
            ("query", () => store.QueryAsync("lifeTimeLeaderboard", CloudQuery.Desc("clasicScore").Take(10))),
            ("server time", () => store.GetServerTimeAsync()),
        };
        foreach (var (name, call) in calls)
        {
            // The bound of the wait only keeps a broken client from hanging the run.
            var ex = await Assert.ThrowsAsync<CloudException>(() => call().WaitAsync(TimeSpan.FromSeconds(20)));
            Assert.True(ex.Code == CloudErrorCode.Unavailable, $"{name}: {ex.Code} {ex.Message}");
            // Unavailable is also the code for a server that is down, so the message is what shows
            // that the time limit ended the call.
            Assert.Contains("did not answer within", ex.Message);
        }
        var log = new DinoHatchery.Services.Tests.Cloud.SnapshotLog();
        using var reg = store.Listen("lifeTimeLeaderboard", "x", log.Add, log.Fail);
        Assert.Equal(CloudErrorCode.Unavailable, log.WaitForError().Code);
        // The listener must report the failure without first delivering a snapshot, such as one
        // claiming the document does not exist.
        Assert.Empty(log.Items);
    }
}
