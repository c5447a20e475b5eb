/*
 * Pins down when the engine calls a component's life-cycle methods and how it carries on after a
 * failure. Probes append their label and the method's name to the shared Probe.Calls list, and the
 * tests compare that list or a probe's Updates count after stepping the host. Small private
 * behaviours, a renderer and an input source provoke the special cases: searching while waking,
 * destroying or switching off in mid-call, and throwing.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class LifeCycleTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// Calls and scene registrations are static and would leak from one test into the next, so they
    /// are emptied here. The host already exists by then, as field initializers run before the
    /// constructor body.
    /// </summary>
    public LifeCycleTests() { Probe.Calls.Clear(); SceneManager.ClearRegistrations(); }
    public void Dispose() => _t.Dispose();

    private static Probe Make(string label, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(label, parent);
        // Has to come before the component is added, because adding one to an active object wakes
        // it at once. For the same reason the label is set while the probe is created: Awake
        // already logs with it.
        if (!active) go.SetActive(false);
        var p = new Probe { Label = label };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void Every_creation_step_of_a_scene_runs_before_any_start_step()
    {
        SceneManager.Register("S", () => { Make("a"); Make("b"); Make("c"); });
        _t.Host.LoadSceneNow("S");
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable"], Probe.Calls);
        _t.Step();
        // Skips the six creation calls, two for each of the three probes.
        Assert.Equal(["a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update"], Probe.Calls.Skip(6));
    }

    [Fact]
    public void A_component_built_into_a_scene_sees_its_later_siblings_in_its_creation_step()
    {
        Probe? seen = null;
        SceneManager.Register("S", () =>
        {
            var go = new GameObject("finder");
            // When this is added, the "later" probe does not exist yet. The search can only find
            // it if waking is put off until the whole scene has been built.
            go.AddComponent(new Finder(() => seen = EngineObject.FindObjectOfType<Probe>()));
            Make("later");
        });
        _t.Host.LoadSceneNow("S");
        Assert.NotNull(seen);
    }

    private sealed class Finder(Action onAwake) : Behaviour
    {
        protected override void Awake() => onAwake();
    }

    [Fact]
    public void Inactive_object_wakes_and_starts_when_first_activated()
    {
        var p = Make("p", active: false);
        _t.Step(3);
        Assert.Empty(Probe.Calls);
        // Awake and OnEnable run inside this call; Start waits for the next step and comes just
        // before the first Update.
        p.gameObject.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Calls);
        _t.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], Probe.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_stops_updates_of_children_and_calls_disable_once()
    {
        var parent = Make("parent");
        var child = Make("child", parent.transform);
        _t.Step();
        Probe.Calls.Clear();
        parent.gameObject.SetActive(false);
        _t.Step(2);
        Assert.Equal(["parent.OnDisable", "child.OnDisable"], Probe.Calls);
        Assert.False(child.isActiveAndEnabled);
        parent.gameObject.SetActive(true);
        Assert.Contains("child.OnEnable", Probe.Calls);
        // Skip(2) passes over the two OnDisable entries. Waking happens once in a component's
        // life, so only OnEnable may follow.
        Assert.DoesNotContain("child.Awake", Probe.Calls.Skip(2));
    }

    [Fact]
    public void Destroy_outside_a_frame_is_at_once_and_the_object_reads_as_absent()
    {
        var p = Make("p");
        _t.Step();
        var go = p.gameObject;
        EngineObject.Destroy(go);
        // The variable still holds a reference, but the engine's own comparison treats a destroyed
        // object as equal to null.
        Assert.True(p == null);
        Assert.True(go == null);
        Assert.False(EngineObject.IsLive(go));
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], Probe.Calls.TakeLast(2));
    }

    [Fact]
    public void Destroy_during_a_frame_waits_for_the_frame_end()
    {
        var victim = Make("victim");
        bool aliveAfterCall = false;
        new GameObject("killer").AddComponent(new Killer(victim.gameObject, v => aliveAfterCall = v));
        _t.Step(2);
        Assert.True(aliveAfterCall);
        Assert.True(victim == null);
    }

    private sealed class Killer(GameObject victim, Action<bool> report) : Behaviour
    {
        protected override void Update()
        {
            // In the second frame the victim is gone, so this returns before report is called and
            // the value noted in the first frame is kept.
            if (victim == null) return;
            Destroy(victim);
            report(victim != null);
        }
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        // Made before the good probe, so its exception comes up first in the frame and the good
        // probe's update has to survive it.
        new GameObject("bad").AddComponent<Thrower>();
        var good = Make("good");
        _t.Step(2);
        Assert.Equal(2, good.Updates);
        Assert.True(log.Count("Thrower.Update", LogLevel.Error) >= 2);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Components_added_and_found_by_type_name_and_path()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", a.transform);
        var p = new Probe { Label = "x" };
        b.AddComponent(p);
        Assert.Same(b.transform, root.transform.Find("a/b"));
        Assert.Null(root.transform.Find("a/c"));
        Assert.Same(p, root.GetComponentInChildren<Probe>());
        Assert.Same(b, GameObject.Find("b"));
        EngineObject.DestroyImmediate(p);
        Assert.Null(b.GetComponent<Probe>());
    }

    [Fact]
    public void A_behaviour_that_turns_its_object_off_while_enabling_leaves_its_siblings_disabled()
    {
        var go = new GameObject("flicker");
        var switcher = go.AddComponent<TurnsOffOnEnable>();
        var sibling = new Probe { Label = "sibling" };
        go.AddComponent(sibling);
        go.SetActive(false);
        Probe.Calls.Clear();

        switcher.Armed = true;
        go.SetActive(true); // the switcher's OnEnable turns the object straight off again
        Assert.False(go.activeSelf);
        Assert.False(sibling.isActiveAndEnabled);
        Assert.Empty(Probe.Calls);

        go.SetActive(true);
        go.SetActive(false);
        Assert.Equal(["sibling.OnEnable", "sibling.OnDisable"], Probe.Calls);
    }

    private sealed class TurnsOffOnEnable : Behaviour
    {
        public bool Armed { get; set; }
        protected override void OnEnable()
        {
            if (!Armed) return;
            // Disarmed before the object is turned off, so it interferes once only. The sibling,
            // added after it, then gets neither OnEnable nor OnDisable from that activation, and
            // the next one gives it the ordinary pair.
            Armed = false;
            gameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_renderer_that_throws_is_logged_and_the_next_frame_runs()
    {
        var p = Make("p");
        _t.Host.Renderer = new ThrowingRenderer();
        using var log = Log.Capture();
        _t.Step(2);
        Assert.Equal(2, p.Updates);
        Assert.True(log.Count("drawing boom", LogLevel.Error) >= 2);
    }

    private sealed class ThrowingRenderer : IRenderer
    {
        public void Render(RenderFrame frame) => throw new InvalidOperationException("drawing boom");
    }

    [Fact]
    public void An_input_source_that_fails_gives_a_frame_without_input()
    {
        // Made after the host of the test class, and the probe created next belongs to it: running
        // this host is what updates the probe. It is disposed when the method ends, ahead of the
        // other one.
        using var host = new EngineHost(new EngineOptions { Input = new FailingInput() });
        var p = Make("p");
        using var log = Log.Capture();
        host.RunFrames(2);
        Assert.Equal(2, p.Updates);
        Assert.False(Input.GetMouseButton(0));
        Assert.True(log.Count("device lost", LogLevel.Error) >= 2);
    }

    private sealed class FailingInput : IInputSource
    {
        public InputSnapshot Poll() => throw new InvalidOperationException("device lost");
    }

    [Fact]
    public void Behaviours_destroyed_and_made_in_bulk_during_frames_run_exactly_while_alive()
    {
        // ToList makes the probes right here and once; left lazy, each later pass over the query
        // would create forty more.
        var probes = Enumerable.Range(0, 40).Select(i => Make("p" + i)).ToList();
        _t.Step();
        foreach (var p in probes.Where((_, i) => i % 2 == 0)) EngineObject.Destroy(p.gameObject);
        var late = Enumerable.Range(0, 10).Select(i => Make("late" + i)).ToList();
        _t.Step(3);
        // Odd probes live through all 1 + 3 steps, even ones are destroyed after the first, and
        // the late ones see only the last three.
        Assert.All(probes.Where((_, i) => i % 2 == 1), p => Assert.Equal(4, p.Updates));
        Assert.All(probes.Where((_, i) => i % 2 == 0), p => Assert.Equal(1, p.Updates));
        Assert.All(late, p => Assert.Equal(3, p.Updates));
    }
}
