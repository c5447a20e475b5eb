using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DinoHatchery.Engine;

/// <summary>
/// The device's key-value store of settings: ints, floats and texts in one file, usable from
/// any thread. Writes are atomic (temporary file, flush, rename), so a crash mid-save leaves the
/// previous file whole; the file each save replaces is kept as the last good copy
/// (settings.json.bak). Saves run one at a time, so the file always ends with the newest values.
/// A value that does not read is dropped alone (the others are kept, the original file is copied
/// aside under a dated name and the reset is reported). A file that does not read at all is moved
/// aside under its dated name, and the settings come back from what of it still reads, over the
/// last good copy; only when neither holds anything does the game start with empty settings.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>Added to the file's name for the last good copy.</summary>
    public const string BackupSuffix = ".bak";
    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;
    // The file on disk is known damaged (it is kept aside already): the next save must not make it the last good copy.
    private bool _fileDamaged;

    public SettingsStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath is not null) Load();
    }

    public string? FilePath { get; }
    /// <summary>Where a damaged file was kept aside, when one was found at start.</summary>
    public string? QuarantinedFile { get; private set; }
    /// <summary>Some stored values (or all of them) were found damaged at start and are back to their defaults.</summary>
    public bool WasReset { get; private set; }
    /// <summary>The keys whose stored values did not read (empty when the whole file was unreadable or all was well).</summary>
    public IReadOnlyList<string> DroppedKeys { get; private set; } = [];
    /// <summary>The file did not read as a whole, and this many values came back from what still read of it and from the last good copy.</summary>
    public int RestoredValues { get; private set; }
    /// <summary>How many saves have failed since the store was made (the data folder cannot be written, for one).</summary>
    public int FailedSaves => Volatile.Read(ref _failedSaves);
    private int _failedSaves;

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
            // The file being replaced becomes the last good copy, so a main file that is later
            // damaged outside the game can still be restored. (Linked, not copied, where the
            // file system allows; the main file is there at every moment.)
            if (File.Exists(path) && !_fileDamaged) File.Replace(tmp, path, path + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(tmp, path, overwrite: true);
            _fileDamaged = false;
            return true;
        }
        catch (Exception ex)
        {
            lock (_gate) _dirty = true;
            Interlocked.Increment(ref _failedSaves);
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
        JsonObject root;
        string? damage = null;
        try
        {
            var text = File.ReadAllText(path);
            root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("settings file is not an object");
        }
        catch (Exception ex)
        {
            damage = ex.Message;
            root = new JsonObject();
        }
        if (damage is not null)
        {
            LoadUnreadable(path, damage);
            return;
        }

        // One value that does not read costs only that value: every other one is kept.
        var dropped = ReadRoot(root);
        if (dropped.Count == 0) return;

        DroppedKeys = dropped;
        WasReset = true;
        // The damaged original stays beside the settings under its dated name; the file itself is
        // written again with what did read, so the same values are not reported at every start.
        KeepDamagedAside(path, move: false, $"the settings file had {dropped.Count} damaged value(s) ({string.Join(", ", dropped)})",
            "they are back to their defaults, every other value is kept");
        _dirty = true;
        _fileDamaged = true;
        WriteFile(path);
    }

    private List<string> ReadRoot(JsonObject root)
    {
        var dropped = new List<string>();
        ReadSection(root, "ints", _ints, v => v.GetValue<int>(), dropped);
        ReadSection(root, "floats", _floats, v => v is JsonValue jv && jv.TryGetValue<string>(out var s)
            ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)
            : v.GetValue<float>(), dropped);
        ReadSection(root, "strings", _strings, v => v.GetValue<string>(), dropped);
        return dropped;
    }

    /// <summary>
    /// The file does not read as a whole (cut short, overwritten with something else): it is moved
    /// aside untouched, and the values come back from the last good copy, with whatever still reads
    /// of the damaged file on top (it is the newer of the two).
    /// </summary>
    private void LoadUnreadable(string path, string damage)
    {
        WasReset = true;
        // Whatever happens below, the file on disk is never made the last good copy.
        _fileDamaged = true;
        byte[] damagedBytes;
        try { damagedBytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { damagedBytes = []; Log.Warning($"the damaged settings file could not be read again: {ex.Message}"); }

        var backup = ReadBackup(path + BackupSuffix);
        if (backup is not null) ReadRoot(backup);
        // What still reads of the damaged file is newer than the copy; a key it holds as another kind replaces it too.
        var newer = new SettingsStore(null);
        newer.ReadRoot(SettingsSalvage.Read(damagedBytes));
        foreach (var (k, v) in newer._ints) { Remove(k); _ints[k] = v; }
        foreach (var (k, v) in newer._floats) { Remove(k); _floats[k] = v; }
        foreach (var (k, v) in newer._strings) { Remove(k); _strings[k] = v; }
        lock (_gate) RestoredValues = _ints.Count + _floats.Count + _strings.Count;

        if (RestoredValues == 0)
        {
            KeepDamagedAside(path, move: true, $"settings file was damaged ({damage})", "starting with empty settings");
            return;
        }
        var from = backup is null ? "what still reads of it" : "its last good copy and what still reads of it";
        if (!KeepDamagedAside(path, move: true, $"settings file was damaged ({damage})", $"{RestoredValues} value(s) restored from {from}"))
            return; // never written over while it is not kept anywhere else
        _dirty = true;
        WriteFile(path);
    }

    private static JsonObject? ReadBackup(string backupPath)
    {
        try
        {
            if (!File.Exists(backupPath)) return null;
            var bytes = File.ReadAllBytes(backupPath);
            try { return JsonNode.Parse(bytes) as JsonObject ?? SettingsSalvage.Read(bytes); }
            catch (JsonException) { return SettingsSalvage.Read(bytes); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the last good copy of the settings could not be read: {ex.Message}");
            return null;
        }
    }

    private static void ReadSection<T>(JsonObject root, string name, Dictionary<string, T> into, Func<JsonNode, T> read, List<string> dropped)
    {
        var node = root[name];
        if (node is null) return;
        if (node is not JsonObject section)
        {
            dropped.Add(name);
            return;
        }
        foreach (var (k, v) in section)
        {
            try { into[k] = v is null ? throw new FormatException("null") : read(v); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException)
            {
                dropped.Add(k);
            }
        }
    }

    /// <summary>Moves or copies the damaged file to a dated name that no other file has; false when it could not be kept.</summary>
    private bool KeepDamagedAside(string path, bool move, string what, string outcome)
    {
        var dated = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            // A file kept aside earlier in the same second is never overwritten.
            var aside = dated;
            for (int n = 2; File.Exists(aside); n++) aside = $"{dated}-{n}";
            if (move) File.Move(path, aside, overwrite: false);
            else File.Copy(path, aside, overwrite: false);
            QuarantinedFile = aside;
            Log.Tell(LogLevel.Error, $"{what}; kept aside as {aside}; {outcome}");
            return true;
        }
        catch (Exception ex)
        {
            Log.Tell(LogLevel.Error, $"{what} and it could not be kept aside ({ex.Message}); {outcome}");
            return false;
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
