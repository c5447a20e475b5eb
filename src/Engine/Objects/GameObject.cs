using System.Runtime.CompilerServices;

namespace DinoHatchery.Engine;

public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>Active here and in every parent: kept up to date as objects turn on and off or move, so reading it walks nothing.</summary>
    private bool _activeInHierarchy = true;
    private string _name;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        _name = name;
        Host = EngineHost.Current;
        transform = new Transform(this);
        _components.Add(transform);
        CreationIndex = EngineHost.NextCreationIndex();
        if (parent is not null) transform.SetParent(parent, false);
        else EngineHost.Current?.RegisterRoot(this);
    }

    public override string name { get => _name; set => _name = value ?? ""; }
    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool activeSelf => _activeSelf;
    internal long CreationIndex { get; }
    internal bool SurvivesSceneLoads { get; set; }
    /// <summary>The host running when it was made: the one whose lists it is kept in.</summary>
    internal EngineHost? Host { get; }

    public bool activeInHierarchy => !_destroyed && _activeInHierarchy;

    /// <summary>Brings the kept flag of this object and its branch in line with its own flag and its parent's.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        bool now = _activeSelf && (parent is null || parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return; // the branch below agrees already
        _activeInHierarchy = now;
        if (_drawRoles != 0) SyncDrawing();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInHierarchy();
    }

    public IReadOnlyList<Component> Components => _components;
    /// <summary>The components as the list itself, for the engine's per-frame walks (no interface calls).</summary>
    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (_destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {name}");
        component.Attach(this);
        _components.Add(component);
        if (component._drawRole != DrawRole.None)
        {
            _drawRoles |= 1 << (int)component._drawRole;
            if (component._drawRole == DrawRole.Canvas) Transform.HierarchyVersion++;
            Host?.Drawables.Sync(component);
        }
        EngineHost.Current?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The last two types asked for and what they found: game code asks the same few again
        // and again (an egg's script, its body, its collider) while the field is walked.
        var type = typeof(T);
        if (ReferenceEquals(_foundType0, type) && !_found0!._destroyed) return Unsafe.As<T>(_found0);
        if (ReferenceEquals(_foundType1, type) && !_found1!._destroyed) return Unsafe.As<T>(_found1);
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._destroyed && c is T t)
            {
                _foundType1 = _foundType0; _found1 = _found0;
                _foundType0 = type; _found0 = c;
                return t;
            }
        }
        return null;
    }

    private Type? _foundType0, _foundType1;
    private Component? _found0, _found1;

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c._destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in transform.SelfAndDescendants())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        transform.SelfAndDescendants()
            .Where(go => includeInactive || go.activeInHierarchy)
            .SelectMany(go => go.GetComponents<T>())
            .ToArray();

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        RefreshActiveInHierarchy();
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) EngineHost.Current?.OnHierarchyActiveChanged(this, nowActive);
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls every public or private method of that name on this object's live behaviours.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        foreach (var c in _components.ToArray())
        {
            if (c._destroyed || c is not Behaviour b) continue;
            MessageDispatch.Invoke(b, methodName, argument);
        }
    }

    /// <summary>
    /// Calls every method of that name on the live behaviours of this object and of its active
    /// descendants, each object before its children.
    /// </summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        SendMessage(methodName, argument);
        foreach (var child in transform.Children.ToArray())
        {
            var go = child.gameObject;
            if (!go._destroyed && go.activeSelf) go.BroadcastMessage(methodName, argument);
        }
    }

    /// <summary>The first active object of that name, roots in order and each tree parent first.</summary>
    public static GameObject? Find(string name) =>
        EngineHost.Current?.FindComponents<Transform>(false).FirstOrDefault(t => t.gameObject.name == name)?.gameObject;

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        _foundType0 = _foundType1 = null;
        _found0 = _found1 = null;
        _drawRoles = 0;
        foreach (var k in _components)
            if (k._drawRole != DrawRole.None) _drawRoles |= 1 << (int)k._drawRole;
        if (c._drawRole != DrawRole.None)
        {
            if (c._drawRole == DrawRole.Canvas) Transform.HierarchyVersion++;
            Host?.Drawables.Sync(c);
        }
    }

    /// <summary>One bit for each kind of drawing among its components, so the drawing walk passes over objects with none.</summary>
    internal int _drawRoles;

    internal const int CanvasRole = 1 << (int)DrawRole.Canvas;

    /// <summary>Brings this object's drawing components' place in the host's list in line with it.</summary>
    private void SyncDrawing()
    {
        var drawables = Host?.Drawables;
        if (drawables is null) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i]._drawRole != DrawRole.None) drawables.Sync(_components[i]);
    }

    private long _canvasCheckedAt = -1;
    private bool _belowCanvas;

    /// <summary>Whether an object above this one has a canvas (whose tree draws it), looked at again only after the tree changed.</summary>
    internal bool BelowCanvas
    {
        get
        {
            if (_canvasCheckedAt != Transform.HierarchyVersion)
            {
                _belowCanvas = false;
                for (var p = transform.parent; p is not null; p = p.parent)
                    if ((p.gameObject._drawRoles & CanvasRole) != 0) { _belowCanvas = true; break; }
                _canvasCheckedAt = Transform.HierarchyVersion;
            }
            return _belowCanvas;
        }
    }

    internal void DestroyNow()
    {
        if (_destroyed) return;
        foreach (var child in transform.Children.ToArray()) child.gameObject.DestroyNow();
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviour b && !b._destroyed) EngineHost.Current?.OnBehaviourDestroyed(b);
        }
        foreach (var c in _components) c._destroyed = true;
        _destroyed = true;
        if (_drawRoles != 0) SyncDrawing();
        transform.DetachForDestroy();
        EngineHost.Current?.UnregisterRoot(this);
    }
}

internal static class MessageDispatch
{
    private static readonly Dictionary<(Type, string), System.Reflection.MethodInfo?> Cache = new();

    public static void Invoke(Behaviour target, string methodName, object? argument)
    {
        var key = (target.GetType(), methodName);
        System.Reflection.MethodInfo? m;
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out m))
            {
                m = target.GetType().GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
                    .Where(x => x.Name == methodName && x.GetParameters().Length <= 1)
                    .OrderByDescending(x => x.GetParameters().Length)
                    .FirstOrDefault();
                Cache[key] = m;
            }
        }
        if (m is null) return;
        try
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) m.Invoke(target, null);
            else
            {
                object? arg = argument;
                var pt = ps[0].ParameterType;
                if (arg is not null && !pt.IsInstanceOfType(arg))
                    arg = Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture);
                else if (arg is null && pt.IsValueType) arg = Activator.CreateInstance(pt);
                m.Invoke(target, [arg]);
            }
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"{target.GetType().Name}.{methodName}");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{target.GetType().Name}.{methodName}");
        }
    }
}
