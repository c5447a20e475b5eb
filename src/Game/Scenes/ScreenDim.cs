using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The shade behind a sliding panel. It stays over the whole screen while its panel slides in
/// or out, and darkens as the panel comes nearer its place in the middle, so no hard-edged band
/// of shade sweeps across the field.
/// </summary>
public sealed class ScreenDim : Behaviour
{
    /// <summary>The shade when the panel is in place.</summary>
    public float fullAlpha = 0.6f;
    /// <summary>How far the panel rests from the middle; there the shade is gone.</summary>
    public float restDistance = 2400f;
    public Image? image;

    protected override void Awake() => Follow();

    protected override void LateUpdate() => Follow();

    /// <summary>Cancels the panel's offset and sets the shade for it.</summary>
    public void Follow()
    {
        var panel = transform.parent;
        var rect = GetComponent<RectTransform>();
        if (panel == null || rect is null) return;
        var offset = panel.localPosition.XY();
        rect.anchoredPosition = -offset;
        if (image is null) return;
        float t = restDistance > 0f ? 1f - Mathf.Clamp01(offset.Length() / restDistance) : 1f;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, fullAlpha * t);
    }
}
