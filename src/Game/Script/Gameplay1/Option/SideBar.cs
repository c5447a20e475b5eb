using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The in-game bar of every egg-shooter play scene: the mode and skill icons and labels, pause
/// and resume, the save button, the back key (leave after a question), and the companion Zoved,
/// who announces combos with a caption and a voice and leaves when the game ends. It also holds
/// the scene's OK and Yes/No dialogs, the score panel, the rows-to-go label and the achievement
/// strip.
/// </summary>
public class SideBar : Behaviour
{
    /// <summary>Resource folder of the combo captions, index combo - 1.</summary>
    public const string ComboCaptionSheet = "text/combotext2";
    /// <summary>Resource sheet of the icons: 0 to 2 the skills, 3 to 6 the modes.</summary>
    public const string SkillSheet = "skillsheet";
    public const string ZovedTalking = "Zoved_Talking";
    public const string ZovedShowOff = "ZovedShowOff";
    /// <summary>Anchored heights of the bar's background with and without a banner below it.</summary>
    public const float BannerShownY = -110f, BannerHiddenY = -146.5f;

    /// <summary>The combo calls, index combo - 1.</summary>
    public static readonly string[] ComboVoices =
        ["Xcombo", "Xsupercombo", "Xcambriancombo", "Xtriassiccombo", "Xjurassiccombo", "Xcretaceouscombo", "Xdynamitecombo"];

    /// <summary>The bar's background, moved for the no-banner layout.</summary>
    public GameObject? BGHolder;
    public Sprite[] listCombo_Sprite = [];
    public Sprite[] listskill = [];
    public RowToGoTimer? rowTogo;
    public GameObject? okPopUp;
    public GameObject? yesNoPopUp;
    /// <summary>The "paused" caption; optional.</summary>
    public GameObject? lbPauseText;
    public PopupYesNo? yn;
    public PopupOkScript? ok;
    /// <summary>The save panel.</summary>
    public GameObject? GameSavePanel;
    public ScorePanel? scorePanel;
    /// <summary>The companion character.</summary>
    public Animator? zovedControl;
    /// <summary>Zoved's speech box.</summary>
    public Image? textBoxContent;
    public GameObject? btnPlay;
    public GameObject? btnPause;
    /// <summary>The scene's settings panel (opened from the pause card); the back key closes it.</summary>
    public GameSetting? settingsPanel;
    /// <summary>The achievement strip; it registers itself here when it starts.</summary>
    public AchievementSideBar? achievementSideBar;
    public Image? img_skill;
    public Image? img_modeGame;
    public Text? lb_skill;
    public Text? lb_modeGame;

    /// <summary>Zoved has left (the game is over).</summary>
    public bool zovedLeft { get; private set; }
    /// <summary>The last combo Zoved announced (1 to 7).</summary>
    public int lastComboTalked { get; private set; }

    protected override void Awake()
    {
        listCombo_Sprite = LoadSheet(ComboCaptionSheet);
        listskill = LoadSheet(SkillSheet);
    }

