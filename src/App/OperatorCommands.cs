/*
 * Builds the operator command tree and carries out its commands against the cloud database. AddTo
 * hangs one subcommand group per area on the root, and each group's builder ties its arguments to
 * an action. The actions run through WithDatabase, which finds and opens the database, hands it to
 * a worker method and closes it afterwards. The worker's return value is the exit code: 0 for
 * done, 1 for a failure or something not found, 2 for a number out of range or an unknown board.
 * Results go to standard output, and errors and warnings to standard error.
 */
using System.CommandLine;
using DinoHatchery.Game;
using DinoHatchery.Services;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.App;

/// <summary>
/// Commands for the people who run the game's cloud: they write and read the same database the
/// game uses (cloud.db in the user's data folder), as a web console would.
///   remote-config set KEY VALUE | unset KEY | list
///   analytics tail [N]
///   documents list COLLECTION | get PATH
///   accounts list
///   leaderboard seed N [--seed S] | unseed | top BOARD [N]
///   battle-rooms list | provision N
/// Games pick up remote values at their next start.
/// </summary>
public static class OperatorCommands
{
    /// <summary>
    /// The data folder comes as a function because the tree is built before the command line is
    /// parsed; it is called when a command runs, not here.
    /// </summary>
    public static void AddTo(RootCommand root, Func<string> dataDirectory)
    {
        root.Subcommands.Add(RemoteConfigCommand(dataDirectory));
        root.Subcommands.Add(AnalyticsCommand(dataDirectory));
        root.Subcommands.Add(DocumentsCommand(dataDirectory));
        root.Subcommands.Add(AccountsCommand(dataDirectory));
        root.Subcommands.Add(LeaderboardCommand(dataDirectory));
        root.Subcommands.Add(BattleRoomsCommand(dataDirectory));
    }

    /// <summary>
    /// The argument and option objects are captured by the actions, since GetValue finds a parsed
    /// value by the instance that was added to the command.
    /// </summary>
    private static Command LeaderboardCommand(Func<string> dataDirectory)
    {
        var count = new Argument<int>("N") { Description = "How many made-up entries" };
        // Separate from the game's own --seed, which is not recursive and so does not reach this
        // command. Left out it is 1, so repeated runs use the same seed.
        var seedOption = new Option<int>("--seed") { Description = "Seed of the random source (the same seed gives the same entries)", DefaultValueFactory = _ => 1 };
        var seed = new Command("seed", "Add N made-up lifetime entries (ids starting with \"seed-\") with names, avatars, countries and scores") { count, seedOption };
        seed.SetAction(r => WithDatabase(dataDirectory, db => SeedBoards(db, r.GetValue(count), r.GetValue(seedOption))));

        var unseed = new Command("unseed", "Remove every made-up lifetime entry; players' entries stay");
        unseed.SetAction(_ => WithDatabase(dataDirectory, db =>
        {
            Console.WriteLine($"removed {BoardSeeder.Unseed(new CloudStoreCore(new SqliteCloudBackend(db)))} made-up entries");
            return 0;
        }));

        var board = new Argument<string>("BOARD") { Description = "clasicScore, stompedScore, fossilScore or timeScore1" };
        var top = new Argument<int>("N") { Description = "How many entries", DefaultValueFactory = _ => 10 };
        var topCommand = new Command("top", "Print the best N entries of a board") { board, top };
        topCommand.SetAction(r => WithDatabase(dataDirectory, db => PrintTop(db, r.GetValue(board)!, r.GetValue(top))));

        return new Command("leaderboard", "Fill, clear and read the lifetime boards") { seed, unseed, topCommand };
    }

    /// <summary>
    /// The range is checked before the names are read or anything is written, so a refused N leaves
    /// the database as it was.
    /// </summary>
    private static int SeedBoards(CloudDatabase db, int count, int seed)
    {
        if (count < 1 || count > 2_000_000)
        {
            Console.Error.WriteLine("N must be from 1 to 2000000");
            return 2;
        }
        var names = ReadNames();
        // The callback thins out the progress lines: for 120000 entries, reports at 50000, 100000
        // and 120000 are printed and those in between are dropped. The test against count makes a
        // total that is no multiple of 50000 show its last line too.
        BoardSeeder.Seed(new CloudStoreCore(new SqliteCloudBackend(db)), count, seed, names,
            done => { if (done % 50_000 == 0 || done == count) Console.WriteLine($"{done} of {count} entries written"); });
        Console.WriteLine($"seeded {count} entries (seed {seed}) into {BoardSeeder.Collection}");
        return 0;
    }

