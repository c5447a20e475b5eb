/*
 * Tests how the launch scene picks the next scene, the intro or a menu, from the player's record,
 * the first-open marker, the remote switch and the time at which the services answer. The main
 * theory steps a headless LaunchGame frame by frame, releases the held service check at the row's
 * frame and notes when LoadingScene first reports a decision. Record and Prefs are set before the
 * scene is loaded, because the launch decides from them. The remaining tests cover the menu art of
 * a returning player and the splash texts.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Launch;

/// <summary>
/// xUnit creates a new instance for each test case, so each row gets its own LaunchGame, disposed
/// afterwards.
/// </summary>
public class LaunchTests : IDisposable
{
    private readonly LaunchGame _g = new();
    public void Dispose() => _g.Dispose();

    private const string Menu = "HDOriginStartGame";
    private const string Intro = "FirstImpressionSceneOrigin";
    /// <summary>
    /// Both are negative so that they never match a frame number: Never leaves the check
    /// unanswered, Fails answers it as unavailable before the scene loads.
    /// </summary>
    private const int Never = -1, Fails = -2;

    public static TheoryData<string, bool, string?, int, string?, string, int, int, int?, bool> Cases => new()
    {
        // case, record on first open, marker text, services answer at frame, INTRO_SCENE_ENABLE,
        // scene, decided from frame, to frame, "startSceneHD", fallback acted
        { "returning record", false, null, 0, null, Menu, 1, 1, null, false },
        { "marker stored", true, "jnudj", 0, null, Menu, 1, 1, null, false },
        { "any marker text", true, "", 0, null, Menu, 1, 1, null, false },
        { "fetch at once, switch on by default", true, null, 0, null, Intro, 1, 3, -1, false },
        { "fetch at 2 s, switch on", true, null, 120, "true", Intro, 120, 123, -1, false },
        { "fetch at once, switch off", true, null, 0, "false", Menu, 1, 3, null, false },
        { "garbled switch keeps the default", true, null, 0, "maybe", Intro, 1, 3, -1, false },
        { "empty switch reads false", true, null, 0, "", Menu, 1, 3, null, false },
        { "fetch after 3 s", true, null, 240, "true", Menu, 180, 182, null, true },
        { "services never answer", true, null, Never, null, Menu, 180, 182, null, true },
        { "services fail", true, null, Fails, null, Menu, 180, 182, null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_launch_sends_each_player_to_one_scene_once(string @case, bool firstOpen, string? marker, int answerAt,
        string? introSwitch, string scene, int decidedFrom, int decidedTo, int? startSceneHD, bool fallbackActed)
    {
        if (!firstOpen) UserData.Instance.MakeFirstUserDone();
        if (marker is not null) Prefs.SetString(LoadingScene.FirstOpenMarkerKey, marker);
        var remote = introSwitch is null ? Array.Empty<(string, string)>() : [("INTRO_SCENE_ENABLE", introSwitch)];
        if (answerAt == Fails) _g.Check.Unavailable();

        _g.Game.Load(GameBoot.LaunchScene);
        int decidedAt = -1;
        string? decided = null;
        // Runs well past the decision so that late answers are covered: in the row "fetch after 3
        // s" the fallback decides at frame 180 to 182, the answer comes at 240, and the scene must
        // still be the menu at 420.
        for (int frame = 1; frame <= 420; frame++)
        {
            // An answer at 0 is moved to frame 1, the first the loop has, and is given before that
            // frame is stepped.
            if (answerAt >= 0 && frame == Math.Max(1, answerAt)) _g.Check.Available(_g.Game.DataDirectory, remote);
            _g.Game.Step();
            var launch = EngineObject.FindObjectOfType<LoadingScene>();
            // Keeps only the first decision. It has to be caught while stepping, since the search
            // may find no LoadingScene once the next scene is in.
            if (decidedAt < 0 && launch != null && launch.decidedScene is { } d) { decidedAt = frame; decided = d; }
        }

        Assert.True(scene == decided, @case + ": decided " + decided);
        Assert.Equal(scene, _g.Scene); // a late answer changed nothing
        Assert.InRange(decidedAt, decidedFrom, decidedTo);
        // A null expectation means that the key must be absent, which differs from a stored -1.
        Assert.Equal(startSceneHD, Prefs.HasKey(LoadingScene.StartSceneHDKey) ? Prefs.GetInt(LoadingScene.StartSceneHDKey) : null);
        Assert.Equal(fallbackActed, _g.Log.Contains("run default after 3 secs"));
        Assert.Equal(1, _g.Log.Count("load your asyncScene: ", LogLevel.Error));
        // Any marker counts, even an empty one, so the test is for null and not for length.
        bool returning = !firstOpen || marker is not null;
        Assert.Equal(!returning, _g.Log.Contains("check enable intro scene", LogLevel.Error));
        if (answerAt is Never or Fails) Assert.False(Prefs.HasKey(LoadingScene.FirstOpenMarkerKey));
    }

    /// <summary>
    /// Of the values tried, only 1 leads to the HD menu; -1, a missing key and the unknown 7 all
    /// lead to the origin menu.
    /// </summary>
    [Theory]
    [InlineData(1, "HDStartGame")]
    [InlineData(-1, Menu)]
    [InlineData(null, Menu)]
    [InlineData(7, Menu)]
    public void A_returning_player_comes_back_to_the_menu_in_the_art_last_chosen(int? startSceneHD, string scene)
    {
        UserData.Instance.MakeFirstUserDone();
        if (startSceneHD is { } v) Prefs.SetInt(LoadingScene.StartSceneHDKey, v);
        _g.Game.Load(GameBoot.LaunchScene);
        for (int frame = 0; frame < 30 && _g.Scene == GameBoot.LaunchScene; frame++) _g.Game.Step();
        Assert.Equal(scene, _g.Scene);
        Assert.Equal(scene != Menu, EngineObject.FindObjectOfType<MainMenu>()!.isHDMenu);
    }

    [Fact]
    public void The_splash_shows_the_title_the_dino_and_the_loading_text_in_the_players_language()
    {
        UserInfo.Instance.Language = 4; // French
        _g.Game.Load(GameBoot.LaunchScene);
        _g.Game.Step();
        Assert.Equal("Dino Hatchery", GameObject.Find("Title")!.GetComponent<Text>()!.text);
        Assert.NotNull(GameObject.Find("Dino"));
        Assert.Equal(LocallizeManage.GetText("loading"), GameObject.Find("Loading")!.GetComponent<Text>()!.text);
        // Makes sure that the French text differs from the English one, which the comparison with
        // GetText alone would not show.
        Assert.NotEqual("Loading...", GameObject.Find("Loading")!.GetComponent<Text>()!.text);
    }
}
