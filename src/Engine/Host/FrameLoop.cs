namespace DinoHatchery.Engine;

/// <summary>A monotonic clock in seconds: the window's stopwatch, or a test's hand-moved clock.</summary>
public interface IMonotonicClock
{
    double Seconds { get; }
}

/// <summary>The process's high-resolution stopwatch.</summary>
public sealed class StopwatchClock : IMonotonicClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();
    public double Seconds => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>
/// The window's loop: the game's rules step at exactly 1/60 s, as many steps per drawn frame as
/// the wall clock asks, so a window that draws fewer frames still plays at the right speed. A
/// frame late by more than <see cref="MaxStepsPerFrame"/> steps (a stall, a dragged window)
/// runs that many and drops the rest rather than replaying it in a burst; the first drop is
/// logged. Only the last step of a drawn frame is drawn, and a frame that asks for no step
/// draws the last picture again so the window keeps its pace. The time a frame spends loading a
/// scene is not made up for. Headless runs and tests step the host directly, one step per frame.
/// </summary>
public sealed class FrameLoop
{
    public const double StepSeconds = 1.0 / 60.0;
    /// <summary>A frame within this of a whole number of steps counts as that number, so a window
    /// drawing at about 60 fps steps once per frame instead of now none, now two.</summary>
    private const double SnapSeconds = 0.002;

    private readonly EngineHost _host;
    private readonly IMonotonicClock _clock;
    private readonly SteppedInput? _input;
    private double _last;
    private double _owed;
    private bool _started;
    private bool _first = true;

    public FrameLoop(EngineHost host, IMonotonicClock clock, SteppedInput? input = null)
    {
        _host = host;
        _clock = clock;
        _input = input;
    }

    /// <summary>The most steps one drawn frame runs; lag beyond them is dropped (15 fps and up play at full speed).</summary>
    public int MaxStepsPerFrame { get; init; } = 4;

    /// <summary>Steps run since the start.</summary>
    public long Steps { get; private set; }
    /// <summary>Frames drawn since the start.</summary>
    public long Frames { get; private set; }
    /// <summary>How many times lag was dropped, and how much in all.</summary>
    public int Drops { get; private set; }
    public double DroppedSeconds { get; private set; }

    /// <summary>Runs one drawn frame: reads the input, steps the game as often as time asks, draws once. Returns the steps run.</summary>
    public int RunFrame()
    {
        double now = _clock.Seconds;
        if (!_started)
        {
            // The first frame steps once, whatever happened before it (loading, opening the window).
            _started = true;
            _last = now;
            _owed = StepSeconds;
        }
        else
        {
            double elapsed = now - _last;
            _last = now;
            if (double.IsFinite(elapsed) && elapsed > 0) _owed += elapsed;
        }

        int steps = (int)Math.Floor(_owed / StepSeconds);
        double rest = _owed - steps * StepSeconds;
        if (StepSeconds - rest < SnapSeconds) { steps++; rest = 0; }
        else if (rest < SnapSeconds) rest = 0;

        if (steps > MaxStepsPerFrame)
        {
            double dropped = (steps - MaxStepsPerFrame) * StepSeconds + rest;
            if (Drops == 0)
                Log.Warning($"the game fell {dropped:0.000} s behind the clock and dropped it (more than {MaxStepsPerFrame} steps in one frame); later drops are counted, not logged");
            Drops++;
            DroppedSeconds += dropped;
            steps = MaxStepsPerFrame;
            rest = 0;
        }
        _owed = rest;

        _input?.Gather();
        int scenes = _first ? -1 : _host.ScenesLoaded;
        _first = false;
        for (int i = 0; i < steps && !_host.IsDisposed; i++) _host.Step(draw: i == steps - 1);
        if (steps == 0) _host.Redraw();
        if (_host.ScenesLoaded != scenes)
        {
            // Building a scene and loading its pictures took this frame long (the first frame
            // loads those of the scene the game opens with); the scene starts from now rather
            // than racing through the steps of its own loading.
            _last = _clock.Seconds;
            _owed = 0;
        }
        Steps += steps;
        Frames++;
        return steps;
    }
}

/// <summary>
/// The window's input as the steps see it. The window is read once per drawn frame and may run
/// several steps (or none): what happened since the last reading reaches the next step once,
/// later steps of the frame see the pointer where it is, without presses or keys. A click whose
/// press and release both fell between two readings (a touchpad tap, pointer automation) reaches
/// the game as a press on one step and the release on the next, so it is never lost.
/// </summary>
public sealed class SteppedInput(IInputSource source) : IInputSource
{
    private System.Numerics.Vector2 _position;
    private bool _down;
    private bool _pressed, _released;
    private readonly List<KeyCode> _keys = new();
    private IReadOnlyList<KeyCode> _held = [];
    private string _typed = "";
    private float _scroll;
    private bool _fresh;
    private bool _releaseOwed;

    /// <summary>Reads the window once for this drawn frame and adds what it saw to what the steps have not had yet.</summary>
    public void Gather()
    {
        InputSnapshot s;
        try { s = source.Poll() ?? new InputSnapshot(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the input");
            return;
        }
        _position = s.PointerPosition;
        _down = s.PointerDown;
        _pressed |= s.Pressed;
        _released |= s.Released;
        _keys.AddRange(s.KeysPressed);
        _held = s.KeysHeld;
        _typed += s.TypedText;
        _scroll += s.ScrollDelta;
        _fresh = true;
    }

    public InputSnapshot Poll()
    {
        if (_releaseOwed)
        {
            // The second half of a quick click: the release, alone, on the step after its press
            // (what was read since waits for the step after).
            _releaseOwed = false;
            return new InputSnapshot { PointerPosition = _position, PointerDown = false, Released = true, KeysHeld = _held };
        }
        if (!_fresh) return new InputSnapshot { PointerPosition = _position, PointerDown = _down, KeysHeld = _held };
        _fresh = false;
        bool quickClick = _pressed && _released && !_down;
        var s = new InputSnapshot
        {
            PointerPosition = _position,
            PointerDown = _down || quickClick,
            Pressed = _pressed,
            Released = _released && !quickClick,
            KeysPressed = _keys.ToArray(),
            KeysHeld = _held,
            TypedText = _typed,
            ScrollDelta = _scroll,
        };
        _releaseOwed = quickClick;
        _pressed = _released = false;
        _keys.Clear();
        _typed = "";
        _scroll = 0;
        return s;
    }
}
