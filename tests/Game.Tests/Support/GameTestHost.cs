using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests;

/// <summary>
/// A headless game: a fresh host and data folder, scenes registered, the job queue made,
/// a fixed 1/60 s frame and a seeded random source.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(int seed = 7, bool boot = true)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "dh-game-" + Guid.NewGuid().ToString("N"));
        Input = new ScriptedInput();
        Audio = new NullAudio();
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDirectory, Input = Input, Audio = Audio, Seed = seed });
        if (boot) GameBoot.Initialize();
    }

    public EngineHost Host { get; }
    public ScriptedInput Input { get; }
    public NullAudio Audio { get; }
    public string DataDirectory { get; }

    public void Step(int frames = 1) => Host.RunFrames(frames);
    public void Load(string scene) => Host.LoadSceneNow(scene);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, true); } catch { }
    }
}
