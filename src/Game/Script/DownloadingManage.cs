using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The download panel of downloadable art. All of the game's art ships with it, so there is
/// nothing to fetch: <see cref="DownloadAsset"/> answers at once with the completion, and the
/// failure never runs. The menu's switch to the HD art relies on this answer.
/// </summary>
public sealed class DownloadingManage : Behaviour
{
    public Slider? slider;
    /// <summary>The content's address; unused while the art is bundled.</summary>
    public string addressKey = "";
    public Action? onFailed;
    public Action? onCompleted;

    /// <summary>Remembers the two answers and, the art being bundled, completes at once.</summary>
    public void DownloadAsset(Action? onCompleteAction, Action? onFailedAction)
    {
        onCompleted = onCompleteAction;
        onFailed = onFailedAction;
        if (slider != null) slider.value = slider.maxValue;
        Complete();
    }

    /// <summary>Nothing to check: the bundled art is always there.</summary>
    public void CheckDownloaded() { }

    /// <summary>Nothing to fetch.</summary>
    public void StartSync() { }

    /// <summary>Runs the completion once and clears both answers, so neither can run again.</summary>
    public void Complete()
    {
        var done = onCompleted;
        onCompleted = null;
        onFailed = null;
        if (done is null) return;
        try { done(); }
        catch (Exception ex) { Log.Exception(ex, "download completion"); }
    }

    /// <summary>Runs the failure once and clears both answers.</summary>
    public void Failed()
    {
        var fail = onFailed;
        onCompleted = null;
        onFailed = null;
        if (fail is null) return;
        try { fail(); }
        catch (Exception ex) { Log.Exception(ex, "download failure"); }
    }
}
