using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace DinoHatchery.Engine;

/// <summary>Writes RGB pictures as PNG files (8 bits per sample, no interlacing, one deflate stream).</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(RgbImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var file = new MemoryStream();
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;  // bits per sample
        header[9] = 2;  // colour type: RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        Chunk(file, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = image.Width * 3;
                for (int y = 0; y < image.Height; y++)
                {
                    z.WriteByte(0); // no filter on this row
                    z.Write(image.Pixels, y * stride, stride);
                }
            }
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes the picture to <paramref name="path"/> through a temporary file beside it, so a
    /// failed write never leaves half a picture. False (and a logged error) when it cannot.
    /// </summary>
    public static bool TryWrite(RgbImage image, string path)
    {
        string temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(temp, Encode(image));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("the picture could not be written to " + path + ": " + ex.Message);
            try { File.Delete(temp); } catch { }
            return false;
        }
    }

    /// <summary>
    /// Writes the picture as a new file <paramref name="name"/>.png in <paramref name="folder"/>
    /// (made when missing); when that name is taken, the first free "name-2.png", "name-3.png", ...
    /// </summary>
    public static bool TryWriteNew(RgbImage image, string folder, string name, out string path)
    {
        path = Path.Combine(folder, name + ".png");
        try
        {
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, name + "-" + n + ".png");
        }
        catch (Exception ex)
        {
            Log.Error("the picture could not be written to " + folder + ": " + ex.Message);
            return false;
        }
        return TryWrite(image, path);
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
