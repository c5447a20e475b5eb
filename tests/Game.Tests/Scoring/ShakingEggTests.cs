using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Scoring;

/// <summary>The two shaking-egg slots, driven by scripted draws.</summary>
public class ShakingEggTests
{
    /// <summary>Integer draws from a script, then a fixed value; counts what was drawn.</summary>
    private sealed class Draws(int[] script, int after = 1) : IRandom
    {
        private readonly Queue<int> _script = new(script);
        public int Taken { get; private set; }
        public int Left => _script.Count;
        public int Range(int minInclusive, int maxExclusive)
        {
            Taken++;
            return _script.Count > 0 ? _script.Dequeue() : after;
        }
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
        public float Value => 0f;
    }

    /// <summary>
    /// A field of <paramref name="rows"/> rows whose rows from <paramref name="firstRow"/> up are
    /// full of colour 0 in columns 0 to 8; the lowest row is the empty row below them.
    /// </summary>
    private static FieldGame Field(int rows, int firstRow, int mode = GAMEPLAY.MODE_CLASIC)
    {
        var g = new FieldGame(mode);
        g.StartPlaying();
        g.EmptyGrid(rows);
        for (int r = firstRow; r < rows; r++)
            for (int c = 0; c < 9; c++) g.Put(r, c, 0);
        g.Field.UpdateLowestPos();
        Assert.Equal(firstRow - 1, g.Field.lowestRow);
        g.Field.mShakerChance = 320;
        return g;
    }

    private static Draws Script(params int[] draws)
    {
        var d = new Draws(draws);
        Rand.Source = d;
        return d;
    }

    private static bool Shaking(FieldGame g, int row, int col) => g.Field.GetEgg(row, col)!.GetComponent<EggScript>()!.shakingUp;

    [Fact]
    public void An_idle_slot_starts_on_a_hit_of_its_chance_and_shakes_the_chosen_egg()
    {
        using var g = Field(rows: 12, firstRow: 5);
        // Chance 640 mod 320 hits; column 12 mod 9 = 3; n = 12 - 1 - 4 = 7 rows, row 4 + 9 mod 7 = 6;
        // countdown (5 mod 8) x 50 + 100 = 350; then slot 1 misses its chance.
        var d = Script(640, 12, 9, 5, 7);
        g.Field.ShakeEggCompute();
        Assert.True(g.Field.mShaker);
        Assert.Equal((6, 3), (g.Field.mShakerX, g.Field.mShakerY));
        Assert.Equal(350, g.Field.mShakerCountdown);
        Assert.True(Shaking(g, 6, 3));
        Assert.False(g.Field.mShaker1);
        Assert.Equal(0, d.Left);
        Assert.Equal(5, d.Taken);
    }

    [Fact]
    public void A_shaking_slot_counts_down_once_per_call_and_stops_its_egg_when_the_count_falls_below_0()
    {
        using var g = Field(rows: 12, firstRow: 5);
        Script(0, 0, 2, 0); // countdown 100; every later draw is 1 and misses
        g.Field.ShakeEggCompute();
        Assert.Equal(100, g.Field.mShakerCountdown);
        for (int call = 1; call <= 100; call++) g.Field.ShakeEggCompute();
        Assert.True(g.Field.mShaker);
        Assert.Equal(0, g.Field.mShakerCountdown);
        Assert.True(Shaking(g, 6, 0));
        g.Field.ShakeEggCompute();
        Assert.False(g.Field.mShaker);
        Assert.False(Shaking(g, 6, 0));
        Assert.Equal(g.Field.GetEggAtt(g.Field.GetEgg(6, 0))!.myLocalPos, g.Field.GetEgg(6, 0)!.transform.localPosition);
    }

