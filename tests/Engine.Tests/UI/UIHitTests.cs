/*
 * Checks that drawing and pointer hits agree on what is visible, for clipped rows and for a canvas
 * nested in another. Each test compares the items of a collected frame with what UIEvents.HitTest
 * finds at a screen point.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class UIHitTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Rows_scrolled_outside_a_clipped_view_neither_draw_nor_catch_the_pointer()
    {
        var canvas = Pointer.MakeCanvas();
        // This panel fills the canvas, so a press that the clipped rows do not catch has something
        // to land on.
        var behind = UIFactory.Panel(canvas.transform, "Behind", new Vector2(1080, 1920), Vector2.Zero, Color.gray);
        var scroll = ControlFactory.ScrollView(canvas.transform, "list", new Vector2(600, 400), Vector2.Zero, 2000);
        for (int i = 0; i < 10; i++)
        {
            var row = UIFactory.Button(scroll.content!.transform, "Row " + i, "Slot " + i, new Vector2(560, 180), Vector2.Zero,
                Color.white, Color.black);
            ControlFactory.PlaceInContent(row.GetComponent<RectTransform>()!, i * 200 + 10, new Vector2(560, 180));
        }
        _t.Step();

        // The view's top is at y = 200 and row 0 spans 10 to 190 units below it, so y = 100 is its
        // centre.
        Assert.Equal("Row 0", UIEvents.HitTest(Pointer.At(0, 100))?.name);
        // Row 3 lies under this point, but below the bottom of the view.
        Assert.Equal(behind.gameObject, UIEvents.HitTest(Pointer.At(0, -500)));
        var drawn = _t.Host.CollectFrame().Ui.Select(i => i.ObjectName).ToList();
        Assert.Contains("Row 1", drawn);
        Assert.DoesNotContain("Row 3", drawn);
    }

    [Fact]
    public void A_canvas_inside_another_is_drawn_once_where_the_outer_one_lays_it_out()
    {
        var outer = Pointer.MakeCanvas();
        var inner = new GameObject("Inner", outer.transform);
        // The inner canvas sits in the top right corner. Its 200 x 100 units are 100 x 50 pixels,
        // so its centre is 50 and 25 pixels in from the edges.
        inner.AddComponent<RectTransform>().At(new Vector2(1, 1), new Vector2(200, 100));
        inner.AddComponent<Canvas>().sortingOrder = 5;
        var badge = new GameObject("Badge", inner.transform);
        badge.AddComponent<RectTransform>().Stretch();
        badge.AddComponent<Image>();

        var items = _t.Host.CollectFrame().Ui.Where(i => i.ObjectName == "Badge").ToList();
        var item = Assert.Single(items);
        var corner = new Vector2(540 - 50, 960 - 25); // the outer canvas is drawn at half scale
        Assert.Equal(corner, item.Center);
        Assert.Equal(corner, UILayout.BoxOf(badge)!.Value.Center);
        Assert.Same(badge, UIEvents.HitTest(corner));
        // An inner canvas laid out over the whole screen would put the stretched badge here, at
        // the screen's centre.
        Assert.Null(UIEvents.HitTest(new Vector2(270, 480)));
    }
}
