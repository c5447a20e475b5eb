namespace DinoHatchery.Services;

/// <summary>A write as the rules see it.</summary>
public sealed record WriteRequest(
    // The caller's user id, from its sign-in token; null when signed out.
    string? Uid,
    WriteKind Kind,
    string Collection,
    string Id,
    // The document before the write; null when missing.
    IReadOnlyDictionary<string, object?>? Before,
    // The fields the caller sent, placeholders still in place; null for a delete.
    IReadOnlyDictionary<string, object?>? Written,
    // The document the write would leave, with the commit time in place; null for a delete.
    IReadOnlyDictionary<string, object?>? After,
    // The store's time of the commit: the present the rules measure ages on.
    CloudTimestamp Now = default);

/// <summary>
/// Who may read and write what: the one place every back-end asks, so a player cannot get round
/// a rule by talking to the store directly. The caller's id always comes from its token. A
/// collection with no rule here is refused. Boards, tournaments and battle rooms add their own
/// rules to <see cref="Collections"/>. A store takes its rule set from its options
/// (<see cref="Default"/> unless a test adds a collection of its own).
/// </summary>
public sealed partial class CloudRules
{
    /// <summary>The rules of the game's collections.</summary>
    public static CloudRules Default => _default ??= new CloudRules(Collections);
    private static CloudRules? _default;

    private readonly IReadOnlyList<CollectionRule> _rules;

    private CloudRules(IReadOnlyList<CollectionRule> rules) => _rules = rules;

    /// <summary>These rules with more collections (tried first).</summary>
    public CloudRules With(params CollectionRule[] more) => new([.. more, .. _rules]);

    // The rule of one kind of collection.
    public sealed record CollectionRule(
        // The collection path, "*" standing for any one segment ("Tournaments/*/Scores").
        string Pattern,
        // May the caller (uid, document id) read one document? 
        Func<string?, string, bool> CanRead,
        // May the caller (uid) read the collection whole or query it?
        Func<string?, bool> CanList,
        // Null when the write is allowed, else why not.
        Func<WriteRequest, string?> CheckWrite)
    {
        /// <summary>
        /// Integer fields the store keeps indexed in this collection, so ordered queries and counts
        /// on them never read the collection. The rule must keep them integers (a document whose
        /// field is of another kind is left out of the index).
        /// </summary>
        public IReadOnlyList<string> IntegerIndexes { get; init; } = [];

        /// <summary>
        /// Changes the document a write would leave before it is checked (before, after): for
        /// example keeping the higher of the stored and the written value. Null: none.
        /// </summary>
        public Action<IReadOnlyDictionary<string, object?>?, OrderedDictionary<string, object?>>? KeepOnWrite { get; init; }
    }

    private static readonly string[] PlayerDocumentFields = ["gameData", "avatar", "displayName", "country", "userData", "Timestamp"];
    private static readonly string[] LifetimeScoreFields = ["clasicScore", "stompedScore", "fossilScore", "timeScore1"];
    private const long MaxTimerScore = 10000;

    public static readonly IReadOnlyList<CollectionRule> Collections =
    [
        // users/{uid}: the player document, only its owner reads and writes it.
        new("users",
            CanRead: (uid, id) => uid is not null && uid == id,
            CanList: _ => false,
            CheckWrite: w => OwnDocument(w) ?? Fields(w, PlayerDocumentFields, PlayerDocumentField)),

        // lifeTimeLeaderboard/{uid}: everyone reads the boards (also signed out); only the owner writes its
        // entry; a board value never goes down (a lower or missing one keeps the stored value).
        new("lifeTimeLeaderboard",
            CanRead: (_, _) => true,
            CanList: _ => true,
            CheckWrite: w => OwnDocument(w) ?? Fields(w, ["displayName", "avatar", .. LifetimeScoreFields, "country", "Timestamp"], LifetimeField))
        {
            IntegerIndexes = LifetimeScoreFields,
            KeepOnWrite = (before, after) => KeepHigher(before, after, LifetimeScoreFields),
        },

        // Tournaments/{id}/Scores/{uid}: everyone reads the tournament boards (also signed out); a player
        // writes only its own entry, whole, in a tournament running by the store's clock, and only to raise it.
        new(TournamentCalendar.Collection + "/*/" + TournamentCalendar.ScoresCollection,
            CanRead: (_, _) => true,
            CanList: _ => true,
            CheckWrite: w => OwnDocument(w) ?? TournamentEntry(w))
        {
            IntegerIndexes = ["score"],
        },

        // serverGeneral/general: a signed-in player may only have the store stamp it.
        new("serverGeneral",
            CanRead: (uid, _) => uid is not null,
            CanList: _ => false,
            CheckWrite: ServerGeneral),

        // onlineRooms/{room}: the battle rooms of the pool; every signed-in player reads them,
        // and a write changes only what the writer's place in the room lets it change.
        new(RoomsCollection,
            CanRead: (uid, _) => uid is not null,
            CanList: uid => uid is not null,
            CheckWrite: RoomWrite),
    ];

