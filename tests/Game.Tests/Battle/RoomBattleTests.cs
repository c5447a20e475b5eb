using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Battle;

/// <summary>
/// Battles in rooms with the bot switch off, headless: the game is one player, the test plays
/// the other seats through the store as other processes would. The store and the game's wall
/// clock share one clock the test moves by hand, so every age is exact.
/// </summary>
public sealed partial class RoomBattleTests : IDisposable
{
    private readonly TestWallClock _wall = new TestWallClock().Install();
    private readonly BattleGame _b;
    private readonly List<ICloudStore> _others = new();

    public RoomBattleTests()
    {
        _b = new BattleGame(remote: [(OnlineMatching.BotModeKey, "false")], clock: _wall);
    }

    public void Dispose()
    {
        foreach (var s in _others) s.Dispose();
        _b.Dispose();
    }

    private OnlineMatching M => _b.Matcher;
    private FirebaseHelper Helper => FirebaseHelper.Instance;
    private string CloudFile => Path.Combine(_b.Game.DataDirectory, CloudDatabase.FileName);

    /// <summary>Another player on the same cloud, signed in, as a separate process is.</summary>
    private (ICloudStore Store, string Uid) Other(string name)
    {
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        var core = new CloudStoreCore(new SqliteCloudBackend(db!, ownsDatabase: true), BattleGame.FastStore with { Clock = _wall });
        var store = new EmbeddedCloudStore(core, null, ownsCore: true);
        _others.Add(store);
        var user = store.SignUpWithEmailAsync(name + "@example.com", "secret-1").Wait(TimeSpan.FromSeconds(20))
            ? store.CurrentUser! : throw new TimeoutException("sign-up");
        store.UpdateDisplayNameAsync(name).Wait(TimeSpan.FromSeconds(20));
        return (store, user.Uid);
    }

