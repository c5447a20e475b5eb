using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// Battle rooms shared with other players: the seat search (host, join, rejoin), the room's
// snapshots, heartbeats, the status check, the host hand-over, the start handshake, the room
// writes of scores and dead marks, and failures. Claims, hostings, host claims and bot seats are
// conditional writes: each holds only while the fields its decision read are unchanged, and the
// store's rules check the rest on the store's clock.
public partial class OnlineMatching
{
    /// <summary>A host whose heartbeat is at least this old (seconds) has left its room.</summary>
    public const float HOST_GONE_SECONDS = 50f;
    /// <summary>A room nobody wrote for longer than this (seconds) is abandoned.</summary>
    public const float ABANDONED_SECONDS = (float)CloudRules.RoomAbandonedSeconds;

    /// <summary>Bumped by every reset: a reply to a search or claim made before it is dropped.</summary>
    private int searchGeneration;
    /// <summary>The room and seat of a claim the store accepted, until the seat is given up.</summary>
    private (string Room, int Seat)? claimedSeat;
    /// <summary>A host claim is on its way.</summary>
    private bool claimingHost;
    /// <summary>Bot scores noted by the host and not written yet (seat → score).</summary>
    private readonly Dictionary<int, long> botScoreNotes = new();

    private static string OwnId => FirebaseHelper.Instance.getCurrentUser()?.Uid ?? "";

    // ---- the seat search ---------------------------------------------------------------------

    /// <summary>Looks for a seat: reads the rooms at once when the server clock is known, else starts the clock first.</summary>
    public void FindEmptySeat()
    {
        var helper = FirebaseHelper.Instance;
        int generation = searchGeneration;
        if (helper.serverTime >= 0)
        {
            ReadRooms(generation);
            return;
        }
        timeServerHanled = false;
        helper.RemoveServerTimeReceived(HandleServerTimeReceived);
        helper.RegisterServerTimeReceived(HandleServerTimeReceived);
        helper.GetCurrentServerTime(null);
        RunnerHelper.DoDelayActionRunnerWallClock(this, 5, () => ClockCheck(generation));
        helper.ShowLoading(true);
    }

    /// <summary>The clock was set: the rooms are read (once per clock request).</summary>
    private void HandleServerTimeReceived()
    {
        if (timeServerHanled) return;
        timeServerHanled = true;
        ReadRooms(searchGeneration);
    }

    /// <summary>Five seconds of real time after the clock was asked for: without a clock the search fails.</summary>
    private void ClockCheck(int generation)
    {
        Log.Info("call after 5 sec");
        if (generation != searchGeneration || timeServerHanled) return;
        var helper = FirebaseHelper.Instance;
        helper.RemoveServerTimeReceived(HandleServerTimeReceived);
        if (helper.serverTime < 0)
        {
            helper.ShowLoading(false);
            OnJoinRoomFailed();
            return;
        }
        Log.Info("get the timer");
        ReadRooms(generation);
    }

    /// <summary>The answer of a clock request made elsewhere: scan when the clock is known, else fail.</summary>
    public void OnServerTimeGeted(bool ok)
    {
        Log.Info("call on Changed " + ok);
        if (isWaitingServerTime) return;
        if (ok && FirebaseHelper.Instance.serverTime >= 0) ReadRooms(searchGeneration);
        else OnJoinRoomFailed();
    }

    private void ReadRooms(int generation) =>
        FirebaseHelper.Instance.OBRoomGetList(
            docs => { if (generation == searchGeneration) OnRoomListReceived(docs); },
            () => { if (generation == searchGeneration) OnJoinRoomFailed(); });

    /// <summary>The rooms in document-id order: the first that decides ends the scan.</summary>
    public void OnRoomListReceived(List<DocumentSnapshot> documents)
    {
        var rooms = documents.Select(d => d.Fields is null ? null : RoomMap(FirebaseHelper.ToMap(d.Fields))).ToList();
        ScanFrom(new RoomScan(rooms, searchGeneration), 0);
    }

    private sealed class RoomScan(List<Dictionary<string, object?>?> rooms, int generation)
    {
        public List<Dictionary<string, object?>?> Rooms { get; } = rooms;
        public int Generation { get; } = generation;
        public Dictionary<string, object?>? LastExamined { get; set; }
    }

    private static Dictionary<string, object?> RoomMap(Dictionary<string, object> fields) => new(fields!, StringComparer.Ordinal);

