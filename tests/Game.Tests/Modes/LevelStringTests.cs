using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Modes;

/// <summary>The round-string and piece-string readers on their worked examples and on malformed data.</summary>
public class LevelStringTests
{
    [Fact]
    public void Round_one_reads_as_its_header_queue_and_zig_zag_column()
    {
        var r = RoundString.Read(StompedRounds.Rounds[0]);
        Assert.Equal("Easy as pie", r.Name);
        Assert.Equal(9, r.Width);
        Assert.Equal(20, r.Rows);
        Assert.Equal((3, 3), (r.EvenRowOffset, r.OddRowOffset));
        Assert.Equal(5, r.LowerTo);
        Assert.Equal(9, r.MeterSize);
        Assert.Equal(8080, r.ShakerChance);
        Assert.Equal(new[] { (1, 0), (4, 0), (3, 0), (3, 0), (4, 0), (20, 0) }, r.Queue);
        Assert.Equal(10, r.CellsPlaced);
        // "G:4,0,1,0" egg value 1 in slot 7 of the top row, "G:3,1,1,0" in slot 6 below, down to row 10.
        Assert.Equal(1, r.Eggs![19][7]);
        Assert.Equal(1, r.Eggs[18][6]);
        Assert.Equal(2, r.Eggs[17][7]);
        Assert.Equal(1, r.Eggs[10][6]);
        Assert.Equal(10, r.Eggs.Sum(row => row.Count(v => v >= 0)));
        Assert.All(r.Bonuses!, row => Assert.All(row, b => Assert.True(b <= 0)));
    }

    [Theory]
    [InlineData(0, 8080)]
    [InlineData(436, 8080)]
    [InlineData(999, 8080)]
    [InlineData(1000, 80)]
    [InlineData(1999, 80)]
    public void The_shaking_bound_gives_its_chance(int bound, int chance)
    {
        Assert.Equal(chance, RoundString.ShakerChanceOf(bound));
        Assert.Equal(chance, RoundString.Read($"W:9|B:{bound}|").ShakerChance);
    }

    [Theory]
    [InlineData(6, 4, 5)]
    [InlineData(7, 4, 4)]
    [InlineData(8, 3, 4)]
    [InlineData(9, 3, 3)]
    [InlineData(10, 2, 3)]
    [InlineData(11, 2, 2)]
    [InlineData(12, 1, 2)]
    [InlineData(13, 1, 1)]
    public void Rows_of_an_even_width_are_staggered_and_the_field_gets_a_21st_row(int width, int even, int odd)
    {
        var r = RoundString.Read($"W:{width}|G:0,0,1,0|G:0,1,2,0|");
        Assert.Equal((even, odd), (r.EvenRowOffset, r.OddRowOffset));
        int rows = width % 2 == 0 ? 21 : 20;
        Assert.Equal(rows, r.Rows);
        Assert.Equal(width % 2 == 0, r.TopRowEven);
        Assert.Equal(1, r.Eggs![rows - 1][even]);
        Assert.Equal(2, r.Eggs[rows - 2][odd]);
    }

    [Fact]
    public void Cells_before_a_width_are_skipped_and_a_second_width_starts_new_grids()
    {
        var r = RoundString.Read("G:1,1,1,0|W:8|G:2,0,3,0|W:10|G:2,0,4,0|G:2,0,5,7|Q:2,0|N:late name|");
        Assert.Equal(new[] { 8, 10 }, r.Widths);
        Assert.Equal(22, r.Rows); // two even widths, two extra rows
        Assert.Equal(3, r.CellsPlaced);
        Assert.Equal(5, r.Eggs![21][4]); // the later cell overwrote the earlier one
        Assert.Equal(7, r.Bonuses![21][4]);
        Assert.Equal(1, r.Eggs.Sum(row => row.Count(v => v >= 0)));
        Assert.Equal("late name", r.Name);
        Assert.Empty(r.Problems);
    }

    [Fact]
    public void Unknown_tokens_and_the_text_after_the_last_bar_are_not_read()
    {
        var r = RoundString.Read("X:9|N:Heart|W:9|Z|G:4,0,1,0|G:4,1,1,0");
        Assert.Equal(1, r.CellsPlaced);
        Assert.Empty(r.Problems);
    }

    [Theory]
    [InlineData("W:9|S:1|", "meter size 1")]
    [InlineData("W:9|S:-4|", "meter size -4")]
    [InlineData("W:9|B:2500|", "shaking bound 2500")]
    [InlineData("W:9|G:12,0,1,0|", "cell 12,0")]
    [InlineData("W:9|G:2,20,1,0|", "cell 2,20")]
    [InlineData("W:9|G:-7,0,1,0|", "cell -7,0")]
    [InlineData("W:9|G:2,x,1,0|", "is not col,row,egg,bonus")]
    [InlineData("W:9|Q:1|", "is not egg,bonus")]
    [InlineData("W:99|", "width")]
    [InlineData("W:9|C:ten|", "lowering")]
    public void Malformed_pieces_are_reported_and_replaced_by_safe_values(string text, string problem)
    {
        var r = RoundString.Read(text);
        Assert.Contains(r.Problems, p => p.Contains(problem));
        Assert.True(r.MeterSize is null or >= RoundString.MIN_METER);
        Assert.True(r.ShakerChance is null or > 0);
        Assert.Equal(0, r.CellsPlaced);
    }

