using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The battle's waiting room on the main menu: the entry checks (the remote switch, the
/// sign-in, the network), four seats that fill as players and bots join, the status line with
/// the start countdown that opens the battle scene, and the leave dialog. Every message goes
/// through one Yes/No dialog.
/// </summary>
public class WaitingPlayersPanel : Behaviour
{
    public const string BattleScene = "HDOriginGamePlayBattle";
    public const float START_AT = 5f;

    /// <summary>The sign-in panel shown from the sign-in dialog.</summary>
    public GameObject? loginPanel;
    /// <summary>Without a sign-in panel of its own, the menu's way to the sign-in forms.</summary>
    public Action? openLogin;
    public GameObject? popupYesNo;
    public PopupYesNo? yn;
    public BattlePlayer[] allPlayers = new BattlePlayer[OnlineMatching.SEATS];
    public LeaderboardFirebase? lb;
    public Text? lbStatus;
    public string textShow = "";
    public bool isGameStarting;
    public float passedTime;
    /// <summary>The waiting room's card, shown and hidden (this component stays awake on its holder).</summary>
    public GameObject? panel;

    /// <summary>An entry check is waiting for the remote configuration, so another press does nothing.</summary>
    public bool checkQueued;

    public bool IsShown => panel != null && panel.activeSelf;

    private PopupYesNo? Dialog => yn != null ? yn : yn = popupYesNo?.GetComponent<PopupYesNo>();

    protected override void Start()
    {
        Reset();
        LocallizeManage.OnLanguageChange += ShowInLanguage;
    }

    protected override void OnDestroy() => LocallizeManage.OnLanguageChange -= ShowInLanguage;

    protected override void Update() => UpdateGameStarting();

    /// <summary>
    /// The back key while the waiting room is open: it acts on the topmost thing only. Over an
    /// open dialog it closes the dialog and leaves the room's card as it is (a click on No may
    /// close the card with it; the key does not reach below the dialog). On the card itself it
    /// asks whether to leave, or just closes the card when there is no request or room to leave.
    /// True when the room took the key.
    /// </summary>
    public bool BackKeyClosesTopmost()
    {
        var dialog = Dialog;
        if (dialog != null && dialog.gameObject.activeInHierarchy)
        {
            if (dialog.state == DialogState.Shown)
            {
                // The room's dialogs only ever hide the card on No or on closing, never change the match.
                dialog.onClickNo = null;
                dialog.onClose = null;
                dialog.onClickBtnNo();
            }
            return true;
        }
        if (!IsShown) return false;
        if (isGameStarting) return true;
        if (OnlineMatching.Instance.HasNothingToLeave) HidePanel();
        else OnClickCloseMatching();
        return true;
    }

    // ---- entry ------------------------------------------------------------------------------

    /// <summary>The menu's battle button: the entry checks run once the remote configuration is in.</summary>
    public void OnClickOnlineMode()
    {
        if (checkQueued || OnlineMatching.Instance.isRequesting)
        {
            Log.Info("battle: the request is already under way");
            return;
        }
        if (GameBoot.Offline || FirebaseHelper.startFailed)
        {
            // The online services are not there; a queued check would never run.
            RegisterWithMatcher();
            ShowInternetConnectionError();
            return;
        }
        checkQueued = true;
        FirebaseHelper.RegisterActionAfterFirebaseInit(CheckOnlineModeEnable, this);
    }

    /// <summary>The entry checks: the switch, the sign-in, then the battle request.</summary>
    public void CheckOnlineModeEnable()
    {
        checkQueued = false;
        Log.Info("call checkOnline mode");
        bool enabled = true;
        FirebaseHelper.InitBoolValueFirebase(ref enabled, "ONLINE_MODE_SHOW", true);
        if (!enabled)
        {
            ShowMessageFeatureComingSoon();
            return;
        }
        RegisterWithMatcher();
        KVSound.Instance.Play_click();
        var online = FirebaseHelper.Instance;
        if (!online.CheckUserLoginStatus())
        {
            ShowLoginMessage();
            online.LogScreenView("Login_Message_BattleMode", UserData.Instance.GetUserD_Value());
            return;
        }
        if (OnlineMatching.Instance.ShowMatchingUI()) ShowPanel();
    }

    private void RegisterWithMatcher() => OnlineMatching.Instance.waitingPlayersPanel = this;

    // ---- leaving --------------------------------------------------------------------------------

    /// <summary>The close button: asks before leaving the battle.</summary>
    public void OnClickCloseMatching() =>
        Ask("battleLeaveTitle", "Leave battle?", "battleLeaveText", "Are you sure to leave this battle?",
            yes: () =>
            {
                OnlineMatching.Instance.DoLeaveRoom();
                Reset();
            },
            no: null, closed: HideAfterLeave);

    /// <summary>The leave dialog closes the waiting room once the player has left (No keeps it open).</summary>
    private void HideAfterLeave()
    {
        if (!OnlineMatching.Instance.isRequesting) HidePanel();
    }

    /// <summary>The status line back to its idle text; no countdown.</summary>
    public void Reset()
    {
        textShow = "";
        isGameStarting = false;
        passedTime = 0f;
        statusSeconds = null;
        SetStatus(StatusText());
    }

    // ---- dialogs -------------------------------------------------------------------------------

    public void ShowLoginMessage()
    {
        ShowPanel();
        Ask("battleLoginTitle", "Login required", "battleLoginText", "You must login to use this function!",
            yes: ShowLoginUI, no: null, closed: HidePanel);
    }

