namespace DinoHatchery.Engine;

public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);
public sealed record SpriteKey(float Time, Sprite Sprite);

/// <summary>A clip as data: sprite keys and events at given times of the clip.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = MathF.Max(0f, length);
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public List<SpriteKey> Sprites { get; } = new();
    public List<AnimationEvent> Events { get; } = new();
    /// <summary>Optional per-step pose: called with the clip time each frame (scale, position, colour...).</summary>
    public Action<GameObject, float>? Pose { get; set; }
    /// <summary>State to go to when a clip that does not loop ends (none: stay on its last frame).</summary>
    public string? Next { get; set; }

    public AnimationClip Key(float time, Sprite sprite) { Sprites.Add(new(time, sprite)); Sprites.Sort((a, b) => a.Time.CompareTo(b.Time)); return this; }
    public AnimationClip Event(float time, string function, object? argument = null) { Events.Add(new(time, function, argument)); return this; }

    /// <summary>Frames of equal length, one after the other.</summary>
    public static AnimationClip FromFrames(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop)
    {
        float fps = framesPerSecond <= 0 ? 12 : framesPerSecond;
        var clip = new AnimationClip(name, frames.Count / fps, loop);
        for (int i = 0; i < frames.Count; i++) clip.Sprites.Add(new(i / fps, frames[i]));
        return clip;
    }
}

/// <summary>
/// Plays clips by state name. Sets the sprite of the object's sprite renderer or image,
/// and calls the clip's events on the object's behaviours (by method name) as their times pass.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _time;

    public float speed { get; set; } = 1f;
    public string? defaultState { get; set; }
    public bool updateUnscaled { get; set; }
    public string? CurrentState => _current?.name;
    public float CurrentTime => _time;
    public float normalizedTime => _current is null || _current.length <= 0 ? 1f : _time / _current.length;
    public IReadOnlyCollection<string> States => _states.Keys;
    /// <summary>Raised when a parameter changes, so a controller can pick a state.</summary>
    public event Action<Animator, string>? ParameterChanged;

    public Animator AddState(AnimationClip clip) { _states[clip.name] = clip; return this; }
    public bool HasState(string name) => _states.ContainsKey(name);

    protected internal override void Start()
    {
        if (_current is null && defaultState is not null) Play(defaultState);
    }

    /// <summary>Starts a state from its beginning (or from the given normalised time).</summary>
    public void Play(string state, float normalizedTimeFrom = 0f)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log.Warning($"Animator on '{gameObject.name}': state '{state}' could not be found");
            return;
        }
        _current = clip;
        _time = Mathf.Clamp01(normalizedTimeFrom) * clip.length;
        ApplyPose();
        // Events at time 0 fire when the state starts.
        FireEvents(-1f, _time);
    }

    public void SetFloat(string n, float v) { _floats[n] = v; ParameterChanged?.Invoke(this, n); }
    public void SetInteger(string n, int v) { _ints[n] = v; ParameterChanged?.Invoke(this, n); }
    public void SetBool(string n, bool v) { _bools[n] = v; ParameterChanged?.Invoke(this, n); }
    public void SetTrigger(string n) { _bools[n] = true; ParameterChanged?.Invoke(this, n); _bools[n] = false; }
    public float GetFloat(string n) => _floats.GetValueOrDefault(n);
    public int GetInteger(string n) => _ints.GetValueOrDefault(n);
    public bool GetBool(string n) => _bools.GetValueOrDefault(n);

    protected internal override void Update()
    {
        if (_current is null) return;
        float dt = (updateUnscaled ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (dt <= 0) return;
        Advance(dt);
    }

    /// <summary>Moves the current state on by the given seconds of clip time.</summary>
    public void Advance(float seconds)
    {
        var clip = _current;
        if (clip is null) return;
        float before = _time;
        float after = _time + seconds;
        if (clip.length <= 0)
        {
            FireEvents(before, after);
            _time = 0;
            FinishClip(clip);
            return;
        }
        if (clip.loop)
        {
            // Fire events across every wrap of the loop in this step.
            while (after >= clip.length && ReferenceEquals(_current, clip))
            {
                FireEvents(before, clip.length + 1e-6f);
                after -= clip.length;
                before = -1e-6f;
            }
            if (!ReferenceEquals(_current, clip)) return;
            FireEvents(before, after);
            _time = after;
        }
        else
        {
            float end = MathF.Min(after, clip.length);
            FireEvents(before, after >= clip.length ? clip.length + 1e-6f : end);
            if (!ReferenceEquals(_current, clip)) return;
            _time = end;
            if (after >= clip.length) { ApplyPose(); FinishClip(clip); return; }
        }
        ApplyPose();
    }

    private void FinishClip(AnimationClip clip)
    {
        if (ReferenceEquals(_current, clip) && clip.Next is not null) Play(clip.Next);
    }

    private void FireEvents(float fromExclusive, float toInclusive)
    {
        var clip = _current;
        if (clip is null) return;
        foreach (var e in clip.Events)
        {
            if (e.Time > fromExclusive && e.Time <= toInclusive)
            {
                gameObject.SendMessage(e.FunctionName, e.Argument);
                if (!ReferenceEquals(_current, clip) || _destroyed) return; // an event changed the state
            }
        }
    }

    private void ApplyPose()
    {
        var clip = _current;
        if (clip is null) return;
        if (clip.Sprites.Count > 0)
        {
            Sprite s = clip.Sprites[0].Sprite;
            foreach (var k in clip.Sprites) { if (k.Time <= _time + 1e-6f) s = k.Sprite; else break; }
            var sr = GetComponent<SpriteRenderer>();
            if (sr is not null) sr.sprite = s;
            else if (GetComponent<Image>() is { } img) img.sprite = s;
        }
        try { clip.Pose?.Invoke(gameObject, _time); }
        catch (Exception ex) { Log.Exception(ex, $"animation pose {clip.name}"); }
    }
}
