/*
 * Plays the main menu of a headless game by clicks, key presses and direct calls, then checks the
 * dialogs, panels, scene, stored preferences and log that result. A test first puts saves,
 * preferences or remote values in place, then calls Open, which loads a menu scene and runs one
 * step. ServicesUpFirst belongs before Open and ServicesUp after it, and this order decides
 * whether the menu starts with fetched values or receives them later. Saves, preferences and
 * GAMEPLAY are reached through statics, so the tests and the menu see the same state. Game time
 * moves by Step alone, which is why clicks are followed by counted steps.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Menu;

public class MenuActionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own game.
    /// Field initialisers run before the constructor body, so the game exists by the time the saves
    /// are reset.
    /// </summary>
    private readonly MenuGame _m = new();

    public MenuActionTests() => GameSaveInfo.ResetForTests();

    public void Dispose()
    {
        // The opener is static and one test replaces it with a refusing one; left in place, it
        // would answer for later tests too.
        Application.UrlOpener = null;
        GameSaveInfo.ResetForTests();
        _m.Dispose();
    }

    /// <summary>
    /// Writes a minimal save record straight into a slot, without playing a game. The numbers go in
    /// unquoted: SaveSlot(3, GAMEPLAY.MODE_BATTLE) stores gameMode 104 with the default status and
    /// skill.
    /// </summary>
    private static void SaveSlot(int slot, int mode, int status = GAMEPLAY.GAMEPLAYING, int skill = GAMEPLAY.SKILL_MODE_NOMARL) =>
        GameSaveInfo.Instance.SaveData(slot, GAMEPLAY.RecordName,
            "{\"gameMode\":" + mode + ",\"GameStatus\":" + status + ",\"skill_mode\":" + skill + "}");

    [Fact]
    public void A_saved_game_is_resumed_by_clicks_and_a_name_with_braces_still_shows()
    {
        SaveSlot(2, GAMEPLAY.MODE_STOMBED);
        // The braces look like format placeholders. If the name became part of a format string,
        // {0} would be replaced and {run} would throw, so the text must reach the dialog
        // unchanged.
        UserInfo.Instance.SetSlotName(2, "Rex {0} {run}");
        UserInfo.Instance.SetSlotDEs(2, "26/12 12:00");
        _m.Open();
        _m.Click("BtnLoadGame");
        _m.Game.Step(40);
        _m.Click("Slot2");
        Assert.True(_m.YesNo.gameObject.activeSelf);
        Assert.Equal(LocallizeManage.GetText("loadGame"), _m.YesNo.title);
        Assert.Contains("Rex {0} {run}", _m.YesNo.content);
        Assert.Contains("26/12 12:00", _m.YesNo.content);
        // Asking must not commit to anything: the resume flag is still off while the question is
        // open, and is set after Yes.
        Assert.False(GAMEPLAY.isLoadFromSavedGame);

        _m.YesNo.onClickBtnYes();
        _m.Game.Step();
        Assert.Equal("LoadingSceneOriginMidGame", _m.Scene);
        Assert.True(GAMEPLAY.isLoadFromSavedGame);
        Assert.Equal("HDOriginGamePlay3", GAMEPLAY.sceneToLoad);
        // The slot was saved with status GAMEPLAYING but comes back as GAMESTARTING, while mode
        // and skill return as stored. slotLoading keeps the number of the clicked slot, 2.
        Assert.Equal((GAMEPLAY.MODE_STOMBED, GAMEPLAY.GAMESTARTING, GAMEPLAY.SKILL_MODE_NOMARL, 2),
            (GAMEPLAY.gameMode, GAMEPLAY.GameStatus, GAMEPLAY.skill_mode, GAMEPLAY.slotLoading));
    }

    [Fact]
    public void A_slot_of_the_battle_mode_resumes_nothing_and_says_so()
    {
        SaveSlot(3, GAMEPLAY.MODE_BATTLE);
        var menu = _m.Open();
        _m.Click("BtnLoadGame");
        _m.Game.Step(40);
        _m.Click("Slot3");
        // A battle save is refused at the click: the notice with one button appears, and the
        // yes/no question that could lead to a resume stays closed.
        Assert.True(_m.Ok.gameObject.activeSelf);
        Assert.False(_m.YesNo.gameObject.activeSelf);

        // Asked all the same (a state left by something else), the resume refuses and tells why.
        GAMEPLAY.gameMode = GAMEPLAY.MODE_BATTLE;
        menu.LoadGameNow();
        _m.Game.Step();
        Assert.False(GAMEPLAY.isLoadFromSavedGame);
        Assert.Equal("HDOriginStartGame", _m.Scene);
        Assert.Equal(LocallizeManage.GetText("loadGameFailed"), _m.Ok.content);
        // 104 is the value of GAMEPLAY.MODE_BATTLE, set above, so the log names the mode that was
        // refused.
        Assert.True(_m.Log.Contains("has mode 104", LogLevel.Error));
    }

    [Fact]
    public void After_the_first_fetch_a_first_time_player_gets_the_daily_check_the_marker_new_user_mode_and_the_consent_form()
    {
        var menu = _m.Open();
        // The panel has to be attached before the services answer, because the daily check belongs
        // to the after-start step that ServicesUp sets off.
        menu.daily = new GameObject("Daily").AddComponent<DailyRewardPanel>();
        Assert.False(menu.afterStartDone);
        _m.ServicesUp(("AD_GAME_SKIP_COUNT", "3"));

        Assert.True(menu.afterStartDone);
        Assert.True(_m.Log.Contains("main menu: daily check"));
        Assert.Equal("jnudj", Prefs.GetString(LoadingScene.FirstOpenMarkerKey));
        Assert.True(AdsWraper.isNewUserComing);
        Assert.True(UserData.Instance.IsFirstOpenUser()); // the menu keeps the record's flag
        // The remote value arrives as the text "3" and is stored as an integer preference under
        // the end panel's key.
        Assert.Equal(3, Prefs.GetInt(EndPanel.AdSkipCountKey));
        Assert.True(menu.showConsentDialog); // in-app default
        Assert.NotNull(menu.request);
        Assert.True(_m.YesNo.gameObject.activeSelf);
        Assert.Equal(LocallizeManage.GetText("consentTitle"), _m.YesNo.title);

        _m.YesNo.onClickBtnYes();
        _m.Game.Step(20);
        // With -1 as the fallback, a missing answer cannot pass for a stored one.
        Assert.Equal(1, Prefs.GetInt(DialogConsentService.AnswerKey, -1));
        Assert.False(_m.YesNo.gameObject.activeSelf);

        // Answered once, the form is not asked again.
        _m.Open();
        _m.Game.Step(5);
        Assert.False(_m.YesNo.gameObject.activeSelf);
        // The count is 2 because the consent step runs on both openings; the stored answer
        // suppresses the dialog, not the step.
        Assert.Equal(2, _m.Log.Count("LoadAndShowConsentFormIfRequired"));
    }

    [Fact]
    public void With_the_consent_switch_off_there_is_no_form_and_a_returning_player_is_not_marked()
    {
        // Must come before Open and the fetch, so that the after-start step already finds a
        // returning player.
        UserData.Instance.MakeFirstUserDone();
        var menu = _m.Open();
        // The remote "false" has to win over the in-app default, which is true. The after-start
        // step still completes; what drops out is the consent part.
        _m.ServicesUp(("SHOW_CONSENT_DIALOG", "false"));
        Assert.True(menu.afterStartDone);
        Assert.False(menu.showConsentDialog);
        Assert.False(_m.YesNo.gameObject.activeSelf);
        Assert.False(_m.Log.Contains("config and try show consent"));
        Assert.False(Prefs.HasKey(LoadingScene.FirstOpenMarkerKey));
        Assert.False(AdsWraper.isNewUserComing);
    }

    [Fact]
    public void When_the_services_never_come_up_nothing_of_the_after_start_step_happens()
    {
        _m.Launch.Check.Unavailable();
        var menu = _m.Open();
        menu.daily = new GameObject("Daily").AddComponent<DailyRewardPanel>();
        // At 60 steps a second this is more than six seconds, enough for a late after-start step
        // to show itself.
        _m.Game.Step(400);
        Assert.False(menu.afterStartDone);
        Assert.False(_m.Log.Contains("main menu: daily check"));
        Assert.False(Prefs.HasKey(LoadingScene.FirstOpenMarkerKey));
        Assert.False(_m.YesNo.gameObject.activeSelf);
        Assert.Equal("HDOriginStartGame", _m.Scene);
    }

    [Fact]
    public void A_consent_error_is_only_logged_and_offline_the_update_reports_one()
    {
        var menu = _m.Open();
        GameBoot.Offline = true;
        // A null error would mean success, so got alone cannot tell "no error" from "no answer
        // yet"; answered records that the callback ran.
        ConsentError? got = null;
        bool answered = false;
        new DialogConsentService(() => _m.YesNo).RequestConsentInfoUpdate(new ConsentRequestParameters(), e => { got = e; answered = true; });
        Assert.False(answered); // answers through the main thread
        _m.Game.Step();
        Assert.NotNull(got);

        // The error is handed to the menu by the test itself. The menu must log it and carry on,
        // with no dialog and no change of scene.
        menu.OnConsentInfoUpdated(got);
        Assert.True(_m.Log.Contains("offline", LogLevel.Error));
        Assert.False(_m.YesNo.gameObject.activeSelf);
        Assert.Equal("HDOriginStartGame", _m.Scene);
    }

    /// <summary>
    /// Language 7 has no entry in the list, so entries after index 6 stand one below their language
    /// number. ChangeLanguage makes up for that (index 7 gives 8, index 6 stays 6), while
    /// ChangeLanguageNoPlus stores the index as it is.
    /// </summary>
    [Theory]
    [InlineData(6, true, 6)]
    [InlineData(6, false, 6)]
    [InlineData(7, true, 8)]
    [InlineData(7, false, 7)]
    public void Picking_a_language_stores_it_skipping_one_above_six(int index, bool skipping, int language)
    {
        _m.ServicesUpFirst();
        var menu = _m.Open();
        // Setting the index silently keeps the list's own change handler out, so the stored
        // language comes from the call on the next line.
        menu.dd!.SetValueWithoutNotify(index);
        if (skipping) menu.ChangeLanguage(); else menu.ChangeLanguageNoPlus();
        Assert.Equal(language, UserInfo.Instance.Language);
        Assert.Contains("G_ChangeLanguage(Language=" + language + ")", _m.Launch.StoredEvents());
    }

    [Fact]
    public void Choosing_italian_in_the_list_relabels_the_menu()
    {
        var menu = _m.Open();
        _m.Click("BtnSettings");
        // Unlike SetValueWithoutNotify, assigning value runs the change handler. Index 7 therefore
        // becomes language 8, and the labels of the open menu change at once.
        menu.dd!.value = 7;
        Assert.Equal(8, UserInfo.Instance.Language);
        Assert.Equal("Nuova partita", UIFactory.CaptionOf(_m.ButtonNamed("BtnNewGame"))!.text);
    }

    [Fact]
    public void Escape_asks_to_quit_no_keeps_playing_and_yes_saves_the_settings_and_quits()
    {
        _m.Open();
        var exit = EngineObject.FindObjectOfType<ExitMenu>()!;
        _m.Game.Input.Key(KeyCode.Escape);
        _m.Game.Step();
        Assert.True(exit.popupAsk!.gameObject.activeSelf);
        Assert.Equal(LocallizeManage.GetText("exitAsk"), exit.popupAsk.content);
        exit.popupAsk.onClickBtnNo();
        _m.Game.Step(20);
        Assert.False(exit.popupAsk.gameObject.activeSelf);
        Assert.False(Application.QuitRequested);

        _m.Game.Input.Key(KeyCode.Escape);
        _m.Game.Step();
        // Written after the dialog opened, so it can reach the file only through a save made from
        // here on, which is what Yes must do before quitting.
        Prefs.SetInt("saved before quitting", 42);
        exit.popupAsk.onClickBtnYes();
        Assert.True(Application.QuitRequested);
        // Reads the file on disk and not Prefs, since Prefs would return the value from memory
        // even if nothing had been saved.
        var file = File.ReadAllText(Path.Combine(_m.Game.DataDirectory, SettingsStore.FileName));
        Assert.Contains("saved before quitting", file);
    }

    [Fact]
    public void Escape_acts_on_the_topmost_thing_only()
    {
        var menu = _m.Open();
        var exit = EngineObject.FindObjectOfType<ExitMenu>()!;
        // One step lets the menu see the key, and 40 more (two thirds of a second) let the panel
        // change finish before the next check or key.
        void Escape() { _m.Game.Input.Key(KeyCode.Escape); _m.Game.Step(); _m.Game.Step(40); }

        _m.Click("BtnNewGame");
        _m.Game.Step(40);
        _m.Click("BtnTimer");
        _m.Game.Step(40);
        Escape();
        Assert.True(menu.IsPanelOpen(menu.panelNewGame)); // back from the skill panel to the modes
        Assert.False(menu.IsPanelOpen(menu.panelLevelChoose));
        Escape();
        Assert.False(menu.IsPanelOpen(menu.panelNewGame));
        Assert.False(exit.popupAsk!.gameObject.activeSelf);

        _m.Click("BtnSettings");
        // Two things are now open, one over the other. The first Escape must take the notice and
        // leave the settings, the second closes the settings, and the third finds nothing open and
        // asks to quit.
        menu.ShowPopUpOk("A notice", "over the settings"); // a dialog over the settings panel
        Escape();
        Assert.False(_m.Ok.gameObject.activeSelf);
        Assert.True(menu.gs!.gameObject.activeSelf);
        Escape();
        Assert.False(menu.gs.gameObject.activeSelf);
        Assert.False(exit.popupAsk.gameObject.activeSelf);
        Escape();
        Assert.True(exit.popupAsk.gameObject.activeSelf);
    }

    /// <summary>
    /// The more-games panel can be opened from the menu or from the mode panel, and the difficulty
    /// panel from more games as well as from the modes. Back therefore depends on the route taken,
    /// and each route is walked here in one session, so a route remembered from an earlier visit
    /// would show up as a wrong panel.
    /// </summary>
    [Fact]
    public void Back_from_more_games_returns_where_the_player_came_from()
    {
        var menu = _m.Open();
        var exit = EngineObject.FindObjectOfType<ExitMenu>()!;
        void Escape() { _m.Game.Input.Key(KeyCode.Escape); _m.Game.Step(); _m.Game.Step(40); }

        // The menu's own button: back is the menu.
        _m.Click("BtnMoreGames");
        _m.Game.Step(40);
        Assert.True(menu.IsPanelOpen(menu.panelMoreGame));
        Escape();
        Assert.False(menu.IsPanelOpen(menu.panelMoreGame));
        Assert.False(menu.IsPanelOpen(menu.panelNewGame));
        // The cover must go together with the panel, or the menu would stay hidden behind it.
        Assert.False(menu.coverGeneral!.activeSelf);
        Assert.False(exit.popupAsk!.gameObject.activeSelf);

        // Its pet-pair puzzle's difficulty goes back to it, and from there to the menu.
        _m.Click("BtnMoreGames");
        _m.Game.Step(40);
        _m.Click("BtnPetPair");
        _m.Game.Step(40);
        Assert.True(menu.IsPanelOpen(menu.panelLevelChoose));
        Escape();
        Assert.True(menu.IsPanelOpen(menu.panelMoreGame));
        Assert.False(menu.IsPanelOpen(menu.panelLevelChoose));
        Escape();
        Assert.False(menu.IsPanelOpen(menu.panelMoreGame));
        Assert.False(menu.IsPanelOpen(menu.panelNewGame));

        // Reached from the mode panel: back is the mode panel.
        _m.Click("BtnNewGame");
        _m.Game.Step(40);
        _m.Click("BtnExtraGames");
        _m.Game.Step(40);
        Escape();
        Assert.True(menu.IsPanelOpen(menu.panelNewGame));
        Assert.False(menu.IsPanelOpen(menu.panelMoreGame));
        Assert.False(exit.popupAsk.gameObject.activeSelf);
    }

    [Fact]
    public void A_slot_never_saved_into_is_named_in_the_players_language_and_follows_a_change()
    {
        UserInfo.Instance.SetSlotName(1, "Rex");
        var menu = _m.Open();
        _m.Click("BtnLoadGame");
        _m.Game.Step(40);
        // Includes inactive buttons and sorts by id, so slots[n] is the button of slot n whatever
        // the order in the scene.
        var slots = menu.panelLoadgame!.GetComponentsInChildren<slotButton>(true).OrderBy(b => b.id).ToArray();
        Assert.Equal("Empty", slots[0].lbTitle!.text);
        try
        {
            // Language 5 is German. The step afterwards lets the open panel pick up the change;
            // slot 1, which the player named, must keep its name.
            UserInfo.Instance.Language = 5;
            _m.Game.Step();
            Assert.Equal("Leer", slots[0].lbTitle.text);
            Assert.Equal("Rex", slots[1].lbTitle!.text);
            // What is stored stays the marker name, whatever the language.
            Assert.Equal(UserInfo.FreshSlotName, UserInfo.Instance.GetSlotName(0));
        }
        finally { UserInfo.Instance.Language = 0; }
    }

    [Fact]
    public void The_art_switches_store_the_choice_and_open_the_other_menu()
    {
        _m.ServicesUpFirst(("ALLOW_BACK_ORIGIN_VERSION", "true"));
        _m.Open();
        _m.Click("BtnSettings");
        _m.Game.Step();
        _m.Click("BtnSwitchHD");
        // The stored choice has a sign: 1 stands for the HD menu and -1 for the original one, so 0
        // is left to mean that nothing was chosen.
        Assert.Equal(1, Prefs.GetInt(LoadingScene.StartSceneHDKey));
        Assert.Equal("HDStartGame", _m.Scene);
        _m.Game.Step();
        // _m.Menu looks the menu up again on each use, which matters here because the switch has
        // loaded another scene with its own menu.
        Assert.True(_m.Menu.isHDMenu);

        _m.Click("BtnSettings");
        _m.Game.Step();
        _m.Click("BtnSwitchOriginal");
        Assert.Equal(-1, Prefs.GetInt(LoadingScene.StartSceneHDKey));
        Assert.Equal("StartGame", _m.Scene);
        _m.Game.Step();
        Assert.False(_m.Menu.isHDMenu);
    }

    [Fact]
    public void Without_the_services_neither_art_switch_shows()
    {
        _m.Launch.Check.Unavailable();
        var menu = _m.Open();
        _m.Click("BtnSettings");
        _m.Game.Step(5);
        // A button that does not exist counts as hidden, hence the fallback to false.
        Assert.False(menu.gs!.btnSwitchHD?.activeSelf ?? false);
        Assert.False(menu.gs.btnSwitchOriginal?.activeSelf ?? false);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_rows_follow_one_another_without_an_empty_band_whether_the_art_switch_shows_or_not(bool servicesUp)
    {
        if (servicesUp) _m.ServicesUpFirst(("SHOW_HD_VERSION", "true"));
        else _m.Launch.Check.Unavailable();
        var menu = _m.Open();
        _m.Click("BtnSettings");
        _m.Game.Step(5);
        Assert.Equal(servicesUp, menu.gs!.btnSwitchHD?.activeSelf ?? false);
        var inPanel = menu.gs.GetComponentsInChildren<RectTransform>(true);
        // Takes the first active object of that name and measures its box. An expected row that is
        // hidden makes First throw, so the test fails there instead of skipping the row.
        UIBox Box(string name) => UILayout.BoxOf(inPanel
            .First(r => r.gameObject.name == name && r.gameObject.activeInHierarchy).gameObject)!.Value;
        // A box is stored as centre and size: with its centre at 100 and a height of 40, its top
        // is 120 and its bottom 80.
        float Top(UIBox b) => b.Center.Y + b.Size.Y / 2; // y grows upwards
        float Bottom(UIBox b) => b.Center.Y - b.Size.Y / 2;

        // Top to bottom, the rows that show; each starts a little under the one before it.
        var rows = new List<string> { "LbSdSound", "SdSound", "LbSdMusic", "SdMusic" };
        // The list names the switch row only when it shows. Without it, LbLanguage is measured
        // directly against SdMusic, and a band left for the hidden row would make that gap too
        // large.
        if (servicesUp) rows.Add("BtnSwitchHD");
        rows.AddRange(new[] { "LbLanguage", DialogTemplates.PrivacyButton });
        for (int i = 1; i < rows.Count; i++)
        {
            // Lower edge of the upper row minus upper edge of the next: 200 - 180 gives a gap of
            // 20. A negative gap is an overlap, of which up to 2 units are tolerated.
            float gap = Bottom(Box(rows[i - 1])) - Top(Box(rows[i]));
            Assert.True(gap >= -2 && gap < 100, rows[i - 1] + " to " + rows[i] + ": " + gap);
        }
        // The card ends a little under its last row.
        var card = Box("Panel");
        float margin = Bottom(Box(DialogTemplates.PrivacyButton)) - Bottom(card);
        Assert.True(margin > 0 && margin < 60, "under the last row: " + margin);
    }

    [Theory]
    [InlineData("HDOriginStartGame", "BtnSwitchHD", "HDStartGame")]
    [InlineData("StartGame", "BtnSwitchHD", "HDStartGame")]
    [InlineData("HDStartGame", "BtnSwitchOriginal", "StartGame")]
    public void Each_menu_offers_only_the_switch_to_the_other_art_centred_and_it_changes_the_menu(string scene, string shown, string opens)
    {
        _m.ServicesUpFirst(("SHOW_HD_VERSION", "true"), ("ALLOW_BACK_ORIGIN_VERSION", "true"));
        _m.Open(scene);
        _m.Click("BtnSettings");
        _m.Game.Step();
        // The "or" joins the two names inside the pattern, so the active check applies to both.
        // Inactive buttons are fetched as well and dropped by that check.
        var switches = EngineHost.Current!.FindComponents<Button>(true)
            .Where(b => b.gameObject.name is "BtnSwitchHD" or "BtnSwitchOriginal" && b.gameObject.activeInHierarchy).ToList();
        var only = Assert.Single(switches);
        Assert.Equal(shown, only.gameObject.name);
        Assert.Equal(0f, only.GetComponent<RectTransform>()!.anchoredPosition.X);
        _m.Click(shown);
        Assert.Equal(opens, _m.Scene);
    }

    [Theory]
    [InlineData("BtnBattle", "battle")]
    [InlineData("BtnLeaderboard", "leaderboard")]
    [InlineData("BtnTournament", "tournament")]
    [InlineData("BtnDailyReward", "dailyReward")]
    [InlineData("BtnAchievements", "achievements")]
    [InlineData("BtnAccount", "account")]
    public void A_screen_that_is_not_connected_says_it_is_not_in_this_build(string button, string nameKey)
    {
        if (button == "BtnAccount") _m.ServicesUpFirst(); // the button shows once its remote switch is read
        var menu = _m.Open();
        // The expectation follows the menu's own hook: with none set the notice must appear and
        // name the screen, and once a screen is connected the same case demands that the notice
        // stays away.
        Action? hook = button switch
        {
            "BtnBattle" => menu.openBattle,
            "BtnLeaderboard" => menu.openLeaderboards,
            "BtnTournament" => menu.openTournaments,
            "BtnDailyReward" => menu.openDailyReward,
            "BtnAchievements" => menu.openAchievements,
            _ => menu.openAccount,
        };
        _m.Click(button);
        _m.Game.Step();
        // Compares the title too, because a connected screen might use the same dialog for a
        // message of its own.
        bool notYet = _m.Ok.gameObject.activeSelf && _m.Ok.title == LocallizeManage.GetText("notInBuild");
        Assert.Equal(hook is null, notYet);
        if (hook is null) Assert.Contains(LocallizeManage.GetText(nameKey), _m.Ok.content);
        Assert.Equal("HDOriginStartGame", _m.Scene);
    }

    [Fact]
    public void The_privacy_page_ships_with_the_game_and_opens_from_the_settings()
    {
        var menu = _m.Open();
        Assert.EndsWith("privacy/privacy.html", menu.policyUrl);
        // policyUrl is a file address; LocalPath turns it into a path that File can read.
        var page = File.ReadAllText(new Uri(menu.policyUrl).LocalPath);
        Assert.Contains("cloud.db", page);
        Assert.Contains("data folder", page);

        _m.Click("BtnSettings");
        _m.Click("BtnPrivacy");
        Assert.Equal([menu.policyUrl], Application.OpenedUrls);
        Assert.False(_m.Ok.gameObject.activeSelf);
    }

    /// <summary>
    /// An empty address is shown as "-" and logged as missing. Any other address is shown in full
    /// and logged as not opened, so the player can still copy it by hand.
    /// </summary>
    [Theory]
    [InlineData("", "-")]
    [InlineData("file:///no/such/page.html", "file:///no/such/page.html")]
    public void A_privacy_page_that_cannot_be_opened_is_logged_and_its_address_shown(string url, string shown)
    {
        // Returning false plays a system that refuses to open the page.
        Application.UrlOpener = _ => false;
        var menu = _m.Open();
        menu.policyUrl = url;
        menu.PrivacyPolicy();
        Assert.True(_m.Ok.gameObject.activeSelf);
        Assert.Contains(shown, _m.Ok.content);
        Assert.True(_m.Log.Contains(url.Length == 0 ? "no privacy page address" : "could not open", LogLevel.Error));
    }

    [Fact]
    public void The_pet_island_is_coming_soon_and_the_more_games_pages_snap()
    {
        var menu = _m.Open();
        _m.Click("BtnMoreGames");
        _m.Game.Step(40);
        var snap = menu.panelMoreGame!.GetComponentInChildren<ScrollSnap>()!;
        Assert.Equal(2, snap.totalItem);
        _m.Click("BtnPageNext");
        _m.Game.Step(20);
        Assert.Equal(1, snap.currentItem);
        // With two pages the scroll runs from 0 for the first to 1 for the last, so page index 1
        // sits exactly at 1.
        Assert.Equal(1f, snap.scroll!.horizontalNormalizedPosition);
        _m.Click("BtnPetIsland");
        Assert.Equal(LocallizeManage.GetText("comingSoon"), _m.Ok.title);
        Assert.Equal("HDOriginStartGame", _m.Scene);
    }
}
