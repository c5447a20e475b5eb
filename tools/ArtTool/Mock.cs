/*
 * Renders one 1080 by 1920 PNG of a play field from art already on disk. Write lays down sprites
 * from back to front, so a later call covers an earlier one. Draw loads a whole picture with its
 * scale and pivot from Meta, DrawFrame cuts one frame out of a sheet, and both hand over to Place,
 * which turns world units into pixels. The sprites must exist under Art.Root before Write is
 * called, since only the sprite metadata has a fallback.
 */
using System.Text.Json;
using SkiaSharp;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// A mock play field put together from the written files at their world sizes (as the game will
/// draw them: pixels per unit and pivot from the meta files), to judge scale and colours together.
/// </summary>
internal static class Mock
{
    private const int W = 1080, H = 1920;
    private const float Ortho = 5f;
    /// <summary>
    /// 1920 / (5 * 2) = 192 pixels per world unit, so the picture shows 10 units of height and 1080
    /// / 192 = 5.625 of width.
    /// </summary>
    private const float PxPerUnit = H / (Ortho * 2);

    public static void Write(string file)
    {
        using var surface = SKSurface.Create(new SKImageInfo(W, H));
        var c = surface.Canvas;
        c.Clear(SKColors.Black);
        Draw(c, "Field/background", 0, 1.2f);
        Draw(c, "Field/wallLeft", -2.62f, 0);
        Draw(c, "Field/wallRight", 2.62f, 0);
        Draw(c, "Field/ceiling", 0, 4.85f, sx: 0.62f);
        var rng = new Random(4);
        int[] colours = [0, 1, 2, 4, 7, 9];
        for (int row = 0; row < 9; row++)
        {
            // Even rows move right by 0.255, half the 0.51 column step, and hold eight eggs
            // instead of nine. Both kinds stay centred: x runs from -1.785 to 1.785 or from -2.04
            // to 2.04.
            bool shifted = row % 2 == 0;
            for (int col = 0; col < 9; col++)
            {
                if (shifted && col == 8) continue;
                float x = (col - 4) * 0.51f + (shifted ? 0.255f : 0);
                float y = 4.45f - row * 0.5f;
                // Rows 6 to 8 lose about a third of their eggs. The row test comes first, so the
                // upper rows use up no random number here; swapping the two would change the whole
                // seeded layout.
                if (row > 5 && rng.Next(3) == 0) continue;
                int id = colours[rng.Next(colours.Length)];
                Draw(c, $"Eggs/egg{id}", x, y);
                // The upper bound of Next is exclusive, so this picks bonus1 to bonus10.
                if (rng.Next(14) == 0) Draw(c, $"Bonus/bonus{rng.Next(1, 11)}", x, y);
                else if (rng.Next(18) == 0) Draw(c, "Field/dynamite", x + 0.1f, y - 0.1f);
            }
        }
        Draw(c, "Field/limitLine", 0, -2.6f, sx: 0.6f);
        Draw(c, "Field/ground", 0, -3.6f);
        Draw(c, "Launcher/nest", -1.45f, -4.05f);
        Draw(c, "Eggs/egg4", -1.45f, -3.85f);
        Draw(c, "Launcher/slingshot", 0, -3.85f);
        Draw(c, "Launcher/ropeLeft", -0.78f, -3.2f, rot: -26, sx: 0.55f);
        Draw(c, "Launcher/ropeRight", 0.78f, -3.2f, rot: 26, sx: 0.55f);
        Draw(c, "Launcher/pouch", 0, -3.47f);
        Draw(c, "Eggs/egg7", 0, -3.38f);
        Draw(c, "Launcher/Hand/4", 0, -3.5f);
        for (int i = 1; i <= 6; i++) Draw(c, "Launcher/dot", i * 0.17f, -3.1f + i * 0.55f);
        Draw(c, "Launcher/marker", 1.275f, 0.45f);
        Draw(c, "Characters/dino", 1.75f, -4.3f, sx: 0.55f, sy: 0.55f);
        Draw(c, "ClockHouse/house", -1.95f, -2.0f, sx: 0.7f, sy: 0.7f);
        Draw(c, "ClockHouse/sandTop", -1.95f, -2.0f, sx: 0.7f, sy: 0.7f);
        Draw(c, "Characters/Whirly/0", 2.05f, 0.5f, sx: 0.6f, sy: 0.6f);
        Draw(c, "Eggs/egg10", 2.05f, 0.1f);
        Draw(c, "Field/balloon", 0.2f, 2.2f, sx: 0.55f, sy: 0.55f);
        DrawFrame(c, "text/TextWords2", 0, 0.2f, 2.3f, 0.55f);
        DrawFrame(c, "Effects/explosion", 3, -0.5f, 1.0f, 1f);
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(file, data.ToArray());
    }

    private static (float ppu, float px, float py) Meta(string path)
    {
        var meta = Path.Combine(Art.Root, path + ".sprite.json");
        // Without metadata a sprite counts as 100 pixels per unit with a centred pivot. A file
        // that exists must hold the three properties, or GetProperty throws.
        if (!File.Exists(meta)) return (100, 0.5f, 0.5f);
        using var doc = JsonDocument.Parse(File.ReadAllText(meta));
        var r = doc.RootElement;
        return (r.GetProperty("pixelsPerUnit").GetSingle(), r.GetProperty("pivotX").GetSingle(), r.GetProperty("pivotY").GetSingle());
    }

    private static void Draw(SKCanvas c, string path, float wx, float wy, float rot = 0, float sx = 1, float sy = 1)
    {
        using var img = SKImage.FromEncodedData(Path.Combine(Art.Root, path + ".png"));
        var (ppu, px, py) = Meta(path);
        Place(c, img, SKRect.Create(0, 0, img.Width, img.Height), ppu, px, py, wx, wy, rot, sx, sy);
    }

    private static void DrawFrame(SKCanvas c, string sheet, int index, float wx, float wy, float s)
    {
        using var img = SKImage.FromEncodedData(Path.Combine(Art.Root, sheet + ".png"));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Art.Root, sheet + ".sheet.json")));
        float ppu = doc.RootElement.GetProperty("pixelsPerUnit").GetSingle();
        var f = doc.RootElement.GetProperty("frames")[index];
        // The frame's rectangle is in sheet pixels; its pivot is fixed at the centre below.
        var src = SKRect.Create(f.GetProperty("x").GetSingle(), f.GetProperty("y").GetSingle(), f.GetProperty("w").GetSingle(), f.GetProperty("h").GetSingle());
        Place(c, img, src, ppu, 0.5f, 0.5f, wx, wy, 0, s, s);
    }

    private static void Place(SKCanvas c, SKImage img, SKRect src, float ppu, float px, float py, float wx, float wy, float rot, float sx, float sy)
    {
        float w = src.Width / ppu * PxPerUnit * sx, h = src.Height / ppu * PxPerUnit * sy;
        // World y grows upwards and canvas y downwards, hence the minus: wy -3.6 lands at 960 +
        // 691.2 = 1651.2.
        float sxp = W / 2f + wx * PxPerUnit, syp = H / 2f - wy * PxPerUnit;
        c.Save();
        c.Translate(sxp, syp);
        // Canvas angles turn clockwise, so the sign flips to make a positive rot anticlockwise.
        // Translating first makes the pivot the centre of the turn.
        c.RotateDegrees(-rot);
        // pivotY counts from the bottom edge: with 0 the picture stands on the point, with 0.5 it
        // is centred on it.
        var dst = SKRect.Create(-px * w, -(1 - py) * h, w, h);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(img, src, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        c.Restore();
    }
}
