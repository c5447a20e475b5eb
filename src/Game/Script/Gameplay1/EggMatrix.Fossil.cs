using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Fossil mode: 45 rounds per variant, each a block of eggs with one fossil piece on one egg.
// Freeing that egg (broken or dropped) passes the round: the field rises, a stage bonus is paid
// and the progress panel shows the fossil so far. Panic creeps down all the time and faster at
// every clock cycle; Strategic stands still and is stamped one row down at every clock cycle.
public partial class EggMatrix
{
    /// <summary>Ticks of the pause after a freed piece, two per frame.</summary>
    public const int FOSIL_CLEAR_TEXT_TICK = 260;
    public const int FOSIL_BONUS_TICK = 225;
    public const int FOSIL_PANEL_TICK = 125;
    public const int FOSIL_STAGE_BONUS = 1000;
    /// <summary>Panic's creep is the piece's fall speed plus this.</summary>
    public const float FOSIL_BASE_CREEP = 0.03f;
    /// <summary>The scale and depth of a piece picture on its egg.</summary>
    public static readonly Vector3 PIECE_SCALE = new(1.5f, 1.5f, 1f);
    public static readonly Vector3 PIECE_LOCAL_POS = new(0f, 0f, -1f);

    /// <summary>Fossil piece templates by object name.</summary>
    public readonly Dictionary<string, Prefab> dicFosilPieces = new(StringComparer.Ordinal);
    /// <summary>The piece picture placed in the field; not saved.</summary>
    public GameObject? loadedFosilPiece;
    /// <summary>The current piece has been freed.</summary>
    public bool isFosilPieceClear;
    /// <summary>The progress panel shows between two rounds.</summary>
    public bool isShowLstFosil;
    public FosilShowPanel? fsPanel;
    /// <summary>The integer fields of the current piece string.</summary>
    public readonly Dictionary<string, int> dicFosilData = new(StringComparer.Ordinal);
    /// <summary>The panic variant's creep speed, units per second.</summary>
    public float fosilFallSpeed = PieceString.DEFAULT_FALL_SPEED;
    public float fosilFallSpeedUp = PieceString.DEFAULT_FALL_SPEED_UP;

    /// <summary>Number of fossil piece strings (45 per variant).</summary>
    public static int FosilPieceCount => FosilRounds.Data_.Length;

    /// <summary>
    /// The panel is up between rounds. It also reads true from the moment a piece is freed until
    /// the next piece is in place, so the game is never saved halfway through a pass.
    /// </summary>
    public bool IsShowLstFosil => isShowLstFosil || isFosilPieceClear;

    private bool IsStrategic => GAMEPLAY.skill_mode == GAMEPLAY.SKILL_MODE_NOMARL;

    /// <summary>Loads entry <paramref name="piece"/> of the piece strings and titles the round with it.</summary>
    public void LoadFosillPiece(int piece)
    {
        var shooter = Shooter.Instance;
        shooter.ResetShooter();
        Log.Info(FosilRounds.Data_.Length + " - " + piece);
        if (piece < 0 || piece >= FosilRounds.Data_.Length)
        {
            Log.Error("fossil piece " + piece + " does not exist; nothing loaded");
            return;
        }
        LoadFosilPieceData(FosilRounds.Data_[piece]);
        roundStompedName = "Fosil " + piece + ":\n" + roundStompedName1;
        RoundTitle?.ShowMeUp(roundStompedName);
        mCleared = false;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
    }

