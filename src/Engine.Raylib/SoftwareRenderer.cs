using System.Runtime.InteropServices;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// Settings for Mesa's software OpenGL renderer (llvmpipe), which players without a graphics
/// driver get (virtual screens, remote desktops, some laptops). Hardware drivers ignore them.
/// </summary>
internal static partial class SoftwareRenderer
{
    /// <summary>
    /// Rasteriser threads. By default the renderer starts one per processor; the game's window
    /// (half a million pixels, most of them drawn once or twice a frame) keeps 60 frames a second
    /// with four, and every thread beyond that costs more in handing tiles round and waiting than
    /// it draws: on a 15-processor machine four threads took 1.0 core where fifteen took 1.2 to 1.4,
    /// with the same frame times.
    /// </summary>
    public const int RasterThreads = 4;

    private const string ThreadsVariable = "LP_NUM_THREADS";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Asks for <see cref="RasterThreads"/> threads, unless the player has set the renderer's own
    /// variable; call before the window opens (the renderer reads it then). Linux only.
    /// </summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null) return;
        int threads = Math.Min(RasterThreads, Environment.ProcessorCount);
        try
        {
            // The renderer reads the C library's environment, which .NET's own setter does not change.
            if (SetEnv(ThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0)
                Log.Debug("could not set " + ThreadsVariable);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug("no C environment to set here: " + ex.Message);
        }
    }
}
