using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>An engine host on a fresh data folder, which can be restarted to read what reached the disk.</summary>
public abstract class StoreFixture : IDisposable
{
    protected readonly string DataDirectory = Path.Combine(Path.GetTempPath(), "dino-kvlib-" + Guid.NewGuid().ToString("N"));
    protected EngineHost Host;

    protected StoreFixture()
    {
        Directory.CreateDirectory(DataDirectory);
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDirectory });
        KvUserInfo.ResetInstance();
    }

    /// <summary>A new process on the same data folder: only what was saved to disk is there.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDirectory });
        KvUserInfo.ResetInstance();
    }

    public void Dispose()
    {
        Host.Dispose();
        KvUserInfo.ResetInstance();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
