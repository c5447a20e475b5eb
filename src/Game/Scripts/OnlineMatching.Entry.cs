using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The matcher's entry points: the battle request, the network checks, the own score and end,
// the battle clock and leaving.
public partial class OnlineMatching
{
    /// <summary>Remote switch: the battle is played against bots on this device (the default).</summary>
    public const string BotModeKey = "BOT_MODE_FOR_ONLINE_MODE";

    /// <summary>
    /// The battle request of the waiting room: false (the waiting room shows why) without a
    /// network; in bot mode the local room is hosted and the seats fill with bots.
    /// </summary>
    public bool ShowMatchingUI()
    {
        if (isRequesting)
        {
            Log.Info("battle: a request is already under way");
            return true;
        }
        if (!CheckInternet())
        {
            Waiting?.ShowInternetConnectionError();
            return false;
        }
        if (FirebaseHelper.GetBoolValueFirebase(BotModeKey, true))
        {
            isRequesting = true;
            isBotedMode = true;
            HostBotedRoom(new Dictionary<string, object?> { ["roomId"] = "1" });
            GetBotProfiles();
            return true;
        }
        isRequesting = true;
        FindEmptySeat();
        return true;
    }

    /// <summary>Whether the cloud answers (the embedded store is open or the server connected); never with --offline.</summary>
    public bool CheckInternet() => CheckInternetConnectionOnly();

    /// <summary>Whether the cloud answers; the web probe is not needed for that.</summary>
    public bool CheckInternetConnectionOnly() => !GameBoot.Offline && FirebaseHelper.isFirebaseReady && !FirebaseHelper.startFailed;

    /// <summary>The own live score: in bot mode into the local room (the seat view and the scoreboards follow).</summary>
    public void UpdatePlayerScore(int score)
    {
        if (isBotedMode)
        {
            if (cachedRoomData is null || myPlayerPos <= 0) return;
            cachedRoomData["score" + myPlayerPos] = (long)score;
            UpdateUserData(cachedRoomData);
            if (isInBattle) EachScoreboard(p => p.ShowDataPlayers());
            return;
        }
        if (string.IsNullOrEmpty(myRoomID))
        {
            Log.Error("room id is empty");
            return;
        }
        RoomWrite(new Dictionary<string, object> { ["score" + myPlayerPos] = (long)score });
    }

    /// <summary>The own game is over: the final score goes out with the dead mark.</summary>
    public void MarkDie()
    {
        int final = 0;
        try { final = EggMatrix.Instance.sideBar?.scorePanel?.getFinalScore() ?? 0; }
        catch (Exception ex) { Log.Exception(ex, "reading the final score"); }
        UpdatePlayerScore(final + DEAD_MARK);
    }

    /// <summary>Seconds since the battle's start instant: the bot-mode clock, or the room's (unknown without a server clock: -1).</summary>
    public float GetTimePassed() => isBotedMode ? timePassedBotMode : (float)AgeOf(GetDataFromRoom<object>("timeStart"));

    /// <summary>No request under way, no seat claimed, no room and no battle: leaving would change nothing.</summary>
    public bool HasNothingToLeave => !isRequesting && !isInRoom && !isInBattle && !isBotedMode && claimedSeat is null;

    /// <summary>Leaves the battle: in bot mode, or outside a room, only the reset.</summary>
    public void DoLeaveRoom()
    {
        FirebaseHelper.Instance.LogEvent("ONLINE_MATCH_LEAVE_ROOM");
        if (isBotedMode)
        {
            Reset();
            return;
        }
        if (!isInBattle && !isInRoom)
        {
            // Left during the search: a seat the store has already given this player goes back.
            var claimed = claimedSeat;
            Reset();
            if (claimed is { } seat)
            {
                UnListenRoom();
                ReleaseSeat(seat.Room, seat.Seat);
            }
            return;
        }
        var helper = FirebaseHelper.Instance;
        RoomWrite(new Dictionary<string, object> { ["liveStatus" + myPlayerPos] = helper.cachedServerTime, ["empty" + myPlayerPos] = true });
        UnListenRoom();
        Reset();
    }

    /// <summary>Leaves a given seat of a room; outside a room or in bot mode only the reset.</summary>
    public void DoLeaveRoomRelease(string roomId, int n)
    {
        if ((isInRoom || isInBattle) && !isBotedMode && !string.IsNullOrEmpty(roomId))
            FirebaseHelper.Instance.OBRoomUpdate(roomId, new Dictionary<string, object> { ["empty" + n] = true });
        Reset();
    }
}
