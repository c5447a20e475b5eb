using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>
/// The window's way in: input read once per drawn frame by the stepped reader, steps run by the
/// frame loop on a clock moved by hand. A tap whose press and release both come between two
/// frames fires where it aimed, as a held click does.
/// </summary>
public class QuickClickTests
{
    private sealed class HandClock : IMonotonicClock
    {
        public double Seconds { get; set; }
    }

    [Theory]
    [InlineData(60.0)]
    [InlineData(30.0)]
    public void A_tap_with_no_hold_between_two_frames_fires_the_egg_where_it_aimed(double fps)
    {
        using var s = new ShotGame();
        s.Grid(3,
            "1 2 1 2 1 2 1 2 1",
            ". . . . . . . . .",
            ". . . . . . . . .",
            ". . . . . . . . .");
        var window = s.Input;
        var stepped = new SteppedInput(window);
        s.G.Game.Host.InputSource = stepped;
        var clock = new HandClock();
        var loop = new FrameLoop(s.G.Game.Host, clock, stepped);
        void Frame() { loop.RunFrame(); clock.Seconds += 1 / fps; }
        Frame();
        Frame();
        var egg = s.Shooter.curEgg!;
        Assert.True(s.Shooter.canShoot);

        // Pulled down and to the left: aims up and to the right. Press and release both come
        // before the next reading, so the press must aim on one step and the release fire on the next.
        window.Press(ShotGame.Screen(s.Centre + new Vector2(-0.6f, -1.5f))).Release();
        Frame();
        Frame();

        Assert.NotSame(egg, s.Shooter.curEgg);
        Assert.True(egg.GetComponent<EggScript>()!.fireball, "the tapped egg flies");
        Assert.True(s.Shooter.listFired[^1].X > s.Centre.X + 0.3f, $"the shot goes where the tap aimed, not along the last aim (ends at {s.Shooter.listFired[^1]})");
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
    }
}
