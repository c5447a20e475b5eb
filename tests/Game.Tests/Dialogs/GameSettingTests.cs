/*
 * Checks that the settings panel loads stored sound preferences into its controls, writes player
 * changes back, and pauses the game only when built for a play scene. The first class works
 * offline through DialogFixture; the second uses OnlineGame to cover remotely switched buttons and
 * logged events. Tests create the panel, activate it, and usually step a frame before reading the
 * controls. Preferences that opening should pick up are therefore set before activation.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;

namespace DinoHatchery.Game.Tests.Dialogs;

public class GameSettingTests : IDisposable
{
    private readonly DialogFixture _f = new();
    public void Dispose() => _f.Dispose();

    private GameSetting Panel(bool inGameplay) => DialogTemplates.CreateSettings(_f.Canvas.transform, inGameplay)!;

    /// <summary>Counts every change the controls report, whoever listens.</summary>
    private static List<string> Watch(GameSetting p)
    {
        var seen = new List<string>();
        p.sdSound!.onValueChanged.AddListener(v => seen.Add("sound " + v));
        p.sdMusic!.onValueChanged.AddListener(v => seen.Add("music " + v));
        p.toggleSound!.onValueChanged.AddListener(v => seen.Add("switch " + v));
        return seen;
    }

    /// <summary>
    /// The stored number counts as on when positive: 7 is on, 0 and -3 are off. The null case
    /// leaves the key unset, which is treated as 1 and therefore on.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-3, false)]
    [InlineData(null, true)]
    public void Opening_in_a_play_scene_fills_the_controls_from_the_settings_without_running_their_handlers(int? soundOn, bool expectedOn)
    {
        Prefs.SetFloat("soundVol", 0.3f);
        Prefs.SetFloat("musicVol", 0.6f);
        if (soundOn is { } v) Prefs.SetInt("soundOn", v);
        var panel = Panel(inGameplay: true);
        var seen = Watch(panel);

        panel.gameObject.SetActive(true);
        _f.Step();
        Assert.Equal(0.3f, panel.sdSound!.value, 4);
        Assert.Equal(0.6f, panel.sdMusic!.value, 4);
        Assert.Equal(expectedOn, panel.toggleSound!.isOn);
        Assert.Empty(seen);
        Assert.False(_f.Log.Contains("sound saved:"));
        // Opening must not write the preference: an unset key stays unset, and 7 stays 7 instead
        // of being normalised to 1.
        Assert.Equal(soundOn, Prefs.HasKey("soundOn") ? Prefs.GetInt("soundOn") : null);
        Assert.True(_f.Log.Contains("sound geted:" + (soundOn ?? 1) + (expectedOn ? "True" : "False")));
    }

    [Fact]
    public void The_sliders_and_the_switch_store_what_the_player_sets_and_the_sound_follows()
    {
        var panel = Panel(inGameplay: true);
        panel.gameObject.SetActive(true);
        _f.Step();
        var sound = KVSound.Instance;

        // Press the effects bar at a quarter of its length.
        var bar = UILayout.BoxOf(panel.sdSound!.gameObject)!.Value;
        // The centre lies at half the length, so moving back a quarter of the width lands at one
        // quarter. On a bar 400 wide that is 200 - 100 = 100, or 0.25. The checks use two decimals
        // because the value comes from a screen position.
        _f.Tap(new Vector2(bar.Center.X - bar.Size.X / 4, bar.Center.Y));
        Assert.Equal(0.25f, Prefs.GetFloat("soundVol"), 2);
        Assert.Equal(0.25f, sound.savedEffectVolume, 2);
        Assert.Equal(0.25f, sound.audioEffect!.volume, 2);

        panel.sdMusic!.value = 0.5f;
        Assert.Equal(0.5f, Prefs.GetFloat("musicVol"), 4);
        Assert.Equal(0.5f, sound.audioMusic!.volume, 4);

        // soundOn was never stored here, so the switch starts on and one tap turns it off.
        _f.Tap(panel.toggleSound!);
        Assert.False(panel.toggleSound!.isOn);
        // The fallback of 1 makes this fail if the key was never written, since a missing key
        // would read as on.
        Assert.Equal(0, Prefs.GetInt("soundOn", 1));
        Assert.True(sound.isMuted);
        Assert.Equal(0f, sound.audioEffect.volume);
        Assert.True(_f.Log.Contains("sound saved:0"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // opened over a game that was already paused: it stays paused after closing
    [InlineData(0.5f)]
    public void In_a_play_scene_the_open_panel_pauses_the_game_and_closing_restores_the_time_scale(float before)
    {
        var panel = Panel(inGameplay: true);
        Time.timeScale = before;
        panel.gameObject.SetActive(true);
        // Checked before any frame is stepped, so the pause has to take effect during activation
        // itself. The earlier scale is kept in enableTimeScale, which closing puts back: 0.5
        // returns to 0.5, and 0 stays 0.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(before, panel.enableTimeScale);
        _f.Step();

        // The close button has to respond while the time scale is 0, because the panel itself has
        // stopped the game.
        _f.Tap(panel, "Panel/BtnClose");
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(before, Time.timeScale);
    }

    [Fact]
    public void In_the_main_menu_the_panel_neither_pauses_nor_answers_the_switch_and_hides_its_art_buttons_offline()
    {
        var panel = Panel(inGameplay: false);
        Prefs.SetInt("soundOn", 1);
        // The preference is stored first and init is called before activation, so the switch
        // starts on and setting it to false below is a real change.
        panel.init();
        panel.gameObject.SetActive(true);
        _f.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(panel.btnSwitchHD!.activeSelf);
        Assert.False(panel.btnSwitchOriginal!.activeSelf);

        panel.toggleSound!.isOn = false; // the menu's own handler answers this switch
        // The preference stays 1 because a panel built outside a play scene does not store the
        // switch itself.
        Assert.Equal(1, Prefs.GetInt("soundOn"));
        panel.OnHide();
        _f.Step();
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void What_was_set_is_on_disk_once_the_panel_closes()
    {
        var panel = Panel(inGameplay: true);
        panel.gameObject.SetActive(true);
        _f.Step();
        panel.sdMusic!.value = 0.2f;
        panel.OnHide();
        _f.Step();
        var file = Path.Combine(_f.Game.DataDirectory, SettingsStore.FileName);
        // A second store reads the file afresh, so the value can only come from disk and not from
        // what Prefs holds in memory.
        var stored = new SettingsStore(file);
        Assert.Equal(0.2f, stored.GetFloat("musicVol"), 4);
    }
}

public class GameSettingOnlineTests : IDisposable
{
    private readonly OnlineGame _o = new();

    public void Dispose()
    {
        // GAMEPLAY keeps static state that outlives a test, so it is reset here to keep a chosen
        // game mode from leaking into later tests.
        GAMEPLAY.ResetProcessState();
        _o.Dispose();
    }

    [Theory]
    [InlineData("true", "true", true, true)]
    [InlineData("false", "true", false, true)]
    [InlineData("true", "false", true, false)]
    public void With_the_services_ready_the_art_buttons_follow_their_remote_switches(string hd, string back, bool hdShown, bool backShown)
    {
        // The remote values have to be set before the fetch, and the panel opened after it, for
        // the buttons to reflect them. The two switches are independent, as the mixed cases show.
        _o.OperatorSets(("SHOW_HD_VERSION", hd), ("ALLOW_BACK_ORIGIN_VERSION", back));
        _o.StartAndFetch();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = DialogTemplates.CreateSettings(canvas.transform, false)!;
        panel.gameObject.SetActive(true);
        _o.Game.Step();
        Assert.Equal(hdShown, panel.btnSwitchHD!.activeSelf);
        Assert.Equal(backShown, panel.btnSwitchOriginal!.activeSelf);
    }

    [Fact]
    public void The_play_scene_panel_logs_its_screen_view_and_the_switch_event()
    {
        GAMEPLAY.ResetProcessState();
        // Set after the reset, so that the mode is in place when the panel opens and logs its
        // screen view.
        GAMEPLAY.gameMode = GAMEPLAY.MODE_TIMER;
        _o.StartAndFetch();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = DialogTemplates.CreateSettings(canvas.transform, true)!;
        panel.gameObject.SetActive(true);
        _o.Game.Step();
        panel.toggleSound!.isOn = false;
        var events = _o.StoredEvents();
        // Looks through the parameter values of all stored events, so the check does not depend on
        // the event's or the parameter's name.
        Assert.Contains(events, e => e.Parameters.Any(p => p.Value?.ToString() == "Setting_Gameplay_Timmer"));
        // Exactly one such event is allowed, so filling the switch on opening must not log one as
        // well.
        var toggled = Assert.Single(events, e => e.Name == "G_SoundToggle_Click");
        Assert.Contains(toggled.Parameters, p => p.Name == "IsOn" && p.Value?.ToString() == "False");
    }
}
