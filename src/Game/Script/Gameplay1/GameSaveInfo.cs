using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The saved-game store: an array of slots, each an object that maps a component's class name
/// to that component's record text. Read once from the device when the store is first used and
/// written back whole by <see cref="RealSaveData"/>.
/// A stored store that cannot be read is kept aside under the record store's backup key
/// (<see cref="KvStorageLocal.DamagedSuffix"/>), so the next save, which writes a fresh store,
/// loses nothing; a slot that is not an object reads as empty and the other slots stay.
/// </summary>
public sealed class GameSaveInfo
{
    /// <summary>Settings key of the enciphered store.</summary>
    public const string keyStorage = "pes.bxizllyf1647GameSaved";

    private static GameSaveInfo? _instance;

    /// <summary>The store; its creation reads the stored record.</summary>
    public static GameSaveInfo Instance => _instance ??= new GameSaveInfo();

    /// <summary>The slots; none until something was stored.</summary>
    public JSONArray? jsonArray;

    /// <summary>How often the store was written to the device in this process.</summary>
    public int storeWrites { get; private set; }

    private GameSaveInfo()
    {
        JSONNode? stored;
        try { stored = KvStorageLocal.ReadRecord(keyStorage); }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the saved games");
            return;
        }
        if (stored is null) return; // none yet, or damaged and already kept aside by the record store
        if (stored is JSONArray slots)
        {
            jsonArray = slots;
            return;
        }
        KvStorageLocal.KeepDamaged(keyStorage, "it holds no list of slots");
    }

    /// <summary>Puts a record text under a component's name in slot <paramref name="id"/> (in memory); skipped slots become empty objects.</summary>
    public void SaveData(int id, string key, string data)
    {
        if (id < 0)
        {
            Log.Error($"record {key} not saved: there is no save slot {id}");
            return;
        }
        Slot(id)[key] = data ?? "";
    }

    /// <summary>The record text, or "" when the store, the slot or the record is missing.</summary>
    public string LoadData(int id, string key)
    {
        if (jsonArray is null || id < 0 || id >= jsonArray.Count) return "";
        var slot = jsonArray[id].AsObject;
        if (slot is null) return "";
        var node = slot[key];
        return node == null ? "" : node.Value;
    }

    /// <summary>Whether slot <paramref name="id"/> holds any record.</summary>
    public bool HasSlot(int id) => jsonArray is not null && id >= 0 && id < jsonArray.Count && jsonArray[id].AsObject is { Count: > 0 };

    /// <summary>Stores the whole store on the device at once. False (and logged) when it could not be enciphered or written.</summary>
    public bool RealSaveData()
    {
        jsonArray ??= new JSONArray();
        try
        {
            storeWrites++;
            return KvStorageLocal.WriteRecord(keyStorage, jsonArray);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "storing the saved games");
            return false;
        }
    }

    /// <summary>The slot's records as they are now, to be put back if a save into it fails.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? CopySlot(int id)
    {
        if (jsonArray is null || id < 0 || id >= jsonArray.Count) return null;
        var slot = jsonArray[id].AsObject;
        if (slot is null) return null;
        return slot.Keys.Select(k => KeyValuePair.Create(k, slot[k].Value)).ToList();
    }

    /// <summary>Puts a slot back as <see cref="CopySlot"/> took it (null: an empty slot).</summary>
    public void RestoreSlot(int id, IReadOnlyList<KeyValuePair<string, string>>? records)
    {
        if (id < 0 || jsonArray is null || id >= jsonArray.Count) return;
        var slot = new JSONObject();
        if (records is not null)
            foreach (var (k, v) in records) slot[k] = v;
        jsonArray[id] = slot;
    }

    private JSONObject Slot(int id)
    {
        jsonArray ??= new JSONArray();
        while (jsonArray.Count <= id) jsonArray.Add(new JSONObject());
        var slot = jsonArray[id].AsObject;
        if (slot is null)
        {
            Log.Warning($"save slot {id} held no records object; it starts empty");
            slot = new JSONObject();
            jsonArray[id] = slot;
        }
        return slot;
    }

    /// <summary>Forgets the store in memory, so the next use reads it again.</summary>
    internal static void ResetForTests() => _instance = null;
}
