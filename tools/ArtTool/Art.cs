/*
 * Supplies colours, paints, paths, shaded shapes and lettering to the drawing classes, and writes
 * their pictures to disk. A drawing method creates a Pic, paints on its canvas and passes it to
 * Save or SaveSheet, which dispose it. Both go through WritePng, which adds the picture to
 * Written; ContactSheet later draws from that list, and Avatars reads it to see which flags exist.
 * Root, Written and the cached typeface are shared static state without locking, so drawing
 * belongs on one thread, with Root set before the first write or lettering.
 */
using System.Text.Json;
using SkiaSharp;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// Shared drawing kit: colours, paints, the output writers (sprite + meta, sheets) and the
/// list of everything written, which becomes the contact sheet.
/// </summary>
internal static class Art
{
    /// <summary>
    /// Base folder for the sprites, sheets and their JSON files, and the first place searched for
    /// fonts. It is read on each call, so changing it midway splits the output over two folders.
    /// </summary>
    public static string Root { get; set; } = "assets";
    /// <summary>
    /// Paths are relative to Root, with forward slashes and no extension. The images stay
    /// undisposed because ContactSheet draws them at the end; writing one path twice leaves two
    /// entries.
    /// </summary>
    public static readonly List<(string path, SKImage image)> Written = new();

