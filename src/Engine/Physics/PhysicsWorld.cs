using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// The colliders and bodies of one host, and its physics step: bodies move, then every trigger
/// is tested against every other collider and contacts that begin or end are reported. A
/// moving circle is swept from where it was at the previous step, so a fast shot cannot pass
/// through a small trigger between two frames.
/// </summary>
internal sealed class PhysicsWorld
{
    /// <summary>A move longer than this in one step is a teleport (pooled object reused elsewhere), not a sweep.</summary>
    internal const float TeleportDistance = 3f;

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly HashSet<(Collider2D, Collider2D)> _contacts = new(PairComparer.Instance);
    private readonly HashSet<(Collider2D, Collider2D)> _current = new(PairComparer.Instance);
    // Kept from step to step, so a step with triggers makes no garbage.
    private readonly List<Entry> _active = new();
    private readonly List<(Collider2D, Collider2D)> _began = new();
    private readonly List<(Collider2D, Collider2D)> _ended = new();

    /// <summary>A collider as one step sees it: its shape and bounds now, and how far it moved since the last step.</summary>
    private readonly record struct Entry(Collider2D Collider, WorldShape Shape, Vector2 Min, Vector2 Max, Vector2 Moved);
    private int _step;

    public PhysicsWorld() => Physics2D.ResetSettings();

    public void Register(Collider2D c)
    {
        _colliders.Add(c);
        ListVersion++;
    }

    /// <summary>Moves on whenever a collider joins or leaves the list.</summary>
    public int ListVersion { get; private set; }

    /// <summary>The broad phase of the ray casts over this world's colliders.</summary>
    public CastGrid Grid { get; } = new();
    public void Register(Rigidbody2D b) => _bodies.Add(b);

    /// <summary>Every collider in creation order; destroyed ones leave at the next step, so check each before use.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    public void Step(float dt)
    {
        if (_colliders.RemoveAll(c => c._destroyed) > 0) ListVersion++;
        _bodies.RemoveAll(b => b._destroyed);
        if (dt <= 0f) return; // a paused world neither moves nor reports
        _step++;

        // Integrating only moves transforms, so the list cannot change under the loop.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b._destroyed && b.gameObject.activeInHierarchy) b.Integrate(dt, Physics2D.gravity);
        }

        // Only triggers report contacts; without one there is nothing to test (a trigger that
        // appears later starts from the positions of its first step).
        bool anyTrigger = false;
        foreach (var c in _colliders)
            if (c.isTrigger && c.isActiveAndEnabled) { anyTrigger = true; break; }
        if (!anyTrigger && _contacts.Count == 0) return;

        _active.Clear();
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            var shape = c.GetShape();
            var center = shape.Kind == ShapeKind.Circle ? shape.Center : c.WorldCenter();
            var moved = c._seenAtStep == _step - 1 ? center - c._previousCenter : Vector2.Zero;
            if (moved.Length() > TeleportDistance) moved = Vector2.Zero;
            var (min, max) = shape.Bounds();
            _active.Add(new Entry(c, shape, min, max, moved));
            c._previousCenter = center;
            c._seenAtStep = _step;
        }

        _current.Clear();
        for (int i = 0; i < _active.Count; i++)
        {
            if (!_active[i].Collider.isTrigger) continue;
            for (int j = 0; j < _active.Count; j++)
            {
                if (i == j || (_active[j].Collider.isTrigger && j < i)) continue; // each trigger pair once
                if (ReferenceEquals(_active[i].Collider.gameObject, _active[j].Collider.gameObject)) continue;
                if (Touch(_active[i], _active[j])) _current.Add(Ordered(_active[i].Collider, _active[j].Collider));
            }
        }
        _active.Clear();

        _began.Clear();
        _ended.Clear();
        foreach (var p in _current) if (!_contacts.Contains(p)) _began.Add(p);
        foreach (var p in _contacts) if (!_current.Contains(p)) _ended.Add(p);
        _contacts.Clear();
        _contacts.UnionWith(_current);
        foreach (var (a, b) in _ended) { Send(a, "OnTriggerExit2D", b); Send(b, "OnTriggerExit2D", a); }
        foreach (var (a, b) in _began) { Send(a, "OnTriggerEnter2D", b); Send(b, "OnTriggerEnter2D", a); }
        _began.Clear();
        _ended.Clear();
    }

    private static bool Touch(in Entry a, in Entry b)
    {
        var rel = a.Moved - b.Moved;
        // Bounds grown by the relative move of this step.
        var sweepMin = Vector2.Min(a.Min, a.Min - rel);
        var sweepMax = Vector2.Max(a.Max, a.Max - rel);
        if (sweepMax.X < b.Min.X || sweepMin.X > b.Max.X || sweepMax.Y < b.Min.Y || sweepMin.Y > b.Max.Y) return false;
        if (Geometry2D.Overlaps(a.Shape, b.Shape)) return true;
        float len = rel.Length();
        if (len <= 1e-6f) return false;
        // Sweep whichever is a circle over the other's shape, in the other's frame.
        if (a.Shape.Kind == ShapeKind.Circle)
            return SweepTouches(b.Shape, a.Shape.Center - rel, a.Shape.Radius, rel / len, len);
        if (b.Shape.Kind == ShapeKind.Circle)
            return SweepTouches(a.Shape, b.Shape.Center + rel, b.Shape.Radius, -rel / len, len);
        return false;
    }

    private static bool SweepTouches(in WorldShape target, Vector2 from, float radius, Vector2 dir, float len) =>
        Geometry2D.CircleOverlaps(target, from, radius) || Geometry2D.Sweep(target, from, radius, dir, len) is not null;

    private static void Send(Collider2D target, string message, Collider2D other)
    {
        if (target._destroyed || !target.gameObject.activeInHierarchy) return;
        foreach (var comp in target.gameObject.Components.ToArray())
            if (comp is Behaviour beh && !beh._destroyed) MessageDispatch.Invoke(beh, message, other);
    }

    private static (Collider2D, Collider2D) Ordered(Collider2D a, Collider2D b) =>
        a.InstanceId <= b.InstanceId ? (a, b) : (b, a);

    private sealed class PairComparer : IEqualityComparer<(Collider2D, Collider2D)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((Collider2D, Collider2D) x, (Collider2D, Collider2D) y) =>
            ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((Collider2D, Collider2D) p) => HashCode.Combine(p.Item1.InstanceId, p.Item2.InstanceId);
    }
}
