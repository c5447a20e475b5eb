using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dh-settings-" + Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(_dir, SettingsStore.FileName);
    public SettingsStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_reload_exactly()
    {
        var s = new SettingsStore(File_);
        s.SetInt("i", -7);
        s.SetFloat("f", 0.1f + 0.2f);
        s.SetString("t", "ünïcode \"quoted\"\nline");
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
        var s = new SettingsStore(null);
        s.SetInt("k", 3);
        s.SetString("k", "x");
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
        var r = new SettingsStore(File_);
        Assert.Equal(100, r.GetInt("score"));
        Assert.False(File.Exists(File_ + ".tmp"));
    }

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
        s.SetInt("fresh", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new SettingsStore(File_).GetInt("fresh"));
    }

    [Fact]
    public void A_failed_write_reports_false_and_keeps_the_values()
    {
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var s = new SettingsStore(Path.Combine(blocked, SettingsStore.FileName));
        s.SetInt("k", 9);
        using var log = Log.Capture();
        Assert.False(s.Save());
        Assert.Equal(9, s.GetInt("k"));
        Assert.True(log.Contains("saving settings", LogLevel.Error));
    }

    [Fact]
    public void Saves_from_several_threads_at_once_all_succeed_and_lose_no_value()
    {
        var s = new SettingsStore(File_);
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
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
