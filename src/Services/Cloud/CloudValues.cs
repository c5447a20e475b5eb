using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace DinoHatchery.Services;

/// <summary>
/// A point in time as the cloud stores it: whole seconds since the Unix epoch and the
/// nanoseconds within that second.
/// </summary>
public readonly record struct CloudTimestamp(long Seconds, int Nanoseconds) : IComparable<CloudTimestamp>
{
    private const long TicksPerSecond = TimeSpan.TicksPerSecond;

    public static CloudTimestamp FromDateTimeOffset(DateTimeOffset t)
    {
        long ticks = t.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks;
        long seconds = Math.DivRem(ticks, TicksPerSecond, out long rest);
        if (rest < 0) { seconds--; rest += TicksPerSecond; }
        return new CloudTimestamp(seconds, (int)(rest * 100));
    }

    /// <summary>100-nanosecond ticks since 0001-01-01 00:00 UTC.</summary>
    public long Ticks => DateTimeOffset.UnixEpoch.UtcTicks + Seconds * TicksPerSecond + Nanoseconds / 100;

    public DateTimeOffset ToDateTimeOffset() => new(Ticks, TimeSpan.Zero);

    public int CompareTo(CloudTimestamp other)
    {
        int c = Seconds.CompareTo(other.Seconds);
        return c != 0 ? c : Nanoseconds.CompareTo(other.Nanoseconds);
    }

    public override string ToString() =>
        ToDateTimeOffset().ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) + "." +
        Nanoseconds.ToString("D9", CultureInfo.InvariantCulture) + "Z";
}

/// <summary>
/// Put in place of a value to have the store write its own present time there when the write
/// commits. Until then (the writer's own echo) the field reads as null.
/// </summary>
public sealed class ServerTimestamp
{
    public static readonly ServerTimestamp Placeholder = new();
    private ServerTimestamp() { }
    public override string ToString() => "(server time)";
}

/// <summary>
/// The kinds of value a document keeps: text, integer (read back as long), double, bool,
/// map (text keys, in written order), timestamp, and null; <see cref="ServerTimestamp.Placeholder"/>
/// on the way in. Conversions, comparison and the stored JSON form, in one place for every back-end.
/// </summary>
public static class CloudValues
{
    /// <summary>The largest stored form of one document.</summary>
    public const int MaxDocumentBytes = 1 << 20;

