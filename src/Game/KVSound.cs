using System.Collections;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Plays every sound of the game: named effect clips as one-shots on the effects source and looped
/// music on the music source, with a volume per source and the sound switch. Lives on its own
/// object "KVSOUND", made on first use and kept across scene loads. Clips load from "sounds" on
/// first use and stay cached. No sound failure reaches the caller.
/// </summary>
public sealed class KVSound : Behaviour
{
    private static KVSound? _instance;
    /// <summary>The host the recorded manager lives in; a manager of an earlier host (tests make many) is not reused.</summary>
    private static EngineHost? _instanceHost;

    public AudioSource? audioMusic;
    public AudioSource? audioEffect;
    public bool isMuted;

    /// <summary>One named clip: its resource name, the clip once loaded and the time of its last play.</summary>
    private sealed class NamedClip(string resource)
    {
        public string Resource { get; } = resource;
        public AudioClip? Clip;
        /// <summary>
        /// Scaled seconds since start of the last play through its player. "Never" at first, so the very
        /// first play is not dropped when it comes within its interval of the game's start.
        /// </summary>
        public float LastPlay = float.NegativeInfinity;
    }

    private readonly NamedClip alert_ = new("alert"), Amazonas_1_ = new("Amazonas_1"), Aooga_ = new("Aooga"),
        blastit_ = new("blastit"), charge_ = new("charge"), Chime_ = new("Chime"), click_ = new("click"),
        explode_ = new("explode"), explosion_ = new("explosion"), fireinthehole_ = new("fireinthehole"),
        footfall_ = new("footfall"), footfallrumble_ = new("footfallrumble"), footlands_ = new("footlands"),
        Footstep_ = new("Footstep"), fossil_ = new("fossil"), grind_ = new("grind"), Inchypop_ = new("Inchypop"),
        kaboom_ = new("kaboom"), mama1_ = new("mama1"), mama2_ = new("mama2"), Omniphilia_1_ = new("Omniphilia_1"),
        PopBonus_ = new("PopBonus"), Reward_ = new("Reward"), Roar_ = new("Roar"), rubbershot_ = new("rubbershot"),
        ScoreMultiplier_ = new("ScoreMultiplier"), speedup_ = new("speedup"), Thunderbolt_ = new("Thunderbolt"),
        ticktock_ = new("ticktock"), warning_ = new("warning"), WhirleyHit_ = new("WhirleyHit"),
        whirleysiren_ = new("whirleysiren"), Xcambriancombo_ = new("Xcambriancombo"), Xcombo_ = new("Xcombo"),
        Xcretaceouscombo_ = new("Xcretaceouscombo"), Xdynamitecombo_ = new("Xdynamitecombo"),
        Xgameover_ = new("Xgameover"), Xjurassiccombo_ = new("Xjurassiccombo"), Xsupercombo_ = new("Xsupercombo"),
        XTimesRunningOut_ = new("XTimesRunningOut"), Xtriassiccombo_ = new("Xtriassiccombo"),
        Xwelcometotembrolo_ = new("Xwelcometotembrolo"), Xwhirleyscoming1_ = new("Xwhirleyscoming1"),
        Xwhirleyscoming2_ = new("Xwhirleyscoming2"), BreakEgg_ = new("BreakEgg"), EggLands_ = new("EggLands"),
        NewTikTok = new("tiktokNew");

    public string path_inclass = "sounds";
    /// <summary>Clips loaded by name (<see cref="Play_SoundResource(string)"/>, <see cref="playMusicResource"/>), one cache.</summary>
    public readonly Dictionary<string, AudioClip> dicSoundPlayed = new(StringComparer.Ordinal);
    public AudioClip? currentloop;
    public float savedMusicVolume = 1f;
    public float savedEffectVolume = 1f;
    private Coroutine? _loopSingle;

