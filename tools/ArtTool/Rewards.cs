/*
 * Paints the reward and badge sprites as vector shapes with SkiaSharp and saves them under
 * Rewards/ and Achievements/. Write runs the painters one after another; each opens its own Pic,
 * paints on the canvas C from back to front, and hands the Pic to Save under a relative name. The
 * badge icons share one wrapper, Icon, which owns the picture while a Draw method fills it.
 * Positions are fixed pixels for the canvas size chosen, so a canvas and its shapes must change
 * together; only the diamond scales with a radius.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// The daily reward and the achievements: the strip's cell boards, the diamond, the star burst
/// of a claimed day, the seven badge icons, the lock that covers a badge not yet earned, the
/// badge's round background and the ribbon under it.
/// </summary>
internal static class Rewards
{
    private static readonly SKColor Stone = Hex("#8C8A99");
    private static readonly SKColor Sunny = Hex("#FFC83D");
    private static readonly SKColor Leaf = Hex("#4CC35A");
    /// <summary>
    /// The diamond's gradient, middle facet, edge lines and outline all take their shades from this
    /// colour through Light and Dark, so changing it recolours the whole stone.
    /// </summary>
    private static readonly SKColor Gem = Hex("#3FD2FF");
    private static readonly SKColor Flame = Hex("#FF7A1F");

    /// <summary>
    /// The painters pass nothing to one another, so a new one can be added at any position here.
    /// </summary>
    public static void Write()
    {
        WriteCellBoards();
        WriteDiamond();
        WriteStarBurst();
        WriteTick();
        WriteBadgeParts();
        WriteIcons();
    }

    // ---- daily strip --------------------------------------------------------------------------

    private static void WriteCellBoards()
    {
        // The plain board every cell has (drawn grey by the panel for days not reached yet).
        using (var pic = new Pic(240, 300))
        {
            // The board leaves 12 pixels free on each side (12 + 216 + 12 = 240 and 12 + 276 + 12
            // = 300), which gives the outline room inside the picture.
            using var board = RoundRect(12, 12, 216, 276, 34);
            Body(pic.C, board, Hex("#EDE3D0"), 9, true, Hex("#5A3A22"));
            using var inset = RoundRect(30, 64, 180, 150, 24);
            using (var p = Fill(Alpha(Hex("#5A3A22"), 0.12f))) pic.C.DrawPath(inset, p);
            Save("Rewards/cellBoard", pic);
        }
        // The board of a day reached: warm and sunny, laid over the plain one.
        using (var pic = new Pic(240, 300))
        {
            // Canvas, board and inset repeat the numbers of the plain board, because the two
            // pictures are stacked; move one alone and the lower board shows at the edge.
            using var board = RoundRect(12, 12, 216, 276, 34);
            Body(pic.C, board, Sunny, 9, true, Hex("#7A4210"));
            using var inset = RoundRect(30, 64, 180, 150, 24);
            using (var p = Radial(new SKPoint(120, 130), 110, [Alpha(SKColors.White, 0.75f), Alpha(Light(Sunny, 0.4f), 0.4f)], [0, 1]))
                pic.C.DrawPath(inset, p);
            Save("Rewards/cellEnable", pic);
        }
        // Today's glow: a thick bright frame with a soft halo, around the board.
        using (var pic = new Pic(280, 340))
        {
            // The canvas is 40 pixels larger each way than a cell board and the frame is 240 by
            // 300, the size of a whole board picture. Centred on a cell, the frame therefore runs
            // 12 pixels outside the painted board.
            using var frame = RoundRect(20, 20, 240, 300, 42);
            // The stroke style keeps the glow to the frame line; a filled shape would cover the
            // board inside it. Half of the 22 pixel stroke lies outside the path, which leaves 9
            // of the 20 pixel margin for the blur to fade in.
            using (var halo = Blurred(Alpha(Hex("#FFF27A"), 0.9f), 14)) { halo.Style = SKPaintStyle.Stroke; halo.StrokeWidth = 22; pic.C.DrawPath(frame, halo); }
            using (var s = Stroke(Hex("#FFFBD0"), 12)) pic.C.DrawPath(frame, s);
            // Laid on the same path as the 12 pixel cream line, this leaves 4 pixels of cream on
            // either side of the orange.
            using (var s = Stroke(Hex("#FF9A1F"), 4)) pic.C.DrawPath(frame, s);
            Save("Rewards/cellCurrent", pic);
        }
    }

    private static void WriteDiamond()
    {
        using var pic = new Pic(160, 160);
        DrawDiamond(pic.C, 80, 84, 64);
        Save("Rewards/diamond", pic);
    }

    /// <summary>
    /// Paints a cut diamond on the caller's canvas, which stays the caller's to dispose. Here r is
    /// half the width at the widest line, and the other measures are fractions of it, so the stone
    /// keeps its proportions at any size. It is not centred on cy: it reaches 0.62 r above and 0.85
    /// r below.
    /// </summary>
    public static void DrawDiamond(SKCanvas c, float cx, float cy, float r)
    {
        Shadow(c, cx + 3, cy + r * 0.9f, r * 0.7f, r * 0.16f, 0.25f);
        // For the sprite, with cy 84 and r 64, these come to about 44.3, 71.2 and 138.4, so the
        // tip stays inside the 160 pixel canvas.
        float top = cy - r * 0.62f, girdle = cy - r * 0.2f, bottom = cy + r * 0.85f;
        using var outline = Poly(cx - r * 0.55f, top, cx + r * 0.55f, top, cx + r, girdle, cx, bottom, cx - r, girdle);
        using (var p = Linear(new SKPoint(cx, top), new SKPoint(cx, bottom), Light(Gem, 0.55f), Gem, Dark(Gem, 0.35f)))
            c.DrawPath(outline, p);
        // Facets: the crown's three faces and the pavilion's two.
        using (var f = Fill(Alpha(SKColors.White, 0.45f)))
        using (var crown = Poly(cx - r * 0.55f, top, cx - r * 0.18f, top, cx - r * 0.4f, girdle, cx - r, girdle))
            c.DrawPath(crown, f);
        // Neighbouring facets share their corner fractions (0.18 along the top, 0.4 along the
        // girdle), so changing one in a single polygon opens a gap or an overlap. The right crown
        // face and the middle pavilion face get no overlay and show the base gradient.
        using (var f = Fill(Alpha(Light(Gem, 0.7f), 0.6f)))
        using (var mid = Poly(cx - r * 0.18f, top, cx + r * 0.18f, top, cx + r * 0.4f, girdle, cx - r * 0.4f, girdle))
            c.DrawPath(mid, f);
        using (var f = Fill(Alpha(Dark(Gem, 0.4f), 0.45f)))
        using (var right = Poly(cx + r * 0.4f, girdle, cx + r, girdle, cx, bottom))
            c.DrawPath(right, f);
        using (var f = Fill(Alpha(SKColors.White, 0.2f)))
        using (var left = Poly(cx - r, girdle, cx - r * 0.4f, girdle, cx, bottom))
            c.DrawPath(left, f);
        using (var s = Stroke(Alpha(Dark(Gem, 0.6f), 0.7f), r * 0.04f))
        {
            c.DrawLine(cx - r, girdle, cx + r, girdle, s);
            c.DrawLine(cx - r * 0.4f, girdle, cx, bottom, s);
            c.DrawLine(cx + r * 0.4f, girdle, cx, bottom, s);
        }
        // The outline comes after the thin facet lines so that it covers their ends at the rim.
        using (var s = Stroke(Dark(Gem, 0.72f), r * 0.09f)) c.DrawPath(outline, s);
        // A sparkle on the upper left.
        using var star = Star(cx - r * 0.42f, top + r * 0.12f, r * 0.2f, r * 0.05f, 4, 0);
        using (var f = Fill(SKColors.White)) c.DrawPath(star, f);
    }

    private static void WriteStarBurst()
    {
        using var pic = new Pic(360, 360);
        var c = pic.C;
        const float cx = 180, cy = 180;
        using (var glow = Radial(new SKPoint(cx, cy), 170, [Alpha(Hex("#FFFBD0"), 0.95f), Alpha(Hex("#FFD23D"), 0.45f), Alpha(Hex("#FFD23D"), 0)], [0, 0.35f, 1]))
            c.DrawCircle(cx, cy, 170, glow);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart. Even ones are long and wide (172 pixels, 0.11
            // radians to each side), odd ones shorter and narrower; the long ones stay within the
            // 180 pixels from centre to edge.
            double a = i * Math.PI / 6;
            float len = i % 2 == 0 ? 172 : 124, half = i % 2 == 0 ? 0.11f : 0.08f;
            using var ray = Poly(cx, cy,
                cx + (float)Math.Cos(a - half) * len, cy + (float)Math.Sin(a - half) * len,
                cx + (float)Math.Cos(a + half) * len, cy + (float)Math.Sin(a + half) * len);
            // The gradient's radius equals the ray's length, so the ray has faded to nothing at
            // its outer corners and shows no cut edge.
            using var p = Radial(new SKPoint(cx, cy), len, [Alpha(SKColors.White, 0.95f), Alpha(Hex("#FFE46A"), 0)], [0.15f, 1]);
            c.DrawPath(ray, p);
        }
        // The fixed seed repeats the same scatter on each run. Each sparkle takes three numbers in
        // the order angle, distance, size, so adding or reordering a draw shifts the sparkles that
        // follow.
        var rng = new Random(26);
        for (int i = 0; i < 9; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            // Distance stays below 160 and size below 18, so a sparkle reaches less than 178
            // pixels from the centre and is not clipped by the canvas edge at 180.
            float d = 60 + (float)rng.NextDouble() * 100, r = 8 + (float)rng.NextDouble() * 10;
            using var sp = Star(cx + (float)Math.Cos(a) * d, cy + (float)Math.Sin(a) * d, r, r * 0.3f, 4, 0);
            using var f = Fill(Alpha(SKColors.White, 0.9f));
            c.DrawPath(sp, f);
        }
        Save("Rewards/starBurst", pic);
    }

    /// <summary>The tick stamped on a day already reached.</summary>
    private static void WriteTick()
    {
        using var pic = new Pic(96, 96);
        using var disc = new SKPath();
        disc.AddCircle(48, 48, 40);
        Body(pic.C, disc, Leaf, 6, true, Hex("#1F5A24"));
        using var tick = new SKPath();
        tick.MoveTo(28, 50); tick.LineTo(43, 64); tick.LineTo(70, 33);
        // The tick is stroked twice along one path: the 16 pixel green goes first, and the 9 pixel
        // white on top leaves a 3.5 pixel rim on each side.
        using (var s = Stroke(Hex("#1F5A24"), 16) ) { s.StrokeCap = SKStrokeCap.Round; s.StrokeJoin = SKStrokeJoin.Round; pic.C.DrawPath(tick, s); }
        using (var s = Stroke(SKColors.White, 9)) { s.StrokeCap = SKStrokeCap.Round; s.StrokeJoin = SKStrokeJoin.Round; pic.C.DrawPath(tick, s); }
        Save("Rewards/tick", pic);
    }

    // ---- achievement badges ------------------------------------------------------------------------

    private static void WriteBadgeParts()
    {
        // The round background of a badge: a medal with a scalloped gold rim.
        using (var pic = new Pic(260, 260))
        {
            // Twenty shallow points, 124 pixels out at the tips and 112 in the notches, make the
            // scallops. The face, of radius 96, then covers the middle and leaves at least 16
            // pixels of gold before its outline is drawn.
            using var rim = Star(130, 130, 124, 112, 20, -90);
            Body(pic.C, rim, Hex("#FFB627"), 7, false, Hex("#7A4210"));
            using var face = new SKPath();
            face.AddCircle(130, 130, 96);
            // The light is centred up and to the left of the face. The far edge is about 132
            // pixels from it, so the darkest colour is reached only at the lower right.
            using (var p = Radial(new SKPoint(110, 100), 130, [Hex("#FFF6D8"), Hex("#FFE08A"), Hex("#F0A93A")], [0, 0.55f, 1]))
                pic.C.DrawPath(face, p);
            using (var s = Stroke(Hex("#7A4210"), 6)) pic.C.DrawPath(face, s);
            Gloss(pic.C, face, 0.55f);
            Save("Achievements/bg", pic);
        }
        // The lock over a badge not yet earned: a dark disc with a padlock.
        using (var pic = new Pic(260, 260))
        {
            var c = pic.C;
            using var disc = new SKPath();
            // Same canvas and centre as the badge background, with a radius 2 pixels larger than
            // its face: laid over it, the disc hides the face and its outline but leaves the gold
            // rim showing.
            disc.AddCircle(130, 130, 98);
            using (var p = Radial(new SKPoint(110, 100), 130, [Hex("#7D7A8C"), Hex("#4B4858")], [0, 1])) c.DrawPath(disc, p);
            using (var s = Stroke(Hex("#2A2633"), 6)) c.DrawPath(disc, s);
            // A sweep of 180 degrees from 180 draws the upper half of the oval, ending at y 106.
            // The body starts at y 104 and is painted later, so it hides both ends.
            using (var shackle = Stroke(Hex("#2A2633"), 22)) c.DrawArc(new SKRect(92, 62, 168, 150), 180, 180, false, shackle);
            using (var shackle = Stroke(Hex("#C9C6D6"), 12)) c.DrawArc(new SKRect(92, 62, 168, 150), 180, 180, false, shackle);
            using var body = RoundRect(78, 104, 104, 86, 18);
            Body(c, body, Hex("#FFC83D"), 7, true, Hex("#5A3A12"));
            using var hole = new SKPath();
            hole.AddCircle(130, 138, 11);
            // The slot overlaps the circle from y 140 to 149. Both shapes are added in the default
            // direction under the default winding fill, so they merge into one keyhole; an
            // even-odd fill would leave the overlap empty.
            hole.AddRect(new SKRect(125, 140, 135, 166));
            using (var f = Fill(Hex("#5A3A12"))) c.DrawPath(hole, f);
            Save("Achievements/lock", pic);
        }
        // The ribbon under a badge, its band tall enough for a caption of two lines.
        using (var pic = new Pic(420, 150))
        {
            var c = pic.C;
            var ribbon = Hex("#E84A5F");
            // The tails mirror each other about x 210, so an x on one side is 420 minus its
            // partner. They run to 70 and 350, under the band that starts at 40 and ends at 380,
            // and so must be painted before it.
            using var leftTail = Poly(6, 44, 70, 44, 70, 136, 6, 136, 28, 90);
            using var rightTail = Poly(414, 44, 350, 44, 350, 136, 414, 136, 392, 90);
            Body(c, leftTail, Dark(ribbon, 0.25f), 5, false, Hex("#5A1420"));
            Body(c, rightTail, Dark(ribbon, 0.25f), 5, false, Hex("#5A1420"));
            using var band = new SKPath();
            // Top and bottom edges bow by the same amount: at the middle they lie at y 10 and 118
            // against 16 and 124 at the ends. The band is thus 108 pixels high along its whole
            // length.
            band.MoveTo(40, 16); band.QuadTo(210, 4, 380, 16); band.LineTo(380, 124); band.QuadTo(210, 112, 40, 124); band.Close();
            Body(c, band, ribbon, 6, true, Hex("#5A1420"));
            Save("Achievements/ribbon", pic);
        }
    }

    private static void WriteIcons()
    {
        Icon("eggBreaker", DrawEggBreaker);
        Icon("bomber", DrawBomber);
        Icon("escape", DrawEscape);
        Icon("birdKiller", DrawBirdKiller);
        // The three streak icons share one drawing; only the number and the heat colour differ,
        // going from orange to red as the streak grows.
        Icon("serial5", (c) => DrawSeries(c, "5", Hex("#FFB02E")));
        Icon("serial10", (c) => DrawSeries(c, "10", Hex("#FF6A2E")));
        Icon("serial20", (c) => DrawSeries(c, "20", Hex("#E8322E")));
    }

    /// <summary>
    /// Owns the picture for one badge icon: draw paints on a 200 by 200 canvas, whose size the Draw
    /// methods' coordinates rely on, and name becomes the file name under Achievements/.
    /// </summary>
    private static void Icon(string name, Action<SKCanvas> draw)
    {
        using var pic = new Pic(200, 200);
        draw(pic.C);
        Save("Achievements/" + name, pic);
    }

    /// <summary>A hatched egg with a baby peeking out of its cracked top.</summary>
    private static void DrawEggBreaker(SKCanvas c)
    {
        // The baby is painted first so that the shell, drawn over it, hides its lower part.
        Effects.DrawBaby(c, 100, 78, 0.72f, Hex("#7ED957"), 0);
        using var shell = new SKPath();
        shell.MoveTo(44, 106);
        // Nine points, 14 pixels apart, make the broken edge: even ones at y 106, odd ones at 88,
        // giving four teeth from x 44 to 156. The curves below start from that last point, so a
        // new count or step must still end at 156.
        for (int i = 0; i <= 8; i++) shell.LineTo(44 + i * 14, i % 2 == 0 ? 106 : 88);
        shell.CubicTo(160, 150, 136, 186, 100, 186);
        shell.CubicTo(64, 186, 40, 150, 44, 106);
        shell.Close();
        Body(c, shell, Hex("#FFF3DC"), 7, true, Hex("#6A4A2A"));
        using var spots = Fill(Alpha(Hex("#E89A4A"), 0.7f));
        c.DrawOval(new SKRect(66, 130, 84, 146), spots);
        c.DrawOval(new SKRect(114, 146, 128, 158), spots);
    }

    /// <summary>A round bomb with a lit fuse.</summary>
    private static void DrawBomber(SKCanvas c)
    {
        using var bomb = new SKPath();
        bomb.AddCircle(94, 116, 62);
        Body(c, bomb, Hex("#3B3550"), 7, true, InkBlack);
        using var cap = RoundRect(110, 46, 40, 30, 6);
        Body(c, cap, Hex("#8C8A99"), 5, false, InkBlack);
        using var fuse = new SKPath();
        // The fuse starts inside the cap and ends at 170, 30, where the spark painted after it
        // covers the tip.
        fuse.MoveTo(134, 50); fuse.QuadTo(150, 24, 170, 30);
        using (var s = Stroke(Hex("#6A4A2A"), 7)) { s.StrokeCap = SKStrokeCap.Round; c.DrawPath(fuse, s); }
        using var spark = Star(172, 28, 24, 9, 8, 0);
        using (var p = Radial(new SKPoint(172, 28), 24, [SKColors.White, Hex("#FFE46A"), Flame], [0, 0.4f, 1])) c.DrawPath(spark, p);
    }

    /// <summary>A dino running off over the red danger line, with speed lines.</summary>
    private static void DrawEscape(SKCanvas c)
    {
        // Each dash and gap take 28 pixels, and the line is 168 long, so six whole repeats fit and
        // the last visible dash ends at x 174.
        using (var line = Stroke(Hex("#FF3A3A"), 10)) { line.PathEffect = SKPathEffect.CreateDash([18, 10], 0); c.DrawLine(16, 150, 184, 150, line); }
        // The figure is an arrow pointing up, symmetric about x 100, whose shaft ends at y 140,
        // just above the dashed line at 150.
        using var arrow = Poly(100, 20, 160, 84, 124, 84, 124, 140, 76, 140, 76, 84, 40, 84);
        Body(c, arrow, Leaf, 8, true, Hex("#1F5A24"));
        using var speed = Stroke(Alpha(SKColors.White, 0.9f), 6);
        speed.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(30, 176, 70, 176, speed);
        c.DrawLine(90, 184, 150, 184, speed);
    }

    /// <summary>The whirly bird knocked out: a round bird, its propeller bent, stars round its head.</summary>
    private static void DrawBirdKiller(SKCanvas c)
    {
        var feathers = Hex("#FF6FA8");
        using var body = new SKPath();
        body.AddOval(new SKRect(42, 62, 158, 170));
        Body(c, body, feathers, 7, true, Hex("#5A1A3A"));
        using var beak = Poly(150, 112, 186, 122, 150, 134);
        Body(c, beak, Hex("#FFC83D"), 5, false, Hex("#6A3A10"));
        // X eyes.
        using (var s = Stroke(InkBlack, 7))
        {
            s.StrokeCap = SKStrokeCap.Round;
            // Each value is the middle of one eye; the two strokes reach 9 pixels to either side
            // and cross at y 107.
            foreach (var x in new[] { 96f, 128f })
            {
                c.DrawLine(x - 9, 98, x + 9, 116, s);
                c.DrawLine(x + 9, 98, x - 9, 116, s);
            }
        }
        // The mast's foot meets the top of the body oval at y 62, and its tip ends among the
        // blades, which are painted afterwards and cover it.
        using (var mast = Stroke(InkBlack, 7)) c.DrawLine(100, 62, 108, 36, mast);
        using var blade = new SKPath();
        blade.AddOval(new SKRect(70, 24, 120, 40));
        // The second oval is centred 5 pixels lower than the first, which gives the propeller its
        // slant.
        blade.AddOval(new SKRect(104, 30, 150, 44));
        Body(c, blade, Hex("#8C8A99"), 4, false, InkBlack);
        foreach (var (x, y) in new[] { (40f, 50f), (170f, 60f), (30f, 110f) })
        {
            using var st = Star(x, y, 14, 6, 5);
            Body(c, st, Hex("#FFE46A"), 3, false, Hex("#7A4210"));
        }
    }

    /// <summary>A flame carrying the length of the breaking streak.</summary>
    private static void DrawSeries(SKCanvas c, string number, SKColor heat)
    {
        using var flame = new SKPath();
        flame.MoveTo(100, 14);
        flame.CubicTo(128, 52, 172, 78, 166, 128);
        flame.CubicTo(160, 170, 130, 190, 100, 190);
        flame.CubicTo(70, 190, 40, 170, 34, 128);
        // Up to here the contour runs from the tip down the right side and round the base. This
        // curve climbs the left side to a smaller tongue at 62, 52; the next dips to a notch at
        // 86, 92 before the last returns to the tip.
        flame.CubicTo(30, 96, 54, 82, 62, 52);
        flame.CubicTo(76, 70, 82, 80, 86, 92);
        flame.CubicTo(92, 64, 96, 40, 100, 14);
        flame.Close();
        using (var p = Linear(new SKPoint(100, 14), new SKPoint(100, 190), Hex("#FFE46A"), heat, Dark(heat, 0.25f))) c.DrawPath(flame, p);
        using (var s = Stroke(Dark(heat, 0.6f), 7)) c.DrawPath(flame, s);
        // One digit gets size 92 and anything longer 78, so that "10" and "20" fit the flame as
        // "5" does.
        Lettering(c, number, 100, 166, number.Length > 1 ? 78 : 92, SKColors.White, Hex("#FFE9A8"), 6, 130);
    }
}
