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

    public DrawKind Kind { get; set; }
    public bool IsUi { get; set; }
    public Sprite? Sprite { get; set; }
    /// <summary>Centre of the drawn rectangle.</summary>
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public Color Color { get; set; } = Color.white;
    public string Text { get; set; } = "";
    public float FontSize { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.clear;
    public Vector2[] Points { get; set; } = [];
    public float Width { get; set; }
    public Sprite? DotSprite { get; set; }
    public float DotSpacing { get; set; }
    /// <summary>0..1 share of a filled image that shows (1 for plain images).</summary>
    public float Fill { get; set; } = 1f;
    public FillMethod FillMethod { get; set; }
    public Material? Material { get; set; }
    /// <summary>Rounded corners of a plain UI rectangle, in screen pixels.</summary>
    public float CornerRadius { get; set; }
    public Color BorderColor { get; set; } = Color.clear;
    /// <summary>Outline width of a plain UI rectangle, in screen pixels.</summary>
    public float BorderWidth { get; set; }
    /// <summary>UI only: the screen rectangle (pixels, origin bottom-left) outside which nothing of the item shows; null for none.</summary>
    public Rect? Clip { get; set; }
    public int Order { get; set; }
    public float Z { get; set; }
    public long Creation { get; set; }
    public string ObjectName { get; set; } = "";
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
/// Builds a frame's drawing data into reused lists, from the host's list of live drawing
/// components (or, to check that list, from a walk over the whole tree). World items are put in
/// drawing order (sorting order, then depth, farther first, then creation, then the order the
/// drawings joined their object) by an insertion sort that starts from last frame's order: a
/// frame looks like the one before, so the sort only moves what changed and costs about one pass.
/// </summary>
internal sealed class RenderCollector
{
    private readonly List<Canvas> _canvases = new();
    private readonly UiCollection _ui = new();
    // What each world item is drawn from and where, gathered first; the items themselves are
    // written once, in drawing order, straight into the frame's list.
    private Renderer[] _sources = new Renderer[64];
    private Placed[] _placed = new Placed[64];
    private Key[] _keys = new Key[64];
    private Key[] _arranged = new Key[64];
    private int[] _slots = new int[64];
    private int _count;
    private int _stamp = 1; // a renderer's stamp 0 means never drawn
    private int _lastCount;
    private bool _reuseArrays;
    private bool _freshPoses;
    /// <summary>The camera's view in world units this frame: sprites wholly outside it are not drawn.</summary>
    private Vector2 _viewMin, _viewMax;
    private bool _cull;

    private struct Key
    {
        public int Order;
        public float Z;
        public long Creation;
        public long Joined;
        public int Item;
    }

    /// <summary>Where a world item is drawn: worked out while gathering (the culling needs it), used when it is written.</summary>
    private struct Placed
    {
        public Vector3 Position;
        public Vector2 Center, Size;
        public float Angle;
        public Vector3 Scale;
    }

    /// <summary>
    /// Fills the frame with the current state. With <paramref name="reuseArrays"/> a line's points
    /// live in an array its renderer keeps, valid until the next frame is built (the host's own
    /// frame); without, each frame has its own (a frame a caller keeps). With <paramref name="walkTree"/>
    /// the world's drawings are found by walking every object and their poses worked out afresh,
    /// which the kept list and the kept poses are checked against.
    /// </summary>
    public void Collect(EngineHost host, RenderFrame frame, bool reuseArrays, bool walkTree = false)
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
        _freshPoses = walkTree;
        _stamp++;

        if (walkTree)
        {
            var roots = host.Roots;
            for (int i = 0; i < roots.Count; i++) CollectWorld(roots[i].transform, false);
        }
        else CollectListed(host.Drawables.Items);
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
    /// The drawings of the live, active objects, and the canvases that are drawn (the outermost of
    /// each tree). A sprite on or below a canvas is that canvas's to draw.
    /// </summary>
    private void CollectListed(ReadOnlySpan<Component> drawables)
    {
        for (int i = 0; i < drawables.Length; i++)
        {
            var c = drawables[i];
            switch (c._drawRole)
            {
                case DrawRole.Canvas:
                    var cv = Unsafe.As<Canvas>(c);
                    if (cv.enabled && !cv.gameObject.BelowCanvas) _canvases.Add(cv);
                    break;
                case DrawRole.Sprite:
                    var sr = Unsafe.As<SpriteRenderer>(c);
                    if (!sr.enabled || sr.sprite is null) break;
                    var go = sr.gameObject;
                    if ((go._drawRoles & GameObject.CanvasRole) == 0 && !go.BelowCanvas) AddSprite(sr);
                    break;
                case DrawRole.Text:
                    var tm = Unsafe.As<TextMesh>(c);
                    if (tm.enabled && !string.IsNullOrEmpty(tm.text)) AddText(tm);
                    break;
                case DrawRole.Line:
                    var lr = Unsafe.As<LineRenderer>(c);
                    if (lr.enabled && lr.positionCount >= 2) AddLine(lr);
                    break;
            }
        }
    }

    /// <summary>
    /// The same as <see cref="CollectListed"/>, found by walking the tree below one object. An
    /// inactive object hides everything below it, so its branch is not entered.
    /// </summary>
    private void CollectWorld(Transform t, bool underCanvas)
    {
        var go = t.gameObject;
        if (go._destroyed || !go.activeSelf) return;
        int roles = go._drawRoles;
        bool hasCanvas = (roles & GameObject.CanvasRole) != 0;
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
                        if (tm.enabled && !string.IsNullOrEmpty(tm.text)) AddText(tm);
                        break;
                    case DrawRole.Line:
                        var lr = Unsafe.As<LineRenderer>(c);
                        if (lr.enabled && lr.positionCount >= 2) AddLine(lr);
                        break;
                }
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectWorld(children[i], underCanvas || hasCanvas);
    }

    private void Pose(Transform t, out Vector3 position, out float angle, out Vector3 scale)
    {
        if (_freshPoses) t.GetWorldPose(out position, out angle, out scale);
        else t.GetCachedWorldPose(out position, out angle, out scale);
    }

    /// <summary>The next item's place, with its sort key; the item itself is written once the order is known.</summary>
    private ref Placed Gather(Renderer source, float z)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _arranged, _count * 2);
            Array.Resize(ref _sources, _count * 2);
            Array.Resize(ref _placed, _count * 2);
        }
        _keys[_count] = new Key { Order = source.sortingOrder, Z = z, Creation = source.gameObject.CreationIndex, Joined = source._attachOrder, Item = _count };
        _sources[_count] = source;
        return ref _placed[_count++];
    }

    /// <summary>A sprite's place, unless it lies wholly outside the camera's view.</summary>
    private void AddSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var t = sr.transform;
        // A walk over the tree works everything out afresh and leaves the kept placement alone.
        var fresh = new SpriteRenderer.Placement();
        ref var p = ref _freshPoses ? ref fresh : ref sr._placement;
        if (_freshPoses) Place(ref p, sr, sprite, t, fresh: true);
        else
        {
            long stamp = t.PoseChainStamp();
            if (stamp != p.PoseStamp || !ReferenceEquals(sprite, p.Sprite) || sr.flipX != p.FlipX || sr.flipY != p.FlipY || sr.size != p.Size)
                Place(ref p, sr, sprite, t, fresh: false, stamp);
        }
        if (_cull)
        {
            var center = p.Center;
            var reach = p.Reach;
            if (center.X + reach.X < _viewMin.X || center.X - reach.X > _viewMax.X || center.Y + reach.Y < _viewMin.Y || center.Y - reach.Y > _viewMax.Y)
                return;
        }
        ref var at = ref Gather(sr, p.Position.Z);
        at.Position = p.Position;
        at.Center = p.Center;
        at.Size = p.WorldSize;
        at.Angle = p.Angle;
        at.Scale = p.Scale;
    }

    /// <summary>Works out where a sprite is drawn from its world pose, its picture's size and pivot and its flips.</summary>
    private static void Place(ref SpriteRenderer.Placement p, SpriteRenderer sr, Sprite sprite, Transform t, bool fresh, long stamp = -1)
    {
        Vector3 pos, scale;
        float angle;
        if (fresh) t.GetWorldPose(out pos, out angle, out scale);
        else t.GetCachedWorldPose(stamp, out pos, out angle, out scale);
        var size = sr.size ?? sprite.size;
        var worldSize = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        // The pivot is where the transform sits; the centre is offset from it.
        var pivot = sprite.pivot;
        var pivotOffset = new Vector2((0.5f - pivot.X) * worldSize.X * MathF.Sign(scale.X == 0 ? 1 : scale.X) * (sr.flipX ? -1 : 1),
                                      (0.5f - pivot.Y) * worldSize.Y * MathF.Sign(scale.Y == 0 ? 1 : scale.Y) * (sr.flipY ? -1 : 1));
        p.Center = pos.XY() + (pivotOffset == Vector2.Zero ? Vector2.Zero : VectorExt.Rotate(pivotOffset, angle));
        // Upright, the picture reaches half its size each way; turned, no farther than half its diagonal.
        p.Reach = angle == 0f ? worldSize * 0.5f : new Vector2(worldSize.Length() * 0.5f);
        p.Position = pos;
        p.Scale = scale;
        p.Angle = angle;
        p.WorldSize = worldSize;
        p.PoseStamp = stamp;
        p.Sprite = sprite;
        p.Size = sr.size;
        p.FlipX = sr.flipX;
        p.FlipY = sr.flipY;
    }

    private void AddText(TextMesh tm)
    {
        Pose(tm.transform, out var pos, out float angle, out var scale);
        ref var at = ref Gather(tm, pos.Z);
        at.Position = pos;
        at.Angle = angle;
        at.Scale = scale;
    }

    private void AddLine(LineRenderer lr) => Gather(lr, lr.transform.position.Z);

    private void SortInto(List<DrawItem> world)
    {
        // Last frame's order first: what was drawn then goes to its old place, what is new follows.
        if (_slots.Length < _lastCount) _slots = new int[Math.Max(_lastCount, _slots.Length * 2)];
        var slots = _slots.AsSpan(0, _lastCount);
        slots.Fill(-1);
        int placed = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _sources[i];
            if (r._drawStamp == _stamp - 1 && r._drawRank >= 0 && r._drawRank < _lastCount && slots[r._drawRank] < 0) slots[r._drawRank] = i;
            else r._drawRank = -1;
        }
        for (int s = 0; s < slots.Length; s++)
            if (slots[s] >= 0) _arranged[placed++] = _keys[slots[s]];
        for (int i = 0; i < _count; i++)
        {
            var r = _sources[i];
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

        // Written over last frame's items in place, field by field: most are as they were.
        CollectionsMarshal.SetCount(world, _count);
        var into = CollectionsMarshal.AsSpan(world);
        for (int i = 0; i < _count; i++)
        {
            int item = a[i].Item;
            var source = _sources[item];
            ref readonly var at = ref _placed[item];
            ref var into_i = ref into[i];
            switch (source._drawRole)
            {
                case DrawRole.Sprite: WriteSprite(ref into_i, Unsafe.As<SpriteRenderer>(source), at); break;
                case DrawRole.Text: WriteText(ref into_i, Unsafe.As<TextMesh>(source), at); break;
                default: into_i = LineItem(Unsafe.As<LineRenderer>(source)); break;
            }
            source._drawRank = i;
            source._drawStamp = _stamp;
        }
        // What the sources of this frame no longer need may go.
        Array.Clear(_sources, 0, Math.Max(_count, _lastCount));
        _lastCount = _count;
    }

    private static int Compare(in Key a, in Key b)
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z); // farther (larger z) first
        if (c != 0) return c;
        c = a.Creation.CompareTo(b.Creation);
        return c != 0 ? c : a.Joined.CompareTo(b.Joined);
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

    /// <summary>
    /// Makes an item of a kind with every other field at its default. A reference is written only
    /// when it differs: last frame's item in the same place is most often from the same drawing.
    /// </summary>
    private static void Reset(ref DrawItem d, DrawKind kind, Renderer source, GameObject go, float z)
    {
        d.Kind = kind;
        d.IsUi = false;
        d.Rotation = 0f;
        d.FlipX = d.FlipY = false;
        if (!ReferenceEquals(d.Text, "")) d.Text = "";
        d.FontSize = 0f;
        d.Alignment = TextAnchor.MiddleCenter;
        d.OutlineColor = Color.clear;
        if (d.Points is not { Length: 0 }) d.Points = []; // (null in a new list's room)
        d.Width = 0f;
        if (d.DotSprite is not null) d.DotSprite = null;
        d.DotSpacing = 0f;
        d.Fill = 1f;
        d.FillMethod = default;
        d.CornerRadius = 0f;
        d.BorderColor = Color.clear;
        d.BorderWidth = 0f;
        d.Clip = null;
        d.Color = source.color;
        d.Order = source.sortingOrder;
        d.Z = z;
        d.Creation = go.CreationIndex;
        var name = go.name;
        if (!ReferenceEquals(d.ObjectName, name)) d.ObjectName = name;
    }

    private static void WriteSprite(ref DrawItem d, SpriteRenderer sr, in Placed at)
    {
        Reset(ref d, DrawKind.Sprite, sr, sr.gameObject, at.Position.Z);
        var sprite = sr.sprite;
        if (!ReferenceEquals(d.Sprite, sprite)) d.Sprite = sprite;
        var material = sr.material;
        if (!ReferenceEquals(d.Material, material)) d.Material = material;
        d.Center = at.Center;
        d.Size = at.Size;
        d.Rotation = at.Angle;
        d.FlipX = sr.flipX ^ (at.Scale.X < 0);
        d.FlipY = sr.flipY ^ (at.Scale.Y < 0);
    }

    private static void WriteText(ref DrawItem d, TextMesh tm, in Placed at)
    {
        Reset(ref d, DrawKind.Text, tm, tm.gameObject, at.Position.Z);
        if (d.Sprite is not null) d.Sprite = null;
        if (d.Material is not null) d.Material = null;
        d.Text = tm.text;
        d.Center = at.Position.XY();
        d.Size = Vector2.Zero;
        d.FontSize = tm.characterSize * MathF.Abs(at.Scale.Y);
        d.Alignment = tm.anchor;
        d.OutlineColor = tm.outlineColor;
        d.Rotation = at.Angle;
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
