using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The component of every egg object: its grid attributes and marks, and its way back to the
/// field's pool. What stands here is what the grid needs (ids, sprites, marks, cells, the
/// fall of a crushed field); flight and landing come with the launcher.
/// </summary>
public class EggScript : Behaviour
{
    public EggAtt att = new();
    /// <summary>The dynamite mark drawn on the egg.</summary>
    public GameObject? dynamite;
    /// <summary>The bonus sprite.</summary>
    public GameObject? specSprite;
    public bool fireball;
    public bool shouldUpdateFinalPos;
    /// <summary>The egg leaves play once it falls below <see cref="destroyLimitY"/>.</summary>
    public bool des;
    public float destroyLimitY;
    /// <summary>The egg falls because the field was crushed.</summary>
    public bool crush;
    public bool shakingUp;
    public bool isContainPiece;

    private SpriteRenderer? _renderer;
    private SpriteRenderer? Renderer => _renderer ??= GetComponent<SpriteRenderer>();

    /// <summary>A new identity: id and dynamite mark; colour eggs take their sprite from the launcher.</summary>
    public void SetEggScript(int id, bool hasTembrolo)
    {
        att = new EggAtt(id, hasTembrolo);
        shouldUpdateFinalPos = false;
        des = false;
        if (id != EggMatrix.ID_ANCHOR && id != EggMatrix.ID_BOMB)
        {
            var sprites = Shooter.Instance.eggList;
            if (Renderer is { } r)
            {
                if (id >= 0 && id < sprites.Length) r.sprite = sprites[id];
                else Log.Warning("no egg sprite for id " + id);
                r.color = FieldArt.EggTint(r.sprite, id);
            }
            ShowSprite();
        }
        if (GAMEPLAY.isGameFosil() && id == EggMatrix.ID_ANCHOR) HideEggFosil();
    }

    /// <summary>The cell, with the object's current local position as the cell's position.</summary>
    public void SetEggInfo(int rowin, int colin) => att.calmyPos(rowin, colin, transform.localPosition);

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
        var sprites = Shooter.Instance.SpecEggList;
        var r = specSprite.GetComponent<SpriteRenderer>();
        if (r is not null && specId >= 1 && specId <= sprites.Length) r.sprite = sprites[specId - 1];
        specSprite.SetActive(true);
    }

    public void ShowDynamite()
    {
        if (dynamite == null) return;
        dynamite.SetActive(att.hasDynamite && att.id >= 0);
    }

    public void HideDynamite()
    {
        if (dynamite != null) dynamite.SetActive(false);
    }

    public void ShowSprite()
    {
        if (Renderer is { } r) r.enabled = true;
    }

    public void HideSprite()
    {
        if (Renderer is { } r) r.enabled = false;
    }

    public void HideEggFosil()
    {
        HideSprite();
        HideDynamite();
    }

    public void SetContainPiece() => isContainPiece = true;
    public void UnSetContainPiece() => isContainPiece = false;
    public bool IsContainFosilPiece() => isContainPiece;

    /// <summary>Fall and be recycled below <paramref name="limitY"/>.</summary>
    public void setDestroy(float limitY)
    {
        des = true;
        destroyLimitY = limitY;
    }

    /// <summary>The same for an egg of a crushed field.</summary>
    public void setDestroyCrush(float limitY)
    {
        setDestroy(limitY);
        crush = true;
    }

    protected override void Update()
    {
        if (des && transform.position.Y < destroyLimitY) DesMe();
    }

    /// <summary>Clears the egg's state and hands it back to the field's pool.</summary>
    public void DesMe()
    {
        crush = fireball = shakingUp = shouldUpdateFinalPos = des = false;
        gameObject.layer = 0;
        HideDynamite();
        if (specSprite != null) specSprite.SetActive(false);
        isContainPiece = false;
        var field = EggMatrix.RecordedInstance ?? EggMatrix.Instance;
        field.AddMeToRecyCle(gameObject);
    }
}
