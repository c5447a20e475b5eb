using System.Diagnostics;
using DinoHatchery.Engine;

namespace DinoHatchery.App;

/// <summary>Hands an address to the desktop's own opener, as one argument and never through a shell.</summary>
internal static class DesktopOpener
{
    public static bool Open(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        try
        {
            using var p = Process.Start(start);
            return p is not null;
        }
        catch (Exception ex)
        {
            Log.Error("the desktop opener could not start: " + ex.Message);
            return false;
        }
    }
}
