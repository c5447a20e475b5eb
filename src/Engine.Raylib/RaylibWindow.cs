using System.Numerics;
using Raylib_cs;
using EColor = DinoHatchery.Engine.Color;
using DinoHatchery.Engine;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// The desktop window: a portrait view letterboxed into whatever size the window has,
/// drawing the engine's frames, with the mouse as the pointer and Escape as the back key.
/// </summary>
public sealed class GameWindow : IRenderer, IInputSource, IScreenGrabber, IDisposable
{
    private const float Aspect = 9f / 16f;
    /// <summary>A loaded picture: its texture, texels per pixel of its file across and down, and whether every texel is opaque.</summary>
    private readonly record struct Picture(Texture2D Texture, float ScaleX, float ScaleY, bool Opaque)
    {
        /// <summary>A rectangle in the file's pixels as the texture's texels.</summary>
        public RRect Texels(Rect r) => new(r.x * ScaleX, r.y * ScaleY, r.width * ScaleX, r.height * ScaleY);
    }

    private readonly Dictionary<string, Picture> _textures = new(StringComparer.Ordinal);
    /// <summary>The tallest view the window can have on this computer's screens (pictures are kept no finer than it shows).</summary>
    private float _largestViewHeight;
    private readonly PictureDecoder _decoder;
    private readonly string _fontFolder;
    private readonly Task<FontAtlas?> _preparedFont;
    private bool _open;
    /// <summary>Pictures read ahead of the window's thread, at most (about a large backdrop and a few characters).</summary>
    private const long ReadAheadBytes = 12L << 20;
    private AssetStore? _readingAhead;
    private readonly HashSet<string> _missingTextures = new(StringComparer.Ordinal);
    private readonly List<Vector2> _dots = new();
    private Font _font;
    private bool _hasFont;
    /// <summary>
    /// Glyph heights the font is rasterised at: the smaller for screens up to about 1080 rows,
    /// whose views draw no text larger; the larger for taller screens.
    /// </summary>
    private const int FontSize = 64, LargeFontSize = 96;
    private const float LargeFontFromViewHeight = 1200f;
    private RRect _viewport;
    private readonly MaterialShaders _shaders = new();
    private string? _screenshotPath;
    private bool _grabNext;
    private RgbImage? _grabbed;
    private bool _disposed;
    private QuickClicks? _quickClicks;
    private float _ppu = 1f;
    private Vector2 _camera;
    private int _texturesPrepared;
    private AssetStore? _texturesOf;

    /// <summary>
    /// Makes what the window needs before it opens and what needs no display: the glyphs start
    /// being rasterised and the picture readers wait for the screen's size, so a game built while
    /// the window opens can already ask for its pictures (<see cref="ReadAhead"/>). <see cref="Open"/> opens it.
    /// </summary>
    public GameWindow(string? assetRoot = null)
    {
        // Before other threads start: the C library's environment is not safe to change while
        // another thread reads it.
        SoftwareRenderer.LimitThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.BeginLoading();
        _fontFolder = assetRoot ?? AssetStore.LocateDefaultRoot();
        string folder = _fontFolder;
        _preparedFont = Task.Run(() => PrepareFont(folder, FontSize));
        _decoder = new PictureDecoder(Math.Clamp(Environment.ProcessorCount / 2, 1, 3), ReadAheadBytes);
    }

    /// <summary>
    /// Opens the window; a <see cref="WindowUnavailableException"/> when there is no display or no
    /// OpenGL. <paramref name="librariesLoading"/> is work on another thread that may still load
    /// and unload native libraries (the sound device tries its back-ends in turn): no library page
    /// is given back before it has ended, as a library unloaded and another mapped in its place
    /// would have its own pages taken for the old one's.
    /// </summary>
    public void Open(int width, int height, string title, Task? librariesLoading = null)
    {
        // No multisampling: every picture is a textured rectangle whose edges its own alpha
        // already smooths, so four samples a pixel would only soften the few plain shapes
        // (rounded panels, the clock's sector, guide lines) while the software renderers many
        // players have multiply the cost of every pixel drawn by them.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the graphics library found no display or no OpenGL");
        _open = true;
        // The driver's start has read tens of megabytes of its compiler's code that it needs no
        // more: given back now, before the game's first pictures and scene add theirs (the game
        // may be building beside the window), they never add up to the process's peak.
        try { librariesLoading?.Wait(); } catch (AggregateException) { } // its own caller reports it
        LibraryPages.DropNow();
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        Raylib.SetTargetFPS(60);
        _largestViewHeight = LargestViewHeight();
        CompileDrawingPrograms(); // while the glyphs are still being rasterised
        UseFont(_preparedFont.Result, _fontFolder);
        CompileTextProgram();
        UpdateViewport();
        _quickClicks = QuickClicks.Open();
        LibraryPages.DropInBackground();
        // The pictures asked for so far are read from now on: read while the window was opening,
        // they would have added to its peak.
        _decoder.SizeFor(_largestViewHeight);
    }

