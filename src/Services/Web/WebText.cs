using System.Net.Http.Headers;
using System.Text;

namespace DinoHatchery.Services;

/// <summary>
/// One GET that answers the reply's text, or null when it failed: no answer before the timeout,
/// a network error, a status other than 2xx, or a reply over <see cref="WebServiceSettings.MaxReplyBytes"/>.
/// It never throws; the reason of a failure is kept for the caller's log line.
/// </summary>
public static class WebText
{
    // One client for the process: sockets are pooled and reused. The timeout is per request.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static WebText()
    {
        Client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("DinoHatchery", "1.0"));
    }

    public readonly record struct Reply(string? Text, string Error)
    {
        public bool Ok => Text is not null;
    }

    public static async Task<Reply> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new Reply(null, "status " + (int)response.StatusCode);
            if (response.Content.Headers.ContentLength is > WebServiceSettings.MaxReplyBytes)
                return new Reply(null, "the reply is longer than " + WebServiceSettings.MaxReplyBytes + " bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[WebServiceSettings.MaxReplyBytes + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = await body.ReadAsync(buffer.AsMemory(length), cts.Token).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
            }
            if (length > WebServiceSettings.MaxReplyBytes)
                return new Reply(null, "the reply is longer than " + WebServiceSettings.MaxReplyBytes + " bytes");
            return new Reply(Encoding.UTF8.GetString(buffer, 0, length), "");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new Reply(null, $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            return new Reply(null, "cancelled");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return new Reply(null, ex.GetBaseException().Message);
        }
    }
}
