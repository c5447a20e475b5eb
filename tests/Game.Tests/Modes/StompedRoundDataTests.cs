/*
 * Splits a round text by hand and holds the pieces against a table row, so the table checks the
 * data without relying on RoundString. The theories hand Check an index, and the text and the row
 * at that index are paired. Check reads the header, queue and cells in turn, then treats the cells
 * as a level with staggered rows. RoundString.Read is tested separately, through the number of
 * cells it places. The tests share only read-only tables, so their order does not matter.
 */
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Modes;

/// <summary>
/// Every shipped stomped round against its row of the round table: header tokens and their
/// order, the queue, the number of cells, the rows used, the egg values used and the cells with
/// a bonus; and every round drawn as a level: cells inside the walls, hanging from the top row,
/// listed row by row from the left.
/// </summary>
public class StompedRoundDataTests
{
    /// <summary>
    /// The numbers stand in the order W, S, C, B, while the text has W, C, S, B: Think Fast! is 9,
    /// 3, 166, 805 here and W:9, C:166, S:3, B:805 in the data. Queue, Values and Bonus are joined
    /// text so that Check can compare each with one string. A Bonus entry is column, row, egg
    /// value, bonus.
    /// </summary>
    public sealed record Row(string Name, int W, int S, int C, int B, string Queue, int Cells, int FirstRow, int LastRow, string Values, string Bonus);

    /// <summary>
    /// Row i must describe StompedRounds.Rounds[i]. The index is the only link, and a name could
    /// not replace it: Easy as pie stands here and twice in CustomTable.
    /// </summary>
    public static readonly Row[] Table =
    [
        new("Easy as pie", 9, 9, 17, 0, "1,0 4,0 3,0 3,0 4,0 20,0", 10, 0, 9, "1 2 3 4", ""),
        new("Zig Zag", 9, 9, 17, 436, "4,1 4,0 3,0 3,0 20,0", 18, 0, 8, "1 2 3 4", ""),
        new("Lets Get Serious", 11, 7, 17, 485, "2,0 1,0 1,0 5,0 20,0", 36, 0, 8, "1 2 3 4 5", "5,8,2,1"),
        new("Stalagcites", 12, 8, 17, 446, "20,1 20,0", 42, 0, 6, "1 2 3 4 5", ""),
        new("Tilted Towers", 13, 15, 17, 504, "10,1 20,0", 57, 0, 8, "1 2 3 4 5", ""),
        new("Butterfly", 8, 19, 17, 563, "1,1 3,0 3,0 4,0 4,0 4,0 2,0 6,0 6,0 20,0", 48, 0, 9, "1 2 3 4 5 6", ""),
        new("Pretty easy!", 9, 6, 17, 475, "1,0 3,0 1,0 3,0 2,0 2,0 5,0 5,0 20,0", 27, 0, 8, "1 2 3 4 5", "4,6,2,9; 4,8,1,1"),
        new("ZigZag", 9, 9, 17, 475, "20,0", 41, 0, 6, "1 2 3 4 5", ""),
        new("Get to the point", 9, 9, 17, 485, "20,0", 45, 0, 8, "1 2 3 4 5 8 10", ""),
        new("Lattice", 12, 14, 17, 640, "20,0", 50, 0, 8, "1 2 3 4 5 8", ""),
        new("Scrambled Eggs", 6, 9, 48, 0, "1,0 1,0 2,0 3,0 3,0 1,0 1,0 20,0", 33, 0, 5, "1 2 3 4 5", "2,3,2,5"),
        new("Temptation", 13, 9, 17, 0, "16,0 1,0 20,0", 36, 0, 8, "1 2 3 4 5 8 14 16", "2,4,14,8; 10,4,14,8; 4,6,14,10; 8,6,14,5; 3,7,1,8; 4,7,5,3; 7,7,5,4; 8,7,1,9; 4,8,14,2; 8,8,14,1"),
        new("Not so Easy", 9, 8, 17, 776, "20,0", 40, 0, 7, "1 2 3 4 6 7", ""),
        new("Mega Jumble", 12, 15, 17, 466, "10,0 20,0", 69, 0, 5, "1 2 3 4 5 6 7 8 9 10 17", "3,3,3,10; 6,3,3,10; 5,5,1,4"),
        new("Pretty Pattern", 12, 7, 17, 524, "20,0", 49, 0, 8, "1 2 3 4 5 6 12 18 19", "5,1,12,4; 2,8,1,2; 9,8,6,3"),
        new("Honeycomb", 9, 19, 17, 504, "4,0 20,0", 66, 0, 7, "1 2 3 4 5 6 7 8 10 18 19", ""),
        new("Think Fast!", 9, 3, 166, 805, "20,0", 14, 0, 3, "1 2 3 4", ""),
        new("Castle Tembrolo", 12, 19, 17, 504, "8,0 8,0 6,0 2,0 7,0 7,0 20,0", 72, 0, 7, "1 2 3 4 5 6 7 8 9 10 11 14 16 18 19", "5,3,10,4; 5,5,11,4; 2,7,6,8; 8,7,8,8"),
        new("Ultimate Eggs", 12, 34, 17, 621, "20,0", 63, 0, 5, "1 2 3 4 5 6 7 9 10 11 12 13 15 16 17", "3,0,3,2; 8,1,1,9; 9,1,3,4; 4,2,6,4; 6,2,7,10; 1,3,10,8; 3,3,12,4; 2,4,4,2; 9,4,4,3"),
    ];

