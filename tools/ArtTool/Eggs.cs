/*
 * Draws the egg pictures and what goes with them, and saves each under a path such as Eggs/egg3 or
 * EggCrack/3/0. Write is the entry point: whole eggs first, then the broken shells, the bomb, the
 * dynamite and the glow. An egg id is a row number in Kinds and also seeds the random marks, so
 * DrawEgg gives the same egg for the same id and size. WriteCrack relies on that when it cuts its
 * four pieces from a freshly drawn egg. DrawPattern paints inside the clip that DrawEgg sets up.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>The eggs: 17 colours, the three special kinds, their shell pieces, the bomb and the marks.</summary>
internal static class Eggs
{
    // An egg is 0.51 world units wide; drawn at 400 pixels per unit it stays crisp on a tall window.
    public const float Ppu = 400;
    /// <summary>
    /// The 204 pixel body leaves 8 pixels free on each side. The outline is centred on the egg's
    /// edge and is 204 * 0.034 = 6.9 pixels thick, so some 3.5 pixels reach outward and still fit;
    /// a wider body needs a wider canvas.
    /// </summary>
    public const int CanvasW = 220, CanvasH = 256;
    public const float BodyW = 204, BodyH = 236;
    private const float Cx = CanvasW / 2f, Cy = CanvasH / 2f + 2;

    private enum Pattern { Speckles, LightSpeckles, Spots, Polka, Zigzag, Stripes, Stars, Rainbow, Stone, Gold, Crystal }

    /// <summary>
    /// Color is the base for the body shades, the outline and the rim of broken shell. Mark colours
    /// the pattern, but the Rainbow, Stone, Gold and Crystal branches bring their own colours and
    /// do not read it.
    /// </summary>
    private sealed record Kind(string Name, SKColor Color, Pattern Pattern, SKColor Mark);

    /// <summary>
    /// The row number is the egg id, which also goes into file names and random seeds, so inserting
    /// a row changes the eggs after it. Ids 0 to 16 are the colours with shell pieces, 17 is stone,
    /// 18 gold and 19 crystal; DrawEgg also counts on black being 15.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new("red", Hex("#EF3B36"), Pattern.Polka, Hex("#FFD7CF")),
        new("orange", Hex("#FF8F1F"), Pattern.Speckles, Hex("#9A3E00")),
        new("yellow", Hex("#FFD92E"), Pattern.Spots, Hex("#E08A00")),
        new("lime", Hex("#A6E22E"), Pattern.Zigzag, Hex("#4E8A00")),
        new("green", Hex("#2EB84B"), Pattern.Spots, Hex("#0F6A2A")),
        new("teal", Hex("#14A89A"), Pattern.LightSpeckles, Hex("#B8FFF2")),
        new("cyan", Hex("#3ED8F0"), Pattern.Stripes, Hex("#E6FDFF")),
        new("sky", Hex("#4C9DFF"), Pattern.Stars, Hex("#FFFFFF")),
        new("blue", Hex("#3347C9"), Pattern.LightSpeckles, Hex("#A9B8FF")),
        new("purple", Hex("#8A4FE0"), Pattern.Zigzag, Hex("#D9C2FF")),
        new("magenta", Hex("#E02BB0"), Pattern.Polka, Hex("#FFC6EE")),
        new("pink", Hex("#FF9CC8"), Pattern.Spots, Hex("#FFE3F0")),
        new("brown", Hex("#9A5E3A"), Pattern.Speckles, Hex("#4A2412")),
        new("white", Hex("#F7F2E6"), Pattern.Speckles, Hex("#8C7B6A")),
        new("silver", Hex("#A9B6C4"), Pattern.Stripes, Hex("#5E6B7A")),
        new("black", Hex("#3A3448"), Pattern.LightSpeckles, Hex("#C9C1DE")),
        new("rainbow", Hex("#FF6B6B"), Pattern.Rainbow, Hex("#FFFFFF")),
        new("stone", Hex("#8E8A86"), Pattern.Stone, Hex("#5B5753")),
        new("gold", Hex("#FFC530"), Pattern.Gold, Hex("#FFF6C8")),
        new("crystal", Hex("#9FE8FF"), Pattern.Crystal, Hex("#FFFFFF")),
    ];

    public static int Count => Kinds.Length;
    public static string NameOf(int id) => Kinds[id].Name;

    public static void Write()
    {
        for (int id = 0; id < Kinds.Length; id++)
        {
            using var pic = new Pic(CanvasW, CanvasH);
            DrawEgg(pic.C, id, Cx, Cy, BodyW, BodyH);
            Save($"Eggs/egg{id}", pic, Ppu);
        }
        // Only red to rainbow get shell pieces, 17 * 4 = 68 pictures. The limit does not follow
        // the table's length, so stone, gold and crystal stay out.
        for (int id = 0; id < 17; id++) WriteCrack(id);
        WriteBomb();
        WriteDynamite();
        WriteShakeGlow();
    }

    /// <summary>Draws egg <paramref name="id"/> centred at (cx, cy); also used by other art (the whirly bird's egg, icons).</summary>
    public static void DrawEgg(SKCanvas c, int id, float cx, float cy, float w, float h)
    {
        var k = Kinds[id];
        // The seed depends only on the id, such as 1000 + 3 * 37 = 1111 for lime, so a repeated
        // call puts the same marks in the same places. Marks are placed by fractions of the egg's
        // size, so a small icon keeps the layout. One more or one fewer random call moves the
        // marks drawn after it.
        var rng = new Random(1000 + id * 37);
        using var path = EggPath(cx, cy, w, h);
        var b = path.Bounds;
        float ink = w * 0.034f;

        // Body: lit from the upper left.
        SKColor baseCol = k.Color;
        // The light's centre lies 35% across and 28% down. The shade and the highlight below are
        // set close to the same point, so move them together or the egg seems lit from several
        // sides.
        using (var p = Radial(new SKPoint(b.Left + b.Width * 0.35f, b.Top + b.Height * 0.28f), b.Height * 0.95f,
                   [Light(baseCol, 0.45f), Light(baseCol, 0.08f), baseCol, Dark(baseCol, 0.38f)], [0f, 0.3f, 0.62f, 1f]))
            c.DrawPath(path, p);

        // The patterns and shades run past the egg's edge and this clip trims them. The shades
        // follow the pattern so that they darken the marks too, and Restore comes before the
        // outline, whose outer half would otherwise be cut off.
        c.Save();
        c.ClipPath(path, antialias: true);
        DrawPattern(c, k, rng, b);
        // Shade along the lower right edge and a faint bounce light on the lower left.
        using (var shade = Radial(new SKPoint(b.Left + b.Width * 0.36f, b.Top + b.Height * 0.34f), b.Height * 0.78f,
                   [Alpha(SKColors.Black, 0), Alpha(SKColors.Black, 0), Alpha(new SKColor(30, 0, 40), 0.32f)], [0f, 0.72f, 1f]))
            c.DrawRect(b, shade);
        using (var bounce = Stroke(Alpha(Light(baseCol, 0.7f), 0.45f), w * 0.035f))
        {
            bounce.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.012f);
            var arc = new SKRect(b.Left + w * 0.07f, b.Top + h * 0.1f, b.Right - w * 0.07f, b.Bottom - h * 0.05f);
            // Angles start at three o'clock and go clockwise, so 110 to 165 degrees is the lower
            // left.
            c.DrawArc(arc, 110, 55, false, bounce);
        }
        c.Restore();

        // Glossy highlight: a tilted oval and a bright glint.
        c.Save();
        // The clip is set before the move and the turn, so it stays on the egg's own outline. The
        // oval and its gradient are then drawn around a new origin and tilt together.
        c.ClipPath(path, antialias: true);
        c.Translate(b.Left + b.Width * 0.34f, b.Top + b.Height * 0.25f);
        c.RotateDegrees(-28);
        var hl = new SKRect(-w * 0.2f, -h * 0.11f, w * 0.2f, h * 0.11f);
        using (var p = Linear(new SKPoint(0, hl.Top), new SKPoint(0, hl.Bottom), Alpha(SKColors.White, 0.92f), Alpha(SKColors.White, 0.08f)))
            c.DrawOval(hl, p);
        c.Restore();
        using (var glint = Fill(Alpha(SKColors.White, 0.95f)))
            c.DrawCircle(b.Left + b.Width * 0.6f, b.Top + b.Height * 0.17f, w * 0.035f, glint);

        // Drawn last so that the line covers the edges of the fills. Id 15 is black, which gets a
        // fixed ink colour instead of one derived from its base colour.
        using (var s = Stroke(id == 15 ? Hex("#17121F") : Ink(baseCol), ink)) c.DrawPath(path, s);
    }

    /// <summary>
    /// Draws the marks of one kind inside the egg's bounding box b. The caller must have clipped to
    /// the egg, since marks can fall in the box's corners. Polka, Stripes, Gold and Crystal take
    /// nothing from rng; the others depend on the order of the random calls.
    /// </summary>
    private static void DrawPattern(SKCanvas c, Kind k, Random rng, SKRect b)
    {
        float w = b.Width, h = b.Height;
        // Gives a point 8% to 92% across and 12% to 94% down the box, taking two random numbers,
        // first x and then y.
        SKPoint RandomPoint() => new(b.Left + w * (0.08f + 0.84f * (float)rng.NextDouble()), b.Top + h * (0.12f + 0.82f * (float)rng.NextDouble()));
        switch (k.Pattern)
        {
            case Pattern.Speckles:
            case Pattern.LightSpeckles:
                for (int i = 0; i < 34; i++)
                {
                    var p = RandomPoint();
                    float r = w * (0.012f + 0.026f * (float)rng.NextDouble());
                    using var f = Fill(Alpha(k.Mark, 0.55f + 0.4f * (float)rng.NextDouble()));
                    c.Save(); c.Translate(p); c.RotateDegrees((float)rng.NextDouble() * 180);
                    c.DrawOval(new SKRect(-r * 1.3f, -r, r * 1.3f, r), f);
                    c.Restore();
                }
                break;
            case Pattern.Spots:
                for (int i = 0; i < 9; i++)
                {
                    var p = RandomPoint();
                    using var path = Splat(rng, p.X, p.Y, w * (0.05f + 0.05f * (float)rng.NextDouble()), 8, 0.3f);
                    using var f = Fill(Alpha(k.Mark, 0.8f));
                    c.DrawPath(path, f);
                }
                break;
            case Pattern.Polka:
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 4; col++)
                    {
                        // Odd rows move right by 0.13, half the column step of 0.26, which gives
                        // the staggered grid. The last dot of an odd row has its centre at 1.03,
                        // just beyond the box.
                        float x = b.Left + w * (0.12f + 0.26f * col + (row % 2) * 0.13f);
                        float y = b.Top + h * (0.16f + 0.19f * row);
                        using var f = Fill(Alpha(k.Mark, 0.85f));
                        c.DrawCircle(x, y, w * 0.055f, f);
                    }
                break;
            case Pattern.Zigzag:
            {
                using var band = new SKPath();
                float y0 = b.Top + h * 0.5f, amp = h * 0.06f, thick = h * 0.085f;
                int teeth = 6;
                band.MoveTo(b.Left - 10, y0 - thick);
                // The upper edge goes from left to right through 13 points, even ones up and odd
                // ones down. The band starts and ends 10 pixels outside the box so that its ends
                // stay hidden.
                for (int i = 0; i <= teeth * 2; i++) band.LineTo(b.Left + w * i / (teeth * 2f), y0 - thick + (i % 2 == 0 ? -amp : amp));
                band.LineTo(b.Right + 10, y0 + thick);
                // The lower edge comes back with the same up and down at each point, so the band
                // keeps a height of 2 * thick, 17% of the egg.
                for (int i = teeth * 2; i >= 0; i--) band.LineTo(b.Left + w * i / (teeth * 2f), y0 + thick + (i % 2 == 0 ? -amp : amp));
                band.Close();
                using (var f = Fill(Alpha(k.Mark, 0.9f))) c.DrawPath(band, f);
                for (int i = 0; i < 14; i++)
                {
                    var p = RandomPoint();
                    using var f = Fill(Alpha(k.Mark, 0.6f));
                    c.DrawCircle(p, w * 0.018f, f);
                }
                break;
            }
            case Pattern.Stripes:
                for (int s = 0; s < 3; s++)
                {
                    using var wave = new SKPath();
                    float y0 = b.Top + h * (0.3f + 0.2f * s);
                    wave.MoveTo(b.Left - 10, y0);
                    // Eight steps make one full wave, so 24 steps give three waves across the egg.
                    for (int i = 0; i <= 24; i++)
                        wave.LineTo(b.Left + w * i / 24f, y0 + (float)Math.Sin(i * Math.PI / 4) * h * 0.025f);
                    using var st = Stroke(Alpha(k.Mark, 0.85f), h * 0.045f);
                    c.DrawPath(wave, st);
                }
                break;
            case Pattern.Stars:
                for (int i = 0; i < 8; i++)
                {
                    var p = RandomPoint();
                    float r = w * (0.04f + 0.03f * (float)rng.NextDouble());
                    using var star = Star(p.X, p.Y, r, r * 0.45f, 5, -90 + (float)rng.NextDouble() * 40);
                    using var f = Fill(Alpha(k.Mark, 0.85f));
                    c.DrawPath(star, f);
                }
                break;
            case Pattern.Rainbow:
            {
                SKColor[] bands = [Hex("#FF4D4D"), Hex("#FF9A2E"), Hex("#FFE23D"), Hex("#4FD66A"), Hex("#3FA9FF"), Hex("#8E63F0")];
                for (int i = 0; i < bands.Length; i++)
                {
                    float y = b.Top + h * i / bands.Length;
                    using var f = Fill(bands[i]);
                    // Each band is 1 pixel taller than its share so that no seam shows where two
                    // bands meet; the next band covers the extra pixel. The bands hide the shaded
                    // body, so the soft white light below brings the roundness back.
                    c.DrawRect(b.Left - 2, y, w + 4, h / bands.Length + 1, f);
                }
                using var soft = Radial(new SKPoint(b.Left + w * 0.35f, b.Top + h * 0.28f), h * 0.7f,
                    [Alpha(SKColors.White, 0.45f), Alpha(SKColors.White, 0)]);
                c.DrawRect(b, soft);
                for (int i = 0; i < 12; i++)
                {
                    var p = RandomPoint();
                    using var f = Fill(Alpha(SKColors.White, 0.6f));
                    c.DrawCircle(p, w * 0.017f, f);
                }
                break;
            }
            case Pattern.Stone:
            {
                for (int i = 0; i < 7; i++)
                {
                    var p = RandomPoint();
                    using var path = Splat(rng, p.X, p.Y, w * 0.1f, 7, 0.3f);
                    using var f = Fill(Alpha(i % 2 == 0 ? Light(k.Color, 0.2f) : Dark(k.Color, 0.15f), 0.6f));
                    c.DrawPath(path, f);
                }
                using var crack = Stroke(Alpha(Dark(k.Color, 0.6f), 0.9f), w * 0.022f);
                using var cp = new SKPath();
                cp.MoveTo(b.Left + w * 0.62f, b.Top + h * 0.08f);
                cp.LineTo(b.Left + w * 0.55f, b.Top + h * 0.27f);
                cp.LineTo(b.Left + w * 0.68f, b.Top + h * 0.4f);
                cp.LineTo(b.Left + w * 0.58f, b.Top + h * 0.56f);
                cp.MoveTo(b.Left + w * 0.68f, b.Top + h * 0.4f);
                cp.LineTo(b.Left + w * 0.84f, b.Top + h * 0.47f);
                c.DrawPath(cp, crack);
                using var moss = Fill(Alpha(Hex("#6FAF3A"), 0.85f));
                for (int i = 0; i < 5; i++) c.DrawCircle(b.Left + w * (0.2f + 0.1f * i), b.Bottom - h * (0.08f + 0.02f * (i % 2)), w * 0.07f, moss);
                break;
            }
            case Pattern.Gold:
            {
                // White peaks at 0.38 and 0.62 with clear stops around them, so two diagonal
                // streaks appear, the second one fainter.
                using (var shine = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                           [Alpha(SKColors.White, 0), Alpha(SKColors.White, 0.7f), Alpha(SKColors.White, 0), Alpha(SKColors.White, 0.45f), Alpha(SKColors.White, 0)],
                           [0.25f, 0.38f, 0.5f, 0.62f, 0.7f]))
                    c.DrawRect(b, shine);
                using var star = Star(b.Left + w * 0.5f, b.Top + h * 0.58f, w * 0.16f, w * 0.07f);
                using (var f = Fill(Hex("#FFF3B0"))) c.DrawPath(star, f);
                using (var s = Stroke(Hex("#C98A00"), w * 0.02f)) c.DrawPath(star, s);
                break;
            }
            case Pattern.Crystal:
            {
                var centre = new SKPoint(b.Left + w * 0.45f, b.Top + h * 0.45f);
                for (int i = 0; i < 7; i++)
                {
                    // The outer corners lie a full width or height from the centre, well outside
                    // the egg, so the seven triangles cover it and the clip makes the round edge.
                    // The white lines come after this loop so that no facet covers them.
                    double a0 = 2 * Math.PI * i / 7, a1 = 2 * Math.PI * (i + 1) / 7;
                    using var facet = Poly(centre.X, centre.Y,
                        centre.X + (float)Math.Cos(a0) * w, centre.Y + (float)Math.Sin(a0) * h,
                        centre.X + (float)Math.Cos(a1) * w, centre.Y + (float)Math.Sin(a1) * h);
                    using var f = Fill(Alpha(i % 2 == 0 ? SKColors.White : Hex("#4FB8E8"), i % 2 == 0 ? 0.35f : 0.25f));
                    c.DrawPath(facet, f);
                }
                using var edge = Stroke(Alpha(SKColors.White, 0.7f), w * 0.012f);
                for (int i = 0; i < 7; i++)
                {
                    double a = 2 * Math.PI * i / 7;
                    c.DrawLine(centre, new SKPoint(centre.X + (float)Math.Cos(a) * w, centre.Y + (float)Math.Sin(a) * h), edge);
                }
                break;
            }
        }
    }

    // ---- shell pieces ----------------------------------------------------------------------

    /// <summary>
    /// Four pieces of a broken egg on the egg's own canvas (so together at one spot they form the egg):
    /// 0 top left, 1 top right, 2 bottom left, 3 bottom right.
    /// </summary>
    private static void WriteCrack(int id)
    {
        // The cuts have their own seed, so their shape does not depend on the pattern. Both cracks
        // are built once and used by all four pieces, so neighbours share the same points and fit
        // without a gap.
        var rng = new Random(500 + id);
        using var whole = new Pic(CanvasW, CanvasH);
        DrawEgg(whole.C, id, Cx, Cy, BodyW, BodyH);
        using var image = whole.Snapshot();

        // A zigzag crack around the middle and a ragged one from top to bottom, meeting at one point.
        var centre = new SKPoint(Cx + 4, Cy - 6);
        var hLeft = new List<SKPoint>();
        var hRight = new List<SKPoint>();
        for (int i = 0; i < 4; i++)
        {
            float t = i / 4f;
            float jag = (i % 2 == 0 ? -13 : 13) + (float)rng.NextDouble() * 6;
            // With the centre at (114, 124), the left points have x -40, -1.5, 37 and 75.5, and
            // the right ones run from 150.5 to 260. Neither list holds the centre itself, which is
            // added once per piece.
            hLeft.Add(new SKPoint(-40 + (centre.X + 40) * t, centre.Y + (i == 0 ? 0 : jag)));
            hRight.Add(new SKPoint(centre.X + (CanvasW + 40 - centre.X) * (i + 1) / 4f, centre.Y + (i == 3 ? 0 : -jag)));
        }
        var vTop = new List<SKPoint>();
        var vBottom = new List<SKPoint>();
        for (int i = 0; i < 3; i++)
        {
            float jag = (i % 2 == 0 ? -9 : 9) + (float)rng.NextDouble() * 5;
            vTop.Add(new SKPoint(centre.X + (i == 0 ? 0 : jag), -40 + (centre.Y + 40) * i / 3f));
            vBottom.Add(new SKPoint(centre.X + (i == 2 ? 0 : -jag), centre.Y + (CanvasH + 40 - centre.Y) * (i + 1) / 3f));
        }

        for (int piece = 0; piece < 4; piece++)
        {
            bool top = piece < 2, left = piece % 2 == 0;
            // Each region runs from its outer corner along one half of the vertical crack to the
            // centre, then out along the horizontal one. Reverse is called through Enumerable
            // because List has its own Reverse, which changes the list in place and returns
            // nothing, while these lists are needed again for other pieces.
            var pts = new List<SKPoint>();
            var corner = new SKPoint(left ? -40 : CanvasW + 40, top ? -40 : CanvasH + 40);
            pts.Add(corner);
            // along the vertical crack from this piece's outer edge to the centre
            pts.AddRange(top ? vTop : Enumerable.Reverse(vBottom));
            pts.Add(centre);
            // along the horizontal crack from the centre out to this piece's side
            pts.AddRange(left ? Enumerable.Reverse(hLeft) : hRight);
            using var region = new SKPath();
            region.MoveTo(pts[0]);
            foreach (var p in pts.Skip(1)) region.LineTo(p);
            region.Close();

            using var pic = new Pic(CanvasW, CanvasH);
            var c = pic.C;
            using var eggPath = EggPath(Cx, Cy, BodyW, BodyH);
            // The path operation can give null; an empty path then clips everything away and the
            // piece is saved blank.
            using var shell = region.Op(eggPath, SKPathOp.Intersect) ?? new SKPath();
            c.Save();
            c.ClipPath(shell, antialias: true);
            c.DrawImage(image, 0, 0);
            c.Restore();
            // The broken edge shows the pale inside of the shell.
            c.Save();
            c.ClipPath(eggPath, antialias: true);
            // Strokes are centred on the cut and the clip keeps the inner half: 4.5 pixels of pale
            // rim, then 2 pixels of ink over its edge. The region's outer sides lie 40 pixels off
            // the canvas and add no line.
            using (var rim = Stroke(Light(Kinds[id].Color, 0.75f), 9)) { c.Save(); c.ClipPath(shell, antialias: true); c.DrawPath(region, rim); c.Restore(); }
            using (var line = Stroke(Ink(Kinds[id].Color), 4)) { c.Save(); c.ClipPath(shell, antialias: true); c.DrawPath(region, line); c.Restore(); }
            c.Restore();
            Save($"EggCrack/{id}/{piece}", pic, Ppu);
        }
    }

    // ---- bomb, dynamite, shake glow -------------------------------------------------------------

    private static void WriteBomb()
    {
        using var pic = new Pic(CanvasW, CanvasH);
        var c = pic.C;
        float cx = Cx, cy = Cy + 14, r = BodyW * 0.46f;
        using var ball = new SKPath();
        ball.AddCircle(cx, cy, r);
        // Fuse cap and fuse.
        using (var cap = RoundRect(cx + r * 0.28f, cy - r * 1.12f, r * 0.5f, r * 0.36f, 6))
        {
            // Turns the cap about its own middle: 0.28 + 0.5 / 2 = 0.53 across and 1.12 - 0.36 / 2
            // = 0.94 up. The ball is painted later and covers its lower end.
            c.Save(); c.RotateDegrees(28, cx + r * 0.53f, cy - r * 0.94f);
            Body(c, cap, Hex("#6C6A7A"), 6, inkColor: InkBlack);
            c.Restore();
        }
        using (var fuse = new SKPath())
        {
            fuse.MoveTo(cx + r * 0.62f, cy - r * 1.08f);
            fuse.CubicTo(cx + r * 0.8f, cy - r * 1.5f, cx + r * 0.5f, cy - r * 1.6f, cx + r * 0.78f, cy - r * 1.82f);
            using (var s = Stroke(InkBlack, 15)) c.DrawPath(fuse, s);
            using (var s = Stroke(Hex("#D9A45B"), 8)) c.DrawPath(fuse, s);
        }
        using (var p = Radial(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f, [Hex("#7A7890"), Hex("#34303F"), Hex("#15121C")], [0, 0.45f, 1]))
            c.DrawPath(ball, p);
        Gloss(c, ball, 0.6f);
        using (var s = Stroke(InkBlack, 7)) c.DrawPath(ball, s);
        // Spark.
        float sx = cx + r * 0.8f, sy = cy - r * 1.85f;
        using (var glow = Blurred(Alpha(Hex("#FFB020"), 0.9f), 8)) c.DrawCircle(sx, sy, 18, glow);
        using (var star = Star(sx, sy, 20, 8, 6)) using (var f = Fill(Hex("#FFE55C"))) c.DrawPath(star, f);
        using (var f = Fill(SKColors.White)) c.DrawCircle(sx, sy, 5, f);
        Save("Field/bomb", pic, Ppu);
    }

    /// <summary>Three red sticks tied together, drawn over the lower right of an egg.</summary>
    private static void WriteDynamite()
    {
        using var pic = new Pic(128, 140);
        var c = pic.C;
        for (int i = 0; i < 3; i++)
        {
            // Sticks 28 wide at x 22, 50 and 78 touch each other and end at 106. The rope below
            // runs from 16 to 112, 6 pixels past them on both sides.
            float x = 22 + i * 28;
            using var stick = RoundRect(x, 40, 28, 88, 8);
            Body(c, stick, Hex("#E8322E"), 5, inkColor: InkBlack);
            using var band = Fill(Alpha(Hex("#7A1010"), 0.5f));
            c.DrawRect(x + 3, 50, 22, 6, band);
        }
        using (var rope = RoundRect(16, 86, 96, 14, 5)) Body(c, rope, Hex("#E9C27A"), 4, false, InkBlack);
        using (var fuse = new SKPath())
        {
            fuse.MoveTo(64, 40); fuse.CubicTo(60, 20, 84, 22, 88, 8);
            using (var s = Stroke(InkBlack, 9)) c.DrawPath(fuse, s);
            using (var s = Stroke(Hex("#F2D9A0"), 4)) c.DrawPath(fuse, s);
        }
        using (var glow = Blurred(Alpha(Hex("#FFB020"), 0.9f), 5)) c.DrawCircle(88, 9, 10, glow);
        using (var star = Star(88, 9, 11, 4, 5)) using (var f = Fill(Hex("#FFF06A"))) c.DrawPath(star, f);
        Save("Field/dynamite", pic, Ppu);
    }

    /// <summary>A soft ring of light for shaking eggs (a baby is about to hatch).</summary>
    private static void WriteShakeGlow()
    {
        using var pic = new Pic(CanvasW + 40, CanvasH + 40);
        // Clear up to 62% of the radius, brightest at 80% and clear again at the edge: with a
        // radius of 148 pixels that is 92 and 118. The clear stops keep the glow's colour so that
        // only the opacity fades.
        using var p = Radial(new SKPoint(pic.W / 2f, pic.H / 2f), pic.H / 2f,
            [Alpha(Hex("#FFF7A0"), 0), Alpha(Hex("#FFF7A0"), 0), Alpha(Hex("#FFE14D"), 0.85f), Alpha(Hex("#FFE14D"), 0)], [0, 0.62f, 0.8f, 1]);
        pic.C.DrawOval(new SKRect(0, 0, pic.W, pic.H), p);
        Save("Field/eggGlow", pic, Ppu);
    }
}
