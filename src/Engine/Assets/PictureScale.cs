namespace DinoHatchery.Engine;

/// <summary>
/// How finely a picture is kept once loaded. A picture's file is made for the largest view the
/// game is played on; a smaller screen never shows all of its pixels, so the window keeps it with
/// no more texels per world unit than that screen's largest view can show. Fewer texels cost less
/// memory and, with a software renderer, less time for every pixel they cover.
/// </summary>
public static class PictureScale
{
    /// <summary>World units the game's cameras show from the bottom of the view to its top (orthographic size 5).</summary>
    public const float VisibleWorldHeight = 10f;

    /// <summary>
    /// Texels per pixel of the largest view, at most. One: a sprite drawn at its natural size on
    /// the largest view reads one texel a pixel, which lets the window sample the large upright
    /// pictures (the backdrop) texel for texel; sprites drawn larger than their natural size turn
    /// a little soft only in a window near the screen's full height.
    /// </summary>
    public const float Allowance = 1f;

    /// <summary>
    /// Pictures with more pixels per unit than this, the default, are world sprites sized by their
    /// pixels per unit (the game's art is made at 128 to 400); the others (user-interface
    /// pictures, whose drawn size their boxes set) are kept as they are.
    /// </summary>
    public const float InterfacePixelsPerUnit = 100f;

    /// <summary>The fraction of its width and height a picture is kept at (0 &lt; scale &lt;= 1).</summary>
    /// <param name="pixelsPerUnit">The fewest pixels per unit of the sprites cut from the picture.</param>
    /// <param name="largestViewHeight">The tallest view in pixels the window can have on this computer's screens; 0 when unknown.</param>
    public static float For(float pixelsPerUnit, float largestViewHeight)
    {
        if (largestViewHeight <= 0 || float.IsNaN(pixelsPerUnit) || pixelsPerUnit <= InterfacePixelsPerUnit) return 1f;
        float shown = largestViewHeight / VisibleWorldHeight * Allowance; // texels per world unit worth keeping
        return Math.Clamp(shown / pixelsPerUnit, 0.05f, 1f);
    }

    /// <summary>The size a picture of <paramref name="width"/> x <paramref name="height"/> is kept at, at least 1 x 1.</summary>
    public static (int Width, int Height) Size(int width, int height, float scale) =>
        scale >= 1f ? (width, height) : (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Whether every pixel of 8-bit RGBA data is fully opaque (such a picture may be drawn without blending).</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return rgba.Length >= 4;
    }
}
