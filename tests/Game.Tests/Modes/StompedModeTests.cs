using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Modes;

/// <summary>A stomped game in its play scene: the rounds, the mother meter, the stamp, the warning and the cleared pause.</summary>
public class StompedModeTests
{
    private static FieldGame Started(int skill = GAMEPLAY.SKILL_MODE_EASY)
    {
        var g = new FieldGame(GAMEPLAY.MODE_STOMBED, skill);
        g.StartOnly();
        return g;
    }

    /// <summary>Lets the round slide in, then turns the game to playing with the field well above the limit line.</summary>
    private static void SlidInAndPlaying(FieldGame g)
    {
        g.Step(400);
        Assert.False(g.Field.stompedFirstStartMove);
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
    }

    [Fact]
    public void A_new_easy_game_opens_round_one_with_its_grid_meter_and_queue()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_STOMBED);
        var f = g.Field;
        Assert.Equal(30, f.matrix.Count); // the empty field of the creation step
        Assert.Equal(new[] { 0, 1, 2 }, f.listIdRemain);
        g.StartOnly();

        Assert.Equal(1, f.mRound);
        Assert.Equal(1, f.mRealRound);
        Assert.Equal("Round 1:\nEasy as pie", f.roundStompedName);
        Assert.Equal(9, f.numcolMax);
        Assert.Equal(21, f.matrix.Count); // 20 rows and the hidden anchor row above them
        Assert.Equal(5, f.mLowerTo);
        Assert.Equal(8080, f.mShakerChance);
        Assert.Equal((9, 9), (f.manameter!.mMamaMeter, f.manameter.mMamaMeterTop));
        Assert.Equal(Manameter.GaugeLevel(9, 9), f.manameter.mDesiredMamaMeterLevel);
        Assert.Equal(0, FieldGame.Script(f.matrix[19][7]!).att.id);
        Assert.Equal(0, FieldGame.Script(f.matrix[18][6]!).att.id);
        Assert.Equal(1, FieldGame.Script(f.matrix[17][7]!).att.id);
        Assert.Equal(0, FieldGame.Script(f.matrix[10][6]!).att.id);
        Assert.Equal(10, f.EggsInGrid().Count(e => FieldGame.Script(e).att.id >= 0));
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.listIdRemain.OrderBy(i => i));
        var s = Shooter.Instance;
        Assert.Equal(6, s.mQueueLength);
        Assert.Equal(new[] { 1, 4, 3, 3, 4, 20 }, s.mEggQueue.Take(6));
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
        Assert.True(f.stompedFirstStartMove);
    }

    [Theory]
    [InlineData(GAMEPLAY.SKILL_MODE_EASY, 1, "Easy as pie")]
    [InlineData(GAMEPLAY.SKILL_MODE_NOMARL, 7, "Pretty easy!")]
    [InlineData(GAMEPLAY.SKILL_MODE_HARD, 13, "Not so Easy")]
    public void Each_skill_opens_on_its_own_first_round(int skill, int realRound, string name)
    {
        using var g = Started(skill);
        Assert.Equal(realRound, g.Field.mRealRound);
        Assert.Equal("Round 1:\n" + name, g.Field.roundStompedName);
    }

    [Fact]
    public void Round_nineteen_is_followed_by_round_one_and_the_count_goes_on()
    {
        using var g = Started();
        var f = g.Field;
        f.mRound = 19;
        f.mRealRound = 19;
        f.NextRound();
        Assert.Equal(1, f.mRealRound);
        Assert.Equal("Round 20:\nEasy as pie", f.roundStompedName);
        Assert.Equal(20 - 1, f.getRoundCleared());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(19, 19)]
    [InlineData(20, 1)]
    [InlineData(45, 7)]
    [InlineData(0, 19)]
    [InlineData(-3, 16)]
    public void A_round_index_always_wraps_into_the_table(int round, int wrapped) => Assert.Equal(wrapped, EggMatrix.WrapRound(round));

    [Fact]
    public void The_round_slides_in_until_its_ceiling_reaches_the_top_point()
    {
        using var g = Started();
        var f = g.Field;
        float top = f.stompedTopPoint!.position.Y;
        Assert.True(f.ceiling!.transform.position.Y > top);
        float y = g.FieldY;
        g.Step(1);
        Assert.Equal(y - 4f / 60f, g.FieldY, 4);
        g.Step(400);
        Assert.False(f.stompedFirstStartMove);
        Assert.InRange(f.ceiling.transform.position.Y, top - 4f / 60f - 0.001f, top + 0.001f);
    }

    [Fact]
    public void The_ninth_landing_trembles_the_field_and_the_tenth_stamps_it_one_row_down()
    {
        using var g = Started();
        SlidInAndPlaying(g);
        var f = g.Field;
        var cam = f.cameraControl!;
        for (int i = 0; i < 9; i++) f.EggLandResponse();
        Assert.Equal(0, f.manameter!.mMamaMeter);
        Assert.True(cam.shakeUpEasy);
        Assert.False(f.stompedMoveDownOneRow);

        float y = g.FieldY;
        f.EggLandResponse();
        Assert.Equal(9, f.manameter.mMamaMeter);
        Assert.True(f.stompedMoveDownOneRow);
        Assert.Equal(y - 0.5f, f.stompedNextStopPoint, 4);
        g.Step(7);
        Assert.Equal(y - 7 * 4f / 60f, g.FieldY, 3);
        g.Step(2);
        Assert.False(f.stompedMoveDownOneRow);
        Assert.InRange(g.FieldY, y - 0.5f - 4f / 60f, y - 0.5f + 0.001f);
    }

    [Theory]
    [InlineData(9, 9, 109)]
    [InlineData(0, 9, 0)]
    [InlineData(4, 9, 48)]
    [InlineData(1, 3, 48)]
    [InlineData(10, 10, 107)]
    public void The_gauge_level_follows_the_meter(int left, int size, int level) => Assert.Equal(level, Manameter.GaugeLevel(left, size));

    [Fact]
    public void The_gauge_bar_is_longest_when_the_meter_is_empty_and_moves_one_step_a_frame()
    {
        using var g = Started();
        SlidInAndPlaying(g);
        var m = g.Field.manameter!;
        m.mMamaMeterLevel = 0;
        Assert.Equal(22.5f, m.meter!.localScale.Y, 4);
        m.mMamaMeterLevel = 109;
        Assert.Equal(0f, m.meter.localScale.Y, 4);
        m.mMamaMeterLevel = 40;
        Assert.Equal(0.6f * 22.5f, m.meter.localScale.Y, 4);
        m.mDesiredMamaMeterLevel = 45;
        g.Step(3);
        Assert.Equal(43, m.realManameter);
        g.Step(5);
        Assert.Equal(45, m.realManameter);
    }

    [Fact]
    public void The_warning_blinks_on_the_first_frame_at_two_and_every_75_frames_but_not_when_the_game_is_over()
    {
        using var g = Started();
        SlidInAndPlaying(g);
        var f = g.Field;
        var m = f.manameter!;
        int Warnings() => g.Played("warning");
        for (int i = 0; i < 7; i++) f.EggLandResponse(); // 9 -> 2; the step from 4 to 3 zeroed the count
        Assert.Equal(2, m.mMamaMeter);
        g.Step(1);
        Assert.Equal(1, Warnings());
        Assert.True(m.showWarning);
        Assert.Equal(175f / 255f, m.spriteWarning!.color.a, 3);
        g.Step(74);
        Assert.Equal(1, Warnings());
        Assert.False(m.showWarning); // the flash faded out over 60 frames
        g.Step(1);
        Assert.Equal(2, Warnings());
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        f.SpeedControlStomped();
        for (int i = 0; i < 200; i++) f.SpeedControlStomped();
        Assert.Equal(2, Warnings());
    }

    [Fact]
    public void A_cleared_field_refills_the_meter_breaks_the_combo_and_opens_the_next_round_88_frames_later()
    {
        using var g = Started();
        SlidInAndPlaying(g);
        var f = g.Field;
        var scores = new List<int>();
        f.Scored += (n, _) => scores.Add(n);
        f.EggLandResponse();
        f.EggLandResponse();
        foreach (var e in f.EggsInGrid().Where(e => EggMatrix.IsColourId(FieldGame.Script(e).att.id)).ToList())
        {
            var a = FieldGame.Script(e).att;
            f.matrix[a.rowInMatrix][a.colInMatrix] = null;
            EngineObject.Destroy(e);
        }
        f.mCombo = 3;
        int plays = UserData.Instance.GetPlayCount();
        f.EggLandResponse();
        Assert.True(f.mCleared);
        Assert.Equal(9, f.manameter!.mMamaMeter);
        Assert.Equal(-2, f.mCombo);
        Assert.Equal(300, f.mClearedCountdown);

        g.Step(87);
        Assert.Equal(1, f.mRound);
        Assert.Equal(plays + 1, UserData.Instance.GetPlayCount());
        Assert.Contains(100, scores);
        g.Step(1);
        Assert.Equal(2, f.mRound);
        Assert.Equal("Round 2:\nZig Zag", f.roundStompedName);
        Assert.False(f.mCleared);
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
    }

    [Fact]
    public void Stone_and_gold_eggs_left_in_the_field_do_not_keep_a_round_from_being_cleared()
    {
        using var g = Started();
        SlidInAndPlaying(g);
        var f = g.Field;
        f.LoadRound("N:Rocks|W:9|S:5|B:0|Q:20,0|G:4,0,18,0|G:3,1,19,0|");
        Assert.Equal(2, f.EggsInGrid().Count(e => FieldGame.Script(e).att.id >= 0));
        f.EggLandResponse();
        Assert.True(f.mCleared);
    }

    [Fact]
    public void The_designers_heart_places_21_of_its_22_cells()
    {
        using var g = Started();
        var f = g.Field;
        f.LoadRound(StompedRounds.CustomRounds[0]);
        Assert.Equal(21, f.EggsInGrid().Count(e => FieldGame.Script(e).att.id >= 0));
        Assert.Equal(10, f.numcolMax);
        Assert.Equal((2, 3), (f.plusStompColEven, f.plusStompColOdd));
        Assert.True(f.isToprowEven);
        Assert.Equal(1, Shooter.Instance.mQueueLength);
    }

    [Fact]
    public void A_malformed_round_is_logged_and_played_with_safe_values()
    {
        using var g = Started();
        var f = g.Field;
        Log.ClearRecent();
        f.LoadRound("N:Broken|W:9|S:0|B:5000|G:14,0,1,0|G:4,0,2,0|" + string.Concat(Enumerable.Repeat("Q:2,0|", 300)));
        Assert.Equal(RoundString.MIN_METER, f.manameter!.mMamaMeterTop);
        Assert.Equal(RoundString.DEFAULT_SHAKER_CHANCE, f.mShakerChance);
        Assert.Equal(Shooter.QUEUE_SIZE, Shooter.Instance.mQueueLength);
        Assert.Equal(1, f.EggsInGrid().Count(e => FieldGame.Script(e).att.id >= 0));
        Assert.Contains(Log.RecentEntries(), l => l.Message.Contains("Broken") && l.Message.Contains("outside the field"));
    }

    [Fact]
    public void The_meter_record_keeps_its_eight_fields_and_redraws_the_bar()
    {
        using var g = Started();
        var m = g.Field.manameter!;
        m.mMamaMeter = 4;
        m.mMamaMeterTop = 12;
        m.mDesiredMamaMeterLevel = 35;
        m.realManameter = 30;
        m.scaleMin = 1.5f;
        m.showWarning = true;
        m.countDownBlur = 21;
        m.SaveMyStage(3);
        var text = GameSaveInfo.Instance.LoadData(3, "Manameter");
        var keys = new[] { "mMamaMeter", "mMamaMeterTop", "mDesiredMamaMeterLevel", "scaleMax", "scaleMin", "realManameter", "showWarning", "countDownBlur" };
        var at = keys.Select(k => text.IndexOf("\"" + k + "\"", StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.OrderBy(i => i), at);

        m.mMamaMeter = 9; m.mMamaMeterTop = 9; m.realManameter = 0; m.showWarning = false; m.countDownBlur = 60;
        m.LoadMyStage(3);
        Assert.Equal((4, 12, 35, 30, 21), (m.mMamaMeter, m.mMamaMeterTop, m.mDesiredMamaMeterLevel, m.realManameter, m.countDownBlur));
        Assert.True(m.showWarning);
        Assert.Equal(0.7f * 22.5f, m.meter!.localScale.Y, 4);
    }
}
