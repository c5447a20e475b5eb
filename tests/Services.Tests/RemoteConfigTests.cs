/*
 * Pins down how remote config text becomes typed values and how operator values reach the game.
 * RemoteConfigConsole writes a row to the database, FetchAsync reads the rows, and ActivateAsync
 * makes the fetched set visible to GetValue, with the defaults underneath. Fetch problems are
 * reported through Info and not as exceptions. The SQLite tests use a ManualClock, so cache age
 * and throttling are checked without real waiting.
 */
namespace DinoHatchery.Services.Tests;

public class RemoteConfigValueTests
{
    [Theory]
    [InlineData("1", true)] [InlineData("true", true)] [InlineData("TRUE", true)] [InlineData("t", true)]
    [InlineData("Yes", true)] [InlineData("y", true)] [InlineData("On", true)]
    [InlineData("0", false)] [InlineData("false", false)] [InlineData("F", false)] [InlineData("no", false)]
    [InlineData("N", false)] [InlineData("OFF", false)] [InlineData("", false)]
    public void Boolean_texts_are_read_by_whole_text_ignoring_case(string text, bool expected)
    {
        // The first result says whether the text was understood and v holds the meaning. Empty
        // text is understood and means false, so it is not an error.
        Assert.True(RemoteConfigValue.FromRemote(text).TryGetBoolean(out var v, out _));
        Assert.Equal(expected, v);
    }

    /// <summary>
    /// The text " true" fails because booleans are not trimmed, whereas integers do accept
    /// surrounding spaces, as " 7 " shows below.
    /// </summary>
    [Theory]
    [InlineData("2")] [InlineData("truee")] [InlineData(" true")] [InlineData("yes please")] [InlineData("enabled")]
    public void Other_texts_are_no_boolean_and_say_why(string text)
    {
        Assert.False(RemoteConfigValue.FromRemote(text).TryGetBoolean(out _, out var error));
        Assert.Contains(text, error);
    }

    /// <summary>
    /// A refused value holds a reason in place of a text. The boolean read hands that reason on
    /// unchanged, and the number reads return false.
    /// </summary>
    [Fact]
    public void A_refused_read_carries_its_reason_into_every_conversion()
    {
        var v = RemoteConfigValue.Refused("no value for key \"X\"");
        Assert.True(v.IsMissing);
        Assert.False(v.TryGetBoolean(out _, out var error));
        Assert.Equal("no value for key \"X\"", error);
        Assert.False(v.TryGetInt32(out _));
        Assert.False(v.TryGetSingle(out _));
    }

    /// <summary>
    /// 2147483648 is one more than the largest int, so overflow must give false and not wrap
    /// around. A decimal point or a thousands separator is refused even where the number is whole.
    /// </summary>
    [Theory]
    [InlineData("3", true, 3)] [InlineData("-12", true, -12)] [InlineData(" 7 ", true, 7)]
    [InlineData("", false, 0)] [InlineData("3.0", false, 0)] [InlineData("three", false, 0)]
    [InlineData("2147483648", false, 0)] [InlineData("1,000", false, 0)]
    public void Integers_parse_as_invariant_32_bit_decimals(string text, bool ok, int expected)
    {
        Assert.Equal(ok, RemoteConfigValue.FromRemote(text).TryGetInt32(out var v));
        if (ok) Assert.Equal(expected, v);
    }

    /// <summary>
    /// .NET itself would parse "NaN" and "Infinity", and with thousands separators allowed it would
    /// read "1,5" as 15. The conversion has to refuse all three.
    /// </summary>
    [Theory]
    [InlineData("2", true, 2f)] [InlineData("1.5", true, 1.5f)] [InlineData("1e1", true, 10f)]
    [InlineData("", false, 0f)] [InlineData("1,5", false, 0f)] [InlineData("NaN", false, 0f)]
    [InlineData("Infinity", false, 0f)] [InlineData("fast", false, 0f)]
    public void Floats_parse_as_finite_invariant_numbers(string text, bool ok, float expected)
    {
        Assert.Equal(ok, RemoteConfigValue.FromRemote(text).TryGetSingle(out var v));
        if (ok) Assert.Equal(expected, v);
    }

    [Fact]
    public void Defaults_of_the_four_kinds_keep_an_invariant_text()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 2.5 as "2,5", so a conversion that follows the current
            // culture fails here. The previous culture is restored in the finally block to keep it
            // from leaking into other tests.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("true", RemoteConfigValue.TextOf(true));
            Assert.Equal("5", RemoteConfigValue.TextOf(5));
            Assert.Equal("2.5", RemoteConfigValue.TextOf(2.5f));
            Assert.Equal("2", RemoteConfigValue.TextOf(2.0f));
            Assert.Equal("", RemoteConfigValue.TextOf(""));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}

