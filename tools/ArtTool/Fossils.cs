/*
 * Draws fossils with Skia paths and writes them out as sprites, together with the art for a meter
 * and a panel. Write walks the All table, and WriteFossil runs an entry's draw method once on a
 * 512-pixel canvas, then derives the three pieces, the panel layers and the silhouette from that
 * one snapshot, so they agree in shape. The draw methods build on small helpers such as Bone,
 * Shape and Spine and depend on paint order, because what is drawn later covers what came before.
 * No state passes between fossils, so one drawing can change alone, as long as its cuts in All
 * still fall inside it.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// The fossil mode's pictures: fifteen fossils, each cut into three pieces. For each fossil,
/// "Fossil/NAME1" to "NAME3" are the pieces as they sit on an egg in the field (cropped to the
/// piece, centred), "Fossil/NAME_layer1" to "_layer3" the same pieces in place on the whole
/// fossil for the progress panel, and "Fossil/NAME_outline" its faint outline. Also the mother
/// meter's gauge and the panel's board, button and glow.
/// </summary>
internal static class Fossils
{
    /// <summary>
    /// The draw methods and the cuts in All use literal pixel positions on this square. Changing
    /// Size alone would not rescale the drawings; it would move the canvas edge around them and
    /// change the panel scale.
    /// </summary>
    private const int Size = 512;
    /// <summary>The whole fossil is 1.6 world units on an egg (the egg shows the piece at 1.5 times that).</summary>
    private const float FieldPpu = 320;
    /// <summary>
    /// A panel picture spans 256 / 128 = 2 units. PanelSize / Size = 0.5 is also the scale at which
    /// the 512 canvas is redrawn for it, so the two sizes have to change with each other in mind.
    /// </summary>
    private const int PanelSize = 256;
    private const float PanelPpu = 128;

    private static readonly SKColor BoneFill = Hex("#EFE2C4");
    private static readonly SKColor BoneInk = Hex("#5A3B22");
    private static readonly SKColor Rock = Hex("#B79A74");

    /// <summary>A fossil: its drawing on a 512 canvas and the two x positions where it is cut into pieces 1, 2, 3.</summary>
    private sealed record Fossil(string Name, Action<SKCanvas> Draw, float Cut1, float Cut2);

    /// <summary>
    /// The name becomes part of the saved path, so renaming an entry renames its five pictures.
    /// Cuts are x positions in 512-canvas pixels and must run left to right inside the drawn width,
    /// well over 18 pixels apart, since either side of a band can waver by 9. For the trilobite,
    /// 200 runs along the straight back edge of the head (x = 200) and 320 passes through the last
    /// body segment (305 to 323).
    /// </summary>
    private static readonly Fossil[] All =
    [
        new("TRILOBYTE", Trilobite, 200, 320),
        new("BRACHIOPOD", Brachiopod, 200, 312),
        new("AMMONITE", Ammonite, 210, 300),
        new("CRINOID", Crinoid, 196, 316),
        new("COELACANTH", Coelacanth, 190, 330),
        new("DIMETRODON", Dimetrodon, 190, 330),
        new("PLATEOSAURUS", Plateosaurus, 180, 320),
        new("ARCHAEOPTERYX", Archaeopteryx, 196, 316),
        new("PARASAUROLOPHUS", Parasaurolophus, 190, 320),
        new("BRONTOSAURUS", Brontosaurus, 180, 330),
        new("ANKYLOSAURUS", Ankylosaurus, 180, 330),
        new("PTERANODON", Pteranodon, 196, 316),
        new("STEGOSAURUS", Stegosaurus, 180, 330),
        new("TRICERATOPS", Triceratops, 190, 330),
        new("TYRANNOSAURUS", Tyrannosaurus, 190, 330),
    ];

    public static void Write()
    {
        foreach (var f in All) WriteFossil(f);
        WriteMeter();
        WritePanel();
    }

    private static void WriteFossil(Fossil f)
    {
        // The fossil is drawn once and every output below is a copy of this image, which keeps the
        // pieces, layers and silhouette aligned.
        using var whole = new Pic(Size, Size);
        f.Draw(whole.C);
        using var image = whole.Snapshot();
        var bounds = OpaqueBounds(image);
        // Four boundaries make three bands: piece n lies between cuts[n - 1] and cuts[n]. The
        // outer two come from the measured drawing, so only the inner two are set by hand.
        float[] cuts = [bounds.Left - 1, f.Cut1, f.Cut2, bounds.Right + 1];
        for (int piece = 1; piece <= 3; piece++)
        {
            // The band stays in fossil coordinates and serves both pictures; the canvas matrix set
            // before each ClipPath maps it to that picture.
            using var band = CutPath(cuts[piece - 1], cuts[piece], bounds);
            // The piece on an egg: cropped to its own part, centred.
            var crop = SKRectI.Ceiling(SKRect.Intersect(band.Bounds, bounds));
            // Intersecting with the bounds trims the empty canvas and the band's 4-pixel overhang.
            // An empty intersection gives width and height 0, and Math.Max keeps the picture at 1
            // by 1 pixel at least.
            var onEgg = new Pic(Math.Max(1, crop.Width), Math.Max(1, crop.Height));
            // Moving the origin must come before the clip and the draw, because Skia applies the
            // matrix in force at the time of each call. With the order reversed the band would cut
            // at the wrong place.
            onEgg.C.Translate(-crop.Left, -crop.Top);
            onEgg.C.ClipPath(band, antialias: true);
            onEgg.C.DrawImage(image, 0, 0);
            Save($"Fossil/{f.Name}{piece}", onEgg, FieldPpu);
            // The same piece in its place on the whole fossil, for the panel.
            var layer = new Pic(PanelSize, PanelSize);
            // No translation here, unlike the egg piece: a layer keeps its offset on the full
            // square, so three layers laid at the same position rebuild the whole fossil.
            layer.C.Scale(PanelSize / (float)Size);
            layer.C.ClipPath(band, antialias: true);
            layer.C.DrawImage(image, 0, 0);
            Save($"Fossil/{f.Name}_layer{piece}", layer, PanelPpu);
        }
        var outline = new Pic(PanelSize, PanelSize);
        // SrcIn keeps the image's alpha and replaces its colour with the flat brown, so the result
        // is a filled silhouette without inner ink lines. Alphas multiply: an area drawn at 0.6,
        // such as a sail, comes out at 0.6 x 0.55 = 0.33.
        using (var ghost = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Alpha(Hex("#3A2616"), 0.55f), SKBlendMode.SrcIn), IsAntialias = true })
        {
            outline.C.Scale(PanelSize / (float)Size);
            outline.C.DrawImage(image, 0, 0, ghost);
        }
        Save($"Fossil/{f.Name}_outline", outline, PanelPpu);
    }

    /// <summary>A band between two x positions whose sides are a broken, jagged crack.</summary>
    private static SKPath CutPath(float left, float right, SKRect bounds)
    {
        var p = new SKPath();
        // The band overshoots the fossil by 4 pixels above and below, so its straight ends do not
        // cut into the drawing.
        float top = bounds.Top - 4, bottom = bounds.Bottom + 4;
        p.MoveTo(Jag(left, top), top);
        p.LineTo(Jag(right, top), top);
        // The right side is walked downwards and the left side upwards, so the points form one
        // closed ring. The first step of either loop repeats the point just added, which draws
        // nothing, and Close joins the last left point to the start.
        for (float y = top; y <= bottom; y += 24) p.LineTo(Jag(right, y), y);
        p.LineTo(Jag(right, bottom), bottom);
        p.LineTo(Jag(left, bottom), bottom);
        for (float y = bottom; y >= top; y -= 24) p.LineTo(Jag(left, y), y);
        p.Close();
        return p;
    }

    /// <summary>
    /// Shifts x by at most 9 pixels, depending only on x and y, so a cut has the same offset at a
    /// given height for both of its neighbours. The sine repeats about every 30 pixels while
    /// CutPath samples every 24, which gives uneven straight-edged teeth instead of a smooth wave.
    /// For x = 200 the edge is at about 195.1 for y = 0 and 205.6 for y = 24.
    /// </summary>
    private static float Jag(float x, float y) => x + 9f * MathF.Sin(y * 0.21f + x * 0.05f);

    private static SKRect OpaqueBounds(SKImage image)
    {
        using var bmp = SKBitmap.FromImage(image);
        // The minimums start past the far edge and the maximums at 0, so the first hit sets all
        // four. If nothing is hit, maxX stays below minX, and that marks an empty picture.
        int minX = bmp.Width, minY = bmp.Height, maxX = 0, maxY = 0;
        // Every second pixel in both directions is tested, a quarter of the work, and alpha up to
        // 8 counts as empty so that the faintest antialiased fringe does not widen the box.
        for (int y = 0; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
                if (bmp.GetPixel(x, y).Alpha > 8)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        // The margins make up for the skipped pixels. If the last opaque column is 441, the scan
        // sees 440 and returns 443, past that column's far edge at 442; on the left, a first
        // column of 61 is seen as 62 and returned as 60. An empty picture yields the full square.
        return maxX < minX ? new SKRect(0, 0, Size, Size) : new SKRect(minX - 2, minY - 2, maxX + 3, maxY + 3);
    }

    // ---- drawing helpers -------------------------------------------------------------------

    /// <summary>A bone: a thick stroke with round ends, inked.</summary>
    private static void Bone(SKCanvas c, float width, params float[] xy)
    {
        using var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        // The number of values picks the form: exactly three points make a curve whose middle
        // point only pulls it and is not passed through, while any other count makes straight
        // segments. Values must come in x, y pairs, or the loop reads past the array.
        if (xy.Length == 6) path.QuadTo(xy[2], xy[3], xy[4], xy[5]);
        else for (int i = 2; i < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        // The ink goes first and 9 pixels wider, so the fill on top leaves a rim of 4.5 pixels all
        // round, including the round ends.
        using (var ink = new SKPaint { Color = BoneInk, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + 9, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
            c.DrawPath(path, ink);
        using (var fill = new SKPaint { Color = BoneFill, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
            c.DrawPath(path, fill);
    }

    /// <summary>A filled bone shape with its ink.</summary>
    private static void Shape(SKCanvas c, SKPath path, SKColor? fill = null)
    {
        using (var p = Fill(fill ?? BoneFill)) c.DrawPath(path, p);
        // The 7-pixel line is centred on the outline, so it takes 3.5 pixels from the inside. Very
        // small shapes become nearly all ink: a vertebra of radius 5 is 4 high from its centre and
        // keeps only 0.5 of fill there.
        using (var s = Stroke(BoneInk, 7)) c.DrawPath(path, s);
    }

    /// <summary>
    /// Takes a centre and two radii, not a rectangle. The caller owns the returned path and has to
    /// dispose of it.
    /// </summary>
    private static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    private static void Hole(SKCanvas c, float cx, float cy, float r)
    {
        using var p = Fill(BoneInk);
        c.DrawCircle(cx, cy, r, p);
    }

    /// <summary>Vertebrae along a quadratic curve: small rounded blocks that shrink towards the end.</summary>
    private static void Spine(SKCanvas c, float x0, float y0, float cx, float cy, float x1, float y1, int count, float r0, float r1)
    {
        for (int i = 0; i < count; i++)
        {
            // Runs from 0 at the first block to 1 at the last. Math.Max avoids dividing by zero,
            // so a count of 1 puts a single block at the start.
            float t = i / (float)Math.Max(1, count - 1);
            // The point (cx, cy) bends the curve but does not lie on it. In the pteranodon's spine
            // of five, the middle block has t = 0.5 and y = 0.25 x 230 + 0.5 x 270 + 0.25 x 320 =
            // 272.5, with radius 10 halfway between 12 and 8.
            float x = (1 - t) * (1 - t) * x0 + 2 * (1 - t) * t * cx + t * t * x1;
            float y = (1 - t) * (1 - t) * y0 + 2 * (1 - t) * t * cy + t * t * y1;
            float r = r0 + (r1 - r0) * t;
            using var v = Oval(x, y, r, r * 0.8f);
            Shape(c, v);
        }
    }

    /// <summary>Curved ribs hanging from a stretch of spine.</summary>
    private static void Ribs(SKCanvas c, float x0, float x1, float y, int count, float length)
    {
        for (int i = 0; i < count; i++)
        {
            // x0 is a float, so the product and the division stay in floating point. Seven ribs
            // from 170 to 330 stand 160 / 6 = 26.7 apart. The row is level, even where the spine
            // above it is curved.
            float x = x0 + (x1 - x0) * i / Math.Max(1, count - 1);
            // Six values make this a curve: it bows about 8 pixels to the left halfway and ends 4
            // to the left, whatever the length.
            Bone(c, 9, x, y, x - 14, y + length * 0.6f, x - 4, y + length);
        }
    }

    /// <summary>
    /// Thigh, shin and foot, each thinner than the one before. The knee is pushed aside by dx at 55
    /// percent of the length, and the ankle returns to a fifth of dx. The tyrannosaurus call (300,
    /// 262, -16, 170, 20) gives a knee at (284, 355.5), an ankle at (296.8, 432) and widths 20, 16
    /// and 12. The foot adds a fixed 22 pixels to the right and 4 down, so the leg reaches slightly
    /// below y + length.
    /// </summary>
    private static void Leg(SKCanvas c, float x, float y, float dx, float length, float width)
    {
        Bone(c, width, x, y, x + dx, y + length * 0.55f);
        Bone(c, width * 0.8f, x + dx, y + length * 0.55f, x + dx * 0.2f, y + length);
        Bone(c, width * 0.6f, x + dx * 0.2f, y + length, x + dx * 0.2f + 22, y + length + 4);
    }

    /// <summary>
    /// The box is centred on (cx, cy) with width w, and snout adds length on the right only: the
    /// left edge is cx - w / 2 and the tip cx + w / 2 + snout. The holes, jaw and teeth scale with
    /// w and h and are drawn after the head, since its fill would cover them.
    /// </summary>
    private static void Skull(SKCanvas c, float cx, float cy, float w, float h, float snout, bool jaw = true)
    {
        using var head = new SKPath();
        head.MoveTo(cx - w / 2, cy);
        head.QuadTo(cx - w / 2, cy - h / 2, cx, cy - h / 2);
        head.QuadTo(cx + w / 2 + snout * 0.4f, cy - h / 2, cx + w / 2 + snout, cy - h * 0.05f);
        head.QuadTo(cx + w / 2, cy + h / 2, cx, cy + h / 2);
        head.QuadTo(cx - w / 2, cy + h / 2, cx - w / 2, cy);
        head.Close();
        Shape(c, head);
        Hole(c, cx - w * 0.05f, cy - h * 0.12f, h * 0.14f);
        Hole(c, cx + w * 0.35f, cy - h * 0.02f, h * 0.08f);
        if (jaw) Bone(c, 8, cx - w * 0.3f, cy + h * 0.45f, cx + w / 2 + snout * 0.7f, cy + h * 0.3f);
        using var teeth = Stroke(BoneInk, 3);
        // Five teeth share the stretch w * 0.4 + snout, starting at cx + w * 0.1. With cx 110, w
        // 100 and snout 30 they stand 14 apart, from x = 120 to 176. They are drawn with or
        // without a jaw.
        for (int i = 0; i < 5; i++) c.DrawLine(cx + w * 0.1f + i * (w * 0.4f + snout) / 5, cy + h * 0.18f, cx + w * 0.1f + i * (w * 0.4f + snout) / 5, cy + h * 0.3f, teeth);
    }

    // ---- the fifteen fossils ---------------------------------------------------------------

    private static void Trilobite(SKCanvas c)
    {
        using (var head = new SKPath())
        {
            head.MoveTo(80, 330); head.QuadTo(90, 150, 200, 150); head.LineTo(200, 370); head.QuadTo(120, 380, 80, 330); head.Close();
            Shape(c, head);
        }
        Hole(c, 150, 230, 14);
        Hole(c, 150, 300, 14);
        // Each segment starts 4 lower and is 8 shorter than the last, so all stay centred on y =
        // 260, the height of the axis line drawn last over head, segments and tail.
        for (int i = 0; i < 6; i++)
        {
            float x = 205 + i * 20;
            using var seg = RoundRect(x, 160 + i * 4, 18, 200 - i * 8, 8);
            Shape(c, seg);
        }
        using (var tail = new SKPath())
        {
            tail.MoveTo(330, 190); tail.QuadTo(440, 200, 440, 260); tail.QuadTo(440, 320, 330, 330); tail.Close();
            Shape(c, tail);
        }
        using var axis = Stroke(BoneInk, 5);
        c.DrawLine(170, 260, 420, 260, axis);
    }

    private static void Brachiopod(SKCanvas c)
    {
        using (var shell = new SKPath())
        {
            shell.MoveTo(256, 120); shell.QuadTo(440, 150, 430, 300); shell.QuadTo(400, 410, 256, 410); shell.QuadTo(112, 410, 82, 300); shell.QuadTo(72, 150, 256, 120); shell.Close();
            Shape(c, shell);
        }
        using var rib = Stroke(BoneInk, 5);
        for (int i = 0; i < 9; i++)
        {
            // The angles fan from 0.15 to 0.85 of a half turn. The middle rib, i = 4, points
            // straight down to (256, 400), just inside the shell's lower edge at 410.
            float a = (float)(Math.PI * (0.15 + 0.7 * i / 8.0));
            c.DrawLine(256, 130, 256 - MathF.Cos(a) * 190, 130 + MathF.Sin(a) * 270, rib);
        }
        using var arcs = Stroke(BoneInk, 3);
        for (int i = 1; i < 4; i++) c.DrawArc(new SKRect(256 - 60 * i, 130 - 40 * i, 256 + 60 * i, 130 + 80 * i), 20, 140, false, arcs);
    }

    private static void Ammonite(SKCanvas c)
    {
        using var shell = Oval(256, 260, 185, 185);
        Shape(c, shell);
        using var spiral = new SKPath();
        for (int i = 0; i <= 400; i++)
        {
            float t = i / 400f * 6.5f * MathF.PI;
            // The radius shrinks by a constant factor, about 0.28 per full turn: 170 at the start,
            // 48 after one turn and about 3 after the 3.25 turns. The 400 steps of about 2.9
            // degrees keep the straight pieces looking round.
            float r = 170 * MathF.Exp(-0.2f * t);
            var p = new SKPoint(256 + MathF.Cos(t) * r, 260 + MathF.Sin(t) * r);
            if (i == 0) spiral.MoveTo(p); else spiral.LineTo(p);
        }
        using (var s = Stroke(BoneInk, 8)) c.DrawPath(spiral, s);
        using var ribs = Stroke(BoneInk, 3);
        for (int i = 0; i < 28; i++)
        {
            float t = i / 28f * 2 * MathF.PI;
            c.DrawLine(256 + MathF.Cos(t) * 120, 260 + MathF.Sin(t) * 120, 256 + MathF.Cos(t) * 180, 260 + MathF.Sin(t) * 180, ribs);
        }
    }

    private static void Crinoid(SKCanvas c)
    {
        for (int i = 0; i < 9; i++)
        {
            using var disc = RoundRect(60 + i * 16, 280 + i * 6, 14, 34, 6);
            Shape(c, disc);
        }
        using (var cup = new SKPath())
        {
            cup.MoveTo(200, 250); cup.QuadTo(256, 200, 310, 240); cup.LineTo(300, 330); cup.QuadTo(250, 360, 210, 330); cup.Close();
            Shape(c, cup);
        }
        for (int i = 0; i < 5; i++)
        {
            // The angles are even around zero, from -0.9 to 0.9, so the arms spread up and down
            // from the one root at (300, 270); the middle one ends at (450, 250).
            float a = -0.9f + i * 0.45f;
            Bone(c, 12, 300, 270, 360 + MathF.Cos(a) * 40, 270 + MathF.Sin(a) * 120, 430 + MathF.Cos(a) * 20, 250 + MathF.Sin(a) * 170);
        }
    }

    private static void Coelacanth(SKCanvas c)
    {
        using (var body = new SKPath())
        {
            body.MoveTo(60, 260); body.QuadTo(150, 150, 300, 180); body.QuadTo(400, 200, 410, 260); body.QuadTo(400, 320, 300, 340); body.QuadTo(150, 370, 60, 260); body.Close();
            Shape(c, body);
        }
        Hole(c, 110, 240, 14);
        Spine(c, 140, 262, 270, 250, 400, 262, 12, 12, 8);
        Ribs(c, 170, 330, 262, 7, 60);
        // The third point lies left of the two tips and cuts the notch in the tail. Tail and fins
        // come after the body, so their roots overlap its edge without a gap.
        using (var tail = Poly(400, 260, 470, 190, 455, 260, 470, 330)) Shape(c, tail);
        using (var fin = Poly(240, 330, 270, 400, 300, 335)) Shape(c, fin);
        using (var fin2 = Poly(250, 185, 290, 120, 320, 190)) Shape(c, fin2);
    }

    private static void Dimetrodon(SKCanvas c)
    {
        Skull(c, 110, 300, 100, 70, 30);
        Spine(c, 165, 300, 300, 280, 470, 330, 16, 13, 6);
        // Painted by hand instead of through Shape because the fill is translucent: the spine,
        // already drawn, shows through it. The rays follow so that they stay solid on top.
        using (var sail = new SKPath())
        {
            sail.MoveTo(190, 290); sail.QuadTo(250, 90, 330, 120); sail.QuadTo(370, 160, 380, 300); sail.Close();
            using var p = Fill(Alpha(BoneFill, 0.6f));
            c.DrawPath(sail, p);
            using var s = Stroke(BoneInk, 5);
            c.DrawPath(sail, s);
        }
        for (int i = 0; i < 8; i++) Bone(c, 7, 200 + i * 23, 290, 215 + i * 21, 140 - MathF.Sin(i / 7f * MathF.PI) * 30);
        Leg(c, 210, 305, -10, 90, 13);
        Leg(c, 340, 305, -10, 90, 13);
    }

    private static void Plateosaurus(SKCanvas c)
    {
        Skull(c, 90, 160, 70, 50, 20);
        Spine(c, 125, 175, 170, 250, 250, 260, 8, 10, 13);
        // The second run starts 10 pixels past the end of the first, so the blocks where neck and
        // back meet do not land on the same spot. The other two-part spines are joined the same
        // way.
        Spine(c, 260, 262, 380, 250, 480, 330, 12, 12, 5);
        Ribs(c, 215, 300, 270, 5, 70);
        Leg(c, 300, 275, -10, 150, 16);
        Bone(c, 10, 200, 270, 180, 330, 205, 360);
    }

    private static void Archaeopteryx(SKCanvas c)
    {
        Skull(c, 120, 170, 60, 44, 30);
        Spine(c, 150, 190, 200, 260, 260, 270, 8, 10, 12);
        Spine(c, 270, 272, 380, 280, 470, 300, 12, 8, 5);
        using var feather = Stroke(BoneInk, 3);
        for (int i = 0; i < 12; i++) c.DrawLine(300 + i * 14, 285, 310 + i * 14, 330, feather);
        Bone(c, 10, 220, 250, 290, 140);
        Bone(c, 8, 290, 140, 350, 100);
        // Start points climb along the arm bones while the drop shrinks from 40 pixels at i = 0 to
        // 16 at i = 6, so the feathers shorten towards the wing tip.
        for (int i = 0; i < 7; i++) c.DrawLine(240 + i * 16, 220 - i * 16, 290 + i * 16, 260 - i * 20, feather);
        Leg(c, 250, 280, 0, 130, 11);
    }

    private static void Parasaurolophus(SKCanvas c)
    {
        Skull(c, 110, 200, 80, 56, 34);
        Bone(c, 18, 100, 180, 40, 120, 30, 80);
        Spine(c, 150, 220, 220, 280, 300, 280, 8, 12, 14);
        Spine(c, 310, 282, 420, 290, 490, 350, 10, 12, 6);
        Ribs(c, 230, 320, 290, 5, 80);
        Leg(c, 310, 295, -12, 150, 17);
        Bone(c, 10, 230, 300, 220, 360, 250, 380);
    }

    private static void Brontosaurus(SKCanvas c)
    {
        Skull(c, 60, 110, 50, 36, 16, false);
        Spine(c, 90, 125, 150, 200, 220, 270, 10, 9, 14);
        Spine(c, 230, 275, 340, 250, 490, 340, 14, 15, 5);
        Ribs(c, 240, 330, 280, 5, 80);
        // A dx of 0 leaves no bend at the knee, so thigh and shin form one straight column.
        Leg(c, 250, 295, 0, 130, 22);
        Leg(c, 330, 290, 0, 130, 22);
    }

    private static void Ankylosaurus(SKCanvas c)
    {
        Skull(c, 90, 290, 80, 60, 14);
        using (var back = new SKPath())
        {
            back.MoveTo(130, 290); back.QuadTo(250, 170, 380, 280); back.LineTo(130, 300); back.Close();
            Shape(c, back);
        }
        // Half a sine wave lifts the row: the outer plates sit at y = 250 and the middle one at
        // 195, following the arch of the back.
        for (int i = 0; i < 7; i++) { using var plate = Oval(160 + i * 34, 250 - MathF.Sin(i / 6f * MathF.PI) * 55, 14, 10); Shape(c, plate, Hex("#E2D0A8")); }
        Spine(c, 380, 285, 430, 300, 460, 300, 6, 9, 6);
        using (var club = Oval(475, 300, 26, 20)) Shape(c, club);
        Leg(c, 180, 300, 0, 80, 18);
        Leg(c, 330, 300, 0, 80, 18);
    }

    private static void Pteranodon(SKCanvas c)
    {
        using (var wing = new SKPath())
        {
            wing.MoveTo(60, 300); wing.QuadTo(180, 140, 256, 230); wing.QuadTo(330, 140, 452, 300); wing.QuadTo(256, 260, 60, 300); wing.Close();
            using var p = Fill(Alpha(BoneFill, 0.55f));
            c.DrawPath(wing, p);
        }
        // The wing bones come after the membrane, which has no ink of its own, and end at its
        // tips, (60, 300) and (452, 300). Moving a tip means changing both.
        Bone(c, 10, 256, 240, 150, 190, 60, 300);
        Bone(c, 10, 256, 240, 360, 190, 452, 300);
        Spine(c, 256, 230, 256, 270, 256, 320, 5, 12, 8);
        using (var head = Poly(226, 205, 256, 190, 330, 150, 262, 215)) Shape(c, head);
        using (var crest = Poly(240, 200, 200, 140, 252, 192)) Shape(c, crest);
    }

    private static void Stegosaurus(SKCanvas c)
    {
        Skull(c, 70, 320, 60, 40, 14);
        Spine(c, 100, 320, 250, 200, 480, 330, 16, 9, 6);
        for (int i = 0; i < 7; i++)
        {
            float x = 150 + i * 42, y = 250 - MathF.Sin(i / 6f * MathF.PI) * 40;
            using var plate = Poly(x - 20, y + 20, x, y - 55, x + 20, y + 20);
            Shape(c, plate, Hex("#E6D3AA"));
        }
        Bone(c, 8, 450, 320, 490, 290);
        Bone(c, 8, 455, 325, 495, 340);
        Ribs(c, 200, 320, 260, 5, 70);
        Leg(c, 210, 300, 0, 110, 18);
        Leg(c, 330, 300, 0, 110, 18);
    }

    private static void Triceratops(SKCanvas c)
    {
        // The frill has to come first, because the skull overlaps it and the horns then lie over
        // both.
        using (var frill = Oval(140, 220, 75, 95)) Shape(c, frill, Hex("#E6D3AA"));
        Skull(c, 130, 270, 100, 70, 40);
        Bone(c, 10, 140, 235, 200, 180, 240, 170);
        Bone(c, 10, 165, 250, 220, 205, 255, 200);
        Bone(c, 9, 205, 270, 230, 245);
        Spine(c, 200, 250, 330, 220, 480, 300, 14, 13, 6);
        Ribs(c, 250, 360, 250, 6, 80);
        Leg(c, 260, 285, 0, 120, 20);
        Leg(c, 380, 275, 0, 125, 20);
    }

    private static void Tyrannosaurus(SKCanvas c)
    {
        Skull(c, 120, 150, 120, 86, 40);
        Spine(c, 180, 190, 230, 250, 300, 250, 7, 13, 15);
        Spine(c, 310, 252, 420, 250, 495, 320, 12, 13, 5);
        Ribs(c, 220, 300, 255, 5, 80);
        Bone(c, 8, 220, 270, 240, 300, 260, 295);
        Leg(c, 300, 262, -16, 170, 20);
    }

    // ---- the meter and the panel -----------------------------------------------------------

    private static void WriteMeter()
    {
        using (var frame = new Pic(36, 240))
        {
            using var body = RoundRect(3, 3, 30, 234, 12);
            using var p = Linear(new SKPoint(0, 0), new SKPoint(36, 0), Hex("#5A3B22"), Hex("#8A6240"), Hex("#5A3B22"));
            frame.C.DrawPath(body, p);
            using var s = Stroke(Hex("#2E1C10"), 4);
            frame.C.DrawPath(body, s);
            Save("Fossil/meterFrame", frame);
        }
        // The colours vary only across the width, so the bar looks the same when stretched along
        // its height. At 24 pixels it fits the 26 left between the frame's inked sides.
        using (var bar = new Pic(24, 10))
        {
            using var p = Linear(new SKPoint(0, 0), new SKPoint(24, 0), Hex("#C8305A"), Hex("#FF7AA0"), Hex("#C8305A"));
            bar.C.DrawRect(0, 0, 24, 10, p);
            Save("Fossil/meterBar", bar);
        }
        using (var warn = new Pic(80, 280))
        {
            // The rounded box is 44 by 244, a little larger than the 36 by 240 frame, and the 18
            // pixels around it give the blur room to fade.
            using var p = Blurred(Hex("#FF3A2A"), 14);
            warn.C.DrawRoundRect(new SKRect(18, 18, 62, 262), 20, 20, p);
            Save("Fossil/meterWarning", warn);
        }
    }

    private static void WritePanel()
    {
        using (var board = new Pic(560, 760))
        {
            using var shape = RoundRect(8, 8, 544, 744, 44);
            Body(board.C, shape, Hex("#7A5636"), 10, false, Hex("#2E1C10"));
            using var inner = RoundRect(40, 100, 480, 540, 28);
            using var p = Fill(Rock);
            board.C.DrawPath(inner, p);
            using var s = Stroke(Hex("#4A3020"), 6);
            board.C.DrawPath(inner, s);
            // The fixed seed repeats the same speckle on each run. Every speck takes three numbers
            // in the order x, y, radius, so an extra draw in between would change the whole
            // pattern.
            var rng = new Random(11);
            using var speck = Fill(Alpha(Hex("#8E7454"), 0.5f));
            // Centres keep 10 pixels from the straight sides of the rock and radii stay below 7,
            // so specks there do not cross the inner half of its 6-pixel ink line.
            for (int i = 0; i < 120; i++) board.C.DrawCircle(50 + (float)rng.NextDouble() * 460, 110 + (float)rng.NextDouble() * 520, 2 + (float)rng.NextDouble() * 5, speck);
            Save("Fossil/panel", board);
        }
        using (var button = new Pic(240, 80))
        {
            using var shape = RoundRect(4, 4, 232, 72, 34);
            Body(button.C, shape, Hex("#5CB85C"), 6, true, Hex("#1E4A1E"));
            Save("Fossil/button", button);
        }
        using (var halo = new Pic(220, 220))
        {
            // The last stop is fully transparent exactly at the circle's radius of 110, so the
            // glow ends without a visible rim.
            using var p = Radial(new SKPoint(110, 110), 110, [Alpha(Hex("#FFF2A8"), 0.9f), Alpha(Hex("#FFD860"), 0.35f), Alpha(Hex("#FFD860"), 0f)], [0f, 0.55f, 1f]);
            halo.C.DrawCircle(110, 110, 110, p);
            Save("Fossil/halo", halo);
        }
    }
}
