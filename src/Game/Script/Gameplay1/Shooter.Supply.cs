using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The launcher's eggs: the current egg in the pouch and the next egg waiting beside it, where
// they come from (colours in play, the lowest rows' colours in danger, a round's queue), the
// bonus that a shaking egg puts on the next egg, the bomb and the lightning pose.
public partial class Shooter
{
    /// <summary>Entries of a round's launcher queue.</summary>
    public const int QUEUE_SIZE = 256;
    /// <summary>Queue egg entry that stands for a random colour in play; any other entry e is egg id e - 1.</summary>
    public const int QUEUE_RANDOM_EGG = 20;
    public const float POUCH_MOVE_SECONDS = 0.3f;
    public const float SHOW_BOMB_SECONDS = 2f;
    /// <summary>Entry of <see cref="pathMove"/> where a bomb is placed.</summary>
    public const int BOMB_PATH_POINT = 2;

    /// <summary>The egg waiting beside the launcher.</summary>
    public GameObject? nextEgg;
    public Transform? nextEggParent;
    public Transform? nextEggPos;
    /// <summary>Path from the next-egg spot into the pouch.</summary>
    public Transform?[] pathMove = [];
    /// <summary>Scale of a bomb in the pouch, which depends on the pouch's own scale.</summary>
    public float bombScale = 3.4f;

    /// <summary>Stomped and fossil games: the round's eggs (id + 1, 20 a random colour) and their bonuses.</summary>
    public int[] mEggQueue = [];
    public int[] mBonusQueue = [];
    public int mQueueLength;
    public int mQueuePos;
    /// <summary>Bonus for the next egg made; -1 none.</summary>
    public int mNextBonus = -1;

    // Kept in the launcher's record; no step uses them.
    public float timeShowDirect;
    public float timeLimitCounter;

    /// <summary>The current egg's move into the pouch, while it runs.</summary>
    private Tweener? _pouchMove;

    partial void OnCreated()
    {
        if (GAMEPLAY.isGameStombed() || GAMEPLAY.isGameFosil()) MakeQueues();
    }

    private void MakeQueues()
    {
        if (mEggQueue.Length < QUEUE_SIZE) mEggQueue = new int[QUEUE_SIZE];
        if (mBonusQueue.Length < QUEUE_SIZE) mBonusQueue = new int[QUEUE_SIZE];
    }

    partial void OnStartEggs()
    {
        if (GAMEPLAY.isGameClassic() || GAMEPLAY.isGameBattle()) CreateNextEggClassicStart();
        else if (GAMEPLAY.isGameTimer()) CreateNextEgg();
        // Stomped and fossil games get their eggs from their round loader.
        if (GAMEPLAY.isLoadFromSavedGame) LoadMyStage(GAMEPLAY.slotLoading);
    }

    /// <summary>Advances the eggs: the next egg moves into the pouch and a new next egg is made.</summary>
    public void CreateNextEgg()
    {
        var field = EggMatrix.Instance;
        if (nextEgg == null)
        {
            Log.Info("next egg is null, getting egg from queue");
            nextEgg = GetEggFromQueue() ?? PlaceAtNextSpot(field.GenEggByRandom());
        }
        MoveNextIntoPouch();

        nextEgg = GetEggFromQueue()
            ?? PlaceAtNextSpot(field.isInDanger ? field.GetBestNextEgg() : field.GenEggByRandom());
        if (mNextBonus > 0)
        {
            nextEgg?.GetComponent<EggScript>()?.SetMeSpec(mNextBonus);
            mNextBonus = -1;
        }
    }

    /// <summary>The first two eggs of a classic or battle game; below hard the second carries the aim guide.</summary>
    public void CreateNextEggClassicStart()
    {
        var field = EggMatrix.Instance;
        if (nextEgg == null) nextEgg = PlaceAtNextSpot(field.GenEggByRandom());
        MoveNextIntoPouch();
        nextEgg = PlaceAtNextSpot(field.GenEggByRandom());
        if (GAMEPLAY.skill_mode != GAMEPLAY.SKILL_MODE_HARD)
            nextEgg?.GetComponent<EggScript>()?.SetMeSpec(EggMatrix.BONUS_LIGHTBULB);
    }

    /// <summary>The next egg of the round's queue at the next-egg spot, or null when the queue is used up.</summary>
    public GameObject? GetEggFromQueue()
    {
        Log.Info("GetEggFromQueue function call");
        if (mQueuePos < 0 || mQueuePos >= mQueueLength || mQueuePos >= mEggQueue.Length) return null;
        int eggEntry = mEggQueue[mQueuePos];
        int bonusEntry = mQueuePos < mBonusQueue.Length ? mBonusQueue[mQueuePos] : 0;
        mQueuePos++;

        var field = EggMatrix.Instance;
        var egg = PlaceAtNextSpot(eggEntry == QUEUE_RANDOM_EGG ? field.GenEggByRandom() : field.GenEggById(eggEntry - 1));
        if (egg == null) return null;
        var script = egg.GetComponent<EggScript>();
        if (bonusEntry > 0) script?.SetMeSpec(bonusEntry);
        Log.Info("get egg from queue " + (script?.att.id.ToString() ?? "?"));
        return egg;
    }

    /// <summary>
    /// Rolls the bonus that the next egg made will carry: the raise bonus while the field is in
    /// its slowest zone; else one roll in five a special (aim guide, widen or narrow; the aim
    /// guide in stomped games); else a score multiplier, or half the time an extra score.
    /// </summary>
    public void NewRandomBonus()
    {
        mNextBonus = RollBonus(EggMatrix.GetRand, EggMatrix.Instance.GetSpeedState(), GAMEPLAY.isGameStombed());
    }

