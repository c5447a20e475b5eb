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
    private int _step;

    public PhysicsWorld() => Physics2D.ResetSettings();

    public void Register(Collider2D c) => _colliders.Add(c);
    public void Register(Rigidbody2D b) => _bodies.Add(b);

    /// <summary>Live colliders that take part in queries, in creation order.</summary>
    public IEnumerable<Collider2D> ActiveColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.isActiveAndEnabled) yield return c;
        }
    }

    public void Step(float dt)
    {
        _colliders.RemoveAll(c => c._destroyed);
        _bodies.RemoveAll(b => b._destroyed);
        if (dt <= 0f) return; // a paused world neither moves nor reports
        _step++;

        foreach (var b in _bodies.ToArray())
            if (!b._destroyed && b.gameObject.activeInHierarchy) b.Integrate(dt, Physics2D.gravity);

        // Only triggers report contacts; without one there is nothing to test (a trigger that
        // appears later starts from the positions of its first step).
        bool anyTrigger = false;
        foreach (var c in _colliders)
            if (c.isTrigger && c.isActiveAndEnabled) { anyTrigger = true; break; }
        if (!anyTrigger && _contacts.Count == 0) return;

        var active = new List<(Collider2D c, WorldShape shape, Vector2 moved)>(_colliders.Count);
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            var shape = c.GetShape();
            var center = shape.Kind == ShapeKind.Circle ? shape.Center : c.WorldCenter();
            var moved = c._seenAtStep == _step - 1 ? center - c._previousCenter : Vector2.Zero;
            if (moved.Length() > TeleportDistance) moved = Vector2.Zero;
            active.Add((c, shape, moved));
        }

        _current.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            if (!active[i].c.isTrigger) continue;
            for (int j = 0; j < active.Count; j++)
            {
                if (i == j || (active[j].c.isTrigger && j < i)) continue; // each trigger pair once
                if (ReferenceEquals(active[i].c.gameObject, active[j].c.gameObject)) continue;
                if (Touch(active[i], active[j])) _current.Add(Ordered(active[i].c, active[j].c));
            }
        }

        foreach (var (c, shape, _) in active)
        {
            c._previousCenter = shape.Kind == ShapeKind.Circle ? shape.Center : c.WorldCenter();
            c._seenAtStep = _step;
        }

        var began = _current.Where(p => !_contacts.Contains(p)).ToList();
        var ended = _contacts.Where(p => !_current.Contains(p)).ToList();
        _contacts.Clear();
        _contacts.UnionWith(_current);
        foreach (var (a, b) in ended) { Send(a, "OnTriggerExit2D", b); Send(b, "OnTriggerExit2D", a); }
        foreach (var (a, b) in began) { Send(a, "OnTriggerEnter2D", b); Send(b, "OnTriggerEnter2D", a); }
    }

    private static bool Touch((Collider2D c, WorldShape shape, Vector2 moved) a, (Collider2D c, WorldShape shape, Vector2 moved) b)
    {
        var (amin, amax) = a.shape.Bounds();
        var (bmin, bmax) = b.shape.Bounds();
        var rel = a.moved - b.moved;
        // Bounds grown by the relative move of this step.
        var sweepMin = Vector2.Min(amin, amin - rel);
        var sweepMax = Vector2.Max(amax, amax - rel);
        if (sweepMax.X < bmin.X || sweepMin.X > bmax.X || sweepMax.Y < bmin.Y || sweepMin.Y > bmax.Y) return false;
        if (Geometry2D.Overlaps(a.shape, b.shape)) return true;
        float len = rel.Length();
        if (len <= 1e-6f) return false;
        // Sweep whichever is a circle over the other's shape, in the other's frame.
        if (a.shape.Kind == ShapeKind.Circle)
            return SweepTouches(b.shape, a.shape.Center - rel, a.shape.Radius, rel / len, len);
        if (b.shape.Kind == ShapeKind.Circle)
            return SweepTouches(a.shape, b.shape.Center + rel, b.shape.Radius, -rel / len, len);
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