    /// <summary>The manager: the recorded one, else the first in the loaded scenes, else a new "KVSOUND" kept across scene loads.</summary>
    public static KVSound Instance
    {
        get
        {
            if (_instance != null && ReferenceEquals(_instanceHost, EngineHost.Current)) return _instance;
            _instanceHost = EngineHost.Current;
            var found = FindObjectsOfType<KVSound>();
            if (found.Length > 0)
            {
                _instance = found[0];
                if (found.Length > 1)
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                return _instance;
            }
            var go = new GameObject("KVSOUND");
            go.AddComponent<AudioSource>();
            go.AddComponent<AudioSource>();
            _instance = go.AddComponent<KVSound>();
            DontDestroyOnLoad(go);
            return _instance;
        }
    }

    protected override void Awake()
    {
        // The first source plays the music, the second the effects (as the manager is built).
        var sources = GetComponents<AudioSource>();
        if (audioMusic == null && sources.Length > 0) audioMusic = sources[0];
        if (audioEffect == null && sources.Length > 1) audioEffect = sources[1];
        ApplyStoredSettings();
    }

    /// <summary>
    /// The stored switch and volumes take effect as soon as the manager exists, so a player who turned
    /// the sound off hears nothing before the menu has applied its settings.
    /// </summary>
    private void ApplyStoredSettings()
    {
        try
        {
            savedEffectVolume = Mathf.Clamp01(Prefs.GetFloat("soundVol", 1f));
            savedMusicVolume = Mathf.Clamp01(Prefs.GetFloat("musicVol", 1f));
            ToggleSound(Prefs.GetInt("soundOn", 1) > 0);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the sound settings");
        }
    }

    // ---- named clips ---------------------------------------------------------------------------

    private AudioClip? Load(NamedClip n)
    {
        if (n.Clip is null)
        {
            try { n.Clip = Resources.Load<AudioClip>(path_inclass + "/" + n.Resource); }
            catch (Exception ex) { Log.Exception(ex, "loading sound " + n.Resource); }
        }
        return n.Clip;
    }

    /// <summary>Plays a named clip unless it played less than <paramref name="time"/> seconds ago (time &lt;= 0: no minimum).</summary>
    private void PlayNamed(NamedClip n, float time)
    {
        float now = Time.time;
        if (time > 0 && now - n.LastPlay < time) return;
        n.LastPlay = now;
        var clip = Load(n);
        if (clip is not null) PLayOneShot(clip, 0);
    }

