/*
 * Puts a play scene into each state the back key can meet and checks that one press affects only
 * the topmost thing. Open brings the state about through the side bar's own buttons or the
 * game-over path, Escape sends the key, and Screen turns what is visible into one string for
 * comparison. The states need frames to settle, so a test steps after opening and again after the
 * key before it reads the screen. SavingGame holds the running game, its log and its input for one
 * test.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Saving;

/// <summary>The back key acts on the topmost thing of a play scene only, and a paused screen's buttons all work.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly SavingGame _game = new();

    /// <summary>
    /// Registered before any game starts, so a load of this scene name finds a builder, which makes
    /// just one object.
    /// </summary>
    public BackKeyTests() => SceneManager.Register("LoadingSceneOriginMidGame", () => new GameObject("LoadingScreen"));

    public void Dispose() => _game.Dispose();

    private SideBar Bar => _game.Bar;

    private void Escape()
    {
        _game.Input.Key(KeyCode.Escape);
        _game.Step();
    }

    /// <summary>What is up on the screen, topmost last, and whether the game runs.</summary>
    private string Screen()
    {
        // The words come in the fixed order of these checks, not from measured depth, so the
        // expected strings must list them in this same order.
        var shown = new List<string>();
        if (RescuePanel.Instance.isShowing) shown.Add("offer");
        if (EndPanel.Instance.isShown) shown.Add("end");
        if (Bar.lbPauseText!.activeSelf) shown.Add("paused");
        if (Bar.GameSavePanel!.activeSelf) shown.Add("save");
        if (Bar.settingsPanel!.gameObject.activeSelf) shown.Add("settings");
        if (Bar.ok!.gameObject.activeSelf) shown.Add("ok");
        if (Bar.yn!.gameObject.activeSelf) shown.Add("question");
        // Added to every result, so an open panel that fails to stop time, or a closed one that
        // leaves it stopped, shows up as a difference.
        shown.Add(Time.timeScale > 0 ? "running" : "stopped");
        return string.Join(" ", shown);
    }

    private void Open(string state)
    {
        switch (state)
        {
            case "playing": break;
            case "paused": Bar.PauseGameClick(); break;
            case "settings":
                Bar.PauseGameClick();
                Bar.lbPauseText!.transform.Find("Panel/BtnSettings")!.GetComponent<Button>()!.Click();
                break;
            case "leave question": Escape(); break;
            // The second press comes one frame after the first and answers No, so the state ends
            // as running play and not as an open question.
            case "leave question twice": Escape(); Escape(); break;
            case "leave question from the pause card":
                Bar.PauseGameClick();
                Bar.lbPauseText!.transform.Find("Panel/BtnMenu")!.GetComponent<Button>()!.Click();
                break;
            case "save panel": Bar.SaveGameClick(); break;
            case "ok dialog": Bar.PauseGameClick(); Bar.ShowSaveGameFailed(); break;
            case "continue offer":
                // The status is set first, so the field and the end panel are called with the game
                // already over.
                GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
                _game.Field.CrusdMedown(false);
                break;
            case "end panel":
                GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
                EndPanel.Instance.ShowEndGame(false);
                break;
        }
        // Gives dialogs half a second of frames to finish opening or closing, so that the next key
        // meets a settled screen.
        _game.Step(30);
    }

    /// <summary>
    /// The same question closes to different screens: reached by the key from running play, No
    /// gives "running", but reached from the pause card it gives "paused stopped". The offer and
    /// the end panel leave the key without effect.
    /// </summary>
    [Theory]
    // the screen's state, what is up before the key, what the key does, what is up after it
    [InlineData("playing", "running", SideBar.BackKeyAction.AskedToLeave, "paused question stopped")]
    [InlineData("paused", "paused stopped", SideBar.BackKeyAction.Resumed, "running")]
    [InlineData("settings", "paused settings stopped", SideBar.BackKeyAction.ClosedSettings, "paused stopped")]
    [InlineData("leave question", "paused question stopped", SideBar.BackKeyAction.AnsweredNo, "running")]
    [InlineData("leave question twice", "running", SideBar.BackKeyAction.AskedToLeave, "paused question stopped")]
    [InlineData("leave question from the pause card", "paused question stopped", SideBar.BackKeyAction.AnsweredNo, "paused stopped")]
    [InlineData("save panel", "paused save stopped", SideBar.BackKeyAction.ClosedSavePanel, "running")]
    [InlineData("ok dialog", "paused ok stopped", SideBar.BackKeyAction.AnsweredOk, "running")]
    [InlineData("continue offer", "offer running", SideBar.BackKeyAction.Ignored, "offer running")]
    [InlineData("end panel", "end running", SideBar.BackKeyAction.Ignored, "end running")]
    public void The_back_key_acts_on_the_topmost_thing_only(string state, string before, SideBar.BackKeyAction action, string after)
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        Open(state);
        Assert.Equal(before, Screen());

        Escape();
        Assert.True(_game.Log.Contains("back key: " + action), "the key did not " + action);
        _game.Step(30);
        Assert.Equal(after, Screen());
    }

    [Fact]
    public void A_dialog_on_its_way_out_lets_a_second_press_pass_without_a_new_question()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        Escape();
        Escape(); // No
        Escape(); // the question is still hiding: nothing more happens
        // After the wait the screen must read "running"; a third press taken as a new question
        // would read "paused question stopped".
        _game.Step(30);
        Assert.Equal("running", Screen());
    }

    [Fact]
    public void While_the_pause_card_is_up_the_bars_resume_button_works()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        Bar.PauseGameClick();
        _game.Step();
        // Checked in the hierarchy and not on the object alone, since an inactive parent would
        // also hide the button from the click below.
        Assert.True(Bar.btnPlay!.activeInHierarchy);
        var box = UILayout.BoxOf(Bar.btnPlay)!.Value;
        _game.Input.Press(box.Center);
        _game.Step();
        _game.Input.Release(box.Center);
        _game.Step();
        Assert.Equal("running", Screen());
        Assert.True(Bar.btnPause!.activeInHierarchy);
    }
}
