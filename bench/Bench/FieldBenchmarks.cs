using BenchmarkDotNet.Attributes;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Bench;

/// <summary>
/// Frames of the play field with their drawing data: a full classic field in the slowest zone and at the limit line
/// (the descent, row supply and danger countdown with every egg of the field alive), and a
/// timer field of 110 rows (every row generated, closed by its anchor row).
/// </summary>
[MemoryDiagnoser]
public class FieldBenchmarks
{
    private EngineHost _classicHost = null!;
    private EggMatrix _classic = null!;
    private EngineHost _timerHost = null!;
    private EggMatrix _timer = null!;

    private static EngineHost Open(int mode, int skill, out EggMatrix field)
    {
        GAMEPLAY.ResetProcessState();
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.skill_mode = skill;
        GameBoot.Offline = true;
        // The frame with its drawing data, taken by a renderer that draws nothing.
        var host = new EngineHost(new EngineOptions { Seed = 3, Renderer = new NullRenderer() });
        GameBoot.Initialize();
        host.LoadSceneNow(mode == GAMEPLAY.MODE_TIMER ? "HDOriginGamePlay2" : "HDOriginGamePlay1");
        host.Step();
        field = EggMatrix.Instance;
        return host;
    }

    private static void PutLowestRowAt(EggMatrix f, float y)
    {
        var p = f.transform.position;
        f.transform.position = p with { Y = p.Y + (y - f.lowestPos!.position.Y) };
    }

    [GlobalSetup(Target = nameof(ClassicFrameInTheSlowestZone) + "," + nameof(ClassicFrameAtTheLimitLine))]
    public void SetupClassic()
    {
        _classicHost = Open(GAMEPLAY.MODE_CLASIC, GAMEPLAY.SKILL_MODE_HARD, out _classic);
        _classicHost.RunFrames(60); // the field fills up to the creation point
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
    }

    [GlobalSetup(Target = nameof(TimerFrameOf110Rows) + "," + nameof(TimerLowestRowOf110Rows))]
    public void SetupTimer()
    {
        _timerHost = Open(GAMEPLAY.MODE_TIMER, GAMEPLAY.SKILL_MODE_EASY, out _timer); // 60 rows to clear
        var creation = _timer.createrPoint!.position;
        _timer.createrPoint.position = creation with { Y = 1000f };
        while (_timer.numRowGen > 0) _timer.AutoGenEgg();
        _timer.createrPoint.position = creation;
        if (_timer.matrix.Count != 110) throw new InvalidOperationException("timer field has " + _timer.matrix.Count + " rows");
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
    }

    [Benchmark]
    public void ClassicFrameInTheSlowestZone()
    {
        PutLowestRowAt(_classic, PlayScenes.LIMIT_Y + 0.3f);
        _classicHost.Step();
    }

    [Benchmark]
    public void ClassicFrameAtTheLimitLine()
    {
        PutLowestRowAt(_classic, PlayScenes.LIMIT_Y - 0.01f);
        _classic.CountDownTime = 3f;
        _classicHost.Step();
    }

    [Benchmark]
    public void TimerFrameOf110Rows() => _timerHost.Step();

    [Benchmark]
    public int TimerLowestRowOf110Rows()
    {
        _timer.UpdateLowestPos();
        return _timer.lowestRow;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _classicHost?.Dispose();
        _timerHost?.Dispose();
        GameBoot.Offline = false;
    }
}
