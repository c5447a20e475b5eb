using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A slider that follows a scroll view's sideways position (a page indicator).</summary>
public sealed class ScrollHorizontalValueHandle : Behaviour
{
    public Slider? slider;
    private readonly MissingReferenceNote _missing = new();

    /// <summary>Bound to the scroll view's position event: the slider takes the horizontal position.</summary>
    public void OnScrollValueChange(Vector2 vector)
    {
        if (_missing.Check(slider, this, "slider")) slider!.value = vector.X;
    }
}
