using System.Globalization;
using System.Numerics;
using System.Text;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The field's record in a save slot: its state in a fixed order of keys, then the eggs and their
// bonuses as two text grids, top row first, and the world height of the top row.
public partial class EggMatrix
{
    /// <summary>Name of the record in a save slot.</summary>
    public const string RecordName = "EggMatrix";
    /// <summary>Most rows a saved grid holds.</summary>
    public const int SAVED_ROWS = 30;
    /// <summary>What "yWorldPos" holds when the top row had no egg.</summary>
    private const float EMPTY_ROW_HEIGHT = -100f;

    /// <summary>A scalar of the record: its key, how it is written and how it is read back.</summary>
    private sealed record RecordKey(string Key, Action<EggMatrix, JSONNode> Write, Action<EggMatrix, JSONNode> Read);

    private static RecordKey Int(string key, Func<EggMatrix, int> get, Action<EggMatrix, int> set) =>
        new(key, (m, n) => n.AsInt = get(m), (m, n) => set(m, n.AsInt));

    private static RecordKey Bool(string key, Func<EggMatrix, bool> get, Action<EggMatrix, bool> set) =>
        new(key, (m, n) => n.AsBool = get(m), (m, n) => set(m, n.AsBool));

    /// <summary>A float; a stored value that is not a real number leaves the field as it is.</summary>
    private static RecordKey Float(string key, Func<EggMatrix, float> get, Action<EggMatrix, float> set) =>
        new(key, (m, n) => n.AsFloat = get(m), (m, n) =>
        {
            float v = n.AsFloat;
            if (float.IsFinite(v)) set(m, v);
        });

    private static RecordKey Text(string key, Func<EggMatrix, string> get, Action<EggMatrix, string> set) =>
        new(key, (m, n) => n.Value = get(m), (m, n) => set(m, n?.Value ?? ""));

    private static RecordKey Const(string key, string text) => new(key, (_, n) => n.Value = text, (_, _) => { });

    private static RecordKey ConstInt(string key, int value) => new(key, (_, n) => n.AsInt = value, (_, _) => { });

    private static RecordKey ConstBool(string key, bool value) => new(key, (_, n) => n.AsBool = value, (_, _) => { });

    private static RecordKey ConstFloat(string key, float value) => new(key, (_, n) => n.AsFloat = value, (_, _) => { });

    /// <summary>
    /// A key whose field belongs to a part of the field that is not in this build yet (the
    /// stomped rounds, the fossil rounds, the shaking eggs): its value is carried from the
    /// record it was read from to the next record, so no saved game loses it.
    /// </summary>
    private static RecordKey Carried(string key, string fallback) =>
        new(key, (m, n) => n.Value = m._carriedRecordValues.GetValueOrDefault(key, fallback),
            (m, n) => m._carriedRecordValues[key] = n == null ? fallback : n.Value);

    private readonly Dictionary<string, string> _carriedRecordValues = new(StringComparer.Ordinal);