    /// <summary>
    /// Looks beside the program first and then in the current folder. If neither has the file,
    /// ReadAllLines throws an IOException for the second path, and the catch turns that into a
    /// message and an empty list, so seeding goes on without the file.
    /// </summary>
    private static List<string> ReadNames()
    {
        try
        {
            var path = Path.Combine(AppContext.BaseDirectory, "assets", "RDN.txt");
            if (!File.Exists(path)) path = Path.Combine(Directory.GetCurrentDirectory(), "assets", "RDN.txt");
            return File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("the name list cannot be read (" + ex.Message + "); using one name");
            return [];
        }
    }

    /// <summary>
    /// The board name doubles as the field to sort by and to print, so it must pass IsBoard before
    /// the query is built from it.
    /// </summary>
    private static int PrintTop(CloudDatabase db, string board, int count)
    {
        if (!FirebaseHelper.IsBoard(board))
        {
            Console.Error.WriteLine($"\"{board}\" is not a board: clasicScore, stompedScore, fossilScore or timeScore1");
            return 2;
        }
        if (count < 1) { Console.Error.WriteLine("N must be 1 or more"); return 2; }
        var core = new CloudStoreCore(new SqliteCloudBackend(db));
        // Descending order suits the time board as well, because it stores 10000 minus the time: a
        // shorter time is a larger number.
        var entries = core.Query(null, BoardSeeder.Collection, CloudQuery.Desc(board).Take(count));
        if (entries.Count == 0) Console.WriteLine($"no entries on {board}");
        for (int i = 0; i < entries.Count; i++)
        {
            var f = entries[i].Fields;
            string score = FirebaseHelper.FieldText(f.GetValueOrDefault(board));
            // Turns the stored number back into a time: 9940 becomes 10000 - 9940 = 60, which is
            // shown formatted after the raw score. A missing value or one that is not a long gets
            // no time.
            if (board == "timeScore1" && f.GetValueOrDefault(board) is long v) score += $" ({EndPanel.FormatTime((int)(10000 - v))})";
            // The widths are minimums: rank and score are aligned right, name and country left,
            // and a longer text pushes the rest of its line along instead of being cut.
            Console.WriteLine($"{i + 1,4}  {score,12}  {FirebaseHelper.FieldText(f.GetValueOrDefault("displayName")),-20}  " +
                              $"{FirebaseHelper.FieldText(f.GetValueOrDefault("country")),-2}  {entries[i].Id}");
        }
        return 0;
    }

    private static Command BattleRoomsCommand(Func<string> dataDirectory)
    {
        var list = new Command("list", "List the battle rooms: host, started flag, ages and every seat");
        list.SetAction(_ => WithDatabase(dataDirectory, ListRooms));

        var count = new Argument<int>("N") { Description = "How many rooms the pool should hold" };
        var provision = new Command("provision", "Top the pool up to N rooms; rooms already there are left as they are") { count };
        provision.SetAction(r => WithDatabase(dataDirectory, db => ProvisionRooms(db, r.GetValue(count))));

        return new Command("battle-rooms", "Read and provision the battle rooms") { list, provision };
    }

    private static int ListRooms(CloudDatabase db)
    {
        var rooms = new SqliteCloudBackend(db).ReadCollection(CloudRules.RoomsCollection);
        if (rooms.Count == 0) { Console.WriteLine("no battle rooms (a game opening this cloud makes " + RoomPool.DefaultSize + ")"); return 0; }
        // Taken once before the loop, so the ages of all rooms are measured from the same moment.
        var now = CloudTimestamp.FromDateTimeOffset(DateTimeOffset.UtcNow);
        foreach (var room in rooms) Console.WriteLine(RoomPool.Describe(room, now));
        return 0;
    }

