using System.Runtime.InteropServices;
using Raylib_cs;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// Catches the clicks the window library's per-frame button state loses: a press and a release
/// that both arrive between two frames (a touchpad's tap, pointer automation) leave the button
/// "up" before and after, so neither a press nor a release is reported. The window library
/// keeps its windowing layer inside its own binary without exporting it; that layer's
/// "sticky" button mode remembers a press until it is read, so we find its two functions in
/// the binary's symbol table and read the left button through them once per frame. Where the
/// binary has no symbol table (a stripped build, another platform) quick clicks stay lost and
/// one line says so.
/// </summary>
internal sealed class QuickClicks
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetInputMode(IntPtr window, int mode, int value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetMouseButton(IntPtr window, int button);

    private readonly IntPtr _window;
    private readonly GetMouseButton? _getButton;

    private QuickClicks(IntPtr window, GetMouseButton? getButton)
    {
        _window = window;
        _getButton = getButton;
    }

    public bool Available => _getButton is not null;

    /// <summary>Turns the sticky mode on for the open window, or returns a reader that never reports.</summary>
    public static unsafe QuickClicks Open()
    {
        try
        {
            var window = (IntPtr)Raylib.GetWindowHandle();
            var found = Locate(["glfwSetInputMode", "glfwGetMouseButton"]);
            if (window == IntPtr.Zero || found is null)
            {
                Log.Info("quick clicks (press and release between two frames) cannot be caught with this window library build");
                return new QuickClicks(IntPtr.Zero, null);
            }
            Marshal.GetDelegateForFunctionPointer<SetInputMode>(found[0])(window, StickyMouseButtons, 1);
            return new QuickClicks(window, Marshal.GetDelegateForFunctionPointer<GetMouseButton>(found[1]));
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "setting up quick clicks");
            return new QuickClicks(IntPtr.Zero, null);
        }
    }

    /// <summary>
    /// Whether the left button went down since the last call (whether or not it is still down).
    /// Read once per frame, after the window library has read its events.
    /// </summary>
    public bool PressedSinceLastRead() => _getButton is not null && _getButton(_window, 0) == Press;

    /// <summary>Addresses of local functions of the loaded window library, from its file's symbol table.</summary>
    private static IntPtr[]? Locate(string[] names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var path = File.ReadLines("/proc/self/maps")
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(p => p.Length >= 6 && Path.GetFileName(p[5]).StartsWith("libraylib.so", StringComparison.Ordinal))
            .Select(p => p[5]).FirstOrDefault();
        if (path is null) return null;
        const string anchor = "IsMouseButtonDown";
        var values = ElfSymbols.Read(path, [.. names, anchor]);
        if (values is null || values.Values.Any(v => v == 0) || values.Count != names.Length + 1) return null;
        var handle = NativeLibrary.Load(path);
        long bias = (long)NativeLibrary.GetExport(handle, anchor) - (long)values[anchor];
        return names.Select(n => new IntPtr(bias + (long)values[n])).ToArray();
    }
}

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    public static Dictionary<string, ulong>? Read(string path, string[] wanted)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != 'E' || data[2] != 'L' || data[3] != 'F' || data[4] != 2 || data[5] != 1)
            return null;
        long shoff = (long)BitConverter.ToUInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        if (shoff <= 0 || shentsize < 64 || shoff + (long)shentsize * shnum > data.Length) return null;
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var want = new HashSet<string>(wanted, StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)(shoff + (long)i * shentsize);
            if (BitConverter.ToUInt32(data, sh + 4) != SymbolTable) continue;
            long offset = (long)BitConverter.ToUInt64(data, sh + 0x18), size = (long)BitConverter.ToUInt64(data, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(data, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(data, sh + 0x38);
            if (entsize < 24 || link >= shnum || offset + size > data.Length) return null;
            int strSh = (int)(shoff + (long)link * shentsize);
            long strOff = (long)BitConverter.ToUInt64(data, strSh + 0x18), strSize = (long)BitConverter.ToUInt64(data, strSh + 0x20);
            if (strOff + strSize > data.Length) return null;
            for (long s = offset; s + entsize <= offset + size; s += entsize)
            {
                long nameAt = strOff + BitConverter.ToUInt32(data, (int)s);
                if (nameAt >= strOff + strSize) continue;
                int end = Array.IndexOf(data, (byte)0, (int)nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(data, (int)nameAt, end - (int)nameAt);
                if (want.Contains(name)) result[name] = BitConverter.ToUInt64(data, (int)s + 8);
            }
        }
        return result;
    }
}
