using System.Collections;
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The hourglass clock house beside the field. In classic and battle games it counts a round
/// of 14 steps, then sounds the alarm (siren, warning picture, a spoken and written warning)
/// and releases the whirly bird; in fossil games the same cycle speeds the field up; in
/// stomped games it only plays its stomped pose; in timer games it stands still. It also owns
/// the pool of orbiting skill icons that stand for the running timed bonuses.
///
/// The count advances through events of its own clips: the count clips call
/// <see cref="AskToChange"/>, the announce clip <see cref="AskShowAlert"/>, the flip
/// <see cref="Reset"/>. Every wait runs in scaled game time, so a paused game pauses the clock.
/// </summary>
public sealed class KroneyHouse : Singleton<KroneyHouse>
{
    public const int COUNT_STEPS = 14;
    public const string RecordName = "KroneyHouse";

    /// <summary>Where the clock walks to at the start of a game.</summary>
    public static readonly Vector3 PlayLocalPos = new(-2.83f, -3.37f, -3.32f);

    public float waitTime = 4.6f;
    public SpritesHolder? listSpecSpriteHolder;
    public bool isNewKronkey;
    public Transform? topSandPivot, botSandPivot;
    public bool isOriginKroney;
    public Transform? topSandPivotOrigin, botSandPivotOrigin;
    public bool countTimeRun;
    public float runTime;
    public float targetRunTime = 64.4f;
    public Vector3 firstPos;
    public Transform? posOfSpecToMove;
    public Sprite[] listSpecSprite = [];
    public List<GameObject> listSkillObject = new();
    public int curCounting = 1;
    public WhirmlyBird? birdControl;
    public bool canTurn;
    public bool showAlert;
    public bool showtextBox;
    public bool TurnBack;
    public Transform? posAlert;
    public bool isWaitingNextRoundFosil;
    public Animator? controler;
    public float scaleRunTime;

    /// <summary>The template the scene's first skill icon was made from; copies grow the pool.</summary>
    public Prefab? skillIconTemp;

    protected override void Awake()
    {
        // Own wake-up step: the clock is found through the accessor's search, never recorded here.
        if (listSpecSpriteHolder != null) listSpecSprite = listSpecSpriteHolder.lstHolder.ToArray();
        controler ??= GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (GAMEPLAY.isGameTimer())
        {
            if (controler != null) controler.enabled = false;
            if (GAMEPLAY.isLoadFromSavedGame) LoadMyStage(GAMEPLAY.slotLoading);
            return;
        }
        if (GAMEPLAY.isGameStombed()) Play("KroneyStomped");
        firstPos = transform.position;
        Tween.MoveLocal(transform, PlayLocalPos, 2f);
        if (GAMEPLAY.isLoadFromSavedGame) LoadMyStage(GAMEPLAY.slotLoading);
    }

    protected override void Update()
    {
        if (!isNewKronkey || !countTimeRun || Time.deltaTime <= 0f) return;
        runTime = MathF.Min(runTime + Time.deltaTime, targetRunTime);
        scaleRunTime = targetRunTime > 0f ? runTime / targetRunTime : 1f;
        SetScaleY(topSandPivot, scaleRunTime);
        SetScaleY(botSandPivot, 1f - scaleRunTime);
        if (isOriginKroney)
        {
            SetScaleY(topSandPivotOrigin, 1f - scaleRunTime);
            SetScaleY(botSandPivotOrigin, 1f - scaleRunTime);
        }
    }

    private static void SetScaleY(Transform? t, float y)
    {
        if (t != null) t.localScale = t.localScale with { Y = y };
    }

    // ---- the round clock ----------------------------------------------------------------

    public void SetWaitTime(float waitTime)
    {
        if (!float.IsFinite(waitTime) || waitTime <= 0f)
        {
            Log.Warning($"KroneyHouse: step time {waitTime} ignored");
            return;
        }
        this.waitTime = waitTime;
        targetRunTime = COUNT_STEPS * waitTime;
    }

