using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The intro a first-time player meets: a greeting, a big "Let's play" that starts an easy
/// classic game with the tutorial, and one easy game per mode. Each button loads its play
/// scene directly, before the main menu has ever opened.
/// </summary>
public sealed class FirstImpressionScene : Behaviour
{
    protected override void Start()
    {
        Guard("intro music", () =>
        {
            var sound = KVSound.Instance;
            sound.playMusic(sound._Amazonas_1);
            sound.Play_Xwelcometotembrolo(-1);
        });
        Guard("intro screen view", () => FirebaseHelper.Instance.LogScreenView("FirstOpen_Intro_Scene", UserData.Instance.GetUserD_Value()));
        // No owner: the step only touches process-wide records, so it still runs when the player
        // has already left the intro for a game by the time the remote configuration arrives.
        FirebaseHelper.RegisterActionAfterFirebaseInit(AfterRemoteConfig, null);
    }

    /// <summary>Marks the install as past its first open and remembers the ad-skip count.</summary>
    internal static void AfterRemoteConfig()
    {
        int skip = -1;
        FirebaseHelper.InitIntValueFirebase(ref skip, "AD_GAME_SKIP_COUNT", -1);
        var record = UserData.Instance;
        if (!LoadingScene.HasFirstOpenMarker() && record.IsFirstOpenUser())
        {
            Prefs.SetString(LoadingScene.FirstOpenMarkerKey, LoadingScene.FirstOpenMarkerValue);
            Guard("new-user mode", () => AdsWraper.Instance.ActiveNewUserMode());
            record.MakeFirstUserDone();
        }
        Prefs.SetInt(EndPanel.AdSkipCountKey, skip);
        Guard("daily retention", record.TrackUserRetention);
        RetentionTracker.TrackStepGame("RT_FirstScene", "", "");
    }

    /// <summary>The big button: an easy classic game with the tutorial, in the origin art.</summary>
    public void PlayFirstMode()
    {
        Prefs.SetInt(Shooter.TUT_SETTING_KEY, 1);
        Guard("click sound", () => KVSound.Instance.Play_EggLands(-1));
        GAMEPLAY.isHDGame = false;
        Play(GAMEPLAY.MODE_CLASIC, "HDOriginGamePlay1", "RT_Click_LetsPlay");
        Guard("tutorial events", () =>
        {
            var online = FirebaseHelper.Instance;
            online.LogTutBegin();
            online.LogScreenView("FirstOpen_Classic_Scene", UserData.Instance.GetUserD_Value());
        });
    }

    public void playEndlessEasy() => Play(GAMEPLAY.MODE_CLASIC, "HDOriginGamePlay1", "RT_Click_Endless");

    public void playTimerEasy() => Play(GAMEPLAY.MODE_TIMER, "HDOriginGamePlay2", "RT_Click_Timer");

    public void playStompedEasy() => Play(GAMEPLAY.MODE_STOMBED, "HDOriginGamePlay3", "RT_Click_Stomped");

    public void playFossilEasy() => Play(GAMEPLAY.MODE_FOSSILL, "HDOriginGamePlay4", "RT_Click_Fossil");

    private static void Play(int mode, string scene, string retentionStep)
    {
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_EASY;
        Guard("retention step", () => RetentionTracker.TrackStepGame(retentionStep, "", ""));
        SceneManager.LoadScene(scene);
    }

    private static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }
}
