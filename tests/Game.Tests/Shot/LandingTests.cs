/*
 * Checks what the field does when an egg enters its grid or when the grid gets narrower. Tests
 * draw a field with Grid, whose number is the column of the first symbol; the first string is the
 * top row and the last is row 0. They then land an egg through Land or AddMe, or call
 * ReCheckMatrix, and read the grid, the break list, the drop count and s.Scores. A landing first
 * breaks its group, then drops what has lost its hold, and scores both together at the landing
 * position.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>A landed egg: rejected, matched, broken, the cut-off eggs dropped, the narrowed field re-checked.</summary>
public class LandingTests
{
    /// <summary>
    /// Turns cells into tuples so that an assertion compares both the members of a list and their
    /// order.
    /// </summary>
    private static (int, int)[] Cells(IEnumerable<MyVector2> list) => list.Select(v => (v.x, v.y)).ToArray();

    [Theory]
    [InlineData(4, 5)]   // above the top row
    [InlineData(2, 15)]  // beyond the last column
    [InlineData(2, -1)]
    [InlineData(3, 4)]   // taken
    [InlineData(0, 12)]  // nothing to hang from
    public void A_rejected_landing_destroys_the_egg_and_changes_nothing_else(int row, int col)
    {
        using var s = new ShotGame();
        s.Grid(4,
            "1 1 1 1 1",
            "0 0 . . .",
            ". . . . .",
            ". . . . .");
        // A value other than zero, so that a rejected landing that touched the combo would show.
        s.Field.mCombo = 1;
        int before = s.Field.EggsInGrid().Count();
        // The egg is made for the nearest cell inside the grid, for example (3, 5) for (4, 5).
        // AddMe alone receives the position under test.
        var egg = s.NewEggFor(Math.Clamp(row, 0, 3), Math.Clamp(col, 0, 14), 0);
        s.Field.AddMe(row, col, egg);
        // The local still holds its reference, so this relies on the engine's own == reading a
        // destroyed object as null. Assert.Null would look at the bare reference.
        Assert.True(egg == null);
        Assert.Equal(before, s.Field.EggsInGrid().Count());
        Assert.Equal(1, s.Field.mCombo);
        Assert.Empty(s.Scores);
    }

    [Fact]
    public void Three_in_a_row_break_when_the_third_lands_and_score_at_the_landing()
    {
        using var s = new ShotGame();
        s.Grid(4,
            "1 1 1 1 1",
            "0 0 . . .",
            ". . . . .",
            ". . . . .");
        var landed = s.Land(2, 6, 0);
        var at = landed.transform.position;
        // The landed egg comes first, then the search walks left through its neighbours.
        Assert.Equal([(2, 6), (2, 5), (2, 4)], Cells(s.Field.listPosToBreak));
        Assert.Null(s.At(2, 4));
        Assert.Null(s.At(2, 5));
        Assert.Null(s.At(2, 6));
        Assert.False(landed.activeSelf);
        Assert.Contains(landed, s.Field.recycleList);
        Assert.Equal([(3, at)], s.Scores);
        Assert.Equal(0, s.Field.tankCtrol!.lastBlast);
        Assert.Equal(-1, s.Field.mCombo);
        // The five eggs left in the top row must carry no search mark into the next landing.
        Assert.All(s.Field.EggsInGrid(), e => Assert.False(e.GetComponent<EggScript>()!.att.isChecked));
    }

    [Fact]
    public void Two_do_not_break_and_the_combo_ends()
    {
        using var s = new ShotGame();
        s.Grid(4,
            "1 1 1 1 1",
            "0 . . . .",
            ". . . . .",
            ". . . . .");
        // Both counters start above zero so that the end of the combo can be seen in them.
        s.Field.mCombo = 3;
        s.Field.continuosBreakSeri = 4;
        s.Land(2, 5, 0);
        Assert.NotNull(s.At(2, 4));
        Assert.NotNull(s.At(2, 5));
        Assert.Equal(-2, s.Field.mCombo);
        Assert.Equal(0, s.Field.continuosBreakSeri);
        Assert.Empty(s.Scores);
        Assert.Equal(0, s.At(2, 5)!.layer);
    }

    [Fact]
    public void The_group_is_found_depth_first_in_neighbour_order()
    {
        using var s = new ShotGame();
        s.Grid(3,
            "1 1 1 1 1 1",
            ". . 0 . . .",
            "0 0 . . . .",
            ". . . . . .");
        // The new egg touches 0s at (1, 4) and (2, 5), while (1, 3) lies behind (1, 4). A
        // ring-by-ring search would list (2, 5) before (1, 3).
        s.Land(1, 5, 0);
        // Left first and as far as it goes, then up-right: not ring by ring.
        Assert.Equal([(1, 5), (1, 4), (1, 3), (2, 5)], Cells(s.Field.listPosToBreak));
    }

    [Fact]
    public void A_bomb_breaks_two_rings_of_any_eggs_anchors_included_and_the_bare_anchor_falls()
    {
        using var s = new ShotGame();
        s.Grid(5,
            "A A A A A",
            "0 1 2 0 1",
            ". . . . .");
        s.Land(0, 7, EggMatrix.ID_BOMB);
        // Eight cells: the bomb itself, four in row 1 and three in row 2. Colour plays no part,
        // and (1, 5) and (2, 5) lie one cell out of reach.
        Assert.Equal([(0, 7), (1, 7), (1, 8), (1, 6), (2, 6), (2, 7), (1, 9), (2, 8)], Cells(s.Field.listPosToBreak));
        Assert.True(s.Field.BombExploded);
        // The anchor at the right end has nothing beside or below it any more: it falls.
        Assert.NotNull(s.At(1, 5));
        Assert.NotNull(s.At(2, 5));
        Assert.Null(s.At(2, 9));
        Assert.Equal(1, s.Field.dropedEgg);
        // The score counts the 8 broken eggs and the 1 that fell.
        Assert.Equal(8 + 1, Assert.Single(s.Scores).count);
        // Level 1 belongs to 8 eggs; 9 would give level 2. The tank therefore goes by the broken
        // eggs without the dropped one.
        Assert.Equal(1, s.Field.tankCtrol!.lastBlast);
    }

    [Fact]
    public void A_cluster_left_hanging_only_from_eggs_below_falls_with_them()
    {
        using var s = new ShotGame();
        s.Grid(4,
            "1 1 . . .",
            "0 . . . .",
            "0 2 2 . .",
            "3 3 3 3 .");
        // Taken before the landing, because the grid no longer holds these eggs once they fall.
        var falling = new[] { s.At(1, 5)!, s.At(1, 6)!, s.At(0, 4)!, s.At(0, 7)! };
        // The 0 at (2, 5) breaks with (2, 4) and (1, 4), which were the last link to the top row.
        // The two 2s and four 3s still touch each other, so having a neighbour is not enough to
        // stay up: 2 + 4 = 6 fall.
        s.Land(2, 5, 0);
        Assert.Equal(6, s.Field.dropedEgg);
        Assert.Equal(3 + 6, Assert.Single(s.Scores).count);
        Assert.NotNull(s.At(3, 4));
        Assert.NotNull(s.At(3, 5));
        Assert.Equal(2, s.Field.EggsInGrid().Count());

        foreach (var egg in falling)
        {
            var body = egg.GetComponent<Rigidbody2D>()!;
            Assert.Equal(5f, body.gravityScale);
            Assert.Equal(5f, body.mass);
            Assert.Same(s.Field.dropParent, egg.transform.parent);
            // With its collider off, a falling egg cannot stop the ray of a later shot.
            Assert.False(egg.GetComponent<Collider2D>()!.enabled);
            Assert.True(egg.GetComponent<EggScript>()!.des);
        }
        // They fall out of view and go back to the pool, ready for another life.
        s.Step(90);
        foreach (var egg in falling)
        {
            Assert.False(egg.activeSelf);
            Assert.Contains(egg, s.Field.recycleList);
            // The fall has to be undone before reuse: a body left on would pull the next egg down,
            // and a collider left off would let shots pass through it.
            Assert.Null(egg.GetComponent<Rigidbody2D>());
            Assert.True(egg.GetComponent<Collider2D>()!.enabled);
            Assert.False(egg.GetComponent<EggScript>()!.des);
        }
    }

    /// <summary>
    /// The cases stand on both sides of each step: up to 4 eggs give level 0, 5 to 8 give level 1,
    /// and 9 or more, tried up to 19, give level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(19, 2)]
    public void The_tank_blasts_by_the_size_of_the_break(int count, int level) =>
        Assert.Equal(level, EggMatrix.TankBlastLevel(count));

    [Fact]
    public void A_shaking_egg_and_a_bonus_egg_in_the_group_pay_out_as_they_break()
    {
        using var s = new ShotGame();
        s.Grid(4,
            "1 1 1 1 1",
            "0 0 . . .",
            ". . . . .",
            ". . . . .");
        var shaking = s.ScriptAt(2, 4);
        shaking.ShakeMe();
        var shakePos = shaking.transform.position;
        var bonus = s.ScriptAt(2, 5);
        bonus.SetMeSpec(EggMatrix.BONUS_RAISE);
        // Checked here so that the sprite being off after the break means something.
        Assert.True(bonus.specSprite!.activeSelf);

        var landed = s.Land(2, 6, 0);
        // The baby's 25 points come while the group breaks, before the group's own score.
        Assert.Equal([(25, shakePos), (3, landed.transform.position)], s.Scores);
        Assert.False(shaking.shakingUp);
        Assert.Equal(shaking.att.myLocalPos, shaking.transform.localPosition);
        Assert.False(bonus.specSprite.activeSelf);
        Assert.True(s.Field.moveUpNow); // the raise bonus acts at once
    }

    [Fact]
    public void Narrowing_to_8_keeps_cells_4_to_10_of_unshifted_rows_and_3_to_10_of_shifted_rows()
    {
        using var s = new ShotGame();
        s.Grid(2,
            "1 2 1 2 1 2 1 2 1 2 1",
            "2 1 2 1 2 1 2 1 2 1 2",
            "1 2 1 2 1 2 1 2 1 2 1",
            "2 1 2 1 2 1 2 1 2 1 2");
        s.Field.numcolMax = 8;
        s.Field.even = true; // the top row is unshifted
        s.Field.ReCheckMatrix();
        Assert.Equal(Enumerable.Range(4, 7), FieldGameOccupied(s, 3));
        Assert.Equal(Enumerable.Range(3, 8), FieldGameOccupied(s, 2));
        Assert.Equal(Enumerable.Range(4, 7), FieldGameOccupied(s, 1));
        Assert.Equal(Enumerable.Range(3, 8), FieldGameOccupied(s, 0));
        // Columns 2 to 12 are filled, 11 eggs a row. The unshifted rows lose 4 each and the
        // shifted rows 3 each: 2 * 4 + 2 * 3 = 14. There is no landing egg, so the score sits at
        // the origin.
        Assert.Equal([(14, Vector3.Zero)], s.Scores);

        // Nothing outside any more: nothing to remove, nothing scored.
        s.Field.ReCheckMatrix();
        Assert.Single(s.Scores);
    }

    [Fact]
    public void Eggs_that_hung_from_a_removed_egg_fall_and_score_with_it()
    {
        using var s = new ShotGame();
        s.Grid(2,
            ". . 1 1 1 1 1 . . 1",
            ". . . . . . . . 0 .",
            ". . . . . . . . . .",
            "0 . . . . . . . . .");
        s.Field.numcolMax = 8;
        s.Field.even = true;
        // Column 10 is inside the narrowed field, so this egg goes because its one support, (3,
        // 11), is taken away. The score of 3 is two eggs outside plus this one.
        var hanging = s.At(2, 10)!;
        s.Field.ReCheckMatrix();
        Assert.Null(s.At(3, 11));
        Assert.Null(s.At(0, 2));
        Assert.Null(s.At(2, 10));
        Assert.True(hanging.GetComponent<EggScript>()!.des);
        Assert.Equal([(3, Vector3.Zero)], s.Scores);
    }

    [Fact]
    public void The_walls_finishing_a_move_inward_take_the_eggs_outside_away()
    {
        using var s = new ShotGame();
        s.Grid(2,
            "1 1 1 1 1 1 1 1 1 1 1",
            ". . . . . . . . . . .",
            ". . . . . . . . . . .",
            ". . . . . . . . . . .");
        s.Field.numcolMax = 8;
        s.Field.even = true;
        // The test makes no call to ReCheckMatrix itself: the end of the walls' move has to bring
        // the check about.
        s.Field.bgControl!.moveIn(1);
        s.Step(30);
        Assert.NotNull(s.At(3, 2)); // the walls are still moving
        s.Step(40);
        Assert.Equal(Enumerable.Range(4, 7), FieldGameOccupied(s, 3));
        // The top row loses columns 2, 3, 11 and 12.
        Assert.Equal([(4, Vector3.Zero)], s.Scores);
    }

    private static int[] FieldGameOccupied(ShotGame s, int row) => FieldGame.Occupied(s.Field.matrix[row]);
}
