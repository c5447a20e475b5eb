/*
 * Breaks eggs through the effect manager and checks the pieces, counters, sounds and texts that
 * result. Pieces come from pools held as lists of objects, where an active object is one on show,
 * so the tests count active objects to see what a break produced. Breaking happens at once, but
 * falling, fading and the return to the pool need the scene to be stepped. The last tests cover
 * texts that time themselves out.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.Hazards;

public class BreakEffectTests
{
    private static int Active(List<GameObject> pool) => pool.Count(o => o != null && o.activeSelf);

    /// <summary>
    /// Shell pieces are spread over four pools, one for each crack sprite, so a whole egg is the
    /// sum of all four.
    /// </summary>
    private static int ActiveShells(EffectManager e) =>
        Active(e.crack0List) + Active(e.crack1List) + Active(e.crack2List) + Active(e.crack3List);

    /// <summary>
    /// Id -1 shows nothing and expects no log line, -2 and 17 are refused with one, and 1000 gives
    /// an explosion alone. A plain colour such as 1 gives four shells, four whites and one yolk.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 0, 0, "")]
    [InlineData(-2, 0, 0, 0, 0, "wrong eggiD: -2")]
    [InlineData(17, 0, 0, 0, 0, "wrong eggiD: 17")]
    [InlineData(1000, 0, 0, 0, 1, "")]
    [InlineData(1, 4, 4, 1, 0, "")]
    public void Explode_by_egg_id(int id, int shells, int whites, int yolks, int explosions, string logged)
    {
        using var log = Log.Capture();
        using var s = new HazardScene();
        s.Step(2);
        var e = s.Effects;
        e.Explode(0.3f, 1f, 0f, false, id, false);
        Assert.Equal(shells, ActiveShells(e));
        Assert.Equal(whites, Active(e.eggWhiteList));
        Assert.Equal(yolks, Active(e.yolkList));
        Assert.Equal(explosions, Active(e.explodeList));
        // An empty text means that the case makes no claim about the log, not that the log must be
        // empty.
        if (logged.Length > 0) Assert.True(log.Contains(logged));
        Assert.Equal(0, e.babyHatched);
        Assert.Equal(0, e.eggBroken);
    }

    [Fact]
    public void A_colour_whose_cracks_are_not_loaded_breaks_without_pieces()
    {
        using var log = Log.Capture();
        using var s = new HazardScene();
        s.Step(2);
        // Guards the precondition: if colour 12 were loaded, the break would show shells and log
        // no error.
        Assert.False(s.Effects.IsCrackLoaded(12));
        s.Effects.Explode(0f, 0f, 0f, false, 12, false);
        Assert.Equal(0, ActiveShells(s.Effects));
        Assert.True(log.Contains("crack sprites of colour 12 are not loaded", LogLevel.Error));
    }

    [Fact]
    public void A_crack_folder_with_too_few_sprites_is_logged_and_skipped()
    {
        using var log = Log.Capture();
        using var s = new HazardScene();
        s.Step(2);
        var holder = s.Effects.eggCrackListHolder[14]!;
        // One sprite is too few, since a break takes a separate crack sprite for each of its four
        // shell pools.
        holder.lstHolder = [Sprite.Create("only", 10, 10)];
        s.Effects.LoadCrackSpriteById(14);
        Assert.False(s.Effects.IsCrackLoaded(14));
        Assert.True(log.Contains("needed"));
        // Ids outside the table on either side have no result to check; the calls pass by not
        // throwing.
        s.Effects.LoadCrackSpriteById(-3);
        s.Effects.LoadCrackSpriteById(17);
    }

    [Fact]
    public void The_pieces_show_the_colours_cracks_and_fall_below_the_retire_height()
    {
        using var s = new HazardScene();
        s.Step(2);
        var e = s.Effects;
        // The fourth argument asks for an explosion as well; with false, as in the cases by id, a
        // colour shows none.
        e.Explode(0.5f, 2f, 0f, true, 2, false);
        var crack = e.crackSpriteMatrix[2]!;
        // Pool n shows crack sprite n of the colour. Assert.Same compares references, so a sprite
        // that merely looks equal would fail.
        Assert.Same(crack[0], e.crack0List.First(o => o.activeSelf).GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(crack[3], e.crack3List.First(o => o.activeSelf).GetComponent<SpriteRenderer>()!.sprite);
        var explosion = e.explodeList.First(o => o.activeSelf);
        Assert.Equal(new Vector3(0.5f, 2f, 0f), explosion.transform.position);

        // An upper piece hops up for a frame before it falls; a lower one falls at once; both drift a unit at most.
        var upper = e.crack1List.First(o => o.activeSelf);
        // Both pieces are picked while still active, because after they retire the search for an
        // active one would no longer find them.
        var lower = e.crack2List.First(o => o.activeSelf);
        s.Step(1);
        Assert.True(upper.transform.position.Y > 2f);
        Assert.True(lower.transform.position.Y < 2f);
        Assert.True(s.StepUntil(() => ActiveShells(e) == 0 && Active(e.eggWhiteList) == 0 && Active(e.yolkList) == 0, 5f));
        Assert.True(upper.transform.position.Y < FieldCharacters.RetireY);
        // The upper piece drifts right and the lower one left, each by at most one unit, with 0.01
        // allowed for rounding.
        Assert.InRange(upper.transform.position.X - 0.5f, 0f, 1.01f);
        Assert.InRange(lower.transform.position.X - 0.5f, -1.01f, 0f);
        Assert.True(s.StepUntil(() => !explosion.activeSelf, 2f), "the explosion clip hides it");
    }

    [Fact]
    public void A_multiplier_skill_adds_ten_stars()
    {
        using var s = new HazardScene();
        s.Step(2);
        var icon = s.Clock.GetShowSpecObject(3)!;
        // The multiplier counts as running only once its icon has begun to circle, so this must
        // come before the break.
        icon.GetComponent<CircularMovement>()!.StartRoting(20f);
        s.Effects.Explode(0f, 0f, 0f, false, 0, false);
        Assert.Equal(10, Active(s.Effects.starList));
        var sprites = s.Effects.starList.Where(o => o.activeSelf).Select(o => o.GetComponent<SpriteRenderer>()!.sprite).ToList();
        // The stars do not all share one sprite: the sixth in pool order shows the second star
        // sprite.
        Assert.Same(s.Effects.starSprite[1], sprites[5]);
    }

    [Fact]
    public void A_shaking_egg_hatches_a_baby_and_the_tenth_unlocks_the_achievement_once()
    {
        using var s = new HazardScene();
        s.Step(2);
        var user = UserData.Instance;
        // Clears any value left in the shared user data, so the award can only come from the ten
        // hatches below.
        user.SetCustomData("eggBreaker", "");
        for (int i = 0; i < 9; i++) s.Effects.Explode(0f, 0f, 0f, false, 1, true);
        Assert.Equal(9, s.Effects.babyHatched);
        Assert.Equal("", user.GetCustomData("eggBreaker"));
        // A hatch plays one of two clips, so only their sum is fixed.
        Assert.Equal(9, s.Played("mama1") + s.Played("mama2"));
        s.Effects.Explode(0f, 0f, 0f, false, 1, true);
        Assert.Equal("true", user.GetCustomData("eggBreaker"));
        // A hatching egg leaves a baby in place of the yolk, so none of the ten breaks may show
        // one.
        Assert.Equal(0, Active(s.Effects.yolkList));
        Assert.True(Active(s.Effects.babyList) >= 1);
    }

    [Fact]
    public void Timer_games_count_broken_eggs_and_show_no_score_texts()
    {
        using (var s = new HazardScene(GAMEPLAY.MODE_TIMER))
        {
            s.Step(2);
            s.Effects.Explode(0f, 0f, 0f, false, 0, false);
            // Id 17 is refused as a colour and shows no pieces, yet a timer game still counts it
            // as a broken egg, which makes 2.
            s.Effects.Explode(0f, 0f, 0f, false, 17, false);
            Assert.Equal(2, s.Effects.eggBroken);
            s.Effects.ShowScore("+30", 0f, 0f, 0f);
            Assert.Equal(0, Active(s.Effects.scoreTextList));
        }
        using (var s = new HazardScene())
        {
            s.Step(2);
            s.Effects.Explode(0f, 0f, 0f, false, 0, false);
            Assert.Equal(0, s.Effects.eggBroken);
        }
    }

    [Fact]
    public void Breaking_faster_than_pieces_retire_grows_the_pools()
    {
        using var s = new HazardScene();
        s.Step(2);
        // No step runs between the breaks, so no piece can return and every break needs new ones:
        // 5 * 1 pieces of the first crack and 5 * 4 whites.
        for (int i = 0; i < 5; i++) s.Effects.Explode(0f, 0f, 0f, false, 0, false);
        Assert.Equal(5, s.Effects.crack0List.Count);
        Assert.Equal(20, s.Effects.eggWhiteList.Count);
        Assert.True(s.StepUntil(() => ActiveShells(s.Effects) == 0, 5f));
        // With all shells retired, a sixth break reuses a piece and the pool stays at 5.
        s.Effects.Explode(0f, 0f, 0f, false, 0, false);
        Assert.Equal(5, s.Effects.crack0List.Count);
    }

    [Fact]
    public void A_piece_that_came_back_is_taken_again_and_one_turned_on_elsewhere_is_never_handed_out()
    {
        using var s = new HazardScene();
        s.Step(2);
        var e = s.Effects;
        // The getter hands out an inactive piece and leaves it to the caller to turn it on. Until
        // that is done the piece still looks free.
        var first = e.GetEggWhite()!;
        first.SetActive(true);
        var second = e.GetEggWhite()!;
        second.SetActive(true);
        Assert.NotSame(first, second);
        first.SetActive(false); // its drop is over: back to the pool
        Assert.Same(first, e.GetEggWhite());
        first.SetActive(true);
        // Going off and on again without the getter leaves a piece that has been returned but is
        // in use. The pool must look at its active state before handing it out, or one piece would
        // serve two breaks.
        second.SetActive(false);
        second.SetActive(true); // came back, then turned on again by something else
        int before = e.eggWhiteList.Count;
        var third = e.GetEggWhite()!;
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        // With both known pieces busy, the pool may add one piece at most.
        Assert.True(e.eggWhiteList.Count <= before + 1);
    }

    [Fact]
    public void A_score_text_rises_for_0_8_s()
    {
        using var s = new HazardScene();
        s.Step(2);
        s.Effects.ShowScore("+120x2", 0.4f, 1f, 0f);
        var t = s.Effects.scoreTextList.Single(o => o.activeSelf);
        Assert.Equal("+120x2", t.GetComponent<TextMesh>()!.text);
        // The text was asked for at depth 0 but is placed at -2.
        Assert.Equal(-2f, t.transform.position.Z);
        s.StepSeconds(0.5f);
        // It rises one unit a second: from 1 to 1.5 after half a second. The next 0.35 s brings
        // the total to 0.85 s, just past its life of 0.8 s.
        Assert.InRange(t.transform.position.Y, 1.49f, 1.51f);
        s.StepSeconds(0.35f);
        Assert.False(t.activeSelf);
    }

    [Fact]
    public void A_round_title_stands_a_second_and_fades_over_two()
    {
        using var s = new HazardScene(GAMEPLAY.MODE_STOMBED);
        s.Step(2);
        var title = s.Characters.RoundTitle;
        title.ShowMeUp("Round 3");
        Assert.True(title.gameObject.activeSelf);
        s.StepSeconds(0.9f);
        Assert.Equal(1f, title.tt!.color.a);
        // Two seconds have now passed: one standing and one of the two fading, so alpha is about a
        // half. The next wait ends at 3.05 s, just after the fade.
        s.StepSeconds(1.1f);
        Assert.InRange(title.tt.color.a, 0.45f, 0.55f);
        s.StepSeconds(1.05f);
        Assert.False(title.gameObject.activeSelf);
        // Showing the title again must restore full alpha, or it would come back as faded as it
        // ended.
        title.ShowMeUp("Challenge Cleared!");
        Assert.Equal(1f, title.tt.color.a);
        title.HideMe();
        Assert.False(title.gameObject.activeSelf);
    }
}
