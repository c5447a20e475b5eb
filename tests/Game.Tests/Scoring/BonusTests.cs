/*
 * Exercises bonuses along two paths. Immediate ones go straight through ComboMe and change the
 * field, its speed, its width or the score in that call. Timed ones count only while their icon
 * orbits the clock house, so those tests start an orbit themselves or break a bonus egg and wait
 * for the icon's flight to end. Time advances only through Step, at 60 steps to the second, which
 * is why durations are written as step counts.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;
using DinoHatchery.Game.Tests.Shot;

namespace DinoHatchery.Game.Tests.Scoring;

/// <summary>What each bonus does: the timed ones while their icon orbits, the others at once.</summary>
public class BonusTests
{
    private static FieldGame Classic(int skill = GAMEPLAY.SKILL_MODE_NOMARL)
    {
        var g = new FieldGame(GAMEPLAY.MODE_CLASIC, skill);
        g.StartPlaying();
        return g;
    }

    private static int Score(EggMatrix f) => f.sideBar!.scorePanel!.score;

    /// <summary>The text of the last floating score shown.</summary>
    private static string? LastShownScore() =>
        EngineObject.FindObjectsOfType<ScoreText>().Where(t => t.show).Select(t => t.gt?.text).LastOrDefault();

    [Fact]
    public void The_raise_bonus_shakes_the_camera_and_pushes_the_field_up()
    {
        using var g = Classic();
        float y = g.FieldY;
        g.Field.ComboMe(EggMatrix.BONUS_RAISE);
        Assert.True(g.Field.moveUpNow);
        Assert.True(g.Field.cameraControl!.shakingUp);
        // 200 steps are about 3.3 seconds, time enough for the push to lift the field by more than
        // 2 units.
        g.Step(200);
        Assert.True(g.FieldY > y + 2f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.02f, 0f)]   // never below 0: the widen bonus does not speed the field up
    [InlineData(0.1f, 0.07f)]
    public void The_widen_bonus_takes_back_a_speed_step_and_adds_a_column(float speedBefore, float speedAfter)
    {
        using var g = Classic();
        g.Field.speedOverTime = speedBefore;
        var (left, right) = g.Field.bgControl!.Targets;
        g.Field.ComboMe(EggMatrix.BONUS_WIDEN);
        // One speed step is 0.03, so 0.1 becomes 0.07, while 0.02 would fall to -0.01 and is held
        // at 0.
        Assert.Equal(speedAfter, g.Field.speedOverTime, 5);
        Assert.Equal(10, g.Field.numcolMax);
        Assert.True(g.Field.cameraControl!.shakingUp);
        var (l, r) = g.Field.bgControl.Targets;
        // The left and right targets move outwards by half a column each, which adds one whole
        // column and keeps the field centred.
        Assert.Equal(left - BgControl.COLUMN_HALF, l, 4);
        Assert.Equal(right + BgControl.COLUMN_HALF, r, 4);
    }

    [Fact]
    public void The_widen_bonus_stops_at_the_device_width()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC, widthDevice: 10);
        g.StartPlaying();
        g.Field.ComboMe(EggMatrix.BONUS_WIDEN);
        // The first call takes the width from 9 to 10. The second meets the device width of 10 and
        // must leave it there.
        g.Field.ComboMe(EggMatrix.BONUS_WIDEN);
        Assert.Equal(10, g.Field.numcolMax);
    }

    [Theory]
    [InlineData(9, 8)]
    [InlineData(6, 5)]
    [InlineData(5, 5)]
    public void The_narrow_bonus_adds_a_speed_step_and_takes_a_column_from_fields_of_6_or_more(int width, int after)
    {
        using var g = Classic();
        // Setting the width directly does not go through the bonus, so the wall targets are read
        // afterwards and compared only with themselves.
        g.Field.numcolMax = width;
        g.Field.speedOverTime = 0.05f;
        var (left, _) = g.Field.bgControl!.Targets;
        g.Field.ComboMe(EggMatrix.BONUS_NARROW);
        // The speed step is added even at width 5, where no column can be taken: 0.05 + 0.03 =
        // 0.08 in all three cases.
        Assert.Equal(0.08f, g.Field.speedOverTime, 5);
        Assert.Equal(after, g.Field.numcolMax);
        Assert.Equal(left + (width == after ? 0f : BgControl.COLUMN_HALF), g.Field.bgControl.Targets.left, 4);
    }

    [Theory]
    [InlineData(EggMatrix.BONUS_5, 50, "+50")]
    [InlineData(EggMatrix.BONUS_10, 100, "+100")]
    [InlineData(EggMatrix.BONUS_15, 150, "+150")]
    public void The_extra_score_bonuses_score_at_the_clock_house(int bonus, int points, string text)
    {
        using var g = Classic();
        var at = new List<Vector3>();
        g.Field.Scored += (_, p) => at.Add(p);
        g.Field.ComboMe(bonus);
        Assert.Equal(points, Score(g.Field));
        // Comparing the whole list also proves that the bonus raised Scored exactly once.
        Assert.Equal([KroneyHouse.Instance.posOfSpecToMove!.position], at);
        Assert.Equal(text, LastShownScore());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(11)]
    public void Other_values_do_nothing(int bonus)
    {
        using var g = Classic();
        // 4 is the x4 multiplier, which works through its orbiting icon, so passing it here
        // changes nothing. 0 and 11 lie outside the range of 1 to 10 that bonus rolls give.
        g.Field.ComboMe(bonus);
        Assert.Equal(0, Score(g.Field));
        Assert.False(g.Field.moveUpNow);
        Assert.Equal(9, g.Field.numcolMax);
        Assert.Equal(0f, g.Field.speedOverTime);
    }

    /// <summary>An icon of the bonus orbiting the clock house, as if its egg had just broken.</summary>
    private static CircularMovement Orbit(int bonus)
    {
        var icon = KroneyHouse.Instance.GetShowSpecObject(bonus)!;
        var orbit = icon.GetComponent<CircularMovement>()!;
        // Bonus numbers start at 1 and the time table at 0, so bonus 2 reads specTime[1]. A bonus
        // of 0 would index out of range.
        orbit.StartRoting(EggMatrix.Instance.specTime[bonus - 1]);
        return orbit;
    }

    [Theory]
    [InlineData(new int[0], 30, "+30")]
    [InlineData(new[] { 2 }, 60, "+30x2")]
    [InlineData(new[] { 3 }, 90, "+30x3")]
    [InlineData(new[] { 4, 2 }, 240, "+30x2x4")]
    [InlineData(new[] { 2, 3, 4 }, 720, "+30x2x3x4")]
    public void Score_multipliers_apply_while_their_icons_orbit(int[] bonuses, int points, string text)
    {
        using var g = Classic();
        foreach (var b in bonuses) Orbit(b);
        // Three eggs are worth 30 points and the orbiting multipliers multiply one another: 2 x 3
        // x 4 = 24 gives 720. The label lists them in ascending order, so starting 4 before 2
        // still shows "+30x2x4".
        g.Field.Score(3, Vector3.Zero);
        Assert.Equal(points, Score(g.Field));
        Assert.Equal(text, LastShownScore());
    }

    [Fact]
    public void A_multiplier_ends_with_its_icon_after_30_seconds()
    {
        using var g = Classic();
        Orbit(EggMatrix.BONUS_2X);
        // Stops 5 steps short of 30 seconds, where the doubling still holds. The 10 steps further
        // down cross the limit.
        g.Step(60 * 30 - 5);
        g.Field.Score(3, Vector3.Zero);
        Assert.Equal(60, Score(g.Field));
        g.Step(10);
        g.Field.Score(3, Vector3.Zero);
        // The second score adds a plain 30 to the earlier 60. With the multiplier still active the
        // total would be 120.
        Assert.Equal(90, Score(g.Field));
    }

    [Fact]
    public void The_aim_guide_shows_while_its_icon_orbits()
    {
        using var g = Classic();
        Orbit(EggMatrix.BONUS_LIGHTBULB);
        g.Step();
        Assert.True(Shooter.Instance.showDirect);
        // The guide's icon lasts longer than a multiplier's; it has to be gone 5 steps after a
        // full minute.
        g.Step(60 * 60 + 5);
        Assert.False(Shooter.Instance.showDirect);
    }

    [Fact]
    public void Each_icon_starts_orbiting_when_its_own_flight_to_the_clock_house_ends()
    {
        using var s = new ShotGame();
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        s.Grid(4,
            "1 1 1 1 1",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        // Lays a pair of colour 0 with the bonus on its second egg, then lands a third to break
        // all three. The new icon is appended to specObjectList, so the last entry belongs to this
        // break even while an earlier icon is still flying.
        CircularMovement BreakBonusEgg(int bonus)
        {
            s.G.Put(2, 4, 0);
            s.G.Put(2, 5, 0).GetComponent<EggScript>()!.SetMeSpec(bonus);
            s.Land(2, 6, 0);
            return s.Field.specObjectList[^1].GetComponent<CircularMovement>()!;
        }

        var first = BreakBonusEgg(EggMatrix.BONUS_3X);
        s.Step(20);
        var second = BreakBonusEgg(EggMatrix.BONUS_4X);
        Assert.Equal(2, s.Field.specObjectList.Count);
        // The first icon has now flown 20 + 23 = 43 steps, just past the 42 that make 0.7 seconds.
        // The second has flown only 23. A timer shared by both icons would start them together and
        // fail here.
        s.Step(23); // the first icon's 0.7 s are over
        Assert.True(first.shouldROting);
        Assert.Equal(30f, first.timeToLive, 1);
        Assert.False(second.shouldROting);
        // An icon leaves the list when its flight ends, so only the second remains.
        Assert.Single(s.Field.specObjectList);
        Assert.True(KroneyHouse.Instance.IsCombo(EggMatrix.BONUS_3X));
        Assert.False(KroneyHouse.Instance.IsCombo(EggMatrix.BONUS_4X));
        s.Step(20);
        Assert.True(second.shouldROting);
        Assert.Equal(30f, second.timeToLive, 1);
        Assert.Empty(s.Field.specObjectList);
        // The second orbit began 20 steps after the first, so the first has used up a third of a
        // second more of its 30.
        Assert.Equal(first.timeToLive + 20f / 60f, second.timeToLive, 1);
    }

    [Fact]
    public void A_bonus_egg_above_4_acts_at_once_and_its_icon_orbits_briefly()
    {
        using var s = new ShotGame();
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_NOMARL;
        s.Grid(4,
            "1 1 1 1 1",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        s.G.Put(2, 4, 0);
        s.G.Put(2, 5, 0).GetComponent<EggScript>()!.SetMeSpec(EggMatrix.BONUS_15);
        s.Land(2, 6, 0);
        // The bonus pays its 150 at the moment of the break, on top of 10 points for each of the
        // three eggs.
        Assert.Equal(150 + 30, s.Field.sideBar!.scorePanel!.score);
        var icon = s.Field.specObjectList.Single();
        // 45 steps are 0.75 seconds, by which time the icon must already be switched off. A
        // multiplier's icon would go on orbiting for 30 seconds.
        s.Step(45);
        Assert.False(icon.activeSelf);
    }
}
