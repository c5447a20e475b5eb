using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DinoHatchery.Engine;

public enum DrawKind { Sprite, Text, Line }

/// <summary>
/// One thing to draw. World items are in world units; UI items in screen pixels (origin
/// bottom-left). A value kept in the frame's reused lists, so building a frame makes no garbage.
/// </summary>
public struct DrawItem
{
    public DrawItem() { }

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
    public Vector2 CameraPosition { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = Color.black;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public List<DrawItem> World { get; } = new();
    public List<DrawItem> Ui { get; } = new();
    public IEnumerable<DrawItem> All => World.Concat(Ui);
}

/// <summary>What draws a frame: the window, or a test's recorder.</summary>
public interface IRenderer
{
    void Render(RenderFrame frame);
}


/// <summary>
/// Builds a frame's drawing data from the object tree into reused lists. World items are put in
/// drawing order (sorting order, then depth, farther first, then creation) by an insertion sort
/// that starts from last frame's order: a frame looks like the one before, so the sort only
/// moves what changed and costs about one pass.
/// </summary>
internal sealed class RenderCollector
{
    private readonly List<Canvas> _canvases = new();
    private readonly UiCollection _ui = new();
    private DrawItem[] _items = new DrawItem[64];
    private Key[] _keys = new Key[64];
    private Key[] _arranged = new Key[64];
    private int[] _slots = new int[64];
    private int _count;
    private int _stamp = 1; // a renderer's stamp 0 means never drawn
    private int _lastCount;
    private bool _reuseArrays;
    /// <summary>The camera's view in world units this frame: sprites wholly outside it are not drawn.</summary>
    private Vector2 _viewMin, _viewMax;
    private bool _cull;

    private struct Key
    {
        public int Order;
        public float Z;
        public long Creation;
        public int Item;
        public Renderer Source;
    }

    /// <summary>
    /// Fills the frame with the current state. With <paramref name="reuseArrays"/> a line's points
    /// live in an array its renderer keeps, valid until the next frame is built (the host's own
    /// frame); without, each frame has its own (a frame a caller keeps).
    /// </summary>
    public void Collect(EngineHost host, RenderFrame frame, bool reuseArrays)
    {
        var cam = Camera.main;
        frame.CameraPosition = cam is null ? Vector2.Zero : cam.transform.position.XY();
        frame.OrthographicSize = cam?.orthographicSize ?? 5f;
        frame.Background = cam?.backgroundColor ?? Color.black;
        frame.ScreenWidth = Screen.width;
        frame.ScreenHeight = Screen.height;
        frame.Ui.Clear();
        _canvases.Clear();
        if (cam is not null)
        {
            float halfH = MathF.Abs(cam.orthographicSize), halfW = halfH * cam.aspect;
            var c = frame.CameraPosition;
            _viewMin = new Vector2(c.X - halfW, c.Y - halfH);
            _viewMax = new Vector2(c.X + halfW, c.Y + halfH);
            _cull = float.IsFinite(halfW) && float.IsFinite(halfH) && halfW > 0 && halfH > 0;
        }
        else _cull = false;
        _count = 0;
        _reuseArrays = reuseArrays;
        _stamp++;

        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) CollectWorld(roots[i].transform, false);
        SortInto(frame.World);

        UILayout.SortForDrawing(_canvases);
        _ui.Frame = frame;
        foreach (var canvas in _canvases)
        {
            _ui.Canvas = canvas;
            _ui.Clips.Clear();
            UILayout.Walk(canvas, _ui, static (u, go, box) => u.Visit(go, box));
        }
        _ui.Frame = null!;
        _ui.Canvas = null!;
        _canvases.Clear();
    }

