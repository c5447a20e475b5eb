using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The ad facade. It lives for the whole process (kept across scene loads), which also makes its
/// object the host of the delayed cloud writes of plain objects such as the profile.
/// This part holds the start-up switches read when the remote configuration arrives.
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
}
