/*
 * Checks how the egg field is written to its save record and how grid text is read back. Tests
 * start a game in a chosen mode, clear the grid to a number of rows, place eggs with Put and call
 * BuildRecord, then compare the texts or parse them with ParseGridText. Grid texts hold the top
 * row first, while the field counts rows from the bottom, so indexes run in opposite directions.
 * The last test goes the other way and resumes from a record made by hand.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Saving;

/// <summary>The field's record: its keys, the grid texts and which rows each mode writes.</summary>
public sealed class FieldRecordTests : IDisposable
{
    private readonly SavingGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each cell ends with a comma, including the last, so Row(1, 2) gives "1,2,". Joining with
    /// commas would lose the final one and never match the record.
    /// </summary>
    private static string Row(params int[] cells) => string.Concat(cells.Select(c => c + ","));

    private static string EmptyRow => Row(Enumerable.Repeat(-1, 15).ToArray());

    [Fact]
    public void The_record_holds_its_seventy_keys_in_order_with_the_fixed_values()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        var record = _game.Field.BuildRecord();

        // Compares the sequence as well as the set of keys, so a key added or moved in one place
        // only fails here.
        Assert.Equal(EggMatrix.RecordKeys, record.Keys);
        Assert.Equal(70, record.Count);
        Assert.Equal("roundStomped", record.Keys.First());
        Assert.Equal(["matrixEgg", "matrixBonus", "yWorldPos"], record.Keys.TakeLast(3));
        Assert.Equal(("0", "30", "0", "false", "false"),
            (record["topHeightRow"].Value, record["rowCount"].Value, record["topZDeep"].Value, record["mShaker"].Value, record["mShaker1"].Value));
    }

    [Fact]
    public void Grid_cells_are_id_plus_one_and_bonus_ids_each_followed_by_a_comma_rows_top_first()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        _game.EmptyGrid(3);
        _game.Put(2, 7, 4, bonus: EggMatrix.BONUS_3X);
        _game.Put(2, 8, EggMatrix.ID_ANCHOR);
        _game.Put(1, 7, 0);
        _game.Put(0, 6, 16, bonus: EggMatrix.BONUS_15);

        var record = _game.Field.BuildRecord();

        // Egg 4 is written as 5 and the anchor as 0, while -1 means no egg at all. The 0 therefore
        // marks a filled cell and must not be read as empty.
        var top = Enumerable.Repeat(-1, 15).ToArray(); top[7] = 5; top[8] = 0;
        var middle = Enumerable.Repeat(-1, 15).ToArray(); middle[7] = 1;
        var bottom = Enumerable.Repeat(-1, 15).ToArray(); bottom[6] = 17;
        Assert.Equal(Row(top) + "|" + Row(middle) + "|" + Row(bottom), record["matrixEgg"].Value);

        // The bonus text has three cases: a bonus id, 0 for an egg without a bonus, and -1 for an
        // empty cell.
        var topBonus = Enumerable.Repeat(-1, 15).ToArray(); topBonus[7] = 3; topBonus[8] = 0;
        var middleBonus = Enumerable.Repeat(-1, 15).ToArray(); middleBonus[7] = 0;
        var bottomBonus = Enumerable.Repeat(-1, 15).ToArray(); bottomBonus[6] = 10;
        Assert.Equal(Row(topBonus) + "|" + Row(middleBonus) + "|" + Row(bottomBonus), record["matrixBonus"].Value);
        // The stored height is that of the top row, index 2 of the three, compared to four
        // decimals.
        Assert.Equal(_game.Field.GetRowWorldPos(2).Y, record["yWorldPos"].AsFloat, 4);
    }

    [Fact]
    public void A_fossil_piece_is_written_as_999_and_an_empty_top_row_as_height_minus_100()
    {
        _game.NewGame(GAMEPLAY.MODE_FOSSILL);
        _game.EmptyGrid(4);
        var piece = _game.Put(1, 5, 2);
        piece.GetComponent<EggScript>()!.SetContainPiece();
        _game.Put(2, 5, 3);

        var record = _game.Field.BuildRecord();

        // Rows 3 (empty) down to 0.
        var rows = EggMatrix.ParseGridText(record["matrixBonus"].Value);
        // The empty top row is still written. Parsed row k is field row 3 - k, so the plain egg in
        // row 2 is found at rows[1] and the fossil piece in row 1 at rows[2].
        Assert.Equal(4, rows.Count);
        Assert.All(rows[0], v => Assert.Equal(-1, v));
        Assert.Equal(0, rows[1][5]);
        Assert.Equal(EggMatrix.FOSIL_PIECE_BONUS, rows[2][5]);
        Assert.Equal(-100f, record["yWorldPos"].AsFloat);
    }

    /// <summary>
    /// At most 30 rows are written: a classic field of 45 stores rows 44 down to 15. In timer mode
    /// with nothing to come, and in stomped mode, the very top row is left out, so 60 rows store 58
    /// down to 30, which is 29 rows, and "even" is stored flipped.
    /// </summary>
    [Theory]
    // mode, rows, rows still to come (timer), first written row, number written, stored "even" negated
    [InlineData(GAMEPLAY.MODE_CLASIC, 17, 0, 16, 17, false)]
    [InlineData(GAMEPLAY.MODE_CLASIC, 45, 0, 44, 30, false)]
    [InlineData(GAMEPLAY.MODE_TIMER, 60, 12, 59, 30, false)]
    [InlineData(GAMEPLAY.MODE_TIMER, 60, 0, 58, 29, true)]
    [InlineData(GAMEPLAY.MODE_STOMBED, 40, 0, 38, 29, true)]
    [InlineData(GAMEPLAY.MODE_FOSSILL, 25, 0, 24, 25, false)]
    public void Each_mode_writes_its_rows_from_the_top_down(int mode, int rows, int toCome, int first, int written, bool negated)
    {
        _game.NewGame(mode);
        _game.EmptyGrid(rows);
        // Each row carries its own index in colour terms, so the text tells which rows it holds.
        for (int r = 0; r < rows; r++) _game.Put(r, 7, r % 17);
        var f = _game.Field;
        f.numRowGen = toCome;
        f.even = true;

        var record = f.BuildRecord();
        var grid = EggMatrix.ParseGridText(record["matrixEgg"].Value);

        Assert.Equal(written, grid.Count);
        // Row 16 holds egg 16 and is written as 17. Rows 17 apart share a value, so the count
        // checked above is needed as well to pin down the range.
        for (int k = 0; k < written; k++) Assert.Equal((first - k) % 17 + 1, grid[k][7]);
        Assert.Equal(!negated, record["even"].AsBool);
        // Changing the value of "even" must not move its key to another place in the record.
        Assert.Equal(EggMatrix.RecordKeys.ToList().IndexOf("even"), record.Keys.ToList().IndexOf("even"));
    }

    /// <summary>
    /// Row length is forced to fifteen both ways: short rows are filled with -1, and the row of
    /// seventeen numbers loses its last two, leaving 14 at index 14. An unreadable or blank cell
    /// becomes -1 without shifting its neighbours. Empty text gives no rows at all, not one empty
    /// row.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("1,2,3,", 1)]
    [InlineData("1,x,,4|-1,", 2)]
    [InlineData("0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,", 1)]
    public void Reading_a_grid_text_leaves_what_is_not_a_number_empty_and_reads_fifteen_cells(string text, int rows)
    {
        var grid = EggMatrix.ParseGridText(text);
        Assert.Equal(rows, grid.Count);
        Assert.All(grid, r => Assert.Equal(15, r.Length));
        if (text == "1,x,,4|-1,")
        {
            Assert.Equal([1, -1, -1, 4], grid[0][..4]);
            Assert.All(grid[1], v => Assert.Equal(-1, v));
        }
        if (rows == 1 && text.StartsWith("0,")) Assert.Equal(14, grid[0][14]);
        if (text == "1,2,3,") Assert.Equal([1, 2, 3, -1], grid[0][..4]);
    }

    [Theory]
    [InlineData(true, 31)]
    [InlineData(false, 32)]
    public void A_grid_with_more_rows_than_fit_is_rejected_and_the_scene_plays_a_new_game(bool even, int rows)
    {
        var record = new JSONObject();
        // Every key is filled first so that the record is complete, and the values that matter are
        // then overwritten.
        foreach (var key in EggMatrix.RecordKeys) record[key] = "0";
        record["even"].AsBool = even;
        record["numcolMax"].AsInt = 9;
        // Each row has a single egg in column 7, and the same text serves as both grids so that
        // their row counts agree.
        string grid = string.Join("|", Enumerable.Repeat(Row(Enumerable.Range(0, 15).Select(c => c == 7 ? 1 : -1).ToArray()), rows));
        record["matrixEgg"] = grid;
        record["matrixBonus"] = grid;
        record["yWorldPos"].AsFloat = 3f;
        // Both parts go into slot 5 before Resume reads it; the second one supplies the mode and
        // status of the saved game.
        GameSaveInfo.Instance.SaveData(5, "EggMatrix", record.ToString());
        GameSaveInfo.Instance.SaveData(5, "GAMEPLAY", "{\"gameMode\":\"100\", \"GameStatus\":\"9\", \"skill_mode\":\"0\"}");

        _game.Resume(5);
        _game.Step(30);

        Assert.True(_game.Log.Contains("at most", LogLevel.Error));
        // Tells a rejected record apart from a resumed one, since the scene goes on playing in
        // either case.
        Assert.True(_game.Field.resumeFailed);
        Assert.True(_game.Field.EggsInGrid().Count() > 30, "a new classic field was built");
    }
}
