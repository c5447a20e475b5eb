/*
 * Checks how AdsWraper judges the connection: the device's reachability, a web probe that runs in
 * the background, and the retry gate that combines both with a budget and a 30-second spacing. The
 * probe answers with its last known result and starts a new request when that is too old, so a
 * test asks once, waits for the task and asks again. Loopback servers play the remote side, and
 * game time advances just through stepped frames, 60 to the second. The address and time limit are
 * static settings and have to be set before the first probe.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Ads;

public class ConnectivityTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host and log capture.
    /// </summary>
    private readonly GameTestHost _game = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// The log capture is released before the host, the reverse of the order in which they were
    /// created.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    private static AdsWraper Ads => AdsWraper.Instance;

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 0, "No internet connection")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 1, "Connected to mobile carrier")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 2, "Connected to WiFi")]
    public void The_connection_type_follows_the_devices_reachability(NetworkReachability reachability, int expected, string logged)
    {
        _game.SetReachability(reachability);
        Assert.Equal(expected, Ads.checkTypeConnection());
        Assert.True(_log.Contains(logged));
    }

    /// <summary>
    /// Stands in for the device and counts how often it is read, which shows whether an answer came
    /// from the cache.
    /// </summary>
    private sealed class CountingSource : IReachabilitySource
    {
        public int Reads;
        public NetworkReachability Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        public NetworkReachability Read() { Reads++; return Value; }
    }

    [Fact]
    public void The_engine_asks_the_device_at_most_once_a_second()
    {
        var source = new CountingSource();
        _game.Host.Reachability = source;
        for (int i = 0; i < 100; i++) Assert.Equal(2, Ads.checkTypeConnection());
        Assert.Equal(1, source.Reads);
        source.Value = NetworkReachability.NotReachable;
        // After 59 frames the cached answer is just under a second old and hides the new value;
        // the 60th frame makes the next call read again.
        _game.Step(59);
        Assert.Equal(2, Ads.checkTypeConnection()); // still the answer of a moment ago
        _game.Step(1);
        Assert.Equal(0, Ads.checkTypeConnection());
        Assert.Equal(2, source.Reads);
    }

    /// <summary>Asks the probe once, waits for its answer (a task, not a clock) and asks again.</summary>
    private bool ProbeOnce()
    {
        Assert.False(Ads.internetConnectivity()); // no answer yet
        var probe = Ads.ProbeInFlight;
        Assert.NotNull(probe);
        Assert.True(probe!.Wait(TimeSpan.FromSeconds(20)), "the probe ends within its time limit");
        return Ads.internetConnectivity();
    }

    /// <summary>
    /// Success codes such as 200 and 204 count as working. A redirect, a server error, a refused
    /// connection and a server that never answers all count as no connection.
    /// </summary>
    public static TheoryData<string, bool> Servers => new()
    {
        { "200", true },
        { "204", true },
        { "500", false },
        { "301", false },
        { "refused", false },
        { "hangs", false },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void The_probe_reports_what_the_server_answered(string server, bool works)
    {
        // Only the hanging server waits out the limit; a server that answers gets a generous one,
        // so a slow answer on a loaded machine is never taken for no connection.
        AdSettings.ProbeTimeout = server == "hangs" ? TimeSpan.FromMilliseconds(400) : TimeSpan.FromSeconds(30);
        // There is no server in the refused case; a using declaration accepts null, and the
        // address below is then one on which nothing listens.
        using var web = server switch
        {
            "refused" => null,
            "hangs" => new LoopbackWeb(null),
            _ => new LoopbackWeb(int.Parse(server)),
        };
        AdSettings.ProbeUrl = web?.Url ?? LoopbackWeb.RefusingUrl();
        Assert.Equal(works, ProbeOnce());
        Assert.True(_log.Contains(works ? "Internet work just fine" : "No internet connection check google", LogLevel.Warning));
        // ProbeOnce calls twice, but the second call reads the finished answer, so the server sees
        // one request.
        if (web is not null) Assert.Equal(1, web.Requests);
    }

    [Fact]
    public void A_call_every_frame_keeps_one_probe_in_flight_and_a_new_one_starts_when_the_answer_is_ten_seconds_old()
    {
        using var web = new LoopbackWeb(200);
        AdSettings.ProbeUrl = web.Url;
        Assert.True(ProbeOnce());
        Assert.Equal(1, Ads.ProbesStarted);
        // The check comes before the step, so the last one is made after 599 frames, when the
        // answer is still younger than ten seconds. The loop's last step and the two below take it
        // past that age.
        for (int i = 0; i < 60 * 10; i++)
        {
            Assert.True(Ads.internetConnectivity());
            _game.Step();
        }
        Assert.Equal(1, Ads.ProbesStarted);
        _game.Step(2);
        for (int i = 0; i < 30; i++)
        {
            Assert.True(Ads.internetConnectivity()); // the last answer holds while the next probe runs
            _game.Step();
        }
        // Thirty calls after the answer aged still add a single probe, because a running one is
        // not joined by another.
        Assert.Equal(2, Ads.ProbesStarted);
        // The second probe may be finished or still running; waiting for it makes the server's
        // request count final.
        Assert.True(Ads.ProbeInFlight is null || Ads.ProbeInFlight.Wait(TimeSpan.FromSeconds(20)));
        Assert.Equal(2, web.Requests);
    }

    [Fact]
    public void Without_an_address_the_probe_asks_the_games_own_cloud()
    {
        Assert.False(ProbeOnce()); // no cloud open
        FirebaseHelper.ServiceCheck = null;
        _ = FirebaseHelper.Instance;
        _game.Step();
        Assert.True(FirebaseHelper.isFirebaseReady);
        // The fetch is a worker's answer: wait for it however slow the machine, then the networks
        // come up a second after it, and a probe with them.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // Frames alone are not enough: the fetch runs on a worker and needs real time, so the loop
        // sleeps between steps and gives up at the deadline.
        while (!FirebaseHelper.Instance.firebaseFetched && DateTime.UtcNow < deadline)
        {
            _game.Step();
            Thread.Sleep(1);
        }
        Assert.True(FirebaseHelper.Instance.firebaseFetched, "the remote configuration was never fetched");
        // The networks come up 60 frames after the fetch; one more frame is allowed for it to be
        // noticed.
        _game.Step(61);
        Assert.True(MyAdManager.Instance.isInited);
        // One probe came from the failed attempt at the top, the other from the networks coming
        // up.
        Assert.Equal(2, Ads.ProbesStarted);
        Assert.True(Ads.ProbeInFlight is null || Ads.ProbeInFlight.Wait(TimeSpan.FromSeconds(20)));
        Assert.True(Ads.internetConnectivity());
    }

    [Fact]
    public void With_no_network_the_probe_answers_false_and_starts_nothing()
    {
        // The server would answer 200, so a false result can only come from the device's missing
        // network.
        using var web = new LoopbackWeb(200);
        AdSettings.ProbeUrl = web.Url;
        _game.SetReachability(NetworkReachability.NotReachable);
        for (int i = 0; i < 10; i++) Assert.False(Ads.internetConnectivity());
        Assert.Null(Ads.ProbeInFlight);
        Assert.Equal(0, Ads.ProbesStarted);
    }

    /// <summary>
    /// Start-up counts like a check, so at 29 s the gate is still closed and at 31 s it is open.
    /// With 45 s of run time, a check 10 s ago closes it and one 31 s ago does not, as the spacing
    /// lies between the two.
    /// </summary>
    public static TheoryData<string, int, NetworkReachability, bool, float, float, bool> Gates => new()
    {
        // case, budget, reachability, probe works, seconds since start-up, seconds since the last check (-1: none) -> open
        { "everything holds", 5, NetworkReachability.ReachableViaLocalAreaNetwork, true, 31, -1, true },
        { "carrier data", 1, NetworkReachability.ReachableViaCarrierDataNetwork, true, 31, -1, true },
        { "no budget", 0, NetworkReachability.ReachableViaLocalAreaNetwork, true, 31, -1, false },
        { "no network", 5, NetworkReachability.NotReachable, true, 31, -1, false },
        { "probe fails", 5, NetworkReachability.ReachableViaLocalAreaNetwork, false, 31, -1, false },
        { "first 30 s", 5, NetworkReachability.ReachableViaLocalAreaNetwork, true, 29, -1, false },
        { "checked 10 s ago", 5, NetworkReachability.ReachableViaLocalAreaNetwork, true, 45, 10, false },
        { "checked 31 s ago", 5, NetworkReachability.ReachableViaLocalAreaNetwork, true, 45, 31, true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_retry_gate_opens_only_when_budget_network_probe_and_spacing_all_allow(
        string @case, int budget, NetworkReachability reachability, bool probeWorks, float sinceStart, float sinceCheck, bool open)
    {
        _ = @case;
        using var web = new LoopbackWeb(probeWorks ? 200 : 503);
        AdSettings.ProbeUrl = web.Url;
        _game.Step((int)(sinceStart * 60));
        // The gate reads the last known answer, and a first call returns false while its probe
        // runs, so a finished answer has to be there beforehand.
        if (reachability != NetworkReachability.NotReachable) ProbeOnce();
        _game.SetReachability(reachability);
        // A negative value leaves the field as it was, so the spacing is then measured from
        // start-up.
        if (sinceCheck >= 0) Ads.lastimeCheckRetry = Time.realtimeSinceStartup - sinceCheck;
        // Asking must not itself count as a check: the rows that expect an open gate call a second
        // one in the same frame, and the spacing would close that one.
        Assert.Equal(open, Ads.CheckRetryCondition(budget));
        // The gate without a budget: the same, except that a spent budget does not close it.
        Assert.Equal(budget == 0 || open, Ads.CheckInternetAndTimeRetryCondition());
    }

    [Fact]
    public void Inside_the_spacing_the_gate_asks_neither_the_device_nor_the_probe()
    {
        var source = new CountingSource();
        _game.Host.Reachability = source;
        // No frame has been stepped, so the 30 s since start-up have not passed. The spacing has
        // to be tested first, or these calls would read the device and start a probe.
        for (int i = 0; i < 100; i++) Assert.False(Ads.CheckRetryCondition(5));
        Assert.Equal(0, source.Reads);
        Assert.Equal(0, Ads.ProbesStarted);
        Assert.False(_log.Contains("No internet connection check google"));
    }
}
