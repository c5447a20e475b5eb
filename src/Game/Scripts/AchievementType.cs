namespace DinoHatchery.Game;

/// <summary>The seven local achievements. The value names are also their marks' keys in the player record.</summary>
public enum AchievementType
{
    serial20 = 0,
    serial5 = 1,
    serial10 = 2,
    eggBreaker = 3,
    birdKiller = 4,
    bomber = 5,
    escape = 6,
}

/// <summary>
/// Where each achievement's badge sits, in the in-game strip and in the panel alike:
/// 0 egg breaker, 1 bomber, 2 escape, 3 bird killer, 4 to 6 the streaks of 5, 10 and 20.
/// </summary>
public static class AchievementBadges
{
    public const int EggBreaker = 0;
    public const int Bomber = 1;
    public const int Escape = 2;
    public const int BirdKiller = 3;
    public const int Serial5 = 4;
    public const int Serial10 = 5;
    public const int Serial20 = 6;
    public const int Count = 7;

    /// <summary>The achievements in badge order.</summary>
    public static readonly AchievementType[] Order =
    [
        AchievementType.eggBreaker, AchievementType.bomber, AchievementType.escape, AchievementType.birdKiller,
        AchievementType.serial5, AchievementType.serial10, AchievementType.serial20,
    ];

    public static int IndexOf(AchievementType type) => Array.IndexOf(Order, type);

    /// <summary>The mark's key in the player record.</summary>
    public static string Key(AchievementType type) => type.ToString();

    /// <summary>Whether the player record marks the achievement as unlocked (any non-empty text).</summary>
    public static bool IsMarked(AchievementType type) => !string.IsNullOrEmpty(UserData.Instance.GetCustomData(Key(type)));

    /// <summary>The text key of the badge's caption.</summary>
    public static string TitleKey(AchievementType type) => "ach_" + type;
}
