/*
 * Checks how remote configuration reaches game code: an operator's text is set, the game starts
 * and fetches, and the static readers turn the text into a bool, int, float or string. A value is
 * looked for in the operator's settings, then in the in-app defaults, and the caller's default is
 * what remains when neither gives a usable one. Empty text depends on the type: false for a bool,
 * the caller's default for a number, and a value in its own right for a string. The last test
 * follows a value through to a component that shows or hides its game object.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Online;

public class RemoteGetterTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    [Theory]
    [InlineData("yes", false, true)]
    [InlineData("ON", false, true)]
    [InlineData("1", false, true)]
    [InlineData("off", true, false)]
    [InlineData("F", true, false)]
    [InlineData("", true, false)]        // an empty text is false, not the default
    [InlineData("maybe", true, true)]    // no boolean: logged, the caller's default stays
    [InlineData("maybe", false, false)]
    [InlineData("2", false, false)]
    public void Bool_reads_follow_the_services_texts(string remote, bool callerDefault, bool expected)
    {
        _o.OperatorSets(("SHOW_CONSENT_DIALOG", remote));
        _o.StartAndFetch();
        Assert.Equal(expected, FirebaseHelper.InitBoolValueFirebase("SHOW_CONSENT_DIALOG", callerDefault));
        Assert.Equal(expected, FirebaseHelper.GetBoolValueFirebase("SHOW_CONSENT_DIALOG", callerDefault));
        // Starting from the opposite of the expected value proves that the ref overload assigns.
        // For "maybe" with a default of true, v starts as false and must end as true.
        bool v = !expected;
        FirebaseHelper.InitBoolValueFirebase(ref v, "SHOW_CONSENT_DIALOG", callerDefault);
        Assert.Equal(expected, v);
        // The error belongs to unrecognised text alone, so the empty text must turn into false
        // without it. "2" counts as unrecognised although "1" is accepted.
        Assert.Equal(remote == "maybe" || remote == "2", _o.Log.Contains($"Value \"{remote}\" is not a recognised boolean", LogLevel.Error));
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("-2", -2)]
    [InlineData("", 4)]          // empty keeps the caller's default instead of becoming 0
    [InlineData("three", 4)]
    [InlineData("3.5", 4)]
    [InlineData("99999999999", 4)]
    public void Int_reads_keep_the_callers_default_for_empty_or_garbled_texts(string remote, int expected)
    {
        _o.OperatorSets(("NUM_CONTINUE", remote));
        _o.StartAndFetch();
        // Zero is none of the expected results, so an overload that left v alone would fail.
        // 99999999999 is beyond the range of an int and must give 4, not a wrapped number.
        int v = 0;
        FirebaseHelper.InitIntValueFirebase(ref v, "NUM_CONTINUE", 4);
        Assert.Equal(expected, v);
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("3", 3f)]
    [InlineData("", 1f)]
    [InlineData("1,5", 1f)]
    [InlineData("Infinity", 1f)]
    [InlineData("NaN", 1f)]
    public void Float_reads_keep_the_callers_default_for_empty_garbled_or_endless_texts(string remote, float expected)
    {
        _o.OperatorSets(("SPEED_CONTROL_MUL", remote));
        _o.StartAndFetch();
        // "1,5" must give 1 and not 15, so the comma is neither a decimal point nor a group
        // separator. "Infinity" and "NaN" are refused even though .NET can parse both as floats.
        float v = 0;
        FirebaseHelper.InitFloatValueFirebase(ref v, "SPEED_CONTROL_MUL", 1f);
        Assert.Equal(expected, v);
    }

    [Fact]
    public void An_int_key_reads_as_a_float_and_text_reads_unchanged()
    {
        _o.OperatorSets(("DAILY_REWARD_CONFIG", "  [1, 2, 3] "));
        _o.StartAndFetch();
        float countdown = 0;
        // The operator sets nothing for this key, so the 5 comes from the in-app default and the
        // caller's 9 is not used.
        FirebaseHelper.InitFloatValueFirebase(ref countdown, "COUNT_DOWN_TIME", 9f);
        Assert.Equal(5f, countdown);
        string text = "x";
        FirebaseHelper.InitStringValueFirebase(ref text, "DAILY_REWARD_CONFIG", "default");
        // The blanks at both ends survive, so string reads must not trim.
        Assert.Equal("  [1, 2, 3] ", text);
        FirebaseHelper.InitStringValueFirebase(ref text, "ACHIEVEMENT_CONFIG", "default");
        Assert.Equal("", text); // an empty in-app default is a value
    }

    [Fact]
    public void Refused_reads_are_logged_and_keep_the_callers_default()
    {
        // Before the check has answered the cloud is not there: every read is refused.
        Assert.False(FirebaseHelper.InitBoolValueFirebase("BOT_MODE_FULL_ROOM", false));
        Assert.True(_o.Log.Contains("remote configuration is not available", LogLevel.Error));

        _o.StartAndFetch();
        // Installed: the in-app default (true) replaces the reader's (false).
        Assert.True(FirebaseHelper.InitBoolValueFirebase("BOT_MODE_FULL_ROOM", false));

        // A key that has no value anywhere.
        Assert.True(FirebaseHelper.InitBoolValueFirebase("NO_SUCH_SWITCH", true));
        int n = 0;
        FirebaseHelper.InitIntValueFirebase(ref n, "NO_SUCH_COUNT", 8);
        Assert.Equal(8, n);
        string s = "";
        FirebaseHelper.InitStringValueFirebase(ref s, "NO_SUCH_TEXT", "kept");
        Assert.Equal("kept", s);
        Assert.True(_o.Log.Count("no value for key \"NO_SUCH_COUNT\"", LogLevel.Error) >= 1);
        // A key without a value is recognised by IsMissing. Empty text could not serve as the
        // sign, because an empty in-app default is a real value.
        Assert.True(FirebaseHelper.Instance.GetConfigValue("NO_SUCH_SWITCH").IsMissing);
    }

    [Fact]
    public void Every_in_app_default_is_installed_in_table_order_with_its_kind()
    {
        var table = FirebaseHelper.ConfigDefaultTable();
        // A new default changes this count, the last index below and the number of logged lines at
        // the end of the test.
        Assert.Equal(62, table.Count);
        Assert.Equal("FULL_ADS_SHOW_COUNT", table.GetAt(0).Key);
        Assert.Equal("USE_NATIVE_OVERLAY_AD", table.GetAt(61).Key);
        Assert.Equal(2.0f, table["SPEED_CONTROL_MUL"]);
        Assert.Equal("", table["DAILY_REWARD_CONFIG"]);
        Assert.Equal(0, table["AD_GAME_SKIP_COUNT"]);
        Assert.Equal(false, table["DAILY_REWARD_ENABLE"]);
        Assert.All(table.Values, v => Assert.True(v is bool or int or float or string));

        var helper = _o.StartAndFetch();
        Assert.Equal(table.Keys, helper.App!.RemoteConfig.Keys);
        // Installed defaults are read back as text, and the float 2.0 becomes "2" without a
        // decimal part.
        Assert.Equal("2", helper.GetConfigValue("SPEED_CONTROL_MUL").Text);
        Assert.Equal(62, _o.Log.Count(" value:   ", LogLevel.Debug));
    }

    [Fact]
    public void A_remote_switch_object_waits_for_the_fetch_and_follows_the_operators_value()
    {
        _o.OperatorSets(("SHOW_ACCOUNT_INFO", "off"), ("EXTRA_GAME_ENABLE", "on"));
        var hidden = new GameObject("account").AddComponent<RemoteSwitchObject>();
        hidden.key = "SHOW_ACCOUNT_INFO";
        var shown = new GameObject("extra").AddComponent<RemoteSwitchObject>();
        shown.key = "EXTRA_GAME_ENABLE";
        // The key is assigned after AddComponent and still takes effect, so the component must not
        // settle its state before the configuration has arrived.
        Assert.False(hidden.gameObject.activeSelf);
        Assert.False(shown.gameObject.activeSelf);
        _o.Game.Step();
        Assert.False(hidden.gameObject.activeSelf);
        Assert.True(shown.gameObject.activeSelf);
    }
}
