/*
 * Tests the write and read rules of the rooms collection directly, with no store or database
 * behind them. Each row of a table names a writer, a tweak or kind of write, and the fields
 * written; its theory passes them to Decide, which expects either no reason or a refusal with one.
 * Decide gets the answer from Check, which builds the room before and after the write and hands
 * both to the rule. Room makes a new room on every call, so a case cannot disturb the next.
 * Reading and listing are asked of the rule directly in the last test.
 */
using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>
/// The battle rooms' rules on their own, one table per kind of write. The room the cases start
/// from, at the store's present T: seat 1 the host "h" (heartbeat T-10 s), seat 2 the player "p2"
/// (T-5 s), seat 3 "gone" whose heartbeat is 50 s old, seat 4 a bot made 100 s ago; the last write
/// 2 s ago. A tweak changes that room before the write (a free seat 4, a stale host, ...).
/// </summary>
public class RoomRulesTests
{
    /// <summary>
    /// The store's present in every case: placeholders resolve to it and the ages in the tables
    /// count back from it.
    /// </summary>
    public static readonly CloudTimestamp T = new(1_800_000_000, 0);
    /// <summary>
    /// Ago(0) equals T, the very value a placeholder resolves to. A case that writes it and is
    /// refused therefore shows that the rule looks for the placeholder itself, not for the right
    /// time.
    /// </summary>
    private static CloudTimestamp Ago(long seconds) => new(T.Seconds - seconds, 0);

    /// <summary>
    /// Changes the map it is given and returns it, which is fine for the freshly built maps passed
    /// here.
    /// </summary>
    private static Dictionary<string, object?> With(Dictionary<string, object?> fields, string key, object? value)
    {
        fields[key] = value;
        return fields;
    }
    private static readonly ServerTimestamp Now = ServerTimestamp.Placeholder;

    private static Dictionary<string, object?> Player(string uid, string name = "x") => Fields(("userId", uid), ("displayName", name), ("avatar", "3"), ("country", "de"));

    /// <summary>
    /// Builds the starting room and applies the tweaks, which are separated by commas without
    /// spaces, as in "host stale,2 stale". An empty string leaves the room as it is.
    /// </summary>
    public static OrderedDictionary<string, object?> Room(string tweak)
    {
        var r = new Dictionary<string, object?>
        {
            ["roomId"] = "room01",
            ["player1"] = Player("h"), ["empty1"] = false, ["boted1"] = false, ["liveStatus1"] = Ago(10), ["score1"] = 100L,
            ["player2"] = Player("p2"), ["empty2"] = false, ["boted2"] = false, ["liveStatus2"] = Ago(5), ["score2"] = 200L,
            ["player3"] = Player("gone"), ["empty3"] = false, ["boted3"] = false, ["liveStatus3"] = Ago(50), ["score3"] = 300L,
            ["player4"] = Player(CloudRules.BotUserId), ["empty4"] = false, ["boted4"] = true, ["liveStatus4"] = Ago(100), ["score4"] = 400L,
            ["hostedIndex"] = 1L, ["startedGame"] = true, ["timeStart"] = Ago(30), ["randomSeed"] = 5L, ["Timestamp"] = Ago(2),
        };
        foreach (var t in tweak.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (t)
            {
                // Seat 4 keeps its old player map and its score of 400, which the dead mark case
                // for a free seat counts on.
                case "4free": r["empty4"] = true; r["boted4"] = false; break;
                case "abandoned": r["Timestamp"] = Ago(61); break;
                // One second over the limit of 45 s; "2 exactly 45" sits on the limit, where a
                // player still counts as live.
                case "host stale": r["liveStatus1"] = Ago(46); break;
                case "2 exactly 45": r["liveStatus2"] = Ago(45); break;
                case "2 stale": r["liveStatus2"] = Ago(46); break;
                case "3dead": r["score3"] = 300L + CloudRules.RoomDeadMark; break;
                case "2dead": r["score2"] = 200L + CloudRules.RoomDeadMark; break;
                // A misspelt tweak must throw, or its case would quietly run against the untouched
                // room.
                default: throw new ArgumentException("no tweak " + t);
            }
        }
        return CloudValues.Normalize(r);
    }

