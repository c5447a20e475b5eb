/*
 * Plays the bird's flight, its turns and the hits on it in a small hazard scene. A flight begins
 * with FLyUpNow, needs one step to start, and ends when the bird's object goes inactive. The
 * field's list of colours in play links the two sides: it decides which egg the bird carries, and
 * it gains that colour only when the bird gets to the top unhit. Speed level carries over from one
 * flight to the next, rising after a hit and returning to 0 after an unhit flight.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.Hazards;

public class BirdTests
{
    /// <summary>
    /// Replaces the colours in play before the first steps, so the carried egg is predictable: with
    /// the default 0, 1 and 2 the next colour is 3. The caller owns the scene and must dispose it.
    /// </summary>
    private static HazardScene Scene(params int[] colours)
    {
        var s = new HazardScene();
        s.Field.listIdRemain.Clear();
        s.Field.listIdRemain.AddRange(colours.Length > 0 ? colours : [0, 1, 2]);
        s.Step(2);
        return s;
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 4f)]
    [InlineData(2, 5f)]
    [InlineData(3, 6f)]
    public void The_bird_climbs_at_its_level_speed_and_drifts_two_slower_sideways(int level, float speed)
    {
        using var s = Scene();
        s.Bird.curSpeedLevel = level;
        s.Bird.FLyUpNow();
        s.Step(1); // the bird's start step
        // Measured only after the start step. Six steps are 0.1 s, so level 0 climbs 3 * 0.1 = 0.3
        // and drifts (3 - 2) * 0.1 = 0.1, to either side.
        var before = s.Bird.transform.position;
        s.Step(6);
        var d = s.Bird.transform.position - before;
        Assert.InRange(d.Y, speed * 0.1f - 0.01f, speed * 0.1f + 0.01f);
        Assert.InRange(MathF.Abs(d.X), (speed - 2f) * 0.1f - 0.01f, (speed - 2f) * 0.1f + 0.01f);
        float anim = level switch { 1 => 1.0f, 2 => 1.2f, 3 => 1.4f, _ => 0.8f };
        Assert.Equal(anim, s.Bird.birdControl!.speed);
    }

    [Fact]
    public void A_bird_that_reaches_the_top_brings_its_colour_and_goes_home()
    {
        using var s = Scene(0, 1, 2);
        s.Bird.curSpeedLevel = 2;
        s.Bird.FLyUpNow();
        s.Step(1);
        Assert.Equal(3, s.Bird.scriptEggColor!.idEgg);
        var home = s.Bird.myfirstLocalPos;
        Assert.True(s.StepUntil(() => !s.Bird.gameObject.activeSelf, 10f));
        Assert.Contains(3, s.Field.listIdRemain);
        Assert.Equal(0, s.Bird.curSpeedLevel);
        // Colour 3 has just joined the field, so the bird already holds the next one, 4.
        Assert.Equal(4, s.Bird.scriptEggColor.idEgg);
        Assert.Equal(home, s.Bird.transform.localPosition);
        Assert.False(s.Bird.shouldFly);
    }

    [Fact]
    public void The_bird_turns_between_its_turn_points()
    {
        using var s = Scene();
        s.Bird.FLyUpNow();
        s.Step(1);
        var lefts = s.Bird.leftpos.Select(t => t!.position.X).ToArray();
        var rights = s.Bird.rightpos.Select(t => t!.position.X).ToArray();
        // The side it heads to has a turn point of that side.
        Assert.Contains(s.Bird.isFlyRight ? s.Bird.nextRightPoint : s.Bird.nextLeftPoint, s.Bird.isFlyRight ? rights : lefts);
        int turns = 0;
        bool right = s.Bird.isFlyRight;
        while (s.Bird.gameObject.activeSelf)
        {
            s.Step(1);
            // Steps without a change of direction are skipped, and so is the step that ends the
            // flight, where there is no turn to check.
            if (!s.Bird.gameObject.activeSelf || s.Bird.isFlyRight == right) continue;
            turns++;
            right = s.Bird.isFlyRight;
            Assert.Equal(right ? "whirmleyTurnRight" : "whirmleyTurnLeft", s.Bird.birdControl!.CurrentState);
            // A turn at the left side picks the next left point, and the other way round.
            Assert.Contains(right ? s.Bird.nextLeftPoint : s.Bird.nextRightPoint, right ? lefts : rights);
        }
        Assert.True(turns >= 1);
    }

    [Fact]
    public void A_hit_bird_shoots_up_keeps_the_colour_out_and_the_next_one_flies_faster()
    {
        using var s = Scene(0, 1, 2);
        s.Bird.FLyUpNow();
        s.Step(1);
        // Calling EggBreaked directly bypasses the collision, so the carried egg is turned off by
        // hand to match the state a real hit leaves.
        s.Bird.newColorEgg!.SetActive(false);
        s.Bird.EggBreaked();
        var before = s.Bird.transform.position;
        s.Step(1);
        // A hit bird rises at 20 units a second, which is a third of a unit in one step of 1/60 s.
        Assert.InRange(s.Bird.transform.position.Y - before.Y, 20f / 60f - 0.01f, 20f / 60f + 0.01f);
        Assert.True(s.StepUntil(() => !s.Bird.gameObject.activeSelf, 3f));
        Assert.DoesNotContain(3, s.Field.listIdRemain);
        Assert.Equal(1, s.Bird.curSpeedLevel);
        Assert.Equal(1, s.Played("speedup"));
    }

    [Fact]
    public void The_third_hit_reaches_the_top_level_once_marks_the_bird_killer_and_stays_there()
    {
        using var s = Scene();
        var user = UserData.Instance;
        // The user data is a shared instance, so an earlier value is cleared or the final check
        // could pass without any hit.
        user.SetCustomData("birdKiller", "");
        // The fourth call goes past the top level and must leave it at 3.
        for (int i = 0; i < 4; i++) s.Bird.IncreaseLevel();
        Assert.Equal(3, s.Bird.curSpeedLevel);
        Assert.Equal("true", user.GetCustomData("birdKiller"));
    }

    [Fact]
    public void The_bird_stays_home_once_every_colour_is_in_play()
    {
        using var log = Log.Capture();
        // Ids 0 to 16 are all put in play, which leaves no colour for the bird to carry.
        using var s = Scene(Enumerable.Range(0, 17).ToArray());
        s.Bird.FLyUpNow();
        s.Step(2);
        Assert.False(s.Bird.shouldFly);
        Assert.False(s.Bird.gameObject.activeSelf);
        Assert.True(log.Contains("stays home"));
    }

    [Fact]
    public void Only_the_launched_egg_in_flight_hits_the_carried_egg()
    {
        using var s = Scene();
        s.Bird.FLyUpNow();
        s.Step(1);
        var carried = s.Bird.newColorEgg!;

        // Each of the first two shots meets one condition only: this one flies but is on layer 0,
        // the next is on layer 2 but does not fly. The carried egg's position is read anew for
        // each shot because the bird keeps moving.
        var resting = MakeShot(carried.transform.position, layer: 0, flying: true);
        s.Step(2);
        Assert.True(carried.activeSelf);
        var falling = MakeShot(carried.transform.position, layer: 2, flying: false);
        s.Step(2);
        Assert.True(carried.activeSelf);

        var shot = MakeShot(carried.transform.position, layer: 2, flying: true);
        shot.GetComponent<EggScript>()!.att.id = 1;
        s.Step(2);
        Assert.False(carried.activeSelf);
        Assert.True(s.Bird.flyUpEggBreaked);
        Assert.Equal(1, s.Played("WhirleyHit"));
        _ = resting; _ = falling;
    }

    /// <summary>
    /// Places an egg with a small collider right on the given point, so overlap is certain and only
    /// the layer and the fireball flag decide whether it counts as a hit.
    /// </summary>
    private static GameObject MakeShot(System.Numerics.Vector3 at, int layer, bool flying)
    {
        var go = new GameObject("Shot") { layer = layer };
        go.transform.position = at;
        go.AddComponent<CircleCollider2D>().radius = 0.25f;
        go.AddComponent<EggScript>().fireball = flying;
        return go;
    }
}
