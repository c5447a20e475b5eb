using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Battle;

/// <summary>
/// The game's process stands still (a debugger, a stopped process, a closed lid) while the other
/// player goes on: real time passes for everybody but this game, whose frames stop. When it runs
/// again it first reads the snapshots the listener queued meanwhile, all of them older than the
/// present.
/// </summary>
public sealed partial class RoomBattleTests
{
    [Theory]
    // played before the stall, the stall, whether the game keeps its seat
    [InlineData(29.9, 60, false)] // its own heartbeat is 90 s old, though the last queued snapshot is 30 s old
    [InlineData(20, 20, true)]    // 40 s old: the heartbeat, 30 s of real time overdue, goes at once
    public void A_game_that_stood_still_judges_its_own_seat_on_the_real_time_that_passed(double played, double stall, bool keepsSeat)
    {
        _b.UntilFetched();
        M.enableAutoAddBot = false; // only heartbeats write in this room
        _b.Tap("BtnBattle");
        Until(() => M.isInRoom, "the game in its room");
        var ann = Other("Ann");
        Assert.True(Claim(ann, "Ann", 2));
        Until(() => M.playerStatus[1], "the other player in seat 2");
        Play(played);
        var beforeStall = (CloudTimestamp)Stored()["liveStatus1"]!;

        // Ann's heartbeats every 10 s for the first 30 s of the stall; then the server drops the
        // silent game's connection and nothing more is queued for it.
        var queued = new List<Dictionary<string, object>>();
        for (double t = 10; t <= stall; t += 10)
        {
            _wall.Advance(10);
            if (t > 30) continue;
            Write(ann, new() { ["liveStatus2"] = ServerTimestamp.Placeholder });
            queued.Add(FirebaseHelper.ToMap(Stored()));
        }

        // Running again: the queued snapshots are read, then the next frame runs.
        foreach (var snapshot in queued) M.OnRoomDataChanged(snapshot);
        _b.Step();

        Assert.Equal(keepsSeat, M.isInRoom);
        if (keepsSeat)
        {
            Until(() => ((CloudTimestamp)Stored()["liveStatus1"]!).CompareTo(beforeStall) > 0, "the overdue heartbeat");
            var beat = (CloudTimestamp)Stored()["liveStatus1"]!;
            Assert.InRange((_wall.GetUtcNow() - beat.ToDateTimeOffset()).TotalSeconds, 0, 0.5);
        }
        else
        {
            Assert.Equal(("Error", "There was problem with the connection, Try Again?"), (_b.Dialog.title, _b.Dialog.content));
            // The seat is given back; no heartbeat went out first to make it look live to Ann.
            Until(() => Stored()["empty1"] is true, "the seat given back");
            Assert.True(((CloudTimestamp)Stored()["liveStatus1"]!).CompareTo(beforeStall) <= 0, "a heartbeat went out after the stall");
        }
    }
}