    public AudioClip? _newTikTok => Load(NewTikTok);
    public AudioClip? _alert => Load(alert_);
    public AudioClip? _Amazonas_1 => Load(Amazonas_1_);
    public AudioClip? _Aooga => Load(Aooga_);
    public AudioClip? _blastit => Load(blastit_);
    public AudioClip? _charge => Load(charge_);
    public AudioClip? _Chime => Load(Chime_);
    public AudioClip? _click => Load(click_);
    public AudioClip? _explode => Load(explode_);
    public AudioClip? _explosion => Load(explosion_);
    public AudioClip? _fireinthehole => Load(fireinthehole_);
    public AudioClip? _footfall => Load(footfall_);
    public AudioClip? _footfallrumble => Load(footfallrumble_);
    public AudioClip? _footlands => Load(footlands_);
    public AudioClip? _Footstep => Load(Footstep_);
    public AudioClip? _fossil => Load(fossil_);
    public AudioClip? _grind => Load(grind_);
    public AudioClip? _Inchypop => Load(Inchypop_);
    public AudioClip? _kaboom => Load(kaboom_);
    public AudioClip? _mama1 => Load(mama1_);
    public AudioClip? _mama2 => Load(mama2_);
    public AudioClip? _Omniphilia_1 => Load(Omniphilia_1_);
    public AudioClip? _PopBonus => Load(PopBonus_);
    public AudioClip? _Reward => Load(Reward_);
    public AudioClip? _Roar => Load(Roar_);
    public AudioClip? _rubbershot => Load(rubbershot_);
    public AudioClip? _ScoreMultiplier => Load(ScoreMultiplier_);
    public AudioClip? _speedup => Load(speedup_);
    public AudioClip? _Thunderbolt => Load(Thunderbolt_);
    public AudioClip? _ticktock => Load(ticktock_);
    public AudioClip? _warning => Load(warning_);
    public AudioClip? _WhirleyHit => Load(WhirleyHit_);
    public AudioClip? _whirleysiren => Load(whirleysiren_);
    public AudioClip? _Xcambriancombo => Load(Xcambriancombo_);
    public AudioClip? _Xcombo => Load(Xcombo_);
    public AudioClip? _Xcretaceouscombo => Load(Xcretaceouscombo_);
    public AudioClip? _Xdynamitecombo => Load(Xdynamitecombo_);
    public AudioClip? _Xgameover => Load(Xgameover_);
    public AudioClip? _Xjurassiccombo => Load(Xjurassiccombo_);
    public AudioClip? _Xsupercombo => Load(Xsupercombo_);
    public AudioClip? _XTimesRunningOut => Load(XTimesRunningOut_);
    public AudioClip? _Xtriassiccombo => Load(Xtriassiccombo_);
    public AudioClip? _Xwelcometotembrolo => Load(Xwelcometotembrolo_);
    public AudioClip? _Xwhirleyscoming1 => Load(Xwhirleyscoming1_);
    public AudioClip? _Xwhirleyscoming2 => Load(Xwhirleyscoming2_);
    public AudioClip? _BreakEgg => Load(BreakEgg_);
    public AudioClip? _EggLands => Load(EggLands_);

    public void Play_NewTikTok(float time = -1) => PlayNamed(NewTikTok, time);
    public void Play_alert(float time = -1) => PlayNamed(alert_, time);
    public void Play_Amazonas_1(float time = -1) => PlayNamed(Amazonas_1_, time);
    public void Play_Aooga(float time = -1) => PlayNamed(Aooga_, time);
    public void Play_blastit(float time = -1) => PlayNamed(blastit_, time);
    public void Play_charge(float time = -1) => PlayNamed(charge_, time);
    public void Play_Chime(float time = -1) => PlayNamed(Chime_, time);
    public void Play_click(float time = -1) => PlayNamed(click_, time);
    public void Play_explode(float time = -1) => PlayNamed(explode_, time);
    public void Play_explosion(float time = -1) => PlayNamed(explosion_, time);
    public void Play_fireinthehole(float time = -1) => PlayNamed(fireinthehole_, time);
    public void Play_footfall(float time = -1) => PlayNamed(footfall_, time);
    public void Play_footfallrumble(float time = -1) => PlayNamed(footfallrumble_, time);
    public void Play_footlands(float time = -1) => PlayNamed(footlands_, time);
    public void Play_Footstep(float time = -1) => PlayNamed(Footstep_, time);
    public void Play_fossil(float time = -1) => PlayNamed(fossil_, time);
    public void Play_grind(float time = -1) => PlayNamed(grind_, time);
    public void Play_Inchypop(float time = -1) => PlayNamed(Inchypop_, time);
    public void Play_kaboom(float time = -1) => PlayNamed(kaboom_, time);
    public void Play_mama1(float time = -1) => PlayNamed(mama1_, time);
    public void Play_mama2(float time = -1) => PlayNamed(mama2_, time);
    public void Play_Omniphilia_1(float time = -1) => PlayNamed(Omniphilia_1_, time);
    public void Play_PopBonus(float time = -1) => PlayNamed(PopBonus_, time);
    public void Play_Reward(float time = -1) => PlayNamed(Reward_, time);
    public void Play_Roar(float time = -1) => PlayNamed(Roar_, time);
    public void Play_rubbershot(float time = -1) => PlayNamed(rubbershot_, time);
    public void Play_ScoreMultiplier(float time = -1) => PlayNamed(ScoreMultiplier_, time);
    public void Play_speedup(float time = -1) => PlayNamed(speedup_, time);
    public void Play_Thunderbolt(float time = -1) => PlayNamed(Thunderbolt_, time);
    public void Play_ticktock(float time = -1) => PlayNamed(ticktock_, time);
    public void Play_warning(float time = -1) => PlayNamed(warning_, time);
    public void Play_WhirleyHit(float time = -1) => PlayNamed(WhirleyHit_, time);
    public void Play_whirleysiren(float time = -1) => PlayNamed(whirleysiren_, time);
    public void Play_Xcambriancombo(float time = -1) => PlayNamed(Xcambriancombo_, time);
    public void Play_Xcombo(float time = -1) => PlayNamed(Xcombo_, time);
    public void Play_Xcretaceouscombo(float time = -1) => PlayNamed(Xcretaceouscombo_, time);
    public void Play_Xdynamitecombo(float time = -1) => PlayNamed(Xdynamitecombo_, time);
    public void Play_Xgameover(float time = -1) => PlayNamed(Xgameover_, time);
    public void Play_Xjurassiccombo(float time = -1) => PlayNamed(Xjurassiccombo_, time);
    public void Play_Xsupercombo(float time = -1) => PlayNamed(Xsupercombo_, time);
    public void Play_XTimesRunningOut(float time = -1) => PlayNamed(XTimesRunningOut_, time);
    public void Play_Xtriassiccombo(float time = -1) => PlayNamed(Xtriassiccombo_, time);
    public void Play_Xwelcometotembrolo(float time = -1) => PlayNamed(Xwelcometotembrolo_, time);
    public void Play_Xwhirleyscoming1(float time = -1) => PlayNamed(Xwhirleyscoming1_, time);
    public void Play_Xwhirleyscoming2(float time = -1) => PlayNamed(Xwhirleyscoming2_, time);
    public void Play_BreakEgg(float time = -1) => PlayNamed(BreakEgg_, time);
    public void Play_EggLands(float time = -1) => PlayNamed(EggLands_, time);

