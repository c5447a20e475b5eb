/*
 * Checks what DailyCheck pays, stores and shows for a given streak and last reward date, under a
 * clock the tests control. Operator settings come first, then StartAndFetch, then the streak and
 * date are written into UserData, and only then does the panel run its check. A paying check adds
 * the diamonds, stamps the date, updates the streak and shows the panel in one go. The later claim
 * is purely visual and adds no diamonds.
 */
using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;
using DinoHatchery.Game.Tests.Panels;

namespace DinoHatchery.Game.Tests.Rewards;

/// <summary>The daily reward: the check against the streak and dates, the cells, the claim.</summary>
public class DailyRewardTests : IDisposable
{
    private readonly OnlineGame _o = new();
    /// <summary>
    /// Stands still unless a test advances it, so offsets in days and the stamps compared as text
    /// come out the same on every run.
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTimeOffset(2026, 3, 10, 9, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Runs after the field initialisers, so this clock replaces whatever provider is set once the
    /// OnlineGame exists.
    /// </summary>
    public DailyRewardTests() => WallClock.Provider = _clock;

    public void Dispose() => _o.Dispose();

    private DailyRewardPanel Panel()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        return RewardPanels.BuildDailyPanel(canvas.transform);
    }

    /// <summary>
    /// Writes a time the way the record stores it: ToBinary packs the ticks together with the UTC
    /// kind, printed as a culture-free number. The tests compare these strings exactly.
    /// </summary>
    private static string Stamp(DateTimeOffset at) => at.UtcDateTime.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Answer 1 pays and continues the streak, -1 pays and starts it again at 1, 0 pays nothing.
    /// The cell is the old streak modulo 7, even on a restart: streak 7 gives cell 0 and becomes 8,
    /// while streak 3 after two skipped days pays cell 3 and then drops to 1. Built-in amounts run
    /// one above the cell index. A remote list that is too short, holds a negative or does not read
    /// is passed over, so the list of 3 pays 2 and not 20; the list of 9 is accepted and pays 50 at
    /// cell 6.
    /// </summary>
    public static TheoryData<string, string, int, bool, bool, string, int, int, int, int> Checks => new()
    {
        // why, last reward (days from now, "none", "garbled"), streak, CONTINUOS, ENABLE, remote list
        //   -> answer, current cell, diamonds, streak after (answer 9: no check ran)
        { "first start", "none", 0, true, true, "", -1, 0, 1, 1 },
        { "same day", "0", 3, true, true, "", 0, -1, 0, 3 },
        { "next day", "-1", 1, true, true, "", 1, 1, 2, 2 },
        { "eighth day in a row", "-1", 7, true, true, "", 1, 0, 1, 8 },
        { "two days skipped", "-3", 3, true, true, "", -1, 3, 4, 1 },
        { "two days skipped, streak not forced", "-3", 3, false, true, "", 1, 3, 4, 4 },
        { "clock set back a day", "1", 2, true, true, "", 0, -1, 0, 2 },
        { "clock set back 30 days", "30", 2, true, true, "", 0, -1, 0, 2 },
        { "switched off", "none", 0, true, false, "", 9, -1, 0, 0 },
        { "empty remote list", "none", 0, true, true, "{\"bonesList\":[]}", -1, 0, 1, 1 },
        { "remote list of 3", "-1", 1, true, true, "{\"bonesList\":[10,20,30]}", 1, 1, 2, 2 },
        { "remote list of 7", "-1", 1, true, true, "{\"bonesList\":[5,10,15,20,25,30,50]}", 1, 1, 10, 2 },
        { "remote list of 9", "-1", 6, true, true, "{\"bonesList\":[5,10,15,20,25,30,50,70,90]}", 1, 6, 50, 7 },
        { "a negative amount", "-1", 1, true, true, "{\"bonesList\":[5,-10,15,20,25,30,50]}", 1, 1, 2, 2 },
        { "not JSON", "-1", 1, true, true, "seven diamonds", 1, 1, 2, 2 },
        { "not integers", "-1", 1, true, true, "{\"bonesList\":[1.5,2,3,4,5,6,7]}", 1, 1, 2, 2 },
        { "a negative stored streak", "-1", -3, true, true, "", 1, 0, 1, 1 },
        { "a last date that does not read", "garbled", 4, true, true, "", -1, 4, 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_daily_check_pays_the_streaks_cell_once_a_day(string why, string last, int streak, bool continuous, bool enable,
        string remote, int answer, int cell, int diamonds, int streakAfter)
    {
        _ = why;
        var settings = new List<(string, string)> { ("DAILY_REWARD_ENABLE", enable ? "true" : "false"), ("CONTINUOS_DAILY_REWARD", continuous ? "true" : "false") };
        // An empty string in the table leaves the setting out altogether, which differs from the
        // row that sends an empty bonesList.
        if (remote.Length > 0) settings.Add(("DAILY_REWARD_CONFIG", remote));
        _o.OperatorSets(settings.ToArray());
        _o.StartAndFetch();
        var record = UserData.Instance;
        record.gUserData.continuosDaily = streak;
        // A number is an offset in days from the clock, so "-1" is yesterday and "1" is a reward
        // dated tomorrow, as after the clock was set back.
        record.gUserData.lastestDailyDate = last switch
        {
            "none" => "",
            "garbled" => "last tuesday",
            _ => Stamp(_clock.Now.AddDays(int.Parse(last, CultureInfo.InvariantCulture))),
        };
        var lastBefore = record.gUserData.lastestDailyDate;
        // Twenty days back differs from both now and the last date, so a rewritten first date
        // can't be mistaken for an untouched one.
        var firstBefore = record.gUserData.firstDailyDate = last == "none" ? "" : Stamp(_clock.Now.AddDays(-20));

        var panel = Panel();
        panel.DailyCheck();

        // The check logs its answer once, at error level; 9 is the table's own sign for no check,
        // where no such line may appear.
        Assert.Equal(answer == 9 ? 0 : 1, _o.Log.Count("today daily is: ", LogLevel.Error));
        if (answer != 9) Assert.True(_o.Log.Contains("today daily is: " + answer, LogLevel.Error));
        // Cell -1 means nothing was paid: the panel stays hidden and its index keeps the value -1.
        Assert.Equal(cell >= 0, panel.gameObject.activeSelf);
        Assert.Equal(cell, panel.curentDayIndex);
        Assert.Equal(diamonds, record.GetDiamond());
        Assert.Equal(streakAfter, record.gUserData.continuosDaily);
        string now = Stamp(_clock.Now);
        // The last date moves on any payment, the first date only on answer -1. Skipping two days
        // with CONTINUOS off therefore stamps the last date but leaves the first one twenty days
        // back.
        Assert.Equal(cell >= 0 ? now : lastBefore, record.gUserData.lastestDailyDate);
        Assert.Equal(answer == -1 ? now : firstBefore, record.gUserData.firstDailyDate);
        if (remote is "seven diamonds" || remote.Contains("1.5")) Assert.True(_o.Log.Contains("DAILY_REWARD_CONFIG does not read", LogLevel.Error));
        if (cell >= 0) Assert.Equal(1, _o.Game.Audio.Events.Count(e => e.Clip == "Reward"));
    }

    [Fact]
    public void Offline_the_check_never_runs_and_nothing_is_paid()
    {
        _o.OperatorSets(("DAILY_REWARD_ENABLE", "true"));
        GameBoot.Offline = true;
        var panel = Panel();
        // Tells a callback that never ran from a check that ran and paid nothing.
        bool ran = false;
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => { ran = true; panel.DailyCheck(); }, panel);
        _o.Game.Step(60);
        Assert.False(ran);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0, UserData.Instance.GetDiamond());
    }

