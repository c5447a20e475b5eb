using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The launch scene's controller. A returning player goes to the main menu at once; a first-time
/// player waits for the remote configuration, which decides whether the intro shows, and falls
/// back to the menu after 3 s when it does not come.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    /// <summary>Once this holds any text, the install counts as returning.</summary>
    public const string FirstOpenMarkerKey = "this092jdzzakjdijlkjialkjdi2IslkajlskdjalksAnunu2ndNewknidi2nnzuUsernuij28hjfkjhdj";
    /// <summary>The value the intro and the menu write under <see cref="FirstOpenMarkerKey"/>.</summary>
    public const string FirstOpenMarkerValue = "jnudj";
    /// <summary>Written -1 when the intro is chosen, 1 / -1 by the menu's art switches; nothing reads it.</summary>
    public const string StartSceneHDKey = "startSceneHD";
    public const string MenuScene = "HDOriginStartGame";
    public const string IntroScene = "FirstImpressionSceneOrigin";
    /// <summary>Seconds of scaled time before a first-time player goes to the menu without the remote answer.</summary>
    public const float FallbackSeconds = 3f;

    /// <summary>The launch decision is still open; whichever way out comes first clears it.</summary>
    public bool toRunDefault = true;

    /// <summary>The scene the decision loads (null while it is open), for the screen and its tests.</summary>
    public string? decidedScene { get; private set; }

    /// <summary>Any text under the marker counts, whatever it is.</summary>
    public static bool HasFirstOpenMarker() => Prefs.HasKey(FirstOpenMarkerKey);

    protected override void Start()
    {
        if (!UserData.Instance.IsFirstOpenUser() || HasFirstOpenMarker())
        {
            toRunDefault = false;
            LoadAsync(ReturningPlayersMenu());
            return;
        }
        Log.Error("check enable intro scene");
        // The decision keeps this component as its owner: once the launch scene is gone, a late
        // fetch finds nothing to decide.
        FirebaseHelper.RegisterActionAfterFirebaseInit(DecideAfterRemoteConfig, this);
        RunnerHelper.DoDelayActionRunner(this, FallbackSeconds, RunDefault);
    }

    /// <summary>
    /// The menu in the art the player last switched to in the settings: "HDStartGame" after a
    /// switch to the HD art, the origin menu otherwise (a choice the game kept and then forgot
    /// at the next start would make the switch look broken).
    /// </summary>
    public static string ReturningPlayersMenu() => Prefs.GetInt(StartSceneHDKey, 0) == 1 ? MainMenuScene.HDMenu : MenuScene;

    private void DecideAfterRemoteConfig()
    {
        if (!toRunDefault) return;
        bool enableIntroScene = true;
        enableIntroScene = FirebaseHelper.InitBoolValueFirebase("INTRO_SCENE_ENABLE", enableIntroScene);
        toRunDefault = false;
        Log.Info("run after firebase inited");
        if (!enableIntroScene)
        {
            LoadAsync(MenuScene);
            return;
        }
        Prefs.SetInt(StartSceneHDKey, -1);
        Log.Info("start loading scene FirstImpressionScene");
        LoadAsync(IntroScene);
    }

    private void RunDefault()
    {
        if (!toRunDefault) return;
        Log.Info("run default after 3 secs");
        toRunDefault = false;
        LoadAsync(MenuScene);
    }

    private void LoadAsync(string scene)
    {
        decidedScene = scene;
        Log.Error("load your asyncScene: " + scene);
        // The engine switches to the scene once it is prepared; nothing here waits on it.
        SceneManager.LoadSceneAsync(scene);
    }
}
