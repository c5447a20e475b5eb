/*
 * Gives scene objects their identity, their liveness rule and the static calls that destroy or
 * find them. Liveness rests on _destroyed, which the equality operators, the bool conversion and
 * IsLive read. Destroy hands the object to the current EngineHost, or to DestroyImmediate when
 * there is none; that runs the DestroyNow of GameObject or Component, which sets the flag.
 */
namespace DinoHatchery.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so "x == null" is the liveness test the game's code relies on.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    internal bool _destroyed;
    internal bool _destroyQueued;

    /// <summary>
    /// The atomic increment returns the new value, so ids start at 1 and objects made on different
    /// threads don't share one.
    /// </summary>
    protected EngineObject() { InstanceId = Interlocked.Increment(ref _nextId); }

    public int InstanceId { get; }
    public abstract string name { get; set; }

    /// <summary>True while the object has not been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    public static bool IsLive(EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        // Uses "is null" because "== null" would call this operator again without end. Two
        // different destroyed objects compare equal; a destroyed and a live one do not.
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => IsLive(o);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of the frame (components and whole objects).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj._destroyed) return;
        var host = EngineHost.Current;
        // With no host to hold a queue, destruction happens at once and delaySeconds is ignored.
        if (host is null) { DestroyImmediate(obj); return; }
        if (delaySeconds > 0f) host.ScheduleDestroy(obj, delaySeconds);
        else host.QueueDestroy(obj);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            // For a Transform this destroys its whole game object, children included.
            case Component c: c.DestroyNow(); break;
        }
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        // A component stands for its game object; one not yet attached throws here.
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        // The flag goes on the topmost ancestor, even when a child was passed.
        go.transform.root.gameObject.SurvivesSceneLoads = true;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        EngineHost.Current?.FindComponents<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        EngineHost.Current?.FindComponents<T>(includeInactive).ToArray() ?? [];
}
