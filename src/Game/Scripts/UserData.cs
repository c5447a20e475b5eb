namespace DinoHatchery.Game;

/// <summary>
/// The general player record. What stands here is what the field counts and marks: the play
/// count, the custom marks (achievements) and the day number; the stored record comes with
/// the player record itself.
/// </summary>
public sealed class UserData
{
    private static UserData? _instance;
    public static UserData Instance => _instance ??= new UserData();

    private readonly Dictionary<string, string> _custom = new(StringComparer.Ordinal);
    private int _playCount;

    private int _diamond;
    private string _countryCode = "";
    private readonly string[] _slotName = Enumerable.Repeat("Empty", 14).ToArray();
    private readonly string[] _slotDescript = Enumerable.Repeat("...", 14).ToArray();

    public void IncreasePlayCount() => _playCount++;

    public int GetDiamond() => _diamond;

    /// <summary>Adds diamonds and logs the earning.</summary>
    public void IncreaseDiamond(int plus)
    {
        _diamond += plus;
        try { FirebaseHelper.Instance.LogEarnCurency("diamond", plus); }
        catch (Exception ex) { DinoHatchery.Engine.Log.Exception(ex, "logging the diamonds"); }
    }

    public string GetUserCountryCode() => _countryCode;

    public void SetUserCountryCode(string code) => _countryCode = code ?? "";

    /// <summary>Name and date text of save slot 6 + <paramref name="id"/> (ids 0 to 13).</summary>
    public string GetSlotName(int id) => id >= 0 && id < _slotName.Length ? _slotName[id] : "Empty";

    public string GetSlotDes(int id) => id >= 0 && id < _slotDescript.Length ? _slotDescript[id] : "...";

    public void SetSlotName(int id, string value) { if (id >= 0 && id < _slotName.Length) _slotName[id] = value ?? ""; }

    public void SetSlotDEs(int id, string value) { if (id >= 0 && id < _slotDescript.Length) _slotDescript[id] = value ?? ""; }

    public int GetPlayCount() => _playCount;

    /// <summary>The custom mark under a key; "" when there is none.</summary>
    public string GetCustomData(string key) => _custom.TryGetValue(key, out var v) ? v : "";

    public void SetCustomData(string key, string value) => _custom[key] = value ?? "";

    /// <summary>Days since the first open on this device.</summary>
    public int GetUserD_Value() => 0;

    /// <summary>Forgets the record in memory (tests).</summary>
    internal static void ResetForTests() => _instance = null;
}