    /// <summary>Every resource name the named players load, for checks that the files exist.</summary>
    internal IEnumerable<string> NamedResources() =>
        new[]
        {
            NewTikTok, alert_, Amazonas_1_, Aooga_, blastit_, charge_, Chime_, click_, explode_, explosion_, fireinthehole_,
            footfall_, footfallrumble_, footlands_, Footstep_, fossil_, grind_, Inchypop_, kaboom_, mama1_, mama2_,
            Omniphilia_1_, PopBonus_, Reward_, Roar_, rubbershot_, ScoreMultiplier_, speedup_, Thunderbolt_, ticktock_,
            warning_, WhirleyHit_, whirleysiren_, Xcambriancombo_, Xcombo_, Xcretaceouscombo_, Xdynamitecombo_,
            Xgameover_, Xjurassiccombo_, Xsupercombo_, XTimesRunningOut_, Xtriassiccombo_, Xwelcometotembrolo_,
            Xwhirleyscoming1_, Xwhirleyscoming2_, BreakEgg_, EggLands_,
        }.Select(n => path_inclass + "/" + n.Resource);

    // ---- one-shots ---------------------------------------------------------------------------------

    /// <summary>Plays a clip once on the effects source; one-shots overlap. <paramref name="delta_time"/> is not used.</summary>
    public void PLayOneShot(AudioClip? c, float delta_time)
    {
        var source = EffectSource();
        if (source == null)
        {
            Log.Error("KVSound: no audio source to play effects on");
            return;
        }
        try { source.PlayOneShot(c); }
        catch (Exception ex) { Log.Exception(ex, "playing a sound"); }
    }

    /// <summary>Plays "sounds/" + name once, loading and caching it by name.</summary>
    public void Play_SoundResource(string name)
    {
        var clip = ClipByName(name);
        if (clip is not null) PLayOneShot(clip, 0);
    }

