using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// Root of a user-interface tree, drawn over the world. Its units follow a reference
/// resolution (1080 x 1920 portrait) and scale with the screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Canvas() { _drawRole = DrawRole.Canvas; }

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
    public static void Walk(Canvas canvas, Action<GameObject, UIBox> visit) =>
        Walk(canvas, visit, static (v, go, box) => v(go, box));

    /// <summary>The same walk with a state handed to the visit, so a caller need not make a closure.</summary>
    internal static void Walk<T>(Canvas canvas, T state, Action<T, GameObject, UIBox> visit)
    {
        var root = RootFrame(canvas);
        var children = canvas.transform.Children;
        for (int i = 0; i < children.Count; i++) WalkNode(children[i].gameObject, root, state, visit);
    }

    /// <summary>
    /// The screen box of one element, or null when it is not under a canvas or an object between
    /// it and its canvas is inactive. Only the way down from the canvas is laid out.
    /// </summary>
    public static UIBox? BoxOf(GameObject target)
    {
        var canvas = RootCanvasOf(target);
        if (canvas is null || ReferenceEquals(canvas.gameObject, target)) return null;
        return Place(target.transform, canvas)?.box;
    }

    /// <summary>
    /// The canvas an element is drawn by: the outermost one above it (or on it). A canvas inside
    /// another is laid out and drawn as part of the outer one's tree.
    /// </summary>
    public static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>The canvases that are drawn and catch the pointer, in drawing order (lowest sorting order first).</summary>
    internal static void RootCanvases(EngineHost host, List<Canvas> into)
    {
        into.Clear();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) FindRootCanvases(roots[i].transform, into);
        SortForDrawing(into);
    }

    internal static void SortForDrawing(List<Canvas> canvases) => canvases.Sort(DrawingOrder);

    private static readonly Comparison<Canvas> DrawingOrder = (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.gameObject.CreationIndex.CompareTo(b.gameObject.CreationIndex);
    };

    private static void FindRootCanvases(Transform t, List<Canvas> into)
    {
        var go = t.gameObject;
        if (go._destroyed || !go.activeSelf) return;
        if (go.GetComponent<Canvas>() is not null)
        {
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas cv && !cv._destroyed && cv.enabled) into.Add(cv);
            return; // any canvas below belongs to this one
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FindRootCanvases(children[i], into);
    }

    private static Frame RootFrame(Canvas canvas)
    {
        float s = canvas.scaleFactor;
        var ls = canvas.transform.localScale;
        return new Frame(new Vector2(Screen.width / 2f, Screen.height / 2f), new Vector2(s * ls.X, s * ls.Y), 0, canvas.size, new(0.5f, 0.5f));
    }

    /// <summary>Lays out an element whose ancestors up to the canvas are all active; null when one is not.</summary>
    private static (Frame frame, UIBox box)? Place(Transform t, Canvas canvas)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go._destroyed || t.parent is not { } parent) return null;
        Frame above;
        if (ReferenceEquals(parent, canvas.transform)) above = RootFrame(canvas);
        else if (Place(parent, canvas) is { } p) above = p.frame;
        else return null;
        return Layout(go, above);
    }

    private static void WalkNode<T>(GameObject go, Frame parent, T state, Action<T, GameObject, UIBox> visit)
    {
        if (!go.activeSelf || go._destroyed) return;
        var (frame, box) = Layout(go, parent);
        visit(state, go, box);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) WalkNode(children[i].gameObject, frame, state, visit);
    }

    private static (Frame frame, UIBox box) Layout(GameObject go, in Frame parent)
    {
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

        var origin = parent.Origin + VectorExt.Rotate(anchorRef * parent.Scale, parent.Rotation);
        var ls = go.transform.localScale;
        var scale = parent.Scale * new Vector2(ls.X, ls.Y);
        float rotation = parent.Rotation + go.transform.localEulerZ;
        var centerLocal = (new Vector2(0.5f, 0.5f) - pivot) * size;
        var center = origin + VectorExt.Rotate(centerLocal * scale, rotation);

        return (new Frame(origin, scale, rotation, size, pivot), new UIBox(center, size * scale, rotation, MathF.Abs(scale.Y)));
    }
}
