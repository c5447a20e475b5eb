using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The ad start-up component: it owns the one-time bringing up of the ad networks. Lives for
/// the whole process. This part marks the start-up; the networks themselves join it later.
/// </summary>
public partial class MyAdManager : Singleton<MyAdManager>
{
    /// <summary>The start-up ran.</summary>
    public bool isInited;

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(RecordedInstance, this)) DontDestroyOnLoad(gameObject);
    }

    /// <summary>Brings the ad networks up, once.</summary>
    public void InitInterstitialAdIOS()
    {
        if (isInited) return;
        Log.Info("call init ads event");
        isInited = true;
    }
}
