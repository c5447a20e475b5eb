using System.Runtime.InteropServices;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// The C library's allocator, used by the window library and the graphics driver. By default it
/// raises the size from which a block is mapped each time a large block is freed, so after the
/// first few pictures every decoded picture (megabytes each) lands in the heaps of the threads
/// that read them, which keep that memory once the picture has become a texture. While pictures
/// load, blocks of a megabyte and more stay mapped and go straight back to the system when freed
/// (smaller ones are reused from the heaps, whose free room is handed back when the loading ends:
/// mapping each of those anew cost a third of the time the pictures took); between loads the
/// threshold is high again, so the driver's per-frame buffers are not mapped and unmapped (and
/// their pages faulted in anew) every frame.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;                // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3;                // M_MMAP_THRESHOLD
    private const int LoadingBlockBytes = 1024 * 1024;
    private const int PlayingBlockBytes = 32 * 1024 * 1024; // the most its own adjustment reaches

    private static int _loading = -1; // -1 unknown, 0 playing, 1 loading
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Pictures are about to be read (any thread).</summary>
    public static void BeginLoading() => Set(1, LoadingBlockBytes, LoadingBlockBytes);

    /// <summary>
    /// The pictures asked for are textures now: what loading freed goes back to the system, and the
    /// heap's top is kept (up to twice the threshold, as the allocator's own adjustment would).
    /// </summary>
    public static void EndLoading() => Set(0, PlayingBlockBytes, 2 * PlayingBlockBytes, trimNow: true);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static void Set(int state, int mapFrom, int trimAbove, bool trimNow = false)
    {
        if (_unavailable || Interlocked.Exchange(ref _loading, state) == state) return;
        try
        {
            if (trimNow) MallocTrim(0);
            if (MallOpt(MmapThreshold, mapFrom) == 0 || MallOpt(TrimThreshold, trimAbove) == 0)
                Log.Debug("the allocator kept its own thresholds");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Debug("no C allocator settings here: " + ex.Message);
        }
    }
}
