using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DinoHatchery.Services;

// What travels between a game and the cloud server: JSON bodies over HTTP (the sign-in token as a
// bearer header) and the snapshots of the live hub. Fields travel in the stored form of
// CloudValues, where a server time placeholder may stand as {"st":1}.

public sealed record WireCredentials(string Email, string Password);
public sealed record WireProvider(string Provider, string Secret);
public sealed record WireName(string Name);
public sealed record WireUser(string Uid, string Email, string DisplayName, string Provider)
{
    public static WireUser Of(CloudUser u) => new(u.Uid, u.Email, u.DisplayName, u.Provider);
    public CloudUser ToUser() => new(Uid, Email, DisplayName, Provider);
}
public sealed record WireGrant(WireUser User, string Token);
public sealed record WireResume(WireUser? User);
public sealed record WireDocRef(string Collection, string Id);
public sealed record WireCollection(string Collection, WireQuery? Query = null);

/// <summary>A stored document, or a missing one (no fields).</summary>
public sealed record WireDocument(string Collection, string Id, JsonElement? Fields, long Version)
{
    public static WireDocument Of(StoredDocument d) => new(d.Collection, d.Id, CloudWire.Encode(d.Fields), d.Version);
    public static WireDocument Missing(string collection, string id) => new(collection, id, null, 0);
    public StoredDocument? ToStored() => Fields is { } f ? new StoredDocument(Collection, Id, CloudWire.Decode(f), Version) : null;
}

public sealed record WireDocuments(IReadOnlyList<WireDocument> Documents);
public sealed record WireCount(long Count);

/// <summary>A query; its values travel as the single field "v" of a map.</summary>
public sealed record WireQuery(string OrderBy, bool Descending, JsonElement? StartAt, JsonElement? AtLeast, int? Limit)
{
    public static WireQuery Of(CloudQuery q) => new(q.OrderBy, q.Descending,
        q.HasStartAt ? CloudWire.EncodeValue(q.StartAt) : null, q.HasAtLeast ? CloudWire.EncodeValue(q.AtLeast) : null, q.Limit);

    public CloudQuery ToQuery()
    {
        var q = new CloudQuery(OrderBy ?? "", Descending);
        if (StartAt is { } s) q = q.StartingAt(CloudWire.DecodeValue(s));
        if (AtLeast is { } a) q = q.WhereAtLeast(CloudWire.DecodeValue(a));
        if (Limit is int l) q = q.Take(l);
        return q;
    }
}

public sealed record WireWrite(WriteKind Kind, string Collection, string Id, JsonElement? Fields);
public sealed record WireRead(string Collection, string Id, long? Version);
public sealed record WireCommit(IReadOnlyList<WireWrite> Writes, IReadOnlyList<WireRead>? Reads);
public sealed record WireUpdateIf(string Collection, string Id, JsonElement Expected, JsonElement Fields);
public sealed record WireDone(bool Done);
public sealed record WireTime(long Seconds, int Nanoseconds)
{
    public static WireTime Of(CloudTimestamp t) => new(t.Seconds, t.Nanoseconds);
    public CloudTimestamp ToTimestamp() => new(Seconds, Nanoseconds);
}
public sealed record WireError(string Code, string Message);
public sealed record WireConfigValue(string Key, string Value, DateTimeOffset Updated);
public sealed record WireConfig(IReadOnlyList<WireConfigValue> Values);
/// <summary>An analytics event; its parameters in the log's own JSON form.</summary>
public sealed record WireEvent(DateTimeOffset Time, string Name, string Parameters);
public sealed record WireEvents(string InstallId, IReadOnlyList<WireEvent> Events);
public sealed record WireHealth(string Service, WireTime Time);

public static class CloudWire
{
    public const string HealthPath = "/health";
    public const string HubPath = "/v1/live";
    /// <summary>The largest request body the server reads.</summary>
    public const long MaxBodyBytes = 2 * 1024 * 1024;
    /// <summary>What the hub calls on a client with a snapshot: (subscription, document).</summary>
    public const string SnapshotMethod = "Snapshot";
    /// <summary>What the hub calls on a client whose subscription failed: (subscription, error).</summary>
    public const string ListenFailedMethod = "ListenFailed";

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { Converters = { new JsonStringEnumConverter() } };

    public static JsonElement Encode(IReadOnlyDictionary<string, object?> fields)
    {
        using var doc = JsonDocument.Parse(CloudValues.ToWireJson(fields));
        return doc.RootElement.Clone();
    }

    /// <summary>The fields of a body; anything not of the form is refused as bad input.</summary>
    public static OrderedDictionary<string, object?> Decode(JsonElement fields)
    {
        try { return CloudValues.FromJson(fields); }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or JsonException)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "the fields are not in the cloud's form: " + ex.Message);
        }
    }

    public static JsonElement EncodeValue(object? value) => Encode(new OrderedDictionary<string, object?> { ["v"] = value });
    public static object? DecodeValue(JsonElement e) => Decode(e).TryGetValue("v", out var v) ? v : null;

    public static WireError ErrorOf(CloudException ex) => new(ex.Code.ToString(), ex.Message);

    public static CloudException ToException(WireError e) =>
        new(Enum.TryParse<CloudErrorCode>(e.Code, out var code) ? code : CloudErrorCode.Internal, e.Message);

    /// <summary>The HTTP status of each kind of refusal.</summary>
    public static HttpStatusCode StatusOf(CloudErrorCode code) => code switch
    {
        CloudErrorCode.InvalidArgument or CloudErrorCode.WeakPassword or CloudErrorCode.InvalidEmail => HttpStatusCode.BadRequest,
        CloudErrorCode.Unauthenticated or CloudErrorCode.WrongPassword => HttpStatusCode.Unauthorized,
        CloudErrorCode.PermissionDenied => HttpStatusCode.Forbidden,
        CloudErrorCode.NotFound or CloudErrorCode.UserNotFound => HttpStatusCode.NotFound,
        CloudErrorCode.Conflict or CloudErrorCode.EmailInUse => HttpStatusCode.Conflict,
        CloudErrorCode.TooManyAttempts => HttpStatusCode.TooManyRequests,
        CloudErrorCode.Unavailable => HttpStatusCode.ServiceUnavailable,
        _ => HttpStatusCode.InternalServerError,
    };

    /// <summary>Whether the address is this machine's own (127.0.0.0/8, ::1 or "localhost").</summary>
    public static bool IsLoopback(string host)
    {
        host = host.Trim('[', ']');
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }
}
