using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>Pointer tests that the controls share.</summary>
internal static class UIHit
{
    /// <summary>Whether <paramref name="go"/> is <paramref name="root"/> or lies below it.</summary>
    public static bool IsWithin(GameObject? go, GameObject root)
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, root)) return true;
        return false;
    }

    /// <summary>Whether the topmost element under the screen point belongs to <paramref name="root"/>.</summary>
    public static bool TopmostIsWithin(Vector2 screen, GameObject root) => IsWithin(UIEvents.HitTest(screen), root);
}
