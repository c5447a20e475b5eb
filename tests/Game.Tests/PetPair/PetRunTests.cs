/*
 * Tests UIPanel and PausePanel in the loaded puzzle scene: what the clock, energy, hearts and
 * hints do, and how a run is paused, rescued or ended. Most tests set the panel's fields to the
 * brink of an event, then step a frame or call the method, and read the fields and labels
 * afterwards. VideoStandIn replaces the two static video hooks of UIPanel and holds the reward
 * back until Watched is called. A reward takes effect on the game's next step, so Watched is
 * followed by a step before the result is read.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>A rewarded video stand-in: whether one is ready, and the reward of the last request, given when the test says it was watched.</summary>
internal sealed class VideoStandIn
{
    /// <summary>
    /// The installed hooks read this field at each call, so a test can change it after Install.
    /// </summary>
    public bool Ready;
    /// <summary>
    /// When false, ShowVideo refuses although a video was reported ready, and the reward is not
    /// kept.
    /// </summary>
    public bool CanShow = true;
    public int Requests;
    /// <summary>
    /// Holds the reward of a video that was shown and not yet watched, otherwise null. A new
    /// request replaces it.
    /// </summary>
    private Action? _reward;

    public VideoStandIn() => Install();

    /// <summary>Puts the stand-in in place again (a new test host takes it away).</summary>
    public void Install()
    {
        UIPanel.VideoReady = () => Ready;
        UIPanel.ShowVideo = (type, reward) =>
        {
            // The puzzle must ask for its videos with type 1; another value fails the test from
            // inside the game's own call.
            Assert.Equal(1, type);
            Requests++;
            if (!CanShow) return false;
            _reward = reward;
            return true;
        };
    }

    /// <summary>The video is watched to its end: the network calls the reward (the game then takes it on its main thread).</summary>
    public void Watched()
    {
        var r = _reward;
        // Cleared before the call, so one showing pays once. A second Watched without a new
        // request fails at the assertion.
        _reward = null;
        Assert.NotNull(r);
        r!();
    }
}

/// <summary>The run around the board: clock, energy, hearts, hints, offers, the panel and its buttons.</summary>
public class PetRunTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests replace the game with one loaded differently. Dispose then
    /// closes the one in place at the end.
    /// </summary>
    private PetPairGame _g;
    private readonly VideoStandIn _video = new();

    public PetRunTests() => _g = new PetPairGame(difficulty: 1);

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// These shortcuts go through _g at each use, so they follow a replaced game. A reference kept
    /// in a local variable would not.
    /// </summary>
    private UIPanel Ui => _g.Ui;
    private GamePlay B => _g.Board;
    private PopupYesNo Popup => Ui.popup!;
    private PausePanel Panel => Ui.pausePanel!;
    /// <summary>
    /// An active dialog may still be opening or closing, so its state has to be Shown as well.
    /// </summary>
    private bool DialogUp => Popup.gameObject.activeSelf && Popup.state == DialogState.Shown;

    /// <summary>
    /// Answers the dialog by its handler and gives it 15 frames to close. For a video offer this
    /// only starts the video; the reward needs Watched.
    /// </summary>
    private void Yes() { Popup.onClickBtnYes(); _g.Step(15); }
    private void No() { Popup.onClickBtnNo(); _g.Step(15); }

    // ---- clock -------------------------------------------------------------------------------------

    [Fact]
    public void The_clock_ticks_a_second_at_a_time_only_while_running_and_not_paused()
    {
        Assert.True(Ui.timeRun);
        Assert.Equal((240, 240), (Ui.time, Ui.limitTime)); // Normal starts at index 1
        // 60 frames make one second, enough for a single tick.
        _g.Step(60);
        Assert.Equal(239, Ui.time);
        Assert.Equal(239f / 240f, Ui.img_realTime!.fillAmount, 5);

        // gamePause and timeRun are separate switches, and either one alone stops the clock. They
        // are tested one after the other for that reason.
        Ui.gamePause = true;
        _g.Step(120);
        Assert.Equal(239, Ui.time);
        Ui.gamePause = false;
        Ui.timeRun = false;
        _g.Step(120);
        Assert.Equal(239, Ui.time);

        // A long frame still ticks one second; the rest waits for the next frame.
        Ui.timeCounter = 0;
        // The counter takes in 2.5 and each call removes at most 1: 2.5 leaves 1.5 after the first
        // tick, 0.5 after the second, and the third call has too little for another.
        Ui.CountTime(2.5f);
        Assert.Equal(238, Ui.time);
        Ui.CountTime(0f);
        Assert.Equal(237, Ui.time);
        Ui.CountTime(0f);
        Assert.Equal(237, Ui.time);
    }

    /// <summary>
    /// Brings the clock to 0 within one step: a frame adds about 0.017 to 0.99, which passes 1 and
    /// takes the last second.
    /// </summary>
    private void RunOutOfTime()
    {
        Ui.time = 1;
        Ui.timeCounter = 0.99f;
        _g.Step();
        Assert.Equal(0, Ui.time);
    }

    [Theory]
    // video ready, time rescues left, answer (y = yes and watched, s = yes and skipped, n = no), game over, time after
    [InlineData(true, 3, 'y', false, 80)]
    [InlineData(true, 1, 's', false, 0)]
    [InlineData(true, 3, 'n', true, 0)]
    [InlineData(false, 3, '-', true, 0)]
    [InlineData(true, 0, '-', true, 0)]
    public void Time_out_offers_a_third_of_the_time_for_a_video_or_ends_the_run(bool ready, int rescues, char answer, bool over, int timeAfter)
    {
        // The offer needs both a ready video and a rescue left. Without either, the run ends at
        // once and no dialog opens.
        _video.Ready = ready;
        Ui.numCanRescueTime = rescues;
        RunOutOfTime();
        Assert.Equal(answer != '-', DialogUp);
        if (answer != '-')
        {
            Assert.Equal(("Out of time?", "Watch a video to get 1/3 of the time?"), (Popup.title, Popup.content));
            Assert.True(Ui.gamePause);
            if (answer == 'n') No();
            else
            {
                Yes();
                // A skipped video differs only in that Watched is not called, so the time stays at
                // 0 and the run stays paused.
                if (answer == 'y') { _video.Watched(); _g.Step(); }
            }
        }
        Assert.Equal(over, Panel.IsShowing && Panel.kind == PausePanel.Kind.GameOver);
        Assert.Equal(timeAfter, Ui.time); // 240 / 3
        // The rescue is used up when the reward arrives, and the pause is lifted with it.
        if (answer == 'y') Assert.Equal((rescues - 1, false), (Ui.numCanRescueTime, Ui.gamePause));
        if (answer == 's') Assert.True(Ui.gamePause);
        // The clock never goes below 0, whatever happens next.
        Ui.CountTime(1f);
        Assert.True(Ui.time >= 0);
    }

    [Fact]
    public void Easy_level_one_gives_86_seconds_back()
    {
        // The old game is closed before the new one loads, since both work on the same static
        // board and screen size.
        _g.Dispose();
        _g = new PetPairGame(difficulty: 0);
        // The hooks are static and have to be put back for the new host.
        _video.Install();
        _video.Ready = true;
        RunOutOfTime();
        Yes();
        _video.Watched();
        _g.Step();
        Assert.Equal(86, Ui.time);
    }

    // ---- energy ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.95f, 3)]
    [InlineData(0.9f, 2)]
    [InlineData(0.51f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(0f, 1)]
    public void The_multiplier_needs_energy_strictly_above_its_threshold(float energy, int multiplier)
    {
        // Set directly, without the rounding that adding up pairs would bring. At exactly 0.9 the
        // multiplier is 2 and at exactly 0.5 it is 1, because the limits themselves do not count.
        Ui.energy = energy;
        Ui.UpdateMultiplier();
        Assert.Equal(multiplier, Ui.energyExtract);
        // The badge is hidden at a multiplier of 1, so its text matters only for 2 and 3.
        Assert.Equal(multiplier > 1, Ui.energyBar!.showEner!.activeSelf);
        if (multiplier > 1) Assert.Equal(multiplier + "X", Ui.energyBar.lb_dd!.text);
        if (multiplier == 3) Assert.Equal(Ui.energyBar.triplePos, Ui.energyBar.showEner.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void Energy_rises_a_twentieth_per_pair_to_at_most_one_and_falls_a_hundredth_per_second_to_zero()
    {
        Ui.energy = 0;
        var multipliers = new List<int>();
        // Records the multiplier after each pair, so index 9 belongs to the 10th pair. On paper 10
        // x 0.05 only equals the limit of 0.5, and the tiny excess of the float sum is what lifts
        // it over.
        for (int pair = 1; pair <= 25; pair++) { Ui.PlusEnergy(); multipliers.Add(Ui.energyExtract); }
        Assert.Equal(1, multipliers[8]);
        Assert.Equal(2, multipliers[9]);  // the 10th pair: 32-bit steps land just above 0.5
        Assert.Equal(2, multipliers[16]);
        Assert.Equal(3, multipliers[17]); // the 18th
        // 25 pairs would add up to 1.25, so the value has been held at 1.
        Assert.Equal(1f, Ui.energy);
        Assert.Equal(1f, Ui.energyBar!.loadingImg!.fillAmount);

        // Less than one hundredth is left, so the next tick would bring it below zero; it stops at
        // 0. The multiplier is set to 2 by hand to show that the tick works it out again.
        Ui.energy = 0.005f;
        Ui.energyExtract = 2;
        Ui.timeCounter = 0.99f;
        _g.Step();
        Assert.Equal((0f, 1), (Ui.energy, Ui.energyExtract));
    }

    // ---- hearts ------------------------------------------------------------------------------------

    [Fact]
    public void A_stuck_board_takes_a_heart_and_the_last_one_turns_the_icon_red()
    {
        // One heart is left, so the stuck board takes the last one. At 0 the run still goes on;
        // only a further loss leads to the offer or the end.
        Ui.lifeRemain = 1;
        _g.SetBoard(PetBoards.FullWithNoMove());
        B.CheckResetMatrix(false);
        Assert.Equal(0, Ui.lifeRemain);
        Assert.Equal("0", Ui.lb_life!.text);
        Assert.Equal(0f, Ui.img_progressLifeRemain!.fillAmount);
        Assert.Equal("lifeSteal", Ui.lifeImgControl!.CurrentState);
        Assert.Equal(new Color(1, 0, 0, 1), Ui.img_lifeRemain!.color);

        Ui.lifeRemain = 8;
        Ui.SubTractLife();
        // The bar is full at 21 hearts, so the 7 that remain fill a third of it.
        Assert.Equal(7f / 21f, Ui.img_progressLifeRemain.fillAmount, 5);
    }

    [Theory]
    // video ready, heart rescues left, answer, game over, hearts after
    [InlineData(true, 3, 'y', false, 1)]
    [InlineData(true, 3, 'n', true, -1)]
    [InlineData(false, 3, '-', true, -1)]
    [InlineData(true, 0, '-', true, -1)]
    public void Below_no_hearts_a_video_gives_two_more_or_the_run_ends(bool ready, int rescues, char answer, bool over, int hearts)
    {
        _video.Ready = ready;
        Ui.numCanRescue = rescues;
        // Starting from 0, the loss brings the count to -1, and that is what triggers the offer.
        Ui.lifeRemain = 0;
        Ui.SubTractLife();
        Assert.Equal(answer != '-', DialogUp);
        if (answer == 'y')
        {
            Assert.Equal(("Out of heart?", "Watch a video to get 2 more heart?"), (Popup.title, Popup.content));
            Yes();
            _video.Watched();
            // The two hearts are added to -1, which gives 1 and not 2. The icon also turns from
            // red back to white.
            _g.Step();
            Assert.Equal(Color.white, Ui.img_lifeRemain!.color);
            Assert.Equal(rescues - 1, Ui.numCanRescue);
            Assert.False(Ui.gamePause);
        }
        else if (answer == 'n') No();
        Assert.Equal(hearts, Ui.lifeRemain);
        Assert.Equal(over, Panel.IsShowing && Panel.kind == PausePanel.Kind.GameOver);
    }

    [Fact]
    public void A_board_left_with_single_tiles_only_ends_the_run()
    {
        // Three pets of three kinds: no reshuffle can make a pair of them.
        _g.SetBoard(PetBoards.With((2, 2, 0), (5, 9, 1), (8, 4, 2)));
        int hearts = Ui.lifeRemain;
        B.CheckResetMatrix(false);
        Assert.True(B.noMovePossible);
        // The heart is taken as on other stuck boards, but the run ends although hearts remain,
        // since more hearts would not help.
        Assert.Equal(hearts - 1, Ui.lifeRemain);
        Assert.True(Panel.IsShowing);
        Assert.Equal(PausePanel.Kind.GameOver, Panel.kind);
    }

    // ---- hints -------------------------------------------------------------------------------------

    [Fact]
    public void A_hint_costs_one_and_makes_a_pair_glow()
    {
        Assert.Equal(3, Ui.numHint);
        Ui.Hint();
        Assert.Equal(2, Ui.numHint);
        Assert.Equal("2", Ui.lb_numHint!.text);
        // hintArray keeps the two pets of the hint, whose positions lead to the tiles that must
        // glow.
        Assert.Equal(2, B.hintArray.Count);
        Assert.All(B.hintArray, h => Assert.True(B.TileAt(h.pos.x, h.pos.y)!.glow!.activeSelf));
    }

    /// <summary>
    /// A ready video comes before diamonds, so the 25 in the second case are untouched. Diamonds
    /// are offered only without a video, and 9 are one short of the price.
    /// </summary>
    [Theory]
    // video ready, diamonds, the dialog's text (none: no dialog), hints after yes, diamonds after
    [InlineData(true, 0, "Watch a video to get 3 more hints?", 3, 0)]
    [InlineData(true, 25, "Watch a video to get 3 more hints?", 3, 25)]
    [InlineData(false, 10, "Use 10 diamonds get 3 more hints?", 3, 0)]
    [InlineData(false, 9, null, 0, 9)]
    public void Out_of_hints_the_button_offers_three_more_for_a_video_or_ten_diamonds(bool ready, int diamonds, string? text, int hints, int diamondsAfter)
    {
        _video.Ready = ready;
        // Adding the difference brings the purse to the wanted amount whatever it held before.
        UserData.Instance.IncreaseDiamond(diamonds - UserData.Instance.GetDiamond());
        Ui.numHint = 0;
        // Changing the field alone leaves the label as it was, so it is refreshed here.
        Ui.UpdateHint();
        Assert.Equal("+", Ui.lb_numHint!.text);
        int sounds = _g.Sounds(UIPanel.ButtonSound);
        Ui.Hint();
        // The press sounds once even where nothing can be offered.
        Assert.Equal(sounds + 1, _g.Sounds(UIPanel.ButtonSound));
        Assert.Equal(text is not null, DialogUp);
        Assert.Equal(text is not null, Ui.gamePause);
        if (text is not null)
        {
            Assert.Equal(("Out of hint", text), (Popup.title, Popup.content));
            Yes();
            // Diamonds are paid as soon as the dialog is answered, while a video pays only once
            // watched.
            if (ready) { _video.Watched(); _g.Step(); }
        }
        Assert.Equal(hints, Ui.numHint);
        Assert.Equal(diamondsAfter, UserData.Instance.GetDiamond());
        Assert.False(Ui.gamePause);
        // The new hints are only added to the store; none is spent on the press that opened the
        // offer.
        Assert.Empty(B.hintArray);
    }

    [Fact]
    public void A_hint_press_while_a_pair_is_leaving_only_sounds()
    {
        _g.SetBoard(PetBoards.With((2, 2, 0), (2, 3, 0), (6, 6, 1), (6, 7, 1)));
        // Two clicks on a matching pair start its removal. No frame passes before Hint is called,
        // so the pair is still on its way out.
        B.ClickPetHandler(0, new MyVec2(2, 2));
        B.ClickPetHandler(0, new MyVec2(2, 3));
        Ui.Hint();
        Assert.Equal(3, Ui.numHint);
        Assert.Empty(B.hintArray);
    }

    [Fact]
    public void A_skipped_video_grants_nothing_and_the_run_stays_paused_until_resumed()
    {
        _video.Ready = true;
        Ui.numHint = 0;
        Ui.Hint();
        Yes(); // the video is never watched
        // Two seconds pass to show that the pause does not end by itself.
        _g.Step(120);
        Assert.Equal(0, Ui.numHint);
        Assert.True(Ui.gamePause);
        int time = Ui.time;
        _g.Step(120);
        Assert.Equal(time, Ui.time);
        // With no reward to lift the pause, the way back into play is through the pause panel.
        Ui.Pause();
        Ui.Resume();
        Assert.False(Ui.gamePause);
        Assert.False(Panel.IsShowing);
    }

    [Fact]
    public void A_video_that_cannot_be_shown_lets_the_clock_run_again()
    {
        _video.Ready = true;
        _video.CanShow = false;
        Ui.numHint = 0;
        Ui.Hint();
        Yes();
        // ShowVideo answered false, so no reward will ever arrive to end the pause. The panel
        // therefore has to lift it on its own.
        Assert.False(Ui.gamePause);
        Assert.Equal(0, Ui.numHint);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_scene_has_gone_does_nothing()
    {
        _video.Ready = true;
        Ui.numHint = 0;
        Ui.Hint();
        Yes();
        // Kept in a local variable, because the Ui shortcut goes through the current board, and
        // that scene is about to be unloaded.
        var ui = Ui;
        _g.Host.Load("HDOriginStartGame");
        _g.Step();
        Assert.False(EngineObject.IsLive(ui));
        // The reward arrives for a destroyed panel. Its fields can still be read as those of an
        // ordinary object, which lets the test see that no hints were added.
        _video.Watched();
        _g.Step(2);
        Assert.Equal(0, ui.numHint);
    }

    // ---- level cleared, game over, best ------------------------------------------------------------

    [Fact]
    public void A_cleared_level_adds_the_time_bonus_at_once_counts_it_up_and_gives_a_heart()
    {
        B.score = 500;
        Ui.time = 100;
        // Starts below zero, so the heart given for the level shows as a rise from -1 to 0.
        Ui.lifeRemain = -1;
        Ui.energy = 0.8f;
        Ui.energyExtract = 2;
        Ui.LevelCleared();
        // 500 + 12 x 100 = 1700. The score gets the bonus at once, while the panel's label begins
        // at the old 500 and only catches up on screen.
        Assert.Equal(1700, B.score);                  // 12 x 100 on Normal
        Assert.Equal("1700", Ui.lb_score!.text);
        Assert.Equal((500, 1700), (Panel.s, Panel.d));
        Assert.Equal("500", Panel.lb_score!.text);
        Assert.Equal(0, Ui.lifeRemain);
        Assert.Equal((1, 0f), (Ui.energyExtract, Ui.energy));
        Assert.Equal(0f, Ui.energyBar!.loadingImg!.fillAmount);
        Assert.True(Ui.gamePause);
        // Half a second in, the label must be somewhere between the two values.
        _g.Step(30); // the clip's event starts the count-up
        string during = Panel.lb_score.text;
        Assert.NotEqual("500", during);
        Assert.NotEqual("1700", during);
        _g.Step(60);
        Assert.Equal("1700", Panel.lb_score.text);
        Assert.False(Panel.lb_bestScore!.activeSelf);
    }

    /// <summary>
    /// The middle case shows that the bonus does not count: 400 + 120 would beat 400, but the bare
    /// score only equals it, and an equal score is no new best.
    /// </summary>
    [Theory]
    [InlineData(400, 300, true)]
    [InlineData(400, 400, false)]
    [InlineData(400, 900, false)]
    public void Game_over_shows_the_bonus_only_and_keeps_a_higher_score_as_the_best(int score, int best, bool newBest)
    {
        KvUserInfo.Instance.BestScoreClassic = best;
        B.score = score;
        Ui.time = 10;
        Ui.GameOver();
        // Unlike after a cleared level, the bonus of 12 x 10 = 120 appears on the panel only and
        // is not added to the score.
        Assert.Equal(score, B.score);
        Assert.Equal((score, score + 120), (Panel.s, Panel.d));
        Assert.Equal(newBest ? score : best, KvUserInfo.Instance.BestScoreClassic);
        Assert.Equal(newBest, Panel.lb_bestScore!.activeSelf);
        Assert.Equal(newBest ? 1 : 0, _g.Sounds("end_newbestScore"));
        // The clip for a new best also begins with "end", so the length of 4 keeps it out of this
        // count.
        Assert.Equal(newBest ? 0 : 1, _g.Host.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip.Length == 4 && e.Clip.StartsWith("end")));
        _g.Step(90);
        Assert.Equal((score + 120).ToString(), Panel.lb_score!.text);
        // The stored best is the enciphered record's: a fresh read sees it.
        KvUserInfo.ResetInstance();
        Assert.Equal(newBest ? score : best, KvUserInfo.Instance.BestScoreClassic);
    }

    [Fact]
    public void Game_over_cancels_the_pair_on_its_way_out()
    {
        _g.SetBoard(PetBoards.With((2, 2, 0), (2, 3, 0), (6, 6, 1), (6, 7, 1)));
        // The pair is matched but not yet removed when the run ends.
        B.ClickPetHandler(0, new MyVec2(2, 2));
        B.ClickPetHandler(0, new MyVec2(2, 3));
        Ui.GameOver();
        _g.Step(30);
        // Both tiles still hold kind 0 after 30 frames, the time in which a removal would normally
        // be over.
        Assert.Equal((0, 0), (B.petMatrix[2, 2], B.petMatrix[2, 3]));
        Assert.Equal(0, B.score);
    }

    // ---- the panel and the buttons ---------------------------------------------------------------

    [Theory]
    [InlineData(PausePanel.Kind.Pause, "GAME PAUSED!", 241, 224, -185, 0)]
    [InlineData(PausePanel.Kind.GameOver, "GAME OVER!", 275, 275, -100, 100)]
    [InlineData(PausePanel.Kind.LevelCleared, "LEVEL CLEARED!", 275, 275, -185, 0)]
    public void Each_panel_kind_has_its_title_status_picture_and_buttons(PausePanel.Kind kind, string title, float w, float h, float replayX, float homeX)
    {
        // Remembered before the panel opens, because the kinds move the button sideways only and
        // its height has to stay.
        float y = Panel.btnRePlay!.anchoredPosition.Y;
        Panel.ShowPause(kind);
        Assert.Equal(title, Panel.lb_title!.text);
        if (kind == PausePanel.Kind.Pause) Assert.Equal("TAKING A BREAK?", Panel.lb_status!.text);
        else Assert.Contains(Panel.lb_status!.text, PausePanel.messages);
        Assert.Equal(17, PausePanel.messages.Length);
        Assert.Equal(new Vector2(w, h), Panel.rectImg!.sizeDelta);
        // Only the pause panel shows the first picture; both end panels share the other one.
        Assert.Same(kind == PausePanel.Kind.Pause ? Panel.origin : Panel.des, Panel.img!.sprite);
        Assert.Equal(new Vector2(replayX, y), Panel.btnRePlay.anchoredPosition);
        Assert.Equal(homeX, Panel.btnHome!.anchoredPosition.X);
        Assert.Equal(kind == PausePanel.Kind.Pause, Panel.btnResume!.activeSelf);
        Assert.Equal(kind == PausePanel.Kind.LevelCleared, Panel.btnNext!.activeSelf);
        Assert.Equal(kind switch { PausePanel.Kind.Pause => "pauseGame", PausePanel.Kind.GameOver => "gameover", _ => "levelCleared" },
            Panel.control!.CurrentState);
    }

    [Fact]
    public void The_extra_hearts_offer_follows_a_cleared_level_when_the_remote_switch_is_on_and_keeps_the_clock_stopped()
    {
        // Set straight on the panel, which passes over the remote setting.
        Panel.rewardPlusLife = true;
        _video.Ready = true;
        int hearts = Ui.lifeRemain;
        Ui.LevelCleared();
        Assert.True(DialogUp);
        Assert.Equal(("Need more hearts?", "Watch a video to get 2 more heart?"), (Popup.title, Popup.content));
        Yes();
        _video.Watched();
        _g.Step();
        // One heart comes with the cleared level and two with the video.
        Assert.Equal(hearts + 1 + 2, Ui.lifeRemain);
        // Other rewards lift the pause, but here the level is over and its panel still waits for
        // an answer, so the clock must not run.
        Assert.True(Ui.gamePause);
        int time = Ui.time;
        _g.Step(120);
        Assert.Equal(time, Ui.time);
    }

    [Fact]
    public void Restart_next_level_and_resume_do_what_they_say()
    {
        // These values differ from those of a new run, so that each reset can be seen. Hearts are
        // the exception: the 4 set here must survive the restart.
        B.score = 300;
        Ui.numHint = 0;
        Ui.numCanRescue = Ui.numCanRescueTime = 1;
        Ui.lifeRemain = 4;
        Data.curentLevel = 6;
        Ui.Pause();
        Assert.True(Panel.IsShowing && Ui.gamePause);
        Assert.Equal("300", Panel.lb_score!.text);
        Ui.Restart();
        Assert.False(Panel.IsShowing);
        Assert.False(Ui.gamePause);
        Assert.Equal((3, 3, 3, 4), (Ui.numHint, Ui.numCanRescue, Ui.numCanRescueTime, Ui.lifeRemain));
        // Restart does not repeat level index 6 but goes back to Normal's starting index, 1, which
        // the label shows as 2.
        Assert.Equal((1, 0), (Data.curentLevel, B.score));
        Assert.Equal("LEVEL 2/11", Ui.lb_level!.text);

        Ui.LevelCleared();
        Ui.NextLevel();
        Assert.Equal(2, Data.curentLevel);
        Assert.Equal("LEVEL 3/11", Ui.lb_level.text);
        Assert.False(Ui.gamePause || Panel.IsShowing);

        Ui.Pause();
        // Switched off by hand to show that Resume starts the clock as well as lifting the pause.
        Ui.timeRun = false;
        Ui.Resume();
        Assert.True(Ui.timeRun);
        Assert.False(Ui.gamePause || Panel.IsShowing);
        // Pause, Restart, NextLevel, Pause and Resume were called above: five button sounds at
        // least.
        Assert.True(_g.Sounds(UIPanel.ButtonSound) >= 5);
    }

    [Theory]
    [InlineData(false, "HDOriginStartGame", "LoadingSceneOriginMidGame")]
    [InlineData(true, "HDStartGame", "LoadingSceneMidGame")]
    public void Home_keeps_the_best_and_goes_back_through_the_matching_loading_scene(bool hd, string menu, string loading)
    {
        // Set after the puzzle has loaded, so Home has to read the flag when it is called.
        GAMEPLAY.isHDGame = hd;
        B.score = 250;
        Ui.Home();
        // One step reaches only the loading scene. The menu that follows it is still just a name
        // in sceneToLoad.
        _g.Step();
        Assert.Equal(menu, GAMEPLAY.sceneToLoad);
        Assert.Equal(loading, SceneManager.GetActiveScene().name);
        Assert.Equal(250, KvUserInfo.Instance.BestScoreClassic);
    }

    [Fact]
    public void The_sound_toggle_silences_the_music_and_brings_it_back()
    {
        var music = KVSound.Instance.audioMusic!;
        // The toggle works in reverse: on means silent. The volume changes at once, with no frame
        // in between.
        Ui.soundToggle!.isOn = true;
        Assert.Equal(0f, music.volume);
        Ui.soundToggle.isOn = false;
        Assert.Equal(1f, music.volume);
    }

    [Fact]
    public void The_back_key_pauses_in_play_resumes_from_the_pause_panel_and_does_nothing_on_an_end_panel()
    {
        // The key is read during a frame, so each press needs a step before its effect can be
        // checked.
        _g.Host.Input.Key(KeyCode.Escape); _g.Step();
        Assert.True(Panel.IsShowing && Panel.kind == PausePanel.Kind.Pause && Ui.gamePause);
        _g.Host.Input.Key(KeyCode.Escape); _g.Step();
        Assert.False(Panel.IsShowing || Ui.gamePause);

        Ui.GameOver();
        _g.Host.Input.Key(KeyCode.Escape); _g.Step();
        Assert.Equal(PausePanel.Kind.GameOver, Panel.kind);
        // Called while the game-over panel is still up, so the panel also has to change from one
        // end kind to the other.
        Ui.LevelCleared();
        _g.Host.Input.Key(KeyCode.Escape); _g.Step();
        Assert.Equal(PausePanel.Kind.LevelCleared, Panel.kind);
        Assert.True(Ui.gamePause);
    }

    [Fact]
    public void The_scene_reads_the_remote_switch_of_the_extra_hearts_offer()
    {
        // Without a remote value the offer stays off.
        Assert.False(Panel.rewardPlusLife);
        _g.Dispose();
        // beforeLoad runs once the host and its data directory exist but before the scene loads,
        // so the stored value is there when the scene asks for it.
        _g = new PetPairGame(difficulty: 1, beforeLoad: host =>
        {
            // The operator switches the offer on, as with the remote-config console.
            Assert.True(DinoHatchery.Services.CloudDatabase.TryOpen(Path.Combine(host.DataDirectory, DinoHatchery.Services.CloudDatabase.FileName), out var db, out var error), error);
            // The database is closed again before the scene loads.
            using (db) Assert.True(new DinoHatchery.Services.RemoteConfigConsole(db!).Set("REWARD_PLUS_LIFE_IN_CONNECT_GAME", "true", out var e), e);
        });
        // Allows a few frames for the setting to reach the panel.
        _g.Step(5);
        Assert.True(Panel.rewardPlusLife);
    }
}