    /// <summary>
    /// The world's drawables below one object, and the canvases that are drawn (the outermost of
    /// each tree). An inactive object hides everything below it, so its branch is not entered.
    /// </summary>
    private void CollectWorld(Transform t, bool underCanvas)
    {
        var go = t.gameObject;
        if (go._destroyed || !go.activeSelf) return;
        int roles = go._drawRoles;
        bool hasCanvas = (roles & (1 << (int)DrawRole.Canvas)) != 0;
        if (roles != 0)
        {
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c._drawRole == DrawRole.None || c._destroyed) continue;
                switch (c._drawRole)
                {
                    case DrawRole.Canvas:
                        var cv = Unsafe.As<Canvas>(c);
                        if (cv.enabled && !underCanvas) _canvases.Add(cv);
                        break;
                    case DrawRole.Sprite:
                        var sr = Unsafe.As<SpriteRenderer>(c);
                        if (sr.enabled && sr.sprite is not null && !underCanvas && !hasCanvas) AddSprite(sr);
                        break;
                    case DrawRole.Text:
                        var tm = Unsafe.As<TextMesh>(c);
                        if (tm.enabled && !string.IsNullOrEmpty(tm.text)) Slot(tm) = TextItem(tm);
                        break;
                    case DrawRole.Line:
                        var lr = Unsafe.As<LineRenderer>(c);
                        if (lr.enabled && lr.positionCount >= 2) Slot(lr) = LineItem(lr);
                        break;
                }
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectWorld(children[i], underCanvas || hasCanvas);
    }