    [Fact]
    public void A_queue_holds_at_most_256_entries()
    {
        var text = "W:9|" + string.Concat(Enumerable.Repeat("Q:2,0|", 300));
        var r = RoundString.Read(text);
        Assert.Equal(RoundString.QUEUE_SIZE, r.Queue.Count);
        Assert.Single(r.Problems);
    }

    [Fact]
    public void Trilobyte_one_reads_exactly()
    {
        var p = PieceString.Read(FosilRounds.Data_[89])!;
        Assert.Equal("TRILOBYTE1", p.Name);
        Assert.Equal("PIPE", p.Setup);
        Assert.Equal(8, PieceString.ColumnsOf(p.Get("WIDTH", 0)));
        Assert.Equal(3, p.Get("COLORS", 0));
        Assert.Equal(5, p.Get("ROWS", 0));
        Assert.Equal(1, p.Get("BONUS", 0));
        Assert.Equal(20, p.Get("KRONEY", 0));
        Assert.Equal(4, p.Get("EGGWIDTH", 0));
        Assert.Equal(0.02f, p.FallSpeed);
        Assert.Equal(0.04f, p.FallSpeedUp);
        Assert.Equal((17, 6), FosilShape.PieceCell(8, 5, 3, 4));
        // A pipe of 5 rows alternating 5 and 4 eggs from the bottom.
        Assert.Equal(new[] { 5, 4, 5, 4, 5 }, FosilShape.Block("PIPE", 8, 5).Select(r => r.slots.Length));
        Assert.Equal(Enumerable.Range(5, 5), FosilShape.Block("PIPE", 8, 5)[0].slots);
    }

    [Theory]
    [InlineData(16, 7)]
    [InlineData(18, 8)]
    [InlineData(19, 8)]
    [InlineData(28, 13)]
    public void Width_values_give_columns(int width, int columns) => Assert.Equal(columns, PieceString.ColumnsOf(width));

    [Theory]
    [InlineData("FILL", 9, 4, "9 9 9 9", "9 8 9 8")]
    [InlineData("FILL", 10, 4, "10 10 10 10", "9 10 9 10")] // a centred row keeps out of the walls
    [InlineData("PIPE", 8, 3, "4 4 4", "5 4 5")]
    [InlineData("PIPE", 13, 2, "7 7", "7 6")]
    [InlineData("TRIANGLE", 9, 4, "9 8 7 6", "9 8 7 6")]
    [InlineData("TRIANGLE", 12, 3, "11 10 9", "11 10 9")]
    [InlineData("ITRIANGLE", 8, 9, "1 2 3 4 5 6 7 8 8", "1 2 3 4 5 6 7 8 7")]
    [InlineData("ITRIANGLE", 13, 8, "5 6 7 8 9 10 11 12", "5 6 7 8 9 10 11 12")]
    [InlineData("ITRIANGLE", 12, 8, "5 6 7 8 9 10 11 12", "5 6 7 8 9 10 11 12")]
    [InlineData("ITRIANGLE", 10, 9, "1 2 3 4 5 6 7 8 9", "1 2 3 4 5 6 7 8 9")]
    [InlineData("SPIRAL", 9, 4, "", "")]
    public void The_shape_table_gives_the_counts_and_the_eggs_laid(string setup, int width, int rows, string wanted, string laid)
    {
        Assert.Equal(wanted, string.Join(" ", FosilShape.RowCounts(setup, width, rows)));
        Assert.Equal(laid, string.Join(" ", FosilShape.Block(setup, width, rows).Select(r => r.slots.Length)));
        // Nothing is laid past the field's edges: a centred row of w eggs spans w x 0.51.
        foreach (var (row, slots) in FosilShape.Block(setup, width, rows))
        {
            bool centred = (row - FosilShape.BASE_ROW) % 2 == 0;
            float half = slots.Length * 0.51f / 2f, limit = width * 0.51f / 2f + 0.001f;
            Assert.True(half <= limit + (centred ? 0f : 0f), $"row {row} of {slots.Length} is wider than {width}");
        }
    }

    [Fact]
    public void Piece_strings_skip_fields_without_a_colon_and_report_repeats_and_missing_keys()
    {
        var p = PieceString.Read("AMMONITE2  WIDTH:19 junk  SETUP:PIPE COLORS:5 COLORS:7 ROWS:x FALLSPEED:fast")!;
        Assert.Equal("AMMONITE2", p.Name);
        Assert.Equal(19, p.Get("WIDTH", 0));
        Assert.Equal(5, p.Get("COLORS", 0));
        Assert.Equal(PieceString.DEFAULT_FALL_SPEED, p.FallSpeed);
        Assert.Contains(p.Problems, s => s.StartsWith("COLORS given twice"));
        Assert.Contains(p.Problems, s => s.StartsWith("ROWS \"x\""));
        Assert.Contains(p.Problems, s => s.StartsWith("FALLSPEED \"fast\""));
        Assert.Contains(p.Problems, s => s == "KRONEY is missing");
        Assert.Null(PieceString.Read("   "));
        Assert.Null(PieceString.Read(""));
    }
}
