using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Every scene of the game by name, each with the builder that lays it out.</summary>
public static class SceneCatalog
{
    public static void RegisterAll()
    {
        SceneManager.Register("Placeholder", PlaceholderScene.Build);
    }
}