/// <summary>
/// Each test starts with four defaults set and no operator values. The config and the console share
/// one database and one clock, so a row's update time and the fetch times are on the same scale.
/// </summary>
public class SqliteRemoteConfigTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();
    private readonly CloudDatabase _db;
    private readonly SqliteRemoteConfig _config;
    private readonly RemoteConfigConsole _console;

    public SqliteRemoteConfigTests()
    {
        Assert.True(CloudDatabase.TryOpen(_folder.File(CloudDatabase.FileName), out var db, out var error), error);
        _db = db!;
        _config = new SqliteRemoteConfig(_db, _clock);
        _console = new RemoteConfigConsole(_db, _clock);
        // The four defaults cover int, bool, float and string. Their order matters, because the
        // test of Keys expects them back in this sequence.
        _config.SetDefaultsAsync(new KeyValuePair<string, object>[]
        {
            new("NUM_CONTINUE", 3), new("USE_TEST_AD", false), new("SPEED_CONTROL_MUL", 2.0f), new("DAILY_REWARD_CONFIG", ""),
        }).Wait();
    }

    /// <summary>
    /// The database is closed before its folder is deleted. One test disposes it early to provoke a
    /// failure, so disposing it twice must be harmless.
    /// </summary>
    public void Dispose() { _db.Dispose(); _folder.Dispose(); }

    [Fact]
    public void Reads_give_defaults_then_fetched_values_only_after_activation()
    {
        Assert.True(_console.Set("NUM_CONTINUE", "5", out _));
        Assert.True(_console.Set("EXTRA_ONLY_REMOTE", "hello", out _));

        // Equality covers the source as well as the text, so this also proves that the "3" came
        // from the defaults.
        Assert.Equal(RemoteConfigValue.FromDefault("3"), _config.GetValue("NUM_CONTINUE"));
        Assert.Equal(LastFetchStatus.Pending, _config.Info.LastFetchStatus);

        _config.FetchAsync(TimeSpan.Zero).Wait();
        Assert.Equal(LastFetchStatus.Success, _config.Info.LastFetchStatus);
        Assert.Equal(_clock.GetUtcNow(), _config.Info.FetchTime);
        Assert.Equal("3", _config.GetValue("NUM_CONTINUE").Text); // fetched, not yet active

        // True means that this call put a newly fetched set into use; the repeated call further
        // down finds none and returns false.
        Assert.True(_config.ActivateAsync().Result);
        Assert.Equal(RemoteConfigValue.FromRemote("5"), _config.GetValue("NUM_CONTINUE"));
        Assert.Equal(RemoteConfigValue.FromDefault("false"), _config.GetValue("USE_TEST_AD"));
        Assert.Equal("hello", _config.GetValue("EXTRA_ONLY_REMOTE").Text);
        Assert.False(_config.ActivateAsync().Result); // nothing new
        // Defaults come first in the order they were set, followed by keys known only remotely.
        // NUM_CONTINUE has both kinds of value but is listed once.
        Assert.Equal(["NUM_CONTINUE", "USE_TEST_AD", "SPEED_CONTROL_MUL", "DAILY_REWARD_CONFIG", "EXTRA_ONLY_REMOTE"], _config.Keys);
        Assert.Equal(["USE_TEST_AD"], _config.GetKeysByPrefix("USE_"));
    }

    [Theory]
    [InlineData("NOT_A_KEY")]
    [InlineData("")]
    public void A_key_without_any_value_is_refused_with_a_reason(string key)
    {
        var v = _config.GetValue(key);
        Assert.True(v.IsMissing);
        // A missing key gives a value object with a reason, not null or an exception, so callers
        // can log why the read failed.
        Assert.False(string.IsNullOrEmpty(v.Error));
    }

    /// <summary>
    /// Empty text must stay distinguishable from no value at all, so callers should check IsMissing
    /// or Source and not whether Text is empty.
    /// </summary>
    [Fact]
    public void An_empty_default_is_a_value_not_a_refusal()
    {
        var v = _config.GetValue("DAILY_REWARD_CONFIG");
        Assert.Equal("", v.Text);
        Assert.Equal(RemoteValueSource.Default, v.Source);
    }

    [Fact]
    public void A_removed_operator_value_falls_back_to_the_default_at_the_next_fetch()
    {
        _console.Set("NUM_CONTINUE", "9", out _);
        _config.FetchAsync(TimeSpan.Zero).Wait();
        _config.ActivateAsync().Wait();
        Assert.True(_console.Unset("NUM_CONTINUE"));
        // The row is already gone, so the second removal reports that it changed nothing.
        Assert.False(_console.Unset("NUM_CONTINUE"));
        _clock.Advance(TimeSpan.FromMinutes(5));
        _config.FetchAsync(TimeSpan.Zero).Wait();
        // A fetched set that has merely lost a key still counts as new. If activation looked just
        // for added or changed values, the old "9" would stay in use.
        Assert.True(_config.ActivateAsync().Result);
        Assert.Equal(RemoteConfigValue.FromDefault("3"), _config.GetValue("NUM_CONTINUE"));
    }

    [Fact]
    public void A_fresh_cache_is_served_without_reading_and_an_expired_one_reads_again()
    {
        _config.FetchAsync(TimeSpan.Zero).Wait();
        _console.Set("NUM_CONTINUE", "4", out _);
        // The cache was filled at this same clock time, before the value "4" was set. Its age of
        // zero is under the allowed hour, so the new row is not read and activation leaves "3".
        _config.FetchAsync(TimeSpan.FromHours(1)).Wait();
        _config.ActivateAsync().Wait();
        Assert.Equal("3", _config.GetValue("NUM_CONTINUE").Text);

        // The cache is now two hours old, past the one-hour maximum, so the next fetch goes back
        // to the database and finds "4".
        _clock.Advance(TimeSpan.FromHours(2));
        _config.FetchAsync(TimeSpan.FromHours(1)).Wait();
        _config.ActivateAsync().Wait();
        Assert.Equal("4", _config.GetValue("NUM_CONTINUE").Text);
    }

    [Fact]
    public void Too_many_fetches_are_throttled_until_the_window_has_passed()
    {
        // Two fetches are allowed per 60 seconds. They run at 12:00:00 and 12:00:10, and the
        // third, also at 12:00:10, is refused. The window ends 60 seconds after the oldest counted
        // fetch, at 12:01:00.
        var config = new SqliteRemoteConfig(_db, _clock) { ThrottleLimit = 2, ThrottleWindow = TimeSpan.FromMinutes(1) };
        config.FetchAsync(TimeSpan.Zero).Wait();
        _clock.Advance(TimeSpan.FromSeconds(10));
        config.FetchAsync(TimeSpan.Zero).Wait();
        config.FetchAsync(TimeSpan.Zero).Wait();
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        Assert.Equal(new DateTimeOffset(2024, 5, 1, 12, 1, 0, TimeSpan.Zero), config.Info.ThrottledEndTime);

        // Ten plus fifty seconds lands exactly on the throttle end time, so a fetch at that very
        // moment must already be allowed.
        _clock.Advance(TimeSpan.FromSeconds(50));
        config.FetchAsync(TimeSpan.Zero).Wait();
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
    }

    [Fact]
    public void A_fetch_that_cannot_read_fails_and_keeps_what_was_active()
    {
        _console.Set("NUM_CONTINUE", "6", out _);
        _config.FetchAsync(TimeSpan.Zero).Wait();
        _config.ActivateAsync().Wait();
        // Closing the database under the config makes the next read fail, while the activated
        // values have to survive in memory.
        _db.Dispose();

        var fetch = _config.FetchAsync(TimeSpan.Zero);
        // The task completes normally even though the read failed, so callers must look at Info to
        // learn the outcome. It is checked without waiting, so it must already be finished when
        // FetchAsync returns.
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Failure, _config.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, _config.Info.LastFetchFailureReason);
        Assert.Equal("6", _config.GetValue("NUM_CONTINUE").Text);
    }

    /// <summary>
    /// An accepted key starts with a letter or underscore and goes on with letters, digits or
    /// underscores. "1ABC" fails on its first character and "A-B" on the dash.
    /// </summary>
    [Theory]
    [InlineData("NUM_CONTINUE", true)] [InlineData("_x1", true)] [InlineData("config_test_s2", true)]
    [InlineData("", false)] [InlineData("1ABC", false)] [InlineData("A-B", false)] [InlineData("A B", false)]
    [InlineData("x'; DROP TABLE remote_config; --", false)]
    public void The_console_takes_only_keys_a_console_would(string key, bool ok)
    {
        Assert.Equal(ok, _console.Set(key, "1", out var error));
        Assert.Equal(ok, error == "");
        // A refused key must leave no row behind, so the count is 1 after an accepted key and 0
        // otherwise.
        Assert.Equal(ok ? 1 : 0, _console.List().Count);
    }

    [Fact]
    public void Values_are_stored_exactly_as_given_whatever_they_hold()
    {
        // Quotes, SQL text, non-ASCII letters and a line break must come back unchanged. Values,
        // unlike keys, are not restricted, so they must not be pasted into the SQL text.
        const string tricky = "it's \"quoted\"; DROP TABLE remote_config; -- ünïcode\nline";
        _console.Set("DAILY_REWARD_CONFIG", tricky, out _);
        _console.Set("DAILY_REWARD_CONFIG", tricky + "!", out _); // a second set replaces
        // A single row shows that the second Set overwrote the first, leaving one value per key.
        var row = Assert.Single(_console.List());
        Assert.Equal(tricky + "!", row.Value);
        Assert.Equal(_clock.GetUtcNow(), row.Updated);
    }
}