    /// <summary>Parses one piece string and builds its block, with the piece on its egg.</summary>
    public void LoadFosilPieceData(string data)
    {
        Log.Info("call process piece data");
        ResetFosil();
        var shooter = Shooter.Instance;
        shooter.mQueueLength = 0;

        var piece = PieceString.Read(data);
        if (piece is null) return;
        PieceString.Report(piece, "fossil piece");
        roundStompedName1 = piece.Name;
        dicFosilData.Clear();
        foreach (var (key, value) in piece.Values) dicFosilData[key] = value;
        fosilFallSpeed = piece.FallSpeed;
        fosilFallSpeedUp = piece.FallSpeedUp;
        realSpeed = fosilFallSpeed + FOSIL_BASE_CREEP;

        SetRoundWidth(Math.Clamp(PieceString.ColumnsOf(piece.Get("WIDTH", 18)), 1, MATRIX_WIDTH));

        int colours = Math.Clamp(piece.Get("COLORS", 3), 1, LAST_COLOUR_ID + 1);
        listIdRemain.Clear();
        for (int id = 0; id < colours; id++) listIdRemain.Add(id);
        LoadCrackFromRemainId();

        int rows = Math.Clamp(piece.Get("ROWS", 4), 0, 40);
        MoveField((4 - rows) * EGG_HEGHT);
        BuildFosilBlock(piece.Setup, rows);

        var (row, slot) = FosilShape.PieceCell(numcolMax, rows, piece.Get("FX", 0), piece.Get("FY", 0));
        var egg = GetEgg(row, slot);
        if (egg == null) Log.Error($"fossil piece {piece.Name}: cell ({row}, {slot}) holds no egg; the round cannot be passed");
        else
        {
            LoadFosilPieceToEgg(egg.GetComponent<EggScript>()!);
            HideEggInsideFosilPiece();
        }

        int kroney = piece.Get("KRONEY", 18);
        if (kroney > 0) Guarded(() => KroneyHouse.Instance.SetWaitTime(kroney / 18f), "setting the clock's step");
        else Log.Warning($"fossil piece {piece.Name}: clock step {kroney} ignored");

        if (piece.Has("BONUS") && shooter.mEggQueue.Length > 0)
        {
            shooter.mEggQueue[shooter.mQueueLength] = 1;
            shooter.mBonusQueue[shooter.mQueueLength] = piece.Get("BONUS", 0);
            shooter.mQueueLength++;
        }
        shooter.mQueuePos = 0;
        UpdateLowestPos();
        Log.Info("call Shooter.Instance.CreateNextEgg");
        shooter.CreateNextEgg();
    }

    /// <summary>
    /// Empties the field for a new piece: every egg destroyed, the grid cut to its 17 empty base
    /// rows, the row counters and the layout back at the bottom, the freed flag cleared.
    /// </summary>
    public void ResetFosil()
    {
        cameraControl?.UnShakeCamera();
        foreach (var cells in matrix)
            for (int c = 0; c < MATRIX_WIDTH; c++)
            {
                if (cells[c] != null) Destroy(cells[c]!);
                cells[c] = null;
            }
        if (matrix.Count > FosilShape.BASE_ROW) matrix.RemoveRange(FosilShape.BASE_ROW, matrix.Count - FosilShape.BASE_ROW);
        while (matrix.Count < FosilShape.BASE_ROW) matrix.Add(new GameObject?[MATRIX_WIDTH]);
        rowCount = FosilShape.BASE_ROW;
        topHeightRow = 0f;
        topZDeep = 0f;
        even = false;
        isFosilPieceClear = false;
        var shooter = Shooter.Instance;
        if (shooter.mEggQueue.Length < Shooter.QUEUE_SIZE) shooter.mEggQueue = new int[Shooter.QUEUE_SIZE];
        if (shooter.mBonusQueue.Length < Shooter.QUEUE_SIZE) shooter.mBonusQueue = new int[Shooter.QUEUE_SIZE];
    }

    /// <summary>Lays the block upward from row 17, centred and shifted rows by turns.</summary>
    private void BuildFosilBlock(string? setup, int rows)
    {
        var counts = FosilShape.RowCounts(setup, numcolMax, rows);
        if (counts.Length == 0 && rows > 0) Log.Warning($"fossil shape \"{setup}\" is unknown; no block built");
        for (int i = 0; i < counts.Length; i++)
        {
            bool shifted = (i & 1) == 1;
            GenEggRow(FosilShape.EggsInRow(counts[i], !shifted, numcolMax), shifted);
        }
        even = (counts.Length & 1) == 1;
    }

