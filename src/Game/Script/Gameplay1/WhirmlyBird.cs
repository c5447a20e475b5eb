/*
 * Moves the bird frame by frame from two flags: flyUpEggBreaked sends it straight up, otherwise
 * shouldFly makes it zig-zag, and with neither set Update does nothing. FLyUpNow sets up a flight,
 * EggBreaked turns it into the escape, and Update calls ReachTop at the height of NewEggColorDes.
 * ReachTop settles the outcome, puts the bird back at the position Start stored and deactivates
 * it. SaveMyStage and LoadMyStage carry flags, level and turning points through a record, which
 * Start applies when a saved game is loading.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The whirly bird: released by the clock house at the end of a round, it flies up beside the
/// field in a zig-zag carrying an egg of the next colour. At the top the colour joins the game;
/// if the player hits the carried egg, the colour stays out, the bird shoots away, the field
/// speeds up a little and the next bird flies faster.
/// </summary>
public sealed class WhirmlyBird : Behaviour
{
    public const float SLOW_SPEED = 3f, NORMARL_SPEED = 4f, FAST_SPEED = 5f, FASTEST_SPEED = 6f;
    /// <summary>Speed at which a hit bird leaves upwards.</summary>
    public const float FLYUP_SPEED = 20f;
    public const int MAX_LEVEL = 3;
    public const string RecordName = "WhirmlyBird";

    public float[] speed = new float[4];
    public Vector3 myfirstLocalPos;
    public NewColorEgg? scriptEggColor;
    public Animator? birdControl;
    public GameObject? newColorEgg;
    public bool flyUpEggBreaked;
    public Transform?[] leftpos = new Transform?[3];
    public Transform?[] rightpos = new Transform?[3];
    public Transform? NewEggColorDes;
    public bool shouldFly;
    public int curSpeedLevel;
    public bool isFlyRight;
    public float nextLeftPoint, nextRightPoint;

    /// <summary>
    /// Looked up on first use and then kept, so it also works before Start has run; null when there
    /// is no newColorEgg.
    /// </summary>
    private NewColorEgg? CarriedEgg => scriptEggColor ??= newColorEgg != null ? newColorEgg.GetComponent<NewColorEgg>() : null;

    protected override void Start()
    {
        myfirstLocalPos = transform.localPosition;
        speed = [SLOW_SPEED, NORMARL_SPEED, FAST_SPEED, FASTEST_SPEED];
        scriptEggColor = newColorEgg != null ? newColorEgg.GetComponent<NewColorEgg>() : null;
        CarriedEgg?.SetNextId(EggMatrix.Instance.GetNextId());
        if (!GAMEPLAY.isLoadFromSavedGame) return;
        LoadMyStage(GAMEPLAY.slotLoading);
        // ReachTop judges the flight by whether the egg object is active, so an egg already hit
        // has to be hidden again here.
        if (flyUpEggBreaked && newColorEgg != null) newColorEgg.SetActive(false);
        // The object had to be active for Start to read the record; a bird that was neither flying
        // nor escaping goes back to sleep.
        if (!shouldFly && !flyUpEggBreaked) gameObject.SetActive(false);
    }

    /// <summary>Starts a flight. Once every colour is in play there is nothing to bring, and the bird stays home.</summary>
    public void FLyUpNow()
    {
        var egg = CarriedEgg;
        // The colour chosen earlier may have joined the field since, so it is replaced once. If
        // the replacement is not new either, the flight is called off before anything is
        // activated.
        if (egg != null && !ColourIsNew(egg.idEgg)) egg.SetNextId(EggMatrix.Instance.GetNextId());
        if (egg == null || !ColourIsNew(egg.idEgg))
        {
            Log.Info("whirly bird stays home: no new colour to bring");
            return;
        }
        gameObject.SetActive(true);
        if (newColorEgg != null) newColorEgg.SetActive(true);
        shouldFly = true;
        flyUpEggBreaked = false;
        if (Rand.Range(0, 2) == 1)
        {
            isFlyRight = true;
            Play("whirmleyTurnRight");
        }
        else
        {
            isFlyRight = false;
            Play("whirmleyTurnLeft");
        }
        UpdateAniSpeed();
        // Picks the turning point on the side the bird is now heading for: flying right passes
        // false and sets nextRightPoint.
        RandomNextPoint(!isFlyRight);
        Log.Info("whirly bird flies: " + shouldFly);
    }

    /// <summary>
    /// An id outside 0 to 16 counts as not new, just like one already in listIdRemain.
    /// </summary>
    private static bool ColourIsNew(int id) =>
        id >= 0 && id <= 16 && !EggMatrix.Instance.listIdRemain.Contains(id);

    /// <summary>Activates the bird so that its start step reads its saved state.</summary>
    public void WakeMeUp() => gameObject.SetActive(true);

    public void EggBreaked() => flyUpEggBreaked = true;

    /// <summary>
    /// Hits raise the level from 0 to 3, where it stays. Unlock runs on the hit that reaches 3 and
    /// on each further hit at that level.
    /// </summary>
    public void IncreaseLevel()
    {
        if (curSpeedLevel <= 2) curSpeedLevel += 1;
        if (curSpeedLevel != MAX_LEVEL) return;
        Achievements.Unlock(AchievementType.birdKiller);
    }

    /// <summary>
    /// Called when a flight starts or is loaded, so a level changed in ReachTop shows in the
    /// animation from the next flight on.
    /// </summary>
    public void UpdateAniSpeed()
    {
        if (birdControl == null) return;
        birdControl.speed = curSpeedLevel switch { 1 => 1.0f, 2 => 1.2f, 3 => 1.4f, _ => 0.8f };
    }

    /// <summary>
    /// Renews the X of one side only. A missing transform, or an array too short for the drawn
    /// index, leaves the old turning point in force.
    /// </summary>
    public void RandomNextPoint(bool left)
    {
        var points = left ? leftpos : rightpos;
        int i = Rand.Range(0, 3);
        var p = i < points.Length ? points[i] : null;
        if (p == null) return;
        if (left) nextLeftPoint = p.position.X;
        else nextRightPoint = p.position.X;
    }

    protected override void Update()
    {
        if (Time.timeScale <= 0f) return;
        float dt = Time.deltaTime;
        if (flyUpEggBreaked)
        {
            transform.position += new Vector3(0f, FLYUP_SPEED * dt, 0f);
        }
        else if (shouldFly)
        {
            float s = speed[Math.Clamp(curSpeedLevel, 0, speed.Length - 1)];
            if (isFlyRight)
            {
                // Sideways speed is 2 less than the climb, so higher levels fly flatter: level 0
                // goes 1 across and 3 up per second, level 3 goes 4 across and 6 up.
                MoveOwn((s - 2f) * dt, s * dt);
                if (transform.position.X >= nextRightPoint)
                {
                    // This point is for the next rightward leg; the leg that starts now heads for
                    // nextLeftPoint as it already stands.
                    RandomNextPoint(false);
                    Play("whirmleyTurnLeft");
                    isFlyRight = false;
                }
            }
            else
            {
                MoveOwn(-(s - 2f) * dt, s * dt);
                if (transform.position.X <= nextLeftPoint)
                {
                    RandomNextPoint(true);
                    Play("whirmleyTurnRight");
                    isFlyRight = true;
                }
            }
        }
        else return;

        if (NewEggColorDes != null && transform.position.Y >= NewEggColorDes.position.Y) ReachTop();
    }

    private void MoveOwn(float x, float y) => transform.position += transform.right * x + transform.up * y;

    private void ReachTop()
    {
        shouldFly = false;
        flyUpEggBreaked = false;
        var field = EggMatrix.Instance;
        // Both flags are already cleared, so the egg object's active state alone decides between
        // delivery and hit.
        if (newColorEgg != null && newColorEgg.activeSelf)
        {
            Log.Info("new egg added");
            int id = CarriedEgg?.idEgg ?? -1;
            if (id >= 0) field.AddNewIdEgg(id);
            field.ResetSpeedBirdFlyOver();
            // Asked for after AddNewIdEgg, so the choice is made with the delivered colour already
            // handed to the field.
            CarriedEgg?.SetNextId(field.GetNextId());
            curSpeedLevel = 0;
        }
        else
        {
            Log.Info("new egg breaked");
            KVSound.Instance.Play_speedup(-1);
            field.InCreaseSpeedBirdHit();
            IncreaseLevel();
        }
        transform.localPosition = myfirstLocalPos;
        gameObject.SetActive(false);
        Log.Info("whirly bird flies: " + shouldFly);
    }

    private void Play(string state)
    {
        if (birdControl != null) birdControl.Play(state);
    }

    // ---- the record -----------------------------------------------------------------------

    public void SaveMyStage(int slot)
    {
        var rec = new JSONObject();
        rec["flyUpEggBreaked"].AsBool = flyUpEggBreaked;
        rec["shouldFly"].AsBool = shouldFly;
        rec["curSpeedLevel"].AsInt = curSpeedLevel;
        rec["isFlyRight"].AsBool = isFlyRight;
        rec["nextLeftPoint"].AsFloat = nextLeftPoint;
        rec["nextRightPoint"].AsFloat = nextRightPoint;
        rec["nextId"].AsInt = EggMatrix.Instance.GetNextId();
        StageRecord.Write(slot, RecordName, rec);
    }

    public void LoadMyStage(int slot)
    {
        var rec = StageRecord.Read(slot, RecordName);
        // Without a record the fields keep their present values.
        if (rec is null) return;
        flyUpEggBreaked = rec["flyUpEggBreaked"].AsBool;
        shouldFly = rec["shouldFly"].AsBool;
        // Keeps the level within the four entries of speed; a stored 7 becomes 3.
        curSpeedLevel = Math.Clamp(rec["curSpeedLevel"].AsInt, 0, MAX_LEVEL);
        isFlyRight = rec["isFlyRight"].AsBool;
        nextLeftPoint = StageRecord.Finite(rec["nextLeftPoint"].AsFloat, nextLeftPoint);
        nextRightPoint = StageRecord.Finite(rec["nextRightPoint"].AsFloat, nextRightPoint);
        CarriedEgg?.SetNextId(rec["nextId"].AsInt);
        if (shouldFly) UpdateAniSpeed();
    }
}