    /// <summary>
    /// Until <paramref name="building"/> ends (the game's first scene, built on another thread),
    /// turns the pictures read so far into textures and reads those still waiting, so the first
    /// frame finds most of them loaded. The window's thread, after <see cref="Open"/>.
    /// </summary>
    public void LoadPicturesWhile(Task building)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!building.IsCompleted)
            if (!KeepAllRead() && !_decoder.ReadOneWaiting()) _decoder.WaitForRead(building, 5);
        TextureLoadSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// Draws, unseen, one of each kind of thing the window draws (see <see cref="DrawnKinds"/>),
    /// plain shapes, each drawing effect and a read of the screen (text follows once the font is
    /// made). A driver compiles a program for each such combination the first time it meets it;
    /// with Mesa's software renderer that runs a large compiler, whose code would otherwise be read
    /// back into memory (about 25 MB) the first time the game draws something new, after its pages
    /// have been given back (see <see cref="LibraryPages"/>).
    /// </summary>
    private unsafe void CompileDrawingPrograms()
    {
        var upright = new RRect(0, 0, 64, 64);
        var turned = new RRect(64, 64, 64, 64);
        var centre = new Vector2(32, 32);
        foreach (var kind in DrawnKinds)
        {
            var white = Raylib.GenImageColor(kind.Width, kind.Height, RColor.White);
            var tex = Raylib.LoadTextureFromImage(white);
            Raylib.UnloadImage(white);
            var src = new RRect(0, 0, kind.Width, kind.Height);
            void Picture()
            {
                // Upright, turned a quarter and turned otherwise: the renderer has paths of its own for rectangles.
                Raylib.DrawTexturePro(tex, src, upright, Vector2.Zero, 0, RColor.White);
                Raylib.DrawTexturePro(tex, src, turned, centre, 30, RColor.White);
                Raylib.DrawTexturePro(tex, src, turned, centre, 90, RColor.White);
                Rlgl.DrawRenderBatchActive();
            }
            Raylib.SetTextureFilter(tex, kind.Filter);
            if (!kind.Blended) Rlgl.DisableColorBlend();
            Picture();
            Rlgl.EnableColorBlend();
            if (kind.Effects) _shaders.CompileAll(Picture);
            Raylib.UnloadTexture(tex);
        }
        Raylib.DrawRectangleRec(upright, RColor.White);
        Raylib.DrawRectanglePro(turned, centre, 30, RColor.White);
        Rlgl.DrawRenderBatchActive();
        // Reading the screen back (screen pictures) converts its pixels with a program of its own.
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        if (pixel != null) Raylib.MemFree(pixel);
        ClearUnseen();
    }

    /// <summary>
    /// The pictures the window draws, as the software renderer tells them apart: whether each side
    /// is a power of two (3 stands for any other length, 4 for a power of two), the filter, blending,
    /// and whether a drawing effect is used with such pictures. Every picture is drawn filtered and
    /// blended, on whatever sides the screen's size gives it; only large pictures (the backdrops) are
    /// read texel for texel or drawn without blending; effects go on fossils. Found by watching the
    /// compiler's resident size draw by draw with an empty shader cache, in every scene: with these
    /// none compiles a program in its first frames, in the measured run or for a screenshot. Each
    /// kind costs about 30 ms the first time the game runs on a computer (the driver keeps compiled
    /// programs on disk), so the kinds no scene was seen to need are left out.
    /// </summary>
    private static readonly (int Width, int Height, TextureFilter Filter, bool Blended, bool Effects)[] DrawnKinds =
    [
        (3, 3, TextureFilter.Bilinear, true, true),
        (4, 4, TextureFilter.Bilinear, true, true),
        (3, 4, TextureFilter.Bilinear, true, false),
        (4, 3, TextureFilter.Bilinear, true, false),
        (3, 3, TextureFilter.Point, true, false),
        (3, 3, TextureFilter.Bilinear, false, false),
        (3, 3, TextureFilter.Point, false, false),
    ];

    /// <summary>Draws a glyph of the game's font, unseen (see <see cref="CompileDrawingPrograms"/>).</summary>
    private void CompileTextProgram()
    {
        if (!_hasFont) return;
        Raylib.DrawTextEx(_font, "a", Vector2.Zero, 8, 1, RColor.White);
        ClearUnseen();
    }

    /// <summary>Nothing drawn to compile is shown: the first frame clears the buffer before it draws, and so does this.</summary>
    private static void ClearUnseen()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(RColor.Black);
        Rlgl.DrawRenderBatchActive();
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>The tallest 9:16 view that fits on the largest of the screens; 0 when the screens are not known.</summary>
    private static float LargestViewHeight()
    {
        float best = 0;
        for (int m = 0, n = Raylib.GetMonitorCount(); m < n; m++)
        {
            float h = Raylib.GetMonitorHeight(m), w = Raylib.GetMonitorWidth(m);
            if (h > 0 && w > 0) best = MathF.Max(best, MathF.Min(h, w / Aspect));
        }
        return best;
    }

    /// <summary>Whether the window is minimised (the game counts that as paused).</summary>
    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void CaptureNextFrame(string path) => _screenshotPath = path;

    /// <summary>Fits the 9:16 view into the window and tells the engine its size in pixels.</summary>
    public void UpdateViewport()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float vw = w, vh = w / Aspect;
        if (vh > h) { vh = h; vw = h * Aspect; }
        _viewport = new RRect(MathF.Floor((w - vw) / 2), MathF.Floor((h - vh) / 2), MathF.Floor(vw), MathF.Floor(vh));
        Screen.width = (int)_viewport.Width;
        Screen.height = (int)_viewport.Height;
        Screen.dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    // ---- input -------------------------------------------------------------------------

    /// <summary>The keys the game reads, and the engine's names for them.</summary>
    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow),
        (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F12, KeyCode.F12),
    ];

    public InputSnapshot Poll()
    {
        UpdateViewport();
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X - _viewport.X, _viewport.Height - (m.Y - _viewport.Y));
        var pressed = new List<KeyCode>();
        var held = new List<KeyCode>();
        foreach (var (k, c) in Keys)
        {
            if (Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k)) pressed.Add(c);
            if (Raylib.IsKeyDown(k)) held.Add(c);
        }
        QuickKeys.AddQueuedPresses(Keys, pressed);
        var typed = new System.Text.StringBuilder();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 32) typed.Append(char.ConvertFromUtf32(ch));
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressedNow = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool releasedNow = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // The sticky reading says the button went down since the last frame; when the frame's
        // own state shows nothing it went down and up again in between: a quick click.
        bool wentDown = _quickClicks?.PressedSinceLastRead() ?? false;
        if (wentDown && !down && !pressedNow && !releasedNow) pressedNow = releasedNow = true;
        return new InputSnapshot
        {
            PointerPosition = p,
            PointerDown = down,
            Pressed = pressedNow,
            Released = releasedNow,
            KeysPressed = pressed,
            KeysHeld = held,
            TypedText = typed.ToString(),
            ScrollDelta = Raylib.GetMouseWheelMove(),
        };
    }

    // ---- drawing -----------------------------------------------------------------------

    public void Render(RenderFrame frame)
    {
        PrepareTextures();
        Raylib.BeginDrawing();
        // The camera's colour fills the view; the bars of a letterboxed window stay dark. A view
        // that fills the window is cleared to the colour at once, without drawing it again over
        // the cleared frame (with a software renderer every full-window pass costs about a
        // tenth of a core).
        bool fillsWindow = _viewport.X <= 0 && _viewport.Y <= 0 && _viewport.Width >= Raylib.GetScreenWidth() && _viewport.Height >= Raylib.GetScreenHeight();
        Raylib.ClearBackground(fillsWindow ? ToR(frame.Background) with { A = 255 } : new RColor(12, 14, 20, 255));
        Raylib.BeginScissorMode((int)_viewport.X, (int)_viewport.Y, (int)_viewport.Width, (int)_viewport.Height);
        if (!fillsWindow) Raylib.DrawRectangleRec(_viewport, ToR(frame.Background));

        _ppu = _viewport.Height / (2f * frame.OrthographicSize);
        _camera = frame.CameraPosition;
        float ppu = _ppu;
        Vector2 UiToPx(Vector2 u) => new(_viewport.X + u.X, _viewport.Y + _viewport.Height - u.Y);

        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.World))
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite: DrawSprite(item, WorldToPx(item.Center), item.Size * ppu); break;
                case DrawKind.Text: DrawText(item, WorldToPx(item.Center), Vector2.Zero, item.FontSize * ppu); break;
                case DrawKind.Line: DrawLine(item, ppu); break;
            }
        }
        Rect? activeClip = null;
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.Ui))
        {
            if (item.Clip != activeClip)
            {
                // A scroll view's rows draw only inside its clip, which never reaches past the view.
                activeClip = item.Clip;
                Raylib.EndScissorMode();
                if (activeClip is { } c)
                {
                    float x0 = MathF.Max(_viewport.X, _viewport.X + c.x);
                    float y0 = MathF.Max(_viewport.Y, _viewport.Y + _viewport.Height - c.yMax);
                    float x1 = MathF.Min(_viewport.X + _viewport.Width, _viewport.X + c.xMax);
                    float y1 = MathF.Min(_viewport.Y + _viewport.Height, _viewport.Y + _viewport.Height - c.y);
                    Raylib.BeginScissorMode((int)x0, (int)y0, Math.Max(0, (int)(x1 - x0)), Math.Max(0, (int)(y1 - y0)));
                }
                else Raylib.BeginScissorMode((int)_viewport.X, (int)_viewport.Y, (int)_viewport.Width, (int)_viewport.Height);
            }
            switch (item.Kind)
            {
                case DrawKind.Sprite: DrawSprite(item, UiToPx(item.Center), item.Size); break;
                case DrawKind.Text: DrawText(item, UiToPx(item.Center), item.Size, item.FontSize); break;
            }
        }
        Raylib.EndScissorMode();

        if (_grabNext)
        {
            _grabNext = false;
            _grabbed = GrabView();
        }
        if (_screenshotPath is not null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
        if (_framesToDropPages > 0 && --_framesToDropPages == 0) LibraryPages.DropInBackground();
    }

    /// <summary>
    /// Frames from the last picture loaded to giving back the library pages that loading and the
    /// scene's first frames read once (code that decodes pictures, builds the scene, or compiles
    /// a drawing program the window did not foresee).
    /// </summary>
    private const int FramesFromLoadToDrop = 60;
    private int _framesToDropPages;

    public void GrabNextFrame() => _grabNext = true;

    public RgbImage? TakeGrab()
    {
        var image = _grabbed;
        _grabbed = null;
        return image;
    }

    /// <summary>The game's view of the frame just drawn, as RGB rows from the top; null when the driver gives nothing.</summary>
    private unsafe RgbImage? GrabView()
    {
        try
        {
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Width <= 0 || image.Height <= 0) return null;
                // The screen image may be larger than the window on scaled displays: map the view onto it.
                float sx = image.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
                float sy = image.Height / (float)Math.Max(1, Raylib.GetScreenHeight());
                var view = new RRect(_viewport.X * sx, _viewport.Y * sy, _viewport.Width * sx, _viewport.Height * sy);
                Raylib.ImageCrop(ref image, view);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                var pixels = new byte[image.Width * image.Height * 3];
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                return new RgbImage(image.Width, image.Height, pixels);
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "grabbing the screen");
            return null;
        }
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) Log.Info("screenshot saved to " + path);
            else Log.Error("screenshot could not be written to " + path);
        }
        catch (Exception ex) { Log.Exception(ex, "saving the screenshot"); }
    }

    private void DrawSprite(in DrawItem item, Vector2 centerPx, Vector2 sizePx)
    {
        bool shaded = item.Material is { } material && _shaders.Begin(material);
        DrawSpriteCore(item, centerPx, sizePx);
        if (shaded) Raylib.EndShaderMode();
    }

    private void DrawSpriteCore(in DrawItem item, Vector2 centerPx, Vector2 sizePx)
    {
        var tint = ToR(item.Color);
        var sprite = item.Sprite;
        var dest = new RRect(centerPx.X, centerPx.Y, MathF.Abs(sizePx.X), MathF.Abs(sizePx.Y));
        var origin = new Vector2(dest.Width / 2, dest.Height / 2);
        if (item.IsUi && item.Fill < 1f && item.FillMethod == FillMethod.Radial360)
        {
            float r = MathF.Min(dest.Width, dest.Height) / 2;
            Raylib.DrawCircleSector(centerPx, r, -90, -90 + 360 * item.Fill, 48, tint);
            return;
        }
        if (item.IsUi && sprite is null && (item.CornerRadius > 0 || item.BorderWidth > 0))
        {
            DrawRoundedBox(item, dest);
            return;
        }
        if (sprite is null && !item.IsUi) return;
        if (sprite is null || item.Fill >= 1f && !item.FlipX && !item.FlipY)
        {
            DrawPicture(sprite, dest, item.Rotation, tint);
            return;
        }
        if (sprite.TexturePath is null || !TryTexture(sprite.TexturePath, out var picture))
        {
            Raylib.DrawRectanglePro(dest, origin, -item.Rotation, tint);
            return;
        }
        var src = picture.Texels(sprite.rect);
        if (item.IsUi && item.Fill < 1f)
        {
            if (item.FillMethod == FillMethod.Horizontal) { src.Width *= item.Fill; dest.X -= dest.Width * (1 - item.Fill) / 2; dest.Width *= item.Fill; origin.X *= item.Fill; }
            else { float cut = src.Height * (1 - item.Fill); src.Y += cut; src.Height -= cut; dest.Y += dest.Height * (1 - item.Fill) / 2; dest.Height *= item.Fill; origin.Y *= item.Fill; }
        }
        if (item.FlipX) src.Width = -src.Width;
        if (item.FlipY) src.Height = -src.Height;
        Raylib.DrawTexturePro(picture.Texture, src, dest, origin, -item.Rotation, tint);
    }

    /// <summary>
    /// A whole picture centred on the rectangle's position, turned by the angle (degrees,
    /// counter-clockwise); a plain tinted box when it has no texture.
    /// </summary>
    private void DrawPicture(Sprite? sprite, RRect centred, float rotation, RColor tint)
    {
        var origin = new Vector2(centred.Width / 2, centred.Height / 2);
        if (sprite?.TexturePath is null || !TryTexture(sprite.TexturePath, out var picture))
        {
            Raylib.DrawRectanglePro(centred, origin, -rotation, tint);
            return;
        }
        var src = picture.Texels(sprite.rect);
        ChooseFilter(sprite.TexturePath, picture.Texture, centred, src, rotation);
        // An opaque picture drawn untinted covers what is under it: drawn without blending, the
        // software renderers skip reading back every pixel it covers (the field's background
        // fills the view). The batch is drawn before and after, as blending belongs to a draw call.
        bool cover = picture.Opaque && tint.A == 255;
        if (cover) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        Raylib.DrawTexturePro(picture.Texture, src, centred, origin, -rotation, tint);
        if (cover) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
    }

    /// <summary>Textures read texel for texel (point sampling), by image file; the others are bilinear.</summary>
    private readonly HashSet<string> _pointSampled = new(StringComparer.Ordinal);

    /// <summary>
    /// A large upright picture drawn within a tenth of its own size (the field's background and
    /// ground in a window of the usual size) is read texel for texel: on soft painted art the
    /// picture is the same to the eye, while a software renderer reads one texel a pixel instead
    /// of four over a quarter of the window or more. Any other size or a turn brings bilinear back.
    /// The filter belongs to the texture, so it changes only when the window's size moves it across.
    /// </summary>
    private void ChooseFilter(string path, Texture2D tex, RRect dest, RRect src, float rotation)
    {
        bool large = dest.Width * dest.Height >= _viewport.Width * _viewport.Height / 4;
        if (!large && !_pointSampled.Contains(path)) return;
        float sx = MathF.Abs(dest.Width) / MathF.Max(1f, MathF.Abs(src.Width)), sy = MathF.Abs(dest.Height) / MathF.Max(1f, MathF.Abs(src.Height));
        bool point = large && rotation == 0f && sx is >= 0.9f and <= 1.1f && sy is >= 0.9f and <= 1.1f;
        if (point == _pointSampled.Contains(path)) return;
        Raylib.SetTextureFilter(tex, point ? TextureFilter.Point : TextureFilter.Bilinear);
        if (point) _pointSampled.Add(path); else _pointSampled.Remove(path);
    }

    /// <summary>A plain panel with rounded corners and an optional outline (rotation is not applied).</summary>
    private static void DrawRoundedBox(in DrawItem item, RRect centred)
    {
        var rect = new RRect(centred.X - centred.Width / 2, centred.Y - centred.Height / 2, centred.Width, centred.Height);
        float shorter = MathF.Max(1f, MathF.Min(rect.Width, rect.Height));
        float roundness = Math.Clamp(2f * item.CornerRadius / shorter, 0f, 1f);
        const int segments = 12;
        if (item.Color.a > 0) Raylib.DrawRectangleRounded(rect, roundness, segments, ToR(item.Color));
        if (item.BorderWidth > 0 && item.BorderColor.a > 0)
        {
            float w = MathF.Min(item.BorderWidth, shorter / 2);
            var inner = new RRect(rect.X + w / 2, rect.Y + w / 2, rect.Width - w, rect.Height - w);
            float innerShorter = MathF.Max(1f, MathF.Min(inner.Width, inner.Height));
            float innerRound = Math.Clamp(2f * MathF.Max(0, item.CornerRadius - w / 2) / innerShorter, 0f, 1f);
            Raylib.DrawRectangleRoundedLinesEx(inner, innerRound, segments, w, ToR(item.BorderColor));
        }
    }

    /// <summary>A text laid out for one box and size: its lines (as the font's bytes), their widths and the fitted size.</summary>
    private sealed class TextLayout
    {
        public required byte[][] Lines;
        public required float[] Widths;
        public float Size, Spacing, LineHeight, Height;
    }

    private readonly record struct LayoutKey(string Text, float BoxX, float BoxY, float Size);
    /// <summary>Texts laid out in earlier frames: a label that stays the same is measured and wrapped once, not every frame.</summary>
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();
    private const int MaxLayouts = 512;

    private TextLayout Layout(string text, Vector2 boxPx, float sizePx)
    {
        var key = new LayoutKey(text, boxPx.X, boxPx.Y, sizePx);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        float spacing = sizePx / 24f;
        var lines = text.Split('\n');
        // A line too long for a box with room for more lines breaks at its blanks.
        if (boxPx.X > 0 && boxPx.Y >= sizePx * 2.2f && lines.Any(l => Measure(l, sizePx, spacing).X > boxPx.X))
            lines = lines.SelectMany(l => Wrap(l, boxPx.X, sizePx, spacing)).ToArray();
        float lineHeight = sizePx * (lines.Length > 1 ? 1.15f : 1f);
        float widest = lines.Max(l => Measure(l, sizePx, spacing).X);
        float height = lineHeight * (lines.Length - 1) + sizePx;
        // Shrink what does not fit its box rather than spill over it.
        float k = 1f;
        if (boxPx.X > 0 && widest > boxPx.X) k = boxPx.X / widest;
        if (lines.Length > 1 && boxPx.Y > 0 && height * k > boxPx.Y) k = boxPx.Y / height;
        sizePx *= k; spacing *= k; lineHeight *= k; height *= k;
        var layout = new TextLayout
        {
            Lines = lines.Select(l => System.Text.Encoding.UTF8.GetBytes(l + "\0")).ToArray(),
            Widths = lines.Select(l => Measure(l, sizePx, spacing).X).ToArray(),
            Size = sizePx, Spacing = spacing, LineHeight = lineHeight, Height = height,
        };
        if (_layouts.Count >= MaxLayouts) _layouts.Clear(); // a screen of changing numbers must not grow it for ever
        _layouts[key] = layout;
        return layout;
    }

    private void DrawText(in DrawItem item, Vector2 anchorPx, Vector2 boxPx, float sizePx)
    {
        if (sizePx < 1f) return;
        var layout = Layout(item.Text, boxPx, sizePx);
        sizePx = layout.Size;
        int col = (int)item.Alignment % 3, row = (int)item.Alignment / 3;
        float halfW = boxPx.X / 2, halfH = boxPx.Y / 2;
        float top = anchorPx.Y + row switch { 0 => -halfH, 1 => -layout.Height / 2, _ => halfH - layout.Height };
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            float width = layout.Widths[i];
            float x = anchorPx.X + col switch { 0 => -halfW, 1 => -width / 2, _ => halfW - width };
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * layout.LineHeight));
            if (item.OutlineColor.a > 0)
            {
                var oc = ToR(item.OutlineColor);
                float o = MathF.Max(1f, sizePx / 16f);
                for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) DrawString(layout.Lines[i], pos + new Vector2(dx * o, dy * o), sizePx, layout.Spacing, oc);
            }
            DrawString(layout.Lines[i], pos, sizePx, layout.Spacing, ToR(item.Color));
        }
    }

    private Vector2 Measure(string text, float size, float spacing) =>
        _hasFont ? Raylib.MeasureTextEx(_font, text, size, spacing) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    /// <summary>Greedy word wrap of one line into lines no wider than <paramref name="width"/> (a single long word stays whole).</summary>
    private IEnumerable<string> Wrap(string line, float width, float size, float spacing)
    {
        var current = "";
        foreach (var word in line.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Measure(candidate, size, spacing).X > width)
            {
                yield return current;
                current = word;
            }
            else current = candidate;
        }
        yield return current;
    }

    /// <summary>One line from its zero-ended bytes, so drawing a label converts nothing each frame.</summary>
    private unsafe void DrawString(byte[] text, Vector2 pos, float size, float spacing, RColor color)
    {
        fixed (byte* p = text)
        {
            if (_hasFont) Raylib.DrawTextEx(_font, (sbyte*)p, pos, size, spacing, color);
            else Raylib.DrawText((sbyte*)p, (int)pos.X, (int)pos.Y, (int)size, color);
        }
    }

    /// <summary>World units to window pixels with the camera of the frame being drawn.</summary>
    private Vector2 WorldToPx(Vector2 w) => new(
        _viewport.X + _viewport.Width / 2 + (w.X - _camera.X) * _ppu,
        _viewport.Y + _viewport.Height / 2 - (w.Y - _camera.Y) * _ppu);

    private void DrawLine(in DrawItem item, float ppu)
    {
        var c = ToR(item.Color);
        if (item.DotSprite is { } dot && item.DotSpacing > 0)
        {
            DottedLine.Place(item.Points, item.DotSpacing, _dots);
            var size = dot.size * ppu;
            foreach (var p in _dots)
            {
                var px = WorldToPx(p);
                DrawPicture(dot, new RRect(px.X, px.Y, MathF.Abs(size.X), MathF.Abs(size.Y)), 0, c);
            }
            return;
        }
        for (int i = 0; i + 1 < item.Points.Length; i++)
            Raylib.DrawLineEx(WorldToPx(item.Points[i]), WorldToPx(item.Points[i + 1]), MathF.Max(1f, item.Width * ppu), c);
    }

    /// <summary>
    /// Loads every image a sprite has been made from since the last frame, before drawing: the
    /// pictures of a scene load while it builds and starts (behind the loading screen), not on
    /// the frame that first shows them in the middle of play.
    /// </summary>
    private void PrepareTextures()
    {
        var assets = EngineHost.Current?.Assets;
        if (assets is null) return;
        if (!ReferenceEquals(assets, _texturesOf)) { _texturesOf = assets; _texturesPrepared = 0; }
        int count = assets.TextureCount;
        if (_texturesPrepared >= count) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (; _texturesPrepared < count; _texturesPrepared++)
        {
            // What the readers have finished goes first: a picture waiting behind a large one
            // would hold its reader back (they pause while too much waits to be taken).
            KeepAllRead();
            TryTexture(assets.TexturePath(_texturesPrepared), out _);
        }
        NativeHeap.EndLoading();
        _framesToDropPages = FramesFromLoadToDrop;
        TextureLoadSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Textures loaded so far, and the time spent loading them (for the measuring run).</summary>
    public int TexturesLoaded => _textures.Count;
    public double TextureLoadSeconds { get; private set; }

    private bool TryTexture(string path, out Picture picture)
    {
        if (_textures.TryGetValue(path, out picture)) return true;
        if (_missingTextures.Contains(path)) return false;
        if (!File.Exists(path))
        {
            _missingTextures.Add(path);
            Log.Warning("texture missing: " + path);
            return false;
        }
        if (!Keep(path, LoadPicture(path))) return false;
        picture = _textures[path];
        return true;
    }

    /// <summary>Keeps a picture made into a texture, or remembers that it could not be; whether it was.</summary>
    private bool Keep(string path, Picture? made)
    {
        if (made is { } picture)
        {
            _textures[path] = picture;
            return true;
        }
        _missingTextures.Add(path);
        Log.Warning("texture could not be loaded: " + path);
        return false;
    }

    /// <summary>The picture as a texture; null when the file is not a picture.</summary>
    private Picture? LoadPicture(string path)
    {
        float ppu = EngineHost.Current?.Assets.TexturePixelsPerUnit(path) ?? 100f;
        return _decoder.Take(path, ppu) is { } decoded ? MakeTexture(decoded) : null;
    }

    /// <summary>The texture of a picture read into memory (which it frees); null when the driver refused it.</summary>
    private static Picture? MakeTexture(PictureDecoder.Decoded decoded)
    {
        try
        {
            var tex = Raylib.LoadTextureFromImage(decoded.Image);
            if (!Raylib.IsTextureValid(tex)) return null;
            // Bilinear, without mipmaps: pictures are drawn at up to a few times smaller than they
            // are kept, where bilinear stays clean on our soft, outlined art; mipmaps would add a
            // third to every texture's memory and a long pass per large picture as it loads.
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return new Picture(tex, decoded.ScaleX, decoded.ScaleY, decoded.Opaque);
        }
        finally { Raylib.UnloadImage(decoded.Image); }
    }

    /// <summary>Makes textures of the pictures the readers have finished, ahead of their turn; whether there were any.</summary>
    private bool KeepAllRead()
    {
        bool any = false;
        while (_decoder.TakeAnyRead() is { } read)
        {
            any = true;
            Keep(read.Path, MakeTexture(read.Picture));
        }
        return any;
    }

    /// <summary>
    /// Starts reading each picture the store's sprites are cut from as soon as the first sprite
    /// is made, so a scene's pictures decode while it builds. Once, before the first frame, on
    /// the thread that builds the game (the readers wait for the window's size if it is not open yet).
    /// </summary>
    public void ReadAhead(AssetStore assets)
    {
        if (_readingAhead is not null) throw new InvalidOperationException("the window already reads ahead for a store");
        _readingAhead = assets;
        assets.TextureNoted += _decoder.Request;
        for (int i = 0, n = assets.TextureCount; i < n; i++)
        {
            var path = assets.TexturePath(i);
            _decoder.Request(path, assets.TexturePixelsPerUnit(path));
        }
    }

    private static readonly string[] FontFiles = ["fonts/DejaVuSans-Bold.ttf", "fonts/DejaVuSans.ttf"];

    private static FontAtlas? PrepareFont(string folder, int size)
    {
        var codepoints = FontAtlas.Codepoints();
        foreach (var name in FontFiles)
            if (FontAtlas.Prepare(Path.Combine(folder, name), size, codepoints) is { } atlas) return atlas;
        return null;
    }

    /// <summary>Takes the prepared glyphs (rasterised again, larger, for a tall screen), or the built-in font without them.</summary>
    private void UseFont(FontAtlas? atlas, string folder)
    {
        if (atlas is not null && _largestViewHeight >= LargeFontFromViewHeight)
        {
            atlas.Dispose();
            atlas = PrepareFont(folder, LargeFontSize);
        }
        if (atlas is null)
        {
            Log.Warning("game font not found; using the built-in font");
            return;
        }
        _font = atlas.Upload();
        if (!Raylib.IsFontValid(_font))
        {
            Raylib.UnloadFont(_font);
            Log.Warning("game font could not be loaded; using the built-in font");
            return;
        }
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _hasFont = true;
    }

    private static RColor ToR(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_readingAhead is { } assets) assets.TextureNoted -= _decoder.Request;
        _decoder.Dispose();
        if (!_open)
        {
            _preparedFont.ContinueWith(t => t.Result?.Dispose(), TaskScheduler.Default);
            return;
        }
        LibraryPages.WaitForDrop();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _shaders.Dispose();
        _textures.Clear();
        if (_hasFont) Raylib.UnloadFont(_font);
        Raylib.CloseWindow();
    }
}
