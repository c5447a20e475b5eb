using DinoHatchery.Engine;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game;

/// <summary>
/// The ad facade. It lives for the whole process (kept across scene loads), which also makes its
/// object the host of the delayed cloud writes of plain objects such as the profile.
/// This part holds the start-up switches read when the remote configuration arrives, the
/// networks once they are made and new-user mode; see AdsWraper.Connectivity.cs (reachability,
/// probe, retry gate), AdsWraper.Backup.cs (the backup network) and the rewarded-video parts.
/// </summary>
public partial class AdsWraper : Singleton<AdsWraper>
{
    /// <summary>The primary network is used (remote "USE_OTHER_ADS").</summary>
    public bool useOtherAds;
    /// <summary>The backup network runs beside the primary one (remote "UNITY_PARRALEL_ADMOB").</summary>
    public bool backupParallel;
    /// <summary>The primary network loads its sample units (remote "USE_TEST_AD").</summary>
    public bool useTestAd;
    /// <summary>The primary network has a second, all-price rewarded unit (remote "USE_WATERFALL_AD_UNIT").</summary>
    public bool useWaterFallAdUnit = true;
    /// <summary>The game runs in new-user mode; the field then also counts plays in a plain setting.</summary>
    public static bool isNewUserComing;

    /// <summary>The primary network, once the networks have come up with it.</summary>
    public IPrimaryAdNetwork? primaryNetwork { get; internal set; }
    /// <summary>The backup network, once it has been asked to start.</summary>
    public IBackupAdNetwork? backupNetwork { get; internal set; }

    /// <summary>The primary network's stand-in, for tests and developers (null before it is made).</summary>
    public StandInPrimaryNetwork? PrimaryStandIn => primaryNetwork as StandInPrimaryNetwork;
    /// <summary>The backup network's stand-in, for tests and developers (null before it is made).</summary>
    public StandInBackupNetwork? BackupStandIn => backupNetwork as StandInBackupNetwork;

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(RecordedInstance, this)) DontDestroyOnLoad(gameObject);
    }

    /// <summary>Enters new-user mode for the rest of the process (a first-time player's first games).</summary>
    public void ActiveNewUserMode()
    {
        Log.Info("call activate new user");
        isNewUserComing = true;
    }

    protected override void OnDestroy()
    {
        // The networks belong to this engine host; they close with it.
        primaryNetwork?.Dispose();
        backupNetwork?.Dispose();
    }

    /// <summary>Reads the advertising switches; nothing is read while the online services are not ready.</summary>
    public void InitFirebaseConfig()
    {
        if (!FirebaseHelper.isFirebaseReady) return;
        useOtherAds = FirebaseHelper.InitBoolValueFirebase("USE_OTHER_ADS", true);
        Log.Error("using admob: " + (useOtherAds ? "True" : "False"));
        backupParallel = FirebaseHelper.InitBoolValueFirebase("UNITY_PARRALEL_ADMOB", false);
        useTestAd = FirebaseHelper.InitBoolValueFirebase("USE_TEST_AD", true);
        useWaterFallAdUnit = FirebaseHelper.InitBoolValueFirebase("USE_WATERFALL_AD_UNIT", true);
    }

    /// <summary>Makes the primary network (once) and starts it; the completion is handed to the main loop.</summary>
    internal void InitializePrimary(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete)
    {
        try
        {
            primaryNetwork ??= AdStandIns.MakePrimary();
            primaryNetwork.Initialize(states => OnMainThread(() => onComplete(states), "the primary network's start"));
        }
        catch (Exception ex) { Log.Exception(ex, "starting the primary ad network"); }
    }

    /// <summary>
    /// Hands a callback of the primary network (which arrives on one of its threads) to the main
    /// loop; it runs there, guarded, before anything of the game is touched.
    /// </summary>
    internal static void OnMainThread(Action handler, string what) =>
        MainThread.AddJob(() =>
        {
            try { handler(); }
            catch (Exception ex) { Log.Exception(ex, what); }
        });

    /// <summary>The application was paused or resumed; the ads have nothing to do then.</summary>
    public void OnApplicationPause(bool paused) { _ = paused; }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time; nothing for a negative time or no action.</summary>
    public void DelayAction(float seconds, Action? action)
    {
        if (seconds < 0 || action is null) return;
        RunnerHelper.DoDelayActionRunner(this, seconds, action);
    }
}
