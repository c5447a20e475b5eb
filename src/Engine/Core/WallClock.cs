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
    /// readings, however slowly frames came. A test's provider moves it by hand.
    /// </summary>
    public static double MonotonicSeconds => _provider.GetTimestamp() / (double)_provider.TimestampFrequency;
}