    // ---- colours -----------------------------------------------------------------------

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Blends all four channels, alpha included, and drops fractions: 0 to 255 at t 0.5 gives 127.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Outside 0 to 1 a channel could leave the byte range and wrap in the casts below.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White takes on the alpha of c, so lightening leaves the opacity unchanged.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Moves towards a dark purple, not pure black, and keeps alpha too. White darkened by 0.25 has
    /// red 255 - 235 * 0.25, cut to 196.
    /// </summary>
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(20, 12, 30, c.Alpha), t);
    /// <summary>
    /// Replaces the alpha and does not multiply it: 0.55 becomes 140 whatever c had before.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0, 255));

    /// <summary>The outline colour of a fill: a deep, slightly purple shade so every sprite shares one ink.</summary>
    public static SKColor Ink(SKColor fill) => Mix(fill, new SKColor(34, 18, 40), 0.72f);
    /// <summary>
    /// Fixed outline colour for parts whose ink should not follow their fill, such as eyes and
    /// lettering.
    /// </summary>
    public static readonly SKColor InkBlack = new(38, 22, 44);

    // ---- paints ------------------------------------------------------------------------

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its path, so half the width falls outside the shape; leave that much
    /// room at the picture's edge. The caller disposes the paint.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Null stops spread the colours evenly, so the second of three sits halfway. Past either end
    /// the outer colour continues.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Takes one stop per colour, rising from 0 to 1.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The radius is held at 1 or more so that a shape with empty bounds still gets a valid
    /// gradient.
    /// </summary>
    public static SKPaint Radial(SKPoint c, float r, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, Math.Max(1f, r), colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The blur spreads beyond the shape's edge as well as inwards, so the picture needs a margin
    /// around it.
    /// </summary>
    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        Color = c, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    // ---- shapes ------------------------------------------------------------------------

    /// <summary>An egg outline: widest a little below its middle, narrower at the top.</summary>
    public static SKPath EggPath(float cx, float cy, float w, float h, float taper = 0.09f)
    {
        // Enough straight segments to look curved at sprite size; being a multiple of four, it
        // also samples the exact top and bottom.
        const int n = 120;
        var pts = new SKPoint[n];
        float maxX = 0;
        for (int i = 0; i < n; i++)
        {
            double t = 2 * Math.PI * i / n;
            // The canvas y axis points down, so a positive sine is the lower half, which the
            // factor widens while it narrows the upper half. With taper 0.09, x is 0.752 at 45
            // degrees and 0.662 at -45.
            float x = (float)(Math.Cos(t) * (1 + taper * Math.Sin(t)));
            maxX = Math.Max(maxX, Math.Abs(x));
            pts[i] = new SKPoint(x, (float)Math.Sin(t));
        }
        var path = new SKPath();
        for (int i = 0; i < n; i++)
        {
            // Dividing by the largest x found makes the egg exactly w wide for any taper. Y needs
            // no such step, because the sine already reaches 1 and -1.
            var p = new SKPoint(cx + pts[i].X / maxX * w / 2, cy + pts[i].Y * h / 2);
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// Alternates outer and inner corners, points * 2 in all. The default rotation of -90 puts the
    /// first tip straight up; with 5 points the next, inner corner lies 36 degrees on, at -54.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            double a = (rotDeg + 180.0 * i / points) * Math.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + (float)Math.Cos(a) * r, cy + (float)Math.Sin(a) * r);
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>
    /// Takes x, y pairs in drawing order. The count must be even and at least 2, or the indexing
    /// throws.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A smooth closed blob through the given points (Catmull-Rom turned into cubics).</summary>
    public static SKPath Blob(IReadOnlyList<SKPoint> pts)
    {
        var path = new SKPath();
        int n = pts.Count;
        // Needs at least one point; an empty list throws here.
        path.MoveTo(pts[0]);
        for (int i = 0; i < n; i++)
        {
            // The neighbours wrap round the list, so the last segment runs back into the first
            // without a corner. Adding n keeps the index from going negative at i = 0.
            var p0 = pts[(i - 1 + n) % n]; var p1 = pts[i]; var p2 = pts[(i + 1) % n]; var p3 = pts[(i + 2) % n];
            // The handles on both sides of a point lie along the line between its two neighbours,
            // a sixth of that distance away, so the curve passes through the point without a kink.
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6);
            path.CubicTo(c1, c2, p2);
        }
        path.Close();
        return path;
    }

    /// <summary>An irregular round blob, for spots, puffs and splashes.</summary>
    public static SKPath Splat(Random rng, float cx, float cy, float r, int lobes = 9, float wobble = 0.25f)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < lobes; i++)
        {
            double a = 2 * Math.PI * i / lobes;
            // The radius varies between 1 - wobble and 1 + wobble times r: 7.5 to 12.5 for r 10
            // and the default. One random number is used per lobe, so a seeded generator repeats
            // its shapes only while the calls keep their order.
            float rr = r * (1 - wobble + 2 * wobble * (float)rng.NextDouble());
            pts.Add(new SKPoint(cx + (float)Math.Cos(a) * rr, cy + (float)Math.Sin(a) * rr));
        }
        return Blob(pts);
    }

    // ---- the cartoon look: gradient body, inner shade, gloss, ink outline ----------------

    /// <summary>Fills a shape the house way: lit from the top-left, shaded bottom-right, inked.</summary>
    public static void Body(SKCanvas c, SKPath path, SKColor fill, float ink, bool gloss = true, SKColor? inkColor = null)
    {
        var b = path.Bounds;
        // The light sits at 36% of the width and 30% of the height, which gives the top-left
        // lighting. In a 100 by 100 box the plain fill colour is reached 42.5 pixels from there
        // and the full shade at 85.
        using (var p = Radial(new SKPoint(b.Left + b.Width * 0.36f, b.Top + b.Height * 0.3f), Math.Max(b.Width, b.Height) * 0.85f,
                   [Light(fill, 0.35f), fill, Dark(fill, 0.32f)], [0f, 0.5f, 1f]))
            c.DrawPath(path, p);
        // Gloss goes on before the outline, so the ink covers the edge of the highlight.
        if (gloss) Gloss(c, path);
        // An ink of 0 draws no outline; without an inkColor the outline is derived from the fill.
        if (ink > 0)
            using (var s = Stroke(inkColor ?? Ink(fill), ink)) c.DrawPath(path, s);
    }

    /// <summary>A soft white highlight in the upper left of a shape, clipped to it.</summary>
    public static void Gloss(SKCanvas c, SKPath path, float strength = 0.75f)
    {
        var b = path.Bounds;
        c.Save();
        // The highlight oval is placed by the bounding box alone, so on a triangle or spike it
        // would spill outside the shape without this clip. Save and Restore keep the clip from
        // affecting later drawing.
        c.ClipPath(path, antialias: true);
        var r = new SKRect(b.Left + b.Width * 0.14f, b.Top + b.Height * 0.08f, b.Left + b.Width * 0.62f, b.Top + b.Height * 0.42f);
        using (var p = Linear(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), Alpha(SKColors.White, strength), Alpha(SKColors.White, 0)))
            c.DrawOval(r, p);
        c.Restore();
    }

    public static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.28f)
    {
        // The blur grows with the shadow's height, 4.5 for ry 10, and stays at 1 or more so that
        // very flat shadows are still soft.
        using var p = Blurred(Alpha(new SKColor(20, 10, 30), alpha), Math.Max(1f, ry * 0.45f));
        c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), p);
    }

    // ---- text ----------------------------------------------------------------------------

    private static SKTypeface? _bold;
    /// <summary>
    /// Loaded at the first lettering and kept, so a later change of Root does not change the font.
    /// The instance is shared; do not dispose it.
    /// </summary>
    public static SKTypeface Bold => _bold ??= SKTypeface.FromFile(FontFile("DejaVuSans-Bold.ttf")) ?? SKTypeface.Default;

    public static string FontFile(string name)
    {
        var local = Path.Combine(Root, "fonts", name);
        // The fallback path is returned without checking that it exists; Bold turns a null
        // typeface into the default one.
        return File.Exists(local) ? local : Path.Combine("/usr/share/fonts/truetype/dejavu", name);
    }

    /// <summary>Cartoon lettering: thick ink outline, a vertical gradient fill and a gloss band.</summary>
    public static void Lettering(SKCanvas c, string text, float cx, float baseline, float size, SKColor top, SKColor bottom,
        float ink, float maxWidth = float.MaxValue)
    {
        using var font = new SKFont(Bold, size) { Edging = SKFontEdging.Antialias, Embolden = false };
        float w = font.MeasureText(text);
        // Text width grows in step with font size, so one scaling is enough: 100 wide at size 38
        // with a limit of 80 gives size 30.4. Updating w keeps the text centred.
        if (w > maxWidth) { font.Size = size * maxWidth / w; w = maxWidth; }
        // As a path the letters can be stroked, filled and clipped. The y position is the
        // baseline, not the middle of the text.
        using var path = font.GetTextPath(text, new SKPoint(cx - w / 2, baseline));
        var b = path.Bounds;
        using (var sh = Blurred(Alpha(SKColors.Black, 0.35f), ink * 0.5f))
        {
            c.Save(); c.Translate(ink * 0.35f, ink * 0.6f);
            using var thick = Stroke(SKColors.Black, ink * 2.2f);
            c.DrawPath(path, thick);
            c.Restore();
        }
        // The strokes go from wide to narrow and the fill covers their inner halves. With ink 6,
        // the dark line shows 6 pixels outside the letter and the light rim covers the nearest 2.1
        // of them.
        using (var s = Stroke(InkBlack, ink * 2f)) c.DrawPath(path, s);
        using (var s = Stroke(Light(top, 0.6f), ink * 0.7f)) c.DrawPath(path, s);
        using (var f = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), Light(top, 0.15f), top, bottom))
            c.DrawPath(path, f);
        c.Save();
        c.ClipPath(path, antialias: true);
        // The gradient ends at half height but the band stops at 45%, where white is still at 0.10
        // alpha, so a faint lower edge remains inside the letters.
        using (var g = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Top + b.Height * 0.5f), Alpha(SKColors.White, 0.55f), Alpha(SKColors.White, 0.05f)))
            c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.45f), g);
        c.Restore();
    }

    // ---- output ----------------------------------------------------------------------------

    public sealed class Pic : IDisposable
    {
        /// <summary>
        /// Both sizes must be positive. Clearing makes the unpainted area transparent.
        /// </summary>
        public Pic(int w, int h)
        {
            W = w; H = h;
            Surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            Surface.Canvas.Clear(SKColors.Transparent);
        }
        public int W { get; }
        public int H { get; }
        public SKSurface Surface { get; }
        /// <summary>
        /// Valid only until the Pic is disposed.
        /// </summary>
        public SKCanvas C => Surface.Canvas;
        /// <summary>
        /// The image is separate from the surface and stays usable after Dispose; the caller owns
        /// it.
        /// </summary>
        public SKImage Snapshot() => Surface.Snapshot();
        public void Dispose() => Surface.Dispose();
    }

    /// <summary>
    /// Takes over the image and keeps it in Written, so callers must not dispose it.
    /// </summary>
    private static void WritePng(string relPath, SKImage image)
    {
        var file = Path.Combine(Root, relPath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
        // Added only after the file is written, so a failed write throws without leaving an entry.
        Written.Add((relPath, image));
    }

    /// <summary>Writes one sprite; a meta file records its pixels per unit and pivot when they differ from the defaults.</summary>
    public static void Save(string relPath, Pic pic, float ppu = 100, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        WritePng(relPath, pic.Snapshot());
        var meta = Path.Combine(Root, relPath + ".sprite.json");
        // Exact comparison works because the defaults have exact float values. When all three
        // match, a meta file left by an earlier run is deleted, or its old values would still
        // apply.
        if (ppu != 100 || pivotX != 0.5f || pivotY != 0.5f)
            File.WriteAllText(meta, JsonSerializer.Serialize(new { pixelsPerUnit = ppu, pivotX, pivotY }) + "\n");
        else if (File.Exists(meta)) File.Delete(meta);
        // The Pic is finished here and must not be drawn on afterwards; a caller's own using only
        // repeats the dispose.
        pic.Dispose();
    }

    /// <summary>Packs frames left to right (wrapping at a width) into one picture with a frame list beside it.</summary>
    public static void SaveSheet(string relPath, IReadOnlyList<Pic> frames, float ppu = 100, int maxWidth = 2048)
    {
        const int pad = 2;
        var places = new List<(int x, int y)>();
        // Needs at least one frame: an empty list leaves the width at 0, and no surface can be
        // made from that.
        int x = pad, y = pad, rowH = 0, sheetW = 0;
        foreach (var f in frames)
        {
            // The x > pad test stops a row's first frame from wrapping, so an oversized frame gets
            // a row to itself and widens the sheet past maxWidth. With 100-wide frames and a limit
            // of 210, two fit (2 and 104) and the third wraps.
            if (x + f.W + pad > maxWidth && x > pad) { x = pad; y += rowH + pad; rowH = 0; }
            places.Add((x, y));
            x += f.W + pad;
            rowH = Math.Max(rowH, f.H);
            // x already includes the padding after the frame, so its maximum is the full sheet
            // width.
            sheetW = Math.Max(sheetW, x);
        }
        int sheetH = y + rowH + pad;
        using var sheet = new Pic(sheetW, sheetH);
        var list = new List<object>();
        for (int i = 0; i < frames.Count; i++)
        {
            using var img = frames[i].Snapshot();
            sheet.C.DrawImage(img, places[i].x, places[i].y);
            list.Add(new { name = i.ToString(), x = places[i].x, y = places[i].y, w = frames[i].W, h = frames[i].H, pivotX = 0.5, pivotY = 0.5 });
            // The frames are used up here, so the caller must not reuse them or list the same Pic
            // twice.
            frames[i].Dispose();
        }
        WritePng(relPath, sheet.Snapshot());
        File.WriteAllText(Path.Combine(Root, relPath + ".sheet.json"),
            JsonSerializer.Serialize(new { pixelsPerUnit = ppu, frames = list }, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>Every written picture on a checkered board with its path, to look at the set in one go.</summary>
    public static void ContactSheet(string file, string filter = "")
    {
        const int cell = 200, label = 18, cols = 8;
        // One colour of shell pieces is enough to judge the rest.
        var items = Written.Where(w => w.path.StartsWith(filter, StringComparison.Ordinal)
            && (!w.path.StartsWith("EggCrack/", StringComparison.Ordinal) || w.path.StartsWith("EggCrack/0/", StringComparison.Ordinal))).ToList();
        // Rounds up: 9 items give (9 + 7) / 8 = 2 rows.
        int rows = (items.Count + cols - 1) / cols;
        // At least one row is kept, so the picture is still valid when nothing matches the filter.
        using var pic = new Pic(cols * cell, Math.Max(1, rows) * (cell + label));
        var c = pic.C;
        c.Clear(new SKColor(60, 64, 80));
        using var font = new SKFont(SKTypeface.Default, 12);
        using var textPaint = Fill(SKColors.White);
        for (int i = 0; i < items.Count; i++)
        {
            // Fills left to right, then down: item 10 lands at x 400, y 218.
            int cx = i % cols * cell, cy = i / cols * (cell + label);
            for (int yy = 0; yy < cell; yy += 20)
                for (int xx = 0; xx < cell; xx += 20)
                    using (var chk = Fill((xx + yy) / 20 % 2 == 0 ? new SKColor(90, 94, 110) : new SKColor(110, 114, 130)))
                        c.DrawRect(cx + xx, cy + yy, 20, 20, chk);
            var img = items[i].image;
            // The smaller ratio keeps the proportions and leaves a margin of at least 4 pixels.
            // Small pictures are enlarged: a 96 by 64 flag is drawn at scale 2.
            float s = Math.Min((cell - 8f) / img.Width, (cell - 8f) / img.Height);
            var dst = SKRect.Create(cx + (cell - img.Width * s) / 2, cy + (cell - img.Height * s) / 2, img.Width * s, img.Height * s);
            using var smp = new SKPaint { IsAntialias = true };
            c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), smp);
            c.DrawText(items[i].path, cx + 3, cy + cell + 13, font, textPaint);
        }
        using var snap = pic.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        // The path is used as given, not below Root; its folder must exist, and the board is not
        // added to Written.
        File.WriteAllBytes(file, data.ToArray());
    }
}
