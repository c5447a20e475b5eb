using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The continue offer. When the eggs reach the limit line the field asks it whether the player
/// may go on before it crushes the field. The first two continues of a run are free; a further one
/// needs a ready rewarded video, and its offer can run an hourglass whose end crushes the field.
/// Each offer is settled once: its first outcome (accept, decline, the video's reward or failure,
/// the hourglass running out) counts and any later one is ignored, so a late or repeated ad
/// callback can neither revive a crushed game nor crush a saved one.
/// </summary>
public sealed class RescuePanel : Singleton<RescuePanel>
{
    public const float DefaultCountdown = 5f;
    public const int DefaultNumContinue = 3;
    private const float SlideTime = 0.5f;
    private const float DeactivateAfter = 0.6f;
    public const string FreeOfferCaption = "FREE RESCUE! THE DINO GIVES YOU ANOTHER CHANCE. CONTINUE?";
    public const string SecondFreeOfferCaption = "SECOND FREE RESCUE! ONE MORE CHANCE FOR THE EGGS. CONTINUE?";
    public const string VideoOfferCaption = "NO FREE RESCUE AVAILABLE NOW. WATCH A VIDEO TO CONTINUE?";

    public int rescueTime;
    public Vector3 initPos;
    public GameObject? classicRescue;
    public GameObject? circleRescue;
    public ContinueCircle? circleCountDown;
    /// <summary>How the game ends when the offer is not taken; set by the field, cleared once used.</summary>
    public Action? EndGameAction;
    public float countdownTime = DefaultCountdown;
    public bool useCircleCownDown = true;
    public int numContinue = DefaultNumContinue;
    public Text? lbRescue;
    public Text? lbWatchVideo;

    private int _offerToken;
    private bool _offerOpen;
    private int _showGeneration;
    private bool _switchOffWhenSettled;

    /// <summary>The token of the offer now open, or 0 when none is (for callers that settle it later).</summary>
    public int currentOfferToken => _offerOpen ? _offerToken : 0;
    /// <summary>An offer is open (shown and not yet settled).</summary>
    public bool isShowing => _offerOpen;

