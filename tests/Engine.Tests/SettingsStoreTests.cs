/*
 * Exercises SettingsStore on real files in a temporary folder: exact round trips, recovery from
 * damage, the last good copy, failed writes and parallel saves. The usual path is to save with one
 * store, alter the file on disk, then open a second store on the same path and inspect what its
 * constructor recovered and reported. Because reading and repair happen in that constructor, log
 * capture has to start before the store under test is built. Several tests open one more store
 * afterwards to show that the repaired file loads without another reset.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the GUID gives each
    /// case its own folder and no leftovers from another run.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dh-settings-" + Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(_dir, SettingsStore.FileName);
    public SettingsStoreTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Clean-up is best effort: an exception thrown here would fail a test whose assertions had
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_reload_exactly()
    {
        var s = new SettingsStore(File_);
        s.SetInt("i", -7);
        // The sum is not exactly the float 0.3 and is compared below without a tolerance, so the
        // stored text must bring back the same float, not a rounded one.
        s.SetFloat("f", 0.1f + 0.2f);
        // Non-ASCII letters, quotes and a line break each have to survive JSON escaping.
        s.SetString("t", "ünïcode \"quoted\"\nline");
        // Set and deleted before the save, so the reload shows that a deleted key does not reach
        // the file.
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        Assert.True(s.Save());
        var r = new SettingsStore(File_);
        Assert.Equal(-7, r.GetInt("i"));
        Assert.Equal(0.1f + 0.2f, r.GetFloat("f"));
        Assert.Equal("ünïcode \"quoted\"\nline", r.GetString("t"));
        Assert.False(r.HasKey("gone"));
        Assert.Equal(5, r.GetInt("missing", 5));
    }

    [Fact]
    public void Setting_a_key_as_another_kind_replaces_it()
    {
        // A null path gives a store that works in memory, which is enough here because nothing is
        // saved.
        var s = new SettingsStore(null);
        s.SetInt("k", 3);
        s.SetString("k", "x");
        // Falls back to the default 0; a 3 here would mean the key lived on as two kinds at once.
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("x", s.GetString("k"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_keeps_the_previous_file()
    {
        var s = new SettingsStore(File_);
        s.SetInt("score", 100);
        s.Save();
        // What an interrupted save leaves: a half-written temporary file beside the real one.
        File.WriteAllText(File_ + ".tmp", "{\"ints\":{\"score\":");
        // Opening the store is the step that clears the leftover. The temporary file must neither
        // be read in place of the real one nor stay behind.
        var r = new SettingsStore(File_);
        Assert.Equal(100, r.GetInt("score"));
        Assert.False(File.Exists(File_ + ".tmp"));
    }

    /// <summary>
    /// The rows are broken syntax, valid JSON with the wrong root, the right shape with its one
    /// value of the wrong kind, and an empty file. With no good copy to fall back on, they all end
    /// with no keys.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_reported_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(File_, content);
        using var log = Log.Capture();
        var s = new SettingsStore(File_);
        Assert.Empty(s.Keys);
        Assert.NotNull(s.QuarantinedFile);
        Assert.Equal(content, File.ReadAllText(s.QuarantinedFile!));
        Assert.True(log.Contains("damaged", LogLevel.Error));
        // After the damaged file is put aside, the original path must still accept a save.
        s.SetInt("fresh", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new SettingsStore(File_).GetInt("fresh"));
    }

    /// <summary>
    /// Each row lists whole sections that replace those of a good file. A number written as text
    /// still counts where it parses: in the first row "0.5" is kept and only "loud" is dropped. For
    /// ints, 1.5 is no whole number and 99999999999 is above the int limit of 2147483647. A section
    /// of the wrong shape is reported under its own name, as with "ints":[1,2].
    /// </summary>
    public static TheoryData<string, string[]> OneBadValue => new()
    {
        // the damaged part of an otherwise good file, and the keys it costs
        { "\"floats\":{\"soundVol\":\"loud\",\"musicVol\":\"0.5\"}", ["soundVol"] },
        { "\"floats\":{\"soundVol\":true,\"musicVol\":0.5}", ["soundVol"] },
        { "\"floats\":{\"soundVol\":null,\"musicVol\":0.5}", ["soundVol"] },
        { "\"floats\":{\"musicVol\":0.5},\"ints\":{\"soundOn\":1.5,\"best\":12000}", ["soundOn"] },
        { "\"floats\":{\"musicVol\":0.5},\"ints\":{\"soundOn\":\"on\",\"best\":12000,\"huge\":99999999999}", ["soundOn", "huge"] },
        { "\"floats\":{\"musicVol\":0.5},\"ints\":{\"best\":12000},\"strings\":{\"slot\":{\"nested\":1},\"name\":\"Ann\"}", ["slot"] },
        { "\"floats\":{\"musicVol\":0.5},\"ints\":[1,2]", ["ints"] },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void A_bad_value_costs_only_itself_the_original_is_kept_aside_and_the_reset_reported(string part, string[] dropped)
    {
        var good = new SettingsStore(File_);
        good.SetInt("best", 12000);
        good.SetFloat("musicVol", 0.5f);
        good.SetString("name", "Ann");
        good.SetString("record", "enciphered-slot-data");
        good.Save();
        // The good file with one section replaced by the damaged one.
        var text = File.ReadAllText(File_);
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        var damaged = System.Text.Json.Nodes.JsonNode.Parse("{" + part + "}")!.AsObject();
        // A JsonNode can have only one parent, so each section is detached before it is attached
        // to the good file, and ToArray takes a snapshot because the loop removes entries.
        // Sections are swapped whole, not merged: a row that brings its own strings also takes out
        // "record".
        foreach (var (k, v) in damaged.ToArray()) { damaged.Remove(k); node[k] = v; }
        // Serialised without whitespace, which the text searches in the conditions below depend
        // on.
        var original = node.ToJsonString();
        File.WriteAllText(File_, original);

        using var log = Log.Capture();
        var s = new SettingsStore(File_);
        Assert.True(s.WasReset);
        // Both sides are sorted, so the test sets no rule for the order in which dropped keys are
        // listed.
        Assert.Equal(dropped.Order(), s.DroppedKeys.Order());
        foreach (var key in dropped) Assert.False(s.HasKey(key));
        Assert.Equal(0.5f, s.GetFloat("musicVol"));
        // With ints replaced by an array, the input holds no best score, so there is nothing to
        // expect back.
        if (!dropped.Contains("ints") && original.Contains("\"best\"")) Assert.Equal(12000, s.GetInt("best"));
        // The row with its own strings section never had "record" in its input; in the other rows
        // damage elsewhere must not touch it.
        if (!original.Contains("\"strings\":{\"slot\"")) Assert.Equal("enciphered-slot-data", s.GetString("record"));
        Assert.Equal(original, File.ReadAllText(s.QuarantinedFile!));
        Assert.Matches(@"settings\.json\.damaged-\d{8}-\d{6}$", s.QuarantinedFile);
        Assert.True(log.Contains("damaged value", LogLevel.Error));
        Assert.Contains(log.Entries, e => e.Actionable && e.Message.Contains(s.QuarantinedFile!));

        // The file is written again with what did read: the next start finds nothing to report.
        var next = new SettingsStore(File_);
        Assert.False(next.WasReset);
        Assert.Equal(0.5f, next.GetFloat("musicVol"));
    }

    [Fact]
    public void A_file_that_does_not_read_at_all_is_moved_aside_and_reported_as_a_reset()
    {
        // The cut comes before the first value and no good copy exists, so there is nothing to
        // restore and no single key to name as dropped. The file is therefore moved and its path
        // left empty, unlike the case of one bad value, where the file is written again.
        File.WriteAllText(File_, "{ \"ints\": ");
        var s = new SettingsStore(File_);
        Assert.True(s.WasReset);
        Assert.Empty(s.DroppedKeys);
        Assert.False(File.Exists(File_));
        Assert.True(File.Exists(s.QuarantinedFile));
    }

    /// <summary>A store saved twice: the last good copy holds the first save, the file the second.</summary>
    private void SaveProfileTwice()
    {
        var s = new SettingsStore(File_);
        s.SetInt("best", 100);
        s.SetFloat("musicVol", 0.5f);
        s.SetString("pes.bxizllyf1647", "enciphered-profile");
        s.SetString("pes.bxizllyf1647GameSaved", "saved-games");
        Assert.True(s.Save());
        s.SetInt("best", 12000);
        // Set only before the second save, so a later 0 for this key shows that the value came
        // from neither the damaged file nor the good copy.
        s.SetInt("zLast", 7);
        Assert.True(s.Save());
    }

    /// <summary>
    /// Values read before the damage win over the older good copy, which fills in the rest. A cut
    /// in the floats or strings leaves best at 12000 from the newest file. A cut inside 12000 gives
    /// up that number, so best returns to 100 from the copy, and zLast, written after it, is 0
    /// because the copy never had it.
    /// </summary>
    public static TheoryData<string, int, int, string, string> UnreadableFiles => new()
    {
        // how the newest file is damaged, and what comes back: best, zLast, profile, saved games
        { "cut after the floats", 12000, 7, "enciphered-profile", "saved-games" },
        { "cut inside the profile text", 12000, 7, "enciphered-profile", "saved-games" },
        { "cut inside the best score", 100, 0, "enciphered-profile", "saved-games" },
        { "not json at all", 100, 0, "enciphered-profile", "saved-games" },
        { "empty", 100, 0, "enciphered-profile", "saved-games" },
    };

    /// <summary>
    /// The cuts are placed by searching for text that the second save wrote. Cutting two characters
    /// into 12000 leaves 12, which looks like a valid number, so the reader has to notice that the
    /// text ended there.
    /// </summary>
    private static string Damage(string text, string how) => how switch
    {
        "cut after the floats" => text[..(text.IndexOf("\"strings\"", StringComparison.Ordinal))],
        "cut inside the profile text" => text[..(text.IndexOf("enciphered-pro", StringComparison.Ordinal) + 5)],
        "cut inside the best score" => text[..(text.IndexOf("12000", StringComparison.Ordinal) + 2)],
        "not json at all" => "\0\0\0 garbage from a failing disk",
        _ => "",
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_does_not_read_is_kept_aside_and_restored_from_what_reads_over_the_last_good_copy(
        string how, int best, int last, string profile, string saved)
    {
        SaveProfileTwice();
        var damaged = Damage(File.ReadAllText(File_), how);
        File.WriteAllText(File_, damaged);
        // Read before the store opens, so the comparison further down shows that recovery did not
        // overwrite the good copy with the damaged file.
        var goodCopy = File.ReadAllText(File_ + SettingsStore.BackupSuffix);

        using var log = Log.Capture();
        var s = new SettingsStore(File_);
        Assert.True(s.WasReset);
        Assert.True(s.RestoredValues > 0);
        Assert.Equal(best, s.GetInt("best"));
        Assert.Equal(last, s.GetInt("zLast"));
        Assert.Equal(0.5f, s.GetFloat("musicVol"));
        Assert.Equal(profile, s.GetString("pes.bxizllyf1647"));
        Assert.Equal(saved, s.GetString("pes.bxizllyf1647GameSaved"));
        // The damaged file is kept untouched under its dated name, the good copy is not spent,
        // and the file is whole again, so the next start has nothing to report.
        Assert.Equal(damaged, File.ReadAllText(s.QuarantinedFile!));
        Assert.Equal(goodCopy, File.ReadAllText(File_ + SettingsStore.BackupSuffix));
        Assert.Contains(log.Entries, e => e.Actionable && e.Message.Contains("restored") && e.Message.Contains(s.QuarantinedFile!));
        var next = new SettingsStore(File_);
        Assert.False(next.WasReset);
        Assert.Equal(best, next.GetInt("best"));
        Assert.Equal(profile, next.GetString("pes.bxizllyf1647"));
    }

    [Fact]
    public void Without_a_good_copy_the_values_before_the_damage_still_come_back()
    {
        // The text ends right after 12, which could be the start of a longer number, so "cut" is
        // given up and two values are restored. No good copy exists, so both come from the damaged
        // file itself.
        File.WriteAllText(File_, """{"version":1,"ints":{"best":12000,"soundOn":1,"cut":12""");
        var s = new SettingsStore(File_);
        Assert.Equal(2, s.RestoredValues);
        Assert.Equal(12000, s.GetInt("best"));
        Assert.Equal(1, s.GetInt("soundOn"));
        Assert.False(s.HasKey("cut"), "a number cut short was taken for a value");
        Assert.True(File.Exists(s.QuarantinedFile));
    }

    [Fact]
    public void A_damaged_file_never_replaces_one_kept_aside_before_nor_the_last_good_copy()
    {
        SaveProfileTwice();
        var goodCopy = File.ReadAllText(File_ + SettingsStore.BackupSuffix);
        // Files kept aside earlier under the names this start could choose.
        var now = DateTime.UtcNow;
        var earlier = new List<string>();
        // The clock may move on between reading the time here and opening the store. Taking the
        // names for this second and the next two makes the store meet an occupied name within that
        // span.
        for (int sec = 0; sec <= 2; sec++)
        {
            var name = File_ + ".damaged-" + now.AddSeconds(sec).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText(name, "kept earlier " + sec);
            earlier.Add(name);
        }
        // One value damaged: the file is copied aside and written again, but it is not a good copy.
        File.WriteAllText(File_, File.ReadAllText(File_).Replace("12000", "\"lots\""));
        var s = new SettingsStore(File_);
        Assert.Equal(["best"], s.DroppedKeys);
        Assert.DoesNotContain(s.QuarantinedFile, earlier);
        for (int sec = 0; sec <= 2; sec++) Assert.Equal("kept earlier " + sec, File.ReadAllText(earlier[sec]));
        // Writing the repaired file replaces a damaged one, and that one must not become the good
        // copy as it would in a normal save.
        Assert.Equal(goodCopy, File.ReadAllText(File_ + SettingsStore.BackupSuffix));
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_last_good_copy()
    {
        var s = new SettingsStore(File_);
        s.SetInt("best", 1);
        s.Save();
        // The first save replaces nothing, so there is no copy yet. After the third save the file
        // holds 3 and the copy 2, and the 1 is gone.
        Assert.False(File.Exists(File_ + SettingsStore.BackupSuffix));
        s.SetInt("best", 2);
        s.Save();
        s.SetInt("best", 3);
        s.Save();
        // The copy is a complete settings file, so a store can open it directly.
        Assert.Equal(2, new SettingsStore(File_ + SettingsStore.BackupSuffix).GetInt("best"));
        Assert.Equal(3, new SettingsStore(File_).GetInt("best"));
    }

    [Fact]
    public void A_failed_write_reports_false_and_keeps_the_values()
    {
        // A plain file stands where the settings folder would have to be, so the write fails
        // without depending on permissions.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var s = new SettingsStore(Path.Combine(blocked, SettingsStore.FileName));
        s.SetInt("k", 9);
        using var log = Log.Capture();
        Assert.False(s.Save());
        Assert.Equal(1, s.FailedSaves);
        Assert.Equal(9, s.GetInt("k"));
        Assert.True(log.Contains("saving settings", LogLevel.Error));
    }

    [Fact]
    public void Saves_from_several_threads_at_once_all_succeed_and_lose_no_value()
    {
        var s = new SettingsStore(File_);
        // Each worker writes its own key while all of them save to one path, 200 saves in total.
        // The last value per key is 24, and a lower one would mean that an older snapshot was
        // written over a newer one.
        const int threads = 8, rounds = 25;
        var failures = 0;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < rounds; i++)
            {
                s.SetInt($"t{t}", i);
                if (!s.Save()) Interlocked.Increment(ref failures);
            }
        });
        Assert.Equal(0, failures);
        var r = new SettingsStore(File_);
        for (int t = 0; t < threads; t++) Assert.Equal(rounds - 1, r.GetInt($"t{t}", -1));
        // A save that lost a race must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
