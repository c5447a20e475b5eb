using System.Net;
using System.Net.Sockets;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;
using DinoHatchery.Services;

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
/// The loopback web server answering every request with a fixed status, or holding the
/// connection without a word.
/// </summary>
public sealed class LoopbackWeb : IDisposable
{
    private readonly LoopbackHttpServer _server;

    /// <summary>A status to answer with; null holds every request until the server stops.</summary>
    public LoopbackWeb(int? status)
    {
        _server = new LoopbackHttpServer(async (_, cancel) =>
        {
            if (status is { } code) return new LoopbackResponse(code, "text/plain; charset=utf-8", "");
            await Task.Delay(Timeout.Infinite, cancel);
            return LoopbackResponse.NotFound();
        });
        Url = _server.BaseUrl + "/health";
    }

    public string Url { get; }
    public int Requests => _server.Requests;

    /// <summary>An address on which nothing listens: connections are refused.</summary>
    public static string RefusingUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/health";
    }

    public void Dispose() => _server.Dispose();
}
