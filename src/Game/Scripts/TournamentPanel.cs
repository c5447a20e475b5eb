using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// The tournament panel of the main menu: a first view with the player's weekly and monthly
/// bests, the Daily, Weekly and Monthly boards (top ten and the own row), and Play, which starts
/// a tournament game. Signed out, it asks the player to sign in. Every board choice asks the
/// store again; an answer for a board no longer shown is dropped.
/// </summary>
public class TournamentPanel : Behaviour
{
    public const string TournamentScene = "HDOriginGamePlay1Tournament";
    public const string LoadingSceneName = "LoadingSceneOriginMidGame";

    public GameObject? loginPanel;
    public PopupYesNo? yn;
    public GameObject? loadingObj;
    public GameObject? firstImpressionScreen;
    public GameObject? leaderboardPanel;
    public SpritesHolder? avatarList;
    public SpritesHolder? flagList;
    public TournamentItem[] tournamentItems = [];
    public TournamentItem? playerRank;
    public Text? lbWeeklyBestScore;
    public Text? lbMonthlyBestScore;
    public bool initedLeaderboard;

    /// <summary>What opens the sign-in form when the scene has no <see cref="loginPanel"/> (the menu's hook).</summary>
    public Action? openLogin;
    /// <summary>The panel's root, shown by <see cref="TournamentClick"/>.</summary>
    public GameObject? panel;
    /// <summary>Shown over the board while it has no entry at all.</summary>
    public GameObject? emptyBoard;
    /// <summary>The Daily, Weekly and Monthly buttons, lit for the board shown.</summary>
    public Button[] typeButtons = [];
    /// <summary>The board's title ("Daily", "Weekly", "Monthly") and its period.</summary>
    public Text? lbBoardTitle;

    /// <summary>The board shown or being read; -1 for none. Answers for another one are dropped.</summary>
    public int shownType { get; private set; } = -1;
    /// <summary>Set once Play has started loading the tournament game: a second press does nothing.</summary>
    public bool isStartingGame { get; private set; }

    private static readonly string[] TypeKeys = ["tournamentDaily", "tournamentWeekly", "tournamentMonthly"];
    private static readonly string[] TypeNames = ["Daily", "Weekly", "Monthly"];

    public bool IsShown => panel != null ? panel.activeSelf : gameObject.activeSelf;

    protected override void Start() => InitShowUI();

    /// <summary>The player's local weekly and monthly bests.</summary>
    public void InitShowUI()
    {
        var profile = UserInfo.Instance;
        if (lbWeeklyBestScore != null) lbWeeklyBestScore.text = profile.GetWeeklyBestScore().ToString(CultureInfo.InvariantCulture);
        if (lbMonthlyBestScore != null) lbMonthlyBestScore.text = profile.GetMonthlyBestScore().ToString(CultureInfo.InvariantCulture);
    }

    // ---- opening ---------------------------------------------------------------------------------

    /// <summary>The menu's Tournament button: the panel when signed in, else the login message.</summary>
    public void TournamentClick()
    {
        var online = FirebaseHelper.Instance;
        if (!online.CheckUserLoginStatus())
        {
            ShowLoginMessage();
            return;
        }
        SetShown(true);
        InitShowUI();
        // The bests belong to the running periods of the store's clock: once it has answered they show
        // for them, and submissions the store did not take before are sent again.
        online.WithStoreTime(_ =>
        {
            InitShowUI();
            online.ResendTournamentScores();
        }, reason => Log.Info("tournament bests shown without the store's clock: " + reason));
        if (shownType >= 0) ShowLeaderboardTournament(shownType);
    }

    /// <summary>Closes the panel (its close button and the back key).</summary>
    public void ClosePanel()
    {
        KVSound.Instance.Play_click();
        SetShown(false);
    }

    private void SetShown(bool show)
    {
        if (panel != null) panel.SetActive(show);
        else gameObject.SetActive(show);
    }

    /// <summary>
    /// The back key: the panel's dialog first, then a board back to the first view, then the panel
    /// itself. False when none is up.
    /// </summary>
    public bool BackKeyClosesTopmost()
    {
        if (yn != null && yn.gameObject.activeInHierarchy)
        {
            if (yn.state == DialogState.Shown) yn.onClickBtnNo();
            return true;
        }
        if (!IsShown) return false;
        if (IsShowingBoard)
        {
            KVSound.Instance.Play_click();
            ShowFirstView();
            return true;
        }
        ClosePanel();
        return true;
    }

