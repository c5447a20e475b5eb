using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>The orthographic camera: size is half the visible height in world units.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.1f, 0.12f, 0.18f, 1f);
    public float aspect => Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;

    /// <summary>The first enabled camera tagged "MainCamera" on an active object, else the first enabled one (roots in order, parents first).</summary>
    public static Camera? main
    {
        get
        {
            var host = EngineHost.Current;
            if (host is null) return null;
            Camera? first = null;
            var roots = host.Roots;
            for (int i = 0; i < roots.Count; i++)
                if (Search(roots[i].transform, ref first) is { } tagged) return tagged;
            return first;
        }
    }

    /// <summary>Walks one active branch without making anything: the tagged camera if found, noting the first enabled one.</summary>
    private static Camera? Search(Transform t, ref Camera? first)
    {
        var go = t.gameObject;
        if (t._destroyed || !go.activeSelf) return null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Camera c || c._destroyed || !c.enabled) continue;
            if (go.tag == "MainCamera") return c;
            first ??= c;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (Search(children[i], ref first) is { } tagged) return tagged;
        return null;
    }

    /// <summary>Screen pixels (origin bottom-left) to world space; z of the result is the camera's z plus the given depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float h = orthographicSize * 2f, w = h * aspect;
        float sx = Screen.width == 0 ? 0.5f : screen.X / Screen.width;
        float sy = Screen.height == 0 ? 0.5f : screen.Y / Screen.height;
        return new Vector3(p.X + (sx - 0.5f) * w, p.Y + (sy - 0.5f) * h, p.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float h = orthographicSize * 2f, w = h * aspect;
        return new Vector3(((world.X - p.X) / w + 0.5f) * Screen.width, ((world.Y - p.Y) / h + 0.5f) * Screen.height, world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z));
}

/// <summary>Named float parameters of a drawing effect (a shader in the window, plain values headless).</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    public Material(string shader) { Shader = shader; }
    public string Shader { get; }
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => _floats.ContainsKey(name);
    public IReadOnlyDictionary<string, float> Floats => _floats;
}

public abstract class Renderer : Behaviour
{
    /// <summary>Where the last frame drew it, and which frame that was: the next frame's sort starts from there.</summary>
    internal int _drawRank = -1;
    internal int _drawStamp;

    public int sortingOrder { get; set; }
    public Color color { get; set; } = Color.white;
    public Material? material { get; set; }
}

public sealed class SpriteRenderer : Renderer
{
    public SpriteRenderer() { _drawRole = DrawRole.Sprite; }

    public Sprite? sprite { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>When set, the sprite is stretched to this world size instead of its own.</summary>
    public Vector2? size { get; set; }

    /// <summary>
    /// Where the last frame placed it (world pose, centre, size and reach) and what that was worked
    /// out from: a sprite that did not move and did not change is placed again without any arithmetic.
    /// </summary>
    internal struct Placement
    {
        public long PoseStamp;
        public Sprite? Sprite;
        public Vector2? Size;
        public bool FlipX, FlipY;
        public Vector3 Position, Scale;
        public float Angle;
        public Vector2 Center, WorldSize, Reach;
    }

    internal Placement _placement = new() { PoseStamp = -1 };
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the world; <see cref="characterSize"/> is the line height in world units.</summary>
public sealed class TextMesh : Renderer
{
    public TextMesh() { _drawRole = DrawRole.Text; }

    public string text { get; set; } = "";
    public float characterSize { get; set; } = 0.3f;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    public Color outlineColor { get; set; } = Color.clear;
}

/// <summary>A polyline; with a sprite it is drawn as that sprite repeated along the line.</summary>
public sealed class LineRenderer : Renderer
{
    public LineRenderer() { _drawRole = DrawRole.Line; }

    private Vector3[] _positions = [];
    /// <summary>The world points of the host's last frame, kept so building a frame makes no array.</summary>
    internal System.Numerics.Vector2[] _drawPoints = [];
    public bool useWorldSpace { get; set; } = true;
    public float startWidth { get; set; } = 0.05f;
    public float endWidth { get; set; } = 0.05f;
    public Sprite? dotSprite { get; set; }
    /// <summary>Distance between dots in world units when drawn with a sprite.</summary>
    public float dotSpacing { get; set; } = 0.25f;
    public int positionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }
    public void SetPosition(int index, Vector3 p) { if (index >= 0 && index < _positions.Length) _positions[index] = p; }
    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPositions(Vector3[] ps) => _positions = (Vector3[])ps.Clone();
    public Vector3[] GetPositions() => (Vector3[])_positions.Clone();
}