    /// <summary>
    /// N is the size the pool should reach, not the number of rooms to add. Values outside 1 to
    /// 1000 stop before the backend is touched.
    /// </summary>
    private static int ProvisionRooms(CloudDatabase db, int count)
    {
        if (count is < 1 or > 1000)
        {
            Console.Error.WriteLine("N must be from 1 to 1000");
            return CommandLineOptions.UsageError;
        }
        var backend = new SqliteCloudBackend(db);
        int made = RoomPool.Provision(backend, count, CloudTimestamp.FromDateTimeOffset(DateTimeOffset.UtcNow));
        // The pool is read again after provisioning, so the second number also counts rooms that
        // were there before, while the first counts the new ones.
        Console.WriteLine($"{made} room(s) made; the pool holds {backend.ReadCollection(CloudRules.RoomsCollection).Count}");
        return 0;
    }

    private static Command DocumentsCommand(Func<string> dataDirectory)
    {
        var collection = new Argument<string>("COLLECTION") { Description = "A collection path, for example lifeTimeLeaderboard or Tournaments/daily_20240115_Classic/Scores" };
        var list = new Command("list", "List the documents of a collection, one line each: id and fields as JSON") { collection };
        list.SetAction(r => WithDatabase(dataDirectory, db => ListDocuments(db, r.GetValue(collection)!)));

        var path = new Argument<string>("PATH") { Description = "A document path, for example serverGeneral/general" };
        var get = new Command("get", "Print one document's fields as JSON") { path };
        get.SetAction(r => WithDatabase(dataDirectory, db => GetDocument(db, r.GetValue(path)!)));

        return new Command("documents", "Read the cloud's documents") { list, get };
    }

    private static Command AccountsCommand(Func<string> dataDirectory)
    {
        var list = new Command("list", "List the accounts: id, e-mail, provider and display name");
        list.SetAction(_ => WithDatabase(dataDirectory, ListAccounts));
        return new Command("accounts", "Read the cloud's accounts") { list };
    }

    /// <summary>
    /// An empty collection is a normal answer with exit code 0; a path that CheckPath refuses gives
    /// 1.
    /// </summary>
    private static int ListDocuments(CloudDatabase db, string collection)
    {
        // Caught here rather than in WithDatabase, so the operator sees the plain message without
        // the database path in front of it.
        try { CloudStoreCore.CheckPath(collection); }
        catch (CloudException ex) { Console.Error.WriteLine(ex.Message); return 1; }
        var docs = new SqliteCloudBackend(db).ReadCollection(collection);
        if (docs.Count == 0) Console.WriteLine($"no documents in {collection}");
        foreach (var d in docs) Console.WriteLine($"{d.Id}  {OneLine(CloudValues.ToReadableJson(d.Fields))}");
        return 0;
    }

    /// <summary>
    /// Splits the path at its last slash, since a collection path may contain slashes itself:
    /// "Tournaments/daily_20240115_Classic/Scores/abc" becomes the collection
    /// "Tournaments/daily_20240115_Classic/Scores" and the id "abc". Unlike an empty collection, a
    /// missing document gives exit code 1.
    /// </summary>
    private static int GetDocument(CloudDatabase db, string path)
    {
        int slash = path.LastIndexOf('/');
        try
        {
            // Covers a path without a slash (-1) and one whose only slash comes first (0); both
            // lack a collection. Throwing sends this case through the same catch as a path refused
            // by CheckPath, and it must come first because the slices below need a valid index.
            if (slash <= 0) throw new CloudException(CloudErrorCode.InvalidArgument, $"\"{path}\" is not a document path (collection/id)");
            CloudStoreCore.CheckPath(path[..slash], path[(slash + 1)..]);
        }
        catch (CloudException ex) { Console.Error.WriteLine(ex.Message); return 1; }
        var doc = new SqliteCloudBackend(db).ReadDocument(path[..slash], path[(slash + 1)..]);
        if (doc is null)
        {
            Console.Error.WriteLine($"no document {path}");
            return 1;
        }
        Console.WriteLine(CloudValues.ToReadableJson(doc.Fields));
        return 0;
    }

