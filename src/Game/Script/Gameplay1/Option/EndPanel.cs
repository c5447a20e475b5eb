using System.Collections;
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// The end-of-game panel of every egg-shooter play scene. When a game ends it slides in, shows
/// the mode's results, keeps a new best in the profile (which sends it to the cloud), records
/// tournament bests, marks the player's own end in a battle, logs the end of the level, pays the
/// timer game's diamonds and, once per install, asks for a store review. Its buttons replay the
/// scene or go back to the menu through the mid-game loading scene.
/// A game ends once: a second call (the default end followed by the crushed field's slide-out)
/// changes nothing.
/// </summary>
public sealed class EndPanel : Singleton<EndPanel>
{
    /// <summary>Plain setting: 1 once the review flow has been launched on this install.</summary>
    public const string ShowedRatingKey = "showedRatingInApp";
    /// <summary>Plain setting: the ad-skip count copied from the remote configuration.</summary>
    public const string AdSkipCountKey = "tkvwvt5v2iu9fzab2drgnyr7ef6zzq2dmc5bslu0qwwarb8rabjl";
    /// <summary>Plain setting: games a new player has started (at most 5).</summary>
    public const string NewUserPlayCountKey = "tkvwvt5v2iu9fzab2drgnyr7ef6zzq2dmc5bslu0qwwarb8rabjk";
    private const float SlideInTime = 1f;
    private const float ReviewDelay = 0.25f;

    public bool useFunctionForFullAd;
    public ReviewInfo? _playReviewInfo;
    public Text? lb_timePlayed;
    public Text? lb_bestCombo;
    public Text? lb_babyHatched;
    public Text? lb_whirmleyWacked;
    public Text? lb_finalScore;
    public Text? lb_finalRank;
    public Text? lb_modeSpec;
    public GameObject? inputPanel;
    public Text? userInputName;
    public GameObject? lbBtn;
    public GameObject? moreGameBtn;
    public bool showLb = true;
    public IReviewManager? _reviewManager;
    /// <summary>The card with the results (the panel's visible part).</summary>
    public GameObject? panel;
    /// <summary>Badge shown when this game set a new best.</summary>
    public GameObject? newBestBadge;

    /// <summary>Whether this game's end has been shown (it runs once per game).</summary>
    public bool isShown;
    /// <summary>The card's title: "Game Over", or "Well Done!" when a timer game's rows were all cleared.</summary>
    public Text? lb_title;

    private static Func<IReviewManager> _reviewManagerFactory = () => new LoggingReviewManager();

    /// <summary>What makes the store's review manager; tests put their own here, null restores it.</summary>
    internal static Func<IReviewManager>? ReviewManagerFactory
    {
        get => _reviewManagerFactory;
        set => _reviewManagerFactory = value ?? (() => new LoggingReviewManager());
    }

    /// <summary>The store page with the publisher's other games (a setting).</summary>
    public static string MoreGamesUrl { get; set; } = "https://store.example/developer/dino-hatchery-team";

    protected override void Start()
    {
        RetentionTracker.TrackStepGame("RT_EndGame_" + GAMEPLAY.GetGamePlayName(), "", "");
        useFunctionForFullAd = false;
        FirebaseHelper.InitBoolValueFirebase(ref useFunctionForFullAd, "USE_ENDPANEL_SHOW_FULL", false);
        if (!isShown) gameObject.SetActive(false);
        bool reviews = false;
        FirebaseHelper.InitBoolValueFirebase(ref reviews, "REQUEST_RATING", false);
        if (reviews)
        {
            try { _reviewManager = _reviewManagerFactory(); }
            catch (Exception ex) { Log.Exception(ex, "creating the review manager"); }
        }
    }

    // ---- opening --------------------------------------------------------------------------------

    /// <summary>Opens the panel at the end of a game. The battle clock passes true (no review, no death mark).</summary>
    public void ShowEndGame(bool forceNoAds)
    {
        if (isShown)
        {
            Log.Info("the end panel is already shown; this game has ended before");
            return;
        }
        isShown = true;

        showLb = true;
        FirebaseHelper.InitBoolValueFirebase(ref showLb, "SHOW_LEADERBOARD", true);
        if (lbBtn != null && moreGameBtn != null)
        {
            lbBtn.SetActive(showLb);
            moreGameBtn.SetActive(!showLb);
        }

        Guard("starting the ad networks", () => MyAdManager.Instance.InitInterstitialAdIOS());

        gameObject.SetActive(true);
        KVSound.Instance.Play_grind();

        bool quiet = IsQuietGame();
        if (!quiet && !useFunctionForFullAd && !forceNoAds) RequestRating();
        if (GAMEPLAY.isGameBattle() && !forceNoAds) Guard("marking the battle end", () => OnlineMatching.Instance.MarkDie());
        if (GAMEPLAY.isTournament) Guard("keeping the tournament bests", () => UserInfo.Instance.TryUpdateBestScores(EggMatrix.Instance.GetFinalScore()));

        var z = transform.position.Z;
        Tween.Move(transform, new Vector3(0, 0, z), SlideInTime);
        UpdateInfo();
    }