    public static readonly Row[] CustomTable =
    [
        new("Heart of the Battle", 10, 5, 20, 100, "2,0", 22, 0, 9, "2", ""),
        new("Easy as pie", 10, 10, 12, 71, "", 48, 0, 9, "2 3 5 7 9", ""),
        new("Easy as pie", 8, 10, 12, 102, "", 26, 0, 6, "3 9", ""),
    ];

    /// <summary>
    /// These counts are literals and have to change together with the tables and the data, since a
    /// round without an index here gets no case.
    /// </summary>
    public static TheoryData<int> RoundIndexes() => new(Enumerable.Range(0, 19));
    public static TheoryData<int> CustomIndexes() => new(Enumerable.Range(0, 3));

    [Fact]
    public void There_are_nineteen_rounds_and_three_custom_ones()
    {
        Assert.Equal(StompedRounds.MAXROUNDS, StompedRounds.Rounds.Length);
        Assert.Equal(19, Table.Length);
        Assert.Equal(3, StompedRounds.CustomRounds.Length);
    }

    [Theory, MemberData(nameof(RoundIndexes))]
    public void A_round_matches_its_table_row(int i) => Check(StompedRounds.Rounds[i], Table[i]);

    [Theory, MemberData(nameof(CustomIndexes))]
    public void A_custom_round_matches_its_table_row(int i) => Check(StompedRounds.CustomRounds[i], CustomTable[i]);

    /// <summary>
    /// A table row only sums a round up, so a cell moved within its row could still match. These
    /// two texts, at index 0 and 16, are compared character for character.
    /// </summary>
    [Fact]
    public void Round_one_and_round_seventeen_are_the_given_strings()
    {
        Assert.Equal("N:Easy as pie|W:9|C:17|S:9|B:0|Q:1,0|Q:4,0|Q:3,0|Q:3,0|Q:4,0|Q:20,0|G:4,0,1,0|G:3,1,1,0|G:4,2,2,0|G:3,3,2,0|G:4,4,3,0|G:3,5,3,0|G:4,6,4,0|G:3,7,4,0|G:4,8,1,0|G:3,9,1,0|",
            StompedRounds.Rounds[0]);
        Assert.Equal("N:Think Fast!|W:9|C:166|S:3|B:805|Q:20,0|G:0,0,4,0|G:3,0,3,0|G:4,0,3,0|G:5,0,3,0|G:8,0,4,0|G:0,1,3,0|G:3,1,2,0|G:4,1,2,0|G:7,1,3,0|G:1,2,1,0|G:4,2,1,0|G:7,2,1,0|G:1,3,2,0|G:6,3,2,0|",
            StompedRounds.Rounds[16]);
    }

    /// <summary>
    /// The table row counts 22 cells, but Read places 21, because the last one has no closing bar.
    /// </summary>
    [Fact]
    public void The_first_custom_round_leaves_its_last_cell_unterminated()
    {
        var text = StompedRounds.CustomRounds[0];
        Assert.EndsWith("|G:6,9,2,0", text);
        Assert.Equal(21, RoundString.Read(text).CellsPlaced);
    }

