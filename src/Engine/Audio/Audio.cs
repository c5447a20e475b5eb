namespace DinoHatchery.Engine;

/// <summary>What plays sound. The window's backend uses the sound device; headless runs record what was asked.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Fire and forget; overlapping plays of one clip do not cut each other.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Starts (or restarts) a clip on a source channel.</summary>
    void Play(int channel, AudioClip clip, bool loop, float volume);
    void Stop(int channel);
    void Pause(int channel);
    void Resume(int channel);
    void SetVolume(int channel, float volume);
    bool IsPlaying(int channel);
    void Update();
}

public sealed record AudioEvent(string Kind, int Channel, string Clip, float Volume, bool Loop);

/// <summary>Silent backend that remembers what was played, for tests and machines without a sound device.</summary>
public sealed class NullAudio : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip clip, bool loop, bool paused, float startedAt)> _channels = new();
    /// <summary>The most recent requests, oldest first (a long headless run keeps only the last ones).</summary>
    public List<AudioEvent> Events { get; } = new();
    public const int MaxEvents = 4096;

    private void Record(AudioEvent e)
    {
        if (Events.Count >= MaxEvents) Events.RemoveRange(0, MaxEvents / 2);
        Events.Add(e);
    }

    public void PlayOneShot(AudioClip clip, float volume) => Record(new("oneshot", -1, clip.name, volume, false));
    public void Play(int channel, AudioClip clip, bool loop, float volume)
    {
        _channels[channel] = (clip, loop, false, Time.unscaledTime);
        Record(new("play", channel, clip.name, volume, loop));
    }
    public void Stop(int channel) { _channels.Remove(channel); Record(new("stop", channel, "", 0, false)); }
    public void Pause(int channel)
    {
        if (_channels.TryGetValue(channel, out var c)) _channels[channel] = c with { paused = true };
        Record(new("pause", channel, "", 0, false));
    }
    public void Resume(int channel)
    {
        if (_channels.TryGetValue(channel, out var c)) _channels[channel] = c with { paused = false };
        Record(new("resume", channel, "", 0, false));
    }
    public void SetVolume(int channel, float volume) => Record(new("volume", channel, "", volume, false));
    public bool IsPlaying(int channel)
    {
        if (!_channels.TryGetValue(channel, out var c) || c.paused) return false;
        return c.loop || c.clip.length <= 0 || Time.unscaledTime - c.startedAt < c.clip.length;
    }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>A channel of sound on an object: one clip at a time (music, a voice), plus one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    private static int _nextChannel = 1;
    private float _volume = 1f;
    private bool _mute;
    private bool _paused;

    public int Channel { get; } = Interlocked.Increment(ref _nextChannel);
    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }

    public float volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); Backend?.SetVolume(Channel, EffectiveVolume); }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; Backend?.SetVolume(Channel, EffectiveVolume); }
    }

    public bool isPlaying => !_paused && (Backend?.IsPlaying(Channel) ?? false);
    private float EffectiveVolume => _mute ? 0f : _volume;
    private static IAudioBackend? Backend => EngineHost.Current?.Audio;

    protected internal override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        _paused = false;
        Backend?.Play(Channel, clip, loop, EffectiveVolume);
    }

    public void Stop() { _paused = false; Backend?.Stop(Channel); }
    public void Pause() { _paused = true; Backend?.Pause(Channel); }
    public void UnPause() { _paused = false; Backend?.Resume(Channel); }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || _mute) return;
        Backend?.PlayOneShot(oneShot, Mathf.Clamp01(_volume * volumeScale));
    }

    protected internal override void OnDestroy() => Backend?.Stop(Channel);
}
