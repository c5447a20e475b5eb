/*
 * Checks that the characters, effects and field work together in the full play scene built by
 * ShotGame, where HazardScene has a field that stands still. One test lands a real egg and follows
 * the result from the cracked eggs to the tank and on to the bonus icon at the clock. The other
 * checks that the references between the components are set and point to the same objects.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Shot;
using Xunit;

namespace DinoHatchery.Game.Tests.Hazards;

/// <summary>The characters and effects in the real classic play scene, reacting to real landings.</summary>
public class PlaySceneTests
{
    /// <summary>
    /// Counts active objects only, since the length of a pool does not show how many effects are
    /// playing.
    /// </summary>
    private static int Active(IEnumerable<GameObject> pool) => pool.Count(o => o != null && o.activeSelf);

    [Fact]
    public void A_breaking_landing_cracks_the_eggs_blasts_the_tank_and_a_bonus_icon_orbits_the_clock()
    {
        using var s = new ShotGame();
        s.Grid(4,
            "1 1 1 1 1",
            "0 0 . . .",
            ". . . . .",
            ". . . . .");
        // Gives one of the grid's eggs bonus 3, so that breaking it sends out an icon of that
        // bonus.
        s.At(2, 4)!.GetComponent<EggScript>()!.SetMeSpec(3);
        var effects = EffectManager.Instance;
        var egg = s.NewEggFor(2, 6, 0);
        s.Field.AddMe(2, 6, egg);

        // The two 0 eggs of the second row and the landed 0 egg form the group of three that
        // breaks.
        Assert.Equal(3, Active(effects.crack0List));
        // A broken egg shows either a yolk or a baby, so only the sum is certain.
        Assert.Equal(3, Active(effects.yolkList) + Active(effects.babyList));
        var tank = s.Field.tankCtrol!;
        Assert.Same(EngineObject.FindObjectOfType<Tank>(), tank);
        Assert.Equal(0, tank.lastBlast);
        Assert.Equal("tank_blast", tank.tankControl!.CurrentState);

        var clock = KroneyHouse.Instance;
        s.Step(45); // the icon flies to the clock in 0.7 s
        Assert.True(clock.IsCombo(3));
        var orbit = clock.listSkillObject.Select(o => o.GetComponent<CircularMovement>()!).Single(c => c.shouldROting);
        // The icon's 30 s began less than a second ago. Single also fails if more than one icon is
        // orbiting.
        Assert.InRange(orbit.timeToLive, 29f, 30f);
    }

    [Fact]
    public void The_play_scene_holds_every_character_wired_to_the_field()
    {
        using var s = new ShotGame();
        var clock = KroneyHouse.Instance;
        Assert.NotNull(clock.birdControl);
        Assert.NotNull(clock.posOfSpecToMove);
        Assert.Equal(10, clock.listSpecSprite.Length);
        Assert.NotNull(AlertSystem.GetTextBox1());
        Assert.NotNull(AlertSystem.GetTextBox2());
        Assert.NotNull(AlertSystem.GetTextBox3());
        Assert.NotNull(AlertSystem.GetWhirmleyAlert());
        Assert.True(AlertSystem.Words.Length >= 6);
        Assert.NotNull(Dino.Instance.stegy);
        // The dinosaur and the tank must share one animator, or an alarm would not show on the
        // tank that blasts.
        Assert.Same(s.Field.tankCtrol!.tankControl, Dino.Instance.Tank);
        Assert.Same(s.Field.cameraControl, EngineObject.FindObjectOfType<CameraControl>());
        Assert.All(Enumerable.Range(0, 4), id => Assert.True(EffectManager.Instance.IsCrackLoaded(id)));

        // The first shot of the round starts this clock.
        Assert.Same(clock, s.Shooter.clock);
    }
}
