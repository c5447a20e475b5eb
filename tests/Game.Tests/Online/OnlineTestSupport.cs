using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>
/// A headless game with its own data folder and a fresh online facade. The operator console
/// writes the same cloud.db the game opens, as another process would.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    public OnlineGame()
    {
        FirebaseHelper.ResetForTests();
        FirebaseHelper.ServiceCheck = null;
        GameBoot.Offline = false;
        Game = new GameTestHost();
        Log = DinoHatchery.Engine.Log.Capture();
    }

    public GameTestHost Game { get; }
    public LogCapture Log { get; }
    public string CloudFile => Path.Combine(Game.DataDirectory, CloudDatabase.FileName);

    /// <summary>Sets remote values as the operator would, before the game fetches.</summary>
    public void OperatorSets(params (string Key, string Value)[] values)
    {
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db)
            foreach (var (k, v) in values) Assert.True(new RemoteConfigConsole(db!).Set(k, v, out var e), e);
    }

    /// <summary>Starts the online services and runs the frame in which the first fetch completes.</summary>
    public FirebaseHelper StartAndFetch()
    {
        var helper = FirebaseHelper.Instance;
        Game.Step();
        Assert.True(helper.firebaseFetched);
        return helper;
    }

    /// <summary>Every event stored so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> StoredEvents()
    {
        FirebaseHelper.Instance.App?.Analytics.Flush(TimeSpan.FromSeconds(10));
        if (!File.Exists(CloudFile)) return [];
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out _));
        using (db) return AnalyticsTable.Tail(db!, 10_000);
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}

/// <summary>A check with a fixed answer, for start-ups the real database cannot be made to give.</summary>
public sealed class FixedCheck(DependencyStatus status, ICloudApp? app = null) : ICloudServiceCheck
{
    public int Calls { get; private set; }

    public Task<ServiceCheckResult> CheckAndFixDependenciesAsync()
    {
        Calls++;
        return Task.FromResult(new ServiceCheckResult(status, app, "fixed for the test"));
    }
}

/// <summary>An in-memory cloud whose fetches end as the test says.</summary>
public sealed class ScriptedCloud : ICloudApp
{
    private readonly CloudApp _inner = new(CloudDatabase.OpenInMemory(), "feedfacefeedfacefeedfacefeedface");

    public ScriptedCloud(LastFetchStatus status, FetchFailureReason reason = FetchFailureReason.Error)
    {
        RemoteConfig = new ScriptedFetch(_inner.RemoteConfig, status, reason);
    }

    public string InstallId => _inner.InstallId;
    public IRemoteConfig RemoteConfig { get; }
    public IAnalytics Analytics => _inner.Analytics;
    public ICloudStore Store => _inner.Store;
    public CloudDatabase Database => _inner.Database;
    public void Dispose() => _inner.Dispose();

    private sealed class ScriptedFetch(IRemoteConfig inner, LastFetchStatus status, FetchFailureReason reason) : IRemoteConfig
    {
        private FetchInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.None, default, default);
        public int Fetches { get; private set; }
        public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults) => inner.SetDefaultsAsync(defaults);
        public Task FetchAsync(TimeSpan cacheExpiration)
        {
            Fetches++;
            _info = new FetchInfo(status, status == LastFetchStatus.Failure ? reason : FetchFailureReason.None,
                new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero), new DateTimeOffset(2024, 5, 1, 13, 0, 0, TimeSpan.Zero));
            return Task.CompletedTask;
        }
        public Task<bool> ActivateAsync() => inner.ActivateAsync();
        public RemoteConfigValue GetValue(string key) => inner.GetValue(key);
        public IReadOnlyList<string> Keys => inner.Keys;
        public IReadOnlyList<string> GetKeysByPrefix(string prefix) => inner.GetKeysByPrefix(prefix);
        public FetchInfo Info => _info;
    }
}
