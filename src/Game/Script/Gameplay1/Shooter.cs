using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The launcher: the slingshot at the bottom of a play scene. It reads the pointer, aims (two
/// control schemes), shows the pointer, its tail and the optional aim guide, poses the pouch,
/// ropes and hand, and fires the current egg along up to 20 reflecting rays. One per play
/// scene; its own creation step replaces the singleton base's.
/// </summary>
public partial class Shooter : Singleton<Shooter>
{
    // ---- rope rest angles and their change per unit of pull (degrees) --------------------
    public const float LEFT_ROPE_MID_Y = 62.8f;
    public const float LEFT_ROPE_MID_Z = 334f;
    public const float RIGHT_ROPE_MID_Y = 291.8f;
    public const float RIGHT_ROPE_MID_Z = 26.5f;
    public const float LEFT_ROPE_RIGHT_Y_DIS = 19.8f;
    public const float LEFT_ROPE_RIGHT_Z_DIS = 6f;
    public const float LEFT_ROPE_LEFT_Y_DIS = 38.2f;
    public const float LEFT_ROPE_LEFT_Z_DIS = 2f;
    public const float RIGHT_ROPE_RIGHT_Y_DIS = 31.9f;
    public const float RIGHT_ROPE_RIGHT_Z_DIS = 1.5f;
    public const float RIGHT_ROPE_LEFT_Y_DIS = 27.1f;
    public const float RIGHT_ROPE_LEFT_Z_DIS = 7.1f;

    public const string TAG_UI_ZONE = "UIZone";
    public const string TAG_WALL = "wall";
    /// <summary>Layer of the UI zones: only the pointer test sees them, never the shot's rays.</summary>
    public const int UI_ZONE_LAYER = 5;
    /// <summary>What the shot's rays test: everything but the launcher's own eggs (layer 2) and the UI zones.</summary>
    public const int SHOT_LAYER_MASK = Physics2D.DefaultRaycastLayers & ~(1 << UI_ZONE_LAYER);

    /// <summary>Angle from straight up beyond which the new control freezes the aim.</summary>
    public const float MAX_AIM_ANGLE = 75f;
    /// <summary>The classic control aims and fires only this far above the centre.</summary>
    public const float CLASSIC_MIN_DY = 0.5f;
    public const float POUCH_LOCAL_Y = -0.285f;
    public const string TUT_SETTING_KEY = "tutScreen";

    public static readonly Color GUIDE_COLOR = new(0f, 131f / 255f, 131f / 255f, 1f);
    public static readonly Color PLAIN_COLOR = new(167f / 255f, 0f, 0f, 128f / 255f);

    // ---- scene references ---------------------------------------------------------------
    /// <summary>The launcher's centre; rays start here.</summary>
    public Transform? cenPoint;
    /// <summary>The pouch holding the current egg.</summary>
    public GameObject? dg;
    public Transform? leftRope;
    public Transform? RightRope;
    public SpriteRenderer? handRender;
    public SpritesHolder? eggListHolder;
    public SpritesHolder? SpecEggListHolder;
    public SpritesHolder? handListHolder;
    /// <summary>The aim pointer.</summary>
    public Transform? directPoint;
    /// <summary>The pointer's tail, stretched towards the pouch.</summary>
    public Transform? directTail;
    /// <summary>Guide dots: the scene's first dot and 19 copies made at start.</summary>
    public List<GameObject> directTailList = new();
    /// <summary>The aim guide.</summary>
    public LineRenderer? line;
    /// <summary>Marker on the predicted landing cell.</summary>
    public GameObject? directPredictPoint;
    /// <summary>With the classic control, the guide's pointer shows only while the touch is at or above it.</summary>
    public Transform? limitDirectPoint;
    /// <summary>Children of the field, to convert between world and field-local positions.</summary>
    public GameObject? tempObject;
    public GameObject? tempObject1;
    /// <summary>The field, which a fired egg joins on landing.</summary>
    public Transform? eggFutureParent;
    public GameObject? TutObj;
    public Animator? animatorShooter;
    public Animator? animatorStegy;
    public KroneyHouse? clock;
    /// <summary>After a crush the launcher sinks until it passes this point.</summary>
    public Transform? crushPos;

    // ---- sprite lists (copied at creation) ------------------------------------------------
    /// <summary>Colour sprites by egg id.</summary>
    public Sprite[] eggList = [];
    /// <summary>Bonus sprites by bonus id - 1.</summary>
    public Sprite[] SpecEggList = [];
    /// <summary>The hand's 9 poses.</summary>
    public Sprite[] hanList = [];

    // ---- state ------------------------------------------------------------------------------
    /// <summary>The egg to fire.</summary>
    public GameObject? curEgg;
    /// <summary>The current egg once it sits in the pouch.</summary>
    public Transform? eggTran;
    public Vector3 dgFirstLocalPos;
    public float firtDirectScale;
    public float firstDirectDis;
    public float firstTailScale;
    public float firstTailDis;
    /// <summary>World path of the last shot.</summary>
    public readonly List<Vector3> listFired = new();
    public bool canShoot = true;
    /// <summary>A touch is being held for aiming.</summary>
    public bool mouseDown;
    /// <summary>The aim-guide bonus is active.</summary>
    public bool showDirect;
    public bool useNewShooter = true;
    /// <summary>The last aiming position was outside the allowed cone.</summary>
    public bool inWrongAngle;
    /// <summary>The last touch position that gave a valid aim.</summary>
    public Vector2 lastedRay;
    /// <summary>The last aiming direction (twice the offset).</summary>
    public Vector2 lastestDirect;
    public bool haveTut;
    public bool crush;
    public float timer;
    /// <summary>A bomb has just been placed in the pouch.</summary>
    public bool showbomed;
    /// <summary>Rope poses as angles about the three axes; the view draws the y turn as a narrowing.</summary>
    public Vector3 leftRopeAngles = new(0, LEFT_ROPE_MID_Y, LEFT_ROPE_MID_Z);
    public Vector3 rightRopeAngles = new(0, RIGHT_ROPE_MID_Y, RIGHT_ROPE_MID_Z);

    /// <summary>The share of the view's height at its top that the screens cover (the side bar); the pointer stays below it.</summary>
    public float coveredTopOfView;
    /// <summary>Whether <see cref="lastedRay"/> holds an aim of this game yet.</summary>
    private bool _hasValidAim;
    private Tweener? _colorTween;

    // ---- creation and start -------------------------------------------------------------------

    protected override void Awake()
    {
        eggList = eggListHolder?.lstHolder ?? eggList;
        SpecEggList = SpecEggListHolder?.lstHolder ?? SpecEggList;
        hanList = handListHolder?.lstHolder ?? hanList;
        OnCreated();
    }

    protected override void Start()
    {
        SetUpAiming();
        OnStartEggs();
        ReadControlSettings();
    }

    /// <summary>The aiming part of the start step: guide dots, rest distances, the pointer hidden.</summary>
    private void SetUpAiming()
    {
        if (directTailList.Count > 0 && directTailList[0] != null)
        {
            var first = directTailList[0];
            var parent = first.transform.parent;
            while (directTailList.Count < ShotPath.MAX_RAYS)
            {
                var copy = new GameObject(first.name + " " + directTailList.Count, parent);
                copy.transform.localPosition = first.transform.localPosition;
                copy.transform.localScale = first.transform.localScale;
                var sr = first.GetComponent<SpriteRenderer>();
                if (sr is not null)
                {
                    var c = copy.AddComponent<SpriteRenderer>();
                    c.sprite = sr.sprite; c.color = sr.color; c.sortingOrder = sr.sortingOrder;
                }
                copy.SetActive(first.activeSelf);
                directTailList.Add(copy);
            }
            firstTailScale = first.transform.localScale.Y;
            if (dg != null) firstTailDis = CalDisTwoVector(first.transform.position, dg.transform.position);
        }
        if (dg != null) dgFirstLocalPos = dg.transform.localPosition;
        if (directTail != null) firtDirectScale = directTail.localScale.Y;
        if (directPoint != null && dg != null) firstDirectDis = CalDisTwoVector(directPoint.position, dg.transform.position);
        SetPointerVisible(false);
    }

    /// <summary>The control scheme switch and the first-shot hint flag.</summary>
    private void ReadControlSettings()
    {
        useNewShooter = true;
        try { useNewShooter = FirebaseHelper.InitBoolValueFirebase("USE_NEW_SHOOTER_CONTROL", true); }
        catch (Exception ex) { Log.Exception(ex, "reading USE_NEW_SHOOTER_CONTROL"); useNewShooter = true; }
        int tut = Prefs.GetInt(TUT_SETTING_KEY, 0);
        haveTut = tut != 0;
        Log.Error("have tut: " + tut);
    }

    /// <summary>The egg supply's part of the creation step.</summary>
    partial void OnCreated();

    /// <summary>The egg supply's part of the start step: the first eggs by mode, or a resumed launcher.</summary>
    partial void OnStartEggs();

    // ---- per frame ------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Time.timeScale <= 0f) return;
        if (GAMEPLAY.GameStatus is GAMEPLAY.GAMESTARTING or GAMEPLAY.GAMEPLAYING) UpdatePosShooter();
        if (crush) SinkAfterCrush();
    }

    private void SinkAfterCrush()
    {
        var parent = transform.parent ?? transform;
        parent.position -= new Vector3(0, 25f * Time.deltaTime, 0);
        if (crushPos == null || transform.position.Y < crushPos.position.Y) crush = false;
    }

    /// <summary>The field crushed: hide the aim, sink out of view.</summary>
    public void CrushNow()
    {
        SetPointerVisible(false);
        if (showDirect)
        {
            HideAllTail();
            if (directPredictPoint != null) directPredictPoint.SetActive(false);
        }
        crush = true;
        FeelController.PlayHapticPreset();
    }

    // ---- small helpers --------------------------------------------------------------------------

    /// <summary>World position of a field-local position.</summary>
    public Vector3 GetPos(Vector3 localPos)
    {
        if (tempObject1 == null) return eggFutureParent != null ? eggFutureParent.TransformPoint(localPos) : localPos;
        tempObject1.transform.localPosition = localPos;
        return tempObject1.transform.position;
    }

    public static float CalDisTwoVector(Vector3 one, Vector3 two) => Vector2.Distance(one.XY(), two.XY());

    public void SetCanShoot() => canShoot = true;

    public void ShowCurEgg() => curEgg?.GetComponent<EggScript>()?.ShowSprite();

    /// <summary>Hides the current egg unless a bomb has just been shown.</summary>
    public void HideCurEgg()
    {
        if (showbomed) return;
        curEgg?.GetComponent<EggScript>()?.HideSprite();
    }

    /// <summary>Completion of the egg's move into the pouch: it sits there and can be fired.</summary>
    public void UpdateCurEgg()
    {
        if (curEgg == null) return;
        eggTran = curEgg.transform;
        if (dg != null) eggTran.SetParent(dg.transform, true);
        canShoot = true;
    }

    /// <summary>
    /// In the round designer the pointer paints: nothing is aimed or fired, since a shot landing
    /// in a painting (an egg of id 0 on a field of id 0) would break the whole field.
    /// </summary>
    public static bool IsDesigning() => EggMatrix.Instance.isStompedDesign;

    /// <summary>The Tembrolo combo holds the launcher while its countdown is 1 to 174.</summary>
    public static bool IsLockedByCombo()
    {
        var field = EggMatrix.Instance;
        return field.mTemboComboDuration is >= 1 and <= 174;
    }

    private void SetPointerVisible(bool visible)
    {
        if (directPoint != null) directPoint.gameObject.SetActive(visible);
    }
}