    /// <summary>
    /// Plays the write through as a store would and returns the rule's reason for refusing it, or
    /// null when it is allowed.
    /// </summary>
    private static string? Check(string? writer, string tweak, Dictionary<string, object?> fields, WriteKind kind = WriteKind.Update)
    {
        var before = Room(tweak);
        // Every write through the game carries the store's stamp; a case that names its own keeps it.
        if (!fields.ContainsKey("Timestamp") && !fields.ContainsKey("no stamp")) fields["Timestamp"] = Now;
        // "no stamp" is a signal to this method and not a room field. It has to go before the
        // write is built, or the case would be refused for an unknown field instead of the missing
        // stamp.
        fields.Remove("no stamp");
        var written = CloudValues.Normalize(fields);
        // Apply comes first, so that ResolvePlaceholders turns the placeholders merged into the
        // room into T. A deletion has no room afterwards.
        var after = kind == WriteKind.Delete ? null : CloudValues.ResolvePlaceholders(CloudValues.Apply(before, kind, written), T);
        // The rule gets the write with its placeholders and the room after it with real times, so
        // it can tell a store stamp from a client's time even when both equal T.
        return CloudRules.Default.RuleOf(CloudRules.RoomsCollection)!.CheckWrite(
            new WriteRequest(writer, kind, CloudRules.RoomsCollection, "room01", before, kind == WriteKind.Delete ? null : written, after, T));
    }

    /// <summary>
    /// A refusal must carry a text: an empty reason fails the case just as null does.
    /// </summary>
    private static void Decide(string? writer, string tweak, Dictionary<string, object?> fields, bool allowed, WriteKind kind = WriteKind.Update)
    {
        var reason = Check(writer, tweak, fields, kind);
        if (allowed) Assert.Null(reason);
        else Assert.False(string.IsNullOrEmpty(reason), "refused with a reason");
    }

    /// <summary>
    /// Without a stamp the heartbeat is the store's placeholder. The host's bot cases use the same
    /// shape, with the bot id and boted set to true.
    /// </summary>
    private static Dictionary<string, object?> Claim(int n, string uid, object? stamp = null, bool boted = false) =>
        Fields(("player" + n, Player(uid)), ("liveStatus" + n, stamp ?? Now), ("empty" + n, false), ("boted" + n, boted));

    /// <summary>
    /// Seat 3 can be taken because its heartbeat is 50 s old, while seat 4 is refused at 100 s, so
    /// age does not free a bot's seat. The null writer stands for a signed-out client; its claim is
    /// otherwise the same as the accepted first one.
    /// </summary>
    public static TheoryData<string, string, string, Dictionary<string, object?>, bool> Claims => new()
    {
        // case, writer, tweak, write, allowed
        { "a free seat", "new", "4free", Claim(4, "new"), true },
        { "a stale player's seat", "new", "", Claim(3, "new"), true },
        { "the writer's own seat again", "p2", "", Claim(2, "p2"), true },
        { "a live player's seat", "new", "", Claim(2, "new"), false },
        { "a heartbeat exactly 45 s old is not stale", "new", "2 exactly 45", Claim(2, "new"), false },
        { "a heartbeat just over 45 s is", "new", "2 stale", Claim(2, "new"), true },
        { "a bot's seat, however old its stamp", "new", "", Claim(4, "new"), false },
        { "a map carrying another's id", "new", "4free", Claim(4, "p2"), false },
        { "a heartbeat of the client's own time", "new", "4free", Claim(4, "new", stamp: Ago(0)), false },
        { "a player calling itself a bot", "new", "4free", Claim(4, "new", boted: true), false },
        { "taking a seat while leaving it free", "new", "4free", Fields(("player4", Player("new")), ("empty4", true)), false },
        { "signed out", null!, "4free", Claim(4, "new"), false },
    };

    /// <summary>
    /// The first argument is the name of the case and serves the test report alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Claims))]
    public void Claiming_a_seat(string _, string writer, string tweak, Dictionary<string, object?> write, bool allowed) =>
        Decide(writer, tweak, write, allowed);

    /// <summary>
    /// A complete, acceptable hosting by default; the optional arguments each spoil one part of it,
    /// such as mapOf, which puts another player's id into the host seat.
    /// </summary>
    private static Dictionary<string, object?> Hosting(string uid, int n = 1, long score = 0, bool started = false, string? mapOf = null)
    {
        var f = Fields(("player" + n, Player(mapOf ?? uid)), ("empty" + n, false), ("boted" + n, false), ("startedGame", started));
        for (int i = 1; i < 4; i++)
        {
            // Walks the other three seats, wrapping after 4: n = 1 gives 2, 3, 4, and n = 3 would
            // give 4, 1, 2.
            int k = (n - 1 + i) % 4 + 1;
            f["boted" + k] = false;
            f["empty" + k] = true;
        }
        f["hostedIndex"] = n;
        f["liveStatus" + n] = Now;
        // A score other than 0 lands on seat 2, so that case leaves one old score standing and
        // clears the rest.
        for (int k = 1; k <= 4; k++) f["score" + k] = k == 2 ? score : 0;
        f["randomSeed"] = 42;
        return f;
    }

