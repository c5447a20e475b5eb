/*
 * Calls the static rules of EggMatrix and Shooter with plain values, so no scene has to be built.
 * The tables fix the results at their boundaries: points per shot, rank thresholds, baby chances
 * and bonus picks. RollBonus takes its random source as a function, which lets one test script the
 * exact draws and another feed it a seeded generator.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Scoring;

/// <summary>The rules behind the points, ranks, baby chances and the bonus roll, without a scene.</summary>
public class ScoreRulesTests
{
    /// <summary>
    /// Points are (eggs + combo bonus) x 10, doubled on hard; easy first divides the sum by 5,
    /// dropping the remainder, with 1 as the least. The multipliers then apply to the points, but
    /// the text keeps them apart: (3 + 3) x 10 = 60 shows as +60x2x3 and scores 360.
    /// </summary>
    [Theory]
    // eggs, combo counter, skill, x2, x3, x4, points, text
    [InlineData(3, -2, 0, false, false, false, 10, "+10")]     // easy, no combo: fewer than 5 gives 1
    [InlineData(3, -2, 1, false, false, false, 30, "+30")]
    [InlineData(3, -2, 2, false, false, false, 60, "+60")]
    [InlineData(12, -2, 0, false, false, false, 20, "+20")]    // easy fifths: 12 / 5 = 2
    [InlineData(3, 1, 1, false, false, false, 60, "+60")]      // third breaking shot: +3
    [InlineData(3, 1, 1, true, true, false, 360, "+60x2x3")]
    [InlineData(3, 6, 2, false, false, true, 1440, "+360x4")]  // eighth shot: +15, hard doubles
    [InlineData(3, 7, 1, false, false, false, 30, "+30")]      // out of the table: no bonus
    [InlineData(25, 0, 1, false, false, false, 250, "+250")]   // a baby, second shot of a series
    [InlineData(5, 2, 0, true, true, true, 240, "+10x2x3x4")]  // (5 + 4) / 5 = 1 -> 10 -> x24
    public void Points_follow_combo_skill_and_multipliers(int eggs, int combo, int skill, bool x2, bool x3, bool x4, int points, string text)
    {
        var (p, t) = EggMatrix.ComputeScore(eggs, combo, skill, x2, x3, x4);
        Assert.Equal(points, p);
        Assert.Equal(text, t);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    [InlineData(4, 8)]
    [InlineData(5, 10)]
    [InlineData(6, 15)]
    public void Each_combo_step_adds_its_bonus_on_normal(int combo, int bonus)
    {
        // One egg on normal leaves the bonus easy to read: step 6 gives (1 + 15) x 10 = 160.
        Assert.Equal((1 + bonus) * 10, EggMatrix.ComputeScore(1, combo, 1, false, false, false).points);
    }

    /// <summary>
    /// Values sit on and just beside the thresholds. Reaching a threshold earns its rank, and a
    /// value below the first one still gets the lowest name instead of an index of -1.
    /// </summary>
    public static TheoryData<int[], int, string> Ranks => new()
    {
        { EggMatrix.ClassicRanks, 0, "Petrified" },
        { EggMatrix.ClassicRanks, 1499, "Petrified" },
        { EggMatrix.ClassicRanks, 1500, "Fossil" },
        { EggMatrix.ClassicRanks, 2500, "Hatchling" },
        { EggMatrix.ClassicRanks, 199999, "Tyrannosaurus Rex" },
        { EggMatrix.ClassicRanks, 200000, "Lord of the Lizards" },
        { EggMatrix.ClassicRanks, 5000000, "Lord of the Lizards" },
        { EggMatrix.ClassicRanks, -5, "Petrified" },
        { EggMatrix.StompedRanks, 60000, "Terrible Claw" },
        { EggMatrix.StompedRanks, 150000, "Lord of the Lizards" },
        { TimerRanks, -100 * 600, "Eggsucker" },
        { TimerRanks, -100 * 690, "Fossil" },
        { TimerRanks, -100 * 691, "Petrified" },
        { TimerRanks, -100 * 5000, "Petrified" },
        { TimerRanks, -100 * 150, "Lord of the Lizards" },
        { TimerRanks, -100 * 151, "Tyrannosaurus Rex" },
    };

    /// <summary>
    /// Twenty thresholds from -72000 to -15000. Seconds are ranked as -100 x seconds, so a quicker
    /// game is the larger value: 690 s gives -69000, exactly the second threshold, hence index 1.
    /// </summary>
    private static int[] TimerRanks => Enumerable.Range(0, 20).Select(i => -72000 + 3000 * i).ToArray();

    [Theory]
    [MemberData(nameof(Ranks))]
    public void Rank_is_one_below_the_first_threshold_above_the_value(int[] thresholds, int value, string name)
    {
        Assert.Equal(name, EggMatrix.ScoreNames[EggMatrix.RankOf(value, thresholds)]);
    }

    /// <summary>
    /// The result is the N of a one-in-N draw, so a smaller number means babies come more often.
    /// Colour counts outside 3 to 7 fall to 80.
    /// </summary>
    [Theory]
    [InlineData(3, 1600)]
    [InlineData(4, 800)]
    [InlineData(5, 480)]
    [InlineData(6, 320)]
    [InlineData(7, 160)]
    [InlineData(2, 80)]
    [InlineData(9, 80)]
    public void Baby_chance_grows_with_the_colours_in_play(int colours, int chance)
    {
        Assert.Equal(chance, EggMatrix.BabyChance(colours, 200));
    }

    /// <summary>
    /// The first draw mod 5 picks a special when it is 2, and the second draw mod 3 picks which
    /// one. Otherwise the second picks the size and the third its kind: 4 mod 3 = 1 with an odd
    /// third draw gives 3X, an even one would give 10.
    /// </summary>
    public static TheoryData<int[], int, bool, int> Rolls => new()
    {
        // draws, speed state, stomped, bonus
        { [7], 2, false, EggMatrix.BONUS_RAISE },            // slowest zone: one draw, then the raise
        { [2], 2, true, EggMatrix.BONUS_RAISE },
        { [2, 0], 0, false, EggMatrix.BONUS_LIGHTBULB },     // 2 mod 5 = 2: a special
        { [7, 1], 1, false, EggMatrix.BONUS_WIDEN },
        { [12, 5], 0, false, EggMatrix.BONUS_NARROW },
        { [7, 1], 0, true, EggMatrix.BONUS_LIGHTBULB },      // stomped: the special is always the guide
        { [7, 2], 0, true, EggMatrix.BONUS_LIGHTBULB },
        { [0, 0, 1], 0, false, EggMatrix.BONUS_2X },         // no special: multiplier, odd keeps it
        { [0, 4, 3], 3, false, EggMatrix.BONUS_3X },
        { [1, 2, 5], 0, false, EggMatrix.BONUS_4X },
        { [0, 0, 2], 0, false, EggMatrix.BONUS_5 },          // even: the extra score instead
        { [3, 1, 0], 0, false, EggMatrix.BONUS_10 },
        { [4, 2, 2147483646], 0, true, EggMatrix.BONUS_15 },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void Bonus_roll_follows_its_draws(int[] draws, int speedState, bool stomped, int bonus)
    {
        // Dequeue throws on an empty queue, so a roll that draws too often fails here; the last
        // assert catches one that draws too little.
        var queue = new Queue<int>(draws);
        int rolled = Shooter.RollBonus(() => queue.Dequeue(), speedState, stomped);
        Assert.Equal(bonus, rolled);
        Assert.Empty(queue);
    }

    [Fact]
    public void Bonus_roll_over_many_draws_gives_every_bonus_but_the_raise()
    {
        var rnd = new SeededRandom(3);
        var seen = new HashSet<int>();
        // Speed state 0 keeps the raise out, and the fixed seed makes the 2000 rolls repeat
        // exactly.
        for (int i = 0; i < 2000; i++) seen.Add(Shooter.RollBonus(() => rnd.Range(0, int.MaxValue), 0, false));
        Assert.Equal([1, 2, 3, 4, 6, 7, 8, 9, 10], seen.Order());
    }

    /// <summary>
    /// The path is 4 units long, so k = 0.75 means 3 units: the whole first leg and 1 unit up the
    /// second. A k above 1 stays at the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.5f, 2f, 0f)]
    [InlineData(0.75f, 2f, 1f)]
    [InlineData(1f, 2f, 2f)]
    [InlineData(1.5f, 2f, 2f)]
    public void The_move_into_the_pouch_runs_along_the_path_by_length(float k, float x, float y)
    {
        var path = new[] { new System.Numerics.Vector3(0, 0, 0), new(2, 0, 0), new(2, 2, 0) };
        var p = Shooter.PointOnPath(path, k);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }
}
