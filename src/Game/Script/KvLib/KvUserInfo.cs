using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The library's small user record, stored enciphered under "userinfo". The pet-pair puzzle keeps
/// its best score here. Only revision, the rating flag, name, hearts and the classic best are
/// stored; the other fields are read from an older record when present but never written.
/// </summary>
public sealed class KvUserInfo
{
    public const string keyStorage = "userinfo";
    private const string DefaultName = "noname";

    private static KvUserInfo? _instance;

    /// <summary>The device identifier: this install's random id (<see cref="DeviceId"/>). Not part of the record.</summary>
    public static string deviceId => DeviceId.Value;

    public int revision;
    public bool isShowRateGame;
    public string username = DefaultName;
    public int numHeart;
    public int bestScoreClassic;

    // Read from a stored record when present, never written.
    public int userid;
    public int wordRank;
    public int exp;
    public int numMission;
    public int numCoin;
    public int numDiamond;
    public int numGold;
    public int bestScoreTurbo;

    private KvUserInfo() { }

    /// <summary>The record, loaded from the store on first access.</summary>
    public static KvUserInfo Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            _instance = new KvUserInfo();
            _instance.Load();
            return _instance;
        }
    }

    /// <summary>Forgets the record, so the next access loads it again (a new test, a new data folder).</summary>
    internal static void ResetInstance() => _instance = null;

    public bool isSetUsername => !string.IsNullOrEmpty(username) && username != DefaultName;

    // ---- stored fields: a write sets the field and saves the record --------------------------

    public int BestScoreClassic
    {
        get => bestScoreClassic;
        set { bestScoreClassic = value; Save(); }
    }

    public string Username
    {
        get => username;
        set { username = value; Log.Info("username: " + value); Save(); }
    }

    public bool IsShowRateGame
    {
        get => isShowRateGame;
        set { isShowRateGame = value; Save(); }
    }

    public int Heart
    {
        get => numHeart;
        set { numHeart = value; Save(); }
    }

    // ---- fields that are never stored: a write keeps the value in memory only ----------------

    public int UserID { get => userid; set => userid = value; }
    public int EXP { get => exp; set => exp = value; }
    public int UserWordRank { get => wordRank; set => wordRank = value; }
    public int Mission { get => numMission; set => numMission = value; }
    public int Coin { get => numCoin; set => numCoin = value; }
    public int Diamond { get => numDiamond; set => numDiamond = value; }
    public int Gold { get => numGold; set => numGold = value; }
    public int BestScoreTurbo { get => bestScoreTurbo; set => bestScoreTurbo = value; }

    // ---- loading and saving ------------------------------------------------------------------

    /// <summary>
    /// Takes the fields of a record text (record text form). False, with nothing changed, when the
    /// text is empty, cannot be read or holds no record; otherwise saves and answers true.
    /// </summary>
    public bool update(string? data)
    {
        if (string.IsNullOrEmpty(data)) return false;
        JSONNode? tree;
        try
        {
            tree = JSONNode.Parse(data);
        }
        catch (JSONException ex)
        {
            Log.Error("user record update ignored: " + ex.Message);
            return false;
        }
        if (tree is null) return false;
        TakeFields(tree);
        Save();
        return true;
    }

    private void Load()
    {
        // A damaged record is kept aside by the store and the defaults stay; the next save replaces it.
        var tree = KvStorageLocal.ReadRecord(keyStorage);
        if (tree is null) return;
        TakeFields(tree);
    }

    /// <summary>Takes every known key that holds a non-empty text; a missing key keeps the field. Adds no keys.</summary>
    private void TakeFields(JSONNode tree)
    {
        TakeInt(tree, "userid", ref userid);
        TakeInt(tree, "wordRank", ref wordRank);
        TakeInt(tree, "exp", ref exp);
        if (Stored(tree, "isShowRateGame") is { } rate) isShowRateGame = rate.AsBool;
        if (Stored(tree, "username") is { } name) username = name.Value;
        Log.Info(Stored(tree, "username") is null ? "name null" : "username: " + username);
        TakeInt(tree, "numHeart", ref numHeart);
        TakeInt(tree, "numMission", ref numMission);
        TakeInt(tree, "numCoin", ref numCoin);
        TakeInt(tree, "numDiamond", ref numDiamond);
        TakeInt(tree, "numGold", ref numGold);
        TakeInt(tree, "bestScoreClassic", ref bestScoreClassic);
        TakeInt(tree, "bestScoreTurbo", ref bestScoreTurbo);
    }

    private static JSONNode? Stored(JSONNode tree, string key)
    {
        var node = tree[key];
        return node == null || node.Value.Length == 0 ? null : node;
    }

    private static void TakeInt(JSONNode tree, string key, ref int field)
    {
        if (Stored(tree, key) is { } node) field = node.AsInt;
    }

    private void Save()
    {
        var record = new JSONObject();
        record["revision"].AsInt = revision;
        record["isShowRateGame"].AsBool = isShowRateGame;
        record["username"] = username;
        record["numHeart"].AsInt = numHeart;
        record["bestScoreClassic"].AsInt = bestScoreClassic;
        Log.Info("save " + username);
        KvStorageLocal.WriteRecord(keyStorage, record);
    }
}
