using System.Collections;

namespace DinoHatchery.Game;

/// <summary>An ordered list of nodes.</summary>
public sealed class JSONArray : JSONNode, IEnumerable<JSONNode>
{
    private readonly List<JSONNode> _nodes = new();

    /// <summary>Element <paramref name="index"/>, or a placeholder that appends when a value is written through it.
    /// Setting replaces the element in range and appends otherwise.</summary>
    public new JSONNode this[int index]
    {
        get => GetAt(index);
        set => SetAt(index, value);
    }

    /// <summary>An array has no keys: the lookup gives a placeholder that appends, and setting appends.</summary>
    public override JSONNode this[string key]
    {
        get => new JSONPlaceholder(this, null);
        set => _nodes.Add(value);
    }

    protected override JSONNode GetAt(int index) =>
        (uint)index < (uint)_nodes.Count ? _nodes[index] : new JSONPlaceholder(this, null);

    protected override void SetAt(int index, JSONNode value)
    {
        if ((uint)index < (uint)_nodes.Count) _nodes[index] = value;
        else _nodes.Add(value);
    }

    public override void Add(string? key, JSONNode item) => _nodes.Add(item);
    public override void Add(JSONNode item) => _nodes.Add(item);

    public override int Count => _nodes.Count;

    public override IEnumerable<JSONNode> Children
    {
        get { for (int i = 0; i < _nodes.Count; i++) yield return _nodes[i]; }
    }

    internal IReadOnlyList<JSONNode> NodeList => _nodes;

    public IEnumerator<JSONNode> GetEnumerator() => Children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override JSONArray AsArray => this;
}
