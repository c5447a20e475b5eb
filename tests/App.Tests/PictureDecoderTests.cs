using DinoHatchery.Engine.RaylibWindow;
using Raylib_cs;

namespace DinoHatchery.App.Tests;

/// <summary>Reading pictures ahead of the window on worker threads: what comes back, and that it always comes back.</summary>
public sealed class PictureDecoderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dh-pictures-").FullName;

    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    /// <summary>Writes a PNG of one colour, with one pixel of another alpha when asked.</summary>
    private string Png(string name, int w, int h, byte alpha = 255, bool oneSeeThroughPixel = false)
    {
        var image = Raylib.GenImageColor(w, h, new Color(200, 120, 40, (int)alpha));
        if (oneSeeThroughPixel) Raylib.ImageDrawPixel(ref image, w / 2, h / 2, new Color(200, 120, 40, 128));
        var path = Path.Combine(_folder, name + ".png");
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    [Theory]
    // size, pixels per unit, tallest view; kept size, opaque
    [InlineData(600, 800, 150f, 1024f, 410, 546, true)]    // a backdrop on a 1280 x 1024 screen
    [InlineData(600, 800, 150f, 0f, 600, 800, true)]       // screens unknown: kept whole
    [InlineData(600, 800, 100f, 1024f, 600, 800, true)]    // a user-interface picture: kept whole
    [InlineData(220, 256, 400f, 1024f, 56, 66, false)]     // an egg; small pictures are never looked through
    public void A_picture_comes_back_at_the_size_it_is_kept_and_says_whether_it_is_opaque(
        int w, int h, float ppu, float viewHeight, int keptW, int keptH, bool opaque)
    {
        var path = Png("p", w, h);
        using var decoder = new PictureDecoder(viewHeight, workers: 1, budgetBytes: 64 << 20);
        decoder.Request(path, ppu);
        var got = decoder.Take(path, ppu);
        Assert.NotNull(got);
        var d = got.Value;
        try
        {
            Assert.Equal((keptW, keptH), (d.Image.Width, d.Image.Height));
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, d.Image.Format);
            Assert.Equal(keptW / (float)w, d.ScaleX, 5);
            Assert.Equal(keptH / (float)h, d.ScaleY, 5);
            Assert.Equal(opaque, d.Opaque);
        }
        finally { Raylib.UnloadImage(d.Image); }
    }

    [Fact]
    public void One_see_through_pixel_makes_a_large_picture_blended()
    {
        var path = Png("glass", 300, 300, oneSeeThroughPixel: true);
        using var decoder = new PictureDecoder(0f, workers: 0, budgetBytes: 1);
        var d = decoder.Take(path, 100f)!.Value;
        Assert.False(d.Opaque);
        Raylib.UnloadImage(d.Image);
    }

    [Theory]
    [InlineData(0)] // the window's thread reads everything itself
    [InlineData(1)]
    [InlineData(3)]
    public void Every_requested_picture_is_handed_over_whatever_the_order_even_over_the_budget(int workers)
    {
        var paths = Enumerable.Range(0, 24).Select(i => Png("egg" + i, 40 + i, 50)).ToArray();
        // A budget smaller than one picture: the workers pause after each, the window's thread reads the rest.
        using var decoder = new PictureDecoder(1024f, workers, budgetBytes: 1);
        foreach (var p in paths) decoder.Request(p, 100f);
        var taking = Task.Run(() => paths.Reverse().Select(p =>
        {
            var d = decoder.Take(p, 100f);
            Assert.NotNull(d);
            int width = d.Value.Image.Width;
            Raylib.UnloadImage(d.Value.Image);
            return width;
        }).ToArray());
        Assert.True(taking.Wait(TimeSpan.FromMinutes(2)), "taking the pictures never finished");
        Assert.Equal(Enumerable.Range(0, 24).Reverse().Select(i => 40 + i), taking.Result);
    }

    [Fact]
    public void A_file_that_is_no_picture_gives_nothing_and_the_next_one_still_reads()
    {
        var bad = Path.Combine(_folder, "bad.png");
        File.WriteAllText(bad, "not a picture");
        var good = Png("good", 10, 10);
        using var decoder = new PictureDecoder(1024f, workers: 2, budgetBytes: 64 << 20);
        decoder.Request(bad, 100f);
        decoder.Request(good, 100f);
        Assert.Null(decoder.Take(bad, 100f));
        Assert.Null(decoder.Take(Path.Combine(_folder, "missing.png"), 100f));
        var d = decoder.Take(good, 100f);
        Assert.Equal(10, d!.Value.Image.Width);
        Raylib.UnloadImage(d.Value.Image);
    }

    [Fact]
    public void Closing_with_pictures_read_and_not_taken_frees_them_and_ignores_later_requests()
    {
        var paths = Enumerable.Range(0, 6).Select(i => Png("left" + i, 30, 30)).ToArray();
        var decoder = new PictureDecoder(1024f, workers: 2, budgetBytes: 64 << 20);
        foreach (var p in paths) decoder.Request(p, 100f);
        decoder.Dispose();
        decoder.Request(paths[0], 100f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Pictures_asked_for_before_the_screen_is_known_are_read_at_its_size_and_each_handed_over_once(int workers)
    {
        // Backdrops kept at 546 rows on a 1024-row screen; read before its size was known they would come back whole.
        var paths = Enumerable.Range(0, 5).Select(i => Png("backdrop" + i, 600 + i, 800)).ToArray();
        using var decoder = new PictureDecoder(workers, budgetBytes: 64 << 20);
        foreach (var p in paths) decoder.Request(p, 150f);
        Assert.False(decoder.ReadOneWaiting());
        Assert.Null(decoder.TakeAnyRead());

        decoder.SizeFor(1024f);
        var got = new Dictionary<string, (int W, int H)>();
        var waiting = Task.Delay(Timeout.Infinite);
        var giveUp = DateTime.UtcNow + TimeSpan.FromMinutes(2); // only against a hang
        while (got.Count < paths.Length)
        {
            Assert.True(DateTime.UtcNow < giveUp, "the pictures never all came back");
            if (decoder.TakeAnyRead() is { } read)
            {
                Assert.True(got.TryAdd(read.Path, (read.Picture.Image.Width, read.Picture.Image.Height)), "handed over twice: " + read.Path);
                Raylib.UnloadImage(read.Picture.Image);
            }
            else if (!decoder.ReadOneWaiting()) decoder.WaitForRead(waiting, 50);
        }
        Assert.Equal(paths.Order(), got.Keys.Order());
        Assert.All(got.Values, size => Assert.Equal(546, size.H));
        // Taken once; a later ask reads the file again.
        var again = decoder.Take(paths[0], 150f);
        Assert.Equal(546, again!.Value.Image.Height);
        Raylib.UnloadImage(again.Value.Image);
    }
}