    /// <summary>The integer fields kept indexed in the collection (none when it has no rule).</summary>
    public IReadOnlyList<string> IntegerIndexesOf(string collection) => RuleOf(collection)?.IntegerIndexes ?? [];

    public CollectionRule? RuleOf(string collection)
    {
        var segments = collection.Split('/');
        foreach (var rule in _rules)
        {
            var pattern = rule.Pattern.Split('/');
            if (pattern.Length != segments.Length) continue;
            bool match = true;
            for (int i = 0; i < pattern.Length && match; i++)
                match = pattern[i] == "*" || pattern[i] == segments[i];
            if (match) return rule;
        }
        return null;
    }

    /// <summary>Throws the refusal when the caller may not read the document.</summary>
    public void CheckRead(string? uid, string collection, string id)
    {
        var rule = RuleOf(collection) ?? throw CloudException.Refused($"no rule lets anyone use the collection {collection}");
        if (!rule.CanRead(uid, id)) throw CloudException.Refused($"{collection}/{id} may not be read by {Who(uid)}");
    }

    /// <summary>Throws the refusal when the caller may not read or query the collection.</summary>
    public void CheckList(string? uid, string collection)
    {
        var rule = RuleOf(collection) ?? throw CloudException.Refused($"no rule lets anyone use the collection {collection}");
        if (!rule.CanList(uid)) throw CloudException.Refused($"the collection {collection} may not be listed by {Who(uid)}");
    }

    /// <summary>Throws the refusal when the write is not allowed.</summary>
    public void CheckWrite(WriteRequest w)
    {
        var rule = RuleOf(w.Collection) ?? throw CloudException.Refused($"no rule lets anyone use the collection {w.Collection}");
        if (rule.CheckWrite(w) is { } reason) throw CloudException.Refused(reason);
    }

    private static string Who(string? uid) => uid is null ? "a signed-out player" : "this player";

    // ---- helpers for the rules above -------------------------------------------------------

    /// <summary>Null when the caller writes its own document (the id is its user id).</summary>
    public static string? OwnDocument(WriteRequest w) =>
        w.Uid is null ? $"{w.Collection}/{w.Id} may not be written by a signed-out player"
        : w.Uid != w.Id ? $"{w.Collection}/{w.Id} belongs to another player"
        : null;

    /// <summary>
    /// Null when every field of the document after the write is one of <paramref name="allowed"/>
    /// and passes <paramref name="check"/> (field, value -> reason or null), and when "Timestamp",
    /// if written, is the store's own time.
    /// </summary>
    public static string? Fields(WriteRequest w, IReadOnlyCollection<string> allowed, Func<string, object?, string?> check)
    {
        if (w.Kind == WriteKind.Delete) return null;
        if (StampedByStore(w) is { } stamp) return stamp;
        foreach (var (name, value) in w.After!)
        {
            if (!allowed.Contains(name)) return $"{w.Collection} has no field \"{name}\"";
            if (name == "Timestamp") continue;
            if (w.Written!.ContainsKey(name) && check(name, value) is { } reason) return reason;
        }
        return null;
    }

    /// <summary>Null unless the caller sent a "Timestamp" of its own (only the store's time may stand there).</summary>
    public static string? StampedByStore(WriteRequest w) =>
        w.Written is not null && w.Written.TryGetValue("Timestamp", out var t) && t is not ServerTimestamp
            ? "\"Timestamp\" is set by the store's clock, not by the caller"
            : null;

