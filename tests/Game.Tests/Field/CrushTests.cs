/*
 * Steps a simulated game frame by frame to check how a field ends: the crush slide, the continue
 * offer that can hold it back, and the lift after a granted continue. Tests build a FieldGame,
 * start it, push the lowest row past the limit line or call the field directly, then compare
 * positions with sums based on 60 frames a second. ToTheEnd is the shared route through the
 * countdown. Game status and panels are reached statically, so each test owns one FieldGame and
 * disposes it. TimerFieldTests covers the timer mode, setting row counters by hand to reach the
 * case it needs.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Field;

/// <summary>The crush, the hand-off to the continue offer and the push-up after a continue.</summary>
public class CrushTests
{
    private const float Dt = FieldGame.Frame;

    /// <summary>A playing classic field whose danger countdown has just run out.</summary>
    private static FieldGame ToTheEnd(bool offer, int mode = GAMEPLAY.MODE_CLASIC)
    {
        var g = new FieldGame(mode);
        g.StartPlaying();
        g.Step(20);
        if (!offer) RescuePanel.Instance.numContinue = 0; // the run has no continue left
        g.PutLowestRowAt(PlayScenes.LIMIT_Y - 0.001f);
        // The countdown lasts 4 seconds in a battle and 3 otherwise, which is 240 or 180 frames;
        // two extra frames carry it past its end.
        g.Step(mode == GAMEPLAY.MODE_BATTLE ? 242 : 182);
        Assert.Equal(GAMEPLAY.GAMEOVER, GAMEPLAY.GameStatus);
        return g;
    }

    [Fact]
    public void A_crushed_field_slides_out_faster_every_frame_and_then_the_end_panel_opens()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        g.Step(30);
        var f = g.Field;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        // The slide's goal is measured from the height at the moment of the crush, so y has to be
        // read before CrusdMedown.
        float y = g.FieldY;
        f.CrusdMedown(true);
        Assert.True(f.isCrush);
        Assert.Equal(y - 10.86f, f.desCrus, 4);
        Assert.Same(f.transform, f.bigFoot!.transform.parent);
        Assert.True(Dino.Instance.crush);
        Assert.True(Shooter.Instance.crush);
        Assert.All(f.EggsInGrid(), e => Assert.True(FieldGame.Script(e).des && FieldGame.Script(e).crush));
        Assert.Equal((1, 1, 1), (g.Played("Footstep"), g.Played("BreakEgg"), g.Played("explosion")));

        // The first frame moves at 25 units per second and only then raises the speed to 26, so
        // each frame covers a little more than the one before.
        g.Step();
        Assert.Equal(y - 25f * Dt, g.FieldY, 4);
        Assert.Equal(26f, f.SpeedCrush);
        // 25, 26, ... units per second: 20 frames cover the 10.86 units.
        g.Step(18);
        // After 19 frames the field has covered 646 / 60 = 10.77 units, just short of 10.86. The
        // twentieth frame brings it to 690 / 60 = 11.5 and ends the crush.
        Assert.True(f.isCrush);
        Assert.False(EndPanel.Instance.isShown);
        g.Step();
        Assert.False(f.isCrush);
        Assert.True(EndPanel.Instance.isShown);
        Assert.True(f.sideBar!.zovedLeft);
        Assert.Equal(1, g.Played("footlands"));
        float limit = f.limitPos!.position.Y;
        // Eggs that slid below the limit position are inactive, while those level with it or above
        // stay active.
        Assert.All(f.EggsInGrid(), e => Assert.Equal(e.transform.position.Y >= limit, e.activeInHierarchy));
        Assert.Contains(f.recycleList, e => e != null);
    }

    [Fact]
    public void Without_an_offer_the_countdown_crushes_the_field_at_once()
    {
        using var g = ToTheEnd(offer: false);
        Assert.True(g.Field.isCrush);
        Assert.False(RescuePanel.Instance.isShowing);
    }

    [Fact]
    public void A_battle_is_crushed_at_once_even_when_continues_are_on()
    {
        using var g = ToTheEnd(offer: true, GAMEPLAY.MODE_BATTLE);
        Assert.True(g.Field.isCrush);
        // A null action shows that the crush was not deferred: the mode alone rules out the offer,
        // since numContinue was left as it was.
        Assert.Null(RescuePanel.Instance.EndGameAction);
    }

    [Fact]
    public void An_offer_holds_the_crush_and_a_refusal_runs_it_a_unit_further()
    {
        using var g = ToTheEnd(offer: true);
        var f = g.Field;
        var rescue = RescuePanel.Instance;
        Assert.False(f.isCrush);
        Assert.True(rescue.isShowing);
        // While the panel is open the crush waits in EndGameAction, and ShowResultEnd below sets
        // it going.
        Assert.NotNull(rescue.EndGameAction);
        float y = g.FieldY;
        g.Step(60);
        Assert.Equal(y, g.FieldY); // frozen while the offer is open

        rescue.ShowResultEnd();
        Assert.True(f.isCrush);
        Assert.Equal(y - 11.86f, f.desCrus, 4);
        // The longer way of 11.86 units takes 21 frames (11.5 after 20, 12.25 after 21), so 40
        // frames leave room for the panel to open.
        g.Step(40);
        Assert.True(EndPanel.Instance.isShown);
    }

    [Fact]
    public void A_granted_continue_pushes_the_field_up_over_3_seconds_and_the_danger_ends_without_escape()
    {
        using var g = ToTheEnd(offer: true);
        var f = g.Field;
        // Accepting the continue overwrites realSpeed with 0.14, yet the lift depends on the speed
        // before it. At 0.2, for example, the field would rise (0.2 + 0.25) * 6 = 2.7 units.
        float speed = f.realSpeed;
        var start = f.transform.localPosition;
        RescuePanel.Instance.HelpTheDumb();
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.True(f.isUsingHelp);
        Assert.True(f.moveUpNow);
        Assert.True(f.cameraControl!.shakingUp);
        Assert.Equal(0.14f, f.realSpeed);
        var target = start + new Vector3(0, (speed + 0.25f) * 6f, 0);
        Assert.Equal(target, f.targetMoveUp);

        // 90 frames are 1.5 of the 3 seconds, so the field must be exactly halfway up.
        g.Step(90);
        Assert.Equal(start.Y + (target.Y - start.Y) * 0.5f, g.FieldY, 3);
        int frames = 90;
        // The bound of 200 turns a lift that never finishes into a failed range check instead of
        // an endless loop. One frame of slack allows for rounding in the summed frame times.
        while (f.moveUpNow && frames < 200) { g.Step(); frames++; }
        Assert.InRange(frames, 180, 181);
        Assert.Equal(target.Y, g.FieldY);
        Assert.False(f.cameraControl.shakingUp);
        Assert.Equal(0f, f.timerMoveUp);
        // The help flag outlives the lift by one frame. That next frame sees the field out of
        // danger, clears the flag and refills the countdown, and because the flag was still set no
        // escape is unlocked.
        Assert.True(f.isUsingHelp);
        g.Step();
        Assert.False(f.isUsingHelp);
        Assert.Equal(3f, f.CountDownTime);
        Assert.Empty(f.sideBar!.achievementSideBar!.unlocked);
        Assert.Equal(target.Y - 0.14f * Dt, g.FieldY, 4); // and down it comes again, slowly
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_STOMBED, 1.5f)]
    [InlineData(GAMEPLAY.MODE_FOSSILL, 1.5f)]
    public void Stomped_and_fossil_continues_lift_the_field_by_15(int mode, float lift)
    {
        using var g = new FieldGame(mode);
        g.StartPlaying();
        var f = g.Field;
        // A value different from 0.14 makes it visible that only the fossil mode takes its speed
        // after a continue from fosilFallSpeed.
        f.fosilFallSpeed = 0.05f;
        float y = g.FieldY;
        if (mode == GAMEPLAY.MODE_STOMBED) f.HelpDumbStomb();
        else f.HelpDumbClassic();
        Assert.True(f.isUsingHelp);
        Assert.Equal(y + lift, f.targetMoveUp.Y, 5);
        Assert.Equal(mode == GAMEPLAY.MODE_FOSSILL ? 0.05f : 0.14f, f.realSpeed);
    }

    [Fact]
    public void A_timer_continue_only_returns_to_playing()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_TIMER);
        g.StartOnly();
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        // The offer comes up here without any countdown, because the status was set to game over
        // directly.
        Assert.True(RescuePanel.Instance.CheckShowRescue());
        RescuePanel.Instance.HelpTheDumb();
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.False(g.Field.moveUpNow);
        Assert.False(g.Field.isUsingHelp);
    }

    [Fact]
    public void A_crushed_stomped_field_slides_half_a_unit_per_row_above_the_lowest_empty_row_plus_one()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_STOMBED);
        g.StartOnly();
        var f = g.Field;
        f.lowestRow = 12;
        float y = g.FieldY;
        f.CrusdMedown(true);
        // The distance grows with the rows from lowestRow upwards: with 40 rows in the matrix it
        // would be 0.5 * (40 - 12 + 1) = 14.5 units.
        Assert.Equal(y - 0.5f * (f.matrix.Count - 12 + 1), f.desCrus, 4);
        Assert.Null(f.bigFoot!.transform.parent); // the foot stays out of a stomped crush
    }

    [Fact]
    public void A_deferred_crush_after_the_scene_is_gone_does_nothing()
    {
        using var g = ToTheEnd(offer: true);
        // The action is taken while the field still exists and called after another scene has
        // replaced it. There is no assertion; an exception from the call is what would fail the
        // test.
        var action = RescuePanel.Instance.EndGameAction!;
        SceneManager.Register("Empty", () => { });
        g.Game.Load("Empty");
        action();
    }
}

/// <summary>The timer game's descent, row supply and rows to go.</summary>
public class TimerFieldTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test and disposes it afterwards, so no
    /// test inherits another's field.
    /// </summary>
    private readonly FieldGame _g = new(GAMEPLAY.MODE_TIMER);
    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_field_fills_and_slides_down_at_1_unit_per_second_until_its_lowest_row_reaches_the_limit()
    {
        _g.StartOnly();
        var f = _g.Field;
        _g.Step(20);
        // The supply starts at 59 and the matrix at 50 rows, so each row taken from the one must
        // appear in the other.
        int generated = 59 - f.numRowGen;
        Assert.Equal(f.matrix.Count - 50, generated);
        float creation = f.createrPoint!.position.Y;
        Assert.InRange(f.GetRowWorldPos(f.matrix.Count - 1).Y, creation, creation + 0.5f);
        Assert.Equal(f.GetRowLocalPos(f.matrix.Count - 1).Y + 0.4f, f.ceiling!.transform.localPosition.Y, 4);

        float y = _g.FieldY;
        _g.Step();
        Assert.Equal(y - 1f / 60f, _g.FieldY, 4);

        _g.Step(60 * 5);
        // The stop is checked per frame, so the row may overshoot the limit by up to one frame's
        // travel, 1/60 of a unit.
        Assert.InRange(_g.LowestY, PlayScenes.TIMER_LOWEST_LIMIT_Y - 1f / 60f, PlayScenes.TIMER_LOWEST_LIMIT_Y);
        y = _g.FieldY;
        _g.Step(30);
        Assert.Equal(y, _g.FieldY);
        Assert.True(f.numRowGen > 0);
    }

    [Fact]
    public void The_last_generated_row_is_closed_by_the_anchor_row_under_the_ceiling()
    {
        _g.StartOnly();
        var f = _g.Field;
        // With one row left, a single frame adds both that row and the anchor row, which explains
        // the count of rows + 2 below.
        f.numRowGen = 1;
        bool even = f.even;
        int rows = f.matrix.Count;
        _g.Step();
        Assert.Equal(0, f.numRowGen);
        Assert.Equal(rows + 2, f.matrix.Count);
        Assert.Equal(even, f.even); // toggled twice
        var anchor = f.matrix[^1].Where(e => e != null).Select(e => FieldGame.Script(e!)).ToList();
        // The last supplied row flips the parity once, so the anchor row on top of it has the
        // width that belongs to !even.
        Assert.Equal(f.NextRowCount(!even), anchor.Count);
        Assert.All(anchor, s => Assert.Equal(EggMatrix.ID_ANCHOR, s.att.id));
        // Index rows is the last supplied row, not the anchor row at rows + 1; the ceiling hangs
        // 0.4 above the former.
        Assert.Equal(f.GetRowLocalPos(rows).Y + 0.4f, f.ceiling!.transform.localPosition.Y, 4);
        _g.Step(10);
        Assert.Equal(rows + 2, f.matrix.Count); // no more rows come
    }

    [Fact]
    public void Rows_to_go_follow_the_lowest_empty_row_and_the_game_is_won_at_exactly_0()
    {
        _g.StartOnly();
        var f = _g.Field;
        var timer = f.sideBar!.rowTogo!;
        // MoveUpOneRow works from the change between the two values. Going from 48 to 47 adds a
        // row to go, giving 61, and asks for an upward move.
        f.lastLowestRow = 48;
        f.lowestRow = 47; // an egg landed below the lowest row
        f.MoveUpOneRow();
        Assert.True(f.moveUpOneRow);
        Assert.Equal(61, f.numRow);
        Assert.Equal(61, f.HighestRow);
        Assert.Equal("61", timer.lb_numRowRemain!.text);

        // The flag is lowered by hand so that the check after the call proves that clearing rows
        // does not raise it. Five rows fewer give 61 - 5 = 56, while HighestRow keeps its peak.
        f.moveUpOneRow = false;
        f.lastLowestRow = 47;
        f.lowestRow = 52; // five rows cleared
        f.MoveUpOneRow();
        Assert.False(f.moveUpOneRow);
        Assert.Equal(56, f.numRow);
        Assert.Equal(61, f.HighestRow);
        Assert.Equal(61, f.GetRowCleared());
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);

        // Clearing 108 - 52 = 56 more rows uses up the 56 that remain.
        f.lastLowestRow = 52;
        f.lowestRow = 108;
        f.MoveUpOneRow();
        Assert.Equal(0, f.numRow);
        Assert.Equal(GAMEPLAY.GAMEOVER, GAMEPLAY.GameStatus);
        Assert.True(EndPanel.Instance.isShown);
        Assert.True(f.sideBar.zovedLeft);
    }

    [Fact]
    public void A_field_that_grew_downward_climbs_back_at_2_units_per_second()
    {
        _g.StartOnly();
        var f = _g.Field;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        _g.PutLowestRowAt(PlayScenes.TIMER_LOWEST_LIMIT_Y - 0.5f);
        f.moveUpOneRow = true;
        float y = _g.FieldY;
        _g.Step();
        Assert.Equal(y + 2f / 60f, _g.FieldY, 4);
        // Half a unit at 2 units per second takes about 15 frames. The rest of the 20 fall under
        // the normal descent, so the range allows a frame's travel either way.
        _g.Step(20);
        Assert.False(f.moveUpOneRow);
        Assert.InRange(_g.LowestY, PlayScenes.TIMER_LOWEST_LIMIT_Y - 1f / 60f - 0.001f, PlayScenes.TIMER_LOWEST_LIMIT_Y + 2f / 60f + 0.001f);
    }

    [Fact]
    public void A_timer_field_never_counts_down_at_the_limit_line()
    {
        _g.StartOnly();
        var f = _g.Field;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        _g.PutLowestRowAt(PlayScenes.LIMIT_Y - 1f);
        // 300 frames are 5 seconds, longer than the 3-second countdown, so a countdown that ran
        // here would have ended the game.
        _g.Step(300);
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.Equal(3f, f.CountDownTime);
        Assert.Equal(5f, f.gameTime, 3);
    }
}
