/*
 * Drives the round clock of a HazardScene frame by frame and checks the count, the alarm chain
 * after the 14th step and the release of the bird. A test builds a scene, steps it before touching
 * the clock, then starts the count or calls AskShowAlert to enter the chain directly. StepUntil
 * then waits for each expected state, so a time limit is part of what is checked. Game mode,
 * GameStatus and Time.timeScale are static: the scene's constructor sets the first two, so a test
 * that needs another status assigns it after building the scene.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.Hazards;

public class ClockHouseTests
{
    /// <summary>
    /// Seconds of one wait between two counts when no test changes the wait time; 13 of them make
    /// 59.8 s, the shortest possible round.
    /// </summary>
    private const float Step = 4.6f;

    /// <summary>Runs the count from its start to the 14th step and returns the seconds it took.</summary>
    private static float CountToFourteen(HazardScene s)
    {
        s.Clock.StartCountTime();
        float start = Time.time;
        // The 90 s limit lies well above the 59.8 s of pure waiting, so running into it means that
        // the count stalled, not that it was slow.
        Assert.True(s.StepUntil(() => s.Clock.curCounting >= KroneyHouse.COUNT_STEPS, 90f), "the count never reached 14");
        return Time.time - start;
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC)]
    [InlineData(GAMEPLAY.MODE_BATTLE)]
    public void A_round_counts_thirteen_steps_then_alarms_and_releases_the_bird(int mode)
    {
        using var s = new HazardScene(mode);
        s.Step(2);
        float seconds = CountToFourteen(s);
        // 13 waits of the step time, each started by the next pass of the count clip.
        Assert.InRange(seconds, 13 * Step, 13 * (Step + FieldCharacterClips.CountPass) + 0.1f);
        // The clock must already be in its announcing clip on the frame that reaches 14. Played
        // counts from the start of the scene, so 1 means the ticking was started once for the
        // round and not once per step.
        Assert.Equal("Kroneyanouce2", s.Clock.controler!.CurrentState);
        Assert.Equal(1, s.Played("ticktock"));

        // Picture, balloon and bird are awaited in the order of the chain. Each limit runs from
        // the frame where the stage before it ended, so a delay in one stage cannot use up the
        // time of the next.
        Assert.True(s.StepUntil(() => AlertSystem.GetWhirmleyAlert()!.activeSelf, 2.5f), "no warning picture");
        Assert.Equal(1, s.Played("whirleysiren"));
        Assert.True(s.StepUntil(() => AlertSystem.GetTextBox1()!.activeSelf, 5f), "no whirly balloon");
        // Either of two voice clips may be chosen; a sum of 1 proves that one of them played, and
        // only once.
        Assert.Equal(1, s.Played("Xwhirleyscoming1") + s.Played("Xwhirleyscoming2"));
        Assert.Same(AlertSystem.Words[AlertSystem.WORD_WHIMLY], AlertSystem.GetTextBox1()!.GetComponent<TextBalloon>()!.renderText!.sprite);

        Assert.True(s.StepUntil(() => s.Bird.shouldFly, 5f), "the bird was not released");
        // The flip clip starts with the release, but the count returns to 1 only later, which is
        // why the reset has its own wait below.
        Assert.Equal("kroneyflips", s.Clock.controler.CurrentState);
        Assert.True(s.StepUntil(() => s.Clock.curCounting == 1, 2f), "the flip did not reset the count");
        Assert.False(AlertSystem.GetTextBox1()!.activeSelf);
        // The next cycle runs by itself.
        Assert.True(s.StepUntil(() => s.Clock.curCounting == 3, 2 * (Step + 1f)));
    }

    [Fact]
    public void A_fossil_round_ends_in_the_time_warning_and_a_speed_up_instead_of_a_bird()
    {
        using var log = Log.Capture();
        using var s = new HazardScene(GAMEPLAY.MODE_FOSSILL);
        s.Step(2);
        CountToFourteen(s);
        // The limit is longer than for the balloon of a bird round because the time since the 14th
        // step is covered here in one wait.
        Assert.True(s.StepUntil(() => AlertSystem.GetTextBox3()!.activeSelf, 7f));
        Assert.Equal(1, s.Played("XTimesRunningOut"));
        Assert.Same(AlertSystem.Words[AlertSystem.WORD_TIME_OUT], AlertSystem.GetTextBox3()!.GetComponent<TextBalloon>()!.renderText!.sprite);
        // The speed-up is recognised by its log message, so changing that text breaks this test.
        Assert.True(s.StepUntil(() => log.Contains("fosil game: speed up"), 5f));
        Assert.False(s.Bird.shouldFly);
    }

    [Fact]
    public void A_freed_fossil_piece_flips_the_clock_and_it_waits_for_the_next_first_shot()
    {
        using var s = new HazardScene(GAMEPLAY.MODE_FOSSILL);
        s.Step(2);
        s.Clock.StartCountTime();
        // 10 s is more than two waits of 4.6 s, so the count has left 1 before the reset;
        // otherwise finding it at 1 would prove nothing.
        s.StepSeconds(10f);
        s.Clock.ResetCount();
        // The count can be back at 1 while the flip clip still shows, so both are awaited before
        // the idle time is measured.
        Assert.True(s.StepUntil(() => s.Clock.curCounting == 1 && s.Clock.controler!.CurrentState != "kroneyflips", 2f));
        // 3 * 4.6 = 13.8 s would be enough for further steps if the count restarted by itself, as
        // it does after a bird round.
        s.StepSeconds(3 * Step);
        Assert.Equal(1, s.Clock.curCounting);
        s.Clock.StartCountTime();
        Assert.False(s.Clock.isWaitingNextRoundFosil);
        Assert.True(s.StepUntil(() => s.Clock.curCounting == 2, Step + 0.2f));
    }

    [Fact]
    public void Stomped_and_timer_clocks_do_not_count_rounds()
    {
        // The scenes have separate scopes so that the first is disposed, and its static state put
        // back, before the second is built.
        using (var s = new HazardScene(GAMEPLAY.MODE_STOMBED))
        {
            s.Step(2);
            s.Clock.StartCountTime();
            s.StepSeconds(4 * Step);
            // In 18.4 s the count makes its first step to 2 and then stays there, with the clock
            // held in the stomped clip.
            Assert.Equal(2, s.Clock.curCounting);
            Assert.Equal("KroneyStomped", s.Clock.controler!.CurrentState);
        }
        using (var s = new HazardScene(GAMEPLAY.MODE_TIMER))
        {
            s.Step(2);
            Assert.False(s.Clock.controler!.enabled);
            s.Clock.StartCountTime();
            s.StepSeconds(4 * Step);
            Assert.True(s.Clock.curCounting <= 2);
            Assert.False(s.Clock.canTurn && s.Clock.curCounting > 2);
        }
    }

    [Fact]
    public void The_tembrolo_combo_holds_the_count_and_the_release_checks_once_a_second()
    {
        using var s = new HazardScene();
        s.Step(2);
        s.Clock.StartCountTime();
        // canTurn becomes true when a wait has run out; 0.2 s is the margin on the first 4.6 s.
        Assert.True(s.StepUntil(() => s.Clock.canTurn, Step + 0.2f));
        // A running combo lets the count reach 2 and then holds it. canTurn stays true meanwhile,
        // so the next turn is kept pending and not dropped.
        s.Field.mTemboComboDuration = 200;
        s.StepSeconds(3f);
        Assert.Equal(2, s.Clock.curCounting);
        Assert.True(s.Clock.canTurn);
        s.Field.mTemboComboDuration = 0;
        Assert.True(s.StepUntil(() => s.Clock.curCounting == 3, Step + 1f));

        // The release step: with the combo running the bird waits, and goes within a second of its end.
        s.Clock.TurnBack = true;
        s.Field.mTemboComboDuration = 100;
        // Enters the alarm chain without counting a round; TurnBack was set first so that the
        // chain is at its release step.
        s.Clock.AskShowAlert();
        // 2.5 s spans two of the one-second checks, and both must find the combo still running.
        s.StepSeconds(2.5f);
        Assert.False(s.Bird.shouldFly);
        s.Field.mTemboComboDuration = 0;
        // One check interval plus a small margin.
        Assert.True(s.StepUntil(() => s.Bird.shouldFly, 1.05f));
    }

    [Fact]
    public void The_bird_never_flies_during_the_continue_offer_and_a_crush_stops_the_alarm()
    {
        using var s = new HazardScene();
        s.Step(2);
        s.Clock.TurnBack = true;
        // Set after the scene is built, because its constructor puts the status to GAMEPLAYING.
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        s.Clock.AskShowAlert();
        s.StepSeconds(3f);
        Assert.False(s.Bird.shouldFly);
        // A granted continue: the bird goes.
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        Assert.True(s.StepUntil(() => s.Bird.shouldFly, 1.05f));

        using var s2 = new HazardScene();
        s2.Step(2);
        s2.Clock.TurnBack = true;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        s2.Clock.AskShowAlert();
        // Raises the alarm flag by hand so that CrushNow has something to clear.
        s2.Clock.showAlert = true;
        s2.Clock.CrushNow();
        // The status allows a release again, so if the bird stays for the next 4 s, it is because
        // the crush ended the pending wait.
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        s2.StepSeconds(4f);
        Assert.False(s2.Bird.shouldFly);
        Assert.False(s2.Clock.showAlert);
        Assert.False(AlertSystem.GetWhirmleyAlert()!.activeSelf);
        Assert.Equal(s2.Clock.firstPos, s2.Clock.transform.position);
    }

    [Fact]
    public void A_paused_game_stops_every_wait_of_the_chain()
    {
        using var s = new HazardScene();
        s.Step(2);
        s.Clock.StartCountTime();
        s.StepSeconds(1f);
        Time.timeScale = 0f;
        // Frames still run while the time scale is 0, so a wait that counted frames or real time
        // would end within these 30 s.
        s.StepSeconds(30f);
        Assert.Equal(1, s.Clock.curCounting);
        Assert.False(s.Clock.canTurn);
        float sand = s.Clock.runTime;
        Time.timeScale = 1f;
        // About 3.6 s of the first wait are left, so one full step time is a generous limit.
        Assert.True(s.StepUntil(() => s.Clock.canTurn, Step));
        Assert.True(s.Clock.runTime > sand);
    }

    [Fact]
    public void The_hourglass_sand_runs_with_the_cycle()
    {
        using var s = new HazardScene();
        s.Step(2);
        s.Clock.SetWaitTime(1f);
        // The sand time is the wait time multiplied by the 14 steps: 1 s * 14 = 14 s.
        Assert.Equal(14f, s.Clock.targetRunTime);
        s.Clock.StartCountTime();
        s.StepSeconds(7f);
        // 7 of 14 s gives 0.5. The upper and lower sand are both at half height at this moment,
        // and the tolerance of 0.02 equals 0.28 s.
        Assert.InRange(s.Clock.scaleRunTime, 0.48f, 0.52f);
        Assert.InRange(s.Clock.topSandPivot!.localScale.Y, 0.48f, 0.52f);
        Assert.InRange(s.Clock.botSandPivot!.localScale.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void The_clock_walks_to_its_place_and_back_when_crushed()
    {
        using var s = new HazardScene();
        s.Step(1);
        // The starting point in world space, read before the walk has finished; CrushNow must
        // bring the clock back to exactly this point.
        var start = s.Clock.firstPos;
        s.StepSeconds(2.1f);
        Assert.Equal(KroneyHouse.PlayLocalPos, s.Clock.transform.localPosition);
        s.Clock.CrushNow();
        s.StepSeconds(0.55f);
        Assert.Equal(start, s.Clock.transform.position);
    }
}