    private static string? PlayerDocumentField(string name, object? value) =>
        name == "country" ? Country(value) : value is string ? null : $"users field \"{name}\" must be text";

    /// <summary>
    /// Keeps, for each of <paramref name="fields"/>, the stored integer when the write would lower it
    /// or drop it. A stored value that is not an integer is not kept.
    /// </summary>
    public static void KeepHigher(IReadOnlyDictionary<string, object?>? before, OrderedDictionary<string, object?> after, IReadOnlyList<string> fields)
    {
        if (before is null) return;
        foreach (var f in fields)
        {
            if (!before.TryGetValue(f, out var old) || old is not long kept) continue;
            if (!after.TryGetValue(f, out var now) || now is not long written || written < kept) after[f] = kept;
        }
    }

    private static string? LifetimeField(string name, object? value)
    {
        if (name == "country") return Country(value);
        if (Array.IndexOf(LifetimeScoreFields, name) < 0)
            return value is string ? null : $"lifeTimeLeaderboard field \"{name}\" must be text";
        if (value is not long score || score < 0 || score > int.MaxValue) return $"\"{name}\" must be a whole number of 0 or more, at most {int.MaxValue}";
        if (name == "timeScore1" && score > MaxTimerScore) return $"\"timeScore1\" must be at most {MaxTimerScore}";
        return null;
    }

    /// <summary>Null when the value is a two-letter country code.</summary>
    public static string? Country(object? value) =>
        value is string { Length: 2 } s && char.IsAsciiLetter(s[0]) && char.IsAsciiLetter(s[1])
            ? null
            : "\"country\" must be a two-letter code";

    private static readonly string[] TournamentEntryFields = ["score", "timestamp", "displayName", "avatar", "country"];
    public const int MaxTournamentNameLength = 64;
    public const int MaxTournamentAvatarLength = 8;

    private static string? TournamentEntry(WriteRequest w)
    {
        if (w.Kind != WriteKind.Set) return "a tournament entry is only ever written whole";
        foreach (var name in w.After!.Keys)
            if (Array.IndexOf(TournamentEntryFields, name) < 0) return $"a tournament entry has no field \"{name}\"";
        if (!w.Written!.TryGetValue("timestamp", out var stamp) || stamp is not ServerTimestamp)
            return "\"timestamp\" of a tournament entry is set by the store's clock";
        if (w.After["timestamp"] is not CloudTimestamp time) return "\"timestamp\" of a tournament entry is set by the store's clock";
        if (!w.After.TryGetValue("score", out var s) || s is not long score || score < 0 || score > int.MaxValue)
            return $"\"score\" must be a whole number from 0 to {int.MaxValue}";
        if (w.After.TryGetValue("displayName", out var name0) && (name0 is not string n || n.Length > MaxTournamentNameLength))
            return $"\"displayName\" must be text of at most {MaxTournamentNameLength} characters";
        if (w.After.TryGetValue("avatar", out var avatar) && (avatar is not string a || a.Length > MaxTournamentAvatarLength))
            return $"\"avatar\" must be text of at most {MaxTournamentAvatarLength} characters";
        if (w.After.TryGetValue("country", out var country) && Country(country) is { } bad) return bad;
        var id = TournamentCalendar.IdOfScores(w.Collection);
        if (id is null || !TournamentCalendar.IsCurrent(id, time.ToDateTimeOffset().UtcDateTime))
            return $"the tournament {id} is not running by the store's clock";
        if (w.Before is not null && w.Before.TryGetValue("score", out var old) && old is long kept && score <= kept)
            return "a tournament score is only ever raised";
        return null;
    }

    private static string? ServerGeneral(WriteRequest w)
    {
        if (w.Uid is null) return "serverGeneral may not be written by a signed-out player";
        if (w.Id != "general" || w.Kind is WriteKind.Set or WriteKind.Delete || w.Before is null)
            return "only the \"Timestamp\" of serverGeneral/general may be written";
        if (w.Written!.Keys.Any(k => k != "Timestamp")) return "only the \"Timestamp\" of serverGeneral/general may be written";
        return StampedByStore(w);
    }
}
