using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The lifetime leaderboard panel. What stands here are its class-wide helpers (the board field
/// of each tab and mode, clearing a board's cache when a new best is stored) and the avatar and
/// flag pictures that its rows, the battle's seats and scoreboard take.
/// </summary>
public class LeaderboardFirebase : Behaviour
{
    public static readonly bool[] isLoadedLeaderboardList = new bool[4];

    /// <summary>Avatar pictures by index.</summary>
    public SpritesHolder? avatarList;
    /// <summary>Flag pictures named by lower-case two-letter country code.</summary>
    public SpritesHolder? flagList;

    /// <summary>Tabs 0 to 3: "clasicScore", "stompedScore", "fossilScore", "timeScore1"; others the classic board.</summary>
    public static string getTabBoardName(int tab) => tab switch
    {
        1 => "stompedScore",
        2 => "fossilScore",
        3 => "timeScore1",
        _ => "clasicScore",
    };

    public static string getBoardByGameMode(int mode) => mode switch
    {
        GAMEPLAY.MODE_TIMER => "timeScore1",
        GAMEPLAY.MODE_STOMBED => "stompedScore",
        GAMEPLAY.MODE_FOSSILL => "fossilScore",
        _ => "clasicScore",
    };

    /// <summary>Forgets the loaded board of tab <paramref name="index"/>, so it is read again when shown.</summary>
    public static void ResetLeaderboard(int index)
    {
        if (index < 0 || index >= isLoadedLeaderboardList.Length) return;
        isLoadedLeaderboardList[index] = false;
    }
}
