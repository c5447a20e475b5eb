using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using DinoHatchery.Engine;
using DinoHatchery.Services;
using DinoHatchery.Services.Tests;
using Microsoft.AspNetCore.SignalR.Client;

namespace DinoHatchery.Server.Tests;

/// <summary>
/// The server as a cheating or broken client meets it: forged requests straight over HTTP and
/// the hub, each refused with its own status and message, and nothing written.
/// </summary>
public sealed class ServerHttpTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CloudServerHost _server;
    private readonly HttpClient _http;

    public ServerHttpTests() : this(TestServers.Settings()) { }

    private ServerHttpTests(ServerSettings settings)
    {
        _server = TestServers.Start(SqliteServerStorage.Open(_folder.File("cloud-server.db")), settings);
        _http = new HttpClient { BaseAddress = _server.Address, Timeout = TimeSpan.FromSeconds(20) };
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }

    private async Task<(string Uid, string Token)> SignUp(string? email = null)
    {
        var (status, body) = await Post("/v1/auth/sign-up", $$"""{"email":"{{email ?? NewEmail()}}","password":"secret-1"}""");
        Assert.Equal(HttpStatusCode.OK, status);
        var grant = JsonSerializer.Deserialize<WireGrant>(body, CloudWire.Json)!;
        return (grant.User.Uid, grant.Token);
    }

    private static string NewEmail() => $"p{Guid.NewGuid():N}@example.com";

    private async Task<(HttpStatusCode Status, string Body)> Post(string path, string body, string? authorization = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static WireError ErrorOf(string body) => JsonSerializer.Deserialize<WireError>(body, CloudWire.Json)!;

    private static string Commit(string collection, string id, string fields, string kind = "Set", string reads = "null") =>
        $$"""{"writes":[{"kind":"{{kind}}","collection":"{{collection}}","id":"{{id}}","fields":{{fields}}}],"reads":{{reads}}}""";

    /// <summary>
    /// Forged calls: whose token ("mine", "none", "unknown", "basic"), the call, its body (with
    /// {me} and {them} for the two players' ids), the status and code the server answers.
    /// </summary>
    public static TheoryData<string, string, string, string, HttpStatusCode, string> Forged => new()
    {
        { "another player's id in the path", "mine", "/v1/documents/commit", Commit("users", "{them}", """{"gameData":"g"}"""), HttpStatusCode.Forbidden, "PermissionDenied" },
        { "another player's lifetime entry", "mine", "/v1/documents/commit", Commit("lifeTimeLeaderboard", "{them}", """{"clasicScore":999999}"""), HttpStatusCode.Forbidden, "PermissionDenied" },
        { "a client time in Timestamp", "mine", "/v1/documents/commit", Commit("users", "{me}", """{"gameData":"g","Timestamp":{"ts":[1,0]}}"""), HttpStatusCode.Forbidden, "PermissionDenied" },
        { "a missing token writes a player document", "none", "/v1/documents/commit", Commit("users", "{me}", """{"gameData":"g"}"""), HttpStatusCode.Forbidden, "PermissionDenied" },
        { "a token the server never gave", "unknown", "/v1/documents/commit", Commit("users", "{me}", """{"gameData":"g"}"""), HttpStatusCode.Unauthorized, "Unauthenticated" },
        { "not a bearer header", "basic", "/v1/documents/commit", Commit("users", "{me}", """{"gameData":"g"}"""), HttpStatusCode.Unauthorized, "Unauthenticated" },
        { "a transaction reading another's player document", "mine", "/v1/documents/commit",
            Commit("users", "{me}", """{"gameData":"g"}""", reads: """[{"collection":"users","id":"{them}","version":null}]"""), HttpStatusCode.Forbidden, "PermissionDenied" },
        { "a transaction writing two players", "mine", "/v1/documents/commit",
            """{"writes":[{"kind":"Set","collection":"users","id":"{me}","fields":{"gameData":"g"}},{"kind":"Set","collection":"users","id":"{them}","fields":{"gameData":"g"}}]}""", HttpStatusCode.Forbidden, "PermissionDenied" },
        { "reading another's player document", "mine", "/v1/documents/get", """{"collection":"users","id":"{them}"}""", HttpStatusCode.Forbidden, "PermissionDenied" },
        { "an update-if on another's document", "mine", "/v1/documents/update-if", """{"collection":"users","id":"{them}","expected":{},"fields":{"gameData":"g"}}""", HttpStatusCode.Forbidden, "PermissionDenied" },
        { "deleting an account without a token", "none", "/v1/auth/delete", "", HttpStatusCode.Unauthorized, "Unauthenticated" },
        { "a body that is not JSON", "mine", "/v1/documents/commit", "{not json", HttpStatusCode.BadRequest, "Malformed" },
        { "a body of the wrong shape", "mine", "/v1/documents/get", "[1,2]", HttpStatusCode.BadRequest, "Malformed" },
        { "fields not in the cloud's form", "mine", "/v1/documents/commit", Commit("users", "{me}", """{"gameData":1.5}"""), HttpStatusCode.BadRequest, "InvalidArgument" },
        { "an unknown kind of write", "mine", "/v1/documents/commit", Commit("users", "{me}", """{"gameData":"g"}""", kind: "Explode"), HttpStatusCode.BadRequest, "Malformed" },
        { "a collection without rules", "mine", "/v1/documents/commit", Commit("cheats", "{me}", """{"x":1}"""), HttpStatusCode.Forbidden, "PermissionDenied" },
        { "an empty path segment", "mine", "/v1/documents/commit", Commit("users//x", "{me}", """{"x":1}"""), HttpStatusCode.BadRequest, "InvalidArgument" },
        { "an unknown call", "mine", "/v1/documents/drop-table", "{}", HttpStatusCode.NotFound, "UnknownPath" },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public async Task A_forged_request_gets_its_own_status_and_message_and_writes_nothing(string name, string who, string path, string body,
        HttpStatusCode status, string code)
    {
        var me = await SignUp();
        var them = await SignUp();
        long before = _server.Core.Backend.LatestChange();
        string? authorization = who switch
        {
            "mine" => "Bearer " + me.Token,
            "unknown" => "Bearer " + CloudAccounts.NewToken(),
            "basic" => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("me:secret-1")),
            _ => null,
        };
        var (got, answer) = await Post(path, body.Replace("{me}", me.Uid).Replace("{them}", them.Uid), authorization);

        Assert.True(status == got, $"{name}: {(int)got} {answer}");
        var error = ErrorOf(answer);
        Assert.Equal(code, error.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message), name);
        Assert.Equal(before, _server.Core.Backend.LatestChange());
        Assert.Null(_server.Core.Backend.ReadDocument("users", them.Uid));
        Assert.Null(_server.Core.Backend.ReadDocument("users", me.Uid));
    }

    [Fact]
    public async Task A_body_over_2_MiB_is_refused_as_too_large_and_one_under_it_is_read()
    {
        var me = await SignUp();
        var big = Commit("users", me.Uid, $$"""{"gameData":"{{new string('x', 3 * 1024 * 1024)}}"}""");
        var (status, answer) = await Post("/v1/documents/commit", big, "Bearer " + me.Token);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal("TooLarge", ErrorOf(answer).Code);
        Assert.Null(_server.Core.Backend.ReadDocument("users", me.Uid));

        var fits = Commit("users", me.Uid, $$"""{"gameData":"{{new string('x', 1000 * 1024)}}"}""");
        Assert.Equal(HttpStatusCode.OK, (await Post("/v1/documents/commit", fits, "Bearer " + me.Token)).Status);
    }

    [Fact]
    public async Task Listening_to_another_players_document_or_with_a_forged_token_is_refused_by_the_hub()
    {
        var me = await SignUp();
        var them = await SignUp();
        await using var hub = new HubConnectionBuilder().WithUrl(new Uri(_server.Address, "v1/live")).Build();
        await hub.StartAsync();
        var seen = new List<(string Sub, WireDocument Doc)>();
        hub.On<string, WireDocument>(CloudWire.SnapshotMethod, (sub, doc) => { lock (seen) { seen.Add((sub, doc)); Monitor.PulseAll(seen); } });

        Assert.Equal("PermissionDenied", (await hub.InvokeAsync<WireError?>("Listen", "theirs", me.Token, "users", them.Uid))?.Code);
        Assert.Equal("Unauthenticated", (await hub.InvokeAsync<WireError?>("Listen", "forged", CloudAccounts.NewToken(), "users", me.Uid))?.Code);
        Assert.Equal("PermissionDenied", (await hub.InvokeAsync<WireError?>("Listen", "signed-out", null, "users", me.Uid))?.Code);
        Assert.Null(await hub.InvokeAsync<WireError?>("Listen", "mine", me.Token, "users", me.Uid));

        // Their write, then mine: once mine has arrived, theirs would have too.
        Assert.Equal(HttpStatusCode.OK, (await Post("/v1/documents/commit", Commit("users", them.Uid, """{"gameData":"t"}"""), "Bearer " + them.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post("/v1/documents/commit", Commit("users", me.Uid, """{"gameData":"m"}"""), "Bearer " + me.Token)).Status);
        lock (seen)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!seen.Any(s => s.Doc.Fields is not null) && DateTime.UtcNow < deadline) Monitor.Wait(seen, TimeSpan.FromSeconds(1));
            Assert.Contains(seen, s => s.Doc.Fields is not null);
            Assert.All(seen, s => Assert.Equal("mine", s.Sub));
        }
    }

    public static TheoryData<string, string?, bool> ListenAddresses => new()
    {
        { "http://127.0.0.1:5080", null, true },
        { "http://[::1]:5080", null, true },
        { "http://localhost:5080", null, true },
        { "http://0.0.0.0:5080", null, false },
        { "http://192.168.1.20:5080", null, false },
        { "http://*:5080", null, false },
        { "https://127.0.0.1:5443", null, false },
        { "https://0.0.0.0:5443", "server.pfx", true },
        { "http://0.0.0.0:5080", "server.pfx", false },
        { "ftp://127.0.0.1:21", null, false },
    };

    [Theory]
    [MemberData(nameof(ListenAddresses))]
    public void The_server_listens_beyond_this_machine_only_with_a_certificate_over_https(string url, string? cert, bool allowed)
    {
        var problem = new ServerSettings { Urls = [url], CertificatePath = cert }.Problem();
        Assert.True(allowed == (problem is null), problem ?? "allowed");
    }

    [Fact]
    public async Task No_password_or_token_reaches_the_log()
    {
        using var log = Log.Capture();
        var email = NewEmail();
        var (_, body) = await Post("/v1/auth/sign-up", $$"""{"email":"{{email}}","password":"hunter2-secret"}""");
        var token = JsonSerializer.Deserialize<WireGrant>(body, CloudWire.Json)!.Token;
        await Post("/v1/auth/sign-in", $$"""{"email":"{{email}}","password":"wrong-hunter3"}""");
        await Post("/v1/documents/commit", Commit("users", "x", """{"gameData":"g"}"""), "Bearer " + token);
        await Post("/v1/documents/commit", "{broken", "Bearer " + token);
        foreach (var m in log.Messages())
        {
            Assert.DoesNotContain("hunter", m);
            Assert.DoesNotContain(token, m);
        }
    }
}

