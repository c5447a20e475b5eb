/*
 * Checks how fast a field comes down and what holds it, by stepping a FieldGame one frame at a
 * time. Tests choose a mode, start the game, place the lowest row just above or below a zone
 * boundary with PutLowestRowAt, and read speed, height and countdown after a known number of
 * frames. From top to bottom the zones speed the field up, slow it, slow it further and finally
 * stop it while the countdown runs. Bombs, combos, birds and a time scale of 0 are then laid over
 * that. Status and time scale are static, so they are set after the FieldGame is built.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Field;

/// <summary>The classic and battle descent, the danger countdown and the pauses, stepped frame by frame.</summary>
public class DescentTests
{
    private const float Dt = FieldGame.Frame;

    [Fact]
    public void A_starting_classic_field_stands_still_and_a_playing_one_comes_down_at_its_speed()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartOnly();
        g.Step(30);
        // The height is sampled after 30 frames and again 30 later, so only movement between the
        // two samples counts.
        float y = g.FieldY;
        g.Step(30);
        Assert.Equal(y, g.FieldY);

        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        g.Step();
        // One frame at the starting speed of 0.2 units per second is 0.2 / 60, about 0.0033 units.
        Assert.Equal(y - 0.2f * Dt, g.FieldY, 5);
        Assert.Equal(Dt, g.Field.gameTime, 5);
    }

    [Fact]
    public void The_first_touch_of_the_launcher_starts_the_game_and_the_descent()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartOnly();
        g.Step(30);
        float y = g.FieldY;
        // Press and release each get a frame of their own, so the game sees the touch held before
        // it sees it end.
        g.Game.Input.Press(new Vector2(270, 300));
        g.Step();
        g.Game.Input.Release(new Vector2(270, 300));
        g.Step();
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.True(KroneyHouse.Instance.countTimeRun);
        g.Step(60);
        Assert.True(g.FieldY < y);
    }

    [Fact]
    public void In_the_safe_zone_the_field_waits_3_seconds_then_speeds_up_half_a_percent_per_frame_to_the_cap()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        var f = g.Field;
        // 179 frames stay just under the 3 seconds and 181 pass them, which leaves the exact frame
        // of the switch open to rounding.
        g.Step(179);
        Assert.False(f.roolingDown);
        Assert.Equal(0.2f, f.realSpeed);
        g.Step(2);
        Assert.True(f.roolingDown);
        Assert.Equal(5f, f.safePointCountDown);
        float before = f.realSpeed;
        g.Step();
        Assert.Equal(before * 1.005f, f.realSpeed, 6);
        // With a raise of 0.1 the cap is 1.1. From 1.09 the first frame gives 1.0955 and the
        // second would give 1.1009, so the cap takes hold there and must last for the remaining
        // frames.
        f.speedOverTime = 0.1f;
        f.realSpeed = 1.09f;
        g.Step(20);
        Assert.True(f.roolingDown);
        Assert.Equal(1.1f, f.realSpeed, 5); // the cap follows the bird's speed-up
    }

    public static TheoryData<string, float, float, float, bool> Zones => new()
    {
        // zone, start speed, speed floor raise, the speed it settles at, in danger
        { "slow", 0.5f, 0f, 0.14f, false },
        { "slow", 0.5f, 0.03f, 0.17f, false },
        { "slowest", 0.5f, 0f, 0.06f, true },
        { "slowest", 0.1f, 0.09f, 0.15f, true },
    };

    [Theory, MemberData(nameof(Zones))]
    public void Near_the_limit_the_field_slows_down_one_percent_per_frame_to_its_floor(string zone, float speed, float raise, float floor, bool danger)
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        var f = g.Field;
        // Set by hand, because the field has not spent its 3 seconds in the safe zone; the check
        // below needs it on to see which zone turns it off.
        f.roolingDown = true;
        f.realSpeed = speed;
        f.speedOverTime = raise;
        float top = zone == "slow" ? PlayScenes.SLOW_Y : PlayScenes.SLOWEST_Y;
        g.PutLowestRowAt(top - 0.001f);
        g.Step();
        Assert.Equal(MathF.Max(speed * 0.99f, floor), f.realSpeed, 6);
        Assert.Equal(danger, f.isInDanger);
        Assert.Equal(zone != "slow", f.roolingDown); // the slow zone stops the speeding up
        // Losing one percent per frame, 0.5 reaches 0.14 after 127 frames and 0.06 after 211, so
        // 300 frames are enough for every case.
        g.Step(300);
        Assert.Equal(danger, f.GetSpeedState() == 2); // still in its zone
        Assert.Equal(floor, f.realSpeed, 5);
    }

    [Fact]
    public void The_remote_multiplier_scales_the_slow_down()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        var f = g.Field;
        Assert.Equal(1f, f.speedControlMul); // offline: the reader's default
        // Doubling the multiplier turns the one percent loss into two, so 0.5 falls to 0.49 in a
        // frame.
        f.speedControlMul = 2f;
        f.realSpeed = 0.5f;
        g.PutLowestRowAt(PlayScenes.SLOW_Y - 0.01f);
        g.Step();
        Assert.Equal(0.5f * 0.98f, f.realSpeed, 6);
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, 180)]
    [InlineData(GAMEPLAY.MODE_BATTLE, 240)]
    public void At_the_limit_line_the_field_stops_alerts_once_and_ends_after_its_countdown(int mode, int frames)
    {
        using var g = new FieldGame(mode);
        g.StartPlaying();
        RescuePanel.Instance.numContinue = 0; // the run has no continue left
        var f = g.Field;
        g.PutLowestRowAt(PlayScenes.LIMIT_Y - 0.001f);
        float y = g.FieldY;
        g.Step();
        Assert.True(Dino.Instance.isAlert);
        Assert.Equal(y, g.FieldY);
        // Together with the step above this makes frames - 2, just before the countdown ends. The
        // three frames that follow reach frames + 1, just after it.
        g.Step(frames - 3);
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        Assert.Equal(y, g.FieldY);
        Assert.False(f.isCrush);
        g.Step(3);
        Assert.Equal(GAMEPLAY.GAMEOVER, GAMEPLAY.GameStatus);
        Assert.True(f.isCrush); // no continue is offered here, so the field is crushed at once
    }

    [Fact]
    public void The_dinosaur_alarm_starts_once_per_danger()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        var dino = Dino.Instance;
        g.PutLowestRowAt(PlayScenes.LIMIT_Y - 0.001f);
        g.Step(30);
        Assert.Equal(1, g.Played("Aooga"));
        // Rising above the line ends the alert, and that is what lets the alarm sound again on the
        // next drop; 30 frames under the line gave only one.
        g.PutLowestRowAt(PlayScenes.LIMIT_Y + 0.2f);
        g.Step();
        Assert.False(dino.isAlert);
        g.PutLowestRowAt(PlayScenes.LIMIT_Y - 0.001f);
        g.Step(5);
        Assert.Equal(2, g.Played("Aooga"));
    }

    [Fact]
    public void Leaving_the_danger_restores_the_countdown_and_shows_escape_once_per_player()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        var f = g.Field;
        var strip = f.sideBar!.achievementSideBar!;
        g.PutLowestRowAt(PlayScenes.LIMIT_Y - 0.001f);
        g.Step(60);
        // 60 frames take one second off the 3.
        Assert.Equal(2f, f.CountDownTime, 3);
        g.PutLowestRowAt(PlayScenes.LIMIT_Y + 0.3f);
        g.Step();
        Assert.Equal(3f, f.CountDownTime);
        Assert.False(Dino.Instance.isAlert);
        Assert.Equal([2], strip.unlocked);
        Assert.Equal("true", UserData.Instance.GetCustomData("escape"));

        // The second danger runs just like the first, but the stored "escape" entry keeps the
        // strip from getting another unlock.
        g.PutLowestRowAt(PlayScenes.LIMIT_Y - 0.001f);
        g.Step(60);
        g.PutLowestRowAt(PlayScenes.LIMIT_Y + 0.3f);
        g.Step();
        Assert.Equal([2], strip.unlocked);
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("battle")]
    [InlineData("no strip")]
    public void Escape_is_not_shown_after_a_continue_in_a_battle_or_without_a_strip(string why)
    {
        using var g = new FieldGame(why == "battle" ? GAMEPLAY.MODE_BATTLE : GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        var f = g.Field;
        // The strip is kept in a local before the side bar loses it, so it can still be inspected
        // at the end.
        var strip = f.sideBar!.achievementSideBar!;
        if (why == "no strip") f.sideBar.achievementSideBar = null;
        if (why == "continue") f.isUsingHelp = true;
        g.PutLowestRowAt(PlayScenes.LIMIT_Y - 0.001f);
        // 90 frames leave 1.5 seconds of the classic countdown and 2.5 of the battle one. Both are
        // under 3, so both are refilled when the danger ends.
        g.Step(90);
        g.PutLowestRowAt(PlayScenes.LIMIT_Y + 0.3f);
        g.Step();
        Assert.Empty(strip.unlocked);
        Assert.Equal("", UserData.Instance.GetCustomData("escape"));
        Assert.False(f.isUsingHelp);
        Assert.Equal(why == "battle" ? 4f : 3f, f.CountDownTime);
    }

    [Fact]
    public void A_battle_countdown_stopped_with_more_than_3_seconds_left_is_not_restored()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_BATTLE);
        g.StartPlaying();
        var f = g.Field;
        g.PutLowestRowAt(PlayScenes.LIMIT_Y - 0.001f);
        // Half a second leaves 3.5 of 4 seconds. That is above the 3-second mark, so leaving the
        // danger keeps the value instead of refilling it to 4.
        g.Step(30);
        g.PutLowestRowAt(PlayScenes.LIMIT_Y + 0.3f);
        g.Step();
        Assert.Equal(3.5f, f.CountDownTime, 3);
    }

    [Fact]
    public void A_bomb_pushes_the_field_up_for_02_seconds_at_10_units_per_second()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        var f = g.Field;
        f.realSpeed = 0.8f;
        f.BombExploded = true;
        float y = g.FieldY;
        // 11 frames cover 11 * 10 / 60 = 1.83 units and are still inside the push, which lasts 12
        // frames on paper.
        g.Step(11);
        Assert.True(f.BombExploded);
        Assert.Equal(y + 11 * 10f * Dt, g.FieldY, 4);
        g.Step(2);
        Assert.False(f.BombExploded);
        // The timer is back at its full 0.2, ready for the next bomb, and the speed of 0.8 from
        // before the blast is dropped for 0.14.
        Assert.Equal(0.2f, f.MoveTimeBomb);
        Assert.Equal(0.14f, f.realSpeed);
        // The push may run one frame long, adding 0.17 units. The small margin below 2 covers a
        // frame of normal descent after it, about 0.002.
        Assert.InRange(g.FieldY - y, 2f - 0.01f, 2f + 10f * Dt + 0.001f);
    }

    [Theory]
    [InlineData(183, true)]
    [InlineData(184, false)]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void The_tembrolo_combo_holds_descent_and_row_supply_still(int duration, bool still)
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartPlaying();
        var f = g.Field;
        // Moving the creation point far up leaves room for new rows, so a frame that is not held
        // must add one and the row count can tell the cases apart.
        f.createrPoint!.position = new Vector3(0, 1000f, 0);
        f.mTemboComboDuration = duration;
        float y = g.FieldY;
        int rows = f.matrix.Count;
        g.Step();
        Assert.Equal(duration - 4, f.mTemboComboDuration);
        Assert.Equal(still, y == g.FieldY);
        Assert.Equal(still, rows == f.matrix.Count);
    }

    public static TheoryData<int, string> PausedStates => new()
    {
        { GAMEPLAY.MODE_CLASIC, "starting" },
        { GAMEPLAY.MODE_CLASIC, "playing" },
        { GAMEPLAY.MODE_CLASIC, "crushing" },
        { GAMEPLAY.MODE_CLASIC, "pushing up" },
        { GAMEPLAY.MODE_TIMER, "starting" },
        { GAMEPLAY.MODE_TIMER, "playing" },
    };

    [Theory, MemberData(nameof(PausedStates))]
    public void Nothing_moves_or_grows_while_the_time_scale_is_0(int mode, string state)
    {
        using var g = new FieldGame(mode);
        g.StartOnly();
        var f = g.Field;
        if (state != "starting") GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        // Crush and lift are begun before time stops, so the test covers movements already under
        // way and not just their start.
        if (state == "crushing") f.CrusdMedown(true);
        if (state == "pushing up") f.HelpDumbClassic();
        Time.timeScale = 0f;
        float y = g.FieldY;
        int rows = f.matrix.Count;
        float time = f.gameTime;
        g.Step(120);
        Assert.Equal(y, g.FieldY);
        Assert.Equal(rows, f.matrix.Count);
        Assert.Equal(time, f.gameTime);
        Time.timeScale = 1f;
        g.Step(2);
        // Either sign of life is enough, because a starting classic field does not descend and can
        // show progress only through new rows.
        Assert.True(y != g.FieldY || rows != f.matrix.Count);
    }

    [Fact]
    public void The_speed_state_tells_the_zone_of_the_lowest_row()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartOnly();
        var f = g.Field;
        (float y, int state)[] cases =
        [
            (PlayScenes.SLOW_Y + 0.001f, 0), (PlayScenes.SLOW_Y - 0.001f, 1), (PlayScenes.SLOWEST_Y + 0.001f, 1),
            (PlayScenes.SLOWEST_Y - 0.001f, 2), (PlayScenes.LIMIT_Y + 0.001f, 2), (PlayScenes.LIMIT_Y - 0.001f, 3), (PlayScenes.LIMIT_Y - 3f, 3),
        ];
        // Each boundary is probed 0.001 on either side, so a shifted threshold or a swapped order
        // of zones shows up as a wrong state.
        foreach (var (y, state) in cases)
        {
            g.PutLowestRowAt(y);
            Assert.Equal(state, f.GetSpeedState());
        }
    }

    [Fact]
    public void Whirly_bird_hits_speed_the_descent_up_until_a_bird_gets_through()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        var f = g.Field;
        f.InCreaseSpeedBirdHit();
        f.InCreaseSpeedBirdHit();
        Assert.Equal(2, f.GetWhirmlyWacked());
        // Each hit adds 0.03 to the speed raise. The reset clears that raise but leaves the count
        // of hits at 2.
        Assert.Equal(0.06f, f.speedOverTime, 5);
        f.ResetSpeedBirdFlyOver();
        Assert.Equal(0f, f.speedOverTime);
        Assert.Equal(2, f.WhimrlyWacked);
    }
}
