using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// Clips everything below its object to its rectangle: what lies outside is neither drawn nor
/// caught by the pointer. Rotation is ignored (the clip is the box's upright bounds).
/// </summary>
public sealed class RectMask2D : Behaviour
{
    internal static Rect Bounds(UIBox box)
    {
        var half = new Vector2(MathF.Abs(box.Size.X), MathF.Abs(box.Size.Y)) / 2;
        return new Rect(box.Center.X - half.X, box.Center.Y - half.Y, half.X * 2, half.Y * 2);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    internal static bool Overlaps(Rect clip, UIBox box)
    {
        var b = Bounds(box);
        return b.xMax >= clip.xMin && b.xMin <= clip.xMax && b.yMax >= clip.yMin && b.yMin <= clip.yMax;
    }

    private static bool IsMask(GameObject go)
    {
        var m = go.GetComponent<RectMask2D>();
        return m is not null && m.enabled;
    }

    /// <summary>Collects the clip rectangles of one walk over a canvas (parents come before children).</summary>
    internal sealed class Tracker
    {
        private readonly Dictionary<GameObject, Rect> _clips = new();

        /// <summary>Forgets the masks of the previous walk.</summary>
        public void Clear() => _clips.Clear();

        /// <summary>The clip that applies to the element's own drawing, after recording its own mask if it has one.</summary>
        public Rect? Visit(GameObject go, UIBox box)
        {
            var outer = ClipAbove(go);
            if (IsMask(go))
            {
                var own = Bounds(box);
                _clips[go] = outer is { } o ? Intersect(o, own) : own;
            }
            return outer;
        }

        private Rect? ClipAbove(GameObject go)
        {
            if (_clips.Count == 0) return null;
            for (var t = go.transform.parent; t is not null; t = t.parent)
                if (_clips.TryGetValue(t.gameObject, out var r)) return r;
            return null;
        }
    }
}
