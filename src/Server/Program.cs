/*
 * Parses the command line and either runs the cloud server or hands over to an operator command.
 * Main builds the command tree: the bare root command leads to Serve, and the operator and room
 * commands get OpenStorage as a delegate, so parsing alone opens no database. Serve checks the
 * settings, opens the storage, starts the host on it and waits for shutdown. The exit code is 2
 * for bad arguments or settings, 1 when the storage or host reports that it can't start, and 0
 * after a normal shutdown.
 */
using System.CommandLine;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Server;

/// <summary>
/// The cloud server for players on several machines.
///   dino-server [--urls URL;URL] [--db PATH | --postgres "CONNECTION"] [--cert PATH] [--rooms N]
///   dino-server battle-rooms list | provision N
///   dino-server remote-config set KEY VALUE | unset KEY | list
///   dino-server analytics tail [N]
///   dino-server documents list COLLECTION | get PATH
///   dino-server accounts list
/// The operator commands work on the server's own database, named the same way.
/// </summary>
public static class Program
{
    public const string PostgresVariable = "DINO_CLOUD_POSTGRES";
    public const string CertPasswordVariable = "DINO_CLOUD_CERT_PASSWORD";

    /// <summary>
    /// Recursive lets the subcommands take the option too, so an operator command can name its
    /// database after its own words.
    /// </summary>
    private static readonly Option<string> Urls = new("--urls") { Description = "Where to listen, ';' between addresses", DefaultValueFactory = _ => ServerSettings.DefaultUrl, Recursive = true };
    private static readonly Option<string> Db = new("--db") { Description = "The SQLite database file", DefaultValueFactory = _ => "cloud-server.db", Recursive = true };
    private static readonly Option<string?> Postgres = new("--postgres") { Description = $"A PostgreSQL connection string (or set {PostgresVariable})", Recursive = true };
    /// <summary>
    /// Not recursive, unlike the other options: it is accepted only when serving, not by the
    /// subcommands.
    /// </summary>
    private static readonly Option<int> Rooms = new("--rooms") { Description = $"How many battle rooms the pool holds at least ({RoomCommands.MinRooms} to {RoomCommands.MaxRooms}); missing ones are made at start, none is reset", DefaultValueFactory = _ => RoomPool.DefaultSize };
    private static readonly Option<string?> Cert = new("--cert") { Description = $"A PKCS #12 certificate for https (its password in {CertPasswordVariable})", Recursive = true };

    public static int Main(string[] args)
    {
        Log.WriteToConsole = true;
        var root = new RootCommand("Dino Hatchery's cloud server") { Urls, Db, Postgres, Cert, Rooms };
        root.SetAction((r, _) => Serve(r));
        OperatorCommands.AddTo(root, r => OpenStorage(r));
        RoomCommands.AddTo(root, r => OpenStorage(r));
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            return 2;
        }
        return parsed.Invoke();
    }

    /// <summary>The storage the options name: PostgreSQL when a connection string is given, else the SQLite file.</summary>
    private static IServerStorage OpenStorage(ParseResult r)
    {
        // The variable is read only when the option is absent. A blank option still counts as
        // given, so --postgres "" selects the SQLite file even where the variable is set.
        var postgres = r.GetValue(Postgres) ?? Environment.GetEnvironmentVariable(PostgresVariable);
        if (!string.IsNullOrWhiteSpace(postgres)) return PostgresServerStorage.Open(postgres);
        return SqliteServerStorage.Open(r.GetValue(Db)!);
    }

    private static async Task<int> Serve(ParseResult r)
    {
        // Blank addresses are dropped and the rest trimmed: "a; ;b" gives "a" and "b".
        var settings = new ServerSettings
        {
            Urls = (r.GetValue(Urls) ?? ServerSettings.DefaultUrl).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            CertificatePath = r.GetValue(Cert),
            CertificatePassword = Environment.GetEnvironmentVariable(CertPasswordVariable),
            Rooms = r.GetValue(Rooms),
        };
        // Checked before the storage is opened, because opening PostgreSQL already upgrades its
        // tables; bad settings leave the database untouched.
        if (settings.Problem() is { } problem)
        {
            Console.Error.WriteLine("the server does not start: " + problem);
            return 2;
        }
        IServerStorage storage;
        try { storage = OpenStorage(r); }
        catch (ServerStartException ex)
        {
            Console.Error.WriteLine("the server does not start: " + ex.Message);
            return 1;
        }
        CloudServerHost host;
        try { host = await CloudServerHost.StartAsync(settings, storage).ConfigureAwait(false); }
        catch (ServerStartException ex)
        {
            // The storage was opened above and no host came of it, so it is released here before
            // returning.
            storage.Dispose();
            Console.Error.WriteLine("the server does not start: " + ex.Message);
            return 1;
        }
        // The host is disposed when this block ends, also when waiting throws.
        await using (host)
        {
            Console.WriteLine($"dino cloud server on {string.Join(", ", host.Addresses)} ({storage.Description})");
            await host.WaitForShutdownAsync().ConfigureAwait(false);
        }
        return 0;
    }
}
