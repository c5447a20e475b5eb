using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The bigger-score lists of the lifetime boards, which the score panel compares the running
// score with. What stands here are the lists in memory and the query for the next bigger
// player; until the board queries are in the build the lists stay empty and the query finds nobody.
public partial class FirebaseHelper
{
    /// <summary>Players with bigger scores, by board, as read from the cloud.</summary>
    public readonly Dictionary<string, List<Dictionary<string, object>>> cachedBiggerScorePlayers = new(StringComparer.Ordinal);
    /// <summary>The same lists as stored on the device.</summary>
    public readonly Dictionary<string, List<JSONNode>> cachedBiggerScorePlayersLocal = new(StringComparer.Ordinal);

    public List<Dictionary<string, object>>? getBiggerScoreData(string board) =>
        cachedBiggerScorePlayers.TryGetValue(board, out var list) ? list : null;

    public List<JSONNode>? getBiggerScoreDataLocal(string board) =>
        cachedBiggerScorePlayersLocal.TryGetValue(board, out var list) ? list : null;

    /// <summary>Calls back with the highest entry of the board at or below <paramref name="toUseScore"/>, or not at all.</summary>
    public void GetBiggerPlayerDataOpt(string board, int toUseScore, Action<Dictionary<string, object>> onDone, Action<string>? onError)
    {
        Log.Error("call get user rank to cache data");
        if (!InitBoolValueFirebase("OPTIMIZE_REALTIME_SCORE_COMPARE", true)) return;
        _ = board; _ = toUseScore; _ = onDone; _ = onError;
    }
}
