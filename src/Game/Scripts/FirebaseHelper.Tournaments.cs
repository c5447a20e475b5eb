using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>The tournament types; each value's name opens the tournament id.</summary>
public enum TournamentType
{
    daily = TournamentCalendar.Daily,
    weekly = TournamentCalendar.Weekly,
    monthly = TournamentCalendar.Monthly,
}

/// <summary>How a tournament submission ended.</summary>
public enum TournamentSubmitResult
{
    /// <summary>The entry now holds the score.</summary>
    Stored,
    /// <summary>The stored entry was at least as high; it and its time stay as they were.</summary>
    Kept,
    /// <summary>The store did not take it (kept to be sent again while its tournament runs).</summary>
    Failed,
}

// Tournaments: daily, weekly and monthly classic competitions. The period (and so the tournament
// id) always comes from the store's clock, never the device's: the facade keeps the offset between
// the two learned from the store's last answer and asks when it has none. An entry keeps its
// player's highest score; a submission the store did not take waits in the settings and is sent
// again while its tournament still runs.
public partial class FirebaseHelper
{
    public const string TournamentsCollection = TournamentCalendar.Collection;
    /// <summary>The settings key of the submissions waiting to be sent again: one "id|user id|score" a line.</summary>
    public const string PendingTournamentKey = "TournamentPendingScores";
    private const string InvalidTournamentType = "Invalid tournament type";

    /// <summary>The store's clock minus the device's, from the store's last answer; null until it has answered.</summary>
    private TimeSpan? tournamentClockOffset;
    private readonly List<(Action<DateTime> OnTime, Action<string> OnFail)> tournamentClockWaiters = new();

    /// <summary>The store's present time, when the store has told its clock; else null.</summary>
    public DateTime? StoreNow() => tournamentClockOffset is { } offset ? WallClock.UtcNow + offset : null;

    /// <summary>
    /// Runs <paramref name="onTime"/> with the store's present time: at once when its clock is
    /// known, else once the store has answered (on the main thread). Without an answer (offline,
    /// a failing store) <paramref name="onFail"/> runs with the reason.
    /// </summary>
    public void WithStoreTime(Action<DateTime> onTime, Action<string> onFail)
    {
        if (StoreNow() is { } now)
        {
            Guarded("an action on the store's time", () => onTime(now));
            return;
        }
        if (!isFirebaseReady || Documents is null)
        {
            Guarded("an action without the store's time", () => onFail("the online services are not available"));
            return;
        }
        tournamentClockWaiters.Add((onTime, onFail));
        if (tournamentClockWaiters.Count > 1) return; // one question at a time; every waiter hears its answer
        Task<CloudTimestamp> ask;
        try { ask = Documents.GetServerTimeAsync(); }
        catch (Exception ex) { ask = Task.FromException<CloudTimestamp>(ex); }
        ask.ContinueWith(t => MainThread.AddJob(() =>
        {
            var waiters = tournamentClockWaiters.ToArray();
            tournamentClockWaiters.Clear();
            if (t.IsCompletedSuccessfully)
            {
                tournamentClockOffset = t.Result.ToDateTimeOffset().UtcDateTime - WallClock.UtcNow;
                var at = StoreNow()!.Value;
                foreach (var w in waiters) Guarded("an action on the store's time", () => w.OnTime(at));
            }
            else
            {
                var reason = FailureText(t);
                Log.Error("the store's clock did not answer: " + reason);
                foreach (var w in waiters) Guarded("an action without the store's time", () => w.OnFail(reason));
            }
        }), TaskScheduler.Default);
    }

    /// <summary>Forgets the store's clock, so the next tournament step asks again.</summary>
    public void ForgetStoreClock() => tournamentClockOffset = null;

    // ---- periods ----------------------------------------------------------------------------------

    /// <summary>The store's time when known, else the device's (only for display before the store has answered).</summary>
    private DateTime PeriodClock() => StoreNow() ?? WallClock.UtcNow;

