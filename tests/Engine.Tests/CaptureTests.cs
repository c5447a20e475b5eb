/*
 * Checks screen capture, PNG encoding and the writing of picture files. Captures are requested
 * through ScreenCapture and delivered by the next step of the host, either as a blank picture or
 * as what PaintingRenderer hands over. The encoder's output is taken apart again by Chunks, which
 * verifies each checksum with the separate Crc method, and is then unpacked and compared row by
 * row with the pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class CaptureTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>A renderer that paints every frame in one colour and hands it over when asked.</summary>
    private sealed class PaintingRenderer : IRenderer, IScreenGrabber
    {
        public int Frames;
        public bool Asked;
        private RgbImage? _grab;
        /// <summary>
        /// Counts each frame but paints one only after a request, which it uses up. The red channel
        /// holds the frame number, so a test can tell which frame was delivered.
        /// </summary>
        public void Render(RenderFrame frame)
        {
            Frames++;
            if (!Asked) return;
            Asked = false;
            var img = new RgbImage(4, 2);
            for (int i = 0; i < img.Pixels.Length; i += 3) { img.Pixels[i] = (byte)Frames; img.Pixels[i + 1] = 200; img.Pixels[i + 2] = 7; }
            _grab = img;
        }
        public void GrabNextFrame() => Asked = true;
        /// <summary>
        /// Hands the picture over once; a second call gives null until another frame has been
        /// grabbed.
        /// </summary>
        public RgbImage? TakeGrab() { var g = _grab; _grab = null; return g; }
    }

    [Fact]
    public void Without_a_window_the_capture_is_a_blank_picture_of_the_screen_size_delivered_once_at_the_end_of_the_frame()
    {
        var got = new List<RgbImage>();
        ScreenCapture.CaptureAtEndOfFrame(got.Add);
        // The request itself must not call back; delivery waits for the end of the step.
        Assert.Empty(got);
        _t.Step();
        var img = Assert.Single(got);
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.Equal(540 * 960 * 3, img.Pixels.Length);
        Assert.All(img.Pixels, b => Assert.Equal(0, b));
        // Three more frames show that a request is served once and then forgotten.
        _t.Step(3);
        Assert.Single(got);
    }

    [Fact]
    public void A_window_that_can_grab_hands_over_the_frame_it_drew_and_a_failing_caller_does_not_stop_the_others()
    {
        var renderer = new PaintingRenderer();
        _t.Host.Renderer = renderer;
        _t.Step(2);
        var got = new List<RgbImage>();
        using var log = Log.Capture();
        // The failing caller registers first, so the good one gets its picture only if the
        // exception is caught for each caller.
        ScreenCapture.CaptureAtEndOfFrame(_ => throw new InvalidOperationException("caller broke"));
        ScreenCapture.CaptureAtEndOfFrame(got.Add);
        _t.Step();
        var img = Assert.Single(got);
        // Two frames ran before the request, so the grabbed one carries 3.
        Assert.Equal((byte)3, img.GetPixel(0, 0).R); // drawn in the third frame
        Assert.Equal((byte)200, img.GetPixel(3, 1).G);
        Assert.True(log.Contains("caller broke", LogLevel.Error));
    }

    [Fact]
    public void The_png_holds_the_rows_top_first_with_valid_chunk_checksums()
    {
        var img = new RgbImage(3, 2);
        // The 18 bytes run from 0 to 187 without wrapping, so each differs and any swapped row or
        // channel shows.
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = (byte)(i * 11);
        var png = img.EncodeToPNG();

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // These header bytes mean 8 bits per channel, colour type 2 (RGB without alpha), and the
        // standard compression, filter and no interlacing.
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, ihdr[8..]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte followed by 3 pixels of 3 bytes, which makes 20 bytes for
        // two rows. Filter 0 leaves the pixels as they are, so they can be compared directly.
        Assert.Equal(2 * (1 + 9), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(img.Pixels[..9], rows[1..10]);
        Assert.Equal(0, rows[10]);
        Assert.Equal(img.Pixels[9..], rows[11..]);
    }

    [Fact]
    public void Writing_picks_a_free_name_and_a_folder_that_cannot_be_made_is_reported_not_thrown()
    {
        var folder = Path.Combine(_t.DataDirectory, "shots");
        var img = new RgbImage(2, 2);
        Assert.True(PngWriter.TryWriteNew(img, folder, "pic", out var first));
        Assert.True(PngWriter.TryWriteNew(img, folder, "pic", out var second));
        Assert.Equal(Path.Combine(folder, "pic.png"), first);
        Assert.Equal(Path.Combine(folder, "pic-2.png"), second);
        Assert.Equal(img.EncodeToPNG(), File.ReadAllBytes(second));
        // No temporary file may be left beside the finished pictures.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // A plain file already has the folder's name, so the folder cannot be created.
        File.WriteAllText(Path.Combine(_t.DataDirectory, "blocked"), "a file where a folder should be");
        using var log = Log.Capture();
        Assert.False(PngWriter.TryWriteNew(img, Path.Combine(_t.DataDirectory, "blocked"), "pic", out _));
        Assert.True(log.Contains("could not be written", LogLevel.Error));
    }

    /// <summary>
    /// Splits a PNG into its chunks, starting after the 8-byte signature. A chunk is a 4-byte
    /// length, a 4-byte type, the data and a 4-byte checksum, so the next one starts 12 + length
    /// bytes on.
    /// </summary>
    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + length)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers type and data but not the length field.
            Assert.Equal(Crc(png.AsSpan(at + 4, 4 + length)), crc);
            list.Add((type, data));
            at += 12 + length;
        }
        return list;
    }

    /// <summary>
    /// The usual CRC-32 of PNG, worked out bit by bit without a table, so that the check does not
    /// lean on the encoder's own sum.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
