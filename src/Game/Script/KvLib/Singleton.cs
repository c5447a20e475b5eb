using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Base of scene components that exist once. <see cref="Instance"/> returns the recorded one,
/// else the one found in the loaded scenes, else makes one on its own object that survives
/// scene loads. A class that overrides Awake without calling base.Awake() skips the
/// wake-up rule and is only ever found by the accessor's search.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    public static T Instance
    {
        get
        {
            // Monitor is reentrant, so a wake-up step that reaches this accessor again does not block itself.
            lock (_lock)
            {
                if (_instance != null) return _instance;
                var found = FindObjectsOfType<T>();
                _instance = found.Length > 0 ? found[0] : null;
                if (found.Length > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return _instance!;
                }
                if (_instance == null)
                {
                    var singleton = new GameObject("(singleton) " + typeof(T).Name);
                    _instance = singleton.AddComponent<T>();
                    DontDestroyOnLoad(singleton);
                    Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton +
                             "' was created and kept across scene loads.");
                }
                return _instance!;
            }
        }
    }

    /// <summary>The recorded instance without searching or creating one (null when there is none).</summary>
    public static T? RecordedInstance => _instance != null ? _instance : null;

    /// <summary>The base wake-up rule: a duplicate destroys its own object, otherwise it records itself.</summary>
    protected override void Awake()
    {
        lock (_lock)
        {
            if (_instance != null && !ReferenceEquals(_instance, this))
            {
                Destroy(gameObject);
                return;
            }
            _instance = (T)this;
        }
    }
}
