/*
 * Checks the path search, the hint and the reshuffle of Caculator, and GamePlay's loop for stuck
 * boards, on bare arrays with no scene loaded. A board has 12 rows of 16 cells: a value of 0 or
 * more is a pet's kind, a negative one is free, and the outer ring holds no pets so that paths can
 * run around the edge. Paths come back as their corner points, both ends included, and are
 * compared as row and column pairs. Hints and reshuffles draw from the shared Rand.Source, so a
 * test that depends on the draws sets it first.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>The join test, the hint, the reshuffle and the stuck-board loop.</summary>
public class PetPathTests : IDisposable
{
    /// <summary>
    /// Started without booting the game, since the tests need only the engine's surroundings. xUnit
    /// builds a new instance of the class per test, so each gets a fresh host and Dispose ends it.
    /// </summary>
    private readonly GameTestHost _t = new(boot: false);
    private readonly Caculator _calc = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// In a MyVec2 that marks a cell, x is the row and y the column.
    /// </summary>
    private static MyVec2 V(int r, int c) => new(r, c);
    /// <summary>
    /// Turns a path into tuples that can be compared by value. A null path makes Select throw, so a
    /// missing path fails the test here.
    /// </summary>
    private static (int, int)[] Cells(List<MyVec2>? path) => path!.Select(p => (p.x, p.y)).ToArray();

    [Fact]
    public void Neighbours_join_straight_whatever_surrounds_them()
    {
        // No two neighbours of this board share a kind, or it would have a move. The pairs below
        // still join, so IsConnected judges positions only and leaves the comparison of kinds to
        // its caller.
        var m = PetBoards.FullWithNoMove();
        Assert.Equal([(4, 5), (4, 6)], Cells(_calc.IsConnected(m, V(4, 5), V(4, 6))));
        Assert.Equal([(7, 9), (6, 9)], Cells(_calc.IsConnected(m, V(7, 9), V(6, 9))));
        // A free line between two cells of a row or a column joins them straight too.
        var open = PetBoards.With((3, 2, 0), (3, 9, 0), (2, 4, 5), (8, 4, 5));
        // The path runs from the first argument to the second, so it starts at column 9 here.
        Assert.Equal([(3, 9), (3, 2)], Cells(_calc.IsConnected(open, V(3, 9), V(3, 2))));
        Assert.Equal([(2, 4), (8, 4)], Cells(_calc.IsConnected(open, V(2, 4), V(8, 4))));
    }

    [Fact]
    public void Two_pets_of_the_top_row_hemmed_in_join_through_the_ring()
    {
        // Row 1 is blocked between the two, and the pets at (2, 2) and (2, 7) close the way down.
        // That leaves row 0 of the ring: one step up, five across and one down.
        var m = PetBoards.With((1, 2, 0), (1, 3, 1), (1, 4, 2), (1, 5, 3), (1, 6, 4), (1, 7, 0), (2, 2, 5), (2, 7, 6));
        Assert.Equal([(1, 2), (0, 2), (0, 7), (1, 7)], Cells(_calc.IsConnected(m, V(1, 2), V(1, 7))));
    }

    [Fact]
    public void A_pair_that_needs_three_turns_does_not_join()
    {
        // The first opens only upward, the second only to its right: up, right, down, left is three turns.
        var m = PetBoards.With((2, 3, 0), (2, 2, 1), (2, 4, 1), (3, 3, 1), (6, 8, 0), (5, 8, 2), (7, 8, 2), (6, 7, 2));
        // Asked in both directions, because the answer must not depend on which pet is pressed
        // first.
        Assert.Null(_calc.IsConnected(m, V(2, 3), V(6, 8)));
        Assert.Null(_calc.IsConnected(m, V(6, 8), V(2, 3)));
    }

    [Fact]
    public void Fewer_points_win_over_an_earlier_path_of_the_same_length()
    {
        // Down gives a zigzag of length 7; right, later, an L of length 7 with one point fewer.
        var m = PetBoards.With((3, 3, 0), (6, 7, 0), (5, 4, 1), (5, 5, 1), (5, 6, 1));
        // Down first means 1 down, 4 right along row 4 and 2 down; right first means 4 right and 3
        // down. Both are 7 steps, so 3 points beat 4.
        var path = _calc.IsConnected(m, V(3, 3), V(6, 7));
        Assert.Equal([(3, 3), (3, 7), (6, 7)], Cells(path));
        // Despite its name, GetPathPointNumber answers the steps along the legs and not the number
        // of points: 4 + 3 = 7 for this path of three points.
        Assert.Equal(7, _calc.GetPathPointNumber(path));
    }

    [Theory]
    // Down and up both give a U of length 7: the earlier (down) stays.
    [InlineData(false, 6, 7)]
    // A pet below the gap pushes the down U to length 9: the up U is strictly shorter.
    [InlineData(true, 4, 7)]
    public void A_strictly_shorter_path_wins_and_equal_lengths_keep_the_earlier(bool blockBelow, int turnRow, int length)
    {
        // The pet at (5, 5) blocks the straight line. A U through row 6 or row 4 takes 1 + 5 + 1 =
        // 7 steps. With (6, 5) filled as well, the lower U must use row 7 and takes 2 + 5 + 2 = 9.
        var pets = new List<(int, int, int)> { (5, 3, 0), (5, 8, 0), (5, 5, 1) };
        if (blockBelow) pets.Add((6, 5, 1));
        var m = PetBoards.With(pets.ToArray());
        var path = _calc.IsConnected(m, V(5, 3), V(5, 8));
        Assert.Equal([(5, 3), (turnRow, 3), (turnRow, 8), (5, 8)], Cells(path));
        Assert.Equal(length, _calc.GetPathPointNumber(path));
    }

    [Theory]
    // Open on both sides: the right U (first of the two walks that find one) at the nearest column.
    [InlineData(false, 7)]
    // Walls one column out on both sides: the U goes one column farther.
    [InlineData(true, 8)]
    public void Pets_of_one_column_with_a_pet_between_join_only_by_a_U_from_the_side_walks(bool walls, int turnColumn)
    {
        var pets = new List<(int, int, int)> { (3, 6, 0), (7, 6, 0), (5, 6, 1) };
        // These two pets block columns 7 and 5 at row 4, between the rows of the pair, so the
        // nearest free column on the right is 8.
        if (walls) { pets.Add((4, 7, 2)); pets.Add((4, 5, 2)); }
        var m = PetBoards.With(pets.ToArray());
        var path = _calc.IsConnected(m, V(3, 6), V(7, 6));
        Assert.Equal([(3, 6), (3, turnColumn), (7, turnColumn), (7, 6)], Cells(path));

        // Hemmed in on both sides, they never join down or up the column.
        var boxed = PetBoards.With((3, 6, 0), (7, 6, 0), (5, 6, 1), (3, 5, 2), (3, 7, 2), (7, 5, 2), (7, 7, 2));
        // Each pet can be left only along column 6, where the pet at (5, 6) stands between them.
        // Going around it from there needs more than two turns.
        Assert.Null(_calc.IsConnected(boxed, V(3, 6), V(7, 6)));
    }

    /// <summary>
    /// Rows run from 0 to 11 and columns from 0 to 15, so -1, 16 and 12 each lie one step outside.
    /// The last case gives one cell as both ends.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 4, 4)]
    [InlineData(3, 16, 4, 4)]
    [InlineData(12, 0, 4, 4)]
    [InlineData(4, 4, 4, 4)]
    public void A_cell_outside_the_board_or_the_same_cell_twice_answers_none(int r1, int c1, int r2, int c2)
    {
        var m = PetBoards.With((4, 4, 0));
        Assert.Null(_calc.IsConnected(m, V(r1, c1), V(r2, c2)));
        // The bad cell is tried as the second argument too, so both ends have to be checked.
        Assert.Null(_calc.IsConnected(m, V(r2, c2), V(r1, c1)));
    }

    [Fact]
    public void The_search_leaves_the_board_and_the_positions_as_they_were()
    {
        // On a board without a move the hint has to try its pairs in vain, so a mark left behind
        // by a failed search would show up in the comparison.
        var m = PetBoards.FullWithNoMove();
        var before = PetBoards.Show(m);
        var a = V(1, 2);
        var b = V(10, 9);
        _calc.IsConnected(m, a, b);
        _calc.GetHintResult(m);
        Assert.Equal(before, PetBoards.Show(m));
        Assert.Equal((1, 2, 10, 9), (a.x, a.y, b.x, b.y));
    }

    [Theory]
    [InlineData(1, 3, 1, 3, true)]
    [InlineData(1, 3, 1, 4, false)] // (1, 4) holds a pet
    [InlineData(1, 3, 2, 3, true)]
    [InlineData(1, 3, 2, 5, false)] // neither row nor column shared
    [InlineData(0, 0, 0, 15, true)]
    [InlineData(5, 0, 5, 15, false)] // a pet at (5, 8) between
    [InlineData(0, 9, 11, 9, true)]
    public void A_free_line_needs_empty_ends_and_nothing_between(int r1, int c1, int r2, int c2, bool free)
    {
        var m = PetBoards.With((1, 4, 0), (5, 8, 0));
        Assert.Equal(free, _calc.CheckLine(m, r1, c1, r2, c2));
        // The ends are swapped, since a line must be found free whichever end comes first.
        Assert.Equal(free, _calc.CheckLine(m, r2, c2, r1, c1));
        // -2 is negative as well, yet the check of a single cell must refuse it, so a test for
        // "below zero" would not be enough there.
        m[0, 0] = -2;
        Assert.False(_calc.CheckLine(m, 0, 0, 0, 0)); // a single cell must be empty, not a ring cell of a board being made
    }

    // ---- the join test against a plain search ------------------------------------------------

    /// <summary>Whether a route of straight legs through empty cells with at most two turns joins the two cells.</summary>
    private static bool PlainRoute(int[,] m, int fr, int fc, int sr, int sc)
    {
        // Directions 0 and 1 run along a column, 2 and 3 along a row, so d / 2 names the axis.
        int[] dr = [1, -1, 0, 0], dc = [0, 0, 1, -1];
        // Walks one leg cell by cell and tries a turn at each free cell. It captures the board and
        // the target, and the recursion ends because turns grows with each call and stops at 2.
        bool Walk(int r, int c, int dir, int turns)
        {
            for (int nr = r + dr[dir], nc = c + dc[dir]; nr >= 0 && nr < 12 && nc >= 0 && nc < 16; nr += dr[dir], nc += dc[dir])
            {
                // The target is tested before the pet check, because it holds a pet itself and
                // would otherwise count as a wall.
                if (nr == sr && nc == sc) return true;
                if (m[nr, nc] >= 0) return false;
                // Two turns allow three legs. Only the other axis is tried, since going on is the
                // loop's work and going back would gain nothing.
                if (turns < 2)
                    for (int d = 0; d < 4; d++)
                        if (d / 2 != dir / 2 && Walk(nr, nc, d, turns + 1)) return true;
            }
            return false;
        }
        for (int d = 0; d < 4; d++) if (Walk(fr, fc, d, 0)) return true;
        return false;
    }

    [Fact]
    public void On_random_boards_a_path_is_found_exactly_when_a_plain_search_finds_a_route_and_every_path_is_sound()
    {
        // The fixed seed gives the same boards on each run, so a failure can be repeated.
        var rng = new System.Random(2024);
        int joined = 0, apart = 0;
        for (int board = 0; board < 300; board++)
        {
            var m = PetBoards.Empty();
            // Between 0.3 and 0.9 of the inner cells get a pet, so both open and crowded boards
            // turn up.
            double density = 0.3 + 0.6 * rng.NextDouble();
            var pets = new List<(int r, int c)>();
            for (int r = 1; r <= 10; r++)
                for (int c = 1; c <= 14; c++)
                    if (rng.NextDouble() < density) { m[r, c] = rng.Next(40); pets.Add((r, c)); }
            if (pets.Count < 2) continue;
            for (int pair = 0; pair < 25; pair++)
            {
                var a = pets[rng.Next(pets.Count)];
                var b = pets[rng.Next(pets.Count)];
                // Both cells are drawn from the same list and can coincide. A cell never joins
                // itself, while the plain search has no rule for that case, so it is skipped.
                if (a == b) continue;
                var path = _calc.IsConnected(m, V(a.r, a.c), V(b.r, b.c));
                bool route = PlainRoute(m, a.r, a.c, b.r, b.c);
                Assert.True(route == (path is not null), $"{a} to {b}: search {route}, join test {path is not null}\n{PetBoards.Show(m)}");
                if (path is null) { apart++; continue; }
                joined++;
                // Two points are a straight line and four are two turns, the most the rules allow.
                Assert.InRange(path.Count, 2, 4);
                Assert.Equal((a.r, a.c), (path[0].x, path[0].y));
                Assert.Equal((b.r, b.c), (path[^1].x, path[^1].y));
                int walked = 0;
                for (int i = 1; i < path.Count; i++)
                {
                    var (p, q) = (path[i - 1], path[i]);
                    Assert.True(p.x == q.x || p.y == q.y, "a leg that is not straight");
                    int steps = Math.Abs(p.x - q.x) + Math.Abs(p.y - q.y);
                    walked += steps;
                    for (int s = 0; s <= steps; s++)
                    {
                        // Sign is 0 on the axis that stays the same, so s moves along the leg
                        // only. From (3, 7) to (6, 7) it visits rows 3, 4, 5 and 6 of column 7.
                        int r = p.x + Math.Sign(q.x - p.x) * s, c = p.y + Math.Sign(q.y - p.y) * s;
                        // Only the two ends may hold pets; corners are checked like other cells.
                        if ((r, c) == a || (r, c) == b) continue;
                        Assert.True(m[r, c] < 0, $"the path crosses a pet at {r}-{c}");
                    }
                }
                Assert.Equal(walked, _calc.GetPathPointNumber(path));
            }
        }
        // Guards the test itself: if nearly all pairs joined, or nearly none, the comparison above
        // would prove little.
        Assert.True(joined > 500 && apart > 500, $"joined {joined}, apart {apart}");
    }

    // ---- hint ----------------------------------------------------------------------------------

    [Fact]
    public void A_board_without_pets_hints_an_empty_list_and_one_without_a_move_hints_none()
    {
        // The two answers mean different things: an empty list says that no pets are left, null
        // says that pets remain but no pair joins. Callers have to tell them apart.
        var empty = _calc.GetHintResult(PetBoards.Empty());
        Assert.NotNull(empty);
        Assert.Empty(empty);
        Assert.Null(_calc.GetHintResult(PetBoards.FullWithNoMove()));
        Assert.Null(_calc.GetHintResult(PetBoards.StuckWithLonePet()));
        // A lone pet of each kind: nothing to pair.
        Assert.Null(_calc.GetHintResult(PetBoards.With((3, 3, 0), (7, 9, 1))));
    }

    [Fact]
    public void A_hint_joins_two_pets_of_one_kind()
    {
        // The seed also sets how many cells are emptied below, from 0 to 59 draws. A cell drawn
        // twice is simply emptied again.
        for (int seed = 0; seed < 60; seed++)
        {
            Rand.Source = new SeededRandom(seed);
            var m = new int[12, 16];
            GamePlay.ClearBoard(m);
            var list = _calc.GetPicGenArray(_calc.GetPicToUseArray(40));
            GamePlay.FillBoard(m, list);
            // Thin the board out a little so paths of every shape turn up.
            for (int i = 0; i < seed; i++) m[Rand.Range(1, 11), Rand.Range(1, 15)] = -1;
            var hint = _calc.GetHintResult(m);
            // A board may be stuck after the random fill, and then there is no hint to check.
            if (hint is null) continue;
            Assert.InRange(hint.Count, 2, 4);
            // The ends of the path are the two pets; points between them are corners on free
            // cells.
            var (a, b) = (hint[0], hint[^1]);
            Assert.True(m[a.x, a.y] >= 0 && m[a.x, a.y] == m[b.x, b.y], $"seed {seed}: hint ends {a} and {b} hold different kinds");
            Assert.NotNull(_calc.IsConnected(m, a, b));
        }
    }

    [Fact]
    public void The_hint_tries_the_kinds_in_a_drawn_order_and_a_kinds_pairs_in_visiting_order()
    {
        // Kinds met in the order 3, 5. Kind 5 has a pair that joins; kind 3 too.
        var m = PetBoards.With((2, 2, 3), (2, 5, 3), (6, 2, 5), (6, 9, 5), (9, 9, 5));
        // The scripted draw is an index into the kinds as they were met: 1 picks kind 5 and 0
        // picks kind 3. Within kind 5, the pair (6, 2) and (6, 9) is visited first and joins along
        // row 6.
        Rand.Source = new ScriptedRandom([1]);
        Assert.Equal([(6, 2), (6, 9)], Cells(_calc.GetHintResult(m)));
        Rand.Source = new ScriptedRandom([0]);
        Assert.Equal([(2, 2), (2, 5)], Cells(_calc.GetHintResult(m)));
    }

    // ---- reshuffle and the stuck board ----------------------------------------------------------

    [Fact]
    public void A_reshuffle_moves_kinds_only()
    {
        Rand.Source = new SeededRandom(9);
        var m = PetBoards.FullWithNoMove();
        // Holes are made first, so the test also shows that free cells stay free when the kinds
        // are dealt out again.
        for (int i = 0; i < 30; i++) m[Rand.Range(1, 11), Rand.Range(1, 15)] = -1;
        var before = PetBoards.Census(m);
        var shown = PetBoards.Show(m);
        _calc.ResetMatrix(m);
        var after = PetBoards.Census(m);
        // Equal counts per kind and equal sets of cells mean that pets changed places, with none
        // added, lost or moved into a hole.
        Assert.Equal(before.counts, after.counts);
        Assert.True(before.cells.SetEquals(after.cells));
        Assert.NotEqual(shown, PetBoards.Show(m));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_stuck_board_always_has_a_move_afterwards_with_the_same_cells_and_counts(int seed)
    {
        Rand.Source = new SeededRandom(seed);
        // The two boards are stuck in different ways: one is full, the other has a first pet with
        // no neighbour in its row.
        foreach (var m in new[] { PetBoards.FullWithNoMove(seed), PetBoards.StuckWithLonePet() })
        {
            var before = PetBoards.Census(m);
            var outcome = GamePlay.ReshuffleUntilMove(_calc, m);
            Assert.NotEqual(StuckOutcome.NoMovePossible, outcome);
            Assert.NotNull(_calc.GetHintResult(m));
            var after = PetBoards.Census(m);
            Assert.Equal(before.counts, after.counts);
            Assert.True(before.cells.SetEquals(after.cells));
        }
    }

    [Fact]
    public void When_reshuffles_find_nothing_the_first_pet_and_its_row_neighbour_are_given_one_kind()
    {
        // Drawing the lowest value each time, a reshuffle gives every cell its own kind back.
        var lowest = new LowestRandom();
        // With these draws the reshuffles change nothing, so the loop runs out of tries and has to
        // make a move itself.
        Rand.Source = lowest;
        var m = PetBoards.FullWithNoMove();
        // Cloning an array of ints copies the values, so later changes to m leave this copy alone.
        var before = (int[,])m.Clone();
        var census = PetBoards.Census(m);

        Assert.Equal(StuckOutcome.MadeMove, GamePlay.ReshuffleUntilMove(_calc, m));

        Assert.Equal(m[1, 1], m[1, 2]);
        Assert.NotNull(_calc.IsConnected(m, V(1, 1), V(1, 2)));
        // The counts stay the same, so the kind is brought in by swapping pets and not by
        // overwriting one, which could leave a pet without a partner.
        Assert.Equal(census.counts, PetBoards.Census(m).counts);
        int changed = 0;
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 16; c++)
                if (m[r, c] != before[r, c]) changed++;
        // Each swap touches two cells, which gives the upper limit of 4.
        Assert.InRange(changed, 1, 4); // one or two swaps
        Assert.NotNull(_calc.GetHintResult(m));
    }

    [Fact]
    public void A_first_pet_alone_in_its_row_is_given_the_kind_of_the_left_most_pet()
    {
        Rand.Source = new LowestRandom();
        var m = PetBoards.StuckWithLonePet();
        var census = PetBoards.Census(m);
        Assert.Equal(StuckOutcome.MadeMove, GamePlay.ReshuffleUntilMove(_calc, m));
        // P (2, 7) keeps its kind 39, which has a second tile; the left-most pet (3, 1) takes it by a swap with (6, 7).
        Assert.Equal((39, 39, 0), (m[2, 7], m[3, 1], m[6, 7]));
        // The path follows row 2 to column 1 and then goes one step down. No pet can stand in its
        // way, because P is alone in its row and the other pet is the left-most.
        Assert.Equal([(2, 7), (2, 1), (3, 1)], Cells(_calc.IsConnected(m, V(2, 7), V(3, 1))));
        Assert.Equal(census.counts, PetBoards.Census(m).counts);
    }

    [Fact]
    public void Only_a_board_of_single_tiles_has_no_move_possible()
    {
        // The rows hold 14 + 14 + 12 = 40 pets, all with different signs, so no swap or reshuffle
        // can produce a pair.
        Rand.Source = new SeededRandom(4);
        var m = PetBoards.Parse(
            "................",
            ".0123456789abcd.",
            ".efghijklmnopqr.",
            ".stuvwxyzABCD...",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................");
        var census = PetBoards.Census(m);
        // The capture has to begin before the call, or the error line would be missed.
        using var log = Log.Capture();
        Assert.Equal(StuckOutcome.NoMovePossible, GamePlay.ReshuffleUntilMove(_calc, m));
        Assert.True(log.Contains("no move possible", LogLevel.Error));
        // Even after giving up, the loop leaves the same pets on the same cells.
        Assert.Equal(census.counts, PetBoards.Census(m).counts);
        Assert.True(census.cells.SetEquals(PetBoards.Census(m).cells));
    }
}
