using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The player's profile on this device: name, the best score of each single-player mode, the
/// measured device width, the language, the names and dates of save slots 0 to 5 and the avatar.
/// One enciphered record under <see cref="keyStorage"/>, rewritten whole after every change.
/// The four best-score setters also send the profile to the player document 0.5 s later and the
/// mode's board field to the lifetime leaderboard 1 s later (delayed on the ad facade, so the
/// writes outlive the scene). Outside the record it keeps the tournament period bests.
/// </summary>
public sealed class UserInfo
{
    public const string keyStorage = "pes.bxizllyf1647";
    public const string DailyBestScoreKey = "DailyBestScore";
    public const string DailyResetDateKey = "DailyResetDate";
    public const string WeeklyBestScoreKey = "WeeklyBestScore";
    public const string WeeklyResetDateKey = "WeeklyResetDate";
    public const string MonthlyBestScoreKey = "MonthlyBestScore";
    public const string MonthlyResetDateKey = "MonthlyResetDate";

    public const int LocalSlotCount = 6;
    private const string FreshName = "noName";
    /// <summary>The stored name of a slot never saved into (shown in the player's language).</summary>
    public const string FreshSlotName = "Empty";
    private const string FreshSlotDescript = "...";

    private static UserInfo? mInstance;

    public string userName = FreshName;
    public int clasicScore;
    public int stompedScore;
    public int fossilScore;
    /// <summary>10000 minus the seconds the best timer game took: higher is better.</summary>
    public int timerScore;
    /// <summary>-1 until the play field has measured it.</summary>
    public int widthDevice = -1;
    public string[] slotName = FreshSlots(FreshSlotName);
    public string[] slotDescript = FreshSlots(FreshSlotDescript);
    public int language;
    public string avatar = "";

    private static Action<Dictionary<string, object>> _pushUserDocument = DefaultPushUserDocument;
    private static Action<Dictionary<string, object>> _pushLifetimeEntry = DefaultPushLifetimeEntry;

    /// <summary>Where the delayed "gameData" push goes (the player document); tests listen here, null restores it.</summary>
    internal static Action<Dictionary<string, object>>? PushUserDocument
    {
        get => _pushUserDocument;
        set => _pushUserDocument = value ?? DefaultPushUserDocument;
    }

    /// <summary>Where the delayed lifetime-board field goes; tests listen here, null restores it.</summary>
    internal static Action<Dictionary<string, object>>? PushLifetimeEntry
    {
        get => _pushLifetimeEntry;
        set => _pushLifetimeEntry = value ?? DefaultPushLifetimeEntry;
    }

    private UserInfo() { }

    /// <summary>The profile, made and loaded on first access; it lives for the whole run of the game.</summary>
    public static UserInfo Instance
    {
        get
        {
            if (mInstance is null)
            {
                mInstance = new UserInfo();
                mInstance.Load();
            }
            return mInstance;
        }
    }

    /// <summary>Forgets the profile in memory, so the next access reads it again (tests).</summary>
    internal static void ResetForTests() => mInstance = null;

    // ---- record --------------------------------------------------------------------------

    /// <summary>
    /// Reads the record. No record, or one that cannot be deciphered or decoded (the store keeps
    /// such a record under its backup key first), gives the fresh profile, saved at once. A record
    /// missing some keys takes the fresh values for those.
    /// </summary>
    public void Load()
    {
        SetFresh();
        JSONNode? record;
        try { record = KvStorageLocal.ReadRecord(keyStorage); }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the profile");
            record = null;
        }
        var profile = record?[0]?.AsObject;
        if (record is not null && profile is null)
        {
            KvStorageLocal.KeepDamaged(keyStorage, "it holds no profile");
            record = null;
        }
        if (profile is null)
        {
            Save();
            return;
        }

