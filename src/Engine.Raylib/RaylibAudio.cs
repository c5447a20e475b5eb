/*
 * Plays clips in two ways: as voices, a small set of sounds per file that share one copy of the
 * samples and stay loaded until disposal, or as music streams, each owned by the channel that
 * opened it. One-shots take a voice and are then forgotten, while channel playback is recorded
 * under its number so that later calls can stop, pause or query it. Update has to run regularly
 * while streams play, because it refills their buffers. The ready flag gates loading, playing and
 * updating, and the collections have no locking, so calls should come from one thread.
 */
using Raylib_cs;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// Sound through the sound device. Short clips are loaded whole with a few voices each so
/// one-shots overlap; long or looping clips stream. Without a device the game runs silent
/// after one log line.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private const int VoicesPerClip = 4;
    /// <summary>
    /// A clip of exactly 8 seconds is still loaded whole; a 3-second clip streams if it loops.
    /// </summary>
    private const float StreamAbove = 8f; // seconds
    private readonly Dictionary<string, Sound[]> _voices = new(StringComparer.Ordinal);
    /// <summary>
    /// Index at which the next search for a free voice starts, per file; a missing entry counts as
    /// 0.
    /// </summary>
    private readonly Dictionary<string, int> _nextVoice = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Channel> _channels = new();
    /// <summary>
    /// Paths already warned about. VoicesOf also gives up on them at once, whereas a stream is
    /// tried again on each Play.
    /// </summary>
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private bool _ready;

    /// <summary>
    /// A stored channel holds either a voice borrowed from the shared set or a stream of its own,
    /// not both.
    /// </summary>
    private sealed class Channel
    {
        public Sound? Sound;
        public Music? Music;
        public float Volume = 1f;
        public bool Paused;
    }

    public RaylibAudio()
    {
        try
        {
            // The sound system's own complaints (a machine without a sound card prints dozens)
            // go to the log, not the console.
            foreach (var line in NativeOutput.CaptureStandardError(Raylib.InitAudioDevice))
                Log.Debug("sound system: " + line);
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex)
        {
            Log.Warning("audio device failed to start: " + ex.Message);
            _ready = false;
        }
        if (!_ready) Log.Tell(LogLevel.Warning, "no sound device found; the game runs silent");
    }

    public bool IsReady => _ready;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!_ready || clip.FilePath is null || TakeVoice(clip.FilePath) is not { } voice) return;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    /// <summary>
    /// A voice of the clip to play on: a free one if there is one, else the oldest in turn. Channels
    /// and one-shots take voices alike, so two sources playing one clip never share a voice.
    /// </summary>
    private Sound? TakeVoice(string path)
    {
        var voices = VoicesOf(path);
        if (voices is null) return null;
        int i = _nextVoice.GetValueOrDefault(path);
        // With four voices, a start of 2 and voices 2 and 3 busy, the third try wraps to 0; if
        // that is free it is used and the next search starts at 1. If all four are busy, i stays 2
        // and that voice is restarted.
        for (int k = 0; k < voices.Length; k++)
        {
            int j = (i + k) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[j])) { i = j; break; }
        }
        _nextVoice[path] = (i + 1) % voices.Length;
        return voices[i];
    }

    public void Play(int channel, AudioClip clip, bool loop, float volume)
    {
        if (!_ready || clip.FilePath is null) return;
        // Stopping comes before loading, so a clip that fails to load leaves the channel empty
        // instead of playing the old sound.
        Stop(channel);
        var ch = new Channel { Volume = volume };
        if (loop || clip.length > StreamAbove)
        {
            try
            {
                var m = Raylib.LoadMusicStream(clip.FilePath);
                if (!Raylib.IsMusicValid(m)) { Fail(clip.FilePath); return; }
                // Music is a struct, so this must be set before the copy into the channel, which
                // is the one Update passes on.
                m.Looping = loop;
                Raylib.SetMusicVolume(m, volume);
                Raylib.PlayMusicStream(m);
                ch.Music = m;
            }
            catch (Exception ex) { Log.Warning("music failed: " + ex.Message); return; }
        }
        else
        {
            if (TakeVoice(clip.FilePath) is not { } voice) return;
            ch.Sound = voice;
            Raylib.SetSoundVolume(voice, volume);
            Raylib.PlaySound(voice);
        }
        _channels[channel] = ch;
    }

    public void Stop(int channel)
    {
        if (!_channels.Remove(channel, out var ch)) return;
        if (ch.Music is { } m) { Raylib.StopMusicStream(m); Raylib.UnloadMusicStream(m); }
        // The voice is only halted, since the shared set still owns it; a stream is unloaded as
        // well.
        if (ch.Sound is { } s) Raylib.StopSound(s);
    }

    public void Pause(int channel)
    {
        if (!_channels.TryGetValue(channel, out var ch)) return;
        ch.Paused = true;
        if (ch.Music is { } m) Raylib.PauseMusicStream(m);
        if (ch.Sound is { } s) Raylib.PauseSound(s);
    }

    public void Resume(int channel)
    {
        if (!_channels.TryGetValue(channel, out var ch)) return;
        ch.Paused = false;
        if (ch.Music is { } m) Raylib.ResumeMusicStream(m);
        if (ch.Sound is { } s) Raylib.ResumeSound(s);
    }

    public void SetVolume(int channel, float volume)
    {
        if (!_channels.TryGetValue(channel, out var ch)) return;
        ch.Volume = volume;
        if (ch.Music is { } m) Raylib.SetMusicVolume(m, volume);
        if (ch.Sound is { } s) Raylib.SetSoundVolume(s, volume);
    }

    public bool IsPlaying(int channel)
    {
        // A paused channel reports false, just like an empty one.
        if (!_channels.TryGetValue(channel, out var ch) || ch.Paused) return false;
        if (ch.Music is { } m) return Raylib.IsMusicStreamPlaying(m);
        return ch.Sound is { } s && Raylib.IsSoundPlaying(s);
    }

    public void Update()
    {
        if (!_ready) return;
        foreach (var ch in _channels.Values)
            if (ch.Music is { } m) Raylib.UpdateMusicStream(m);
    }

    private Sound[]? VoicesOf(string path)
    {
        if (_voices.TryGetValue(path, out var v)) return v;
        if (_failed.Contains(path)) return null;
        var main = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(main)) { Fail(path); return null; }
        var voices = new Sound[VoicesPerClip];
        voices[0] = main;
        // Aliases have their own playback state but use the samples of voice 0.
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(main);
        _voices[path] = voices;
        return voices;
    }

    private void Fail(string path)
    {
        if (_failed.Add(path)) Log.Warning("sound could not be loaded: " + path);
    }

    public void Dispose()
    {
        // Once closed, every call is silent: nothing is unloaded twice or played on a closed device.
        if (!_ready) return;
        _ready = false;
        // Stop does not check the ready flag, so it still works here; the keys are copied because
        // it removes entries.
        foreach (var ch in _channels.Keys.ToArray()) Stop(ch);
        foreach (var voices in _voices.Values)
        {
            // Aliases go before voice 0, which owns the samples they point to, and the device
            // closes last.
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
