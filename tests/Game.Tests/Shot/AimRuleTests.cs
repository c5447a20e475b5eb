using System.Numerics;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>The launcher's rules as tables: release, direction, cone, hand poses, pouch and ropes.</summary>
public sealed class AimRuleTests
{
    [Theory]
    [InlineData(true, -3f, true)]   // new control: any release fires
    [InlineData(true, 0f, true)]
    [InlineData(false, 0.51f, true)] // classic: only well above the centre
    [InlineData(false, 0.5f, false)]
    [InlineData(false, 0.2f, false)]
    [InlineData(false, -2f, false)]
    public void Release_fires_by_control_scheme(bool newControl, float dy, bool fires) =>
        Assert.Equal(fires, Shooter.FiresOnRelease(newControl, dy));

    [Theory]
    [InlineData(1f, 3f, 1f, 3f)]     // above the centre: towards the touch
    [InlineData(1f, -2f, -1f, 2f)]   // below: pulling back aims the other way
    [InlineData(-2f, 0f, 2f, 0f)]    // level with the centre counts as below
    public void Aim_direction_points_up_the_field(float tx, float ty, float dx, float dy) =>
        Assert.Equal(new Vector2(dx, dy), Shooter.AimDirection(new Vector2(tx, ty), Vector2.Zero));

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(3.73f, 1f, true)]   // 74.99 degrees
    [InlineData(-3.74f, 1f, false)] // 75.03 degrees
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 0f, false)]     // no direction is no aim
    public void The_new_control_accepts_75_degrees_either_side(float dx, float dy, bool inside) =>
        Assert.Equal(inside, Shooter.IsWithinCone(new Vector2(dx, dy)));

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(0.124f, 4)]
    [InlineData(0.125f, 5)]
    [InlineData(0.5f, 6)]
    [InlineData(0.99f, 8)]
    [InlineData(3f, 8)]       // clamped
    [InlineData(-0.124f, 4)]
    [InlineData(-0.126f, 3)]
    [InlineData(-0.5f, 2)]
    [InlineData(-1f, 0)]
    [InlineData(-7f, 0)]      // clamped
    public void Hand_pose_by_pull(float percent, int index) => Assert.Equal(index, Shooter.HandIndex(percent));

    [Theory]
    [InlineData(0f, 1f, 0f)]        // straight up: pouch in the middle
    [InlineData(1f, 1f, -0.715f)]   // aiming right pulls left: centre at 0.43 above the pouch's height
    [InlineData(-1f, 1f, 0.715f)]
    [InlineData(10f, 1f, -1f)]      // steep aims stay within -1..1
    [InlineData(1f, 0f, -1f)]       // level aim: the pull is at its end, never NaN
    [InlineData(0f, 0f, 0f)]
    public void Pouch_follows_the_aim_within_reach(float ax, float ay, float expected) =>
        Assert.Equal(expected, Shooter.PouchX(new Vector2(0, 0.43f), new Vector2(ax, ay)), 4);

    [Fact]
    public void Rope_pose_for_a_pull_right_left_and_at_rest()
    {
        var right = Shooter.PoseFor(0.5f);
        Assert.Equal(new Vector3(0, 62.8f - 9.9f, 337f), right.LeftAngles);
        Assert.Equal(new Vector3(0, 291.8f - 15.95f, 27.25f), right.RightAngles);
        Assert.Equal(1.15f, right.LeftScaleX, 4);
        Assert.Equal(0.975f, right.RightScaleX, 4);
        Assert.Equal(-0.41f, right.EggX, 4);

        var left = Shooter.PoseFor(-0.5f);
        Assert.Equal(62.8f + 19.1f, left.LeftAngles.Y, 3);
        Assert.Equal(333f, left.LeftAngles.Z, 3);
        Assert.Equal(291.8f + 13.55f, left.RightAngles.Y, 3);
        Assert.Equal(26.5f - 3.55f, left.RightAngles.Z, 3);
        Assert.Equal(0.975f, left.LeftScaleX, 4);
        Assert.Equal(1.15f, left.RightScaleX, 4);
        Assert.Equal(0.33f, left.EggX, 4);

        var rest = Shooter.PoseFor(0f);
        Assert.Equal(new Vector3(0, Shooter.LEFT_ROPE_MID_Y, Shooter.LEFT_ROPE_MID_Z), rest.LeftAngles);
        Assert.Equal(-0.03f, rest.EggX, 5);
    }

    [Theory]
    [InlineData(0.45f, 0f, 0.5f)]   // right of 0.1: over 0.9
    [InlineData(0.1f, 0f, 0.0909f)] // at 0.1 and left of it: over 1.1
    [InlineData(-0.55f, 0f, -0.5f)]
    public void Pull_share_of_the_pouch(float x, float rest, float expected) =>
        Assert.Equal(expected, Shooter.PullPercent(x, rest), 3);
}
