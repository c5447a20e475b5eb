using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Panels;
using DinoHatchery.Services;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game.Tests.EndToEnd;

/// <summary>
/// A whole game as a player plays it: the real play scene of a mode loaded with the online
/// services up, a fresh profile, a seeded random source and the fixed 1/60 s frame; the player
/// is a scripted pointer that presses at the launcher, drags to an aim and lets go, and taps the
/// buttons of the continue offer. Every frame is counted, so no game runs for ever.
/// </summary>
public sealed class WholeGame : IDisposable
{
    /// <param name="videos">The stand-in ad networks fill their videos; otherwise both are off and no video is ever ready.</param>
    /// <param name="offline">The game runs as with --offline: no cloud and no network.</param>
    /// <param name="remote">Remote values the operator sets before the game's first fetch.</param>
    public WholeGame(int mode, int skill = GAMEPLAY.SKILL_MODE_EASY, int seed = 7, bool videos = false, bool offline = false,
        IReadOnlyList<(string Key, string Value)>? remote = null)
    {
        GAMEPLAY.ResetProcessState();
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.skill_mode = skill;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        UserInfo.ResetForTests();
        UserData.ResetForTests();
        FirebaseHelper.ResetForTests();
        FirebaseHelper.ServiceCheck = null;
        GameBoot.Offline = false;
        AdsWraper.isNewUserComing = false;
        WallClock.Provider = new ManualWallClock(new DateTimeOffset(2025, 3, 10, 9, 0, 0, TimeSpan.Zero));
        UserInfo.PushUserDocument = d => UserPushes.Add(d);
        UserInfo.PushLifetimeEntry = d => LifetimePushes.Add(d);

        Log = DinoHatchery.Engine.Log.Capture();
        Game = new GameTestHost(seed);
        if (!videos) AdStandIns.PrimaryControl = AdStandIns.BackupControl = StandInControl.Off;
        if (offline)
        {
            GameBoot.Offline = true;
            Game.SetReachability(NetworkReachability.NotReachable);
        }
        if (remote is { Count: > 0 })
        {
            var file = Path.Combine(Game.DataDirectory, CloudDatabase.FileName);
            Assert.True(CloudDatabase.TryOpen(file, out var db, out var error), error);
            using (db)
                foreach (var (k, v) in remote) Assert.True(new RemoteConfigConsole(db!).Set(k, v, out var e), e);
        }
        Aim = new Random(seed);
        // The online services come up before the play scene, as they do from the launch scene.
        _ = FirebaseHelper.Instance;
        Game.Step();
        Game.Load(Scene(mode));
        StartFrame = Time.frameCount;
    }

    /// <summary>
    /// The player's hands on a play scene another test reached by clicks (the host and the log
    /// stay that test's: disposing this leaves them alone).
    /// </summary>
    public WholeGame(GameTestHost game, LogCapture log, int seed = 7)
    {
        Game = game;
        Log = log;
        Aim = new Random(seed);
        StartFrame = Time.frameCount;
        _attached = true;
    }

    private readonly bool _attached;

    public static string Scene(int mode) => mode switch
    {
        GAMEPLAY.MODE_TIMER => "HDOriginGamePlay2",
        GAMEPLAY.MODE_STOMBED => "HDOriginGamePlay3",
        GAMEPLAY.MODE_FOSSILL => "HDOriginGamePlay4",
        _ => "HDOriginGamePlay1",
    };

    public GameTestHost Game { get; }
    public LogCapture Log { get; }
    /// <summary>The player's own dice: where the next shot goes.</summary>
    public Random Aim { get; }
    public int StartFrame { get; }
    public int Frames => Time.frameCount - StartFrame;
    public List<Dictionary<string, object>> UserPushes { get; } = new();
    public List<Dictionary<string, object>> LifetimePushes { get; } = new();

    public EggMatrix Field => EggMatrix.Instance;
    public Shooter Launcher => Shooter.Instance;
    public RescuePanel Rescue => RescuePanel.Instance;
    public EndPanel End => EndPanel.Instance;
    public ScriptedInput Input => Game.Input;

    /// <summary>Shots that left the launcher (a release that the game took as no shot is not one).</summary>
    public int Shots { get; private set; }
    public int OffersSeen { get; private set; }
    /// <summary>How often a sound effect was played so far.</summary>
    public int Played(string clip) => Game.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps until the condition holds; false when it has not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    // ---- the player's hands ---------------------------------------------------------------

    public static Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The launcher holds an egg ready to fire and the game takes shots.</summary>
    public bool ReadyToShoot =>
        Time.timeScale > 0f
        && (GAMEPLAY.IsGameStarting() || GAMEPLAY.IsGamePlaying())
        && Launcher.canShoot && Launcher.curEgg != null
        && !Shooter.IsLockedByCombo();