        userName = profile["userName"].AsText ?? FreshName;
        clasicScore = profile["clasicScore"].AsInt;
        stompedScore = profile["stompedScore"].AsInt;
        fossilScore = profile["fossilScore"].AsInt;
        timerScore = profile["timerScore"].AsInt;
        widthDevice = profile["widthDevice"].AsInt;
        language = profile["language"].AsInt;
        for (int i = 0; i < LocalSlotCount; i++)
        {
            slotName[i] = profile["slotName" + i].AsText ?? FreshSlotName;
            slotDescript[i] = profile["slotDescript" + i].AsText ?? FreshSlotDescript;
        }
        avatar = profile["avatar"].AsText ?? "";
    }

    /// <summary>Builds the record afresh from the fields and stores it (written to disk at once).</summary>
    public void Save()
    {
        try
        {
            if (!KvStorageLocal.WriteRecord(keyStorage, BuildRecord()))
                Log.Error("the profile could not be stored; the stored one is kept");
        }
        catch (Exception ex) { Log.Exception(ex, "storing the profile"); }
    }

    /// <summary>The record as the settings store holds it: enciphered Base64 of its binary form (null when enciphering fails).</summary>
    public string? GetEncryptedData()
    {
        try { return KvStorageLocal.EncodeRecord(BuildRecord()); }
        catch (Exception ex)
        {
            Log.Exception(ex, "enciphering the profile");
            return null;
        }
    }

    private JSONNode BuildRecord()
    {
        var o = new JSONObject();
        o["userName"] = userName;
        o["clasicScore"].AsInt = clasicScore;
        o["stompedScore"].AsInt = stompedScore;
        o["fossilScore"].AsInt = fossilScore;
        o["timerScore"].AsInt = timerScore;
        o["widthDevice"].AsInt = widthDevice;
        o["language"].AsInt = language;
        for (int i = 0; i < LocalSlotCount; i++)
        {
            o["slotName" + i] = slotName[i];
            o["slotDescript" + i] = slotDescript[i];
        }
        o["avatar"] = avatar;
        return new JSONArray { o };
    }

    private void SetFresh()
    {
        userName = FreshName;
        clasicScore = stompedScore = fossilScore = timerScore = 0;
        widthDevice = -1;
        slotName = FreshSlots(FreshSlotName);
        slotDescript = FreshSlots(FreshSlotDescript);
        language = 0;
        avatar = "";
    }

    private static string[] FreshSlots(string text) => Enumerable.Repeat(text, LocalSlotCount).ToArray();

    // ---- plain fields ----------------------------------------------------------------------

    public string USERNAME
    {
        get => userName;
        set { userName = value ?? ""; Save(); }
    }

    public string AVATAR
    {
        get => avatar;
        set { avatar = value ?? ""; Save(); }
    }

    public int WidthDevice
    {
        get => widthDevice;
        set { widthDevice = value; Save(); }
    }

    /// <summary>Writing saves first, then lets every localised label render again.</summary>
    public int Language
    {
        get => language;
        set
        {
            language = value;
            Save();
            try { LocallizeManage.OnLanguageChange?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "changing the language"); }
        }
    }

    /// <summary>A player with no classic, stomped or fossil best yet (the timer best is not looked at).</summary>
    public bool IS_NEWLY_USER => clasicScore == 0 && stompedScore == 0 && fossilScore == 0;

    // ---- bests -------------------------------------------------------------------------------

    /// <summary>The setters do not compare: the caller passes the new best.</summary>
    public int BestClassicScore
    {
        get => clasicScore;
        set => SetBest(ref clasicScore, value, 0, "clasicScore", resetBoardFirst: true);
    }

    public int BestStompedScore
    {
        get => stompedScore;
        set => SetBest(ref stompedScore, value, 1, "stompedScore", resetBoardFirst: true);
    }

    public int BestFossilScore
    {
        get => fossilScore;
        set => SetBest(ref fossilScore, value, 2, "fossilScore", resetBoardFirst: true);
    }

    public int BestTimerScore
    {
        get => timerScore;
        set => SetBest(ref timerScore, value, 3, "timeScore1", resetBoardFirst: false);
    }

    /// <summary>Store only (the cloud bests of a signed-in player merged into the profile).</summary>
    public void SetLocalBestClassicScore(int newScore) { clasicScore = newScore; Save(); }
    public void SetLocalBestStompedScore(int newScore) { stompedScore = newScore; Save(); }
    public void SetLocalBestFossilScore(int newScore) { fossilScore = newScore; Save(); }
    public void SetLocalBestTimerScore(int newScore) { timerScore = newScore; Save(); }

    private void SetBest(ref int field, int value, int boardKind, string boardField, bool resetBoardFirst)
    {
        field = value;
        Save();
        if (resetBoardFirst) ResetBoard(boardKind);
        UpdateMyDataToServer();
        if (!resetBoardFirst) ResetBoard(boardKind);
        RunnerHelper.DoDelayActionRunner(CloudHost(), 1f, () => SendLifetimeField(boardField, value));
    }

    private static void ResetBoard(int kind)
    {
        try { LeaderboardFirebase.ResetLeaderboard(kind); }
        catch (Exception ex) { Log.Exception(ex, "clearing the board cache"); }
    }

    /// <summary>Half a second from now, sends the profile as it is then as "gameData" of the player document.</summary>
    public void UpdateMyDataToServer() =>
        RunnerHelper.DoDelayActionRunner(CloudHost(), 0.5f, () =>
        {
            var data = GetEncryptedData();
            if (data is null) return;
            Guard("sending the profile", () => _pushUserDocument(new Dictionary<string, object> { ["gameData"] = data }));
        });

    private static void SendLifetimeField(string boardField, int value)
    {
        var data = new Dictionary<string, object> { [boardField] = value };
        Guard("sending the best score", () =>
        {
            var country = UserData.Instance.GetUserCountryCode();
            if (!string.IsNullOrEmpty(country)) data["country"] = country;
            _pushLifetimeEntry(data);
        });
    }

    /// <summary>The ad facade hosts the delayed writes: it lives across scene loads.</summary>
    private static Behaviour? CloudHost()
    {
        try { return AdsWraper.Instance; }
        catch (Exception ex)
        {
            Log.Exception(ex, "finding the host of the cloud writes");
            return null;
        }
    }

    private static void DefaultPushUserDocument(Dictionary<string, object> data) => FirebaseHelper.Instance.UserAddOrReplaceNewData(data);
    private static void DefaultPushLifetimeEntry(Dictionary<string, object> data) => FirebaseHelper.Instance.LDLifeTimeUpdateNewData(data);

    private static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    // ---- save slots ----------------------------------------------------------------------------

    /// <summary>Slots 0 to 5 live here; 6 and above in the general player record.</summary>
    public string GetSlotName(int id) =>
        IsLocalSlot(id) ? slotName[id] : id >= LocalSlotCount ? UserData.Instance.GetSlotName(id - LocalSlotCount) : FreshSlotName;

    public string GetSlotDes(int id) =>
        IsLocalSlot(id) ? slotDescript[id] : id >= LocalSlotCount ? UserData.Instance.GetSlotDes(id - LocalSlotCount) : FreshSlotDescript;

    public void SetSlotName(int id, string value)
    {
        if (IsLocalSlot(id)) { slotName[id] = value ?? ""; Save(); }
        else if (id >= LocalSlotCount) UserData.Instance.SetSlotName(id - LocalSlotCount, value ?? "");
        else Log.Error("no save slot " + id);
    }

    public void SetSlotDEs(int id, string value)
    {
        if (IsLocalSlot(id)) { slotDescript[id] = value ?? ""; Save(); }
        else if (id >= LocalSlotCount) UserData.Instance.SetSlotDEs(id - LocalSlotCount, value ?? "");
        else Log.Error("no save slot " + id);
    }

    private static bool IsLocalSlot(int id) => id >= 0 && id < LocalSlotCount;

    // ---- tournament period bests ------------------------------------------------------------
    //
    // Each period best is kept for one tournament and one player: the "...ResetDate" key holds the
    // tournament id and the user id of the stored best ("daily_20240122_Classic|uid"). A best of
    // another tournament or another account counts as none, so a new period starts from 0 and never
    // shows last period's best. The tournament comes from the store's clock. An old rolling date
    // text counts as a past period. resetInterval stays in the signature and is not used.

    /// <summary>The store's time and the signed-in player's id when both are known; the period bests are kept for them.</summary>
    internal static Func<(DateTime Now, string Uid)?> TournamentPair { get; set; } = DefaultTournamentPair;

    /// <summary>Where a new period best is submitted (score, tournament type); tests listen here.</summary>
    internal static Action<int, int> SubmitTournamentScore { get; set; } = DefaultSubmitTournamentScore;

    /// <summary>Puts the two tournament hooks back.</summary>
    internal static void ResetTournamentHooks()
    {
        TournamentPair = DefaultTournamentPair;
        SubmitTournamentScore = DefaultSubmitTournamentScore;
    }

    private static (DateTime, string)? DefaultTournamentPair()
    {
        var online = FirebaseHelper.Instance;
        return online.StoreNow() is { } now && online.CheckUserLoginStatus() && online.getCurrentUser()?.Uid is { } uid ? (now, uid) : null;
    }

    private static void DefaultSubmitTournamentScore(int score, int type) =>
        FirebaseHelper.Instance.AddTournamentScore(score, type, TournamentCalendarMode);

    private const string TournamentCalendarMode = "Classic";

    /// <summary>
    /// End of a tournament game: the daily, weekly and monthly period bests in turn, once the
    /// store has told its time. Without a signed-in player or an answer nothing is stored or sent (logged).
    /// </summary>
    public void TryUpdateBestScores(int currentScore)
    {
        void Update()
        {
            UpdateBestScore(currentScore, DailyBestScoreKey, DailyResetDateKey, TimeSpan.FromDays(1), 0);
            UpdateBestScore(currentScore, WeeklyBestScoreKey, WeeklyResetDateKey, TimeSpan.FromDays(7), 1);
            UpdateBestScore(currentScore, MonthlyBestScoreKey, MonthlyResetDateKey, TimeSpan.FromDays(30), 2);
        }
        void NotKept(string reason) => Log.Error($"the tournament score {currentScore} is neither kept nor sent: {reason}");

        if (TournamentPair() is not null)
        {
            Update();
            Guard("sending waiting tournament scores", () => FirebaseHelper.Instance.ResendTournamentScores());
            return;
        }
        var online = FirebaseHelper.Instance;
        if (!online.CheckUserLoginStatus())
        {
            NotKept("no player is signed in");
            return;
        }
        online.WithStoreTime(_ =>
        {
            if (TournamentPair() is null) NotKept("no player is signed in");
            else
            {
                Update();
                online.ResendTournamentScores();
            }
        }, NotKept);
    }

    /// <summary>
    /// Stores and submits <paramref name="currentScore"/> when the stored best belongs to another
    /// tournament or player than the running one, or when it beats the stored best.
    /// </summary>
    public void UpdateBestScore(int currentScore, string scoreKey, string dateKey, TimeSpan resetInterval, int tournamentType)
    {
        if (CurrentPeriodKey(tournamentType) is not { } current)
        {
            Log.Error($"the tournament score {currentScore} is neither kept nor sent: the store's clock or the player is not known");
            return;
        }
        bool samePeriod = Prefs.GetString(dateKey, "") == current;
        if (samePeriod && Prefs.GetInt(scoreKey, 0) >= currentScore) return;
        Prefs.SetInt(scoreKey, currentScore);
        Prefs.SetString(dateKey, current);
        Prefs.Save();
        Guard("submitting the tournament score", () => SubmitTournamentScore(currentScore, tournamentType));
    }

    public int GetDailyBestScore() => PeriodBest(DailyBestScoreKey, DailyResetDateKey, 0);
    public int GetWeeklyBestScore() => PeriodBest(WeeklyBestScoreKey, WeeklyResetDateKey, 1);
    public int GetMonthlyBestScore() => PeriodBest(MonthlyBestScoreKey, MonthlyResetDateKey, 2);

    /// <summary>The best of the type's period (0: daily, 1: weekly, 2: monthly); others answer 0.</summary>
    public int GetPeriodBestScore(int tournamentType) => tournamentType switch
    {
        0 => GetDailyBestScore(),
        1 => GetWeeklyBestScore(),
        2 => GetMonthlyBestScore(),
        _ => 0,
    };

    /// <summary>The stored best when it is the running tournament's and the signed-in player's; else 0.</summary>
    private static int PeriodBest(string scoreKey, string dateKey, int tournamentType) =>
        CurrentPeriodKey(tournamentType) is { } current && Prefs.GetString(dateKey, "") == current ? Prefs.GetInt(scoreKey, 0) : 0;

    /// <summary>"tournament id|user id" of the running tournament of the type; null while the clock or the player is unknown.</summary>
    internal static string? CurrentPeriodKey(int tournamentType)
    {
        if (TournamentPair() is not { } pair || string.IsNullOrEmpty(pair.Uid) || tournamentType is < 0 or > 2) return null;
        return FirebaseHelper.GetTournamentId(tournamentType, pair.Now, TournamentCalendarMode) + "|" + pair.Uid;
    }
}
