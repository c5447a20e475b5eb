using DinoHatchery.Engine;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game;

// The backup network: its start with one retry, the readiness table of its placements, its
// loads and shows, and what its listener hears. Its callbacks arrive on the main thread.
public partial class AdsWraper : IBackupInitializationListener, IBackupLoadListener, IBackupShowListener
{
    /// <summary>Seconds of scaled time before a failed backup start is tried again.</summary>
    public const float BackupRetryDelay = 2f;

    public string _androidGameId = AdSettings.AndroidGameId;
    public string _iOSGameId = AdSettings.IOSGameId;
    public string _gameId = "";
    /// <summary>The backup network runs in test mode (its videos then carry the test ribbon).</summary>
    public bool _testMode;
    /// <summary>Readiness of each placement of the backup network; entries are made at its first start.</summary>
    public readonly Dictionary<string, bool> dicAdReady = new(StringComparer.Ordinal);
    /// <summary>The backup network reported a successful start.</summary>
    public bool backupInitedSuccess;
    /// <summary>Failed starts of the backup network that may still be tried again.</summary>
    public int numRetry = 1;

    /// <summary>The device counts as an iPhone-type platform (never on the desktop).</summary>
    public static bool IsIPhonePlatform => false;

    /// <summary>Starts the backup network (made on first use) and adds its placements to the readiness table once.</summary>
    public void InitializeAdsBackup()
    {
        try
        {
            _gameId = IsIPhonePlatform ? _iOSGameId : _androidGameId;
            backupNetwork ??= AdStandIns.MakeBackup();
            foreach (var placement in AdSettings.AllPlacements) dicAdReady.TryAdd(placement, false);
            backupNetwork.Initialize(_gameId, _testMode, this);
        }
        catch (Exception ex) { Log.Exception(ex, "starting the backup ad network"); }
    }

    public void OnInitializationComplete()
    {
        backupInitedSuccess = true;
        Log.Info("backup ads initialization complete.");
    }

    public void OnInitializationFailed(BackupInitializationError error, string message)
    {
        Log.Error($"backup ads initialization failed: {error} - {message}");
        backupInitedSuccess = false;
        if (numRetry <= 0) return;
        numRetry--;
        RunnerHelper.DoDelayActionRunner(this, BackupRetryDelay, InitializeAdsBackup);
    }

    /// <summary>Loads one placement; nothing before a successful start.</summary>
    public void BackupLoadAdById(string placement)
    {
        if (!backupInitedSuccess || backupNetwork is null) return;
        try { backupNetwork.Load(placement, this); }
        catch (Exception ex) { Log.Exception(ex, "loading backup placement " + placement); }
    }

    /// <summary>Shows one placement; nothing before a successful start.</summary>
    public void ShowBackupAdbyID(string placement)
    {
        if (!backupInitedSuccess || backupNetwork is null) return;
        try { backupNetwork.Show(placement, this); }
        catch (Exception ex) { Log.Exception(ex, "showing backup placement " + placement); }
    }

    /// <summary>Whether a callback names a placement of the table; an unknown one is logged and ignored.</summary>
    private bool IsKnownPlacement(string placement, string what)
    {
        if (dicAdReady.ContainsKey(placement)) return true;
        Log.Warning($"backup ads: {what} for unknown placement \"{placement}\" is ignored");
        return false;
    }

    public void OnBackupAdsAdLoaded(string placementId)
    {
        if (!IsKnownPlacement(placementId, "a load")) return;
        if (backupInitedSuccess) dicAdReady[placementId] = true;
        Log.Info("backup ads loaded: " + placementId);
    }

    public void OnBackupAdsFailedToLoad(string placementId, BackupLoadError error, string message)
    {
        if (!IsKnownPlacement(placementId, "a failed load")) return;
        dicAdReady[placementId] = false;
        Log.Warning($"backup ads failed to load {placementId}: {error} - {message}");
    }

    public void OnBackupAdsShowStart(string placementId)
    {
        if (!IsKnownPlacement(placementId, "a show start")) return;
        dicAdReady[placementId] = false;
        BackupLoadAdById(placementId);
    }

    public void OnBackupAdsShowClick(string placementId) { }

    public void OnBackupAdsShowFailure(string placementId, BackupShowError error, string message)
    {
        if (!IsKnownPlacement(placementId, "a failed show")) return;
        if (backupInitedSuccess) dicAdReady[placementId] = false;
        Log.Error($"backup ads failed to show {placementId}: {error} - {message}");
        OnBackupRewardedShowFailed(placementId);
    }

    public void OnBackupAdsShowComplete(string placementId, BackupShowCompletionState state)
    {
        if (!IsKnownPlacement(placementId, "a show end")) return;
        OnBackupRewardedShowComplete(placementId, state);
    }

    /// <summary>What a failed show of a rewarded placement means for the request that asked for it.</summary>
    partial void OnBackupRewardedShowFailed(string placementId);

    /// <summary>What the end of a rewarded placement's video means for the request that asked for it.</summary>
    partial void OnBackupRewardedShowComplete(string placementId, BackupShowCompletionState state);
}