    [Fact]
    public void The_cells_show_the_days_reached_today_and_the_amounts()
    {
        _o.OperatorSets(("DAILY_REWARD_ENABLE", "true"), ("DAILY_REWARD_CONFIG", "{\"bonesList\":[5,10,15,20,25,30,50]}"));
        _o.StartAndFetch();
        UserData.Instance.gUserData.continuosDaily = 2;
        UserData.Instance.gUserData.lastestDailyDate = Stamp(_clock.Now.AddDays(-1));
        var panel = Panel();
        panel.DailyCheck();

        int[] amounts = [5, 10, 15, 20, 25, 30, 50];
        for (int i = 0; i < 7; i++)
        {
            var c = panel.DailyItems[i];
            // A streak of 2 makes cell 2 today's: cells 0 and 1 get yellow labels, cell 2 white
            // and cells 3 to 6 grey. The item image has no yellow state and is white for all open
            // cells.
            bool open = i <= 2, current = i == 2;
            var labels = current ? DailyRewardItem.White : open ? DailyRewardItem.OpenYellow : DailyRewardItem.Grey;
            Assert.Equal(labels, c.lbDay!.color);
            Assert.Equal(labels, c.lbNum!.color);
            Assert.Equal(open ? DailyRewardItem.White : DailyRewardItem.Grey, c.imgItem!.color);
            Assert.Equal("x" + amounts[i], c.lbNum.text);
            Assert.Equal(open, c.dayOn!.activeSelf);
            Assert.Equal(open, c.boardEnable!.activeSelf);
            Assert.Equal(current, c.boardCurrent!.activeSelf);
            Assert.False(c.parEff!.activeSelf);
        }
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), DailyRewardItem.OpenYellow);
        // Today's amount alone, amounts[2]; the earlier open cells are not paid again.
        Assert.Equal(15, UserData.Instance.GetDiamond());
    }

    [Fact]
    public void A_claim_bursts_todays_cell_zooms_out_after_a_third_of_a_second_and_hides_after_one_second_once()
    {
        _o.OperatorSets(("DAILY_REWARD_ENABLE", "true"));
        _o.StartAndFetch();
        var panel = Panel();
        panel.DailyCheck();
        Assert.True(panel.gameObject.activeSelf);
        // Read after DailyCheck, which has already paid, so the comparison at the end proves that
        // claiming adds nothing.
        int diamonds = UserData.Instance.GetDiamond();

        // Three claims in a row, two through the button and one direct, must start one burst and
        // one sound.
        panel.btnReceived!.Click();
        panel.btnReceived.Click();
        panel.ClaimClick();
        Assert.True(panel.DailyItems[0].parEff!.activeSelf);
        Assert.Equal(1, _o.Game.Audio.Events.Count(e => e.Clip == "SFX_Success"));

        // At 60 frames a second the zoom-out starts between frames 17 and 19, and the panel hides
        // between frames 59 and 61.
        _o.Game.Step(17);
        Assert.NotEqual(DailyRewardPanel.ZoomOutState, panel.animator!.CurrentState);
        _o.Game.Step(2);
        Assert.Equal(DailyRewardPanel.ZoomOutState, panel.animator.CurrentState);
        _o.Game.Step(40);
        Assert.True(panel.gameObject.activeSelf);
        _o.Game.Step(2);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(diamonds, UserData.Instance.GetDiamond());
        Assert.Equal(1, _o.Game.Audio.Events.Count(e => e.Clip == "SFX_Success"));
    }

    [Fact]
    public void The_streak_is_stored_and_a_second_check_the_same_day_shows_nothing()
    {
        _o.OperatorSets(("DAILY_REWARD_ENABLE", "true"));
        _o.StartAndFetch();
        Panel().DailyCheck();
        // Drops the record held in memory, so the values below have to come back from storage.
        UserData.ResetForTests();
        Assert.Equal(1, UserData.Instance.GetContinuosDailyDay());
        Assert.Equal(1, UserData.Instance.GetDiamond());

        // A new panel has no memory of the first check, so it is the stored date that stops a
        // second payment.
        var again = Panel();
        again.DailyCheck();
        Assert.False(again.gameObject.activeSelf);
        Assert.Equal(1, UserData.Instance.GetDiamond());

        _clock.Advance(TimeSpan.FromDays(1));
        var tomorrow = Panel();
        tomorrow.DailyCheck();
        Assert.Equal(1, tomorrow.curentDayIndex);
        // Day one paid 1 and day two pays 2.
        Assert.Equal(3, UserData.Instance.GetDiamond());
    }
}
