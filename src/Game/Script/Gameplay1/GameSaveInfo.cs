using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The saved-game store: an array of slots, each a map from a component's class name to that
/// component's record text. What stands here is the store in memory, which the components'
/// own records go through; writing it to the device comes with the saved games.
/// </summary>
public sealed class GameSaveInfo
{
    private static GameSaveInfo? _instance;
    public static GameSaveInfo Instance => _instance ??= new GameSaveInfo();

    public JSONArray? jsonArray;

    /// <summary>Puts a record text under a component's name in slot <paramref name="id"/>; skipped slots become empty objects.</summary>
    public void SaveData(int id, string key, string data)
    {
        if (id < 0)
        {
            Log.Error("no save slot " + id);
            return;
        }
        jsonArray ??= new JSONArray();
        while (jsonArray.Count <= id) jsonArray.Add(new JSONObject());
        var slot = jsonArray[id].AsObject;
        if (slot is null)
        {
            slot = new JSONObject();
            jsonArray[id] = slot;
        }
        slot[key] = data;
    }

    /// <summary>The record text, or "" when the store, the slot or the record is missing.</summary>
    public string LoadData(int id, string key)
    {
        if (jsonArray is null || id < 0 || id >= jsonArray.Count) return "";
        return jsonArray[id].AsObject?[key].AsText ?? "";
    }

    internal static void ResetForTests() => _instance = null;
}