    /// <summary>
    /// Two states open a room to a new host. With "abandoned" the last write is 61 s old, and
    /// heartbeats of 5 s and 10 s do not matter. With "host stale,2 stale" the last write is 2 s
    /// old, but no player is live, and the bot in seat 4 does not count as one. A stale host alone
    /// is not enough, as p2 is still live.
    /// </summary>
    public static TheoryData<string, string, string, Dictionary<string, object?>, bool> Hostings => new()
    {
        { "an abandoned room, live players and all", "new", "abandoned", Hosting("new"), true },
        { "a room with a live player in it", "new", "host stale", Hosting("new"), false },
        { "a room with its host live", "new", "", Hosting("new"), false },
        { "a room whose every player is stale", "new", "host stale,2 stale", Hosting("new"), true },
        { "the live host re-hosting its own room while another player is live", "h", "", Hosting("h"), false },
        { "a score left standing", "new", "abandoned", Hosting("new", score: 5), false },
        { "started already", "new", "abandoned", Hosting("new", started: true), false },
        { "another's map in the host seat", "new", "abandoned", Hosting("new", mapOf: "p2"), false },
        { "a host seat that is not the one taken", "new", "abandoned", With(Hosting("new"), "hostedIndex", 2), false },
        { "a seed out of range", "new", "abandoned", With(Hosting("new"), "randomSeed", 9999), false },
    };

    [Theory]
    [MemberData(nameof(Hostings))]
    public void Hosting_a_room(string _, string writer, string tweak, Dictionary<string, object?> write, bool allowed) =>
        Decide(writer, tweak, write, allowed);

    /// <summary>
    /// Three things must hold together: the host is stale, the claimer's own seat is live, and
    /// hostedIndex names that seat. "gone" names its own seat 3 but is 50 s old, so it fails on the
    /// second.
    /// </summary>
    public static TheoryData<string, string, string, Dictionary<string, object?>, bool> HostClaims => new()
    {
        { "the next live player when the host went stale", "p2", "host stale", Fields(("hostedIndex", 2)), true },
        { "while the host is live", "p2", "", Fields(("hostedIndex", 2)), false },
        { "a claimer whose own seat is stale", "gone", "host stale", Fields(("hostedIndex", 3)), false },
        { "naming another seat", "p2", "host stale", Fields(("hostedIndex", 3)), false },
        { "a player outside the room", "new", "host stale", Fields(("hostedIndex", 1)), false },
    };

    [Theory]
    [MemberData(nameof(HostClaims))]
    public void Claiming_the_host(string _, string writer, string tweak, Dictionary<string, object?> write, bool allowed) =>
        Decide(writer, tweak, write, allowed);

    /// <summary>
    /// The score starts at 200, so 250 passes and 150 does not. A dead mark is added to the score
    /// and closes it: even 10 points more are refused afterwards. Leaving is the exception to the
    /// placeholder rule, since a client's time passes together with empty2 = true, provided it is
    /// not later than T: Ago(3) is accepted, T + 5 s refused.
    /// </summary>
    public static TheoryData<string, string, string, Dictionary<string, object?>, bool> OwnSeat => new()
    {
        { "heartbeat on the store's clock", "p2", "", Fields(("liveStatus2", Now)), true },
        { "heartbeat of the client's time", "p2", "", Fields(("liveStatus2", Ago(0))), false },
        { "score going up", "p2", "", Fields(("score2", 250)), true },
        { "score going down", "p2", "", Fields(("score2", 150)), false },
        { "own dead mark", "p2", "", Fields(("score2", 200 + CloudRules.RoomDeadMark)), true },
        { "a score after the dead mark", "p2", "2dead", Fields(("score2", 200 + CloudRules.RoomDeadMark + 10)), false },
        { "leave with the last accepted stamp", "p2", "", Fields(("liveStatus2", Ago(3)), ("empty2", true)), true },
        { "leave with a stamp later than the store's present", "p2", "", Fields(("liveStatus2", new CloudTimestamp(T.Seconds + 5, 0)), ("empty2", true)), false },
        { "another seat's heartbeat", "p2", "", Fields(("liveStatus1", Now)), false },
        { "another live seat's score", "p2", "", Fields(("score1", 500)), false },
        { "freeing another's seat", "p2", "", Fields(("empty1", true)), false },
        { "turning the own seat into a bot", "p2", "", Fields(("boted2", true)), false },
    };

    [Theory]
    [MemberData(nameof(OwnSeat))]
    public void Writing_the_own_seat(string _, string writer, string tweak, Dictionary<string, object?> write, bool allowed) =>
        Decide(writer, tweak, write, allowed);