    /// <summary>The next item's place, its sort key filled in once the item is written.</summary>
    private ref DrawItem Slot(Renderer source)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _arranged, _count * 2);
            Array.Resize(ref _items, _count * 2);
        }
        _keys[_count] = new Key { Item = _count, Source = source };
        return ref _items[_count++];
    }

    private void SortInto(List<DrawItem> world)
    {
        for (int i = 0; i < _count; i++)
        {
            ref readonly var item = ref _items[i];
            ref var key = ref _keys[i];
            key.Order = item.Order;
            key.Z = item.Z;
            key.Creation = item.Creation;
        }

        // Last frame's order first: what was drawn then goes to its old place, what is new follows.
        if (_slots.Length < _lastCount) _slots = new int[Math.Max(_lastCount, _slots.Length * 2)];
        var slots = _slots.AsSpan(0, _lastCount);
        slots.Fill(-1);
        int placed = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _keys[i].Source;
            if (r._drawStamp == _stamp - 1 && r._drawRank >= 0 && r._drawRank < _lastCount && slots[r._drawRank] < 0) slots[r._drawRank] = i;
            else r._drawRank = -1;
        }
        for (int s = 0; s < slots.Length; s++)
            if (slots[s] >= 0) _arranged[placed++] = _keys[slots[s]];
        for (int i = 0; i < _count; i++)
        {
            var r = _keys[i].Source;
            if (r._drawStamp != _stamp - 1 || r._drawRank < 0 || r._drawRank >= _lastCount || slots[r._drawRank] != i)
                _arranged[placed++] = _keys[i];
        }

        // Insertion sort: close to one pass over a frame that looks like the last.
        var a = _arranged;
        for (int i = 1; i < _count; i++)
        {
            var k = a[i];
            int j = i - 1;
            while (j >= 0 && Compare(a[j], k) > 0)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = k;
        }

        // Written over last frame's items in place: only a shorter list clears its tail.
        CollectionsMarshal.SetCount(world, _count);
        var into = CollectionsMarshal.AsSpan(world);
        for (int i = 0; i < _count; i++)
        {
            into[i] = _items[a[i].Item];
            a[i].Source._drawRank = i;
            a[i].Source._drawStamp = _stamp;
            a[i].Source = null!;
            _keys[i].Source = null!;
        }
        // What the items of this frame no longer need may go.
        if (_count < _lastCount) Array.Clear(_items, _count, _lastCount - _count);
        _lastCount = _count;
    }

    private static int Compare(in Key a, in Key b)
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z); // farther (larger z) first
        if (c != 0) return c;
        return a.Creation.CompareTo(b.Creation);
    }

    /// <summary>What the walk over the canvases adds to the frame: images and labels with their clips.</summary>
    private sealed class UiCollection
    {
        public readonly RectMask2D.Tracker Clips = new();
        public RenderFrame Frame = null!;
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
                    Frame.Ui.Add(new DrawItem
                    {
                        Kind = DrawKind.Sprite, IsUi = true, Sprite = img.sprite, Center = box.Center, Size = box.Size,
                        Rotation = box.Rotation, Color = img.color, Fill = img.type == ImageType.Filled ? Mathf.Clamp01(img.fillAmount) : 1f,
                        FillMethod = img.fillMethod, Material = img.material, ObjectName = go.name, Order = Canvas.sortingOrder,
                        FlipX = img.flipX, CornerRadius = img.cornerRadius * box.Scale,
                        BorderColor = img.borderColor, BorderWidth = img.borderWidth * box.Scale, Clip = clip,
                    });
                else if (c is Text t && t.enabled && !string.IsNullOrEmpty(t.text) && t.color.a > 0)
                    Frame.Ui.Add(new DrawItem
                    {
                        Kind = DrawKind.Text, IsUi = true, Text = t.text, Center = box.Center, Size = box.Size,
                        Rotation = box.Rotation, Color = t.color, FontSize = t.fontSize * box.Scale, Alignment = t.alignment,
                        OutlineColor = t.outlineColor, ObjectName = go.name, Order = Canvas.sortingOrder, Clip = clip,
                    });
            }
        }
    }

    /// <summary>A sprite's item, unless it lies wholly outside the camera's view.</summary>
    private void AddSprite(SpriteRenderer sr)
    {
        var t = sr.transform;
        var sprite = sr.sprite!;
        t.GetWorldPose(out var pos, out float angle, out var scale);
        var size = sr.size ?? sprite.size;
        var worldSize = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        // The pivot is where the transform sits; the centre is offset from it.
        var pivot = sprite.pivot;
        var pivotOffset = new Vector2((0.5f - pivot.X) * worldSize.X * MathF.Sign(scale.X == 0 ? 1 : scale.X) * (sr.flipX ? -1 : 1),
                                      (0.5f - pivot.Y) * worldSize.Y * MathF.Sign(scale.Y == 0 ? 1 : scale.Y) * (sr.flipY ? -1 : 1));
        var center = pos.XY() + (pivotOffset == Vector2.Zero ? Vector2.Zero : VectorExt.Rotate(pivotOffset, angle));
        if (_cull)
        {
            // Upright, the picture reaches half its size each way; turned, no farther than half its diagonal.
            Vector2 reach = angle == 0f ? worldSize * 0.5f : new Vector2(worldSize.Length() * 0.5f);
            if (center.X + reach.X < _viewMin.X || center.X - reach.X > _viewMax.X || center.Y + reach.Y < _viewMin.Y || center.Y - reach.Y > _viewMax.Y)
                return;
        }
        var go = sr.gameObject;
        Slot(sr) = new DrawItem
        {
            Kind = DrawKind.Sprite, Sprite = sprite, Center = center, Size = worldSize, Rotation = angle,
            FlipX = sr.flipX ^ (scale.X < 0), FlipY = sr.flipY ^ (scale.Y < 0), Color = sr.color, Order = sr.sortingOrder,
            Z = pos.Z, Creation = go.CreationIndex, Material = sr.material, ObjectName = go.name,
        };
    }

    private static DrawItem TextItem(TextMesh tm)
    {
        tm.transform.GetWorldPose(out var pos, out float angle, out var scale);
        return new DrawItem
        {
            Kind = DrawKind.Text, Text = tm.text, Center = pos.XY(), FontSize = tm.characterSize * MathF.Abs(scale.Y),
            Alignment = tm.anchor, Color = tm.color, OutlineColor = tm.outlineColor, Order = tm.sortingOrder, Z = pos.Z,
            Rotation = angle, Creation = tm.gameObject.CreationIndex, ObjectName = tm.gameObject.name,
        };
    }

    private DrawItem LineItem(LineRenderer lr)
    {
        int n = lr.positionCount;
        Vector2[] pts;
        if (_reuseArrays)
        {
            if (lr._drawPoints.Length != n) lr._drawPoints = new Vector2[n];
            pts = lr._drawPoints;
        }
        else pts = new Vector2[n];
        for (int i = 0; i < n; i++)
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
