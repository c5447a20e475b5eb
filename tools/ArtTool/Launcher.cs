/*
 * Draws the launcher's sprites with Skia and saves each under its own path. Write calls one method
 * per picture, and these share no canvas or state, only the colours and the scale, so their order
 * does not matter. Within a method the order does matter: shadows and glows go first, then bodies,
 * then details on top. Several pictures are saved with a pivot that has to match a pixel position
 * in the drawing, so geometry and pivot must be changed together.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>The slingshot: fork, pouch, the two rubber bands, the nine hand poses and the aiming marks.</summary>
internal static class Launcher
{
    public const float Ppu = 200;
    private static readonly SKColor Wood = Hex("#B8733A");
    private static readonly SKColor Band = Hex("#E2463A");
    /// <summary>
    /// Public because the mother's foot takes its colour from here too; changing it recolours both
    /// the hand and the foot.
    /// </summary>
    public static readonly SKColor Skin = Hex("#4FC25A");

    public static void Write()
    {
        WriteFork();
        WritePouch();
        WriteRope("Launcher/ropeLeft", 0f);
        WriteRope("Launcher/ropeRight", 1f);
        for (int i = 0; i < 9; i++) WriteHand(i);
        WritePointer();
        WriteTail();
        WriteDot();
        WriteMarker();
        WriteNest();
    }

    /// <summary>The Y-shaped wooden fork, 1.9 x 1.6 units; the prong tips sit at x = -0.68 and 0.68, y = 0.58 from its centre.</summary>
    private static void WriteFork()
    {
        using var pic = new Pic(380, 320);
        var c = pic.C;
        Shadow(c, 190, 300, 80, 14, 0.3f);
        // One closed outline, up the left of the handle, round both prongs through the crotch at
        // (190, 160) and down the right, so Body inks it without seams between the parts.
        using var fork = new SKPath();
        // handle
        fork.MoveTo(160, 316); fork.LineTo(158, 200);
        // left prong
        fork.CubicTo(120, 180, 48, 130, 34, 32);
        fork.LineTo(74, 22);
        fork.CubicTo(92, 110, 150, 150, 190, 160);
        // right prong
        fork.CubicTo(230, 150, 288, 110, 306, 22);
        fork.LineTo(346, 32);
        fork.CubicTo(332, 130, 260, 180, 222, 200);
        fork.LineTo(220, 316);
        fork.Close();
        Body(c, fork, Wood, 8, true, Hex("#4A2410"));
        // wood grain
        using (var grain = Stroke(Alpha(Dark(Wood, 0.4f), 0.6f), 4))
        {
            c.DrawLine(180, 300, 178, 214, grain);
            c.DrawLine(200, 290, 199, 240, grain);
        }
        // leather wraps at the tips and on the handle
        foreach (var (x, y, a) in new[] { (54f, 44f, -12f), (326f, 44f, 12f) })
        {
            // Translating before rotating turns the wrap about its own centre on the prong tip.
            // The tip pixel (54, 44) is the stated (-0.68, 0.58): (54 - 190) / 200 and (160 - 44)
            // / 200. Save and Restore keep one wrap's turn from reaching the next.
            c.Save(); c.Translate(x, y); c.RotateDegrees(a);
            using var wrap = RoundRect(-26, -12, 52, 26, 8);
            Body(c, wrap, Band, 6, true, Hex("#5A1410"));
            c.Restore();
        }
        using (var grip = RoundRect(150, 232, 80, 54, 12)) Body(c, grip, Hex("#7A4A2A"), 6, true, Hex("#3A1A08"));
        using (var stitch = Stroke(Hex("#E8C690"), 3)) for (int i = 0; i < 4; i++) c.DrawLine(160 + i * 20, 240, 170 + i * 20, 278, stitch);
        Save("Launcher/slingshot", pic, Ppu);
    }

    private static void WritePouch()
    {
        using var pic = new Pic(170, 80);
        var c = pic.C;
        using var pouch = new SKPath();
        pouch.MoveTo(8, 30);
        // The control points at y = 82 lie outside the 80-pixel picture, but the curve only
        // reaches y = 69, so nothing is cut off. The upper edge dips to 42, and the seam runs
        // between them at about 63.
        pouch.CubicTo(30, 82, 140, 82, 162, 30);
        pouch.CubicTo(140, 46, 30, 46, 8, 30);
        pouch.Close();
        Body(c, pouch, Hex("#8A5230"), 6, true, Hex("#3A1A08"));
        using (var stitch = new SKPaint { Color = Hex("#F0D29A"), StrokeWidth = 3, Style = SKPaintStyle.Stroke, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([8, 6], 0) })
        using (var seam = new SKPath())
        {
            seam.MoveTo(24, 44); seam.CubicTo(50, 70, 120, 70, 146, 44);
            c.DrawPath(seam, stitch);
        }
        Save("Launcher/pouch", pic, Ppu);
    }

    /// <summary>One rubber band, 1 unit long, lying along +x from its pivot (left band) or along -x (right band).</summary>
    private static void WriteRope(string path, float pivotX)
    {
        using var pic = new Pic(200, 26);
        var c = pic.C;
        using var band = RoundRect(2, 5, 196, 16, 8);
        // The shading runs across the band's thickness, from y = 5 to 21, so the colour is
        // constant along its length and does not smear when the band is stretched.
        using (var p = Linear(new SKPoint(0, 5), new SKPoint(0, 21), Light(Band, 0.35f), Band, Dark(Band, 0.35f))) c.DrawPath(band, p);
        using (var s = Stroke(Hex("#5A1410"), 3)) c.DrawPath(band, s);
        using (var shine = Stroke(Alpha(SKColors.White, 0.55f), 3)) c.DrawLine(10, 10, 190, 10, shine);
        // The pivot height of 0.5 is the band's centre line, pixel 13 of 26, and pivotX selects
        // which end it is held by.
        Save(path, pic, Ppu, pivotX, 0.5f);
    }

    /// <summary>
    /// The dinosaur's hand pulling the pouch: pose 4 pulls straight down, 0 leans far left, 8 far right.
    /// The grip (pivot) is at the top centre of the picture.
    /// </summary>
    private static void WriteHand(int pose)
    {
        using var pic = new Pic(180, 200);
        var c = pic.C;
        // Nine degrees per pose, from -36 at pose 0 to 36 at pose 8. Skia turns clockwise for
        // positive angles, so the sign is flipped below to swing the forearm left for low poses.
        float lean = (pose - 4) * 9f;
        c.Save();
        // This point is the saved pivot: 0.5 x 180 = 90 across, and 0.8 from the bottom of 200 is
        // 40 from the top. Turning about it keeps the grip in place in all nine poses, so the two
        // must move together.
        c.Translate(90, 40);
        c.RotateDegrees(-lean);
        // forearm coming up from below
        using (var arm = new SKPath())
        {
            arm.MoveTo(-24, 150); arm.CubicTo(-30, 90, -26, 40, -20, 18);
            arm.LineTo(22, 18); arm.CubicTo(28, 50, 30, 100, 26, 150);
            arm.Close();
            Body(c, arm, Skin, 6, true, Ink(Skin));
        }
        using (var scales = Fill(Alpha(Dark(Skin, 0.25f), 0.6f)))
        {
            c.DrawCircle(-4, 90, 6, scales); c.DrawCircle(10, 112, 5, scales); c.DrawCircle(-8, 128, 4, scales);
        }
        // fist with three claws wrapped over the pouch
        using (var fist = new SKPath())
        {
            // The fist comes after the arm and hides its open upper end; the claws and knuckle
            // lines are then laid over the fist.
            fist.AddOval(new SKRect(-36, -22, 36, 34));
            Body(c, fist, Skin, 6, true, Ink(Skin));
        }
        for (int i = -1; i <= 1; i++)
        {
            using var claw = Poly(i * 20 - 7, -14, i * 20, -34, i * 20 + 7, -14);
            Body(c, claw, Hex("#FFF4DC"), 4, false, InkBlack);
        }
        using (var knuckle = Stroke(Alpha(Ink(Skin), 0.8f), 3))
        {
            c.DrawLine(-12, -6, -12, 10, knuckle);
            c.DrawLine(12, -6, 12, 10, knuckle);
        }
        c.Restore();
        Save($"Launcher/Hand/{pose}", pic, Ppu, 0.5f, 0.8f);
    }

    /// <summary>The aim arrow head, white so the launcher can tint it; it points up.</summary>
    private static void WritePointer()
    {
        using var pic = new Pic(120, 120);
        var c = pic.C;
        using var arrow = Poly(60, 6, 112, 76, 78, 70, 78, 112, 42, 112, 42, 70, 8, 76);
        // The blurred copy goes first, so the opaque arrow covers its middle and leaves just the
        // soft edge.
        using (var glow = Blurred(Alpha(SKColors.White, 0.5f), 6)) c.DrawPath(arrow, glow);
        using (var f = Linear(new SKPoint(0, 6), new SKPoint(0, 112), SKColors.White, Hex("#DCE6F0"))) c.DrawPath(arrow, f);
        using (var s = Stroke(Hex("#505A6A"), 5)) c.DrawPath(arrow, s);
        Save("Launcher/pointer", pic, Ppu);
    }

    /// <summary>The pointer's tail: a tapering white streak hanging below its pivot at the top.</summary>
    private static void WriteTail()
    {
        using var pic = new Pic(40, 200);
        var c = pic.C;
        using var tail = Poly(4, 0, 36, 0, 22, 200, 18, 200);
        // Both stops are white and only the alpha falls, so the streak fades without turning grey.
        using (var f = Linear(new SKPoint(0, 0), new SKPoint(0, 200), Alpha(SKColors.White, 0.95f), Alpha(SKColors.White, 0))) c.DrawPath(tail, f);
        Save("Launcher/tail", pic, Ppu, 0.5f, 1f);
    }

    private static void WriteDot()
    {
        using var pic = new Pic(40, 40);
        using (var glow = Blurred(Alpha(SKColors.White, 0.6f), 4)) pic.C.DrawCircle(20, 20, 14, glow);
        using var dot = new SKPath();
        dot.AddCircle(20, 20, 11);
        Body(pic.C, dot, SKColors.White, 3, false, Hex("#6A7890"));
        Save("Launcher/dot", pic, Ppu);
    }

    /// <summary>Where the aimed egg will land: a dashed ring the size of an egg with four ticks.</summary>
    private static void WriteMarker()
    {
        using var pic = new Pic(240, 240);
        var c = pic.C;
        // The blur is added to the ready-made stroke paint, which softens this wide ring and
        // leaves the sharp ones drawn over it alone.
        using (var glow = Stroke(Alpha(Hex("#7FF3FF"), 0.6f), 16)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6); c.DrawCircle(120, 120, 98, glow); }
        // Round caps add 5 pixels to both ends of a dash, so 34 on and 18 off shows as about 44 of
        // white and 8 of gap.
        using (var ring = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 10, IsAntialias = true, StrokeCap = SKStrokeCap.Round, PathEffect = SKPathEffect.CreateDash([34, 18], 0) })
            c.DrawCircle(120, 120, 98, ring);
        using (var ink = Stroke(Hex("#1C7A8A"), 4)) c.DrawCircle(120, 120, 106, ink);
        using var tick = Stroke(SKColors.White, 9);
        c.DrawLine(120, 8, 120, 34, tick); c.DrawLine(120, 206, 120, 232, tick);
        c.DrawLine(8, 120, 34, 120, tick); c.DrawLine(206, 120, 232, 120, tick);
        // Radius 92 stops just inside the white ring, whose inner edge is at 93. Drawn last, it
        // also tints the inner ends of the ticks.
        using (var f = Fill(Alpha(Hex("#7FF3FF"), 0.25f))) c.DrawCircle(120, 120, 92, f);
        // Uses the eggs' scale instead of this class's own Ppu, so the ring keeps its size
        // relative to an egg if that scale changes.
        Save("Launcher/marker", pic, Eggs.Ppu);
    }

    /// <summary>A straw nest where the next egg waits.</summary>
    private static void WriteNest()
    {
        using var pic = new Pic(200, 100);
        var c = pic.C;
        Shadow(c, 100, 84, 86, 12);
        using var nest = new SKPath();
        nest.AddOval(new SKRect(10, 34, 190, 92));
        Body(c, nest, Hex("#C99A4A"), 6, false, Hex("#5A3A10"));
        // A fixed seed gives the same straw on each run, as long as x, y and angle are drawn in
        // this order.
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            float x = 18 + (float)rng.NextDouble() * 164, y = 42 + (float)rng.NextDouble() * 40;
            float a = (float)(rng.NextDouble() - 0.5) * 1.2f;
            using var straw = Stroke(i % 3 == 0 ? Hex("#F2D080") : Hex("#8A6222"), 3);
            // Each straw reaches 14 pixels either way from its centre and tilts by at most 0.6
            // radians. Ends can fall between x = 4 and 196, past the oval's 10 to 190, which frays
            // the rim but stays inside the picture.
            c.DrawLine(x - 14 * MathF.Cos(a), y - 14 * MathF.Sin(a), x + 14 * MathF.Cos(a), y + 14 * MathF.Sin(a), straw);
        }
        // Drawn after the straw so that it darkens the strands inside the opening too.
        using (var hollow = Fill(Alpha(Hex("#5A3A10"), 0.55f))) c.DrawOval(new SKRect(40, 40, 160, 62), hollow);
        Save("Launcher/nest", pic, Ppu);
    }
}
