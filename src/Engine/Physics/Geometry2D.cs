/*
 * Turns colliders into world-space shapes and answers ray, swept-circle, point and overlap queries
 * on them. Casts enter through Ray or Sweep, which pick a routine by shape kind; Sweep reduces a
 * moving circle to rays against a grown shape, so the ray routines do the work in both cases.
 * Overlaps does the same for pairs, reducing them to distances, separating axes or segment
 * crossings. Nothing here keeps state: a WorldShape is a snapshot and must be built again once its
 * object moves. Directions must be unit vectors, because hit distances are measured in their
 * length, and a null hit means a miss.
 */
using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// A collider's shape in world space at one moment: a circle, an oriented box or a chain of
/// segments. Ray and sweep tests work on these, so the colliders only have to describe
/// themselves.
/// </summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector2 Center;
    /// <summary>Circle radius, or half extents of a box.</summary>
    public readonly float Radius;
    /// <summary>
    /// Filled for boxes and never negative, since Box takes absolute values. Measured along AxisX
    /// and AxisY, not the world axes; a box leaves Radius at 0.
    /// </summary>
    public readonly Vector2 HalfExtents;
    /// <summary>Unit x axis of a box (its rotation).</summary>
    public readonly Vector2 AxisX;
    /// <summary>
    /// Null for circles and boxes, so check Kind before reading it. The array is held by reference,
    /// not copied: whoever passes it to Chain must not change it afterwards.
    /// </summary>
    public readonly Vector2[]? Points;

    private WorldShape(ShapeKind kind, Vector2 center, float radius, Vector2 half, Vector2 axisX, Vector2[]? points)
    {
        Kind = kind; Center = center; Radius = radius; HalfExtents = half; AxisX = axisX; Points = points;
    }

    public static WorldShape Circle(Vector2 center, float radius) => new(ShapeKind.Circle, center, MathF.Max(0f, radius), default, Vector2.UnitX, null);
    public static WorldShape Box(Vector2 center, Vector2 half, float degrees)
    {
        // Stores the rotation as a unit vector, so later tests need dot products and no
        // trigonometry. At 90 degrees AxisX is about (0, 1) and AxisY about (-1, 0).
        float a = degrees * Mathf.Deg2Rad;
        return new(ShapeKind.Box, center, 0f, Vector2.Abs(half), new Vector2(MathF.Cos(a), MathF.Sin(a)), null);
    }
    public static WorldShape Chain(Vector2[] points)
    {
        var c = Vector2.Zero;
        foreach (var p in points) c += p;
        // The centre is the average of the points: (0,0), (2,0), (4,3) give (2,1). An empty chain
        // keeps zero, as dividing by its length would give NaN.
        return new(ShapeKind.Chain, points.Length == 0 ? c : c / points.Length, 0f, default, Vector2.UnitX, points);
    }

    public Vector2 AxisY => new(-AxisX.Y, AxisX.X);
    /// <summary>
    /// Two dot products undo the rotation because the axes are perpendicular unit vectors. Lengths
    /// survive the change of frame, so a distance found in local space is also the world distance.
    /// </summary>
    public Vector2 ToLocal(Vector2 world) { var d = world - Center; return new(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY)); }
    public Vector2 DirToLocal(Vector2 dir) => new(Vector2.Dot(dir, AxisX), Vector2.Dot(dir, AxisY));
    public Vector2 DirToWorld(Vector2 local) => AxisX * local.X + AxisY * local.Y;

    /// <summary>Axis-aligned bounds (min, max).</summary>
    public (Vector2 min, Vector2 max) Bounds()
    {
        switch (Kind)
        {
            case ShapeKind.Circle:
                return (Center - new Vector2(Radius), Center + new Vector2(Radius));
            case ShapeKind.Box:
                // Adds up how far each half extent reaches along world x and y. Half extents (2,
                // 1) turned by 90 degrees give (1, 2).
                var ext = new Vector2(MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisY.X) * HalfExtents.Y,
                                      MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisY.Y) * HalfExtents.Y);
                return (Center - ext, Center + ext);
            default:
                if (Points is null || Points.Length == 0) return (Center, Center);
                Vector2 min = Points[0], max = Points[0];
                foreach (var p in Points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
                return (min, max);
        }
    }
}

/// <summary>
/// Ray, Sweep, CircleOverlaps and Bounds handle whatever is neither circle nor box as a chain, so a
/// new kind needs its own branch in each.
/// </summary>
internal enum ShapeKind { Circle, Box, Chain }

/// <summary>Where a ray or a sweep first touches a shape.</summary>
internal readonly record struct ShapeHit(float Distance, Vector2 Normal);

