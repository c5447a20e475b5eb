using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Battle;
using DinoHatchery.Game.Tests.Panels;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>
/// A headless game on the main menu with the embedded cloud store up and, unless asked
/// otherwise, a signed-in player. The store's clock and the device's are two manual clocks set
/// years apart, so a test sees which of them a tournament follows; <see cref="Advance"/> moves
/// both, as real time would. Entries of other players are put into cloud.db as an operator would.
/// </summary>
public sealed class TournamentGame : IDisposable
{
    public const string Menu = "HDOriginStartGame";
    public static readonly DateTimeOffset SundayNight = new(2024, 1, 21, 23, 59, 0, TimeSpan.Zero);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TimeProvider _deviceBefore = WallClock.Provider;

    public TournamentGame(bool signedIn = true, DateTimeOffset? storeTime = null, bool menu = true, int seed = 7)
    {
        GAMEPLAY.ResetProcessState();
        UserInfo.ResetForTests();
        UserData.ResetForTests();
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = false;
        StoreClock = new ManualWallClock(storeTime ?? SundayNight);
        Device = new ManualWallClock(new DateTimeOffset(2031, 7, 2, 15, 30, 0, TimeSpan.Zero));
        WallClock.Provider = Device;
        Game = new GameTestHost(seed);
        FirebaseHelper.ServiceCheck = new SqliteCloudServiceCheck(Game.DataDirectory, false,
            storeOptions: CloudGame.FastStore with { Clock = StoreClock });
        Log = DinoHatchery.Engine.Log.Capture();
        OperatorSets(("SHOW_CONSENT_DIALOG", "false"));
        if (menu) Game.Load(Menu);
        _ = FirebaseHelper.Instance;
        StepUntil(() => FirebaseHelper.Instance.firebaseFetched, "the first fetch");
        if (signedIn) Uid = SignUp("Rosa");
    }

    public GameTestHost Game { get; }
    public LogCapture Log { get; }
    public ManualWallClock StoreClock { get; }
    public ManualWallClock Device { get; }
    public string Uid { get; private set; } = "";
    public FirebaseHelper Online => FirebaseHelper.Instance;
    public TournamentPanel Panel => EngineObject.FindObjectOfType<TournamentPanel>(true)!;
    public string CloudFile => Path.Combine(Game.DataDirectory, CloudDatabase.FileName);

    /// <summary>Moves the store's and the device's clocks on together.</summary>
    public void Advance(TimeSpan by)
    {
        StoreClock.Advance(by);
        Device.Advance(by);
    }

    public string SignUp(string name)
    {
        bool? ok = null;
        Online.DoSignUpByEmail(name.ToLowerInvariant() + "@example.com", "secret-1", () => ok = true, _ => ok = false);
        StepUntil(() => ok is not null, "the sign-up");
        Assert.True(ok);
        // The sign-in's profile merge gives a new account a name of its own first; ours comes after it.
        StepUntil(() => !SignInMerge.IsBusy, "the profile merge");
        bool? named = null;
        Online.UpdateUserProfileDisplayName(name, done => named = done);
        StepUntil(() => named is not null, "the display name");
        return Online.getCurrentUser()!.Uid;
    }

    public void OperatorSets(params (string key, string value)[] values)
    {
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db)
            foreach (var (k, v) in values) Assert.True(new RemoteConfigConsole(db!).Set(k, v, out var e), e);
    }

    /// <summary>Puts an entry into a tournament as the operator would, past the rules.</summary>
    public void Seed(string tournamentId, string uid, object score, string name = "", string? country = null)
    {
        var fields = new OrderedDictionary<string, object?>
        {
            ["score"] = score is int i ? (long)i : score,
            ["timestamp"] = CloudTimestamp.FromDateTimeOffset(StoreClock.Now),
            ["displayName"] = name.Length > 0 ? name : uid,
            ["avatar"] = "1",
        };
        if (country is not null) fields["country"] = country;
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db)
        using (var core = new CloudStoreCore(new SqliteCloudBackend(db!)))
            core.OperatorCommit([new DocumentWrite(WriteKind.Set, TournamentCalendar.ScoresOf(tournamentId), uid, fields)]);
    }

    /// <summary>An entry as stored in cloud.db, or null.</summary>
    public OrderedDictionary<string, object?>? Entry(string tournamentId, string? uid = null)
    {
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        using (db) return new SqliteCloudBackend(db!).ReadDocument(TournamentCalendar.ScoresOf(tournamentId), uid ?? Uid)?.Fields;
    }

    public long TournamentDocuments() => Count("SELECT COUNT(*) FROM documents WHERE collection LIKE 'Tournaments/%'");

    public void Sql(string sql) => CloudGame.Sql(CloudFile, sql);

    private long Count(string sql) => CloudGame.Count(CloudFile, sql);

    /// <summary>Steps frames until <paramref name="done"/> holds (a worker's answer has reached the main thread).</summary>
    public void StepUntil(Func<bool> done, string what = "the answer")
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never came: " + what);
            Game.Step();
            Thread.Sleep(1);
        }
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Tap(GameObject element)
    {
        var at = UILayout.BoxOf(element)!.Value.Center;
        Game.Input.Press(at); Step();
        Game.Input.Release(at); Step();
    }

    /// <summary>Taps an object of the tournament panel's canvas by name.</summary>
    public void TapPanel(string name) => Tap(Panel.transform.FindDeep(name)?.gameObject ?? throw new InvalidOperationException("no " + name));

    /// <summary>Opens the panel from the menu's Tournament button.</summary>
    public void OpenFromMenu() => Tap(GameObject.Find("BtnTournament") ?? throw new InvalidOperationException("no Tournament button"));

    /// <summary>Taps a board's button and waits until its answer is on the panel.</summary>
    public void ShowBoard(string button)
    {
        TapPanel(button);
        StepUntil(() => Panel.loadingObj is { activeSelf: false } && Panel.leaderboardPanel is { activeSelf: true }, "the board");
        Step(2);
    }

    public string[] RowTexts() => Panel.tournamentItems.Where(r => r.gameObject.activeSelf)
        .Select(r => $"{r.lbRank!.text} {r.lbName!.text} {r.lbScore!.text}").ToArray();

    public string? OwnRow() => Panel.playerRank is { } own && own.gameObject.activeSelf ? $"{own.lbRank!.text} {own.lbName!.text} {own.lbScore!.text}" : null;

    /// <summary>Makes the stored period best of a type the signed-in player's best of the running tournament.</summary>
    public void KeepPeriodBest(int type, int score, DateTime at)
    {
        var (scoreKey, dateKey) = type switch
        {
            0 => (UserInfo.DailyBestScoreKey, UserInfo.DailyResetDateKey),
            1 => (UserInfo.WeeklyBestScoreKey, UserInfo.WeeklyResetDateKey),
            _ => (UserInfo.MonthlyBestScoreKey, UserInfo.MonthlyResetDateKey),
        };
        Prefs.SetInt(scoreKey, score);
        Prefs.SetString(dateKey, FirebaseHelper.GetTournamentId(type, at) + "|" + Uid);
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
        WallClock.Provider = _deviceBefore;
    }
}
