using System.Numerics;

namespace DinoHatchery.Engine;

public sealed class EngineOptions
{
    /// <summary>Folder of the settings file and other user data; null keeps settings in memory only.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Folder the resources are loaded from; null looks for "assets" beside the program or above it.</summary>
    public string? AssetRoot { get; init; }
    public IFrameClock? Clock { get; init; }
    public IInputSource? Input { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IRenderer? Renderer { get; init; }
    /// <summary>Where the device's reachability comes from; null asks the operating system.</summary>
    public IReachabilitySource? Reachability { get; init; }
    public int Seed { get; init; } = 12345;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>
/// Runs the frames: input, start steps, per-frame steps, timed steps, tweens, late steps,
/// destruction, scene changes, sound and drawing, in that order. One host runs at a time;
/// the engine's class-wide facades (Time, Input, SceneManager, Prefs, Resources) reach it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static long _creationCounter;
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    // The woken behaviours whose type has a per-frame or a late step, and those with timed steps
    // running, each in the order they woke (the order of the frame's calls); a frame goes over these
    // instead of every behaviour.
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _coroutineHosts = new();
    private readonly List<Behaviour> _coroutineHostBatch = new();
    private long _wakeCounter;
    /// <summary>A behaviour was destroyed since the lists were last cleared of the destroyed.</summary>
    private bool _behaviourDestroyed;
    private readonly List<Behaviour> _pendingAwake = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<Coroutine> _coroutineBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, float at)> _delayedDestroy = new();
    private int _buildingDepth;
    private string? _pendingSceneLoad;
    /// <summary>Background loads in the order they were asked for; the first is prepared and then activated.</summary>
    private readonly Queue<AsyncOperation> _asyncLoads = new();
    /// <summary>Callers waiting for a picture of the frame being run.</summary>
    private readonly List<Action<RgbImage>> _captures = new();
    private bool _inFrame;
    private bool _loadingScene;
    private Scene _activeScene = new("Empty");

