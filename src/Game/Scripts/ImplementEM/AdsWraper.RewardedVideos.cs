using DinoHatchery.Engine;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game;

// Rewarded videos: what is ready, what is shown, where the reward goes, and how a skip or a
// failure ends the request. Each show is one request whose first outcome (reward, skip or
// failure) counts; anything after it is logged and ignored. The game keeps running under the
// video, so a reward at the end of a video closed seconds later is still one rewarded outcome.
public partial class AdsWraper
{
    /// <summary>Scaled seconds after a primary video's close before it counts as skipped (a reward may follow the close).</summary>
    public const float SkipCheckDelay = 0.2f;
    /// <summary>Scaled seconds <see cref="rewardingPlayer"/> stays set after a primary reward.</summary>
    public const float RewardHold = 0.5f;
    public const int MaxRetryRewardBudget = 5;

    /// <summary>The loaded ad of the high-price unit.</summary>
    public IRewardedAd? rewardedAd;
    /// <summary>The loaded ad of the all-price unit (with "USE_WATERFALL_AD_UNIT").</summary>
    public IRewardedAd? rewardedAdAllPrice;
    /// <summary>Immediate reloads left for the high-price unit after a failed load; never restored.</summary>
    public int adRetryLoadReward = 2;
    public int adRetryLoadRewardAllPrice = 2;
    /// <summary>Reloads through the retry gate left; back to 5 at every show.</summary>
    public int maxRetryReward = MaxRetryRewardBudget;
    /// <summary>A primary reward was granted and its half-second hold has not ended.</summary>
    public bool rewardingPlayer;
    /// <summary>Routing of the latest request: 1 runs its action, any other value grants the continue.</summary>
    public int rewardType;
    /// <summary>The latest callback request's action.</summary>
    public Action? onRewardType1;

    private enum Tier { HighPrice, AllPrice }
    private readonly int[] _loadGeneration = new int[2];
    private VideoRequest? _request;
    private int _requestTokens;

    /// <summary>One show: its routing and what was shown. Settled by its first outcome.</summary>
    private sealed class VideoRequest(int token, int type, Action? onReward, int offerToken, bool primary)
    {
        public readonly int Token = token;
        public readonly int Type = type;
        public readonly Action? OnReward = onReward;
        /// <summary>The continue offer that asked (rescue requests), 0 for none.</summary>
        public readonly int OfferToken = offerToken;
        public readonly bool Primary = primary;
        public IRewardedAd? Ad;
        public string? Placement;
        public string? Outcome;
        public bool IsRescue => Type != 1;
        public bool Settled => Outcome is not null;
        public string Network => Primary ? "Admob" : "Backup";
    }

    /// <summary>The mode name of the events: "Classic", "Timmer", "Stombed", "Fossil" or "Battle".</summary>
    public static string GetGamePlayName() => GAMEPLAY.GetGamePlayName();

    private static bool IsShowable(IRewardedAd? ad)
    {
        if (ad is null) return false;
        try { return ad.CanShowAd(); }
        catch (Exception ex) { Log.Exception(ex, "asking a rewarded ad whether it can show"); return false; }
    }

    /// <summary>A primary ad can be shown now, without starting anything (tests and developer tools).</summary>
    internal bool HasPrimaryVideo => IsShowable(rewardedAd) || useWaterFallAdUnit && IsShowable(rewardedAdAllPrice);

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Starts the loads of a type: 0 both primary units, 1 backup, 2 all-price, 3 high-price, 4 everything.</summary>
    public static void PreloadRewardAds(int type)
    {
        var ads = Instance;
        if (!ads.useOtherAds)
        {
            ads.BackupLoadRewardedAdAll();
            return;
        }
        Log.Info("call preload ads");
        bool high = type is 0 or 3 or 4;
        bool all = type is 0 or 2 or 4 && ads.useWaterFallAdUnit;
        bool backup = type is 1 or 4 && ads.backupParallel;
        if (high)
        {
            Log.Error("call preload high price reward ad");
            ads.LoadRewardedAd(Tier.HighPrice);
        }
        if (all)
        {
            Log.Error("call preload all price reward ad");
            ads.LoadRewardedAd(Tier.AllPrice);
        }
        if (backup) ads.BackupLoadRewardedAdAll();
    }

    /// <summary>Loads the default, high, medium and low rewarded placements; nothing before the backup network's start.</summary>
    public void BackupLoadRewardedAdAll()
    {
        if (!backupInitedSuccess) return;
        BackupLoadAdById(AdSettings.PlacementRewardedDefault);
        BackupLoadAdById(AdSettings.PlacementRewardedHigh);
        BackupLoadAdById(AdSettings.PlacementRewardedMedium);
        BackupLoadAdById(AdSettings.PlacementRewardedLow);
    }

