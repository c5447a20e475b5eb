/*
 * Checks what opening a menu scene does by itself, before the player touches anything: badges,
 * button places, sound, language list, slots, game state and reported events. Each test seeds
 * preferences, user data or GAMEPLAY first, because the menu reads them while it starts, and then
 * calls Open and looks at the result. Several tests seed a value opposite to the expected one, so
 * that a start that did nothing would fail.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Menu;

public class MenuStartTests : IDisposable
{
    private readonly MenuGame _m = new();
    public void Dispose() => _m.Dispose();

    [Fact]
    public void The_fossil_badge_shows_on_the_first_start_only()
    {
        var menu = _m.Open();
        Assert.True(menu.lbNew!.activeSelf);
        Assert.Equal(1, Prefs.GetInt(MainMenu.ShowedNewFosilKey));
        // Opens the scene again in the same game; the preference written by the first start is
        // what hides the badge.
        menu = _m.Open();
        Assert.False(menu.lbNew!.activeSelf);
    }

    [Theory]
    [InlineData(false, 0f)]   // the services never come up: the account button stays hidden
    [InlineData(true, -228f)] // they come up with the account shown: the two share the row
    public void The_achievements_button_keeps_to_the_middle_of_its_row_while_the_account_button_is_hidden(bool servicesUp, float x)
    {
        if (servicesUp) _m.ServicesUpFirst();
        _m.Open();
        _m.Game.Step(2);
        var achievements = GameObject.Find("BtnAchievements")!.GetComponent<RectTransform>()!;
        // The search includes inactive buttons, since the account button is expected to exist even
        // while hidden. Single also fails if there are two of them.
        Assert.Equal(servicesUp, EngineObject.FindObjectsOfType<Button>(true).Single(b => b.gameObject.name == "BtnAccount").gameObject.activeSelf);
        Assert.Equal(x, achievements.anchoredPosition.X);
        Assert.Equal(-228f, GameObject.Find("BtnTournament")!.GetComponent<RectTransform>()!.anchoredPosition.X, 1f); // the rows above keep theirs
    }

    [Fact]
    public void Sound_stored_off_starts_the_switch_off_and_muted_without_applying_the_volumes()
    {
        _m.ServicesUpFirst();
        Prefs.SetInt("soundOn", 0);
        Prefs.SetFloat("soundVol", 0.3f);
        Prefs.SetFloat("musicVol", 0.4f);
        var sound = KVSound.Instance;
        // A volume unlike the stored 0.3, set before the menu opens. Finding 0.9 afterwards proves
        // that the stored volumes were not applied.
        sound.UpdateSoundVolume(0.9f);
        var menu = _m.Open();
        _m.Game.Step(3);

        Assert.False(menu.soundToggle!.isOn);
        Assert.True(sound.isMuted);
        Assert.Equal(0.9f, sound.savedEffectVolume, 3);
        // The fallback is 1, so a key lost during the start would read as on and fail.
        Assert.Equal(0, Prefs.GetInt("soundOn", 1));
        Assert.Contains("G_SoundToggle_Click(IsOn=False)", _m.Launch.StoredEvents());
    }

    /// <summary>
    /// Writes no soundOn value, so this also covers the default: the switch starts on, and both
    /// stored volumes take effect.
    /// </summary>
    [Fact]
    public void Sound_stored_on_applies_the_stored_volumes()
    {
        Prefs.SetFloat("soundVol", 0.3f);
        Prefs.SetFloat("musicVol", 0.4f);
        var menu = _m.Open();
        Assert.True(menu.soundToggle!.isOn);
        Assert.False(KVSound.Instance.isMuted);
        Assert.Equal(0.3f, KVSound.Instance.savedEffectVolume, 3);
        Assert.Equal(0.4f, KVSound.Instance.savedMusicVolume, 3);
    }

    /// <summary>
    /// The reverse of picking from the list: language 8 sits at index 7 because language 7 has no
    /// entry. For 7 the list shows index 0, yet the stored language must stay 7, so showing the
    /// list must not run its change handler.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(7, 0)] // the language without an entry shows the first one
    [InlineData(8, 7)]
    public void The_language_list_shows_the_stored_language_and_changes_nothing(int language, int index)
    {
        UserInfo.Instance.Language = language;
        _m.Launch.Check.Available(_m.Game.DataDirectory);
        var menu = _m.Open();
        _m.Game.Step(3);
        Assert.Equal(index, menu.dd!.value);
        Assert.Equal(language, UserInfo.Instance.Language);
        Assert.DoesNotContain(_m.Launch.StoredEvents(), e => e.StartsWith("G_ChangeLanguage"));
    }

    [Theory]
    [InlineData("HDOriginStartGame", false)]
    [InlineData("StartGame", false)]
    [InlineData("HDStartGame", true)]
    public void The_start_resets_the_game_state_and_takes_the_scenes_art(string scene, bool hd)
    {
        GAMEPLAY.isLoadFromSavedGame = true;
        GAMEPLAY.slotLoading = 3;
        GAMEPLAY.slotToSave = 4;
        GAMEPLAY.isTournament = true;
        // Starts from the opposite art, so the expected value has to come from the scene and not
        // from what was there before.
        GAMEPLAY.isHDGame = !hd;
        // Stands for a game left while paused; the menu start must set time running again.
        Time.timeScale = 0;
        var menu = _m.Open(scene);
        Assert.Equal(hd, menu.isHDMenu);
        Assert.Equal(hd, GameObject.Find("HDTag") != null); // the player sees which art is on
        Assert.Equal(hd, GAMEPLAY.isHDGame);
        // For both slot fields, -1 means that no slot is chosen; 0 would not do, as it is a real
        // slot.
        Assert.Equal((false, -1, -1, false), (GAMEPLAY.isLoadFromSavedGame, GAMEPLAY.slotLoading, GAMEPLAY.slotToSave, GAMEPLAY.isTournament));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Every_slot_shows_its_name_and_date_and_is_ready_to_load()
    {
        UserInfo.Instance.SetSlotName(1, "Rex {run}");
        UserInfo.Instance.SetSlotDEs(1, "01/02 10:00");
        var menu = _m.Open();
        Assert.Equal(MainMenuScene.LoadSlots, menu.slotButton.Length);
        Assert.Equal("Rex {run}", menu.slotButton[1].lbTitle!.text);
        Assert.Equal("01/02 10:00", menu.slotButton[1].lbDes!.text);
        Assert.Equal(UserInfo.Instance.GetSlotName(0), menu.slotButton[0].lbTitle!.text);
        // Pairs each button with its index and compares four things at once: its id equals its
        // position, it is set to load, it is usable, and it points back to this menu.
        Assert.All(menu.slotButton.Select((b, i) => (b, i)), x =>
            Assert.Equal((x.i, true, true, (MainMenu?)menu), (x.b.id, x.b.isToLoadGame, x.b.isUseable, x.b.mainMenu)));
    }

    [Fact]
    public void The_menu_start_sends_its_steps_and_views()
    {
        _m.ServicesUpFirst();
        _m.Open("HDStartGame");
        _m.Game.Step(3);
        var events = _m.Launch.StoredEvents();
        // The HD scene is opened so that the reported mode can be told from that of the original
        // art.
        Assert.Contains(events, e => e.StartsWith("G_MainMenu(mode=HD)"));
        Assert.Equal(1, Prefs.GetInt("RT_MainMenu", 0));
    }
}
