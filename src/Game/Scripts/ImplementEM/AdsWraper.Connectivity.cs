using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// Reachability, the connectivity probe and the retry gate that spaces reloads.
public partial class AdsWraper
{
    /// <summary>Real seconds after which the probe's answer is old enough to ask again.</summary>
    public const float ProbeMaxAge = 10f;

    /// <summary>Minimum real seconds between two reloads through the gate.</summary>
    public int timeSplitRetry = 30;
    /// <summary>Real time since start-up of the last reload-on-shot check.</summary>
    public float lastimeCheckRetry;

    private Task<bool>? _probe;
    private bool _hasProbeAnswer;
    private bool _probeAnswer;
    private float _probeAnsweredAt;

    /// <summary>Probes started so far (for tests).</summary>
    internal int ProbesStarted { get; private set; }

    /// <summary>0 no connection, 1 through a mobile carrier's data network, 2 through a local network.</summary>
    public int checkTypeConnection()
    {
        switch (Application.internetReachability)
        {
            case NetworkReachability.ReachableViaCarrierDataNetwork:
                Log.Debug("Connected to mobile carrier");
                return 1;
            case NetworkReachability.ReachableViaLocalAreaNetwork:
                Log.Debug("Connected to WiFi");
                return 2;
            default:
                Log.Warning("No internet connection");
                return 0;
        }
    }

    /// <summary>
    /// The connectivity probe's last finished answer. A new probe starts in the background when
    /// none runs and that answer is more than ten seconds old; before the first answer, and while
    /// the device reaches no network, the answer is false.
    /// </summary>
    public bool internetConnectivity()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            Log.Warning("No internet connection check google");
            return false;
        }
        TakeProbeAnswer();
        if (_probe is null && (!_hasProbeAnswer || Time.realtimeSinceStartup - _probeAnsweredAt > ProbeMaxAge)) StartConnectivityProbe();
        bool works = _hasProbeAnswer && _probeAnswer;
        Log.Warning(works ? "Internet work just fine" : "No internet connection check google");
        return works;
    }

    /// <summary>Starts a probe in the background unless one runs or the device reaches no network.</summary>
    internal void StartConnectivityProbe()
    {
        TakeProbeAnswer();
        if (_probe is not null || Application.internetReachability == NetworkReachability.NotReachable) return;
        try
        {
            ConnectivityProbe.TryParseAddress(AdSettings.ProbeUrl, out var address, out var error);
            if (error.Length > 0) Log.Warning(error + "; the game's own cloud is asked instead");
            var probe = new ConnectivityProbe(address, static _ => Task.FromResult(FirebaseHelper.CloudInstallId is not null), AdSettings.ProbeTimeout);
            _probe = probe.ProbeAsync();
            ProbesStarted++;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "starting the connectivity probe");
            _probe = null;
        }
    }

    /// <summary>Takes the answer of a finished probe, stamped with the real time it was taken.</summary>
    private void TakeProbeAnswer()
    {
        var probe = _probe;
        if (probe is null || !probe.IsCompleted) return;
        _probe = null;
        _probeAnswer = probe.IsCompletedSuccessfully && probe.Result;
        _hasProbeAnswer = true;
        _probeAnsweredAt = Time.realtimeSinceStartup;
    }

    /// <summary>The probe under way, for a test that waits for its answer.</summary>
    internal Task<bool>? ProbeInFlight => _probe;

    /// <summary>The retry gate with a budget: budget left, the 30-s spacing, a network and a working connection.</summary>
    public bool CheckRetryCondition(int maxRetry) => maxRetry > 0 && CheckInternetAndTimeRetryCondition();

    /// <summary>
    /// The retry gate without a budget. The spacing is tested first, so a call inside the 30 s
    /// neither asks the device nor starts a probe.
    /// </summary>
    public bool CheckInternetAndTimeRetryCondition()
    {
        if (Time.realtimeSinceStartup - lastimeCheckRetry < timeSplitRetry) return false;
        return checkTypeConnection() > 0 && internetConnectivity();
    }
}
