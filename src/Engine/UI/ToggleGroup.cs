namespace DinoHatchery.Engine;

/// <summary>
/// Toggles of which one is on at a time: turning one on turns the others off, and a click on the
/// lit one keeps it lit (unless <see cref="allowSwitchOff"/>). <see cref="onActiveChanged"/> is
/// called once per change, with the toggle that came on.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether a click may turn the lit toggle off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    /// <summary>Called once each time another toggle of the group comes on.</summary>
    public UIEvent<Toggle> onActiveChanged { get; } = new();

    /// <summary>The toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle() => _toggles.FirstOrDefault(t => t.IsAlive && t.isOn);

    public bool AnyTogglesOn() => ActiveToggle() is not null;

    internal void Register(Toggle toggle)
    {
        if (_toggles.Contains(toggle)) return;
        _toggles.Add(toggle);
        // A toggle that joins lit while another is on goes off: one at a time.
        if (toggle.isOn && _toggles.Any(t => t != toggle && t.isOn)) toggle.SetIsOnWithoutNotify(false);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle lit, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, lit) || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    internal void Changed(Toggle lit) => onActiveChanged.Invoke(lit);

    /// <summary>Turns every toggle off (only when <see cref="allowSwitchOff"/>), without notifying.</summary>
    public void SetAllTogglesOff()
    {
        if (!allowSwitchOff) return;
        foreach (var t in _toggles) t.SetIsOnWithoutNotify(false);
    }
}
