using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// The lifetime leaderboard panel: four tabs (classic, stomped, fossil, timer), each with the ten
/// best of its board and a row of the player's own rank. The caches are class-wide, so a board read
/// once shows again at once, in any scene, until a new best resets it. Play scenes hold a hidden
/// instance too: rows of the battle's scoreboard and of the next-player display take its avatar and
/// flag pictures.
/// </summary>
public class LeaderboardFirebase : Behaviour
{
    public const int Tabs = 4;
    public const int TimerTab = 3;
    public const float LoadingTimeout = 5f;

    /// <summary>The last top ten of each board.</summary>
    public static readonly Dictionary<string, List<DocumentSnapshot>> cachedDataLeaderboard = new(StringComparer.Ordinal);
    /// <summary>Whether a tab's cached top ten may be shown.</summary>
    public static readonly bool[] isLoadedLeaderboardList = new bool[Tabs];
    /// <summary>The own rank index found for a board outside its top ten.</summary>
    public static readonly Dictionary<string, int> cachedPlayerRankLeaderboard = new(StringComparer.Ordinal);
    /// <summary>The account the cached own ranks belong to; another account drops them.</summary>
    private static string? cachedRankOwner;

    public string TwoStepScreenshotName = "EM_Screenshot";

    /// <summary>The sign-in form, when the scene has it on this panel's side.</summary>
    public GameObject? loginPanel;
    /// <summary>Opens the scene's sign-in form when <see cref="loginPanel"/> is not set (the menu's form).</summary>
    public Action? openLogin;
    public GameObject? popupYesNo;
    private PopupYesNo? yn;
    public GameObject? loadingObj;
    public Toggle[] tabGroups = new Toggle[Tabs];
    public GameObject? mainBoardObj;
    public GameObject? playerObj;
    /// <summary>Shown in place of the rows while a board has nobody on it yet.</summary>
    public GameObject? emptyObj;
    /// <summary>The panel's own object shown and hidden as a whole (the layer); null: this object.</summary>
    public GameObject? panel;
    /// <summary>Avatar pictures by index.</summary>
    public SpritesHolder? avatarList;
    /// <summary>Flag pictures named by lower-case two-letter country code.</summary>
    public SpritesHolder? flagList;
    public LDItem?[] top10Players = new LDItem?[10];
    public LDItem? myPlayer;
    public int curentIndex;

    private GameObject Root => panel != null ? panel : gameObject;

    /// <summary>Whether the panel is on the screen.</summary>
    public bool IsShown => Root.activeInHierarchy;

    internal static void ResetForTests()
    {
        cachedDataLeaderboard.Clear();
        cachedPlayerRankLeaderboard.Clear();
        Array.Clear(isLoadedLeaderboardList);
        cachedRankOwner = null;
    }

    // ---- boards of tabs and modes -------------------------------------------------------------

    /// <summary>Tabs 0 to 3: "clasicScore", "stompedScore", "fossilScore", "timeScore1"; others the classic board.</summary>
    public static string getTabBoardName(int tab) => tab switch
    {
        1 => "stompedScore",
        2 => "fossilScore",
        3 => "timeScore1",
        _ => "clasicScore",
    };

    public static string getBoardByGameMode(int mode) => mode switch
    {
        GAMEPLAY.MODE_TIMER => "timeScore1",
        GAMEPLAY.MODE_STOMBED => "stompedScore",
        GAMEPLAY.MODE_FOSSILL => "fossilScore",
        _ => "clasicScore",
    };

    private static int TabOfBoard(string board) => Math.Max(0, FirebaseHelper.BoardFields.ToList().IndexOf(board));

    public string getCurrentTabBoardName() => getTabBoardName(curentIndex);

    /// <summary>Forgets the loaded board of tab <paramref name="index"/> and the own rank on it, so both are read again when shown.</summary>
    public static void ResetLeaderboard(int index)
    {
        if (index < 0 || index >= isLoadedLeaderboardList.Length) return;
        isLoadedLeaderboardList[index] = false;
        cachedPlayerRankLeaderboard.Remove(getTabBoardName(index));
    }

    public static void ResetAllLeaderboard()
    {
        for (int i = 0; i < Tabs; i++) ResetLeaderboard(i);
    }

    /// <summary>The own rank cached for a board, when it belongs to the signed-in account.</summary>
    private static bool TryCachedRank(string board, out int rank)
    {
        rank = 0;
        var uid = CurrentUid();
        if (cachedRankOwner != uid)
        {
            // Another account (or none): the ranks were someone else's.
            cachedPlayerRankLeaderboard.Clear();
            cachedRankOwner = uid;
        }
        return cachedPlayerRankLeaderboard.TryGetValue(board, out rank);
    }

    private static void CacheRank(string board, int rank, string? uid)
    {
        if (uid is null || uid != CurrentUid()) return;
        cachedRankOwner = uid;
        cachedPlayerRankLeaderboard[board] = rank;
    }

    private static string? CurrentUid()
    {
        try { return FirebaseHelper.Instance.CheckUserLoginStatus() ? FirebaseHelper.Instance.getCurrentUser()?.Uid : null; }
        catch (Exception ex) { Log.Exception(ex, "reading the signed-in player"); return null; }
    }

