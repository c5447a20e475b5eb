using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play field of an egg-shooter scene: the grid of eggs, its rows and colours, and the
/// field's life cycle (creation and start per mode, the per-frame driver, descent, danger,
/// crush and push-up). One per play scene; it moves by moving its own transform, and every
/// egg in the grid is its child. Its own creation step replaces the singleton base's, so the
/// class-wide instance is whatever the accessor finds in the current scene.
/// </summary>
public partial class EggMatrix : Singleton<EggMatrix>
{
    // ---- grid constants ---------------------------------------------------------------
    public const int MATRIX_WIDTH = 15;
    public const float EGG_WIDTH = 0.51f;
    public const float EGG_HEGHT = 0.5f;
    public const float EVENT_MID_POS = 0.255f;
    public const float EVENT_ZERO_POS = -3.345f;
    public const float ODD_ZERO_POS = -3.57f;
    /// <summary>Depth step between two rows: higher rows lie farther and are drawn first.</summary>
    public const float ROW_Z_STEP = 0.000011f;

    public const int ID_ANCHOR = -1;
    public const int ID_BOMB = 1000;
    public const int FIRST_COLOUR_ID = 0;
    public const int LAST_COLOUR_ID = 16;

    // Bonus ids, carried by an egg as its second sprite.
    public const int BONUS_LIGHTBULB = 1;
    public const int BONUS_2X = 2;
    public const int BONUS_3X = 3;
    public const int BONUS_4X = 4;
    public const int BONUS_RAISE = 5;
    public const int BONUS_WIDEN = 6;
    public const int BONUS_NARROW = 7;
    public const int BONUS_5 = 8;
    public const int BONUS_10 = 9;
    public const int BONUS_15 = 10;
    /// <summary>In a fossil game's bonus grid: the egg holds the fossil piece.</summary>
    public const int FOSIL_PIECE_BONUS = 999;

    // ---- descent constants ------------------------------------------------------------
    public const float SLOWEST_SPEED = 0.06f;
    public const float SLOW_SPEED = 0.14f;
    public const float FAST_SPEED = 1.0f;

    /// <summary>Stored plain setting: plays counted while the ad facade is in new-user mode.</summary>
    public const string NEW_USER_PLAY_COUNT_KEY = "tkvwvt5v2iu9fzab2drgnyr7ef6zzq2dmc5bslu0qwwarb8rabjk";
    private const int NEW_USER_PLAY_COUNT_MAX = 5;

    // ---- scene references (set by the play scene) --------------------------------------
    public Transform? limitPos;
    /// <summary>Lowest-row marker, a child of the field.</summary>
    public Transform? lowestPos;
    public Transform? slowPoint;
    public Transform? slowestPoint;
    /// <summary>Rows are generated while the top row is below it.</summary>
    public Transform? createrPoint;
    public Transform? timerLowestLimitPoint;
    public Transform? timerTopLimitPoint;
    /// <summary>Drawn just above the top row of closed fields; a child of the field.</summary>
    public GameObject? ceiling;
    /// <summary>The mother's foot; it sinks with a crushed field.</summary>
    public GameObject? bigFoot;
    public SideBar? sideBar;
    public Manameter? manameter;
    public CameraControl? cameraControl;
    public BgControl? bgControl;
    /// <summary>Fossil piece templates, found by object name.</summary>
    public List<Prefab> FosilPieces = new();
    /// <summary>Entries 0 to 2: egg object variants; entry 3: the bomb.</summary>
    public Prefab?[] EggList = new Prefab?[4];

    // ---- grid state ---------------------------------------------------------------------
    /// <summary>The rows; index 0 is the lowest, new rows are appended at the top.</summary>
    public readonly List<GameObject?[]> matrix = new();
    private int _numcolMax = 9;
    /// <summary>Current field width in eggs, never wider than the grid.</summary>
    public int numcolMax
    {
        get => _numcolMax;
        set => _numcolMax = Math.Min(value, MATRIX_WIDTH);
    }
    /// <summary>Layout of the next generated row: true is shifted right by half a pitch.</summary>
    public bool even;
    /// <summary>Rows added so far; a new egg's row index is this at its creation.</summary>
    public int rowCount;
    public float topHeightRow;
    public float topZDeep;
    /// <summary>Colours in play.</summary>
    public readonly List<int> listIdRemain = new();
    /// <summary>Pool of inactive egg objects, first in first out.</summary>
    public readonly Queue<GameObject> recycleList = new();
    /// <summary>Index of the empty row just below the lowest row that holds eggs.</summary>
    public int lowestRow;
    /// <summary>A row has been generated; per-frame generation runs only after that.</summary>
    public bool firstRun;

