/*
 * Tests scrolling by drag, wheel, flick and code, first for a vertical list and then for a
 * sideways row of pages. Each class has a Make that builds a window over longer content, with
 * inertia off unless a test asks for it, so that a drag ends exactly where the pointer left it.
 * Gestures are given in canvas units and turned into screen pixels at half scale. Content moves up
 * as positive Y and left as negative X, and both ranges are 1200 units.
 */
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
            // The click handler runs after the loop has ended, so it needs its own copy; sharing i
            // would make every row report 10.
            int row = i;
            var b = UIFactory.Button(scroll.content!.transform, "Row " + i, "Slot " + i, new Vector2(560, 180), Vector2.Zero,
                Color.gray, Color.white, 20, () => _clicked.Add(row));
            // Row i fills 10 to 190 units of its 200-unit slot, measured from the top of the
            // content. The hit and clip checks below rely on these numbers.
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
        // The normalized position counts down from 1 at the top: 1 - 300 / 1200 = 0.75.
        Assert.Equal(0.75f, s.verticalNormalizedPosition, 3);
        Assert.Equal(0.75f, values[^1], 3);

        // Two drags of 700 would carry the offset from 300 to 1700, so the stop at 1200 is really
        // reached. The two drags back overshoot 0 in the same way.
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
        // The 60 is added in screen pixels, which is 120 canvas units at half scale.
        _t.Drag(row0, row0 + new Vector2(0, 60));
        Assert.Empty(_clicked);
        Assert.Equal(120, Offset(s), 2);

        // This point is 100 units below the window's top. With the offset of 120 it meets the
        // content at 220, inside row 1, which spans 210 to 390.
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
        // The clip is the window in screen pixels: 600 x 800 units become 300 x 400 around the
        // centre (270, 480). Row 3 ends at 790 units and still fits inside it.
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
        // With the time scale at 0 scaled time stands still, so the glide checked below has to run
        // on unscaled time.
        Time.timeScale = 0;
        _t.Input.MoveTo(Pointer.At(0, 0)).Scroll(-2); _t.Step();
        Assert.Equal(2 * s.scrollSensitivity, Offset(s), 2);
        _t.Input.MoveTo(Pointer.At(0, 700)).Scroll(-2); _t.Step(); // beside the window
        Assert.Equal(2 * s.scrollSensitivity, Offset(s), 2);
        // Five notches up from an offset of two would pass the top, so the offset stops at 0.
        _t.Input.MoveTo(Pointer.At(0, 0)).Scroll(5); _t.Step();
        Assert.Equal(0, Offset(s), 2);

        // The 300 units are covered in three frames, which leaves speed at the release for the
        // glide.
        _t.Drag(Pointer.At(0, -300), Pointer.At(0, 0), frames: 3);
        float atRelease = Offset(s);
        Assert.True(s.velocity > 0);
        _t.Step(30);
        Assert.True(Offset(s) > atRelease);
        _t.Step(600);
        // The long run lets the glide end; the speed must be exactly zero by then and the content
        // still within its range.
        Assert.Equal(0, s.velocity);
        Assert.InRange(Offset(s), atRelease, 1200);
    }
}

public class HorizontalScrollRectTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>A 600-unit window over a 1800-unit row of three pages, so it can move 1200 sideways.</summary>
    private ScrollRect Make()
    {
        var canvas = Pointer.MakeCanvas();
        var scroll = ControlFactory.HorizontalScrollView(canvas.transform, "pages", new Vector2(600, 400), Vector2.Zero, 1800, Color.white);
        scroll.inertia = false;
        for (int i = 0; i < 3; i++)
        {
            var page = UIFactory.Panel(scroll.content!.transform, "Page " + i, Vector2.One, Vector2.Zero, Color.gray);
            // Placing the page in the row gives it its real size, 600 x 400, in place of the 1 x 1
            // it was made with.
            ControlFactory.PlaceInRow(page.rectTransform, i * 600, new Vector2(600, 400));
        }
        _t.Step();
        return scroll;
    }

    [Fact]
    public void Dragging_left_shows_the_next_page_and_the_position_stays_inside_both_ends()
    {
        var s = Make();
        var seen = new List<Vector2>();
        s.onPositionChanged.AddListener(seen.Add);
        int verticalEvents = 0;
        s.onValueChanged.AddListener(_ => verticalEvents++);
        Assert.Equal(0f, s.horizontalNormalizedPosition);
        Assert.Equal(1200, s.horizontalScrollRange, 2);
        Assert.Equal(0, s.scrollRange);

        _t.Drag(Pointer.At(200, 0), Pointer.At(-100, 40)); // left by 300 units; the rise is ignored
        Assert.Equal(-300, s.content!.anchoredPosition.X, 2);
        Assert.Equal(0, s.content.anchoredPosition.Y, 2);
        // Sideways the position counts up from 0 at the left end: 300 / 1200 = 0.25.
        Assert.Equal(0.25f, s.horizontalNormalizedPosition, 3);
        Assert.Equal(0.25f, seen[^1].X, 3);
        Assert.Equal(0, verticalEvents);

        // Three drags of 500 would take 300 to 1800, past the end at 1200. Going back also takes
        // three, as two would stop at 200.
        for (int i = 0; i < 3; i++) _t.Drag(Pointer.At(250, 0), Pointer.At(-250, 0));
        Assert.Equal(1f, s.horizontalNormalizedPosition);
        _t.Drag(Pointer.At(-250, 0), Pointer.At(250, 0));
        _t.Drag(Pointer.At(-250, 0), Pointer.At(250, 0));
        _t.Drag(Pointer.At(-250, 0), Pointer.At(250, 0));
        Assert.Equal(0f, s.horizontalNormalizedPosition);

        s.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(-600, s.content.anchoredPosition.X, 2);
        s.horizontalNormalizedPosition = 7f;
        Assert.Equal(1f, s.horizontalNormalizedPosition);
    }

    [Fact]
    public void A_drag_raises_begin_once_it_moves_and_end_when_let_go_but_a_tap_raises_neither()
    {
        var s = Make();
        var events = new List<string>();
        s.onBeginDrag.AddListener(() => events.Add("begin " + s.horizontalNormalizedPosition.ToString("0.00")));
        s.onEndDrag.AddListener(() => events.Add("end " + s.horizontalNormalizedPosition.ToString("0.00")));

        _t.Tap(Pointer.At(0, 0));
        Assert.Empty(events);

        _t.Drag(Pointer.At(100, 0), Pointer.At(-140, 0), release: false);
        // The pointer moves 40 units in each frame, or 0.03 of the range, so "0.00" shows that
        // begin is raised before the content moves. The whole 240 units give 0.20 at the end.
        Assert.Equal(["begin 0.00"], events);
        _t.Input.Release(Pointer.At(-140, 0)); _t.Step();
        Assert.Equal(["begin 0.00", "end 0.20"], events);

        // A drag that begins beside the view is not this view's.
        _t.Drag(Pointer.At(0, 500), Pointer.At(-300, 500));
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void The_wheel_turns_a_sideways_only_view_sideways()
    {
        var s = Make();
        _t.Input.MoveTo(Pointer.At(0, 0)).Scroll(-3); _t.Step();
        // The offset is negated because turning the wheel down moves the content left.
        Assert.Equal(3 * s.scrollSensitivity, -s.content!.anchoredPosition.X, 2);
    }
}