    private static Sprite[] LoadSheet(string path)
    {
        try
        {
            var sprites = Resources.LoadAllSprites(path);
            if (sprites.Length == 0) Log.Warning("side bar: no pictures in " + path);
            return sprites;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "loading " + path);
            return [];
        }
    }

    protected override void Start()
    {
        UpdateGameInfo();
        LocallizeManage.OnLanguageChange += UpdateGameInfo;
        Sound(s => s.Play_Inchypop(-1));
        if (yn == null && yesNoPopUp != null) yn = yesNoPopUp.GetComponent<PopupYesNo>();
        if (ok == null && okPopUp != null) ok = okPopUp.GetComponent<PopupOkScript>();
    }

    protected override void OnDestroy() => LocallizeManage.OnLanguageChange -= UpdateGameInfo;

    protected override void Update()
    {
        if (!BackKey.Pressed) return;
        BackKey.Take();
        OnBackKey();
    }

    /// <summary>What the back key did (for the log and the tests).</summary>
    public enum BackKeyAction { Ignored, AnsweredNo, AnsweredOk, ClosedScreen, ClosedSettings, ClosedSavePanel, Resumed, AskedToLeave }

    /// <summary>
    /// The back key of the scene's other screens (the boards behind the end panel's button),
    /// which lie under the bar's dialogs and over its panels: each answers true when it took the key.
    /// </summary>
    public readonly List<Func<bool>> screenBackKeys = new();

    /// <summary>
    /// The back key acts on the topmost thing only: a dialog takes its No (or OK) answer, another
    /// screen of the scene closes its question or itself, the settings panel or the save panel closes, the pause card resumes, and a running game asks
    /// whether to leave. The continue offer and the end panel have their own buttons and ignore
    /// it, and a dialog on its way out lets it pass.
    /// </summary>
    public BackKeyAction OnBackKey()
    {
        var action = TopmostBackKeyAction();
        switch (action)
        {
            case BackKeyAction.AnsweredNo: YesNo!.onClickBtnNo(); break;
            case BackKeyAction.AnsweredOk: Ok!.onClickBtnOK(); break;
            case BackKeyAction.ClosedSettings: settingsPanel!.OnHide(); break;
            case BackKeyAction.ClosedSavePanel: GameSavePanel!.GetComponent<PanelSaveGame>()!.CancelClick(); break;
            case BackKeyAction.Resumed: ResumeGameClick(); break;
            case BackKeyAction.AskedToLeave: NewGameClick(); break;
        }
        Log.Debug("back key: " + action);
        return action;
    }

    private BackKeyAction TopmostBackKeyAction()
    {
        if (PlayerNotices.Current is { IsShowing: true }) return BackKeyAction.Ignored;
        // The dialogs lie above every panel; one that is hiding already has its answer.
        if (YesNo is { } yn && yn.gameObject.activeInHierarchy)
            return yn.state == DialogState.Shown ? BackKeyAction.AnsweredNo : BackKeyAction.Ignored;
        if (Ok is { } ok && ok.gameObject.activeInHierarchy)
            return ok.state == DialogState.Shown ? BackKeyAction.AnsweredOk : BackKeyAction.Ignored;
        // A screen answers the key itself (its own question first, then its panel).
        foreach (var screen in screenBackKeys)
            if (screen()) return BackKeyAction.ClosedScreen;
        if (settingsPanel != null && settingsPanel.gameObject.activeInHierarchy) return BackKeyAction.ClosedSettings;
        if (GameSavePanel != null && GameSavePanel.activeInHierarchy && GameSavePanel.GetComponent<PanelSaveGame>() is not null)
            return BackKeyAction.ClosedSavePanel;
        if ((RescuePanel.RecordedInstance ?? FindObjectOfType<RescuePanel>(true)) is { isShowing: true }) return BackKeyAction.Ignored;
        if ((EndPanel.RecordedInstance ?? FindObjectOfType<EndPanel>(true)) is { isShown: true }) return BackKeyAction.Ignored;
        if (lbPauseText != null ? lbPauseText.activeInHierarchy : Time.timeScale <= 0f) return BackKeyAction.Resumed;
        return BackKeyAction.AskedToLeave;
    }

    // ---- mode and skill ----------------------------------------------------------------------

    /// <summary>The icon index of a mode: classic and battle 4, timer 6, stomped 3, fossil 5, anything else 3.</summary>
    public static int ModeIconIndex(int mode) => mode switch
    {
        GAMEPLAY.MODE_CLASIC => 4,
        GAMEPLAY.MODE_TIMER => 6,
        GAMEPLAY.MODE_STOMBED => 3,
        GAMEPLAY.MODE_FOSSILL => 5,
        GAMEPLAY.MODE_BATTLE => 4,
        _ => 3,
    };

    /// <summary>Icons and labels from the game state's mode and skill.</summary>
    public void UpdateGameInfo()
    {
        int mode = GAMEPLAY.gameMode, skill = GAMEPLAY.skill_mode;
        // The skill icons are entries 0 to 2; any other skill leaves the icon as it is.
        if (img_skill != null && skill is >= 0 and <= 2) ShowIcon(img_skill, skill);
        if (img_modeGame != null) ShowIcon(img_modeGame, ModeIconIndex(mode));

        // The labels are in capitals, in the player's language.
        if (lb_skill != null)
        {
            string? skillText = skill switch { 2 => Caps("hard", "HARD"), 1 => Caps("normal", "NORMAL"), 0 => Caps("easy", "EASY"), _ => null };
            if (skillText is not null) lb_skill.text = skillText;
        }
        if (lb_modeGame != null && mode is >= GAMEPLAY.MODE_CLASIC and <= GAMEPLAY.MODE_BATTLE)
        {
            switch (mode)
            {
                case GAMEPLAY.MODE_TIMER: lb_modeGame.text = Caps("timeTrial", "TIME TRIAL"); break;
                case GAMEPLAY.MODE_STOMBED: lb_modeGame.text = Caps("stomped", "STOMPED"); break;
                case GAMEPLAY.MODE_FOSSILL:
                    lb_modeGame.text = Caps("fossil", "FOSSIL");
                    if (lb_skill != null) lb_skill.text = skill == 1 ? Caps("strategic", "STRATEGIC") : Caps("panic", "PANIC");
                    break;
                // Endless and battle both play the classic field, and both say so.
                default: lb_modeGame.text = Caps("endless", "ENDLESS"); break;
            }
        }
    }

    private void ShowIcon(Image image, int index)
    {
        if (index < listskill.Length) image.sprite = listskill[index];
        else Log.Warning("side bar: no icon " + index + " in " + SkillSheet);
    }

    // ---- Zoved -------------------------------------------------------------------------------

    /// <summary>Zoved announces a combo of 1 to 7 with its caption and call; other values say nothing.</summary>
    public void ZovedTalkCombo(int combo)
    {
        if (combo < 1 || combo > ComboVoices.Length)
        {
            Log.Debug("no combo caption for " + combo);
            return;
        }
        lastComboTalked = combo;
        if (textBoxContent != null && combo <= listCombo_Sprite.Length) textBoxContent.sprite = listCombo_Sprite[combo - 1];
        if (zovedControl != null && !zovedLeft) zovedControl.Play(ZovedTalking);
        string voice = ComboVoices[combo - 1];
        Sound(s => s.Play_SoundResource(voice));
    }

    /// <summary>Zoved leaves; called at every game end.</summary>
    public void ChangeZoved()
    {
        zovedLeft = true;
        if (zovedControl != null) zovedControl.Play(ZovedShowOff);
        Log.Info("Change inchi");
        Sound(s => s.Play_Inchypop(-1));
    }

    // ---- pause -------------------------------------------------------------------------------

    public void PauseGameClick()
    {
        Sound(s => s.Play_click(-1));
        Time.timeScale = 0f;
        SetShown(btnPause, false);
        SetShown(btnPlay, true);
        SetShown(lbPauseText, true);
    }

    public void ResumeGameClick()
    {
        Sound(s => s.Play_click(-1));
        Time.timeScale = 1f;
        SetShown(btnPause, true);
        SetShown(btnPlay, false);
        SetShown(lbPauseText, false);
    }

    // ---- leaving -----------------------------------------------------------------------------

    /// <summary>The back key and the menu button: asks whether to leave, with the game paused meanwhile.</summary>
    public void NewGameClick()
    {
        Sound(s => s.Play_click(-1));
        // "No" goes back to where the question came from: a screen that had paused the game
        // (the pause layer, the save panel, the settings) stays paused, and the question goes at
        // once (its own hiding waits for the game's time); a running game resumes.
        bool wasPaused = Time.timeScale <= 0f;
        var dialog = YesNo;
        if (dialog != null)
        {
            dialog.Show(Localised("newgame", "New Game"), Localised("newGameAsk", "Leave this game and go back to the menu?"),
                NewGameReal, wasPaused ? () => dialog.gameObject.SetActive(false) : ResumeGameClick);
        }
        else Log.Error("side bar: the scene has no Yes/No dialog");
        PauseGameClick();
    }

    /// <summary>Leaves to the main menu through the loading scene, keeping a new best score.</summary>
    public void NewGameReal()
    {
        if (GAMEPLAY.isGameBattle())
        {
            try { OnlineMatching.Instance.DoLeaveRoom(); }
            catch (Exception ex) { Log.Exception(ex, "leaving the battle"); }
        }
        Time.timeScale = 1f;
        try { CheckSaveBestScore(); }
        catch (Exception ex) { Log.Exception(ex, "keeping the best score"); }
        GAMEPLAY.sceneToLoad = (GAMEPLAY.isHDGame ? "HD" : "HDOrigin") + "StartGame";
        SceneManager.LoadScene(GAMEPLAY.isHDGame ? "LoadingSceneMidGame" : "LoadingSceneOriginMidGame");
    }

    /// <summary>Leaving early keeps the current final score as the mode's best when it is higher (classic, stomped and fossil).</summary>
    public void CheckSaveBestScore()
    {
        // Once the end panel has shown, the game's best and level end are already recorded;
        // leaving from there (the back key, then Yes) must not record them a second time.
        var end = EndPanel.RecordedInstance ?? FindObjectOfType<EndPanel>(true);
        if (end != null && end.isShown) return;
        if (GAMEPLAY.isTrialGame) return; // a trial of a designed round keeps no best
        var profile = UserInfo.Instance;
        int f = EggMatrix.Instance.GetFinalScore();
        switch (GAMEPLAY.gameMode)
        {
            case GAMEPLAY.MODE_FOSSILL:
                if (f > profile.BestFossilScore) profile.BestFossilScore = f;
                break;
            case GAMEPLAY.MODE_STOMBED:
                if (f > profile.BestStompedScore) profile.BestStompedScore = f;
                break;
            case GAMEPLAY.MODE_CLASIC:
                if (f > profile.BestClassicScore) profile.BestClassicScore = f;
                break;
            default:
                return;
        }
        FirebaseHelper.Instance.LogLevelEnd(GAMEPLAY.GetGamePlayName(), 0, f);
    }

    // ---- saving ------------------------------------------------------------------------------

    /// <summary>Whether the save button may open the save panel now.</summary>
    public bool CanSaveNow()
    {
        if (GAMEPLAY.IsGameOver()) return false;
        if (!GAMEPLAY.CanSaveCurrentGame()) return false;
        // From a freed fossil piece until the next piece is in place (the progress panel) nothing is saved.
        if (GAMEPLAY.isGameFosil() && EggMatrix.RecordedInstance is { IsShowLstFosil: true }) return false;
        return true;
    }

    /// <summary>The save button: opens the save panel with the game paused.</summary>
    public void SaveGameClick()
    {
        if (!CanSaveNow())
        {
            Log.Info("the game cannot be saved now");
            return;
        }
        if (GameSavePanel != null) GameSavePanel.SetActive(true);
        else Log.Error("side bar: the scene has no save panel");
        PauseGameClick();
        Log.Info("Save game");
    }

    /// <summary>After a save: the OK dialog, whose OK leaves the game for the main menu.</summary>
    public void ShowSaveGameCompleted()
    {
        var dialog = Ok;
        if (dialog == null)
        {
            Log.Error("side bar: the scene has no OK dialog");
            NewGameReal();
            return;
        }
        dialog.Show(Localised("gameSaved", "Game Saved"), Localised("gameSavedText", "Your game is saved."), NewGameReal);
    }

    /// <summary>A save that could not be stored: the player is told, and the game goes on.</summary>
    public void ShowSaveGameFailed()
    {
        var dialog = Ok;
        string title = Localised("error", "Error");
        string text = Localised("saveFailedText", "The game could not be saved. Your saved games are unchanged.");
        if (dialog == null)
        {
            Log.Error("side bar: the scene has no OK dialog to report a failed save");
            ResumeGameClick();
            return;
        }
        dialog.Show(title, text, ResumeGameClick);
    }

    public void HideOk()
    {
        Sound(s => s.Play_click(-1));
        if (okPopUp != null) okPopUp.SetActive(false);
    }

    /// <summary>The background's place: a little higher while a banner shows below the bar.</summary>
    public void ApplyBannerShowInGame(bool showing)
    {
        var rect = BGHolder != null ? BGHolder.GetComponent<RectTransform>() : null;
        if (rect is null) return;
        rect.anchoredPosition = rect.anchoredPosition with { Y = showing ? BannerShownY : BannerHiddenY };
    }

    // ---- helpers -----------------------------------------------------------------------------

    private PopupYesNo? YesNo => yn != null ? yn : yesNoPopUp != null ? yn = yesNoPopUp.GetComponent<PopupYesNo>() : null;

    private PopupOkScript? Ok => ok != null ? ok : okPopUp != null ? ok = okPopUp.GetComponent<PopupOkScript>() : null;

    /// <summary>The key's text in the player's language, or <paramref name="fallback"/> when the table has none.</summary>
    private static string Localised(string key, string fallback) => LocallizeManage.GetText(key, fallback);

    private static string Caps(string key, string fallback) => Localised(key, fallback).ToUpperInvariant();

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }

    private static void Sound(Action<KVSound> play)
    {
        try { play(KVSound.Instance); }
        catch (Exception ex) { Log.Exception(ex, "side bar sound"); }
    }
}
