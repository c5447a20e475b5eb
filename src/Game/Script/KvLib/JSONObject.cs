namespace DinoHatchery.Game;

/// <summary>
/// An ordered map from key to node. Keys are compared exactly (ordinal, case-sensitive);
/// entries keep the order in which their keys were first added, and replacing the node of
/// an existing key keeps its place.
/// </summary>
public sealed class JSONObject : JSONNode
{
    private readonly List<string> _keys = new();
    private readonly List<JSONNode> _nodes = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>The node under the key, or a placeholder that adds the key when a value is written through it.</summary>
    public override JSONNode this[string key]
    {
        get => _index.TryGetValue(key, out var i) ? _nodes[i] : new JSONPlaceholder(this, key);
        set => Set(key, value);
    }

    protected override JSONNode? GetAt(int index) =>
        (uint)index < (uint)_nodes.Count ? _nodes[index] : null;

    protected override void SetAt(int index, JSONNode value)
    {
        if ((uint)index < (uint)_nodes.Count) _nodes[index] = value;
    }

    /// <summary>Adds or replaces under the key; an empty or null key adds under a new random identifier.</summary>
    public override void Add(string? key, JSONNode item) =>
        Set(string.IsNullOrEmpty(key) ? NewIdentifier() : key, item);

    public override void Add(JSONNode item) => Add(null, item);

    public override int Count => _nodes.Count;

    public override IEnumerable<string> Keys
    {
        get { for (int i = 0; i < _keys.Count; i++) yield return _keys[i]; }
    }

    public override IEnumerable<JSONNode> Children
    {
        get { for (int i = 0; i < _nodes.Count; i++) yield return _nodes[i]; }
    }

    /// <summary>The entries in order, for the writers.</summary>
    internal IReadOnlyList<string> KeyList => _keys;
    internal IReadOnlyList<JSONNode> NodeList => _nodes;

    public override JSONObject AsObject => this;

    private void Set(string key, JSONNode node)
    {
        if (_index.TryGetValue(key, out var i))
        {
            _nodes[i] = node;
            return;
        }
        _index.Add(key, _nodes.Count);
        _keys.Add(key);
        _nodes.Add(node);
    }

    /// <summary>A new random identifier: 32 lower-case hexadecimal digits in groups 8-4-4-4-12.</summary>
    private static string NewIdentifier() => Guid.NewGuid().ToString("D");
}
