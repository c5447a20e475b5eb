/*
 * Checks how the camera and the side walls follow a change in the number of columns. The camera
 * turns a column count into a size and a height, then moves there over the given time, with any
 * shake added around its resting position. The walls slide by a fixed width per column, and in
 * games other than timer ones their stop also ends the camera's shake. Two tests pass a screen
 * size to the scene, because the camera's limits depend on the screen's ratio.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.Hazards;

public class CameraAndWallTests
{
    /// <summary>
    /// Size and height both grow by 0.375 for each column above 9 and stop at 13. For 11 columns
    /// that is 5 + 2 * 0.375 = 5.75 and a height of 0.75.
    /// </summary>
    [Theory]
    [InlineData(6, 5f, 0f)]
    [InlineData(9, 5f, 0f)]
    [InlineData(10, 5.375f, 0.375f)]
    [InlineData(11, 5.75f, 0.75f)]
    [InlineData(12, 6.125f, 1.125f)]
    [InlineData(13, 6.5f, 1.5f)]
    [InlineData(15, 6.5f, 1.5f)]
    public void Zoom_targets_on_a_normal_screen(int columns, float size, float height)
    {
        using var s = new HazardScene();
        s.Step(2);
        s.CameraControl.CalNextValue(columns);
        Assert.Equal(size, s.CameraControl.nextScale, 4);
        Assert.Equal(height, s.CameraControl.nextYPos, 4);
        // The resting position takes the new height at once, even though no zoom has been started.
        Assert.Equal(height, s.CameraControl.myPos.Y, 4);
    }

    /// <summary>
    /// Size still grows by 0.375 a column, now from 5.575, so 11 columns give 6.325. The height for
    /// 11 is half of that for 13, but 9 columns keep 0.1725 instead of falling to 0.
    /// </summary>
    [Theory]
    [InlineData(9, 5.575f, 0.1725f)]
    [InlineData(11, 6.325f, 0.81635f)]
    [InlineData(13, 7.075f, 1.63269f)]
    public void A_two_to_one_screen_raises_the_limits_and_every_target_height(int columns, float size, float calcHeight)
    {
        using var s = new HazardScene(screenWidth: 500, screenHeight: 1000);
        s.Step(2);
        var c = s.CameraControl;
        Assert.Equal(5.575f, c.minScale, 3);
        Assert.Equal(7.075f, c.maxScale, 3);
        c.CalNextValue(columns);
        Assert.Equal(size, c.nextScale, 3);
        Assert.Equal(calcHeight, c.nextYPos, 3);
        // ScaleMe works out the targets again and adds the rise for tall screens, which
        // CalNextValue leaves out. A time of 0 applies them without a step.
        c.ScaleMe(columns, 0);
        Assert.Equal(calcHeight + CameraControl.TallScreenRise, c.nextYPos, 3);
        Assert.Equal(size, c.cam!.orthographicSize, 3);
        Assert.Equal(c.nextYPos, c.transform.localPosition.Y, 3);
    }

    [Fact]
    public void A_screen_of_ratio_one_point_eight_or_less_adapts_nothing()
    {
        // 1800 / 1000 is exactly 1.8, the last ratio that still counts as a normal screen.
        using var s = new HazardScene(screenWidth: 1000, screenHeight: 1800);
        s.Step(2);
        Assert.Equal(5f, s.CameraControl.minScale);
        Assert.Equal(6.5f, s.CameraControl.maxScale);
        Assert.Equal(0f, s.CameraControl.minYMoveUp);
    }

    [Fact]
    public void A_zoom_tweens_size_and_height_linearly_and_the_shake_rides_on_top()
    {
        using var s = new HazardScene();
        s.Step(2);
        var c = s.CameraControl;
        c.ShakeCamera();
        c.ScaleMe(13, 4);
        // Halfway through the 4 s, size is 5 + 1.5 / 2 = 5.75 and height is 0.75, within the reach
        // of the shake.
        s.StepSeconds(2f);
        Assert.InRange(c.cam!.orthographicSize, 5.73f, 5.77f);
        // Shaken around the tween's height, never snapped to the end of the zoom.
        Assert.InRange(c.transform.localPosition.Y, 0.75f - 0.1f, 0.75f + 0.1f);
        s.StepSeconds(2.1f);
        Assert.Equal(6.5f, c.cam.orthographicSize, 4);
        c.UnShakeCamera();
        // Ending the shake removes its offset, so the camera must sit exactly on the zoom's final
        // height.
        Assert.Equal(new Vector3(0, 1.5f, -10), c.transform.localPosition);
    }

    [Fact]
    public void The_light_shake_stays_within_its_range_and_ends_at_rest()
    {
        using var s = new HazardScene();
        s.Step(2);
        var c = s.CameraControl;
        c.ShakeCameraEasy();
        for (int i = 0; i < 60; i++)
        {
            s.Step(1);
            // The offset is taken from the resting position, which the shake itself must not move.
            var d = c.transform.localPosition - c.myPos;
            Assert.InRange(d.X, -0.02f, 0.02f);
            Assert.InRange(d.Y, -0.02f, 0.02f);
        }
        c.UnShakeCamera();
        Assert.Equal(c.myPos, c.transform.localPosition);
    }

    [Fact]
    public void Narrowing_from_13_to_9_columns_tweens_the_walls_over_4_s_and_ends_in_the_recheck()
    {
        using var s = new HazardScene();
        s.Step(2);
        var w = s.Walls;
        float left = w.leftWall!.localPosition.X, right = w.rightWall!.localPosition.X;
        // Four columns move each wall by 4 * 0.255 = 1.02, one column a second, so 4.1 s is just
        // enough to finish.
        w.moveOut(4);
        s.StepSeconds(4.1f);
        Assert.Equal(left - 4 * 0.255f, w.leftWall.localPosition.X, 4);
        Assert.Equal(right + 4 * 0.255f, w.rightWall.localPosition.X, 4);
        // Started after the outward move has ended, since that move's own end would have stopped
        // it.
        s.CameraControl.ShakeCamera();
        w.moveIn(4);
        // The count runs over the whole scene and includes the outward move, so two plays are
        // expected by now.
        Assert.Equal(1, s.Played("grind") - 1);
        s.StepSeconds(2f);
        Assert.Equal(left - 2 * 0.255f, w.leftWall.localPosition.X, 3);
        Assert.True(w.waitFinish);
        s.StepSeconds(2.1f);
        Assert.Equal(left, w.leftWall.localPosition.X, 4);
        Assert.Equal(right, w.rightWall.localPosition.X, 4);
        // The field is re-checked and the shake that the width change started ends with the walls.
        Assert.False(w.waitFinish);
        Assert.False(s.CameraControl.shakingUp);
    }

    [Fact]
    public void A_new_wall_move_starts_from_the_last_target_and_replaces_the_running_one()
    {
        using var s = new HazardScene();
        s.Step(2);
        var w = s.Walls;
        float left = w.leftWall!.localPosition.X;
        s.CameraControl.ShakeCamera();
        w.moveOut(2);
        s.StepSeconds(1f);
        w.moveOut(1);
        // The first move was replaced: its end (1 s from now) does not stop the shake.
        s.StepSeconds(0.5f);
        Assert.True(s.CameraControl.shakingUp);
        s.StepSeconds(0.6f);
        // The second move adds its column to the first one's target, 2 + 1 = 3. Starting from
        // where the wall stood at that moment would leave it short.
        Assert.Equal(left - 3 * 0.255f, w.leftWall.localPosition.X, 4);
        Assert.False(s.CameraControl.shakingUp);
    }

    [Fact]
    public void Timer_fields_do_not_recheck_when_the_walls_stop()
    {
        using var s = new HazardScene(GAMEPLAY.MODE_TIMER);
        s.Step(2);
        s.CameraControl.ShakeCamera();
        s.Walls.moveOut(4);
        s.StepSeconds(4.1f);
        Assert.False(s.Walls.waitFinish);
        // In other modes the end of the wall move stops the shake; a timer field skips that, so
        // the shake goes on.
        Assert.True(s.CameraControl.shakingUp);
    }
}
