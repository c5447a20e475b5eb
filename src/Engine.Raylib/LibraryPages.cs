using System.Globalization;
using System.Runtime.InteropServices;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// The pages of the native libraries that starting the window read once and then never again.
/// The graphics stack loads its shader compiler (libLLVM with Mesa's software renderer, some
/// 110 MB of code), and the compiler's start-up code alone touches about 45 MB of it. Those pages
/// are unchanged copies of the library file: once the window has compiled its drawing programs,
/// giving them back costs nothing, and a page that is needed again is mapped again from the page
/// cache on its first use, as the system itself would after evicting it.
/// </summary>
internal static partial class LibraryPages
{
    private const int DontNeed = 4; // MADV_DONTNEED

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int MAdvise(nint address, nuint length, int advice);

    private static Thread? _worker;

    /// <summary>A range of the address space holding pages of a library file.</summary>
    public readonly record struct Range(nint Start, nuint Length, long ResidentKb);

    /// <summary>
    /// Gives back, on a worker thread, the resident pages of the native libraries that are plain
    /// copies of their files (see <see cref="Droppable"/>). Linux only; does nothing while a
    /// drop is still running. The window's thread only: it is the one that opens and closes the
    /// window, so no library is unloaded (and its addresses reused) while the worker runs.
    /// </summary>
    public static void DropInBackground()
    {
        if (!OperatingSystem.IsLinux() || _worker is { IsAlive: true }) return;
        _worker = new Thread(DropAndLog) { IsBackground = true, Name = "library pages", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    /// <summary>Waits for a drop still running (before the libraries can go, when the window closes). The window's thread only.</summary>
    public static void WaitForDrop() => _worker?.Join();

    /// <summary>
    /// Gives the pages back on the calling thread, after a drop still running in the background.
    /// Linux only. The window's thread only, as <see cref="DropInBackground"/>.
    /// </summary>
    public static void DropNow()
    {
        if (!OperatingSystem.IsLinux()) return;
        WaitForDrop();
        DropAndLog();
    }

    private static void DropAndLog()
    {
        try
        {
            long kb = Drop();
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "gave back {0:0.0} MB of library pages", kb / 1024.0));
        }
        catch (Exception ex) { Log.Debug("library pages kept: " + ex.Message); }
    }

    /// <summary>
    /// Gives the pages back now; the kilobytes that were resident in the ranges given back. Only
    /// ranges still mapped as they were once the map has been read are given back (see <see cref="Settled"/>).
    /// </summary>
    public static long Drop()
    {
        var candidates = Droppable(ReadLines("/proc/self/smaps")).ToList();
        long kb = 0;
        foreach (var range in Settled(candidates, File.ReadLines("/proc/self/maps")))
            if (MAdvise(range.Start, range.Length, DontNeed) == 0) kb += range.ResidentKb;
        return kb;
    }

    /// <summary>
    /// The ranges that a later look at the memory map (in the format of /proc/PID/maps) still
    /// shows as mappings of the same start and length. A library being loaded on another thread
    /// first reserves its whole span as one read-only mapping and maps its writable parts over it
    /// microseconds later, before writing to them: a reading of the map taken in between offers
    /// the whole span, which is no longer a mapping of its own when the map is looked at again.
    /// </summary>
    public static IEnumerable<Range> Settled(IEnumerable<Range> candidates, IEnumerable<string> mapsLater)
    {
        var mapped = new HashSet<(nint, nuint)>();
        foreach (var line in mapsLater)
            if (TryHeader(line, out var start, out var end, out _, out _)) mapped.Add(((nint)start, (nuint)(end - start)));
        return candidates.Where(r => mapped.Contains((r.Start, r.Length)));
    }

