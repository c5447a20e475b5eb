using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

/// <summary>
/// What a scene set reaches the settings file at a scene change and when the game goes to the
/// background, not only at a clean quit, so a run that is killed loses at most its current scene.
/// </summary>
public sealed class SettingsCheckpointTests : IDisposable
{
    private readonly TestHost _t = new();
    private string SettingsFile => Path.Combine(_t.DataDirectory, SettingsStore.FileName);

    public SettingsCheckpointTests()
    {
        SceneManager.Register("CheckpointA", () => new GameObject("in-A"));
        SceneManager.Register("CheckpointB", () => new GameObject("in-B"));
    }

    public void Dispose()
    {
        SceneManager.Unregister("CheckpointA");
        SceneManager.Unregister("CheckpointB");
        _t.Dispose();
    }

    /// <summary>The file as another process (the next start) would read it, while this host still runs.</summary>
    private SettingsStore ReadBack() => new(SettingsFile);

    [Theory]
    [InlineData("scene change")]
    [InlineData("background")]
    public void A_value_set_in_a_scene_is_on_disk_before_the_game_ends(string checkpoint)
    {
        _t.Host.LoadSceneNow("CheckpointA");
        _t.Step();
        Prefs.SetString("marker", "set in A");
        Assert.False(ReadBack().HasKey("marker"));

        if (checkpoint == "scene change") _t.Host.LoadSceneNow("CheckpointB");
        else _t.Host.RaiseApplicationPause(true);

        Assert.Equal("set in A", ReadBack().GetString("marker"));
    }
}
