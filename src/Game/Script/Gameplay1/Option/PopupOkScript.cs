using System.Collections;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The OK dialog: a title, a message and an OK button. <see cref="clickOk"/> runs on the click;
/// <see cref="clickOkDelay"/> runs 0.2 s of real time later, just before the dialog hides, so it
/// comes also while the game is paused.
/// </summary>
public sealed class PopupOkScript : PopupDialog
{
    public delegate void ClickOK();

    public ClickOK? clickOk;
    public ClickOK? clickOkDelay;

    /// <summary>Activates the dialog with its texts and callbacks (what is not given is cleared).</summary>
    public void Show(string title, string content, ClickOK? onOk = null, ClickOK? onOkDelay = null)
    {
        Open(title, content);
        clickOk = onOk;
        clickOkDelay = onOkDelay;
    }

    protected override void ClearCallbacks()
    {
        clickOk = null;
        clickOkDelay = null;
    }

    /// <summary>Bound to the OK button.</summary>
    public void onClickBtnOK()
    {
        if (!AcceptClick(out int showing)) return;
        var ok = clickOk;
        var delayed = clickOkDelay;
        ClearCallbacks();
        Run(ok is null ? null : ok.Invoke, "clickOk");
        if (ShownAgainSince(showing)) return; // the callback put up a new message in this dialog
        Log.Debug("call close");
        StartHiding(s => Hide(s, delayed));
    }

    /// <summary>Starts the hiding step when the dialog is active (screens call it to take the dialog down).</summary>
    public void close()
    {
        if (state == DialogState.Hiding) return;
        var delayed = clickOkDelay;
        StartHiding(s => Hide(s, delayed));
        if (state == DialogState.Hiding) ClearCallbacks();
    }

    private IEnumerator Hide(int showing, ClickOK? delayed)
    {
        yield return new WaitForSecondsRealtime(HideDelay);
        Log.Debug("call delay clickok");
        if (delayed is not null)
        {
            Log.Debug("call click ok Delay");
            Run(delayed.Invoke, "clickOkDelay");
            if (ShownAgainSince(showing)) yield break;
        }
        FinishHiding();
    }
}