    [Fact]
    public void A_slot_ends_when_its_cell_is_emptied_or_the_game_is_over()
    {
        using var g = Field(rows: 12, firstRow: 5);
        Script(0, 0, 2, 3, 0, 1, 3);
        g.Field.ShakeEggCompute(); // slot 0 on (6, 0); slot 1: chance 0 hits, column 1, n = 12 - 4 - 5 = 3, row 4 + 3 mod 3 = 4 is empty
        Assert.False(g.Field.mShaker1);
        Script(0, 1, 2, 0); // slot 1 now: column 1, row 4 + 2 mod 3 = 6, countdown 100
        g.Field.ShakeEggCompute();
        Assert.True(g.Field.mShaker1);
        Assert.Equal((6, 1), (g.Field.mShakerX1, g.Field.mShakerY1));

        Script();
        var egg = g.Field.GetEgg(6, 0)!;
        g.Field.matrix[6][0] = null;
        g.Field.ShakeEggCompute();
        Assert.False(g.Field.mShaker);
        Assert.True(egg.GetComponent<EggScript>()!.shakingUp); // the slot lets go of a cell that no longer holds it
        Assert.True(g.Field.mShaker1);

        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        g.Field.ShakeEggCompute();
        Assert.False(g.Field.mShaker1);
        Assert.False(Shaking(g, 6, 1));
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, 5)]   // slot 1 picks from rows - lowest row - 5 rows
    [InlineData(GAMEPLAY.MODE_STOMBED, 16)] // stomped: as slot 0, rows - 1 - lowest row
    public void Slot_1_picks_its_row_from_fewer_rows_outside_stomped_games(int mode, int row)
    {
        using var g = Field(rows: 20, firstRow: 5, mode);
        var d = Script(1, 0, 7, 12, 0); // slot 0 misses; slot 1: column 7, row 4 + 12 mod n
        g.Field.ShakeEggCompute();
        Assert.True(g.Field.mShaker1);
        Assert.Equal((row, 7), (g.Field.mShakerX1, g.Field.mShakerY1));
        Assert.True(Shaking(g, row, 7));
        Assert.Equal(0, d.Left);
    }

    [Fact]
    public void No_rows_to_pick_from_skips_the_rest_of_the_call()
    {
        using var g = Field(rows: 6, firstRow: 6); // no egg at all: the lowest row is the top row
        var d = Script(0, 4, 0, 0);
        using var log = Log.Capture();
        g.Field.ShakeEggCompute();
        Assert.Equal(2, d.Taken); // chance and column; n = 0, and slot 1 is not tried
        Assert.False(g.Field.mShaker || g.Field.mShaker1);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_anchor_never_shakes_and_skips_the_rest_of_the_call()
    {
        using var g = Field(rows: 12, firstRow: 5);
        var anchor = g.Field.GetEgg(6, 3)!;
        anchor.GetComponent<EggScript>()!.SetEggScript(EggMatrix.ID_ANCHOR, false);
        var d = Script(0, 3, 2, 0, 0);
        g.Field.ShakeEggCompute();
        Assert.Equal(3, d.Taken);
        Assert.False(g.Field.mShaker);
        Assert.False(anchor.GetComponent<EggScript>()!.shakingUp);
    }

    [Fact]
    public void An_empty_chosen_cell_starts_nothing_but_slot_1_still_tries()
    {
        using var g = Field(rows: 12, firstRow: 5);
        var d = Script(0, 3, 0, 320, 2, 1, 0);
        g.Field.ShakeEggCompute(); // slot 0 lands on row 4, the empty lowest row
        Assert.False(g.Field.mShaker);
        Assert.True(g.Field.mShaker1); // 4 + 1 mod 3 = 5
        Assert.Equal((5, 2), (g.Field.mShakerX1, g.Field.mShakerY1));
        Assert.Equal(0, d.Left);
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, 0, 1600)]
    [InlineData(GAMEPLAY.MODE_CLASIC, 1, 800)]
    [InlineData(GAMEPLAY.MODE_CLASIC, 2, 320)]
    [InlineData(GAMEPLAY.MODE_TIMER, 0, 480)]
    [InlineData(GAMEPLAY.MODE_TIMER, 1, 160)]
    [InlineData(GAMEPLAY.MODE_TIMER, 2, 80)]
    [InlineData(GAMEPLAY.MODE_STOMBED, 2, 1600)]
    public void The_baby_chance_follows_the_starting_colours(int mode, int skill, int chance)
    {
        using var g = new FieldGame(mode, skill);
        Assert.Equal(chance, g.Field.mShakerChance);
    }

    [Fact]
    public void A_hard_classic_field_starts_a_shaking_egg_about_once_in_320_calls_per_slot()
    {
        using var g = Field(rows: 40, firstRow: 10);
        g.Field.mShakerChance = EggMatrix.BabyChance(6, 200);
        Rand.Source = new SeededRandom(11);
        int starts = 0;
        for (int i = 0; i < 64000; i++)
        {
            bool before = g.Field.mShaker;
            g.Field.ShakeEggCompute();
            if (!before && g.Field.mShaker) starts++;
            if (g.Field.mShaker) { g.Field.mShaker = false; g.Field.GetEgg(g.Field.mShakerX, g.Field.mShakerY)?.GetComponent<EggScript>()?.UnShakeMe(); }
        }
        // Every slot-0 hit lands on an egg or on the empty lowest row (1 row in 30).
        Assert.InRange(starts, 150, 260);
    }

    [Fact]
    public void Timer_games_have_no_shaking_eggs()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_TIMER, GAMEPLAY.SKILL_MODE_HARD);
        g.StartPlaying();
        g.Field.mShakerChance = 1;
        g.Step(600);
        Assert.DoesNotContain(g.Field.EggsInGrid(), e => e.GetComponent<EggScript>()!.shakingUp);
        Assert.False(g.Field.mShaker || g.Field.mShaker1);
    }
}
