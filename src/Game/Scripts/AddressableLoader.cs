using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A content loader for art that might be downloaded. The game's art ships with it, so nothing
/// is loaded: at start it only finds the component the content would go to.
/// </summary>
public sealed class AddressableLoader : Behaviour
{
    public UIEvent onLoadDoneEvents { get; } = new();
    public string assetPath = "";
    /// <summary>Where the content would go: the own sprite renderer when empty.</summary>
    public Component? componentLoader;

    protected override void Start()
    {
        if (componentLoader == null) componentLoader = GetComponent<SpriteRenderer>();
    }
}
