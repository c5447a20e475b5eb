using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Field;

/// <summary>
/// The window turns a scene's pictures into textures while the scene loads; a picture first asked
/// for in the middle of play is read then, and that frame stalls. Every effect a field shows must
/// draw from pictures its scene noted as it was built.
/// </summary>
public class FieldPicturesTests
{
    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC)]
    [InlineData(GAMEPLAY.MODE_TIMER)]
    [InlineData(GAMEPLAY.MODE_STOMBED)]
    [InlineData(GAMEPLAY.MODE_FOSSILL)]
    public void Every_effect_of_play_draws_from_pictures_noted_as_the_scene_was_built(int mode)
    {
        using var g = new FieldGame(mode);
        g.StartPlaying();
        var assets = g.Game.Host.Assets;
        int noted = assets.TextureCount;

        var effects = EffectManager.Instance;
        for (int id = 0; EffectManager.Instance.IsCrackLoaded(id); id++)
            effects.Explode(0f, 0f, 0f, hasBomb: id % 2 == 0, id, hasBaby: id % 3 == 0);
        effects.Explode(0f, 1f, 0f, hasBomb: false, EffectManager.BOMB_ID, hasBaby: false);
        effects.ShowScore("+100", 0f, 0f, 0f);
        g.Step(120);

        var late = Enumerable.Range(noted, assets.TextureCount - noted).Select(i => Path.GetFileName(assets.TexturePath(i)));
        Assert.Empty(late);
    }
}
