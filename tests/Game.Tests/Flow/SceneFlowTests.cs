/*
 * Walks the scene changes from the menu through the loading scene to a play scene, and checks the
 * loader's hourglass on the way. The tests talk to the game through static state, such as the
 * scene to load and the game mode, so they set it before loading a scene and then step the host to
 * let the scene act on it. The sand test instead builds a bare loader by hand and calls its update
 * directly.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Flow;

public class SceneFlowTests : IDisposable
{
    private readonly GameTestHost _t = new();
    public void Dispose() => _t.Dispose();

    private static void Click(string button) => GameObject.Find(button)!.GetComponent<Button>()!.Click();

    [Theory]
    [InlineData("BtnEndless", "BtnEasy", "HDOriginGamePlay1", GAMEPLAY.MODE_CLASIC)]
    [InlineData("BtnTimer", "BtnEasy", "HDOriginGamePlay2", GAMEPLAY.MODE_TIMER)]
    [InlineData("BtnStomped", "BtnEasy", "HDOriginGamePlay3", GAMEPLAY.MODE_STOMBED)]
    [InlineData("BtnFossil", "BtnPanic", "HDOriginGamePlay4", GAMEPLAY.MODE_FOSSILL)]
    public void A_mode_button_goes_through_the_loading_scene_to_its_play_scene(string button, string skill, string scene, int mode)
    {
        // Set to true first, so that the check after the step proves the menu cleared it.
        GAMEPLAY.isLoadFromSavedGame = true;
        _t.Load("HDOriginStartGame");
        _t.Step();
        Assert.False(GAMEPLAY.isLoadFromSavedGame); // the menu clears the load flag
        Click("BtnNewGame");
        Click(button);
        Click(skill);
        _t.Step();
        Assert.Equal("LoadingSceneOriginMidGame", SceneManager.GetActiveScene().name);
        var loader = EngineObject.FindObjectOfType<LoadingGameplay>()!;
        // The limit of 30 steps makes a load that never finishes fail in the next assertion
        // instead of looping forever.
        for (int i = 0; i < 30 && SceneManager.GetActiveScene().name != scene; i++) _t.Step();
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.Equal(mode, GAMEPLAY.gameMode);
        // The local still holds the reference taken in the loading scene, so this relies on ==
        // treating a destroyed object as null.
        Assert.True(loader == null);
    }

    /// <summary>
    /// The bottom pivot scales to 1 - percent in both forms, while the top one scales to 1 -
    /// percent for the origin form and to percent otherwise. Progress is capped at 1, so 1.5 gives
    /// 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 0.75f, 0.75f)]
    [InlineData(false, 0.25f, 0.25f, 0.75f)]
    [InlineData(false, 1.5f, 1f, 0f)]
    public void The_hourglass_sand_follows_the_progress(bool origin, float percent, float topY, float bottomY)
    {
        var go = new GameObject("loader");
        var top = new GameObject("top"); var bottom = new GameObject("bottom");
        var l = new LoadingGameplay { isOriginKroney = origin };
        go.AddComponent(l);
        if (origin) { l.topSandPivotOrigin = top.transform; l.botSandPivotOrigin = bottom.transform; }
        else { l.topSandPivot = top.transform; l.botSandPivot = bottom.transform; }
        int done = 0;
        l.onLoadDone = () => done++;
        l.UpdatePercent(percent);
        Assert.Equal(topY, top.transform.localScale.Y, 4);
        Assert.Equal(bottomY, bottom.transform.localScale.Y, 4);
        Assert.Equal(percent >= 1 ? 1 : 0, done);
    }

    [Fact]
    public void The_hourglass_character_announces_the_end_through_its_clip_event()
    {
        // A longer preparation keeps the loading scene up for the six steps taken here. The
        // setting is static, so the finally block must restore it for later tests.
        SceneManager.AsyncPrepareFrames = 30;
        try
        {
            GAMEPLAY.sceneToLoad = "HDOriginGamePlay1";
            _t.Load("LoadingSceneOriginMidGame");
            var loader = EngineObject.FindObjectOfType<LoadingGameplay>()!;
            _t.Step();
            Assert.Equal("KroneyLoading", loader.kronkey!.CurrentState);
            _t.Step(5);
            Assert.Equal("KroneyanouceNew", loader.kronkey.CurrentState);
        }
        finally { SceneManager.AsyncPrepareFrames = 6; }
    }

    [Fact]
    public void A_loading_scene_with_nowhere_to_go_falls_back_to_the_menu()
    {
        GAMEPLAY.sceneToLoad = "NoSuchScene";
        using var log = Log.Capture();
        _t.Load("LoadingSceneOriginMidGame");
        _t.Step(20);
        Assert.Equal("HDOriginStartGame", SceneManager.GetActiveScene().name);
        Assert.True(log.Contains("no scene to load", LogLevel.Error));
    }
}