    protected override void Start()
    {
        initPos = transform.position;

        useCircleCownDown = true;
        FirebaseHelper.InitBoolValueFirebase(ref useCircleCownDown, "USE_CIRCLE_COUNTDOWN_CONTINUE", true);

        var layout = useCircleCownDown ? circleRescue : classicRescue;
        if (useCircleCownDown)
        {
            countdownTime = ReadCountdown();
        }
        if (layout != null)
        {
            lbRescue = layout.transform.Find("lb_finalRank")?.GetComponent<Text>() ?? lbRescue;
            lbWatchVideo = layout.transform.Find("btn_watch_video/Text")?.GetComponent<Text>() ?? lbWatchVideo;
        }

        numContinue = DefaultNumContinue;
        string remoteNum = DefaultNumContinue.ToString();
        FirebaseHelper.InitStringValueFirebase(ref remoteNum, "NUM_CONTINUE", DefaultNumContinue.ToString());
        if (int.TryParse(remoteNum.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
            numContinue = n;
        else
            Log.Error("NUM_CONTINUE '" + remoteNum + "' is not a whole number; " + DefaultNumContinue + " continues are kept");

        if (classicRescue != null) classicRescue.SetActive(!useCircleCownDown);
        if (circleRescue != null) circleRescue.SetActive(useCircleCownDown);

        RetentionTracker.TrackStepGame("RT_ContinueShow_" + ModeName, "", "");
        if (!_offerOpen) gameObject.SetActive(false);
    }

    /// <summary>Seconds of the hourglass from "COUNT_DOWN_TIME"; an unreadable, zero or negative value gives 5.</summary>
    private static float ReadCountdown()
    {
        string text = DefaultCountdown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        FirebaseHelper.InitStringValueFirebase(ref text, "COUNT_DOWN_TIME", text);
        if (!float.TryParse(text.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float value)
            || !float.IsFinite(value))
        {
            Log.Error("COUNT_DOWN_TIME '" + text + "' is not a number; the hourglass keeps " + DefaultCountdown + " s");
            return DefaultCountdown;
        }
        if (value <= 0)
        {
            Log.Warning("COUNT_DOWN_TIME " + value + " is not a length of time; the hourglass keeps " + DefaultCountdown + " s");
            return DefaultCountdown;
        }
        return value;
    }

    /// <summary>The mode's name in this panel's events: the five known modes, "Classic" otherwise.</summary>
    public static string ModeName => GAMEPLAY.GetGamePlayName();

    // ---- the offer ------------------------------------------------------------------------------

    /// <summary>
    /// Asked by the field's crush: true when an offer is now shown (the field then leaves its crush
    /// as <see cref="EndGameAction"/>), false when the field is to be crushed at once.
    /// </summary>
    public bool CheckShowRescue()
    {
        if (GAMEPLAY.isGameBattle()) return false;
        if (rescueTime >= numContinue)
        {
            rescueTime = 0;
            return false;
        }
        if (rescueTime >= 2)
        {
            bool ready;
            try { ready = AdsWraper.isRewardAdReady(); }
            catch (Exception ex) { Log.Exception(ex, "asking for a video"); ready = false; }
            if (!ready)
            {
                FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads_Not_Ready", "Mode", ModeName);
                return false;
            }
            FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads_Ready", "Mode", ModeName);
        }
        rescueTime += 1;
        FirebaseHelper.Instance.LogEvent("G_Show_Continue");
        ShowOffer();
        return true;
    }

    /// <summary>A new stomped round or fossil piece: the next offer is a free one again.</summary>
    public void CheckUpdateRescueWHenNextLevel()
    {
        if (rescueTime > 1) rescueTime = 1;
    }

    private bool IsFreeOffer => rescueTime <= 2;

    /// <summary>An offer's sentence in the player's language, in capitals; the English one when the table has none.</summary>
    private static string Caption(string key, string english) => LocallizeManage.GetText(key, english).ToUpperInvariant();

    private void ShowOffer()
    {
        _offerToken++;
        _offerOpen = true;
        EndGameAction = null;
        _showGeneration++;
        _switchOffWhenSettled = false;

        FirebaseHelper.Instance.LogScreenView(ModeName + "_Rescue", UserData.Instance.GetUserD_Value());
        if (IsFreeOffer)
        {
            SetText(lbWatchVideo, LocallizeManage.GetText("rescue"));
            SetText(lbRescue, rescueTime == 2 ? Caption("secondFreeRescueText", SecondFreeOfferCaption) : Caption("freeRescueText", FreeOfferCaption));
        }
        else
        {
            SetText(lbWatchVideo, LocallizeManage.GetText("continue"));
            SetText(lbRescue, Caption("videoRescueText", VideoOfferCaption));
        }
        gameObject.SetActive(true);

        if (useCircleCownDown && circleCountDown != null)
        {
            int token = _offerToken;
            circleCountDown.timeCountDown = countdownTime;
            circleCountDown.onEndCountDownAction = () => OnCountdownEnd(token);
            if (IsFreeOffer)
            {
                circleCountDown.StopCountDown();
                circleCountDown.HideCounting();
            }
            else
            {
                circleCountDown.StartCounting(-1);
            }
        }
        Tween.Kill(transform);
        Tween.Move(transform, new Vector3(0, 0, transform.position.Z), SlideTime);
    }

    /// <summary>The accept button: a free continue at once, otherwise the rescue video.</summary>
    public void ShowVideo()
    {
        if (!_offerOpen) return;
        if (IsFreeOffer)
        {
            HelpTheDumb();
            FirebaseHelper.Instance.LogEvent("G_FreeContinue", "Mode", ModeName);
            HidePanel();
            FirebaseHelper.Instance.LogScreenView(ModeName + "_RW_FreeAd", UserData.Instance.GetUserD_Value());
            return;
        }

        if (circleCountDown != null) circleCountDown.StopCountDown();
        bool shown;
        try { shown = AdsWraper.ShowRewardAds(); }
        catch (Exception ex) { Log.Exception(ex, "showing the rescue video"); shown = false; }
        if (!shown) ShowResultEnd();
        FirebaseHelper.Instance.LogScreenView(ModeName + "RW_AdShow", UserData.Instance.GetUserD_Value());
        FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads", "Mode", ModeName);
        HidePanel();
    }

    /// <summary>Grants the continue of the open offer: play resumes and the field is pushed up.</summary>
    public void HelpTheDumb() => HelpTheDumb(currentOfferToken);

    /// <summary>Grants the continue of offer <paramref name="offerToken"/>, when that offer is still open.</summary>
    public void HelpTheDumb(int offerToken)
    {
        if (!TrySettle(offerToken, "continue")) return;
        EndGameAction = null;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        Guard("pushing the field up", () =>
        {
            if (GAMEPLAY.isGameStombed()) EggMatrix.Instance.HelpDumbStomb();
            else if (!GAMEPLAY.isGameTimer()) EggMatrix.Instance.HelpDumbClassic();
        });
        Guard("resuming the music", () => KVSound.Instance.resumeMusic());
    }

    /// <summary>The open offer is not taken: the game ends.</summary>
    public void ShowResultEnd() => ShowResultEnd(currentOfferToken);

    /// <summary>Offer <paramref name="offerToken"/> is not taken, when it is still open: the game ends.</summary>
    public void ShowResultEnd(int offerToken)
    {
        if (!TrySettle(offerToken, "end")) return;
        var end = TakeEndGameAction();
        if (end is not null) Guard("ending the game", end);
        else DefaultEnd();
        HidePanel();
        Guard("resuming the music", () => KVSound.Instance.resumeMusic());
    }

    /// <summary>The video failed to show (no advertising code calls this).</summary>
    public void OnVideoFailedToShow()
    {
        FirebaseHelper.Instance.LogEvent("G_Show_Reward_Ads_Failed", "Mode", ModeName);
        RetentionTracker.TrackStepGame("RT_ContinueShow_Failed" + ModeName, "", "");
        Log.Error("Video failed to show");
        ShowResultEnd();
    }

    /// <summary>Hooks of the second ad network; nothing to do here.</summary>
    public void OnBackupVideoReady() { }
    public void OnBackupVideoStarted() { }
    public void SetUpAdCallbacks() { }

    private void OnCountdownEnd(int token)
    {
        if (!TrySettle(token, "countdown end")) return;
        HidePanel();
        var end = TakeEndGameAction();
        if (end is not null) Guard("ending the game", end);
    }

    private static void DefaultEnd()
    {
        Guard("opening the end panel", () => EndPanel.Instance.ShowEndGame(false));
        Guard("the side bar's farewell", () => EggMatrix.Instance.sideBar?.ChangeZoved());
        Guard("crushing the field", () => EggMatrix.Instance.CrusdMedown(true));
    }

    private Action? TakeEndGameAction()
    {
        var end = EndGameAction;
        EndGameAction = null;
        return end;
    }

    /// <summary>Closes the offer when <paramref name="token"/> is the open one; anything else is a late or repeated outcome.</summary>
    private bool TrySettle(int token, string outcome)
    {
        if (!_offerOpen || token != _offerToken || token == 0)
        {
            Log.Warning("continue offer: a late " + outcome + " is ignored (the offer is already settled)");
            return false;
        }
        _offerOpen = false;
        if (_switchOffWhenSettled)
        {
            // Slid out while the video ran: nothing of the panel shows any more.
            _switchOffWhenSettled = false;
            gameObject.SetActive(false);
        }
        return true;
    }

    /// <summary>Slides back to the resting place, stops the hourglass and switches off a little later.</summary>
    private void HidePanel()
    {
        Tween.Kill(transform);
        Tween.Move(transform, initPos, SlideTime);
        if (circleCountDown != null) circleCountDown.StopCountDown();
        if (!gameObject.activeInHierarchy) return; // already switched off
        int generation = _showGeneration;
        RunnerHelper.DoDelayActionRunner(this, DeactivateAfter, () =>
        {
            // An offer shown again in the meantime keeps the panel on; one that waits for its
            // video's outcome switches off once that comes.
            if (generation != _showGeneration) return;
            if (_offerOpen) _switchOffWhenSettled = true;
            else gameObject.SetActive(false);
        });
    }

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
