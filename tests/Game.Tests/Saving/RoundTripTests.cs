using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Saving;

/// <summary>
/// A running game of each mode saved, the process restarted, and the game resumed through the
/// menu's path: the field cell by cell, the score, the clock, the launcher and every component's
/// record come back as they were.
/// </summary>
public sealed class RoundTripTests : IDisposable
{
    private readonly SavingGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Record keys that legitimately change on a resume: the row indices are counted anew in the rebuilt grid.</summary>
    private static readonly HashSet<string> RebasedKeys = ["lowestRow", "lastLowestRow"];

    /// <summary>The records of a resumed game written again are those it was resumed from (the status comes back as starting).</summary>
    private static void AssertSameRecords(Dictionary<string, string> saved, Dictionary<string, string> again)
    {
        foreach (var name in GameManage.RecordOrder)
        {
            var a = JSONNode.Parse(saved[name]);
            var b = JSONNode.Parse(again[name]);
            if (a is null)
            {
                Assert.Null(b);
                continue;
            }
            Assert.Equal(a.Keys, b!.Keys);
            foreach (var key in a.Keys)
            {
                if (name == "EggMatrix" && RebasedKeys.Contains(key)) continue;
                if (name == "GAMEPLAY" && key == "GameStatus") continue;
                string x = a[key].Value, y = b[key].Value;
                // A rebuilt grid has 30 or 31 rows: below a small field's rows come more empty ones.
                if (key is "matrixEgg" or "matrixBonus") (x, y) = (WithoutEmptyBottom(x), WithoutEmptyBottom(y));
                bool close = x == y || (float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var fx)
                    && float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var fy) && MathF.Abs(fx - fy) < 1e-3f);
                Assert.True(close, $"{name}.{key}: saved {x}, resumed {y}");
            }
        }
    }

    private static string WithoutEmptyBottom(string grid)
    {
        var rows = grid.Split('|').ToList();
        while (rows.Count > 0 && EggMatrix.ParseGridText(rows[^1]).All(r => r.All(v => v == -1))) rows.RemoveAt(rows.Count - 1);
        return string.Join("|", rows);
    }

    private (List<SavingGame.SeenEgg> eggs, Dictionary<string, string> records) SaveAndResume(int slot)
    {
        Assert.True(_game.Save(slot));
        var eggs = _game.SeenEggs();
        var records = SavingGame.RecordsOf(slot);
        _game.Restart();
        _game.Resume(slot);
        return (eggs, records);
    }

    [Fact]
    public void A_classic_game_comes_back_at_the_height_it_was_saved_at_with_its_score_clock_and_launcher()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC, GAMEPLAY.SKILL_MODE_NOMARL);
        _game.Step(60); // the field fills up to the creation point
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        _game.Step(150); // it comes down for a while
        var f = _game.Field;
        _game.Bar.scorePanel!.SetScore(1234);
        f.mBestCombo = 4;
        float played = f.gameTime;
        int width = f.numcolMax;
        Assert.True(f.EggsInGrid().Count() > 40);

        var (eggs, records) = SaveAndResume(2);

        f = _game.Field;
        Assert.Equal(GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
        SavingGame.AssertSameEggs(eggs, _game.SeenEggs());
        Assert.Equal(1234, _game.Bar.scorePanel!.getFinalScore());
        Assert.Equal(played, f.gameTime, 3);
        Assert.Equal((width, 4), (f.numcolMax, f.mBestCombo));
        Assert.True(_game.Save(3));
        AssertSameRecords(records, SavingGame.RecordsOf(3));

        // The resumed field plays on: the first shot sets it going and rows keep coming.
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        float before = f.transform.position.Y;
        _game.Step(60);
        Assert.True(f.transform.position.Y < before, "the resumed field comes down");
    }

    [Theory]
    [InlineData(40)] // rows still to come: the top row is written and stands where it was
    [InlineData(1)]  // the last row comes, then the anchor closes the field
    public void A_timer_game_comes_back_with_its_rows_to_go(int extraRowsToCome)
    {
        _game.NewGame(GAMEPLAY.MODE_TIMER, GAMEPLAY.SKILL_MODE_HARD);
        var f = _game.Field;
        _game.Step(90);
        f.numRowGen = Math.Min(f.numRowGen, extraRowsToCome);
        _game.Step(30);
        f.numRow = 12;
        f.HighestRow = 14;
        int toCome = f.numRowGen;

        var (eggs, records) = SaveAndResume(1);

        f = _game.Field;
        SavingGame.AssertSameEggs(eggs, _game.SeenEggs());
        Assert.Equal((12, 14, toCome), (f.numRow, f.HighestRow, f.numRowGen));
        Assert.Equal(12, _game.Bar.rowTogo!.rows);
        Assert.Equal("12", _game.Bar.rowTogo.lb_numRowRemain!.text);
        Assert.True(_game.Save(4));
        AssertSameRecords(records, SavingGame.RecordsOf(4));
    }

    /// <summary>
    /// A field as the stomped and fossil rounds build it: rows of eggs under a top row, which is
    /// the hidden anchor row in stomped games and a row of new eggs in fossil games.
    /// </summary>
    /// <summary>An egg holding the fossil piece is an anchor egg (id -1), as a loaded piece makes it.</summary>
    private static void HoldPiece(GameObject egg)
    {
        var script = egg.GetComponent<EggScript>()!;
        script.att.id = EggMatrix.ID_ANCHOR;
        script.SetContainPiece();
    }

    private void BuildClosedField(int rows, bool fossilPieces)
    {
        _game.EmptyGrid(rows);
        var f = _game.Field;
        int top = rows - 1;
        for (int r = top - 6; r < top; r++)
            for (int c = 3; c <= 11; c++)
                if ((r + c) % 5 != 0)
                {
                    var egg = _game.Put(r, c, (r * 3 + c) % 4, bonus: (r + c) % 7 == 0 ? EggMatrix.BONUS_2X : 0);
                    if (fossilPieces && c == 7 && r == top - 6) HoldPiece(egg);
                }
        bool shifted = (top & 1) == 0;
        foreach (var (c, _) in EggMatrix.RowLayout(f.NextRowCount(shifted), shifted))
            _game.Put(top, c, fossilPieces ? c % 3 : EggMatrix.ID_ANCHOR);
        f.even = (rows & 1) == 0;
        f.firstRun = true; // a round has been built
        f.UpdateLowestPos();
        // The launcher takes its eggs from the round's colours, as a loaded round gives them.
        f.updateIdRemain();
        var shooter = Shooter.Instance;
        shooter.ResetShooter();
        shooter.CreateNextEgg();
    }

    [Fact]
    public void A_stomped_game_comes_back_under_its_anchor_row()
    {
        _game.NewGame(GAMEPLAY.MODE_STOMBED, GAMEPLAY.SKILL_MODE_NOMARL);
        BuildClosedField(24, fossilPieces: false);
        var f = _game.Field;
        f.mRound = 3;
        f.mRealRound = 9;

        var (eggs, records) = SaveAndResume(0);

        f = _game.Field;
        SavingGame.AssertSameEggs(eggs, _game.SeenEggs());
        Assert.Equal((3, 9), (f.mRound, f.mRealRound));
        Assert.True(_game.Save(5));
        AssertSameRecords(records, SavingGame.RecordsOf(5));
    }

    [Fact]
    public void A_fossil_game_comes_back_with_the_eggs_that_hold_its_piece()
    {
        _game.NewGame(GAMEPLAY.MODE_FOSSILL, GAMEPLAY.SKILL_MODE_NOMARL);
        BuildClosedField(21, fossilPieces: true);
        _game.Field.curFosilRound = 50;

        // The piece sits in the block's top row, which a fossil field writes too.
        HoldPiece(_game.Field.matrix[20][7]!);

        var (eggs, records) = SaveAndResume(3);

        Assert.Equal(2, eggs.Count(e => e.Bonus == EggMatrix.FOSIL_PIECE_BONUS));
        SavingGame.AssertSameEggs(eggs, _game.SeenEggs());
        Assert.Equal(50, _game.Field.curFosilRound);
        Assert.True(_game.Save(4));
        AssertSameRecords(records, SavingGame.RecordsOf(4));
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, 7, 2)]
    [InlineData(GAMEPLAY.MODE_STOMBED, 11, 2)]
    [InlineData(GAMEPLAY.MODE_FOSSILL, 12, 3)]
    public void A_field_of_another_width_moves_the_walls_from_the_scene_places_for_nine_columns(int mode, int width, int columns)
    {
        _game.NewGame(mode);
        var f = _game.Field;
        var (left, right) = f.bgControl!.Targets;
        // A new fossil game has already set the walls for its first piece; the scene's places are for nine columns.
        float fromNine = (f.numcolMax - 9) * BgControl.COLUMN_HALF;
        (left, right) = (left + fromNine, right - fromNine);
        if (mode != GAMEPLAY.MODE_CLASIC) BuildClosedField(22, false);
        f.numcolMax = width;
        Assert.True(_game.Save(1));
        _game.Restart();
        _game.Resume(1);
        _game.Step(60 * (columns + 1));

        f = _game.Field;
        float step = columns * BgControl.COLUMN_HALF * Math.Sign(width - 9);
        var (l, r) = f.bgControl!.Targets;
        Assert.Equal(left - step, l, 3);
        Assert.Equal(right + step, r, 3);
        Assert.Equal(left - step, f.bgControl.leftWall!.localPosition.X, 3);
    }
}