    public void ShowLoginUI()
    {
        if (LoginFirebase.OpenFor(loginPanel, openLogin)) return;
        // No way to sign in from here: say so instead of a panel that is not there.
        Ask("battleNoticeTitle", "Notice", "signInNotYet", "Signing in is not in this build yet.", null, null, HidePanel);
    }

    public void ShowInternetConnectionError()
    {
        ShowPanel();
        Ask("battleInternetTitle", "Internet required", "battleInternetText", "Please check your connection and try again!",
            null, null, HidePanel);
    }

    public void ShowMessageJoinRoomFailed() =>
        Ask("battleErrorTitle", "Error", "battleJoinFailed", "There was problem with the connection, Try Again?",
            yes: OnClickOnlineMode, no: HidePanel, closed: null);

    public void ShowMessageGeneralError() =>
        Ask("battleErrorTitle", "Error", "battleGeneralError", "Some errors occurred. Please try again later.",
            yes: OnClickOnlineMode, no: HidePanel, closed: HidePanel);

    public void ShowMessageFeatureComingSoon()
    {
        ShowPanel();
        Ask("battleNoticeTitle", "Notice", "battleComingSoon", "This feature is coming soon after beta test with random selected Users.",
            null, null, HidePanel);
    }

    private void Ask(string titleKey, string title, string textKey, string text, Action? yes, Action? no, Action? closed)
    {
        var dialog = Dialog;
        if (dialog == null)
        {
            Log.Error("waiting room: no Yes/No dialog for \"" + title + "\"");
            return;
        }
        if (popupYesNo != null) popupYesNo.SetActive(true);
        dialog.Show(Text(titleKey, title), Text(textKey, text),
            yes is null ? null : () => yes(), no is null ? null : () => no(), closed is null ? null : () => closed());
    }

    // ---- seats ------------------------------------------------------------------------------------

    public void ShowPlayerData(int index, IReadOnlyDictionary<string, object?>? playerData)
    {
        string name = OnlineMatching.TextOf("displayName", playerData);
        Log.Info("show data of player : " + index + " : " + name);
        if (Seat(index) is not { } seat) return;
        seat.lb = lb;
        seat.ShowUpdateData(false, name, OnlineMatching.TextOf("avatar", playerData), OnlineMatching.TextOf("country", playerData));
    }

    public void ShowPlayerDataEmpty(int index)
    {
        if (Seat(index) is not { } seat) return;
        seat.lb = lb;
        seat.ShowUpdateData(true, "", "", "");
    }

    public void ShowPlayerLeft(int index)
    {
        Log.Info("Player left: " + index);
        ShowPlayerDataEmpty(index);
    }

    private BattlePlayer? Seat(int index) =>
        index >= 1 && index <= allPlayers.Length && allPlayers[index - 1] is { } s && EngineObject.IsLive(s) ? s : null;

    // ---- the countdown -------------------------------------------------------------------------------

    /// <summary>Starts the countdown <paramref name="timePassed"/> seconds after the start instant.</summary>
    public void CallGameStarting(float timePassed)
    {
        isGameStarting = true;
        passedTime = timePassed;
        CountdownStep();
    }

    public void UpdateGameStarting()
    {
        if (isGameStarting) CountdownStep();
    }

    private void CountdownStep()
    {
        passedTime += Time.deltaTime;
        // In a room the countdown keeps up with the start instant on the server clock: a game that
        // stood still for a moment loads the battle when the others do, not that much later.
        passedTime = Math.Max(passedTime, OnlineMatching.Instance.CountdownAge());
        // A battle joined late starts at once: never a count below 0.
        int s = Math.Max(0, (int)(START_AT - passedTime + 0.49f));
        statusSeconds = s;
        var text = StatusText();
        SetStatus(text);
        if (text != textShow)
        {
            textShow = text;
            KVSound.Instance.Play_ticktock();
        }
        if (passedTime < START_AT) return;
        Log.Info("the game is starting now");
        isGameStarting = false;
        GAMEPLAY.gameMode = GAMEPLAY.MODE_BATTLE;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_NOMARL;
        SceneManager.LoadScene(BattleScene);
    }

    // ---- showing ---------------------------------------------------------------------------------------

    public void ShowPanel()
    {
        if (panel != null) panel.SetActive(true);
    }

    public void HidePanel()
    {
        if (panel != null) panel.SetActive(false);
    }

    /// <summary>The countdown's seconds the status line shows; null while it shows the idle text.</summary>
    private int? statusSeconds;

    /// <summary>The status line in the player's language: the idle text, or the countdown at its last seconds.</summary>
    private string StatusText() => statusSeconds is { } s
        ? string.Format(CultureInfo.InvariantCulture, Text("battleStartIn", "Game will start in {0}s"), s)
        : Text("battleAutoStart", "Game will start automatically after full players.");

    /// <summary>
    /// A language picked in the settings: the status line and the empty seats say what they said,
    /// in the new language (the countdown's tick does not sound again for it).
    /// </summary>
    private void ShowInLanguage()
    {
        if (!IsLive(this)) return;
        var text = StatusText();
        if (textShow.Length > 0) textShow = text;
        SetStatus(text);
        foreach (var seat in allPlayers)
            if (seat != null && IsLive(seat)) seat.ShowInLanguage();
    }

    private void SetStatus(string text)
    {
        if (lbStatus != null) lbStatus.text = text;
    }

    private static string Text(string key, string fallback) => LocallizeManage.GetText(key, fallback);
}
