using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// The main menu's controller ("HDOriginStartGame" and "StartGame" with the origin art,
/// "HDStartGame" with the HD art). It starts the menu's music and settings, queues what needs
/// the online services, slides its sub-panels in and out, starts games through the loading
/// scene, resumes saved games and switches language and art. Its code is split by concern:
/// this file holds the fields, the start and the after-start step; see MainMenu.Panels.cs,
/// MainMenu.Play.cs, MainMenu.Settings.cs and MainMenu.Screens.cs (the other screens' hooks).
/// Every scene reference may be missing: the step that needs it is skipped.
/// </summary>
public partial class MainMenu : Behaviour
{
    public const string ShowedNewFosilKey = "showedNewFosil";
    /// <summary>Seconds a sub-panel takes to slide in or out.</summary>
    public const float PanelSlideSeconds = 0.5f;

    public Dropdown? dd;
    public Toggle? soundToggle;
    public GameObject? lbNew;
    public GameSetting? gs;
    public string policyUrl = "";
    /// <summary>The scene holds the HD art.</summary>
    public bool isHDMenu;
    /// <summary>List indexes above 6 skip one language of the table (it has no entry in the list).</summary>
    public bool skipIndian = true;
    public bool allowSwitch = true;
    public DownloadingManage? dlManage;
    public DailyRewardPanel? daily;
    public bool showConsentDialog;
    public int skipAdCount;
    public ConsentRequestParameters? request;
    public ReviewInfo? _playReviewInfo;
    public int notifyScheduleDay = 2;
    /// <summary>The load-slot buttons; index = slot id.</summary>
    public slotButton[] slotButton = [];
    public GameObject? panelNewGame, panelLevelChoose, panelModeFossil, panelMoreGame, panelLoadgame;
    public GameObject? coverGeneral;
    public Vector3 PospanelNewGame, PospanelLevelChoose, PospanelFossil, PosPanelLoadLevel;
    public int levelChoose;
    public int gameMode;
    /// <summary>Where an opened sub-panel slides to (a local position).</summary>
    public Vector3 center;
    public bool isPetLevelChoosing;
    public GameObject? popupOk;
    public GameObject? popupYesNo;
    public PopupYesNo? yn;

    /// <summary>The consent form's service; the game's own dialog form when none is set.</summary>
    public IConsentService? consentService;

    /// <summary>Set once the after-start step has run (it runs at most once per menu start).</summary>
    public bool afterStartDone { get; private set; }

    protected override void Awake()
    {
        Log.Debug("main menu: debug log on");
    }

