using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// A trial game from the round designer: the designed round is played first, then the easy
// cycle follows. A trial keeps no best score and records nothing online.
public static partial class GAMEPLAY
{
    /// <summary>The round a trial game opens with; null outside trial games.</summary>
    public static string? trialRound;

    /// <summary>The current stomped game is the designer's trial of a round.</summary>
    public static bool isTrialGame => trialRound is not null;

    /// <summary>Plays <paramref name="round"/> as the first round of an easy stomped game.</summary>
    public static void StartTrialRound(string round)
    {
        ResetMe();
        trialRound = round;
        gameMode = MODE_STOMBED;
        GameStatus = GAMESTARTING;
        skill_mode = SKILL_MODE_EASY;
        sceneToLoad = (isHDGame ? "HD" : "HDOrigin") + "GamePlay3";
        Log.Info("trying a designed round");
        SceneManager.LoadScene(isHDGame ? "LoadingSceneMidGame" : "LoadingSceneOriginMidGame");
    }
}