/// <summary>
/// Exact 2D geometry: rays against circles, boxes and segments, and swept circles (a ray
/// against the shape grown by the circle's radius). A query that starts inside or on a shape
/// never reports that shape.
/// </summary>
internal static class Geometry2D
{
    private const float ParallelEpsilon = 1e-12f;
    /// <summary>
    /// Tolerance for a start on the surface, so that an object casting from its own edge does not
    /// hit itself.
    /// </summary>
    private const float OnSurface = 1e-6f;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ---- rays (direction is a unit vector) -------------------------------------------

    public static ShapeHit? Ray(in WorldShape s, Vector2 origin, Vector2 dir, float maxDistance) => s.Kind switch
    {
        ShapeKind.Circle => RayCircle(origin, dir, s.Center, s.Radius, maxDistance),
        ShapeKind.Box => RayBox(s, s.HalfExtents, origin, dir, maxDistance),
        _ => RayChain(s.Points!, origin, dir, maxDistance),
    };

    public static ShapeHit? RayCircle(Vector2 origin, Vector2 dir, Vector2 center, float radius, float maxDistance)
    {
        // Solves t² + 2bt + c = 0 for the nearer root. From (-5,0) along (1,0) at a unit circle on
        // the origin: c = 24, b = -5, disc = 1, so t = 5 - 1 = 4 and the normal is (-1,0).
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        // c is roughly 2 * radius * gap near the edge, so scaling the tolerance by the radius
        // keeps the accepted gap near 5e-7 for large and small circles alike.
        if (c <= OnSurface * radius) return null; // starts inside or on the circle
        float b = Vector2.Dot(m, dir);
        if (b >= 0f) return null; // outside and heading away
        float disc = b * b - c;
        if (disc < 0f) return null;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return null;
        var n = origin + dir * t - center;
        float len = n.Length();
        // The length can be zero when the radius is 0 and the ray ends on the centre; the reversed
        // direction then still gives a unit normal facing the caster.
        return new ShapeHit(t, len > 0 ? n / len : -dir);
    }

