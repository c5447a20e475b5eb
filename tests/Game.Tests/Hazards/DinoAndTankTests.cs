/*
 * Checks how the dinosaur and the tank react to danger, to a crush and to a breaking shot, mostly
 * by the animator state they end in and the sounds they play. The dinosaur passes its alarm on to
 * the tank's animator, so ShowAlert and ShowNormal are checked on both. Tank.BlastUp takes the
 * size of the break, and for the bigger ones it also draws a word, which selects the voice and the
 * balloon picture together. The last test covers a scene object that starts an animation by name.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.Hazards;

public class DinoAndTankTests
{
    [Fact]
    public void The_alarm_sounds_once_per_danger_however_often_it_is_called()
    {
        using var s = new HazardScene();
        s.Step(2);
        var dino = s.Characters.Dino;
        // Two seconds of calls, one per frame; only the first may start the sound.
        for (int i = 0; i < 120; i++)
        {
            dino.ShowAlert();
            s.Step(1);
        }
        Assert.Equal(1, s.Played("Aooga"));
        Assert.Equal("steggyAlert", dino.stegy!.CurrentState);
        Assert.Equal("tank_alert", dino.Tank!.CurrentState);

        dino.ShowNormal();
        Assert.Equal("steggy", dino.stegy.CurrentState);
        Assert.Equal("tank_idle", dino.Tank.CurrentState);
        // A second ShowNormal in a row must do no harm. The return to normal re-arms the alarm, so
        // the next ShowAlert raises the total to 2.
        dino.ShowNormal();
        dino.ShowAlert();
        Assert.Equal(2, s.Played("Aooga"));
    }

    [Fact]
    public void A_crushed_dinosaur_drops_until_it_is_below_its_crush_point()
    {
        using var s = new HazardScene();
        s.Step(2);
        var dino = s.Characters.Dino;
        float start = dino.transform.position.Y;
        dino.CrushNow();
        s.Step(6);
        // Six frames are 0.1 s, so a drop of 2.5 means 25 units per second.
        Assert.InRange(start - dino.transform.position.Y, 2.49f, 2.51f);
        // The crush flag clears itself once the dinosaur is below crushPos, and from then on the
        // height must not change at all.
        Assert.True(s.StepUntil(() => !dino.crush, 2f));
        float stopped = dino.transform.position.Y;
        Assert.True(stopped < dino.crushPos!.position.Y);
        s.Step(10);
        Assert.Equal(stopped, dino.transform.position.Y);
    }

    [Theory]
    [InlineData(1, 1, "fireinthehole")]
    [InlineData(1, 2, "charge")]
    [InlineData(2, 3, "kaboom")]
    [InlineData(2, 4, "blastit")]
    public void A_big_break_blasts_and_shouts_a_word(int type, int word, string voice)
    {
        // The word is pushed after the first two frames so that draws made while the scene starts
        // cannot use it up. The same number then picks the voice and the entry in
        // AlertSystem.Words: type 1 is tried with words 1 and 2, type 2 with 3 and 4.
        using var s = new HazardScene(random: new ScriptedRandom(fallbackSeed: 3));
        s.Step(2);
        ((ScriptedRandom)Rand.Source).PushInts(word);
        var tank = s.Characters.Tank;
        tank.BlastUp(type);
        Assert.Equal("tank_blast" + type, tank.tankControl!.CurrentState);
        Assert.Equal(1, s.Played(voice));
        var box = AlertSystem.GetTextBox2()!;
        Assert.True(box.activeSelf);
        Assert.Equal(tank.TexPos!.position, box.transform.position);
        Assert.Same(AlertSystem.Words[word], box.GetComponent<TextBalloon>()!.renderText!.sprite);
        // The blast clip hides the shout at its end and the tank goes back to idle.
        s.StepSeconds(FieldCharacterClips.ShoutLength + 0.05f);
        Assert.False(box.activeSelf);
        Assert.Equal("tank_idle", tank.tankControl.CurrentState);
    }

    [Fact]
    public void A_small_break_blasts_without_a_balloon()
    {
        using var s = new HazardScene();
        s.Step(2);
        var tank = s.Characters.Tank;
        tank.BlastUp(0);
        Assert.Equal("tank_blast", tank.tankControl!.CurrentState);
        Assert.False(AlertSystem.GetTextBox2()!.activeSelf);
        Assert.Null(tank.g);
        Assert.DoesNotContain(s.Audio.Events, e => e.Clip is "fireinthehole" or "charge" or "kaboom" or "blastit");
    }

    [Fact]
    public void A_scene_object_can_start_a_named_animation()
    {
        using var s = new HazardScene();
        var go = new GameObject("Deco");
        var a = go.AddComponent<Animator>();
        a.AddState(new AnimationClip("spin", 1f, loop: true));
        a.AddState(new AnimationClip("idle", 1f, loop: true));
        // The default state differs from the requested one, so finding "spin" proves that autoPlay
        // started it.
        a.defaultState = "idle";
        var c = go.AddComponent<AnimatorCustomControl>();
        c.animToPlay = "spin";
        c.autoPlay = true;
        s.Step(1);
        Assert.Equal("spin", a.CurrentState);
    }
}
