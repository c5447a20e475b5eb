using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The end-of-game figures that the end panel, the side bar and the fossil panel read: time
// played, final score, rank name, best combo and rounds cleared.
public partial class EggMatrix
{
    /// <summary>Localisation keys of the best combo, by consecutive breaking shots (3 "Combo" to 9 "Tembrolo").</summary>
    public static readonly string[] ComboName = ["None", "None", "None", "Combo", "Super", "Cambrian", "Triassic", "Jurassic", "Cretaceous", "Tembrolo"];

    /// <summary>The 20 rank names; the localisation key of each is the name without blanks.</summary>
    public static readonly string[] ScoreNames =
    [
        "Petrified", "Fossil", "Hatchling", "Scavenger", "Eggsucker", "Herbivore", "Omnivore", "Carnivore", "Raptor", "Horned Lizard",
        "Thunder Lizard", "Tyrant Lizard", "Terrible Claw", "Supersaurus", "Megasaurus", "Gigasaurus", "Ultrasaurus", "Hypersaurus",
        "Tyrannosaurus Rex", "Lord of the Lizards",
    ];

    /// <summary>Best combo of the game: consecutive breaking shots, 3 to 9.</summary>
    public int mBestCombo;
    /// <summary>Timer games: eggs dropped (their final score).</summary>
    public int dropedEgg;

    private ScorePanel? ScoreBoard => sideBar != null && sideBar.scorePanel != null ? sideBar.scorePanel : null;

    /// <summary>Seconds played: the score panel's clock in timer games, otherwise the play time rounded half up.</summary>
    public int GetTimePlayed()
    {
        if (GAMEPLAY.isGameTimer()) return ScoreBoard?.secPlayed ?? 0;
        return (int)MathF.Floor(gameTime + 0.5f);
    }

    /// <summary>Timer games: eggs dropped; other modes: the score panel's final score.</summary>
    public int GetFinalScore() => GAMEPLAY.isGameTimer() ? dropedEgg : ScoreBoard?.getFinalScore() ?? 0;

    /// <summary>The localised rank name of the score (timer games rank -100 x seconds played).</summary>
    public string GetScoreName()
    {
        int value = GAMEPLAY.isGameTimer() ? -100 * GetTimePlayed() : ScoreBoard?.score ?? 0;
        int rank = ScoreNames.Length - 1;
        for (int i = 0; i < mScoreProgression.Length; i++)
        {
            if (value < mScoreProgression[i])
            {
                rank = Math.Max(0, i - 1);
                break;
            }
        }
        return LocallizeManage.GetText(ScoreNames[rank].Replace(" ", ""));
    }

    /// <summary>The localised name of the best combo.</summary>
    public string GetBestCombo() => LocallizeManage.GetText(ComboName[Math.Clamp(mBestCombo, 0, ComboName.Length - 1)]);

    /// <summary>Stomped and fossil games: the rounds finished.</summary>
    public int getRoundCleared() => mRound - 1;

}
