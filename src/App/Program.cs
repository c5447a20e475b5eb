using System.CommandLine;
using DinoHatchery.Engine;
using DinoHatchery.Engine.RaylibWindow;
using DinoHatchery.Game;

namespace DinoHatchery.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the launch scene" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random sources" };
        var data = new Option<string?>("--data") { Description = "The user's data folder", Recursive = true };
        var offline = new Option<bool>("--offline") { Description = "Run with every online feature off" };
        var verbose = new Option<bool>("--verbose") { Description = "Write debug lines to the console" };
        var ipEchoUrl = new Option<string?>("--ip-echo-url") { Description = "Address of the IP-echo service of the country lookup (off when unset)" };
        var geoUrl = new Option<string?>("--geo-url") { Description = "Address of the geolocation service of the country lookup (off when unset)" };
        var stats = new Option<bool>("--stats") { Description = "Print what the run cost at its end: fps, worst frame, CPU, peak memory, launch to first frame" };

        var root = new RootCommand("Dino Hatchery: hatch, aim and match dinosaur eggs.")
        {
            scene, frames, screenshot, headless, seed, data, offline, verbose, ipEchoUrl, geoUrl, stats,
        };

        string dataDirectory = DataFolders.Default();
        root.SetAction(result => !SetWebServices(result.GetValue(ipEchoUrl), result.GetValue(geoUrl)) ? 2 : Run(new RunOptions(
            result.GetValue(scene), result.GetValue(frames), result.GetValue(screenshot), result.GetValue(headless),
            result.GetValue(seed), dataDirectory, result.GetValue(offline), result.GetValue(verbose), result.GetValue(stats))));

        OperatorCommands.AddTo(root, () => dataDirectory);
        WebServicesCommand.AddTo(root);

        var parsed = root.Parse(args);
        if (parsed.GetValue(data) is { Length: > 0 } d) dataDirectory = Path.GetFullPath(d);
        return parsed.Invoke();
    }

    /// <summary>The addresses of the country lookup's services; false (with a message) for one that is not an http(s) address.</summary>
    private static bool SetWebServices(string? ipEcho, string? geo)
    {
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
        return true;
    }

    private sealed record RunOptions(string? Scene, int? Frames, string? Screenshot, bool Headless, int? Seed,
        string DataDirectory, bool Offline, bool Verbose, bool Stats = false);

    private static int Run(RunOptions o)
    {
        Log.WriteToConsole = true;
        Log.MinimumConsoleLevel = o.Verbose ? LogLevel.Debug : LogLevel.Info;
        try { Directory.CreateDirectory(o.DataDirectory); }
        catch (Exception ex) { Console.Error.WriteLine($"cannot use the data folder {o.DataDirectory}: {ex.Message}"); return 2; }

        int seed = o.Seed ?? Environment.TickCount;
        GameBoot.Offline = o.Offline;
        GameWindow? window = null;
        RaylibAudio? audio = null;
        if (!o.Headless)
        {
            window = new GameWindow(540, 960, "Dino Hatchery", null);
            audio = new RaylibAudio();
        }
        else if (o.Screenshot is not null)
        {
            Log.Warning("--screenshot needs a window; no picture is saved in a headless run");
        }
        if (window is not null && o.Screenshot is not null && o.Frames is not > 0)
            Log.Warning("--screenshot saves the last of --frames N frames (N of 1 or more); without it no picture is saved");

        var input = window is null ? null : new SteppedInput(window);
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = o.DataDirectory,
            Seed = seed,
            Input = input,
            Audio = audio is { IsReady: true } ? audio : null,
            Renderer = window,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        if (audio is { IsReady: false }) audio.Dispose();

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
        try
        {
            while (true)
            {
                if (window is not null && window.ShouldClose) break;
                if (o.Frames is { } n && frame >= n) break;
                bool last = o.Frames is { } m && frame == m - 1;
                if (last && o.Screenshot is not null) window?.CaptureNextFrame(o.Screenshot);
                if (loop is null) host.Step();
                else loop.RunFrame();
                measured?.FrameDrawn();
                frame++;
            }
            if (measured is not null)
                Console.WriteLine(measured.Report(loop?.Steps ?? frame, loop?.Drops ?? 0, loop?.DroppedSeconds ?? 0, window?.TexturesLoaded ?? 0));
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
