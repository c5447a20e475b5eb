using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Raises one event when its object becomes active and another when it becomes inactive.</summary>
public sealed class ActiveStateEvent : Behaviour
{
    public UIEvent onEnableCaller { get; } = new();
    public UIEvent onDisableCaller { get; } = new();

    protected override void OnEnable() => onEnableCaller.Invoke();

    protected override void OnDisable() => onDisableCaller.Invoke();
}
