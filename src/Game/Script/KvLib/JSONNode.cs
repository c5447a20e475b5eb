using System.Runtime.CompilerServices;

namespace DinoHatchery.Game;

/// <summary>
/// A node of the game's record tree: an object (ordered map of keys to nodes), an array,
/// or a text node. Numbers and truth values are held as their text.
///
/// Lookups never fail: a key or index that holds nothing gives a placeholder that compares
/// equal to null and remembers where it came from; writing a value through it (setting a
/// number, taking it as an array or object, setting a key under it) puts the value there.
/// So <c>record["score"].AsInt</c> on a record without "score" answers 0 and adds
/// "score": "0", which the next save then writes. Taking a missing key as a text
/// (<c>record["name"].AsText</c>) answers null and adds nothing. Test for a missing node with
/// <c>== null</c>; <c>is null</c> looks at the reference and sees the placeholder.
///
/// Two stored forms: the binary record form (<see cref="SaveToBase64"/>, <see cref="LoadFromBase64"/>)
/// and the record text form (<see cref="ToString"/>, <see cref="Parse"/>). Numbers are written
/// and read in the invariant culture, so a change of the system's language changes no record.
/// </summary>
public abstract class JSONNode
{
    /// <summary>The deepest nesting of containers that the readers accept.</summary>
    public const int MaxDepth = 512;

    // ---- lookups and writes ---------------------------------------------------------------

    /// <summary>The node under <paramref name="key"/>, or a placeholder; setting adds or replaces.</summary>
    public virtual JSONNode this[string key]
    {
        get => new JSONPlain();
        set { }
    }

    /// <summary>
    /// Element <paramref name="index"/> of an array (a placeholder past the end), or the node of an
    /// object's index-th entry (null past the end). Setting replaces in range; an array appends otherwise.
    /// </summary>
    public JSONNode? this[int index]
    {
        get => GetAt(index);
        set { if (value is not null) SetAt(index, value); }
    }

    protected virtual JSONNode? GetAt(int index) => new JSONPlain();
    protected virtual void SetAt(int index, JSONNode value) { }

    /// <summary>Adds under a key (an object replaces an existing key in place; an empty key gets a new random one). An array appends.</summary>
    public virtual void Add(string? key, JSONNode item) { }

    /// <summary>Adds without a key: an array appends, an object adds under a new random key.</summary>
    public virtual void Add(JSONNode item) { }

    /// <summary>Number of entries of an object or elements of an array; 0 for the others.</summary>
    public virtual int Count => 0;

    /// <summary>The keys of an object in entry order; empty for the others.</summary>
    public virtual IEnumerable<string> Keys => [];

    /// <summary>The entries' nodes of an object or the elements of an array, in order.</summary>
    public virtual IEnumerable<JSONNode> Children => [];

    // ---- text and conversions -------------------------------------------------------------

    /// <summary>The text of a text node; the empty text for every other node. Setting changes a text node's text.</summary>
    public virtual string Value
    {
        get => "";
        set { }
    }

    /// <summary>The node taken as a text: a text node's text, the empty text for containers, null where nothing is stored.</summary>
    public virtual string? AsText => Value;

    public virtual int AsInt
    {
        get => JSONNumbers.ToInt(Value);
        set => SetScalar(JSONNumbers.FromInt(value));
    }

    public virtual float AsFloat
    {
        get => JSONNumbers.ToFloat(Value);
        set => SetScalar(JSONNumbers.FromFloat(value));
    }

    public virtual double AsDouble
    {
        get => JSONNumbers.ToDouble(Value);
        set => SetScalar(JSONNumbers.FromDouble(value));
    }

    public virtual bool AsBool
    {
        get => JSONNumbers.ToBool(Value);
        set => SetScalar(JSONNumbers.FromBool(value));
    }

    /// <summary>The node itself when it is an array; a new detached empty array otherwise (a placeholder stores it).</summary>
    public virtual JSONArray AsArray => new();

    /// <summary>The node itself when it is an object; null for arrays and texts (a placeholder stores a new object).</summary>
    public virtual JSONObject? AsObject => null;

    /// <summary>What a scalar setter does with the new text; only text nodes and placeholders take it.</summary>
    protected virtual void SetScalar(string text) { }

    /// <summary>A text becomes a text node wherever a node is expected. A null text gives the empty text.</summary>
    public static implicit operator JSONNode(string? text) => new JSONText(text ?? "");

    // ---- absence ------------------------------------------------------------------------

    /// <summary>True for a placeholder: a lookup that found nothing.</summary>
    internal virtual bool IsAbsent => false;

    private static bool IsNone(object? node) => node is null || node is JSONNode { IsAbsent: true };

    /// <summary>A placeholder equals null; otherwise nodes are equal only to themselves.</summary>
    public static bool operator ==(JSONNode? a, object? b) =>
        ReferenceEquals(a, b) || (IsNone(a) && IsNone(b));

    public static bool operator !=(JSONNode? a, object? b) => !(a == b);

    public override bool Equals(object? obj) => this == obj;
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    // ---- stored forms -------------------------------------------------------------------

    /// <summary>The record text form: every scalar quoted, entries joined by ", ".</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        JSONTextForm.Write(this, sb);
        return sb.ToString();
    }

    /// <summary>Reads the record text form; null when the text holds no bracket. Throws <see cref="JSONException"/>.</summary>
    public static JSONNode? Parse(string? text) => JSONTextForm.Parse(text ?? "");

    /// <summary>The binary record form of this node as standard Base64.</summary>
    public string SaveToBase64() => Convert.ToBase64String(SaveToBinary());

    /// <summary>The binary record form of this node.</summary>
    public byte[] SaveToBinary() => JSONBinaryForm.Write(this);

    /// <summary>Reads one node from Base64 of the binary record form. Throws <see cref="JSONException"/> on any damage.</summary>
    public static JSONNode LoadFromBase64(string? text)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text ?? throw new JSONException("Error deserializing JSON. No text to read"));
        }
        catch (FormatException ex) when (ex is not JSONException)
        {
            throw new JSONException("Error deserializing JSON. Not valid Base64: " + ex.Message, ex);
        }
        return LoadFromBinary(bytes);
    }

    /// <summary>Reads one node from the start of the bytes; bytes after it are ignored. Throws <see cref="JSONException"/>.</summary>
    public static JSONNode LoadFromBinary(ReadOnlySpan<byte> bytes) => JSONBinaryForm.Read(bytes);
}

/// <summary>A record that cannot be read: unknown tag, truncated data, bad Base64, unbalanced text.</summary>
public sealed class JSONException : FormatException
{
    public JSONException(string message) : base(message) { }
    public JSONException(string message, Exception inner) : base(message, inner) { }
}
