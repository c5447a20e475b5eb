using System.Numerics;

namespace DinoHatchery.Engine;

public enum DrawKind { Sprite, Text, Line }

/// <summary>One thing to draw. World items are in world units; UI items in screen pixels (origin bottom-left).</summary>
public sealed class DrawItem
{
    public DrawKind Kind { get; init; }
    public bool IsUi { get; init; }
    public Sprite? Sprite { get; init; }
    /// <summary>Centre of the drawn rectangle.</summary>
    public Vector2 Center { get; init; }
    public Vector2 Size { get; init; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }
    public bool FlipX { get; init; }
    public bool FlipY { get; init; }
    public Color Color { get; init; } = Color.white;
    public string Text { get; init; } = "";
    public float FontSize { get; init; }
    public TextAnchor Alignment { get; init; } = TextAnchor.MiddleCenter;
    public Color OutlineColor { get; init; } = Color.clear;
    public Vector2[] Points { get; init; } = [];
    public float Width { get; init; }
    public Sprite? DotSprite { get; init; }
    public float DotSpacing { get; init; }
    /// <summary>0..1 share of a filled image that shows (1 for plain images).</summary>
    public float Fill { get; init; } = 1f;
    public FillMethod FillMethod { get; init; }
    public Material? Material { get; init; }
    /// <summary>Rounded corners of a plain UI rectangle, in screen pixels.</summary>
    public float CornerRadius { get; init; }
    public Color BorderColor { get; init; } = Color.clear;
    /// <summary>Outline width of a plain UI rectangle, in screen pixels.</summary>
    public float BorderWidth { get; init; }
    /// <summary>UI only: the screen rectangle (pixels, origin bottom-left) outside which nothing of the item shows; null for none.</summary>
    public Rect? Clip { get; init; }
    public int Order { get; init; }
    public float Z { get; init; }
    public long Creation { get; init; }
    public string ObjectName { get; init; } = "";
}

public sealed class RenderFrame
{
    public Vector2 CameraPosition { get; init; }
    public float OrthographicSize { get; init; } = 5f;
    public Color Background { get; init; } = Color.black;
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public List<DrawItem> World { get; } = new();
    public List<DrawItem> Ui { get; } = new();
    public IEnumerable<DrawItem> All => World.Concat(Ui);
}

/// <summary>What draws a frame: the window, or a test's recorder.</summary>
public interface IRenderer
{
    void Render(RenderFrame frame);
}

internal static class RenderCollector
{
    public static RenderFrame Collect(EngineHost host)
    {
        var cam = Camera.main;
        var frame = new RenderFrame
        {
            CameraPosition = cam is null ? Vector2.Zero : cam.transform.position.XY(),
            OrthographicSize = cam?.orthographicSize ?? 5f,
            Background = cam?.backgroundColor ?? Color.black,
            ScreenWidth = Screen.width,
            ScreenHeight = Screen.height,
        };
        // Frames look alike from one to the next: room for as many items as the last one had.
        if (host.LastFrame is { } last)
        {
            frame.World.Capacity = last.World.Count;
            frame.Ui.Capacity = last.Ui.Count;
        }

        var canvases = new List<Canvas>();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) CollectWorld(roots[i].transform, false, frame, canvases);
        frame.World.Sort(CompareWorld);

