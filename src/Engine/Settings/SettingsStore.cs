using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DinoHatchery.Engine;

/// <summary>
/// The device's key-value store of settings: ints, floats and texts in one file, usable from
/// any thread. Writes are atomic (temporary file, flush, rename), so a crash mid-save leaves the
/// previous file whole; saves run one at a time, so the file always ends with the newest values. A damaged file is moved aside under a dated name and reported;
/// the game then starts with empty settings.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    public SettingsStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath is not null) Load();
    }

    public string? FilePath { get; }
    /// <summary>Where a damaged file was moved, when one was found at start.</summary>
    public string? QuarantinedFile { get; private set; }

    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (_gate) return _floats.TryGetValue(key, out var v) ? v : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue; }

    public void SetInt(string key, int value) { lock (_gate) { Remove(key); _ints[key] = value; _dirty = true; } }
    public void SetFloat(string key, float value) { lock (_gate) { Remove(key); _floats[key] = value; _dirty = true; } }
    public void SetString(string key, string value) { lock (_gate) { Remove(key); _strings[key] = value ?? ""; _dirty = true; } }

    public bool HasKey(string key) { lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key); }
    public void DeleteKey(string key) { lock (_gate) { if (Remove(key)) _dirty = true; } }
    public void DeleteAll() { lock (_gate) { _ints.Clear(); _floats.Clear(); _strings.Clear(); _dirty = true; } }
    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _ints.Keys.Concat(_floats.Keys).Concat(_strings.Keys).ToArray(); } }

    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    /// <summary>Writes the file when something changed. Returns false (and logs) when the write failed.</summary>
    public bool Save()
    {
        if (FilePath is null) { lock (_gate) _dirty = false; return true; }
        // The values are taken and written under one lock, so writes land in the order their values were taken.
        lock (_saveGate) return WriteFile(FilePath);
    }

    private bool WriteFile(string path)
    {
        string text;
        lock (_gate)
        {
            if (!_dirty && File.Exists(path)) return true;
            text = Serialize();
            _dirty = false;
        }
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Each process has its own temporary file, so two games on one folder never write into one.
            var tmp = $"{path}.{Environment.ProcessId}.tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            lock (_gate) _dirty = true;
            Log.Exception(ex, "saving settings");
            return false;
        }
    }

    private string Serialize()
    {
        var root = new JsonObject
        {
            ["version"] = 1,
            ["ints"] = new JsonObject(_ints.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            // Floats are kept as their round-trip text so no value changes on the way through.
            ["floats"] = new JsonObject(_floats.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value.ToString("R", CultureInfo.InvariantCulture)))),
            ["strings"] = new JsonObject(_strings.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// A temporary file left by an interrupted save is never newer truth than the real file. One
    /// that is still fresh may be another running game's save in progress, and is left to it.
    /// </summary>
    private static void RemoveLeftoverTemporaryFiles(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            var own = $"{path}.{Environment.ProcessId}.tmp";
            foreach (var tmp in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*tmp"))
            {
                bool stale = tmp == Path.GetFullPath(own) || tmp == Path.GetFullPath(path + ".tmp")
                             || DateTime.UtcNow - File.GetLastWriteTimeUtc(tmp) > TimeSpan.FromMinutes(1);
                if (stale) File.Delete(tmp);
            }
        }
        catch (Exception ex) { Log.Warning($"leftover settings files could not be removed: {ex.Message}"); }
    }

    private void Load()
    {
        var path = FilePath!;
        RemoveLeftoverTemporaryFiles(path);
        if (!File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("settings file is not an object");
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) _ints[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject floats)
                foreach (var (k, v) in floats)
                    _floats[k] = v is JsonValue jv && jv.TryGetValue<string>(out var s)
                        ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)
                        : v!.GetValue<float>();
            if (root["strings"] is JsonObject strings)
                foreach (var (k, v) in strings) _strings[k] = v!.GetValue<string>();
        }
        catch (Exception ex)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: false);
                QuarantinedFile = aside;
                Log.Error($"settings file was damaged ({ex.Message}); kept aside as {aside}; starting with empty settings");
            }
            catch (Exception moveEx)
            {
                Log.Error($"settings file was damaged ({ex.Message}) and could not be moved aside ({moveEx.Message}); starting with empty settings");
            }
        }
    }
}

/// <summary>The settings store of the running host, by key.</summary>
public static class Prefs
{
    private static SettingsStore Store => EngineHost.Current?.Settings ?? Fallback;
    private static readonly SettingsStore Fallback = new(null);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