    /// <summary>
    /// A copy of the caller's fields in the kinds the store keeps (ints become long, floats
    /// double, maps ordered copies). Anything else is refused with a message naming the field.
    /// </summary>
    public static OrderedDictionary<string, object?> Normalize(IEnumerable<KeyValuePair<string, object?>> fields)
    {
        var result = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, value) in fields)
        {
            CheckFieldName(name);
            result[name] = NormalizeValue(value, name);
        }
        return result;
    }

    /// <summary>The same for a map as the game builds it (a dictionary of text to object).</summary>
    public static OrderedDictionary<string, object?> NormalizeMap(IDictionary fields)
    {
        var result = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in fields)
        {
            if (e.Key is not string name) throw new CloudException(CloudErrorCode.InvalidArgument, "a field name is not text");
            CheckFieldName(name);
            result[name] = NormalizeValue(e.Value, name);
        }
        return result;
    }

    private static void CheckFieldName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new CloudException(CloudErrorCode.InvalidArgument, "a field name is empty");
    }

    private static object? NormalizeValue(object? value, string field) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        int i => (long)i,
        long l => l,
        short s16 => (long)s16,
        byte u8 => (long)u8,
        uint u32 => (long)u32,
        double d => d,
        float f => (double)f,
        CloudTimestamp t => t,
        ServerTimestamp p => p,
        IDictionary map => NormalizeMap(map),
        _ => throw new CloudException(CloudErrorCode.InvalidArgument,
            $"field \"{field}\" holds a value of a kind the store does not keep ({value.GetType().Name})"),
    };

    /// <summary>A deep copy (stored values are shared between snapshots otherwise).</summary>
    public static OrderedDictionary<string, object?> Copy(IReadOnlyDictionary<string, object?> fields)
    {
        var result = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in fields)
            result[k] = v is IReadOnlyDictionary<string, object?> m ? Copy(m) : v;
        return result;
    }

    /// <summary>The fields with every placeholder put to <paramref name="replacement"/> (the commit time, or null for an echo).</summary>
    public static OrderedDictionary<string, object?> ResolvePlaceholders(IReadOnlyDictionary<string, object?> fields, CloudTimestamp? replacement)
    {
        var result = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in fields)
            result[k] = v switch
            {
                ServerTimestamp => replacement,
                IReadOnlyDictionary<string, object?> m => ResolvePlaceholders(m, replacement),
                _ => v,
            };
        return result;
    }

    /// <summary>
    /// The document after a write: a whole set replaces, a merge merges maps deeply, an update
    /// replaces the named top-level fields. Fields already there keep their place; new ones go last.
    /// </summary>
    public static OrderedDictionary<string, object?> Apply(IReadOnlyDictionary<string, object?>? before, WriteKind kind, IReadOnlyDictionary<string, object?> written)
    {
        if (kind == WriteKind.Set || before is null) return Copy(written);
        var result = Copy(before);
        foreach (var (k, v) in written)
        {
            if (kind == WriteKind.Merge && v is IReadOnlyDictionary<string, object?> m && result.TryGetValue(k, out var old) && old is IReadOnlyDictionary<string, object?> oldMap)
                result[k] = Apply(oldMap, WriteKind.Merge, m);
            else
                result[k] = v is IReadOnlyDictionary<string, object?> copy ? Copy(copy) : v;
        }
        return result;
    }

    // ---- comparison ----------------------------------------------------------------------

    /// <summary>Order of kinds when values of different kinds meet: null, bool, number, timestamp, text, map.</summary>
    public static int KindRank(object? v) => v switch
    {
        null => 0,
        bool => 1,
        long or double => 2,
        CloudTimestamp => 3,
        string => 4,
        _ => 5,
    };

    /// <summary>Total order of stored values; integers and doubles compare as numbers.</summary>
    public static int Compare(object? a, object? b)
    {
        int ra = KindRank(a), rb = KindRank(b);
        if (ra != rb) return ra.CompareTo(rb);
        switch (a)
        {
            case null: return 0;
            case bool ba: return ba.CompareTo((bool)b!);
            case long la when b is long lb: return la.CompareTo(lb);
            case long or double: return CompareNumbers(a, b!);
            case CloudTimestamp ta: return ta.CompareTo((CloudTimestamp)b!);
            case string sa: return string.CompareOrdinal(sa, (string)b!);
            default: return string.CompareOrdinal(ToJson((IReadOnlyDictionary<string, object?>)a), ToJson((IReadOnlyDictionary<string, object?>)b!));
        }
    }

    private static int CompareNumbers(object a, object b)
    {
        double da = a is long la ? la : (double)a, db = b is long lb ? lb : (double)b;
        if (double.IsNaN(da)) return double.IsNaN(db) ? 0 : -1;
        if (double.IsNaN(db)) return 1;
        return da.CompareTo(db);
    }

    /// <summary>Equal as the store sees it (1 and 1.0 are equal; maps field by field).</summary>
    public static bool AreEqual(object? a, object? b)
    {
        if (a is IReadOnlyDictionary<string, object?> ma && b is IReadOnlyDictionary<string, object?> mb)
        {
            if (ma.Count != mb.Count) return false;
            foreach (var (k, v) in ma)
                if (!mb.TryGetValue(k, out var w) || !AreEqual(v, w)) return false;
            return true;
        }
        return KindRank(a) == KindRank(b) && KindRank(a) != 5 && Compare(a, b) == 0;
    }

    // ---- stored form -----------------------------------------------------------------------
    // A JSON object in field order. Text, integers, bools and null are plain JSON; a double is
    // {"d":number} (or {"d":"NaN"} and the like), a timestamp {"ts":[seconds,nanoseconds]},
    // a map {"m":{...}}. Readers of the file rely on this form: it is never changed, only added to.

    public static string ToJson(IReadOnlyDictionary<string, object?> fields) => ToJson(fields, placeholders: false);

    /// <summary>
    /// The form a write travels in between a game and the cloud server: the stored form, where a
    /// server time placeholder may stand as {"st":1}.
    /// </summary>
    public static string ToWireJson(IReadOnlyDictionary<string, object?> fields) => ToJson(fields, placeholders: true);

    private static string ToJson(IReadOnlyDictionary<string, object?> fields, bool placeholders)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
            WriteMap(w, fields, placeholders);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteMap(Utf8JsonWriter w, IReadOnlyDictionary<string, object?> fields, bool placeholders = false)
    {
        w.WriteStartObject();
        foreach (var (k, v) in fields)
        {
            w.WritePropertyName(k);
            WriteValue(w, v, placeholders);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v, bool placeholders = false)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case long l: w.WriteNumberValue(l); break;
            case double d:
                w.WriteStartObject();
                if (double.IsFinite(d)) w.WriteNumber("d", d);
                else w.WriteString("d", d.ToString(CultureInfo.InvariantCulture));
                w.WriteEndObject();
                break;
            case CloudTimestamp t:
                w.WriteStartObject();
                w.WriteStartArray("ts");
                w.WriteNumberValue(t.Seconds);
                w.WriteNumberValue(t.Nanoseconds);
                w.WriteEndArray();
                w.WriteEndObject();
                break;
            case IReadOnlyDictionary<string, object?> m:
                w.WriteStartObject();
                w.WritePropertyName("m");
                WriteMap(w, m, placeholders);
                w.WriteEndObject();
                break;
            case ServerTimestamp when placeholders:
                w.WriteStartObject();
                w.WriteNumber("st", 1);
                w.WriteEndObject();
                break;
            case ServerTimestamp:
                throw new CloudException(CloudErrorCode.Internal, "a server time placeholder reached the stored form");
            default:
                throw new CloudException(CloudErrorCode.InvalidArgument, $"a value of a kind the store does not keep ({v.GetType().Name})");
        }
    }

    public static OrderedDictionary<string, object?> FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return ReadMap(doc.RootElement);
    }

    /// <summary>Reads the stored or travelling form from a parsed JSON object.</summary>
    public static OrderedDictionary<string, object?> FromJson(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("fields must be a JSON object");
        return ReadMap(e);
    }

    private static OrderedDictionary<string, object?> ReadMap(JsonElement e)
    {
        var result = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject()) result[p.Name] = ReadValue(p.Value);
        return result;
    }

    private static object? ReadValue(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number: return e.GetInt64();
            case JsonValueKind.Object:
                if (e.TryGetProperty("d", out var d))
                    return d.ValueKind == JsonValueKind.String ? double.Parse(d.GetString()!, CultureInfo.InvariantCulture) : d.GetDouble();
                if (e.TryGetProperty("ts", out var ts))
                    return new CloudTimestamp(ts[0].GetInt64(), ts[1].GetInt32());
                if (e.TryGetProperty("m", out var m)) return ReadMap(m);
                if (e.TryGetProperty("st", out _)) return ServerTimestamp.Placeholder;
                break;
        }
        throw new FormatException("a stored value of an unknown form: " + e.GetRawText());
    }

    /// <summary>
    /// The fields as plain JSON for people to read (operator commands): timestamps as
    /// {"timestamp":"2024-05-01T12:00:00.000000000Z"}, doubles as numbers.
    /// </summary>
    public static string ToReadableJson(IReadOnlyDictionary<string, object?> fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteReadable(w, fields);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteReadable(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case IReadOnlyDictionary<string, object?> m:
                w.WriteStartObject();
                foreach (var (k, x) in m) { w.WritePropertyName(k); WriteReadable(w, x); }
                w.WriteEndObject();
                break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case double d: w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            case CloudTimestamp t:
                w.WriteStartObject();
                w.WriteString("timestamp", t.ToString());
                w.WriteEndObject();
                break;
            default: WriteValue(w, v); break;
        }
    }
}
