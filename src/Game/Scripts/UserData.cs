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

    public void IncreasePlayCount() => _playCount++;

    public int GetPlayCount() => _playCount;

    /// <summary>The custom mark under a key; "" when there is none.</summary>
    public string GetCustomData(string key) => _custom.TryGetValue(key, out var v) ? v : "";

    public void SetCustomData(string key, string value) => _custom[key] = value ?? "";

    /// <summary>Days since the first open on this device.</summary>
    public int GetUserD_Value() => 0;

    /// <summary>Forgets the record in memory (tests).</summary>
    internal static void ResetForTests() => _instance = null;
}
