using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Field;

/// <summary>The grid's depth-first walk: the recursive search's order, on a stack of its own.</summary>
public class GridWalkTests : IDisposable
{
    private readonly FieldGame _g = new(GAMEPLAY.MODE_CLASIC);
    public void Dispose() => _g.Dispose();

    /// <summary>The search as the rule states it: list the cell, mark it, recurse into slots 0 to 5 in order.</summary>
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

    private List<(int, int)> Walk(EggMatrix f, int r, int c)
    {
        int id = f.GetEggAtt(f.GetEgg(r, c))!.id;
        var order = new List<(int, int)>();
        f.WalkConnected(r, c,
            (nr, nc) => f.GetEggAtt(f.GetEgg(nr, nc)) is { } a && a.id == id && !a.isChecked,
            (vr, vc) => { f.GetEggAtt(f.GetEgg(vr, vc))!.isChecked = true; order.Add((vr, vc)); });
        return order;
    }

    private static void ClearMarks(EggMatrix f)
    {
        foreach (var e in f.EggsInGrid()) FieldGame.Script(e).att.isChecked = false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_walk_visits_a_group_in_the_order_of_the_recursive_search(int seed)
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
            ClearMarks(f);
            var got = Walk(f, start.rowInMatrix, start.colInMatrix);
            ClearMarks(f);
            Assert.Equal(expected, got);
        }
    }

    [Fact]
    public void A_column_of_hundreds_of_rows_is_walked_without_deep_recursion()
    {
        _g.StartOnly();
        var f = _g.Field;
        const int rows = 3000;
        _g.EmptyGrid(rows);
        for (int r = 0; r < rows; r++) _g.Put(r, 7, 4);
        var order = Walk(f, 0, 7);
        Assert.Equal(rows, order.Count);
        Assert.Equal((rows - 1, 7), order[^1]);
    }

    [Fact]
    public void A_walk_from_outside_the_grid_or_started_inside_another_walk_is_safe()
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.EmptyGrid(3);
        _g.Put(0, 7, 1);
        _g.Put(1, 7, 1);
        _g.Put(2, 7, 2);
        Assert.Equal(0, f.WalkConnected(-1, 7, (_, _) => true, (_, _) => { }));
        Assert.Equal(0, f.WalkConnected(0, 15, (_, _) => true, (_, _) => { }));
        var seen = new HashSet<(int, int)>();
        int inner = 0;
        int outer = f.WalkConnected(0, 7, (r, c) => f.GetEgg(r, c) != null && !seen.Contains((r, c)), (r, c) =>
        {
            seen.Add((r, c));
            var own = new HashSet<(int, int)>();
            inner += f.WalkConnected(r, c, (r2, c2) => f.GetEgg(r2, c2) != null && !own.Contains((r2, c2)), (r2, c2) => own.Add((r2, c2)));
        });
        Assert.Equal(3, outer);
        Assert.Equal(9, inner);
    }
}
