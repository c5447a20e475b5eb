/*
 * Exercises the fossil progress panel inside a started fossil-mode game. ShowUI turns a round
 * number into a stage for each picture, starts the fade of the newest layer and scrolls the
 * snapping list to the fossil in progress. Fades, glow and scrolling are timed, so the tests
 * advance the game by counted steps, 60 to the second, and stop just before or after the moment of
 * interest.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Modes;

/// <summary>The fossil progress panel: the stages of its pictures, the glow, and the list's scroll and snap.</summary>
public class FosilPanelTests
{
    /// <summary>
    /// Hands the game over together with its panel; the caller owns it and must dispose of it,
    /// hence the using block in each test.
    /// </summary>
    private static (FieldGame g, FosilShowPanel panel) Panel()
    {
        var g = new FieldGame(GAMEPLAY.MODE_FOSSILL);
        g.StartOnly();
        return (g, g.Field.fsPanel!);
    }

    private static int[] Stages(FosilShowPanel p) => p.lsPieceEffect.Select(e => e.Stage).ToArray();

    /// <summary>
    /// The cases fit a rule of three rounds per fossil, starting at round 2: index (round - 2) / 3,
    /// stage (round - 2) % 3 + 1, and 4 for finished fossils. Round 8 gives index 2 and stage 1
    /// after two finished ones; round 46 gives index 14 and stage 3. Zero and negative rounds show
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 0, new[] { 1, 0, 0 })]
    [InlineData(4, 0, new[] { 3, 0, 0 })]
    [InlineData(8, 2, new[] { 4, 4, 1, 0 })]
    [InlineData(46, 14, new[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 3 })]
    [InlineData(0, 0, new[] { 0, 0, 0 })]
    [InlineData(-7, 0, new[] { 0, 0, 0 })]
    public void A_round_shows_the_fossils_so_far_and_scrolls_to_the_one_in_progress(int round, int index, int[] first)
    {
        var (g, p) = Panel();
        using (g)
        {
            Assert.Equal(15, p.lsPieceEffect.Length);
            p.ShowUI(round);
            Assert.Equal(index, p.ShownIndex);
            Assert.Equal(first, Stages(p).Take(first.Length));
            Assert.All(Stages(p).Skip(first.Length), s => Assert.Equal(0, s));
            // 13 steps are just over the fifth of a second that a scroll takes.
            g.Step(13);
            Assert.Equal(ModeScenes.ITEM_DISTANCE * index, p.snapScroll!.ContentPos, 3);
        }
    }

    [Fact]
    public void The_newest_layer_fades_in_over_two_seconds_and_the_piece_then_glows()
    {
        var (g, p) = Panel();
        using (g)
        {
            p.ShowUI(2);
            var e = p.lsPieceEffect[0];
            Assert.Equal(0f, e.mat!.GetFloat("_RegAlpha"));
            Assert.Equal(0f, e.mat.GetFloat("_GreenAlpha"));
            Assert.Equal(1f, e.mat.GetFloat("_Reg"));
            // One second is half of the two-second fade, so the alpha should be near 0.5. The 62
            // steps further down carry it just past the end.
            g.Step(60);
            Assert.InRange(e.mat.GetFloat("_RegAlpha"), 0.45f, 0.55f);
            Assert.InRange(e.layers[0]!.color.a, 0.45f, 0.55f);
            g.Step(62);
            Assert.Equal(1f, e.mat.GetFloat("_RegAlpha"));
            Assert.True(e.showAnimGlow);
            Assert.InRange(e.mat.GetFloat("_Glow"), 1f, 1.5f);
            // Four seconds after the glow began it settles at its next rest point and stays off.
            g.Step(60 * 6);
            Assert.True(e.waitSetDefaultGlow);
            Assert.False(e.showAnimGlow);
            Assert.Equal(1f, e.mat.GetFloat("_Glow"));
        }
    }

    [Fact]
    public void A_new_glow_restarts_the_wait_before_it_settles()
    {
        var (g, p) = Panel();
        using (g)
        {
            p.ShowUI(2); // the panel is up, so its pictures' timed steps run
            // Round 2 gives this fourth picture no stage, so its glow comes from the calls below
            // and not from ShowUI.
            var e = p.lsPieceEffect[3];
            e.GLowForAwhile();
            g.Step(180);
            e.GLowForAwhile();
            g.Step(90); // 4.5 s after the first glow, 1.5 s after the second
            Assert.False(e.waitSetDefaultGlow);
            // Now 250 steps, about 4.2 s, have passed since the second glow, so its own
            // four-second wait is over.
            g.Step(160);
            Assert.True(e.waitSetDefaultGlow);
        }
    }

    /// <summary>
    /// Halves round away from zero, where the default Math.Round would turn 0.5 into 0. The case of
    /// 1000 items stops at 16, the upper bound set in the test.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(-0.5f, -1)]
    [InlineData(0.49f, 0)]
    [InlineData(1000f, 16)]
    public void A_finished_drag_snaps_to_the_nearest_item_half_a_distance_rounding_away_from_zero(float offsetItems, int pos)
    {
        var (g, p) = Panel();
        using (g)
        {
            var s = p.snapScroll!;
            s.Init(-1);
            s.minSnapValue = -2 * s.itemDistance;
            s.maxSnapValue = 16 * s.itemDistance;
            s.ContentPos = offsetItems * s.itemDistance;
            s.OnEndDrag();
            Assert.Equal(pos, s.pos);
            // The selected index counts the redundant items in front of the list, so it is pos
            // shifted by their number.
            Assert.Equal(s.redudantItem + pos, s.GetCurSelectItemIndex());
            g.Step(13);
            Assert.Equal(pos * s.itemDistance, s.ContentPos, 3);
        }
    }

    [Fact]
    public void The_list_knows_its_bounds_and_scrolls_linearly_in_a_fifth_of_a_second()
    {
        var (g, p) = Panel();
        using (g)
        {
            var s = p.snapScroll!;
            g.Step(13);
            // Fifteen items have fourteen gaps between them, so one item is 1/14 of the scroll
            // range.
            Assert.Equal(1f / 14f, s.snapDis, 4);
            p.gameObject.SetActive(true);
            s.ContentPos = 0f;
            s.ScrollToIndex(4);
            // Six steps are 0.1 s, half of the scroll, so a linear move from 0 to 4 should stand
            // near item 2. Eight more go past the end.
            g.Step(6);
            Assert.InRange(s.ContentPos, 1.5f * s.itemDistance, 2.5f * s.itemDistance);
            g.Step(8);
            Assert.Equal(4 * s.itemDistance, s.ContentPos, 3);
        }
    }
}
