namespace DinoHatchery.Services;

// The battle rooms' rules. Clients share a room document and hold no authority of their own, so
// the store decides, on its own clock and in the transaction of the write, who may change which
// seat: a player claims a seat that is free, its own or left by a stale player; the host (the
// player in the seat named by "hostedIndex") starts the battle and runs the bots; each player
// writes its own heartbeat, score and leave; anyone in the room may mark a gone seat finished.
public sealed partial class CloudRules
{
    public const string RoomsCollection = "onlineRooms";
    public const int RoomSeats = 4;
    /// <summary>A heartbeat older than this (seconds) is stale; a younger one is live; one exactly this old is neither.</summary>
    public const double RoomLiveSeconds = 45;
    /// <summary>A room nobody wrote for longer than this (seconds) is abandoned.</summary>
    public const double RoomAbandonedSeconds = 60;
    /// <summary>Added to a finished seat's score; a score above <see cref="RoomDeadLimit"/> is final.</summary>
    public const long RoomDeadMark = 9999999;
    public const long RoomDeadLimit = 9999998;
    /// <summary>The user id of a bot's player map.</summary>
    public const string BotUserId = "temp";

    private static readonly string[] SeatFieldNames = ["player", "empty", "boted", "liveStatus", "score"];
    private static readonly string[] HostFieldNames = ["startedGame", "timeStart", "randomSeed"];

    /// <summary>Null when a write to a battle room is allowed, else why not.</summary>
    public static string? RoomWrite(WriteRequest w)
    {
        if (w.Uid is null) return "a battle room may not be written by a signed-out player";
        if (w.Kind != WriteKind.Update || w.Before is null) return "battle rooms are made by the operator; a player only updates fields of one";
        if (StampedByStore(w) is { } stamp) return stamp;
        // The room's last-write time tells players an abandoned room; every write must move it.
        if (!w.Written!.ContainsKey("Timestamp")) return "every write to a battle room carries the store's \"Timestamp\"";
        var room = new RoomView(w.Before, w.Now);
        var written = w.Written!;
        int ownSeat = room.SeatOf(w.Uid);
        int host = room.Host;
        bool isHost = host >= 1 && host == ownSeat;

        // Hosting: the whole write of taking a room, seat and host together.
        if (written.ContainsKey("hostedIndex") && written.Keys.Any(k => k.StartsWith("player", StringComparison.Ordinal)))
            return Hosting(w, room);

        // Every other field is checked on its own against the writer's place in the room.
        foreach (var (name, value) in written)
        {
            if (name == "Timestamp") continue;
            if (Array.IndexOf(HostFieldNames, name) >= 0)
            {
                if (!isHost) return $"only the room's host writes \"{name}\"";
                if (HostField(name, value) is { } bad) return bad;
                continue;
            }
            if (name == "hostedIndex")
            {
                if (HostClaim(room, ownSeat, value) is { } bad) return bad;
                continue;
            }
            if (SeatOfField(name) is not { } field) return $"a battle room has no field \"{name}\"";
            if (SeatWrite(w, room, field.Name, field.Seat, value, ownSeat, isHost) is { } refused) return refused;
        }
        return null;
    }

    private static string? HostField(string name, object? value) => name switch
    {
        "startedGame" => value is bool ? null : "\"startedGame\" must be true or false",
        "timeStart" => value is ServerTimestamp ? null : "\"timeStart\" is set by the store's clock",
        _ => value is long r && r >= 0 && r < 9999 ? null : "\"randomSeed\" must be a whole number from 0 to 9998",
    };

    /// <summary>Taking the host seat over from a host that is gone.</summary>
    private static string? HostClaim(RoomView room, int ownSeat, object? value)
    {
        if (ownSeat < 1) return "only a player in the room may claim its host";
        if (value is not long claimed || claimed != ownSeat) return "a host claim names the writer's own seat";
        if (!room.IsLiveHuman(ownSeat)) return "a player whose seat is not live may not claim the host";
        int h = room.Host;
        if (h == ownSeat) return null;
        if (h >= 1 && h <= RoomSeats && room.IsLiveHuman(h)) return "the room's host is still there";
        return null;
    }

    /// <summary>The write that takes a room as its host: the writer's seat, the other seats freed, the scores cleared.</summary>
    private static string? Hosting(WriteRequest w, RoomView room)
    {
        var written = w.Written!;
        if (written["hostedIndex"] is not long n || n < 1 || n > RoomSeats) return "\"hostedIndex\" must be a seat from 1 to 4";
        int seat = (int)n;
        if (!room.IsAbandoned)
        {
            for (int k = 1; k <= RoomSeats; k++)
                if (room.IsLiveHuman(k) && room.UserOf(k) != w.Uid)
                    return $"seat {k} holds a live player; the room is not free to host";
        }
        foreach (var (name, value) in written)
        {
            if (name is "Timestamp" or "hostedIndex") continue;
            if (name == "startedGame") { if (value is not false) return "a room is hosted with \"startedGame\" false"; continue; }
            if (name == "randomSeed") { if (HostField(name, value) is { } bad) return bad; continue; }
            if (SeatOfField(name) is not { } field) return $"a room is hosted without \"{name}\"";
            bool own = field.Seat == seat;
            string? refused = field.Name switch
            {
                "player" => own && UserIdOf(value) == w.Uid ? null : "the hosting player's map carries its own id, in its own seat",
                "empty" => value is bool e && e != own ? null : "hosting frees every other seat and takes its own",
                "boted" => value is false ? null : "hosting leaves no bot",
                "liveStatus" => own && value is ServerTimestamp ? null : "only the host's own heartbeat is written, on the store's clock",
                "score" => value is 0L ? null : "hosting clears every score",
                _ => "unknown seat field",
            };
            if (refused is not null) return refused;
        }
        return null;
    }

