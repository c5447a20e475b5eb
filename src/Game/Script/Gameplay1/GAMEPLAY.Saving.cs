using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The game state's record in a save slot: mode, status and skill, read by the menu before the
// play scene loads.
public static partial class GAMEPLAY
{
    /// <summary>Name of the record in a save slot.</summary>
    public const string RecordName = "GAMEPLAY";

    /// <summary>Whether a game of this mode can be saved and resumed (battles and tournament games cannot).</summary>
    public static bool CanSaveCurrentGame() =>
        !isTournament && IsResumableMode(gameMode);

    /// <summary>The single-player modes that have a play scene to resume into.</summary>
    public static bool IsResumableMode(int mode) => mode is MODE_CLASIC or MODE_TIMER or MODE_STOMBED or MODE_FOSSILL;

    /// <summary>Writes "gameMode", "GameStatus" and "skill_mode" into the slot.</summary>
    public static void SaveMyStage(int slot)
    {
        var record = new JSONObject();
        record["gameMode"].AsInt = gameMode;
        record["GameStatus"].AsInt = GameStatus;
        record["skill_mode"].AsInt = skill_mode;
        GameSaveInfo.Instance.SaveData(slot, RecordName, record.ToString());
    }

    /// <summary>
    /// Restores mode, status and skill from the slot at once (a game saved while playing comes
    /// back as starting). False, with nothing changed, when the slot holds no readable record of
    /// a game that can be resumed.
    /// </summary>
    public static bool LoadMyStage(int slot)
    {
        string text = GameSaveInfo.Instance.LoadData(slot, RecordName);
        Log.Info("saved game state of slot " + slot + ": " + text);
        if (text.Length == 0) return false;

        JSONNode? record;
        try { record = JSONNode.Parse(text); }
        catch (JSONException ex)
        {
            Log.Error($"the game state of slot {slot} cannot be read ({ex.Message})");
            return false;
        }
        if (record?.AsObject is null)
        {
            Log.Error($"the game state of slot {slot} is not a record");
            return false;
        }
        int mode = record["gameMode"].AsInt;
        if (!IsResumableMode(mode))
        {
            Log.Error($"slot {slot} holds a game of mode {mode}, which cannot be resumed");
            return false;
        }
        int status = record["GameStatus"].AsInt;
        gameMode = mode;
        GameStatus = status == GAMEPLAYING ? GAMESTARTING : status;
        skill_mode = record["skill_mode"].AsInt;
        return true;
    }
}