    /// <summary>A board is shown or being read in place of the first view.</summary>
    public bool IsShowingBoard => firstImpressionScreen != null && !firstImpressionScreen.activeSelf;

    /// <summary>Back to the first view; an answer still on its way for the board is dropped.</summary>
    public void ShowFirstView()
    {
        shownType = -1;
        initedLeaderboard = false;
        ShowLoading(false);
        MarkTypeButtons(-1);
        if (lbBoardTitle != null) lbBoardTitle.text = "";
        if (leaderboardPanel != null) leaderboardPanel.SetActive(false);
        if (emptyBoard != null) emptyBoard.SetActive(false);
        if (firstImpressionScreen != null) firstImpressionScreen.SetActive(true);
    }

    // ---- choosing a board ----------------------------------------------------------------------------

    /// <summary>The daily board, the first time only.</summary>
    public void ShowLeaderboardTournament()
    {
        if (initedLeaderboard) return;
        initedLeaderboard = true;
        ShowLeaderboardTournament(TournamentCalendar.Daily);
    }

    public void ShowLeaderboardTournamentDaily() => ShowLeaderboardTournament(TournamentCalendar.Daily);
    public void ShowLeaderboardTournamentWeekly() => ShowLeaderboardTournament(TournamentCalendar.Weekly);
    public void ShowLeaderboardTournamentMonthly() => ShowLeaderboardTournament(TournamentCalendar.Monthly);

    public void ShowLeaderboardTournament(int type)
    {
        KVSound.Instance.Play_click();
        if (!FirebaseHelper.Instance.CheckUserLoginStatus())
        {
            ShowLoginMessage();
            return;
        }
        initedLeaderboard = true;
        if (firstImpressionScreen != null) firstImpressionScreen.SetActive(false);
        showRealLeaderBoard(type);
    }

    private void showRealLeaderBoard(int type)
    {
        shownType = type;
        MarkTypeButtons(type);
        if (lbBoardTitle != null && type is >= 0 and <= 2)
        {
            // The board's name and, once the store has told its clock, the day its period began.
            var start = FirebaseHelper.Instance.StoreNow() is { } now
                ? "  ·  " + TournamentCalendar.PeriodStart(type, now).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
                : "";
            lbBoardTitle.text = LocallizeManage.GetText(TypeKeys[type], TypeNames[type]) + start;
        }
        ShowLoading(true);
        FirebaseHelper.Instance.GetLeaderboardTournament(type, TournamentCalendar.Mode, onGetData, () =>
        {
            if (shownType == type) onError();
        });
    }

    private void MarkTypeButtons(int type)
    {
        for (int i = 0; i < typeButtons.Length; i++)
            if (typeButtons[i] != null && typeButtons[i].GetComponent<Image>() is { } face)
                face.color = i == type ? TournamentScenes.TypeOn : TournamentScenes.TypeOff;
    }

    // ---- showing a board -----------------------------------------------------------------------------

