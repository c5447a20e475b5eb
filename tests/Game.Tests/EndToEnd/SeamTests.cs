using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.EndToEnd;

/// <summary>Where the pieces of the play scene meet, seen through the player's pointer.</summary>
public class SeamTests
{
    private static WholeGame ClassicReady()
    {
        var g = new WholeGame(GAMEPLAY.MODE_CLASIC);
        Assert.True(g.StepUntil(() => g.ReadyToShoot, 120));
        return g;
    }

    [Fact]
    public void A_shot_flies_through_the_whirly_birds_egg_and_breaks_it_on_the_way()
    {
        using var g = ClassicReady();
        var bird = EngineObject.FindObjectsOfType<WhirmlyBird>(true).Single();
        bird.FLyUpNow();
        g.Step();
        // The bird right above the launcher, on its way up.
        var centre = g.Launcher.cenPoint!.position.XY();
        var egg = bird.newColorEgg!;
        bird.transform.position += new Vector3(centre.X - egg.transform.position.X, centre.Y + 1.2f - egg.transform.position.Y, 0);

        // Neither the guide nor the shot reflects off the carried egg: their rays pass it.
        var trace = ShotPath.Trace(centre, Vector2.UnitY, Shooter.SHOT_LAYER_MASK);
        Assert.DoesNotContain(trace.Bounces, b => b.Hit.collider!.gameObject == egg);

        int score = g.Field.GetFinalScore();
        var scored = new List<int>();
        g.Field.Scored += (n, _) => scored.Add(n);
        g.Shoot(0);
        Assert.True(g.StepUntil(() => bird.flyUpEggBreaked, 30), "the shot egg never met the bird's egg");
        Assert.False(egg.activeSelf);
        Assert.Equal([25], scored); // the bird's egg counts as 25 eggs
        Assert.True(g.Field.GetFinalScore() > score);
        Assert.Equal(1, g.Played("WhirleyHit"));
        // The shot egg is used up on the bird: nothing of it lands on the field.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<EggScript>(), e => e.fireball);
    }

    [Fact]
    public void Tapping_the_continue_button_resumes_the_game_without_a_shot()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_CLASIC);
        Assert.True(g.PlayUntil(() => g.OfferOpen, 60 * 60 * 6));
        g.Step(40);
        int shots = g.Played("rubbershot");
        g.Tap(g.OfferButton("btn_watch_video"));
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.True(g.Field.moveUpNow); // the field is pushed up
        Assert.Equal(shots, g.Played("rubbershot"));
        Assert.True(g.Launcher.canShoot);

        // Once the offer has gone, the next touch on the field is a shot again.
        Assert.True(g.StepUntil(() => !g.Rescue.gameObject.activeSelf, 60));
        g.Shoot(10);
        Assert.Equal(shots + 1, g.Played("rubbershot"));
    }

    [Fact]
    public void Pausing_from_the_side_bar_and_resuming_on_the_pause_card_fires_nothing()
    {
        using var g = ClassicReady();
        g.Shoot(0);
        Assert.True(g.StepUntil(() => g.ReadyToShoot, 60));
        var bar = g.Field.sideBar!;
        g.Tap(bar.btnPause!);
        Assert.Equal(0f, Time.timeScale);
        g.Step(30);
        // The pause card covers the field; its resume button lies over where the player aims.
        var resume = bar.lbPauseText!.transform.Find("Panel/BtnResume");
        Assert.NotNull(resume);
        g.Tap(resume!.gameObject);
        Assert.Equal(1f, Time.timeScale);
        g.Step(30);
        Assert.Equal(1, g.Played("rubbershot"));
        Assert.True(g.Launcher.canShoot);
        g.Shoot(-20);
        Assert.Equal(2, g.Played("rubbershot"));
    }

    [Fact]
    public void A_sliding_panel_shades_the_whole_screen_and_deepens_as_it_arrives()
    {
        using var g = new WholeGame(GAMEPLAY.MODE_CLASIC);
        Assert.True(g.PlayUntil(() => g.OfferOpen, 60 * 60 * 6));
        var dim = g.Rescue.transform.Find("Dim")!.GetComponent<Image>()!;
        var alphas = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            var box = UILayout.BoxOf(dim.gameObject)!.Value;
            Assert.True(box.Contains(new Vector2(1, 1)) && box.Contains(new Vector2(Screen.width - 1, Screen.height - 1)),
                $"frame {i}: the shade does not cover the screen ({box})");
            alphas.Add(dim.color.a);
            g.Step();
        }
        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(0.6f, alphas[^1], 3);

        // Refused: the shade lifts as the offer leaves.
        g.Tap(g.OfferButton("btn_no"));
        g.Step(20);
        Assert.InRange(dim.color.a, 0.01f, 0.59f);
    }
}