    /// <summary>
    /// The lines of a memory map that <see cref="Droppable"/> needs, as strings: the headers of
    /// mappings of library files (a ".so" in the line) and four of their fields. Everything else
    /// is skipped as bytes: a process's map runs to tens of thousands of lines, and strings for all
    /// of them would be megabytes of garbage, resident until the next collection.
    /// </summary>
    internal static IEnumerable<string> ReadLines(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var buffer = new byte[64 * 1024];
        int filled = 0;
        bool library = false;
        while (true)
        {
            int read = file.Read(buffer, filled, buffer.Length - filled);
            filled += read;
            int start = 0;
            while (start < filled)
            {
                int nl = Array.IndexOf(buffer, (byte)'\n', start, filled - start);
                if (nl < 0 && read > 0) break; // the rest of the line comes with the next read
                int end = nl < 0 ? filled : nl;
                var line = buffer.AsSpan(start, end - start);
                if (IsHeader(line)) library = line.IndexOf(".so"u8) >= 0;
                if (library && (IsHeader(line) || line.StartsWith("Rss:"u8) || line.StartsWith("Anonymous:"u8) ||
                                line.StartsWith("Private_Dirty:"u8) || line.StartsWith("Locked:"u8) || line.StartsWith("Swap:"u8)))
                    yield return System.Text.Encoding.ASCII.GetString(line);
                start = end + 1;
            }
            if (read == 0) yield break;
            // Keep the unfinished line; a line longer than the buffer (none are) is dropped.
            filled -= start;
            Buffer.BlockCopy(buffer, start, buffer, 0, filled);
            if (filled == buffer.Length) filled = 0;
        }
    }

    /// <summary>Whether a line starts a mapping ("start-end perms ...").</summary>
    private static bool IsHeader(ReadOnlySpan<byte> line)
    {
        int dash = line.IndexOf((byte)'-'), space = line.IndexOf((byte)' ');
        return dash > 0 && space > dash && char.IsAsciiHexDigit((char)line[0]);
    }

    /// <summary>
    /// The mappings of a process's memory map (in the format of /proc/PID/smaps) whose resident
    /// pages are all unchanged pages of a shared library's file: mapped privately and not
    /// writable, with no page of their own (a relocated or otherwise written page is the
    /// process's own and is never a candidate). Only libraries the dynamic loader maps qualify:
    /// it never writes to a read-only mapping after loading, while the runtime's own images,
    /// JIT code and anything shared, deleted or anonymous are left alone.
    /// </summary>
    public static IEnumerable<Range> Droppable(IEnumerable<string> smaps)
    {
        Range current = default;
        bool candidate = false;
        foreach (var line in smaps)
        {
            if (TryHeader(line, out var start, out var end, out var perms, out var path))
            {
                if (candidate && current.ResidentKb > 0) yield return current;
                candidate = perms.Length >= 4 && perms[0] == 'r' && perms[1] == '-' && perms[3] == 'p' && IsSharedLibrary(path);
                current = new Range((nint)start, (nuint)(end - start), 0);
            }
            else if (!candidate) { }
            else if (Field(line, "Rss:") is long rss) current = current with { ResidentKb = rss };
            else if (Field(line, "Anonymous:") is long anon && anon != 0) candidate = false;
            else if (Field(line, "Private_Dirty:") is long dirty && dirty != 0) candidate = false;
            else if (Field(line, "Locked:") is long locked && locked != 0) candidate = false;
            // A page of its own the system has swapped out is counted nowhere above; giving the
            // range back would throw it away and leave the file's unrelocated page in its place.
            else if (Field(line, "Swap:") is long swapped && swapped != 0) candidate = false;
        }
        if (candidate && current.ResidentKb > 0) yield return current;
    }

    /// <summary>An absolute path to a file named like a shared library ("libfoo.so", "libfoo.so.1.2").</summary>
    private static bool IsSharedLibrary(string path)
    {
        if (!path.StartsWith('/') || path.EndsWith(" (deleted)", StringComparison.Ordinal)) return false;
        var name = path.AsSpan(path.LastIndexOf('/') + 1);
        int so = name.IndexOf(".so", StringComparison.Ordinal);
        return so > 0 && (so + 3 == name.Length || name[so + 3] == '.');
    }

    /// <summary>A mapping's first line: "start-end perms offset dev inode [path]".</summary>
    private static bool TryHeader(string line, out long start, out long end, out string perms, out string path)
    {
        start = end = 0;
        perms = path = "";
        int dash = line.IndexOf('-'), space = line.IndexOf(' ');
        if (dash <= 0 || space <= dash) return false;
        if (!long.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out start) ||
            !long.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out end) ||
            end <= start)
            return false;
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5) return false;
        perms = parts[1];
        path = parts.Length > 5 ? parts[5].Trim() : "";
        return true;
    }

    /// <summary>The kilobytes of a "Name:   123 kB" line, or null for another line.</summary>
    private static long? Field(string line, string name)
    {
        if (!line.StartsWith(name, StringComparison.Ordinal)) return null;
        var rest = line.AsSpan(name.Length).Trim();
        int blank = rest.IndexOf(' ');
        return long.TryParse(blank > 0 ? rest[..blank] : rest, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : null;
    }
}
