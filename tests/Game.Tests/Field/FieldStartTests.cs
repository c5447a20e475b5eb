/*
 * Checks the two steps by which a field comes up. Building a FieldGame loads the scene, which
 * already sets the empty rows, the colours and the loaded cracks; StartOnly then runs the start,
 * which adds the first eggs and the mode's own counters. Values that the start changes are
 * therefore read, or set, between the two. The tests build their own games, since mode, skill,
 * width and scene differ, and dispose of them because the game state is static. The last two tests
 * use GAMEPLAY without a scene and reset it themselves.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Field;

/// <summary>How each mode and skill creates and starts its field, and the game state's own rules.</summary>
public class FieldStartTests
{
    /// <summary>
    /// The empty rows take indices 0 to 16, or 0 to 48 for the timer, so the first eggs land in row
    /// 17 or 49. Both are odd, thus unshifted, which is why the counts of 9 and 13 are odd too.
    /// </summary>
    public static TheoryData<int, int, int, int, int[]> Starts => new()
    {
        // mode, skill, empty rows below the first row, eggs in the first row (0: none), colours in play
        { GAMEPLAY.MODE_CLASIC, 0, 17, 9, [0, 1, 2] },
        { GAMEPLAY.MODE_CLASIC, 1, 17, 9, [0, 1, 2, 3] },
        { GAMEPLAY.MODE_CLASIC, 2, 17, 9, [0, 1, 2, 3, 4, 5] },
        { GAMEPLAY.MODE_BATTLE, 0, 17, 9, [0, 1, 2] },
        { GAMEPLAY.MODE_BATTLE, 2, 17, 9, [0, 1, 2, 3, 4, 5] },
        { GAMEPLAY.MODE_TIMER, 0, 49, 13, [0, 1, 2, 3, 4] },
        { GAMEPLAY.MODE_TIMER, 1, 49, 13, [0, 1, 2, 3, 4, 5, 6] },
        { GAMEPLAY.MODE_TIMER, 2, 49, 13, [0, 1, 2, 3, 4, 5, 6, 7, 8] },
    };

    [Theory, MemberData(nameof(Starts))]
    public void Each_mode_starts_with_its_rows_width_and_colours(int mode, int skill, int emptyRows, int firstRow, int[] colours)
    {
        using var g = new FieldGame(mode, skill);
        var f = g.Field;
        Assert.Equal(emptyRows, f.matrix.Count);
        Assert.Equal(emptyRows, f.rowCount);
        Assert.All(f.matrix, r => Assert.Empty(FieldGame.Occupied(r)));
        Assert.Equal(colours, f.listIdRemain);
        // The upper bound is inclusive because cracks are loaded one colour ahead: with colours 0
        // to 2 in play, 0 to 3 are loaded and 4 is not.
        for (int id = 0; id <= colours.Length; id++) Assert.True(EffectManager.Instance.IsCrackLoaded(id));
        Assert.False(EffectManager.Instance.IsCrackLoaded(colours.Length + 1));
        Assert.Equal(mode == GAMEPLAY.MODE_BATTLE ? 4f : 3f, f.CountDownTime);
        Assert.Equal(1, Prefs.GetInt("RT_Gameplay_" + GAMEPLAY.GetGamePlayName()));

        g.StartOnly();
        if (firstRow > 0)
        {
            Assert.Equal(emptyRows + 1, f.matrix.Count);
            Assert.Equal(firstRow, FieldGame.Occupied(f.matrix[emptyRows]).Length);
            Assert.True(f.firstRun);
            // The flag describes the next row: after the unshifted first row, the one above it
            // will be shifted.
            Assert.True(f.even);
        }
        else Assert.Equal(emptyRows, f.matrix.Count);
        // The lowest empty row is the one right under the first eggs, for example 16 under row 17.
        Assert.Equal(emptyRows - 1, f.lowestRow);
        Assert.Equal(1, UserData.Instance.GetPlayCount());
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 30)]
    [InlineData(2, 15)]
    public void A_timer_game_counts_its_rows_to_go_and_widens_to_the_device_width(int skill, int rows)
    {
        using var g = new FieldGame(GAMEPLAY.MODE_TIMER, skill);
        var f = g.Field;
        Assert.Equal(13, UserInfo.Instance.WidthDevice); // not yet measured: taken as 13
        Assert.Equal(13, f.numcolMax);
        // Read before the start, because the wall moves once the game runs.
        float leftWall = f.bgControl!.leftWall!.localPosition.X;
        g.StartOnly();
        Assert.Equal(rows, f.numRow);
        // The first row is already built at this point, so one fewer is left to generate.
        Assert.Equal(rows - 1, f.numRowGen);
        Assert.Equal(rows, f.sideBar!.rowTogo!.rows);
        Assert.Equal(rows.ToString(), f.sideBar.rowTogo.lb_numRowRemain!.text);
        Assert.Equal("Omniphilia_1", g.Music);
        // 242 frames of 1/60 s, a little over four seconds, pass before the wall and the camera
        // are checked.
        g.Step(4 * 60 + 2);
        Assert.Equal(leftWall - 4 * 0.255f, f.bgControl.leftWall.localPosition.X, 4);
        Assert.Equal(6.5f, Camera.main!.orthographicSize, 4);
    }

    /// <summary>
    /// The first row is unshifted and centred on column 7, so it needs an odd count: an even width
    /// loses one egg, and 12 gives 11.
    /// </summary>
    [Theory]
    [InlineData(12, 11)]
    [InlineData(13, 13)]
    [InlineData(9, 9)]
    [InlineData(6, 5)]
    public void The_first_row_of_a_classic_field_has_the_odd_count(int width, int eggs)
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        // The width goes in after loading and before the start, which reads it to build the first
        // row.
        g.Field.numcolMax = width;
        g.StartOnly();
        Assert.Equal(eggs, FieldGame.Occupied(g.Field.matrix[17]).Length);
    }

    [Fact]
    public void A_timer_field_narrower_than_the_scene_brings_the_walls_in()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_TIMER, widthDevice: 7);
        var right = g.Field.bgControl!.rightWall!;
        float x = right.localPosition.X;
        g.StartOnly();
        g.Step(2);
        // The right wall moves left by two steps of half an egg, 0.51 in total, just as the wider
        // field above moves its left wall outwards by four.
        Assert.Equal(x - 2 * 0.255f, right.localPosition.X, 4);
        Assert.Equal(7, FieldGame.Occupied(g.Field.matrix[49]).Length);
    }

    [Fact]
    public void A_device_width_beyond_the_grid_gives_a_field_as_wide_as_the_grid()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_TIMER, widthDevice: 18);
        g.StartOnly();
        // A measured width of 18 is cut to the 15 columns a row array has; without that limit the
        // first row would reach outside it.
        Assert.Equal(15, g.Field.numcolMax);
        Assert.Equal(Enumerable.Range(0, 15), FieldGame.Occupied(g.Field.matrix[49]));
    }

    [Fact]
    public void A_stomped_or_fossil_field_starts_its_rounds()
    {
        // The braces end the first game before the second one loads, since both use the same
        // static game state and the single EggMatrix.Instance.
        using (var g = new FieldGame(GAMEPLAY.MODE_STOMBED, GAMEPLAY.SKILL_MODE_HARD))
        {
            Assert.Equal(12, g.Field.mRealRound);
            Assert.Equal(0, g.Field.mRound);
            Assert.Equal(10, g.Field.manameter!.mMamaMeter);
            Assert.Equal(10, g.Field.manameter.mMamaMeterTop);
            g.StartOnly();
            // The start remembers the field's height at that moment.
            Assert.Equal(g.FieldY, g.Field.firstLocalYPosMatrix);
        }
        using (var g = new FieldGame(GAMEPLAY.MODE_FOSSILL, GAMEPLAY.SKILL_MODE_NOMARL))
        {
            Assert.Equal(46, g.Field.curFosilRound);
            Assert.Equal(1, g.Field.mRound);
            g.StartOnly();
            Assert.True(g.Field.firstRun);
        }
    }

    [Fact]
    public void A_fossil_field_is_supplied_with_rows_while_it_starts()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_FOSSILL);
        g.StartOnly();
        g.Step(40);
        Assert.True(g.Field.matrix.Count > 20);
        g.Field.isFosilPieceClear = true;
        int rows = g.Field.matrix.Count;
        // With the creation point this far up, the field would want a row in each frame, so an
        // unchanged count shows that the flag alone holds the supply back.
        g.Field.createrPoint!.position = new System.Numerics.Vector3(0, 1000, 0);
        g.Step(5);
        Assert.Equal(rows, g.Field.matrix.Count); // a freed piece holds the supply
    }

    [Fact]
    public void A_new_game_records_its_funnel_step_level_start_and_screen_view()
    {
        // The services must be on before the scene loads, or the events of the start would not be
        // stored.
        using var g = new FieldGame(GAMEPLAY.MODE_TIMER, online: true);
        g.StartOnly();
        var events = g.StoredEvents();
        // Matched by its beginning only, because the device id that follows is not fixed by this
        // test.
        Assert.Contains(events, e => e.StartsWith("RT_Gameplay_Timmer DeviceID="));
        Assert.Contains("level_start level_name=\"Timmer\"", events);
        Assert.Contains("screen_view screen_name=\"Timmer\" value=0", events);
    }

    [Fact]
    public void New_user_plays_are_counted_up_to_5()
    {
        for (int play = 1; play <= 7; play++)
        {
            using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
            // Puts back the count that the previous plays would have left. At play 6 the stored
            // value is 5 and must stay 5; at play 1 no key exists, and the count becomes 1.
            if (play > 1) Prefs.SetInt(EggMatrix.NEW_USER_PLAY_COUNT_KEY, Math.Min(play - 1, 5));
            // Set after construction, because the FieldGame constructor turns new-user mode off.
            AdsWraper.isNewUserComing = true;
            g.StartOnly();
            Assert.Equal(Math.Min(play, 5), Prefs.GetInt(EggMatrix.NEW_USER_PLAY_COUNT_KEY));
        }
        using var quiet = new FieldGame(GAMEPLAY.MODE_CLASIC);
        quiet.StartOnly();
        Assert.False(Prefs.HasKey(EggMatrix.NEW_USER_PLAY_COUNT_KEY)); // outside new-user mode nothing is stored
    }

    [Theory]
    [InlineData("HDOriginGamePlay1", GAMEPLAY.MODE_CLASIC)]
    [InlineData("HDOriginGamePlay2", GAMEPLAY.MODE_TIMER)]
    [InlineData("HDOriginGamePlay3", GAMEPLAY.MODE_STOMBED)]
    [InlineData("HDOriginGamePlay4", GAMEPLAY.MODE_FOSSILL)]
    [InlineData("HDGamePlay1", GAMEPLAY.MODE_CLASIC)]
    [InlineData("HDGamePlay2", GAMEPLAY.MODE_TIMER)]
    [InlineData("HDGamePlay3", GAMEPLAY.MODE_STOMBED)]
    [InlineData("HDGamePlay4", GAMEPLAY.MODE_FOSSILL)]
    public void Every_play_scene_runs_its_mode_headless(string scene, int mode)
    {
        // Capturing begins before the game is built, so messages logged while the scene loads are
        // checked as well.
        using var log = Log.Capture();
        // The mode is deliberately left at the main menu, so the scene has to set its own.
        using var g = new FieldGame(GAMEPLAY.MODE_MAIN_MENU, scene: scene);
        Assert.Equal(mode, GAMEPLAY.gameMode); // a scene opened directly plays its own mode
        g.Step(300);
        // The static instance must be the matrix living in this scene, not one from an earlier
        // game.
        Assert.Same(g.Field, EngineObject.FindObjectOfType<EggMatrix>());
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("Exception"));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("is missing"));
    }

    /// <summary>
    /// The main menu and an unknown mode such as 7 fall back to "Classic", so the name can be used
    /// in keys without a check.
    /// </summary>
    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, "Classic")]
    [InlineData(GAMEPLAY.MODE_TIMER, "Timmer")]
    [InlineData(GAMEPLAY.MODE_STOMBED, "Stombed")]
    [InlineData(GAMEPLAY.MODE_FOSSILL, "Fossil")]
    [InlineData(GAMEPLAY.MODE_BATTLE, "Battle")]
    [InlineData(GAMEPLAY.MODE_MAIN_MENU, "Classic")]
    [InlineData(7, "Classic")]
    public void Modes_have_their_names(int mode, string name)
    {
        GAMEPLAY.gameMode = mode;
        Assert.Equal(name, GAMEPLAY.GetGamePlayName());
        // No FieldGame is involved here, so the static mode has to be put back by hand.
        GAMEPLAY.ResetProcessState();
    }

    [Fact]
    public void The_menu_reset_clears_the_slots_and_the_tournament_only()
    {
        GAMEPLAY.ResetProcessState();
        Assert.Equal((GAMEPLAY.MODE_MAIN_MENU, GAMEPLAY.GAMESTARTING, 0), (GAMEPLAY.gameMode, GAMEPLAY.GameStatus, GAMEPLAY.skill_mode));
        // The fields are moved off their defaults, so that what ResetMe clears can be told from
        // what it leaves.
        GAMEPLAY.gameMode = GAMEPLAY.MODE_TIMER;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        GAMEPLAY.skill_mode = 2;
        GAMEPLAY.isLoadFromSavedGame = true;
        GAMEPLAY.slotLoading = 3;
        GAMEPLAY.slotToSave = 4;
        GAMEPLAY.isTournament = true;
        GAMEPLAY.isHDGame = true;
        GAMEPLAY.sceneToLoad = "HDGamePlay2";
        GAMEPLAY.ResetMe();
        Assert.False(GAMEPLAY.isLoadFromSavedGame);
        // -1 means that no slot is chosen; 0 would not do as a mark if slots count from it.
        Assert.Equal((-1, -1), (GAMEPLAY.slotLoading, GAMEPLAY.slotToSave));
        Assert.False(GAMEPLAY.isTournament);
        // Mode, status and the HD flag must survive, as must the scene to load: ResetMe is
        // narrower than ResetProcessState.
        Assert.True(GAMEPLAY.isGameTimer() && GAMEPLAY.IsGameOver() && GAMEPLAY.isHDGame);
        Assert.Equal("HDGamePlay2", GAMEPLAY.sceneToLoad);
        GAMEPLAY.ResetProcessState();
    }
}
