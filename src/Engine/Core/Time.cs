namespace DinoHatchery.Engine;

/// <summary>Frame time as the game sees it. Written only by the host's frame loop.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (0 while paused).</summary>
    public static float deltaTime { get; internal set; }
    /// <summary>Seconds of the current frame, unaffected by the time scale.</summary>
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the start.</summary>
    public static float time { get; internal set; }
    /// <summary>Unscaled seconds since the start.</summary>
    public static float unscaledTime { get; internal set; }
    /// <summary>Real seconds since the start (the frame clock's unscaled time).</summary>
    public static float realtimeSinceStartup => unscaledTime;
    public static int frameCount { get; internal set; }

    /// <summary>Global time scale; 0 pauses everything that runs on scaled time.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        frameCount = 0;
        _timeScale = 1f;
    }
}

/// <summary>Where a frame's length comes from.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds since the previous frame.</summary>
    float NextFrameSeconds();
}

/// <summary>Every frame is exactly the same length: headless runs and tests.</summary>
public sealed class FixedFrameClock(float secondsPerFrame = 1f / 60f) : IFrameClock
{
    public float SecondsPerFrame { get; set; } = secondsPerFrame;
    public float NextFrameSeconds() => SecondsPerFrame;
}
