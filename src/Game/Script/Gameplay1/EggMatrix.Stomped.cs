using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Stomped mode: nineteen hand-made rounds in a cycle. Every landed egg drains the mother meter;
// when it runs out the field is stamped one row down and the meter refills. A round is won when
// no colour egg is left; after a short pause the next round slides in from above.
public partial class EggMatrix
{
    /// <summary>Cleared pause: ticks, two per frame; the play count at 250, the round bonus at 225, the next round at 125.</summary>
    public const int CLEARED_TICKS = 300;
    public const int CLEARED_PLAY_COUNT_TICK = 250;
    public const int CLEARED_BONUS_TICK = 225;
    public const int CLEARED_NEXT_TICK = 125;
    /// <summary>Frames between two warning blinks while the meter is at 2 or below.</summary>
    public const int WARNING_FRAMES = 75;
    /// <summary>Speed of the slide-in, the stamp and the rise after a clear, units per second.</summary>
    public const float STOMP_SPEED = 4f;

    /// <summary>Set in the round designer's scene.</summary>
    public bool isStompedDesign;
    /// <summary>The round's own name, from its "N:" token.</summary>
    public string roundStompedName1 = "";
    /// <summary>The title shown when the round starts.</summary>
    public string roundStompedName = "";
    /// <summary>Kept for the record and the designer; no game step reads it.</summary>
    public int mLowerTo;
    public int mWarningSoundCountdown;
    public bool mCleared;
    public int mClearedCountdown;
    public int plusStompColEven;
    public int plusStompColOdd;
    public bool isToprowEven;
    public int lastestNumColMax;
    /// <summary>Where the field's ceiling stops when a round slides in (scene data).</summary>
    public Transform? stompedTopPoint;
    public bool stompedFirstStartMove;
    public bool stompedMoveDownOneRow;
    public float stompedNextStopPoint;
    /// <summary>The round title over the field (scene data).</summary>
    public RoundText? roundText;

    private RoundText? RoundTitle => roundText != null ? roundText : roundText = FindObjectOfType<RoundText>(true);

    /// <summary>Starts the next round of the cycle: 1 to 19 and round again, from the skill's first round.</summary>
    public void NextRound()
    {
        Guarded(() => RescuePanel.Instance.CheckUpdateRescueWHenNextLevel(), "lowering the continues for a new round");
        mRound++;
        Shooter.Instance.ResetShooter();
        if (mRound == 1 && GAMEPLAY.trialRound is { } trial)
        {
            // A trial opens with the designed round; the skill's cycle follows it.
            Log.Info(mRound + " trial");
            LoadRound(trial);
        }
        else
        {
            mRealRound = WrapRound(mRealRound + 1);
            Log.Info(mRound + " " + mRealRound);
            LoadRound(StompedRounds.Rounds[mRealRound - 1]);
        }
        roundStompedName = "Round " + mRound + ":\n" + roundStompedName1;
        var p = transform.localPosition;
        transform.localPosition = p with { Y = firstLocalYPosMatrix };
        RoundTitle?.ShowMeUp(roundStompedName);
        stompedMoveDownOneRow = false;
        mCleared = false;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        if (manameter != null) manameter.mMamaMeter++;
        EggLandResponse();
        stompedFirstStartMove = true;
    }

    /// <summary>A 1-based round index kept in 1 to 19, whatever a damaged record held.</summary>
    public static int WrapRound(int round)
    {
        int n = StompedRounds.MAXROUNDS;
        return ((round - 1) % n + n) % n + 1;
    }

    /// <summary>Builds one round from its text: the grid, the width, the meter, the shaking chance and the launcher's queue.</summary>
    public void LoadRound(string paramString)
    {
        Reset();
        var shooter = Shooter.Instance;
        shooter.mQueueLength = 0;

        var round = RoundString.Read(paramString, matrix.Count);
        RoundString.Report(round, "stomped round");
        ApplyRoundHeader(round);

        if (shooter.mEggQueue.Length < Shooter.QUEUE_SIZE) shooter.mEggQueue = new int[Shooter.QUEUE_SIZE];
        if (shooter.mBonusQueue.Length < Shooter.QUEUE_SIZE) shooter.mBonusQueue = new int[Shooter.QUEUE_SIZE];
        foreach (var (egg, bonus) in round.Queue)
        {
            shooter.mEggQueue[shooter.mQueueLength] = egg;
            shooter.mBonusQueue[shooter.mQueueLength] = bonus;
            shooter.mQueueLength++;
        }
        shooter.mQueuePos = 0;

        if (round.Eggs is not null) GenObjectFromMatrix(round.Eggs, round.Bonuses);
        else Log.Warning($"stomped round \"{round.Name ?? "?"}\" has no width; the field stays empty");
        Log.Info("call updateIdRemain stomped");
        updateIdRemain();
        LoadCrackFromRemainId();
        shooter.CreateNextEgg();
    }

