using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.App;

/// <summary>
/// A scripted battle player without a window, paced to the wall clock: it signs in with the
/// install's device account, clicks Battle on the main menu, fires at the field steadily and
/// prints one line per event of the battle (seat, host, seats live, start, the others' scores and
/// dead marks, greyed rows of its scoreboard, end). It exits 0 only when its battle ran to its
/// end (the clock's end, or its leave after --leave-after seconds of battle). When the
/// scoreboard shows the lost-connection dialog it says so, answers OK like a player, and exits
/// <see cref="Disconnected"/> once the main menu is back.
/// </summary>
public static class BattlePlayerCommand
{
    private static readonly Option<string?> Name = new("--name") { Description = "The display name this player takes" };
    private static readonly Option<double?> LeaveAfter = new("--leave-after")
    {
        Description = "Finish (own final score, then leave) after this many seconds of battle, instead of the whole three minutes",
    };
    private static readonly Option<string?> StartAt = new("--start-at")
    {
        Description = "Click Battle at this moment (Unix seconds or an ISO 8601 time), so that several players ask at once",
    };
    private static readonly Option<bool> StartWhenTold = new("--start-when-told")
    {
        Description = "Once signed in, wait for a line \"go\" on standard input before clicking Battle, so that a driver starts several players at one moment",
    };
    private static readonly Option<double> Timeout = new("--timeout")
    {
        Description = "Give up (exit 1) after this many seconds in all",
        DefaultValueFactory = _ => 300,
    };

    public const int Failed = 1;
    /// <summary>The battle ended in the lost-connection dialog, and its OK led back to the main menu.</summary>
    public const int Disconnected = 3;

    public static void AddTo(RootCommand root, Func<string> dataDirectory)
    {
        var command = new Command("battle-player", "Play one online battle headless as a scripted player, printing its events") { Name, LeaveAfter, StartAt, StartWhenTold, Timeout };
        command.SetAction(r =>
        {
            DateTimeOffset? at = null;
            if (r.GetValue(StartAt) is { } text)
            {
                if (!TryParseMoment(text, out var moment))
                {
                    Console.Error.WriteLine($"--start-at needs Unix seconds or an ISO 8601 time, not '{text}'");
                    return CommandLineOptions.UsageError;
                }
                at = moment;
            }
            if (r.GetValue(LeaveAfter) is { } s && !(s >= 0))
            {
                Console.Error.WriteLine("--leave-after must be 0 or more seconds");
                return CommandLineOptions.UsageError;
            }
            var player = new ScriptedBattlePlayer(dataDirectory(), r.GetValue(Name), r.GetValue(LeaveAfter), at, r.GetValue(StartWhenTold),
                TimeSpan.FromSeconds(Math.Max(1, r.GetValue(Timeout))), Environment.TickCount ^ (r.GetValue(Name)?.GetHashCode() ?? 0));
            return player.Run();
        });
        root.Subcommands.Add(command);
    }

    public static bool TryParseMoment(string text, out DateTimeOffset moment)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double unix) && double.IsFinite(unix))
        {
            moment = DateTimeOffset.UnixEpoch.AddSeconds(unix);
            return true;
        }
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out moment);
    }
}

/// <summary>The player itself: a headless host stepped at 60 frames a second of wall-clock time.</summary>
internal sealed class ScriptedBattlePlayer(string dataDirectory, string? name, double? leaveAfter, DateTimeOffset? startAt, bool startWhenTold, TimeSpan timeout, int seed)
{
    private const string MenuScene = "HDOriginStartGame";
    private readonly ScriptedInput _input = new();
    private readonly Random _aim = new(seed);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private EngineHost? _host;

    // What has been told already, so each event is one line.
    private int _seat, _live = -1;
    private bool _host_, _started, _battleScene;
    private readonly long[] _scores = new long[OnlineMatching.SEATS + 1];
    private readonly bool[] _dead = new bool[OnlineMatching.SEATS + 1];

    private static void Say(string line) => Console.WriteLine(line);

