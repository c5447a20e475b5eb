using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// The mother dinosaur's foot that stamps a lost field flat: a huge green leg coming down from
/// above the view, a round foot and three toenails. It waits above the view and sinks with the
/// crushed field, so the leg runs far up and the pivot sits just above the sole.
/// </summary>
internal static class Foot
{
    private const float Ppu = 140;
    private const int W = 560, H = 1400;
    /// <summary>The foot is drawn in its lowest 1100 pixels; the leg above only runs on.</summary>
    private const float Drop = H - 1100;
    /// <summary>Height of the pivot above the picture's bottom edge, in pixels (the sole ends below it).</summary>
    private const float PivotAboveBottom = 90;

    public static void Write()
    {
        using var pic = new Pic(W, H);
        var c = pic.C;
        c.Translate(0, Drop);
        var skin = Launcher.Skin;
        var ink = Ink(skin);
        var nail = Hex("#FFF2D6");
        const float cx = W / 2f;

        // The leg and foot in one outline: a column that narrows at the ankle, flares into a
        // round foot and ends in three toes.
        using var limb = new SKPath();
        limb.MoveTo(108, -Drop - 10);
        limb.LineTo(104, -10);
        limb.CubicTo(96, 200, 150, 420, 132, 640);
        limb.CubicTo(126, 760, 26, 800, 18, 930);
        limb.CubicTo(12, 1010, 30, 1052, 66, 1064);
        limb.CubicTo(78, 1088, 194, 1090, 208, 1058);
        limb.CubicTo(224, 1092, 336, 1092, 352, 1058);
        limb.CubicTo(366, 1090, 482, 1088, 494, 1064);
        limb.CubicTo(530, 1052, 548, 1010, 542, 930);
        limb.CubicTo(534, 800, 434, 760, 428, 640);
        limb.CubicTo(410, 420, 464, 200, 456, -10);
        limb.LineTo(452, -Drop - 10);
        limb.Close();
        Cylinder(c, limb, skin);

        c.Save();
        c.ClipPath(limb, antialias: true);
        // The pad's underside in shade.
        using (var under = Linear(new SKPoint(0, 960), new SKPoint(0, 1080), Alpha(Dark(skin, 0.5f), 0f), Alpha(Dark(skin, 0.5f), 0.55f)))
            c.DrawRect(0, 960, W, 130, under);
        // Scales: rows of little arcs over the whole skin, then bigger spots.
        using (var arcs = Stroke(Alpha(Dark(skin, 0.35f), 0.22f), 3))
        {
            for (int row = -(int)(Drop / 34) - 1; row * 34 < 1100; row++)
                for (int col = -1; col * 44 < W + 44; col++)
                {
                    float x = col * 44 + (row % 2) * 22, y = row * 34;
                    c.DrawArc(new SKRect(x - 20, y - 16, x + 20, y + 16), 20, 140, false, arcs);
                }
        }
        var rng = new Random(11);
        using (var spots = Fill(Alpha(Dark(skin, 0.3f), 0.5f)))
        using (var rims = Stroke(Alpha(Light(skin, 0.4f), 0.5f), 3))
        {
            foreach (var (x, y, r) in new[]
            {
                (-80f, 110f, 24f), (50f, 180f, 17f), (-10f, 290f, 27f), (96f, 400f, 15f), (-100f, 450f, 16f),
                (36f, 540f, 21f), (-64f, 620f, 13f), (110f, 610f, 18f), (-170f, 880f, 16f), (170f, 900f, 13f),
                (0f, 860f, 18f), (-86f, 950f, 11f), (90f, 960f, 12f),
            })
            {
                using var spot = Splat(rng, cx + x, y, r, 7, 0.18f);
                c.DrawPath(spot, spots);
                c.Save(); c.Translate(-2, -3); c.DrawArc(new SKRect(cx + x - r * 0.8f, y - r * 0.7f, cx + x + r * 0.8f, y + r * 0.7f), 190, 80, false, rims); c.Restore();
            }
        }
        c.Restore();

        // Wrinkles at the knee and the ankle, and the clefts between the toes.
        using (var wrinkle = Stroke(Alpha(ink, 0.65f), 6))
        {
            foreach (var (y, half, bend) in new[] { (330f, 70f, -14f), (352f, 52f, -10f), (690f, 110f, 18f), (716f, 90f, 14f), (740f, 66f, 10f) })
            {
                using var w = new SKPath();
                w.MoveTo(cx - half, y); w.QuadTo(cx, y + bend, cx + half, y);
                c.DrawPath(w, wrinkle);
            }
        }
        using (var cleft = Stroke(ink, 7))
        {
            c.DrawLine(208, 1054, 204, 990, cleft);
            c.DrawLine(352, 1054, 356, 990, cleft);
        }

        // A big toenail on each toe.
        foreach (var (x, wide) in new[] { (137f, 122f), (280f, 134f), (423f, 122f) })
        {
            using var n = new SKPath();
            float top = 978, bottom = 1080;
            n.MoveTo(x - wide / 2, bottom - 14);
            n.CubicTo(x - wide / 2, top + 12, x - wide * 0.28f, top, x, top);
            n.CubicTo(x + wide * 0.28f, top, x + wide / 2, top + 12, x + wide / 2, bottom - 14);
            n.QuadTo(x, bottom + 6, x - wide / 2, bottom - 14);
            n.Close();
            Body(c, n, nail, 6, true, InkBlack);
            using var crease = Stroke(Alpha(Hex("#C9B48A"), 0.8f), 4);
            c.DrawArc(new SKRect(x - wide * 0.3f, top + 26, x + wide * 0.3f, top + 62), 200, 140, false, crease);
        }

        // Dark at the top, where the leg goes up into the mother's body.
        using (var shade = Linear(new SKPoint(0, -Drop), new SKPoint(0, 320), Alpha(Dark(skin, 0.65f), 0.9f), Alpha(Dark(skin, 0.6f), 0f)))
        {
            c.Save();
            c.ClipPath(limb, antialias: true);
            c.DrawRect(0, -Drop, W, 320 + Drop, shade);
            c.Restore();
        }

        Save("Field/foot", pic, Ppu, 0.5f, PivotAboveBottom / H);
    }

    /// <summary>A round limb's shading: lit along the left, shadowed along the right, inked.</summary>
    private static void Cylinder(SKCanvas c, SKPath path, SKColor fill)
    {
        var b = path.Bounds;
        using (var p = Linear(new SKPoint(b.Left, 0), new SKPoint(b.Right, 0),
                   [Dark(fill, 0.15f), Light(fill, 0.3f), fill, Dark(fill, 0.35f)], [0f, 0.28f, 0.6f, 1f]))
            c.DrawPath(path, p);
        c.Save();
        c.ClipPath(path, antialias: true);
        using (var gloss = Linear(new SKPoint(b.Left, 0), new SKPoint(b.Left + b.Width * 0.4f, 0),
                   Alpha(SKColors.White, 0f), Alpha(SKColors.White, 0.35f), Alpha(SKColors.White, 0f)))
            c.DrawRect(new SKRect(b.Left + b.Width * 0.14f, b.Top, b.Left + b.Width * 0.34f, b.Bottom), gloss);
        c.Restore();
        using var s = Stroke(Ink(fill), 9);
        c.DrawPath(path, s);
    }
}
