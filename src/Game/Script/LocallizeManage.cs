using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The game's text table: one row per key, one text per language column, read once from the text
/// resource "localization" when the manager wakes. Lines are split at line feeds, cells at tabs;
/// cell 0 is the key, and a backslash followed by "n" in a text is a line break.
/// </summary>
public sealed class LocallizeManage : Singleton<LocallizeManage>
{
    /// <summary>Every live <see cref="LocalizeText"/> listens here; the profile raises it after the language changed.</summary>
    public static Action? OnLanguageChange;

    /// <summary>Where the current language index comes from (the profile's language; 0 until one is set).</summary>
    public static Func<int> LanguageSource { get; set; } = () => 0;

    public readonly Dictionary<string, string[]> dicLocalize = new(StringComparer.Ordinal);
    public string str = "localization";
    private bool _loaded;

    // Its own wake-up step: the base rule of recording itself is skipped.
    protected override void Awake() => EnsureLoaded();

    /// <summary>
    /// Reads the table unless it is read already. A manager made while a scene is being built
    /// wakes only when the build ends, but the builder's labels need their texts at once.
    /// </summary>
    public void EnsureLoaded()
    {
        if (!_loaded) LoadLocalLize();
    }

    public void LoadLocalLize()
    {
        _loaded = true;
        dicLocalize.Clear();
        TextAsset? asset = null;
        try { asset = Resources.Load<TextAsset>(str); }
        catch (Exception ex) { Log.Exception(ex, "loading the text table"); }
        if (asset is null)
        {
            Log.Error("text table '" + str + "' not found; texts show empty");
            return;
        }
        Parse(asset.text, dicLocalize);
    }

    /// <summary>Reads a table into the map; a repeated key ends the reading, keeping the rows before it.</summary>
    internal static void Parse(string text, Dictionary<string, string[]> into)
    {
        foreach (var line in text.Split('\n'))
        {
            var cells = line.Split('\t');
            var texts = new string[cells.Length - 1];
            for (int i = 1; i < cells.Length; i++) texts[i - 1] = cells[i].Replace("\\n", "\n");
            if (!into.TryAdd(cells[0], texts))
            {
                Log.Error("localization: the key '" + cells[0] + "' is in the table twice; reading stopped there");
                return;
            }
        }
    }

    /// <summary>
    /// The key's text in the current language; a language the row has no text for falls back to
    /// language 0, and a missing key (or a row without texts) gives the empty text.
    /// </summary>
    public static string GetText(string key)
    {
        try
        {
            var manager = Instance;
            manager.EnsureLoaded();
            if (!manager.dicLocalize.TryGetValue(key ?? "", out var texts) || texts.Length == 0) return "";
            int language = LanguageSource();
            return language >= 0 && language < texts.Length ? texts[language] : texts[0];
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "looking up the text of '" + key + "'");
            return "";
        }
    }

    /// <summary>The key's text in the current language, or <paramref name="fallback"/> when the table has none.</summary>
    public static string GetText(string key, string fallback)
    {
        string text = GetText(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