    /// <summary>Keys 1 to 67 of the record, in the order they are written.</summary>
    private static readonly RecordKey[] ScalarKeys =
    [
        Carried("roundStomped", "0"),
        Int("numRow", m => m.numRow, (m, v) => m.numRow = v),
        Int("numRowGen", m => m.numRowGen, (m, v) => m.numRowGen = v),
        Float("firstLocalYPosMatrix", m => m.firstLocalYPosMatrix, (m, v) => m.firstLocalYPosMatrix = v),
        Text("roundStompedName", m => m.roundStompedName, (m, v) => m.roundStompedName = v),
        Text("roundStompedName1", m => m.roundStompedName1, (m, v) => m.roundStompedName1 = v),
        Int("mLowerTo", m => m.mLowerTo, (m, v) => m.mLowerTo = v),
        Int("mWarningSoundCountdown", m => m.mWarningSoundCountdown, (m, v) => m.mWarningSoundCountdown = v),
        Int("mRound", m => m.mRound, (m, v) => m.mRound = v),
        Int("mRealRound", m => m.mRealRound, (m, v) => m.mRealRound = v),
        Carried("mRoundViewCountdown", "0"),
        Bool("mCleared", m => m.mCleared, (m, v) => m.mCleared = v),
        Int("mClearedCountdown", m => m.mClearedCountdown, (m, v) => m.mClearedCountdown = v),
        Int("plusStompColEven", m => m.plusStompColEven, (m, v) => m.plusStompColEven = v),
        Int("plusStompColOdd", m => m.plusStompColOdd, (m, v) => m.plusStompColOdd = v),
        Bool("isToprowEven", m => m.isToprowEven, (m, v) => m.isToprowEven = v),
        Int("lastestNumColMax", m => m.lastestNumColMax, (m, v) => m.lastestNumColMax = v),
        ConstFloat("topHeightRow", 0f),
        ConstInt("rowCount", SAVED_ROWS),
        ConstFloat("topZDeep", 0f),
        Int("numcolMax", m => m.numcolMax, (m, v) => m.numcolMax = v),
        Bool("even", m => m.even, (m, v) => m.even = v),
        Bool("firstRun", m => m.firstRun, (m, v) => m.firstRun = v),
        Int("mShakerChance", m => m.mShakerChance, (m, v) => m.mShakerChance = v),
        Int("mBaseShakerChance", m => m.mBaseShakerChance, (m, v) => m.mBaseShakerChance = v),
        ConstBool("mShaker", false),
        ConstBool("mShaker1", false),
        Bool("BombExploded", m => m.BombExploded, (m, v) => m.BombExploded = v),
        Int("dropedEgg", m => m.dropedEgg, (m, v) => m.dropedEgg = v),
        Bool("isCrush", m => m.isCrush, (m, v) => m.isCrush = v),
        Int("mBestCombo", m => m.mBestCombo, (m, v) => m.mBestCombo = v),
        Int("mCombo", m => m.mCombo, (m, v) => m.mCombo = v),
        Int("mTemboComboDuration", m => m.mTemboComboDuration, (m, v) => m.mTemboComboDuration = v),
        Int("lowestRow", m => m.lowestRow, (m, v) => m.lowestRow = v),
        Float("CountDownTime", m => m.CountDownTime, (m, v) => m.CountDownTime = v),
        Float("safePointCountDown", m => m.safePointCountDown, (m, v) => m.safePointCountDown = v),
        Bool("roolingDown", m => m.roolingDown, (m, v) => m.roolingDown = v),
        Float("percentIncrease", m => m.percentIncrease, (m, v) => m.percentIncrease = v),
        Float("plusPecent", m => m.plusPecent, (m, v) => m.plusPecent = v),
        Float("realSpeed", m => m.realSpeed, (m, v) => m.realSpeed = v),
        Float("speedOverTime", m => m.speedOverTime, (m, v) => m.speedOverTime = v),
        Int("WhimrlyWacked", m => m.WhimrlyWacked, (m, v) => m.WhimrlyWacked = v),
        Int("mShakerX", m => m.mShakerX, (m, v) => m.mShakerX = v),
        Int("mShakerY", m => m.mShakerY, (m, v) => m.mShakerY = v),
        Int("mShakerCountdown", m => m.mShakerCountdown, (m, v) => m.mShakerCountdown = v),
        Int("mShakerX1", m => m.mShakerX1, (m, v) => m.mShakerX1 = v),
        Int("mShakerY1", m => m.mShakerY1, (m, v) => m.mShakerY1 = v),
        Int("mShakerCountdown1", m => m.mShakerCountdown1, (m, v) => m.mShakerCountdown1 = v),
        Float("MoveTimeBomb", m => m.MoveTimeBomb, (m, v) => m.MoveTimeBomb = v),
        Float("BombMoveSpeed", m => m.BombMoveSpeed, (m, v) => m.BombMoveSpeed = v),
        Bool("moveUpNow", m => m.moveUpNow, (m, v) => m.moveUpNow = v),
        Float("timeMoveUp", m => m.timeMoveUp, (m, v) => m.timeMoveUp = v),
        Float("timerMoveUp", m => m.timerMoveUp, (m, v) => m.timerMoveUp = v),
        Bool("isInDanger", m => m.isInDanger, (m, v) => m.isInDanger = v),
        Float("SpeedCrush", m => m.SpeedCrush, (m, v) => m.SpeedCrush = v),
        Float("crushSpeedIncrease", m => m.crushSpeedIncrease, (m, v) => m.crushSpeedIncrease = v),
        Float("desCrus", m => m.desCrus, (m, v) => m.desCrus = v),
        Bool("stompedFirstStartMove", m => m.stompedFirstStartMove, (m, v) => m.stompedFirstStartMove = v),
        Bool("stompedMoveDownOneRow", m => m.stompedMoveDownOneRow, (m, v) => m.stompedMoveDownOneRow = v),
        Float("stompedNextStopPoint", m => m.stompedNextStopPoint, (m, v) => m.stompedNextStopPoint = v),
        Int("lastLowestRow", m => m.lastLowestRow, (m, v) => m.lastLowestRow = v),
        Bool("moveUpOneRow", m => m.moveUpOneRow, (m, v) => m.moveUpOneRow = v),
        Int("HighestRow", m => m.HighestRow, (m, v) => m.HighestRow = v),
        Float("gameTime", m => m.gameTime, (m, v) => m.gameTime = v),
        Int("curFosilRound", m => m.curFosilRound, (m, v) => m.curFosilRound = v),
        Float("fosilFallSpeed", m => m.fosilFallSpeed, (m, v) => m.fosilFallSpeed = v),
        Float("fosilFallSpeedUp", m => m.fosilFallSpeedUp, (m, v) => m.fosilFallSpeedUp = v),
    ];

