/*
 * Checks which events the analytics helper and the retention funnel leave in the event store, read
 * back through StoredEvents. Events are kept only once the services are ready, which takes
 * StartAndFetch, or FirebaseHelper.Instance followed by a game step. RetentionTracker builds on
 * the helper and sets a flag in Prefs for a step, so that the step is not sent again, even after a
 * restart. xUnit makes a new test object for each test, so each one gets its own OnlineGame and
 * disposes it.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

public class AnalyticsTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    /// <summary>
    /// The text also shows the kind of a value, with numbers bare and texts in quotes, so a number
    /// sent as text would not match.
    /// </summary>
    private static string Shown(AnalyticsEvent e) => e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(" ", e.Parameters));

    [Fact]
    public void Events_before_the_services_are_ready_are_dropped_silently()
    {
        // Instance is taken before the capture starts, so the empty log speaks for the two early
        // calls alone. The step makes the services ready, and finding only the later event shows
        // that the early ones were not queued.
        var helper = FirebaseHelper.Instance;
        using var log = Log.Capture();
        helper.LogEvent("G_PrivacyPolicy_Click");
        helper.LogScreenView("G_MainMenuHD", 1);
        Assert.Empty(log.Entries);
        _o.Game.Step();
        helper.LogEvent("G_Show_Continue");
        Assert.Equal(["G_Show_Continue"], _o.StoredEvents().Select(e => e.Name));
    }

    /// <summary>
    /// The first text picks a case in the switch below; a key without a case would send nothing and
    /// fail at Assert.Single. Parameters are listed in the order sent, which can differ from the
    /// arguments: LogAdImpression takes format, unit and value but sends format, value and unit.
    /// </summary>
    public static TheoryData<string, string> Loggers => new()
    {
        { "event", "G_PetIsland_Click" },
        { "event int", "G_ChangeLanguage Language=2" },
        { "event float", "G_Speed ratio=0.5" },
        { "event text", "G_MainMenu mode=\"HD\"" },
        { "screen view", "screen_view screen_name=\"Classic_End\" value=3" },
        { "level start", "level_start level_name=\"Load_Classic\"" },
        { "level end", "level_end level_name=\"Classic\" success=0 score=1250" },
        { "login", "login value=4" },
        { "tutorial", "tutorial_begin" },
        { "tutorial end", "tutorial_complete" },
        { "currency", "earn_virtual_currency virtual_currency_name=\"diamond\" value=20" },
        { "ad", "ad_impression ad_format=\"RewardAd\" value=5 ad_unit_name=\"RescueAd\"" },
        { "app open", "app_open value=1 start_date=\"2024-05-01\"" },
        { "post score", "post_score score=900 level_name=\"Classic\"" },
    };

    [Theory]
    [MemberData(nameof(Loggers))]
    public void Each_logger_sends_its_event_with_its_parameters(string logger, string expected)
    {
        var h = _o.StartAndFetch();
        switch (logger)
        {
            case "event": h.LogEvent("G_PetIsland_Click"); break;
            case "event int": h.LogEvent("G_ChangeLanguage", "Language", 2); break;
            case "event float": h.LogEvent("G_Speed", "ratio", 0.5f); break;
            case "event text": h.LogEvent("G_MainMenu", "mode", "HD"); break;
            case "screen view": h.LogScreenView("Classic_End", 3); break;
            case "level start": h.LogLevelStart("Load_Classic"); break;
            case "level end": h.LogLevelEnd("Classic", 0, 1250); break;
            case "login": h.LogUserLogin(4); break;
            case "tutorial": h.LogTutBegin(); break;
            case "tutorial end": h.LogTutEnd(); break;
            case "currency": h.LogEarnCurency("diamond", 20); break;
            case "ad": h.LogAdImpression("RewardAd", "RescueAd", 5); break;
            case "app open": h.LogAppOpen(1, "2024-05-01"); break;
            case "post score": h.LogPostScore(900, "Classic"); break;
        }
        var e = Assert.Single(_o.StoredEvents());
        Assert.Equal(expected, Shown(e));
        Assert.Equal(h.InstallId, e.InstallId);
    }

    /// <summary>
    /// Pairs are sent up to the end of the shorter list, and the warning comes only when values are
    /// left over. Two names and three values send n0 and n1 and warn; four names and three values
    /// send three pairs quietly.
    /// </summary>
    [Theory]
    [InlineData(4, 3, "G_Show_Reward_Ads_Full n0=\"v0\" n1=\"v1\" n2=\"v2\"", false)]
    [InlineData(3, 3, "G_Show_Reward_Ads_Full n0=\"v0\" n1=\"v1\" n2=\"v2\"", false)]
    [InlineData(2, 3, "G_Show_Reward_Ads_Full n0=\"v0\" n1=\"v1\"", true)]
    [InlineData(0, 2, "G_Show_Reward_Ads_Full", true)]
    [InlineData(2, 0, "G_Show_Reward_Ads_Full", false)]
    public void Name_and_value_lists_send_one_parameter_per_value_that_has_a_name(int names, int values, string expected, bool warned)
    {
        var h = _o.StartAndFetch();
        h.LogEvent("G_Show_Reward_Ads_Full",
            Enumerable.Range(0, names).Select(i => "n" + i).ToArray(),
            Enumerable.Range(0, values).Select(i => "v" + i).ToArray());
        Assert.Equal(expected, Shown(Assert.Single(_o.StoredEvents())));
        Assert.Equal(warned, _o.Log.Contains("values but", LogLevel.Warning));
    }

    [Fact]
    public void Missing_lists_send_the_event_without_parameters()
    {
        var h = _o.StartAndFetch();
        // The casts choose the overload with two string arrays, the one the list test above calls.
        h.LogEvent("G_Gameplay_LoadOldGame", (string[])null!, (string[])null!);
        Assert.Equal("G_Gameplay_LoadOldGame", Shown(Assert.Single(_o.StoredEvents())));
    }
}

/// <summary>
/// A step's flag is the number 1 in Prefs under the step's own name. It is set even when the event
/// could not be sent, which decides what happens to steps reached during startup.
/// </summary>
public class RetentionTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    /// <summary>
    /// The parameter is no part of the flag's key, so the calls with 32 and with empty text count
    /// as repeats and the first value, 31, stays.
    /// </summary>
    [Fact]
    public void A_step_is_sent_once_whatever_its_parameter_the_second_time()
    {
        _o.StartAndFetch();
        RetentionTracker.TrackStepGame("RT_USER_PLAYGAME_D_Over30", "days", "31");
        RetentionTracker.TrackStepGame("RT_USER_PLAYGAME_D_Over30", "days", "32");
        RetentionTracker.TrackStepGame("RT_USER_PLAYGAME_D_Over30", "", "");
        var e = Assert.Single(_o.StoredEvents());
        Assert.Equal("RT_USER_PLAYGAME_D_Over30", e.Name);
        Assert.Equal([new AnalyticsParameter("days", "31")], e.Parameters);
        Assert.Equal(1, Prefs.GetInt("RT_USER_PLAYGAME_D_Over30"));
    }

    /// <summary>
    /// With an empty or null value the given parameter name is dropped as well, so Mode does not
    /// reach the event. LoadOrCreate returns the same id from the data directory, which shows that
    /// it is kept there.
    /// </summary>
    [Theory]
    [InlineData("Mode", "")]
    [InlineData("", "")]
    [InlineData("Mode", null)]
    public void A_step_without_a_value_sends_the_install_id_as_DeviceID(string param, string? value)
    {
        var h = _o.StartAndFetch();
        RetentionTracker.TrackStepGame("RT_EndGame_Classic", param, value!);
        var e = Assert.Single(_o.StoredEvents());
        Assert.Equal([new AnalyticsParameter("DeviceID", h.InstallId)], e.Parameters);
        Assert.Matches("^[0-9a-f]{32}$", h.InstallId);
        Assert.Equal(InstallIdentity.LoadOrCreate(_o.Game.DataDirectory), h.InstallId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_funnel_and_the_user_record_name_the_install_by_one_identifier(bool offline)
    {
        // Set before Instance is touched, so that the start already runs under it. Offline the
        // helper does not become ready, yet deviceId must still be the kept id; the checks after
        // the return need a stored event.
        GameBoot.Offline = offline;
        _ = FirebaseHelper.Instance;
        _o.Game.Step();
        Assert.Equal(!offline, FirebaseHelper.isFirebaseReady);
        var kept = InstallIdentity.LoadOrCreate(_o.Game.DataDirectory);
        Assert.Equal(kept, KvUserInfo.deviceId);
        if (offline) return;
        Assert.Equal(kept, FirebaseHelper.Instance.InstallId);
        RetentionTracker.TrackStepGame("RT_MainMenu", "", "");
        var e = Assert.Single(_o.StoredEvents());
        Assert.Equal([new AnalyticsParameter("DeviceID", KvUserInfo.deviceId)], e.Parameters);
        Assert.Equal(KvUserInfo.deviceId, e.InstallId);
    }

    /// <summary>
    /// RT_MainMenu comes too early: its event is lost but its flag is set, so the call after the
    /// step is skipped as a repeat. RT_FirstScene gets through because its action waits for the
    /// services. A startup step that has to be counted must be registered in the same way.
    /// </summary>
    [Fact]
    public void A_step_reached_before_the_services_are_ready_is_marked_and_never_sent()
    {
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => RetentionTracker.TrackStepGame("RT_FirstScene", "", ""));
        RetentionTracker.TrackStepGame("RT_MainMenu", "", "");
        Assert.Equal(1, Prefs.GetInt("RT_MainMenu"));
        _o.Game.Step();
        RetentionTracker.TrackStepGame("RT_MainMenu", "", "");
        Assert.Equal(["RT_FirstScene"], _o.StoredEvents().Select(e => e.Name));
    }

    [Fact]
    public void Flags_are_kept_with_the_settings_so_a_later_run_sends_nothing_again()
    {
        _o.StartAndFetch();
        RetentionTracker.TrackStepGame("RT_Gameplay_Classic", "", "");
        // The flag is saved and the directory noted while the first host is still alive.
        Prefs.Save();
        var dataDirectory = _o.Game.DataDirectory;
        _o.Game.Host.Dispose();
        using var restarted = new EngineHost(new EngineOptions { DataDirectory = dataDirectory });
        // The second run must be ready to send, or the repeated call would store nothing even if
        // the flag had been lost, and the test would pass for the wrong reason.
        GameBoot.Initialize();
        _ = FirebaseHelper.Instance;
        restarted.Step();
        RetentionTracker.TrackStepGame("RT_Gameplay_Classic", "", "");
        Assert.Single(_o.StoredEvents(), e => e.Name == "RT_Gameplay_Classic");
    }
}
