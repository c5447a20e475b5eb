using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The main menu scene: the title, New game and Load game, one button per online screen, More
/// games and Settings; the sliding sub-panels over a cover; the settings panel, the download
/// panel, the dialogs and the exit question.
/// </summary>
public static class MainMenuScene
{
    public const string OriginMenu = "HDOriginStartGame";
    public const string OriginMenuAlias = "StartGame";
    public const string HDMenu = "HDStartGame";

    public const int LoadSlots = 6;
    private static readonly Vector2 Screen = new(1080, 1920);
    private static readonly Vector2 PanelCard = new(900, 1240);
    /// <summary>Where the sub-panels wait: the mode and skill panels right of the screen, the fossil and more-games panels left, the load list below.</summary>
    private static readonly Vector3 RightOff = new(1200, 0, 0), LeftOff = new(-1200, 0, 0), BelowOff = new(0, -2200, 0);

    public static void BuildOrigin() => Build(hd: false);

    public static void BuildHD() => Build(hd: true);

    private static void Build(bool hd)
    {
        Time.timeScale = 1f;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Color.FromBytes(36, 122, 92);
        cam.transform.position = new Vector3(0, 0, -10);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var menu = canvas.gameObject.AddComponent<MainMenu>();
        menu.isHDMenu = hd;
        menu.center = new Vector3(0, -80, 0); // an open panel's title sits just below the menu's
        menu.policyUrl = Application.AssetUrl(MainMenu.PolicyPage);
        var t = canvas.transform;

        var back = Resources.Load<Sprite>("Field/background");
        if (back is not null) UIFactory.Picture(t, "Background", back, CartoonLook.CoverSize(back, Screen));

        BuildFront(menu, t);
        if (hd) HDTag(t);

        // The cover lies over the front and under the panels; a click on it is the open panel's back.
        var cover = CartoonLook.Dimmer(t);
        cover.gameObject.name = "CoverGeneral";
        var coverButton = cover.gameObject.AddComponent<Button>();
        coverButton.pressedScale = 1f;
        cover.gameObject.SetActive(false);
        menu.coverGeneral = cover.gameObject;

        menu.panelNewGame = ModePanel(menu, t, coverButton);
        menu.panelLevelChoose = SkillPanel(menu, t, coverButton);
        menu.panelModeFossil = FossilPanel(menu, t, coverButton);
        menu.panelMoreGame = MoreGamesPanel(menu, t, coverButton);
        menu.panelLoadgame = LoadPanel(menu, t, coverButton);

        menu.gs = SettingsPanel(menu, t);
        menu.dlManage = DownloadPanel(t);
        menu.popupOk = DialogTemplates.Create<PopupOkScript>(DialogTemplates.PopUpOk, t)?.gameObject;
        menu.popupYesNo = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, t)?.gameObject;