    private static readonly string[] RequiredRoomFields = ["roomId", "Timestamp", "timeStart", "hostedIndex"];

    private void ScanFrom(RoomScan scan, int index)
    {
        if (scan.Generation != searchGeneration) return;
        for (; index < scan.Rooms.Count; index++)
        {
            var room = scan.Rooms[index];
            if (room is null || RequiredRoomFields.Any(k => !room.ContainsKey(k))) continue;
            scan.LastExamined = room;
            Log.Info("room last start dis: " + AgeOf(room["timeStart"]));
            Log.Info("room last update dis: " + AgeOf(room["Timestamp"]));
            if (Decide(room).Kind == RoomChoice.Pass) continue;
            int next = index + 1;
            TryRoom(scan, room, attempt: 1, onPassed: () => ScanFrom(scan, next));
            return;
        }
        // Every room is running, full or defective.
        if (scan.LastExamined is { } last && botModeForFullRoom)
        {
            Log.Error("turn bot mode on");
            isBotedMode = true;
            HostBotedRoom(new Dictionary<string, object?>(last, StringComparer.Ordinal));
            return;
        }
        Waiting?.ShowMessageJoinRoomFailed();
        isRequesting = false;
    }

    public enum RoomChoice { Pass, Host, Join }

    /// <summary>What the search does with a room: host it (abandoned, or no live player in it), join a seat, or pass it over.</summary>
    public (RoomChoice Kind, int Seat, bool Abandoned) Decide(IReadOnlyDictionary<string, object?> room)
    {
        if (AgeOf(GetDataFromDic<object>("Timestamp", room)) > ABANDONED_SECONDS) return (RoomChoice.Host, 1, true);
        int h = ParseIndex(GetDataFromDic<object>("hostedIndex", room));
        bool withoutHost = GetDataFromDic<bool>("boted" + h, room) || GetDataFromDic<bool>("empty" + h, room)
            || AgeOf(GetDataFromDic<object>("liveStatus" + h, room)) >= HOST_GONE_SECONDS;
        // A room still holding a live player counts as having a host: nobody takes it over from under them.
        if (withoutHost && !HoldsLivePlayer(room)) return (RoomChoice.Host, 1, false);
        if (GetDataFromDic<bool>("startedGame", room)) return (RoomChoice.Pass, 0, false);
        int seat = JoinSeat(room);
        return seat > 0 ? (RoomChoice.Join, seat, false) : (RoomChoice.Pass, 0, false);
    }

    /// <summary>Whether a seat other than this player's holds a live player (not free, not a bot, heartbeat younger than 45 s).</summary>
    public bool HoldsLivePlayer(IReadOnlyDictionary<string, object?> room)
    {
        string own = OwnId;
        for (int n = 1; n <= SEATS; n++)
        {
            if (GetDataFromDic<bool>("empty" + n, room) || GetDataFromDic<bool>("boted" + n, room)) continue;
            if (TextOf("userId", MapOf("player" + n, room)) == own) continue;
            if (AgeOf(GetDataFromDic<object>("liveStatus" + n, room)) < LIVE_SECONDS) return true;
        }
        return false;
    }

    /// <summary>The seat to join: the own seat of an earlier visit, else the first free seat or one a player left.</summary>
    public int JoinSeat(IReadOnlyDictionary<string, object?> room)
    {
        string own = OwnId;
        for (int n = 1; n <= SEATS; n++)
            if (own.Length > 0 && TextOf("userId", MapOf("player" + n, room)) == own)
            {
                Log.Info("trying to rejoin this room");
                return n;
            }
        for (int n = 1; n <= SEATS; n++)
        {
            if (GetDataFromDic<bool>("empty" + n, room))
            {
                Log.Info("trying to join this room");
                return n;
            }
            if (AgeOf(GetDataFromDic<object>("liveStatus" + n, room)) > LIVE_SECONDS && !GetDataFromDic<bool>("boted" + n, room))
            {
                Log.Info("trying to join player left slot of this room");
                return n;
            }
        }
        return 0;
    }

