/*
 * Checks coroutine waits and tweens by stepping a headless host a known number of frames and
 * looking at what callbacks recorded. Frame counts rest on 60 frames to a second, so half a second
 * is 30 frames. MakeHost supplies the behaviour that owns a coroutine, and Wait turns one yield
 * instruction into a coroutine that calls back when the wait ends.
 */
using System.Collections;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class TimedStepTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour { }

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// The callback runs in the frame that resumes the coroutine, so a frame number read inside it
    /// is the frame in which the wait ended.
    /// </summary>
    private static IEnumerator Wait(YieldInstruction w, Action done) { yield return w; done(); }

    /// <summary>
    /// Even a wait of zero seconds resumes one frame later, not at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Scaled_wait_fires_after_its_frames_and_never_in_the_frame_it_started(float seconds, int frames)
    {
        var h = MakeHost();
        int firedAt = -1;
        h.StartCoroutine(Wait(new WaitForSeconds(seconds), () => firedAt = Time.frameCount));
        int start = Time.frameCount;
        // The two spare frames let a late wait fire and show its wrong frame number instead of
        // just -1.
        _t.Step(frames + 2);
        Assert.Equal(start + frames, firedAt);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_hold_and_real_waits_fire()
    {
        var h = MakeHost();
        bool scaled = false, real = false;
        Time.timeScale = 0;
        h.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => scaled = true));
        h.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), () => real = true));
        // 0.1 seconds is 6 frames, so 30 frames are ample for the real wait and would also expose
        // a scaled wait that ignored the time scale.
        _t.Step(30);
        Assert.True(real);
        Assert.False(scaled);
        Time.timeScale = 1;
        // The scaled wait still has its full 6 frames to go; the seventh is a spare.
        _t.Step(7);
        Assert.True(scaled);
    }

    [Fact]
    public void Steps_die_with_their_host_deactivated_or_destroyed()
    {
        var a = MakeHost(); var b = MakeHost();
        int ticksA = 0, ticksB = 0;
        // Never ends by itself, so a counter that stops rising shows that the engine dropped the
        // coroutine.
        IEnumerator Tick(Action f) { while (true) { f(); yield return null; } }
        a.StartCoroutine(Tick(() => ticksA++));
        b.StartCoroutine(Tick(() => ticksB++));
        _t.Step(2);
        a.gameObject.SetActive(false);
        EngineObject.Destroy(b.gameObject);
        // Read after both hosts are switched off with no frame in between, so even one tick in the
        // next frame fails the test.
        int ra = ticksA, rb = ticksB;
        _t.Step(5);
        Assert.Equal(ra, ticksA);
        Assert.Equal(rb, ticksB);
        a.gameObject.SetActive(true); // a reactivated host does not resume old steps
        _t.Step(2);
        Assert.Equal(ra, ticksA);
    }

    [Fact]
    public void A_step_cannot_start_on_an_inactive_host()
    {
        using var log = Log.Capture();
        var h = MakeHost();
        h.gameObject.SetActive(false);
        bool ran = false;
        // A refused start returns null and logs a warning instead of throwing. A wait of zero
        // would have fired within the three frames below.
        Assert.Null(h.StartCoroutine(Wait(new WaitForSeconds(0), () => ran = true)));
        _t.Step(3);
        Assert.False(ran);
        Assert.True(log.Contains("inactive", LogLevel.Warning));
    }

    [Fact]
    public void Nested_steps_and_waiting_for_another_step_chain_in_order()
    {
        var h = MakeHost();
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner-start"); yield return new WaitForSeconds(0.1f); order.Add("inner-end"); }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it to its end inside this step, while the code below
            // starts a separate coroutine and waits on its handle. Both must finish before the
            // outer step goes on.
            yield return Inner();
            order.Add("after-inner");
            var other = h.StartCoroutine(Inner());
            yield return other;
            order.Add("after-other");
        }
        h.StartCoroutine(Outer());
        _t.Step(30);
        Assert.Equal(["inner-start", "inner-end", "after-inner", "inner-start", "inner-end", "after-other"], order);
    }

    [Fact]
    public void Tweens_move_complete_pause_with_time_scale_and_die_with_their_target()
    {
        var go = new GameObject("t");
        bool done = false;
        int updates = 0;
        Tween.Move(go.transform, new System.Numerics.Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnUpdate(_ => updates++).OnComplete(() => done = true);
        // 15 of 30 frames with linear easing is halfway, so X is about 0.5.
        _t.Step(15);
        Assert.InRange(go.transform.position.X, 0.49f, 0.51f);
        Time.timeScale = 0;
        // Long enough to finish the tween if it ignored the time scale.
        _t.Step(30);
        Assert.InRange(go.transform.position.X, 0.49f, 0.51f);
        Time.timeScale = 1;
        _t.Step(16);
        Assert.True(done);
        Assert.Equal(1f, go.transform.position.X, 4);

        var other = new GameObject("o");
        bool otherDone = false;
        // The last argument ties the tween to an object, which is how Kill finds it. Kill returns
        // how many tweens it ended.
        Tween.Value(0, 1, 1f, _ => { }, other).OnComplete(() => otherDone = true);
        Assert.Equal(1, Tween.Kill(other));
        // The tween would have completed after 60 frames.
        _t.Step(70);
        Assert.False(otherDone);
        Assert.True(updates > 10);
    }

    [Fact]
    public void One_wait_kept_and_yielded_by_two_steps_times_each_from_its_own_start()
    {
        var h = MakeHost();
        // If the wait object kept its own end time, the second use would disturb the first. The
        // second step starts 15 frames later and must end 15 frames later, at 45 instead of 30.
        var halfSecond = new WaitForSeconds(0.5f); // kept, as game code keeps its waits
        var realHalf = new WaitForSecondsRealtime(0.5f);
        int firstAt = -1, secondAt = -1, realFirstAt = -1, realSecondAt = -1;
        int start = Time.frameCount;
        h.StartCoroutine(Wait(halfSecond, () => firstAt = Time.frameCount));
        h.StartCoroutine(Wait(realHalf, () => realFirstAt = Time.frameCount));
        _t.Step(15);
        h.StartCoroutine(Wait(halfSecond, () => secondAt = Time.frameCount));
        h.StartCoroutine(Wait(realHalf, () => realSecondAt = Time.frameCount));
        _t.Step(60);
        Assert.Equal(start + 30, firstAt);
        Assert.Equal(start + 45, secondAt);
        Assert.Equal(start + 30, realFirstAt);
        Assert.Equal(start + 45, realSecondAt);
    }

    [Fact]
    public void A_wait_whose_condition_throws_ends_its_step_and_not_the_frame()
    {
        var h = MakeHost();
        int polls = 0;
        bool after = false;
        using var log = Log.Capture();
        // The condition is false on the first two polls and throws on the third. A count still at
        // 3 after six frames shows that the failed step is not polled again.
        h.StartCoroutine(Wait(new WaitUntil(() => ++polls > 2 ? throw new InvalidOperationException("condition boom") : false),
            () => after = true));
        _t.Step(6); // must not throw
        Assert.False(after);
        Assert.Equal(3, polls);
        Assert.True(log.Contains("condition boom", LogLevel.Error));
    }
}
