using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The enciphered record store on top of the settings store. A record is a node tree in its
/// binary form, in Base64, enciphered by <see cref="KvCypher"/> and kept as text under one key.
/// </summary>
public static class KvStorageLocal
{
    /// <summary>A record that could not be read is kept under its key followed by this, for recovery by hand.</summary>
    public const string DamagedSuffix = ".bad";

    /// <summary>
    /// Enciphers <paramref name="value"/>, stores it under <paramref name="key"/> and writes the settings
    /// to disk at once. When the text cannot be enciphered nothing is written (the record stored before
    /// stays) and false is answered.
    /// </summary>
    public static bool put(string key, string? value)
    {
        var enciphered = KvCypher.Encrypt(value);
        if (enciphered is null)
        {
            Log.Error($"record \"{key}\" was not stored: its text could not be enciphered; the stored one is kept");
            return false;
        }
        Prefs.SetString(key, enciphered);
        return Prefs.Save();
    }

    /// <summary>The deciphered text under <paramref name="key"/>: "" when the key is missing or empty, null when it cannot be deciphered.</summary>
    public static string? get(string key)
    {
        if (!Prefs.HasKey(key)) return "";
        var stored = Prefs.GetString(key);
        return stored.Length == 0 ? "" : KvCypher.Decrypt(stored);
    }

    /// <summary>Whether the settings store holds <paramref name="key"/>.</summary>
    public static bool exist(string key) => Prefs.HasKey(key);

    // ---- the record chain --------------------------------------------------------------------

    /// <summary>Stores a tree as a record: its binary form in Base64, enciphered, saved at once.</summary>
    public static bool WriteRecord(string key, JSONNode tree) => put(key, tree.SaveToBase64());

    /// <summary>
    /// Reads the record under <paramref name="key"/>. Null when there is none, and also when it is
    /// damaged (it cannot be deciphered or decoded): then the stored text is first kept under the key
    /// followed by <see cref="DamagedSuffix"/>, so the owner may write its defaults over the record.
    /// </summary>
    public static JSONNode? ReadRecord(string key)
    {
        var text = get(key);
        if (text is null)
        {
            KeepDamaged(key, "it could not be deciphered");
            return null;
        }
        if (text.Length == 0) return null;
        try
        {
            return JSONNode.LoadFromBase64(text);
        }
        catch (JSONException ex)
        {
            KeepDamaged(key, ex.Message);
            return null;
        }
    }

    /// <summary>The enciphered text of a tree, as it is stored and sent to the cloud; null when enciphering fails.</summary>
    public static string? EncodeRecord(JSONNode tree) => KvCypher.Encrypt(tree.SaveToBase64());

    /// <summary>The tree of an enciphered record text (for example one read from the cloud); null, logged, when it is damaged.</summary>
    public static JSONNode? DecodeRecord(string? enciphered)
    {
        if (string.IsNullOrEmpty(enciphered)) return null;
        var text = KvCypher.Decrypt(enciphered);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JSONNode.LoadFromBase64(text);
        }
        catch (JSONException ex)
        {
            Log.Error("an enciphered record could not be decoded: " + ex.Message);
            return null;
        }
    }

    /// <summary>Copies the stored text of a damaged record under its key followed by <see cref="DamagedSuffix"/> and saves.</summary>
    public static void KeepDamaged(string key, string reason)
    {
        var backupKey = key + DamagedSuffix;
        Prefs.SetString(backupKey, Prefs.GetString(key));
        Prefs.Save();
        Log.Error($"record \"{key}\" is damaged ({reason}); its stored text is kept as \"{backupKey}\"");
    }
}
