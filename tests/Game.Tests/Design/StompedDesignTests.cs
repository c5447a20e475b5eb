/*
 * Checks the round designer from its blank field to a round played on trial, on a real scene
 * stepped frame by frame without a display. The nested Designer starts that scene and gives each
 * test the field, the editor, the brush and a captured log. Most tests change the field or the
 * inputs, then compare the grid of egg ids or the round string made from it. A round string is a
 * header (N, W, C, S, B) followed by one G cell for each egg. Grid rows count upward in the matrix
 * but downward in the string, and ids are written one higher than they are held.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Design;

/// <summary>The round designer: its blank fields, loading stored rounds, the written round strings, the brush and the screen.</summary>
public class StompedDesignTests
{
    /// <summary>The designer's scene, started, with its round slid in.</summary>
    private sealed class Designer : IDisposable
    {
        /// <summary>
        /// The log is captured only after the scene has started. Tests that need the opening moves
        /// finished step another 400 frames themselves.
        /// </summary>
        public Designer(int seed = 7)
        {
            Game = new FieldGame(GAMEPLAY.MODE_STOMBED, seed: seed, scene: DesignScene.SceneName);
            Game.StartOnly();
            Log = DinoHatchery.Engine.Log.Capture();
        }

        public FieldGame Game { get; }
        public LogCapture Log { get; }
        public EggMatrix Field => Game.Field;
        /// <summary>
        /// Editor and Painter are looked up on each use, so after a scene is loaded again they
        /// answer the new scene's objects. A reference kept from before the load is stale.
        /// </summary>
        public StompedEditMap Editor => EngineObject.FindObjectOfType<StompedEditMap>()!;
        public EggPainter Painter => EngineObject.FindObjectOfType<EggPainter>()!;
        public string RoundsFile => Path.Combine(Game.Game.DataDirectory, StompedEditMap.RoundsFile);
        public void Step(int frames = 1) => Game.Step(frames);

        /// <summary>Every egg of the field with an id, top row first: (grid row, slot, id, bonus).</summary>
        public List<(int row, int slot, int id, int bonus)> Grid()
        {
            var list = new List<(int, int, int, int)>();
            for (int r = Field.matrix.Count - 1; r >= 0; r--)
                for (int s = 0; s < EggMatrix.MATRIX_WIDTH; s++)
                    if (Field.GetEggAtt(Field.matrix[r][s]) is { id: >= 0 } att) list.Add((r, s, att.id, att.isSpecial ? att.specId : 0));
            return list;
        }

        public GameObject EggAt(int row, int slot) => Field.matrix[row][slot]!;
        public int IdAt(int row, int slot) => Field.GetEggAtt(Field.matrix[row][slot])!.id;

        /// <summary>
        /// One frame for the press and one for the release, with no wait for anything that slides.
        /// </summary>
        public void Tap(Component element)
        {
            var at = UILayout.BoxOf(element.gameObject)!.Value.Center;
            Game.Game.Input.Press(at); Step();
            Game.Game.Input.Release(at); Step();
        }

        /// <summary>
        /// Turns a point of the field into a pointer position, dropping the depth.
        /// </summary>
        public static Vector2 Screen(Vector3 world)
        {
            var s = Camera.main!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        public void Dispose()
        {
            Log.Dispose();
            Game.Dispose();
        }
    }

    /// <summary>
    /// Matches the header written when no input is filled in. Groups 1 to 4 hold W, C, S and B. The
    /// cells are left out of the pattern, so the match's length is the index where they begin.
    /// </summary>
    private static readonly Regex Header = new(@"^N:Easy as pie\|W:(\d+)\|C:(-?\d+)\|S:(\d+)\|B:(\d+)\|");

    // ---- blank fields -------------------------------------------------------------------------

    [Theory]
    [InlineData(12, 1, 2, true)]
    [InlineData(9, 3, 3, false)]
    [InlineData(13, 1, 1, false)]
    [InlineData(6, 4, 5, true)]
    public void A_blank_field_has_twelve_rows_of_egg_id_zero_at_the_width_offsets(int width, int evenOffset, int oddOffset, bool topRowEven)
    {
        using var d = new Designer();
        var f = d.Field;
        // The queue length and the row parity get values that the call has to overwrite, so the
        // asserts below cannot pass on leftovers.
        Shooter.Instance.mQueueLength = 5;
        f.isToprowEven = false;
        f.InitMatrixForDesign(width);

        Assert.Equal(width, f.numcolMax);
        Assert.Equal(topRowEven, f.isToprowEven);
        Assert.Equal((evenOffset, oddOffset), (f.plusStompColEven, f.plusStompColOdd));
        Assert.Equal(0, Shooter.Instance.mQueueLength);
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
        Assert.True(f.stompedFirstStartMove);
        // Row j of the design, counted from the top, is matrix[rows - 1 - j]. At width 12 the top
        // row is even, so rows is 21, the top row is matrix[20] with slots 1 to 12, and the next
        // is matrix[19] with slots 2 to 13. At width 9 rows is 20 and the top row is matrix[19].
        int rows = 20 + (topRowEven ? 1 : 0);
        Assert.Equal(rows + 1, f.matrix.Count); // and the anchor row above
        for (int j = 0; j < EggMatrix.DESIGN_ROWS; j++)
        {
            int offset = (j & 1) == 0 ? evenOffset : oddOffset;
            var row = f.matrix[rows - 1 - j];
            var slots = Enumerable.Range(0, EggMatrix.MATRIX_WIDTH).Where(s => f.GetEggAtt(row[s]) is { id: >= 0 }).ToArray();
            // The eggs must form one unbroken run of the given width, starting at the offset for
            // the parity of j.
            Assert.Equal(Enumerable.Range(offset, width), slots);
            Assert.All(slots, s => Assert.Equal(0, d.IdAt(rows - 1 - j, s)));
        }
        // The total rules out eggs outside the twelve rows checked above.
        Assert.Equal(EggMatrix.DESIGN_ROWS * width, d.Grid().Count);
        Assert.All(f.EggsInGrid().Where(g => f.GetEggAtt(g)!.id >= 0),
            g => Assert.Equal(EggMatrix.DESIGN_COLLIDER_RADIUS, g.GetComponent<CircleCollider2D>()!.radius));
    }

    [Fact]
    public void The_scene_opens_a_blank_field_twelve_eggs_wide_that_slides_in_and_never_plays()
    {
        using var d = new Designer();
        Assert.True(d.Field.isStompedDesign);
        Assert.Equal(12, d.Field.numcolMax);
        Assert.Equal(144, d.Grid().Count);
        float y = d.Game.FieldY;
        // Enough frames for the field to slide down and for the first-move flag to clear. The game
        // status has to stay at starting through all of it, as this is what keeps play from
        // beginning.
        d.Step(600);
        Assert.True(d.Game.FieldY < y);
        Assert.False(d.Field.stompedFirstStartMove);
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus); // no danger, no stamp, no crush
        Assert.Equal(144, d.Grid().Count);
    }

    [Theory]
    [InlineData(13, 1)]
    [InlineData(9, -1)]
    [InlineData(12, 0)]
    public void A_new_width_moves_the_walls_and_the_camera_by_the_difference(int width, int direction)
    {
        using var d = new Designer();
        // The walls and the camera must have settled at width 12 first, so that the differences
        // below come from the new width alone.
        d.Step(400); // the opening moves are over
        var bg = d.Field.bgControl!;
        var (left, right) = bg.Targets;
        var cam = d.Field.cameraControl!;
        float size = cam.nextScale;
        d.Field.InitMatrixForDesign(width);
        // Targets and nextScale say where the walls and the camera are heading, so they can be
        // compared without stepping a frame. Rounding to three decimals makes float noise count as
        // no change in the case of equal widths.
        var (left2, right2) = bg.Targets;
        Assert.Equal(direction, Math.Sign(MathF.Round(right2 - right, 3)));
        Assert.Equal(-direction, Math.Sign(MathF.Round(left2 - left, 3)));
        Assert.Equal(direction, Math.Sign(MathF.Round(cam.nextScale - size, 3)));
        // After the call this still holds 12, the width the field had before.
        Assert.Equal(12, d.Field.lastestNumColMax);
    }

    // ---- loading ------------------------------------------------------------------------------

    [Fact]
    public void Loading_the_first_stored_round_places_21_cells_at_full_size_and_leaves_the_launcher_alone()
    {
        using var d = new Designer();
        var s = Shooter.Instance;
        // Marks the launcher with values of the test's own, so that any reset or refill by the
        // load shows up below.
        s.mQueueLength = 3;
        s.mEggQueue[0] = 7;
        var current = s.curEgg;
        d.Field.LoadRoundDesign(StompedRounds.CustomRounds[0]);

        Assert.Equal(21, d.Grid().Count);
        Assert.All(d.Grid(), c => Assert.Equal(1, c.id));
        Assert.Equal(10, d.Field.numcolMax);
        Assert.Equal((3, 7), (s.mQueueLength, s.mEggQueue[0]));
        Assert.Same(current, s.curEgg);
        // A loaded round gets the collider radius of play, not the smaller or larger one that a
        // blank design field uses.
        Assert.All(d.Field.EggsInGrid().Where(g => d.Field.GetEggAtt(g)!.id >= 0),
            g => Assert.Equal(LauncherScene.EGG_COLLIDER_RADIUS, g.GetComponent<CircleCollider2D>()!.radius));
    }

    // ---- writing rounds -------------------------------------------------------------------------

    [Fact]
    public void Saving_the_opening_field_writes_its_header_and_144_cells_from_the_top_row_down()
    {
        using var d = new Designer();
        string round = d.Field.MatrixToRound();
        var m = Header.Match(round);
        Assert.True(m.Success, round);
        Assert.Equal(("12", "12", "10"), (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value));
        Assert.InRange(int.Parse(m.Groups[4].Value), 0, 899);
        // A cell reads G:column,row,id + 1,0 with the column counted from the row's first egg and
        // row 0 at the top. The egg at matrix[20][1] with id 0 thus becomes G:0,0,1,0.
        var expected = string.Concat(Enumerable.Range(0, 12).SelectMany(r => Enumerable.Range(0, 12).Select(c => $"G:{c},{r},1,0|")));
        // Everything after the header is compared, so a missing, extra or reordered cell fails.
        Assert.Equal(expected, round[m.Length..]);
    }

    [Fact]
    public void Saving_a_loaded_round_writes_its_own_width_ceiling_and_meter_and_its_placed_cells_in_order()
    {
        using var d = new Designer();
        d.Field.LoadRoundDesign(StompedRounds.CustomRounds[0]);
        d.Field.manameter!.mMamaMeter = 1; // a drained meter still writes the round's size
        string round = d.Field.MatrixToRound();
        var m = new Regex(@"^N:Easy as pie\|W:10\|C:20\|S:5\|B:(\d+)\|").Match(round);
        Assert.True(m.Success, round);
        // The expected cells are the stored round's own G tokens in their own order, so the save
        // must reproduce them exactly.
        var cells = RoundString.Tokens(StompedRounds.CustomRounds[0]).Where(t => t.prefix == "G:").Select(t => "G:" + t.value + "|");
        Assert.Equal(string.Concat(cells), round[m.Length..]);
    }

    [Fact]
    public void The_shaking_number_comes_from_the_seeded_random_source()
    {
        // Each call builds and disposes a whole designer, so the second number can match the first
        // only if the seed decides it.
        string First(int seed)
        {
            using var d = new Designer(seed);
            return Header.Match(d.Field.MatrixToRound()).Groups[4].Value;
        }
        Assert.Equal(First(11), First(11));
    }

    /// <summary>
    /// Each stored round becomes a test case of its own, so a failure names the round.
    /// </summary>
    public static TheoryData<string> EveryRound()
    {
        var data = new TheoryData<string>();
        foreach (var r in StompedRounds.Rounds.Concat(StompedRounds.CustomRounds)) data.Add(r);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryRound))]
    public void Every_stored_round_loads_saves_and_loads_again_to_the_same_grid(string round)
    {
        using var d = new Designer();
        d.Field.LoadRoundDesign(round);
        var first = d.Grid();
        // The second load goes over the field of the first, so eggs left behind would show as
        // extra entries. Row, slot, id and bonus are all compared.
        d.Field.LoadRoundDesign(d.Field.MatrixToRound());
        Assert.Equal(first, d.Grid());
    }

    // ---- the brush ------------------------------------------------------------------------------

    [Fact]
    public void The_brush_paints_keeps_the_cell_and_leaves_the_same_colour_alone()
    {
        using var d = new Designer();
        var p = d.Painter;
        // SetEggID takes numbers that start at 1 and keeps the id one lower: 1 gives id 0, and 4
        // gives id 3.
        p.SetEggID(1);
        Assert.Equal(0, p.curEggId);
        p.SetEggID(4);
        Assert.Equal(3, p.curEggId);
        var egg = d.EggAt(20, 1);
        p.Paint(egg);
        Assert.Equal(3, d.IdAt(20, 1));
        Assert.Equal((20, 1), (d.Field.GetEggAtt(egg)!.rowInMatrix, d.Field.GetEggAtt(egg)!.colInMatrix));
        // Matrix row 20, slot 1 is the first egg of the top row at width 12, hence column 0, row
        // 0. Its id 3 is written as 4.
        Assert.Contains("G:0,0,4,0|", d.Field.MatrixToRound());

        // Painting an egg with the id it already has must not count as a change.
        int changed = p.eggsChanged;
        p.Paint(egg);
        Assert.Equal(changed, p.eggsChanged);
        Assert.True(d.Log.Contains("egg id 3"));
    }

    [Fact]
    public void An_erased_egg_stays_empty_under_paint_and_anchors_are_never_painted()
    {
        using var d = new Designer();
        var p = d.Painter;
        var egg = d.EggAt(20, 2);
        p.SetDestroy();
        p.Paint(egg);
        // Erasing keeps the egg's object in its slot, with id -1 and its sprite switched off.
        // Later paint must leave both as they are.
        Assert.Equal(-1, d.IdAt(20, 2));
        Assert.False(egg.GetComponent<SpriteRenderer>()!.enabled);
        p.SetEggID(5);
        p.Paint(egg);
        Assert.Equal(-1, d.IdAt(20, 2));
        Assert.False(egg.GetComponent<SpriteRenderer>()!.enabled);

        // The anchors fill the last matrix row, above the design rows. The brush still holds id 4
        // here, so only the anchor itself can stop the paint.
        var anchorRow = d.Field.matrix[^1];
        var anchor = anchorRow.First(g => g != null)!;
        p.Paint(anchor);
        Assert.Equal(EggMatrix.ID_ANCHOR, d.Field.GetEggAtt(anchor)!.id);
        Assert.Equal(143, d.Grid().Count);
        // Slot 2 less the even row's offset of 1 is column 1, so the erased egg would have been
        // written as G:1,0.
        Assert.DoesNotContain("G:1,0,", d.Field.MatrixToRound());
    }

    [Fact]
    public void A_stroke_of_the_pointer_paints_the_eggs_it_crosses_and_fires_nothing()
    {
        using var d = new Designer();
        d.Step(400);
        var shooter = Shooter.Instance;
        var loaded = shooter.curEgg;
        d.Painter.SetEggID(3);
        var input = d.Game.Game.Input;
        var a = d.EggAt(16, 3).transform.position;
        var b = d.EggAt(16, 8).transform.position;
        input.Press(Designer.Screen(a)); d.Step();
        // Ten moves over five slots advance half an egg at a time, so the pointer cannot jump over
        // one.
        for (int i = 1; i <= 10; i++)
        {
            input.MoveTo(Designer.Screen(Vector3.Lerp(a, b, i / 10f))); d.Step();
        }
        input.Release(Designer.Screen(b)); d.Step(30);

        // Slots 3 to 8 take id 2, from brush number 3. The neighbours on both sides and an egg in
        // the row below must keep id 0.
        Assert.All(Enumerable.Range(3, 6), s => Assert.Equal(2, d.IdAt(16, s)));
        Assert.Equal(0, d.IdAt(16, 2));
        Assert.Equal(0, d.IdAt(16, 9));
        Assert.Equal(0, d.IdAt(15, 5)); // the brush touches one egg at a time
        Assert.Equal(144, d.Grid().Count); // no egg was shot into the painting
        Assert.Same(loaded, shooter.curEgg);
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
        // Even a direct call to the launcher must not shoot in the designer, whatever the pointer
        // did.
        shooter.Fired();
        Assert.Equal(144, d.Grid().Count);
        Assert.Same(loaded, shooter.curEgg);
    }

    [Fact]
    public void A_press_that_starts_on_a_control_paints_nothing_on_its_way_over_the_field()
    {
        using var d = new Designer();
        d.Step(400);
        // The brush is loaded first, so that an unpainted field can only be due to where the press
        // began.
        d.Painter.SetEggID(3);
        var input = d.Game.Game.Input;
        var swatch = GameObject.Find("BtnEgg5")!;
        input.Press(UILayout.BoxOf(swatch)!.Value.Center); d.Step();
        foreach (var slot in new[] { 3, 5, 7 })
        {
            input.MoveTo(Designer.Screen(d.EggAt(16, slot).transform.position)); d.Step();
        }
        input.Release(); d.Step();
        Assert.All(d.Grid(), c => Assert.Equal(0, c.id));
        Assert.Equal(0, d.Painter.eggsChanged);
    }

    [Fact]
    public void The_palette_chooses_the_paint_and_the_eraser()
    {
        using var d = new Designer();
        d.Tap(GameObject.Find("BtnEgg7")!.GetComponent<Button>()!);
        Assert.Equal(6, d.Painter.curEggId);
        d.Tap(GameObject.Find("BtnEraser")!.GetComponent<Button>()!);
        // The eraser is the brush with id -1, the same id an erased egg carries.
        Assert.Equal(-1, d.Painter.curEggId);
    }

    // ---- the screen -----------------------------------------------------------------------------

    [Fact]
    public void Filled_inputs_give_the_header_and_empty_ones_keep_the_defaults()
    {
        using var d = new Designer();
        var e = d.Editor;
        e.ipName!.text = "Tall Tower";
        e.ipCeilling!.text = "30";
        // The entry is found by its text, because index 0 is the default that leaves the meter
        // size to the round.
        e.ipManameterMax!.value = e.ipManameterMax.options.FindIndex(o => o.text == "7");
        // 1500 lies above the 0 to 899 of the random default, so it can only come from the input.
        e.ipBabyshakeChance!.text = "1500";
        Assert.StartsWith("N:Tall Tower|W:12|C:30|S:7|B:1500|G:0,0,1,0|", e.SavePuzzle());

        e.ipName.text = "";
        e.ipCeilling.text = "";
        e.ipManameterMax.value = 0;
        e.ipBabyshakeChance.text = "";
        Assert.Matches(Header, e.SavePuzzle());
    }

    [Theory]
    [InlineData("a|b", "", "", "lbNameError")]
    [InlineData("", "12a", "", "lbCeilingError")]
    [InlineData("", "", "2000", "lbShakeError")]
    [InlineData("", "", "-1", "lbShakeError")]
    [InlineData("", "", "many", "lbShakeError")]
    public void A_refused_input_says_why_at_the_input_and_saves_nothing(string name, string ceiling, string shake, string errorLabel)
    {
        using var d = new Designer();
        var e = d.Editor;
        e.ipName!.text = name;
        e.ipCeilling!.text = ceiling;
        e.ipBabyshakeChance!.text = shake;
        // A refusal returns null before anything is written: neither the file nor the log gets a
        // round.
        Assert.Null(e.SavePuzzle());
        Assert.NotEqual("", GameObject.Find(errorLabel)!.GetComponent<Text>()!.text);
        Assert.False(File.Exists(d.RoundsFile));
        Assert.False(d.Log.Contains(StompedEditMap.LogPrefix));
    }

    [Fact]
    public void A_field_without_colour_eggs_is_refused()
    {
        using var d = new Designer();
        d.Painter.SetEggID(18); // a kind that never counts as a colour
        // The eggs are copied to a list before painting starts. The anchors among them are passed
        // to the brush too, which leaves them alone.
        foreach (var egg in d.Field.EggsInGrid().ToList()) d.Painter.Paint(egg);
        Assert.Null(d.Editor.SavePuzzle());
        Assert.Equal("paint at least one egg", d.Editor.lbStatus!.text);
        Assert.False(File.Exists(d.RoundsFile));
    }

    [Fact]
    public void Saved_rounds_go_to_the_file_and_the_log_and_the_list_offers_them_after_a_restart()
    {
        using var d = new Designer();
        var e = d.Editor;
        // With no file yet, the list holds three rounds. The two saved below take indexes 3 and 4.
        Assert.Equal(3, e.StoredRounds.Count);
        d.Tap(GameObject.Find("BtnSave")!.GetComponent<Button>()!);
        d.Field.InitMatrixForDesign(9);
        e.ipName!.text = "Second";
        string second = e.SavePuzzle()!;

        var lines = File.ReadAllLines(d.RoundsFile);
        Assert.Equal(2, lines.Length);
        Assert.Equal(second, lines[1]);
        Assert.Equal(1, d.Log.Count(StompedEditMap.LogPrefix + second));
        Assert.Contains(d.RoundsFile, e.lbStatus!.text);

        // Adds a third line without a W part, then a blank one. On reading, the third is skipped
        // with a log message naming its line, and the blank adds no round, so the count stays 3 +
        // 2 = 5.
        File.AppendAllText(d.RoundsFile, "N:broken|G:1,1,1,0|\n\n");
        d.Game.Game.Load(DesignScene.SceneName);
        d.Game.StartOnly();
        var again = d.Editor;
        Assert.Equal(5, again.StoredRounds.Count);
        Assert.Equal(second, again.StoredRounds[4]);
        Assert.Equal(5, again.ddRoundToLoad!.options.Count);
        Assert.True(d.Log.Contains("line 3 of stomped-rounds.txt has no width"));
        again.ddRoundToLoad.value = 4;
        again.LoadRound();
        Assert.Equal(9, d.Field.numcolMax);
        Assert.Equal("Second", d.Field.roundStompedName1);
    }

    [Fact]
    public void The_lists_and_the_message_line_follow_a_change_of_language()
    {
        using var d = new Designer();
        var e = d.Editor;
        Assert.Equal("Pick an egg, then paint the field", e.lbStatus!.text);
        e.ipName!.text = "Mine";
        e.SavePuzzle();
        // Index 3 is the first entry after the three stored rounds. Its caption gives the number
        // of the save, the name and the width.
        Assert.Equal("saved 1 Mine (12)", e.ddRoundToLoad!.options[3].text);

        try
        {
            UserInfo.Instance.Language = 2;
            // One frame is enough for the open screen to redraw its captions in the new language,
            // including the path in the message line.
            d.Step();
            Assert.Equal("guardada 1 Mine (12)", e.ddRoundToLoad.options[3].text);
            Assert.Equal("De la ronda", e.ipManameterMax!.options[0].text);
            Assert.Equal("De la ronda", e.ipManameterMax.captionText!.text);
            Assert.Equal("Guardada en " + d.RoundsFile, e.lbStatus.text);

            // A later save and a restart speak the new language from the first frame.
            e.SavePuzzle();
            Assert.Equal("guardada 2 Mine (12)", e.ddRoundToLoad.options[4].text);
            d.Game.Game.Load(DesignScene.SceneName);
            d.Game.StartOnly();
            Assert.Equal("guardada 2 Mine (12)", d.Editor.ddRoundToLoad!.options[4].text);
            Assert.Equal(LocallizeManage.GetText("designHint"), d.Editor.lbStatus!.text);
        }
        finally { UserInfo.Instance.Language = 0; }
    }

    [Fact]
    public void A_width_that_is_not_a_number_leaves_the_field_as_it_is()
    {
        using var d = new Designer();
        var e = d.Editor;
        // Overwrites the text of the selected entry, since the list itself offers no such width.
        e.ddWidth!.options[e.ddWidth.value].text = "wide";
        e.CreateNewPuzzle();
        Assert.Equal(12, d.Field.numcolMax);
        Assert.Equal(144, d.Grid().Count);
        Assert.True(d.Log.Contains("\"wide\" is not a number", LogLevel.Error));
        e.ddWidth.options[e.ddWidth.value].text = "7";
        e.CreateNewPuzzle();
        Assert.Equal(7 * 12, d.Grid().Count);
    }

    [Fact]
    public void Escape_asks_to_leave_for_the_menu_as_in_a_play_scene()
    {
        using var d = new Designer();
        d.Step();
        d.Game.Game.Input.Key(KeyCode.Escape);
        d.Step();
        var bar = EngineObject.FindObjectOfType<SideBar>()!;
        Assert.Equal(DialogState.Shown, bar.yn!.state);
        // Calls the Yes handler directly. Only the scene asked for is checked, without waiting for
        // it to load.
        bar.yn.onClickBtnYes();
        Assert.Equal("HDOriginStartGame", GAMEPLAY.sceneToLoad);
    }

    [Fact]
    public void Without_a_data_folder_a_saved_round_goes_to_the_log_only_and_the_screen_says_so()
    {
        // Builds the engine by hand, because this case needs a null data folder. The static state
        // is reset first and the mode set after it.
        GAMEPLAY.ResetProcessState();
        GAMEPLAY.gameMode = GAMEPLAY.MODE_STOMBED;
        GameBoot.Offline = true;
        using var log = DinoHatchery.Engine.Log.Capture();
        using (var host = new EngineHost(new EngineOptions { DataDirectory = null, Input = new ScriptedInput(), Audio = new NullAudio(), Seed = 3 }))
        {
            GameBoot.Initialize();
            host.LoadSceneNow(DesignScene.SceneName);
            host.RunFrames(2);
            var editor = EngineObject.FindObjectOfType<StompedEditMap>()!;
            var round = editor.SavePuzzle();
            Assert.NotNull(round);
            Assert.Null(editor.lastSavedPath);
            Assert.Equal("No data folder: the round is only in the log", editor.lbStatus!.text);
            Assert.Equal(1, log.Count(StompedEditMap.LogPrefix + round));
            Assert.Equal(3, editor.StoredRounds.Count);
        }
        // Static state outlives the host, so it is reset once the host has been disposed.
        GameTestHost.ResetProcessState();
    }

    [Fact]
    public void Try_plays_the_painted_round_first_and_keeps_no_best()
    {
        using var d = new Designer();
        d.Painter.SetEggID(2);
        d.Painter.Paint(d.EggAt(20, 5));
        // The painted ids are remembered before the scene change, to be compared with the field of
        // the play scene.
        var painted = d.Grid().Select(c => c.id).ToList();
        d.Editor.TryPuzzle();
        // Waits at most 600 frames for the play scene. The assert below reports a scene that never
        // came.
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().name != "HDOriginGamePlay3"; i++) d.Step();
        Assert.Equal("HDOriginGamePlay3", SceneManager.GetActiveScene().name);
        d.Step();

        var f = d.Field;
        Assert.False(f.isStompedDesign);
        Assert.True(GAMEPLAY.isTrialGame);
        Assert.Equal(1, f.mRound);
        Assert.Equal("Round 1:\nEasy as pie", f.roundStompedName);
        Assert.Equal(painted, d.Grid().Select(c => c.id).ToList());
        // Trying a round also saves it, once.
        Assert.Single(File.ReadAllLines(d.RoundsFile));

        // The score must be above zero, otherwise a best of 0 would prove nothing. Both places
        // that could store a best are then called.
        f.Score(5000, Vector3.Zero);
        Assert.True(f.GetFinalScore() > 0);
        EngineObject.FindObjectOfType<SideBar>()!.CheckSaveBestScore();
        EngineObject.FindObjectOfType<EndPanel>(true)!.UpdateInfo();
        Assert.Equal(0, UserInfo.Instance.BestStompedScore);

        f.NextRound(); // the easy cycle follows the trial
        Assert.Equal("Round 2:\nEasy as pie", f.roundStompedName);
        // The title counts the trial as round 1, while mRealRound stands at 1 for the round after
        // it.
        Assert.Equal(1, f.mRealRound);
    }
}
