namespace DinoHatchery.Engine;

/// <summary>
/// An object template: a name and the steps that give a new object its components and
/// children. Every copy is built whole before any of its creation steps run, as a scene
/// file's object would be, so a component's Awake sees its siblings and children.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        this.name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string name { get; }

    /// <summary>
    /// Makes a copy. With a parent it becomes that parent's child at the template's local
    /// position; it is active unless the template deactivates it.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject? made = null;
        void Build()
        {
            made = new GameObject(name, parent);
            _build(made);
        }
        var host = EngineHost.Current;
        if (host is null) Build();
        else host.BuildScene(Build);
        return made ?? throw new InvalidOperationException($"template '{name}' did not build");
    }

    public override string ToString() => name;
}
