using System.Runtime.InteropServices;

namespace DinoHatchery.App;

/// <summary>
/// Whether a window can open at all, asked before the graphics library tries: it does not
/// survive a display that is missing or does not answer.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplay = "no display found: run under a desktop, or with xvfb-run, or use --headless";

    /// <summary>The message to stop with, or null when a display is there (or the system has no such notion).</summary>
    public static string? Problem(Func<string, string?>? environment = null, Func<string, bool?>? canOpenX11 = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        canOpenX11 ??= CanOpenX11Display;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = environment("DISPLAY");
        bool wayland = !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
        if (string.IsNullOrWhiteSpace(x11)) return wayland ? null : NoDisplay;
        // A display that is named but does not answer (a closed X server, a stale variable).
        return canOpenX11(x11) == false ? $"the display {x11} does not answer: " + NoDisplay["no display found: ".Length..] : null;
    }

    /// <summary>The message when the window did not open although a display seemed to be there.</summary>
    public static string WindowFailed(string reason) =>
        $"the game window could not open ({reason}): run under a desktop with OpenGL, or with xvfb-run, or use --headless";

    private delegate nint XOpenDisplay(nint name);
    private delegate int XCloseDisplay(nint display);

    /// <summary>Opens and closes the X display; null when the X library is not there to ask.</summary>
    private static bool? CanOpenX11Display(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            var display = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(0); // 0: the display $DISPLAY names
            if (display == 0) return false;
            Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(close)(display);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
