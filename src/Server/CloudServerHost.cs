using System.Security.Cryptography.X509Certificates;
using DinoHatchery.Engine;
using DinoHatchery.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DinoHatchery.Server;

/// <summary>How the server listens and how strict it is.</summary>
public sealed record ServerSettings
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public IReadOnlyList<string> Urls { get; init; } = [DefaultUrl];
    /// <summary>A PKCS #12 certificate for https; without one the server listens on loopback addresses only.</summary>
    public string? CertificatePath { get; init; }
    public string? CertificatePassword { get; init; }
    public int FailedSignInsPerEmail { get; init; } = 10;
    public int FailedSignInsPerAddress { get; init; } = 100;
    public TimeSpan SignInWindow { get; init; } = TimeSpan.FromMinutes(15);
    public CloudStoreOptions Store { get; init; } = new();
    /// <summary>How many battle rooms the pool holds at least; missing ones are made at start, none is reset.</summary>
    public int Rooms { get; init; } = RoomPool.DefaultSize;

    /// <summary>Refuses what would send passwords across a network in clear; answers the reason, or null.</summary>
    public string? Problem()
    {
        if (Urls.Count == 0) return "no address to listen on";
        if (RoomCommands.PoolSizeProblem(Rooms) is { } rooms) return "--rooms " + rooms;
        foreach (var url in Urls)
        {
            if (!Uri.TryCreate(url.Replace("*", "0.0.0.0").Replace("+", "0.0.0.0"), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                return $"\"{url}\" is not an http or https address";
            bool loopback = CloudWire.IsLoopback(uri.Host);
            if (!loopback && CertificatePath is null)
                return $"{url} is not a loopback address: listening there needs --cert, so passwords never cross a network in clear";
            if (!loopback && uri.Scheme != "https")
                return $"{url}: use https:// with --cert on an address other computers reach";
            if (uri.Scheme == "https" && CertificatePath is null)
                return $"{url}: https needs --cert";
        }
        return null;
    }
}

/// <summary>
/// The cloud server: one store core over the server's storage, its calls over HTTP and its live
/// listeners through a hub. Started by the server program and, in-process, by tests.
/// </summary>
public sealed class CloudServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IServerStorage _storage;
    private readonly bool _ownsStorage;
    private readonly IDisposable _follow;

    private CloudServerHost(WebApplication app, IServerStorage storage, CloudStoreCore core, bool ownsStorage, IReadOnlyList<Uri> addresses)
    {
        _app = app;
        _storage = storage;
        Core = core;
        _ownsStorage = ownsStorage;
        Addresses = addresses;
        _follow = storage.FollowOtherServers(core);
    }

    public CloudStoreCore Core { get; }
    public IReadOnlyList<Uri> Addresses { get; }
    /// <summary>The first address, where games find it.</summary>
    public Uri Address => Addresses[0];
    public IServerStorage Storage => _storage;

    /// <summary>
    /// The fewest worker threads the pool keeps ready. A call waits for the database on its
    /// thread, so a burst of writes holds many threads at once; below this the pool would add
    /// them one by one, and every call queued behind them would wait seconds.
    /// </summary>
    public const int MinWorkerThreads = 256;

    public static async Task<CloudServerHost> StartAsync(ServerSettings settings, IServerStorage storage, bool ownsStorage = true)
    {
        if (settings.Problem() is { } problem) throw new ServerStartException(problem);
        ThreadPool.GetMinThreads(out int workers, out int completions);
        if (workers < MinWorkerThreads) ThreadPool.SetMinThreads(MinWorkerThreads, Math.Max(completions, MinWorkerThreads));
        X509Certificate2? certificate = null;
        if (settings.CertificatePath is { } certPath)
        {
            try { certificate = X509CertificateLoader.LoadPkcs12FromFile(certPath, settings.CertificatePassword); }
            catch (Exception ex) { throw new ServerStartException($"the certificate {certPath} cannot be read: {ex.Message}"); }
        }

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // Requests are not logged: their headers hold sign-in tokens.
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.WebHost.UseUrls(settings.Urls.ToArray());
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = CloudWire.MaxBodyBytes;
            k.AddServerHeader = false;
            if (certificate is not null) k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
        });
        // On a database other servers share, their changes arrive by notification; the change
        // log is still read now and then in case one was missed.
        var storeOptions = storage is PostgresServerStorage ? settings.Store with { PollInterval = TimeSpan.FromSeconds(1) } : settings.Store;
        var core = new CloudStoreCore(storage.Backend, storeOptions);
        try { RoomCommands.TopUp(storage, settings.Rooms, core.Now()); }
        catch (Exception ex) when (ex is CloudException or InvalidOperationException)
        {
            core.Dispose();
            throw new ServerStartException("the battle rooms cannot be made: " + ex.Message);
        }
        builder.Services.AddSingleton(core);
        builder.Services.AddSingleton(storage);
        builder.Services.AddSingleton(new SignInLimiter(settings.FailedSignInsPerEmail, settings.FailedSignInsPerAddress, settings.SignInWindow));
        builder.Services.AddSingleton<LiveSubscriptions>();
        builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = 64 * 1024;
            o.EnableDetailedErrors = false;
        }).AddJsonProtocol(o =>
        {
            o.PayloadSerializerOptions.PropertyNamingPolicy = CloudWire.Json.PropertyNamingPolicy;
            foreach (var c in CloudWire.Json.Converters) o.PayloadSerializerOptions.Converters.Add(c);
        });

        var app = builder.Build();
        ServerApi.Map(app);
        app.MapHub<LiveHub>(CloudWire.HubPath, o => o.Transports = HttpTransportType.WebSockets | HttpTransportType.LongPolling);
        try { await app.StartAsync().ConfigureAwait(false); }
        catch (Exception ex)
        {
            core.Dispose();
            await app.DisposeAsync().ConfigureAwait(false);
            throw new ServerStartException("the server cannot listen: " + ex.Message);
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a.Replace("[::]", "[::1]").Replace("0.0.0.0", "127.0.0.1"))).ToList();
        return new CloudServerHost(app, storage, core, ownsStorage, addresses);
    }

    public Task WaitForShutdownAsync() => Microsoft.Extensions.Hosting.HostingAbstractionsHostExtensions.WaitForShutdownAsync(_app);

    public async ValueTask DisposeAsync()
    {
        _follow.Dispose();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try { await _app.StopAsync(limit.Token).ConfigureAwait(false); }
        catch (Exception ex) { Log.Warning("the server did not stop cleanly: " + ex.Message); }
        await _app.DisposeAsync().ConfigureAwait(false);
        Core.Dispose();
        if (_ownsStorage) _storage.Dispose();
    }
}
