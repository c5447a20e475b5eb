using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>Where the dots of a line drawn as a repeated sprite go.</summary>
public static class DottedLine
{
    /// <summary>
    /// One dot at the first point and one every <paramref name="spacing"/> along the whole
    /// polyline after it, across its corners, so short segments keep the spacing too.
    /// </summary>
    public static void Place(IReadOnlyList<Vector2> points, float spacing, List<Vector2> dots)
    {
        dots.Clear();
        if (!(spacing > 0)) return;
        float next = 0; // distance of the next dot from the start of the current segment
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float len = Vector2.Distance(a, b);
            for (; next <= len; next += spacing) dots.Add(len == 0 ? a : Vector2.Lerp(a, b, next / len));
            next -= len;
        }
    }
}
