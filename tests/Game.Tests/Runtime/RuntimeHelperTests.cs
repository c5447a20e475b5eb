/*
 * Checks the helpers that the rest of the game runs on: singleton lookup, the main-thread job
 * queue, delayed and countdown actions, the register of named objects, device type, JSON arrays
 * and component lookup. Each class owns a GameTestHost and disposes it after every test, so scenes
 * and objects are built inside that host. Time moves only when a test calls Step or advances the
 * test wall clock, which is why the expected frame numbers and call counts can be exact.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests;

public class SingletonTests : IDisposable
{
    /// <summary>
    /// Started without the boot step, unlike the hosts of the classes below, so the tests here
    /// place their singletons themselves.
    /// </summary>
    private readonly GameTestHost _t = new(boot: false);
    public void Dispose() => _t.Dispose();

    public sealed class BaseRuled : Singleton<BaseRuled> { }

    public sealed class OwnWakeUp : Singleton<OwnWakeUp>
    {
        public bool Woke;
        /// <summary>
        /// Because the base Awake is not called, two of these can live side by side, which the
        /// duplicate test below depends on.
        /// </summary>
        protected override void Awake() => Woke = true; // replaces the base rule
    }

    [Fact]
    public void None_in_the_scene_creates_exactly_one_survivor_and_logs_once()
    {
        using var log = Log.Capture();
        // The first access finds nothing and creates the object; the second must return that same
        // one, so the log line is counted once.
        var a = BaseRuled.Instance;
        var b = BaseRuled.Instance;
        Assert.Same(a, b);
        Assert.Equal("(singleton) BaseRuled", a.gameObject.name);
        Assert.Equal(1, log.Count("[Singleton] An instance of BaseRuled is needed in the scene, so '(singleton) BaseRuled", LogLevel.Info));
        SceneManager.Register("Empty", () => { });
        _t.Load("Empty");
        Assert.Same(a, BaseRuled.Instance); // kept across scene loads
    }

    [Fact]
    public void One_in_the_scene_is_found_and_recorded()
    {
        var placed = new GameObject("placed").AddComponent<OwnWakeUp>();
        Assert.Same(placed, OwnWakeUp.Instance);
        Assert.True(placed.Woke);
    }

    [Fact]
    public void Two_in_the_scene_log_the_error_once_per_search_and_give_the_first()
    {
        var first = new GameObject("one").AddComponent<OwnWakeUp>();
        new GameObject("two").AddComponent<OwnWakeUp>();
        using var log = Log.Capture();
        // The lookup, not the adding of the second component, logs the error, so a single access
        // gives a count of one.
        Assert.Same(first, OwnWakeUp.Instance);
        Assert.Equal(1, log.Count("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.", LogLevel.Error));
    }

    [Fact]
    public void A_base_ruled_duplicate_destroys_only_its_own_object()
    {
        var first = new GameObject("first").AddComponent<BaseRuled>();
        var dupObject = new GameObject("dup");
        dupObject.AddComponent<BaseRuled>();
        // The engine's == treats a destroyed object as null, though the C# variable still holds a
        // reference. The duplicate goes during AddComponent, with no frame stepped.
        Assert.True(dupObject == null);
        Assert.True(first != null);
        Assert.Same(first, BaseRuled.Instance);
    }

    [Fact]
    public void After_a_scene_change_the_next_access_finds_the_new_scenes_object()
    {
        SceneManager.Register("S1", () => new GameObject("m").AddComponent<BaseRuled>());
        _t.Load("S1");
        var old = BaseRuled.Instance;
        _t.Load("S1");
        var fresh = BaseRuled.Instance;
        // The object placed by the scene dies with it, unlike the one the singleton creates for
        // itself. The next access must therefore search again and not hand out the dead reference.
        Assert.True(old == null);
        Assert.NotSame(old, fresh);
    }
}

public class JobQueueTests : IDisposable
{
    private readonly GameTestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Jobs_from_three_threads_run_once_each_in_append_order()
    {
        var appended = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var ran = new List<int>();
        var gate = new object();
        var threads = Enumerable.Range(0, 3).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Ids cannot collide: thread 2 ends at 2 * 1000 + 199 = 2199, and each thread has
                // its own block of a thousand.
                int id = t * 1000 + i;
                // The lock makes "the order in which appends took the lock" observable.
                lock (gate) { appended.Enqueue(id); MainThread.AddJob(() => ran.Add(id)); }
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        // All threads have been joined, so the 600 jobs are already queued and a single step has
        // to run every one. The plain list needs no lock because the jobs run inside this call.
        _t.Step();
        Assert.Equal(appended.ToArray(), ran);
    }

    [Fact]
    public void A_job_added_by_a_job_runs_in_the_same_frame()
    {
        int frameOfInner = -1;
        // The inner job is appended while the queue is being worked through. Reading frame 1 after
        // one step proves it did not wait for a second frame.
        MainThread.AddJob(() => MainThread.AddJob(() => frameOfInner = Time.frameCount));
        _t.Step();
        Assert.Equal(1, frameOfInner);
    }

    [Fact]
    public void A_throwing_job_is_logged_and_the_rest_run_from_the_next_frame()
    {
        using var log = Log.Capture();
        var ran = new List<string>();
        MainThread.AddJob(() => ran.Add("a"));
        MainThread.AddJob(() => throw new InvalidOperationException("bad job"));
        MainThread.AddJob(() => ran.Add("c"));
        _t.Step();
        // The exception ends the work of this frame, so "c" stays queued. The failed job itself is
        // dropped, or the next step would fail on it again and "c" would not run.
        Assert.Equal(["a"], ran);
        Assert.True(log.Contains("bad job", LogLevel.Error));
        _t.Step();
        Assert.Equal(["a", "c"], ran);
    }

    [Fact]
    public void The_queue_made_at_boot_survives_scene_loads()
    {
        SceneManager.Register("X", () => { });
        _t.Load("X");
        bool ran = false;
        MainThread.AddJob(() => ran = true);
        _t.Step();
        Assert.True(ran);
    }
}

public class RunnerHelperTests : IDisposable
{
    private readonly GameTestHost _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour { }
    private static Host MakeHost() => new GameObject("runner").AddComponent<Host>();

    [Fact]
    public void Delay_of_zero_runs_on_the_next_frame_not_in_the_calling_one()
    {
        var h = MakeHost();
        int at = -1;
        RunnerHelper.DoDelayActionRunner(h, 0f, () => at = Time.frameCount);
        // Even a zero delay must not call back inside the call itself, so a caller can finish its
        // own work first.
        Assert.Equal(-1, at);
        // Three steps are taken although the first is enough, so the frame number 1 proves when
        // the action ran and not merely that it did.
        _t.Step(3);
        Assert.Equal(1, at);
    }

    [Fact]
    public void Scaled_delay_waits_out_a_pause_while_the_real_time_delay_runs_on_time()
    {
        var h = MakeHost();
        bool scaled = false, real = false;
        Time.timeScale = 0;
        RunnerHelper.DoDelayActionRunner(h, 0.5f, () => scaled = true);
        RunnerHelper.DoDelayActionRunnerRealTime(h, 0.5f, () => real = true);
        // 40 frames are about 0.67 seconds, past the 0.5 second delay, yet scaled time has not
        // moved at all because timeScale is 0.
        _t.Step(40);
        Assert.True(real);
        Assert.False(scaled);
        Time.timeScale = 1;
        // Half a second is 30 frames at 60 per second; the extra one allows for float rounding.
        _t.Step(31);
        Assert.True(scaled);
    }

    [Fact]
    public void A_wall_clock_delay_waits_for_real_seconds_however_many_frames_pass()
    {
        // Waiting for another machine's answer: frames that come fast (a busy test, a quick window)
        // must not cut the wait short, and a stall must not stretch it.
        var wall = new TestWallClock().Install();
        var h = MakeHost();
        int calls = 0;
        RunnerHelper.DoDelayActionRunnerWallClock(h, 5, () => calls++);
        _t.Step(600); // ten seconds of frames while the clock stands still
        Assert.Equal(0, calls);
        // 4.9 seconds is still short of 5, and the next 0.2 brings the clock to 5.1, so the action
        // must fire between these two steps.
        wall.Advance(4.9);
        _t.Step();
        Assert.Equal(0, calls);
        wall.Advance(0.2);
        _t.Step();
        Assert.Equal(1, calls);
        // Further frames after the wait is over must not call the action again.
        _t.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Countdown_of_one_second_calls_about_sixty_times_ending_at_or_below_zero()
    {
        var h = MakeHost();
        var values = new List<float>();
        RunnerHelper.DoTimeActionRunner(h, 1f, values.Add);
        Assert.Single(values); // the first call is in the frame of the call
        _t.Step(80);
        // Float steps of 1/60 may leave a hair above 0 after sixty of them.
        Assert.InRange(values.Count, 59, 62);
        Assert.True(values[^1] <= 0f);
        // Only the last value may reach zero or below, so a caller can take the first such value
        // as the end of the countdown.
        Assert.True(values.Take(values.Count - 1).All(v => v > 0f));

        var none = new List<float>();
        RunnerHelper.DoTimeActionRunner(h, 0f, none.Add);
        _t.Step(5);
        // A countdown of zero makes no call at all, not even the immediate one, so a caller gets
        // no closing value in that case.
        Assert.Empty(none);
    }

    [Fact]
    public void Countdown_repeats_its_value_while_paused()
    {
        var h = MakeHost();
        var values = new List<float>();
        Time.timeScale = 0;
        _t.Step(); // a paused frame: its scaled time is 0
        RunnerHelper.DoTimeActionRunner(h, 1f, values.Add);
        _t.Step(5);
        // One call at the start plus one for each of the five paused frames, all with the full
        // second left.
        Assert.Equal(6, values.Count);
        Assert.All(values, v => Assert.Equal(1f, v));
    }

    [Fact]
    public void Cancel_stops_every_step_of_the_host_and_an_inactive_host_runs_nothing()
    {
        var h = MakeHost();
        bool a = false, b = false;
        RunnerHelper.DoDelayActionRunner(h, 0.1f, () => a = true);
        RunnerHelper.DoTimeActionRunner(h, 1f, _ => b = true);
        // The countdown has already called once inside DoTimeActionRunner and set b. Clearing it
        // here makes the later check see only calls made after the cancel.
        b = false;
        RunnerHelper.DoCancleRunner(h);
        _t.Step(30);
        Assert.False(a);
        Assert.False(b);

        h.gameObject.SetActive(false);
        // An inactive host gets null back and the action is never queued for later: turning the
        // host on again and stepping does not run it. A null host is also answered with null.
        Assert.Null(RunnerHelper.DoDelayActionRunner(h, 0f, () => a = true));
        h.gameObject.SetActive(true);
        _t.Step(3);
        Assert.False(a);
        Assert.Null(RunnerHelper.DoDelayActionRunner(null, 0f, () => a = true));
    }
}

public class RegistryAndDeviceTests : IDisposable
{
    private readonly GameTestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_newer_object_of_a_name_replaces_the_entry_and_a_destroyed_one_reads_as_none()
    {
        var first = new GameObject("LoadingScene");
        first.AddComponent<SceneTempSingleton>();
        Assert.False(first.activeSelf); // hidden after registering
        var second = new GameObject("LoadingScene");
        // Passing an instance with disableAfterInit off keeps the second object active, while the
        // first was hidden by the default setting.
        second.AddComponent(new SceneTempSingleton { disableAfterInit = false });
        Assert.Same(second, SingletonObjectCaller.GET_TEMP_SINGLETON("LoadingScene"));
        EngineObject.Destroy(second);
        // Destroying the newer object does not bring the first one back; the entry reads as none,
        // the same answer as for a name that was never registered.
        Assert.Null(SingletonObjectCaller.GET_TEMP_SINGLETON("LoadingScene"));
        Assert.Null(SingletonObjectCaller.GET_TEMP_SINGLETON("never registered"));
    }

    /// <summary>
    /// A 2400 by 1080 screen has a ratio of about 2.2 and stays a phone whether the dpi makes its
    /// diagonal 2632 inches or 0.26. At 4:3, 2048 by 1536 with 264 dpi gives 9.7 inches and a
    /// tablet. The last case is upright with a dpi of 0, and is still a tablet.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f, ENUM_Device_Type.Phone)]
    [InlineData(2400, 1080, 10000f, ENUM_Device_Type.Phone)]
    [InlineData(2048, 1536, 264f, ENUM_Device_Type.Tablet)]
    [InlineData(1920, 1080, 401f, ENUM_Device_Type.Phone)]
    [InlineData(1536, 2048, 0f, ENUM_Device_Type.Tablet)]
    public void Device_type_by_ratio_and_diagonal(int w, int h, float dpi, ENUM_Device_Type expected) =>
        Assert.Equal(expected, DeviceTypeChecker.GetDeviceType(w, h, dpi));

    [Fact]
    public void Diagonal_of_a_known_tablet()
    {
        // The pixel diagonal is the root of 2048² + 1536², which is 2560; divided by 264 it gives
        // about 9.70 inches.
        Assert.InRange(DeviceTypeChecker.DiagonalInches(2048, 1536, 264f), 9.6f, 9.8f);
        // A dpi of 0 gives infinity instead of an exception, so a size check still gets a number
        // it can compare.
        Assert.True(float.IsPositiveInfinity(DeviceTypeChecker.DiagonalInches(1000, 1000, 0f)));
    }

    public sealed class Item { public int id; public string name = ""; }

    [Fact]
    public void Json_arrays_round_trip_through_the_items_wrapper()
    {
        var text = JsonHelper.ToJson(new[] { new Item { id = 1, name = "a" }, new Item { id = 2, name = "b" } });
        Assert.StartsWith("{\"Items\":[", text);
        var back = JsonHelper.FromJson<Item>(text);
        Assert.Equal([1, 2], back.Select(i => i.id));
        // Text that cannot be parsed gives an empty result, so callers can loop over it without a
        // null check.
        Assert.Empty(JsonHelper.FromJson<Item>("not json"));
    }

    [Fact]
    public void Get_or_add_component_adds_only_when_missing()
    {
        var go = new GameObject("g");
        var helper = go.AddComponent<ObjectActiveHelper>();
        var a = helper.GetOrAddComponent<SceneTempSingleton>();
        Assert.Same(a, helper.GetOrAddComponent<SceneTempSingleton>());
        helper.SetObjectActive(true);
        Assert.True(go.activeSelf);
    }
}
