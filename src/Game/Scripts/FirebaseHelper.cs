using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// The one facade through which the game reaches its cloud: remote configuration, analytics,
/// and (in their own files) documents and sign-in. A plain process-wide object, made on first
/// use of <see cref="Instance"/>, which starts the online start-up:
/// service check -> in-app defaults -> ready -> first fetch -> fetched (the run-after-ready
/// list runs once, then the ad networks come up one second later). Every continuation of the
/// start-up reaches the game through the main-thread job queue, so all of it runs on the main
/// thread and needs no lock. When the check fails nothing of this happens: events are dropped,
/// remote reads keep their callers' defaults and the queued actions never run.
/// This file holds the facade's state and start-up; see FirebaseHelper.RemoteConfig.cs and
/// FirebaseHelper.Analytics.cs for the other groups.
/// </summary>
public partial class FirebaseHelper
{
    public const string userCollection = "users";
    public const string leaderboardCollection = "lifeTimeLeaderboard";
    public const string onlineBattleCollection = "onlineRooms";
    public const string generalCollection = "serverGeneral";

    private static FirebaseHelper? instance;
    private static EngineHost? _instanceHost;

    /// <summary>Set once when the service check reports the cloud available; never cleared.</summary>
    public static bool isFirebaseReady { get; private set; }

    /// <summary>Set when the service check failed (offline, or the cloud could not be opened): no online step will run.</summary>
    public static bool startFailed { get; private set; }

    /// <summary>
    /// The check the next start-up runs; null (the normal case) opens the cloud database in the
    /// running host's data folder (or asks the cloud server of <see cref="GameBoot.CloudServer"/>),
    /// or fails at once when <see cref="GameBoot.Offline"/> is set.
    /// </summary>
    public static ICloudServiceCheck? ServiceCheck { get; set; }

    /// <summary>The cloud, once the check has passed.</summary>
    private ICloudApp? app;
    /// <summary>The run-after-ready list, in registration order.</summary>
    private readonly List<AfterInitAction> actionWhenInited = new();

    /// <summary>Set once when the first fetch has completed, whatever its outcome.</summary>
    public bool firebaseFetched { get; private set; }

    private readonly record struct AfterInitAction(Action Action, EngineObject? Owner);

    /// <summary>
    /// The facade; the first access makes it and starts the service check. Main thread only.
    /// The facade belongs to the engine host it started under: once that host has shut down, the
    /// next access starts afresh for the new host (a test, or a restarted engine).
    /// </summary>
    public static FirebaseHelper Instance
    {
        get
        {
            if (instance is not null && _instanceHost is { IsDisposed: true } && !ReferenceEquals(_instanceHost, EngineHost.Current))
                Forget();
            if (instance is null)
            {
                instance = new FirebaseHelper();
                _instanceHost = EngineHost.Current;
                // The cloud closes with its host, letting the writes still under way go out first.
                if (_instanceHost is { } host) host.ShuttingDown += () => { if (ReferenceEquals(_instanceHost, host)) Forget(); };
                instance.CheckPlayServiceVersion();
            }
            return instance;
        }
    }

    private FirebaseHelper() { }

    /// <summary>The cloud handle, for tests that look at what reached it.</summary>
    internal ICloudApp? App => app;

    /// <summary>The random identifier of this install; empty while the cloud is not available.</summary>
    public string InstallId => app?.InstallId ?? "";

    /// <summary>The cloud's install id without making the facade; null while there is no cloud.</summary>
    internal static string? CloudInstallId => instance?.app?.InstallId;

    /// <summary>
    /// Runs the action once the remote configuration has been fetched: at once (inside this call)
    /// when it has, otherwise when the first fetch completes. An action whose owner (the component
    /// it was made from) has been destroyed by then is skipped.
    /// </summary>
    public static void RegisterActionAfterFirebaseInit(Action action) =>
        RegisterActionAfterFirebaseInit(action, action?.Target as EngineObject);

    /// <summary>
    /// The same with its owner named, for actions made as lambdas: the action is skipped when the
    /// owner has been destroyed before the list runs.
    /// </summary>
    public static void RegisterActionAfterFirebaseInit(Action action, EngineObject? owner)
    {
        if (action is null) return;
        var helper = Instance;
        var entry = new AfterInitAction(action, owner);
        if (helper.firebaseFetched) RunAfterInitAction(entry);
        else helper.actionWhenInited.Add(entry);
    }