    /// <summary>Ray against an oriented box with the given half extents (slab test in the box's frame).</summary>
    public static ShapeHit? RayBox(in WorldShape box, Vector2 half, Vector2 origin, Vector2 dir, float maxDistance)
    {
        // The half extents come separately from the box so that Sweep can pass stretched ones
        // while centre and axes stay the same.
        var o = box.ToLocal(origin);
        var d = box.DirToLocal(dir);
        if (MathF.Abs(o.X) <= half.X + OnSurface && MathF.Abs(o.Y) <= half.Y + OnSurface) return null;
        // Starting the interval at 0 and maxDistance lets one test, tEnter > tExit, reject boxes
        // that are missed, behind the origin or out of range.
        float tEnter = 0f, tExit = maxDistance;
        Vector2 normal = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float oc = axis == 0 ? o.X : o.Y, dc = axis == 0 ? d.X : d.Y, h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(dc) < ParallelEpsilon)
            {
                // A ray parallel to this pair of faces stays between them or outside them for its
                // whole length, so there is no crossing to divide for.
                if (MathF.Abs(oc) > h) return null;
                continue;
            }
            float t1 = (-h - oc) / dc, t2 = (h - oc) / dc;
            float sign = -1f;
            // Moving towards the negative side meets the +h face first, so the two distances swap
            // and the normal's sign flips with them.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The last pair of faces entered is the one really hit, so it sets the normal. With
            // half extents (1,1), from (-3,0) along (1,0): t1 = 2, t2 = 4, a hit at 2 with normal
            // (-1,0).
            if (t1 > tEnter)
            {
                tEnter = t1;
                normal = axis == 0 ? new Vector2(sign, 0) : new Vector2(0, sign);
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return null;
        }
        if (normal == Vector2.Zero) return null; // only possible when starting inside, excluded above
        return new ShapeHit(tEnter, box.DirToWorld(normal));
    }

    public static ShapeHit? RaySegment(Vector2 origin, Vector2 dir, Vector2 a, Vector2 b, float maxDistance)
    {
        // Solves origin + dir * t = a + e * u. From (0,0) along (1,0) at the segment (2,-1) to
        // (2,1): denom = 2, t = 2, u = 0.5. A segment of zero length has denom 0 and leaves below,
        // before Normalize could divide by zero.
        var e = b - a;
        float denom = Cross(dir, e);
        if (MathF.Abs(denom) < ParallelEpsilon) return null; // parallel: grazing along a segment is no hit
        var ao = a - origin;
        float t = Cross(ao, e) / denom;
        float u = Cross(ao, dir) / denom;
        if (t <= OnSurface || t > maxDistance || u < 0f || u > 1f) return null;
        var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
        // A segment can be hit from both sides, so the normal is turned to face the caster.
        if (Vector2.Dot(n, dir) > 0) n = -n;
        return new ShapeHit(t, n);
    }

    private static ShapeHit? RayChain(Vector2[] pts, Vector2 origin, Vector2 dir, float maxDistance)
    {
        ShapeHit? best = null;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            // The best distance so far becomes the limit, so a hit returned here is never farther
            // than the one it replaces.
            var h = RaySegment(origin, dir, pts[i], pts[i + 1], best?.Distance ?? maxDistance);
            if (h is not null) best = h;
        }
        return best;
    }

    // ---- swept circles -----------------------------------------------------------------

    /// <summary>A circle of radius <paramref name="r"/> moving from origin along dir: where it first touches the shape.</summary>
    public static ShapeHit? Sweep(in WorldShape s, Vector2 origin, float r, Vector2 dir, float maxDistance)
    {
        if (r <= 0f) return Ray(s, origin, dir, maxDistance);
        switch (s.Kind)
        {
            case ShapeKind.Circle:
                // Distances from a sweep are travelled by the circle's centre; the contact point
                // lies r back along the normal, which Physics2D.Cast subtracts.
                return RayCircle(origin, dir, s.Center, s.Radius + r, maxDistance);
            case ShapeKind.Box:
            {
                // Tested for the whole rounded shape first: a start inside one of its parts would
                // be skipped by that part alone and could still report a hit on another.
                if (DistanceToBox(s, origin) <= r) return null;
                // The box grown by r is the union of two stretched boxes and four corner circles.
                var hx = s.HalfExtents.X; var hy = s.HalfExtents.Y;
                var best = Min(RayBox(s, new Vector2(hx + r, hy), origin, dir, maxDistance),
                               RayBox(s, new Vector2(hx, hy + r), origin, dir, maxDistance));
                for (int i = 0; i < 4; i++)
                {
                    // i runs through the sign pairs (-,-), (+,-), (-,+), (+,+) of the corners.
                    var corner = s.Center + s.AxisX * (i % 2 == 0 ? -hx : hx) + s.AxisY * (i < 2 ? -hy : hy);
                    best = Min(best, RayCircle(origin, dir, corner, r, best?.Distance ?? maxDistance));
                }
                return best;
            }
            default:
            {
                // All segments are checked for contact at the start before one is swept, so a
                // circle already touching part of the chain gets no hit from the rest.
                var pts = s.Points!;
                ShapeHit? best = null;
                for (int i = 0; i + 1 < pts.Length; i++)
                    if (DistanceToSegment(origin, pts[i], pts[i + 1]) <= r) return null;
                for (int i = 0; i + 1 < pts.Length; i++)
                    best = Min(best, SweepSegment(origin, r, dir, pts[i], pts[i + 1], best?.Distance ?? maxDistance));
                return best;
            }
        }
    }

    /// <summary>A moving circle against one segment: the capsule around the segment as a box and two end circles.</summary>
    private static ShapeHit? SweepSegment(Vector2 origin, float r, Vector2 dir, Vector2 a, Vector2 b, float maxDistance)
    {
        var best = Min(RayCircle(origin, dir, a, r, maxDistance), RayCircle(origin, dir, b, r, maxDistance));
        var e = b - a;
        float len = e.Length();
        if (len > 0f)
        {
            // Box expects degrees, hence the conversion. For (0,0) to (4,0) with r = 0.5 the body
            // is centred on (2,0) with half extents (2, 0.5); the end circles round it off.
            var capsuleBody = WorldShape.Box((a + b) / 2f, new Vector2(len / 2f, r), MathF.Atan2(e.Y, e.X) * Mathf.Rad2Deg);
            best = Min(best, RayBox(capsuleBody, capsuleBody.HalfExtents, origin, dir, best?.Distance ?? maxDistance));
        }
        return best;
    }

    /// <summary>
    /// Null loses to a real hit, and at equal distance the first argument stays.
    /// </summary>
    private static ShapeHit? Min(ShapeHit? a, ShapeHit? b) =>
        a is null ? b : b is null ? a : (b.Value.Distance < a.Value.Distance ? b : a);

    // ---- distances and overlaps ----------------------------------------------------------

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, ClosestOnSegment(p, a, b));

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float l2 = e.LengthSquared();
        // Guards the division below, which would be 0/0 for a segment of zero length.
        if (l2 == 0f) return a;
        // Clamping keeps the result between the ends: p = (5,1) on (0,0) to (4,0) gives 20/16 =
        // 1.25, cut to 1, so the end (4,0).
        float t = Math.Clamp(Vector2.Dot(p - a, e) / l2, 0f, 1f);
        return a + e * t;
    }

    /// <summary>Distance from a point to a box (0 inside).</summary>
    public static float DistanceToBox(in WorldShape box, Vector2 p)
    {
        var l = box.ToLocal(p);
        // Absolute values fold the four quadrants into one. Half extents (2,1) and local point
        // (5,-5) give dx = 3, dy = 4, distance 5.
        float dx = MathF.Max(MathF.Abs(l.X) - box.HalfExtents.X, 0f);
        float dy = MathF.Max(MathF.Abs(l.Y) - box.HalfExtents.Y, 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static bool ContainsPoint(in WorldShape s, Vector2 p) => s.Kind switch
    {
        ShapeKind.Circle => Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius,
        ShapeKind.Box => DistanceToBox(s, p) <= 0f,
        _ => false, // segments have no inside
    };

    /// <summary>Whether a circle touches a shape (touching edges count).</summary>
    public static bool CircleOverlaps(in WorldShape s, Vector2 center, float r)
    {
        switch (s.Kind)
        {
            case ShapeKind.Circle:
                float rr = s.Radius + r;
                return Vector2.DistanceSquared(center, s.Center) <= rr * rr;
            case ShapeKind.Box:
                return DistanceToBox(s, center) <= r;
            default:
                var pts = s.Points!;
                for (int i = 0; i + 1 < pts.Length; i++)
                    if (DistanceToSegment(center, pts[i], pts[i + 1]) <= r) return true;
                // A chain of one point has no segments but still counts as a point here, whereas
                // rays and sweeps never hit it.
                return pts.Length == 1 && Vector2.Distance(center, pts[0]) <= r;
        }
    }

    /// <summary>Whether two shapes touch.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Circles are taken out first, then boxes, so the loops at the end see two chains. The
        // swapped calls are sound because touching is symmetric.
        if (a.Kind == ShapeKind.Circle) return CircleOverlaps(b, a.Center, a.Radius);
        if (b.Kind == ShapeKind.Circle) return CircleOverlaps(a, b.Center, b.Radius);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxesOverlap(a, b);
        if (a.Kind == ShapeKind.Box) return ChainTouchesBox(b.Points!, a);
        if (b.Kind == ShapeKind.Box) return ChainTouchesBox(a.Points!, b);
        var pa = a.Points!; var pb = b.Points!;
        for (int i = 0; i + 1 < pa.Length; i++)
            for (int j = 0; j + 1 < pb.Length; j++)
                if (SegmentsIntersect(pa[i], pa[i + 1], pb[j], pb[j + 1])) return true;
        return false;
    }

    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        // Separating axes: the two axes of each box.
        Span<Vector2> axes = [a.AxisX, a.AxisY, b.AxisX, b.AxisY];
        var d = b.Center - a.Center;
        foreach (var ax in axes)
        {
            // ra and rb are the half widths of the boxes' shadows on the axis. Centres farther
            // apart there than their sum prove a gap; equality counts as touching. For two
            // rectangles these four axes suffice.
            float ra = a.HalfExtents.X * MathF.Abs(Vector2.Dot(a.AxisX, ax)) + a.HalfExtents.Y * MathF.Abs(Vector2.Dot(a.AxisY, ax));
            float rb = b.HalfExtents.X * MathF.Abs(Vector2.Dot(b.AxisX, ax)) + b.HalfExtents.Y * MathF.Abs(Vector2.Dot(b.AxisY, ax));
            if (MathF.Abs(Vector2.Dot(d, ax)) > ra + rb) return false;
        }
        return true;
    }

    private static bool ChainTouchesBox(Vector2[] pts, in WorldShape box)
    {
        for (int i = 0; i < pts.Length; i++)
        {
            // Needed besides the ray below, which reports nothing when it starts inside the box.
            // The ray in turn finds segments that cross the box with both ends outside.
            if (DistanceToBox(box, pts[i]) <= 0f) return true;
            if (i + 1 < pts.Length)
            {
                var a = pts[i]; var b = pts[i + 1];
                var len = Vector2.Distance(a, b);
                if (len > 0f && RayBox(box, box.HalfExtents, a, (b - a) / len, len) is not null) return true;
            }
        }
        return false;
    }

    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Each value's sign tells on which side of one segment an end of the other lies; opposite
        // signs in both pairs mean a true crossing. For (0,0)-(2,2) and (0,2)-(2,0) they are -4,
        // 4, 4, -4.
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // A zero means that end lies on the other segment's line, so a range check decides whether
        // they touch, which also covers overlapping segments on one line.
        return (d1 == 0 && OnSeg(c, d, a)) || (d2 == 0 && OnSeg(c, d, b)) || (d3 == 0 && OnSeg(a, b, c)) || (d4 == 0 && OnSeg(a, b, d));
    }

    /// <summary>
    /// Checks just the bounding rectangle of p and q, so it is valid only for an r already known to
    /// lie on their line.
    /// </summary>
    private static bool OnSeg(Vector2 p, Vector2 q, Vector2 r) =>
        MathF.Min(p.X, q.X) <= r.X && r.X <= MathF.Max(p.X, q.X) && MathF.Min(p.Y, q.Y) <= r.Y && r.Y <= MathF.Max(p.Y, q.Y);
}
