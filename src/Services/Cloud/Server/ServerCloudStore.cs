/*
 * Carries accounts, documents, configuration and analytics events to a cloud server over HTTP and
 * hands live listeners to a ServerHubLink. Requests all end up in Send, which applies the time
 * limit and turns transport failures into CloudException; CallWithToken adds the current sign-in
 * on top and drops it when the server rejects it. The ClientSession holds the token and user that
 * these calls and the hub share. Plain writes and reads pass through one OrderedWrites queue,
 * while transactions and conditional updates go straight to the server. Dispose lets pending
 * writes settle before it closes anything.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>
/// The cloud store on a cloud server, for players on several machines: calls are JSON over HTTP
/// with the sign-in token as a bearer header, live listeners go through the server's hub. Every
/// call ends within <see cref="CallLimit"/>, failing as <see cref="CloudErrorCode.Unavailable"/>
/// when the server does not answer. The sign-in is kept per server address in the data folder.
/// </summary>
public sealed class ServerCloudStore : ICloudStore
{
    /// <summary>The longest any call waits for the server, unless a test says otherwise.</summary>
    public static readonly TimeSpan DefaultCallLimit = TimeSpan.FromSeconds(10);

    private readonly HttpClient _http;
    private readonly SignInFiles _install;
    private readonly ClientSession _session;
    private readonly ClientListeners _listeners = new();
    private readonly OrderedWrites _order = new();
    private readonly ServerHubLink _hub;
    /// <summary>
    /// 0 while open, 1 once closed. Send reads it before each request and Dispose swaps it,
    /// possibly from different threads, hence Volatile and Interlocked.
    /// </summary>
    private int _disposed;

    /// <summary>Opens the client and asks the server whether the kept sign-in is still known.</summary>
    public ServerCloudStore(Uri server, string? dataDirectory, int transactionAttempts = 5, TimeSpan? callLimit = null)
    {
        Server = server;
        CallLimit = callLimit ?? DefaultCallLimit;
        TransactionAttempts = transactionAttempts;
        // With the client's own timeout off, CallLimit is the only clock, so Send can tell a
        // timeout by looking at its own token source.
        _http = new HttpClient { BaseAddress = server, Timeout = Timeout.InfiniteTimeSpan };
        _session = new ClientSession(new SignInFiles(SignInFolder(dataDirectory, server)),
            "the sign-in is no longer known to the cloud server; signed out");
        // The device providers' identity belongs to the install, whatever server it talks to.
        _install = new SignInFiles(dataDirectory);
        // The hub gets a function instead of a token, so a subscription made after a later sign-in
        // or sign-out uses the token of that moment.
        _hub = new ServerHubLink(server, () => Token, CallLimit);
        var kept = _session.KeptToken();
        if (kept is null) return;
        try
        {
            // Blocks the constructor for up to CallLimit, so the session's state is settled before
            // anyone uses the store. The awaits in Call's path use ConfigureAwait(false), so they
            // need not return to the blocked thread. The kept token is passed explicitly because
            // the session has not taken it up yet.
            var resume = Call<WireResume>("/v1/auth/resume", null, kept).GetAwaiter().GetResult();
            // An answer without a user means the same as the Unauthenticated error below: both
            // reach Resumed with null.
            _session.Resumed(kept, resume.User?.ToUser());
        }
        catch (CloudException ex) when (ex.Code == CloudErrorCode.Unauthenticated)
        {
            _session.Resumed(kept, null);
        }
        catch (CloudException ex)
        {
            // Kept for later: the next call that reaches the server tells whether it still holds.
            _session.HoldUnchecked(kept);
            Log.Warning("the kept sign-in cannot be checked now: " + ex.Message);
        }
    }

    public Uri Server { get; }
    public TimeSpan CallLimit { get; }
    public int TransactionAttempts { get; }

    /// <summary>Where the sign-in for one server is kept: its own folder under the data folder.</summary>
    public static string? SignInFolder(string? dataDirectory, Uri server)
    {
        if (dataDirectory is null) return null;
        // The port is part of the name, so two servers on one host keep separate sign-ins.
        // Characters other than ASCII letters, digits, dot and hyphen become underscores, which
        // keeps the colons and brackets of an IPv6 host out of the folder name. Host localhost on
        // port 5000 gives "server-localhost-5000".
        var name = "server-" + string.Concat($"{server.Host}-{server.Port}".Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_'));
        return Path.Combine(dataDirectory, "cloud-servers", name);
    }

    public CloudUser? CurrentUser => _session.User;

    public event Action<CloudUser?>? StateChanged
    {
        add => _session.StateChanged += value;
        remove => _session.StateChanged -= value;
    }

    private string? Token => _session.Token;

    // ---- accounts ---------------------------------------------------------------------------

    public Task<CloudUser> SignUpWithEmailAsync(string email, string password) =>
        Grant("/v1/auth/sign-up", new WireCredentials(email ?? "", password ?? ""));

    public Task<CloudUser> SignInWithEmailAsync(string email, string password) =>
        Grant("/v1/auth/sign-in", new WireCredentials(email ?? "", password ?? ""));

    /// <summary>
    /// The provider secret comes from the install-wide files, not the per-server folder, so the
    /// same install presents the same identity to each server. A null provider is sent as empty
    /// text for the server to judge.
    /// </summary>
    public Task<CloudUser> SignInWithProviderAsync(string provider) =>
        Grant("/v1/auth/provider", new WireProvider(provider ?? "", _install.ProviderSecret()));

    /// <summary>
    /// The common end of sign-up, sign-in and provider sign-in. A failed call throws before the
    /// session is touched, so the previous sign-in stays in force.
    /// </summary>
    private async Task<CloudUser> Grant(string path, object body)
    {
        var grant = await Call<WireGrant>(path, body, null).ConfigureAwait(false);
        var user = grant.User.ToUser();
        // Begin puts the new token in place and hands back the one it replaced, if there was one.
        // Revoking comes second and only logs a CloudException, so an old token that cannot be
        // revoked does not spoil the new sign-in.
        if (_session.Begin(grant.Token, user) is { } old) await TryRevoke(old).ConfigureAwait(false);
        _session.RaiseState(user);
        return user;
    }

    public void SignOut()
    {
        // The session ends locally before the server is told, so an unreachable server cannot keep
        // the user signed in. End returns false when there was nothing to end, and then no event
        // is raised.
        if (!_session.End(out var old)) return;
        // Waits for the server's answer, at most CallLimit, before the state change is announced.
        if (old is not null) TryRevoke(old).GetAwaiter().GetResult();
        _session.RaiseState(null);
    }

    /// <summary>
    /// Takes the token as an argument because the session has already let go of it when this runs.
    /// Only CloudException is swallowed; others reach the caller.
    /// </summary>
    private async Task TryRevoke(string token)
    {
        try { await Call<WireDone>("/v1/auth/sign-out", null, token).ConfigureAwait(false); }
        catch (CloudException ex) { Log.Warning("the old sign-in could not be revoked: " + ex.Message); }
    }

    public async Task<CloudUser> UpdateDisplayNameAsync(string name)
    {
        var updated = (await CallWithToken<WireUser>("/v1/auth/display-name", new WireName(name ?? "")).ConfigureAwait(false)).ToUser();
        // The session takes the user as the server returned it, not the name that was passed in.
        _session.Renamed(updated);
        return updated;
    }

    public async Task DeleteAccountAsync()
    {
        // Read once before the await, so Deleted names the token whose account was removed even if
        // another sign-in began meanwhile.
        var token = Token;
        await Call<WireDone>("/v1/auth/delete", null, token).ConfigureAwait(false);
        _session.Deleted(token);
    }

    /// <summary>
    /// Returns null without a network call when there is no token, and null after dropping the
    /// token when the server does not know it. Other failures, such as Unavailable, pass to the
    /// caller and leave the session as it was, since they say nothing about the token.
    /// </summary>
    public async Task<CloudUser?> CheckSignInAsync()
    {
        var token = Token;
        if (token is null) return null;
        WireResume resume;
        // An Unauthenticated error is folded into an empty answer, so both ways of saying
        // "unknown" take the one Dropped path below.
        try { resume = await Call<WireResume>("/v1/auth/resume", null, token).ConfigureAwait(false); }
        catch (CloudException ex) when (ex.Code == CloudErrorCode.Unauthenticated) { resume = new WireResume(null); }
        if (resume.User is null) { _session.Dropped(token); return null; }
        var user = resume.User.ToUser();
        _session.Confirmed(token, user);
        return user;
    }

    // ---- documents --------------------------------------------------------------------------

    public Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields, bool merge = false) =>
        Write(DocumentWrite.ForSet(collection, id, fields, merge));

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        Write(DocumentWrite.ForUpdate(collection, id, fields));

    public Task DeleteAsync(string collection, string id) => Write(DocumentWrite.ForDelete(collection, id));

    /// <summary>Writes commit in the order they were started; the echo goes out in that order too.</summary>
    private Task Write(DocumentWrite write) => _order.Write(write, _listeners, () => Commit([write], null));

    /// <summary>
    /// Plain writes pass one write and null for reads; a transaction passes its whole list with the
    /// versions it read. A write without fields is sent with null, which stays distinct from an
    /// empty map.
    /// </summary>
    private Task<WireTime> Commit(IReadOnlyList<DocumentWrite> writes, IReadOnlyList<ReadPrecondition>? reads) =>
        CallWithToken<WireTime>("/v1/documents/commit", new WireCommit(
            writes.Select(w => new WireWrite(w.Kind, w.Collection, w.Id, w.Fields is null ? null : CloudWire.Encode(w.Fields))).ToList(),
            reads?.Select(r => new WireRead(r.Collection, r.Id, r.Version)).ToList()));

    /// <summary>
    /// Does not wait in the queue itself: GetAsync wraps it in _order.Read, while transactions call
    /// it directly. Gives null when there is no document.
    /// </summary>
    private async Task<StoredDocument?> Read(string collection, string id) =>
        (await CallWithToken<WireDocument>("/v1/documents/get", new WireDocRef(collection, id)).ConfigureAwait(false)).ToStored();

    // Reads wait for the writes this client started before them.
    public Task<DocumentSnapshot> GetAsync(string collection, string id) => _order.Read(async () =>
        await Read(collection, id).ConfigureAwait(false) is { } d ? DocumentSnapshot.Of(d) : new DocumentSnapshot(collection, id, null));

    public Task<IReadOnlyList<DocumentSnapshot>> GetCollectionAsync(string collection) => _order.Read(async () =>
        Snapshots(await CallWithToken<WireDocuments>("/v1/documents/list", new WireCollection(collection)).ConfigureAwait(false)));

    public Task<IReadOnlyList<DocumentSnapshot>> QueryAsync(string collection, CloudQuery query) => _order.Read(async () =>
        Snapshots(await CallWithToken<WireDocuments>("/v1/documents/query", new WireCollection(collection, WireQuery.Of(query))).ConfigureAwait(false)));

    /// <summary>
    /// OfType drops the entries whose ToStored is null, so callers get only documents that exist.
    /// </summary>
    private static IReadOnlyList<DocumentSnapshot> Snapshots(WireDocuments docs) =>
        docs.Documents.Select(d => d.ToStored()).OfType<StoredDocument>().Select(DocumentSnapshot.Of).ToList();

    /// <summary>
    /// A null query is sent as null and asks for the count of the whole collection.
    /// </summary>
    public Task<long> CountAsync(string collection, CloudQuery? query = null) => _order.Read(async () =>
        (await CallWithToken<WireCount>("/v1/documents/count", new WireCollection(collection, query is null ? null : WireQuery.Of(query))).ConfigureAwait(false)).Count);

    public async Task<CloudTimestamp> GetServerTimeAsync() =>
        (await CallGet<WireTime>("/v1/time").ConfigureAwait(false)).ToTimestamp();

    /// <summary>
    /// The server compares and writes in one call, and Done is its verdict. Both maps are
    /// normalized before encoding, so expected and new values travel in the same form. The call
    /// does not pass through _order, so it does not wait for writes started earlier.
    /// </summary>
    public async Task<bool> UpdateIfAsync(string collection, string id, IReadOnlyDictionary<string, object?> expected, IReadOnlyDictionary<string, object?> fields) =>
        (await CallWithToken<WireDone>("/v1/documents/update-if", new WireUpdateIf(collection, id,
            CloudWire.Encode(CloudValues.Normalize(expected)), CloudWire.Encode(CloudValues.Normalize(fields)))).ConfigureAwait(false)).Done;

    /// <summary>
    /// Reads go to the server as the body asks for them; the writes are committed in one call
    /// together with the versions read.
    /// </summary>
    public Task<T> RunTransactionAsync<T>(Func<ICloudTransaction, Task<T>> body) =>
        BufferedTransaction.RunAsync(body, TransactionAttempts, Read, tx => Commit(tx.Writes, tx.Reads));

    // ---- listeners ----------------------------------------------------------------------------

    public IDisposable Listen(string collection, string id, Action<DocumentSnapshot> onSnapshot, Action<CloudException>? onError = null)
    {
        // Added before the path is checked, so that a bad path is reported through the listener
        // like any later failure. The caller gets a handle to dispose in either case.
        var listener = _listeners.Add(collection, id, onSnapshot, onError);
        try
        {
            CloudStoreCore.CheckPath(collection, id);
            listener.Attach(_hub.Subscribe(listener));
        }
        catch (CloudException ex) { listener.Fail(ex); }
        return listener;
    }

    // ---- remote configuration and analytics ------------------------------------------------

    /// <summary>The operator's remote values as the server holds them.</summary>
    internal async Task<IReadOnlyList<OperatorValue>> FetchConfigAsync() =>
        (await Call<WireConfig>("/v1/config/fetch", null, null).ConfigureAwait(false)).Values
            .Select(v => new OperatorValue(v.Key, v.Value, v.Updated)).ToList();

    /// <summary>Hands a batch of analytics events to the server's log.</summary>
    internal void SendEvents(string installId, IReadOnlyList<AnalyticsEvent> batch) =>
        Call<WireDone>("/v1/analytics/events", new WireEvents(installId,
            batch.Select(e => new WireEvent(e.Time, e.Name, AnalyticsTable.WriteParameters(e.Parameters))).ToList()), null).GetAwaiter().GetResult();

    // ---- plumbing ---------------------------------------------------------------------------

    /// <summary>A call with the caller's token; a token the server dropped signs this install out.</summary>
    private async Task<T> CallWithToken<T>(string path, object? body)
    {
        // Captured before the call, so that a rejection drops the token that was sent and not one
        // from a sign-in that happened meanwhile. With no token there is nothing to drop and the
        // error just passes on.
        var token = Token;
        try { return await Call<T>(path, body, token).ConfigureAwait(false); }
        catch (CloudException ex) when (ex.Code == CloudErrorCode.Unauthenticated && token is not null)
        {
            _session.Dropped(token);
            throw;
        }
    }

    private Task<T> Call<T>(string path, object? body, string? token)
    {
        // The runtime type is given because body is declared as object; the serializer then works
        // from the actual wire type. A null body posts no content.
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = body is null ? null : JsonContent.Create(body, body.GetType(), options: CloudWire.Json),
        };
        // Set on the request, not on the shared client, because concurrent calls may carry
        // different tokens or none.
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return Send<T>(request);
    }

    private Task<T> CallGet<T>(string path) => Send<T>(new HttpRequestMessage(HttpMethod.Get, path));

    private async Task<T> Send<T>(HttpRequestMessage request)
    {
        // Throws ObjectDisposedException, not CloudException, so callers that catch only cloud
        // errors do not take a closed store for an unreachable server.
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        using var _ = request;
        // One limit covers the whole exchange: sending, waiting and reading the body, including an
        // error body.
        using var limit = new CancellationTokenSource(CallLimit);
        try
        {
            using var response = await _http.SendAsync(request, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                WireError? error = null;
                // An error body that is not JSON leaves error null, and the status line is
                // reported instead. A proxy's HTML page with status 502 becomes "The cloud server
                // answered 502 Bad Gateway."
                try { error = await response.Content.ReadFromJsonAsync<WireError>(CloudWire.Json, limit.Token).ConfigureAwait(false); }
                catch (JsonException) { /* not one of ours */ }
                throw error is { Code: not null, Message: not null } ? CloudWire.ToException(error)
                    : new CloudException(CloudErrorCode.Unavailable, $"The cloud server answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            }
            // A body holding the JSON value null deserializes to null, which counts as a failure
            // so that callers never get a null answer.
            return await response.Content.ReadFromJsonAsync<T>(CloudWire.Json, limit.Token).ConfigureAwait(false)
                   ?? throw new CloudException(CloudErrorCode.Unavailable, "The cloud server gave an empty answer.");
        }
        catch (OperationCanceledException ex) when (limit.IsCancellationRequested)
        {
            throw new CloudException(CloudErrorCode.Unavailable, $"The cloud server did not answer within {CallLimit.TotalSeconds:0.#} s.", ex);
        }
        catch (HttpRequestException ex)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The cloud server cannot be reached: " + ex.Message, ex);
        }
        catch (JsonException ex)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The cloud server's answer cannot be read: " + ex.Message, ex);
        }
    }

    public void Dispose()
    {
        // Leaves _disposed at 0 for now, because the writes that settle next still go through
        // Send, which refuses once it is 1.
        if (Volatile.Read(ref _disposed) != 0) return;
        _order.SettleBeforeClose("to the server");
        // Two threads may both get past the first check; the exchange lets just one of them close
        // the parts below.
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _listeners.DisposeAll();
        _hub.Dispose();
        _http.Dispose();
    }
}
