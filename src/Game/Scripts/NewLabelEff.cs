using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A "new" badge. Without a key it shows on the first visit only, remembered by an int setting
/// named after the badge's object; with a remote switch as key it shows only once the online
/// services are up and the switch is on, and then also on the first visit only.
/// </summary>
public sealed class NewLabelEff : Behaviour
{
    /// <summary>The remote switch that allows the badge; empty: no switch.</summary>
    public string keyCheck = "";
    public int retry = 3;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(keyCheck))
        {
            CheckShowByPref();
            return;
        }
        gameObject.SetActive(false);
        FirebaseHelper.RegisterActionAfterFirebaseInit(InitCheckCall, this);
    }

    /// <summary>Shows the badge unless it was shown before, and remembers that it was.</summary>
    public void CheckShowByPref()
    {
        string key = gameObject.name;
        if (Prefs.GetInt(key, 0) != 0)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        Prefs.SetInt(key, 1);
    }

    public void InitCheckCall()
    {
        Log.Info("do call after firebase inited");
        DoCheckFirebaseKey();
    }

    public void DoCheckFirebaseKey()
    {
        if (FirebaseHelper.isFirebaseReady && FirebaseHelper.InitBoolValueFirebase(keyCheck, false)) CheckShowByPref();
    }
}
