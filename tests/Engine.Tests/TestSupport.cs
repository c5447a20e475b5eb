/*
 * Runs the engine for tests with scripted input and silent audio, and records life-cycle calls.
 * TestHost builds an EngineHost on its own data folder, and tests move time forward through Step.
 * Probe appends to one static list shared by all its instances, so entries stay there until a test
 * clears them.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

/// <summary>A headless host with a fresh data folder that goes away with the test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(int seed = 1, string? dataDirectory = null, bool keepData = false)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "dh-engine-" + Guid.NewGuid().ToString("N"));
        // Only a folder named here is deleted; one passed in by the caller, or kept with keepData,
        // stays for another host to open.
        _ownsData = dataDirectory is null && !keepData;
        Input = new ScriptedInput();
        Audio = new NullAudio();
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDirectory, Input = Input, Audio = Audio, Seed = seed });
    }

    private readonly bool _ownsData;
    public EngineHost Host { get; }
    public ScriptedInput Input { get; }
    public NullAudio Audio { get; }
    public string DataDirectory { get; }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Dispose()
    {
        // The host stops first, so the folder is not removed while it is still in use.
        Host.Dispose();
        if (_ownsData) try { Directory.Delete(DataDirectory, true); } catch { }
    }
}

/// <summary>Records the order of life-cycle calls of every probe.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Calls = new();
    public string Label { get; set; } = "";
    public int Updates { get; private set; }
    protected override void Awake() => Calls.Add(Label + ".Awake");
    protected override void OnEnable() => Calls.Add(Label + ".OnEnable");
    protected override void Start() => Calls.Add(Label + ".Start");
    protected override void Update() { Updates++; Calls.Add(Label + ".Update"); }
    protected override void OnDisable() => Calls.Add(Label + ".OnDisable");
    protected override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
}
