/*
 * Checks the helper's idea of server time, which is taken from Timestamp fields in store snapshots
 * and then runs on real time. GetCurrentServerTime starts it and needs a signed-in user, while
 * UpdateServerTimeCached feeds it a snapshot directly. Until it is set, and again after
 * ResetServerTime, the getters answer -1. The clock shares one listener slot with the room
 * listener, so starting either ends the other.
 */
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

public class ServerClockTests : IDisposable
{
    private readonly CloudGame _c = new();
    public void Dispose() => _c.Dispose();

    private FirebaseHelper SignedIn()
    {
        var helper = _c.Start();
        _c.SignUp(helper);
        return helper;
    }

    [Fact]
    public void The_first_stamp_does_not_set_the_clock_the_stores_answer_does_and_fires_each_subscriber_once()
    {
        var helper = SignedIn();
        var changes = new List<bool>();
        int fired = 0;
        helper.RegisterServerTimeReceived(() => fired++);
        // The failing subscriber sits between two good ones, so a total of 1 + 10 = 11 shows that
        // the third was still called.
        helper.RegisterServerTimeReceived(() => throw new InvalidOperationException("a subscriber that fails"));
        helper.RegisterServerTimeReceived(() => fired += 10);
        var before = DateTimeOffset.UtcNow;

        helper.GetCurrentServerTime(changes.Add);
        _c.StepUntil(() => changes.Count >= 3, "the clock's three snapshots");

        Assert.Equal([true, false, true], changes);
        Assert.Equal(2, helper.countingUpdateTimeStamp);
        Assert.Equal(11, fired);
        Assert.True(_c.Log.Contains("a subscriber that fails"));
        Assert.True(helper.serverTime > 0);
        // The stamp must fall between the start of the call and now, with a second of slack on
        // each side.
        Assert.InRange(helper.cachedServerTime.ToDateTimeOffset(), before.AddSeconds(-1), DateTimeOffset.UtcNow.AddSeconds(1));
        Assert.Equal(helper.cachedServerTime.Ticks, helper.GetServerCachedTimeLong());

        // A later stamped snapshot sets the clock again without firing the subscribers twice.
        helper.UpdateServerTimeCached(new() { ["Timestamp"] = new CloudTimestamp(2_000_000_000, 0) });
        // The total stays at 11, because subscribers are used up by the first time the clock is
        // set.
        Assert.Equal(11, fired);
        Assert.Equal(new CloudTimestamp(2_000_000_000, 0), helper.GetCachedServerTime());
    }

    [Fact]
    public void Ages_run_on_real_time_from_the_moment_the_clock_was_set()
    {
        // Installed before the helper starts, so the real time that the ages depend on moves only
        // when the test advances it.
        var wall = new TestWallClock().Install();
        var helper = SignedIn();
        // Without a set clock there is no age, and -1 stands for that.
        Assert.Equal(-1f, helper.GetTimeDisTilNow(new CloudTimestamp(1, 0)));
        helper.GetCurrentServerTime(null);
        _c.StepUntil(() => helper.serverTime > 0);
        var t = helper.cachedServerTime;

        _c.Game.Step(30); // frames alone move no age: a slow window must not stretch the clock
        Assert.Equal(3f, helper.GetTimeDisTilNow(new CloudTimestamp(t.Seconds - 3, t.Nanoseconds)), 2);
        wall.Advance(5); // five seconds of real time
        var threeSecondsEarlier = new CloudTimestamp(t.Seconds - 3, t.Nanoseconds);
        // The stamp was 3 seconds old when the clock was set, and 5 seconds have passed since: 3 +
        // 5 = 8.
        Assert.Equal(8f, helper.GetTimeDisTilNow(threeSecondsEarlier), 2);

        helper.ResetServerTime();
        Assert.Equal(-1f, helper.GetTimeDisTilNow(threeSecondsEarlier));
        Assert.Equal(-1, helper.GetServerCachedTimeLong());
    }

