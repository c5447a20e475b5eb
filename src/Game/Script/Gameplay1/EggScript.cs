using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The component of every egg: its grid attributes and marks, the flight of a fired egg at 25
/// units per second along straight legs into its cell, the fall of a dropped or crushed egg,
/// the shaking of an egg that hides a baby, and the return of a finished egg to the pool.
/// </summary>
public class EggScript : Behaviour
{
    public const float FLIGHT_SPEED = 25f;
    public const float SHAKE_AMPLITUDE = 0.06f;
    public const string TAG_EGG = "Egg";
    /// <summary>Eggs in the launcher (and in flight) are on this layer, which the shot's rays skip.</summary>
    public const int LAUNCHER_LAYER = 2;
    private const float AT_POINT_SQR = 1e-10f;

    public EggAtt att = new();
    /// <summary>The dynamite mark drawn on the egg.</summary>
    public GameObject? dynamite;
    /// <summary>The egg's animation: states "Idle" and "showDynamite".</summary>
    public Animator? control;
    /// <summary>The bonus sprite.</summary>
    public GameObject? specSprite;
    /// <summary>The colour sprite's renderer (the egg object's own when not set).</summary>
    public SpriteRenderer? eggRender;

    public bool fireball;
    public readonly List<Vector3> FIREpartList = new();
    public Vector3 startPoint;
    public Vector3 endPoint;
    public float timeer;
    public float timeToMove;
    public Transform? futurePa;
    public bool shouldUpdateFinalPos;
    public bool des;
    public float destroyLimitY;
    public bool crush;
    public bool shakingUp;
    public bool isContainPiece;

    private SpriteRenderer? Renderer => eggRender ??= GetComponent<SpriteRenderer>();

    // ---- marks ------------------------------------------------------------------------------

    /// <summary>A new id and dynamite mark: new attributes, and the colour sprite for colour ids.</summary>
    public void SetEggScript(int id, bool hasTembrolo)
    {
        att = new EggAtt(id, hasTembrolo);
        shouldUpdateFinalPos = false;
        des = false;
        if (id != EggMatrix.ID_ANCHOR && id != EggMatrix.ID_BOMB)
        {
            var sprites = Shooter.Instance.eggList;
            if (Renderer is { } sr)
            {
                if (id >= 0 && id < sprites.Length) sr.sprite = sprites[id];
                else Log.Warning("no egg sprite for id " + id);
                sr.color = FieldArt.EggTint(sr.sprite, id);
            }
            ShowSprite();
        }
        else if (id == EggMatrix.ID_ANCHOR && GAMEPLAY.isGameFosil())
        {
            HideSprite();
            HideDynamite();
        }
    }

    /// <summary>The cell, and the object's current local position as the cell's position.</summary>
    public void SetEggInfo(int rowin, int colin) => att.calmyPos(rowin, colin, transform.localPosition);

    /// <summary>Gives the egg a bonus (in fossil games 999 marks a fossil piece, drawn by nothing).</summary>
    public void SetMeSpec(int specId)
    {
        if (GAMEPLAY.isGameFosil() && specId == EggMatrix.FOSIL_PIECE_BONUS)
        {
            isContainPiece = true;
            return;
        }
        att.isSpecial = true;
        att.specId = specId;
        if (specSprite == null) return;
        var list = Shooter.Instance.SpecEggList;
        var sr = specSprite.GetComponent<SpriteRenderer>();
        if (sr is not null && specId >= 1 && specId <= list.Length) sr.sprite = list[specId - 1];
        specSprite.SetActive(true);
    }

    public void ShowDynamite()
    {
        if (att.hasDynamite && att.id >= 0)
        {
            if (dynamite != null) dynamite.SetActive(true);
            control?.Play("showDynamite");
        }
        else HideDynamite();
    }

    public void HideDynamite()
    {
        control?.Play("Idle");
        if (dynamite != null) dynamite.SetActive(false);
    }

    public void ShowSprite() { if (Renderer is { } sr) sr.enabled = true; }
    public void HideSprite() { if (Renderer is { } sr) sr.enabled = false; }

    public void HideEggFosil()
    {
        HideSprite();
        HideDynamite();
    }

    public void SetContainPiece() => isContainPiece = true;
    public void UnSetContainPiece() => isContainPiece = false;
    public bool IsContainFosilPiece() => isContainPiece;

    // ---- flight -------------------------------------------------------------------------------

    /// <summary>
    /// Starts a flight along world points: the reflection points and, for a shot that lands,
    /// the landing cell's position last. A lost shot (<paramref name="destroy"/>) is recycled at the end.
    /// </summary>
    public void fire(List<Vector3> partList, Transform futureParent, bool destroy)
    {
        des = destroy;
        futurePa = futureParent;
        fireball = true;
        FIREpartList.Clear();
        FIREpartList.AddRange(partList);
        shouldUpdateFinalPos = FIREpartList.Count == 1 && !des;
        startPoint = transform.position;
        timeer = 0f;
        if (FIREpartList.Count > 0)
        {
            endPoint = FIREpartList[0];
            timeToMove = Vector3.Distance(startPoint, endPoint) / FLIGHT_SPEED;
        }
    }

