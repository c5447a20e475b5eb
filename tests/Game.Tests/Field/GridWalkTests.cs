using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Field;

/// <summary>
/// The grid's searches keep the order of the recursive rule, on a stack of their own, so a
/// timer field of any height is safe.
/// </summary>
public class GridWalkTests : IDisposable
{
    private readonly FieldGame _g = new(GAMEPLAY.MODE_CLASIC);
    public void Dispose() => _g.Dispose();

    /// <summary>The group search as the rule states it: list the cell, mark it, recurse into slots 0 to 5 in order.</summary>
    private static void Recursive(EggMatrix f, int r, int c, int id, List<(int, int)> order)
    {
        var att = f.GetEggAtt(f.GetEgg(r, c))!;
        order.Add((r, c));
        att.isChecked = true;
        foreach (var n in att.allArroundPosInMatrix)
        {
            var next = f.GetEggAtt(f.GetEgg(n.x, n.y));
            if (next is not null && next.id == id && !next.isChecked) Recursive(f, n.x, n.y, id, order);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_group_search_lists_the_cells_in_the_order_of_the_recursive_rule(int seed)
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.EmptyGrid(12);
        var rnd = new SeededRandom(seed);
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 15; c++)
                if (rnd.Range(0, 5) > 0) _g.Put(r, c, rnd.Range(0, 2));
        foreach (var start in f.EggsInGrid().Select(e => FieldGame.Script(e).att).Take(40).ToList())
        {
            var expected = new List<(int, int)>();
            Recursive(f, start.rowInMatrix, start.colInMatrix, start.id, expected);
            f.resetMatrixCheck();
            f.listPosToBreak.Clear();
            int count = f.CalBreakEgg(start.rowInMatrix, start.colInMatrix);
            var got = f.listPosToBreak.Select(v => (v.x, v.y)).ToList();
            f.resetMatrixCheck();
            Assert.Equal(expected, got);
            Assert.Equal(expected.Count, count);
        }
    }

    [Fact]
    public void A_column_of_thousands_of_rows_is_searched_and_held_without_deep_recursion()
    {
        _g.StartOnly();
        var f = _g.Field;
        const int rows = 3000;
        _g.EmptyGrid(rows);
        for (int r = 0; r < rows; r++) _g.Put(r, 7, 4);
        f.listPosToBreak.Clear();
        Assert.Equal(rows, f.CalBreakEgg(0, 7));
        Assert.Equal((rows - 1, 7), (f.listPosToBreak[^1].x, f.listPosToBreak[^1].y));
        f.resetMatrixCheck();
        Assert.Equal(0, f.DropBall()); // every egg hangs from the top row
    }
}