    /// <summary>
    /// Hosts or joins the room. A refused write (another player was quicker) reads the room again
    /// and decides once more before the scan goes on; players arriving together thus fill one room
    /// seat by seat instead of spreading over the pool. A room is tried at most once per seat.
    /// </summary>
    private void TryRoom(RoomScan scan, Dictionary<string, object?> room, int attempt, Action onPassed)
    {
        var choice = Decide(room);
        string roomId = GetDataFromDic<object>("roomId", room)?.ToString() ?? "";
        if (choice.Kind == RoomChoice.Pass || roomId.Length == 0)
        {
            onPassed();
            return;
        }
        void Answered(bool accepted)
        {
            if (accepted || scan.Generation != searchGeneration) return;
            if (attempt >= SEATS)
            {
                onPassed();
                return;
            }
            FirebaseHelper.Instance.ReadAllDataOfDocument(FirebaseHelper.onlineBattleCollection, roomId,
                fresh => { if (scan.Generation == searchGeneration) TryRoom(scan, RoomMap(fresh), attempt + 1, onPassed); },
                () => { if (scan.Generation == searchGeneration) onPassed(); });
        }
        if (choice.Kind == RoomChoice.Host) DoHostThisRoom(roomId, choice.Seat, true, room, choice.Abandoned, Answered);
        else DoJoinRoom(roomId, choice.Seat, room, Answered);
    }

