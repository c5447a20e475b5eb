namespace DinoHatchery.Engine;

/// <summary>
/// The application as a whole: asking it to quit, and opening web pages and files in the
/// desktop's own programs.
/// </summary>
public static partial class Application
{
    private static readonly List<string> _openedUrls = new();
    private static volatile bool _quitRequested;

    /// <summary>
    /// Opens an address in the desktop's program for it; true when it was handed over. The
    /// executable sets this to the desktop opener; without one (headless runs, tests) addresses
    /// are only recorded in <see cref="OpenedUrls"/>.
    /// </summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    /// <summary>The addresses asked for while no opener is set, oldest first.</summary>
    public static IReadOnlyList<string> OpenedUrls { get { lock (_openedUrls) return _openedUrls.ToArray(); } }

    /// <summary>Set once <see cref="Quit"/> was called; the run loop ends after the frame in which it was.</summary>
    public static bool QuitRequested => _quitRequested;

    /// <summary>Asks the run loop to end after the current frame; the host then saves the settings as it shuts down.</summary>
    public static void Quit()
    {
        Log.Info("quitting at the player's request");
        _quitRequested = true;
    }

    /// <summary>
    /// The system asked the process to end (a logout, a terminal closed, a kill or ^C): ends the
    /// run as a window close does, after the current frame, so the host still saves the settings.
    /// Safe to call from any thread.
    /// </summary>
    public static void QuitOnSignal(string signal)
    {
        Log.Tell(LogLevel.Info, $"{signal} received: the game saves and ends after this frame");
        _quitRequested = true;
    }

    /// <summary>
    /// Opens a web or file address (http, https or file only) in the desktop's program for it.
    /// False, with a logged reason, for an empty or other address or when the opener fails.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https" or "file"))
        {
            Log.Error("not an address that can be opened: '" + url + "'");
            return false;
        }
        var opener = UrlOpener;
        if (opener is null)
        {
            lock (_openedUrls) _openedUrls.Add(uri.AbsoluteUri);
            Log.Info("no desktop to open " + uri.AbsoluteUri + " in; recorded");
            return true;
        }
        try
        {
            if (opener(uri.AbsoluteUri)) return true;
            Log.Error("the desktop could not open " + uri.AbsoluteUri);
        }
        catch (Exception ex) { Log.Error("the desktop could not open " + uri.AbsoluteUri + ": " + ex.Message); }
        return false;
    }

    /// <summary>A file address of a resource under the asset folder, or "" when there is no such file.</summary>
    public static string AssetUrl(string relativePath)
    {
        var root = EngineHost.Current?.Assets.Root;
        if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(relativePath)) return "";
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        return File.Exists(full) ? new Uri(full).AbsoluteUri : "";
    }

    /// <summary>Forgets a quit request and the recorded addresses (a new run, or a test).</summary>
    public static void Reset()
    {
        _quitRequested = false;
        lock (_openedUrls) _openedUrls.Clear();
    }
}
