/*
 * Plays the launcher as a player would, with a scripted pointer, and checks what is aimed, fired
 * and shown. Under the new control the touch is a pull, so the egg flies from the touch through
 * the centre; under the classic control it flies towards the touch. Tests press, move and release
 * through ShotGame, then read the Shooter's state, its listFired waypoints and the grid after
 * UntilLanded. Where an exact path is needed, ShotPath.Trace is run with the launcher's own mask
 * to work out the expected result.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>The launcher driven by a scripted pointer: both control schemes, locks, the guide, the shot.</summary>
public class ShooterTests
{
    /// <summary>A full top row across the 9-column field.</summary>
    private static ShotGame WithTopRow(bool newControl = true)
    {
        // The caller owns the game and disposes of it with using. The top row is row 3, columns 3
        // to 11, so the middle egg above the launcher is (3, 7).
        var s = new ShotGame(newControl);
        s.Grid(3,
            "1 2 1 2 1 2 1 2 1",
            ". . . . . . . . .",
            ". . . . . . . . .",
            ". . . . . . . . .");
        return s;
    }

    /// <summary>
    /// A shot shows either as a new egg in the launcher or as the game leaving its starting state.
    /// It is meaningful up to the first shot, since the status alone makes it true from then on.
    /// </summary>
    private static bool Fired(ShotGame s, GameObject? before) => !ReferenceEquals(before, s.Shooter.curEgg) || GAMEPLAY.GameStatus != GAMEPLAY.GAMESTARTING;

    [Fact]
    public void A_straight_shot_lands_below_the_egg_it_meets_taking_the_lower_slot_and_starts_the_game()
    {
        using var s = WithTopRow();
        var egg = s.Shooter.curEgg!;
        s.Shoot(s.Centre - new Vector2(0, 1.5f)); // pull straight down: aim straight up
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.True(KroneyHouse.Instance.countTimeRun);
        Assert.False(s.Shooter.canShoot);
        Assert.NotSame(egg, s.Shooter.curEgg);
        // The landing cell is written to att at the moment of firing, so it can be read while the
        // egg is still in the air.
        var script = egg.GetComponent<EggScript>()!;
        Assert.True(script.fireball);
        Assert.Equal(EggScript.LAUNCHER_LAYER, egg.layer);
        // The ray meets the bottom of the middle egg, between its two lower neighbours: the down-left slot wins.
        Assert.Equal((2, 6), (script.att.rowInMatrix, script.att.colInMatrix));
        s.UntilLanded();
        Assert.Same(egg, s.At(2, 6));
        // The next egg reaches the pouch and the launcher is ready again.
        s.Step(20);
        Assert.True(s.Shooter.canShoot);
    }

    [Fact]
    public void The_guide_reflects_off_the_wall_and_its_marker_shows_the_cell_the_shot_takes()
    {
        using var s = WithTopRow();
        s.Shooter.SetShowDirect(true);
        var touch = s.Centre + new Vector2(-1f, -0.6f); // aims up and to the right, onto the right wall
        s.Press(touch);
        s.MoveTo(touch);
        var line = s.Shooter.line!;
        // A start, a wall point and an end make three; a straight guide would have two.
        Assert.True(line.positionCount >= 3, "the guide bends at the wall");
        Assert.Equal(Shooter.TAG_WALL, ShotPath.Trace(s.Centre, Shooter.AimDirection(touch, s.Centre), Shooter.SHOT_LAYER_MASK).Bounces[0].Hit.collider!.tag);
        var marker = s.Shooter.directPredictPoint!;
        Assert.True(marker.activeSelf);
        // Kept in the field's own coordinates, because the field may move before the egg lands and
        // myLocalPos is measured there too.
        var markerLocal = s.Field.transform.InverseTransformPoint(marker.transform.position);
        Assert.True(s.Shooter.directPoint!.gameObject.activeSelf);

        var egg = s.Shooter.curEgg!;
        s.Release(touch);
        Assert.Equal(0, line.positionCount);
        Assert.False(marker.activeSelf);
        var landingPoint = s.Shooter.listFired[^1];
        // Straight after the release the field has had no time to drift, so marker and final
        // waypoint can be compared in world coordinates.
        Assert.Equal(marker.transform.position.X, landingPoint.X, 4);
        Assert.Equal(marker.transform.position.Y, landingPoint.Y, 4);
        s.UntilLanded();
        var att = egg.GetComponent<EggScript>()!.att;
        Assert.Same(egg, s.At(att.rowInMatrix, att.colInMatrix));
        Assert.Equal(markerLocal.X, att.myLocalPos.X, 4);
        Assert.Equal(markerLocal.Y, att.myLocalPos.Y, 4);
    }

    [Fact]
    public void New_control_beyond_75_degrees_freezes_the_aim_and_fires_along_the_last_valid_one()
    {
        using var s = WithTopRow();
        // The pull (0.4, -1) aims 21.8 degrees from straight up, well within the cone.
        var valid = s.Centre + new Vector2(0.4f, -1f);
        s.Press(valid);
        s.MoveTo(valid);
        var pouch = s.Shooter.dg!.transform.localPosition;
        var pointer = s.Shooter.directPoint!.position;
        // This pull aims 86.2 degrees from straight up, past the limit of 75, so pouch and pointer
        // must stay as the valid aim left them.
        var wrong = s.Centre + new Vector2(-3f, -0.2f);
        s.MoveTo(wrong);
        Assert.True(s.Shooter.inWrongAngle);
        Assert.Equal(pouch, s.Shooter.dg.transform.localPosition);
        Assert.Equal(pointer, s.Shooter.directPoint.position);

        // lastedRay stores the touch point of the last valid aim, not a direction, so it is
        // compared with the touch and goes through AimDirection again.
        var aimed = s.Shooter.lastedRay;
        Assert.True(Vector2.Distance(valid, aimed) < 1e-4f);
        var expected = ShotPath.Trace(s.Centre, Shooter.AimDirection(aimed, s.Centre), Shooter.SHOT_LAYER_MASK);
        var hit = expected.Last!.Value;
        // The expected landing: the hit egg picks the neighbouring slot nearest the hit point in
        // field coordinates, and GetPos turns that slot into a world position.
        var cell = s.Shooter.GetPos(hit.Hit.collider!.GetComponent<EggScript>()!.att.calYourNewNeighbor(s.Shooter.ToFieldLocal(hit.Point)));

        // The pointer is let go outside the cone, yet the shot must end at the cell worked out
        // from the earlier aim.
        s.Release(wrong);
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.Equal(cell, s.Shooter.listFired[^1]);
    }

    /// <summary>
    /// In the second case the pull is slightly above the centre, so the aim points slightly
    /// downwards, 91.9 degrees from straight up.
    /// </summary>
    [Theory]
    [InlineData(false, -3f, -0.2f)] // held far to the side, never inside the cone
    [InlineData(false, 3f, 0.1f)]
    [InlineData(true, -3f, -0.2f)]  // a press and release in one frame, outside the cone
    public void A_release_outside_the_cone_before_any_valid_aim_fires_nothing(bool quick, float dx, float dy)
    {
        using var s = WithTopRow();
        var egg = s.Shooter.curEgg;
        var wrong = s.Centre + new Vector2(dx, dy);
        using var log = Log.Capture();
        if (quick) s.Shoot(wrong);
        else
        {
            s.Press(wrong);
            s.MoveTo(wrong);
            // The small move keeps the aim outside the cone, so the whole hold gives the launcher
            // no valid aim to fall back on.
            s.MoveTo(wrong + new Vector2(0, 0.05f));
            Assert.True(s.Shooter.inWrongAngle);
            s.Release(wrong);
        }
        Assert.Same(egg, s.Shooter.curEgg);
        Assert.True(s.Shooter.canShoot);
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
        Assert.True(log.Contains("no shot", LogLevel.Warning));
    }

    [Fact]
    public void A_release_on_the_centre_with_no_aim_yet_fires_nothing()
    {
        using var s = WithTopRow();
        var egg = s.Shooter.curEgg;
        using var log = Log.Capture();
        // Touch and centre coincide, which leaves a direction of length zero with nothing to
        // normalise.
        s.Shoot(s.Centre);
        Assert.Same(egg, s.Shooter.curEgg);
        Assert.True(s.Shooter.canShoot);
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
        Assert.True(log.Contains("no shot", LogLevel.Warning));
        // A zero vector normalised gives NaN, and that would show in the waypoints. The check also
        // passes on an empty list.
        Assert.All(s.Shooter.listFired, p => Assert.False(float.IsNaN(p.X)));
    }

    /// <summary>
    /// The touch is 0.2 to the right throughout, so the height alone decides: 1.0 above the centre
    /// fires, 0.3 does not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.3f, false)]  // not far enough above the centre
    [InlineData(-1.0f, false)] // below it
    public void Classic_control_fires_only_well_above_the_centre(float dy, bool fires)
    {
        using var s = WithTopRow(newControl: false);
        var egg = s.Shooter.curEgg;
        s.Shoot(s.Centre + new Vector2(0.2f, dy));
        Assert.Equal(fires, Fired(s, egg));
    }

    [Fact]
    public void Classic_control_aiming_below_the_centre_shows_nothing()
    {
        using var s = WithTopRow(newControl: false);
        s.Press(s.Centre + new Vector2(0.5f, -1.5f));
        s.MoveTo(s.Centre + new Vector2(0.6f, -1.5f));
        Assert.False(s.Shooter.directPoint!.gameObject.activeSelf);
        // The pouch has to stay at rest as well, so that a refused aim leaves no half-drawn pull.
        Assert.Equal(s.Shooter.dgFirstLocalPos, s.Shooter.dg!.transform.localPosition);
    }

    /// <summary>
    /// 174 and 175 are the two sides of the limit, and 0 means that no combo is counting.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(174, false)]
    [InlineData(175, true)]
    [InlineData(350, true)]
    [InlineData(0, true)]
    public void The_Tembrolo_combo_locks_aim_and_shot_while_it_counts_1_to_174(int duration, bool free)
    {
        using var s = WithTopRow();
        s.Field.mTemboComboDuration = duration;
        var egg = s.Shooter.curEgg;
        var touch = s.Centre + new Vector2(0.5f, -1f);
        s.Press(touch);
        s.MoveTo(touch);
        // The pouch leaves its resting place just when aiming is free, so its position tells
        // whether the lock held.
        Assert.Equal(free, s.Shooter.dg!.transform.localPosition != s.Shooter.dgFirstLocalPos);
        s.Release(touch);
        Assert.Equal(free, Fired(s, egg));
        Assert.Equal(!free, s.Shooter.mouseDown); // a locked release leaves the touch held
    }

    [Fact]
    public void A_release_over_a_UI_zone_is_not_a_shot()
    {
        using var s = WithTopRow();
        var zone = new GameObject("PauseZone") { tag = Shooter.TAG_UI_ZONE, layer = Shooter.UI_ZONE_LAYER };
        var touch = s.Centre + new Vector2(0.5f, -1f);
        zone.transform.position = new Vector3(touch, -1);
        // The zone is 0.5 wide and centred on the touch, so it reaches 0.25 to each side.
        zone.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        var egg = s.Shooter.curEgg;
        s.Shoot(touch);
        Assert.False(Fired(s, egg));
        // The refused release does not end the touch, which is why the second release below fires
        // without a new press.
        Assert.True(s.Shooter.mouseDown);
        // The zone is invisible to the shot's rays.
        Assert.DoesNotContain(ShotPath.Trace(s.Centre, Vector2.UnitY, Shooter.SHOT_LAYER_MASK).Bounces, b => b.Hit.collider!.CompareTag(Shooter.TAG_UI_ZONE));
        // 0.8 to the right is clear of the zone, and the pull there still aims within the cone, 52
        // degrees from straight up.
        s.Release(touch + new Vector2(0.8f, 0));
        Assert.True(Fired(s, egg));
    }

    [Fact]
    public void A_shot_into_the_fire_wall_flies_there_and_is_lost()
    {
        using var s = new ShotGame();
        // Two eggs at the far left leave the way straight up open to the fire wall.
        s.Grid(3, "1 1", ". .", ". .", ". .");
        var egg = s.Shooter.curEgg!;
        s.Shoot(s.Centre - new Vector2(0, 1));
        var point = Assert.Single(s.Shooter.listFired);
        // The path stops half a unit below the wall's Y and a further NUDGE short of it, so the
        // last point does not lie in the wall.
        Assert.Equal(LauncherScene.FIRE_WALL_Y - 0.5f - ShotPath.NUDGE, point.Y, 4);
        // A lost egg flies with its collider off and des set. The pool has to give the collider
        // back, as checked below.
        Assert.False(egg.GetComponent<Collider2D>()!.enabled);
        Assert.True(egg.GetComponent<EggScript>()!.des);
        s.UntilLanded();
        Assert.False(egg.activeSelf);
        Assert.Contains(egg, s.Field.recycleList);
        Assert.True(egg.GetComponent<Collider2D>()!.enabled);
        Assert.Equal(2, s.Field.EggsInGrid().Count());
    }

    [Fact]
    public void A_shot_that_only_bounces_flies_its_20_points_and_is_lost()
    {
        using var s = new ShotGame();
        // The side walls are made very tall and the fire wall is switched off, so no ray can pass
        // the walls' ends or meet anything but a wall. The limit on rays is then the one thing
        // that ends the path.
        foreach (var wall in EngineObject.FindObjectsOfType<BoxCollider2D>().Where(b => b.CompareTag(Shooter.TAG_WALL)))
            wall.size = wall.size with { Y = 400f };
        GameObject.Find("FireWall")!.GetComponent<Collider2D>()!.enabled = false;
        var egg = s.Shooter.curEgg!;
        // Close to the limit of 75 degrees but inside it, so the shot is accepted and gains little
        // height between bounces.
        s.Shoot(s.Centre - new Vector2(3.4f, 1f)); // 73.6 degrees from straight up
        Assert.Equal(ShotPath.MAX_RAYS, s.Shooter.listFired.Count);
        Assert.True(egg.GetComponent<EggScript>()!.des);
        s.UntilLanded();
        Assert.False(egg.activeSelf);
        Assert.Contains(egg, s.Field.recycleList);
    }

    [Fact]
    public void The_pouch_stays_within_reach_and_the_hand_takes_the_pose_of_the_pull()
    {
        using var s = WithTopRow(newControl: false);
        var touch = s.Centre + new Vector2(5f, 0.6f); // classic control: far to the right, just above the centre
        s.Press(touch);
        s.MoveTo(touch);
        // The pouch goes to the side away from the touch and stops at 1 unit, however far the
        // pointer is.
        Assert.Equal(-1f, s.Shooter.dg!.transform.localPosition.X, 5);
        Assert.Equal(Shooter.POUCH_LOCAL_Y, s.Shooter.dg.transform.localPosition.Y, 5);
        Assert.Same(s.Shooter.hanList[0], s.Shooter.handRender!.sprite);
        // The pose is chosen by the pouch's X divided by 1.1, here about -0.91, and not by the
        // pointer's distance.
        Assert.Equal(Shooter.PoseFor(-1f / 1.1f).LeftAngles, s.Shooter.leftRopeAngles);
        // The shot's clip lets the pouch spring back.
        s.Release(touch);
        Assert.Equal(s.Shooter.dgFirstLocalPos, s.Shooter.dg.transform.localPosition);
    }

    [Fact]
    public void The_guide_bonus_tints_the_pointer_over_2_seconds_and_its_end_clears_the_guide()
    {
        using var s = WithTopRow();
        var pointer = s.Shooter.directPoint!.GetComponent<SpriteRenderer>()!;
        s.Shooter.SetShowDirect(true);
        // 60 frames are half of the 2 seconds, so the colour is still on its way.
        s.Step(60);
        Assert.NotEqual(Shooter.GUIDE_COLOR, pointer.color);
        // 60 + 61 = 121 frames, one more than 2 seconds need, which leaves room for rounding.
        s.Step(61);
        Assert.Equal(Shooter.GUIDE_COLOR, pointer.color);
        Assert.Equal(Shooter.GUIDE_COLOR, s.Shooter.line!.color);
        var touch = s.Centre + new Vector2(0.3f, -1f);
        s.Press(touch);
        s.MoveTo(touch);
        // Makes sure there is a guide to clear. SetUnShowDirect must wipe it at once, with the
        // pointer still held, while the pointer's tint takes another 2 seconds to fade.
        Assert.True(s.Shooter.line.positionCount > 0);
        s.Shooter.SetUnShowDirect();
        Assert.Equal(0, s.Shooter.line.positionCount);
        Assert.False(s.Shooter.directPredictPoint!.activeSelf);
        s.Step(121);
        Assert.Equal(Shooter.PLAIN_COLOR, pointer.color);
    }

    [Fact]
    public void Every_aim_at_a_packed_field_meets_an_egg_whose_nearest_cell_is_free()
    {
        using var s = new ShotGame();
        s.Grid(3,
            "1 2 1 2 1 2 1 2 1",
            "2 1 2 1 2 1 2 1 .",
            "1 2 . 2 1 2 1 2 1",
            ". 1 2 1 2 . 2 1 .");
        int landings = 0;
        for (int i = -150; i <= 150; i++)
        {
            // Measured from straight up, so sine gives X and cosine gives Y: 0 is up and positive
            // angles lean right.
            float a = i * 0.5f * Mathf.Deg2Rad; // -75 to 75 degrees
            var trace = ShotPath.Trace(s.Centre, new Vector2(MathF.Sin(a), MathF.Cos(a)), Shooter.SHOT_LAYER_MASK);
            if (trace.End != ShotEnd.Egg) continue;
            var hit = trace.Last!.Value;
            var att = hit.Hit.collider!.GetComponent<EggScript>()!.att;
            // NearestSlot returns an index into the hit egg's neighbour list, and the entry there
            // is the cell a shot would take.
            var cell = att.allArroundPosInMatrix[att.NearestSlot(s.Shooter.ToFieldLocal(hit.Point))];
            Assert.True(s.At(cell.x, cell.y) == null, $"aim {i * 0.5f} degrees takes the taken cell {cell}");
            landings++;
        }
        // Aims that end elsewhere are skipped, so this keeps the test from passing on a handful of
        // hits: over 250 of the 301 aims must reach an egg.
        Assert.True(landings > 250);
    }
}
