using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Tells the player, once per run and over whatever screen is up, what went wrong with the
/// stored settings: values found damaged at start (and reset), or a data folder that cannot be
/// written (so changes will not last). It lives for the whole run; its OK dialog is made the
/// first time there is something to say, on a canvas above every screen.
/// </summary>
public sealed class PlayerNotices : Behaviour
{
    /// <summary>Above every screen's own canvas.</summary>
    public const int NoticeOrder = 200;

    private readonly Queue<(string TitleKey, string Title, string TextKey, string Text)> _pending = new();
    private bool _toldReset, _toldSaveFailure;
    private PopupOkScript? _dialog;

    public static PlayerNotices? Current { get; private set; }

    /// <summary>Makes the run's notices object (kept across scene loads).</summary>
    public static PlayerNotices Create()
    {
        var go = new GameObject("PlayerNotices");
        DontDestroyOnLoad(go);
        return Current = go.AddComponent<PlayerNotices>();
    }

    /// <summary>The notice dialog is up and takes the back key.</summary>
    public bool IsShowing => _dialog != null && _dialog.state == DialogState.Shown;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Update()
    {
        var settings = EngineHost.Current?.Settings;
        if (settings is not null)
        {
            if (!_toldReset && settings.WasReset)
            {
                _toldReset = true;
                if (settings.RestoredValues > 0)
                    _pending.Enqueue(("settingsRestored", "Settings restored", "settingsRestoredText",
                        "The settings file could not be read. Your settings are back from what still read and from the last good copy; the newest changes may be missing. The damaged file is kept in the data folder."));
                else if (settings.DroppedKeys.Count > 0)
                    _pending.Enqueue(("settingsReset", "Settings reset", "settingsResetText",
                        "Some settings could not be read and are back to their defaults. Everything else is kept."));
                else
                    _pending.Enqueue(("settingsReset", "Settings reset", "settingsLostText",
                        "The settings file could not be read, so the game starts afresh. The damaged file is kept in the data folder."));
            }
            if (!_toldSaveFailure && settings.FailedSaves > 0)
            {
                _toldSaveFailure = true;
                _pending.Enqueue(("error", "Error", "settingsNotSavedText",
                    "The data folder cannot be written, so changes to your settings will be lost when the game closes."));
            }
        }

        if (IsShowing)
        {
            if (BackKey.PressedForNotices)
            {
                BackKey.Take();
                _dialog!.onClickBtnOK();
            }
            return;
        }
        if (_dialog != null && _dialog.state == DialogState.Hiding) return;
        if (_pending.Count > 0) Show(_pending.Dequeue());
    }

    private void Show((string TitleKey, string Title, string TextKey, string Text) notice)
    {
        if (_dialog == null)
        {
            var canvas = new GameObject("NoticeCanvas", transform);
            canvas.AddComponent<Canvas>().sortingOrder = NoticeOrder;
            _dialog = DialogTemplates.Create<PopupOkScript>(DialogTemplates.PopUpOk, canvas.transform);
            if (_dialog == null)
            {
                Log.Error("notices: no OK dialog could be made; the player is not told: " + notice.Text);
                return;
            }
        }
        Log.Info("telling the player: " + notice.Text);
        _dialog.Show(LocallizeManage.GetText(notice.TitleKey, notice.Title), LocallizeManage.GetText(notice.TextKey, notice.Text));
    }
}

/// <summary>
/// The back key of one frame goes to one screen only: the first handler that acts on it takes
/// it, and the others see it taken.
/// </summary>
public static class BackKey
{
    private static int _takenFrame = -1;

    /// <summary>
    /// The back key was pressed this frame and no screen has taken it yet. While a notice of the
    /// run is up over the screen, the key is the notice's alone.
    /// </summary>
    public static bool Pressed => PressedForNotices && PlayerNotices.Current is not { IsShowing: true };

    /// <summary>The key as the notices see it: pressed and not taken, whatever is on the screen below.</summary>
    internal static bool PressedForNotices => Input.GetKeyDown(KeyCode.Escape) && _takenFrame != Time.frameCount;

    public static void Take() => _takenFrame = Time.frameCount;

    /// <summary>Forgets the frame last taken (a new host counts its frames from 0).</summary>
    public static void Reset() => _takenFrame = -1;
}
