/*
 * Checks the stages that build a pet-pair board, one by one and then in sequence. GetPicToUseArray
 * draws the kinds, GetPicGenArray turns them into a list of 140 entries laid out in twos,
 * SetConnectPicArray moves pairs from the list to neighbouring cells, and FillBoard spreads what
 * is left over the empty cells. The stages share the board and the list, which shrinks as tiles
 * are placed, so the order clear, plant, fill matters. Random draws come from the static
 * Rand.Source, which a test replaces before the call it examines: scripted values pin exact cells,
 * seeded ones make larger boards repeatable.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>The level's kinds, the pair list, planting adjacent pairs and filling a board.</summary>
public class PetGenerationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case inherits another's
    /// host or calculator, and Dispose runs after each one.
    /// </summary>
    private readonly GameTestHost _t = new(boot: false);
    private readonly Caculator _calc = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Kinds_are_distinct_and_come_in_drawing_order()
    {
        // Positions drawn from the shrinking list 0..39: 5 -> kind 5, 0 -> kind 0, 37 -> kind 39 (two removed before it).
        Rand.Source = new ScriptedRandom([5, 0, 37]);
        Assert.Equal([5, 0, 39], _calc.GetPicToUseArray(3));

        Rand.Source = new SeededRandom(11);
        // The last size is the tight one: 40 distinct kinds within 0 to 39 must use up the whole
        // range, so a single repeated draw would fail.
        foreach (int n in new[] { 1, 20, 30, 40 })
        {
            var kinds = _calc.GetPicToUseArray(n);
            Assert.Equal(n, kinds.Length);
            Assert.Equal(n, kinds.Distinct().Count());
            Assert.All(kinds, k => Assert.InRange(k, 0, 39));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(41, 40)]
    public void A_kind_count_outside_1_to_40_is_clamped_with_a_log_line(int asked, int given)
    {
        using var log = Log.Capture();
        Assert.Equal(given, _calc.GetPicToUseArray(asked).Length);
        Assert.True(log.Contains("pet kinds", LogLevel.Warning));
    }

    [Theory]
    // 70 pairs over 20 kinds: three and a half each, so the first ten get four.
    [InlineData(20, 10, 4, 3)]
    [InlineData(30, 10, 3, 2)]
    [InlineData(40, 30, 2, 1)]
    public void The_pair_list_cycles_the_kinds_two_entries_at_a_time(int n, int firstGroup, int pairsFirst, int pairsRest)
    {
        // The kinds run downwards from 39 so that a kind never equals its position for these
        // sizes; a list built from positions instead of kinds would fail.
        var kinds = Enumerable.Range(0, n).Select(i => 39 - i).ToArray();
        var list = _calc.GetPicGenArray(kinds);
        Assert.Equal(140, list.Count);
        Assert.Equal([39, 39, 38, 38], list.Take(4));
        // Equal kinds must sit at an even index and the one after it, because planting takes two
        // entries from the list as one pair. The counts below follow from 70 pairs: with 30 kinds,
        // 70 = 2 * 30 + 10, so the first ten get three pairs and the others two.
        for (int i = 0; i < 140; i += 2) Assert.Equal(list[i], list[i + 1]);
        for (int i = 0; i < n; i++)
            Assert.Equal(2 * (i < firstGroup ? pairsFirst : pairsRest), list.Count(k => k == kinds[i]));
    }

    [Fact]
    public void No_kinds_give_an_empty_list_with_a_log_line()
    {
        using var log = Log.Capture();
        Assert.Empty(_calc.GetPicGenArray([]));
        Assert.Empty(_calc.GetPicGenArray(null));
        // Empty and null input each log once, hence two lines.
        Assert.Equal(2, log.Count("no pet kinds", LogLevel.Warning));
    }

    /// <summary>
    /// A 12 by 16 board ready for planting: pets go in rows 1 to 10 and columns 1 to 14, and the
    /// outermost cells form the ring.
    /// </summary>
    private static int[,] Cleared()
    {
        var m = new int[12, 16];
        GamePlay.ClearBoard(m);
        return m;
    }

    [Theory]
    // draw row 1, column 1: neighbours down (2,1), right (1,2); pick 1 -> right
    [InlineData(1, 1, 1, 1, 2)]
    [InlineData(1, 1, 0, 2, 1)]
    // row 5, column 7: up, down, left, right
    [InlineData(5, 7, 0, 4, 7)]
    [InlineData(5, 7, 1, 6, 7)]
    [InlineData(5, 7, 2, 5, 6)]
    [InlineData(5, 7, 3, 5, 8)]
    // the bottom-right corner: up, left
    [InlineData(10, 14, 1, 10, 13)]
    public void A_planted_pair_takes_the_drawn_neighbour_in_the_order_up_down_left_right(int r, int c, int pick, int nr, int nc)
    {
        var m = Cleared();
        var list = new List<int> { 3, 3, 8, 8 };
        // One planting uses three draws: row, column, then an index among the empty neighbours
        // only. Ring cells are not counted, so at (10, 14) down and right drop out, index 0 is up
        // and index 1 is left, (10, 13).
        Rand.Source = new ScriptedRandom([r, c, pick]);
        _calc.SetConnectPicArray(m, list, 1);
        Assert.Equal(3, m[r, c]);
        Assert.Equal(3, m[nr, nc]);
        // The pair is taken from the front of the list, and both of its entries leave it.
        Assert.Equal([8, 8], list);
        Assert.Equal(2, PetBoards.Census(m).cells.Count);
    }

    [Fact]
    public void A_draw_on_a_taken_cell_or_one_without_an_empty_neighbour_fails_and_the_next_draw_counts()
    {
        var m = Cleared();
        m[1, 1] = 0;
        m[3, 3] = 0; m[2, 3] = 0; m[4, 3] = 0; m[3, 2] = 0; m[3, 4] = 0;
        m[3, 3] = -1; // an empty cell boxed in by pets
        var list = new List<int> { 6, 6 };
        // A failed draw uses up only its row and column, with no neighbour pick. So (1, 1) fails
        // as taken, (3, 3) fails as boxed in, and (7, 7) succeeds with pick 0, which is up, (6,
        // 7).
        Rand.Source = new ScriptedRandom([1, 1, 3, 3, 7, 7, 0]);
        _calc.SetConnectPicArray(m, list, 1);
        Assert.Equal(-1, m[3, 3]);
        Assert.Equal((6, 6), (m[7, 7], m[6, 7]));
        Assert.Empty(list);
    }

    [Fact]
    public void Planting_gives_up_after_100000_failed_draws_in_a_row_and_the_fill_does_the_rest()
    {
        // Every other cell taken: no empty cell has an empty neighbour.
        var m = Cleared();
        // Side neighbours differ by one in r + c, so each empty cell here touches only taken cells
        // or the ring. Half of the 140 cells are taken, which leaves 70 for the fill.
        for (int r = 1; r <= 10; r++)
            for (int c = 1; c <= 14; c++)
                if ((r + c) % 2 == 0) m[r, c] = 1;
        var counter = new CountingRandom(new SeededRandom(5));
        Rand.Source = counter;
        // Exactly as many entries as empty cells, so the fill below must end with both an empty
        // list and a full board.
        var list = Enumerable.Repeat(2, 70).ToList();
        _calc.SetConnectPicArray(m, list, 12);
        Assert.Equal(2 * Caculator.MaxFailedDraws, counter.Draws); // a row and a column per draw
        Assert.Equal(70, list.Count);

        GamePlay.FillBoard(m, list);
        Assert.Empty(list);
        Assert.Equal(140, PetBoards.Census(m).cells.Count);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    [InlineData(70, 70)]
    [InlineData(100, 70)]
    [InlineData(141, 70)]
    public void The_planting_target_is_the_asked_count_up_to_a_board_full_and_none_when_negative(int minPairs, int most)
    {
        Rand.Source = new SeededRandom(minPairs + 100);
        var m = Cleared();
        var list = _calc.GetPicGenArray(_calc.GetPicToUseArray(40));
        _calc.SetConnectPicArray(m, list, minPairs);
        // Each planted pair removes two entries, so the shrinkage of the list gives the number of
        // pairs. A full board holds 70.
        int planted = (140 - list.Count) / 2;
        // A crowded board may leave no room for the last few pairs; it never plants more than asked.
        Assert.InRange(planted, Math.Min(most, 40), most);
        // Up to 12 pairs cover at most 24 of the 140 cells, so a small target has to be met
        // exactly.
        if (most <= 12) Assert.Equal(most, planted);
        var cells = PetBoards.Census(m).cells;
        Assert.Equal(2 * planted, cells.Count);
        Assert.All(cells, cell =>
        {
            var (r, c) = cell;
            // Each planted tile needs a tile of its own kind directly above, below, left or right
            // of it.
            Assert.True(new[] { (r - 1, c), (r + 1, c), (r, c - 1), (r, c + 1) }.Any(n => cells.Contains(n) && m[n.Item1, n.Item2] == m[r, c]));
        });
    }

    [Fact]
    public void Planting_stops_when_fewer_than_two_entries_remain()
    {
        var m = Cleared();
        // The first pair is planted, then the lone 9 cannot form another, so planting ends well
        // short of the target of 5.
        var list = new List<int> { 4, 4, 9 };
        Rand.Source = new SeededRandom(2);
        _calc.SetConnectPicArray(m, list, 5);
        Assert.Equal([9], list);
        Assert.Equal(2, PetBoards.Census(m).cells.Count);
    }

    public static TheoryData<int, int> EveryLevel()
    {
        var d = new TheoryData<int, int>();
        for (int type = 0; type < 3; type++)
            for (int i = 0; i < 11; i++) d.Add(type, i);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_of_every_difficulty_makes_a_full_board_inside_an_empty_ring(int type, int index)
    {
        // Choosing the difficulty replaces the static Data.lstLevel, so it has to happen before
        // the row is read.
        if (type == 0) Data.SetLevelEasy(); else if (type == 1) Data.SetLevelNormal(); else Data.SetLevelHard();
        var row = Data.lstLevel[index];
        Rand.Source = new SeededRandom(type * 100 + index);
        var m = new int[12, 16];
        GamePlay.ClearBoard(m);
        var kinds = _calc.GetPicToUseArray(row.picNumber);
        var list = _calc.GetPicGenArray(kinds);
        if (row.minPairs >= 0) _calc.SetConnectPicArray(m, list, row.minPairs);
        // Counted before the fill, because FillBoard takes entries from the same list and would
        // make them look planted.
        int planted = (140 - list.Count) / 2;
        GamePlay.FillBoard(m, list);

        Assert.Equal(row.minPairs, planted);
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 16; c++)
            {
                bool ring = r == 0 || r == 11 || c == 0 || c == 15;
                if (ring) Assert.Equal(-1, m[r, c]);
                else Assert.InRange(m[r, c], 0, 39);
            }
        var (counts, _) = PetBoards.Census(m);
        // All 140 entries end up on the board and the list holds at least one pair of each kind,
        // so no chosen kind may be missing.
        Assert.Equal(row.picNumber, counts.Count);
        // An odd count would leave a tile without a partner. Planting and filling only move
        // entries that were listed in twos, so parity must survive both.
        Assert.All(counts, kv => Assert.True(kv.Value % 2 == 0, $"kind {kv.Key} has {kv.Value} tiles"));
        Assert.All(counts.Keys, k => Assert.Contains(k, kinds));
    }

    [Fact]
    public void The_fill_keeps_planted_cells_empties_the_ring_and_leaves_cells_empty_when_the_list_runs_out()
    {
        var m = new int[12, 16];
        GamePlay.ClearBoard(m);
        m[4, 4] = 17;
        Rand.Source = new LowestRandom();
        GamePlay.FillBoard(m, [1, 2, 3]);
        Assert.Equal(17, m[4, 4]);
        // Row by row, each empty cell takes the drawn entry (here always the first left).
        Assert.Equal((1, 2, 3, -1), (m[1, 1], m[1, 2], m[1, 3], m[1, 4]));
        // Three listed entries plus the 17 placed beforehand.
        Assert.Equal(4, PetBoards.Census(m).cells.Count);
        // Cast flattens the two-dimensional array, so this looks for a leftover -2 ring marker in
        // the whole board.
        Assert.DoesNotContain(-2, m.Cast<int>());
    }
}
