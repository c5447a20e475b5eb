using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// Position, rotation about the view axis and scale, relative to the parent.
/// World space is y-up; a larger z is farther from the camera.
/// </summary>
public class Transform : Component
{
    private readonly ChildList _children = new();
    internal Transform? _prevSibling, _nextSibling;
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    internal Transform(GameObject owner) { Attach(owner); }

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The children as their own list type, for the engine's per-frame walks (no interface calls).</summary>
    internal ChildList ChildList => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Moves on whenever any transform of the process moves, turns, scales or changes parent, so
    /// what is worked out from world poses (the casts' broad phase) knows when to look again.
    /// </summary>
    internal static long PoseVersion;

    /// <summary>
    /// The process's pose version at this transform's last change of its own pose or parent. The
    /// largest stamp along the chain to the root moves on whenever the world pose may have changed.
    /// </summary>
    private long _poseStamp;

    private void PoseChanged() => _poseStamp = ++PoseVersion;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; PoseChanged(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; PoseChanged(); } }

    /// <summary>Rotation about the view axis in degrees, relative to the parent.</summary>
    public float localEulerZ { get => _localAngle; set { _localAngle = value; PoseChanged(); } }

    /// <summary>Rotation about the view axis in degrees, in world space.</summary>
    public float eulerZ
    {
        get => _parent is null ? _localAngle : _parent.eulerZ + _localAngle;
        set { _localAngle = _parent is null ? value : value - _parent.eulerZ; PoseChanged(); }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); PoseChanged(); }
    }

    public Vector3 right
    {
        get { float a = eulerZ * Mathf.Deg2Rad; return new(MathF.Cos(a), MathF.Sin(a), 0); }
    }

    public Vector3 up
    {
        get { float a = eulerZ * Mathf.Deg2Rad; return new(-MathF.Sin(a), MathF.Cos(a), 0); }
    }

    /// <summary>World position, rotation and scale in one walk up the tree (the same values the three properties give).</summary>
    public void GetWorldPose(out Vector3 worldPosition, out float worldAngle, out Vector3 worldScale)
    {
        var p = _localPosition;
        var s = _localScale;
        for (var t = _parent; t is not null; t = t._parent)
        {
            p = t.ApplyLocal(p);
            s *= t._localScale;
        }
        worldPosition = p;
        worldScale = s;
        worldAngle = eulerZ;
    }

    // The world pose as last worked out, and the chain's stamp it was worked out at.
    private long _cachedPoseStamp = -1;
    private Vector3 _cachedPosition, _cachedScale;
    private float _cachedAngle;

    /// <summary>
    /// The same values as <see cref="GetWorldPose"/>, worked out again only when this transform or
    /// one above it has changed since the last call: a frame's drawing asks it of every sprite.
    /// </summary>
    internal void GetCachedWorldPose(out Vector3 worldPosition, out float worldAngle, out Vector3 worldScale) =>
        GetCachedWorldPose(PoseChainStamp(), out worldPosition, out worldAngle, out worldScale);

    /// <summary>The largest pose stamp from here to the root: it moves on whenever the world pose may have changed.</summary>
    internal long PoseChainStamp()
    {
        long stamp = _poseStamp;
        for (var t = _parent; t is not null; t = t._parent)
            if (t._poseStamp > stamp) stamp = t._poseStamp;
        return stamp;
    }

    /// <summary>The kept world pose, given this transform's <see cref="PoseChainStamp"/> now.</summary>
    internal void GetCachedWorldPose(long stamp, out Vector3 worldPosition, out float worldAngle, out Vector3 worldScale)
    {
        if (stamp != _cachedPoseStamp)
        {
            GetWorldPose(out _cachedPosition, out _cachedAngle, out _cachedScale);
            _cachedPoseStamp = stamp;
        }
        worldPosition = _cachedPosition;
        worldAngle = _cachedAngle;
        worldScale = _cachedScale;
    }

    /// <summary>Local point of this transform to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        for (var t = this; t is not null; t = t._parent) p = t.ApplyLocal(p);
        return p;
    }

    /// <summary>World point to this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p -= _localPosition;
        var r = VectorExt.Rotate(p.XY(), -_localAngle);
        return new Vector3(Div(r.X, _localScale.X), Div(r.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    private static float Div(float v, float s) => s == 0f ? 0f : v / s;

    private Vector3 ApplyLocal(Vector3 p)
    {
        p *= _localScale;
        return new Vector3(VectorExt.Rotate(p.XY(), _localAngle), p.Z) + _localPosition;
    }

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world position, rotation and
    /// scale are kept; without it the local values are kept (and the world ones change).
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("a transform cannot be its own ancestor");

        bool wasActive = gameObject.activeInHierarchy;
        GetWorldPose(out var worldPos, out var worldAngle, out var worldScale);

        if (_parent is not null) _parent._children.Remove(this);
        else EngineHost.Current?.UnregisterRoot(gameObject);
        _parent = newParent;
        PoseChanged();
        HierarchyVersion++;
        if (newParent is not null) newParent._children.Add(this);
        else EngineHost.Current?.RegisterRoot(gameObject);

        if (worldPositionStays)
        {
            // The new parent's world turn and scale as kept (many children often move to one parent in a row).
            float parentAngle = 0f;
            var ps = Vector3.One;
            if (newParent is not null) newParent.GetCachedWorldPose(out _, out parentAngle, out ps);
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localAngle = newParent is null ? worldAngle : worldAngle - parentAngle;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            PoseChanged();
        }

        gameObject.RefreshActiveInHierarchy();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) EngineHost.Current?.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current?._children.FirstOrDefault(c => c.gameObject.name == part && !c._destroyed);
            if (current is null) return null;
        }
        return current;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t._destroyed) continue;
            yield return t.gameObject;
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }

    public void Translate(Vector3 delta) => position += delta;

    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        _parent = null;
        PoseChanged();
    }

    /// <summary>
    /// Moves on whenever any object changes parent or a canvas comes or goes, so what is known of an
    /// object's place in the tree (whether a canvas is above it) is looked at again.
    /// </summary>
    internal static long HierarchyVersion;
}
