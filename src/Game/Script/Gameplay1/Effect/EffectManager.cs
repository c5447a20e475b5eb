using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play scene's break effects. What stands here is what the field needs at creation:
/// the crack sprites of each colour, loaded once when the colour enters play. The pieces,
/// floating scores and counters come with the break effects themselves.
/// </summary>
public class EffectManager : Singleton<EffectManager>
{
    public const int COLOUR_COUNT = 17;
    /// <summary>Crack sprites by colour id; null until that colour is loaded.</summary>
    public readonly Sprite[]?[] crackSpriteMatrix = new Sprite[]?[COLOUR_COUNT];
    /// <summary>Babies hatched in this game (the end panel shows it).</summary>
    public int babyHatched;
    /// <summary>Eggs broken in this game (the timer game's end panel shows it).</summary>
    public int eggBroken;

    protected override void Awake() { }

    /// <summary>Makes a colour's crack sprites available; ids outside 0 to 16 and loaded colours change nothing.</summary>
    public void LoadCrackSpriteById(int id)
    {
        if (id < 0 || id >= COLOUR_COUNT || crackSpriteMatrix[id] is not null) return;
        crackSpriteMatrix[id] = Resources.LoadAllSprites("EggCrack/" + id + "/");
    }

    public bool IsCrackLoaded(int id) => id >= 0 && id < COLOUR_COUNT && crackSpriteMatrix[id] is not null;

    /// <summary>The break effect of an egg; the pieces come with the break effects.</summary>
    public void Explode(System.Numerics.Vector3 pos, bool hasDynamite, int id, bool isShaking) { }
}
