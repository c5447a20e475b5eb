using DinoHatchery.Engine;

namespace DinoHatchery.Services.Ads;

/// <summary>What a stand-in network looks like on its video card and how it behaves.</summary>
public sealed class StandInNetworkOptions
{
    /// <summary>The network's name, shown on its card.</summary>
    public string Name { get; init; } = "Ad network";
    /// <summary>The colour of its card.</summary>
    public Color CardColor { get; init; } = new(0.2f, 0.5f, 0.9f);
    public StandInControl Control { get; set; } = StandInControl.Fill;
    /// <summary>Real seconds a start takes.</summary>
    public float StartSeconds { get; init; } = 0.5f;
    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; init; } = 1f;
    /// <summary>How the video card is drawn and worded.</summary>
    public AdCardLook Look { get; init; } = new();
}

/// <summary>
/// What the stand-in networks share: a persistent object of the running engine host whose
/// per-frame step delivers what is due on the engine's real-time clock, and the video card.
/// A network closes with its host (or when disposed); what would arrive after that is dropped,
/// so nothing of one engine host reaches the next.
/// </summary>
public abstract class StandInAdNetwork : IDisposable
{
    private readonly List<(float At, Action Action)> _due = new();
    private readonly List<(float At, Action Action)> _batch = new();
    private GameObject? _hostObject;
    private volatile bool _closed;

    protected StandInAdNetwork(StandInNetworkOptions options)
    {
        Options = options;
        _hostObject = new GameObject("(ads) " + options.Name);
        _hostObject.AddComponent<StandInNetworkRunner>().Network = this;
        EngineObject.DontDestroyOnLoad(_hostObject);
    }

    public StandInNetworkOptions Options { get; }
    public string Name => Options.Name;

    /// <summary>The control in force; tests and developers may change it at any time.</summary>
    public StandInControl Control
    {
        get => Options.Control;
        set => Options.Control = value;
    }

    public bool IsClosed => _closed;

    /// <summary>Videos this network has put up so far.</summary>
    public int VideosShown { get; private set; }

    /// <summary>The video this network has up now, or null.</summary>
    public RewardedVideoOverlay? OpenVideo { get; private set; }

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="realSeconds"/> of real time have passed.</summary>
    protected void After(float realSeconds, Action action)
    {
        if (_closed) return;
        _due.Add((Time.realtimeSinceStartup + MathF.Max(0, realSeconds), action));
    }

    /// <summary>Pending deliveries, for a test that wants to know the network is quiet.</summary>
    public int PendingDeliveries => _due.Count;

    internal void Tick()
    {
        if (_closed || _due.Count == 0) return;
        float now = Time.realtimeSinceStartup;
        _batch.Clear();
        for (int i = 0; i < _due.Count; i++)
            if (_due[i].At <= now) _batch.Add(_due[i]);
        if (_batch.Count == 0) return;
        _due.RemoveAll(d => d.At <= now);
        foreach (var (_, action) in _batch)
        {
            if (_closed) break;
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, Name + " callback"); }
        }
        _batch.Clear();
    }

    /// <summary>
    /// Puts the video card up. Refused (null) while any video of any network is up.
    /// <paramref name="onEnd"/> hears of the end of the video, <paramref name="onClosed"/> of its close
    /// with whether it had been watched to the end.
    /// </summary>
    protected RewardedVideoOverlay? OpenVideoCard(bool testAd, Action onEnd, Action<bool> onClosed)
    {
        if (_closed || RewardedVideoOverlay.Current is not null) return null;
        var video = RewardedVideoOverlay.Open(Options, testAd, closesItselfWhenItCan: Control == StandInControl.Skip);
        video.Ended += onEnd;
        video.Closed += watched =>
        {
            OpenVideo = null;
            onClosed(watched);
        };
        OpenVideo = video;
        VideosShown++;
        return video;
    }

    /// <summary>Closes the network: nothing more is delivered, its video and its object go.</summary>
    public void Dispose() => Close();

    internal void Close()
    {
        if (_closed) return;
        _closed = true;
        _due.Clear();
        var video = OpenVideo;
        OpenVideo = null;
        if (video != null) video.Abandon();
        var host = _hostObject;
        _hostObject = null;
        if (host != null && EngineHost.Current is { IsDisposed: false }) EngineObject.Destroy(host);
        OnClosed();
    }

    protected virtual void OnClosed() { }
}

/// <summary>The per-frame step of a stand-in network; it dies with its engine host, and the network with it.</summary>
internal sealed class StandInNetworkRunner : Behaviour
{
    public StandInAdNetwork? Network;

    protected override void Update() => Network?.Tick();

    protected override void OnDestroy() => Network?.Close();
}