/// <summary>Failed sign-ins are limited per e-mail and per client address.</summary>
public sealed class SignInLimitTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CloudServerHost _server;

    public SignInLimitTests() =>
        _server = TestServers.Start(SqliteServerStorage.Open(_folder.File("cloud-server.db")),
            TestServers.Settings() with { FailedSignInsPerEmail = 3, FailedSignInsPerAddress = 6 });

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }

    [Fact]
    public async Task After_too_many_failures_even_the_right_password_waits_and_other_e_mails_hit_the_address_limit()
    {
        using var store = new ServerCloudStore(_server.Address, _folder.File("a"));
        var email = $"p{Guid.NewGuid():N}@example.com";
        await store.SignUpWithEmailAsync(email, "secret-1");
        store.SignOut();
        for (int i = 0; i < 3; i++)
            Assert.Equal(CloudErrorCode.WrongPassword, (await Assert.ThrowsAsync<CloudException>(() => store.SignInWithEmailAsync(email, "wrong-1"))).Code);
        var limited = await Assert.ThrowsAsync<CloudException>(() => store.SignInWithEmailAsync(email, "secret-1"));
        Assert.Equal(CloudErrorCode.TooManyAttempts, limited.Code);
        Assert.Equal("too many attempts, try again later", limited.Message);
        Assert.Null(store.CurrentUser);

        // Three more failures on other e-mails from the same address reach the address's limit.
        for (int i = 0; i < 3; i++)
            await Assert.ThrowsAsync<CloudException>(() => store.SignInWithEmailAsync($"nobody{i}@example.com", "secret-1"));
        var fresh = await Assert.ThrowsAsync<CloudException>(() => store.SignUpWithEmailAsync($"new{Guid.NewGuid():N}@example.com", "secret-1"));
        Assert.Equal(CloudErrorCode.TooManyAttempts, fresh.Code);
    }

    [Fact]
    public void The_window_forgets_old_failures()
    {
        var clock = new ManualClock();
        var limiter = new SignInLimiter(2, 100, TimeSpan.FromMinutes(15), clock);
        limiter.Failed("a@example.com", "1.2.3.4");
        limiter.Failed("A@example.com ", "1.2.3.4");
        Assert.Equal(CloudErrorCode.TooManyAttempts, Assert.Throws<CloudException>(() => limiter.Check("a@example.com", "1.2.3.4")).Code);
        limiter.Check("b@example.com", "1.2.3.4");
        clock.Advance(TimeSpan.FromMinutes(15));
        limiter.Check("a@example.com", "1.2.3.4");
    }
}
