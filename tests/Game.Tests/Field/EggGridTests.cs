/*
 * Tests the egg grid on two levels. EggGeometryTests works on EggAtt, CreaterPoint and the static
 * layout helpers of EggMatrix with no scene loaded; EggGridTests drives an EggMatrix inside a
 * loaded classic scene. xUnit builds a new EggGridTests for each case, so a case gets its own
 * FieldGame, and Dispose ends it. Tests that place eggs by hand call StartOnly, then EmptyGrid,
 * then Put, because the start adds a row of its own and Put writes into a row that must already
 * exist.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Field;

/// <summary>The grid's geometry: neighbour tables, the nearest free-slot choice and the tall-screen creation point.</summary>
public class EggGeometryTests
{
    /// <summary>
    /// Odd rows touch columns col-1 and col in the rows above and below, even rows col and col+1:
    /// (17, 5) meets 4 and 5 in row 18, while (18, 5) meets 5 and 6 in row 19. Cells off the grid
    /// are kept as they come, so (0, 0) yields column -1 and row -1, and a caller has to check the
    /// bounds.
    /// </summary>
    public static TheoryData<int, int, int[]> Neighbours => new()
    {
        // row, col, then (row, col) of slots 0 left, 1 right, 2 up-left, 3 up-right, 4 down-left, 5 down-right
        { 17, 5, [17, 4, 17, 6, 18, 4, 18, 5, 16, 4, 16, 5] },
        { 18, 5, [18, 4, 18, 6, 19, 5, 19, 6, 17, 5, 17, 6] },
        { 0, 0, [0, -1, 0, 1, 1, 0, 1, 1, -1, 0, -1, 1] },
        { 19, 14, [19, 13, 19, 15, 20, 13, 20, 14, 18, 13, 18, 14] },
    };

    [Theory, MemberData(nameof(Neighbours))]
    public void Neighbour_cells_follow_the_row_parity(int row, int col, int[] expected)
    {
        var att = new EggAtt();
        // The position does not matter here, because the cell indices depend on row and column
        // alone.
        att.calmyPos(row, col, Vector3.Zero);
        // In these vectors x holds the row and y the column; flattening keeps the slot order, so a
        // swapped slot fails the comparison.
        var got = att.allArroundPosInMatrix.SelectMany(v => new[] { v.x, v.y }).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Neighbour_positions_are_the_pitch_and_row_steps()
    {
        var att = new EggAtt();
        var p = new Vector3(1f, 2f, 0.5f);
        // SetEggAtt stores the egg's own cell and position as well as the six around it, which the
        // last two asserts check.
        att.SetEggAtt(17, 5, p);
        // Sideways neighbours are one pitch of 0.51 away; the diagonal ones are half a pitch,
        // 0.255, across and one row step of 0.5 up or down. Depth grows by 0.000011 per row
        // upwards, so the upper slots get the plus sign.
        Vector3[] offsets =
        [
            new(-0.51f, 0, 0), new(0.51f, 0, 0), new(-0.255f, 0.5f, 0.000011f),
            new(0.255f, 0.5f, 0.000011f), new(-0.255f, -0.5f, -0.000011f), new(0.255f, -0.5f, -0.000011f),
        ];
        for (int i = 0; i < 6; i++)
        {
            var d = att.allAroundLocalPos[i] - p;
            Assert.Equal(offsets[i].X, d.X, 5);
            Assert.Equal(offsets[i].Y, d.Y, 5);
            // Depth is compared to seven places because the step is only 0.000011; at five places
            // a single digit of it would be left.
            Assert.Equal(offsets[i].Z, d.Z, 7);
        }
        Assert.Equal(p, att.myLocalPos);
        Assert.Equal((17, 5), (att.rowInMatrix, att.colInMatrix));
    }

    /// <summary>
    /// The tie at (-0.3825, 0.25) is the midpoint of left (-0.51, 0) and up-left (-0.255, 0.5):
    /// both lie 0.1275 across and 0.25 up or down from it, and slot 0 wins over slot 2. At (0, 0),
    /// left and right tie at 0.51 while the diagonals are about 0.56 away.
    /// </summary>
    public static TheoryData<float, float, float, int> Hits => new()
    {
        // a hit point (offset from the egg; its depth is ignored) and the slot it lands in
        { -0.6f, 0.05f, 9f, EggAtt.SLOT_LEFT },
        { 0.45f, -0.02f, 0f, EggAtt.SLOT_RIGHT },
        { -0.2f, 0.6f, 0f, EggAtt.SLOT_UP_LEFT },
        { 0.3f, 0.45f, 0f, EggAtt.SLOT_UP_RIGHT },
        { -0.3f, -0.55f, 0f, EggAtt.SLOT_DOWN_LEFT },
        { 0.2f, -0.6f, 0f, EggAtt.SLOT_DOWN_RIGHT },
        // exactly between two slots: the lower slot wins (left before right, up before down)
        { 0f, 0.5f, 0f, EggAtt.SLOT_UP_LEFT },
        { 0f, -0.5f, 0f, EggAtt.SLOT_DOWN_LEFT },
        { 0f, 0f, 0f, EggAtt.SLOT_LEFT },
        { -0.3825f, 0.25f, 0f, EggAtt.SLOT_LEFT },
        // far away, a slot still wins
        { 0f, 200f, 0f, EggAtt.SLOT_UP_LEFT },
    };

    [Theory, MemberData(nameof(Hits))]
    public void The_nearest_slot_wins_and_ties_go_to_the_lower_slot(float dx, float dy, float dz, int slot)
    {
        var att = new EggAtt();
        var p = new Vector3(0.25f, 3f, 0f);
        // The slot positions must be filled before a hit can be measured against them; an egg away
        // from the origin shows that hits are compared in the same space as the egg's position.
        att.calmyPos(18, 6, p);
        var hit = p + new Vector3(dx, dy, dz);
        Assert.Equal(slot, att.NearestSlot(hit));
        // The position answer has to agree with the slot answer, so both queries must break ties
        // in the same way.
        Assert.Equal(att.allAroundLocalPos[slot], att.calYourNewNeighbor(hit));
    }

    /// <summary>
    /// There is no raise up to 1.77777, half of it at 1.9711, and from 2.2 on the raise stays at
    /// its limit of 5, so a ratio of 3 gains nothing more.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 0f)]
    [InlineData(1.77777f, 0f)]
    [InlineData(1.9711f, 2.5f)]
    [InlineData(2.2f, 5f)]
    [InlineData(3f, 5f)]
    public void Tall_screens_raise_the_creation_point_by_up_to_5_units(float ratio, float raise)
    {
        Assert.Equal(raise, CreaterPoint.RaiseFor(ratio), 2);
    }

    [Fact]
    public void A_rebuilt_shifted_row_lies_003_left_of_a_generated_one()
    {
        // Single also proves that column 7 occurs exactly once in the layout. Generated, it stands
        // at 0.255; rebuilt, it stands at 7 * 0.51 - 3.345 = 0.225, which gives the difference of
        // 0.03.
        var generated = EggMatrix.RowLayout(8, shifted: true).Single(c => c.col == 7).x;
        Assert.Equal(0.03f, generated - EggMatrix.GetXPosOfCol(7, even: true), 5);
        // Unshifted rows have no such gap: 7 * 0.51 - 3.57 is 0, the same middle that a generated
        // row uses.
        Assert.Equal(EggMatrix.RowLayout(9, shifted: false).Single(c => c.col == 7).x, EggMatrix.GetXPosOfCol(7, even: false), 5);
    }
}

/// <summary>Rows, the id-grid rebuild, the lowest row, the colours in play and the pool, on a real play scene.</summary>
public class EggGridTests : IDisposable
{
    /// <summary>
    /// The FieldGame constructor resets the static game and user state before it loads the scene,
    /// so a case does not inherit what an earlier one left there.
    /// </summary>
    private readonly FieldGame _g = new(GAMEPLAY.MODE_CLASIC);
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The cells match num / 2, rounded down, on both sides of column 7. An unshifted row also
    /// fills column 7 itself, so 12 gives 13 eggs in columns 1 to 13; a shifted row stops one short
    /// on the right, so 3 gives only columns 6 and 7.
    /// </summary>
    public static TheoryData<int, bool, int[]> Rows => new()
    {
        { 12, false, Enumerable.Range(1, 13).ToArray() },
        { 12, true, Enumerable.Range(1, 12).ToArray() },
        { 3, true, [6, 7] },
        { 2, true, [6, 7] },
        { 4, true, [5, 6, 7, 8] },
        { 9, false, Enumerable.Range(3, 9).ToArray() },
        { 8, true, Enumerable.Range(3, 8).ToArray() },
        { 1, false, [7] },
        { 15, false, Enumerable.Range(0, 15).ToArray() },
        { 14, true, Enumerable.Range(0, 14).ToArray() },
    };

    [Theory, MemberData(nameof(Rows))]
    public void A_generated_row_fills_its_cells_around_the_middle(int num, bool shifted, int[] cells)
    {
        _g.StartOnly();
        var f = _g.Field;
        // Row index, height and depth are read before the call, because GenEggRow places the row
        // at these values and then moves them on for the next one.
        int rowIndex = f.rowCount;
        float y = f.topHeightRow, z = f.topZDeep;
        f.GenEggRow(num, shifted);

        var row = f.matrix[^1];
        Assert.Equal(cells, FieldGame.Occupied(row));
        foreach (int c in cells)
        {
            var egg = row[c]!;
            var att = FieldGame.Script(egg).att;
            Assert.Equal((rowIndex, c), (att.rowInMatrix, att.colInMatrix));
            // Column 7 is the middle at x = 0, and a shifted row moves right by half a pitch. In a
            // shifted row of two, columns 6 and 7 stand at -0.255 and 0.255.
            Assert.Equal((c - 7) * 0.51f + (shifted ? 0.255f : 0f), egg.transform.localPosition.X, 4);
            Assert.Equal(y, egg.transform.localPosition.Y);
            Assert.Equal(z, egg.transform.localPosition.Z);
            Assert.Same(f.transform, egg.transform.parent);
            Assert.True(egg.activeSelf);
            // Generated rows may draw only from the colours in play; any other id would break
            // this.
            Assert.Contains(att.id, f.listIdRemain);
        }
        Assert.Equal(rowIndex + 1, f.rowCount);
        Assert.Equal(y + 0.5f, f.topHeightRow, 5);
        Assert.Equal(z + 0.000011f, f.topZDeep, 7);
    }

    /// <summary>
    /// The first row is unshifted and takes the largest odd count that fits the width, the next is
    /// shifted and takes the largest even one: 12 gives 11 then 12, and 13 gives 13 then 12. A
    /// width of 20 is held to the 15 columns of the grid, hence 15 and 14.
    /// </summary>
    [Theory]
    [InlineData(13, new[] { 13, 12, 13, 12 })]
    [InlineData(12, new[] { 11, 12, 11, 12 })]
    [InlineData(9, new[] { 9, 8, 9, 8 })]
    [InlineData(6, new[] { 5, 6, 5, 6 })]
    [InlineData(20, new[] { 15, 14, 15, 14 })]
    public void Generated_rows_alternate_their_width(int width, int[] counts)
    {
        var f = _g.Field;
        // The width must be set before the start, because the start already builds the first row
        // from it.
        f.numcolMax = width;
        _g.StartOnly();
        // With the creation point this high, the top row stays below it and AutoGenEgg adds a row
        // on each call.
        f.createrPoint!.position = new Vector3(0, 1000f, 0);
        // The start has just added its row on top, so this is the index of the first generated
        // row, and the loop below needs one call fewer than there are counts.
        int first = f.matrix.Count - 1;
        for (int i = 1; i < counts.Length; i++) f.AutoGenEgg();
        var got = Enumerable.Range(first, counts.Length).Select(r => FieldGame.Occupied(f.matrix[r]).Length).ToArray();
        Assert.Equal(counts, got);
        // Even rows are shifted right, odd ones are not, whatever the builder.
        for (int r = first; r < f.matrix.Count; r++)
        {
            // Column 7 is filled at each of these widths, shifted or not, so it can stand for the
            // whole row.
            var egg = f.matrix[r][7]!;
            Assert.Equal(r % 2 == 0 ? 0.255f : 0f, egg.transform.localPosition.X, 4);
        }
    }

    [Fact]
    public void Rows_are_generated_one_per_frame_until_the_top_reaches_the_creation_point()
    {
        _g.StartOnly();
        var f = _g.Field;
        // 17 empty rows and the one from the start. Time stood still in that step, so per-frame
        // supply has not begun.
        Assert.Equal(18, f.matrix.Count);
        _g.Step();
        Assert.Equal(19, f.matrix.Count);
        _g.Step(60);
        float creation = f.createrPoint!.position.Y;
        float top = f.GetRowWorldPos(f.matrix.Count - 1).Y;
        // A row is added only while the top is below the creation point, so the top can pass it by
        // less than one row step of 0.5.
        Assert.InRange(top, creation, creation + 0.5f);
        int rows = f.matrix.Count;
        _g.Step(30);
        Assert.Equal(rows, f.matrix.Count); // a starting classic field stands still and is full
    }

    [Fact]
    public void The_anchor_row_is_hidden_and_holds_no_colour()
    {
        _g.StartOnly();
        var f = _g.Field;
        f.GenEggRowTOP(9, false);
        var row = f.matrix[^1];
        // The anchor eggs fill their cells like ordinary ones; only their renderer is off, so code
        // that walks the grid does meet them.
        Assert.Equal(9, FieldGame.Occupied(row).Length);
        foreach (var g in row.Where(g => g != null))
        {
            var s = FieldGame.Script(g!);
            Assert.Equal(EggMatrix.ID_ANCHOR, s.att.id);
            Assert.False(s.att.hasDynamite);
            Assert.False(g!.GetComponent<SpriteRenderer>()!.enabled);
        }
    }

    [Fact]
    public void An_id_grid_rebuilds_eggs_with_their_bonuses_in_alternating_rows()
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.EmptyGrid(4);
        // Rows are stacked upwards from the current top height and depth, so both go back to zero
        // to make the expected positions absolute.
        f.topHeightRow = 0f;
        f.topZDeep = 0f;
        // Grid values are the egg id plus one: 1 becomes id 0 and 19 becomes id 18. A 0 becomes
        // the anchor, and negative values, -5 as well as -1, leave the cell empty. The first array
        // is the bottom row.
        int[][] ids =
        [
            [-1, 1, 2, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 17],
            [3, -5, -1, -1, -1, -1, -1, 0, -1, -1, -1, -1, -1, -1, -1],
            [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1],
            [-1, -1, -1, -1, -1, -1, -1, 19, -1, -1, -1, -1, -1, -1, -1],
        ];
        int[][] bonus = ids.Select(r => new int[15]).ToArray();
        bonus[0][2] = EggMatrix.BONUS_3X;
        // A negative bonus must leave the egg plain, as the isSpecial check on (1, 0) shows.
        bonus[1][0] = -1;
        f.GenObjectFromMatrix(ids, bonus);

        Assert.Equal([1, 2, 14], FieldGame.Occupied(f.matrix[0]));
        Assert.Equal([0, 7], FieldGame.Occupied(f.matrix[1]));
        Assert.Empty(FieldGame.Occupied(f.matrix[2]));
        var e = (int r, int c) => FieldGame.Script(f.matrix[r][c]!);
        Assert.Equal(0, e(0, 1).att.id);
        Assert.Equal(1, e(0, 2).att.id);
        Assert.Equal(16, e(0, 14).att.id);
        Assert.Equal(2, e(1, 0).att.id);
        Assert.Equal(EggMatrix.ID_ANCHOR, e(1, 7).att.id);
        Assert.Equal(18, e(3, 7).att.id);
        Assert.True(e(0, 2).att.isSpecial);
        Assert.Equal(EggMatrix.BONUS_3X, e(0, 2).att.specId);
        Assert.False(e(1, 0).att.isSpecial);
        // Row 0 is shifted (from -3.345), row 1 not (from -3.57); rows climb by 0.5.
        Assert.Equal(1 * 0.51f - 3.345f, f.matrix[0][1]!.transform.localPosition.X, 4);
        Assert.Equal(0 * 0.51f - 3.57f, f.matrix[1][0]!.transform.localPosition.X, 4);
        Assert.Equal(0.5f, f.matrix[1][0]!.transform.localPosition.Y, 5);
        Assert.Equal(1.5f, f.matrix[3][7]!.transform.localPosition.Y, 5);
        Assert.Equal((1, 0), (e(1, 0).att.rowInMatrix, e(1, 0).att.colInMatrix));
        Assert.Equal(2f, f.topHeightRow, 5);
        Assert.True(f.even); // four toggles from the shifted start
        Assert.Equal(4, f.matrix.Count); // a classic field gets no anchor row
    }

    [Fact]
    public void Reset_leaves_exactly_20_empty_rows_from_a_taller_or_a_shorter_grid()
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.Step(40);
        // The eggs are copied to a list before the reset, since afterwards the grid no longer
        // leads to them.
        var eggs = f.EggsInGrid().ToList();
        // Guards the test itself: without more than 20 rows the reset would have nothing to cut.
        Assert.True(f.matrix.Count > 20);
        f.Reset();
        Assert.Equal(20, f.matrix.Count);
        Assert.Equal(20, f.rowCount);
        Assert.Empty(f.EggsInGrid());
        Assert.Equal(0f, f.topHeightRow);
        Assert.Equal(0f, f.topZDeep);
        // Destroyed eggs only count as gone once a frame has run. The references in the list stay
        // set, so the test relies on the engine's own null comparison.
        _g.Step();
        Assert.All(eggs, g => Assert.True(g == null)); // destroyed, not pooled

        // Now the other direction: 7 rows have to be filled up to 20.
        _g.EmptyGrid(7);
        f.Reset();
        Assert.Equal(20, f.matrix.Count);
        Assert.Equal(20, f.rowCount);
    }

    /// <summary>
    /// The search runs down from the top row and stops at the first empty one. With rows 5, 4, 2
    /// and 1 filled it stops at 3, the marker goes to 4, and the eggs in rows 2 and 1 are ignored.
    /// If the top row itself is empty there is no block, and the marker stays put.
    /// </summary>
    public static TheoryData<int[], int, int?> LowestRows => new()
    {
        // occupied rows of a 6-row grid, the lowest empty row, and the row the marker ends on (null: not moved)
        { [5, 4, 3], 2, 3 },
        { [5, 4, 2, 1], 3, 4 },
        { [5], 4, 5 },
        { [], 5, null },
        { [0, 1], 5, null },
        { [0, 1, 2, 3, 4, 5], 99, 0 },
    };

    [Theory, MemberData(nameof(LowestRows))]
    public void The_lowest_row_is_the_bottom_of_the_top_block(int[] occupied, int lowestRow, int? markerRow)
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.EmptyGrid(6);
        foreach (int r in occupied) _g.Put(r, 7, 0);
        var marker = new Vector3(9f, 9f, 9f);
        f.lowestPos!.localPosition = marker;
        // 99 lies outside the grid, so the full-grid case can show that lowestRow is left alone
        // when no empty row is found.
        f.lowestRow = 99;
        f.UpdateLowestPos();
        Assert.Equal(lowestRow, f.lowestRow);
        var expected = markerRow is { } m ? f.GetRowLocalPos(m) : marker;
        Assert.Equal(expected, f.lowestPos.localPosition);
    }

    [Fact]
    public void Row_positions_come_from_the_first_egg_of_the_row()
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.EmptyGrid(3);
        // The egg in column 9 is placed first on purpose: the row's position must come from the
        // lowest filled column, not from the order of placing.
        var far = _g.Put(1, 9, 0);
        var near = _g.Put(1, 4, 1);
        Assert.Equal(FieldGame.Script(near).att.myLocalPos, f.GetRowLocalPos(1));
        Assert.Equal(near.transform.position, f.GetRowWorldPos(1));
        // (-100, -100, -100) stands for "no egg here" and is returned both for empty rows and for
        // an index beyond the grid, such as 7 of 3 rows. Callers get a position, not an exception.
        Assert.Equal(new Vector3(-100, -100, -100), f.GetRowLocalPos(0));
        Assert.Equal(new Vector3(-100, -100, -100), f.GetRowWorldPos(2));
        Assert.Equal(new Vector3(-100, -100, -100), f.GetRowWorldPos(7));
        _ = far;
    }

    [Fact]
    public void The_ceiling_sits_04_above_the_top_row()
    {
        _g.StartOnly();
        var f = _g.Field;
        // Only height and depth are set by the call; the ceiling keeps its own x.
        var x = f.ceiling!.transform.localPosition.X;
        f.PutUpCeling();
        var top = f.GetRowLocalPos(f.matrix.Count - 1);
        Assert.Equal(new Vector3(x, top.Y + 0.4f, -0.41f), f.ceiling.transform.localPosition);
    }

    /// <summary>
    /// Ids 0 to 16 count as colours; 17, 18 and -1 do not, so a field holding just those is
    /// cleared, as is an empty one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 17, 18, -1 }, true)]
    [InlineData(new[] { 17, 0 }, false)]
    [InlineData(new[] { 16 }, false)]
    [InlineData(new int[0], true)]
    public void The_field_is_cleared_when_no_colour_egg_is_left(int[] ids, bool cleared)
    {
        _g.StartOnly();
        _g.EmptyGrid(4);
        for (int i = 0; i < ids.Length; i++) _g.Put(i, 7, ids[i]);
        Assert.Equal(cleared, _g.Field.IsMatrixCleared());
    }

    [Fact]
    public void The_colours_in_play_are_rebuilt_from_the_grid_bottom_first_with_their_cracks()
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.EmptyGrid(3);
        // Colour 5 goes in before 2 but further right. The expected order 2, 5, 9 therefore comes
        // from walking columns left to right within rows from the bottom; the second 2, the 17 and
        // the anchor add nothing.
        _g.Put(0, 9, 5);
        _g.Put(0, 3, 2);
        _g.Put(1, 1, 2);
        _g.Put(1, 4, 9);
        _g.Put(1, 6, 17);
        _g.Put(2, 2, EggMatrix.ID_ANCHOR);
        f.updateIdRemain();
        Assert.Equal([2, 5, 9], f.listIdRemain);
        // An easy classic field begins with the cracks of 0 to 3 loaded and not those of 4, so 5
        // and 9 must come from the rebuild.
        Assert.True(EffectManager.Instance.IsCrackLoaded(9));
        Assert.True(EffectManager.Instance.IsCrackLoaded(5));
    }

    /// <summary>
    /// The next id is the largest plus one, wherever it stands in the list, and never above 16. An
    /// empty list gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 0, 16, 5 }, 16)]
    [InlineData(new[] { 16 }, 16)]
    [InlineData(new int[0], 1)]
    public void The_next_colour_follows_the_largest_in_play_and_stops_at_the_last(int[] inPlay, int next)
    {
        var f = _g.Field;
        f.listIdRemain.Clear();
        f.listIdRemain.AddRange(inPlay);
        Assert.Equal(next, f.GetNextId());
    }

    [Fact]
    public void A_new_colour_joins_once_and_loads_the_cracks_of_the_one_after_it()
    {
        var f = _g.Field;
        var effects = EffectManager.Instance;
        Assert.Equal([0, 1, 2], f.listIdRemain);
        Assert.True(effects.IsCrackLoaded(3)); // one ahead from the start
        Assert.False(effects.IsCrackLoaded(4));
        // Adding the same colour twice must leave one entry, or random draws from the list would
        // favour it.
        f.AddNewIdEgg(3);
        f.AddNewIdEgg(3);
        Assert.Equal([0, 1, 2, 3], f.listIdRemain);
        Assert.True(effects.IsCrackLoaded(4));
        f.AddNewIdEgg(16);
        Assert.Contains(16, f.listIdRemain); // no colour after the last to load, and no failure
    }

    [Fact]
    public void The_launcher_gets_a_colour_from_the_lowest_rows_and_a_real_colour_when_none_is_left()
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.EmptyGrid(5);
        // With the lowest empty row at 1, rows 1 and 2 are the ones that supply colours; rows 0
        // and 3 hold decoys on either side.
        f.lowestRow = 1;
        _g.Put(1, 3, 7);
        _g.Put(2, 4, 11);
        _g.Put(3, 5, 4); // a row too high to count
        _g.Put(0, 6, 2); // below the lowest row
        var seen = Enumerable.Range(0, 200).Select(_ => f.GetBestRandomId()).Distinct().Order().ToArray();
        Assert.Equal([7, 11], seen);

        // Now the rows that count hold only an anchor and a 17, which are no colours to shoot, so
        // the choice has to fall back on the list of colours in play.
        _g.EmptyGrid(5);
        f.lowestRow = 1;
        _g.Put(1, 3, EggMatrix.ID_ANCHOR);
        _g.Put(2, 3, 17);
        Assert.All(Enumerable.Range(0, 50).Select(_ => f.GetBestRandomId()), id => Assert.Contains(id, f.listIdRemain));

        // With the list empty as well, id 0 is the last resort: the launcher still gets a visible
        // egg, and a warning is logged.
        f.listIdRemain.Clear();
        using var log = Log.Capture();
        Assert.Equal(0, f.GetRandomId());
        var egg = f.GenEggByRandom()!;
        Assert.Equal(0, FieldGame.Script(egg).att.id);
        Assert.True(egg.GetComponent<SpriteRenderer>()!.enabled);
        Assert.True(log.Contains("no colour in play", LogLevel.Warning));
    }

    [Fact]
    public void Random_colours_come_from_the_colours_in_play_and_half_the_eggs_carry_dynamite()
    {
        var f = _g.Field;
        f.listIdRemain.Clear();
        f.listIdRemain.AddRange([4, 9, 13]);
        var eggs = Enumerable.Range(0, 400).Select(_ => FieldGame.Script(f.GenEggByRandom()!).att).ToList();
        Assert.Equal([4, 9, 13], eggs.Select(a => a.id).Distinct().Order());
        // With an even chance, 400 eggs give 200 with dynamite and a standard deviation of 10, so
        // the range allows five deviations each way.
        Assert.InRange(eggs.Count(a => a.hasDynamite), 150, 250);
        Assert.All(Enumerable.Range(0, 20).Select(_ => FieldGame.Script(f.GenEggById(3, false)!).att), a => Assert.False(a.hasDynamite));
    }

    [Fact]
    public void The_pool_hands_back_the_oldest_egg_first_and_each_egg_once()
    {
        var f = _g.Field;
        var a = f.GenEggById(0, false)!;
        var b = f.GenEggById(1, false)!;
        var c = f.GenEggById(2, false)!;
        f.AddMeToRecyCle(a);
        f.AddMeToRecyCle(b);
        // The queue is now a, b; a third entry here would hand the same egg out twice.
        f.AddMeToRecyCle(a); // a second hand-back of a pooled egg changes nothing
        f.AddMeToRecyCle(c);
        Assert.False(a.activeSelf);
        EngineObject.DestroyImmediate(b); // an egg destroyed while pooled is skipped
        Assert.Same(a, f.GenEggById(5, true));
        Assert.Same(c, f.GenEggById(6, false));
        // Null means the pool is empty. Had a been queued twice, it would come back here.
        Assert.Null(f.GetFromRecycle());
        // A reused egg must take the new id and dynamite flag and keep nothing from its former
        // use.
        Assert.Equal(5, FieldGame.Script(a).att.id);
        Assert.True(FieldGame.Script(a).att.hasDynamite);
        // With nothing pooled, GenEggById builds a new object instead of failing.
        var fresh = f.GenEggById(7)!;
        Assert.NotSame(a, fresh);
        Assert.NotSame(c, fresh);
        Assert.Equal("Egg", fresh.tag);
    }

    [Fact]
    public void A_bomb_is_always_a_new_object_of_the_bomb_template()
    {
        var f = _g.Field;
        var egg = f.GenEggById(0, false)!;
        f.AddMeToRecyCle(egg);
        var bomb = f.GetBombObject()!;
        Assert.NotSame(egg, bomb);
        Assert.Equal("Bomb", bomb.name);
        Assert.Equal(EggMatrix.ID_BOMB, FieldGame.Script(bomb).att.id);
        Assert.False(FieldGame.Script(bomb).att.hasDynamite);
        // The pooled egg is still there, so making a bomb did not take it from the pool.
        Assert.Same(egg, f.GetFromRecycle());
    }
}
