/*
 * Checks the static Application class: which addresses it opens, how it hands them to a desktop
 * opener, how a quit request is kept and how an asset becomes a file address. A TestHost is made
 * for each test, and the tests rely on a new host starting with no recorded addresses and no quit
 * request.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class ApplicationTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose()
    {
        // The opener is static and would otherwise receive the addresses of later tests.
        Application.UrlOpener = null;
        _t.Dispose();
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("file:///tmp/privacy.html", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("not an address", false)]
    public void Only_web_and_file_addresses_are_opened_and_without_a_desktop_they_are_recorded(string url, bool opened)
    {
        using var log = Log.Capture();
        Assert.Equal(opened, Application.OpenURL(url));
        // Without an opener an accepted address is only recorded, so the count is 1 for an opened
        // row and 0 for a refused one.
        Assert.Equal(opened ? 1 : 0, Application.OpenedUrls.Count);
        if (!opened) Assert.True(log.Contains("not an address that can be opened", LogLevel.Error));
    }

    [Fact]
    public void A_desktop_opener_gets_the_address_and_its_failure_is_reported()
    {
        var handed = new List<string>();
        Application.UrlOpener = u => { handed.Add(u); return u.Contains("good"); };
        Assert.True(Application.OpenURL("https://example.org/good"));
        Assert.False(Application.OpenURL("https://example.org/bad"));
        // Replaces the recording opener, which is why the third address is missing from the handed
        // list below.
        Application.UrlOpener = _ => throw new InvalidOperationException("no browser");
        using var log = Log.Capture();
        Assert.False(Application.OpenURL("https://example.org/good"));
        Assert.Equal(["https://example.org/good", "https://example.org/bad"], handed);
        // An address given to an opener is not recorded as well, not even when the opener returns
        // false or throws.
        Assert.Empty(Application.OpenedUrls);
        Assert.True(log.Contains("no browser", LogLevel.Error));
    }

    [Fact]
    public void Quit_is_a_request_the_loop_reads_and_a_new_host_starts_without_it()
    {
        Assert.False(Application.QuitRequested);
        Application.Quit();
        _t.Step(); // the frame goes on; the run loop ends after it
        Assert.True(Application.QuitRequested);
        // The second host starts while the first is still alive, so it is the start that clears
        // the request, not the disposal of the old host.
        using var next = new TestHost();
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void An_asset_address_names_an_existing_file_only()
    {
        var url = Application.AssetUrl("localization.txt");
        Assert.StartsWith("file://", url);
        // Going back through Uri proves that the address is well formed and leads to a real file.
        Assert.True(File.Exists(new Uri(url).LocalPath));
        Assert.Equal("", Application.AssetUrl("no/such/file.txt"));
    }
}