    /// <summary>A new player's first games stay quiet while they are within the ad-skip count.</summary>
    private bool IsQuietGame()
    {
        if (!AdsWraper.isNewUserComing) return false;
        int skip = Prefs.GetInt(AdSkipCountKey, -1);
        int played = Math.Max(Prefs.GetInt(NewUserPlayCountKey, 0), UserData.Instance.GetPlayCount());
        Log.Info("play count: " + played);
        return skip >= played;
    }

    /// <summary>Fills the labels, keeps the mode's best, pays the timer diamonds and logs the end.</summary>
    public void UpdateInfo()
    {
        var field = EggMatrix.Instance;
        if (lb_title != null)
        {
            bool won = GAMEPLAY.isGameTimer() && field.numRow == 0;
            lb_title.text = (won ? LocallizeManage.GetText("wellDone", "Well Done!") : LocallizeManage.GetText("gameOver", "Game Over")).ToUpperInvariant();
        }
        int t = field.GetTimePlayed();
        SetText(lb_timePlayed, FormatTime(t));
        SetText(lb_bestCombo, field.GetBestCombo());
        SetText(lb_babyHatched, EffectManager.Instance.babyHatched.ToString());

        int f = field.GetFinalScore();
        if (GAMEPLAY.isGameTimer())
        {
            SetText(lb_finalScore, FormatTime(t));
            if (!GAMEPLAY.isLoadFromSavedGame)
                Guard("paying the timer diamonds", () => UserData.Instance.IncreaseDiamond(TimerDiamonds(t)));
        }
        else
        {
            SetText(lb_finalScore, f.ToString());
        }

        string rankName = field.GetScoreName();
        SetText(lb_finalRank, LocallizeManage.GetText("endlessEnd") + " - " + rankName);
        FirebaseHelper.Instance.LogScreenView(GAMEPLAY.GetGamePlayName() + "_End", UserData.Instance.GetUserD_Value());

        var profile = UserInfo.Instance;
        string mode = GAMEPLAY.GetGamePlayName();
        bool newBest = false;
        switch (GAMEPLAY.gameMode)
        {
            case GAMEPLAY.MODE_CLASIC:
                if (f > profile.BestClassicScore) { profile.BestClassicScore = f; newBest = true; }
                Results("endlessEnd", "whirmleyWacked", field.WhimrlyWacked);
                FirebaseHelper.Instance.LogLevelEnd(mode, 0, f);
                break;
            case GAMEPLAY.MODE_TIMER:
                int timerBest = 10000 - t;
                if (timerBest > profile.BestTimerScore) { profile.BestTimerScore = timerBest; newBest = true; }
                Results("timeEnd", "eggsDropped", EffectManager.Instance.eggBroken);
                FirebaseHelper.Instance.LogLevelEnd(mode, 1, timerBest);
                break;
            case GAMEPLAY.MODE_STOMBED:
                Results("stompedEnd", "roundCleared", field.getRoundCleared());
                // A trial of a designed round keeps no best and records nothing online.
                if (GAMEPLAY.isTrialGame) break;
                if (f > profile.BestStompedScore) { profile.BestStompedScore = f; newBest = true; }
                FirebaseHelper.Instance.LogLevelEnd(mode, 0, f);
                break;
            case GAMEPLAY.MODE_FOSSILL:
                if (f > profile.BestFossilScore) { profile.BestFossilScore = f; newBest = true; }
                Results("fosilEnd", "fossilsAssembled", field.getRoundCleared());
                FirebaseHelper.Instance.LogLevelEnd(mode, 0, f);
                break;
        }
        if (newBestBadge != null) newBestBadge.SetActive(newBest);

        void Results(string titleKey, string captionKey, int count)
        {
            SetText(lb_finalRank, LocallizeManage.GetText(titleKey) + " - " + rankName);
            SetText(lb_modeSpec, LocallizeManage.GetText(captionKey));
            SetText(lb_whirmleyWacked, count.ToString());
        }
    }

