using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// A vertical scroll view: <see cref="content"/> (anchored to the top of <see cref="viewport"/>,
/// as <see cref="ControlFactory.ScrollView"/> makes it) slides up and down inside the viewport,
/// dragged by the pointer or turned by the mouse wheel, and never leaves the range that keeps it
/// covering the viewport. A drag that starts on an item takes over from the item, so it is not
/// clicked. It runs on real time, so it scrolls while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    private float _offset; // canvas units the content is moved up from its top position
    private bool _tracking, _dragging;
    private Vector2 _pressAt;
    private float _offsetAtPress, _velocity;

    public RectTransform? content { get; set; }
    /// <summary>The visible window; its own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }
    /// <summary>Canvas units per notch of the wheel.</summary>
    public float scrollSensitivity { get; set; } = 80f;
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 12f;
    /// <summary>Keep gliding after a flick, slowing down.</summary>
    public bool inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Called with <see cref="verticalNormalizedPosition"/> when the content moves.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    public bool isDragging => _dragging;
    public float velocity => _velocity;

    private GameObject ViewObject => viewport is not null && viewport.IsAlive ? viewport.gameObject : gameObject;

    /// <summary>How far the content can move: its height less the viewport's, in canvas units (0 when it fits).</summary>
    public float scrollRange
    {
        get
        {
            if (content is null || !content.IsAlive) return 0;
            if (UILayout.BoxOf(ViewObject) is not { } view || UILayout.BoxOf(content.gameObject) is not { } c) return 0;
            if (view.Scale <= 0 || c.Scale <= 0) return 0;
            return MathF.Max(0, MathF.Abs(c.Size.Y) / c.Scale - MathF.Abs(view.Size.Y) / view.Scale);
        }
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = scrollRange;
            return range <= 0 ? 1f : 1f - Mathf.Clamp01(_offset / range);
        }
        set
        {
            _velocity = 0;
            MoveTo((1f - Mathf.Clamp01(value)) * scrollRange);
        }
    }

    /// <summary>Stops any glide and keeps the content where it is (for instance after refilling it).</summary>
    public void StopMovement() => _velocity = 0;

    private void MoveTo(float offset)
    {
        float range = scrollRange;
        float clamped = Mathf.Clamp(offset, 0, range);
        if (clamped != offset) _velocity = 0;
        bool changed = clamped != _offset;
        _offset = clamped;
        Apply();
        if (changed) onValueChanged.Invoke(verticalNormalizedPosition);
    }

    private void Apply()
    {
        if (content is null || !content.IsAlive) return;
        var p = content.anchoredPosition;
        if (p.Y != _offset) content.anchoredPosition = new Vector2(p.X, _offset);
    }

    protected internal override void Start()
    {
        if (content is not null && content.IsAlive) _offset = content.anchoredPosition.Y;
        MoveTo(_offset);
    }

    protected internal override void OnDisable()
    {
        _tracking = _dragging = false;
        _velocity = 0;
    }

    protected internal override void Update()
    {
        if (content is null || !content.IsAlive) return;
        var pos = Input.pointerPosition;
        float dt = Time.unscaledDeltaTime;
        float unitsPerPixel = UILayout.BoxOf(content.gameObject) is { Scale: > 0 } cb ? 1f / cb.Scale : 1f;

        if (Input.GetMouseButtonDown(0) && IsOverView(pos))
        {
            _tracking = true;
            _dragging = false;
            _pressAt = pos;
            _offsetAtPress = _offset;
            _velocity = 0;
        }
        else if (_tracking && Input.GetMouseButton(0))
        {
            float dy = pos.Y - _pressAt.Y;
            if (!_dragging && MathF.Abs(dy) >= dragThreshold)
            {
                _dragging = true;
                UIEvents.CancelPress();
            }
            if (_dragging)
            {
                float before = _offset;
                MoveTo(_offsetAtPress + dy * unitsPerPixel);
                if (dt > 0) _velocity = Mathf.Lerp(_velocity, (_offset - before) / dt, 0.6f);
            }
        }
        else if (_tracking)
        {
            _tracking = _dragging = false;
            if (!inertia) _velocity = 0;
        }
        else if (_velocity != 0 && dt > 0)
        {
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(_velocity) < 1f) _velocity = 0;
            MoveTo(_offset + _velocity * dt);
        }

        float wheel = Input.scrollDelta;
        if (wheel != 0 && !_dragging && IsOverView(pos))
        {
            _velocity = 0;
            MoveTo(_offset - wheel * scrollSensitivity);
        }
        else if (!_dragging && _offset > 0 && _offset > scrollRange) MoveTo(_offset); // the content shrank
    }

    private bool IsOverView(Vector2 screen)
    {
        var view = ViewObject;
        return UILayout.BoxOf(view) is { } box && box.Contains(screen) && UIHit.TopmostIsWithin(screen, gameObject);
    }
}
