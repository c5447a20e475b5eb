/*
 * Sets what the game's C# sources ask for against what lies in the assets folder. Literals scans
 * the source text for whole string arguments, the Built lists add names that are put together at
 * run time, and the tests look the union up in the text table or through an AssetStore on the real
 * folder. A name built in a new way, or passed through a new wrapper method, is checked only once
 * a pattern or list here covers it. Missing names are gathered first and reported together, so one
 * run shows them all.
 */
using System.Text.RegularExpressions;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Assets;

/// <summary>
/// Checks the files the game ships: the text table and every picture and clip the code asks for.
/// Paths come from the game's sources (literal resource paths) and from the lists of paths the
/// code builds at run time.
/// </summary>
public class ShippedAssetsTests : IDisposable
{
    private readonly GameTestHost _t = new(boot: false);
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Found once, when the class is first used; if the search throws, the tests here fail with a
    /// type initialisation error that wraps the real message.
    /// </summary>
    private static readonly string RepoRoot = FindRepoRoot();
    private static string AssetRoot => Path.Combine(RepoRoot, "assets");

    private static string FindRepoRoot()
    {
        // Climbs from the folder of the test binaries to the first one holding the solution file.
        // The top folder has no parent, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DinoHatchery.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Reads the files lazily and again on each enumeration. The separators on both sides make the
    /// filter match whole folder names, so build output is left out while a folder merely starting
    /// with "obj" or "bin" stays in.
    /// </summary>
    private static IEnumerable<string> GameSources() =>
        Directory.EnumerateFiles(Path.Combine(RepoRoot, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(File.ReadAllText);

    /// <summary>
    /// Every first argument of the calls named that is a whole literal across the game's sources
    /// (a literal that is only the start of a built path is left to the lists of built paths).
    /// </summary>
    private static SortedSet<string> Literals(string callPattern)
    {
        // callPattern is itself a piece of regular expression, so callers escape their dots. The
        // literal must be followed by a comma or a closing bracket: Load("a") yields a, while
        // Load("a" + i) yields nothing.
        var rx = new Regex(callPattern + @"\s*\(\s*""((?:[^""\\]|\\.)*)""\s*[,)]", RegexOptions.Compiled);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        // The captured text is still C# source, so its escapes are turned into the characters they
        // stand for before the name is compared.
        foreach (var src in GameSources())
            foreach (Match m in rx.Matches(src)) found.Add(Regex.Unescape(m.Groups[1].Value));
        return found;
    }

    // ---- the text table ----------------------------------------------------------------------------

    private const int Languages = 9;
    private static string TableText => File.ReadAllText(Path.Combine(AssetRoot, "localization.txt"));
    /// <summary>
    /// Drops the empty piece behind the final line feed, so the count is that of the real rows.
    /// </summary>
    private static string[] Rows => TableText.Split('\n').Where(l => l.Length > 0).ToArray();

    /// <summary>Keys the game builds from names rather than writing them out: combo names and rank names without blanks.</summary>
    private static readonly string[] BuiltKeys =
    [
        "None", "Combo", "Super", "Cambrian", "Triassic", "Jurassic", "Cretaceous", "Tembrolo",
        .. new[]
        {
            "Petrified", "Fossil", "Hatchling", "Scavenger", "Eggsucker", "Herbivore", "Omnivore", "Carnivore", "Raptor",
            "Horned Lizard", "Thunder Lizard", "Tyrant Lizard", "Terrible Claw", "Supersaurus", "Megasaurus", "Gigasaurus",
            "Ultrasaurus", "Hypersaurus", "Tyrannosaurus Rex", "Lord of the Lizards",
        }.Select(n => n.Replace(" ", "")),
        // keys the screens show
        "stageClearBonus", "empty", "emptyData", "comingSoon", "comingSoonText", "loadGame", "loadGameText", "newgame",
        "newGameAsk", "gameSaved", "gameSavedText", "endlessEnd", "timeEnd", "stompedEnd", "fosilEnd", "whirmleyWacked",
        "eggsDropped", "roundCleared", "fossilsAssembled", "rescue", "continue",
    ];

    [Fact]
    public void The_table_has_unique_keys_no_carriage_return_and_a_text_for_every_language()
    {
        // The parser keeps a carriage return in the last cell, so it would end up in the text of
        // the last language.
        Assert.DoesNotContain('\r', TableText);
        Assert.EndsWith("\n", TableText);
        // An empty line would be stored under the empty key, which the final line feed then
        // repeats, and a repeated key is logged as an error.
        Assert.DoesNotContain("\n\n", TableText);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in Rows)
        {
            var cells = row.Split('\t');
            // More than tidiness: the parser stops at a repeated key, so the rows after it would
            // be lost.
            Assert.True(keys.Add(cells[0]), $"key '{cells[0]}' appears twice");
            Assert.False(string.IsNullOrWhiteSpace(cells[0]), "a row without a key");
            // One key and nine texts make ten cells; a lost tab shows up as nine.
            Assert.True(cells.Length == Languages + 1, $"'{cells[0]}' has {cells.Length - 1} texts, not {Languages}");
            for (int i = 1; i < cells.Length; i++)
            {
                // Cell 0 is the key, so cell i belongs to language i - 1.
                Assert.False(string.IsNullOrWhiteSpace(cells[i]), $"'{cells[0]}' has no text for language {i - 1}");
                Assert.Equal(cells[i].Trim(), cells[i]);
            }
        }
    }

    [Fact]
    public void Every_text_keeps_the_placeholders_of_its_english_text()
    {
        var rx = new Regex(@"\{\d+\}");
        foreach (var cells in Rows.Select(r => r.Split('\t')))
        {
            // The first text column is English. Sorting lets a translation change the order but
            // not the set: "{0} of {1}" agrees with "{1}: {0}", while a second {0} or a missing
            // {1} fails.
            var english = rx.Matches(cells[1]).Select(m => m.Value).Order().ToArray();
            for (int i = 2; i < cells.Length; i++)
                Assert.True(english.SequenceEqual(rx.Matches(cells[i]).Select(m => m.Value).Order()),
                    $"'{cells[0]}' language {i - 1} has other placeholders than English: {cells[i]}");
        }
    }

    [Fact]
    public void Every_key_the_game_looks_up_is_in_the_table()
    {
        var keys = Rows.Select(r => r.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);
        // Every lookup of a text goes through one of these: the manager, or a screen's small wrapper of it.
        var asked = Literals(@"\b(?:GetText|Localised|Caps|Caption)").Union(BuiltKeys).Union(LabelKeys());
        // GetText answers an unknown key with an empty text, so without this check a missing row
        // would only show as a blank on screen.
        var missing = asked.Where(k => !keys.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "keys missing from the table: " + string.Join(", ", missing));
    }

    /// <summary>Keys set on localised labels in the scenes ("key = "..."" next to a LocalizeText).</summary>
    private static IEnumerable<string> LabelKeys()
    {
        // The first form finds a key set in the same statement that names LocalizeText, since it
        // may not cross a semicolon, and fills group 1. The second finds a plain assignment to
        // .key on a variable and fills group 2.
        var rx = new Regex(@"LocalizeText[^;]*?\bkey\s*=\s*""([^""]+)""|\.key\s*=\s*""([^""]+)""");
        // The second form would match any .key assignment, so files that never mention
        // LocalizeText are skipped.
        foreach (var src in GameSources().Where(s => s.Contains("LocalizeText")))
            foreach (Match m in rx.Matches(src))
                yield return m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
    }

    [Fact]
    public void Every_key_on_a_label_of_every_scene_is_in_the_table()
    {
        var keys = Rows.Select(r => r.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        int labels = 0;
        // The host was made with boot: false, so the game's boot runs here, before the registered
        // scene names are read.
        GameBoot.Initialize();
        foreach (var scene in SceneManager.RegisteredNames.Order().ToArray())
        {
            _t.Load(scene);
            // Inactive objects count too, because a label on a hidden panel still needs its key
            // once the panel opens.
            foreach (var label in EngineObject.FindObjectsOfType<LocalizeText>(includeInactive: true))
            {
                labels++;
                if (!keys.Contains(label.key)) missing.Add(scene + ": " + label.key);
            }
        }
        // Without a lower bound the test would pass when the search finds no labels at all.
        Assert.True(labels > 20, "the scenes hold only " + labels + " localised labels");
        Assert.True(missing.Count == 0, "label keys missing from the table: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_shipped_table_loads_whole_through_the_manager()
    {
        using var log = Log.Capture();
        // Adding the component is enough to load the table, as no frame is stepped before the
        // count. The log capture must therefore already be open.
        var manager = new GameObject("texts").AddComponent<LocallizeManage>();
        Assert.Equal(Rows.Length + 1, manager.dicLocalize.Count); // and the empty key of the final line feed
        Assert.False(log.Contains("twice", LogLevel.Error));
    }

    // ---- pictures and clips ---------------------------------------------------------------------------

    /// <summary>Sprite paths the game builds: the egg, bonus and hand lists and each colour's shell pieces.</summary>
    private static IEnumerable<(string path, int frames)> BuiltSpritePaths()
    {
        // Each pair is a path and the fewest frames it must give. The ranges differ: eggs run from
        // 0 to 19, bonuses from 1 to 10, and the shell pieces from 0 to 16 inclusive, which makes
        // 17 folders.
        for (int i = 0; i < 20; i++) yield return ($"Eggs/egg{i}", 1);
        for (int i = 1; i <= 10; i++) yield return ($"Bonus/bonus{i}", 1);
        for (int i = 0; i < 9; i++) yield return ($"Launcher/Hand/{i}", 1);
        for (int i = 0; i <= 16; i++) yield return ($"EggCrack/{i}/", 4);
        // These folders are also asked for as a whole, so their counts have to keep step with the
        // single paths above: 20, 10 and 9.
        yield return ("Eggs", 20);
        yield return ("Bonus", 10);
        yield return ("Launcher/Hand", 9);
        yield return ("ScoreFontNew5", 11);
        yield return ("skillsheet", 7);
        yield return ("text/TextWords2", 6);
        yield return ("text/combotext2", 7);
        yield return ("Effects/explosion", 8);
        for (int i = 0; i < Data.totalPet; i++) yield return ($"Pet/PetV0/pet{i}", 1);
        yield return ("Pet/PetV0", Data.totalPet);
        // The puzzle's band and panel name their pictures through a helper.
        foreach (var name in new[] { "heart", "heartFill", "hint", "clock", "clockBar", "clockFill", "energyBar", "energyFill",
                     "iconPause", "iconSound", "iconMute", "iconReplay", "iconHome", "iconPlay", "iconNext", "origin", "des", "newBest" })
            yield return ("Pet/" + name, 1);
    }

    /// <summary>Clip names the game builds: random variants of the pet puzzle and the named players.</summary>
    private static IEnumerable<string> BuiltClipPaths()
    {
        // The suffix starts at 0, so a call with a count of 10 needs die0 to die9; a larger count
        // in the game needs a longer range here.
        for (int i = 0; i < 10; i++) yield return $"sounds/die{i}";
        for (int i = 0; i < 3; i++) yield return $"sounds/levelClear{i}";
        for (int i = 0; i < 6; i++) yield return $"sounds/end{i}";
        foreach (var n in new[] { "Award1", "Beep1", "SFX_Success", "Reward", "sound 80 (btPress)", "sound 82 (clearTile)",
                     "sound 83 (selectTile)", "end_newbestScore", "Music_main" })
            yield return "sounds/" + n;
    }

    [Fact]
    public void Every_sprite_the_game_names_exists_with_all_its_frames()
    {
        var store = new AssetStore(AssetRoot);
        var missing = new List<string>();
        foreach (var (path, frames) in BuiltSpritePaths())
        {
            var sprites = store.LoadAllSprites(path);
            // Extra frames are accepted; too few are reported with both numbers, and a missing
            // picture reads as 0 of them.
            if (sprites.Length < frames) missing.Add($"{path} ({sprites.Length} of {frames})");
        }
        // The play scenes' loaders stand a plain block in for a missing picture, so only this test notices one.
        var named = Literals(@"Resources\.Load<Sprite>").Union(Literals(@"Resources\.LoadAllSprites")).Union(Literals(@"Resources\.Load<Sprite\[\]>"))
            .Union(Literals(@"FieldArt\.Load(?:Optional)?")).Union(Literals(@"\bArt"));
        // A literal path carries no frame count, so a single sprite is enough here.
        foreach (var path in named)
            if (store.LoadAllSprites(path).Length == 0) missing.Add(path);
        Assert.True(missing.Count == 0, "missing pictures: " + string.Join(", ", missing));
    }

    /// <summary>Names played in their counted form (<c>Play_SoundResource("die", 10)</c>): the clips are the numbered variants.</summary>
    private static IEnumerable<string> CountedClipNames()
    {
        // Matches only a count written in digits. The clip test takes these names out of the
        // literals, since "die" alone is no file, so their variants are checked only if
        // BuiltClipPaths lists them.
        var rx = new Regex(@"Play_SoundResource\s*\(\s*""([^""]+)""\s*,\s*\d+\s*\)");
        foreach (var src in GameSources())
            foreach (Match m in rx.Matches(src)) yield return m.Groups[1].Value;
    }

    [Fact]
    public void Every_clip_the_game_names_exists_and_has_sound_in_it()
    {
        var store = new AssetStore(AssetRoot);
        // The probe is never asked to play; it serves only for its list of clip names.
        var named = new GameObject("probe").AddComponent<KVSound>().NamedResources();
        var paths = named.Concat(BuiltClipPaths())
            .Concat(Literals(@"Play_SoundResource").Except(CountedClipNames()).Concat(Literals(@"playMusicResource")).Select(n => "sounds/" + n))
            .Concat(Literals(@"Resources\.Load<AudioClip>"))
            .Distinct().ToList();
        // Guards against a scan that finds next to nothing and so would report nothing missing.
        Assert.True(paths.Count >= 47 + 27);
        // A clip that fails to load counts as length 0, so absent and empty clips land in the same
        // list.
        var missing = paths.Where(p => (store.Load<AudioClip>(p)?.length ?? 0) <= 0).ToList();
        Assert.True(missing.Count == 0, "missing or empty clips: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("sounds/Amazonas_1")]
    [InlineData("sounds/Omniphilia_1")]
    [InlineData("sounds/Music_main")]
    public void Music_loops_last_at_least_half_a_minute(string path)
    {
        Assert.True(new AssetStore(AssetRoot).Load<AudioClip>(path)!.length >= 30f);
    }

    [Fact]
    public void Every_text_resource_the_game_names_exists()
    {
        var store = new AssetStore(AssetRoot);
        var missing = Literals(@"Resources\.Load<TextAsset>").Where(p => store.Load<TextAsset>(p) is null).ToList();
        Assert.True(missing.Count == 0, "missing texts: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_sheet_frame_lies_inside_its_picture()
    {
        foreach (var json in Directory.EnumerateFiles(AssetRoot, "*.sheet.json", SearchOption.AllDirectories))
        {
            // Turns the file's place into the path form the store takes: text\a.sheet.json becomes
            // text/a, whose picture is text/a.png.
            var path = Path.GetRelativePath(AssetRoot, json)[..^".sheet.json".Length].Replace('\\', '/');
            // The size comes from the picture file itself, independent of the frames being checked
            // against it.
            var (w, h) = AssetStore.PngSize(Path.Combine(AssetRoot, path + ".png"));
            var frames = new AssetStore(AssetRoot).LoadAllSprites(path);
            // A sheet without frames would otherwise pass, as the loop below would not run.
            Assert.NotEmpty(frames);
            // A frame may end exactly on the edge: in a picture 64 wide, x 48 with width 16 fits
            // and x 49 does not.
            foreach (var f in frames)
                Assert.True(f.rect.x >= 0 && f.rect.y >= 0 && f.rect.x + f.rect.width <= w && f.rect.y + f.rect.height <= h,
                    $"{path} frame {f.name} lies outside the {w}x{h} picture");
        }
    }

    [Fact]
    public void The_assets_stay_small_enough_to_ship_with_the_game()
    {
        // Counts every file under the folder, sheets and texts included. The limit is 41,943,040
        // bytes, and the message divides whole numbers, so a total just above it still reads as 40
        // MiB.
        long bytes = Directory.EnumerateFiles(AssetRoot, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 40L * 1024 * 1024, $"assets take {bytes / 1024 / 1024} MiB");
    }
}