    /// <summary>The fields of <paramref name="room"/> a decision read, as the condition of its write.</summary>
    private static Dictionary<string, object?> Unchanged(IReadOnlyDictionary<string, object?> room, params string[] keys)
    {
        var expected = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var k in keys)
            if (room.TryGetValue(k, out var v)) expected[k] = v;
        return expected;
    }

    private static string[] SeatKeys(int n) => ["empty" + n, "player" + n, "liveStatus" + n, "boted" + n];

    /// <summary>
    /// Takes seat <paramref name="n"/> while it is as read: the own player map and a heartbeat. Once
    /// the store accepts, the room is listened to; the seat is entered when a snapshot shows the own id.
    /// </summary>
    public void DoJoinRoom(string roomId, int n, IReadOnlyDictionary<string, object?> room, Action<bool>? answered = null)
    {
        int generation = searchGeneration;
        var data = new Dictionary<string, object>
        {
            ["player" + n] = OwnProfile(),
            ["liveStatus" + n] = ServerTimestamp.Placeholder,
            ["empty" + n] = false,
            ["boted" + n] = false,
        };
        FirebaseHelper.Instance.OBRoomUpdateIf(roomId, Unchanged(room, SeatKeys(n)), data, (accepted, _) =>
            SeatAnswered(generation, roomId, n, accepted, host: false, answered));
    }

    /// <summary>
    /// Hosts the room in seat <paramref name="n"/>: one write that takes the seat, frees the three
    /// others, clears the scores and names this seat the host. It holds while the room is as read
    /// (its last write for an abandoned room, else its host seat).
    /// </summary>
    public void DoHostThisRoom(string roomId, int n, bool regenSeed, IReadOnlyDictionary<string, object?> room, bool abandoned, Action<bool>? answered = null)
    {
        int generation = searchGeneration;
        Log.Info("trying to host this room");
        var data = new Dictionary<string, object>
        {
            ["player" + n] = OwnProfile(),
            ["empty" + n] = false,
            ["boted" + n] = false,
            ["startedGame"] = false,
        };
        for (int i = 1; i < SEATS; i++)
        {
            int k = (n - 1 + i) % SEATS + 1;
            data["boted" + k] = false;
            data["empty" + k] = true;
            Log.Error("boted" + k);
        }
        data["hostedIndex"] = (long)n;
        data["liveStatus" + n] = ServerTimestamp.Placeholder;
        for (int k = 1; k <= SEATS; k++) data["score" + k] = 0L;
        if (regenSeed) data["randomSeed"] = (long)Rand.Range(0, 9999);
        int h = ParseIndex(GetDataFromDic<object>("hostedIndex", room));
        var expected = abandoned ? Unchanged(room, "Timestamp") : Unchanged(room, ["hostedIndex", .. SeatKeys(h)]);
        FirebaseHelper.Instance.OBRoomUpdateIf(roomId, expected, data, (accepted, _) =>
            SeatAnswered(generation, roomId, n, accepted, host: true, answered));
    }

    /// <summary>The store's answer to a join or a hosting. A seat won after the player left is given back at once.</summary>
    private void SeatAnswered(int generation, string roomId, int n, bool accepted, bool host, Action<bool>? answered)
    {
        if (generation != searchGeneration)
        {
            if (accepted) ReleaseSeat(roomId, n);
            return;
        }
        if (accepted)
        {
            if (host) FirebaseHelper.Instance.LogEvent("ONLINE_MATCH_HOST_ROOM");
            claimedSeat = (roomId, n);
            myPlayerPos = n;
            myRoomID = roomId;
            if (host)
            {
                isHost = true;
                DoRandomForTimeBotForHost();
            }
            FirebaseHelper.Instance.OBListenRoomUpdate(roomId, OnRoomDataChanged);
        }
        answered?.Invoke(accepted);
    }

    /// <summary>The join write of seat <paramref name="n"/>, then this client is the host.</summary>
    public void DoReHostJoinRoom(string roomId, int n) =>
        DoJoinRoom(roomId, n, cachedRoomData ?? new Dictionary<string, object?>(), accepted => { if (accepted) isHost = true; });

    /// <summary>Gives a seat back (a seat won by a claim the player no longer wants).</summary>
    private void ReleaseSeat(string roomId, int n)
    {
        Log.Info("battle: giving seat " + n + " of room " + roomId + " back");
        var helper = FirebaseHelper.Instance;
        helper.OBRoomUpdate(roomId, new Dictionary<string, object> { ["liveStatus" + n] = helper.cachedServerTime, ["empty" + n] = true });
    }

    // ---- the room's snapshots --------------------------------------------------------------------

    /// <summary>Every snapshot of the listened room.</summary>
    public void OnRoomDataChanged(Dictionary<string, object>? snapshot)
    {
        if (isBotedMode || myPlayerPos <= 0) return;
        var room = snapshot is null ? null : RoomMap(snapshot);
        int n = myPlayerPos;
        // The echo of the own write carries no stamp yet; the own seat keeps its last stored heartbeat.
        if (room is not null && room.TryGetValue("liveStatus" + n, out var beat) && beat is null
            && GetDataFromDic<object>("liveStatus" + n, cachedRoomData) is { } stored)
            room["liveStatus" + n] = stored;

        bool found = room is not null && !GetDataFromDic<bool>("empty" + n, room)
            && TextOf("userId", MapOf("player" + n, room)) is { Length: > 0 } id && id == OwnId;
        if (!isInRoom)
        {
            if (!found)
            {
                Log.Error("can't found me in the updated user list");
                if (countingCheckRoomChanged-- <= 0) OnJoinRoomFailed();
                return;
            }
            UpdateUserData(room!);
            FirebaseHelper.Instance.LogEvent("ONLINE_MATCH_JOIN_SUCCESS");
            isInRoom = true;
            FollowHost();
            CheckHostedLeft();
            countingCheckRoomChanged = 3;
            return;
        }
        if (!found)
        {
            OnJoinRoomFailed();
            return;
        }
        UpdateUserData(room!);
        FirebaseHelper.Instance.UpdateServerTimeCached(snapshot);
        FollowHost();
        CheckHostedLeft();
        if (!isInRoom) return;
        if (isInBattle)
        {
            EachScoreboard(p => p.ShowDataPlayers());
            return;
        }
        if (StartInView(2, out double age))
        {
            StartCountdown((float)age);
            return;
        }
        if (age < BATTLE_SCENE_AT) return;
        if (isHost && !isInWaitingStartGame && AllSeatsLive()) HostStartsBattle();
    }

    /// <summary>The host is whoever "hostedIndex" names; becoming host draws the bots' timing.</summary>
    private void FollowHost()
    {
        bool was = isHost;
        isHost = curentHostedIndex == myPlayerPos && myPlayerPos > 0;
        if (isHost && !was) DoRandomForTimeBotForHost();
    }

    // ---- the host --------------------------------------------------------------------------------

    /// <summary>After each snapshot and status check: a gone host is replaced by the first live player after it.</summary>
    public void CheckHostedLeft()
    {
        int h = curentHostedIndex, n = myPlayerPos;
        if (h <= 0 || h > SEATS)
        {
            OnJoinRoomFailed();
            return;
        }
        if (playerStatus[h - 1] && !GetDataFromRoom<bool>("boted" + h))
        {
            if (h == n && !isHost) ClaimHost();
            return;
        }
        if (h == n && countingCheckRoomChanged <= 1)
        {
            OnJoinRoomFailed();
            return;
        }
        Log.Info("battle: host seat " + h + " is gone; own seat " + n);
        for (int i = 1; i <= SEATS; i++)
        {
            int k = (h - 1 + i) % SEATS + 1;
            if (!playerStatus[k - 1] || GetDataFromRoom<bool>("empty" + k) || GetDataFromRoom<bool>("boted" + k)) continue;
            if (k == n) ClaimHost();
            return;
        }
    }

    /// <summary>Names the own seat the host, while the host seat is still as this client saw it gone.</summary>
    public void ClaimHost()
    {
        if (claimingHost || cachedRoomData is null) return;
        int n = myPlayerPos, generation = searchGeneration;
        Log.Info("I claim hosting: " + n);
        claimingHost = true;
        int h = curentHostedIndex;
        FirebaseHelper.Instance.OBRoomUpdateIf(myRoomID, Unchanged(cachedRoomData, ["hostedIndex", .. SeatKeys(h)]),
            new Dictionary<string, object> { ["hostedIndex"] = (long)n },
            (accepted, _) =>
            {
                if (generation != searchGeneration) return;
                claimingHost = false;
                if (!accepted) return;
                isHost = true;
                DoRandomForTimeBotForHost();
            });
    }

    // ---- the status check and the heartbeat ------------------------------------------------------------

    /// <summary>Every second in a room: seats gone stale or free, the own seat, the host, the start window.</summary>
    public void CheckRoomStatus()
    {
        if (FirebaseHelper.Instance.serverTime < 0 && !GAMEPLAY.IsGameOver()) EachScoreboard(p => p.ShowDisconnected());
        if (cachedRoomData is { } room)
        {
            int n = myPlayerPos;
            // The own seat first: a player that finds its own seat gone (its process stood still for
            // a while, say) marks nobody else gone on a room it saw that long ago.
            foreach (int k in OwnSeatFirst(n))
            {
                if (!playerStatus[k - 1]) continue;
                if (k == n && MapOf("player" + k, room) is { } map && TextOf("userId", map) != OwnId)
                {
                    Log.Error("can't found me in my player pos data");
                    OnJoinRoomFailed();
                    Waiting?.ShowMessageGeneralError();
                    return;
                }
                if (GetDataFromDic<bool>("empty" + k, room))
                {
                    SetPlayerStatus(k, false);
                    if (isInBattle) MarkDiePlayer(k);
                }
                else if (GetDataFromDic<bool>("boted" + k, room)) { }
                else if (AgeOf(GetDataFromDic<object>("liveStatus" + k, room)) > LIVE_SECONDS)
                {
                    SetPlayerStatus(k, false);
                    if (k == n)
                    {
                        OnJoinRoomFailed();
                        return;
                    }
                    if (isInBattle) MarkDiePlayer(k);
                }
            }
            CheckHostedLeft();
            if (!isInRoom) return;
            if (!isInBattle && isInWaitingStartGame)
            {
                bool inView = StartInView(1, out double age);
                Log.Info("check start game call auto " + age);
                if (inView) StartCountdown((float)age);
            }
        }
        if (!isInBattle && StartInView(2, out double started)) StartCountdown((float)started);
    }

    /// <summary>
    /// Whether the room's battle start takes this player into the battle: at least
    /// <paramref name="from"/> seconds after the start instant and before the battle's end. A
    /// player that sees it only after the countdown's 5 s (its process stood still, the snapshot
    /// came slowly) loads the battle at once, and the clock shows what is left of it; it never
    /// waits on in a room whose battle runs without it. The start counts only with "startedGame",
    /// written with it, so a room's earlier start is never taken for it.
    /// </summary>
    private bool StartInView(double from, out double age)
    {
        age = AgeOf(GetDataFromRoom<object>("timeStart"));
        return GetDataFromRoom<bool>("startedGame") && age >= from && age < BATTLE_END_AT;
    }

    /// <summary>The seat numbers with <paramref name="own"/> first, then the others in order.</summary>
    private static IEnumerable<int> OwnSeatFirst(int own)
    {
        if (own is >= 1 and <= SEATS) yield return own;
        for (int k = 1; k <= SEATS; k++)
            if (k != own) yield return k;
    }

    /// <summary>
    /// The room branch of the per-frame step, on real time: pausing the game neither makes this
    /// player stale nor stops the bots. <paramref name="elapsed"/> is the whole real time since the
    /// last frame, however long the process stood still (a debugger, a stopped process, a closed
    /// lid): the others saw it pass, so the status check and the heartbeat count it whole. The
    /// check comes first, so a player whose seat went stale meanwhile learns so before a heartbeat
    /// could make the seat look live again; each runs at most once per frame.
    /// </summary>
    private void RoomStep(float dt, float elapsed)
    {
        if (isInRoom)
        {
            intervalTime += elapsed;
            liveTimeCounter += elapsed;
            botTimeCounter += dt;
            if (intervalTime >= updateInterval)
            {
                intervalTime = (intervalTime - updateInterval) % updateInterval;
                CheckRoomStatus();
                if (!isInRoom) return;
                SendOwedHeartbeat();
            }
            if (liveTimeCounter >= liveTimeStatusUpdate)
            {
                liveTimeCounter = (liveTimeCounter - liveTimeStatusUpdate) % liveTimeStatusUpdate;
                SendHeartbeat();
            }
            if (enableAutoAddBot && isHost && !isInBattle && !isInWaitingStartGame) BotUpdateForHosted();
        }
        if (isInBattle && isHost)
        {
            intervalTimeBattle += dt;
            UpdateBotLogicBattle();
        }
    }

    private void RoomWrite(Dictionary<string, object> data)
    {
        if (string.IsNullOrEmpty(myRoomID)) return;
        FirebaseHelper.Instance.OBRoomUpdate(myRoomID, data);
    }

    // ---- the start -----------------------------------------------------------------------------------

    /// <summary>The host starts the battle; with only bots beside it, it frees its seat and plays bot mode.</summary>
    public void HostStartsBattle()
    {
        bool botsOnly = true;
        for (int k = 1; k <= SEATS; k++)
            if (k != myPlayerPos && !GetDataFromRoom<bool>("boted" + k)) botsOnly = false;
        isBotedMode = botsOnly;
        Log.Error("I call start the game with boted mode: " + (botsOnly ? "True" : "False"));
        isInWaitingStartGame = true;
        if (botsOnly)
        {
            Log.Error("this is botted mode");
            ReleaseRoomAndSwitchBotMode();
            return;
        }
        RoomWrite(new Dictionary<string, object> { ["timeStart"] = ServerTimestamp.Placeholder, ["startedGame"] = true });
    }

    /// <summary>Frees the own seat and goes on in bot mode on the last snapshot; the local battle starts 2 s later.</summary>
    public void ReleaseRoomAndSwitchBotMode()
    {
        FirebaseHelper.Instance.LogEvent("ONLINE_MATCH_BOT_SWITCH");
        Log.Error("release room and jump to bot mode");
        UnListenRoom();
        if (claimedSeat is { } seat) ReleaseSeat(seat.Room, seat.Seat);
        claimedSeat = null;
        timePassedBotMode = 0f;
    }

    /// <summary>The waiting room counts down from <paramref name="age"/> to 5 s and loads the battle.</summary>
    private void StartCountdown(float age)
    {
        if (isInBattle) return;
        Waiting?.CallGameStarting(age);
        isInBattle = true;
    }

    /// <summary>
    /// The age of the room battle's start on the server clock while its countdown runs, for the
    /// countdown to keep up with; -1 in bot mode, outside a battle or without a clock.
    /// </summary>
    public float CountdownAge() => !isBotedMode && isInBattle && StartInView(0, out double age) ? (float)age : -1f;

    // ---- failure ---------------------------------------------------------------------------------------

    /// <summary>The search or the room failed: back to idle, the seat given back, the player told.</summary>
    public void OnJoinRoomFailed()
    {
        FirebaseHelper.Instance.LogEvent("ONLINE_MATCH_JOIN_ERROR");
        var seat = claimedSeat;
        var boards = battlePlayersPanel.ToList();
        Reset();
        if (seat is { } s) ReleaseSeat(s.Room, s.Seat);
        Waiting?.ShowMessageJoinRoomFailed();
        if (!GAMEPLAY.IsGameOver()) EachScoreboard(boards, p => p.ShowDisconnected());
        UnListenRoom();
        FirebaseHelper.Instance.ResetServerTime();
    }

    /// <summary>Forgets the room-side state of a search: called by the reset.</summary>
    private void ResetRoomSearch()
    {
        searchGeneration++;
        claimedSeat = null;
        claimingHost = false;
        botScoreNotes.Clear();
        try { FirebaseHelper.Instance.RemoveServerTimeReceived(HandleServerTimeReceived); }
        catch (Exception ex) { Log.Exception(ex, "forgetting the clock request"); }
    }
}
