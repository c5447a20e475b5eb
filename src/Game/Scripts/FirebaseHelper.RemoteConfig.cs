using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// Remote configuration: the in-app default table, the first fetch and the getters.
///
/// Reading rules. Every getter writes the caller's default first, then reads the key; a read
/// the service refuses (a key with no value, or the cloud not ready) is logged and keeps the
/// caller's default. From a value that was read:
/// - bool: "1", "true", "t", "yes", "y", "on" are true; "0", "false", "f", "no", "n", "off" and
///   the empty text are false (ignoring case); any other text is logged and keeps the default;
/// - int and float: the value's text as an invariant number. An empty or garbled text keeps the
///   caller's default: a slip in the console (an empty "NUM_CONTINUE", "5s" for a countdown)
///   must not turn a count or a speed into 0. Floats that are not finite count as garbled;
/// - text: unchanged.
/// </summary>
public partial class FirebaseHelper
{
    /// <summary>The in-app defaults handed to the service at start-up, in table order.</summary>
    private OrderedDictionary<string, object> defaults = new(StringComparer.Ordinal);

    /// <summary>The 62 in-app defaults (bool, int, float or text), in the order they are installed.</summary>
    public static OrderedDictionary<string, object> ConfigDefaultTable() => new(StringComparer.Ordinal)
    {
        ["FULL_ADS_SHOW_COUNT"] = 5,
        ["USE_TIME_AD_SHOW"] = true,
        ["USE_OTHER_ADS"] = true,
        ["USE_NEW_SHOOTER_CONTROL"] = true,
        ["USE_CIRCLE_COUNTDOWN_CONTINUE"] = true,
        ["TIME_ADS_COUNT_DOWN"] = 60,
        ["COUNT_DOWN_TIME"] = 5,
        ["NUM_CONTINUE"] = 3,
        ["SHOW_HD_VERSION"] = true,
        ["ALLOW_BACK_ORIGIN_VERSION"] = false,
        ["USE_SP_FULL_AD"] = false,
        ["USE_SP_REWARD_AD"] = true,
        ["AD_FREE_TIME"] = 60,
        ["USE_BANNER_AD"] = false,
        ["DAY7_AD_INCREASE"] = false,
        ["SPFULL_AD_AFFECT_FULL_AD_SHOW_TIME"] = true,
        ["SPEED_CONTROL_MUL"] = 2.0f,
        ["USE_ENDPANEL_SHOW_FULL"] = false,
        ["SHOW_LEADERBOARD"] = true,
        ["SHOW_ACCOUNT_INFO"] = true,
        ["ONLINE_MODE_SHOW"] = true,
        ["BOT_MODE_FULL_ROOM"] = true,
        ["REQUEST_RATING"] = true,
        ["ADAPTIVE_BANNER"] = true,
        ["BANNER_MAIN_MENU"] = false,
        ["OPEN_AD_ENABLE"] = true,
        ["AD_GAME_SKIP_COUNT"] = 0,
        ["RESCUE_NOT_AFFECT_FULL_AD"] = false,
        ["INTRO_SCENE_ENABLE"] = true,
        ["CONTINUOS_DAILY_REWARD"] = true,
        ["DAILY_REWARD_ENABLE"] = false,
        ["DAILY_REWARD_CONFIG"] = "",
        ["BANNER_IN_CONNECT_GAME"] = false,
        ["REWARD_PLUS_LIFE_IN_CONNECT_GAME"] = false,
        ["USE_FEEL_INGAME"] = false,
        ["SHOW_ACHIEVEMENT"] = true,
        ["ACHIEVEMENT_CONFIG"] = "",
        ["PET_USE"] = 0,
        ["EXTRA_GAME_ENABLE"] = true,
        ["IN_HOUSE_AD_CONFIG"] = "",
        ["MRAN_USE_UNITY"] = true,
        ["RUN_NATIVE_AD"] = false,
        ["NATIVE_AD_REFRESH_TIME"] = 60,
        ["USE_TEST_AD"] = false,
        ["UNITY_PARRALEL_ADMOB"] = true,
        ["UNITY_PARRALEL_ADMOB_TEST_RANDOM"] = false,
        ["USE_WATERFALL_AD_UNIT"] = true,
        ["USE_OPENAD_WHEN_BACK"] = true,
        ["FULLAD_REPLACE_OPENAD"] = true,
        ["USE_BANNER_AD_IN_TIMER_MODE"] = true,
        ["USE_BANNER_AD_IN_ALL_MODE"] = true,
        ["ENABLE_REALTIME_SCORE_COMPARE"] = true,
        ["OPEN_AD_WHILE_LOADING"] = false,
        ["SHOW_CONSENT_DIALOG"] = true,
        ["FULLAD_REPLACE_OPENAD_WITH_TIME_LIMIT"] = true,
        ["NOTIFY_SCHEDULE_DAYS"] = 2,
        ["FULL_AD_LIMIT_SESSION"] = 0,
        ["USE_OPTIMIZE_RANK_GET"] = true,
        ["OPTIMIZE_REALTIME_SCORE_COMPARE"] = true,
        ["BOT_MODE_FOR_ONLINE_MODE"] = true,
        ["SHOW_FULL_AD_ONLY_WHEN_BACK_MAIN_MENU"] = true,
        ["USE_NATIVE_OVERLAY_AD"] = true,
    };

