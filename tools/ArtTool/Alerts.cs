/*
 * Draws two pictures, a triangular warning sign and a glowing ring. Each writer opens a Pic,
 * paints it back to front and hands it to Save, which writes the PNG under Art.Root and disposes
 * the Pic. Later shapes cover earlier ones, so the order of the drawing calls is part of the
 * design. Root has to be set before Write runs.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>The clock house's warning sign for the coming whirly bird, and the glow ring behind an orbiting skill icon.</summary>
internal static class Alerts
{
    /// <summary>
    /// Differs from Save's default of 100, so both pictures get a .sprite.json file; 260 by 240
    /// pixels come out as 1.3 by 1.2 units.
    /// </summary>
    private const float Ppu = 200;

    public static void Write()
    {
        WriteWhirlyWarning();
        WriteSkillRing();
    }

    /// <summary>A rounded warning triangle with a little propeller bird and an exclamation mark.</summary>
    private static void WriteWhirlyWarning()
    {
        using var pic = new Pic(260, 240);
        var c = pic.C;
        using (var glow = Blurred(Alpha(Hex("#FF3B2F"), 0.55f), 14)) c.DrawCircle(130, 132, 96, glow);
        using (var tri = RoundedTriangle(130, 22, 232, 210, 28, 210, 22))
        {
            Body(c, tri, Hex("#FFD23A"), 9, true, InkBlack);
            using var inner = RoundedTriangle(130, 52, 204, 190, 56, 190, 14);
            using var edge = Stroke(Hex("#FF5A1F"), 8);
            c.DrawPath(inner, edge);
        }
        // the bird: a red ball with a blue propeller
        using (var body = new SKPath())
        {
            body.AddCircle(108, 140, 26);
            Body(c, body, Hex("#FF5A4E"), 5);
        }
        // The mast ends at y 116 and the ball starts at y 114, so the two overlap and no gap
        // shows.
        using (var mast = RoundRect(105, 100, 6, 16, 3)) Body(c, mast, Hex("#8C96A8"), 3, false, InkBlack);
        foreach (var side in new[] { -1f, 1f })
        {
            using var blade = new SKPath();
            // Side -1 spans x 68 to 105 and side 1 spans 111 to 148, which leaves the mast's 6
            // pixels free between the blades.
            blade.AddOval(new SKRect(108 + (side < 0 ? -40 : 3), 94, 108 + (side < 0 ? -3 : 40), 104));
            Body(c, blade, Hex("#5AC8FF"), 3, true, InkBlack);
        }
        using (var eye = Fill(SKColors.White)) c.DrawCircle(116, 134, 7, eye);
        using (var pupil = Fill(InkBlack)) c.DrawCircle(118, 135, 3.5f, pupil);
        Lettering(c, "!", 160, 172, 78, Hex("#FF5A1F"), Hex("#B0200A"), 6);
        Save("Characters/whirlyWarning", pic, Ppu);
    }

    /// <summary>A soft golden ring that sits behind a skill icon while it orbits.</summary>
    private static void WriteSkillRing()
    {
        using var pic = new Pic(180, 180);
        var c = pic.C;
        // The gradient radius equals the circle's, so the glow reaches zero alpha exactly at the
        // rim and shows no hard edge.
        using (var glow = Radial(new SKPoint(90, 90), 88, [Alpha(Hex("#FFF6B0"), 0.95f), Alpha(Hex("#FFD23A"), 0.55f), Alpha(Hex("#FF9A3C"), 0f)], [0f, 0.55f, 1f]))
            c.DrawCircle(90, 90, 88, glow);
        using (var ring = Stroke(Alpha(Hex("#FFFFFF"), 0.85f), 5)) c.DrawCircle(90, 90, 62, ring);
        Save("Effects/skillRing", pic, Ppu);
    }

    /// <summary>
    /// Cuts each corner at distance r along both its sides and bridges the cut with a curve pulled
    /// towards the corner. Keep r below half the shortest side, or neighbouring cuts cross. The
    /// caller disposes the path.
    /// </summary>
    private static SKPath RoundedTriangle(float x1, float y1, float x2, float y2, float x3, float y3, float r)
    {
        var p = new SKPath();
        var pts = new[] { new SKPoint(x1, y1), new SKPoint(x2, y2), new SKPoint(x3, y3) };
        for (int i = 0; i < 3; i++)
        {
            var prev = pts[(i + 2) % 3];
            var cur = pts[i];
            var next = pts[(i + 1) % 3];
            var a = Toward(cur, prev, r);
            var b = Toward(cur, next, r);
            // LineTo draws the straight side from the previous corner's curve; Close adds the last
            // side.
            if (i == 0) p.MoveTo(a); else p.LineTo(a);
            p.QuadTo(cur, b);
        }
        p.Close();
        return p;
    }

    private static SKPoint Toward(SKPoint from, SKPoint to, float d)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        // Points that coincide have no direction, so the start is returned instead of dividing by
        // zero.
        return len < 1e-3f ? from : new SKPoint(from.X + dx / len * d, from.Y + dy / len * d);
    }
}
