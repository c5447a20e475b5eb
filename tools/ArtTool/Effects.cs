/*
 * Paints the bonus badges, the contents of broken eggs, coloured stars, an explosion sheet and a
 * sparkle, and saves them as images. Write starts each writer, and the writers with variants get
 * an index that picks the colours or shapes and ends up in the image name. The public Draw methods
 * and Eye take a canvas, a position and a size, so other drawing code can reuse them at any scale.
 * Random shapes come from generators with fixed seeds, which keeps the pictures the same from run
 * to run. Explosion frames are collected first and saved together.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>Bonus badges and what flies out of a broken egg: egg white, yolks, babies, stars, the explosion.</summary>
internal static class Effects
{
    public static void Write()
    {
        WriteBonuses();
        WriteEggWhite();
        for (int i = 0; i < 2; i++) WriteYolk(i);
        // The index reaches straight into BabyColors, so this bound must not exceed the three
        // colours there.
        for (int i = 0; i < 3; i++) WriteBaby(i);
        WriteStars();
        WriteExplosion();
        WriteSparkle();
    }

    // ---- bonuses 1..10 -----------------------------------------------------------------------

    private static readonly SKColor[] BonusColors =
    [
        Hex("#FFD23A"), // 1 aim guide (light bulb)
        Hex("#FF5A3C"), Hex("#FF2E7A"), Hex("#B13CFF"), // 2..4 score x2, x3, x4
        Hex("#35C759"), // 5 raise the field
        Hex("#2FA8FF"), Hex("#FF9F1C"), // 6 widen, 7 narrow
        Hex("#2BD4C0"), Hex("#25B7E8"), Hex("#4A7BFF"), // 8..10 +5, +10, +15
    ];

    /// <summary>Round badges drawn over an egg (and orbiting the clock house), 0.36 units wide.</summary>
    private static void WriteBonuses()
    {
        for (int id = 1; id <= 10; id++)
        {
            // A radius of 64 around centre 74 leaves 10 pixels on each side for the outline and
            // the offset shadow.
            using var pic = new Pic(148, 148);
            DrawBonus(pic.C, id, 74, 74, 64);
            Save($"Bonus/bonus{id}", pic, Eggs.Ppu);
        }
    }

    /// <summary>
    /// Paints a badge in layers: shadow, shaded disc, white ring, outline, symbol, then a glint
    /// over it all. Every measure is a share of r, so the badge keeps its proportions at any size.
    /// </summary>
    public static void DrawBonus(SKCanvas c, int id, float cx, float cy, float r)
    {
        // Ids start at 1 and the array at 0. An id outside 1 to 10 throws here, before anything is
        // painted.
        var col = BonusColors[id - 1];
        Shadow(c, cx + 3, cy + 6, r, r * 0.95f, 0.3f);
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        using (var p = Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.4f, [SKColors.White, Light(col, 0.2f), Dark(col, 0.25f)], [0, 0.35f, 1]))
            c.DrawPath(disc, p);
        using (var ring = Stroke(SKColors.White, r * 0.12f)) c.DrawCircle(cx, cy, r * 0.84f, ring);
        using (var s = Stroke(InkBlack, r * 0.1f)) c.DrawPath(disc, s);

        switch (id)
        {
            case 1: DrawBulb(c, cx, cy, r * 0.62f); break;
            // The multiplier is the id itself, so renumbering these bonuses would change the text
            // shown.
            case 2: case 3: case 4: Sign(c, "x" + id, cx, cy, r, col); break;
            case 5: Arrow(c, cx, cy, r * 0.55f, -90, col); break;
            case 6:
                // The arrows point away from each other. Their tails cross the centre by 0.1 r
                // each and overlap, so they read as one double-headed arrow.
                Arrow(c, cx - r * 0.28f, cy, r * 0.38f, 180, col);
                Arrow(c, cx + r * 0.28f, cy, r * 0.38f, 0, col);
                break;
            case 7:
                // Here the arrows point inwards, each tip stopping 0.02 r short of the centre; the
                // bar painted last covers both tips.
                Arrow(c, cx - r * 0.36f, cy, r * 0.34f, 0, col);
                Arrow(c, cx + r * 0.36f, cy, r * 0.34f, 180, col);
                using (var bar = Stroke(InkBlack, r * 0.1f)) c.DrawLine(cx, cy - r * 0.45f, cx, cy + r * 0.45f, bar);
                break;
            // Only 8, 9 and 10 get this far, because the colour lookup has rejected ids above 10:
            // (8 - 7) * 5 gives +5, and 10 gives +15.
            default: Sign(c, "+" + (id - 7) * 5, cx, cy, r, col); break;
        }
        using var glint = Fill(Alpha(SKColors.White, 0.85f));
        c.DrawOval(new SKRect(cx - r * 0.62f, cy - r * 0.74f, cx - r * 0.1f, cy - r * 0.46f), glint);
    }

    /// <summary>
    /// Three-character texts such as +10 are set smaller to fit the disc: with r 64 the size is
    /// about 55, against 67 for x2. The vertical offset is a share of that size, so it shrinks
    /// along with the text.
    /// </summary>
    private static void Sign(SKCanvas c, string text, float cx, float cy, float r, SKColor col)
    {
        float size = text.Length >= 3 ? r * 0.86f : r * 1.05f;
        Lettering(c, text, cx, cy + size * 0.36f, size, SKColors.White, Light(col, 0.55f), r * 0.07f, r * 1.6f);
    }

    /// <summary>
    /// Draws an arrow pointing right in local space and turns it about (cx, cy), so -90 points up
    /// and 180 left. The shape reaches len both ways from the centre, twice len in total. Save and
    /// Restore keep the turn from affecting later drawing.
    /// </summary>
    private static void Arrow(SKCanvas c, float cx, float cy, float len, float angleDeg, SKColor col)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angleDeg);
        using var path = Poly(len, 0, 0, -len * 0.7f, 0, -len * 0.32f, -len, -len * 0.32f, -len, len * 0.32f, 0, len * 0.32f, 0, len * 0.7f);
        // The gradient is set in the turned space and rotates with the arrow: its white side is on
        // top at angle 0, on the left at -90 and at the bottom at 180.
        using (var f = Linear(new SKPoint(0, -len), new SKPoint(0, len), SKColors.White, Light(col, 0.5f))) c.DrawPath(path, f);
        using (var s = Stroke(InkBlack, len * 0.14f)) c.DrawPath(path, s);
        c.Restore();
    }

    /// <summary>
    /// Draws a glowing bulb scaled by r and roughly centred on cy: the glass starts 0.82 r above it
    /// and the metal neck ends 0.8 r below.
    /// </summary>
    public static void DrawBulb(SKCanvas c, float cx, float cy, float r)
    {
        using (var glow = Blurred(Alpha(Hex("#FFF59A"), 0.9f), r * 0.3f)) c.DrawCircle(cx, cy - r * 0.15f, r * 0.9f, glow);
        using var bulb = new SKPath();
        bulb.AddCircle(cx, cy - r * 0.2f, r * 0.62f);
        using var neck = RoundRect(cx - r * 0.3f, cy + r * 0.3f, r * 0.6f, r * 0.5f, r * 0.12f);
        // The neck comes first because the glass reaches 0.12 r below the neck's top edge and has
        // to cover the joint.
        Body(c, neck, Hex("#B7BDC9"), r * 0.1f, false, InkBlack);
        Body(c, bulb, Hex("#FFF3A0"), r * 0.11f, true, InkBlack);
        using var fil = Stroke(Hex("#FF9F1C"), r * 0.09f);
        using var fp = new SKPath();
        fp.MoveTo(cx - r * 0.2f, cy + r * 0.05f);
        fp.LineTo(cx - r * 0.1f, cy - r * 0.3f); fp.LineTo(cx, cy - r * 0.05f); fp.LineTo(cx + r * 0.1f, cy - r * 0.3f); fp.LineTo(cx + r * 0.2f, cy + r * 0.05f);
        c.DrawPath(fp, fil);
    }

    // ---- inside an egg --------------------------------------------------------------------------

    private static void WriteEggWhite()
    {
        using var pic = new Pic(120, 100);
        // The fixed seed yields the same blob on each run; another seed would change the shape.
        var rng = new Random(7);
        using var blob = Splat(rng, 60, 52, 40, 10, 0.22f);
        Body(pic.C, blob, Hex("#FBFDFF"), 5, true, Hex("#9AA9C2"));
        Save("Effects/eggwhite", pic, Eggs.Ppu);
    }

    private static void WriteYolk(int variant)
    {
        using var pic = new Pic(150, 130);
        var c = pic.C;
        var rng = new Random(20 + variant);
        // Variant 1 is a yolk in its white: the splash is built around radius 62 and the yolk
        // shrinks from 44 to 34, so a wide rim of white shows. Variant 0 is a bare yolk and draws
        // nothing from the generator.
        if (variant == 1)
        {
            using var white = Splat(rng, 75, 68, 62, 11, 0.2f);
            Body(c, white, Hex("#FAFCFF"), 5, false, Hex("#9AA9C2"));
        }
        float r = variant == 1 ? 34 : 44;
        using var yolk = new SKPath();
        yolk.AddCircle(75, 62, r);
        // Centring the gradient 13 left and 14 above the yolk's own centre puts the bright spot at
        // the upper left.
        using (var p = Radial(new SKPoint(62, 48), r * 1.3f, [Hex("#FFF07A"), Hex("#FFB321"), Hex("#F07A00")], [0, 0.5f, 1])) c.DrawPath(yolk, p);
        Gloss(c, yolk, 0.85f);
        using (var s = Stroke(Hex("#9A4A00"), 5)) c.DrawPath(yolk, s);
        Save($"Effects/yolk{variant}", pic, Eggs.Ppu);
    }

    /// <summary>
    /// Indexed by variant. Entry 0 is also the one that gets three spikes in DrawBaby, so
    /// reordering the colours changes which baby has them.
    /// </summary>
    private static readonly SKColor[] BabyColors = [Hex("#5FD35A"), Hex("#FF9D3B"), Hex("#5AB4FF")];

    /// <summary>A baby dinosaur peeking out of the bottom half of its shell.</summary>
    private static void WriteBaby(int variant)
    {
        using var pic = new Pic(200, 220);
        DrawBaby(pic.C, 100, 120, 1f, BabyColors[variant], variant);
        Save($"Effects/baby{variant}", pic, Eggs.Ppu);
    }

    /// <summary>
    /// Draws the baby around (cx, cy), with s scaling every offset and line width. The horn tops
    /// out 112 s above cy and the shell ends 96 s below; at scale 1 and cy 120 that is y 8 to 216
    /// on the 220-pixel canvas. The shell goes last so that it hides the lower body.
    /// </summary>
    public static void DrawBaby(SKCanvas c, float cx, float cy, float s, SKColor skin, int variant)
    {
        // tail and body
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(cx - 52 * s, cy - 20 * s, cx + 52 * s, cy + 70 * s));
            Body(c, body, skin, 6 * s);
        }
        // head
        using var head = new SKPath();
        head.AddOval(new SKRect(cx - 50 * s, cy - 92 * s, cx + 50 * s, cy + 0 * s));
        Body(c, head, skin, 6 * s);
        // spikes on the crown (greens get spikes, others a little horn)
        if (variant == 0)
            for (int i = 0; i < 3; i++)
            {
                float x = cx - 18 * s + i * 18 * s;
                using var spike = Poly(x - 9 * s, cy - 86 * s, x, cy - 106 * s, x + 9 * s, cy - 86 * s);
                Body(c, spike, Hex("#FFD23A"), 4 * s, false);
            }
        else
        {
            using var horn = Poly(cx - 8 * s, cy - 88 * s, cx + 4 * s, cy - 112 * s, cx + 12 * s, cy - 86 * s);
            Body(c, horn, Hex("#FFF2D0"), 4 * s, false);
        }
        // belly
        using (var belly = Fill(Light(skin, 0.55f))) c.DrawOval(new SKRect(cx - 28 * s, cy + 4 * s, cx + 28 * s, cy + 56 * s), belly);
        // face
        Eye(c, cx - 20 * s, cy - 50 * s, 13 * s);
        Eye(c, cx + 20 * s, cy - 50 * s, 13 * s);
        using (var cheek = Fill(Alpha(Hex("#FF6F91"), 0.55f)))
        {
            c.DrawOval(new SKRect(cx - 42 * s, cy - 32 * s, cx - 26 * s, cy - 22 * s), cheek);
            c.DrawOval(new SKRect(cx + 26 * s, cy - 32 * s, cx + 42 * s, cy - 22 * s), cheek);
        }
        using (var mouth = Stroke(InkBlack, 4 * s))
        {
            using var m = new SKPath();
            m.MoveTo(cx - 12 * s, cy - 24 * s);
            m.QuadTo(cx, cy - 12 * s, cx + 12 * s, cy - 24 * s);
            c.DrawPath(m, mouth);
        }
        // bottom shell with a jagged rim
        using var shell = new SKPath();
        shell.MoveTo(cx - 66 * s, cy + 20 * s);
        // The nine points lie 16.5 s apart and alternate between 20 s and 4 s below cy, which
        // makes four teeth. The last index must be even, so that the rim ends at the height where
        // the side curve begins.
        for (int i = 0; i <= 8; i++) shell.LineTo(cx - 66 * s + 132 * s * i / 8f, cy + (i % 2 == 0 ? 20 : 4) * s);
        shell.CubicTo(cx + 70 * s, cy + 80 * s, cx + 40 * s, cy + 96 * s, cx, cy + 96 * s);
        shell.CubicTo(cx - 40 * s, cy + 96 * s, cx - 70 * s, cy + 80 * s, cx - 66 * s, cy + 20 * s);
        shell.Close();
        Body(c, shell, Hex("#FFF6E2"), 6 * s, true, Hex("#6B5A4A"));
        using var dots = Fill(Alpha(Hex("#B39B82"), 0.8f));
        c.DrawCircle(cx - 30 * s, cy + 50 * s, 6 * s, dots);
        c.DrawCircle(cx + 22 * s, cy + 62 * s, 8 * s, dots);
        c.DrawCircle(cx + 40 * s, cy + 38 * s, 4 * s, dots);
    }

    /// <summary>
    /// Draws one eye, 2 r wide and 2.3 r tall. The look values are fractions of r, positive to the
    /// right and down: with r 20, a look of (-0.1, -0.25) moves the pupil 2 pixels left and 5 up.
    /// </summary>
    public static void Eye(SKCanvas c, float x, float y, float r, float lookX = 0.15f, float lookY = 0.1f)
    {
        using (var white = Fill(SKColors.White)) c.DrawOval(new SKRect(x - r, y - r * 1.15f, x + r, y + r * 1.15f), white);
        using (var s = Stroke(InkBlack, r * 0.28f)) c.DrawOval(new SKRect(x - r, y - r * 1.15f, x + r, y + r * 1.15f), s);
        // The pupil's half-width is 0.55 r inside a white of half-width r, so a sideways look
        // beyond 0.45 would push it over the edge. The shine uses the same offsets and travels
        // with it.
        using (var pupil = Fill(InkBlack)) c.DrawOval(new SKRect(x - r * 0.55f + r * lookX, y - r * 0.7f + r * lookY, x + r * 0.55f + r * lookX, y + r * 0.7f + r * lookY), pupil);
        using (var shine = Fill(SKColors.White)) c.DrawCircle(x + r * (lookX - 0.2f), y + r * (lookY - 0.3f), r * 0.25f, shine);
    }

    private static void WriteStars()
    {
        SKColor[] cols = [Hex("#FFE14D"), Hex("#FF7AC8"), Hex("#62E4FF"), Hex("#9CFF6B")];
        for (int i = 0; i < cols.Length; i++)
        {
            using var pic = new Pic(96, 96);
            using var star = Star(48, 50, 40, 18);
            // The glow uses the star's own path and is painted first, so only its blurred edge
            // shows around the solid star.
            using (var glow = Blurred(Alpha(cols[i], 0.7f), 8)) pic.C.DrawPath(star, glow);
            Body(pic.C, star, cols[i], 5, true, Ink(cols[i]));
            Save($"Effects/star{i}", pic, Eggs.Ppu);
        }
    }

    /// <summary>Eight frames of a cartoon blast: a flash, a fireball with smoke puffs, then fading smoke.</summary>
    private static void WriteExplosion()
    {
        // SaveSheet needs all eight pictures at once, so each Pic must stay alive after its pass
        // through the loop.
        var frames = new List<Pic>();
        const int size = 256;
        for (int f = 0; f < 8; f++)
        {
            var pic = new Pic(size, size);
            var c = pic.C;
            // Seeding again in each frame repeats the same sequence, so a puff keeps its angle and
            // lumps while it grows instead of jumping about. This holds only while every frame
            // draws its numbers in the same order.
            var rng = new Random(99);
            float t = f / 7f;
            float cx = size / 2f, cy = size / 2f;
            // The strength of the flame: the clamp holds it at 1 for the first two frames, then it
            // falls to about 0.1 in the last.
            float fire = Math.Clamp(1.2f - t * 1.1f, 0, 1);
            // The square root makes the blast burst open and then slow down: the radius goes from
            // 36 to about 55 in the first step, but only from 82 to 86 in the last.
            float radius = 36 + 50 * MathF.Sqrt(t);
            // smoke puffs drift out and fade in the late frames
            for (int i = 0; i < 9; i++)
            {
                // Nine puffs sit 40 degrees apart, each shifted by up to 0.4 radians, about 23
                // degrees. That is less than the spacing, so the ring looks uneven but the puffs
                // never change order.
                double a = 2 * Math.PI * i / 9 + rng.NextDouble() * 0.4;
                float d = radius * (0.55f + 0.35f * t);
                float pr = radius * (0.35f + 0.12f * (float)rng.NextDouble()) * (0.6f + 0.3f * t);
                // The mix reaches full grey at t 0.625, so puffs turn from orange to smoke by
                // frame 5 while their opacity is still falling towards 0.1.
                var col = Mix(Hex("#FF8A1F"), Hex("#B8AEC4"), Math.Clamp(t * 1.6f, 0, 1));
                using var puff = Splat(rng, cx + (float)Math.Cos(a) * d, cy + (float)Math.Sin(a) * d - t * 20, pr, 8, 0.18f);
                using var paint = Fill(Alpha(col, Math.Clamp(1.15f - t * 1.05f, 0, 1)));
                c.DrawPath(puff, paint);
                using var ink = Stroke(Alpha(InkBlack, Math.Clamp(1.1f - t, 0, 1) * 0.8f), 5);
                c.DrawPath(puff, ink);
            }
            if (fire > 0)
            {
                // The fireball is painted over the puffs, and fire sets the opacity of its fill,
                // outline and star together, so the smoke shows through more as it dies down.
                using var ball = Splat(rng, cx, cy, radius * 0.8f, 12, 0.22f);
                using (var p = Radial(new SKPoint(cx, cy), radius,
                           [Alpha(SKColors.White, fire), Alpha(Hex("#FFE94D"), fire), Alpha(Hex("#FF7A1A"), fire), Alpha(Hex("#E02A1A"), fire)], [0, 0.3f, 0.7f, 1]))
                    c.DrawPath(ball, p);
                using var ink = Stroke(Alpha(InkBlack, fire * 0.9f), 6);
                c.DrawPath(ball, ink);
                using var star = Star(cx, cy, radius * 1.15f * fire, radius * 0.5f, 8, 10 * f);
                using var sp = Fill(Alpha(Hex("#FFF4A0"), fire * 0.75f));
                c.DrawPath(star, sp);
            }
            frames.Add(pic);
        }
        SaveSheet("Effects/explosion", frames, 160);
    }

    private static void WriteSparkle()
    {
        using var pic = new Pic(96, 96);
        using (var glow = Blurred(Alpha(SKColors.White, 0.8f), 10)) pic.C.DrawCircle(48, 48, 20, glow);
        // An outer radius of 44 against an inner one of 8 gives thin rays, and the soft glow
        // painted before it fills in around their middle.
        using var star = Star(48, 48, 44, 8, 4, 0);
        using (var f = Fill(SKColors.White)) pic.C.DrawPath(star, f);
        Save("Effects/sparkle", pic, 200);
    }
}
