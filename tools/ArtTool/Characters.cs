/*
 * Draws the dinosaur, whirly bird, clock house, tank and muzzle flash with Skia paths and saves
 * each as a named image. Write runs the writers one after another; each one opens its own Pic,
 * paints it and ends in Save, and none reads what another has drawn. Inside a writer the order of
 * calls matters, because later shapes cover the joints and cut ends of earlier ones. Solid parts
 * mostly go through Body, and faces borrow Effects.Eye. The clock house writer also makes two
 * loose sand images, which share its canvas size and glass measurements.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>The field's characters: the dinosaur, the whirly bird, the clock house and the tank.</summary>
internal static class Characters
{
    /// <summary>
    /// Passed with each Save in this class, so the house and its two sand layers keep one scale;
    /// changing it for one image alone would break that match.
    /// </summary>
    private const float Ppu = 200;

    /// <summary>
    /// Two-state characters are written once per state: the dinosaur calm and alert, the bird as
    /// frames 0 and 1.
    /// </summary>
    public static void Write()
    {
        WriteDino(false);
        WriteDino(true);
        WriteWhirly(0);
        WriteWhirly(1);
        WriteClockHouse();
        WriteTank();
        WriteTankFlash();
    }

    // ---- the dinosaur (a stegosaurus) -----------------------------------------------------------

    private static void WriteDino(bool alert)
    {
        using var pic = new Pic(440, 360);
        var c = pic.C;
        var skin = Launcher.Skin;
        var plate = Hex("#FF9A3C");
        Shadow(c, 220, 338, 170, 18, 0.3f);
        // back plates
        float[] px = [120, 170, 222, 272, 316];
        float[] ph = [70, 92, 100, 88, 64];
        for (int i = 0; i < px.Length; i++)
        {
            // The middle plates are lifted to follow the curve of the back: by is 150 at the ends,
            // 136 beside the centre and 128 in the middle. The middle plate then peaks at 128 -
            // 100 = 28, and its foot at 148 disappears under the body oval painted later.
            float by = 150 - (i == 2 ? 22 : i == 1 || i == 3 ? 14 : 0);
            using var pl = Poly(px[i] - 30, by + 20, px[i] - 6, by - ph[i], px[i] + 6, by - ph[i], px[i] + 30, by + 20);
            Body(c, pl, plate, 6, true);
        }
        // tail with spikes
        using (var tail = new SKPath())
        {
            // The tail starts at x 330, inside the body oval that reaches x 360, so the body
            // painted afterwards hides the joint.
            tail.MoveTo(330, 210); tail.CubicTo(380, 210, 410, 190, 432, 150);
            tail.CubicTo(420, 210, 390, 262, 320, 270); tail.Close();
            Body(c, tail, skin, 7);
        }
        foreach (var (x, y) in new[] { (414f, 168f), (396f, 196f) })
        {
            using var sp = Poly(x - 8, y, x + 10, y - 30, x + 12, y + 4);
            Body(c, sp, Hex("#FFF2D6"), 5, false, InkBlack);
        }
        // legs
        foreach (var x in new[] { 130f, 190f, 270f, 320f })
        {
            using var leg = RoundRect(x - 26, 240, 52, 92, 22);
            // The legs at 190 and 320 are darkened so that they read as the far pair. The exact
            // float patterns work because x comes from the same literals in the array above; edit
            // both together.
            Body(c, leg, Dark(skin, x is 190f or 320f ? 0.18f : 0f), 7);
            using var toes = Fill(Hex("#FFF2D6"));
            // With t at -1, 0 and 1 the toe centres are 14 pixels apart and each toe is 14 wide,
            // so they just touch. Their lower edge, 332, is also the foot of the leg.
            for (int t = -1; t <= 1; t++) c.DrawOval(new SKRect(x + t * 14 - 7, 318, x + t * 14 + 7, 332), toes);
        }
        // body
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(90, 130, 360, 290));
            Body(c, body, skin, 8);
        }
        using (var belly = Fill(Alpha(Hex("#D9F59A"), 0.9f))) c.DrawOval(new SKRect(130, 222, 300, 286), belly);
        using (var spots = Fill(Alpha(Dark(skin, 0.28f), 0.6f)))
        {
            c.DrawCircle(250, 170, 12, spots); c.DrawCircle(290, 196, 9, spots); c.DrawCircle(210, 160, 7, spots);
        }
        // head and neck
        using (var neck = new SKPath())
        {
            neck.MoveTo(140, 170); neck.CubicTo(110, 160, 96, 150, 88, 140);
            neck.LineTo(96, 220); neck.CubicTo(112, 226, 130, 230, 150, 228); neck.Close();
            // The neck is painted after the body and before the head: it covers the body's outline
            // where the two meet, while the head's own outline stays whole on top.
            Body(c, neck, skin, 0, false);
        }
        using (var head = new SKPath())
        {
            head.AddOval(new SKRect(14, 96, 150, 200));
            Body(c, head, skin, 8);
        }
        using (var cheek = Fill(Alpha(Hex("#FF6F91"), 0.5f))) c.DrawOval(new SKRect(28, 158, 56, 174), cheek);
        // Everything above this branch is identical in both poses, on the same canvas size, so
        // swapping the two images changes only the face and the added drop and mark.
        if (alert)
        {
            Effects.Eye(c, 62, 134, 20, -0.1f, -0.25f);
            Effects.Eye(c, 106, 130, 20, -0.1f, -0.25f);
            using var mouth = new SKPath();
            mouth.AddOval(new SKRect(52, 166, 92, 194));
            Body(c, mouth, Hex("#7A1A2A"), 5, false, InkBlack);
            using (var tongue = Fill(Hex("#FF6F91"))) c.DrawOval(new SKRect(60, 180, 84, 192), tongue);
            // sweat drops and an exclamation mark
            using (var drop = new SKPath())
            {
                drop.MoveTo(150, 88); drop.CubicTo(138, 108, 140, 122, 152, 122); drop.CubicTo(164, 122, 166, 108, 150, 88);
                Body(c, drop, Hex("#8FD8FF"), 4, true, Hex("#1A5A8A"));
            }
            Lettering(c, "!", 40, 80, 90, Hex("#FFE14D"), Hex("#FF5A1F"), 6);
        }
        else
        {
            Effects.Eye(c, 62, 136, 18);
            Effects.Eye(c, 104, 132, 18);
            using var smile = Stroke(InkBlack, 6);
            using var m = new SKPath();
            m.MoveTo(40, 172); m.QuadTo(70, 192, 100, 176);
            c.DrawPath(m, smile);
        }
        Save(alert ? "Characters/dinoAlert" : "Characters/dino", pic, Ppu);
    }

    // ---- the whirly bird -----------------------------------------------------------------------

    /// <summary>A round bird under a propeller; frame 0 and 1 turn the blades. It carries its egg below (a separate egg object).</summary>
    private static void WriteWhirly(int frame)
    {
        using var pic = new Pic(240, 240);
        var c = pic.C;
        var red = Hex("#FF5A4E");
        // wings flapping with the frame
        foreach (var side in new[] { -1f, 1f })
        {
            c.Save();
            c.Translate(120 + side * 62, 132);
            // Multiplying by side mirrors the turn. A positive angle is clockwise on the canvas,
            // so -20 lifts both outer tips in frame 0 and 15 lowers both in frame 1.
            c.RotateDegrees(side * (frame == 0 ? -20 : 15));
            using var wing = new SKPath();
            // The oval lies wholly on the outer side of the local origin, which makes the wing
            // turn about its root at the body's edge and not about its middle.
            wing.AddOval(new SKRect(side < 0 ? -52 : 0, -20, side < 0 ? 0 : 52, 20));
            Body(c, wing, Hex("#FFB02E"), 6);
            c.Restore();
        }
        using (var body = new SKPath())
        {
            body.AddCircle(120, 134, 62);
            Body(c, body, red, 7);
        }
        using (var belly = Fill(Hex("#FFE7C2"))) c.DrawOval(new SKRect(84, 140, 156, 192), belly);
        Effects.Eye(c, 100, 122, 16, 0.1f, 0.05f);
        Effects.Eye(c, 140, 122, 16, 0.1f, 0.05f);
        using (var beak = Poly(108, 144, 132, 144, 120, 166)) Body(c, beak, Hex("#FFC21F"), 5, false);
        // propeller mast and blades
        using (var mast = RoundRect(114, 50, 12, 26, 4)) Body(c, mast, Hex("#8C96A8"), 4, false, InkBlack);
        using (var hub = new SKPath()) { hub.AddCircle(120, 48, 11); Body(c, hub, Hex("#FFD23A"), 4, true, InkBlack); }
        // A narrower span stands for blades seen partly end-on. The left blade covers x 20 to 114
        // in frame 0 but 75 to 114 in frame 1; the inner ends stay 6 pixels from the centre in
        // both.
        float spread = frame == 0 ? 1f : 0.45f;
        foreach (var side in new[] { -1f, 1f })
        {
            using var blade = new SKPath();
            blade.AddOval(new SKRect(120 + (side < 0 ? -100 * spread : 6), 38, 120 + (side < 0 ? -6 : 100 * spread), 58));
            Body(c, blade, Hex("#5AC8FF"), 5, true, InkBlack);
        }
        if (frame == 1)
            using (var blur = Stroke(Alpha(SKColors.White, 0.7f), 4))
            {
                // Angles run clockwise from the right-hand side, so 200 to 260 is the upper left.
                // The next call sweeps backwards from -20 to -80, its mirror image at the upper
                // right.
                c.DrawArc(new SKRect(10, 30, 230, 70), 200, 60, false, blur);
                c.DrawArc(new SKRect(10, 30, 230, 70), -20, -60, false, blur);
            }
        // feet holding on
        using (var feet = Stroke(Hex("#FFB02E"), 8)) { c.DrawLine(104, 192, 100, 218, feet); c.DrawLine(136, 192, 140, 218, feet); }
        Save($"Characters/Whirly/{frame}", pic, Ppu);
    }

    // ---- the clock house (an hourglass fellow) ---------------------------------------------------

    private const int HouseW = 260, HouseH = 340;
    /// <summary>
    /// These rectangles fix the outer corners of the glass and the floor of the lower sand. The
    /// neck at y 170 and the upper sand use plain numbers, so moving a bulb means adjusting those
    /// by hand.
    /// </summary>
    private static readonly SKRect TopBulb = new(70, 70, 190, 160);
    private static readonly SKRect BottomBulb = new(70, 180, 190, 270);

    private static void WriteClockHouse()
    {
        using var pic = new Pic(HouseW, HouseH);
        var c = pic.C;
        Shadow(c, 130, 326, 96, 12, 0.3f);
        // feet
        foreach (var x in new[] { 96f, 164f })
        {
            using var foot = RoundRect(x - 26, 300, 52, 26, 12);
            Body(c, foot, Hex("#7A4A2A"), 6);
        }
        // glass
        using var glass = GlassPath();
        using (var p = Linear(new SKPoint(70, 0), new SKPoint(190, 0), Alpha(Hex("#DFF7FF"), 0.75f), Alpha(Hex("#A6E4FF"), 0.45f), Alpha(Hex("#DFF7FF"), 0.75f)))
            c.DrawPath(glass, p);
        // a little sand resting at the bottom so the empty art reads as an hourglass
        using (var sand = SandBottomPath(0.25f)) Body(c, sand, Hex("#FFC857"), 0, false);
        // The gloss and then the outline come after the sand, so the sand looks as if it lies
        // behind the glass and its edges stay under the line.
        Gloss(c, glass, 0.8f);
        using (var s = Stroke(Hex("#2A6A8A"), 6)) c.DrawPath(glass, s);
        // wooden caps and posts
        foreach (var y in new[] { 34f, 270f })
        {
            // The caps span y 34 to 70 and 270 to 306, so they meet the flat ends of the glass at
            // 70 and 270 exactly.
            using var cap = RoundRect(36, y, 188, 36, 14);
            Body(c, cap, Hex("#C07A3A"), 7, true, Hex("#4A2410"));
        }
        foreach (var x in new[] { 52f, 196f })
        {
            // Running from y 66 to 272, each post overlaps both caps by a few pixels, which leaves
            // no gap at the joints.
            using var post = RoundRect(x, 66, 14, 206, 6);
            Body(c, post, Hex("#9A5A28"), 5, false, Hex("#4A2410"));
        }
        // face on the top cap
        Effects.Eye(c, 108, 30, 13);
        Effects.Eye(c, 152, 30, 13);
        using (var smile = Stroke(InkBlack, 5)) { using var m = new SKPath(); m.MoveTo(116, 54); m.QuadTo(130, 64, 144, 54); c.DrawPath(m, smile); }
        Save("ClockHouse/house", pic, Ppu);

        // Sand, drawn on the house's own canvas size so it lines up when placed at the house's centre.
        using (var top = new Pic(HouseW, HouseH))
        {
            using var sand = SandTopPath();
            Body(top.C, sand, Hex("#FFC857"), 4, true, Hex("#B0741A"));
            Save("ClockHouse/sandTop", top, Ppu);
        }
        using (var bottom = new Pic(HouseW, HouseH))
        {
            // A fill of 1 gives the full heap, against 0.25 for the small rest painted into the
            // house itself.
            using var sand = SandBottomPath(1f);
            Body(bottom.C, sand, Hex("#FFC857"), 4, true, Hex("#B0741A"));
            Save("ClockHouse/sandBottom", bottom, Ppu);
        }
    }

    /// <summary>
    /// Builds the closed hourglass outline clockwise from the top left. It returns a new path that
    /// the caller must dispose.
    /// </summary>
    private static SKPath GlassPath()
    {
        var p = new SKPath();
        p.MoveTo(TopBulb.Left, TopBulb.Top);
        p.LineTo(TopBulb.Right, TopBulb.Top);
        // The right side narrows to x 136 at y 170 and the left side returns through x 124,
        // leaving a neck 12 wide centred on 130. The control points of the two sides mirror each
        // other about that line, so change them in pairs.
        p.CubicTo(TopBulb.Right + 6, 140, 140, 160, 136, 170);
        p.CubicTo(140, 180, BottomBulb.Right + 6, 200, BottomBulb.Right, BottomBulb.Bottom);
        p.LineTo(BottomBulb.Left, BottomBulb.Bottom);
        p.CubicTo(BottomBulb.Left - 6, 200, 120, 180, 124, 170);
        p.CubicTo(120, 160, TopBulb.Left - 6, 140, TopBulb.Left, TopBulb.Top);
        p.Close();
        return p;
    }

    /// <summary>
    /// The upper sand ends at y 166 between x 128 and 132, just above the neck and 4 pixels clear
    /// of it on either side. The caller disposes the path.
    /// </summary>
    private static SKPath SandTopPath()
    {
        var p = new SKPath();
        p.MoveTo(80, 96);
        p.QuadTo(130, 88, 180, 96);
        p.CubicTo(176, 136, 140, 154, 132, 166);
        p.LineTo(128, 166);
        p.CubicTo(120, 154, 84, 136, 80, 96);
        p.Close();
        return p;
    }

    /// <summary>
    /// Heaps sand on a fixed floor 4 pixels above the glass bottom; fill moves only the peak and
    /// the curves leading to it. The caller disposes the path.
    /// </summary>
    private static SKPath SandBottomPath(float fill)
    {
        // The floor is 270 - 4 = 266, so fill 1 puts the peak at 196 and fill 0.25 puts it at
        // 248.5.
        float top = BottomBulb.Bottom - 4 - 70 * fill;
        var p = new SKPath();
        p.MoveTo(76, BottomBulb.Bottom - 4);
        p.LineTo(184, BottomBulb.Bottom - 4);
        p.CubicTo(182, top + 20, 150, top, 130, top);
        p.CubicTo(110, top, 78, top + 20, 76, BottomBulb.Bottom - 4);
        p.Close();
        return p;
    }

    // ---- the tank ----------------------------------------------------------------------------

    private static void WriteTank()
    {
        using var pic = new Pic(380, 260);
        var c = pic.C;
        var hull = Hex("#6E9A3A");
        Shadow(c, 190, 244, 160, 14, 0.3f);
        // barrel, pointing up and to the right
        c.Save();
        // Moving the origin to the pivot first lets the barrel and muzzle be laid out flat along x
        // and turned as one. The middle of the muzzle's end, 164 along, lands near (334, 16).
        c.Translate(200, 110);
        c.RotateDegrees(-35);
        using (var barrel = RoundRect(0, -16, 150, 32, 10)) Body(c, barrel, Dark(hull, 0.1f), 7);
        using (var muzzle = RoundRect(138, -22, 26, 44, 8)) Body(c, muzzle, Dark(hull, 0.25f), 7);
        c.Restore();
        // turret with a hatch
        using (var turret = new SKPath())
        {
            // Painted after Restore, so it stays level, and over the pivot at (200, 110), so it
            // hides the root of the barrel.
            turret.AddOval(new SKRect(120, 70, 280, 160));
            Body(c, turret, hull, 7);
        }
        using (var hatch = new SKPath()) { hatch.AddOval(new SKRect(160, 62, 220, 84)); Body(c, hatch, Dark(hull, 0.2f), 5); }
        // hull
        using (var body = RoundRect(40, 130, 300, 70, 26)) Body(c, body, hull, 8);
        using (var star = Star(190, 165, 22, 9)) Body(c, star, Hex("#FFD23A"), 4, false);
        // tracks and wheels
        using (var track = RoundRect(26, 184, 328, 62, 30)) Body(c, track, Hex("#4A4656"), 7, false, InkBlack);
        for (int i = 0; i < 6; i++)
        {
            using var wheel = new SKPath();
            // Six centres from 62 to 317 with radius 20 cover x 42 to 337, inside the track's 26
            // to 354, and y 215 is the track's middle.
            wheel.AddCircle(62 + i * 51, 215, 20);
            Body(c, wheel, Hex("#A9A3B8"), 5, true, InkBlack);
            using var hub = Fill(Hex("#5E586C"));
            c.DrawCircle(62 + i * 51, 215, 7, hub);
        }
        Save("Characters/tank", pic, Ppu);
    }

    private static void WriteTankFlash()
    {
        using var pic = new Pic(200, 200);
        var c = pic.C;
        using (var glow = Blurred(Alpha(Hex("#FFE14D"), 0.8f), 16)) c.DrawCircle(100, 100, 70, glow);
        using var burst = Star(100, 100, 92, 44, 9);
        // The gradient radius equals the star's outer radius, so the last colour falls on the
        // tips; the yellow stop lies at 0.4 * 92, about 37 pixels out.
        using (var p = Radial(new SKPoint(100, 100), 92, [SKColors.White, Hex("#FFE94D"), Hex("#FF7A1A")], [0, 0.4f, 1])) c.DrawPath(burst, p);
        using (var s = Stroke(Hex("#A0300A"), 6)) c.DrawPath(burst, s);
        Save("Characters/tankFlash", pic, Ppu);
    }
}
