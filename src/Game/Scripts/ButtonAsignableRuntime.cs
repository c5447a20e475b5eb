using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Copies this button's click onto a shared target button: a click on the target hides it and
/// does what this button does. With several of these sharing a target, the last one to copy wins.
/// </summary>
public sealed class ButtonAsignableRuntime : Behaviour
{
    public Button? btnTargetCopy;
    /// <summary>The own button; taken from the object when empty.</summary>
    public Button? myButton;
    private readonly MissingReferenceNote _missing = new();

    public void CopyMyFunctionToTargetBtn()
    {
        if (myButton == null) myButton = GetComponent<Button>();
        if (myButton == null) return;
        if (!_missing.Check(btnTargetCopy, this, "target button")) return;
        var target = btnTargetCopy!;
        var mine = myButton;
        target.onClick.RemoveAllListeners();
        target.onClick.AddListener(() =>
        {
            if (!EngineObject.IsLive(mine)) return;
            target.gameObject.SetActive(false);
            mine.onClick.Invoke();
        });
        target.gameObject.SetActive(true);
    }
}
