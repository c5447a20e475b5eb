using Raylib_cs;
using DinoHatchery.Engine;

using RRect = Raylib_cs.Rectangle;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// The game's lettering as one texture of glyphs. The glyphs are rasterised and packed on any
/// thread (while the window opens), then turned into a texture on the window's thread. The
/// packed picture is cut to the rows it uses, and the glyphs' own pictures are let go once
/// packed: the game draws text only from the texture.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int Padding = 4;
    private GlyphInfo* _glyphs;
    private RRect* _recs;
    private Raylib_cs.Image _atlas;
    private readonly int _count;

    private FontAtlas(int size, GlyphInfo* glyphs, RRect* recs, Raylib_cs.Image atlas, int count)
    {
        Size = size;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _count = count;
    }

    /// <summary>The glyph height the font was rasterised at, in pixels.</summary>
    public int Size { get; }

    /// <summary>Latin with its accents (Vietnamese included) and Cyrillic, with the punctuation the texts use.</summary>
    public static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 0x250; c++) cps.Add(c);
        for (int c = 0x300; c < 0x370; c++) cps.Add(c);
        for (int c = 0x400; c < 0x460; c++) cps.Add(c);
        for (int c = 0x1EA0; c < 0x1F00; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AB, 0x00D7]);
        return cps.ToArray();
    }

    /// <summary>Rasterises and packs the glyphs of a font file at a size; null when the file is missing or no font. Any thread.</summary>
    public static FontAtlas? Prepare(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex)
        {
            Log.Warning($"font {path} could not be read: {ex.Message}");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        RRect* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // The packer sizes its picture by a power of two and leaves the bottom empty: keep only the rows in use.
        float used = 0;
        for (int i = 0; i < codepoints.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + Padding);
        int height = Math.Clamp((int)MathF.Ceiling(used), 1, atlas.Height);
        if (height < atlas.Height) Raylib.ImageCrop(ref atlas, new RRect(0, 0, atlas.Width, height));
        // Drawing reads the texture only; the glyphs' own pictures would stay in memory for nothing.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new FontAtlas(size, glyphs, recs, atlas, codepoints.Length);
    }

    /// <summary>The font, its texture made on the window's thread; the atlas hands its glyphs over to it (unload it with the font).</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("the font was already handed over");
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was not handed over to a font.</summary>
    public void Dispose()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
        if (_recs != null) Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