    private static int ListAccounts(CloudDatabase db)
    {
        var accounts = new SqliteCloudBackend(db).ListAccounts();
        // Must return before the widths are worked out, because Max throws on an empty sequence.
        if (accounts.Count == 0) { Console.WriteLine("no accounts yet"); return 0; }
        // Replaces empty e-mails and escapes names before measuring, so the widths match what is
        // printed. The name stands last and needs no width.
        var rows = accounts.Select(a => (a.Uid, Email: a.Email.Length == 0 ? "-" : a.Email, a.Provider, Name: Shown(a.DisplayName))).ToList();
        int w1 = rows.Max(r => r.Uid.Length), w2 = rows.Max(r => r.Email.Length), w3 = rows.Max(r => r.Provider.Length);
        Console.WriteLine($"{"id".PadRight(w1)}  {"e-mail".PadRight(w2)}  {"provider".PadRight(w3)}  display name");
        foreach (var r in rows) Console.WriteLine($"{r.Uid.PadRight(w1)}  {r.Email.PadRight(w2)}  {r.Provider.PadRight(w3)}  {r.Name}");
        return 0;
    }

    /// <summary>Indented JSON folded onto one line.</summary>
    private static string OneLine(string json) =>
        string.Join(" ", json.Split('\n').Select(l => l.Trim()));

    /// <summary>
    /// Both set and unset take a KEY, but each has its own Argument object, and each action must
    /// read the one that belongs to its command.
    /// </summary>
    private static Command RemoteConfigCommand(Func<string> dataDirectory)
    {
        var key = new Argument<string>("KEY") { Description = "The remote key, for example NUM_CONTINUE" };
        var value = new Argument<string>("VALUE") { Description = "The value as text (\"true\", \"3\", \"1.5\", ...)" };
        var set = new Command("set", "Set a remote value (games read it from their next start)") { key, value };
        set.SetAction(r => WithDatabase(dataDirectory, db => Set(db, r.GetValue(key)!, r.GetValue(value) ?? "")));

        var unsetKey = new Argument<string>("KEY") { Description = "The remote key" };
        var unset = new Command("unset", "Remove a remote value, so games read their in-app default again") { unsetKey };
        unset.SetAction(r => WithDatabase(dataDirectory, db => Unset(db, r.GetValue(unsetKey)!)));

        var list = new Command("list", "List every key with the value games read and where it comes from");
        list.SetAction(_ => WithDatabase(dataDirectory, List));

        return new Command("remote-config", "Read and write the remote configuration") { set, unset, list };
    }

    private static Command AnalyticsCommand(Func<string> dataDirectory)
    {
        var count = new Argument<int>("N") { Description = "How many events", DefaultValueFactory = _ => 20 };
        var tail = new Command("tail", "Print the last N analytics events, oldest first") { count };
        tail.SetAction(r => WithDatabase(dataDirectory, db => Tail(db, r.GetValue(count))));
        return new Command("analytics", "Read the analytics event log") { tail };
    }

    /// <summary>
    /// Shared frame of the commands: opens the database, runs the work and returns its exit code. A
    /// database that can't be opened gives 1 without the work being called.
    /// </summary>
    private static int WithDatabase(Func<string> dataDirectory, Func<CloudDatabase, int> work)
    {
        // A cloud file set in GameBoot wins over the data folder, and the folder function is then
        // not called at all.
        var path = GameBoot.CloudFile ?? Path.Combine(dataDirectory(), CloudDatabase.FileName);
        if (!CloudDatabase.TryOpen(path, out var db, out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using (db)
        {
            // An exception that the work lets through ends as one line naming the database and
            // exit code 1. The catch sits inside the using, so the database is disposed after
            // success and failure alike.
            try { return work(db!); }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"cloud database {path}: {ex.Message}");
                return 1;
            }
        }
    }

