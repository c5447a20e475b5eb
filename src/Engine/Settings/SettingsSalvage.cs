using System.Text.Json;
using System.Text.Json.Nodes;

namespace DinoHatchery.Engine;

/// <summary>
/// Reads what still reads of a settings file that does not parse as a whole: the file is read
/// from the start, and every value of the "ints", "floats" and "strings" sections that is whole
/// before the first damage is kept. A value counts only once the token after it has read too, so
/// a number cut short ("12" of "1234") is never taken for a value. Anything else gives an empty
/// object; nothing here throws.
/// </summary>
internal static class SettingsSalvage
{
    private static readonly string[] Sections = ["ints", "floats", "strings"];

    public static JsonObject Read(byte[] bytes)
    {
        var root = new JsonObject();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        JsonObject? section = null;
        string? pendingKey = null;
        JsonNode? pendingValue = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return root;
            while (reader.Read())
            {
                // The token after a value has read, so that value was whole.
                if (pendingKey is not null && section is not null)
                {
                    section[pendingKey] = pendingValue;
                    pendingKey = null;
                }
                if (section is null)
                {
                    if (reader.TokenType == JsonTokenType.EndObject) break;
                    if (reader.TokenType != JsonTokenType.PropertyName) break;
                    var name = reader.GetString()!;
                    if (!reader.Read()) break;
                    if (Array.IndexOf(Sections, name) >= 0 && reader.TokenType == JsonTokenType.StartObject)
                    {
                        section = new JsonObject();
                        root[name] = section;
                    }
                    else reader.Skip();
                    continue;
                }
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    section = null;
                    continue;
                }
                if (reader.TokenType != JsonTokenType.PropertyName) break;
                var key = reader.GetString()!;
                if (!reader.Read()) break;
                pendingKey = key;
                pendingValue = reader.TokenType switch
                {
                    JsonTokenType.String => JsonValue.Create(reader.GetString()),
                    JsonTokenType.Number => JsonNode.Parse(reader.ValueSpan),
                    JsonTokenType.True => JsonValue.Create(true),
                    JsonTokenType.False => JsonValue.Create(false),
                    JsonTokenType.Null => null,
                    // An object or array where a value belongs: kept as such, so the reader of
                    // the section drops it as a damaged value.
                    _ => SkipNested(ref reader),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // The damage: everything read before it is kept.
        }
        return root;
    }

    private static JsonNode SkipNested(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return new JsonObject();
    }
}