    /// <summary>One seat field written outside hosting.</summary>
    private static string? SeatWrite(WriteRequest w, RoomView room, string field, int seat, object? value, int ownSeat, bool isHost)
    {
        var written = w.Written!;
        object? playerMap = written.TryGetValue("player" + seat, out var p) ? p : null;
        string? newUser = playerMap is null ? null : UserIdOf(playerMap);

        // A seat being taken: by the writer itself (a claim) or by the host's bot.
        if (written.ContainsKey("player" + seat))
        {
            bool bot = newUser == BotUserId;
            if (!bot && newUser != w.Uid) return "the map written into a seat carries the writer's own id";
            if (bot)
            {
                if (!isHost) return "only the room's host seats a bot";
                if (!room.IsFree(seat) && !room.IsStale(seat)) return $"seat {seat} is taken; a bot goes only into a free or stale seat";
            }
            else if (!room.IsFree(seat) && room.UserOf(seat) != w.Uid && !(room.IsStale(seat) && !room.IsBot(seat)))
                return $"seat {seat} is held; a player claims only a free seat, its own or a stale player's";
            return field switch
            {
                "player" => null,
                "empty" => value is false ? null : "a seat being taken is not free",
                "boted" => value is bool b && b == bot ? null : "\"boted\" tells a bot's seat from a player's",
                "liveStatus" => value is ServerTimestamp ? null : "a seat's heartbeat is set by the store's clock",
                _ => "a seat is taken without its score",
            };
        }

        if (seat == ownSeat)
        {
            return field switch
            {
                "liveStatus" => Stamp(w, value),
                "empty" => value is true ? null : "a player's own seat is only freed",
                "score" => ScoreMove(room.Score(seat), value),
                _ => $"\"{field}{seat}\" is not the player's own to change",
            };
        }
        if (field != "score") return $"seat {seat} belongs to another player";
        long old = room.Score(seat);
        // The host runs the bots' scores; anyone in the room marks a gone seat finished, once.
        if (isHost && room.IsBot(seat) && !room.IsFree(seat)) return ScoreMove(old, value);
        if (ownSeat < 1) return "only a player in the room writes another seat's score";
        if (!room.IsFree(seat) && (!room.IsStale(seat) || room.IsBot(seat))) return $"seat {seat} is still live; only its own player writes its score";
        if (old > RoomDeadLimit) return $"seat {seat} is already finished";
        return value is long v && v == old + RoomDeadMark ? null : "a gone seat's score only takes the finished mark";
    }

    /// <summary>A heartbeat on the store's clock; a leave may carry the last stamp the client accepted, never a later one.</summary>
    private static string? Stamp(WriteRequest w, object? value)
    {
        if (value is ServerTimestamp) return null;
        if (value is not CloudTimestamp t) return "a heartbeat is a timestamp";
        bool leaving = w.Written!.Any(f => f.Key.StartsWith("empty", StringComparison.Ordinal) && f.Value is true);
        if (!leaving) return "a heartbeat is set by the store's clock";
        return t.CompareTo(w.Now) <= 0 ? null : "a leave's stamp may not be later than the store's present";
    }

    /// <summary>Scores never go down, and a finished one is final.</summary>
    private static string? ScoreMove(long old, object? value)
    {
        if (value is not long s) return "a score is a whole number";
        if (old > RoomDeadLimit) return s == old ? null : "a finished score is final";
        return s >= old ? null : "a score never goes down";
    }

    private static (string Name, int Seat)? SeatOfField(string name)
    {
        foreach (var f in SeatFieldNames)
            if (name.Length == f.Length + 1 && name.StartsWith(f, StringComparison.Ordinal) && name[^1] is >= '1' and <= '4')
                return (f, name[^1] - '0');
        return null;
    }

    private static string? UserIdOf(object? map) =>
        map is IReadOnlyDictionary<string, object?> m && m.TryGetValue("userId", out var u) ? u as string : null;

    /// <summary>A room as the rules read it, ages measured at the commit.</summary>
    private readonly struct RoomView(IReadOnlyDictionary<string, object?> fields, CloudTimestamp now)
    {
        private object? Get(string key) => fields.TryGetValue(key, out var v) ? v : null;

        private double AgeOf(string key)
        {
            var at = Get(key) is CloudTimestamp t ? t : default;
            return (now.Ticks - at.Ticks) / (double)TimeSpan.TicksPerSecond;
        }

        public int Host => Get("hostedIndex") switch
        {
            long l when l is >= 1 and <= RoomSeats => (int)l,
            string s when int.TryParse(s, out int i) && i is >= 1 and <= RoomSeats => i,
            _ => 0,
        };

        public bool IsAbandoned => AgeOf("Timestamp") > RoomAbandonedSeconds;
        public bool IsFree(int n) => Get("empty" + n) is true;
        public bool IsBot(int n) => Get("boted" + n) is true;
        public bool IsStale(int n) => !IsFree(n) && AgeOf("liveStatus" + n) > RoomLiveSeconds;
        public bool IsLiveHuman(int n) => !IsFree(n) && !IsBot(n) && AgeOf("liveStatus" + n) < RoomLiveSeconds;
        public string? UserOf(int n) => UserIdOf(Get("player" + n));
        public long Score(int n) => Get("score" + n) is long s ? s : 0;

        /// <summary>The seat the user's id is in (not free), or 0.</summary>
        public int SeatOf(string uid)
        {
            for (int n = 1; n <= RoomSeats; n++)
                if (!IsFree(n) && UserOf(n) == uid) return n;
            return 0;
        }
    }
}
