using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>The answer of the service check.</summary>
public enum DependencyStatus
{
    Available,
    /// <summary>The app was started with every online feature off.</summary>
    UnavailableOffline,
    /// <summary>The cloud database cannot be opened.</summary>
    UnavailableDatabase,
    /// <summary>The cloud server did not answer its health check in time.</summary>
    UnavailableServer,
}

/// <summary>The cloud as the game holds it once the check has passed.</summary>
public interface ICloudApp : IDisposable
{
    /// <summary>The random identifier of this install.</summary>
    string InstallId { get; }
    IRemoteConfig RemoteConfig { get; }
    IAnalytics Analytics { get; }
    /// <summary>Documents, live listeners and accounts.</summary>
    ICloudStore Store { get; }
}

public sealed record ServiceCheckResult(DependencyStatus Status, ICloudApp? App, string Detail);

/// <summary>The check the game starts its online features with.</summary>
public interface ICloudServiceCheck
{
    /// <summary>Checks, and prepares where it can, what the online features need. The task never faults.</summary>
    Task<ServiceCheckResult> CheckAndFixDependenciesAsync();
}

/// <summary>The cloud on the embedded database in the user's data folder.</summary>
public sealed class CloudApp : ICloudApp
{
    private readonly SqliteAnalytics _analytics;
    private readonly EmbeddedCloudStore _store;

    /// <param name="dataDirectory">Where the sign-in is kept; null keeps it for this run only.</param>
    /// <param name="storeOptions">The store's settings; its clock is <paramref name="clock"/> when one is given.</param>
    public CloudApp(CloudDatabase database, string installId, TimeProvider? clock = null, string? dataDirectory = null, CloudStoreOptions? storeOptions = null)
    {
        Database = database;
        InstallId = installId;
        RemoteConfig = new SqliteRemoteConfig(database, clock);
        _analytics = new SqliteAnalytics(database, installId, clock);
        var options = storeOptions ?? new CloudStoreOptions();
        if (clock is not null) options = options with { Clock = clock };
        var core = new CloudStoreCore(new SqliteCloudBackend(database), options);
        // A cloud without battle rooms gets the default pool, so players on it can meet.
        try { RoomPool.EnsurePool(core.Backend, core.Now()); }
        catch (Exception ex) { Log.Warning("cloud: the battle rooms could not be made: " + ex.Message); }
        _store = new EmbeddedCloudStore(core, dataDirectory, ownsCore: true);
    }

    public CloudDatabase Database { get; }
    public string InstallId { get; }
    public IRemoteConfig RemoteConfig { get; }
    public IAnalytics Analytics => _analytics;
    public ICloudStore Store => _store;

    public void Dispose()
    {
        _store.Dispose();
        _analytics.Dispose();
        Database.Dispose();
    }
}

/// <summary>
/// Opens the cloud database in the data folder. Fails when the app runs offline or the database
/// cannot be opened; without a data folder the cloud lives in memory for this run.
/// </summary>
/// <remarks>
/// <paramref name="cloudFile"/> names a shared cloud.db elsewhere: players on one machine then keep
/// their own data folder (profile, install, sign-in) and meet in one store.
/// </remarks>
public sealed class SqliteCloudServiceCheck(string? dataDirectory, bool offline, TimeProvider? clock = null, CloudStoreOptions? storeOptions = null,
    string? cloudFile = null) : ICloudServiceCheck
{
    public Task<ServiceCheckResult> CheckAndFixDependenciesAsync()
    {
        if (offline)
            return Task.FromResult(new ServiceCheckResult(DependencyStatus.UnavailableOffline, null, "started offline"));
        try
        {
            if (dataDirectory is null && cloudFile is null)
            {
                Log.Info("no data folder: the cloud lives in memory for this run");
                var memory = CloudDatabase.OpenInMemory();
                return Task.FromResult(new ServiceCheckResult(DependencyStatus.Available, new CloudApp(memory, InstallIdentity.NewId(), clock, null, storeOptions), "in memory"));
            }
            var path = cloudFile ?? Path.Combine(dataDirectory!, CloudDatabase.FileName);
            if (!CloudDatabase.TryOpen(path, out var db, out var error))
            {
                Log.Warning(error);
                return Task.FromResult(new ServiceCheckResult(DependencyStatus.UnavailableDatabase, null, error));
            }
            var install = dataDirectory is null ? InstallIdentity.NewId() : InstallIdentity.LoadOrCreate(dataDirectory);
            var app = new CloudApp(db!, install, clock, dataDirectory, storeOptions);
            return Task.FromResult(new ServiceCheckResult(DependencyStatus.Available, app, path));
        }
        catch (Exception ex)
        {
            return Task.FromResult(new ServiceCheckResult(DependencyStatus.UnavailableDatabase, null, ex.Message));
        }
    }
}
