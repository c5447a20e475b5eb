using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Plain rectangles standing in for the field's art until the drawn sprites are in assets/.
/// An egg sprite without a picture is tinted with its colour, so every id reads apart.
/// </summary>
internal static class PlaceholderArt
{
    private static readonly Color[] EggColours =
    [
        Color.FromBytes(230, 57, 70), Color.FromBytes(69, 123, 230), Color.FromBytes(80, 200, 90), Color.FromBytes(250, 210, 60),
        Color.FromBytes(160, 90, 220), Color.FromBytes(250, 140, 40), Color.FromBytes(60, 210, 210), Color.FromBytes(245, 120, 190),
        Color.FromBytes(150, 100, 60), Color.FromBytes(240, 240, 240), Color.FromBytes(40, 40, 60), Color.FromBytes(170, 220, 60),
        Color.FromBytes(30, 110, 90), Color.FromBytes(120, 20, 40), Color.FromBytes(200, 180, 140), Color.FromBytes(100, 140, 200),
        Color.FromBytes(255, 90, 40), Color.FromBytes(140, 140, 140), Color.FromBytes(110, 80, 40), Color.FromBytes(200, 200, 90),
    ];

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static Sprite Block(string name, int width, int height)
    {
        var key = name + ":" + width + "x" + height;
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = Sprite.Create(name, width, height);
            return s;
        }
    }

    public static Sprite EggSprite(int id) => Block("egg" + id, 48, 48);

    /// <summary>White for drawn sprites; the id's colour for a sprite without a picture.</summary>
    public static Color EggTint(Sprite? sprite, int id)
    {
        if (sprite is null || sprite.TexturePath is not null) return Color.white;
        return id >= 0 && id < EggColours.Length ? EggColours[id] : Color.white;
    }
}