    /// <summary>The first ready rewarded placement (high, medium, low, default), or the empty text.</summary>
    public string CheckLoadedRewardedAdBackup()
    {
        if (!backupInitedSuccess) return "";
        foreach (var placement in AdSettings.RewardedPlacementsByPrice)
            if (dicAdReady.TryGetValue(placement, out bool ready) && ready) return placement;
        return "";
    }

    private void LoadRewardedAd(Tier tier)
    {
        if (primaryNetwork is null)
        {
            Log.Warning("the primary ad network is not up; no rewarded ad is loaded");
            return;
        }
        DestroyAd(tier);
        int generation = ++_loadGeneration[(int)tier];
        string unit = useTestAd ? AdSettings.SampleRewardedUnit
            : tier == Tier.HighPrice ? AdSettings.RewardedHighPriceUnit : AdSettings.RewardedAllPriceUnit;
        try
        {
            primaryNetwork.LoadRewardedAd(unit, (ad, error) =>
                OnMainThread(() => OnRewardedAdLoaded(tier, generation, ad, error), "a rewarded ad's load"));
        }
        catch (Exception ex) { Log.Exception(ex, "loading a rewarded ad"); }
    }

    private void OnRewardedAdLoaded(Tier tier, int generation, IRewardedAd? ad, AdError? error)
    {
        if (!IsAlive || generation != _loadGeneration[(int)tier])
        {
            // A newer load of the unit has started since: this one is not kept.
            Log.Info("a rewarded ad load that was replaced is ignored");
            ad?.Destroy();
            return;
        }
        if (ad is not null && error is null)
        {
            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            if (tier == Tier.HighPrice) rewardedAd = ad;
            else rewardedAdAllPrice = ad;
            RegisterEventHandlers(ad);
            return;
        }
        Log.Error("Rewarded ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
        int left = tier == Tier.HighPrice ? adRetryLoadReward-- : adRetryLoadRewardAllPrice--;
        if (left > 0) LoadRewardedAd(tier);
    }

    private void DestroyAd(Tier tier)
    {
        var ad = tier == Tier.HighPrice ? rewardedAd : rewardedAdAllPrice;
        if (tier == Tier.HighPrice) rewardedAd = null;
        else rewardedAdAllPrice = null;
        try { ad?.Destroy(); }
        catch (Exception ex) { Log.Exception(ex, "destroying a rewarded ad"); }
    }

    /// <summary>Destroys the ad and clears the field that holds it.</summary>
    private void DestroyAd(IRewardedAd ad)
    {
        if (ReferenceEquals(rewardedAd, ad)) DestroyAd(Tier.HighPrice);
        else if (ReferenceEquals(rewardedAdAllPrice, ad)) DestroyAd(Tier.AllPrice);
        else
        {
            try { ad.Destroy(); }
            catch (Exception ex) { Log.Exception(ex, "destroying a rewarded ad"); }
        }
    }

    /// <summary>The ad's events: every one is handed to the main loop before it touches the game.</summary>
    private void RegisterEventHandlers(IRewardedAd ad)
    {
        ad.OnAdPaid += (value, currency) => OnMainThread(() => Log.Info(string.Format("Rewarded ad paid {0} {1}.", value, currency)), "a paid event");
        ad.OnAdImpressionRecorded += () => OnMainThread(() => Log.Info("Rewarded ad recorded an impression."), "an impression");
        ad.OnAdClicked += () => OnMainThread(() => Log.Info("Rewarded ad was clicked."), "a click");
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() => Log.Info("Rewarded ad full screen content opened."), "an opened video");
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() => OnRewardedAdClosed(ad), "a closed video");
        ad.OnAdFullScreenContentFailed += error => OnMainThread(() => OnRewardedAdFailedToOpen(ad, error), "a video that failed to open");
    }

    // ---- readiness and the requests -------------------------------------------------------------

    /// <summary>A video can be shown now; when none can, a reload through the retry gate starts.</summary>
    public static bool isRewardAdReady()
    {
        var ads = Instance;
        if (ads.useOtherAds)
        {
            if (ads.rewardedAd is not null)
            {
                Log.Info("check loaded reward other");
                if (IsShowable(ads.rewardedAd)) return true;
            }
            if (ads.useWaterFallAdUnit && IsShowable(ads.rewardedAdAllPrice)) return true;
            if (!ads.backupParallel)
            {
                ads.TryLoadRewardAdAgain(4);
                return false;
            }
            bool backupReady = ads.CheckLoadedRewardedAdBackup().Length > 0;
            ads.TryLoadRewardAdAgain(backupReady ? 0 : 4);
            return backupReady;
        }
        bool ready = ads.CheckLoadedRewardedAdBackup().Length > 0;
        if (!ready) ads.TryLoadRewardAdAgain(4);
        return ready;
    }

    /// <summary>The rescue request: its reward grants the continue, a skip or failure ends the run. False when no video could be shown.</summary>
    public static bool ShowRewardAds() => Instance.Request(0, null);

    /// <summary>The callback request: a type-1 reward runs <paramref name="onReward"/>. False when no video could be shown.</summary>
    public static bool ShowRewardAds(int type, Action? onReward) => Instance.Request(type, onReward);

    private bool Request(int type, Action? onReward)
    {
        rewardType = type;
        onRewardType1 = type == 1 ? onReward : null;
        if (useOtherAds && !isRewardAdReady()) return false;

        var rescue = type != 1 ? LivePanel() : null;
        int offer = rescue != null ? rescue.currentOfferToken : 0;
        var previous = _request;
        if (previous is { Settled: false })
            Log.Warning("a new video request replaces one that had no outcome yet");
        var request = ChooseAndShow(type, onReward, offer);
        if (request is null) return false;

        Guard("pausing the music", () => KVSound.Instance.pauseMusic());
        if (useOtherAds) Log.Error("pause music");
        maxRetryReward = MaxRetryRewardBudget;
        Guard("logging the ad impression", () => FirebaseHelper.Instance.LogAdImpression("RewardAd", "RescueAd", UserData.Instance.GetUserD_Value()));
        return true;
    }

    /// <summary>Shows the first video that can be shown, in the order of the networks' units; null when none can.</summary>
    private VideoRequest? ChooseAndShow(int type, Action? onReward, int offerToken)
    {
        if (useOtherAds)
        {
            if (IsShowable(rewardedAd))
            {
                Log.Info("show reward admob ad");
                return ShowPrimary(rewardedAd!, type, onReward, offerToken);
            }
            if (useWaterFallAdUnit && IsShowable(rewardedAdAllPrice))
            {
                Log.Info("show reward admob ad all price");
                return ShowPrimary(rewardedAdAllPrice!, type, onReward, offerToken);
            }
            if (backupParallel && CheckLoadedRewardedAdBackup() is { Length: > 0 } parallel)
            {
                Log.Info("show reward backup ad " + parallel);
                return ShowBackup(parallel, type, onReward, offerToken);
            }
            TryLoadRewardAdAgain(4);
            return null;
        }
        var placement = CheckLoadedRewardedAdBackup();
        if (placement.Length == 0) return null;
        Log.Info("show reward backup ad " + placement);
        return ShowBackup(placement, type, onReward, offerToken);
    }

    private VideoRequest ShowPrimary(IRewardedAd ad, int type, Action? onReward, int offerToken)
    {
        var request = new VideoRequest(++_requestTokens, type, onReward, offerToken, primary: true) { Ad = ad };
        _request = request;
        try { ad.Show(_ => OnMainThread(() => OnPrimaryReward(request), "a video's reward")); }
        catch (Exception ex)
        {
            Log.Exception(ex, "showing a rewarded ad");
            OnRewardedAdFailedToOpen(ad, new AdError(-1, ex.Message));
        }
        return request;
    }

    private VideoRequest ShowBackup(string placement, int type, Action? onReward, int offerToken)
    {
        var request = new VideoRequest(++_requestTokens, type, onReward, offerToken, primary: false) { Placement = placement };
        _request = request;
        ShowBackupAdbyID(placement);
        return request;
    }

    // ---- outcomes -------------------------------------------------------------------------------

    /// <summary>The request now being shown with this ad, or null (a destroyed or replaced ad's callback).</summary>
    private VideoRequest? RequestOf(IRewardedAd ad, string what)
    {
        if (_request is { } r && ReferenceEquals(r.Ad, ad)) return r;
        Log.Warning("rewarded ad: " + what + " of an ad that is not being shown is ignored");
        return null;
    }

    /// <summary>Marks the request settled by its first outcome; false (logged) for a later one.</summary>
    private static bool Settle(VideoRequest request, string outcome)
    {
        if (request.Settled)
        {
            Log.Warning($"rewarded video: a late {outcome} is ignored (the video already ended as {request.Outcome})");
            return false;
        }
        request.Outcome = outcome;
        return true;
    }

    private void OnPrimaryReward(VideoRequest request)
    {
        if (!Settle(request, "reward")) return;
        rewardingPlayer = true;
        string mode = GetGamePlayName();
        Guard("logging the reward", () => FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads_Full", ["Mode", "AdUse"], [mode, "Admob"]));
        Guard("the retention step", () => RetentionTracker.TrackStepGame("RT_ContinueShow_Success" + mode, "", ""));
        Grant(request);
        rewardType = 0;
        ResumeMusic();
        RunnerHelper.DoDelayActionRunner(this, RewardHold, () => rewardingPlayer = false);
    }

    private void OnRewardedAdClosed(IRewardedAd ad)
    {
        Log.Info("Rewarded ad full screen content closed.");
        var request = RequestOf(ad, "a close");
        if (request is null) return;
        DestroyAd(ad);
        PreloadRewardAds(4);
        if (request.Settled) return; // rewarded at the end of the video: this close is no skip
        RunnerHelper.DoDelayActionRunner(this, SkipCheckDelay, () => SkipCheck(request));
    }

    /// <summary>A short while after the close: a video whose reward has not come by now was skipped.</summary>
    private void SkipCheck(VideoRequest request)
    {
        if (request.Settled)
        {
            rewardingPlayer = false;
            return;
        }
        Settle(request, "skip");
        Skipped(request);
    }

    private void Skipped(VideoRequest request)
    {
        string mode = GetGamePlayName();
        if (request.Primary)
            Guard("logging the skip", () => FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads_Skipped", ["Mode", "AdUse"], [mode, "Admob"]));
        else
            Guard("logging the skip", () => FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads_Skipped", "Mode", mode));
        Guard("the retention step", () => RetentionTracker.TrackStepGame("RT_ContinueShow_Skipped" + mode, "", ""));
        Log.Error("Video failed to show");
        if (request.IsRescue) EndTheRun(request);
        ResumeMusic();
    }

    private void OnRewardedAdFailedToOpen(IRewardedAd ad, AdError error)
    {
        Log.Error("Rewarded ad failed to open full screen content with error : " + error);
        var request = RequestOf(ad, "a failure");
        if (request is null) return;
        DestroyAd(ad);
        if (Settle(request, "failure"))
        {
            string mode = GetGamePlayName();
            Guard("logging the failure", () => FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads_Failed", ["Mode", "AdUse"], [mode, "Admob"]));
            Guard("the retention step", () => RetentionTracker.TrackStepGame("RT_ContinueShow_Failed" + mode, "", ""));
            Log.Error("Video failed to show");
            if (request.IsRescue) EndTheRun(request);
            ResumeMusic();
        }
        PreloadRewardAds(4);
    }

    /// <summary>The request being shown on this backup placement, or null (logged) for any other placement.</summary>
    private VideoRequest? RequestOf(string placement, string what)
    {
        if (_request is { Primary: false } r && r.Placement == placement && !r.Settled) return r;
        if (Array.IndexOf(AdSettings.RewardedPlacementsByPrice, placement) >= 0)
            Log.Warning($"backup ads: {what} of placement {placement}, which is not being shown, is ignored");
        return null;
    }

    partial void OnBackupRewardedShowComplete(string placementId, BackupShowCompletionState state)
    {
        var request = RequestOf(placementId, "the end of a video");
        if (request is null) return;
        ResumeMusic();
        string mode = GetGamePlayName();
        if (state != BackupShowCompletionState.Completed)
        {
            // Only a video watched to the end earns its reward.
            Settle(request, "skip");
            Skipped(request);
            return;
        }
        Settle(request, "reward");
        Guard("logging the reward", () => FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads_Full", "Mode", mode));
        Guard("the retention step", () => RetentionTracker.TrackStepGame("RT_ContinueShow_Success" + mode, "", ""));
        if (request.IsRescue) Guard("resuming the game", () => LiveSideBar()?.ResumeGameClick());
        Grant(request);
        rewardType = 0;
        PreloadRewardAds(4);
    }

    partial void OnBackupRewardedShowFailed(string placementId)
    {
        var request = RequestOf(placementId, "a failed show");
        if (request is null || !Settle(request, "failure")) return;
        if (request.IsRescue) EndTheRun(request);
        ResumeMusic();
    }

    // ---- where the outcome goes -----------------------------------------------------------------

    /// <summary>The reward: a callback request's action (a throwing one is logged), or the continue of the offer that asked.</summary>
    private void Grant(VideoRequest request)
    {
        if (!request.IsRescue)
        {
            if (request.OnReward is { } action) Guard("the reward's action", action);
            else Log.Info("a rewarded video without an action: nothing to give");
            return;
        }
        var panel = LivePanel();
        if (panel == null) Log.Warning("the continue of a watched video has no continue offer to go to");
        else Guard("granting the continue", () => panel.HelpTheDumb(request.OfferToken));
    }

    private static void EndTheRun(VideoRequest request)
    {
        var panel = LivePanel();
        if (panel == null) Log.Warning("the end of a run after a video has no continue offer to go to");
        else Guard("ending the run", () => panel.ShowResultEnd(request.OfferToken));
    }

    /// <summary>The continue offer of the loaded play scene, never made here: null when the scene has none.</summary>
    private static RescuePanel? LivePanel() => RescuePanel.RecordedInstance;

    private static SideBar? LiveSideBar() => EggMatrix.RecordedInstance is { } field ? field.sideBar : null;

    private static void ResumeMusic() => Guard("resuming the music", () => KVSound.Instance.resumeMusic());

    private static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }
}
