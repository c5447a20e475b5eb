using DinoHatchery.Engine;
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
    /// <summary>Ann hosts room01 and the game, asking for a battle, joins seat 2 beside her.</summary>
    private (ICloudStore Store, string Uid) InSeat2BesideAnn()
    {
        _b.UntilFetched();
        var ann = Other("Ann");
        Host(ann, "Ann");
        _b.Tap("BtnBattle");
        Until(() => M.isInRoom && M.playerStatus[0], "the game in seat 2 beside Ann");
        Assert.Equal(2, M.myPlayerPos);
        return ann;
    }

    [Theory]
    // played before the stall, the stall, how long into it the other's heartbeats were queued, whether the game keeps its seat
    [InlineData(29.9, 60, 30, false)] // its own heartbeat is 90 s old, though the last queued snapshot is 30 s old
    [InlineData(29.9, 60, 0, false)]  // nothing queued: the other's last heartbeat it saw is as old as its own
    [InlineData(20, 20, 20, true)]    // 40 s old: the heartbeat, 30 s of real time overdue, goes at once
    public void A_game_that_stood_still_judges_its_own_seat_on_the_real_time_that_passed(double played, double stall, double queuedFor, bool keepsSeat)
    {
        // Only heartbeats write in this room.
        var ann = InSeat2BesideAnn();
        Play(played);
        var beforeStall = (CloudTimestamp)Stored()["liveStatus2"]!;

        // Ann's heartbeats every 10 s; the game's listener queues them until the server drops the
        // silent game's connection.
        var queued = new List<Dictionary<string, object>>();
        for (double t = 10; t <= stall; t += 10)
        {
            _wall.Advance(10);
            if (t > queuedFor) continue;
            Write(ann, new() { ["liveStatus1"] = ServerTimestamp.Placeholder });
            queued.Add(FirebaseHelper.ToMap(Stored()));
        }

        // Running again: the queued snapshots are read, then the next frame runs.
        foreach (var snapshot in queued) M.OnRoomDataChanged(snapshot);
        _b.Step();

        Assert.Equal(keepsSeat, M.isInRoom);
        if (keepsSeat)
        {
            Until(() => ((CloudTimestamp)Stored()["liveStatus2"]!).CompareTo(beforeStall) > 0, "the overdue heartbeat");
            var beat = (CloudTimestamp)Stored()["liveStatus2"]!;
            Assert.InRange((_wall.GetUtcNow() - beat.ToDateTimeOffset()).TotalSeconds, 0, 0.5);
        }
        else
        {
            Assert.Equal(("Error", "There was problem with the connection, Try Again?"), (_b.Dialog.title, _b.Dialog.content));
            // It marked nobody else gone on what it saw a minute ago.
            Assert.Equal("Ann", _b.SeatNames()[0]);
            // The seat is given back; no heartbeat went out first to make it look live to Ann.
            Until(() => Stored()["empty2"] is true, "the seat given back");
            Assert.True(((CloudTimestamp)Stored()["liveStatus2"]!).CompareTo(beforeStall) <= 0, "a heartbeat went out after the stall");
        }
    }

    [Fact]
    public void A_game_that_stood_still_through_the_battles_start_joins_the_battle_at_once_on_the_shared_clock()
    {
        var ann = InSeat2BesideAnn();

        // Ann starts the battle; the game stands still for 8 s, past the whole countdown.
        Write(ann, new() { ["timeStart"] = ServerTimestamp.Placeholder, ["startedGame"] = true });
        _wall.Advance(8);

        Until(() => SceneManager.GetActiveScene().name == WaitingPlayersPanel.BattleScene, "the battle scene");
        _b.Step(2);
        Assert.True(M.isInBattle);
        Assert.InRange(M.GetTimePassed(), 8f, 8.1f);
        Assert.Equal("02:58", EngineObject.FindObjectOfType<BattleTimer>()!.lbTimeBattle!.text);
    }

    [Fact]
    public void A_game_that_stood_still_during_the_countdown_loads_the_battle_when_the_others_do()
    {
        var ann = InSeat2BesideAnn();
        Write(ann, new() { ["timeStart"] = ServerTimestamp.Placeholder, ["startedGame"] = true });
        Until(() => M.GetDataFromRoom<object>("timeStart") is CloudTimestamp t && t != default, "the start's snapshot");
        Play(2.5); // the countdown begins 2 s after the start instant
        Assert.True(M.isInBattle);
        Assert.Equal(BattleGame.Menu, SceneManager.GetActiveScene().name);

        // Standing still for 4 s: the others' battle scene came at 5 s, so this one comes at once.
        _wall.Advance(4);
        _b.Until(() => SceneManager.GetActiveScene().name == WaitingPlayersPanel.BattleScene, frames: 5);
        Assert.InRange(M.GetTimePassed(), 6.4f, 6.6f);
    }
}
