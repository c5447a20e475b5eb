/*
 * Checks where DottedLine places dots along a polyline. Dots collects the placed points and Along
 * turns each back into its distance from the start, so that spacing can be compared across bends.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class DottedLineTests
{
    private static List<Vector2> Dots(float spacing, params Vector2[] points)
    {
        var dots = new List<Vector2>();
        DottedLine.Place(points, spacing, dots);
        return dots;
    }

    /// <summary>
    /// A point lies on a segment when its distances to both ends add up to the segment's length,
    /// within 0.0001. The lengths of the segments before it are added; a point off the line throws
    /// and so fails the test.
    /// </summary>
    private static float Along(IReadOnlyList<Vector2> points, Vector2 p)
    {
        // Distance along the polyline of a point that lies on it.
        float run = 0;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i]; var b = points[i + 1];
            float len = Vector2.Distance(a, b);
            if (MathF.Abs(Vector2.Distance(a, p) + Vector2.Distance(p, b) - len) < 1e-4f) return run + Vector2.Distance(a, p);
            run += len;
        }
        throw new InvalidOperationException("not on the line");
    }

    [Fact]
    public void Dots_keep_their_spacing_across_segments_shorter_than_it()
    {
        // A bent line of short steps, as an aiming line near a wall is.
        var points = new[] { new Vector2(0, 0), new Vector2(0.1f, 0), new Vector2(0.2f, 0), new Vector2(0.3f, 0), new Vector2(0.3f, 0.7f) };
        // The line is 0.3 + 0.7 = 1.0 long. The dot at 0.25 falls in the third short step and the
        // next lies 0.2 up the last one, so the remainder must carry over each corner. The end
        // point gets a dot too.
        var dots = Dots(0.25f, points);
        var at = dots.Select(d => Along(points, d)).ToArray();
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1.0f], at.Select(a => MathF.Round(a, 4)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void No_spacing_places_no_dots(float spacing) =>
        Assert.Empty(Dots(spacing, Vector2.Zero, Vector2.One));

    [Fact]
    public void A_line_of_one_point_or_none_places_no_dots()
    {
        Assert.Empty(Dots(0.1f));
        Assert.Empty(Dots(0.1f, Vector2.One));
    }
}