    // ---- life-cycle state ---------------------------------------------------------------
    public float realSpeed = 0.2f;
    public float percentIncrease = 0.01f;
    public float plusPecent = 0.005f;
    public float speedControlMul = 1f;
    public float speedOverTime;
    public float safePointCountDown = 3f;
    public bool roolingDown;
    public bool isInDanger;
    public float CountDownTime = 3f;
    public bool isUsingHelp;
    public bool BombExploded;
    public float MoveTimeBomb = 0.2f;
    public float BombMoveSpeed = 10f;
    public bool moveUpNow;
    public float timeMoveUp = 3f;
    public float timerMoveUp;
    public Vector3 startPosition;
    public Vector3 targetMoveUp;
    public bool isCrush;
    public float SpeedCrush = 25f;
    public float crushSpeedIncrease = 1f;
    public float desCrus;
    public float gameTime;
    /// <summary>Timer games: rows to go.</summary>
    public int numRow;
    /// <summary>Timer games: rows still to be generated.</summary>
    public int numRowGen;
    public int lastLowestRow;
    public int HighestRow;
    public bool moveUpOneRow;
    public int WhimrlyWacked;
    public float firstLocalYPosMatrix;
    public int mRound;
    public int mRealRound;
    public int curFosilRound = 1;

    /// <summary>The danger countdown of the mode: 3 s, 4 s in a battle.</summary>
    public static float DangerSeconds => GAMEPLAY.isGameBattle() ? 4f : 3f;

    /// <summary>Empty rows below the first generated row, by mode.</summary>
    public static int StartingEmptyRows() =>
        GAMEPLAY.isGameTimer() ? 49 : GAMEPLAY.isGameStombed() ? 30 : 17;

    /// <summary>Colours in play at the start, by mode and skill.</summary>
    public static int StartingColourCount()
    {
        int skill = Math.Clamp(GAMEPLAY.skill_mode, GAMEPLAY.SKILL_MODE_EASY, GAMEPLAY.SKILL_MODE_HARD);
        if (GAMEPLAY.isGameClassic() || GAMEPLAY.isGameBattle()) return skill switch { 0 => 3, 1 => 4, _ => 6 };
        if (GAMEPLAY.isGameTimer()) return skill switch { 0 => 5, 1 => 7, _ => 9 };
        return 3;
    }

    /// <summary>Timer games: rows to clear, by skill.</summary>
    public static int TimerRowsBySkill() => GAMEPLAY.skill_mode switch { 0 => 60, 1 => 30, _ => 15 };

    // ---- creation ----------------------------------------------------------------------

    protected override void Awake() => Init();

    /// <summary>Creation of the field; relies only on the profile, the remote configuration and the effect manager.</summary>
    public void Init()
    {
        RetentionTracker.TrackStepGame("RT_Gameplay_" + GAMEPLAY.GetGamePlayName(), "", "");

        matrix.Clear();
        var profile = UserInfo.Instance;
        if (profile.WidthDevice <= 0) profile.WidthDevice = 13;

        CountDownTime = DangerSeconds;
        int emptyRows = StartingEmptyRows();
        if (GAMEPLAY.isGameTimer()) numcolMax = profile.WidthDevice;

        if (GAMEPLAY.isGameFosil())
        {
            IndexFosilPieces();
            curFosilRound = GAMEPLAY.skill_mode == GAMEPLAY.SKILL_MODE_EASY ? 1 : 46;
            mRound = 1;
        }

        if (GAMEPLAY.isGameStombed())
        {
            if (manameter != null)
            {
                manameter.mMamaMeter = 10;
                manameter.mMamaMeterTop = 10;
                manameter.mDesiredMamaMeterLevel = 0;
                EggLandResponse();
                manameter.mMamaMeterLevel = manameter.mDesiredMamaMeterLevel;
            }
            else Log.Warning("stomped field without a mother meter");
            mRealRound = 6 * GAMEPLAY.skill_mode;
            mRound = 0;
        }

        if (!GAMEPLAY.isLoadFromSavedGame) AddEmptyRows(emptyRows);

        int colours = StartingColourCount();
        listIdRemain.Clear();
        for (int id = 0; id < colours; id++)
        {
            listIdRemain.Add(id);
            LoadCrackSprites(id);
        }
        LoadCrackSprites(colours); // one ahead, for the whirly bird's first colour

        FillScoreProgression();
        ComputeBabyChance();

        FirebaseHelper.InitFloatValueFirebase(ref speedControlMul, "SPEED_CONTROL_MUL", 1f);
    }

    // ---- start -------------------------------------------------------------------------

