using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Menu;

public class ClickPathTests : IDisposable
{
    private readonly MenuGame _m = new();
    /// <summary>
    /// True only when this test registered the pet-pair scene itself, so that Dispose never removes
    /// a registration it found in place.
    /// </summary>
    private bool _standInPetPair;

    public void Dispose()
    {
        if (_standInPetPair) SceneManager.Unregister(MainMenu.PetPairScene);
        _m.Dispose();
    }

    /// <summary>
    /// The mode, status and skill columns hold the state after the last click. In the pet-pair row
    /// they equal the values set before the clicks, although BtnHard is clicked, because that path
    /// keeps its level in Data.curentType and leaves the GAMEPLAY fields alone.
    /// </summary>
    public static TheoryData<string, string, string[], int, int, int, string, string, string[]> Paths => new()
    {
        // case, menu scene, clicks, mode, status, skill, scene to load, loading scene, events
        { "classic normal (origin)", "HDOriginStartGame", ["BtnNewGame", "BtnEndless", "BtnNormal"], GAMEPLAY.MODE_CLASIC, GAMEPLAY.GAMESTARTING,
            GAMEPLAY.SKILL_MODE_NOMARL, "HDOriginGamePlay1", "LoadingSceneOriginMidGame",
            ["G_Gameplay_Click(Mode=Gameplay_Classic)", "G_GameChoose(Gameplay=Classic,Level=Normal)"] },
        { "timer hard (HD)", "HDStartGame", ["BtnNewGame", "BtnTimer", "BtnHard"], GAMEPLAY.MODE_TIMER, GAMEPLAY.GAMESTARTING,
            GAMEPLAY.SKILL_MODE_HARD, "HDGamePlay2", "LoadingSceneMidGame",
            ["G_Gameplay_Click(Mode=Gameplay_Timer)", "G_GameChoose(Gameplay=Timer,Level=Hard)"] },
        { "stomped easy", "StartGame", ["BtnNewGame", "BtnStomped", "BtnEasy"], GAMEPLAY.MODE_STOMBED, GAMEPLAY.GAMESTARTING,
            GAMEPLAY.SKILL_MODE_EASY, "HDOriginGamePlay3", "LoadingSceneOriginMidGame",
            ["G_Gameplay_Click(Mode=Gameplay_Stombed)", "G_GameChoose(Gameplay=Stomped,Level=Easy)"] },
        { "fossil panic", "HDOriginStartGame", ["BtnNewGame", "BtnFossil", "BtnPanic"], GAMEPLAY.MODE_FOSSILL, GAMEPLAY.GAMESTARTING,
            GAMEPLAY.SKILL_MODE_EASY, "HDOriginGamePlay4", "LoadingSceneOriginMidGame",
            ["G_Gameplay_Click(Mode=Gameplay_Fossil)", "G_Fossil_Panic()"] },
        { "fossil strategic (HD)", "HDStartGame", ["BtnNewGame", "BtnFossil", "BtnStrategic"], GAMEPLAY.MODE_FOSSILL, GAMEPLAY.GAMESTARTING,
            GAMEPLAY.SKILL_MODE_NOMARL, "HDGamePlay4", "LoadingSceneMidGame",
            ["G_Gameplay_Click(Mode=Gameplay_Fossil)", "G_Fossil_Stragetic()"] },
        { "pet-pair hard", "HDOriginStartGame", ["BtnNewGame", "BtnExtraGames", "BtnPetPair", "BtnHard"], GAMEPLAY.MODE_MAIN_MENU, GAMEPLAY.GAMEOVER,
            GAMEPLAY.SKILL_MODE_EASY, "BallConnectGame", "LoadingSceneOriginMidGame",
            ["G_Gameplay_Click(Mode=Gameplay_MoreGame)", "G_Gameplay_Click(Mode=Gameplay_PetGame)"] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_path_of_clicks_starts_its_game_through_the_loading_scene(string @case, string menuScene, string[] clicks, int mode,
        int status, int skill, string sceneToLoad, string loadingScene, string[] events)
    {
        if (!SceneManager.IsRegistered(MainMenu.PetPairScene))
        {
            SceneManager.Register(MainMenu.PetPairScene, () => { });
            _standInPetPair = true;
        }
        // The services have to be up for events to reach the data folder's cloud, where
        // StoredEvents reads them at the end.
        _m.Launch.Check.Available(_m.Game.DataDirectory);
        _m.Open(menuScene);
        _m.Game.Step(3);
        // What the pet-pair path must leave alone.
        GAMEPLAY.gameMode = GAMEPLAY.MODE_MAIN_MENU;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_EASY;
        // Preparing the game scene must take longer than the 40 frames stepped after the last
        // click; otherwise the loading scene could be gone before its name is checked. The setting
        // is static, so the finally block puts it back to 6 even when an assert fails.
        SceneManager.AsyncPrepareFrames = 60;
        try
        {
            foreach (var c in clicks)
            {
                // Clicks only while the menu is still the active scene, as its buttons cannot be
                // expected after that.
                if (SceneManager.GetActiveScene().name == menuScene) _m.Click(c);
                _m.Game.Step(40); // the panels slide in
            }
            Assert.True(loadingScene == _m.Scene, @case + ": " + _m.Scene);
        }
        finally { SceneManager.AsyncPrepareFrames = 6; }
        Assert.Equal((mode, status, skill), (GAMEPLAY.gameMode, GAMEPLAY.GameStatus, GAMEPLAY.skill_mode));
        Assert.Equal(sceneToLoad, GAMEPLAY.sceneToLoad);
        var stored = _m.Launch.StoredEvents();
        // Looks only for the listed events; others may be stored as well.
        foreach (var e in events) Assert.Contains(e, stored);
        if (sceneToLoad == MainMenu.PetPairScene)
        {
            // The hard level of the pet-pair game, chosen with BtnHard, is stored here as 2.
            Assert.Equal(2, Data.curentType);
            Assert.Contains(stored, e => e.StartsWith("screen_view") && e.Contains("PetConnectGame"));
        }
    }

    [Fact]
    public void Until_the_pet_pair_scene_is_in_its_button_says_so_and_opens_nothing()
    {
        // The expected result follows the registration found: with the scene present the level
        // panel opens, without it the "notInBuild" message shows. In both cases the menu scene
        // stays.
        bool registered = SceneManager.IsRegistered(MainMenu.PetPairScene);
        var menu = _m.Open();
        _m.Click("BtnNewGame");
        _m.Click("BtnExtraGames");
        _m.Game.Step(40);
        _m.Click("BtnPetPair");
        _m.Game.Step(40);
        Assert.Equal(registered, menu.isPetLevelChoosing);
        Assert.Equal(registered, menu.IsPanelOpen(menu.panelLevelChoose));
        Assert.Equal(!registered, _m.Ok.gameObject.activeSelf);
        if (!registered) Assert.Equal(LocallizeManage.GetText("notInBuild"), _m.Ok.title);
        Assert.Equal("HDOriginStartGame", _m.Scene);
    }

    [Fact]
    public void Panels_slide_to_the_centre_in_half_a_second_and_back_to_where_they_started()
    {
        var menu = _m.Open();
        var mode = menu.panelNewGame!.transform;
        var start = mode.localPosition;
        Assert.NotEqual(menu.center, start);
        Assert.False(menu.coverGeneral!.activeSelf);

        _m.Click("BtnNewGame");
        // Half a second is 30 frames. After 15 the panel must still be on its way, and after 30 it
        // must be exactly at the centre.
        _m.Game.Step(15);
        Assert.NotEqual(menu.center, mode.localPosition);
        _m.Game.Step(15);
        Assert.Equal(menu.center, mode.localPosition);
        Assert.True(menu.coverGeneral.activeSelf);

        _m.Click("BtnFossil"); // the mode panel goes back as the fossil panel comes in
        _m.Game.Step(30);
        Assert.Equal(start, mode.localPosition);
        // A panel that has slid out stays active, so activeSelf does not tell whether it is open;
        // the tests ask IsPanelOpen instead.
        Assert.True(mode.gameObject.activeSelf);
        Assert.Equal(menu.center, menu.panelModeFossil!.transform.localPosition);
    }

    /// <summary>
    /// The last value names the panel open after the back click, or null for none. For the pet-pair
    /// row the clicks open PanelNewGame, PanelMoreGame and PanelLevelChoose in turn, yet one click
    /// beside leads straight to PanelNewGame, not to PanelMoreGame.
    /// </summary>
    [Theory]
    [InlineData(new[] { "BtnNewGame" }, "PanelNewGame", null)]
    [InlineData(new[] { "BtnLoadGame" }, "PanelLoadGame", null)]
    [InlineData(new[] { "BtnNewGame", "BtnEndless" }, "PanelLevelChoose", "PanelNewGame")]
    [InlineData(new[] { "BtnNewGame", "BtnFossil" }, "PanelModeFossil", "PanelNewGame")]
    [InlineData(new[] { "BtnNewGame", "BtnExtraGames" }, "PanelMoreGame", "PanelNewGame")]
    [InlineData(new[] { "BtnNewGame", "BtnExtraGames", "BtnPetPair" }, "PanelLevelChoose", "PanelNewGame")]
    public void A_click_beside_the_open_panel_is_that_panels_back(string[] clicks, string open, string? then)
    {
        // The scene has to be registered before BtnPetPair is clicked, or the button shows its
        // message and no level panel opens.
        if (clicks.Contains("BtnPetPair") && !SceneManager.IsRegistered(MainMenu.PetPairScene))
        {
            SceneManager.Register(MainMenu.PetPairScene, () => { });
            _standInPetPair = true;
        }
        var menu = _m.Open();
        foreach (var c in clicks) { _m.Click(c); _m.Game.Step(40); }
        var panel = GameObject.Find(open)!;
        Assert.True(menu.IsPanelOpen(panel), open + " is open");
        // The earlier panels of the path must have closed as the next one opened, leaving a single
        // open panel.
        Assert.Single(OpenPanels(menu));

        // The cover lies behind the open panel and its click acts as that panel's back button, so
        // its action must change along with the panel.
        menu.coverGeneral!.GetComponent<Button>()!.Click();
        _m.Game.Step(40);

        Assert.False(menu.IsPanelOpen(panel));
        Assert.False(menu.isPetLevelChoosing);
        // Backing out of a first-level panel also hides the cover, which leaves the menu's own
        // buttons free again.
        if (then is null)
        {
            Assert.Empty(OpenPanels(menu));
            Assert.False(menu.coverGeneral.activeSelf);
        }
        else
        {
            Assert.Equal([then], OpenPanels(menu));
            Assert.True(menu.coverGeneral.activeSelf); // armed again, now with the mode panel's back
        }
    }

    /// <summary>
    /// Gives the names in the order of the array, not of opening. The filter runs first, so a name
    /// is read only from a panel that IsPanelOpen accepts.
    /// </summary>
    private static string[] OpenPanels(MainMenu menu) =>
        new[] { menu.panelNewGame, menu.panelLevelChoose, menu.panelModeFossil, menu.panelMoreGame, menu.panelLoadgame }
            .Where(menu.IsPanelOpen).Select(p => p!.name).ToArray();
}