    public int Run()
    {
        Log.WriteToConsole = false;
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception ex) { Console.Error.WriteLine($"cannot use the data folder {dataDirectory}: {ex.Message}"); return CommandLineOptions.UsageError; }
        using var logFile = LogFile.Open(dataDirectory, out _);
        GameBoot.Offline = false;
        using var host = new EngineHost(new EngineOptions { DataDirectory = dataDirectory, Seed = seed, Input = _input, ScreenWidth = 540, ScreenHeight = 960 });
        _host = host;
        GameBoot.Initialize();
        host.LoadSceneNow(MenuScene);
        try { return Play(); }
        catch (TimeoutException ex)
        {
            Say("end failed: " + ex.Message);
            return BattlePlayerCommand.Failed;
        }
    }

    private int Play()
    {
        var helper = FirebaseHelper.Instance;
        StepUntil(() => FirebaseHelper.isFirebaseReady && helper.firebaseFetched || FirebaseHelper.startFailed, "the online services");
        if (FirebaseHelper.startFailed) throw new TimeoutException("the cloud could not be opened");

        if (!helper.CheckUserLoginStatus())
        {
            string? error = null;
            bool done = false;
            helper.LoginGoogle(() => done = true, e => error = e);
            StepUntil(() => done || error is not null, "the sign-in");
            if (error is not null) throw new TimeoutException("sign-in failed: " + error);
        }
        var user = helper.getCurrentUser()!;
        // A new account gets its first name from the sign-in's own steps; let them finish, then take the wanted one.
        for (int i = 0; i < 90; i++) Frame();
        string wanted = string.IsNullOrWhiteSpace(name) ? helper.getCurrentUser()!.DisplayName : name.Trim();
        if (wanted.Length == 0) wanted = "Player " + user.Uid[..Math.Min(4, user.Uid.Length)];
        for (int attempt = 0; attempt < 3 && helper.getCurrentUser()!.DisplayName != wanted; attempt++)
        {
            bool? named = null;
            helper.UpdateUserProfileDisplayName(wanted, ok => named = ok);
            StepUntil(() => named is not null, "the name change");
            for (int i = 0; i < 30; i++) Frame();
        }
        Say("signed in " + helper.getCurrentUser()!.DisplayName + " [" + user.Uid + "]");

        if (startAt is { } at)
            while (DateTimeOffset.UtcNow < at) Frame();
        if (startWhenTold) WaitUntilTold();
        ClickBattle();

        var matcher = OnlineMatching.Instance;
        _watching = matcher;
        double? leaveAt = null;
        DateTime? finishedAt = null;
        while (true)
        {
            Frame();
            if (matcher.isBotedMode)
            {
                Say("end failed: the battle went to bot mode");
                return BattlePlayerCommand.Failed;
            }
            if (FailureShown() is { } why)
            {
                Say("end failed: " + why);
                return BattlePlayerCommand.Failed;
            }
            if (!_battleScene) continue;
            if (LostConnectionShown() is { } dialog) return AnswerLostConnection(dialog);
            var clock = EngineObject.FindObjectOfType<BattleTimer>();
            if (clock is { isEnded: true })
            {
                Say("end clock");
                return 0;
            }
            FireSteadily();
            float t = matcher.GetTimePassed();
            if (leaveAfter is { } s && finishedAt is null && t >= 6f + s)
            {
                matcher.MarkDie();
                Say("finished with score " + OwnScore());
                finishedAt = DateTime.UtcNow;
                leaveAt = _clock.Elapsed.TotalSeconds + 8;
            }
            // After finishing, stay until every other player's mark has come in (a few seconds at most), then leave.
            if (finishedAt is not null && (OthersFinished(matcher) || _clock.Elapsed.TotalSeconds >= leaveAt))
            {
                matcher.DoLeaveRoom();
                for (int i = 0; i < 30; i++) Frame(); // the leave's write goes out
                Say("end left");
                return 0;
            }
        }
    }

    private long _steps;
    private OnlineMatching? _watching;

    /// <summary>
    /// Keeps stepping (the game stays alive and signed in) until standard input brings a line "go";
    /// standard input closing first means nobody will ever say it, which ends the run.
    /// </summary>
    private void WaitUntilTold()
    {
        var told = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var reader = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = Console.In.ReadLine()) is not null)
                    if (line.Trim() == "go") { told.TrySetResult(true); return; }
                told.TrySetResult(false);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { told.TrySetResult(false); }
        }) { IsBackground = true, Name = "start signal" };
        reader.Start();
        Say("waiting for go");
        while (!told.Task.IsCompleted) Frame();
        if (!told.Task.Result) throw new TimeoutException("standard input closed before \"go\" came");
    }

    /// <summary>One frame on the wall clock: the game steps 60 times a second; a player that falls far behind drops the lag.</summary>
    private void Frame()
    {
        if (_clock.Elapsed > timeout) throw new TimeoutException("no end within " + timeout.TotalSeconds + " s");
        _host!.Step();
        _steps++;
        if (_watching is { } m) Watch(m);
        double due = _steps / 60.0, now = _clock.Elapsed.TotalSeconds;
        if (due > now) Thread.Sleep(TimeSpan.FromSeconds(due - now));
        else if (now - due > 0.25) _steps = (long)(now * 60);
    }

    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = _clock.Elapsed + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (_clock.Elapsed > deadline) throw new TimeoutException(what + " did not answer");
            Frame();
        }
    }

    /// <summary>Taps the menu's Battle button, answering any question that stands over the menu first.</summary>
    private void ClickBattle()
    {
        for (int attempt = 0; attempt < 10; attempt++)
        {
            AnswerDialogs();
            var button = GameObject.Find("BtnBattle") ?? throw new TimeoutException("the menu has no Battle button");
            Tap(button);
            for (int i = 0; i < 30; i++) Frame();
            if (EngineObject.FindObjectOfType<WaitingPlayersPanel>(true) is { IsShown: true }) return;
        }
        throw new TimeoutException("the waiting room did not open");
    }

    /// <summary>Says Yes to a question standing over the menu (the first-time consent form, say).</summary>
    private void AnswerDialogs()
    {
        foreach (var dialog in EngineObject.FindObjectsOfType<PopupYesNo>())
        {
            if (!dialog.gameObject.activeInHierarchy) continue;
            if (FindDeep(dialog.transform, "BtnYes") is { } yes && yes.gameObject.activeInHierarchy)
            {
                Tap(yes.gameObject);
                for (int i = 0; i < 30; i++) Frame();
            }
        }
    }

    /// <summary>The waiting room's error dialog, when it stands open.</summary>
    private static string? FailureShown()
    {
        var waiting = EngineObject.FindObjectOfType<WaitingPlayersPanel>(true);
        var dialog = waiting?.yn;
        if (dialog is null || !dialog.gameObject.activeInHierarchy || waiting!.popupYesNo is { activeInHierarchy: false }) return null;
        return dialog.title is "Error" or "Internet required" or "Login required" or "Notice" ? dialog.title + ": " + dialog.content : null;
    }

    /// <summary>The scoreboard's lost-connection dialog, when it stands open.</summary>
    private static PopupOkScript? LostConnectionShown()
    {
        var dialog = EngineObject.FindObjectOfType<BattlePlayersPanel>()?.popupInfo;
        return dialog is { gameObject.activeInHierarchy: true, state: DialogState.Shown } ? dialog : null;
    }

    /// <summary>Reads the dialog out, taps its OK as a player would, and waits for the main menu.</summary>
    private int AnswerLostConnection(PopupOkScript dialog)
    {
        Say("dialog " + dialog.title + ": " + dialog.content);
        var ok = FindDeep(dialog.transform, "BtnOK") ?? throw new TimeoutException("the dialog has no OK button");
        for (int attempt = 0; attempt < 5 && dialog.state == DialogState.Shown; attempt++)
        {
            Tap(ok.gameObject);
            for (int i = 0; i < 10; i++) Frame();
        }
        StepUntil(() => SceneManager.GetActiveScene().name == MenuScene, "the way back to the menu");
        Say("menu");
        return BattlePlayerCommand.Disconnected;
    }

    private void Tap(GameObject element)
    {
        if (UILayout.BoxOf(element) is not { } box) return;
        _input.Press(box.Center); Frame();
        _input.Release(box.Center); Frame();
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.gameObject.name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }

    private int _nextShotFrame;

    /// <summary>A shot about every second while the launcher is ready: press above it, drag to an aim, let go.</summary>
    private void FireSteadily()
    {
        if (Time.frameCount < _nextShotFrame) return;
        var shooter = EngineObject.FindObjectOfType<Shooter>();
        if (shooter?.cenPoint is null || Camera.main is null || Time.timeScale <= 0f) return;
        if (!(GAMEPLAY.IsGameStarting() || GAMEPLAY.IsGamePlaying()) || !shooter.canShoot || shooter.curEgg is null || Shooter.IsLockedByCombo()) return;
        _nextShotFrame = Time.frameCount + 60;
        var centre = shooter.cenPoint.position.XY();
        float rad = (float)(_aim.NextDouble() * 120.0 - 60.0) * MathF.PI / 180f;
        var aim = centre + 3f * new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var start = centre + new Vector2(0, 1.2f);
        _input.Press(ScreenOf(start)); Frame();
        _input.MoveTo(ScreenOf(Vector2.Lerp(start, aim, 0.5f))); Frame();
        _input.MoveTo(ScreenOf(aim)); Frame();
        _input.Release(ScreenOf(aim)); Frame();
    }

    private static Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The own score as the room holds it, without the finished mark.</summary>
    private static long OwnScore()
    {
        var m = OnlineMatching.Instance;
        long s = m.GetDataFromRoom<long>("score" + m.myPlayerPos);
        return s > OnlineMatching.DEAD_LIMIT ? s - OnlineMatching.DEAD_MARK : s;
    }

    private bool OthersFinished(OnlineMatching m)
    {
        var room = m.cachedRoomData;
        if (room is null) return true;
        for (int n = 1; n <= OnlineMatching.SEATS; n++)
        {
            if (n == m.myPlayerPos || OnlineMatching.GetDataFromDic<bool>("boted" + n, room)) continue;
            if (OnlineMatching.GetDataFromDic<bool>("empty" + n, room)) continue;
            if (OnlineMatching.GetDataFromDic<long>("score" + n, room) <= OnlineMatching.DEAD_LIMIT) return false;
        }
        return true;
    }

    private readonly bool[] _greyed = new bool[OnlineMatching.SEATS + 1];

    /// <summary>Prints each seat the scoreboard greys out (row N stands for seat N).</summary>
    private void WatchBoard()
    {
        if (!_battleScene || EngineObject.FindObjectOfType<BattlePlayersPanel>() is not { } board) return;
        for (int n = 1; n <= OnlineMatching.SEATS && n <= board.allPlayers.Length; n++)
        {
            var row = board.allPlayers[n - 1];
            if (_greyed[n] || row == null || !row.gameObject.activeInHierarchy || row.avatar is not { } avatar || avatar.color != LDItem.DeadTint) continue;
            _greyed[n] = true;
            Say("greyed seat " + n);
        }
    }

    /// <summary>Prints what changed since the last frame.</summary>
    private void Watch(OnlineMatching m)
    {
        if (m.isInRoom && m.myPlayerPos != _seat)
        {
            _seat = m.myPlayerPos;
            Say("seat " + _seat + " room " + m.myRoomID);
        }
        if (m.isInRoom && m.isHost != _host_)
        {
            _host_ = m.isHost;
            if (_host_) Say("host seat " + m.myPlayerPos);
        }
        int live = m.playerStatus.Count(s => s);
        if (m.isInRoom && live != _live)
        {
            _live = live;
            Say("seats live " + live);
        }
        if (m.isInBattle && !_started)
        {
            _started = true;
            Say("start at " + m.GetTimePassed().ToString("0.0", CultureInfo.InvariantCulture) + " s");
        }
        if (!_battleScene && SceneManager.GetActiveScene().name == WaitingPlayersPanel.BattleScene)
        {
            _battleScene = true;
            Say("battle scene");
        }
        WatchBoard();
        var room = m.cachedRoomData;
        if (room is null || !m.isInBattle) return;
        for (int n = 1; n <= OnlineMatching.SEATS; n++)
        {
            if (n == m.myPlayerPos) continue;
            long s = OnlineMatching.GetDataFromDic<long>("score" + n, room);
            string who = (OnlineMatching.GetDataFromDic<bool>("boted" + n, room) ? "bot " : "player ")
                + OnlineMatching.TextOf("displayName", OnlineMatching.MapOf("player" + n, room));
            if (s > OnlineMatching.DEAD_LIMIT)
            {
                if (_dead[n]) continue;
                _dead[n] = true;
                Say("dead seat " + n + " " + who + " final " + (s - OnlineMatching.DEAD_MARK));
            }
            else if (s != _scores[n])
            {
                _scores[n] = s;
                Say("score seat " + n + " " + who + " " + s);
            }
        }
    }
}
