using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game.Tests;

/// <summary>
/// The stand-in networks' controls as a test drives them: bring the networks up and load their
/// videos, then watch a video to its end or close it early, the way a player does.
/// </summary>
public static class StandInVideos
{
    /// <summary>
    /// Brings the networks up (as the end panel's call does) and loads every rewarded video of
    /// the networks in use, with the game's time stopped meanwhile so the field does not move
    /// (the networks run on real time).
    /// </summary>
    public static void MakeReady(GameTestHost game)
    {
        float scale = Time.timeScale;
        Time.timeScale = 0f;
        try
        {
            MyAdManager.Instance.InitInterstitialAdIOS();
            game.Step(40); // the networks start
            AdsWraper.PreloadRewardAds(4);
            Assert.True(StepUntil(game, () => HasVideo, 180), "a video is loaded");
        }
        finally { Time.timeScale = scale; }
    }

    /// <summary>A video of either network can be shown now (asked without starting anything).</summary>
    public static bool HasVideo =>
        AdsWraper.Instance.HasPrimaryVideo || AdsWraper.Instance.CheckLoadedRewardedAdBackup().Length > 0;

    public static RewardedVideoOverlay Current
    {
        get
        {
            var video = RewardedVideoOverlay.Current;
            Assert.NotNull(video);
            return video!;
        }
    }

    /// <summary>Watches the video up now to its end and closes it; then lets the outcome reach the game.</summary>
    public static void WatchToTheEnd(GameTestHost game)
    {
        var video = Current;
        Assert.True(StepUntil(game, () => video.Watched, 60 * 6), "the video ends");
        Assert.True(video.TryClose());
        Settle(game);
    }

    /// <summary>Closes the video as soon as its close button shows, before its end: a skip.</summary>
    public static void CloseEarly(GameTestHost game)
    {
        var video = Current;
        Assert.True(StepUntil(game, () => video.CloseButtonShown, 60 * 3), "the close button shows");
        Assert.False(video.Watched);
        Assert.True(video.TryClose());
        Settle(game);
    }

    /// <summary>Steps until the close and everything it causes (the skip check, a late reward) have reached the game.</summary>
    public static void Settle(GameTestHost game) => game.Step(30);

    public static bool StepUntil(GameTestHost game, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) game.Step();
        return done();
    }
}
