/*
 * Follows a run of breaking shots from the first bonus to the bomb that ends the Tembrolo combo.
 * Some tests land real eggs through BreakThree, so that points and counters change as in play,
 * while others call Combo or DynamiteComboUpdate directly to reach long streaks or bombs quickly.
 * Two counts run side by side: mCombo, which returns to -2 on a miss or on the ninth break, and
 * continuosBreakSeri, which keeps growing until a miss and drives the achievements. Achievements
 * are checked both on the strip and in the saved user data.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;
using DinoHatchery.Game.Tests.Shot;

namespace DinoHatchery.Game.Tests.Scoring;

/// <summary>Breaking shots in a row: the combo bonus, the best combo, the Tembrolo combo and the streak achievements.</summary>
public class ComboTests
{
    /// <summary>A classic field of one top row of colour 1 on which a landed third egg of colour 0 breaks a pair.</summary>
    private static ShotGame Game(int skill = GAMEPLAY.SKILL_MODE_NOMARL)
    {
        var s = new ShotGame();
        GAMEPLAY.skill_mode = skill;
        s.Grid(4,
            "1 1 1 1 1",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        return s;
    }

    private static ScorePanel Panel(ShotGame s) => s.Field.sideBar!.scorePanel!;

    /// <summary>One breaking shot of three eggs; the points it earned.</summary>
    private static int BreakThree(ShotGame s)
    {
        // The previous call's eggs have been broken, so the pair is laid afresh in the same cells
        // and the method can be called repeatedly.
        s.G.Put(2, 4, 0);
        s.G.Put(2, 5, 0);
        int before = Panel(s).score;
        s.Land(2, 6, 0);
        // The cell of the landed egg must be empty. Without this check, a shot that merely stuck
        // would look like one that earned nothing.
        Assert.Null(s.At(2, 6));
        return Panel(s).score - before;
    }

    [Fact]
    public void Nine_breaking_shots_in_a_row_earn_the_combo_bonus_from_the_third_to_the_eighth_and_start_the_Tembrolo_combo()
    {
        using var s = Game();
        var points = new List<int>();
        var combos = new List<int>();
        var bests = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            points.Add(BreakThree(s));
            combos.Add(s.Field.mCombo);
            bests.Add(s.Field.mBestCombo);
        }
        // Less the 30 points for three eggs, the combo bonus is 0, 0, 30, 40, 60, 80, 100, 150 and
        // 0. The ninth break starts the Tembrolo combo and earns no bonus of its own.
        Assert.Equal([30, 30, 60, 70, 90, 110, 130, 180, 30], points);
        // The counter starts at -2, so the third break in a row brings it to 1, the first value
        // that pays. The ninth sends it back to -2.
        Assert.Equal([-1, 0, 1, 2, 3, 4, 5, 6, -2], combos);
        // The best combo counts shots, which is mCombo + 2, and is recorded only from 3 upwards.
        // It reaches 9 even though mCombo was reset on that same shot.
        Assert.Equal([0, 0, 3, 4, 5, 6, 7, 8, 9], bests);
        Assert.Equal(EggMatrix.TEMBO_COMBO_DURATION, s.Field.mTemboComboDuration);
        Assert.Equal(7, s.Field.sideBar!.lastComboTalked);
        Assert.Equal(1, s.G.Game.Audio.Events.Count(e => e.Clip == "Xdynamitecombo"));
        Assert.Equal("Tembrolo Combo", s.Field.GetBestCombo());
        Assert.Equal(30 + 30 + 60 + 70 + 90 + 110 + 130 + 180 + 30, s.Field.GetFinalScore());
    }

    [Fact]
    public void A_shot_that_breaks_nothing_ends_the_combo_and_the_streak_but_keeps_the_best()
    {
        using var s = Game();
        for (int i = 0; i < 4; i++) BreakThree(s);
        Assert.Equal(4, s.Field.mBestCombo);
        Assert.Equal(4, s.Field.continuosBreakSeri);
        // Colour 2 matches nothing on the field, so the egg sticks and counts as a miss.
        s.Land(2, 4, 2);
        Assert.Equal(-2, s.Field.mCombo);
        Assert.Equal(0, s.Field.continuosBreakSeri);
        Assert.Equal(4, s.Field.mBestCombo);
        Assert.Equal("Super Combo", s.Field.GetBestCombo());
        // The next series starts over: no bonus on its first shot.
        s.G.EmptyGrid(4);
        s.Grid(4, "1 1 1 1 1", ". . . . .", ". . . . .", ". . . . .");
        // Exactly 30 shows that the run restarted. Had the counter been kept, this would have been
        // the fifth break in a row and paid 90.
        Assert.Equal(30, BreakThree(s));
    }

    [Fact]
    public void The_Tembrolo_combo_stills_the_field_strikes_lightning_twice_and_ends_with_a_bomb_in_the_pouch()
    {
        using var s = Game();
        for (int i = 0; i < 9; i++) BreakThree(s);
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        var launcher = s.Shooter;
        var oldEgg = launcher.curEgg!;
        // Counts one-shot plays only. Taking the count before and after a step ties a strike to
        // the step that caused it.
        int Thunder() => s.G.Game.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == "Thunderbolt");

        var moved = new List<int>();
        var thunder = new List<int>();
        var locked = new List<int>();
        for (int k = 1; k <= 88; k++)
        {
            float y = s.G.FieldY;
            int t = Thunder();
            s.Step();
            // The countdown starts at 350 and loses 4 a step: 346 after the first, 2 after the
            // 87th. The 88th would take it below zero, which ends the combo and leaves -2.
            Assert.Equal(k < 88 ? 350 - 4 * k : -2, s.Field.mTemboComboDuration);
            if (s.G.FieldY != y) moved.Add(k);
            if (Thunder() > t) thunder.Add(k);
            if (Shooter.IsLockedByCombo()) locked.Add(k);
            // The old egg stays in the launcher for the whole countdown; the bomb replaces it only
            // on the last step.
            if (k < 88) Assert.Same(oldEgg, launcher.curEgg);
            if (k is 43 or 44) Assert.Equal("lighting", launcher.animatorShooter!.CurrentState);
        }
        // The field moves while the countdown is above 179 and again once it has run out.
        Assert.Equal(Enumerable.Range(1, 42).Append(88), moved);
        Assert.Equal([43, 44], thunder); // at 178 and at 174
        // Range takes a start and a count, so this is steps 44 to 87. The launcher is locked from
        // the second strike and freed on the step that brings the bomb.
        Assert.Equal(Enumerable.Range(44, 44), locked); // 174 down to 2
        Assert.Equal("Idle", launcher.animatorShooter!.CurrentState);

        var bomb = launcher.curEgg!;
        Assert.Equal(EggMatrix.ID_BOMB, bomb.GetComponent<EggScript>()!.att.id);
        Assert.Same(launcher.dg!.transform, bomb.transform.parent);
        Assert.Equal(launcher.pathMove[Shooter.BOMB_PATH_POINT]!.position, bomb.transform.position);
        Assert.Equal(EggScript.LAUNCHER_LAYER, bomb.layer);
        Assert.Equal(1, s.Field.bombCreated);
        Assert.False(oldEgg.activeSelf);
        // The replaced egg is hidden and put aside for reuse, not destroyed.
        Assert.Contains(oldEgg, s.Field.recycleList);
        Assert.True(launcher.canShoot);
        Assert.True(launcher.showbomed);
        // The bomb display lasts about 2 seconds, or 120 steps: it is still on after 119 and off
        // after 121.
        s.Step(119);
        Assert.True(launcher.showbomed);
        s.Step(2);
        Assert.False(launcher.showbomed);
    }

    [Fact]
    public void The_fifth_bomb_unlocks_the_bomber_achievement_once()
    {
        using var s = Game();
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        var strip = s.Field.sideBar!.achievementSideBar!;
        for (int bomb = 1; bomb <= 6; bomb++)
        {
            // An update takes 4 off the countdown, so starting from 4 it runs out in a single call
            // and produces one bomb without 88 steps of waiting.
            s.Field.mTemboComboDuration = 4;
            s.Field.DynamiteComboUpdate();
            Assert.Equal(bomb, s.Field.bombCreated);
            // Bombs 1 to 4 leave the strip empty, the fifth adds one entry, and the sixth must not
            // add it again.
            Assert.Equal(bomb >= 5 ? [EggMatrix.STRIP_BOMBER] : [], strip.unlocked);
        }
        Assert.Equal("true", UserData.Instance.GetCustomData(EggMatrix.ACH_BOMBER));
    }

    [Fact]
    public void Bombs_in_a_battle_unlock_nothing()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_BATTLE);
        g.StartPlaying();
        for (int bomb = 1; bomb <= 6; bomb++)
        {
            g.Field.mTemboComboDuration = 1;
            g.Field.DynamiteComboUpdate();
        }
        Assert.Equal(6, g.Field.bombCreated);
        Assert.Empty(g.Field.sideBar!.achievementSideBar!.unlocked);
        Assert.Equal("", UserData.Instance.GetCustomData(EggMatrix.ACH_BOMBER));
    }

    [Theory]
    [InlineData(4, new int[0])]
    [InlineData(5, new[] { 4 })]
    [InlineData(9, new[] { 4 })]
    [InlineData(10, new[] { 4, 5 })]
    [InlineData(19, new[] { 4, 5 })]
    [InlineData(25, new[] { 4, 5, 6 })]
    public void Streaks_of_5_10_and_20_breaking_shots_unlock_their_achievements_once(int shots, int[] strip)
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartOnly();
        // Calling Combo directly counts a breaking shot without laying any eggs. The cases sit
        // just below and on the limits: 4 and 5, 9 and 10, then 19 and 25 around 20.
        for (int i = 0; i < shots; i++) g.Field.Combo(true);
        Assert.Equal(shots, g.Field.continuosBreakSeri);
        Assert.Equal(strip, g.Field.sideBar!.achievementSideBar!.unlocked);
        Assert.Equal(shots >= 5 ? "true" : "", UserData.Instance.GetCustomData(EggMatrix.ACH_SERIAL5));
        Assert.Equal(shots >= 10 ? "true" : "", UserData.Instance.GetCustomData(EggMatrix.ACH_SERIAL10));
        Assert.Equal(shots >= 20 ? "true" : "", UserData.Instance.GetCustomData(EggMatrix.ACH_SERIAL20));
    }

    [Fact]
    public void A_streak_already_marked_is_not_shown_again()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartOnly();
        // The saved mark alone decides whether an achievement is new. The streak passes 5 here
        // without showing it, and only the one for 10 appears.
        UserData.Instance.SetCustomData(EggMatrix.ACH_SERIAL5, "true");
        for (int i = 0; i < 10; i++) g.Field.Combo(true);
        Assert.Equal([EggMatrix.STRIP_SERIAL10], g.Field.sideBar!.achievementSideBar!.unlocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_battle_or_without_an_achievement_strip_the_streak_does_not_count(bool battle)
    {
        using var g = new FieldGame(battle ? GAMEPLAY.MODE_BATTLE : GAMEPLAY.MODE_CLASIC);
        g.StartOnly();
        // Held before the field's reference is cleared below, so that the strip can still be
        // inspected afterwards.
        var strip = g.Field.sideBar!.achievementSideBar!;
        if (!battle) g.Field.sideBar.achievementSideBar = null;
        for (int i = 0; i < 25; i++) g.Field.Combo(true);
        Assert.Equal(0, g.Field.continuosBreakSeri);
        Assert.Empty(strip.unlocked);
        // The ninth break resets the counter, so 25 breaks in a row give a best of 9 and not 25.
        Assert.Equal(9, g.Field.mBestCombo); // the combo itself still counts
    }
}
