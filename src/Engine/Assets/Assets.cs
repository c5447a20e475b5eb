using System.Numerics;
using System.Text.Json;

namespace DinoHatchery.Engine;

/// <summary>
/// A picture cut from an image file: its pixel rectangle (from the image's top-left), pivot
/// (0..1, from the bottom-left) and pixels per world unit. A sprite with no file is drawn as a
/// plain rectangle (tests and placeholders).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string? texturePath, Rect pixelRect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.name = name;
        TexturePath = texturePath;
        rect = pixelRect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
    }

    public string name { get; }
    public string? TexturePath { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(string name, int width, int height, float pixelsPerUnit = 100f) =>
        new(name, null, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => name;
}

public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;
    public override string ToString() => text;
}

public sealed class AudioClip(string name, string? filePath, float length)
{
    public string name { get; } = name;
    public string? FilePath { get; } = filePath;
    /// <summary>Length in seconds (0 when unknown).</summary>
    public float length { get; } = length;
}

/// <summary>
/// Loads what the game asks for by path (no extension) under the asset folder:
/// "X.png" is a sprite (or, with "X.sheet.json" beside it, a sheet cut into frames),
/// "X.txt", "X.json", "X.csv" or "X.bytes" a text, "X.wav" or "X.ogg" a sound clip.
/// Results are cached, misses too.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] TextExtensions = [".txt", ".json", ".csv", ".bytes", ".xml"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg", ".mp3"];
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly List<string> _texturePaths = new();
    private readonly Dictionary<string, float> _texturePpu = new(StringComparer.Ordinal);

    public AssetStore(string root) { Root = root; }
    public string Root { get; }

    public static string LocateDefaultRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// How many image files sprites have been cut from so far. The window loads each one as its
    /// first sprite is made (while a scene builds and starts), never when it is first drawn.
    /// </summary>
    public int TextureCount { get { lock (_texturePaths) return _texturePaths.Count; } }

    /// <summary>The image file of the index-th texture, in the order they were first needed.</summary>
    public string TexturePath(int index) { lock (_texturePaths) return _texturePaths[index]; }

    /// <summary>
    /// The fewest pixels per world unit of the sprites cut from an image file so far (the one that
    /// can be drawn largest); 100 for a file no sprite has been cut from.
    /// </summary>
    public float TexturePixelsPerUnit(string png)
    {
        lock (_texturePaths) return _texturePpu.TryGetValue(png, out var ppu) ? ppu : 100f;
    }

    /// <summary>
    /// Raised (on the thread that loaded the sprite) when a sprite is first cut from an image file,
    /// with the file and the sprite's pixels per unit: the window starts reading the picture then.
    /// </summary>
    public event Action<string, float>? TextureNoted;

    private void NoteTexture(string png, float pixelsPerUnit)
    {
        lock (_texturePaths)
        {
            if (_texturePpu.TryGetValue(png, out var known))
            {
                _texturePpu[png] = MathF.Min(known, pixelsPerUnit);
                return;
            }
            _texturePpu[png] = pixelsPerUnit;
            _texturePaths.Add(png);
        }
        TextureNoted?.Invoke(png, pixelsPerUnit);
    }

    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('\\', '/'));

    public T? Load<T>(string path) where T : class
    {
        var key = typeof(T).Name + ":" + path;
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var cached)) return cached as T;
        }
        object? result = null;
        try
        {
            if (typeof(T) == typeof(Sprite)) result = LoadSprite(path);
            else if (typeof(T) == typeof(TextAsset)) result = LoadText(path);
            else if (typeof(T) == typeof(AudioClip)) result = LoadAudio(path);
            else if (typeof(T) == typeof(Sprite[])) result = LoadAllSprites(path);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"loading resource '{path}'");
        }
        lock (_cache) _cache[key] = result;
        return result as T;
    }

    /// <summary>Every sprite at a path: the frames of a sheet, or every picture in a folder by name.</summary>
    public Sprite[] LoadAllSprites(string path)
    {
        var png = FullPath(path) + ".png";
        if (File.Exists(png))
        {
            var sheet = LoadSheet(path);
            if (sheet is not null) return sheet;
            return [LoadSprite(path)!];
        }
        var dir = FullPath(path);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*.png")
            .OrderBy(f => Path.GetFileNameWithoutExtension(f), NaturalComparer.Instance)
            .SelectMany(f => LoadAllSprites(Path.GetRelativePath(Root, f)[..^4]))
            .ToArray();
    }

    public AudioClip[] LoadAllAudio(string folder)
    {
        var dir = FullPath(folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir)
            .Where(f => AudioExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => Load<AudioClip>(Path.GetRelativePath(Root, f)[..^Path.GetExtension(f).Length])!)
            .Where(c => c is not null)
            .ToArray();
    }

    private Sprite? LoadSprite(string path)
    {
        // "Sheet/frame" names a frame of a sheet when no picture of that name exists.
        var png = FullPath(path) + ".png";
        if (!File.Exists(png))
        {
            int slash = path.LastIndexOf('/');
            if (slash > 0)
            {
                var frames = LoadSheet(path[..slash]);
                return frames?.FirstOrDefault(f => f.name == path[(slash + 1)..]);
            }
            return null;
        }
        var (w, h) = PngSize(png);
        var meta = ReadMeta(path);
        var sprite = new Sprite(Path.GetFileName(path), png, new Rect(0, 0, w, h),
            new Vector2(meta?.pivotX ?? 0.5f, meta?.pivotY ?? 0.5f), meta?.pixelsPerUnit ?? 100f);
        NoteTexture(png, sprite.pixelsPerUnit);
        return sprite;
    }

    private Sprite[]? LoadSheet(string path)
    {
        var json = FullPath(path) + ".sheet.json";
        if (!File.Exists(json)) return null;
        var png = FullPath(path) + ".png";
        var sheet = JsonSerializer.Deserialize<SheetFile>(File.ReadAllText(json), JsonOptions);
        if (sheet?.frames is null) return [];
        var frames = sheet.frames.Select(f => new Sprite(f.name ?? "", png, new Rect(f.x, f.y, f.w, f.h),
            new Vector2(f.pivotX ?? 0.5f, f.pivotY ?? 0.5f), f.pixelsPerUnit ?? sheet.pixelsPerUnit ?? 100f)).ToArray();
        NoteTexture(png, frames.Length == 0 ? 100f : frames.Min(f => f.pixelsPerUnit));
        return frames;
    }

    private SheetFile? ReadMeta(string path)
    {
        var meta = FullPath(path) + ".sprite.json";
        return File.Exists(meta) ? JsonSerializer.Deserialize<SheetFile>(File.ReadAllText(meta), JsonOptions) : null;
    }

    private TextAsset? LoadText(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var f = FullPath(path) + ext;
            if (File.Exists(f)) return new TextAsset(Path.GetFileName(path), File.ReadAllText(f));
        }
        return null;
    }

    private AudioClip? LoadAudio(string path)
    {
        foreach (var ext in AudioExtensions)
        {
            var f = FullPath(path) + ext;
            if (File.Exists(f)) return new AudioClip(Path.GetFileName(path), f, ext == ".wav" ? WavLength(f) : 0f);
        }
        return null;
    }

    public static (int w, int h) PngSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(header) < 24) return (0, 0);
        int w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
        int h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
        return (w, h);
    }

    private static float WavLength(string file)
    {
        try
        {
            using var br = new BinaryReader(File.OpenRead(file));
            if (new string(br.ReadChars(4)) != "RIFF") return 0;
            br.ReadInt32();
            if (new string(br.ReadChars(4)) != "WAVE") return 0;
            int byteRate = 0;
            while (br.BaseStream.Position + 8 <= br.BaseStream.Length)
            {
                var id = new string(br.ReadChars(4));
                int size = br.ReadInt32();
                if (id == "fmt ")
                {
                    br.ReadInt16(); br.ReadInt16(); br.ReadInt32();
                    byteRate = br.ReadInt32();
                    br.BaseStream.Seek(size - 12, SeekOrigin.Current);
                }
                else if (id == "data") return byteRate > 0 ? (float)size / byteRate : 0;
                else br.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        catch (Exception ex) { Log.Warning($"could not read the length of {file}: {ex.Message}"); }
        return 0;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    private sealed class SheetFile
    {
        public float? pixelsPerUnit { get; set; }
        public float? pivotX { get; set; }
        public float? pivotY { get; set; }
        public List<SheetFrame>? frames { get; set; }
    }

    private sealed class SheetFrame
    {
        public string? name { get; set; }
        public float x { get; set; }
        public float y { get; set; }
        public float w { get; set; }
        public float h { get; set; }
        public float? pivotX { get; set; }
        public float? pivotY { get; set; }
        public float? pixelsPerUnit { get; set; }
    }
}

/// <summary>Orders "egg2" before "egg10".</summary>
public sealed class NaturalComparer : IComparer<string>
{
    public static readonly NaturalComparer Instance = new();
    public int Compare(string? x, string? y)
    {
        x ??= ""; y ??= "";
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsDigit(x[i]) && char.IsDigit(y[j]))
            {
                int si = i, sj = j;
                while (i < x.Length && char.IsDigit(x[i])) i++;
                while (j < y.Length && char.IsDigit(y[j])) j++;
                var a = x[si..i].TrimStart('0'); var b = y[sj..j].TrimStart('0');
                if (a.Length != b.Length) return a.Length.CompareTo(b.Length);
                int c = string.CompareOrdinal(a, b);
                if (c != 0) return c;
            }
            else
            {
                int c = x[i].CompareTo(y[j]);
                if (c != 0) return c;
                i++; j++;
            }
        }
        return (x.Length - i).CompareTo(y.Length - j);
    }
}

/// <summary>Resources of the running host by path.</summary>
public static class Resources
{
    private static AssetStore Store => EngineHost.Current?.Assets ?? throw new InvalidOperationException("no engine host is running");
    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);
    public static Sprite[] LoadAllSprites(string path) => Store.Load<Sprite[]>(path) ?? [];
    public static AudioClip[] LoadAllAudio(string folder) => Store.LoadAllAudio(folder);
}
