/*
 * Measures how long a loaded game scene takes per step and writes averages to the test output;
 * nothing is asserted. Each mode loads its own scene, brings it to a playing state and warms it up
 * for 300 steps. The same host then goes through 2000 steps with a renderer that discards frames,
 * 2000 without a renderer, 2000 frame collections, and a per-type timing of Update and LateUpdate,
 * so each phase starts from the state the previous one left.
 */
using System.Diagnostics;
using System.Reflection;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit.Abstractions;
namespace DinoHatchery.Game.Tests;
public class ZzProfile(ITestOutputHelper o)
{
    sealed class NullR : IRenderer { public void Render(RenderFrame f) { } }
    [Theory]
    [InlineData(100)]
    [InlineData(101)]
    public void Profile(int mode)
    {
        GAMEPLAY.ResetProcessState();
        GAMEPLAY.gameMode = mode == 100 ? GAMEPLAY.MODE_CLASIC : GAMEPLAY.MODE_TIMER;
        GAMEPLAY.skill_mode = mode == 100 ? GAMEPLAY.SKILL_MODE_HARD : GAMEPLAY.SKILL_MODE_EASY;
        GameBoot.Offline = true;
        using var host = new EngineHost(new EngineOptions { Seed = 3, Renderer = new NullR() });
        GameBoot.Initialize();
        host.LoadSceneNow(mode == 100 ? "HDOriginGamePlay1" : "HDOriginGamePlay2");
        host.Step();
        var f = EggMatrix.Instance;
        // Mode 101 lifts the creator point to Y 1000 while the remaining rows are generated, then
        // puts it back.
        if (mode == 100) host.RunFrames(60);
        else { var c = f.createrPoint!.position; f.createrPoint.position = c with { Y = 1000f }; while (f.numRowGen > 0) f.AutoGenEgg(); f.createrPoint.position = c; }
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        for (int i = 0; i < 300; i++) { if (mode == 100) Put(f); host.Step(); }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 2000; i++) { if (mode == 100) Put(f); host.Step(); }
        o.WriteLine($"step {sw.Elapsed.TotalMicroseconds / 2000:0.0} us");
        host.Renderer = null;
        sw.Restart();
        for (int i = 0; i < 2000; i++) { if (mode == 100) Put(f); host.Step(); }
        o.WriteLine($"step no draw {sw.Elapsed.TotalMicroseconds / 2000:0.0} us");
        sw.Restart();
        for (int i = 0; i < 2000; i++) host.CollectFrame();
        o.WriteLine($"collect fresh {sw.Elapsed.TotalMicroseconds / 2000:0.0} us; world {host.LastFrame!.World.Count} ui {host.LastFrame.Ui.Count}");
        var upd = typeof(Behaviour).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var late = typeof(Behaviour).GetMethod("LateUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var times = new Dictionary<string, double>();
        // The list is fixed before timing, so behaviours that the updates create or switch off
        // don't alter the loop.
        var bs = host.FindComponents<Behaviour>(false).Where(b => b.isActiveAndEnabled).ToList();
        for (int rep = 0; rep < 300; rep++)
            foreach (var b in bs)
            {
                var t0 = Stopwatch.GetTimestamp();
                upd.Invoke(b, null); late.Invoke(b, null);
                var dt = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                // Dividing by the 300 repetitions gives an average per round, and instances of one
                // type add up under its name.
                var k = b.GetType().Name; times[k] = times.GetValueOrDefault(k) + dt / 300;
            }
        foreach (var kv in times.OrderByDescending(k => k.Value).Take(12)) o.WriteLine($"{kv.Value:0.00} us {kv.Key}");
        GameBoot.Offline = false;
    }
    /// <summary>
    /// Shifts the matrix by the gap between its lowest point and LIMIT_Y + 0.3: a lowest point 0.2
    /// under the limit gives a shift of 0.5.
    /// </summary>
    static void Put(EggMatrix f) { var p = f.transform.position; f.transform.position = p with { Y = p.Y + (PlayScenes.LIMIT_Y + 0.3f - f.lowestPos!.position.Y) }; }
}
