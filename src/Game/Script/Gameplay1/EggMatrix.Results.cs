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

    /// <summary>Timer games: eggs dropped (their final score).</summary>
    public int dropedEgg;

    /// <summary>Seconds played: the score panel's clock in timer games, otherwise the play time rounded half up.</summary>
    public int GetTimePlayed()
    {
        if (GAMEPLAY.isGameTimer()) return ScorePanelOrNull?.secPlayed ?? 0;
        return (int)MathF.Floor(gameTime + 0.5f);
    }

    /// <summary>Timer games: eggs dropped; other modes: the score panel's final score.</summary>
    public int GetFinalScore() => GAMEPLAY.isGameTimer() ? dropedEgg : ScorePanelOrNull?.getFinalScore() ?? 0;

    /// <summary>The localised rank name of the score (timer games rank -100 x seconds played).</summary>
    public string GetScoreName()
    {
        int value = GAMEPLAY.isGameTimer() ? -100 * GetTimePlayed() : ScorePanelOrNull?.score ?? 0;
        int rank = RankOf(value, mScoreProgression);
        return LocallizeManage.GetText(ScoreNames[rank].Replace(" ", ""));
    }

    /// <summary>The rank of a value: one below the first threshold above it (at least 0); the last when none is above.</summary>
    public static int RankOf(int value, IReadOnlyList<int> thresholds)
    {
        for (int i = 0; i < thresholds.Count; i++)
            if (value < thresholds[i]) return Math.Max(i - 1, 0);
        return thresholds.Count - 1;
    }

    /// <summary>The localised name of the best combo.</summary>
    public string GetBestCombo() => LocallizeManage.GetText(ComboName[Math.Clamp(mBestCombo, 0, ComboName.Length - 1)]);

    /// <summary>Stomped and fossil games: the rounds finished.</summary>
    public int getRoundCleared() => mRound - 1;
}