        var exit = canvas.gameObject.AddComponent<ExitMenu>();
        exit.menu = menu;
        exit.popupAsk = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, t);
        if (exit.popupAsk != null) exit.popupAsk.gameObject.name = "PopupExit";

        ConnectScreens(menu, t);
    }

    /// <summary>
    /// The other screens' panels. Each screen builds its panel under the menu's canvas here and
    /// sets its hook (for example <c>menu.openLeaderboards = panel.Show;</c>); the daily reward
    /// also sets <c>menu.daily</c>, whose check runs once the remote configuration is fetched.
    /// A hook left empty makes its button say that the screen is not in this build yet.
    /// </summary>
    private static void ConnectScreens(MainMenu menu, Transform canvas)
    {
        // Below the dialogs, so a question asked while one of them is open shows above it.
        int belowDialogs = menu.popupOk != null ? menu.popupOk.transform.GetSiblingIndex() : int.MaxValue;
        var daily = RewardPanels.BuildDailyPanel(canvas);
        var achievements = RewardPanels.BuildAchievementPanel(canvas);
        daily.transform.SetSiblingIndex(belowDialogs);
        achievements.transform.SetSiblingIndex(belowDialogs);
        menu.daily = daily;
        menu.openDailyReward = () => daily.OpenOnRequest(menu.ShowPopUpOk);
        menu.achievementPanel = achievements;
        menu.openAchievements = () => achievements.gameObject.SetActive(true);
        // The lifetime boards, below the sign-in form that their login question opens.
        var boards = LeaderboardScreens.Build(canvas);
        boards.transform.SetSiblingIndex(belowDialogs);
        boards.openLogin = () => { if (!LoginFirebase.OpenSignInForm()) menu.AccountClick(); };
        menu.openLeaderboards = () => boards.Open(0);
        // The account panel and the sign-in form; the boards' and the battle's login questions open the same form.
        AccountScreens.AddToMenu(menu, canvas);
        // The form lies over the boards, so its back key (added above) answers first.
        menu.screenBackKeys.Add(boards.BackKeyClosesTopmost);
        // The tournament panel lies on its own canvas over the menu; its sign-in question opens the same form.
        var tournaments = TournamentScenes.BuildPanel();
        menu.openTournaments = tournaments.TournamentClick;
        tournaments.openLogin = () => { if (!LoginFirebase.OpenSignInForm()) menu.AccountClick(); };
        menu.screenOverMenuBackKeys.Insert(0, tournaments.BackKeyClosesTopmost);
        var waiting = BattleScenes.BuildWaitingRoom();
        menu.openBattle = waiting.OnClickOnlineMode;
        waiting.openLogin = () => { if (!LoginFirebase.OpenSignInForm()) menu.AccountClick(); };
        // The waiting room lies on its own canvas over the menu, so its back key comes first.
        menu.screenOverMenuBackKeys.Insert(0, waiting.BackKeyClosesTopmost);
        // The loading overlay of the sign-in and the room reads lies over everything of the menu.
        LoadingOverlay.AddTo(canvas);
    }

    // ---- the front of the menu ------------------------------------------------------------------

    private static void BuildFront(MainMenu menu, Transform t)
    {
        var ribbon = UIFactory.Panel(t, "TitleRibbon", new Vector2(860, 170), new Vector2(0, 770), CartoonLook.Ribbon, 85, CartoonLook.Outline, 12);
        ribbon.raycastTarget = false;
        UIFactory.Label(ribbon.transform, "Title", "Dino Hatchery", 96, new Vector2(800, 150), Vector2.Zero, Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
        var dino = Resources.Load<Sprite>("Characters/dino");
        if (dino is not null) UIFactory.Picture(t, "Dino", dino, new Vector2(330, 270), new Vector2(0, 545));

        Big(t, "BtnNewGame", "New Game", "newgame", new Vector2(0, 320), CartoonLook.Go, menu.NewGameClick, 170);
        Big(t, "BtnLoadGame", "Load Game", "loadGame", new Vector2(0, 130), CartoonLook.Plain, menu.LoadGameClick, 140);

        var online = CartoonLook.CardPanel(t, "OnlineCard", new Vector2(980, 530), new Vector2(0, -240));
        online.raycastTarget = false;
        var screens = CartoonLook.ButtonGrid(online.transform,
        [
            new("BtnBattle", "battle", "Battle", menu.BattleClick, CartoonLook.Stop),
            new("BtnLeaderboard", "leaderboard", "Leaderboard", menu.LeaderboardsClick, CartoonLook.Ribbon),
            new("BtnTournament", "tournament", "Tournament", menu.TournamentsClick, CartoonLook.Ribbon),
            new("BtnDailyReward", "dailyReward", "Daily Reward", menu.DailyRewardClick, CartoonLook.Go),
            new("BtnAchievements", "achievements", "Achievements", menu.AchievementsClick, CartoonLook.Plain),
            new("BtnAccount", "account", "Account", menu.AccountClick, CartoonLook.Plain),
        ], SmallButton, 228, 165, 160);
        foreach (var b in screens) SmallCaption(b);
        Badge(screens[0].transform, "NewBadgeBattle", "ONLINE_MODE_SHOW");
        screens[5].gameObject.AddComponent(new RemoteSwitchObject { key = "SHOW_ACCOUNT_INFO" });
        CentreWhenAlone.Keep(screens[4], screens[5]);

        var more = Small(t, "BtnMoreGames", "More Games", "moreGames", new Vector2(-228, -620), CartoonLook.Ribbon, menu.MoreGamesFromMenuClick);
        Badge(more.transform, "NewBadgeMoreGames", "");
        Small(t, "BtnSettings", "Settings", "settings", new Vector2(228, -620), CartoonLook.Plain, menu.SettingsClick);
    }

    /// <summary>The HD menu's mark on the title ribbon's corner, so the player sees which art is on.</summary>
    private static void HDTag(Transform t)
    {
        var tag = UIFactory.Panel(t, "HDTag", new Vector2(130, 80), new Vector2(400, 700), CartoonLook.Plain, 40, Color.white, 6);
        tag.raycastTarget = false;
        tag.transform.localEulerZ = -12;
        UIFactory.Label(tag.transform, "Text", "HD", 50, new Vector2(120, 70), Vector2.Zero, Color.white, TextAnchor.MiddleCenter, CartoonLook.Outline);
    }

    private static Button Big(Transform parent, string name, string caption, string key, Vector2 at, Color face, Action click, float height) =>
        CartoonLook.ChunkyButton(parent, name, caption, new Vector2(700, height), at, face, click, key);

    private static readonly Vector2 SmallButton = new(430, 130);

    private static Button Small(Transform parent, string name, string caption, string key, Vector2 at, Color face, Action click) =>
        SmallCaption(CartoonLook.ChunkyButton(parent, name, caption, SmallButton, at, face, click, key));

    /// <summary>A smaller caption, so the longest names of every language fit the small buttons.</summary>
    private static Button SmallCaption(Button b)
    {
        if (UIFactory.CaptionOf(b) is { } label) label.fontSize = 50;
        return b;
    }

    /// <summary>
    /// A "new" badge on a button's corner, shown on the first visit (with a key, only while that
    /// remote switch is on); without <paramref name="widget"/> the screen shows and hides it itself.
    /// </summary>
    private static GameObject Badge(Transform button, string name, string key, bool widget = true)
    {
        var size = button.GetComponent<RectTransform>()!.sizeDelta;
        var badge = UIFactory.Panel(button, name, new Vector2(184, 64), new Vector2(size.X / 2 - 50, size.Y / 2 - 6), CartoonLook.Stop, 32, Color.white, 5);
        badge.raycastTarget = false;
        badge.transform.localEulerZ = -10;
        var text = UIFactory.Label(badge.transform, "Text", "NEW", 36, new Vector2(170, 56), Vector2.Zero, Color.white);
        CartoonLook.Localize(text, "new", "NEW");
        if (widget) badge.gameObject.AddComponent<NewLabelEff>().keyCheck = key;
        return badge.gameObject;
    }

    // ---- the sub-panels ---------------------------------------------------------------------------

    /// <summary>A sub-panel: a card with a title ribbon, waiting at <paramref name="rest"/>, whose back button the cover copies.</summary>
    private static (GameObject Root, Image Card) Panel(Transform t, string name, Vector3 rest, string titleKey, string title, Action back,
        Button cover, Vector2? size = null)
    {
        var root = UIFactory.Layer(t, name, rest);
        var cardSize = size ?? PanelCard;
        var card = CartoonLook.CardPanel(root.transform, "Card", cardSize);
        CartoonLook.Localize(CartoonLook.TitleRibbon(card, title), titleKey, title);
        var backButton = CartoonLook.ChunkyButton(card.transform, "BtnBack", "Back", new Vector2(360, 120), new Vector2(0, -cardSize.Y / 2 + 100),
            CartoonLook.Stop, back, "back");
        var copy = backButton.gameObject.AddComponent<ButtonAsignableRuntime>();
        copy.btnTargetCopy = cover;
        return (root, card);
    }

    private static Button Choice(Image card, string name, string caption, string key, int row, Color face, Action click) =>
        CartoonLook.ChunkyButton(card.transform, name, caption, new Vector2(660, 150), new Vector2(0, 390 - row * 185), face, click, key);

    private static GameObject ModePanel(MainMenu menu, Transform t, Button cover)
    {
        var (root, card) = Panel(t, "PanelNewGame", RightOff, "chooseMode", "Choose a Game", menu.BackClickNewGame, cover);
        Choice(card, "BtnEndless", "Endless", "endless", 0, CartoonLook.Go, menu.EndlesPuzzleClick);
        Choice(card, "BtnTimer", "Time Trial", "timeTrial", 1, CartoonLook.Ribbon, menu.TimeClick);
        Choice(card, "BtnStomped", "Stomped", "stomped", 2, CartoonLook.Stop, menu.StompedPuzzleClick);
        var fossil = Choice(card, "BtnFossil", "Fossil", "fossil", 3, CartoonLook.Plain, menu.FosillClick);
        // The fossil badge is the menu's own: it shows on the menu's first start.
        menu.lbNew = Badge(fossil.transform, "NewBadgeFossil", "", widget: false);
        menu.lbNew.SetActive(false);
        Choice(card, "BtnExtraGames", "More Games", "moreGames", 4, CartoonLook.Ribbon, menu.ExtraGameClick);
        return root;
    }

    private static GameObject SkillPanel(MainMenu menu, Transform t, Button cover)
    {
        var (root, card) = Panel(t, "PanelLevelChoose", RightOff, "chooseSkill", "Choose a Level", menu.BackClickLevelChoose, cover);
        Choice(card, "BtnEasy", "Easy", "easy", 0, CartoonLook.Go, menu.EasyClick);
        Choice(card, "BtnNormal", "Normal", "normal", 1, CartoonLook.Ribbon, menu.NormalClick);
        Choice(card, "BtnHard", "Hard", "hard", 2, CartoonLook.Stop, menu.HardClick);
        return root;
    }

    private static GameObject FossilPanel(MainMenu menu, Transform t, Button cover)
    {
        var (root, card) = Panel(t, "PanelModeFossil", LeftOff, "chooseFossil", "Choose a Hunt", menu.BackClickFossilMode, cover);
        Choice(card, "BtnPanic", "Panic", "panic", 0, CartoonLook.Stop, menu.PanicModeClick);
        Choice(card, "BtnStrategic", "Strategic", "strategic", 1, CartoonLook.Plain, menu.StrageticModeClick);
        return root;
    }

    /// <summary>
    /// Two pages side by side, the pet-pair puzzle and the pet island, with a page slider below,
    /// and under it the round designer, where a player paints stomped rounds and tries them.
    /// </summary>
    private static GameObject MoreGamesPanel(MainMenu menu, Transform t, Button cover)
    {
        var (root, card) = Panel(t, "PanelMoreGame", LeftOff, "moreGames", "More Games", menu.BackClickExtraGameMode, cover);
        const float page = 760;
        var scroll = ControlFactory.HorizontalScrollView(card.transform, "Pages", new Vector2(page, 700), new Vector2(0, 220), page * 2);
        scroll.inertia = false;
        (string name, string key, string caption, Action click, Color face)[] games =
        [
            ("BtnPetPair", "petPair", "Pet Pair", menu.PetGameClick, CartoonLook.Go),
            ("BtnPetIsland", "petIsland", "Pet Island", menu.PetIslandClick, CartoonLook.Plain),
        ];
        for (int i = 0; i < games.Length; i++)
        {
            var g = games[i];
            var p = UIFactory.Element(scroll.content!.transform, "Page" + i, Vector2.One);
            ControlFactory.PlaceInRow(p.GetComponent<RectTransform>()!, i * page, new Vector2(page, 700));
            var pic = Resources.Load<Sprite>(i == 0 ? "Characters/dino" : "Characters/Zoved/idle");
            UIFactory.Picture(p.transform, "Picture", pic, new Vector2(330, 270), new Vector2(0, 150));
            CartoonLook.ChunkyButton(p.transform, g.name, g.caption, new Vector2(680, 150), new Vector2(0, -170), g.face, g.click, g.key);
        }
        var snap = scroll.gameObject.AddComponent<ScrollSnap>();
        snap.scroll = scroll;
        scroll.onBeginDrag.AddListener(snap.OnBeginDrag);
        scroll.onEndDrag.AddListener(snap.OnEndDrag);

        var dots = ControlFactory.Slider(card.transform, "PageSlider", new Vector2(240, 30), new Vector2(0, -185), 0, 0, 1, CartoonLook.Ribbon);
        dots.interactable = false;
        var follow = scroll.gameObject.AddComponent<ScrollHorizontalValueHandle>();
        follow.slider = dots;
        scroll.onPositionChanged.AddListener(follow.OnScrollValueChange);
        CartoonLook.ChunkyButton(card.transform, "BtnPagePrevious", "<", new Vector2(110, 110), new Vector2(-330, -185), CartoonLook.Ribbon, snap.JumpPreviousItem);
        CartoonLook.ChunkyButton(card.transform, "BtnPageNext", ">", new Vector2(110, 110), new Vector2(330, -185), CartoonLook.Ribbon, snap.JumpNextItem);
        CartoonLook.ChunkyButton(card.transform, "BtnRoundDesigner", "Round Designer", new Vector2(560, 120), new Vector2(0, -345),
            CartoonLook.Plain, menu.RoundDesignerClick, "roundDesigner");
        return root;
    }

    private static GameObject LoadPanel(MainMenu menu, Transform t, Button cover)
    {
        const float rowStep = 165;
        var size = new Vector2(920, 330 + LoadSlots * rowStep);
        var (root, card) = Panel(t, "PanelLoadGame", BelowOff, "chooseSlot", "Choose a Saved Game", menu.BackClickLoadGame, cover, size);
        float top = size.Y / 2 - 150 - rowStep / 2 + 20;
        var slots = new slotButton[LoadSlots];
        for (int k = 0; k < LoadSlots; k++) slots[k] = SideBarScene.SlotButton(card.transform, k, new Vector2(0, top - k * rowStep));
        menu.slotButton = slots;
        return root;
    }

    // ---- settings and downloads -------------------------------------------------------------------

    private static GameSetting? SettingsPanel(MainMenu menu, Transform t)
    {
        var gs = DialogTemplates.CreateSettings(t, isInGameplay: false);
        if (gs == null) return null;
        menu.soundToggle = gs.toggleSound;
        gs.toggleSound?.onValueChanged.AddListener(menu.SoundToggle);
        // Only the switch to the other art: the one to the art on screen would only reload this menu.
        if (menu.isHDMenu) DropSwitch(ref gs.btnSwitchHD);
        else DropSwitch(ref gs.btnSwitchOriginal);
        gs.btnSwitchHD?.GetComponent<Button>()?.onClick.AddListener(menu.LoadHDVersion);
        gs.btnSwitchOriginal?.GetComponent<Button>()?.onClick.AddListener(menu.LoadOriginVersion);
        var all = gs.GetComponentsInChildren<Transform>(true);
        menu.dd = all.FirstOrDefault(x => x.gameObject.name == DialogTemplates.LanguageList)?.GetComponent<Dropdown>();
        menu.dd?.onValueChanged.AddListener(_ => menu.ChangeLanguage());
        all.FirstOrDefault(x => x.gameObject.name == DialogTemplates.PrivacyButton)?.GetComponent<Button>()?.onClick.AddListener(menu.PrivacyPolicy);
        return gs;
    }

    private static void DropSwitch(ref GameObject? button)
    {
        if (button != null) EngineObject.DestroyImmediate(button);
        button = null;
    }

    /// <summary>The panel the HD switch shows while its art is "downloaded" (it ships with the game, so at once).</summary>
    private static DownloadingManage DownloadPanel(Transform t)
    {
        var root = UIFactory.Layer(t, "DownloadPanel");
        CartoonLook.Dimmer(root.transform);
        var card = CartoonLook.CardPanel(root.transform, "Card", new Vector2(800, 420));
        var label = CartoonLook.InkLabel(card.transform, "Text", "", 60, new Vector2(700, 110), new Vector2(0, 70));
        CartoonLook.Localize(label, "loading", "Loading...");
        var dl = root.AddComponent<DownloadingManage>();
        dl.slider = ControlFactory.Slider(card.transform, "Progress", new Vector2(640, 40), new Vector2(0, -80), 0, 0, 1, CartoonLook.Go);
        dl.slider.interactable = false;
        root.SetActive(false);
        return dl;
    }
}
