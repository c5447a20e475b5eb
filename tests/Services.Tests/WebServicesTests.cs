/*
 * Checks the address rules and WebServicesStandIn.Answer as plain function calls, then runs
 * LoopbackHttpServer and reads from it with WebText.GetAsync over real HTTP. Failed requests are
 * expected to show in the reply's Ok and Error and not as exceptions.
 */
using System.Net;

namespace DinoHatchery.Services.Tests;

/// <summary>The web-service settings, the stand-in's two reply forms and the loopback-only server.</summary>
public class WebServicesTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("https://echo.example.org", true)]
    [InlineData("ftp://example.org", false)]
    [InlineData("127.0.0.1:8080", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative", false)]
    public void Only_absolute_http_addresses_are_taken(string url, bool usable)
    {
        Assert.Equal(usable, WebServiceSettings.IsUsableAddress(url, out var error));
        Assert.Equal(usable, error.Length == 0);
    }

    /// <summary>
    /// .NET's own address parser accepts shorthand such as "1", "0x7f.1" and "1.2.3" as IPv4, so
    /// parsing alone is not a sufficient test.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", true)]
    [InlineData("2001:db8::1", true)]
    [InlineData("::1", true)]
    [InlineData("1", false)]
    [InlineData("0x7f.1", false)]
    [InlineData("1.2.3", false)]
    [InlineData("1.2.3.4/../x", false)]
    [InlineData("example.org", false)]
    public void Only_dotted_or_colon_addresses_count_as_an_echo_answer(string text, bool isAddress) =>
        Assert.Equal(isAddress, IpEchoClient.IsAddress(text));

    [Fact]
    public void The_stand_in_answers_the_callers_address_and_its_country()
    {
        var me = IPAddress.Loopback;
        Assert.Equal(LoopbackResponse.Text("127.0.0.1"), WebServicesStandIn.Answer(new LoopbackRequest("GET", "/", me), "DE"));
        Assert.Equal(LoopbackResponse.Json("{\"ip\":\"127.0.0.1\",\"country\":\"DE\"}"),
            WebServicesStandIn.Answer(new LoopbackRequest("GET", "/127.0.0.1/json", me), "DE"));
        // The first path segment must be an address; "x" is not one, so the answer is 404.
        Assert.Equal(404, WebServicesStandIn.Answer(new LoopbackRequest("GET", "/x/json", me), "DE").Status);
    }

    [Fact]
    public async Task The_server_answers_on_loopback_and_refuses_any_other_address()
    {
        Assert.Throws<ArgumentException>(() => new LoopbackHttpServer(_ => LoopbackResponse.Text("x"), 0, IPAddress.Any));
        // No port is given, so the server picks one itself, and BaseUrl has to be read from the
        // running server.
        using var server = new LoopbackHttpServer(r => WebServicesStandIn.Answer(r, "NZ"));
        Assert.NotEqual(0, server.Port);
        var reply = await WebText.GetAsync(server.BaseUrl + "/127.0.0.1/json", TimeSpan.FromSeconds(10));
        Assert.Equal("{\"ip\":\"127.0.0.1\",\"country\":\"NZ\"}", reply.Text);
        var missing = await WebText.GetAsync(server.BaseUrl + "/nothing", TimeSpan.FromSeconds(10));
        Assert.False(missing.Ok);
        Assert.Equal("status 404", missing.Error);
    }

    [Fact]
    public async Task A_refused_connection_is_a_failed_reply_not_an_exception()
    {
        int port;
        // The server is disposed as soon as its port has been read, which leaves a port where
        // nothing should be listening.
        using (var server = new LoopbackHttpServer(_ => LoopbackResponse.Text("x"))) port = server.Port;
        var reply = await WebText.GetAsync($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(10));
        Assert.False(reply.Ok);
        Assert.NotEmpty(reply.Error);
    }
}
