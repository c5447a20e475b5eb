using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>
/// The connectivity probe: one small request that says whether the internet answers. With an
/// address it asks that page (any 2xx answer within the time limit is success); without one it
/// asks the game's own cloud through <see cref="OwnCloud"/>. It never throws: every failure
/// (refused, timed out, a non-2xx answer, a broken address) is a false answer.
/// </summary>
public sealed class ConnectivityProbe
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    // One client for the process, as the platform advises; each request carries its own time limit.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = DefaultTimeout,
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public ConnectivityProbe(Uri? address, Func<CancellationToken, Task<bool>> ownCloud, TimeSpan? timeout = null)
    {
        Address = address;
        OwnCloud = ownCloud ?? throw new ArgumentNullException(nameof(ownCloud));
        Timeout = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
    }

    public Uri? Address { get; }
    public Func<CancellationToken, Task<bool>> OwnCloud { get; }
    public TimeSpan Timeout { get; }

    /// <summary>
    /// Reads an address as given on the command line or in a setting: empty means none (the own
    /// cloud is asked); anything else must be an absolute http or https address.
    /// </summary>
    public static bool TryParseAddress(string? text, out Uri? address, out string error)
    {
        address = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            error = $"the probe address \"{text}\" is not an absolute http or https address (for example http://127.0.0.1:8080/health)";
            return false;
        }
        address = uri;
        return true;
    }

    /// <summary>
    /// Runs the probe: a web request on a worker thread, or the own cloud's answer (which is at
    /// hand at once for the embedded store). The task ends within the time limit and is never faulted.
    /// </summary>
    public Task<bool> ProbeAsync() => Address is null ? AskOwnCloud() : Task.Run(ProbeCore);

    private async Task<bool> AskOwnCloud()
    {
        using var limit = new CancellationTokenSource(Timeout);
        try { return await OwnCloud(limit.Token).WaitAsync(limit.Token).ConfigureAwait(false); }
        catch (Exception ex)
        {
            Log.Debug("connectivity probe of the own cloud failed: " + ex.GetBaseException().Message);
            return false;
        }
    }

    private async Task<bool> ProbeCore()
    {
        using var limit = new CancellationTokenSource(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Address!);
            using var answer = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int code = (int)answer.StatusCode;
            if (code is >= 200 and < 300) return true;
            Log.Debug($"connectivity probe: {Address!.Host} answered {code}");
            return false;
        }
        catch (OperationCanceledException)
        {
            Log.Debug($"connectivity probe: no answer within {Timeout.TotalSeconds:0.#} s");
            return false;
        }
        catch (Exception ex)
        {
            Log.Debug("connectivity probe failed: " + ex.GetBaseException().Message);
            return false;
        }
    }
}
