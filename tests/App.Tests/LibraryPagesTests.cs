using DinoHatchery.Engine.RaylibWindow;

namespace DinoHatchery.App.Tests;

/// <summary>
/// Which mappings of the process's memory may have their pages given back: only unchanged pages
/// of a library file. Giving back anything else would lose what the process wrote there.
/// </summary>
public sealed class LibraryPagesTests
{
    /// <summary>One mapping as the kernel lists it, with the fields the choice reads.</summary>
    private static string[] Mapping(string perms, string path, int rssKb = 64, int anonymousKb = 0, int privateDirtyKb = 0, int lockedKb = 0, int swapKb = 0) =>
    [
        $"7f0000000000-7f0000010000 {perms} 00000000 08:01 1234                       {path}".TrimEnd(),
        "Size:                 64 kB",
        "KernelPageSize:        4 kB",
        $"Rss:                {rssKb,3} kB",
        $"Pss:                {rssKb,3} kB",
        "Shared_Clean:          0 kB",
        $"Private_Dirty:      {privateDirtyKb,3} kB",
        $"Anonymous:          {anonymousKb,3} kB",
        $"Swap:               {swapKb,3} kB",
        $"SwapPss:            {swapKb,3} kB",
        $"Locked:             {lockedKb,3} kB",
        "THPeligible:    0",
        "VmFlags: rd ex mr mw me sd",
    ];