    protected override void Start()
    {
        CountPlay();
        if (firstRun) return;

        string mode = GAMEPLAY.GetGamePlayName();
        if (GAMEPLAY.isLoadFromSavedGame)
        {
            if (LoadMyStage(GAMEPLAY.slotLoading))
            {
                LogStart("Load_" + mode);
                return;
            }
            StartAfterFailedResume();
        }

        LogStart(mode);
        UpdateLowestPos();

        if (GAMEPLAY.isGameClassic() || GAMEPLAY.isGameBattle())
        {
            GenEggRow(OddRowCount(numcolMax), even);
            even = !even;
        }
        else if (GAMEPLAY.isGameTimer()) StartTimerGame();
        else if (GAMEPLAY.isGameStombed())
        {
            firstLocalYPosMatrix = transform.localPosition.Y;
            if (isStompedDesign) InitMatrixForDesign(DESIGN_WIDTH);
            else NextRound();
        }
        else if (GAMEPLAY.isGameFosil())
        {
            firstLocalYPosMatrix = transform.localPosition.Y;
            firstRun = true;
            LoadFosillPiece(FosilPieceCount - curFosilRound);
        }
    }

    private static void LogStart(string level)
    {
        if (GAMEPLAY.isTrialGame) return; // a trial of a designed round records nothing online
        var online = FirebaseHelper.Instance;
        online.LogLevelStart(level);
        online.LogScreenView(level, UserData.Instance.GetUserD_Value());
    }

    private void CountPlay()
    {
        UserData.Instance.IncreasePlayCount();
        if (!AdsWraper.isNewUserComing) return;
        int plays = Prefs.GetInt(NEW_USER_PLAY_COUNT_KEY, 0) + 1;
        if (plays <= NEW_USER_PLAY_COUNT_MAX) Prefs.SetInt(NEW_USER_PLAY_COUNT_KEY, plays);
    }

    private void StartTimerGame()
    {
        var sound = KVSound.Instance;
        sound.playMusic(sound._Omniphilia_1);
        numRow = TimerRowsBySkill();
        GenEggRow(OddRowCount(numcolMax), even);
        even = !even;
        numRowGen = numRow - 1;
        sideBar?.rowTogo?.SetRow(numRow);
        // The scene's walls and zoom are set for 9 columns.
        int extra = numcolMax - 9;
        bgControl?.moveOut(extra);
        cameraControl?.ScaleMe(numcolMax, extra);
    }

    // ---- per frame ---------------------------------------------------------------------

    protected override void Update()
    {
        if (Time.timeScale <= 0f) return;

        if (GAMEPLAY.IsGameStarting()) StartingFrame();
        else if (GAMEPLAY.IsGamePlaying() && !PlayingFrame()) return;

        if (isCrush) CrushSlide();
    }

    private void StartingFrame()
    {
        if (GAMEPLAY.isGameClassic() || GAMEPLAY.isGameBattle())
        {
            if (!GAMEPLAY.isLoadFromSavedGame || resumeFailed) AutoGenEgg();
        }
        else if (GAMEPLAY.isGameTimer()) SpeedControlTimer();
        else if (GAMEPLAY.isGameStombed()) SpeedControlStomped();
        else if (GAMEPLAY.isGameFosil())
        {
            if (!isFosilPieceClear) AutoGenEggFosil();
        }
    }

    /// <summary>One playing frame of the mode; false when the Tembrolo combo holds the field still.</summary>
    private bool PlayingFrame()
    {
        gameTime += Time.deltaTime;
        if (GAMEPLAY.isGameTimer()) SpeedControlTimer();
        else if (GAMEPLAY.isGameClassic() || GAMEPLAY.isGameBattle())
        {
            DynamiteComboUpdate();
            if (mTemboComboDuration is >= 1 and <= 179) return false;
            AutoGenEgg();
            SpeedControl();
        }
        else if (GAMEPLAY.isGameStombed()) SpeedControlStomped();
        else if (GAMEPLAY.isGameFosil())
        {
            DynamiteComboUpdate();
            if (mTemboComboDuration is >= 1 and <= 174) return false;
            AutoGenEggFosil();
            SpeedControlFosil();
        }
        return true;
    }

    // ---- small helpers -----------------------------------------------------------------

    /// <summary>Moves the field up (positive) or down (negative) in its parent's space.</summary>
    private void MoveField(float dy)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y + dy, p.Z);
    }

    private static float WorldY(Transform? t, float fallback) => t != null ? t.position.Y : fallback;

    private void LoadCrackSprites(int id)
    {
        var effects = EffectManager.Instance;
        try { effects.LoadCrackSpriteById(id); }
        catch (Exception ex) { Log.Exception(ex, "loading the crack sprites of colour " + id); }
    }

    private void IndexFosilPieces()
    {
        dicFosilPieces.Clear();
        foreach (var piece in FosilPieces)
            if (piece is not null) dicFosilPieces[piece.name] = piece;
    }
}
