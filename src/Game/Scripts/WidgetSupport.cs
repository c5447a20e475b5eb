using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// What the small widgets share: a scene reference left empty makes the widget do nothing,
/// with one logged line per widget rather than one per frame or an exception.
/// </summary>
internal sealed class MissingReferenceNote
{
    private bool _logged;

    /// <summary>True when <paramref name="reference"/> is there; else logs once which one is missing.</summary>
    public bool Check(EngineObject? reference, Component owner, string field)
    {
        if (EngineObject.IsLive(reference)) return true;
        if (!_logged)
        {
            _logged = true;
            string where = owner.IsAlive ? owner.gameObject.name : "?";
            Log.Warning($"{owner.GetType().Name} on '{where}' has no {field}; it does nothing");
        }
        return false;
    }
}

public static class RectTransformExtensions
{
    /// <summary>The width of the rectangle in canvas units (its laid-out width when it is on a canvas).</summary>
    public static float GetWidth(this RectTransform trans)
    {
        if (trans is null || !trans.IsAlive) return 0;
        if (UILayout.BoxOf(trans.gameObject) is { Scale: > 0 } box) return MathF.Abs(box.Size.X) / box.Scale;
        return trans.sizeDelta.X;
    }
}
