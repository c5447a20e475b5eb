/*
 * Turns HTTP requests into calls on the store core and the server storage, and their results into
 * JSON. Map registers a small handler for each path. Post reads a typed body first and PostEmpty
 * skips that step; both hand over to Answer, which takes the token from the header, runs the
 * handler and turns its exceptions into error replies. The handlers given to them therefore refuse
 * a request by throwing a CloudException.
 */
using System.Text.Json;
using DinoHatchery.Engine;
using DinoHatchery.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace DinoHatchery.Server;

/// <summary>
/// The server's calls: JSON bodies in and out, the sign-in token as a bearer header, the user id
/// always looked up from the token. Every refusal has its own status and a JSON
/// {"code","message"}; nothing is written when a call is refused.
/// </summary>
public static class ServerApi
{
    public static void Map(WebApplication app)
    {
        // Resolved once here and captured by the handlers below, so requests share these three
        // objects; a missing registration throws while Map runs, not on the first request.
        var core = app.Services.GetRequiredService<CloudStoreCore>();
        var storage = app.Services.GetRequiredService<IServerStorage>();
        var limiter = app.Services.GetRequiredService<SignInLimiter>();

        app.MapGet(CloudWire.HealthPath, () => Results.Json(new WireHealth("dino-cloud", WireTime.Of(core.Now())), CloudWire.Json));
        app.MapGet("/v1/time", (HttpContext c) => Answer(c, () => WireTime.Of(core.Now())));

        // ---- accounts
        Post<WireCredentials>(app, "/v1/auth/sign-up", (c, r, _) => Limited(limiter, c, r.Email, () => core.SignUpWithEmail(r.Email, r.Password)));
        Post<WireCredentials>(app, "/v1/auth/sign-in", (c, r, _) => Limited(limiter, c, r.Email, () => core.SignInWithEmail(r.Email, r.Password)));
        // With null for the e-mail, failures here count against the client address alone.
        Post<WireProvider>(app, "/v1/auth/provider", (c, r, _) => Limited(limiter, c, null, () => core.SignInWithProvider(r.Provider, r.Secret)));
        // No token, or a token the core does not resume, is an ordinary reply with a null user, so
        // a client can ask without handling an error.
        PostEmpty(app, "/v1/auth/resume", (_, token) => new WireResume(token is null ? null : core.Resume(token) is { } u ? WireUser.Of(u) : null));
        PostEmpty(app, "/v1/auth/sign-out", (_, token) =>
        {
            if (token is not null) core.SignOut(token);
            return new WireDone(true);
        });
        Post<WireName>(app, "/v1/auth/display-name", (_, r, token) => WireUser.Of(core.UpdateDisplayName(token, r.Name)));
        PostEmpty(app, "/v1/auth/delete", (_, token) =>
        {
            core.DeleteAccount(token);
            return new WireDone(true);
        });

        // ---- documents
        Post<WireDocRef>(app, "/v1/documents/get", (_, r, token) =>
            core.Get(token, r.Collection, r.Id) is { } d ? WireDocument.Of(d) : WireDocument.Missing(r.Collection, r.Id));
        // ToList runs the conversion inside Answer's try; a lazy sequence would be read only while
        // the reply is being written, where its failure could no longer become an error reply.
        Post<WireCollection>(app, "/v1/documents/list", (_, r, token) =>
            new WireDocuments(core.ReadCollection(token, r.Collection).Select(WireDocument.Of).ToList()));
        Post<WireCollection>(app, "/v1/documents/query", (_, r, token) =>
            new WireDocuments(core.Query(token, r.Collection, (r.Query ?? throw Bad("a query needs its order")).ToQuery()).Select(WireDocument.Of).ToList()));
        Post<WireCollection>(app, "/v1/documents/count", (_, r, token) => new WireCount(core.Count(token, r.Collection, r.Query?.ToQuery())));
        Post<WireCommit>(app, "/v1/documents/commit", (_, r, token) =>
        {
            if (r.Writes is null || r.Writes.Count == 0) throw Bad("a commit needs at least one write");
            if (r.Writes.Count > 500) throw Bad("a commit holds at most 500 writes");
            // ToList makes every write pass these checks before the core is asked to read or
            // commit, so one bad write refuses the whole batch.
            var writes = r.Writes.Select(w =>
            {
                if (!Enum.IsDefined(w.Kind)) throw Bad("unknown kind of write");
                if (w.Kind != WriteKind.Delete && w.Fields is null) throw Bad($"the {w.Kind} of {w.Collection}/{w.Id} has no fields");
                // Only a delete can get here with null fields. A missing collection or id becomes
                // an empty string and is left for the core to judge.
                return new DocumentWrite(w.Kind, w.Collection ?? "", w.Id ?? "", w.Fields is { } f ? CloudWire.Decode(f) : null);
            }).ToList();
            var reads = r.Reads?.Select(p => new ReadPrecondition(p.Collection ?? "", p.Id ?? "", p.Version)).ToList();
            // A transaction's reads are reads like any other: the rules must let the caller see them.
            foreach (var p in reads ?? []) core.Get(token, p.Collection, p.Id);
            return WireTime.Of(core.Commit(token, writes, reads));
        });
        // The core's true or false travels in WireDone, so a false is a normal reply and not an
        // error status.
        Post<WireUpdateIf>(app, "/v1/documents/update-if", (_, r, token) =>
            new WireDone(core.UpdateIf(token, r.Collection, r.Id, CloudWire.Decode(r.Expected), CloudWire.Decode(r.Fields))));

        // ---- remote configuration and analytics
        PostEmpty(app, "/v1/config/fetch", (_, _) =>
            new WireConfig(storage.ReadConfig().Select(v => new WireConfigValue(v.Key, v.Value, v.Updated)).ToList()));
        Post<WireEvents>(app, "/v1/analytics/events", (_, r, _) =>
        {
            if (r.Events is null || r.Events.Count > 1000) throw Bad("a batch holds 1 to 1000 events");
            var install = (r.InstallId ?? "").Length is > 0 and <= 64 ? r.InstallId! : throw Bad("an event batch needs its install id");
            storage.AppendEvents(r.Events.Select(e => new AnalyticsEvent(0, e.Time, install, e.Name ?? "", AnalyticsTable.ReadParameters(e.Parameters ?? "[]"))).ToList());
            return new WireDone(true);
        });

        app.MapFallback((HttpContext c) => Error(c, StatusCodes.Status404NotFound, "UnknownPath", $"There is no call {c.Request.Method} {c.Request.Path}."));
    }

