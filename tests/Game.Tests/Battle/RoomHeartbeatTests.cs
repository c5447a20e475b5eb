using DinoHatchery.Services;
using Microsoft.Data.Sqlite;

namespace DinoHatchery.Game.Tests.Battle;

/// <summary>The own heartbeat: sent again after a failure until stored, and the own seat gone stale ends the room for this player.</summary>
public sealed partial class RoomBattleTests
{
    [Fact]
    public void A_heartbeat_that_fails_goes_again_at_the_next_status_check_until_it_is_stored()
    {
        _b.UntilFetched();
        M.enableAutoAddBot = false; // only the heartbeat writes in this room
        _b.Tap("BtnBattle");
        Until(() => M.isInRoom, "the game in its room");
        var hosted = Stored()["liveStatus1"];

        // Another process holds the cloud's write lock as the heartbeat goes out: the write fails.
        using (var blocker = new SqliteConnection($"Data Source={CloudFile}"))
        {
            blocker.Open();
            using (var begin = blocker.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
            Play(30.5); // the heartbeat is due every 30 s of real time
            Until(() => M.HeartbeatOwed, "the heartbeat's failure");
            Assert.Equal(hosted, Stored()["liveStatus1"]);
            using var rollback = blocker.CreateCommand();
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        // The next status check sends it again, and it is stored on the store's present.
        Play(1.05);
        Until(() => !Equals(Stored()["liveStatus1"], hosted), "the heartbeat stored");
        Until(() => !M.HeartbeatOwed, "nothing owed");
        var stored = (CloudTimestamp)Stored()["liveStatus1"]!;
        Assert.InRange((_wall.GetUtcNow() - stored.ToDateTimeOffset()).TotalSeconds, 0, 1.1);
        Assert.True(M.isInRoom);
    }

    [Theory]
    [InlineData(45, true)]
    [InlineData(45.5, false)]
    public void A_player_whose_own_heartbeat_is_over_45_s_old_loses_the_room(double ownAge, bool staysIn)
    {
        _b.UntilFetched();
        Helper.GetCurrentServerTime(null);
        Until(() => Helper.serverTime > 0, "the server clock");
        InRoom(2, Layout(("h", 3, false), (Me, ownAge, false), ("", 0, false), ("", 0, false)));
        M.playerStatus[1] = true; // seen live while its heartbeat was fresh
        M.CheckRoomStatus();
        Assert.True(staysIn == M.isInRoom, string.Join("\n", _b.Log.Entries.TakeLast(15).Select(e => e.ToString())));
        if (!staysIn)
        {
            Assert.Equal(0, M.myPlayerPos);
            Assert.True(Helper.serverTime < 0, "the clock is forgotten, as after every failure");
        }
    }
}
