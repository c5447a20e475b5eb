/*
 * Tests switches and sliders through taps, drags and values set by code. The switch tests compare
 * isOn with the On and Off children that show it, and count the events. The slider tests mostly
 * use MakeSlider, whose 400-unit bar is centred on the canvas, so that a pointer position converts
 * directly into a value. Events are collected by listeners and compared with the final state.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class ToggleAndSliderTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_switch_flips_on_click_shows_its_state_and_setting_it_silently_fires_nothing()
    {
        var canvas = Pointer.MakeCanvas();
        var sw = ControlFactory.Switch(canvas.transform, "sound", new Vector2(200, 90), Vector2.Zero, true);
        var seen = new List<bool>();
        sw.onValueChanged.AddListener(seen.Add);
        var on = sw.transform.Find("On")!.gameObject;
        var off = sw.transform.Find("Off")!.gameObject;
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);

        _t.Tap(Pointer.At(0, 0));
        Assert.False(sw.isOn);
        Assert.Equal([false], seen);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);

        // The silent set still updates the picture; only the listeners are left out, so seen keeps
        // its single entry.
        sw.SetIsOnWithoutNotify(true);
        sw.isOn = true; // no change, no call
        Assert.Equal([false], seen);
        Assert.True(on.activeSelf);

        sw.interactable = false;
        _t.Tap(Pointer.At(0, 0));
        Assert.True(sw.isOn);
        Assert.Single(seen);
    }

    /// <summary>
    /// Builds the slider by hand instead of through ControlFactory, so that the direction and range
    /// can vary. The handle and fill are children of the bar, and the slider is given their
    /// rectangles.
    /// </summary>
    private static Slider MakeSlider(Canvas canvas, Slider.Direction direction, float min = 0, float max = 1)
    {
        // A square bar, so every direction spans the same 400 units.
        var go = new GameObject("slider", canvas.transform);
        go.AddComponent<RectTransform>().Centered(new Vector2(400, 400));
        go.AddComponent<Image>();
        var handle = new GameObject("Handle", go.transform);
        handle.AddComponent<RectTransform>().Centered(new Vector2(40, 40));
        // With the handle out of hit testing, a press on the knob lands on the bar, which carries
        // the slider.
        handle.AddComponent<Image>().raycastTarget = false;
        var fill = new GameObject("Fill", go.transform);
        fill.AddComponent<RectTransform>();
        var s = go.AddComponent<Slider>();
        s.direction = direction;
        s.handleRect = handle.GetComponent<RectTransform>();
        s.fillRect = fill.GetComponent<RectTransform>();
        s.minValue = min;
        s.maxValue = max;
        return s;
    }

    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 100, 0, 0.75f)]
    [InlineData(Slider.Direction.RightToLeft, 100, 0, 0.25f)]
    [InlineData(Slider.Direction.BottomToTop, 0, -100, 0.25f)]
    [InlineData(Slider.Direction.TopToBottom, 0, -100, 0.75f)]
    [InlineData(Slider.Direction.LeftToRight, 900, 0, 1f)] // pressed past the end (the press starts on the bar, the drag leaves it)
    public void Pressing_the_bar_moves_the_value_to_the_pointer_along_its_direction(Slider.Direction dir, float x, float y, float expected)
    {
        var canvas = Pointer.MakeCanvas();
        var s = MakeSlider(canvas, dir);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // The bar ends at 200, so a tap at 900 would miss it. The press is therefore made at 150,
        // on the bar, and the drag leaves it; the value then stops at 1.
        if (x > 400)
        {
            _t.Drag(Pointer.At(150, 0), Pointer.At(x, y));
        }
        else _t.Tap(Pointer.At(x, y));
        // At x = 100 the pointer is 300 units from the left end of 400, which is 0.75 from left to
        // right and 0.25 the other way. At y = -100 it is 100 units from the bottom, which gives
        // 0.25 and 0.75.
        Assert.Equal(expected, s.value, 3);
        Assert.Equal(expected, seen[^1], 3);
        // The handle sits at the value along the bar.
        var h = UILayout.BoxOf(s.handleRect!.gameObject)!.Value.Center;
        var bar = UILayout.BoxOf(s.gameObject)!.Value;
        // This is measured in screen pixels, where the bar is 200 long and reaches 100 to each
        // side of its centre. For 0.75 from left to right the handle is at 320: (320 - 170) / 200.
        float along = dir switch
        {
            Slider.Direction.LeftToRight => (h.X - (bar.Center.X - 100)) / 200,
            Slider.Direction.RightToLeft => ((bar.Center.X + 100) - h.X) / 200,
            Slider.Direction.BottomToTop => (h.Y - (bar.Center.Y - 100)) / 200,
            _ => ((bar.Center.Y + 100) - h.Y) / 200,
        };
        Assert.Equal(expected, along, 3);
    }

    [Fact]
    public void Dragging_follows_the_pointer_and_taking_the_knob_does_not_make_it_jump()
    {
        var canvas = Pointer.MakeCanvas();
        var s = MakeSlider(canvas, Slider.Direction.LeftToRight, 0, 10);
        s.SetValueWithoutNotify(5);
        int calls = 0;
        s.onValueChanged.AddListener(_ => calls++);
        Assert.Equal(0, calls);

        // Grab the knob 10 units right of its centre: the value stays until the pointer moves.
        _t.Input.Press(Pointer.At(10, 0)); _t.Step();
        // A jump to the pointer would have given 5.25, as 10 units are 0.25 of this range.
        Assert.Equal(5, s.value, 3);
        _t.Input.MoveTo(Pointer.At(90, 0)); _t.Step(); // 80 units = 2 of the 0..10 range
        Assert.Equal(7, s.value, 3);
        _t.Input.Release(Pointer.At(90, 0)); _t.Step();
        Assert.Equal(7, s.value, 3);
        Assert.True(calls >= 1);

        s.wholeNumbers = true;
        // The knob now stands at x = 80 and is 40 wide, so this tap misses it and moves the value
        // straight to the pointer.
        _t.Tap(Pointer.At(-130, 0)); // 0.175 of the bar: 1.75 rounds to 2
        Assert.Equal(2, s.value);
    }

    [Fact]
    public void Values_set_by_code_are_clamped_to_the_range()
    {
        var canvas = Pointer.MakeCanvas();
        var s = ControlFactory.Slider(canvas.transform, "vol", new Vector2(600, 40), Vector2.Zero, 0.3f);
        Assert.Equal(0.3f, s.value, 4);
        s.value = 7;
        Assert.Equal(1f, s.value);
        // NaN fails every ordered comparison, so a plain range check can let it through. The value
        // was 1 before, so reading 0 shows that NaN becomes the minimum and is not just ignored.
        s.value = float.NaN;
        Assert.Equal(0f, s.value);
        s.SetValueWithoutNotify(-2);
        Assert.Equal(0f, s.value);
    }
}
