namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>The slide rule of the sliding levels, on one column or row and on the whole board.</summary>
public class PetSlideTests : IDisposable
{
    private readonly GameTestHost _t = new(boot: false);
    public void Dispose() => _t.Dispose();

    private const string Kinds = PetBoards.Symbols;

    /// <summary>A line of kinds along a column (rows 1 to 10) or a row (columns 1 to 14) of board row or column 5.</summary>
    private static string SlideLine(string line, bool vertical, int holeA, int holeB, int vAlign, int hAlign)
    {
        var m = PetBoards.Empty();
        for (int i = 0; i < line.Length; i++)
        {
            int v = line[i] == '.' ? -1 : Kinds.IndexOf(line[i]);
            if (vertical) m[i + 1, 5] = v; else m[5, i + 1] = v;
        }
        MyVec2 a = vertical ? new(holeA, 5) : new(5, holeA), b = vertical ? new(holeB, 5) : new(5, holeB);
        m[a.x, a.y] = -1;
        m[b.x, b.y] = -1;
        GamePlay.Slide(m, a, b, vAlign, hAlign);
        var chars = new char[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            int v = vertical ? m[i + 1, 5] : m[5, i + 1];
            chars[i] = v < 0 ? '.' : Kinds[v];
        }
        return new string(chars);
    }

    [Theory]
    // level, vAlign, hAlign, removed cells along the line, the line after
    [InlineData(2, -5, -1, 2, 9, "0234..5679")]     // push from rows 5 and 6: each side moves away
    [InlineData(2, -5, -1, 2, 4, "024..56789")]     // two holes on one side: the nearer is pushed first
    [InlineData(2, -5, -1, 5, 6, "0123..6789")]     // holes beside the line move nothing
    [InlineData(3, -1, -7, 2, 12, "023456..789acd")]
    [InlineData(4, -1, 0, 3, 9, "01345679abcd..")]  // toward column 0: both holes on one side, the farther first
    [InlineData(5, 10, -1, 3, 6, "..01346789")]    // the worked example: rows 1 and 2 end empty
    [InlineData(5, 10, -1, 6, 3, "..01346789")]    // in either order of touching
    [InlineData(6, 0, -1, 4, 8, "01245689..")]
    [InlineData(7, -1, 14, 5, 10, "..01235678abcd")]
    [InlineData(8, 5, -1, 2, 8, ".02345689.")]     // toward row 5 from both sides
    [InlineData(8, 5, -1, 1, 3, "..13456789")]     // one side: the farther hole is pulled first
    [InlineData(9, -1, 7, 3, 12, ".013456789acd.")]
    [InlineData(10, 5, 7, 2, 8, ".02345689.")]     // both slides: a column keeps its own holes in the column pass
    public void Each_sliding_level_moves_the_kinds_of_a_line(int level, int vAlign, int hAlign, int holeA, int holeB, string after)
    {
        var row = Data.lstLevel[level];
        Assert.Equal((vAlign, hAlign), (row.vAlign, row.hAlign));
        bool vertical = vAlign != -1;
        string line = vertical ? "0123456789" : "0123456789abcd";
        Assert.Equal(after, SlideLine(line, vertical, holeA, holeB, vAlign, vertical ? -1 : hAlign));
    }

    [Fact]
    public void Both_slides_run_the_row_pass_from_where_each_hole_ended_after_the_column_pass()
    {
        // Every cell holds its own number, so each move can be followed.
        var m = new int[12, 16];
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 16; c++) m[r, c] = r == 0 || c == 0 || r == 11 || c == 15 ? -1 : r * 100 + c;
        m[2, 3] = m[8, 12] = -1;
        GamePlay.Slide(m, new MyVec2(2, 3), new MyVec2(8, 12), 5, 7);
        // Column 3: row 1 moved down into row 2; the hole ended at (1, 3), so row 1 slides right toward column 7.
        Assert.Equal(103, m[2, 3]);
        Assert.Equal((-1, 101, 102, 104), (m[1, 1], m[1, 2], m[1, 3], m[1, 4]));
        // Column 12: rows 9 and 10 moved up; the hole ended at (10, 12), so row 10 slides left toward column 7.
        Assert.Equal((912, 1012), (m[8, 12], m[9, 12]));
        Assert.Equal((1011, 1013, 1014, -1), (m[10, 11], m[10, 12], m[10, 13], m[10, 14]));
        int empty = 0;
        for (int r = 1; r <= 10; r++) for (int c = 1; c <= 14; c++) if (m[r, c] < 0) empty++;
        Assert.Equal(2, empty);
    }

    [Theory]
    [InlineData(11, -1)]
    [InlineData(-11, -1)]
    [InlineData(10, 10)]
    [InlineData(-1, -1)]
    public void A_slide_value_outside_the_board_counts_as_no_slide(int vAlign, int used)
    {
        Assert.Equal(used, GamePlay.CheckAlign(vAlign, Data.row, "vAlign"));
        Assert.Equal("0.23456789", SlideLine("0123456789", true, 2, 2, vAlign == 10 ? -1 : vAlign, -1));
    }
}
