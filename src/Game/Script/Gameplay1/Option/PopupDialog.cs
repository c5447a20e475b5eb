using System.Collections;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Where a message dialog is in its life: hidden, shown and taking clicks, or on its way out.</summary>
public enum DialogState { Hidden, Shown, Hiding }

/// <summary>
/// What the OK and the Yes/No dialogs share: the two labels, the showing that each call of
/// <see cref="updateStatus"/> begins, and the hiding step after a click.
/// Rules of the callbacks: a new showing clears every callback of the one before (the caller
/// assigns what it needs after <see cref="updateStatus"/>); the first accepted click clears them
/// all; clicks while the dialog hides are ignored; a callback that shows the same dialog again
/// keeps it open, because its new showing cancels the pending hide.
/// </summary>
public abstract class PopupDialog : Behaviour
{
    /// <summary>Seconds between the click and the dialog's hiding.</summary>
    public const float HideDelay = 0.2f;

    public Text? lb_title;
    public Text? lb_content;

    private Coroutine? _hiding;
    private int _showing;

    public DialogState state { get; private set; } = DialogState.Hidden;
    /// <summary>The title as last set.</summary>
    public string title { get; private set; } = "";
    /// <summary>The message as last set (the label shows it broken into lines).</summary>
    public string content { get; private set; } = "";

    /// <summary>Sets the two labels and begins a new showing: the callbacks of the previous one are gone.</summary>
    public void updateStatus(string title, string content)
    {
        this.title = title ?? "";
        this.content = content ?? "";
        if (lb_title != null) lb_title.text = this.title;
        if (lb_content != null)
        {
            var box = lb_content.GetComponent<RectTransform>();
            lb_content.text = box is null ? this.content : TextWrap.Wrap(this.content, lb_content.fontSize, box.sizeDelta.X);
        }
        BeginShowing();
    }

    /// <summary>Activates the dialog and sets its labels (its callbacks are then assigned by the caller).</summary>
    protected void Open(string title, string content)
    {
        gameObject.SetActive(true);
        updateStatus(title, content);
    }

    private void BeginShowing()
    {
        StopHiding();
        ClearCallbacks();
        _showing++;
        state = gameObject.activeInHierarchy ? DialogState.Shown : DialogState.Hidden;
    }

    protected abstract void ClearCallbacks();

    protected override void OnEnable()
    {
        if (state == DialogState.Hidden) state = DialogState.Shown;
    }

    protected override void OnDisable()
    {
        // Hidden from outside (its screen went away): a pending hide dies with it, and when the
        // screen comes back the dialog takes clicks again.
        StopHiding();
        state = DialogState.Hidden;
    }

    private void StopHiding()
    {
        if (_hiding is not null) StopCoroutine(_hiding);
        _hiding = null;
    }

    /// <summary>
    /// Takes a click when the dialog is shown: plays the click sound and marks the dialog as
    /// hiding, so later clicks are ignored. Gives the number of the showing the click belongs to.
    /// </summary>
    protected bool AcceptClick(out int showing)
    {
        showing = _showing;
        if (state != DialogState.Shown || !isActiveAndEnabled) return false;
        state = DialogState.Hiding;
        try { KVSound.Instance.Play_click(-1); }
        catch (Exception ex) { Log.Exception(ex, "dialog click sound"); }
        return true;
    }

    /// <summary>Whether the dialog has been shown again since <paramref name="showing"/> began.</summary>
    protected bool ShownAgainSince(int showing) => showing != _showing;

    /// <summary>Starts the hiding step of the current showing, unless one is already under way or the dialog is not active.</summary>
    protected void StartHiding(Func<int, IEnumerator> step)
    {
        if (!gameObject.activeInHierarchy || _hiding is not null) return;
        state = DialogState.Hiding;
        _hiding = StartCoroutine(step(_showing));
    }

    /// <summary>Hides the dialog at the end of a hiding step.</summary>
    protected void FinishHiding()
    {
        _hiding = null;
        state = DialogState.Hidden;
        gameObject.SetActive(false);
    }

    /// <summary>Runs a screen's callback; its failure is logged and the dialog goes on.</summary>
    protected static void Run(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, "dialog callback " + what); }
    }
}