    /// <summary>Minutes unpadded, seconds in two digits: 7 s is "0:07", 765 s is "12:45".</summary>
    public static string FormatTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return seconds / 60 + ":" + (seconds % 60).ToString("00");
    }

    /// <summary>A timer game pays d² × 5 diamonds, d being the whole minutes short of ten.</summary>
    public static int TimerDiamonds(int seconds)
    {
        int d = Math.Max(0, 10 - Math.Max(0, seconds) / 60);
        return d * d * 5;
    }

    // ---- review -------------------------------------------------------------------------------

    /// <summary>Asks the store for a review once per install, when the remote switch allows it.</summary>
    public void RequestRating()
    {
        bool allowed = false;
        FirebaseHelper.InitBoolValueFirebase(ref allowed, "REQUEST_RATING", false);
        if (!allowed)
        {
            Log.Info("The rating popup could not be shown because it was disabled or the display constraints are not satisfied.");
            return;
        }
        if (Prefs.GetInt(ShowedRatingKey, 0) != 0 || _reviewManager is null) return;
        if (!isActiveAndEnabled) return;
        StartCoroutine(RequestReviews());
    }

    private IEnumerator RequestReviews()
    {
        yield return new WaitForSeconds(ReviewDelay);
        var manager = _reviewManager;
        if (manager is null) yield break;
        Task<ReviewInfo?> request;
        try { request = manager.RequestReviewFlowAsync(); }
        catch (Exception ex) { Log.Exception(ex, "asking for a review"); yield break; }
        yield return new WaitUntil(() => request.IsCompleted);
        if (request.IsFaulted || request.IsCanceled)
        {
            Log.Error("review flow: " + (request.Exception?.GetBaseException().Message ?? "cancelled"));
            yield break;
        }
        var info = request.Result;
        if (info is null) yield break;

        _playReviewInfo = info;
        Prefs.SetInt(ShowedRatingKey, 1);
        Prefs.Save();
        Task launch;
        try { launch = manager.LaunchReviewFlowAsync(info); }
        catch (Exception ex) { Log.Exception(ex, "launching the review"); _playReviewInfo = null; yield break; }
        FirebaseHelper.Instance.LogEvent("G_Show_RequestRating", "Mode", GAMEPLAY.GetGamePlayName());
        yield return new WaitUntil(() => launch.IsCompleted);
        if (launch.IsFaulted) Log.Error("review flow: " + launch.Exception?.GetBaseException().Message);
        _playReviewInfo = null;
    }

    // ---- buttons ------------------------------------------------------------------------------

    /// <summary>Plays the same scene again (a resumed game resumes its slot again).</summary>
    public void RePlay()
    {
        KVSound.Instance.Play_click();
        GAMEPLAY.sceneToLoad = SceneManager.GetActiveScene().name;
        SceneManager.LoadScene(MidGameLoadingScene);
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        Time.timeScale = 1f;
        FirebaseHelper.Instance.LogEvent("G_ReplayGame", "Mode", GAMEPLAY.GetGamePlayName());
        if (useFunctionForFullAd) RequestRating();
    }

    public void MainMenuClick()
    {
        GAMEPLAY.sceneToLoad = (GAMEPLAY.isHDGame ? "HD" : "HDOrigin") + "StartGame";
        SceneManager.LoadScene(MidGameLoadingScene);
        Time.timeScale = 1f;
        if (GAMEPLAY.isGameBattle()) Guard("leaving the battle", () => OnlineMatching.Instance.DoLeaveRoom());
        if (useFunctionForFullAd) RequestRating();
    }

    private static string MidGameLoadingScene => GAMEPLAY.isHDGame ? "LoadingSceneMidGame" : "LoadingSceneOriginMidGame";

    public void MoreGameClick()
    {
        Log.Info("opening " + MoreGamesUrl);
        FirebaseHelper.Instance.LogEvent("click more game");
    }

    public void ShowAchievement() => FirebaseHelper.Instance.LogEvent("G_Show_Achievement_Click", "Mode", GAMEPLAY.GetGamePlayName());

    /// <summary>The leaderboard button: the lifetime boards of the scene, on the tab of the mode just played.</summary>
    public void ShowLeaderBoardPlatform()
    {
        FirebaseHelper.Instance.LogEvent("G_Show_Leaderboard_Click", "Mode", GAMEPLAY.GetGamePlayName());
        KVSound.Instance.Play_click();
        var boards = FindObjectsOfType<LeaderboardFirebase>().FirstOrDefault(b => b.panel != null);
        if (boards == null)
        {
            var bar = EggMatrix.RecordedInstance?.sideBar ?? FindObjectOfType<SideBar>();
            NotInBuildYet.Show(bar?.ok, "leaderboard", "Leaderboard");
            return;
        }
        int tab = FirebaseHelper.BoardFields.ToList().IndexOf(LeaderboardFirebase.getBoardByGameMode(GAMEPLAY.gameMode));
        boards.curentIndex = Math.Max(0, tab);
        boards.Open(boards.curentIndex);
    }

    /// <summary>Keeps a typed name as the player's name; an empty one leaves the panel open.</summary>
    public void InputOk()
    {
        KVSound.Instance.Play_click();
        var name = userInputName?.text?.Trim() ?? "";
        if (name.Length == 0) return;
        UserInfo.Instance.USERNAME = name;
        if (inputPanel != null) inputPanel.SetActive(false);
    }

    public void ShareFB() => KVSound.Instance.Play_click();

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }
}
