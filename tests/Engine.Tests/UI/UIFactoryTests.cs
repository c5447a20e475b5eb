/*
 * Checks that what UIFactory builds arrives correctly on the screen: panel shapes in the drawn
 * frame, buttons under the pointer and fades in the colour. Tests either collect a frame and look
 * items up by object name, or step the host until a tween has run out and read the result.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class UIFactoryTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Rounded_panels_reach_the_frame_with_corners_and_outline_in_screen_pixels()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        UIFactory.Panel(canvas.transform, "card", new Vector2(600, 400), Vector2.Zero, Color.white, 40, Color.black, 8);
        // A frame that is only an outline still draws.
        UIFactory.Panel(canvas.transform, "ring", new Vector2(100, 100), Vector2.Zero, Color.clear, 50, Color.red, 6);
        var frame = _t.Host.CollectFrame();
        // The canvas is 1080 units wide and the screen 540 pixels, so lengths are halved: a corner
        // of 40 becomes 20 and an outline of 8 becomes 4.
        float s = 540f / 1080f;
        var card = frame.Ui.Single(i => i.ObjectName == "card");
        Assert.Equal(40 * s, card.CornerRadius, 3);
        Assert.Equal(8 * s, card.BorderWidth, 3);
        Assert.Equal(Color.black, card.BorderColor);
        Assert.Contains(frame.Ui, i => i.ObjectName == "ring");
    }

    [Fact]
    public void A_made_button_clicks_under_the_pointer_and_a_sliding_layer_carries_it()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        // The layer starts 3000 units up, while the screen ends 960 above its centre, so the
        // button inside it begins out of reach.
        var layer = UIFactory.Layer(canvas.transform, "screen", new Vector3(0, 3000, 0));
        int clicks = 0;
        var button = UIFactory.Button(layer.transform, "btn", "Go", new Vector2(300, 120), Vector2.Zero,
            Color.green, Color.white, 30, () => clicks++);
        Assert.Equal("Go", UIFactory.CaptionOf(button)!.text);

        var centre = new Vector2(270, 480);
        _t.Input.Press(centre); _t.Step(); _t.Input.Release(centre); _t.Step();
        Assert.Equal(0, clicks); // still off screen

        Tween.Move(layer.transform, Vector3.Zero, 0.5f);
        // Forty frames outlast the half-second move. The exact comparison that follows needs the
        // tween to end on its target, not near it.
        _t.Step(40);
        Assert.Equal(centre, UILayout.BoxOf(button.gameObject)!.Value.Center);
        _t.Input.Press(centre); _t.Step(); _t.Input.Release(centre); _t.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Fading_changes_only_the_opacity()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var dim = UIFactory.Panel(canvas.transform, "dim", new Vector2(10, 10), Vector2.Zero, new Color(0.2f, 0.3f, 0.4f, 0));
        UIFactory.Fade(dim, 0.6f, 0.25f);
        _t.Step(30);
        // The panel began with an opacity of 0; red, green and blue must come out exactly as they
        // went in.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.6f), dim.color);
    }
}
