namespace DinoHatchery.Engine;

public sealed class Scene
{
    internal Scene(string name) { this.name = name; }
    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    public override string ToString() => name;
}

/// <summary>
/// Progress of a background scene load: 0 to 0.9 while the scene is prepared, then 1 once
/// it has replaced the current scene. Hold <see cref="allowSceneActivation"/> false to keep it at 0.9.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }
    public string SceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    internal int FramesPrepared { get; set; }
    public event Action<AsyncOperation>? completed;
    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        EventRaise.Each(completed, this, "scene load completion handler");
    }
}

/// <summary>
/// Scenes by name. Each name has a builder that creates the scene's objects, components,
/// positions and references. Loading replaces every object of the current scene except
/// those marked to survive scene loads.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);

    /// <summary>How many frames a background load takes to prepare; the progress rises evenly over them.</summary>
    public static int AsyncPrepareFrames { get; set; } = 6;

    public static event Action<Scene>? sceneLoaded;

    public static void Register(string name, Action builder) => Builders[name] = builder;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Forgets the builder of a scene (a test that stood one in for a scene not built yet).</summary>
    public static void Unregister(string name) => Builders.Remove(name);
    public static IReadOnlyCollection<string> RegisteredNames => Builders.Keys;
    /// <summary>Forgets every scene (tests start from an empty list).</summary>
    public static void ClearRegistrations() => Builders.Clear();

    public static Scene GetActiveScene() => Host.ActiveScene;

    /// <summary>Loads at the end of the current frame (at once when no frame is running).</summary>
    public static void LoadScene(string name)
    {
        if (IsKnown(name)) Host.RequestSceneLoad(name);
    }

    public static AsyncOperation? LoadSceneAsync(string name) => IsKnown(name) ? Host.RequestSceneLoadAsync(name) : null;

    /// <summary>Whether a scene of that name is registered; a refusal is logged.</summary>
    internal static bool IsKnown(string name)
    {
        if (Builders.ContainsKey(name)) return true;
        Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
        return false;
    }

    internal static bool TryGetBuilder(string name, out Action builder) => Builders.TryGetValue(name, out builder!);

    /// <summary>Tells every listener; one that throws is logged and the others still hear of it.</summary>
    internal static void RaiseLoaded(Scene s) => EventRaise.Each(sceneLoaded, s, "sceneLoaded handler");

    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("no engine host is running");
}

public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    /// <summary>Dots per inch of the display; 0 when unknown.</summary>
    public static float dpi { get; set; } = 96f;
}