    protected override void OnDestroy()
    {
        request = null;
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        Guard("menu music", () =>
        {
            var sound = KVSound.Instance;
            sound.playMusic(sound._Amazonas_1);
            sound.Play_Xwelcometotembrolo(-1);
        });

        if (Prefs.GetInt(ShowedNewFosilKey, 0) == 0)
        {
            if (lbNew != null) lbNew.SetActive(true);
            Prefs.SetInt(ShowedNewFosilKey, 1);
        }
        else if (lbNew != null) lbNew.SetActive(false);

        string variant = isHDMenu ? "HD" : "Origin";
        Guard("menu events", () =>
        {
            RetentionTracker.TrackStepGame("RT_MainMenu", "", "");
            var online = FirebaseHelper.Instance;
            online.LogEvent("G_MainMenu", "mode", variant);
            online.LogScreenView("G_MainMenu" + variant, UserData.Instance.GetUserD_Value());
        });

        if (panelNewGame != null) PospanelNewGame = panelNewGame.transform.localPosition;
        if (panelLevelChoose != null) PospanelLevelChoose = panelLevelChoose.transform.localPosition;
        if (panelModeFossil != null) PospanelFossil = panelModeFossil.transform.localPosition;
        if (panelLoadgame != null) PosPanelLoadLevel = panelLoadgame.transform.localPosition;

        GAMEPLAY.ResetMe();
        GAMEPLAY.isHDGame = isHDMenu;
        FillSlotButtons();
        ShowStoredLanguage();
        ApplyStoredSound();
        if (gs != null) Guard("settings panel", gs.init);

        consentService ??= new DialogConsentService(YesNo);
        FirebaseHelper.RegisterActionAfterFirebaseInit(AfterFirebaseInit, this);
        // The once-a-day step waits for the services, so it is not spent while they still start.
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => UserData.Instance.TrackUserRetention(), this);
        Guard("country lookup", () => FirebaseHelper.LookUpCountryWhenMissing(this));
        Guard("battle matcher reset", () => OnlineMatching.Instance.ResetOnlineMatchingMainMenu());
    }

    /// <summary>Every slot shows its name and date from the profile (slots 0 to 5) or the player record, and can be loaded.</summary>
    private void FillSlotButtons()
    {
        var profile = UserInfo.Instance;
        for (int i = 0; i < slotButton.Length; i++)
        {
            var b = slotButton[i];
            if (b == null) continue;
            b.SetInfo(profile.GetSlotName(i), profile.GetSlotDes(i));
            b.id = i;
            b.isToLoadGame = true;
            b.isUseable = true;
            b.mainMenu = this;
        }
    }

    /// <summary>The step that waits for the remote configuration: daily reward, switches, first-open marker, consent.</summary>
    private void AfterFirebaseInit()
    {
        if (afterStartDone) return;
        afterStartDone = true;
        if (daily != null)
        {
            Log.Info("main menu: daily check");
            Guard("daily check", daily.DailyCheck);
        }

        skipAdCount = -1;
        FirebaseHelper.InitIntValueFirebase(ref skipAdCount, "AD_GAME_SKIP_COUNT", -1);
        showConsentDialog = FirebaseHelper.InitBoolValueFirebase("SHOW_CONSENT_DIALOG", false);
        FirebaseHelper.InitIntValueFirebase(ref notifyScheduleDay, "NOTIFY_SCHEDULE_DAYS", 2);

        if (!LoadingScene.HasFirstOpenMarker() && UserData.Instance.IsFirstOpenUser())
        {
            // Unlike the intro, the menu keeps the record's first-open flag.
            Prefs.SetString(LoadingScene.FirstOpenMarkerKey, LoadingScene.FirstOpenMarkerValue);
            Guard("new-user mode", () => AdsWraper.Instance.ActiveNewUserMode());
        }
        Prefs.SetInt(EndPanel.AdSkipCountKey, skipAdCount);

        if (!showConsentDialog) return;
        Log.Info("config and try show consent");
        request = new ConsentRequestParameters();
        var service = consentService;
        if (service is null) return;
        Guard("consent update", () => service.RequestConsentInfoUpdate(request, OnConsentInfoUpdated));
    }

    public void OnConsentInfoUpdated(ConsentError? consentError)
    {
        if (consentError is not null)
        {
            Log.Error(consentError.Message);
            return;
        }
        Log.Info("LoadAndShowConsentFormIfRequired");
        var service = consentService;
        if (service is null) return;
        Guard("consent form", () => service.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError is not null) Log.Error(formError.Message);
        }));
    }

    /// <summary>The menu's pause hook: nothing to do.</summary>
    public void OnApplicationPause(bool paused) { }

    /// <summary>Works out when a reminder would be delivered; the desktop edition sends none.</summary>
    public void ScheduleNotify(string message)
    {
        Log.Info("schedule notify");
        var now = WallClock.UtcNow.ToLocalTime();
        var deliveryTime = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second).AddDays(notifyScheduleDay);
        SendNotification("Dino Hatchery", message, deliveryTime, 1, false);
    }

    public void SendNotification(string title, string body, DateTime deliveryTime, int badgeNumber, bool reschedule) { }

    /// <summary>Asks the store's review flow and launches it (no menu step calls this; the end panel asks on its own).</summary>
    public void checkAPIReview()
    {
        IReviewManager manager = EndPanel.ReviewManagerFactory?.Invoke() ?? new LoggingReviewManager();
        Guard("review request", () => manager.RequestReviewFlowAsync().ContinueWith(t =>
        {
            var info = t.IsCompletedSuccessfully ? t.Result : null;
            MainThread.AddJob(() =>
            {
                if (info is null || !IsAlive) return;
                _playReviewInfo = info;
                Prefs.SetInt("showedRatingInApp", 1);
                Guard("review launch", () => manager.LaunchReviewFlowAsync(info));
                LogEvent("G_Show_RequestRating", "Mode", GAMEPLAY.GetGamePlayName());
            });
        }, TaskScheduler.Default));
    }

    private PopupYesNo? YesNo()
    {
        yn ??= popupYesNo != null ? popupYesNo.GetComponent<PopupYesNo>() : null;
        return yn;
    }

    private static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    private static void Click() => Guard("menu click sound", () => KVSound.Instance.Play_click(-1));

    private static void EggLands() => Guard("menu sound", () => KVSound.Instance.Play_EggLands(-1));

    private static void LogEvent(string name, string param, string value) =>
        Guard("menu event", () => FirebaseHelper.Instance.LogEvent(name, param, value));

    private static void LogEvent(string name) => Guard("menu event", () => FirebaseHelper.Instance.LogEvent(name));

    private static void LogScreenView(string name) =>
        Guard("menu screen view", () => FirebaseHelper.Instance.LogScreenView(name, UserData.Instance.GetUserD_Value()));
}
