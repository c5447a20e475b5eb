/*
 * Tests whether a cloud server can be used and, if so, builds the services that talk to it. The
 * check asks the server's health call first and creates a ServerCloudApp only after the expected
 * answer; a failure on the way comes back as a result with a reason, not as an exception. The app
 * owns one ServerCloudStore, and both remote configuration and analytics reach the server through
 * that store's methods, so it has to outlive them.
 */
using System.Net.Http.Json;
using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>The cloud on a cloud server: documents, accounts, remote configuration and analytics all go there.</summary>
public sealed class ServerCloudApp : ICloudApp
{
    private readonly ServerCloudStore _store;
    private readonly SqliteAnalytics _analytics;

    public ServerCloudApp(Uri server, string? dataDirectory, string installId, TimeProvider? clock = null)
    {
        InstallId = installId;
        _store = new ServerCloudStore(server, dataDirectory);
        RemoteConfig = new SqliteRemoteConfig(_store.FetchConfigAsync, clock);
        _analytics = new SqliteAnalytics(batch => _store.SendEvents(installId, batch), installId, clock);
    }

    public string InstallId { get; }
    public IRemoteConfig RemoteConfig { get; }
    public IAnalytics Analytics => _analytics;
    public ICloudStore Store => _store;

    public void Dispose()
    {
        // Analytics goes first because its sender calls the store, which refuses calls once it is
        // disposed.
        _analytics.Dispose();
        _store.Dispose();
    }
}

/// <summary>
/// The service check against a cloud server: its health call must answer within
/// <see cref="HealthLimit"/>, or this run is offline (and the log says so).
/// </summary>
public sealed class ServerCloudServiceCheck(Uri server, string? dataDirectory, bool offline, TimeProvider? clock = null) : ICloudServiceCheck
{
    public static readonly TimeSpan HealthLimit = TimeSpan.FromSeconds(5);

    public async Task<ServiceCheckResult> CheckAndFixDependenciesAsync()
    {
        if (offline) return new ServiceCheckResult(DependencyStatus.UnavailableOffline, null, "started offline");
        try
        {
            // The client's own timeout is off, so only the token below ends the call. Its
            // cancellation is what the catch block words as "no answer within 5 s".
            using var http = new HttpClient { BaseAddress = server, Timeout = Timeout.InfiniteTimeSpan };
            using var limit = new CancellationTokenSource(HealthLimit);
            var health = await http.GetFromJsonAsync<WireHealth>(CloudWire.HealthPath.TrimStart('/'), CloudWire.Json, limit.Token).ConfigureAwait(false);
            if (health?.Service != "dino-cloud") throw new InvalidOperationException("the address does not answer as a cloud server");
        }
        catch (Exception ex)
        {
            var why = ex is OperationCanceledException ? $"no answer within {HealthLimit.TotalSeconds:0} s" : ex.Message;
            var detail = $"the cloud server at {server} does not answer ({why}); this run is offline";
            Log.Tell(LogLevel.Warning, detail);
            return new ServiceCheckResult(DependencyStatus.UnavailableServer, null, detail);
        }
        // The server has answered by now, but the data folder or the store can still fail to open;
        // that too becomes an unavailable result.
        try
        {
            // Without a data folder there is nowhere to keep an id, so each check makes a new one.
            var installId = dataDirectory is null ? InstallIdentity.NewId() : InstallIdentity.LoadOrCreate(dataDirectory);
            Log.Info($"cloud: using the cloud server at {server}");
            return new ServiceCheckResult(DependencyStatus.Available, new ServerCloudApp(server, dataDirectory, installId, clock), server.ToString());
        }
        catch (Exception ex)
        {
            return new ServiceCheckResult(DependencyStatus.UnavailableServer, null, ex.Message);
        }
    }
}
