namespace DinoHatchery.Game;

/// <summary>
/// The local player profile. What stands here is the device width the field measures; the
/// stored record, best scores, language and slot names come with the profile itself.
/// </summary>
public sealed class UserInfo
{
    private static UserInfo? _instance;
    public static UserInfo Instance => _instance ??= new UserInfo();

    /// <summary>Device width in egg columns; -1 until measured.</summary>
    public int WidthDevice { get; set; } = -1;

    /// <summary>Forgets the profile in memory (tests).</summary>
    internal static void ResetForTests() => _instance = null;
}
