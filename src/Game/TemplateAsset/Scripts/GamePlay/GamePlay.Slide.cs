using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The slide rule of the sliding levels: after a pair is removed the kinds move toward a row or
/// column (or away from the line between two), first along the columns, then along the rows.
/// Tiles stay where they are; only the board's values move.
/// </summary>
public partial class GamePlay
{
    /// <summary>A slide value outside the board counts as no slide (with a log line).</summary>
    public static int CheckAlign(int align, int limit, string name)
    {
        if (align == -1 || Math.Abs(align) <= limit) return align;
        Log.Warning($"{name} {align} lies outside the board; no slide");
        return -1;
    }

    /// <summary>Slides the board after the pair at <paramref name="one"/> and <paramref name="two"/> left it (both cells now empty).</summary>
    public static void Slide(int[,] m, MyVec2 one, MyVec2 two, int vAlign, int hAlign)
    {
        vAlign = CheckAlign(vAlign, Data.row, "vAlign");
        hAlign = CheckAlign(hAlign, Data.line, "hAlign");
        MyVec2 a = one.Clone(), b = two.Clone();
        if (vAlign != -1)
        {
            // Rows: the line runs along x; a hole keeps its column.
            a = SlidePass(m, one, two, vAlign, Data.row, vertical: true, out var nb);
            b = nb;
        }
        if (hAlign != -1) SlidePass(m, a, b, hAlign, Data.line, vertical: false, out _);
    }

    /// <summary>One pass over both holes; returns where each hole ended.</summary>
    private static MyVec2 SlidePass(int[,] m, MyVec2 one, MyVec2 two, int align, int last, bool vertical, out MyVec2 secondEnd)
    {
        int v = Math.Abs(align);
        bool pull = align >= 0;
        int Along(MyVec2 p) => vertical ? p.x : p.y;
        int Across(MyVec2 p) => vertical ? p.y : p.x;

        MyVec2 first = one, second = two;
        bool swapped = false;
        if (Across(one) == Across(two) && (Along(one) <= v) == (Along(two) <= v))
        {
            int d1 = Math.Abs(Along(one) - v), d2 = Math.Abs(Along(two) - v);
            // Pulling takes the farther hole first, pushing the nearer.
            if (pull ? d2 > d1 : d2 < d1) { (first, second) = (two, one); swapped = true; }
        }
        var endFirst = pull ? Pull(m, first, v, last, vertical) : Push(m, first, v, vertical);
        var endSecond = pull ? Pull(m, second, v, last, vertical) : Push(m, second, v, vertical);
        if (swapped) (endFirst, endSecond) = (endSecond, endFirst);
        secondEnd = endSecond;
        return endFirst;
    }

    private static int Get(int[,] m, int along, int across, bool vertical) => vertical ? m[along, across] : m[across, along];

    private static void Set(int[,] m, int along, int across, bool vertical, int value)
    {
        if (vertical) m[along, across] = value; else m[across, along] = value;
    }

    /// <summary>Every cell from the hole to the edge away from v moves one step toward v; the edge cell empties.</summary>
    private static MyVec2 Pull(int[,] m, MyVec2 hole, int v, int last, bool vertical)
    {
        int r = vertical ? hole.x : hole.y;
        int across = vertical ? hole.y : hole.x;
        int step = r > v ? 1 : -1;
        MyVec2? place = null;
        while (r >= 1 && r <= last)
        {
            int taken = Get(m, r + step, across, vertical);
            Set(m, r, across, vertical, taken);
            if (taken < 0 && place is null) place = vertical ? new MyVec2(r, across) : new MyVec2(across, r);
            r += step;
        }
        return place ?? hole.Clone();
    }

    /// <summary>The cells between the hole and the line move away from it; the hole ends beside the line.</summary>
    private static MyVec2 Push(int[,] m, MyVec2 hole, int v, bool vertical)
    {
        int b = vertical ? hole.x : hole.y;
        int across = vertical ? hole.y : hole.x;
        int end;
        if (b <= v)
        {
            for (int r = b; r < v; r++) Set(m, r, across, vertical, Get(m, r + 1, across, vertical));
            end = v;
        }
        else
        {
            for (int r = b; r > v + 1; r--) Set(m, r, across, vertical, Get(m, r - 1, across, vertical));
            end = v + 1;
        }
        // A hole at v or v + 1 moves nothing and stays where it is.
        if (b != v && b != v + 1) Set(m, end, across, vertical, -1);
        else end = b;
        return vertical ? new MyVec2(end, across) : new MyVec2(across, end);
    }
}
