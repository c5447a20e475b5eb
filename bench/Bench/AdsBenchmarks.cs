using BenchmarkDotNet.Attributes;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Bench;

/// <summary>
/// The ad facade's per-shot questions: the device's connection type once the engine holds its
/// answer (the operating system is asked at most once a second), and the reload check at a shot
/// while the retry gate is closed.
/// </summary>
[MemoryDiagnoser]
public class AdsBenchmarks
{
    private EngineHost _host = null!;
    private AdsWraper _ads = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Reachability = new OsReachability() });
        GameBoot.Initialize();
        _ads = AdsWraper.Instance;
        _host.Step();
        _ads.checkTypeConnection(); // the first call asks the operating system
        _ads.lastimeCheckRetry = Time.realtimeSinceStartup; // a reload check just happened: the gate is closed
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark] public int CheckTypeConnection() => _ads.checkTypeConnection();

    [Benchmark] public void CheckAllAdForReloadWithTheGateClosed() => _ads.CheckAllAdForReload();
}
