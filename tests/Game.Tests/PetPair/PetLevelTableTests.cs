/*
 * Pins the values in the three level tables and the rules that pick a row from them. Select loads
 * one difficulty into the static Data class, which holds the current type, level index and table;
 * the tests then move curentLevel and check what ChooseLevel, ResetDataLevel or CurrentLevelInfo
 * returns or leaves there. Because that state is static, a test selects its difficulty before
 * touching the index.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>The three difficulties' level tables and the choice of the level a board starts.</summary>
public class PetLevelTableTests : IDisposable
{
    private readonly GameTestHost _t = new(boot: false);
    public void Dispose() => _t.Dispose();

    private static void Select(int type)
    {
        if (type == 0) Data.SetLevelEasy();
        else if (type == 1) Data.SetLevelNormal();
        else Data.SetLevelHard();
    }

    // type, index, time, prizeTime, prizeScore, minPairs, picNumber, vAlign, hAlign
    public static TheoryData<int, int, int, int, int, int, int, int, int> Rows()
    {
        // Columns are time, prizeTime, minPairs, picNumber, vAlign and hAlign. The difficulties
        // share these rows, apart from the two values worked out below.
        int[,] shared =
        {
            { 260, 5, 0, 20, -1, -1 }, { 240, 4, 12, 30, -1, -1 }, { 220, 4, 10, 30, -5, -1 }, { 220, 4, 9, 30, -1, -7 },
            { 200, 4, 9, 30, -1, 0 }, { 200, 4, 8, 30, 10, -1 }, { 180, 4, 8, 40, 0, -1 }, { 180, 4, 7, 40, -1, 14 },
            { 180, 4, 7, 40, 5, -1 }, { 180, 4, 7, 40, -1, 7 }, { 180, 4, 7, 40, 5, 7 },
        };
        var data = new TheoryData<int, int, int, int, int, int, int, int, int>();
        // prizeScore grows with the difficulty, 10, 12, then 14, and type 2 uses 40 kinds
        // throughout. Type 2, index 0 therefore expects 260, 5, 14, 0, 40, -1, -1.
        for (int type = 0; type < 3; type++)
            for (int i = 0; i < 11; i++)
                data.Add(type, i, shared[i, 0], shared[i, 1], 10 + 2 * type, shared[i, 2], type == 2 ? 40 : shared[i, 3], shared[i, 4], shared[i, 5]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_of_every_difficulty_holds_its_values(int type, int index, int time, int prizeTime, int prizeScore,
        int minPairs, int picNumber, int vAlign, int hAlign)
    {
        Select(type);
        Assert.Equal(type, Data.curentType);
        Assert.Equal(11, Data.lstLevel.Count);
        var row = Data.lstLevel[index];
        Assert.Equal((time, prizeTime, prizeScore, minPairs, picNumber, vAlign, hAlign),
            (row.time, row.prizeTime, row.prizeScore, row.minPairs, row.picNumber, row.vAlign, row.hAlign));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void A_difficulty_starts_at_its_first_level_and_a_restart_goes_back_there(int type, int first)
    {
        Select(type);
        Assert.Equal(first, Data.curentLevel);
        // Moves away from the first level, so a restart that left the index alone would be caught.
        Data.curentLevel = 7;
        var row = GamePlay.ChooseLevel(isNewLevel: false);
        Assert.Equal(first, Data.curentLevel);
        Assert.Equal(type, Data.curentType);
        Assert.Same(Data.lstLevel[first], row);

        Data.curentLevel = 7;
        // The reset keeps the difficulty and only takes the index back to that difficulty's first
        // level.
        Data.ResetDataLevel();
        Assert.Equal((type, first), (Data.curentType, Data.curentLevel));
    }

    /// <summary>
    /// Index 10 is the last of 11 rows. The step after it goes to 1 and not 0, even for type 0,
    /// whose own first level is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 9, 10)]
    [InlineData(0, 10, 1)]
    [InlineData(1, 10, 1)]
    [InlineData(2, 10, 1)]
    public void The_next_level_follows_and_after_the_last_comes_the_second(int type, int from, int next)
    {
        Select(type);
        Data.curentLevel = from;
        var row = GamePlay.ChooseLevel(isNewLevel: true);
        Assert.Equal(next, Data.curentLevel);
        Assert.Same(Data.lstLevel[next], row);
    }

    /// <summary>
    /// Valid indexes are 0 to 10, so 11 is the first one past the end. Values below the range go to
    /// 0, values above it to 10.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(11, 10)]
    [InlineData(400, 10)]
    public void A_level_index_outside_the_table_is_clamped_with_a_log_line(int index, int played)
    {
        Data.SetLevelHard();
        Data.curentLevel = index;
        using var log = Log.Capture();
        var row = Data.CurrentLevelInfo();
        Assert.Same(Data.lstLevel[played], row);
        // The clamped index is also stored back, so later reads of curentLevel agree with the row
        // that was returned.
        Assert.Equal(played, Data.curentLevel);
        Assert.True(log.Contains("outside the table", LogLevel.Warning));
    }
}
