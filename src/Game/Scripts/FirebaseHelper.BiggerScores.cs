using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// The bigger-score lists of the lifetime boards, which the score panel compares the running
// score with: the players above the player's best, at growing distances, read from the board,
// kept in memory and in the player record's custom data.
public partial class FirebaseHelper
{
    /// <summary>The most entries one board's list holds (one walk finds at most this many).</summary>
    public const int BiggerScoreListMax = 11;
    /// <summary>The most entries the collection reads above the player's best.</summary>
    public const int BiggerScoreReadLimit = 500;

    /// <summary>Players with bigger scores, by board, as read from the cloud (every field of each entry).</summary>
    public readonly Dictionary<string, List<Dictionary<string, object>>> cachedBiggerScorePlayers = new(StringComparer.Ordinal);
    /// <summary>The document ids of <see cref="cachedBiggerScorePlayers"/>, entry for entry.</summary>
    public readonly Dictionary<string, List<string>> cachedBiggerScorePlayerIds = new(StringComparer.Ordinal);
    /// <summary>The same lists as stored on the device.</summary>
    public readonly Dictionary<string, List<JSONNode>> cachedBiggerScorePlayersLocal = new(StringComparer.Ordinal);

    /// <summary>The custom-data name of each board's stored list.</summary>
    public static string? playerScoreCache(string board) => board switch
    {
        "clasicScore" => "classic",
        "stompedScore" => "stomped",
        "fossilScore" => "fossil",
        "timeScore1" => "timer",
        _ => null,
    };

    public List<Dictionary<string, object>>? getBiggerScoreData(string board) =>
        cachedBiggerScorePlayers.TryGetValue(board, out var list) ? list : null;

    public List<JSONNode>? getBiggerScoreDataLocal(string board) =>
        cachedBiggerScorePlayersLocal.TryGetValue(board, out var list) ? list : null;

    /// <summary>
    /// Adds the entry to the board's list: a newer snapshot of an entry already there replaces it;
    /// a full list (<see cref="BiggerScoreListMax"/>) takes no more.
    /// </summary>
    public void AddCachedBiggerScorePlayer(string board, DocumentSnapshot entry)
    {
        if (entry.Fields is null) return;
        if (!cachedBiggerScorePlayers.TryGetValue(board, out var list))
        {
            cachedBiggerScorePlayers[board] = list = new List<Dictionary<string, object>>();
            cachedBiggerScorePlayerIds[board] = new List<string>();
        }
        var ids = cachedBiggerScorePlayerIds[board];
        var map = ToMap(entry.Fields);
        int at = ids.IndexOf(entry.Id);
        if (at >= 0) list[at] = map;
        else if (list.Count < BiggerScoreListMax)
        {
            list.Add(map);
            ids.Add(entry.Id);
        }
        else Log.Warning($"the bigger-score list of {board} is full; {entry.Id} is not added");
    }