    /// <summary>The bonus roll with its source of draws <paramref name="r"/> (0 to 2147483646).</summary>
    public static int RollBonus(Func<int> r, int speedState, bool stomped)
    {
        int special = r() % 5;
        if (speedState == 2) return EggMatrix.BONUS_RAISE;

        int bonus = -1;
        if (special == 2)
        {
            bonus = (r() % 3) switch
            {
                0 => EggMatrix.BONUS_LIGHTBULB,
                1 => EggMatrix.BONUS_WIDEN,
                _ => EggMatrix.BONUS_NARROW,
            };
            if (stomped) bonus = EggMatrix.BONUS_LIGHTBULB;
        }
        if (bonus == -1)
        {
            bonus = r() % 3 + EggMatrix.BONUS_2X;
            if (r() % 2 == 0) bonus += EggMatrix.BONUS_5 - EggMatrix.BONUS_2X;
        }
        return bonus;
    }

    /// <summary>The Tembrolo combo's end: a bomb takes the current egg's place in the pouch.</summary>
    public void ReplaceBombEgg()
    {
        PlayLauncherState("Idle");
        var bomb = EggMatrix.Instance.GetBombObject();
        if (bomb == null) return;
        bomb.SetActive(true);
        bomb.layer = EggScript.LAUNCHER_LAYER;
        if (dg != null) bomb.transform.SetParent(dg.transform, false);
        bomb.transform.localScale = new Vector3(bombScale, bombScale, 1f);
        var spot = pathMove.Length > BOMB_PATH_POINT ? pathMove[BOMB_PATH_POINT] : null;
        if (spot != null) bomb.transform.position = spot.position;
        else if (dg != null) bomb.transform.position = dg.transform.position;

        var old = curEgg;
        bool wasMoving = _pouchMove is { IsActive: true };
        StopPouchMove();
        if (old != null)
        {
            var script = old.GetComponent<EggScript>();
            if (script is not null) script.DesMe();
            else Destroy(old);
        }
        curEgg = bomb;
        eggTran = bomb.transform;
        // The egg it replaced may still have been on its way in: the bomb is in the pouch now.
        if (wasMoving) canShoot = true;
        showbomed = true;
        Invoke(nameof(ResetShowBomed), SHOW_BOMB_SECONDS);
        ShowCurEgg();
    }

    /// <summary>Round loaders and the restore clear the launcher: both eggs are destroyed.</summary>
    public void ResetShooter()
    {
        StopPouchMove();
        if (curEgg != null) Destroy(curEgg);
        if (nextEgg != null) Destroy(nextEgg);
        curEgg = null;
        nextEgg = null;
        eggTran = null;
    }

    /// <summary>The Tembrolo combo's lightning: pouch and ropes at rest, the lightning pose.</summary>
    public void StartLighting()
    {
        ResetPosition();
        PlayLauncherState("lighting");
    }

    public void ResetShowBomed() => showbomed = false;

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>Puts an egg at the next-egg spot: active, on the launcher's layer, a child of the spot's parent, scale 1.</summary>
    private GameObject? PlaceAtNextSpot(GameObject? egg)
    {
        if (egg == null) return null;
        egg.SetActive(true);
        egg.layer = EggScript.LAUNCHER_LAYER;
        var t = egg.transform;
        t.SetParent(nextEggParent, false);
        t.localScale = Vector3.One;
        if (nextEggPos != null) t.position = nextEggPos.position;
        return egg;
    }

    /// <summary>The next egg becomes the current egg and moves along the path into the pouch.</summary>
    private void MoveNextIntoPouch()
    {
        StopPouchMove();
        curEgg = nextEgg;
        nextEgg = null;
        if (curEgg == null) return;
        var t = curEgg.transform;
        if (nextEggParent != null && t.parent == nextEggParent) t.SetParent(nextEggParent.parent, true);

        var points = new List<Vector3> { t.position };
        foreach (var p in pathMove)
            if (p != null) points.Add(p.position);
        if (points.Count == 1 && dg != null) points.Add(dg.transform.position);

        _pouchMove = Tween.Value(0f, 1f, POUCH_MOVE_SECONDS, k => t.position = PointOnPath(points, k), t)
            .OnComplete(UpdateCurEgg);
    }

    private void StopPouchMove()
    {
        _pouchMove?.Kill();
        _pouchMove = null;
    }

    /// <summary>The point at share <paramref name="k"/> (0..1) of a polyline's length.</summary>
    public static Vector3 PointOnPath(IReadOnlyList<Vector3> points, float k)
    {
        if (points.Count == 0) return Vector3.Zero;
        if (points.Count == 1 || k <= 0f) return points[0];
        if (k >= 1f) return points[^1];
        float total = 0f;
        for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        if (total <= 0f) return points[^1];
        float along = k * total;
        for (int i = 1; i < points.Count; i++)
        {
            float leg = Vector3.Distance(points[i - 1], points[i]);
            if (along <= leg && leg > 0f) return Vector3.Lerp(points[i - 1], points[i], along / leg);
            along -= leg;
        }
        return points[^1];
    }

    private void PlayLauncherState(string state)
    {
        if (animatorShooter != null && animatorShooter.HasState(state)) animatorShooter.Play(state);
    }
}
