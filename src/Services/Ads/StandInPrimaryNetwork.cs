using DinoHatchery.Engine;

namespace DinoHatchery.Services.Ads;

/// <summary>
/// The primary network's stand-in. It answers on worker threads as the real one does: each
/// callback is handed to the thread pool when it is due. A test that wants the hand-over done
/// before it looks sets <see cref="JoinHandOvers"/> (the network then waits for each worker call
/// to return) or calls <see cref="WaitForHandOvers"/>; nothing sleeps.
/// </summary>
public sealed class StandInPrimaryNetwork : StandInAdNetwork, IPrimaryAdNetwork
{
    public const string ReadyAdapter = "StandInMediationAdapter";
    public const string IdleAdapter = "StandInBackupAdapter";

    private readonly object _gate = new();
    private readonly List<Task> _inFlight = new();
    private int _handedOver;
    private bool _initialized;

    public StandInPrimaryNetwork(StandInNetworkOptions options, string sampleUnitId) : base(options)
    {
        SampleUnitId = sampleUnitId;
    }

    /// <summary>The network's published sample unit: its videos carry the test ribbon.</summary>
    public string SampleUnitId { get; }

    /// <summary>Each worker call is waited for before the network goes on (tests).</summary>
    public bool JoinHandOvers { get; set; }

    /// <summary>
    /// Null: the reward comes as the video ends, before its close. A value: it comes that many real
    /// seconds after the close of a video watched to the end, as some networks deliver it late.
    /// </summary>
    public float? RewardAfterClose { get; set; }

    /// <summary>Worker calls made so far (delivered or dropped).</summary>
    public int HandedOver => Volatile.Read(ref _handedOver);

    /// <summary>Loads asked for so far, by unit id (for tests and the log).</summary>
    public List<string> LoadRequests { get; } = new();

    /// <summary>Waits until every worker call handed over so far has returned; false when the time ran out first.</summary>
    public bool WaitForHandOvers(TimeSpan timeout)
    {
        Task[] tasks;
        lock (_gate) tasks = _inFlight.ToArray();
        return Task.WaitAll(tasks, timeout);
    }

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        After(Options.StartSeconds, () =>
        {
            bool up = Control != StandInControl.Off;
            _initialized = up;
            var states = new Dictionary<string, AdapterStatus>
            {
                [ReadyAdapter] = up ? new(AdapterState.Ready, "Ready") : new(AdapterState.NotReady, "The network is switched off"),
                [IdleAdapter] = new(AdapterState.NotReady, "No backup mediation in this build"),
            };
            OnWorker(() => onComplete(states));
        });
    }

    public void LoadRewardedAd(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        LoadRequests.Add(adUnitId ?? "");
        After(Options.LoadSeconds, () =>
        {
            if (Control == StandInControl.Off || !_initialized)
                OnWorker(() => onLoaded(null, new AdError(0, "The network is not initialized")));
            else if (Control == StandInControl.NoFill)
                OnWorker(() => onLoaded(null, new AdError(3, "No fill.")));
            else if (string.IsNullOrEmpty(adUnitId))
                OnWorker(() => onLoaded(null, new AdError(1, "Invalid ad unit id")));
            else
            {
                var ad = new StandInRewardedAd(this, adUnitId);
                OnWorker(() => onLoaded(ad, null));
            }
        });
    }

    /// <summary>Hands a callback to a worker thread; dropped once the network has closed.</summary>
    internal void OnWorker(Action callback)
    {
        if (IsClosed) return;
        var task = Task.Run(() =>
        {
            try { if (!IsClosed) callback(); }
            catch (Exception ex) { Log.Exception(ex, Name + " callback on a worker thread"); }
            finally { Interlocked.Increment(ref _handedOver); }
        });
        lock (_gate)
        {
            _inFlight.RemoveAll(t => t.IsCompleted);
            _inFlight.Add(task);
        }
        if (JoinHandOvers) task.Wait();
    }

    internal RewardedVideoOverlay? OpenCard(StandInRewardedAd ad, Action onEnd, Action<bool> onClosed) =>
        OpenVideoCard(ad.AdUnitId == SampleUnitId, onEnd, onClosed);

    internal void Later(float seconds, Action action) => After(seconds, action);
}

/// <summary>A loaded rewarded ad of the primary stand-in.</summary>
internal sealed class StandInRewardedAd(StandInPrimaryNetwork network, string adUnitId) : IRewardedAd
{
    private static int _responses;
    private readonly string _response = "StandInResponse-" + Interlocked.Increment(ref _responses);
    private bool _shown, _destroyed;

    public string AdUnitId { get; } = adUnitId;
    public bool CanShowAd() => !_shown && !_destroyed && !network.IsClosed;
    public string GetResponseInfo() => $"{{ ResponseId: {_response}, Adapter: {StandInPrimaryNetwork.ReadyAdapter}, AdUnit: {AdUnitId} }}";

    public event Action<long, string>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public void Destroy() => _destroyed = true;

    public void Show(Action<Reward> onUserEarnedReward)
    {
        if (!CanShowAd())
        {
            Fail(new AdError(4, _destroyed ? "The ad has been destroyed" : "The ad has already been shown"));
            return;
        }
        _shown = true;
        if (network.Control == StandInControl.FailShow)
        {
            Fail(new AdError(2, "The video could not be opened"));
            return;
        }
        var reward = new Reward("Reward", 1);
        bool earned = false;
        var card = network.OpenCard(this,
            onEnd: () =>
            {
                if (network.RewardAfterClose is not null) return;
                earned = true;
                network.OnWorker(() => onUserEarnedReward(reward));
            },
            onClosed: watched =>
            {
                network.OnWorker(() => OnAdFullScreenContentClosed?.Invoke());
                if (watched && !earned && network.RewardAfterClose is { } late)
                    network.Later(late, () => network.OnWorker(() => onUserEarnedReward(reward)));
            });
        if (card is null)
        {
            Fail(new AdError(5, "Another video is showing"));
            return;
        }
        card.Clicked += () => network.OnWorker(() => OnAdClicked?.Invoke());
        network.OnWorker(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(1200, "USD");
        });
    }

    private void Fail(AdError error) => network.OnWorker(() => OnAdFullScreenContentFailed?.Invoke(error));
}