    /// <summary>
    /// One shot: the pointer goes down beside the launcher, drags over two frames to a point
    /// <paramref name="degrees"/> off straight up (negative to the left) and lets go there.
    /// </summary>
    public void Shoot(float degrees)
    {
        var centre = Launcher.cenPoint!.position.XY();
        float rad = degrees * MathF.PI / 180f;
        var aim = centre + 3f * new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var start = centre + new Vector2(0, 1.2f);
        Input.Press(ScreenOf(start)); Step();
        Input.MoveTo(ScreenOf(Vector2.Lerp(start, aim, 0.5f))); Step();
        Input.MoveTo(ScreenOf(aim)); Step();
        int before = Played("rubbershot");
        Input.Release(ScreenOf(aim)); Step();
        if (Played("rubbershot") > before) Shots++;
    }

    /// <summary>A shot in a direction the player's dice pick, within the launcher's cone.</summary>
    public void ShootSomewhere() => Shoot(RandomAim());

    public float RandomAim() => (float)(Aim.NextDouble() * 120.0 - 60.0);

    /// <summary>
    /// A player who looks before shooting: of the aims across the launcher's cone, the one whose
    /// egg would join the biggest group of its colour (three or more break), higher cells first;
    /// the dice break ties. Where every aim is lost, a shot somewhere.
    /// </summary>
    public float BestAim()
    {
        var centre = Launcher.cenPoint!.position.XY();
        int id = Launcher.curEgg?.GetComponent<EggScript>()?.att.id ?? -100;
        float best = float.NaN;
        double bestValue = double.MinValue;
        for (float deg = -72f; deg <= 72f; deg += 2.5f)
        {
            float rad = deg * MathF.PI / 180f;
            var trace = ShotPath.Trace(centre, new Vector2(MathF.Sin(rad), MathF.Cos(rad)), Shooter.SHOT_LAYER_MASK);
            if (trace.End != ShotEnd.Egg || trace.Last is not { } last) continue;
            var hit = last.Hit.collider!.GetComponent<EggScript>()?.att;
            if (hit is null) continue;
            var cell = hit.allArroundPosInMatrix[hit.NearestSlot(Launcher.ToFieldLocal(last.Point))];
            if (!Field.isInMatrixRange(cell.x, cell.y) || Field.GetEgg(cell.x, cell.y) != null) continue;
            int group = GroupSize(cell.x, cell.y, id);
            double value = (group >= 3 ? 1000 + 10 * group : 10 * group) + 0.5 * cell.x + Aim.NextDouble();
            if (value > bestValue) { bestValue = value; best = deg; }
        }
        return float.IsNaN(best) ? RandomAim() : best;
    }

    /// <summary>The eggs of colour <paramref name="id"/> that an egg landing in the cell would touch, itself included.</summary>
    private int GroupSize(int row, int col, int id)
    {
        var seen = new HashSet<(int, int)> { (row, col) };
        var todo = new Queue<(int r, int c)>();
        todo.Enqueue((row, col));
        int count = 0;
        var probe = new EggAtt();
        while (todo.Count > 0)
        {
            var (r, c) = todo.Dequeue();
            count++;
            probe.calmyPos(r, c, Vector3.Zero);
            foreach (var n in probe.allArroundPosInMatrix)
            {
                if (!Field.isInMatrixRange(n.x, n.y) || !seen.Add((n.x, n.y))) continue;
                var egg = Field.GetEgg(n.x, n.y);
                if (egg != null && egg.GetComponent<EggScript>()?.att.id == id) todo.Enqueue((n.x, n.y));
            }
        }
        return count;
    }

    /// <summary>Taps a button of the user interface where it is drawn on the screen.</summary>
    public void Tap(GameObject button)
    {
        var box = UILayout.BoxOf(button);
        Assert.True(box.HasValue, button.name + " is not on the screen");
        var at = box!.Value.Center;
        Input.Press(at); Step();
        Input.Release(at); Step();
    }

    public GameObject OfferButton(string name)
    {
        var layout = Rescue.useCircleCownDown ? Rescue.circleRescue! : Rescue.classicRescue!;
        var t = layout.transform.Find(name);
        Assert.NotNull(t);
        return t!.gameObject;
    }

    public GameObject EndButton(string name)
    {
        var t = End.panel!.transform.Find(name);
        Assert.NotNull(t);
        return t!.gameObject;
    }

    public bool OfferOpen => Rescue.isShowing;

    /// <summary>A fossil game's progress panel is up between two rounds and waits for its button.</summary>
    public bool FossilPanelWaiting =>
        GAMEPLAY.isGameFosil() && Field.isShowLstFosil && Field.fsPanel is { } panel
        && panel.gameObject.activeInHierarchy && !panel.IsHiding;

    public int FossilPanelsSeen { get; private set; }
    public bool EndShown => End.isShown && End.gameObject.activeInHierarchy;

