using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play scenes' sprites by resource path. A picture that is missing is replaced by a
/// plain rectangle of the given size (and logged once), so a scene always builds; an egg
/// drawn that way is tinted with its colour, so every id still reads apart.
/// </summary>
internal static class FieldArt
{
    private static readonly Color[] EggColours =
    [
        Color.FromBytes(230, 57, 70), Color.FromBytes(69, 123, 230), Color.FromBytes(80, 200, 90), Color.FromBytes(250, 210, 60),
        Color.FromBytes(160, 90, 220), Color.FromBytes(250, 140, 40), Color.FromBytes(60, 210, 210), Color.FromBytes(245, 120, 190),
        Color.FromBytes(150, 100, 60), Color.FromBytes(240, 240, 240), Color.FromBytes(40, 40, 60), Color.FromBytes(170, 220, 60),
        Color.FromBytes(30, 110, 90), Color.FromBytes(120, 20, 40), Color.FromBytes(200, 180, 140), Color.FromBytes(100, 140, 200),
        Color.FromBytes(255, 90, 40), Color.FromBytes(140, 140, 140), Color.FromBytes(110, 80, 40), Color.FromBytes(200, 200, 90),
    ];

    private static readonly Dictionary<string, Sprite> Blocks = new(StringComparer.Ordinal);

    /// <summary>The sprite at <paramref name="path"/>, or a plain rectangle of that many pixels at 100 per unit.</summary>
    public static Sprite Load(string path, int width, int height)
    {
        var sprite = EngineHost.Current is null ? null : Resources.Load<Sprite>(path);
        if (sprite is not null) return sprite;
        lock (Blocks)
        {
            if (!Blocks.TryGetValue(path, out var block))
            {
                Log.Warning("sprite '" + path + "' is missing; a plain rectangle stands in");
                Blocks[path] = block = new Sprite(path, null, new Rect(0, 0, width, height), new System.Numerics.Vector2(0.5f, 0.5f));
            }
            return block;
        }
    }

    /// <summary>The sprite at <paramref name="path"/>, or none (nothing is drawn) when it is not in the art set.</summary>
    public static Sprite? LoadOptional(string path) => EngineHost.Current is null ? null : Resources.Load<Sprite>(path);

    public static Sprite EggSprite(int id) => Load("Eggs/egg" + id, 48, 48);

    public static Sprite BonusSprite(int bonusId) => Load("Bonus/bonus" + bonusId, 24, 24);

    /// <summary>White for a drawn picture; the colour of the id for a plain rectangle.</summary>
    public static Color EggTint(Sprite? sprite, int id)
    {
        if (sprite is null || sprite.TexturePath is not null) return Color.white;
        return id >= 0 && id < EggColours.Length ? EggColours[id] : Color.white;
    }

    /// <summary>White for a drawn picture, else the stand-in colour.</summary>
    public static Color Tint(Sprite sprite, Color standIn) => sprite.TexturePath is not null ? Color.white : standIn;
}
