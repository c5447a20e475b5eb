using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The battle matcher: one per process, kept across scene loads. It holds the battle's room
/// (a room document, or in bot mode a local map that is never written anywhere), the seats'
/// live marks, the own seat and the battle clock, and calls the waiting room and the in-battle
/// scoreboards back. Everything runs on the main thread. This file holds the state, the reset,
/// the readers and the per-frame step; the entry points, the seat view and the bots have
/// their own files.
/// </summary>
public partial class OnlineMatching : Singleton<OnlineMatching>
{
    /// <summary>Added to a finished seat's score; a stored score above <see cref="DEAD_LIMIT"/> counts as finished.</summary>
    public const int DEAD_MARK = (int)DinoHatchery.Services.CloudRules.RoomDeadMark;
    public const int DEAD_LIMIT = (int)DinoHatchery.Services.CloudRules.RoomDeadLimit;
    public const int SEATS = DinoHatchery.Services.CloudRules.RoomSeats;
    /// <summary>A seat's heartbeat younger than this counts as live.</summary>
    public const float LIVE_SECONDS = (float)DinoHatchery.Services.CloudRules.RoomLiveSeconds;
    /// <summary>Battle clock: the scene loads at 5 s, the clock runs from 6 s to 186 s.</summary>
    public const float BATTLE_SCENE_AT = 5f;
    public const float BATTLE_END_AT = 186f;

    // ---- panels ----------------------------------------------------------------------------
    public WaitingPlayersPanel? waitingPlayersPanel;
    public readonly List<BattlePlayersPanel> battlePlayersPanel = new();

    // ---- timings ---------------------------------------------------------------------------
    public float updateInterval = 1f;
    public float botUpdateInterval = 2f;
    public float liveTimeStatusUpdate = 30f;
    public float intervalTime;
    public float intervalTimeBattle;
    public float liveTimeCounter;
    public bool isInRoom;
    public float botAutoAddWaiting = 3f;
    public bool enableAutoAddBot = true;
    public float botTimeCounter;

    // ---- the room and the seats --------------------------------------------------------------
    public int curentHostedIndex;
    public bool isHost;
    public int countingCheckRoomChanged = 3;
    public string myRoomID = "";
    public int myPlayerPos;
    public bool isInBattle;
    public bool isBotedMode;
    public bool isInWaitingStartGame;
    public bool isWaitingServerTime;
    public readonly float[] botUpdateIntervalList = [2f, 2f, 2f, 2f];
    public readonly float[] botIntelList = [1f, 1f, 1f, 1f];
    public bool botModeForFullRoom;
    public float timePassedBotMode;
    public bool timeServerHanled;
    public Dictionary<string, object?>? cachedRoomData;
    public readonly bool[] playerStatus = new bool[SEATS];
    public readonly List<Dictionary<string, object?>> botProfiles = new();
    public int indexUsed;
    public readonly List<string> RDNList = new();

    /// <summary>A battle request is under way (from the request until the reset), so a second press does nothing.</summary>
    public bool isRequesting;

    // ---- reset ------------------------------------------------------------------------------

    /// <summary>Back to idle: no room, no seat, no battle; fetched profiles, names, strengths and the waiting room are kept.</summary>
    public void Reset()
    {
        isInRoom = false;
        intervalTime = intervalTimeBattle = liveTimeCounter = botTimeCounter = timePassedBotMode = 0f;
        for (int i = 0; i < SEATS; i++) botUpdateIntervalList[i] = Rand.Range(1, 3);
        myPlayerPos = 0;
        myRoomID = "";
        cachedRoomData = null;
        isHost = false;
        curentHostedIndex = 0;
        countingCheckRoomChanged = 3;
        isInBattle = isBotedMode = isInWaitingStartGame = isWaitingServerTime = false;
        isRequesting = false;
        battlePlayersPanel.Clear();
        ResetRoomSearch();
        FirebaseHelper.RegisterActionAfterFirebaseInit(
            () => FirebaseHelper.InitBoolValueFirebase(ref botModeForFullRoom, "BOT_MODE_FULL_ROOM", false), this);
    }

    /// <summary>The main menu's start: the reset, and no room is listened to any more.</summary>
    public void ResetOnlineMatchingMainMenu()
    {
        Reset();
        UnListenRoom();
    }

    /// <summary>Stops the live listener on the room.</summary>
    private static void UnListenRoom()
    {
        try { FirebaseHelper.Instance.UnListenRealTimeUpdate(); }
        catch (Exception ex) { Log.Exception(ex, "stopping the room listener"); }
    }

    // ---- panels and getters ---------------------------------------------------------------------

    public void RegisterWaitingPanel(WaitingPlayersPanel panel) => waitingPlayersPanel = panel;

    public void RegisterBattlePanel(BattlePlayersPanel panel)
    {
        if (!battlePlayersPanel.Contains(panel)) battlePlayersPanel.Add(panel);
    }

    public void UnRegisterBattlePanel(BattlePlayersPanel panel) => battlePlayersPanel.Remove(panel);

    public Dictionary<string, object?>? GetCachedRoomData() => cachedRoomData;
    public int GetMyPlayerPos() => myPlayerPos;

