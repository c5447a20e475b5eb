/*
 * Plays a backup ad network inside the process: starts, loads and shows are answered from timers,
 * with an outcome picked by the current control. A caller goes through Initialize, Load and Show
 * in that order, since loads and shows fail until a start has succeeded. A load that succeeds adds
 * its placement to a set of ready ones, and a show or an expiry takes it out again. The timers and
 * the video card come from the base class, which drops whatever is still due when the network
 * closes.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Services.Ads;

/// <summary>
/// The backup network's stand-in. Its listeners are called on the main thread, from the
/// network's per-frame step, when what they report is due on the real-time clock.
/// </summary>
public sealed class StandInBackupNetwork(StandInNetworkOptions options) : StandInAdNetwork(options), IBackupAdNetwork
{
    /// <summary>
    /// Placements with a video ready to show; loading one twice still leaves a single video.
    /// </summary>
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// The last listener to load each placement. Entries stay after a show, so only _loaded tells
    /// whether a video is still there.
    /// </summary>
    private readonly Dictionary<string, IBackupLoadListener> _loaders = new(StringComparer.Ordinal);
    private readonly List<IBackupInitializationListener> _waitingForStart = new();
    private bool _testMode;

    public bool isInitialized { get; private set; }

    /// <summary>Starts asked for so far, and how many of them were answered.</summary>
    public int StartRequests { get; private set; }
    public int StartAnswers { get; private set; }

    /// <summary>Loads asked for so far, by placement (for tests and the log).</summary>
    public List<string> LoadRequests { get; } = new();

    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    /// <summary>
    /// A call made while a start is pending joins it: the first call's game id decides the answer,
    /// but the latest call's test mode is kept.
    /// </summary>
    public void Initialize(string gameId, bool testMode, IBackupInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        StartRequests++;
        _testMode = testMode;
        bool underWay = _waitingForStart.Count > 0;
        if (!_waitingForStart.Contains(listener)) _waitingForStart.Add(listener);
        if (underWay)
        {
            Log.Info(Name + ": a start is already under way; it answers once for both");
            return;
        }
        After(Options.StartSeconds, () =>
        {
            // Copied and cleared before the calls, so a listener that calls Initialize from its
            // callback begins a new start instead of joining this finished one.
            var listeners = _waitingForStart.ToArray();
            _waitingForStart.Clear();
            StartAnswers++;
            bool up = Control != StandInControl.Off && !string.IsNullOrWhiteSpace(gameId);
            if (up) isInitialized = true;
            foreach (var l in listeners)
            {
                if (up) l.OnInitializationComplete();
                else if (string.IsNullOrWhiteSpace(gameId)) l.OnInitializationFailed(BackupInitializationError.InvalidArgument, "No game id");
                else l.OnInitializationFailed(BackupInitializationError.InternalError, "The network is switched off");
            }
        });
    }

    public void Load(string placementId, IBackupLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        LoadRequests.Add(placementId ?? "");
        After(Options.LoadSeconds, () =>
        {
            // Conditions are read when the load falls due, not when it was asked for. Their order
            // decides the error: an empty placement under NoFill reports NoFill, not
            // InvalidArgument.
            if (!isInitialized || Control == StandInControl.Off)
                listener.OnBackupAdsFailedToLoad(placementId ?? "", BackupLoadError.Initialization, "The network is not initialized");
            else if (Control == StandInControl.NoFill)
                listener.OnBackupAdsFailedToLoad(placementId ?? "", BackupLoadError.NoFill, "No fill for " + placementId);
            else if (string.IsNullOrEmpty(placementId))
                listener.OnBackupAdsFailedToLoad("", BackupLoadError.InvalidArgument, "No placement");
            else
            {
                _loaded.Add(placementId);
                _loaders[placementId] = listener;
                listener.OnBackupAdsAdLoaded(placementId);
            }
        });
    }

    public void Show(string placementId, IBackupShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        placementId ??= "";
        if (!isInitialized) { Fail(BackupShowError.NotInitialized, "The network is not initialized"); return; }
        // Removing the placement is both the readiness test and the use of the video, so a show
        // that fails further down still needs a new load.
        if (!_loaded.Remove(placementId)) { Fail(BackupShowError.NotReady, "Placement " + placementId + " is not ready"); return; }
        if (Control == StandInControl.FailShow) { Fail(BackupShowError.VideoPlayerError, "The video could not be opened"); return; }

        var card = OpenVideoCard(_testMode, onEnd: () => { },
            onClosed: watched => After(0, () => listener.OnBackupAdsShowComplete(placementId,
                watched ? BackupShowCompletionState.Completed : BackupShowCompletionState.Skipped)));
        if (card is null) { Fail(BackupShowError.AlreadyShowing, "Another video is showing"); return; }
        card.Clicked += () => listener.OnBackupAdsShowClick(placementId);
        After(0, () => listener.OnBackupAdsShowStart(placementId));

        // A zero delay still waits for a later Tick, so the listener is not called from inside its
        // own Show call.
        void Fail(BackupShowError error, string message) => After(0, () => listener.OnBackupAdsShowFailure(placementId, error, message));
    }

    /// <summary>
    /// Every loaded video expires, as a network's fills do after a while: each listener that
    /// loaded one hears that it is gone.
    /// </summary>
    public void ExpireLoadedVideos()
    {
        foreach (var (placement, listener) in _loaders.ToArray())
        {
            // With A loaded and shown and B only loaded, A is skipped here and only B's listener
            // hears of a timeout.
            if (!_loaded.Remove(placement)) continue;
            After(0, () => listener.OnBackupAdsFailedToLoad(placement, BackupLoadError.Timeout, "The video of " + placement + " expired"));
        }
    }

    protected override void OnClosed()
    {
        _waitingForStart.Clear();
        _loaded.Clear();
        _loaders.Clear();
    }
}
