using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The platform leaderboard of an older build, kept for the scenes that still hold it: it
/// knows the old board and achievement identifiers and thresholds, but no service receives
/// any of them. Every entry point does nothing; it is never connected.
/// </summary>
public class LeaderBoard : Singleton<LeaderBoard>
{
    public string leaderboardOld1 = "CgkI_dh_board_old_1";
    public string leaderboardOld2 = "CgkI_dh_board_old_2";
    public string leaderboardClassic = "CgkI_dh_board_classic";
    public string leaderboardStomped = "CgkI_dh_board_stomped";
    public string leaderboardTimer = "CgkI_dh_board_timer";
    public string leaderboardFossil = "CgkI_dh_board_fossil";
    public string[] achievementIds =
    [
        "CgkI_dh_ach_1", "CgkI_dh_ach_2", "CgkI_dh_ach_3", "CgkI_dh_ach_4",
        "CgkI_dh_ach_5", "CgkI_dh_ach_6", "CgkI_dh_ach_7", "CgkI_dh_ach_8",
    ];
    public int[] achievementScores = [500, 2000, 10000, 10000, 10000];
    public bool connected;

    public void Init() { }
    public void SignOut() { }
    public void ShowPopupConnect() { }
    public void CheckAchivement(int score) { _ = score; }
    public void ShowLeaderBoard() { }

    public bool IsConnected() => false;

    public void OnPlayerConnected() => Log.Info("Player Connected");

    public void OnPlayerDisconnected() => Log.Info("Player Disconnected");

    public bool CheckAchivementUnlocked(string id) => GameServiceWraper.Instance.CheckAchievementUnlock(id);

    /// <summary>Hands the profile's best of the current mode to the platform facade, which does nothing with it.</summary>
    public void SumitScore()
    {
        Log.Info("submit score");
        var profile = UserInfo.Instance;
        var (board, best) = GAMEPLAY.gameMode switch
        {
            GAMEPLAY.MODE_STOMBED => (leaderboardStomped, profile.BestStompedScore),
            GAMEPLAY.MODE_TIMER => (leaderboardTimer, profile.BestTimerScore),
            GAMEPLAY.MODE_FOSSILL => (leaderboardFossil, profile.BestFossilScore),
            _ => (leaderboardClassic, profile.BestClassicScore),
        };
        GameServiceWraper.Instance.SubmitScore(board, best);
    }
}
