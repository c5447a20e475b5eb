using System.Collections;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Delayed and timed actions, run as timed steps of a host component: they die with the
/// host (destroyed or deactivated) and cannot start on an inactive host.
/// </summary>
public static class RunnerHelper
{
    /// <summary>After <paramref name="seconds"/> of scaled time, runs the action once (never in the frame of the call).</summary>
    public static Coroutine? DoDelayActionRunner(Behaviour? host, float seconds, Action? action) =>
        Start(host, DelayScaled(seconds, action));

    /// <summary>The same on real time, which runs on while the game is paused.</summary>
    public static Coroutine? DoDelayActionRunnerRealTime(Behaviour? host, float seconds, Action? action) =>
        Start(host, DelayReal(seconds, action));

    /// <summary>
    /// Calls <paramref name="action"/> once <paramref name="seconds"/> have passed on the monotonic
    /// wall clock: for a wait on another machine's answer, which takes real time however fast or
    /// slowly frames come.
    /// </summary>
    public static Coroutine? DoDelayActionRunnerWallClock(Behaviour? host, double seconds, Action? action) =>
        Start(host, DelayWallClock(seconds, action));

    /// <summary>
    /// A per-frame countdown: at once and then every frame, while the remaining time is above 0,
    /// subtracts the frame's scaled time and calls <paramref name="action"/> with what remains.
    /// </summary>
    public static Coroutine? DoTimeActionRunner(Behaviour? host, float seconds, Action<float>? action) =>
        Start(host, Countdown(seconds, action));

    /// <summary>Stops every timed step running on the host, also those it started for itself.</summary>
    public static void DoCancleRunner(Behaviour? host)
    {
        if (host != null) host.StopAllCoroutines();
    }

    private static Coroutine? Start(Behaviour? host, IEnumerator routine)
    {
        if (host == null)
        {
            Log.Warning("RunnerHelper: no host for the timed step; nothing runs");
            return null;
        }
        return host.StartCoroutine(routine);
    }

    private static IEnumerator DelayScaled(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }

    private static IEnumerator DelayReal(float seconds, Action? action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action?.Invoke();
    }

    private static IEnumerator DelayWallClock(double seconds, Action? action)
    {
        double due = WallClock.MonotonicSeconds + seconds;
        while (WallClock.MonotonicSeconds < due) yield return null;
        action?.Invoke();
    }

    private static IEnumerator Countdown(float seconds, Action<float>? action)
    {
        float remaining = seconds;
        while (remaining > 0f)
        {
            remaining -= Time.deltaTime;
            action?.Invoke(remaining);
            yield return null;
        }
    }
}