    public static EngineHost? Current { get; private set; }

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Current?.Dispose();
        Current = this;
        Time.Reset();
        Screen.width = options.ScreenWidth;
        Screen.height = options.ScreenHeight;
        Clock = default;
        FrameClock = options.Clock ?? new FixedFrameClock();
        InputSource = options.Input ?? new ScriptedInput();
        Audio = options.Audio ?? new NullAudio();
        Renderer = options.Renderer;
        _reachability = options.Reachability ?? new OsReachability();
        Rand.Source = new SeededRandom(options.Seed);
        Settings = new SettingsStore(options.DataDirectory is null ? null : Path.Combine(options.DataDirectory, SettingsStore.FileName));
        DataDirectory = options.DataDirectory;
        Assets = new AssetStore(options.AssetRoot ?? AssetStore.LocateDefaultRoot());
        Input.Reset();
        Application.Reset();
        Tween.Clear();
        UIEvents.Reset();
    }

    public IFrameClock FrameClock { get; }
    /// <summary>Where each step reads its input; the window's loop puts its stepped reader in front of the window.</summary>
    public IInputSource InputSource { get; set; }
    public IAudioBackend Audio { get; }
    public IRenderer? Renderer { get; set; }

    private IReachabilitySource _reachability;
    private NetworkReachability _reachabilityValue;
    private float _reachabilityReadAt = float.NegativeInfinity;

    /// <summary>The reachability source; setting one takes effect at the next read.</summary>
    public IReachabilitySource Reachability
    {
        get => _reachability;
        set
        {
            _reachability = value ?? new OsReachability();
            _reachabilityReadAt = float.NegativeInfinity;
        }
    }

    /// <summary>The source's answer, asked again once a second of real time has passed since the last read.</summary>
    internal NetworkReachability ReadReachability()
    {
        float now = Time.realtimeSinceStartup;
        // (a hair under the second: frame times summed in floats fall just short of it)
        if (now - _reachabilityReadAt >= Application.ReachabilityRefreshSeconds - 1e-4f || now < _reachabilityReadAt)
        {
            _reachabilityValue = _reachability.Read();
            _reachabilityReadAt = now;
        }
        return _reachabilityValue;
    }

    public SettingsStore Settings { get; }
    public AssetStore Assets { get; }
    public string? DataDirectory { get; }
    internal FrameClockState Clock { get; private set; }
    internal PhysicsWorld Physics { get; } = new();
    /// <summary>The drawing components of the live, active objects, which the frame's drawing data is built from.</summary>
    internal DrawList Drawables { get; } = new();
    public Scene ActiveScene => _activeScene;
    /// <summary>How many scenes have been loaded (a frame that loads one takes long, and the window's loop does not make up for it).</summary>
    public int ScenesLoaded { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The most recent frame as drawing data (built only when a renderer is attached or asked for).
    /// The frame drawn by a step is reused by the next one; <see cref="CollectFrame"/> gives one to keep.
    /// </summary>
    public RenderFrame? LastFrame { get; private set; }

    private readonly RenderCollector _collector = new();
    private readonly RenderFrame _drawFrame = new();

    internal static long NextCreationIndex() => Interlocked.Increment(ref _creationCounter);

    // ---- the frame -------------------------------------------------------------------

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !IsDisposed; i++) Step();
    }

    public void Step() => Step(draw: true);

    /// <summary>One step of the game's rules; without <paramref name="draw"/> the frame is not drawn (a catch-up step).</summary>
    public void Step(bool draw)
    {
        if (IsDisposed) return;
        _inFrame = true;
        try
        {
            float real = FrameClock.NextFrameSeconds();
            if (!float.IsFinite(real) || real < 0) real = 0;
            real = MathF.Min(real, 0.1f); // a long stall never becomes one giant step
            Time.unscaledDeltaTime = real;
            Time.deltaTime = real * Time.timeScale;
            Time.unscaledTime += real;
            Time.time += Time.deltaTime;
            Time.frameCount++;
            Clock = new FrameClockState(Time.time, Time.unscaledTime, Time.frameCount);

            Input.BeginFrame(PollInput());
            Guard(this, static _ => UIEvents.Process(), "pointer events");

            RunPendingStarts();

            // Physics before the per-frame steps: bodies move, trigger contacts are reported.
            Guard(this, static h => h.Physics.Step(Time.deltaTime), "physics step");

            // The behaviours of the frame are those that existed when it began: ones made during
            // it are appended past these counts and wait for the next frame; ones destroyed during
            // it are skipped, and leave the lists only between frames.
            if (_behaviourDestroyed)
            {
                _behaviourDestroyed = false;
                _behaviours.RemoveAll(IsDestroyed);
                _updaters.RemoveAll(IsDestroyed);
                _lateUpdaters.RemoveAll(IsDestroyed);
            }
            int updaters = _updaters.Count, lateUpdaters = _lateUpdaters.Count;
            for (int i = 0; i < updaters; i++)
            {
                var b = _updaters[i];
                if (b._started && b.isActiveAndEnabled) Run(b, Call.Update);
            }

            AdvanceCoroutines();

            Guard(this, static _ => Tween.UpdateAll(Time.deltaTime, Time.unscaledDeltaTime), "tweens");

            for (int i = 0; i < lateUpdaters; i++)
            {
                var b = _lateUpdaters[i];
                if (b._started && b.isActiveAndEnabled) Run(b, Call.LateUpdate);
            }

            ProcessDestroys();
            ProcessSceneLoads();
            Guard(this, static h => h.Audio.Update(), "sound");

            // A catch-up step that is not drawn leaves the pictures for the next drawn frame.
            bool capturing = _captures.Count > 0 && (draw || Renderer is null);
            if (capturing && Renderer is IScreenGrabber grabber) Guard(this, _ => grabber.GrabNextFrame(), "asking for a screen picture");
            if (draw && Renderer is not null)
            {
                // The frame drawn by the renderer is one reused object: its lists keep their room.
                _collector.Collect(this, _drawFrame, reuseArrays: true);
                LastFrame = _drawFrame;
                Guard(this, static h => h.Renderer?.Render(h.LastFrame!), "drawing the frame");
            }
            if (capturing) DeliverCaptures();
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>
    /// One step of every timed step that was running when this pass began, behaviours in the order
    /// they woke. (One started during the frame waits for the next one whatever it is given.)
    /// </summary>
    private void AdvanceCoroutines()
    {
        int kept = 0;
        for (int i = 0; i < _coroutineHosts.Count; i++)
        {
            var b = _coroutineHosts[i];
            if (b._destroyed || b._coroutines.Count == 0) b._coroutineListed = false;
            else _coroutineHosts[kept++] = b;
        }
        _coroutineHosts.RemoveRange(kept, _coroutineHosts.Count - kept);
        _coroutineHostBatch.AddRange(_coroutineHosts);
        foreach (var b in _coroutineHostBatch)
        {
            if (b._destroyed || b._coroutines.Count == 0) continue;
            _coroutineBatch.Clear();
            _coroutineBatch.AddRange(b._coroutines);
            foreach (var co in _coroutineBatch)
            {
                if (!co.Advance(Clock)) b._coroutines.Remove(co);
            }
        }
        _coroutineBatch.Clear();
        _coroutineHostBatch.Clear();
    }

    /// <summary>A woken behaviour started a timed step: it joins the behaviours whose steps the frame advances, in waking order.</summary>
    internal void OnCoroutineStarted(Behaviour b)
    {
        if (b._coroutineListed || !b._awoken || b._destroyed) return;
        b._coroutineListed = true;
        int lo = 0, hi = _coroutineHosts.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_coroutineHosts[mid]._wakeOrder < b._wakeOrder) lo = mid + 1; else hi = mid;
        }
        _coroutineHosts.Insert(lo, b);
    }

    internal void RequestCapture(Action<RgbImage> onCaptured) => _captures.Add(onCaptured);

    /// <summary>Hands the drawn frame (blank without a window that can grab it) to every caller waiting for it.</summary>
    private void DeliverCaptures()
    {
        RgbImage? image = null;
        if (Renderer is IScreenGrabber grabber)
        {
            try { image = grabber.TakeGrab(); }
            catch (Exception ex) { Log.Exception(ex, "reading the screen picture"); }
        }
        image ??= ScreenCapture.Blank();
        var waiting = _captures.ToArray();
        _captures.Clear();
        foreach (var done in waiting)
        {
            try { done(image); }
            catch (Exception ex) { Log.Exception(ex, "handling a screen picture"); }
        }
    }

    private static readonly Predicate<Behaviour> IsDestroyed = b => b._destroyed;
    private static readonly InputSnapshot NoInput = new();

    /// <summary>The frame's input; a source that fails gives a frame without input (logged).</summary>
    private InputSnapshot PollInput()
    {
        try { return InputSource.Poll() ?? NoInput; }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the input");
            return NoInput;
        }
    }

    /// <summary>A step of the frame that must not end it when it fails: logged, and the frame goes on.</summary>
    private static void Guard(EngineHost host, Action<EngineHost> step, string what)
    {
        try { step(host); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    /// <summary>Draws the last frame again without stepping (a drawn frame that asked for no step).</summary>
    public void Redraw()
    {
        if (IsDisposed || Renderer is null) return;
        if (LastFrame is null) _collector.Collect(this, LastFrame = _drawFrame, reuseArrays: true);
        Guard(this, static h => h.Renderer?.Render(h.LastFrame!), "drawing the frame");
    }

    /// <summary>Builds the drawing data of the current state without a renderer (for tests and screenshots).</summary>
    public RenderFrame CollectFrame()
    {
        var frame = new RenderFrame();
        _collector.Collect(this, frame, reuseArrays: false);
        return LastFrame = frame;
    }

    /// <summary>
    /// The same drawing data as <see cref="CollectFrame"/>, found the slow, plain way: a walk over
    /// every object with every pose worked out afresh. What the kept list of drawings is checked against.
    /// </summary>
    public RenderFrame CollectFrameByWalkingTheTree()
    {
        var frame = new RenderFrame();
        _collector.Collect(this, frame, reuseArrays: false, walkTree: true);
        return frame;
    }

    /// <summary>
    /// The application was paused (the window minimised) or resumed: every live behaviour's
    /// OnApplicationPause(bool) hears it, as on a phone sent to the background.
    /// </summary>
    public void RaiseApplicationPause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b._destroyed) continue;
            MessageDispatch.Invoke(b, "OnApplicationPause", paused);
        }
        // A minimised game may never be brought back (a logout, a crash of the desktop).
        if (paused) SaveSettingsAtCheckpoint("going to the background");
    }

    /// <summary>
    /// Writes the settings if anything changed, at the points where a game keeps what it has so far
    /// (a scene change, going to the background), so a run that ends without a clean quit loses
    /// at most what the current scene set. A failed write is counted and logged by the store.
    /// </summary>
    private void SaveSettingsAtCheckpoint(string when)
    {
        try { Settings.Save(); } catch (Exception ex) { Log.Exception(ex, "saving settings " + when); }
    }

    private void RunPendingStarts()
    {
        // Components created by a start step get their own start in the same pass.
        for (int guard = 0; guard < 64 && _pendingStart.Count > 0; guard++)
        {
            _startBatch.Clear();
            int waiting = 0;
            for (int i = 0; i < _pendingStart.Count; i++)
            {
                var b = _pendingStart[i];
                if (b._destroyed || b._started) b._startQueued = false;
                else if (b.isActiveAndEnabled) _startBatch.Add(b);
                else _pendingStart[waiting++] = b; // disabled: starts once enabled
            }
            _pendingStart.RemoveRange(waiting, _pendingStart.Count - waiting);
            if (_startBatch.Count == 0) break;
            foreach (var b in _startBatch)
            {
                b._startQueued = false;
                // Turned off by an earlier start of this batch: queued again when turned on.
                if (b._started || b._destroyed || !b.isActiveAndEnabled) continue;
                b._started = true;
                Run(b, Call.Start);
            }
        }
        _startBatch.Clear();
    }

    private void QueueStart(Behaviour b)
    {
        if (b._started || b._startQueued || b._destroyed) return;
        b._startQueued = true;
        _pendingStart.Add(b);
    }

    private enum Call { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>One life-cycle call, guarded, without making a delegate for it.</summary>
    private static void Run(Behaviour b, Call call)
    {
        try
        {
            switch (call)
            {
                case Call.Awake: b.Awake(); break;
                case Call.OnEnable: b.OnEnable(); break;
                case Call.Start: b.Start(); break;
                case Call.Update: b.Update(); break;
                case Call.LateUpdate: b.LateUpdate(); break;
                case Call.OnDisable: b.OnDisable(); break;
                case Call.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.{call} on '{(b._destroyed ? "?" : b.gameObject.name)}'"); }
    }

    private static void Enable(Behaviour b)
    {
        if (b._enabledCalled) return;
        b._enabledCalled = true;
        Run(b, Call.OnEnable);
    }

    private static void Disable(Behaviour b)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        Run(b, Call.OnDisable);
    }

    // ---- components --------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (_buildingDepth > 0) { _pendingAwake.Add(b); return; }
        if (b.gameObject.activeInHierarchy) Wake(b);
    }

    private void Wake(Behaviour b)
    {
        if (b._awoken || b._destroyed) return;
        b._awoken = true;
        b._wakeOrder = ++_wakeCounter;
        _behaviours.Add(b);
        if (b._hasUpdate) _updaters.Add(b);
        if (b._hasLateUpdate) _lateUpdaters.Add(b);
        if (b._coroutines.Count > 0) OnCoroutineStarted(b);
        Run(b, Call.Awake);
        if (b._destroyed) return;
        if (b.enabled && b.gameObject.activeInHierarchy) Enable(b);
        QueueStart(b);
    }

    // Shared by every change of active state, nested ones included: each works on its own range
    // past the end and gives it back when done, so turning objects on and off makes no garbage.
    private readonly List<GameObject> _affected = new();
    private readonly List<Component> _affectedComponents = new();

    /// <summary>
    /// The object and every descendant whose own flag is on (one that is off was and stays
    /// inactive), each before its branch, the last child's branch first.
    /// </summary>
    private void CollectAffected(GameObject g)
    {
        _affected.Add(g);
        var children = g.transform.ChildList;
        for (int k = children.Count - 1; k >= 0; k--)
        {
            var ch = children[k].gameObject;
            if (ch.activeSelf) CollectAffected(ch);
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        int from = _affected.Count;
        CollectAffected(go);
        int to = _affected.Count;
        try
        {
            for (int i = from; i < to; i++)
            {
                var g = _affected[i];
                int cFrom = _affectedComponents.Count;
                _affectedComponents.AddRange(g.ComponentList);
                int cTo = _affectedComponents.Count;
                try
                {
                    for (int k = cFrom; k < cTo; k++)
                    {
                        if (_affectedComponents[k] is not Behaviour b || b._destroyed) continue;
                        // A call of this change may have turned the object back: the rest then stay as they are.
                        if (g.activeInHierarchy != nowActive) break;
                        if (nowActive)
                        {
                            if (_buildingDepth > 0 && !b._awoken) { if (!_pendingAwake.Contains(b)) _pendingAwake.Add(b); continue; }
                            if (!b._awoken) { Wake(b); continue; }
                            if (b.enabled) Enable(b);
                            QueueStart(b);
                        }
                        else
                        {
                            Disable(b);
                            b.StopAllCoroutines();
                        }
                    }
                }
                finally { _affectedComponents.RemoveRange(cFrom, _affectedComponents.Count - cFrom); }
            }
        }
        finally { _affected.RemoveRange(from, _affected.Count - from); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b._awoken || b._destroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled)
        {
            Enable(b);
            QueueStart(b);
        }
        else Disable(b);
    }

    internal void OnBehaviourDestroyed(Behaviour b)
    {
        _behaviourDestroyed = true;
        Disable(b);
        b.StopAllCoroutines();
        if (b._awoken) Run(b, Call.OnDestroy);
        // It leaves the frame's list between frames (see Step), its start queue when that runs.
        _pendingAwake.Remove(b);
        Tween.KillTarget(b);
    }

    // ---- objects ----------------------------------------------------------------------

    internal void RegisterRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void UnregisterRoot(GameObject go) => _roots.Remove(go);

    public IReadOnlyList<GameObject> Roots => _roots;

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in _roots.ToArray())
            foreach (var go in r.transform.SelfAndDescendants())
                yield return go;
    }

    /// <summary>
    /// Live components of a type, roots in order and each tree parent first. Without inactive
    /// objects the branch below an inactive one is not entered.
    /// </summary>
    public IEnumerable<T> FindComponents<T>(bool includeInactive) where T : Component
    {
        var stack = new Stack<Transform>();
        for (int r = _roots.Count - 1; r >= 0; r--) stack.Push(_roots[r].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.gameObject;
            if (t._destroyed || (!includeInactive && !go.activeSelf)) continue;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
                if (!components[i]._destroyed && components[i] is T found) yield return found;
            var children = t.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        if (_inFrame) _destroyQueue.Add(obj);
        else EngineObject.DestroyImmediate(obj);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay) => _delayedDestroy.Add((obj, Time.time + delay));

    private void ProcessDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].at <= Time.time)
            {
                _destroyQueue.Add(_delayedDestroy[i].obj);
                _delayedDestroy.RemoveAt(i);
            }
        }
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) EngineObject.DestroyImmediate(o);
        }
    }

    // ---- scenes -----------------------------------------------------------------------

    internal void RequestSceneLoad(string name)
    {
        if (_inFrame) _pendingSceneLoad = name;
        else LoadSceneNow(name);
    }

    internal AsyncOperation RequestSceneLoadAsync(string name)
    {
        var op = new AsyncOperation(name);
        _asyncLoads.Enqueue(op);
        return op;
    }

    private void ProcessSceneLoads()
    {
        if (_pendingSceneLoad is not null)
        {
            var name = _pendingSceneLoad;
            _pendingSceneLoad = null;
            LoadSceneNow(name);
            return;
        }
        if (_asyncLoads.TryPeek(out var op))
        {
            int frames = Math.Max(1, SceneManager.AsyncPrepareFrames);
            if (op.FramesPrepared < frames)
            {
                op.FramesPrepared++;
                op.progress = 0.9f * op.FramesPrepared / frames;
                return;
            }
            if (!op.allowSceneActivation) return;
            _asyncLoads.Dequeue();
            LoadSceneNow(op.SceneName);
            op.Complete();
        }
    }

    /// <summary>
    /// Replaces the current scene with a freshly built one of that name. A load asked for while
    /// a scene is built or announced waits until that scene is whole: at once after it outside
    /// a frame, at the end of the next frame during one.
    /// </summary>
    public void LoadSceneNow(string name)
    {
        if (_loadingScene) { _pendingSceneLoad = name; return; }
        string? next = name;
        for (int loads = 0; next is not null; loads++)
        {
            if (loads == 16)
            {
                Log.Error($"Scene '{next}' was not loaded: every scene loaded asks for another");
                return;
            }
            LoadOne(next);
            next = _inFrame ? null : _pendingSceneLoad;
            if (next is not null) _pendingSceneLoad = null;
        }
    }

    private void LoadOne(string name)
    {
        if (!SceneManager.TryGetBuilder(name, out var builder))
        {
            SceneManager.IsKnown(name); // logs the refusal
            return;
        }
        _loadingScene = true;
        try
        {
            foreach (var root in _roots.ToArray())
            {
                if (root.SurvivesSceneLoads) continue;
                EngineObject.DestroyImmediate(root);
            }
            _destroyQueue.RemoveAll(o => o._destroyed);
            SaveSettingsAtCheckpoint("at a scene change");
            _activeScene.isLoaded = false;
            _activeScene = new Scene(name);
            ScenesLoaded++;
            Tween.RemoveDead();
            BuildScene(builder);
            SceneManager.RaiseLoaded(_activeScene);
        }
        finally { _loadingScene = false; }
    }

    /// <summary>
    /// Runs a builder so that every creation step of what it builds runs after the whole
    /// scene exists and before any start step, as a scene file would load.
    /// </summary>
    public void BuildScene(Action builder)
    {
        _buildingDepth++;
        try { builder(); }
        catch (Exception ex) { Log.Exception(ex, $"building scene {_activeScene.name}"); }
        finally { _buildingDepth--; }
        if (_buildingDepth > 0) return;
        while (_pendingAwake.Count > 0)
        {
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var b in batch)
                if (!b._destroyed && b.gameObject.activeInHierarchy) Wake(b);
        }
    }

    /// <summary>Raised once as the host shuts down, after its objects are gone and before the settings are saved.</summary>
    public event Action? ShuttingDown;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Everything of this host dies with it, so class-wide references read it as gone.
        foreach (var root in _roots.ToArray()) EngineObject.DestroyImmediate(root);
        _roots.Clear();
        Tween.Clear();
        try { ShuttingDown?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "shutting down"); }
        try { Settings.Save(); } catch (Exception ex) { Log.Exception(ex, "saving settings at exit"); }
        Audio.Dispose();
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
