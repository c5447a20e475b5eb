using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// A scroll view: <see cref="content"/> slides inside <see cref="viewport"/>, up and down when
/// <see cref="vertical"/> (the content anchored to the viewport's top, as
/// <see cref="ControlFactory.ScrollView"/> makes it), sideways when <see cref="horizontal"/> (the
/// content anchored to the viewport's left edge, as <see cref="ControlFactory.HorizontalScrollView"/>
/// makes it). It is dragged by the pointer or turned by the mouse wheel and never leaves the
/// range that keeps it covering the viewport. A drag that starts on an item takes over from the
/// item, so it is not clicked. It runs on real time, so it scrolls while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    private Vector2 _offset; // canvas units the content is moved left (x) and up (y) from its rest position
    private bool _tracking, _dragging;
    private Vector2 _pressAt;
    private Vector2 _offsetAtPress, _velocity;

    public RectTransform? content { get; set; }
    /// <summary>The visible window; its own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }
    /// <summary>The content moves up and down.</summary>
    public bool vertical { get; set; } = true;
    /// <summary>The content moves sideways.</summary>
    public bool horizontal { get; set; }
    /// <summary>Canvas units per notch of the wheel.</summary>
    public float scrollSensitivity { get; set; } = 80f;
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 12f;
    /// <summary>Keep gliding after a flick, slowing down.</summary>
    public bool inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Called with <see cref="verticalNormalizedPosition"/> when the content moves up or down.</summary>
    public UIEvent<float> onValueChanged { get; } = new();
    /// <summary>
    /// Called with the normalised position (x: <see cref="horizontalNormalizedPosition"/>, y:
    /// <see cref="verticalNormalizedPosition"/>) whenever the content moves on either axis.
    /// </summary>
    public UIEvent<Vector2> onPositionChanged { get; } = new();
    /// <summary>Called when a press has become a drag of this view.</summary>
    public UIEvent onBeginDrag { get; } = new();
    /// <summary>Called when the pointer that dragged this view is let go (before any glide).</summary>
    public UIEvent onEndDrag { get; } = new();

    public bool isDragging => _dragging;
    /// <summary>The glide speed on the scrolling axis (vertical when both are on), canvas units per second.</summary>
    public float velocity => vertical || !horizontal ? _velocity.Y : _velocity.X;

    private GameObject ViewObject => viewport is not null && viewport.IsAlive ? viewport.gameObject : gameObject;

    /// <summary>How far the content can move up: its height less the viewport's, in canvas units (0 when it fits).</summary>
    public float scrollRange => Range().Y;

    /// <summary>How far the content can move left: its width less the viewport's, in canvas units (0 when it fits).</summary>
    public float horizontalScrollRange => Range().X;

    private Vector2 Range()
    {
        if (content is null || !content.IsAlive) return Vector2.Zero;
        if (UILayout.BoxOf(ViewObject) is not { } view || UILayout.BoxOf(content.gameObject) is not { } c) return Vector2.Zero;
        if (view.Scale <= 0 || c.Scale <= 0) return Vector2.Zero;
        return new Vector2(
            horizontal ? MathF.Max(0, MathF.Abs(c.Size.X) / c.Scale - MathF.Abs(view.Size.X) / view.Scale) : 0,
            vertical ? MathF.Max(0, MathF.Abs(c.Size.Y) / c.Scale - MathF.Abs(view.Size.Y) / view.Scale) : 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = scrollRange;
            return range <= 0 ? 1f : 1f - Mathf.Clamp01(_offset.Y / range);
        }
        set
        {
            _velocity = Vector2.Zero;
            MoveTo(new Vector2(_offset.X, (1f - Mathf.Clamp01(value)) * scrollRange));
        }
    }

    /// <summary>0 shows the left edge of the content, 1 its right edge.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            float range = horizontalScrollRange;
            return range <= 0 ? 0f : Mathf.Clamp01(_offset.X / range);
        }
        set
        {
            _velocity = Vector2.Zero;
            MoveTo(new Vector2(Mathf.Clamp01(value) * horizontalScrollRange, _offset.Y));
        }
    }

    /// <summary>Both normalised positions: x horizontal, y vertical.</summary>
    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    /// <summary>Stops any glide and keeps the content where it is (for instance after refilling it).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private void MoveTo(Vector2 offset)
    {
        var range = Range();
        // Adding 0 turns a negative zero into zero, so a view at its start reads exactly 0.
        var clamped = new Vector2(Mathf.Clamp(offset.X, 0, range.X) + 0f, Mathf.Clamp(offset.Y, 0, range.Y) + 0f);
        if (clamped.X != offset.X) _velocity.X = 0;
        if (clamped.Y != offset.Y) _velocity.Y = 0;
        bool movedX = clamped.X != _offset.X, movedY = clamped.Y != _offset.Y;
        _offset = clamped;
        Apply();
        if (movedY) onValueChanged.Invoke(verticalNormalizedPosition);
        if (movedX || movedY) onPositionChanged.Invoke(normalizedPosition);
    }

    private void Apply()
    {
        if (content is null || !content.IsAlive) return;
        var p = content.anchoredPosition;
        var want = new Vector2(horizontal ? -_offset.X : p.X, vertical ? _offset.Y : p.Y);
        if (p != want) content.anchoredPosition = want;
    }

    protected internal override void Start()
    {
        if (content is not null && content.IsAlive)
            _offset = new Vector2(horizontal ? -content.anchoredPosition.X : 0, vertical ? content.anchoredPosition.Y : 0);
        MoveTo(_offset);
    }

    protected internal override void OnDisable()
    {
        bool wasDragging = _dragging;
        _tracking = _dragging = false;
        _velocity = Vector2.Zero;
        if (wasDragging) onEndDrag.Invoke();
    }

    protected internal override void Update()
    {
        if (content is null || !content.IsAlive) return;
        var pos = Input.pointerPosition;
        float dt = Time.unscaledDeltaTime;
        float unitsPerPixel = UILayout.BoxOf(content.gameObject) is { Scale: > 0 } cb ? 1f / cb.Scale : 1f;
        // The axes this view moves on: the pointer's travel on the others is ignored.
        var axes = new Vector2(horizontal ? 1 : 0, vertical ? 1 : 0);

        if (Input.GetMouseButtonDown(0) && IsOverView(pos))
        {
            _tracking = true;
            _dragging = false;
            _pressAt = pos;
            _offsetAtPress = _offset;
            _velocity = Vector2.Zero;
        }
        else if (_tracking && Input.GetMouseButton(0))
        {
            var d = (pos - _pressAt) * axes;
            if (!_dragging && MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) >= dragThreshold)
            {
                _dragging = true;
                UIEvents.CancelPress();
                onBeginDrag.Invoke();
            }
            if (_dragging)
            {
                var before = _offset;
                // Dragging right shows what lies to the left; dragging up shows what lies below.
                MoveTo(_offsetAtPress + new Vector2(-d.X, d.Y) * unitsPerPixel);
                if (dt > 0) _velocity = Vector2.Lerp(_velocity, (_offset - before) / dt, 0.6f);
            }
        }
        else if (_tracking)
        {
            bool wasDragging = _dragging;
            _tracking = _dragging = false;
            if (!inertia) _velocity = Vector2.Zero;
            if (wasDragging) onEndDrag.Invoke();
        }
        else if (_velocity != Vector2.Zero && dt > 0)
        {
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(_velocity.X) < 1f) _velocity.X = 0;
            if (MathF.Abs(_velocity.Y) < 1f) _velocity.Y = 0;
            MoveTo(_offset + _velocity * dt);
        }

        float wheel = Input.scrollDelta;
        if (wheel != 0 && !_dragging && IsOverView(pos))
        {
            _velocity = Vector2.Zero;
            // The wheel turns the vertical axis; a sideways-only view takes it sideways.
            var step = vertical ? new Vector2(0, -wheel) : new Vector2(-wheel, 0);
            MoveTo(_offset + step * scrollSensitivity);
        }
        else if (!_dragging)
        {
            var range = Range();
            if (_offset.X > range.X || _offset.Y > range.Y) MoveTo(_offset); // the content shrank
        }
    }

    private bool IsOverView(Vector2 screen)
    {
        var view = ViewObject;
        return UILayout.BoxOf(view) is { } box && box.Contains(screen) && UIHit.TopmostIsWithin(screen, gameObject);
    }
}
