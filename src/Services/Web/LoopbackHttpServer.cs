/*
 * Answers HTTP requests on the local machine through a handler given by the caller, and supplies a
 * ready-made answer function for the country lookup. The constructor binds the port and starts
 * AcceptLoop, which gives each connection its own Serve task; that task reads the head, calls the
 * handler and writes the reply. Requests can overlap, so a handler must cope with concurrent
 * calls. One cancellation source is shared by accepting, reading, handling and writing, and
 * Dispose triggers it to end them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DinoHatchery.Services;

/// <summary>One request as the loopback server saw it.</summary>
public readonly record struct LoopbackRequest(string Method, string Path, IPAddress RemoteAddress);

/// <summary>What the handler answers; the server adds the length and closes the connection.</summary>
public readonly record struct LoopbackResponse(int Status, string ContentType, string Body)
{
    public static LoopbackResponse Text(string body) => new(200, "text/plain; charset=utf-8", body);
    public static LoopbackResponse Json(string body) => new(200, "application/json; charset=utf-8", body);
    public static LoopbackResponse NotFound() => new(404, "text/plain; charset=utf-8", "not found");
}

/// <summary>
/// A very small HTTP/1.1 server on a loopback address only (127.0.0.1 or ::1), for trying the
/// web-service clients by hand and for tests. Port 0 takes a free port. One request per
/// connection; request heads over 8 KiB are refused. It stops when disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Also the size of the read buffer: the head and its closing blank line must fit into these
    /// 8192 bytes.
    /// </summary>
    private const int MaxHeadBytes = 8 * 1024;
    private readonly TcpListener _listener;
    private readonly Func<LoopbackRequest, CancellationToken, Task<LoopbackResponse>> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private int _requests;

    public LoopbackHttpServer(Func<LoopbackRequest, CancellationToken, Task<LoopbackResponse>> handler, int port = 0, IPAddress? address = null)
    {
        address ??= IPAddress.Loopback;
        if (!IPAddress.IsLoopback(address)) throw new ArgumentException("the server answers on a loopback address only", nameof(address));
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        _handler = handler;
        _listener = new TcpListener(address, port);
        _listener.Start();
        // Read only after Start, because with port 0 the system picks the number when the socket
        // is bound.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseUrl = $"http://{(address.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString())}:{Port}";
        // Started last, so that the handler and listener are set before the first request is
        // served.
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public LoopbackHttpServer(Func<LoopbackRequest, LoopbackResponse> handler, int port = 0, IPAddress? address = null)
        : this((r, _) => Task.FromResult(handler(r)), port, address) { }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>How many requests have reached the handler.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // An exception after the stop signal is the normal end of the loop; a socket error
            // before it costs only that one accept.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            // Not awaited, so a slow handler does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every path out, as the "Connection: close" header promises.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream).ConfigureAwait(false);
                LoopbackResponse response;
                if (head is null) response = new LoopbackResponse(400, "text/plain; charset=utf-8", "bad request");
                else
                {
                    // "GET /ip?x=1 HTTP/1.1" splits into method, path with its query, and version.
                    // Fewer than three pieces get a 400 and are not counted in Requests.
                    var line = head.Split("\r\n", 2)[0].Split(' ');
                    if (line.Length < 3) response = new LoopbackResponse(400, "text/plain; charset=utf-8", "bad request");
                    else
                    {
                        Interlocked.Increment(ref _requests);
                        var remote = (client.Client.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.Loopback;
                        if (remote.IsIPv4MappedToIPv6) remote = remote.MapToIPv4();
                        response = await _handler(new LoopbackRequest(line[0], line[1], remote), _stop.Token).ConfigureAwait(false);
                    }
                }
                await Write(stream, response).ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested) { }
            catch (IOException) { }
            catch (SocketException) { }
        }
    }

    /// <summary>
    /// Returns the text up to at least the blank line, or null when the client closes first or the
    /// buffer fills without one; Serve turns null into a 400.
    /// </summary>
    private async Task<string?> ReadHead(NetworkStream stream)
    {
        var buffer = new byte[MaxHeadBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), _stop.Token).ConfigureAwait(false);
            if (read == 0) return null;
            length += read;
            // A read may deliver any part of the head, so the whole text so far is searched each
            // time; this also finds a blank line split across two reads.
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n")) return text;
        }
        return null;
    }

    private async Task Write(NetworkStream stream, LoopbackResponse response)
    {
        var body = Encoding.UTF8.GetBytes(response.Body ?? "");
        // Content-Length counts UTF-8 bytes, not characters: "é" is one character but two bytes.
        // That is why the body is encoded before the head is built.
        var head = $"HTTP/1.1 {response.Status} {Reason(response.Status)}\r\nContent-Type: {response.ContentType}\r\n" +
                   $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
        await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        // Cancelled before the listener stops, so that AcceptLoop sees the signal when its pending
        // accept fails and returns instead of trying again.
        _stop.Cancel();
        _listener.Stop();
        // Waits at most two seconds, and only for the accept loop; Serve tasks end on their own
        // through the token.
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}

/// <summary>
/// The two reply forms of the country lookup from one loopback server: "/" answers the caller's
/// address as plain text (the IP echo) and "/ADDRESS/json" a JSON object with "country".
/// </summary>
public static class WebServicesStandIn
{
    public static LoopbackResponse Answer(LoopbackRequest request, string country)
    {
        // The query is cut off first, so "/ip?x=1" is matched as "/ip".
        var path = request.Path.Split('?', 2)[0];
        if (path is "/" or "/ip") return LoopbackResponse.Text(request.RemoteAddress.ToString());
        var parts = path.Trim('/').Split('/');
        if (parts.Length == 2 && parts[1] == "json" && IpEchoClient.IsAddress(parts[0]))
            return LoopbackResponse.Json("{\"ip\":\"" + parts[0] + "\",\"country\":\"" + JsonEscape(country) + "\"}");
        return LoopbackResponse.NotFound();
    }

    /// <summary>
    /// Escapes quotes, backslashes and control characters but adds no surrounding quotes, which
    /// Answer writes itself; null becomes the empty text.
    /// </summary>
    private static string JsonEscape(string text) =>
        System.Text.Json.JsonEncodedText.Encode(text ?? "").ToString();
}
