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
        GameWindow? window = null;
        RaylibAudio? audio = null;
        if (!o.Headless)
        {
            RaylibLog.Install();
            try { window = new GameWindow(540, 960, "Dino Hatchery", null); }
            catch (WindowUnavailableException ex)
            {
                Say(LogLevel.Error, DisplayCheck.WindowFailed(ex.Message));
                return CommandLineOptions.UsageError;
            }
            audio = new RaylibAudio();
        }
        else if (o.Screenshot is not null)
        {
            Log.Tell(LogLevel.Warning, "--screenshot needs a window; no picture is saved in a headless run");
        }
        if (window is not null && o.Screenshot is not null && o.Frames is not > 0)
            Log.Tell(LogLevel.Warning, "--screenshot saves the last of --frames N frames (N of 1 or more); without it no picture is saved");

        // Web pages and files open in the desktop's programs; a headless run only records them.
        if (window is not null) Application.UrlOpener = DesktopOpener.Open;
        var input = window is null ? null : new SteppedInput(window);
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = o.DataDirectory,
            Seed = seed,
            Input = input,
            Audio = audio is { IsReady: true } ? audio : null,
            Renderer = window,
            // Offline, the device reaches no network as far as the game can tell.
            Reachability = o.Offline ? new FixedReachability(NetworkReachability.NotReachable) : null,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        window?.ReadAhead(host.Assets);
        if (audio is { IsReady: false }) audio.Dispose();
        // From here on a logout, `kill` or ^C ends the run like a window close, settings saved.
        using var signals = ShutdownSignals.Listen();

        GameBoot.Initialize();
        string first = o.Scene ?? GameBoot.LaunchScene;
        if (!SceneManager.IsRegistered(first))
        {
            Console.Error.WriteLine($"no scene named '{first}'. Scenes: {string.Join(", ", SceneManager.RegisteredNames.Order())}");
            window?.Dispose();
            return 2;
        }
        host.LoadSceneNow(first);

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
