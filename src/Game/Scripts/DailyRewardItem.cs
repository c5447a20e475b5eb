using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// One cell of the daily strip: its day label, its board (shown brighter once the day is
/// reached, with a glow on today's), the diamond picture, the amount and today's star burst.
/// The parts are found once, by their paths under the cell.
/// </summary>
public class DailyRewardItem : Behaviour
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color OpenYellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Image? imgItem;
    public GameObject? dayOn;
    public GameObject? boardEnable;
    public GameObject? boardCurrent;
    public Text? lbDay;
    public Text? lbNum;
    public GameObject? parEff;
    public bool isInited;

    public void Init()
    {
        if (isInited) return;
        isInited = true;
        imgItem = transform.Find("boardDisable/Item")?.GetComponent<Image>();
        dayOn = transform.Find("itemOn")?.gameObject;
        boardEnable = transform.Find("boardDisable/boardEnable")?.gameObject;
        boardCurrent = transform.Find("boardDisable/boardCurrent")?.gameObject;
        lbDay = transform.Find("day")?.GetComponent<Text>();
        lbNum = transform.Find("boardDisable/num")?.GetComponent<Text>();
        parEff = transform.Find("boardDisable/boardCurrent/StarBurst2D")?.gameObject;
    }

    /// <summary>Draws the cell: open (reached in the streak), current (today's) and its amount.</summary>
    public void ShowDDay(bool isOpen, bool isCurrent, int numConfig)
    {
        if (dayOn != null) dayOn.SetActive(isOpen);
        if (boardEnable != null) boardEnable.SetActive(isOpen);
        if (boardCurrent != null) boardCurrent.SetActive(isCurrent);
        if (parEff != null) parEff.SetActive(false);
        if (imgItem != null) imgItem.color = isOpen ? White : Grey;
        if (lbNum != null) lbNum.text = "x" + numConfig;
        var labels = isCurrent ? White : isOpen ? OpenYellow : Grey;
        if (lbDay != null) lbDay.color = labels;
        if (lbNum != null) lbNum.color = labels;
    }

    /// <summary>Today's cell is claimed: its star burst plays.</summary>
    public void ClaimMe()
    {
        if (parEff == null) return;
        parEff.SetActive(true);
        var burst = parEff.GetComponent<Animator>();
        if (burst != null) burst.Play(StarBurstState);
    }

    public const string StarBurstState = "burst";
}
