using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoHatchery.Engine;

namespace DinoHatchery.Bench;

/// <summary>
/// One frame of the engine with a menu on screen: a canvas with a header, a few panels and a
/// clipped scroll view of 60 rows (each a button with its caption), drawing data built. Once
/// as it stands, once with a tap on a row (the pointer goes down and up in the frame).
/// </summary>
[MemoryDiagnoser]
public class EngineFrameScreensBenchmarks
{
    private EngineHost _host = null!;
    private ScriptedInput _input = null!;
    private Vector2 _row;

    [GlobalSetup]
    public void Setup()
    {
        _input = new ScriptedInput();
        _host = new EngineHost(new EngineOptions { Renderer = new NullRenderer(), Input = _input });
        _host.BuildScene(() =>
        {
            new GameObject("Main Camera").AddComponent<Camera>().tag = "MainCamera";
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var header = UIFactory.Panel(canvas.transform, "Header", new Vector2(1000, 200), new Vector2(0, 800), Color.white, 24);
            UIFactory.Label(header.transform, "Title", "Boards", 80, new Vector2(900, 160), Vector2.Zero, Color.black);
            for (int i = 0; i < 4; i++)
                UIFactory.Button(canvas.transform, "Tab" + i, "Tab " + i, new Vector2(240, 120), new Vector2(-390 + i * 260, 600),
                    Color.gray, Color.white, 20);
            var scroll = ControlFactory.ScrollView(canvas.transform, "Rows", new Vector2(1000, 1200), new Vector2(0, -150), 60 * 140);
            for (int i = 0; i < 60; i++)
            {
                var row = UIFactory.Button(scroll.content!.transform, "Row" + i, "Player " + i, new Vector2(960, 120), Vector2.Zero,
                    Color.white, Color.black, 16);
                ControlFactory.PlaceInContent(row.GetComponent<RectTransform>()!, 10 + i * 140, new Vector2(960, 120));
            }
        });
        _host.Step();
        _row = new Vector2(Screen.width / 2f, Screen.height * 0.55f); // over a row of the scroll view
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public void FrameWithTap()
    {
        _input.Press(_row).Release();
        _host.Step();
    }
}
