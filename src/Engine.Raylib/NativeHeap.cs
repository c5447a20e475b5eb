using System.Runtime.InteropServices;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// The C library's allocator, used by the window library and the graphics driver. By default it
/// raises the size from which a block is mapped on its own each time a large block is freed, so
/// after the first few pictures every decoded picture (megabytes each) lands in the heap, and
/// the heap keeps that memory once the picture has become a texture. Pinning the size keeps
/// large blocks mapped: freed, they go straight back to the system.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;       // M_MMAP_THRESHOLD
    private const int LargeBlockBytes = 128 * 1024; // the allocator's own starting value

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Keeps blocks of 128 KB and more mapped (glibc on Linux; elsewhere nothing happens).</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (MallOpt(MmapThreshold, LargeBlockBytes) == 0) Log.Debug("the allocator kept its own mapping threshold");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug("no C allocator settings here: " + ex.Message);
        }
    }
}