    // ---- start-up ---------------------------------------------------------------------

    private void CheckPlayServiceVersion()
    {
        Task<ServiceCheckResult> check;
        try
        {
            var checker = ServiceCheck ?? (GameBoot.CloudServer is { } server
                ? new ServerCloudServiceCheck(server, EngineHost.Current?.DataDirectory, GameBoot.Offline)
                : new SqliteCloudServiceCheck(EngineHost.Current?.DataDirectory, GameBoot.Offline, cloudFile: GameBoot.CloudFile));
            check = checker.CheckAndFixDependenciesAsync();
        }
        catch (Exception ex)
        {
            Log.Info("online services check could not start: " + ex.Message);
            startFailed = true;
            return;
        }
        ContinueOnMainThread(check, done =>
        {
            if (done.IsFaulted || done.IsCanceled)
            {
                Log.Info("online services check failed: " + (done.Exception?.GetBaseException().Message ?? "cancelled"));
                startFailed = true;
                return;
            }
            OnServiceCheckAnswered(done.Result);
        });
    }

    private void OnServiceCheckAnswered(ServiceCheckResult result)
    {
        if (!ReferenceEquals(instance, this))
        {
            result.App?.Dispose(); // the facade was replaced while the check ran
            return;
        }
        if (result.Status != DependencyStatus.Available || result.App is null)
        {
            Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", result.Status));
            startFailed = true;
            return;
        }
        app = result.App;
        ConfigDefault();
        isFirebaseReady = true;
        LoadRemoteConfig();
        InitializeFirebaseAuth();
        Log.Info("Firebase is ready");
    }

    /// <summary>Starts following the sign-in state (sign-in and accounts).</summary>
    partial void InitializeFirebaseAuth();

    /// <summary>
    /// The completion of the first fetch, whatever its outcome: mark the configuration fetched,
    /// let the ad facade read its switches, run the run-after-ready list once and bring the ad
    /// networks up one second later. A failing step is logged and the others still run.
    /// </summary>
    private void FetchComplete()
    {
        if (!ReferenceEquals(instance, this) || app is null) return;
        var info = app.RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                _ = app.RemoteConfig.ActivateAsync();
                Log.Info(string.Format("Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                DisplayAllKeys();
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Info("Fetch throttled until " + info.ThrottledEndTime);
                break;
            case LastFetchStatus.Failure:
                Log.Info("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }

        firebaseFetched = true;
        Guarded("reading the ad switches", () => AdsWraper.Instance.InitFirebaseConfig());

        // The list runs once, in registration order. It is let go afterwards: nothing runs it
        // again, and holding it would keep the objects of scenes long gone alive.
        var actions = actionWhenInited.ToArray();
        actionWhenInited.Clear();
        foreach (var entry in actions) RunAfterInitAction(entry);

        Guarded("starting the ad networks", () =>
        {
            var host = MyAdManager.Instance;
            RunnerHelper.DoDelayActionRunner(host, 1f, () => host.InitInterstitialAdIOS());
        });
    }

    private static void RunAfterInitAction(AfterInitAction entry)
    {
        // An owner that has been destroyed (its scene is gone) must not be touched.
        if (entry.Owner is not null && !EngineObject.IsLive(entry.Owner)) return;
        Guarded("an action waiting for the remote configuration", entry.Action);
    }

    private static void Guarded(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    /// <summary>Runs the continuation on the main thread once the task has finished.</summary>
    private static void ContinueOnMainThread<T>(Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWith(done => MainThread.AddJob(() => continuation(done)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static void ContinueOnMainThread(Task task, Action continuation) =>
        task.ContinueWith(_ => MainThread.AddJob(continuation),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Forgets the facade so the next access starts afresh (tests: between two hosts).</summary>
    internal static void ResetForTests()
    {
        Forget();
    }

    /// <summary>Forgets the facade and closes its cloud (events still queued are stored first).</summary>
    private static void Forget()
    {
        var old = instance;
        instance = null;
        _instanceHost = null;
        isFirebaseReady = false;
        startFailed = false;
        try { old?.app?.Dispose(); }
        catch (Exception ex) { Log.Exception(ex, "closing the cloud"); }
    }
}
