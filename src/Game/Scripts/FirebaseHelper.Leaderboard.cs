using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// Queries of the lifetime boards. Each board is one integer field of lifeTimeLeaderboard, ranked
// descending; the store answers these queries from its index, never by reading the collection.
// Answers and failures reach the caller through the main-thread job queue.
public partial class FirebaseHelper
{
    /// <summary>The four board fields, in tab order.</summary>
    public static readonly IReadOnlyList<string> BoardFields = ["clasicScore", "stompedScore", "fossilScore", "timeScore1"];

    /// <summary>The most entries the at-or-above query reads; a bigger answer is cut there (logged).</summary>
    public const int AtOrAboveLimit = 10_000;

    public static bool IsBoard(string? board) => board is not null && BoardFields.Contains(board);

    /// <summary>The ten best entries of the board, best first. Needs a signed-in player.</summary>
    public void LDGetTop10(string board, Action<List<DocumentSnapshot>> onDone, Action? onError) =>
        BoardQuery("top ten", board, b => CloudQuery.Desc(b).Take(10), onDone, onError, forceRun: false);

    /// <summary>At most <paramref name="limit"/> entries from the first whose value is at most <paramref name="cursor"/>, best first.</summary>
    public void LDGetUserRankByCursor(string board, int cursor, int limit, Action<List<DocumentSnapshot>> onDone, Action? onError, bool forceRun = false)
    {
        if (limit < 1)
        {
            Log.Error($"board query of {board}: a limit of {limit} asks for nothing");
            Guarded("a board query's error callback", () => onError?.Invoke());
            return;
        }
        BoardQuery("cursor", board, b => CloudQuery.Desc(b).StartingAt(cursor).Take(limit), onDone, onError, forceRun);
    }

    /// <summary>The entries whose value is at least <paramref name="userScore"/>, best first, at most <see cref="AtOrAboveLimit"/>.</summary>
    public void LDGetUserRank(string board, int userScore, Action<List<DocumentSnapshot>> onDone, Action? onError, bool forceRun = false) =>
        BoardQuery("at or above", board, b => CloudQuery.Desc(b).WhereAtLeast(userScore).Take(AtOrAboveLimit), list =>
        {
            if (list.Count >= AtOrAboveLimit) Log.Warning($"board {board}: the at-or-above query stopped at {AtOrAboveLimit} entries");
            onDone(list);
        }, onError, forceRun);

    /// <summary>
    /// How many other players' entries stand at or above <paramref name="userScore"/> (the signed-in
    /// player's own entry left out), from the store's count: the 0-based rank of that score.
    /// </summary>
    public void LDCountAtOrAbove(string board, int userScore, Action<int> onDone, Action? onError, bool forceRun = false)
    {
        if (!BoardCallAllowed("count", board, onError, forceRun, errorAsJob: false)) return;
        var uid = SignedInUid();
        var docs = Documents!;
        Answer("count", board, CountOthers(), onDone, onError);

        async Task<int> CountOthers()
        {
            long n = await docs.CountAsync(leaderboardCollection, CloudQuery.Desc(board).WhereAtLeast(userScore)).ConfigureAwait(false);
            if (uid is not null && n > 0)
            {
                var own = await docs.GetAsync(leaderboardCollection, uid).ConfigureAwait(false);
                if (own.Fields is not null && TryBoardValue(own.Fields, board, out long mine) && mine >= userScore) n--;
            }
            return (int)Math.Clamp(n, 0, int.MaxValue);
        }
    }

    /// <summary>
    /// Estimates the 0-based rank of <paramref name="userScore"/> from the ten entries at or below it
    /// and the tenth score of the top ten (<paramref name="top10Score"/>).
    /// </summary>
    public void getUserRankOpt(string board, int userScore, int top10Score, Action<int> onDone, Action? onError, bool forceRun = false)
    {
        if (!BoardCallAllowed("rank estimate", board, onError, forceRun, errorAsJob: true)) return;
        Task<List<long>> task;
        try
        {
            task = Documents!.QueryAsync(leaderboardCollection, CloudQuery.Desc(board).StartingAt(userScore).Take(10)).ContinueWith(t =>
            {
                var values = new List<long>();
                foreach (var d in t.Result)
                {
                    if (!TryBoardValue(d.Fields!, board, out long v)) throw new FormatException($"the entry {d.Id} has no whole number in \"{board}\"");
                    values.Add(v);
                }
                return values;
            }, TaskScheduler.Default);
        }
        catch (Exception ex) { task = Task.FromException<List<long>>(ex); }
        Answer("rank estimate", board, task, values =>
        {
            var (rank, total, average) = RankEstimate(values, userScore, top10Score);
            Log.Info("total: " + total + " - averageDis: " + average);
            onDone(rank);
        }, onError);
    }