        UILayout.SortForDrawing(canvases);
        var ui = new UiCollection(frame);
        foreach (var canvas in canvases)
        {
            ui.Canvas = canvas;
            ui.Clips.Clear();
            UILayout.Walk(canvas, ui, static (u, go, box) => u.Visit(go, box));
        }
        return frame;
    }

    /// <summary>
    /// The world's drawables below one object, and the canvases that are drawn (the outermost of
    /// each tree). An inactive object hides everything below it, so its branch is not entered.
    /// </summary>
    private static void CollectWorld(Transform t, bool underCanvas, RenderFrame frame, List<Canvas> canvases)
    {
        var go = t.gameObject;
        if (go._destroyed || !go.activeSelf) return;
        var components = go.Components;
        bool hasCanvas = go.GetComponent<Canvas>() is not null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed) continue;
            switch (c)
            {
                case Canvas cv when cv.enabled && !underCanvas: canvases.Add(cv); break;
                case SpriteRenderer sr when sr.enabled && sr.sprite is not null && !underCanvas && !hasCanvas:
                    frame.World.Add(SpriteItem(sr)); break;
                case TextMesh tm when tm.enabled && !string.IsNullOrEmpty(tm.text):
                    frame.World.Add(TextItem(tm)); break;
                case LineRenderer lr when lr.enabled && lr.positionCount >= 2:
                    frame.World.Add(LineItem(lr)); break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectWorld(children[i], underCanvas || hasCanvas, frame, canvases);
    }

    /// <summary>What the walk over the canvases adds to the frame: images and labels with their clips.</summary>
    private sealed class UiCollection(RenderFrame frame)
    {
        public readonly RectMask2D.Tracker Clips = new();
        public Canvas Canvas = null!;

        public void Visit(GameObject go, UIBox box)
        {
            var clip = Clips.Visit(go, box);
            if (clip is { } cr && !RectMask2D.Overlaps(cr, box)) return;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c._destroyed) continue;
                if (c is Image img && img.enabled && (img.color.a > 0 || (img.borderWidth > 0 && img.borderColor.a > 0)))
                    frame.Ui.Add(new DrawItem
                    {
                        Kind = DrawKind.Sprite, IsUi = true, Sprite = img.sprite, Center = box.Center, Size = box.Size,
                        Rotation = box.Rotation, Color = img.color, Fill = img.type == ImageType.Filled ? Mathf.Clamp01(img.fillAmount) : 1f,
                        FillMethod = img.fillMethod, Material = img.material, ObjectName = go.name, Order = Canvas.sortingOrder,
                        FlipX = img.flipX, CornerRadius = img.cornerRadius * box.Scale,
                        BorderColor = img.borderColor, BorderWidth = img.borderWidth * box.Scale, Clip = clip,
                    });
                else if (c is Text t && t.enabled && !string.IsNullOrEmpty(t.text) && t.color.a > 0)
                    frame.Ui.Add(new DrawItem
                    {
                        Kind = DrawKind.Text, IsUi = true, Text = t.text, Center = box.Center, Size = box.Size,
                        Rotation = box.Rotation, Color = t.color, FontSize = t.fontSize * box.Scale, Alignment = t.alignment,
                        OutlineColor = t.outlineColor, ObjectName = go.name, Order = Canvas.sortingOrder, Clip = clip,
                    });
            }
        }
    }

    private static int CompareWorld(DrawItem a, DrawItem b)
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z); // farther (larger z) first
        if (c != 0) return c;
        return a.Creation.CompareTo(b.Creation);
    }

    private static DrawItem SpriteItem(SpriteRenderer sr)
    {
        var t = sr.transform;
        var sprite = sr.sprite!;
        var scale = t.lossyScale;
        var size = sr.size ?? sprite.size;
        var worldSize = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        // The pivot is where the transform sits; the centre is offset from it.
        var pivotOffset = new Vector2((0.5f - sprite.pivot.X) * worldSize.X * MathF.Sign(scale.X == 0 ? 1 : scale.X) * (sr.flipX ? -1 : 1),
                                      (0.5f - sprite.pivot.Y) * worldSize.Y * MathF.Sign(scale.Y == 0 ? 1 : scale.Y) * (sr.flipY ? -1 : 1));
        float angle = t.eulerZ;
        var rotated = VectorExt.Rotate(pivotOffset, angle);
        var pos = t.position;
        return new DrawItem
        {
            Kind = DrawKind.Sprite, Sprite = sprite, Center = pos.XY() + rotated, Size = worldSize, Rotation = angle,
            FlipX = sr.flipX ^ (scale.X < 0), FlipY = sr.flipY ^ (scale.Y < 0), Color = sr.color, Order = sr.sortingOrder,
            Z = pos.Z, Creation = sr.gameObject.CreationIndex, Material = sr.material, ObjectName = sr.gameObject.name,
        };
    }

    private static DrawItem TextItem(TextMesh tm)
    {
        var pos = tm.transform.position;
        return new DrawItem
        {
            Kind = DrawKind.Text, Text = tm.text, Center = pos.XY(), FontSize = tm.characterSize * MathF.Abs(tm.transform.lossyScale.Y),
            Alignment = tm.anchor, Color = tm.color, OutlineColor = tm.outlineColor, Order = tm.sortingOrder, Z = pos.Z,
            Rotation = tm.transform.eulerZ, Creation = tm.gameObject.CreationIndex, ObjectName = tm.gameObject.name,
        };
    }

    private static DrawItem LineItem(LineRenderer lr)
    {
        var pts = new Vector2[lr.positionCount];
        for (int i = 0; i < pts.Length; i++)
        {
            var p = lr.GetPosition(i);
            pts[i] = (lr.useWorldSpace ? p : lr.transform.TransformPoint(p)).XY();
        }
        return new DrawItem
        {
            Kind = DrawKind.Line, Points = pts, Width = (lr.startWidth + lr.endWidth) / 2f, Color = lr.color, Order = lr.sortingOrder,
            Z = lr.transform.position.Z, Creation = lr.gameObject.CreationIndex, DotSprite = lr.dotSprite, DotSpacing = lr.dotSpacing,
            ObjectName = lr.gameObject.name,
        };
    }
}