    /// <summary>The keys of the record in the order they are written (the 67 scalars, then the grids and the height).</summary>
    public static IEnumerable<string> RecordKeys => ScalarKeys.Select(k => k.Key).Concat(["matrixEgg", "matrixBonus", "yWorldPos"]);

    /// <summary>
    /// Whether a saved grid begins with the top row: classic and fossil fields, whose top row is
    /// one of eggs (in fossil games it may hold the piece itself), and timer fields while rows are
    /// still to come. Stomped fields and finished timer fields are closed by the hidden anchor row,
    /// which is not written and is built again on resuming.
    /// </summary>
    public static bool SavesFromTopRow(int numRowGen) =>
        GAMEPLAY.isGameClassic() || GAMEPLAY.isGameFosil() || (GAMEPLAY.isGameTimer() && numRowGen > 0);

    // ---- writing ---------------------------------------------------------------------------

    /// <summary>Writes the record "EggMatrix" into the slot.</summary>
    public void SaveMyStage(int slot)
    {
        GameSaveInfo.Instance.SaveData(slot, RecordName, BuildRecord().ToString());
    }

    /// <summary>The field's record as a node tree.</summary>
    public JSONObject BuildRecord()
    {
        var record = new JSONObject();
        foreach (var key in ScalarKeys) key.Write(this, record[key.Key]);

        int top = matrix.Count - 1;
        int start = SavesFromTopRow(numRowGen) ? top : top - 1;
        int low = Math.Max(0, matrix.Count - SAVED_ROWS);
        // The stored parity is always that of the row above the first written row.
        if (start < top) record["even"].AsBool = !even;

        record["matrixEgg"] = GridText(start, low, EggCellValue);
        record["matrixBonus"] = GridText(start, low, BonusCellValue);
        record["yWorldPos"].AsFloat = GetRowWorldPos(top).Y;
        return record;
    }

