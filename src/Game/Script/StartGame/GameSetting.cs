using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The settings panel: effects and music volume, the sound switch and, in the main menu, the two
/// art-variant buttons. In a play scene the panel pauses the game while it is open and fills
/// itself when it first opens; the main menu fills it at its own start.
/// </summary>
public sealed class GameSetting : Behaviour
{
    public Slider? sdMusic;
    public Slider? sdSound;
    public Toggle? toggleSound;
    public GameObject? btnSwitchHD;
    public GameObject? btnSwitchOriginal;
    public bool isInGameplay;
    public bool shouldPauseGame = true;
    /// <summary>The time scale before the panel paused the game, restored when it closes.</summary>
    public float enableTimeScale = 1f;

    private bool _hideAtFrameEnd;

    private bool PausesGame => isInGameplay && shouldPauseGame;

    protected override void Awake()
    {
        // The controls call the panel's handlers, as the scene binds them.
        sdSound?.onValueChanged.AddListener(OnSoundEdit);
        sdMusic?.onValueChanged.AddListener(OnMusicEdit);
        toggleSound?.onValueChanged.AddListener(OnSoundToggle);
    }

    protected override void Start()
    {
        if (isInGameplay) init();
        bool ready = FirebaseHelper.isFirebaseReady;
        if (btnSwitchHD != null) btnSwitchHD.SetActive(ready && FirebaseHelper.InitBoolValueFirebase("SHOW_HD_VERSION", true));
        if (btnSwitchOriginal != null) btnSwitchOriginal.SetActive(ready && FirebaseHelper.InitBoolValueFirebase("ALLOW_BACK_ORIGIN_VERSION", true));
        CentreALoneSwitch();
        CloseUpHiddenSwitchRow();
    }

    private bool _switchRowClosedUp;

    /// <summary>
    /// With neither art switch on show, the rows under their row move up into its place and the
    /// card gets shorter by as much, so the panel shows no empty band. The card stays centred:
    /// what lies above the row moves down by half the band and what lies below it moves up by half.
    /// </summary>
    private void CloseUpHiddenSwitchRow()
    {
        var row = btnSwitchHD != null ? btnSwitchHD : btnSwitchOriginal;
        if (_switchRowClosedUp || row == null) return;
        if ((btnSwitchHD != null && btnSwitchHD.activeSelf) || (btnSwitchOriginal != null && btnSwitchOriginal.activeSelf)) return;
        var card = row.transform.parent;
        var cardRect = card?.GetComponent<RectTransform>();
        var rowRect = row.GetComponent<RectTransform>();
        if (card == null || cardRect == null || rowRect == null) return;
        float rowY = rowRect.anchoredPosition.Y;
        var rows = new List<RectTransform>();
        for (int i = 0; i < card.childCount; i++)
            if (card.GetChild(i).GetComponent<RectTransform>() is { } rt) rows.Add(rt);
        var below = rows.Where(rt => rt.anchoredPosition.Y < rowY).ToList();
        if (below.Count == 0) return;
        float band = rowY - below.Max(rt => rt.anchoredPosition.Y);
        _switchRowClosedUp = true;
        foreach (var rt in rows)
            rt.anchoredPosition = rt.anchoredPosition + new System.Numerics.Vector2(0, rt.anchoredPosition.Y < rowY ? band / 2 : -band / 2);
        cardRect.sizeDelta = cardRect.sizeDelta - new System.Numerics.Vector2(0, band);
    }

    /// <summary>The two art buttons share a row; when only one of them shows, it takes the middle.</summary>
    private void CentreALoneSwitch()
    {
        bool hd = btnSwitchHD != null && btnSwitchHD.activeSelf, origin = btnSwitchOriginal != null && btnSwitchOriginal.activeSelf;
        if (hd == origin) return;
        var rt = (hd ? btnSwitchHD : btnSwitchOriginal)!.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new System.Numerics.Vector2(0, rt.anchoredPosition.Y);
    }

    protected override void OnEnable()
    {
        _hideAtFrameEnd = false;
        if (!PausesGame) return;
        PlayClick();
        enableTimeScale = Time.timeScale;
        Time.timeScale = 0;
    }

    protected override void OnDisable()
    {
        _hideAtFrameEnd = false;
        if (PausesGame) Time.timeScale = enableTimeScale;
        // What the player changed here stays even if the game stops before its next save.
        try { Prefs.Save(); } catch (Exception ex) { Log.Exception(ex, "saving the settings"); }
    }

    /// <summary>Fills the controls from the stored settings (without running their handlers) and logs the screen view.</summary>
    public void init()
    {
        sdMusic?.SetValueWithoutNotify(Prefs.GetFloat("musicVol", 1f));
        sdSound?.SetValueWithoutNotify(Prefs.GetFloat("soundVol", 1f));
        if (isInGameplay)
        {
            LogScreenView("Setting_Gameplay_" + GAMEPLAY.GetGamePlayName());
            int stored = Prefs.GetInt("soundOn", 1);
            bool on = stored > 0;
            toggleSound?.SetIsOnWithoutNotify(on);
            Log.Debug("sound geted:" + stored + (on ? "True" : "False"));
        }
        else
        {
            LogScreenView("Setting_MainMenu");
        }
    }

    public void OnSoundEdit(float val)
    {
        KVSound.Instance.UpdateSoundVolume(val);
        Prefs.SetFloat("soundVol", val);
    }

    public void OnMusicEdit(float val)
    {
        KVSound.Instance.UpdateMusicVolume(val);
        Prefs.SetFloat("musicVol", val);
    }

    /// <summary>The sound switch; the main menu answers its own switch, so only a play scene's panel acts.</summary>
    public void OnSoundToggle(bool toogleOn)
    {
        if (!isInGameplay) return;
        KVSound.Instance.ToggleSound(toogleOn);
        int stored = toogleOn ? 1 : 0;
        Prefs.SetInt("soundOn", stored);
        Log.Debug("sound saved:" + stored);
        FirebaseHelper.Instance.LogEvent("G_SoundToggle_Click", "IsOn", toogleOn ? "True" : "False");
    }

    /// <summary>Bound to the close button: the panel goes at the end of this frame.</summary>
    public void OnHide()
    {
        PlayClick();
        _hideAtFrameEnd = true;
    }

    protected override void LateUpdate()
    {
        if (!_hideAtFrameEnd) return;
        _hideAtFrameEnd = false;
        gameObject.SetActive(false);
    }

    private static void LogScreenView(string screen)
    {
        try { FirebaseHelper.Instance.LogScreenView(screen, UserData.Instance.GetUserD_Value()); }
        catch (Exception ex) { Log.Exception(ex, "screen view " + screen); }
    }

    private static void PlayClick()
    {
        try { KVSound.Instance.Play_click(-1); }
        catch (Exception ex) { Log.Exception(ex, "settings click sound"); }
    }
}
