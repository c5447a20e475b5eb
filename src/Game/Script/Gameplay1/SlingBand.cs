using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A drawn rubber band of the slingshot: each frame it stretches its sprite from a fork tip to
/// a point of the pouch, so the band stays attached however the launcher poses the pouch.
/// </summary>
public class SlingBand : Behaviour
{
    public Transform? from;
    public Transform? to;
    /// <summary>Length of the sprite at scale 1, in world units.</summary>
    public float spriteLength = 1f;
    /// <summary>The sprite lies along -x from its pivot (a right-hand band) instead of +x.</summary>
    public bool pointsLeft;

    protected override void LateUpdate()
    {
        if (from == null || to == null || spriteLength <= 0f) return;
        var a = from.position;
        var d = to.position.XY() - a.XY();
        float len = d.Length();
        transform.position = new Vector3(a.X, a.Y, transform.position.Z);
        if (len < 1e-5f) return;
        float angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        transform.eulerZ = pointsLeft ? angle + 180f : angle;
        var s = transform.localScale;
        transform.localScale = new Vector3(len / spriteLength, s.Y, s.Z);
    }
}
