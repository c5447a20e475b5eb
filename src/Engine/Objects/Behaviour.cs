using System.Collections;

namespace DinoHatchery.Engine;

/// <summary>
/// A component with a life cycle: Awake when created (for an inactive object, when it first
/// becomes active), OnEnable/OnDisable, Start before its first Update, Update and LateUpdate
/// every frame while active and enabled, OnDestroy. Timed steps (coroutines) run on it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _startQueued;
    internal bool _enabledCalled;
    /// <summary>Among the host's behaviours with timed steps to advance.</summary>
    internal bool _coroutineListed;
    /// <summary>When it woke, in its host: the order of the frame's calls.</summary>
    internal long _wakeOrder;
    internal readonly List<Coroutine> _coroutines = new();
    /// <summary>Whether the type has a per-frame or late step of its own: the frame calls only those that do.</summary>
    internal readonly bool _hasUpdate, _hasLateUpdate;

    protected Behaviour()
    {
        (_hasUpdate, _hasLateUpdate) = FrameSteps.Of(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EngineHost.Current?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => !_destroyed && _enabled && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a timed step. It runs at once up to its first yield and then once per frame
    /// after Update. Yield null for one frame, a <see cref="WaitForSeconds"/>, a
    /// <see cref="WaitForSecondsRealtime"/>, another coroutine or an enumerator to nest.
    /// A step cannot start on an inactive host (a warning is logged and nothing runs).
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (_destroyed || !gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{(_destroyed ? GetType().Name : gameObject.name)}' is inactive!");
            return null;
        }
        var co = new Coroutine(this, routine);
        _coroutines.Add(co);
        EngineHost.Current?.OnCoroutineStarted(this);
        co.Advance(EngineHost.Current?.Clock ?? default);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co is null) return;
        co.Stop();
        _coroutines.Remove(co);
    }

    public void StopAllCoroutines()
    {
        if (_coroutines.Count == 0) return;
        foreach (var c in _coroutines.ToArray()) c.Stop();
        _coroutines.Clear();
    }

    public void Invoke(string methodName, float seconds)
    {
        StartCoroutine(InvokeAfter(methodName, seconds));
    }

    private IEnumerator InvokeAfter(string methodName, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        MessageDispatch.Invoke(this, methodName, null);
    }
}

/// <summary>Which behaviour types override the per-frame and late steps (looked up once per type).</summary>
internal static class FrameSteps
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool, bool)> Known = new();

    public static (bool update, bool lateUpdate) Of(Type type) => Known.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var m = type.GetMethod(name, flags, Type.EmptyTypes);
        return m is null || m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// What a coroutine can wait for besides null (one frame). An instruction keeps no state of a
/// wait, so one instance may be kept and yielded by any number of coroutines.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>The moment the wait ends, for one that ends at a time (taken by the coroutine as it begins).</summary>
    internal virtual float EndTime(in FrameClockState clock) => 0f;
    internal abstract bool IsDone(in FrameClockState clock, float endTime);
}

public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override float EndTime(in FrameClockState clock) => clock.Time + Seconds;
    internal override bool IsDone(in FrameClockState clock, float endTime) => clock.Time >= endTime - 1e-6f;
}

public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override float EndTime(in FrameClockState clock) => clock.UnscaledTime + Seconds;
    internal override bool IsDone(in FrameClockState clock, float endTime) => clock.UnscaledTime >= endTime - 1e-6f;
}

public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    internal override bool IsDone(in FrameClockState clock, float endTime) => predicate();
}

public readonly record struct FrameClockState(float Time, float UnscaledTime, int Frame);

public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingFor;
    private float _waitEnd;
    private int _startedFrame;
    private bool _firstStep = true;

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        _stack.Push(routine);
    }

    public Behaviour Host { get; }
    public bool IsDone { get; private set; }

    internal void Stop() { IsDone = true; _stack.Clear(); _waitingFor = null; }

    /// <summary>Runs the routine on until it yields something that is not yet done. Returns false once finished.</summary>
    internal bool Advance(in FrameClockState clock)
    {
        if (IsDone) return false;
        if (_firstStep) { _firstStep = false; _startedFrame = clock.Frame; }
        else
        {
            bool over;
            try { over = WaitIsOver(clock); }
            catch (Exception ex) { return Fail(ex); }
            if (!over) return true;
        }
        _waitingFor = null;

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) { return Fail(ex); }
            if (IsDone) return false; // stopped from inside
            if (!moved) { _stack.Pop(); continue; }

            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    _waitEnd = wait.EndTime(clock);
                    _waitingFor = wait;
                    _startedFrame = clock.Frame;
                    return true;
                default:
                    // null, a coroutine, an async operation or anything else: wait at least one frame.
                    _waitingFor = y ?? NextFrame.Instance;
                    _startedFrame = clock.Frame;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }

    /// <summary>A step or a wait condition that throws ends the coroutine, with a log line.</summary>
    private bool Fail(Exception ex)
    {
        Log.Exception(ex, $"coroutine on {Host.GetType().Name}");
        Stop();
        return false;
    }

    private bool WaitIsOver(in FrameClockState clock)
    {
        // A wait never ends in the frame it began, whatever its length.
        if (clock.Frame <= _startedFrame) return false;
        return _waitingFor switch
        {
            null => true,
            NextFrame => true,
            YieldInstruction w => w.IsDone(clock, _waitEnd),
            Coroutine c => c.IsDone,
            AsyncOperation op => op.isDone,
            _ => true,
        };
    }

    private sealed class NextFrame { public static readonly NextFrame Instance = new(); }
}
