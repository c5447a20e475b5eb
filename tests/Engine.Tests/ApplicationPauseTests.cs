/*
 * Raises a pause and a resume on a host and checks which behaviours hear them. Listener records
 * each value and Thrower fails on each call, so the test can show that an exception is contained,
 * that an inactive object still hears both calls and that a destroyed one hears neither.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

/// <summary>Pausing and resuming the application reach the behaviours that listen, and no other.</summary>
public class ApplicationPauseTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<bool> Heard = new();
        /// <summary>
        /// Nothing here calls or overrides this private method; the engine finds it by its name and
        /// signature, so renaming it would silence the listener.
        /// </summary>
        private void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    private sealed class Thrower : Behaviour
    {
        private void OnApplicationPause(bool paused) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Pause_and_resume_reach_every_listener_also_inactive_ones_and_a_failing_one_stops_nobody()
    {
        using var t = new TestHost();
        var a = new GameObject("A").AddComponent<Listener>();
        // Created between the two listeners, so that a failure in the middle cannot go unnoticed.
        new GameObject("Bad").AddComponent<Thrower>();
        var hidden = new GameObject("Hidden");
        var b = hidden.AddComponent<Listener>();
        hidden.SetActive(false);
        var gone = new GameObject("Gone").AddComponent<Listener>();
        t.Step();
        EngineObject.Destroy(gone.gameObject);
        // This step lets the destruction take effect before the pause is raised.
        t.Step();

        t.Host.RaiseApplicationPause(true);
        t.Host.RaiseApplicationPause(false);
        Assert.Equal(new[] { true, false }, a.Heard);
        Assert.Equal(new[] { true, false }, b.Heard);
        Assert.Empty(gone.Heard);
    }
}
