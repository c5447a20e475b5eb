/*
 * Builds a scene of 300 still colliders and one moving trigger, then measures a single engine step
 * over it. Setup runs once and takes a first step, so that step's cost stays out of the figures.
 * The scene is not rebuilt between calls, so each Frame continues from where the last one left the
 * bird.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoHatchery.Engine;

namespace DinoHatchery.Bench;

/// <summary>
/// One frame of the engine's physics with a field of 300 egg colliders and one trigger flying
/// over them (as the whirly bird's egg does), without drawing.
/// </summary>
[MemoryDiagnoser]
public class EngineFramePhysicsBenchmarks
{
    private EngineHost _host = null!;

    private sealed class Flyer : Behaviour
    {
        protected override void Update()
        {
            // The step is 0.05 a frame whatever the frame time, and X returns to 0 once past 8, so
            // a crossing takes about 160 frames.
            var p = transform.position;
            transform.position = new Vector3(p.X > 8f ? 0f : p.X + 0.05f, p.Y, p.Z);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _host.BuildScene(() =>
        {
            var field = new GameObject("field");
            for (int row = 0; row < 20; row++)
            for (int col = 0; col < 15; col++)
            {
                var egg = new GameObject($"egg{row}_{col}", field.transform);
                egg.transform.localPosition = new Vector3(col * 0.51f, -row * 0.44f, row * 0.000011f);
                egg.AddComponent<CircleCollider2D>().radius = 0.25f;
            }
            var bird = new GameObject("bird");
            bird.transform.position = new Vector3(0, -3f, 0);
            bird.AddComponent<CircleCollider2D>().isTrigger = true;
            bird.AddComponent<Flyer>();
        });
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
