using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Registry through which long-lived services reach objects of the current scene by name.</summary>
public static class SingletonObjectCaller
{
    private static readonly Dictionary<string, GameObject> dicMonoSingletonObj = new(StringComparer.Ordinal);

    /// <summary>Registers the object under its name, replacing an earlier entry of that name.</summary>
    public static void RegisterSingletonObj(GameObject obj)
    {
        if (obj == null) return;
        lock (dicMonoSingletonObj) dicMonoSingletonObj[obj.name] = obj;
    }

    /// <summary>The object registered under the name, or null (also when it has been destroyed).</summary>
    public static GameObject? GET_TEMP_SINGLETON(string name)
    {
        lock (dicMonoSingletonObj)
            return dicMonoSingletonObj.TryGetValue(name, out var o) && o != null ? o : null;
    }

    /// <summary>Leaves the registry as it is: an entry is only ever replaced by a newer object of its name.</summary>
    public static void RemoveSingletonObj(string name) { _ = name; }
}

/// <summary>Registers its object with <see cref="SingletonObjectCaller"/> when created, and hides it if asked.</summary>
public sealed class SceneTempSingleton : Behaviour
{
    public bool disableAfterInit { get; set; } = true;
    public string myName { get; private set; } = "";

    protected override void Awake()
    {
        SingletonObjectCaller.RegisterSingletonObj(gameObject);
        myName = gameObject.name;
        if (disableAfterInit) gameObject.SetActive(false);
    }

    protected override void OnDestroy() => SingletonObjectCaller.RemoveSingletonObj(myName);
}