    [Theory]
    // perms, path, resident kB, anonymous kB, private dirty kB, locked kB, given back[, swapped kB]
    [InlineData("r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 64, 0, 0, 0, true)]   // a library's code
    [InlineData("r--p", "/usr/lib/x86_64-linux-gnu/libc.so.6", 64, 0, 0, 0, true)]         // its read-only data
    [InlineData("r-xp", "/opt/game/libraylib.so", 64, 0, 0, 0, true)]                      // no version number
    [InlineData("r-xp", "/usr/lib/libLLVM-15.so.1", 0, 0, 0, 0, false)]                    // nothing resident
    [InlineData("r--p", "/usr/lib/libfoo.so.1", 64, 4, 0, 0, false)]                       // relocated: pages of its own
    [InlineData("r--p", "/usr/lib/libfoo.so.1", 64, 0, 4, 0, false)]                       // written
    [InlineData("r-xp", "/usr/lib/libfoo.so.1", 64, 0, 0, 64, false)]                      // locked in memory
    [InlineData("r--p", "/usr/lib/libfoo.so.1", 64, 0, 0, 0, false, 8)]                    // relocated pages swapped out
    [InlineData("rw-p", "/usr/lib/libfoo.so.1", 64, 0, 0, 0, false)]                       // writable data
    [InlineData("r-xs", "/usr/lib/libfoo.so.1", 64, 0, 0, 0, false)]                       // shared
    [InlineData("r-xp", "/memfd:doublemapper (deleted)", 64, 0, 0, 0, false)]              // JIT code
    [InlineData("r-xp", "/usr/lib/libfoo.so.1 (deleted)", 64, 0, 0, 0, false)]             // its file is gone
    [InlineData("r--p", "/usr/share/dotnet/shared/System.Private.CoreLib.dll", 64, 0, 0, 0, false)] // the runtime's own images
    [InlineData("r--p", "/usr/lib/libsoap.sox", 64, 0, 0, 0, false)]                       // not a library's name
    [InlineData("r--p", "/home/me/.config/some.sofa", 64, 0, 0, 0, false)]
    [InlineData("rw-p", "[heap]", 64, 64, 64, 0, false)]
    [InlineData("r--p", "[vvar]", 8, 0, 0, 0, false)]
    [InlineData("r--p", "", 64, 0, 0, 0, false)]                                            // anonymous memory
    [InlineData("---p", "/usr/lib/libfoo.so.1", 0, 0, 0, 0, false)]                        // a guard gap
    public void Only_unchanged_pages_of_a_library_file_are_given_back(
        string perms, string path, int rssKb, int anonymousKb, int privateDirtyKb, int lockedKb, bool givenBack, int swapKb = 0)
    {
        var ranges = LibraryPages.Droppable(Mapping(perms, path, rssKb, anonymousKb, privateDirtyKb, lockedKb, swapKb)).ToList();
        Assert.Equal(givenBack, ranges.Count == 1);
        if (givenBack)
        {
            Assert.Equal(unchecked((nint)0x7f0000000000), ranges[0].Start);
            Assert.Equal((nuint)0x10000, ranges[0].Length);
            Assert.Equal(rssKb, ranges[0].ResidentKb);
        }
    }

    [Fact]
    public void Each_mapping_is_judged_on_its_own_fields()
    {
        // A written mapping between two clean ones must not taint them, nor they clear it.
        var smaps = Mapping("r-xp", "/usr/lib/liba.so.1", rssKb: 100)
            .Concat(Mapping("r--p", "/usr/lib/liba.so.1", rssKb: 8, anonymousKb: 8, privateDirtyKb: 8))
            .Concat(Mapping("r--p", "/usr/lib/libb.so", rssKb: 12))
            .Select((line, i) => i >= 22 ? line.Replace("7f0000000000-7f0000010000", "7f0000020000-7f0000021000") : line);
        var ranges = LibraryPages.Droppable(smaps).ToList();
        Assert.Equal([100L, 12L], ranges.Select(r => r.ResidentKb));
        Assert.Equal(unchecked((nint)0x7f0000020000), ranges[1].Start);
        Assert.Equal((nuint)0x1000, ranges[1].Length);
    }

    [Fact]
    public void The_map_is_read_in_pieces_without_losing_or_cutting_a_line_the_choice_needs()
    {
        // Thousands of mappings, so lines fall across the reader's buffer boundaries, and no newline at the end.
        var lines = Enumerable.Range(0, 3000).SelectMany(i => Mapping(i % 3 == 0 ? "rw-p" : "r-xp", i % 4 == 0 ? "[anon:stack]" : $"/usr/lib/lib{i}.so.{i % 7}", rssKb: i % 50, anonymousKb: i % 5 == 0 ? 4 : 0)
            .Select(l => l.Replace("7f0000000000-7f0000010000", $"{0x7f0000000000L + i * 0x10000L:x}-{0x7f0000010000L + i * 0x10000L:x}"))).ToArray();
        var path = Path.Combine(Path.GetTempPath(), $"dh-smaps-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllText(path, string.Join("\n", lines));
            var read = LibraryPages.ReadLines(path).ToList();
            bool library = false;
            var wanted = lines.Where(l =>
            {
                bool header = char.IsAsciiHexDigit(l[0]) && l.Contains(" r");
                if (header) library = l.Contains(".so");
                return library && (header || l.StartsWith("Rss:") || l.StartsWith("Anonymous:") || l.StartsWith("Private_Dirty:") || l.StartsWith("Locked:") || l.StartsWith("Swap:"));
            }).ToList();
            Assert.Equal(wanted, read);
            Assert.Equal(LibraryPages.Droppable(lines).ToList(), LibraryPages.Droppable(read).ToList());
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_live_memory_map_is_read_without_error_and_gives_back_only_library_ranges()
    {
        if (!OperatingSystem.IsLinux()) return;
        var ranges = LibraryPages.Droppable(LibraryPages.ReadLines("/proc/self/smaps")).ToList();
        var maps = File.ReadAllLines("/proc/self/maps");
        Assert.All(ranges, r =>
        {
            var line = maps.FirstOrDefault(m => m.StartsWith(r.Start.ToString("x") + "-", StringComparison.Ordinal));
            if (line is null) return; // unmapped in between
            var perms = line.Split(' ')[1];
            Assert.Equal('-', perms[1]);
            Assert.Equal('p', perms[3]);
            Assert.Contains(".so", line);
        });
        // The test host itself runs on native libraries (the runtime, libc): some are resident and clean.
        Assert.NotEmpty(ranges);
    }

    [Theory]
    // a range offered by the first reading, the later map's lines; whether it is given back
    [InlineData("7f0000000000-7f0000010000", new[] { "7f0000000000-7f0000010000 r-xp 00000000 08:01 1234 /usr/lib/libfoo.so.1" }, true)]
    // the whole span a library reserved while it was being loaded, since split by its writable part
    [InlineData("7f0000000000-7f0000040000", new[] { "7f0000000000-7f0000010000 r--p 00000000 08:01 1234 /usr/lib/libfoo.so.1",
                                                    "7f0000010000-7f0000040000 rw-p 00010000 08:01 1234 /usr/lib/libfoo.so.1" }, false)]
    [InlineData("7f0000000000-7f0000010000", new[] { "7f0000000000-7f0000020000 r-xp 00000000 08:01 1234 /usr/lib/libfoo.so.1" }, false)] // grown
    [InlineData("7f0000000000-7f0000010000", new string[0], false)]                                                                       // unmapped
    public void Only_ranges_still_mapped_as_they_were_read_are_given_back(string range, string[] mapsLater, bool givenBack)
    {
        var bounds = range.Split('-').Select(h => long.Parse(h, System.Globalization.NumberStyles.HexNumber)).ToArray();
        var candidate = new LibraryPages.Range((nint)bounds[0], (nuint)(bounds[1] - bounds[0]), 64);
        Assert.Equal(givenBack, LibraryPages.Settled([candidate], mapsLater).Any());
    }
}