    // ---- life cycle ---------------------------------------------------------------------------

    private bool _wired;

    protected override void Start() => Wire();

    /// <summary>Binds the tab toggles to the tab handler and finds the dialog (once, whichever comes first: the start or an opening).</summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (popupYesNo != null) yn = popupYesNo.GetComponent<PopupYesNo>();
        for (int i = 0; i < tabGroups.Length; i++)
            tabGroups[i]?.onValueChanged.AddListener(OnTabSelectedChanged);
    }

    // ---- opening, tabs, closing -----------------------------------------------------------------

    /// <summary>The entry button: the login question when signed out; else the panel on the tab it last showed (tab 0 or less) or on <paramref name="tab"/>.</summary>
    public void OnClickShowLeaderboard(int tab)
    {
        KVSound.Instance.Play_click();
        Open(tab);
    }

    /// <summary>What the entry button does, without its click sound (for a caller that has played it).</summary>
    public void Open(int tab)
    {
        Wire();
        if (!FirebaseHelper.Instance.CheckUserLoginStatus())
        {
            ShowLoginMessage();
            return;
        }
        if (tab <= 0)
        {
            ShowLeaderboard();
            return;
        }
        Root.SetActive(true);
        tab = Math.Min(tab, Tabs - 1);
        var toggle = tabGroups[tab];
        if (toggle != null && !toggle.isOn) toggle.isOn = true; // the tab handler shows it
        else
        {
            curentIndex = tab;
            ShowCurrentTabSelected(tab);
        }
    }

    public void ShowLeaderboard()
    {
        Wire();
        Root.SetActive(true);
        FirebaseHelper.Instance.LogScreenView("LeaderboardPanel", UserData.Instance.GetUserD_Value());
        if (curentIndex < 0 || curentIndex >= Tabs) curentIndex = 0;
        tabGroups[curentIndex]?.SetIsOnWithoutNotify(true);
        ShowCurrentTabSelected(curentIndex);
    }

    public void OnTabSelectedChanged(bool isOn)
    {
        if (!isOn) return;
        for (int i = 0; i < tabGroups.Length; i++)
        {
            if (tabGroups[i] is not { isOn: true }) continue;
            curentIndex = i;
            ShowCurrentTabSelected(i);
            return;
        }
        ShowCurrentTabSelected(0);
    }

    /// <summary>The close button and the back key.</summary>
    public void Close()
    {
        KVSound.Instance.Play_click();
        Root.SetActive(false);
        ShowLoading(false);
    }

    /// <summary>The back key: closes the panel's dialog first, then the panel. False when neither is open.</summary>
    public bool BackKeyClosesTopmost()
    {
        if (popupYesNo != null && popupYesNo.activeInHierarchy)
        {
            if (yn != null && yn.state == DialogState.Shown) yn.onClickBtnNo();
            return true;
        }
        if (!IsShown) return false;
        Close();
        return true;
    }

    // ---- a tab ------------------------------------------------------------------------------

    public void ShowCurrentTabSelected(int tab)
    {
        if (tab < 0 || tab >= Tabs) tab = 0;
        var board = getTabBoardName(tab);
        if (playerObj != null) playerObj.SetActive(false);
        Log.Info("show leaderboard of Tab: " + board);
        if (isLoadedLeaderboardList[tab] && cachedDataLeaderboard.TryGetValue(board, out var cached))
        {
            Log.Info("show cached data");
            ShowLoading(false);
            ShowLeaderboardData(cached);
            if (mainBoardObj != null) mainBoardObj.SetActive(true);
            return;
        }
        ShowLoading(true);
        if (mainBoardObj != null) mainBoardObj.SetActive(false);
        FirebaseHelper.Instance.LDGetTop10(board, entries => OnTopTen(board, entries), () => ShowLoading(false));
        RunnerHelper.DoDelayActionRunner(this, LoadingTimeout, () => ShowLoading(false));
    }

    /// <summary>A top ten that came back for the current tab.</summary>
    public void OnGetLDData(List<DocumentSnapshot> entries) => OnTopTen(getCurrentTabBoardName(), entries);

    /// <summary>
    /// A top ten that came back for <paramref name="board"/>: cached under that board; drawn only
    /// while that board's tab is the one shown (a late answer of another tab is not).
    /// </summary>
    private void OnTopTen(string board, List<DocumentSnapshot> entries)
    {
        cachedDataLeaderboard[board] = entries;
        isLoadedLeaderboardList[TabOfBoard(board)] = true;
        if (this == null || !IsAlive || board != getCurrentTabBoardName()) return;
        if (mainBoardObj != null) mainBoardObj.SetActive(true);
        ShowLoading(false);
        ShowLeaderboardData(entries);
    }

    public void ShowLeaderboardData(List<DocumentSnapshot> entries)
    {
        var board = getCurrentTabBoardName();
        int tab = curentIndex;
        bool isTimer = curentIndex == TimerTab;
        var uid = CurrentUid();
        bool found = false;
        int shown = Math.Min(entries.Count, top10Players.Length);
        if (emptyObj != null) emptyObj.SetActive(shown == 0);
        for (int i = 0; i < top10Players.Length; i++)
        {
            var row = top10Players[i];
            if (row == null) continue;
            // Rows past the last entry are put away, so a short board shows no one else's leftovers.
            row.gameObject.SetActive(i < shown);
            if (i >= shown) continue;
            var entry = entries[i];
            row.SetLb(this);
            try { row.LoadData(i, board, FirebaseHelper.ToMap(entry.Fields ?? new()), isTimer); }
            catch (Exception ex) { Log.Exception(ex, "filling a board row"); }
            if (found || uid is null || entry.Id != uid) continue;
            Log.Info("found user in list rank: " + i);
            found = true;
            ShowPlayerRank(i, tab);
            if (entry.Fields is { } f && FirebaseHelper.TryBoardValue(f, board, out long value))
                CheckScoreCorrect((int)Math.Clamp(value, 0, int.MaxValue));
        }
        if (found) return;

        long top10Score = 0;
        if (entries.Count >= 10 && entries[9].Fields is { } tenth && FirebaseHelper.TryBoardValue(tenth, board, out long t)) top10Score = t;
        if (TryCachedRank(board, out int rank))
        {
            ShowPlayerRank(rank, tab);
            return;
        }
        if (uid is null) return;

        int best = BestOfTab(tab);
        void Answer(int index)
        {
            CacheRank(board, index, uid);
            if (this != null && IsAlive && board == getCurrentTabBoardName()) ShowPlayerRank(index, tab);
        }
        if (FirebaseHelper.InitBoolValueFirebase("USE_OPTIMIZE_RANK_GET", true))
        {
            Log.Info("userScore: " + best);
            FirebaseHelper.Instance.getUserRankOpt(board, best, (int)Math.Clamp(top10Score, 0, int.MaxValue), Answer, null);
        }
        else
        {
            // The store's count of the others at or above the best is the rank index.
            FirebaseHelper.Instance.LDCountAtOrAbove(board, best, Answer, null);
            if (FirebaseHelper.InitBoolValueFirebase("ENABLE_REALTIME_SCORE_COMPARE", false))
                FirebaseHelper.Instance.LoadBiggerScores(board, best, forceRun: false);
        }
    }

    // ---- the own row --------------------------------------------------------------------------

    public void ShowPlayerRank(int rank, int tab)
    {
        if (playerObj != null) playerObj.SetActive(true);
        if (myPlayer == null) return;
        myPlayer.SetLb(this);
        var helper = FirebaseHelper.Instance;
        string name = helper.getCurrentUser()?.DisplayName is { Length: > 0 } n ? n : helper.displayName;
        myPlayer.ShowData(rank, UserInfo.Instance.AVATAR, BestOfTab(tab), name, curentIndex == TimerTab, false, false, false,
            UserData.Instance.GetUserCountryCode());
    }

    /// <summary>The profile's best of a tab's board.</summary>
    public static int BestOfTab(int tab) => FirebaseHelper.BestOfBoard(getTabBoardName(tab));

    /// <summary>
    /// Brings the board and the device together: a device best above the board's value is sent
    /// (when online); a board value above the device's best is taken into the profile as it is
    /// stored, never sent back lower.
    /// </summary>
    public void CheckScoreCorrect(int score)
    {
        int tab = curentIndex;
        int local = BestOfTab(tab);
        if (local == score) return;
        var user = UserInfo.Instance;
        if (score > local)
        {
            switch (tab)
            {
                case 1: user.SetLocalBestStompedScore(score); break;
                case 2: user.SetLocalBestFossilScore(score); break;
                case 3: user.SetLocalBestTimerScore(score); break;
                default: user.SetLocalBestClassicScore(score); break;
            }
            return;
        }
        if (AdsWraper.Instance.checkTypeConnection() <= 0) return;
        switch (tab)
        {
            case 1: user.BestStompedScore = local; break;
            case 2: user.BestFossilScore = local; break;
            case 3: user.BestTimerScore = local; break;
            default: user.BestClassicScore = local; break;
        }
    }

    // ---- sign-in question and loading ---------------------------------------------------------------

    public void ShowLoginMessage()
    {
        if (popupYesNo != null) popupYesNo.SetActive(true);
        yn ??= popupYesNo != null ? popupYesNo.GetComponent<PopupYesNo>() : null;
        yn?.Show(LocallizeManage.GetText("lbLoginTitle", "Login required"),
            LocallizeManage.GetText("lbLoginText", "You must login to use this function!"), yes: ShowLoginUI);
        FirebaseHelper.Instance.LogScreenView("Login_Message_Leaderboard", UserData.Instance.GetUserD_Value());
    }

    public void ShowLoginUI()
    {
        if (LoginFirebase.OpenFor(loginPanel, openLogin)) return;
        if (!LoginFirebase.OpenSignInForm())
            Log.Warning("the leaderboard's sign-in question has no form to open in this scene");
    }

    public void ShowLoading(bool show)
    {
        if (loadingObj != null && loadingObj.IsAlive) loadingObj.SetActive(show);
    }

    public void ShareScreenShotOne() { }
}
