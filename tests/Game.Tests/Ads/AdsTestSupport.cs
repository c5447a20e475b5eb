using System.Net;
using System.Net.Sockets;
using System.Text;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;

namespace DinoHatchery.Game.Tests.Ads;

/// <summary>
/// A headless game with the online services up (its own cloud.db), for the ad start-up: the
/// operator's switches are set before the first fetch, and every frame is counted.
/// </summary>
public sealed class AdsGame : IDisposable
{
    public AdsGame(params (string Key, string Value)[] remote)
    {
        Online = new OnlineGame();
        if (remote.Length > 0) Online.OperatorSets(remote);
    }

    public OnlineGame Online { get; }
    public GameTestHost Game => Online.Game;
    public LogCapture Log => Online.Log;
    public AdsWraper Ads => AdsWraper.Instance;
    public MyAdManager Manager => MyAdManager.Instance;

    public void Step(int frames = 1) => Game.Step(frames);
    public void Seconds(float s) => Game.Step((int)MathF.Round(s * 60f));

    /// <summary>Starts the online services, fetches, and waits the second after which the networks come up.</summary>
    public void StartAndBringUp()
    {
        Online.StartAndFetch();
        Step(60);
    }

    /// <summary>Steps until the condition holds (at most <paramref name="maxFrames"/>); false when it never did.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Step();
        return done();
    }

    public void Dispose() => Online.Dispose();
}

/// <summary>
/// A web server on a loopback port the system picks, answering every request with a fixed status,
/// or holding the connection without a word.
/// </summary>
public sealed class LoopbackWeb : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    /// <summary>A status to answer with; null holds every connection open without answering.</summary>
    public LoopbackWeb(int? status)
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/health";
        _ = Task.Run(() => Serve(status));
    }

    public string Url { get; }
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An address on which nothing listens: connections are refused.</summary>
    public static string RefusingUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/health";
    }

    private async Task Serve(int? status)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            Interlocked.Increment(ref _requests);
            if (status is not { } code)
            {
                lock (_held) _held.Add(client);
                continue;
            }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[4096];
                        var seen = new StringBuilder();
                        while (!seen.ToString().Contains("\r\n\r\n"))
                        {
                            int n = await stream.ReadAsync(buffer, _stop.Token);
                            if (n == 0) return;
                            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                        }
                        var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {code} Status\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(answer, _stop.Token);
                    }
                    catch { }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
