using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// Sends the graphics library's own messages into the game's log (and so into the log file),
/// instead of letting it print them on the console itself.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;

    /// <summary>Installs the bridge; call before the window or the sound device opens.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Fatal or TraceLogLevel.Error => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Info => LogLevel.Info,
                _ => LogLevel.Debug,
            };
            Log.Write(ours, "raylib: " + text);
        }
        catch
        {
            // A message that cannot be read is dropped; the library must never see an exception.
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>The message with its arguments filled in (through the C library's own formatter).</summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return new string(format);
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = VsnPrintf(buffer, size, format, args);
        if (n < 0) return new string(format);
        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
    }
}
