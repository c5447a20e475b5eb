/*
 * Checks the board of the pet pairing game inside its real scene. A test lays out a board with
 * SetBoard, touches cells through ClickPetHandler or real taps, and then steps frames, because a
 * joined pair stays for a quarter of a second before it is removed. In petMatrix a cell holds the
 * kind of its pet or -1 when empty, so kind 0 is a real pet. Playable cells run from row 1 to 10
 * and column 1 to 14, and the tiles on screen have to agree with the matrix after each change.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>The board controller in its scene: selecting, joining, removing, sliding, hints, stuck boards and the layout.</summary>
public class PetBoardTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need another window size or difficulty dispose this game
    /// and put their own in its place. Dispose then closes whichever one is current.
    /// </summary>
    private PetPairGame _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows _g when a test replaces the game.
    /// </summary>
    private GamePlay B => _g.Board;

    /// <summary>Kind 0 at (3, 3) and (3, 8) with kind 1 between; kind 2 at (6, 2) and (6, 9) hemmed in; kind 3 at (9, 4).</summary>
    private static int[,] Fixture() => PetBoards.With(
        (3, 3, 0), (3, 8, 0), (3, 5, 1), (8, 12, 1),
        (6, 2, 2), (6, 9, 2), (5, 2, 3), (7, 2, 3), (6, 1, 3), (6, 3, 3), (5, 9, 4), (7, 9, 4), (6, 8, 4), (6, 10, 4),
        (9, 4, 5));

    [Theory]
    // first touch, second touch, selection kept, failure sound
    [InlineData(3, 3, -1, -1, true, false)]   // the first tile: chosen
    [InlineData(3, 3, 3, 3, true, false)]     // the same tile again: kept
    [InlineData(3, 3, 3, 5, false, true)]     // different kinds
    [InlineData(6, 2, 6, 9, false, true)]     // one kind, no path
    public void Touches_choose_keep_or_drop_the_selection(int r1, int c1, int r2, int c2, bool kept, bool failure)
    {
        _g.SetBoard(Fixture());
        // The sound count is cumulative, so only the difference across the touches tells whether
        // this pair failed.
        int before = _g.Sounds("die");
        B.ClickPetHandler(B.petMatrix[r1, c1], new MyVec2(r1, c1));
        if (r2 >= 0) B.ClickPetHandler(B.petMatrix[r2, c2], new MyVec2(r2, c2));
        // A firstPet of -1 means that nothing is chosen. Comparing with >= 0 matters because the
        // fixture's pair is of kind 0.
        Assert.Equal(kept, B.firstPet >= 0);
        Assert.Equal(kept, B.cursor!.gameObject.activeSelf);
        Assert.Equal(-1, B.secondPet);
        if (kept)
        {
            Assert.Equal((r1, c1), (B.firstPos.x, B.firstPos.y));
            Assert.Equal(B.GetCenPosInMatrix(new MyVec2(r1, c1)).XY(), B.cursor.anchoredPosition);
        }
        Assert.Equal(failure ? 1 : 0, _g.Sounds("die") - before);
        Assert.False(B.isWaitingConnect);
    }

    [Fact]
    public void A_touch_is_judged_by_the_board_and_a_touch_on_an_empty_cell_is_ignored()
    {
        _g.SetBoard(Fixture());
        // The first argument is the kind the tile claims to have. Here it is 17 on an empty cell,
        // and below it is 9 on a cell of kind 0; in both cases the matrix decides.
        B.ClickPetHandler(17, new MyVec2(4, 4)); // empty cell, whatever the tile says
        Assert.Equal(-1, B.firstPet);
        B.ClickPetHandler(9, new MyVec2(3, 3));
        Assert.Equal(0, B.firstPet);
    }

    [Fact]
    public void A_joined_pair_leaves_after_a_quarter_second_along_its_drawn_path_and_scores()
    {
        _g.SetBoard(Fixture());
        var ui = _g.Ui;
        // Starts 2 s below the limit, so that the 4 s earned by the pair would overshoot and the
        // cap becomes visible.
        ui.time = ui.limitTime - 2;
        ui.energyExtract = 2;
        int prize = B.lvi.prizeScore;
        B.ClickPetHandler(0, new MyVec2(3, 3));
        B.ClickPetHandler(0, new MyVec2(3, 8));
        Assert.True(B.isWaitingConnect);
        Assert.False(B.cursor!.gameObject.activeSelf);

        // The U below kind 1: down to row 4, along it, up to the second tile.
        var lines = B.lineManager!.lstLine.Where(l => l.IsShowing).ToList();
        Assert.Equal(3, lines.Count);
        float lw = B.lineManager.lineW, lh = B.lineManager.lineH;
        var c33 = B.GetCenPosInMatrix(new MyVec2(3, 3));
        var c43 = B.GetCenPosInMatrix(new MyVec2(4, 3));
        var c48 = B.GetCenPosInMatrix(new MyVec2(4, 8));
        // A segment is longer than the cells it spans by the thickness of the line, which closes
        // the corner where it meets the next one. The horizontal segment spans the five columns
        // from 3 to 8.
        Assert.Equal(new Vector2(PetPairScene.LineWidth, B.petH + lh), lines[0].rect!.sizeDelta);
        Assert.Equal(new Vector2(c33.X - lw / 2, c33.Y - lh / 2 + lh), lines[0].rect!.anchoredPosition);
        Assert.Equal(-1f, lines[0].transform.localScale.Y); // runs down
        Assert.Equal(new Vector2(B.petW * 5, PetPairScene.LineWidth), lines[1].rect!.sizeDelta);
        Assert.Equal(new Vector2(c43.X + lw / 2, c43.Y - lh / 2), lines[1].rect!.anchoredPosition);
        Assert.Equal(1f, lines[1].transform.localScale.X);
        Assert.Equal(new Vector2(PetPairScene.LineWidth, B.petH + lh), lines[2].rect!.sizeDelta);
        Assert.Equal(new Vector2(c48.X - lw / 2, c48.Y - lh / 2), lines[2].rect!.anchoredPosition);
        Assert.Equal(1f, lines[2].transform.localScale.Y);

        // Touches while the pair goes are ignored.
        B.ClickPetHandler(2, new MyVec2(6, 2));
        // The joined pair has already cleared the selection, so -1 here means that this touch did
        // not start a new one.
        Assert.Equal(-1, B.firstPet);

        // A quarter of a second is 15 frames. After 14 the cell still holds kind 0, and after 16
        // it is empty.
        _g.Step(14);
        Assert.Equal(0, B.petMatrix[3, 3]);
        _g.Step(2);
        Assert.Equal((-1, -1), (B.petMatrix[3, 3], B.petMatrix[3, 8]));
        Assert.False(_g.Tile(3, 3).gameObject.activeSelf);
        Assert.False(_g.Tile(3, 8).gameObject.activeSelf);
        Assert.Equal(prize * 2, B.score);
        Assert.Equal(ui.limitTime, ui.time); // + 4 s, capped
        Assert.Equal(1, _g.Sounds("sound 82"));
        Assert.False(B.isWaitingConnect);
        _g.Step(10);
        Assert.DoesNotContain(B.lineManager.lstLine, l => l.IsShowing); // each segment hid itself
    }

    [Fact]
    public void A_path_right_or_up_is_drawn_unmirrored_and_a_path_left_mirrored()
    {
        _g.SetBoard(PetBoards.With((5, 9, 0), (5, 4, 0)));
        B.ClickPetHandler(0, new MyVec2(5, 9));
        B.ClickPetHandler(0, new MyVec2(5, 4));
        var line = Assert.Single(B.lineManager!.lstLine, l => l.IsShowing);
        // A negative scale mirrors the segment, so its size stays positive: from column 9 to
        // column 4 is still five widths.
        Assert.Equal(-1f, line.transform.localScale.X);
        Assert.Equal(B.petW * 5, line.rect!.sizeDelta.X);
    }

    [Fact]
    public void The_hinted_pair_scores_nothing_while_a_hinted_tile_with_another_of_its_kind_scores()
    {
        _g.Ui.timeRun = false; // the clock stands still, so only the pairs change the time
        var board = PetBoards.With((2, 2, 0), (2, 3, 0), (8, 8, 0), (8, 9, 0));
        _g.SetBoard(board);
        // A scripted 0 fixes the random choice, so the hint falls on the first pair. Passing true
        // to CheckResetMatrix asks for a hint to be shown, while false only checks for a stuck
        // board.
        Rand.Source = new ScriptedRandom([0]);
        B.CheckResetMatrix(true);
        Assert.Equal([(2, 2), (2, 3)], B.hintArray.Select(h => (h.pos.x, h.pos.y)));
        Assert.True(_g.Tile(2, 2).glow!.activeSelf);

        int time = _g.Ui.time = 100;
        B.ClickPetHandler(0, new MyVec2(2, 2));
        B.ClickPetHandler(0, new MyVec2(2, 3));
        _g.Settle();
        Assert.Equal(0, B.score);
        Assert.Equal(time, _g.Ui.time);
        Assert.Empty(B.hintArray);

        // The same hint again, then one hinted tile paired with a tile of its kind that was not hinted.
        _g.SetBoard(PetBoards.With((2, 2, 0), (2, 3, 0), (8, 8, 0), (8, 9, 0)));
        Rand.Source = new ScriptedRandom([0]);
        B.CheckResetMatrix(true);
        B.ClickPetHandler(0, new MyVec2(2, 2));
        B.ClickPetHandler(0, new MyVec2(8, 8));
        _g.Settle();
        // A pair without any hint pays two prizes, one for each tile. Here only the tile at (8, 8)
        // pays, as the one at (2, 2) was hinted.
        Assert.Equal(B.lvi.prizeScore, B.score);
        Assert.Equal(time + 4, _g.Ui.time);
    }

    [Fact]
    public void A_hinted_cell_whose_kind_slid_away_no_longer_counts_as_hinted()
    {
        _g.PlayLevel(7); // slides toward column 14
        _g.SetBoard(PetBoards.With((2, 2, 0), (2, 3, 0), (2, 5, 1), (2, 6, 1), (9, 9, 4), (9, 10, 4)));
        Rand.Source = new ScriptedRandom([0]);
        B.CheckResetMatrix(true);
        Assert.Equal(2, B.hintArray.Count);
        // Removing columns 5 and 6 opens two gaps toward column 14, so the pair at (2, 2) and (2,
        // 3) slides two columns over to (2, 4) and (2, 5). The pair in row 9 has no gap to fill.
        B.ClickPetHandler(1, new MyVec2(2, 5));
        B.ClickPetHandler(1, new MyVec2(2, 6));
        _g.Settle();
        int afterFirst = B.score;
        Assert.Equal((0, 0), (B.petMatrix[2, 4], B.petMatrix[2, 5]));
        Assert.Equal(0, _g.Tile(2, 4).id);
        Assert.True(_g.Tile(2, 5).gameObject.activeSelf);
        Assert.False(_g.Tile(2, 2).gameObject.activeSelf);
        B.ClickPetHandler(0, new MyVec2(2, 4));
        B.ClickPetHandler(0, new MyVec2(2, 5));
        _g.Settle();
        Assert.Equal(afterFirst + B.lvi.prizeScore, B.score);
    }

    [Fact]
    public void A_stuck_board_costs_a_heart_and_is_reshuffled_into_one_with_a_move()
    {
        // A full board with no pair that can be joined, so the check below has to reshuffle it.
        _g.SetBoard(PetBoards.FullWithNoMove());
        int hearts = _g.Ui.lifeRemain;
        int dies = _g.Sounds("die");
        B.CheckResetMatrix(false);
        Assert.Equal(dies + 1, _g.Sounds("die"));
        Assert.Equal(hearts - 1, _g.Ui.lifeRemain);
        // GetHintResult returns null when no pair can be joined, so a result means that the new
        // board has a move.
        Assert.NotNull(B.caculator.GetHintResult(B.petMatrix));
        for (int r = 1; r <= 10; r++)
            for (int c = 1; c <= 14; c++)
            {
                // The reshuffle changes the matrix, and each tile has to follow in both id and
                // picture. Otherwise a player would touch one pet and select another.
                Assert.Equal(B.petMatrix[r, c], _g.Tile(r, c).id);
                Assert.Same(B.GetSpritePet(B.petMatrix[r, c]), _g.Tile(r, c).imgPet!.sprite);
            }
    }

    [Fact]
    public void The_last_pair_clears_the_level_and_the_next_one_follows()
    {
        _g.SetBoard(PetBoards.With((4, 4, 7), (4, 5, 7)));
        B.ClickPetHandler(7, new MyVec2(4, 4));
        B.ClickPetHandler(7, new MyVec2(4, 5));
        // One frame past the quarter second, so the last pair has just gone and the level ends
        // with it.
        _g.Step(16);
        Assert.Equal(1, _g.Sounds("levelClear"));
        var panel = _g.Ui.pausePanel!;
        Assert.True(panel.IsShowing && panel.kind == PausePanel.Kind.LevelCleared);
        panel.btnNext!.GetComponent<Button>()!.Click();
        Assert.Equal(1, Data.curentLevel);
        // 10 × 14 cells, all filled: the next level has been dealt.
        Assert.Equal(140, PetBoards.Census(B.petMatrix).cells.Count);
    }

    [Fact]
    public void A_new_board_during_the_removal_wait_is_left_alone_and_takes_touches()
    {
        _g.SetBoard(Fixture());
        B.ClickPetHandler(0, new MyVec2(3, 3));
        B.ClickPetHandler(0, new MyVec2(3, 8));
        // A third of the 15 frames of waiting, so the removal is still pending when the board is
        // dealt again.
        _g.Step(5);
        B.ReStart();
        var fresh = PetBoards.Show(B.petMatrix);
        _g.Settle();
        // The old removal was aimed at (3, 3) and (3, 8). If it still ran, it would punch holes
        // into the new board there.
        Assert.Equal(fresh, PetBoards.Show(B.petMatrix));
        Assert.Equal(140, PetBoards.Census(B.petMatrix).cells.Count);
        Assert.True(_g.Tile(3, 3).gameObject.activeSelf && _g.Tile(3, 8).gameObject.activeSelf);
        Assert.False(B.isWaitingConnect);
        Assert.DoesNotContain(B.lineManager!.lstLine, l => l.IsShowing);
        B.ClickPetHandler(B.petMatrix[5, 5], new MyVec2(5, 5));
        Assert.True(B.cursor!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    public void Every_tile_lies_in_the_window_below_the_band_and_a_press_on_it_selects_its_cell(int width, int height)
    {
        // The window size is fixed when a game is created, so the default one is closed and
        // another built.
        _g.Dispose();
        _g = new PetPairGame(screenWidth: width, screenHeight: height);
        var band = UILayout.BoxOf(GameObject.Find("Band")!)!.Value;
        // Screen heights count upward, so the lower edge of the band is its centre minus half its
        // height, and tiles have to stay below that.
        float bandBottom = band.Center.Y - band.Size.Y / 2;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int r = 1; r <= 10; r++)
            for (int c = 1; c <= 14; c++)
            {
                var box = UILayout.BoxOf(_g.Tile(r, c).gameObject)!.Value;
                Assert.True(Math.Abs(box.Size.X - box.Size.Y) < 0.01f, "tiles are square");
                float top = box.Center.Y + box.Size.Y / 2, bottom = box.Center.Y - box.Size.Y / 2;
                Assert.True(top <= bandBottom && bottom >= 0, $"tile {r}-{c} spans {bottom}..{top}, band from {bandBottom}");
                Assert.True(box.Center.X - box.Size.X / 2 >= 0 && box.Center.X + box.Size.X / 2 <= width, $"tile {r}-{c} leaves the window");
                minX = Math.Min(minX, box.Center.X - box.Size.X / 2);
                maxX = Math.Max(maxX, box.Center.X + box.Size.X / 2);
            }
        if (width == 540) Assert.True(maxX - minX > 0.8f * width, $"the board spans {maxX - minX} of {width}");
        foreach (var (r, c) in new[] { (1, 1), (1, 14), (10, 1), (10, 14), (5, 7) })
        {
            // Clears the selection left by the previous round. Without it, the next tap would be
            // judged as the second half of a pair and firstPos would not be the tapped cell.
            B.OuterClick();
            _g.Tap(r, c);
            Assert.Equal((r, c), (B.firstPos.x, B.firstPos.y));
        }
        // A press beside the board drops the selection.
        _g.Tap(new Vector2(width / 2f, 5));
        Assert.Equal(-1, B.firstPet);
    }

    [Fact]
    public void Pets_stand_upright_and_the_layout_switch_first_does_nothing_then_turns_them_flat_and_back()
    {
        float Angle() => _g.Tile(4, 4).imgPet!.transform.localEulerZ;
        // The panel is turned by -90 degrees and each picture by 90 within it, so the two cancel
        // out and the pets stand upright.
        Assert.Equal(-90, B.petPanel!.localEulerZ);
        Assert.Equal(90, Angle());
        _g.Tile(4, 4).imgPet!.transform.localEulerZ = 45; // to see which uses touch it
        // The odd angle of 45 survives this first use, which proves that it touches nothing; the
        // second sets 90 and the third 0.
        B.RotatePet();
        Assert.Equal(45, Angle());
        B.RotatePet();
        Assert.Equal(90, Angle());
        B.RotatePet();
        Assert.Equal(0, Angle());
    }

    [Fact]
    public void A_normal_level_with_both_slides_is_cleared_by_pressing_the_ends_of_each_hint()
    {
        _g.Dispose();
        _g = new PetPairGame(difficulty: 1);
        _g.PlayLevel(10);
        Assert.Equal((5, 7), (B.lvi.vAlign, B.lvi.hAlign));
        // A full board has 70 pairs, so 200 rounds are ample, and a board that never empties ends
        // in a failed check instead of an endless loop.
        for (int pair = 0; pair < 200; pair++)
        {
            // Null would mean a stuck board, whereas an empty result means that no tiles are left,
            // which ends the loop.
            var hint = B.caculator.GetHintResult(B.petMatrix);
            Assert.NotNull(hint);
            if (hint.Count == 0) break;
            // A hint is a path of cells whose first and last entries are the two tiles to join;
            // those between are only passed through.
            _g.Tap(hint[0].x, hint[0].y);
            _g.Tap(hint[^1].x, hint[^1].y);
            // The slides move tiles after each removal, so the board has to come to rest before
            // the next hint is read from the matrix.
            _g.Settle();
        }
        Assert.Equal(1, _g.Sounds("levelClear"));
        Assert.True(B.score >= 70 * B.lvi.prizeScore);
    }
}
