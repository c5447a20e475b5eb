using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// The ray casts' broad phase: a uniform grid of the colliders' world bounds, built again only
/// when something has moved since it was built (any transform or collider shape: see
/// <see cref="Transform.PoseVersion"/>). A ray walks the cells it crosses, nearest first, and
/// tests only what lies in them, stopping once the best hit is nearer than the next cell. Shapes
/// too large for the grid (walls, long edges) are tested on every ray. The answer is exactly the
/// plain scan's: the nearest hit, and of equal ones the collider that came first.
/// </summary>
internal sealed class CastGrid
{
    /// <summary>A shape spanning more cells than this across is tested on every ray instead.</summary>
    private const int LargeCells = 6;
    private const int MaxCellsPerAxis = 256;

    private long _builtVersion = -1;
    private int _builtList = -1;
    private readonly List<float> _sizes = new();
    private WorldShape[] _shapes = new WorldShape[64];
    private Vector2[] _min = new Vector2[64], _max = new Vector2[64];
    private int[] _stamp = new int[64];
    private int _query;
    private readonly List<int> _large = new();
    private int[] _cellStart = [];
    private int[] _cellItems = [];
    private int _nx, _ny;
    private float _cell;
    private Vector2 _origin;
    private bool _hasGrid;

    /// <summary>Builds the grid again when anything moved, or colliders came or went (<paramref name="listVersion"/>), since the last build.</summary>
    public void Refresh(IReadOnlyList<Collider2D> colliders, int listVersion)
    {
        if (_builtVersion == Transform.PoseVersion && _builtList == listVersion) return;
        Build(colliders);
        _builtVersion = Transform.PoseVersion;
        _builtList = listVersion;
    }

    private void Build(IReadOnlyList<Collider2D> colliders)
    {
        int n = colliders.Count;
        if (_shapes.Length < n)
        {
            int size = Math.Max(n, _shapes.Length * 2);
            _shapes = new WorldShape[size];
            _min = new Vector2[size];
            _max = new Vector2[size];
            _stamp = new int[size];
            _query = 0;
        }
        _large.Clear();
        _hasGrid = false;

        // Bounds of every live shape, and the typical size of one.
        var sizes = _sizes;
        sizes.Clear();
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            if (c._destroyed) { _min[i] = new Vector2(float.NaN); continue; }
            _shapes[i] = c.GetShape();
            var (min, max) = _shapes[i].Bounds();
            _min[i] = min;
            _max[i] = max;
            if (!IsFinite(min) || !IsFinite(max)) continue;
            sizes.Add(MathF.Max(max.X - min.X, max.Y - min.Y));
        }
        if (sizes.Count == 0) { AllLarge(n); return; }
        sizes.Sort();
        float cell = MathF.Max(sizes[sizes.Count / 2], 1e-3f);

        // The grid covers the shapes of about the typical size; larger ones are kept aside.
        for (int i = 0; i < n; i++)
        {
            if (!IsFinite(_min[i]) || !IsFinite(_max[i])) continue;
            var ext = _max[i] - _min[i];
            if (ext.X > LargeCells * cell || ext.Y > LargeCells * cell) continue;
            lo = Vector2.Min(lo, _min[i]);
            hi = Vector2.Max(hi, _max[i]);
        }
        if (lo.X > hi.X) { AllLarge(n); return; }
        float pad = cell * 1e-3f;
        lo -= new Vector2(pad);
        hi += new Vector2(pad);
        float span = MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
        if (span / cell > MaxCellsPerAxis) cell = span / MaxCellsPerAxis;
        _cell = cell;
        _origin = lo;
        _nx = Math.Clamp((int)MathF.Ceiling((hi.X - lo.X) / cell), 1, MaxCellsPerAxis);
        _ny = Math.Clamp((int)MathF.Ceiling((hi.Y - lo.Y) / cell), 1, MaxCellsPerAxis);

        int cells = _nx * _ny;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        else Array.Clear(_cellStart, 0, cells + 1);

