/*
 * Checks when scene changes take effect: at once through the host, at the end of a frame, or over
 * several frames in the background. The constructor registers two small scenes, each a builder
 * that makes one object with a labelled Probe. Registrations and Probe.Calls are static, so they
 * are cleared before each test. Background loads move on only as frames are stepped, and handlers
 * added to the static sceneLoaded event are removed in a finally block.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class SceneTests : IDisposable
{
    private readonly TestHost _t = new();
    public SceneTests()
    {
        Probe.Calls.Clear();
        SceneManager.ClearRegistrations();
        SceneManager.Register("A", () => new GameObject("in-A").AddComponent(new Probe { Label = "A" }));
        SceneManager.Register("B", () => new GameObject("in-B").AddComponent(new Probe { Label = "B" }));
    }
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_but_keeps_survivors()
    {
        _t.Host.LoadSceneNow("A");
        var keeper = new GameObject("keeper");
        var child = new GameObject("child", keeper.transform);
        EngineObject.DontDestroyOnLoad(child); // marks the whole root
        var inA = GameObject.Find("in-A");
        _t.Host.LoadSceneNow("B");
        // The variable still holds the old reference, so this relies on the engine's == treating a
        // destroyed object as null; Assert.Null would look at the bare reference and fail.
        Assert.True(inA == null);
        Assert.NotNull(GameObject.Find("in-B"));
        Assert.True(keeper != null && child != null);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_at_the_frame_end()
    {
        _t.Host.LoadSceneNow("A");
        new GameObject("asker").AddComponent(new Asker("B"));
        // One step covers both halves: Update asks for the load, and the swap follows before the
        // step returns.
        _t.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Contains("A.OnDestroy", Probe.Calls);
    }

    private sealed class Asker(string scene) : Behaviour
    {
        private bool _asked;
        protected override void Update() { if (!_asked) { _asked = true; SceneManager.LoadScene(scene); } }
    }

    [Fact]
    public void Background_load_reports_rising_progress_then_done()
    {
        _t.Host.LoadSceneNow("A");
        var op = SceneManager.LoadSceneAsync("B")!;
        var seen = new List<float>();
        bool completed = false;
        op.completed += _ => completed = true;
        // The limit of 20 frames makes a load that never finishes fail the assertions below
        // instead of hanging the run.
        for (int i = 0; i < 20 && !op.isDone; i++) { _t.Step(); seen.Add(op.progress); }
        Assert.True(op.isDone && completed);
        Assert.Equal(1f, seen[^1]);
        // Pairs each reading with the next one, so a single backward step in progress fails.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Contains(seen, p => p > 0 && p < 0.9f + 1e-6f);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Background_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        var op = SceneManager.LoadSceneAsync("B")!;
        op.allowSceneActivation = false;
        // 30 frames is more than the 20 the test above allows for a whole load, so the wait is due
        // to the held activation and not to slow loading.
        _t.Step(30);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress, 4);
        op.allowSceneActivation = true;
        _t.Step();
        Assert.True(op.isDone);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_a_log_line()
    {
        using var log = Log.Capture();
        Assert.Null(SceneManager.LoadSceneAsync("Nope"));
        SceneManager.LoadScene("Nope");
        // One error line for each of the two refused calls, both naming the scene in quotes.
        Assert.Equal(2, log.Count("'Nope'", LogLevel.Error));
    }

    [Fact]
    public void A_throwing_load_handler_neither_breaks_the_frame_nor_silences_the_others()
    {
        var seen = new List<string>();
        Action<Scene> bad = _ => throw new InvalidOperationException("handler boom");
        Action<Scene> good = s => seen.Add(s.name);
        // The throwing handler is added first on purpose. Invoking the event as a whole would stop
        // at its exception, so good runs only if the handlers are called one by one.
        SceneManager.sceneLoaded += bad;
        SceneManager.sceneLoaded += good;
        try
        {
            using var log = Log.Capture();
            var op = SceneManager.LoadSceneAsync("B")!;
            op.completed += _ => throw new InvalidOperationException("completed boom");
            bool later = false;
            op.completed += _ => later = true;
            for (int i = 0; i < 20 && !op.isDone; i++) _t.Step(); // must not throw
            // One more frame shows that the engine still runs after both exceptions.
            _t.Step();
            Assert.True(op.isDone && later);
            Assert.Equal(["B"], seen);
            Assert.True(log.Contains("handler boom", LogLevel.Error));
            Assert.True(log.Contains("completed boom", LogLevel.Error));
        }
        finally
        {
            SceneManager.sceneLoaded -= bad;
            SceneManager.sceneLoaded -= good;
        }
    }

    [Fact]
    public void A_load_asked_while_a_scene_wakes_follows_once_that_load_is_whole()
    {
        SceneManager.Register("Bounce", () => new GameObject("bouncer").AddComponent(new LoadsInAwake("B")));
        var loaded = new List<string>();
        Action<Scene> record = s => loaded.Add(s.name);
        SceneManager.sceneLoaded += record;
        try
        {
            _t.Host.LoadSceneNow("Bounce");
            // Bounce is reported before B although B was asked for during Bounce's waking, so the
            // inner request waits its turn. Both are done when LoadSceneNow returns, with no frame
            // stepped.
            Assert.Equal(["Bounce", "B"], loaded);
            Assert.Equal("B", SceneManager.GetActiveScene().name);
            Assert.Null(GameObject.Find("bouncer"));
            Assert.NotNull(GameObject.Find("in-B"));
        }
        finally { SceneManager.sceneLoaded -= record; }
    }

    private sealed class LoadsInAwake(string scene) : Behaviour
    {
        protected override void Awake() => SceneManager.LoadScene(scene);
    }

    [Fact]
    public void Background_loads_asked_one_after_another_all_complete_in_order()
    {
        var loaded = new List<string>();
        Action<Scene> record = s => loaded.Add(s.name);
        SceneManager.sceneLoaded += record;
        try
        {
            var first = SceneManager.LoadSceneAsync("A")!;
            _t.Step(2);
            var second = SceneManager.LoadSceneAsync("B")!;
            // Waits on the second load alone; the first must have completed by then, not been
            // dropped in favour of the later request.
            for (int i = 0; i < 40 && !second.isDone; i++) _t.Step();
            Assert.True(first.isDone);
            Assert.True(second.isDone);
            Assert.Equal(["A", "B"], loaded);
            Assert.Equal("B", SceneManager.GetActiveScene().name);
        }
        finally { SceneManager.sceneLoaded -= record; }
    }
}
