using System.Numerics;

namespace DinoHatchery.Engine;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Something on a canvas that can draw and catch the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;
    public Material? material { get; set; }
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? (RectTransform)gameObject.AddComponent(new RectTransform());
}

public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public float fillAmount { get; set; } = 1f;
    public bool flipX { get; set; }
    /// <summary>Corner radius in canvas units of an image without a sprite (a rounded panel); 0 draws square corners.</summary>
    public float cornerRadius { get; set; }
    /// <summary>Outline drawn inside the edge of an image without a sprite; a width of 0 draws none.</summary>
    public Color borderColor { get; set; } = Color.clear;
    public float borderWidth { get; set; }
}

/// <summary>A text label; <see cref="fontSize"/> is in canvas units.</summary>
public sealed class Text : Graphic
{
    public Text() { raycastTarget = false; }
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 48;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color outlineColor { get; set; } = Color.clear;
}

/// <summary>A click event with listeners, as controls expose them.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); } catch (Exception ex) { Log.Exception(ex, "ui listener"); }
        }
    }
}

public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); } catch (Exception ex) { Log.Exception(ex, "ui listener"); }
        }
    }
}

/// <summary>A control that reacts to the pointer.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    protected internal virtual void OnPointerDown(Vector2 screen) { }
    protected internal virtual void OnPointerUp(Vector2 screen) { }
    protected internal virtual void OnPointerClick(Vector2 screen) { }
    protected internal virtual void OnDrag(Vector2 screen, Vector2 delta) { }
}

public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();
    /// <summary>Scale while held, for a little press feedback.</summary>
    public float pressedScale { get; set; } = 0.94f;
    private Vector3 _restScale = Vector3.One;

    protected internal override void OnPointerDown(Vector2 screen)
    {
        _restScale = transform.localScale;
        transform.localScale = _restScale * pressedScale;
    }

    protected internal override void OnPointerUp(Vector2 screen) => transform.localScale = _restScale;
    protected internal override void OnPointerClick(Vector2 screen) => onClick.Invoke();

    /// <summary>Clicks as if the player had tapped it (for tests and keyboard shortcuts).</summary>
    public void Click() { if (interactable && isActiveAndEnabled) onClick.Invoke(); }
}

/// <summary>Routes the pointer to the topmost control under it.</summary>
public static class UIEvents
{
    private static Selectable? _pressed;
    private static Vector2 _lastPointer;

    /// <summary>The pointer went down on a user-interface element during the current press.</summary>
    public static bool PressStartedOverUI { get; private set; }

    internal static void Reset() { _pressed = null; PressStartedOverUI = false; }

    /// <summary>
    /// Lets go of the control held by the pointer without a click, as when a scroll view takes
    /// over the drag that began on one of its items.
    /// </summary>
    public static void CancelPress()
    {
        var p = _pressed;
        _pressed = null;
        if (p is null || !EngineObject.IsLive(p)) return;
        p.IsPressed = false;
        try { p.OnPointerUp(Input.pointerPosition); } catch (Exception ex) { Log.Exception(ex, "pointer up"); }
    }

    /// <summary>Whether the pointer is over any element that catches it.</summary>
    public static bool IsPointerOverUI() => HitTest(Input.pointerPosition) is not null;

    /// <summary>The topmost element under the screen point that catches the pointer (the last one drawn there), or null.</summary>
    public static GameObject? HitTest(Vector2 screen)
    {
        var host = EngineHost.Current;
        if (host is null) return null;
        var search = HitSearch;
        HitSearch = null; // a listener that hit-tests while this one runs gets its own
        search ??= new HitSearchState();
        try
        {
            search.Screen = screen;
            search.Hit = null;
            UILayout.RootCanvases(host, search.Canvases);
            foreach (var canvas in search.Canvases)
            {
                search.Clips.Clear();
                UILayout.Walk(canvas, search, static (s, go, box) =>
                {
                    // A mask above the element that leaves the point out hides it from the pointer too.
                    var clip = s.Clips.Visit(go, box);
                    if (!box.Contains(s.Screen) || clip is { } r && !r.Contains(s.Screen)) return;
                    var components = go.Components;
                    for (int i = 0; i < components.Count; i++)
                    {
                        if (components[i] is Graphic g && !g._destroyed && g.enabled && g.raycastTarget) { s.Hit = go; return; }
                    }
                });
            }
            return search.Hit;
        }
        finally
        {
            search.Hit = null;
            search.Canvases.Clear();
            HitSearch = search;
        }
    }

    /// <summary>The lists one hit test works with, kept for the next one.</summary>
    private sealed class HitSearchState
    {
        public readonly List<Canvas> Canvases = new();
        public readonly RectMask2D.Tracker Clips = new();
        public Vector2 Screen;
        public GameObject? Hit;
    }

    private static HitSearchState? HitSearch;

    internal static void Process()
    {
        var pos = Input.pointerPosition;
        if (Input.GetMouseButtonDown(0))
        {
            var hit = HitTest(pos);
            PressStartedOverUI = hit is not null;
            _pressed = hit?.GetComponentInParent<Selectable>();
            if (_pressed is not null && (!_pressed.interactable || !_pressed.isActiveAndEnabled)) _pressed = null;
            if (_pressed is not null)
            {
                _pressed.IsPressed = true;
                try { _pressed.OnPointerDown(pos); } catch (Exception ex) { Log.Exception(ex, "pointer down"); }
            }
        }
        else if (_pressed is not null && Input.GetMouseButton(0) && pos != _lastPointer)
        {
            try { _pressed.OnDrag(pos, pos - _lastPointer); } catch (Exception ex) { Log.Exception(ex, "drag"); }
        }

        if (Input.GetMouseButtonUp(0))
        {
            var p = _pressed;
            _pressed = null;
            if (p is not null && EngineObject.IsLive(p))
            {
                p.IsPressed = false;
                try
                {
                    p.OnPointerUp(pos);
                    var hit = HitTest(pos);
                    if (hit is not null && ReferenceEquals(hit.GetComponentInParent<Selectable>(), p) && p.interactable && p.isActiveAndEnabled)
                        p.OnPointerClick(pos);
                }
                catch (Exception ex) { Log.Exception(ex, "pointer up"); }
            }
        }
        _lastPointer = pos;
    }
}
