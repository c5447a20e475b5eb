/*
 * Covers the bonus icons that circle the clock: how the clock's pool hands them out, how IsCombo
 * depends on them, and how CircularMovement moves, fades and hides them. GetShowSpecObject takes a
 * hidden icon from the pool and shows it, and StartRoting then begins its orbit and its countdown.
 * A bonus counts as active as long as an icon with its id is orbiting, so icons of the same bonus
 * overlap instead of replacing each other.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.Hazards;

public class SkillIconTests
{
    /// <summary>
    /// Puts an icon at the point where its flight would end and starts the orbit at once, so that
    /// tests need not wait for the flight.
    /// </summary>
    private static CircularMovement Orbit(HazardScene s, int id, float seconds)
    {
        var icon = s.Clock.GetShowSpecObject(id)!;
        icon.transform.position = s.Clock.posOfSpecToMove!.position;
        var cm = icon.GetComponent<CircularMovement>()!;
        cm.StartRoting(seconds);
        return cm;
    }

    [Fact]
    public void The_pool_reuses_hidden_icons_and_grows_by_copies_of_the_first()
    {
        using var s = new HazardScene();
        s.Step(2);
        var first = s.Clock.listSkillObject[0];
        // GetSpecObject does not show the icon, so the same one is still free for the next
        // request.
        Assert.Same(first, s.Clock.GetSpecObject());
        var a = s.Clock.GetShowSpecObject(2)!;
        Assert.Same(first, a);
        var b = s.Clock.GetShowSpecObject(3)!;
        Assert.NotSame(a, b);
        // The first icon was in use, so the pool grew from one to two by copying it.
        Assert.Equal(2, s.Clock.listSkillObject.Count);
        Assert.Equal(first.transform.localPosition, b.transform.localPosition);
        Assert.False(b.GetComponent<CircularMovement>()!.shouldROting);
        // Sprites are stored from index 0 but ids start at 1, so bonus 3 uses entry 2.
        Assert.Same(s.Clock.listSpecSprite[2], b.GetComponent<SpriteRenderer>()!.sprite);
        s.Clock.InitSkillEgg();
        Assert.Equal(4, s.Clock.listSkillObject.Count);
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(4, 4, true)]
    [InlineData(1, 2, false)]
    public void IsCombo_answers_while_an_icon_of_that_bonus_orbits(int orbiting, int asked, bool expected)
    {
        using var s = new HazardScene();
        s.Step(2);
        // A bonus is off before its icon orbits, which rules out a state left over from the
        // scene's start.
        Assert.False(s.Clock.IsCombo(asked));
        Orbit(s, orbiting, 10f);
        s.Step(1);
        Assert.Equal(expected, s.Clock.IsCombo(asked));
    }

    [Fact]
    public void Two_icons_of_one_bonus_keep_it_running_until_the_last_dies()
    {
        using var s = new HazardScene();
        s.Step(2);
        Orbit(s, 3, 1f);
        Orbit(s, 3, 2f);
        // After 1.2 s the 1 s icon is gone and the other has 0.8 s left; after 2.2 s both are
        // gone.
        s.StepSeconds(1.2f);
        Assert.True(s.Clock.IsCombo(3));
        s.StepSeconds(1f);
        Assert.False(s.Clock.IsCombo(3));
    }

    [Fact]
    public void An_icon_orbits_its_centre_fades_in_its_last_three_seconds_and_hides()
    {
        using var log = Log.Capture();
        using var s = new HazardScene();
        s.Step(2);
        // A life of 6 s puts the checks on both sides of the fade limit: 3.5 s are left after 2.5
        // s, 2.9 s after 3.1 s, and none after 6.1 s.
        var cm = Orbit(s, 2, 6f);
        // The radius is taken before the clock walks, so the later comparison shows that the icon
        // moves along with its centre.
        float radius = (cm.transform.position - cm.center!.position).Length();
        s.StepSeconds(2.5f); // the clock has walked to its place
        var turned = cm.transform.position - cm.center.position;
        Assert.InRange(turned.Length(), radius - 0.01f, radius + 0.01f);
        // 150 frames at -100 degrees a second: clockwise from straight up to -160 degrees.
        Assert.InRange(turned.X, radius * MathF.Cos(-160f * Mathf.Deg2Rad) - 0.05f, radius * MathF.Cos(-160f * Mathf.Deg2Rad) + 0.05f);
        Assert.InRange(turned.Y, radius * MathF.Sin(-160f * Mathf.Deg2Rad) - 0.05f, radius * MathF.Sin(-160f * Mathf.Deg2Rad) + 0.05f);
        Assert.False(cm.Dieing);
        s.StepSeconds(0.6f);
        Assert.True(cm.Dieing);
        Assert.Equal("SkillStartOut", cm.GetComponent<Animator>()!.CurrentState);
        s.StepSeconds(3f);
        Assert.False(cm.gameObject.activeSelf);
        Assert.False(cm.shouldROting);
        Assert.True(log.Contains("dieing"));
    }

    [Fact]
    public void An_icon_restored_below_three_seconds_fades_on_its_first_frame()
    {
        using var s = new HazardScene();
        s.Step(2);
        // 2.5 s is already below the limit of 3 s, so the fade cannot depend on seeing the time
        // cross it.
        var cm = Orbit(s, 4, 2.5f);
        s.Step(1);
        Assert.True(cm.Dieing);
    }

    [Fact]
    public void The_aim_guide_icon_keeps_the_guide_on_while_it_orbits()
    {
        using var s = new HazardScene();
        s.Step(2);
        var shooter = Shooter.Instance;
        var cm = Orbit(s, 1, 1f);
        Assert.True(shooter.showDirect);
        // The guide is switched off from outside while the icon still orbits; the next frame must
        // switch it on again.
        shooter.SetUnShowDirect();
        s.Step(1);
        Assert.True(shooter.showDirect);
        s.StepSeconds(1.1f);
        Assert.False(shooter.showDirect);
        Assert.False(cm.gameObject.activeSelf);
    }

    [Fact]
    public void A_decoration_orbits_for_ever()
    {
        using var s = new HazardScene();
        var deco = new GameObject("Deco");
        deco.transform.position = new System.Numerics.Vector3(1, 0, 0);
        var cm = deco.AddComponent<CircularMovement>();
        // No StartRoting call and no lifetime are given: justRotate alone starts the orbit and
        // keeps it from ending. With no centre set, the distance of 1 from the origin must hold.
        cm.justRotate = true;
        s.StepSeconds(20f);
        Assert.True(cm.shouldROting);
        Assert.True(deco.activeSelf);
        Assert.InRange(deco.transform.position.Length(), 0.99f, 1.01f);
    }
}
