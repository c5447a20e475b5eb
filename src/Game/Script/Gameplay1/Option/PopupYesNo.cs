using System.Collections;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The Yes/No dialog: a title, a message, and Yes and No buttons. The clicked button's callback
/// runs on the click; the dialog hides 0.2 s of scaled time later (so it stays up while the game
/// is paused) and then runs <see cref="onClose"/>.
/// </summary>
public sealed class PopupYesNo : PopupDialog
{
    public delegate void ClickYes();
    public delegate void ClickNo();
    public delegate void OnClose();

    public ClickYes? onClickYes;
    public ClickNo? onClickNo;
    public OnClose? onClose;

    /// <summary>Activates the dialog with its texts and callbacks (what is not given is cleared).</summary>
    public void Show(string title, string content, ClickYes? yes = null, ClickNo? no = null, OnClose? closed = null)
    {
        Open(title, content);
        onClickYes = yes;
        onClickNo = no;
        onClose = closed;
    }

    protected override void ClearCallbacks()
    {
        onClickYes = null;
        onClickNo = null;
        onClose = null;
    }

    /// <summary>Bound to the Yes button.</summary>
    public void onClickBtnYes() => Answer(true);

    /// <summary>Bound to the No button.</summary>
    public void onClickBtnNo() => Answer(false);

    private void Answer(bool yes)
    {
        if (!AcceptClick(out int showing)) return;
        Action? answer = yes ? (onClickYes is null ? null : onClickYes.Invoke) : (onClickNo is null ? null : onClickNo.Invoke);
        var closed = onClose;
        ClearCallbacks();
        Run(answer, yes ? "onClickYes" : "onClickNo");
        if (ShownAgainSince(showing)) return; // the answer put up a new question in this dialog
        StartHiding(s => Hide(closed));
    }

    /// <summary>Starts the hiding step (the buttons do it themselves; screens need not call it).</summary>
    public void close()
    {
        if (state == DialogState.Hiding) return;
        var closed = onClose;
        StartHiding(s => Hide(closed));
        if (state == DialogState.Hiding) ClearCallbacks();
    }

    private IEnumerator Hide(OnClose? closed)
    {
        yield return new WaitForSeconds(HideDelay);
        FinishHiding();
        // Hiding stops this step's host, but the rest of this step still runs to its end.
        Run(closed is null ? null : closed.Invoke, "onClose");
    }
}