    public string GetWeekStartDate() => TournamentCalendar.PeriodStartText(TournamentCalendar.Weekly, PeriodClock());
    public string GetMonthStartDate() => TournamentCalendar.PeriodStartText(TournamentCalendar.Monthly, PeriodClock());
    public string GetDayStartDate() => TournamentCalendar.PeriodStartText(TournamentCalendar.Daily, PeriodClock());

    /// <summary>The id of the tournament of the type running at <paramref name="utc"/>, "weekly_20240115_Classic".</summary>
    public static string GetTournamentId(int tournamentType, DateTime utc, string modeGame = TournamentCalendar.Mode) =>
        TournamentCalendar.TournamentId(tournamentType, utc, string.IsNullOrEmpty(modeGame) ? TournamentCalendar.Mode : modeGame);

    /// <summary>The id of the running tournament of the type by the store's clock; null while the store has not told its time.</summary>
    public string? CurrentTournamentId(int tournamentType) =>
        TournamentCalendar.IsType(tournamentType) && StoreNow() is { } now ? GetTournamentId(tournamentType, now) : null;

    // ---- submitting -------------------------------------------------------------------------------

    /// <summary>Writes the signed-in player's entry of the running tournament of that type; signed out nothing is written.</summary>
    public void AddTournamentScore(int score, int tournamentType, string modeGame, Action<TournamentSubmitResult>? onDone = null)
    {
        if (SignedInUid() is not { } uid)
        {
            Log.Error(NotSignedIn);
            return;
        }
        AddTournamentScore(uid, score, tournamentType, modeGame, onDone);
    }

    /// <summary>The same for the given user id (the store takes it only from that player).</summary>
    public void AddTournamentScore(string userId, int score, int tournamentType, string modeGame, Action<TournamentSubmitResult>? onDone = null)
    {
        if (!TournamentCalendar.IsType(tournamentType))
        {
            Log.Error(InvalidTournamentType);
            Report(onDone, TournamentSubmitResult.Failed);
            return;
        }
        if (!isFirebaseReady) return;
        WithStoreTime(
            now => SubmitTournamentEntry(GetTournamentId(tournamentType, now, modeGame), userId, score, onDone),
            reason =>
            {
                Log.Error("Error adding score: " + reason);
                Report(onDone, TournamentSubmitResult.Failed);
            });
    }

