using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>
/// A headless game on a cloud.db of its own with fast password hashing, a canvas carrying the
/// loading overlay, and helpers that step frames until a worker thread's answer has arrived.
/// The operator side reads and writes the same file, as another process would. The profile merge
/// that follows every sign-in is off unless asked for, so the facade's own groups are seen alone.
/// </summary>
public sealed class CloudGame : IDisposable
{
    public static readonly CloudStoreOptions FastStore = new() { PasswordIterations = 1000 };
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public CloudGame(Action<string>? prepareData = null, bool profileMerge = false)
    {
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = false;
        Game = new GameTestHost(prepareData: prepareData);
        SignInMerge.Enabled = profileMerge;
        FirebaseHelper.ServiceCheck = new SqliteCloudServiceCheck(Game.DataDirectory, false, storeOptions: FastStore);
        Log = DinoHatchery.Engine.Log.Capture();
    }

    public GameTestHost Game { get; }
    public LogCapture Log { get; }
    public string CloudFile => Path.Combine(Game.DataDirectory, CloudDatabase.FileName);

    /// <summary>Starts the online services; answers the facade once it is ready.</summary>
    public FirebaseHelper Start()
    {
        var helper = FirebaseHelper.Instance;
        Game.Step();
        Assert.True(FirebaseHelper.isFirebaseReady);
        return helper;
    }

    /// <summary>A canvas with the loading overlay, as a scene that signs in has.</summary>
    public GameObject AddOverlay()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var overlay = LoadingOverlay.AddTo(canvas.transform);
        Assert.NotNull(overlay);
        return overlay!;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (a worker's answer has reached the main thread).</summary>
    public void StepUntil(Func<bool> done, string what = "the answer")
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            Game.Step();
            if (done()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never came: " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits (without stepping) until a worker has queued a job for the main thread.</summary>
    public void WaitForQueuedJob()
    {
        var deadline = DateTime.UtcNow + Patience;
        while ((MainThread.wkr?.PendingJobs ?? 0) == 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no job was queued");
            Thread.Sleep(1);
        }
    }

    /// <summary>Signs up a new player through the facade and steps until it is reported.</summary>
    public CloudUser SignUp(FirebaseHelper helper, string email = "rex@example.com", string password = "secret-1")
    {
        bool ok = false;
        string? error = null;
        helper.DoSignUpByEmail(email, password, () => ok = true, e => error = e);
        StepUntil(() => ok || error is not null, "the sign-up");
        Assert.True(ok, error);
        return helper.getCurrentUser()!;
    }

    /// <summary>A document as the operator sees it in cloud.db (no rules).</summary>
    public OrderedDictionary<string, object?>? Stored(string collection, string id)
    {
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db) return new SqliteCloudBackend(db!).ReadDocument(collection, id)?.Fields;
    }

    /// <summary>Runs SQL on cloud.db as another process would (triggers, dropped tokens).</summary>
    public void Sql(string sql) => Sql(CloudFile, sql);

    public long Count(string sql) => Count(CloudFile, sql);

    /// <summary>Runs SQL on a cloud.db file as another process would.</summary>
    public static void Sql(string cloudFile, string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={cloudFile};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The number a counting query on a cloud.db file answers.</summary>
    public static long Count(string cloudFile, string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={cloudFile};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