    /// <summary>What the player does with a continue offer.</summary>
    public enum Answer { Accept, Refuse, Wait }

    /// <summary>What the player does with a video: watch it to its end, or close it as soon as it can be closed.</summary>
    public enum Viewing { Watch, CloseEarly }

    public Viewing VideoViewing { get; set; } = Viewing.Watch;
    public int VideosSeen { get; private set; }
    private RewardedVideoOverlay? _lastVideo;

    /// <summary>A video is up: the player looks at it and taps its close button when the viewing says so.</summary>
    private void WatchVideo(RewardedVideoOverlay video)
    {
        if (!ReferenceEquals(video, _lastVideo))
        {
            _lastVideo = video;
            VideosSeen++;
        }
        bool close = VideoViewing == Viewing.Watch ? video.Watched : video.CloseButtonShown;
        if (close) Tap(video.CloseButton!);
        else Step();
    }

    /// <summary>
    /// Plays until the end panel is open: shoots whenever the launcher is ready, answers each
    /// continue offer once it has slid in, and fails when the game has not ended within
    /// <paramref name="maxFrames"/> frames.
    /// </summary>
    public void PlayToTheEnd(int maxFrames, Func<int, Answer> answer, Func<float>? aim = null)
    {
        bool ended = PlayUntil(() => EndShown, maxFrames, answer, aim);
        Assert.True(ended, $"no end panel within {maxFrames} frames (status {GAMEPLAY.GameStatus}, {Shots} shots, rows {Field.matrix.Count})");
    }

    /// <summary>
    /// Plays (random shots unless <paramref name="aim"/> says where) until <paramref name="done"/>
    /// holds; continue offers are answered by <paramref name="answer"/> when one is given. False
    /// when it has not happened within <paramref name="maxFrames"/> frames.
    /// </summary>
    public bool PlayUntil(Func<bool> done, int maxFrames, Func<int, Answer>? answer = null, Func<float>? aim = null)
    {
        int limit = Frames + maxFrames;
        bool answered = false;
        while (!done())
        {
            if (Frames >= limit) return false;
            if (RewardedVideoOverlay.Current is { } video)
            {
                WatchVideo(video);
                continue;
            }
            if (OfferOpen && answer is not null)
            {
                if (!answered)
                {
                    OffersSeen++;
                    answered = true;
                    Step(40); // the offer slides in over 0.5 s
                    switch (answer(OffersSeen))
                    {
                        case Answer.Accept: Tap(OfferButton("btn_watch_video")); break;
                        case Answer.Refuse: Tap(OfferButton("btn_no")); break;
                        case Answer.Wait: break;
                    }
                    // The player looks at the field again once the offer has left the screen.
                    if (!OfferOpen) Assert.True(StepUntil(() => !Rescue.gameObject.activeSelf, 120), "the offer stays on the screen");
                }
                Step();
                continue;
            }
            answered = false;
            if (FossilPanelWaiting)
            {
                Step(40); // the panel slides in over 0.5 s
                var button = Field.fsPanel!.btnContinue!.position.XY();
                Input.Press(ScreenOf(button)); Step();
                Input.Release(ScreenOf(button)); Step();
                FossilPanelsSeen++;
                continue;
            }
            if (ReadyToShoot)
            {
                if (aim is null) ShootSomewhere();
                else Shoot(aim());
            }
            else Step();
        }
        return true;
    }

    // ---- what was stored ------------------------------------------------------------------

    /// <summary>Every analytics event that reached the cloud, as "name parameters".</summary>
    public IReadOnlyList<string> StoredEvents()
    {
        FirebaseHelper.Instance.App?.Analytics.Flush(TimeSpan.FromSeconds(10));
        var file = Path.Combine(Game.DataDirectory, CloudDatabase.FileName);
        if (!CloudDatabase.TryOpen(file, out var db, out _)) return [];
        using (db)
            return AnalyticsTable.Tail(db!, 10_000)
                .Select(e => e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(" ", e.Parameters))).ToList();
    }

    /// <summary>The profile as the next start of the game reads it from the settings file on disk.</summary>
    public UserInfo StoredProfile()
    {
        var file = Path.Combine(Game.DataDirectory, SettingsStore.FileName);
        var onDisk = new SettingsStore(file);
        Assert.Equal(Prefs.GetString(UserInfo.keyStorage), onDisk.GetString(UserInfo.keyStorage));
        UserInfo.ResetForTests();
        return UserInfo.Instance;
    }

    /// <summary>Error lines logged so far, each with the number of times it came.</summary>
    public IReadOnlyDictionary<string, int> ErrorLines() =>
        Log.Messages(LogLevel.Error).GroupBy(m => m).ToDictionary(g => g.Key, g => g.Count());

    public void Dispose()
    {
        if (_attached) return;
        Log.Dispose();
        Game.Dispose();
    }
}
