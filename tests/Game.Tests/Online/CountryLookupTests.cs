/*
 * Runs the country lookup end to end, with a loopback server standing for both the IP echo at "/"
 * and the geolocation service at "/<address>/json". A test sets _reply, starts the lookup as a
 * coroutine on a host object and steps game frames until the callback has run, while the server
 * answers on threads of its own. A null reply makes a request hang until _release is completed,
 * which is how the slow and mid-flight cases are staged. The outcome is checked on three sides:
 * the answer, the paths the server saw and the captured log.
 */
using System.Diagnostics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>The country-code lookup against an IP echo and a geolocation service served from a loopback server.</summary>
public class CountryLookupTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly List<string> _paths = new();
    /// <summary>
    /// Asked on the server's side at the moment a request arrives, so a test must set it before it
    /// starts a lookup; the initial null leaves requests hanging.
    /// </summary>
    private Func<string, LoopbackResponse?> _reply = _ => null;
    /// <summary>
    /// Asynchronous continuations keep the waiting server handlers from resuming inside
    /// TrySetResult on the test's own thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackHttpServer _server;

    public CountryLookupTests()
    {
        GameBoot.Offline = false;
        FirebaseHelper.ServiceCheck = new FixedCheck(DependencyStatus.UnavailableOffline);
        _server = new LoopbackHttpServer(async (request, cancel) =>
        {
            // Recorded before the reply is chosen, so a request that hangs still appears in
            // Paths(). The lock is needed because handlers run beside the test thread.
            lock (_paths) _paths.Add(request.Path);
            var answer = _reply(request.Path);
            if (answer is { } a) return a;
            // No answer: the request hangs until the test lets go or the server stops.
            await _release.Task.WaitAsync(cancel);
            return LoopbackResponse.Text("203.0.113.7");
        });
        // The echo address ends in a slash so that its request path is exactly "/", the path Echo
        // and several tests tell it by. The geolocation address has none, because the lookup adds
        // "/<address>/json" itself.
        WebServiceSettings.IpEchoUrl = _server.BaseUrl + "/";
        WebServiceSettings.GeoUrl = _server.BaseUrl;
    }

    public void Dispose()
    {
        // Hanging handlers are let go before the server is disposed. TrySetResult is used since a
        // test may have completed the source already, and SetResult would throw then.
        _release.TrySetResult();
        _server.Dispose();
        _log.Dispose();
        _game.Dispose();
    }

    private sealed class LookupHost : Behaviour { }

    private static LookupHost NewHost(string name = "Host") => new GameObject(name).AddComponent<LookupHost>();

    private List<string> Paths() { lock (_paths) return _paths.ToList(); }

    /// <summary>Runs the lookup frame by frame until it answers (the requests run on the network's own time).</summary>
    private string? Lookup(LookupHost? host = null)
    {
        host ??= NewHost();
        // Null means no answer yet. The empty text is a real answer (no country found), so the
        // wait has to test for null and not for emptiness.
        string? answer = null;
        host.StartCoroutine(FirebaseHelper.Instance.GetUserCountryCode(code => answer = code));
        StepUntil(() => answer is not null);
        return answer;
    }

    /// <summary>
    /// Bounded by real time and not by a frame count, since the reply's arrival doesn't depend on
    /// frames. The final assert turns a run-out of the 20 seconds into a failure instead of a hang.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            _game.Step();
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), "the lookup did not end");
    }

    /// <summary>
    /// Gives both services a reply, so nothing hangs: "/" gets the echo text, and any other path
    /// gets the geolocation response.
    /// </summary>
    private static LoopbackResponse? Echo(string path, string echo, LoopbackResponse geo) =>
        path == "/" ? LoopbackResponse.Text(echo) : geo;

    /// <summary>
    /// Columns: case name, echo body, geolocation body, expected answer. Two letters pass in the
    /// case they came in ("fr" stays "fr"); a missing, longer, non-letter or non-text country and
    /// an unreadable body give the empty text.
    /// </summary>
    public static TheoryData<string, string, string, string> Replies => new()
    {
        { "a good reply", "203.0.113.7", "{\"ip\":\"203.0.113.7\",\"country\":\"DE\"}", "DE" },
        { "a line break after the address", "203.0.113.7\n", "{\"country\":\"fr\"}", "fr" },
        { "an IPv6 address", "2001:db8::1", "{\"country\":\"NZ\"}", "NZ" },
        { "no country", "203.0.113.7", "{\"ip\":\"203.0.113.7\",\"city\":\"Nowhere\"}", "" },
        { "three letters", "203.0.113.7", "{\"country\":\"DEU\"}", "" },
        { "not letters", "203.0.113.7", "{\"country\":\"D1\"}", "" },
        { "a country that is an object", "203.0.113.7", "{\"country\":{\"code\":\"DE\"}}", "" },
        { "not JSON", "203.0.113.7", "<html>busy</html>", "" },
        { "an empty document", "203.0.113.7", "", "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_lookup_answers_a_two_letter_country_and_the_empty_text_otherwise(string why, string echo, string document, string expected)
    {
        // The case name only labels the theory's row in the test output; the discard marks it as
        // used.
        _ = why;
        _reply = path => Echo(path, echo, LoopbackResponse.Json(document));
        Assert.Equal(expected, Lookup());
        Assert.Equal(["/", "/" + echo.Trim() + "/json"], Paths());
        Assert.True(_log.Contains("country: " + (expected.Length > 0 ? expected : "null")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not-an-address")]
    [InlineData("1")]
    [InlineData("../../admin")]
    public void An_echo_that_is_not_an_address_asks_no_geolocation(string echo)
    {
        _reply = path => Echo(path, echo, LoopbackResponse.Json("{\"country\":\"DE\"}"));
        Assert.Equal("", Lookup());
        Assert.Equal(["/"], Paths());
        Assert.True(_log.Contains("country: null"));
    }

    [Fact]
    public void A_failed_geolocation_request_answers_the_empty_text()
    {
        _reply = path => Echo(path, "203.0.113.7", new LoopbackResponse(500, "text/plain", "down"));
        Assert.Equal("", Lookup());
        Assert.True(_log.Contains("status 500"));
    }

    [Fact]
    public void A_reply_over_64_KiB_is_refused()
    {
        // Valid JSON with a good country, padded by 71,680 characters to pass the limit of 65,536
        // bytes, so size is the only ground for refusal.
        var big = "{\"country\":\"DE\",\"pad\":\"" + new string('x', 70 * 1024) + "\"}";
        _reply = path => Echo(path, "203.0.113.7", LoopbackResponse.Json(big));
        Assert.Equal("", Lookup());
        Assert.True(_log.Contains("longer than 65536 bytes"));
    }

    [Fact]
    public void A_reply_slower_than_the_timeout_answers_the_empty_text()
    {
        WebServiceSettings.Timeout = TimeSpan.FromMilliseconds(200);
        _reply = _ => null;
        Assert.Equal("", Lookup());
        // Only the echo was asked: a time-out in the first step ends the lookup without going on
        // to the geolocation.
        Assert.Equal(["/"], Paths());
        Assert.True(_log.Contains("no answer within 0.2 s"));
        Assert.True(_log.Contains("country: null"));
    }

    [Fact]
    public void With_no_network_no_request_is_made()
    {
        _game.SetReachability(NetworkReachability.NotReachable);
        _reply = path => Echo(path, "203.0.113.7", LoopbackResponse.Json("{\"country\":\"DE\"}"));
        Assert.Equal("", Lookup());
        Assert.Equal(0, _server.Requests);
        Assert.True(_log.Contains("country: null"));
    }

    [Fact]
    public void With_the_services_unset_no_request_is_made()
    {
        // Undoes the two addresses the constructor set, leaving the lookup with no service to ask.
        WebServiceSettings.Reset();
        Assert.Equal("", Lookup());
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public void A_host_destroyed_mid_lookup_ends_without_a_callback()
    {
        _reply = path => path == "/" ? null : LoopbackResponse.Json("{\"country\":\"DE\"}");
        var doomed = NewHost("Doomed");
        bool called = false;
        doomed.StartCoroutine(FirebaseHelper.Instance.GetUserCountryCode(_ => called = true));
        // The request must have reached the server before the host is destroyed, or the test would
        // cover a lookup that had not begun.
        StepUntil(() => _server.Requests == 1);
        EngineObject.Destroy(doomed.gameObject);
        _game.Step();

        // A second lookup waits on the same hanging echo; once it has its answer the first one would have too.
        string? sentinel = null;
        NewHost("Sentinel").StartCoroutine(FirebaseHelper.Instance.GetUserCountryCode(code => sentinel = code));
        StepUntil(() => _server.Requests == 2);
        _release.TrySetResult();
        StepUntil(() => sentinel is not null);
        // Extra frames give a late callback of the destroyed host room to show up before called is
        // checked.
        _game.Step(5);
        Assert.Equal("DE", sentinel);
        Assert.False(called);
    }

    [Fact]
    public void The_menu_start_stores_a_found_code_and_asks_only_while_none_is_stored()
    {
        _reply = path => Echo(path, "203.0.113.7", LoopbackResponse.Json("{\"country\":\"DE\"}"));
        var host = NewHost();
        var step = FirebaseHelper.LookUpCountryWhenMissing(host);
        Assert.NotNull(step);
        StepUntil(() => step.IsDone);
        Assert.Equal("DE", UserData.Instance.GetUserCountryCode());
        Assert.Equal("DE", PlayerRecordGame.StoredObject()["countryCode"].Value);

        Assert.Null(FirebaseHelper.LookUpCountryWhenMissing(host));
        // Still the echo and the geolocation request of the first start: with a code stored, the
        // second call returns null and sends nothing.
        Assert.Equal(2, _server.Requests);
    }

    [Fact]
    public void An_empty_answer_is_not_stored_so_the_next_start_asks_again()
    {
        _reply = path => Echo(path, "203.0.113.7", LoopbackResponse.Json("{}"));
        var host = NewHost();
        var step = FirebaseHelper.LookUpCountryWhenMissing(host);
        StepUntil(() => step!.IsDone);
        Assert.Equal("", UserData.Instance.GetUserCountryCode());
        Assert.NotNull(FirebaseHelper.LookUpCountryWhenMissing(host));
    }
}
