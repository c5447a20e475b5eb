/*
 * Checks what the OK and Yes/No dialogs do with their callbacks: which run, in what order, and
 * whether the dialog is still visible when they do. The test callbacks append names to _calls, so
 * comparing that list proves both the order and the absence of extra calls. xUnit builds a new
 * instance for each test case, so the list and the fixture start fresh. Tests either tap through
 * the pointer, which itself advances two frames, or call the click handlers directly, then step
 * frames to let the timed hide finish.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Dialogs;

public class DialogCallbackTests : IDisposable
{
    private readonly DialogFixture _f = new();
    private readonly List<string> _calls = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// These helpers only build a delegate; nothing is recorded until the dialog invokes it. There
    /// is one per callback kind because each is a distinct delegate type.
    /// </summary>
    private PopupOkScript.ClickOK Ok(string name) => () => _calls.Add(name);
    private PopupYesNo.ClickYes Yes(string name) => () => _calls.Add(name);
    private PopupYesNo.ClickNo No(string name) => () => _calls.Add(name);
    private PopupYesNo.OnClose Closed(string name) => () => _calls.Add(name);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the game is paused: the real-time wait still ends
    public void The_OK_button_runs_its_callback_at_once_and_the_delayed_one_just_before_hiding_after_a_fifth_of_a_second(float timeScale)
    {
        // The delayed callback reads activeSelf when it runs, so "delay:shown" proves it came
        // before the hide.
        var ok = _f.Ok();
        ok.Show("Saved", "Your game is saved.", Ok("ok"), () => _calls.Add("delay:" + (ok.gameObject.activeSelf ? "shown" : "hidden")));
        Time.timeScale = timeScale;

        _f.Tap(ok, "Panel/BtnOK");
        Assert.Equal(["ok"], _calls);
        Assert.Equal(DialogState.Hiding, ok.state);
        // Brackets the wait: ten frames after the tap the dialog is still up, and two more take it
        // down. Changing the delay or the frame length moves this boundary.
        _f.Step(10);
        Assert.True(ok.gameObject.activeSelf);
        _f.Step(2);
        Assert.Equal(["ok", "delay:shown"], _calls);
        Assert.False(ok.gameObject.activeSelf);
        Assert.Equal(DialogState.Hidden, ok.state);
        Assert.True(_f.Log.Contains("call click ok Delay"));
    }

    /// <summary>
    /// Unlike the OK dialog's wait, this one follows scaled time. At time scale 0 even 120 frames
    /// don't end it, while 12 frames at scale 1 do. The answer itself runs at the click, paused or
    /// not, and onClose finds the dialog already inactive.
    /// </summary>
    [Fact]
    public void A_Yes_No_answer_under_a_paused_game_stays_on_screen_until_the_game_runs_and_closes_after_hiding()
    {
        var yn = _f.YesNo();
        yn.Show("Leave?", "Leave this game?", Yes("yes"), No("no"), () => _calls.Add("close:" + (yn.gameObject.activeSelf ? "shown" : "hidden")));
        Time.timeScale = 0;

        _f.Tap(yn, "Panel/BtnYes");
        Assert.Equal(["yes"], _calls);
        _f.Step(120);
        Assert.True(yn.gameObject.activeSelf);
        Assert.Equal(["yes"], _calls);

        Time.timeScale = 1;
        _f.Step(12);
        Assert.False(yn.gameObject.activeSelf);
        Assert.Equal(["yes", "close:hidden"], _calls);
    }

    [Fact]
    public void Showing_a_dialog_again_replaces_every_callback_of_the_showing_before()
    {
        var yn = _f.YesNo();
        yn.Show("Error", "Try again?", Yes("old yes"), No("old no"), Closed("old close"));
        // Only a Yes callback is passed here, so the omitted No and close callbacks must become
        // empty instead of keeping the old ones. Pressing No then records nothing, although the
        // dialog still hides.
        yn.Show("Leave?", "Leave this game?", Yes("new yes"));
        yn.onClickBtnNo();
        _f.Step(20);
        Assert.Empty(_calls);

        // Screens that set the fields themselves get the same: the texts begin a new showing.
        yn.gameObject.SetActive(true);
        // Order matters here: updateStatus drops callbacks assigned before it, so "stale no" is
        // lost. A screen that sets the fields itself has to do so after setting the texts.
        yn.onClickNo = No("stale no");
        yn.updateStatus("Notice", "Coming soon");
        yn.onClickYes = Yes("fresh yes");
        yn.onClickBtnNo();
        _f.Step(20);
        Assert.Empty(_calls);
        Assert.Equal("Notice", yn.lb_title!.text);
    }

    [Fact]
    public void The_first_accepted_click_clears_every_callback_and_clicks_while_hiding_are_ignored()
    {
        var yn = _f.YesNo();
        yn.Show("Leave?", "Leave this game?", Yes("yes"), No("no"), Closed("close"));
        yn.onClickBtnYes();
        // The Yes click has already put the dialog into hiding, so this No and the second Yes five
        // frames later are both ignored. The stored No and close fields are already null during
        // the wait, yet "close" still runs once at the end.
        yn.onClickBtnNo();
        _f.Step(5);
        yn.onClickBtnYes();
        Assert.Null(yn.onClickNo);
        Assert.Null(yn.onClose);
        _f.Step(10);
        Assert.Equal(["yes", "close"], _calls);

        // Back on screen without new callbacks, the unanswered No does not come back.
        yn.gameObject.SetActive(true);
        // This click is accepted because the dialog is active again, so it sounds and hides the
        // dialog, but there is no callback left to run.
        yn.onClickBtnNo();
        _f.Step(15);
        Assert.Equal(["yes", "close"], _calls);
        Assert.False(yn.gameObject.activeSelf);

        var ok = _f.Ok();
        ok.Show("Saved", "", Ok("ok"), Ok("delay"));
        ok.onClickBtnOK();
        // Neither the second click nor close() may restart a hide that is under way; otherwise
        // "delay" would be recorded twice.
        ok.onClickBtnOK();
        ok.close();
        _f.Step(15);
        Assert.Equal(["yes", "close", "ok", "delay"], _calls);
        // Only the accepted clicks were heard: Yes, the No on the reshown dialog, and OK.
        Assert.Equal(3, _f.Game.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == "click"));
    }

    public static TheoryData<string> Reopeners => new() { "clickOk", "clickOkDelay", "onClickYes", "onClickNo", "onClose" };

    /// <summary>
    /// Each case reopens the dialog from a different callback. clickOk, onClickYes and onClickNo
    /// run at the click, while the first hide is still pending; clickOkDelay runs just before the
    /// hide and onClose just after it. In all five the second showing must survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reopeners))]
    public void A_callback_that_shows_the_same_dialog_again_is_not_closed_by_the_pending_hide(string reopener)
    {
        PopupDialog dialog;
        Action second = () => _calls.Add("second");
        if (reopener.StartsWith("clickOk"))
        {
            var ok = _f.Ok();
            // Captures the same dialog instance, so the second Show reuses the object whose hide
            // is in progress.
            PopupOkScript.ClickOK again = () => ok.Show("Second", "Another message", second.Invoke);
            if (reopener == "clickOk") ok.Show("First", "", again);
            else ok.Show("First", "", null, again);
            ok.onClickBtnOK();
            dialog = ok;
        }
        else
        {
            var yn = _f.YesNo();
            PopupYesNo.ClickYes again = () => yn.Show("Second", "Another question", second.Invoke);
            switch (reopener)
            {
                case "onClickYes": yn.Show("First", "", again); yn.onClickBtnYes(); break;
                // Passing again.Invoke converts the ClickYes delegate to the type this parameter
                // expects, since C# has no implicit conversion between delegate types.
                case "onClickNo": yn.Show("First", "", null, again.Invoke); yn.onClickBtnNo(); break;
                default: yn.Show("First", "", null, null, again.Invoke); yn.onClickBtnYes(); break;
            }
            dialog = yn;
        }
        // Sixty frames is far beyond the hide delay, so a leftover hide from the first showing
        // would have closed the dialog by now.
        _f.Step(60);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Equal(DialogState.Shown, dialog.state);
        Assert.Equal("Second", dialog.lb_title!.text);

        // The new showing works as any other: its click runs its own callback and then hides.
        if (dialog is PopupOkScript o) o.onClickBtnOK(); else ((PopupYesNo)dialog).onClickBtnYes();
        _f.Step(15);
        Assert.Equal(["second"], _calls);
        Assert.False(dialog.gameObject.activeSelf);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_dialog_still_hides_and_closes()
    {
        var yn = _f.YesNo();
        // The exception leaves the callback during the click. The hide and onClose must not depend
        // on the callback returning normally, and the exception's message has to reach the log.
        yn.Show("Oops", "", () => throw new InvalidOperationException("broken screen"), null, Closed("close"));
        yn.onClickBtnYes();
        _f.Step(15);
        Assert.False(yn.gameObject.activeSelf);
        Assert.Equal(["close"], _calls);
        Assert.True(_f.Log.Contains("broken screen"));
    }

    [Fact]
    public void The_backdrop_keeps_presses_from_the_screen_behind_and_the_buttons_answer_the_pointer()
    {
        int behind = 0;
        UIFactory.Button(_f.Canvas.transform, "Behind", "Play", new Vector2(400, 200), new Vector2(0, 700), Color.green, Color.white, 0, () => behind++);
        var yn = _f.YesNo(); // made after the button, so it lies over it
        yn.Show("Leave?", "Leave this game?", Yes("yes"), No("no"));
        // The point is taken once and used for both taps, so the only difference between them is
        // whether the dialog is up.
        var behindAt = UILayout.BoxOf(GameObject.Find("Behind")!)!.Value.Center;
        _f.Tap(behindAt);
        Assert.Equal(0, behind);
        Assert.Empty(_calls);

        _f.Tap(yn, "Panel/BtnNo");
        _f.Step(12);
        Assert.Equal(["no"], _calls);
        // With the dialog hidden, the same point reaches the button again, which shows that the
        // dialog was what stopped the first tap.
        _f.Tap(behindAt);
        Assert.Equal(1, behind);
    }

    [Fact]
    public void A_screen_can_take_the_OK_dialog_down_and_closing_a_hidden_one_does_nothing()
    {
        var ok = _f.Ok();
        // The dialog has not been shown yet, so this call must leave it hidden and harmless to the
        // later Show.
        ok.close();
        _f.Step(15);
        Assert.False(ok.gameObject.activeSelf);

        ok.Show("Saved", "", Ok("ok"), Ok("delay"));
        Time.timeScale = 0;
        // Closing from code skips the OK callback but still runs the delayed one, and it finishes
        // at time scale 0 as a click does.
        ok.close();
        _f.Step(12);
        Assert.False(ok.gameObject.activeSelf);
        Assert.Equal(["delay"], _calls);
    }

    [Fact]
    public void Dialogs_made_from_their_templates_show_their_texts_with_long_messages_broken_into_lines()
    {
        var ok = PopupAlert.createPopUpOK("Error", "There was problem with the connection, Try Again? Please check your connection and try again!", _f.Canvas.transform)!;
        Assert.True(ok.gameObject.activeInHierarchy);
        Assert.Same(_f.Canvas.transform, ok.transform.parent);
        Assert.Equal("Error", ok.lb_title!.text);
        Assert.Contains('\n', ok.lb_content!.text);
        // Each line break stands in for one space, so turning breaks back into spaces must give
        // the unwrapped text kept in content.
        Assert.Equal(ok.content, ok.lb_content.text.Replace('\n', ' '));
        _f.Step();
        Assert.Equal("OK", UIFactory.CaptionOf(ok.transform.Find("Panel/BtnOK")!.GetComponent<Button>()!)!.text);

        var yn = PopupAlert.createPopUpYesNo("Login required", "You must login to use this function!", _f.Canvas.transform)!;
        Assert.Equal(DialogState.Shown, yn.state);
        // An unknown template name gives null and a log entry instead of an exception.
        Assert.Null(Prefabs.Instantiate("NoSuchDialog", _f.Canvas.transform));
        Assert.True(_f.Log.Contains("template not found: NoSuchDialog"));
    }
}
