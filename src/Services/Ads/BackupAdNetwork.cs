namespace DinoHatchery.Services.Ads;

public enum BackupInitializationError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }
public enum BackupLoadError { Unknown, Initialization, Internal, InvalidArgument, NoFill, Timeout }
public enum BackupShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, AlreadyShowing, InternalError }
public enum BackupShowCompletionState { Unknown, Skipped, Completed }

public interface IBackupInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(BackupInitializationError error, string message);
}

public interface IBackupLoadListener
{
    void OnBackupAdsAdLoaded(string placementId);
    void OnBackupAdsFailedToLoad(string placementId, BackupLoadError error, string message);
}

public interface IBackupShowListener
{
    void OnBackupAdsShowStart(string placementId);
    void OnBackupAdsShowClick(string placementId);
    void OnBackupAdsShowFailure(string placementId, BackupShowError error, string message);
    void OnBackupAdsShowComplete(string placementId, BackupShowCompletionState state);
}

/// <summary>
/// The backup ad network, addressed by a game id and placement names. Its listeners are called
/// on the game's main thread.
/// </summary>
public interface IBackupAdNetwork : IDisposable
{
    /// <summary>A start has succeeded.</summary>
    bool isInitialized { get; }
    /// <summary>Starts the network. A start asked for while another is under way is answered once, for both.</summary>
    void Initialize(string gameId, bool testMode, IBackupInitializationListener listener);
    void Load(string placementId, IBackupLoadListener listener);
    void Show(string placementId, IBackupShowListener listener);
}
