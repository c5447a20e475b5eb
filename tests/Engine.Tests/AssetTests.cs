/*
 * Checks how AssetStore finds and describes pictures, texts and sounds, how PictureScale decides
 * the size at which a picture is kept, and how NullAudio bounds its record of requests. The
 * constructor fills a temporary folder with tiny files before it creates the store, and Dispose
 * deletes it. Settings such as pixels per unit come from JSON files beside the pictures. The
 * PictureScale and NullAudio tests are plain calculations that need none of these files.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class AssetTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dh-assets-" + Guid.NewGuid().ToString("N"));
    private readonly AssetStore _store;

    public AssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Eggs"));
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
        Directory.CreateDirectory(Path.Combine(_root, "text"));
        WritePng("Eggs/egg2", 204, 200);
        // Plain text order would put egg10 before egg2, so this pair shows whether folders are
        // listed by number.
        WritePng("Eggs/egg10", 204, 200);
        File.WriteAllText(Path.Combine(_root, "Eggs/egg2.sprite.json"), "{\"pixelsPerUnit\":400,\"pivotX\":0.5,\"pivotY\":0.25}");
        WritePng("ScoreFont", 100, 20);
        File.WriteAllText(Path.Combine(_root, "ScoreFont.sheet.json"),
            "{\"pixelsPerUnit\":100,\"frames\":[{\"name\":\"0\",\"x\":0,\"y\":0,\"w\":10,\"h\":20},{\"name\":\"1\",\"x\":10,\"y\":0,\"w\":10,\"h\":20}]}");
        File.WriteAllText(Path.Combine(_root, "text/words.txt"), "hello");
        WriteWav("sounds/pop", 22050, 11025);
        _store = new AssetStore(_root);
    }

    public void Dispose() { try { Directory.Delete(_root, true); } catch { } }

    /// <summary>
    /// Writes just the start of a PNG: the 8-byte signature and an IHDR chunk of 25 bytes, 33 in
    /// all. Only width and height are filled in; there is no picture data and the checksum stays
    /// zero. The tests that use it can therefore ask for sizes and names but not for pixels.
    /// </summary>
    private void WritePng(string rel, int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG numbers are big-endian, so a width of 204 is stored as 0, 0, 0, 204.
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        File.WriteAllBytes(Path.Combine(_root, rel + ".png"), b);
    }

    /// <summary>
    /// Writes a silent mono clip of 16-bit samples. Each sample takes 2 bytes, hence the byte rate
    /// of rate * 2, the block size of 2 and the data length of samples * 2.
    /// </summary>
    private void WriteWav(string rel, int rate, int samples)
    {
        using var w = new BinaryWriter(File.Create(Path.Combine(_root, rel + ".wav")));
        // The u8 literals are written as bare bytes, while a string would get a length prefix and
        // break the header. The RIFF size is 36 header bytes plus the data.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
    }

    [Fact]
    public void A_sprite_carries_its_pixel_size_pivot_and_pixels_per_unit()
    {
        var s = _store.Load<Sprite>("Eggs/egg2")!;
        Assert.Equal(204, s.rect.width);
        // The width in units is pixels over pixels per unit: 204 / 400 = 0.51.
        Assert.Equal(0.51f, s.size.X, 4);
        Assert.Equal(0.25f, s.pivot.Y);
        var plain = _store.Load<Sprite>("Eggs/egg10")!;
        Assert.Equal(2.04f, plain.size.X, 4); // 100 pixels per unit by default
    }

    [Fact]
    public void Sheets_cut_into_named_frames_and_folders_list_in_natural_order()
    {
        var frames = _store.LoadAllSprites("ScoreFont");
        Assert.Equal(["0", "1"], frames.Select(f => f.name));
        Assert.Equal(10, frames[1].rect.x);
        // The path names a frame inside the sheet, not a file in a folder, and the frame shares
        // the picture of its sheet.
        Assert.Equal(frames[1].TexturePath, _store.Load<Sprite>("ScoreFont/1")!.TexturePath);
        Assert.Equal(["egg2", "egg10"], _store.LoadAllSprites("Eggs").Select(s => s.name));
    }

    [Fact]
    public void Each_image_file_is_listed_once_with_the_fewest_pixels_per_unit_of_its_sprites()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Field"));
        WritePng("Field/wall", 40, 400);
        File.WriteAllText(Path.Combine(_root, "Field/wall.sprite.json"), "{\"pixelsPerUnit\":150}");
        WritePng("Field/burst", 64, 32);
        File.WriteAllText(Path.Combine(_root, "Field/burst.sheet.json"),
            "{\"pixelsPerUnit\":300,\"frames\":[{\"name\":\"0\",\"x\":0,\"y\":0,\"w\":32,\"h\":32},{\"name\":\"1\",\"x\":32,\"y\":0,\"w\":32,\"h\":32,\"pixelsPerUnit\":180}]}");
        _store.Load<Sprite>("Eggs/egg2");
        // Loading the same sprite twice must not list its file twice.
        _store.Load<Sprite>("Eggs/egg2");
        _store.Load<Sprite>("Field/wall");
        _store.Load<Sprite[]>("ScoreFont");
        _store.Load<Sprite>("Eggs/egg10");
        _store.Load<Sprite[]>("Field/burst");
        // Files are numbered in the order of their first load, as the expected list shows.
        var listed = Enumerable.Range(0, _store.TextureCount).Select(i => Path.GetRelativePath(_root, _store.TexturePath(i))).ToArray();
        Assert.Equal(["Eggs/egg2.png", "Field/wall.png", "ScoreFont.png", "Eggs/egg10.png", "Field/burst.png"], listed);
        // The second frame overrides the 300 of its sheet with 180, and the lower value counts for
        // the whole file.
        Assert.Equal(180f, _store.TexturePixelsPerUnit(_store.FullPath("Field/burst.png")));
        Assert.Equal(400f, _store.TexturePixelsPerUnit(_store.FullPath("Eggs/egg2.png")));
        Assert.Equal(150f, _store.TexturePixelsPerUnit(_store.FullPath("Field/wall.png")));
        Assert.Equal(100f, _store.TexturePixelsPerUnit(_store.FullPath("Eggs/egg10.png")));
        // A path that was never loaded gets the default of 100 instead of an error.
        Assert.Equal(100f, _store.TexturePixelsPerUnit(_store.FullPath("never/loaded.png")));
    }

    [Theory]
    // pixels per unit, tallest view (px), kept scale
    [InlineData(400f, 1024f, 0.256f)]  // an egg on a 1280 x 1024 screen: 102.4 px per unit shown at most
    [InlineData(200f, 1024f, 0.512f)]
    [InlineData(150f, 1024f, 0.6827f)] // the field's backdrop
    [InlineData(150f, 2160f, 1f)]      // a 4K screen shows every pixel
    [InlineData(400f, 2160f, 0.54f)]
    [InlineData(128f, 1024f, 0.8f)]    // a fossil
    [InlineData(100f, 1024f, 1f)]      // user-interface pictures keep their size: their boxes set it
    [InlineData(100f, 600f, 1f)]       // also on a small screen
    [InlineData(75f, 600f, 1f)]
    [InlineData(400f, 0f, 1f)]         // unknown screens keep every picture whole
    [InlineData(100000f, 1024f, 0.05f)] // never below a twentieth
    public void Pictures_are_kept_no_finer_than_the_largest_view_shows(float ppu, float viewHeight, float expected)
    {
        // The expected scale is a tenth of the view height over the pixels per unit, at most 1 and
        // at least 0.05. For 400 and 1024 that is 102.4 / 400 = 0.256. The rows at 100 and 75
        // pixels per unit are exempt: 100 on a 600 pixel view would give 0.6 but stays at 1.
        Assert.Equal(expected, PictureScale.For(ppu, viewHeight), 3);
    }

    [Theory]
    [InlineData(220, 256, 0.5f, 110, 128)]
    [InlineData(1440, 2048, 0.8533f, 1229, 1748)]
    [InlineData(3, 1, 0.1f, 1, 1)]
    [InlineData(96, 2100, 1f, 96, 2100)]
    public void A_kept_picture_is_rounded_to_whole_texels_and_never_empty(int w, int h, float scale, int keptW, int keptH)
    {
        // Sides are rounded to the nearest whole number: 1440 * 0.8533 = 1228.75 gives 1229. A
        // side of 3 at scale 0.1 would round to 0 and is raised to 1.
        Assert.Equal((keptW, keptH), PictureScale.Size(w, h, scale));
    }

    [Fact]
    public void Only_a_picture_opaque_in_every_pixel_counts_as_opaque()
    {
        var rgba = Enumerable.Repeat((byte)255, 4 * 64).ToArray();
        Assert.True(PictureScale.IsOpaque(rgba));
        // Byte 4 * 63 + 3 is the alpha of the last of 64 pixels, so a check that stops early or
        // looks at samples would miss it.
        rgba[4 * 63 + 3] = 254;
        Assert.False(PictureScale.IsOpaque(rgba));
        rgba[4 * 63 + 3] = 255;
        rgba[4 * 10 + 2] = 0; // colour channels do not matter
        Assert.True(PictureScale.IsOpaque(rgba));
        // A picture without pixels does not count as opaque.
        Assert.False(PictureScale.IsOpaque([]));
    }

    [Fact]
    public void Texts_and_clips_load_by_path_and_misses_give_null()
    {
        Assert.Equal("hello", _store.Load<TextAsset>("text/words")!.text);
        var clip = _store.Load<AudioClip>("sounds/pop")!;
        // 11025 samples at 22050 a second last half a second.
        Assert.Equal(0.5f, clip.length, 3);
        Assert.Null(_store.Load<Sprite>("Eggs/none"));
        Assert.Null(_store.Load<TextAsset>("text/none"));
        Assert.Single(_store.LoadAllAudio("sounds"));
    }
}

public class SilentAudioTests
{
    [Fact]
    public void A_long_silent_run_keeps_only_the_latest_requests()
    {
        var audio = new NullAudio();
        var clip = new AudioClip("pop", null, 0.1f);
        // The volume carries the number of the request, so the last event can be recognised; it
        // must be recorded without being limited to 1.
        for (int i = 0; i < NullAudio.MaxEvents * 3; i++) audio.PlayOneShot(clip, i);
        // Only the upper limit is checked, which leaves the recorder free to drop old events in
        // batches.
        Assert.True(audio.Events.Count <= NullAudio.MaxEvents);
        Assert.Equal(NullAudio.MaxEvents * 3 - 1, audio.Events[^1].Volume);
    }
}
