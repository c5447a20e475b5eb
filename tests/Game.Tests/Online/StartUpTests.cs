/*
 * Drives the online start-up frame by frame: the service check, the config fetch, the registered
 * actions, and the ads that follow a second after the fetch. The tests cover a check that
 * succeeds, fetches that do not, and checks that fail or throw. Answers come in through the job
 * queue, so a result shows only after the game has been stepped. FirebaseHelper holds its check
 * and its actions statically, so a test sets its check and registers its actions before the first
 * access to Instance or the first step.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

public class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, theory rows included, so no two cases share
    /// a game.
    /// </summary>
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    [Fact]
    public void The_first_access_starts_the_check_once_and_later_ones_share_the_facade()
    {
        var check = new FixedCheck(DependencyStatus.Available, new ScriptedCloud(LastFetchStatus.Success));
        FirebaseHelper.ServiceCheck = check;
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => { });
        var a = FirebaseHelper.Instance;
        FirebaseHelper.InitBoolValueFirebase("USE_TEST_AD", false);
        Assert.Same(a, FirebaseHelper.Instance);
        Assert.Equal(1, check.Calls);
        Assert.False(FirebaseHelper.isFirebaseReady); // the answer arrives through the job queue
        _o.Game.Step();
        Assert.True(FirebaseHelper.isFirebaseReady);
        Assert.True(a.firebaseFetched);
    }

    [Fact]
    public void Start_up_runs_its_steps_in_order_and_brings_the_ads_up_a_second_after_the_fetch()
    {
        var order = new List<string>();
        // Log messages and the actions' own entries go into one list, which gives a single order
        // over both.
        using var _ = Log.AddSink(e => order.Add(e.Message));
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => order.Add("action 1"));
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => order.Add("action 2"));
        _o.Game.Step();

        string[] expected =
        [
            "set config default", "call fetch firebase config async", "Firebase is ready",
            "Remote data loaded and ready", "using admob: True", "action 1", "action 2",
        ];
        // A message is cut down to the expected text it starts with and others are dropped, so
        // varying endings do not matter, but a step that is missing, repeated or misplaced breaks
        // the equality.
        Assert.Equal(expected, order.Where(m => expected.Any(m.StartsWith)).Select(m => expected.First(m.StartsWith)));
        Assert.True(FirebaseHelper.isFirebaseReady);
        Assert.True(AdsWraper.Instance.useOtherAds);
        Assert.True(AdsWraper.Instance.backupParallel); // in-app default true over the reader's false
        Assert.False(AdsWraper.Instance.useTestAd);

        // The fetch was answered in the frame before, and a second is 60 frames: 59 more are too
        // few, the next one brings the ads up.
        _o.Game.Step(59);
        Assert.False(MyAdManager.Instance.isInited);
        _o.Game.Step();
        Assert.True(MyAdManager.Instance.isInited);
        Assert.Equal(1, _o.Log.Count("call init ads event"));
        Assert.Equal(1, _o.Log.Count("Firebase is ready"));
    }

    [Fact]
    public void The_cloud_is_opened_in_the_data_folder_and_the_ad_objects_survive_scene_loads()
    {
        _o.StartAndFetch();
        Assert.True(File.Exists(_o.CloudFile));
        SceneManager.Register("OnlineEmpty", () => new GameObject("nothing"));
        var wrapper = AdsWraper.Instance;
        _o.Game.Load("OnlineEmpty");
        Assert.Same(wrapper, AdsWraper.Instance);
        // 61 frames outlast the one-second wait, so the ad manager must be up even if that wait
        // began before the scene changed.
        _o.Game.Step(61);
        Assert.True(MyAdManager.Instance.isInited);
    }

    public static TheoryData<LastFetchStatus, FetchFailureReason, string> FetchOutcomes => new()
    {
        { LastFetchStatus.Failure, FetchFailureReason.Error, "Fetch failed for unknown reason" },
        { LastFetchStatus.Failure, FetchFailureReason.Throttled, "Fetch throttled until " },
        { LastFetchStatus.Pending, FetchFailureReason.None, "Latest Fetch call still pending." },
    };

    [Theory]
    [MemberData(nameof(FetchOutcomes))]
    public void A_fetch_that_does_not_succeed_still_runs_the_list_once_and_starts_the_ads_a_second_later(
        LastFetchStatus status, FetchFailureReason reason, string logged)
    {
        FirebaseHelper.ServiceCheck = new FixedCheck(DependencyStatus.Available, new ScriptedCloud(status, reason));
        int runs = 0;
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => runs++);
        _o.Game.Step();
        Assert.Equal(1, runs);
        Assert.True(_o.Log.Contains(logged));
        Assert.False(_o.Log.Contains("Remote data loaded"));

        _o.Game.Step(59);
        Assert.False(MyAdManager.Instance.isInited);
        _o.Game.Step();
        Assert.True(MyAdManager.Instance.isInited);
        // Two more seconds, in which a second run of the list would show.
        _o.Game.Step(120);
        Assert.Equal(1, runs);
        // Defaults were installed, so reads give the in-app values although nothing was fetched.
        Assert.Equal(3, ReadInt("NUM_CONTINUE", -1));
    }

    public static TheoryData<string> FailedChecks => new() { "offline", "database", "check throws" };

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void A_failed_check_sends_nothing_runs_nothing_and_keeps_every_default(string how)
    {
        // The cause of the failure has to be in place before Instance is read below, since that
        // access starts the check.
        switch (how)
        {
            case "offline": GameBoot.Offline = true; break;
            case "database": Directory.CreateDirectory(_o.Game.DataDirectory); File.WriteAllText(_o.CloudFile, "this is not a database, and it stays as it is"); break;
            case "check throws": FirebaseHelper.ServiceCheck = new ThrowingCheck(); break;
        }
        int runs = 0;
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => runs++);
        var helper = FirebaseHelper.Instance;
        helper.LogEvent("G_MainMenu", "mode", "HD");
        // 180 frames are three seconds, well past the one-second wait after which the ads would
        // start.
        _o.Game.Step(180);
        helper.LogEvent("G_MainMenu", "mode", "HD");
        RetentionTracker.TrackStepGame("RT_MainMenu", "", "");

        Assert.Equal(0, runs);
        Assert.False(FirebaseHelper.isFirebaseReady);
        Assert.False(helper.firebaseFetched);
        Assert.False(MyAdManager.Instance.isInited);
        Assert.Null(helper.App);
        // Asking with true and with false shows that the caller's default comes back; either call
        // alone could match a fixed value.
        Assert.True(FirebaseHelper.InitBoolValueFirebase("INTRO_SCENE_ENABLE", true));
        Assert.False(FirebaseHelper.InitBoolValueFirebase("INTRO_SCENE_ENABLE", false));
        Assert.Equal(-1, ReadInt("AD_GAME_SKIP_COUNT", -1));
        if (how == "database")
        {
            Assert.Equal("this is not a database, and it stays as it is", File.ReadAllText(_o.CloudFile));
            Assert.True(_o.Log.Contains("Could not resolve all Firebase dependencies: UnavailableDatabase", LogLevel.Error));
        }
        else Assert.False(File.Exists(_o.CloudFile));
        if (how == "offline")
            Assert.True(_o.Log.Contains("Could not resolve all Firebase dependencies: UnavailableOffline", LogLevel.Error));
        // The exception is logged at Info level with its message, while the other two causes are
        // logged as errors with their status.
        if (how == "check throws") Assert.True(_o.Log.Contains("check could not start: no cloud here", LogLevel.Info));
    }

    [Fact]
    public void A_new_host_gets_a_fresh_start_up()
    {
        var first = _o.StartAndFetch();
        _o.Game.Dispose();
        using var next = new GameTestHost();
        var second = FirebaseHelper.Instance;
        Assert.NotSame(first, second);
        // Both flags are false before the new host's first frame, so nothing of the first start-up
        // is carried over.
        Assert.False(second.firebaseFetched);
        Assert.False(FirebaseHelper.isFirebaseReady);
        next.Step();
        Assert.True(second.firebaseFetched);
    }

    private static int ReadInt(string key, int callerDefault)
    {
        // The start value differs from what the tests expect, so a read that left v alone would be
        // noticed.
        int v = 12345;
        FirebaseHelper.InitIntValueFirebase(ref v, key, callerDefault);
        return v;
    }

    /// <summary>
    /// Throws from the call itself instead of returning a faulted task, so the caller has no task
    /// to wait for.
    /// </summary>
    private sealed class ThrowingCheck : ICloudServiceCheck
    {
        public Task<ServiceCheckResult> CheckAndFixDependenciesAsync() => throw new InvalidOperationException("no cloud here");
    }
}
