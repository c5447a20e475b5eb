namespace DinoHatchery.Game;

/// <summary>
/// The advertising settings of the build: the primary network's rewarded units, the backup
/// network's game ids and placements, and the connectivity probe's address.
/// </summary>
public static class AdSettings
{
    /// <summary>The primary network's high-price rewarded unit.</summary>
    public const string RewardedHighPriceUnit = "dinohatchery/rewarded/high-price";
    /// <summary>The primary network's all-price rewarded unit (the waterfall's second step).</summary>
    public const string RewardedAllPriceUnit = "dinohatchery/rewarded/all-price";
    /// <summary>The primary network's published sample rewarded unit (used with "USE_TEST_AD").</summary>
    public const string SampleRewardedUnit = "sample/rewarded";

    public const string AndroidGameId = "dinohatchery-android";
    public const string IOSGameId = "dinohatchery-ios";

    public const string PlacementRewardedDefault = "rewardedVideo";
    public const string PlacementRewardedHigh = "rewardedVideoHigh";
    public const string PlacementRewardedMedium = "rewardedVideoMedium";
    public const string PlacementRewardedLow = "rewardedVideoLow";

    /// <summary>The four rewarded placements, in the order a ready one is looked for: high, medium, low, default.</summary>
    public static readonly string[] RewardedPlacementsByPrice =
        [PlacementRewardedHigh, PlacementRewardedMedium, PlacementRewardedLow, PlacementRewardedDefault];

    /// <summary>Every placement of the backup network: the rewarded ones, then those of its other formats (which no step uses).</summary>
    public static readonly string[] AllPlacements =
    [
        PlacementRewardedDefault, PlacementRewardedHigh, PlacementRewardedMedium, PlacementRewardedLow,
        "interstitial", "interstitialHigh", "interstitialMedium", "interstitialLow",
        "banner", "bannerHigh", "bannerMedium", "bannerLow",
    ];

    /// <summary>The probe's address; empty asks the game's own cloud. The command line may set it for a run.</summary>
    public static string ProbeUrl { get; set; } = "";

    /// <summary>How long the probe waits for its answer.</summary>
    public static TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(5);
}
