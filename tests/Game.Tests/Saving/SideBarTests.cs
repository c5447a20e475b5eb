/*
 * Plays the side bar in a headless game of each mode: its buttons are clicked or its handlers
 * called, then labels, sprites, sounds, time scale and scene are checked. A test starts with
 * NewGame, which builds the scene the bar lives in, so Bar must not be read before it. Several
 * tests watch the time scale, which is 0 while the pause card or the leave question is up. Leaving
 * runs from the question's Yes through the loading scene towards the menu.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Saving;

/// <summary>The side bar: its icons and labels, Zoved, pause, the back key and leaving, and the save button's rules.</summary>
public sealed class SideBarTests : IDisposable
{
    private readonly SavingGame _game = new();

    public SideBarTests()
    {
        // The between-scenes loading scene, as far as leaving needs it.
        SceneManager.Register("LoadingSceneOriginMidGame", () => new GameObject("LoadingScreen"));
    }

    public void Dispose() => _game.Dispose();

    private SideBar Bar => _game.Bar;

    /// <summary>
    /// Counts one-shot sounds with exactly this clip name since the audio was created. Sounds made
    /// while the game starts are included, which is why the Inchypop check asks for two or more.
    /// </summary>
    private int Played(string clip) => _game.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip);

    [Fact]
    public void The_mode_and_skill_names_keep_clear_of_the_score_plate()
    {
        _game.NewGame(GAMEPLAY.MODE_STOMBED);
        // The edges are the box's centre plus or minus half its width. The absolute value keeps a
        // mirrored box right: centre 100 with width -40 still gives 120 and 80. An object without
        // a box throws and fails the test.
        float Right(GameObject o) { var b = UILayout.BoxOf(o)!.Value; return b.Center.X + MathF.Abs(b.Size.X) / 2; }
        float Left(GameObject o) { var b = UILayout.BoxOf(o)!.Value; return b.Center.X - MathF.Abs(b.Size.X) / 2; }
        var plate = Bar.scorePanel!.gameObject;
        Assert.True(Right(Bar.lb_modeGame!.gameObject) <= Left(plate), "the mode name runs under the score plate");
        Assert.True(Right(Bar.lb_skill!.gameObject) <= Left(plate), "the skill name runs under the score plate");
        Assert.True(Left(Bar.lb_modeGame.gameObject) >= Left(Bar.BGHolder!), "the mode name sticks out of the bar");
    }

    /// <summary>
    /// Icon numbers are places in listskill, and -1 means that the skill icon stays unset. Fossil
    /// games have their own skill names but share the icons: skill 0 reads PANIC instead of EASY,
    /// both with icon 0. Battle looks like classic. The unknown mode 999 gets icon 3 and leaves the
    /// label alone, while the unknown skill 7 changes neither icon nor label.
    /// </summary>
    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, 0, 4, 0, "ENDLESS", "EASY")]
    [InlineData(GAMEPLAY.MODE_TIMER, 1, 6, 1, "TIME TRIAL", "NORMAL")]
    [InlineData(GAMEPLAY.MODE_STOMBED, 2, 3, 2, "STOMPED", "HARD")]
    [InlineData(GAMEPLAY.MODE_FOSSILL, 0, 5, 0, "FOSSIL", "PANIC")]
    [InlineData(GAMEPLAY.MODE_FOSSILL, 1, 5, 1, "FOSSIL", "STRATEGIC")]
    [InlineData(GAMEPLAY.MODE_BATTLE, 2, 4, 2, "ENDLESS", "HARD")]
    [InlineData(999, 1, 3, 1, "unchanged", "NORMAL")]
    [InlineData(GAMEPLAY.MODE_CLASIC, 7, 4, -1, "ENDLESS", "unchanged")]
    public void Mode_and_skill_show_as_icons_and_labels(int mode, int skill, int modeIcon, int skillIcon, string modeLabel, string skillLabel)
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        var icons = Bar.listskill;
        // One list serves both images: places 0 to 2 are the skills and 3 to 6 the modes.
        Assert.Equal(7, icons.Length);
        // Marks the skill icon and both labels, so a value left alone can be told from one written
        // again.
        Bar.img_skill!.sprite = null;
        Bar.lb_modeGame!.text = "unchanged";
        Bar.lb_skill!.text = "unchanged";
        // Changed on a game already running, so UpdateGameInfo is what has to bring the new values
        // to the bar.
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.skill_mode = skill;

        Bar.UpdateGameInfo();

        Assert.Same(icons[modeIcon], Bar.img_modeGame!.sprite);
        Assert.Same(skillIcon < 0 ? null : icons[skillIcon], Bar.img_skill.sprite);
        Assert.Equal((modeLabel, skillLabel), (Bar.lb_modeGame.text, Bar.lb_skill.text));
    }

    [Theory]
    [InlineData(1, "Xcombo")]
    [InlineData(2, "Xsupercombo")]
    [InlineData(3, "Xcambriancombo")]
    [InlineData(4, "Xtriassiccombo")]
    [InlineData(5, "Xjurassiccombo")]
    [InlineData(6, "Xcretaceouscombo")]
    [InlineData(7, "Xdynamitecombo")]
    public void Zoved_announces_a_combo_with_its_caption_and_call(int combo, string voice)
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        Assert.Equal(7, Bar.listCombo_Sprite.Length);

        Bar.ZovedTalkCombo(combo);

        // Combos count from 1 and sprites from 0: combo 3 shows sprite 2 and plays Xcambriancombo.
        Assert.Same(Bar.listCombo_Sprite[combo - 1], Bar.textBoxContent!.sprite);
        Assert.Equal(SideBar.ZovedTalking, Bar.zovedControl!.CurrentState);
        Assert.Equal(1, Played(voice));
        Assert.True(Bar.textBoxContent.gameObject.activeInHierarchy, "the speech box shows");
        // Two seconds at 1/60 s a frame, by which time the speech box has closed by itself.
        _game.Step(120);
        Assert.False(Bar.textBoxContent.gameObject.activeInHierarchy, "and goes again");
    }

    /// <summary>
    /// 0 and 8 lie just outside the range 1 to 7, the other two far outside. Used as combo - 1,
    /// each would miss the seven sprites, so the call has to return without touching the list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void Other_combo_values_say_nothing(int combo)
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        // Starting the game makes sounds of its own, so the count is compared and not expected to
        // be zero.
        var before = _game.Audio.Events.Count;
        Bar.ZovedTalkCombo(combo);
        Assert.Null(Bar.textBoxContent!.sprite);
        Assert.NotEqual(SideBar.ZovedTalking, Bar.zovedControl!.CurrentState);
        Assert.Equal(before, _game.Audio.Events.Count);
    }

    [Fact]
    public void At_the_end_of_a_game_Zoved_leaves_with_a_pop_and_announces_nothing_more()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        Bar.ChangeZoved();
        Assert.Equal(SideBar.ZovedShowOff, Bar.zovedControl!.CurrentState);
        Assert.True(_game.Log.Contains("Change inchi"));
        Assert.True(Played("Inchypop") >= 2, "at the start and on leaving");
        // Combo 3 would be announced during play, so it is Zoved's having left that keeps him
        // silent here.
        Bar.ZovedTalkCombo(3);
        Assert.Equal(SideBar.ZovedShowOff, Bar.zovedControl.CurrentState);
    }

    [Fact]
    public void Pause_stops_the_game_and_shows_the_pause_card_resume_starts_it_again()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        Bar.btnPause!.GetComponent<Button>()!.Click();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal((false, true, true), (Bar.btnPause.activeSelf, Bar.btnPlay!.activeSelf, Bar.lbPauseText!.activeSelf));
        float y = _game.Field.transform.position.Y;
        // A playing field comes down as time passes, so an unchanged height after 60 frames shows
        // that the pause holds it.
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        _game.Step(60);
        Assert.Equal(y, _game.Field.transform.position.Y);

        Bar.lbPauseText.transform.Find("Panel/BtnResume")!.GetComponent<Button>()!.Click();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal((true, false, false), (Bar.btnPause.activeSelf, Bar.btnPlay.activeSelf, Bar.lbPauseText.activeSelf));
    }

    [Fact]
    public void The_back_key_asks_whether_to_leave_with_the_game_paused_and_No_plays_on()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        _game.Input.Key(KeyCode.Escape);
        _game.Step();
        var question = Bar.yn!;
        Assert.True(question.gameObject.activeSelf);
        Assert.Equal(("New Game", "Leave this game and go back to the menu?"), (question.title, question.content));
        Assert.Equal(0f, Time.timeScale);

        question.onClickBtnNo();
        _game.Step(20);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(question.gameObject.activeSelf);
    }

    [Fact]
    public void No_to_the_question_asked_from_the_pause_card_goes_back_to_the_pause_card()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        // The game is already paused when the question comes up, so No has to return to that
        // pause. In the back key's test the question itself stopped time, and No starts it again.
        Bar.PauseGameClick();
        Bar.lbPauseText!.transform.Find("Panel/BtnMenu")!.GetComponent<Button>()!.Click();
        Bar.yn!.onClickBtnNo();
        _game.Step(5);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Bar.yn.gameObject.activeSelf);
        Assert.True(Bar.lbPauseText.activeSelf);
    }

    /// <summary>
    /// The kept score is the larger of best and score. Only the second case, 1500 against 1200,
    /// keeps the old best.
    /// </summary>
    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, 800, 1200, 1200)]
    [InlineData(GAMEPLAY.MODE_CLASIC, 1500, 1200, 1500)]
    [InlineData(GAMEPLAY.MODE_STOMBED, 0, 300, 300)]
    [InlineData(GAMEPLAY.MODE_FOSSILL, 10, 20, 20)]
    public void Leaving_keeps_a_higher_score_as_the_mode_best_and_goes_to_the_menu(int mode, int best, int score, int kept)
    {
        _game.NewGame(mode);
        var profile = UserInfo.Instance;
        // A function and not a value, so the best score is read from the profile after leaving,
        // not at this point.
        Func<int> stored = mode switch
        {
            GAMEPLAY.MODE_CLASIC => () => profile.BestClassicScore,
            GAMEPLAY.MODE_STOMBED => () => profile.BestStompedScore,
            _ => () => profile.BestFossilScore,
        };
        if (mode == GAMEPLAY.MODE_CLASIC) profile.BestClassicScore = best;
        else if (mode == GAMEPLAY.MODE_STOMBED) profile.BestStompedScore = best;
        else profile.BestFossilScore = best;
        Bar.scorePanel!.SetScore(score);

        // This only puts the question. The Yes below does the leaving, and the frame after it
        // completes the change of scene.
        Bar.NewGameClick();
        Bar.yn!.onClickBtnYes();
        _game.Step();

        Assert.Equal(kept, stored());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("HDOriginStartGame", GAMEPLAY.sceneToLoad);
        // The loading scene is active at this point, while the menu's scene waits by name in
        // sceneToLoad.
        Assert.Equal("LoadingSceneOriginMidGame", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_back_key_over_the_end_panel_leaves_it_to_its_own_buttons()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        EndPanel.Instance.ShowEndGame(false);
        _game.Step(10);
        _game.Input.Key(KeyCode.Escape);
        _game.Step();
        // No leave question (nor a pause card) stacks over the results.
        Assert.False(Bar.yn!.gameObject.activeSelf);
        Assert.False(Bar.lbPauseText!.activeSelf);
        // The end panel leaves time running, so a scale of 0 here would mean that the back key had
        // paused the game.
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("over")]
    [InlineData("tournament")]
    [InlineData("battle")]
    public void The_save_button_does_nothing_when_the_game_cannot_be_saved(string why)
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        if (why == "over") GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        if (why == "tournament") GAMEPLAY.isTournament = true;
        if (why == "battle") GAMEPLAY.gameMode = GAMEPLAY.MODE_BATTLE;
        int writes = GameSaveInfo.Instance.storeWrites;

        Bar.SaveGameClick();
        // The panel that would choose a slot did not open, so one is set by hand. The result then
        // depends on the coordinator's own rule and not on a missing slot.
        GAMEPLAY.slotToSave = 1;
        bool saved = GameManage.Instance.SaveGame();

        Assert.False(Bar.GameSavePanel!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(why == "over", saved); // the coordinator itself refuses only games that cannot be resumed
        Assert.Equal(writes + (saved ? 1 : 0), GameSaveInfo.Instance.storeWrites);
    }

    [Fact]
    public void The_bar_rests_in_its_no_banner_place()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        var rect = Bar.BGHolder!.GetComponent<RectTransform>()!;
        // Shown first, so the resting place has to be reached by moving back and is not just where
        // the bar began.
        Bar.ApplyBannerShowInGame(true);
        Assert.Equal(SideBar.BannerShownY, rect.anchoredPosition.Y);
        Bar.ApplyBannerShowInGame(false);
        Assert.Equal(SideBar.BannerHiddenY, rect.anchoredPosition.Y);
        Assert.Equal(0f, rect.anchoredPosition.X);
    }

    [Fact]
    public void The_rows_to_go_plate_shows_only_in_timer_games_and_appears_a_second_after_the_start()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        Assert.False(Bar.rowTogo!.gameObject.activeSelf);

        _game.NewGame(GAMEPLAY.MODE_TIMER, GAMEPLAY.SKILL_MODE_NOMARL);
        // The plate itself is active at once. What appears later is its first child, which holds
        // the visible part.
        var holder = Bar.rowTogo!.transform.GetChild(0).gameObject;
        Assert.True(Bar.rowTogo.gameObject.activeSelf);
        Assert.False(holder.activeSelf);
        Assert.Equal("30", Bar.rowTogo.lb_numRowRemain!.text);
        // 62 frames of 1/60 s make about 1.03 s, just past the second. The start frame ran with
        // time scale 0 and adds nothing.
        _game.Step(62);
        Assert.True(holder.activeSelf);
    }
}
