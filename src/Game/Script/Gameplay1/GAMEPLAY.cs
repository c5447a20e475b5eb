namespace DinoHatchery.Game;

/// <summary>
/// The game state handed between the menu, the loading scene and the play scene: mode,
/// status, skill, target scene, art variant and the saved-game slots. Class-wide and alive
/// for the whole process.
/// </summary>
public static partial class GAMEPLAY
{
    public const int MODE_CLASIC = 100;
    public const int MODE_TIMER = 101;
    public const int MODE_STOMBED = 102;
    public const int MODE_FOSSILL = 103;
    public const int MODE_BATTLE = 104;
    public const int MODE_MAIN_MENU = 105;

    /// <summary>Field built, waiting for the first shot.</summary>
    public const int GAMESTARTING = 6;
    /// <summary>Declared; the game never sets it.</summary>
    public const int GAMEALERT = 7;
    /// <summary>Declared; pausing sets the time scale to 0 instead.</summary>
    public const int GAMEPAUSE = 8;
    public const int GAMEPLAYING = 9;
    /// <summary>Over, also while the continue offer is open.</summary>
    public const int GAMEOVER = 10;

    /// <summary>Easy (fossil: the panic variant).</summary>
    public const int SKILL_MODE_EASY = 0;
    /// <summary>Normal (fossil: the strategic variant).</summary>
    public const int SKILL_MODE_NOMARL = 1;
    public const int SKILL_MODE_HARD = 2;

    public static int gameMode = MODE_MAIN_MENU;
    public static int GameStatus = GAMESTARTING;
    public static int skill_mode = SKILL_MODE_EASY;
    /// <summary>The next play scene resumes from save slot <see cref="slotLoading"/>.</summary>
    public static bool isLoadFromSavedGame;
    public static int slotLoading = -1;
    public static int slotToSave = -1;
    public static bool isTournament;
    /// <summary>The HD art variant is in use: scene names begin "HD" instead of "HDOrigin".</summary>
    public static bool isHDGame;
    /// <summary>Target of the between-scenes loading scene.</summary>
    public static string sceneToLoad = "";

    public static bool isGameClassic() => gameMode == MODE_CLASIC;
    public static bool isGameTimer() => gameMode == MODE_TIMER;
    public static bool isGameStombed() => gameMode == MODE_STOMBED;
    public static bool isGameFosil() => gameMode == MODE_FOSSILL;
    public static bool isGameFossil() => gameMode == MODE_FOSSILL;
    public static bool isGameBattle() => gameMode == MODE_BATTLE;

    public static bool IsGameStarting() => GameStatus == GAMESTARTING;
    public static bool IsGamePlaying() => GameStatus == GAMEPLAYING;
    public static bool IsGameOver() => GameStatus == GAMEOVER;

    public static void UpdateStatus(int status) => GameStatus = status;
    public static void UpdateGameMode(int gameMode1) => gameMode = gameMode1;

    /// <summary>The mode's name in events, boards, ad placements and the save panel.</summary>
    public static string GetGamePlayName() => gameMode switch
    {
        MODE_CLASIC => "Classic",
        MODE_STOMBED => "Stombed",
        MODE_TIMER => "Timmer",
        MODE_FOSSILL => "Fossil",
        MODE_BATTLE => "Battle",
        _ => "Classic",
    };

    /// <summary>Run at each main-menu start: no resume pending, no slots chosen, no tournament.</summary>
    public static void ResetMe()
    {
        isLoadFromSavedGame = false;
        slotLoading = -1;
        slotToSave = -1;
        isTournament = false;
        trialRound = null;
    }

    /// <summary>Back to the values at process start (tests and a fresh boot).</summary>
    internal static void ResetProcessState()
    {
        gameMode = MODE_MAIN_MENU;
        GameStatus = GAMESTARTING;
        skill_mode = SKILL_MODE_EASY;
        isHDGame = false;
        sceneToLoad = "";
        ResetMe();
    }
}
