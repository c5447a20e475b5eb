using System.Diagnostics;
using System.Runtime.InteropServices;
using DinoHatchery.Game;

namespace DinoHatchery.App.Tests;

/// <summary>
/// A logout, `kill` or ^C ends the game like a window close: what the run set is saved. The game
/// runs as its own process here (a signal to the test's process would reach the test runner).
/// </summary>
public sealed class ShutdownSignalTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dh-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetDisposition(int signal, IntPtr handler);

    private static readonly IntPtr Default = 0, Ignore = 1;

    /// <summary>
    /// A runner started as a background job ignores ^C (and one under nohup a hang-up), and a child
    /// inherits that and rightly keeps ignoring it: the game would never hear the signal. So the
    /// game starts with the signal at its default, as from a terminal, and it is the game's own
    /// handling that is tested. The runner's own setting is put back at once.
    /// </summary>
    private static Process StartWithSignalAtDefault(ProcessStartInfo start, int signal)
    {
        if (!IgnoredHere(signal)) return Process.Start(start)!;
        SetDisposition(signal, Default);
        try { return Process.Start(start)!; }
        finally { SetDisposition(signal, Ignore); }
    }

    /// <summary>Whether this process ignores the signal (Linux's own account of it).</summary>
    private static bool IgnoredHere(int signal)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_after_the_intros_first_step_keeps_the_first_open_marker(int signal, string name)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_data);
        var exe = Path.Combine(AppContext.BaseDirectory, "DinoHatchery");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--seed", "4", "--data", _data }) start.ArgumentList.Add(a);
        using var game = StartWithSignalAtDefault(start, signal);
        var console = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            // A fresh folder: the launch scene sends the player to the intro, whose first step marks the install.
            Assert.True(WaitForLogLine("call activate new user", TimeSpan.FromSeconds(90)), "the intro's first step never ran");
            Assert.Equal(0, kill(game.Id, signal));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end after " + name);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(name + " received", console.Result + errors.Result);

        var settings = File.ReadAllText(Path.Combine(_data, "settings.json"));
        Assert.Contains($"\"{LoadingScene.FirstOpenMarkerKey}\": \"{LoadingScene.FirstOpenMarkerValue}\"", settings);

        // So the next start goes straight to the menu instead of the intro again.
        var (code, _) = StartTests.RunProgram(_data, "--headless", "--frames", "120", "--seed", "4");
        Assert.Equal(0, code);
        Assert.Contains("load your asyncScene: HDOriginStartGame", ReadLog());
    }

    private string ReadLog()
    {
        var path = Path.Combine(_data, LogFile.FileName);
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Waits for a line in the other process's log; the bound only stops a broken run from hanging the suite.</summary>
    private bool WaitForLogLine(string text, TimeSpan bound)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < bound)
        {
            if (ReadLog().Contains(text)) return true;
            Thread.Sleep(50);
        }
        return false;
    }
}
