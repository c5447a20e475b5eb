/*
 * Registers the operator's command-line groups for remote configuration, analytics events, cloud
 * documents and accounts on a root command. AddTo only builds the command tree; storage is opened
 * when a command runs, through the function the caller passes in. Each action goes through With,
 * which opens the storage, runs the action, disposes the storage and returns the exit code.
 * Results go to standard output and errors to standard error, with 0 for success, 1 for a failure
 * and 2 for a bad event count.
 */
using System.CommandLine;
using DinoHatchery.Services;

namespace DinoHatchery.Server;

/// <summary>The operator's commands on the server's own database, as the game's are on cloud.db.</summary>
public static class OperatorCommands
{
    public static void AddTo(RootCommand root, Func<ParseResult, IServerStorage> open)
    {
        var key = new Argument<string>("KEY") { Description = "The remote key, for example NUM_CONTINUE" };
        var value = new Argument<string>("VALUE") { Description = "The value as text" };
        var set = new Command("set", "Set a remote value (games read it from their next start)") { key, value };
        set.SetAction(r => With(open, r, s =>
        {
            s.SetConfig(r.GetValue(key)!, r.GetValue(value) ?? "", DateTimeOffset.UtcNow);
            Console.WriteLine($"{r.GetValue(key)} = {r.GetValue(value)}");
            return 0;
        }));
        var unsetKey = new Argument<string>("KEY") { Description = "The remote key" };
        var unset = new Command("unset", "Remove a remote value, so games read their in-app default again") { unsetKey };
        unset.SetAction(r => With(open, r, s =>
        {
            // The returned flag only picks the message: a key that was not set still ends with 0,
            // so repeating the command does no harm.
            Console.WriteLine(s.UnsetConfig(r.GetValue(unsetKey)!) ? $"{r.GetValue(unsetKey)} removed; games read the in-app default" : $"{r.GetValue(unsetKey)} was not set");
            return 0;
        }));
        var list = new Command("list", "List the remote values that are set");
        list.SetAction(r => With(open, r, s =>
        {
            var values = s.ReadConfig();
            if (values.Count == 0) Console.WriteLine("no remote values set; games read their in-app defaults");
            foreach (var v in values) Console.WriteLine($"{v.Key}  {Shown(v.Value)}  set {v.Updated.UtcDateTime:yyyy-MM-dd HH:mm}Z");
            return 0;
        }));
        root.Subcommands.Add(new Command("remote-config", "Read and write the remote configuration") { set, unset, list });

        var count = new Argument<int>("N") { Description = "How many events", DefaultValueFactory = _ => 20 };
        var tail = new Command("tail", "Print the last N analytics events, oldest first") { count };
        tail.SetAction(r => With(open, r, s =>
        {
            // The count is checked inside the action, so the storage is already open by then; a
            // storage that fails to open gives 1 even when N is 0.
            if (r.GetValue(count) < 1) { Console.Error.WriteLine("N must be 1 or more"); return 2; }
            var events = s.TailEvents(r.GetValue(count));
            if (events.Count == 0) Console.WriteLine("no events yet");
            foreach (var e in events) Console.WriteLine(e);
            return 0;
        }));
        root.Subcommands.Add(new Command("analytics", "Read the analytics event log") { tail });

        var collection = new Argument<string>("COLLECTION") { Description = "A collection path, for example lifeTimeLeaderboard" };
        var docList = new Command("list", "List the documents of a collection: id and fields as JSON") { collection };
        docList.SetAction(r => With(open, r, s =>
        {
            var c = r.GetValue(collection)!;
            CloudStoreCore.CheckPath(c);
            var docs = s.Backend.ReadCollection(c);
            if (docs.Count == 0) Console.WriteLine($"no documents in {c}");
            // Joins the JSON's trimmed lines with spaces to keep one document per output line: an
            // object spread over the three lines {, "a": 1 and } prints as { "a": 1 }.
            foreach (var d in docs) Console.WriteLine($"{d.Id}  {string.Join(" ", CloudValues.ToReadableJson(d.Fields).Split('\n').Select(l => l.Trim()))}");
            return 0;
        }));
        var path = new Argument<string>("PATH") { Description = "A document path, for example serverGeneral/general" };
        var get = new Command("get", "Print one document's fields as JSON") { path };
        get.SetAction(r => With(open, r, s =>
        {
            var p = r.GetValue(path)!;
            // Splits at the last slash, so a collection path may itself hold slashes: a/b/c reads
            // id c from collection a/b.
            int slash = p.LastIndexOf('/');
            // The index is -1 without a slash and 0 when the only slash leads, so both leave no
            // collection name. A trailing slash passes here with an empty id and goes on to
            // CheckPath.
            if (slash <= 0) throw new CloudException(CloudErrorCode.InvalidArgument, $"\"{p}\" is not a document path (collection/id)");
            CloudStoreCore.CheckPath(p[..slash], p[(slash + 1)..]);
            var doc = s.Backend.ReadDocument(p[..slash], p[(slash + 1)..]);
            // A missing document is a failure with 1, whereas an empty collection in the list
            // command still ends with 0.
            if (doc is null) { Console.Error.WriteLine($"no document {p}"); return 1; }
            Console.WriteLine(CloudValues.ToReadableJson(doc.Fields));
            return 0;
        }));
        root.Subcommands.Add(new Command("documents", "Read the cloud's documents") { docList, get });

        var accounts = new Command("list", "List the accounts: id, e-mail, provider and display name (never a hash or token)");
        accounts.SetAction(r => With(open, r, s =>
        {
            var all = s.Backend.ListAccounts();
            if (all.Count == 0) Console.WriteLine("no accounts yet");
            // An empty e-mail prints as a dash so the columns keep their places.
            foreach (var a in all) Console.WriteLine($"{a.Uid}  {(a.Email.Length == 0 ? "-" : a.Email)}  {a.Provider}  {Shown(a.DisplayName)}");
            return 0;
        }));
        root.Subcommands.Add(new Command("accounts", "Read the cloud's accounts") { accounts });
    }

    /// <summary>
    /// Returns the action's own exit code, or 1 after printing the message of a caught exception.
    /// </summary>
    internal static int With(Func<ParseResult, IServerStorage> open, ParseResult r, Func<IServerStorage, int> work)
    {
        IServerStorage storage;
        // Only ServerStartException is handled here; any other exception from opening passes to
        // the caller.
        try { storage = open(r); }
        catch (ServerStartException ex) { Console.Error.WriteLine(ex.Message); return 1; }
        using (storage)
        {
            // The storage is still open while the handlers run, so the general one can put its
            // description before the message; a CloudException prints its message alone.
            try { return work(storage); }
            catch (CloudException ex) { Console.Error.WriteLine(ex.Message); return 1; }
            catch (Exception ex) { Console.Error.WriteLine($"{storage.Description}: {ex.Message}"); return 1; }
        }
    }

    /// <summary>
    /// Keeps a value on one line and makes an empty one visible as two quotes; a line feed between
    /// a and b prints as a\nb.
    /// </summary>
    private static string Shown(string value) =>
        value.Length == 0 ? "\"\"" : value.Replace("\r", "\\r").Replace("\n", "\\n");
}
