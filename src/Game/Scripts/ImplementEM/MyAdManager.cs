using DinoHatchery.Engine;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game;

/// <summary>
/// The ad start-up component: it owns the one-time bringing up of the ad networks, one second
/// after the remote configuration arrived and again when an end panel opens. Lives for the whole
/// process.
/// </summary>
public partial class MyAdManager : Singleton<MyAdManager>
{
    /// <summary>The start-up ran.</summary>
    public bool isInited;
    /// <summary>At least one mediation adapter of the primary network reported itself initialised.</summary>
    public bool otherAdsInit;

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(RecordedInstance, this)) DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Brings the ad networks up, once: the primary network (and the backup one beside it when
    /// "UNITY_PARRALEL_ADMOB" is on), or the backup network alone. In backup-only mode a later call
    /// starts the backup network again while it is not up. Without a network nothing starts, and
    /// the next call tries again.
    /// </summary>
    public void InitInterstitialAdIOS()
    {
        var ads = AdsWraper.Instance;
        if (ads.useOtherAds && isInited) return;
        if (!ads.useOtherAds && isInited && ads.backupNetwork is { isInitialized: true }) return;
        if (ads.checkTypeConnection() == 0)
        {
            Log.Info("no network: the ad networks are not started now");
            return;
        }
        Log.Info("call init ads event");
        isInited = true;
        ads.StartConnectivityProbe();
        if (ads.useOtherAds)
        {
            ads.InitializePrimary(OnPrimaryInitialized);
            if (ads.backupParallel) ads.InitializeAdsBackup();
            return;
        }
        ads.InitializeAdsBackup();
        Log.Info("backup ads asked to start (primary network off)");
    }

    /// <summary>The primary network's start completed (on the main thread): the state of each adapter.</summary>
    private void OnPrimaryInitialized(IReadOnlyDictionary<string, AdapterStatus> adapters)
    {
        foreach (var (name, status) in adapters)
        {
            if (status.InitializationState == AdapterState.NotReady)
                Log.Info("Adapter: " + name + " not ready.");
            else
            {
                Log.Info("Adapter: " + name + " is initialized.");
                otherAdsInit = true;
            }
        }
        if (!otherAdsInit) Log.Error("adapter inited failed");
    }

    protected override void Start() { }
    protected override void Update() { }

    /// <summary>The old readiness hook; the rewarded videos answer this now (see AdsWraper.isRewardAdReady).</summary>
    public bool IsVideoAdReady() => false;
}
