/*
 * Builds a random but repeatable world, fires 600 rays through it twice, once with
 * Physics2D.useBroadPhase off and once on, and compares the two hits without tolerance. One seeded
 * Random feeds first Build and then the rays, so a failing case replays exactly, while an added or
 * removed draw shifts whatever is drawn after it. The switch is static, so Cast sets it back to
 * true after each ray. A second test changes the world between casts, without stepping a frame, to
 * show that the grid does not answer from stale positions, sizes or active states.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests.Physics;

/// <summary>
/// The ray casts' grid against the plain scan of every collider, on worlds of many kinds: each
/// ray must meet the same collider at the same point, normal and distance.
/// </summary>
public sealed class BroadPhaseTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so each world starts with its
    /// own host, which Dispose tears down afterwards.
    /// </summary>
    private readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>The kinds of world: a packed field of eggs, a field with walls and edges, scattered mixed shapes, ties.</summary>
    public enum WorldKind { PackedField, FieldInAChannel, Scattered, Ties, Sparse }

    /// <summary>
    /// The field's offset is drawn before the switch, so it uses up one random value even for kinds
    /// that put nothing under it. It lies between -1.11 and 0.74 on x.
    /// </summary>
    private void Build(WorldKind kind, Random random)
    {
        var field = new GameObject("field");
        field.transform.position = new Vector3(random.Next(-3, 3) * 0.37f, 1f, 0);
        switch (kind)
        {
            case WorldKind.PackedField:
            case WorldKind.FieldInAChannel:
                for (int row = 0; row < 18; row++)
                for (int col = 0; col < 11; col++)
                {
                    // An empty cell, about one in five, spends just this one draw; a filled one
                    // goes on to draw its layer and whether it is active.
                    if (random.Next(5) == 0) continue;
                    var egg = new GameObject($"egg{row}_{col}", field.transform) { layer = random.Next(4) == 0 ? 3 : 0 };
                    // Spacing of 0.51 is twice the radius, so neighbours in a row just touch. Odd
                    // rows shift by half of that, and rows 0.44 apart put diagonal neighbours
                    // about 0.5086 from each other, a slight overlap.
                    egg.transform.localPosition = new Vector3((col - 5) * 0.51f + (row % 2) * 0.255f, row * 0.44f, row * 0.000011f);
                    egg.AddComponent<CircleCollider2D>().radius = 0.255f;
                    if (random.Next(10) == 0) egg.SetActive(false);
                }
                if (kind == WorldKind.FieldInAChannel)
                {
                    // The walls are 0.4 thick, so their inner faces lie at x = -3 and 3, where the
                    // top edge also ends. Their height of 400 tests colliders far larger than an
                    // egg.
                    Wall(-3.2f, 4f, 0.4f, 400f, 0);
                    Wall(3.2f, 4f, 0.4f, 400f, 0);
                    var top = new GameObject("top").AddComponent<EdgeCollider2D>();
                    top.points = [new(-3f, 9.5f), new(0f, 10.2f), new(3f, 9.5f)];
                    Wall(0f, -3f, 6f, 0.3f, 0).isTrigger = true;
                }
                break;
            case WorldKind.Scattered:
                for (int i = 0; i < 120; i++)
                {
                    var go = new GameObject("s" + i) { layer = random.Next(3) };
                    go.transform.position = new Vector3(random.NextSingle() * 12 - 6, random.NextSingle() * 12 - 6, 0);
                    // Turned by whole degrees and scaled unevenly by 0.5 to 1.5 on each axis, so
                    // the shapes' world bounds differ from their local sizes.
                    go.transform.localEulerZ = random.Next(360);
                    go.transform.localScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 1);
                    switch (random.Next(4))
                    {
                        case 0: go.AddComponent<BoxCollider2D>().size = new Vector2(random.NextSingle() + 0.1f, random.NextSingle() * 3 + 0.1f); break;
                        case 1:
                            var e = go.AddComponent<EdgeCollider2D>();
                            e.points = [new(-random.NextSingle() * 2, 0), new(0, random.NextSingle()), new(random.NextSingle() * 2, 0)];
                            break;
                        default: go.AddComponent<CircleCollider2D>().radius = random.NextSingle() * 0.6f + 0.05f; break;
                    }
                    // Asking for the base type finds whichever of the three collider kinds was
                    // added above.
                    if (random.Next(8) == 0) go.GetComponent<Collider2D>()!.enabled = false;
                }
                break;
            case WorldKind.Ties:
                // Shapes on top of one another: equal distances, where the first made must win.
                for (int i = 0; i < 30; i++)
                for (int copy = 0; copy < 3; copy++)
                {
                    var go = new GameObject($"t{i}_{copy}");
                    // Integer division lays the 30 spots out as 6 columns and 5 rows, one unit
                    // apart, with y from -2 to 2.
                    go.transform.position = new Vector3((i % 6) - 2.5f, (i / 6) - 2f, 0);
                    // Half the box's side equals the circle's radius, so a ray along an axis
                    // through the centre meets all three copies at the same distance.
                    if (copy == 2) go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
                    else go.AddComponent<CircleCollider2D>().radius = 0.3f;
                }
                break;
            case WorldKind.Sparse:
                for (int i = 0; i < 6; i++)
                {
                    var go = new GameObject("far" + i);
                    go.transform.position = new Vector3(random.Next(-400, 400), random.Next(-400, 400), 0);
                    go.AddComponent<CircleCollider2D>().radius = 0.5f;
                }
                Wall(0, 0, 0.2f, 0.2f, 0);
                break;
        }
    }

    /// <summary>
    /// The position is the box's centre. The collider is returned so that the caller can go on to
    /// set it up, for example as a trigger.
    /// </summary>
    private static BoxCollider2D Wall(float x, float y, float w, float h, int layer)
    {
        var go = new GameObject("wall") { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        var b = go.AddComponent<BoxCollider2D>();
        b.size = new Vector2(w, h);
        return b;
    }

    /// <summary>
    /// The finally block restores the grid even when the cast throws; otherwise later casts in the
    /// same process would quietly run without it.
    /// </summary>
    private static RaycastHit2D Cast(bool grid, Vector2 origin, Vector2 dir, float distance, int mask)
    {
        Physics2D.useBroadPhase = grid;
        try { return Physics2D.Raycast(origin, dir, distance, mask); }
        finally { Physics2D.useBroadPhase = true; }
    }

    [Theory]
    [InlineData(WorldKind.PackedField, 1)]
    [InlineData(WorldKind.PackedField, 2)]
    [InlineData(WorldKind.FieldInAChannel, 3)]
    [InlineData(WorldKind.FieldInAChannel, 4)]
    [InlineData(WorldKind.Scattered, 5)]
    [InlineData(WorldKind.Scattered, 6)]
    [InlineData(WorldKind.Ties, 7)]
    [InlineData(WorldKind.Sparse, 8)]
    public void Every_ray_meets_what_the_plain_scan_meets(WorldKind kind, int seed)
    {
        var random = new Random(seed);
        Build(kind, random);
        var targets = EngineObject.FindObjectsOfType<Collider2D>();
        // Two misses compare as equal, so hits are counted too: without that, a world in which
        // nothing is struck would pass.
        int differences = 0, hits = 0;
        var firstDifference = "";
        for (int i = 0; i < 600; i++)
        {
            var origin = new Vector2(random.NextSingle() * 14 - 7, random.NextSingle() * 16 - 6);
            if (i % 7 == 0) origin = new Vector2(random.Next(-6, 7) * 0.255f, random.Next(-2, 10) * 0.44f); // on grid lines and centres
            // Of the multiples of 45 degrees, 0 gives an exactly axis-aligned direction. At 90 the
            // float cosine is a tiny non-zero number, which gives a nearly upright ray.
            float angle = i % 11 == 0 ? random.Next(8) * 45f : random.NextSingle() * 360f;
            var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180), MathF.Sin(angle * MathF.PI / 180));
            // This aims 150 of the 600 rays. In the Sparse world 30 of them reach just 2.5 units,
            // which leaves 120 long ones to carry the check for more than 100 hits.
            if (i % 4 == 3) dir = Vector2.Normalize(targets[random.Next(targets.Length)].transform.position.XY() - origin); // aimed at a shape
            // The aim, length and mask cycles of 4, 5 and 3 share no factor, so each combination
            // comes round once in 60 rays, ten times in a run.
            float distance = (i % 5) switch { 0 => float.PositiveInfinity, 1 => 2.5f, _ => 1000f };
            int mask = (i % 3) switch { 0 => Physics2D.DefaultRaycastLayers, 1 => 1 << 0, _ => Physics2D.AllLayers };
            var plain = Cast(false, origin, dir, distance, mask);
            var grid = Cast(true, origin, dir, distance, mask);
            if (plain) hits++;
            // Exact float equality is intended: the grid may narrow down which colliders are
            // tested, but must not change the arithmetic of the hit or the winner of a tie.
            bool same = ReferenceEquals(plain.collider, grid.collider) && plain.point == grid.point && plain.normal == grid.normal
                && plain.distance == grid.distance && plain.fraction == grid.fraction;
            // The short circuit means that only a differing ray raises the count, and the
            // post-increment lets just the first one write the message.
            if (!same && differences++ == 0)
                firstDifference = $"ray {i} from {origin} at {angle}: plain {plain.collider?.name} at {plain.distance}, grid {grid.collider?.name} at {grid.distance}";
        }
        Assert.True(differences == 0, $"{differences} rays differ; first: {firstDifference}");
        Assert.True(hits > 100, "only " + hits + " rays hit anything");
    }

    [Fact]
    public void The_grid_follows_what_moves_appears_and_goes_between_casts()
    {
        var a = new GameObject("a").AddComponent<CircleCollider2D>();
        // No frame is stepped in this test, so each cast has to notice by itself what changed
        // since the one before.
        a.transform.position = new Vector3(0, 5, 0);
        var b = new GameObject("b").AddComponent<CircleCollider2D>();
        b.transform.position = new Vector3(0, 8, 0);
        Assert.Same(a, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);

        a.transform.position = new Vector3(3, 5, 0); // moved out of the way
        Assert.Same(b, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);

        // Only the shape changes here, not the transform: 8 - 0.1 = 7.9.
        b.radius = 0.1f;
        Assert.Equal(7.9f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).distance, 4);

        var c = new GameObject("c").AddComponent<BoxCollider2D>(); // appears nearer
        c.transform.position = new Vector3(0, 2, 0);
        Assert.Same(c, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);

        c.gameObject.SetActive(false);
        Assert.Same(b, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);

        // With c inactive and a still at x = 3, removing b leaves the ray nothing to meet.
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY));

        var parent = new GameObject("parent");
        a.transform.SetParent(parent.transform);
        // Only the parent's transform is written, yet a's world position goes from (3, 5) to (0,
        // 5), so watching a collider's own local position would not be enough.
        parent.transform.position = new Vector3(-3, 0, 0); // the parent carries it back over the ray
        Assert.Same(a, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);
    }
}
