using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Panels;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>With a mouse the aim pointer stays in sight wherever the player points.</summary>
public class AimPointerTests
{
    [Theory]
    // where the pointer is, as a share of the visible width and height from the bottom-left
    [InlineData(0.5f, 0.82f)]  // at the eggs, straight up (the bar above is a button zone)
    [InlineData(0.5f, 0.6f)]
    [InlineData(0.05f, 0.84f)] // towards the top-left corner
    [InlineData(0.97f, 0.8f)]
    [InlineData(0.02f, 0.35f)] // far to the side, near the cone's edge
    [InlineData(0.5f, 0.02f)]  // pulled back to the bottom edge
    [InlineData(0.8f, 0.05f)]
    public void The_pointer_stays_inside_the_visible_field_along_the_aim(float across, float up)
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        var shooter = Shooter.Instance;
        var cam = Camera.main!;
        var touch = cam.ViewportToWorldPoint(new Vector3(across, up, 0)).XY();
        var screen = cam.WorldToScreenPoint(new Vector3(touch, 0));
        t.Game.Input.Press(new Vector2(screen.X, screen.Y));
        t.Step();
        t.Game.Input.MoveTo(new Vector2(screen.X, screen.Y));
        t.Step();
        if (shooter.inWrongAngle) return; // outside the cone nothing moves (another test's rule)

        var centre = shooter.cenPoint!.position.XY();
        var d = Shooter.AimDirection(touch, centre);
        var pointer = shooter.directPoint!;
        Assert.True(pointer.gameObject.activeSelf, "the pointer is hidden");
        var at = pointer.position.XY();
        var field = shooter.VisibleField()!.Value;
        Assert.True(field.Contains(at), $"pointer at {at} outside {field}");
        // Still on the aim's line, no farther than the rule's 3 x D, and the tail reaches back to the pouch.
        var along = at - centre;
        Assert.True(MathF.Abs(along.X * d.Y - along.Y * d.X) < 1e-3f * (1 + d.Length()), "the pointer left the aim's line");
        Assert.True(Vector2.Dot(along, d) > 0, "the pointer points the other way");
        Assert.True(along.Length() <= 3f * d.Length() + 1e-4f);
        float dist = Vector2.Distance(at, shooter.dg!.transform.position.XY());
        float expected = shooter.firtDirectScale * (dist < 12.3f ? dist * 0.945f : dist) / shooter.firstDirectDis;
        Assert.Equal(expected, pointer.Find("directTail")!.localScale.Y, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 2.5f)]      // near: the rule's own 3 x D
    [InlineData(0f, 4f, 0f, 5f)]        // straight up, too far: stops at the top
    [InlineData(2f, 2f, 4f, 3.5f)]      // diagonal: stops at the first edge it meets
    [InlineData(-3f, 1f, -4f, 0.833f)]
    [InlineData(0.5f, -2f, 1.125f, -5f)] // pulled down (the new control shows it below)
    public void The_pointer_comes_back_along_its_aim_to_the_first_edge(float dx, float dy, float x, float y)
    {
        var field = new Rect(-4, -5, 8, 10); // x -4..4, y -5..5
        var centre = new Vector2(0, -0.5f);
        var at = Shooter.PointerPosition(centre, new Vector2(dx, dy), field);
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }
}