    /// <summary>
    /// Writes the entry whole unless the stored one is at least as high (then it and its time are
    /// kept). The read and the write are one transaction, so two processes cannot lower an entry.
    /// </summary>
    private void SubmitTournamentEntry(string tournamentId, string userId, int score, Action<TournamentSubmitResult>? onDone)
    {
        var collection = TournamentCalendar.ScoresOf(tournamentId);
        var entry = BuildTournamentEntry(score);
        Task<bool> write;
        try
        {
            write = Documents!.RunTransactionAsync(async tx =>
            {
                var stored = await tx.GetAsync(collection, userId).ConfigureAwait(false);
                if (stored.Fields is { } f && f.TryGetValue("score", out var have) && have is long kept && kept >= score) return false;
                tx.Set(collection, userId, entry);
                return true;
            });
        }
        catch (Exception ex) { write = Task.FromException<bool>(ex); }
        write.ContinueWith(t => MainThread.AddJob(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                Log.Info(t.Result ? "Score added successfully." : $"Score {score} kept out of {tournamentId}: the stored score is not lower.");
                ForgetPendingTournamentScore(tournamentId, userId, score);
                Report(onDone, t.Result ? TournamentSubmitResult.Stored : TournamentSubmitResult.Kept);
            }
            else
            {
                Log.Error("Error adding score: " + FailureText(t));
                KeepPendingTournamentScore(tournamentId, userId, score);
                Report(onDone, TournamentSubmitResult.Failed);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>The entry's fields: score, the store's time, a name to show, the avatar and, when known, the country.</summary>
    private Dictionary<string, object?> BuildTournamentEntry(int score)
    {
        var entry = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["score"] = (long)score,
            ["timestamp"] = ServerTimestamp.Placeholder,
            ["displayName"] = TournamentDisplayName(displayName, emailAddress),
            ["avatar"] = UserInfo.Instance.AVATAR ?? "",
        };
        var country = UserData.Instance.GetUserCountryCode();
        if (!string.IsNullOrEmpty(country)) entry["country"] = country;
        return entry;
    }

    /// <summary>
    /// The name an entry shows: the display name; else the e-mail before its first "@" (the whole
    /// e-mail when it has none or starts with it); else "user_" and a new number from the game's random source.
    /// </summary>
    public static string TournamentDisplayName(string? name, string? email)
    {
        if (!string.IsNullOrEmpty(name)) return Clip(name);
        if (!string.IsNullOrEmpty(email))
        {
            int at = email.IndexOf('@');
            return Clip(at > 0 ? email[..at] : email);
        }
        return "user_" + Rand.Range(9898898, 999999999).ToString(CultureInfo.InvariantCulture);
    }

    private static string Clip(string s) => s.Length <= CloudRules.MaxTournamentNameLength ? s : s[..CloudRules.MaxTournamentNameLength];

    private static void Report(Action<TournamentSubmitResult>? onDone, TournamentSubmitResult result)
    {
        if (onDone is null) return;
        MainThread.AddJob(() => Guarded("a tournament submission's callback", () => onDone(result)));
    }

    // ---- submissions waiting to be sent again -------------------------------------------------------

    /// <summary>The submissions waiting to be sent again (tournament id, user id, score).</summary>
    public static List<(string Id, string Uid, int Score)> PendingTournamentScores()
    {
        var list = new List<(string, string, int)>();
        foreach (var line in Prefs.GetString(PendingTournamentKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('|');
            if (parts.Length == 3 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                list.Add((parts[0], parts[1], s));
            else Log.Warning("a waiting tournament submission cannot be read and is dropped: " + line);
        }
        return list;
    }

    private static void StorePending(List<(string Id, string Uid, int Score)> list)
    {
        Prefs.SetString(PendingTournamentKey, string.Join("\n", list.Select(p => $"{p.Id}|{p.Uid}|{p.Score.ToString(CultureInfo.InvariantCulture)}")));
        Prefs.Save();
    }

    private static void KeepPendingTournamentScore(string id, string uid, int score)
    {
        var list = PendingTournamentScores();
        int i = list.FindIndex(p => p.Id == id && p.Uid == uid);
        if (i >= 0 && list[i].Score >= score) return;
        if (i >= 0) list[i] = (id, uid, score);
        else list.Add((id, uid, score));
        StorePending(list);
    }

    private static void ForgetPendingTournamentScore(string id, string uid, int score)
    {
        var list = PendingTournamentScores();
        if (list.RemoveAll(p => p.Id == id && p.Uid == uid && p.Score <= score) > 0) StorePending(list);
    }

    /// <summary>
    /// Sends the signed-in player's waiting submissions again, those whose tournament still runs;
    /// waiting submissions of tournaments that have ended are dropped.
    /// </summary>
    public void ResendTournamentScores()
    {
        if (!isFirebaseReady || PendingTournamentScores().Count == 0) return;
        WithStoreTime(now =>
        {
            var list = PendingTournamentScores();
            var running = list.Where(p => TournamentCalendar.IsCurrent(p.Id, now)).ToList();
            if (running.Count != list.Count)
            {
                Log.Info($"{list.Count - running.Count} waiting tournament submission(s) of ended tournaments dropped");
                StorePending(running);
            }
            if (SignedInUid() is not { } uid) return;
            foreach (var p in running.Where(p => p.Uid == uid))
            {
                Log.Info($"sending the score {p.Score} to {p.Id} again");
                SubmitTournamentEntry(p.Id, p.Uid, p.Score, null);
            }
        }, reason => Log.Info("waiting tournament submissions stay for later: " + reason));
    }

    // ---- reading -----------------------------------------------------------------------------------

    /// <summary>The top ten of the running tournament of the type, best first; needs no sign-in.</summary>
    public void GetLeaderboardTournament(int tournamentType, string modeGameplay, Action<List<DocumentSnapshot>?, int>? onDone, Action? onError) =>
        QueryTournament(tournamentType, modeGameplay, CloudQuery.Desc("score").Take(10), "Error getting leaderboard: ", entries =>
        {
            foreach (var e in entries) Log.Info(string.Format("UserID: {0}, Score: {1}", e.Id, ScoreText(e)));
            Guarded("a tournament board's callback", () => onDone?.Invoke(entries, tournamentType));
        }, onError);

    /// <summary>
    /// The estimated 0-based rank of <paramref name="userScore"/> in the running tournament, from
    /// the ten entries at or below it and the board's tenth score: onDone(rank, userScore).
    /// </summary>
    public void getUserRankOptTournament(int tournamentType, string gameMode, int userScore, int top10Score,
        Action<int, int>? onDone, Action? onError, bool forceRun)
    {
        if (!CheckUserLoginStatus() && !forceRun)
        {
            Log.Error(NotSignedIn);
            QueueError(onError);
            return;
        }
        QueryTournament(tournamentType, gameMode, CloudQuery.Desc("score").StartingAt((long)userScore).Take(10), "Error getting user rank: ", entries =>
        {
            if (EstimateTournamentRank(entries, userScore, top10Score) is { } rank)
                Guarded("a tournament rank's callback", () => onDone?.Invoke(rank, userScore));
            else
                Guarded("a tournament rank's error callback", () => onError?.Invoke());
        }, onError);
    }

    /// <summary>
    /// Runs the query on the entries of the running tournament of the type (by the store's clock);
    /// a refused type, a store without a clock answer or a failed query logs <paramref name="failure"/>
    /// with the reason and runs <paramref name="onError"/> on the main thread.
    /// </summary>
    private void QueryTournament(int tournamentType, string mode, CloudQuery query, string failure,
        Action<List<DocumentSnapshot>> onDone, Action? onError)
    {
        if (!TournamentCalendar.IsType(tournamentType))
        {
            Log.Error(InvalidTournamentType);
            QueueError(onError);
            return;
        }
        if (!isFirebaseReady) return;
        void Fail(string reason)
        {
            Log.Error(failure + reason);
            Guarded("a tournament read's error callback", () => onError?.Invoke());
        }
        WithStoreTime(now => Query(TournamentCalendar.ScoresOf(GetTournamentId(tournamentType, now, mode)), query, onDone, Fail), Fail);
    }

    /// <summary>
    /// (top10Score - userScore) / average gap + 10, the average being the summed gaps of the
    /// entries over 9 (5 when that is 0). Null when an entry's score is not a whole number.
    /// </summary>
    public static int? EstimateTournamentRank(IReadOnlyList<DocumentSnapshot> entries, int userScore, int top10Score)
    {
        long total = 0;
        long? previous = null;
        foreach (var e in entries)
        {
            if (e.Fields is null || !e.Fields.TryGetValue("score", out var v) || v is not long score)
            {
                Log.Error($"the tournament entry {e.Id} has no whole score: {ScoreText(e)}");
                return null;
            }
            if (previous is long p) total += Math.Abs(score - p);
            previous = score;
        }
        long average = total / 9;
        Log.Info("total: " + total + " - averageDis: " + average);
        if (average == 0) average = 5;
        return (int)(((long)top10Score - userScore) / average + 10);
    }

    /// <summary>An entry's score as text, whatever it holds ("" when it has none).</summary>
    public static string ScoreText(DocumentSnapshot entry) =>
        entry.Fields is not null && entry.Fields.TryGetValue("score", out var v) && v is not null
            ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""
            : "";

    private void Query(string collection, CloudQuery query, Action<List<DocumentSnapshot>> onDone, Action<string> onFail)
    {
        Task<IReadOnlyList<DocumentSnapshot>> read;
        try { read = Documents!.QueryAsync(collection, query); }
        catch (Exception ex) { read = Task.FromException<IReadOnlyList<DocumentSnapshot>>(ex); }
        read.ContinueWith(t => MainThread.AddJob(() =>
        {
            if (t.IsCompletedSuccessfully) onDone(t.Result.ToList());
            else onFail(FailureText(t));
        }), TaskScheduler.Default);
    }

    private static void QueueError(Action? onError)
    {
        if (onError is not null) MainThread.AddJob(() => Guarded("an error callback", onError));
    }
}
