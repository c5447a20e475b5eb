using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked along a bar. Pressing
/// the bar moves the handle to the pointer; pressing the handle keeps the grip where it was taken;
/// dragging follows the pointer. The fill stretches from the start of the bar to the value and the
/// handle sits at the value (both are children laid out by the slider).
/// </summary>
public sealed class Slider : Selectable
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1f, _value;
    private float _grip; // pointer's offset from the handle's centre along the bar, in 0..1 of the bar

    /// <summary>The part that fills up to the value; its anchors are set by the slider.</summary>
    public RectTransform? fillRect { get; set; }
    /// <summary>The knob; its anchors are set by the slider.</summary>
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public bool wholeNumbers { get; set; }
    /// <summary>Called with the new value whenever it changes through the pointer or <see cref="value"/>.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    public float minValue { get => _min; set { _min = value; Set(_value, false); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 at the start of the bar and 1 at its end.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    /// <summary>Sets the value and its look without calling <see cref="onValueChanged"/> (filling a screen from settings).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        Layout();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void Layout()
    {
        float t = normalizedValue;
        float at = Reversed ? 1 - t : t;
        if (fillRect is not null && fillRect.IsAlive)
        {
            float lo = Reversed ? at : 0, hi = Reversed ? 1 : at;
            fillRect.anchorMin = Vertical ? new Vector2(0, lo) : new Vector2(lo, 0);
            fillRect.anchorMax = Vertical ? new Vector2(1, hi) : new Vector2(hi, 1);
            fillRect.anchoredPosition = Vector2.Zero;
            fillRect.sizeDelta = Vector2.Zero;
        }
        if (handleRect is not null && handleRect.IsAlive)
        {
            var a = Vertical ? new Vector2(0.5f, at) : new Vector2(at, 0.5f);
            handleRect.anchorMin = handleRect.anchorMax = a;
            handleRect.pivot = new Vector2(0.5f, 0.5f);
            handleRect.anchoredPosition = Vector2.Zero;
        }
    }

    protected internal override void Awake() => Layout();

    /// <summary>Where along the bar (0..1 from its start) a screen point lies, or null when the bar has no box.</summary>
    private float? AlongBar(Vector2 screen)
    {
        if (UILayout.BoxOf(gameObject) is not { } box) return null;
        float len = Vertical ? box.Size.Y : box.Size.X;
        if (MathF.Abs(len) < 1e-3f) return null;
        float from = Vertical ? box.Center.Y - box.Size.Y / 2 : box.Center.X - box.Size.X / 2;
        float s = ((Vertical ? screen.Y : screen.X) - from) / len;
        return Reversed ? 1 - s : s;
    }

    protected internal override void OnPointerDown(Vector2 screen)
    {
        _grip = 0;
        if (AlongBar(screen) is not { } s) return;
        // Taking the knob itself does not make it jump under the pointer.
        if (handleRect is not null && handleRect.IsAlive && UILayout.BoxOf(handleRect.gameObject) is { } hb && hb.Contains(screen))
            _grip = s - normalizedValue;
        normalizedValue = s - _grip;
    }

    protected internal override void OnDrag(Vector2 screen, Vector2 delta)
    {
        if (AlongBar(screen) is { } s) normalizedValue = s - _grip;
    }
}
