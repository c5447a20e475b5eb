using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoHatchery.Engine;

namespace DinoHatchery.Bench;

/// <summary>One frame of the engine with a field-sized object tree: 300 sprites, a few behaviours, drawing data built.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private EngineHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.localEulerZ += 30f * Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Renderer = new NullRenderer() });
        _host.BuildScene(() =>
        {
            new GameObject("Main Camera").AddComponent<Camera>().tag = "MainCamera";
            var field = new GameObject("field");
            var sprite = Sprite.Create("egg", 51, 51);
            for (int row = 0; row < 20; row++)
            for (int col = 0; col < 15; col++)
            {
                var egg = new GameObject($"egg{row}_{col}", field.transform);
                egg.transform.localPosition = new Vector3(col * 0.51f, -row * 0.44f, row * 0.000011f);
                egg.AddComponent<SpriteRenderer>().sprite = sprite;
                if (col == 0) egg.AddComponent<Spinner>();
            }
        });
        _host.Step();
    }

    [Benchmark]
    public void Frame() => _host.Step();
}

/// <summary>Takes the frame's drawing data and draws nothing, so a benchmark measures the collection alone.</summary>
internal sealed class NullRenderer : IRenderer { public void Render(RenderFrame frame) { } }
