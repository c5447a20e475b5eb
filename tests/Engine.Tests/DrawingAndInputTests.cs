/*
 * Checks what the host draws and how it answers input: draw order, culling, coordinate conversion,
 * canvas layout, button clicks, animation events and seeded random numbers. Each test builds its
 * objects in a new TestHost, then either collects a frame directly or steps the host and looks at
 * the outcome. The numbers assume a screen of 540 x 960 and sixty steps to a second.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class DrawingAndInputTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// An orthographic size of 5 is half the view's height, so the view is 10 units high and 10 *
    /// 540 / 960 = 5.625 wide.
    /// </summary>
    private static Camera MakeCamera()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5;
        return cam;
    }

    [Fact]
    public void Draw_order_is_sorting_order_then_depth_then_creation()
    {
        MakeCamera();
        SpriteRenderer Add(string n, int order, float z)
        {
            var go = new GameObject(n);
            go.transform.position = new Vector3(0, 0, z);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create(n, 10, 10);
            sr.sortingOrder = order;
            return sr;
        }
        // Sorting order wins, so "front" comes last although it was created first. Within one
        // order the larger Z is drawn earlier, even at differences of 0.000011, and equal depths
        // keep the order of creation.
        Add("front", 1, 0); Add("near", 0, 0.000011f * 1); Add("far", 0, 0.000011f * 5); Add("same1", 0, 0); Add("same2", 0, 0);
        var names = _t.Host.CollectFrame().World.Select(i => i.ObjectName).ToArray();
        Assert.Equal(["far", "near", "same1", "same2", "front"], names);
    }

    /// <summary>
    /// Keeps the names of the latest frame in the order in which they were to be drawn.
    /// </summary>
    private sealed class KeepNames : IRenderer
    {
        public List<string> Names = new();
        public void Render(RenderFrame frame) => Names = frame.World.Select(i => i.ObjectName).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Frame_after_frame_the_order_follows_changes_of_depth_order_and_what_exists(int seed)
    {
        // Random changes are applied frame after frame, and the drawn order is compared with one
        // sorted from scratch. An order that the engine carries over between frames therefore has
        // to stay correct. The fixed seeds make a failing row repeatable.
        MakeCamera();
        var keep = new KeepNames();
        _t.Host.Renderer = keep;
        var random = new Random(seed);
        var live = new List<SpriteRenderer>();
        var sprite = Sprite.Create("s", 10, 10);
        var parent = new GameObject("parent");
        int made = 0;
        void Make()
        {
            // The number in the name records the order of creation and breaks ties later. About
            // one sprite in three hangs under the parent and so changes depth when only the parent
            // moves.
            var go = new GameObject("s" + made++, random.Next(3) == 0 ? parent.transform : null);
            // With just six depths and three sorting orders, 60 sprites are sure to share places,
            // so the tie rule is really used.
            go.transform.position = new Vector3(0, 0, random.Next(6) * 0.000011f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = random.Next(3);
            live.Add(sr);
        }
        for (int i = 0; i < 60; i++) Make();
        for (int frame = 0; frame < 40; frame++)
        {
            for (int k = 0; k < 8; k++)
            {
                var sr = live[random.Next(live.Count)];
                switch (random.Next(6))
                {
                    case 0: sr.transform.position = sr.transform.position with { Z = random.Next(6) * 0.000011f }; break;
                    case 1: sr.sortingOrder = random.Next(3); break;
                    case 2: sr.gameObject.SetActive(!sr.gameObject.activeSelf); break;
                    case 3: Make(); break;
                    // The sprite leaves the list at once, so it must be missing from the very next
                    // frame.
                    case 4: EngineObject.Destroy(sr.gameObject); live.Remove(sr); break;
                    // Moves the parent one depth step back, forth or not at all, without touching
                    // its children.
                    default: parent.transform.position += new Vector3(0, 0, 0.000011f * (random.Next(3) - 1)); break;
                }
            }
            _t.Step();
            // The expected order is computed afresh: active objects by sorting order, then by
            // falling world depth, then by the number in the name.
            var expected = live.Where(r => r.gameObject.activeInHierarchy)
                .OrderBy(r => r.sortingOrder).ThenByDescending(r => r.transform.position.Z).ThenBy(r => int.Parse(r.gameObject.name[1..]))
                .Select(r => r.gameObject.name).ToList();
            Assert.Equal(expected, keep.Names);
        }
    }

    [Theory]
    // x, y, width, height, turn, drawn: the view is 5 high either side of the camera and 5 * 540 / 960 wide
    [InlineData(0f, 0f, 1f, 1f, 0f, true)]
    [InlineData(0f, 5.6f, 1f, 1f, 0f, false)]      // wholly above
    [InlineData(0f, 5.4f, 1f, 1f, 0f, true)]       // its lower edge shows
    [InlineData(-3.4f, 0f, 1f, 1f, 0f, false)]     // wholly left
    [InlineData(3.2f, 0f, 1f, 1f, 0f, true)]       // its left edge shows
    [InlineData(0f, 8f, 1f, 6.2f, 0f, true)]       // centred outside, tall enough to reach in
    [InlineData(3.3f, 0f, 0.2f, 2f, 90f, true)]    // turned, reaches in sideways
    [InlineData(0f, -40f, 2f, 2f, 45f, false)]
    public void Sprites_wholly_outside_the_view_are_left_out_of_the_frame(float x, float y, float w, float h, float turn, bool drawn)
    {
        MakeCamera();
        var go = new GameObject("probe");
        go.transform.position = new Vector3(x, y, 0);
        go.transform.localEulerZ = turn;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create("probe", 100, 100);
        // The size is set outright and replaces the sprite's own. The view reaches 2.8125 units to
        // each side, so a square of 1 at x = -3.4 ends at -2.9 and is left out, while at 3.2 it
        // starts at 2.7 and is drawn. The bar at 3.3 starts at 3.2 unturned, but at 2.3 when
        // turned by 90 degrees.
        sr.size = new Vector2(w, h);
        Assert.Equal(drawn, _t.Host.CollectFrame().World.Any(i => i.ObjectName == "probe"));
    }

    [Fact]
    public void Screen_and_world_points_convert_both_ways()
    {
        var cam = MakeCamera();
        cam.transform.position = new Vector3(1, 2, -10);
        // The top right corner of the screen lies half a view from the camera: x = 1 + 2.8125 and
        // y = 2 + 5.
        var world = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0));
        Assert.Equal(1 + 5f * 540 / 960, world.X, 4);
        Assert.Equal(7f, world.Y, 4);
        var back = cam.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        Assert.Equal(Screen.width, back.X, 2);
        Assert.Equal(Screen.height, back.Y, 2);
    }

    [Fact]
    public void Canvas_rectangles_follow_anchors_and_scale_with_the_screen()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var corner = new GameObject("corner", canvas.transform);
        corner.AddComponent<RectTransform>().At(new Vector2(1, 1), new Vector2(200, 100));
        var box = UILayout.BoxOf(corner)!.Value;
        // The canvas is laid out for a width of 1080, so a 540 pixel screen halves everything. The
        // 200 x 100 box becomes 100 x 50 and sits flush in the top right corner, with its centre
        // at (490, 935).
        float s = 540f / 1080f;
        Assert.Equal(540 - 100 * s, box.Center.X, 3);
        Assert.Equal(960 - 50 * s, box.Center.Y, 3);
        Assert.Equal(200 * s, box.Size.X, 3);
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_over_it()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var go = new GameObject("btn", canvas.transform);
        go.AddComponent<RectTransform>().Centered(new Vector2(400, 200));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The middle of the screen, where the centred button lies. At half scale it covers 200 x
        // 100 pixels, so the point (10, 10) used below is well outside.
        var center = new Vector2(270, 480);

        // Press and release need a step each, so that the button sees them in separate frames.
        _t.Input.Press(center); _t.Step();
        Assert.True(UIEvents.IsPointerOverUI());
        _t.Input.Release(center); _t.Step();
        Assert.Equal(1, clicks);

        _t.Input.Press(center); _t.Step();
        _t.Input.Release(new Vector2(10, 10)); _t.Step(); // dragged off: no click
        Assert.Equal(1, clicks);

        button.interactable = false;
        _t.Input.Press(center); _t.Step();
        _t.Input.Release(center); _t.Step();
        Assert.Equal(1, clicks);
        // After all the presses, including the one dragged off, the button must be back at its
        // normal size.
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void Animator_plays_states_by_name_and_fires_events_at_their_times()
    {
        var go = new GameObject("anim");
        var rec = go.AddComponent<EventRecorder>();
        var a = go.AddComponent<Animator>();
        // Events name the method to call on a behaviour of the same object, here Hit with a number
        // and Done without.
        a.AddState(new AnimationClip("count", 1f).Event(0.5f, "Hit", 1).Event(1f, "Done"));
        a.AddState(new AnimationClip("spin", 0.25f, loop: true).Event(0.1f, "Hit", 2));
        a.Play("count");
        // 29 steps reach about 0.483 seconds, just short of the event at 0.5; the thirtieth step
        // reaches it.
        _t.Step(29);
        Assert.Empty(rec.Seen);
        _t.Step(1);
        Assert.Equal(["Hit:1"], rec.Seen);
        // Runs past the end at 1 second. The clip does not loop, so Done comes once and Hit does
        // not come again.
        _t.Step(40);
        Assert.Equal(["Hit:1", "Done"], rec.Seen);
        a.Play("spin");
        // A second holds four rounds of 0.25, with the event at 0.1, 0.35, 0.6 and 0.85 seconds.
        _t.Step(60); // four loops in a second
        Assert.Equal(4, rec.Seen.Count(s => s == "Hit:2"));
        // At speed 0 the state stays but its time stands still, so no further events come.
        a.speed = 0;
        _t.Step(60);
        Assert.Equal(4, rec.Seen.Count(s => s == "Hit:2"));
    }

    private sealed class EventRecorder : Behaviour
    {
        public List<string> Seen { get; } = new();
        /// <summary>
        /// Called by the animator through the name given in the clip; a rename here has to be made
        /// there too.
        /// </summary>
        public void Hit(int n) => Seen.Add("Hit:" + n);
        public void Done() => Seen.Add("Done");
    }

    [Fact]
    public void Seeded_sources_repeat_and_ranges_keep_their_bounds()
    {
        var a = new SeededRandom(42); var b = new SeededRandom(42);
        var xs = Enumerable.Range(0, 200).Select(_ => a.Range(0, 3)).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 200).Select(_ => b.Range(0, 3)));
        // Whole-number ranges leave out their upper end, so Range(0, 3) gives 0, 1 or 2.
        Assert.DoesNotContain(3, xs);
        Assert.Contains(2, xs);
        // An empty range gives its lower bound instead of failing.
        Assert.Equal(5, a.Range(5, 5));
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Range(1f, 2f)), f => Assert.InRange(f, 1f, 2f));
    }
}