    /// <summary>
    /// Stores the value first and judges it afterwards: only a refusal by the console gives exit
    /// code 1, while a value of the wrong kind is kept, with a warning and exit code 0.
    /// </summary>
    private static int Set(CloudDatabase db, string key, string value)
    {
        var defaults = FirebaseHelper.ConfigDefaultTable();
        if (!new RemoteConfigConsole(db).Set(key, value, out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        // The two ad keys are tested ahead of the defaults table, so their values are checked
        // against the StandInControls names and not against the type of an in-app default.
        if (key is AdStandIns.PrimaryKey or AdStandIns.BackupKey)
        {
            if (!StandInControls.TryParse(value, out _))
                Console.Error.WriteLine($"warning: \"{value}\" is not one of {string.Join(", ", StandInControls.Names)}; the stand-in network fills");
        }
        else if (!defaults.TryGetValue(key, out var inApp))
            Console.Error.WriteLine($"note: {key} has no in-app default; only scene switches that name it read it");
        else if (!FitsKind(inApp, value))
            Console.Error.WriteLine($"warning: \"{value}\" does not read as {KindOf(inApp)}; games keep their own default for {key}");
        Console.WriteLine($"{key} = {value}");
        return 0;
    }

    /// <summary>
    /// Removing a key that was not set is not an error; either way the exit code is 0, so the
    /// command can be repeated.
    /// </summary>
    private static int Unset(CloudDatabase db, string key)
    {
        if (new RemoteConfigConsole(db).Unset(key)) Console.WriteLine($"{key} removed; games read the in-app default");
        else Console.WriteLine($"{key} was not set");
        return 0;
    }

    /// <summary>
    /// Merges two sources: each in-app default gives one row, with the operator's value in its
    /// place where one is set, and operator keys without a default follow.
    /// </summary>
    private static int List(CloudDatabase db)
    {
        var set = new RemoteConfigConsole(db).List().ToDictionary(v => v.Key, StringComparer.Ordinal);
        var defaults = FirebaseHelper.ConfigDefaultTable();
        var rows = new List<(string Key, string Value, string Source)>();
        foreach (var (key, inApp) in defaults)
        {
            // Remove both fetches the operator's value and takes it out of the dictionary, so what
            // is left after this loop is exactly the keys that have no in-app default.
            rows.Add(set.Remove(key, out var op)
                ? (key, op.Value, $"set {op.Updated.UtcDateTime:yyyy-MM-dd HH:mm}Z (in-app {RemoteConfigValue.TextOf(inApp)})")
                : (key, RemoteConfigValue.TextOf(inApp), "in-app default"));
        }
        // Sorted ordinally, so the order of these rows does not depend on the dictionary or the
        // culture.
        foreach (var op in set.Values.OrderBy(v => v.Key, StringComparer.Ordinal))
            rows.Add((op.Key, op.Value, $"set {op.Updated.UtcDateTime:yyyy-MM-dd HH:mm}Z (no in-app default)"));

        int keyWidth = rows.Max(r => r.Key.Length);
        // Caps the padding at 40, not the text: a value of 100 characters is printed whole and
        // shifts only its own source column, while the other rows stay narrow.
        int valueWidth = Math.Min(40, rows.Max(r => Shown(r.Value).Length));
        foreach (var (key, value, source) in rows)
            Console.WriteLine($"{key.PadRight(keyWidth)}  {Shown(value).PadRight(valueWidth)}  {source}");
        return 0;
    }

    /// <summary>
    /// A count below 1 is refused before the table is read; an empty log is a normal answer with
    /// exit code 0.
    /// </summary>
    private static int Tail(CloudDatabase db, int count)
    {
        if (count < 1)
        {
            Console.Error.WriteLine("N must be 1 or more");
            return CommandLineOptions.UsageError;
        }
        var events = AnalyticsTable.Tail(db, count);
        if (events.Count == 0) Console.WriteLine("no events yet");
        foreach (var e in events) Console.WriteLine(e);
        return 0;
    }

    /// <summary>Values shown on one line: empty as "", line breaks escaped.</summary>
    private static string Shown(string value) =>
        value.Length == 0 ? "\"\"" : value.Replace("\r", "\\r").Replace("\n", "\\n");

    /// <summary>
    /// The runtime type of the in-app default decides which reader the text has to satisfy. A
    /// default of another type, such as a string, accepts any text.
    /// </summary>
    private static bool FitsKind(object inApp, string value)
    {
        var v = RemoteConfigValue.FromRemote(value);
        return inApp switch
        {
            bool => v.TryGetBoolean(out _, out _),
            int => v.TryGetInt32(out _),
            float => v.TryGetSingle(out _),
            _ => true,
        };
    }

    /// <summary>
    /// Words for the warning in Set, with the same type cases as FitsKind, so a type added there
    /// needs its wording here. Set does not reach the last case, because FitsKind accepts
    /// everything for those types.
    /// </summary>
    private static string KindOf(object inApp) => inApp switch
    {
        bool => "a boolean (true/false, 1/0, yes/no, on/off)",
        int => "a whole number",
        float => "a number",
        _ => "text",
    };
}
