using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>The shot's rays in a bare world of walls and eggs: straight, reflected, lost.</summary>
public sealed class ShotPathTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameObject Wall(string tag, float x, float y, float w, float h)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
        return go;
    }

    private static GameObject Egg(float x, float y, int layer = 0)
    {
        var go = new GameObject("egg") { tag = "Egg", layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent<CircleCollider2D>().radius = 0.25f;
        return go;
    }

    /// <summary>A 4.59-wide channel like a 9-column field: walls at x = +-2.295, the fire wall at y = 10.</summary>
    private static void Channel(bool fireWall = true)
    {
        Wall("wall", -2.445f, 0, 0.3f, 2000);
        Wall("wall", 2.445f, 0, 0.3f, 2000);
        if (fireWall) Wall("FireWall", 0, 10.5f, 10, 1);
    }

    [Fact]
    public void A_straight_shot_ends_on_the_egg_it_meets()
    {
        Channel();
        var egg = Egg(0, 3);
        Egg(0, 2, layer: 2); // an egg in the launcher's layer is looked through
        var trace = ShotPath.Trace(Vector2.Zero, Vector2.UnitY, Shooter.SHOT_LAYER_MASK);
        Assert.Equal(ShotEnd.Egg, trace.End);
        var hit = Assert.Single(trace.Bounces);
        Assert.Same(egg.GetComponent<CircleCollider2D>(), hit.Hit.collider);
        Assert.Equal(2.75f, hit.Point.Y, 4);
    }

    [Fact]
    public void A_shot_reflects_on_the_side_wall_with_the_mirrored_angle()
    {
        Channel();
        Egg(-1.0f, 5.6f);
        // 45 degrees to the right: meets the right wall at (2.295, 2.295), then travels up-left.
        var trace = ShotPath.Trace(Vector2.Zero, new Vector2(1, 1), Shooter.SHOT_LAYER_MASK);
        Assert.Equal(ShotEnd.Egg, trace.End);
        Assert.Equal(2, trace.Bounces.Count);
        var first = trace.Bounces[0];
        Assert.Equal("wall", first.Hit.collider!.tag);
        Assert.Equal(2.295f, first.Point.X, 4);
        Assert.Equal(2.295f, first.Point.Y, 4);
        // The next ray starts 0.001 back towards the centre line and 0.001 lower (it is above 0.8).
        Assert.Equal(2.294f, first.NextOrigin.X, 4);
        Assert.Equal(2.294f, first.NextOrigin.Y, 4);
        var second = trace.Bounces[1];
        Assert.True(second.Direction.X < 0 && second.Direction.Y > 0);
        Assert.Equal(-second.Direction.X, second.Direction.Y, 4);
    }

    [Theory]
    [InlineData(1.0f, 0.5f, 0f, 0.999f, 0.5f)]    // right of centre, low: only x moves
    [InlineData(-1.0f, 0.9f, 0f, -0.999f, 0.899f)] // left of centre, high: x and y move
    [InlineData(1.0f, 0.9f, 2f, 1.001f, 0.899f)]   // the centre line decides the side
    public void Next_rays_start_just_off_the_hit_point(float hx, float hy, float centreX, float ex, float ey)
    {
        var n = ShotPath.Nudge(new Vector2(hx, hy), centreX);
        Assert.Equal(ex, n.X, 5);
        Assert.Equal(ey, n.Y, 5);
    }

    [Fact]
    public void The_fire_wall_ends_a_shot()
    {
        Channel();
        var trace = ShotPath.Trace(Vector2.Zero, Vector2.UnitY, Shooter.SHOT_LAYER_MASK);
        Assert.Equal(ShotEnd.FireWall, trace.End);
        Assert.Equal(10f, Assert.Single(trace.Bounces).Point.Y, 4);
    }

    [Fact]
    public void A_shot_that_only_bounces_is_lost_after_20_rays()
    {
        Channel(fireWall: false);
        // Nearly flat: it zig-zags between the walls and climbs slowly, 20 times.
        var trace = ShotPath.Trace(Vector2.Zero, new Vector2(1, 0.05f), Shooter.SHOT_LAYER_MASK);
        Assert.Equal(ShotEnd.OutOfBounces, trace.End);
        Assert.Equal(ShotPath.MAX_RAYS, trace.Bounces.Count);
        Assert.All(trace.Bounces, b => Assert.Equal("wall", b.Hit.collider!.tag));
        for (int i = 1; i < trace.Bounces.Count; i++)
            Assert.True(trace.Bounces[i].Point.Y > trace.Bounces[i - 1].Point.Y);
    }

    [Fact]
    public void An_open_field_or_no_direction_traces_nothing()
    {
        Assert.Equal(ShotEnd.Nothing, ShotPath.Trace(Vector2.Zero, Vector2.UnitY, Shooter.SHOT_LAYER_MASK).End);
        Channel();
        var none = ShotPath.Trace(Vector2.Zero, Vector2.Zero, Shooter.SHOT_LAYER_MASK);
        Assert.Empty(none.Bounces);
    }
}