    /// <summary>
    /// The rank estimate: the gaps between the given scores (best first) summed and divided by 9 (an
    /// average of 0 counts as 1), then (top10Score - userScore) / average + 10. In 64 bits; never below 0.
    /// </summary>
    public static (int Rank, long Total, long Average) RankEstimate(IReadOnlyList<long> scores, long userScore, long top10Score)
    {
        long total = 0;
        for (int i = 1; i < scores.Count; i++) total += Math.Abs(scores[i] - scores[i - 1]);
        long average = total / 9;
        long rank = (top10Score - userScore) / Math.Max(1, average) + 10;
        return ((int)Math.Clamp(rank, 0, int.MaxValue), total, average);
    }

    /// <summary>Reads a board value that is a whole number (as the store keeps it: a long).</summary>
    public static bool TryBoardValue(IReadOnlyDictionary<string, object?> fields, string board, out long value)
    {
        value = 0;
        if (!fields.TryGetValue(board, out var raw)) return false;
        switch (raw)
        {
            case long l: value = l; return true;
            case int i: value = i; return true;
            default: return false;
        }
    }

    // ---- the shared path of every board call ----------------------------------------------------

    private void BoardQuery(string what, string board, Func<string, CloudQuery> query, Action<List<DocumentSnapshot>> onDone, Action? onError, bool forceRun)
    {
        if (!BoardCallAllowed(what, board, onError, forceRun, errorAsJob: false)) return;
        Task<List<DocumentSnapshot>> task;
        try { task = Documents!.QueryAsync(leaderboardCollection, query(board)).ContinueWith(t => t.Result.ToList(), TaskScheduler.Default); }
        catch (Exception ex) { task = Task.FromException<List<DocumentSnapshot>>(ex); }
        Answer(what, board, task, onDone, onError);
    }

    /// <summary>Checks the board name, the sign-in and the services; answers onError (at once or as a job) when the call cannot run.</summary>
    private bool BoardCallAllowed(string what, string board, Action? onError, bool forceRun, bool errorAsJob)
    {
        string? refusal = null;
        if (!IsBoard(board)) refusal = $"board query ({what}): \"{board}\" is not a board";
        else if (!forceRun && !CheckUserLoginStatus()) refusal = NotSignedIn;
        else if (Documents is null) refusal = $"board query ({what}) of {board}: the online services are not ready";
        if (refusal is null) return true;
        Log.Error(refusal);
        if (errorAsJob) MainThread.AddJob(() => Guarded("a board query's error callback", () => onError?.Invoke()));
        else Guarded("a board query's error callback", () => onError?.Invoke());
        return false;
    }

    /// <summary>Hands the task's answer to onDone, or its failure to onError, on the main thread in a later frame.</summary>
    private static void Answer<T>(string what, string board, Task<T> task, Action<T> onDone, Action? onError) =>
        task.ContinueWith(t => MainThread.AddJob(() =>
        {
            if (t.IsCompletedSuccessfully) Guarded("a board query's callback", () => onDone(t.Result));
            else
            {
                // A board that cannot be read is a state the game lives with (offline, store closing), not a fault.
                Log.Warning($"board query ({what}) of {board} failed: {FailureText(t)}");
                Guarded("a board query's error callback", () => onError?.Invoke());
            }
        }), TaskScheduler.Default);

    /// <summary>The entry's value of a field as text (a timestamp as its UTC time), as the stored list keeps it.</summary>
    public static string FieldText(object? value) => value switch
    {
        null => "",
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        CloudTimestamp ts => ts.ToDateTimeOffset().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture),
        IReadOnlyDictionary<string, object?> m => CloudValues.ToJson(m),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
