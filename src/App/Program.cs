using System.CommandLine;
using DinoHatchery.Engine;
using DinoHatchery.Engine.RaylibWindow;
using DinoHatchery.Game;

namespace DinoHatchery.App;

public static partial class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Dino Hatchery: hatch, aim and match dinosaur eggs.");
        foreach (var option in CommandLineOptions.All) root.Options.Add(option);

        string dataDirectory = DataFolders.Default();
        root.SetAction(result => !SetWebServices(result.GetValue(CommandLineOptions.IpEchoUrl), result.GetValue(CommandLineOptions.GeoUrl),
                result.GetValue(CommandLineOptions.ProbeUrl))
            ? CommandLineOptions.UsageError
            : Run(new RunOptions(
                result.GetValue(CommandLineOptions.Scene), result.GetValue(CommandLineOptions.Frames), result.GetValue(CommandLineOptions.Screenshot),
                result.GetValue(CommandLineOptions.Headless), result.GetValue(CommandLineOptions.Seed), dataDirectory,
                result.GetValue(CommandLineOptions.Offline), result.GetValue(CommandLineOptions.Verbose), result.GetValue(CommandLineOptions.Stats))));

        OperatorCommands.AddTo(root, () => dataDirectory);
        WebServicesCommand.AddTo(root);
        BattlePlayerCommand.AddTo(root, () => dataDirectory);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // A plain message and a distinct exit code, instead of the whole help text.
            Console.Error.WriteLine(CommandLineOptions.Describe(parsed));
            return CommandLineOptions.UsageError;
        }
        if (parsed.GetValue(CommandLineOptions.Data) is { Length: > 0 } d) dataDirectory = Path.GetFullPath(d);
        if (!UseCloud(parsed.GetValue(CommandLineOptions.Cloud))) return CommandLineOptions.UsageError;
        return parsed.Invoke();
    }

    /// <summary>
    /// Takes --cloud: an http(s) address is the cloud server, anything else a shared cloud.db (for
    /// the game and the operator commands); false (with a message) when it names nothing usable.
    /// </summary>
    private static bool UseCloud(string? value)
    {
        GameBoot.CloudFile = null;
        GameBoot.CloudServer = null;
        if (value is null) return true;
        var target = CloudOption.Parse(value, out var error);
        if (target is null)
        {
            Console.Error.WriteLine(error);
            return false;
        }
        GameBoot.CloudServer = target.Server;
        GameBoot.CloudFile = target.File;
        return true;
    }

    /// <summary>The addresses of the country lookup's services; false (with a message) for one that is not an http(s) address.</summary>
    private static bool SetWebServices(string? ipEcho, string? geo, string? probe)
    {
        if (!Services.ConnectivityProbe.TryParseAddress(probe, out _, out var probeError))
        {
            Console.Error.WriteLine("--probe-url: " + probeError);
            return false;
        }
        foreach (var (name, url) in new[] { ("--ip-echo-url", ipEcho), ("--geo-url", geo) })
        {
            if (!Services.WebServiceSettings.IsUsableAddress(url, out var error))
            {
                Console.Error.WriteLine($"{name}: {error}");
                return false;
            }
        }
        Services.WebServiceSettings.IpEchoUrl = ipEcho ?? "";
        Services.WebServiceSettings.GeoUrl = geo ?? "";
        AdSettings.ProbeUrl = probe?.Trim() ?? "";
        return true;
    }

    private sealed record RunOptions(string? Scene, int? Frames, string? Screenshot, bool Headless, int? Seed,
        string DataDirectory, bool Offline, bool Verbose, bool Stats = false);

    private static int Run(RunOptions o)
    {
        Log.WriteToConsole = true;
        Log.MinimumConsoleLevel = o.Verbose ? LogLevel.Debug : LogLevel.Info;
        // The console shows only what a player or operator can act on; the log file has every line.
        Log.QuietConsole = !o.Verbose;
        try { Directory.CreateDirectory(o.DataDirectory); }
        catch (Exception ex) { Console.Error.WriteLine($"cannot use the data folder {o.DataDirectory}: {ex.Message}"); return 2; }
        using var logFile = OpenLogFile(o.DataDirectory);
        if (!o.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Say(LogLevel.Error, noDisplay);
            return CommandLineOptions.UsageError;
        }

        int seed = o.Seed ?? Environment.TickCount;
        GameBoot.Offline = o.Offline;
        if (o.Headless && o.Screenshot is not null)
            Log.Tell(LogLevel.Warning, "--screenshot needs a window; no picture is saved in a headless run");
        if (!o.Headless)
        {
            RaylibLog.Install();
            // Web pages and files open in the desktop's programs; a headless run only records them.
            Application.UrlOpener = DesktopOpener.Open;
        }

        // Opening the window (the display, the window library, the graphics driver) takes a good
        // part of the launch and needs nothing of the game, and the game needs nothing of the
        // window until its first frame: the sound device, the host and the first scene are made
        // on a worker meanwhile, its pictures read as it asks for them, and the window turns them
        // into textures as soon as it is open.
        var window = o.Headless ? null : new GameWindow();
        // The sound device starts on a thread of its own: it may try several back-ends, loading
        // and unloading their libraries, which the window waits for before it gives pages back.
        var sound = o.Headless ? null : Task.Factory.StartNew(() => new RaylibAudio(), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var starting = Task.Factory.StartNew(() => StartGame(o, seed, window, sound), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (window is not null)
        {
            try
            {
                window.Open(540, 960, "Dino Hatchery", sound);
                RunStats.Launched("window open");
            }
            catch (WindowUnavailableException ex)
            {
                Say(LogLevel.Error, DisplayCheck.WindowFailed(ex.Message));
                starting.GetAwaiter().GetResult()?.Dispose();
                window.Dispose();
                return CommandLineOptions.UsageError;
            }
            window.LoadPicturesWhile(starting);
        }
        var started = starting.GetAwaiter().GetResult();
        RunStats.Launched("game built");
        if (started is null)
        {
            window?.Dispose();
            return 2;
        }
        using var host = started;
        if (window is not null && o.Screenshot is not null && o.Frames is not > 0)
            Log.Tell(LogLevel.Warning, "--screenshot saves the last of --frames N frames (N of 1 or more); without it no picture is saved");
        var input = window is null ? null : new SteppedInput(window);
        if (input is not null)
        {
            host.Renderer = window;
            host.InputSource = input;
        }
        // From here on a logout, `kill` or ^C ends the run like a window close, settings saved.
        using var signals = ShutdownSignals.Listen();

        // The window plays in real time, stepping the rules at 1/60 s as often as the clock asks;
        // a headless run steps once per frame.
        var loop = window is null ? null : new FrameLoop(host, new StopwatchClock(), input);
        var measured = o.Stats ? new RunStats() : null;
        int frame = 0;
        bool minimized = false;
        try
        {
            while (true)
            {
                if (window is not null && window.ShouldClose) break;
                if (window is not null && window.IsMinimized != minimized)
                {
                    minimized = !minimized;
                    host.RaiseApplicationPause(minimized);
                }
                if (o.Frames is { } n && frame >= n) break;
                bool last = o.Frames is { } m && frame == m - 1;
                if (last && o.Screenshot is not null) window?.CaptureNextFrame(o.Screenshot);
                if (loop is null) host.Step();
                else loop.RunFrame();
                measured?.FrameDrawn();
                frame++;
                if (Application.QuitRequested) break; // the player quit or the system asked: the host saves as it shuts down
            }
            if (measured is not null)
                Console.WriteLine(measured.Report(loop?.Steps ?? frame, loop?.Drops ?? 0, loop?.DroppedSeconds ?? 0, window?.TexturesLoaded ?? 0, window?.TextureLoadSeconds ?? 0));
        }
        finally
        {
            host.Dispose();
            window?.Dispose();
        }
        return 0;
    }

    /// <summary>
    /// The host (with the sound device, once it is up) and the game, and the first scene built, its
    /// pictures asked of the window as it goes; null (with a message, the host closed) when no
    /// scene has the name asked for. Runs beside the window's opening.
    /// </summary>
    private static EngineHost? StartGame(RunOptions o, int seed, GameWindow? window, Task<RaylibAudio>? sound)
    {
        var audio = sound?.GetAwaiter().GetResult();
        if (audio is { IsReady: false })
        {
            audio.Dispose();
            audio = null;
        }
        var host = new EngineHost(new EngineOptions
        {
            DataDirectory = o.DataDirectory,
            Seed = seed,
            Audio = audio,
            // Offline, the device reaches no network as far as the game can tell.
            Reachability = o.Offline ? new FixedReachability(NetworkReachability.NotReachable) : null,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        window?.ReadAhead(host.Assets);
        GameBoot.Initialize();
        string first = o.Scene ?? GameBoot.LaunchScene;
        if (!SceneManager.IsRegistered(first))
        {
            Console.Error.WriteLine($"no scene named '{first}'. Scenes: {string.Join(", ", SceneManager.RegisteredNames.Order())}");
            host.Dispose();
            return null;
        }
        host.LoadSceneNow(first);
        return host;
    }
}

internal static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/dino-hatchery, else ~/.local/share/dino-hatchery.</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "dino-hatchery");
    }
}