    /// <summary>The waiting room, when one is registered and still exists.</summary>
    private WaitingPlayersPanel? Waiting => waitingPlayersPanel != null && EngineObject.IsLive(waitingPlayersPanel) ? waitingPlayersPanel : null;

    /// <summary>Runs a call on every registered scoreboard that still exists; a failing one is logged.</summary>
    private void EachScoreboard(Action<BattlePlayersPanel> call) => EachScoreboard(battlePlayersPanel, call);

    private static void EachScoreboard(IEnumerable<BattlePlayersPanel> panels, Action<BattlePlayersPanel> call)
    {
        foreach (var panel in panels.ToArray())
        {
            if (panel == null || !EngineObject.IsLive(panel)) continue;
            try { call(panel); }
            catch (Exception ex) { Log.Exception(ex, "a battle scoreboard"); }
        }
    }

    // ---- readers ----------------------------------------------------------------------------------

    /// <summary>
    /// The value of <paramref name="key"/> in <paramref name="dic"/> as <typeparamref name="T"/>; T's default when the key
    /// is missing, holds none or holds another kind of value. Stored numbers arrive as long and are converted.
    /// </summary>
    public static T? GetDataFromDic<T>(string key, IReadOnlyDictionary<string, object?>? dic)
    {
        if (dic is null || !dic.TryGetValue(key, out var value) || value is null) return default;
        if (value is T t) return t;
        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (IsNumber(value) && IsNumberType(target))
            {
                if (IsIntegral(target) && value is double or float or decimal) return default;
                return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException) { }
        return default;
    }

    /// <summary>The same on the cached room; T's default also when there is no room.</summary>
    public T? GetDataFromRoom<T>(string key) => GetDataFromDic<T>(key, cachedRoomData);

    /// <summary>A room's number field as an int (0 when missing or of another kind).</summary>
    public static int IntOf(string key, IReadOnlyDictionary<string, object?>? dic) => GetDataFromDic<int>(key, dic);

    /// <summary>A room's map field ("player"N), or null.</summary>
    public static IReadOnlyDictionary<string, object?>? MapOf(string key, IReadOnlyDictionary<string, object?>? dic) =>
        GetDataFromDic<Dictionary<string, object?>>(key, dic);

    /// <summary>A text of a player map ("displayName", "avatar", "country"); empty when missing or not a text.</summary>
    public static string TextOf(string key, IReadOnlyDictionary<string, object?>? map) => GetDataFromDic<string>(key, map) ?? "";

    private static bool IsNumber(object v) => v is int or long or short or byte or sbyte or uint or ulong or ushort or float or double or decimal;
    private static bool IsIntegral(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte);
    private static bool IsNumberType(Type t) => IsIntegral(t) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    /// <summary>
    /// Age in seconds of a room timestamp on the server clock; -1 while no server clock is known.
    /// A missing timestamp, or one of another kind, reads as the epoch, so it is decades old.
    /// </summary>
    public static double AgeOf(object? stamp)
    {
        var at = stamp is DinoHatchery.Services.CloudTimestamp t ? t : default;
        try { return FirebaseHelper.Instance.GetTimeDisTilNow(at); }
        catch (Exception ex)
        {
            Log.Exception(ex, "the age of a room timestamp");
            return -1;
        }
    }

    // ---- per frame ----------------------------------------------------------------------------------

    protected override void Update()
    {
        // Bot mode is this device's own game and pauses with it; a room's timers run on real time.
        double elapsed = RealTimeElapsed();
        float dt = isBotedMode ? Time.deltaTime : (float)Math.Min(elapsed, MaxRealStep);
        if (dt <= 0f) return;
        try
        {
            if (isBotedMode) BotModeStep(dt);
            else RoomStep(dt, (float)elapsed);
        }
        catch (Exception ex) { Log.Exception(ex, "the battle matcher's step"); }
    }

    private double _lastRealTime = double.NaN;

    /// <summary>
    /// The real time since the last frame, on the monotonic wall clock (the one the server clock
    /// measures ages on), so a room's heartbeat, status check and bot steps keep step with what the
    /// other players see however fast frames come.
    /// </summary>
    private double RealTimeElapsed()
    {
        double now = WallClock.MonotonicSeconds;
        double last = _lastRealTime;
        _lastRealTime = now;
        if (double.IsNaN(last)) return 0;
        return Math.Max(now - last, 0);
    }

    /// <summary>The bots' timers take a long stall as at most this step, as frame time does; the others saw no bot move meanwhile either.</summary>
    private const double MaxRealStep = 0.1;

    /// <summary>A minimised window pauses the game: the server clock is forgotten and, in bot mode, every free seat gets its bot at once.</summary>
    protected void OnApplicationPause(bool paused)
    {
        Log.Info("battle: application " + (paused ? "paused" : "resumed"));
        try { FirebaseHelper.Instance.ResetServerTime(); }
        catch (Exception ex) { Log.Exception(ex, "forgetting the server clock"); }
        if (isBotedMode) botTimeCounter = BATTLE_END_AT;
    }
}
