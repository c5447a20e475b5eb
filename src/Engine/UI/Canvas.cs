using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// Root of a user-interface tree, drawn over the world. Its units follow a reference
/// resolution (1080 x 1920 portrait) and scale with the screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, between blends them.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;
    public int sortingOrder { get; set; }

    public float scaleFactor
    {
        get
        {
            float w = Screen.width / referenceResolution.X, h = Screen.height / referenceResolution.Y;
            if (w <= 0 || h <= 0) return 1f;
            return MathF.Exp(MathF.Log(w) * (1 - matchWidthOrHeight) + MathF.Log(h) * matchWidthOrHeight);
        }
    }

    /// <summary>Size of the canvas in its own units.</summary>
    public Vector2 size => new(Screen.width / scaleFactor, Screen.height / scaleFactor);
}

/// <summary>
/// Placement of a user-interface element inside its parent's rectangle: anchors (0..1 of the
/// parent), a pivot (0..1 of itself), an offset of the pivot from the anchors and a size
/// added to the anchors' span. Values are in canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Centred in the parent with a fixed size.</summary>
    public RectTransform Centered(Vector2 size, Vector2 offset = default)
    {
        anchorMin = anchorMax = pivot = new(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>Anchored at a point of the parent (0..1 each way) with a fixed size; the pivot follows the anchor.</summary>
    public RectTransform At(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>Fills the parent, less a margin on each side.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new(0.5f, 0.5f);
        sizeDelta = new(-2 * margin, -2 * margin);
        anchoredPosition = Vector2.Zero;
        return this;
    }
}

/// <summary>An element's box on the screen in pixels (origin bottom-left).</summary>
public readonly record struct UIBox(Vector2 Center, Vector2 Size, float Rotation, float Scale)
{
    public bool Contains(Vector2 p) =>
        MathF.Abs(p.X - Center.X) <= MathF.Abs(Size.X) / 2 && MathF.Abs(p.Y - Center.Y) <= MathF.Abs(Size.Y) / 2;
}

public static class UILayout
{
    private readonly record struct Frame(Vector2 Origin, Vector2 Scale, float Rotation, Vector2 Size, Vector2 Pivot);

    /// <summary>Visits every active element under a canvas, parents before children, with its screen box.</summary>
    public static void Walk(Canvas canvas, Action<GameObject, UIBox> visit)
    {
        float s = canvas.scaleFactor;
        var root = new Frame(new Vector2(Screen.width / 2f, Screen.height / 2f), new Vector2(s, s), 0, canvas.size, new(0.5f, 0.5f));
        var rootScale = canvas.transform.localScale;
        root = root with { Scale = root.Scale * new Vector2(rootScale.X, rootScale.Y) };
        foreach (var child in canvas.transform.Children.ToArray()) WalkNode(child.gameObject, root, visit);
    }

    /// <summary>The screen box of one element, or null when it is not under an active canvas.</summary>
    public static UIBox? BoxOf(GameObject target)
    {
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas is null) return null;
        UIBox? found = null;
        Walk(canvas, (go, box) => { if (ReferenceEquals(go, target)) found = box; });
        return found;
    }

    private static void WalkNode(GameObject go, Frame parent, Action<GameObject, UIBox> visit)
    {
        if (!go.activeSelf || go._destroyed) return;
        var rt = go.GetComponent<RectTransform>();
        Vector2 amin = rt?.anchorMin ?? Vector2.Zero, amax = rt?.anchorMax ?? Vector2.One;
        Vector2 pivot = rt?.pivot ?? new(0.5f, 0.5f), offset = rt?.anchoredPosition ?? Vector2.Zero;
        Vector2 sizeDelta = rt?.sizeDelta ?? Vector2.Zero;

        var pMin = -parent.Size * parent.Pivot;
        var aMin = pMin + parent.Size * amin;
        var aMax = pMin + parent.Size * amax;
        var size = (aMax - aMin) + sizeDelta;
        var anchorRef = aMin + (aMax - aMin) * pivot + offset;
        // Objects without a rectangle also honour their local position (handy for tweens).
        if (rt is null) anchorRef += go.transform.localPosition.XY();

        var origin = parent.Origin + RenderCollector.Rotate(anchorRef * parent.Scale, parent.Rotation);
        var ls = go.transform.localScale;
        var scale = parent.Scale * new Vector2(ls.X, ls.Y);
        float rotation = parent.Rotation + go.transform.localEulerZ;
        var centerLocal = (new Vector2(0.5f, 0.5f) - pivot) * size;
        var center = origin + RenderCollector.Rotate(centerLocal * scale, rotation);

        visit(go, new UIBox(center, size * scale, rotation, MathF.Abs(scale.Y)));
        var frame = new Frame(origin, scale, rotation, size, pivot);
        foreach (var child in go.transform.Children.ToArray()) WalkNode(child.gameObject, frame, visit);
    }
}