    /// <summary>Rows <paramref name="start"/> down to <paramref name="low"/>, joined by "|"; each row its 15 cells, each followed by ",".</summary>
    private string GridText(int start, int low, Func<GameObject?, int> cell)
    {
        var sb = new StringBuilder();
        for (int r = start; r >= low; r--)
        {
            if (r != start) sb.Append('|');
            var cells = matrix[r];
            for (int c = 0; c < MATRIX_WIDTH; c++)
                sb.Append(cell(cells[c] != null ? cells[c] : null).ToString(CultureInfo.InvariantCulture)).Append(',');
        }
        return sb.ToString();
    }

    /// <summary>-1 for an empty cell, else the egg's id + 1 (an anchor is 0).</summary>
    private int EggCellValue(GameObject? egg)
    {
        var att = GetEggAtt(egg);
        return att is null ? -1 : att.id + 1;
    }

    /// <summary>-1 for an empty cell, 999 for an egg holding a fossil piece in fossil games, else the bonus id (0 for none).</summary>
    private int BonusCellValue(GameObject? egg)
    {
        var script = egg != null ? egg.GetComponent<EggScript>() : null;
        if (script is null) return -1;
        if (GAMEPLAY.isGameFosil() && script.IsContainFosilPiece()) return FOSIL_PIECE_BONUS;
        return script.att.specId;
    }

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>The saved field could not be rebuilt, so this field started a new game of its mode.</summary>
    public bool resumeFailed { get; private set; }

    /// <summary>A saved field that cannot be rebuilt gives way to a new game of the mode, on the rows a new game starts with.</summary>
    private void StartAfterFailedResume()
    {
        Log.Error("the saved field could not be rebuilt; a new game of the mode starts");
        resumeFailed = true;
        AddEmptyRows(StartingEmptyRows());
    }

    /// <summary>
    /// Rebuilds the whole field from save slot <paramref name="slot"/> (the field has no rows yet).
    /// False, with the field left as it was, when the slot holds no readable record of it.
    /// </summary>
    public bool LoadMyStage(int slot)
    {
        var saved = ReadSavedField(slot);
        if (saved is null) return false;
        var (record, eggRows, bonusRows, count, topY) = saved.Value;

        foreach (var key in ScalarKeys) key.Read(this, record[key.Key]);
        // A push-up under way when the game was saved cannot go on: where it started and where
        // it was going are not in the record, and the rebuilt field stands in a new frame.
        if (moveUpNow)
        {
            Log.Info("the push-up under way when the game was saved is not resumed");
            moveUpNow = false;
            timerMoveUp = 0f;
        }

        Guard("the side bar's game info", () => sideBar?.UpdateGameInfo());
        Guard("the side walls", PlaceWallsForWidth);

        foreach (var g in EggsInGrid().ToList()) Destroy(g);
        matrix.Clear();
        rowCount = 0;
        AddEmptyRows(count);
        topZDeep = 0f;
        float localTop = float.IsNaN(topY) ? 0f : transform.InverseTransformPoint(new Vector3(0f, topY, 0f)).Y;
        topHeightRow = localTop - count * EGG_HEGHT + (SavesFromTopRow(numRowGen) ? EGG_HEGHT : 0f);

        GenObjectFromMatrix(ToGrid(eggRows, count), ToGrid(bonusRows, count));
        updateIdRemain();
        UpdateLowestPos();

        if (GAMEPLAY.isGameTimer()) ResumeTimerField();
        return true;
    }