    /// <summary>A new field width: the walls slide and the camera zooms by the difference.</summary>
    private void SetRoundWidth(int width)
    {
        lastestNumColMax = numcolMax;
        numcolMax = width;
        int d = numcolMax - lastestNumColMax;
        if (d == 0) return;
        cameraControl?.ShakeCamera();
        if (d > 0) bgControl?.moveOut(d);
        else bgControl?.moveIn(-d);
        cameraControl?.ScaleMe(numcolMax, Math.Abs(d));
    }

    /// <summary>The mother meter's answer to every landed egg; only stomped games react.</summary>
    public void EggLandResponse()
    {
        if (!GAMEPLAY.isGameStombed() || manameter == null) return;
        var meter = manameter;
        meter.mMamaMeter--;
        if (meter.mMamaMeter == 0) cameraControl?.ShakeCameraEasy();
        if (meter.mMamaMeter == 3) mWarningSoundCountdown = 0;
        if (meter.mMamaMeter < 0)
        {
            meter.mMamaMeter = meter.mMamaMeterTop;
            stompedMoveDownOneRow = true;
            stompedNextStopPoint = transform.localPosition.Y - EGG_HEGHT;
            cameraControl?.UnShakeCamera();
        }
        if (IsMatrixCleared() && !mCleared)
        {
            mCleared = true;
            meter.mMamaMeter = meter.mMamaMeterTop;
            mCombo = -2;
            stompedMoveDownOneRow = false;
            mClearedCountdown = CLEARED_TICKS;
        }
        meter.mDesiredMamaMeterLevel = Manameter.GaugeLevel(meter.mMamaMeter, meter.mMamaMeterTop);
    }

    /// <summary>The stomped step of the per-frame driver, while starting or playing.</summary>
    public void SpeedControlStomped()
    {
        float dt = Time.deltaTime;
        if (stompedFirstStartMove)
        {
            if (CeilingY > WorldY(stompedTopPoint, float.NegativeInfinity)) MoveField(-STOMP_SPEED * dt);
            else stompedFirstStartMove = false;
        }
        if (isStompedDesign) return;

        ShakeEggCompute();
        if (BombExploded)
        {
            MoveTimeBomb -= dt;
            MoveField(BombMoveSpeed * dt);
            if (MoveTimeBomb <= 0f)
            {
                BombExploded = false;
                MoveTimeBomb = 0.2f;
                realSpeed = SLOW_SPEED;
            }
        }
        else if (moveUpNow)
        {
            StepPushUp();
            return;
        }
        else if (!GAMEPLAY.IsGameStarting()) DangerStep();

        if (stompedMoveDownOneRow)
        {
            if (transform.localPosition.Y > stompedNextStopPoint)
            {
                Log.Debug("moving one row down");
                MoveField(-STOMP_SPEED * dt);
            }
            else stompedMoveDownOneRow = false;
        }

        var meter = manameter;
        if (meter != null)
        {
            if (meter.realManameter != meter.mDesiredMamaMeterLevel)
                meter.mMamaMeterLevel = meter.realManameter + Math.Sign(meter.mDesiredMamaMeterLevel - meter.realManameter);
            if (meter.mMamaMeter <= 2)
            {
                mWarningSoundCountdown--;
                if (mWarningSoundCountdown <= 0)
                {
                    if (GAMEPLAY.IsGameOver()) mWarningSoundCountdown = 0;
                    else
                    {
                        mWarningSoundCountdown = WARNING_FRAMES;
                        meter.ShowWarningNow();
                        KVSound.Instance.Play_warning();
                    }
                }
            }
        }

        if (mCleared)
        {
            if (transform.localPosition.Y < firstLocalYPosMatrix) MoveField(STOMP_SPEED * dt);
            for (int tick = 0; tick < 2 && mClearedCountdown > 0; tick++)
            {
                mClearedCountdown--;
                if (mClearedCountdown == CLEARED_PLAY_COUNT_TICK) UserData.Instance.IncreasePlayCount();
                else if (mClearedCountdown == CLEARED_BONUS_TICK) Score(100, Vector3.Zero);
                else if (mClearedCountdown == CLEARED_NEXT_TICK) NextRound();
            }
        }
    }

    /// <summary>Runs a call into another part of the game; a failure is logged and the round goes on.</summary>
    private static void Guarded(Action call, string what)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    /// <summary>World height of the field's ceiling; the top row's when the scene has no ceiling.</summary>
    private float CeilingY => ceiling != null ? ceiling.transform.position.Y : GetRowWorldPos(matrix.Count - 1).Y;
}
