using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Makes the process-wide pieces every scene relies on and registers the scenes by name.</summary>
public static class GameBoot
{
    /// <summary>The scene the game opens in when no other is asked for.</summary>
    public const string LaunchScene = LaunchScenes.Launch;

    /// <summary>Set before start-up to run with every online feature off.</summary>
    public static bool Offline { get; set; }

    /// <summary>Set before start-up to use the cloud server at this address instead of the cloud.db in the data folder.</summary>
    public static Uri? CloudServer { get; set; }

    /// <summary>A shared cloud.db to use instead of the one in the data folder (null: the data folder's).</summary>
    public static string? CloudFile { get; set; }

    /// <summary>Registers the scenes and creates the process-wide job queue. Call once per host, before the first scene.</summary>
    public static void Initialize()
    {
        SceneCatalog.RegisterAll();
        // Texts are looked up in the language the player chose in the profile.
        LocallizeManage.LanguageSource = () => UserInfo.Instance.Language;
        // The text table is read before any scene builds a label, so the first screen and the
        // first game are in the player's language too.
        LocallizeManage.Instance.EnsureLoaded();
        var jobs = new GameObject("MainThread");
        jobs.AddComponent<MainThread>();
        EngineObject.DontDestroyOnLoad(jobs);
        BackKey.Reset();
        PlayerNotices.Create();
    }
}