    /// <summary>
    /// The record of the slot with its two grids split into rows, the number of rows to rebuild
    /// (30 when the stored parity is shifted, else 31) and the top row's world height (NaN when
    /// the top row was empty); null, logged, when there is none or it cannot be used.
    /// </summary>
    private (JSONNode record, List<int[]> eggs, List<int[]> bonuses, int count, float topY)? ReadSavedField(int slot)
    {
        string text = GameSaveInfo.Instance.LoadData(slot, RecordName);
        if (text.Length == 0)
        {
            Log.Error($"slot {slot} holds no field record");
            return null;
        }
        JSONNode? record;
        try { record = JSONNode.Parse(text); }
        catch (JSONException ex)
        {
            Log.Error($"the field record of slot {slot} cannot be read ({ex.Message})");
            return null;
        }
        if (record?.AsObject is null)
        {
            Log.Error($"the field record of slot {slot} is not a record");
            return null;
        }
        int count = record["even"].AsBool ? SAVED_ROWS : SAVED_ROWS + 1;
        var eggs = ParseGridText(record["matrixEgg"].Value);
        var bonuses = ParseGridText(record["matrixBonus"].Value);
        if (eggs.Count > count || bonuses.Count > count)
        {
            Log.Error($"the field record of slot {slot} holds {Math.Max(eggs.Count, bonuses.Count)} rows; at most {count} fit");
            return null;
        }
        float topY = record["yWorldPos"].AsFloat;
        if (!float.IsFinite(topY))
        {
            Log.Error($"the field record of slot {slot} has no usable height");
            return null;
        }
        // An empty top row has no height; the rebuilt field then stands where a new one starts.
        if (topY <= EMPTY_ROW_HEIGHT) topY = float.NaN;
        return (record, eggs, bonuses, count, topY);
    }

    /// <summary>
    /// The rows of a grid text, as written: each row's cells in column order; an item that is not
    /// a number (the empty one after the last comma) is -1, and only the first 15 items count.
    /// </summary>
    public static List<int[]> ParseGridText(string? text)
    {
        var rows = new List<int[]>();
        if (string.IsNullOrEmpty(text)) return rows;
        foreach (var rowText in text.Split('|'))
        {
            var cells = new int[MATRIX_WIDTH];
            Array.Fill(cells, -1);
            var items = rowText.Split(',');
            for (int j = 0; j < MATRIX_WIDTH && j < items.Length; j++)
                if (int.TryParse(items[j], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) cells[j] = v;
            rows.Add(cells);
        }
        return rows;
    }

    /// <summary>Text row k goes to grid row count - 1 - k; the rows below the written ones stay empty (-1).</summary>
    private static List<int[]> ToGrid(List<int[]> textRows, int count)
    {
        var grid = new List<int[]>(count);
        for (int r = 0; r < count; r++)
        {
            var cells = new int[MATRIX_WIDTH];
            Array.Fill(cells, -1);
            grid.Add(cells);
        }
        for (int k = 0; k < textRows.Count; k++) grid[count - 1 - k] = textRows[k];
        return grid;
    }

    /// <summary>
    /// The scene sets its walls and zoom for 9 columns; a resumed field of another width moves
    /// them from there. Fossil fields also shake and zoom the camera to the width.
    /// </summary>
    private void PlaceWallsForWidth()
    {
        int d = numcolMax - 9;
        if (d == 0) return;
        bool fossil = GAMEPLAY.isGameFosil();
        if (fossil) cameraControl?.ShakeCamera();
        if (d > 0) bgControl?.moveOut(d);
        else bgControl?.moveIn(-d);
        if (fossil) cameraControl?.ScaleMe(numcolMax, Math.Abs(d));
    }

    /// <summary>Timer games: music, ceiling, the rows to go, and the anchor row once every row has come.</summary>
    private void ResumeTimerField()
    {
        Guard("the play-field music", () =>
        {
            var sound = KVSound.Instance;
            sound.playMusic(sound._Omniphilia_1);
        });
        PutUpCeling();
        sideBar?.rowTogo?.SetRow(numRow);
        if (numRowGen > 0) return;
        GenEggRowTOP(LargestWithParity(numcolMax, even), even);
        even = !even;
    }

    /// <summary>The largest even (when <paramref name="even"/>) or odd number not above <paramref name="width"/>.</summary>
    private static int LargestWithParity(int width, bool even) => ((width & 1) == 0) == even ? width : width - 1;

    private static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, "resuming " + what); }
    }
}