    /// <summary>Plays name followed by a random number from 0 to maxRandom - 1 ("die" with 10: "die0" … "die9").</summary>
    public void Play_SoundResource(string name, int maxRandom) => Play_SoundResource(name + Rand.Range(0, maxRandom));

    private AudioClip? ClipByName(string name)
    {
        try
        {
            if (dicSoundPlayed.TryGetValue(name, out var cached) && cached is not null) return cached;
            var clip = Resources.Load<AudioClip>(path_inclass + "/" + name);
            if (clip is null)
            {
                Log.Error("sound name loaded is null");
                return null;
            }
            dicSoundPlayed[name] = clip;
            return clip;
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    // ---- music -------------------------------------------------------------------------------------

    /// <summary>Loops a clip on the music source from its beginning, replacing what plays there (also the same clip).</summary>
    public void playMusic(AudioClip? sound)
    {
        var source = MusicSource();
        if (source == null) return;
        if (sound is null)
        {
            Log.Warning("KVSound: no music clip to play");
            return;
        }
        try
        {
            source.clip = sound;
            source.loop = true;
            source.Play();
        }
        catch (Exception ex) { Log.Exception(ex, "playing music"); }
    }

    public void playMusicResource(string name)
    {
        var clip = ClipByName(name);
        if (clip is not null) playMusic(clip);
    }

    public void pauseMusic()
    {
        var source = MusicSource();
        if (source != null) source.Pause();
    }

    public void resumeMusic()
    {
        var source = MusicSource();
        if (source != null) source.UnPause();
    }

    // ---- volumes and the switch ----------------------------------------------------------------------

    public void UpdateSoundVolume(float value)
    {
        savedEffectVolume = value;
        if (!isMuted) ApplySavedVolumes();
    }

    public void UpdateMusicVolume(float value)
    {
        savedMusicVolume = value;
        if (!isMuted) ApplySavedVolumes();
    }

    private void ApplySavedVolumes()
    {
        if (audioEffect != null) audioEffect.volume = savedEffectVolume;
        if (audioMusic != null) audioMusic.volume = savedMusicVolume;
    }

    /// <summary>The sound switch: off lowers both sources to 0 (the music keeps running); on restores the stored volumes.</summary>
    public void ToggleSound(bool isOn)
    {
        isMuted = !isOn;
        var music = MusicSource(logMissing: false);
        var effects = EffectSource();
        if (music != null) music.volume = isOn ? Prefs.GetFloat("musicVol", 1f) : 0f;
        if (effects != null) effects.volume = isOn ? Prefs.GetFloat("soundVol", 1f) : 0f;
    }

    // ---- repeating one-shot (kept for completeness; nothing in the game starts it) -----------------------

    public void playLoopSingle(AudioClip? sound, float time)
    {
        StopLoopSingle();
        currentloop = sound;
        if (sound is null) return;
        _loopSingle = StartCoroutine(LoopSingle(sound, Math.Max(0.01f, time)));
    }

    public void StopLoopSingle()
    {
        if (_loopSingle is not null) StopCoroutine(_loopSingle);
        _loopSingle = null;
    }

    private IEnumerator LoopSingle(AudioClip sound, float time)
    {
        while (true)
        {
            PLayOneShot(sound, 0);
            yield return new WaitForSeconds(time);
        }
    }

    // ---- sources -------------------------------------------------------------------------------------

    private AudioSource? EffectSource()
    {
        if (audioEffect == null) audioEffect = GetComponent<AudioSource>();
        return audioEffect;
    }

    private AudioSource? MusicSource(bool logMissing = true)
    {
        if (audioMusic == null) audioMusic = GetComponent<AudioSource>();
        if (audioMusic == null && logMissing) Log.Error("KVSound: no audio source to play music on");
        return audioMusic;
    }
}