    private static CloudException Bad(string message) => new(CloudErrorCode.InvalidArgument, message);

    /// <summary>
    /// Wraps the sign-up and sign-in calls with the limiter. Check stands outside the try, so an
    /// attempt refused by the limit is not recorded as a further failure and does not prolong the
    /// wait. Only a CloudException from signIn counts; other exceptions pass through uncounted, and
    /// a success does not clear earlier failures.
    /// </summary>
    private static object Limited(SignInLimiter limiter, HttpContext c, string? email, Func<SessionGrant> signIn)
    {
        var address = c.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        limiter.Check(email, address);
        try
        {
            var grant = signIn();
            return new WireGrant(WireUser.Of(grant.User), grant.Token);
        }
        catch (CloudException)
        {
            limiter.Failed(email, address);
            throw;
        }
    }

    /// <summary>
    /// Reads the body before the token is looked at, so a malformed body gets 400 even when the
    /// header is bad too.
    /// </summary>
    private static void Post<TRequest>(WebApplication app, string path, Func<HttpContext, TRequest, string?, object> call) where TRequest : class =>
        app.MapPost(path, async (HttpContext c) =>
        {
            TRequest request;
            try
            {
                // A body holding the JSON literal null deserializes to null without an error;
                // throwing here sends it to the 400 branch below.
                request = await c.Request.ReadFromJsonAsync<TRequest>(CloudWire.Json, c.RequestAborted).ConfigureAwait(false)
                          ?? throw new JsonException("the body is null");
            }
            catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return Error(c, ex.StatusCode, "TooLarge", $"The request body is larger than {CloudWire.MaxBodyBytes / (1024 * 1024)} MiB.");
            }
            catch (Exception ex) when (ex is JsonException or BadHttpRequestException or InvalidOperationException or NotSupportedException)
            {
                // Must come after the 413 case, which is one of the same exception types.
                // InvalidOperationException is what a non-JSON content type raises. A cancelled
                // request matches neither filter and leaves the method.
                return Error(c, StatusCodes.Status400BadRequest, "Malformed", "The request is not the JSON this call takes: " + ex.Message);
            }
            return Answer(c, token => call(c, request, token));
        });

    private static void PostEmpty(WebApplication app, string path, Func<HttpContext, string?, object> call) =>
        app.MapPost(path, (HttpContext c) => Answer(c, token => call(c, token)));

    private static IResult Answer(HttpContext c, Func<object> call) => Answer(c, _ => call());

    private static IResult Answer(HttpContext c, Func<string?, object> call)
    {
        string? token;
        var header = c.Request.Headers.Authorization.ToString();
        // The prefix is seven characters and case-sensitive: "Bearer abc" is 10 long and gives
        // "abc", while another scheme or a header of 512 or more characters gets 401 before the
        // call runs. No header gives a null token, which the call itself must judge.
        if (header.Length == 0) token = null;
        else if (header.StartsWith("Bearer ", StringComparison.Ordinal) && header.Length > 7 && header.Length < 512) token = header[7..].Trim();
        else return Error(c, StatusCodes.Status401Unauthorized, nameof(CloudErrorCode.Unauthenticated), "The Authorization header is not a bearer token.");
        try
        {
            return Results.Json(call(token), CloudWire.Json);
        }
        catch (CloudException ex)
        {
            return Error(c, (int)CloudWire.StatusOf(ex.Code), ex.Code.ToString(), ex.Message);
        }
        catch (Exception ex)
        {
            // Only the kind and text of the failure: never a body or a header.
            Log.Warning($"server: {c.Request.Path} failed: {ex.GetType().Name}: {ex.Message}");
            // The reply has a fixed text, so details of an unexpected failure reach the log and
            // not the client.
            return Error(c, StatusCodes.Status503ServiceUnavailable, nameof(CloudErrorCode.Unavailable), "The cloud server's database failed.");
        }
    }

    private static IResult Error(HttpContext c, int status, string code, string message) =>
        Results.Json(new WireError(code, message), CloudWire.Json, statusCode: status);
}
