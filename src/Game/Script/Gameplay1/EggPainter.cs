using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The round designer's brush: while the pointer is held down it follows the pointer and
/// repaints every egg it touches with the chosen egg, or erases it. A press that starts on a
/// control or a panel never paints.
/// </summary>
public class EggPainter : Behaviour
{
    /// <summary>The egg id painted; -1 erases.</summary>
    public int curEggId = -1;
    /// <summary>The brush's trigger collider; on only while the pointer is held down.</summary>
    public Collider2D? colPainter;
    public SpriteRenderer? sp;
    /// <summary>The egg sprites by egg id.</summary>
    public SpritesHolder? eggListHolder;
    public bool isMouseDown;

    /// <summary>Eggs painted or erased since the scene started (the screen's counter).</summary>
    public int eggsChanged;

    protected override void Awake()
    {
        colPainter ??= GetComponent<Collider2D>();
        sp ??= GetComponent<SpriteRenderer>();
        if (colPainter != null)
        {
            colPainter.isTrigger = true;
            colPainter.enabled = false;
        }
    }

    /// <summary>Chooses the paint; <paramref name="newID"/> is a round egg value, so 1 paints egg id 0.</summary>
    public void SetEggID(int newID)
    {
        curEggId = newID - 1;
        if (sp == null) return;
        var sprites = eggListHolder != null ? eggListHolder.lstHolder : [];
        sp.sprite = curEggId >= 0 && curEggId < sprites.Length ? sprites[curEggId] : null;
        if (sp.sprite != null) sp.color = FieldArt.EggTint(sp.sprite, curEggId).WithAlpha(0.8f);
    }

    /// <summary>Chooses the eraser; the brush keeps its picture.</summary>
    public void SetDestroy() => curEggId = -1;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !PressOnControl())
        {
            isMouseDown = true;
            Follow();
            if (colPainter != null) colPainter.enabled = true;
        }
        if (Input.GetMouseButtonUp(0) || (isMouseDown && !Input.GetMouseButton(0)))
        {
            isMouseDown = false;
            if (colPainter != null) colPainter.enabled = false;
        }
        if (isMouseDown) Follow();
        // The brush shows its paint only while it paints.
        if (sp != null) sp.enabled = isMouseDown && curEggId >= 0;
    }

    /// <summary>Whether the press began on a control, a panel or the play scene's own bar.</summary>
    private static bool PressOnControl()
    {
        if (UIEvents.PressStartedOverUI || UIEvents.IsPointerOverUI()) return true;
        var cam = Camera.main;
        return cam is not null && Shooter.IsOverUIZone(cam.ScreenToWorldPoint(Input.mousePosition).XY());
    }

    private void Follow()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        transform.position = new Vector3(world.X, world.Y, transform.position.Z);
    }

    protected void OnTriggerEnter2D(Collider2D other) => Paint(other.gameObject);

    /// <summary>Repaints one egg with the brush; the same egg, an erased egg or an anchor is only logged.</summary>
    public void Paint(GameObject target)
    {
        var egg = target.GetComponent<EggScript>();
        var att = EggMatrix.Instance.GetEggAtt(target);
        if (egg is null || att is null) return;
        if (att.id < 0 || att.id == curEggId)
        {
            Log.Info("egg id " + att.id);
            return;
        }
        int row = att.rowInMatrix, col = att.colInMatrix;
        egg.SetEggScript(curEggId, false);
        // The egg keeps its cell; its bonus goes with its old colour, so the picture matches what is saved.
        egg.SetEggInfo(row, col);
        if (egg.specSprite != null) egg.specSprite.SetActive(false);
        if (curEggId < 0)
        {
            egg.HideSprite();
            egg.HideDynamite();
        }
        else egg.HideDynamite();
        eggsChanged++;
    }
}