    [Fact]
    public void After_a_reset_the_next_room_snapshot_sets_the_clock_again()
    {
        var helper = SignedIn();
        helper.GetCurrentServerTime(null);
        _c.StepUntil(() => helper.serverTime > 0);
        helper.ResetServerTime();

        // The Timestamp key is present but null, which must leave the clock unset instead of
        // failing.
        helper.UpdateServerTimeCached(new() { ["roomId"] = "1", ["Timestamp"] = null! });
        Assert.Equal(-1, helper.serverTime);
        var stamp = new CloudTimestamp(1_800_000_000, 500);
        helper.UpdateServerTimeCached(new() { ["roomId"] = "1", ["Timestamp"] = stamp });
        // serverTime holds the stamp in ticks, not in seconds.
        Assert.Equal(stamp.Ticks, helper.serverTime);
        Assert.Equal(0f, helper.GetTimeDisTilNow(stamp), 3);
    }

    [Theory]
    // seconds the offered stamp lies behind the running clock's present, the clock forgotten first, whether it sets the clock
    [InlineData(30.0, false, false)] // a snapshot queued while the process stood still
    [InlineData(3.5, false, false)]
    [InlineData(2.5, false, true)]   // a snapshot handled a moment after its write
    [InlineData(0.0, false, true)]
    [InlineData(-20.0, false, true)] // ahead: the clock lagged behind the server's, it catches up
    [InlineData(30.0, true, true)]   // a forgotten clock takes the next stamp, however old
    public void A_running_clock_is_not_set_back_by_a_late_snapshot(double behind, bool forgotten, bool sets)
    {
        var wall = new TestWallClock().Install();
        var helper = SignedIn();
        helper.GetCurrentServerTime(null);
        _c.StepUntil(() => helper.serverTime > 0);
        var set = helper.cachedServerTime;
        // The running clock now reads set + 60 seconds, and offered stamps are judged against
        // that, not against the stored stamp.
        wall.Advance(60); // the process stood still for a minute
        if (forgotten) helper.ResetServerTime();

        // With behind = 30 the offer is set + 30, later than the stored stamp yet 30 seconds
        // behind the present, so it is refused. With -20 it is set + 80 and is taken.
        var offered = CloudTimestamp.FromDateTimeOffset(set.ToDateTimeOffset().AddSeconds(60 - behind));
        helper.UpdateServerTimeCached(new() { ["Timestamp"] = offered });

        // The rows place the tolerance between 2.5 and 3.5 seconds. A refused stamp must leave the
        // cached one exactly as it was.
        Assert.Equal(sets ? offered : set, helper.cachedServerTime);
        // The minute-old stamp's age: a minute on the running clock, less the offered stamp's delay once it set the clock.
        Assert.Equal(sets ? 60 - behind : 60, helper.GetTimeDisTilNow(set), 2);
    }

    [Fact]
    public void Starting_the_clock_stops_a_room_listener_and_a_room_listener_stops_the_clock()
    {
        var helper = SignedIn();
        var mine = new List<Dictionary<string, object>?>();
        helper.ListenRealTimeUpdate("users", helper.getCurrentUser()!.Uid, mine.Add);
        _c.StepUntil(() => mine.Count == 1);

        var clock = new List<bool>();
        helper.GetCurrentServerTime(clock.Add);
        _c.StepUntil(() => clock.Count >= 3);
        // Writes to the very document that the first listener watched, so a listener still
        // attached would add a second entry to mine.
        helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g" });
        _c.StepUntil(() => _c.Log.Contains("Added data to the "));
        // A few more steps let a stray snapshot arrive before the count is checked.
        _c.Game.Step(3);
        Assert.Single(mine);

        helper.ListenRealTimeUpdate("users", helper.getCurrentUser()!.Uid, mine.Add);
        // Touches the clock's document in the same way. The count staying at 3 shows that its
        // listener is gone.
        helper.UpdateData("serverGeneral", "general", new());
        _c.StepUntil(() => _c.Log.Contains("Updateed data to the general document in the serverGeneral collection."));
        _c.Game.Step(3);
        Assert.Equal(3, clock.Count);
    }

    [Fact]
    public void Without_a_sign_in_the_clock_is_never_set()
    {
        var helper = _c.Start();
        var clock = new List<bool>();
        helper.GetCurrentServerTime(clock.Add);
        _c.Game.Step(10);
        Assert.Empty(clock);
        Assert.Equal(-1f, helper.GetTimeDisTilNow(new CloudTimestamp(1, 0)));
    }
}