    /// <summary>Hides the eggs under the current round's piece picture.</summary>
    public void HideEggInsideFosilPiece()
    {
        if (curFosilRound < 1 || curFosilRound > FosilRounds.DataHideEggs.Length) return;
        foreach (var cell in FosilRounds.DataHideEggs[curFosilRound - 1].posToWraps)
        {
            var script = GetEgg(cell.x, cell.y)?.GetComponent<EggScript>();
            if (script is null)
            {
                Log.Warning($"fossil round {curFosilRound}: hidden cell {cell} holds no egg");
                continue;
            }
            script.att.id = ID_ANCHOR;
            script.HideEggFosil();
        }
    }

    /// <summary>Puts the current piece's picture on an egg, which then holds the piece and counts as no colour.</summary>
    public void LoadFosilPieceToEgg(EggScript es)
    {
        if (loadedFosilPiece != null) DestroyImmediate(loadedFosilPiece);
        loadedFosilPiece = null;
        if (dicFosilPieces.TryGetValue(roundStompedName1, out var template))
        {
            var picture = template.Instantiate(es.transform);
            picture.transform.localScale = PIECE_SCALE;
            picture.transform.localPosition = PIECE_LOCAL_POS;
            loadedFosilPiece = picture;
        }
        else Log.Warning($"fossil piece \"{roundStompedName1}\" has no picture in this scene; the egg holds it unseen");
        es.att.id = ID_ANCHOR;
        es.SetContainPiece();
    }

    /// <summary>A rebuilt egg saved as holding the piece gets it back.</summary>
    private void LoadPieceIntoEgg(GameObject egg)
    {
        var script = egg.GetComponent<EggScript>();
        if (script is not null) LoadFosilPieceToEgg(script);
    }

    /// <summary>The piece is free: the round is passed, unless the game is already over.</summary>
    public void FosilPiecePassRound()
    {
        if (GAMEPLAY.IsGameOver()) return;
        isFosilPieceClear = true;
        UserData.Instance.IncreasePlayCount();
        mClearedCountdown = CLEARED_TICKS;
        mCleared = true;
        curFosilRound++;
        mRound++;
        Guarded(() => KroneyHouse.Instance.ResetCount(), "flipping the clock");
    }

    /// <summary>The panel's continue: the next piece, or after the variant's last one the end of the challenge.</summary>
    public void NextFosilPieceRound()
    {
        Guarded(() => RescuePanel.Instance.CheckUpdateRescueWHenNextLevel(), "lowering the continues for a new round");
        if (CheckEndFosilRound()) LoadFosillPiece(FosilRounds.Data_.Length - curFosilRound);
        else
        {
            RoundTitle?.ShowMeUp("Challenge Cleared!");
            LateEndFosil();
        }
    }

    /// <summary>One second later: the game is over and the end panel opens.</summary>
    private void LateEndFosil() => RunnerHelper.DoDelayActionRunner(this, 1f, () =>
    {
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        Guarded(() => EndPanel.Instance.ShowEndGame(false), "opening the end panel");
        Guarded(() => sideBar?.ChangeZoved(), "the side bar's leaving animation");
    });

    /// <summary>True while the variant has rounds left.</summary>
    public bool CheckEndFosilRound() =>
        curFosilRound <= (IsStrategic ? 2 * FosilRounds.ROUNDS_PER_VARIANT : FosilRounds.ROUNDS_PER_VARIANT);

    /// <summary>The round within the variant, 1 to 45 (the next one after a pass).</summary>
    public int FosilRoundInVariant => IsStrategic ? curFosilRound - FosilRounds.ROUNDS_PER_VARIANT : curFosilRound;

    /// <summary>The clock house's cycle end: Strategic is stamped a row down; both speed up.</summary>
    public void SpeedUpFosil()
    {
        if (IsStrategic)
        {
            stompedNextStopPoint = transform.localPosition.Y - EGG_HEGHT;
            stompedMoveDownOneRow = true;
        }
        realSpeed += fosilFallSpeedUp;
    }

