namespace DinoHatchery.Services.Ads;

/// <summary>Whether a mediation adapter of the primary network came up.</summary>
public enum AdapterState { NotReady, Ready }

public sealed record AdapterStatus(AdapterState InitializationState, string Description);

/// <summary>An error of the primary network (a load that found no ad, a show that did not open).</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>What a watched video earns, as the network reports it.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>
/// The primary ad network, addressed by ad-unit ids. Every callback and event arrives on a
/// thread of the network, never on the game's main thread: callers hand them to their own loop.
/// </summary>
public interface IPrimaryAdNetwork : IDisposable
{
    /// <summary>Starts the network; the completion receives the state of every mediation adapter by name.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete);

    /// <summary>Requests a rewarded ad of a unit; the completion receives the ad, or null and the error.</summary>
    void LoadRewardedAd(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded);
}

/// <summary>A loaded rewarded ad of the primary network: shown at most once, then destroyed by its owner.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }
    /// <summary>It is loaded, not yet shown and not destroyed.</summary>
    bool CanShowAd();
    /// <summary>Puts the video up; <paramref name="onUserEarnedReward"/> runs when the player has earned the reward.</summary>
    void Show(Action<Reward> onUserEarnedReward);
    void Destroy();
    string GetResponseInfo();

    event Action<long, string>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}
