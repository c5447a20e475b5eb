/*
 * Checks the exact text GAMEPLAY.SaveMyStage puts in a slot and how LoadMyStage turns it back into
 * the static mode, status and skill fields, or refuses to. The tests share those static fields
 * with the game, and a SavingGame for each case resets them and gives it a data folder of its own.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Saving;

/// <summary>The game state's record: what the menu restores before the play scene loads.</summary>
public sealed class GameStateRecordTests : IDisposable
{
    private readonly SavingGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC, GAMEPLAY.GAMEPLAYING, 2, GAMEPLAY.GAMESTARTING)]
    [InlineData(GAMEPLAY.MODE_TIMER, GAMEPLAY.GAMESTARTING, 1, GAMEPLAY.GAMESTARTING)]
    [InlineData(GAMEPLAY.MODE_STOMBED, GAMEPLAY.GAMEPLAYING, 0, GAMEPLAY.GAMESTARTING)]
    [InlineData(GAMEPLAY.MODE_FOSSILL, GAMEPLAY.GAMEALERT, 1, GAMEPLAY.GAMEALERT)]
    public void The_record_restores_mode_skill_and_status_with_playing_coming_back_as_starting(int mode, int status, int skill, int restored)
    {
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.GameStatus = status;
        GAMEPLAY.skill_mode = skill;
        GAMEPLAY.SaveMyStage(4);
        Assert.Equal($"{{\"gameMode\":\"{mode}\", \"GameStatus\":\"{status}\", \"skill_mode\":\"{skill}\"}}", GameSaveInfo.Instance.LoadData(4, "GAMEPLAY"));

        // Clears the static fields, or the mode and skill set above would pass for restored ones.
        // The slot's record outlives this reset.
        GAMEPLAY.ResetProcessState();
        Assert.True(GAMEPLAY.LoadMyStage(4));
        Assert.Equal((mode, restored, skill), (GAMEPLAY.gameMode, GAMEPLAY.GameStatus, GAMEPLAY.skill_mode));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"gameMode\":\"104\", \"GameStatus\":\"9\", \"skill_mode\":\"0\"}")]
    [InlineData("{\"gameMode\":\"105\", \"GameStatus\":\"6\", \"skill_mode\":\"0\"}")]
    [InlineData("{\"GameStatus\":\"9\", \"skill_mode\":\"1\"}")]
    [InlineData("not a record")]
    [InlineData("[\"100\", \"9\"]")]
    public void A_slot_without_a_game_to_resume_answers_false_and_changes_nothing(string record)
    {
        // The empty case writes nothing, so slot 2 then has no record at all.
        if (record.Length > 0) GameSaveInfo.Instance.SaveData(2, "GAMEPLAY", record);
        GAMEPLAY.gameMode = GAMEPLAY.MODE_MAIN_MENU;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        // No record above holds skill 2, so a load that copied fields before refusing would show.
        GAMEPLAY.skill_mode = 2;

        Assert.False(GAMEPLAY.LoadMyStage(2));
        Assert.Equal((GAMEPLAY.MODE_MAIN_MENU, GAMEPLAY.GAMEOVER, 2), (GAMEPLAY.gameMode, GAMEPLAY.GameStatus, GAMEPLAY.skill_mode));
        Assert.False(GAMEPLAY.LoadMyStage(-1));
    }
}
