/*
 * Tests the intro scene: its exit question, its game buttons, its captions and the first-start
 * step that follows the online services' first fetch. The tests drive a headless LaunchGame by
 * loading the scene, pressing keys or buttons and stepping frames, then read the static game state
 * and Prefs. The service check is held until a test calls Available or Unavailable, so the moment
 * of that call decides whether the fetch comes before the intro, after the player has left it, or
 * not at all.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Launch;

public class IntroTests : IDisposable
{
    private readonly LaunchGame _g = new();
    public void Dispose() => _g.Dispose();

    private void OpenIntro()
    {
        _g.Game.Load(LoadingScene.IntroScene);
        _g.Game.Step();
    }

    [Fact]
    public void Escape_on_the_intro_asks_to_leave_the_game_a_second_escape_says_no_and_yes_quits()
    {
        OpenIntro();
        // Passing true includes inactive objects; the dialog is still hidden here, so a search of
        // active objects would miss it.
        var ask = EngineObject.FindObjectsOfType<PopupYesNo>(true).Single(d => d.gameObject.name == "PopupExit");
        Assert.False(ask.gameObject.activeInHierarchy);

        _g.Game.Input.Key(KeyCode.Escape);
        // Forty frames let the dialog finish opening before its state is read; the same wait below
        // lets it close.
        _g.Game.Step(40);
        Assert.Equal(DialogState.Shown, ask.state);
        Assert.Equal(LocallizeManage.GetText("exitAsk"), ask.content);

        _g.Game.Input.Key(KeyCode.Escape);
        _g.Game.Step(40);
        Assert.False(ask.gameObject.activeInHierarchy);
        Assert.False(Application.QuitRequested);

        _g.Game.Input.Key(KeyCode.Escape);
        _g.Game.Step(40);
        ask.onClickBtnYes();
        _g.Game.Step();
        Assert.True(Application.QuitRequested);
        Assert.Equal(LoadingScene.IntroScene, _g.Scene);
    }

    /// <summary>
    /// Only the BtnLetsPlay row expects the tutorial flag. It shares mode and scene with
    /// BtnEndless, so the flag, the step key and isHDGame are what tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("BtnLetsPlay", GAMEPLAY.MODE_CLASIC, "HDOriginGamePlay1", "RT_Click_LetsPlay", true)]
    [InlineData("BtnEndless", GAMEPLAY.MODE_CLASIC, "HDOriginGamePlay1", "RT_Click_Endless", false)]
    [InlineData("BtnTimer", GAMEPLAY.MODE_TIMER, "HDOriginGamePlay2", "RT_Click_Timer", false)]
    [InlineData("BtnStomped", GAMEPLAY.MODE_STOMBED, "HDOriginGamePlay3", "RT_Click_Stomped", false)]
    [InlineData("BtnFossil", GAMEPLAY.MODE_FOSSILL, "HDOriginGamePlay4", "RT_Click_Fossil", false)]
    public void Each_button_starts_an_easy_game_of_its_mode_directly(string button, int mode, string scene, string step, bool tutorial)
    {
        _g.Check.Available(_g.Game.DataDirectory);
        OpenIntro();
        // Start values that differ from the expected results, so the asserts see what the click
        // writes: hard must become easy, while "untouched" must stay because no loading scene is
        // used.
        GAMEPLAY.isHDGame = true;
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_HARD;
        GAMEPLAY.sceneToLoad = "untouched";

        GameObject.Find(button)!.GetComponent<Button>()!.Click();

        Assert.Equal(scene, _g.Scene); // no loading scene in between
        Assert.Equal(mode, GAMEPLAY.gameMode);
        Assert.Equal(GAMEPLAY.SKILL_MODE_EASY, GAMEPLAY.skill_mode);
        Assert.Equal(1, Prefs.GetInt(step, 0));
        Assert.Equal(tutorial ? 1 : 0, Prefs.GetInt(Shooter.TUT_SETTING_KEY, 0));
        Assert.Equal(!tutorial, GAMEPLAY.isHDGame); // only the big button sets the origin art
        Assert.Equal("untouched", GAMEPLAY.sceneToLoad);
        _g.Game.Step();
        Assert.True(GAMEPLAY.GameStatus is GAMEPLAY.GAMESTARTING or GAMEPLAY.GAMEPLAYING);
    }

    [Fact]
    public void After_the_first_fetch_a_first_start_is_marked_put_in_new_user_mode_and_its_ad_skip_count_stored()
    {
        _g.Check.Available(_g.Game.DataDirectory, ("AD_GAME_SKIP_COUNT", "4"));
        OpenIntro();
        _g.Game.Step(3);

        Assert.Equal("jnudj", Prefs.GetString(LoadingScene.FirstOpenMarkerKey));
        Assert.True(AdsWraper.isNewUserComing);
        Assert.False(UserData.Instance.IsFirstOpenUser());
        // The remote text "4" must arrive as the number 4; the default 0 would show that nothing
        // was stored.
        Assert.Equal(4, Prefs.GetInt(EndPanel.AdSkipCountKey, 0));
        Assert.Equal(1, Prefs.GetInt("RT_FirstScene", 0));
    }

    [Fact]
    public void A_garbled_ad_skip_count_keeps_minus_one_and_a_returning_record_is_not_marked_again()
    {
        UserData.Instance.MakeFirstUserDone();
        // "lots" is not a number, so -1 is stored. Reading with default 0 tells that stored -1
        // from a missing key.
        _g.Check.Available(_g.Game.DataDirectory, ("AD_GAME_SKIP_COUNT", "lots"));
        OpenIntro();
        _g.Game.Step(3);

        Assert.Equal(-1, Prefs.GetInt(EndPanel.AdSkipCountKey, 0));
        Assert.False(Prefs.HasKey(LoadingScene.FirstOpenMarkerKey));
        Assert.False(AdsWraper.isNewUserComing);
        // The first-scene step is recorded for a returning player too; only the marker and
        // new-user mode are withheld.
        Assert.Equal(1, Prefs.GetInt("RT_FirstScene", 0));
    }

    [Fact]
    public void The_step_still_runs_when_the_player_has_left_the_intro_before_the_fetch()
    {
        OpenIntro();
        // Leaves the intro while the check is still unanswered. The marker must be missing after
        // 30 frames and appear once the services answer, although another scene is active by then.
        GameObject.Find("BtnLetsPlay")!.GetComponent<Button>()!.Click();
        _g.Game.Step(30);
        Assert.Equal("HDOriginGamePlay1", _g.Scene);
        Assert.False(Prefs.HasKey(LoadingScene.FirstOpenMarkerKey));

        _g.Check.Available(_g.Game.DataDirectory);
        _g.Game.Step(3);
        Assert.Equal("jnudj", Prefs.GetString(LoadingScene.FirstOpenMarkerKey));
        Assert.Equal(1, Prefs.GetInt("RT_FirstScene", 0));
    }

    [Fact]
    public void Without_the_online_services_nothing_is_marked_and_a_second_first_start_after_the_marker_opens_the_menu()
    {
        _g.Check.Unavailable();
        OpenIntro();
        _g.Game.Step(400);
        Assert.False(Prefs.HasKey(LoadingScene.FirstOpenMarkerKey));
        Assert.Equal(0, Prefs.GetInt("RT_FirstScene", 0));

        // Another install state: the marker was written by an earlier run, the record still says first open.
        Prefs.SetString(LoadingScene.FirstOpenMarkerKey, "jnudj");
        _g.Game.Load(GameBoot.LaunchScene);
        // StepUntilScene returns -1 when the limit runs out, so the lower bound of 1 also rejects
        // a menu that never opens.
        Assert.InRange(_g.StepUntilScene("HDOriginStartGame", 30), 1, 10); // at once: no 3-s wait
        Assert.False(_g.Log.Contains("check enable intro scene"));
    }

    [Fact]
    public void The_card_is_labelled_in_the_players_language()
    {
        UserInfo.Instance.Language = 2; // Spanish
        OpenIntro();
        Assert.Equal(LocallizeManage.GetText("letsPlay"), UIFactory.CaptionOf(GameObject.Find("BtnLetsPlay")!.GetComponent<Button>()!)!.text);
        Assert.Equal(LocallizeManage.GetText("timeTrial"), UIFactory.CaptionOf(GameObject.Find("BtnTimer")!.GetComponent<Button>()!)!.text);
        // A fixed Spanish text: the asserts above compare against GetText itself and would also
        // pass if it ignored the language.
        Assert.Equal("¡A jugar!", LocallizeManage.GetText("letsPlay"));
    }
}