    private OrderedDictionary<string, object?> Stored(string id = "room01")
    {
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db) return new SqliteCloudBackend(db!).ReadDocument(CloudRules.RoomsCollection, id)!.Fields;
    }

    /// <summary>Steps frames (no time passes on the wall clock) until the condition holds; worker answers arrive meanwhile.</summary>
    private void Until(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never came: " + what);
            _b.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Plays real time: each frame moves the wall clock by a frame too.</summary>
    private void Play(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            _wall.Advance(1.0 / 60);
            _b.Step();
        }
    }

    /// <summary>
    /// Plays real time frame by frame until the host sends a bot into a seat, and not a frame
    /// further; answers the seconds played. The seat's write and what follows from it (the start)
    /// are stamped by the store on the wall clock when its worker gets to them: had the clock run
    /// on, how far it ran by then would depend on how fast this machine is.
    /// </summary>
    private double PlayUntilTheHostSeatsABot()
    {
        for (int frame = 1; frame <= 600; frame++)
        {
            float before = M.botTimeCounter;
            _wall.Advance(1.0 / 60);
            _b.Step();
            if (M.botTimeCounter < before) return frame / 60.0;
        }
        throw new TimeoutException("the host seated no bot in 10 s");
    }

    private static Dictionary<string, object?> PlayerMap(string uid, string name) => new()
    {
        ["userId"] = uid, ["displayName"] = name, ["avatar"] = "4", ["country"] = "fr",
    };

    /// <summary>Another player takes seat <paramref name="n"/> as the game's join would.</summary>
    private bool Claim((ICloudStore Store, string Uid) p, string name, int n)
    {
        var room = Stored();
        var expected = new Dictionary<string, object?> { ["empty" + n] = room["empty" + n], ["player" + n] = room["player" + n], ["liveStatus" + n] = room["liveStatus" + n] };
        var write = new Dictionary<string, object?>
        {
            ["player" + n] = PlayerMap(p.Uid, name), ["liveStatus" + n] = ServerTimestamp.Placeholder,
            ["empty" + n] = false, ["boted" + n] = false, ["Timestamp"] = ServerTimestamp.Placeholder,
        };
        var t = p.Store.UpdateIfAsync(CloudRules.RoomsCollection, "room01", expected, write);
        Assert.True(t.Wait(TimeSpan.FromSeconds(20)));
        return t.Result;
    }

    /// <summary>Another player hosts room01 in seat 1, as the game's hosting would.</summary>
    private void Host((ICloudStore Store, string Uid) p, string name)
    {
        var room = Stored();
        var hosting = new Dictionary<string, object?>
        {
            ["player1"] = PlayerMap(p.Uid, name), ["empty1"] = false, ["boted1"] = false, ["startedGame"] = false,
            ["boted2"] = false, ["empty2"] = true, ["boted3"] = false, ["empty3"] = true, ["boted4"] = false, ["empty4"] = true,
            ["hostedIndex"] = 1L, ["liveStatus1"] = ServerTimestamp.Placeholder,
            ["score1"] = 0L, ["score2"] = 0L, ["score3"] = 0L, ["score4"] = 0L, ["Timestamp"] = ServerTimestamp.Placeholder,
        };
        Assert.True(p.Store.UpdateIfAsync(CloudRules.RoomsCollection, "room01", new Dictionary<string, object?> { ["Timestamp"] = room["Timestamp"] }, hosting).Wait(20_000));
    }

    private void Write((ICloudStore Store, string Uid) p, Dictionary<string, object?> fields)
    {
        fields["Timestamp"] = ServerTimestamp.Placeholder;
        Assert.True(p.Store.UpdateAsync(CloudRules.RoomsCollection, "room01", fields).Wait(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void Two_players_meet_in_the_first_room_bots_fill_the_rest_and_the_host_starts_for_both()
    {
        _b.UntilFetched();
        _b.Tap("BtnBattle");
        Until(() => M.isInRoom, "the game in its room");
        Assert.Equal(("room01", 1, true), (M.myRoomID, M.myPlayerPos, M.isHost));
        Assert.False(M.isBotedMode);

        var ann = Other("Ann");
        Assert.True(Claim(ann, "Ann", 2));
        Until(() => _b.SeatNames()[1] == "Ann", "the other player in seat 2");
        Assert.Equal(["Rosa", "Ann", "Waiting...", "Waiting..."], _b.SeatNames());

        // The host seats a bot every 3 s of real time into the free seats, then starts. The clock
        // stands still from each seating on, so the store stamps the start at a known instant.
        Assert.InRange(PlayUntilTheHostSeatsABot(), 3.0, 3.05);
        Until(() => M.playerStatus[2], "a bot in seat 3");
        Assert.InRange(PlayUntilTheHostSeatsABot(), 2.95, 3.05);
        Until(() => M.AllSeatsLive(), "a bot in seat 4");
        Assert.All(new[] { 3, 4 }, n => Assert.Equal(true, Stored()["boted" + n]));
        Until(() => Stored()["startedGame"] is true, "the start written");
        Assert.True(M.isInWaitingStartGame);
        // The frames below play real time for the countdown: the snapshot of the stamped start must be in first.
        Until(() => M.GetDataFromRoom<object>("timeStart") is CloudTimestamp t && t != default, "the start's snapshot");
        // The host begins its countdown at the first status check (once a second) after the start is a
        // second old; the scene loads at 5 s.
        Play(0.5);
        Assert.False(M.isInBattle);
        Play(1.6);
        Assert.True(M.isInBattle);
        Play(3.5);
        Until(() => SceneManager.GetActiveScene().name == WaitingPlayersPanel.BattleScene, "the battle scene");
        Assert.InRange(M.GetTimePassed(), 5f, 5.7f);

        // Ann's live score reaches the board; her dead mark greys her row out.
        Write(ann, new() { ["score2"] = 750L });
        Until(() => M.GetDataFromRoom<long>("score2") == 750, "Ann's score");
        var board = EngineObject.FindObjectOfType<BattlePlayersPanel>()!;
        Until(() => board.rankPlayerScore.Count == 4 && board.rankPlayerScore[1] == 750, "the board redrawn");
        Write(ann, new() { ["score2"] = 750L + OnlineMatching.DEAD_MARK });
        Until(() => M.GetDataFromRoom<long>("score2") > OnlineMatching.DEAD_LIMIT, "Ann's dead mark");

        // The own score goes out to the room.
        M.UpdatePlayerScore(120);
        Until(() => Stored()["score1"] is 120L, "the own score stored");

        // Leaving frees the seat; no player is left holding one.
        M.DoLeaveRoom();
        Until(() => Stored()["empty1"] is true, "the own seat freed");
        Assert.False(Helper.IsListening);
    }

    [Fact]
    public void A_paused_game_still_sends_its_heartbeat_and_the_host_still_seats_bots()
    {
        _b.UntilFetched();
        _b.Tap("BtnBattle");
        Until(() => M.isInRoom, "the game in its room");
        // Another player in the last seat keeps it a room battle: beside bots alone the host would
        // give its seat up for a local battle, and that release's stamp is no heartbeat.
        Assert.True(Claim(Other("Ann"), "Ann", 4));
        Until(() => M.playerStatus[3], "the other player in seat 4");
        var first = (CloudTimestamp)Stored()["liveStatus1"]!;
        Time.timeScale = 0f; // the game's own pause
        try
        {
            Play(31);
            Until(() => ((CloudTimestamp)Stored()["liveStatus1"]!).CompareTo(first) > 0, "a heartbeat while paused");
            Assert.Equal(true, Stored()["boted2"]);
            Assert.True(M.isInRoom);
            Assert.False(M.isBotedMode);
            Assert.Equal(false, Stored()["empty1"]);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void A_reply_that_comes_after_the_player_left_the_search_gives_the_seat_back()
    {
        _b.UntilFetched();
        // Hana hosts room01 and keeps it live, so the game joins seat 2.
        Host(Other("Hana"), "Hana");

        _b.Tap("BtnBattle");
        Until(() => _b.Log.Contains("trying to join this room"), "the claim sent");
        M.DoLeaveRoom(); // the player closes the waiting room before the store has answered
        Until(() => _b.Log.Contains("battle: giving seat 2 of room room01 back"), "the late reply");
        Until(() => Stored()["empty2"] is true, "the seat given back");
        Assert.False(M.isInRoom);
        Assert.Equal(0, M.myPlayerPos);
        Assert.False(_b.Log.Contains("call listen for onlineRooms"), "the dropped reply starts no room listener");
    }

    /// <summary>The game in seat <paramref name="own"/> of a room the test lays out, with the server clock known.</summary>
    private void InRoom(int own, Dictionary<string, object?> room)
    {
        _b.UntilFetched();
        Helper.GetCurrentServerTime(null);
        Until(() => Helper.serverTime > 0, "the server clock");
        M.myPlayerPos = own;
        M.myRoomID = "room01";
        M.isInRoom = true;
        M.UpdateUserData(room);
    }

    private CloudTimestamp Stamp(double ageSeconds)
    {
        var now = Helper.cachedServerTime.ToDateTimeOffset();
        return CloudTimestamp.FromDateTimeOffset(now.AddSeconds(-ageSeconds));
    }

    private Dictionary<string, object?> Layout(params (string Uid, double Age, bool Bot)[] seats)
    {
        var room = new Dictionary<string, object?> { ["roomId"] = "room01", ["hostedIndex"] = 1L, ["Timestamp"] = Stamp(1), ["timeStart"] = Stamp(1000), ["startedGame"] = false };
        for (int n = 1; n <= 4; n++)
        {
            var (uid, age, bot) = seats[n - 1];
            room["player" + n] = PlayerMap(uid, uid);
            room["empty" + n] = uid.Length == 0;
            room["boted" + n] = bot;
            room["liveStatus" + n] = Stamp(age);
            room["score" + n] = 0L;
        }
        return room;
    }

    private string Me => Helper.getCurrentUser()!.Uid;

    [Theory]
    // own seat, seat 2 a bot: the host (seat 1) went stale; the first live player after it claims
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    [InlineData(3, true, true)]
    public void A_gone_host_is_replaced_by_the_first_live_player_after_it(int own, bool seat2Bot, bool claims)
    {
        _b.UntilFetched();
        Helper.GetCurrentServerTime(null);
        Until(() => Helper.serverTime > 0, "the server clock");
        InRoom(own, Layout(("gone", 50, false), (own == 2 ? Me : seat2Bot ? "temp" : "p2", 5, seat2Bot), (own == 3 ? Me : "p3", 5, false), ("", 0, false)));
        M.CheckRoomStatus(); // seat 1 is marked gone
        Assert.False(M.playerStatus[0]);
        Assert.Equal(claims, _b.Log.Contains("I claim hosting: " + own));
    }

    [Fact]
    public void Three_snapshots_without_the_own_id_are_tolerated_before_the_room_is_entered_and_the_fourth_fails()
    {
        _b.UntilFetched();
        Helper.GetCurrentServerTime(null);
        Until(() => Helper.serverTime > 0, "the server clock");
        var someoneElse = Layout(("h", 3, false), ("p2", 3, false), ("", 0, false), ("", 0, false));
        M.waitingPlayersPanel = _b.Waiting;
        M.myPlayerPos = 2;
        M.myRoomID = "room01";
        for (int i = 0; i < 3; i++) M.OnRoomDataChanged(new Dictionary<string, object>(someoneElse!));
        Assert.Equal(2, M.myPlayerPos);
        Assert.False(_b.Log.Contains("There was problem") || _b.Dialog.title == "Error");
        M.OnRoomDataChanged(new Dictionary<string, object>(someoneElse!));
        Assert.Equal(0, M.myPlayerPos);
        Assert.Equal(("Error", "There was problem with the connection, Try Again?"), (_b.Dialog.title, _b.Dialog.content));
        Assert.Equal(-1, Helper.serverTime); // the clock is forgotten with the failure
    }

    [Fact]
    public void The_own_pending_echo_never_makes_the_own_seat_stale()
    {
        _b.UntilFetched();
        Helper.GetCurrentServerTime(null);
        Until(() => Helper.serverTime > 0, "the server clock");
        var room = Layout(("h", 3, false), (Me, 3, false), ("", 0, false), ("", 0, false));
        InRoom(2, room);
        var echo = new Dictionary<string, object>(room!) { ["liveStatus2"] = null!, ["Timestamp"] = null! };
        M.OnRoomDataChanged(echo);
        M.CheckRoomStatus();
        Assert.True(M.isInRoom);
        Assert.True(M.playerStatus[1]);
        Assert.Equal(room["liveStatus2"], M.GetDataFromRoom<object>("liveStatus2"));
    }

    public static TheoryData<string, double, bool, bool, bool> StartWindows => new()
    {
        // case, age of the start, "startedGame", host waiting for it, begins the countdown at the status check
        { "host, 1.5 s", 1.5, true, true, true },
        { "another player, 1.5 s", 1.5, true, false, false },
        { "another player, 2.5 s", 2.5, true, false, true },
        // Seen only after the countdown's end (a stall, a slow snapshot): into the running battle at once.
        { "host, 5 s", 5, true, true, true },
        { "another player, 5 s", 5, true, false, true },
        { "another player, 40 s", 40, true, false, true },
        { "another player, 186 s: the battle is over", 186, true, false, false },
        { "another player, 40 s, not started: an earlier battle's start", 40, false, false, false },
        { "host, 40 s, its start not in yet: an earlier battle's start", 40, false, true, false },
    };

    [Theory]
    [MemberData(nameof(StartWindows))]
    public void Only_a_start_in_view_begins_the_countdown(string _, double age, bool started, bool hostWaiting, bool begins)
    {
        _b.UntilFetched();
        Helper.GetCurrentServerTime(null);
        Until(() => Helper.serverTime > 0, "the server clock");
        var room = Layout((hostWaiting ? Me : "h", 1, false), (hostWaiting ? "p2" : Me, 1, false), ("temp", 1, true), ("temp", 1, true));
        room["timeStart"] = Stamp(age);
        room["startedGame"] = started;
        InRoom(hostWaiting ? 1 : 2, room);
        M.isHost = hostWaiting;
        M.isInWaitingStartGame = hostWaiting;
        M.CheckRoomStatus();
        Assert.Equal(begins, M.isInBattle);
    }

    public static TheoryData<string, string, RoomChoiceCase> Decisions => new()
    {
        { "written 61 s ago, started", "abandoned", new(OnlineMatching.RoomChoice.Host, 1) },
        { "written 59 s ago, started, host live", "started", new(OnlineMatching.RoomChoice.Pass, 0) },
        { "host heartbeat exactly 50 s old, nobody live", "host 50", new(OnlineMatching.RoomChoice.Host, 1) },
        { "host heartbeat 49.9 s old: stale as a player, not gone as a host", "host 49.9", new(OnlineMatching.RoomChoice.Join, 1) },
        { "host gone but a live player in seat 2: joined, in the seat it left", "host gone, 2 live", new(OnlineMatching.RoomChoice.Join, 1) },
        { "own id already in a seat", "own in 4", new(OnlineMatching.RoomChoice.Join, 4) },
        { "a seat exactly 45 s old is not taken", "3 at 45", new(OnlineMatching.RoomChoice.Join, 4) },
    };

    public sealed record RoomChoiceCase(OnlineMatching.RoomChoice Kind, int Seat);

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_search_hosts_joins_or_passes_a_room(string _, string layout, RoomChoiceCase expected)
    {
        _b.UntilFetched();
        Helper.GetCurrentServerTime(null);
        Until(() => Helper.serverTime > 0, "the server clock");
        var room = layout switch
        {
            "abandoned" => Layout(("h", 3, false), ("p2", 3, false), ("p3", 3, false), ("p4", 3, false)),
            "started" => Layout(("h", 3, false), ("p2", 3, false), ("", 0, false), ("", 0, false)),
            "host 50" => Layout(("h", 50, false), ("", 0, false), ("", 0, false), ("", 0, false)),
            "host 49.9" => Layout(("h", 49.9, false), ("p2", 3, false), ("", 0, false), ("", 0, false)),
            "host gone, 2 live" => Layout(("h", 55, false), ("p2", 3, false), ("", 0, false), ("", 0, false)),
            "own in 4" => Layout(("h", 3, false), ("", 0, false), ("", 0, false), (Me, 100, false)),
            _ => Layout(("h", 3, false), ("p2", 3, false), ("p3", 45, false), ("p4", 46, false)),
        };
        if (layout == "abandoned") { room["Timestamp"] = Stamp(61); room["startedGame"] = true; }
        if (layout == "started") { room["Timestamp"] = Stamp(59); room["startedGame"] = true; }
        var choice = M.Decide(room);
        Assert.Equal(expected, new RoomChoiceCase(choice.Kind, choice.Seat));
    }
}