    /// <summary>Builds the default table and hands it to the service (nothing waits for it).</summary>
    private void ConfigDefault()
    {
        defaults = ConfigDefaultTable();
        Log.Error("set config default");
        _ = app!.RemoteConfig.SetDefaultsAsync(defaults); // nothing waits for it
    }

    /// <summary>Starts the first fetch when the cloud is ready.</summary>
    public void LoadRemoteConfig()
    {
        if (!isFirebaseReady) return;
        FetchDataAsync1();
        Log.Warning("call fetch firebase config async");
    }

    /// <summary>Fetches with no cache age; the completion runs on the main thread.</summary>
    public void FetchDataAsync1()
    {
        if (app is null) return;
        ContinueOnMainThread(app.RemoteConfig.FetchAsync(TimeSpan.Zero), FetchComplete);
    }

    /// <summary>The same fetch through the stored cloud handle.</summary>
    public void FetchDataAsync() => FetchDataAsync1();

    /// <summary>The service's raw value of the key; a refused read (logged) is a missing value.</summary>
    public RemoteConfigValue GetConfigValue(string key)
    {
        var value = app is null
            ? RemoteConfigValue.Refused("remote configuration is not available (online services not ready)")
            : app.RemoteConfig.GetValue(key);
        if (value.IsMissing) Log.Error(value.Error ?? "remote configuration read refused");
        return value;
    }

    /// <summary>Diagnostic: every key with its value, one line each.</summary>
    public void DisplayAllKeys()
    {
        if (app is null) return;
        foreach (var key in app.RemoteConfig.Keys)
            Log.Debug("    " + key + " value:   " + app.RemoteConfig.GetValue(key).Text);
    }

    // ---- getters ------------------------------------------------------------------------

    public static void InitBoolValueFirebase(ref bool val, string key, bool defaultVal)
    {
        val = defaultVal;
        var v = Instance.GetConfigValue(key);
        if (v.TryGetBoolean(out var read, out var error)) val = read;
        else Log.Error(error);
    }

    /// <summary>The remote bool, or the caller's default when it cannot be read.</summary>
    public static bool InitBoolValueFirebase(string key, bool defaultValue)
    {
        bool v = defaultValue;
        InitBoolValueFirebase(ref v, key, defaultValue);
        return v;
    }

    public static bool GetBoolValueFirebase(string key, bool defaultVal) => InitBoolValueFirebase(key, defaultVal);

    public static void InitIntValueFirebase(ref int val, string key, int defaultVal)
    {
        val = defaultVal;
        var v = Instance.GetConfigValue(key);
        if (v.IsMissing) { Log.Error(v.Error!); return; }
        // Empty or garbled keeps the default (see the reading rules above), not 0.
        if (v.TryGetInt32(out var read)) val = read;
        else Log.Warning($"remote value of {key} (\"{v.Text}\") is no whole number; keeping {defaultVal}");
    }

    public static void InitFloatValueFirebase(ref float val, string key, float defaultVal)
    {
        val = defaultVal;
        var v = Instance.GetConfigValue(key);
        if (v.IsMissing) { Log.Error(v.Error!); return; }
        // Empty, garbled or not finite keeps the default (see the reading rules above), not 0.
        if (v.TryGetSingle(out var read)) val = read;
        else Log.Warning($"remote value of {key} (\"{v.Text}\") is no number; keeping {defaultVal.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    public static void InitStringValueFirebase(ref string val, string key, string defaultVal)
    {
        val = defaultVal;
        var v = Instance.GetConfigValue(key);
        if (v.Text is not null) val = v.Text;
        else Log.Error(v.Error!);
    }
}
