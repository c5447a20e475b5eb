/*
 * Binds scene names to the methods that build them; RegisterAll hands the builders over as
 * delegates without calling one itself. Names that other classes define come from their constants,
 * the rest are literals that must match the text used to ask for the scene.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Every scene of the game by name, each with the builder that lays it out.</summary>
public static class SceneCatalog
{
    public static void RegisterAll()
    {
        SceneManager.Register(LaunchScenes.Launch, LaunchScenes.BuildLaunch);
        SceneManager.Register(LoadingScene.IntroScene, LaunchScenes.BuildIntro);
        SceneManager.Register(MainMenuScene.OriginMenu, MainMenuScene.BuildOrigin);
        // The alias shares its builder with the name above, so both give the same menu.
        SceneManager.Register(MainMenuScene.OriginMenuAlias, MainMenuScene.BuildOrigin);
        SceneManager.Register(MainMenuScene.HDMenu, MainMenuScene.BuildHD);
        SceneManager.Register("LoadingSceneOriginMidGame", LoadingScenes.BuildOrigin);
        SceneManager.Register("LoadingSceneMidGame", LoadingScenes.BuildHD);
        // Each numbered play mode has one builder under two names, HDOriginGamePlay and
        // HDGamePlay, so a change to PlayScenes.BuildTimer, say, reaches both HDOriginGamePlay2
        // and HDGamePlay2.
        SceneManager.Register("HDOriginGamePlay1", PlayScenes.BuildClassic);
        SceneManager.Register("HDOriginGamePlay2", PlayScenes.BuildTimer);
        SceneManager.Register("HDOriginGamePlay3", PlayScenes.BuildStomped);
        SceneManager.Register("HDOriginGamePlay4", PlayScenes.BuildFossil);
        SceneManager.Register("HDGamePlay1", PlayScenes.BuildClassic);
        SceneManager.Register("HDGamePlay2", PlayScenes.BuildTimer);
        SceneManager.Register("HDGamePlay3", PlayScenes.BuildStomped);
        SceneManager.Register("HDGamePlay4", PlayScenes.BuildFossil);
        SceneManager.Register(DesignScene.SceneName, DesignScene.Build);
        SceneManager.Register(BattleScenes.SceneName, BattleScenes.Build);
        SceneManager.Register(TournamentScenes.SceneName, TournamentScenes.BuildGame);
        SceneManager.Register(PetPairScene.SceneName, PetPairScene.Build);
    }
}
