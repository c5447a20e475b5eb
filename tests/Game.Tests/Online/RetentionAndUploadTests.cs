/*
 * Covers two duties of the player record. The retention tests move a manual clock and read the
 * stored analytics events, where a step is sent once per install and dayLoged holds the latest day
 * number. They call GetUserD_Value before moving the clock, because that call fixes the first day
 * from which the rest is counted. The upload tests put a list in place of the push delegate, so
 * that the timing and the exact content of a push can be checked.
 */
using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Panels;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>The once-a-day retention step of the player record, and its upload to the player document.</summary>
public class RetentionAndUploadTests : IDisposable
{
    private readonly OnlineGame _o = new();
    private readonly ManualWallClock _clock = new(new DateTimeOffset(2026, 3, 10, 9, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// The provider is static, so each test installs its own clock before the record can take its
    /// first date.
    /// </summary>
    public RetentionAndUploadTests() => WallClock.Provider = _clock;

    public void Dispose() => _o.Dispose();

    /// <summary>
    /// Renders an event as its name followed by its parameters, with no trailing blank when there
    /// are none, so whole events can be compared as text.
    /// </summary>
    private static string Shown(AnalyticsEvent e) => e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(" ", e.Parameters));

    /// <summary>
    /// The prefix also matches the "_Over30" event, so a wrongly chosen step shows up in the list
    /// as well.
    /// </summary>
    private List<string> RetentionEvents() =>
        _o.StoredEvents().Where(e => e.Name.StartsWith("RT_USER_PLAYGAME_D", StringComparison.Ordinal)).Select(Shown).ToList();

    [Fact]
    public void Day_zero_sends_nothing()
    {
        _o.StartAndFetch();
        // Nothing has fixed the first day yet, so today becomes day zero. The second call must not
        // count as another day.
        UserData.Instance.TrackUserRetention();
        UserData.Instance.TrackUserRetention();
        Assert.Empty(RetentionEvents());
        Assert.Equal(0, UserData.Instance.gUserData.dayLoged);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(17)]
    [InlineData(30)]
    public void Days_one_to_thirty_send_their_own_step_with_the_device_id(int day)
    {
        var helper = _o.StartAndFetch();
        // Records today as the first day. Called after the clock had moved, it would make the
        // later date day zero and no step would be sent.
        UserData.Instance.GetUserD_Value();
        _clock.Advance(TimeSpan.FromDays(day));
        UserData.Instance.TrackUserRetention();
        UserData.Instance.TrackUserRetention();
        Assert.Equal([$"RT_USER_PLAYGAME_D{day} DeviceID=\"{helper.InstallId}\""], RetentionEvents());
        Assert.Equal(day, UserData.Instance.gUserData.dayLoged);
        Assert.True(_o.Log.Contains("first date : 2026-03-10", LogLevel.Error));
    }

    [Theory]
    [InlineData(31)]
    [InlineData(400)]
    public void Days_after_thirty_send_one_over_thirty_step_with_the_days(int day)
    {
        _o.StartAndFetch();
        UserData.Instance.GetUserD_Value();
        _clock.Advance(TimeSpan.FromDays(day));
        UserData.Instance.TrackUserRetention();
        // The next day is over thirty as well, but that step has already gone out. With 31 the
        // event keeps days="31" while dayLoged moves on to 32.
        _clock.Advance(TimeSpan.FromDays(1));
        UserData.Instance.TrackUserRetention();
        Assert.Equal([$"RT_USER_PLAYGAME_D_Over30 days=\"{day}\""], RetentionEvents());
        Assert.Equal(day + 1, UserData.Instance.gUserData.dayLoged);
    }

    [Fact]
    public void Each_step_goes_out_once_per_install_even_when_the_day_comes_round_again()
    {
        _o.StartAndFetch();
        UserData.Instance.GetUserD_Value();
        _clock.Advance(TimeSpan.FromDays(1));
        UserData.Instance.TrackUserRetention();
        _clock.Advance(TimeSpan.FromDays(1));
        UserData.Instance.TrackUserRetention();
        // The clock is set back a day: day 1 again, already sent.
        _clock.Advance(TimeSpan.FromDays(-1));
        // The last day logged was 2 and today is 1, so comparing the two days would not stop a
        // repeat. The record has to remember which steps were sent.
        UserData.Instance.TrackUserRetention();
        Assert.Equal(2, RetentionEvents().Count);
        Assert.Equal(["RT_USER_PLAYGAME_D1", "RT_USER_PLAYGAME_D2"], RetentionEvents().Select(e => e.Split(' ')[0]));
    }

    [Fact]
    public void A_clock_before_the_first_day_sends_no_step()
    {
        _o.StartAndFetch();
        UserData.Instance.GetUserD_Value();
        // The day number would be -3 here. It must neither name a step nor end up in dayLoged.
        _clock.Advance(TimeSpan.FromDays(-3));
        UserData.Instance.TrackUserRetention();
        Assert.Empty(RetentionEvents());
        Assert.Equal(0, UserData.Instance.gUserData.dayLoged);
    }

    [Fact]
    public void Screen_views_carry_the_day_number()
    {
        var helper = _o.StartAndFetch();
        UserData.Instance.GetUserD_Value();
        _clock.Advance(TimeSpan.FromDays(4));
        helper.LogScreenView("Classic_End", UserData.Instance.GetUserD_Value());
        Assert.Contains("screen_view screen_name=\"Classic_End\" value=4", _o.StoredEvents().Select(Shown));
    }

    // ---- upload ----------------------------------------------------------------------------------

    [Fact]
    public void Without_a_network_the_record_is_not_uploaded()
    {
        _o.StartAndFetch();
        // The probe answers first, so the lost reachability set next is what holds the upload
        // back.
        Assert.True(_o.Game.LetTheProbeAnswer());
        _o.Game.SetReachability(NetworkReachability.NotReachable);
        var pushes = new List<Dictionary<string, object>>();
        UserData.PushUserDocument = pushes.Add;
        UserData.Instance.CallSyncDataToServer();
        // Far longer than the half-second delay, so a push that was merely late would be caught.
        _o.Game.Step(120);
        Assert.Empty(pushes);
    }

    [Fact]
    public void The_upload_sends_the_fields_and_slots_as_user_data_half_a_second_later()
    {
        var pushes = new List<Dictionary<string, object>>();
        UserData.PushUserDocument = pushes.Add;
        _o.StartAndFetch();
        Assert.True(_o.Game.LetTheProbeAnswer()); // the game's own cloud answers
        var r = UserData.Instance;
        r.IncreaseDiamond(9);
        r.SetSlotName(2, "Kept");
        r.SetCustomData("escape", "true");

        r.CallSyncDataToServer();
        // The delay is bracketed: nothing after 29 steps, exactly one push after 31.
        _o.Game.Step(29);
        Assert.Empty(pushes);
        _o.Game.Step(2);
        var push = Assert.Single(pushes);
        // The push carries this one key, so it names no other field of the player's document, such
        // as gameData.
        Assert.Equal(["userData"], push.Keys);
        var tree = KvStorageLocal.DecodeRecord((string)push["userData"]);
        Assert.NotNull(tree);
        var o = tree[0]!.AsObject!;
        // Both the set and the order of the keys must match FixedKeys, so a custom entry such as
        // "escape" may not add a key of its own.
        Assert.Equal(UserData.FixedKeys(), o.Keys);
        Assert.Equal("9", o["diamond"].Value);
        Assert.Equal("Kept", o["slotName2"].Value);
    }
}
