using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Launch;

/// <summary>A service check that answers when the test lets it, so the first fetch can come early, late or never.</summary>
public sealed class HeldCheck : ICloudServiceCheck
{
    private readonly TaskCompletionSource<ServiceCheckResult> _answer = new();

    public Task<ServiceCheckResult> CheckAndFixDependenciesAsync() => _answer.Task;

    /// <summary>
    /// The data folder's cloud comes up with these remote values, set as the operator would;
    /// its first fetch then completes within a frame or two.
    /// </summary>
    public void Available(string dataDirectory, params (string Key, string Value)[] remote)
    {
        var file = Path.Combine(dataDirectory, CloudDatabase.FileName);
        if (remote.Length > 0)
        {
            Assert.True(CloudDatabase.TryOpen(file, out var db, out var error), error);
            using (db)
                foreach (var (k, v) in remote) Assert.True(new RemoteConfigConsole(db!).Set(k, v, out var e), e);
        }
        var real = new SqliteCloudServiceCheck(dataDirectory, false).CheckAndFixDependenciesAsync().GetAwaiter().GetResult();
        _answer.TrySetResult(real);
    }

    public void Unavailable() =>
        _answer.TrySetResult(new ServiceCheckResult(DependencyStatus.UnavailableOffline, null, "held for the test"));
}

/// <summary>A headless game whose online start-up answers when the test says.</summary>
public sealed class LaunchGame : IDisposable
{
    public LaunchGame()
    {
        FirebaseHelper.ResetForTests();
        Game = new GameTestHost();
        FirebaseHelper.ServiceCheck = Check;
        Log = DinoHatchery.Engine.Log.Capture();
    }

    public GameTestHost Game { get; }
    public HeldCheck Check { get; } = new();
    public LogCapture Log { get; }
    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>Steps until the active scene is <paramref name="scene"/>; the number of frames it took, or -1.</summary>
    public int StepUntilScene(string scene, int limit = 600)
    {
        for (int i = 0; i <= limit; i++)
        {
            if (Scene == scene) return i;
            Game.Step();
        }
        return -1;
    }

    /// <summary>Every event stored in the data folder's cloud so far, as "name(param=value,...)", oldest first.</summary>
    public IReadOnlyList<string> StoredEvents()
    {
        FirebaseHelper.Instance.App?.Analytics.Flush(TimeSpan.FromSeconds(10));
        var file = Path.Combine(Game.DataDirectory, CloudDatabase.FileName);
        if (!File.Exists(file)) return [];
        Assert.True(CloudDatabase.TryOpen(file, out var db, out _));
        using (db)
            return AnalyticsTable.Tail(db!, 10_000)
                .Select(e => e.Name + "(" + string.Join(",", e.Parameters.Select(p => p.Name + "=" + p.Value)) + ")").ToList();
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
