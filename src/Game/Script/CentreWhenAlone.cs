using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Keeps a button of a two-button row in the middle of the row while its partner is hidden (a
/// screen switched off), so the row shows no gap, and at its own place beside it otherwise.
/// </summary>
public sealed class CentreWhenAlone : Behaviour
{
    private GameObject? _partner;
    private RectTransform? _box;
    private Vector2 _place;

    public static CentreWhenAlone Keep(Button button, Button partner)
    {
        var keep = button.gameObject.AddComponent<CentreWhenAlone>();
        keep._partner = partner.gameObject;
        keep._box = button.GetComponent<RectTransform>()!;
        keep._place = keep._box.anchoredPosition;
        keep.Place();
        return keep;
    }

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (_partner == null || _box == null) return;
        var at = _partner.activeSelf ? _place : _place with { X = 0 };
        if (_box.anchoredPosition != at) _box.anchoredPosition = at;
    }
}
