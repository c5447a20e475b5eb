using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Modes;

/// <summary>A fossil game in its play scene: loading a piece, passing, the two descents, the end of a variant and the progress panel.</summary>
public class FossilModeTests
{
    private static FieldGame Started(int skill = GAMEPLAY.SKILL_MODE_EASY)
    {
        var g = new FieldGame(GAMEPLAY.MODE_FOSSILL, skill);
        g.StartOnly();
        return g;
    }

    private static int[] Slots(EggMatrix f, int row) => FieldGame.Occupied(f.matrix[row]);

    [Fact]
    public void A_panic_game_opens_with_trilobyte_one_its_pipe_its_piece_and_the_aim_guide()
    {
        using var g = new FieldGame(GAMEPLAY.MODE_FOSSILL);
        float start = g.FieldY;
        g.StartOnly();
        var f = g.Field;
        Assert.Equal("Fosil 89:\nTRILOBYTE1", f.roundStompedName);
        Assert.Equal(8, f.numcolMax);
        Assert.Equal(new[] { 0, 1, 2 }, f.listIdRemain);
        Assert.Equal(new[] { 5, 6, 7, 8, 9 }, Slots(f, 17));
        Assert.Equal(new[] { 5, 6, 7, 8 }, Slots(f, 18));
        Assert.Equal(5, Slots(f, 21).Length);
        Assert.Equal(start + (4 - 5) * 0.5f, g.FieldY, 4);
        var piece = FieldGame.Script(f.matrix[17][6]!);
        Assert.True(piece.isContainPiece);
        Assert.Equal(EggMatrix.ID_ANCHOR, piece.att.id);
        Assert.NotNull(f.loadedFosilPiece);
        Assert.Equal("TRILOBYTE1", f.loadedFosilPiece!.name);
        Assert.Same(piece.transform, f.loadedFosilPiece.transform.parent);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), f.loadedFosilPiece.transform.localScale);
        foreach (var (r, c) in new[] { (18, 6), (18, 7), (17, 6), (17, 7), (18, 5) })
        {
            var s = FieldGame.Script(f.matrix[r][c]!);
            Assert.Equal(EggMatrix.ID_ANCHOR, s.att.id);
            Assert.False(s.eggRender is { enabled: true } || s.GetComponent<SpriteRenderer>()!.enabled);
        }
        Assert.Equal(20f / 18f, KroneyHouse.Instance.waitTime, 4);
        Assert.Equal(0.05f, f.realSpeed, 4);
        var s0 = Shooter.Instance;
        Assert.Equal(1, s0.mQueueLength);
        Assert.Equal((1, EggMatrix.BONUS_LIGHTBULB), (s0.mEggQueue[0], s0.mBonusQueue[0]));
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
    }

    [Fact]
    public void A_strategic_game_opens_with_entry_44_four_colours_and_a_slower_clock()
    {
        using var g = Started(GAMEPLAY.SKILL_MODE_NOMARL);
        var f = g.Field;
        Assert.Equal(46, f.curFosilRound);
        Assert.Equal("Fosil 44:\nTRILOBYTE1", f.roundStompedName);
        Assert.Equal(4, f.listIdRemain.Count);
        Assert.Equal(50f / 18f, KroneyHouse.Instance.waitTime, 4);
    }

    [Fact]
    public void Panic_creeps_at_the_piece_speed_and_every_clock_cycle_makes_it_faster()
    {
        using var g = Started();
        var f = g.Field;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        f.LoadFosilPieceData(FosilRounds.Data_[45]); // TYRANNOSAURUS3
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        Assert.Equal(0.035f, f.realSpeed, 4);
        float y = g.FieldY;
        g.Step(1);
        Assert.Equal(y - 0.035f / 60f, g.FieldY, 5);
        f.SpeedUpFosil();
        Assert.Equal(0.0375f, f.realSpeed, 4);
        Assert.False(f.stompedMoveDownOneRow);
    }

    [Fact]
    public void Strategic_stands_still_and_each_clock_cycle_stamps_it_one_row_down()
    {
        using var g = Started(GAMEPLAY.SKILL_MODE_NOMARL);
        var f = g.Field;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        float y = g.FieldY;
        g.Step(30);
        Assert.Equal(y, g.FieldY, 5);
        f.SpeedUpFosil();
        Assert.True(f.stompedMoveDownOneRow);
        g.Step(10);
        Assert.False(f.stompedMoveDownOneRow);
        Assert.InRange(g.FieldY, y - 0.5f - 4f / 60f, y - 0.5f + 0.001f);
    }

    [Fact]
    public void A_freed_piece_passes_the_round_and_the_panel_comes_88_frames_later_with_the_stage_bonus()
    {
        using var g = Started();
        var f = g.Field;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        var scores = new List<int>();
        int before = f.GetFinalScore();
        f.FosilPiecePassRound();
        Assert.True(f.isFosilPieceClear);
        Assert.True(f.IsShowLstFosil); // no saving from here until the next piece is in place
        Assert.Equal((2, 2, 300), (f.curFosilRound, f.mRound, f.mClearedCountdown));
        g.Step(20);
        Assert.Equal(LocallizeManage.GetText("stageClearBonus"), f.roundText!.tt!.text);
        g.Step(67);
        Assert.False(f.isShowLstFosil);
        Assert.Equal(before + 1000, f.GetFinalScore());
        g.Step(1);
        Assert.True(f.isShowLstFosil);
        Assert.True(f.fsPanel!.gameObject.activeSelf);
        Assert.Equal(1, f.getRoundCleared());

        g.Step(40);
        f.fsPanel.LoadNextFosilPiece();
        f.fsPanel.LoadNextFosilPiece(); // a double tap while the panel hides does not skip a round
        Assert.Equal("Fosil 88:\nTRILOBYTE2", f.roundStompedName);
        Assert.False(f.isFosilPieceClear);
        Assert.False(f.IsShowLstFosil);
        Assert.Equal(2, f.curFosilRound);
        g.Step(70);
        Assert.False(f.fsPanel.gameObject.activeSelf);
    }

    [Fact]
    public void A_piece_freed_after_the_game_is_over_does_not_pass()
    {
        using var g = Started();
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        g.Field.FosilPiecePassRound();
        Assert.False(g.Field.isFosilPieceClear);
        Assert.Equal(1, g.Field.curFosilRound);
    }

    [Fact]
    public void Dropping_the_piece_egg_passes_the_round_when_the_falling_egg_is_recycled()
    {
        using var g = Started();
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        var f = g.Field;
        var egg = f.matrix[17][6]!;
        f.matrix[17][6] = null;
        FieldGame.Script(egg).DesMe();
        Assert.True(f.isFosilPieceClear);
        Assert.Equal(2, f.curFosilRound);
    }

    [Theory]
    [InlineData(GAMEPLAY.SKILL_MODE_EASY, 46)]
    [InlineData(GAMEPLAY.SKILL_MODE_NOMARL, 91)]
    public void After_the_last_piece_of_a_variant_the_challenge_is_cleared_and_the_end_panel_opens_a_second_later(int skill, int round)
    {
        using var g = Started(skill);
        var f = g.Field;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        f.curFosilRound = round;
        Assert.False(f.CheckEndFosilRound());
        f.NextFosilPieceRound();
        Assert.Equal("Challenge Cleared!", f.roundText!.tt!.text);
        g.Step(59);
        Assert.Equal(GAMEPLAY.GAMEPLAYING, GAMEPLAY.GameStatus);
        g.Step(2);
        Assert.Equal(GAMEPLAY.GAMEOVER, GAMEPLAY.GameStatus);
        Assert.True(EndPanel.Instance.isShown);
    }

    [Fact]
    public void Width_nineteen_gives_the_same_eight_columns_as_eighteen_and_an_unknown_piece_is_still_held()
    {
        using var g = Started();
        var f = g.Field;
        f.LoadFosilPieceData("NOSUCHPIECE WIDTH:19 SETUP:PIPE COLORS:3 ROWS:5 KRONEY:20 FX:3 FY:4");
        Assert.Equal(8, f.numcolMax);
        Assert.True(FieldGame.Script(f.matrix[17][6]!).isContainPiece);
        Assert.Null(f.loadedFosilPiece);
    }
}
