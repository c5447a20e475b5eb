using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class ScrollRectTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private readonly List<int> _clicked = new();

    /// <summary>A 600 x 800 window over ten 200-unit rows (2000 units), so it can move 1200.</summary>
    private ScrollRect Make(bool inertia = false)
    {
        var canvas = Pointer.MakeCanvas();
        var scroll = ControlFactory.ScrollView(canvas.transform, "list", new Vector2(600, 800), Vector2.Zero, 2000, Color.white);
        scroll.inertia = inertia;
        for (int i = 0; i < 10; i++)
        {
            int row = i;
            var b = UIFactory.Button(scroll.content!.transform, "Row " + i, "Slot " + i, new Vector2(560, 180), Vector2.Zero,
                Color.gray, Color.white, 20, () => _clicked.Add(row));
            ControlFactory.PlaceInContent(b.GetComponent<RectTransform>()!, i * 200 + 10, new Vector2(560, 180));
        }
        _t.Step();
        return scroll;
    }

    private float Offset(ScrollRect s) => s.content!.anchoredPosition.Y;

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_stops_at_both_ends()
    {
        var s = Make();
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        Assert.Equal(1f, s.verticalNormalizedPosition);

        _t.Drag(Pointer.At(0, -200), Pointer.At(0, 100)); // up by 300 units
        Assert.Equal(300, Offset(s), 2);
        Assert.Equal(0.75f, s.verticalNormalizedPosition, 3);
        Assert.Equal(0.75f, values[^1], 3);

        _t.Drag(Pointer.At(0, -350), Pointer.At(0, 350));
        _t.Drag(Pointer.At(0, -350), Pointer.At(0, 350));
        Assert.Equal(1200, Offset(s), 2);
        Assert.Equal(0f, s.verticalNormalizedPosition);

        _t.Drag(Pointer.At(0, 350), Pointer.At(0, -350));
        _t.Drag(Pointer.At(0, 350), Pointer.At(0, -350));
        Assert.Equal(0, Offset(s), 2);

        s.verticalNormalizedPosition = 0.5f;
        Assert.Equal(600, Offset(s), 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_does_not_click_it_but_a_tap_does()
    {
        var s = Make();
        var row0 = Pointer.At(0, 300); // the first row's centre: 400 - 10 - 90
        _t.Drag(row0, row0 + new Vector2(0, 60));
        Assert.Empty(_clicked);
        Assert.Equal(120, Offset(s), 2);

        _t.Tap(Pointer.At(0, 300));
        Assert.Equal([1], _clicked); // the rows moved up by 120, so row 1 is under the pointer now
    }

    [Fact]
    public void Rows_outside_the_window_are_neither_drawn_nor_clickable()
    {
        var s = Make();
        var frame = _t.Host.CollectFrame();
        Assert.Contains(frame.Ui, i => i.ObjectName == "Row 0");
        Assert.Contains(frame.Ui, i => i.ObjectName == "Row 3");
        Assert.DoesNotContain(frame.Ui, i => i.ObjectName == "Row 4");
        var row3 = frame.Ui.First(i => i.ObjectName == "Row 3");
        Assert.Equal(new Rect(270 - 150, 480 - 200, 300, 400), row3.Clip);

        // Row 4 begins at 810 units from the top, just below the window: a press there misses it.
        var below = Pointer.At(0, 400 - 830);
        _t.Tap(below);
        Assert.Empty(_clicked);
    }

    [Fact]
    public void The_wheel_scrolls_over_the_window_only_and_a_flick_glides_on_while_the_game_is_paused()
    {
        var s = Make(inertia: true);
        Time.timeScale = 0;
        _t.Input.MoveTo(Pointer.At(0, 0)).Scroll(-2); _t.Step();
        Assert.Equal(2 * s.scrollSensitivity, Offset(s), 2);
        _t.Input.MoveTo(Pointer.At(0, 700)).Scroll(-2); _t.Step(); // beside the window
        Assert.Equal(2 * s.scrollSensitivity, Offset(s), 2);
        _t.Input.MoveTo(Pointer.At(0, 0)).Scroll(5); _t.Step();
        Assert.Equal(0, Offset(s), 2);

        _t.Drag(Pointer.At(0, -300), Pointer.At(0, 0), frames: 3);
        float atRelease = Offset(s);
        Assert.True(s.velocity > 0);
        _t.Step(30);
        Assert.True(Offset(s) > atRelease);
        _t.Step(600);
        Assert.Equal(0, s.velocity);
        Assert.InRange(Offset(s), atRelease, 1200);
    }
}
