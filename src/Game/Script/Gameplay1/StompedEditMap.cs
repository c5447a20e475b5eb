using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The round designer's screen: a new blank field of a chosen width, loading a stored round,
/// and saving the painted field as a round string (to the designer's file and the log), or
/// trying it as the first round of an easy stomped game. The inputs, when filled, give the
/// written round its name, ceiling, meter size and shaking number.
/// </summary>
public class StompedEditMap : Behaviour
{
    /// <summary>The designer's file of saved rounds, one round string a line, in the data folder.</summary>
    public const string RoundsFile = "stomped-rounds.txt";
    /// <summary>Start of the log line that carries every saved round.</summary>
    public const string LogPrefix = "stomped round: ";
    public const int MIN_WIDTH = 6;
    public const int MAX_WIDTH = 13;
    public const int MIN_METER = 2;
    public const int MAX_METER = 34;
    public const int MAX_SHAKE = 1999;

    public Dropdown? ddWidth;
    public InputField? ipName;
    public InputField? ipCeilling;
    /// <summary>Meter sizes: option 0 keeps the round's own size, then 2 to 34.</summary>
    public Dropdown? ipManameterMax;
    /// <summary>Index into <see cref="StoredRounds"/>.</summary>
    public Dropdown? ddRoundToLoad;
    public InputField? ipBabyshakeChance;
    public EggPainter? painter;
    /// <summary>The message line under the controls.</summary>
    public Text? lbStatus;
    /// <summary>Where each input's refusal is shown, next to the input.</summary>
    public Text? lbNameError, lbCeilingError, lbShakeError;

    /// <summary>The three stored rounds, then every saved line of the file.</summary>
    public readonly List<string> StoredRounds = new();
    /// <summary>Where the last save went (the file's path), or null when only the log has it.</summary>
    public string? lastSavedPath;
    /// <summary>The last round string written.</summary>
    public string? lastRound;

    /// <summary>Key of the first entry of the meter list, the round's own size.</summary>
    public const string MeterAutoKey = "designMeterAuto";
    public const string MeterAutoFallback = "Round's";

    // The message line as key, fallback and arguments, so it can be said again in a new language.
    private (string Key, string Fallback, object[] Args) _status = ("designHint", "Pick an egg, then paint the field", []);

    protected override void Start()
    {
        RefreshRoundList();
        ShowStatus();
        if (painter != null) painter.SetEggID(1);
        LanguageFollower.Follow(gameObject, OnLanguageChanged);
    }

    /// <summary>The lists' captions and the message line in the new language.</summary>
    private void OnLanguageChanged()
    {
        if (!IsAlive) return;
        RefreshRoundList();
        if (ipManameterMax != null && ipManameterMax.options.Count > 0)
        {
            ipManameterMax.options[0].text = LocallizeManage.GetText(MeterAutoKey, MeterAutoFallback);
            ipManameterMax.RefreshShownValue();
        }
        ShowStatus();
    }

    // ---- buttons ----------------------------------------------------------------------------

