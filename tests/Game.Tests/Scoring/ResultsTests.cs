/*
 * Builds a FieldGame per test and checks the rank, score, time and combo figures that its field
 * reports. The tests write the state behind those getters, such as the side panel's score or its
 * secPlayed, instead of playing shots. Timer games take their time from the panel's seconds, the
 * classic game from gameTime.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Scoring;

/// <summary>The end-of-game figures that the end panel reads, from a real play scene.</summary>
public class ResultsTests
{
    /// <summary>
    /// 62000 appears under two modes because each has its own thresholds: the same score gives two
    /// different names.
    /// </summary>
    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, 1500, "Fossil")]
    [InlineData(GAMEPLAY.MODE_CLASIC, 199990, "Tyrannosaurus Rex")]
    [InlineData(GAMEPLAY.MODE_CLASIC, 200000, "Lord of the Lizards")]
    [InlineData(GAMEPLAY.MODE_FOSSILL, 62000, "Tyrant Lizard")]
    [InlineData(GAMEPLAY.MODE_STOMBED, 62000, "Terrible Claw")]
    [InlineData(GAMEPLAY.MODE_STOMBED, 150000, "Lord of the Lizards")]
    public void The_rank_name_follows_the_score_and_the_modes_thresholds(int mode, int score, string rank)
    {
        using var g = new FieldGame(mode);
        g.StartOnly();
        g.Field.sideBar!.scorePanel!.PlusSocre(score);
        Assert.Equal(rank, g.Field.GetScoreName());
        Assert.Equal(score, g.Field.GetFinalScore());
    }

    [Theory]
    [InlineData(600, "Eggsucker")]
    [InlineData(150, "Lord of the Lizards")]
    [InlineData(3600, "Petrified")]
    public void A_timer_game_ranks_by_its_seconds_and_scores_its_dropped_eggs(int seconds, string rank)
    {
        using var g = new FieldGame(GAMEPLAY.MODE_TIMER);
        g.StartOnly();
        g.Field.sideBar!.scorePanel!.secPlayed = seconds;
        // The dropped eggs become the final score, while the rank comes from the seconds, where
        // fewer is better: 150 outranks 600.
        g.Field.dropedEgg = 42;
        Assert.Equal(seconds, g.Field.GetTimePlayed());
        Assert.Equal(rank, g.Field.GetScoreName());
        Assert.Equal(42, g.Field.GetFinalScore());
    }

    /// <summary>
    /// .NET rounds halves to even by default, which would turn 12.5 into 12; this row pins 13.
    /// </summary>
    [Theory]
    [InlineData(12.49f, 12)]
    [InlineData(12.5f, 13)]
    [InlineData(0f, 0)]
    public void Time_played_outside_timer_games_is_the_play_time_rounded_half_up(float gameTime, int seconds)
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.Field.gameTime = gameTime;
        Assert.Equal(seconds, g.Field.GetTimePlayed());
    }

    [Fact]
    public void The_rank_and_combo_names_are_the_players_language()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_CLASIC);
        g.StartOnly();
        // The source is static, so a language left behind here would leak into later tests.
        var before = LocallizeManage.LanguageSource;
        try
        {
            LocallizeManage.LanguageSource = () => 2; // the table's third language
            g.Field.mBestCombo = 9;
            Assert.Equal(LocallizeManage.Instance.dicLocalize["Tembrolo"][2], g.Field.GetBestCombo());
            Assert.Equal(LocallizeManage.Instance.dicLocalize["Petrified"][2], g.Field.GetScoreName());
            // Guards the check above, which would prove no translation if the third column
            // repeated the English name.
            Assert.NotEqual("Petrified", g.Field.GetScoreName());
        }
        finally { LocallizeManage.LanguageSource = before; }
    }
}
