using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The game's object templates by name, the way screens load them by path ("PopUpOk",
/// "PopUpYesNo", ...). The game's own templates are registered on first use; tests and later
/// screens may add more.
/// </summary>
public static class Prefabs
{
    private static readonly Dictionary<string, Prefab> ByName = new(StringComparer.Ordinal);

    static Prefabs()
    {
        DialogTemplates.RegisterAll();
        LoadingOverlay.Register();
        AccountScreens.Register();
    }

    public static void Register(Prefab prefab)
    {
        lock (ByName) ByName[prefab.name] = prefab;
    }

    /// <summary>Registers a template whose copies are named <paramref name="name"/> and built by <paramref name="build"/>.</summary>
    public static void Register(string name, Action<GameObject> build) => Register(new Prefab(name, build));

    /// <summary>The template of that name, or null.</summary>
    public static Prefab? Load(string name)
    {
        lock (ByName) return ByName.TryGetValue(name ?? "", out var p) ? p : null;
    }

    /// <summary>
    /// A new copy of the named template under <paramref name="parent"/>; null (and a logged error)
    /// when there is no such template or building it fails.
    /// </summary>
    public static GameObject? Instantiate(string name, Transform? parent)
    {
        var prefab = Load(name);
        if (prefab is null)
        {
            Log.Error("template not found: " + name);
            return null;
        }
        try { return prefab.Instantiate(parent); }
        catch (Exception ex)
        {
            Log.Exception(ex, "building template " + name);
            return null;
        }
    }
}
