/*
 * Paints a small lizard in four poses and the balloon for his captions, and saves them as separate
 * pictures under "Characters/Zoved/". Write pairs each file name with a Face, and WritePose draws
 * the whole figure from back to front, so the order of its steps decides what covers what. The
 * face changes only the arms, the eyes and the mouth; the other parts land on the same pixels in
 * all poses, which keeps him still when one picture replaces another. Mouth draws the two open
 * mouths, and WriteBalloon works on its own canvas.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// Zoved, the little purple lizard below the side bar who calls out combos: an idle pose, a
/// blink, two talking mouths, and the word balloon he talks in (its tail points left, at him).
/// </summary>
internal static class Zoved
{
    /// <summary>
    /// Passed to Save for the poses and the balloon alike, so a change here reaches all five
    /// pictures.
    /// </summary>
    private const float Ppu = 200;
    /// <summary>
    /// The figure is drawn in literal coordinates around x = 120, half of this size. Changing it
    /// alone would leave him off centre or cut off.
    /// </summary>
    private const int Size = 240;

    /// <summary>
    /// Feet, arms, spots and the belly's shading are mixed from this colour, so changing it
    /// recolours them as well.
    /// </summary>
    private static readonly SKColor Skin = Hex("#A070F0");
    private static readonly SKColor Belly = Hex("#F0E4FF");
    private static readonly SKColor Crest = Hex("#6CD84A");
    private static readonly SKColor Cheek = Hex("#FF7AA8");

    /// <summary>
    /// Blink keeps the mouth of Smile, and Open keeps its eyes. Only Shout moves the arms.
    /// </summary>
    private enum Face { Smile, Blink, Open, Shout }

    public static void Write()
    {
        WritePose("idle", Face.Smile);
        WritePose("blink", Face.Blink);
        WritePose("talk0", Face.Open);
        WritePose("talk1", Face.Shout);
        WriteBalloon();
    }

    private static void WritePose(string name, Face face)
    {
        using var pic = new Pic(Size, Size);
        var c = pic.C;
        bool shout = face == Face.Shout;

        // The tail curls out behind him on the right, with a green tip.
        using (var tail = new SKPath())
        {
            // The tail goes first so that the body covers its root: both ends at x = 150 lie
            // inside the body's oval.
            tail.MoveTo(150, 204);
            tail.CubicTo(214, 210, 238, 172, 226, 138);
            tail.CubicTo(220, 122, 200, 124, 204, 140);
            tail.CubicTo(210, 162, 194, 178, 150, 168);
            tail.Close();
            Body(c, tail, Skin, 6);
            using var tip = Poly(212, 128, 230, 104, 230, 136);
            Body(c, tip, Crest, 4, false, Ink(Crest));
        }
        // Feet.
        foreach (var x in new[] { 88f, 152f })
        {
            using var foot = new SKPath();
            // The feet start at y = 204 while the body, drawn later, reaches down to 212, so they
            // seem to come out from under it.
            foot.AddOval(new SKRect(x - 26, 204, x + 26, 230));
            Body(c, foot, Dark(Skin, 0.1f), 6);
            using var toes = Fill(Belly);
            for (int t = -1; t <= 1; t++) c.DrawCircle(x + t * 12, 222, 4.5f, toes);
        }
        // The crest: three round spikes along the top of the head.
        foreach (var (x, h, lean) in new[] { (88f, 34f, -14f), (120f, 44f, 0f), (152f, 34f, 14f) })
        {
            using var spike = new SKPath();
            // x is the middle of the spike's base, h its height and lean how far it tilts. The tip
            // lies at (x + lean / 2, 46 - h): the middle one at (120, 2), the outer two at (81,
            // 12) and (159, 12), leaning away from each other.
            spike.MoveTo(x - 20, 52);
            spike.QuadTo(x - 6 + lean * 0.3f, 40 - h * 0.5f, x + lean * 0.5f, 46 - h);
            spike.QuadTo(x + 10 + lean * 0.3f, 40 - h * 0.5f, x + 20, 52);
            spike.Close();
            Body(c, spike, Crest, 5, true, Ink(Crest));
        }
        // The round body and its belly.
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(38, 46, 202, 212));
            Body(c, body, Skin, 8);
        }
        using (var belly = new SKPath())
        {
            belly.AddOval(new SKRect(70, 128, 170, 206));
            // The gradient starts and ends at the oval's own top and bottom, so the full blend
            // shows on the belly.
            using var p = Linear(new SKPoint(0, 128), new SKPoint(0, 206), Belly, Mix(Belly, Skin, 0.25f));
            c.DrawPath(belly, p);
            using var lines = Stroke(Alpha(Mix(Belly, Skin, 0.5f), 0.8f), 3);
            // With y pointing down, 140 degrees from 20 follow the lower side of the oval, which
            // gives a sagging crease that stops short of both ends.
            c.DrawArc(new SKRect(84, 146, 156, 176), 20, 140, false, lines);
            c.DrawArc(new SKRect(88, 164, 152, 194), 20, 140, false, lines);
        }
        using (var spots = Fill(Alpha(Dark(Skin, 0.3f), 0.45f)))
        {
            c.DrawCircle(62, 120, 7, spots); c.DrawCircle(184, 112, 8, spots); c.DrawCircle(176, 138, 5, spots);
        }
        // Arms: folded in front of the belly, or thrown up while he shouts.
        foreach (var side in new[] { -1f, 1f })
        {
            c.Save();
            // Each arm is drawn upright around the origin, then moved and turned, with side
            // mirroring the angle. While he shouts, the right arm sits at (200, 110) and its upper
            // end leans outward; otherwise it sits at (180, 162) and its lower end points in at
            // the belly.
            if (shout) { c.Translate(120 + side * 80, 110); c.RotateDegrees(side * 35); }
            else { c.Translate(120 + side * 60, 162); c.RotateDegrees(side * 30); }
            using var arm = new SKPath();
            arm.AddOval(new SKRect(-14, -26, 14, 26));
            Body(c, arm, Light(Skin, 0.08f), 5);
            using var claws = Fill(Belly);
            // The claws belong to the hand, which is the upper end of a raised arm and the lower
            // end of a folded one.
            float tipY = shout ? -22 : 22;
            for (int t = -1; t <= 1; t++) c.DrawCircle(t * 7, tipY, 3.5f, claws);
            // Without this the second arm would be placed relative to the first.
            c.Restore();
        }
        // Cheeks and eyes.
        using (var cheek = Fill(Alpha(Cheek, 0.55f)))
        {
            c.DrawOval(new SKRect(56, 118, 84, 132), cheek);
            c.DrawOval(new SKRect(156, 118, 184, 132), cheek);
        }
        if (face == Face.Blink)
        {
            using var shut = Stroke(InkBlack, 6);
            // The lids use the same centres as the open eyes, 94 and 146, so a blink does not
            // shift the face.
            foreach (var x in new[] { 94f, 146f })
            {
                using var lid = new SKPath();
                lid.MoveTo(x - 18, 96); lid.QuadTo(x, 110, x + 18, 96);
                c.DrawPath(lid, shut);
            }
        }
        else
        {
            // The centres are 52 apart, so even the larger radius leaves 52 - 48 = 4 between the
            // eyes.
            float r = shout ? 24 : 22;
            Effects.Eye(c, 94, 94, r, 0.1f, shout ? -0.1f : 0.12f);
            Effects.Eye(c, 146, 94, r, -0.1f, shout ? -0.1f : 0.12f);
        }
        // The mouth.
        switch (face)
        {
            case Face.Smile:
            case Face.Blink:
                // Blink shares this mouth, so between idle and blink only the eyes change.
                using (var smile = Stroke(InkBlack, 6))
                using (var m = new SKPath())
                {
                    m.MoveTo(100, 130); m.QuadTo(120, 146, 140, 130);
                    c.DrawPath(m, smile);
                }
                break;
            case Face.Open:
                // Both open mouths are centred on x = 120. This one is 32 x 26, the shouting one
                // 48 x 44.
                Mouth(c, new SKRect(104, 124, 136, 150));
                break;
            case Face.Shout:
                Mouth(c, new SKRect(96, 120, 144, 164));
                break;
        }
        Save("Characters/Zoved/" + name, pic, Ppu);
    }

    /// <summary>
    /// Fits the shape to r, so one routine serves both sizes. The upper lip starts 4 below the top
    /// at the corners and its curve just touches r.Top in the middle.
    /// </summary>
    private static void Mouth(SKCanvas c, SKRect r)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(r.Left, r.Top + 4);
        mouth.QuadTo(r.MidX, r.Top - 4, r.Right, r.Top + 4);
        mouth.CubicTo(r.Right, r.Bottom - r.Height * 0.1f, r.Left + r.Width * 0.75f, r.Bottom, r.MidX, r.Bottom);
        mouth.CubicTo(r.Left + r.Width * 0.25f, r.Bottom, r.Left, r.Bottom - r.Height * 0.1f, r.Left, r.Top + 4);
        mouth.Close();
        Body(c, mouth, Hex("#7A1A3A"), 5, false, InkBlack);
        c.Save();
        // The tongue's oval reaches 20% of the height below the mouth, and this clip cuts it off
        // at the lip. Restore must follow, or later drawing would be clipped too.
        c.ClipPath(mouth, antialias: true);
        using (var tongue = Fill(Hex("#FF7A9A")))
            c.DrawOval(new SKRect(r.Left + r.Width * 0.18f, r.Bottom - r.Height * 0.42f, r.Right - r.Width * 0.18f, r.Bottom + r.Height * 0.2f), tongue);
        c.Restore();
    }

    /// <summary>A wide word balloon for the combo captions (5.6 x 1.2) with its tail on the left, pointing at Zoved.</summary>
    private static void WriteBalloon()
    {
        using var pic = new Pic(700, 180);
        var c = pic.C;
        using var box = new SKPath();
        box.AddRoundRect(new SKRect(56, 14, 688, 160), 70, 70);
        using var tail = new SKPath();
        // The tail's root at x = 90 to 96 lies well inside the box, whose left edge is 56, so the
        // two overlap and can be joined. Its tip is at x = 8.
        tail.MoveTo(90, 62);
        tail.QuadTo(40, 70, 8, 58);
        tail.QuadTo(40, 100, 96, 112);
        tail.Close();
        // The union gives one outline with no line between box and tail. Op returns null when it
        // fails, and the balloon is then drawn without its tail.
        using var shape = box.Op(tail, SKPathOp.Union) ?? box;
        Shadow(c, 380, 164, 300, 10, 0.22f);
        using (var p = Linear(new SKPoint(0, 14), new SKPoint(0, 160), SKColors.White, Hex("#FFF4DA")))
            c.DrawPath(shape, p);
        // Gloss gets the box alone, so the tail plays no part in the highlight's shape.
        Gloss(c, box, 0.5f);
        // The outline comes last so that neither the fill nor the gloss paints over it.
        using (var s = Stroke(InkBlack, 8)) c.DrawPath(shape, s);
        Save("Characters/Zoved/balloon", pic, Ppu);
    }
}
