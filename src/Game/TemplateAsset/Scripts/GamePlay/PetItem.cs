using System.Collections;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>One pet tile of the board: its kind, its cell, the pet picture on a tinted background, the hint glow and the removal puff.</summary>
public class PetItem : Behaviour
{
    public int id = -1;
    public MyVec2 pos = new();
    public Image? imgPet;
    public Image? bgImage;
    public GameObject? glow;
    public GameObject? blur;
    public const float BlurSeconds = 0.15f;
    private Coroutine? _blurring;

    /// <summary>The tile's button: tells the board which cell was touched (a copy of it).</summary>
    public void ClickHandler() => GamePlay.Instance.ClickPetHandler(id, pos.Clone());

    /// <summary>Shows the hint glow.</summary>
    public void Glow() { if (glow is not null) glow.SetActive(true); }

    /// <summary>Shows the removal puff and hides the tile a moment later.</summary>
    public void BlurMe()
    {
        if (blur is not null) blur.SetActive(true);
        if (gameObject.activeInHierarchy) _blurring = StartCoroutine(HideAfterBlur());
        else Clear();
    }

    private IEnumerator HideAfterBlur()
    {
        yield return new WaitForSeconds(BlurSeconds);
        _blurring = null;
        gameObject.SetActive(false);
        Clear();
    }

    /// <summary>Cancels a pending removal and switches the glow and the puff off.</summary>
    public void CancelBlur()
    {
        if (_blurring is not null) StopCoroutine(_blurring);
        _blurring = null;
        Clear();
    }

    private void Clear()
    {
        if (glow is not null) glow.SetActive(false);
        if (blur is not null) blur.SetActive(false);
    }

    /// <summary>Shows kind <paramref name="kind"/> on the tile with the level's tint, glow and puff off.</summary>
    public void Skin(int kind, Sprite? sprite, Color tint)
    {
        CancelBlur();
        id = kind;
        if (imgPet is not null) imgPet.sprite = sprite;
        if (bgImage is not null) bgImage.color = tint;
        gameObject.SetActive(true);
    }
}

/// <summary>Hides its own object; a target for animation events.</summary>
public class Hide : Behaviour
{
    public void HideMe() => gameObject.SetActive(false);
}

/// <summary>Scales an object for the screen's shape: a design width-to-height ratio against the screen's.</summary>
public class PetScale : Behaviour
{
    public float wDh = 1.5f;
    public float scale = 1f;

    public void ScalePet()
    {
        if (Screen.width <= 0 || Screen.height <= 0) return;
        scale = scale * wDh / ((float)Screen.width / Screen.height);
        transform.localScale = new System.Numerics.Vector3(scale, scale, 1);
    }
}

/// <summary>Moves an object from a fixed side by a distance that follows the screen's shape.</summary>
public class AlignFixedPoint : Behaviour
{
    public enum Point { Left = 0, Right = 1, Top = 2, Bot = 3 }
    public float movedDis;
    public Point pointName;
    public float wDh = 1.5f;

    protected override void Awake()
    {
        if (Screen.width <= 0 || Screen.height <= 0) return;
        movedDis = movedDis * wDh / ((float)Screen.width / Screen.height);
        var rt = GetComponent<RectTransform>();
        var p = rt?.anchoredPosition ?? transform.localPosition.XY();
        p = pointName is Point.Left or Point.Right ? p with { X = p.X + movedDis } : p with { Y = p.Y + movedDis };
        if (rt is not null) rt.anchoredPosition = p;
        else transform.localPosition = new System.Numerics.Vector3(p, transform.localPosition.Z);
    }
}