    /// <summary>
    /// The bigger-score walk over <paramref name="entries"/> (best first) for the best
    /// <paramref name="best"/>: from the lowest up, the next entry above best + 1000, + 3000,
    /// + 6000, + 10000 … at most 11; the board's list becomes what it found, and is stored.
    /// Does nothing while remote "ENABLE_REALTIME_SCORE_COMPARE" is off.
    /// </summary>
    public void CollectBiggerScores(string board, long best, IReadOnlyList<DocumentSnapshot> entries)
    {
        if (!InitBoolValueFirebase("ENABLE_REALTIME_SCORE_COMPARE", false)) return;
        cachedBiggerScorePlayers.Remove(board);
        cachedBiggerScorePlayerIds.Remove(board);
        long threshold = best + 1000, step = 2000;
        int remaining = 10;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (remaining < 0) break;
            if (entries[i].Fields is not { } fields || !TryBoardValue(fields, board, out long value))
            {
                Log.Error($"the entry {entries[i].Id} of {board} has no whole number there; skipped");
                continue;
            }
            if (value <= threshold) continue;
            Log.Info("founded one score to add");
            AddCachedBiggerScorePlayer(board, entries[i]);
            threshold += step;
            step += 1000;
            remaining--;
        }
        saveLastedBiggerScorePlayer(board);
    }

    /// <summary>
    /// Reads up to <see cref="BiggerScoreReadLimit"/> entries above best + 1000 (lowest first) and
    /// walks them (<see cref="CollectBiggerScores"/>). With <paramref name="forceRun"/> also signed out.
    /// </summary>
    public void LoadBiggerScores(string board, int best, bool forceRun, Action? onDone = null)
    {
        long from = Math.Min((long)best + 1001, int.MaxValue);
        BoardQuery("bigger scores", board, b => CloudQuery.Asc(b).WhereAtLeast(from).Take(BiggerScoreReadLimit), ascending =>
        {
            ascending.Reverse(); // the walk takes the list best first
            CollectBiggerScores(board, best, ascending);
            onDone?.Invoke();
        }, null, forceRun);
    }

    /// <summary>Stores the board's list in the player record's custom data (nothing for an empty list or an unknown board).</summary>
    public void saveLastedBiggerScorePlayer(string board)
    {
        try
        {
            if (!cachedBiggerScorePlayers.TryGetValue(board, out var list) || list.Count == 0) return;
            if (playerScoreCache(board) is not { } name) return;
            var data = new JSONArray();
            foreach (var entry in list)
            {
                var item = new JSONObject();
                foreach (var (key, value) in entry) item.Add(key, FieldText(value));
                data.Add(item);
            }
            var stored = new JSONObject();
            stored.Add("timeSaved", UserData.GetDateTimeString());
            stored.Add("scoreData", data);
            Log.Info("save custom data of online players " + board);
            UserData.Instance.SetCustomData(name, stored.ToString());
        }
        catch (Exception ex)
        {
            Log.Error($"storing the bigger-score list of {board} failed: {ex.Message}");
        }
    }

    /// <summary>Reads the board's stored list into the local map; an empty, unreadable or old (3 days) one starts the delayed fetch.</summary>
    public void loadCachedBiggerScorePlayer(string board)
    {
        if (cachedBiggerScorePlayersLocal.ContainsKey(board)) return;
        try
        {
            var text = playerScoreCache(board) is { } name ? UserData.Instance.GetCustomData(name) : "";
            if (string.IsNullOrEmpty(text))
            {
                Log.Info("nodata request new data of " + board);
                lateRequestBoardData(board);
                return;
            }
            JSONNode? root;
            try { root = JSONNode.Parse(text); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { root = null; }
            if (root?.AsObject is null || !root.Keys.Contains("scoreData") || root["scoreData"] is not JSONArray)
            {
                Log.Error($"the stored bigger-score list of {board} cannot be read; fetching it again");
                lateRequestBoardData(board);
                return;
            }
            var local = new List<JSONNode>();
            cachedBiggerScorePlayersLocal[board] = local;
            foreach (var item in root["scoreData"].Children) local.Add(item);
            Log.Info("loaded cached data of " + board);
            var saved = root["timeSaved"].Value;
            if (string.IsNullOrEmpty(saved))
            {
                Log.Info("notime request new data of " + board);
                lateRequestBoardData(board);
            }
            else if (UserData.GetDateTimeFromString(saved) is not { } when || UserData.GetDistanceDays(when, WallClock.UtcNow) >= 3)
            {
                Log.Info("3days request new data of " + board);
                lateRequestBoardData(board);
            }
        }
        catch (Exception ex)
        {
            Log.Error($"loading the stored bigger-score list of {board} failed: {ex.Message}");
        }
    }

    /// <summary>Fetches the board's bigger scores 5 s (scaled) from now, on the ad facade's object.</summary>
    public void lateRequestBoardData(string board)
    {
        try { RunnerHelper.DoDelayActionRunner(AdsWraper.Instance, 5f, () => GetBiggerPlayerData(board)); }
        catch (Exception ex) { Log.Exception(ex, "starting the delayed board fetch"); }
    }

    /// <summary>Reads the players above the profile's best of the board into the in-memory list.</summary>
    public void GetBiggerPlayerData(string board)
    {
        int best = BestOfBoard(board);
        Log.Error("call get user rank to cache data");
        if (InitBoolValueFirebase("OPTIMIZE_REALTIME_SCORE_COMPARE", true))
        {
            int cursor = (int)Math.Min((long)best + 1000, int.MaxValue);
            LDGetUserRankByCursor(board, cursor, 1, list =>
            {
                if (list.Count == 0) return;
                Log.Info("founded one score to add to board: " + board);
                Log.Info(TryBoardValue(list[0].Fields!, board, out long v) ? v.ToString(CultureInfo.InvariantCulture) : "?");
                AddCachedBiggerScorePlayer(board, list[0]);
            }, null, forceRun: true);
        }
        else if (InitBoolValueFirebase("ENABLE_REALTIME_SCORE_COMPARE", false))
            LoadBiggerScores(board, best, forceRun: true);
    }

    /// <summary>
    /// Calls back with the highest entry of the board at or below <paramref name="toUseScore"/> that
    /// is not the signed-in player's own, or not at all when there is none. A failed query answers onError.
    /// </summary>
    public void GetBiggerPlayerDataOpt(string board, int toUseScore, Action<Dictionary<string, object>> onDone, Action<string>? onError)
    {
        Log.Error("call get user rank to cache data");
        if (!InitBoolValueFirebase("OPTIMIZE_REALTIME_SCORE_COMPARE", true)) return;
        var own = SignedInUid();
        LDGetUserRankByCursor(board, toUseScore, 2, list =>
        {
            var entry = list.FirstOrDefault(d => d.Id != own);
            if (entry?.Fields is null) return;
            try { onDone(ToMap(entry.Fields)); }
            catch (Exception ex)
            {
                Log.Error("the next player's answer failed: " + ex.Message);
                onError?.Invoke(ex.Message);
            }
        }, () => onError?.Invoke($"the board {board} could not be read"), forceRun: true);
    }

    /// <summary>The profile's best of a board (classic for any other name).</summary>
    public static int BestOfBoard(string board) => board switch
    {
        "stompedScore" => UserInfo.Instance.BestStompedScore,
        "fossilScore" => UserInfo.Instance.BestFossilScore,
        "timeScore1" => UserInfo.Instance.BestTimerScore,
        _ => UserInfo.Instance.BestClassicScore,
    };

    // ---- searches no screen starts ----------------------------------------------------------------

    /// <summary>
    /// A stepwise search of the own rank: reads <paramref name="limit"/> entries from the cursor
    /// <paramref name="index"/> and halves the step towards the player's score until the own entry is
    /// found, the index passes 5000 or <paramref name="limitSearch"/> steps were made.
    /// </summary>
    public void getUserRankHalf(string board, int userScore, int index, int lastIndex, int limit, Action<int> onDone, Action? onError,
        bool forceRun, int curLimit, int limitSearch)
    {
        void GiveUp(string? why)
        {
            if (why is not null) Log.Error(why);
            MainThread.AddJob(() => Guarded("a rank search's error callback", () => onError?.Invoke()));
        }
        if (!forceRun && !CheckUserLoginStatus()) { GiveUp(NotSignedIn); return; }
        if (index > 5000) { GiveUp("user is over 1000 show"); return; }
        if (curLimit >= limitSearch) { GiveUp("out of limit search"); return; }
        var own = SignedInUid();
        Func<string, CloudQuery> query = curLimit > 0 ? b => CloudQuery.Desc(b).StartingAt(index).Take(Math.Max(1, limit)) : b => CloudQuery.Desc(b).Take(Math.Max(1, limit));
        BoardQuery("rank search", board, query, list =>
        {
            int p = list.FindIndex(d => d.Id == own);
            if (p >= 0) { onDone(index + p); return; }
            if (list.Count == 0 || !TryBoardValue(list[^1].Fields!, board, out long last)) { onError?.Invoke(); return; }
            if (last == userScore) { onDone(index + limit); return; }
            int half = index == lastIndex ? index / 2 : Math.Abs(index - lastIndex) / 2;
            int next = userScore < last ? index + Math.Max(1, half) : Math.Max(0, index - Math.Max(1, half));
            getUserRankHalf(board, userScore, next, index, 10, onDone, onError, forceRun, curLimit + 1, limitSearch);
        }, onError, forceRun);
    }

    /// <summary>Answers 1001 when some entry at or above the player's score stands past the cursor 1000, else 501 + the own position from the cursor 500.</summary>
    public void LDGetUserRankOptimize(string board, int userScore, Action<int> onDone, Action? onError, bool forceRun = false)
    {
        var own = SignedInUid();
        BoardQuery("rank (cursor 1000)", board, b => CloudQuery.Desc(b).StartingAt(1000).WhereAtLeast(userScore).Take(1), first =>
        {
            if (first.Count > 0 && TryBoardValue(first[0].Fields!, board, out long v) && v > userScore) { onDone(1001); return; }
            BoardQuery("rank (cursor 500)", board, b => CloudQuery.Desc(b).StartingAt(500).WhereAtLeast(userScore).Take(100), page =>
            {
                int p = page.FindIndex(d => d.Id == own);
                if (p >= 0) onDone(501 + p);
            }, onError, forceRun);
        }, onError, forceRun);
    }
}