    /// <summary>
    /// "h" is host because hostedIndex is 1. Most refusals repeat a write that is accepted from the
    /// host, sent by p2 or with one value changed. Bots follow the seat rules for players, so the
    /// host may put one into a free or stale seat but not a live one, and a bot's score of 400 may
    /// rise to 450 but not fall to 350.
    /// </summary>
    public static TheoryData<string, string, string, Dictionary<string, object?>, bool> HostOnly => new()
    {
        { "the start by the host", "h", "", Fields(("timeStart", Now), ("startedGame", true)), true },
        { "the start by another player", "p2", "", Fields(("timeStart", Now), ("startedGame", true)), false },
        { "a start instant of the client's time", "h", "", Fields(("timeStart", Ago(0)), ("startedGame", true)), false },
        { "a seed by another player", "p2", "", Fields(("randomSeed", 7)), false },
        { "a bot into a free seat", "h", "4free", Claim(4, CloudRules.BotUserId, boted: true), true },
        { "a bot into a stale player's seat", "h", "", Claim(3, CloudRules.BotUserId, boted: true), true },
        { "a bot into a live seat", "h", "", Claim(2, CloudRules.BotUserId, boted: true), false },
        { "a bot by another player", "p2", "4free", Claim(4, CloudRules.BotUserId, boted: true), false },
        { "a bot not marked as one", "h", "4free", Claim(4, CloudRules.BotUserId, boted: false), false },
        { "a bot's score going up", "h", "", Fields(("score4", 450)), true },
        { "a bot's score going down", "h", "", Fields(("score4", 350)), false },
        { "a bot's score by another player", "p2", "", Fields(("score4", 450)), false },
    };

    [Theory]
    [MemberData(nameof(HostOnly))]
    public void Host_only_writes(string _, string writer, string tweak, Dictionary<string, object?> write, bool allowed) =>
        Decide(writer, tweak, write, allowed);

    /// <summary>
    /// The mark must be exactly the old score plus RoomDeadMark, so 300 gives 300 + mark and 301 +
    /// mark is refused. In the "3dead" case the write again adds exactly one mark, and is refused
    /// because the score already holds one.
    /// </summary>
    public static TheoryData<string, string, string, Dictionary<string, object?>, bool> DeadMarks => new()
    {
        { "a stale seat by a player in the room", "p2", "", Fields(("score3", 300 + CloudRules.RoomDeadMark)), true },
        { "a free seat by a player in the room", "p2", "4free", Fields(("score4", 400 + CloudRules.RoomDeadMark)), true },
        { "a mark of another value", "p2", "", Fields(("score3", 301 + CloudRules.RoomDeadMark)), false },
        { "a seat marked already", "p2", "3dead", Fields(("score3", 300 + 2 * CloudRules.RoomDeadMark)), false },
        { "a live seat", "p2", "", Fields(("score1", 100 + CloudRules.RoomDeadMark)), false },
        { "a bot seat by a player who is not the host", "p2", "", Fields(("score4", 400 + CloudRules.RoomDeadMark)), false },
        { "by a player outside the room", "new", "", Fields(("score3", 300 + CloudRules.RoomDeadMark)), false },
    };

    [Theory]
    [MemberData(nameof(DeadMarks))]
    public void Dead_marks(string _, string writer, string tweak, Dictionary<string, object?> write, bool allowed) =>
        Decide(writer, tweak, write, allowed);

    /// <summary>
    /// Raising score2 to 250 is accepted from p2 as a plain update, so the cases that reuse it are
    /// refused for what differs: the merge, the client's Timestamp or the missing stamp.
    /// </summary>
    public static TheoryData<string, WriteKind, Dictionary<string, object?>> NoClientMakesRooms => new()
    {
        { "replacing a room", WriteKind.Set, Fields(("roomId", "room01")) },
        { "merging into a room", WriteKind.Merge, Fields(("score2", 250)) },
        { "deleting a room", WriteKind.Delete, Fields() },
        { "its id", WriteKind.Update, Fields(("roomId", "room99")) },
        { "a field rooms do not have", WriteKind.Update, Fields(("coins", 5)) },
        { "a client Timestamp", WriteKind.Update, Fields(("score2", 250), ("Timestamp", Ago(0))) },
        { "a write that leaves the room's Timestamp as it was", WriteKind.Update, Fields(("score2", 250), ("no stamp", true)) },
    };

    /// <summary>
    /// p2 sits live in seat 2 of the untweaked room, so these refusals do not come from being an
    /// outsider.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoClientMakesRooms))]
    public void No_client_makes_replaces_or_deletes_a_room(string _, WriteKind kind, Dictionary<string, object?> write) =>
        Decide("p2", "", write, allowed: false, kind);

    [Fact]
    public void Every_signed_in_player_reads_and_lists_the_rooms_and_a_signed_out_one_does_not()
    {
        // "anyone" holds no seat in a room, so being signed in is enough to read; a null id means
        // signed out.
        var rule = CloudRules.Default.RuleOf(CloudRules.RoomsCollection)!;
        Assert.True(rule.CanRead("anyone", "room01"));
        Assert.True(rule.CanList("anyone"));
        Assert.False(rule.CanRead(null, "room01"));
        Assert.False(rule.CanList(null));
    }
}
