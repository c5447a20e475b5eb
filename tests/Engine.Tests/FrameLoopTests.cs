/*
 * Checks how a FrameLoop turns wall time into fixed game steps of 1/60 s, without a real window or
 * real waiting. The constructor wires a scripted window behind a SteppedInput, a counting renderer
 * and a hand-moved clock into one host and loop. A test moves the clock, calls RunFrame, then
 * reads the steps it returned, the loop's totals and what the Ticker noted. The clock stands still
 * on its own, so it has to be moved between two RunFrame calls for the second to step.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

/// <summary>A clock moved by hand: each drawn frame advances it by what the test says the window took.</summary>
internal sealed class HandClock : IMonotonicClock
{
    public double Seconds { get; set; }
}

/// <summary>Counts what it is asked to draw.</summary>
internal sealed class CountingRenderer : IRenderer
{
    public int Frames;
    public void Render(RenderFrame frame) => Frames++;
}

public class FrameLoopTests : IDisposable
{
    private readonly HandClock _clock = new();
    private readonly CountingRenderer _renderer = new();
    private readonly ScriptedInput _window = new();
    private readonly SteppedInput _input;
    private readonly EngineHost _host;
    private readonly FrameLoop _loop;

    private sealed class Ticker : Behaviour
    {
        public int Updates;
        public readonly List<string> Edges = new();
        protected override void Update()
        {
            // Counted before the input is read, so an edge carries the number of the step that saw
            // it, starting at 1.
            Updates++;
            if (Input.GetMouseButtonDown(0)) Edges.Add($"down@{Updates}");
            if (Input.GetMouseButtonUp(0)) Edges.Add($"up@{Updates}");
            if (Input.GetKeyDown(KeyCode.Space)) Edges.Add($"space@{Updates}");
        }
    }

    private readonly Ticker _ticker;

    public FrameLoopTests()
    {
        _input = new SteppedInput(_window);
        _host = new EngineHost(new EngineOptions { Renderer = _renderer, Input = _input });
        _loop = new FrameLoop(_host, _clock, _input);
        _ticker = new GameObject("ticker").AddComponent<Ticker>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Draws frames of the given length until the wall clock reaches the end.</summary>
    private void DrawFor(double seconds, double frameSeconds)
    {
        // The small margin absorbs rounding: adding 1/60 sixty times can end a hair under 1.0, and
        // one frame too many would then be drawn. The clock moves after the draw, so on return it
        // stands one frame length past the last drawn frame.
        double end = _clock.Seconds + seconds;
        while (_clock.Seconds < end - 1e-9)
        {
            _loop.RunFrame();
            _clock.Seconds += frameSeconds;
        }
    }

    /// <summary>
    /// The rows all cover sixty seconds after the first frame: 15 fps draws 900 frames of 4 steps,
    /// 60 fps draws 3600 frames of 1, both 3600 steps.
    /// </summary>
    [Theory]
    [InlineData(60.0, 1)]
    [InlineData(30.0, 2)]
    [InlineData(20.0, 3)]
    [InlineData(15.0, 4)]
    public void A_window_drawing_slower_than_60_fps_steps_more_per_frame_and_a_game_minute_lasts_a_wall_minute(double fps, int stepsPerFrame)
    {
        _loop.RunFrame(); // the first frame steps once
        _clock.Seconds += 1 / fps;
        int drawn = _renderer.Frames;
        var perFrame = new List<int>();
        for (int i = 0; i < fps * 60; i++)
        {
            perFrame.Add(_loop.RunFrame());
            _clock.Seconds += 1 / fps;
        }
        Assert.All(perFrame, n => Assert.Equal(stepsPerFrame, n));
        // Sixty wall seconds are sixty game seconds: 3600 steps after the first, each of 1/60 s.
        Assert.Equal(3601, _loop.Steps);
        Assert.Equal(3601, _ticker.Updates);
        Assert.InRange(Time.time, 60f, 60.05f);
        // Only the last step of a drawn frame is drawn.
        Assert.Equal(fps * 60, _renderer.Frames - drawn);
        Assert.Equal(0, _loop.Drops);
    }

    [Fact]
    public void A_window_at_50_fps_still_plays_at_full_speed()
    {
        // A frame of 1/50 s is worth 1.2 steps, so some frames must run two. The first frame steps
        // once and the other 2999 span 59.98 s, or 3598.8 steps, hence a range and not an exact
        // count.
        DrawFor(60, 1 / 50.0);
        Assert.InRange(_loop.Steps, 3599, 3601);
        Assert.Equal(3000, _loop.Frames);
        Assert.Equal(3000, _renderer.Frames);
    }

    [Fact]
    public void Frames_a_little_early_or_late_step_once_each_instead_of_now_none_now_two()
    {
        // The six lengths add up to 0.1001 s against 0.1 s for six steps, so they hardly drift.
        // After the third the clock is 0.9 ms short of the steps asked for, and the loop must
        // grant the step all the same.
        var jitter = new[] { 0.0160, 0.0173, 0.0158, 0.0175, 0.0166, 0.0169 };
        _loop.RunFrame();
        for (int i = 0; i < 120; i++)
        {
            _clock.Seconds += jitter[i % jitter.Length];
            Assert.Equal(1, _loop.RunFrame());
        }
    }

    [Fact]
    public void A_long_stall_is_dropped_and_logged_once_not_replayed()
    {
        using var log = Log.Capture();
        DrawFor(1, 1 / 60.0);
        long before = _loop.Steps;
        _clock.Seconds += 3.0; // the window was dragged for three seconds
        Assert.Equal(_loop.MaxStepsPerFrame, _loop.RunFrame());
        _clock.Seconds += 1 / 60.0;
        Assert.Equal(1, _loop.RunFrame()); // and then back to one step a frame, no burst
        _clock.Seconds += 5.0;
        _loop.RunFrame();
        Assert.Equal(before + 2 * _loop.MaxStepsPerFrame + 1, _loop.Steps);
        Assert.Equal(2, _loop.Drops);
        // A little over eight seconds pass before the two stalled frames; the part their capped
        // steps did not cover is counted as dropped, so raising the cap would lower this figure.
        Assert.InRange(_loop.DroppedSeconds, 7.8, 8.0);
        Assert.Single(log.Entries, e => e.Message.Contains("behind the clock"));
    }

    /// <summary>Loads a scene on its first step, as the loading screen's activation does; the load takes the clock on.</summary>
    private sealed class SlowLoad : Behaviour
    {
        protected override void Update()
        {
            SceneManager.LoadScene("frame-loop-slow-load");
            enabled = false;
        }
    }

    [Fact]
    public void The_time_a_scene_takes_to_load_is_not_made_up_for_afterwards()
    {
        SceneManager.Register("frame-loop-slow-load", () =>
        {
            // 24 steps' worth of time passes inside RunFrame. If the loop counted it as owed, the
            // next frame would run more than the single step asserted below.
            _clock.Seconds += 0.4; // building and loading pictures
            new GameObject("ticker").AddComponent<Ticker>();
        });
        DrawFor(0.5, 1 / 60.0);
        _ticker.gameObject.AddComponent<SlowLoad>();
        _clock.Seconds += 1 / 60.0;
        _loop.RunFrame(); // the frame that loads
        long steps = _loop.Steps;
        _clock.Seconds += 1 / 60.0;
        Assert.Equal(1, _loop.RunFrame());
        Assert.Equal(0, _loop.Drops);
        Assert.Equal(steps + 1, _loop.Steps);
    }

    /// <summary>Moves the clock on as it draws, as the window's first frame does while it loads the scene's pictures.</summary>
    private sealed class SlowFirstPicture(HandClock clock) : IRenderer
    {
        public int Frames;
        /// <summary>
        /// Only the first call moves the clock, by 30 steps' worth, in the middle of the loop's own
        /// frame.
        /// </summary>
        public void Render(RenderFrame frame) { if (Frames++ == 0) clock.Seconds += 0.5; }
    }

    [Fact]
    public void The_first_frame_loading_the_pictures_is_not_made_up_for()
    {
        _host.Renderer = new SlowFirstPicture(_clock);
        _loop.RunFrame();
        _clock.Seconds += 1 / 60.0;
        Assert.Equal(1, _loop.RunFrame());
        Assert.Equal(0, _loop.Drops);
    }

    [Fact]
    public void A_frame_that_asks_for_no_step_draws_the_last_picture_again()
    {
        _loop.RunFrame();
        // 5 ms is under a third of a step, so nothing is due, yet the renderer is still called a
        // second time.
        _clock.Seconds += 0.005;
        Assert.Equal(0, _loop.RunFrame());
        Assert.Equal(2, _renderer.Frames);
        Assert.Equal(1, _ticker.Updates);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_reach_the_game_as_a_press_then_a_release_on_the_next_step()
    {
        _loop.RunFrame();
        _clock.Seconds += 1 / 60.0;
        _window.Press(new Vector2(100, 200)).Release(); // both before the next reading
        _loop.RunFrame();
        _clock.Seconds += 1 / 60.0;
        _loop.RunFrame();
        Assert.Equal(["down@2", "up@3"], _ticker.Edges);
    }

    [Fact]
    public void In_a_catch_up_frame_the_click_and_its_release_land_on_consecutive_steps_and_keys_reach_one_step()
    {
        _loop.RunFrame();
        _clock.Seconds += 3 / 60.0;
        _window.Press(new Vector2(10, 10)).Release().Key(KeyCode.Space);
        // Steps 2, 3 and 4 run from a single reading. The release is held back to step 3 so that
        // step 2 can see the button down, and step 4 sees no edge at all.
        Assert.Equal(3, _loop.RunFrame());
        Assert.Equal(["down@2", "space@2", "up@3"], _ticker.Edges);
    }

    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void Update() => Seen.Add((Input.GetKeyDown(KeyCode.Escape), Input.GetKey(KeyCode.Escape)) switch
        {
            (true, true) => "pressed",
            (false, true) => "held",
            (false, false) => "up",
            _ => "pressed but not down",
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_key_tap_read_from_the_queue_without_a_hold_is_a_press_on_one_step_and_up_on_the_next(int stepsPerFrame)
    {
        var watcher = new GameObject("keys").AddComponent<KeyWatcher>();
        _loop.RunFrame();
        _clock.Seconds += stepsPerFrame / 60.0;
        // What the window reads for a tap that went down and up between two frames: queued as
        // pressed, not held.
        _window.Key(KeyCode.Escape);
        _loop.RunFrame();
        _clock.Seconds += 1 / 60.0;
        _loop.RunFrame();
        // Skip(1) leaves out the step before the tap. With 3 steps a frame, steps 2 to 5 read
        // pressed, up, up, up: two ups in the same frame and one in the last, so their number
        // equals stepsPerFrame.
        Assert.Equal(["pressed", .. Enumerable.Repeat("up", stepsPerFrame)], watcher.Seen.Skip(1));
    }

    [Fact]
    public void Input_read_in_a_frame_without_a_step_waits_for_the_next_step()
    {
        _loop.RunFrame();
        _clock.Seconds += 0.004;
        _window.Press(new Vector2(10, 10));
        // The window has been read by now although no step ran, so the press has to be kept until
        // step 2 or the game would miss it.
        Assert.Equal(0, _loop.RunFrame());
        _clock.Seconds += 1 / 60.0;
        _loop.RunFrame();
        Assert.Equal(["down@2"], _ticker.Edges);
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void A_held_press_released_later_is_not_split()
    {
        _loop.RunFrame();
        _window.Press(new Vector2(10, 10));
        _clock.Seconds += 1 / 60.0;
        _loop.RunFrame();
        _clock.Seconds += 1 / 60.0;
        _loop.RunFrame();
        _window.Release();
        _clock.Seconds += 1 / 60.0;
        _loop.RunFrame();
        // Step 3 finds the button held and notes nothing, since that is neither edge.
        Assert.Equal(["down@2", "up@4"], _ticker.Edges);
    }
}