    /// <summary>The fossil step of the per-frame driver, while playing.</summary>
    public void SpeedControlFosil()
    {
        float dt = Time.deltaTime;
        if (isFosilPieceClear)
        {
            if (transform.localPosition.Y < firstLocalYPosMatrix) MoveField(STOMP_SPEED * dt);
            for (int tick = 0; tick < 2 && mClearedCountdown > 0; tick++)
            {
                mClearedCountdown--;
                if (mClearedCountdown == FOSIL_CLEAR_TEXT_TICK) RoundTitle?.ShowMeUp(LocallizeManage.GetText("stageClearBonus"));
                else if (mClearedCountdown == FOSIL_BONUS_TICK) ScoreAbsolute(FOSIL_STAGE_BONUS, Vector3.Zero);
                else if (mClearedCountdown == FOSIL_PANEL_TICK) ShowFosilPanel();
            }
            return;
        }

        if (BombExploded)
        {
            MoveTimeBomb -= dt;
            MoveField(BombMoveSpeed * dt);
            if (MoveTimeBomb <= 0f)
            {
                BombExploded = false;
                MoveTimeBomb = 0.2f;
            }
            if (!IsStrategic) return;
        }
        else if (moveUpNow)
        {
            StepPushUp();
            return;
        }
        else if (IsStrategic) StrategicDanger();
        else
        {
            if (DangerStep()) return;
            MoveField(-realSpeed * dt);
            return;
        }

        if (stompedMoveDownOneRow)
        {
            if (transform.localPosition.Y > stompedNextStopPoint) MoveField(-STOMP_SPEED * dt);
            else stompedMoveDownOneRow = false;
        }
    }

    /// <summary>Strategic's danger check: the countdown at the limit line, and its end above it.</summary>
    private void StrategicDanger()
    {
        if (LowestY <= WorldY(limitPos, float.NegativeInfinity))
        {
            Dino.Instance.ShowAlert();
            CountDownTime -= Time.deltaTime;
            if (CountDownTime <= 0f)
            {
                GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
                CrusdMedown(false);
            }
            return;
        }
        isInDanger = false;
        if (CountDownTime < 3f)
        {
            CountDownTime = DangerSeconds;
            Dino.Instance.ShowNormal();
        }
    }

    private void ShowFosilPanel()
    {
        var panel = fsPanel != null ? fsPanel : fsPanel = FindObjectOfType<FosilShowPanel>(true);
        if (panel != null) Guarded(() => panel.ShowUI(FosilRoundInVariant), "showing the fossil panel");
        else Log.Warning("no fossil panel in this scene");
        RoundTitle?.HideMe();
        isShowLstFosil = true;
    }

    /// <summary>Does nothing: fossil games have no time control of their own.</summary>
    public void FosilModeTimeControl() { }

    /// <summary>Stores the fossil progress under a name (no screen uses it).</summary>
    public void SaveFosilRound(string nameSave)
    {
        Prefs.SetInt(nameSave + "_round", curFosilRound);
        Prefs.SetInt(nameSave + "_score", fsPanel != null ? fsPanel.GetRuntimeFosilScore() : 0);
    }

    /// <summary>Reads a stored fossil progress; a missing one (-1) changes nothing.</summary>
    public void LoadFosilFromData(string nameSave)
    {
        int round = Prefs.GetInt(nameSave + "_round", -1);
        if (round == -1) return;
        if (round < 1 || round > FosilRounds.Data_.Length)
        {
            Log.Warning($"stored fossil round {round} is out of range; ignored");
            return;
        }
        ScorePanelOrNull?.SetScore(Prefs.GetInt(nameSave + "_score", 0));
        curFosilRound = round;
        GAMEPLAY.skill_mode = round > FosilRounds.ROUNDS_PER_VARIANT ? GAMEPLAY.SKILL_MODE_NOMARL : GAMEPLAY.SKILL_MODE_EASY;
    }
}
