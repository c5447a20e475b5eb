/*
 * Drives a dropdown with simulated taps and checks what opens, what closes and what the listeners
 * hear. Each test builds its own canvas and control, then works them through _t, a host that xUnit
 * creates afresh for each test and disposes afterwards. A tap runs two frames, one for the press
 * and one for the release, so the state is read after the input has been handled.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class DropdownTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly string[] Languages = ["English", "Deutsch", "Tiếng Việt"];

    [Fact]
    public void A_click_opens_the_list_below_and_picking_an_option_closes_it_and_reports_the_index()
    {
        var canvas = Pointer.MakeCanvas();
        var dd = ControlFactory.Dropdown(canvas.transform, "lang", new Vector2(500, 100), new Vector2(0, 300), Languages);
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        Assert.Equal("English", dd.captionText!.text);

        _t.Tap(Pointer.CentreOf(dd));
        Assert.True(dd.IsExpanded);
        // The name filter counts the rows alone; another button under the list would be left out.
        var items = dd.list!.GetComponentsInChildren<Button>().Where(b => b.name.StartsWith("Item")).ToArray();
        Assert.Equal(3, items.Length);
        // Rows run down from the control's bottom edge, one control height each.
        Assert.Equal(Pointer.At(0, 300 - 50 - 50 - 100).Y, Pointer.CentreOf(items[1]).Y, 2);

        _t.Tap(Pointer.CentreOf(items[2]));
        _t.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal([2], seen);
        Assert.Equal("Tiếng Việt", dd.captionText.text);
        Assert.Null(GameObject.Find("lang List"));
    }

    [Fact]
    public void A_click_beside_the_open_list_closes_it_without_pressing_what_is_under_it()
    {
        var canvas = Pointer.MakeCanvas();
        int clicks = 0;
        UIFactory.Button(canvas.transform, "under", "Go", new Vector2(300, 100), new Vector2(0, -600), Color.green, Color.white, 0, () => clicks++);
        var dd = ControlFactory.Dropdown(canvas.transform, "lang", new Vector2(500, 100), new Vector2(0, 300), Languages);
        int changes = 0;
        dd.onValueChanged.AddListener(_ => changes++);

        _t.Tap(Pointer.CentreOf(dd));
        // The open list reaches from y = 250 down to -50, so -600 is beside it and over the
        // button. Closing uses up this tap, and the same tap later, with the list gone, clicks the
        // button.
        _t.Tap(Pointer.At(0, -600));
        _t.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, clicks);
        Assert.Equal(0, changes);

        _t.Tap(Pointer.At(0, -600));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Near_the_bottom_the_list_opens_upwards_and_values_set_by_code_stay_in_range()
    {
        var canvas = Pointer.MakeCanvas();
        // The control's bottom edge is at -900 and the canvas ends at -960. That leaves 60 units
        // for three rows of 100, so the list has to open upwards.
        var dd = ControlFactory.Dropdown(canvas.transform, "lang", new Vector2(500, 100), new Vector2(0, -850), Languages);
        _t.Tap(Pointer.CentreOf(dd));
        var first = dd.list!.transform.Find("List")!.Find("Item 0")!.GetComponent<Button>()!;
        Assert.True(Pointer.CentreOf(first).Y > Pointer.CentreOf(dd).Y);
        dd.Hide();

        int changes = 0;
        dd.onValueChanged.AddListener(_ => changes++);
        dd.SetValueWithoutNotify(1);
        // 99 is cut to the last index, 2. The silent set before it adds nothing to the count, so
        // one change is expected.
        dd.value = 99;
        Assert.Equal(2, dd.value);
        Assert.Equal(1, changes);
        dd.ClearOptions();
        Assert.Equal("", dd.captionText!.text);
        _t.Tap(Pointer.CentreOf(dd));
        Assert.False(dd.IsExpanded); // nothing to choose from
    }
}
