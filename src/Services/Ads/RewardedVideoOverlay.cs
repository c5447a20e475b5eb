using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Services.Ads;

/// <summary>How a video card is drawn and worded; the game hands in its palette, its art and its texts.</summary>
public sealed class AdCardLook
{
    public Color Outline { get; init; } = new(0.25f, 0.15f, 0.08f);
    public Color Stage { get; init; } = new(1f, 0.96f, 0.86f);
    public Color Badge { get; init; } = new(1f, 0.78f, 0.2f);
    public Sprite? Egg { get; init; }
    public Sprite? Baby { get; init; }
    public Sprite? ShellLeft { get; init; }
    public Sprite? ShellRight { get; init; }
    public Sprite? Star { get; init; }
    /// <summary>A text of the card by key, with the English text to fall back on.</summary>
    public Func<string, string, string> Text { get; init; } = static (_, fallback) => fallback;
}

/// <summary>
/// The video of a stand-in network: a modal card above every scene. It dims the screen, shows the
/// network's card with its name, an "Ad" badge, a short hatching animation, a progress bar and
/// "Reward in N" counting <see cref="Duration"/> seconds of real time; its close button shows
/// after <see cref="CloseAfter"/> seconds, and at the end it reads "Reward earned". Closing before
/// the end is a skip. While it is up it takes every press and key from the game beneath (Escape
/// closes it once the close button shows) and it leaves the time scale alone.
/// </summary>
public sealed class RewardedVideoOverlay : Behaviour
{
    public const float Duration = 5f;
    public const float CloseAfter = 2f;
    public const int SortingOrder = 30000;
    /// <summary>
    /// Second at which the egg gives way to the baby, 0.8 seconds before the end, so the hatching
    /// is seen before the reward is announced.
    /// </summary>
    private const float PopAt = 4.2f;

    private static RewardedVideoOverlay? _current;

    private AdCardLook _look = new();
    private bool _closesItself;
    private bool _ended, _closed, _pressOnClose;
    private Text? _countdown;
    /// <summary>
    /// Starts at a value Animate never computes, so its first run writes the text.
    /// </summary>
    private int _countdownShown = -1;
    private RectTransform? _barFill;
    private float _barWidth;
    private GameObject? _closeButton;
    private Image? _egg, _baby, _shellLeft, _shellRight;
    private readonly List<Image> _stars = new();

    /// <summary>The video up now, or null.</summary>
    public static RewardedVideoOverlay? Current => _current != null && _current.IsAlive ? _current : null;

    /// <summary>Real seconds the video has run.</summary>
    public float Elapsed { get; private set; }
    public bool CloseButtonShown => _closeButton != null && _closeButton.activeSelf;
    /// <summary>It has run to its end: closing it now is no skip.</summary>
    public bool Watched => _ended;
    public bool IsTestAd { get; private set; }
    public string NetworkName { get; private set; } = "";
    public string CountdownText => _countdown?.text ?? "";
    public GameObject? CloseButton => _closeButton;

    /// <summary>The video reached its end (the reward is earned).</summary>
    public event Action? Ended;
    /// <summary>The video closed; true when it had been watched to the end.</summary>
    public event Action<bool>? Closed;
    /// <summary>The player tapped the card itself.</summary>
    public event Action? Clicked;

    /// <summary>
    /// The fields must be filled before Build, which reads the look and the test flag. BeginModal
    /// is paired with EndModal in Close, Abandon and OnDestroy; a new way out must end the modal
    /// too, or the game beneath stays cut off from input.
    /// </summary>
    internal static RewardedVideoOverlay Open(StandInNetworkOptions network, bool testAd, bool closesItselfWhenItCan)
    {
        var root = new GameObject("(ads) video");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var video = root.AddComponent<RewardedVideoOverlay>();
        video._look = network.Look;
        video._closesItself = closesItselfWhenItCan;
        video.IsTestAd = testAd;
        video.NetworkName = network.Name;
        video.Build(network);
        _current = video;
        Input.BeginModal(video);
        Log.Info(network.Name + ": video shown" + (testAd ? " (test ad)" : ""));
        return video;
    }

