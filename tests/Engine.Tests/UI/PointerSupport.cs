using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

/// <summary>Pointer gestures on a 540 x 960 test screen, whose canvas is drawn at half scale.</summary>
internal static class Pointer
{
    /// <summary>Screen pixels of a point given in canvas units from the canvas centre.</summary>
    public static Vector2 At(float x, float y) => new(270 + x * 0.5f, 480 + y * 0.5f);

    public static Vector2 CentreOf(Component c) => UILayout.BoxOf(c.gameObject)!.Value.Center;

    public static void Tap(this TestHost t, Vector2 p)
    {
        t.Input.Press(p); t.Step();
        t.Input.Release(p); t.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over some frames, and lets go there.</summary>
    public static void Drag(this TestHost t, Vector2 from, Vector2 to, int frames = 6, bool release = true)
    {
        t.Input.Press(from); t.Step();
        for (int i = 1; i <= frames; i++) { t.Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames)); t.Step(); }
        if (release) { t.Input.Release(to); t.Step(); }
    }

    public static Canvas MakeCanvas() => new GameObject("canvas").AddComponent<Canvas>();
}
