using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A named list of sprites, set in the scene or loaded from a resource folder at start.</summary>
public class SpritesHolder : Behaviour
{
    public Sprite[] lstHolder = [];
    public int idLoad;
    /// <summary>At start, replace the list by the crack sprites of colour <see cref="idLoad"/>.</summary>
    public bool eggCrackLoad = true;

    protected override void Start()
    {
        if (eggCrackLoad) lstHolder = Resources.LoadAllSprites("EggCrack/" + idLoad + "/");
    }

    /// <summary>The first sprite whose name equals <paramref name="name"/> exactly, or null.</summary>
    public Sprite? GetSpriteByName(string name)
    {
        foreach (var s in lstHolder)
            if (s is not null && s.name == name) return s;
        return null;
    }
}

/// <summary>Marks the height at which new rows are made; raised on screens taller than 16:9.</summary>
public class CreaterPoint : Behaviour
{
    protected override void Start()
    {
        if (Screen.width <= 0) return;
        float ratio = (float)Screen.height / Screen.width;
        float raise = RaiseFor(ratio);
        if (raise <= 0f) return;
        var p = transform.localPosition;
        transform.localPosition = p with { Y = p.Y + raise };
    }

    /// <summary>Up to 5 units for a screen whose height / width is above 1.77778.</summary>
    public static float RaiseFor(float ratio) =>
        ratio > 1.77778f ? 5f * MathF.Min(1f, (ratio - 1.77778f) / 0.38646984f) : 0f;
}

/// <summary>A scene marker that remembers a cell. No game step uses it.</summary>
public class UnuseEgg : Behaviour
{
    public MyVector2 posInuse = new();
    public bool isInUse;

    public bool isMyPosUsing(int row, int col) => posInuse.Is(row, col);
}
