using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.Runtime;

/// <summary>
/// Every scene's drawing lists, frame after frame as the game plays (the renderer's reused frame,
/// sorted from the order of the frame before) and as a fresh frame: sorting order first, then
/// depth (farther first), then creation.
/// </summary>
public class DrawOrderTests
{
    /// <summary>Checks the order of every frame it is given.</summary>
    private sealed class OrderChecker : IRenderer
    {
        public int Frames;
        public readonly List<string> Faults = new();

        public void Render(RenderFrame frame)
        {
            Frames++;
            if (Faults.Count < 5 && FirstFault(frame.World) is { } fault) Faults.Add($"frame {Frames}: {fault}");
        }
    }

    internal static string? FirstFault(List<DrawItem> world)
    {
        for (int i = 1; i < world.Count; i++)
        {
            var a = world[i - 1];
            var b = world[i];
            int c = a.Order.CompareTo(b.Order);
            if (c == 0) c = b.Z.CompareTo(a.Z);
            if (c == 0) c = a.Creation.CompareTo(b.Creation);
            if (c > 0) return $"'{a.ObjectName}' (order {a.Order}, z {a.Z}, #{a.Creation}) before '{b.ObjectName}' (order {b.Order}, z {b.Z}, #{b.Creation})";
        }
        return null;
    }

    [Fact]
    public void Every_scene_draws_in_sorting_order_then_depth_then_creation_while_it_plays()
    {
        List<string> names;
        using (var boot = new GameTestHost()) names = SceneManager.RegisteredNames.Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(names);
        var faults = new List<string>();
        foreach (var name in names)
        {
            using var g = new GameTestHost();
            var checker = new OrderChecker();
            g.Host.Renderer = checker;
            g.Load(name);
            g.Step(90);
            if (FirstFault(g.Host.CollectFrame().World) is { } fresh) checker.Faults.Add("fresh frame: " + fresh);
            Assert.True(checker.Frames >= 90, name + " drew " + checker.Frames + " frames");
            faults.AddRange(checker.Faults.Select(f => name + ", " + f));
        }
        Assert.Empty(faults);
    }
}
