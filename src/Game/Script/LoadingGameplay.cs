using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Runs in the between-scenes loading scene: loads <see cref="GAMEPLAY.sceneToLoad"/> in the
/// background at once and shows the progress as an hourglass whose sand runs down.
/// </summary>
public sealed class LoadingGameplay : Behaviour
{
    public Animator? kronkey { get; set; }
    public Transform? topSandPivot { get; set; }
    public Transform? botSandPivot { get; set; }
    public Action? onLoadDone { get; set; }
    public Action? onLoadDoneAction { get; set; }
    public bool isOriginKroney { get; set; }
    public Transform? topSandPivotOrigin { get; set; }
    public Transform? botSandPivotOrigin { get; set; }

    private AsyncOperation? _load;

    protected override void Start()
    {
        var target = GAMEPLAY.sceneToLoad;
        if (string.IsNullOrEmpty(target) || !SceneManager.IsRegistered(target))
        {
            // Nowhere to go: fall back to the menu rather than leave the player on the hourglass.
            Log.Error("loading scene: no scene to load ('" + target + "'); going to the main menu");
            target = (GAMEPLAY.isHDGame ? "HD" : "HDOrigin") + "StartGame";
        }
        _load = SceneManager.LoadSceneAsync(target);
    }

    protected override void Update()
    {
        if (_load is null) return;
        UpdatePercent(_load.isDone ? 1f : _load.progress);
    }

    /// <summary>Draws the progress 0..1; at 1 the done events run.</summary>
    public void UpdatePercent(float percent)
    {
        if (percent >= 1f)
        {
            percent = 1f;
            if (onLoadDone is not null)
            {
                onLoadDone();
                onLoadDoneAction?.Invoke();
            }
        }
        percent = Mathf.Clamp01(percent);
        if (isOriginKroney)
        {
            var s = new Vector3(1, 1 - percent, 1);
            if (topSandPivotOrigin != null) topSandPivotOrigin.localScale = s;
            if (botSandPivotOrigin != null) botSandPivotOrigin.localScale = s;
        }
        else
        {
            if (topSandPivot != null) topSandPivot.localScale = new Vector3(1, percent, 1);
            if (botSandPivot != null) botSandPivot.localScale = new Vector3(1, 1 - percent, 1);
        }
    }

    /// <summary>Bound to an animation event: the hourglass character announces the end.</summary>
    public void AleartNearlyComplete()
    {
        if (kronkey != null && kronkey.HasState("KroneyanouceNew")) kronkey.Play("KroneyanouceNew");
    }
}
