/*
 * Checks an egg's movement from firing to landing, frame by frame. Ready draws a field and puts a
 * loose egg at a chosen start. A test then hands fire a list of waypoints, advances the game with
 * s.Step and compares position, flags and grid with hand-worked values. Frame counts matter:
 * arriving at a waypoint, dropping it and landing take separate frames, so a count that is off by
 * one fails.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>An egg's flight: straight legs at 25 units per second, the waypoint frame, the moving landing cell.</summary>
public class FlightTests
{
    /// <summary>
    /// Distance covered in one frame of 1/60 second: 25 / 60, about 0.4167 units. The frame counts
    /// in the tests are leg lengths divided by this.
    /// </summary>
    private const float Step = EggScript.FLIGHT_SPEED / 60f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>A field with a top row to hang from and an egg in flight position, given the landing cell (2, 7).</summary>
    private static (ShotGame s, EggScript egg) Ready(Vector3 start)
    {
        var s = new ShotGame();
        s.Grid(4,
            "1 1 1 1 1 1 1",
            ". . . . . . .",
            ". . . . . . .",
            ". . . . . . .");
        var go = s.NewEggFor(2, 7, 0);
        // The egg leaves its parent before it is placed, so the start is a world position and no
        // parent's movement carries the egg along.
        go.transform.SetParent(null, true);
        go.transform.position = start;
        go.layer = EggScript.LAUNCHER_LAYER;
        return (s, go.GetComponent<EggScript>()!);
    }

    [Fact]
    public void A_straight_shot_follows_its_cell_from_the_first_frame_and_lands_two_frames_after_arriving()
    {
        var (s, egg) = Ready(Vector3.Zero);
        using var _ = s;
        var cell = s.CellWorld(2, 7);
        egg.fire([cell], s.Field.transform, false);
        // A path of one waypoint starts on its last leg, so the egg tracks the cell at once.
        Assert.True(egg.shouldUpdateFinalPos);
        float dist = Vector3.Distance(Vector3.Zero, cell);
        // Rounded up because the last frame covers just what is left of the leg, so the egg stops
        // on the cell and not past it.
        int frames = (int)MathF.Ceiling(dist / Step);
        s.Step();
        Assert.Equal(Step, egg.transform.position.Length(), 3);
        s.Step(frames - 1);
        Near(cell, egg.transform.position);
        Assert.True(egg.fireball);
        s.Step(); // the waypoint is dropped
        Assert.True(egg.fireball);
        Assert.Null(s.At(2, 7));
        s.Step(); // and the egg lands
        Assert.False(egg.fireball);
        Assert.Same(egg.gameObject, s.At(2, 7));
        Assert.Same(s.Field.transform, egg.transform.parent);
        Assert.Equal(egg.att.myLocalPos, egg.transform.localPosition);
        Assert.Equal(0, egg.gameObject.layer);
    }

    [Fact]
    public void A_reflected_shot_flies_each_leg_straight_and_follows_the_cell_only_on_the_last()
    {
        var (s, egg) = Ready(new Vector3(0, -3, 0));
        using var _ = s;
        var bounce = new Vector3(2.2f, -1f, 0);
        var cell = s.CellWorld(2, 7);
        egg.fire([bounce, cell], s.Field.transform, false);
        Assert.False(egg.shouldUpdateFinalPos);
        var legOne = Vector3.Distance(new Vector3(0, -3, 0), bounce);
        // Leg one is 2.97 units, or 7.14 steps, so 8 frames. After 7 the egg has flown 2.92 units
        // and is still short of the bounce.
        int frames = (int)MathF.Ceiling(legOne / Step);
        s.Step(frames - 1);
        Assert.True(Vector3.Distance(egg.transform.position, bounce) > 0);
        s.Step();
        Near(bounce, egg.transform.position);
        // The frame at the waypoint turns to the next leg without moving.
        s.Step();
        Near(bounce, egg.transform.position);
        Assert.True(egg.shouldUpdateFinalPos);
        // timeToMove is the new leg's length over the speed, in seconds, set on the turning frame
        // before the egg has moved along that leg.
        Assert.Equal(Vector3.Distance(bounce, cell) / EggScript.FLIGHT_SPEED, egg.timeToMove, 5);
        s.Step();
        Assert.Equal(Step, Vector3.Distance(bounce, egg.transform.position), 3);
        s.UntilLanded();
        Assert.Same(egg.gameObject, s.At(2, 7));
    }

    [Fact]
    public void The_last_leg_ends_where_the_cell_is_when_the_field_has_moved()
    {
        var (s, egg) = Ready(Vector3.Zero);
        using var _ = s;
        egg.fire([s.CellWorld(2, 7)], s.Field.transform, false);
        s.Step(3);
        // The field moves while the egg is in the air. The expected cell is read again afterwards,
        // since the waypoint given to fire is now 0.4 too low.
        s.Field.transform.position += new Vector3(0, 0.4f, 0);
        var moved = s.CellWorld(2, 7);
        s.Step(40);
        Assert.Same(egg.gameObject, s.At(2, 7));
        Assert.Equal(moved.X, egg.transform.position.X, 4);
        Assert.Equal(moved.Y, egg.transform.position.Y, 4);
    }

    [Fact]
    public void A_leg_of_no_length_and_a_frame_of_no_time_never_divide_by_zero()
    {
        var (s, egg) = Ready(Vector3.Zero);
        using var _ = s;
        var cell = s.CellWorld(2, 7);
        // The first waypoint is the egg's own start, which gives a leg of length 0 and so a
        // timeToMove of 0.
        egg.fire([Vector3.Zero, cell], s.Field.transform, false);
        Assert.Equal(0f, egg.timeToMove);
        var clock = (FixedFrameClock)s.G.Game.Host.FrameClock;
        // Frames that last 0 seconds must leave the egg where it is. The normal frame time comes
        // back below, or the flight could not finish.
        clock.SecondsPerFrame = 0f;
        s.Step(5);
        Assert.Equal(Vector3.Zero, egg.transform.position);
        clock.SecondsPerFrame = 1f / 60f;
        s.UntilLanded();
        Assert.Same(egg.gameObject, s.At(2, 7));
        Assert.False(float.IsNaN(egg.transform.position.X));
    }

    [Fact]
    public void A_lost_shot_flies_its_points_and_goes_back_to_the_pool()
    {
        var (s, egg) = Ready(Vector3.Zero);
        using var _ = s;
        // The last argument marks the shot as lost: its final point is no cell, so there is
        // nothing to follow and nothing enters the grid.
        egg.fire([new Vector3(2, 2, 0), new Vector3(-1, 4, 0)], s.Field.transform, true);
        Assert.False(egg.shouldUpdateFinalPos);
        // The legs are 2.83 and 3.61 units, which take 7 and 9 moving frames. The eighth frame is
        // the turn at the first point, so the egg is still in flight.
        s.Step(8); // 6.43 units: 16 frames
        Assert.True(egg.fireball);
        Assert.True(egg.gameObject.activeSelf);
        s.UntilLanded();
        Assert.False(egg.gameObject.activeSelf);
        Assert.Contains(egg.gameObject, s.Field.recycleList);
        Assert.Null(s.At(2, 7));
    }

    [Fact]
    public void The_end_of_the_game_takes_an_egg_out_of_the_air()
    {
        var (s, egg) = Ready(Vector3.Zero);
        using var _ = s;
        egg.fire([s.CellWorld(2, 7)], s.Field.transform, false);
        s.Step(2);
        // The status changes while the egg is on its way, and the next frame must retire it
        // without filling the cell it was aimed at.
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        s.Step();
        Assert.False(egg.fireball);
        Assert.False(egg.gameObject.activeSelf);
        Assert.Null(s.At(2, 7));
    }
}
