using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Reloads of a missing rewarded video: through the retry gate when the player's play asks for
// one (a readiness test, a shot), at most once per 30 s of real time for the shots.
public partial class AdsWraper
{
    /// <summary>At a shot: reload a missing video, at most once per 30 s and never in the first 30 s.</summary>
    public void CheckAllAdForReload()
    {
        if (!CheckInternetAndTimeRetryCondition()) return;
        Log.Info("try reload all ad when user shooting");
        TryLoadRewardAdAgain(4);
        lastimeCheckRetry = Time.realtimeSinceStartup;
    }

    /// <summary>Reloads by type through the gate when no video is there to show; each reload spends one of the budget.</summary>
    public void TryLoadRewardAdAgain(int type)
    {
        bool missing;
        if (useOtherAds)
        {
            Log.Info("check loaded reward other");
            missing = !IsShowable(rewardedAd) && !(useWaterFallAdUnit && rewardedAdAllPrice is not null && IsShowable(rewardedAdAllPrice));
        }
        else missing = CheckLoadedRewardedAdBackup().Length == 0;
        Log.Info("Try load reward ad again");
        if (!missing) return;
        if (!CheckRetryCondition(maxRetryReward))
        {
            Log.Info(maxRetryReward > 0 ? "Try load reward ad checkRetry failed" : "Try load reward ad reach max retry");
            return;
        }
        maxRetryReward--;
        PreloadRewardAds(type);
        Log.Info("Try load reward ad real call");
    }
}
