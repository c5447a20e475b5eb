/*
 * Checks the sound manager KVSound through a recording audio device: what the manager plays or
 * sets becomes an entry in _t.Audio.Events, which the tests filter by kind, clip and channel. In
 * most tests the first read of KVSound.Instance brings the manager into being, so stored
 * preferences have to be written before that read. Time is counted in frames of a sixtieth of a
 * second, passed with Step.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Assets;

public class KVSoundTests : IDisposable
{
    private readonly GameTestHost _t = new(boot: false);
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts over the whole test so far, so a later total includes the earlier plays.
    /// </summary>
    private int OneShots(string clip) => _t.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip);
    private IEnumerable<AudioEvent> Volumes(AudioSource s) => _t.Audio.Events.Where(e => e.Kind == "volume" && e.Channel == s.Channel);

    [Fact]
    public void First_use_makes_KVSOUND_with_two_sources_kept_across_scene_loads()
    {
        var sound = KVSound.Instance;
        Assert.Same(sound, KVSound.Instance);
        Assert.Equal("KVSOUND", sound.gameObject.name);
        var sources = sound.GetComponents<AudioSource>();
        Assert.Equal(2, sources.Length);
        Assert.Same(sources[0], sound.audioMusic);
        Assert.Same(sources[1], sound.audioEffect);
        // The empty scene holds no manager of its own, so the same instance afterwards can only be
        // the first one, and the count of one rules out a second made by the new lookup.
        SceneManager.Register("KVSoundEmpty", () => { });
        _t.Load("KVSoundEmpty");
        Assert.Same(sound, KVSound.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<KVSound>());
    }

    [Fact]
    public void A_manager_placed_in_a_scene_is_found_and_goes_with_its_scene()
    {
        SceneManager.Register("KVSoundPlaced", () =>
        {
            var go = new GameObject("placed sound");
            // Both sources go on before KVSound, so they are already there when the manager is
            // added.
            go.AddComponent<AudioSource>();
            go.AddComponent<AudioSource>();
            go.AddComponent<KVSound>();
        });
        SceneManager.Register("KVSoundEmpty", () => { });
        _t.Load("KVSoundPlaced");
        var placed = KVSound.Instance;
        Assert.Equal("placed sound", placed.gameObject.name);
        _t.Load("KVSoundEmpty");
        // The placed manager went with its scene, so this read has to make a new one instead of
        // handing back the old.
        Assert.Equal("KVSOUND", KVSound.Instance.gameObject.name);
    }

    /// <summary>
    /// With 0.5 the click at 0.1 s is dropped, giving 1 and then 2; with -1 no interval holds it
    /// back, giving 2 and then 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(-1f, 2)]
    public void A_minimum_interval_drops_a_replay_that_comes_too_soon(float interval, int expected)
    {
        var sound = KVSound.Instance;
        _t.Step(1);
        sound.Play_click(interval);
        _t.Step(6); // 0.1 s later
        sound.Play_click(interval);
        Assert.Equal(expected, OneShots("click"));
        // The third click comes 0.7 s after the first and 0.6 s after the second, so it is past
        // the 0.5 s whichever of them the interval is counted from.
        _t.Step(36); // 0.7 s after the first
        sound.Play_click(interval);
        Assert.Equal(expected + 1, OneShots("click"));
    }

    [Fact]
    public void Every_named_player_plays_its_own_clip_and_overlapping_one_shots_all_reach_the_device()
    {
        var sound = KVSound.Instance;
        // No frame passes between the two calls, so both must be recorded even within one frame.
        sound.Play_EggLands();
        sound.Play_EggLands();
        sound.Play_NewTikTok();
        sound.Play_Xwelcometotembrolo();
        Assert.Equal(2, OneShots("EggLands"));
        Assert.Equal(1, OneShots("tiktokNew"));
        Assert.Equal(1, OneShots("Xwelcometotembrolo"));
        // This clip was not played here, so its field must be filled without a play call.
        Assert.NotNull(sound._Omniphilia_1);
    }

    [Fact]
    public void By_name_with_a_random_suffix_plays_one_variant_and_caches_each_separately()
    {
        var sound = KVSound.Instance;
        // The scripted draws become the suffixes: 3, 3, 7 plays die3 twice and die7 once. The
        // cache is keyed by the full name, suffix included, so three plays leave two entries.
        Rand.Source = new ScriptedRandom([3, 3, 7]);
        sound.Play_SoundResource("die", 10);
        sound.Play_SoundResource("die", 10);
        sound.Play_SoundResource("die", 10);
        Assert.Equal(2, OneShots("die3"));
        Assert.Equal(1, OneShots("die7"));
        Assert.Equal(["die3", "die7"], sound.dicSoundPlayed.Keys.Order());
    }

    [Fact]
    public void A_missing_clip_logs_and_plays_nothing()
    {
        var sound = KVSound.Instance;
        using var log = Log.Capture();
        sound.Play_SoundResource("no such clip");
        sound.playMusicResource("no such music");
        Assert.Equal(2, log.Count("sound name loaded is null", LogLevel.Error));
        Assert.DoesNotContain(_t.Audio.Events, e => e.Kind is "oneshot" or "play");
    }

    [Fact]
    public void A_manager_without_sources_logs_instead_of_failing()
    {
        // Added by hand, because Instance would supply a manager that has its two sources.
        var bare = new GameObject("bare").AddComponent<KVSound>();
        using var log = Log.Capture();
        bare.Play_click();
        bare.playMusicResource("Music_main");
        bare.pauseMusic();
        bare.ToggleSound(false);
        // At least two of the four calls must log; which ones is left open. The other half of the
        // test is that none of them throws.
        Assert.True(log.Count("no audio source", LogLevel.Error) >= 2);
        Assert.DoesNotContain(_t.Audio.Events, e => e.Kind is "oneshot" or "play");
    }

    [Fact]
    public void Music_loops_restarts_when_asked_again_and_pauses_and_resumes()
    {
        var sound = KVSound.Instance;
        sound.playMusicResource("Omniphilia_1");
        sound.playMusicResource("Omniphilia_1");
        // Two play events for the same clip show that a repeated request starts the music again
        // and is not ignored.
        var plays = _t.Audio.Events.Where(e => e.Kind == "play").ToList();
        Assert.Equal(2, plays.Count);
        Assert.All(plays, e => Assert.True(e.Loop && e.Clip == "Omniphilia_1" && e.Channel == sound.audioMusic!.Channel));
        sound.pauseMusic();
        Assert.False(sound.audioMusic!.isPlaying);
        sound.resumeMusic();
        Assert.True(sound.audioMusic.isPlaying);
    }

    [Fact]
    public void While_muted_volume_setters_only_remember_and_unmuting_uses_the_stored_volumes()
    {
        // Written before Instance is first read; these are the volumes that unmuting returns to.
        Prefs.SetFloat("soundVol", 0.8f);
        Prefs.SetFloat("musicVol", 0.6f);
        var sound = KVSound.Instance;
        sound.ToggleSound(false);
        Assert.Equal(0f, sound.audioEffect!.volume);
        Assert.Equal(0f, sound.audioMusic!.volume);
        sound.UpdateSoundVolume(0.3f);
        sound.UpdateMusicVolume(0.2f);
        // The source stays silent while the new value waits in savedEffectVolume.
        Assert.Equal(0f, sound.audioEffect.volume);
        Assert.Equal(0.3f, sound.savedEffectVolume);
        sound.ToggleSound(true);
        // Unmuting brings back the preferences 0.8 and 0.6, not the 0.3 and 0.2 set during the
        // mute. The 0.2 is still remembered, though: the next effect change also moves the music
        // to it.
        Assert.Equal(0.8f, sound.audioEffect.volume, 3);
        Assert.Equal(0.6f, sound.audioMusic.volume, 3);
        sound.UpdateSoundVolume(0.5f);
        Assert.Equal(0.5f, sound.audioEffect.volume, 3);
        Assert.Equal(0.2f, sound.audioMusic.volume, 3); // both saved volumes are applied
    }

    [Fact]
    public void A_player_who_turned_sound_off_hears_nothing_from_the_first_moment()
    {
        Prefs.SetInt("soundOn", 0);
        Prefs.SetFloat("soundVol", 0.4f);
        var sound = KVSound.Instance;
        Assert.True(sound.isMuted);
        sound.Play_click();
        Assert.All(_t.Audio.Events.Where(e => e.Kind == "oneshot"), e => Assert.Equal(0f, e.Volume));
        // Last throws on an empty sequence, so the music source must have been given a volume at
        // least once, and the final one must be 0.
        Assert.Equal(0f, Volumes(sound.audioMusic!).Last().Volume);
        // Muting leaves the stored 0.4 remembered, apart from the 0 on the source.
        Assert.Equal(0.4f, sound.savedEffectVolume, 3);
    }

    [Fact]
    public void Stored_volumes_apply_when_the_manager_is_made()
    {
        Prefs.SetFloat("soundVol", 0.25f);
        Prefs.SetFloat("musicVol", 0.75f);
        var sound = KVSound.Instance;
        Assert.False(sound.isMuted);
        Assert.Equal(0.25f, sound.audioEffect!.volume, 3);
        Assert.Equal(0.75f, sound.audioMusic!.volume, 3);
        sound.Play_click();
        Assert.Equal(0.25f, _t.Audio.Events.Single(e => e.Kind == "oneshot").Volume, 3);
    }

    [Fact]
    public void A_repeating_one_shot_plays_on_its_interval_until_stopped()
    {
        var sound = KVSound.Instance;
        sound.playLoopSingle(sound._click, 0.5f);
        _t.Step(61); // a little over one second
        int played = OneShots("click");
        // In 61 frames the 0.5 s interval ends twice; a play at the very start would make it
        // three, and both are accepted.
        Assert.InRange(played, 2, 3);
        sound.StopLoopSingle();
        // Two more seconds would hold about four further plays if the loop were still running.
        _t.Step(120);
        Assert.Equal(played, OneShots("click"));
    }
}
