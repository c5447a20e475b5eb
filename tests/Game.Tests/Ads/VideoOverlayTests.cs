/*
 * Plays the video card of a StandInBackupNetwork over a small scene and checks its timing,
 * drawing, input and clean-up. The constructor loads that scene, starts the network and waits
 * until placement "p" is loaded, so a test can open the card at once with Show. Tests then move
 * time on with Seconds and Tap. They read results from RewardedVideoOverlay.Current, from the
 * callbacks written down by Recorder, and from the counters of clicks and keys that got through to
 * the scene. Callbacks may come a step after their cause, hence the extra steps before some
 * checks.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game.Tests.Ads;

/// <summary>The video card of a stand-in network, driven headless frame by frame.</summary>
public class VideoOverlayTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly StandInBackupNetwork _network;
    private readonly Recorder _heard = new();

    public VideoOverlayTests()
    {
        // The scene has to be registered under its name before Load can find it.
        SceneManager.Register("AdsBeneath", BuildBeneath);
        _game.Load("AdsBeneath");
        _network = AdStandIns.MakeBackup();
        _network.Initialize("game", testMode: false, _heard);
        // The waits, about 0.67 s here and 1.17 s after the load, let the network finish each
        // stage before the next. The check at the end makes a load that is too slow fail here and
        // not inside some test.
        _game.Step(40);
        _network.Load("p", _heard);
        _game.Step(70);
        Assert.True(_network.IsLoaded("p"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Raised by the scene's own button and component. They stay as they are for as long as the
    /// video keeps input to itself.
    /// </summary>
    private int _beneathClicks;
    private int _beneathKeys;

    /// <summary>A scene with a button that covers the whole screen and a component that counts Escape presses.</summary>
    private void BuildBeneath()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var b = UIFactory.Button(root.transform, "Everywhere", "", new Vector2(4000, 4000), Vector2.Zero, Color.white, Color.black);
        b.onClick.AddListener(() => _beneathClicks++);
        root.AddComponent<KeyCounter>().OnEscape = () => _beneathKeys++;
    }

    /// <summary>
    /// Polls Input as any component of the game might, so it notices an Escape press that the video
    /// did not hold back.
    /// </summary>
    private sealed class KeyCounter : Behaviour
    {
        public Action? OnEscape;
        protected override void Update() { if (Input.GetKeyDown(KeyCode.Escape)) OnEscape?.Invoke(); }
    }

    /// <summary>
    /// Writes one line per callback, with the placement, error or state where a test needs it, such
    /// as "complete Skipped". Tests search these lines by their text or its beginning.
    /// </summary>
    private sealed class Recorder : IBackupInitializationListener, IBackupLoadListener, IBackupShowListener
    {
        public readonly List<string> Lines = new();
        public void OnInitializationComplete() => Lines.Add("started");
        public void OnInitializationFailed(BackupInitializationError error, string message) => Lines.Add("start failed");
        public void OnBackupAdsAdLoaded(string placementId) => Lines.Add("loaded " + placementId);
        public void OnBackupAdsFailedToLoad(string placementId, BackupLoadError error, string message) => Lines.Add("load failed " + placementId);
        public void OnBackupAdsShowStart(string placementId) => Lines.Add("show start");
        public void OnBackupAdsShowClick(string placementId) => Lines.Add("click");
        public void OnBackupAdsShowFailure(string placementId, BackupShowError error, string message) => Lines.Add("show failed " + error);
        public void OnBackupAdsShowComplete(string placementId, BackupShowCompletionState state) => Lines.Add("complete " + state);
    }

    /// <summary>
    /// Needs "p" to be loaded. The card is there as soon as Show returns, without a step.
    /// </summary>
    private RewardedVideoOverlay Show()
    {
        _network.Show("p", _heard);
        var video = RewardedVideoOverlay.Current;
        Assert.NotNull(video);
        return video!;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second. Rounding keeps a product such as 1.9 * 60 from
    /// losing a frame to float error, which matters close to the two-second limit.
    /// </summary>
    private void Seconds(float s) => _game.Step((int)MathF.Round(s * 60f));

    /// <summary>
    /// Press and release each get a frame of their own, so that the game sees the button go down
    /// and then up.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _game.Input.Press(at); _game.Step();
        _game.Input.Release(at); _game.Step();
    }

    /// <summary>
    /// Works only while the close button is laid out; without a box, Value throws.
    /// </summary>
    private Vector2 CloseButtonCentre(RewardedVideoOverlay video) => UILayout.BoxOf(video.CloseButton!)!.Value.Center;

    /// <summary>
    /// The rows lie on either side of both limits. At 1.9 s TryClose answers false and nothing is
    /// reported; at 3.0 s it closes, but before the end, so Skipped; at 5.2 s the video has been
    /// watched, so Completed. The empty outcome of the first row is never compared.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false, "")]
    [InlineData(3.0f, true, "complete Skipped")]
    [InlineData(5.2f, true, "complete Completed")]
    public void The_close_button_shows_after_two_seconds_and_closing_before_the_end_is_a_skip(float at, bool closes, string outcome)
    {
        var video = Show();
        Seconds(at);
        Assert.Equal(at >= RewardedVideoOverlay.CloseAfter, video.CloseButtonShown);
        Assert.Equal(at >= RewardedVideoOverlay.Duration, video.Watched);
        Assert.Equal(closes, video.TryClose());
        _game.Step();
        Assert.Equal(closes, RewardedVideoOverlay.Current is null);
        Assert.Equal(closes ? 1 : 0, _heard.Lines.Count(l => l.StartsWith("complete")));
        if (closes) Assert.Contains(outcome, _heard.Lines);
        Assert.Contains("show start", _heard.Lines);
    }

    /// <summary>
    /// The remaining time is rounded up. One frame in, about 4.98 s are left and show as 5; after
    /// about 1.52 s some 3.48 s are left and show as 4; after about 5.12 s the reward is earned.
    /// </summary>
    [Fact]
    public void The_card_counts_down_on_real_time_and_leaves_the_time_scale_alone()
    {
        Time.timeScale = 0f; // the game beneath paused: the video still runs
        var video = Show();
        _game.Step();
        Assert.Equal("Reward in 5", video.CountdownText);
        Seconds(1.5f);
        Assert.Equal("Reward in 4", video.CountdownText);
        Seconds(3.6f);
        Assert.Equal("Reward earned", video.CountdownText);
        Assert.Equal(0f, Time.timeScale);
        // The scale is static, so it is put back and not left at zero.
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_drawn_frame_has_the_dimmed_screen_the_card_its_countdown_and_later_its_close_button()
    {
        var video = Show();
        // At 1.2 s about 3.8 s remain, which shows as 4, and the close button is not yet due.
        Seconds(1.2f);
        var frame = _game.Host.CollectFrame();
        var top = frame.Ui.Where(i => i.Order == RewardedVideoOverlay.SortingOrder).ToList();
        var dim = top.Single(i => i.ObjectName == "Dim");
        Assert.True(dim.Size.X >= Screen.width && dim.Size.Y >= Screen.height, "the dimmed layer covers the screen");
        Assert.True(dim.Color.a > 0.5f);
        var card = top.Single(i => i.ObjectName == "Card");
        Assert.Equal(AdStandIns.BackupColor, card.Color);
        Assert.Contains(top, i => i.Kind == DrawKind.Text && i.Text == AdStandIns.BackupName);
        Assert.Contains(top, i => i.Kind == DrawKind.Text && i.Text == "Ad");
        Assert.Contains(top, i => i.Kind == DrawKind.Text && i.Text == "Reward in 4");
        Assert.Contains(top, i => i.ObjectName == "Egg" && i.Sprite is not null);
        Assert.DoesNotContain(top, i => i.ObjectName == "Close");
        Assert.DoesNotContain(top, i => i.ObjectName == "TestRibbon"); // not a test ad
        // Everything of the video is drawn after everything of the scene.
        int firstVideo = frame.Ui.FindIndex(i => i.Order == RewardedVideoOverlay.SortingOrder);
        Assert.All(frame.Ui.Skip(firstVideo), i => Assert.Equal(RewardedVideoOverlay.SortingOrder, i.Order));

        // This makes 2.2 s in all, past the two seconds before the close button shows. The frame
        // has to be collected again to see it.
        Seconds(1f);
        frame = _game.Host.CollectFrame();
        Assert.Contains(frame.Ui, i => i.ObjectName == "Close");
        Assert.True(video.CloseButtonShown);
    }

    [Fact]
    public void A_test_mode_video_carries_the_test_ribbon()
    {
        // The constructor started the network with testMode false, so it is started and loaded
        // once more in test mode before the show.
        _network.Initialize("game", testMode: true, _heard);
        _game.Step(40);
        _network.Load("p", _heard);
        _game.Step(70);
        var video = Show();
        Assert.True(video.IsTestAd);
        Assert.Contains(_game.Host.CollectFrame().Ui, i => i.Kind == DrawKind.Text && i.Text == "Test ad");
    }

    [Fact]
    public void Clicks_and_the_back_key_never_reach_the_scene_beneath_and_escape_closes_once_the_close_button_shows()
    {
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Proves that the button beneath does react, without which the unchanged count below would
        // mean nothing.
        Tap(centre);
        Assert.Equal(1, _beneathClicks); // the scene's button works without a video

        var video = Show();
        Tap(centre);
        // A tap near the corner, away from the card, must be held back by the dimmed layer as
        // well.
        Tap(new Vector2(5, 5));
        _game.Input.Key(KeyCode.Escape);
        _game.Step();
        Assert.Equal(1, _beneathClicks);
        Assert.Equal(0, _beneathKeys);
        Assert.NotNull(RewardedVideoOverlay.Current); // too early to close
        Assert.Contains("click", _heard.Lines); // the tap on the card is the network's

        Seconds(2.1f);
        _game.Input.Key(KeyCode.Escape);
        // The first step handles the key and the second lets the network report the close.
        _game.Step(2);
        Assert.Null(RewardedVideoOverlay.Current);
        Assert.Equal(0, _beneathKeys);
        Assert.Contains("complete Skipped", _heard.Lines);

        Tap(centre);
        Assert.Equal(2, _beneathClicks); // the scene has its pointer back
    }

    /// <summary>
    /// Taps the centre of the laid-out button instead of calling TryClose, so layout and hit
    /// testing are covered too. The scene's button lies under the same point and must not count the
    /// tap.
    /// </summary>
    [Fact]
    public void The_close_button_is_tapped_where_it_is_drawn()
    {
        var video = Show();
        Seconds(5.1f);
        Tap(CloseButtonCentre(video));
        _game.Step(); // the network tells its listener in its next step
        Assert.Null(RewardedVideoOverlay.Current);
        Assert.Equal(["complete Completed"], _heard.Lines.Where(l => l.StartsWith("complete")));
        Assert.Equal(0, _beneathClicks);
    }

    /// <summary>
    /// No tap or key is sent. The card is still open at 1.9 s and gone by about 2.1 s, so the
    /// control itself closes it, as a skip.
    /// </summary>
    [Fact]
    public void The_skip_control_closes_the_video_as_soon_as_it_can_be_closed()
    {
        _network.Control = StandInControl.Skip;
        var video = Show();
        Seconds(1.9f);
        Assert.NotNull(RewardedVideoOverlay.Current);
        Seconds(0.2f);
        _game.Step();
        Assert.Null(RewardedVideoOverlay.Current);
        Assert.Contains("complete Skipped", _heard.Lines);
    }

    /// <summary>
    /// "q" is loaded, so its failure can come only from the video already showing. The unloaded
    /// placement is reported as NotReady even then, so a missing load outranks a running video.
    /// </summary>
    [Fact]
    public void Only_one_video_shows_at_a_time_and_a_show_without_a_load_fails()
    {
        _network.Load("q", _heard);
        _game.Step(70);
        Show();
        _network.Show("q", _heard);
        _network.Show("never loaded", _heard);
        _game.Step();
        Assert.Contains("show failed AlreadyShowing", _heard.Lines);
        Assert.Contains("show failed NotReady", _heard.Lines);
    }

    /// <summary>
    /// Ends the host while a video is showing. The card, its hold on input and the network must go
    /// with it.
    /// </summary>
    [Fact]
    public void A_video_goes_with_its_engine_host_and_nothing_of_it_reaches_the_next()
    {
        Show();
        // The class's own Dispose ends this host again after the test, so a second call has to be
        // harmless.
        _game.Dispose();
        using var next = new GameTestHost();
        Assert.Null(RewardedVideoOverlay.Current);
        Assert.Null(Input.modalOwner);
        Assert.True(_network.IsClosed);
        // 400 steps are about 6.7 s, longer than the video, so a video that had lived on would
        // have reported its end by then.
        next.Step(400);
        Assert.DoesNotContain(_heard.Lines, l => l.StartsWith("complete"));
    }
}