    protected override void Update()
    {
        // Nothing of the field moves while the game is paused.
        if (Time.deltaTime <= 0f) return;
        if (fireball) FlightStep();
        if (des && !fireball && transform.position.Y < destroyLimitY) FallenOut();
        if (shakingUp)
            transform.localPosition = att.myLocalPos + new Vector3(Rand.Range(-SHAKE_AMPLITUDE, SHAKE_AMPLITUDE), Rand.Range(-SHAKE_AMPLITUDE, SHAKE_AMPLITUDE), 0);
    }

    /// <summary>One frame of a flight: land or leave at the end, follow the moving cell on the last leg, else fly the leg.</summary>
    private void FlightStep()
    {
        if (GAMEPLAY.GameStatus == GAMEPLAY.GAMEOVER)
        {
            DesMe();
            return;
        }
        if (FIREpartList.Count == 0)
        {
            fireball = false;
            if (des)
            {
                DesMe();
                return;
            }
            if (futurePa != null) transform.SetParent(futurePa, true);
            shouldUpdateFinalPos = false;
            transform.localPosition = att.myLocalPos;
            var field = EggMatrix.RecordedInstance ?? EggMatrix.Instance;
            field.AddMe(att.rowInMatrix, att.colInMatrix, gameObject);
            return;
        }
        if (shouldUpdateFinalPos)
        {
            if (Vector3.DistanceSquared(transform.position, endPoint) < AT_POINT_SQR)
            {
                startPoint = FIREpartList[0];
                FIREpartList.RemoveAt(0);
                timeer = 0f;
                return;
            }
            endPoint = Shooter.Instance.GetPos(att.myLocalPos);
            MoveAlongLeg();
            return;
        }
        if (Vector3.DistanceSquared(transform.position, endPoint) >= AT_POINT_SQR)
        {
            MoveAlongLeg();
            return;
        }
        startPoint = FIREpartList[0];
        FIREpartList.RemoveAt(0);
        timeer = 0f;
        if (FIREpartList.Count > 0)
        {
            endPoint = FIREpartList[0];
            if (FIREpartList.Count == 1 && !des) shouldUpdateFinalPos = true;
        }
        timeToMove = Vector3.Distance(startPoint, endPoint) / FLIGHT_SPEED;
    }

    /// <summary>Places the egg along the current leg by the time spent on it; a leg of no length is done at once.</summary>
    private void MoveAlongLeg()
    {
        timeer += Time.deltaTime;
        float t = timeToMove > 0f ? Math.Clamp(timeer / timeToMove, 0f, 1f) : 1f;
        transform.position = Vector3.Lerp(startPoint, endPoint, t);
    }

    // ---- falling and recycling ------------------------------------------------------------------

    /// <summary>Falls (its rigid body does the moving) and is recycled below <paramref name="limitY"/>.</summary>
    public void setDestroy(float limitY)
    {
        if (shakingUp) UnShakeMe();
        des = true;
        destroyLimitY = limitY;
    }

    /// <summary>The same for a crushed field.</summary>
    public void setDestroyCrush(float limitY)
    {
        setDestroy(limitY);
        crush = true;
    }

    private void FallenOut()
    {
        if (crush && Rand.Range(0, 5) == 0)
        {
            try { EffectManager.Instance.Explode(transform.position, false, att.id, false); }
            catch (Exception ex) { Log.Error("break effect of a crushed egg failed: " + ex.Message); }
        }
        DesMe();
    }

    public void ShakeMe() => shakingUp = true;

    public void UnShakeMe()
    {
        shakingUp = false;
        transform.localPosition = att.myLocalPos;
    }

    public bool IsMeShaking() => shakingUp;

    /// <summary>Back to the pool: flags cleared, body removed, collider on, marks hidden.</summary>
    public void DesMe()
    {
        crush = false;
        fireball = false;
        shakingUp = false;
        shouldUpdateFinalPos = false;
        des = false;
        FIREpartList.Clear();
        var body = GetComponent<Rigidbody2D>();
        if (body is not null) DestroyImmediate(body);
        gameObject.layer = 0;
        var col = GetComponent<Collider2D>();
        if (col is not null) col.enabled = true;
        HideDynamite();
        if (specSprite != null) specSprite.SetActive(false);
        var field = EggMatrix.RecordedInstance ?? EggMatrix.Instance;
        field.AddMeToRecyCle(gameObject);
        if (GAMEPLAY.isGameFosil() && isContainPiece)
        {
            Log.Info("pass round");
            field.FosilPiecePassRound();
        }
        isContainPiece = false;
    }

    public void CrushMeNow() => DesMe();
}
