using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The seat view: which seats are live, what the waiting room shows in each, and dead marks.
public partial class OnlineMatching
{
    /// <summary>
    /// Takes a room as the cached room and brings the seats' live marks and the waiting room
    /// up to date: a free seat is shown waiting; a taken seat becomes live when its heartbeat is
    /// young or it holds a bot (in bot mode the own seat is live from the start).
    /// </summary>
    public void UpdateUserData(Dictionary<string, object?> room)
    {
        cachedRoomData = room;
        curentHostedIndex = ParseIndex(GetDataFromDic<object>("hostedIndex", room));
        for (int n = 1; n <= SEATS; n++)
        {
            bool live = playerStatus[n - 1];
            if (GetDataFromDic<bool>("empty" + n, room))
            {
                if (live)
                {
                    SetPlayerStatus(n, false);
                    if (isInBattle) MarkDiePlayer(n);
                }
                Waiting?.ShowPlayerDataEmpty(n);
            }
            else if (!live)
            {
                double age = AgeOf(GetDataFromDic<object>("liveStatus" + n, room));
                Log.Debug("battle: seat " + n + " heartbeat age " + age);
                bool ownBotSeat = isBotedMode && n == myPlayerPos;
                if (ownBotSeat || age < LIVE_SECONDS || GetDataFromDic<bool>("boted" + n, room))
                {
                    KVSound.Instance.Play_click();
                    Waiting?.ShowPlayerData(n, MapOf("player" + n, room));
                    SetPlayerStatus(n, true);
                }
            }
            else Waiting?.ShowPlayerData(n, MapOf("player" + n, room));
        }
    }

    /// <summary>Marks seat <paramref name="n"/> live or not; a seat that is no longer live shows as left.</summary>
    public void SetPlayerStatus(int n, bool live)
    {
        if (n < 1 || n > SEATS) return;
        playerStatus[n - 1] = live;
        if (!live) Waiting?.ShowPlayerLeft(n);
    }

    /// <summary>Marks seat <paramref name="n"/> not live.</summary>
    public void KillBot(int n) => SetPlayerStatus(n, false);

    /// <summary>Whether every seat is live.</summary>
    public bool AllSeatsLive() => playerStatus.All(live => live);

    /// <summary>
    /// Gives seat <paramref name="n"/> the dead mark (a seat found free or gone during the battle);
    /// a seat already marked keeps its score.
    /// </summary>
    public void MarkDiePlayer(int n)
    {
        int s = IntOf("score" + n, cachedRoomData);
        Log.Error("do mark die player: " + n + " - " + s);
        if (s > DEAD_LIMIT || cachedRoomData is null) return;
        s += DEAD_MARK;
        if (!GAMEPLAY.IsGameOver() && n == myPlayerPos) EachScoreboard(p => p.ShowDisconnected());
        if (isBotedMode)
        {
            cachedRoomData["score" + n] = (long)s;
            return;
        }
        // Every client that notices writes the same mark; the first one stands, the others find it moved.
        if (!string.IsNullOrEmpty(myRoomID))
            FirebaseHelper.Instance.OBRoomUpdateIf(myRoomID, new Dictionary<string, object?> { ["score" + n] = GetDataFromDic<object>("score" + n, cachedRoomData) },
                new Dictionary<string, object> { ["score" + n] = (long)s }, null);
    }

    /// <summary>A seat number from a room field: an integer, or decimal text; 0 when it does not parse.</summary>
    public static int ParseIndex(object? value) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        string t when int.TryParse(t, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) => v,
        _ => 0,
    };
}
