/*
 * Drives the save panel through its own buttons and name field in a headless game, then checks the
 * records in GameSaveInfo and the slot names and dates in UserInfo. The usual path is NewGame,
 * OpenPanel, ChooseSlot, TypeName, Confirm, in that order, because the name field shows only once
 * a slot is chosen. The load tests go the other way, from a menu's slot button to a resumed scene.
 * Time scale, clock and GAMEPLAY fields are static, so what a test changes there reaches beyond
 * the test itself.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Saving;

/// <summary>
/// Saving from the side bar through the save panel: the order of the records and the single
/// write, slot naming and highlighting, a save that cannot be stored, and the load list's slot
/// buttons that resume a game.
/// </summary>
public sealed class SavePanelTests : IDisposable
{
    private readonly SavingGame _game = new();
    /// <summary>
    /// The provider found at the start. Dispose puts it back, because WallClock.Provider is static
    /// and would stay frozen for later tests.
    /// </summary>
    private readonly TimeProvider _clock;

    /// <summary>A fixed calendar time, in UTC as the device's zone.</summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        /// <summary>
        /// With UTC as the local zone, the local time equals SavedAt whatever zone the machine is
        /// set to.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static readonly DateTime SavedAt = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    public SavePanelTests()
    {
        _clock = WallClock.Provider;
        WallClock.Provider = new FixedClock(new DateTimeOffset(SavedAt));
        // Leaving a game loads this scene. One bare object is enough, since the tests only ask
        // which scene is active.
        SceneManager.Register("LoadingSceneOriginMidGame", () => new GameObject("LoadingScreen"));
    }

    public void Dispose()
    {
        WallClock.Provider = _clock;
        _game.Dispose();
    }

    private SideBar Bar => _game.Bar;
    private PanelSaveGame Panel => _game.SavePanel;

    private void OpenPanel()
    {
        Bar.transform.Find("BGHolder/btnSave")!.GetComponent<Button>()!.Click();
        _game.Step();
    }

    private void ChooseSlot(int slot) => Panel.slotButton[slot].btn!.Click();

    private void TypeName(string name)
    {
        // Choosing a slot fills the field with the mode's name, so it is emptied first. Otherwise
        // the case that types nothing would confirm that name instead of a blank one.
        Panel.ipNameSave!.text = "";
        Panel.ipNameSave.ActivateInputField();
        _game.Input.Type(name);
        _game.Step();
    }

    /// <summary>
    /// No frame runs after the click, so what a test checks next must have happened within the
    /// click itself.
    /// </summary>
    private void Confirm() => Panel.inputNamePanel!.transform.Find("BtnSave")!.GetComponent<Button>()!.Click();

    [Fact]
    public void The_records_are_written_in_their_fixed_order_and_the_store_once()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        // Counted once the game has started, so the difference below belongs to the save alone.
        int writes = GameSaveInfo.Instance.storeWrites;

        Assert.True(_game.Save(2));

        Assert.Equal(writes + 1, GameSaveInfo.Instance.storeWrites);
        // The slot was empty, so its keys stand in the order in which the records were added.
        var written = GameSaveInfo.Instance.jsonArray![2].AsObject!.Keys.ToArray();
        // A classic field has no mother meter.
        Assert.Equal(GameManage.RecordOrder.Where(n => n != "Manameter"), written);
    }

    [Fact]
    public void Saving_over_a_used_slot_replaces_its_records_and_keeps_one_this_save_does_not_write()
    {
        // Manameter is a record a classic game does not write, EggMatrix one that it does.
        GameSaveInfo.Instance.SaveData(1, "Manameter", "{\"mMamaMeter\":\"7\"}");
        GameSaveInfo.Instance.SaveData(1, "EggMatrix", "old");
        _game.NewGame(GAMEPLAY.MODE_CLASIC);

        Assert.True(_game.Save(1));

        var slot = GameSaveInfo.Instance.jsonArray![1].AsObject!;
        // Replacing a value keeps its key in place, so the two seeded names still come first,
        // ahead of the records the save adds.
        Assert.Equal(["Manameter", "EggMatrix"], slot.Keys.Take(2));
        Assert.Equal("{\"mMamaMeter\":\"7\"}", GameSaveInfo.Instance.LoadData(1, "Manameter"));
        Assert.NotEqual("old", GameSaveInfo.Instance.LoadData(1, "EggMatrix"));
    }

    [Fact]
    public void The_panel_names_the_slots_highlights_the_chosen_one_and_offers_the_mode_name()
    {
        // Only a name and a note are set, with no game behind them, because the list takes its
        // labels from UserInfo alone.
        UserInfo.Instance.SetSlotName(4, "Sunday");
        UserInfo.Instance.SetSlotDEs(4, "last week");
        _game.NewGame(GAMEPLAY.MODE_TIMER);
        OpenPanel();

        Assert.Equal(0f, Time.timeScale);
        Assert.True(Panel.panelChoose!.activeSelf);
        Assert.False(Panel.inputNamePanel!.activeSelf);
        Assert.Equal(("Empty", "..."), (Panel.slotButton[0].lbTitle!.text, Panel.slotButton[0].lbDes!.text));
        Assert.Equal(("Sunday", "last week"), (Panel.slotButton[4].lbTitle!.text, Panel.slotButton[4].lbDes!.text));

        ChooseSlot(4);

        Assert.Equal(4, GAMEPLAY.slotToSave);
        // Goes through all the buttons, so a highlight on any slot but 4 fails as well.
        for (int k = 0; k < Panel.slotButton.Length; k++)
            Assert.Equal(k == 4 ? slotButton.HighlightColor : slotButton.NormalColor, Panel.slotButton[k].myImage!.color);
        Assert.False(Panel.panelChoose.activeSelf);
        Assert.True(Panel.inputNamePanel.activeSelf);
        Assert.Equal("Timmer", Panel.ipNameSave!.text);
    }

    [Theory]
    [InlineData("Dino run", "Dino run")]
    [InlineData("", PanelSaveGame.DefaultName)]
    [InlineData("   ", PanelSaveGame.DefaultName)]
    public void Confirming_saves_the_game_names_and_dates_the_slot_and_the_OK_leaves_for_the_menu(string typed, string stored)
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        // 900 beats the stored best of 100, so the best score read after the OK shows whether
        // leaving kept it.
        Bar.scorePanel!.SetScore(900);
        UserInfo.Instance.BestClassicScore = 100;
        OpenPanel();
        ChooseSlot(3);
        TypeName(typed);
        Confirm();

        // A name that is empty or only spaces is stored as DefaultName.
        Assert.Equal(stored, UserInfo.Instance.GetSlotName(3));
        // The stored date follows the current culture. The expected text is built the same way,
        // because a literal would fail under other regional settings.
        Assert.Equal(SavedAt.ToString(System.Globalization.CultureInfo.CurrentCulture), UserInfo.Instance.GetSlotDes(3));
        Assert.NotEqual("", GameSaveInfo.Instance.LoadData(3, "EggMatrix"));
        Assert.False(Panel.gameObject.activeSelf);
        var ok = Bar.ok!;
        Assert.Equal(("Game Saved", "Your game is saved. You can continue it from the main menu."), (ok.title, ok.content));
        // The game stays paused behind the dialog until its OK is pressed.
        Assert.Equal(0f, Time.timeScale);

        ok.onClickBtnOK();
        _game.Step();
        Assert.Equal(900, UserInfo.Instance.BestClassicScore);
        Assert.Equal("LoadingSceneOriginMidGame", SceneManager.GetActiveScene().name);

        // A new process still has the slot's name and its game.
        _game.Restart();
        Assert.Equal(stored, UserInfo.Instance.GetSlotName(3));
        Assert.True(GAMEPLAY.LoadMyStage(3));
    }

    [Fact]
    public void Saving_twice_into_a_slot_replaces_its_game_name_and_date()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        _game.Bar.scorePanel!.SetScore(10);
        OpenPanel();
        ChooseSlot(0);
        TypeName("first");
        Confirm();
        _game.Step(20);

        // The second save differs from the first in date, mode and name, so any part left over
        // from the first would show.
        WallClock.Provider = new FixedClock(new DateTimeOffset(SavedAt.AddDays(1)));
        _game.NewGame(GAMEPLAY.MODE_STOMBED);
        OpenPanel();
        ChooseSlot(0);
        TypeName("second");
        Confirm();

        Assert.Equal("second", UserInfo.Instance.GetSlotName(0));
        Assert.Equal(SavedAt.AddDays(1).ToString(System.Globalization.CultureInfo.CurrentCulture), UserInfo.Instance.GetSlotDes(0));
        Assert.True(GAMEPLAY.LoadMyStage(0));
        Assert.Equal(GAMEPLAY.MODE_STOMBED, GAMEPLAY.gameMode);
    }

    [Fact]
    public void Confirming_without_a_chosen_slot_saves_nothing()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        OpenPanel();
        // The panel's save button appears only after a slot is chosen, so the missing choice is
        // set up by hand and the handler called directly.
        GAMEPLAY.slotToSave = -1;
        Panel.OkSaveGame();
        // Still null, so the attempt has not even put a record in memory.
        Assert.Null(GameSaveInfo.Instance.jsonArray);
        Assert.Equal(0, GameSaveInfo.Instance.storeWrites);
        Assert.True(Panel.gameObject.activeSelf);
    }

    [Fact]
    public void Cancel_resumes_the_game_and_the_panel_goes_a_moment_later_and_opens_again_at_the_slot_list()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        OpenPanel();
        ChooseSlot(2);
        Panel.inputNamePanel!.transform.Find("BtnCancel")!.GetComponent<Button>()!.Click();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Panel.gameObject.activeSelf);
        // Time runs again at once, but the panel outlives the click. It is gone after 13 frames of
        // 1/60 s, about 0.22 s.
        _game.Step(13);
        Assert.False(Panel.gameObject.activeSelf);

        OpenPanel();
        Assert.True(Panel.panelChoose!.activeSelf);
        Assert.False(Panel.inputNamePanel.activeSelf);
        // Slot 2 was highlighted before the cancel, and opening the panel again must forget that.
        Assert.All(Panel.slotButton, b => Assert.Equal(slotButton.NormalColor, b.myImage!.color));
    }

    [Fact]
    public void A_save_that_cannot_be_stored_is_reported_and_leaves_the_slot_its_name_and_its_game()
    {
        _game.NewGame(GAMEPLAY.MODE_STOMBED);
        Assert.True(_game.Save(2));
        UserInfo.Instance.SetSlotName(2, "kept");
        // This record is from a stomped game and the next save is from a classic one, so an
        // overwritten slot could not equal this text.
        string before = GameSaveInfo.Instance.LoadData(2, "GAMEPLAY");
        _game.NewGame(GAMEPLAY.MODE_CLASIC);

        // The settings file cannot be written: its place is taken by a folder.
        var file = Path.Combine(_game.DataDirectory, SettingsStore.FileName);
        // The file has to go first, because a folder cannot be created where a file of that name
        // stands.
        File.Delete(file);
        Directory.CreateDirectory(file);
        OpenPanel();
        ChooseSlot(2);
        TypeName("lost");
        Confirm();

        Assert.Equal("kept", UserInfo.Instance.GetSlotName(2));
        // Read in the same process, so this checks the store in memory: a failed save must not
        // leave the new record there for a later write.
        Assert.Equal(before, GameSaveInfo.Instance.LoadData(2, "GAMEPLAY"));
        var ok = Bar.ok!;
        Assert.True(ok.gameObject.activeSelf);
        Assert.Equal("Error", ok.title);
        ok.onClickBtnOK();
        // OK after an error plays on in the same scene, whereas OK after a good save leaves for
        // the menu.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("HDOriginGamePlay1", SceneManager.GetActiveScene().name);
        // This form of Delete throws on a folder that is not empty, so it also shows that nothing
        // was written inside.
        Directory.Delete(file);
    }

    /// <summary>A main menu with its dialogs and the load list, as far as the slot buttons need it.</summary>
    private MainMenu BuildMenu()
    {
        var canvas = new GameObject("MenuCanvas").AddComponent<Canvas>();
        var menu = canvas.gameObject.AddComponent<MainMenu>();
        menu.popupOk = DialogTemplates.Create<PopupOkScript>(DialogTemplates.PopUpOk, canvas.transform)!.gameObject;
        menu.popupYesNo = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, canvas.transform)!.gameObject;
        // The buttons are not told their slots here, yet clicking index 5 loads slot 5. The place
        // in the array decides, so the order matters.
        menu.slotButton = Enumerable.Range(0, 6).Select(i =>
        {
            var face = UIFactory.Panel(canvas.transform, "Load" + i, new System.Numerics.Vector2(600, 100), System.Numerics.Vector2.Zero, Color.white);
            face.gameObject.AddComponent<Button>();
            var slot = face.gameObject.AddComponent<slotButton>();
            slot.lbTitle = UIFactory.Label(face.transform, "lbTitle", "", 40, new System.Numerics.Vector2(500, 50), System.Numerics.Vector2.Zero, Color.black);
            slot.lbDes = UIFactory.Label(face.transform, "lbDes", "", 30, new System.Numerics.Vector2(500, 40), System.Numerics.Vector2.Zero, Color.black);
            return slot;
        }).ToArray();
        // This frame runs the menu's start steps, after which the buttons carry the names kept in
        // UserInfo.
        _game.Step();
        return menu;
    }

    [Fact]
    public void A_load_slot_without_a_game_shows_the_empty_dialog_and_changes_nothing()
    {
        GAMEPLAY.gameMode = GAMEPLAY.MODE_MAIN_MENU;
        var menu = BuildMenu();
        menu.slotButton[1].ClickMe();

        var ok = menu.popupOk!.GetComponent<PopupOkScript>()!;
        Assert.True(ok.gameObject.activeSelf);
        Assert.Equal(("Empty", "There is no saved game in this slot."), (ok.title, ok.content));
        // Slot -1 and a false flag mean that no load is under way.
        Assert.Equal((GAMEPLAY.MODE_MAIN_MENU, -1, false), (GAMEPLAY.gameMode, GAMEPLAY.slotLoading, GAMEPLAY.isLoadFromSavedGame));
    }

    [Fact]
    public void A_load_slot_restores_the_game_state_asks_and_resumes_the_game()
    {
        _game.NewGame(GAMEPLAY.MODE_TIMER, GAMEPLAY.SKILL_MODE_HARD);
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        _game.Step(30);
        OpenPanel();
        ChooseSlot(5);
        TypeName("trial");
        Confirm();
        // Time has stood still since the panel opened, so these are the eggs as they were saved.
        var eggs = _game.SeenEggs();
        _game.Restart();

        // The play scene goes; the bare menu below is built on an empty scene.
        SceneManager.Register("Empty", () => { });
        Host().LoadSceneNow("Empty");
        var menu = BuildMenu();
        Assert.Equal("trial", menu.slotButton[5].lbTitle!.text);
        menu.slotButton[5].ClickMe();

        // The click restores the state before the question is answered. The game was saved as
        // playing and comes back as starting.
        Assert.Equal((GAMEPLAY.MODE_TIMER, GAMEPLAY.GAMESTARTING, GAMEPLAY.SKILL_MODE_HARD, 5),
            (GAMEPLAY.gameMode, GAMEPLAY.GameStatus, GAMEPLAY.skill_mode, GAMEPLAY.slotLoading));
        var ask = menu.popupYesNo!.GetComponent<PopupYesNo>()!;
        Assert.Equal("Load Game", ask.title);
        Assert.Contains("trial", ask.content);
        ask.onClickBtnYes();
        _game.Step();
        Assert.True(GAMEPLAY.isLoadFromSavedGame);
        Assert.Equal("HDOriginGamePlay2", GAMEPLAY.sceneToLoad);

        // The loading scene goes on to the target.
        Host().LoadSceneNow(GAMEPLAY.sceneToLoad);
        // Runs the start steps with time scale 0. The field is rebuilt but does not move, so its
        // heights can be compared within 0.01.
        _game.StartOnly();
        SavingGame.AssertSameEggs(eggs, _game.SeenEggs());
    }

    private EngineHost Host() => _game.Host;
}
