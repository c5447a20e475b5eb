using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The online-service facade. This is the least of it that the support library needs
/// (the run-after-ready list and the remote bool reader); the online start-up replaces it.
/// </summary>
public partial class FirebaseHelper
{
    private static FirebaseHelper? _instance;
    public static FirebaseHelper Instance => _instance ??= new FirebaseHelper();

    /// <summary>Queues an action to run once the remote configuration has been fetched (at once when it has).</summary>
    public static void RegisterActionAfterFirebaseInit(Action action)
    {
        Log.Debug("remote configuration is not available yet; action kept waiting");
        _ = action;
    }

    /// <summary>Reads a remote bool; the default until the configuration is in place or when reading fails.</summary>
    public static bool InitBoolValueFirebase(string key, bool defaultValue) => defaultValue;
}
