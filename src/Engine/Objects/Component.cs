namespace DinoHatchery.Engine;

internal enum DrawRole : byte { None, Canvas, Sprite, Text, Line }

/// <summary>Something attached to a game object. Behaviours add the life-cycle calls.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>What the drawing walk does with this component, fixed by its type (none, canvas, sprite, text, line).</summary>
    internal DrawRole _drawRole;
    /// <summary>Where a drawing component is in its host's list of live drawing components; -1 when not there.</summary>
    internal int _drawSlot = -1;
    /// <summary>When it joined its object, across the process: two drawings of one object are drawn in that order.</summary>
    internal long _attachOrder;
    private static long _attachCounter;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public override string name { get => _gameObject?.name ?? GetType().Name; set { if (_gameObject is not null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal virtual void Attach(GameObject go)
    {
        if (_gameObject is not null) throw new InvalidOperationException("component is already attached");
        _gameObject = go;
        _attachOrder = Interlocked.Increment(ref _attachCounter);
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal void DestroyNow()
    {
        if (_destroyed) return;
        if (this is Transform) { gameObject.DestroyNow(); return; }
        if (this is Behaviour b) EngineHost.Current?.OnBehaviourDestroyed(b);
        _destroyed = true;
        gameObject.RemoveComponent(this);
    }
}