    /// <summary>
    /// The game supplies the text function, so a failure in it is logged and the English text used;
    /// the card still gets built.
    /// </summary>
    private string T(string key, string fallback)
    {
        try { return _look.Text(key, fallback); }
        catch (Exception ex) { Log.Exception(ex, "a text of the video card"); return fallback; }
    }

    private void Build(StandInNetworkOptions network)
    {
        var look = _look;
        var dim = new GameObject("Dim", transform);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<Image>().color = new Color(0.02f, 0.02f, 0.04f, 0.78f);

        var cardSize = new Vector2(860, 1160);
        var card = UIFactory.Panel(transform, "Card", cardSize, new Vector2(0, 20), network.CardColor, 64, look.Outline, 12);
        card.gameObject.AddComponent<RectMask2D>();
        var c = card.transform;

        var badge = UIFactory.Panel(c, "Badge", new Vector2(120, 70), new Vector2(-cardSize.X / 2 + 110, cardSize.Y / 2 - 80), look.Badge, 20, look.Outline, 6);
        badge.raycastTarget = false;
        UIFactory.Label(badge.transform, "Text", T("adBadge", "Ad"), 44, new Vector2(110, 64), Vector2.Zero, look.Outline);
        UIFactory.Label(c, "Name", network.Name, 58, new Vector2(520, 90), new Vector2(-30, cardSize.Y / 2 - 80), Color.white,
            TextAnchor.MiddleCenter, look.Outline);

        var stage = UIFactory.Panel(c, "Stage", new Vector2(740, 700), new Vector2(0, 70), look.Stage, 44, look.Outline, 8);
        stage.raycastTarget = false;
        var s = stage.transform;
        var shadow = UIFactory.Panel(s, "Shadow", new Vector2(260, 48), new Vector2(0, -240), new Color(0, 0, 0, 0.13f), 24);
        shadow.raycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            var star = UIFactory.Picture(s, "Star" + i, look.Star, new Vector2(96, 96), new Vector2(-230 + 230 * i, 200 + (i == 1 ? 60 : 0)));
            star.gameObject.SetActive(false);
            _stars.Add(star);
        }
        _shellLeft = UIFactory.Picture(s, "ShellLeft", look.ShellLeft, new Vector2(165, 192), new Vector2(-60, -80));
        _shellRight = UIFactory.Picture(s, "ShellRight", look.ShellRight, new Vector2(165, 192), new Vector2(60, -80));
        _shellLeft.gameObject.SetActive(false);
        _shellRight.gameObject.SetActive(false);
        _baby = UIFactory.Picture(s, "Baby", look.Baby, new Vector2(330, 363), new Vector2(0, -80));
        _baby.gameObject.SetActive(false);
        _egg = UIFactory.Picture(s, "Egg", look.Egg, new Vector2(330, 384), new Vector2(0, -60));

        _countdown = UIFactory.Label(c, "Countdown", "", 64, new Vector2(740, 100), new Vector2(0, -380), Color.white,
            TextAnchor.MiddleCenter, look.Outline);

        _barWidth = 700;
        var track = UIFactory.Panel(c, "Bar", new Vector2(_barWidth + 20, 56), new Vector2(0, -480), new Color(0, 0, 0, 0.25f), 28, look.Outline, 6);
        track.raycastTarget = false;
        var fill = UIFactory.Panel(track.transform, "Fill", new Vector2(0, 36), Vector2.Zero, look.Badge, 18);
        fill.raycastTarget = false;
        _barFill = fill.rectTransform;
        // Anchored and pivoted at the left middle, the fill grows only to the right when Animate
        // changes its width.
        _barFill.anchorMin = _barFill.anchorMax = _barFill.pivot = new Vector2(0, 0.5f);
        _barFill.anchoredPosition = new Vector2(10, 0);

        if (IsTestAd)
        {
            // A ribbon across the stage's top corner, as sample videos carry.
            var ribbon = UIFactory.Panel(s, "TestRibbon", new Vector2(250, 64), new Vector2(740 / 2f - 150, 700 / 2f - 20),
                new Color(0.93f, 0.22f, 0.28f), 32, look.Outline, 6);
            ribbon.raycastTarget = false;
            UIFactory.Label(ribbon.transform, "Text", T("adTestAd", "Test ad"), 40, new Vector2(230, 60), Vector2.Zero, Color.white,
                TextAnchor.MiddleCenter, look.Outline);
        }

