using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// An on/off switch: a click flips it. <see cref="graphic"/> shows while it is on and
/// <see cref="offGraphic"/> while it is off (either may be absent). A graphic on a child object
/// is shown and hidden with its whole object (so a knob below it goes along); one on the
/// toggle's own object is only switched on and off.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>Shown while on (a tick, a lit knob).</summary>
    public Graphic? graphic { get; set; }
    /// <summary>Shown while off.</summary>
    public Graphic? offGraphic { get; set; }
    /// <summary>Called with the new state when it changes through a click or <see cref="isOn"/>.</summary>
    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The group this toggle belongs to (one of its toggles on at a time), or null.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }
    private ToggleGroup? _group;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state and its look without calling <see cref="onValueChanged"/> (filling a screen from settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        bool changed = _isOn != value;
        _isOn = value;
        Refresh();
        // The others of the group go off first, so a listener of this one sees the group as it now is.
        if (value && _group is not null) _group.TurnOthersOff(this, notify);
        if (changed && notify)
        {
            onValueChanged.Invoke(value);
            if (value) _group?.Changed(this);
        }
    }

    /// <summary>Brings the graphics in line with the state (after they are assigned).</summary>
    public void Refresh()
    {
        Show(graphic, _isOn);
        Show(offGraphic, !_isOn);
    }

    private void Show(Graphic? g, bool show)
    {
        if (g is null || !g.IsAlive) return;
        if (ReferenceEquals(g.gameObject, gameObject)) g.enabled = show;
        else g.gameObject.SetActive(show);
    }

    protected internal override void Awake() => Refresh();

    protected internal override void OnPointerClick(Vector2 screen)
    {
        // In a group, a click on the lit toggle keeps it lit.
        if (_isOn && _group is { allowSwitchOff: false }) return;
        isOn = !isOn;
    }

    protected internal override void OnDestroy()
    {
        _group?.Unregister(this);
        base.OnDestroy();
    }
}
