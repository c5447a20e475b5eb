/*
 * Compares WallClock with the uptime that Linux reports; on other systems or in a 32-bit process
 * the test returns early and checks nothing.
 */
using System.Globalization;

namespace DinoHatchery.Engine.Tests;

public class WallClockTests
{
    [Fact]
    public void On_Linux_the_systems_monotonic_clock_is_the_boot_clock_that_counts_a_suspend()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;
        // The provider is static, so it is put back even when an assertion fails.
        var kept = WallClock.Provider;
        WallClock.Provider = TimeProvider.System;
        try
        {
            Assert.True(WallClock.CountsSleep, "the boot-time clock could not be read");
            // The machine's uptime counts the time it was suspended, as the boot-time clock does.
            double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            Assert.InRange(WallClock.MonotonicSeconds - uptime, -2, 2);
        }
        finally { WallClock.Provider = kept; }
    }
}
