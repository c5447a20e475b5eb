using DinoHatchery.Services;
using DinoHatchery.Services.Tests.Cloud;
using Npgsql;

namespace DinoHatchery.Server.Tests;

/// <summary>Starts servers in this process on an ephemeral loopback port.</summary>
public static class TestServers
{
    public static ServerSettings Settings(TimeProvider? clock = null) => new()
    {
        Urls = ["http://127.0.0.1:0"],
        Store = TestRules.Options(clock),
    };

    public static CloudServerHost Start(IServerStorage storage, ServerSettings? settings = null) =>
        CloudServerHost.StartAsync(settings ?? Settings(), storage).GetAwaiter().GetResult();
}

/// <summary>
/// A database of its own on the PostgreSQL that CI starts (DINO_TEST_POSTGRES), dropped
/// afterwards. Without one the test is skipped, saying why.
/// </summary>
public sealed class PostgresTestDatabase : IDisposable
{
    public const string Variable = "DINO_TEST_POSTGRES";
    private readonly string _admin;
    private readonly string _name;

    private PostgresTestDatabase(string admin, string name, string connectionString)
    {
        _admin = admin;
        _name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    /// <summary>
    /// A fresh database; with <paramref name="languageOrder"/> its text sorts as a language does
    /// (English, by ICU), as many installations do, unlike the test cluster's byte order (where
    /// the server has no ICU it sorts by bytes).
    /// </summary>
    public static PostgresTestDatabase Create(bool languageOrder = false)
    {
        var admin = Environment.GetEnvironmentVariable(Variable);
        Skip.If(string.IsNullOrWhiteSpace(admin), $"no PostgreSQL: {Variable} is not set (.ci/run starts one)");
        var name = "dino_test_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            try
            {
                // The name is ours.
                using var cmd = new NpgsqlCommand($"CREATE DATABASE {name} TEMPLATE template0" + (languageOrder ? " LOCALE_PROVIDER icu ICU_LOCALE 'en-US'" : ""), c);
                cmd.ExecuteNonQuery();
            }
            catch (PostgresException) when (languageOrder)
            {
                using var cmd = new NpgsqlCommand($"CREATE DATABASE {name} TEMPLATE template0", c);
                cmd.ExecuteNonQuery();
            }
        }
        var csb = new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true, MaxPoolSize = 40 };
        return new PostgresTestDatabase(admin!, name, csb.ConnectionString);
    }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        try
        {
            using var c = new NpgsqlConnection(_admin);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", c);
            cmd.ExecuteNonQuery();
        }
        catch (NpgsqlException) { /* the cluster goes with the run */ }
    }
}

/// <summary>The store contract through a server on SQLite, each client a game on another machine.</summary>
public sealed class ServerSqliteContractTests : CloudStoreContract
{
    private readonly Services.Tests.TempFolder _folder = new();
    private readonly CloudServerHost _server;

    public ServerSqliteContractTests() =>
        _server = TestServers.Start(SqliteServerStorage.Open(_folder.File("cloud-server.db")));

    protected override ICloudStore OpenStore(string dataDirectory) => new ServerCloudStore(_server.Address, dataDirectory);

    public override void Dispose()
    {
        base.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }
}

/// <summary>The store contract through a server on PostgreSQL.</summary>
public sealed class ServerPostgresContractTests : CloudStoreContract
{
    private readonly PostgresTestDatabase _db;
    private readonly CloudServerHost _server;

    public ServerPostgresContractTests()
    {
        _db = PostgresTestDatabase.Create();
        _server = TestServers.Start(PostgresServerStorage.Open(_db.ConnectionString));
    }

    protected override ICloudStore OpenStore(string dataDirectory) => new ServerCloudStore(_server.Address, dataDirectory);

    public override void Dispose()
    {
        base.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _db.Dispose();
    }
}