        // Hangs on the root and not on the card, whose mask would cut it: centred at x 400 and 120
        // wide, it reaches 460 while the card ends at 430.
        var close = UIFactory.Panel(transform, "Close", new Vector2(120, 120), new Vector2(cardSize.X / 2 - 30, cardSize.Y / 2 - 10),
            Color.white, 60, look.Outline, 10);
        UIFactory.Label(close.transform, "Text", "X", 64, new Vector2(100, 100), Vector2.Zero, look.Outline);
        _closeButton = close.gameObject;
        _closeButton.SetActive(false);
        Animate();
    }

    protected override void Update()
    {
        if (_closed) return;
        // Unscaled time, so a paused or slowed game does not hold the video up.
        Elapsed += Time.unscaledDeltaTime;
        // Tested before the close button, so one long frame from 1.5 to 5.5 seconds raises Ended
        // first, and a video that closes itself then reports true. _ended is set before the event,
        // so a handler already sees Watched as true.
        if (!_ended && Elapsed >= Duration)
        {
            _ended = true;
            Raise(Ended, "the end of the video");
        }
        if (!CloseButtonShown && Elapsed >= CloseAfter && _closeButton != null)
        {
            _closeButton.SetActive(true);
            if (_closesItself)
            {
                Log.Info(NetworkName + ": the video closes itself (skip)");
                Close();
                return;
            }
        }
        Animate();
        HandleInput();
    }

    private void HandleInput()
    {
        var input = Input.ModalInput(this);
        if (input is null) return;
        if (CloseButtonShown && input.KeysPressed.Contains(KeyCode.Escape))
        {
            Close();
            return;
        }
        bool onClose = CloseButtonShown && _closeButton != null && UILayout.BoxOf(_closeButton) is { } box && box.Contains(input.PointerPosition);
        // Decided at the press and checked again at the release, so sliding off the button cancels
        // the close. A press at 1.9 seconds, before the button shows, does not close the video
        // when released on it at 2.1.
        if (input.Pressed) _pressOnClose = onClose;
        if (!input.Released) return;
        if (_pressOnClose && onClose) { Close(); return; }
        // Only the release has to be on the card. A press that began on the close button is left
        // out, so a cancelled close is not reported as a click.
        if (!_pressOnClose && UILayout.BoxOf(transform.Find("Card")!.gameObject) is { } card && card.Contains(input.PointerPosition))
            Raise(Clicked, "a tap on the video");
        _pressOnClose = false;
    }

    /// <summary>Closes the video as its close button does; before the close button shows it cannot be closed.</summary>
    public bool TryClose()
    {
        if (_closed || !CloseButtonShown) return false;
        Close();
        return true;
    }

    /// <summary>
    /// Modal input and _current are released before Closed is raised, so a handler can open the
    /// next video at once. Setting the flag first turns a nested call into a no-op.
    /// </summary>
    private void Close()
    {
        if (_closed) return;
        _closed = true;
        Input.EndModal(this);
        if (ReferenceEquals(_current, this)) _current = null;
        Log.Info(NetworkName + (_ended ? ": video closed after it ended" : ": video closed before its end"));
        bool watched = _ended;
        Destroy(gameObject);
        var closed = Closed;
        if (closed is not null)
        {
            try { closed(watched); }
            catch (Exception ex) { Log.Exception(ex, "the close of the video"); }
        }
    }

    /// <summary>The network went away under the video: it goes without a word.</summary>
    internal void Abandon()
    {
        if (_closed) return;
        _closed = true;
        Input.EndModal(this);
        if (ReferenceEquals(_current, this)) _current = null;
        // During shutdown the engine may already be disposed; the object is then left alone, as
        // there is no live host to destroy it in.
        if (EngineHost.Current is { IsDisposed: false }) Destroy(gameObject);
    }

    /// <summary>
    /// Covers an object destroyed by some other route than Close or Abandon, which would otherwise
    /// keep the game's input captured. After those two it repeats their clean-up.
    /// </summary>
    protected override void OnDestroy()
    {
        Input.EndModal(this);
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private static void Raise(Action? handler, string what)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    private string RewardIn(int seconds)
    {
        string pattern = T("adRewardIn", "Reward in {0}");
        // The pattern comes from the game's texts; one with {1}, which asks for an argument that
        // is not there, raises FormatException and falls back to English.
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, seconds); }
        catch (FormatException) { return "Reward in " + seconds; }
    }

    /// <summary>The card of the moment: countdown, bar, and the egg that wobbles harder until the baby hatches.</summary>
    private void Animate()
    {
        float t = Elapsed;
        // Rounds up: 5 at the start, 2 when 3.2 seconds have run. The next line holds it at 1 or
        // more until _ended, so 0 stands only for the earned reward.
        int left = (int)MathF.Ceiling(Duration - t);
        int shown = _ended ? 0 : Math.Max(1, left);
        if (_countdown != null && shown != _countdownShown)
        {
            _countdownShown = shown;
            _countdown.text = _ended ? T("adRewardEarned", "Reward earned") : RewardIn(shown);
        }
        // Half way, at 2.5 seconds, the fill is 350 wide; the clamp stops it at 700 while the
        // video waits to be closed.
        if (_barFill != null) _barFill.sizeDelta = new Vector2(_barWidth * Math.Clamp(t / Duration, 0f, 1f), 36);

        bool hatched = t >= PopAt;
        if (_egg != null)
        {
            _egg.gameObject.SetActive(!hatched);
            // The swing widens from 4 to 18 degrees up to the hatching, and the growing factor
            // inside the sine below speeds it up as well.
            float shake = 4f + 14f * Math.Clamp(t / PopAt, 0f, 1f);
            _egg.transform.localEulerZ = MathF.Sin(t * (7f + 5f * t / PopAt)) * shake;
            // Hops of up to 26 fade in between seconds 1 and 2; cutting the sine at 0 keeps the
            // egg from dipping below its resting place.
            float hop = MathF.Max(0, MathF.Sin(t * 3.1f)) * 26f * Math.Clamp(t - 1f, 0f, 1f);
            _egg.rectTransform.anchoredPosition = new Vector2(0, -60 + hop);
        }
        if (_baby != null)
        {
            _baby.gameObject.SetActive(hatched);
            float since = t - PopAt;
            // A damped bounce: scale 1.25 at the moment of hatching, then shrinking swings around
            // 1.
            float pop = hatched ? 1f + 0.25f * MathF.Exp(-6f * since) * MathF.Cos(18f * since) : 0f;
            _baby.transform.localScale = new Vector3(pop, pop, 1);
            _baby.rectTransform.anchoredPosition = new Vector2(0, -80 + (hatched ? MathF.Abs(MathF.Sin(since * 4f)) * 18f : 0));
        }
        // Seconds since the hatching, held at 0 before it, so the shells wait in their starting
        // places.
        float fly = MathF.Max(0, t - PopAt);
        if (_shellLeft != null)
        {
            _shellLeft.gameObject.SetActive(hatched);
            // The sideways flight stops after half a second, 130 out at x -190. The height peaks
            // 25 above the start after 0.25 seconds, is back at it after 0.5 and falls from there.
            _shellLeft.rectTransform.anchoredPosition = new Vector2(-60 - 260 * MathF.Min(fly, 0.5f), -80 + 200 * fly - 400 * fly * fly);
            _shellLeft.transform.localEulerZ = 60 * fly;
        }
        if (_shellRight != null)
        {
            _shellRight.gameObject.SetActive(hatched);
            _shellRight.rectTransform.anchoredPosition = new Vector2(60 + 260 * MathF.Min(fly, 0.5f), -80 + 200 * fly - 400 * fly * fly);
            _shellRight.transform.localEulerZ = -60 * fly;
        }
        for (int i = 0; i < _stars.Count; i++)
        {
            bool on = hatched;
            _stars[i].gameObject.SetActive(on);
            if (!on) continue;
            // Swings between 0.55 and 1.05; the i * 2 term shifts each star so they do not pulse
            // together.
            float pulse = 0.8f + 0.25f * MathF.Sin(fly * 6f + i * 2f);
            _stars[i].transform.localScale = new Vector3(pulse, pulse, 1);
            _stars[i].transform.localEulerZ = 20 * MathF.Sin(fly * 3f + i);
        }
    }
}
