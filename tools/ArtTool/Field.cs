/*
 * Paints the scenery of the play field and the pictures laid over it, and saves each under Field/.
 * Write calls one method per picture, and WriteWall twice with a mirror flag. Each method opens
 * its own canvas and, where it needs chance, its own Random with a fixed seed, so they share no
 * state and can run in any order. Inside a method the order matters: later shapes cover earlier
 * ones, and helpers such as Hills and Fern draw from the random sequence handed to them.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>The play field's scenery: background, side walls, ceiling, limit line, ground, meter and balloon.</summary>
internal static class Field
{
    private const float Ppu = 150;

    public static void Write()
    {
        WriteBackground();
        WriteWall("Field/wallLeft", false);
        WriteWall("Field/wallRight", true);
        WriteCeiling();
        WriteLimitLine();
        WriteGround();
        WriteWarning();
        WriteMeter();
        WriteBalloon();
    }

    /// <summary>A prehistoric valley, 9.6 x 13.65 units: sky, a smoking volcano, hills, palms and ferns; calm in the middle.</summary>
    private static void WriteBackground()
    {
        // Hills closes its shapes at a fixed y of 2048, so a change of h must be made there too.
        const int w = 1440, h = 2048;
        using var pic = new Pic(w, h);
        var c = pic.C;
        // The smoke, the hills and the ferns draw from this one sequence in turn, so one more puff
        // reshapes the hills and ferns. Clouds take no number from it.
        var rng = new Random(42);
        using (var sky = Linear(new SKPoint(0, 0), new SKPoint(0, h * 0.75f), [Hex("#5EC8FF"), Hex("#9EE2FF"), Hex("#FFE9B8")], [0, 0.55f, 1]))
            c.DrawRect(0, 0, w, h, sky);
        // sun
        using (var glow = Radial(new SKPoint(1130, 300), 320, [Alpha(Hex("#FFF8D0"), 0.9f), Alpha(Hex("#FFF8D0"), 0)])) c.DrawCircle(1130, 300, 320, glow);
        using (var sun = Fill(Hex("#FFF4B0"))) c.DrawCircle(1130, 300, 110, sun);
        // clouds
        foreach (var (x, y, s) in new[] { (250f, 260f, 1f), (820f, 170f, 0.8f), (520f, 520f, 0.7f), (1250f, 640f, 0.6f) })
            Cloud(c, rng, x, y, s);
        // volcano with smoke
        using (var volcano = new SKPath())
        {
            // The foot at y 1120 stays hidden, because the first row of hills reaches y 980 or
            // higher across the whole width and is filled down to the bottom.
            volcano.MoveTo(180, 1120); volcano.LineTo(560, 600); volcano.LineTo(700, 600); volcano.LineTo(1080, 1120); volcano.Close();
            using var p = Linear(new SKPoint(0, 600), new SKPoint(0, 1120), Hex("#A07A9A"), Hex("#8A6A9A"));
            c.DrawPath(volcano, p);
            using var lava = new SKPath();
            lava.MoveTo(560, 600); lava.LineTo(700, 600); lava.LineTo(670, 640); lava.LineTo(650, 720); lava.LineTo(630, 650); lava.LineTo(600, 700); lava.LineTo(585, 640); lava.Close();
            using var lp = Fill(Alpha(Hex("#FF7A4A"), 0.8f));
            c.DrawPath(lava, lp);
        }
        // The puffs rise, grow and fade: the first has radius 50 at y 540 with opacity 0.75, the
        // last radius 114 at y 260 with 0.35.
        for (int i = 0; i < 5; i++)
            using (var puff = Fill(Alpha(Hex("#E8E0F0"), 0.75f - i * 0.1f)))
                c.DrawCircle(630 + i * 40 + (float)rng.NextDouble() * 20, 540 - i * 70, 50 + i * 16, puff);
        // three rows of hills, lighter far away
        Hills(c, rng, 980, 90, Hex("#9FD6A0"), w);
        // A larger base height lies lower on the picture. Far rows must come first, because each
        // row is filled to the bottom and covers the feet of the one behind.
        Hills(c, rng, 1180, 120, Hex("#6FC27A"), w);
        Hills(c, rng, 1420, 140, Hex("#45A85A"), w);
        // palms at both sides
        Palm(c, 110, 1700, 1.2f, false);
        Palm(c, 1340, 1640, 1.1f, true);
        Palm(c, 1250, 1900, 0.8f, true);
        // ground and ferns at the bottom
        using (var ground = Linear(new SKPoint(0, 1650), new SKPoint(0, h), Hex("#3E9A4E"), Hex("#2A7A3A"))) c.DrawRect(0, 1650, w, h - 1650, ground);
        for (int i = 0; i < 14; i++) Fern(c, rng, 50 + i * 105 + (float)rng.NextDouble() * 30, h - 20, 0.7f + (float)rng.NextDouble() * 0.5f);
        // a soft veil in the middle keeps the eggs easy to read
        using (var veil = Radial(new SKPoint(w / 2f, h * 0.45f), w * 0.62f, [Alpha(SKColors.White, 0.28f), Alpha(SKColors.White, 0)]))
            c.DrawRect(0, 0, w, h, veil);
        Save("Field/background", pic, Ppu);
    }

    private static void Cloud(SKCanvas c, Random rng, float x, float y, float s)
    {
        using var shade = Fill(Alpha(Hex("#C9E6F5"), 0.9f));
        using var white = Fill(SKColors.White);
        float[] dx = [-90, -40, 20, 80, 0];
        float[] dy = [10, -30, -40, 5, 20];
        float[] r = [50, 64, 70, 52, 60];
        // All shaded circles come first, 10 * s lower, and then the white ones at 95% size. Mixing
        // the two loops would leave shade between the puffs instead of only around the rim.
        for (int i = 0; i < dx.Length; i++) c.DrawCircle(x + dx[i] * s, y + dy[i] * s + 10 * s, r[i] * s, shade);
        for (int i = 0; i < dx.Length; i++) c.DrawCircle(x + dx[i] * s, y + dy[i] * s, r[i] * s * 0.95f, white);
        _ = rng;
    }

    private static void Hills(SKCanvas c, Random rng, float baseY, float amp, SKColor col, int w)
    {
        using var p = new SKPath();
        p.MoveTo(0, 2048);
        p.LineTo(0, baseY);
        float x = 0;
        while (x < w)
        {
            float step = 220 + (float)rng.NextDouble() * 180;
            // This is a control point, and the curve rises only about half way to it. With baseY
            // 980 and amp 90 it lies between 890 and 935, so a hill that starts and ends at 980
            // tops out between 935 and 957.5.
            float peak = baseY - amp * (0.5f + 0.5f * (float)rng.NextDouble());
            p.QuadTo(x + step / 2, peak, x + step, baseY - amp * 0.2f * (float)rng.NextDouble());
            x += step;
        }
        // Hills are 220 to 400 pixels wide, so the last one can run past the right edge; the
        // overhang falls off the canvas.
        p.LineTo(w, 2048);
        p.Close();
        using var paint = Linear(new SKPoint(0, baseY - amp), new SKPoint(0, baseY + 300), Light(col, 0.15f), Dark(col, 0.15f));
        c.DrawPath(p, paint);
        using var ink = Stroke(Alpha(Dark(col, 0.4f), 0.5f), 5);
        c.DrawPath(p, ink);
    }

    private static void Palm(SKCanvas c, float x, float y, float s, bool flip)
    {
        float dir = flip ? -1 : 1;
        using var trunk = new SKPath();
        trunk.MoveTo(x - 22 * s, y);
        trunk.CubicTo(x - 10 * s, y - 300 * s, x + dir * 40 * s, y - 500 * s, x + dir * 70 * s, y - 640 * s);
        trunk.LineTo(x + dir * 100 * s, y - 630 * s);
        trunk.CubicTo(x + dir * 70 * s, y - 480 * s, x + 30 * s, y - 300 * s, x + 26 * s, y);
        trunk.Close();
        Body(c, trunk, Hex("#A8743A"), 8 * s, false, Hex("#4A2A10"));
        var top = new SKPoint(x + dir * 85 * s, y - 640 * s);
        for (int i = 0; i < 6; i++)
        {
            // Negative degrees turn upward from the right: the six leaves fan from -170 to -30, or
            // from -150 to -10 when flipped.
            float a = -160 + i * 28 + (flip ? 10 : -10);
            c.Save();
            c.Translate(top);
            c.RotateDegrees(a);
            using var leaf = new SKPath();
            leaf.MoveTo(0, 0);
            leaf.CubicTo(100 * s, -60 * s, 220 * s, -20 * s, 280 * s, 60 * s);
            leaf.CubicTo(200 * s, 20 * s, 100 * s, 20 * s, 0, 0);
            leaf.Close();
            Body(c, leaf, i % 2 == 0 ? Hex("#3FB44A") : Hex("#5AC85A"), 6 * s, false, Hex("#1A5A24"));
            c.Restore();
        }
        using (var nuts = Fill(Hex("#7A4A20"))) { c.DrawCircle(top.X - 14 * s, top.Y + 18 * s, 16 * s, nuts); c.DrawCircle(top.X + 14 * s, top.Y + 22 * s, 16 * s, nuts); }
    }

    private static void Fern(SKCanvas c, Random rng, float x, float y, float s)
    {
        // Five leaves at 22 degree steps, each off by up to 5 degrees. In C# -1 % 2 is -1, so the
        // test against 0 below also works for negative numbers.
        for (int i = -2; i <= 2; i++)
        {
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(i * 22 + (float)(rng.NextDouble() - 0.5) * 10);
            using var leaf = new SKPath();
            leaf.MoveTo(-14 * s, 0);
            leaf.QuadTo(-18 * s, -120 * s, 0, -200 * s);
            leaf.QuadTo(18 * s, -120 * s, 14 * s, 0);
            leaf.Close();
            Body(c, leaf, i % 2 == 0 ? Hex("#2E8A3E") : Hex("#38A04A"), 5 * s, false, Hex("#14501E"));
            c.Restore();
        }
    }

    /// <summary>A mossy stone pillar, 0.64 x 14 units.</summary>
    private static void WriteWall(string path, bool right)
    {
        const int w = 96, h = 2100;
        using var pic = new Pic(w, h);
        var c = pic.C;
        var rng = new Random(right ? 11 : 10);
        // Must come before any drawing. It maps x to 96 - x for everything that follows, so the
        // highlight at 14 to 26 lands at 70 to 82 on the right wall.
        if (right) c.Scale(-1, 1, w / 2f, 0); // the right wall is the left one mirrored, lit from the same side
        using var pillar = RoundRect(8, 0, w - 16, h, 18);
        using (var p = Linear(new SKPoint(8, 0), new SKPoint(w - 8, 0), [Hex("#B9AE9E"), Hex("#9C907E"), Hex("#7A6E60")], [0, 0.45f, 1]))
            c.DrawPath(pillar, p);
        // stone blocks
        using (var joint = Stroke(Hex("#5A5044"), 4))
            for (int y = 0; y < h; y += 120)
            {
                c.DrawLine(10, y, w - 10, y, joint);
                float jx = (y / 120) % 2 == 0 ? w * 0.45f : w * 0.62f;
                c.DrawLine(jx, y, jx, y + 120, joint);
            }
        using (var hl = Fill(Alpha(SKColors.White, 0.18f))) c.DrawRect(14, 0, 12, h, hl);
        // vines
        using (var vine = Stroke(Hex("#2E8A3E"), 7))
        using (var vp = new SKPath())
        {
            vp.MoveTo(w * 0.5f, 0);
            for (int y = 0; y <= h; y += 60) vp.LineTo(w * 0.5f + MathF.Sin(y / 90f) * 26, y);
            c.DrawPath(vp, vine);
        }
        for (int y = 30; y < h; y += 90)
        {
            // The same formula as the vine's, so the leaves sit on it; change both together. The
            // vine swings between x 22 and 74, and the leaves at y 30, 120 and 210 go right, left,
            // right.
            float vx = w * 0.5f + MathF.Sin(y / 90f) * 26;
            using var leaf = Splat(rng, vx + (y % 180 == 30 ? 12 : -12), y, 13, 6, 0.2f);
            Body(c, leaf, Hex("#4CC05A"), 3, false, Hex("#14501E"));
        }
        using (var s = Stroke(Hex("#3A3028"), 6)) c.DrawPath(pillar, s);
        Save(path, pic, Ppu);
    }

    /// <summary>The log that closes a field from above: 8.4 x 0.5 units, rope ties every so often.</summary>
    private static void WriteCeiling()
    {
        const int w = 1260, h = 76;
        using var pic = new Pic(w, h);
        var c = pic.C;
        using var log = RoundRect(4, 8, w - 8, h - 16, 28);
        Body(c, log, Hex("#B8733A"), 6, true, Hex("#4A2410"));
        using (var grain = Stroke(Alpha(Hex("#6A3A18"), 0.6f), 3))
            for (int i = 0; i < 8; i++) c.DrawLine(60 + i * 150, 30 + (i % 2) * 12, 160 + i * 150, 30 + (i % 2) * 12, grain);
        for (int i = 0; i < 6; i++)
        {
            float x = 100 + i * 212;
            // The ties reach 4 pixels above and below the log, so they seem to wrap around it.
            using var tie = RoundRect(x, 4, 26, h - 8, 8);
            Body(c, tie, Hex("#E9C27A"), 4, false, Hex("#5A3A10"));
        }
        Save("Field/ceiling", pic, Ppu);
    }

    /// <summary>The danger line: red and white dashes with a glow, 8 units long.</summary>
    private static void WriteLimitLine()
    {
        const int w = 1200, h = 28;
        using var pic = new Pic(w, h);
        var c = pic.C;
        using (var glow = Blurred(Alpha(Hex("#FF3B3B"), 0.6f), 5)) c.DrawRect(0, 6, w, 16, glow);
        // 1200 / 60 = 20 dashes, each 40 wide with a gap of 20, in turn red and white. The glow
        // was drawn first and runs on through the gaps.
        for (int x = 0; x < w; x += 60)
        {
            using var dash = RoundRect(x + 4, 8, 40, 12, 6);
            Body(c, dash, (x / 60) % 2 == 0 ? Hex("#FF3B3B") : SKColors.White, 3, false, Hex("#7A1010"));
        }
        Save("Field/limitLine", pic, Ppu);
    }

    /// <summary>A grassy mound for the launcher to stand on, 9.6 x 2.2 units; its top edge is at the picture's top.</summary>
    private static void WriteGround()
    {
        const int w = 1440, h = 330;
        using var pic = new Pic(w, h);
        var c = pic.C;
        var rng = new Random(5);
        using var mound = new SKPath();
        // The middle of the curve lies at 0.25 * 60 + 0.5 * -40 + 0.25 * 60 = 10, so the mound
        // stays on the canvas though its control point does not.
        mound.MoveTo(0, 60); mound.QuadTo(w / 2f, -40, w, 60); mound.LineTo(w, h); mound.LineTo(0, h); mound.Close();
        using (var p = Linear(new SKPoint(0, 0), new SKPoint(0, h), Hex("#8A5A34"), Hex("#5A3A20"))) c.DrawPath(mound, p);
        using (var grass = new SKPath())
        {
            grass.MoveTo(0, 60); grass.QuadTo(w / 2f, -40, w, 60);
            // a jagged lower edge of grass tufts, following the same curve 50 px lower
            for (int x = w; x >= 0; x -= 30)
            {
                // The control point lies at half the width, so x grows evenly with t and x / w is
                // exactly the curve's t. The edge runs from right to left because the upper edge
                // ended at the right.
                float t = x / (float)w;
                float curveY = (1 - t) * (1 - t) * 60 + 2 * t * (1 - t) * -40 + t * t * 60;
                // The tips alternate between 64 and 40 pixels below the curve; in the middle, at x
                // 720, that gives 10 + 64 = 74.
                grass.LineTo(x, curveY + ((x / 30) % 2 == 0 ? 64 : 40));
            }
            grass.Close();
            Body(c, grass, Hex("#4CC05A"), 6, true, Hex("#1A5A24"));
        }
        for (int i = 0; i < 26; i++)
        {
            using var pebble = new SKPath();
            // The grass reaches down to 60 + 64 = 124 and the pebbles start at 150, so they stay
            // clear of it. Their lowest edge is 310 + 16 = 326, inside the 330 high canvas.
            float x = (float)rng.NextDouble() * w, y = 150 + (float)rng.NextDouble() * 160;
            pebble.AddOval(new SKRect(x, y, x + 26, y + 16));
            Body(c, pebble, Hex("#B8A890"), 3, false, Hex("#4A3A28"));
        }
        Save("Field/ground", pic, Ppu, 0.5f, 1f);
    }

    /// <summary>A red vignette that flashes when the stomp comes; white in the middle so the field stays visible.</summary>
    private static void WriteWarning()
    {
        const int w = 540, h = 960;
        using var pic = new Pic(w, h);
        // The middle has opacity 0 and the red starts at half the radius of 595 pixels. The sides
        // at half height, 270 pixels out, stay clear, the middle of the top and bottom edges
        // reaches about 0.55 and the corners about 0.77.
        using var p = Radial(new SKPoint(w / 2f, h / 2f), h * 0.62f, [Alpha(Hex("#FF2A2A"), 0), Alpha(Hex("#FF2A2A"), 0), Alpha(Hex("#FF2A2A"), 0.9f)], [0, 0.5f, 1]);
        pic.C.DrawRect(0, 0, w, h, p);
        Save("Field/warning", pic, 75);
    }

    /// <summary>The mother's stomp meter: a bone-shaped frame and a fill bar that grows from its left end.</summary>
    private static void WriteMeter()
    {
        using (var pic = new Pic(480, 80))
        {
            var c = pic.C;
            using var bone = new SKPath();
            bone.AddRoundRect(new SKRect(30, 20, 450, 60), 20, 20);
            foreach (var x in new[] { 30f, 450f }) { bone.AddCircle(x, 24, 20); bone.AddCircle(x, 56, 20); }
            // Joins the bar and the four knobs into one contour, so the ink follows only the
            // outside instead of crossing the bone around each circle. On null the unjoined path
            // is used.
            using var shape = bone.Simplify() ?? bone;
            Body(c, shape, Hex("#FFF4DC"), 6, true, Hex("#5A4A38"));
            // The slot is as large as the fill picture, 392 x 24, and sits in the middle of the
            // frame, so the two sizes must change together.
            using (var slot = RoundRect(44, 28, 392, 24, 12)) Body(c, slot, Hex("#5A4A38"), 0, false);
            Save("Field/meterFrame", pic, Ppu);
        }
        using (var pic = new Pic(392, 24))
        {
            using var bar = RoundRect(0, 0, 392, 24, 12);
            using (var p = Linear(new SKPoint(0, 0), new SKPoint(392, 0), Hex("#5AE05A"), Hex("#FFE14D"), Hex("#FF4A3A"))) pic.C.DrawPath(bar, p);
            using (var shine = Fill(Alpha(SKColors.White, 0.45f))) pic.C.DrawRect(6, 3, 380, 6, shine);
            Save("Field/meterFill", pic, Ppu, 0f, 0.5f);
        }
    }

    /// <summary>The word balloon the characters shout in; its tail points down to the left.</summary>
    private static void WriteBalloon()
    {
        using var pic = new Pic(700, 300);
        var c = pic.C;
        using var balloon = new SKPath();
        balloon.AddRoundRect(new SKRect(20, 20, 680, 230), 90, 90);
        using var tail = Poly(150, 210, 110, 290, 240, 220);
        // Two corners of the tail lie inside the balloon, so the union gives one outline with no
        // line across the tail's root. On null the balloon is drawn without a tail.
        using var shape = balloon.Op(tail, SKPathOp.Union) ?? balloon;
        Shadow(c, 360, 250, 320, 20, 0.2f);
        Body(c, shape, SKColors.White, 8, false, InkBlack);
        Save("Field/balloon", pic, Ppu);
    }
}