    /// <summary>
    /// Takes the regular rounds only; the first custom round could not pass, as it places one cell
    /// fewer than it lists.
    /// </summary>
    [Theory, MemberData(nameof(RoundIndexes))]
    public void A_round_reads_without_a_problem(int i)
    {
        var round = RoundString.Read(StompedRounds.Rounds[i]);
        Assert.Empty(round.Problems);
        Assert.Equal(Table[i].Cells, round.CellsPlaced);
    }

    private static void Check(string text, Row row)
    {
        var tokens = text.Split('|');
        bool terminated = text.EndsWith('|');
        // A text that ends in a bar splits with an empty last piece, which is dropped here.
        var read = terminated ? tokens[..^1] : tokens; // the designer's unterminated cell is still a cell of the table
        Assert.Equal("N:" + row.Name, read[0]);
        Assert.Equal("W:" + row.W, read[1]);
        Assert.Equal("C:" + row.C, read[2]);
        Assert.Equal("S:" + row.S, read[3]);
        Assert.Equal("B:" + row.B, read[4]);
        // The queue has no stated length, so it ends at the first token that is not a Q, and the
        // cells start there. Without a Q token the join gives an empty text, as the last two
        // custom rows expect.
        var queue = read.Skip(5).TakeWhile(t => t.StartsWith("Q:")).Select(t => t[2..]).ToArray();
        Assert.Equal(row.Queue, string.Join(" ", queue));
        var cells = read.Skip(5 + queue.Length).ToArray();
        Assert.All(cells, t => Assert.StartsWith("G:", t));
        Assert.Equal(row.Cells, cells.Length);

        var g = cells.Select(t => t[2..].Split(',').Select(int.Parse).ToArray()).ToArray();
        Assert.Equal(row.FirstRow, g.Min(c => c[1]));
        Assert.Equal(row.LastRow, g.Max(c => c[1]));
        // Sorted as numbers, so 10 comes after 8.
        Assert.Equal(row.Values, string.Join(" ", g.Select(c => c[2]).Distinct().OrderBy(v => v)));
        var bonus = g.Where(c => c[3] != 0).Select(c => $"{c[0]},{c[1]},{c[2]},{c[3]}");
        Assert.Equal(row.Bonus, string.Join("; ", bonus));

        // Row by row from the top, left to right, one token per cell.
        var order = g.Select(c => (c[1], c[0])).ToArray();
        Assert.Equal(order.OrderBy(c => c.Item1).ThenBy(c => c.Item2).ToArray(), order);
        // A sorted list may still hold equal neighbours, so the order check alone would let a
        // doubled cell through.
        Assert.Equal(order.Length, order.Distinct().Count());

        // Inside the walls: odd rows sit half an egg right, so they hold one egg fewer.
        Assert.All(g, c => Assert.InRange(c[0], 0, (c[1] & 1) == 0 ? row.W - 1 : row.W - 2));

        // Every cell hangs from the top row through its neighbours.
        var have = order.Select(c => (row: c.Item1, col: c.Item2)).ToHashSet();
        // Flood fill from the top row. The set gains only cells found in have, so equal counts at
        // the end mean that no cell floats free.
        var reached = have.Where(c => c.row == 0).ToHashSet();
        var todo = new Stack<(int row, int col)>(reached);
        while (todo.Count > 0)
        {
            var (r, c) = todo.Pop();
            // Column 3 of row 1 touches columns 3 and 4 in rows 0 and 2; column 3 of row 2 touches
            // columns 2 and 3 in rows 1 and 3.
            int left = (r & 1) == 1 ? c : c - 1; // the two cells above or below a cell
            (int, int)[] next = [(r, c - 1), (r, c + 1), (r - 1, left), (r - 1, left + 1), (r + 1, left), (r + 1, left + 1)];
            // Positions outside the level are not in have, so no bounds test is needed. Add
            // answers false for a cell already reached, which lets the loop end.
            foreach (var n in next)
                if (have.Contains(n) && reached.Add(n)) todo.Push(n);
        }
        Assert.Equal(have.Count, reached.Count);
    }
}
