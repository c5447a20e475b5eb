using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Stretches a horizontal sprite (the limit line) from the inner edge of the left wall to the
/// inner edge of the right one, so it follows the walls when a mode narrows or widens the field.
/// </summary>
public sealed class SpanBetweenWalls : Behaviour
{
    public SpriteRenderer? leftWall;
    public SpriteRenderer? rightWall;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var line = GetComponent<SpriteRenderer>();
        if (line?.sprite is null || leftWall?.sprite is null || rightWall?.sprite is null) return;
        float left = InnerEdge(leftWall, +1), right = InnerEdge(rightWall, -1);
        float width = line.sprite.size.X;
        if (right <= left || width <= 0f) return;
        var parentScale = transform.parent?.lossyScale.X ?? 1f;
        if (parentScale == 0f) return;
        transform.position = transform.position with { X = (left + right) / 2 };
        transform.localScale = transform.localScale with { X = (right - left) / width / parentScale };
    }

    /// <summary>The wall's edge that faces the field: its centre plus half its drawn width towards <paramref name="inwards"/>.</summary>
    private static float InnerEdge(SpriteRenderer wall, int inwards) =>
        wall.transform.position.X + inwards * wall.sprite!.size.X * MathF.Abs(wall.transform.lossyScale.X) / 2;
}
