using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Rewarded videos. What stands here is what the continue offer asks of the facade: whether a
// video can be shown now, and the rescue request. Until the ad networks are in the build no
// video is ever ready, so only the free continues of a run are offered and a rescue request
// answers that no video could be shown.
public partial class AdsWraper
{
    private static Func<bool> _videoReady = NoVideoReady;
    private static Func<bool> _showRescueVideo = NoRescueVideo;

    /// <summary>Whether a video is ready; tests stand in a network here, null restores it.</summary>
    internal static Func<bool>? VideoReady { get => _videoReady; set => _videoReady = value ?? NoVideoReady; }

    /// <summary>Shows the rescue video; tests stand in a network here, null restores it.</summary>
    internal static Func<bool>? ShowRescueVideo { get => _showRescueVideo; set => _showRescueVideo = value ?? NoRescueVideo; }

    private static bool NoVideoReady() => false;

    private static bool NoRescueVideo()
    {
        Log.Info("no rewarded video is ready; the rescue video is not shown");
        return false;
    }

    /// <summary>A rewarded video can be shown now.</summary>
    public static bool isRewardAdReady() => _videoReady();

    /// <summary>The rescue request: its reward grants the continue, a skip or failure ends the run. False when no video could be shown.</summary>
    public static bool ShowRewardAds() => _showRescueVideo();

    /// <summary>A video whose reward runs <paramref name="onReward"/>. False when no video could be shown.</summary>
    public static bool ShowRewardAds(int type, Action? onReward)
    {
        _ = type;
        _ = onReward;
        Log.Info("no rewarded video is ready; the video is not shown");
        return false;
    }
}