    /// <summary>A blank field of the chosen width; a width that is not a number leaves the field as it is.</summary>
    public void CreateNewPuzzle()
    {
        string text = OptionText(ddWidth);
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int width) || width < 1 || width > EggMatrix.MATRIX_WIDTH)
        {
            Log.Error($"designer: width \"{text}\" is not a number of columns; the field stays as it is");
            Say("designBadWidth", "That width is not a number");
            return;
        }
        EggMatrix.Instance.InitMatrixForDesign(width);
        Say("designNewField", "A blank field {0} eggs wide", width);
    }

    /// <summary>Loads the chosen stored round onto the field.</summary>
    public void LoadRound()
    {
        int i = ddRoundToLoad != null ? ddRoundToLoad.value : 0;
        if (i < 0 || i >= StoredRounds.Count)
        {
            Log.Warning($"designer: no stored round {i}");
            return;
        }
        EggMatrix.Instance.LoadRoundDesign(StoredRounds[i]);
        Say("designLoaded", "Loaded {0}", OptionText(ddRoundToLoad));
    }

    /// <summary>Writes the field as a round string; null when an input or the field was refused.</summary>
    public string? SavePuzzle()
    {
        if (!ReadHeader(out var name, out var ceiling, out var meter, out var shake)) return null;
        var field = EggMatrix.Instance;
        if (!field.HasColourEggs())
        {
            Say("paintAtLeastOneEgg", "paint at least one egg");
            return null;
        }
        string round = field.MatrixToRound(name, ceiling, meter, shake);
        lastRound = round;
        // The log line comes first and always, so a round is never lost with a file that fails.
        Log.Info(LogPrefix + round);
        if (DataFiles.TryAppendLine(RoundsFile, round, out var path, out var error))
        {
            lastSavedPath = path;
            Say("designSavedTo", "Saved to {0}", path!);
            RefreshRoundList();
        }
        else
        {
            lastSavedPath = null;
            if (DataFiles.Folder is null) Say("designLogOnly", "No data folder: the round is only in the log");
            else
            {
                Log.Error($"designer: the round could not be added to {RoundsFile}: {error}");
                Say("designSaveFailed", "Not saved to the file ({0}); the round is in the log", error ?? "");
            }
        }
        return round;
    }

    /// <summary>Saves, then plays the round as the first round of an easy stomped game.</summary>
    public void TryPuzzle()
    {
        var round = SavePuzzle();
        if (round is null) return;
        GAMEPLAY.StartTrialRound(round);
    }

    // ---- inputs -----------------------------------------------------------------------------

    /// <summary>The header values the inputs give; false (with a message at the input) when one is refused.</summary>
    public bool ReadHeader(out string? name, out int? ceiling, out int? meter, out int? shake)
    {
        name = null; ceiling = null; meter = null; shake = null;
        bool ok = true;
        Clear(lbNameError); Clear(lbCeilingError); Clear(lbShakeError);

        string n = ipName?.text ?? "";
        if (n.IndexOfAny(['|', '\n', '\r']) >= 0)
        {
            ok = Refuse(lbNameError, "designBadName", "No \"|\" or line break in a name");
        }
        else if (n.Trim().Length > 0) name = n.Trim();

        string c = (ipCeilling?.text ?? "").Trim();
        if (c.Length > 0)
        {
            if (int.TryParse(c, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) ceiling = v;
            else ok = Refuse(lbCeilingError, "designBadCeiling", "Whole numbers only");
        }

        string s = (ipBabyshakeChance?.text ?? "").Trim();
        if (s.Length > 0)
        {
            if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= 0 && v <= MAX_SHAKE) shake = v;
            else ok = Refuse(lbShakeError, "designBadShake", "0 to 1999");
        }

        if (ipManameterMax != null && ipManameterMax.value > 0 &&
            int.TryParse(OptionText(ipManameterMax), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) meter = m;

        if (!ok) Say("designNotSaved", "Not saved: see the red note");
        return ok;
    }

    /// <summary>The widths the list offers.</summary>
    public static IEnumerable<string> WidthOptions() =>
        Enumerable.Range(MIN_WIDTH, MAX_WIDTH - MIN_WIDTH + 1).Select(w => w.ToString(CultureInfo.InvariantCulture));

    /// <summary>The meter sizes the list offers after its first entry, the round's own size.</summary>
    public static IEnumerable<string> MeterOptions() =>
        Enumerable.Range(MIN_METER, MAX_METER - MIN_METER + 1).Select(w => w.ToString(CultureInfo.InvariantCulture));

    // ---- stored rounds ------------------------------------------------------------------------

    /// <summary>Reads the stored rounds again: the three built-in ones, then each usable line of the file.</summary>
    public void RefreshRoundList()
    {
        StoredRounds.Clear();
        StoredRounds.AddRange(StompedRounds.CustomRounds);
        var captions = new List<string>();
        for (int i = 0; i < StompedRounds.CustomRounds.Length; i++) captions.Add(Caption(StompedRounds.CustomRounds[i], "#" + (i + 1)));

        if (!DataFiles.TryReadLines(RoundsFile, out var lines, out var error))
        {
            if (DataFiles.Folder is not null) Log.Error($"designer: {RoundsFile} could not be read: {error}");
        }
        int lineNo = 0, saved = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!RoundString.Tokens(line).Any(t => t.prefix == "W:"))
            {
                Log.Warning($"designer: line {lineNo} of {RoundsFile} has no width (\"W:\"); skipped");
                continue;
            }
            saved++;
            StoredRounds.Add(line);
            captions.Add(Caption(line, SavedTag(saved)));
        }

        if (ddRoundToLoad == null) return;
        int keep = ddRoundToLoad.value;
        ddRoundToLoad.ClearOptions();
        ddRoundToLoad.AddOptions(captions);
        ddRoundToLoad.SetValueWithoutNotify(Math.Min(keep, captions.Count - 1));
    }

    /// <summary>"saved 2": the tag of the second round of the designer's file, in the player's language.</summary>
    public static string SavedTag(int number) =>
        Format(LocallizeManage.GetText("designSavedRound", "saved {0}"), "saved {0}", [number]);

    /// <summary>"#1 Heart of the Battle (10)": a list caption from the round's name and width.</summary>
    private static string Caption(string round, string tag)
    {
        string? name = null, width = null;
        foreach (var (prefix, value) in RoundString.Tokens(round))
        {
            if (prefix == "N:") name ??= value;
            else if (prefix == "W:") width = value;
        }
        return $"{tag} {name ?? "?"} ({width ?? "?"})";
    }

    // ---- messages ---------------------------------------------------------------------------

    private static string OptionText(Dropdown? dd) =>
        dd != null && dd.value >= 0 && dd.value < dd.options.Count ? dd.options[dd.value].text : "";

    private void Say(string key, string fallback, params object[] args)
    {
        _status = (key, fallback, args);
        Log.Info("designer: " + ShowStatus());
    }

    private string ShowStatus()
    {
        var (key, fallback, args) = _status;
        string text = Format(LocallizeManage.GetText(key, fallback), fallback, args);
        if (lbStatus != null) lbStatus.text = text;
        return text;
    }

    /// <summary>A text with its arguments; one whose placeholders do not fit falls back to the English form.</summary>
    private static string Format(string text, string fallback, object[] args)
    {
        if (args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, fallback, args); }
    }

    private bool Refuse(Text? at, string key, string fallback)
    {
        string text = LocallizeManage.GetText(key, fallback);
        if (at != null) at.text = text;
        Log.Warning("designer: " + text);
        return false;
    }

    private static void Clear(Text? label)
    {
        if (label != null) label.text = "";
    }
}
