using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests;

/// <summary>
/// A wall clock the test moves by hand: its monotonic reading (what the server clock measures
/// ages on) and its calendar time move together, and only when told.
/// </summary>
public sealed class TestWallClock : TimeProvider
{
    private readonly DateTimeOffset _start = DateTimeOffset.UtcNow;
    private long _elapsed;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Interlocked.Read(ref _elapsed);
    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromTicks(Interlocked.Read(ref _elapsed));

    public void Advance(double seconds) => Interlocked.Add(ref _elapsed, (long)(seconds * TimeSpan.TicksPerSecond));

    /// <summary>Makes this the game's wall clock (the host's reset puts the system's back).</summary>
    public TestWallClock Install()
    {
        WallClock.Provider = this;
        return this;
    }
}
