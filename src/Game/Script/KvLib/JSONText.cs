namespace DinoHatchery.Game;

/// <summary>A text node: exactly one text. Numbers and truth values are held as their text.</summary>
public sealed class JSONText : JSONNode
{
    private string _value;

    public JSONText(string value) => _value = value ?? "";

    public override string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    protected override void SetScalar(string text) => _value = text;
}

/// <summary>
/// What a lookup on a text node gives: an empty detached node that reads like the empty text,
/// gives more of its kind for lookups and ignores every write.
/// </summary>
internal sealed class JSONPlain : JSONNode
{
}

/// <summary>
/// What a lookup finds where nothing is stored. It equals null and is not part of the tree;
/// it remembers the container it came from (and, for an object, the key) until a value is
/// written through it, which puts the value there, once.
/// </summary>
internal sealed class JSONPlaceholder : JSONNode
{
    private JSONNode? _container;
    private readonly string? _key;

    public JSONPlaceholder(JSONNode container, string? key)
    {
        _container = container;
        _key = key;
    }

    internal override bool IsAbsent => true;

    public override JSONNode this[string key]
    {
        get => new JSONPlaceholder(this, key);
        set
        {
            var obj = new JSONObject();
            obj[key] = value;
            WriteThrough(obj);
        }
    }

    protected override JSONNode GetAt(int index) => new JSONPlaceholder(this, null);

    protected override void SetAt(int index, JSONNode value) => WriteThrough(new JSONArray { value });

    public override void Add(string? key, JSONNode item)
    {
        var obj = new JSONObject();
        obj.Add(key, item);
        WriteThrough(obj);
    }

    public override void Add(JSONNode item) => WriteThrough(new JSONArray { item });

    public override string Value
    {
        get => "";
        set => WriteThrough(new JSONText(value));
    }

    public override string? AsText => null;

    public override int AsInt
    {
        get { WriteThrough(new JSONText("0")); return 0; }
        set => base.AsInt = value;
    }

    public override float AsFloat
    {
        get { WriteThrough(new JSONText("0")); return 0f; }
        set => base.AsFloat = value;
    }

    public override double AsDouble
    {
        get { WriteThrough(new JSONText("0")); return 0d; }
        set => base.AsDouble = value;
    }

    public override bool AsBool
    {
        get { WriteThrough(new JSONText("false")); return false; }
        set => base.AsBool = value;
    }

    public override JSONArray AsArray
    {
        get { var array = new JSONArray(); WriteThrough(array); return array; }
    }

    public override JSONObject AsObject
    {
        get { var obj = new JSONObject(); WriteThrough(obj); return obj; }
    }

    protected override void SetScalar(string text) => WriteThrough(new JSONText(text));

    /// <summary>Sets the node under the remembered key of the remembered container (appends when there is no key),
    /// a placeholder container passing it on upwards. Only the first write goes anywhere.</summary>
    private void WriteThrough(JSONNode node)
    {
        var container = _container;
        if (container is null) return;
        _container = null;
        if (_key is not null) container[_key] = node;
        else container.Add(node);
    }
}
