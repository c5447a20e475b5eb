using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Bench;

internal static class ShotBench
{
    public static EngineHost OpenClassic(out EggMatrix field, out Shooter shooter)
    {
        GAMEPLAY.ResetProcessState();
        GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_HARD;
        GameBoot.Offline = true;
        var host = new EngineHost(new EngineOptions { Seed = 3 });
        GameBoot.Initialize();
        host.LoadSceneNow("HDOriginGamePlay1");
        host.RunFrames(60); // the field fills up to the creation point, the first egg reaches the pouch
        field = EggMatrix.Instance;
        shooter = Shooter.Instance;
        return host;
    }

    /// <summary>Returns every egg of the grid and every falling or flying egg to the pool.</summary>
    public static void ClearField(EggMatrix field)
    {
        foreach (var egg in EngineObject.FindObjectsOfType<EggScript>())
            if (egg.des || egg.fireball) egg.DesMe();
        foreach (var row in field.matrix)
            for (int c = 0; c < EggMatrix.MATRIX_WIDTH; c++)
            {
                if (row[c] != null) field.AddMeToRecyCle(row[c]);
                row[c] = null;
            }
    }

    public static void Put(EggMatrix f, int row, int col, int id)
    {
        var egg = f.GenEggById(id, false)!;
        egg.transform.SetParent(f.transform, false);
        egg.SetActive(true);
        bool shifted = (row & 1) == 0;
        egg.transform.localPosition = new Vector3((col - 7) * EggMatrix.EGG_WIDTH + (shifted ? EggMatrix.EVENT_MID_POS : 0f), row * EggMatrix.EGG_HEGHT, row * EggMatrix.ROW_Z_STEP);
        egg.GetComponent<EggScript>()!.SetEggInfo(row, col);
        f.matrix[row][col] = egg;
    }
}

/// <summary>
/// The shot against a full classic field: 20 reflecting rays up a tall channel below the
/// field (every ray tests every egg), alone and as the whole shot with its hand-over.
/// </summary>
[MemoryDiagnoser]
public class ShotBenchmarks
{
    private EngineHost _host = null!;
    private Shooter _shooter = null!;
    private EggMatrix _field = null!;
    private Vector2 _centre;
    private Vector2 _aim;

    [GlobalSetup]
    public void Setup()
    {
        _host = ShotBench.OpenClassic(out _field, out _shooter);
        // The field waits high above a channel of tall walls, so the rays bounce 20 times.
        _field.transform.position += new Vector3(0, 60f, 0);
        foreach (var wall in EngineObject.FindObjectsOfType<BoxCollider2D>().Where(b => b.CompareTag(Shooter.TAG_WALL)))
            wall.size = wall.size with { Y = 400f };
        GameObject.Find("FireWall")!.GetComponent<Collider2D>()!.enabled = false;
        _centre = _shooter.cenPoint!.position.XY();
        _aim = new Vector2(3.4f, 1f);
        // The aim the shot takes: a valid one at 73.6 degrees, the release where it was.
        _shooter.lastedRay = _centre - _aim;
        _shooter.inWrongAngle = true;
        var trace = ShotPath.Trace(_centre, _aim, Shooter.SHOT_LAYER_MASK);
        if (trace.Bounces.Count != ShotPath.MAX_RAYS) throw new InvalidOperationException("the shot bounces " + trace.Bounces.Count + " times");
        if (_field.EggsInGrid().Count() < 100) throw new InvalidOperationException("the field is not full");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int TwentyReflectingRays() => ShotPath.Trace(_centre, _aim, Shooter.SHOT_LAYER_MASK).Bounces.Count;

    private const int ShotsPerFrame = 16;

    /// <summary>The whole shot: rays, path, hand-over to the flight and the next egg, 16 shots per frame.</summary>
    [Benchmark(OperationsPerInvoke = ShotsPerFrame)]
    public int Fired()
    {
        int points = 0;
        for (int i = 0; i < ShotsPerFrame; i++)
        {
            _shooter.Fired();
            points += _shooter.listFired.Count;
            // Back to a launcher holding an egg, the fired one out of the air.
            foreach (var egg in EngineObject.FindObjectsOfType<EggScript>())
                if (egg.fireball) egg.DesMe();
            Tween.Kill(_shooter.curEgg!.transform, complete: true);
        }
        _host.Step(); // lets the engine drop the finished tweens
        return points;
    }
}

/// <summary>
/// A landing on a full classic field that breaks the row holding its lower half: ten eggs
/// break and the ninety below them fall. Frames run between landings, so the eggs that fell
/// and the break's pieces are back in their pools, as in play.
/// A landing's code runs once a shot, not once a frame, so after the twenty warm-up landings it
/// is still largely the runtime's first, quick compilation (it compiles code again, optimised,
/// only once it has been called often and the process has settled). With
/// <see cref="WarmLandings"/> the process first plays that many landings, as a player's game
/// has after its first minute, and the figure is the settled one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, invocationCount: 1, iterationCount: 60, warmupCount: 20)]
public class LandingBenchmarks
{
    private const int Rows = 20;
    private const int NeckRow = 10;
    private EngineHost _host = null!;
    private EggMatrix _field = null!;
    private GameObject _landing = null!;

    [Params(0, 1500)]
    public int WarmLandings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = ShotBench.OpenClassic(out _field, out _);
        _field.createrPoint!.position = new Vector3(0, -1000, 0);
        for (int i = 0; i < WarmLandings; i++)
        {
            Build();
            LandingThatDropsHalfTheField();
        }
    }

    [IterationSetup]
    public void Build()
    {
        _host.RunFrames(150); // the last landing's eggs fall out and its pieces retire
        ShotBench.ClearField(_field);
        while (_field.matrix.Count > Rows) _field.matrix.RemoveAt(_field.matrix.Count - 1);
        for (int r = 0; r < Rows; r++)
        {
            bool shifted = (r & 1) == 0;
            int from = 3, to = shifted ? 10 : 11;
            for (int c = from; c <= to; c++)
            {
                if (r == NeckRow - 1 && c == 7) continue; // where the shot lands
                ShotBench.Put(_field, r, c, r == NeckRow ? 0 : 1 + ((r + c) & 1));
            }
        }
        _landing = _field.GenEggById(0, false)!;
        _landing.SetActive(true);
        _landing.transform.SetParent(_field.transform, false);
        _landing.transform.localPosition = new Vector3(0, (NeckRow - 1) * EggMatrix.EGG_HEGHT, 0);
        _landing.GetComponent<EggScript>()!.SetEggInfo(NeckRow - 1, 7);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LandingThatDropsHalfTheField()
    {
        int before = _field.dropedEgg;
        _field.AddMe(NeckRow - 1, 7, _landing);
        int dropped = _field.dropedEgg - before;
        if (dropped < 80) throw new InvalidOperationException("only " + dropped + " eggs fell");
        return dropped;
    }
}
