using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The daily reward of the main menu: a strip of seven cells whose position is the player's
/// streak of days. The menu's after-start step calls <see cref="DailyCheck"/> once per start;
/// at most one reward is paid per calendar day (UTC, as the player record counts days). The
/// diamonds are paid when the panel shows; the claim button only closes it, with its effect.
/// </summary>
public class DailyRewardPanel : Behaviour
{
    public DailyRewardItem[] DailyItems = [];
    public Button? btnReceived;
    public Text? txt_btnReceived;
    public Animator? animator;
    /// <summary>The remote "CONTINUOS_DAILY_REWARD": a gap of two or more days restarts the streak.</summary>
    public bool continuosDayForce = true;
    public int curentDayIndex = -1;

    public const string ZoomOutState = "PanelZoomOut";

    private bool _claimed;

    /// <summary>Whether the claim has been taken since the panel last showed.</summary>
    public bool claimed => _claimed;

    /// <summary>The amounts the panel last showed.</summary>
    public int[] amounts { get; private set; } = DailyRewardConfig.BuiltIn;

    /// <summary>The daily check: shows and pays today's reward when there is one, then moves the streak on.</summary>
    public void DailyCheck()
    {
        try
        {
            if (!FirebaseHelper.InitBoolValueFirebase("DAILY_REWARD_ENABLE", true)) return;
            continuosDayForce = FirebaseHelper.InitBoolValueFirebase("CONTINUOS_DAILY_REWARD", true);
            int r = CheckShowDailyReward();
            Log.Error("today daily is: " + r);
            var record = UserData.Instance;
            if (r == -1)
            {
                ShowDailyReward();
                record.ResetContinous();
            }
            else if (r == 1)
            {
                ShowDailyReward();
                record.SetDailyDateReceived();
            }
        }
        catch (Exception ex) { Log.Exception(ex, "the daily reward check"); }
    }

    /// <summary>
    /// 0 nothing today, 1 go on with the streak, -1 start it again. Never received (or a last
    /// date that does not read) starts it; the next day goes on; a gap of two or more days starts
    /// it again unless the streak is not forced. A clock set back before the last reward pays
    /// nothing: every reward would otherwise be had again by turning the date back.
    /// </summary>
    public int CheckShowDailyReward()
    {
        var record = UserData.Instance;
        int d = record.GetDailyDistanceDay();
        // -1 also answers a clock set back by one day after a reward; only a missing date is "never".
        if (!record.HasDailyDate()) return -1;
        if (d == 0) return 0;
        if (d == 1) return 1;
        if (d >= 2) return continuosDayForce ? -1 : 1;
        return 0;
    }

    /// <summary>Fills the strip from the streak as it is before today's update, pays today's cell and shows the panel.</summary>
    public void ShowDailyReward()
    {
        Sound(s => s.Play_Reward());
        string remote = "";
        FirebaseHelper.InitStringValueFirebase(ref remote, "DAILY_REWARD_CONFIG", "");
        amounts = DailyRewardConfig.AmountsOf(remote);

        int a = UserData.Instance.GetContinuosDailyDay() % DailyRewardConfig.Cells;
        curentDayIndex = a;
        for (int i = 0; i < DailyItems.Length; i++)
        {
            var cell = DailyItems[i];
            if (cell == null) continue;
            cell.Init();
            cell.ShowDDay(a >= i, a == i, amounts[Math.Min(i, amounts.Length - 1)]);
        }
        UserData.Instance.IncreaseDiamond(amounts[a]);
        Log.Error("show daily reward");
        _claimed = false;
        if (btnReceived != null) btnReceived.interactable = true;
        gameObject.SetActive(true);
    }

    /// <summary>The claim button: today's cell bursts, the panel zooms out after 0.3 s and hides after 1 s. One click only.</summary>
    public void ClaimClick()
    {
        if (_claimed) return;
        _claimed = true;
        if (btnReceived != null) btnReceived.interactable = false;
        if (curentDayIndex >= 0 && curentDayIndex < DailyItems.Length && DailyItems[curentDayIndex] != null)
            DailyItems[curentDayIndex].ClaimMe();
        Sound(s => s.Play_SoundResource("SFX_Success"));
        RunnerHelper.DoDelayActionRunner(this, 0.3f, () => { if (animator != null) animator.Play(ZoomOutState); });
        RunnerHelper.DoDelayActionRunner(this, 1f, () => gameObject.SetActive(false));
    }

    /// <summary>
    /// The menu's Daily Reward button: today's reward when there is one (as the start's check
    /// would pay it), else a note that says why there is none: the reward is off (also while the
    /// online services are not up, so nothing is paid offline) or today's is already taken.
    /// </summary>
    public void OpenOnRequest(Action<string, string> showNote)
    {
        string title = LocallizeManage.GetText("dailyReward", "Daily Reward");
        bool on = FirebaseHelper.isFirebaseReady && FirebaseHelper.InitBoolValueFirebase("DAILY_REWARD_ENABLE", true);
        if (!on)
        {
            showNote(title, LocallizeManage.GetText("dailyRewardOff", "There is no daily reward at the moment."));
            return;
        }
        continuosDayForce = FirebaseHelper.InitBoolValueFirebase("CONTINUOS_DAILY_REWARD", true);
        if (CheckShowDailyReward() != 0)
        {
            DailyCheck();
            return;
        }
        int next = UserData.Instance.GetContinuosDailyDay() % DailyRewardConfig.Cells + 1;
        showNote(title, LocallizeManage.GetText("dailyRewardTaken", "You have taken today's reward. Come back tomorrow for day {0}!")
            .Replace("{0}", next.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static void Sound(Action<KVSound> play)
    {
        try { play(KVSound.Instance); }
        catch (Exception ex) { Log.Exception(ex, "daily reward sound"); }
    }
}
