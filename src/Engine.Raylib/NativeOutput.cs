using System.Runtime.InteropServices;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// Catches what native libraries print straight onto the process's standard error while one
/// call runs (the sound system prints a few dozen lines on a machine without a sound card), so
/// those lines reach the log instead of the console.
/// </summary>
public static class NativeOutput
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="call"/> and gives the lines written to standard error meanwhile (none where this cannot be done).</summary>
    public static IReadOnlyList<string> CaptureStandardError(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return [];
        }
        string file = Path.Combine(Path.GetTempPath(), $"dino-hatchery-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved = -1, target = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StandardError);
            target = Open(file, OWriteOnly | OCreate | OTruncate, 0x180); // rw for the owner only
            if (saved < 0 || target < 0 || Dup2(target, StandardError) < 0)
            {
                call();
                return [];
            }
            try { call(); }
            finally
            {
                FFlush(0);
                Dup2(saved, StandardError);
            }
            return File.ReadAllLines(file).Where(l => l.Length > 0).ToArray();
        }
        finally
        {
            if (target >= 0) Close(target);
            if (saved >= 0) Close(saved);
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private const int OWriteOnly = 0x1, OCreate = 0x40, OTruncate = 0x200;

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)] private static extern int Dup2(int from, int to);
    [DllImport("libc", EntryPoint = "open", SetLastError = true)] private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)] private static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "fflush")] private static extern int FFlush(nint stream);
}