    /// <summary>The first shot of a round starts the clock.</summary>
    public void StartCountTime()
    {
        StopAllCoroutines();
        isWaitingNextRoundFosil = false;
        StartCountStep();
        countTimeRun = true;
    }

    private void StartCountStep() => StartCoroutine(CountStep());

    private IEnumerator CountStep()
    {
        yield return new WaitForSeconds(waitTime);
        curCounting += 1;
        if (GAMEPLAY.isGameStombed())
        {
            Play("KroneyStomped");
            yield break;
        }
        if (curCounting < COUNT_STEPS)
        {
            canTurn = true;
            yield break;
        }
        Play("Kroneyanouce2");
        KVSound.Instance.Play_ticktock(-1);
        StartCoroutine(AlarmChain());
    }

    private IEnumerator AlarmChain()
    {
        yield return new WaitForSeconds(1.5f);
        showAlert = true;
        yield return new WaitForSeconds(3f);
        showtextBox = true;
    }

    /// <summary>Event of the count clips: the next count step starts when the last one has ended.</summary>
    public void AskToChange()
    {
        if (!canTurn || !GAMEPLAY.IsGamePlaying() || TemboComboRunning() || isWaitingNextRoundFosil) return;
        // Cleared first: the clip started below may call this again at its start.
        canTurn = false;
        if (isOriginKroney) Play("Kroney " + curCounting);
        if (GAMEPLAY.isGameStombed()) Play("KroneyStomped");
        StartCountStep();
    }

    /// <summary>Event of the announce clip: the siren, the written warning, then the release.</summary>
    public void AskShowAlert()
    {
        if (showtextBox)
        {
            GameObject? box;
            if (GAMEPLAY.isGameFosil())
            {
                box = AlertSystem.GetTextBox3();
                ShowAt(box, posAlert);
                BalloonOf(box)?.ShowTimeOut();
                KVSound.Instance.Play_XTimesRunningOut(-1);
            }
            else
            {
                box = AlertSystem.GetTextBox1();
                ShowAt(box, posAlert);
                BalloonOf(box)?.ShowWhimly();
                if (Rand.Range(0, 2) == 0) KVSound.Instance.Play_Xwhirleyscoming2(-1);
                else KVSound.Instance.Play_Xwhirleyscoming1(-1);
            }
            if (box != null) StartCoroutine(HideStep(box, release: true));
            showtextBox = false;
            return;
        }
        if (showAlert)
        {
            var alert = AlertSystem.GetWhirmleyAlert();
            ShowAt(alert, posAlert);
            if (alert != null) StartCoroutine(HideStep(alert, release: false));
            KVSound.Instance.Play_whirleysiren(-1);
            showAlert = false;
        }
        if (!TurnBack) return;
        TurnBack = false;
        Play("kroneyflips");
        if (GAMEPLAY.isGameClassic() || GAMEPLAY.isGameBattle())
        {
            if (CanReleaseBird()) ReleaseBird();
            else StartCoroutine(ReleaseWhenFree());
        }
        else if (GAMEPLAY.isGameFosil())
        {
            Log.Info("fosil game: speed up");
            EggMatrix.Instance.SpeedUpFosil();
        }
    }

    /// <summary>The bird waits for the Tembrolo combo to end, and never flies while the game is not being played (the continue offer).</summary>
    private bool CanReleaseBird() => !TemboComboRunning() && GAMEPLAY.IsGamePlaying();