        // Two passes: count each cell's shapes, then place them (colliders in list order in every cell).
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                if (!IsFinite(_min[i]) || !IsFinite(_max[i])) { if (pass == 0 && !colliders[i]._destroyed) _large.Add(i); continue; }
                var ext = _max[i] - _min[i];
                if (ext.X > LargeCells * _cell || ext.Y > LargeCells * _cell) { if (pass == 0) _large.Add(i); continue; }
                CellRange(_min[i] - new Vector2(pad), _max[i] + new Vector2(pad), out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int k = y * _nx + x;
                    if (pass == 0) _cellStart[k + 1]++;
                    else _cellItems[_fill[k]++] = i;
                }
            }
            if (pass == 0)
            {
                for (int k = 0; k < cells; k++) _cellStart[k + 1] += _cellStart[k];
                int total = _cellStart[cells];
                if (_cellItems.Length < total) _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
                if (_fill.Length < cells) _fill = new int[cells];
                Array.Copy(_cellStart, _fill, cells);
            }
        }
        _hasGrid = true;
    }

    private int[] _fill = [];

    private void AllLarge(int n)
    {
        for (int i = 0; i < n; i++) _large.Add(i);
    }

    private void CellRange(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - _origin.X) / _cell), 0, _nx - 1);
        y0 = Math.Clamp((int)MathF.Floor((min.Y - _origin.Y) / _cell), 0, _ny - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - _origin.X) / _cell), 0, _nx - 1);
        y1 = Math.Clamp((int)MathF.Floor((max.Y - _origin.Y) / _cell), 0, _ny - 1);
    }

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="max"/> among those the filter
    /// takes, of equal distances the first in the list; -1 when none.
    /// </summary>
    public int Raycast(IReadOnlyList<Collider2D> colliders, Vector2 origin, Vector2 dir, float max, int layerMask, out ShapeHit hit)
    {
        int best = -1;
        hit = default;
        if (++_query == int.MaxValue) { Array.Clear(_stamp); _query = 1; }

        foreach (int i in _large) Test(colliders, i, origin, dir, max, layerMask, ref best, ref hit);
        if (!_hasGrid) return best;

        // Where the ray is inside the grid's rectangle.
        float t0 = 0f, t1 = max;
        var gmax = _origin + new Vector2(_nx * _cell, _ny * _cell);
        if (!Slab(origin.X, dir.X, _origin.X, gmax.X, ref t0, ref t1) || !Slab(origin.Y, dir.Y, _origin.Y, gmax.Y, ref t0, ref t1))
            return best;

        var start = origin + dir * t0;
        int x = Math.Clamp((int)MathF.Floor((start.X - _origin.X) / _cell), 0, _nx - 1);
        int y = Math.Clamp((int)MathF.Floor((start.Y - _origin.Y) / _cell), 0, _ny - 1);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : (_origin.X + (x + (stepX > 0 ? 1 : 0)) * _cell - origin.X) / dir.X;
        float nextY = stepY == 0 ? float.PositiveInfinity : (_origin.Y + (y + (stepY > 0 ? 1 : 0)) * _cell - origin.Y) / dir.Y;
        float deltaX = stepX == 0 ? float.PositiveInfinity : _cell / MathF.Abs(dir.X);
        float deltaY = stepY == 0 ? float.PositiveInfinity : _cell / MathF.Abs(dir.Y);
        float enter = t0;
        // A hit is counted in the cell it lies in up to rounding; a small allowance keeps the walk
        // going until no unvisited cell could hold a hit as near as the best.
        float slack = _cell * 1e-3f;

        while (true)
        {
            if (best >= 0 && hit.Distance < enter - slack) break;
            int k = y * _nx + x;
            for (int j = _cellStart[k]; j < _cellStart[k + 1]; j++)
                Test(colliders, _cellItems[j], origin, dir, max, layerMask, ref best, ref hit);
            if (nextX < nextY)
            {
                enter = nextX;
                nextX += deltaX;
                x += stepX;
                if (x < 0 || x >= _nx) break;
            }
            else
            {
                enter = nextY;
                nextY += deltaY;
                y += stepY;
                if (y < 0 || y >= _ny) break;
            }
            if (enter > t1 + slack) break;
        }
        return best;
    }

    private void Test(IReadOnlyList<Collider2D> colliders, int i, Vector2 origin, Vector2 dir, float max, int layerMask, ref int best, ref ShapeHit hit)
    {
        if (_stamp[i] == _query) return;
        _stamp[i] = _query;
        var c = colliders[i];
        if (c._destroyed || !Physics2D.Takes(c, layerMask)) return;
        var h = Geometry2D.Sweep(_shapes[i], origin, 0f, dir, max);
        if (h is null) return;
        float d = h.Value.Distance;
        if (best < 0 || d < hit.Distance || (d == hit.Distance && i < best))
        {
            best = i;
            hit = h.Value;
        }
    }

    /// <summary>Clips the ray's span [t0, t1] to one axis of a rectangle; false when it misses.</summary>
    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