    /// <summary>The top ten of the board of <paramref name="type"/>, and the own row.</summary>
    public void onGetData(List<DocumentSnapshot>? entries, int type)
    {
        if (type != shownType)
        {
            Log.Info($"a tournament board of type {type} came after the player moved on; dropped");
            return;
        }
        if (entries is null)
        {
            onError();
            return;
        }
        ShowLoading(false);
        var uid = FirebaseHelper.Instance.getCurrentUser()?.Uid;
        bool found = false;
        int top10Score = 0;
        for (int i = 0; i < tournamentItems.Length; i++)
        {
            var row = tournamentItems[i];
            if (row == null) continue;
            if (i >= entries.Count)
            {
                row.gameObject.SetActive(false);
                continue;
            }
            var entry = entries[i];
            row.gameObject.SetActive(true);
            row.tournamentPanel = this;
            row.LoadData(i + 1, "score", entry, false, false);
            top10Score = entry.Fields is not null && entry.Fields.TryGetValue("score", out var v) && v is long s ? (int)Math.Clamp(s, int.MinValue, int.MaxValue) : 0;
            if (uid is not null && entry.Id == uid && playerRank != null)
            {
                found = true;
                playerRank.gameObject.SetActive(true);
                playerRank.tournamentPanel = this;
                playerRank.LoadData(i + 1, "score", entry, false, true);
            }
        }
        if (emptyBoard != null) emptyBoard.SetActive(entries.Count == 0);
        if (found)
        {
            ShowBoard();
            return;
        }
        if (entries.Count >= 10)
        {
            int userScore = UserInfo.Instance.GetPeriodBestScore(type);
            if (userScore > 0)
            {
                // The own row stays as it was shown until the estimate comes.
                if (playerRank != null) playerRank.gameObject.SetActive(false);
                FirebaseHelper.Instance.getUserRankOptTournament(type, TournamentCalendar.Mode, userScore, top10Score,
                    (rank, score) => { if (shownType == type) onGetPlayerRank(rank, score); },
                    () => { if (shownType == type) onError(); }, false);
                ShowBoard();
                return;
            }
        }
        if (playerRank != null) playerRank.gameObject.SetActive(false);
        ShowBoard();
    }

    private void ShowBoard()
    {
        if (leaderboardPanel != null) leaderboardPanel.SetActive(true);
    }

    /// <summary>The own row from the rank estimate.</summary>
    public void onGetPlayerRank(int rank, int score)
    {
        if (playerRank == null) return;
        var online = FirebaseHelper.Instance;
        playerRank.gameObject.SetActive(true);
        playerRank.tournamentPanel = this;
        var name = !string.IsNullOrEmpty(online.displayName) ? online.displayName
            : !string.IsNullOrEmpty(online.emailAddress) ? FirebaseHelper.TournamentDisplayName("", online.emailAddress)
            : LocallizeManage.GetText("tournamentYou", "You");
        playerRank.ShowData(rank, score, name, false, UserInfo.Instance.AVATAR, UserData.Instance.GetUserCountryCode(), true);
    }

    /// <summary>The error dialog; the loading indicator hides.</summary>
    public void onError()
    {
        ShowLoading(false);
        Ask("tournamentErrorTitle", "Error", "tournamentErrorText", "There is an error getting data from server, please try again later!", null);
    }

    // ---- sign-in ---------------------------------------------------------------------------------------

    public void ShowLoginMessage()
    {
        Ask("battleLoginTitle", "Login required", "tournamentLoginText", "You must login to use this feature!", ShowLoginUI);
        FirebaseHelper.Instance.LogScreenView("Login_Message_Tournament", UserData.Instance.GetUserD_Value());
    }

    /// <summary>Opens the sign-in form (the scene's, else the menu's).</summary>
    public void ShowLoginUI()
    {
        if (LoginFirebase.OpenFor(loginPanel, openLogin)) return;
        Log.Error("tournaments: no sign-in form to open");
    }

    public void ShowLoading(bool show)
    {
        if (loadingObj != null) loadingObj.SetActive(show);
    }

    private void Ask(string titleKey, string title, string textKey, string text, Action? yes)
    {
        if (yn == null)
        {
            Log.Error("tournaments: no Yes/No dialog for \"" + title + "\"");
            return;
        }
        yn.gameObject.SetActive(true);
        yn.Show(LocallizeManage.GetText(titleKey, title), LocallizeManage.GetText(textKey, text), yes is null ? null : () => yes());
    }

    // ---- playing ---------------------------------------------------------------------------------------

    /// <summary>Starts a tournament game: classic, skill 1, through the loading scene.</summary>
    public void playTournament()
    {
        if (isStartingGame) return;
        isStartingGame = true;
        KVSound.Instance.Play_EggLands();
        GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        GAMEPLAY.skill_mode = 1;
        try { FirebaseHelper.Instance.LogEvent("G_GameChoose", ["Gameplay", "Level"], ["Classic", "Tournament"]); }
        catch (Exception ex) { Log.Exception(ex, "the tournament game's event"); }
        GAMEPLAY.sceneToLoad = TournamentScene;
        SceneManager.LoadScene(LoadingSceneName);
        GAMEPLAY.isTournament = true;
    }
}