    private IEnumerator ReleaseWhenFree()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (CanReleaseBird()) break;
        }
        ReleaseBird();
    }

    private void ReleaseBird()
    {
        if (birdControl == null)
        {
            Log.Warning("KroneyHouse: no whirly bird to release");
            return;
        }
        birdControl.FLyUpNow();
    }

    private IEnumerator HideStep(GameObject target, bool release)
    {
        yield return new WaitForSeconds(1.5f);
        if (target != null) target.SetActive(false);
        showAlert = false;
        showtextBox = false;
        if (!release) yield break;
        yield return new WaitForSeconds(1.5f);
        TurnBack = true;
    }

    /// <summary>Event at the end of the flip: a new cycle from 1.</summary>
    public void Reset()
    {
        if (isNewKronkey)
        {
            Play("Kroney");
            runTime = 0f;
        }
        if (isOriginKroney) Play("Kroney 1");
        if (GAMEPLAY.isGameStombed()) Play("KroneyStomped");
        curCounting = 1;
        showAlert = false;
        showtextBox = false;
        AlertSystem.HideAll();
        if (GAMEPLAY.isGameFosil() && isWaitingNextRoundFosil)
        {
            // A freed fossil piece: the clock waits, stopped, for the next piece's first shot.
            StopAllCoroutines();
            countTimeRun = false;
            return;
        }
        StartCountStep();
    }

    /// <summary>A freed fossil piece flips the clock; the flip's <see cref="Reset"/> then stops it.</summary>
    public void ResetCount()
    {
        Play("kroneyflips");
        isWaitingNextRoundFosil = true;
    }

    /// <summary>
    /// The field is crushed: the clock walks back to where it came from, and the alarm and a
    /// bird release still waiting stop, so nothing flies over the end of the game.
    /// </summary>
    public void CrushNow()
    {
        StopAllCoroutines();
        canTurn = false;
        showAlert = false;
        showtextBox = false;
        TurnBack = false;
        countTimeRun = false;
        AlertSystem.HideAll();
        Tween.Kill(transform);
        Tween.Move(transform, firstPos, 0.5f);
    }

    private static bool TemboComboRunning() => EggMatrix.Instance.mTemboComboDuration > 0;

    private void Play(string state)
    {
        if (controler != null && controler.enabled) controler.Play(state);
    }

    private static void ShowAt(GameObject? target, Transform? at)
    {
        if (target == null) return;
        if (at != null) target.transform.position = at.position;
        target.SetActive(true);
    }

    private static TextBalloon? BalloonOf(GameObject? box) => box != null ? box.GetComponent<TextBalloon>() : null;

    // ---- skill icons --------------------------------------------------------------------

    /// <summary>An icon of the pool, shown with the bonus's picture. The caller places it.</summary>
    public GameObject? GetShowSpecObject(int specId)
    {
        var icon = GetSpecObject();
        if (icon == null) return null;
        icon.SetActive(true);
        var cm = icon.GetComponent<CircularMovement>();
        if (cm != null) cm.id = specId;
        var sr = icon.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            if (specId >= 1 && specId <= listSpecSprite.Length) sr.sprite = listSpecSprite[specId - 1];
            else Log.Warning($"KroneyHouse: no picture for bonus {specId}");
        }
        return icon;
    }

    /// <summary>The first hidden icon of the pool; when every icon is in use a copy of the first joins the pool.</summary>
    public GameObject? GetSpecObject()
    {
        listSkillObject.RemoveAll(o => o == null);
        foreach (var o in listSkillObject)
            if (!o.activeSelf) return o;
        var copy = CopyFirstIcon();
        if (copy != null) listSkillObject.Add(copy);
        return copy;
    }

    /// <summary>Grows the pool by two icons ahead of need.</summary>
    public void InitSkillEgg()
    {
        for (int i = 0; i < 2; i++)
        {
            var copy = CopyFirstIcon();
            if (copy != null) listSkillObject.Add(copy);
        }
    }

    private GameObject? CopyFirstIcon()
    {
        var first = listSkillObject.Count > 0 ? listSkillObject[0] : null;
        if (skillIconTemp is null)
        {
            Log.Error("KroneyHouse: no skill icon template; the pool cannot grow");
            return null;
        }
        var parent = first != null ? first.transform.parent : transform;
        var copy = skillIconTemp.Instantiate(parent);
        if (first != null)
        {
            copy.transform.localPosition = first.transform.localPosition;
            var firstMove = first.GetComponent<CircularMovement>();
            var move = copy.GetComponent<CircularMovement>();
            if (move != null && firstMove != null) move.center = firstMove.center;
        }
        if (copy.GetComponent<CircularMovement>() is { } cm) cm.shouldROting = false;
        return copy;
    }

    /// <summary>True while an icon of this bonus orbits the clock.</summary>
    public bool IsCombo(int id)
    {
        foreach (var o in listSkillObject)
        {
            if (o == null || !o.activeInHierarchy) continue;
            var cm = o.GetComponent<CircularMovement>();
            if (cm != null && cm.shouldROting && cm.id == id) return true;
        }
        return false;
    }

    /// <summary>Seconds a bonus's icon orbits once it has reached the clock.</summary>
    private static float SkillLifetime(int id)
    {
        var times = EggMatrix.Instance.specTime;
        return id >= 1 && id <= times.Length ? times[id - 1] : 0f;
    }

    // ---- the record -----------------------------------------------------------------------

    public void SaveMyStage(int slot)
    {
        var rec = new JSONObject();
        rec["waitTime"].AsFloat = waitTime;
        rec["curCounting"].AsInt = curCounting;
        rec["canTurn"].AsBool = canTurn;
        rec["showAlert"].AsBool = showAlert;
        rec["showtextBox"].AsBool = showtextBox;
        rec["TurnBack"].AsBool = TurnBack;
        int k = 0;
        foreach (var o in listSkillObject)
        {
            if (o == null || !o.activeSelf) continue;
            var cm = o.GetComponent<CircularMovement>();
            if (cm == null || cm.justRotate || cm.id < 1 || cm.id > 4) continue;
            // An icon still flying to the clock is saved with its full time, so the bonus survives.
            float left = cm.shouldROting ? cm.timeToLive : SkillLifetime(cm.id);
            if (left <= 0f) continue;
            rec["spec" + k + "_id"].AsInt = cm.id;
            rec["spec" + k + "_timeToLive"].AsFloat = left;
            Log.Info("save skill icon id " + cm.id);
            k++;
        }
        rec["numCountSpec"].AsInt = k;
        StageRecord.Write(slot, RecordName, rec);
    }

    public void LoadMyStage(int slot)
    {
        try
        {
            var rec = StageRecord.Read(slot, RecordName);
            if (rec is null) return;
            SetWaitTime(rec["waitTime"].AsFloat);
            curCounting = Math.Clamp(rec["curCounting"].AsInt, 1, COUNT_STEPS);
            canTurn = rec["canTurn"].AsBool;
            showAlert = rec["showAlert"].AsBool;
            showtextBox = rec["showtextBox"].AsBool;
            TurnBack = rec["TurnBack"].AsBool;
            if (isOriginKroney && !GAMEPLAY.isGameTimer() && !GAMEPLAY.isGameStombed()) Play("Kroney " + curCounting);
            int count = Math.Clamp(rec["numCountSpec"].AsInt, 0, 64);
            for (int k = 0; k < count; k++)
            {
                int id = rec["spec" + k + "_id"].AsInt;
                float left = StageRecord.Finite(rec["spec" + k + "_timeToLive"].AsFloat, 0f);
                if (id < 1 || id > 4)
                {
                    Log.Warning($"KroneyHouse: saved skill icon {k} has bonus id {id}; ignored");
                    continue;
                }
                var icon = GetShowSpecObject(id);
                if (icon == null) continue;
                if (posOfSpecToMove != null) icon.transform.position = posOfSpecToMove.position;
                icon.GetComponent<CircularMovement>()?.StartRoting(left);
            }
        }
        finally
        {
            // The bird takes up its own saved state, also when the clock's record was unreadable.
            if (birdControl != null) birdControl.WakeMeUp();
        }
    }
}
