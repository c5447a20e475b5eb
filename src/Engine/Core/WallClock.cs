using System.Runtime.InteropServices;

namespace DinoHatchery.Engine;

/// <summary>
/// The calendar time of the device, for what the game stamps with a date (period starts,
/// first days). Tests replace the provider to move time on at will.
/// </summary>
public static class WallClock
{
    private static TimeProvider _provider = TimeProvider.System;

    public static TimeProvider Provider
    {
        get => _provider;
        set => _provider = value ?? TimeProvider.System;
    }

    /// <summary>The present instant in UTC.</summary>
    public static DateTime UtcNow => _provider.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Seconds on a monotonic clock (from an arbitrary start): what real time elapsed between two
    /// readings, however slowly frames came. A test's provider moves it by hand. On the system's
    /// clock it keeps counting while the machine sleeps (a closed lid) where the platform lets it:
    /// other machines' time went on meanwhile, and ages measured against theirs must too.
    /// </summary>
    public static double MonotonicSeconds =>
        ReferenceEquals(_provider, TimeProvider.System) && SleepCountingClock.Usable
            ? SleepCountingClock.Seconds()
            : _provider.GetTimestamp() / (double)_provider.TimestampFrequency;

    /// <summary>Whether the system's monotonic readings go on counting while the machine sleeps.</summary>
    public static bool CountsSleep => SleepCountingClock.Usable;

    /// <summary>
    /// Linux's boot-time clock: the monotonic clock plus the time the machine was suspended. The
    /// runtime's own monotonic clock stands still during a suspend.
    /// </summary>
    private static class SleepCountingClock
    {
        private const int CLOCK_BOOTTIME = 7;

        [StructLayout(LayoutKind.Sequential)]
        private struct Timespec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out Timespec time);

        public static readonly bool Usable = OperatingSystem.IsLinux() && Environment.Is64BitProcess && TryRead(out _);

        private static double _last;

        public static double Seconds()
        {
            // The clock does not fail once it has answered; should it, time stands still rather than jump.
            if (TryRead(out double now)) _last = now;
            return _last;
        }

        private static bool TryRead(out double seconds)
        {
            seconds = 0;
            try
            {
                if (ClockGetTime(CLOCK_BOOTTIME, out var t) != 0) return false;
                seconds = t.Seconds + t.Nanoseconds / 1e9;
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
            {
                return false;
            }
        }
    }
}
