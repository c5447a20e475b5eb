/*
 * Pins down what ray casts, circle casts and overlap queries return, on shapes whose hit point,
 * normal and distance can be worked out by hand. Tests place colliders, mostly through Circle and
 * Box, and query the static Physics2D straight away, without stepping a frame. They also cover
 * what a cast must pass over: shapes it starts in or on, masked layers, and disabled, inactive or
 * destroyed colliders. Results are compared within about 1e-4, since they come from float
 * arithmetic.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is neither scaled nor parented, so r is also the radius in world units.
    /// </summary>
    private static CircleCollider2D Circle(float x, float y, float r, string name = "circle", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = r;
        return c;
    }

    /// <summary>
    /// Width and height are measured before the turn, and x and y give the centre.
    /// </summary>
    private static BoxCollider2D Box(float x, float y, float w, float h, float degrees = 0, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        go.transform.localEulerZ = degrees;
        var b = go.AddComponent<BoxCollider2D>();
        b.size = new Vector2(w, h);
        return b;
    }

    /// <summary>
    /// Compares by distance, so one tolerance covers both axes. A NaN in the actual value fails as
    /// well, because the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float eps = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    // origin, direction, expected point, expected normal, expected distance; circle at (0, 5) radius 1
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 4f, 0f, -1f, 4f)]          // head on
    [InlineData(0f, 10f, 0f, -1f, 0f, 6f, 0f, 1f, 4f)]         // from above
    [InlineData(-5f, 5f, 1f, 0f, -1f, 5f, -1f, 0f, 4f)]        // from the left
    [InlineData(0.6f, 0f, 0f, 1f, 0.6f, 4.2f, 0.6f, -0.8f, 4.2f)] // off centre: 0.6-0.8-1 triangle
    public void Ray_against_a_circle_reports_exact_point_normal_and_distance(
        float ox, float oy, float dx, float dy, float px, float py, float nx, float ny, float dist)
    {
        // In the off-centre row the ray meets the circle 0.6 from its axis, where the rim is
        // sqrt(1 - 0.36) = 0.8 below the centre: y = 5 - 0.8 = 4.2.
        var c = Circle(0, 5, 1);
        // The direction is made three units long on purpose: the distance must still come back in
        // world units, 4 and not 4/3.
        var hit = Physics2D.Raycast(new(ox, oy), new Vector2(dx, dy) * 3f, 100f);
        Assert.True(hit);
        Assert.Same(c, hit.collider);
        AssertNear(new(px, py), hit.point);
        AssertNear(new(nx, ny), hit.normal);
        Assert.Equal(dist, hit.distance, 4);
        // The fraction is the share of the maximum distance used up, here 4 / 100 = 0.04 for the
        // head-on ray.
        Assert.Equal(dist / 100f, hit.fraction, 4);
    }

    [Theory]
    [InlineData(1.01f, 0f)]   // passes beside
    [InlineData(0f, 3.9f)]    // max distance too short
    public void Ray_misses_when_beside_or_too_short(float ox, float maxDistance)
    {
        Circle(0, 5, 1);
        // A maxDistance of 0 in a row selects 100, so the first row can miss only by passing 0.01
        // outside the rim. The second stops at 3.9, short of the circle's lowest point at 4.
        Assert.False(Physics2D.Raycast(new(ox, 0), Vector2.UnitY, maxDistance == 0 ? 100 : maxDistance));
    }

    [Fact]
    public void Ray_against_boxes_straight_and_rotated()
    {
        Box(5, 0, 2, 4, name: "wall");
        // The near face is at x = 5 - 1 = 4, and a slope of 0.2 brings the ray there at y = 0.8.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0.2f), 100f);
        Assert.Equal("wall", hit.collider!.name);
        AssertNear(new(4, 0.8f), hit.point);
        AssertNear(new(-1, 0), hit.normal);

        // A diamond: a square turned 45 degrees, its corner points at the ray.
        var diamond = Box(0, 10, MathF.Sqrt(2), MathF.Sqrt(2), 45, "diamond");
        // A side of sqrt(2) gives a half diagonal of 1, so the top corner is at (0, 11) and the
        // right one at (1, 10). At x = 0.5 the side between them is at y = 10.5.
        var down = Physics2D.Raycast(new(0.5f, 20), -Vector2.UnitY, 100f);
        Assert.Same(diamond, down.collider);
        AssertNear(new(0.5f, 10.5f), down.point);
        AssertNear(Vector2.Normalize(new(1, 1)), down.normal);
    }

    [Fact]
    public void Ray_against_an_edge_takes_the_normal_facing_the_ray()
    {
        var go = new GameObject("edge");
        var e = go.AddComponent<EdgeCollider2D>();
        // Two joined segments: a level one at y = 2 and an upright one at x = 1. The rays below
        // strike one each, and each normal must point back towards its ray.
        e.points = [new(-1, 2), new(1, 2), new(1, 4)];
        var up = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 10f);
        AssertNear(new(0, 2), up.point);
        AssertNear(new(0, -1), up.normal);
        var left = Physics2D.Raycast(new(3, 3), -Vector2.UnitX, 10f);
        AssertNear(new(1, 3), left.point);
        AssertNear(new(1, 0), left.normal);
        // The ray ends at x = 0.5, before the upright segment at x = 1, so only the parallel
        // segment could have been reported.
        Assert.False(Physics2D.Raycast(new(-3, 2), Vector2.UnitX, 3.5f)); // along the segment: no hit
    }

    [Fact]
    public void A_ray_never_hits_what_it_starts_inside_or_on()
    {
        Circle(0, 0, 1, "start");
        Box(0, 0, 0.5f, 0.5f, name: "inner box");
        var far = Circle(0, 5, 1, "far");
        // The origin lies inside both the circle and the inner box, so both must be passed over,
        // not just the first one found.
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);
        Assert.Same(far, Physics2D.Raycast(new(0, 1), Vector2.UnitY).collider); // on the rim
        // Leaving the far circle's rim downwards skips it and meets the first circle's top.
        var back = Physics2D.Raycast(new(0, 4), -Vector2.UnitY, 10f);
        Assert.Equal("start", back.collider!.name);
        // From y = 4 down to the first circle's top at y = 1.
        Assert.Equal(3f, back.distance, 4);
    }

    [Fact]
    public void The_nearest_of_several_is_hit_and_filters_apply()
    {
        var near = Circle(0, 3, 0.5f, "near", layer: 2);
        var mid = Circle(0, 6, 0.5f, "mid");
        var far = Circle(0, 9, 0.5f, "far");
        Assert.Same(mid, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider); // layer 2 is left out by default
        Assert.Same(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 100, Physics2D.AllLayers).collider);
        // Two ways of taking a collider out are tried in turn: switching off the component here,
        // and deactivating the whole object for far.
        mid.enabled = false;
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);
        far.gameObject.SetActive(false);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY));
        mid.enabled = true;
        mid.isTrigger = true;
        // Only mid could still be struck, as near is masked out and far is inactive, so the miss
        // below comes from the trigger setting alone.
        Physics2D.queriesHitTriggers = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY));
    }

    [Fact]
    public void Destroyed_colliders_and_degenerate_rays_hit_nothing()
    {
        var c = Circle(0, 5, 1);
        // The circle stands in the way of a normal upward ray, so these misses come from the zero
        // and NaN directions, not from an empty world.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(float.NaN, 1)));
        EngineObject.DestroyImmediate(c.gameObject);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY));
    }

    [Fact]
    public void Scale_and_offset_move_and_grow_the_shape()
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.transform);
        // The parent's scale of 2 applies to position, offset and radius alike: 2 * 2 + 1 * 2 = 6
        // for the centre and 0.5 * 2 = 1 for the radius, so the ray meets it at 5.
        child.transform.localPosition = new Vector3(0, 2, 0);
        var c = child.AddComponent<CircleCollider2D>();
        c.radius = 0.5f;
        c.offset = new Vector2(0, 1);
        // centre (0, 6), radius 1
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY);
        Assert.Equal(5f, hit.distance, 4);
    }

    [Fact]
    public void Circle_cast_touches_a_box_corner_and_a_circle()
    {
        Box(0, 5, 2, 2); // corner at (1, 4)
        // A circle of radius 0.5 moving up at x = 1.3 touches the corner when its centre is 0.4 below it.
        var hit = Physics2D.CircleCast(new(1.3f, 0), 0.5f, Vector2.UnitY, 10f);
        Assert.True(hit);
        Assert.Equal(4f - 0.4f, hit.distance, 4);
        AssertNear(new(1, 4), hit.point);
        AssertNear(new(1.3f, 3.6f), hit.centroid);

        Circle(-5, 5, 1);
        var side = Physics2D.CircleCast(new(-5, 0), 0.5f, Vector2.UnitY, 10f);
        // The centres are 1 + 0.5 = 1.5 apart on contact, so the cast travels 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, side.distance, 4);
        AssertNear(new(-5, 4), side.point);
    }

    [Fact]
    public void Point_queries_list_the_collider_nearest_the_camera_first()
    {
        var back = Box(0, 0, 4, 4, name: "back");
        // A smaller z counts as nearer the camera. The back box is made first, so creation order
        // alone would give the wrong list.
        back.transform.position = new Vector3(0, 0, 5);
        var front = Box(0, 0, 2, 2, name: "front");
        front.transform.position = new Vector3(0, 0, -1);
        Circle(10, 10, 1);
        var all = Physics2D.OverlapPointAll(new(0.5f, 0.5f));
        Assert.Equal(["front", "back"], all.Select(c => c.name));
        Assert.Equal(["back"], Physics2D.OverlapPointAll(new(1.5f, 1.5f)).Select(c => c.name));
        // The centres are 1.5 apart and the radii add up to 1.6, so the circles overlap although
        // the query's centre lies outside.
        Assert.Equal(["circle"], Physics2D.OverlapCircleAll(new(8.5f, 10), 0.6f).Select(c => c.name));
    }
}
