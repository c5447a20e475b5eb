/*
 * Tests two decisions of AdsWraper by themselves: which video a request shows and which ids a load
 * asks for. The constructor puts recording networks into the wrapper's singleton; a test then sets
 * the switches and readiness on it directly, calls ShowRewardAds or PreloadRewardAds, and reads
 * what was recorded. The recorders report nothing back, so no load finishes, no video ends, and an
 * ad is ready just where a test says so.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game.Tests.Ads;

/// <summary>Which video a request shows, and which units and placements a load asks for, with recording networks.</summary>
public class VideoChoiceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game host is there when
    /// AdsWraper.Instance is first asked for.
    /// </summary>
    private readonly GameTestHost _game = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly RecordingPrimary _primary = new();
    private readonly RecordingBackup _backup = new();

    public VideoChoiceTests()
    {
        var ads = AdsWraper.Instance;
        ads.primaryNetwork = _primary;
        ads.backupNetwork = _backup;
        // Set by hand because RecordingBackup never reports that it has started. With the flag
        // false the wrapper neither loads nor offers a backup placement, as two tests below check.
        ads.backupInitedSuccess = true;
        // Gives every placement an entry that says not ready, so a test turns on just those it
        // needs.
        foreach (var p in AdSettings.AllPlacements) ads.dicAdReady[p] = false;
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    private static AdsWraper Ads => AdsWraper.Instance;

    /// <summary>
    /// An ad whose Show is counted and nothing more: the reward callback is not called and no event
    /// is raised, so a request made with it stays unsettled.
    /// </summary>
    internal sealed class FakeAd(string unit, bool showable) : IRewardedAd
    {
        public int Shows;
        public bool Destroyed;
        public string AdUnitId { get; } = unit;
        /// <summary>
        /// One show uses the ad up, so a test that asks twice needs a new ad each time.
        /// </summary>
        public bool CanShowAd() => showable && !Destroyed && Shows == 0;
        public void Show(Action<Reward> onUserEarnedReward) => Shows++;
        public void Destroy() => Destroyed = true;
        public string GetResponseInfo() => "fake";
#pragma warning disable CS0067 // events a fake never raises
        public event Action<long, string>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;
#pragma warning restore CS0067
    }

    /// <summary>
    /// Keeps the unit ids in the order asked. onLoaded is never called, so a load stays pending and
    /// triggers no retry.
    /// </summary>
    private sealed class RecordingPrimary : IPrimaryAdNetwork
    {
        public readonly List<string> Loads = new();
        public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete) { }
        public void LoadRewardedAd(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded) => Loads.Add(adUnitId);
        public void Dispose() { }
    }

    /// <summary>
    /// Reports itself as initialized at all times; the tests play an unstarted network through the
    /// wrapper's backupInitedSuccess instead.
    /// </summary>
    private sealed class RecordingBackup : IBackupAdNetwork
    {
        public readonly List<string> Loads = new();
        public readonly List<string> Shows = new();
        public bool isInitialized => true;
        public void Initialize(string gameId, bool testMode, IBackupInitializationListener listener) { }
        public void Load(string placementId, IBackupLoadListener listener) => Loads.Add(placementId);
        public void Show(string placementId, IBackupShowListener listener) => Shows.Add(placementId);
        public void Dispose() { }
    }

    /// <summary>
    /// The order is high-price, then all-price if the waterfall is on, then backup if it may run
    /// beside the primary network. The last two rows turn the primary network off: its two ads are
    /// passed over though showable, and the backup video is allowed even with the parallel switch
    /// off.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool, string> Choices => new()
    {
        // high-price showable, all-price showable, backup ready, USE_WATERFALL_AD_UNIT, UNITY_PARRALEL_ADMOB, USE_OTHER_ADS -> shown
        { true, true, true, true, true, true, "high" },
        { true, false, false, false, false, true, "high" },
        { false, true, true, true, true, true, "all" },
        { false, true, false, true, false, true, "all" },
        { false, true, true, false, true, true, "backup" },  // without the waterfall the all-price ad is not used
        { false, true, false, false, true, true, "none" },
        { false, false, true, true, true, true, "backup" },
        { false, false, true, true, false, true, "none" },   // backup beside the primary network is off
        { false, false, false, true, true, true, "none" },
        { true, true, true, true, false, false, "backup" },  // primary network off: only the backup one
        { true, true, false, true, true, false, "none" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Both_requests_show_the_first_video_of_the_order_or_answer_false(
        bool high, bool all, bool backup, bool waterfall, bool parallel, bool primary, string expected)
    {
        // Both kinds of request must choose alike. Ads, switches and the list of shows are set
        // anew in each pass, since a FakeAd shown in the first could not be shown in the second.
        foreach (bool rescue in new[] { true, false })
        {
            var highAd = new FakeAd(AdSettings.RewardedHighPriceUnit, high);
            var allAd = new FakeAd(AdSettings.RewardedAllPriceUnit, all);
            Ads.rewardedAd = highAd;
            Ads.rewardedAdAllPrice = allAd;
            Ads.useWaterFallAdUnit = waterfall;
            Ads.backupParallel = parallel;
            Ads.useOtherAds = primary;
            // Medium is the one placement made ready, so the show must name it and no other.
            Ads.dicAdReady[AdSettings.PlacementRewardedMedium] = backup;
            _backup.Shows.Clear();

            bool shown = rescue ? AdsWraper.ShowRewardAds() : AdsWraper.ShowRewardAds(1, () => { });
            string what = highAd.Shows > 0 ? "high" : allAd.Shows > 0 ? "all" : _backup.Shows.Count > 0 ? "backup" : "none";
            Assert.Equal(expected, what);
            Assert.Equal(expected != "none", shown);
            // The chain above names just the first video that was shown; this sum also fails if a
            // request showed two.
            Assert.Equal(highAd.Shows + allAd.Shows + _backup.Shows.Count, shown ? 1 : 0);
            if (expected == "backup") Assert.Equal([AdSettings.PlacementRewardedMedium], _backup.Shows);
        }
    }

    /// <summary>
    /// Placements are made ready in rising order of preference and stay ready, so each new answer
    /// proves that the better one wins over those before it. An empty string means that none is
    /// ready.
    /// </summary>
    [Fact]
    public void The_first_ready_backup_placement_is_the_highest_priced()
    {
        Assert.Equal("", Ads.CheckLoadedRewardedAdBackup());
        Ads.dicAdReady[AdSettings.PlacementRewardedDefault] = true;
        Assert.Equal(AdSettings.PlacementRewardedDefault, Ads.CheckLoadedRewardedAdBackup());
        Ads.dicAdReady[AdSettings.PlacementRewardedLow] = true;
        Assert.Equal(AdSettings.PlacementRewardedLow, Ads.CheckLoadedRewardedAdBackup());
        Ads.dicAdReady[AdSettings.PlacementRewardedHigh] = true;
        Assert.Equal(AdSettings.PlacementRewardedHigh, Ads.CheckLoadedRewardedAdBackup());
        // High, low and default are still marked ready here, so the empty answer comes from the
        // start flag alone.
        Ads.backupInitedSuccess = false;
        Assert.Equal("", Ads.CheckLoadedRewardedAdBackup());
    }

    /// <summary>
    /// The order counts, because the lists are compared item by item. It is the order of loading,
    /// not the order in which a ready placement is chosen.
    /// </summary>
    private static readonly string[] Backup4 =
        [AdSettings.PlacementRewardedDefault, AdSettings.PlacementRewardedHigh, AdSettings.PlacementRewardedMedium, AdSettings.PlacementRewardedLow];

    /// <summary>
    /// With the primary network off, each type from 0 to 4 loads the backup placements, even types
    /// 2 and 3, which otherwise name a single primary unit.
    /// </summary>
    public static TheoryData<int, bool, string, bool> Preloads => new()
    {
        // type, primary network on -> primary units loaded ("h" high, "a" all), backup placements loaded
        { 0, true, "ha", false },
        { 1, true, "", true },
        { 2, true, "a", false },
        { 3, true, "h", false },
        { 4, true, "ha", true },
        { 0, false, "", true },
        { 1, false, "", true },
        { 2, false, "", true },
        { 3, false, "", true },
        { 4, false, "", true },
    };

    [Theory]
    [MemberData(nameof(Preloads))]
    public void Each_type_of_load_asks_for_its_units(int type, bool primary, string units, bool backup)
    {
        Ads.useOtherAds = primary;
        // Waterfall and parallel backup are both on, so the type and the primary switch alone
        // decide what is loaded.
        Ads.backupParallel = true;
        Ads.useWaterFallAdUnit = true;
        AdsWraper.PreloadRewardAds(type);
        // Turns the letters into unit ids in order: "ha" becomes the high-price unit and then the
        // all-price one, and "" an empty list.
        var expected = units.Select(u => u == 'h' ? AdSettings.RewardedHighPriceUnit : AdSettings.RewardedAllPriceUnit);
        Assert.Equal(expected, _primary.Loads);
        Assert.Equal(backup ? Backup4 : [], _backup.Loads);
    }

    /// <summary>
    /// Type 4 shrinks to the high-price unit when both switches are off. Type 2 asks for the
    /// all-price unit alone, so it adds nothing, and one entry remains after two calls.
    /// </summary>
    [Fact]
    public void Without_the_waterfall_or_the_parallel_backup_a_full_load_asks_only_for_the_high_price_unit()
    {
        Ads.useOtherAds = true;
        Ads.backupParallel = false;
        Ads.useWaterFallAdUnit = false;
        AdsWraper.PreloadRewardAds(4);
        AdsWraper.PreloadRewardAds(2);
        Assert.Equal([AdSettings.RewardedHighPriceUnit], _primary.Loads);
        Assert.Empty(_backup.Loads);
    }

    /// <summary>
    /// Type 0 still makes two requests, one per tier, so the sample unit is expected twice.
    /// </summary>
    [Fact]
    public void With_test_ads_both_tiers_load_the_sample_unit()
    {
        Ads.useOtherAds = true;
        Ads.useTestAd = true;
        Ads.useWaterFallAdUnit = true;
        AdsWraper.PreloadRewardAds(0);
        Assert.Equal([AdSettings.SampleRewardedUnit, AdSettings.SampleRewardedUnit], _primary.Loads);
    }

    /// <summary>
    /// With the primary network off, type 4 would load all four backup placements; the start flag
    /// alone holds them back.
    /// </summary>
    [Fact]
    public void Nothing_loads_before_the_backup_network_has_started()
    {
        Ads.useOtherAds = false;
        Ads.backupInitedSuccess = false;
        AdsWraper.PreloadRewardAds(4);
        Assert.Empty(_backup.Loads);
    }
}
