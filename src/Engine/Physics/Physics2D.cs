using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>What a ray or circle cast found. Converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        this.collider = collider; this.point = point; this.normal = normal;
        this.distance = distance; this.fraction = fraction; this.centroid = centroid;
    }

    public Collider2D? collider { get; }
    /// <summary>Where the surface was touched.</summary>
    public Vector2 point { get; }
    /// <summary>Unit surface normal at the point, facing the caster.</summary>
    public Vector2 normal { get; }
    /// <summary>Distance travelled along the cast direction.</summary>
    public float distance { get; }
    /// <summary>Distance as a share of the cast's maximum distance (0 for an unbounded cast).</summary>
    public float fraction { get; }
    /// <summary>Centre of the cast shape at the hit (the point itself for a ray).</summary>
    public Vector2 centroid { get; }
    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>Layer bits for the casts' masks.</summary>
public static class LayerMask
{
    public static int Bit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;
    public static int Of(params int[] layers) { int m = 0; foreach (var l in layers) m |= Bit(l); return m; }
}

/// <summary>
/// Queries of the 2D world of the running host: rays and swept circles (first hit), points and
/// circles (overlaps). Colliders that are disabled or on inactive objects take no part; a
/// query never reports a collider it starts inside or on.
/// </summary>
public static class Physics2D
{
    /// <summary>Layer 2 is the "ignore ray casts" layer: the default mask leaves it out.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    public static Vector2 gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether casts and overlap queries report trigger colliders.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Back to the defaults; each new host starts with them.</summary>
    internal static void ResetSettings()
    {
        gravity = new Vector2(0f, -9.81f);
        queriesHitTriggers = true;
        useBroadPhase = true;
    }

    private static PhysicsWorld? World => EngineHost.Current?.Physics;

    /// <summary>
    /// Whether ray casts go through the grid of the colliders (the default). Off, every collider
    /// is tested on every ray: the plain scan the grid's answers are checked against.
    /// </summary>
    public static bool useBroadPhase { get; set; } = true;

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, 0f, direction, distance, layerMask);

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, MathF.Max(0f, radius), direction, distance, layerMask);

    private static RaycastHit2D Cast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask)
    {
        var world = World;
        if (world is null || !IsFinite(origin) || !IsFinite(direction) || float.IsNaN(distance)) return default;
        float len = direction.Length();
        if (len < 1e-12f) return default;
        var dir = direction / len;
        float max = distance < 0f ? 0f : distance;

        Collider2D? best = null;
        ShapeHit bestHit = default;
        var colliders = world.Colliders;
        if (radius == 0f && useBroadPhase)
        {
            world.Grid.Refresh(colliders, world.ListVersion);
            int found = world.Grid.Raycast(colliders, origin, dir, max, layerMask, out bestHit);
            if (found >= 0) best = colliders[found];
        }
        else for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Takes(c, layerMask)) continue;
            var shape = c.GetShape();
            var h = Geometry2D.Sweep(shape, origin, radius, dir, best is null ? max : bestHit.Distance);
            if (h is null) continue;
            if (best is null || h.Value.Distance < bestHit.Distance) { best = c; bestHit = h.Value; }
        }
        if (best is null) return default;
        var centroid = origin + dir * bestHit.Distance;
        var point = centroid - bestHit.Normal * radius;
        float fraction = float.IsPositiveInfinity(max) || max == 0f ? 0f : bestHit.Distance / max;
        return new RaycastHit2D(best, point, bestHit.Normal, bestHit.Distance, fraction, centroid);
    }

    [ThreadStatic] private static List<(Collider2D c, float z)>? _overlapBuffer;
    private static List<(Collider2D c, float z)> OverlapBuffer => _overlapBuffer ??= new();

    /// <summary>The first collider (in creation order) holding the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        OverlapPointAll(point, layerMask).FirstOrDefault();

    /// <summary>
    /// Every collider holding the point, nearest to the camera first (smallest z, then creation
    /// order): what a ray from an orthographic camera through that point meets, in order.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var world = World;
        if (world is null || !IsFinite(point)) return [];
        var found = OverlapBuffer;
        found.Clear();
        foreach (var c in world.Colliders)
            if (Takes(c, layerMask) && Geometry2D.ContainsPoint(c.GetShape(), point)) found.Add((c, c.transform.position.Z));
        if (found.Count == 0) return [];
        // Nearest first, and in creation order at equal depth: an insertion sort keeps equal ones in order.
        for (int i = 1; i < found.Count; i++)
        {
            var k = found[i];
            int j = i - 1;
            while (j >= 0 && found[j].z.CompareTo(k.z) > 0) { found[j + 1] = found[j]; j--; }
            found[j + 1] = k;
        }
        var result = new Collider2D[found.Count];
        for (int i = 0; i < result.Length; i++) result[i] = found[i].c;
        found.Clear();
        return result;
    }

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) =>
        OverlapCircleAll(point, radius, layerMask).FirstOrDefault();

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var world = World;
        if (world is null || !IsFinite(point)) return [];
        var list = new List<Collider2D>();
        foreach (var c in world.Colliders)
            if (Takes(c, layerMask) && Geometry2D.CircleOverlaps(c.GetShape(), point, MathF.Max(0f, radius))) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Whether a query with this mask sees the collider: live, enabled, on an active object, on a layer of the mask.</summary>
    internal static bool Takes(Collider2D c, int layerMask) =>
        (layerMask & LayerMask.Bit(c.layer)) != 0 && (queriesHitTriggers || !c.isTrigger) && c.isActiveAndEnabled;

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
