namespace DinoHatchery.Engine;

/// <summary>A picture of 8-bit red, green and blue samples, rows from the top down.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, byte[]? pixels = null)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "an image has no negative size");
        Width = width;
        Height = height;
        long length = (long)width * height * 3;
        if (pixels is not null && pixels.LongLength != length)
            throw new ArgumentException($"{width} x {height} RGB needs {length} bytes, not {pixels.LongLength}", nameof(pixels));
        Pixels = pixels ?? new byte[length];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Width x height x 3 bytes: R, G, B of each pixel, left to right, top row first.</summary>
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>The image as a PNG file's bytes.</summary>
    public byte[] EncodeToPNG() => PngWriter.Encode(this);
}
